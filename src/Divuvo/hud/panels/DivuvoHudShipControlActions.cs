namespace Divuvo.Hud.Panels;

/// <summary>The ship control panel's commands; any may be empty.</summary>
public readonly record struct DivuvoHudShipControlActions(
    Action? Close,
    Action<int>? SetTelegraphStep,
    Action? FrameShip,
    Action<DivuvoHudShipLightsMode>? SetLightsMode,
    Action<int, float>? SetSystemValue = null,
    Action? SelectNextShip = null);
