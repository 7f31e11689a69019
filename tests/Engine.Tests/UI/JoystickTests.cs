/*
 * Drives the on-screen stick and the touch field with simulated presses, drags and releases, and
 * checks what they report to game code. The stick tests get a laid-out ring and knob from a shared
 * builder, then steer through the host. Positions given to the host are screen pixels with Y down,
 * while the offsets and readings checked have Y up. A press has to come before a drag, because the
 * press decides whether the control takes the finger. Each test builds its own fixture, so no
 * pointer state passes from one test to the next.
 */
using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// A stick on a 1080 × 1920 screen (canvas units are pixels). Fixed: the ring (radius 100 around canvas point
    /// (−300, −600)) is the touch area. Floating and dynamic: the lower half of the screen is the area.
    /// </summary>
    private static (UiFixture ui, Joystick stick, RectTransform ring, RectTransform knob) Stick(JoystickType type, float deadZone = 0f, float handleRange = 1f)
    {
        var ui = new UiFixture();
        RectTransform area, ring;
        if (type == JoystickType.Fixed)
        {
            area = ring = (RectTransform)ui.Image("Joystick", new Vector2(200, 200), new Vector2(-300, -600)).transform;
        }
        else
        {
            area = (RectTransform)ui.Image("Joystick", new Vector2(1080, 960), new Vector2(0, -480)).transform;
            // Placed relative to the area, whose centre is (0, −480), so the ring starts at canvas
            // point (−300, −600) as in the fixed case. It takes no raycasts, which leaves the hits
            // to the area.
            ring = (RectTransform)ui.Image("Background", new Vector2(200, 200), new Vector2(-300, -120), area, raycast: false).transform;
        }
        var knob = (RectTransform)ui.Image("Handle", new Vector2(80, 80), Vector2.Zero, ring, raycast: false).transform;
        var stick = area.gameObject.AddComponent<Joystick>(j =>
        {
            j.background = ring; j.handle = knob; j.joystickType = type; j.deadZone = deadZone; j.handleRange = handleRange;
        });
        // One frame passes before the stick is handed over; the floating test expects the ring to
        // be hidden by then.
        ui.Host.Frame();
        return (ui, stick, ring, knob);
    }

    public static TheoryData<Vector2, float, float, float> FixedDrags => new()
    {
        // finger offset from the ring centre (canvas units, Y up), dead zone, expected horizontal, vertical
        { new Vector2(50, 0), 0f, 0.5f, 0f },
        { new Vector2(0, 70), 0f, 0f, 0.7f },
        { new Vector2(-60, -80), 0f, -0.6f, -0.8f },
        { new Vector2(300, 400), 0f, 0.6f, 0.8f },   // outside the ring: clamped to length 1
        { new Vector2(15, 0), 0.2f, 0f, 0f },        // inside the dead zone
        { new Vector2(30, 0), 0.2f, 0.3f, 0f },      // past it: not rescaled
    };

    [Theory]
    [MemberData(nameof(FixedDrags))]
    public void Fixed_stick_reads_the_finger_offset_in_ring_radii(Vector2 offset, float deadZone, float h, float v)
    {
        var (ui, stick, _, knob) = Stick(JoystickType.Fixed, deadZone, handleRange: 0.5f);
        var centre = ui.Screen(new Vector2(-300, -600));
        // The press lands 5 pixels off centre, yet a drag to an offset of 50 must read 0.5 and not
        // 0.45: the reading is measured from the ring's centre, not from the press.
        ui.Host.Press(centre + new Vector2(5, 0));
        Assert.True(stick.isJoystick);
        ui.Host.Drag(ui.Screen(new Vector2(-300, -600) + offset));
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        // The knob shows the clamped offset, scaled by the handle range, even inside the dead zone.
        var clamped = offset.Length() > 100 ? Vector2.Normalize(offset) * 100 : offset;
        // With the handle range of 0.5, the offset (300, 400) is cut to (60, 80) and the knob sits
        // at (30, 40). The offset (15, 0) puts it at (7.5, 0) although the reading is zero.
        Assert.True(Vector2.Distance(clamped * 0.5f, knob.anchoredPosition) < 0.01f);

        ui.Host.Release();
        Assert.False(stick.isJoystick);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, knob.anchoredPosition);
    }

    [Fact]
    public void A_press_outside_a_fixed_ring_does_nothing()
    {
        var (ui, stick, _, _) = Stick(JoystickType.Fixed);
        ui.Host.Press(ui.Screen(new Vector2(300, 300)));
        // The finger now reaches the ring, but a drag alone must not start the stick; the press
        // decided that.
        ui.Host.Drag(ui.Screen(new Vector2(-300, -600)));
        Assert.False(stick.isJoystick);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Floating_ring_appears_under_the_finger_and_hides_on_release()
    {
        var (ui, stick, ring, _) = Stick(JoystickType.Floating);
        Assert.False(ring.gameObject.activeSelf);
        var press = new Vector2(200, -700);
        ui.Host.Press(ui.Screen(press));
        Assert.True(ring.gameObject.activeSelf);
        Assert.Equal(Vector2.Zero, stick.Direction);
        ui.Host.Drag(ui.Screen(press + new Vector2(0, -40)));
        Assert.Equal(-0.4f, stick.Vertical, 3);
        ui.Host.Drag(ui.Screen(press + new Vector2(500, 0)));
        Assert.Equal(1f, stick.Horizontal, 3); // the ring stays put; the reading is clamped
        Assert.True(Vector2.Distance(ui.Screen(press), ring.GetScreenRect().center) < 0.5f);
        ui.Host.Release();
        Assert.False(ring.gameObject.activeSelf);
        Assert.False(stick.isJoystick);
    }

    [Fact]
    public void Dynamic_ring_is_pulled_along_by_a_finger_that_goes_past_its_edge()
    {
        var (ui, stick, ring, _) = Stick(JoystickType.Dynamic);
        var press = new Vector2(-100, -700);
        ui.Host.Press(ui.Screen(press));
        // The finger is 300 units out and the radius is 100, so the ring has to move by the
        // remaining 200.
        ui.Host.Drag(ui.Screen(press + new Vector2(300, 0)));
        Assert.Equal(1f, stick.Horizontal, 3);
        // The ring's centre now trails the finger by one radius.
        Assert.True(Vector2.Distance(ui.Screen(press + new Vector2(200, 0)), ring.GetScreenRect().center) < 0.5f);
        // Back at 150, the finger is 50 units left of the ring's new centre at 200, hence −0.5. A
        // ring that had stayed at the press would read +1.
        ui.Host.Drag(ui.Screen(press + new Vector2(150, 0)));
        Assert.Equal(-0.5f, stick.Horizontal, 3);
    }

    [Fact]
    public void Axis_options_keep_one_axis_only()
    {
        var (ui, stick, _, _) = Stick(JoystickType.Fixed);
        stick.axisOptions = AxisOptions.Horizontal;
        var centre = ui.Screen(new Vector2(-300, -600));
        ui.Host.Press(centre);
        // The offset is added in screen pixels, where −80 points up. Its length is about 85,
        // inside the ring, so no clamping changes the horizontal reading of 30 / 100.
        ui.Host.Drag(centre + new Vector2(30, -80));
        Assert.Equal(0.3f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical);
    }
}

