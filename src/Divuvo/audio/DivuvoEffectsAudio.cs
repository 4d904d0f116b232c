/*
 * Plays two short sounds from one shared voice pool, loading both clips on first need. Update must
 * run each frame, since smash spacing is measured on the clock it advances. An exception in either
 * play method is logged and latches both sounds off until ResetSession; Dispose ends playing for
 * good.
 */
using System.Globalization;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;

namespace Divuvo.Audio;

/// <summary>The tools' own one-shots on the player bus: the smash's blow and the wave driver's release.</summary>
public sealed class DivuvoEffectsAudio : IDisposable
{
    /// <summary>Seconds between two smash sounds at the least.</summary>
    public const float SmashSpacingSeconds = 0.08f;

    private readonly DivuvoVoicePool _voices;
    private AudioClip? _smash;
    private AudioClip? _waveRelease;
    private double _clock;
    /// <summary>
    /// Negative infinity makes the elapsed time infinite, so the first smash passes the spacing
    /// test even at clock zero.
    /// </summary>
    private double _lastSmashAt = double.NegativeInfinity;
    private bool _loaded;
    private bool _faulted;
    private bool _disposed;

    public DivuvoEffectsAudio()
    {
        _voices = new DivuvoVoicePool("Effects", DivuvoAudioBus.Player, 3);
    }

    public long SmashCount { get; private set; }

    public long WaveReleaseCount { get; private set; }

    public bool Faulted => _faulted;

    public void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        // Set before loading, so a load that throws is not tried again; ResetSession leaves this
        // flag set.
        _loaded = true;
        _smash = DivuvoOwnAudio.Load("Effects", "smash");
        _waveRelease = DivuvoOwnAudio.Load("Effects", "wave_release");
    }

    /// <summary>Moves the bank's clock on (the smash spacing counts real time).</summary>
    public void Update(float dt)
    {
        if (float.IsFinite(dt) && dt > 0f)
        {
            // A long hitch counts as 0.25 s at most; NaN, infinite, zero and negative steps leave
            // the clock alone.
            _clock += Math.Min(dt, 0.25f);
        }
    }

    /// <summary>The smash's blow, at most once per <see cref="SmashSpacingSeconds"/>; false when it did not play.</summary>
    public bool PlaySmash()
    {
        if (_disposed || _faulted || _clock - _lastSmashAt < SmashSpacingSeconds)
        {
            return false;
        }
        try
        {
            EnsureLoaded();
            // The last argument varies with the clock's fraction, from 0.95 to just under 1.05: at
            // clock 12.5 it is 1.0.
            if (_voices.Shot(_smash, 0.8f * DivuvoAudioMix.Gain(DivuvoAudioBus.Player), 0.95f + 0.1f * (float)(_clock % 1.0)) is null)
            {
                return false;
            }
            // Stamped only once a voice was obtained, so a refused shot does not hold back the
            // next try.
            _lastSmashAt = _clock;
            SmashCount++;
            return true;
        }
        catch (Exception ex)
        {
            Fault(ex);
            return false;
        }
    }

    /// <summary>The wave driver lets its wave go.</summary>
    public void PlayWaveRelease()
    {
        if (_disposed || _faulted)
        {
            return;
        }
        try
        {
            EnsureLoaded();
            if (_voices.Shot(_waveRelease, 0.7f * DivuvoAudioMix.Gain(DivuvoAudioBus.Player)) is not null)
            {
                WaveReleaseCount++;
            }
        }
        catch (Exception ex)
        {
            Fault(ex);
        }
    }

    public void ResetSession()
    {
        _voices.StopAll();
        // The clock and both counts run on across sessions; only the spacing and the fault latch
        // start again.
        _lastSmashAt = double.NegativeInfinity;
        _faulted = false;
    }

    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"effects smash={SmashCount} wave={WaveReleaseCount} faulted={(_faulted ? 1 : 0)}");

    public void Dispose()
    {
        if (!_disposed)
        {
            _disposed = true;
            _voices.Dispose();
        }
    }

    private void Fault(Exception ex)
    {
        _faulted = true;
        Log.Exception(ex, "DIVUVO_MVP_AUDIO_FAULT area=effects disabled=1 until=next_session");
    }
}
