using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Shipyard.Model;

/// <summary>The propulsion a ship is built with: its engine, the generator that goes with it and the electrical
/// keys of both, from the simulation's electrical table.</summary>
public sealed record ShipyardDrive(string Kind, uint Engine, uint Generator, int Screws, float Horsepower)
{
    public const uint Telegraph = 0x2060FF;
    public const uint Screw = 0x8040A0;
    public const uint Switch = 0x40A0FF;
    public const uint DeckLamp = 0xFFE080;
    /// <summary>A bulkhead breaker: a switch hidden from the player's panel that holds its group's doors shut.</summary>
    public const uint Breaker = 0x6E7E8E;
    public const uint Door = 0xC0C040;
    /// <summary>A ship carries at most this many breakers; further bulkheads share them.</summary>
    public const int MaxBreakers = 8;
    /// <summary>The circuit group of the first bulkhead's door and breaker; the lamp and the drive use groups below.</summary>
    public const ushort FirstBulkheadGroup = 3;

    public static readonly ShipyardDrive Outboard = new("outboard", 0xC080F0, 0xC83C28, 1, 5.4f);
    public static readonly ShipyardDrive Diesel = new("diesel", 0xB060E0, 0xFF6010, 2, 241f);
    public static readonly ShipyardDrive Steam = new("steam", 0xA040C0, 0xFF2010, 2, 1609f);

    /// <summary>The drive of a propulsion kind, trimmed and lower case; none for an unknown one.</summary>
    public static ShipyardDrive? Of(string? kind) => kind?.Trim().ToLowerInvariant() switch
    {
        "outboard" => Outboard,
        "diesel" => Diesel,
        "steam" => Steam,
        _ => null,
    };

    /// <summary>The hull style's stern declares a propulsion the drive table knows.</summary>
    public static bool Sails(string? style) => Of(ShipyardArt.HullPiece(style, "hull_stern")?.propulsion) is not null;

    /// <summary>The drive a grid is built with: its hull's, else by size (small boats an outboard, big hulls
    /// steam, the rest diesel).</summary>
    public static ShipyardDrive For(ShipyardGrid grid)
    {
        if (grid.Design is { } d && Of(ShipyardArt.HullPiece(d.Hull, "hull_stern")?.propulsion) is { } drive)
        {
            return drive;
        }

        grid.Bounds(out int c0, out _, out int c1, out _);
        int len = c1 - c0 + 1;
        return len <= 8 ? Outboard : len >= 40 ? Steam : Diesel;
    }
}
