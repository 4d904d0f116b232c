using Divuvo.Engine.Graphics;

namespace Divuvo.Helicopter;

/// <summary>
/// Plane mode's drawings through a helicopter view, which the helicopter's drawing runs at their places in its order
/// while the plane game is on: the soot the lightning left on the skin and the engines' haze in the main layer, the
/// birds in the bird layers, then the char at the flames' roots, the engines' glows and the sky events' lights in the
/// glow layer. The helicopter's own view lives only while one flies, so the plane game keeps the view it is drawn
/// through.
/// </summary>
internal interface IDivuvoPlanePasses
{
    /// <summary>Plane mode's game is on.</summary>
    bool PlaneGame { get; }

    /// <summary>The view plane mode is drawn through, made on first use; none in a window-less run or when its
    /// shaders are missing.</summary>
    DivuvoHelicopterView? PassView { get; }

    /// <summary>The plane's own material, whose scene light the view's lit layers copy.</summary>
    Material? LightSource { get; }

    /// <summary>Live birds, falling birds, feathers or bird marks are left to draw.</summary>
    bool PlaneFlockHasDrawing { get; }

    /// <summary>The lightning's soot marks on the skin, as dots in the main layer.</summary>
    void DrawSkyEventSoot(DivuvoHelicopterView view);

    /// <summary>The engines' heat haze and the wing tip's gust flash, in the main layer.</summary>
    void DrawPlaneNationsSoft(DivuvoHelicopterView view);

    /// <summary>The birds, feathers and marks, in the near and far bird layers.</summary>
    void DrawPlaneBirds(DivuvoHelicopterView view);

    /// <summary>The glow of the char at the burning plane's flame roots, in the glow layer.</summary>
    void DrawPlaneCharGlow(DivuvoHelicopterView view);

    /// <summary>The engines' flames, afterburner cones and nozzle glows, in the glow layer.</summary>
    void DrawPlaneNationsGlow(DivuvoHelicopterView view);

    /// <summary>The sky events' lights: corona, glint, flashes, web, star, ball and crescents, in the glow layer.</summary>
    void DrawSkyEventGlow(DivuvoHelicopterView view);
}
