using System.Text.RegularExpressions;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Tests.Localisation;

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
        DivuvoLaunchOptions.ReportMalformed("divuvo_test_malformed", "seven", "a number");
        DivuvoLaunchOptions.ReportMalformed("divuvo_test_malformed", "eight", "a number");

        Assert.Equal(
            [
                "DIVUVO_LAUNCH_OPTION unknown option=divuvo_plnae expected=divuvo_plane",
                "DIVUVO_LAUNCH_OPTION malformed option=divuvo_test_malformed value=seven expected=a number",
            ],
            log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void TheGodLawKeyNamesEveryLawItTakes()
    {
        string choices = DivuvoHost.GodLawChoices;

        Assert.EndsWith(",none", choices);
        Assert.All(Divuvo.World.God.DivuvoGodCardCatalog.Cards, card => Assert.Contains(card.Id + ",", choices));
    }

    // An option read somewhere in the game but missing from the known list would be reported as a typo at every
    // start that gives it.
    [Fact]
    public void EveryOptionTheGameReadsIsKnown()
    {
        var read = new SortedSet<string>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "src", "Divuvo"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match match in OptionLiteral().Matches(File.ReadAllText(file)))
            {
                read.Add(match.Groups[1].Value);
            }
        }

        Assert.NotEmpty(read);
        Assert.Empty(read.Where(key => !DivuvoLaunchOptions.Known.Contains(key)));
    }

    // The options page is the player's list of what can be given at start: an option the game reads without a row
    // there cannot be found, and a row for one it no longer reads promises what is gone.
    [Fact]
    public void TheOptionsPageHasARowForEveryOptionTheGameReadsAndNoOther()
    {
        string page = File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "launch-options.md"));

        (IReadOnlyList<string> missing, IReadOnlyList<string> stale) = CompareWithPage(page, DivuvoLaunchOptions.Known);

        Assert.True(missing.Count == 0, "no row in docs/launch-options.md for " + string.Join(", ", missing));
        Assert.True(stale.Count == 0, "docs/launch-options.md has rows for options the game does not read: " + string.Join(", ", stale));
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
}
