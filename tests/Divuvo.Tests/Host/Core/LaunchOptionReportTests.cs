using System.Text.RegularExpressions;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Localisation;
using Divuvo.Hud.God;

namespace Divuvo.Tests.Host;

public sealed partial class LaunchOptionReportTests
{
    // Each case its own misspelling: the report is once per option for the whole process.
    [Theory]
    [InlineData("divuvo_wrld=moon", "DIVUVO_LAUNCH_OPTION unknown option=divuvo_wrld expected=divuvo_world")]
    [InlineData("--divuvo_camera_zom=2", "DIVUVO_LAUNCH_OPTION unknown option=divuvo_camera_zom expected=divuvo_camera_zoom")]
    [InlineData("divuvo_ofline", "DIVUVO_LAUNCH_OPTION unknown option=divuvo_ofline expected=divuvo_offline")]
    [InlineData("divuvo_world=moon", null)]
    [InlineData("--divuvo_offline=1", null)]
    [InlineData("--verbose", null)]
    [InlineData("/usr/lib/oskavi/Divuvo", null)]
    public void AnOptionTheGameDoesNotReadIsNamedWithTheNearestItDoes(string argument, string? line)
    {
        using var log = Log.Capture();

        DivuvoLaunchOptions.ReportUnknown(["/usr/lib/oskavi/Divuvo", argument]);

        Assert.Equal(line is null ? [] : [new LogLine(LogLevel.Warning, line)], log.Lines);
    }

    [Fact]
    public void EachUnknownOrMalformedOptionIsLoggedOnce()
    {
        using var log = Log.Capture();

        DivuvoLaunchOptions.ReportUnknown(["divuvo_plnae=1", "divuvo_plnae=2", "--divuvo_plnae"]);
        DivuvoLaunchOptions.ReportUnknown(["divuvo_plnae=3"]);
        DivuvoLaunchOptions.ReportMalformed("divuvo_test_malformed", "seven", "a number", "1");
        DivuvoLaunchOptions.ReportMalformed("divuvo_test_malformed", "eight", "a number", "1");

        Assert.Equal(
            [
                "DIVUVO_LAUNCH_OPTION unknown option=divuvo_plnae expected=divuvo_plane",
                "DIVUVO_LAUNCH_OPTION malformed option=divuvo_test_malformed value=seven expected=a number using=1",
            ],
            log.Lines.Select(l => l.Text));
    }

    // A value each option used to pass over without a word: the log says which option, what it takes and the value
    // the game runs with instead (its default, the number held to the range, or off). Not a number, not in the set,
    // and a number past the range, each where the feature reads it; the report is once per option a process, so each
    // option has one row.
    public static TheoryData<string, string> BadValues => new()
    {
        { "divuvo_camera_zoom=big", "expected=a factor above 0.05 using=1" },
        { "divuvo_camera_center_y=high", "expected=metres using=the camera's own height" },
        { "divuvo_camera_follow=no", "expected=off using=on" },
        { "divuvo_camera_shake=off", "expected=0 or 1 using=1" },
        { "divuvo_event_lights=off", "expected=0 or 1 using=1" },
        { "divuvo_own_fish_render=streams", "expected=stream or texture using=texture" },
        { "divuvo_own_fish_count=300", "expected=a whole number of fish from 0 to 256 using=256" },
        { "divuvo_connectivity_probe=off", "expected=0 or 1 using=1" },
        { "divuvo_offline=yes", "expected=1 or 0 using=0" },
        { "divuvo_kraken_battle_share=half", "expected=a number, held to 0.1 to 0.8 using=off" },
        { "divuvo_kraken_battle_scale=5", "expected=a number, held to the world's smallest scale to 1 using=1" },
        { "divuvo_analytics_files=off", "expected=0 or 1 using=1" },
        { "divuvo_memory_report=60,later", "expected=seconds from 0, or several separated by commas using=off" },
        { "divuvo_vsync=on", "expected=1 or 0 using=0" },
        { "divuvo_target_fps=500", "expected=-1 or 30 to 240 using=off (the game's own frame rate)" },
        { "divuvo_tutorial=skip", "expected=reset, off or force using=none" },
        { "divuvo_final_frame=off", "expected=0 or 1 using=1" },
        { "divuvo_god_law=lava", "expected=" + DivuvoHost.GodLawChoices + " using=none" },
    };

