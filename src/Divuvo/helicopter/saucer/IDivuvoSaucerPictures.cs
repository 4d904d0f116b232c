using System.Numerics;

namespace Divuvo.Helicopter;

/// <summary>
/// The saucer tool's own pictures, which the helicopter's drawing of the saucer asks for at fixed points of its frame:
/// the arrival light under the hatch and the beam before the body, the laser and the burp ring after it. Each only adds
/// light to the view (or, for the beam and the laser, moves the tool's own layer with the bobbing hatch).
/// </summary>
internal interface IDivuvoSaucerPictures
{
    /// <summary>The light cone that falls from the hatch while the saucer comes in.</summary>
    void DrawUfoArrival(DivuvoHelicopterView view, Vector2 hatch, float bodyWidth);

    /// <summary>The beam from the hatch, shifted by the body's bob.</summary>
    void DrawUfoBeam(DivuvoHelicopterView view, Vector2 bob);

    /// <summary>The laser from the hatch, shifted by the body's bob.</summary>
    void DrawUfoLaser(DivuvoHelicopterView view, Vector2 bob);

    /// <summary>The ring the saucer burps out after it has swallowed a ship.</summary>
    void DrawUfoBurp(DivuvoHelicopterView view, Vector2 centre, float bodyWidth);

    /// <summary>The counter of the people the saucer has taken in, a pill over the body's top.</summary>
    void DrawUfoCount(DivuvoHelicopterView view, Vector2 bodyTopMiddle, float bodyHalfWidth, float bodyHeight);

    /// <summary>Takes the people counter off the screen; it comes in again from nothing when next drawn.</summary>
    void HideUfoCount();
}
