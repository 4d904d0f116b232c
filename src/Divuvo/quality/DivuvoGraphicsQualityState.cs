/*
 * Carries the result of DivuvoGraphicsQuality.Resolve and turns each half into upper-case text by
 * a switch on its value.
 */
namespace Divuvo.Quality;

/// <summary>The player's choice and the tier it resolved to on this machine.</summary>
public readonly record struct DivuvoGraphicsQualityState(DivuvoGraphicsSelection Selection, DivuvoGraphicsTier ResolvedTier)
{
    /// <summary>
    /// Auto stays "AUTO" whatever tier it resolved to; an undefined value such as 7 falls through
    /// to "7".
    /// </summary>
    public string SelectionLabel => Selection switch
    {
        DivuvoGraphicsSelection.Auto => "AUTO",
        DivuvoGraphicsSelection.Low => "LOW",
        DivuvoGraphicsSelection.Balanced => "BALANCED",
        DivuvoGraphicsSelection.High => "HIGH",
        DivuvoGraphicsSelection.BatterySaver => "BATTERY SAVER",
        _ => Selection.ToString().ToUpperInvariant(),
    };

    /// <summary>
    /// Spelled out because upper-casing the name BatterySaver would lose the space.
    /// </summary>
    public string ResolvedTierLabel => ResolvedTier switch
    {
        DivuvoGraphicsTier.Low => "LOW",
        DivuvoGraphicsTier.Balanced => "BALANCED",
        DivuvoGraphicsTier.High => "HIGH",
        DivuvoGraphicsTier.BatterySaver => "BATTERY SAVER",
        _ => ResolvedTier.ToString().ToUpperInvariant(),
    };
}
