using Divuvo.Engine.UI.Graphics;

namespace Divuvo.UI;

/// <summary>One sprite of the catalogue's group, by its id. Filled only from the catalogue file.</summary>
public readonly struct DivuvoUiCoreIconEntry
{
    private readonly DivuvoUiCoreIconId _id;
    private readonly UiSprite? _sprite;

    internal DivuvoUiCoreIconEntry(DivuvoUiCoreIconId id, UiSprite? sprite)
    {
        _id = id;
        _sprite = sprite;
    }

    public DivuvoUiCoreIconId Id => _id;

    public UiSprite? Sprite => _sprite;
}

/// <summary>One sprite of the catalogue's group, by its id. Filled only from the catalogue file.</summary>
public readonly struct DivuvoUiToolIconEntry
{
    private readonly DivuvoUiToolIconId _id;
    private readonly UiSprite? _sprite;

    internal DivuvoUiToolIconEntry(DivuvoUiToolIconId id, UiSprite? sprite)
    {
        _id = id;
        _sprite = sprite;
    }

    public DivuvoUiToolIconId Id => _id;

    public UiSprite? Sprite => _sprite;
}

/// <summary>One sprite of the catalogue's group, by its id. Filled only from the catalogue file.</summary>
public readonly struct DivuvoUiShipSystemIconEntry
{
    private readonly DivuvoUiShipSystemIconId _id;
    private readonly UiSprite? _sprite;

    internal DivuvoUiShipSystemIconEntry(DivuvoUiShipSystemIconId id, UiSprite? sprite)
    {
        _id = id;
        _sprite = sprite;
    }

    public DivuvoUiShipSystemIconId Id => _id;

    public UiSprite? Sprite => _sprite;
}

/// <summary>One sprite of the catalogue's group, by its id. Filled only from the catalogue file.</summary>
public readonly struct DivuvoUiEnvironmentIconEntry
{
    private readonly DivuvoUiEnvironmentIconId _id;
    private readonly UiSprite? _sprite;

    internal DivuvoUiEnvironmentIconEntry(DivuvoUiEnvironmentIconId id, UiSprite? sprite)
    {
        _id = id;
        _sprite = sprite;
    }

    public DivuvoUiEnvironmentIconId Id => _id;

    public UiSprite? Sprite => _sprite;
}

/// <summary>One sprite of the catalogue's group, by its id. Filled only from the catalogue file.</summary>
public readonly struct DivuvoUiChromeSpriteEntry
{
    private readonly DivuvoUiChromeSpriteId _id;
    private readonly UiSprite? _sprite;

    internal DivuvoUiChromeSpriteEntry(DivuvoUiChromeSpriteId id, UiSprite? sprite)
    {
        _id = id;
        _sprite = sprite;
    }

    public DivuvoUiChromeSpriteId Id => _id;

    public UiSprite? Sprite => _sprite;
}

/// <summary>One sprite of the catalogue's group, by its id. The catalogue builds these from its six primitive sprites.</summary>
public readonly struct DivuvoUiPrimitiveSpriteEntry
{
    private readonly DivuvoUiPrimitiveSpriteId _id;
    private readonly UiSprite? _sprite;

    public DivuvoUiPrimitiveSpriteEntry(DivuvoUiPrimitiveSpriteId id, UiSprite? sprite)
    {
        _id = id;
        _sprite = sprite;
    }

    public DivuvoUiPrimitiveSpriteId Id => _id;

    public UiSprite? Sprite => _sprite;
}