    [Fact]
    public void ABadValueOfAnOptionIsNamedWithWhatItTakes()
    {
        string[] arguments = [.. BadValues.Select(row => (string)row[0])];
        using var log = Log.Capture();
        using (DivuvoLaunchOptions.LaunchWith(arguments))
        {
            using var harness = new HostHarness(data => new Divuvo.Tests.Support.FakeHostSession(data));
            Assert.True(harness.RunUntilRunning() > 0);
            // The camera's options are taken once the first ship's view is set; the log is the state waited on.
            var deadline = DateTime.UtcNow.AddSeconds(60);
            while (!log.Lines.Any(l => l.Text.Contains("option=divuvo_camera_zoom ", StringComparison.Ordinal)) && DateTime.UtcNow < deadline)
            {
                harness.App.RunFrame();
            }
        }

        var lines = log.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_LAUNCH_OPTION malformed", StringComparison.Ordinal)).ToList();
        var missing = BadValues.Select(row => ((string)row[0], (string)row[1]))
            .Select(row => "DIVUVO_LAUNCH_OPTION malformed option=" + row.Item1.Replace("=", " value=", StringComparison.Ordinal) + " " + row.Item2)
            .Where(line => !lines.Contains(line))
            .ToList();
        Assert.True(missing.Count == 0, "not reported:\n" + string.Join("\n", missing) + "\nreported:\n" + string.Join("\n", lines));
    }

