using Divuvo.Meta.Analytics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // Bombs and meters in analytics: like outcomes (one gadget type, one action) are gathered into batches of up to 24
    // kinds and sent as one gadget_event each, once a batch was quiet 10 s or began 60 s ago. A bomb that went off is
    // reported as detonated; the removal the library sends after it is not reported again.

    public const double GadgetBatchQuietSeconds = 10;
    public const double GadgetBatchLongestSeconds = 60;

    private int _analyticsGadgetCount;
    private uint _analyticsPendingExplosionRemovals;

    /// <summary>The outcome presentation's gadget callback: a bomb placed, removed, gone off or defused.</summary>
    internal void AnalyticsOnGadgetOutcome(OutcomeEventKind kind, uint gadget, uint count)
    {
        try
        {
            if (WorldDouseOwnsGadgetEvent(kind))
            {
                // The douse's own bomb; one that went off is followed by its removal, which is not the player's either.
                _analyticsPendingExplosionRemovals += kind == OutcomeEventKind.BombWentOff ? 1u : 0u;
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
                    if (_analyticsPendingExplosionRemovals > 0)
                    {
                        _analyticsPendingExplosionRemovals -= (uint)Math.Min(_analyticsPendingExplosionRemovals, n);
                        return;
                    }

                    action = "removed";
                    break;
                case OutcomeEventKind.BombWentOff:
                    _analyticsPendingExplosionRemovals = (uint)Math.Min(uint.MaxValue, _analyticsPendingExplosionRemovals + n);
                    if (_analyticsShip.Active)
                    {
                        _analyticsShip.Explosions += (int)Math.Min(int.MaxValue, n);
                        _analyticsLoad.Explosions += (int)Math.Min(int.MaxValue, n);
                    }

                    action = "detonated";
                    remote = type is GadgetType.VoidBomb or GadgetType.FoamBomb or GadgetType.TriggerBomb;
                    break;
                case OutcomeEventKind.FuseBombDefused:
                    action = "defused";
                    break;
                default:
                    return;
            }

            AnalyticsAddGadget(type, action, remote, n, AnalyticsNow());
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("gadget_event", exception);
        }
    }

    private void AnalyticsAddGadget(GadgetType gadget, string action, bool remote, long count, double now)
    {
        for (int i = 0; i < _analyticsGadgetCount; i++)
        {
            ref AnalyticsGadgetBatch batch = ref _analyticsGadgets[i];
            if (batch.Gadget == gadget && string.Equals(batch.Action, action, StringComparison.Ordinal))
            {
                batch.Count += count;
                batch.LastAt = now;
                return;
            }
        }

        if (_analyticsGadgetCount == _analyticsGadgets.Length)
        {
            AnalyticsFlushGadgets();
        }

        _analyticsGadgets[_analyticsGadgetCount++] = new AnalyticsGadgetBatch
        {
            Gadget = gadget, Action = action, Remote = remote, Count = count, FirstAt = now, LastAt = now,
        };
    }

    /// <summary>Every frame: all batches go out once any of them was quiet long enough or is old enough.</summary>
    private void AnalyticsFlushGadgetsIfDue(double now)
    {
        for (int i = 0; i < _analyticsGadgetCount; i++)
        {
            AnalyticsGadgetBatch batch = _analyticsGadgets[i];
            if (now - batch.LastAt >= GadgetBatchQuietSeconds || now - batch.FirstAt >= GadgetBatchLongestSeconds)
            {
                AnalyticsFlushGadgets();
                return;
            }
        }
    }

    private void AnalyticsFlushGadgets()
    {
        int count = _analyticsGadgetCount;
        _analyticsGadgetCount = 0;
        for (int i = 0; i < count; i++)
        {
            AnalyticsGadgetBatch batch = _analyticsGadgets[i];
            _analyticsGadgets[i] = default;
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
