namespace Divuvo.Tests.Localisation;

/// <summary>
/// What sets each language from Greek to Zulu apart in its table: the grammatical variant rows it
/// carries and the characters its texts may use.
/// </summary>
internal static class LanguageTablesBData
{
    /// <summary>The languages of this family, all finished.</summary>
    public static readonly string[] Codes =
    {
        "el", "hu", "is", "id", "it", "kk", "ky", "lv", "lt", "mk", "ms", "mn", "nb", "pt", "ro", "rm",
        "sr", "sk", "sl", "es", "sw", "sv", "tr", "uk", "vi", "zu",
    };

    /// <summary>Per language, its variant rows (key, "@", variant); a language missing here has none.</summary>
    public static readonly Dictionary<string, string[]> VariantRows = new(StringComparer.Ordinal)
    {
        ["el"] = new[] { "active@storm", "active@plane_storm", "active@plane_wind" },
        ["is"] = new[]
        {
            "active@storm", "active@big_wave", "active@tsunami", "active@plane_wind",
            "unavailable@storm", "unavailable@big_wave", "unavailable@tsunami",
        },
        ["it"] = new[] { "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "active@storm", "active@big_wave" },
        ["lv"] = new[] { "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "active@plane_wind" },
        ["lt"] = new[] { "active@plane_wind" },
        ["mk"] = new[] { "active@plane_wind" },
        ["nb"] = new[] { "active@plane_storm" },
        ["pt"] = new[]
        {
            "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "tool_rent_available@Flock",
            "active@storm", "active@plane_storm", "active@big_wave",
        },
        ["ro"] = new[]
        {
            "tool_rent_available@Tornado", "tool_rent_available@Anchor", "tool_rent_available@SkyBombs",
            "tool_rent_available@SeaMines", "active@storm", "active@plane_storm",
        },
        ["sr"] = new[] { "active@plane_wind" },
        ["sk"] = new[] { "active@tsunami", "active@plane_wind" },
        ["sl"] = new[] { "active@plane_wind" },
        ["es"] = new[]
        {
            "tool_rent_available@SkyBombs", "tool_rent_available@SeaMines", "active@storm", "active@plane_storm", "active@big_wave",
        },
        ["uk"] = new[] { "active@plane_wind" },
    };

    /// <summary>
    /// Languages whose texts use exactly these characters beyond ASCII (each of them at least once
    /// and no other): a wrong look-alike letter typed into a text shows up here.
    /// </summary>
    public static readonly Dictionary<string, string> ExactRepertoire = new(StringComparer.Ordinal)
    {
        ["lt"] = "°·×ĄąČčėęĮįŠšūųŽž—“„…−",
        ["mk"] = "°·×ЅЈЌЏАБВГДЕЖЗИКЛМНОПРСТУФХЦЧШабвгдежзиклмнопрстуфхцчшѐѓјљњќџ—“„…−",
        ["ms"] = "°·×—“”…−",
        ["nb"] = "«»°·×Øåæéôø—…−",
        ["rm"] = "«°·»×àèì—’…−",
    };

    /// <summary>Characters a language's texts never hold (wrong script variants, letters it lacks, stored capitals it avoids).</summary>
    public static readonly Dictionary<string, string> Forbidden = new(StringComparer.Ordinal)
    {
        ["ro"] = "şţŞŢ", // the cedilla forms; Romanian writes the comma below
        ["kk"] = "ёчщъһЁЧЩЪҺҒҢ",
        ["ky"] = "Ң",
        ["mn"] = "ЩЪЫЬщъ",
        ["el"] = "ΐΰϋ",
        ["sl"] = "áéíóúàèìòùâêîôûćđ",
    };

    /// <summary>Languages whose letters are the plain ASCII ones; only signs and punctuation go beyond.</summary>
    public static readonly string[] AsciiLetters = { "id", "ms", "sw", "zu" };

    /// <summary>
    /// Per language, the words of a touch screen (tap, touch, finger, thumb, pinch) that a text
    /// telling the player to click, press, drag or turn the mouse wheel must not use.
    /// </summary>
    public static readonly Dictionary<string, string> TouchWords = new(StringComparer.Ordinal)
    {
        ["el"] = @"άγγιξ|αγγίξ|άγγιγμα|δάχτυλ|δαχτύλ|τσίμπ|αντίχειρ",
        ["hu"] = @"érint|koppint|\bujj|csippent|hüvelykujj",
        ["is"] = @"pikka|snert|fingr|fingur|þuml",
        ["id"] = @"\bketuk|\bsentuh|\bjari\b|jempol|\busap\b",
        ["it"] = @"\btocc(a|o|are|hi)\b|\bdit[oa]\b|pizzic|pollic",
        ["kk"] = @"түрт|саусақ|саусағ",
        ["ky"] = @"тийгиз|\bтий\b|манжа",
        ["lv"] = @"pieskar|pirkst|īkšķ",
        ["lt"] = @"palies|bakstel|pirš|nykšt",
        ["mk"] = @"допри|допир|прст|палец",
        ["ms"] = @"\bketik\b|\bsentuh|\bjari\b",
        ["mn"] = @"\bхүр\b|хүрээд|товш|хуруу",
        ["nb"] = @"berør|\bfinger|tommel|knip",
        ["pt"] = @"\btoque|\btoca\b|\bdedo|polegar|belisc",
        ["ro"] = @"\batinge|\bdeget|ciupi",
        ["rm"] = @"\btutga|tutgar|\bdets?\b|polesch",
        ["sr"] = @"додир|прст|палц|палац",
        ["sk"] = @"ťukn|dotkn|dotyk|\bprst|palec|palc",
        ["sl"] = @"\btapni|dotakn|dotik|\bprst|palec|palc",
        ["es"] = @"\btoca\b|\btoque|\bdedo|pulgar|pellizc",
        ["sw"] = @"\bgusa\b|kidole|vidole",
        ["sv"] = @"\brör\b|\bfinger|fingr|tumm|\bnyp",
        ["tr"] = @"\bdokun\b|dokunarak|parmak",
        ["uk"] = @"торкн|торкан|пальц|палець|щипк",
        ["vi"] = @"chạm vào|ngón tay|ngón cái|chụm|\bvuốt",
        ["zu"] = @"\bthinta|\buthint|umunwe|iminwe|isithupha",
    };
}
