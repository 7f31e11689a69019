/*
 * Checks where the vertical, horizontal and grid groups put their children, and how a content
 * fitter sizes the box around them. The tests follow one path: build a box and its rows, run a
 * frame so that layout happens, then read positions through a helper that measures from the
 * parent's top-left corner. Changes made after a frame show in the next one, or at once through a
 * forced rebuild. Rows stack in the order they are created unless a test moves them. The measuring
 * and row-building helpers serve the tween tests too.
 */
using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

public class LayoutGroupTests
{
    /// <summary>A child's rectangle measured from its parent's top-left corner, y down.</summary>
    internal static Rect FromTopLeft(RectTransform child)
    {
        // The child needs a parent that is itself a RectTransform, otherwise the cast or the reads
        // below throw.
        var p = (RectTransform)child.parent!;
        var r = child.rect;
        // The local position is that of the child's pivot, and both rects are relative to their
        // own pivots. In a 400-wide parent with a centred pivot, a 100-wide child at −150 gives
        // −150 − 50 + 200 = 0. The child's own rotation and scale are not counted, so a turned row
        // still reads its plain size.
        float x = child.localPosition.X + r.xMin - p.rect.xMin;
        float y = p.rect.yMax - (child.localPosition.Y + r.yMax);
        // Rounding to two decimals lets the tests compare whole rectangles with exact equality
        // despite float noise.
        return new Rect(MathF.Round(x, 2), MathF.Round(y, 2), MathF.Round(r.width, 2), MathF.Round(r.height, 2));
    }

    /// <summary>
    /// ToList is needed for its effect as well as its result: Select is lazy, so without it a call
    /// whose result is dropped would create no rows, and each later enumeration would create them
    /// again.
    /// </summary>
    internal static List<RectTransform> Children(RectTransform parent, params (float w, float h)[] sizes) =>
        sizes.Select((s, i) => UIFactory.Create($"c{i}", parent, new Vector2(s.w, s.h))).ToList();

