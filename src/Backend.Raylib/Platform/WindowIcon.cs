using System.Numerics;
using Raylib_cs;

namespace GarageIdle.Backend;

/// <summary>The window icon, drawn in code: a small car on a round orange badge.</summary>
internal static class WindowIcon
{
    public static Image Make(int size = 64)
    {
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        float s = size / 64f;
        int S(float v) => (int)MathF.Round(v * s);
        var badge = new Color(245, 145, 40, 255);
        var body = new Color(250, 250, 250, 255);
        var glass = new Color(70, 160, 230, 255);
        var tyre = new Color(40, 40, 48, 255);
        Raylib.ImageDrawCircle(ref img, S(32), S(32), S(31), new Color(180, 90, 20, 255));
        Raylib.ImageDrawCircle(ref img, S(32), S(32), S(29), badge);
        // Car body: lower block and cabin.
        Raylib.ImageDrawRectangle(ref img, S(12), S(32), S(40), S(12), body);
        Raylib.ImageDrawRectangle(ref img, S(20), S(22), S(22), S(11), body);
        Raylib.ImageDrawTriangle(ref img, new Vector2(S(42), S(22)), new Vector2(S(42), S(33)), new Vector2(S(50), S(33)), body);
        Raylib.ImageDrawRectangle(ref img, S(23), S(25), S(8), S(7), glass);
        Raylib.ImageDrawRectangle(ref img, S(33), S(25), S(8), S(7), glass);
        Raylib.ImageDrawCircle(ref img, S(21), S(44), S(6), tyre);
        Raylib.ImageDrawCircle(ref img, S(43), S(44), S(6), tyre);
        Raylib.ImageDrawCircle(ref img, S(21), S(44), S(2), body);
        Raylib.ImageDrawCircle(ref img, S(43), S(44), S(2), body);
        return img;
    }
}
