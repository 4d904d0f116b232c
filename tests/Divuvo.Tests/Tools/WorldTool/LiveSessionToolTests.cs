/*
 * Sends mouse samples through DivuvoWorldToolInput and a NativeSessionToolPort into a real native
 * session, then checks the ship, the attachments and the count of accepted samples. Rig owns that
 * chain and aims a camera at the ship's centre, so a press at the middle of the view lands there.
 * Click only hands in the samples; Step runs the ticks and reads the snapshot that makes their
 * effect visible. Errors reported by the input are collected by Host, so a test has to look at
 * that list itself.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The mouse through the whole input pipeline into the published library: the ship breaks, bombs are
/// placed and blown, the water jet runs every tick.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class LiveSessionToolTests
{
    /// <summary>
    /// Keeps reported errors in a list and does not throw them, so a failing tool shows up only
    /// where a test asserts that Errors is empty.
    /// </summary>
    private sealed class Host : IDivuvoInputHost
    {
        public readonly List<Exception> Errors = new();

        public bool AcceptsWorldInput => true;

        public void EnterError(Exception error) => Errors.Add(error);
    }

    private sealed class Rig : IDisposable
    {
        public readonly NativeSession Session;
        public readonly DivuvoWorldToolInput Input;
        public readonly Host Host = new();
        public readonly Vector2 ShipCentre;

        /// <summary>
        /// The session is stepped and its snapshot read before the ship's bounds are used, and the
        /// camera is set last because it needs the centre worked out from them.
        /// </summary>
        public Rig()
        {
            Session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
            Session.StepTicks(1);
            Session.ReadCoherentSnapshot();
            var port = new NativeSessionToolPort(Session);
            Input = new DivuvoWorldToolInput(port, Host, new DivuvoInputRouter());
            Input.SetPlayerTools(DivuvoToolCatalog.CreateAvailablePlayerTools(Session));
            ShipInstanceInfo ship = Session.ShipInstanceInfos[0];
            ShipCentre = new Vector2((ship.BoundsMinX + ship.BoundsMaxX) * 0.5f, (ship.BoundsMinY + ship.BoundsMaxY) * 0.5f);
            // The view is 400 by 200, so the point (200, 100) used by the clicks is its middle and
            // falls on ShipCentre.
            Input.SetCamera(ToolInputRig.Camera(ShipCentre, 400, 200, 25f));
        }

        /// <summary>
        /// Looks the row up on each call, so a test comparing revisions must keep the earlier value
        /// in a local first.
        /// </summary>
        public ShipInstanceInfo Ship => Session.ShipInstanceInfos[0];

        public void Click(DivuvoToolSelection tool)
        {
            Input.SelectTool(tool);
            Input.ProcessWorldToolMouseInput(ToolInputRig.Press(200, 100));
            Input.ProcessWorldToolMouseInput(ToolInputRig.Release(200, 100));
        }

        /// <summary>
        /// Goes one tick at a time so that a held tool gets its sample before every tick: Step(3)
        /// gives three updates, not one. Preparing must come before StepTicks, and the tick is
        /// reported as completed only after its snapshot is read.
        /// </summary>
        public void Step(uint ticks)
        {
            for (uint i = 0; i < ticks; i++)
            {
                Input.PrepareActiveAffineToolForNativeStep();
                Session.StepTicks(1);
                Session.ReadCoherentSnapshot();
                Input.ObserveCompletedNativeTicks(1);
            }
        }

        public void Dispose() => Session.DisposeNativeHandle();
    }

    [Fact]
    public void SmashClickBreaksTheShip()
    {
        using var rig = new Rig();
        ulong topology = rig.Ship.Stamp.TopologyRevision;
        uint triangles = rig.Session.TriangleIndexCount;
        rig.Click(DivuvoToolSelection.Smash);
        rig.Step(4);
        Assert.Empty(rig.Host.Errors);
        Assert.Equal(2, rig.Input.AcceptedSamples);
        // A new revision shows that the topology changed, and the lower triangle count below that
        // the change took material away.
        Assert.NotEqual(topology, rig.Ship.Stamp.TopologyRevision);
        Assert.True(rig.Session.TriangleIndexCount < triangles);
    }

    [Fact]
    public void TriggerBombIsPlacedByClickAndBlownByTheDetonator()
    {
        using var rig = new Rig();
        rig.Click(DivuvoToolSelection.TriggerBomb);
        rig.Step(1);
        // Step reads the snapshot but does not refresh attachments, so that is done here before
        // they are counted.
        rig.Session.RefreshAttachments();
        Assert.Empty(rig.Host.Errors);
        Assert.Equal(1, rig.Session.AttachmentCount);
        // Counted after the bomb is placed, so the fall measured below belongs to the blast and
        // not to the placing.
        uint triangles = rig.Session.TriangleIndexCount;
        rig.Session.DetonateRcBombs();
        rig.Step(4);
        Assert.True(rig.Session.TriangleIndexCount < triangles);
    }

    [Fact]
    public void WaterJetDragIsAcceptedEveryTick()
    {
        using var rig = new Rig();
        rig.Input.SelectTool(DivuvoToolSelection.WaterJet);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Press(200, 100));
        rig.Step(3);
        rig.Input.ProcessWorldToolMouseInput(ToolInputRig.Release(200, 100));
        Assert.Empty(rig.Host.Errors);
        // Begin, three per-tick updates and the coordinate-free end.
        Assert.Equal(5, rig.Input.AcceptedSamples);
        // No tick has run since the release, so the ending has been accepted but is still pending.
        Assert.True(rig.Input.IsTerminalPending(ToolId.WaterJet));
    }
}
