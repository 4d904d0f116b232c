namespace Divuvo.Shipyard;

/// <summary>What a launch tells the yard's builds about the machine: on the low and battery-saver graphics tiers
/// a built ship is asked for fewer smoke puffs, and its remembered build is keyed apart from the full one.</summary>
public static class ShipyardLife
{
    /// <summary>Fewer smoke puffs on built ships; set at each launch from the graphics tier in force.</summary>
    public static bool FewerPuffs { get; set; }
}
