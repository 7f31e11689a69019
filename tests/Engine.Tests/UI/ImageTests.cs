/*
 * Checks the geometry an image builds for its drawing modes by filling a mesh builder directly and
 * measuring the triangles, with no rendering. Partial fills are judged by the area they cover and
 * by their bounds, which together tell amount and side apart. Further tests cover keeping a
 * picture's proportions, taking its native size, and stretching a nine-part panel without
 * distorting its corners.
 */
using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Builds one filled image and returns the covered share and the bounds of its mesh. The share
    /// is measured against 200 × 200, the size used when none is given.
    /// </summary>
    private static (float area, Rect bounds) Fill(FillMethod method, int origin, bool clockwise, float amount, Vector2? size = null)
    {
        var ui = new UiFixture();
        var img = ui.Image("fill", size ?? new Vector2(200, 200), Vector2.Zero);
        img.type = ImageType.Filled; img.fillMethod = method; img.fillOrigin = origin; img.fillClockwise = clockwise; img.fillAmount = amount;
        var mb = new UIMeshBuilder();
        img.PopulateMesh(mb);
        float area = 0;
        for (int i = 0; i < mb.Indices.Count; i += 3)
        {
            var a = mb.Vertices[mb.Indices[i]].position; var b = mb.Vertices[mb.Indices[i + 1]].position; var c = mb.Vertices[mb.Indices[i + 2]].position;
            // Half the cross product of two edges is the triangle's area. The absolute value makes
            // winding irrelevant, and overlapping triangles would count twice and show up as too
            // large a share.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var v in mb.Vertices) { x0 = MathF.Min(x0, v.position.X); y0 = MathF.Min(y0, v.position.Y); x1 = MathF.Max(x1, v.position.X); y1 = MathF.Max(y1, v.position.Y); }
        // An empty mesh gives a default rectangle in place of the extreme start values. Rounding
        // to two decimals removes the noise of the angle maths, so bounds can be compared exactly.
        return (area / (200 * 200), mb.Vertices.Count == 0 ? default : Rect.MinMax(MathF.Round(x0, 2), MathF.Round(y0, 2), MathF.Round(x1, 2), MathF.Round(y1, 2)));
    }

    /// <summary>
    /// Radial shares are of the square's area. An eighth clockwise from the top is the triangle (0,
    /// 0), (0, 100), (100, 100): 5000 of 40000, with the same bounds as a full quarter, so only the
    /// area tells them apart. Half of a 90-degree fill is cut along the diagonal, so its bounds are
    /// the whole square.
    /// </summary>
    [Theory]
    // method, origin, clockwise, amount -> covered share, bounds of the drawn part (local, Y up, rect is -100..100)
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, true, 0.25f, 0.25f, -100, -100, -50, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, true, 0.25f, 0.25f, 50, -100, 100, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, true, 0.5f, 0.5f, -100, -100, 100, 0)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, true, 0.1f, 0.1f, -100, 80, 100, 100)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, true, 0.25f, 0.25f, 0, 0, 100, 100)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, false, 0.25f, 0.25f, -100, 0, 0, 100)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, true, 0.125f, 0.125f, 0, 0, 100, 100)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Bottom, true, 0.5f, 0.5f, -100, -100, 0, 100)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, true, 0.75f, 0.75f, -100, -100, 100, 100)]
    [InlineData(FillMethod.Radial360, FillOrigin.Radial360Top, true, 1f, 1f, -100, -100, 100, 100)]
    [InlineData(FillMethod.Radial90, FillOrigin.BottomLeft, true, 0.5f, 0.5f, -100, -100, 100, 100)]
    [InlineData(FillMethod.Radial180, FillOrigin.Radial180Bottom, true, 0.5f, 0.5f, -100, -100, 0, 100)]
    public void Fill_amount_covers_the_right_share_and_side(FillMethod m, int origin, bool cw, float amount, float share, float x0, float y0, float x1, float y1)
    {
        var (area, bounds) = Fill(m, origin, cw, amount);
        Assert.Equal(share, area, 3);
        Assert.Equal(Rect.MinMax(x0, y0, x1, y1), bounds);
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_amount_is_clamped()
    {
        Assert.Equal(0f, Fill(FillMethod.Radial360, 0, true, 0f).area);
        // An amount of 3 must act as 1 and cover the rectangle once.
        Assert.Equal(1f, Fill(FillMethod.Horizontal, 0, true, 3f).area, 3);
    }

    [Fact]
    public void Preserve_aspect_and_native_size_follow_the_picture()
    {
        var ui = new UiFixture();
        var tex = new Texture2D(64, 32);
        var img = ui.Image("pic", new Vector2(200, 200), Vector2.Zero);
        img.sprite = Sprite.Create(tex);
        img.preserveAspect = true;
        // The picture is twice as wide as high, so it takes the full width of 200 and a height of
        // 100, centred from −50 to 50.
        Assert.Equal(new Rect(-100, -50, 200, 100), img.GetDrawingRect());
        img.SetNativeSize();
        Assert.Equal(new Vector2(64, 32), img.rectTransform.sizeDelta);
    }

    [Fact]
    public void Sliced_rounded_panel_keeps_corners_and_stretches_the_middle()
    {
        var ui = new UiFixture();
        var sprite = UISprites.RoundedRect(12);
        var img = ui.Image("panel", new Vector2(300, 100), Vector2.Zero);
        img.sprite = sprite; img.type = ImageType.Sliced;
        var mb = new UIMeshBuilder();
        img.PopulateMesh(mb);
        // Nine cells with four vertices each; neighbouring cells share none.
        Assert.Equal(9 * 4, mb.Vertices.Count);
        var xs = mb.Vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray();
        // The corners stay 13 units wide (150 − 137), and the middle column takes the remaining
        // 274.
        Assert.Equal(new[] { -150f, -137f, 137f, 150f }, xs);
        // Corner pixels are transparent, the centre opaque.
        Assert.Equal(0, sprite.texture.GetPixel(0, 0).a);
        Assert.Equal(255, sprite.texture.GetPixel(13, 13).a);
        // A rectangle smaller than both corners shrinks them together.
        img.rectTransform.sizeDelta = new Vector2(13, 100);
        mb.Clear(); img.PopulateMesh(mb);
        // Two corners of 13 do not fit in a width of 13, so each is halved to 6.5. They meet at 0,
        // and the middle column has no width, which leaves three distinct positions instead of
        // four.
        Assert.Equal(new[] { -6.5f, 0f, 6.5f }, mb.Vertices.Select(v => v.position.X).Distinct().OrderBy(x => x).ToArray());
    }
}
