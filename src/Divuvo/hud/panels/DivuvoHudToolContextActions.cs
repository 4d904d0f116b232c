namespace Divuvo.Hud.Panels;

/// <summary>The tool strip's commands; any may be empty.</summary>
public readonly record struct DivuvoHudToolContextActions(Action<float>? SetRadius, Action? Detonate, Action? Close);
