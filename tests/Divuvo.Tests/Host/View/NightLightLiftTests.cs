using Divuvo.Host;
using Xunit;
using static Divuvo.Native.NativeApi;
using NightLayer = Divuvo.Host.NightLayer;

namespace Divuvo.Tests.Host.View;

public sealed class NightLightLiftTests
{
    private static SkyRenderState Sky(float baseGlow, float storm = 1f, float moon = 0.4f) => new()
    {
        StructSize = 64, TimeOfDay = 0.1f, DeterministicClockSeconds = 12.5f, BaseAmbientGlow = baseGlow,
        StormAmbientMultiplier = storm, LiveAmbientGlow = baseGlow * storm * 0.9f, SunRayTilt = 0.2f, StarFade = 0.7f,
        EffectiveMoonlightR = moon, EffectiveMoonlightG = moon * 0.5f, EffectiveMoonlightB = moon * 2f,
    };

    // glow, storm, lift, gain, expected base glow, expected moonlight R/G/B (from 0.4, 0.2, 0.8)
    [Theory]
    [InlineData(0f, 1f, 0.3f, 2f, 0.3f, 0.8f, 0.4f, 1f)] // full night: whole lift, moon doubled, blue capped at 1
    [InlineData(0f, 0.5f, 0.3f, 2f, 0.3f, 0.8f, 0.4f, 1f)] // a storm dims the lifted glow, not the lift
    [InlineData(0.5f, 1f, 0.3f, 2f, 0.575f, 0.5f, 0.25f, 1f)] // dusk: a quarter of the lift and of the extra gain
    [InlineData(1f, 1f, 0.3f, 2f, 1f, 0.4f, 0.2f, 0.8f)] // day is left alone
    [InlineData(0f, 1f, 1.7f, 1f, 1f, 0.4f, 0.2f, 0.8f)] // a lift past 1 lifts no more than to full light
    [InlineData(0f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)] // an all-zero style puts the moon out and lifts nothing
    [InlineData(-0.5f, 1f, 0.3f, 2f, 0.3f, 0.8f, 0.4f, 1f)] // a glow below 0 counts as night
    public void TheNightLiftRaisesDarkScenesOnly(float glow, float storm, float lift, float gain, float baseGlow, float r, float g, float b)
    {
        var style = new NightLightStyle(lift, gain, 0f, 1f, 0f, 1f);
        SkyRenderState native = Sky(glow, storm);
        SkyRenderState lifted = style.Lift(native, NightLayer.Objects);
        Assert.Equal(baseGlow, lifted.BaseAmbientGlow, 4);
        Assert.Equal(storm * baseGlow, lifted.LiveAmbientGlow, 4);
        Assert.Equal(r, lifted.EffectiveMoonlightR, 4);
        Assert.Equal(g, lifted.EffectiveMoonlightG, 4);
        Assert.Equal(b, lifted.EffectiveMoonlightB, 4);
        // Everything the night light does not touch stays as the library sent it.
        Assert.Equal(native.TimeOfDay, lifted.TimeOfDay);
        Assert.Equal(native.DeterministicClockSeconds, lifted.DeterministicClockSeconds);
        Assert.Equal(native.StormAmbientMultiplier, lifted.StormAmbientMultiplier);
        Assert.Equal(native.SunRayTilt, lifted.SunRayTilt);
        Assert.Equal(native.StarFade, lifted.StarFade);
        Assert.Equal(native.StructSize, lifted.StructSize);
    }

    [Theory]
    [InlineData(NightLayer.Objects, 0.3f, 0.8f)]
    [InlineData(NightLayer.Sea, 0.1f, 0.72f)]
    [InlineData(NightLayer.Sky, 0.02f, 0.6f)]
    public void EachLayerTakesItsOwnLiftAndMoonGainFromTheHouseStyle(NightLayer layer, float baseGlow, float moonR)
    {
        SkyRenderState lifted = DivuvoHost.DefaultNightLight.Lift(Sky(0f), layer);
        Assert.Equal(baseGlow, lifted.BaseAmbientGlow, 4);
        Assert.Equal(moonR, lifted.EffectiveMoonlightR, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.35f)]
    [InlineData(1f)]
    public void TheSourceStyleReturnsTheNativeLightUnchangedForEveryLayer(float glow)
    {
        SkyRenderState native = Sky(glow, 0.6f);
        foreach (NightLayer layer in Enum.GetValues<NightLayer>())
        {
            Assert.Equal(native, DivuvoHost.SourceNightLight.Lift(native, layer));
        }
    }
}
