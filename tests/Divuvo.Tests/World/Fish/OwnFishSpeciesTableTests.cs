/*
 * Holds the species table and its atlas catalog to their rules, for the game's own data and for
 * deliberately damaged copies. The first tests load the shipped table and check its frames, its
 * lookups and the species names the worlds refer to. BrokenTables pairs one edit of the two JSON
 * documents with the exact message Parse must throw, and the theory applies each edit before
 * parsing. The last test makes edits that must be accepted and checks the values derived from
 * them. Sp reaches into a document to the species being edited.
 */
using System.Text.Json.Nodes;
using Divuvo.World;
using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

public class OwnFishSpeciesTableTests
{
    [Fact]
    public void TheGameTablePassesEveryRule()
    {
        OwnFishSpeciesTable table = FishFixtures.GameTable();
        Assert.Equal(14, table.Frames.Length);
        Assert.Equal("Fish/fish_atlas", table.AtlasResourcePath);
        int frames = table.Species.Sum(s => s.Frames.Length);
        // Parse refuses a frame used twice or not at all, so the species' frame counts have to add
        // up to the atlas's 14.
        Assert.Equal(14, frames);
        // The lookup returns the index in Species, here that of the last entry.
        Assert.Equal(table.Species.Length - 1, table.FindSpecies(table.Species[^1].Id));
        // Ids are matched by case, and a miss is reported as -1 rather than thrown.
        Assert.Equal(-1, table.FindSpecies(table.Species[0].Id.ToUpperInvariant()));
        OwnFishSpeciesInfo flounder = table.Species[table.FindSpecies("flounder")];
        Assert.True(flounder.LivesByTheFloor);
        Assert.False(table.Species[table.FindSpecies("shark")].IsPrey);
    }

    [Fact]
    public void EveryWorldsDeepWaterFishAreSpeciesOfTheGameTable()
    {
        // A name the table lacks is skipped with a warning, and the world then has no deep-water fish of that kind.
        OwnFishSpeciesTable table = FishFixtures.GameTable();
        // A world without fish settings or a deep-water list adds nothing here; each miss is
        // listed as world:species, so one failure names them all.
        string[] unknown = DivuvoWorlds.All.SelectMany(w => (w.Fish?.DeepWaterSpecies ?? []).Where(id => table.FindSpecies(id) < 0).Select(id => w.Id + ":" + id))
            .ToArray();
        Assert.True(unknown.Length == 0, "not in the species table: " + string.Join(", ", unknown));
        // Only species indices below 64 have a place in the deep-water mask, so a species'
        // position in the table matters as well as its presence.
        Assert.All(DivuvoWorlds.DeepWaterFish, id => Assert.True(table.FindSpecies(id) < 64, id + " lies beyond the deep-water mask"));
    }

