/*
 * Holds the sizes, positions and materials from which SteamerFamily builds a ship: Draw makes the
 * hull and fittings, Electrics places the powered parts and Rigging strings the wires.
 */
namespace ShipBaker;

/// <summary>The parameters of a powered steel ship of the steamer family (liners, freighters).</summary>
public sealed record SteamerSpec
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required HullSpec Hull { get; init; }
    public int[] Decks { get; init; } = [];
    public int[] Bulkheads { get; init; } = [];
    public int BulkheadTop { get; init; }
    /// <summary>
    /// A negative row, like the default, means no cabins; otherwise they are stowed from here up to
    /// Height.
    /// </summary>
    public int CabinFrom { get; init; } = -1;
    public int[] PortholeRows { get; init; } = [];
    public int PortholeEvery { get; init; } = 4;
    public (int X0, int X1, int Y0, int Storeys, int StoreyHeight, int WindowEvery)[] Houses { get; init; } = [];
    public (int X, int Width, int Y0, int Height, int Rake, bool Smoke)[] Funnels { get; init; } = [];
    /// <summary>
    /// Rigging joins neighbours in array order, so list them along the ship.
    /// </summary>
    public (int X, int Y0, int Y1)[] Masts { get; init; } = [];
    /// <summary>
    /// Boilers and coal are stowed only when X1 exceeds X0, so the default leaves them out.
    /// </summary>
    public (int X0, int X1) BoilerRoom { get; init; }
    public (int X0, int X1) EngineRoom { get; init; }
    /// <summary>
    /// The engine is stowed to two rows below this.
    /// </summary>
    public int MachineryTop { get; init; }
    public (int X0, int X1, int Top, uint Key)[] Holds { get; init; } = [];
    public int BallastRows { get; init; } = 2;
    public (int X, int Y) Bridge { get; init; }
    public int Screws { get; init; } = 1;
    public int Engines { get; init; } = 1;
    public uint EngineKey { get; init; } = Mat.SteamEngine;
    public uint GeneratorKey { get; init; } = Mat.SteamDynamo;
    public int Generators { get; init; } = 1;
    public (int X0, int X1, int Y, int Every)[] DeckLamps { get; init; } = [];
    public (int X0, int X1, int Y, int Every)[] CabinLamps { get; init; } = [];
    public (int X0, int X1, int Y, int Every)[] Lifeboats { get; init; } = [];
    public (int X0, int X1, int Y0, int Y1)[] Rudder { get; init; } = [];
}
