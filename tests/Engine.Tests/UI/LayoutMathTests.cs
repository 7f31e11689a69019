/*
 * Checks the arithmetic that places interface elements: the canvas scale factor, the anchors,
 * pivot and size of a rectangle, and the link between local and anchored position. Scaler tests
 * change the screen or the settings, run a frame, and compare the factor with the resulting sizes
 * in canvas units. The tests of anchors and positions run no frame after their changes, so those
 * values have to be right as soon as they are read. Local coordinates have Y up, while screen
 * rectangles have Y down.
 */
using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

public class LayoutMathTests
{
    [Theory]
    // phone 9:16, phone 9:19.5, tablet 3:4; match width (0) and height (1)
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(720, 1560, 0f, 720f / 1080f)]
    [InlineData(720, 1560, 1f, 1560f / 1920f)]
    [InlineData(1536, 2048, 0f, 1536f / 1080f)]
    [InlineData(1536, 2048, 1f, 2048f / 1920f)]
    [InlineData(1536, 2048, 0.5f, 1.231681f)] // geometric mean of the two factors
    public void Scaler_fits_the_reference_layout_to_the_screen(int w, int h, float match, float expected)
    {
        var ui = new UiFixture(w, h, match);
        // The factor is the width over 1080 at match 0 and the height over 1920 at match 1. At 0.5
        // on the tablet it is √(1.4222 × 1.0667) ≈ 1.2317.
        Assert.Equal(expected, ui.Canvas.scaleFactor, 4);
        // The canvas covers the screen whatever the factor: 720 × 1560 matched by width becomes
        // 1080 × 2340 units.
        Assert.Equal(w / expected, ui.Root.rect.width, 2);
        Assert.Equal(h / expected, ui.Root.rect.height, 2);

        // A 100-unit badge anchored 50 units in from the top-right corner lands there in pixels.
        var badge = UIFactory.Create("badge", ui.Root, new Vector2(100, 100));
        badge.anchorMin = badge.anchorMax = Vector2.One;
        badge.pivot = Vector2.One;
        badge.anchoredPosition = new Vector2(-50, -50);
        var r = badge.GetScreenRect();
        // On the 720-wide screen with factor 2/3, the right edge is at 720 − 33.33 = 686.67.
        // Screen Y runs down, so yMin is the badge's top edge, 33.33 from the top.
        Assert.Equal(w - 50 * expected, r.xMax, 2);
        Assert.Equal(50 * expected, r.yMin, 2);
        Assert.Equal(100 * expected, r.width, 2);
    }

    [Fact]
    public void Scaler_settings_changed_later_refit_the_canvas()
    {
        var ui = new UiFixture(1536, 2048, 0f);
        var scaler = ui.Canvas.GetComponent<CanvasScaler>()!;
        Assert.Equal(1536f / 1080f, ui.Canvas.scaleFactor, 4);
        scaler.matchWidthOrHeight = 1f;
        ui.Host.Frame();
        Assert.Equal(2048f / 1920f, ui.Canvas.scaleFactor, 4);
        // The height still decides, and 2048 / 1024 gives 2.
        scaler.referenceResolution = new Vector2(768, 1024);
        ui.Host.Frame();
        Assert.Equal(2f, ui.Canvas.scaleFactor, 4);
        // Shrink takes the larger of the two factors, here 1536 / 1024 = 1.5 and 2048 / 1024 = 2.
        // The canvas then is 768 units wide, less than the reference width of 1024.
        scaler.screenMatchMode = ScreenMatchMode.Shrink;
        scaler.referenceResolution = new Vector2(1024, 1024);
        ui.Host.Frame();
        Assert.Equal(2f, ui.Canvas.scaleFactor, 4);
        Assert.Equal(768f, ui.Root.rect.width, 2);
    }

    [Fact]
    public void Screen_resize_refits_the_canvas_and_keeps_anchored_positions()
    {
        var ui = new UiFixture(1080, 1920);
        var bar = UIFactory.Create("bar", ui.Root);
        bar.anchorMin = new Vector2(0, 1); bar.anchorMax = new Vector2(1, 1); bar.pivot = new Vector2(0.5f, 1);
        // With anchors stretched across the top edge, the negative width is an inset: the bar is
        // 40 units narrower than the canvas.
        bar.sizeDelta = new Vector2(-40, 200);
        bar.anchoredPosition = new Vector2(0, -10);
        ui.Host.Runtime.Screen.width = 540; ui.Host.Runtime.Screen.height = 1170;
        ui.Host.Frame();
        Assert.Equal(0.5f, ui.Canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(0, -10), bar.anchoredPosition);
        Assert.Equal(1040, bar.rect.width, 3);
        var r = bar.GetScreenRect();
        // The canvas is still 1080 units wide at factor 0.5. The bar's 20-unit side margin becomes
        // 10 pixels, its 10-unit gap at the top 5, and its 1040 × 200 units become 520 × 100.
        Assert.Equal(new Rect(10, 5, 520, 100), Round(r));
    }

    /// <summary>
    /// In the second case the anchor is the parent's lower-left corner (−200, −100), and adding
    /// (10, 20) gives (−190, −80). In the last case the bar spans the parent's 400 units, its top
    /// lies 5 below the edge at 100, and its height of 30 puts the lower side at 65.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> local rect corner min (relative to parent centre) and size, in a 400 x 200 parent
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100, 50, 0, 0, -50, -25, 100, 50)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100, 50, 10, 20, -190, -80, 100, 50)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20, -40, 0, 0, -190, -80, 380, 160)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100, 50, 0, 0, 100, 50, 100, 50)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0, 30, 0, -5, -200, 65, 400, 30)]
    public void Anchors_pivot_and_size_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sx, float sy, float apx, float apy, float ex, float ey, float ew, float eh)
    {
        var ui = new UiFixture();
        var parent = UIFactory.Create("parent", ui.Root, new Vector2(400, 200));
        var child = UIFactory.Create("child", parent);
        child.anchorMin = new Vector2(aminX, aminY); child.anchorMax = new Vector2(amaxX, amaxY);
        child.pivot = new Vector2(px, py); child.sizeDelta = new Vector2(sx, sy); child.anchoredPosition = new Vector2(apx, apy);
        var r = child.rect;
        var min = new Vector2(child.localPosition.X + r.xMin, child.localPosition.Y + r.yMin);
        Assert.Equal(new Vector2(ex, ey), min);
        Assert.Equal(new Vector2(ew, eh), r.size);
    }

    [Fact]
    public void Local_position_and_anchored_position_stay_in_step()
    {
        var ui = new UiFixture();
        var parent = UIFactory.Create("parent", ui.Root, new Vector2(400, 200));
        var child = UIFactory.Create("child", parent, new Vector2(10, 10));
        child.anchorMin = child.anchorMax = new Vector2(0, 1);
        child.anchoredPosition = new Vector2(20, -20);
        // The anchor is the parent's top-left corner, (−200, 100) from its centre; adding (20,
        // −20) gives (−180, 80).
        Assert.Equal(new Vector3(-180, 80, 0), child.localPosition);
        child.localPosition = new Vector3(0, 0, 0);   // as a tween of the local position would
        // The same sum read backwards: (0, 0) less the anchor point (−200, 100).
        Assert.Equal(new Vector2(200, -100), child.anchoredPosition);
        parent.sizeDelta = new Vector2(200, 100);   // the anchored position survives a parent resize
        Assert.Equal(new Vector2(200, -100), child.anchoredPosition);
        // In the smaller parent the anchor point moves to (−100, 50), so the kept offset (200,
        // −100) now ends at (100, −50).
        Assert.Equal(new Vector3(100, -50, 0), child.localPosition);
        // Re-parenting without keeping the world pose keeps the anchored position.
        var other = UIFactory.Create("other", ui.Root, new Vector2(600, 600));
        child.SetParent(other, false);
        Assert.Equal(new Vector2(200, -100), child.anchoredPosition);
        // The new parent's top-left corner is (−300, 300), and the same offset leads to (−100,
        // 200).
        Assert.Equal(new Vector3(-100, 200, 0), child.localPosition);
    }

    [Fact]
    public void Objects_made_under_an_element_get_rect_transforms()
    {
        var ui = new UiFixture();
        var go = new GameObject("plain", ui.Root);
        // The kind of transform is taken from the parent. Code that casts the transform of a child
        // element to RectTransform depends on this, both for plain objects and for rows made from
        // a template.
        Assert.IsType<RectTransform>(go.transform);
        var tpl = new Template("row", g => g.AddComponent<Image>());
        var row = Object.Instantiate(tpl, ui.Root);
        Assert.IsType<RectTransform>(row.transform);
        Assert.NotNull(row.GetComponent<Image>()!.rectTransform);
    }

    /// <summary>
    /// Takes float noise out of a scaled rectangle so that it can be compared with exact equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.x, 2), MathF.Round(r.y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
}
