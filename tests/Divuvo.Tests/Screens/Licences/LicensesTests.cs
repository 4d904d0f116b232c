/*
 * Checks the licence list and the page built from it, once against the game's own resources and
 * once against a small folder written to the temp directory. The shipped list is compared with
 * package names read separately from the restore output, so a new dependency without a notice
 * fails here. The page, body and parser tests pin the exact markup, the literal display of tags
 * and the handling of unreadable rows. The notices are reached through static members, so the
 * tests that load them call Reset after creating their app and again in a finally block.
 */
using System.Text.Json;
using Divuvo.Engine.UI.Text;
using Divuvo.Screens.Licences;
using Divuvo.Tests.ShipData;

namespace Divuvo.Tests.Screens.Licences;

/// <summary>The licences page: the build's list names every component the game ships with its real licence text,
/// and the page shows each one's text literally.</summary>
[Collection("ShipDataStatics")]
public sealed class LicensesTests
{
    [Fact]
    public void TheBuiltListNamesEveryShippedPackageItsBundledLibrariesAndTheFonts()
    {
        using var app = new HeadlessScreenApp();
        // Reset comes after the app is created, so that the notices are read from this app's
        // resources and not kept from an earlier test.
        DivuvoLicenses.Reset();
        try
        {
            IReadOnlyList<DivuvoLicenses.Notice> notices = DivuvoLicenses.Notices;
            var names = notices.Select(n => n.Component).ToList();
            // Every package of the game's restored graph that puts code into the output, read here on its own.
            foreach (string package in ShippedPackages())
            {
                // The names are compared as whole list entries, so a component that merely
                // contains the package's name does not count.
                Assert.Contains(package, names);
            }

            Assert.Contains("raylib", names);
            Assert.Contains(".NET runtime (NativeAOT)", names);
            Assert.Contains("DejaVu fonts", names);
            // One telling phrase per component shows that the body is that component's own licence
            // and not just some text; components without an entry here only need a body that is
            // not blank.
            var expected = new Dictionary<string, string>
            {
                ["Raylib-cs"] = "provided 'as-is', without any express or implied",
                ["raylib"] = "Ramon Santamaria",
                ["System.IO.Hashing"] = "Permission is hereby granted, free of charge",
                [".NET runtime (NativeAOT)"] = ".NET Foundation",
                ["DejaVu fonts"] = "Bitstream",
            };
            for (int i = 0; i < notices.Count; i++)
            {
                string? body = DivuvoLicenses.Body(i);
                Assert.False(string.IsNullOrWhiteSpace(body), notices[i].Component + " has no licence text");
                if (expected.TryGetValue(notices[i].Component, out string? words))
                {
                    Assert.Contains(words, body);
                }
            }
        }
        finally
        {
            DivuvoLicenses.Reset();
        }
    }

    [Fact]
    public void ThePageHoldsTheIntroThenOneBlockPerComponentWithTrimmedBodiesAndAFallbackForAMissingFile()
    {
        // Only the first and third files are written, which leaves the second component of the
        // list without its text.
        string folder = Fixture(
            ("first", "First licence.\n\n\n"),
            ("third", "Third licence."));
        using var app = new HeadlessScreenApp(resourcesFolder: folder);
        // English is set before the page is built, and the expected strings are looked up in the
        // same language.
        Localisation.TextState.Reset("en");
        DivuvoLicenses.Reset();
        try
        {
            string page = DivuvoLicenses.PageText();
            string intro = Divuvo.Localisation.ReferenceUiText.T("licenses_intro");
            string missing = Divuvo.Localisation.ReferenceUiText.T("document_unavailable");
            // The first block shows the version after the name, the licence in brackets and the
            // trailing blank lines trimmed. The second has an empty version and "see licence
            // text", so neither a version nor brackets appear. The third takes its role from
            // roleKey, and the "ignored" role is not shown.
            Assert.Equal(
                intro
                + "\n\n<b>First 1.0</b>\nDoes one thing (MIT)\n\n<noparse>First licence.</noparse>"
                + "\n\n<b>Second</b>\nDoes another\n\n<noparse>" + missing + "</noparse>"
                + "\n\n<b>Third</b>\n" + Divuvo.Localisation.ReferenceUiText.T("license_font") + "\n\n<noparse>Third licence.</noparse>",
                page);
            // Body reports the missing file as null; the fallback sentence is put in only when the
            // page is composed.
            Assert.Null(DivuvoLicenses.Body(1));
        }
        finally
        {
            DivuvoLicenses.Reset();
            Localisation.TextState.Reset();
        }
    }

