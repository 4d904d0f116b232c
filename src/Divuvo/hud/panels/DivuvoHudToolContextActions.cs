namespace Divuvo.Hud.Panels;

/// <summary>The tool strip's commands; any may be empty. The last three hold a precision aim on the detonate key: may
/// it begin now, it began, it ended (true: cancelled).</summary>
public readonly record struct DivuvoHudToolContextActions(Action<float>? SetRadius, Action? Detonate, Action? Close,
    Func<bool>? CanApplyAim = null, Action? BeginAimApply = null, Action<bool>? EndAimApply = null);
