namespace Divuvo.Tutorial;

/// <summary>The camera's own record of the player's zoom and of the lesson's leash, which the camera controller keeps.</summary>
internal interface IDivuvoTutorialZoom
{
    /// <summary>How far the player zoomed since the last reset, as a product of zoom steps (below 1 is closer).</summary>
    float PlayerZoomFactorProduct { get; }

    void ResetPlayerZoomFactorProduct();

    /// <summary>Forgets the leash: the lesson took it up or let it go.</summary>
    void ResetTutorialLeash();
}
