using Divuvo.Tools;

namespace Divuvo.Meta.Analytics;

/// <summary>Word mappings the analytics call sites share: tool names and lifetime buckets.</summary>
public static class DivuvoAnalyticsEvents
{
    private static readonly string[] s_toolNames = BuildToolNames();

    private static string[] BuildToolNames()
    {
        DivuvoToolSelection[] values = Enum.GetValues<DivuvoToolSelection>();
        int length = 0;
        foreach (DivuvoToolSelection value in values)
        {
            length = Math.Max(length, (int)value + 1);
        }

        var names = new string[length];
        foreach (DivuvoToolSelection value in values)
        {
            names[(int)value] = value switch
            {
                DivuvoToolSelection.Human => "person",
                DivuvoToolSelection.Furniture => "falling_weight",
                _ => DivuvoAnalytics.ToSnakeCase(value.ToString()),
            };
        }

        return names;
    }

    public static string ToolName(DivuvoToolSelection tool) =>
        (int)tool >= 0 && (int)tool < s_toolNames.Length && s_toolNames[(int)tool] is { } name ? name : "unknown";

    /// <summary>"0", "1", "2-5", "6-20", "21-100" or "101+".</summary>
    public static string LifetimeBucket(long count) => count switch
    {
        <= 0 => "0",
        1 => "1",
        <= 5 => "2-5",
        <= 20 => "6-20",
        <= 100 => "21-100",
        _ => "101+",
    };
}
