namespace Divuvo.Hud.Tools;

/// <summary>Words a player may type for a tool whose name does not hold them: "fire" finds the flamethrower, the heat
/// ray and the extinguisher, though none of their names says fire. English words, matched in every language after the
/// name and the tool's id.</summary>
public static class DivuvoHudToolSearchWords
{
    private static readonly Dictionary<string, string[]> s_words = new(StringComparer.Ordinal)
    {
        ["Flamethrower"] = ["fire", "flame", "burn"],
        ["HeatRay"] = ["fire", "burn", "hot"],
        ["Douser"] = ["fire", "extinguish", "water"],
        ["Blast"] = ["explosion", "explode", "bomb"],
        ["FuseBomb"] = ["bomb", "explosive", "dynamite"],
        ["ContactBomb"] = ["bomb", "explosive"],
        ["TriggerBomb"] = ["bomb", "explosive", "remote"],
        ["VoidBomb"] = ["bomb", "explosive"],
        ["PixelTnt"] = ["bomb", "explosive"],
        ["SeaMines"] = ["bomb", "explosive", "mine"],
        ["Restorer"] = ["fix", "heal"],
        ["Smash"] = ["hit", "break"],
        ["Destroy"] = ["delete", "remove", "erase"],
        ["Blower"] = ["blow", "air"],
        ["Thunderbolt"] = ["thunder", "storm", "electric"],
        ["Zapper"] = ["electric", "shock"],
        ["Human"] = ["crew", "sailor"],
    };

    /// <summary>Whether one of the tool's words contains the query, ignoring case.</summary>
    public static bool Matches(string stableId, ReadOnlySpan<char> query)
    {
        if (query.IsEmpty || !s_words.TryGetValue(stableId, out string[]? words))
        {
            return false;
        }

        foreach (string word in words)
        {
            if (word.AsSpan().Contains(query, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
