/*
 * Plays the garage's buff screen headlessly: what each row and the detail popup show, what
 * unlocking and buying change, and how a decoration shows its upgrade. Most tests write a save in
 * the callback given to AdWorld or GarageDriver, open the screen through Open, click, let game
 * time run, and then compare the widgets with the saved values and the session's. Saved state has
 * to be in place before the world starts, because the garage takes its buff values from the save
 * at start. The last test leaves the garage out and drives one ItemMapBooter on a bare
 * HeadlessHost.
 */
using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Shop;
using GarageIdle.Game.Testing;
using GarageIdle.Game.Tests.Shop;

namespace GarageIdle.Game.Tests.Core;

/// <summary>The buff screen, its purchases and the decorations' upgrade show, played from the BOOST button.</summary>
public class TunnelBuffTests
{
    /// <summary>
    /// Looked up on each use rather than kept in a field, so a test gets the manager of the world
    /// it has just built.
    /// </summary>
    private static ItemBuffManager Buffs => ItemBuffManager.Instance!;

    /// <summary>
    /// Writes the tier for map 0 only, straight into the save and without a purchase. It belongs in
    /// a world's setup callback; garages on map 1 use OnMap1 instead.
    /// </summary>
    private static void Tier(ItemBuffType kind, int tier) => PlayerPrefsSave.SetItemBuffLevel(0, (int)kind, tier);

    /// <summary>Opens the buff screen the way a player does, with the button's slide-in over.</summary>
    private static void Open(AdWorld w) => Open(w.Hud);

    /// <summary>
    /// Shared by the AdWorld and GarageDriver tests. The closing assert makes a screen that fails
    /// to open stop the test here, not at some later widget.
    /// </summary>
    private static void Open(GarageDriver d)
    {
        var button = d.Hud.buttonMapBooter!;
        // The button may not take clicks at once after the start, so this polls for up to 5
        // seconds, and the text names what was awaited if it never comes.
        d.World.Until(() => button.gameObject.activeInHierarchy && button.interactable, 5, "the BOOST button");
        d.Click(button);
        d.World.Seconds(0.6);
        Assert.True(d.Hud.popupManageItemBuff!.activeSelf);
    }

    /// <summary>
    /// Reads the object's own active flag, not that of its parents, so a row's button can be judged
    /// whether or not the screen around it is open. A widget that is not there counts as not shown.
    /// </summary>
    private static bool Shown(Component? c) => c != null && c.gameObject.activeSelf;

    /// <summary>
    /// The buttons do not exclude one another. At tier 0 only unlock is on and the bar is hidden; a
    /// locked row keeps buy active together with the lock, and a row at tier 4 keeps buy active
    /// together with max. Whoever changes the row must keep these pairs or change this table.
    /// </summary>
    [Theory]
    // kind, tier, player level: unlock, buy, max, lock, bar, effect line
    [InlineData(ItemBuffType.Speed, 0, 5, true, false, false, false, false, "Speed +10%")]
    [InlineData(ItemBuffType.Speed, 4, 14, false, true, true, false, true, "Speed +40%")]
    [InlineData(ItemBuffType.LevelUpReward, 1, 5, false, true, false, true, true, "Unlock at level 8")]
    [InlineData(ItemBuffType.SpeedLevel, 2, 12, false, true, false, false, true, "Speed Level +1")]
    public void A_row_shows_its_tier_buttons_and_effect_line(ItemBuffType kind, int tier, int level,
        bool unlock, bool buy, bool max, bool locked, bool bar, string line)
    {
        using var w = new AdWorld(() => { PlayerPrefsSave.Level = level; Tier(kind, tier); });
        Open(w);
        var row = Buffs.listItemBuff[(int)kind];
        // The five flags are compared as one tuple, so a failure shows the whole state of the row
        // and not just the first wrong button.
        Assert.Equal((unlock, buy, max, locked, bar),
            (Shown(row.buttonUnlock), Shown(row.buttonUpgrade), Shown(row.buttonMax), Shown(row.buttonLock), Shown(row.fillLevel)));
        Assert.Equal(line, row.textBuffInfo!.text);
        // The bar fills a quarter per tier: tier 2 gives 0.5 and tier 4 gives 1. The amount has to
        // be right at tier 0 too, where the bar itself is hidden.
        Assert.Equal(tier / 4f, row.fillLevel!.fillAmount);
        // Each kind owns four consecutive sprites, for tiers 0 to 3, and tier 4 reuses the fourth.
        // Speed is kind 0, so its tier 4 gives 0 * 4 + 3 = 3; without the Min it would land on the
        // next kind's first sprite.
        Assert.Same(Buffs.listItemBuffIcon[(int)kind * 4 + Math.Min(tier, 3)], row.icon!.sprite);
        // The first opening takes the "NEW!" hint away for good.
        Assert.Equal(1, PlayerPrefsSave.MapBooterFirstOpen);
        Assert.False(w.Hud.Hud.buttonMapBooter!.transform.Find("Message")!.gameObject.activeSelf);
    }

