using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.World;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The volcano in the running game: the air heats up, the world button sets off an eruption that runs its
/// phases and throws waves at the ship, and embers on a wooden deck set it alight.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldVolcanoTests
{
    private static NativeSession Library(DivuvoHost host) => Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;

    private static HostHarness Volcano(string ship, bool window = false)
    {
        var harness = new HostHarness(headless: !window);
        harness.Host.SelectShip(ship);
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(harness.Host.SwitchWorld("volcano"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the volcano session did not start");
        return harness;
    }

    // Seconds of the fake clock are the stimulus here: the eruption's phases run on world time.
    private static void RunSeconds(HostHarness harness, double seconds, Func<bool>? until = null, Action? eachFrame = null)
    {
        for (int i = 0; i < seconds / harness.Clock.AutoStep && !(until?.Invoke() ?? false); i++)
        {
            harness.App.RunFrame();
            eachFrame?.Invoke();
        }
    }

    // Near misses and embers are aimed in the camera's view, so this one runs in a window.
    [HostWindowFact]
    public void TheEruptionRunsItsPhasesThrowsWavesAndItsEmbersSetAWoodenShipAlight()
    {
        using HostHarness harness = Volcano("galleon-675ff062ff", window: true);
        DivuvoHost host = harness.Host;
        // Frames of a twentieth of a second: three ticks each, so the window draws a third as many frames.
        harness.Clock.AutoStep = 1.0 / 20.0;
        using var log = Log.Capture();
        RunSeconds(harness, 1);
        // A deck fire may catch and burn out (or a near miss's wave may put it out) before the eruption calms, so
        // every frame looks for one.
        bool sawFire = false;
        void LookForFire() => sawFire |= Library(host).Telemetry.BurningPointCount > 0;

        Assert.True(host.PressWorldButton());
        harness.App.RunFrame();
        Assert.Equal(DivuvoEruptionPhase.BuildUp, host.WorldEruptionPhaseNow);
        Assert.True(host.WorldButtonBusy);
        // A second press while it runs starts nothing.
        Assert.False(host.StartWorldEruption("button"));
        Assert.True(log.Contains(LogLevel.Info, "DIVUVO_MVP_WORLD_ERUPTION world=volcano ship=galleon-675ff062ff bombs=10"));

        RunSeconds(harness, 4, eachFrame: LookForFire);
        Assert.Equal(DivuvoEruptionPhase.Volley, host.WorldEruptionPhaseNow);
        Assert.True(host.WorldEruptionGlow > 0.4f, "glow " + host.WorldEruptionGlow);
        // The volley's bombs fly in the pictures in front of the ship.
        Assert.NotNull(host.WorldVolcanoPictures);
        int fireQuads = 0;
        RunSeconds(harness, 3, eachFrame: () =>
        {
            LookForFire();
            fireQuads = Math.Max(fireQuads, host.WorldVolcanoPictures!.LastQuads.Fire);
        });
        Assert.True(host.WorldVolcanoPictures!.BigBombsLaunched >= 3, "bombs drawn " + host.WorldVolcanoPictures.BigBombsLaunched);
        Assert.True(fireQuads > 0, "the fire layer drew nothing");
        // The world layer switch hides the pictures; they go on and show again.
        host._worldPicturesHidden = true;
        harness.App.RunFrame();
        Assert.True(host.WorldVolcanoPictures.Hidden);
        host._worldPicturesHidden = false;
        harness.App.RunFrame();
        Assert.False(host.WorldVolcanoPictures.Hidden);
        RunSeconds(harness, 12, () => host.WorldEruptionPhaseNow == DivuvoEruptionPhase.Calm, LookForFire);
        Assert.Equal(DivuvoEruptionPhase.Calm, host.WorldEruptionPhaseNow);
        Assert.Equal(10, host.WorldVolcano.NextBomb);
        // The crater's burst of embers came down into the sea beside the ship.
        Assert.True(host.WorldVolcanoPictures.EmbersFallen > 0, "no ember came down");
        Assert.Equal(10 - host.WorldVolcano.HitsPlanned, host.WorldVolcano.NearSent);
        // The hits flew as the asteroid's rocks: each one the library took as an asteroid strike.
        (int lavaSent, int lavaDropped) = host.WorldVolcano.LavaCounts;
        Assert.Equal(host.WorldVolcano.HitsPlanned, host.WorldVolcano.HitsSent);
        Assert.Equal(host.WorldVolcano.HitsSent, lavaSent + lavaDropped);
        Assert.True(host.WorldVolcano.HitsPlanned == 0 || lavaSent > 0, $"no hit flew ({lavaDropped} dropped)");
        Assert.Equal(lavaSent, host.Features.Asteroid.Counts.Launches);
        Assert.True(host.WorldVolcano.NearWavesPulled > 0, "no near miss threw a wave");
        // The eruption's two embers and the first timed one (after 7 s) landed on burnable deck and held the laser there.
        Assert.Equal(3, host.WorldDeckEmberFeature.Lit);
        // The last ember's wood catches within about a second of its landing.
        RunSeconds(harness, 3, () => sawFire, LookForFire);
        Assert.True(sawFire, "the embers set nothing alight");
        Assert.False(host.WorldVolcano.NearWaveHeld);

        // The air heated up in its eight steps, and the library took the last one.
        Assert.Equal(8, host.WorldVolcano.HeatStep);
        Assert.Equal(365.67, Library(host).GetSettingDescriptor(SettingId.SeaWarmth).RequestedValue, 2);
        // The button comes back once the cool-down is over.
        RunSeconds(harness, 12, () => !host.WorldButtonBusy);
        Assert.False(host.WorldButtonBusy);
        Assert.Equal(DivuvoEruptionPhase.None, host.WorldEruptionPhaseNow);
    }

    [Fact]
    public void LeavingTheVolcanoMidEruptionLeavesNothingRunning()
    {
        using HostHarness harness = Volcano("galleon-675ff062ff");
        DivuvoHost host = harness.Host;
        RunSeconds(harness, 1);
        Assert.True(host.PressWorldButton());
        RunSeconds(harness, 5);
        Assert.True(host.WorldEruptionGlow > 0f);
        Assert.True(host.SwitchWorld("sea"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0);
        RunSeconds(harness, 1);
        Assert.Equal(0f, host.WorldEruptionGlow);
        Assert.Equal(0f, host.WorldRumbleShake);
        Assert.False(host.PressWorldButton());
        Assert.Equal(288.15, Library(host).GetSettingDescriptor(SettingId.SeaWarmth).RequestedValue, 2);
    }

    // The volley's near misses are aimed in the camera's view, so this one runs in a window.
    [HostWindowFact]
    public void AWorldRecentreMidEruptionMovesTheBombsInFlightWithTheWorld()
    {
        using HostHarness harness = Volcano("galleon-675ff062ff", window: true);
        DivuvoHost host = harness.Host;
        // As the eruption's walk: frames of a twentieth of a second, the build-up's four seconds, then the volley.
        harness.Clock.AutoStep = 1.0 / 20.0;
        RunSeconds(harness, 1);
        Assert.True(host.PressWorldButton());
        RunSeconds(harness, 12, () => host.WorldVolcano.NearWavesInFlight.Any());
        float[] waves = [.. host.WorldVolcano.NearWavesInFlight];
        Vector2[] aimed = [.. host.Features.Asteroid.TargetsInFlight];
        Vector2[] drawn = [.. host.WorldVolcanoPictures!.TargetsInAir];
        Assert.True(waves.Length > 0 && drawn.Length > 0, $"the volley's near misses in flight: {waves.Length} waves, {drawn.Length} drawn");
        // An ember holding the laser on the deck as the world moves.
        Divuvo.World.DivuvoDeckEmberFeature.Ember[] embers = host.WorldDeckEmberFeature.Embers;
        int slot = Array.FindIndex(embers, e => !e.Live);
        embers[slot] = new Divuvo.World.DivuvoDeckEmberFeature.Ember { Live = true, Landed = true, Burnable = true, Held = true, At = new Vector2(7f, 4f) };

        // A recentre as the host hands it to the feature list: the world's x drops by 300 m.
        host.Features.Frame.Rebase(-300f);

        // The waves rise, the bombs land and the pictures' bombs come down where they were aimed on the moved world.
        Assert.Equal(waves.Select(x => x - 300f), host.WorldVolcano.NearWavesInFlight);
        Assert.Equal(aimed.Select(t => t.X - 300f), host.Features.Asteroid.TargetsInFlight.Select(t => t.X));
        Assert.Equal(drawn.Select(t => t.X - 300f), host.WorldVolcanoPictures.TargetsInAir.Select(t => t.X));
        Assert.Equal(new Vector2(7f - 300f, 4f), embers[slot].At);
    }
}
