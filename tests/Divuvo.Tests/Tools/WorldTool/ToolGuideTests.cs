/*
 * Drives DivuvoWorldToolInput through ToolInputRig with made-up mouse frames and checks what it
 * writes into a DivuvoToolGuidePresentation or into its own LampSpot. Each mouse test follows one
 * path: a frame goes in through ProcessWorldToolMouseInput, the pixel is projected through the
 * rig's camera, and the guide's visibility, centre or end point is read back in world metres.
 * Gestures must run press, hold, release, because the guides depend on the state left by the frame
 * before. The rebase test skips the input and calls the presentation directly.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Presentation;
using Divuvo.Features;

namespace Divuvo.Tests.Host;

/// <summary>The guides under the finger follow the gesture and show where the tool acts.</summary>
public sealed class ToolGuideTests
{
    /// <summary>
    /// The guides must be handed to the input before the first mouse frame, since the tests read
    /// their results from this same object.
    /// </summary>
    private static (ToolInputRig Rig, DivuvoToolGuidePresentation Guides) Rig(DivuvoToolSelection tool)
    {
        var rig = new ToolInputRig(tool);
        var guides = new DivuvoToolGuidePresentation();
        rig.Input.SetToolGuidePresentation(guides);
        return (rig, guides);
    }

    /// <summary>
    /// The shorter side is 1080 pixels: 180 is one sixth of it, and 432 is two fifths with the
    /// alternate tool on.
    /// </summary>
    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 432f)]
    public void LampSpotIsAShareOfTheShorterSide(bool alternate, float radius)
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Lamp);
        rig.Input.SetCamera(ToolInputRig.Camera(Vector2.Zero, 1080, 1920));
        rig.Input.AlternateToolActive = alternate;
        rig.Input.UpdateLampToolPresentation(ToolInputRig.Tool(DivuvoToolSelection.Lamp), new Vector2(10, 20), true, 0, 0);
        Assert.Equal(new Vector4(10, 20, radius, 1), rig.Input.LampSpot);
        // Hiding the lamp resets the whole vector, so the last position does not linger; x, y and
        // w go to 0 and the radius to 1.
        rig.Input.UpdateLampToolPresentation(ToolInputRig.Tool(DivuvoToolSelection.Lamp), new Vector2(10, 20), false, 0, 0);
        Assert.Equal(new Vector4(0, 0, 1, 0), rig.Input.LampSpot);
    }

    /// <summary>
    /// At 0.2 m per pixel the drag runs 10 m sideways. Ending at y 65 it rises 3 m and is levelled;
    /// at y 75 it rises 5 m and keeps its slope.
    /// </summary>
    [Theory]
    [InlineData(65f, true)]
    [InlineData(75f, false)]
    public void TerrainLineIsLevelForNearlyLevelDrags(float y, bool level)
    {
        (ToolInputRig rig, DivuvoToolGuidePresentation guides) = Rig(DivuvoToolSelection.Terrain);
        rig.Input.AlternateToolActive = true;
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(150, y));
        Assert.True(guides.TerrainVisible);
        Assert.Equal(level, guides.TerrainEnd.Y == guides.TerrainStart.Y);
        Assert.Equal(10f, guides.TerrainEnd.X, 4);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(150, y));
        Assert.False(guides.TerrainVisible);
    }

    [Fact]
    public void BrushFollowsTheHoverAndTheGestureThenHides()
    {
        (ToolInputRig rig, DivuvoToolGuidePresentation guides) = Rig(DivuvoToolSelection.HeatRay);
        // The view is 200 pixels wide, so x 300 lies outside it and a hover there shows no brush.
        rig.Input.ProcessWorldToolMouseInput(new WorldToolMouseInputFrame(new Vector2(300, 60), false, false, false, false, false));
        Assert.False(guides.BrushVisible);
        rig.Input.ProcessWorldToolMouseInput(new WorldToolMouseInputFrame(new Vector2(110, 60), false, false, false, false, false));
        Assert.True(guides.BrushVisible);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(110, 60));
        Assert.True(guides.BrushVisible);
        // Pixel (110, 60) is 10 pixels right of and above the centre (100, 50), which at 0.2 m per
        // pixel gives (2, 2).
        Assert.Equal(new Vector2(2, 2), guides.BrushCentre);
        Assert.Equal(ToolInputRig.Tool(DivuvoToolSelection.HeatRay).RadiusDefault, guides.BrushRadius);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(110, 60));
        Assert.False(guides.BrushVisible);

        (ToolInputRig other, DivuvoToolGuidePresentation none) = Rig(DivuvoToolSelection.Smash);
        other.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(110, 60));
        Assert.False(none.BrushVisible);
    }

    [Fact]
    public void AFingerOnTheScreenOrDeviceSelectionTakesTheMouseBrushAway()
    {
        (ToolInputRig rig, DivuvoToolGuidePresentation guides) = Rig(DivuvoToolSelection.HeatRay);
        var hover = new WorldToolMouseInputFrame(new Vector2(110, 60), false, false, false, false, false);
        rig.Input.ProcessWorldToolMouseInput(hover);
        Assert.True(guides.BrushVisible);
        // This frame differs from the one that showed the brush in HadTouch alone, so the touch
        // must be what hides it.
        rig.Input.ProcessWorldToolMouseInput(hover with { HadTouch = true });
        Assert.False(guides.BrushVisible);

        // Picking a device shows its own ring; the tool's brush does not follow the pointer meanwhile.
        rig.AttachmentSelectionOn = true;
        rig.Input.ProcessWorldToolMouseInput(hover);
        Assert.False(guides.BrushVisible);
    }

    [Fact]
    public void GuidesShiftWithAWorldRebase()
    {
        var guides = new DivuvoToolGuidePresentation();
        guides.ShowBrush(new Vector2(5, 1), 2f);
        guides.ShowDragHeldCircle(new Vector2(-3, 0), 4f);
        guides.ShowPick(new Vector2(7, 2), 1.5f);
        // The shift is added to X and leaves Y alone: 5 − 100 = −95, with the height still 1.
        guides.RebaseHorizontally(-100f);
        Assert.Equal(new Vector2(-95, 1), guides.BrushCentre);
        Assert.Equal(new Vector2(-103, 0), guides.DragHeldCentre);
        Assert.Equal(new Vector2(-93, 2), guides.PickCentre);
        guides.ShowBrush(new Vector2(float.NaN, 0), 2f);
        Assert.False(guides.BrushVisible);
        // A device whose point is not a number (a broken snapshot) is not ringed somewhere arbitrary.
        guides.ShowPick(new Vector2(float.PositiveInfinity, 0), 1.5f);
        Assert.False(guides.PickVisible);
    }
}
