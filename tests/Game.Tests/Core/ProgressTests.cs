/*
 * Checks the progress model in two ways. Most tests build a Progress over an in-memory store,
 * change it, and compare three things: the value the model reports, the value under the store's
 * key, and the events raised. The others start the whole garage through GarageDriver, whose
 * callback seeds the saved values first, and follow a change to a label or button. Heard is the
 * shared probe for events; it has to be created after the setup calls, or their events are counted
 * too.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Tests.Screens;

namespace GarageIdle.Game.Tests.Core;

public class ProgressTests
{
    /// <summary>Counts what each event of a model raised.</summary>
    private sealed class Heard
    {
        public readonly List<MoneyChange> Money = new();
        public readonly List<int> Diamonds = new();
        public readonly List<ExperienceChange> Experience = new();
        public readonly List<UpgradeChange> Upgrades = new();

        /// <summary>
        /// Each list's own Add method is the handler, so the lists keep the changes in the order
        /// raised. Nothing is unsubscribed, so a Heard goes on listening for as long as its model
        /// lives.
        /// </summary>
        public Heard(Progress p)
        {
            p.MoneyChanged += Money.Add;
            p.DiamondsChanged += Diamonds.Add;
            p.ExperienceChanged += Experience.Add;
            p.UpgradesChanged += Upgrades.Add;
        }

        /// <summary>
        /// The order money, diamonds, experience, upgrades is the order of the expected tuples in
        /// Changes, and both must be changed together.
        /// </summary>
        public (int money, int diamonds, int experience, int upgrades) Counts => (Money.Count, Diamonds.Count, Experience.Count, Upgrades.Count);
    }

    [Fact]
    public void A_laps_pay_reaches_the_money_label_and_the_store_without_being_read_back()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 50f);
        var progress = Progress.Current;
        var heard = new Heard(progress);
        var car = w.World.Track.listCars[0];
        // The expected pay is worked out before the lap runs, from the same car and station, so
        // the test does not depend on the balance figures.
        float pay = progress.LapPay(car.income, car.station);
        Assert.True(pay > 0f);
        // A value written behind the model's back must not come back into the label or the next sum.
        Prefs.SetFloat("Coin0", 999999f);
        var station = w.World.Stations.listStations[0];
        station.numCustomerWaiting = station.numCustomerMax;
        // The run stops at the first money event, so exactly one change is expected below. A
        // second one would mean that a lap pays twice.
        w.World.Until(() => heard.Money.Count > 0, 30, "the first lap to pay");
        var change = Assert.Single(heard.Money);
        Assert.Equal(new MoneyChange(0, 50f + pay, pay, MoneyChangeKind.Earned), change);
        Assert.Equal(UnitConverter.Convert(50f + pay), w.Hud.txtCoin!.text);
        // The store holds 50 plus the pay again: the model wrote its own total over the 999999
        // instead of adding to it.
        Assert.Equal(50f + pay, Prefs.GetFloat("Coin0"));
    }

    [Fact]
    public void Diamonds_added_through_the_shop_controller_reach_the_hud_label()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.DiamondGame = 20);
        Assert.Equal("20", w.Hud.txtMoney!.text);
        var shop = GarageIdle.Game.Shop.UIController.Instance!;
        // 20 + 1480 = 1500, which the label shows with a thousands separator while the store keeps
        // the bare integer.
        shop.AddDiamond(1480);
        Assert.Equal("1,500", w.Hud.txtMoney.text);
        // One more than the 1500 held is refused and must take nothing, since the 1000 spent next
        // has to leave exactly 500.
        Assert.False(shop.SpendDiamond(1501));
        Assert.True(shop.SpendDiamond(1000));
        Assert.Equal(("500", 500), (w.Hud.txtMoney.text, Prefs.GetInt("DiamodGame")));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void An_amount_that_is_not_finite_changes_neither_money_nor_experience(float amount)
    {
        var store = PreferenceStore.InMemory();
        var p = new Progress(store);
        // Both values start finite and above zero, so a rejected amount that reset them to zero
        // would show as well.
        p.SetMoney(0, 10f);
        p.SetExperience(2f);
        using var log = new LogCapture(LogLevel.Warning);
        p.AddMoney(amount);
        Assert.False(p.SpendMoney(amount));
        p.SetExperience(amount);
        Assert.Equal((10f, 2f), (p.Money, p.Experience));
        Assert.Equal((10f, 2f), (store.GetFloat("Coin0"), store.GetFloat("EXP")));
        // Three calls were rejected, AddMoney, SpendMoney and SetExperience, and three log lines
        // are expected, so none of them fails silently.
        Assert.Equal(3, log.Lines.Count);
    }

    [Fact]
    public void Money_stops_at_the_edge_of_the_float_range()
    {
        var store = PreferenceStore.InMemory();
        var p = new Progress(store);
        p.SetMoney(0, 3e38f);
        // 3e38 + 3e38 is beyond float.MaxValue (about 3.4e38) and would become infinity in plain
        // float arithmetic. The model has to hold the sum at the largest finite value, and the
        // store has to receive that same value.
        p.AddMoney(3e38f);
        Assert.Equal(float.MaxValue, p.Money);
        Assert.Equal(float.MaxValue, store.GetFloat("Coin0"));
    }

    [Theory]
    // held, price, accepted, held afterwards
    [InlineData(100f, 100f, true, 0f)]
    [InlineData(100f, 40f, true, 60f)]
    [InlineData(100f, 100.01f, false, 100f)]
    [InlineData(0f, 1f, false, 0f)]
    public void Spending_more_money_than_is_held_is_refused_and_changes_nothing(float held, float price, bool accepted, float after)
    {
        var p = new Progress(PreferenceStore.InMemory());
        p.SetMoney(0, held);
        // Listening starts after SetMoney, so only the spending is counted.
        var heard = new Heard(p);
        Assert.Equal(accepted, p.SpendMoney(price));
        Assert.Equal(after, p.Money);
        Assert.Equal(accepted ? 1 : 0, heard.Money.Count);
        // The record carries the map, the amount left and the signed difference: 100 held and 40
        // spent gives 60 and -40.
        if (accepted) Assert.Equal(new MoneyChange(0, after, -price, MoneyChangeKind.Spent), heard.Money[0]);
    }

    [Theory]
    [InlineData(12, 12, true, 0)]
    [InlineData(12, 5, true, 7)]
    [InlineData(12, 13, false, 12)]
    public void Spending_more_diamonds_than_are_held_is_refused(int held, int price, bool accepted, int after)
    {
        var p = new Progress(PreferenceStore.InMemory());
        p.SetDiamonds(held);
        var heard = new Heard(p);
        Assert.Equal(accepted, p.SpendDiamonds(price));
        Assert.Equal(after, p.Diamonds);
        // The diamond event carries the new total, not the difference: 12 held and 5 spent raises
        // 7. A refusal raises nothing.
        Assert.Equal(accepted ? new[] { after } : Array.Empty<int>(), heard.Diamonds);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the change, and the expected counts in the
    /// order of Heard.Counts. Events are counted per call, not per value touched: LevelUp changes
    /// level and experience but raises one event, so that row expects two with the SetExperience
    /// before it. A payment of 0 raises an event although the total stays, while setting a value to
    /// what it already is raises none.
    /// </summary>
    public static TheoryData<string, Action<Progress>, (int, int, int, int)> Changes => new()
    {
        { "a payment", p => p.AddMoney(5f), (1, 0, 0, 0) },
        { "a payment of nothing still pays", p => p.AddMoney(0f), (1, 0, 0, 0) },
        { "money set to what it is", p => p.SetMoney(0, p.Money), (0, 0, 0, 0) },
        { "money of another map", p => p.SetMoney(2, 7f), (1, 0, 0, 0) },
        { "diamonds added", p => p.AddDiamonds(3), (0, 1, 0, 0) },
        { "a level-up (level and experience at once)", p => { p.SetExperience(4f); p.LevelUp(); }, (0, 0, 2, 0) },
        { "level set to what it is", p => p.SetLevel(p.Level), (0, 0, 0, 0) },
        { "a main upgrade", p => p.RaiseUpgrade(0, EnumGame.TypeUpgrade.Slot), (0, 0, 0, 1) },
        { "a station row", p => p.RaiseStationRow(0, 2, 1), (0, 0, 0, 1) },
        { "a station reset (rank, then four rows at once)", p => { p.SetStationRank(0, 1, 1); p.WipeStationRows(0, 1); }, (0, 0, 0, 2) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_raises_its_event_once_and_a_non_change_raises_none(string what, Action<Progress> change, (int, int, int, int) expected)
    {
        var p = new Progress(PreferenceStore.InMemory());
        // The probe is attached to a fresh model, so whatever loading does is not counted.
        var heard = new Heard(p);
        change(p);
        Assert.True(expected == heard.Counts, $"{what}: heard {heard.Counts}, expected {expected}");
    }

    [Fact]
    public void Each_map_keeps_its_own_money_under_its_own_key()
    {
        var store = PreferenceStore.InMemory();
        var p = new Progress(store);
        Assert.Equal(0f, p.MoneyOf(0));
        Assert.Equal(2000f, p.MoneyOf(2)); // a map never played starts with map × 1000
        p.AddMoney(10f);
        p.CurrentMap = 1;
        p.AddMoney(5f);
        // Map 1 starts at 1 × 1000, so after the 5 added it holds exactly 1005. Spending all of it
        // leaves 0, and even 1 more is refused.
        Assert.True(p.SpendMoney(1005f));
        Assert.False(p.SpendMoney(1f));
        Assert.Equal((10f, 0f), (p.MoneyOf(0), p.Money));
        // The default of -1 tells a stored zero from a missing key.
        Assert.Equal((10f, 0f, 1), (store.GetFloat("Coin0"), store.GetFloat("Coin1", -1f), store.GetInt("currentMap")));
        // A second model over the same store must read map 1 as 0. If the stored zero passed for a
        // map never played, the money would come back as 1000.
        var reopened = new Progress(store);
        Assert.Equal((1, 10f, 0f), (reopened.CurrentMap, reopened.MoneyOf(0), reopened.Money));
    }

    [Fact]
    public void Experience_stops_at_the_next_rows_requirement_until_the_level_up()
    {
        // The level indexes this list from zero: at level 1 the row in force is the second, which
        // requires 3.
        var levels = new List<DataLevel> { new() { expRequired = 2 }, new() { expRequired = 3 }, new() { expRequired = 5 } };
        var p = new Progress(PreferenceStore.InMemory());
        p.SetLevel(1);
        // Experience goes 1, 2, 3 and then stays at 3, so the last two calls return false. Only
        // LevelUp, which sets it back to 0, makes room again.
        var gained = Enumerable.Range(0, 5).Select(_ => p.GainExperience(1f, levels)).ToArray();
        Assert.Equal(new[] { true, true, true, false, false }, gained);
        Assert.Equal(3f, p.Experience);
        p.LevelUp();
        Assert.Equal((2, 0f), (p.Level, p.Experience));
        // The list has rows 0 to 2, so level 3 has no row; the gain must be refused rather than
        // fail on the index.
        p.SetLevel(3);
        Assert.False(p.GainExperience(1f, levels)); // beyond the table
    }

    [Fact]
    public void A_screens_handlers_end_with_its_object_though_it_was_never_shown()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 0f);
        var kept = w.Hud.popupManageStations[0].itemManageStations[1];
        // This popup has never been active, so cleanup that relied on its having been shown would
        // not run for it.
        var gone = w.Hud.popupManageStations[1];
        Assert.False(gone.gameObject.activeInHierarchy);
        Assert.False(kept.IsAffordable);
        GarageIdle.Engine.Object.Destroy(gone.gameObject);
        // A frame passes between the destruction and the payment, so the object's end has been
        // handled before the money event is raised.
        w.Host.Frame();
        Progress.Current.AddMoney(1e7f);
        Assert.True(kept.IsAffordable);
        // The payment turns the kept row affordable, which proves that the event went out. The
        // rows of the destroyed popup keep their old state because their handlers no longer run.
        Assert.All(gone.itemManageStations, row => Assert.False(row.IsAffordable));
    }
}
