/*
 * Flattens the compiled text tables into one lazy sequence of rows, so that one loop can compare
 * each text with its source. All() walks the built-in tables first, where a language is a column
 * position, and then the added languages, where each language object brings its own texts. The
 * source is the first column for tables with lookup keys, the English name for tools and the
 * Russian phrase for phrases.
 */
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Tests.Localisation;

/// <summary>Every text the game carries, as (table, language, key, text, source) rows, read from the compiled tables.</summary>
internal static class TextTables
{
    /// <summary>
    /// KeyMayEqualText is true for tool and phrase rows, whose keys are words themselves (an enum
    /// name, a Russian phrase), and false for the tables with lookup keys.
    /// </summary>
    public sealed record Row(string Table, string Language, string Key, string? Text, string Source, bool KeyMayEqualText);

    public static readonly string[] EventVariantNames = { "storm", "plane_storm", "big_wave", "tsunami", "plane_wind" };

    // The rentable tools' selection names, which the tool-rent offer passes as variant names.
    public static readonly string[] ToolVariantNames =
    {
        "Tornado", "SkyBombs", "AcidCloud", "Flamethrower", "PixelTnt", "SeaMines", "Flock", "Anchor",
    };

    public static IEnumerable<Row> All()
    {
        // Position c must name the language of column c in the tables below; another order would
        // label texts with the wrong language.
        IReadOnlyList<string> codes = ReferenceUiText.Codes;
        foreach ((string key, string[] texts) in ReferenceUiText.Strings)
        {
            for (int c = 0; c < 4; c++)
            {
                yield return new Row("ui", codes[c], key, texts[c], texts[0], false);
            }
        }

        foreach ((string key, string?[] slots) in ReferenceUiText.Variants)
        {
            string source = PlainSource(key);
            for (int c = 0; c < 4; c++)
            {
                // A null slot yields no row, so a language without its own variant is absent
                // rather than reported as empty.
                if (slots[c] != null)
                {
                    yield return new Row("variant", codes[c], key, slots[c], source, false);
                }
            }
        }

        // The tool columns start with Russian, so the English source is names[1], not names[0].
        string[] toolColumns = { "ru", "en", "pl", "de" };
        for (int id = 0; id < ReferenceControlText.ToolNames.Count; id++)
        {
            string[] names = ReferenceControlText.ToolNames[id];
            for (int c = 0; c < 4; c++)
            {
                yield return new Row("tool", toolColumns[c], ((DivuvoUiToolIconId)id).ToString(), names[c], names[1], true);
            }
        }

        // There is no Russian row here, because the Russian phrase is both the key and the source.
        string[] phraseColumns = { "en", "pl", "de" };
        foreach ((string russian, string[] texts) in ReferenceControlText.Phrases)
        {
            for (int c = 0; c < 3; c++)
            {
                yield return new Row("phrase", phraseColumns[c], russian, texts[c], russian, true);
            }
        }

        foreach ((string key, string[] texts) in DivuvoReferenceCatalogText.Strings)
        {
            for (int c = 0; c < 4; c++)
            {
                yield return new Row("catalog", codes[c], key, texts[c], texts[0], false);
            }
        }

        foreach ((string key, string[] texts) in DivuvoOfferText.Strings)
        {
            for (int c = 0; c < 4; c++)
            {
                yield return new Row("offer", codes[c], key, texts[c], texts[0], false);
            }
        }

        foreach (ReferenceUiLanguage language in ReferenceUiLanguages.Added)
        {
            foreach ((string key, string text) in language.Ui)
            {
                yield return new Row("ui", language.Code, key, text, PlainSource(key), false);
            }

            for (int id = 0; id < language.Tools.Length; id++)
            {
                // The same id indexes the built-in names, so an added language with more tools
                // than ToolNames would throw during enumeration.
                yield return new Row("tool", language.Code, ((DivuvoUiToolIconId)id).ToString(), language.Tools[id],
                    ReferenceControlText.ToolNames[id][1], true);
            }

            foreach ((string russian, string text) in language.Phrases)
            {
                yield return new Row("phrase", language.Code, russian, text, russian, true);
            }

            foreach ((string key, string text) in language.Catalog)
            {
                // A key missing from the built-in table still gives a row, with the key itself as
                // its source.
                string source = DivuvoReferenceCatalogText.Strings.TryGetValue(key, out string[]? row) ? row[0] : key;
                yield return new Row("catalog", language.Code, key, text, source, false);
            }

            foreach ((string key, string text) in language.Offers)
            {
                string source = DivuvoOfferText.Strings.TryGetValue(key, out string[]? row) ? row[0] : key;
                yield return new Row("offer", language.Code, key, text, source, false);
            }
        }
    }

    /// <summary>The English text of a key, or of the plain key of a variant key; the key itself when unknown.</summary>
    public static string PlainSource(string key)
    {
        // For example "title@storm" has its '@' at 5 and is looked up as "title"; if that is
        // unknown, the whole "title@storm" comes back, suffix included.
        int at = key.IndexOf('@');
        string plain = at < 0 ? key : key[..at];
        return ReferenceUiText.Strings.TryGetValue(plain, out string[]? row) ? row[0] : key;
    }
}
