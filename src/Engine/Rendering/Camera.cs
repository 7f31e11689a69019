using System.Numerics;

namespace GarageIdle.Engine;

public enum CameraClearFlags { SolidColor, Depth, Nothing }

/// <summary>
/// A view into the world. Looks down its transform's +Z, Y up, +X to the screen's right. Screen points are pixels from the top-left, Y down.
/// </summary>
public sealed class Camera : Component
{
    // Enabled cameras of the current loop; a loop of its own each, so cameras of an abandoned loop never become main.
    private static List<Camera> Cameras => Runtime.Current.EnabledCameras;

    public bool orthographic { get; set; }
    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float orthographicSize { get; set; } = 5f;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth { get; set; }
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask { get; set; } = -1;

    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in Cameras)
            {
                if (!c.isActiveAndEnabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }

    public static IReadOnlyList<Camera> allCameras => Cameras;

    protected internal override void OnEnable() { if (!Cameras.Contains(this)) Cameras.Add(this); }
    protected internal override void OnDisable() => Cameras.Remove(this);

    public float pixelWidth => Runtime.Current.Screen.width;
    public float pixelHeight => Runtime.Current.Screen.height;
    public float aspect => pixelWidth / Math.Max(1f, pixelHeight);

    /// <summary>
    /// World to view space, OpenGL style: x right, y up, the camera looking down -z. The world is left-handed
    /// (+X right, +Y up, +Z forward), so this matrix mirrors z; backends must not rely on triangle winding.
    /// </summary>
    public Matrix4x4 worldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-transform.position)
        * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(transform.rotation))
        * Matrix4x4.CreateScale(1f, 1f, -1f);

    public Matrix4x4 projectionMatrix => orthographic
        ? Matrix4x4.CreateOrthographic(orthographicSize * 2f * aspect, orthographicSize * 2f, nearClipPlane, farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, nearClipPlane, farClipPlane);

    /// <summary>Pixel position (top-left origin) and, in z, distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx * 0.5f + 0.5f) * pixelWidth, (0.5f - ny * 0.5f) * pixelHeight, -view.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / pixelWidth, 1f - s.Y / pixelHeight, s.Z);
    }

    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / pixelWidth * 2f - 1f;
        float ny = 1f - screen.Y / pixelHeight * 2f;
        Matrix4x4.Invert(worldToCameraMatrix, out var camToWorld);
        if (orthographic)
        {
            var local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, 0f);
            return new Ray(Vector3.Transform(local, camToWorld), transform.forward);
        }
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        var dirView = new Vector3(nx * tan * aspect, ny * tan, -1f);
        var dir = Vector3.TransformNormal(dirView, camToWorld);
        return new Ray(transform.position, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>The world point at screen position (x, y) and distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        if (orthographic) return ray.GetPoint(screen.Z);
        float cos = Vector3.Dot(ray.direction, transform.forward);
        return ray.GetPoint(screen.Z / Math.Max(1e-6f, cos));
    }

    public Vector3 ViewportToWorldPoint(Vector3 vp) => ScreenToWorldPoint(new Vector3(vp.X * pixelWidth, (1f - vp.Y) * pixelHeight, vp.Z));
}
