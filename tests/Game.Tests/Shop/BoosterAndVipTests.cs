/*
 * Checks the timed coin boosters and the membership offer in a running garage. The booster tests
 * seed owned seconds in the save, let the bar tick in game time, and compare the stored remaining
 * time with the icons and the session's coin multiplier. The membership tests vary how long the
 * player was away and whether he is a member, then look at which popup, button and decoration the
 * garage shows. Both depend on the save being written in the driver's callback, before the garage
 * starts and reads it.
 */
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Tests.Screens;

namespace GarageIdle.Game.Tests.Shop;

public class BoosterAndVipTests
{
    private static UIController Ui => UIController.Instance!;

    /// <summary>
    /// Gives null when no icon in the bar has that multiplier, which is how a test sees that a
    /// booster has run out.
    /// </summary>
    private static ItemBoosterUsingController? Icon(float multiplier) =>
        Ui.listBoosterUsing.FirstOrDefault(i => i.itemBooster!.multiplier == multiplier);

    /// <summary>
    /// Adds to what is owned and does not overwrite it: two calls with 300 seconds leave a total of
    /// 600.
    /// </summary>
    private static void Own(float multiplier, int seconds) => PlayerPrefsSave.SetTotalItemBooster(EnumShop.Booster, multiplier, seconds);

    // The table's boosters are ×2, ×3 and ×5; the ×4 row makes the strongest-booster case of the bar's rules.
    private static void WithFour() => Ui.dataBoosters.Add(new ItemBooster { id = 9, multiplier = 4, duration = 50, price = 1 });

