namespace Divuvo.World;

/// <summary>What a world asks of the fish: how many of the player's fish live there, the least storm they feel,
/// whether they swim in a body of water with a floor they keep off, and which species keep to deep water.</summary>
public sealed class DivuvoWorldFish
{
    /// <summary>Share of the player's fish budget, 0..1.</summary>
    public float Share { get; init; } = 1f;

    /// <summary>Least storm strength the fish feel, 0..1.</summary>
    public float Storm { get; init; }

    public bool BodyInWater { get; init; }

    /// <summary>Species ids that live only in deep water.</summary>
    public string[] DeepWaterSpecies { get; init; } = [];

    /// <summary>Metres from which the water counts as deep; NaN leaves it to the world's reef, if any.</summary>
    public float DeepWaterMetres { get; init; } = float.NaN;
}
