using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Birds;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The bird tool in the running game: each press sends a flock of a kind over the flying airliner, drawn,
/// scattering from the plane and striking it, and the sky empties again behind it.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneFlockWindowTests
{
    [HostWindowFact]
    public void Presses_send_flocks_of_kinds_that_scatter_from_strike_and_leave_the_plane()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoPlaneMode plane, DivuvoPlaneFlocks flocks) = IntoPlaneMode(window);
        harness.RunUntil(() => plane.Flying, "thrown into flight");
        // A second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(60);

        // With the window away the game stands: a press (the HUD's tidal-wave card turns into one) sends nothing.
        DivuvoPlaneFlockBirds birds = flocks.Flocks;
        var input = (InjectedInputSource)harness.App.Input.Source;
        input.SetFocus(false);
        harness.RunUntil(() => host.Suspended, "the game suspended with its window away");
        int before = birds.Serial;
        flocks.PlaneFlockByTool();
        Assert.True(birds.Serial == before && flocks.Birds == 0, $"a suspended game sent a flock ({flocks.Birds} birds)");
        input.SetFocus(true);
        harness.RunUntil(() => !host.Suspended, "the game going on with its window back");

        int quadsPeak = 0, feathersPeak = 0, presses = 0;
        var kinds = new HashSet<string>();
        while (presses < 10 && (birds.Strikes == 0 || presses < 3) && plane.Flying)
        {
            int serial = birds.Serial;
            flocks.PlaneFlockByTool();
            presses++;
            Assert.True(birds.Serial == serial + 1 && birds.Count > 0, $"press {presses} sent no flock ({flocks.Birds} birds)");
            kinds.Add(DivuvoPlaneFlockBirds.KindNames[(int)birds.LastKind]);
            harness.RunUntilWithinGameSeconds(12, () =>
            {
                quadsPeak = Math.Max(quadsPeak, flocks.Quads);
                feathersPeak = Math.Max(feathersPeak, flocks.Feathers);
                return flocks.Birds == 0;
            }, () => $"the {birds.LastKind} flock still flies after 12 s: {flocks.Birds} birds");
        }

        window.ShotIfKept("plane flock");
        Assert.True(quadsPeak >= 3 * 4, "the birds were drawn: quads at most " + quadsPeak);
        Assert.True(birds.Fled > 0, "no bird scattered from the plane");
        Assert.True(birds.Strikes > 0, $"{presses} flocks ({string.Join(",", kinds)}) never struck the plane");
        Assert.True(feathersPeak > 0, "a strike threw no feathers");
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_FLOCK_STRIKE zone=", StringComparison.Ordinal));
        Assert.Equal(presses, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_FLOCK_KIND kind=", StringComparison.Ordinal)));
        // The empty flock's slot is freed on the frame after its last bird went.
        harness.RunUntil(() => birds.LiveFlocks == 0, "the empty flock's slot freed");
        Assert.Equal(0, capture.Lines.Count(l => l.Level == LogLevel.Error));
    }

    [HostWindowFact]
    public void The_wedge_leader_in_the_engine_hits_it_sparks_and_shakes_the_camera_without_a_flock_surge()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoPlaneMode plane, DivuvoPlaneFlocks flocks) = IntoPlaneMode(window);
        harness.RunUntil(() => plane.Flying && flocks.CanSend, "flying with the engine point found");

        double shakeBefore = host.CameraShake.Start;
        Assert.True(flocks.Send(below: false), "the wedge was refused");
        Assert.Equal(DivuvoPlaneFlocks.FlocksPerRound - 1, flocks.FlocksLeft);
        harness.RunUntilWithinGameSeconds(12, () => flocks.BirdHits == 1, () => $"the leader never reached the engine: {flocks.Birds} birds");
        Assert.NotEqual(shakeBefore, host.CameraShake.Start);
        Assert.Equal(PlaneEngineState.Damaged, flocks.Engine);
        // The pops of a surge come within 1.3 s of a flock's engine bird; the wedge's leader makes none.
        harness.RunUntilWithinGameSeconds(12, () => flocks.Birds == 0, () => $"the wedge still flies: {flocks.Birds} birds");
        Assert.Equal(0, flocks.SurgePops);
        Assert.Equal(0f, flocks.Surge);
    }

    /// <summary>Plane mode entered by its key at sea, without the sky's own events, the world running again.</summary>
    private static (HostHarness, DivuvoHost, DivuvoPlaneMode, DivuvoPlaneFlocks) IntoPlaneMode(HudWindow window)
    {
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        harness.App.Preferences.SetInt(Divuvo.Plane.Sky.Auto.DivuvoPlaneSkyAutoWorld.PreferenceKey, 0);
        DivuvoPlaneMode plane = host.PlaneMode;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        return (harness, host, plane, host.Features.PlaneFlocks);
    }

    [HostWindowFact]
    public void EachLookDrawsItsAtlasAndWithoutItTheOlderPictureThenDotsAndLines()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoPlaneMode plane, DivuvoPlaneFlocks flocks) = IntoPlaneMode(window);
        DivuvoPlaneFlockDrawing drawing = flocks.Drawing;
        harness.RunUntil(() => plane.Flying, "thrown into flight");
        // A second of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(60);

        // A new flock in the sky, drawn the way asked.
        void Flock(DivuvoPlaneFlockDrawing.Way way, string what)
        {
            flocks.PlaneFlockByTool();
            // The two frames in which the press sends its flock off and the drawing falls back when it must: the stimulus.
            harness.App.RunFrames(2);
            int quads = 0;
            harness.RunUntilWithinGameSeconds(2, () => (quads = Math.Max(quads, flocks.Quads)) > 0 && drawing.Drawn == way, () => $"{what}: drawn {drawing.Drawn}, {quads} quads of {flocks.Birds} birds");
        }

        Assert.Equal(DivuvoPlaneFlockLook.Soft, drawing.Look.Look);
        Flock(DivuvoPlaneFlockDrawing.Way.Atlas, "the soft look");
        // The atlas's birds go through the plane game's helicopter view, onto its near and far bird layers.
        Divuvo.Helicopter.DivuvoHelicopterView? birdView = host.Features.PlaneLooks.PassView;
        Assert.True(birdView is { HasBirdPicture: true, BirdMaterial: not null, BirdFarMaterial: not null }, "the bird layers are made with the atlas");
        Assert.True(birdView!.Birds!.Drawn + birdView.BirdsFar!.Drawn > 0, "the birds are drawn on the view's bird layers");
        foreach (int look in new[] { DivuvoPlaneFlockLook.Painted, DivuvoPlaneFlockLook.Silhouette })
        {
            drawing.Look.Force(look);
            Flock(DivuvoPlaneFlockDrawing.Way.Atlas, "look " + look);
            Assert.False(drawing.Look.AtlasMissing);
            Assert.Contains(capture.Lines, l => l.Text == $"DIVUVO_MVP_PLANE_FLOCK_DRAWN look={look} with=atlas");
        }

        window.ShotIfKept("plane flock silhouette");
        drawing.Look.Force(0);
        drawing.Look.AtlasPath = "Plane/no_such_flock_look";
        Flock(DivuvoPlaneFlockDrawing.Way.Older, "without the look's atlas");
        Assert.True(drawing.Look.AtlasMissing);
        Assert.Contains(capture.Lines, l => l.Text == "DIVUVO_MVP_PLANE_FLOCK_ATLAS missing look=3");
        window.ShotIfKept("plane flock older");

        drawing.Look.Dispose();
        drawing.Look.OlderPath = "Plane/no_such_birds";
        Flock(DivuvoPlaneFlockDrawing.Way.Dots, "without any bird picture");
        window.ShotIfKept("plane flock dots");
        Assert.True(drawing.CostMaxMs > 0, "the flocks' cost was kept");
        Assert.Equal(0, capture.Lines.Count(l => l.Level == LogLevel.Error));
    }
}
