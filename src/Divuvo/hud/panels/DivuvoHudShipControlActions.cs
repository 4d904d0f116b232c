namespace Divuvo.Hud.Panels;

/// <summary>The ship control panel's commands; any may be empty.</summary>
public readonly record struct DivuvoHudShipControlActions(
    Action? Close = null,
    Action<int>? SetTelegraphStep = null,
    Action? FrameShip = null,
    Action? SelectNextShip = null,
    Action<DivuvoHudShipLightsMode>? SetLightsMode = null,
    Action<int, float>? SetSystemValue = null);
