namespace Divuvo.World.Fish;

/// <summary>The fish world's xorshift32 generator. Every draw advances one shared sequence, so the
/// order of draws is part of the behaviour: one seed always gives one world.</summary>
public struct OwnFishRandom
{
    private uint _state;

    public OwnFishRandom(uint seed)
    {
        _state = seed == 0 ? 0x6D2B79F5u : seed;
    }

    public uint State => _state;

    public uint NextUInt()
    {
        uint s = _state;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        _state = s;
        return s;
    }

    /// <summary>0 inclusive to 1 exclusive.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>The lowbias32 integer hash.</summary>
    public static uint Hash(uint x)
    {
        unchecked
        {
            x ^= x >> 16;
            x *= 0x7FEB352Du;
            x ^= x >> 15;
            x *= 0x846CA68Bu;
            x ^= x >> 16;
            return x;
        }
    }

    public static float Hash01(uint key) => (Hash(key) >> 8) * (1f / 16777216f);
}
