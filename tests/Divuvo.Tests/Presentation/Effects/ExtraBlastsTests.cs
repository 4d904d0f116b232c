using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The host's own blasts (the plane's small charges) join the stream's for the frame they are given in: drawn
/// after the stream's, only from the frame's extra-effects hook, and no more than the room for them.</summary>
[Collection(WindowCollection.Name)]
public sealed class ExtraBlastsTests
{
    [WindowFact]
    public void TheHostsBlastsAreDrawnBesideTheStreamsForTheirFrameAlone()
    {
        using var rig = new EffectWindowRig();
        using var vfx = new DivuvoSourceVfxP0B(rig.Shaders, rig.Textures);
        vfx.ConfigureShipDepth(1, 0, -1);
        var stream = new[] { Blast(0f, 0u) };
        int given = 0, taken = 0;
        vfx.ExtraShipFlames = p0b =>
        {
            for (int i = 0; i < given; i++)
            {
                taken += p0b.AddExtraExplosion(Blast(i * 3f, 0u)) ? 1 : 0;
            }
        };

        ulong tick = 1;
        void Frame() => vfx.Update(new VfxStreamInfo { ExplosionCount = 1 }, [], [], [], 0, [], [], stream, tick * 0.02,
            DivuvoPresentationInterestViewport.FailOpen(1, tick++));

        // The stream's blast alone, then two of the host's beside it, then none again: they were for their frame.
        foreach ((int extra, int presented) in new[] { (0, 1), (2, 3), (0, 1) })
        {
            given = extra;
            taken = 0;
            Frame();
            Assert.Equal(extra, taken);
            Assert.Equal((presented, presented), (vfx.SourceExplosionCount, vfx.PresentedExplosionCount));
        }

        // More than the room: the rest are refused; a blast of a ship not in the world, or given outside the hook, too.
        given = DivuvoSourceVfxP0B.ExtraExplosionCapacity + 5;
        taken = 0;
        Frame();
        Assert.Equal(DivuvoSourceVfxP0B.ExtraExplosionCapacity, taken);
        given = 0;
        vfx.ExtraShipFlames = p0b => taken = p0b.AddExtraExplosion(Blast(0f, 1u)) ? 1 : 0;
        Frame();
        Assert.Equal(0, taken);
        Assert.False(vfx.AddExtraExplosion(Blast(0f, 0u)));
    }

    [WindowFact]
    public void TheHostsPointsWidenTheirShipsBoundsForTheirFrameAlone()
    {
        using var rig = new EffectWindowRig();
        using var vfx = new DivuvoSourceVfxP0B(rig.Shaders, rig.Textures);
        vfx.ConfigureShipDepth(1, 0, -1);
        var stream = new[] { Blast(0f, 0u) };
        (uint Ship, float X, float Y, float Radius)[] given = [];
        int taken = 0;
        vfx.ExtraShipFlames = p0b =>
        {
            foreach ((uint ship, float x, float y, float radius) in given)
            {
                taken += p0b.AddExtraPresentationPoint(ship, x, y, radius) ? 1 : 0;
            }
        };

        ulong tick = 1;
        System.Drawing.RectangleF Frame((uint, float, float, float)[] points)
        {
            given = points;
            taken = 0;
            vfx.Update(new VfxStreamInfo { ExplosionCount = 1 }, [], [], [], 0, [], [], stream, tick * 0.02, DivuvoPresentationInterestViewport.FailOpen(1, tick++));
            return vfx.ContentBounds(0);
        }

        System.Drawing.RectangleF alone = Frame([]);
        Assert.True(alone.Width > 0f && alone.Right < 80f, $"the stream's blast alone: {alone}");
        // A smoking point 80 m off, with its 30 m of reach: the ship's bounds take it in, for that frame only.
        System.Drawing.RectangleF wide = Frame([(0u, 80f, 10f, 30f)]);
        Assert.Equal(1, taken);
        Assert.Equal(110f, wide.Right, 3);
        Assert.Equal(alone.Left, wide.Left, 3);
        Assert.Equal(alone, Frame([]));
        // A point of a ship not in the world, one that is not a number, and one given outside the hook are refused.
        Assert.Equal(alone, Frame([(1u, 80f, 10f, 30f), (0u, float.NaN, 10f, 30f)]));
        Assert.Equal(0, taken);
        Assert.False(vfx.AddExtraPresentationPoint(0u, 80f, 10f, 30f));
    }

    private static ExplosionRenderSpec Blast(float x, uint ship) =>
        new() { BlastStyle = 1, CenterX = x, CenterY = 10f, QuadRadius = 3.8f, Progress = 0.1f, ShipId = ship };
}
