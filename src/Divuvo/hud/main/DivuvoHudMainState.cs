using Divuvo.Engine.UI.Graphics;
using Divuvo.Host;

namespace Divuvo.Hud.Main;

/// <summary>What the main bar shows, pushed whole by the host on every HUD refresh.</summary>
public readonly record struct DivuvoHudMainState(
    UiSprite? SelectedToolIcon,
    string SelectedToolLabel,
    string SelectedToolUsageLabel,
    string BigWaveUsageLabel,
    string WorldEventLabel,
    string DynamiteUsageLabel,
    bool ShowSelectedToolSlot,
    bool IsPaused,
    DivuvoHudMainNavigation SelectedNavigation)
{
    /// <summary>Same icon object, ordinally equal texts and equal flags: applying it again would write nothing.</summary>
    public bool Matches(in DivuvoHudMainState other) =>
        ReferenceEquals(SelectedToolIcon, other.SelectedToolIcon)
        && string.Equals(SelectedToolLabel, other.SelectedToolLabel, StringComparison.Ordinal)
        && string.Equals(SelectedToolUsageLabel, other.SelectedToolUsageLabel, StringComparison.Ordinal)
        && string.Equals(BigWaveUsageLabel, other.BigWaveUsageLabel, StringComparison.Ordinal)
        && string.Equals(DynamiteUsageLabel, other.DynamiteUsageLabel, StringComparison.Ordinal)
        && string.Equals(WorldEventLabel, other.WorldEventLabel, StringComparison.Ordinal)
        && ShowSelectedToolSlot == other.ShowSelectedToolSlot && IsPaused == other.IsPaused && SelectedNavigation == other.SelectedNavigation;
}
