using System.Numerics;
using GarageIdle.Engine;
using GarageIdle.Engine.UI;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Services;

// The lesser plays around the garage's loop: flying items, the tap boost, the map boosters, the shop's free
// diamonds and the quests. Each is reached through the button a player would press, and each is spaced out as a
// steady player's attention would be, so the run does not spend its time in menus.
public sealed partial class Autoplayer
{
    /// <summary>Seconds between bursts of taps on the track, and the taps of a burst (each keeps the boost alive).</summary>
    public const double TapBurstEvery = 120, TapSpacing = 0.8;
    public const int TapsPerBurst = 8;

    private double _nextTapBurst, _nextPackLook, _nextQuestLook, _nextBuffVisit;
    private int _dailyClaimed = -1;
    private bool _firstFlyingItem;

    private static bool AdBreakShowing() => GarageIdle.Engine.Object.FindObjectsOfType<AdBreakScreen>().Length > 0;

    // A video started by the last tap plays to its end (its reward comes then); a break that never came costs nothing.
    private void WatchOut()
    {
        _hands.Wait(0.2);
        _hands.WaitUntil(() => !AdBreakShowing(), 30);
        _hands.Wait(0.3);
    }

    /// <summary>Claims the congratulation that a paid-out reward opens, when one shows.</summary>
    private void ClaimCongratulations()
    {
        var congrats = GarageIdle.Engine.Object.FindObjectsOfType<PopupCongratulations>().FirstOrDefault(c => c.gameObject.activeInHierarchy)?.gameObject;
        if (congrats != null) _hands.TapWhenShown(AutoplayHands.Find(congrats, "Claim"), 2);
    }

    /// <summary>Counts daily-reward claims as the save records them (the board itself is answered like any popup).</summary>
    private void WatchDailyReward()
    {
        if (_hands.Frames % 60 != 0) return;
        int claimed = PlayerPrefsSave.TotalDailyRewardClaimed;
        if (_dailyClaimed >= 0 && claimed > _dailyClaimed)
        {
            _record.Count("daily rewards");
            Note($"daily reward day {claimed}");
        }
        _dailyClaimed = claimed;
    }

    /// <summary>
    /// Taps a flying bonus item while it shows. Its tap is its video offer, so it is taken only when videos are
    /// watched; the 30-second booster follows the video.
    /// </summary>
    private bool TakeFlyingItem()
    {
        if (!_watchVideos || BoosterManager.Instance is not { } boosters) return false;
        for (int kind = 0; kind < boosters.listFlyItemObject.Count; kind++)
        {
            var item = boosters.listFlyItemObject[kind];
            if (!item.activeInHierarchy || !_hands.Tap(item)) continue;
            WatchOut();
            bool running = kind switch
            {
                BoosterManager.ItemSpeed => boosters.isFlyItemSpeedActivated,
                BoosterManager.ItemCoin => boosters.isFlyItemCoinActivated,
                _ => boosters.isFlyItemExpActivated,
            };
            if (!running) return true;
            _record.Count(kind switch { BoosterManager.ItemSpeed => "flying items: x2 speed", BoosterManager.ItemCoin => "flying items: x2 money", _ => "flying items: x2 experience" });
            if (!_firstFlyingItem)
            {
                _firstFlyingItem = true;
                Note("first flying item taken");
            }
            return true;
        }
        return false;
    }

    /// <summary>Now and then a burst of taps on the open ground: each keeps the cars and customers at the tap boost's pace.</summary>
    private bool TapBoost()
    {
        if (_hands.Seconds < _nextTapBurst || PlayerPrefsSave.numStepTutorial == 0 || PlayArea() is null) return false;
        _nextTapBurst = _hands.Seconds + TapBurstEvery;
        for (int i = 0; i < TapsPerBurst && !_hands.OutOfTime; i++)
        {
            if (PlayArea() is not { } p) break;
            _hands.Click(p);
            _hands.Wait(TapSpacing);
        }
        _record.Count("tap bursts");
        return true;
    }

