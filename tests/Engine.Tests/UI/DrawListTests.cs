/*
 * Checks what the UI hands to a renderer: the order of canvases, and the list of draw commands
 * with their vertices, text runs and clip rectangles. The tests build small canvas trees, run a
 * frame or build the list directly, and compare the outcome with screen pixels worked out by hand.
 * Canvas units have Y up and start from the centre, while screen pixels have Y down and start at
 * the top left. On the 540 × 960 screen used for the pixel checks, one unit is half a pixel.
 */
using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

public class DrawListTests
{
    /// <summary>
    /// Screen rectangle of one command, taken from the vertices its index range refers to. The
    /// command must have indices, as the minimum of an empty list throws.
    /// </summary>
    private static Rect Bounds(UIDrawList list, UIDrawCommand c)
    {
        var pts = list.Indices.Skip(c.IndexStart).Take(c.IndexCount).Select(i => list.Vertices[i].position).ToList();
        return Rect.MinMax(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y));
    }

    [Fact]
    public void A_nested_canvas_draws_with_its_parent_until_it_is_moved_out_or_the_parent_goes()
    {
        var ui = new UiFixture();
        var inner = UIFactory.CreateCanvas("inner", 5, parent: ui.Root);
        var es = EventSystem.For(ui.Host.Runtime);
        // Runs a frame before reading, so each call shows the order after the change made just
        // above it.
        string[] Lists() { ui.Host.Frame(); return es.CanvasesInDrawOrder.Select(c => c.gameObject.name).ToArray(); }
        Assert.Equal(new[] { "Canvas" }, Lists());
        Assert.Same(ui.Canvas, inner.rootCanvas);
        ui.Canvas.enabled = false;                              // a switched-off parent hides it, and is no longer its root
        Assert.Empty(Lists());
        Assert.Same(inner, inner.rootCanvas);
        ui.Canvas.enabled = true;
        Assert.Equal(new[] { "Canvas" }, Lists());
        inner.transform.SetParent(null, false);                 // moved out, it draws on its own, above
        Assert.Equal(new[] { "Canvas", "inner" }, Lists());
        inner.transform.SetParent(ui.Root, false);
        Assert.Equal(new[] { "Canvas" }, Lists());
        // Only the canvas component goes. Its game object and the child below it stay, so the
        // inner canvas becomes a root.
        Object.Destroy(ui.Canvas);                               // the parent's canvas gone
        Assert.Equal(new[] { "inner" }, Lists());
    }

    [Fact]
    public void Elements_come_in_drawing_order_with_screen_rectangles_tints_and_clips()
    {
        var ui = new UiFixture(540, 960);   // half-size phone: every canvas unit is half a pixel
        var panel = ui.Image("panel", new Vector2(800, 800), Vector2.Zero);
        panel.color = new Color(1, 0, 0, 1);
        panel.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var icon = ui.Image("icon", new Vector2(100, 100), new Vector2(-200, 200), panel.transform);
        icon.gameObject.AddComponent<Shadow>(s => { s.effectDistance = new Vector2(4, -4); s.effectColor = Color.black; });
        var view = ui.Image("view", new Vector2(400, 200), new Vector2(0, -200), panel.transform);
        view.gameObject.AddComponent<RectMask2D>();
        var inView = ui.Image("inView", new Vector2(100, 100), new Vector2(150, 0), view.transform);
        // Centred 600 units above a view only 200 high, so it falls wholly outside the mask and
        // must be missing from the commands below.
        ui.Image("scrolledAway", new Vector2(100, 100), new Vector2(0, 600), view.transform);
        var top = UIFactory.CreateCanvas("Top", sortingOrder: 5);
        var over = UIFactory.CreateImage("over", top.transform, new Vector2(10, 10));
        var back = UIFactory.CreateCanvas("Back", sortingOrder: -1);
        var under = UIFactory.CreateImage("under", back.transform, new Vector2(10, 10));

        var list = new UIDrawList();
        list.Build(ui.Host.Runtime);
        Assert.Equal(new[] { back, ui.Canvas, top }, list.Canvases.Select(b => b.Canvas));
        var names = list.Commands.Select(c => c.Source.name).ToArray();
        // Canvases sort by their order (−1, the fixture's own, 5), and a parent comes before its
        // children. The icon appears twice because its shadow is a command of its own, drawn
        // first.
        Assert.Equal(new[] { "under", "panel", "icon", "icon", "view", "inView", "over" }, names);

        var panelCmd = list.Commands[1];
        // 800 units become 400 pixels around the screen centre (270, 480), so the corner is at 270
        // − 200 = 70 and 480 − 200 = 280.
        Assert.Equal(new Rect(70, 280, 400, 400), Bounds(list, panelCmd));
        // The group's alpha of 0.5 multiplies into the vertex colour and leaves the red alone.
        Assert.All(list.Indices.Skip(panelCmd.IndexStart).Take(6), i => Assert.Equal(new Color(1, 0, 0, 0.5f), list.Vertices[i].color));

        var shadow = list.Commands[2]; var iconCmd = list.Commands[3];
        // The offset (−200, 200) is 100 pixels left and 100 up, which puts the centre at (170,
        // 380) and the corner 25 less each way.
        Assert.Equal(new Rect(145, 355, 50, 50), Bounds(list, iconCmd));
        Assert.Equal(new Rect(147, 357, 50, 50), Bounds(list, shadow));      // 4 units right and down = 2 px
        Assert.Equal(0f, list.Vertices[list.Indices[shadow.IndexStart]].color.r);
        Assert.False(iconCmd.Clipped);

        var inViewCmd = list.Commands[5];
        Assert.True(inViewCmd.Clipped);
        // The view's centre is 100 pixels below the panel's, at (270, 580), and its size is 200 ×
        // 100 pixels.
        Assert.Equal(new Rect(170, 530, 200, 100), inViewCmd.Clip);
        Assert.Equal(new Rect(320, 555, 50, 50), Bounds(list, inViewCmd));
    }

    [Fact]
    public void Text_runs_are_in_screen_pixels_with_outline_copies_first()
    {
        var ui = new UiFixture(540, 960, metrics: new HalfEmMetrics());
        var t = UIFactory.CreateText("label", ui.Root, new Vector2(200, 50), "Hi <color=#00FF00>you</color>", 20, TextAnchor.UpperLeft);
        t.color = new Color(1, 1, 1, 0.5f);
        t.gameObject.AddComponent<Outline>(o => o.effectDistance = new Vector2(2, 2));
        var list = new UIDrawList();
        list.Build(ui.Host.Runtime);
        Assert.Equal(5, list.Commands.Count);   // four outline copies, then the text
        var main = list.Commands[^1];
        var runs = list.Runs.Skip(main.RunStart).Take(main.RunCount).ToList();
        Assert.Equal(new[] { "Hi ", "you" }, runs.Select(r => r.Text));
        Assert.Equal(new Vector3(220, 467.5f, 0), runs[0].Origin);  // top-left of a 200 x 50 box centred on 270, 480
        // Font size scales with the canvas too, from 20 units to 10 pixels.
        Assert.Equal(10f, runs[0].FontSize);
        // The colour tag replaces the text's red, green and blue but keeps its alpha of 0.5.
        Assert.Equal(new Color(0, 1, 0, 0.5f), runs[1].Color);
        // "Hi " has three characters, the space included, each 5 pixels wide at this size: 220 +
        // 15 = 235.
        Assert.Equal(new Vector3(235, 467.5f, 0), runs[1].Origin);
        var copy = list.Runs[list.Commands[0].RunStart];
        // The first copy is shifted by 2 units, so 1 pixel right and 1 up, where up lowers Y on
        // screen.
        Assert.Equal(new Vector3(221, 466.5f, 0), copy.Origin);
        Assert.Equal(0f, copy.Color.r);
    }
}
