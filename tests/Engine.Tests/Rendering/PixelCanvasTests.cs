/*
 * Paints shapes onto small pixel canvases through the engine's software painter and reads single
 * pixels back. One test runs a table of sample points per shape and demands clear coverage or
 * clear emptiness. The other checks partial coverage on a circle's edge and alpha blending of a
 * second layer over the first.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Rendering;

public class PixelCanvasTests
{
    private static readonly Color Red = new(1, 0, 0, 1);

    public static TheoryData<string, int, int, bool> Shapes => new()
    {
        // shape, x, y, covered
        { "circle", 32, 32, true }, { "circle", 32, 43, true }, { "circle", 32, 46, false }, { "circle", 2, 2, false },
        { "rounded", 12, 12, true }, { "rounded", 6, 6, false }, { "rounded", 8, 32, true },
        { "line", 10, 32, true }, { "line", 54, 32, true }, { "line", 32, 40, false },
        { "triangle", 32, 20, true }, { "triangle", 10, 10, false }, { "triangle", 50, 50, true },
        { "ellipse", 50, 32, true }, { "ellipse", 32, 50, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_cover_their_inside_and_leave_the_outside(string shape, int x, int y, bool covered)
    {
        _ = new Runtime();
        var c = new PixelCanvas(64, 64).Clear(Color.clear);
        switch (shape)
        {
            // A pixel is judged at its centre: (32, 43) lies about 11.5 from the middle, inside
            // the radius of 12, while (32, 46) lies about 14.5 away.
            case "circle": c.FillCircle(new Vector2(32, 32), 12, Red); break;
            case "rounded": c.FillRoundedRect(4, 4, 56, 56, 12, Red); break;
            case "line": c.Line(new Vector2(10, 32), new Vector2(54, 32), 4, Red); break;
            case "triangle": c.FillPolygon([new Vector2(32, 8), new Vector2(60, 56), new Vector2(4, 56)], Red); break;
            case "ellipse": c.FillEllipse(new Vector2(32, 32), new Vector2(24, 8), Red); break;
        }
        var px = c.Done().GetPixel(x, y);
        // Alpha runs from 0 to 255. A value from 50 to 200 fails either way, so the sample points
        // must stay off the soft edge.
        Assert.Equal(covered, px.a > 200);
        if (!covered) Assert.True(px.a < 50, $"alpha {px.a} at ({x},{y})");
    }

    [Fact]
    public void Edges_blend_partially_and_layers_lay_over_by_alpha()
    {
        _ = new Runtime();
        var c = new PixelCanvas(32, 32).Clear(Color.white);
        c.FillCircle(new Vector2(16, 16), 10.5f, Red);
        var t = c.Texture;
        // A pixel centre on the edge takes half of the colour.
        var edge = t.GetPixel(26, 15);
        Assert.InRange(edge.g, 60, 200);
        c.FillRect(0, 0, 32, 32, new Color(0, 0, 1, 0.5f));
        var mid = t.GetPixel(16, 16);
        // Half blue over opaque red leaves about 127.5 in both channels, while alpha stays full.
        Assert.InRange(mid.r, 120, 135);
        Assert.InRange(mid.b, 120, 135);
        Assert.Equal(255, mid.a);
    }
}