    private static readonly (float x, float y)[] GroundSpots = { (0.5f, 0.5f), (0.5f, 0.42f), (0.5f, 0.58f), (0.3f, 0.5f), (0.7f, 0.5f) };

    /// <summary>A point on the garage's open ground: no interface over it and the ground itself (not a station) under it.</summary>
    private static Vector2? PlayArea()
    {
        if (Camera.main is not { } camera || EventSystem.current is not { } events || !GameManager.HasInstance) return null;
        Canvas.ForceUpdateCanvases();
        foreach (var (x, y) in GroundSpots)
        {
            var p = new Vector2(Screen.width * x, Screen.height * y);
            if (events.Raycast(p).isValid) continue;
            if (Physics.Raycast(camera.ScreenPointToRay(p), out var hit) && hit.collider.GetComponent<GameManager>() != null) return p;
        }
        return null;
    }

    // ---- map boosters ----

    /// <summary>
    /// A map booster the player can take now that still raises something: the first tier by video (when videos are
    /// watched), later ones for the diamonds held, from the row's level. A free Speed or Price level is nothing once
    /// that upgrade is at its top, and a tier whose value equals the one in force adds nothing either.
    /// </summary>
    private ItemBuffController? BuffWithin(GameUIManager hud)
    {
        if (hud.buttonMapBooter is not { } button || !button.gameObject.activeInHierarchy || ItemBuffManager.Instance is not { } buffs) return null;
        int diamonds = Progress.Current.Diamonds;
        foreach (var row in buffs.listItemBuff)
        {
            if (row.level >= row.levelMax || PlayerPrefsSave.Level < row.Requirement || !Raises(hud, buffs, row)) continue;
            int i = row.itemID * ItemBuffManager.TiersPerKind + row.level;
            int cost = i < buffs.listItemBuffCost.Count ? buffs.listItemBuffCost[i] : int.MaxValue;
            if (row.level == 0 ? _watchVideos : cost <= diamonds) return row;
        }
        return null;
    }

    private static bool Raises(GameUIManager hud, ItemBuffManager buffs, ItemBuffController row) => row.itemBuffType switch
    {
        ItemBuffType.SpeedLevel => hud.lvSpeed < hud.dataUpgradeCount,
        ItemBuffType.PriceLevel => hud.lvPrice < hud.dataUpgradeCount,
        _ => buffs.TierValue(row.itemID, row.level + 1) > buffs.TierValue(row.itemID, row.level),
    };

    /// <summary>Opens the BOOST screen and takes every tier within reach: video unlocks keep it open, a bought tier closes it.</summary>
    private bool BuffVisit(GameUIManager hud)
    {
        if (_hands.Seconds < _nextBuffVisit || BuffWithin(hud) is null || !_hands.Tap(hud.buttonMapBooter!.gameObject)) return false;
        _nextBuffVisit = _hands.Seconds + 20;
        EndWait();
        var screen = hud.popupManageItemBuff;
        if (screen == null || !_hands.WaitUntil(() => screen.activeInHierarchy, 1)) return true;
        _hands.Wait(1.0);
        for (int guard = 0; guard < 8 && screen.activeInHierarchy && !_hands.OutOfTime; guard++)
        {
            if (BuffWithin(hud) is not { } row) break;
            int before = row.level;
            var button = before == 0 ? row.buttonUnlock : row.buttonUpgrade;
            if (!_hands.TapWhenShown(button?.gameObject, 2)) break;
            WatchOut();
            if (row.level <= before) break;
            _record.Count("map booster tiers");
            Note($"map booster {row.textName?.text ?? row.itemBuffType.ToString()} tier {row.level}");
        }
        if (screen.activeInHierarchy) _hands.TapWhenShown(AutoplayHands.Find(screen, "Close"));
        _hands.Wait(0.8);
        return true;
    }

