/*
 * Pins down the native commands that mouse gestures produce, field by field, and how the input
 * reacts when the library refuses them. Most tests drive a ToolInputRig through press, hold and
 * release and then read its recorded commands; Gesture wraps that sequence. Refusals are scripted
 * by queuing results in the rig before the gesture starts. The last tests call the view revision,
 * tornado and rounding helpers directly, without a gesture.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>What a press, a drag and a release of each tool family put into the native commands. The camera shows
/// 0.2 m per pixel, so pixel (100, 50) is world (0, 0) and pixel (110, 60) is world (2, 2).</summary>
public sealed class ToolCommandFieldTests
{
    /// <summary>
    /// Returns the rig's own command list, so samples sent later through the same rig appear in it
    /// too. The release is at pixel (110, 60) even when drag is false.
    /// </summary>
    private static List<ToolCommand> Gesture(DivuvoToolSelection tool, out ToolInputRig rig, bool drag = true)
    {
        rig = new ToolInputRig(tool);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        if (drag)
        {
            rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(110, 60));
        }

        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(110, 60));
        return rig.Commands;
    }

    /// <summary>
    /// The hold moves the pointer for every tool, but only some families answer it with an Update;
    /// the others go straight from Begin to End.
    /// </summary>
    [Theory]
    // tool, phases sent, adapter flag of the first sample
    [InlineData(DivuvoToolSelection.Saw, "Begin,Update,End", 1u)]
    [InlineData(DivuvoToolSelection.WaterJet, "Begin,End", 1u)]
    [InlineData(DivuvoToolSelection.Hauler, "Begin,End", 1u)]
    [InlineData(DivuvoToolSelection.Scrub, "Begin,Update,End", 1u)]
    [InlineData(DivuvoToolSelection.HeatRay, "Begin,Update,End", 0u)]
    [InlineData(DivuvoToolSelection.FuseBomb, "Begin,End", 0u)]
    [InlineData(DivuvoToolSelection.Smash, "Begin,End", 1u)]
    [InlineData(DivuvoToolSelection.DustWave, "Begin,End", 0u)]
    public void EachFamilySendsItsPhasesInOrder(DivuvoToolSelection tool, string phases, uint firstAdapter)
    {
        List<ToolCommand> commands = Gesture(tool, out ToolInputRig rig);
        Assert.Empty(rig.Errors);
        Assert.Equal(phases, string.Join(",", commands.Select(c => ((ToolPhase)c.Phase).ToString())));
        Assert.Equal(firstAdapter, commands[0].AdapterFlags);
        Assert.All(commands, c => Assert.Equal((uint)ToolInputRig.Tool(tool).NativeToolId, c.ToolId));
        // One gesture id ties all the phases together, from Begin to End.
        Assert.All(commands, c => Assert.Equal(commands[0].GestureId, c.GestureId));
        Assert.All(commands, c => Assert.Equal(0u, c.ReservedTail));
    }

    [Fact]
    public void AdapterSampleCarriesTheLogicalPixelAndTheAffine()
    {
        List<ToolCommand> commands = Gesture(DivuvoToolSelection.Saw, out _);
        ToolCommand begin = commands[0];
        Assert.Equal((100f, 50f), (begin.ScreenX, begin.ScreenY));
        Assert.Equal((0f, 0f), (begin.WorldX, begin.WorldY));
        // The negative last term turns the y axis over, because logical y grows downwards while
        // world y grows upwards. The values are computed floats, hence the tolerant comparer.
        Assert.Equal((0.2f, 0f, 0f, -0.2f), (begin.LogicalToWorldXx, begin.LogicalToWorldXy, begin.LogicalToWorldYx, begin.LogicalToWorldYy), new ApproxTuple());
        ToolCommand update = commands[1];
        // Mouse y 60 becomes logical y 40, that is 100 - 60. Through the affine, 10 pixels right
        // and 10 up from the centre give 10 × 0.2 = 2 and -10 × -0.2 = 2, the anchor checked
        // below.
        Assert.Equal((110f, 40f), (update.ScreenX, update.ScreenY));
        Assert.Equal(2f, update.AnchorWorldX, 4);
        Assert.Equal(2f, update.AnchorWorldY, 4);
        // The camera did not change between the samples, so they share a revision.
        Assert.Equal(begin.AdapterViewRevision, update.AdapterViewRevision);
        Assert.Equal(0f, update.Strength);
        // The saw's end sample is mandatory and carries the adapter too.
        Assert.Equal(1u, commands[2].AdapterFlags);
    }

    [Fact]
    public void HaulerRadiusIsElevenPixelsButNeverUnderTwoMetres()
    {
        // Eleven pixels at 0.2 m each make 2.2 m, above the floor.
        ToolCommand begin = Gesture(DivuvoToolSelection.Hauler, out _)[0];
        Assert.Equal(2.2f, begin.Radius, 4);

        var rig = new ToolInputRig(DivuvoToolSelection.Hauler);
        // With this smaller camera size eleven pixels cover less than 2 m, so the floor decides
        // the radius.
        rig.Input.SetCamera(ToolInputRig.Camera(Vector2.Zero, size: 5f));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        Assert.Equal(2f, rig.Commands[0].Radius);
    }

    [Fact]
    public void WaterJetTakesItsParametersAndEndsWithoutCoordinates()
    {
        List<ToolCommand> commands = Gesture(DivuvoToolSelection.WaterJet, out ToolInputRig rig);
        DivuvoToolDefinition jet = ToolInputRig.Tool(DivuvoToolSelection.WaterJet);
        Assert.Equal((jet.RadiusDefault, jet.StrengthDefault), (commands[0].Radius, commands[0].Strength));
        ToolCommand end = commands[^1];
        // The release was at world (2, 2), so these zeros show that the End leaves the position
        // out and does not merely repeat the press at (0, 0).
        Assert.Equal((0f, 0f, 0f, 0f, 0u), (end.WorldX, end.WorldY, end.PreviousWorldX, end.PreviousWorldY, end.AdapterFlags));
        Assert.True(rig.Input.IsTerminalPending(ToolId.WaterJet));

        // A second press before a tick completed is refused; after it the tool arms again.
        int sent = rig.Commands.Count;
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        Assert.Equal(sent, rig.Commands.Count);
        // The refused press is released first, so that the press after the tick counts as a new
        // one.
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(100, 50));
        // One completed tick settles the pending End. Without this report the next press would be
        // refused as well.
        rig.Input.ObserveCompletedNativeTicks(1);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        Assert.Equal(sent + 1, rig.Commands.Count);
    }

    [Fact]
    public void AFailedWorldOwesItsToolsNothing()
    {
        Gesture(DivuvoToolSelection.WaterJet, out ToolInputRig rig);
        // Makes sure an ending is really outstanding, otherwise the checks after the call would
        // prove nothing.
        Assert.True(rig.Input.IsTerminalPending(ToolId.WaterJet));

        rig.Input.ForgetWorldTerminals();

        // No tick of the failed world will ever settle it: the next press arms the tool at once.
        Assert.False(rig.Input.IsTerminalPending(ToolId.WaterJet));
        int sent = rig.Commands.Count;
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        Assert.Equal(sent + 1, rig.Commands.Count);
    }

    [Fact]
    public void PlainSampleTakesRadiusAndStrengthByParameterFlags()
    {
        List<ToolCommand> commands = Gesture(DivuvoToolSelection.HeatRay, out _);
        DivuvoToolDefinition ray = ToolInputRig.Tool(DivuvoToolSelection.HeatRay);
        ToolCommand update = commands[1];
        // The heat ray copies both defaults from its tool definition, whereas the fuse bomb below
        // sends zero for both.
        Assert.Equal((ray.RadiusDefault, ray.StrengthDefault), (update.Radius, update.Strength));
        Assert.Equal((2f, 2f), (update.WorldX, update.WorldY), new ApproxTuple());
        // The previous point is where the press was, so the update describes the whole segment
        // from (0, 0) to (2, 2).
        Assert.Equal((0f, 0f), (update.PreviousWorldX, update.PreviousWorldY), new ApproxTuple());

        ToolCommand bomb = Gesture(DivuvoToolSelection.FuseBomb, out _, drag: false)[0];
        Assert.Equal((0f, 0f), (bomb.Radius, bomb.Strength));
    }

    /// <summary>
    /// Five holds on the pressed pixel send nothing. Going to pixel 120 sends an Update, and so
    /// does returning to 100, because a point is compared with the last one sent and not with the
    /// start of the stroke. There is no release, hence no End.
    /// </summary>
    [Fact]
    public void SawDraggedOverTheSamePointSendsNoUpdate()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        for (int i = 0; i < 5; i++)
        {
            rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(100, 50));
        }

        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(120, 50));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(100, 50));
        Assert.Equal("Begin,Update,Update", string.Join(",", rig.Commands.Select(c => ((ToolPhase)c.Phase).ToString())));
    }

    /// <summary>
    /// Each array answers the commands in the order they are sent, accepted ones included. In the
    /// first row the saw's Begin and Update pass, End is refused and the following Cancel passes.
    /// The saw reports an error for any refused sample, even when the Cancel succeeds, because part
    /// of the cut would be lost. The water jet and the fuse bomb report one only when neither End
    /// nor Cancel retires the gesture, so a refused bomb Begin stays silent.
    /// </summary>
    [Theory]
    // refused answers in order, expected error text (null: no error)
    [InlineData(DivuvoToolSelection.Saw, new[] { Result.Ok, Result.Ok, Result.InvalidState, Result.Ok }, "Saw END was rejected; native gesture was canceled but the mandatory final sample was lost")]
    [InlineData(DivuvoToolSelection.Saw, new[] { Result.Ok, Result.Ok, Result.InvalidState, Result.InvalidState }, "Saw END was rejected and the native gesture also failed to cancel")]
    [InlineData(DivuvoToolSelection.WaterJet, new[] { Result.Ok, Result.InvalidState, Result.Ok }, null)]
    [InlineData(DivuvoToolSelection.WaterJet, new[] { Result.Ok, Result.InvalidState, Result.InvalidState }, "Native tool gesture could not retire on End or Cancel")]
    [InlineData(DivuvoToolSelection.Saw, new[] { Result.ToolNotAvailable }, "Saw BEGIN was rejected; a source-owned native gesture may not arm lazily")]
    [InlineData(DivuvoToolSelection.Saw, new[] { Result.Ok, Result.InvalidState, Result.Ok }, "Saw UPDATE was rejected; no drag segment may be lost silently; native gesture was canceled")]
    [InlineData(DivuvoToolSelection.FuseBomb, new[] { Result.Ok, Result.InvalidState, Result.InvalidState }, "Native one-shot gesture could not retire after rejected End")]
    [InlineData(DivuvoToolSelection.FuseBomb, new[] { Result.ToolNotAvailable }, null)]
    public void RefusedSamplesThatWouldLoseInputEnterTheErrorState(DivuvoToolSelection tool, Result[] answers, string? error)
    {
        var rig = new ToolInputRig(tool);
        foreach (Result answer in answers)
        {
            rig.Answers.Enqueue(answer);
        }

        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(110, 60));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(110, 60));
        // SingleOrDefault throws on a second error, so this also checks that one refusal is
        // reported no more than once.
        Assert.Equal(error, rig.Errors.SingleOrDefault()?.Message);
        // Whatever was refused, even the Cancel itself, no gesture may stay active.
        Assert.False(rig.Input.ActiveGesture.IsActive);
    }

    /// <summary>
    /// Each row takes away just one condition: accepted input, a world tool, or a session, where id
    /// 0 means none.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void PressStartsNothingWithoutInputOrForAManagedTool(bool accepts, bool worldTool, bool session)
    {
        var rig = new ToolInputRig(worldTool ? DivuvoToolSelection.Smash : DivuvoToolSelection.Camera)
        {
            AcceptsWorldInput = accepts,
            SessionId = session ? 77ul : 0ul,
        };
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        // The pointer route must be blocked by the same conditions as the mouse route.
        rig.Input.OnPointerGestureBegin(9, new Vector2(100, 50), default, multiTouch: true);
        Assert.Empty(rig.Commands);
        Assert.False(rig.Input.ActiveGesture.IsActive);
    }

    [Theory]
    // Smash is on the plane's tool order; Destroy is on no player's list, so in plane mode it acts on nothing.
    [InlineData(DivuvoToolSelection.Smash, true, true)]
    [InlineData(DivuvoToolSelection.Destroy, true, false)]
    [InlineData(DivuvoToolSelection.Destroy, false, true)]
    public void InPlaneModeOnlyAToolOnThePlayersListBeginsAGesture(DivuvoToolSelection tool, bool plane, bool begins)
    {
        var rig = new ToolInputRig(tool) { PlaneModeOn = plane };
        // Rules out the other reason for a refusal: a tool that is not a world tool would start
        // nothing in either mode.
        Assert.True(rig.Input.SelectedToolDefinition.IsWorldTool, $"{tool} is a world tool");
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        Assert.Equal(begins, rig.Input.ActiveGesture.IsActive);
        if (!begins)
        {
            Assert.Empty(rig.Commands);
        }
    }

    [Fact]
    public void ViewRevisionAdvancesOnlyWhenTheCameraMappingChanges()
    {
        var rig = new ToolInputRig(DivuvoToolSelection.Saw);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(100, 50));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(101, 50));
        // Moving the camera sends no command by itself; the new revision shows up on the next
        // sample. Press and first hold carry 1, the hold after the move carries 2, so pointer
        // movement alone does not advance it.
        rig.Input.SetCamera(ToolInputRig.Camera(new Vector2(3, 0)));
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Hold(102, 50));
        uint[] revisions = rig.Commands.Select(c => c.AdapterViewRevision).ToArray();
        Assert.Equal([1u, 1u, 2u], revisions);
    }

    [Fact]
    public void ViewRevisionSpaceExhaustionThrows()
    {
        // The view's mapping is unset and so differs from the projection, which forces a new
        // revision. At the largest uint there is none left, and Refresh must throw instead of
        // wrapping round to 0.
        var view = new LogicalAdapterView { IsValid = true, Revision = uint.MaxValue };
        var projection = Divuvo.Tools.WorldTool.ToolInputProjection.FromCamera(ToolInputRig.Camera(Vector2.Zero), default, default, false);
        var error = Assert.Throws<InvalidOperationException>(() => view.Refresh(projection));
        Assert.Equal("Logical adapter view revision space is exhausted", error.Message);
    }

    /// <summary>
    /// Only the vertical drag counts here, as x stays at 10. Raising y by 40 lifts spin to 1.4,
    /// while 15 is too little to change it. Lowering y leaves spin at 1 and raises heat instead: 50
    /// gives 0.5 and 100 gives 1.
    /// </summary>
    [Theory]
    [InlineData(250f, 290f, 1.4f, 0f)]
    [InlineData(250f, 265f, 1f, 0f)]
    [InlineData(250f, 150f, 1f, 1f)]
    [InlineData(250f, 200f, 1f, 0.5f)]
    public void TornadoDragSetsSpinAndHeatReach(float startY, float currentY, float spin, float heat)
    {
        Assert.True(DivuvoToolCommandBuilder.TryGetTornadoGestureParameters(new Vector4(0, 0, 300, 500),
            new Vector2(10, startY), new Vector2(10, currentY), out float s, out float h));
        Assert.Equal(spin, s, 4);
        Assert.Equal(heat, h, 4);
    }

    /// <summary>
    /// The default .NET rounding goes to the even neighbour and would turn 0.5 into 0 and -2.5 into
    /// -2, so these rows fail if it is used. The 1.49 row shows that values below a half still
    /// round down.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(-0.5f, -1f)]
    [InlineData(1.49f, 1f)]
    [InlineData(-2.5f, -3f)]
    public void RoundsHalvesAwayFromZero(float v, float expected) =>
        Assert.Equal(expected, DivuvoToolCommandBuilder.RoundHalfAwayFromZero(v));

    /// <summary>
    /// Compares tuples of two or four floats item by item, so one item out of tolerance makes the
    /// whole tuple unequal.
    /// </summary>
    private sealed class ApproxTuple : IEqualityComparer<(float, float)>, IEqualityComparer<(float, float, float, float)>
    {
        private static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;

        public bool Equals((float, float) x, (float, float) y) => Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2);

        /// <summary>
        /// Tuples that compare equal must have equal hashes, and nearly equal floats would hash
        /// differently, so the hash is constant.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;

        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            Near(x.Item1, y.Item1) && Near(x.Item2, y.Item2) && Near(x.Item3, y.Item3) && Near(x.Item4, y.Item4);

        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