    [Fact]
    public void A_row_icon_opens_the_detail_and_the_back_key_closes_the_detail_before_the_screen()
    {
        using var w = new AdWorld(() => { PlayerPrefsSave.Level = 8; Tier(ItemBuffType.EXP, 2); });
        Open(w);
        var row = Buffs.listItemBuff[(int)ItemBuffType.EXP];
        // The Button sits on the icon's parent, so the click has to go there and not to the image.
        w.Hud.Click(row.icon!.transform.parent!.gameObject.GetComponent<Button>()!);
        w.Seconds(0.5);
        var detail = Buffs.popupUpgradeItemBuff!.GetComponent<PopupUpgradeItemBuff>()!;
        Assert.True(detail.gameObject.activeSelf);
        Assert.Equal(("Fan Stand", "TIER 2 / 4"), (detail.textName!.text, detail.textTier!.text));
        // EXP is kind 3 and the saved tier is 2, so its large picture is at 3 * 4 + 2 = 14, the
        // same layout as the small icons.
        Assert.Same(Buffs.listItemBuffIconLarge[3 * 4 + 2], detail.iconLarge!.sprite);
        // The player is at level 8, below the 13 that tier 3 asks for, which is why the second
        // line names a level as well as the value.
        Assert.Equal(("Now: EXP +20%", "Next tier from level 13: EXP +30%"), (detail.textNow!.text, detail.textNext!.text));
        // The first press must be used up by the detail: the screen below has to be still open
        // afterwards, and only the second press closes it.
        w.Host.TapKey(KeyCode.Escape);
        Assert.False(detail.gameObject.activeSelf);
        Assert.True(w.Hud.Hud.popupManageItemBuff!.activeSelf);
        w.Seconds(0.1);
        w.Host.TapKey(KeyCode.Escape);
        Assert.False(w.Hud.Hud.popupManageItemBuff.activeSelf);
    }

