using System.Numerics;
using System.Runtime.CompilerServices;

namespace GarageIdle.Engine;

/// <summary>
/// Tweens of transforms, colour targets and materials. Every move takes its start value when it begins (after its
/// delay), so moves queued one after another chain naturally. Tweens belong to the object they move.
/// </summary>
public static class TweenExtensions
{
    // ---- position ----

    public static Tween MoveTo(this Transform t, Vector3 position, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.Position, new Vector4(position, 0), 0, duration, file, line, member);

    public static Tween MoveX(this Transform t, float x, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.Position, new Vector4(x, 0, 0, 0), 1, duration, file, line, member);

    public static Tween MoveY(this Transform t, float y, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.Position, new Vector4(0, y, 0, 0), 2, duration, file, line, member);

    public static Tween MoveZ(this Transform t, float z, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.Position, new Vector4(0, 0, z, 0), 4, duration, file, line, member);

    /// <summary>Moves by an offset in world space from wherever the object is when the move begins.</summary>
    public static Tween MoveBy(this Transform t, Vector3 offset, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.Position, new Vector4(offset, 0), 0, duration, file, line, member).SetRelative();

    public static Tween MoveLocal(this Transform t, Vector3 localPosition, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.LocalPosition, new Vector4(localPosition, 0), 0, duration, file, line, member);

    public static Tween MoveLocalX(this Transform t, float x, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.LocalPosition, new Vector4(x, 0, 0, 0), 1, duration, file, line, member);

    public static Tween MoveLocalY(this Transform t, float y, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.LocalPosition, new Vector4(0, y, 0, 0), 2, duration, file, line, member);

    public static Tween MoveLocalZ(this Transform t, float z, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.LocalPosition, new Vector4(0, 0, z, 0), 4, duration, file, line, member);

    /// <summary>Moves by an offset in the parent's space ("up by 200").</summary>
    public static Tween MoveLocalBy(this Transform t, Vector3 offset, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.LocalPosition, new Vector4(offset, 0), 0, duration, file, line, member).SetRelative();

