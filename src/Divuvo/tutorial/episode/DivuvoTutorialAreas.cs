namespace Divuvo.Tutorial;

/// <summary>The four areas of the galleon on its 132 by 67 reference grid.</summary>
public static class DivuvoTutorialAreas
{
    public const int GridWidth = 132, GridHeight = 67;

    public static readonly DivuvoTutorialShipArea HullBelowWaterline =
        new(DivuvoTutorialArea.HullBelowWaterline, GridWidth, GridHeight, 58, 62, 0f, 1f, true, 0f);

    public static readonly DivuvoTutorialShipArea MainmastRig =
        new(DivuvoTutorialArea.MainmastRig, GridWidth, GridHeight, 31, 40, 0.28f, 0.72f, false, 0f);

    public static readonly DivuvoTutorialShipArea WaterBesideHull =
        new(DivuvoTutorialArea.WaterBesideHull, GridWidth, GridHeight, 56, 65, -1f, 2f, true, 14f);

    // The bow line deliberately reaches row 68, past the grid's last row: the cut runs on below the keel.
    public static readonly DivuvoTutorialShipArea BowLine =
        new(DivuvoTutorialArea.BowLine, GridWidth, GridHeight, 17, 68, 95f / 132f, 0.75f, false, 0f);

    public static DivuvoTutorialShipArea Resolve(DivuvoTutorialArea kind) => kind switch
    {
        DivuvoTutorialArea.HullBelowWaterline => HullBelowWaterline,
        DivuvoTutorialArea.MainmastRig => MainmastRig,
        DivuvoTutorialArea.WaterBesideHull => WaterBesideHull,
        DivuvoTutorialArea.BowLine => BowLine,
        _ => default,
    };
}
