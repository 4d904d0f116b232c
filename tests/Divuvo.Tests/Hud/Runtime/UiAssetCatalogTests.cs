/*
 * Checks the UI asset catalogue by building a complete one in memory and then breaking or
 * replacing single parts of it. Content holds the stored parts, Build passes them to FromStored
 * without validating, and validation runs on request or at the first lookup. Small factories
 * supply one-pixel sprites, so identity checks can tell one sprite from another. The last test
 * reads the shipped file and edits copies of its text to separate a fault found while reading from
 * one found while validating. The tool override and the running flag are static, so the test that
 * sets them must put them back.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Runtime;
using Divuvo.UI;
using Divuvo.Hud.Skin;

namespace Divuvo.Tests.Screens.Catalog;

/// <summary>The UI asset catalogue: its strict check with the exact message of each fault, its lookups and the
/// tool-icon override, and the shipped catalogue file loading complete.</summary>
[Collection("ShipDataStatics")]
public sealed class UiAssetCatalogTests
{
    private static readonly FontAsset Regular = FontAsset.LoadDefault();
    /// <summary>
    /// Must stay below Regular, because static fields initialise in textual order. A default font
    /// without a bold face stands in for its own bold, which keeps BoldFont non-null in a complete
    /// catalogue.
    /// </summary>
    private static readonly FontAsset Bold = Regular.Bold ?? Regular;

    /// <summary>The stored content of a catalogue, complete until a case breaks it.</summary>
    public sealed class Content
    {
        public int Schema = 1;
        public FontAsset? RegularFont = Regular, BoldFont = Bold;
        /// <summary>
        /// Each group gets one entry per enum value with a sprite of its own. Enum.GetValues sorts
        /// by value, so while ids run from 0 without gaps an entry's index equals its id; the
        /// lookups by (int)id in these tests depend on that.
        /// </summary>
        public DivuvoUiCoreIconEntry[]? Core = Complete<DivuvoUiCoreIconEntry, DivuvoUiCoreIconId>(static (id, s) => new(id, s));
        public DivuvoUiToolIconEntry[]? Tools = Complete<DivuvoUiToolIconEntry, DivuvoUiToolIconId>(static (id, s) => new(id, s));
        public DivuvoUiShipSystemIconEntry[]? ShipSystems = Complete<DivuvoUiShipSystemIconEntry, DivuvoUiShipSystemIconId>(static (id, s) => new(id, s));
        public DivuvoUiEnvironmentIconEntry[]? Environment = Complete<DivuvoUiEnvironmentIconEntry, DivuvoUiEnvironmentIconId>(static (id, s) => new(id, s));
        public DivuvoUiChromeSpriteEntry[]? Chrome = Complete<DivuvoUiChromeSpriteEntry, DivuvoUiChromeSpriteId>(static (id, s) => new(id, s));
        public DivuvoUiPrimitiveSpriteEntry[]? Primitives = Complete<DivuvoUiPrimitiveSpriteEntry, DivuvoUiPrimitiveSpriteId>(static (id, s) => new(id, s));

        /// <summary>
        /// Passes the fields as they stand at the call, so a case has to change them before
        /// building. Faulty content does not throw here, only when the catalogue is validated or
        /// queried.
        /// </summary>
        public DivuvoUiAssetCatalog Build() =>
            DivuvoUiAssetCatalog.FromStored(nameof(DivuvoUiAssetCatalog), Schema, RegularFont, BoldFont, Core, Tools, ShipSystems, Environment, Chrome, Primitives);
    }

    /// <summary>
    /// Each case is a name, a change to fresh content and the exact message. Cases with two faults
    /// fix the order of the checks: with schema 2 and no regular font the schema is reported, and
    /// with both fonts absent the regular one. An absent group counts as 0 entries. The duplicate
    /// case replaces an entry instead of adding one, so the count stays 26 and the count check
    /// passes.
    /// </summary>
    public static TheoryData<string, Action<Content>, string> Faults => new()
    {
        { "schema first", c => { c.Schema = 2; c.RegularFont = null; }, "DivuvoUiAssetCatalog: expected UI asset catalog schema 1, found 2." },
        { "regular before bold", c => { c.RegularFont = null; c.BoldFont = null; }, "DivuvoUiAssetCatalog: the regular font asset is not assigned." },
        { "bold", c => c.BoldFont = null, "DivuvoUiAssetCatalog: the bold font asset is not assigned." },
        { "one tool short", c => c.Tools = c.Tools![..50], "UI asset catalog requires exactly 51 tool icons; found 50." },
        { "absent group", c => c.Core = null, "UI asset catalog requires exactly 26 core icons; found 0." },
        { "duplicate", c => c.Core![5] = new(DivuvoUiCoreIconId.Pause, Sprite()), "Duplicate core icons id: Pause." },
        { "id outside the enumeration", c => c.Environment![3] = new((DivuvoUiEnvironmentIconId)99, Sprite()), "Invalid environment icons id at index 3: 99." },
        { "no sprite", c => c.Chrome![4] = new(DivuvoUiChromeSpriteId.CardFill, null), "Missing sprite for chrome sprites id CardFill." },
        { "destroyed sprite", c => c.ShipSystems![1] = new(DivuvoUiShipSystemIconId.Pump, Destroyed()), "Missing sprite for ship-system icons id Pump." },
        {
            "first group in table order", c =>
            {
                // The missing primitives would fail their count, yet the camera's missing sprite
                // is reported: tool icons are checked in full, entries included, before the
                // primitives are counted.
                c.Primitives = null;
                c.Tools![0] = new(DivuvoUiToolIconId.Camera, null);
            },
            "Missing sprite for tool icons id Camera."
        },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void ABrokenCatalogueFailsWithTheTextOfItsFirstFaultAndAgainAtEveryQuestion(string fault, Action<Content> breakIt, string message)
    {
        var content = new Content();
        breakIt(content);
        DivuvoUiAssetCatalog catalog = content.Build();
        var first = Assert.Throws<InvalidOperationException>(catalog.ValidateOrThrow);
        Assert.True(message == first.Message, fault + ": " + first.Message);
        Assert.False(catalog.IsValidated);
        // The content is unchanged, so every later question fails the same way.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => catalog.GetChromeSprite(DivuvoUiChromeSpriteId.PanelFill)).Message);
        // On a broken catalogue the Try lookup throws as well; a false result is kept for an
        // unknown id in a valid one.
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => catalog.TryGetCoreIcon(DivuvoUiCoreIconId.Close, out _)).Message);
    }

    [Fact]
    public void ACompleteCatalogueValidatesOnceAnswersByIdAndAsksTheToolOverrideOnlyWhileTheGameRuns()
    {
        var content = new Content();
        UiSprite pause = Sprite();
        content.Core![(int)DivuvoUiCoreIconId.Pause] = new(DivuvoUiCoreIconId.Pause, pause);
        DivuvoUiAssetCatalog catalog = content.Build();
        // The first lookup triggers validation. The font lookups, EnsureValidated and the
        // primitive lookup after it reuse that result, which is why the count is still 1 below.
        Assert.Same(pause, catalog.GetCoreIcon(DivuvoUiCoreIconId.Pause));
        Assert.Same(Bold, catalog.GetFontAsset(bold: true));
        Assert.Same(Regular, catalog.GetFontAsset(bold: false));
        catalog.EnsureValidated();
        Assert.True(catalog.TryGetPrimitiveSprite(DivuvoUiPrimitiveSpriteId.SliderThumb, out UiSprite? thumb) && thumb is not null);
        Assert.Equal(1, catalog.ValidationCount);
        // Dropping the cache does not validate by itself; the next lookup does, taking the count
        // from 1 to 2.
        catalog.InvalidateCache();
        catalog.GetCoreIcon(DivuvoUiCoreIconId.Close);
        Assert.Equal(2, catalog.ValidationCount);

        // There are 26 core icons and 26 is not one of their ids. Get throws with the parameter
        // name and the value, while Try returns false.
        var unknown = Assert.Throws<ArgumentOutOfRangeException>(() => catalog.GetCoreIcon((DivuvoUiCoreIconId)26));
        Assert.Equal("id", unknown.ParamName);
        Assert.Equal((DivuvoUiCoreIconId)26, unknown.ActualValue);
        Assert.StartsWith("Unknown UI core icon id.", unknown.Message);
        Assert.False(catalog.TryGetCoreIcon((DivuvoUiCoreIconId)26, out _));

        // Both statics are shared by the whole process, so they are saved here and restored in the
        // finally block even when an assertion fails. Otherwise later tests could receive this
        // test's sprite.
        Func<DivuvoUiToolIconId, UiSprite?>? previousOverride = DivuvoUiAssetCatalog.ToolIconOverride;
        Func<bool> previousRunning = DivuvoUiAssetCatalog.GameRunning;
        try
        {
            UiSprite skin = Sprite();
            // Taken from the entry list, which bypasses the override and so gives the catalogue's
            // own sprite to compare with.
            UiSprite own = catalog.ToolIcons[(int)DivuvoUiToolIconId.Saw].Sprite!;
            DivuvoUiAssetCatalog.GameRunning = static () => true;
            // Answers for Saw only. The null for Move makes GetToolIcon fall back to the
            // catalogue's own sprite.
            DivuvoUiAssetCatalog.ToolIconOverride = id => id == DivuvoUiToolIconId.Saw ? skin : null;
            Assert.Same(skin, catalog.GetToolIcon(DivuvoUiToolIconId.Saw));
            Assert.Same(catalog.ToolIcons[(int)DivuvoUiToolIconId.Move].Sprite, catalog.GetToolIcon(DivuvoUiToolIconId.Move));
            Assert.True(catalog.TryGetToolIcon(DivuvoUiToolIconId.Saw, out UiSprite? tried) && ReferenceEquals(own, tried), "TryGet never asks the override");
            // The override is still set here, so getting the own sprite back shows that the
            // running flag alone switches it off.
            DivuvoUiAssetCatalog.GameRunning = static () => false;
            Assert.Same(own, catalog.GetToolIcon(DivuvoUiToolIconId.Saw));
            DivuvoUiAssetCatalog.GameRunning = static () => true;
            DivuvoUiAssetCatalog.ToolIconOverride = null;
            Assert.Same(own, catalog.GetToolIcon(DivuvoUiToolIconId.Saw));
        }
        finally
        {
            DivuvoUiAssetCatalog.ToolIconOverride = previousOverride;
            DivuvoUiAssetCatalog.GameRunning = previousRunning;
        }
    }

    [Fact]
    public void ConfigureFillsTheCatalogueInOneCallWithItsSixPrimitivesInOrderAndThrowsWhenIncomplete()
    {
        var content = new Content();
        UiSprite[] primitives = [Sprite(), Sprite(), Sprite(), Sprite(), Sprite(), Sprite()];
        var catalog = new DivuvoUiAssetCatalog();
        // The six primitives are matched to ids by position, so swapping two arguments would swap
        // their sprites. Configure validates before it returns, hence IsValidated without any
        // lookup.
        catalog.Configure(content.Core, content.Tools, content.ShipSystems, content.Environment, content.Chrome,
            primitives[0], primitives[1], primitives[2], primitives[3], primitives[4], primitives[5], Regular, Bold);
        Assert.True(catalog.IsValidated);
        Assert.Equal(Enum.GetValues<DivuvoUiPrimitiveSpriteId>(), catalog.PrimitiveSprites.Select(e => e.Id));
        Assert.Equal(primitives, catalog.PrimitiveSprites.Select(e => e.Sprite));
        Assert.Equal(Enumerable.Range(0, 6), catalog.PrimitiveSprites.Select(e => (int)e.Id));

        var empty = new DivuvoUiAssetCatalog();
        Assert.Equal("UI asset catalog requires exactly 26 core icons; found 0.",
            Assert.Throws<InvalidOperationException>(() => empty.Configure(null, content.Tools, content.ShipSystems, content.Environment, content.Chrome,
                primitives[0], primitives[1], primitives[2], primitives[3], primitives[4], primitives[5], Regular, Bold)).Message);
    }

    [Fact]
    public void TheShippedCatalogueFileHoldsEverySpriteAndAFileThatNamesNoIdIsRefusedByName()
    {
        DivuvoUiAssetCatalog shipped = DivuvoHudResources.LoadAssetCatalog();
        Assert.True(shipped.IsValidated);
        Assert.Same(shipped, DivuvoHudResources.LoadAssetCatalog());
        // The total is 26 core, 51 tool and 6 primitive entries plus 20 across ship systems,
        // environment and chrome. Adding an id to any group changes it.
        Assert.Equal(103, shipped.CoreIcons.Count + shipped.ToolIcons.Count + shipped.ShipSystemIcons.Count + shipped.EnvironmentIcons.Count
            + shipped.ChromeSprites.Count + shipped.PrimitiveSprites.Count);
        Assert.NotNull(shipped.GetFontAsset(bold: true));
        foreach (DivuvoUiToolIconId tool in Enum.GetValues<DivuvoUiToolIconId>())
        {
            Assert.True(shipped.GetToolIcon(tool).Texture.Width > 0);
        }

        string text = File.ReadAllText(FontAsset.FindResource(DivuvoHudResources.AssetCatalogResource + ".json"));
        // An unknown id name stops the reading itself with a FormatException that gives the
        // entry's index and group, before there is a catalogue to validate.
        var renamed = Assert.Throws<FormatException>(() => DivuvoUiAssetCatalogFile.Read(text.Replace("\"Grid2x2\"", "\"Grid3x3\""), _ => Sprite(), _ => Regular));
        Assert.Equal("DivuvoUiAssetCatalog: entry 0 of coreIcons names no DivuvoUiCoreIconId.", renamed.Message);
        // An unknown picture name does not stop the reading. The entry is kept without a sprite,
        // and validation then reports it by id.
        DivuvoUiAssetCatalog unresolved = DivuvoUiAssetCatalogFile.Read(text.Replace("art:grid", "art:nothing"), global::Divuvo.Hud.Skin.DivuvoUiCatalogPictures.Resolve, path => FontAsset.Load(FontAsset.FindResource(path)));
        Assert.Equal("Missing sprite for core icons id Grid2x2.", Assert.Throws<InvalidOperationException>(unresolved.ValidateOrThrow).Message);
    }

    private static TEntry[] Complete<TEntry, TId>(Func<TId, UiSprite?, TEntry> make)
        where TId : struct, Enum => Enum.GetValues<TId>().Select(id => make(id, Sprite())).ToArray();

    /// <summary>
    /// Makes a new texture at each call, so disposing one sprite's texture leaves the others intact
    /// and Assert.Same can tell any two sprites apart.
    /// </summary>
    private static UiSprite Sprite()
    {
        var texture = UiTexture.FromRgba(1, 1, [255, 255, 255, 255], rowsFromTop: false, "test");
        return new UiSprite(texture, new UiRect(0, 0, 1, 1), new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// The sprite object itself is not null, only its texture is disposed. Validation must
    /// therefore look at the texture too in order to report the sprite as missing.
    /// </summary>
    private static UiSprite Destroyed()
    {
        UiSprite sprite = Sprite();
        sprite.Texture.Dispose();
        return sprite;
    }
}
