/*
 * Tests the localisation tables and the two tools that guard them. One group runs over the real
 * data: the rules for each text, known keys, parsing of the source files, and coverage. Most of
 * these collect problems first and assert at the end, so one failure names many faults. The other
 * group feeds small hand-made inputs to TextTableValidator and TableParser, to show that a fault
 * is reported and that good input passes. Validators and problem lists are local to a test, while
 * the tables come from static classes.
 */
using System.Text;
using Divuvo.Localisation;
using Divuvo.TextGen;
using Xunit.Abstractions;

namespace Divuvo.Tests.Localisation;

[Collection(LocalisationCollection.Name)]
public class TextTableValidationTests
{
    private readonly ITestOutputHelper _output;

    public TextTableValidationTests(ITestOutputHelper output)
    {
        _output = output;
    }

    [Fact]
    public void EveryTextOfEveryTableKeepsTheRules()
    {
        // One validator serves all rows, so its list gathers the faults of all tables and
        // languages before the assertion.
        var validator = new TextTableValidator();
        foreach (TextTables.Row row in TextTables.All())
        {
            validator.Check(row.Table, row.Language, row.Key, row.Text, row.Source, row.KeyMayEqualText);
        }

        // The message is cut to 60 problems to stay readable; the full count decides the result.
        Assert.True(validator.Problems.Count == 0, string.Join("\n", validator.Problems.Take(60)));
    }

