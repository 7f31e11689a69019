using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>Float helpers in degrees, as game code expects them.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    public static int RoundToInt(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
    public static int FloorToInt(float v) => (int)MathF.Floor(v);
    public static int CeilToInt(float v) => (int)MathF.Ceiling(v);
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    public static float DeltaAngle(float current, float target)
    {
        var d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }
}

/// <summary>Rotation helpers. Euler angles are degrees, applied Z, then X, then Y.</summary>
public static class Rotation
{
    public static Quaternion Euler(float x, float y, float z)
    {
        // System.Numerics: a * b applies b first, then a. A zero angle is the identity, and multiplying by the
        // identity changes nothing, so turns about one or two axes (most of them) skip those products and their sines.
        var q = y != 0f ? Axis(0f, 1f, 0f, y) : Quaternion.Identity;
        if (x != 0f) q = q * Axis(1f, 0f, 0f, x);
        if (z != 0f) q = q * Axis(0f, 0f, 1f, z);
        return Quaternion.Normalize(q);
    }

    private static Quaternion Axis(float ax, float ay, float az, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * Mathf.Deg2Rad * 0.5f);
        return new Quaternion(ax * s, ay * s, az * s, c);
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in 0..360 that rebuild <paramref name="q"/> through <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix elements for R = Ry * Rx * Rz.
        var m = Matrix4x4.CreateFromQuaternion(q);
        // System.Numerics matrices are row-vector: m.M32 is element (row 3, col 2) of the transposed form.
        float r21 = m.M32; // -sin(x) relates to the column-vector element (1,2)
        float sx = -r21;
        sx = Math.Clamp(sx, -1f, 1f);
        float x = MathF.Asin(sx);
        float y, z;
        if (MathF.Abs(sx) < 0.99999f)
        {
            y = MathF.Atan2(m.M31, m.M33);
            z = MathF.Atan2(m.M12, m.M22);
        }
        else
        {
            y = MathF.Atan2(-m.M13, m.M11);
            z = 0f;
        }
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg < 0) deg += 360f;
        if (deg >= 359.9999f) deg = 0f;
        return deg;
    }

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f)
        {
            // forward parallel to up: pick any perpendicular right
            r = Vector3.Cross(MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns of the basis are (r, u, f): rows in System.Numerics' row-vector layout.
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// The same turn as <see cref="LookRotation(Vector3)"/> (world up, no roll), built as a turn about the vertical
    /// followed by a tilt, each from half-angle terms: three square roots and no matrix, for code that faces a new
    /// direction every frame (path moves). Its sign may differ from the other's, which is the same rotation.
    /// </summary>
    public static Quaternion LookAlong(Vector3 forward)
    {
        float fx = forward.X, fy = forward.Y, fz = forward.Z;
        float h2 = fx * fx + fz * fz, l2 = h2 + fy * fy;
        // Nearly straight up or down the turn about the vertical is undefined: the general form picks one.
        if (h2 < 1e-12f * l2 || l2 < 1e-12f) return LookRotation(forward);
        float h = MathF.Sqrt(h2), l = MathF.Sqrt(l2);
        // Half the turn about the vertical from +Z to (fx, fz): sine and cosine in proportion to (fx, h + fz); facing
        // backwards h + fz loses its digits, so the equal proportion (h - fz, fx) is used there, signed to keep w >= 0.
        float ys, yc;
        if (fz >= 0f) { ys = fx; yc = h + fz; }
        else if (fx >= 0f) { ys = h - fz; yc = fx; }
        else { ys = fz - h; yc = -fx; }
        // Half the tilt: in proportion to (-fy, l + h). The product of the two turns, then one normalising.
        float ps = -fy, pc = l + h;
        var q = new Quaternion(yc * ps, pc * ys, -ys * ps, yc * pc);
        return q * (1f / MathF.Sqrt((ys * ys + yc * yc) * (ps * ps + pc * pc)));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }
}

public static class VectorExtensions
{
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);
    public static Vector2 XY(this Vector3 v) => new(v.X, v.Y);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
}
