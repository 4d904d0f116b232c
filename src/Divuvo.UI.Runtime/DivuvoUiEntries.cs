using Divuvo.Engine.UI.Graphics;

namespace Divuvo.UI;

/// <summary>The one shape of the catalogue's six entry records: an id of the group's own enumeration and its sprite.
/// <see cref="Make"/> lets the catalogue file and the check treat every group alike.</summary>
public interface IDivuvoUiEntry<TSelf, TId>
    where TSelf : struct, IDivuvoUiEntry<TSelf, TId>
    where TId : struct, Enum
{
    TId Id { get; }

    UiSprite? Sprite { get; }

    internal static abstract TSelf Make(TId id, UiSprite? sprite);
}

/// <summary>A core icon of the catalogue, filled from the catalogue file.</summary>
public readonly record struct DivuvoUiCoreIconEntry(DivuvoUiCoreIconId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiCoreIconEntry, DivuvoUiCoreIconId>
{
    static DivuvoUiCoreIconEntry IDivuvoUiEntry<DivuvoUiCoreIconEntry, DivuvoUiCoreIconId>.Make(DivuvoUiCoreIconId id, UiSprite? sprite) => new(id, sprite);
}

/// <summary>A tool icon of the catalogue, numbered like the player's tools.</summary>
public readonly record struct DivuvoUiToolIconEntry(DivuvoUiToolIconId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiToolIconEntry, DivuvoUiToolIconId>
{
    static DivuvoUiToolIconEntry IDivuvoUiEntry<DivuvoUiToolIconEntry, DivuvoUiToolIconId>.Make(DivuvoUiToolIconId id, UiSprite? sprite) => new(id, sprite);
}

/// <summary>A ship-system icon of the catalogue (generator, pump, door, horn, lights).</summary>
public readonly record struct DivuvoUiShipSystemIconEntry(DivuvoUiShipSystemIconId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiShipSystemIconEntry, DivuvoUiShipSystemIconId>
{
    static DivuvoUiShipSystemIconEntry IDivuvoUiEntry<DivuvoUiShipSystemIconEntry, DivuvoUiShipSystemIconId>.Make(DivuvoUiShipSystemIconId id, UiSprite? sprite) => new(id, sprite);
}

/// <summary>An environment icon of the catalogue (weather, events, day and night).</summary>
public readonly record struct DivuvoUiEnvironmentIconEntry(DivuvoUiEnvironmentIconId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiEnvironmentIconEntry, DivuvoUiEnvironmentIconId>
{
    static DivuvoUiEnvironmentIconEntry IDivuvoUiEntry<DivuvoUiEnvironmentIconEntry, DivuvoUiEnvironmentIconId>.Make(DivuvoUiEnvironmentIconId id, UiSprite? sprite) => new(id, sprite);
}

/// <summary>A chrome sprite of the catalogue (panel, button, card, input, badge and capsule fills and outlines).</summary>
public readonly record struct DivuvoUiChromeSpriteEntry(DivuvoUiChromeSpriteId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiChromeSpriteEntry, DivuvoUiChromeSpriteId>
{
    static DivuvoUiChromeSpriteEntry IDivuvoUiEntry<DivuvoUiChromeSpriteEntry, DivuvoUiChromeSpriteId>.Make(DivuvoUiChromeSpriteId id, UiSprite? sprite) => new(id, sprite);
}

/// <summary>A primitive sprite of the catalogue (white, toggle and slider parts); the catalogue's authoring entry
/// builds these from its six primitive sprites.</summary>
public readonly record struct DivuvoUiPrimitiveSpriteEntry(DivuvoUiPrimitiveSpriteId Id, UiSprite? Sprite) : IDivuvoUiEntry<DivuvoUiPrimitiveSpriteEntry, DivuvoUiPrimitiveSpriteId>
{
    static DivuvoUiPrimitiveSpriteEntry IDivuvoUiEntry<DivuvoUiPrimitiveSpriteEntry, DivuvoUiPrimitiveSpriteId>.Make(DivuvoUiPrimitiveSpriteId id, UiSprite? sprite) => new(id, sprite);
}
