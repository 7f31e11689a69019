/*
 * Checks how customers are released in waves, queue for a station, walk in, and go home after a
 * car has parked. Each test opens a fresh GarageWorld and calls the customer manager directly
 * instead of waiting for the game to do so, then steps frames and reads the shared customer list.
 * That list holds customers who are queuing as well as those leaving, and may not be empty at the
 * start, so counts are taken relative to a value read beforehand.
 */
using System.Numerics;
using GarageIdle.Game.Core;

namespace GarageIdle.Game.Tests.Core;

public class CustomerTests
{
    [Fact]
    public void Customers_walk_at_the_saved_speed_level_from_the_first_wave_on()
    {
        var w = new GarageWorld(() => Prefs.SetInt("level0Speed", 10));
        // Guards the test itself: with a base speed of 1 the comparison below could pass without
        // the saved level having had any effect.
        Assert.NotEqual(1f, w.Session.speedBase);
        w.Customers.GenerateNewCustomerWave(5);
        w.Seconds(3);
        Assert.NotEmpty(w.Customers.listCustomers);
        Assert.All(w.Customers.listCustomers, c => Assert.Equal(w.Session.speedBase, c.AnimationSpeed));
    }

    [Fact]
    public void A_released_wave_puts_one_customer_on_the_start_point_every_0_3_s()
    {
        var w = new GarageWorld();
        var start = w.Customers.posCustomerStart!.position;
        int before = w.Customers.listCustomers.Count;
        float t0 = w.Time;
        var seen = new List<float>();
        w.Customers.GenerateNewCustomerWave(5);
        seen.Add(w.Time); // the first one appears at once
        Assert.Equal(start, w.Customers.listCustomers[^1].transform.position);
        while (seen.Count < 5)
        {
            // Counted again before each frame, so a release is noticed in the very frame in which
            // it happens.
            int n = w.Customers.listCustomers.Count;
            w.Host.Frame();
            if (w.Customers.listCustomers.Count > n) seen.Add(w.Time);
            Assert.True(w.Time < t0 + 2f, "the wave took too long");
        }
        // A release can only happen on a frame, so it may come up to one step late but not early;
        // 1e-3 absorbs rounding. The fifth customer (k = 4) is due between 1.199 s and 1.201 s
        // plus one step.
        for (int k = 0; k < 5; k++) Assert.InRange(seen[k] - t0, 0.3f * k - 1e-3f, 0.3f * k + w.Host.StepSeconds + 1e-3f);
        Assert.Equal(before + 5, w.Customers.listCustomers.Count);
    }

    [Fact]
    public void Overlapping_waves_each_release_their_own_count_and_a_later_wave_runs_again()
    {
        var w = new GarageWorld();
        var cm = w.Customers;
        int before = cm.listCustomers.Count;
        cm.GenerateNewCustomerWave(3);
        w.Host.RunSeconds(0.35);
        // Releases fall at 0, 0.3 and 0.6 s, so two customers are out after 0.35 s.
        Assert.Equal(before + 2, cm.listCustomers.Count);
        cm.GenerateNewCustomerWave(3); // the first wave still has one to release
        // The new wave releases its first customer at once, making three. The old wave's last
        // follows at about 0.6 s and the new wave's other two at about 0.65 s and 0.95 s, making
        // six.
        Assert.Equal(before + 3, cm.listCustomers.Count);
        w.Host.RunSeconds(1.2);
        Assert.Equal(before + 6, cm.listCustomers.Count);
        // Both waves have run dry by now, so this checks that releasing starts again from idle.
        cm.GenerateNewCustomerWave(2);
        w.Host.RunSeconds(1.2);
        Assert.Equal(before + 8, cm.listCustomers.Count);
    }

