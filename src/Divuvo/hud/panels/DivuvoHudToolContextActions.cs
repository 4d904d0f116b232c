namespace Divuvo.Hud.Panels;

/// <summary>The tool context panel's callbacks, bound once by the host; an absent one makes its press do nothing.</summary>
public readonly record struct DivuvoHudToolContextActions(
    Action? Finish = null,
    Action? StartAim = null,
    Action? CancelAim = null,
    Action? BeginAimApply = null,
    Action<bool>? EndAimApply = null,
    Action<bool>? SetAlternate = null,
    Action<float>? SetRadius = null,
    Action<ulong, uint, uint, float>? SetAttachmentPower = null,
    Action? Remove = null,
    Action? CancelRemoveSelection = null,
    Action? DetonateRemote = null,
    Action? DetonateAntiMatter = null);
