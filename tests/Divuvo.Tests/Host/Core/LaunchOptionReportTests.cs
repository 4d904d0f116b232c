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

    [GeneratedRegex("\"(divuvo_[a-z0-9_]+)\"")]
    private static partial Regex OptionLiteral();
}