    [Fact]
    public void AddedTablesHoldOnlyKnownKeys()
    {
        var problems = new List<string>();
        // Plain names that may have variant rows in an added language. Such a row has a key of the
        // form name, '@', variant.
        var variantStates = new HashSet<string> { "active", "unavailable", "starting", "tool_rent_available" };
        foreach (ReferenceUiLanguage language in ReferenceUiLanguages.Added)
        {
            foreach (string key in language.Ui.Keys)
            {
                int at = key.IndexOf('@');
                // A key without '@' is a plain one and has to exist among the base strings.
                if (at < 0)
                {
                    if (!ReferenceUiText.Strings.ContainsKey(key))
                    {
                        problems.Add(language.Code + ": unknown key " + key);
                    }

                    continue;
                }

                // For "active@x" the index is 6, which gives "active" and "x". The split is at the
                // first '@', so a later one would stay in the variant.
                string plain = key[..at];
                string variant = key[(at + 1)..];
                bool known = variantStates.Contains(plain)
                    && (TextTables.EventVariantNames.Contains(variant) || TextTables.ToolVariantNames.Contains(variant));
                if (!known)
                {
                    problems.Add(language.Code + ": unexpected variant row " + key);
                }
            }

            // These keys are looked up whole, with no split at '@'. Only surplus keys are
            // reported; a translation missing from an added language is no problem in this test.
            problems.AddRange(language.Phrases.Keys.Where(k => !ReferenceControlText.Phrases.ContainsKey(k)).Select(k => language.Code + ": unknown phrase " + k));
            problems.AddRange(language.Catalog.Keys.Where(k => !DivuvoReferenceCatalogText.Strings.ContainsKey(k)).Select(k => language.Code + ": unknown catalogue key " + k));
            problems.AddRange(language.Offers.Keys.Where(k => !DivuvoOfferText.Strings.ContainsKey(k)).Select(k => language.Code + ": unknown offer key " + k));
        }

        foreach (string key in ReferenceUiText.Variants.Keys)
        {
            // Each key here must contain '@': without it IndexOf gives -1 and the range throws.
            string plain = key[..key.IndexOf('@')];
            if (!ReferenceUiText.Strings.ContainsKey(plain))
            {
                problems.Add("base variant of unknown key " + key);
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void SourceTablesParseWithoutProblemsOrDuplicates()
    {
        string dir = Path.Combine(RepoPaths.Root, "src", "Divuvo", "localisation", "tables");
        // Fields per row, by file name without its extension. A new table file outside a
        // "languages" folder needs an entry here, or the lookup in the loop throws.
        var columns = new Dictionary<string, int>
        {
            ["strings"] = 5, ["variants"] = 5, ["tool_names"] = 5, ["phrases"] = 4, ["catalog"] = 5, ["offers"] = 5, ["languages"] = 3,
        };
        var problems = new List<string>();
        foreach (string file in Directory.EnumerateFiles(dir, "*.tsv", SearchOption.AllDirectories))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            // The parent folder is tested first: a file directly inside "languages" has two fields
            // whatever its name, and the dictionary is not consulted for it.
            int count = Path.GetFileName(Path.GetDirectoryName(file)) == "languages" ? 2 : columns[name];
            var found = new List<TableProblem>();
            TableParser.Parse(File.ReadAllText(file), count, found);
            problems.AddRange(found.Select(p => Path.GetFileName(file) + " " + p));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void CoverageReportShowsEveryBaseLanguageComplete()
    {
        var report = new StringBuilder();
        report.AppendLine("language  ui        tools   phrases  catalog  offers  total");
        int uiKeys = ReferenceUiText.Strings.Count;
        int tools = ReferenceControlText.ToolNames.Count;
        int phrases = ReferenceControlText.Phrases.Count;
        int catalog = DivuvoReferenceCatalogText.Strings.Count;
        int offers = DivuvoOfferText.Strings.Count;
        // The denominator for each language is the size of the base tables, so an entry added
        // there lowers the coverage of a language that lacks it.
        int whole = uiKeys + tools + phrases + catalog + offers;
        var baseTotals = new Dictionary<string, double>();

        // Tool rows have their own column order, so the column is found by language code. The
        // interface, catalogue and offer rows are indexed with c directly and must follow the
        // order of ReferenceUiText.Codes.
        string[] toolColumns = { "ru", "en", "pl", "de" };
        for (int c = 0; c < 4; c++)
        {
            string code = ReferenceUiText.Codes[c];
            int ui = ReferenceUiText.Strings.Values.Count(r => !string.IsNullOrEmpty(r[c]));
            int t = ReferenceControlText.ToolNames.Count(r => !string.IsNullOrEmpty(r[Array.IndexOf(toolColumns, code)]));
            // Russian phrases are their own keys.
            int p = code == "ru" ? phrases : ReferenceControlText.Phrases.Values.Count(r => !string.IsNullOrEmpty(r[code switch { "en" => 0, "pl" => 1, _ => 2 }]));
            int k = DivuvoReferenceCatalogText.Strings.Values.Count(r => !string.IsNullOrEmpty(r[c]));
            int o = DivuvoOfferText.Strings.Values.Count(r => !string.IsNullOrEmpty(r[c]));
            baseTotals[code] = Line(report, code, ui, t, p, k, o);
        }

        foreach (ReferenceUiLanguage language in ReferenceUiLanguages.Added)
        {
            // Counted from the base keys, so the variant rows of an added language cannot push the
            // figure above the number of base strings.
            int ui = ReferenceUiText.Strings.Keys.Count(key => language.Ui.ContainsKey(key));
            // The returned percentage is dropped on purpose of the rule below: added languages are
            // reported but may be incomplete.
            Line(report, language.Code, ui, language.Tools.Length, language.Phrases.Count, language.Catalog.Count, language.Offers.Count);
        }

        string text = report.ToString();
        _output.WriteLine(text);
        // Written before the assertions, so the report is there to read when a base language falls
        // short. It lands beside the test binaries and replaces the one from the previous run.
        File.WriteAllText(Path.Combine(AppContext.BaseDirectory, "localisation-coverage.txt"), text);
        foreach ((string code, double total) in baseTotals)
        {
            Assert.True(total == 100.0, code + " is " + total + " % complete");
        }

        // Appends one line to the report and returns the percentage it shows. With 190 of 200
        // entries filled, the result is 95.0. The invariant culture keeps the decimal point the
        // same on each machine.
        double Line(StringBuilder sb, string code, int ui, int t, int p, int k, int o)
        {
            double total = 100.0 * (ui + t + p + k + o) / whole;
            sb.AppendLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{code,-8}  {ui,3}/{uiKeys}  {t,2}/{tools}   {p,2}/{phrases}    {k,2}/{catalog}    {o}/{offers}    {total,5:0.0} %"));
            return Math.Round(total, 1);
        }
    }

    /// <summary>
    /// The last argument is a fragment of the expected problem, or null when the text must pass
    /// with no problem at all. A faulty text may raise further problems, since only one match is
    /// needed. "Pieces: {0} {0}" fails although it uses just the known number, because repeats
    /// count.
    /// </summary>
    [Theory]
    [InlineData("Pieces: {0}", "Pieces: {0}", "en", null)]
    [InlineData("", "Pieces: {0}", "en", "empty text")]
    [InlineData("Pieces", "Pieces: {0}", "en", "placeholders")]
    [InlineData("{1} pieces", "Pieces: {0}", "en", "placeholders")]
    [InlineData("Pieces: {0} {0}", "Pieces: {0}", "en", "placeholders")]
    [InlineData("Pieces: {0:N}", "Pieces: {0}", "en", "not a plain placeholder")]
    [InlineData("Pieces: {0", "Pieces: {0}", "en", "unclosed brace")]
    [InlineData("Pieces}: {0}", "Pieces: {0}", "en", "stray closing brace")]
    [InlineData("{1} z {0}", "{0} of {1}", "pl", null)] // base languages may reorder
    [InlineData("{1} de {0}", "{0} of {1}", "ca", "order")]
    [InlineData("Loading...", "Loading…", "en", "ellipsis")]
    [InlineData("Press \"{0}\"", "Press “{0}”", "en", "straight double quote")]
    [InlineData("Press «{0}»", "Press “{0}”", "en", "style")]
    [InlineData("Нажми «{0}", "Press “{0}”", "ru", "unbalanced")]
    [InlineData("Drück „{0}”", "Press “{0}”", "de", "style")]
    [InlineData("It’s {0}", "It's {0}", "en", "style")] // base languages use the plain apostrophe
    [InlineData("{0} t’attend", "{0} is waiting for you", "fr", null)]
    [InlineData("Druk op ‘{0}’ voor auto’s", "Press “{0}”", "nl", null)]
    [InlineData("Druk op ‘{0}", "Press “{0}”", "nl", "unbalanced")]
    [InlineData("a\nb", "ab", "de", "line breaks")]
    [InlineData("Gotowe ", "Done", "pl", "edges")]
    [InlineData("Done\u00A0now", "Done now", "en", "invisible")]
    [InlineData("-{0} m", "−{0} m", "en", "minus sign")]
    [InlineData("<b>bold", "bold", "en", "left open")]
    [InlineData("</color>", "x", "en", "without its opening")]
    [InlineData("<i>x</i>", "x", "en", "unknown tag")]
    [InlineData("<color=#FFA81F><b>x</b></color>", "x", "en", null)]
    [InlineData("a > b", "x", "en", "stray '>'")]
    public void ValidatorCatchesEachKindOfFault(string text, string source, string language, string? expected)
    {
        var validator = new TextTableValidator();
        validator.Check("ui", language, "key", text, source);
        if (expected == null)
        {
            Assert.Empty(validator.Problems);
        }
        else
        {
            Assert.Contains(validator.Problems, p => p.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ValidatorFlagsATextEqualToItsKey()
    {
        var validator = new TextTableValidator();
        // The optional keyMayEqualText argument is left at false; with true this same text would
        // pass.
        validator.Check("ui", "en", "sea", "sea", "sea");
        Assert.Contains(validator.Problems, p => p.Contains("equals its key", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("a\tb\tc\n", 3, null)]
    [InlineData("# comment\n\na\tb\tc\n", 3, null)]
    [InlineData("a\tb\n", 3, "expected 3 fields")]
    [InlineData("a\tx\ty\na\tb\tc\n", 3, "duplicate key \"a\" (first on line 1)")]
    [InlineData("a\tb\\q\tc\n", 3, "unknown escape")]
    [InlineData("a\tb\\\tc\n", 3, "lone backslash")]
    [InlineData("\tb\tc\n", 3, "empty key")]
    public void ParserReportsMalformedLinesWithTheirNumber(string content, int columns, string? expected)
    {
        var problems = new List<TableProblem>();
        TableParser.Parse(content, columns, problems);
        if (expected == null)
        {
            Assert.Empty(problems);
        }
        else
        {
            Assert.Contains(problems, p => p.Message.Contains(expected, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ParserResolvesEscapes()
    {
        var problems = new List<TableProblem>();
        // Covers the escapes \s for a space, \n for a line break and \\ for a backslash. Writing
        // the space as \s keeps it visible at the start or end of a field.
        List<TableRow> rows = TableParser.Parse("\\sуз\tLock\\ndirection\\s\tback\\\\slash\n", 3, problems);
        Assert.Empty(problems);
        Assert.Equal(new[] { " уз", "Lock\ndirection ", "back\\slash" }, rows[0].Fields);
    }
}
