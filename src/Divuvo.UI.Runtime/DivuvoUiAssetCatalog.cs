using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;

namespace Divuvo.UI;

/// <summary>
/// Every font and stock sprite the interface draws with: a regular and a bold font, and six fixed groups of sprites,
/// each keyed by an id of its own. Panels, screens and pickers ask it by id and never load those pictures by path.
/// It is strict: before it answers the first question it proves it is complete (schema, both fonts, every id of
/// every group exactly once with a sprite) and throws otherwise, so a broken catalogue stops the interface from
/// being built instead of showing blank icons.
/// </summary>
public sealed class DivuvoUiAssetCatalog
{
    public const int SchemaVersion = 1;
    public const int CoreIconCount = 26;
    public const int ToolIconCount = 51;
    public const int ShipSystemIconCount = 5;
    public const int EnvironmentIconCount = 7;
    public const int ChromeSpriteCount = 8;
    public const int PrimitiveSpriteCount = 6;

    private int _schemaVersion = SchemaVersion;
    private FontAsset? _regularFontAsset;
    private FontAsset? _boldFontAsset;
    private DivuvoUiCoreIconEntry[] _coreIcons = [];
    private DivuvoUiToolIconEntry[] _toolIcons = [];
    private DivuvoUiShipSystemIconEntry[] _shipSystemIcons = [];
    private DivuvoUiEnvironmentIconEntry[] _environmentIcons = [];
    private DivuvoUiChromeSpriteEntry[] _chromeSprites = [];
    private DivuvoUiPrimitiveSpriteEntry[] _primitiveSprites = [];

    private Dictionary<DivuvoUiCoreIconId, UiSprite>? _coreLookup;
    private Dictionary<DivuvoUiToolIconId, UiSprite>? _toolLookup;
    private Dictionary<DivuvoUiShipSystemIconId, UiSprite>? _shipSystemLookup;
    private Dictionary<DivuvoUiEnvironmentIconId, UiSprite>? _environmentLookup;
    private Dictionary<DivuvoUiChromeSpriteId, UiSprite>? _chromeLookup;
    private Dictionary<DivuvoUiPrimitiveSpriteId, UiSprite>? _primitiveLookup;
    private bool _isValidated;

    /// <summary>The HUD skin's own tool pictures, set once at load; a sprite it gives wins over the catalogue's.</summary>
    public static Func<DivuvoUiToolIconId, UiSprite?>? ToolIconOverride { get; set; }

    /// <summary>Whether the game runs (the override is asked only then, not when a tool looks the catalogue over).</summary>
    public static Func<bool> GameRunning { get; set; } = static () => Engine.Core.EngineApp.Current is not null;

    /// <summary>The catalogue's object name, the first word of its validation messages.</summary>
    public string Name { get; init; } = nameof(DivuvoUiAssetCatalog);

    /// <summary>How many validations ran (a catalogue that holds everything validates once until it is edited).</summary>
    public int ValidationCount { get; private set; }

    public int Version => _schemaVersion;

    public FontAsset? RegularFontAsset => _regularFontAsset;

    public FontAsset? BoldFontAsset => _boldFontAsset;

    public IReadOnlyList<DivuvoUiCoreIconEntry> CoreIcons => _coreIcons;

    public IReadOnlyList<DivuvoUiToolIconEntry> ToolIcons => _toolIcons;

    public IReadOnlyList<DivuvoUiShipSystemIconEntry> ShipSystemIcons => _shipSystemIcons;

    public IReadOnlyList<DivuvoUiEnvironmentIconEntry> EnvironmentIcons => _environmentIcons;

    public IReadOnlyList<DivuvoUiChromeSpriteEntry> ChromeSprites => _chromeSprites;

    public IReadOnlyList<DivuvoUiPrimitiveSpriteEntry> PrimitiveSprites => _primitiveSprites;

    public bool IsValidated => _isValidated;

    /// <summary>The stored content as the catalogue file holds it, in the order of its fields; not validated.</summary>
    internal static DivuvoUiAssetCatalog FromStored(string name, int schemaVersion, FontAsset? regular, FontAsset? bold,
        DivuvoUiCoreIconEntry[]? core, DivuvoUiToolIconEntry[]? tools, DivuvoUiShipSystemIconEntry[]? shipSystems,
        DivuvoUiEnvironmentIconEntry[]? environment, DivuvoUiChromeSpriteEntry[]? chrome, DivuvoUiPrimitiveSpriteEntry[]? primitives) => new()
    {
        Name = name,
        _schemaVersion = schemaVersion,
        _regularFontAsset = regular,
        _boldFontAsset = bold,
        _coreIcons = core!,
        _toolIcons = tools!,
        _shipSystemIcons = shipSystems!,
        _environmentIcons = environment!,
        _chromeSprites = chrome!,
        _primitiveSprites = primitives!,
    };

