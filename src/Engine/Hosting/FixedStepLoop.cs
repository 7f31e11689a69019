namespace GarageIdle.Engine;

/// <summary>
/// Steps one runtime by the same amount of time every frame, as fast as it is asked to: a frame here always means
/// <see cref="StepSeconds"/> of game time, so a headless run or a test replays exactly. It knows nothing of windows
/// or input; a host (<see cref="HeadlessHost"/>, or the desktop window) decides where input comes from and when to step.
/// </summary>
public sealed class FixedStepLoop
{
    public Runtime Runtime { get; }
    public float StepSeconds { get; set; } = 1f / 60f;

    public FixedStepLoop(Runtime runtime) { Runtime = runtime; }

    /// <summary>Loads a scene now (as if at the end of a frame) so its objects exist when this returns.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadScene(name, mode);
        Runtime.ProcessPendingSceneLoads();
    }

    public void Frame() => Runtime.Frame(StepSeconds);

    /// <summary>Runs <paramref name="frames"/> frames, stopping early if the game asked to quit. Returns frames run.</summary>
    public int Frames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (Runtime.Application.QuitRequested) return i;
            Frame();
        }
        return frames;
    }

    public int RunSeconds(double seconds) => Frames((int)Math.Round(seconds / StepSeconds));

    /// <summary>Runs frames until the condition holds or the limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        int max = (int)Math.Ceiling(maxSeconds / StepSeconds);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Sends the quit notification, as closing the window would.</summary>
    public void Quit() => Runtime.SendApplicationQuit();
}
