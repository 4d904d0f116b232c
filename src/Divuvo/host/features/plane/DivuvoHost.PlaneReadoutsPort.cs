using System.Numerics;
using Divuvo.Plane;

namespace Divuvo.Host;

// Read-outs of the plane's entry, its trail, its camera's framing of the wreck and the storm's floor, for tests and
// checks; each only reads its owner and gives a fixed answer outside plane mode or without its data.
public sealed partial class DivuvoHost
{
    /// <summary>The entry's zoom of the view (1 once it has opened).</summary>
    internal float QaPlaneEntryZoom => _features.PlaneMode.Camera.Feel.PlaneEntryZoom;

    /// <summary>The weight of the cloud bank the plane breaks out of at its entry, 0..1.</summary>
    internal float QaPlaneEntryMist => _features.PlaneMode.Camera.Feel.PlaneEntryBank;

    /// <summary>The camera's eased lead share ahead of the plane.</summary>
    internal float QaPlaneLeadShare => _features.PlaneMode.Camera.LeadShare;

    /// <summary>Cloud puffs the plane's sky drew over the view in the last frame; −1 without its layer.</summary>
    internal int QaPlaneSkyFore => _features.PlaneCloudDecks.DrawsClouds ? _features.PlaneCloudDecks.PuffsLastFrame : -1;

    /// <summary>Nodes of the plane's trail; −1 without a trail.</summary>
    internal int QaPlaneTrailNodes => _features.PlaneContrails.Trail is { } trail ? trail.Nodes : -1;

    /// <summary>Vertices of the plane's trail drawn last time; −1 without a trail.</summary>
    internal int QaPlaneTrailVertices => _features.PlaneContrails.Trail is { } trail ? trail.DrawnVertices : -1;

    /// <summary>The storm's floor under the plane, m (0 when none).</summary>
    internal float QaPlaneStormFloor => _features.PlanePad.StormFloor.Floor;

    /// <summary>The storm has raised the sea.</summary>
    internal bool QaPlaneStormSeaUp => _features.PlanePad.StormFloor.SeaUp;

    /// <summary>The highest sea under the plane, m (−1 before the first sample).</summary>
    internal float QaPlaneStormSeaCrest => _features.PlanePad.StormFloor.Crest;

    /// <summary>The sea's crest before the storm raised it, m.</summary>
    internal float QaPlaneStormSeaCrestCalm => _features.PlanePad.StormFloor.CrestCalm;

    /// <summary>The wreck camera's highest pan speed after its first two seconds, m/s.</summary>
    internal float QaPlaneWreckPanMax => _features.PlaneMode.Camera.Wreck.PanMax;

    /// <summary>Seconds the camera has framed the wreck.</summary>
    internal float QaPlaneWreckFrameAt => _features.PlaneMode.Camera.Wreck.At;

    /// <summary>The wreck framing in one line.</summary>
    internal string QaPlaneWreckFrame => _features.PlaneMode.Camera.Wreck.Report();

    /// <summary>The plane's drawn points in the sea's band (3 m under to 12 m over it) that the view holds; 0 without a
    /// camera, points or plane mode.</summary>
    internal int QaPlaneWreckPointsInFrame => PlaneWreckInView() is { } seen ? seen.Inside : 0;

    /// <summary>The share of the plane's drawn points in the sea's band that the view holds; −1 when none lie in the
    /// band or something to count with is missing.</summary>
    internal float QaPlaneWreckFrameShare => PlaneWreckInView() is { Band: > 0 } seen ? (float)seen.Inside / seen.Band : -1f;

    private (int Inside, int Band)? PlaneWreckInView()
    {
        if (!_features.PlaneMode.Game || !_cameraController.TryGetVisibleWorld(out Divuvo.Framing.DivuvoVisibleWorldRect view))
        {
            return null;
        }

        ReadOnlySpan<Vector3> points = _features.PlaneNeighbours.DrawnPlanePoints;
        return points.IsEmpty ? null
            : DivuvoPlaneWreckSubject.InView(points, TryGetOceanSurfaceY, view.CenterX, view.CenterY, view.Width, view.Height);
    }
}
