using System.Numerics;
using Divuvo.Quality;
using Divuvo.World.Fish;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Fish;

/// <summary>The fish are drawn in the frame's own light: the atlas as sharp as the graphics tier affords, the sky's
/// moonlight and glow, the lamp while it is held (brighter at night), at the safe presentation scale.</summary>
public sealed class OwnFishRenderContextTests
{
    public static TheoryData<DivuvoGraphicsTier, float> Tiers => new()
    {
        { DivuvoGraphicsTier.Low, -0.65f },
        { DivuvoGraphicsTier.Balanced, -0.5f },
        { DivuvoGraphicsTier.High, -0.5f },
        { DivuvoGraphicsTier.BatterySaver, -0.35f },
    };

    [Theory]
    [MemberData(nameof(Tiers))]
    public void TheAtlasIsAsSharpAsTheTierAffords(DivuvoGraphicsTier tier, float bias)
    {
        OwnFishRenderContext c = OwnFishRenderContext.Resolve(tier, default, new OwnFishStimuli(), 0, 1f);
        Assert.Equal(bias, c.MipBias);
        Assert.Equal(new Vector4(0.05f, 0.33f, 0.5f, 1f), c.WaterTint);
        Assert.Equal(new Vector4(85f, 0.46f, 125f, 0.42f), c.DepthLight);
    }

    public static TheoryData<string, float, bool, double, float> Lamps => new()
    {
        // case, daylight, lamp held, lamp lease until (s; the clock is 10 s), lamp strength expected (0: no lamp)
        { "a lamp held at night shines full", 0.1f, true, 10.4, 1f },
        { "a lamp held at noon shines faintly", 0.9f, true, 10.4, 0.35f },
        { "a lamp at dusk, halfway", 0.365f, true, 10.4, 0.675f },
        { "no lamp held", 0.1f, false, 0, 0f },
        { "a lease that ran out", 0.1f, true, 9.9, 0f },
    };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void TheLampShinesWhileItsLeaseRunsAndMoreAtNight(string name, float daylight, bool held, double until, float strength)
    {
        var st = new OwnFishStimuli { Daylight = daylight };
        if (held)
        {
            st.SetLamp(4f, -6f, 10f, until);
        }

        OwnFishRenderContext c = OwnFishRenderContext.Resolve(DivuvoGraphicsTier.High, default, st, 10, 1f);
        Vector4 expected = strength > 0f ? new Vector4(4f, -6f, 14f, strength) : Vector4.Zero;
        Assert.True(Vector4.Distance(expected, c.Lamp) < 1e-4f, $"{name}: {c.Lamp}");
    }

    [Theory]
    [InlineData(0.8f, 1f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(2f, 1.35f)]
    [InlineData(float.NaN, 1f)]
    public void TheSkyLightsTheFishAtTheSafeScale(float faunaScale, float scale)
    {
        var sky = new SkyRenderState { LiveAmbientGlow = 1.4f, EffectiveMoonlightR = 0.5f, EffectiveMoonlightG = 0.6f, EffectiveMoonlightB = 1f };
        OwnFishRenderContext c = OwnFishRenderContext.Resolve(DivuvoGraphicsTier.High, sky, new OwnFishStimuli(), 0, faunaScale);
        Assert.True(Vector4.Distance(new Vector4(0.3f, 0.36f, 0.6f, 1f), c.Ambient) < 1e-5f, c.Ambient.ToString());
        Assert.Equal(scale, c.PresentationScale);
    }
}
