namespace Divuvo.Hud.Panels;

/// <summary>What the tool strip shows for the selected tool. Radii are world units; a radius range whose maximum
/// lies below its minimum is swapped by the host before it gets here. <see cref="AimApplying"/>: a precision aim is
/// being applied from the detonate key.</summary>
public readonly record struct DivuvoHudToolContextState(
    string ToolLabel,
    string StatusLabel,
    bool ShowRadius,
    float Radius,
    float MinimumRadius,
    float MaximumRadius,
    float RadiusStep,
    bool ShowDetonate,
    int DetonatableCount,
    bool AimApplying = false);
