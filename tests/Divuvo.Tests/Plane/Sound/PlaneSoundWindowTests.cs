using Divuvo.Audio;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Raylib_cs;

namespace Divuvo.Tests.Plane.Sound;

/// <summary>The plane's sounds in the running game, flown by mouse and keys: the airliner's fans come in with the
/// flight's entry whoosh and follow the lever, thin out through a closing low-pass as it climbs through the cloud decks
/// (each heard while inside it) into the thin air; cut engines wind down; a fighter brings its piston roar; and the
/// way back to the ship silences it all.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneSoundWindowTests
{
    [HostWindowFact]
    public void The_engine_voice_follows_the_lever_thins_with_height_and_falls_silent_on_the_way_back()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneSound sound = host.PlaneSound;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        Assert.Null(sound.Audio);
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        // A second and a half of flight on the game's clock first: the stimulus.
        harness.App.RunFrames(90);

        DivuvoPlaneAudio audio = sound.Audio!;
        Assert.True(audio.OwnClips >= 20, "the plane's bank is there: " + audio.OwnClips);
        Assert.Equal(PlaneEngineKind.Turbine, audio.VoiceNow);
        Assert.True(audio.SoundShots >= 1, "the flight's entry is heard");
        Assert.InRange(audio.TurbineLevel, 0.2f, 1f);
        Assert.Equal(0f, audio.RoarLevel);
        Assert.True(audio.AirLevel > 0.1f, "the air rushes past: " + audio.AirLevel);
        float lowPass = audio.EngineLowPassHz;

        // A fire on board crackles while it burns dry, and goes quiet once it is out.
        harness.RunUntil(() => host.PlaneDamage.EngineVertex >= 0, "the engine's point is known");
        Assert.Equal(0f, audio.FireLevel);
        Assert.True(host.PlaneDamage.Burning.BurnAt(host.PlaneDamage.EngineVertex, 1f, 1.5f), "a burn on the engine");
        harness.RunUntilWithinGameSeconds(1.5, () => audio.FireLevel > 0.1f, () => "the fire is heard: " + audio.FireLevel);
        harness.RunUntilWithinGameSeconds(5, () => audio.FireLevel < 0.01f, () => "the fire dies away: " + audio.FireLevel);

        // Full climb: through the low and the icy deck into the thin air.
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Up);
        }

        float lowDeck = 0f, icyDeck = 0f;
        harness.RunUntilWithinGameSeconds(150, HostHarness.Sampling(() => plane.Law.Cy > 420f, () =>
        {
            if (plane.Law.Cy is > 110f and < 135f)
            {
                lowDeck = MathF.Max(lowDeck, audio.DeckLevel);
            }
            else if (plane.Law.Cy is > 215f and < 250f)
            {
                icyDeck = MathF.Max(icyDeck, audio.DeckLevel);
            }
        }), () => "the airliner climbs: " + plane.Law.Cy);
        Assert.True(lowDeck > 0.2f, "the low deck rumbles: " + lowDeck);
        Assert.True(icyDeck > 0.2f, "the icy deck rumbles: " + icyDeck);
        // Two seconds more of the climb, above the decks: the stimulus.
        harness.App.RunFrames(120);
        Assert.True(audio.DeckLevel < 0.05f, "above the decks the rumble is gone: " + audio.DeckLevel);
        Assert.True(audio.HighLevel > 0.1f, "thin air whistles: " + audio.HighLevel);
        Assert.True(audio.EngineLowPassHz < 0.5f * lowPass, $"thin air dulls the engine: {lowPass} -> {audio.EngineLowPassHz}");
        Assert.InRange(audio.TurbineLevel, 0.2f, 1f);

        // Engines cut: the run-down plays and the voice falls silent.
        int shots = audio.SoundShots;
        pointer.PressKey(KeyboardKey.E);
        harness.RunUntilWithinGameSeconds(2, () => audio.TurbineLevel == 0f, () => "the fans wind down: " + audio.TurbineLevel);
        Assert.True(audio.SoundShots > shots, "the run-down is heard");

        // A fighter has its own voice.
        pointer.PressKey(KeyboardKey.Two);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying && audio.RoarLevel > 0.2f, () => "the Mustang roars: " + audio.RoarLevel);
        Assert.Equal(PlaneEngineKind.Piston, audio.VoiceNow);
        harness.RunUntilWithinGameSeconds(2, () => audio.TurbineLevel == 0f, "the fans under the Mustang quiet");

        // Back to the ship: silence.
        pointer.PressKey(KeyboardKey.Escape);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => !plane.Game, "out of plane mode");
        harness.RunUntil(() => !sound.Live && audio.RoarLevel == 0f, "the plane's sound stopped at sea");
        Assert.Equal(0f, audio.RoarLevel);
        Assert.Equal(0f, audio.AirLevel);
    }
}
