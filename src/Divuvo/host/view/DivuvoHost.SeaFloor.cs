using Divuvo.Presentation.Wonders;
using Divuvo.Quality;

namespace Divuvo.Host;

// The sea floor's materials follow the graphics quality's land detail: the detailed floor is mottled by the shared
// detail noise, the basic one shows its picture alone. A world's own floor picture is laid on whichever is in force.
public sealed partial class DivuvoHost
{
    internal static DivuvoLandRenderDetail FloorDetailOf(DivuvoGraphicsProfile profile) =>
        profile.LandDetail == DivuvoRenderDetail.Detailed ? DivuvoLandRenderDetail.Detailed : DivuvoLandRenderDetail.Basic;

    /// <summary>Makes the floor's materials again for <paramref name="detail"/> when a presentation exists and draws
    /// another detail; the world's picture goes onto the new ones.</summary>
    internal void RebuildFloorMaterials(DivuvoLandRenderDetail detail) => _worldPresentation?.RebuildFloorMaterials(detail);
}