public class TouchFieldTests
{
    [Fact]
    public void Touch_distance_is_the_movement_since_the_previous_frame_while_pressed()
    {
        var ui = new UiFixture();
        var field = ui.Image("TouchField", new Vector2(1080, 1920), Vector2.Zero).gameObject.AddComponent<TouchField>();
        var start = new Vector2(500, 1000);
        ui.Host.Press(start);
        Assert.True(field.Pressed);
        Assert.Equal(Vector2.Zero, field.TouchDist);

        // (screen move, expected distance: Y up)
        var steps = new (Vector2 move, Vector2 dist)[] { (new(10, 0), new(10, 0)), (new(0, -25), new(0, 25)), (new(0, 0), new(0, 0)), (new(-4, 6), new(-4, -6)) };
        var at = start;
        // The still step must read zero rather than repeat the 25 before it, which shows that the
        // distance belongs to one frame.
        foreach (var (move, dist) in steps)
        {
            at += move;
            ui.Host.Drag(at);
            Assert.Equal(dist, field.TouchDist);
            Assert.Equal(dist, field.TouchDist); // the same all frame long
        }
        ui.Host.Release();
        Assert.False(field.Pressed);
        Assert.Equal(Vector2.Zero, field.TouchDist);
    }

    [Fact]
    public void Released_by_code_the_field_stays_quiet_until_the_next_press()
    {
        var ui = new UiFixture();
        var field = ui.Image("TouchField", new Vector2(1080, 1920), Vector2.Zero).gameObject.AddComponent<TouchField>();
        ui.Host.Press(new Vector2(500, 1000));
        ui.Host.Drag(new Vector2(500, 950));
        Assert.Equal(new Vector2(0, 50), field.TouchDist);
        field.Pressed = false;
        field.TouchDist = new Vector2(field.TouchDist.X, 0); // as the dent logic does when a dent is out
        Assert.Equal(Vector2.Zero, field.TouchDist);
        // The finger is still held while the field is disabled, so the 50-pixel move that follows
        // must leave the distance at zero.
        field.enabled = false;
        ui.Host.Drag(new Vector2(500, 900));
        Assert.Equal(Vector2.Zero, field.TouchDist);
        ui.Host.Release();
        field.enabled = true;
        ui.Host.Press(new Vector2(500, 900));
        // Measured from the new press at (500, 900), this gives (20, 0). Counting on from (500,
        // 950), the last position before the field was disabled, would give (20, 50).
        ui.Host.Drag(new Vector2(520, 900));
        Assert.Equal(new Vector2(20, 0), field.TouchDist);
    }
}
