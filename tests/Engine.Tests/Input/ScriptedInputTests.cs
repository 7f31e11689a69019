/*
 * Plays scripted presses over a simulated pointer and records, after each frame, whether the
 * button is held and where the pointer is. Run does the setup and recording, and the tests check
 * the timing of clicks, drags and several presses.
 */
using System.Numerics;
using GarageIdle.Engine;

namespace GarageIdle.Engine.Tests.Input;

public class ScriptedInputTests
{
    private static (HeadlessHost host, List<(bool held, Vector2 pos)> seen) Run(int frames, params ScriptedPress[] presses)
    {
        var host = new HeadlessHost();
        // The real pointer rests at a point that no script uses, so the records show who is in
        // control.
        host.Input.MoveTo(new Vector2(7, 7));
        host.Runtime.Input.Source = new ScriptedInput(host.Input, presses);
        var seen = new List<(bool, Vector2)>();
        for (int i = 0; i < frames; i++)
        {
            host.Frame();
            // Script frames count from 1 and list entries from 0, so a press at frame 2 shows up
            // in seen[1].
            seen.Add((host.Runtime.Input.GetMouseButton(0), host.Runtime.Input.mousePosition));
        }
        return (host, seen);
    }

    [Fact]
    public void Click_holds_one_frame_then_the_real_pointer_returns()
    {
        var (_, seen) = Run(5, new ScriptedPress(2, new Vector2(40, 50)));
        Assert.Equal(new[]
        {
            (false, new Vector2(7, 7)),
            (true, new Vector2(40, 50)),
            (false, new Vector2(40, 50)),
            (false, new Vector2(7, 7)),
            (false, new Vector2(7, 7)),
        }, seen);
    }

    [Fact]
    public void Drag_slides_through_its_points_fifteen_frames_a_leg_before_release()
    {
        // Two legs of 15 frames: seen[1] is a fifteenth of the way, (10, 20), seen[15] is the
        // corner, and seen[30] is the end, still held. Release follows in seen[31], which makes 31
        // held frames.
        var (_, seen) = Run(40, new ScriptedPress(1, new Vector2(0, 0), new Vector2(150, 300), new Vector2(0, 300)));
        Assert.All(seen.Take(31), s => Assert.True(s.held));
        Assert.True(Vector2.Distance(new Vector2(10, 20), seen[1].pos) < 1e-3f);
        Assert.Equal(new Vector2(150, 300), seen[15].pos);
        Assert.True(Vector2.Distance(new Vector2(140, 300), seen[16].pos) < 1e-3f);
        Assert.Equal(new Vector2(0, 300), seen[30].pos);
        Assert.Equal((false, new Vector2(0, 300)), seen[31]);
        Assert.Equal(2 * ScriptedInput.DragFrames + 1, seen.Count(s => s.held));
    }

    [Fact]
    public void Presses_given_out_of_order_each_arrive_and_overlaps_are_refused()
    {
        var (_, seen) = Run(12, new ScriptedPress(10, new Vector2(1, 1)), new ScriptedPress(3, new Vector2(2, 2)));
        Assert.Equal(new[] { 2, 9 }, seen.Select((s, i) => (s, i)).Where(x => x.s.held).Select(x => x.i));
        // The first press has one leg, so it is held from frame 5 to frame 20, and the press at
        // frame 12 falls inside it.
        Assert.Throws<ArgumentException>(() => new ScriptedInput(new SimulatedInput(),
            new[] { new ScriptedPress(5, Vector2.Zero, new Vector2(9, 9)), new ScriptedPress(12, Vector2.One) }));
    }
}
