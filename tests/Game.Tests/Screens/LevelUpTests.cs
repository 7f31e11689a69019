/*
 * Follows the level-up from gaining experience to claiming the reward, and on to what a new level
 * brings: stations announced and maps finished. Most tests write a level and experience into the
 * save, start a GarageDriver, call the HUD's methods and read back labels, popups, sounds and
 * saved values. Income per second feeds the reward, so the claim tests first let the cars lap and
 * control the time around the payment. Levels count from one, but the rows of dataLevels count
 * from zero.
 */
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Tests.Core;

namespace GarageIdle.Game.Tests.Screens;

public class LevelUpTests
{
    /// <summary>
    /// Level 1 is row 0, hence the minus one; a level of 0 would index outside the table.
    /// </summary>
    private static float Required(int level) => RemoteDataFirebase.Instance!.dataLevels[level - 1].expRequired;

    [Fact]
    public void A_full_bar_shows_the_button_reads_100_percent_and_chimes_once()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Level = 1; PlayerPrefsSave.EXP = 0f; });
        Assert.False(w.Hud.btnLevelUp!.activeSelf);
        // Exactly the required amount must count as full, so the boundary is inclusive.
        w.Hud.GainEXP(Required(1));
        Assert.True(w.Hud.btnLevelUp.activeSelf);
        Assert.Equal("100%", w.Hud.expPercentTxt!.text);
        Assert.Equal(1f, w.Hud.expFillBar!.fillAmount);
        // The chime is delayed: its clip is not set at the moment the bar fills, but has been by
        // 0.6 seconds later.
        Assert.NotSame(w.Sound.clip_level_up_full, w.Sound.soundGameSource!.clip);
        w.World.Seconds(0.6);
        Assert.Same(w.Sound.clip_level_up_full, w.Sound.soundGameSource.clip);
        Assert.True(w.Hud.isLevelUpFull);
        // The clip stays assigned after it has played, so the source is stopped and isPlaying is
        // watched to prove that further experience does not start it again.
        w.Sound.soundGameSource.Stop();
        w.Hud.GainEXP(1f);
        w.World.Seconds(0.6);
        Assert.False(w.Sound.soundGameSource.isPlaying);
    }

    /// <summary>
    /// At level 1 the saved total may pass level 1's requirement but stops at level 2's, so a late
    /// claim does not let it grow without end.
    /// </summary>
    [Fact]
    public void Experience_keeps_coming_past_the_requirement_up_to_the_next_levels_and_the_bar_stays_full()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Level = 1; PlayerPrefsSave.EXP = 0f; });
        for (int i = 0; i < 40; i++) w.Hud.GainEXP(1f);
        Assert.Equal(Required(2), PlayerPrefsSave.EXP);
        Assert.Equal("100%", w.Hud.expPercentTxt!.text);
        // Redrawing works from a total above the requirement, so the fill has to be held at 1.
        w.Hud.EXPBarInteraction();
        Assert.Equal(1f, w.Hud.expFillBar!.fillAmount);
    }

    /// <summary>
    /// One figure is saved as both experience and money. The percentage is clamped to 0 and 100,
    /// while the money keeps its sign and gets a suffix: -1e30 reads "-1af", and 3e38, which is 300
    /// times 1e36, reads "300ah".
    /// </summary>
    [Theory]
    [InlineData(-1e30f, "0%", "-1af")]
    [InlineData(3e38f, "100%", "300ah")]
    public void Extreme_saved_figures_read_as_short_labels(float saved, string percent, string money)
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Level = 2; PlayerPrefsSave.EXP = saved; PlayerPrefsSave.Coin = saved; });
        w.Hud.EXPBarInteraction();
        Assert.Equal(percent, w.Hud.expPercentTxt!.text);
        Assert.Equal(money, w.Hud.txtCoin!.text);
    }

    [Fact]
    public void The_bar_shows_a_rounded_percentage_below_the_requirement()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Level = 2; PlayerPrefsSave.EXP = 0f; });
        // A third of the requirement is 33.3 percent, shown as "33%".
        w.Hud.GainEXP(Required(2) / 3f);
        Assert.Equal("33%", w.Hud.expPercentTxt!.text);
        Assert.False(w.Hud.btnLevelUp!.activeSelf);
    }

    [Fact]
    public void Claiming_pays_the_offered_reward_raises_the_level_and_empties_the_bar()
    {
        using var w = new GarageDriver(() => { PlayerPrefsSave.Level = 2; PlayerPrefsSave.EXP = 8f; PlayerPrefsSave.Coin = 0f; });
        w.World.Seconds(30); // cars lap, so the income per second is above zero
        Assert.True(w.Hud.GetTotalIncomePerSec() > 0f);
        w.OpenLevelUp();
        // The text names the level about to be reached, while the save still holds 2 until the
        // claim.
        Assert.Equal("You've reached level 3", w.Hud.levelUpTxt!.text);
        Assert.Equal("<sprite=3>", w.Hud.textTMPIconLevel!.text);
        // The reward is income times the level's seconds, raised by the level-up reward buff in force.
        float reward = w.Hud.GetRewardLevelUp();
        // Row 1 belongs to level 2, the level being left. The final 3 is a number of decimal
        // places, not a tolerance.
        Assert.Equal(w.Hud.GetTotalIncomePerSec() * RemoteDataFirebase.Instance!.dataLevels[1].sec, reward, 3);
        // The buff is a percentage added to 100: 0 leaves the reward as it is, and 50 would pay
        // 1.5 times as much.
        float offer = reward * (w.World.Session.levelUpRewardBuff + 100f) / 100f;
        Assert.Equal(UnitConverter.Convert(offer), w.Hud.normalRewardTxt!.text);
        Assert.Equal(UnitConverter.Convert(3f * offer), w.Hud.adRewardTxt!.text);

        // The cars stand still while the finger is on the button, so the balance moves by the reward alone.
        w.Host.Runtime.Time.timeScale = 0f;
        // Read only after time has been frozen, so income earned before that does not count
        // towards the claim.
        float money = PlayerPrefsSave.Coin;
        w.ClaimLevelUp();
        w.Host.Runtime.Time.timeScale = 1f;
        Assert.Equal(3, PlayerPrefsSave.Level);
        Assert.Equal(0f, PlayerPrefsSave.EXP);
        Assert.Equal(money + offer, PlayerPrefsSave.Coin, 1);
        Assert.False(w.Hud.popupLevelUp!.activeSelf);
        Assert.False(w.Hud.btnLevelUp!.activeSelf);
        Assert.Same(w.Sound.clip_coin_collected, w.Sound.soundGameSource!.clip);
        // The effects are built as images under these holders, so finding children there shows
        // that they were started.
        Assert.NotEmpty(w.Hud.confettiFX!.GetComponentsInChildren<GarageIdle.Engine.UI.Image>());
        Assert.NotEmpty(w.Hud.effectCoinParticle!.GetComponentsInChildren<GarageIdle.Engine.UI.Image>());
        Assert.Equal("0%", w.Hud.expPercentTxt!.text);
        Assert.Equal("3", w.Hud.txtLevel!.text);
        Assert.Contains("level_up", w.Events());
        Assert.Contains("tutorial_step11a", w.Events());
    }

    [Fact]
    public void The_tripled_claim_pays_three_times_the_plain_one_at_the_same_moment()
    {
        // Builds a fresh garage for a claim, with the same save and the same 30 seconds, so both
        // claims start from equal income. Paying raises the level, so one garage could not serve
        // for both.
        float Claim(int multiplier)
        {
            using var w = new GarageDriver(() => { PlayerPrefsSave.Level = 2; PlayerPrefsSave.EXP = 8f; PlayerPrefsSave.Coin = 0f; });
            w.World.Seconds(30);
            w.OpenLevelUp();
            float before = PlayerPrefsSave.Coin;
            // No time passes between the two balance readings, so their difference is the payment
            // alone.
            w.Hud.GetLevelUpReward(multiplier);
            return PlayerPrefsSave.Coin - before;
        }
        float plain = Claim(1);
        Assert.True(plain > 0f);
        Assert.Equal(3f * plain, Claim(3), 2);
    }

    /// <summary>
    /// A picture tag is written for each decimal digit, and a zero counts too: 10 gives pictures 1
    /// and 0, 45 gives 4 and 5.
    /// </summary>
    [Theory]
    [InlineData(1, "<sprite=1>")]
    [InlineData(9, "<sprite=9>")]
    [InlineData(10, "<sprite=1><sprite=0>")]
    [InlineData(45, "<sprite=4><sprite=5>")]
    public void The_level_picture_uses_one_digit_picture_below_ten_and_two_from_ten(int level, string text)
    {
        Assert.Equal(text, GameUIManager.LevelPictureText(level));
    }

    /// <summary>
    /// The station is given by the level reached, not the one left: 3 to 4 announces station 1 and
    /// 7 to 8 station 2. A station of -1 stands for no announcement.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]    // 3 → 4 = levelUnlock1 of map 0
    [InlineData(7, 2)]    // 7 → 8 = levelUnlock2
    [InlineData(4, -1)]   // 4 → 5: no announcement
    [InlineData(8, -1)]
    public void Reaching_an_unlock_level_announces_its_station_with_its_first_car(int from, int station)
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Level = from);
        var row = GameUIManager.UnlockRow()!;
        // Pins the two unlock levels that the cases above are built on, so a changed table fails
        // here first.
        Assert.Equal((4, 8), (row.levelUnlock1, row.levelUnlock2));
        w.Hud.GetLevelUpReward(1);
        Assert.Equal(station >= 0, w.Hud.PopupNewStation!.activeSelf);
        if (station < 0) return;
        Assert.Equal(station, w.Hud.currentStationID);
        Assert.Equal(0, w.Hud.currentCarID);
        // The popup needs a frame before its display holds the station and the car picture.
        w.Host.Frame();
        var display = w.Hud.PopupNewStation.GetComponent<PopupNewStation>()!.display!;
        Assert.Equal(station, display.stationId);
        Assert.Same(GarageIdle.Game.Core.DataManager.Instance.mapDatas.listMapDatas[0].listCarModel[station].listCarIcon[0], display.ImageCar!.sprite);
        Assert.Contains("station_new", w.Events());
    }

    /// <summary>
    /// Level 15 is the last of map 0. The bar must be full with no experience given by the test.
    /// </summary>
    [Fact]
    public void At_the_maps_last_level_the_bar_reads_max_and_the_level_label_hides()
    {
        using var w = new GarageDriver(() => PlayerPrefsSave.Level = 15);
        Assert.Equal("Max", w.Hud.expPercentTxt!.text);
        Assert.False(w.Hud.txtLevel!.gameObject.activeSelf);
        Assert.Equal(1f, w.Hud.expFillBar!.fillAmount);
    }

    /// <summary>
    /// Three conditions have to hold together: last level, slot level 23 and no finished mark yet.
    /// The slot level is written straight to the save, so no stations need opening to get past
    /// their limit.
    /// </summary>
    [Theory]
    [InlineData(15, 23, false, true)]   // last level and all 24 cars
    [InlineData(14, 23, false, false)]  // one level short
    [InlineData(15, 22, false, false)]  // one car short
    [InlineData(15, 23, true, false)]   // already finished
    public void A_map_is_finished_at_its_last_level_with_all_cars(int level, int slot, bool markedFinished, bool finished)
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.Level = level;
            GarageWorld.SetSlotLevel(slot);
            PlayerPrefsSave.SetMaxLevelMap(0, markedFinished);
        });
        Assert.Equal(finished, w.Hud.CheckLevelUnlock());
    }

    /// <summary>
    /// Level and cars are both at their end here, yet the answer is no, because map 2 has no map
    /// after it.
    /// </summary>
    [Fact]
    public void The_last_map_at_the_games_last_level_is_not_a_map_to_move_on_from()
    {
        using var w = new GarageDriver(() =>
        {
            PlayerPrefsSave.currentMap = 2;
            PlayerPrefsSave.Level = 45;
            GarageWorld.SetSlotLevel(23);
        });
        Assert.False(w.Hud.CheckLevelUnlock());
        Assert.Equal(45, PlayerPrefsSave.Level);
        // Here the level label itself reads "Max", whereas at the end of map 0 that label is
        // hidden and the bar's text says it.
        Assert.Equal("Max", w.Hud.txtLevel!.text);
    }
}
