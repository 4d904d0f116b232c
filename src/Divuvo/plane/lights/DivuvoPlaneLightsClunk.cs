using Divuvo.Audio;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;

namespace Divuvo.Plane.Lights;

/// <summary>
/// The relay's clunk as the plane's power fails: one flat voice on the hero bus, made on the first clunk and kept,
/// playing the electric-failure clip at most once in <see cref="Gap"/> seconds of real time. A missing clip leaves it
/// silent, and only clunks that played are counted; an audio error silences it for the rest of the run.
/// </summary>
internal sealed class DivuvoPlaneLightsClunk : IDisposable
{
    /// <summary>The least real time between two clunks (s).</summary>
    public const float Gap = 0.3f;

    /// <summary>The clunk's share of the hero bus's gain.</summary>
    public const float Share = 0.62f;

    /// <summary>The clip's bank and name among the game's own sounds.</summary>
    public const string Bank = "Engines", Clip = "fail_electric";

    private readonly Func<double> _now;
    private readonly Func<AudioClip?> _load;
    private AudioClip? _clip;
    private bool _tried, _faulted;
    private DivuvoVoicePool? _voice;
    private double _at = double.NegativeInfinity;

    /// <param name="now">Real seconds (the game's real time by default).</param>
    /// <param name="load">Loads the clip (the game's own bank by default).</param>
    public DivuvoPlaneLightsClunk(Func<double>? now = null, Func<AudioClip?>? load = null)
    {
        _now = now ?? (() => EngineApp.Current?.Time.RealtimeSinceStartup ?? Environment.TickCount64 / 1000.0);
        _load = load ?? (() => DivuvoOwnAudio.Load(Bank, Clip));
    }

    /// <summary>Clunks that played for the present plane.</summary>
    public int Clunks { get; private set; }

    /// <summary>A new plane: its clunks are counted afresh.</summary>
    public void NewPlane() => Clunks = 0;

    /// <summary>The volume the last clunk played at.</summary>
    public float Volume { get; private set; }

    /// <summary>The clip, loaded on the first ask only.</summary>
    public AudioClip? Load()
    {
        if (!_tried)
        {
            _tried = true;
            _clip = _load();
        }

        return _clip;
    }

    /// <summary>Plays the clunk unless one played less than <see cref="Gap"/> ago; true when it played.</summary>
    public bool Play(string cause)
    {
        double now = _now();
        if (now - _at < Gap)
        {
            return false;
        }

        _at = now;
        if (Load() is not { } clip || _faulted)
        {
            return false;
        }

        float volume = Math.Clamp(DivuvoAudioMix.Gain(DivuvoAudioBus.Hero) * Share, 0f, 1f);
        try
        {
            _voice ??= new DivuvoVoicePool("Plane Lights Audio", DivuvoAudioBus.Hero, 1);
            if (_voice.Shot(clip, volume, 1f) is null)
            {
                return false;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException)
        {
            _faulted = true;
            Log.Warning("DIVUVO_PLANE_LIGHTS clunk_fault " + e.GetType().Name + ": " + e.Message);
            return false;
        }

        Clunks++;
        Volume = volume;
        DivuvoPlaneAudio.FilmNote(clip, volume, 1f);
        Log.Info($"DIVUVO_PLANE_LIGHTS clunk n={Clunks} clip={clip.Name} volume={volume:0.000} cause={cause}");
        return true;
    }

    public void Dispose()
    {
        _voice?.Dispose();
        _voice = null;
    }
}
