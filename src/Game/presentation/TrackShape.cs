using System.Numerics;

namespace GarageIdle.Game.Presentation;

/// <summary>
/// A map's race track: a polygon with rounded corners around the parking, driven anticlockwise seen from above
/// (east along the bottom straight, north up the right side). The lap starts on the bottom straight just right of
/// the parking's middle and ends a little left of it, where the cars turn back into the parking.
/// </summary>
public sealed class TrackShape
{
    /// <summary>Corners of the polygon in driving order and the radius of their curves.</summary>
    public Vector2[] Corners { get; }
    public float CornerRadius { get; }
    /// <summary>Z of the bottom straight, where the lap begins and ends.</summary>
    public float BottomZ { get; }
    public float LapStartX { get; init; } = 1.5f;
    public float LapEndX { get; init; } = -3.5f;

    public TrackShape(float cornerRadius, params Vector2[] corners)
    {
        Corners = corners;
        CornerRadius = cornerRadius;
        BottomZ = corners.Min(c => c.Y);
    }

    public static readonly TrackShape[] ForMaps =
    {
        new(4.5f, new(9f, -11.5f), new(9f, 19.5f), new(-9f, 19.5f), new(-9f, -11.5f)),
        new(3.5f, new(9.5f, -11.5f), new(10f, 12f), new(6f, 20.5f), new(-6f, 20.5f), new(-10f, 12f), new(-9.5f, -11.5f)),
        new(3f, new(7f, -12f), new(10f, -8f), new(10f, 16f), new(6.5f, 20.5f), new(-6.5f, 20.5f), new(-10f, 16f), new(-10f, -8f), new(-7f, -12f)),
    };

    public static TrackShape For(int map) => ForMaps[Math.Clamp(map, 0, ForMaps.Length - 1)];

    /// <summary>The closed centre line, densely sampled, starting at the first corner's curve.</summary>
    public List<Vector2> CentreLine(float straightStep = 2f, float arcStepDegrees = 15f)
    {
        var pts = new List<Vector2>();
        int n = Corners.Length;
        var arcs = new (Vector2 from, Vector2 to, Vector2 centre, float a0, float sweep)[n];
        for (int i = 0; i < n; i++)
        {
            var prev = Corners[(i + n - 1) % n]; var p = Corners[i]; var next = Corners[(i + 1) % n];
            var d1 = Vector2.Normalize(p - prev); var d2 = Vector2.Normalize(next - p);
            float cos = Math.Clamp(Vector2.Dot(-d1, d2), -1f, 1f);
            float interior = MathF.Acos(cos);
            float t = CornerRadius / MathF.Tan(interior / 2f);
            var t1 = p - d1 * t; var t2 = p + d2 * t;
            var bis = Vector2.Normalize(d2 - d1);
            var centre = p + bis * (CornerRadius / MathF.Sin(interior / 2f));
            float a0 = MathF.Atan2(t1.Y - centre.Y, t1.X - centre.X);
            float a1 = MathF.Atan2(t2.Y - centre.Y, t2.X - centre.X);
            float sweep = a1 - a0;
            while (sweep > MathF.PI) sweep -= MathF.Tau;
            while (sweep < -MathF.PI) sweep += MathF.Tau;
            arcs[i] = (t1, t2, centre, a0, sweep);
        }
        for (int i = 0; i < n; i++)
        {
            var (_, to, centre, a0, sweep) = arcs[i];
            int steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * 180f / MathF.PI / arcStepDegrees));
            for (int s = 0; s < steps; s++)
            {
                float a = a0 + sweep * s / steps;
                pts.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * CornerRadius);
            }
            var nextFrom = arcs[(i + 1) % n].from;
            float len = Vector2.Distance(to, nextFrom);
            int segs = Math.Max(1, (int)MathF.Ceiling(len / straightStep));
            for (int s = 0; s < segs; s++) pts.Add(Vector2.Lerp(to, nextFrom, s / (float)segs));
        }
        return pts;
    }

    /// <summary>
    /// The lap's way points in driving order: from the bottom straight at <see cref="LapStartX"/> once round to
    /// <see cref="LapEndX"/> on the same straight.
    /// </summary>
    public Vector3[] LapPoints(float y)
    {
        var line = CentreLine(3f, 22.5f);
        // Rotate the loop so it begins at the bottom straight's first point east of the lap start.
        int start = 0;
        float best = float.MaxValue;
        for (int i = 0; i < line.Count; i++)
        {
            var p = line[i];
            if (MathF.Abs(p.Y - BottomZ) > 0.01f || p.X < LapStartX) continue;
            if (p.X < best) { best = p.X; start = i; }
        }
        var result = new List<Vector3> { new(LapStartX, y, BottomZ) };
        for (int k = 0; k < line.Count; k++)
        {
            var p = line[(start + k) % line.Count];
            bool onBottom = MathF.Abs(p.Y - BottomZ) < 0.01f;
            if (k > 0 && onBottom && p.X <= LapStartX) break; // back on the bottom straight, west of the start
            if (Vector2.Distance(p, new Vector2(result[^1].X, result[^1].Z)) < 0.5f) continue;
            result.Add(new Vector3(p.X, y, p.Y));
        }
        result.Add(new Vector3(LapEndX, y, BottomZ));
        return result.ToArray();
    }

    /// <summary>Where the two speed pads lie (centre and driving direction): halfway along the longest side on the right and on the left.</summary>
    public (Vector3 centre, Vector3 heading)[] Pads(float y)
    {
        (Vector3, Vector3) Pick(bool right)
        {
            Vector2 bestA = default, bestB = default;
            float bestLen = 0;
            for (int i = 0; i < Corners.Length; i++)
            {
                var a = Corners[i]; var b = Corners[(i + 1) % Corners.Length];
                float midX = (a.X + b.X) / 2f;
                if (right ? midX < 5 : midX > -5) continue;
                float len = Vector2.Distance(a, b);
                if (len > bestLen) { bestLen = len; bestA = a; bestB = b; }
            }
            var mid = (bestA + bestB) / 2f;
            var dir = Vector2.Normalize(bestB - bestA);
            return (new Vector3(mid.X, y, mid.Y), new Vector3(dir.X, 0, dir.Y));
        }
        return new[] { Pick(true), Pick(false) };
    }
}
