using Divuvo.Engine.Core;

namespace Divuvo.Meta.Analytics;

/// <summary>The single door for analytics events and user properties: <c>Begin(name).Set(...).Send()</c>.</summary>
public static class DivuvoAnalytics
{
    private static readonly System.Diagnostics.Stopwatch s_clock = System.Diagnostics.Stopwatch.StartNew();

    private static readonly DivuvoAnalyticsHub s_process = new(
        () => EngineApp.Current?.Time.RealtimeSinceStartup ?? s_clock.Elapsed.TotalSeconds, () => DateTime.UtcNow);

    // A hub set for one thread: the game never sets one, and tests that run games side by side on their own threads each
    // build their events in their own (a hub holds one open event at a time, for the one thread it serves).
    [ThreadStatic]
    private static DivuvoAnalyticsHub? t_hub;
    [ThreadStatic]
    private static bool t_hubSet;

    /// <summary>The hub this thread's events leave by: the process's, unless a hub was set for the thread (setting the
    /// process's again clears it).</summary>
    public static DivuvoAnalyticsHub Shared
    {
        get => t_hubSet ? t_hub! : s_process;
        set
        {
            t_hubSet = !ReferenceEquals(value, s_process);
            t_hub = t_hubSet ? value : null;
        }
    }

    /// <summary>Whether this thread has a hub of its own.</summary>
    internal static bool HasThreadHub => t_hubSet;

    internal static DivuvoAnalyticsHub ProcessHub => s_process;

    public static DivuvoAnalyticsEvent Begin(string name) => Shared.Begin(name);

    public static void SetUserProperty(string name, string? value) => Shared.SetUserProperty(name, value);

    public static void AddSink(IDivuvoAnalyticsSink sink) => Shared.AddSink(sink);

    public static void Flush() => Shared.Flush();

    public static void EnsureInitialized() => Shared.EnsureInitialized();

    public static IDivuvoAnalyticsContext? Context
    {
        get => Shared.Context;
        set => Shared.Context = value;
    }

    public static double Now => Shared.Now;

    public static DateTime UtcNow => Shared.UtcNow;

    [ThreadStatic]
    private static System.Text.StringBuilder? t_nameBuilder;

    /// <summary>Pascal and camel case to snake case: "PixelTnt" gives "pixel_tnt", "ABCDWord" gives "abcd_word".</summary>
    public static string ToSnakeCase(string? pascal)
    {
        if (string.IsNullOrEmpty(pascal))
        {
            return "";
        }

        // One builder reused for every name (tool names go into frequent events); one per thread, so a game under
        // test beside another never shares it.
        System.Text.StringBuilder name = t_nameBuilder ??= new System.Text.StringBuilder(64);
        name.Clear();
        for (int i = 0; i < pascal.Length; i++)
        {
            char c = pascal[i];
            if (char.IsUpper(c))
            {
                bool previousLowerOrDigit = i > 0 && (char.IsLower(pascal[i - 1]) || char.IsDigit(pascal[i - 1]));
                bool nextLower = i + 1 < pascal.Length && char.IsLower(pascal[i + 1]);
                if (i > 0 && (previousLowerOrDigit || nextLower))
                {
                    name.Append('_');
                }

                name.Append(char.ToLowerInvariant(c));
            }
            else
            {
                name.Append(c);
            }
        }

        return name.ToString();
    }
}
