using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;
using GarageIdle.Game.Shop;

namespace GarageIdle.Game.Screens;

/// <summary>
/// Time away: the moment the garage is left is written when the window is minimised or hidden, when the garage
/// scene ends and when the game quits, and the next garage start measures from it, or from the game's last sign of
/// life when that is later (<see cref="LastSeen"/>: after a crash no exit is written). The game keeps running while
/// minimised, and coming back without a new garage start offers nothing, so running time is never paid as time away.
/// </summary>
public sealed partial class GameUIManager
{
    // The popup waits hidden, so it has not woken to register itself: the HUD reaches it through its layer.
    private PopupOffline? Offline => popupOffline?.GetComponent<PopupOffline>() ?? PopupOffline.Instance;

    /// <summary>Offline earnings are due at this start (seconds away at least the popup's minimum).</summary>
    public void CheckIfOfflineEarningAvailable()
    {
        if (PlayerPrefsSave.LoadSceneFromAction)
        {
            // Back from a car-fixing scene: the time spent there was play, not time away.
            PlayerPrefsSave.LoadSceneFromAction = false;
            return;
        }
        int t = UnitConverter.OfflineV2(LastSeen.LeftAt());
        var offline = Offline;
        int minimum = offline?.minimumOfflineTime ?? PopupOffline.MinimumOfflineTime;
        if (t >= minimum && offline != null) OpenOffline();
        else if (!VipMembershipManager.IsMember) VipMembershipManager.Instance?.ShowOfferWithoutOfflineEarnings();
        PlayerPrefsSave.isExitGame = 0;
    }

    /// <summary>Shows the offline popup for the time away, at most the popup's maximum.</summary>
    public void OpenOffline()
    {
        var offline = Offline;
        if (offline == null) return;
        int t = UnitConverter.OfflineV2(LastSeen.LeftAt());
        (popupOffline ?? offline.gameObject).SetActive(true);
        offline.SetInfo(Math.Clamp(t, 0, offline.maximumOfflineTime));
    }

    /// <summary>Money the garage earns in <paramref name="timeAway"/> seconds at today's income.</summary>
    public double CalculateMoneyOffline(int timeAway) => (double)GetTotalIncomePerSec() * timeAway;

    /// <summary>Pays the offer as it stands and closes the popup.</summary>
    public void EarnOfflineMoney()
    {
        var offline = Offline;
        if (offline == null) return;
        AddMoney((float)offline.energyOffline);
        (popupOffline ?? offline.gameObject).SetActive(false);
    }

    private static void RecordExit(bool closed)
    {
        PlayerPrefsSave.DateTimeExit = SaveTime.ToBinaryText(GameClock.Now);
        if (closed) PlayerPrefsSave.isExitGame = 1;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) RecordExit(closed: false);
    }

    protected override void OnDestroy()
    {
        // The loop tears the scene down after the quit notification too; the quit already wrote the same moment.
        if (Runtime.Current.Application.IsQuitting) return;
        RecordExit(closed: true);
    }

    protected override void OnApplicationQuit()
    {
        RecordExit(closed: true);
        if (PlayerPrefsSave.isFirstPlayGame == 2) PlayerPrefsSave.isFirstPlayGame = 3;
        SendEventFirebase.SendEvent_exit_game(DataManager.Instance?.idCustomer ?? 0);
    }
}
