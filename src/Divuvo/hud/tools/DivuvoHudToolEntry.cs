using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Hud.Tools;

/// <summary>One tool on the tools page. <see cref="EntryIndex"/> is the tool's index in the host's tool table and its
/// key in every callback; <see cref="StableId"/> (the tool selection's name) keys favourites and recents.</summary>
public sealed record DivuvoHudToolEntry(
    int EntryIndex,
    string StableId,
    string Label,
    string SecondaryLabel,
    UiSprite? Icon,
    DivuvoHudToolCategory Category,
    bool Interactable);
