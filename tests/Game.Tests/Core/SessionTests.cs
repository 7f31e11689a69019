/*
 * Runs the game without a window and checks how a session opens, when customer waves arrive, how
 * large they are, and how taps and the saved map change the speed. A callback given to the world
 * writes the save first, so the session starts from those values; the tests then advance frames or
 * seconds and read the live state. Timing checks allow a small margin because state is seen once
 * per frame.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Tests.Core;

public class SessionTests
{
    [Theory]
    [InlineData(0, 2, 1)]  // a fresh station 0: four rows at level 1, two places, one customer in the queue
    [InlineData(1, 8, 4)]  // after a reset the station holds eight: four placed on points 15, 18, 21, 24
    public void The_garage_opens_laid_out_with_station_0_half_full_and_the_first_wave_in_the_queue(int rank, int capacity, int firstWave)
    {
        var w = new GarageWorld(() => PlayerPrefsSave.SetStationLevel(0, 0, rank));
        Assert.True(PoolObjectManager.HasInstance);
        Assert.Equal(3, w.Stations.listStations.Count);
        Assert.Equal(3, w.Stations.totalStationUnlock);
        var s0 = w.Stations.listStations[0];
        Assert.Equal(capacity, s0.numCustomerMax);
        Assert.Equal(capacity / 2, s0.numCustomerWaiting);
        Assert.True(s0.isUnlock);
        Assert.False(w.Stations.listStations[1].isUnlock);
        Assert.Equal(0, w.Stations.listStations[1].numCustomerWaiting);

        // Placed on 15, 18, 21 …, each has taken its first step in the first frame, and only those steps hold points.
        Assert.Equal(firstWave, w.Customers.listCustomers.Count);
        // Both lists are compared in ascending order, since customers need not be listed by
        // position. A first wave of 4 must stand on points 16, 19, 22 and 25, one past where each
        // was placed.
        var points = w.Customers.listCustomers.Select(c => c.currentPoint).OrderBy(p => p).ToArray();
        Assert.Equal(Enumerable.Range(0, firstWave).Select(k => 16 + 3 * k), points);
        // A true status means the point is free, so the occupied ones are those holding false.
        var occupied = w.Customers.listPointReadyStatus.Select((free, i) => (free, i)).Where(x => !x.free).Select(x => x.i);
        Assert.Equal(points, occupied);

        Assert.Equal(1, w.Track.totalCar);
        Assert.True(w.Track.listCars[0].isParking);
        Assert.Equal(GameManager.CurrentSpeedFactor(), w.Session.speedBase);
        Assert.Equal(GameManager.CurrentPriceFactor(), w.Session.incomeMultiple);
        // The camera takes the map's camera point; fitting it to the window only slides it along its own up axis.
        var cam = Camera.main!.transform;
        var point = DataManager.Instance.CurrentMapData.cameraPos!.transform;
        // For unit quaternions a dot product near 1 means the same rotation.
        Assert.True(Quaternion.Dot(cam.rotation, point.rotation) > 0.99999f);
        var shift = cam.position - point.position;
        // A shift of almost zero has no usable direction, so it passes on length before the
        // normalised comparison is reached. The absolute value accepts a slide either up or down.
        Assert.True(shift.Length() < 1e-3f || MathF.Abs(Vector3.Dot(Vector3.Normalize(shift), cam.up)) > 0.9999f);
    }

    /// <summary>
    /// The columns are customers waiting, cars, smallest wave and largest wave. The last two rows
    /// hit the limit of 25 in the queue: 24 waiting leave room for 1, and 20 waiting leave room for
    /// 5 even with 12 cars.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1, 3)]
    [InlineData(0, 10, 7, 12)]
    [InlineData(24, 3, 1, 1)]
    [InlineData(20, 12, 5, 5)]
    public void A_wave_holds_a_random_number_near_the_car_count_but_never_overfills_the_queue(int waiting, int cars, int min, int max)
    {
        _ = new HeadlessHost();
        var seen = new HashSet<int>();
        // The size is random, so it is drawn 400 times to make missing one of at most six values
        // very unlikely. Comparing the whole set then proves both that no size falls outside the
        // range and that each one inside it occurs.
        for (int i = 0; i < 400; i++) seen.Add(GameManager.WaveSize(waiting, cars));
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.OrderBy(x => x));
    }

    [Fact]
    public void The_wave_timer_fires_after_seven_seconds_and_holds_while_the_queue_is_full()
    {
        var w = new GarageWorld();
        float last = 0f;
        int made = w.Customers.listCustomers.Count;
        // The timer only counts up between waves, so a value below the one from the previous check
        // marks the reset. The last value has to be updated after the comparison, or the drop
        // would never show.
        w.Until(() => { bool reset = w.Session.timeSpawn < last; last = w.Session.timeSpawn; return reset; }, 8, "the first released wave");
        Assert.InRange(w.Time, GameManager.WaveInterval, GameManager.WaveInterval + 0.05f);
        Assert.True(w.Customers.listCustomers.Count(c => c.transform.position == w.Customers.posCustomerStart!.position) >= 1);

        // 25 occupied points: the timer neither grows nor resets.
        var status = w.Customers.listPointReadyStatus;
        var taken = new List<int>();
        // Takes free points only and remembers them, so that giving them back later does not free
        // a point a customer stands on. Point 0 is left alone.
        for (int i = 1; i < status.Count && taken.Count < 25; i++) if (status[i]) { status[i] = false; taken.Add(i); }
        // The held value is read after a second with the queue full, then must be exactly the same
        // ten seconds later.
        w.Seconds(1);
        float held = w.Session.timeSpawn;
        w.Seconds(10);
        Assert.Equal(held, w.Session.timeSpawn);
        foreach (var i in taken) status[i] = true;
        w.Seconds(0.5);
        // The timer goes on from the held value rather than from zero: half a second of play adds
        // about 0.5.
        Assert.InRange(w.Session.timeSpawn, held + 0.45f, held + 0.55f);
    }

    // The middle of the screen: open garage, clear of the HUD along the top and bottom edges.
    private static Vector2 PlayArea(GarageWorld w) => new(w.Host.Runtime.Screen.width * 0.5f, w.Host.Runtime.Screen.height * 0.5f);

    private static GarageIdle.Game.Presentation.TrackShape TrackShape() => GarageIdle.Game.Presentation.TrackShape.For(0);

    [Fact]
    public void Taps_every_0_9_s_keep_the_boost_and_it_ends_a_second_after_the_last()
    {
        // Tutorial step 1 is needed here, because at step 0 a tap is ignored.
        var w = new GarageWorld(() => PlayerPrefsSave.numStepTutorial = 1);
        var tap = PlayArea(w);
        for (int i = 0; i < 5; i++)
        {
            w.Host.Click(tap);
            Assert.Equal(GameManager.TapBoost, w.Session.speedBoostTap);
            // The click's two frames and these 52 make 54, which is 0.9 s at 60 frames a second.
            // The boost is checked in each of them, so a gap of a single frame between taps fails.
            for (int f = 0; f < 52; f++) { w.Host.Frame(); Assert.Equal(GameManager.TapBoost, w.Session.speedBoostTap); }
        }
        w.Host.Click(tap);
        float last = w.Time - w.Host.StepSeconds; // pressed in the first of the click's two frames
        w.Until(() => w.Session.speedBoostTap == 1f, 3, "the boost to end");
        // The end may be noticed up to two frames late; the last term absorbs rounding in the
        // clock.
        Assert.InRange(w.Time - last, 1f, 1f + 2 * w.Host.StepSeconds + 1e-4f);
        Assert.False(w.Session.isSpeedTap);
        Assert.Equal(2, PlayerPrefsSave.numStepTutorial);
        Assert.True(PlayerPrefsSave.FirstTapToSpeedup);
    }

    [Fact]
    public void Before_the_tap_hint_a_tap_does_nothing()
    {
        var w = new GarageWorld();
        w.Host.Click(PlayArea(w));
        Assert.Equal(1f, w.Session.speedBoostTap);
        Assert.False(w.Session.isSpeedTap);
        Assert.Equal(0, PlayerPrefsSave.numStepTutorial);
        Assert.False(PlayerPrefsSave.FirstTapToSpeedup);
    }

    [Fact]
    public void A_session_on_map_2_reads_its_speed_factor_from_that_maps_rows()
    {
        var w = new GarageWorld(() =>
        {
            PlayerPrefsSave.currentMap = 2;
            for (int i = 0; i < 5; i++) PlayerPrefsSave.UpgradeLevel(2, EnumGame.TypeUpgrade.Speed);
        });
        // The table holds the maps in consecutive blocks of equal length. Five upgrades from level
        // 0 give level 5, so map 2 reads the sixth row of the third block.
        var row = RemoteDataFirebase.Instance!.dataUpgrates[5 + 2 * DataManager.Instance.configData.TOTAL_UPGRADE_MAIN_PER_MAP];
        Assert.Equal(row.speed_factor, w.Session.speedBase);
        Assert.Equal(2, PlayerPrefsSave.currentMap);
    }
}