    public UiSprite GetCoreIcon(DivuvoUiCoreIconId id) => Get(static c => c._coreLookup, id, "core icon");

    public UiSprite GetToolIcon(DivuvoUiToolIconId id)
    {
        EnsureValidated();
        if (ToolIconOverride is { } alternative && GameRunning() && alternative(id) is { } sprite && !Missing(sprite))
        {
            return sprite;
        }

        return Get(static c => c._toolLookup, id, "tool icon");
    }

    public UiSprite GetShipSystemIcon(DivuvoUiShipSystemIconId id) => Get(static c => c._shipSystemLookup, id, "ship-system icon");

    public UiSprite GetEnvironmentIcon(DivuvoUiEnvironmentIconId id) => Get(static c => c._environmentLookup, id, "environment icon");

    public UiSprite GetChromeSprite(DivuvoUiChromeSpriteId id) => Get(static c => c._chromeLookup, id, "chrome sprite");

    public UiSprite GetPrimitiveSprite(DivuvoUiPrimitiveSpriteId id) => Get(static c => c._primitiveLookup, id, "primitive sprite");

    public bool TryGetCoreIcon(DivuvoUiCoreIconId id, out UiSprite? sprite) => TryGet(static c => c._coreLookup, id, out sprite);

    public bool TryGetToolIcon(DivuvoUiToolIconId id, out UiSprite? sprite) => TryGet(static c => c._toolLookup, id, out sprite);

    public bool TryGetShipSystemIcon(DivuvoUiShipSystemIconId id, out UiSprite? sprite) => TryGet(static c => c._shipSystemLookup, id, out sprite);

    public bool TryGetEnvironmentIcon(DivuvoUiEnvironmentIconId id, out UiSprite? sprite) => TryGet(static c => c._environmentLookup, id, out sprite);

    public bool TryGetChromeSprite(DivuvoUiChromeSpriteId id, out UiSprite? sprite) => TryGet(static c => c._chromeLookup, id, out sprite);

    public bool TryGetPrimitiveSprite(DivuvoUiPrimitiveSpriteId id, out UiSprite? sprite) => TryGet(static c => c._primitiveLookup, id, out sprite);

    public FontAsset GetFontAsset(bool bold)
    {
        EnsureValidated();
        return (bold ? _boldFontAsset : _regularFontAsset)!;
    }

    public void EnsureValidated()
    {
        if (!_isValidated)
        {
            ValidateOrThrow();
        }
    }

    /// <summary>Validates unconditionally; the first fault throws with its message, and the catalogue stays not
    /// validated, so every later question fails again the same way while the content is unchanged.</summary>
    public void ValidateOrThrow()
    {
        _isValidated = false;
        ValidationCount++;
        if (_schemaVersion != SchemaVersion)
        {
            throw new InvalidOperationException(string.Format(null, "{0}: expected UI asset catalog schema {1}, ", Name, SchemaVersion)
                + string.Format(null, "found {0}.", _schemaVersion));
        }

        if (_regularFontAsset is null)
        {
            throw new InvalidOperationException(Name + ": the regular font asset is not assigned.");
        }

        if (_boldFontAsset is null)
        {
            throw new InvalidOperationException(Name + ": the bold font asset is not assigned.");
        }

        _coreLookup = ValidateAndBuild<DivuvoUiCoreIconEntry, DivuvoUiCoreIconId>("core icons", _coreIcons, CoreIconCount);
        _toolLookup = ValidateAndBuild<DivuvoUiToolIconEntry, DivuvoUiToolIconId>("tool icons", _toolIcons, ToolIconCount);
        _shipSystemLookup = ValidateAndBuild<DivuvoUiShipSystemIconEntry, DivuvoUiShipSystemIconId>("ship-system icons", _shipSystemIcons, ShipSystemIconCount);
        _environmentLookup = ValidateAndBuild<DivuvoUiEnvironmentIconEntry, DivuvoUiEnvironmentIconId>("environment icons", _environmentIcons, EnvironmentIconCount);
        _chromeLookup = ValidateAndBuild<DivuvoUiChromeSpriteEntry, DivuvoUiChromeSpriteId>("chrome sprites", _chromeSprites, ChromeSpriteCount);
        _primitiveLookup = ValidateAndBuild<DivuvoUiPrimitiveSpriteEntry, DivuvoUiPrimitiveSpriteId>("primitive sprites", _primitiveSprites, PrimitiveSpriteCount);
        _isValidated = true;
    }

    /// <summary>Empties the lookups: the next question validates again (the catalogue was re-enabled or edited).</summary>
    public void InvalidateCache()
    {
        _coreLookup = null;
        _toolLookup = null;
        _shipSystemLookup = null;
        _environmentLookup = null;
        _chromeLookup = null;
        _primitiveLookup = null;
        _isValidated = false;
    }

