/*
 * Loads the fish species and their atlas frames from two JSON texts and refuses the pair if a
 * check fails. Load fetches the texts through TextResourceLoader, passes them to Parse and keeps
 * the result for later calls. Parse reads the catalog frames first, because ReadSpecies needs
 * their sizes, then each species, which ValidateValues checks, and ends with rules that span the
 * table. The small JSON readers return an empty or zero value for a missing or mistyped key, and
 * the checks above them decide whether that is acceptable.
 */
using System.Numerics;
using System.Text.Json;

namespace Divuvo.World.Fish;

/// <summary>The read-only species table shared by the fish world and its renderer. A table that
/// breaks any rule is never used: parsing throws with a message naming the rule.</summary>
public sealed class OwnFishSpeciesTable
{
    public const string SpeciesResourcePath = "Fish/own_fish_species";
    public const string CatalogResourcePath = "Fish/fish_catalog";
    public const int SupportedSchemaVersion = 1;
    /// <summary>
    /// The catalog must hold exactly this many frames, and each must belong to exactly one species.
    /// </summary>
    public const int FrameCount = 14;

    private const float DegreesToRadians = 0.017453292f;

    /// <summary>
    /// Set after Parse has succeeded, so a failed Load leaves it null and the next call tries
    /// again.
    /// </summary>
    private static OwnFishSpeciesTable? sLoaded;

    /// <summary>Where <see cref="Load"/> reads its two text resources; null means missing.
    /// The host points it at the engine's resources.</summary>
    public static Func<string, string?> TextResourceLoader { get; set; } = DefaultTextResource;

    private OwnFishSpeciesTable(OwnFishSpeciesInfo[] species, OwnFishFrame[] frames, string atlasResourcePath)
    {
        Species = species;
        Frames = frames;
        AtlasResourcePath = atlasResourcePath;
    }

    public OwnFishSpeciesInfo[] Species { get; }
    public OwnFishFrame[] Frames { get; }
    public string AtlasResourcePath { get; }

    /// <summary>
    /// Returns the same instance on later calls. TextResourceLoader therefore has to be set before
    /// the first successful Load; changing it afterwards has no effect while the table is kept.
    /// </summary>
    public static OwnFishSpeciesTable Load()
    {
        if (sLoaded != null)
        {
            return sLoaded;
        }

        string? species = TextResourceLoader(SpeciesResourcePath);
        if (species == null)
        {
            throw new InvalidOperationException("Missing own fish species: " + SpeciesResourcePath);
        }

        string? catalog = TextResourceLoader(CatalogResourcePath);
        if (catalog == null)
        {
            throw new InvalidOperationException("Missing fish atlas catalog: " + CatalogResourcePath);
        }

        sLoaded = Parse(species, catalog);
        return sLoaded;
    }

