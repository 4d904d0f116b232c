using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Hud.Tools;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Plane.Tools;

/// <summary>
/// Keeps the HUD's tools in step with plane mode: while the plane game runs the tools page shows the plane's short
/// tool order (with the plane's own tools after it) and the quick slots hold their plane pair (the thunderbolt near,
/// the plane tool of the remote configuration far); back at sea both return to the ship's.
/// </summary>
internal sealed class DivuvoPlaneToolsDock
{
    /// <summary>Brings the tool order and the quick dock's profile to the mode; true when the order changed, so the
    /// tools page is built again.</summary>
    public bool Sync(bool plane, DivuvoQuickDock? dock)
    {
        if (DivuvoToolCatalog.PlaneOrderActive == plane && (dock is null || dock.PlaneProfile == plane))
        {
            return false;
        }

        bool changed = DivuvoToolCatalog.PlaneOrderActive != plane;
        DivuvoToolCatalog.PlaneOrderActive = plane;
        string tools = "none";
        if (dock is not null)
        {
            dock.UsePlaneProfile(plane);
            dock.Resolve(out int near, out int far);
            tools = DivuvoToolCatalog.Name((DivuvoToolSelection)far) + "," + DivuvoToolCatalog.Name((DivuvoToolSelection)near);
        }

        Log.Info("DIVUVO_MVP_PLANE_HUD tools=" + (plane ? "plane" : "sea") + " count="
            + DivuvoToolCatalog.PlayerCatalogCount.ToString(CultureInfo.InvariantCulture) + " dock=" + tools);
        return changed;
    }
}
