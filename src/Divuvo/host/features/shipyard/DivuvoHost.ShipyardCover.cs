using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Cover;

namespace Divuvo.Host;

// The yard cover's questions that only the host answers: its node, the loading screen's warm-up and the world
// tools' gestures. The rest it asks of the features beside it.
public sealed partial class DivuvoHost : IDivuvoShipyardCoverHost
{
    internal DivuvoShipyardCoverFlow QaShipyardCover => _features.ShipyardCover;

    /// <summary>The cover is up, or a tap's open waits for it to show: the back key waits for either.</summary>
    internal bool ShipyardCoverHoldsBack => _features.ShipyardCover.Up || _features.ShipyardCover.Asked;

    /// <summary>The ship at sea is the player's yard ship and the yard is shut.</summary>
    internal bool ShipyardShipAtSea() =>
        !_features.ShipyardFlow.Open && AnalyticsLoadedShipId == DivuvoShipyard.PlayerShipId && _state == AppState.Running && _session is not null;

    Transform IDivuvoShipyardCoverHost.CoverParent => Transform;

    bool IDivuvoShipyardCoverHost.CoverLoadingScreenWarming => _loadingScreenWarmup;

    void IDivuvoShipyardCoverHost.CoverCancelGestures() => _worldToolInput?.CancelAllInputGestures();
}
