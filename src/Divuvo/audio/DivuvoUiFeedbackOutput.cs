using System.Diagnostics;
using System.Text;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Host;

namespace Divuvo.Audio;

/// <summary>
/// The interface's feedback: each cue plays its sound from the "Ui" bank on one shared voice of the Ui bus (when
/// sound is on), counts a haptic where the cue has one (the desktop has no vibration motor: haptics are counted,
/// never felt) and tells the screen reader what happened through the log. The shipyard's own clicks and the world's
/// haptic go through here too.
/// </summary>
/// <remarks>Nothing here ever throws to the caller: the first error latches the output's fault and silences it.</remarks>
public static class DivuvoUiFeedbackOutput
{
    /// <summary>Seconds a cue waits before it plays again.</summary>
    public const float CueCooldownSeconds = 0.075f;

    /// <summary>Seconds the <see cref="DivuvoUiCue.Unavailable"/> cue waits before it plays again.</summary>
    public const float UnavailableCooldownSeconds = 0.25f;

    private const int CueCount = (int)DivuvoUiCue.UnlockReward + 1;

    private static readonly string[] s_clipNames =
    [
        "tap", "select", "back", "toggle_on", "toggle_off", "panel_open", "panel_close", "confirm", "unavailable",
        "tutorial_hint", "tutorial_success", "unlock_progress", "unlock_reward",
    ];

    // Gain of each cue before the Ui bus gain, in the order of DivuvoUiCue.
    private static readonly float[] s_gains = [0.5f, 0.6f, 0.55f, 0.55f, 0.5f, 0.45f, 0.4f, 0.7f, 0.6f, 0.7f, 0.8f, 0.6f, 0.85f];
    private static readonly bool[] s_haptic = [true, true, false, true, true, false, false, true, true, false, true, false, true];
    private static readonly bool[] s_spoken = [false, false, true, false, false, true, true, true, true, true, true, true, true];
    private static readonly string[] s_spokenText =
    [
        "tap", "selected", "back", "on", "off", "panel opened", "panel closed", "confirmed", "not available now",
        "hint", "well done", "progress", "unlocked",
    ];

    // The shipyard's clicks, by index: part placed in wood, in metal, part removed, wheel tick, paint.
    private static readonly string[] s_yardClipNames = ["yard_part_wood", "yard_part_metal", "yard_remove", "yard_tick", "yard_paint"];

    // Voices, clips, cooldowns, counters and the fault belong to the app that plays them: its clips come from its
    // resources, its cooldowns run on its clock, and a second game on another thread (the tests run them side by
    // side) neither silences nor counts this one's cues.
    private static readonly AppLocal<CueState> s_cues = new();

    private sealed class CueState
    {
        public readonly AudioClip?[] Clips = new AudioClip?[CueCount];
        public readonly double[] LastPlayedAt = NeverPlayed();
        public readonly long[] Plays = new long[CueCount];
        public readonly AudioClip?[] YardClips = new AudioClip?[s_yardClipNames.Length];
        public AudioSource? Source;
        public AudioSource? YardSource;
        public bool Loaded;
        public double WorldHapticAt = double.NegativeInfinity;
        public bool Faulted;
        public long HapticCount;
        public long WorldHapticCount;
        public long ScreenReaderCount;

        public static double[] NeverPlayed()
        {
            var at = new double[CueCount];
            Array.Fill(at, double.NegativeInfinity);
            return at;
        }
    }

    private static CueState S => s_cues.Value;

    /// <summary>An error latched the output: it stays silent until the app restarts.</summary>
    public static bool Faulted => S.Faulted;

    /// <summary>Haptics the interface asked for (none is felt on the desktop).</summary>
    public static long HapticCount => S.HapticCount;

    /// <summary>World-event haptics asked for.</summary>
    public static long WorldHapticCount => S.WorldHapticCount;

    /// <summary>Notes handed to the screen reader (the log).</summary>
    public static long ScreenReaderCount => S.ScreenReaderCount;

    public static long TotalCuePlaybackCount
    {
        get
        {
            long n = 0;
            foreach (long p in S.Plays)
            {
                n += p;
            }
            return n;
        }
    }

    public static long PlaybackCount(DivuvoUiCue cue) => (uint)cue < CueCount ? S.Plays[(int)cue] : 0;

    /// <summary>"name=count" of each cue that played, comma-separated ("none" when none did).</summary>
    public static string DescribeCuePlaybackCounts()
    {
        var b = new StringBuilder();
        long[] plays = S.Plays;
        for (int i = 0; i < CueCount; i++)
        {
            if (plays[i] > 0)
            {
                b.Append(b.Length == 0 ? "" : ",").Append((DivuvoUiCue)i).Append('=').Append(plays[i]);
            }
        }
        return b.Length == 0 ? "none" : b.ToString();
    }

