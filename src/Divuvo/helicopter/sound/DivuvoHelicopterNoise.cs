namespace Divuvo.Helicopter;

/// <summary>A small repeatable uniform source (xorshift) for the helicopter's synthesis and sparks: the same seed
/// always gives the same numbers, on every machine and run.</summary>
internal struct DivuvoHelicopterNoise
{
    private uint _state;

    public DivuvoHelicopterNoise(int seed) => _state = seed == 0 ? 0x9E3779B9u : (uint)seed;

    /// <summary>The next number in [0, 1).</summary>
    public double Next()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1.0 / 16777216.0);
    }
}
