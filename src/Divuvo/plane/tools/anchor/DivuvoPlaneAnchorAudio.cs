using System.Globalization;
using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane.Tools.Anchor;

/// <summary>
/// The anchor's sounds on the player bus: its splash as it bites the sea, the chain snapping taut when it takes hold,
/// the knock of the chain locking at its dangle, the chain running out as it lets go (a snap first when it parted);
/// and two loops: the chain rattling out of its hatch while it pays out, and the sea ploughed by a holding anchor.
/// </summary>
/// <remarks>The first audio error latches the bank's fault and silences it; the tool goes on without its sound.</remarks>
internal sealed class DivuvoPlaneAnchorAudio : IDisposable
{
    private readonly DivuvoPlayerBankVoices _voices = new("plane_anchor");
    private readonly DivuvoVoicePool _shots;
    private readonly DivuvoLoopVoice _chain, _plough;
    private readonly AudioClip? _hatch, _splash, _snap, _arrest, _release;
    private bool _chainRun;

    public DivuvoPlaneAnchorAudio()
    {
        _shots = _voices.AddPool("Plane Anchor", 3);
        _hatch = _voices.Load("Plane", "anchor_hatch");
        _splash = _voices.Load("Plane", "anchor_splash");
        _snap = _voices.Load("Plane", "anchor_snap");
        _arrest = _voices.Load("Plane", "anchor_arrest");
        _release = _voices.Load("Plane", "anchor_release");
        _chain = _voices.AddLoop("Plane Anchor Chain", _voices.Load("Plane", "anchor_chain_loop"), 0xc4a1u);
        _plough = _voices.AddLoop("Plane Anchor Plough", _voices.Load("Plane", "anchor_plough_loop"), 0x9107u);
    }

    /// <summary>Clips found of the seven.</summary>
    public int LoadedClips => _voices.LoadedClips;

    /// <summary>Sounds played: splashes, snaps, arrests and releases.</summary>
    public (int Splashes, int Snaps, int Arrests, int Releases) Played { get; private set; }

    /// <summary>Times the hatch was heard opening.</summary>
    public int Hatches { get; private set; }

    /// <summary>The chain's loop level and pitch asked last (0 when it is not running).</summary>
    public float ChainVolume { get; private set; }

    public float ChainPitch { get; private set; } = 1f;

    /// <summary>The plough's loop level and pitch asked last.</summary>
    public float PloughVolume { get; private set; }

    public float PloughPitch { get; private set; } = 1f;

    /// <summary>Times the chain was heard starting to run out.</summary>
    public int ChainRuns { get; private set; }

    /// <summary>The chain is free to run (from the drop until it takes hold, locks or lets go).</summary>
    public bool ChainRunOn => _chainRun;

    public void ChainRun(bool on) => _chainRun = on;

    /// <summary>The belly hatch banging open as the anchor is called for.</summary>
    public void Hatch() => Hatches += _voices.Shot(_shots, _hatch, 0.7f) ? 1 : 0;

    public void Splash() => Played = Played with { Splashes = Played.Splashes + (_voices.Shot(_shots, _splash, 0.8f) ? 1 : 0) };

    public void Snap() => Played = Played with { Snaps = Played.Snaps + (_voices.Shot(_shots, _snap, 0.9f) ? 1 : 0) };

    public void Arrest() => Played = Played with { Arrests = Played.Arrests + (_voices.Shot(_shots, _arrest, 0.6f) ? 1 : 0) };

    /// <summary>The chain running out at <paramref name="level"/> (1 for the player's let-go, less for the sea's).</summary>
    public void Release(float level) =>
        Played = Played with { Releases = Played.Releases + (_voices.Shot(_shots, _release, Math.Clamp(level, 0f, 1f)) ? 1 : 0) };

    /// <summary>The chain's loop level for a run of 0..1 (the paying rate over 30 m/s): audible from the first links,
    /// louder and quicker as it runs faster.</summary>
    public static float ChainVolumeOf(float run) => run > 0f ? 0.3f + (0.5f * Math.Clamp(run, 0f, 1f)) : 0f;

    public static float ChainPitchOf(float run) => 0.85f + (0.35f * Math.Clamp(run, 0f, 1f));

    /// <summary>Each frame: the plough loop follows the anchor ploughing at <paramref name="level"/> (its speed share,
    /// a little louder while the anchor holds the plane back), the chain loop runs while the chain pays out.</summary>
    public void Step(float dt, bool ploughing, float level, bool paying, float run, bool held)
    {
        bool was = ChainVolume > 0f;
        ChainVolume = _chainRun && paying ? ChainVolumeOf(run) : 0f;
        ChainPitch = ChainPitchOf(run);
        if (ChainVolume > 0f && !was)
        {
            ChainRuns++;
            Log.Info("DIVUVO_MVP_PLANE_ANCHOR_SOUND chain_run n=" + ChainRuns.ToString(CultureInfo.InvariantCulture)
                + " run=" + run.ToString("0.00", CultureInfo.InvariantCulture));
        }

        _voices.Ease(_chain, ChainVolume, ChainVolume > 0f ? 10f : 4f, dt, ChainPitch);
        float l = Math.Clamp(level, 0f, 1f);
        PloughVolume = ploughing ? (0.35f + (0.5f * l)) * (held ? 1f : 0.8f) : 0f;
        PloughPitch = 0.9f + (0.2f * l);
        _voices.Ease(_plough, PloughVolume, ploughing ? 3f : 1.5f, dt, PloughPitch);
    }

    public void Hold(bool held) => _voices.Hold(held);

    public void Stop()
    {
        _chainRun = false;
        ChainVolume = PloughVolume = 0f;
        _voices.Stop();
    }

    public void Dispose() => _voices.Dispose();
}
