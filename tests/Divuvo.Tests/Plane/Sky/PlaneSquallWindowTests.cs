using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Squall;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The squall in the running game: begun by a gust's sign over the flying airliner, drawn from the sky's
/// cloud atlas with its band off the sea, and gone once it passed.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneSquallWindowTests
{
    [HostWindowFact]
    public void A_gust_sign_brings_a_squall_that_is_drawn_throws_its_band_and_is_gone_after_it_passed()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        // The director would deal its own events; the squall is begun here as a gust's sign begins it.
        harness.App.Preferences.SetInt(Divuvo.Plane.Sky.Auto.DivuvoPlaneSkyAutoWorld.PreferenceKey, 0);
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneSquallView view = host.Features.PlaneSquall;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "thrown into flight");
        // A second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(60);

        view.Begin(2.2f);
        DivuvoPlaneSquall squall = view.Squall;
        Assert.True(squall.On, "a squall began with the sign");
        harness.RunUntilWithinGameSeconds(10, () => squall.Age >= 1.2f, "the squall ran");
        window.ShotIfKept("plane squall");
        Assert.True(view.QuadsPeak >= DivuvoPlaneSquall.QuadsMost * 3 / 4, "quads laid at most: " + view.QuadsPeak);
        Assert.True(squall.FramesLaid > 0);
        Assert.True(view.BandParticles > 0, "the band threw nothing off the sea");
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_PLANE_SKY_SQUALL_UNAVAILABLE", StringComparison.Ordinal));
        // Drawn with the sky's cloud atlas under the plane cloud shader, in white haze (the quads bring their light).
        Material material = view.Layer!.Material;
        Assert.Equal(DivuvoPlaneTrail.ShaderName, material.Shader.ResourcePath);
        Assert.Equal(DivuvoPlaneSquallArt.Size, material.MainTexture!.Width);
        Assert.Equal(Color.White, material.GetColor("_Haze"));

        view.Pass();
        harness.RunUntilWithinGameSeconds(12, () => !squall.On, () => "the squall that passed is gone: leave " + squall.Leave);
        Assert.Equal(0, capture.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
