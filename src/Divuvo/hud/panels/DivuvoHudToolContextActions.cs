namespace Divuvo.Hud.Panels;

/// <summary>The tool strip's commands; any may be empty. The aim three hold a precision aim on the detonate key: may
/// it begin now, it began, it ended (true: cancelled). The device three: set the picked device's power (its handle's
/// session id, slot and generation, then the power), the remove key, and the end of device selection when the strip
/// closes. The aim pair turns precision aim on and off; the last switches the tool's second way of working on or off.</summary>
public readonly record struct DivuvoHudToolContextActions(Action<float>? SetRadius, Action? Detonate, Action? Close,
    Func<bool>? CanApplyAim = null, Action? BeginAimApply = null, Action<bool>? EndAimApply = null,
    Action<ulong, uint, uint, float>? SetAttachmentPower = null, Action? Remove = null, Action? CancelRemoveSelection = null,
    Action? StartAim = null, Action? CancelAim = null, Action<bool>? SetAlternate = null);
