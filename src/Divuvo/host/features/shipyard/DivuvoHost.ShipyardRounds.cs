/*
 * Works out each answer from the host's live fields and features and stores nothing, so two reads
 * in one frame can differ if a load is queued between them.
 */
using Divuvo.Features;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Rounds;

namespace Divuvo.Host;

// The yard's test scripts' questions, answered from the host's state.
public sealed partial class DivuvoHost : IDivuvoShipyardRoundsHost
{
    string? IDivuvoShipyardRoundsHost.RoundsLaunchOption(string key) => ReadLaunchOption(key);

    bool IDivuvoShipyardRoundsHost.RoundsSessionRuns => _state == AppState.Running && _session is not null;

    bool IDivuvoShipyardRoundsHost.RoundsLoadingScreenVisible => _loadingScreenVisible;

    double IDivuvoShipyardRoundsHost.RoundsNow => RealTime;

    int IDivuvoShipyardRoundsHost.RoundsFrameCount => App.Time.FrameCount;

    float IDivuvoShipyardRoundsHost.RoundsFrameSeconds => App.Time.UnscaledDeltaTime;

    /// <summary>
    /// True also when no session runs, so it is wider than RoundsShipLoadPending, which leaves out
    /// a frame-sliced load that has no pending attempt or restart.
    /// </summary>
    bool IDivuvoShipyardRoundsHost.RoundsShipOnItsWay =>
        PendingShipLoadAttemptId != 0 || _restartRequested || _frameSlicedShipLoadActive || _state != AppState.Running || _session is null;

    /// <summary>
    /// Compares the loaded ship's id alone; whether the yard is open is not checked here.
    /// </summary>
    bool IDivuvoShipyardRoundsHost.RoundsYardShipAtSea => AnalyticsLoadedShipId == DivuvoShipyard.PlayerShipId;

    bool IDivuvoShipyardRoundsHost.RoundsShipLoadPending => PendingShipLoadAttemptId != 0 || _restartRequested;

    bool IDivuvoShipyardRoundsHost.RoundsDockOpen => _features.ShipDock.IsOpen;

    void IDivuvoShipyardRoundsHost.RoundsCloseDock() => ShipSelectView?.Close();
}
