using Divuvo.Hud.Main;
using Divuvo.Quality;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Meta.Analytics;

/// <summary>Word mappings and one-line events the analytics call sites share: tool and main-control names, taps,
/// setting changes, the first-run lesson's events and the small buckets.</summary>
public static class DivuvoAnalyticsEvents
{
    private static readonly string[] s_mainControlNames = BuildNames<DivuvoHudMainControl>(static _ => null);

    private static readonly string[] s_toolNames = BuildNames<DivuvoToolSelection>(static value => value switch
    {
        DivuvoToolSelection.Human => "person",
        DivuvoToolSelection.Furniture => "falling_weight",
        _ => null,
    });

    private static string[] BuildNames<T>(Func<T, string?> exception)
        where T : struct, Enum
    {
        T[] values = Enum.GetValues<T>();
        int length = 0;
        foreach (T value in values)
        {
            length = Math.Max(length, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture) + 1);
        }

        var names = new string[length];
        foreach (T value in values)
        {
            names[Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)] = exception(value) ?? DivuvoAnalytics.ToSnakeCase(value.ToString());
        }

        return names;
    }

    private static string Lookup(string[] names, int value) => value >= 0 && value < names.Length && names[value] is { } name ? name : "unknown";

    public static string ToolName(DivuvoToolSelection tool) => Lookup(s_toolNames, (int)tool);

    public static string MainControlName(DivuvoHudMainControl control) => Lookup(s_mainControlNames, (int)control);

    /// <summary>"ui_tap": what was pressed on which screen, whether it was taken, and where it led when it led somewhere.</summary>
    public static void UiTap(string element, string screen, string? to, bool accepted)
    {
        DivuvoAnalyticsEvent e = DivuvoAnalytics.Begin("ui_tap").Set("element", element).Set("screen", screen).Set("accepted", accepted);
        if (to is not null)
        {
            e.Set("to", to);
        }

        e.Send();
    }

    /// <summary>A main HUD key's tap. Big Wave and TNT are not counted here: the world events they start are.</summary>
    public static void UiTap(DivuvoHudMainControl control)
    {
        if (control is DivuvoHudMainControl.BigWave or DivuvoHudMainControl.Dynamite)
        {
            return;
        }

        UiTap(MainControlName(control), "hud", null, true);
    }

    /// <summary>"setting_change" when the value really changed, then the user property that mirrors the setting.</summary>
    public static void SettingChange(string key, string? from, string? to)
    {
        if (string.Equals(from, to, StringComparison.Ordinal))
        {
            return;
        }

        DivuvoAnalytics.Begin("setting_change").Set("key", key).Set("from", from ?? string.Empty).Set("to", to ?? string.Empty).Send();
        if (UserPropertyForSetting(key) is { } property)
        {
            DivuvoAnalytics.SetUserProperty(property, to ?? string.Empty);
        }
    }

    public static void SettingChange(string key, bool from, bool to) => SettingChange(key, OnOff(from), OnOff(to));

    /// <summary>The user property a setting is mirrored in, or null for a setting that has none.</summary>
    public static string? UserPropertyForSetting(string? key) => key switch
    {
        "sound" => "sound",
        "language" => "ui_lang",
        "text_size" => "text_scale",
        "quality" => "gfx_sel",
        "left_handed" => "left_handed",
        "analytics" => "consent_analytics",
        _ => null,
    };

    public static string OnOff(bool value) => value ? "on" : "off";

    public static void TutorialBegin(int count) => DivuvoAnalytics.Begin("tutorial_begin").Set("count", count).Send();

    public static void TutorialStep(string? step, string? result, int ms, int escalations, int misses) =>
        DivuvoAnalytics.Begin("tutorial_step").Set("step", OrUnknown(step)).Set("result", OrUnknown(result)).Set("ms", ms)
            .Set("escalations", escalations).Set("misses", misses).Send();

    public static void TutorialEnd(string? reason, int stepsDone, int totalMs, bool fastLane, bool sank, int firstDamageMs, string? cause)
    {
        DivuvoAnalyticsEvent e = DivuvoAnalytics.Begin("tutorial_end").Set("reason", OrUnknown(reason)).Set("steps_done", stepsDone)
            .Set("total_ms", totalMs).Set("fast_lane", fastLane).Set("sank", sank).Set("first_damage_ms", firstDamageMs);
        if (!string.IsNullOrEmpty(cause))
        {
            e.Set("cause", cause);
        }

        e.Send();
    }

    /// <summary>"completed", "skipped", "abandoned" (begun but neither) or "none" (never begun).</summary>
    public static string TutorialOutcome(bool done, bool skipped, int starts) =>
        done ? "completed" : skipped ? "skipped" : starts > 0 ? "abandoned" : "none";

    public static void SetTutorialResult(string? outcome) =>
        DivuvoAnalytics.SetUserProperty("tutorial_result", outcome is "completed" or "skipped" or "abandoned" ? outcome : "none");

    /// <summary>"normal" below 1.1, "large" below 1.3, "extra_large" from there.</summary>
    public static string TextScaleName(float scale) => scale < 1.1f ? "normal" : scale < 1.3f ? "large" : "extra_large";

    public static string GraphicsSelectionName(DivuvoGraphicsSelection selection) => DivuvoAnalytics.ToSnakeCase(selection.ToString());

    public static string GraphicsTierName(DivuvoGraphicsTier tier) => DivuvoAnalytics.ToSnakeCase(tier.ToString());

    /// <summary>The stored first launch, UTC ticks in invariant digits.</summary>
    public const string FirstLaunchKey = "DivuvoMvp.Analytics.FirstLaunchUtc.v1";

    /// <summary>Whole days since the first launch; a missing, unreadable or future stamp is written anew (0 days).</summary>
    public static long InstallAgeDays(Divuvo.Engine.Storage.Preferences prefs)
    {
        long now = DivuvoAnalytics.UtcNow.Ticks;
        if (long.TryParse(prefs.GetString(FirstLaunchKey, ""), System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out long first) && first > 0 && first <= now)
        {
            return (long)TimeSpan.FromTicks(now - first).TotalDays;
        }

        prefs.SetString(FirstLaunchKey, now.ToString(System.Globalization.CultureInfo.InvariantCulture));
        prefs.Save();
        return 0;
    }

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

    private static string OrUnknown(string? text) => string.IsNullOrEmpty(text) ? "unknown" : text;
}
