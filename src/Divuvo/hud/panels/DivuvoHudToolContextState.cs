using Divuvo.Engine.UI.Graphics;
using Divuvo.UI;

namespace Divuvo.Hud.Panels;

/// <summary>What the tool context panel shows for the selected tool; the host fills it on every refresh and the panel
/// keeps no tool logic of its own. Radii are world units; in <see cref="AttachmentPowerMode"/> the radius row edits the
/// blast power of the picked device (its native handle in the three fields after it) instead of the tool's radius.
/// A blank <see cref="RemoveLabel"/> or <see cref="DetonateLabel"/> falls back to the panel's own words.</summary>
public readonly record struct DivuvoHudToolContextState
{
    public DivuvoUiToolIconId ToolId { get; init; }
    public uint DetonationCount { get; init; }
    public bool PrecisionAimAvailable { get; init; }
    public bool PrecisionAimEnabled { get; init; }
    public bool PrecisionAimHasTarget { get; init; }
    public bool PrecisionAimApplying { get; init; }
    public bool PrecisionAimCanApply { get; init; }
    public UiSprite? ToolIcon { get; init; }
    public string ToolLabel { get; init; }
    public string UsageLabel { get; init; }
    public string StatusLabel { get; init; }
    public bool ControlsAvailable { get; init; }
    public bool ShowAlternate { get; init; }
    public bool AlternateAvailable { get; init; }
    public bool AlternateEnabled { get; init; }
    public bool ShowRadius { get; init; }
    public bool RadiusAvailable { get; init; }
    public float Radius { get; init; }
    public float MinimumRadius { get; init; }
    public float MaximumRadius { get; init; }
    public float RadiusStep { get; init; }
    public bool AttachmentPowerMode { get; init; }
    public ulong AttachmentPowerSessionId { get; init; }
    public uint AttachmentPowerSlot { get; init; }
    public uint AttachmentPowerGeneration { get; init; }
    public bool ShowTimerUnavailable { get; init; }
    public bool ShowImpactUnavailable { get; init; }
    public bool ShowRemove { get; init; }
    public bool RemoveAvailable { get; init; }
    public bool RemoveSelectionEnabled { get; init; }
    public string RemoveLabel { get; init; }
    public DivuvoHudToolDetonationMode DetonationMode { get; init; }
    public bool DetonateAvailable { get; init; }
    public string DetonateLabel { get; init; }

    public DivuvoHudToolContextState()
    {
        ToolLabel = UsageLabel = StatusLabel = RemoveLabel = DetonateLabel = string.Empty;
        RadiusStep = 0.1f;
    }
}

/// <summary>What the detonate key sets off when the tool offers no precision aim.</summary>
public enum DivuvoHudToolDetonationMode
{
    None = 0,
    Remote = 1,
    AntiMatter = 2,
}
