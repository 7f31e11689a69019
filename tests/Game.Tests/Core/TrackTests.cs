/*
 * Follows cars through their cycle: given to a station, launched when that station is full, paid
 * for a lap, parked again and moved up a row. Most tests build a world with a chosen number of
 * cars, fill a station by writing its customer counts, and then step frames until the state
 * changes. Launch and roll times are divided by the current speed factor, so expected times are
 * worked out from it. The lap pay, experience and speed rules are also checked directly with plain
 * numbers.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;

namespace GarageIdle.Game.Tests.Core;

public class TrackTests
{
    [Fact]
    public void Cars_belong_to_stations_in_blocks_and_take_the_station_models_from_the_top_down()
    {
        // 17 cars; station 0 serves 3 models, station 1 serves 2, station 2 one.
        var w = new GarageWorld(() =>
        {
            GarageWorld.UnlockStation(1, rank: 1);
            GarageWorld.UnlockStation(2);
            PlayerPrefsSave.SetStationLevel(0, 0, 2);
            // The garage has one car at slot level 0, so level 16 gives 17.
            GarageWorld.SetSlotLevel(16);
        });
        // This is 8 here: cars 0 to 7 belong to station 0, 8 to 15 to station 1, and car 16 alone
        // to station 2.
        int m = DataManager.Instance.configData.MAX_CUSTOMER_PER_STATION;
        var cars = w.Track.listCars;
        Assert.Equal(17, cars.Count);
        Assert.Equal(0, cars[m - 1].station);
        Assert.Equal(1, cars[m].station);
        Assert.Equal(new[] { 3, 2, 1, 3, 2, 1, 3, 2 }, cars.Take(m).Select(c => c.type));
        Assert.Equal(new[] { 2, 1, 2, 1 }, cars.Skip(m).Take(4).Select(c => c.type));
        Assert.Equal(1, cars[2 * m].type);
        var table = RemoteDataFirebase.Instance!.dataCars;
        // The car table has four rows per station and types count from 1, so a type 2 car of
        // station 1 reads row 1 * 4 + 2 - 1 = 5.
        foreach (var c in cars) Assert.Equal(table[c.station * 4 + c.type - 1].carIncome, c.income);
        // In a new garage every car stands in the slot with its own number.
        Assert.All(cars, c => Assert.Equal(c.carID, c.parkingID));
        Assert.Equal("17/24", w.Track.textTotalCar!.text);
        Assert.Equal("5.5", cars[5].textCarID!.text);
    }

    /// <summary>
    /// In the second row station 0 is full and station 1 is unlocked with room, so the race starts
    /// and new customers go to station 1. In the sixth, station 1 is full and station 2 is open, so
    /// they go to station 2.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool, int> Decisions => new()
    {
        // full0, full1, full2, unlocked1, unlocked2, race, G after
        { true, false, false, false, false, true, 0 },
        { true, false, false, true, false, true, 1 },
        { true, true, false, true, false, true, 2 },
        { true, true, true, true, true, true, 0 },
        { false, true, false, true, false, true, 0 },
        { false, true, false, true, true, true, 2 },
        { false, true, true, true, true, true, 0 },
        { false, false, true, true, true, true, 0 },
        { false, true, false, false, false, false, 0 }, // a locked station never starts a race
        { false, false, false, true, true, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_first_full_station_starts_the_race_and_moves_where_customers_go(bool full0, bool full1, bool full2, bool unlocked1, bool unlocked2, bool race, int g)
    {
        var w = new GarageWorld(() =>
        {
            if (unlocked1) GarageWorld.UnlockStation(1);
            if (unlocked2) GarageWorld.UnlockStation(2);
            GarageWorld.SetSlotLevel(4);
        });
        var st = w.Stations.listStations;
        bool[] full = { full0, full1, full2 };
        // Overwrites the counts the save produced: 4 of 4 is full and 1 of 4 is not. Locked
        // stations get numbers too, so a row can claim a full station that is locked.
        for (int i = 0; i < 3; i++) { st[i].numCustomerMax = 4; st[i].numCustomerWaiting = full[i] ? 4 : 1; }
        // The push station is the full one, as the rotation leaves it in play.
        w.Stations.currentStationPushCustomer = full0 ? 0 : full1 ? 1 : 2;
        w.Stations.currentStationGetCustomer = 0;
        // Called directly with no frame in between, so arriving customers cannot change the counts
        // set above.
        w.Track.DecideRace();
        Assert.Equal(race, w.Track.isStartRace);
        Assert.Equal(g, w.Stations.currentStationGetCustomer);
    }

    [Fact]
    public void A_full_station_launches_the_front_slots_half_a_second_apart_and_the_lights_go_red_after()
    {
        // Slot level 4 gives five cars, so three customers leave two cars parked.
        var w = new GarageWorld(() => GarageWorld.SetSlotLevel(4));
        var station = w.Stations.listStations[0];
        station.numCustomerMax = 3;
        station.numCustomerWaiting = 3;
        float f = GameManager.CurrentSpeedFactor();
        var launched = new Dictionary<int, float>();
        float t0 = w.Time;
        bool sawGreen = false;
        while (launched.Count < 3)
        {
            w.Host.Frame();
            // Notes the time of the first frame in which a car is no longer parked; the key check
            // keeps later frames from overwriting it.
            foreach (var car in w.Track.listCars) if (!car.isParking && !launched.ContainsKey(car.carID)) launched[car.carID] = w.Time;
            sawGreen |= LampColour(w) == new Color(0, 1, 0, 1);
            Assert.True(w.Time < t0 + 5f, "the launch took too long");
        }
        Assert.Equal(new[] { 0, 1, 2 }, launched.Keys.OrderBy(k => k));
        var times = launched.OrderBy(kv => kv.Key).Select(kv => kv.Value).ToArray();
        // The gap shrinks as speed grows: a factor of 1 gives 0.5 s and a factor of 2 gives 0.25
        // s. The margin of 0.02 s covers the frame in which a launch is seen.
        for (int j = 1; j < 3; j++) Assert.InRange(times[j] - times[j - 1], 0.5f / f - 0.02f, 0.5f / f + 0.02f);
        Assert.True(sawGreen);
        // A launched car gives up its slot number and carries the racing marker instead.
        Assert.All(w.Track.listCars.Where(c => c.carID < 3), c => Assert.Equal(CarController.Racing, c.parkingID));
        Assert.Equal(2, w.Track.numCarParking);

        w.Until(() => !w.Track.isStartRace, 2, "the launch to end");
        float end = w.Time;
        w.Until(() => LampColour(w) == new Color(1, 0, 0, 1), 2, "the lights to turn red");
        // The lights keep green for half a second after the last launch step, so the wait is
        // measured from the end of the race start, not from the last car.
        Assert.InRange(w.Time - end, 0.5f - 0.02f, 0.5f + 0.04f);
    }

    [Fact]
    public void A_speed_level_bought_during_a_launch_shortens_the_wait_before_the_next_car()
    {
        var w = new GarageWorld(() => GarageWorld.SetSlotLevel(4));
        var station = w.Stations.listStations[0];
        station.numCustomerMax = 3;
        station.numCustomerWaiting = 3;
        float slow = GameManager.CurrentSpeedFactor();
        var launched = new Dictionary<int, float>();
        while (launched.Count < 3)
        {
            w.Host.Frame();
            foreach (var car in w.Track.listCars) if (!car.isParking && !launched.ContainsKey(car.carID)) launched[car.carID] = w.Time;
            // Bought while the first car waits for its gap, after the launch began.
            if (launched.Count == 0 && w.Track.isStartRace && GameManager.CurrentSpeedFactor() == slow)
                Progress.Current.SetUpgradeLevel(0, EnumGame.TypeUpgrade.Speed, 60);
            Assert.True(w.Time < 5f, "the launch took too long");
        }
        float fast = GameManager.CurrentSpeedFactor();
        // Guards the check below: unless the factor grows clearly, the old and new gaps could both
        // fit the margin.
        Assert.True(fast > slow * 1.5f);
        var times = launched.OrderBy(kv => kv.Key).Select(kv => kv.Value).ToArray();
        for (int j = 1; j < 3; j++) Assert.InRange(times[j] - times[j - 1], 0.5f / fast - 0.02f, 0.5f / fast + 0.02f);
    }

    private static Color LampColour(GarageWorld w) => w.Track.listTrafficLight[0].GetComponent<MeshRenderer>()!.sharedMaterial!.color;

    [Fact]
    public void With_fewer_cars_than_customers_the_rest_wait_and_the_push_station_moves_on()
    {
        // Slot level 1 gives two cars for six customers, and station 1 is unlocked so that the
        // push station has somewhere to move.
        var w = new GarageWorld(() => { GarageWorld.UnlockStation(1); GarageWorld.SetSlotLevel(1); });
        var station = w.Stations.listStations[0];
        station.numCustomerMax = 6;
        station.numCustomerWaiting = 6;
        // One frame lets the launch begin; otherwise the wait below could see no race yet and
        // return at once.
        w.Host.Frame();
        w.Until(() => !w.Track.isStartRace, 3, "the launch to end");
        Assert.Equal(2, w.Track.totalCustomer);
        // Two of the six are driven off, leaving four. More may have walked in meanwhile, so this
        // is a lower bound.
        Assert.True(station.numCustomerWaiting >= 4);
        Assert.Equal(1, w.Stations.currentStationPushCustomer);
        Assert.All(w.Track.listCars, c => Assert.False(c.isParking));
    }

    /// <summary>
    /// The two incomes are added first, then multiplied: (5 + 2.5) * 2 * 2 * 3 = 90. The comparison
    /// is exact, so reordering the arithmetic can fail the last row through rounding alone.
    /// </summary>
    [Theory]
    [InlineData(5f, 2.5f, 1f, 1f, 1f, 7.5f)]
    [InlineData(5f, 2.5f, 2f, 2f, 3f, 90f)]
    [InlineData(0.1f, 0.2f, 3f, 1f, 1f, 0.90000004f)] // single precision, in this order
    public void A_lap_pays_car_and_station_income_times_price_and_boosters(float car, float station, float price, float coin, float item, float expected)
    {
        Assert.Equal(expected, Progress.LapMoney(car, station, price, coin, item));
    }

    /// <summary>
    /// The buff is a percentage on top of the booster: 2 * (1 + 20 / 100) = 2.4.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(2f, 20f, 2.4f)]
    public void A_lap_gives_one_experience_times_the_booster_and_the_buff(float booster, float buff, float expected)
    {
        Assert.Equal(expected, Progress.LapExperience(booster, buff), 5);
    }

    [Fact]
    public void A_finished_lap_pays_money_and_experience_then_the_car_parks_and_a_customer_walks_home()
    {
        var w = new GarageWorld();
        var car = w.Track.listCars[0];
        float money = PlayerPrefsSave.Coin, exp = PlayerPrefsSave.EXP;
        // Worked out before the launch from the incomes in force now, with both boosters at 1, so
        // the payment can be compared exactly.
        float pay = Progress.LapMoney(car.income, (float)w.Hud.popupManageStations[0].GetTotalIncomePerSec(), w.Session.incomeMultiple, 1f, 1f);
        var station = w.Stations.listStations[0];
        // Filling the station is what triggers the launch; no customer has to walk in first.
        station.numCustomerWaiting = station.numCustomerMax;
        w.Until(() => !car.isParking, 3, "the launch");
        float launched = w.Time;
        w.Until(() => PlayerPrefsSave.Coin != money, 30, "the lap to finish");
        // The window is wide because boosts shorten a lap and the finish is noticed through the
        // change in coins.
        Assert.InRange(w.Time - launched, car.timePerRace * 0.6f, car.timePerRace * 1.1f + 0.5f);
        Assert.Equal(money + pay, PlayerPrefsSave.Coin);
        Assert.Equal(exp + Progress.LapExperience(1f, w.Session.expBuff), PlayerPrefsSave.EXP);
        Assert.Equal(1, GarageStats.For(w.Runtime).lapsFinished);
        // The slot is reserved as soon as the lap pays, while the car is still on its way to it.
        // In this list true means taken, the reverse of the customers' point list.
        Assert.Equal(0, car.parkingID);
        Assert.True(w.Track.listParkingStatus[0]);
        // Counted after the payment but before the car has parked, so the difference below shows
        // that parking adds exactly one returning customer.
        int alive = w.Customers.listCustomers.Count(c => c.isReturn);
        w.Until(() => car.isParking, 10, "the car to park");
        Assert.True(Vector3.Distance(w.Track.listParkingPos[0].position, car.transform.position) < 1e-3f);
        Assert.Equal(1, w.Customers.listCustomers.Count(c => c.isReturn) - alive);
    }

    [Fact]
    public void A_parked_car_moves_up_a_row_when_the_slot_ahead_frees()
    {
        // A slot level equal to the column count gives one car more than a row holds, so that car
        // stands alone in the second row, right behind slot 0.
        var w = new GarageWorld(() => GarageWorld.SetSlotLevel(GarageIdle.Game.Presentation.GarageLayout.TotalColumn));
        int cols = DataManager.Instance.configData.TOTAL_COLUMN;
        var behind = w.Track.listCars[cols];
        var front = w.Track.listCars[0];
        // The front car leaves for a lap (its slot is free while it races).
        w.Track.listParkingStatus[0] = false;
        // Slot status, marker and parked flag are set together to imitate a launch; the car behind
        // moves up only if the slot ahead reads as free.
        front.parkingID = CarController.Racing;
        front.isParking = false;
        w.Host.Frame();
        Assert.Equal(0, behind.parkingID);
        Assert.True(w.Track.listParkingStatus[0]);
        Assert.False(w.Track.listParkingStatus[cols]);
        Assert.True(behind.isParking); // it can be launched while it rolls
        // The roll takes half a second divided by the speed factor, plus a small allowance for
        // frames.
        w.Seconds(0.5f / GameManager.CurrentSpeedFactor() + 0.05f);
        Assert.True(Vector3.Distance(w.Track.listParkingPos[0].position, behind.transform.position) < 1e-3f);
        Assert.Equal(cols, CarController.GetParkingReadyID()); // a car back from a lap now takes the slot behind
    }

    [Fact]
    public void A_speed_pad_boosts_a_racing_car_for_half_a_second()
    {
        var w = new GarageWorld();
        var car = w.Track.listCars[0];
        var station = w.Stations.listStations[0];
        station.numCustomerWaiting = station.numCustomerMax;
        w.Until(() => car.isBoostSpeed, 30, "the car to reach a pad");
        Assert.Equal(CarController.PadBoost, car.boostSpeed);
        Assert.True(car.trail_boost_speed!.activeSelf);
        float t = w.Time;
        w.Until(() => !car.isBoostSpeed, 2, "the boost to end");
        // The boost is seen to start and end on frame boundaries, so half a second is checked with
        // room on both sides.
        Assert.InRange(w.Time - t, 0.4f, 0.62f);
        Assert.Equal(1f, car.boostSpeed);
        Assert.False(car.trail_boost_speed.activeSelf);
    }

    /// <summary>
    /// The columns are pad, tap, booster and the resulting factor, which is the largest of the
    /// three. A booster of 0 means none is active, and the resting value of 1 for pad and tap keeps
    /// the factor from dropping below 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(1.5f, 1f, 0f, 1.5f)]
    [InlineData(1f, 1.5f, 2f, 2f)] // a tap during the x2 speed booster still gives 2, not 3
    [InlineData(1.5f, 1.5f, 1f, 1.5f)]
    public void Boosts_are_alternatives_never_a_product(float pad, float tap, float booster, float factor)
    {
        var w = new GarageWorld();
        var car = w.Track.listCars[0];
        car.boostSpeed = pad;
        w.Session.speedBoostTap = tap;
        w.Session.speedBooster = booster;
        // A buff of 10 is ten percent, the 1.1 in both checks.
        w.Session.speedBuff = 10f;
        Assert.Equal(factor * w.Session.speedBase * 1.1f, car.SpeedScale, 4);
        // Customers take no part in the pad boost: with pad 1.5, tap 1 and no booster the car runs
        // at 1.5 and customers at 1, before base speed and buff.
        Assert.Equal(MathF.Max(tap, booster) * w.Session.speedBase * 1.1f, w.Session.CustomerSpeedScale, 4);
    }
}