    /// <summary>A local rectangle of <paramref name="t"/> in world space.</summary>
    private static Rect InWorld(Transform t, Vector2 a, Vector2 b)
    {
        // Two opposite corners are enough only while the transform is not rotated by an odd angle.
        // Taking the minimum and maximum afterwards lets the corners come in any order and
        // survives a flipped axis.
        var m = t.localToWorldMatrix;
        var p = Vector3.Transform(new Vector3(a, 0), m);
        var q = Vector3.Transform(new Vector3(b, 0), m);
        return Rect.MinMax(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
    }

    /// <summary>Where the text's glyphs land (each run a line tall), not the box it may shrink into.</summary>
    private static Rect Inked(Text text)
    {
        var runs = text.GetLayout().Runs;
        // Without a run the loop below would leave the starting extremes in place and return an
        // inside-out rectangle, which could pass an overlap check by accident.
        Assert.NotEmpty(runs);
        // Starting from the opposite extremes lets the first run set all four sides, and each
        // further run can only widen them.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var run in runs)
        {
            // A run's far corner is its position plus its width and one line height at its own
            // font size. Both corners go from text space to local space and then to world space,
            // so texts on different objects can be compared.
            var r = InWorld(text.transform, text.TextToLocal(run.Position),
                text.TextToLocal(run.Position + new Vector2(run.Width, text.Metrics.GetLineHeight(run.FontSize))));
            x0 = MathF.Min(x0, r.xMin); y0 = MathF.Min(y0, r.yMin); x1 = MathF.Max(x1, r.xMax); y1 = MathF.Max(y1, r.yMax);
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_detail_popup_keeps_its_icon_name_tier_and_lines_apart_for_every_kind_and_tier(int width, int height)
    {
        // One world serves all kinds and tiers of a screen shape, so each round must leave the
        // buff screen as it found it, with the detail closed.
        using var d = new GarageDriver(() => PlayerPrefsSave.Level = 8, width, height);
        Open(d);
        var detail = Buffs.popupUpgradeItemBuff!.GetComponent<PopupUpgradeItemBuff>()!;
        foreach (var row in Buffs.listItemBuff)
            for (int tier = 0; tier <= ItemBuffManager.LevelMax; tier++)
            {
                // The tier is set on the row itself and redrawn with SetInfo, with no save or
                // purchase involved. That reaches every tier from 0 to LevelMax, including those a
                // level 8 player could not buy.
                row.level = tier;
                row.SetInfo();
                d.Click(row.icon!.transform.parent!.gameObject.GetComponent<Button>()!);
                // Positions are read only after this pause, so that whatever moves while the popup
                // opens has had time to settle.
                d.World.Seconds(0.7);
                // The icon is measured by its drawing rectangle, while the four texts are measured
                // by their glyphs through Inked.
                var icon = detail.iconLarge!.GetDrawingRect();
                var parts = new (string part, Rect at)[]
                {
                    ("icon", InWorld(detail.iconLarge.transform, icon.min, icon.max)),
                    ("name", Inked(detail.textName!)), ("tier", Inked(detail.textTier!)),
                    ("now line", Inked(detail.textNow!)), ("next line", Inked(detail.textNext!)),
                };
                // With j starting at i + 1 each pair is checked once and no part against itself:
                // five parts make ten pairs.
                for (int i = 0; i < parts.Length; i++)
                    for (int j = i + 1; j < parts.Length; j++)
                        Assert.False(parts[i].at.Overlaps(parts[j].at),
                            $"{row.textName!.text} at tier {tier}: the {parts[i].part} {parts[i].at} runs into the {parts[j].part} {parts[j].at}");
                // The detail has to be closed before the next round clicks another row's icon on
                // the screen beneath.
                d.Host.TapKey(KeyCode.Escape);
                Assert.False(detail.gameObject.activeSelf);
            }
    }

    [Fact]
    public void Too_few_diamonds_open_the_diamond_offer_and_change_nothing()
    {
        // Ten diamonds against a price of 20, at a level high enough for the tier, so money is the
        // only thing missing.
        using var w = new AdWorld(() => { PlayerPrefsSave.Level = 8; PlayerPrefsSave.DiamondGame = 10; Tier(ItemBuffType.Speed, 1); });
        Open(w);
        var row = Buffs.listItemBuff[0];
        Assert.Equal(20, row.costUpgrade);
        w.Hud.Click(row.buttonUpgrade!);
        w.Seconds(0.3);
        Assert.True(UIController.Instance!.popupOffer!.gameObject.activeSelf);
        // The tier shown by the row, the tier in the save and the diamonds are checked together,
        // because a refused purchase must leave all three alone.
        Assert.Equal((1, 1, 10), (row.level, PlayerPrefsSave.GetItemBuffLevel(0, ItemBuffType.Speed), PlayerPrefsSave.DiamondGame));
        Assert.True(w.Hud.Hud.popupManageItemBuff!.activeSelf);
    }

    [Fact]
    public void Buying_speed_level_tier_2_grants_a_speed_level_and_plays_the_sign_show_and_the_burst_on_closing()
    {
        using var w = new AdWorld(() => { PlayerPrefsSave.Level = 8; PlayerPrefsSave.DiamondGame = 100; Tier(ItemBuffType.SpeedLevel, 1); });
        // The starting speed level and factor are taken before the purchase, so the checks below
        // measure the gain and do not depend on what a new save begins with.
        int speed = PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Speed);
        float factor = GameManager.Instance.speedBase;
        Open(w);
        var row = Buffs.listItemBuff[(int)ItemBuffType.SpeedLevel];
        var sign = Buffs.speedLevelObject!;
        // The first child holds one look per tier, with tier t at index t - 1. Tier 1 therefore
        // shows child 0, and after the purchase tier 2 shows child 1 alone.
        var looks = sign.transform.GetChild(0);
        Assert.True(looks.GetChild(0).gameObject.activeSelf);

        w.Hud.Click(row.buttonUpgrade!);
        Assert.Equal(2, PlayerPrefsSave.GetItemBuffLevel(0, ItemBuffType.SpeedLevel));
        Assert.Equal(100 - 15, PlayerPrefsSave.DiamondGame);
        // This kind pays out through the ordinary Speed upgrade: its level rises by one in the
        // save, and speedBase must follow in the running session without a restart.
        Assert.Equal(speed + 1, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Speed));
        Assert.True(GameManager.Instance.speedBase > factor);
        Assert.Equal(new[] { false, true, false, false }, Enumerable.Range(0, 4).Select(j => looks.GetChild(j).gameObject.activeSelf));
        // The screen closes so the show is seen: the third picture's icon flies in, the burst plays at the sign.
        Assert.False(w.Hud.Hud.popupManageItemBuff!.activeSelf);
        Assert.False(Buffs.isUpgrade);
        Assert.True(Buffs.fx_upgrade_item_buff!.activeSelf);
        Assert.Equal(sign.transform.position, Buffs.fx_upgrade_item_buff.transform.position);
        var show = sign.GetComponent<ItemMapBooter>()!;
        // The show counts from zero, so tier 2 is UpgradeLevel 1 and picks the sprite at index 1.
        Assert.Equal(1, show.UpgradeLevel);
        Assert.True(show.ItemImage!.gameObject.activeSelf);
        Assert.Same(show.ListIconSprite[1], show.ItemImage.GetChild(0).gameObject.GetComponent<Image>()!.sprite);
        // The pop starts about half a second after the purchase, so at 0.6 seconds the animator
        // must have left its idle state. By the second wait, 1.2 seconds in all, the flying icon
        // must be gone again.
        w.Seconds(0.6);
        Assert.Equal("actived", show.animator!.currentStateName);
        Assert.True(show.EfffectUpgrade!.activeSelf);
        w.Seconds(0.6);
        Assert.False(show.ItemImage.gameObject.activeSelf);
    }

    /// <summary>
    /// A video watched to the end grants the tier; a skipped one must grant nothing at all.
    /// </summary>
    [Theory]
    [InlineData(AdMode.Instant, true)]
    [InlineData(AdMode.Skip, false)]
    public void Unlocking_by_video_grants_tier_1_with_the_screen_left_open(AdMode mode, bool unlocked)
    {
        using var w = new AdWorld(() => { PlayerPrefsSave.Level = 8; Tier(ItemBuffType.PriceLevel, 0); }, mode: mode);
        int price = PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Price);
        Open(w);
        var row = Buffs.listItemBuff[(int)ItemBuffType.PriceLevel];
        w.Hud.Click(row.buttonUnlock!);
        w.Seconds(0.5);
        // The expected tier doubles as the expected gain in the Price level: 1 after a finished
        // video, 0 after a skipped one, so the same asserts serve both cases.
        int tier = unlocked ? 1 : 0;
        Assert.Equal((tier, tier), (row.level, PlayerPrefsSave.GetItemBuffLevel(0, ItemBuffType.PriceLevel)));
        Assert.Equal(price + tier, PlayerPrefsSave.GetLevelUpgrade(0, EnumGame.TypeUpgrade.Price));
        // Child 0 is the look of tier 1. It stays hidden after a skipped video, just as the row's
        // buy button does.
        Assert.Equal(unlocked, Buffs.priceLevelObject!.transform.GetChild(0).GetChild(0).gameObject.activeSelf);
        Assert.True(w.Hud.Hud.popupManageItemBuff!.activeSelf);
        Assert.False(Buffs.isUpgrade);
        Assert.Equal(unlocked, Shown(row.buttonUpgrade));
    }

