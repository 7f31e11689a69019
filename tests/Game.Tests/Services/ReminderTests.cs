/*
 * Checks the reminders the game queues when its player leaves, from the wording of the titles to
 * the arguments handed to the desktop's bus tool. The garage tests run on a manual clock, put a
 * service with a recording fake into the game's notification config, and drive it with the
 * runtime's pause, focus and quit signals. The remaining tests use the service or the notifier
 * alone, over a test world's data folder. That folder matters because pending reminders live in a
 * file there, and a second service over the same folder plays the part of the next start.
 */
using GarageIdle.Engine;
using GarageIdle.Game.Core;
using GarageIdle.Game.Data;
using GarageIdle.Game.Services;
using GarageIdle.Game.Tests.Shop;

namespace GarageIdle.Game.Tests.Services;

public class ReminderTests
{
    /// <summary>
    /// Keeps the titles in the order they were shown, so a test can compare both which reminders
    /// appeared and their sequence.
    /// </summary>
    private sealed class FakeDesktop : IDesktopNotifier
    {
        public readonly List<string> Shown = new();
        public void Show(string title, string body) => Shown.Add(title);
    }

    private static readonly DateTime Noon = new(2026, 5, 6, 12, 0, 0);

    /// <summary>The garage on a set clock, its reminders shown to <paramref name="desktop"/>.</summary>
    private static (AdWorld w, ManualClock clock, NotificationConfigAndroid config) Open(FakeDesktop desktop)
    {
        // The clock is installed before the world is built, so the garage already opens at noon;
        // the service is swapped afterwards, because the config instance is taken from the running
        // garage.
        var clock = new ManualClock(Noon);
        GameClock.Source = clock;
        var w = new AdWorld();
        var config = NotificationConfigAndroid.Instance!;
        config.service = new DesktopNotificationService(desktop, w.Hud.DataDir);
        return (w, clock, config);
    }

    /// <summary>
    /// The index picks the wording and the amount arrives already shortened: 1500 reads 1.5K,
    /// 2,500,000 reads 2.5M, and 999 stays whole.
    /// </summary>
    [Theory]
    [InlineData(0, 1500.0, "Go back, keep racing and get 1.5K cash 💵 💵 💵")]
    [InlineData(1, 999.0, "Return to build up and get 999 cash 💵 💵 💵")]
    [InlineData(2, 2_500_000.0, "Work hard, don't be lazy, and get 2.5M cash 💵 💵 💵")]
    public void Titles_carry_the_amount_in_the_money_format(int k, double money, string title) =>
        Assert.Equal(title, NotificationConfigAndroid.Title(k, UnitConverter.Convert(money)));

    [Fact]
    public void Leaving_sets_three_reminders_each_a_minute_after_the_time_it_stands_for()
    {
        var desktop = new FakeDesktop();
        var (w, clock, config) = Open(desktop);
        using var _ = w;
        w.Host.Runtime.SendApplicationPause(true);
        var pending = config.service!.Pending;
        // The offsets are 900, 7200 and 18000 seconds (15 minutes, 2 hours, 5 hours), each with 60
        // added: 900 + 60 = 960.
        Assert.Equal(new[] { 960.0, 7260.0, 18060.0 }, pending.Select(r => (r.fireTime - Noon).TotalSeconds));
        Assert.Equal(new[] { 1, 2, 3 }, pending.Select(r => r.badge));
        var hud = w.Hud.Hud;
        // The promised cash covers 900 seconds of income, without the extra minute that delays the
        // reminder itself.
        Assert.Equal(NotificationConfigAndroid.Title(0, UnitConverter.Convert(hud.GetTotalIncomePerSec() * 900.0)), pending[0].title);
        Assert.Equal(pending[2].id, config.identifier);
        // A second leave before coming back replaces the set instead of adding three more.
        w.Host.Runtime.SendApplicationQuit();
        Assert.Equal(3, config.service.Pending.Count);
    }

    [Theory]
    [InlineData(30, 0)]             // back within a minute: all three are cancelled unseen
    [InlineData(3 * 3600, 2)]       // back after three hours: two were shown, the third is cancelled
    public void Coming_back_cancels_what_has_not_been_shown(int awaySeconds, int shown)
    {
        var desktop = new FakeDesktop();
        var (w, clock, config) = Open(desktop);
        using var _ = w;
        w.Host.Runtime.SendApplicationPause(true);
        // The titles are copied now because the return empties the pending list. After three
        // hours, 10800 s, the reminders at 960 and 7260 s are due and the one at 18060 s is not.
        var titles = config.service!.Pending.Select(r => r.title).ToList();
        clock.Advance(TimeSpan.FromSeconds(awaySeconds));
        // These frames come before the return signals, giving due reminders a chance to be shown
        // before the rest are cancelled.
        w.Seconds(0.5);                 // the game runs on in the background
        w.Host.Runtime.SendApplicationPause(false);
        w.Host.Runtime.SendApplicationFocus(true);
        Assert.Equal(titles.Take(shown), desktop.Shown);
        Assert.Empty(config.service.Pending);
        Assert.False(File.Exists(Path.Combine(w.Hud.DataDir, DesktopNotificationService.FileName)));
    }

