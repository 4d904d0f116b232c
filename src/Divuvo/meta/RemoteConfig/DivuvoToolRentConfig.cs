/*
 * Carries the tool rental rule and the name of its source as an immutable value. Parse reads both
 * keys through DivuvoRemoteValues, handing it the values of Code, and AddRemoteDefaults writes
 * those same values into the defaults map, so the built-in rule is set in one place.
 */
namespace Divuvo.Meta.RemoteConfig;

/// <summary>Tool rental's remote values: whether rent tools must be rented, and for how many hours a rent lasts.</summary>
public readonly struct DivuvoToolRentConfig
{
    private static readonly string[] s_keys = ["tool_rent", "tool_rent_hours"];

    /// <summary>
    /// Hours outside the range move to its nearer end, so 0 becomes 1 and 100 becomes 72; a null or
    /// empty source becomes "code".
    /// </summary>
    public DivuvoToolRentConfig(bool enabled, int hours, string? source)
    {
        Enabled = enabled;
        Hours = Math.Clamp(hours, 1, 72);
        Source = string.IsNullOrEmpty(source) ? "code" : source;
    }

    public static IReadOnlyList<string> Keys => s_keys;

    public static DivuvoToolRentConfig Code => new(true, 24, "code");

    public bool Enabled { get; }

    /// <summary>Length of one rent, hours (1..72).</summary>
    public int Hours { get; }

    public string Source { get; }

    public static Dictionary<string, object> AddRemoteDefaults(Dictionary<string, object>? map)
    {
        map ??= new Dictionary<string, object>(StringComparer.Ordinal);
        DivuvoToolRentConfig code = Code;
        map["tool_rent"] = code.Enabled;
        map["tool_rent_hours"] = (long)code.Hours;
        return map;
    }

    public static DivuvoToolRentConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems) => new(
        DivuvoRemoteValues.ReadBool(raw, "tool_rent", Code.Enabled, problems),
        DivuvoRemoteValues.ReadCount(raw, "tool_rent_hours", Code.Hours, 1, 72, problems),
        source);

    /// <summary>
    /// Leaves Source out, so equal values arriving from another source count as the same rule.
    /// </summary>
    public bool SameRule(DivuvoToolRentConfig other) => Enabled == other.Enabled && Hours == other.Hours;

    public string Describe() =>
        "tool_rent=" + DivuvoRemoteValues.Flag(Enabled) + " src=" + Source + " hours=" + DivuvoRemoteValues.Number(Hours);
}
