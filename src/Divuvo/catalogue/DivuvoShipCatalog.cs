/*
 * Reads three JSON documents on first use, checks them and keeps them in static fields until
 * ResetForTests clears them. Checking the thumbnails calls for the fleet and the catalogue, so
 * loading them pulls in the other two. The fleet's ids are looked up in the catalogue by
 * GetRuntimeSelectableEntries, not when the fleet itself is loaded. Definitions and pictures are
 * loaded per ship behind RequireRuntimeSelectable and are not kept here; for definitions and
 * exteriors RuntimeShips is asked before Resources. Data that breaks a rule surfaces as an
 * InvalidOperationException.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Divuvo.Catalogue;

/// <summary>The ships that come with the game: the catalogue, the player fleet and its picker
/// thumbnails, each read from resources and validated strictly on first use, and the runtime
/// resources of one ship.</summary>
public static class DivuvoShipCatalog
{
    public const string CatalogResource = "NativeData/ship_catalog";
    public const string FleetResource = "NativeData/player_ship_fleet";
    public const string ThumbnailResource = "NativeData/player_ship_thumbnails";
    public const string ThumbnailSchema = "divuvo-physics-player-ship-thumbnails-v1";
    /// <summary>
    /// The manifest, each of its entries and each loaded thumbnail must have exactly this size, so
    /// changing it calls for new pictures and a new manifest.
    /// </summary>
    public const int ThumbnailWidth = 256;
    public const int ThumbnailHeight = 128;

    /// <summary>
    /// Each field is set only after its validation has passed, so a failed load leaves it null and
    /// the next call reads and checks again.
    /// </summary>
    private static DivuvoShipCatalogDocument? sDocument;
    private static DivuvoPlayerShipFleetDocument? sPlayerFleet;
    private static DivuvoPlayerShipThumbnailDocument? sPlayerShipThumbnails;

    /// <summary>Where the documents, definitions and pictures are read from.</summary>
    public static IDivuvoShipResources Resources { get; set; } = new DivuvoResourceFolder();

    /// <summary>The shipyard's ships, asked first for definitions and exteriors; none until the
    /// shipyard registers itself.</summary>
    public static IDivuvoRuntimeShipSource? RuntimeShips { get; set; }

    /// <summary>
    /// Starts at 0 on each thread; an initialiser would run on one thread only, so none is given.
    /// </summary>
    [ThreadStatic]
    private static int s_exteriorTextureLoads;

    /// <summary>Exterior textures loaded from resources on this thread since start-up: a host loads its ship's on
    /// the thread that runs its frames, so another host on another thread leaves this count alone.</summary>
    public static int ExteriorTextureLoadCount => s_exteriorTextureLoads;

    /// <summary>
    /// Later calls return the same instance, so a change made to it is seen by all callers. Set
    /// Resources before the first call: replacing it does not drop a document that is already
    /// cached.
    /// </summary>
    public static DivuvoShipCatalogDocument Load() =>
        sDocument ??= LoadDocument(CatalogResource, "Missing ship catalog resource: " + CatalogResource,
            DivuvoShipDataJson.Default.DivuvoShipCatalogDocument, ValidateDocument);

    public static DivuvoPlayerShipFleetDocument LoadPlayerFleet() =>
        sPlayerFleet ??= LoadDocument(FleetResource, "Missing player ship fleet resource: " + FleetResource,
            DivuvoShipDataJson.Default.DivuvoPlayerShipFleetDocument, ValidatePlayerFleetDocument);

    /// <summary>
    /// The validator runs inside this load and calls LoadPlayerFleet and Load, so this can throw
    /// for a fault in any of the three documents. Neither of those may come to need the thumbnails,
    /// or the loads would call each other without end.
    /// </summary>
    public static DivuvoPlayerShipThumbnailDocument LoadPlayerShipThumbnails() =>
        sPlayerShipThumbnails ??= LoadDocument(ThumbnailResource, "Missing player ship thumbnail manifest: " + ThumbnailResource,
            DivuvoShipDataJson.Default.DivuvoPlayerShipThumbnailDocument, ValidatePlayerShipThumbnailDocument);

    /// <summary>
    /// At least 1, since validation refuses a fleet whose list is null or empty.
    /// </summary>
    public static int PlayerSelectableShipCount => LoadPlayerFleet().ShipIds!.Length;

    /// <summary>
    /// Validation holds this equal to ShipIds[0], so the default is also the first ship of the
    /// menu.
    /// </summary>
    public static string DefaultRuntimeShipId => LoadPlayerFleet().DefaultShipId!;

    private static T LoadDocument<T>(string path, string missing, JsonTypeInfo<T> type, Action<T?> validate)
        where T : class
    {
        string text = Resources.LoadText(path) ?? throw new InvalidOperationException(missing);
        T? document;
        try
        {
            document = JsonSerializer.Deserialize(text, type);
        }
        catch (JsonException)
        {
            // A document that does not parse fails its first rule, as an absent one does.
            document = null;
        }
        // The bare JSON literal null arrives here as null too, so a validator must throw on null
        // for the non-null return below to hold.
        validate(document);
        return document!;
    }

    /// <summary>
    /// Stops at the first broken rule, so the message names one fault even when there are several.
    /// It reads only the document passed in, not the cache or the resources.
    /// </summary>
    public static void ValidateDocument(DivuvoShipCatalogDocument? document)
    {
        if (document is null)
        {
            throw Invalid("Ship catalog JSON is invalid");
        }
        if (document.SchemaVersion != 1)
        {
            throw Invalid(string.Format("Ship catalog schema mismatch: expected {0}, ", 1) + string.Format("got {0}", document.SchemaVersion));
        }
        // The stored count must agree with the list: 12 stated with 11 entries present is refused,
        // while 0 with an empty list passes.
        if (document.Entries is null || document.SourceDefinitionCount != document.Entries.Length)
        {
            throw Invalid("Ship catalog sourceDefinitionCount does not match its entries");
        }
        // Paths and digests are matched by length alone; no file is hashed here.
        if (document.CommonDependencyPaths is null || document.CommonDependencySha256 is null
            || document.CommonDependencyPaths.Length != document.CommonDependencySha256.Length)
        {
            throw Invalid("Ship catalog common dependency manifest is inconsistent");
        }
        // Ids differing only in letter case are two ships, but paths differing only in letter case
        // count as the same path.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var paths = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < document.Entries.Length; i++)
        {
            DivuvoShipCatalogEntry? entry = document.Entries[i];
            if (entry is null || string.IsNullOrEmpty(entry.Id) || string.IsNullOrEmpty(entry.SourceDefinitionPath))
            {
                throw Invalid(string.Format("Ship catalog entry {0} has no stable identity", i));
            }
            string id = entry.Id;
            // The single | runs both Add calls even when the first one fails. A repeated path is
            // therefore also reported under the id of the entry that repeats it.
            if (!ids.Add(id) | !paths.Add(entry.SourceDefinitionPath))
            {
                throw Invalid("Duplicate ship catalog entry: " + id);
            }
            // MissingDependencyPaths must be present, but its content is not judged.
            if (entry.DependencyPaths is null || entry.DependencySha256 is null || entry.MissingDependencyPaths is null
                || entry.DependencyPaths.Length != entry.DependencySha256.Length)
            {
                throw Invalid("Ship dependency manifest is inconsistent: " + id);
            }
            if (entry.BundleStatus == DivuvoShipBundleStatus.SourceOnly && ExposesRuntimeResources(entry))
            {
                throw Invalid("Source-only ship exposes runtime resources: " + id);
            }
            // The status does not make a ship selectable by itself; the entry has to pass
            // IsRuntimeSelectable as well. RuntimeBundledUnvalidated has no rule of its own here.
            if (entry.BundleStatus == DivuvoShipBundleStatus.RuntimeValidated && !entry.IsRuntimeSelectable)
            {
                throw Invalid("Validated ship does not satisfy selector gates: " + id);
            }
            // Visible and interactive controls are each counted within the total: with 10
            // controls, 10 visible and 7 interactive pass, while 11 visible fail. The two are not
            // compared with each other.
            if (entry.IsRuntimeSelectable
                && (entry.ElectricalControlCount < entry.VisibleElectricalControlCount
                    || entry.ElectricalControlCount < entry.InteractiveElectricalControlCount))
            {
                throw Invalid("Validated ship control counts are inconsistent: " + id);
            }
            // Asked of any selectable entry, whatever its status says.
            if (entry.IsRuntimeSelectable && !entry.RuntimeConversionValidated)
            {
                throw Invalid("Validated ship lacks sealed runtime conversion proof: " + id);
            }
        }
    }

    /// <summary>
    /// One filled field is enough to make this true. A new runtime field on the entry needs a line
    /// here too, or a source-only ship could carry it unnoticed.
    /// </summary>
    private static bool ExposesRuntimeResources(DivuvoShipCatalogEntry entry) =>
        !string.IsNullOrEmpty(entry.RuntimeDefinitionResource)
        || !string.IsNullOrEmpty(entry.RuntimeExteriorTextureResource)
        || !string.IsNullOrEmpty(entry.RuntimeDefinitionSha256)
        || !string.IsNullOrEmpty(entry.RuntimeExteriorTextureSha256)
        || entry.ElectricalControlCount != 0
        || entry.VisibleElectricalControlCount != 0
        || entry.InteractiveElectricalControlCount != 0
        || entry.PrimaryTelegraphCount != 0
        || entry.RuntimeConversionValidated;

    public static void ValidatePlayerFleetDocument(DivuvoPlayerShipFleetDocument? fleet)
    {
        if (fleet is null || fleet.SchemaVersion != 1)
        {
            throw Invalid("Player ship fleet schema is invalid");
        }
        // Has to come before the next rule, which reads ShipIds[0].
        if (fleet.ShipIds is null || fleet.ShipIds.Length == 0)
        {
            throw Invalid("Player fleet must contain at least one ship");
        }
        // The default is stated twice, by name and by position, and the two must agree: with ids A
        // and B, a default of B is refused.
        if (string.IsNullOrWhiteSpace(fleet.DefaultShipId) || !string.Equals(fleet.DefaultShipId, fleet.ShipIds[0], StringComparison.Ordinal))
        {
            throw Invalid("Player fleet must start with its default ship");
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string? id in fleet.ShipIds)
        {
            // Add returns false for an id already seen. The comparison is ordinal, as in
            // FindEntry, so both agree on what counts as the same ship.
            if (string.IsNullOrWhiteSpace(id) || !seen.Add(id))
            {
                throw Invalid("Player fleet contains an empty or duplicate ship ID");
            }
        }
    }

    public static void ValidatePlayerShipThumbnailDocument(DivuvoPlayerShipThumbnailDocument? document)
    {
        if (document is null || !string.Equals(document.Schema, ThumbnailSchema, StringComparison.Ordinal)
            || document.Width != ThumbnailWidth || document.Height != ThumbnailHeight || document.Entries is null)
        {
            throw Invalid("Player ship thumbnail manifest is invalid");
        }
        // Fetched only after the manifest's own header has passed, so a bad header is reported
        // without reading the other documents.
        string?[] fleetIds = LoadPlayerFleet().ShipIds!;
        if (document.Entries.Length != fleetIds.Length)
        {
            throw Invalid("Player ship thumbnail manifest does not cover the player fleet");
        }
        DivuvoShipCatalogDocument catalog = Load();
        for (int i = 0; i < document.Entries.Length; i++)
        {
            DivuvoPlayerShipThumbnailEntry? t = document.Entries[i];
            // Entries must follow the fleet's order, not merely cover its ids: for a fleet of A,
            // B, thumbnails listed as B, A fail at entry 0.
            if (t is null || !string.Equals(t.ShipId, fleetIds[i], StringComparison.Ordinal)
                || string.IsNullOrWhiteSpace(t.ResourcePath) || string.IsNullOrWhiteSpace(t.ThumbnailSha256)
                || t.Width != ThumbnailWidth || t.Height != ThumbnailHeight)
            {
                throw Invalid(string.Format("Player ship thumbnail entry {0} is invalid", i));
            }
            // When the catalogue's exterior digest changes, the one recorded with the thumbnail no
            // longer matches and the manifest is refused until it is renewed. Only the two
            // recorded texts are compared; no picture is read.
            DivuvoShipCatalogEntry? entry = FindEntry(catalog, t.ShipId);
            if (entry is null || !string.Equals(entry.RuntimeExteriorTextureSha256, t.SourceExteriorSha256, StringComparison.OrdinalIgnoreCase))
            {
                throw Invalid("Player ship thumbnail source drifted: " + t.ShipId);
            }
        }
    }

    /// <summary>
    /// Returns a new array in fleet order holding the cached entries. One unfit ship makes the
    /// whole call throw; the list is not shortened to leave it out.
    /// </summary>
    public static DivuvoShipCatalogEntry[] GetRuntimeSelectableEntries()
    {
        DivuvoPlayerShipFleetDocument fleet = LoadPlayerFleet();
        DivuvoShipCatalogDocument catalog = Load();
        var result = new DivuvoShipCatalogEntry[fleet.ShipIds!.Length];
        int previousMenuOrder = 0;
        for (int i = 0; i < result.Length; i++)
        {
            string id = fleet.ShipIds[i]!;
            DivuvoShipCatalogEntry? entry = FindEntry(catalog, id);
            if (entry is null || !entry.IsRuntimeSelectable)
            {
                throw Invalid("Player fleet contains a missing or incompatible ship: " + id);
            }
            // Menu order must start at 1 or more and rise strictly: 1, 2, 5 passes and 1, 2, 2
            // fails. The first ship, which is the default, may not be one unlocked by a reward.
            if (!entry.HasValidUnlockRule || entry.MenuOrder < 1
                || (i == 0 && entry.IsRewardedUnlock)
                || (i > 0 && entry.MenuOrder <= previousMenuOrder))
            {
                throw Invalid("Player fleet ship has an invalid menu profile: " + id);
            }
            previousMenuOrder = entry.MenuOrder;
            result[i] = entry;
        }
        return result;
    }

    /// <summary>
    /// The loaders call this first, so a null entry fails here with a clear message and not later
    /// on a member access.
    /// </summary>
    public static void RequireRuntimeSelectable(DivuvoShipCatalogEntry? entry)
    {
        if (entry is null || !entry.IsRuntimeSelectable)
        {
            throw Invalid("Ship is not accepted by the current native runtime contract");
        }
    }

    public static byte[] LoadDefinitionBytes(DivuvoShipCatalogEntry entry)
    {
        RequireRuntimeSelectable(entry);
        // A shipyard hit returns at once; the emptiness and digest checks below concern the
        // resource file.
        if (RuntimeShips is { } runtime && runtime.TryGetDefinition(entry, out byte[] fromShipyard))
        {
            return fromShipyard;
        }
        string path = entry.RuntimeDefinitionResource!;
        byte[] bytes = Resources.LoadBytes(path)
            ?? throw Invalid("Missing runtime ship definition for '" + entry.Id + "': " + path);
        // Tested before the digest, so that an empty file is reported as empty and not as a
        // mismatch.
        if (bytes.Length == 0)
        {
            throw Invalid("Runtime ship definition is empty for '" + entry.Id + "': " + path);
        }
        // On a desktop the definition is a loose file: a swapped or damaged one must not load as
        // if it were the ship the catalogue vouches for.
        if (!string.Equals(Sha256Text(bytes), entry.RuntimeDefinitionSha256, StringComparison.OrdinalIgnoreCase))
        {
            throw Invalid("Runtime ship definition digest mismatch for '" + entry.Id + "': " + path);
        }
        return bytes;
    }

    /// <summary>
    /// Null means that the entry names no exterior; one that is named but cannot be found throws.
    /// The name is tested first, so the shipyard is asked only for entries that have one.
    /// </summary>
    public static IDivuvoShipTexture? LoadExteriorTexture(DivuvoShipCatalogEntry entry)
    {
        RequireRuntimeSelectable(entry);
        if (string.IsNullOrEmpty(entry.RuntimeExteriorTextureResource))
        {
            return null;
        }
        if (RuntimeShips is { } runtime && runtime.TryGetExterior(entry, out IDivuvoShipTexture? fromShipyard) && fromShipyard is not null)
        {
            return fromShipyard;
        }
        string path = entry.RuntimeExteriorTextureResource;
        IDivuvoShipTexture texture = Resources.LoadTexture(path)
            ?? throw Invalid("Missing runtime exterior texture for '" + entry.Id + "': " + path);
        // Stands after the throw, so a failed load is not counted.
        s_exteriorTextureLoads++;
        return texture;
    }

    /// <summary>
    /// Gives the share of the texture that the picture fills when the texture is the picture padded
    /// to the next powers of two. A 300 by 100 picture in a 512 by 128 texture gives about (0.586,
    /// 0.781). If either side is not the padded size, or the sizes are equal, the picture is taken
    /// to fill the texture and the result is (1, 1).
    /// </summary>
    public static Vector2 PictureUvScale(DivuvoShipCatalogEntry? entry, IDivuvoShipTexture? texture)
    {
        if (entry is null || texture is null || entry.RuntimeExteriorWidth <= 0 || entry.RuntimeExteriorHeight <= 0)
        {
            return Vector2.One;
        }
        int w = entry.RuntimeExteriorWidth;
        int h = entry.RuntimeExteriorHeight;
        if ((w == texture.Width && h == texture.Height)
            || texture.Width != NextPowerOfTwo(w) || texture.Height != NextPowerOfTwo(h))
        {
            return Vector2.One;
        }
        return new Vector2((float)w / texture.Width, (float)h / texture.Height);
    }

    /// <summary>The hull material's picture transform for a ship (xy scale, zw offset): the picture fitted into its
    /// texture (<see cref="PictureUvScale"/>), and within the picture the place of the ship's cells when the picture
    /// reaches past them.</summary>
    public static Vector4 PictureUvTransform(DivuvoShipCatalogEntry? entry, IDivuvoShipTexture? texture)
    {
        Vector2 fit = PictureUvScale(entry, texture);
        // Without an entry or a reach this is the identity, leaving the fit alone with no offset.
        Vector4 reach = entry?.RuntimeExteriorReach?.UvTransform ?? new Vector4(1f, 1f, 0f, 0f);
        // The reach is measured within the picture, so its offset shrinks with the fit as its
        // scale does: scale 0.5 and offset 0.25 under a fit of 0.5 become 0.25 and 0.125.
        return new Vector4(reach.X * fit.X, reach.Y * fit.Y, reach.Z * fit.X, reach.W * fit.Y);
    }

    /// <summary>
    /// Finds the smallest power of two not below the value: 300 gives 512, 256 stays 256, and 1 or
    /// less gives 1. The bound stops the shift before it would turn the int negative, so larger
    /// values get 1 &lt;&lt; 30.
    /// </summary>
    private static int NextPowerOfTwo(int value)
    {
        int p = 1;
        while (p < value && p < (1 << 30))
        {
            p <<= 1;
        }
        return p;
    }

    /// <summary>
    /// The manifest covers exactly the fleet, so a catalogue ship outside the fleet ends at the
    /// throw even if it is selectable.
    /// </summary>
    public static DivuvoPlayerShipThumbnailEntry RequirePlayerShipThumbnail(DivuvoShipCatalogEntry entry)
    {
        DivuvoPlayerShipThumbnailDocument thumbnails = LoadPlayerShipThumbnails();
        foreach (DivuvoPlayerShipThumbnailEntry? t in thumbnails.Entries!)
        {
            if (t is not null && string.Equals(t.ShipId, entry.Id, StringComparison.Ordinal))
            {
                return t;
            }
        }
        throw Invalid("Ship is not part of the bounded player thumbnail set: " + entry.Id);
    }

    public static string GetThumbnailResourcePath(DivuvoShipCatalogEntry entry) =>
        RequirePlayerShipThumbnail(entry).ResourcePath!;

    public static IDivuvoShipTexture LoadThumbnailTexture(DivuvoShipCatalogEntry entry)
    {
        RequireRuntimeSelectable(entry);
        DivuvoPlayerShipThumbnailEntry thumbnail = RequirePlayerShipThumbnail(entry);
        IDivuvoShipTexture? texture = Resources.LoadTexture(thumbnail.ResourcePath!);
        // A texture of the wrong size is released before the throw, because the caller never
        // receives it and could not release it.
        ValidateLoadedThumbnailTexture(entry, thumbnail, texture, unloadInvalidTexture: true);
        return texture!;
    }

    /// <summary>
    /// Only starts the load. Pass the request with the same entry to
    /// CompleteLoadThumbnailTextureAsync, which checks the picture.
    /// </summary>
    public static IDivuvoShipTextureRequest BeginLoadThumbnailTextureAsync(DivuvoShipCatalogEntry entry)
    {
        RequireRuntimeSelectable(entry);
        DivuvoPlayerShipThumbnailEntry thumbnail = RequirePlayerShipThumbnail(entry);
        return Resources.BeginLoadTexture(thumbnail.ResourcePath!);
    }

    /// <summary>
    /// Call this once the request reports IsDone, since Asset is read at once. An asset that is
    /// null or not a texture is reported as a missing thumbnail.
    /// </summary>
    public static IDivuvoShipTexture CompleteLoadThumbnailTextureAsync(DivuvoShipCatalogEntry entry, IDivuvoShipTextureRequest request)
    {
        RequireRuntimeSelectable(entry);
        ArgumentNullException.ThrowIfNull(request);
        DivuvoPlayerShipThumbnailEntry thumbnail = RequirePlayerShipThumbnail(entry);
        IDivuvoShipTexture? texture = request.Asset as IDivuvoShipTexture;
        // A refused texture is not released here; it stays with the caller, who holds the request.
        ValidateLoadedThumbnailTexture(entry, thumbnail, texture, unloadInvalidTexture: false);
        return texture!;
    }

    /// <summary>
    /// Returning normally means the texture is there and has the right size, which both callers
    /// rely on when they return it as non-null.
    /// </summary>
    public static void ValidateLoadedThumbnailTexture(DivuvoShipCatalogEntry entry, DivuvoPlayerShipThumbnailEntry thumbnail,
        IDivuvoShipTexture? texture, bool unloadInvalidTexture)
    {
        if (texture is null)
        {
            throw Invalid("Missing picker thumbnail for '" + entry.Id + "': " + thumbnail.ResourcePath);
        }
        if (texture.Width != ThumbnailWidth || texture.Height != ThumbnailHeight)
        {
            if (unloadInvalidTexture)
            {
                texture.Release();
            }
            throw Invalid("Picker thumbnail dimensions drifted for '" + entry.Id + "'");
        }
    }

    /// <summary>
    /// Needs a catalogue that has passed validation, where Entries is not null and an id occurs
    /// once. Null means not found, and each caller turns that into its own error.
    /// </summary>
    private static DivuvoShipCatalogEntry? FindEntry(DivuvoShipCatalogDocument catalog, string? id)
    {
        foreach (DivuvoShipCatalogEntry? e in catalog.Entries!)
        {
            if (e is not null && string.Equals(e.Id, id, StringComparison.Ordinal))
            {
                return e;
            }
        }
        return null;
    }

    /// <summary>Lower-case hexadecimal SHA-256 of the bytes, the digest text of the catalogue.</summary>
    public static string Sha256Text(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// Builds the exception without throwing it, so that callers can write the throw themselves,
    /// also after a ?? operator.
    /// </summary>
    private static InvalidOperationException Invalid(string message) => new(message);

    /// <summary>Forgets the cached documents, so tests can load others.</summary>
    internal static void ResetForTests()
    {
        // All three go together, since the thumbnails were checked against the other two.
        // Resources, RuntimeShips and the load count keep their values.
        sDocument = null;
        sPlayerFleet = null;
        sPlayerShipThumbnails = null;
    }
}
