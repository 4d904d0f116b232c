namespace Divuvo.Diagnostics;

/// <summary>What the layer-off experiment needs of the game around it: the things made after start-up that a hidden
/// layer is hidden on again, the tick its log lines carry, and the layers that are the world's own switches.</summary>
internal interface IDivuvoLayerOffHost
{
    /// <summary>The world presentation and the fish renderer now (compared by reference only).</summary>
    object? LayerOffPresentation { get; }

    object? LayerOffFish { get; }

    /// <summary>The last completed tick of the session, or 0 without one.</summary>
    ulong LayerOffTick { get; }

    /// <summary>Applies the world's part of hiding a layer; true when that was all of it (nothing else to hide).</summary>
    bool SetWorldLayerHidden(string layer, bool hidden);
}
