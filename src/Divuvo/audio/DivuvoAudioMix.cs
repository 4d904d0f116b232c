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
    private static AudioMixer? s_fallbackMixer;

    // The ducks, fades and notices belong to the app that plays them, so two games on two threads (the tests run
    // them side by side) never duck or fade each other.
    private static readonly AppLocal<MixState> s_mix = new();

    private sealed class MixState
    {
        public readonly float[] DuckDb = new float[s_levelDb.Length];
        public double HeroHeldUntil = double.NegativeInfinity;
        public float HeroShare;
        public float MenuShare;
        public float Fade = 1f;
        public bool Fading;
        public float Attention;
        public float ShipScreenShare;
        public double LastTickAt = double.NaN;
        public long HeroNotices;
        public long PlayerActions;
    }

    private static MixState S => s_mix.Value;

    /// <summary>Number of buses.</summary>
    public static int BusCount => s_levelDb.Length;

    /// <summary>The mixer the game's voices play on: the app's, or (without an app) one that mixes for nobody.</summary>
    public static AudioMixer Mixer => EngineApp.Current?.Audio.Mixer ?? (s_fallbackMixer ??= new AudioMixer(busCount: BusCount));

    /// <summary>The player's attention, 0..1: 1 right after an action, falling to 0 over <see cref="AttentionFallSeconds"/>.</summary>
    public static float Attention => S.Attention;

    /// <summary>A hero duck is on (or still held).</summary>
    public static bool HeroDucking => S.HeroShare > 0.001f;

    /// <summary>Hero sounds announced since start.</summary>
    public static long HeroNotices => S.HeroNotices;

    /// <summary>Player actions noted since start.</summary>
    public static long PlayerActions => S.PlayerActions;

    public static float DbToGain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>The bus's level in the mix table, dB.</summary>
    public static float LevelDb(DivuvoAudioBus bus) => s_levelDb[(int)bus];

    /// <summary>The bus's present duck, dB (0 or less).</summary>
    public static float DuckDb(DivuvoAudioBus bus) => S.DuckDb[(int)bus];

    /// <summary>The bus's present linear gain: 10^((level dB + duck dB) / 20).</summary>
    public static float Gain(DivuvoAudioBus bus)
    {
        int i = (int)bus;
        return (uint)i < (uint)s_levelDb.Length ? DbToGain(s_levelDb[i] + S.DuckDb[i]) : 0f;
    }

    /// <summary>A hero sound starts: the other buses duck and stay ducked for the hold time.</summary>
    public static void NotifyHero()
    {
        S.HeroHeldUntil = Now + HeroDuckHoldSeconds;
        S.HeroShare = 1f;
        S.HeroNotices++;
        Recompute();
    }

    /// <summary>The player just acted.</summary>
    public static void NotifyPlayerAction()
    {
        S.Attention = 1f;
        S.PlayerActions++;
    }

    /// <summary>Starts a new session's fade-in from silence.</summary>
    public static void BeginSessionFade()
    {
        S.Fade = 0f;
        S.Fading = true;
        Recompute();
    }

    /// <summary>
    /// Once a frame: moves the ducks on by the real time since the last tick. <paramref name="shipScreenShare"/> is
    /// how much of the screen the ship fills (0..1: the nearer, the more its own sounds stand out);
    /// <paramref name="menuOpen"/> lowers the world under an open menu.
    /// </summary>
    public static void Tick(float shipScreenShare, bool menuOpen)
    {
        MixState m = S;
        double now = Now;
        float dt = double.IsNaN(m.LastTickAt) ? 0f : (float)Math.Clamp(now - m.LastTickAt, 0, 0.25);
        m.LastTickAt = now;
        m.ShipScreenShare = float.IsFinite(shipScreenShare) ? Math.Clamp(shipScreenShare, 0f, 1f) : 0f;
        if (now > m.HeroHeldUntil)
        {
            m.HeroShare = Math.Max(0f, m.HeroShare - dt / 0.6f);
        }
        m.MenuShare = Approach(m.MenuShare, menuOpen ? 1f : 0f, dt / 0.3f);
        m.Attention = Math.Max(0f, m.Attention - dt / AttentionFallSeconds);
        if (m.Fading)
        {
            m.Fade = Math.Min(1f, m.Fade + dt / SessionFadeSeconds);
            m.Fading = m.Fade < 1f;
        }
        Recompute();
    }

    /// <summary>The mix's state for the audio diagnostics line.</summary>
    public static string DescribeWindow() => string.Create(CultureInfo.InvariantCulture,
        $"hero={S.HeroShare:0.00} menu={S.MenuShare:0.00} fade={S.Fade:0.00} attention={S.Attention:0.00} ship_share={S.ShipScreenShare:0.00} voices={Mixer.ActiveVoiceCount} listener={Mixer.ListenerVolume:0.00}");

    /// <summary>Forgets every duck, fade and notice (a new app, tests).</summary>
    public static void Reset()
    {
        MixState m = S;
        Array.Clear(m.DuckDb);
        m.HeroHeldUntil = double.NegativeInfinity;
        m.HeroShare = 0f;
        m.MenuShare = 0f;
        m.Fade = 1f;
        m.Fading = false;
        m.Attention = 0f;
        m.LastTickAt = double.NaN;
        m.HeroNotices = 0;
        m.PlayerActions = 0;
    }

    private static double Now => EngineApp.Current?.Time.RealtimeSinceStartup ?? Environment.TickCount64 / 1000.0;

    private static float Approach(float value, float target, float step) =>
        value < target ? Math.Min(target, value + step) : Math.Max(target, value - step);

    private static void Recompute()
    {
        MixState m = S;
        // Silence of the fade in dB, floored at -60 (a fade at 0 is silent enough and never -infinity).
        float fadeDb = m.Fade >= 1f ? 0f : Math.Max(-60f, 20f * MathF.Log10(Math.Max(1e-3f, m.Fade)));
        for (int i = 0; i < m.DuckDb.Length; i++)
        {
            var bus = (DivuvoAudioBus)i;
            float db = 0f;
            if (bus is not (DivuvoAudioBus.Hero or DivuvoAudioBus.Ui))
            {
                db += HeroDuckDb * m.HeroShare;
            }
            if (bus is DivuvoAudioBus.Ambience or DivuvoAudioBus.Weather or DivuvoAudioBus.World or DivuvoAudioBus.Engine)
            {
                db += MenuDuckDb * m.MenuShare;
                // Close to the ship its own sounds stand out over the sea and wind; the player's attention does the same.
                db -= 3f * Math.Max(m.ShipScreenShare, 0.5f * m.Attention);
            }
            if (bus != DivuvoAudioBus.Ui)
            {
                db += fadeDb;
            }
            m.DuckDb[i] = db;
        }
    }
}
