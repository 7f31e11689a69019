/*
 * Exercises the pools that create game objects and effects up front and hand out hidden ones by
 * tag. A pool has no explicit return call: an object is in use while it is active, and hiding it
 * makes it available again. So a caller must show what it took before asking for the next, as
 * TakeAndShow does. MakePools fills in the pool settings before it calls StartPooling, which
 * builds the objects from them.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests.Core;

public class PoolObjectManagerTests
{
    /// <summary>
    /// The callback tags each object made from the template, because pools are asked by tag and not
    /// by name.
    /// </summary>
    private static Template Tagged(string name, string tag) => new(name, go => go.tag = tag);

    private static PoolObjectManager MakePools(Action<PoolObjectManager> setup)
    {
        var go = new GameObject("Pools");
        var pools = go.AddComponent<PoolObjectManager>();
        setup(pools);
        pools.StartPooling();
        return pools;
    }

    private static List<GameObject> TakeAndShow(PoolObjectManager pools, string tag, int n)
    {
        var taken = new List<GameObject>();
        for (int i = 0; i < n; i++)
        {
            var go = pools.GetNextObjectPooling(tag);
            // Null means the pool is used up and may not grow, so the list comes back shorter than
            // n.
            if (go == null) break;
            go.SetActive(true);
            taken.Add(go);
        }
        return taken;
    }

    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 5)]
    public void A_sixth_request_grows_a_growable_pool_and_gets_nothing_otherwise(bool extend, int expected)
    {
        _ = new HeadlessHost();
        // Five objects are made at the start and all are shown by the sixth request. That request
        // either adds one, for 6 in the pool, or gets null and leaves 5.
        var pools = MakePools(p => p.listPoolItem.Add(new PoolObjectItem { tagOfObject = "coin", mainObjectPreb = { Tagged("Coin", "coin") }, count = 5, isExtend = extend }));
        var taken = TakeAndShow(pools, "coin", 6);
        Assert.Equal(expected, taken.Count);
        Assert.Equal(expected, pools.listPoolObject.Count);
        Assert.All(taken, go => Assert.True(go.CompareTag("coin")));
    }

    [Fact]
    public void Variants_are_made_count_times_and_mixed_with_the_other_pools()
    {
        _ = new HeadlessHost();
        // A fixed seed makes the shuffle repeatable, so the order check at the end cannot fail by
        // chance.
        Rng.SetSeed(7);
        var pools = MakePools(p =>
        {
            // The count applies to each variant: two templates times 3 gives 6 objects tagged a,
            // which share one list of 12 with the 6 tagged b.
            p.listPoolItem.Add(new PoolObjectItem { tagOfObject = "a", mainObjectPreb = { Tagged("A1", "a"), Tagged("A2", "a") }, count = 3 });
            p.listPoolItem.Add(new PoolObjectItem { tagOfObject = "b", mainObjectPreb = { Tagged("B", "b") }, count = 6 });
        });
        var names = pools.listPoolObject.Select(o => o.name).ToList();
        Assert.Equal(3, names.Count(n => n == "A1"));
        Assert.Equal(3, names.Count(n => n == "A2"));
        Assert.Equal(6, names.Count(n => n == "B"));
        Assert.All(pools.listPoolObject, o => Assert.False(o.activeSelf));
        // Shuffled: the first pool's objects are not all in front.
        Assert.NotEqual(new[] { "A1", "A2", "A1", "A2", "A1", "A2" }, names.Take(6));
    }

    [Fact]
    public void A_grown_effect_is_handed_out_again_once_hidden()
    {
        _ = new HeadlessHost();
        var pools = MakePools(p => p.listEffectItem.Add(new PoolEffectItem { tagOfEffect = "tap_fx", mainEffectPreb = Tagged("Tap", "tap_fx"), count = 1, isExtend = true }));
        var first = pools.GetNextEffectPooling("tap_fx")!;
        // Showing the only ready effect leaves none free, so the next request has to grow the
        // pool.
        first.SetActive(true);
        var grown = pools.GetNextEffectPooling("tap_fx")!;
        Assert.NotSame(first, grown);
        grown.SetActive(true);
        grown.SetActive(false);
        // The first effect is still shown, so the hidden one is the only match. It must be reused,
        // and the pool stays at 2.
        Assert.Same(grown, pools.GetNextEffectPooling("tap_fx"));
        Assert.Equal(2, pools.listPoolEffect.Count);
        Assert.Null(pools.GetNextEffectPooling("unknown"));
    }

    [Fact]
    public void A_second_pool_object_takes_itself_out()
    {
        var host = new HeadlessHost();
        var first = new GameObject("Pools").AddComponent<PoolObjectManager>();
        var second = new GameObject("Pools2").AddComponent<PoolObjectManager>();
        // The duplicate is looked at only after a frame has run; the earlier object keeps the
        // Instance role.
        host.Frame();
        Assert.Same(first, PoolObjectManager.Instance);
        Assert.True(second.gameObject.IsDestroyed);
    }
}
