/*
 * Holds one design's settings as plain mutable properties with defaults, so a builder names only
 * what differs. Fleet.Generate fills in the menu order and the draught actually reached before
 * saving, and ExteriorPainter takes its scale, waterline and colours from here.
 */
namespace ShipBaker;

/// <summary>The metadata of a source design (ship.json): identity, catalogue profile, the
/// exterior look, the electrical flags and groups, and the ropes.</summary>
public sealed class DesignMeta
{
    public string Id { get; set; } = "";
    public string DisplayName { get; set; } = "";
    public string Author { get; set; } = "Oskavi shipwrights";
    public string ArtCredits { get; set; } = "Oskavi shipwrights";
    public int Year { get; set; }
    public string Kind { get; set; } = "";
    public string Category { get; set; } = "";
    public float CellSize { get; set; } = 0.5f;
    /// <summary>
    /// Metres up from the keel; ExteriorPainter divides it by CellSize to find the waterline row.
    /// </summary>
    public float DraughtHint { get; set; }
    public int MenuOrder { get; set; }
    public string Unlock { get; set; } = "free";
    public int RewardedAds { get; set; }
    public float CameraZoomFactor { get; set; } = 1f;
    public float SpawnOffsetX { get; set; }
    public float SpawnOffsetY { get; set; }
    public float SunkHoldSeconds { get; set; } = 8f;
    public float OutlineSkirtMetres { get; set; } = 0.25f;
    /// <summary>
    /// Must be at least 1, because ExteriorPainter divides by it.
    /// </summary>
    public int PixelsPerCell { get; set; } = 8;
    public DesignLook Look { get; set; } = new();
    public List<DesignCircuit> Circuits { get; set; } = new();
    public List<DesignRopeText> Ropes { get; set; } = new();
}
