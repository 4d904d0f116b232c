namespace Divuvo.Hud.Panels;

/// <summary>What the ship control panel shows, filled by the host every refresh while the panel is open.
/// <see cref="Revision"/> moves only when something visible changed; 0 means unversioned (never skipped).
/// <see cref="Systems"/> may be longer than used: only its first <see cref="SystemCount"/> entries count (with
/// revision 0 and no count, all of them). <see cref="LightsManualOverride"/>: a lamp was switched by hand, so no
/// lights mode is current.</summary>
public readonly record struct DivuvoHudShipControlState(
    ulong Revision,
    bool ControlsAvailable,
    bool TelegraphAvailable,
    string VesselName,
    uint SelectedShipId,
    float HorizontalSpeedKnots,
    bool SpeedUnavailable,
    string TelegraphUnavailableReason,
    bool HasNextShip,
    int TelegraphStep,
    bool LightsAvailable,
    bool LightsManualOverride,
    DivuvoHudShipLightsMode LightsMode,
    DivuvoHudShipSystemState[]? Systems,
    int SystemCount);
