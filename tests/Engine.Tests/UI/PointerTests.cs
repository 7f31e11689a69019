/*
 * Checks which interface element a mouse or finger reaches, and what follows from it: clicks,
 * hover, drag events, toggles, tints, and presses passed on to the scene. A test builds elements,
 * moves or presses through the host, which runs frames, then reads counters, event logs or a
 * direct raycast. Later siblings lie over earlier ones and children over their parents, so
 * creation order matters. Several tests hold the pointer still while the tree changes, because
 * remembered hit data must follow such changes. In the logs the mouse has id −1 and touches carry
 * their own numbers.
 */
using System.Numerics;
using GarageIdle.Engine.UI;

namespace GarageIdle.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The middle of the 1080 × 1920 screen in pixels, the same place as canvas point (0, 0).
    /// </summary>
    private static readonly Vector2 Center = new(540, 960);

    public enum Cover { None, RaycastImage, NonRaycastImage, GroupNotBlocking, SiblingBehind }

    [Theory]
    [InlineData(Cover.None, 1)]
    [InlineData(Cover.RaycastImage, 0)]
    [InlineData(Cover.NonRaycastImage, 1)]
    [InlineData(Cover.GroupNotBlocking, 1)]
    [InlineData(Cover.SiblingBehind, 1)]
    public void Click_reaches_the_topmost_raycast_target(Cover cover, int clicks)
    {
        var ui = new UiFixture();
        int n = 0;
        // Created before the button, so it lies beneath it; the covers in the switch below are
        // created afterwards and lie on top.
        if (cover == Cover.SiblingBehind) ui.Image("behind", new Vector2(400, 400), Vector2.Zero);
        ui.Button("btn", new Vector2(200, 100), Vector2.Zero, () => n++);
        switch (cover)
        {
            case Cover.RaycastImage: ui.Image("cover", new Vector2(400, 400), Vector2.Zero); break;
            case Cover.NonRaycastImage: ui.Image("cover", new Vector2(400, 400), Vector2.Zero, raycast: false); break;
            case Cover.GroupNotBlocking:
                var img = ui.Image("cover", new Vector2(400, 400), Vector2.Zero);
                // The image itself still accepts hits, so the group alone has to let the click
                // through.
                img.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
                break;
        }
        ui.Host.Click(Center);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void A_still_pointer_follows_elements_shown_hidden_disabled_moved_and_destroyed_under_it()
    {
        // What a pointer test looks at is kept between frames; each change of the tree must still reach it.
        var ui = new UiFixture();
        var back = ui.Image("back", new Vector2(400, 400), Vector2.Zero);
        var panel = UIFactory.Create("panel", ui.Root, new Vector2(400, 400));
        var cover = ui.Image("cover", new Vector2(200, 200), Vector2.Zero, panel);
        var at = ui.Screen(Vector2.Zero);
        // Runs a frame after the latest change and then tests the same screen point again, so a
        // stale answer would show up as the wrong object.
        GameObject? Top() { ui.Host.Frame(); return EventSystem.current.Raycast(at).gameObject; }
        Assert.Same(cover.gameObject, Top());
        cover.gameObject.SetActive(false);
        Assert.Same(back.gameObject, Top());
        cover.gameObject.SetActive(true);
        // The object stays active here and just the image is switched off, which must take it out
        // of the hit test as well.
        cover.enabled = false;
        Assert.Same(back.gameObject, Top());
        cover.enabled = true;
        var group = panel.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        Assert.Same(back.gameObject, Top());
        // A disabled group no longer has a say, so the cover takes hits again although
        // blocksRaycasts is still false.
        group.enabled = false;
        Assert.Same(cover.gameObject, Top());
        back.transform.SetAsLastSibling(); // now drawn over the panel
        Assert.Same(back.gameObject, Top());
        // The cover leaves the panel, which now lies beneath, and as a child of the back image it
        // is hit before its new parent.
        cover.transform.SetParent(back.transform, false);
        Assert.Same(cover.gameObject, Top());
        Object.DestroyImmediate(cover.gameObject);
        Assert.Same(back.gameObject, Top());
        var late = ui.Image("late", new Vector2(50, 50), Vector2.Zero);
        Assert.Same(late.gameObject, Top());
    }

    [Fact]
    public void Hover_under_a_still_mouse_follows_what_moves_or_changes_under_it()
    {
        // A still mouse over an unchanged screen is not tested again; every change under it must still count.
        var ui = new UiFixture();
        var img = ui.Image("target", new Vector2(200, 200), Vector2.Zero);
        var log = img.gameObject.AddComponent<PointerLog>();
        var rt = (RectTransform)img.transform;
        ui.Host.Input.MoveTo(ui.Screen(Vector2.Zero));
        // Clears the log, applies one change and compares what two frames bring. An expected empty
        // text therefore also rules out a stray exit and enter pair, and a single "enter" shows
        // that the event is not repeated in the second frame.
        void Step(Action change, string expected)
        {
            log.Events.Clear();
            change();
            ui.Host.Frames(2);
            Assert.Equal(expected, string.Join(",", log.Events));
        }
        Step(() => { }, "enter");
        Step(() => { }, "");
        Step(() => rt.anchoredPosition = new Vector2(500, 0), "exit");          // moved away
        Step(() => rt.localPosition = Vector3.Zero, "enter");                   // moved back
        Step(() => rt.sizeDelta = new Vector2(10, 10), "");                     // still covers the centre
        // The box is 10 × 10 by now, so a pivot of −1 puts its near corner 10 units right of and
        // above the centre, and its far corner 20.
        Step(() => rt.pivot = new Vector2(-1f, -1f), "exit");                   // the box now lies beside the centre
        Step(() => rt.pivot = new Vector2(0.5f, 0.5f), "enter");
        Step(() => rt.localScale = new Vector3(0f, 1f, 1f), "exit");            // squashed to nothing
        Step(() => rt.localScale = Vector3.One, "enter");
        Step(() => img.raycastTarget = false, "exit");
        Step(() => img.raycastTarget = true, "enter");
        // A group added with its default settings changes nothing, so the log has to react to
        // blocksRaycasts alone.
        var group = img.gameObject.AddComponent<CanvasGroup>();
        Step(() => group.blocksRaycasts = false, "exit");
        Step(() => group.blocksRaycasts = true, "enter");
    }

    [Fact]
    public void Hover_under_a_still_mouse_follows_targets_carried_in_and_out_while_decorations_move()
    {
        // A still mouse is not tested again while only elements that take no hits move (a hint bobbing every frame);
        // a hit target moved under it or away, by itself or by a parent, must still count.
        var ui = new UiFixture();
        var deco = ui.Image("deco", new Vector2(300, 300), Vector2.Zero, raycast: false);
        // Keeps something moving in every frame for the rest of the test, so the hover cannot rely
        // on the screen being still to stay correct.
        deco.transform.MoveLocalX(200f, 0.5f).SetLoops(-1, LoopType.Yoyo);
        var carrier = UIFactory.Create("carrier", ui.Root, new Vector2(10, 10));
        // The target sits 400 units right of its carrier. Moving the carrier by −400 therefore
        // brings it under the mouse without touching the target's own position.
        var target = ui.Image("target", new Vector2(100, 100), new Vector2(400, 0), carrier);
        var lid = ui.Image("lid", new Vector2(100, 100), new Vector2(0, 600));
        var log = target.gameObject.AddComponent<PointerLog>();
        ui.Host.Input.MoveTo(ui.Screen(Vector2.Zero));
        void Step(Action change, string expected)
        {
            log.Events.Clear();
            change();
            ui.Host.Frames(2);
            Assert.Equal(expected, string.Join(",", log.Events));
        }
        Step(() => { }, "");
        Step(() => carrier.localPosition = new Vector3(-400, 0, 0), "enter");  // carried under the mouse
        // The target's centre is now at x = 10, and its 100 units of width still cover the mouse.
        Step(() => carrier.localPosition = new Vector3(-390, 0, 0), "");       // still under it
        Step(() => target.transform.localPosition = new Vector3(0, 300, 0), "exit"); // moved away by itself
        // The carrier is still at −390, so the target returns to x = 10, under the mouse.
        Step(() => target.transform.localPosition = new Vector3(400, 0, 0), "enter");
        // The lid was created after the carrier, so it lies over the target and takes the hit from
        // it.
        Step(() => lid.transform.localPosition = Vector3.Zero, "exit");        // covered by a later sibling
        Step(() => lid.transform.localScale = new Vector3(0, 0, 1), "enter");  // the lid shrunk away
        // A hit test asked for by other code must not replace what is remembered about the mouse's
        // own position, or the next exit could be missed.
        EventSystem.current.Raycast(ui.Screen(new Vector2(0, 600)));           // a test at another point between frames
        Step(() => carrier.localPosition = Vector3.Zero, "exit");
        Step(() => carrier.gameObject.SetActive(false), "");
        // A hidden target gives no events, but its new place has to count once it is shown again
        // in the next step.
        Step(() => carrier.localPosition = new Vector3(-400, 0, 0), "");        // moved under the mouse while hidden
        Step(() => carrier.gameObject.SetActive(true), "enter");
    }

    [Fact]
    public void Click_needs_release_over_the_pressed_interactable_button()
    {
        var ui = new UiFixture();
        int a = 0, b = 0;
        var btnA = ui.Button("a", new Vector2(200, 100), new Vector2(0, 300), () => a++);
        ui.Button("b", new Vector2(200, 100), new Vector2(0, -300), () => b++);
        var pa = ui.Screen(new Vector2(0, 300)); var pb = ui.Screen(new Vector2(0, -300));

        ui.Host.Press(pa); ui.Host.Drag(pb); ui.Host.Release(pb);       // pressed a, released over b
        // The press lands 400 pixels below b, on empty screen. A release over a button is not
        // enough without a press on the same one.
        ui.Host.Press(pb + new Vector2(0, 400)); ui.Host.Release(pb);   // pressed nothing, released over b
        Assert.Equal((0, 0), (a, b));

        // Leaving the button during a press does not cancel the click; what counts is where the
        // pointer is at the release.
        ui.Host.Press(pa); ui.Host.Drag(pa + new Vector2(300, 0)); ui.Host.Drag(pa); ui.Host.Release(pa); // left and came back
        Assert.Equal(1, a);

        btnA.interactable = false;
        ui.Host.Click(pa);
        Assert.Equal(1, a);
        btnA.interactable = true;
        // The group sits on the canvas root, so it switches the button off from above while the
        // button's own flag stays true.
        var group = ui.Root.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        ui.Host.Click(pa);
        Assert.Equal(1, a);
        group.interactable = true;
        ui.Host.Click(pa);
        Assert.Equal(2, a);
        btnA.gameObject.SetActive(false);
        ui.Host.Click(pa);
        Assert.Equal(2, a);
    }

    [Fact]
    public void Events_arrive_in_order_and_bubble_to_the_nearest_handler()
    {
        var ui = new UiFixture();
        var parent = ui.Image("panel", new Vector2(600, 600), Vector2.Zero);
        var log = parent.gameObject.AddComponent<PointerLog>();
        ui.Image("icon", new Vector2(100, 100), Vector2.Zero, parent.transform); // no handlers: events go to the panel
        ui.Host.Input.MoveTo(Center); ui.Host.Frame();
        ui.Host.Press(Center);
        // A move of 5 pixels gives no event, which is why "begin" appears in the log just once and
        // after "down".
        ui.Host.Drag(Center + new Vector2(5, 0));    // under the drag threshold
        // At 40 pixels the drag starts, and "begin" and "drag" both arrive for this one move. The
        // pointer is still on the icon, whose half width is 50.
        ui.Host.Drag(Center + new Vector2(40, 0));
        ui.Host.Release(Center + new Vector2(40, 0));
        ui.Host.Drag(new Vector2(10, 10));            // hover out
        // The release over the panel still counts as a click although a drag took place, and the
        // click comes between "up" and "end".
        Assert.Equal(new[] { "enter", "down-1", "begin", "drag", "up-1", "click-1", "end", "exit" }, log.Events);
    }

    [Fact]
    public void A_mouse_away_from_the_screen_hovers_nothing_but_a_drag_carried_out_goes_on()
    {
        var ui = new UiFixture();
        // A panel over the corner where an unplaced mouse points: a run nobody plays hovers nothing there.
        var corner = ui.Image("corner", new Vector2(400, 400), new Vector2(-540, 960)).gameObject.AddComponent<PointerLog>();
        var panel = ui.Image("panel", new Vector2(600, 600), Vector2.Zero).gameObject.AddComponent<PointerLog>();
        // The mouse has not been placed yet. The corner panel covers screen point (0, 0), so
        // treating that default as a real position would log an "enter" here.
        ui.Host.Frame();
        Assert.Empty(corner.Events);
        Assert.False(ui.Host.Runtime.PointerSystem!.IsPointerOverUI(-1));

        ui.Host.Drag(Center);
        ui.Host.Input.Leave(); ui.Host.Frame();             // the mouse leaves the window: the hover ends
        // One more frame without the mouse must add nothing, so the log holds a single "exit" for
        // this departure.
        ui.Host.Frame();
        ui.Host.Drag(Center);                                // and comes back
        ui.Host.Press(Center);
        // The move to x = −50 is given before the mouse leaves, and both are seen in the same
        // frame. The held button keeps the drag alive, so "begin" and "drag" still come after the
        // "exit".
        ui.Host.Input.MoveTo(new Vector2(-50, 960));         // a drag carried out of the window still drags
        ui.Host.Input.Leave(); ui.Host.Frame();
        ui.Host.Release();
        // There is no "click" after the last "up", because the pointer is not over the panel at
        // the release.
        Assert.Equal(new[] { "enter", "exit", "enter", "down-1", "exit", "begin", "drag", "up-1", "end" }, panel.Events);
        Assert.Empty(corner.Events);
    }

    [Fact]
    public void Touches_are_separate_pointers()
    {
        var ui = new UiFixture();
        var left = ui.Image("left", new Vector2(200, 200), new Vector2(-300, 0)).gameObject.AddComponent<PointerLog>();
        var right = ui.Image("right", new Vector2(200, 200), new Vector2(300, 0)).gameObject.AddComponent<PointerLog>();
        ui.Host.Input.TouchDown(1, ui.Screen(new Vector2(-300, 0)));
        // Both fingers go down in the same frame, and the first lifts while the second stays.
        // State shared between pointers would put events in the wrong log or end the second press
        // early.
        ui.Host.Input.TouchDown(2, ui.Screen(new Vector2(300, 0)));
        ui.Host.Frame();
        Assert.True(ui.Host.Runtime.PointerSystem!.IsPointerOverUI(2));
        ui.Host.Input.TouchUp(1);
        ui.Host.Frame();
        ui.Host.Input.TouchUp(2);
        ui.Host.Frame();
        // A lifted finger also stops hovering, so the list ends with an "exit" that a mouse
        // staying in place would not cause.
        Assert.Equal(new[] { "enter", "down1", "up1", "click1", "exit" }, left.Events);
        Assert.Equal(new[] { "enter", "down2", "up2", "click2", "exit" }, right.Events);
        ui.Host.Frame();   // a finger is gone the frame after it lifted
        Assert.False(ui.Host.Runtime.PointerSystem!.IsPointerOverUI(2));
    }

    [Fact]
    public void Masks_clip_hits_and_scrolled_content_is_hit_where_it_shows()
    {
        var ui = new UiFixture();
        // The view covers y from −200 to 200 and takes no hits itself, so a click on the masked
        // button at y = 400 has nothing else to land on.
        var view = ui.Image("view", new Vector2(400, 400), Vector2.Zero, raycast: false);
        view.gameObject.AddComponent<RectMask2D>();
        int inside = 0, outside = 0;
        var content = UIFactory.Create("content", view.transform, new Vector2(400, 1200));
        ui.Button("shown", new Vector2(100, 100), new Vector2(0, 100), () => inside++, content);
        ui.Button("hidden", new Vector2(100, 100), new Vector2(0, 400), () => outside++, content);  // above the mask
        ui.Host.Click(ui.Screen(new Vector2(0, 100)));
        ui.Host.Click(ui.Screen(new Vector2(0, 400)));
        Assert.Equal((1, 0), (inside, outside));
        // Refers to the last click, at y = 400: a button that is masked out must not count as
        // interface under the pointer either.
        Assert.False(EventSystem.IsPointerOverGameObject());

        content.anchoredPosition = new Vector2(0, -300);   // scroll: the hidden one comes into view at y = 100
        // The same screen point as the first click now reaches the other button, since 400 − 300 =
        // 100. The first button has moved down to −200.
        ui.Host.Click(ui.Screen(new Vector2(0, 100)));
        Assert.Equal((1, 1), (inside, outside));
        Assert.True(EventSystem.IsPointerOverGameObject());
    }

    [Theory]
    [InlineData(true, false, true, true)]     // raycast image under the pointer
    [InlineData(false, false, false, false)]  // image does not take hits
    [InlineData(true, true, false, false)]    // canvas switched off
    public void Pointer_over_interface_blocks_presses_to_scene_colliders(bool raycast, bool canvasOff, bool overUi, bool blocked)
    {
        var ui = new UiFixture();
        var camGo = new GameObject("cam");
        camGo.AddComponent<Camera>();
        // The tag makes this the main camera.
        camGo.tag = "MainCamera";
        var box = new GameObject("box");
        // Straight ahead of the camera at the origin, so a press in the middle of the screen
        // points both at this box and at the image.
        box.transform.position = new Vector3(0, 0, 10);
        box.AddComponent<BoxCollider>();
        var tap = box.AddComponent<TapCounter>();
        ui.Image("hud", new Vector2(300, 300), Vector2.Zero, raycast: raycast);
        // The image still takes hits by its own flag; the disabled canvas alone has to remove it
        // from the test.
        if (canvasOff) ui.Canvas.enabled = false;
        ui.Host.Input.MoveTo(Center); ui.Host.Frame();
        Assert.Equal(overUi, EventSystem.IsPointerOverGameObject());
        ui.Host.Click(Center);
        Assert.Equal(blocked ? 0 : 1, tap.Downs);
    }

    /// <summary>
    /// Counts the presses that get past the interface to its collider.
    /// </summary>
    private sealed class TapCounter : Component
    {
        public int Downs;
        protected internal override void OnMouseDown() => Downs++;
    }

    [Fact]
    public void Toggles_in_a_group_switch_exclusively()
    {
        var ui = new UiFixture();
        var group = ui.Root.gameObject.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var img = ui.Image($"t{i}", new Vector2(100, 100), new Vector2(i * 200 - 200, 0));
            // A copy made for each pass of the loop. A listener capturing i itself would report
            // its value after the loop, 3, for all three toggles.
            int k = i;
            var t = img.gameObject.AddComponent<Toggle>(x => x.group = group);
            t.onValueChanged.AddListener(on => changes.Add($"{k}:{on}"));
            toggles.Add(t);
        }
        ui.Host.Frame();
        Assert.Equal(new[] { true, false, false }, toggles.Select(t => t.isOn));  // the group turns one on
        ui.Host.Click(ui.Screen(new Vector2(200, 0)));
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // Clicking the toggle that is already on would normally switch it off, but the group keeps
        // one on.
        ui.Host.Click(ui.Screen(new Vector2(200, 0)));                              // the last one cannot switch off
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.isOn));
        // Switching one on also switches another off, and both toggles have to tell their
        // listeners.
        Assert.Contains("2:True", changes);
        Assert.Contains("0:False", changes);
    }

    [Fact]
    public void Colour_tint_follows_hover_press_and_disabled_states()
    {
        var ui = new UiFixture();
        var b = ui.Button("b", new Vector2(200, 100), Vector2.Zero, () => { });
        var g = b.targetGraphic!;
        var cb = b.colors;
        Assert.Equal(cb.normalColor, g.canvasRendererColor);
        ui.Host.Press(Center);
        // The tint is read some time after the state changes, which leaves room for a fade to
        // finish before the exact comparison.
        ui.Host.RunSeconds(0.2);
        Assert.Equal(cb.pressedColor, g.canvasRendererColor);
        ui.Host.Release(Center);
        ui.Host.RunSeconds(0.2);
        // The pointer is still over the button after the release, so the colour is the highlighted
        // one and not the normal one.
        Assert.Equal(cb.highlightedColor, g.canvasRendererColor);
        b.interactable = false;
        ui.Host.RunSeconds(0.2);
        // The pointer has not moved away, so the disabled state has to win over the hover.
        Assert.Equal(cb.disabledColor, g.canvasRendererColor);
        Assert.Equal(Color.white, g.color);   // the tint never overwrites the colour game code sets
    }

    [Fact]
    public void Controls_show_what_canvas_groups_above_them_switch_whenever_it_changes()
    {
        var ui = new UiFixture();
        var panel = UIFactory.Create("panel", ui.Root, new Vector2(600, 600));
        var b = ui.Button("b", new Vector2(200, 100), Vector2.Zero, () => { }, panel);
        var g = b.targetGraphic!;
        var cb = b.colors;
        var group = panel.gameObject.AddComponent<CanvasGroup>();
        var outer = ui.Root.gameObject.AddComponent<CanvasGroup>();
        // Lets the tint settle, then compares what the button shows. The expected colour includes
        // the button's multiplier.
        void Shows(Color c) { ui.Host.RunSeconds(0.2); Assert.Equal(c * cb.colorMultiplier, g.canvasRendererColor); }
        Shows(cb.normalColor);
        group.interactable = false; Shows(cb.disabledColor);
        group.interactable = true; Shows(cb.normalColor);
        // The outer group stays not interactable from here to the end. A normal colour below
        // therefore means that something cuts the button off from that group.
        outer.interactable = false; Shows(cb.disabledColor);
        group.ignoreParentGroups = true; Shows(cb.normalColor);             // the panel's group stops the outer one
        group.enabled = false; Shows(cb.disabledColor);                     // and without it the outer one counts again
        group.enabled = true; Shows(cb.normalColor);
        b.transform.SetParent(ui.Root, false); Shows(cb.disabledColor);    // moved out from under the panel
        // Back under the panel, whose group still ignores its parents, the button is shielded
        // again without any group having changed.
        b.transform.SetParent(panel, false); Shows(cb.normalColor);
        // With the panel's group gone nothing stops the search upwards, and the outer group
        // disables the button.
        Object.Destroy(group); Shows(cb.disabledColor);
    }

    /// <summary>
    /// The turned bar covers x from −50 to 50 and y from −200 to 200. Point (150, 0) would hit it
    /// unrotated, and (0, 150) would miss. The child, doubled by its holder, covers y from 250 to
    /// 350, so 420 lies beyond it.
    /// </summary>
    [Theory]
    // point from the canvas centre (Y up) -> hit the rotated bar, hit the scaled child
    [InlineData(0, 150, true, false)]
    [InlineData(150, 0, false, false)]
    [InlineData(0, -190, true, false)]
    [InlineData(0, 300, false, true)]
    [InlineData(0, 420, false, false)]
    public void Hits_follow_rotation_and_scale_of_nested_elements(float x, float y, bool bar, bool child)
    {
        var ui = new UiFixture();
        var b = ui.Image("bar", new Vector2(400, 100), Vector2.Zero);
        b.transform.localEulerAngles = new Vector3(0, 0, 90);            // now 100 wide, 400 tall
        var holder = UIFactory.Create("holder", ui.Root, new Vector2(10, 10), new Vector2(0, 300));
        holder.localScale = new Vector3(2, 2, 1);
        ui.Image("child", new Vector2(50, 50), Vector2.Zero, holder);  // 100 x 100 on screen around y = 300
        var hit = EventSystem.current.Raycast(ui.Screen(new Vector2(x, y)));
        // A miss gives a null object, whose name then compares as unequal, so the same two checks
        // also cover points that hit nothing.
        Assert.Equal(bar, hit.gameObject?.name == "bar");
        Assert.Equal(child, hit.gameObject?.name == "child");
    }

    [Fact]
    public void World_space_canvas_takes_hits_through_the_camera()
    {
        var ui = new UiFixture();
        var camGo = new GameObject("cam") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>();
        // This object has no parent element to take a rect transform from, so the factory asks for
        // one; the cast below depends on it.
        var board = new GameObject("board", null, RectTransform.Factory);
        board.AddComponent<Canvas>(c => c.renderMode = RenderMode.WorldSpace);
        var brt = (RectTransform)board.transform;
        brt.sizeDelta = new Vector2(1000, 1000);
        brt.localScale = new Vector3(0.01f, 0.01f, 0.01f);                  // 10 x 10 world units
        int clicks = 0;
        var b = UIFactory.CreateButton("sign", brt, new Vector2(200, 200), () => clicks++);
        ((RectTransform)b.transform).anchoredPosition = new Vector2(300, 0);  // 3 units right of the middle
        var cam = camGo.GetComponent<Camera>()!;
        // The sign's centre is 300 × 0.01 = 3 units right of the board's middle, and the sign is 2
        // units wide. It covers x from 2 to 4, so the middle of the screen, which looks at x = 0,
        // must miss it.
        var onSign = cam.WorldToScreenPoint(new Vector3(3, 0, 0));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint((RectTransform)b.transform, new Vector2(onSign.X, onSign.Y), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint((RectTransform)b.transform, Center, cam));
        // The first click has to be carried through the camera onto the board; the second lands on
        // the board beside the sign and must not count.
        ui.Host.Click(new Vector2(onSign.X, onSign.Y));
        ui.Host.Click(Center);
        Assert.Equal(1, clicks);
        var list = new UIDrawList();
        list.Build(ui.Host.Runtime);
        var batch = list.Canvases.First(c => c.Canvas.gameObject == board);
        Assert.True(batch.WorldSpace);
        Assert.Same(cam, batch.Camera);
        // The board was created after the fixture's canvas, so its first place comes from being in
        // the world and not from creation order.
        Assert.Equal(0, list.Canvases.IndexOf(batch));                       // behind the screen canvases
    }
}