    /// <summary>Fills the catalogue in one call and validates it at once, so incomplete content throws. An authoring
    /// entry: the game never calls it while it runs.</summary>
    public void Configure(DivuvoUiCoreIconEntry[]? coreIcons, DivuvoUiToolIconEntry[]? toolIcons, DivuvoUiShipSystemIconEntry[]? shipSystemIcons,
        DivuvoUiEnvironmentIconEntry[]? environmentIcons, DivuvoUiChromeSpriteEntry[]? chromeSprites, UiSprite? white, UiSprite? toggleTrack,
        UiSprite? toggleThumb, UiSprite? sliderTrack, UiSprite? sliderFill, UiSprite? sliderThumb, FontAsset? regularFontAsset, FontAsset? boldFontAsset)
    {
        _schemaVersion = SchemaVersion;
        _coreIcons = Copy(coreIcons);
        _toolIcons = Copy(toolIcons);
        _shipSystemIcons = Copy(shipSystemIcons);
        _environmentIcons = Copy(environmentIcons);
        _chromeSprites = Copy(chromeSprites);
        _primitiveSprites =
        [
            new(DivuvoUiPrimitiveSpriteId.White, white),
            new(DivuvoUiPrimitiveSpriteId.ToggleTrack, toggleTrack),
            new(DivuvoUiPrimitiveSpriteId.ToggleThumb, toggleThumb),
            new(DivuvoUiPrimitiveSpriteId.SliderTrack, sliderTrack),
            new(DivuvoUiPrimitiveSpriteId.SliderFill, sliderFill),
            new(DivuvoUiPrimitiveSpriteId.SliderThumb, sliderThumb),
        ];
        _regularFontAsset = regularFontAsset;
        _boldFontAsset = boldFontAsset;
        InvalidateCache();
        ValidateOrThrow();
    }

    /// <summary>A sprite counts as missing when there is none or its texture has gone (destroyed, or its window closed).</summary>
    public static bool Missing(UiSprite? sprite) => sprite is null || !sprite.Texture.IsAlive;

    /// <summary>One group's check: the enumeration still matches the contract, exactly the contract's number of
    /// entries, each id declared and present once, each with a sprite. Returns the id-to-sprite map.</summary>
    internal static Dictionary<TId, UiSprite> ValidateAndBuild<TEntry, TId>(string groupName, TEntry[]? entries, int count)
        where TEntry : struct, IDivuvoUiEntry<TId>
        where TId : struct, Enum
    {
        int declared = Enum.GetValues<TId>().Length;
        if (declared != count)
        {
            throw new InvalidOperationException(string.Format(null, "{0} declares {1} values; ", typeof(TId).Name, declared)
                + string.Format(null, "the asset contract requires {0}.", count));
        }

        int found = entries?.Length ?? 0;
        if (found != count)
        {
            throw new InvalidOperationException(string.Format(null, "UI asset catalog requires exactly {0} ", count)
                + string.Format(null, "{0}; found {1}.", groupName, found));
        }

        var map = new Dictionary<TId, UiSprite>(count);
        for (int i = 0; i < entries!.Length; i++)
        {
            TId key = entries[i].Id;
            if (!Enum.IsDefined(key))
            {
                throw new InvalidOperationException(string.Format(null, "Invalid {0} id at index {1}: {2}.", groupName, i, key));
            }

            if (map.ContainsKey(key))
            {
                throw new InvalidOperationException(string.Format(null, "Duplicate {0} id: {1}.", groupName, key));
            }

            UiSprite? picture = entries[i].Sprite;
            if (Missing(picture))
            {
                throw new InvalidOperationException(string.Format(null, "Missing sprite for {0} id {1}.", groupName, key));
            }

            map.Add(key, picture!);
        }

        return map;
    }

    private UiSprite Get<TId>(Func<DivuvoUiAssetCatalog, Dictionary<TId, UiSprite>?> lookup, TId id, string kind)
        where TId : struct, Enum
    {
        EnsureValidated();
        if (lookup(this) is { } map && map.TryGetValue(id, out UiSprite? sprite) && !Missing(sprite))
        {
            return sprite;
        }

        throw new ArgumentOutOfRangeException(nameof(id), id, "Unknown UI " + kind + " id.");
    }

    private bool TryGet<TId>(Func<DivuvoUiAssetCatalog, Dictionary<TId, UiSprite>?> lookup, TId id, out UiSprite? sprite)
        where TId : struct, Enum
    {
        EnsureValidated();
        sprite = null;
        return lookup(this) is { } map && map.TryGetValue(id, out sprite);
    }

    private static T[] Copy<T>(T[]? entries) => entries is null || entries.Length == 0 ? [] : (T[])entries.Clone();
}
