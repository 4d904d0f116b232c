using System.Text.RegularExpressions;
using Divuvo.Tests.Localisation;

namespace Divuvo.Tests.Host;

/// <summary>The pages that say what each feature gives the player: one per feature folder of the game, every one
/// reached from the README, and no link of the README or the docs leading to a file or a heading that is not there.</summary>
public sealed partial class FeaturePagesDocTests
{
    private static string FeaturePages => Path.Combine(RepoPaths.Root, "docs", "features");

    private static string GameSource => Path.Combine(RepoPaths.Root, "src", "Divuvo");

    private static string[] PageNames() =>
        [.. Directory.EnumerateFiles(FeaturePages, "*.md").Select(Path.GetFileNameWithoutExtension).OfType<string>().Order(StringComparer.Ordinal)];

    // A page named after a folder that was renamed or never existed points the reader at code that is not there.
    [Fact]
    public void EveryFeaturePageIsNamedAfterAFeatureFolderAndTheReadmeLinksIt()
    {
        string[] pages = PageNames();
        string readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));

        List<string> withoutFolder = WithoutFolder(pages, GameSource), notLinked = NotLinked(readme, pages);

        Assert.NotEmpty(pages);
        Assert.True(withoutFolder.Count == 0 && notLinked.Count == 0, "docs/features pages with no src/Divuvo folder of their name: "
            + string.Join(", ", withoutFolder) + "; pages README.md does not link: " + string.Join(", ", notLinked));
    }

    [Fact]
    public void EveryLinkOfTheReadmeAndTheDocsLeadsToAFileAndHeadingThatAreThere()
    {
        var pages = new List<string> { "README.md" };
        pages.AddRange(Directory.EnumerateFiles(Path.Combine(RepoPaths.Root, "docs"), "*.md", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(RepoPaths.Root, file).Replace('\\', '/')).Order(StringComparer.Ordinal));

        List<string> broken = [.. pages.SelectMany(page => BrokenLinks(page, File.ReadAllText(Path.Combine(RepoPaths.Root, page))))];

        Assert.True(broken.Count == 0, "links that lead nowhere:\n" + string.Join("\n", broken));
    }

    [Fact]
    public void AFolderRenamedAPageUnlinkedOrALinkOrHeadingGoneIsCaught()
    {
        string readme = File.ReadAllText(Path.Combine(RepoPaths.Root, "README.md"));
        string options = File.ReadAllText(Path.Combine(RepoPaths.Root, "docs", "launch-options.md"));

        Assert.Equal(["boats"], WithoutFolder(["tools", "boats"], GameSource));
        Assert.Equal(["tools"], NotLinked(readme.Replace("(docs/features/tools.md)", "(docs/features/)", StringComparison.Ordinal), ["tools", "world"]));
        Assert.Equal(["README.md: docs/features/gone.md"], BrokenLinks("README.md", readme + "\n[gone](docs/features/gone.md)\n"));
        Assert.Equal(["README.md: docs/launch-options.md#no-such-heading"],
            BrokenLinks("README.md", readme + "\n[options](docs/launch-options.md#no-such-heading)\n"));
        Assert.Equal(["docs/launch-options.md: #taken-not-acted-on-yet"],
            BrokenLinks("docs/launch-options.md", options.Replace("## Taken, not acted on yet", "## Not built", StringComparison.Ordinal)));
    }

    private static List<string> WithoutFolder(IEnumerable<string> pages, string source) =>
        [.. pages.Where(page => !Directory.Exists(Path.Combine(source, page)))];

    private static List<string> NotLinked(string readme, IEnumerable<string> pages) =>
        [.. pages.Where(page => !readme.Contains("(docs/features/" + page + ".md)", StringComparison.Ordinal))];

    /// <summary>The relative links of <paramref name="page"/> (a path from the repository root) whose file is missing, or
    /// whose <c>#heading</c> is no heading of the page it leads to; web and mail links are not followed.</summary>
    private static List<string> BrokenLinks(string page, string text)
    {
        var broken = new List<string>();
        string folder = Path.GetDirectoryName(Path.Combine(RepoPaths.Root, page))!;
        foreach (Match link in MarkdownLink().Matches(text))
        {
            string target = link.Groups[1].Value;
            if (WebLink().IsMatch(target))
            {
                continue;
            }

            int hash = target.IndexOf('#', StringComparison.Ordinal);
            string file = hash < 0 ? target : target[..hash];
            string? heading = hash < 0 ? null : target[(hash + 1)..];
            string path = file.Length == 0 ? Path.Combine(RepoPaths.Root, page) : Path.GetFullPath(Path.Combine(folder, file));
            bool there = file.Length == 0 || File.Exists(path) || Directory.Exists(path);
            if (there && heading is not null)
            {
                string headings = file.Length == 0 ? text : File.Exists(path) ? File.ReadAllText(path) : "";
                there = Headings(headings).Contains(heading);
            }

            if (!there)
            {
                broken.Add(page + ": " + target);
            }
        }

        return broken;
    }

    /// <summary>The anchors the page's headings get: lower case, spaces as hyphens, other punctuation dropped.</summary>
    private static HashSet<string> Headings(string text) =>
        [.. text.Split('\n').Where(line => line.StartsWith('#')).Select(line =>
            new string(line.TrimStart('#').Trim().ToLowerInvariant().Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_').ToArray()).Replace(' ', '-'))];

    [GeneratedRegex(@"\]\(([^)\s]+)\)")]
    private static partial Regex MarkdownLink();

    [GeneratedRegex("^[a-z][a-z0-9+.-]*:", RegexOptions.IgnoreCase)]
    private static partial Regex WebLink();
}
