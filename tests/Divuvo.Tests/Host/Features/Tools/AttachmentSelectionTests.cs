using System.Diagnostics;
using System.Numerics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;
using Divuvo.Tools.AttachedBombs;

namespace Divuvo.Tests.Host.Features.Tools;

/// <summary>Picking a device stuck on the ship and setting its blast power or taking it off, through the library and
/// under the owned runtime: selection starts from the remove key and follows the tool in hand, a pick takes the nearest
/// device within reach and outlives the frames after it, the power is kept within its range and refused for a stale
/// handle, and a removal takes the pick with it.</summary>
[Collection("ShipDataStatics")]
public sealed class AttachmentSelectionTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ADevicePickedOnTheShipTakesItsPowerWithinRangeAndComesOff(bool runtime)
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        if (runtime)
        {
            host.RequestOwnedRuntime(true);
        }
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.True(!runtime || harness.RunUntilRuntimeOwns() > 0, host.ErrorText);
        harness.RunUntilWorldTicks(4);
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        Assert.Equal(runtime, native.RuntimeTransportEnabled);

        // No device on the ship: selection stays off even with a bomb in hand.
        host.RefreshAttachmentContext(DivuvoToolSelection.TriggerBomb);
        Assert.False(host.AttachmentSelection.Enabled);

        ShipRenderVertex[] points = native.ShipRenderVertices;
        int n = (int)native.SnapshotInfo.PositionCount;
        for (int i = 0; i < 2; i++)
        {
            ShipRenderVertex v = points[n / 3 + i * n / 3];
            var tap = new ToolCommand { ToolId = (uint)ToolId.TriggerBomb, Phase = (uint)ToolPhase.Begin, GestureId = 0x7E57_0200u + (ulong)i, WorldX = v.X, WorldY = v.Y, PreviousWorldX = v.X, PreviousWorldY = v.Y };
            Assert.True(host.TrySubmitWorldTool(tap));
            tap.Phase = (uint)ToolPhase.End;
            host.TrySubmitWorldTool(tap);
        }
        Until(harness, () => { host.RefreshAttachedBombCounts(); return host.AttachedBombs.RemoteBombsAlive == 2; }, "two bombs on the ship");

        host.RefreshAttachmentContext(DivuvoToolSelection.Move);
        Assert.False(host.AttachmentSelection.Enabled);
        host.SelectTool(DivuvoToolSelection.TriggerBomb);
        host.RefreshAttachmentContext(DivuvoToolSelection.TriggerBomb);
        Assert.False(host.AttachmentSelection.Enabled, "holding the bomb tool does not start choosing by itself");
        Assert.False(host.SelectOrRemoveAttachment(), "the remove key with nothing picked removes nothing");
        Assert.True(host.AttachmentSelection.Enabled, "it starts choosing");

        native.RefreshAttachments();
        AttachmentState first = native.GetAttachment(0);
        var at = new Vector2(first.Position.X, first.Position.Y);
        Assert.False(host.AttachmentSelection.SelectAttachmentAt(at + new Vector2(0f, 40f)), "a pick far from every device takes none");
        Assert.True(host.AttachmentSelection.SelectAttachmentAt(at + new Vector2(0.5f, 0f)));
        Assert.True(DivuvoAttachmentSelection.SameAttachmentHandle(first.Handle, host.AttachmentSelection.Selected.Handle));
        // The pick outlives the frames that follow it, while the bomb tool stays in hand: three frames are the stimulus.
        harness.PacedFrame();
        harness.PacedFrame();
        harness.PacedFrame();
        Assert.True(host.AttachmentSelection.HasTarget, "the pick is kept from frame to frame");
        Assert.True(DivuvoAttachmentSelection.SameAttachmentHandle(first.Handle, host.AttachmentSelection.Selected.Handle));
        Assert.True(host.RefreshAttachmentConfiguration());
        Assert.Equal(1f, host.AttachmentSelection.Configuration.BlastForceScale);
        Assert.Equal((0.25f, 2f), (host.AttachmentSelection.Configuration.MinimumBlastForceScale, host.AttachmentSelection.Configuration.MaximumBlastForceScale));

        AttachmentHandle h = first.Handle;
        Assert.False(host.SetSelectedAttachmentPower(h.SessionId, h.Slot, h.Generation + 1, 1.5f), "a stale handle sets nothing");
        // Five times the power is more than the device takes: it gets its most.
        Assert.True(host.SetSelectedAttachmentPower(h.SessionId, h.Slot, h.Generation, 5f));
        Until(harness, () => host.RefreshAttachmentConfiguration() && host.AttachmentSelection.Configuration.BlastForceScale == 2f, "the power at its most");
        Assert.False(host.AttachmentSelection.RuntimePowerQueued);

        Assert.True(host.SelectOrRemoveAttachment());
        Until(harness, () => { host.RefreshAttachedBombCounts(); return host.AttachedBombs.RemoteBombsAlive == 1; }, "one bomb taken off");
        Assert.False(host.AttachmentSelection.HasTarget);
        Assert.False(host.RefreshAttachmentConfiguration());
        Assert.Equal(AppState.Running, host.State);
    }

    private static void Until(HostHarness harness, Func<bool> done, string what) => harness.RunUntil(done, what);
}
