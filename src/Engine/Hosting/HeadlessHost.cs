using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// Runs a loop without a window on a fixed step, as fast as it can. Tests use it to step frame by frame and to
/// press, drag and release the pointer at screen points.
/// </summary>
public sealed class HeadlessHost
{
    public Runtime Runtime { get; }
    public SimulatedInput Input { get; }
    public float StepSeconds { get; set; } = 1f / 60f;

    public HeadlessHost(int width = 1080, int height = 1920)
    {
        Input = new SimulatedInput();
        Runtime = new Runtime(Input);
        Runtime.Screen.width = width;
        Runtime.Screen.height = height;
        Runtime.Application.isHeadless = true;
    }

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

    public void Press(Vector2 p) { Input.Press(p); Frame(); }
    public void Drag(Vector2 p) { Input.MoveTo(p); Frame(); }
    public void Release() { Input.Release(); Frame(); }
    public void Release(Vector2 p) { Input.Release(p); Frame(); }

    /// <summary>Press and release at a point over two frames.</summary>
    public void Click(Vector2 p) { Press(p); Release(p); }

    /// <summary>Press, move in <paramref name="steps"/> frames to <paramref name="to"/>, release.</summary>
    public void DragPath(Vector2 from, Vector2 to, int steps = 10)
    {
        Press(from);
        for (int i = 1; i <= steps; i++) Drag(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    public void TapKey(KeyCode k) { Input.TapKey(k); Frame(); }

    /// <summary>Sends the quit notification, as closing the window would.</summary>
    public void Quit() => Runtime.SendApplicationQuit();
}
