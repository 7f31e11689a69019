/*
 * Checks raycasts against mesh, box and sphere colliders, and the enter and exit messages of
 * triggers. The ray tests ask for hits directly after building the scene, without running a frame.
 * The trigger tests do need frames, since messages are sent at physics steps; they log them
 * through TriggerLog and compare the whole history, so a repeated or missing message fails.
 * Several of them change a scene that has already been stepped, to show that state kept between
 * steps is brought up to date.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Physics;

public class PhysicsTests
{
    /// <summary>A unit quad in the XY plane facing -Z, with texture coordinates running 0..1 across it.</summary>
    private static Mesh Quad()
    {
        // The index order sets the facing: for 0, 2, 1 the edges (1, 1, 0) × (1, 0, 0) give -Z.
        // RecalculateNormals depends on that order, so swapping two indices would turn the quad
        // round.
        var m = new Mesh
        {
            vertices = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            triangles = new[] { 0, 2, 1, 0, 3, 2 },
        };
        m.RecalculateBounds();
        m.RecalculateNormals();
        return m;
    }

    private static void Near(Vector3 e, Vector3 a, float tol = 1e-4f) => Assert.True(Vector3.Distance(e, a) < tol, $"expected {e}, got {a}");

    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f)]
    [InlineData(0.25f, -0.25f, 0.75f, 0.25f)]
    [InlineData(-0.4f, 0.4f, 0.1f, 0.9f)]
    public void Ray_on_a_scaled_rotated_mesh_returns_point_normal_and_texture_coordinate(float lx, float ly, float u, float v)
    {
        var host = new HeadlessHost();
        var go = new GameObject("quad");
        go.AddComponent<MeshFilter>(f => f.sharedMesh = Quad());
        go.AddComponent<MeshCollider>();
        go.transform.position = new Vector3(5, 1, 10);
        // The scale is uneven, so the ray cannot simply be tested in local space and its results
        // used as they are: distance and normal must come back in world terms.
        go.transform.localScale = new Vector3(4, 2, 1);
        go.transform.eulerAngles = new Vector3(0, 90, 0); // the quad now lies in the YZ plane, facing -X
        var worldPoint = go.transform.TransformPoint(new Vector3(lx, ly, 0));
        var origin = worldPoint + new Vector3(-3, 0, 0);

        Assert.True(GarageIdle.Engine.Physics.Raycast(new Ray(origin, Vector3.UnitX), out var hit, 100f));
        Near(worldPoint, hit.point);
        Assert.Equal(3f, hit.distance, 3);
        Near(-Vector3.UnitX, hit.normal);
        // Texture coordinates run from 0 to 1 over local -0.5 to 0.5, so each is the local
        // coordinate plus 0.5: (0.25, -0.25) gives (0.75, 0.25), whatever the scale.
        Assert.Equal(u, hit.textureCoord.X, 3);
        Assert.Equal(v, hit.textureCoord.Y, 3);
        Assert.Same(go, hit.gameObject);
    }

    [Fact]
    public void Nearest_collider_wins_and_layer_mask_and_range_filter_hits()
    {
        var host = new HeadlessHost();
        var near = new GameObject("near") { layer = 8 };
        near.transform.position = new Vector3(0, 0, 5);
        near.AddComponent<BoxCollider>();
        var far = new GameObject("far");
        far.transform.position = new Vector3(0, 0, 10);
        far.AddComponent<SphereCollider>(s => s.radius = 1f);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(GarageIdle.Engine.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.gameObject);
        // The box has its default unit size around z = 5, so its front is at 4.5. The sphere of
        // radius 1 around z = 10 is met at 9.
        Assert.Equal(4.5f, hit.distance, 3);
        Near(-Vector3.UnitZ, hit.normal);

        // The mask has each bit set except that of layer 8, so the ray passes through the near
        // box.
        Assert.True(GarageIdle.Engine.Physics.Raycast(ray, out hit, 100f, ~(1 << 8)));
        Assert.Same(far, hit.gameObject);
        Assert.Equal(9f, hit.distance, 3);

        // A range of 4 ends before the box's front at 4.5.
        Assert.False(GarageIdle.Engine.Physics.Raycast(ray, out _, 4f));
        near.SetActive(false);
        Assert.True(GarageIdle.Engine.Physics.Raycast(ray, out hit));
        Assert.Same(far, hit.gameObject);
    }

    private sealed class TriggerLog : Component
    {
        public readonly List<string> Events = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.name);
    }

    /// <summary>
    /// Moves its object in FixedUpdate, so the distance covered follows physics steps and not drawn
    /// frames: at speed 5, half a second gives x = 2.5.
    /// </summary>
    private sealed class Mover : Component
    {
        public float Speed;
        protected internal override void FixedUpdate() => transform.position += new Vector3(Speed * Time.deltaTime, 0, 0);
    }

    [Fact]
    public void Moving_body_enters_and_exits_a_trigger_once_each_at_physics_steps()
    {
        var host = new HeadlessHost();
        var pad = new GameObject("pad");
        pad.transform.position = new Vector3(5, 0, 0);
        pad.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2, 1, 1); });
        var padLog = pad.AddComponent<TriggerLog>();

        var car = new GameObject("car");
        car.AddComponent<SphereCollider>(s => s.radius = 0.25f);
        car.AddComponent<Rigidbody>();
        car.AddComponent<Mover>(m => m.Speed = 5f);
        var carLog = car.AddComponent<TriggerLog>();

        host.RunSeconds(0.5); // x = 2.5: not yet at the pad (4..6, plus radius)
        Assert.Empty(padLog.Events);
        host.RunSeconds(0.5); // x = 5: inside
        Assert.Equal(new[] { "enter car" }, padLog.Events);
        Assert.Equal(new[] { "enter pad" }, carLog.Events);
        // At x = 10 the sphere's rear edge is at 9.75, well past the pad's end at 6. Both objects
        // are told, each with the other's name.
        host.RunSeconds(1.0); // x = 10: out again
        Assert.Equal(new[] { "enter car", "exit car" }, padLog.Events);
        Assert.Equal(new[] { "enter pad", "exit pad" }, carLog.Events);
    }

    [Fact]
    public void Triggers_follow_flags_rigidbodies_and_parents_that_change_after_the_first_steps()
    {
        // Which colliders are triggers and which move is kept between steps; each of these changes must still count.
        var host = new HeadlessHost();
        var pad = new GameObject("pad");
        var box = pad.AddComponent<BoxCollider>(b => b.size = new Vector3(4, 4, 4));
        var padLog = pad.AddComponent<TriggerLog>();
        var car = new GameObject("car");
        car.AddComponent<SphereCollider>(s => s.radius = 0.25f);
        host.Frames(5);
        // The colliders have overlapped from the start, so from here on messages can come only
        // from changed flags, rigidbodies or parents, not from movement.
        box.isTrigger = true;
        host.Frames(5);
        Assert.Empty(padLog.Events); // the car has no rigidbody yet
        var body = new GameObject("body");
        var rb = body.AddComponent<Rigidbody>();
        // Passing false keeps the local position, and the new parent is at the origin, so the car
        // stays inside the pad while gaining a rigidbody.
        car.transform.SetParent(body.transform, false); // now it has one, up its parents
        host.Frames(5);
        Assert.Equal(new[] { "enter car" }, padLog.Events);
        // Removing the only rigidbody must end the contact although the shapes still overlap.
        Object.Destroy(rb);
        host.Frames(5);
        Assert.Equal(new[] { "enter car", "exit car" }, padLog.Events);
        car.AddComponent<Rigidbody>();
        host.Frames(5);
        // Clearing the flag counts as leaving too, so the second enter gets its own exit.
        box.isTrigger = false;
        host.Frames(5);
        Assert.Equal(new[] { "enter car", "exit car", "enter car", "exit car" }, padLog.Events);
    }

    /// <summary>
    /// The names also choose the collider: those that begin with "box" get a BoxCollider and the
    /// others a SphereCollider. A new case has to follow that and needs its own arm in the switch
    /// below.
    /// </summary>
    public static TheoryData<string> StillShapeChanges => new() { "move", "move parent", "scale parent", "box size", "box centre", "sphere radius", "sphere centre", "box under a turned, stretched parent" };

    [Theory]
    [MemberData(nameof(StillShapeChanges))]
    public void A_body_that_stood_still_beside_a_trigger_enters_when_its_shape_or_place_changes(string change)
    {
        // Boxes of colliders that did not move are kept between steps: every way a box can change must still reach the
        // trigger, and leaving the change undone must take the body out again.
        var host = new HeadlessHost();
        var pad = new GameObject("pad");
        pad.transform.position = new Vector3(3, 0, 0);
        pad.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(2, 2, 2); });
        var padLog = pad.AddComponent<TriggerLog>();
        var holder = new GameObject("holder");
        var car = new GameObject("car", holder.transform);
        car.AddComponent<Rigidbody>();
        // Exactly one of box and ball is set, which is what the null-forgiving uses in the switch
        // rely on.
        var box = change.StartsWith("box") ? car.AddComponent<BoxCollider>() : null;
        var ball = box == null ? car.AddComponent<SphereCollider>() : null;
        host.Frames(5);
        Assert.Empty(padLog.Events); // the car's shape ends at x 0.5, the pad starts at x 2

        // Each action takes the shape from its end at 0.5 past the pad's start at 2, and undoes
        // that when given false. Scaling by 6 makes the radius 3, for example, and a box size of 5
        // reaches 2.5.
        Action<bool> apply = change switch
        {
            "move" => on => car.transform.localPosition = on ? new Vector3(2.5f, 0, 0) : Vector3.Zero,
            "move parent" => on => holder.transform.position = on ? new Vector3(2.5f, 0, 0) : Vector3.Zero,
            "scale parent" => on => holder.transform.localScale = on ? new Vector3(6, 6, 6) : Vector3.One,
            "box size" => on => box!.size = on ? new Vector3(5, 1, 1) : Vector3.One,
            "box centre" => on => box!.center = on ? new Vector3(2.5f, 0, 0) : Vector3.Zero,
            "sphere radius" => on => ball!.radius = on ? 2.5f : 0.5f,
            "sphere centre" => on => ball!.center = on ? new Vector3(2.5f, 0, 0) : Vector3.Zero,
            // The parent's long axis turned onto the pad: the box reaches it only through rotation and scale together.
            "box under a turned, stretched parent" => on => holder.transform.SetPositionAndRotation(Vector3.Zero, TurnAndStretch(holder.transform, on)),
            _ => throw new ArgumentException(change),
        };
        apply(true);
        host.Frames(5);
        Assert.Equal(new[] { "enter car" }, padLog.Events);
        // Going back to the starting shape must give one exit and no second enter.
        apply(false);
        host.Frames(5);
        Assert.Equal(new[] { "enter car", "exit car" }, padLog.Events);
    }

    /// <summary>
    /// Sets the scale at once but only returns the rotation, which the caller applies afterwards.
    /// Stretching z by 6 makes the unit box reach 3 along z, and the 90° turn brings that length
    /// onto x, past the pad's start at 2. Either change alone would leave it ending at 0.5.
    /// </summary>
    private static Quaternion TurnAndStretch(Transform t, bool on)
    {
        t.localScale = on ? new Vector3(1, 1, 6) : Vector3.One;
        return on ? Rotation.Euler(0, 90, 0) : Quaternion.Identity;
    }

    [Fact]
    public void Two_static_colliders_without_a_rigidbody_never_trigger()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a");
        a.AddComponent<BoxCollider>(b => b.isTrigger = true);
        var log = a.AddComponent<TriggerLog>();
        // Both boxes sit at the origin and overlap fully, so the missing rigidbody is the only
        // reason for silence.
        new GameObject("b").AddComponent<BoxCollider>();
        host.Frames(5);
        Assert.Empty(log.Events);
    }
}