    /// <summary>
    /// Moves from where the object stands through <paramref name="points"/> (world space), at an even pace along the
    /// path's length. Catmull-Rom paths are sampled <paramref name="resolution"/> times per segment.
    /// </summary>
    public static Tween MovePath(this Transform t, IReadOnlyList<Vector3> points, float duration, PathType type = PathType.Linear, int resolution = 10,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakePath(t, TweenKind.Path, points, duration, type, resolution, file, line, member);

    public static Tween MoveLocalPath(this Transform t, IReadOnlyList<Vector3> points, float duration, PathType type = PathType.Linear, int resolution = 10,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakePath(t, TweenKind.LocalPath, points, duration, type, resolution, file, line, member);

    // ---- rotation and scale ----

    /// <summary>Turns to world Euler angles (degrees). <see cref="RotateMode.Full"/> blends the angles as numbers, for turns beyond 360°.</summary>
    public static Tween RotateTo(this Transform t, Vector3 eulerAngles, float duration, RotateMode mode = RotateMode.Shortest,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, mode == RotateMode.Full ? TweenKind.RotationEuler : TweenKind.Rotation, new Vector4(eulerAngles, 0), 0, duration, file, line, member);

    public static Tween RotateLocal(this Transform t, Vector3 localEulerAngles, float duration, RotateMode mode = RotateMode.Shortest,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, mode == RotateMode.Full ? TweenKind.LocalRotationEuler : TweenKind.LocalRotation, new Vector4(localEulerAngles, 0), 0, duration, file, line, member);

    /// <summary>Turns by Euler angles about the object's own axes from its orientation when the turn begins (360 = a full turn).</summary>
    public static Tween RotateBy(this Transform t, Vector3 eulerDelta, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.RotateBy, new Vector4(eulerDelta, 0), 0, duration, file, line, member);

    public static Tween ScaleTo(this Transform t, Vector3 scale, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.Scale, new Vector4(scale, 0), 0, duration, file, line, member);

    public static Tween ScaleTo(this Transform t, float scale, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => Make(t, TweenKind.Scale, new Vector4(scale, scale, scale, 0), 0, duration, file, line, member);

    // ---- punch and shake ----

    /// <summary>
    /// Swings the local position out by <paramref name="strength"/> and back <paramref name="vibrato"/> times, each swing
    /// smaller; <paramref name="elasticity"/> 0..1 is how far the return overshoots. Ends exactly where it started.
    /// </summary>
    public static Tween PunchPosition(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakePunch(t, TweenKind.PunchPosition, strength, duration, vibrato, elasticity, file, line, member);

    /// <summary>A punch of the local rotation by Euler angles (degrees).</summary>
    public static Tween PunchRotation(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakePunch(t, TweenKind.PunchRotation, strength, duration, vibrato, elasticity, file, line, member);

    public static Tween PunchScale(this Transform t, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakePunch(t, TweenKind.PunchScale, strength, duration, vibrato, elasticity, file, line, member);

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> per axis, <paramref name="vibrato"/> jolts over the
    /// duration, each turned up to <paramref name="randomness"/> degrees from the reverse of the last; fading out if
    /// asked. A strength with z = 0 shakes in the x/y plane. Ends where it started.
    /// </summary>
    public static Tween ShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeShake(t, TweenKind.PunchPosition, strength, duration, vibrato, randomness, fadeOut, file, line, member);

    public static Tween ShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeShake(t, TweenKind.PunchPosition, new Vector3(strength), duration, vibrato, randomness, fadeOut, file, line, member);

    public static Tween ShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeShake(t, TweenKind.PunchRotation, strength, duration, vibrato, randomness, fadeOut, file, line, member);

    public static Tween ShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeShake(t, TweenKind.PunchScale, strength, duration, vibrato, randomness, fadeOut, file, line, member);

    // ---- colour ----

    /// <summary>Recolours an image, text or label (alpha included).</summary>
    public static Tween ColorTo(this IColorTarget target, Color color, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeOn(target, TweenKind.Color, color.ToVector4(), duration, file, line, member);

    public static Tween FadeTo(this IColorTarget target, float alpha, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeOn(target, TweenKind.Alpha, new Vector4(alpha, 0, 0, 0), duration, file, line, member);

    /// <summary>Recolours a material. Materials have no owning object: link the tween to one with <see cref="Tween.SetLink"/> to end it with that object.</summary>
    public static Tween ColorTo(this Material material, Color color, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeOn(material, TweenKind.MaterialColor, color.ToVector4(), duration, file, line, member);

    public static Tween FadeTo(this Material material, float alpha, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeOn(material, TweenKind.MaterialAlpha, new Vector4(alpha, 0, 0, 0), duration, file, line, member);

    public static Tween OffsetTo(this Material material, Vector2 textureOffset, float duration,
        [CallerFilePath] string file = "", [CallerLineNumber] int line = 0, [CallerMemberName] string member = "")
        => MakeOn(material, TweenKind.MaterialOffset, new Vector4(textureOffset, 0, 0), duration, file, line, member);

    // ---- by target ----

    /// <summary>Kills every tween of this object (or jumps each to its end first when <paramref name="complete"/>). Returns how many.</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tween.KillAllOf(t.gameObject, complete);
    public static int KillTweens(this GameObject go, bool complete = false) => Tween.KillAllOf(go, complete);
    public static int KillTweens(this Material m, bool complete = false) => Tween.KillAllOf(m, complete);
    public static int PauseTweens(this Transform t) => Tween.PauseAllOf(t.gameObject);
    public static int PauseTweens(this GameObject go) => Tween.PauseAllOf(go);
    public static int PlayTweens(this Transform t) => Tween.PlayAllOf(t.gameObject);
    public static int PlayTweens(this GameObject go) => Tween.PlayAllOf(go);

    // ---- makers ----

    private static Tween Make(Transform t, TweenKind kind, Vector4 end, byte axisMask, float duration, string file, int line, string member)
    {
        var c = TweenEngine.Current.Create(kind, t, t.gameObject, duration, file, line, member);
        c.End = end;
        c.AxisMask = axisMask;
        return new Tween(c);
    }

    private static Tween MakeOn(object target, TweenKind kind, Vector4 end, float duration, string file, int line, string member)
    {
        var owner = target is Component comp ? comp.gameObject : null;
        var c = TweenEngine.Current.Create(kind, target, owner, duration, file, line, member);
        c.End = end;
        return new Tween(c);
    }

    private static Tween MakePath(Transform t, TweenKind kind, IReadOnlyList<Vector3> points, float duration, PathType type, int resolution,
        string file, int line, string member)
    {
        var c = TweenEngine.Current.Create(kind, t, t.gameObject, duration, file, line, member);
        TweenCore.EnsureCapacity(ref c.Points, points.Count + 1);
        for (int i = 0; i < points.Count; i++) c.Points[i] = points[i];
        c.PointCount = points.Count;
        c.PathType = type;
        c.PathResolution = resolution;
        return new Tween(c);
    }

    private static Tween MakePunch(Transform t, TweenKind kind, Vector3 strength, float duration, int vibrato, float elasticity,
        string file, int line, string member)
    {
        var c = TweenEngine.Current.Create(kind, t, t.gameObject, duration, file, line, member);
        c.End = new Vector4(strength, 0);
        c.PunchVibrato = vibrato;
        c.PunchElasticity = elasticity;
        c.Ease = Ease.Linear;
        return new Tween(c);
    }

    private static Tween MakeShake(Transform t, TweenKind kind, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut,
        string file, int line, string member)
    {
        var c = TweenEngine.Current.Create(kind, t, t.gameObject, duration, file, line, member);
        c.End = new Vector4(strength, 0);
        c.PunchVibrato = vibrato;
        c.ShakeRandomness = randomness;
        c.ShakeFade = fadeOut;
        c.IsShake = true;
        c.Ease = Ease.Linear;
        return new Tween(c);
    }
}