    // Values options used to take without a word (an opening the megalodon does not play, a path as a hint id, times
    // and factors past their range, words where a number goes): each gets one line naming the option, the value, what
    // it takes and what is used instead, and a value in range gets none. The expected words start as given here; the
    // line ends on the value used.
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "divuvo_darazodoz_opening=2", "one of 1|3|5|7", "the megalodon's own opening" },
        { "divuvo_world_hint=../../etc", "one of antarctica_frost|", "no hint shown out of turn" },
        { "divuvo_kraken=eat", "one of wake|grip|take", "no visit" },
        { "divuvo_kraken_at=900", "seconds from 0 to 600", "600" },
        { "divuvo_kraken_skip_at=soon", "seconds from 0 to 60", "no skip" },
        { "divuvo_kraken_anger=3", "a whole number from 0 to 2", "2" },
        { "divuvo_darazodoz_size=9", "a factor between 0.2 and 5", "the usual size" },
        { "divuvo_world_drain=5:1", "<open s>:<close s> with 0 <= open < close", "no drain" },
        { "divuvo_perf_experiment=fixed:4:1", "adaptive or fixed:<lanes 1 to 3>:<light 1 to 3>", "no measuring run" },
        { "divuvo_world_toy=huge", "one of little|medium|strong|off", "the default (medium)" },
        { "divuvo_heli_kind=zeppelin", "one of dostavka|", "the stored kind" },
        { "divuvo_plane=concorde", "one of airliner|", "the ship (no plane)" },
        { "divuvo_camera_airborne_cap=11", "a factor from 0 to 10", "the default (0, no cap)" },
        { "divuvo_world_eruption=5,soon", "seconds, separated by commas", "none of them" },
        { "divuvo_shipyard_cycle=0", "a repeat count from 1", "no script" },
        { "divuvo_async_ordinary_batch=3", "one of 2|4", "the default (4)" },
    };

    [Fact]
    public void AValueOutsideAnOptionsSetOrRangeIsNamedWithWhatIsUsedInstead()
    {
        string[] good = ["divuvo_world=moon", "divuvo_kraken_clip=full", "divuvo_world_floor_look=12.5,0", "divuvo_darazodoz_bite=2", "divuvo_player_ship=anything"];
        string[] bad = [.. OutOfRange.Select(row => (string)row[0])];
        using var log = Log.Capture();

        int logged = DivuvoLaunchOptionValues.ReportOutOfRange(["/usr/lib/oskavi/Divuvo", .. good, .. bad]);

        var lines = log.Lines.Select(l => l.Text).ToList();
        Assert.Equal(bad.Length, logged);
        Assert.Equal(bad.Length, lines.Count);
        foreach (var row in OutOfRange)
        {
            string argument = (string)row[0];
            string head = "DIVUVO_LAUNCH_OPTION malformed option=" + argument.Replace("=", " value=", StringComparison.Ordinal) + " expected=" + (string)row[1];
            string tail = " using=" + (string)row[2];
            Assert.True(lines.Count(l => l.StartsWith(head, StringComparison.Ordinal) && l.EndsWith(tail, StringComparison.Ordinal)) == 1,
                argument + ": wanted one line starting \"" + head + "\" and ending \"" + tail + "\"; logged:\n" + string.Join("\n", lines));
        }
        // A path is not taken as a hint's id, while a hint the game has is.
        Assert.False(DivuvoLaunchOptionValues.Accepts("divuvo_world_hint", "../../etc"));
        Assert.True(DivuvoLaunchOptionValues.Accepts("divuvo_world_hint", "reef_ebb"));
    }

    // Options read on a road a headless start does not take (a window, the yard, the plane, a stepping mode), each
    // through the reader the game calls there, which gives the default for the bad value.
    [Theory]
    [InlineData("divuvo_shipyard_world", "below", "on or off", "off")]
    [InlineData("divuvo_plane_people", "none", "0, off, 1 or on", "on")]
    [InlineData("divuvo_gpu_smoke", "off", "0 or 1", "1")]
    [InlineData("divuvo_gpu_flames", "no", "0 or 1", "1")]
    [InlineData("divuvo_gpu_explosions", "false", "0 or 1", "1")]
    [InlineData("divuvo_async_simulation", "off", "0 or 1", "1")]
    [InlineData("divuvo_world_hints_reset", "yes", "1", "0")]
    public void AnOptionReadLaterNamesItsBadValueWhenRead(string option, string value, string expected, string used)
    {
        using var log = Log.Capture();
        using (DivuvoLaunchOptions.LaunchWith(option + "=" + value))
        {
            bool asDefault = option switch
            {
                "divuvo_shipyard_world" => !DivuvoHost.ShipyardWorldShownUnder(),
                "divuvo_plane_people" => new Divuvo.Plane.DivuvoPlanePeople(() => false).PeopleOn,
                "divuvo_async_simulation" => DivuvoHost.AsyncSimulationWanted(),
                "divuvo_world_hints_reset" => !DivuvoHost.SkyBombsHintResetAsked(),
                _ => DivuvoHost.GpuLayerRequested(option, "DIVUVO_TEST_UNSET_VARIABLE"),
            };
            Assert.True(asDefault, option);
        }

        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_LAUNCH_OPTION malformed option=" + option + " value=" + value + " expected=" + expected + " using=" + used);
    }

    [Fact]
    public void TheGodLawKeyNamesEveryLawItTakes()
    {
        string choices = DivuvoHost.GodLawChoices;

        Assert.EndsWith(",none", choices);
        Assert.All(Divuvo.Hud.God.DivuvoGodCardCatalog.Cards, card => Assert.Contains(card.Id + ",", choices));
    }

    // An option read somewhere in the game but missing from the known list would be reported as a typo at every
    // start that gives it.
    [Fact]
    public void EveryOptionTheGameReadsIsKnown()
    {
        var read = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "src", "Divuvo"), "*.cs", SearchOption.AllDirectories))
        {
            string source = File.ReadAllText(file);
            foreach (Match match in OptionLiteral().Matches(source))
            {
                read.Add(match.Groups[1].Value);
            }
            foreach (Match match in OptionAfterPrefix().Matches(source))
            {
                read.Add(DivuvoLaunchOptions.Prefix + match.Groups[1].Value);
            }
        }

        Assert.NotEmpty(read);
        List<string> unknown = [.. read.Where(key => !DivuvoLaunchOptions.Known.Contains(key))];
        Assert.True(unknown.Count == 0, "read in src/Divuvo but missing from DivuvoLaunchOptions.Known: " + string.Join(", ", unknown));
    }

    // The options page is the player's list of what can be given at start: an option the game reads without a row
    // there cannot be found, and a row for one it no longer reads promises what is gone.
    [Fact]
    public void TheOptionsPageHasARowForEveryOptionTheGameReadsAndNoOther()
    {
        string page = File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "launch-options.md"));

        (IReadOnlyList<string> missing, IReadOnlyList<string> stale) = CompareWithPage(page, DivuvoLaunchOptions.Known);

        Assert.True(missing.Count == 0 && stale.Count == 0, "no row in docs/launch-options.md for: " + string.Join(", ", missing)
            + "; rows there for options the game does not read: " + string.Join(", ", stale));
    }

    [Fact]
    public void AnOptionDroppedFromThePageOrARowLeftBehindIsCaught()
    {
        string page = File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "launch-options.md"));
        string withoutRow = string.Join('\n', page.Split('\n').Where(line => !line.StartsWith("| `divuvo_world` |", StringComparison.Ordinal)));
        string withOldRow = page + "\n| `divuvo_gone_option` | `1` | something the game once did |\n";
        string withoutShared = page.Replace("`divuvo_gpu_flames`, ", "", StringComparison.Ordinal);

        Assert.Equal("missing divuvo_world; stale ", Listed(CompareWithPage(withoutRow, DivuvoLaunchOptions.Known)));
        Assert.Equal("missing ; stale divuvo_gone_option", Listed(CompareWithPage(withOldRow, DivuvoLaunchOptions.Known)));
        Assert.Equal("missing divuvo_gpu_flames; stale ", Listed(CompareWithPage(withoutShared, DivuvoLaunchOptions.Known)));
    }

    private static string Listed((IReadOnlyList<string> Missing, IReadOnlyList<string> Stale) result) =>
        "missing " + string.Join(",", result.Missing) + "; stale " + string.Join(",", result.Stale);

    /// <summary>The options the page's table rows name in their first cell (a row may name several), set against the
    /// options the game reads.</summary>
    private static (IReadOnlyList<string> Missing, IReadOnlyList<string> Stale) CompareWithPage(string page, IReadOnlySet<string> known)
    {
        var documented = new HashSet<string>(StringComparer.Ordinal);
        foreach (string line in page.Split('\n'))
        {
            if (!line.StartsWith("| `", StringComparison.Ordinal))
            {
                continue;
            }

            string firstCell = line.Split('|')[1];
            foreach (Match match in DocumentedOption().Matches(firstCell))
            {
                documented.Add(match.Groups[1].Value);
            }
        }

        return (known.Where(key => !documented.Contains(key)).Order(StringComparer.Ordinal).ToList(),
            documented.Where(key => !known.Contains(key)).Order(StringComparer.Ordinal).ToList());
    }

    [GeneratedRegex("`(divuvo_[a-z0-9_]+)`")]
    private static partial Regex DocumentedOption();

    [GeneratedRegex("\"(divuvo_[a-z0-9_]+)\"")]
    private static partial Regex OptionLiteral();

    // A name spelled as the reader's prefix and the rest (DivuvoLaunchOptions.Prefix + "plane_flock_look").
    [GeneratedRegex("(?<![A-Za-z_])Prefix\\s*\\+\\s*\"([a-z0-9_]+)\"")]
    private static partial Regex OptionAfterPrefix();
}
