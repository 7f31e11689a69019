using System.Numerics;

namespace GarageIdle.Engine;

/// <summary>
/// Hosts a loop without a window: a screen of a given size, input that the caller presses, drags and releases at
/// screen points, and a <see cref="FixedStepLoop"/> that steps it frame by frame. Tests and benchmarks run on it.
/// </summary>
public sealed class HeadlessHost
{
    public FixedStepLoop Loop { get; }
    public Runtime Runtime => Loop.Runtime;
    public SimulatedInput Input { get; }
    public float StepSeconds { get => Loop.StepSeconds; set => Loop.StepSeconds = value; }

    public HeadlessHost(int width = 1080, int height = 1920)
    {
        Input = new SimulatedInput();
        Loop = new FixedStepLoop(new Runtime(Input));
        Runtime.Screen.width = width;
        Runtime.Screen.height = height;
        Runtime.Application.isHeadless = true;
    }

    /// <summary>Loads a scene now (as if at the end of a frame) so its objects exist when this returns.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Loop.LoadScene(name, mode);

    public void Frame() => Loop.Frame();

    /// <summary>Runs <paramref name="frames"/> frames, stopping early if the game asked to quit. Returns frames run.</summary>
    public int Frames(int frames) => Loop.Frames(frames);

    public int RunSeconds(double seconds) => Loop.RunSeconds(seconds);

    /// <summary>Runs frames until the condition holds or the limit passes; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30) => Loop.RunUntil(condition, maxSeconds);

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
    public void Quit() => Loop.Quit();
}
