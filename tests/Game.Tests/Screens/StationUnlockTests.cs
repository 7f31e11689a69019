using GarageIdle.Game.Core;
using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Tests.Screens;

public class StationUnlockTests
{
    [Theory]
    [InlineData(0, 1, 1, "Scene2.1")]
    [InlineData(1, 1, 1, "Scene5.1")]
    [InlineData(1, 2, 1, "Scene6.1")]
    [InlineData(0, 0, 3, "Scene1.3")]   // the reset of a rank-1 station repairs its third car model
    public void Car_fixing_scenes_are_numbered_by_map_and_station_and_model(int map, int station, int model, string name)
    {
        Assert.Equal(name, SimulationTrip.SceneName(map, station, model));
    }

    /// <summary>A garage one level below station 1's unlock level, whose player claims the level-up by taps.</summary>
    private static GarageDriver ClaimTheUnlockLevel()
    {
        var w = new GarageDriver(() => PlayerPrefsSave.Level = 3); // map 0 opens station 1 at level 4
        w.FillBar();
        w.OpenLevelUp();
        w.ClaimLevelUp();
        Assert.True(w.Hud.PopupNewStation!.activeSelf, "claiming the unlock level announces the station");
        return w;
    }

    [Fact]
    public void The_announcement_reveals_its_car_in_about_four_seconds()
    {
        using var w = ClaimTheUnlockLevel();
        var popup = w.Hud.PopupNewStation!.GetComponent<PopupNewStation>()!.display!;
        var cover = popup.ImageCarHiden!;
        var mask = popup.ImageQuestMask!;
        (double at, float coverMin, float coverMax, bool question)[] steps =
        {
            (0.4, 1f, 1f, true),     // half a second of stillness
            (1.0, 0.4f, 0.6f, true), // the cover empties over a second
            (1.6, 0f, 0f, true),
            (2.9, 0f, 0f, true),     // the question mark's punch ends at about 3 s
            (3.2, 0f, 0f, false),
        };
        double elapsed = 0;
        foreach (var (at, lo, hi, question) in steps)
        {
            w.World.Seconds(at - elapsed);
            elapsed = at;
            Assert.InRange(cover.fillAmount, lo, hi);
            Assert.Equal(question, mask.activeSelf);
        }
        w.World.Seconds(0.3); // a second after the question mark's punch began, the car's punch runs
        Assert.NotEqual(1f, popup.ImageCar!.transform.localScale.X);
        w.World.Seconds(0.8); // and the whole reveal is over at about 4 s

        Assert.Equal(1f, popup.ImageCar.transform.localScale.X, 3);
    }

    [Fact]
    public void The_announcements_go_button_opens_the_stations_first_car()
    {
        using var w = ClaimTheUnlockLevel();
        w.World.Seconds(0.5);
        w.Tap(w.Hud.PopupNewStation!, "Go");
        w.World.Seconds(0.1);
        Assert.Equal("Scene2.1", GarageIdle.Engine.SceneManager.GetActiveScene().name);
        Assert.Contains("station_new_click", w.Events());
    }
}
