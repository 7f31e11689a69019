/*
 * Drives simulated pointer, touch and key input through a HeadlessHost and checks what the
 * runtime's input reports frame by frame. The host's Press, Drag, Release and TapKey are followed
 * directly by checks, with the frame already run, while events put straight into host.Input show
 * only after a call to Frame.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Input;

public class InputTests
{
    [Fact]
    public void Mouse_acts_as_touch_zero_with_phases_and_deltas()
    {
        var host = new HeadlessHost();
        var phases = new List<(TouchPhase, Vector2)>();
        // With no touch there is no phase to read, so the cast -1 marks that frame in the list.
        void Record() { var inp = host.Runtime.Input; phases.Add(inp.touchCount > 0 ? (inp.GetTouch(0).phase, inp.GetTouch(0).deltaPosition) : ((TouchPhase)(-1), default)); }
        host.Press(new Vector2(100, 100)); Record();
        host.Drag(new Vector2(130, 90)); Record();
        // Dragging to the same point again moves nothing, which must give Stationary with a zero
        // delta.
        host.Drag(new Vector2(130, 90)); Record();
        host.Release(); Record();
        host.Frame(); Record();
        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(30, -10)),
            (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Ended, Vector2.Zero),
            ((TouchPhase)(-1), Vector2.Zero),
        }, phases);
    }

    [Fact]
    public void Button_and_key_edges_last_one_frame()
    {
        var host = new HeadlessHost();
        var inp = host.Runtime.Input;
        host.Press(new Vector2(1, 1));
        Assert.True(inp.GetMouseButtonDown(0));
        host.Frame();
        Assert.False(inp.GetMouseButtonDown(0));
        Assert.True(inp.GetMouseButton(0));
        host.Release();
        Assert.True(inp.GetMouseButtonUp(0));
        host.TapKey(KeyCode.Escape);
        Assert.True(inp.GetKeyDown(KeyCode.Escape));
        // The tap lets go by itself, so the next frame reports the key's release.
        host.Frame();
        Assert.True(inp.GetKeyUp(KeyCode.Escape));
        Assert.False(inp.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Multi_touch_off_keeps_only_the_first_touch()
    {
        var host = new HeadlessHost();
        host.Input.TouchDown(1, new Vector2(10, 10));
        host.Input.TouchDown(2, new Vector2(20, 20));
        host.Frame();
        Assert.Equal(2, host.Runtime.Input.touchCount);
        host.Runtime.Input.multiTouchEnabled = false;
        host.Frame(); // the dropped touch reports its end once
        // The first finger keeps its place in the list, and the dropped one stays for this frame
        // only, so code that follows touches can see it end.
        Assert.Equal(new[] { TouchPhase.Stationary, TouchPhase.Ended }, host.Runtime.Input.touches.Select(t => t.phase));
        host.Frame();
        Assert.Equal(1, host.Runtime.Input.touchCount);
        Assert.Equal(1, host.Runtime.Input.GetTouch(0).fingerId);
    }
}
