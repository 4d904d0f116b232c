using static Divuvo.Native.NativeApi;

namespace Divuvo.World.Beasts;

/// <summary>
/// Whether a bitten ship held: it watches the share of the hull lying under the sea once the megalodon has stopped
/// biting, and says so only once that share has stopped rising. A hull holed at the keel keeps floating for many
/// seconds while it fills, and the sunk rule only counts it sunk once most of it lies deep; a verdict given at the
/// last bite would praise a ship whose deck is already at the water. Riding the waves moves the share up and down a
/// little; a rise beyond <see cref="RiseTolerance"/> means the ship is still going down and starts the calm over.
/// A wooden hull full of water may float on with its deck under the sea: settled more than
/// <see cref="AwashRise"/> deeper than it floated before the fight, it did not hold either.
/// </summary>
internal sealed class DivuvoShipHoldWatch
{
    /// <summary>Share of the hull's points the under-sea share may rise by without counting as sinking.</summary>
    public const float RiseTolerance = 0.02f;

    /// <summary>Share of the hull's points by which a settled ship may lie deeper than before the fight and still
    /// count as afloat.</summary>
    public const float AwashRise = 0.25f;

    /// <summary>Seconds the share must stay within the tolerance for the ship to have held.</summary>
    public const double CalmSeconds = 8.0;

    /// <summary>Seconds after which a ship that still floats has held, however slowly it settles.</summary>
    public const double LongestWait = 90.0;

    /// <summary>Seconds between two readings of the hull (each reads every point against the sea).</summary>
    public const double SampleEvery = 0.25;

    private double _since = double.NaN, _calmFrom, _nextSample;
    private float _reference, _before;

    /// <summary>A verdict is being waited for.</summary>
    public bool Watching => !double.IsNaN(_since);

    /// <summary>The share the calm is measured from (the highest level the ship sank to so far).</summary>
    public float Reference => _reference;

    /// <summary>Starts waiting at a clock time (seconds) with the hull's share under the sea now and before the fight
    /// (NaN when unknown).</summary>
    public void Begin(double now, float share, float before)
    {
        _before = before;
        _since = now;
        _calmFrom = now;
        _nextSample = now + SampleEvery;
        _reference = share;
    }

    public void Stop() => _since = double.NaN;

    /// <summary>A new reading is due at this clock time.</summary>
    public bool Due(double now) => Watching && now >= _nextSample;

    /// <summary>Takes one reading; once the ship has settled the watch stops with its verdict.</summary>
    public DivuvoShipHoldVerdict Read(double now, float share)
    {
        if (!Watching)
        {
            return DivuvoShipHoldVerdict.Waiting;
        }

        _nextSample = now + SampleEvery;
        if (float.IsFinite(share) && share > _reference + RiseTolerance)
        {
            _reference = share;
            _calmFrom = now;
        }

        if (now - _calmFrom < CalmSeconds && now - _since < LongestWait)
        {
            return DivuvoShipHoldVerdict.Waiting;
        }

        Stop();
        return float.IsFinite(share) && float.IsFinite(_before) && share > _before + AwashRise ? DivuvoShipHoldVerdict.Awash : DivuvoShipHoldVerdict.Held;
    }

    /// <summary>The share of the finite points lying under the sea at their x; NaN when there are none.</summary>
    public static float UnderSeaShare(ReadOnlySpan<ShipRenderVertex> vertices, Func<float, float> seaAt)
    {
        int counted = 0, under = 0;
        foreach (ref readonly ShipRenderVertex v in vertices)
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            {
                continue;
            }

            counted++;
            under += v.Y < seaAt(v.X) ? 1 : 0;
        }

        return counted > 0 ? under / (float)counted : float.NaN;
    }
}

/// <summary>What the watch made of the ship.</summary>
public enum DivuvoShipHoldVerdict
{
    Waiting,
    Held,
    Awash,
}
