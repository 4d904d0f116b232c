using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>A burning swimmer's flame from the effects stream: drawn in front of its ship at a fifth of a ship flame's
/// size, its reach counted in the ship's bounds, and refused when it names a ship not in the world or overruns its array.</summary>
[Collection(WindowCollection.Name)]
public sealed class NpcFlamePassTests
{
    [WindowFact]
    public void ASwimmersFlameBurnsInFrontOfItsShipAtAFifthOfAShipFlame()
    {
        using var rig = new EffectWindowRig();
        using var vfx = new DivuvoSourceVfxP0B(rig.Shaders, rig.Textures);
        vfx.ConfigureShipDepth(1, 0, -1);
        NpcFlameRenderSpec[] npc = [new() { ShipId = 0, BaseCenterX = 3f, BaseCenterY = 1f, PlumeX = 0f, PlumeY = 1f, Scale = 2f, VariantSeed = 0.3f }];
        ulong tick = 1;
        void Frame(uint count) => vfx.Update(default, [], [], npc, count, [], [], [], tick * 0.02, DivuvoPresentationInterestViewport.FailOpen(1, tick++));

        Frame(1);
        DivuvoSourceVfxP0B.ShipPassSet set = vfx.PassSet(0);
        Assert.Equal((4, 0), (set.ForegroundFlames.ActiveVertexCount, set.BackgroundFlames.ActiveVertexCount));
        (Vector3 centre, Vector3 size) = set.ForegroundFlames.CommittedBounds;
        // A ship flame of scale 2 stands some 20 m tall; the swimmer's, a fifth of it, about 4.
        Assert.True(size.Y is > 1f and < 8f && MathF.Abs(centre.X - 3f) < 1f, $"the flame's bounds are {centre} ± {size}");

        Frame(0);
        Assert.Equal(0, vfx.PassSet(0).ForegroundFlames.ActiveVertexCount);
        var overrun = Assert.Throws<InvalidOperationException>(() => Frame(2));
        Assert.Equal("P0B NPC flame count exceeded its native bounded array", overrun.Message);
        npc[0].ShipId = 1;
        var absent = Assert.Throws<InvalidOperationException>(() => Frame(1));
        Assert.Equal("P0B spec references an inactive ship registry slot", absent.Message);
    }
}
