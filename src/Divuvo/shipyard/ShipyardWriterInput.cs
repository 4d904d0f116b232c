namespace Divuvo.Shipyard;

/// <summary>What a ship definition is written from: the grid (row by row from the bottom row
/// upwards, palette indices or <see cref="ShipyardWriter.EmptyCell"/>), its palette of structural
/// colour keys, the electrical layer, the ropes and the metadata.</summary>
public sealed class ShipyardWriterInput
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>Edge length of one cell, in metres.</summary>
    public required float CellSize { get; init; }
    public required IReadOnlyList<uint> Palette { get; init; }
    public required IReadOnlyList<ushort> Cells { get; init; }
    public IReadOnlyList<ShipyardWriterElement> Electrical { get; init; } = [];
    public IReadOnlyList<ShipyardWriterRope> Ropes { get; init; } = [];
    public required string Id { get; init; }
    public required string Name { get; init; }
    public string? Author { get; init; }
    public int? Year { get; init; }
    public string? Kind { get; init; }
    /// <summary>Expected draught in metres, a hint for placing the ship on the water.</summary>
    public float? DraughtHint { get; init; }
}
