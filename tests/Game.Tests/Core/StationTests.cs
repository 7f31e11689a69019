/*
 * Checks how saved ranks and upgrade levels turn into a station's places, car models and looks,
 * and how a click opens its screen. The save is written before the world is built, and the same
 * numbers are then read from the station, its popup and the first car, which have to agree. Two of
 * the tests also change state in a running world to see what follows it.
 */
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests.Core;

public class StationTests
{
    /// <summary>
    /// The columns are the four levels, the rank, the places and the fill mark. At rank 0 the
    /// places are half the sum of the levels, rounded down: 4 after the free lift gives 2, 7 gives
    /// 3 and 16 gives 8.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, 0, 2, 0f)]    // the free first level lifts every row to 1
    [InlineData(new[] { 2, 2, 2, 1 }, 0, 3, 0.5f)]  // seven levels: three places and a half mark
    [InlineData(new[] { 4, 4, 4, 4 }, 0, 8, 1f)]
    [InlineData(new[] { 0, 0, 0, 0 }, 2, 8, 0.5f)]  // after a reset only the first row is lifted, and the station holds eight
    public void Capacity_follows_the_four_upgrade_levels(int[] levels, int rank, int capacity, float fill)
    {
        var w = new GarageWorld(() =>
        {
            PlayerPrefsSave.SetStationLevel(0, 0, rank);
            for (int e = 0; e < 4; e++)
                for (int l = 0; l < levels[e]; l++) PlayerPrefsSave.UpLevelStation(0, e, 0);
        });
        Assert.Equal(capacity, w.Hud.popupManageStations[0].currentGuestSlot);
        Assert.Equal(capacity, w.Stations.listStations[0].numCustomerMax);
        // Integer division: with 3 places, 1 customer is waiting at the start.
        Assert.Equal(capacity / 2, w.Stations.listStations[0].numCustomerWaiting);
        Assert.Equal(fill, w.Hud.popupManageStations[0].FillAmount);
    }

    /// <summary>
    /// The models served are rank + 1, capped at 4, so rank 2 gives 3 and rank 7 still gives 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    [InlineData(7, 4)]
    public void A_station_serves_one_car_model_more_per_rank_up_to_four(int rank, int models)
    {
        var w = new GarageWorld(() => PlayerPrefsSave.SetStationLevel(0, 0, rank));
        var station = w.Stations.listStations[0];
        Assert.Equal(models, station.numCarUnlocked);
        // Models count from 1 and the meshes from 0, hence the minus one. The building must use
        // that very mesh object, not an equal one.
        Assert.Same(station.listStationMesh[models - 1], station.building!.GetComponent<GarageIdle.Engine.MeshFilter>()!.sharedMesh);
        // The first car takes the highest model its station serves.
        Assert.Equal(models, w.Track.listCars[0].type);
    }

    [Fact]
    public void Locked_stations_show_the_locked_look_and_no_label_or_arrow_even_when_affordable()
    {
        // With this much money an upgrade is affordable everywhere, so a hidden arrow can only
        // come from the lock.
        var w = new GarageWorld(() => PlayerPrefsSave.Coin = 1e9f);
        w.Seconds(0.2);
        for (int i = 0; i < 3; i++)
        {
            var s = w.Stations.listStations[i];
            bool unlocked = i == 0;
            Assert.Equal(unlocked, s.building!.gameObject.activeSelf);
            Assert.Equal(!unlocked, s.stationLocked!.activeSelf);
            Assert.Equal(unlocked, s.textCustomer!.gameObject.activeSelf);
            Assert.Equal(unlocked, s.arrowObject!.activeSelf); // station 0 can afford an upgrade, the locked ones show nothing
        }
        Assert.Equal($"{w.Stations.listStations[0].numCustomerWaiting}/{w.Stations.listStations[0].numCustomerMax}", w.Stations.listStations[0].textCustomer!.text);
        PlayerPrefsSave.SetStationUnlock(0, 1); // the save says so before the station's look is redrawn: the arrow follows the save
        w.Seconds(0.1);
        Assert.True(w.Stations.listStations[1].arrowObject!.activeSelf);
        Assert.False(w.Stations.listStations[2].arrowObject!.activeSelf);
    }

    [Fact]
    public void Clicking_a_station_opens_its_screen_once_until_it_is_closed()
    {
        var w = new GarageWorld(() => GarageWorld.UnlockStation(1));
        // Aims off the building's origin, 2 up and 3.1 towards negative z; the world point is then
        // turned into a screen position for the click.
        var building = w.Stations.listStations[1].building!.transform.position + new System.Numerics.Vector3(0, 2f, -3.1f);
        w.Host.Click(w.ScreenOf(building));
        Assert.True(w.Hud.openingManageStationPopup);
        Assert.True(w.Hud.popupManageStations[1].gameObject.activeSelf);
        Assert.Equal(1, w.Stations.currentStation);

        // This hides the screen object directly and plays no time before the next click, so the
        // second station's click meets the opening state left by the first.
        w.Hud.popupManageStations[1].gameObject.SetActive(false);
        w.Host.Click(w.ScreenOf(w.Stations.listStations[0].building!.transform.position + new System.Numerics.Vector3(0, 2f, -3.1f)));
        Assert.False(w.Hud.popupManageStations[0].gameObject.activeSelf); // a screen is still counted as opening
        Assert.Equal(1, w.Stations.currentStation);
    }
}
