using GarageIdle.Game.Core;
using Xunit.Sdk;

namespace GarageIdle.Game.Tests.Testing;

/// <summary>The garage driver taps only what a player could: a hidden or covered widget fails the test, saying why.</summary>
public class GarageDriverTests
{
    [Fact]
    public void A_tap_on_a_hidden_or_covered_widget_fails_and_says_why()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 1000f); // a new garage shows only the Slot card
        var hidden = Assert.Throws<XunitException>(() => w.Tap(w.Hud.priceBtn!.gameObject, wait: 0.1));
        Assert.Contains($"'{Widgets.Path(w.Hud.priceBtn!.gameObject)}' is not shown", hidden.Message);

        w.OpenStation(0);
        var covered = Assert.Throws<XunitException>(() => w.Tap(w.Hud.slotBtn!.gameObject, wait: 0.1));
        Assert.StartsWith($"a tap on '{Widgets.Path(w.Hud.slotBtn!.gameObject)}' at", covered.Message);
        Assert.Contains("lands on 'PopupCanvas/PopupManageStation0", covered.Message);
    }
}
