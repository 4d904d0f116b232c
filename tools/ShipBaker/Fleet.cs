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

    public static void Generate(string repoRoot)
    {
        string ships = Path.Combine(repoRoot, "content", "ships");
        if (Directory.Exists(ships)) { Directory.Delete(ships, recursive: true); }
        int order = 0;
        foreach ((DesignMeta meta, ShipCanvas canvas) in All())
        {
            meta.MenuOrder = ++order;
            SourceDesign.Save(Path.Combine(ships, meta.Id), meta, canvas);
        }
    }
}
