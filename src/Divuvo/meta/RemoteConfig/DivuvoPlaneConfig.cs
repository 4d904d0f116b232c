/*
 * Keeps plane-mode settings in a read-only struct whose constructor forces its inputs into the
 * accepted ranges. Parse starts from the values in Code and hands over to With, which reads the
 * remote keys one by one and passes the instance's own value as the fallback for each. The same
 * With also lays QA texts over a stored record, so it must work from any instance and not only
 * from Code. AddRemoteDefaults publishes the Code values under the same keys that With reads.
 */
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>Plane mode's remote values: the entry on or off, a video to enter, free plane restarts and the tool of
/// the third quick slot ("anchor" or "balloons").</summary>
public readonly struct DivuvoPlaneConfig
{
    private static readonly string[] s_keys = ["plane_on", "plane_entry_video", "plane_free_restarts", "plane_quick_slot3"];

    /// <summary>
    /// Out-of-range input is corrected here and not rejected: 80 restarts become 50, -3 become 0,
    /// and a tool other than Balloons becomes Anchor.
    /// </summary>
    public DivuvoPlaneConfig(bool enabled, bool entryVideo, int freeRestarts, string? source, DivuvoToolSelection quickSlot3)
    {
        Enabled = enabled;
        EntryVideo = entryVideo;
        FreeRestarts = Math.Clamp(freeRestarts, 0, 50);
        Source = string.IsNullOrEmpty(source) ? "code" : source;
        QuickSlot3 = quickSlot3 == DivuvoToolSelection.Balloons ? DivuvoToolSelection.Balloons : DivuvoToolSelection.Anchor;
    }

    public static IReadOnlyList<string> Keys => s_keys;

    public static DivuvoPlaneConfig Code => new(true, false, 2, "code", DivuvoToolSelection.Anchor);

    public bool Enabled { get; }

    public bool EntryVideo { get; }

    public int FreeRestarts { get; }

    public DivuvoToolSelection QuickSlot3 { get; }

    public string Source { get; }

    /// <summary>
    /// Fills and returns the map it was given, overwriting entries already under these keys; null
    /// gets a new map.
    /// </summary>
    public static Dictionary<string, object> AddRemoteDefaults(Dictionary<string, object>? map)
    {
        map ??= new Dictionary<string, object>(StringComparer.Ordinal);
        DivuvoPlaneConfig code = Code;
        map["plane_on"] = code.Enabled;
        map["plane_entry_video"] = code.EntryVideo;
        // Boxed as long, so code that unboxes it must ask for long; unboxing to int would throw.
        map["plane_free_restarts"] = (long)code.FreeRestarts;
        map["plane_quick_slot3"] = QuickSlotName(code.QuickSlot3);
        return map;
    }

    public static DivuvoPlaneConfig Parse(Func<string, string?>? raw, string? source, List<string>? problems) =>
        Code.With(raw, source, problems);

    public DivuvoPlaneConfig With(Func<string, string?>? raw, string? source, List<string>? problems) => new(
        DivuvoRemoteValues.ReadBool(raw, "plane_on", Enabled, problems),
        DivuvoRemoteValues.ReadBool(raw, "plane_entry_video", EntryVideo, problems),
        DivuvoRemoteValues.ReadCount(raw, "plane_free_restarts", FreeRestarts, 0, 50, problems),
        source,
        ReadQuickSlot(raw, "plane_quick_slot3", QuickSlot3, problems));

    /// <summary>
    /// Source is left out, so equal values that came first from the cache and then from the server
    /// count as the same rule.
    /// </summary>
    public bool SameRule(DivuvoPlaneConfig other) =>
        Enabled == other.Enabled && EntryVideo == other.EntryVideo && FreeRestarts == other.FreeRestarts
        && QuickSlot3 == other.QuickSlot3;

    public string Describe() =>
        "plane=" + DivuvoRemoteValues.Flag(Enabled) + " src=" + Source + " entry_video=" + DivuvoRemoteValues.Flag(EntryVideo)
        + " free_restarts=" + DivuvoRemoteValues.Number(FreeRestarts) + " quick_slot3=" + QuickSlotName(QuickSlot3);

    public static string QuickSlotName(DivuvoToolSelection tool) =>
        tool == DivuvoToolSelection.Balloons ? "balloons" : "anchor";

    /// <summary>
    /// No text gives the fallback without a problem. " Balloons " is trimmed and lowercased to a
    /// match, while "rope" keeps the fallback and adds "plane_quick_slot3:unreadable".
    /// </summary>
    private static DivuvoToolSelection ReadQuickSlot(Func<string, string?>? raw, string key, DivuvoToolSelection fallback,
        List<string>? problems)
    {
        string? text = DivuvoRemoteValues.Raw(raw, key);
        if (text is null)
        {
            return fallback;
        }

        switch (text.Trim().ToLowerInvariant())
        {
            case "anchor":
                return DivuvoToolSelection.Anchor;
            case "balloons":
                return DivuvoToolSelection.Balloons;
            default:
                problems?.Add(key + ":unreadable");
                return fallback;
        }
    }
}
