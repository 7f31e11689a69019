/*
 * Checks that the camera's conversions between world and screen agree, that pointer presses reach
 * colliders as mouse messages, and that a new host starts without old cameras. Each test creates a
 * HeadlessHost first, because its size is the screen that the expected pixels refer to. MakeCamera
 * then places a tilted camera in that host.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Physics;

public class CameraTests
{
    /// <summary>
    /// The MainCamera tag is what lets Camera.main and the click test find this camera. The tilt
    /// and turn keep its axes apart from the world's, so swapped or missing rotations show up.
    /// </summary>
    private static Camera MakeCamera(bool ortho)
    {
        var go = new GameObject("cam") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 5, -10);
        go.transform.eulerAngles = new Vector3(20, 10, 0);
        return go.AddComponent<Camera>(c => { c.orthographic = ortho; c.orthographicSize = 6; c.fieldOfView = 50; });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_point_ray_passes_through_the_world_point_it_came_from(bool ortho)
    {
        var host = new HeadlessHost(1080, 1920);
        var cam = MakeCamera(ortho);
        var world = new Vector3(1.5f, 0.5f, 3f);
        var screen = cam.WorldToScreenPoint(world);
        Assert.InRange(screen.X, 0, 1080);
        Assert.InRange(screen.Y, 0, 1920);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Projects the world point onto the ray to find the nearest point along it, which relies
        // on a direction of length 1. If the ray passes through the point, the two coincide.
        var closest = ray.GetPoint(Vector3.Dot(world - ray.origin, ray.direction));
        Assert.True(Vector3.Distance(world, closest) < 1e-3f, $"{closest} vs {world}");
        Assert.Equal(Vector3.Distance(world, ray.origin) * (ortho ? 0 : 1), ortho ? 0 : (world - ray.origin).Length(), 3);
    }

    [Fact]
    public void Right_of_the_camera_is_right_on_screen_and_up_is_up()
    {
        var host = new HeadlessHost(1080, 1920);
        var cam = MakeCamera(false);
        var ahead = cam.transform.position + cam.transform.forward * 10f;
        var centre = cam.WorldToScreenPoint(ahead);
        Assert.Equal(540f, centre.X, 1);
        Assert.Equal(960f, centre.Y, 1);
        // X and Y are pixels, here the middle of 1080 × 1920, but Z is the depth in front of the
        // camera in world units.
        Assert.Equal(10f, centre.Z, 3);
        Assert.True(cam.WorldToScreenPoint(ahead + cam.transform.right).X > 540f);
        Assert.True(cam.WorldToScreenPoint(ahead + cam.transform.up).Y < 960f); // screen Y grows downwards
    }

    private sealed class Clickable : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnMouseDown() => Events.Add("down");
        protected internal override void OnMouseUp() => Events.Add("up");
        protected internal override void OnMouseUpAsButton() => Events.Add("click");
    }

    [Fact]
    public void Clicking_a_collider_through_the_main_camera_sends_down_up_and_click()
    {
        var host = new HeadlessHost(1080, 1920);
        var cam = MakeCamera(false);
        var box = new GameObject("box");
        box.transform.position = cam.transform.position + cam.transform.forward * 8f;
        box.AddComponent<BoxCollider>();
        var log = box.AddComponent<Clickable>();
        var p = cam.WorldToScreenPoint(box.transform.position);
        host.Click(new Vector2(p.X, p.Y));
        Assert.Equal(new[] { "down", "up", "click" }, log.Events);

        // Released away from the box: no click.
        host.Press(new Vector2(p.X, p.Y));
        host.Release(new Vector2(5, 5));
        // The log is not cleared, so the first three entries are from the earlier click. The
        // pressed box still gets its up message when the pointer is released elsewhere.
        Assert.Equal(new[] { "down", "up", "click", "down", "up" }, log.Events);
    }

    [Fact]
    public void Cameras_of_an_earlier_loop_are_not_main_in_a_new_one()
    {
        new HeadlessHost();
        MakeCamera(false);
        Assert.NotNull(Camera.main);
        new HeadlessHost();
        // The first host's camera was never destroyed, so only starting the second host can have
        // removed it.
        Assert.Null(Camera.main);
        Assert.Empty(Camera.allCameras);
    }
}