    [Theory]
    [InlineData("Keep <b>tags</b> as text")]
    [InlineData("A stray </noparse> <b>must not</b> end the block")]
    [InlineData("Mixed case </NoParse> too")]
    public void ALicenceBodyShowsLiterallyEvenWithTagsInIt(string body)
    {
        // The body is wrapped as the page wraps it and parsed as rich text. Joining the parsed
        // characters must give the input back, and a bold one would mean that a stray closing tag
        // had ended the block and let the following <b> take effect.
        var chars = new List<StyledChar>();
        RichText.Parse("<noparse>" + DivuvoLicenses.NoParse(body) + "</noparse>", rich: true, upperCase: false, chars);
        Assert.Equal(body, new string(chars.Select(c => c.Char).ToArray()));
        Assert.DoesNotContain(chars, c => c.Bold);
    }

    [Fact]
    public void ADamagedListShowsTheRowsItCanRead()
    {
        // Text that is not JSON gives an empty list instead of an exception.
        Assert.Empty(DivuvoLicenses.Parse("{ not json"));
        // Of the three rows, the one with an empty name and the one with no name are dropped,
        // which leaves only "A".
        DivuvoLicenses.Notice[] rows = DivuvoLicenses.Parse("{\"components\": [{\"name\": \"A\", \"file\": \"a.txt\"}, {\"name\": \"\"}, {\"file\": \"b.txt\"}]}");
        Assert.Equal(["A"], rows.Select(r => r.Component));
    }

    /// <summary>A resources folder with a list of three components whose second has no licence file.</summary>
    private static string Fixture(params (string File, string Text)[] files)
    {
        // A new Guid for each call keeps runs from sharing a folder.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-licence-tests", Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(root, "Licenses");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "index.json"), """
            {"components": [
              {"name": "First", "version": "1.0", "license": "MIT", "role": "Does one thing", "roleKey": "", "file": "first.txt"},
              {"name": "Second", "version": "", "license": "see licence text", "role": "Does another", "roleKey": "", "file": "second.txt"},
              {"name": "Third", "version": "", "license": "see licence text", "role": "ignored", "roleKey": "license_font", "file": "third.txt"}
            ]}
            """);
        foreach ((string file, string text) in files)
        {
            File.WriteAllText(Path.Combine(folder, file + ".txt"), text);
        }

        // The root is returned, not the Licenses folder inside it, because the app takes the root
        // as its resources folder.
        return root;
    }

    private static IEnumerable<string> ShippedPackages()
    {
        // NuGet writes this file on restore, so the game project must have been restored before
        // the test runs.
        string assets = Path.Combine(ShipDataPaths.RepoRoot, "src", "Divuvo", "obj", "project.assets.json");
        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(assets));
        // A package can be listed under several targets; the set lets its name out once.
        var seen = new HashSet<string>();
        foreach (JsonProperty target in doc.RootElement.GetProperty("targets").EnumerateObject())
        {
            foreach (JsonProperty entry in target.Value.EnumerateObject())
            {
                // Project references are left out by their type. A package counts when one of its
                // three asset groups holds a real file; "_._" is NuGet's placeholder for an empty
                // folder, so a group with nothing else ships no code.
                bool ships = entry.Value.GetProperty("type").GetString() == "package"
                    && new[] { "runtime", "native", "runtimeTargets" }.Any(k => entry.Value.TryGetProperty(k, out JsonElement v) && v.EnumerateObject().Any(p => !p.Name.EndsWith("/_._")));
                // The key has the form name/version, and only the part before the slash is
                // compared. Since Add runs only for an entry that ships, a target where the
                // package is empty does not hide it in a later one.
                if (ships && seen.Add(entry.Name.Split('/')[0]))
                {
                    yield return entry.Name.Split('/')[0];
                }
            }
        }
    }
}