    /// <summary>Plays one cue (sound when on, haptic, screen-reader note), at most once per its cooldown.</summary>
    public static void EmitCue(DivuvoUiCue cue)
    {
        int i = (int)cue;
        CueState state = S;
        if ((uint)i >= CueCount || state.Faulted)
        {
            return;
        }
        try
        {
            double now = Now;
            float cooldown = cue == DivuvoUiCue.Unavailable ? UnavailableCooldownSeconds : CueCooldownSeconds;
            if (now - state.LastPlayedAt[i] < cooldown)
            {
                return;
            }
            state.LastPlayedAt[i] = now;
            if (s_haptic[i])
            {
                state.HapticCount++;
            }
            if (s_spoken[i])
            {
                state.ScreenReaderCount++;
                Log.Info("DIVUVO_SCREEN_READER cue=" + s_clipNames[i] + " says=\"" + s_spokenText[i] + "\"");
            }
            if (!DivuvoAudioPreferences.Enabled)
            {
                return;
            }
            EnsureLoaded(state);
            AudioClip? clip = state.Clips[i];
            if (clip is null || state.Source is null)
            {
                return;
            }
            state.Source.PlayOneShot(clip, s_gains[i] * DivuvoAudioMix.Gain(DivuvoAudioBus.Ui));
            state.Plays[i]++;
        }
        catch (Exception ex)
        {
            Fault(state, ex);
        }
    }

    public static void EmitUnavailable() => EmitCue(DivuvoUiCue.Unavailable);

    public static void EmitConfirm() => EmitCue(DivuvoUiCue.Confirm);

    /// <summary>A short haptic for a world event (counted only).</summary>
    public static void WorldHaptic()
    {
        CueState state = S;
        state.WorldHapticCount++;
        state.HapticCount++;
        state.WorldHapticAt = Now;
    }

    /// <summary>Seconds since the last world haptic.</summary>
    public static double SecondsSinceWorldHaptic => Now - S.WorldHapticAt;

    /// <summary>The shipyard's part-placed click: wooden (0.43) or metal (0.28); the <see cref="DivuvoUiCue.Confirm"/> cue when it cannot play.</summary>
    public static void EmitYardPart(bool wood)
    {
        if (!YardShot(wood ? 0 : 1, wood ? 0.43f : 0.28f))
        {
            EmitCue(DivuvoUiCue.Confirm);
        }
    }

    /// <summary>The shipyard's part-removed click (0.23); <paramref name="fallback"/> when it cannot play.</summary>
    public static void EmitYardRemove(DivuvoUiCue fallback)
    {
        if (!YardShot(2, 0.23f))
        {
            EmitCue(fallback);
        }
    }

    /// <summary>One detent of a shipyard thumb wheel: +1 the right wheel, -1 the left (panned to its side).</summary>
    public static void EmitTick(int side)
    {
        CueState state = S;
        state.HapticCount++;
        if (YardShot(3, 0.3f) && state.YardSource is not null)
        {
            state.YardSource.Pan = Math.Sign(side) * 0.4f;
        }
    }

    /// <summary>A paint target of the drawn ship was chosen.</summary>
    public static void EmitYardPaint()
    {
        if (!YardShot(4, 0.35f))
        {
            EmitCue(DivuvoUiCue.Select);
        }
    }

    /// <summary>Forgets this app's plays, cooldowns, counters, voices and fault (tests); its clips load again with the
    /// next cue.</summary>
    public static void Reset()
    {
        CueState state = S;
        Array.Fill(state.LastPlayedAt, double.NegativeInfinity);
        Array.Clear(state.Plays);
        state.HapticCount = 0;
        state.WorldHapticCount = 0;
        state.ScreenReaderCount = 0;
        state.Faulted = false;
        state.Source = null;
        state.YardSource = null;
        state.Loaded = false;
    }

    private static bool YardShot(int click, float volume)
    {
        CueState state = S;
        if (state.Faulted || !DivuvoAudioPreferences.Enabled)
        {
            return false;
        }
        try
        {
            EnsureLoaded(state);
            AudioClip? clip = state.YardClips[click];
            if (clip is null || state.YardSource is null)
            {
                return false;
            }
            state.YardSource.PlayOneShot(clip, volume * DivuvoAudioMix.Gain(DivuvoAudioBus.Ui));
            state.YardSource.Pan = 0f;
            return true;
        }
        catch (Exception ex)
        {
            Fault(state, ex);
            return false;
        }
    }

    private static void EnsureLoaded(CueState state)
    {
        AudioMixer mixer = DivuvoAudioMix.Mixer;
        if (state.Source is null || !ReferenceEquals(state.Source.Mixer, mixer) || !state.Source.IsAlive)
        {
            state.Source = mixer.CreateSource("UI Feedback", (int)DivuvoAudioBus.Ui);
            state.YardSource = mixer.CreateSource("UI Yard Clicks", (int)DivuvoAudioBus.Ui);
        }
        // Clips come from the running app's resources: a cue sent with no app running (a HUD built on its own) loads
        // nothing and leaves the load to the first cue of an app, instead of keeping empty clips for good.
        if (state.Loaded || EngineApp.Current is null)
        {
            return;
        }
        state.Loaded = true;
        for (int i = 0; i < CueCount; i++)
        {
            state.Clips[i] = DivuvoOwnAudio.Load("Ui", s_clipNames[i]);
        }
        for (int i = 0; i < state.YardClips.Length; i++)
        {
            state.YardClips[i] = DivuvoOwnAudio.Load("Yard", s_yardClipNames[i]);
        }
    }

    private static void Fault(CueState state, Exception ex)
    {
        state.Faulted = true;
        Log.Exception(ex, "DIVUVO_MVP_AUDIO_FAULT area=ui disabled=1");
    }

    // The app's own unscaled clock (a test's game keeps the harness's time); with no app, the process's.
    private static double Now => EngineApp.Current?.Time.RealtimeSinceStartup ?? Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
