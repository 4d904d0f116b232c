using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Matches the smoke sprites of one publication with those of the one before, so a puff can be drawn gliding
/// between its two places instead of jumping at 64 Hz. A puff is the same puff when its variant seed, texture
/// group, ship and source ordinal agree.
/// </summary>
public sealed class DivuvoSmokeMotion
{
    private Dictionary<(uint Seed, uint Group, uint Ship), GenericTextureRenderSpec> _current = new(1024);
    private Dictionary<(uint Seed, uint Group, uint Ship), GenericTextureRenderSpec> _previous = new(1024);
    private int _capacity = 1024;

    /// <summary>Session and completed tick of the last capture.</summary>
    public ulong SessionId { get; private set; }

    public ulong Tick { get; private set; }

    public int MatchableCount => _previous.Count;

    /// <summary>Smoke and steam puffs whose frame follows their variant seed.</summary>
    public static bool IsSmoke(in GenericTextureRenderSpec spec) =>
        spec.TextureGroup is 14 or 15 && spec.SourceMode == (uint)GenericTextureSourceMode.VariantSeed;

    /// <summary>Takes the smoke of a new publication; the one captured before becomes the previous one. A new
    /// session starts without a previous publication; the same tick again changes nothing.</summary>
    public void Capture(ReadOnlySpan<GenericTextureRenderSpec> specs, ulong sessionId, ulong tick)
    {
        if (sessionId == SessionId && tick == Tick && _current.Count + _previous.Count > 0)
        {
            return;
        }
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        if (sessionId != SessionId)
        {
            _previous.Clear();
        }
        SessionId = sessionId;
        Tick = tick;
        if (specs.Length > _capacity && SmokeIn(specs) is int smoke && smoke > _capacity)
        {
            // PERF: both publications make room at once, for at least the simulation's whole smoke pool, so the
            // tables stop growing puff by puff as the smoke builds up.
            _capacity = Math.Max(smoke, Math.Max(DivuvoDelayedSmokeMotion.WorkingPuffs, 2 * _capacity));
            _current.EnsureCapacity(_capacity);
            _previous.EnsureCapacity(_capacity);
        }
        foreach (ref readonly GenericTextureRenderSpec spec in specs)
        {
            if (IsSmoke(spec))
            {
                _current.TryAdd(KeyOf(spec), spec);
            }
        }
    }

    private static int SmokeIn(ReadOnlySpan<GenericTextureRenderSpec> specs)
    {
        int n = 0;
        foreach (ref readonly GenericTextureRenderSpec spec in specs)
        {
            n += IsSmoke(spec) ? 1 : 0;
        }
        return n;
    }

    /// <summary>The same puff in the publication before, or <paramref name="spec"/> itself when it is new.</summary>
    public GenericTextureRenderSpec Previous(in GenericTextureRenderSpec spec) =>
        IsSmoke(spec) && _previous.TryGetValue(KeyOf(spec), out GenericTextureRenderSpec before) && before.SourceOrdinal == spec.SourceOrdinal
            ? before
            : spec;

    /// <summary>Shifts both kept publications by a world recentring.</summary>
    public void RebaseHorizontally(float offsetX)
    {
        Shift(_current, offsetX);
        Shift(_previous, offsetX);
    }

    private static void Shift(Dictionary<(uint Seed, uint Group, uint Ship), GenericTextureRenderSpec> specs, float offsetX)
    {
        foreach ((uint, uint, uint) key in specs.Keys)
        {
            CollectionsMarshal.GetValueRefOrNullRef(specs, key).PositionX += offsetX;
        }
    }

    public void Reset()
    {
        _current.Clear();
        _previous.Clear();
        SessionId = 0;
        Tick = 0;
    }

    private static (uint, uint, uint) KeyOf(in GenericTextureRenderSpec spec) =>
        (BitConverter.SingleToUInt32Bits(spec.VariantSeed), spec.TextureGroup, spec.ShipId);
}
