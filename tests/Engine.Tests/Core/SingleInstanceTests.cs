/*
 * Exercises the lookup of scene managers by type through SingleInstance. The two private managers
 * record in Awake what they can see, and the tests compare those records with later lookups.
 * Creating a HeadlessHost makes its runtime the current one, and new objects and static lookups go
 * to the current runtime, so the order in which hosts are created matters.
 */
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Core;

public class SingleInstanceTests
{
    /// <summary>A manager that, as it wakes, looks up the other manager of its scene.</summary>
    private sealed class Early : Component, ISingleInstance
    {
        public Late? seenAtAwake;
        protected internal override void Awake() => seenAtAwake = SingleInstance.Find<Late>();
    }

    private sealed class Late : Component, ISingleInstance
    {
        /// <summary>
        /// Kept from Awake itself, because a lookup made after loading would succeed whatever the
        /// waking order was.
        /// </summary>
        public Early? seenAtAwake;
        public bool refused;
        protected internal override void Awake()
        {
            seenAtAwake = SingleInstance.Find<Early>();
            refused = !SingleInstance.IsTheOne(this);
        }
    }

    [Fact]
    public void Managers_built_together_find_each_other_from_their_first_awake_in_either_order()
    {
        var host = new HeadlessHost();
        Early? early = null;
        Late? late = null;
        host.Runtime.Scenes.Register("S", _ =>
        {
            // Late does not exist yet at this point, so Early can only have seen it if waking
            // waits until the whole build callback has run.
            early = new GameObject("Early").AddComponent<Early>();
            late = new GameObject("Late").AddComponent<Late>();
        });
        host.LoadScene("S");
        Assert.Same(late, early!.seenAtAwake);
        Assert.Same(early, late!.seenAtAwake);
        Assert.Same(early, SingleInstance.Get<Early>());
    }

    [Fact]
    public void The_first_live_one_keeps_the_place_until_it_is_destroyed_and_a_hidden_one_is_not_registered()
    {
        var host = new HeadlessHost();
        var hidden = new GameObject("Hidden");
        // Hiding comes before AddComponent, so the manager is added to an inactive object and does
        // not take the place.
        hidden.SetActive(false);
        hidden.AddComponent<Late>();
        Assert.Null(SingleInstance.Find<Late>());
        var first = new GameObject("First").AddComponent<Late>();
        var second = new GameObject("Second").AddComponent<Late>();
        Assert.Equal((false, true), (first.refused, second.refused));
        Assert.Same(first, SingleInstance.Find<Late>());
        Object.Destroy(first.gameObject);
        host.Frame();
        // The second manager is still alive here, yet it does not inherit the place. Only a
        // manager that wakes later, such as the third, takes it.
        Assert.Null(SingleInstance.Find<Late>());
        var third = new GameObject("Third").AddComponent<Late>();
        Assert.False(third.refused);
        Assert.Same(third, SingleInstance.Find<Late>());
        // Find answers null for an empty place, while Get throws and names the missing type.
        Assert.Contains("no Late", Assert.Throws<InvalidOperationException>(() => { Object.Destroy(third.gameObject); host.Frame(); SingleInstance.Get<Late>(); }).Message);
    }

    [Fact]
    public void Each_loop_has_its_own_table()
    {
        var a = new HeadlessHost();
        var inA = new GameObject("A").AddComponent<Early>();
        var b = new HeadlessHost();
        Assert.Null(SingleInstance.Find<Early>());
        var inB = new GameObject("B").AddComponent<Early>();
        Assert.Same(inB, SingleInstance.Find<Early>());
        // Switching the current runtime switches the table behind the static calls. The other
        // table stays reachable through its own runtime.
        a.Runtime.MakeCurrent();
        Assert.Same(inA, SingleInstance.Find<Early>());
        Assert.Same(inB, b.Runtime.Instances.Find<Early>());
    }
}
