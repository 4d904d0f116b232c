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

    private static readonly AudioClip?[] s_clips = new AudioClip?[CueCount];
    private static readonly double[] s_lastPlayedAt = new double[CueCount];
    private static readonly long[] s_plays = new long[CueCount];
    private static AudioSource? s_source;
    private static AudioSource? s_yardSource;
    private static bool s_loaded;
    // The shipyard's clicks, by index: part placed in wood, in metal, part removed, wheel tick, paint.
    private static readonly string[] s_yardClipNames = ["yard_part_wood", "yard_part_metal", "yard_remove", "yard_tick", "yard_paint"];
    private static readonly AudioClip?[] s_yardClips = new AudioClip?[5];
    private static double s_worldHapticAt = double.NegativeInfinity;

    static DivuvoUiFeedbackOutput() => Array.Fill(s_lastPlayedAt, double.NegativeInfinity);

    /// <summary>An error latched the output: it stays silent until the app restarts.</summary>
    public static bool Faulted { get; private set; }

    /// <summary>Haptics the interface asked for (none is felt on the desktop).</summary>
    public static long HapticCount { get; private set; }

    /// <summary>World-event haptics asked for.</summary>
    public static long WorldHapticCount { get; private set; }

    /// <summary>Notes handed to the screen reader (the log).</summary>
    public static long ScreenReaderCount { get; private set; }

    public static long TotalCuePlaybackCount
    {
        get
        {
            long n = 0;
            foreach (long p in s_plays)
            {
                n += p;
            }
            return n;
        }
    }

    public static long PlaybackCount(DivuvoUiCue cue) => (uint)cue < CueCount ? s_plays[(int)cue] : 0;

    /// <summary>"name=count" of each cue that played, comma-separated ("none" when none did).</summary>
    public static string DescribeCuePlaybackCounts()
    {
        var b = new StringBuilder();
        for (int i = 0; i < CueCount; i++)
        {
            if (s_plays[i] > 0)
            {
                b.Append(b.Length == 0 ? "" : ",").Append((DivuvoUiCue)i).Append('=').Append(s_plays[i]);
            }
        }
        return b.Length == 0 ? "none" : b.ToString();
    }

    /// <summary>Plays one cue (sound when on, haptic, screen-reader note), at most once per its cooldown.</summary>
    public static void EmitCue(DivuvoUiCue cue)
    {
        int i = (int)cue;
        if ((uint)i >= CueCount || Faulted)
        {
            return;
        }
        try
        {
            double now = Now;
            float cooldown = cue == DivuvoUiCue.Unavailable ? UnavailableCooldownSeconds : CueCooldownSeconds;
            if (now - s_lastPlayedAt[i] < cooldown)
            {
                return;
            }
            s_lastPlayedAt[i] = now;
            if (s_haptic[i])
            {
                HapticCount++;
            }
            if (s_spoken[i])
            {
                ScreenReaderCount++;
                Log.Info("DIVUVO_SCREEN_READER cue=" + s_clipNames[i] + " says=\"" + s_spokenText[i] + "\"");
            }
            if (!DivuvoAudioPreferences.Enabled)
            {
                return;
            }
            EnsureLoaded();
            AudioClip? clip = s_clips[i];
            if (clip is null || s_source is null)
            {
                return;
            }
            s_source.PlayOneShot(clip, s_gains[i] * DivuvoAudioMix.Gain(DivuvoAudioBus.Ui));
            s_plays[i]++;
        }
        catch (Exception ex)
        {
            Fault(ex);
        }
    }

    public static void EmitUnavailable() => EmitCue(DivuvoUiCue.Unavailable);

    public static void EmitConfirm() => EmitCue(DivuvoUiCue.Confirm);

    /// <summary>A short haptic for a world event (counted only).</summary>
    public static void WorldHaptic()
    {
        WorldHapticCount++;
        HapticCount++;
        s_worldHapticAt = Now;
    }

    /// <summary>Seconds since the last world haptic.</summary>
    public static double SecondsSinceWorldHaptic => Now - s_worldHapticAt;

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
        HapticCount++;
        if (YardShot(3, 0.3f) && s_yardSource is not null)
        {
            s_yardSource.Pan = Math.Sign(side) * 0.4f;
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

    /// <summary>Forgets plays, cooldowns, counters and the fault (a new app, tests); the loaded clips stay.</summary>
    public static void Reset()
    {
        Array.Fill(s_lastPlayedAt, double.NegativeInfinity);
        Array.Clear(s_plays);
        HapticCount = 0;
        WorldHapticCount = 0;
        ScreenReaderCount = 0;
        Faulted = false;
        s_source = null;
        s_yardSource = null;
        s_loaded = false;
    }

    private static bool YardShot(int click, float volume)
    {
        if (Faulted || !DivuvoAudioPreferences.Enabled)
        {
            return false;
        }
        try
        {
            EnsureLoaded();
            AudioClip? clip = s_yardClips[click];
            if (clip is null || s_yardSource is null)
            {
                return false;
            }
            s_yardSource.PlayOneShot(clip, volume * DivuvoAudioMix.Gain(DivuvoAudioBus.Ui));
            s_yardSource.Pan = 0f;
            return true;
        }
        catch (Exception ex)
        {
            Fault(ex);
            return false;
        }
    }

    private static void EnsureLoaded()
    {
        AudioMixer mixer = DivuvoAudioMix.Mixer;
        if (s_source is null || !ReferenceEquals(s_source.Mixer, mixer) || !s_source.IsAlive)
        {
            s_source = mixer.CreateSource("UI Feedback", (int)DivuvoAudioBus.Ui);
            s_yardSource = mixer.CreateSource("UI Yard Clicks", (int)DivuvoAudioBus.Ui);
        }
        // Clips come from the running app's resources: a cue sent with no app running (a HUD built on its own) loads
        // nothing and leaves the load to the first cue of an app, instead of keeping empty clips for good.
        if (s_loaded || EngineApp.Current is null)
        {
            return;
        }
        s_loaded = true;
        for (int i = 0; i < CueCount; i++)
        {
            s_clips[i] = DivuvoOwnAudio.Load("Ui", s_clipNames[i]);
        }
        for (int i = 0; i < s_yardClips.Length; i++)
        {
            s_yardClips[i] = DivuvoOwnAudio.Load("Yard", s_yardClipNames[i]);
        }
    }

    private static void Fault(Exception ex)
    {
        Faulted = true;
        Log.Exception(ex, "DIVUVO_MVP_AUDIO_FAULT area=ui disabled=1");
    }

    // The cooldowns are kept for the whole process, so they are timed by the process's own clock: an app's clock
    // starts at zero with each app, and a cue stamped by a longer-lived app would silence a younger one's.
    private static double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
}
