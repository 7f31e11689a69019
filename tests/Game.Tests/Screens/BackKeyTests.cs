/*
 * Presses Escape through the host's input and checks what it closes. An open station screen goes
 * away and no quit is requested, while the level-up popup stays. Each test builds its own
 * GarageDriver and disposes it at the end.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests.Screens;

public class BackKeyTests
{
    [Fact]
    public void Esc_closes_the_open_station_screen_through_its_close_button_and_nothing_else()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Coin = 1000f);
        var screen = w.OpenStation(0).gameObject;

        w.Host.TapKey(KeyCode.Escape);

        Assert.False(screen.activeSelf);
        Assert.False(w.Host.Runtime.Application.QuitRequested);
        // With nothing open the key does nothing at all.
        w.Host.TapKey(KeyCode.Escape);
        Assert.False(w.Host.Runtime.Application.QuitRequested);
        // Looks at each station screen, so a second press that opened another one would be caught.
        Assert.All(w.Hud.popupManageStations, s => Assert.False(s.gameObject.activeSelf));
    }

    [Fact]
    public void Esc_leaves_the_level_up_popup_open_because_it_must_be_claimed()
    {
        using var w = new GarageDriver();
        w.FillBar();
        w.OpenLevelUp();
        w.Host.TapKey(KeyCode.Escape);
        Assert.True(w.Hud.popupLevelUp!.activeSelf);
    }
}
