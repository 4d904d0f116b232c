/*
 * Tests the ship catalogue with its player fleet and thumbnail manifest, three JSON documents that
 * must agree with each other and with the resources they name. The builders make a valid set of
 * two ships, alpha and beta; a refusal test spoils one thing, installs the set and expects the
 * exact message of the rule it broke. Later tests cover loading of definitions and textures, the
 * mapping of a padded or larger picture onto the ship, and the defaults of single entry values.
 * Constructor and Dispose swap the catalogue's static resources in and out around each test.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Divuvo.Catalogue;
using Divuvo.Tests.ShipData;

namespace Divuvo.Tests.Host;

// The catalogue keeps static state; these tests must not run beside the material-class tests'
// resource swaps or each other.
[Collection("ShipDataStatics")]
public sealed class ShipCatalogTests : IDisposable
{
    private readonly MemoryShipResources _resources = new();
    /// <summary>
    /// Taken by a field initialiser, so before the constructor replaces it.
    /// </summary>
    private readonly IDivuvoShipResources _previous = DivuvoShipCatalog.Resources;

    /// <summary>
    /// The instance is new for each test case, and the reset drops whatever documents an earlier
    /// test left in the static catalogue.
    /// </summary>
    public ShipCatalogTests()
    {
        DivuvoShipCatalog.ResetForTests();
        DivuvoShipCatalog.Resources = _resources;
    }

    /// <summary>
    /// Restoring first and resetting second leaves nothing loaded that came from this test's
    /// memory.
    /// </summary>
    public void Dispose()
    {
        DivuvoShipCatalog.Resources = _previous;
        DivuvoShipCatalog.ResetForTests();
    }

    /// <summary>
    /// Entry computes its definition digest from these bytes and Install serves the same ones, so
    /// the two agree until a test replaces the served bytes.
    /// </summary>
    private static readonly byte[] DefinitionBytes = [1, 2, 3, 4];

    /// <summary>
    /// Builds an entry that passes each gate: status 2 and compatibility 1 are the validated
    /// values, there is one telegraph, and the control counts do not grow from total to visible to
    /// interactive (3, 3, 2). The id goes into the paths and the texture digest, which keeps two
    /// entries from clashing and lets a test tell whose digest it sees.
    /// </summary>
    private static JsonObject Entry(string id, int menuOrder, string unlock = "free", int ads = 0) => new()
    {
        ["id"] = id,
        ["displayName"] = id,
        ["sourceDefinitionPath"] = "content/ships/" + id,
        ["bundleStatus"] = 2,
        ["nativeControllerCompatibility"] = 1,
        ["sourceClosureComplete"] = true,
        ["runtimeConversionValidated"] = true,
        ["runtimeDefinitionResource"] = "Ships/" + id + "/definition",
        ["runtimeExteriorTextureResource"] = "Ships/" + id + "/exterior",
        ["runtimeDefinitionSha256"] = DivuvoShipCatalog.Sha256Text(DefinitionBytes),
        ["runtimeExteriorTextureSha256"] = "ABCDEF" + id,
        ["electricalControlCount"] = 3,
        ["visibleElectricalControlCount"] = 3,
        ["interactiveElectricalControlCount"] = 2,
        ["primaryTelegraphCount"] = 1,
        ["dependencyPaths"] = new JsonArray(),
        ["dependencySha256"] = new JsonArray(),
        ["missingDependencyPaths"] = new JsonArray(),
        ["menuOrder"] = menuOrder,
        ["unlock"] = unlock,
        ["rewardedAds"] = ads,
        ["runtimeExteriorWidth"] = 300,
        ["runtimeExteriorHeight"] = 100,
    };

    /// <summary>
    /// The count equals the number of entries, and the common paths and digests pair up one to one.
    /// Each call builds a new tree, so a test can spoil its copy without touching another's.
    /// </summary>
    private static JsonObject Catalog() => new()
    {
        ["schemaVersion"] = 1,
        ["sourceDefinitionCount"] = 2,
        ["commonDependencyPaths"] = new JsonArray("NativeData/materials_structural"),
        ["commonDependencySha256"] = new JsonArray("00"),
        ["entries"] = new JsonArray(Entry("alpha", 1), Entry("beta", 2, "rewarded", 2)),
    };

    /// <summary>
    /// The default ship has to be the first id in the list, and both ids exist in Catalog.
    /// </summary>
    private static JsonObject Fleet() => new()
    {
        ["schemaVersion"] = 1,
        ["defaultShipId"] = "alpha",
        ["shipIds"] = new JsonArray("alpha", "beta"),
    };

    /// <summary>
    /// The exterior digest is in lower case here and in upper case in Entry; the valid set passes
    /// only because the comparison ignores case.
    /// </summary>
    private static JsonObject ThumbEntry(string id) => new()
    {
        ["shipId"] = id,
        ["resourcePath"] = "Ships/" + id + "/thumbnail",
        ["sourceExteriorSha256"] = "abcdef" + id,
        ["thumbnailSha256"] = "11",
        ["width"] = 256,
        ["height"] = 128,
    };

    /// <summary>
    /// The size is stated for the manifest and again for each entry, and the entries follow the
    /// order of the fleet.
    /// </summary>
    private static JsonObject Thumbnails() => new()
    {
        ["schema"] = "divuvo-physics-player-ship-thumbnails-v1",
        ["width"] = 256,
        ["height"] = 128,
        ["entries"] = new JsonArray(ThumbEntry("alpha"), ThumbEntry("beta")),
    };

    /// <summary>
    /// The documents are turned into text here, so spoiling must come before this call; a later
    /// change to the objects has no effect. Definitions and textures are stocked for both ships
    /// whatever the documents say, so a refusal comes from the documents and not from a missing
    /// resource. The 512 × 128 exterior is the 300 × 100 picture padded to powers of two.
    /// </summary>
    private void Install(JsonObject catalog, JsonObject fleet, JsonObject thumbnails)
    {
        _resources.Texts[DivuvoShipCatalog.CatalogResource] = catalog.ToJsonString();
        _resources.Texts[DivuvoShipCatalog.FleetResource] = fleet.ToJsonString();
        _resources.Texts[DivuvoShipCatalog.ThumbnailResource] = thumbnails.ToJsonString();
        foreach (string id in new[] { "alpha", "beta" })
        {
            _resources.Bytes["Ships/" + id + "/definition"] = DefinitionBytes;
            _resources.Textures["Ships/" + id + "/exterior"] = new(512, 128);
            _resources.Textures["Ships/" + id + "/thumbnail"] = new(256, 128);
        }
    }

    /// <summary>
    /// Returns the live node, not a copy, so setting a key on it changes the catalogue it came
    /// from.
    /// </summary>
    private static JsonObject E(JsonObject catalog, int i) => catalog["entries"]![i]!.AsObject();

    /// <summary>
    /// Each row breaks one rule and leaves the rest valid, so the message names that rule.
    /// "Duplicate path by case" keeps the ids apart and differs only in letter case, which shows
    /// that paths are compared without regard to it. "Control counts" asks for 4 interactive
    /// controls where 3 are visible. "Source-only" lowers the status while the runtime paths are
    /// still filled in.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> CatalogRefusals => new()
    {
        { "schema", c => c["schemaVersion"] = 3, "Ship catalog schema mismatch: expected 1, got 3" },
        { "count", c => c["sourceDefinitionCount"] = 5, "Ship catalog sourceDefinitionCount does not match its entries" },
        { "no entries", c => c.Remove("entries"), "Ship catalog sourceDefinitionCount does not match its entries" },
        { "common", c => c["commonDependencySha256"] = new JsonArray(), "Ship catalog common dependency manifest is inconsistent" },
        { "no common", c => c.Remove("commonDependencyPaths"), "Ship catalog common dependency manifest is inconsistent" },
        { "null entry", c => c["entries"]![1] = null, "Ship catalog entry 1 has no stable identity" },
        { "empty id", c => E(c, 0)["id"] = "", "Ship catalog entry 0 has no stable identity" },
        { "no source", c => E(c, 1).Remove("sourceDefinitionPath"), "Ship catalog entry 1 has no stable identity" },
        { "duplicate id", c => E(c, 1)["id"] = "alpha", "Duplicate ship catalog entry: alpha" },
        { "duplicate path by case", c => E(c, 1)["sourceDefinitionPath"] = "CONTENT/ships/ALPHA", "Duplicate ship catalog entry: beta" },
        { "dependency lengths", c => E(c, 0)["dependencyPaths"] = new JsonArray("x"), "Ship dependency manifest is inconsistent: alpha" },
        { "missing list", c => E(c, 1).Remove("missingDependencyPaths"), "Ship dependency manifest is inconsistent: beta" },
        { "source-only resources", c => E(c, 1)["bundleStatus"] = 0, "Source-only ship exposes runtime resources: beta" },
        { "validated two telegraphs", c => E(c, 0)["primaryTelegraphCount"] = 2, "Validated ship does not satisfy selector gates: alpha" },
        { "validated no digest", c => E(c, 0)["runtimeDefinitionSha256"] = "", "Validated ship does not satisfy selector gates: alpha" },
        { "validated incompatible", c => E(c, 1)["nativeControllerCompatibility"] = 2, "Validated ship does not satisfy selector gates: beta" },
        { "control counts", c => E(c, 0)["interactiveElectricalControlCount"] = 4, "Validated ship control counts are inconsistent: alpha" },
        { "no proof", c => E(c, 0)["runtimeConversionValidated"] = false, "Validated ship lacks sealed runtime conversion proof: alpha" },
    };

    [Theory]
    [MemberData(nameof(CatalogRefusals))]
    public void CatalogRuleRefusesWithItsMessage(string name, Action<JsonObject> spoil, string message)
    {
        JsonObject catalog = Catalog();
        spoil(catalog);
        Install(catalog, Fleet(), Thumbnails());
        // Load checks the document as it reads it, so a bad catalogue is refused here and not at
        // the first use of an entry.
        var e = Assert.Throws<InvalidOperationException>(DivuvoShipCatalog.Load);
        // The row's name goes into the failure text because the actions in the other argument do
        // not describe themselves.
        Assert.True(message == e.Message, $"{name}: {e.Message}");
    }

    [Fact]
    public void UnparsableOrMissingCatalogFailsAndIsReadAgainNextTime()
    {
        // The three loads share one static state with no reset between them, so the last succeeds
        // only if neither failure was remembered.
        Install(Catalog(), Fleet(), Thumbnails());
        _resources.Texts.Remove(DivuvoShipCatalog.CatalogResource);
        Assert.Equal("Missing ship catalog resource: NativeData/ship_catalog",
            Assert.Throws<InvalidOperationException>(DivuvoShipCatalog.Load).Message);
        _resources.Texts[DivuvoShipCatalog.CatalogResource] = "{ not json";
        Assert.Equal("Ship catalog JSON is invalid", Assert.Throws<InvalidOperationException>(DivuvoShipCatalog.Load).Message);
        _resources.Texts[DivuvoShipCatalog.CatalogResource] = Catalog().ToJsonString();
        // Once the text is mended, the same call returns both entries.
        Assert.Equal(2, DivuvoShipCatalog.Load().Entries!.Length);
    }

    [Fact]
    public void UnvalidatedBundleWithoutResourcesPassesButIsNotSelectable()
    {
        JsonObject catalog = Catalog();
        JsonObject beta = E(catalog, 1);
        // Status 1 with the four runtime fields empty is a legal state for a catalogue entry,
        // unlike status 0 with them filled, which is refused.
        beta["bundleStatus"] = 1;
        foreach (string key in new[] { "runtimeDefinitionResource", "runtimeExteriorTextureResource", "runtimeDefinitionSha256", "runtimeExteriorTextureSha256" })
        {
            beta[key] = "";
        }
        Install(catalog, Fleet(), Thumbnails());
        DivuvoShipCatalogEntry entry = DivuvoShipCatalog.Load().Entries![1]!;
        // Being valid in the catalogue and being selectable are separate questions: Load accepts
        // beta, but the fleet still lists it, so asking for the selectable entries fails.
        Assert.False(entry.IsRuntimeSelectable);
        Assert.Equal("Player fleet contains a missing or incompatible ship: beta",
            Assert.Throws<InvalidOperationException>(DivuvoShipCatalog.GetRuntimeSelectableEntries).Message);
    }

    /// <summary>
    /// The duplicate and blank rows keep alpha first, so they pass the default-ship rule and reach
    /// the rule on ids. "Default not first" names a ship that is in the fleet, which shows that its
    /// position matters and not just its presence.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> FleetRefusals => new()
    {
        { "schema", f => f["schemaVersion"] = 2, "Player ship fleet schema is invalid" },
        { "empty", f => f["shipIds"] = new JsonArray(), "Player fleet must contain at least one ship" },
        { "blank default", f => f["defaultShipId"] = "  ", "Player fleet must start with its default ship" },
        { "default not first", f => f["defaultShipId"] = "beta", "Player fleet must start with its default ship" },
        { "duplicate", f => f["shipIds"] = new JsonArray("alpha", "alpha"), "Player fleet contains an empty or duplicate ship ID" },
        { "blank id", f => f["shipIds"] = new JsonArray("alpha", " "), "Player fleet contains an empty or duplicate ship ID" },
    };

    [Theory]
    [MemberData(nameof(FleetRefusals))]
    public void FleetRuleRefusesWithItsMessage(string name, Action<JsonObject> spoil, string message)
    {
        JsonObject fleet = Fleet();
        spoil(fleet);
        // Catalogue and thumbnails are valid here, so the fault can lie only in the fleet.
        Install(Catalog(), fleet, Thumbnails());
        var e = Assert.Throws<InvalidOperationException>(DivuvoShipCatalog.LoadPlayerFleet);
        Assert.True(message == e.Message, $"{name}: {e.Message}");
    }

    /// <summary>
    /// The first ship must be free, menu orders must be above zero and not repeat the one before, a
    /// free ship asks for no ads and a rewarded one for at least one. "Rewarded first" therefore
    /// also sets one ad, so that only its place is wrong. With orders 1 and 1 it is beta that is
    /// named, since alpha has already passed.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, Action<JsonObject>, string> MenuRefusals => new()
    {
        { "rewarded first", c => { E(c, 0)["unlock"] = "rewarded"; E(c, 0)["rewardedAds"] = 1; }, _ => { }, "Player fleet ship has an invalid menu profile: alpha" },
        { "equal order", c => E(c, 1)["menuOrder"] = 1, _ => { }, "Player fleet ship has an invalid menu profile: beta" },
        { "zero order", c => E(c, 0)["menuOrder"] = 0, _ => { }, "Player fleet ship has an invalid menu profile: alpha" },
        { "free with ads", c => E(c, 0)["rewardedAds"] = 1, _ => { }, "Player fleet ship has an invalid menu profile: alpha" },
        { "rewarded without ads", c => E(c, 1)["rewardedAds"] = 0, _ => { }, "Player fleet ship has an invalid menu profile: beta" },
        { "unknown unlock", c => E(c, 1)["unlock"] = "gold", _ => { }, "Player fleet ship has an invalid menu profile: beta" },
        { "not in catalogue", _ => { }, f => { f["shipIds"] = new JsonArray("alpha", "gamma"); }, "Player fleet contains a missing or incompatible ship: gamma" },
    };

    /// <summary>
    /// Two spoilers are needed because the rule spans two documents: the profile lies in the
    /// catalogue and the choice of ships in the fleet. The unused one does nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(MenuRefusals))]
    public void SelectableEntriesRefuseABadMenuProfile(string name, Action<JsonObject> spoilCatalog, Action<JsonObject> spoilFleet, string message)
    {
        JsonObject catalog = Catalog();
        JsonObject fleet = Fleet();
        spoilCatalog(catalog);
        spoilFleet(fleet);
        Install(catalog, fleet, Thumbnails());
        var e = Assert.Throws<InvalidOperationException>(DivuvoShipCatalog.GetRuntimeSelectableEntries);
        Assert.True(message == e.Message, $"{name}: {e.Message}");
    }

    /// <summary>
    /// "Coverage" leaves one thumbnail for two ships, while "order" keeps two but names alpha
    /// twice, so entry 1 no longer matches the fleet's second ship. "Drift" gives beta the digest
    /// of alpha's exterior: the thumbnail was made from another picture than the one the catalogue
    /// holds.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string> ThumbnailRefusals => new()
    {
        { "schema", t => t["schema"] = "v2", "Player ship thumbnail manifest is invalid" },
        { "width", t => t["width"] = 128, "Player ship thumbnail manifest is invalid" },
        { "no entries", t => t.Remove("entries"), "Player ship thumbnail manifest is invalid" },
        { "coverage", t => t["entries"]!.AsArray().RemoveAt(1), "Player ship thumbnail manifest does not cover the player fleet" },
        { "order", t => t["entries"]![1]!["shipId"] = "alpha", "Player ship thumbnail entry 1 is invalid" },
        { "blank path", t => t["entries"]![0]!["resourcePath"] = " ", "Player ship thumbnail entry 0 is invalid" },
        { "entry size", t => t["entries"]![1]!["height"] = 64, "Player ship thumbnail entry 1 is invalid" },
        { "drift", t => t["entries"]![1]!["sourceExteriorSha256"] = "abcdefalpha", "Player ship thumbnail source drifted: beta" },
    };

    [Theory]
    [MemberData(nameof(ThumbnailRefusals))]
    public void ThumbnailRuleRefusesWithItsMessage(string name, Action<JsonObject> spoil, string message)
    {
        JsonObject thumbnails = Thumbnails();
        spoil(thumbnails);
        // The manifest is checked against the fleet and the catalogue's digests, so both must be
        // valid for its own rule to be the one that answers.
        Install(Catalog(), Fleet(), thumbnails);
        var e = Assert.Throws<InvalidOperationException>(DivuvoShipCatalog.LoadPlayerShipThumbnails);
        Assert.True(message == e.Message, $"{name}: {e.Message}");
    }

    [Fact]
    public void ValidCatalogueServesTheFleetAndItsResources()
    {
        Install(Catalog(), Fleet(), Thumbnails());
        DivuvoShipCatalogEntry[] fleet = DivuvoShipCatalog.GetRuntimeSelectableEntries();
        // The entries come in the order of the fleet.
        Assert.Equal(["alpha", "beta"], fleet.Select(e => e.Id));
        Assert.Equal(2, DivuvoShipCatalog.PlayerSelectableShipCount);
        Assert.Equal("alpha", DivuvoShipCatalog.DefaultRuntimeShipId);
        Assert.Equal(DefinitionBytes, DivuvoShipCatalog.LoadDefinitionBytes(fleet[0]));
        IDivuvoShipTexture exterior = DivuvoShipCatalog.LoadExteriorTexture(fleet[0])!;
        // The picture fills 300 of 512 and 100 of 128 texels, hence 0.5859375 and 0.78125.
        Assert.Equal(new System.Numerics.Vector2(0.5859375f, 0.78125f), DivuvoShipCatalog.PictureUvScale(fleet[0], exterior));
        // The digest comparison ignores letter case.
        Assert.Equal(256, DivuvoShipCatalog.LoadThumbnailTexture(fleet[1]).Width);
        // The loading in two steps must end with the same checked texture as the direct call; the
        // entry is passed again because the second step checks against it.
        var request = DivuvoShipCatalog.BeginLoadThumbnailTextureAsync(fleet[1]);
        Assert.Equal(128, DivuvoShipCatalog.CompleteLoadThumbnailTextureAsync(fleet[1], request).Height);
        Assert.Equal("Ships/beta/thumbnail", DivuvoShipCatalog.GetThumbnailResourcePath(fleet[1]));
    }

    [Fact]
    public void RuntimeResourceFaultsAreNamed()
    {
        Install(Catalog(), Fleet(), Thumbnails());
        // The entry is fetched while all is well. The loaders go back to the resources on each
        // call, so the faults made below reach them without a reset.
        DivuvoShipCatalogEntry alpha = DivuvoShipCatalog.GetRuntimeSelectableEntries()[0];

        // Present but empty is reported as empty, not as a digest mismatch, although the digest
        // would not match either.
        _resources.Bytes["Ships/alpha/definition"] = [];
        Assert.Equal("Runtime ship definition is empty for 'alpha': Ships/alpha/definition",
            Assert.Throws<InvalidOperationException>(() => DivuvoShipCatalog.LoadDefinitionBytes(alpha)).Message);
        // These bytes are not the ones Entry took its digest from.
        _resources.Bytes["Ships/alpha/definition"] = [9, 9];
        Assert.Equal("Runtime ship definition digest mismatch for 'alpha': Ships/alpha/definition",
            Assert.Throws<InvalidOperationException>(() => DivuvoShipCatalog.LoadDefinitionBytes(alpha)).Message);
        _resources.Bytes.Remove("Ships/alpha/definition");
        Assert.Equal("Missing runtime ship definition for 'alpha': Ships/alpha/definition",
            Assert.Throws<InvalidOperationException>(() => DivuvoShipCatalog.LoadDefinitionBytes(alpha)).Message);

        _resources.Textures.Remove("Ships/alpha/exterior");
        Assert.Equal("Missing runtime exterior texture for 'alpha': Ships/alpha/exterior",
            Assert.Throws<InvalidOperationException>(() => DivuvoShipCatalog.LoadExteriorTexture(alpha)).Message);

        // The width is right and the height is not, since 128 is expected.
        var wrong = new MemoryShipResources.FakeTexture(256, 256);
        _resources.Textures["Ships/alpha/thumbnail"] = wrong;
        Assert.Equal("Picker thumbnail dimensions drifted for 'alpha'",
            Assert.Throws<InvalidOperationException>(() => DivuvoShipCatalog.LoadThumbnailTexture(alpha)).Message);
        // A refused texture is released by the loader, as the caller gets only the exception and
        // has nothing to release.
        Assert.True(wrong.Released);
        _resources.Textures.Remove("Ships/alpha/thumbnail");
        Assert.Equal("Missing picker thumbnail for 'alpha': Ships/alpha/thumbnail",
            Assert.Throws<InvalidOperationException>(() => DivuvoShipCatalog.LoadThumbnailTexture(alpha)).Message);
        Assert.Throws<ArgumentNullException>("request", () => DivuvoShipCatalog.CompleteLoadThumbnailTextureAsync(alpha, null!));

        // An entry with nothing but an id has no validated status, so it is refused as not
        // selectable before any talk of a missing resource.
        Assert.Equal("Ship is not accepted by the current native runtime contract",
            Assert.Throws<InvalidOperationException>(() => DivuvoShipCatalog.LoadDefinitionBytes(new DivuvoShipCatalogEntry { Id = "x" })).Message);
        // Gamma is not in the manifest, so the lookup throws rather than returning null.
        Assert.Equal("Ship is not part of the bounded player thumbnail set: gamma",
            Assert.Throws<InvalidOperationException>(() => DivuvoShipCatalog.RequirePlayerShipThumbnail(new DivuvoShipCatalogEntry { Id = "gamma" })).Message);
    }

    /// <summary>
    /// The scale leaves 1 only when the texture is exactly the picture's size rounded up to powers
    /// of two: 300 × 100 gives 512 × 128. A width of 1024 is a power of two but not the next one,
    /// so it is taken as no padding, and so is a picture with an unknown width of 0.
    /// </summary>
    [Theory]
    [InlineData(256, 256, 256, 256, 1f, 1f)]
    [InlineData(300, 100, 1024, 128, 1f, 1f)] // not the next power of two
    [InlineData(300, 100, 300, 100, 1f, 1f)]
    [InlineData(0, 100, 512, 128, 1f, 1f)]
    [InlineData(300, 100, 512, 128, 0.5859375f, 0.78125f)]
    public void PictureUvScaleFitsOnlyAPaddedPowerOfTwoTexture(int w, int h, int tw, int th, float sx, float sy)
    {
        var entry = new DivuvoShipCatalogEntry { RuntimeExteriorWidth = w, RuntimeExteriorHeight = h };
        Assert.Equal(new System.Numerics.Vector2(sx, sy), DivuvoShipCatalog.PictureUvScale(entry, new MemoryShipResources.FakeTexture(tw, th)));
    }

    /// <summary>A point's picture coordinate runs over the ship's cells; where the picture reaches past them it must
    /// land on the same cell of the picture, or the picture slides against the hull.</summary>
    [Theory]
    [InlineData("picture of its cells alone", 0, 0, 4, 2, 0f, 0f, 0f, 0f)]
    [InlineData("picture of its cells alone", 0, 0, 4, 2, 1f, 1f, 1f, 1f)]
    [InlineData("cells in the lower middle", -2, -1, 8, 6, 0f, 0f, 0.25f, 1f / 6f)]
    [InlineData("cells in the lower middle", -2, -1, 8, 6, 1f, 1f, 0.75f, 0.5f)]
    [InlineData("cells in the lower middle", -2, -1, 8, 6, 0.25f, 0.5f, 0.375f, 1f / 3f)]
    public void APictureThatReachesPastTheCellsHoldsThemWhereTheyLie(string picture, int left, int bottom, int width, int height,
        float u, float v, float pictureU, float pictureV)
    {
        // A 4 × 2 ship; its picture painted at 16 pixels a cell.
        var entry = new DivuvoShipCatalogEntry
        {
            RuntimeExteriorWidth = width * 16,
            RuntimeExteriorHeight = height * 16,
            RuntimeExteriorReach = left == 0 && bottom == 0 && width == 4 && height == 2 ? null : new DivuvoShipPictureReach(4, 2, left, bottom, width, height, []),
        };
        // X and Y of the result are the scale, Z and W the offset. In the middle rows the picture
        // starts 2 cells left of the ship and is 8 wide, so u = 0 falls at 2 / 8 = 0.25 and u = 1
        // at (4 + 2) / 8 = 0.75. Upwards it starts 1 cell below and is 6 high, so v = 1 falls at
        // (2 + 1) / 6 = 0.5.
        System.Numerics.Vector4 st = DivuvoShipCatalog.PictureUvTransform(entry, new MemoryShipResources.FakeTexture(width * 16, height * 16));
        var at = new System.Numerics.Vector2(u * st.X + st.Z, v * st.Y + st.W);
        // Sixths and thirds have no exact float, so the point is compared by distance.
        Assert.True(System.Numerics.Vector2.Distance(new System.Numerics.Vector2(pictureU, pictureV), at) < 1e-5f,
            $"{picture}: ({u}, {v}) falls at {at} of the picture, not ({pictureU}, {pictureV})");
    }

    /// <summary>
    /// Values from 3 to 60 are kept, both ends included. One outside is replaced and not clamped:
    /// 90 becomes 3, not 60.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(90f, 3f)]
    [InlineData(float.NaN, 3f)]
    [InlineData(3f, 3f)]
    [InlineData(60f, 60f)]
    [InlineData(12.5f, 12.5f)]
    public void SunkHoldFallsBackToThreeSeconds(float value, float expected) =>
        Assert.Equal(expected, new DivuvoShipCatalogEntry { SunkHoldSeconds = value }.SunkHoldSecondsOrDefault);

    /// <summary>
    /// Too large a skirt becomes none at all, 2.5 giving 0 and not 2. Since 0 is also a proper
    /// value, the separate flag is what tells a refused skirt from one that was never asked for.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0f, false)]
    [InlineData(2f, 2f, true)]
    [InlineData(0f, 0f, true)]
    [InlineData(float.PositiveInfinity, 0f, false)]
    [InlineData(0.4f, 0.4f, true)]
    public void OutlineSkirtKeepsWithinTwoMetres(float value, float expected, bool valid)
    {
        var entry = new DivuvoShipCatalogEntry { OutlineSkirtMetres = value };
        Assert.Equal(expected, entry.OutlineSkirtMetresOrDefault);
        Assert.Equal(valid, entry.HasValidOutlineSkirt);
    }

    /// <summary>
    /// Zero, negative and non-finite factors are replaced by 1, which leaves the zoom as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(1.6f, 1.6f)]
    public void CameraZoomFallsBackToOne(float value, float expected) =>
        Assert.Equal(expected, new DivuvoShipCatalogEntry { CameraZoomFactor = value }.CameraZoomFactorOrDefault);

    [Fact]
    public void EntryKeysMapByName()
    {
        // Goes through the same generated JSON metadata as the readers, so a renamed property that
        // no longer matches its key shows up here.
        var entry = JsonSerializer.Deserialize(Entry("alpha", 1).ToJsonString(), DivuvoShipDataJson.Default.DivuvoShipCatalogEntry)!;
        Assert.Equal(DivuvoShipBundleStatus.RuntimeValidated, entry.BundleStatus);
        // The key in the file is nativeControllerCompatibility, longer than the property's name,
        // so this also pins the explicit mapping between them.
        Assert.Equal(DivuvoShipControllerCompatibility.ExactlyOnePrimaryTelegraph, entry.ControllerCompatibility);
        Assert.Equal("Ships/alpha/definition", entry.RuntimeDefinitionResource);
        Assert.True(entry.IsRuntimeSelectable);
    }
}
