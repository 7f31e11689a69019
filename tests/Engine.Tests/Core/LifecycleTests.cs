/*
 * Pins the order in which components get their callbacks as objects are created, shown, hidden,
 * reparented and destroyed. Components write lines into a journal list owned by the test, so the
 * sequence across several objects can be compared as one list. Awake and OnEnable run while an
 * active object is being set up, whereas Start and Update wait for the host to run a frame, which
 * is why many tests check the journal both before and after host.Frame.
 */
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>Records its callbacks into a shared journal.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Must be set in the AddComponent callback: Awake already writes to it, so assigning it
        /// after AddComponent returns would be too late on an active object.
        /// </summary>
        public List<string> Journal = null!;
        public string Id = "";
        public Action<Probe>? OnUpdate;
        public int Updates;
        protected internal override void Awake() { Journal.Add($"{Id}.Awake"); }
        protected internal override void OnEnable() => Journal.Add($"{Id}.OnEnable");
        protected internal override void Start() { Journal.Add($"{Id}.Start"); }
        /// <summary>
        /// Only the first update is journaled, which keeps runs of several frames comparable with a
        /// short list. Updates rises before OnUpdate is called, so the hook sees 1 on the first
        /// frame, and an update whose hook throws is still counted.
        /// </summary>
        protected internal override void Update() { Updates++; if (Updates == 1) Journal.Add($"{Id}.Update"); OnUpdate?.Invoke(this); }
        protected internal override void OnDisable() => Journal.Add($"{Id}.OnDisable");
        protected internal override void OnDestroy() => Journal.Add($"{Id}.OnDestroy");
    }

    private static Probe Make(HeadlessHost host, List<string> journal, string id, Transform? parent = null, Action<Probe>? init = null)
    {
        var go = new GameObject(id, parent);
        return go.AddComponent<Probe>(p => { p.Journal = journal; p.Id = id; init?.Invoke(p); });
    }

    [Fact]
    public void Template_wakes_every_component_before_any_start_and_starts_in_creation_order()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var template = new Template("Car", root =>
        {
            root.AddComponent<Probe>(p => { p.Journal = journal; p.Id = "a"; });
            var child = new GameObject("child", root.transform);
            child.AddComponent<Probe>(p => { p.Journal = journal; p.Id = "b"; });
            // This one is added to the root after the child's component, so the expected a, b, c
            // shows that order follows creation across the whole tree and is not grouped by
            // object.
            root.AddComponent<Probe>(p => { p.Journal = journal; p.Id = "c"; });
        });
        Object.Instantiate(template);
        Assert.Equal(new[] { "a.Awake", "b.Awake", "c.Awake", "a.OnEnable", "b.OnEnable", "c.OnEnable" }, journal);
        host.Frame();
        // Skips the three Awake and three OnEnable entries already checked above.
        Assert.Equal(new[] { "a.Start", "b.Start", "c.Start", "a.Update", "b.Update", "c.Update" }, journal.Skip(6));
    }

    private sealed class Order : Component
    {
        public List<string> Journal = null!;
        /// <summary>
        /// Silences Update during the first frame, so the journal starts empty for the comparison.
        /// OnApplicationPause writes regardless of it.
        /// </summary>
        public bool Logging;
        protected internal override void Update() { if (Logging) Journal.Add(gameObject.name); }
        protected internal override void OnApplicationPause(bool paused) => Journal.Add("pause " + gameObject.name);
    }

    [Fact]
    public void Updates_and_broadcasts_keep_enable_order_through_many_hides_and_shows()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var all = new List<Order>();
        for (int i = 0; i < 10; i++) all.Add(new GameObject("o" + i).AddComponent<Order>(o => o.Journal = journal));
        host.Frame();
        foreach (var o in all) o.Logging = true;
        // Hide a few (fewer than half: the list keeps its holes), show one back, hide most (it compacts), show more.
        all[2].gameObject.SetActive(false);
        all[5].gameObject.SetActive(false);
        all[2].gameObject.SetActive(true);
        host.Frame();
        // o2 was hidden and shown again, so it now comes after o9 and does not return to its old
        // place; o5 is still hidden.
        Assert.Equal(new[] { "o0", "o1", "o3", "o4", "o6", "o7", "o8", "o9", "o2" }, journal);
        journal.Clear();
        // Six of the nine visible objects go, leaving o8, o9, o2. Then o5 and o0 join at the end
        // in the order they are shown.
        foreach (var i in new[] { 0, 1, 3, 4, 6, 7 }) all[i].gameObject.SetActive(false);
        all[5].gameObject.SetActive(true);
        all[0].gameObject.SetActive(true);
        host.Frame();
        Assert.Equal(new[] { "o8", "o9", "o2", "o5", "o0" }, journal);
        journal.Clear();
        host.Runtime.SendApplicationPause(true);
        Assert.Equal(new[] { "pause o8", "pause o9", "pause o2", "pause o5", "pause o0" }, journal);
    }

    [Fact]
    public void Object_made_during_a_frame_starts_before_its_own_first_update()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        Make(host, journal, "spawner", init: p => p.OnUpdate = self =>
        {
            // The count equals 2 in just one frame, so a single late object is made, in the middle
            // of the update pass.
            if (self.Updates == 2) Make(host, journal, "late");
        });
        host.Frames(3);
        int start = journal.IndexOf("late.Start"), update = journal.IndexOf("late.Update");
        // IndexOf gives -1 for a missing entry, so without the first check an absent Start would
        // pass as coming before Update.
        Assert.True(start >= 0 && update > start, string.Join(", ", journal));
        // Made in frame 2's Update, it starts at the next phase and updates first in frame 3.
        Assert.Equal(new[] { "late.Awake", "late.OnEnable", "late.Start", "late.Update" }, journal.Where(j => j.StartsWith("late")));
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_hidden_object_stops_updating()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var parent = new GameObject("parent");
        // The parent is hidden before the probe exists, so adding the component must not run Awake
        // or OnEnable.
        parent.SetActive(false);
        var probe = Make(host, journal, "p", parent.transform);
        host.Frame();
        Assert.Empty(journal);
        parent.SetActive(true);
        host.Frames(2);
        // Two frames ran, but the probe journals its first update only, hence one p.Update.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update" }, journal);
        int before = probe.Updates;
        parent.SetActive(false);
        host.Frames(3);
        Assert.Equal(before, probe.Updates);
        // Hiding ends with OnDisable as the last entry; the object is not destroyed and could be
        // shown again.
        Assert.Equal("p.OnDisable", journal[^1]);
        Assert.False(probe.isActiveAndEnabled);
    }

    [Fact]
    public void Destroyed_object_is_gone_at_end_of_frame_with_its_children()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var root = Make(host, journal, "root");
        var child = Make(host, journal, "child", root.transform);
        host.Frame();
        journal.Clear();
        // The frame above already brought Updates to 1, so the condition is met in the next frame,
        // during the root's own update.
        root.OnUpdate = self => { if (self.Updates == 2) Object.Destroy(self.gameObject); };
        host.Frame();
        Assert.True(root.gameObject.IsDestroyed);
        Assert.True(child.gameObject.IsDestroyed);
        Assert.Contains("root.OnDestroy", journal);
        Assert.Contains("child.OnDestroy", journal);
        Assert.Null(Object.FindObjectOfType<Probe>());
        // Destroyed components must also leave the update list, or the runtime would keep calling
        // them.
        Assert.Equal(0, host.Runtime.UpdateCallbackCount);
    }

    [Fact]
    public void Delayed_destroy_waits_for_its_time()
    {
        var host = new HeadlessHost();
        var go = new GameObject("x");
        Object.Destroy(go, 0.5f);
        host.RunSeconds(0.4);
        Assert.False(go.IsDestroyed);
        // Brings the total to 0.6 s, past the 0.5 s delay; the check at 0.4 s fell short of it.
        host.RunSeconds(0.2);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void Exception_in_one_update_is_logged_and_others_still_run()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        // Created first, so it updates before "good" and throws on each of the three frames. If
        // the exception escaped the update pass, "good" would not reach its three updates.
        Make(host, journal, "bad", init: p => p.OnUpdate = _ => throw new InvalidOperationException("boom"));
        var good = Make(host, journal, "good");
        host.Frames(3);
        Assert.Equal(3, good.Updates);
        var logged = GarageIdle.Testing.LoggedErrors.Take();
        Assert.Equal(3, logged.Length);
        Assert.All(logged, l => Assert.Contains("boom", l));
        Assert.Equal(3, host.Runtime.ErrorCount);
    }

    [Fact]
    public void Reparenting_under_inactive_parent_disables_and_back_enables()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var p = Make(host, journal, "p");
        host.Frame();
        p.transform.SetParent(hidden.transform);
        // No frame runs between the moves and the checks, so SetParent has to apply the new
        // parent's active state at once.
        Assert.False(p.isActiveAndEnabled);
        p.transform.SetParent(null);
        Assert.True(p.isActiveAndEnabled);
        // The first four entries are Awake, OnEnable, Start and Update from the setup. Coming back
        // adds OnEnable alone, with no second Awake.
        Assert.Equal(new[] { "p.OnDisable", "p.OnEnable" }, journal.Skip(4));
    }
}
