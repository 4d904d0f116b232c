using Divuvo.Engine.Audio;

namespace Divuvo.Audio;

/// <summary>
/// The small randomness of a sound bank: which take of a clip plays next (in turn, skipping takes that are not
/// there) and a spread for pitch and chance. Deterministic from its seed, so a test hears the same takes each run.
/// </summary>
public sealed class DivuvoSoundVariety
{
    private uint _state;

    public DivuvoSoundVariety(uint seed = 0) => _state = seed;

    /// <summary>The next take of <paramref name="clips"/> that exists, or none when none does.</summary>
    public AudioClip? Pick(AudioClip?[] clips)
    {
        _state++;
        for (int i = 0; i < clips.Length; i++)
        {
            AudioClip? c = clips[(int)((_state + i) % clips.Length)];
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A number in [0, 1).</summary>
    public float Next()
    {
        _state = _state * 1664525u + 1013904223u;
        return (_state >> 8) / 16777216f;
    }
}
