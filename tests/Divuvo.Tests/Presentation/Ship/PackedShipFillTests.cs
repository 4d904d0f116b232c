using System.Runtime.InteropServices;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The library's packed fill of a big hull, read through the game's session: its header passes the game's checks,
/// so the hull stays on the packed path, and every point it writes is the point the processor path would draw.
/// </summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class PackedShipFillTests
{
    [Theory]
    [InlineData("r-m-s-titanic-faf3c6250a")]
    [InlineData("britannic-03f1fdc7b4")]
    public void ABigHullsPackedFillMatchesItsRenderVerticesFrameAfterFrame(string shipId)
    {
        using var world = new PresentationNativeWorld(shipId);
        world.Session.SetNativePackedPresentationEnabled(true);
        using var packed = new DivuvoPackedShipPresentation();
        const float Multiplier = -0.0125f, Offset = 0.75f;

        for (int frame = 0; frame < 3; frame++)
        {
            world.Step(frame == 0 ? 1u : 7u);
            DivuvoPresentationFrame f = world.Frame;
            Assert.True(DivuvoPackedShipPresentation.Applies(true, false, f.VertexCount, f.Info.ShipCount));
            // The processor path draws the render vertices the deep read copied; keep them before the fill overwrites.
            ShipRenderVertex[] processor = f.Vertices.AsSpan(0, f.VertexCount).ToArray();

            packed.Fill(world.Session, f, Multiplier, Offset);

            PackedShipPresentationHeader header = packed.LastHeader;
            Assert.Equal((uint)processor.Length, header.PointCount);
            // The digest is the one the game can recompute: FNV-1a over the digests of all positions and all looks.
            ulong digest = 0xCBF29CE484222325UL;
            NativeSession.AppendHash(ref digest, NativeSession.HashBytes(MemoryMarshal.AsBytes(packed.Positions)));
            NativeSession.AppendHash(ref digest, NativeSession.HashBytes(MemoryMarshal.AsBytes(packed.Attributes)));
            Assert.Equal(digest, header.PackedDynamicHash);
            Assert.Equal(digest, header.SourceDynamicHash);
            for (int i = 0; i < processor.Length; i++)
            {
                ShipRenderVertex v = processor[i];
                PackedShipPosition p = packed.Positions[i];
                PackedShipAttributes a = packed.Attributes[i];
                Assert.Equal((v.X, v.Y, v.PlaneId * Multiplier + Offset), (p.X, p.Y, p.Z));
                Assert.Equal((v.Light, v.Water, v.Temperature, v.Rot, v.Rust, v.AlgaeGrowth),
                    (a.Light, a.Water, a.Temperature, a.Rot, a.Rust, a.AlgaeGrowth));
                Assert.Equal(v, f.Vertices[i]);
            }
        }

        PresentationBridgeInfo bridge = world.Session.RefreshPresentationBridgeInfo();
        Assert.Equal(3UL, bridge.PackedFillCallCount);
        Assert.Equal(0UL, bridge.PackedFillFailureCount);
    }
}
