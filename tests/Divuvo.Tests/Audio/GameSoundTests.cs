using Divuvo.Audio;
using Divuvo.Diagnostics;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Input;
using Divuvo.Tests.Host;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tests.Audio;

/// <summary>The running game sounds what happens to the ship: the mix's output tap, which stands in for the ears on
/// a machine without a sound device, is measured around the moment.</summary>
[Collection("ShipDataStatics")]
public sealed class GameSoundTests
{
    [Fact]
    public void EveryFiveSecondsOfPlayTheAudioReportSaysWhatTheListenerHeard()
    {
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        using var log = Divuvo.Engine.Logging.Log.Capture();
        harness.App.RunFrames((int)(DivuvoRuntimeFrameWindow.ReportWindowSeconds * 60) + 30);

        string[] lines = log.Lines.Select(l => l.Text).ToArray();
        // The audio lines belong to the runtime report's window: written right after its first line, over its frames.
        int stats = Array.FindIndex(lines, l => l.StartsWith("DIVUVO_MVP_ANDROID_RUNTIME_STATS ", StringComparison.Ordinal));
        Assert.True(stats >= 0 && stats + 3 < lines.Length, "no runtime report window closed");
        Assert.StartsWith("DIVUVO_MVP_ANDROID_AUDIO_STATS session=", lines[stats + 1]);
        Assert.StartsWith("DIVUVO_MVP_ANDROID_AUDIO_CONTENT session=", lines[stats + 2]);
        Assert.StartsWith("DIVUVO_MVP_ANDROID_AUDIO_MIX session=", lines[stats + 3]);
        string phases = Assert.Single(lines, l => l.StartsWith("DIVUVO_MVP_ANDROID_FRAME_PHASES ", StringComparison.Ordinal));
        string windowFrames = System.Text.RegularExpressions.Regex.Match(phases, @" frames=([0-9]+) ").Groups[1].Value;
        Assert.Single(lines, l => l.StartsWith("DIVUVO_MVP_ANDROID_AUDIO_STATS session=", StringComparison.Ordinal));
        string content = Assert.Single(lines, l => l.StartsWith("DIVUVO_MVP_ANDROID_AUDIO_CONTENT session=", StringComparison.Ordinal));
        string mix = Assert.Single(lines, l => l.StartsWith("DIVUVO_MVP_ANDROID_AUDIO_MIX session=", StringComparison.Ordinal));
        // The sea and the wind were heard in most frames of the window (the session fades in first), well above silence.
        var audible = System.Text.RegularExpressions.Regex.Match(content, @"out_peak_db=(-?[0-9.]+) out_audible_frames=([0-9]+)/([0-9]+)$");
        Assert.True(audible.Success, content);
        Assert.True(float.Parse(audible.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) > -50f, content);
        int heard = int.Parse(audible.Groups[2].Value), frames = int.Parse(audible.Groups[3].Value);
        Assert.True(frames >= 250 && heard >= frames / 2, content);
        Assert.Equal(windowFrames, audible.Groups[3].Value);
        Assert.Contains(" listener=1.00", mix);
        Assert.Contains(" damage_content=own damage_own=", content);
    }

    [Fact]
    public void AFuseBombOnTheShipIsHeardAsABlastFarAboveTheSeaAndWind()
    {
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        // Let the sea, the wind and the music ease in: the blast has to stand out of them.
        // The stimulus, as are the press's frames and the blast's mixing below.
        harness.App.RunFrames(240);
        AudioMixer mixer = harness.App.Audio.Mixer;
        AudioLevel ambience = mixer.Tap.MeasureLatest(EngineAudio.SampleRate / 2);
        Assert.True(ambience.Rms > 0.003f, $"the sea and wind are heard before the blast: {ambience.Dbfs:0.0} dB");

        harness.Host.SelectTool(DivuvoToolSelection.FuseBomb);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        (float x, float y) = HostEventDrainTests.ScreenOfShipPointNearestItsCentre(harness);
        mouse.MoveMouseTopLeft(x, y);
        mouse.PressMouse();
        // The press's two frames.
        harness.App.RunFrames(2);
        mouse.ReleaseMouse();

        DivuvoBombAudio bank = harness.Host.BombAudio!;
        harness.RunUntilWithinGameSeconds(12, () => bank.ExplosionPlaybackCount > 0,
            () => $"the blast heard; bomb clips {bank.OwnClipCount}/{bank.ClipCount}, error: {harness.Host.ErrorText}");
        long blastFrame = mixer.FramesMixed;
        AudioLevel before = mixer.Tap.Measure(blastFrame - EngineAudio.SampleRate / 2, EngineAudio.SampleRate / 2);
        // Two thirds of a second of the blast mixed.
        harness.App.RunFrames(40);
        AudioLevel after = mixer.Tap.Measure(blastFrame, EngineAudio.SampleRate / 2);

        Assert.True(after.Dbfs > before.Dbfs + 8f, $"blast {after.Dbfs:0.0} dB over {before.Dbfs:0.0} dB before it");
        Assert.True(after.Peak > 0.2f, $"blast peak {after.Peak:0.000}");
        Assert.True(DivuvoAudioMix.HeroNotices > 0, "a blast ducks the mix as a hero sound");
        // Each bomb that went off is heard once: one road from the stream to the bank, no second one beside it.
        ulong wentOff = harness.Host.OutcomePresentation.OutcomesOfKind(Divuvo.Native.NativeApi.OutcomeEventKind.BombWentOff);
        Assert.Equal(wentOff, bank.ExplosionPlaybackCount + bank.ExplosionsFolded);
        Assert.True(harness.Host.DestructionAudio!.ReactionPlaybackCount > 0, "the torn structure is heard breaking");
    }

    [Fact]
    public void SmashingTheShipIsHeardAsBreaksAndTheSoundSwitchSilencesEverythingAndIsKept()
    {
        using var harness = new HostHarness();
        harness.Host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0);
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        harness.Host.SelectTool(DivuvoToolSelection.Smash);
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        (float x, float y) = HostEventDrainTests.ScreenOfShipPointNearestItsCentre(harness);
        mouse.MoveMouseTopLeft(x, y);
        mouse.PressMouse();
        // The hammer held forty frames and thirty frames after it, the seventy the break sounds are counted over: the stimulus.
        harness.App.RunFrames(40);
        mouse.ReleaseMouse();
        harness.App.RunFrames(30);

        DivuvoDestructionAudio destruction = harness.Host.DestructionAudio!;
        Assert.True(destruction.ReactionPlaybackCount > 0, $"breaks heard {destruction.ReactionPlaybackCount}, requests {destruction.PlaybackRequestCount}");
        // However many springs went, each frame made at most one sound per kind and material.
        Assert.True(destruction.ReactionPlaybackCount <= 2 * 70, $"{destruction.ReactionPlaybackCount} break sounds in 70 frames");

        DivuvoAudioPreferences.Apply(false, persist: true);
        // Half a second of the muted mix: the stimulus.
        harness.App.RunFrames(30);
        AudioLevel muted = harness.App.Audio.Mixer.Tap.MeasureLatest(EngineAudio.SampleRate / 4);
        Assert.Equal(0f, muted.Peak);
        Assert.Equal(0, harness.App.Preferences.GetInt(DivuvoAudioPreferences.EnabledKey, 1));
        var reread = new Divuvo.Engine.Storage.Preferences(harness.App.Preferences.Folder);
        Assert.Equal(0, reread.GetInt(DivuvoAudioPreferences.EnabledKey, 1));
        DivuvoAudioPreferences.Apply(true, persist: true);
    }
}
