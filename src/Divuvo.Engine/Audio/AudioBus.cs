namespace Divuvo.Engine.Audio;

/// <summary>
/// A group of voices summed together, then scaled by the bus volume and its ducking and sent through its low-pass
/// filter before the listener hears it.
/// </summary>
/// <remarks>
/// Volume and ducking move towards their targets sample by sample (ducking with its own attack and release times),
/// so a duck never clicks. The filter is a two-pole low-pass (12 dB per octave) whose coefficients are computed
/// only when the cut-off changes.
/// </remarks>
public sealed class AudioBus
{
    private readonly AudioMixer _mixer;
    private float _volume = 1f;
    private float _duck = 1f;
    private float _duckAttack = 0.05f;
    private float _duckRelease = 0.4f;
    private float _lowPassHz;

    // Mixing state (audio thread, under the lock).
    internal float CurrentGain = 1f;
    internal bool HasGain;
    internal float B0, B1, B2, A1, A2;
    internal float CoefficientsFor = -1f;
    internal float XL1, XL2, YL1, YL2, XR1, XR2, YR1, YR2;
    internal double MeterSumSquares;
    internal long MeterFrames;
    internal float MeterPeak;
    internal bool Touched;

    internal AudioBus(AudioMixer mixer, int index)
    {
        _mixer = mixer;
        Index = index;
    }

    public int Index { get; }

    /// <summary>Linear gain of the bus, 0 and up.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            lock (_mixer.Sync)
            {
                _volume = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            }
        }
    }

    /// <summary>Linear gain the bus is ducked to (1 = not ducked); reached over the attack time, left over the release.</summary>
    public float Duck
    {
        get => _duck;
        set
        {
            lock (_mixer.Sync)
            {
                _duck = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
            }
        }
    }

    /// <summary>Seconds for a fall in gain (ducking down or volume down) to get two thirds of the way.</summary>
    public float DuckAttackSeconds
    {
        get => _duckAttack;
        set
        {
            lock (_mixer.Sync)
            {
                _duckAttack = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            }
        }
    }

    /// <summary>Seconds for a rise in gain to get two thirds of the way.</summary>
    public float DuckReleaseSeconds
    {
        get => _duckRelease;
        set
        {
            lock (_mixer.Sync)
            {
                _duckRelease = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            }
        }
    }

    /// <summary>Cut-off of the bus low-pass filter, Hz; 0 (or anything at or above the upper audible range) is off.</summary>
    public float LowPassHz
    {
        get => _lowPassHz;
        set
        {
            lock (_mixer.Sync)
            {
                _lowPassHz = float.IsFinite(value) && value > 0f ? value : 0f;
            }
        }
    }

    /// <summary>The gain the bus applies at the moment (volume × ducking, smoothed).</summary>
    public float CurrentLinearGain => CurrentGain;

    /// <summary>Root mean square level of what this bus gave the listener since the meters were last reset (0..1).</summary>
    public float MeterRms
    {
        get
        {
            lock (_mixer.Sync)
            {
                return MeterFrames == 0 ? 0f : (float)Math.Sqrt(MeterSumSquares / (2.0 * MeterFrames));
            }
        }
    }

    /// <summary>Largest sample this bus gave the listener since the meters were last reset.</summary>
    public float MeterPeakLevel
    {
        get
        {
            lock (_mixer.Sync)
            {
                return MeterPeak;
            }
        }
    }

    internal float VolumeUnlocked => _volume;

    internal float DuckUnlocked => _duck;

    internal float AttackUnlocked => _duckAttack;

    internal float ReleaseUnlocked => _duckRelease;

    internal float LowPassUnlocked => _lowPassHz;
}
