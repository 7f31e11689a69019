/*
 * Covers shared behaviour of scene components: tweened moves, objects hidden from members, and
 * topic observers. Each test builds a HeadlessHost before any GameObject, then steps frames or
 * seconds by hand, so results depend on simulated time and not on the wall clock.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests.Core;

public class PatternTests
{
    private sealed class Mover : BehaviorController { }

    [Fact]
    public void A_move_replaces_the_one_under_way_and_ignores_the_time_scale()
    {
        var host = new HeadlessHost();
        var mover = new GameObject("m").AddComponent<Mover>();
        int firstDone = 0, secondDone = 0;
        // The counters tell the two moves apart: the first is cut off after one frame and its
        // callback must not run, neither at the cut nor later.
        mover.MoveUpdateToPos(new Vector3(10, 0, 0), 1f, () => firstDone++);
        host.Frame();
        mover.MoveUpdateToPos(new Vector3(0, 5, 0), 0.5f, () => secondDone++);
        // With the scale at zero the half-second move must still end within the 0.6 seconds run.
        Time.timeScale = 0f;
        host.RunSeconds(0.6);
        // The scale is static, so it is put back before the asserts, where a failure cannot skip
        // it.
        Time.timeScale = 1f;
        Assert.Equal(0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), mover.transform.localPosition) < 1e-4f);
    }

    [Fact]
    public void A_stale_handle_stops_nothing()
    {
        var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<Mover>();
        var b = new GameObject("b").AddComponent<Mover>();
        a.ScaleUpdate(new Vector3(2), 0.1f);
        host.RunSeconds(0.2); // a's tween has ended; its handle is stale
        b.MoveUpdateToPos(new Vector3(4, 0, 0), 0.5f);
        // If the old handle were taken for b's newer tween, this call would halt b short of x 4.
        a.StopMove();
        host.RunSeconds(0.6);
        Assert.True(Vector3.Distance(new Vector3(4, 0, 0), b.transform.localPosition) < 1e-4f);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Members_never_see_the_advert_and_buying_hides_it_at_once(int vip, bool shown)
    {
        var host = new HeadlessHost();
        // Comes before the first preference is written, so that the membership flag goes to
        // memory.
        host.Runtime.GetService(PreferenceStore.InMemory);
        PlayerPrefsSave.isVipMembership = vip;
        var advert = new GameObject("advert");
        new GameObject("env").AddComponent<EnvironmentContronler>(e => e.ModelsVipHiden = new[] { advert });
        host.Frame();
        Assert.Equal(shown, advert.activeSelf);
        PlayerPrefsSave.isVipMembership = 1;
        // One frame is enough for the change to show. In the row that starts as a member, the flag
        // was already 1 and the advert stays hidden.
        host.Frame();
        Assert.False(advert.activeSelf);
    }

    [Fact]
    public void Observer_calls_each_callback_of_a_topic_once()
    {
        _ = new HeadlessHost();
        var obs = new GameObject("obs").AddComponent<SpaceObserver>();
        int calls = 0;
        Observer<GameData>.CallBackObserver cb = _ => calls++;
        obs.AddObserver("t", cb);
        obs.AddObserver("t", cb);
        obs.Notify("t", new GameData());
        obs.Notify("other", new GameData());
        // One removal undoes both adds, since the second add of the same callback had no effect.
        // Of the three Notify calls only the first counts.
        obs.RemoveObserver("t", cb);
        obs.Notify("t", new GameData());
        Assert.Equal(1, calls);
        Assert.Same(obs, Observer<GameData>.Instance);
    }
}
