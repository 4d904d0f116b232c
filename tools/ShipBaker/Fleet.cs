namespace ShipBaker;

/// <summary>The fleet that ships with the game, in menu order. <see cref="Generate"/> writes each
/// design's source files; the baker reads only those files.</summary>
public static class Fleet
{
    public static IEnumerable<(DesignMeta Meta, ShipCanvas Canvas)> All()
    {
        yield return SailingShips.Galleon();
        yield return SmallCraft.Skiff();
        yield return SailingShips.VikingLongship();
        yield return SmallCraft.SarLifeboat();
        yield return SmallCraft.ShrimpBoat();
        yield return SailingShips.GrandBanksSchooner();
        yield return SailingShips.ChineseJunk();
        yield return SmallCraft.HouseBarge();
        yield return SmallCraft.HarbourTug();
        yield return SailingShips.PirateFrigate();
        yield return SmallCraft.PaddleSteamer();
        yield return SmallCraft.FireworksBarge();
        yield return Liners.TrampSteamer();
        yield return Liners.ContainerFeeder();
        yield return Liners.Britannic();
        yield return Liners.Titanic();
    }

    /// <summary>Writes every design drawn here into the folder, each ballasted so that it floats
    /// upright at its design draught, which becomes its draught hint. Designs in the folder that
    /// are not drawn here (drawn by hand) are left alone.</summary>
    public static void Generate(string shipsFolder, MaterialBook book)
    {
        int order = 0;
        foreach ((DesignMeta meta, ShipCanvas canvas) in All())
        {
            meta.MenuOrder = ++order;
            uint ballast = canvas.Cells.Contains(Mat.Stone) ? Mat.Stone : Mat.IronBallast;
            double draught = Hydrostatics.BallastTo(canvas, meta.CellSize, book, meta.DraughtHint, ballast);
            if (double.IsNaN(draught))
            {
                throw new InvalidOperationException(meta.Id + " cannot float");
            }
            meta.DraughtHint = (float)Math.Round(draught, 2);
            string folder = Path.Combine(shipsFolder, meta.Id);
            if (Directory.Exists(folder)) { Directory.Delete(folder, recursive: true); }
            SourceDesign.Save(folder, meta, canvas);
        }
    }
}
