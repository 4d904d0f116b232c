/*
 * Supplies the fish tests with the species and catalog JSON from the test output folder, parsed or
 * as editable documents, and with a simple sea.
 */
using System.Text.Json.Nodes;
using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

internal static class FishFixtures
{
    public static string ResourcePath(string name) => Path.Combine(AppContext.BaseDirectory, "Resources", "Fish", name + ".json");

    public static string SpeciesJson => File.ReadAllText(ResourcePath("own_fish_species"));

    public static string CatalogJson => File.ReadAllText(ResourcePath("fish_catalog"));

    public static OwnFishSpeciesTable GameTable() => OwnFishSpeciesTable.Parse(SpeciesJson, CatalogJson);

    /// <summary>A calm sea 200 m wide around the origin with a floor at −60 m.</summary>
    public static OwnFishStimuli CalmSea(float floor = -60f)
    {
        var st = new OwnFishStimuli();
        // Surface and floor are set for every sample; the other stimuli keep what the constructor
        // gave them.
        for (int i = 0; i < st.Samples; i++)
        {
            st.Surface[i] = 0f;
            st.Floor[i] = floor;
        }

        return st;
    }

    /// <summary>
    /// Parsed anew on each call, so a test can change its document without affecting another.
    /// </summary>
    public static JsonObject SpeciesDoc() => JsonNode.Parse(SpeciesJson)!.AsObject();

    public static JsonObject CatalogDoc() => JsonNode.Parse(CatalogJson)!.AsObject();
}
