using System.Diagnostics;
using Divuvo.Catalogue;
using Divuvo.Features;
using Divuvo.Meta;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>The ship the performance comparisons are measured against.</summary>
    public const string ReferenceComparatorShipId = Divuvo.Diagnostics.DivuvoPerformanceExperiment.TitanicId;

    /// <summary>The player's own ship built in the shipyard.</summary>
    public const string ShipyardPlayerShipId = "shipyard-player-1";

    internal bool _shipyardUiProbe;
    internal long _shipyardUiFrom;
    internal double _shipyardUiMs;

    internal static bool IsDefaultRuntimeShip(DivuvoShipCatalogEntry entry) =>
        string.Equals(entry.Id, DivuvoShipCatalog.DefaultRuntimeShipId, StringComparison.Ordinal);

    internal static bool IsReferenceComparatorShip(DivuvoShipCatalogEntry entry) =>
        string.Equals(entry.Id, ReferenceComparatorShipId, StringComparison.Ordinal);

    /// <summary>The test for a launch override, keeping the id asked for.</summary>
    internal static Predicate<DivuvoShipCatalogEntry> IsRequestedShip(string requestedId) =>
        entry => string.Equals(entry.Id, requestedId, StringComparison.Ordinal);

    /// <summary>A next round may be offered: nothing is loading or restarting, the world runs and takes input, and
    /// the ship at sea is the player's shipyard ship.</summary>
    internal bool NextRoundReady()
    {
        if (PendingShipLoadAttemptId != 0 || _restartRequested || _frameSlicedShipLoadActive || !_acceptInput
            || _state != AppState.Running || _suspended || _session is null)
        {
            return false;
        }

        return string.Equals(SelectedShipId, ShipyardPlayerShipId, StringComparison.Ordinal);
    }

    /// <summary>The shipyard's UI work starts: its time is measured from now.</summary>
    internal void ShipyardUiStarted()
    {
        _shipyardUiProbe = false;
        _shipyardUiFrom = Stopwatch.GetTimestamp();
    }

    /// <summary>The shipyard's UI work is done: the time since its start, when one was stored.</summary>
    internal void ShipyardUiDone()
    {
        if (_shipyardUiFrom == 0)
        {
            return;
        }

        _shipyardUiMs = Stopwatch.GetElapsedTime(_shipyardUiFrom).TotalMilliseconds;
        _shipyardUiFrom = 0;
    }

    /// <summary>How a shipyard trial ends after its video: watched only when rewarded, with the result's name.</summary>
    internal static (bool Watched, string Reason) ShipyardTrialVideoOutcome(Divuvo.Meta.Ads.DivuvoRewardedAdResult result) =>
        (result == Divuvo.Meta.Ads.DivuvoRewardedAdResult.Rewarded, result.ToString().ToLowerInvariant());
}
