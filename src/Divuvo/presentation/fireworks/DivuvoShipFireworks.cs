using System.Globalization;
using System.Numerics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Turns the firework charges a fireworks ship sets off into rockets: new charges are collected from the
/// snapshot's explosion stream into a ring of 32, and at most one rocket a frame rises from the oldest charge
/// that is still fresh, in view and above the water; stale, far or drowned charges are dropped.
/// </summary>
public sealed class DivuvoShipFireworks
{
    public const double ShipFireworksPendingSeconds = 3;
    public const int ShipFireworksQueueCapacity = 32;
    public const float ShipFireworksAboveWater = 0.3f;
    public const float ShipFireworksViewMargin = 0.1f;

    private readonly DivuvoShipFireworkCharge[] _queue = new DivuvoShipFireworkCharge[ShipFireworksQueueCapacity];
    private int _queueStart;
    private float _lastSeed;
    private bool _haveLast;
    private double _lastLaunchClock = double.NaN;

    public int QueueCount { get; private set; }
    public long Charges { get; private set; }
    public long Dropped { get; private set; }
    public long Launched { get; private set; }
    public double ShortestGap { get; private set; } = double.PositiveInfinity;

    /// <summary>Whether a catalogue ship carries fireworks: its id holds the word "fireworks" in any letter case.</summary>
    public static bool ShipHasFireworks(string? shipId) =>
        (shipId ?? "").ToLowerInvariant().Contains("fireworks", StringComparison.Ordinal);

    /// <summary>The show of a ship with fireworks (none for the others): the worlds' show, one rocket a volley, volleys
    /// 0.35 s apart and at most ten in the sky.</summary>
    public static Divuvo.World.DivuvoWorldFireworkShow? ShipFireworksOf(string? shipId) =>
        ShipHasFireworks(shipId) ? new Divuvo.World.DivuvoWorldFireworkShow { RocketsPerVolley = 1, VolleyGap = 0.35f, MaxVolleys = 10 } : null;

    public DivuvoShipFireworkCharge QueuedAt(int i) => _queue[(_queueStart + i) % ShipFireworksQueueCapacity];

    /// <summary>Forgets everything of the last session.</summary>
    public void Reset()
    {
        _queueStart = 0;
        QueueCount = 0;
        _haveLast = false;
        _lastLaunchClock = double.NaN;
        Charges = Dropped = Launched = 0;
        ShortestGap = double.PositiveInfinity;
    }

    /// <summary>Moves the queued charges with the world when its origin shifted by <paramref name="shift"/> metres.</summary>
    public void Rebase(float shift)
    {
        if (shift == 0f || !float.IsFinite(shift))
        {
            return;
        }
        for (int i = 0; i < QueueCount; i++)
        {
            ref DivuvoShipFireworkCharge c = ref _queue[(_queueStart + i) % ShipFireworksQueueCapacity];
            c = c with { At = c.At + new Vector2(shift, 0f) };
        }
    }

    /// <summary>Collects the charges among the explosions this snapshot added since the newest one already seen.</summary>
    public void GatherShipFireworkCharges(ReadOnlySpan<ExplosionRenderSpec> explosions, double clock)
    {
        int n = explosions.Length;
        if (n < 1)
        {
            return;
        }
        int start = 0;
        if (_haveLast)
        {
            for (int i = n - 1; i >= 0; i--)
            {
                if (explosions[i].VariantSeed == _lastSeed)
                {
                    if (i == n - 1)
                    {
                        return;
                    }
                    start = i + 1;
                    break;
                }
            }
        }
        for (int i = start; i < n; i++)
        {
            ref readonly ExplosionRenderSpec e = ref explosions[i];
            if (e.BlastStyle != 0 || e.ShipId != 0)
            {
                continue;
            }
            Charges++;
            if (QueueCount == ShipFireworksQueueCapacity)
            {
                _queueStart = (_queueStart + 1) % ShipFireworksQueueCapacity;
                QueueCount--;
                Dropped++;
            }
            _queue[(_queueStart + QueueCount) % ShipFireworksQueueCapacity] = new DivuvoShipFireworkCharge(new Vector2(e.CenterX, e.CenterY), clock);
            QueueCount++;
        }
        _lastSeed = explosions[n - 1].VariantSeed;
        _haveLast = true;
    }

    /// <summary>
    /// Launches at most one rocket from the oldest launchable charge. <paramref name="view"/> is the visible world
    /// (left, bottom, width, height); a charge waits while the launcher is not ready.
    /// </summary>
    public void LaunchShipFireworks(double clock, Vector4 view, DivuvoShipWakeSea? seaAt, IDivuvoFireworksLauncher launcher)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        while (QueueCount > 0)
        {
            DivuvoShipFireworkCharge charge = _queue[_queueStart];
            float sea = seaAt is not null && seaAt(charge.At.X, out float y) ? y : 0f;
            float margin = ShipFireworksViewMargin * view.Z;
            bool launchable = clock - charge.Clock <= ShipFireworksPendingSeconds
                && charge.At.X >= view.X - margin && charge.At.X <= view.X + view.Z + margin
                && charge.At.Y <= view.Y + view.W
                && charge.At.Y >= sea + ShipFireworksAboveWater;
            if (!launchable)
            {
                Dequeue();
                Dropped++;
                continue;
            }
            if (launcher.CanLaunch(clock) && launcher.Launch(clock, charge.At))
            {
                Dequeue();
                Launched++;
                if (double.IsFinite(_lastLaunchClock))
                {
                    ShortestGap = Math.Min(ShortestGap, clock - _lastLaunchClock);
                }
                _lastLaunchClock = clock;
                Divuvo.Engine.Logging.Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "DIVUVO_MVP_SHIP_FIREWORKS rocket={0} from={1:0.0},{2:0.0} charges={3} dropped={4} t={5:0.0}",
                    Launched, charge.At.X, charge.At.Y, Charges, Dropped, clock));
            }
            return;
        }
    }

    private void Dequeue()
    {
        _queueStart = (_queueStart + 1) % ShipFireworksQueueCapacity;
        QueueCount--;
    }
}
