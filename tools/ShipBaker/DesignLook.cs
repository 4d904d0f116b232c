namespace ShipBaker;

/// <summary>How the exterior picture paints a design; colours as "#RRGGBB".</summary>
public sealed class DesignLook
{
    /// <summary>Topside colour of a steel hull; wooden hulls keep their timber.</summary>
    public string Hull { get; set; } = "#1C1F24";
    /// <summary>Below the waterline.</summary>
    public string Bottom { get; set; } = "#8E2A22";
    /// <summary>A band along the sheer, or "" for none.</summary>
    public string Stripe { get; set; } = "";
    /// <summary>Row of the centre of a coloured band along the hull, -1 for none.</summary>
    public int BandRow { get; set; } = -1;
    public string Band { get; set; } = "";
    public string Superstructure { get; set; } = "#F2F0E8";
    public string Funnel { get; set; } = "#C8943A";
    public string FunnelTop { get; set; } = "#141414";
    public string Lettering { get; set; } = "#F2E6B0";
    /// <summary>Name painted on the bow; "" for none.</summary>
    public string Name { get; set; } = "";
    /// <summary>Red crosses of a hospital ship, at these columns on the band row.</summary>
    public List<int> Crosses { get; set; } = new();
}