    /// <summary>
    /// A garage on map 1 at level 20, past every tier's requirement (map 0 ends at level 15, below the top tiers of
    /// some kinds), with <paramref name="kind"/> at <paramref name="tier"/>.
    /// </summary>
    private static void OnMap1(ItemBuffType kind, int tier)
    {
        PlayerPrefsSave.currentMap = 1;
        PlayerPrefsSave.Level = 20;
        // The tier is stored under map 1 to match currentMap. Tier writes map 0's entry and would
        // not reach this garage.
        PlayerPrefsSave.SetItemBuffLevel(1, (int)kind, tier);
    }

    /// <summary>The session's value for a kind that sets one.</summary>
    private static float Session(ItemBuffType kind) => kind switch
    {
        ItemBuffType.Speed => GameManager.Instance.speedBuff,
        ItemBuffType.EXP => GameManager.Instance.expBuff,
        _ => GameManager.Instance.levelUpRewardBuff,
    };

    /// <summary>
    /// Value and text differ by one tier on purpose. At Speed tier 2 the session runs at 20 while
    /// the row offers 30; at tier 4 there is no next tier, so both say 40. EXP jumps from 30 to 50,
    /// so the steps cannot be worked out from the tier.
    /// </summary>
    [Theory]
    // kind, saved tier: value in force at start, effect line (the next tier's value, the tier's own at the top)
    [InlineData(ItemBuffType.Speed, 0, 0f, "Speed +10%")]
    [InlineData(ItemBuffType.Speed, 1, 10f, "Speed +20%")]
    [InlineData(ItemBuffType.Speed, 2, 20f, "Speed +30%")]
    [InlineData(ItemBuffType.Speed, 3, 30f, "Speed +40%")]
    [InlineData(ItemBuffType.Speed, 4, 40f, "Speed +40%")]
    [InlineData(ItemBuffType.EXP, 3, 30f, "EXP +50%")]
    [InlineData(ItemBuffType.EXP, 4, 50f, "EXP +50%")]
    [InlineData(ItemBuffType.LevelUpReward, 0, 0f, "Level-up reward +20%")]
    [InlineData(ItemBuffType.LevelUpReward, 4, 100f, "Level-up reward +100%")]
    public void The_saved_tier_puts_its_own_value_in_force_at_start_and_the_row_shows_the_next(ItemBuffType kind, int tier, float value, string line)
    {
        using var w = new AdWorld(() => OnMap1(kind, tier));
        var gm = GameManager.Instance;
        // Session answers with levelUpRewardBuff for any kind other than Speed and EXP, so the
        // rows above must keep to the three kinds that set a session value.
        Assert.Equal(value, Session(kind));
        // The buff is a percentage on top of the base: tier 2 holds 20, which multiplies speedBase
        // by 1.2. Four decimals are compared to allow for float rounding.
        if (kind == ItemBuffType.Speed) Assert.Equal(gm.speedBase * (1f + value / 100f), gm.CustomerSpeedScale, 4);
        Open(w);
        Assert.Equal(line, Buffs.listItemBuff[(int)kind].textBuffInfo!.text);
        if (kind != ItemBuffType.Speed) return;
        // Tier 0 must show nothing. From tier 1 on, every tunnel shows the look at index tier - 1,
        // so tier 3 shows child 2.
        Assert.Equal(tier > 0, Buffs.listBuffItemSpeed[0].activeSelf);
        if (tier > 0) Assert.True(Buffs.listTunnelObject.All(t => t.transform.GetChild(0).GetChild(tier - 1).gameObject.activeSelf));
    }

