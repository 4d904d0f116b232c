using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Squall;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The squall in the running game: begun by a gust's sign over the flying airliner, drawn from the painted
/// atlas with its band off the sea, and gone once it passed.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneSquallWindowTests
{
    private static bool RunUntil(HostHarness harness, Func<bool> done, int limit)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            harness.App.RunFrame();
        }

        return done();
    }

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
        Assert.True(RunUntil(harness, () => !plane.LoadPending, 30), "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(RunUntil(harness, () => plane.Flying, 900), "thrown into flight");
        // A second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(60);

        view.Begin(2.2f);
        DivuvoPlaneSquall squall = view.Squall;
        Assert.True(squall.On, "a squall began with the sign");
        Assert.True(RunUntil(harness, () => squall.Age >= 1.2f, 600), "the squall ran");
        window.ShotIfKept("plane squall");
        Assert.True(view.QuadsPeak >= DivuvoPlaneSquall.QuadsMost * 3 / 4, "quads laid at most: " + view.QuadsPeak);
        Assert.True(squall.FramesLaid > 0);
        Assert.True(view.BandParticles > 0, "the band threw nothing off the sea");
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_PLANE_SKY_SQUALL_UNAVAILABLE", StringComparison.Ordinal));

        view.Pass();
        Assert.True(RunUntil(harness, () => !squall.On, 60 * 12), "the squall that passed is gone: leave " + squall.Leave);
        Assert.Equal(0, capture.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
