namespace Divuvo.Diagnostics;

/// <summary>What the layer-off experiment needs of the host itself: the world presentation made after start-up that a
/// hidden layer is hidden on again, and the layers that are the world's own switches. The session's tick and the fish
/// it reads of their owners.</summary>
internal interface IDivuvoLayerOffHost
{
    /// <summary>The world presentation now (compared by reference only).</summary>
    object? LayerOffPresentation { get; }

    /// <summary>Applies the world's part of hiding a layer; true when that was all of it (nothing else to hide).</summary>
    bool SetWorldLayerHidden(string layer, bool hidden);
}