    /// <summary>
    /// Each row holds a case name, an edit of the species document (s) or the catalog (c), and the
    /// message expected. Some edits break more than one rule, so the order of checks in Parse
    /// counts: giving species 1 frame 2, which sardine already has, also leaves its former frame
    /// unused, yet the double use must be reported. Limits are probed just outside: frame 14 is one
    /// past the last index, and 0.1499 and 0.2501 s straddle the allowed turn times.
    /// </summary>
    public static TheoryData<string, Action<JsonObject, JsonObject>, string> BrokenTables => new()
    {
        { "schema", (s, c) => s["schemaVersion"] = 2, "Own fish species schema is unsupported" },
        { "13 frames", (s, c) => c["frames"]!.AsArray().RemoveAt(13), "Fish atlas catalog must carry exactly 14 frames" },
        { "15 frames", (s, c) => c["frames"]!.AsArray().Add(c["frames"]![0]!.DeepClone()), "Fish atlas catalog must carry exactly 14 frames" },
        { "no atlas path", (s, c) => c["atlasResourcePath"] = "", "Fish atlas resource path is missing" },
        { "frame index", (s, c) => c["frames"]![2]!["frameIndex"] = 3, "Fish atlas frame is invalid: 2" },
        { "no species", (s, c) => s["species"] = new JsonArray(), "Own fish table has no species" },
        { "missing id", (s, c) => Sp(s, 1)["id"] = "", "Own fish species id is missing: 1" },
        { "role", (s, c) => Sp(s, 0)["role"] = "School", "Unknown own fish role: School" },
        { "night", (s, c) => Sp(s, 0)["nightMode"] = "sleep", "Unknown own fish night mode: sleep" },
        { "frames empty", (s, c) => Sp(s, 0)["frames"] = new JsonArray(), "Species has no frames: sardine" },
        { "frame out", (s, c) => Sp(s, 0)["frames"]![0] = 14, "Species frame is out of the atlas: sardine" },
        { "frame twice", (s, c) => Sp(s, 1)["frames"]![0] = 2, "Atlas frame is used twice: 2" },
        { "aspect", (s, c) => c["frames"]![1]!["height"] = 60, "Species frames must share one aspect: sardine" },
        { "quad length bound", (s, c) => Sp(s, 0)["quadLength"] = 0.2, "Quad length out of range: sardine" },
        { "draw length bound", (s, c) => Sp(s, 0)["drawLength"] = 0.6, "Draw length must stay within 20 % of the body length: sardine" },
        { "speeds", (s, c) => Sp(s, 0)["burstSpeed"] = 1.0, "Speeds are invalid: sardine" },
        { "agility", (s, c) => Sp(s, 0)["turnRate"] = 0, "Agility is invalid: sardine" },
        { "turn low", (s, c) => Sp(s, 0)["turnSeconds"] = 0.1499, "A turn must take 0.15-0.25 s: sardine" },
        { "turn high", (s, c) => Sp(s, 0)["turnSeconds"] = 0.2501, "A turn must take 0.15-0.25 s: sardine" },
        { "no band", (s, c) => Sp(s, 0)["depthBand"] = new JsonArray(0, 0), "Species needs a depth band or a floor band: sardine" },
        { "floor band", (s, c) => Sp(s, 5)["floorBand"] = new JsonArray(3, 2), "Floor band is invalid: flounder" },
        { "school of three numbers", (s, c) => Sp(s, 0)["schoolSize"] = new JsonArray(1, 2, 3), "School size is invalid: sardine" },
        { "share", (s, c) => Sp(s, 0)["share"] = 0, "Species share must be positive: sardine" },
        { "spacing", (s, c) => Sp(s, 0)["spacing"] = 0.5, "Spacing is invalid: sardine" },
        { "tail start", (s, c) => Sp(s, 0)["tailStart"] = 0.5, "Tail start is invalid: sardine" },
        { "tail cadence", (s, c) => Sp(s, 0)["tailHz"] = 0, "Tail cadence is invalid: sardine" },
        { "pitch", (s, c) => Sp(s, 0)["pitchFlee"] = 10, "Pitch limits are invalid: sardine" },
        { "duplicate id", (s, c) => Sp(s, 1)["id"] = "sardine", "Species id is used twice: sardine" },
        { "unused frame", (s, c) => Sp(s, 0)["frames"]!.AsArray().RemoveAt(2), "Atlas frame has no species: 2" },
        { "shares", (s, c) => Sp(s, 0)["share"] = 0.30, "Species shares must add up to 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void ABrokenTableIsRefusedWithTheRuleItBreaks(string name, Action<JsonObject, JsonObject> breakIt, string message)
    {
        // Fetched within each case because breakIt changes the documents in place.
        JsonObject species = FishFixtures.SpeciesDoc();
        JsonObject catalog = FishFixtures.CatalogDoc();
        breakIt(species, catalog);
        // Assert.Throws wants exactly this exception type, so a JSON or null error escaping from
        // Parse fails the case.
        var error = Assert.Throws<InvalidOperationException>(() => OwnFishSpeciesTable.Parse(species.ToJsonString(), catalog.ToJsonString()));
        // Compared through Assert.True so that a failure shows the case name along with the
        // message received.
        Assert.True(message == error.Message, name + ": " + error.Message);
    }

    [Fact]
    public void ValuesAreConvertedOnRead()
    {
        JsonObject species = FishFixtures.SpeciesDoc();
        // Degrees in the file become radians in the table: 30 * pi / 180 = 0.5235988.
        Sp(species, 0)["tailFlap"] = 30;
        // This spelling is read without an error and leaves FramePerSchool false, whereas an
        // unknown role or night mode is refused.
        Sp(species, 0)["frameMode"] = "PerSchool";
        // The lower limit itself is allowed; 0.1499 in the broken tables is not.
        Sp(species, 0)["turnSeconds"] = 0.15;
        OwnFishSpeciesTable table = OwnFishSpeciesTable.Parse(species.ToJsonString(), FishFixtures.CatalogJson);
        Assert.Equal(0.5235988f, table.Species[0].TailFlapRadians, 5);
        Assert.False(table.Species[0].FramePerSchool);
        // The height is not read from the species but follows from its quad length and its frames'
        // 128 by 40 shape, which is why a species' frames must share one aspect.
        Assert.Equal(table.Species[0].QuadLength * 40f / 128f, table.Species[0].QuadHeight, 5);
    }

    /// <summary>
    /// Returns the node inside the document, not a copy, so assigning to it changes what is later
    /// serialised and parsed.
    /// </summary>
    private static JsonObject Sp(JsonObject doc, int index) => doc["species"]![index]!.AsObject();
}