    /// <summary>
    /// Compares ids exactly, including case, and returns -1 for null or an unknown id. A found
    /// position equals that species' Index.
    /// </summary>
    public int FindSpecies(string? id)
    {
        if (id == null)
        {
            return -1;
        }

        for (int i = 0; i < Species.Length; i++)
        {
            if (string.Equals(Species[i].Id, id, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Throws InvalidOperationException for the first broken rule. Strings and numbers are copied
    /// out of both documents, so the table does not depend on them once they are disposed.
    /// </summary>
    public static OwnFishSpeciesTable Parse(string speciesJson, string catalogJson)
    {
        using JsonDocument speciesDoc = ReadDocument(speciesJson);
        using JsonDocument catalogDoc = ReadDocument(catalogJson);

        JsonElement speciesRoot = speciesDoc.RootElement;
        // A missing or non-integer schemaVersion reads as 0 and is refused like any other
        // unsupported version.
        if (speciesRoot.ValueKind != JsonValueKind.Object || Int(speciesRoot, "schemaVersion") != SupportedSchemaVersion)
        {
            throw Fail("Own fish species schema is unsupported");
        }

        JsonElement catalogRoot = catalogDoc.RootElement;
        // A default element has the kind Undefined, so a wrong root or a missing list falls into
        // the same error below.
        JsonElement catalogFrames = catalogRoot.ValueKind == JsonValueKind.Object ? Array(catalogRoot, "frames") : default;
        if (catalogFrames.ValueKind != JsonValueKind.Array || catalogFrames.GetArrayLength() != FrameCount)
        {
            throw Fail("Fish atlas catalog must carry exactly " + FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " frames");
        }

        string atlasPath = Str(catalogRoot, "atlasResourcePath");
        if (atlasPath.Length == 0)
        {
            throw Fail("Fish atlas resource path is missing");
        }

        var frames = new OwnFishFrame[FrameCount];
        for (int position = 0; position < FrameCount; position++)
        {
            JsonElement frame = catalogFrames[position];
            // Each frame must stand at the position its index names, because users look frames up
            // by number. A width of at least 1 also keeps the aspect division in ReadSpecies from
            // dividing by zero.
            if (frame.ValueKind != JsonValueKind.Object || Int(frame, "frameIndex") != position
                || Int(frame, "width") < 1 || Int(frame, "height") < 1)
            {
                throw Fail("Fish atlas frame is invalid: " + position.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            // The rectangle is stored as left, bottom, right, top in X, Y, Z, W.
            frames[position] = new OwnFishFrame(
                new Vector4(Float(frame, "uvLeft"), Float(frame, "uvBottom"), Float(frame, "uvRight"), Float(frame, "uvTop")),
                Int(frame, "width"),
                Int(frame, "height"));
        }

        JsonElement entries = Array(speciesRoot, "species");
        if (entries.ValueKind != JsonValueKind.Array || entries.GetArrayLength() == 0)
        {
            throw Fail("Own fish table has no species");
        }

        // Shared by all species: ReadSpecies marks the frames it takes, which exposes a frame
        // claimed twice, and the loop after the species finds frames nobody claimed.
        var used = new bool[FrameCount];
        var species = new OwnFishSpeciesInfo[entries.GetArrayLength()];
        float shareSum = 0f;
        for (int position = 0; position < species.Length; position++)
        {
            JsonElement entry = entries[position];
            string id = entry.ValueKind == JsonValueKind.Object ? Str(entry, "id") : "";
            if (id.Length == 0)
            {
                throw Fail("Own fish species id is missing: " + position.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            OwnFishSpeciesInfo info = ReadSpecies(entry, position, id, frames, used);
            ValidateValues(info);
            // Checks the new id against the ones before it. The comparison is exact, so ids that
            // differ just in case are two species.
            for (int earlier = 0; earlier < position; earlier++)
            {
                if (string.Equals(species[earlier].Id, id, StringComparison.Ordinal))
                {
                    throw Fail("Species id is used twice: " + id);
                }
            }

            species[position] = info;
            shareSum += info.Share;
        }

        for (int f = 0; f < FrameCount; f++)
        {
            if (!used[f])
            {
                throw Fail("Atlas frame has no species: " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        // The tolerance allows for rounded shares: three species at 0.33 add up to 0.99 and pass,
        // while a total of 0.97 is refused.
        if (MathF.Abs(shareSum - 1f) >= 0.02f)
        {
            throw Fail("Species shares must add up to 1");
        }

        return new OwnFishSpeciesTable(species, frames, atlasPath);
    }

    /// <summary>
    /// Builds one species from its JSON entry and marks its frames in used. It throws for an
    /// unknown role or night mode and for bad frames; numeric ranges are left to ValidateValues,
    /// which must run afterwards.
    /// </summary>
    private static OwnFishSpeciesInfo ReadSpecies(JsonElement e, int index, string id, OwnFishFrame[] atlas, bool[] used)
    {
        OwnFishRole role = ParseRole(Str(e, "role"));
        OwnFishNightMode night = ParseNightMode(Str(e, "nightMode"));
        (float schoolMinF, float schoolMaxF) = Pair(e, "schoolSize");
        (float depthMin, float depthMax) = Pair(e, "depthBand");
        (float floorMin, float floorMax) = Pair(e, "floorBand");

        JsonElement frameList = Array(e, "frames");
        if (frameList.ValueKind != JsonValueKind.Array || frameList.GetArrayLength() == 0)
        {
            throw Fail("Species has no frames: " + id);
        }

        var frames = new int[frameList.GetArrayLength()];
        float aspect = 0f;
        for (int k = 0; k < frames.Length; k++)
        {
            JsonElement item = frameList[k];
            // Text, fractions such as 3.5 and numbers too large for an int become -1 and fail the
            // range test.
            int f = item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int v) ? v : -1;
            if (f < 0 || f >= FrameCount)
            {
                throw Fail("Species frame is out of the atlas: " + id);
            }

            if (used[f])
            {
                throw Fail("Atlas frame is used twice: " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            used[f] = true;
            // Height over width: a frame 256 wide and 128 high gives 0.5, so a quad length of 2
            // gets a height of 1.
            float frameAspect = atlas[f].Height / (float)atlas[f].Width;
            // Frames of a species share one quad, so a different aspect would stretch the picture.
            // The first frame has nothing to compare with; each later one is compared with the
            // frame before it.
            if (k > 0 && MathF.Abs(frameAspect - aspect) >= 0.01f)
            {
                throw Fail("Species frames must share one aspect: " + id);
            }

            aspect = frameAspect;
            frames[k] = f;
        }

        float quadLength = Float(e, "quadLength");
        float drawLength = Float(e, "drawLength");
        // The casts cut school sizes to whole numbers, 3.9 to 3. Tail flap and both pitch limits
        // are degrees in the JSON and become radians here, 30 to about 0.524, while the turn rate
        // is taken as it stands.
        return new OwnFishSpeciesInfo
        {
            Index = index,
            Id = id,
            NameRu = Str(e, "nameRu"),
            NameEn = Str(e, "nameEn"),
            Frames = frames,
            FramePerSchool = Str(e, "frameMode") == "perSchool",
            Role = role,
            NightMode = night,
            QuadLength = quadLength,
            QuadHeight = aspect * quadLength,
            DrawLength = drawLength,
            DrawHeight = aspect * drawLength,
            CruiseSpeed = Float(e, "cruiseSpeed"),
            BurstSpeed = Float(e, "burstSpeed"),
            Acceleration = Float(e, "acceleration"),
            TurnRate = Float(e, "turnRate"),
            TurnSeconds = Float(e, "turnSeconds"),
            DepthMin = depthMin,
            DepthMax = depthMax,
            FloorMin = floorMin,
            FloorMax = floorMax,
            StormShift = Float(e, "stormShift"),
            NightShift = Float(e, "nightShift"),
            SchoolMin = (int)schoolMinF,
            SchoolMax = (int)schoolMaxF,
            Share = Float(e, "share"),
            Spacing = Float(e, "spacing"),
            Cohesion = Float(e, "cohesion"),
            Alignment = Float(e, "alignment"),
            Boldness = Float(e, "boldness"),
            Curiosity = Float(e, "curiosity"),
            LightAttracted = Bool(e, "lightAttracted"),
            Leaps = Bool(e, "leaps"),
            SandPuff = Bool(e, "sandPuff"),
            ReefAffinity = Float(e, "reefAffinity"),
            TailStart = Float(e, "tailStart"),
            TailFlapRadians = Float(e, "tailFlap") * DegreesToRadians,
            BodyWave = Float(e, "bodyWave"),
            TailHz = Float(e, "tailHz"),
            TailHzPerBodyLength = Float(e, "tailHzPerBodyLength"),
            PitchCruise = Float(e, "pitchCruise") * DegreesToRadians,
            PitchFlee = Float(e, "pitchFlee") * DegreesToRadians,
        };
    }

    /// <summary>
    /// Each range is written as a negated condition, so a NaN would fail it too. Missing numbers
    /// arrive as 0; a missing quadLength, for example, fails the first test.
    /// </summary>
    private static void ValidateValues(OwnFishSpeciesInfo s)
    {
        string id = s.Id;
        if (!(s.QuadLength > 0.2f && s.QuadLength < 20f))
        {
            throw Fail("Quad length out of range: " + id);
        }

        // Both ends are excluded: a quad length of 2 allows a draw length between 1.6 and 2.4.
        if (!(s.DrawLength > 0.8f * s.QuadLength && s.DrawLength < 1.2f * s.QuadLength))
        {
            throw Fail("Draw length must stay within 20 % of the body length: " + id);
        }

        // Burst speed may equal cruise speed but not be lower.
        if (!(s.CruiseSpeed > 0f && s.BurstSpeed >= s.CruiseSpeed))
        {
            throw Fail("Speeds are invalid: " + id);
        }

        if (!(s.Acceleration > 0f && s.TurnRate > 0f))
        {
            throw Fail("Agility is invalid: " + id);
        }

        if (!(s.TurnSeconds >= 0.15f && s.TurnSeconds <= 0.25f))
        {
            throw Fail("A turn must take 0.15-0.25 s: " + id);
        }

        // One band is enough. A species with a positive FloorMax passes whatever its depth band
        // holds, since it lives by the floor.
        if (!(s.FloorMax > 0f || (s.DepthMin > 0f && s.DepthMax > s.DepthMin)))
        {
            throw Fail("Species needs a depth band or a floor band: " + id);
        }

        // Tested just for floor species; the others leave the band at 0 and 0.
        if (s.FloorMax > 0f && !(s.FloorMax > s.FloorMin))
        {
            throw Fail("Floor band is invalid: " + id);
        }

        // Runs on the values already cut to whole numbers, so a minimum of 0.9 has become 0 and is
        // refused.
        if (!(s.SchoolMin >= 1 && s.SchoolMax >= s.SchoolMin))
        {
            throw Fail("School size is invalid: " + id);
        }

        if (!(s.Share > 0f))
        {
            throw Fail("Species share must be positive: " + id);
        }

        if (!(s.Spacing > 0.5f))
        {
            throw Fail("Spacing is invalid: " + id);
        }

        if (!(s.TailStart > 0.05f && s.TailStart < 0.5f))
        {
            throw Fail("Tail start is invalid: " + id);
        }

        if (!(s.TailHz > 0f && s.TailHzPerBodyLength > 0f))
        {
            throw Fail("Tail cadence is invalid: " + id);
        }

        // The fleeing limit may equal the cruising limit but not be smaller.
        if (!(s.PitchCruise > 0f && s.PitchFlee >= s.PitchCruise))
        {
            throw Fail("Pitch limits are invalid: " + id);
        }
    }

    /// <summary>
    /// Matches lower-case text exactly. A missing role arrives as an empty string and is reported
    /// as unknown.
    /// </summary>
    private static OwnFishRole ParseRole(string value) => value switch
    {
        "school" => OwnFishRole.School,
        "ambusher" => OwnFishRole.Ambusher,
        "predator" => OwnFishRole.Predator,
        "cruiser" => OwnFishRole.Cruiser,
        "bottom" => OwnFishRole.Bottom,
        "reef" => OwnFishRole.Reef,
        _ => throw Fail("Unknown own fish role: " + value),
    };

    /// <summary>
    /// Follows the same rules as ParseRole: exact lower-case text, and an exception for anything
    /// else, including a missing value.
    /// </summary>
    private static OwnFishNightMode ParseNightMode(string value) => value switch
    {
        "rest" => OwnFishNightMode.Rest,
        "hover" => OwnFishNightMode.Hover,
        "roam" => OwnFishNightMode.Roam,
        "reef" => OwnFishNightMode.Reef,
        "slow" => OwnFishNightMode.Slow,
        "active" => OwnFishNightMode.Active,
        _ => throw Fail("Unknown own fish night mode: " + value),
    };

    /// <summary>
    /// Null or malformed text becomes a document whose root is JSON null. Parse then reports it
    /// through its own rules, as an unsupported schema for the species or a wrong frame count for
    /// the catalog.
    /// </summary>
    private static JsonDocument ReadDocument(string json)
    {
        try
        {
            return JsonDocument.Parse(json ?? "");
        }
        catch (JsonException)
        {
            // An unreadable document is simply not a document of the supported shape.
            return JsonDocument.Parse("null");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Fail(...) in
    /// statements and switch arms alike.
    /// </summary>
    private static InvalidOperationException Fail(string message) => new(message);

    /// <summary>
    /// The kind is tested first because TryGetProperty throws on anything but an object. A key
    /// holding JSON null counts as found, and the typed readers then reject it by its kind.
    /// </summary>
    private static bool TryGet(JsonElement e, string key, out JsonElement value)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(key, out value))
        {
            return true;
        }

        value = default;
        return false;
    }

    /// <summary>
    /// Returns an Undefined element when the list is absent, so callers test ValueKind before
    /// asking for the length, which would throw.
    /// </summary>
    private static JsonElement Array(JsonElement e, string key) =>
        TryGet(e, key, out JsonElement v) && v.ValueKind == JsonValueKind.Array ? v : default;

    private static string Str(JsonElement e, string key) =>
        TryGet(e, key, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    /// <summary>
    /// A fraction, a number outside the int range, text or a missing key gives 0.
    /// </summary>
    private static int Int(JsonElement e, string key) =>
        TryGet(e, key, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : 0;

    private static float Float(JsonElement e, string key) =>
        TryGet(e, key, out JsonElement v) && v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : 0f;

    /// <summary>
    /// Just the JSON literal true counts; the text "true" or the number 1 reads as false.
    /// </summary>
    private static bool Bool(JsonElement e, string key) =>
        TryGet(e, key, out JsonElement v) && v.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Anything but exactly two numbers gives 0 and 0. The order of the two is not tested here;
    /// ValidateValues does that for the bands and school sizes it needs.
    /// </summary>
    private static (float, float) Pair(JsonElement e, string key)
    {
        JsonElement a = Array(e, key);
        if (a.ValueKind != JsonValueKind.Array || a.GetArrayLength() != 2
            || a[0].ValueKind != JsonValueKind.Number || a[1].ValueKind != JsonValueKind.Number)
        {
            return (0f, 0f);
        }

        return ((float)a[0].GetDouble(), (float)a[1].GetDouble());
    }

    /// <summary>
    /// Maps a resource path to a JSON file under Resources beside the program, such as
    /// Resources/Fish/fish_catalog.json. A missing file gives null, which Load turns into its own
    /// error; a file that exists but cannot be read throws from ReadAllText.
    /// </summary>
    private static string? DefaultTextResource(string path)
    {
        string file = Path.Combine(AppContext.BaseDirectory, "Resources", path + ".json");
        return File.Exists(file) ? File.ReadAllText(file) : null;
    }

    /// <summary>Tests swap tables; the game loads once per process.</summary>
    internal static void ForgetLoadedForTests() => sLoaded = null;
}
