using System.Numerics;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.Tools;

/// <summary>Every device fixed to the ship comes with a sprite of its own picture group in the snapshot's sprite
/// stream, standing on the point it is fixed to snapshot after snapshot, and leaves with the device. The bombs are the
/// lying bombs the sky bombs step aside from; a stress meter and a pin are not.</summary>
[Collection("ShipDataStatics")]
public sealed class AttachedDeviceSpriteTests
{
    [Theory]
    [InlineData(ToolId.TriggerBomb, 11u, GenericTextureFlags.Gadget, true)]
    [InlineData(ToolId.FoamBomb, 5u, GenericTextureFlags.Gadget, true)]
    [InlineData(ToolId.VoidBomb, 1u, GenericTextureFlags.Gadget, true)]
    [InlineData(ToolId.ContactBomb, 6u, GenericTextureFlags.Gadget, true)]
    [InlineData(ToolId.FuseBomb, 16u, GenericTextureFlags.Gadget, true)]
    [InlineData(ToolId.StressMeter, 9u, GenericTextureFlags.PinOrProbe, false)]
    [InlineData(ToolId.Pin, 8u, GenericTextureFlags.PinOrProbe, false)]
    public void ADeviceOnTheShipHasItsSpriteOnItsPointUntilItIsTakenOff(ToolId tool, uint group, GenericTextureFlags flags, bool lyingBomb)
    {
        using var harness = new HostHarness(headless: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0);
        harness.App.RunFrame();
        NativeSession native = Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;
        ShipRenderVertex v = native.ShipRenderVertices[(int)native.SnapshotInfo.PositionCount / 2];
        var tap = new ToolCommand { ToolId = (uint)tool, Phase = (uint)ToolPhase.Begin, GestureId = 0x7E57_0200u, WorldX = v.X, WorldY = v.Y, PreviousWorldX = v.X, PreviousWorldY = v.Y };
        Assert.True(host.TrySubmitWorldTool(tap));
        tap.Phase = (uint)ToolPhase.End;
        host.TrySubmitWorldTool(tap);

        // Read over a second of swell: the sprite stays on the device's point while the ship moves it.
        AttachmentState device = default;
        for (int frame = 0; frame < (tool == ToolId.FuseBomb ? 20 : 60); frame++)
        {
            harness.App.RunFrame();
            native.RefreshAttachments();
            if (native.AttachmentCount == 0)
            {
                continue;
            }

            Assert.Equal(1, native.AttachmentCount);
            device = native.GetAttachment(0);
            GenericTextureRenderSpec[] sprites = DeviceSprites(native);
            GenericTextureRenderSpec sprite = Assert.Single(sprites);
            Assert.Equal((group, (uint)flags, (uint)GenericTextureSourceMode.ExplicitFrame, 0u), (sprite.TextureGroup, sprite.Flags, sprite.SourceMode, sprite.ShipId));
            Assert.InRange(sprite.TextureFrameIndex, 0u, 1u);
            Assert.Equal(new Vector2(device.Position.X, device.Position.Y), new Vector2(sprite.PositionX, sprite.PositionY));
            Assert.Equal(lyingBomb, host.ToolWorld.BombLyingNear(new Vector2(device.Position.X, device.Position.Y + 1f)));
        }

        Assert.True(device.Handle.Generation != 0, "the device never joined the ship");
        Assert.True(Vector2.Distance(new Vector2(device.Position.X, device.Position.Y), new Vector2(v.X, v.Y)) < 3f, "the device sits where it was put");

        // Taken off (a fuse bomb takes itself off by going off): the sprite leaves with it.
        if (tool != ToolId.FuseBomb)
        {
            Assert.True(native.TryRemoveAttachment(device.Handle));
        }

        harness.RunUntil(() =>
        {
            native.RefreshAttachments();
            return native.AttachmentCount == 0;
        }, "the attached devices gone");

        harness.App.RunFrame();
        Assert.Equal(0, native.AttachmentCount);
        Assert.Empty(DeviceSprites(native));
        Assert.False(host.ToolWorld.BombLyingNear(new Vector2(device.Position.X, device.Position.Y)));
    }

    private static GenericTextureRenderSpec[] DeviceSprites(NativeSession native) =>
        native.GenericTextureRenderSpecs.Take((int)native.VfxStreamInfo.GenericTextureCount)
            .Where(s => (s.Flags & (uint)(GenericTextureFlags.Gadget | GenericTextureFlags.PinOrProbe)) != 0).ToArray();
}