    [Theory]
    [InlineData(ItemBuffType.Speed, 30f, 40f)]
    [InlineData(ItemBuffType.LevelUpReward, 60f, 100f)]
    [InlineData(ItemBuffType.EXP, 30f, 50f)]
    public void Buying_tier_4_raises_the_value_in_force(ItemBuffType kind, float before, float after)
    {
        // With 120 diamonds and a price of 100, the purchase must leave 20, and level 20 meets
        // every tier's requirement.
        using var w = new AdWorld(() => { OnMap1(kind, 3); PlayerPrefsSave.DiamondGame = 120; });
        Assert.Equal(before, Session(kind));
        Open(w);
        var row = Buffs.listItemBuff[(int)kind];
        Assert.Equal(100, row.costUpgrade);
        w.Hud.Click(row.buttonUpgrade!);
        Assert.Equal((4, 20), (PlayerPrefsSave.GetItemBuffLevel(1, kind), PlayerPrefsSave.DiamondGame));
        Assert.Equal(after, Session(kind));
        Assert.True(Shown(row.buttonMax));
        // A new garage start reads the same value from the save.
        w.Host.LoadScene("Game");
        w.Seconds(0.2);
        // Session reads the current GameManager again, so this checks the value the reloaded scene
        // worked out from the save, not the one left by the purchase.
        Assert.Equal(after, Session(kind));
    }