    [Fact]
    public void Only_the_strongest_booster_runs_and_the_next_takes_over_with_its_time_kept()
    {
        using var w = new GarageDriver(() => { Own(2, 100); Own(4, 50); });
        // The row has to exist before the bar is started again on the next line, or the owned ×4
        // seconds would have no booster to belong to.
        WithFour();
        Ui.StartUsingItemBooster();
        // Read from the save and not taken as 100, because the garage has already been running
        // since it opened.
        int twoLeft = PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2);
        w.World.Seconds(1.5);
        Assert.Equal(new[] { 2f, 4f }, Ui.listBoosterUsing.Select(i => i.itemBooster!.multiplier));
        Assert.Equal(ItemBoosterUsingController.ActiveText, Icon(4)!.textActiveStatus!.text);
        Assert.Equal(ItemBoosterUsingController.InactiveText, Icon(2)!.textActiveStatus!.text);
        Assert.Equal(4f, w.World.Session.coinItemBoost);
        w.World.Until(() => Icon(4) == null, 60, "the ×4 booster to run out");
        Assert.Equal(twoLeft, PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2));   // kept while it waited
        Assert.Equal(0, PlayerPrefsSave.GetTotalItemBooster(EnumShop.Booster, 4));
        // When the ×4 booster ends, the multiplier drops to 1 for a moment; the ×2 one takes over
        // at the bar's next tick, hence the 1.2 seconds below.
        Assert.Equal(1f, w.World.Session.coinItemBoost);
        w.World.Seconds(1.2);
        Assert.Equal(ItemBoosterUsingController.ActiveText, Icon(2)!.textActiveStatus!.text);
        Assert.Equal(2f, w.World.Session.coinItemBoost);
        // Exactly one tick has been charged since the takeover, which also shows that waiting cost
        // the ×2 booster nothing.
        Assert.Equal(twoLeft - 1, PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2));
    }

    [Fact]
    public void A_grant_to_an_owned_booster_raises_its_seconds_and_total_together()
    {
        using var w = new GarageDriver(() => Own(2, 300));
        PlayerPrefsSave.SetTimeLifeItemBooster(EnumShop.Booster, 2, 100);     // 100 s left of the first 300
        // The second grant adds 300 to both numbers: 100 left becomes 400, and the total of 300
        // becomes 600. The icon's fill is their quotient, about 0.667.
        Own(2, 300);
        Ui.StartUsingItemBooster();
        Assert.Equal((400, 600), (PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2), PlayerPrefsSave.GetTotalItemBooster(EnumShop.Booster, 2)));
        Assert.Single(Ui.listBoosterUsing);
        Assert.Equal(400f / 600f, Icon(2)!.fill, 3);
        // The stored fill is right at once, while the image on the screen follows only when frames
        // run.
        w.World.Seconds(0.2);
        Assert.Equal(400f / 600f, Icon(2)!.imgFillTime!.fillAmount, 3);
    }

    [Fact]
    public void Time_away_uses_no_booster_time_and_without_a_booster_laps_pay_plainly()
    {
        var clock = new ManualClock(new DateTime(2026, 3, 3, 20, 0, 0));
        GameClock.Source = clock;
        using (var w = new GarageDriver(() => Own(2, 30)))
        {
            Assert.Single(Ui.listBoosterUsing);
            int left = PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2);
            w.Host.Runtime.SendApplicationPause(true);
            // Leaving notes the clock in the save. The five hours that follow must not be charged
            // against the remaining seconds on return.
            Assert.Equal(SaveTime.ClockStamp(clock.Now), PlayerPrefsSave.GetTimeOutItemBooster(EnumShop.Booster, 2));
            clock.Advance(TimeSpan.FromHours(5));
            w.Host.Runtime.SendApplicationPause(false);
            Assert.Equal(left, PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2));
            Assert.Single(Ui.listBoosterUsing);
        }
        using (var w = new GarageDriver(() =>
        {
            // The same save a day later: 30 s left, the clock value noted when the game was left.
            clock.Advance(TimeSpan.FromDays(-1));
            PlayerPrefsSave.SetTimeLifeItemBooster(EnumShop.Booster, 2, 30);
            PlayerPrefsSave.SaveTimeOutItemBooster(EnumShop.Booster, 2);
            clock.Advance(TimeSpan.FromDays(1));
        }))
        {
            // The bar is built 0.2 s after the start and ticks a second later: one second of play is all that went.
            Assert.Equal(29, PlayerPrefsSave.GetTimeLifeItemBooster(EnumShop.Booster, 2));
            Assert.Single(Ui.listBoosterUsing);
        }
        // This garage begins with a save of its own that has no boosters, so the bar stays empty,
        // its background is hidden and laps pay the plain amount.
        using (var w = new GarageDriver())
        {
            w.World.Seconds(3);
            Assert.Empty(Ui.listBoosterUsing);
            Assert.False(Ui.tfContentItemInventory!.gameObject.GetComponent<Image>()!.enabled);
            Assert.Equal(1f, w.World.Session.coinItemBoost);
        }
    }

    [Fact]
    public void Pressing_a_bar_icon_raises_the_info_line_for_the_configured_time()
    {
        using var w = new GarageDriver(() => Own(3, 600));
        w.World.Seconds(1.2);
        w.Click(Icon(3)!);
        Assert.True(Ui.isShowActiveInfo);
        // Ten minutes minus the second or so already played reads 09:5 and one more digit; leaving
        // that digit out keeps the check independent of the exact tick.
        Assert.StartsWith(ItemBoosterUsingController.ActiveText + ": 09:5", Ui.textActiveInfo!.text);
        w.World.Seconds(Ui.BoosterInfoSeconds + 0.5);
        Assert.False(Ui.isShowActiveInfo);
        Assert.False(Ui.activeInfoObject!.activeSelf);
    }

    /// <summary>
    /// 12.5 a second times 900 seconds gives 11250, and without income the grant is zero.
    /// </summary>
    [Theory]
    [InlineData(12.5f, 11250f)]
    [InlineData(0f, 0f)]
    public void Joining_pays_900_seconds_of_income(float perSecond, float grant) => Assert.Equal(grant, VipMembershipManager.JoinGrant(perSecond));

    [Fact]
    public void Joining_from_the_vip_button_makes_a_member_with_the_grant_and_the_decoration()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Level = 3);
        var vip = VipMembershipManager.Instance!;
        Assert.True(vip.buttonVip!.activeSelf);
        Assert.False(vip.popupVipMembership!.activeSelf);
        float income = w.Hud.GetTotalIncomePerSec();
        float before = PlayerPrefsSave.Coin;
        w.Click(vip.buttonVip.GetComponent<Button>()!);
        w.World.Seconds(1.5);
        var get = vip.popupVipMembership.GetComponentsInChildren<Button>().First(b => b.gameObject.name == "GetItNow");
        w.Click(get);
        Assert.Equal(1, PlayerPrefsSave.isVipMembership);
        // The grant is allowed a coin less for rounding and up to 500 more, because cars go on
        // earning from laps while the popup opens.
        Assert.InRange(PlayerPrefsSave.Coin - before, income * 900f - 1f, income * 900f + 500f);
        Assert.False(vip.buttonVip.activeSelf);
        Assert.False(vip.popupVipMembership.activeSelf);
        Assert.Equal(1, vip.parentVipMembership!.childCount);
        w.World.Seconds(0.1);
        var billboard = GarageIdle.Engine.Object.FindObjectOfType<EnvironmentContronler>()!.ModelsVipHiden[0];
        Assert.False(billboard.activeSelf);
    }

    /// <summary>
    /// The limit is 14400 seconds, four hours, tested five seconds to either side so that the time
    /// spent opening the garage cannot tip the result.
    /// </summary>
    [Theory]
    [InlineData(14400 + 5, true)]
    [InlineData(14400 - 5, false)]
    public void A_long_absence_brings_the_offer_on_its_own_and_a_short_one_only_the_button(int secondsAway, bool offered)
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.LoadSceneFromAction = false;     // opened as after a time away, not from a simulation scene
            PlayerPrefsSave.DateTimeExit = SaveTime.ToBinaryText(GameClock.Now.AddSeconds(-secondsAway));
        });
        var vip = VipMembershipManager.Instance!;
        // Hours away bring the offline earnings first; the offer follows their collection.
        var offline = w.Hud.popupOffline!;
        Assert.True(offline.activeSelf);
        Assert.False(vip.popupVipMembership!.activeSelf);
        // Collecting the offline earnings is what triggers the membership check, so the offer is
        // looked at only after this click.
        w.Click(offline.transform.Find("Panel/Claim")!.gameObject.GetComponent<Button>()!);
        Assert.Equal(offered, vip.popupVipMembership!.activeSelf);
        Assert.True(vip.buttonVip!.activeSelf);
        if (offered) return;
        // After a short absence the offer does not open by itself, but the button still leads to
        // it.
        w.Click(vip.buttonVip.GetComponent<Button>()!);
        Assert.True(vip.popupVipMembership.activeSelf);
    }

    [Fact]
    public void A_member_opens_the_garage_with_the_decoration_of_its_map_and_no_offer()
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.isVipMembership = 1;
            PlayerPrefsSave.currentMap = 1;
            // Two days is far beyond the four-hour limit, so only the membership itself can be
            // holding the offer back.
            PlayerPrefsSave.DateTimeExit = SaveTime.ToBinaryText(GameClock.Now.AddDays(-2));
        });
        var vip = VipMembershipManager.Instance!;
        Assert.False(vip.isShow);
        Assert.False(vip.popupVipMembership!.activeSelf);
        Assert.False(vip.buttonVip!.activeSelf);
        // The decoration's name ends in the current map's number, 1 in this save.
        Assert.Equal("VipDecoration1", vip.parentVipMembership!.GetChild(0).gameObject.name);
    }

    [Fact]
    public void With_no_wait_configured_every_returning_visit_is_offered_membership()
    {
        using var w = new GarageDriver();
        var vip = VipMembershipManager.Instance!;
        RemoteDataFirebase.Instance!.dataConfigGame.timeShowVipMembership = 0f;
        // Cleared first so that a true value afterwards can only come from the call below. With
        // the wait at 0, any time away is long enough.
        vip.isShow = false;
        vip.CheckShowPopupVip();
        Assert.True(vip.isShow);
    }
}
