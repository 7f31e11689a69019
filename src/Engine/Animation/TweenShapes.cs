using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>Waypoints of punches and shakes, and sampled movement paths. All write into the tween's reusable buffers.</summary>
internal static class TweenShapes
{
    /// <summary>
    /// A punch swings out along the strength and back, <c>vibrato</c> times, each swing smaller than the last. With
    /// elasticity e the return overshoots to −e of the swing; with 0 it stops at the origin. The last waypoint is the
    /// origin, so a punch always ends where it started.
    /// </summary>
    public static void Punch(TweenCore c)
    {
        int v = Math.Max(1, (int)MathF.Round(c.PunchVibrato));
        float e = Math.Clamp(c.PunchElasticity, 0f, 1f);
        var s = TweenEngine.V3(c.End);
        TweenCore.EnsureCapacity(ref c.Points, 2 * v + 2);
        int n = 0;
        c.Points[n++] = Vector3.Zero;
        for (int k = 0; k < v; k++)
        {
            float a = (v - k) / (float)v;
            c.Points[n++] = s * a;
            if (e > 0f) c.Points[n++] = -s * (a * e);
            else if (k < v - 1) c.Points[n++] = Vector3.Zero;
        }
        c.Points[n++] = Vector3.Zero;
        c.PointCount = n;
    }