    [Fact]
    public void A_decoration_without_an_icon_holder_still_pops_and_bursts_half_a_second_after_the_purchase()
    {
        // A bare host with a hand-built controller is enough here, since the component is tested
        // without a garage around it.
        var host = new HeadlessHost();
        var go = new GameObject("Sign");
        var burst = new GameObject("Burst", go.transform);
        burst.SetActive(false);
        var controller = new AnimatorController("sign") { defaultState = "idle" };
        controller.AddState("idle", new AnimationClip("idle"));
        controller.AddState("actived", new AnimationClip("actived") { length = 0.7f });
        // The trigger can lead to "actived" from any state, so only the moment it is fired decides
        // when the pop starts.
        controller.AddAnyStateTransition("actived").OnTrigger(ItemMapBooter.ActivedTrigger);
        go.AddComponent<Animator>(a => a.runtimeAnimatorController = controller);
        // Only the burst is assigned. ItemImage is left unset, which is the case under test, and
        // the component has to find its animator without help.
        var show = go.AddComponent<ItemMapBooter>(b => b.EfffectUpgrade = burst);
        // One frame passes so the new components have started before ShowUpgrade is called.
        host.Frame();
        show.UpgradeLevel = 2;
        show.ShowUpgrade();
        // The two waits close in on the half second: nothing may have happened at 0.4, and both
        // pop and burst must be there at 0.6. The clip lasts 0.7 seconds, so it is still playing
        // at that point.
        host.RunSeconds(0.4);
        Assert.Equal(("idle", false), (show.animator!.currentStateName, burst.activeSelf));
        host.RunSeconds(0.2);
        Assert.Equal(("actived", true), (show.animator.currentStateName, burst.activeSelf));
    }
}
