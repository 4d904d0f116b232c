/*
 * Drives the UI widgets end to end: each test builds a small tree in a 1000 by 1000 scene, injects
 * pointer or key input, steps frames and reads back colours, meshes, events or allocations. The
 * fixture and the input source are shared by the helpers and tests, and the constructor wires that
 * input into the scene's event system before a test body runs. Injected input is acted on when a
 * frame is stepped, so assertions about input come after at least one Frame call.
 */
using System.Numerics;
using Divuvo.Engine.Tests.Support;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Input;
using Divuvo.Engine.UI.Text;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Engine.Tests.UI;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, which matters to the
/// allocation count in the last test.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class WidgetTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the scene and the input state do
    /// not carry over from one to the next.
    /// </summary>
    private readonly UiFixture _ui = new(1000, 1000);
    private readonly InjectedUiInput _input = new();

    public WidgetTests()
    {
        EventSystemChecks.Ensure(_ui.Scene, null, _input);
    }

    /// <summary>
    /// Press and release each get their own frame, so the event system sees the button down and
    /// then up. A click therefore costs two frames.
    /// </summary>
    private void ClickAt(float x, float y)
    {
        _input.MoveTo(x, y);
        _input.Press();
        _ui.Frame();
        _input.Release();
        _ui.Frame();
    }

    [Fact]
    public void Toggle_flips_on_click_shows_its_check_and_set_without_notify_is_quiet()
    {
        var box = UiFixture.Box("toggle", _ui.Root, Vector2.Zero, Vector2.Zero, new(100, 100), new(50, 50));
        var check = UiFixture.Box("check", box.RectTransform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // Takes the check, which covers the whole box, out of raycasting, so the click hits the
        // box itself.
        check.RaycastTarget = false;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);
        // No frame has run yet: assigning the graphic to a toggle that is off hides it at once.
        Assert.Equal(0, check.TintColor.A);

        ClickAt(100, 100);
        Assert.True(toggle.IsOn);
        Assert.Equal(1, check.TintColor.A);
        toggle.SetIsOnWithoutNotify(false);
        ClickAt(100, 100);
        // The first click gives true, the silent set adds nothing, and the second click flips
        // false to true again. A notifying set would leave true, false, true; a set that did
        // nothing would leave true, false.
        Assert.Equal([true, true], values);
    }

    [Fact]
    public void Cancel_goes_to_the_selected_object_only_while_the_module_sends_it()
    {
        var log = new List<string>();
        var box = UiFixture.Box("held", _ui.Root, Vector2.Zero, Vector2.Zero, new(100, 100), new(50, 50));
        box.GameObject.AddComponent<EventRecorder>().Log = log;
        ClickAt(100, 100);
        // The click was only there to select the box; dropping its events leaves the cancel alone
        // in the log.
        log.Clear();

        _input.PressKey(UiKey.Escape);
        _ui.Frame();
        Assert.Equal(["held:cancel"], log);

        _ui.Context.EventSystem!.GameObject.GetComponent<StandaloneInputModule>()!.SendCancelOnEscape = false;
        _input.PressKey(UiKey.Escape);
        _ui.Frame();
        // Still one entry: the second Escape added none, though the box is still selected.
        Assert.Equal(["held:cancel"], log);

        // Pressing empty space deselects.
        ClickAt(900, 900);
        // The list is not cleared in between, so the first cancel stays at its head. Moving away
        // gives the exit, which comes before the deselect from the press.
        Assert.Equal(["held:cancel", "held:exit", "held:deselect"], log);
        Assert.Null(_ui.Context.EventSystem.CurrentSelectedGameObject);
    }

    [Fact]
    public void Colour_block_fades_over_its_duration()
    {
        var image = UiFixture.Box("button", _ui.Root, Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 100));
        var button = image.GameObject.AddComponent<Button>();
        button.Colors = ColorBlock.Default with { HighlightedColor = new UiColor(0.5f, 0.5f, 0.5f, 1), FadeDuration = 0.1f };
        // One frame before the pointer arrives lets the button settle in its normal colour, the
        // start of the fade.
        _ui.Frame();
        _input.MoveTo(100, 100);
        _ui.Frame(0.05f);
        // Half of the 0.1 second fade has passed, so red is midway between 1 and 0.5. The next
        // 0.05 seconds complete it.
        Assert.Equal(0.75f, image.TintColor.R, 2);
        _ui.Frame(0.05f);
        Assert.Equal(0.5f, image.TintColor.R, 3);
        Assert.False(image.IsFading);
    }

    [Fact]
    public void Shadow_and_outline_add_passes_under_the_face_and_the_shadow_is_offset()
    {
        var rt = UiFixture.Panel("label", _ui.Root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 100));
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = "AB";
        label.ForceMeshUpdate();
        // Count and position are kept as plain numbers before the rebuild, so the comparison holds
        // even if GetMesh hands back the same mesh object.
        var faceOnly = label.GetMesh().VertexCount;
        var faceX = label.GetMesh().Vertices[0].Position.X;

        label.OutlineWidth = 0.2f;
        label.ShadowOffset = new Vector2(3, -3);
        label.ForceMeshUpdate();
        var mesh = label.GetMesh();
        // Three passes of equal size, in the order shadow, outline, face. If the face had 8
        // vertices, the shadow would be 0 to 7, the outline 8 to 15 and the face 16 to 23.
        Assert.Equal(faceOnly * 3, mesh.VertexCount);
        // Drawn first: the shadow, moved by its offset; the outline pass has a lower edge than the face.
        Assert.Equal(faceX + 3, mesh.Vertices[0].Position.X, 3);
        Assert.True(mesh.Vertices[faceOnly].Sdf.X < mesh.Vertices[faceOnly * 2].Sdf.X);
    }

    [Fact]
    public void Ui_built_before_its_canvas_still_lays_out_and_draws()
    {
        var scene = _ui.Scene;
        var root = RectTransform.Create("late canvas");
        var child = RectTransform.Create("child", root);
        child.Stretch();
        var image = child.GameObject.AddComponent<Divuvo.Engine.UI.Graphics.Image>();
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<GraphicRaycaster>();
        _ui.Frame();
        // Changed after a first frame has laid the tree out, so the second frame must pick up a
        // later change too.
        child.OffsetMin = new Vector2(100, 100);
        _ui.Frame();

        // The last two numbers are a size: only the lower corner moved, so the rectangle runs from
        // 100 to 1000 on both axes.
        Assert.Equal(new UiRect(100, 100, 900, 900), UiFixture.WorldRect(child));
        var hits = new List<UiRaycastHit>();
        Assert.Same(image, UiRaycaster.RaycastTop(UiContext.For(scene), new Vector2(500, 500), hits)?.Graphic);
    }

    [Fact]
    public void Idle_frames_with_buttons_labels_and_a_hovering_pointer_allocate_nothing()
    {
        for (var i = 0; i < 50; i++)
        {
            // The row runs from x = 50 to 50 + 49 * 15 = 785, so the pointer at x = 300 rests
            // within it.
            var image = UiFixture.Box($"b{i}", _ui.Root, Vector2.Zero, Vector2.Zero, new(50 + i * 15, 100), new(12, 40));
            image.GameObject.AddComponent<Button>().OnClick.AddListener(() => { });
            var label = RectTransform.Create("Label", image.RectTransform).GameObject.AddComponent<TextLabel>();
            label.SetText(i);
        }
        _input.MoveTo(300, 100);
        // Warm-up: first-time work such as layout, label meshes and the hover change happens here,
        // outside the measured frames.
        for (var i = 0; i < 5; i++)
        {
            _ui.Frame();
        }

        Assert.Equal(0, SteadyAllocation.LeastOf(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                _ui.Frame();
            }
        }));
        // Without this, the zero could come from a pointer that hovered over nothing.
        Assert.True(_ui.Context.EventSystem!.IsPointerOverGameObject(-1));
    }
}