    [Fact]
    public void The_head_of_the_queue_waits_for_room_and_walks_in_the_frame_after_a_customer_leaves_the_station()
    {
        var w = new GarageWorld();
        var station = w.Stations.listStations[0];
        // Hold the launch so the station stays full and the first customer reaches the head.
        w.Track.isStartRace = true;
        w.Until(() => station.IsFull, 30, "station 0 to fill");
        var cm = w.Customers;
        // Waiting points are ordered from the back of the queue to the front, so the last index is
        // the place next to go in.
        int head = cm.listWaitingPoint.Count - 1;
        cm.GenerateNewCustomerWave(1);
        w.Until(() => cm.listCustomers.Any(c => !c.isReturn && c.currentPoint == head && !c.isGetInStation), 30, "a customer at the head");
        var waiting = cm.listCustomers.First(c => c.currentPoint == head && !c.isGetInStation);
        w.Seconds(1);
        Assert.False(waiting.isGetInStation);
        Assert.True(station.IsFull);
        // False means that the point is taken; it turns true again once the customer sets off for
        // the station.
        Assert.False(cm.listPointReadyStatus[head]);

        station.numCustomerWaiting--; // a car took a customer
        w.Host.Frame();
        Assert.True(waiting.isGetInStation);
        // Full again although the customer is still walking: the place is counted when he sets
        // off, not when he arrives, so nobody else can claim it meanwhile.
        Assert.True(station.IsFull);
        Assert.True(cm.listPointReadyStatus[head]);
        w.Until(() => !waiting.gameObject.activeSelf, 5, "the customer to walk in");
        Assert.DoesNotContain(waiting, cm.listCustomers);
    }

    [Fact]
    public void During_the_tap_boost_every_walk_plays_one_and_a_half_times_as_fast()
    {
        // One customer walking the queue; a second, leaving, is made during the boost.
        var w = new GarageWorld(() => PlayerPrefsSave.numStepTutorial = 1);
        // The tap boost alone: the locked tunnel buff's value in force is taken out.
        w.Session.speedBuff = 0f;
        w.Seconds(0.5);
        w.Host.Click(w.ScreenOf(new Vector3(0, 0, -16f)));
        float boosted = GameManager.TapBoost * w.Session.speedBase;
        // Made after the tap, so this walk has to pick up the boosted speed when it is created
        // rather than through the tap's change to running walks.
        w.Customers.InitCustomerReturn();
        int checkedWalks = 0;
        for (int f = 0; f < 50; f++)
        {
            w.Host.Frame();
            // Every walk eases to the scale within 0.1 s; one that has run longer (in tween time) must be at it.
            if (f < 7) continue; // the tap eases every walk to the new scale over 0.1 s
            foreach (var t in w.Session.listTweener.Where(t => t.elapsed > 0.16f)) { Assert.Equal(boosted, t.timeScale, 3); checkedWalks++; }
        }
        // Keeps the loop from passing on an empty filter. Frames 7 to 49 are 43 checked frames, so
        // more than 40 checks means roughly one settled walk in each.
        Assert.True(checkedWalks > 40);
        Assert.Contains(w.Customers.listCustomers, c => c.isReturn);
        w.Until(() => !w.Session.isSpeedTap, 1, "the boost to end");
        // Gives the walks time to ease back to the base speed before they are compared.
        w.Seconds(0.2);
        Assert.All(w.Session.listTweener.Where(t => t.elapsed > 0.16f), t => Assert.Equal(w.Session.speedBase, t.timeScale, 3));
    }

    [Fact]
    public void A_parked_car_sends_one_customer_home_along_the_return_path()
    {
        var w = new GarageWorld();
        int alive = w.Customers.listCustomers.Count;
        w.Customers.InitCustomerReturn();
        var leaving = w.Customers.listCustomers[^1];
        Assert.Equal(alive + 1, w.Customers.listCustomers.Count);
        Assert.True(leaving.isReturn);
        Assert.Equal(w.Customers.listReturnPoint[0].position, leaving.transform.position);
        w.Until(() => !leaving.gameObject.activeSelf, 20, "the customer to leave");
        Assert.DoesNotContain(leaving, w.Customers.listCustomers);
        // The customer's object is not destroyed: it is switched off, taken out of the customer
        // list and stays in the pool's list.
        Assert.Contains(leaving.gameObject, PoolObjectManager.Instance.listPoolObject);
    }
}
