namespace Divuvo.Hud.Panels;

/// <summary>What the tool strip shows for the selected tool. Radii are world units; a radius range whose maximum
/// lies below its minimum is swapped by the host before it gets here. <see cref="AimApplying"/>: a precision aim is
/// being applied from the detonate key. In <see cref="AttachmentPowerMode"/> the radius row edits the blast power of
/// the picked device (its handle in the three fields after it) instead of the tool's radius. The remove key shows for
/// the tools whose devices stick to the ship: <see cref="RemoveSelectionEnabled"/> while the player is choosing a
/// device, <see cref="RemoveLabel"/> its text. For the tools with a precision brush (<see cref="ShowAim"/>) the same key
/// turns precision aim on and off (<see cref="AimEnabled"/>), and while it is on the detonate key is the apply key,
/// held to apply once a target is set (<see cref="AimReady"/>). A tool with a second way of working that has neither
/// devices nor a precision brush gets its switch in that key's place (<see cref="ShowAlternate"/>; may it be switched
/// now, is it on; <see cref="FixesDirection"/> for the saw, whose second way keeps its cut's direction).
/// <see cref="DetonateLabel"/> is the detonate key's text with the charges that can be set off from afar
/// (<see cref="DetonatableCount"/> in all); a blank label falls back to the words of its <see cref="DetonationMode"/>.</summary>
public readonly record struct DivuvoHudToolContextState(
    string ToolLabel,
    string StatusLabel,
    bool ShowRadius,
    float Radius,
    float MinimumRadius,
    float MaximumRadius,
    float RadiusStep,
    bool ShowDetonate,
    int DetonatableCount,
    bool AimApplying = false,
    bool AttachmentPowerMode = false,
    ulong AttachmentPowerSessionId = 0,
    uint AttachmentPowerSlot = 0,
    uint AttachmentPowerGeneration = 0,
    bool ShowRemove = false,
    bool RemoveAvailable = false,
    bool RemoveSelectionEnabled = false,
    string RemoveLabel = "",
    bool ShowAim = false,
    bool AimEnabled = false,
    bool AimReady = false,
    bool ShowAlternate = false,
    bool AlternateAvailable = false,
    bool AlternateEnabled = false,
    bool FixesDirection = false,
    DivuvoHudToolDetonationMode DetonationMode = DivuvoHudToolDetonationMode.None,
    string DetonateLabel = "");

/// <summary>What the detonate key sets off: the remote (trigger and foam) bombs, or the anti-matter bombs.</summary>
public enum DivuvoHudToolDetonationMode
{
    None = 0,
    Remote = 1,
    AntiMatter = 2,
}
