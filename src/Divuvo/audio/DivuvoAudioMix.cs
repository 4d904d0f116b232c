using System.Globalization;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;

namespace Divuvo.Audio;

/// <summary>
/// The game's mix: a level in decibels per bus (the mix table), and the ducks that move those levels while playing:
/// a hero sound (a big blast, the launch sting) ducks every other bus for a hold time; an open menu lowers the
/// world; a fresh session fades in from silence; the player's attention (recent actions) lifts their own sounds
/// over the ambience.
/// </summary>
/// <remarks>
/// The sound banks multiply their voices' volumes by <see cref="Gain"/> of their bus when they start or update them.
/// The engine's buses carry what has to act on sounds already playing: the listener's volume (the sound switch) and
/// the low-pass of the buses heard from under water.
/// </remarks>
public static class DivuvoAudioMix
{
    /// <summary>Seconds a hero duck holds after the last hero sound started.</summary>
    public const float HeroDuckHoldSeconds = 1.2f;

    /// <summary>Decibels the other buses go down by under a hero sound.</summary>
    public const float HeroDuckDb = -7f;

    /// <summary>Decibels the world buses go down by while a menu is open.</summary>
    public const float MenuDuckDb = -6f;

    /// <summary>Seconds of the fade-in of a new session.</summary>
    public const float SessionFadeSeconds = 1.5f;

    /// <summary>Seconds for the player's attention to fall from 1 to 0 after their last action.</summary>
    public const float AttentionFallSeconds = 8f;

    // The mix table: level of each bus in dB, in the order of DivuvoAudioBus.
    private static readonly float[] s_levelDb = [-4f, -15f, -7f, -6f, 0f, -2f, -4f, -8f, -9f, -5f];
    private static readonly float[] s_duckDb = new float[s_levelDb.Length];
    private static AudioMixer? s_fallbackMixer;
    private static double s_heroHeldUntil = double.NegativeInfinity;
    private static float s_heroShare;
    private static float s_menuShare;
    private static float s_fade = 1f;
    private static bool s_fading;
    private static float s_attention;
    private static float s_shipScreenShare;
    private static double s_lastTickAt = double.NaN;

    /// <summary>Number of buses.</summary>
    public static int BusCount => s_levelDb.Length;

    /// <summary>The mixer the game's voices play on: the app's, or (without an app) one that mixes for nobody.</summary>
    public static AudioMixer Mixer => EngineApp.Current?.Audio.Mixer ?? (s_fallbackMixer ??= new AudioMixer(busCount: BusCount));

    /// <summary>The player's attention, 0..1: 1 right after an action, falling to 0 over <see cref="AttentionFallSeconds"/>.</summary>
    public static float Attention => s_attention;

    /// <summary>A hero duck is on (or still held).</summary>
    public static bool HeroDucking => s_heroShare > 0.001f;

    /// <summary>Hero sounds announced since start.</summary>
    public static long HeroNotices { get; private set; }

    /// <summary>Player actions noted since start.</summary>
    public static long PlayerActions { get; private set; }

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>The bus's level in the mix table, dB.</summary>
    public static float LevelDb(DivuvoAudioBus bus) => s_levelDb[(int)bus];

    /// <summary>The bus's present duck, dB (0 or less).</summary>
    public static float DuckDb(DivuvoAudioBus bus) => s_duckDb[(int)bus];

    /// <summary>The bus's present linear gain: 10^((level dB + duck dB) / 20).</summary>
    public static float Gain(DivuvoAudioBus bus)
    {
        int i = (int)bus;
        return (uint)i < (uint)s_levelDb.Length ? DbToGain(s_levelDb[i] + s_duckDb[i]) : 0f;
    }

    /// <summary>A hero sound starts: the other buses duck and stay ducked for the hold time.</summary>
    public static void NotifyHero()
    {
        s_heroHeldUntil = Now + HeroDuckHoldSeconds;
        s_heroShare = 1f;
        HeroNotices++;
        Recompute();
    }

