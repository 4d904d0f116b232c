namespace Divuvo.Shipyard.Model;

/// <summary>The definition of a hull piece or part picture, as the shipyard model places, stacks
/// and builds it. Lengths are in pixels of the picture unless named otherwise.</summary>
public sealed class ShipyardArtPart
{
    public string id = "";
    /// <summary>Hull style, "common", "drawn" for drawn parts, the hull id for drawn hulls.</summary>
    public string style = "";
    /// <summary>"hull_mid" for drawn hulls; "house", "lamp", "gun", "name" or the part kind for drawn parts.</summary>
    public string? kind;
    public string name = "";
    public float[]? rect;
    public int w;
    public int h;
    /// <summary>Pixels per engine cell (1 m); 16 for drawn pictures.</summary>
    public float pxPerCell;
    public string material = "";
    public string structure = "";
    public bool lightSkin;
    public string propulsion = "";
    public float keel;
    public float deck;
    public float sternW;
    public float[]? bulkX;
    public float foot;
    public float footL;
    public float footR;
    public float roof;
    public float roofL;
    public float roofR;

    // Art-only fields; never set on drawn pictures.
    public string? file;
    public string? mask;
    public string? sheet;
    public bool mirrored;
    public float deckLine;
    public bool filler;
    public float life;

    public bool IsHull => kind != null && kind.StartsWith("hull_", StringComparison.Ordinal);
}
