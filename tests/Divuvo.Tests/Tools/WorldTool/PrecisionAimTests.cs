/*
 * Checks precision aim on a ToolInputRig, where pointer input places a target and only the apply
 * calls send tool commands. Aiming sets up the rig, attaches the guides that draw the brush and
 * starts the aim; the tests then move the target by mouse samples, pointer gestures or
 * MovePrecisionAimTarget. Outcomes are read from the target's world position, the guides and the
 * rig's recorded commands. In the rig's view pixel (100, 50) is the world origin and a pixel is
 * 0.2 m, so (110, 60) becomes (2, 2).
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Presentation;
using Divuvo.Features;
using Divuvo.Engine.Core;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Rendering;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>With precision aim on, a finger moves the aim target and the apply control applies the tool there.</summary>
public sealed class PrecisionAimTests
{
    /// <summary>
    /// The start is not asserted here, because a tool without a brush refuses it and one test
    /// relies on that.
    /// </summary>
    private static (ToolInputRig Rig, DivuvoToolGuidePresentation Guides) Aiming(DivuvoToolSelection tool = DivuvoToolSelection.HeatRay)
    {
        var rig = new ToolInputRig(tool);
        var guides = new DivuvoToolGuidePresentation();
        rig.Input.SetToolGuidePresentation(guides);
        rig.Input.StartPrecisionAim();
        return (rig, guides);
    }

    /// <summary>
    /// Joining the phases lets a single comparison check both their order and their number.
    /// </summary>
    private static string Phases(ToolInputRig rig) => string.Join(",", rig.Commands.Select(c => ((ToolPhase)c.Phase).ToString()));

    [Fact]
    public void AFingerMovesTheTargetWithoutApplyingTheTool()
    {
        (ToolInputRig rig, DivuvoToolGuidePresentation guides) = Aiming();
        Assert.True(rig.Input.PrecisionAimEnabled);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(110, 60));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(120, 60));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(120, 60));
        Assert.Empty(rig.Commands);
        // The target stays where the finger was last: 20 and 10 pixels from the middle, times 0.2,
        // give (4, 2).
        Assert.Equal(new Vector2(4, 2), rig.Input.PrecisionAimWorld);
        Assert.True(guides.BrushVisible);
        Assert.Equal(new Vector2(4, 2), guides.BrushCentre);
    }

    [Fact]
    public void AHudPanelOverTheWorldEndsPrecisionAimAndKeepsItFromStarting()
    {
        (ToolInputRig rig, DivuvoToolGuidePresentation guides) = Aiming();
        // Places a target and lifts the finger; the brush must stay visible afterwards, or its
        // hiding below would prove nothing.
        rig.Input.OnPointerGestureBegin(3, new Vector2(110, 60), default, false);
        rig.Input.OnPointerGestureEnd(3, new Vector2(110, 60), default, false);
        Assert.True(guides.BrushVisible);

        rig.HudBlocksWorldInput = true;
        // The aim is ended by this refresh, which is where the blocked state is noticed.
        rig.Input.RefreshPrecisionAimPreview();
        Assert.False(rig.Input.PrecisionAimEnabled);
        Assert.False(guides.BrushVisible);
        rig.Input.StartPrecisionAim();
        Assert.False(rig.Input.PrecisionAimEnabled);

        rig.HudBlocksWorldInput = false;
        // The refused start must leave nothing behind that stops a later one.
        rig.Input.StartPrecisionAim();
        Assert.True(rig.Input.PrecisionAimEnabled);
    }

    [Fact]
    public void CancellingTheAimingPointerRestoresThePreviousTarget()
    {
        (ToolInputRig rig, DivuvoToolGuidePresentation guides) = Aiming();
        rig.Input.OnPointerGestureBegin(3, new Vector2(110, 60), default, false);
        rig.Input.OnPointerGestureEnd(3, new Vector2(110, 60), default, false);
        rig.Input.OnPointerGestureBegin(4, new Vector2(150, 20), default, false);
        // The target jumps as soon as the second pointer goes down: 50 and -30 pixels from the
        // middle give (10, -6).
        Assert.Equal(new Vector2(10, -6), rig.Input.PrecisionAimWorld);
        rig.Input.OnPointerGestureCancel(4);
        // Cancelling goes back to where pointer 3 left the target, not to no target at all.
        Assert.Equal(new Vector2(2, 2), rig.Input.PrecisionAimWorld);

        (ToolInputRig fresh, DivuvoToolGuidePresentation none) = Aiming();
        fresh.Input.OnPointerGestureBegin(5, new Vector2(110, 60), default, false);
        fresh.Input.OnPointerGestureCancel(5);
        // With no earlier target to return to, cancelling leaves none and the brush is hidden.
        Assert.False(fresh.Input.PrecisionAimHasTarget);
        Assert.False(none.BrushVisible);
    }

    /// <summary>
    /// Beginning the apply sends Begin and Update, and ending it sends End. The gesture number is
    /// nonzero only while the apply runs.
    /// </summary>
    [Fact]
    public void ApplyFeedsASyntheticGesturePinnedToTheTarget()
    {
        (ToolInputRig rig, _) = Aiming();
        rig.Input.OnPointerGestureBegin(3, new Vector2(110, 60), default, false);
        rig.Input.OnPointerGestureEnd(3, new Vector2(110, 60), default, false);
        rig.Input.BeginPrecisionAimApply();
        Assert.NotEqual(0ul, rig.Input.PrecisionAimApplyGesture);
        rig.Input.EndPrecisionAimApply(canceled: false);
        Assert.Equal("Begin,Update,End", Phases(rig));
        // Only Begin and Update are checked for position; rounding to four places takes up float
        // error from the pixel conversion.
        Assert.All(rig.Commands.Take(2), c => Assert.Equal((2f, 2f), (MathF.Round(c.WorldX, 4), MathF.Round(c.WorldY, 4))));
        Assert.Equal(0ul, rig.Input.PrecisionAimApplyGesture);
    }

    [Fact]
    public void AdapterSamplesOfOneApplyShareOneRevisionWhileTheOffsetHolds()
    {
        (ToolInputRig rig, _) = Aiming(DivuvoToolSelection.WaterJet);
        rig.Input.OnPointerGestureBegin(3, new Vector2(110, 60), default, false);
        rig.Input.OnPointerGestureEnd(3, new Vector2(110, 60), default, false);
        rig.Input.BeginPrecisionAimApply();
        // Each call sends the held tool's sample for the coming tick, so the last command is
        // always the newest one.
        rig.Input.PrepareActiveAffineToolForNativeStep();
        uint[] first = rig.Commands.Select(c => c.AdapterViewRevision).ToArray();
        Assert.Equal(first[0], first[^1]);
        rig.Input.MovePrecisionAimTarget(new Vector2(130, 60));
        rig.Input.PrepareActiveAffineToolForNativeStep();
        Assert.Equal(6f, rig.Commands[^1].AnchorWorldX, 4);
        // The sample moved with the target, so the anchor-to-target offset and the revision stay.
        Assert.Equal(first[^1], rig.Commands[^1].AdapterViewRevision);
        Assert.True(first[0] >= 2);

        // The target moving away from the sample (as when it rides a drifting hull) spends a new one.
        rig.Input.RebasePrecisionAim(0.5f);
        rig.Input.PrepareActiveAffineToolForNativeStep();
        // The rebase moves the target from 6 to 6.5 while the sample stays, so the offset changes
        // and the revision goes up by exactly one.
        Assert.Equal(first[^1] + 1, rig.Commands[^1].AdapterViewRevision);
        Assert.Equal(6.5f, rig.Commands[^1].WorldX, 4);
    }

    /// <summary>
    /// Smash refuses the start made in Aiming, so the press goes straight to the tool and is not
    /// taken as aiming.
    /// </summary>
    [Fact]
    public void ToolsWithoutABrushCannotAim()
    {
        (ToolInputRig rig, _) = Aiming(DivuvoToolSelection.Smash);
        Assert.False(rig.Input.PrecisionAimEnabled);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(110, 60));
        Assert.NotEmpty(rig.Commands);
    }

    [Fact]
    public void TargetFollowsAWorldRebaseAndSwitchingToolsEndsTheAim()
    {
        (ToolInputRig rig, _) = Aiming();
        rig.Input.MovePrecisionAimTarget(new Vector2(110, 60));
        rig.Input.RebasePrecisionAim(-50f);
        // The shift is added to x only: 2 - 50 = -48, and y keeps its 2.
        Assert.Equal(new Vector2(-48, 2), rig.Input.PrecisionAimWorld);
        rig.Input.SelectTool(DivuvoToolSelection.Douser);
        Assert.False(rig.Input.PrecisionAimEnabled);
    }

    /// <summary>
    /// Pointer positions are world-target pixels while the HUD is laid out in window pixels, so a
    /// point must be scaled before it is tested against the key. The same rule is checked when a
    /// target is placed and again when it is applied.
    /// </summary>
    [Fact]
    public void AHudControlUnderThePointNeitherTakesTheTargetNorLetsItBeApplied()
    {
        // A 400 × 200 window showing the 200 × 100 pixel world target stretched, with a key over its right quarter
        // (window x 300..400, world-target pixels 150..200).
        var mouse = new InjectedInputSource();
        using var app = new EngineApp(new EngineOptions { Headless = true, InputSource = mouse, AudioDevice = false, Clock = new ManualClock { AutoStep = 1f / 60f } });
        mouse.SetScreenSize(400, 200);
        using UiRenderer renderer = UiRenderer.Attach(app);
        app.RunFrame();
        RectTransform root = RectTransform.Create("Canvas");
        root.GameObject.AddComponent<Canvas>();
        root.GameObject.AddComponent<GraphicRaycaster>();
        RectTransform key = RectTransform.Create("Key", root);
        // Centred on x 350 and 100 wide, the key covers window x 300 to 400 over the full height
        // of 200.
        key.Place(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(350, 100), new Vector2(100, 200));
        key.GameObject.AddComponent<Image>();

        (ToolInputRig rig, _) = Aiming();
        rig.Input.SetCameraPixelScale(400, 200, 200, 100);
        // The stretch doubles x: pixel 149 is window 298, just left of the key, and 150 is window
        // 300, on its edge.
        Assert.False(rig.Input.IsPrecisionAimOverUi(new Vector2(149, 60)));
        Assert.True(rig.Input.IsPrecisionAimOverUi(new Vector2(150, 60)));
        rig.Input.MovePrecisionAimTarget(new Vector2(110, 60));
        rig.Input.MovePrecisionAimTarget(new Vector2(160, 60));
        // Pixel 160 is window 320, under the key, so the second move is ignored and the first
        // target stays.
        Assert.Equal(new Vector2(2, 2), rig.Input.PrecisionAimWorld);

        // Read without the stretch, the same point lies left of the key: the target is taken there.
        rig.Input.SetCameraPixelScale(0, 0, 0, 0);
        rig.Input.MovePrecisionAimTarget(new Vector2(160, 60));
        // 60 and 10 pixels from the middle give (12, 2).
        Assert.Equal(new Vector2(12, 2), rig.Input.PrecisionAimWorld);

        // With the stretch again the target sits under the key: holding apply does nothing until the key is gone.
        rig.Input.SetCameraPixelScale(400, 200, 200, 100);
        rig.Input.BeginPrecisionAimApply();
        Assert.Equal(0ul, rig.Input.PrecisionAimApplyGesture);
        Assert.Empty(rig.Commands);
        // The target is not placed again: hiding the key is enough for the same target to be
        // applied.
        key.GameObject.SetActive(false);
        rig.Input.BeginPrecisionAimApply();
        Assert.NotEqual(0ul, rig.Input.PrecisionAimApplyGesture);
        rig.Input.EndPrecisionAimApply(canceled: false);
        Assert.Equal("Begin,Update,End", Phases(rig));
    }
}
