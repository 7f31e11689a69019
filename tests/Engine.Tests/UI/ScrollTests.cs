/*
 * Checks how a scroll view answers drags, the mouse wheel and direct position changes. Each test
 * builds its own fixture through List, feeds input to the headless host in screen pixels, advances
 * frames or seconds, then reads the content offset through Y. Offsets and velocity change as
 * frames run, so the amount of simulated time before an assertion is part of what is tested.
 */
using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

public class ScrollTests
{
    /// <summary>
    /// Screen pixel at the middle of the fixture's default 1080 x 1920 screen, so it must change if
    /// those defaults do.
    /// </summary>
    private static readonly Vector2 Center = new(540, 960);

    // A 600 x 1000 vertical list of 3000 units at the screen centre (canvas units are pixels here).
    private static (UiFixture ui, ScrollRect scroll) List(ScrollRect.MovementType movement = ScrollRect.MovementType.Elastic)
    {
        var ui = new UiFixture();
        var scroll = UIFactory.CreateScrollView("list", ui.Root, new Vector2(600, 1000));
        scroll.movementType = movement;
        // 3000 units of content in a 1000 unit view leave 2000 units of travel, the upper limit
        // the tests below rely on.
        scroll.content!.sizeDelta = new Vector2(0, 3000);
        ui.Host.Frame();
        return (ui, scroll);
    }

    /// <summary>
    /// Zero at the top, growing as the list moves up, and negative while it is pulled past the top.
    /// </summary>
    private static float Y(ScrollRect s) => s.content!.anchoredPosition.Y;

    [Fact]
    public void Drag_moves_the_content_and_inertia_carries_it_on_then_stops()
    {
        var (ui, scroll) = List();
        ui.Host.DragPath(Center, Center - new Vector2(0, 300), 10);   // finger up: the list moves up
        float atRelease = Y(scroll);
        Assert.InRange(atRelease, 240, 300);                          // all but the drag threshold's first step
        ui.Host.RunSeconds(0.1);
        Assert.True(Y(scroll) > atRelease + 50, $"coasting: {Y(scroll)} vs {atRelease}");
        ui.Host.RunSeconds(6);
        Assert.Equal(Vector2.Zero, scroll.velocity);
        float rest = Y(scroll);
        // Extra frames show that the list really rests, rather than merely reporting zero
        // velocity.
        ui.Host.Frames(10);
        Assert.Equal(rest, Y(scroll));
        Assert.InRange(rest, atRelease, 2000f);
    }

    [Theory]
    [InlineData(ScrollRect.MovementType.Elastic)]
    [InlineData(ScrollRect.MovementType.Clamped)]
    public void Pulling_past_the_top_stretches_or_stops_and_comes_back(ScrollRect.MovementType movement)
    {
        var (ui, scroll) = List(movement);
        ui.Host.Press(Center);
        for (int i = 1; i <= 10; i++) ui.Host.Drag(Center + new Vector2(0, 40 * i));
        float pulled = Y(scroll);
        if (movement == ScrollRect.MovementType.Clamped) Assert.Equal(0f, pulled);
        else Assert.InRange(pulled, -200f, -60f);                    // 360 units of pull give far less travel
        ui.Host.Release(Center + new Vector2(0, 400));
        ui.Host.RunSeconds(1);
        Assert.InRange(Y(scroll), -0.5f, 0f);
        // The first second brings the offset within half a unit; velocity is required to be
        // exactly zero only after another.
        ui.Host.RunSeconds(1);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void Mouse_wheel_scrolls_by_the_sensitivity_and_springs_back_from_the_end()
    {
        var (ui, scroll) = List();
        ui.Host.Input.MoveTo(Center);
        ui.Host.Input.Scroll(new Vector2(0, -2));   // two notches down
        ui.Host.Frame();
        // Two notches move 80 units, so one notch is worth 40.
        Assert.Equal(80f, Y(scroll), 3);
        // Five notches back are worth 200 units against the 80 available, so the elastic list
        // overshoots its top.
        ui.Host.Input.Scroll(new Vector2(0, 5));
        ui.Host.Frame();
        Assert.True(Y(scroll) < 0);
        ui.Host.RunSeconds(1);
        Assert.InRange(Y(scroll), -0.5f, 0f);
        ui.Host.Input.MoveTo(new Vector2(10, 10));  // outside the list the wheel does nothing
        ui.Host.Input.Scroll(new Vector2(0, -2));
        ui.Host.Frame();
        Assert.InRange(Y(scroll), -0.5f, 0f);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_instead_of_clicking()
    {
        var (ui, scroll) = List();
        int clicks = 0;
        var b = UIFactory.CreateButton("row", scroll.content!, new Vector2(500, 100), () => clicks++);
        var row = (RectTransform)b.transform;
        row.anchorMin = row.anchorMax = new Vector2(0.5f, 1);
        row.anchoredPosition = new Vector2(0, -500);   // at the view's centre
        ui.Host.Frame();
        // This click proves the button is reachable; otherwise an unchanged count after the drag
        // would mean nothing.
        ui.Host.Click(Center);
        Assert.Equal(1, clicks);
        ui.Host.DragPath(Center, Center - new Vector2(0, 200), 5);
        Assert.Equal(1, clicks);
        Assert.True(Y(scroll) > 100);
    }

    [Fact]
    public void Normalized_position_maps_the_ends()
    {
        var (ui, scroll) = List(ScrollRect.MovementType.Clamped);
        // The scale runs against the offset: 1 is offset 0, 0.5 is 1000 and 0 is 2000.
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);   // at the top
        scroll.verticalNormalizedPosition = 0f;
        Assert.Equal(2000f, Y(scroll), 2);
        scroll.verticalNormalizedPosition = 0.5f;
        Assert.Equal(1000f, Y(scroll), 2);
        // A frame must not move a position set from code.
        ui.Host.Frame();
        Assert.Equal(1000f, Y(scroll), 2);
    }
}
