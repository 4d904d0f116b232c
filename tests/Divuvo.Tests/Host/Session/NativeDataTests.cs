/*
 * Reads the committed ocean floor and material tables straight from the repository's assets and
 * checks their sizes, ranges and cross-references. The floor test decodes raw floats and turns
 * them into heights through the game's own world physics helpers. The two material tests share a
 * loader that checks the table version and returns detached rows, which they then test for unique
 * keys, known names and the values that certain rows must carry.
 */
using System.Buffers.Binary;
using System.Text.Json;
using Divuvo.World;

namespace Divuvo.Tests.ShipData;

/// <summary>The committed start-up data keeps the shapes the game and the simulation read.</summary>
public class NativeDataTests
{
    private static string NativeData => Path.Combine(ShipDataPaths.RepoRoot, "assets", "Resources", "NativeData");

    [Fact]
    public void OceanFloorIsTwoThousandAndFortyNineFiniteSamplesUnderTheSea()
    {
        byte[] bytes = File.ReadAllBytes(Path.Combine(NativeData, "default_ocean_floor_height_map.bytes"));
        // 2049 floats take 8196 bytes, so the file may be 8196, 8204 or 8212 bytes long. Samples
        // are read from offset 0, which puts any extra bytes after them.
        Assert.Contains(bytes.Length - 4 * 2049, new[] { 0, 8, 16 });
        // Each sample raises the engine's default floor (its hills at the session's first bed depth of 1000 m) by
        // 10 m a unit: the bedrock's height is what the sea looks like.
        float[] samples = Enumerable.Range(0, 2049).Select(i => BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(4 * i))).ToArray();
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 110f, $"sample {s}"));
        // A sample of 85 where the hills are 0 gives 850 - 1000 = -150 m, which would suit the
        // middle of the world.
        double[] heights = samples.Select((s, i) => DivuvoWorldPhysics.FloorHills(DivuvoWorldPhysics.FloorNodeX(i, 2049)) + 10.0 * s - 1000.0).ToArray();
        Assert.All(heights, y => Assert.True(y < -5.0, $"floor at {y:F1} m"));
        // Deep water under the middle of the world, where ships start, and a trench deeper still.
        Assert.InRange(heights[1024], -250.0, -100.0);
        // Index 1024 above is the exact middle of 2049 nodes; the trench may lie at any index.
        Assert.True(heights.Min() < -350.0);
        // Both ends must be shallow, though the check above still keeps them below -5 m.
        Assert.True(heights[0] > -30.0 && heights[^1] > -80.0);
    }

    private static JsonElement[] Rows(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(NativeData, file)));
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        // The document is disposed on return, so the rows are cloned to outlive it, and ToArray
        // makes the copies before that happens.
        return doc.RootElement.GetProperty("rows").EnumerateArray().Select(r => r.Clone()).ToArray();
    }

    [Fact]
    public void StructuralRowsAreUniqueAndEachBurnsToAnAshRow()
    {
        JsonElement[] rows = Rows("materials_structural.json");
        string[] voices = ["Metal", "Wood", "Glass", "Cloth", "Cable", "Stone", "Plastic", "Rubber", "Other"];
        string[] roles = ["Hull", "Structure", "Deck", "Glass", "Sail", "Rope", "Ballast", "Engine", "Ash", "Interior"];
        var keys = rows.Select(r => r.GetProperty("key").GetString()!).ToArray();
        Assert.Equal(keys.Length, keys.Distinct().Count());
        // Gathered before the loop so that a row may name an ash row that comes later in the
        // table.
        var ash = rows.Where(r => r.GetProperty("role").GetString() == "Ash").Select(r => r.GetProperty("key").GetString()).ToHashSet();
        foreach (JsonElement r in rows)
        {
            string key = r.GetProperty("key").GetString()!;
            Assert.Contains(r.GetProperty("voice").GetString(), voices);
            Assert.Contains(r.GetProperty("role").GetString(), roles);
            Assert.InRange(r.GetProperty("fill").GetDouble(), 0.0, 1.0);
            Assert.InRange(r.GetProperty("stiffness").GetDouble(), 0.0, 1.0);
            Assert.True(r.GetProperty("density").GetDouble() > 0, key);
            // Read for all rows, so the property must be present even on one that does not burn;
            // its value matters only when combustible is true.
            string ashKey = r.GetProperty("ashKey").GetString()!;
            if (r.GetProperty("combustible").GetBoolean())
            {
                Assert.True(ash.Contains(ashKey), key + " burns to no ash row");
                Assert.True(r.GetProperty("ignition").GetDouble() > 0, key);
            }
        }
    }

    [Fact]
    public void ElectricalRowsAreUniqueAndOfKnownKinds()
    {
        JsonElement[] rows = Rows("materials_electrical.json");
        string[] kinds = ["Generator", "Lamp", "Engine", "Switch", "Telegraph", "Cable", "Horn", "Smoke", "Screw", "Paddle", "Wing", "Tailplane", "Elevator", "Throttle", "AirScrew", "Door"];
        Assert.Equal(rows.Length, rows.Select(r => r.GetProperty("key").GetString()).Distinct().Count());
        Assert.All(rows, r => Assert.Contains(r.GetProperty("kind").GetString(), kinds));
        // The light radius is looked up on lamps alone and the thrust on engines alone, so rows of
        // other kinds may leave them out.
        Assert.All(rows.Where(r => r.GetProperty("kind").GetString() == "Lamp"), r => Assert.True(r.GetProperty("lightRadius").GetDouble() > 0));
        Assert.All(rows.Where(r => r.GetProperty("kind").GetString() == "Engine"), r => Assert.True(r.GetProperty("thrust").GetDouble() > 0));
    }
}
