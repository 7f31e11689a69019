using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Screens;

namespace GarageIdle.Game.Services;

/// <summary>
/// The cash reminders: when the player leaves the garage (the window minimised or hidden, or the game quit) three
/// reminders are set for about 16 minutes, 2 hours and 5 hours later, each promising what the garage would earn in
/// that time; coming back cancels them all, so they are only seen while away. One object for the whole run; on the
/// desktop the service is <see cref="DesktopNotificationService"/> and the reminders a quit leaves are cancelled
/// at the next start. The time away that counts for the offline offer is also written on a quit from a scene
/// without the garage's HUD (which writes it itself), so play in a car-fixing scene is never paid as time away.
/// </summary>
public sealed class NotificationConfigAndroid : Component, ISingleInstance
{
    public static NotificationConfigAndroid? Instance => SingleInstance.Find<NotificationConfigAndroid>();

    public int[] NotiShowTime = { 900, 7200, 18000 };
    public string Id_channel = "game_channel";
    public string Name_channel = "Name_channel";
    public string Description = "Description";
    public int identifier;

    public const string noti1 = "Go back, keep racing and get # cash 💵 💵 💵";
    public const string noti2 = "Return to build up and get # cash 💵 💵 💵";
    public const string noti3 = "Work hard, don't be lazy, and get # cash 💵 💵 💵";
    /// <summary>A reminder fires this long after the time it stands for.</summary>
    public const int FireDelaySeconds = 60;

    /// <summary>The service; the desktop's unless one is set before the object wakes.</summary>
    public ILocalNotificationService? service;

    public static NotificationConfigAndroid Ensure() =>
        Instance ?? FindObjectOfType<NotificationConfigAndroid>(includeInactive: true) ?? new GameObject("NotificationConfigAndroid").AddComponent<NotificationConfigAndroid>();

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        service ??= new DesktopNotificationService(new FreedesktopNotifier(), Application.persistentDataPath);
    }

    protected override void Start()
    {
        var s = service!;
        s.RegisterChannel(Id_channel, Name_channel, Description, "default");
        if (s is DesktopNotificationService desktop)
        {
            var kept = desktop.LoadKept();
            if (kept.Count > 0) Log.Info($"Reminders: {kept.Count} left by the last run are cancelled");
        }
        s.CancelAll();
        s.Received += r => Log.Info($"Reminders: #{r.id} shown: {r.title}");
        if (s.OpenedFrom is { } data) Log.Info("Reminders: opened from a reminder: " + data);
    }

    protected override void Update()
    {
        if (service is DesktopNotificationService desktop && desktop.Pending.Count > 0) desktop.Tick(GameClock.Now);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused) service?.CancelAll();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) ScheduleReminders();
        else service?.CancelAll();
    }

    protected override void OnApplicationQuit()
    {
        if (SingleInstance.Find<GameUIManager>() == null) PlayerPrefsSave.DateTimeExit = SaveTime.ToBinaryText(GameClock.Now);
        ScheduleReminders();
    }

    /// <summary>Sets the three reminders, in place of any still waiting. Only from the garage, whose income they promise.</summary>
    public void ScheduleReminders()
    {
        var hud = SingleInstance.Find<GameUIManager>();
        if (hud == null || service == null) return;
        // A second leave without a return between (minimised, then closed) replaces the first set rather than doubling it.
        service.CancelAll();
        var now = GameClock.Now;
        for (int k = 0; k < 3; k++)
        {
            string title = Title(k, UnitConverter.Convert(hud.CalculateMoneyOffline(NotiShowTime[k])));
            identifier = service.Schedule(Id_channel, title, "", "smallIcon", "largeIcon", now.AddSeconds(NotiShowTime[k] + FireDelaySeconds), k + 1);
        }
    }

    /// <summary>Reminder <paramref name="k"/>'s title with its amount.</summary>
    public static string Title(int k, string amount) => (k switch { 0 => noti1, 1 => noti2, _ => noti3 }).Replace("#", amount, StringComparison.Ordinal);
}
