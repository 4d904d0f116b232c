using Divuvo.Shipyard.Draw.Drawn;

namespace Divuvo.Shipyard.View.Wheels;

/// <summary>One entry of a part section: a drawn part's template, or a picture part's art id.</summary>
public sealed record ShipyardWheelItem(string Key, ShipyardDrawn.Part? P, string? Art)
{
    /// <summary>The id that placing the item writes into the design.</summary>
    public string Id => Art ?? ShipyardDrawn.PartId(P!);

    public static ShipyardWheelItem It(string key, ShipyardDrawn.Part p) => new(key, p, null);

    public static ShipyardWheelItem Pic(string key, string art) => new(key, null, art);
}
