using System.Globalization;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Audio;

/// <summary>
/// The sky events' sounds in plane mode: three loops (the corona's crackle at the nose while a strike or a ball is
/// coming, a ball's hum while it rides the plane, the rush of wind as a gust's squall comes in) and the one-shots of
/// a strike (the leader's snap, the attach's crack, its thunder a moment later, the channel's sizzles), of a ball (its
/// puff through the glass, its fade, its pop out of the tail, its burst), of a fizzled strike, and of the sky
/// director's signs (far thunder, the gulls' cry). Each one-shot writes a "DIVUVO_PLANE_SKY_AUDIO shot=" line and each
/// loop a line as it starts and as it falls silent, so a flight's sounds can be read back from the log.
/// </summary>
public sealed class DivuvoPlaneSkyAudio : IDisposable
{
    private readonly DivuvoPlayerBankVoices _voices = new("plane_sky", tellMissing: false);
    private readonly DivuvoLoopVoice _corona, _hum, _rush;
    private readonly DivuvoVoicePool _shots;
    private readonly AudioClip? _snap, _crack, _thunder, _puff, _fade, _fizzle, _tailPop, _burst, _gulls;
    private readonly AudioClip?[] _sizzles;
    private readonly bool[] _sounding = new bool[3];
    private float _rushWant;
    private bool _held;

    public DivuvoPlaneSkyAudio()
    {
        _shots = _voices.AddPool("Plane Sky Shot", 5);
        _corona = _voices.AddLoop("Plane Sky Corona", _voices.Load("Plane", "plane_sky_corona_loop"), 43u);
        _hum = _voices.AddLoop("Plane Sky Hum", _voices.Load("Plane", "plane_sky_hum_loop"), 47u);
        _rush = _voices.AddLoop("Plane Sky Rush", _voices.Load("Plane", "plane_sky_rush_loop"), 53u);
        _snap = _voices.Load("Plane", "plane_sky_snap");
        _crack = _voices.Load("Plane", "plane_sky_crack");
        _thunder = _voices.Load("Plane", "plane_sky_thunder");
        _puff = _voices.Load("Plane", "plane_sky_puff");
        _fade = _voices.Load("Plane", "plane_sky_fade");
        _fizzle = _voices.Load("Plane", "plane_sky_fizzle");
        _tailPop = _voices.Load("Plane", "plane_sky_tail_pop");
        _burst = _voices.Load("Plane", "plane_sky_ball_burst");
        _gulls = _voices.Load("Plane", "plane_sky_gulls");
        _sizzles = _voices.LoadTakes("Plane", "plane_sky_sizzle_", 3);
    }

    /// <summary>Clips found, and those missing (they stay silent).</summary>
    public int OwnClips => _voices.LoadedClips;

    public int MissingClips => _voices.MissingClips;

    /// <summary>One-shots played since the audio was made.</summary>
    public int Shots { get; private set; }

    public float CoronaLevel => _corona.Level;

    public float HumLevel => _hum.Level;

    public float RushLevel => _rush.Level;

    /// <summary>One frame of the loops: the corona's and the hum's levels 0..1; paused holds every voice where it
    /// is (a suspended game), so the sound takes up again where it was.</summary>
    public void Update(float corona, float hum, bool paused, float dt)
    {
        if (paused != _held)
        {
            _held = paused;
            _voices.Hold(paused);
        }

        if (paused)
        {
            return;
        }

        dt = Math.Clamp(dt, 0.001f, 0.1f);
        float c = Math.Clamp(corona, 0f, 1f), h = Math.Clamp(hum, 0f, 1f);
        _voices.Ease(_corona, 0.5f * c, 6f, dt, 0.9f + (0.25f * c));
        _voices.Ease(_hum, 0.55f * h, 4f, dt, 0.8f + (0.4f * h));
        _voices.Ease(_rush, 0.6f * _rushWant, 2.5f, dt, 0.85f + (0.3f * _rushWant));
        Tell(0, "corona", _corona.Level);
        Tell(1, "hum", _hum.Level);
        Tell(2, "rush", _rush.Level);
    }

    /// <summary>The wanted level of the rushing wind, 0..1.</summary>
    public void Rush(float level) => _rushWant = float.IsFinite(level) ? Math.Clamp(level, 0f, 1f) : 0f;

    public void Snap() => Shot(_snap, "snap", 0.55f, 1.1f);

    public void Crack() => Shot(_crack, "crack", 0.85f, 1f);

    public void Thunder() => Shot(_thunder, "thunder", 0.7f, 1f);

    public void FarThunder() => Shot(_thunder, "far_thunder", 0.35f, 0.86f);

    public void Puff() => Shot(_puff, "puff", 0.5f, 1f);

    public void Fade() => Shot(_fade, "fade", 0.45f, 1f);

    public void Fizzle() => Shot(_fizzle, "fizzle", 0.5f, 1f);

    /// <summary>One of the channel's sizzles along the skin, its takes in turn by <paramref name="index"/>.</summary>
    public void Sizzle(int index) => Shot(_sizzles[(int)((uint)index % (uint)_sizzles.Length)], "sizzle", 0.4f, 0.95f + (0.05f * (index % 3)));

    public void TailPop() => Shot(_tailPop, "tail_pop", 0.6f, 1f);

    public void Burst() => Shot(_burst, "burst", 0.85f, 1f);

    public void Gulls() => Shot(_gulls, "gulls", 0.42f, 1f);

    public void Dispose() => _voices.Dispose();

    private void Shot(AudioClip? clip, string name, float gain, float pitch)
    {
        if (_held || !_voices.Shot(_shots, clip, gain, pitch))
        {
            return;
        }

        Shots++;
        DivuvoPlaneAudio.FilmNote(clip, gain, pitch);
        Log.Info("DIVUVO_PLANE_SKY_AUDIO shot=" + name + " gain=" + gain.ToString("0.00", CultureInfo.InvariantCulture));
    }

    private void Tell(int i, string name, float level)
    {
        bool on = level > DivuvoLoopVoice.Silence * 20f;
        if (on != _sounding[i])
        {
            _sounding[i] = on;
            Log.Info("DIVUVO_PLANE_SKY_AUDIO loop=" + name + (on ? " on" : " off"));
        }
    }
}
