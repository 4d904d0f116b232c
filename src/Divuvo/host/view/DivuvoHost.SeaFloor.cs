using Divuvo.Presentation;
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
    /// another detail (the detailed floor with the host's detail noise, which the graphics quality keeps for the
    /// detailed tiers); the world's picture goes onto the new ones.</summary>
    internal void RebuildFloorMaterials(DivuvoLandRenderDetail detail)
    {
        if (_worldPresentation is not { } presentation)
        {
            return;
        }
        // Without the noise (no window, or it could not be made) the detailed floor draws as the basic one.
        presentation.RebuildFloorMaterials(detail == DivuvoLandRenderDetail.Detailed && _floorDetailedNoiseTexture is null ? DivuvoLandRenderDetail.Basic : detail,
            _floorDetailedNoiseTexture);
    }
}
