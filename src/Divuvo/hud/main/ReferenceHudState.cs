namespace Divuvo.Hud.Main;

/// <summary>Everything the main HUD's shell shows, as the host sees it this frame. Speeds are knots; radii world
/// units; <see cref="HelmOrder"/> and <see cref="TelegraphStep"/> run −5 (full astern) to 5 (full ahead).</summary>
public readonly record struct ReferenceHudState(
    ReferenceSessionPhase Phase,
    bool Paused,
    bool CanInteract,
    bool ShipOutsideView,
    string VesselName,
    int TelegraphStep,
    float SpeedKnots,
    bool SpeedUnavailable,
    int MotionDirection,
    float SpeedScaleKnots,
    bool HelmPanelEmpty,
    int HelmOrder,
    bool HelmOrderReady,
    int SelectedToolId,
    ReferenceToolContextState ToolContext,
    ReferenceToolAssistMode ToolAssistMode,
    float WaveDriverRadius,
    float WaveDriverRadiusMinimum,
    float WaveDriverRadiusMaximum,
    bool CanAdjustWaveDriverRadius,
    uint DetonatableTriggerBombCount,
    uint DetonatableFoamBombCount,
    uint DetonatableVoidBombCount);
