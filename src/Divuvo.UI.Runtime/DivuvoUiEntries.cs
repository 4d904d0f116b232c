using Divuvo.Engine.UI.Graphics;

namespace Divuvo.UI;

/// <summary>The one shape of the catalogue's six entry records: an id of the group's own enumeration and its sprite,
/// so that the catalogue file and the catalogue's check treat every group alike.</summary>
public interface IDivuvoUiEntry<TId>
    where TId : struct, Enum
{
    TId Id { get; }

    UiSprite? Sprite { get; }
}

// The six groups' entries, filled from the catalogue file (the primitive sprites also by the catalogue's authoring entry).
public readonly record struct DivuvoUiCoreIconEntry(DivuvoUiCoreIconId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiCoreIconId>;

public readonly record struct DivuvoUiToolIconEntry(DivuvoUiToolIconId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiToolIconId>;

public readonly record struct DivuvoUiShipSystemIconEntry(DivuvoUiShipSystemIconId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiShipSystemIconId>;

public readonly record struct DivuvoUiEnvironmentIconEntry(DivuvoUiEnvironmentIconId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiEnvironmentIconId>;

public readonly record struct DivuvoUiChromeSpriteEntry(DivuvoUiChromeSpriteId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiChromeSpriteId>;

public readonly record struct DivuvoUiPrimitiveSpriteEntry(DivuvoUiPrimitiveSpriteId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiPrimitiveSpriteId>;
