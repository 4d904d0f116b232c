using Divuvo.Engine.Scene;
using Divuvo.Shipyard.Stand;

namespace Divuvo.Host;

// The sea stand's questions that only the host answers: its node, whether the HUD leaves the world its input, the
// restart and the runtime log. The rest it asks of the features beside it.
public sealed partial class DivuvoHost : IDivuvoShipyardStandHost
{
    internal DivuvoShipyardStand? QaShipyardStand => _features.ShipyardSeaStand.Stand;

    Transform IDivuvoShipyardStandHost.StandParent => Transform;

    bool IDivuvoShipyardStandHost.StandWanted => ShipyardShipAtSea() && !IsHudBlockingWorldInput && ShipyardSwitchOn;

    void IDivuvoShipyardStandHost.StandAgain() => ReferenceRestart();

    void IDivuvoShipyardStandHost.StandLog(string eventType, string detail) => LogAndroidRuntimeEvent(eventType, detail);
}
