using Divuvo.Engine.UI;

namespace Divuvo.Hud.Widgets;

/// <summary>The two layers of the main HUD whose controls the edge fade acts on; either may be missing.</summary>
public interface IDivuvoHudFadeRoots
{
    /// <summary>The main controls: the bar, the keys beside it, the helm's lever.</summary>
    RectTransform? MainRoot { get; }

    /// <summary>What stays over everything: the frames-per-second readout.</summary>
    RectTransform? PersistentRoot { get; }
}
