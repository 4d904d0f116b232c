namespace Divuvo.Hud.Main;

/// <summary>What the host knows of the selected tool this frame, for the assist strip: its second way, whether the held
/// drag has its area, its radius (world units) with bounds and step, and the placed charges it could fire.</summary>
public readonly record struct ReferenceToolContextInput(
    int SelectedToolId,
    bool AlternateActive,
    bool DragHeldPrepared,
    bool CanSetAlternate,
    bool CanAdjustRadius,
    float Radius,
    float RadiusMinimum,
    float RadiusMaximum,
    float RadiusStep,
    uint RemoteDetonationCount,
    uint AntiMatterDetonationCount,
    bool CanDetonate);
