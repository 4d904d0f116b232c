using Divuvo.Meta.Analytics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>
/// Bombs and meters in analytics: like outcomes (one gadget type, one action) are gathered into batches of up to 24
/// kinds and sent as one gadget_event each, once a batch was quiet 10 s or began 60 s ago. A bomb that went off is
/// reported as detonated; the removal the library sends after it is not reported again.
/// </summary>
internal sealed class DivuvoAnalyticsGadgetObserver
{
    public const double GadgetBatchQuietSeconds = 10;
    public const double GadgetBatchLongestSeconds = 60;

    /// <summary>A run of like gadget outcomes (one gadget type, one action) that goes out as one gadget_event.</summary>
    internal struct GadgetBatch
    {
        public GadgetType Gadget;
        public string Action;
        public bool Remote;
        public long Count;
        public double FirstAt;
        public double LastAt;
    }

    private readonly World.DivuvoDouseFeature _douse;
    private readonly DivuvoAnalyticsClock _clock;
    private readonly DivuvoAnalyticsShipTally _tally;
    private readonly GadgetBatch[] _batches = new GadgetBatch[24];
    private int _count;
    private uint _pendingExplosionRemovals;

    public DivuvoAnalyticsGadgetObserver(DivuvoAnalyticsClock clock, DivuvoAnalyticsShipTally tally,
        World.DivuvoDouseFeature douse)
    {
        _douse = douse;
        _clock = clock;
        _tally = tally;
    }

    /// <summary>The batch pool (its length is the most kinds that wait at once).</summary>
    internal GadgetBatch[] Batches => _batches;

    /// <summary>A new ship loaded: removals still owed by bombs of the last one are forgotten.</summary>
    public void ForgetPendingRemovals() => _pendingExplosionRemovals = 0;

    /// <summary>The outcome presentation's gadget callback: a bomb placed, removed, gone off or defused.</summary>
    public void OnGadgetOutcome(OutcomeEventKind kind, uint gadget, uint count)
    {
        try
        {
            if (_douse.OwnsGadgetEvent(kind))
            {
                // The douse's own bomb; one that went off is followed by its removal, which is not the player's either.
                if (kind == OutcomeEventKind.BombWentOff)
                {
                    _pendingExplosionRemovals = (uint)Math.Min(uint.MaxValue, _pendingExplosionRemovals + (ulong)Math.Max(1u, count));
                }

                return;
            }

            long n = Math.Max(1u, count);
            string action;
            bool remote = false;
            var type = (GadgetType)gadget;
            switch (kind)
            {
                case OutcomeEventKind.GadgetPlaced:
                    action = "placed";
                    break;
                case OutcomeEventKind.GadgetRemoved:
                    if (_pendingExplosionRemovals > 0)
                    {
                        _pendingExplosionRemovals -= (uint)Math.Min(_pendingExplosionRemovals, n);
                        return;
                    }

                    action = "removed";
                    break;
                case OutcomeEventKind.BombWentOff:
                    _pendingExplosionRemovals = (uint)Math.Min(uint.MaxValue, _pendingExplosionRemovals + n);
                    _tally.CountExplosions(n);
                    action = "detonated";
                    remote = type is GadgetType.VoidBomb or GadgetType.FoamBomb or GadgetType.TriggerBomb;
                    break;
                case OutcomeEventKind.FuseBombDefused:
                    action = "defused";
                    break;
                default:
                    return;
            }

            Add(type, action, remote, n, _clock.Now);
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("gadget_event", exception);
        }
    }

    private void Add(GadgetType gadget, string action, bool remote, long count, double now)
    {
        for (int i = 0; i < _count; i++)
        {
            ref GadgetBatch batch = ref _batches[i];
            if (batch.Gadget == gadget && string.Equals(batch.Action, action, StringComparison.Ordinal))
            {
                batch.Count += count;
                batch.LastAt = now;
                return;
            }
        }

        if (_count == _batches.Length)
        {
            Flush();
        }

        _batches[_count++] = new GadgetBatch
        {
            Gadget = gadget, Action = action, Remote = remote, Count = count, FirstAt = now, LastAt = now,
        };
    }

    /// <summary>Every frame: all batches go out once any of them was quiet long enough or is old enough.</summary>
    public void FlushIfDue(double now)
    {
        for (int i = 0; i < _count; i++)
        {
            GadgetBatch batch = _batches[i];
            if (now - batch.LastAt >= GadgetBatchQuietSeconds || now - batch.FirstAt >= GadgetBatchLongestSeconds)
            {
                Flush();
                return;
            }
        }
    }

    /// <summary>Sends every batch, one gadget_event each in slot order, and empties the slots.</summary>
    public void Flush()
    {
        int count = _count;
        _count = 0;
        for (int i = 0; i < count; i++)
        {
            GadgetBatch batch = _batches[i];
            _batches[i] = default;
            DivuvoAnalytics.Begin("gadget_event")
                .Set("gadget", GadgetName(batch.Gadget))
                .Set("action", batch.Action)
                .Set("count", batch.Count)
                .Set("remote", batch.Remote)
                .Send();
        }
    }

    internal static string GadgetName(GadgetType gadget) => gadget switch
    {
        GadgetType.VoidBomb => "void_bomb",
        GadgetType.FoamBomb => "foam_bomb",
        GadgetType.ContactBomb => "contact_bomb",
        GadgetType.StressMeter => "stress_meter",
        GadgetType.TriggerBomb => "trigger_bomb",
        GadgetType.FuseBomb => "fuse_bomb",
        _ => "unknown",
    };
}
