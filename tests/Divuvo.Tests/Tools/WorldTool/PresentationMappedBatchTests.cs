/*
 * Checks how a held tool is re-aimed before each asynchronous batch when the ship is drawn in one
 * place and simulated in another. Tests start from HeldOnTheHull, which presses and drags on a
 * fake ship until the gesture is armed and anchored. They then change the ship's poses or the
 * rig's state and call PreparePresentationMappedWorldToolForAsyncBatch. Its return value says
 * whether the batch may run, while the gesture state and the recorded commands show whether the
 * aim was moved, kept or cancelled.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Tools.WorldTool.DivuvoDisplayedTriangleTarget;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>A held tool that began on the displayed pose keeps acting on the hull point the player sees while the
/// ship moves between batches.</summary>
public sealed class PresentationMappedBatchTests
{
    /// <summary>
    /// Common starting generation. Tests vary it with "with", so a single differing field is what
    /// decides the outcome.
    /// </summary>
    private static readonly Generation Shown = new(77, 3, 0, 0xD1, 5, 4, 100);

    /// <summary>A displayed 4 m square whose pose the test moves, and an authoritative pose ahead of it by Lead.</summary>
    private sealed class MovingShip : IDivuvoDisplayedShipSource
    {
        private static readonly Vector3[] Square = [new(0, 0, 1), new(4, 0, 1), new(4, 4, 1), new(0, 4, 1)];

        public Generation Displayed = Shown;
        public Generation Current = Shown with { Tick = 104 };
        /// <summary>
        /// Cloned because Move overwrites these entries, while Square must stay intact as the base
        /// of each shift.
        /// </summary>
        public Vector3[] Vertices = (Vector3[])Square.Clone();
        public Vector2 Lead = new(3, 1);

        public bool PreserveAsynchronousPresentation => true;

        /// <summary>Both poses advance: the displayed hull to a new place, the library's a tick further.</summary>
        public void Move(Vector2 displayedShift, Vector2 lead)
        {
            // Each shift is measured from Square and not from the last pose, so shifts do not add
            // up over several calls.
            for (int i = 0; i < Square.Length; i++)
            {
                Vertices[i] = Square[i] + new Vector3(displayedShift, 0);
            }

            Lead = lead;
            Displayed = Displayed with { Tick = Displayed.Tick + 4 };
            Current = Current with { Tick = Current.Tick + 4 };
        }

        /// <summary>
        /// Always succeeds and hands out the live array. The two triangles share the diagonal from
        /// corner 0 to corner 2, and the pointer's first point (1, 1) lies on it; as Lead is the
        /// same for all corners, either triangle gives the same offset.
        /// </summary>
        public bool TryGetDisplayedHull(uint shipId, out Generation generation, out Vector3[] vertices, out int[] triangles, out int count)
        {
            generation = Displayed;
            vertices = Vertices;
            triangles = [0, 1, 2, 0, 2, 3];
            count = 6;
            return true;
        }

        public Generation CurrentTargetGeneration(uint shipId) => Current;

        /// <summary>
        /// Ignores the generation and never fails, so a cancelled gesture in these tests cannot
        /// come from this lookup.
        /// </summary>
        public bool TryGetAuthoritativeTriangle(in Anchor anchor, in Generation current, out Vector2 a, out Vector2 b, out Vector2 c)
        {
            a = Xy(Vertices[anchor.A]) + Lead;
            b = Xy(Vertices[anchor.B]) + Lead;
            c = Xy(Vertices[anchor.C]) + Lead;
            return true;
        }

        /// <summary>
        /// Declines the shift, so the displayed hull moves only through Move.
        /// </summary>
        public bool TryApplyWorldAnchorCompensation(Vector2 shift) => false;

        public void SnapDisplayedShipForGesture()
        {
        }

        private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
    }

    // Pixel (105, 55) is world (1, 1) in the rig's camera, on the displayed square.
    private static readonly Vector2 Pointer = new(105, 55);

    /// <summary>
    /// The ship source is set before the press so that both samples can be mapped onto the hull.
    /// The asserts pin the starting state, without which a later "no gesture" or "no command" check
    /// could pass for the wrong reason.
    /// </summary>
    private static (ToolInputRig Rig, MovingShip Ship) HeldOnTheHull(DivuvoToolSelection tool)
    {
        var rig = new ToolInputRig(tool);
        var ship = new MovingShip();
        rig.Input.SetDisplayedShipSource(ship);
        // Pressed a pixel aside, then onto the point: a heat ray arms on its first movement.
        rig.Input.OnPointerGestureBegin(8, Pointer - Vector2.UnitX, default, false);
        rig.Input.OnPointerGestureUpdate(8, Pointer, default, false);
        Assert.True(rig.Input.ActiveGesture.IsActive);
        Assert.True(rig.Input.ActiveGesture.NativeArmed);
        Assert.True(rig.Input.PresentationMappedWorldToolHasAnchor);
        return (rig, ship);
    }

    public static TheoryData<DivuvoToolSelection> HeldTools => new() { DivuvoToolSelection.HeatRay, DivuvoToolSelection.WaterJet };

    [Theory]
    [MemberData(nameof(HeldTools))]
    public void AHeldToolOnAMovingShipStaysOnTheHullPointAcrossBatches(DivuvoToolSelection tool)
    {
        (ToolInputRig rig, MovingShip ship) = HeldOnTheHull(tool);
        // Before any move the offset equals the ship's initial Lead.
        Assert.Equal(new Vector2(3, 1), rig.Input.ActiveGesture.WorldTargetOffset);

        // The pointer stays put while both poses move on, differently each batch: the point under it must be
        // aimed at where the library has that material now.
        (Vector2 Shift, Vector2 Lead)[] batches = [(new(0.5f, 0), new(2, 1)), (new(-1.5f, -0.5f), new(-1, 0.25f)), (new(0.75f, 0.5f), new(0, 0))];
        foreach ((Vector2 shift, Vector2 lead) in batches)
        {
            // For the first batch the square spans (0.5, 0) to (4.5, 4), so the pointer at (1, 1)
            // is still on it. With a lead of (2, 1) the command must aim at (3, 2). The other
            // shifts also keep (1, 1) inside the square.
            ship.Move(shift, lead);
            Assert.True(rig.Input.PreparePresentationMappedWorldToolForAsyncBatch());
            Assert.True(rig.Input.PrepareActiveAffineToolForNativeStep());

            WorldToolGestureState g = rig.Input.ActiveGesture;
            Assert.True(g.IsActive);
            Assert.True(Vector2.Distance(lead, g.WorldTargetOffset) < 1e-4f, $"offset {g.WorldTargetOffset}, expected {lead}");
            ToolCommand last = rig.Commands[^1];
            Assert.Equal(ToolPhase.Update, (ToolPhase)last.Phase);
            Assert.True(Vector2.Distance(new Vector2(1, 1) + lead, new Vector2(last.WorldX, last.WorldY)) < 1e-3f,
                $"sample at ({last.WorldX}, {last.WorldY})");
        }
    }

    [Theory]
    [InlineData("other session")]
    [InlineData("library topology changed")]
    public void ALostHullPointCancelsTheGesture(string change)
    {
        (ToolInputRig rig, MovingShip ship) = HeldOnTheHull(DivuvoToolSelection.HeatRay);
        // Read before the prepare call, since afterwards the gesture is gone and cannot tell
        // whether a native Cancel was due.
        bool armed = rig.Input.ActiveGesture.NativeArmed;
        switch (change)
        {
            // Only one side changes in each case: the displayed session here, the library's
            // topology below. Neither new value occurs in Shown, so the two generations no longer
            // match.
            case "other session": ship.Displayed = ship.Displayed with { Session = 12 }; break;
            case "library topology changed": ship.Current = ship.Current with { Topology = 6 }; break;
        }

        Assert.True(rig.Input.PreparePresentationMappedWorldToolForAsyncBatch(), "the batch may run once the gesture is gone");
        Assert.False(rig.Input.ActiveGesture.IsActive);
        Assert.False(rig.Input.PresentationMappedWorldToolHasAnchor);
        Assert.Empty(rig.Errors);
        if (armed)
        {
            Assert.Equal(ToolPhase.Cancel, (ToolPhase)rig.Commands[^1].Phase);
        }
    }

    [Fact]
    public void ARejectedSampleCancelsTheGestureAndHoldsTheBatch()
    {
        (ToolInputRig rig, MovingShip ship) = HeldOnTheHull(DivuvoToolSelection.HeatRay);
        ship.Move(new Vector2(0.5f, 0), new Vector2(2, 1));
        // Queued after the helper's own samples have been answered, so the refusal meets the
        // re-aimed sample of this batch.
        rig.Answers.Enqueue(Result.InvalidArgument);

        // Unlike a lost hull point, which lets the batch run, a refused sample holds it back even
        // though the gesture is cancelled.
        Assert.False(rig.Input.PreparePresentationMappedWorldToolForAsyncBatch());
        Assert.False(rig.Input.ActiveGesture.IsActive);
        Assert.Equal(ToolPhase.Cancel, (ToolPhase)rig.Commands[^1].Phase);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void NothingIsReadWhileABatchRuns()
    {
        (ToolInputRig rig, MovingShip ship) = HeldOnTheHull(DivuvoToolSelection.HeatRay);
        int commands = rig.Commands.Count;
        ship.Move(new Vector2(0.5f, 0), new Vector2(2, 1));
        rig.AsyncWork = true;

        Assert.False(rig.Input.PreparePresentationMappedWorldToolForAsyncBatch());
        // The ship's lead is already (2, 1), so an offset still at (3, 1) shows that the new pose
        // was not taken up.
        Assert.Equal(new Vector2(3, 1), rig.Input.ActiveGesture.WorldTargetOffset);
        Assert.Equal(commands, rig.Commands.Count);
    }

    [Fact]
    public void ASawStrokeKeepsItsOwnMapping()
    {
        (ToolInputRig rig, MovingShip ship) = HeldOnTheHull(DivuvoToolSelection.Saw);
        int commands = rig.Commands.Count;
        ship.Move(new Vector2(0.5f, 0), new Vector2(2, 1));

        // The batch may run, yet the saw's offset stays at (3, 1) and no command goes out, in
        // contrast to the tools in HeldTools.
        Assert.True(rig.Input.PreparePresentationMappedWorldToolForAsyncBatch());
        Assert.Equal(new Vector2(3, 1), rig.Input.ActiveGesture.WorldTargetOffset);
        Assert.Equal(commands, rig.Commands.Count);
    }
}