    [Fact]
    public void Vertical_group_stacks_with_padding_spacing_and_fits_its_height()
    {
        var ui = new UiFixture();
        var box = UIFactory.Create("box", ui.Root, new Vector2(400, 400));
        box.gameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.padding = new RectOffset(10, 20, 30, 40); g.spacing = 5;
            g.childControlWidth = true; g.childForceExpandWidth = true; g.childForceExpandHeight = false;
        });
        box.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var kids = Children(box, (100, 50), (100, 70));
        var hidden = UIFactory.Create("hidden", box, new Vector2(100, 500));
        hidden.gameObject.SetActive(false);
        ui.Host.Frame();
        // The hidden row is 500 high, so counting it by mistake would be plain to see; the two
        // shown rows give 195.
        Assert.Equal(30 + 50 + 5 + 70 + 40, box.rect.height);
        // The width is 400 less the side paddings of 10 and 20. The second row starts at 30 + 50 +
        // 5 = 85.
        Assert.Equal(new Rect(10, 30, 370, 50), FromTopLeft(kids[0]));
        Assert.Equal(new Rect(10, 85, 370, 70), FromTopLeft(kids[1]));

        // New rows show up in the next layout, as the shop's sections rely on, or at once when asked.
        Children(box, (100, 20));
        ui.Host.Frame();
        Assert.Equal(195 + 5 + 20, box.rect.height);
        Children(box, (100, 10));
        // No frame runs between adding the row and the check, so the new height of 235 can only
        // come from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate(box);
        Assert.Equal(220 + 5 + 10, box.rect.height);
    }

    [Fact]
    public void Layout_follows_rows_shown_hidden_moved_and_groups_added_after_the_first_pass()
    {
        // The elements a pass visits are kept between frames; every change of the tree's shape must still count.
        var ui = new UiFixture();
        var box = UIFactory.Create("box", ui.Root, new Vector2(400, 400));
        box.gameObject.AddComponent<VerticalLayoutGroup>(g => { g.childControlWidth = true; g.childForceExpandHeight = false; });
        var kids = Children(box, (100, 50), (100, 70), (100, 30));
        ui.Host.Frame();
        Assert.Equal(50, FromTopLeft(kids[1]).y);
        kids[0].gameObject.SetActive(false);
        ui.Host.Frame();
        Assert.Equal(0, FromTopLeft(kids[1]).y);
        kids[0].gameObject.SetActive(true);
        ui.Host.Frame();
        Assert.Equal(50, FromTopLeft(kids[1]).y);
        kids[2].SetSiblingIndex(0);
        ui.Host.Frame();
        // The row of 30 now comes first, followed by the one of 50, so the row of 70 starts at 80.
        Assert.Equal(30 + 50, FromTopLeft(kids[1]).y);
        // A row that gets a group of its own later lays out its children too.
        var inner = Children(kids[1], (10, 10), (10, 10));
        kids[1].gameObject.AddComponent<HorizontalLayoutGroup>(g => g.childForceExpandWidth = false);
        ui.Host.Frame();
        Assert.Equal(10, FromTopLeft(inner[1]).x);
        // A row moved out of the box leaves the stack.
        kids[2].SetParent(ui.Root, false);
        ui.Host.Frame();
        Assert.Equal(50, FromTopLeft(kids[1]).y);
        // A pass is skipped while nothing it reads changed; each of these must still bring one.
        var group = box.gameObject.GetComponent<VerticalLayoutGroup>()!;
        group.spacing = 5;
        ui.Host.Frame();
        Assert.Equal(55, FromTopLeft(kids[1]).y);
        var element = kids[0].gameObject.AddComponent<LayoutElement>();
        // This frame uses up the pass caused by adding the element, so the next one has to be
        // caused by the property changes themselves.
        ui.Host.Frame();
        element.preferredHeight = 20;
        group.childControlHeight = true;
        ui.Host.Frame();
        // The first row now takes its preferred height of 20 instead of its own 50, and the
        // spacing of 5 follows.
        Assert.Equal(25, FromTopLeft(kids[1]).y);
        kids[0].sizeDelta = new Vector2(100, 80); // ignored now that the group sets heights: the place stays
        ui.Host.Frame();
        Assert.Equal(25, FromTopLeft(kids[1]).y);
        element.preferredHeight = 40;
        ui.Host.Frame();
        Assert.Equal(45, FromTopLeft(kids[1]).y);
        // Texts measured by new fonts: a row sized by its text follows the new metrics.
        var label = UIFactory.CreateText("label", box, new Vector2(100, 10), "Hi", 20);
        label.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        ui.Host.Frame();
        float before = label.rectTransform.rect.height;
        // The text, its size and the rows stay as they were, so the pass that follows must be
        // caused by the new provider.
        FontProvider.Provider = new HalfEmFonts();
        ui.Host.Frame();
        Assert.Equal(20 * 1.25f, label.rectTransform.rect.height);
        // Guards the check above: had the earlier fonts given 25 as well, a skipped pass would go
        // unnoticed.
        Assert.NotEqual(before, label.rectTransform.rect.height);
    }

    /// <summary>
    /// Three children of 100 and two gaps of 10 fill 320 of the 500 units. The 180 left over go to
    /// the right of the children, half to each side (90), or to the left. With expansion the
    /// children share 500 − 20, which is 160 each.
    /// </summary>
    [Theory]
    // alignment, force expand -> x of the first child, width of each
    [InlineData(TextAnchor.UpperLeft, false, 0, 100)]
    [InlineData(TextAnchor.UpperCenter, false, 90, 100)]
    [InlineData(TextAnchor.UpperRight, false, 180, 100)]
    [InlineData(TextAnchor.UpperLeft, true, 0, 160)]
    public void Horizontal_group_aligns_or_expands_its_children(TextAnchor align, bool expand, float x0, float w)
    {
        var ui = new UiFixture();
        var row = UIFactory.Create("row", ui.Root, new Vector2(500, 100));
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.spacing = 10; g.childAlignment = align; g.childControlWidth = expand; g.childForceExpandWidth = expand; g.childForceExpandHeight = false;
        });
        var kids = Children(row, (100, 40), (100, 40), (100, 40));
        ui.Host.Frame();
        for (int i = 0; i < 3; i++)
        {
            var r = FromTopLeft(kids[i]);
            Assert.Equal(x0 + i * (w + 10), r.x, 2);
            Assert.Equal(w, r.width, 2);
        }
    }

    [Fact]
    public void Layout_elements_share_out_the_flexible_space_by_weight()
    {
        var ui = new UiFixture();
        var row = UIFactory.Create("row", ui.Root, new Vector2(600, 100));
        // Force expand is off so that the weights alone decide. The preferred widths take 300 of
        // 600, and the spare 300 is split 0 : 1 : 2, giving 100, 200 and 300.
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g => { g.childControlWidth = true; g.childForceExpandWidth = false; });
        var kids = Children(row, (0, 10), (0, 10), (0, 10));
        kids[0].gameObject.AddComponent<LayoutElement>(e => e.preferredWidth = 100);
        kids[1].gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = 100; e.flexibleWidth = 1; });
        kids[2].gameObject.AddComponent<LayoutElement>(e => { e.preferredWidth = 100; e.flexibleWidth = 2; });
        ui.Host.Frame();
        Assert.Equal(new[] { 100f, 200f, 300f }, kids.Select(k => k.rect.width));
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_columns_and_the_fitter_grows_with_rows()
    {
        var ui = new UiFixture();
        var grid = UIFactory.Create("grid", ui.Root, new Vector2(340, 10));
        // With the pivot on the top edge, the grid grows downwards when the fitter changes its
        // height.
        grid.pivot = new Vector2(0.5f, 1);
        grid.gameObject.AddComponent<GridLayoutGroup>(g =>
        {
            g.cellSize = new Vector2(100, 80); g.spacing = new Vector2(20, 10); g.padding = new RectOffset(0, 0, 5, 5);
            g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = 3;
        });
        grid.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var kids = Children(grid, Enumerable.Repeat((1f, 1f), 7).ToArray());
        ui.Host.Frame();
        // Seven cells in three columns need three rows, the last holding one cell. The children's
        // own size of 1 × 1 plays no part.
        Assert.Equal(5 + 3 * 80 + 2 * 10 + 5, grid.rect.height);
        // Index 4 is the second cell of the second row: x = 100 + 20 and y = 5 + 80 + 10. Index 6
        // starts the third row at y = 5 + 2 × 90.
        Assert.Equal(new Rect(120, 95, 100, 80), FromTopLeft(kids[4]));
        Assert.Equal(new Rect(0, 185, 100, 80), FromTopLeft(kids[6]));
    }

    [Fact]
    public void Wrapped_text_sizes_its_row_in_a_column()
    {
        var ui = new UiFixture(metrics: new HalfEmMetrics());
        var col = UIFactory.Create("col", ui.Root, new Vector2(100, 10));
        // The group sets both sizes, and the order matters: the height of wrapped text depends on
        // its width, so it has to be measured at the column's 100 units and not at the 10 the text
        // was created with.
        col.gameObject.AddComponent<VerticalLayoutGroup>(g => { g.childControlWidth = true; g.childControlHeight = true; g.childForceExpandHeight = false; });
        col.gameObject.AddComponent<ContentSizeFitter>(f => f.verticalFit = ContentSizeFitter.FitMode.PreferredSize);
        var t = UIFactory.CreateText("t", col, new Vector2(10, 10), "aaaa bbbb cccc", 20, TextAnchor.UpperLeft);
        ui.Host.Frame();
        Assert.Equal(100, t.rectTransform.rect.width);
        Assert.Equal(2 * 25, t.rectTransform.rect.height);   // "aaaa bbbb" fits 100; "cccc" wraps
        Assert.Equal(50, col.rect.height);
    }
}

/// <summary>
/// Hands out the same kind of metrics for every font name, null included, so text heights can be
/// worked out by hand.
/// </summary>
internal sealed class HalfEmFonts : IFontProvider
{
    public IFontMetrics GetMetrics(string? fontName) => new HalfEmMetrics();
}
