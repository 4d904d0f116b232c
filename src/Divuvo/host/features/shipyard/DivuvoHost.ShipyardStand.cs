using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Stand;

namespace Divuvo.Host;

// The sea stand's questions, answered from the host's state.
public sealed partial class DivuvoHost : IDivuvoShipyardStandHost
{
    internal DivuvoShipyardStand? QaShipyardStand => _features.ShipyardSeaStand.Stand;

    Transform IDivuvoShipyardStandHost.StandParent => Transform;

    bool IDivuvoShipyardStandHost.StandWanted =>
        !_features.ShipyardFlow.Open && AnalyticsLoadedShipId == DivuvoShipyard.PlayerShipId && _state == AppState.Running && _session is not null
        && !IsHudBlockingWorldInput && ShipyardSwitchOn;

    long IDivuvoShipyardStandHost.StandLoadMark => (long)(_session?.SessionId ?? 0);

    int IDivuvoShipyardStandHost.StandPlacement => _features.ShipyardFlow.StandPlacement;

    bool IDivuvoShipyardStandHost.StandTopClear => HelicopterTakesCamera(out _);

    float IDivuvoShipyardStandHost.StandScaleRight => TemplateHud?.SpeedScale?.ScreenRight ?? float.NaN;

    int IDivuvoShipyardStandHost.StandSeaPlace => _features.ShipyardFlow.SeaPlace;

    float IDivuvoShipyardStandHost.RecordShelfSunk(int place, float seconds) => _features.Shipyard.Shelf.RecordSunk(place, seconds);

    void IDivuvoShipyardStandHost.StandAgain() => ReferenceRestart();

    void IDivuvoShipyardStandHost.StandToYard() => _features.ShipyardFlow.BackFromSea("stand");

    void IDivuvoShipyardStandHost.StandLog(string eventType, string detail) => LogAndroidRuntimeEvent(eventType, detail);
}
