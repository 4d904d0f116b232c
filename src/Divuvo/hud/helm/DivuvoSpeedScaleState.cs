namespace Divuvo.Hud.Helm;

/// <summary>What the host tells the speed scale every frame: the ship's speed (knots, never negative) and way, the
/// scale's top, whether the helm may be used, the engine order −5..5 its telegraph requests, and what its end marks show.</summary>
public readonly record struct DivuvoSpeedScaleState(
    bool Shown,
    bool SpeedUnavailable,
    bool HelmPanelEmpty,
    float SpeedKnots,
    int MotionDirection,
    float TopKnots,
    bool CanInteract,
    int HelmOrder,
    bool HelmOrderReady,
    DivuvoSpeedScaleEnds Ends = DivuvoSpeedScaleEnds.Boats);
