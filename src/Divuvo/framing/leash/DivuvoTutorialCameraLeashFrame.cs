using System.Numerics;

namespace Divuvo.Framing.Leash;

/// <summary>One step's input to the lesson's camera leash: the ship's box, the camera as it stands, and whether the
/// player holds the screen or has zoomed.</summary>
public readonly record struct DivuvoTutorialCameraLeashFrame(
    Vector2 ShipMin,
    Vector2 ShipMax,
    float NeutralOrthographicSize,
    float Aspect,
    Vector2 Centre,
    float OrthographicSize,
    float DeltaSeconds,
    bool PointerOnScreen,
    bool ZoomOwnedByPlayer,
    float MinOrthographicSize);