    /// <summary>The player just acted.</summary>
    public static void NotifyPlayerAction()
    {
        s_attention = 1f;
        PlayerActions++;
    }

    /// <summary>Starts a new session's fade-in from silence.</summary>
    public static void BeginSessionFade()
    {
        s_fade = 0f;
        s_fading = true;
        Recompute();
    }

    /// <summary>
    /// Once a frame: moves the ducks on by the real time since the last tick. <paramref name="shipScreenShare"/> is
    /// how much of the screen the ship fills (0..1: the nearer, the more its own sounds stand out);
    /// <paramref name="menuOpen"/> lowers the world under an open menu.
    /// </summary>
    public static void Tick(float shipScreenShare, bool menuOpen)
    {
        double now = Now;
        float dt = double.IsNaN(s_lastTickAt) ? 0f : (float)Math.Clamp(now - s_lastTickAt, 0, 0.25);
        s_lastTickAt = now;
        s_shipScreenShare = float.IsFinite(shipScreenShare) ? Math.Clamp(shipScreenShare, 0f, 1f) : 0f;
        if (now > s_heroHeldUntil)
        {
            s_heroShare = Math.Max(0f, s_heroShare - dt / 0.6f);
        }
        s_menuShare = Approach(s_menuShare, menuOpen ? 1f : 0f, dt / 0.3f);
        s_attention = Math.Max(0f, s_attention - dt / AttentionFallSeconds);
        if (s_fading)
        {
            s_fade = Math.Min(1f, s_fade + dt / SessionFadeSeconds);
            s_fading = s_fade < 1f;
        }
        Recompute();
    }

    /// <summary>The mix's state for the audio diagnostics line.</summary>
    public static string DescribeWindow() => string.Create(CultureInfo.InvariantCulture,
        $"hero={s_heroShare:0.00} menu={s_menuShare:0.00} fade={s_fade:0.00} attention={s_attention:0.00} ship_share={s_shipScreenShare:0.00} voices={Mixer.ActiveVoiceCount} listener={Mixer.ListenerVolume:0.00}");

    /// <summary>Forgets every duck, fade and notice (a new app, tests).</summary>
    public static void Reset()
    {
        Array.Clear(s_duckDb);
        s_heroHeldUntil = double.NegativeInfinity;
        s_heroShare = 0f;
        s_menuShare = 0f;
        s_fade = 1f;
        s_fading = false;
        s_attention = 0f;
        s_lastTickAt = double.NaN;
        HeroNotices = 0;
        PlayerActions = 0;
    }

    private static double Now => EngineApp.Current?.Time.RealtimeSinceStartup ?? Environment.TickCount64 / 1000.0;

    private static float Approach(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    private static void Recompute()
    {
        // Silence of the fade in dB, floored at -60 (a fade at 0 is silent enough and never -infinity).
        float fadeDb = s_fade >= 1f ? 0f : Math.Max(-60f, 20f * MathF.Log10(Math.Max(1e-3f, s_fade)));
        for (int i = 0; i < s_duckDb.Length; i++)
        {
            var bus = (DivuvoAudioBus)i;
            float db = 0f;
            if (bus is not (DivuvoAudioBus.Hero or DivuvoAudioBus.Ui))
            {
                db += HeroDuckDb * s_heroShare;
            }
            if (bus is DivuvoAudioBus.Ambience or DivuvoAudioBus.Weather or DivuvoAudioBus.World or DivuvoAudioBus.Engine)
            {
                db += MenuDuckDb * s_menuShare;
                // Close to the ship its own sounds stand out over the sea and wind; the player's attention does the same.
                db -= 3f * Math.Max(s_shipScreenShare, 0.5f * s_attention);
            }
            if (bus != DivuvoAudioBus.Ui)
            {
                db += fadeDb;
            }
            s_duckDb[i] = db;
        }
    }
}
