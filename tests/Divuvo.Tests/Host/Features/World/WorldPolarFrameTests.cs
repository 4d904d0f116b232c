using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Host;
using Divuvo.Hud.Panels;
using Divuvo.Native;
using Divuvo.Presentation.World;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The polar frame the world hands its own sky every frame: what each field is made of, and, in a window, that
/// the snow of Antarctica falls as thick as the session's storm rains, takes its colour from the objects' light, and
/// hides with the world layer without losing its presentation.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldPolarFrameTests
{
    public static TheoryData<string, Vector4, float, float, float, ulong, float, float, float> Frames => new()
    {
        // name; view; sky base glow, storm multiplier, objects' glow; tick; expected horizon, seconds, things light
        { "the sea line in the view's lower half", new Vector4(-40f, -10f, 80f, 40f), 0.8f, 1f, 0.7f, 640ul, -0.5f, 10f, 0.7f },
        { "a view all above the sea", new Vector4(0f, 5f, 80f, 40f), 0.2f, 0.55f, 0.2f, 64ul, -1.25f, 1f, 0.2f },
        { "a view with no height", new Vector4(0f, -10f, 80f, 0f), 1f, 1f, 1f, 0ul, -1f, 0f, 1f },
        { "a view of no number", new Vector4(0f, float.NaN, 80f, 40f), 1f, 1f, 1f, 32ul, -1f, 0.5f, 1f },
        { "an objects' glow past full day", new Vector4(-40f, -20f, 80f, 40f), 1f, 1f, 1.6f, 96ul, 0f, 1.5f, 1f },
        { "an objects' glow below none", new Vector4(-40f, -20f, 80f, 40f), 0f, 1f, -0.3f, 96ul, 0f, 1.5f, 0f },
        { "an objects' glow of no number", new Vector4(-40f, -20f, 80f, 40f), 0f, 1f, float.NaN, 96ul, 0f, 1.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void TheFrameIsMadeOfTheSessionsSkyStormAndWind(string name, Vector4 view, float baseGlow, float stormMultiplier, float objectsGlow, ulong tick,
        float horizon, float seconds, float thingsLight)
    {
        var sky = new SkyRenderState { BaseAmbientGlow = baseGlow, StormAmbientMultiplier = stormMultiplier, LiveAmbientGlow = 0.123f };
        DivuvoWorldPolarPresentation.Frame frame = DivuvoPolarSkyFeature.FrameOf(view, sky, 0.4f, -6.5f, tick, objectsGlow, 0xA0E0A1u, -1234.5, 0.6f, 0.9f, 0.3f);
        Assert.True(frame.HorizonClipY == horizon, $"{name}: horizon {frame.HorizonClipY}");
        Assert.Equal((baseGlow, stormMultiplier, 0.4f, -6.5f, seconds, thingsLight, 0xA0E0A1u, -1234.5, 0.6f, 0.9f, 0.3f),
            (frame.DayLight, frame.StormLight, frame.StormRain, frame.Wind, frame.Seconds, frame.ThingsLight, frame.AuroraSeed, frame.WorldZeroX,
                frame.Eruption, frame.EruptionGlowGain, frame.EruptionSwell));
    }

    private static NativeSession Native(DivuvoHost host) => Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;

    private static void AssertFrameOfTheSession(DivuvoHost host)
    {
        NativeSession native = Native(host);
        DivuvoWorldPolarPresentation.Frame frame = host.WorldPolarSky!.LastFrame;
        Assert.Equal((native.SkyRenderState.BaseAmbientGlow, native.SkyRenderState.StormAmbientMultiplier, native.StormRenderState.Downpour,
                native.WindRenderState.CurrentX, native.SnapshotInfo.Stamp.CompletedTick / 64f, host._worldLaunchX - native.WorldOriginX),
            (frame.DayLight, frame.StormLight, frame.StormRain, frame.Wind, frame.Seconds, frame.WorldZeroX));
        Assert.Equal(Math.Clamp(host.PresentedSkyRenderState(NightLayer.Objects).LiveAmbientGlow, 0f, 1f), frame.ThingsLight);
        Assert.Equal(host.WorldAuroraSeed, frame.AuroraSeed);
        // Antarctica has no volcano.
        Assert.Equal((0f, 0f, 0f), (frame.Eruption, frame.EruptionGlowGain, frame.EruptionSwell));
    }

    private static int SnowQuads(DivuvoWorldPolarPresentation sky) => sky.Snow!.LayersShown;

    /// <summary>On this GPU the snow shader draws Antarctica's snow, each layer's material holding the frame's density and colour.</summary>
    private static void AssertSnowShaderHasTheFrame(DivuvoWorldPolarPresentation sky)
    {
        DivuvoWorldSnowfall snowfall = sky.Snow!;
        Assert.True(snowfall.DrawnByShader, "the snow fell back to quads");
        for (int i = 0; i < DivuvoWorlds.Antarctica.Snow!.Layers.Length; i++)
        {
            Divuvo.Engine.Graphics.Material m = snowfall.MaterialOf(i)!;
            Assert.Equal(sky.LastSnowDensity, m.GetVector("_SnowClock").Y, 4);
            Assert.True(Vector4.Distance(new Vector4(sky.LastSnowColour.X, sky.LastSnowColour.Y, sky.LastSnowColour.Z, 1f), m.GetVector("_SnowColour")) < 1e-4f);
            Assert.Equal(snowfall.Motion.Last[i].Shown > 0, snowfall.LayerDrawn(i));
        }
    }

    [HostWindowFact]
    public void AntarcticSnowThickensWithTheStormsRainAndHidesWithTheWorldLayer()
    {
        using var harness = new HostHarness(headless: false);
        harness.RunUntilRunningIn("antarctica");
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => harness.Settled && host.WorldPolarSky is { Snow: not null } drawn && SnowQuads(drawn) > 0, "the polar sky drawing its snow");
        DivuvoWorldSnow snow = DivuvoWorlds.Antarctica.Snow!;
        DivuvoWorldPolarPresentation sky = Assert.IsType<DivuvoWorldPolarPresentation>(host.WorldPolarSky);
        Assert.NotNull(sky.Snow);
        Assert.NotNull(sky.Light);
        AssertFrameOfTheSession(host);
        Assert.Equal(snow.Calm, sky.LastSnowDensity, 4);
        float k = Math.Clamp(sky.LastFrame.ThingsLight / MathF.Max(snow.WhiteFrom, 0.01f), 0f, 1f);
        k = k * k * (3f - 2f * k);
        Vector4 colour = snow.NightColour + (snow.DayColour - snow.NightColour) * k;
        Assert.True(Vector4.Distance(colour, sky.LastSnowColour) < 1e-4f, $"snow colour {sky.LastSnowColour}, expected {colour}");
        Assert.True(SnowQuads(sky) > 0, "no flake was drawn");
        AssertSnowShaderHasTheFrame(sky);
        // The world's own sky draws its ramp, painted from the palettes of the frame's daylight and overcast.
        Assert.True(sky.SkyRenderer is { Enabled: true }, "the world's sky is not drawn");
        Assert.True(sky.SkyRampPaints >= 1, "the sky's ramp was never painted");
        Assert.Equal(DivuvoWorldSkyRamp.PaletteOf(DivuvoWorlds.Antarctica.Sky!, DivuvoWorldSkyRamp.Quantize(Math.Clamp(sky.LastFrame.DayLight, 0f, 1f)),
            DivuvoWorldSkyRamp.Quantize(DivuvoWorldSkyRamp.Overcast(sky.LastFrame.StormLight))).Zenith, sky.LastPalette.Zenith);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "world-polar-calm.png"));

        Divuvo.Hud.Panels.DivuvoHudEnvironmentActions panel = host.BuildEnvironmentActions(null!);
        harness.OpenEnvironmentPanel();
        panel.TriggerEvent!(DivuvoHudEnvironmentEvent.Storm);
        NativeSession native = Native(host);
        // The world stepped 32 ticks ahead of each frame, up to 200 of them.
        harness.RunUntilWithinGameSeconds(200 / 60.0, () =>
        {
            if (native.StormRenderState.Downpour >= 0.5f)
            {
                return true;
            }

            native.StepTicks(32);
            native.ReadCoherentSnapshot();
            return false;
        }, () => "the storm's rain (downpour " + native.StormRenderState.Downpour + ")");
        Assert.True(native.StormRenderState.Downpour >= 0.5f, "the storm never rained: " + native.StormRenderState.Downpour);
        harness.App.RunFrame();
        AssertFrameOfTheSession(host);
        float rain = Math.Clamp(sky.LastFrame.StormRain, 0f, 1f);
        Assert.Equal(snow.Calm + (snow.Storm - snow.Calm) * rain, sky.LastSnowDensity, 4);
        Assert.True(sky.LastSnowDensity > snow.Calm, "the storm's snow is no thicker than the calm's");
        AssertSnowShaderHasTheFrame(sky);
        // The storm's thicker snow brings in the storm's own layers.
        Assert.True(sky.Snow!.LayersShown > 3, $"{sky.Snow.LayersShown} layers in the storm");
        // The storm darkens the sky the aurora shows in: a full downpour leaves it overcast.
        Assert.True(sky.LastFrame.StormLight < 1f, "the storm left the sky its full light");
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "world-polar-storm.png"));

        // Every part of the world's sky hangs under its one root, which the world layer switch deactivates.
        GameObject root = Assert.IsType<GameObject>(sky.Root);
        Assert.Equal("World Polar Sky " + DivuvoWorlds.Antarctica.Id, root.Name);
        Transform?[] parts = [sky.SkyRenderer?.Transform, sky.AuroraRenderer?.Transform, sky.Snow!.Transform, sky.Light!.Transform];
        Assert.All(parts, part => Assert.True(part is not null && part.IsChildOf(root.Transform), part?.GameObject.Name + " is not under the sky's root"));

        // The world layer switch hides the sky and its snow; the presentation stays and draws again when shown.
        GameObject floes = host.WorldPresentation!.WorldFeatures!.FloeRoot!;
        Assert.True(floes.ActiveSelf);
        host._worldPicturesHidden = true;
        harness.App.RunFrame();
        Assert.Same(sky, host.WorldPolarSky);
        Assert.True(sky.Hidden);
        // The floes go with the world's pictures.
        Assert.False(floes.ActiveSelf);
        Assert.False(sky.SkyRenderer!.Enabled);
        Assert.Equal(0, SnowQuads(sky));
        Assert.False(sky.AuroraShown);
        Assert.False(root.ActiveSelf);
        Assert.All(parts, part => Assert.False(part!.GameObject.ActiveInHierarchy, part.GameObject.Name + " stays active under a hidden sky"));
        host._worldPicturesHidden = false;
        harness.App.RunFrame();
        Assert.False(sky.Hidden);
        Assert.True(root.ActiveSelf, "the sky's root did not come back");
        Assert.True(sky.SkyRenderer.Enabled);
        Assert.True(SnowQuads(sky) > 0, "the snow did not come back");
        Assert.True(floes.ActiveSelf, "the floes did not come back");
    }
}
