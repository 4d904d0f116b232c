namespace PelwickNative.Definition;

/// <summary>A parsed ship definition: the structural grid with its palette of material colour keys,
/// the electrical elements, the ropes and the metadata. Immutable once read.</summary>
/// <remarks>Cells are stored row by row from the bottom row (y = 0) upwards.</remarks>
public sealed class ShipDefinition
{
    /// <summary>Palette index of an empty cell.</summary>
    public const ushort EmptyCell = 0xFFFF;

    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>Edge length of one cell, in metres.</summary>
    public required float CellSize { get; init; }
    /// <summary>Structural colour keys (0xRRGGBB) that the cells index.</summary>
    public required uint[] Palette { get; init; }
    /// <summary>Width × height palette indices; <see cref="EmptyCell"/> where there is no structure.</summary>
    public required ushort[] Cells { get; init; }
    public required ShipElectricalElement[] Electrical { get; init; }
    public required ShipRope[] Ropes { get; init; }
    public required ShipDefinitionMeta Meta { get; init; }

    public ushort CellAt(int x, int y) => Cells[y * Width + x];
    public bool IsFilled(int x, int y) =>
        (uint)x < (uint)Width && (uint)y < (uint)Height && Cells[y * Width + x] != EmptyCell;
}

/// <summary>One element of the electrical layer, sitting on a structural cell.</summary>
public readonly record struct ShipElectricalElement(ushort X, ushort Y, uint ColourKey, ShipElectricalFlags Flags, ushort Group);

[Flags]
public enum ShipElectricalFlags : ushort
{
    None = 0,
    /// <summary>For a telegraph: the ship's primary engine telegraph.</summary>
    Primary = 1,
    /// <summary>For a switch: closed when the ship is launched.</summary>
    StartsOn = 2,
    /// <summary>For an engine: thrust towards −x.</summary>
    Reversed = 4,
    /// <summary>For a switch: a bulkhead breaker, which holds its group's doors shut. A ship has at most
    /// <see cref="ShipDefinitionLimits.MaxBreakers"/>; their controls carry the breaker instance ids.</summary>
    Breaker = 8,
}

/// <summary>A rope between two structural cells, made of the given structural material.</summary>
public readonly record struct ShipRope(ushort X0, ushort Y0, ushort X1, ushort Y1, uint ColourKey);

/// <summary>The free-form metadata chunk.</summary>
public sealed record ShipDefinitionMeta(string Id, string Name, string? Author = null, int? Year = null, string? Kind = null, float? DraughtHint = null);