    // ---- the shop's free diamonds ----

    /// <summary>
    /// Looks in the shop for the free diamond pack: the first claim is free, later ones are a video each once its
    /// wait has run (the wait shows on the pack, so the player comes back when it is due).
    /// </summary>
    private bool FreeDiamonds(GameUIManager hud)
    {
        if (_hands.Seconds < _nextPackLook || UIController.Instance?.popupShop is not { } shop) return false;
        var open = hud.buttonShop is { } b && b.gameObject.activeInHierarchy ? b : hud.buttonAddDiamond;
        if (open == null || !_hands.Tap(open.gameObject)) return false;
        _nextPackLook = _hands.Seconds + 60;
        if (!_hands.WaitUntil(() => shop.gameObject.activeInHierarchy, 1)) return true;
        _hands.Wait(1.0);
        var pack = shop.GetComponentsInChildren<ItemUiIAP>().FirstOrDefault(p => p.IsAdsPack);
        var button = pack?.btnFree is { } free && free.gameObject.activeInHierarchy ? free : _watchVideos ? pack?.btnAds : null;
        int before = Progress.Current.Diamonds;
        if (button != null && _hands.TapWhenShown(button.gameObject, 1))
        {
            WatchOut();
            ClaimCongratulations();
            _hands.Wait(0.5);
            if (Progress.Current.Diamonds > before)
            {
                _record.Count("free diamond packs");
                if (pack?.itemHardCurrency is { note: > 0 } item) _nextPackLook = _hands.Seconds + item.note + 1;
            }
        }
        if (shop.gameObject.activeInHierarchy) _hands.TapWhenShown(AutoplayHands.Find(shop.gameObject, "Close"));
        _hands.Wait(0.8);
        return true;
    }

    // ---- quests ----

    /// <summary>When a quest button shows its alert, opens it and claims every finished quest of both tabs.</summary>
    private bool ClaimQuests()
    {
        if (_hands.Seconds < _nextQuestLook || PopupQuest.instance is not { } quests) return false;
        bool alert = quests.iconChamThan is { activeInHierarchy: true } || quests.iconChamThanDaily is { activeInHierarchy: true };
        var button = new[] { quests.buttonDaily, quests.buttonQuest }.FirstOrDefault(b => AutoplayHands.CanTap(b, out _));
        if (!alert || button == null || !_hands.Tap(button)) return false;
        _nextQuestLook = _hands.Seconds + 30;
        _hands.Wait(1.0);
        for (int tab = 0; tab < 2 && !_hands.OutOfTime; tab++)
        {
            var dialog = quests.dialogDaily is { activeInHierarchy: true } daily ? daily : quests.dialogQuest;
            if (dialog == null || !dialog.activeInHierarchy) break;
            bool isDaily = dialog == quests.dialogDaily;
            for (int guard = 0; guard < 20 && !_hands.OutOfTime; guard++)
            {
                var rows = isDaily ? quests.listItemDaily : quests.listItemQuest;
                var claim = rows.Select(r => r.btnClaim?.gameObject).FirstOrDefault(c => AutoplayHands.CanTap(c, out _));
                if (claim == null || !_hands.Tap(claim)) break;
                _record.Count(isDaily ? "daily quests claimed" : "achievements claimed");
                _hands.Wait(0.8);
                ClaimCongratulations();
            }
            if (tab == 0 && !_hands.TapWhenShown(AutoplayHands.Find(dialog, isDaily ? "TabAchievements" : "TabDaily"), 1)) break;
            _hands.Wait(0.8);
        }
        foreach (var d in new[] { quests.dialogDaily, quests.dialogQuest })
            if (d is { activeInHierarchy: true }) _hands.TapWhenShown(AutoplayHands.Find(d, "Close"));
        _hands.Wait(0.8);
        return true;
    }
}
