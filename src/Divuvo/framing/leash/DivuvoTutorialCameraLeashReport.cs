using System.Numerics;

namespace Divuvo.Framing.Leash;

/// <summary>What one step of the leash did: how much of the ship stays in view per axis and in area, the pull it put on
/// the camera's centre and size, how far past a limit the view may stretch, and whether it pulled at all.</summary>
public readonly record struct DivuvoTutorialCameraLeashReport(
    float CoverageX,
    float CoverageY,
    float CoverageArea,
    Vector2 Correction,
    float SizeCorrection,
    float OvershootViewport,
    bool Bound);
