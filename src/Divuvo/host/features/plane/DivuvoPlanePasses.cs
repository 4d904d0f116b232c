using Divuvo.Engine.Graphics;
using Divuvo.Helicopter;

namespace Divuvo.Host;

/// <summary>Plane mode's drawings through the helicopter view, answered by whoever owns each: the plane mode for its
/// game, the looks for the view, the light and the engines' and char's glows, the flocks for the birds and the sky
/// events for their soot and lights. The features are read on each call.</summary>
internal sealed class DivuvoPlanePasses(DivuvoFeatureSet features) : IDivuvoPlanePasses
{
    public bool PlaneGame => features.PlaneMode.Game;

    public DivuvoHelicopterView? PassView => features.PlaneLooks.PassView;

    public Material? LightSource => features.PlaneLooks.LightSource;

    public bool PlaneFlockHasDrawing => features.PlaneFlocks.PlaneFlockHasDrawing;

    public void DrawSkyEventSoot(DivuvoHelicopterView view) => features.PlaneSkyEvents.DrawSkyEventSoot(view);

    public void DrawPlaneNationsSoft(DivuvoHelicopterView view) => features.PlaneLooks.DrawPlaneNationsSoft(view);

    public void DrawPlaneBirds(DivuvoHelicopterView view) => features.PlaneFlocks.Drawing.DrawPlaneBirds(view);

    public void DrawPlaneCharGlow(DivuvoHelicopterView view) => features.PlaneLooks.DrawPlaneCharGlow(view);

    public void DrawPlaneNationsGlow(DivuvoHelicopterView view) => features.PlaneLooks.DrawPlaneNationsGlow(view);

    public void DrawSkyEventGlow(DivuvoHelicopterView view) => features.PlaneSkyEvents.DrawSkyEventGlow(view);
}