    /// <summary>
    /// A shake jumps between <c>vibrato</c> offsets; each heads roughly opposite the previous one, turned by up to
    /// <c>randomness</c> degrees. A strength with no z shakes in the x/y plane only. Ends at the origin.
    /// </summary>
    public static void Shake(TweenCore c, ref uint random)
    {
        int v = Math.Max(1, (int)MathF.Round(c.PunchVibrato));
        var s = TweenEngine.V3(c.End);
        bool flat = s.Z == 0f;
        float maxTurn = Math.Clamp(c.ShakeRandomness, 0f, 180f) * Mathf.Deg2Rad;
        TweenCore.EnsureCapacity(ref c.Points, v + 2);
        int n = 0;
        c.Points[n++] = Vector3.Zero;
        var dir = RandomDirection(ref random, flat);
        for (int k = 0; k < v; k++)
        {
            float amp = c.ShakeFade ? (v - k) / (float)v : 1f;
            c.Points[n++] = dir * s * amp;
            float turn = (Next01(ref random) * 2f - 1f) * maxTurn;
            Vector3 axis;
            if (flat) axis = Vector3.UnitZ;
            else
            {
                axis = Vector3.Cross(dir, RandomDirection(ref random, false));
                axis = axis.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(axis);
            }
            dir = Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(axis, turn));
        }
        c.Points[n++] = Vector3.Zero;
        c.PointCount = n;
    }

    /// <summary>The offset at progress <paramref name="p"/>: waypoints evenly spaced in time, eased in and out between.</summary>
    public static Vector3 SampleWaypoints(TweenCore c, float p)
    {
        int n = c.PointCount;
        if (n == 0) return Vector3.Zero;
        p = Math.Clamp(p, 0f, 1f);
        float f = p * (n - 1);
        int i = (int)f;
        if (i >= n - 1) return c.Points[n - 1];
        float u = f - i;
        u = (1f - MathF.Cos(MathF.PI * u)) * 0.5f;
        return Vector3.Lerp(c.Points[i], c.Points[i + 1], u);
    }

    /// <summary>
    /// Builds the path from where the target stands through the given points: straight segments, or a Catmull-Rom curve
    /// sampled <c>PathResolution</c> times per segment. Travel is even along the sampled length.
    /// </summary>
    public static void SamplePath(TweenCore c)
    {
        // Put the start in front of the points and drop repeats (a path may begin where the object stands).
        TweenCore.EnsureCapacity(ref c.Points, c.PointCount + 1);
        Array.Copy(c.Points, 0, c.Points, 1, c.PointCount);
        c.Points[0] = TweenEngine.V3(c.Start);
        int n = 1;
        for (int i = 1; i <= c.PointCount; i++)
            if (Vector3.DistanceSquared(c.Points[i], c.Points[n - 1]) > 1e-10f) c.Points[n++] = c.Points[i];
        c.PointCount = n;

        int res = c.PathType == PathType.CatmullRom ? Math.Max(1, c.PathResolution) : 1;
        int count = (n - 1) * res + 1;
        TweenCore.EnsureCapacity(ref c.Samples, count);
        TweenCore.EnsureCapacity(ref c.Lengths, count);
        var pts = c.Points;
        c.Samples[0] = pts[0];
        int m = 1;
        for (int i = 0; i < n - 1; i++)
        {
            if (res == 1) { c.Samples[m++] = pts[i + 1]; continue; }
            var p0 = i == 0 ? 2f * pts[0] - pts[1] : pts[i - 1];
            var p1 = pts[i];
            var p2 = pts[i + 1];
            var p3 = i + 2 < n ? pts[i + 2] : 2f * pts[n - 1] - pts[n - 2];
            for (int s = 1; s <= res; s++) c.Samples[m++] = CatmullRom(p0, p1, p2, p3, s / (float)res);
        }
        c.SampleCount = m;
        c.Lengths[0] = 0f;
        for (int i = 1; i < m; i++) c.Lengths[i] = c.Lengths[i - 1] + Vector3.Distance(c.Samples[i - 1], c.Samples[i]);
        c.PathLength = c.Lengths[m - 1];
        c.PathSegment = -1;
        c.SegEnd = -1f; // no segment entered yet
    }

    /// <summary>The point at progress <paramref name="p"/>, the direction of its segment and the segment's index (−1
    /// where the path has no length).</summary>
    public static Vector3 SamplePathAt(TweenCore c, float p, out Vector3 direction, out int segment)
    {
        int m = c.SampleCount;
        direction = Vector3.Zero;
        segment = -1;
        if (m == 0) return TweenEngine.V3(c.Start);
        float total = c.Lengths[m - 1];
        if (m == 1 || total <= 0f) return c.Samples[0];
        float d = Math.Clamp(p, 0f, 1f) * total;
        int lo = FindSegment(c, d), hi = lo + 1;
        c.PathSegment = segment = lo;
        float seg = c.Lengths[hi] - c.Lengths[lo];
        float u = seg > 0f ? (d - c.Lengths[lo]) / seg : 1f;
        direction = c.Samples[hi] - c.Samples[lo];
        return Vector3.Lerp(c.Samples[lo], c.Samples[hi], u);
    }

    /// <summary>The segment (from sample i to i + 1) holding distance <paramref name="d"/> along a path of at least two
    /// samples; the last one also holds the very end.</summary>
    public static int FindSegment(TweenCore c, float d)
    {
        int m = c.SampleCount;
        var lengths = c.Lengths;
        int lo = c.PathSegment;
        // A moving object is nearly always still on the segment of its last step, or on the next one.
        if (lo >= 0 && lo < m - 1 && lengths[lo] <= d && (d < lengths[lo + 1] || lo == m - 2)) return lo;
        if (lo >= 0 && lo < m - 2 && lengths[lo + 1] <= d && (d < lengths[lo + 2] || lo == m - 3)) return lo + 1;
        lo = 0;
        int hi = m - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= d) lo = mid; else hi = mid;
        }
        return lo;
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private static Vector3 RandomDirection(ref uint random, bool flat)
    {
        if (flat)
        {
            float a = Next01(ref random) * MathF.Tau;
            return new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        }
        float z = Next01(ref random) * 2f - 1f;
        float phi = Next01(ref random) * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    /// <summary>xorshift32: shakes draw from their own stream so they never disturb the game's random sequence.</summary>
    internal static float Next01(ref uint state)
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
