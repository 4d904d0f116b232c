using System.Numerics;

namespace Divuvo.Presentation;

/// <summary>One plant picture of the sea plants' atlas: entry i of the catalogue draws plant kind i.</summary>
public sealed class DivuvoUnderwaterPlantSpecies
{
    public int SpeciesIndex { get; set; }

    public string? FrameName { get; set; }

    public string? ArtPath { get; set; }

    public string? ArtPngSha256 { get; set; }

    public string? ArtRgbaSha256 { get; set; }

    /// <summary>Atlas pixels.</summary>
    public int Width { get; set; }

    /// <summary>Atlas pixels.</summary>
    public int Height { get; set; }

    /// <summary>Metres at scale 1.</summary>
    public float WorldWidth { get; set; }

    /// <summary>Metres at scale 1.</summary>
    public float WorldHeight { get; set; }

    /// <summary>Atlas pixel of the picture's left edge.</summary>
    public int AtlasLeft { get; set; }

    /// <summary>Atlas pixel of the picture's bottom edge (rows count up from the bottom).</summary>
    public int AtlasBottom { get; set; }

    public float UvLeft { get; set; }

    public float UvBottom { get; set; }

    public float UvRight { get; set; }

    public float UvTop { get; set; }

    /// <summary>The picture's atlas cell (left, bottom, right, top), its horizontal ends swapped when mirrored.</summary>
    public Vector4 Cell(bool mirrored) =>
        mirrored ? new Vector4(UvRight, UvBottom, UvLeft, UvTop) : new Vector4(UvLeft, UvBottom, UvRight, UvTop);
}
