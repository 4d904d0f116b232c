using Divuvo.Catalogue;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard;

/// <summary>A ship the yard built: its catalogue entry, definition bytes, what went into it, the estimate it was
/// built with and its exterior (none until the worker has painted it).</summary>
public sealed class ShipyardBuilt
{
    public required DivuvoShipCatalogEntry Entry { get; init; }
    public required byte[] Definition { get; init; }
    public required ShipyardBuildResult Result { get; init; }
    public required ShipyardEstimate Estimate { get; init; }
    public required int Build { get; init; }
    public DivuvoPngFileTexture? Exterior { get; internal set; }

    /// <summary>The estimate's upright draught, metres from the keel's underside.</summary>
    public double DraftMetres => Estimate.DraftMetres;
}
