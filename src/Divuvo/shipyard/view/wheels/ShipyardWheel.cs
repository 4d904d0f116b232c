namespace Divuvo.Shipyard.View.Wheels;

/// <summary>One thumb wheel on the editor's sheet: its centre (x from the left, y down from the top of the sheet)
/// and the inner and outer edge of its ring.</summary>
public readonly record struct ShipyardWheel(bool Right, float Cx, float Cy, float R0, float R1)
{
    /// <summary>The hub is the disc inside the ring, a little short of its inner edge.</summary>
    public const float HubRadius = 236;

    /// <summary>The right thumb's wheel: what to build (types, options, parts, sizes, colours).</summary>
    public static readonly ShipyardWheel RW = new(true, 2322, 1090, 250, 560);

    /// <summary>The left thumb's wheel: where and how big (length, height, position, floor); its hub undoes.</summary>
    public static readonly ShipyardWheel LW = new(false, -10, 1090, 250, 500);
}
