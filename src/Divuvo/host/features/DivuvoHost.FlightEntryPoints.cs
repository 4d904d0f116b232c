using Divuvo.Helicopter;
using Divuvo.Plane;
using Divuvo.Shipyard;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// What the rest of the game asks of the plane, the helicopter, the shipyard and the scenario: each a one-line call
// into its feature in the feature set.
public sealed partial class DivuvoHost
{
    internal DivuvoPlaneFlight PlaneFlight => _features.PlaneFlight;

    internal DivuvoPlaneTools PlaneTools => _features.PlaneTools;

    internal DivuvoPlaneDamage PlaneDamage => _features.PlaneDamage;

    internal DivuvoPlaneSky PlaneSky => _features.PlaneSky;

    internal DivuvoHelicopter Helicopter => _features.Helicopter;

    /// <summary>A helicopter park tool still holds a native gesture of its own: the owned runtime waits for its end.</summary>
    internal bool HelicopterEngineToolOpen => _features.Helicopter.EngineToolOpen;

    /// <summary>The plane's throw still holds native gestures of its own: the owned runtime waits for the plane to fly.</summary>
    internal bool PlaneThrowOpen => _features.PlaneMode.ThrowOpen;

    internal DivuvoPlaneMode PlaneMode => _features.PlaneMode;

    /// <summary>The plane game is on.</summary>
    internal bool PlaneGame => _features.PlaneFlight.Game;

    /// <summary>The HUD shows plane mode (the world panel's plane look, the plane's storm name).</summary>
    internal bool ReferencePlaneHud => PlaneHudOn;

    /// <summary>Plane mode's HUD is up.</summary>
    internal bool PlaneHudOn => _features.PlaneMode.Game;

    /// <summary>Enters plane mode from the HUD's entry button ("icon") or another caller.</summary>
    internal bool EnterPlane(string from) => _features.PlaneMode.Enter(from);

    /// <summary>Back to the ship and world the player came from.</summary>
    internal bool ExitPlane() => _features.PlaneMode.Exit();

    /// <summary>Another plane from the plane list.</summary>
    internal bool PlaneFlyChosen(string planeId, string source) => _features.PlaneMode.FlyChosen(planeId, source);

    /// <summary>The answer to one plane setting staged for the owned runtime.</summary>
    internal Action<RuntimeCommandReceipt> PlaneSettingReceiptHandler(ulong sessionId, SettingId setting) =>
        _features.PlaneFlight.SettingReceiptHandler(sessionId, setting, () => _session?.SessionId,
            receipt => RuntimeWorldReceiptStillOwned(receipt), receipt => DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt));
}
