using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Shipyard.Model;

/// <summary>The sample ships the yard offers, and the first ship of a new player.</summary>
public static class ShipyardSamples
{
    public const string LinerHull = "d:hull?t=liner&len=80&h=1&bow=raked&stern=counter&mat=steel&motor=2&bulk=6";
    public const string TugHull = "d:hull?t=tug&len=30&h=1&bow=plumb&stern=cruiser&mat=steel&motor=2&bulk=3";

    /// <summary>When set, a new player's first ship is the painted liner (for tests that want a full ship).</summary>
    public static bool StartWithLiner;

    public static void PaintedLiner(ShipyardGrid grid, string name) =>
        Design(grid, name, LinerHull, [("d:tier?len=24&decks=2&front=round&back=slope&look=cruise", 0.45f), ("d:funnel?w=5&h=10&rake=12&color=buff", 0.5f)]);

    public static void PaintedTug(ShipyardGrid grid, string name)
    {
        if (ShipyardDrawn.Sprite(TugHull) is null)
        {
            PaintedLiner(grid, name);
            return;
        }

        Design(grid, name, TugHull, [("d:tier?len=12&decks=1&front=square&back=square&look=wood", 0.45f)]);
    }

    /// <summary>The liner with a gash cut through its side below the water: the design is detached, so the cut
    /// stays, and the ship floods.</summary>
    public static void PaintedGash(ShipyardGrid grid, string name)
    {
        PaintedLiner(grid, name);
        int keel = ShipyardDesigns.KeelRow(grid);
        grid.Bounds(out int c0, out _, out int c1, out _);
        int mid = (c0 + c1) / 2;
        for (int c = mid - 3; c <= mid + 3; c++)
        {
            grid.SetCell(c, keel - 1, ShipyardMat.None, 0, 0);
            grid.SetCell(c, keel, ShipyardMat.None, 0, 0);
        }

        grid.Design!.Detached = true;
    }

    /// <summary>The liner with a hull of ballast: it cannot float.</summary>
    public static void PaintedBrick(ShipyardGrid grid, string name)
    {
        PaintedLiner(grid, name);
        int hull = grid.PartKey("hull");
        for (int i = 0; i < grid.Count; i++)
        {
            if (grid.Mat[i] != 0 && grid.Part[i] == hull)
            {
                grid.Mat[i] = (byte)ShipyardMat.Ballast;
            }
        }

        grid.Design!.Detached = true;
    }

    /// <summary>A new player's first ship: a bare drawn hull of the first hull type with an automatic name.</summary>
    /// <summary>A new player's first ship for shelf place <paramref name="place"/>: the bare first hull named by its
    /// type and place (so a change of hull type renames it along), or the painted liner called
    /// <paramref name="linerName"/> when the liner is the first ship.</summary>
    public static void StartShip(ShipyardGrid grid, string linerName, int place) =>
        StartShip(grid, StartWithLiner ? linerName : ShipyardNames.Auto(ShipyardDrawn.Types[0].Key, Math.Max(1, place)));

    public static void StartShip(ShipyardGrid grid, string name)
    {
        if (StartWithLiner)
        {
            PaintedLiner(grid, name);
            return;
        }

        grid.Clear();
        grid.Name = string.IsNullOrWhiteSpace(name) ? ShipyardNames.Auto(ShipyardDrawn.Types[0].Key, 1) : ShipyardNames.Clean(name);
        grid.Design = ShipyardDesigns.NewDesign(StartHullId!, 3, grid.Width);
        ShipyardDesigns.Build(grid);
    }

    /// <summary>The drawn hull a new player's first ship stands on; null when the first ship is the painted liner.</summary>
    public static string? StartHullId => StartWithLiner ? null : ShipyardDrawn.HullId(ShipyardDrawn.NewHull(ShipyardDrawn.Types[0].Key, 60));

    private static void Design(ShipyardGrid grid, string name, string hullId, (string Id, float At)[] parts)
    {
        grid.Clear();
        grid.Name = ShipyardNames.Clean(name);
        var d = ShipyardDesigns.NewDesign(hullId, 3, grid.Width);
        d.Gift = true;
        grid.Design = d;
        ShipyardDesigns.Place(d, parts);
        ShipyardDesigns.Build(grid);
    }
}
