/*
 * Rests the mouse on HUD buttons and checks when a tip appears, what it says and when it goes.
 * Rest moves the pointer and then runs game time, which the tests measure in multiples of
 * HoverTips.Delay so they follow a change of that delay. The garage is saved with Speed at level
 * 2, so the expected numbers come from the upgrade table's rows.
 */
using System.Globalization;
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Services;

namespace GarageIdle.Game.Tests.Screens;

/// <summary>Tips the mouse brings by resting on a HUD button.</summary>
public class HoverTipsTests
{
    private static GarageDriver Garage(float coins) => new(() =>
    {
        PlayerPrefsSave.Coin = coins;
        PlayerPrefsSave.numStepTutorial = 3;
        GarageWorld.SetSlotLevel(1);
        // Two upgrades bring Speed to level 2, so row 2 holds its present factor and next cost,
        // and row 3 the factor after buying. Price stays at level 0.
        for (int i = 0; i < 2; i++) PlayerPrefsSave.UpgradeLevel(0, EnumGame.TypeUpgrade.Speed);
    });

    private static HoverTips Tips => HoverTips.Instance!;

    private static void Rest(GarageDriver w, Vector2 at, double seconds)
    {
        w.Host.Input.MoveTo(at);
        w.World.Seconds(seconds);
    }

    /// <summary>
    /// Two decimals with a point in any locale: 1.5 becomes x1.50.
    /// </summary>
    private static string Factor(double v) => "x" + v.ToString("0.00", CultureInfo.InvariantCulture);

    [Fact]
    public void Resting_on_an_upgrade_shows_its_key_cost_and_effect_before_and_after_and_moving_off_hides_it()
    {
        // Short of Speed's next level (level 2) and enough for Price's first.
        const float money = 60f;
        using var w = Garage(money);
        var card = w.Hud.speedBtn!;
        var rows = RemoteDataFirebase.Instance!.dataUpgrates;
        // Guards the premise: if the table's costs change so that 60 coins no longer fall between
        // them, the test stops here and not at a puzzling text.
        Assert.True(rows[2].speed_cost > money && rows[0].price_cost <= money);
        Rest(w, GarageDriver.Centre(card), HoverTips.Delay * 0.5);
        Assert.Null(Tips.Showing);
        w.World.Seconds(HoverTips.Delay);
        Assert.Same(card.GetComponent<HoverTip>(), Tips.Showing);
        Assert.Equal("SPEED   [Z]", Tips.titleText!.text);
        string body = Tips.bodyText!.text;
        Assert.Contains($"Speed: {Factor(rows[2].speed_factor)} now, {Factor(rows[3].speed_factor)} next.", body);
        Assert.Contains($"Cost {UnitConverter.Convert(rows[2].speed_cost)} (need {UnitConverter.Convert(rows[2].speed_cost - money)} more)", body);
        // The panel lies inside the window and clear of the pointer.
        var r = Tips.panel!.GetScreenRect();
        Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= 720 && r.yMax <= 1280, $"tip at {r}");
        Assert.False(r.Contains(GarageDriver.Centre(card)));

        // Moving to another button hides the old tip at once and starts the wait afresh, so
        // nothing shows after 0.1 seconds.
        Rest(w, GarageDriver.Centre(w.Hud.priceBtn!), 0.1);
        Assert.Null(Tips.Showing);
        w.World.Seconds(HoverTips.Delay);
        Assert.Equal("PRICE   [X]", Tips.titleText.text);
        Assert.Contains("hold to keep buying", Tips.bodyText.text);
        Rest(w, new Vector2(360, 700), HoverTips.Delay * 2);
        Assert.Null(Tips.Showing);
    }

    [Fact]
    public void A_finger_never_brings_a_tip_and_the_mouse_brings_them_again_once_it_moves()
    {
        using var w = Garage(40f);
        var at = GarageDriver.Centre(w.Hud.speedBtn!);
        w.Host.Input.TouchDown(3, at);
        w.World.Seconds(HoverTips.Delay * 2);
        w.Host.Input.TouchUp(3);
        // The mouse of a touch screen rests where the finger was.
        Rest(w, at, HoverTips.Delay * 2);
        Assert.Null(Tips.Showing);
        // Six units are enough to count as the mouse moving, while the pointer still rests on the
        // same button.
        Rest(w, at + new Vector2(6, 0), HoverTips.Delay * 2);
        Assert.NotNull(Tips.Showing);
    }

    [Fact]
    public void The_settings_switch_turns_tips_off_and_the_choice_is_kept_in_settings_json()
    {
        using var w = Garage(40f);
        w.Tap(w.Hud.buttonSetting!.gameObject);
        w.World.Seconds(1.5);
        w.Tap(w.Hud.popupSetting!.gameObject, "TipsSwitch");
        Assert.False(HoverTips.Enabled);
        // Loads the settings again from the data folder, so the switch must have written the file
        // and not just changed the value in memory.
        Assert.False(GameSettings.Load(w.DataDir).hoverTips);
        // Closes the settings first. Otherwise a missing tip could be due to the popup covering
        // the button and not to the switch.
        w.Host.TapKey(KeyCode.Escape);
        Rest(w, GarageDriver.Centre(w.Hud.speedBtn!), HoverTips.Delay * 3);
        Assert.Null(Tips.Showing);
        Assert.True(w.Hud.popupSetting.imageTipsOff!.gameObject.activeSelf);
    }
}
