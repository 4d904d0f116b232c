namespace Divuvo.Features;

/// <summary>How flames group into one fire: the event lights light a cluster per cell, and the saucer counts a fire
/// near a wall it burned as its own by the same measure.</summary>
public static class DivuvoFireClusters
{
    /// <summary>Flames closer than this, in x and in y, to a cluster's centre join it (metres).</summary>
    public const float CellMetres = 14f;
}
