/*
 * Reads the host's fields and features on each call and stores nothing, so the yard's sounds learn
 * of loads, errors, pauses and time by asking again.
 */
using Divuvo.Features;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Sound;

namespace Divuvo.Host;

// The yard sounds' questions, answered from the host's state.
public sealed partial class DivuvoHost : IDivuvoShipyardSoundHost
{
    internal DivuvoShipyardSounds QaShipyardSounds => _features.ShipyardSounds;

    ulong IDivuvoShipyardSoundHost.SoundLoadAttempt => _features.ShipLoadRequests.AttemptId;

    bool IDivuvoShipyardSoundHost.SoundErrorState => _state == AppState.Error;

    /// <summary>
    /// Wider than the test rounds' check of the same kind: a finished load still counts as on its
    /// way while the loading screen shows or the game is suspended.
    /// </summary>
    bool IDivuvoShipyardSoundHost.SoundShipOnItsWay =>
        PendingShipLoadAttemptId != 0 || _restartRequested || _frameSlicedShipLoadActive || _state != AppState.Running || _session is null
        || _loadingScreenVisible || _suspended;

    bool IDivuvoShipyardSoundHost.SoundPlayerShipAtSea => AnalyticsLoadedShipId == DivuvoShipyard.PlayerShipId;

    bool IDivuvoShipyardSoundHost.SoundYardVisible => _features.ShipyardFlow.Open;

    bool IDivuvoShipyardSoundHost.SoundAppAway => _applicationPauseRequested || _applicationFocusLost;

    double IDivuvoShipyardSoundHost.SoundRealTime => RealTime;

    float IDivuvoShipyardSoundHost.SoundDeltaSeconds => App.Time.UnscaledDeltaTime;
}