    [Fact]
    public void Reminders_a_quit_leaves_are_kept_in_the_data_folder_and_cancelled_at_the_next_start()
    {
        using var world = new TestWorld();
        var desktop = new FakeDesktop();
        var first = new DesktopNotificationService(desktop, world.DataDir);
        for (int k = 0; k < 3; k++) first.Schedule("game_channel", "t" + k, "", "smallIcon", "largeIcon", Noon.AddSeconds(60 * (k + 1)), k + 1);
        // The second service shares only the folder with the first, so whatever it knows of the
        // three reminders must have come from the kept file.
        var next = new DesktopNotificationService(desktop, world.DataDir);
        var kept = next.LoadKept();
        Assert.Equal(new[] { "t0", "t1", "t2" }, kept.Select(r => r.title));
        Assert.Equal(Noon.AddSeconds(120), kept[1].fireTime);
        Assert.Equal(3, next.CancelAll());
        Assert.False(File.Exists(Path.Combine(world.DataDir, DesktopNotificationService.FileName)));
        // A day later is far past all three times, so a reminder that survived the cancel would be
        // shown here.
        next.Tick(Noon.AddDays(1));
        Assert.Empty(desktop.Shown);
        // A damaged list is dropped with a warning, not a crash.
        File.WriteAllText(Path.Combine(world.DataDir, DesktopNotificationService.FileName), "[{not json");
        using var log = new LogCapture();
        Assert.Empty(new DesktopNotificationService(desktop, world.DataDir).LoadKept());
        Assert.True(log.Any("could not be read"));
    }

    [Fact]
    public void A_desktop_reminder_reaches_the_bus_tool_as_plain_arguments_and_the_log_when_there_is_no_bus()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var world = new TestWorld();
        // A stand-in for gdbus that writes down the arguments it was given, one a line.
        string tool = Path.Combine(world.DataDir, "gdbus");
        // The arguments go to a .part file that is then renamed, because the loop below waits only
        // for the .args file to exist and could otherwise read it half written.
        File.WriteAllText(tool, "#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$0.part\" && mv \"$0.part\" \"$0.args\"\n");
        File.SetUnixFileMode(tool, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Were the title passed through a shell, the substitution and the quotes would change it;
        // the comparison below needs it back character for character.
        string title = "get $(touch taken) 'cash' 💵";
        using var log = new LogCapture(LogLevel.Info);
        new FreedesktopNotifier("unix:path=/run/bus", tool).Show(title, "");
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!File.Exists(tool + ".args"))
        {
            Assert.True(waited.Elapsed.TotalSeconds < 20, "the tool was not run");
            // The tool runs as its own process, which takes real time; this is a test's wait, not the game's.
#pragma warning disable RS0030
            Thread.Sleep(5);
#pragma warning restore RS0030
        }
        Assert.Equal(FreedesktopNotifier.NotifyArguments(title, ""), File.ReadAllLines(tool + ".args"));
        Assert.True(log.Any("Reminder shown on the desktop: " + title));

        // Lacking either the bus address or the tool is enough to send the reminder to the log
        // instead.
        new FreedesktopNotifier(null, tool).Show("t1", "");
        new FreedesktopNotifier("unix:path=/run/bus", null).Show("t2", "");
        Assert.True(log.Any("Reminder (no desktop notification service): t1"));
        Assert.True(log.Any("Reminder (no desktop notification service): t2"));
    }

    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("don't", @"'don\'t'")]
    [InlineData(@"a\b", @"'a\\b'")]
    [InlineData("line\nbreak", @"'line\u000abreak'")]
    [InlineData("💵", "'💵'")]
    public void Desktop_texts_reach_the_bus_as_quoted_strings(string text, string quoted)
    {
        Assert.Equal(quoted, FreedesktopNotifier.GVariantString(text));
        var args = FreedesktopNotifier.NotifyArguments(text, "");
        // The tool reads its arguments by position: the method name sits at index 7 and the quoted
        // title at index 11.
        Assert.Equal(quoted, args[11]);
        Assert.Equal("org.freedesktop.Notifications.Notify", args[7]);
    }
}
