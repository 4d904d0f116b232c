using System.Collections.Frozen;
using Divuvo.Engine.Logging;

namespace Divuvo.Features;

/// <summary>The single reader of launch options (names beginning with <c>divuvo_</c>). On the desktop they come
/// from the command line as <c>divuvo_key=value</c> (a leading <c>--</c> is allowed); a key given bare reads as the
/// empty value. There are no intent extras here, so that reader gives no value and no error.</summary>
public static class DivuvoLaunchOptions
{
    public const string Prefix = "divuvo_";

    private static readonly object s_reportedLock = new();
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);

    /// <summary>Every launch option the game reads. An option that is added to the game is added here, or it is
    /// reported as unknown at start.</summary>
    public static readonly FrozenSet<string> Known = new[]
    {
        "divuvo_analytics_files",
        "divuvo_async_ordinary_batch",
        "divuvo_async_recovery_batch",
        "divuvo_async_simulation",
        "divuvo_camera_airborne_cap",
        "divuvo_camera_center_y",
        "divuvo_camera_coverage",
        "divuvo_camera_direct_published_x",
        "divuvo_camera_focus_cache",
        "divuvo_camera_focus_validation",
        "divuvo_camera_follow",
        "divuvo_camera_shake",
        "divuvo_camera_subpixel_follow",
        "divuvo_camera_y_follow",
        "divuvo_camera_zoom",
        "divuvo_connectivity_probe",
        "divuvo_debug_fleet",
        "divuvo_delayed_highlights",
        "divuvo_device_profile",
        "divuvo_event_lights",
        "divuvo_final_frame",
        "divuvo_god_law",
        "divuvo_gpu_explosions",
        "divuvo_gpu_flames",
        "divuvo_gpu_smoke",
        "divuvo_heat_look",
        "divuvo_hud_preload",
        "divuvo_hud_runtime_mode",
        "divuvo_darazodoz",
        "divuvo_darazodoz_attack",
        "divuvo_darazodoz_bite",
        "divuvo_darazodoz_opening",
        "divuvo_darazodoz_passes",
        "divuvo_darazodoz_reset",
        "divuvo_darazodoz_scare_at",
        "divuvo_darazodoz_shallow",
        "divuvo_darazodoz_size",
        "divuvo_darazodoz_teaser",
        "divuvo_kraken",
        "divuvo_kraken_anger",
        "divuvo_kraken_at",
        "divuvo_kraken_battle_frame",
        "divuvo_kraken_battle_scale",
        "divuvo_kraken_battle_share",
        "divuvo_kraken_battle_spray",
        "divuvo_kraken_battle_water",
        "divuvo_kraken_clip",
        "divuvo_kraken_draw",
        "divuvo_kraken_repel_at",
        "divuvo_kraken_reset",
        "divuvo_kraken_skip_at",
        "divuvo_kraken_slide",
        "divuvo_kraken_tug_at",
        "divuvo_layer_off",
        "divuvo_memory_report",
        "divuvo_motion_trace",
        "divuvo_ocean_fx_path",
        "divuvo_ocean_gpu_qa",
        "divuvo_offline",
        "divuvo_own_fish_count",
        "divuvo_own_fish_render",
        "divuvo_perf_experiment",
        "divuvo_perf_quiet",
        "divuvo_perf_ship",
        "divuvo_perf_weather",
        "divuvo_plane_flock_look",
        "divuvo_plane_lights",
        "divuvo_plane_lights_dark",
        "divuvo_plane_people",
        "divuvo_heli_kind",
        "divuvo_highlight_trace",
        "divuvo_picker_draw",
        "divuvo_statistics_log",
        "divuvo_picker_layers",
        "divuvo_picker_trace",
        "divuvo_plane",
        "divuvo_plane_qa",
        "divuvo_player_ship",
        "divuvo_presentation_diagnostics",
        "divuvo_probe_url",
        "divuvo_published_interpolation",
        "divuvo_remote_qa",
        "divuvo_runtime_actor",
        "divuvo_shared_gpu_pose",
        "divuvo_ship_glow",
        "divuvo_shipyard_cycle", "divuvo_shipyard_round", "divuvo_shipyard_world",
        "divuvo_target_fps",
        "divuvo_tutorial",
        "divuvo_view_sync_validation",
        "divuvo_vsync",
        "divuvo_world",
        "divuvo_world_drain",
        "divuvo_world_ebb",
        "divuvo_world_eruption",
        "divuvo_world_eruption_fate",
        "divuvo_world_floor_look",
        "divuvo_world_hint",
        "divuvo_world_hints_reset",
        "divuvo_world_meteor",
        "divuvo_world_tone",
        "divuvo_world_tour",
        "divuvo_world_toy",
        "divuvo_world_wave",
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Logs, once each, every launch option on <paramref name="arguments"/> the game does not read (a typo
    /// such as <c>divuvo_wrld=moon</c>), with the known option nearest to it. Returns how many were logged.</summary>
    public static int ReportUnknown(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        int logged = 0;
        foreach (string raw in arguments)
        {
            ReadOnlySpan<char> argument = raw;
            if (argument.StartsWith("--", StringComparison.Ordinal))
            {
                argument = argument[2..];
            }
            if (!argument.StartsWith(Prefix, StringComparison.Ordinal))
            {
                continue;
            }
            int equals = argument.IndexOf('=');
            string key = (equals < 0 ? argument : argument[..equals]).ToString();
            if (Known.Contains(key) || !FirstReport("unknown:" + key))
            {
                continue;
            }
            Log.Warning("DIVUVO_LAUNCH_OPTION unknown option=" + key + " expected=" + Nearest(key));
            logged++;
        }
        return logged;
    }

    /// <summary>Logs, once per option, a value the option cannot take: the option, the value given, what it
    /// expects and what the game uses instead (its default, the value held to the range, or off). True when
    /// logged.</summary>
    public static bool ReportMalformed(string key, string value, string expected, string instead)
    {
        ArgumentException.ThrowIfNullOrEmpty(instead);
        if (!FirstReport("malformed:" + key))
        {
            return false;
        }
        Log.Warning("DIVUVO_LAUNCH_OPTION malformed option=" + key + " value=" + value + " expected=" + expected
            + " using=" + instead);
        return true;
    }

    /// <summary>Reports <paramref name="value"/> as malformed (see <see cref="ReportMalformed"/>) when it was given and
    /// the option did not understand it, with <paramref name="instead"/>, the value the game takes in its place; gives
    /// <paramref name="understood"/> back. An option not given, or given bare, is never malformed.</summary>
    public static bool ReportUnless(bool understood, string key, string? value, string expected, string instead)
    {
        if (!understood && !string.IsNullOrEmpty(value))
        {
            ReportMalformed(key, value, expected, instead);
        }
        return understood;
    }

    /// <summary>A number as a report's <c>using=</c> gives it: invariant, up to three decimals.</summary>
    public static string Shown(double value) => value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The known option spelled most like <paramref name="key"/> (fewest edits; the first in order on a
    /// tie).</summary>
    public static string Nearest(string key)
    {
        string best = string.Empty;
        int bestDistance = int.MaxValue;
        foreach (string known in Known.Order(StringComparer.Ordinal))
        {
            int distance = EditDistance(key, known);
            if (distance < bestDistance)
            {
                best = known;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static bool FirstReport(string what)
    {
        lock (s_reportedLock)
        {
            return s_reported.Add(what);
        }
    }

    private static int EditDistance(string a, string b)
    {
        Span<int> row = stackalloc int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++)
        {
            row[j] = j;
        }
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    /// <summary>A launch option, with a warning in the log when the platform could not give its value.</summary>
    public static string? ReadPerformanceExperimentExtra(string key)
    {
        string? value = Read(key, out string? error);
        if (!string.IsNullOrEmpty(error))
        {
            Log.Warning("DIVUVO_PERF_EXPERIMENT_INTENT_UNAVAILABLE key=" + key + " error=" + error);
        }

        return value;
    }

    public static string? Read(string key, out string? intentError)
    {
        intentError = null;
        return ReadCommandLine(key) ?? ReadIntentExtra(key, out intentError);
    }

    public static string? ReadCommandLine(string key) => Find(CommandLine, key);

    /// <summary>The arguments the game was launched with.</summary>
    public static IReadOnlyList<string> CommandLine => s_argumentsInPlace.Value ?? Environment.GetCommandLineArgs();

    // Per thread of work (and the tasks it starts), so a test's options never reach a game another test runs beside it.
    private static readonly AsyncLocal<string[]?> s_argumentsInPlace = new();

    /// <summary>Tests start the game as if launched with <paramref name="arguments"/> (the test runner's own command
    /// line carries none of ours); the real command line is read again when the returned scope ends.</summary>
    internal static IDisposable LaunchWith(params string[] arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (s_argumentsInPlace.Value is not null)
        {
            throw new InvalidOperationException("Launch options are already in place for this run.");
        }
        s_argumentsInPlace.Value = arguments;
        return new LaunchScope();
    }

    private sealed class LaunchScope : IDisposable
    {
        public void Dispose() => s_argumentsInPlace.Value = null;
    }

    public static string? ReadIntentExtra(string key, out string? error)
    {
        error = null;
        return null;
    }

    /// <summary>The value of <paramref name="key"/> among <paramref name="arguments"/>; the last mention wins; none
    /// for a key that is not a launch option.</summary>
    public static string? Find(IReadOnlyList<string> arguments, string key)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (string.IsNullOrEmpty(key) || !key.StartsWith("divuvo_", StringComparison.Ordinal))
        {
            return null;
        }
        string? value = null;
        for (int i = 0; i < arguments.Count; i++)
        {
            ReadOnlySpan<char> argument = arguments[i];
            if (argument.StartsWith("--", StringComparison.Ordinal))
            {
                argument = argument[2..];
            }
            if (!argument.StartsWith(key, StringComparison.Ordinal))
            {
                continue;
            }
            ReadOnlySpan<char> rest = argument[key.Length..];
            if (rest.IsEmpty)
            {
                value = "";
            }
            else if (rest[0] == '=')
            {
                value = rest[1..].ToString();
            }
        }
        return value;
    }
}
