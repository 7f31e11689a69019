using GarageIdle.Engine;

namespace GarageIdle.Game.Core;

/// <summary>
/// The last moment the game was seen running, written once a minute of play under "LastSeenTime" (binary date text).
/// The exit time ("DateTimeExit") is written by a pause, the end of the garage and a quit, none of which a crash
/// reaches: measured from a stale exit, time away would count the crashed session's play. Time away is measured from
/// the later of the two, so after a crash it starts at most a minute before the game stopped.
/// <para>
/// Nothing is written at start: the garage's start measures the time away from the previous run's moments, and a
/// write first would make every absence look like none.
/// </para>
/// </summary>
public sealed class LastSeen : IFrameSystem
{
    public const string Key = "LastSeenTime";
    /// <summary>Seconds of running between two writes: one save-store write a minute costs nothing to speak of.</summary>
    public const double WriteSeconds = 60;

    private readonly PreferenceStore _store;
    private double _sinceWrite;

    public LastSeen(PreferenceStore store) => _store = store;

    /// <summary>Starts the running game's record over its save store (the progress model's first use does this).</summary>
    internal static void Attach(Runtime rt, PreferenceStore store) => rt.GetService(() => new LastSeen(store));

    public void Tick(Runtime rt)
    {
        // Unscaled: a paused or slowed game is still running, and a minimised one still plays.
        _sinceWrite += rt.Time.unscaledDeltaTime;
        if (_sinceWrite < WriteSeconds) return;
        _sinceWrite = 0;
        _store.SetString(Key, SaveTime.ToBinaryText(GameClock.Now));
    }

    /// <summary>
    /// Binary date text of the moment the player left: the later of the recorded exit and the last sign of life.
    /// A damaged or missing text gives way to the other; with neither, the exit text as it is (empty when never
    /// written, which counts as no time away).
    /// </summary>
    public static string LeftAt()
    {
        string exit = PlayerPrefsSave.DateTimeExit;
        string seen = PreferenceStore.Current.GetString(Key);
        if (!SaveTime.TryParseBinaryText(seen, out var seenAt)) return exit;
        if (!SaveTime.TryParseBinaryText(exit, out var exitAt)) return seen;
        return seenAt > exitAt ? seen : exit;
    }
}
