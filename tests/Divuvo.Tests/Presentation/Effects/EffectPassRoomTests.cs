using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>An effect pass keeps a small room for its quads and makes more as a frame writes past it: a blast's whole
/// debris cloud is drawn, in the frame it comes and after, and the pass still takes no more than its most.</summary>
[Collection(WindowCollection.Name)]
public sealed class EffectPassRoomTests
{
    [WindowFact]
    public void ADebrisCloudPastThePassesFirstRoomIsDrawnWholeUpToItsMost()
    {
        using var rig = new EffectWindowRig();
        using var vfx = new DivuvoSourceVfxP0B(rig.Shaders, rig.Textures);
        vfx.ConfigureShipDepth(1, 0, -1);
        ulong tick = 1;
        DivuvoSourceVfxP0B.BoundedPass debrisPass = vfx.PassSet(0).Debris;

        // A few pieces, then a cloud many times the first room, then the cloud at the pass's most and past it: every
        // piece the budget lets through is a quad, and the ones before a growth are still there after it.
        foreach (int pieces in new[] { 3, 2000, DivuvoSourceVfxP0B.ShipPassSet.DebrisQuads + 500 })
        {
            vfx.DebrisPresentationBudget = pieces;
            var debris = new DebrisRenderSpec[pieces];
            for (int i = 0; i < pieces; i++)
            {
                debris[i] = new DebrisRenderSpec
                {
                    ShipId = 0, PositionX = i % 200 - 100f, PositionY = i / 200 - 50f, ColorR = 0.5f, ColorG = 0.4f, ColorB = 0.3f, ColorA = 1f,
                };
            }

            vfx.Update(new VfxStreamInfo { DebrisCount = (uint)pieces }, debris, [], [], 0, [], [], [], tick * 0.02,
                DivuvoPresentationInterestViewport.FailOpen(1, tick++));
            int drawn = Math.Min(pieces, DivuvoSourceVfxP0B.ShipPassSet.DebrisQuads);
            Assert.Equal((drawn, drawn * 4), (vfx.PresentedDebrisCount, debrisPass.ActiveVertexCount));
            Assert.Equal(Math.Max(0, pieces - drawn), debrisPass.RefusedQuads);
            Assert.True(debrisPass.HasPreallocatedGpuCapacity && debrisPass.ActiveSubMeshRangeMatchesCount, $"{pieces} pieces");
        }
    }
}
