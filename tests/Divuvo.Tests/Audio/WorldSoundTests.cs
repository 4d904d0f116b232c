/*
 * Tests the world sound at two depths. Some tests run a whole host frame by frame, switch worlds
 * or sea modes, and read the bed levels, the mixer's output or the log. Others feed a sound of
 * their own with hand-filled frames, or call the host's sea mode rule directly with a
 * configuration. Levels are approached over time, so a test runs seconds of frames or updates
 * before it reads a settled one.
 */
using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.World;
using Divuvo.Tests.Host;
using Divuvo.Tests.Native.Sessions;

namespace Divuvo.Tests.Audio;

/// <summary>The worlds beyond the open sea are heard: each its own bed, which follows what happens there, and the
/// one-shots the world's events make.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldSoundTests
{
    /// <summary>
    /// Advances the host by simulated time, one AutoStep a frame. A part frame counts as a whole
    /// one: 2.5 seconds at a step of 1 would run 3 frames. AutoStep must not be zero, or the loop
    /// has no end.
    /// </summary>
    private static void RunSeconds(HostHarness harness, double seconds)
    {
        for (int i = 0; i < seconds / harness.Clock.AutoStep; i++)
        {
            harness.App.RunFrame();
        }
    }

    [Fact]
    public void TheVolcanoRumblesLouderThroughAnEruptionAndTheReefsSurfTakesOverWhenTheShipSailsThere()
    {
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(host.SwitchWorld("volcano"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the volcano session did not start");
        RunSeconds(harness, 3);
        // The same object is read again after the switch to the reef, so the test also relies on
        // the host keeping one world sound across sessions.
        DivuvoWorldSound sound = host.WorldSound!;
        // The baseline for the eruption; it is checked to be above 0.05 first, since 1.3 times a
        // silent bed would prove nothing.
        float quiet = sound.BedLevel("volcano");
        Assert.True(quiet > 0.05f, $"the volcano's bed is at {quiet:0.000}");
        AudioLevel heard = harness.App.Audio.Mixer.Tap.MeasureLatest(EngineAudio.SampleRate / 2);
        Assert.True(heard.Rms > 0.003f, $"the world is heard: {heard.Dbfs:0.0} dB");

        Assert.True(host.PressWorldButton());
        RunSeconds(harness, 2.5);
        // Either phase is accepted, so the test does not hang on the exact moment the build-up
        // gives way to the volley.
        Assert.True(host.WorldEruptionPhaseNow is DivuvoEruptionPhase.BuildUp or DivuvoEruptionPhase.Volley);
        Assert.True(sound.BedLevel("volcano") > 1.3f * quiet, $"the build-up rumbles at {sound.BedLevel("volcano"):0.000}, {quiet:0.000} before");

        Assert.True(host.SwitchWorld("reef"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the reef session did not start");
        RunSeconds(harness, 3);
        // Compared with exactly 0: the bed left behind must have ended within the 3 seconds, not
        // merely become faint.
        Assert.Equal(0f, sound.BedLevel("volcano"));
        Assert.True(sound.BedLevel("reef") > 0.2f, $"the reef's surf is at {sound.BedLevel("reef"):0.000}");
    }

    [Fact]
    public void BedsHoldWhileHeldAndAreMuffledUnderWaterAndFireworksKeepToTheirVoices()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        using var sound = new DivuvoWorldSound();
        // One frame is altered and passed again throughout, so WorldId and Tide carry over. Twenty
        // updates of 0.1 give the levels 2 seconds to settle.
        var frame = new DivuvoWorldSound.Frame { DeltaTime = 0.1f, WorldId = "reef", BedScale = 1f, Tide = 1 };
        for (int i = 0; i < 20; i++)
        {
            sound.Update(frame);
        }

        Assert.Equal(0.45f, sound.BedLevel("reef"), 3);
        Assert.Equal(0.35f, sound.TideLevel, 3);
        // BedScale 0 asks for silence in the same update, so an unchanged 0.45 shows that Held
        // freezes the level rather than that nothing was asked of it.
        frame.Held = true;
        frame.BedScale = 0f;
        sound.Update(frame);
        Assert.Equal(0.45f, sound.BedLevel("reef"), 3);
        frame.Held = false;
        // With Dry set the bed settles at half its level: 0.45 * 0.5 = 0.225.
        frame.Dry = true;
        frame.BedScale = 1f;
        for (int i = 0; i < 20; i++)
        {
            sound.Update(frame);
        }

        Assert.Equal(0.225f, sound.BedLevel("reef"), 3);

        // Three launches, three bursts and two crackles at once; the rest wait their turn unheard.
        int played = 0;
        // Twelve calls, four of each kind, with no update between them to free a voice: 3 + 3 + 2
        // = 8 play and 4 are counted as skipped.
        for (int i = 0; i < 4; i++)
        {
            played += sound.Firework(0, horizon: false, noAir: false, seed: i) ? 1 : 0;
            played += sound.Firework(1, horizon: true, noAir: false, seed: i) ? 1 : 0;
            played += sound.Firework(2, horizon: false, noAir: true, seed: i) ? 1 : 0;
        }

        Assert.Equal(8, played);
        Assert.Equal(4, sound.FireworksSkipped);
        harness.App.Audio.Mixer.StopAll();
    }

    /// <summary>
    /// The rows pin the tolerance: 0.009 off still matches, 0.02 off does not. The last row shows
    /// that calm is set per world, as the cape's calm wind and swell are Custom on the open sea.
    /// </summary>
    public static TheoryData<string, float, float, Divuvo.Hud.DivuvoHudSeaMode> SeaModes => new()
    {
        // world; steady wind; groundswell; sea mode the configuration is in
        { "cape_horn", -15f, 5.5f, Divuvo.Hud.DivuvoHudSeaMode.Calm },
        { "cape_horn", -15.009f, 5.509f, Divuvo.Hud.DivuvoHudSeaMode.Calm },
        { "cape_horn", -15.02f, 5.5f, Divuvo.Hud.DivuvoHudSeaMode.Custom },
        { "cape_horn", -15f, 5.52f, Divuvo.Hud.DivuvoHudSeaMode.Custom },
        // The calm swell under the cape's own wind is no calm sea.
        { "cape_horn", Divuvo.World.DivuvoWorlds.CapeHorn.SteadyWind, 5.5f, Divuvo.Hud.DivuvoHudSeaMode.Custom },
        { "cape_horn", Divuvo.World.DivuvoWorlds.CapeHorn.SteadyWind, Divuvo.World.DivuvoWorlds.CapeHorn.WaveHeight, Divuvo.Hud.DivuvoHudSeaMode.Regular },
        { "sea", -8f, 0.35f, Divuvo.Hud.DivuvoHudSeaMode.Calm },
        { "sea", -20f, 1f, Divuvo.Hud.DivuvoHudSeaMode.Regular },
        { "sea", -15f, 5.5f, Divuvo.Hud.DivuvoHudSeaMode.Custom },
    };

    [Theory]
    [MemberData(nameof(SeaModes))]
    public void AConfigurationIsInTheSeaModeWhoseWindAndSwellItBothMatches(string world, float wind, float swell, Divuvo.Hud.DivuvoHudSeaMode mode)
    {
        var config = new Divuvo.Native.NativeApi.EnvironmentConfig { SteadyWind = wind, GroundswellHeight = swell };
        Assert.Equal(mode, DivuvoHost.SeaModeOf(Divuvo.World.DivuvoWorlds.Find(world)!, config));
    }

    [Fact]
    public void TheCapesBedIsHalvedInItsCalmSeaMode()
    {
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        host.ApplyWorldLaunchOptions(key => key == DivuvoHost.WorldExtra ? "cape_horn" : null);
        Assert.True(harness.RunUntilRunning() > 0);
        RunSeconds(harness, 1);
        var sound = new DivuvoWorldSound();
        // Gives the bed's scale with the swell's own share divided out, so that the sea mode's
        // factor is left whatever step the swell has reached. Half way up the rise swell is 0.5
        // and its share 0.75, so a BedScale of 0.375 reads as 0.5. Each call starts from a fresh
        // frame, so factors do not pile up.
        float Bed()
        {
            var frame = new DivuvoWorldSound.Frame { BedScale = 1f };
            host.WorldSoundFrame(ref frame, sound);
            // At least 1, to keep the division below from dividing by zero.
            int rise = Math.Max(Divuvo.World.DivuvoWorlds.CapeHorn.Swell!.RiseSteps, 1);
            float swell = Math.Clamp(host.WorldOcean.SwellStep / (float)rise, 0f, 1f);
            return frame.BedScale / (0.5f + 0.5f * swell);
        }
        Assert.Equal(1f, Bed(), 4);
        // Read at once: the cape's rising swell takes the waves back over within frames.
        Assert.True(host.SetReferenceSeaMode(Divuvo.Hud.DivuvoHudSeaMode.Calm));
        Assert.Equal(Divuvo.Hud.DivuvoHudSeaMode.Calm, host.ActiveSeaMode);
        Assert.Equal(0.5f, Bed(), 4);
        sound.Dispose();
    }

    [Fact]
    public void AWorldSoundThatCannotBeMadeIsALoggedFaultAndTheWorldGoesOnSilent()
    {
        using var harness = new HostHarness();
        DivuvoHost host = harness.Host;
        host.SelectShip(NativeTestData.SmallestShipId);
        int made = 0;
        // Set before the first session runs, so that no real sound is made first. The count goes
        // up before the throw, so failed tries are counted.
        host.WorldSoundFactory = () =>
        {
            made++;
            throw new InvalidOperationException("no voice to play on");
        };
        using var log = Divuvo.Engine.Logging.Log.Capture();
        harness.RunUntilRunningIn("volcano");
        RunSeconds(harness, 1);
        int tries = made;
        RunSeconds(harness, 1);
        // Asking outright must not try again either: the comparison of made with tries below
        // covers this call as well as the second of frames before it.
        Assert.Null(host.EnsureWorldSound());
        Assert.Null(host.WorldSound);
        // At most one try a session (the sea's and the volcano's), each one logged fault, none again every frame; the
        // world runs on without sound.
        Assert.InRange(made, 1, 2);
        Assert.Equal(tries, made);
        // Ties the log to the tries, one error line for each. Just the start of the line is
        // matched, so whatever follows the message is left open.
        Assert.Equal(made, log.Lines.Count(l => l.Level == Divuvo.Engine.Logging.LogLevel.Error
            && l.Text.StartsWith("DIVUVO_MVP_AUDIO_FAULT area=world disabled=1 System.InvalidOperationException: no voice to play on", StringComparison.Ordinal)));
        Assert.Equal(AppState.Running, host.State);
    }
}

