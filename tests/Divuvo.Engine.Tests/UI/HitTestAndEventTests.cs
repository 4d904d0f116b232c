/*
 * Tests which graphic a point hits and how pointer input turns into events and widget changes. The
 * hit tests lay out boxes on a 1000 by 1000 canvas and ask the raycaster directly through TopAt.
 * The event tests create an event system fed by injected input, queue moves, presses or touches,
 * and call Frame to have them processed. The order of those calls matters: what is queued before
 * one Frame arrives together, so a press and release meant as separate steps need a Frame between
 * them.
 */
using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Input;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Engine.Tests.UI;

public sealed class HitTestAndEventTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so canvases and event systems
    /// set up in one case do not reach the next through this fixture.
    /// </summary>
    private readonly UiFixture _ui = new(1000, 1000);
    private readonly List<UiRaycastHit> _hits = new();

    /// <summary>
    /// Gives the name of the topmost graphic hit, or null when nothing takes the point. It asks the
    /// raycaster without a frame or an event system, so it raises no events.
    /// </summary>
    private string? TopAt(float x, float y) => UiRaycaster.RaycastTop(_ui.Context, new Vector2(x, y), _hits)?.Graphic.Name;

    [Fact]
    public void Later_siblings_and_higher_sorting_canvases_are_hit_first()
    {
        // Back spans 100 to 300 on both axes and front 150 to 350, so 110 lies in back alone while
        // 240 lies in both and goes to the later sibling.
        UiFixture.Box("back", _ui.Root, Vector2.Zero, Vector2.Zero, new(200, 200), new(200, 200));
        UiFixture.Box("front", _ui.Root, Vector2.Zero, Vector2.Zero, new(250, 250), new(200, 200));
        var overlayRt = UiFixture.Panel("overlay", _ui.Root, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var overlay = overlayRt.GameObject.AddComponent<Canvas>();
        overlayRt.GameObject.AddComponent<GraphicRaycaster>();
        overlay.OverrideSorting = true;
        // Sorting counts only from the moment the canvas overrides it; 5 lifts the modal box,
        // which spans 275 to 325, above both siblings.
        overlay.SortingOrder = 5;
        // First in the hierarchy, but its canvas sorts above the root's.
        overlayRt.SetAsFirstSibling();
        UiFixture.Box("modal", overlayRt, Vector2.Zero, Vector2.Zero, new(300, 300), new(50, 50));

        Assert.Equal("back", TopAt(110, 110));
        Assert.Equal("front", TopAt(240, 240));
        Assert.Equal("modal", TopAt(300, 300));
        Assert.Null(TopAt(900, 900));

        // Below the root canvas the same modal box loses the point to front, which shows that the
        // order is read anew at each raycast.
        overlay.SortingOrder = -1;
        Assert.Equal("front", TopAt(300, 300));
    }

    [Fact]
    public void Root_canvases_sort_by_their_order_whatever_their_creation_order()
    {
        // The three canvases are made in the order root, low, high, which differs from their
        // sorting order, so creation order alone could not give the results below.
        UiFixture.Box("root item", _ui.Root, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var lowRt = RectTransform.Create("low canvas");
        var low = lowRt.GameObject.AddComponent<Canvas>();
        lowRt.GameObject.AddComponent<GraphicRaycaster>();
        low.SortingOrder = -10;
        UiFixture.Box("low item", lowRt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var highRt = RectTransform.Create("high canvas");
        var high = highRt.GameObject.AddComponent<Canvas>();
        var highRaycaster = highRt.GameObject.AddComponent<GraphicRaycaster>();
        high.SortingOrder = 10;
        // Covers only the left half, x from 0 to 500, so the point at x 900 falls through to the
        // root canvas.
        UiFixture.Box("high item", highRt, new(0, 0), new(0.5f, 1), Vector2.Zero, Vector2.Zero);

        Assert.Equal("high item", TopAt(100, 500));
        Assert.Equal("root item", TopAt(900, 500));
        // Switching off a raycaster, and then a whole canvas, uncovers the next canvas down at the
        // same point: high, root, low.
        highRaycaster.Enabled = false;
        Assert.Equal("root item", TopAt(100, 500));
        _ui.Canvas.Enabled = false;
        Assert.Equal("low item", TopAt(100, 500));
    }

    /// <summary>
    /// In the last case the child's group ignores its parent, so the parent's click-through setting
    /// does not reach it and the child is hit again.
    /// </summary>
    [Theory]
    [InlineData("blocks", true, true, "top")]
    [InlineData("click-through group", false, true, "bottom")]
    [InlineData("click-through but ignores parent", false, false, "top")]
    public void Canvas_groups_decide_whether_their_subtree_takes_hits(string name, bool parentBlocks, bool childFollowsParent, string expected)
    {
        UiFixture.Box("bottom", _ui.Root, Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 100));
        var panel = UiFixture.Panel("panel", _ui.Root, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(100, 100), new(100, 100));
        var outer = panel.GameObject.AddComponent<CanvasGroup>();
        outer.BlocksRaycasts = parentBlocks;
        // Stretched over the whole panel, so it covers the same square as the bottom box and only
        // the groups decide between them.
        var inner = UiFixture.Box("top", panel, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.IgnoreParentGroups = !childFollowsParent;

        Assert.Equal(expected, TopAt(100, 100));
        // The name only labels the case in the test report; the discard marks it as used.
        _ = name;
    }

    [Fact]
    public void Non_targets_inactive_objects_masks_disabled_raycasters_and_custom_shapes_are_respected()
    {
        // Spans 300 to 700 on both axes and so lies beneath each point probed below; getting its
        // name back means the graphic above it was passed over.
        UiFixture.Box("under", _ui.Root, Vector2.Zero, Vector2.Zero, new(500, 500), new(400, 400));
        var deco = UiFixture.Box("decoration", _ui.Root, Vector2.Zero, Vector2.Zero, new(500, 500), new(100, 100));
        deco.RaycastTarget = false;
        var hidden = UiFixture.Box("hidden", _ui.Root, Vector2.Zero, Vector2.Zero, new(400, 400), new(50, 50));
        hidden.GameObject.SetActive(false);
        var viewport = UiFixture.Panel("viewport", _ui.Root, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(600, 600), new(100, 100));
        viewport.GameObject.AddComponent<RectMask>();
        // Centred 60 above the viewport's centre, it spans y 610 to 710, but the mask ends at 650.
        // So y 640 hits it, while y 680 lies in its own rectangle yet is cut off.
        UiFixture.Box("clipped", viewport, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 60), new(100, 100));
        var discRt = UiFixture.Panel("disc", _ui.Root, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(350, 650), new(100, 100));
        discRt.GameObject.AddComponent<Disc>();

        Assert.Equal("under", TopAt(500, 500));
        Assert.Equal("under", TopAt(400, 400));
        Assert.Equal("clipped", TopAt(600, 640));
        Assert.Equal("under", TopAt(600, 680));
        Assert.Equal("disc", TopAt(350, 650));
        // This corner lies inside the disc's square but 47 units from its centre on each axis,
        // about 66 away in all, beyond the radius of 50.
        Assert.Equal("under", TopAt(303, 603));

        // The boxes stay active here; without its raycaster the canvas yields no hits at all.
        _ui.Root.GameObject.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Null(TopAt(500, 500));
    }

    [Fact]
    public void Pointer_events_enter_press_click_exit_drag_and_scroll_reach_the_nearest_handler()
    {
        var log = new List<string>();
        // Both recorders write to one list, so the expected sequences also fix the order between
        // the two objects, such as exit before enter.
        var input = CreateEventSystem();
        var button = UiFixture.Box("button", _ui.Root, Vector2.Zero, Vector2.Zero, new(200, 200), new(100, 50));
        button.GameObject.AddComponent<EventRecorder>().Log = log;
        // The label takes the hit; its events bubble up to the button.
        var label = UiFixture.Box("label", button.RectTransform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 20));
        var other = UiFixture.Box("other", _ui.Root, Vector2.Zero, Vector2.Zero, new(600, 600), new(100, 100));
        other.GameObject.AddComponent<EventRecorder>().Log = log;

        // Starts over empty space, so that the later move onto the button produces an enter event.
        input.MoveTo(900, 900);
        _ui.Frame();
        input.MoveTo(200, 200);
        _ui.Frame();
        input.Press();
        _ui.Frame();
        input.Release();
        _ui.Frame();
        Assert.Equal(["button:enter", "button:select", "button:down", "button:up", "button:click"], log);
        // The mouse goes by pointer id -1; id 0 belongs to no pointer here, so it reports false.
        Assert.True(_ui.Context.EventSystem!.IsPointerOverGameObject(-1));
        Assert.False(_ui.Context.EventSystem.IsPointerOverGameObject(0));

        log.Clear();
        input.MoveTo(600, 600);
        _ui.Frame();
        input.Scroll(2);
        _ui.Frame();
        Assert.Equal(["button:exit", "other:enter", "other:scroll"], log);

        // Press, then drag past the threshold, release elsewhere: the move that came with the release is the drag's
        // last, then up and end drag, no click.
        log.Clear();
        input.Press();
        _ui.Frame();
        // Four pixels stay under the drag threshold and log nothing. The move to 640 passes it and
        // logs both begindrag and the first drag; the move to 900 gives the second drag.
        input.MoveTo(604, 600);
        _ui.Frame();
        input.MoveTo(640, 600);
        _ui.Frame();
        input.MoveTo(900, 900);
        input.Release();
        _ui.Frame();
        // Pressing the other box moves the selection first, hence deselect and select before down.
        // The drag stays with the box it began on, even though the pointer ends over empty space,
        // and exit comes last.
        Assert.Equal(["button:deselect", "other:select", "other:down", "other:begindrag", "other:drag", "other:drag", "other:up", "other:enddrag", "other:exit"], log);
        Assert.False(_ui.Context.EventSystem.IsAnyPointerOverGameObject());
        _ = label;
    }

    [Fact]
    public void Touches_carry_their_ids_and_leave_when_lifted_while_the_mouse_keeps_hovering()
    {
        var log = new List<string>();
        var input = CreateEventSystem();
        var a = UiFixture.Box("a", _ui.Root, Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 100)).GameObject.AddComponent<EventRecorder>();
        a.Log = log;
        var b = UiFixture.Box("b", _ui.Root, Vector2.Zero, Vector2.Zero, new(400, 100), new(100, 100)).GameObject.AddComponent<EventRecorder>();
        b.Log = log;
        input.MoveTo(100, 100);
        _ui.Frame();
        // Drops the mouse's own enter on a, leaving only what the touch causes.
        log.Clear();

        // Id 3 differs from the recorder's initial 0 and from the mouse's -1, so the check on
        // LastPointerId can only pass if the touch's own id was carried through.
        input.TouchDown(3, 400, 100);
        _ui.Frame();
        Assert.Equal(3, b.LastPointerId);
        Assert.True(_ui.Context.EventSystem!.IsPointerOverGameObject(3));
        input.TouchUp(3);
        _ui.Frame();
        _ui.Frame();

        // There is no a:exit in the shared list: the touch neither moves the mouse pointer nor
        // ends its hover.
        Assert.Equal(["b:enter", "b:select", "b:down", "b:up", "b:click", "b:exit"], log);
        Assert.False(_ui.Context.EventSystem.IsPointerOverGameObject(3));
        Assert.True(_ui.Context.EventSystem.IsPointerOverGameObject(-1));
        Assert.Equal(-1, a.LastPointerId);
    }

    [Fact]
    public void A_scroll_view_takes_a_drag_that_starts_on_a_button_and_the_button_gives_no_click()
    {
        var input = CreateEventSystem();
        var view = UiFixture.Panel("view", _ui.Root, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(500, 500), new(200, 200));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Without inertia the content stops where the pointer lets go, so its position can be
        // checked exactly.
        scroll.Inertia = false;
        // Hangs from the top edge of the view and is 1000 high in a view of 200, which leaves 800
        // to scroll.
        var content = UiFixture.Panel("content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000));
        scroll.Content = content;
        // Its centre lies 50 below the view's top edge at y 600, so the pointer at 550 presses it.
        var button = UiFixture.Box("row", content, new(0.5f, 1), new(0.5f, 1), new(0, -50), new(100, 60)).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        input.MoveTo(500, 550);
        _ui.Frame();
        input.Press();
        _ui.Frame();
        Assert.True(button.IsPointerDown);
        input.MoveTo(500, 600);
        _ui.Frame();
        input.MoveTo(500, 650);
        _ui.Frame();
        input.Release();
        _ui.Frame();

        // The scroll view took over the press once the drag began, so the button was released
        // without a click.
        Assert.Equal(0, clicks);
        Assert.False(button.IsPointerDown);
        // The pointer rose from 550 to 650, and the content follows by that full 100, with nothing
        // lost to the drag threshold. Normalized position runs from 1 at the top to 0 at the
        // bottom, so 100 of 800 gives 0.875.
        Assert.Equal(100, content.AnchoredPosition.Y, 3);
        Assert.Equal(1 - 100f / 800, scroll.VerticalNormalizedPosition, 3);

        // Dragging down past the top is held at the end.
        input.MoveTo(500, 590);
        _ui.Frame();
        input.Press();
        _ui.Frame();
        input.MoveTo(500, 100);
        _ui.Frame();
        input.MoveTo(500, 90);
        _ui.Frame();
        input.Release();
        _ui.Frame();
        // The content stood at 100 and the pointer went down 500, so an unclamped drag would have
        // ended near -400.
        Assert.Equal(0, content.AnchoredPosition.Y, 3);

        // A click without movement still clicks.
        input.MoveTo(500, 550);
        // With the content back at the top, the row is again under y 550. Move and press share a
        // frame, so the pointer does not travel while the button is held.
        input.Press();
        _ui.Frame();
        input.Release();
        _ui.Frame();
        Assert.Equal(1, clicks);
    }

    /// <summary>A flick faster than the frames: the button comes up in the very frame the pointer's whole move arrives.
    /// The row still follows the pointer to where it was let go and is thrown on from there (the move was dropped, so a
    /// quick flick across a row of cards left it where it was).</summary>
    [Fact]
    public void A_flick_whose_move_arrives_with_the_release_moves_the_row_and_throws_it_on()
    {
        var input = CreateEventSystem();
        var view = UiFixture.Panel("view", _ui.Root, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(500, 500), new(200, 200));
        view.GameObject.AddComponent<Image>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Viewport = view;
        // Pinned to the left edge and 1000 wide in a view of 200, so moving on to later items
        // makes its X negative.
        var content = UiFixture.Panel("content", view, new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(1000, 0));
        scroll.Content = content;

        input.MoveTo(550, 500);
        _ui.Frame();
        input.Press();
        _ui.Frame();
        input.MoveTo(470, 500);
        // Move and release are queued before the same Frame, so no frame sees the pointer moved
        // with the button still down.
        input.Release();
        _ui.Frame();
        float let = content.AnchoredPosition.X;
        // The pointer went from 550 to 470. A bound rather than an exact value also admits
        // movement added by the throw within the release frame.
        Assert.True(let <= -80f, $"the row stood at {let} after an 80-pixel flick to the left");
        Assert.True(scroll.Velocity.X < 0f, $"the flick threw the row at {scroll.Velocity.X}");
        _ui.Frame();
        Assert.True(content.AnchoredPosition.X < let, "the row did not carry on after the flick");
    }

    [Theory]
    [InlineData(true, -1f, 40f)]    // a list: wheel down shows what is below, the content moves up
    [InlineData(true, 1f, 0f)]      // wheel up at the top is held there
    [InlineData(false, -1f, -40f)]  // a row: wheel down shows what is to the right, the content moves left
    [InlineData(false, 1f, 0f)]     // wheel up at the left end is held there
    public void The_wheel_moves_a_list_down_and_a_row_on_to_what_comes_next(bool vertical, float wheel, float moved)
    {
        // Called for its side effect: the event data built below needs the context's event system.
        CreateEventSystem();
        var view = UiFixture.Panel("view", _ui.Root, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(500, 500), new(200, 200));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        scroll.Inertia = false;
        scroll.Viewport = view;
        var content = vertical
            ? UiFixture.Panel("content", view, new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 1000))
            : UiFixture.Panel("content", view, new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(1000, 0));
        scroll.Content = content;
        _ui.Frame();

        // Hands the event straight to the widget, so the view needs no graphic for the pointer to
        // hit. One wheel step moves the content by 40 units.
        scroll.OnScroll(new PointerEventData(_ui.Context.EventSystem!) { ScrollDelta = new Vector2(0, wheel) });
        _ui.Frame();

        Assert.Equal(moved, vertical ? content.AnchoredPosition.Y : content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void Buttons_tint_by_state_and_stop_when_a_group_makes_them_non_interactable()
    {
        var input = CreateEventSystem();
        var image = UiFixture.Box("button", _ui.Root, Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 100));
        var button = image.GameObject.AddComponent<Button>();
        // A fade of zero makes the tint reach its target within the frame, so each state can be
        // compared after a single Frame.
        var colors = ColorBlock.Default with { FadeDuration = 0, PressedColor = new UiColor(0.5f, 0.5f, 0.5f, 1), HighlightedColor = new UiColor(0.9f, 0.9f, 0.9f, 1) };
        button.Colors = colors;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        _ui.Frame();
        Assert.Equal(UiColor.White, image.TintColor);

        input.MoveTo(100, 100);
        _ui.Frame();
        Assert.Equal(colors.HighlightedColor, image.TintColor);
        input.Press();
        _ui.Frame();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(colors.PressedColor, image.TintColor);
        input.Release();
        _ui.Frame();
        Assert.Equal(1, clicks);

        // The group sits on the root, above the button, so this also shows that the setting
        // reaches descendants.
        var group = _ui.Root.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        _ui.Frame();
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        Assert.Equal(colors.DisabledColor, image.TintColor);
        input.Press();
        _ui.Frame();
        input.Release();
        _ui.Frame();
        // Neither a pointer click nor a call from code gets past the group: the count stays at 1.
        button.Press();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Slider_follows_the_pointer_in_whole_numbers_and_set_without_notify_stays_quiet()
    {
        var input = CreateEventSystem();
        var sliderRt = UiFixture.Panel("slider", _ui.Root, Vector2.Zero, Vector2.Zero, new(0, 0.5f), new(100, 500), new(400, 40));
        sliderRt.GameObject.AddComponent<Image>();
        var fill = UiFixture.Panel("fill", sliderRt, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var slider = sliderRt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        slider.OnValueChanged.AddListener(changes.Add);

        // The slider spans x 100 to 500. A quarter-way press at 0.26 means 2.6 and rounds to 3;
        // the move to 0.74 means 7.4 and rounds to 7.
        input.MoveTo(100 + 400 * 0.26f, 500);
        _ui.Frame();
        input.Press();
        _ui.Frame();
        input.MoveTo(100 + 400 * 0.74f, 500);
        _ui.Frame();
        input.Release();
        _ui.Frame();
        Assert.Equal([3f, 7f], changes);
        // The fill stretches by its anchor, so the value 7 of 10 shows as 0.7 on the X axis.
        Assert.Equal(new Vector2(0.7f, 1), fill.AnchorMax);

        slider.SetValueWithoutNotify(2);
        // Clamped to the maximum of 10 before listeners hear of it; the quiet change to 2 leaves
        // no entry in the list.
        slider.Value = 42;
        Assert.Equal([3f, 7f, 10f], changes);
        Assert.Equal(10, slider.Value);
    }

    [Fact]
    public void Event_system_checks_report_none_duplicate_inactive_and_moduleless_systems()
    {
        // Each step below changes the state left by the one before, so the order matters. With no
        // system present Ensure creates one and returns it; with a usable one present it returns
        // null.
        var created = EventSystemChecks.Ensure(_ui.Scene, _ui.Root, new InjectedUiInput());
        Assert.NotNull(created);
        Assert.Equal("Divuvo Physics HUD Event System", created!.Name);
        Assert.Same(_ui.Root, created.Transform.Parent);
        Assert.Null(EventSystemChecks.Ensure(_ui.Scene, null));
        Assert.Same(created, EventSystemChecks.FindSingleActiveOrThrow(_ui.Scene));

        created.GameObject.GetComponent<StandaloneInputModule>()!.Enabled = false;
        var noModule = Assert.Throws<InvalidOperationException>(() => EventSystemChecks.FindSingleActiveOrThrow(_ui.Scene));
        Assert.Equal("Divuvo Physics HUD EventSystem has no active input module", noModule.Message);

        created.GameObject.SetActive(false);
        var inactive = Assert.Throws<InvalidOperationException>(() => EventSystemChecks.Ensure(_ui.Scene, null));
        Assert.Equal("Divuvo Physics HUD found an inactive EventSystem", inactive.Message);

        // The first system is still inactive yet is counted, and the duplicate is reported ahead
        // of the inactivity.
        new GameObject("second").AddComponent<EventSystem>();
        var duplicate = Assert.Throws<InvalidOperationException>(() => EventSystemChecks.Ensure(_ui.Scene, null));
        Assert.Equal("Divuvo Physics HUD requires exactly one EventSystem, but found 2", duplicate.Message);
    }

    /// <summary>
    /// Gives the scene an event system that reads the returned input. What a test queues on it
    /// takes effect at the next Frame.
    /// </summary>
    private InjectedUiInput CreateEventSystem()
    {
        var input = new InjectedUiInput();
        EventSystemChecks.Ensure(_ui.Scene, null, input);
        return input;
    }

    /// <summary>A round graphic that is hit only inside its circle.</summary>
    private sealed class Disc : MeshGraphic
    {
        protected override void BuildMesh(UiMesh mesh)
        {
            var r = RectTransform.Rect;
            var c = r.Center;
            var centre = mesh.AddVertex(c, Vector2.Zero, UiColor32.White);
            // Runs to 24 inclusive: 25 rim vertices for 24 triangles, the last vertex repeating
            // the first to close the circle.
            for (var i = 0; i <= 24; i++)
            {
                var a = i / 24f * MathF.Tau;
                mesh.AddVertex(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r.Width * 0.5f, Vector2.Zero, UiColor32.White);
                if (i > 0)
                {
                    // Relies on vertices being numbered in the order added. At step i the newest
                    // rim vertex is centre + i + 1 and the one before it centre + i; at i = 1 that
                    // gives centre + 1 and centre + 2.
                    mesh.AddTriangle(centre, centre + i, centre + i + 1);
                }
            }
        }

        /// <summary>
        /// Measures from the local origin, which matches the drawn circle because the test gives
        /// the disc a centred pivot.
        /// </summary>
        public override bool IsRaycastLocationValid(Vector2 localPoint) => localPoint.Length() <= RectTransform.Rect.Width * 0.5f;
    }
}
