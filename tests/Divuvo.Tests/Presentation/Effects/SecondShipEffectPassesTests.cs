/*
 * Follows the effect passes of the second ship slot while the ship count goes from one to two and
 * back. ConfigureShipDepth makes the slot's passes, and Update then fills each ship's passes from
 * the stream, so the depth is always configured before a frame with the new count.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The second ship slot's effect passes wait for a second ship: none with one ship, made when a second one
/// comes (hidden when the effects are hidden), its debris drawn in them, and emptied again when it leaves.</summary>
[Collection(WindowCollection.Name)]
public sealed class SecondShipEffectPassesTests
{
    [WindowFact]
    public void TheSecondSlotsPassesAreMadeForASecondShipAndEmptiedWhenItLeaves()
    {
        using var rig = new EffectWindowRig();
        using var vfx = new DivuvoSourceVfxP0B(rig.Shaders, rig.Textures);
        DebrisRenderSpec[] debris =
        [
            new() { ShipId = 0, PositionX = -5f, ColorR = 0.5f, ColorG = 0.4f, ColorB = 0.3f, ColorA = 1f },
            new() { ShipId = 1, PositionX = 5f, ColorR = 0.5f, ColorG = 0.4f, ColorB = 0.3f, ColorA = 1f },
        ];
        ulong tick = 1;
        // The debris count equals the ship count, so one ship reads only the first record. The
        // tick rises after both uses, giving the time and the viewport the same frame.
        void Frame(uint ships) => vfx.Update(new VfxStreamInfo { DebrisCount = ships }, debris, [], [], 0, [], [], [], tick * 0.02,
            DivuvoPresentationInterestViewport.FailOpen(1, tick++));

        // Hiding comes before the second set exists, so that set must take over the hidden state
        // when it is made.
        vfx.SetRenderingForcedOff(true);
        vfx.ConfigureShipDepth(1, 0, -1);
        Frame(1);
        Assert.False(vfx.HasPassSet(1));
        Assert.Equal(4, vfx.PassSet(0).Debris.ActiveVertexCount);

        vfx.ConfigureShipDepth(2, 0, 0);
        Assert.True(vfx.HasPassSet(1));
        Assert.All(vfx.PassSet(1).Passes.ToArray(), pass => Assert.True(pass.Renderer.ForceRenderingOff, pass.Name));
        vfx.SetRenderingForcedOff(false);
        Frame(2);
        DivuvoSourceVfxP0B.BoundedPass second = vfx.PassSet(1).Debris;
        Assert.Equal((4, true), (second.ActiveVertexCount, second.Renderer.Enabled));
        Assert.True(second.HasPreallocatedGpuCapacity);

        vfx.ConfigureShipDepth(1, 0, -1);
        Frame(1);
        // The set is kept after its ship leaves, but must hold nothing to draw.
        Assert.True(vfx.PassSet(1).IsClear);
        Assert.Equal(4, vfx.PassSet(0).Debris.ActiveVertexCount);
    }
}
