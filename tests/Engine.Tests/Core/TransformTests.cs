/*
 * Checks that transforms give the right world poses, directions and hierarchy answers as nodes are
 * moved, turned, scaled, hidden and reparented. Each test that builds objects first creates a
 * HeadlessHost, because new GameObjects need its runtime to be current. The long tests compare
 * cached world values with a reference: Expected rebuilds a matrix from local values alone, and
 * another test sets a position against the matrix of the same node. Their random steps come from
 * fixed seeds, so a failure repeats exactly.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by straight-line distance, which must be strictly below the tolerance, so small
    /// float errors in the three axes share one allowance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Place_and_turn_at_once_under_a_moving_parent_matches_setting_them_one_by_one()
    {
        var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var parent = new GameObject("parent", root).transform;
        var a = new GameObject("a", parent).transform;
        var b = new GameObject("b", parent).transform;
        var grandchild = new GameObject("wheel", a).transform;
        // The grandchild sits one unit ahead of a, so it shows whether the combined setter also
        // reaches the nodes below the one it moves.
        grandchild.localPosition = new Vector3(0, 0, 1);
        parent.localPosition = new Vector3(3, 1, -2);
        parent.localEulerAngles = new Vector3(0, 40, 10);
        parent.localScale = new Vector3(2f);
        var turn = Rotation.Euler(0, 75, 0);
        for (int step = 0; step < 3; step++)
        {
            var target = new Vector3(step, 2, 5 - step);
            a.SetPositionAndRotation(target, turn);
            // The sibling b takes the same pose through two separate setters and serves as the
            // reference for a.
            b.position = target;
            b.rotation = turn;
            Near(target, a.position);
            Near(b.position, a.position);
            Near(b.forward, a.forward);
            Near(a.TransformPoint(new Vector3(0, 0, 1)), grandchild.position);
            // The parent's inverse must follow it when an ancestor moves.
            Near(new Vector3(0, 0, 0), parent.InverseTransformPoint(parent.position));
            // The inverse was read just before this move, so a cached copy of it exists. If moving
            // the root did not invalidate that copy, the next check would be off by the root's
            // step.
            root.localPosition += new Vector3(1, 0, 0);
            Near(new Vector3(0, 0, 0), parent.InverseTransformPoint(parent.position));
        }
    }

    /// <summary>
    /// Rebuilds the world matrix from local values up to the root and reads no cached world state,
    /// so it cannot share a caching mistake with the code under test. With row vectors the leftmost
    /// factor applies first: scale, then rotation, then translation, then the parent's matrix.
    /// </summary>
    private static Matrix4x4 Expected(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent == null ? local : local * Expected(t.parent);
    }

    [Fact]
    public void World_matrices_stay_right_through_any_mix_of_moves_reads_hiding_and_reparenting()
    {
        // Marking stops at nodes that are already marked, so every pattern of reads between moves must still reach
        // each node: read some, move others, hide branches, move nodes across branches, and check all of them.
        var host = new HeadlessHost();
        var nodes = new List<Transform> { new GameObject("n0").transform };
        uint seed = 12345;
        // The step relies on unsigned 32-bit wraparound. The low eight bits are dropped because
        // they repeat with a short period in this kind of generator, and the remainder gives 0 to
        // n - 1.
        int Next(int n) { seed = seed * 1664525u + 1013904223u; return (int)((seed >> 8) % (uint)n); }
        // Each parent is picked among nodes that already exist, so the start is a single tree
        // under n0 without cycles. For i = 1 the only choice is n0.
        for (int i = 1; i < 24; i++) nodes.Add(new GameObject("n" + i, nodes[Next(i)]).transform);
        for (int step = 0; step < 2000; step++)
        {
            var t = nodes[Next(nodes.Count)];
            switch (Next(7))
            {
                case 0: t.localPosition = new Vector3(Next(9) - 4, Next(5), Next(9) - 4); break;
                case 1: t.localRotation = Rotation.Euler(Next(360), Next(360), 0); break;
                // Scales are 0.5, 1, 1.5 or 2. They are never zero, so every matrix keeps an
                // inverse, and they are uniform, so turned children are not sheared.
                case 2: t.localScale = new Vector3(0.5f + Next(4) * 0.5f); break;
                case 3: t.gameObject.SetActive(!t.gameObject.activeSelf); break;
                case 4:
                {
                    var p = nodes[Next(nodes.Count)];
                    // A parent from t's own branch would close a cycle, which SetParent rejects
                    // with an exception, so such picks are skipped. The second draw chooses
                    // whether the world pose is kept.
                    if (!p.IsChildOf(t)) t.SetParent(p, Next(2) == 0);
                    break;
                }
                // A bare read brings one node up to date among others that are not, which creates
                // the mixed patterns this test is after.
                case 5: _ = t.position; break;
                default: t.position = new Vector3(Next(9), 0, Next(9)); break;
            }
            // The check reads every node and so refreshes them all. Running it only on every
            // seventh step lets stale and fresh nodes mix in between.
            if (step % 7 == 0)
                foreach (var n in nodes)
                {
                    var want = Expected(n);
                    var got = n.localToWorldMatrix;
                    // The fourth row holds the translation and the third row the image of the
                    // local Z axis. The looser tolerance allows for float error piling up through
                    // deep chains and repeated world-preserving moves.
                    Near(new Vector3(want.M41, want.M42, want.M43), new Vector3(got.M41, got.M42, got.M43), 1e-2f);
                    Near(new Vector3(want.M31, want.M32, want.M33), new Vector3(got.M31, got.M32, got.M33), 1e-2f);
                    Near(Vector3.Zero, n.InverseTransformPoint(n.position), 1e-2f);
                }
        }
    }

    [Fact]
    public void A_moved_childs_place_is_exactly_the_last_row_of_its_matrix()
    {
        // A moved child answers its place without its own matrix; the game replays seeded runs, so that answer must be
        // the very floats the matrix gives, through turned, unevenly scaled parents too.
        var host = new HeadlessHost();
        uint seed = 777;
        // The top 24 bits divided by 2^24 give a value from 0 up to but not including 1, which is
        // then stretched to -range up to range. For example, 8388608 gives 0.5 and therefore 0.
        float Next(float range) { seed = seed * 1664525u + 1013904223u; return ((seed >> 8) / 16777216f * 2f - 1f) * range; }
        var grand = new GameObject("grand").transform;
        var parent = new GameObject("parent", grand).transform;
        var child = new GameObject("child", parent).transform;
        for (int i = 0; i < 2000; i++)
        {
            grand.localPosition = new Vector3(Next(50), Next(50), Next(50));
            grand.localRotation = Rotation.Euler(Next(180), Next(180), Next(180));
            parent.localScale = new Vector3(Next(3), Next(3), Next(3));
            parent.localRotation = Rotation.Euler(Next(180), Next(180), Next(180));
            // Reading the parent's matrix brings it up to date, so the changes that follow leave
            // only the child stale.
            _ = parent.localToWorldMatrix;
            child.localRotation = Rotation.Euler(Next(180), Next(180), Next(180));
            child.localPosition = new Vector3(Next(20), Next(20), Next(20));
            // The position must be read before the matrix. In the other order the matrix would
            // already be fresh, and the comparison would prove little.
            var place = child.position;
            var m = child.localToWorldMatrix;
            // Compares for exact equality rather than with Near, as even a difference in the last
            // bit would matter.
            Assert.Equal(new Vector3(m.M41, m.M42, m.M43), place);
        }
    }

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]    // turning right about up brings forward to +X
    [InlineData(-90, 0, 0, 0, 1, 0)]   // pitching up by -90 about X looks up
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_rotation_turns_forward(float x, float y, float z, float fx, float fy, float fz)
    {
        var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        // The expected direction is where local +Z ends up. A half turn about up, for instance,
        // takes (0, 0, 1) to (0, 0, -1).
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 170, -60)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var back = t.eulerAngles;
        var t2 = new GameObject("t2").transform;
        t2.eulerAngles = back;
        // Compares directions instead of angles, because different Euler triples can describe one
        // rotation: a yaw of 270 equals a yaw of -90. Forward and up together fix the whole
        // orientation.
        Near(t.forward, t2.forward);
        Near(t.up, t2.up);
    }

    [Fact]
    public void Child_world_pose_follows_parent_and_world_position_stays_on_reparent()
    {
        var host = new HeadlessHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c", parent).transform;
        child.localPosition = new Vector3(0, 0, 1);
        // The local point (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by the
        // parent's 10 to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.position);
        // Without a parent, the child must carry the scale of 2 itself to keep its world size.
        Near(new Vector3(2, 2, 2), child.localScale);
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(0, 0, 1), child.localPosition);
    }

    [Fact]
    public void Children_keep_order_and_find_by_path()
    {
        var host = new HeadlessHost();
        var root = new GameObject("root").transform;
        var a = new GameObject("a", root).transform;
        var b = new GameObject("b", root).transform;
        new GameObject("leaf", b);
        Assert.Same(b, root.GetChild(1));
        b.SetAsFirstSibling();
        Assert.Same(b, root.GetChild(0));
        Assert.Equal(1, a.GetSiblingIndex());
        // The path is followed one child name at a time from root, so the same leaf name under a
        // is not found.
        Assert.Equal("leaf", root.Find("b/leaf")!.gameObject.name);
        Assert.Null(root.Find("a/leaf"));
        // b is a child of root, so this move would make a cycle.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(b));
    }

    [Fact]
    public void Look_at_points_forward_at_target()
    {
        var host = new HeadlessHost();
        var t = new GameObject("t").transform;
        t.position = new Vector3(1, 2, 3);
        t.LookAt(new Vector3(4, 2, 7));
        // The offset is (4, 2, 7) - (1, 2, 3) = (3, 0, 4), of length 5, so forward is (0.6, 0,
        // 0.8). Both points have the same height, which leaves up at +Y.
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.forward);
        Near(Vector3.UnitY, t.up);
    }

    // Straight ahead and behind (and a hair either side of behind, where half-angle terms lose digits), along the
    // axes, tilted, nearly and exactly vertical, and tiny or long vectors.
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1e-5f, 0f, -1f)]
    [InlineData(-1e-5f, 0f, -1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-1f, 0f, 0f)]
    [InlineData(0.3f, 0.9f, -0.2f)]
    [InlineData(-26.3f, -65.9f, -46.7f)]
    [InlineData(1e-4f, 1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -0.5f, -3f)]
    [InlineData(-0.0009f, 0.0006f, 0.0003f)]
    public void Look_along_is_the_same_turn_as_look_rotation(float x, float y, float z)
    {
        var d = new Vector3(x, y, z);
        var along = Rotation.LookAlong(d);
        var look = Rotation.LookRotation(d);
        Assert.Equal(1f, along.Length(), 5);
        // A quaternion and its negative describe the same turn, so the sign of the dot product is
        // ignored.
        Assert.True(1f - MathF.Abs(Quaternion.Dot(along, look)) < 1e-6f, $"{along} against {look}");
        // Checks the direction on its own as well, since the two methods could agree and both be
        // wrong.
        Near(Vector3.Normalize(d), Vector3.Transform(Vector3.UnitZ, along), 1e-5f);
    }
}
