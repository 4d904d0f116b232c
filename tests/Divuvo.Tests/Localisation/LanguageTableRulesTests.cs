using System.Globalization;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Tests.Localisation;

/// <summary>
/// What every language table owes the screens, whichever language it is: every reader finds every key with no
/// fallback to English, and the variant rows are exactly the language's own, each standing after its plain key.
/// </summary>
[Collection(LocalisationCollection.Name)]
public class LanguageTableRulesTests
{
    private static IEnumerable<string> AllCodes => LanguageTablesAData.Finished.Concat(LanguageTablesBData.Codes);

    public static TheoryData<string> Languages
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (string code in AllCodes)
            {
                data.Add(code);
            }

            return data;
        }
    }

    [Fact]
    public void EveryTableGivesEveryReaderEveryKeyWithNoFallbackToEnglish()
    {
        var problems = new List<string>();
        foreach (string code in AllCodes)
        {
            ReferenceUiLanguage? language = ReferenceUiLanguages.Find(code);
            if (language == null)
            {
                problems.Add(code + ": not registered");
                continue;
            }

            problems.AddRange(ReferenceUiText.Strings.Keys.Where(k => !language.Ui.ContainsKey(k)).Select(k => code + ": no ui " + k));
            if (language.Tools.Length != ReferenceControlText.ToolNames.Count)
            {
                problems.Add(code + ": " + language.Tools.Length + " tool names");
            }

            problems.AddRange(language.Tools.Select((t, i) => (t, i)).Where(p => string.IsNullOrWhiteSpace(p.t)).Select(p => code + ": empty tool " + p.i));
            problems.AddRange(ReferenceControlText.Phrases.Keys.Where(k => !language.Phrases.ContainsKey(k)).Select(k => code + ": no phrase " + k.Replace("\n", "\\n")));
            problems.AddRange(DivuvoReferenceCatalogText.Strings.Keys.Where(k => !language.Catalog.ContainsKey(k)).Select(k => code + ": no catalogue " + k));
            problems.AddRange(DivuvoOfferText.Strings.Keys.Where(k => !language.Offers.ContainsKey(k)).Select(k => code + ": no offer " + k));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(80)));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void VariantRowsAreExactlyTheLanguagesOwnAndFollowTheirPlainKey(string code)
    {
        ReferenceUiLanguage language = ReferenceUiLanguages.Find(code)!;
        List<string> keys = language.Ui.Keys.ToList();
        var variants = keys.Where(k => k.Contains('@')).ToList();
        string[] expected = LanguageTablesAData.VariantRows.GetValueOrDefault(code)
            ?? LanguageTablesBData.VariantRows.GetValueOrDefault(code, []);
        Assert.Equal(expected.Order(StringComparer.Ordinal), variants.Order(StringComparer.Ordinal));
        foreach (string variant in variants)
        {
            // Rows stand in insertion order; a variant row sits after its plain key and its sibling variants only.
            int back = keys.IndexOf(variant) - 1;
            string plain = variant[..variant.IndexOf('@')];
            while (keys[back].StartsWith(plain + "@", StringComparison.Ordinal))
            {
                back--;
            }

            Assert.Equal(plain, keys[back]);
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void KeysThatStandSideBySideReadDifferently(string code)
    {
        // The pause card's Observe and the bar's Focus are on screen together and do different things.
        ReferenceUiLanguage language = ReferenceUiLanguages.Find(code)!;
        foreach ((string a, string b) in new[] { ("observe", "focus") })
        {
            Assert.True(!string.Equals(language.Ui[a], language.Ui[b], StringComparison.OrdinalIgnoreCase),
                $"{code}: \"{a}\" and \"{b}\" both read \"{language.Ui[a]}\"");
        }
    }
}

/// <summary>Reads a text the way the screen that shows it builds it, for the lookup tables of the language tests.</summary>
internal static class LanguageTableLookup
{
    public static string Read(string code, string lookup, string? key, string? argument)
    {
        TextState.Reset(code);
        ReferenceControlText.RefreshLanguage();
        return lookup switch
        {
            "t" => ReferenceUiText.T(key!),
            "variant" => ReferenceUiText.Variant(key!, argument),
            "upper" => ReferenceUiText.Upper(argument ?? ReferenceUiText.T(key!)),
            "upper-text" => ReferenceUiText.Upper(argument!),
            "upper-variant" => ReferenceUiText.Upper(ReferenceUiText.Variant(key!, argument)),
            "upper-phrase" => ReferenceUiText.Upper(ReferenceControlText.T(key!)),
            "phrase" => ReferenceControlText.T(key!),
            "name" => ReferenceUiText.LanguageName(key!),
            "tool" => ToolName(key!),
            "upper-tool" => ReferenceUiText.Upper(ToolName(key!)),
            "ufo" => WithUfo(() => ToolName(key!)),
            "catalog" => DivuvoReferenceCatalogText.T(key!),
            "offer" => DivuvoOfferText.T(key!),
            "format" => ReferenceUiText.Format(key!, argument!.Split(',').Select(v => (object)int.Parse(v, CultureInfo.InvariantCulture)).ToArray()),
            "format2" => ReferenceUiText.Format(key!, argument!.Split(',').Cast<object>().ToArray()),
            // The world-event status line: the event's text, a space and its state's variant, in capitals.
            "status" => ReferenceUiText.Upper(ReferenceUiText.T(key!) + " " + ReferenceUiText.Variant(argument!, key).TrimEnd('.')),
            // The countdown puts the format in capitals first and fills in the seconds text after.
            "countdown" => string.Format(CultureInfo.InvariantCulture, ReferenceUiText.Upper(ReferenceUiText.T(key!)),
                ReferenceUiText.Format("notice_seconds", int.Parse(argument!, CultureInfo.InvariantCulture))),
            // A new ship's default name: the type word and the place number.
            "ship-name" => ReferenceUiText.Format("shipyard_v2_name_default", ReferenceUiText.T(key!), int.Parse(argument!, CultureInfo.InvariantCulture)),
            // The volcano's fire hint fills in the water bomb tool and the tools menu.
            "hint-volcano" => ReferenceUiText.Format(key!, ReferenceControlText.ToolName(DivuvoUiToolIconId.FoamBomb, "?"), ReferenceUiText.T("tools")),
            _ => throw new ArgumentException(lookup),
        };
    }

    private static string ToolName(string index) =>
        ReferenceControlText.ToolName((DivuvoUiToolIconId)int.Parse(index, CultureInfo.InvariantCulture), "?");

    private static string WithUfo(Func<string> read)
    {
        ReferenceControlText.HelicopterNameKey = "heli_kind_ufo";
        try
        {
            return read();
        }
        finally
        {
            ReferenceControlText.HelicopterNameKey = null;
        }
    }
}
