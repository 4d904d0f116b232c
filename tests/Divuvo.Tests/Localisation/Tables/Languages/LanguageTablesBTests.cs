/*
 * Checks translation tables against per-language data and against the finished lines the screens
 * show. Three theories run over LanguageTablesBData.Codes and compare whole tables with a .tsv
 * file of fixed rows, a pattern of touch-screen words, and lists of required or forbidden
 * characters; they gather all problems first and fail once with a joined message. A separate fact
 * covers Greek spelling. The remaining theories ask for composed lines, through
 * LanguageTableLookup.Read or through the rent offer view, which depends on the language set in
 * TextState beforehand. Classes in the same xUnit collection do not run in parallel, which matters
 * for that shared state.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Divuvo.Docks;
using Divuvo.Localisation;
using Divuvo.TextGen;
using Divuvo.Tools;

namespace Divuvo.Tests.Localisation;

/// <summary>
/// The tables of the languages from Greek to Zulu: the rows whose exact text the screens rely on
/// read exactly so, the characters are the language's, and the lines the HUD builds from the rows
/// (status lines, rent lines, countdowns, names) come out right, capitals included. The rules every
/// table keeps are in <see cref="LanguageTableRulesTests"/>.
/// </summary>
[Collection(LocalisationCollection.Name)]
public class LanguageTablesBTests
{
    /// <summary>
    /// Gives one case per code to the three table-wide theories. A code added to Codes also needs a
    /// file named after it with the .tsv ending and an entry in TouchWords, since both are read
    /// without a fallback. Entries in ExactRepertoire, Forbidden and AsciiLetters are optional and
    /// only switch on further checks.
    /// </summary>
    public static TheoryData<string> Languages
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (string code in LanguageTablesBData.Codes)
            {
                data.Add(code);
            }

            return data;
        }
    }

    /// <summary>
    /// Reads the language's own file of fixed rows and looks each one up in the table its prefix
    /// names. The file holds the expected text and the loaded language the actual one, so changing
    /// such a text on purpose means editing both.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void FixedRowsReadExactlyAsWritten(string code)
    {
        ReferenceUiLanguage language = ReferenceUiLanguages.Find(code)!;
        // The path starts at the repository root, so the test reads the file in the source tree
        // and not a copy beside the test assembly.
        string path = Path.Combine(RepoPaths.Root, "tests", "Divuvo.Tests", "Localisation", "Tables", "Languages", code + ".tsv");
        var parseProblems = new List<TableProblem>();
        List<TableRow> rows = TableParser.Parse(File.ReadAllText(path), 2, parseProblems);
        // Parsing has to be clean before the rows are compared; otherwise a malformed line could
        // show up below as a wrong translation, or not at all.
        Assert.Empty(parseProblems);
        // Guards against passing on nothing: with an empty file the loop would find no problem and
        // the test would succeed. At least 41 rows are required.
        Assert.True(rows.Count > 40, code + ": only " + rows.Count + " fixed rows");

        var problems = new List<string>();
        foreach (TableRow row in rows)
        {
            string sectionKey = row.Fields[0];
            // Only the first colon separates section from key, because keys may contain colons
            // themselves. "phrase:Скорость: " splits into the section "phrase" and the key
            // "Скорость: ", with its own colon and trailing space kept. A field without a colon
            // gives -1 and the slice on the next line throws.
            int colon = sectionKey.IndexOf(':');
            string section = sectionKey[..colon];
            string key = sectionKey[(colon + 1)..];
            // A key missing from its table, or a tool number beyond the end of the list, gives
            // null and is reported as a difference like any other. An unknown section is treated
            // as an error in the file itself and stops the test with an exception. For tools the
            // key is the position in the list, so it must be a whole number.
            string? actual = section switch
            {
                "ui" => language.Ui.GetValueOrDefault(key),
                "phrase" => language.Phrases.GetValueOrDefault(key),
                "catalog" => language.Catalog.GetValueOrDefault(key),
                "offer" => language.Offers.GetValueOrDefault(key),
                "tool" => language.Tools.ElementAtOrDefault(int.Parse(key, CultureInfo.InvariantCulture)),
                _ => throw new InvalidDataException(path + ": section " + section),
            };
            if (actual != row.Fields[1])
            {
                // Line breaks in the key are written out as a backslash and n so that each problem
                // stays on one line of the report. A missing text appears as an empty pair of
                // quotes.
                problems.Add(sectionKey.Replace("\n", "\\n") + ": \"" + actual + "\" instead of \"" + row.Fields[1] + "\"");
            }
        }

        Assert.True(problems.Count == 0, code + ":\n" + string.Join("\n", problems));
    }

    /// <summary>
    /// The desktop is worked with the mouse: a text whose English says click, press, drag or the
    /// wheel must not tell the player to tap, touch, pinch or use a finger.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void PointerTextsSpeakOfTheMouseNotOfATouchScreen(string code)
    {
        ReferenceUiLanguage language = ReferenceUiLanguages.Find(code)!;
        var pointer = new Regex("click|press|mouse|wheel|scroll|drag", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        // The patterns are mostly word stems, so that inflected forms are caught, with \b where a
        // stem could also occur inside an unrelated word. A code without an entry in TouchWords
        // throws here.
        var touch = new Regex(LanguageTablesBData.TouchWords[code], RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        // Joins two sources with the same shape: interface strings and control phrases, each
        // chosen by its English text and then read in the tested language. Rows the language does
        // not have are filtered out by ContainsKey before the indexer is used, so they are skipped
        // rather than reported.
        var texts = ReferenceUiText.Strings
            .Where(r => pointer.IsMatch(r.Value[0]) && language.Ui.ContainsKey(r.Key))
            .Select(r => (r.Key, Text: language.Ui[r.Key]))
            .Concat(ReferenceControlText.Phrases
                .Where(r => pointer.IsMatch(r.Value[0]) && language.Phrases.ContainsKey(r.Key))
                .Select(r => (r.Key, Text: language.Phrases[r.Key])))
            .ToList();
        // Keeps the test from passing emptily: if the English wording or the keys changed so that
        // few rows were selected, the check below would have almost nothing to look at.
        Assert.True(texts.Count > 40, code + ": only " + texts.Count + " texts speak of the mouse");

        var touchy = texts.Where(t => touch.IsMatch(t.Text)).Select(t => t.Key.Replace("\n", "\\n") + ": " + t.Text).ToList();
        Assert.True(touchy.Count == 0, code + " speaks of a touch screen:\n" + string.Join("\n", touchy));
    }

    /// <summary>
    /// Gathers all texts of the language and checks them in steps: composed form for every
    /// language, then the exact repertoire, the forbidden characters and the plain-ASCII rule where
    /// the data has an entry. The steps are independent, so Malay (ms), listed in both
    /// ExactRepertoire and AsciiLetters, goes through both of those checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void TextsAreComposedLettersOfTheLanguagesOwnRepertoire(string code)
    {
        ReferenceUiLanguage language = ReferenceUiLanguages.Find(code)!;
        var texts = language.Ui.Values.Concat(language.Tools).Concat(language.Phrases.Values)
            .Concat(language.Catalog.Values).Concat(language.Offers.Values).Append(language.Name).ToList();
        var problems = new List<string>();
        foreach (string text in texts)
        {
            // Two conditions are needed. An e followed by a combining acute is not in Form C,
            // because a single é exists for it, and the first condition catches that. A q with the
            // same accent has no single-character form, counts as normalized, and is caught only
            // by the search for combining marks.
            if (!text.IsNormalized(NormalizationForm.FormC) || text.Any(c => CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark))
            {
                problems.Add("not composed: " + text);
            }
        }

        // Holds each character beyond ASCII once, however often it occurs. ASCII is left out, so
        // none of the following checks can object to a plain Latin letter, even inside a Cyrillic
        // text.
        var used = texts.SelectMany(t => t).Where(c => c > 0x7F).ToHashSet();
        if (LanguageTablesBData.ExactRepertoire.TryGetValue(code, out string? exact))
        {
            // Reports what the texts use but the list lacks. A Cyrillic а typed into a Lithuanian
            // word looks right on screen but appears here as U+0430; the code point is printed
            // because the glyph alone would not show the difference.
            problems.AddRange(used.Where(c => !exact.Contains(c)).Select(c => "outside the repertoire: U+" + ((int)c).ToString("X4")));
            // The opposite direction: each listed character must still occur somewhere. If the
            // last text with ū were reworded, Lithuanian would fail with "never used: U+016B"
            // until the character is taken off the list.
            problems.AddRange(exact.Where(c => !used.Contains(c)).Select(c => "never used: U+" + ((int)c).ToString("X4")));
        }

        if (LanguageTablesBData.Forbidden.TryGetValue(code, out string? forbidden))
        {
            problems.AddRange(used.Where(c => forbidden.Contains(c)).Select(c => "forbidden: " + c));
        }

        if (LanguageTablesBData.AsciiLetters.Contains(code))
        {
            // Only letters are reported, so signs such as the degree sign, dashes and curly quotes
            // remain allowed for these languages.
            problems.AddRange(used.Where(char.IsLetter).Select(c => "letter outside ASCII: " + c));
        }

        // The full count decides the result; Distinct and Take(20) only shorten the message, so
        // more problems may exist than are printed.
        Assert.True(problems.Count == 0, code + ": " + string.Join("; ", problems.Distinct().Take(20)));
    }

    [Fact]
    public void GreekKeepsFinalSigmaAtWordEndsAndTheDiaeresisToOneWord()
    {
        ReferenceUiLanguage greek = ReferenceUiLanguages.Find("el")!;
        var texts = greek.Ui.Values.Concat(greek.Tools).Concat(greek.Phrases.Values).Concat(greek.Catalog.Values).ToList();
        // A final sigma followed by a letter stands inside a word. The length is tested before the
        // next character is read, so a ς at the very end of a text is accepted without reading
        // past it.
        Assert.DoesNotContain(texts, t => t.Select((c, i) => (c, i)).Any(p => p.c == 'ς' && p.i + 1 < t.Length && char.IsLetter(t[p.i + 1])));
        // The mirror rule: an ordinary σ must have a letter after it. It fails at the end of a
        // text and also before a space, digit or punctuation mark.
        Assert.DoesNotContain(texts, t => t.Select((c, i) => (c, i)).Any(p => p.c == 'σ' && (p.i + 1 == t.Length || !char.IsLetter(t[p.i + 1]))));
        // Requires exactly one text containing ϊ, and that it reads as given here. A second text
        // with the letter fails, even an identical one, since the whole sequence is compared.
        // Offers are not part of the list searched.
        Assert.Equal(new[] { "Ατμοπλοϊκή" }, texts.Where(t => t.Contains('ϊ')));
    }

    /// <summary>Lookups whose result a screen builds on: (language, lookup, key, argument, result).</summary>
    public static TheoryData<string, string, string?, string?, string> Lookups => new()
    {
        { "el", "status", "storm", "active", "ΚΑΤΑΙΓΙΔΑ ΕΝΕΡΓΗ" },
        { "el", "status", "plane_storm", "active", "ΚΑΤΑΙΓΙΔΑ ΕΝΕΡΓΗ" },
        { "el", "status", "storm", "starting", "ΚΑΤΑΙΓΙΔΑ ΕΚΚΙΝΗΣΗ…" },
        { "el", "status", "big_wave", "unavailable", "ΜΕΓΑΛΟ ΚΥΜΑ ΟΧΙ ΤΩΡΑ" },
        { "el", "status", "tsunami", "active", "ΤΣΟΥΝΑΜΙ ΕΝΕΡΓΟ" },
        { "el", "countdown", "world_event_storm_in", "12", "ΚΑΤΑΙΓΙΔΑ ΣΕ 12 δ" },
        { "el", "upper", "ship_rent", null, "ΝΟΙΚΙΑΣΕ" },
        { "el", "upper", "off", null, "ΟΧΙ" },
        { "el", "upper", "plane_shelf_plane", null, "ΑΕΡΟΠΛΑΝΟ" },
        { "el", "upper", "god_normal", null, "ΚΑΝΟΝΙΚΟΙ ΝΟΜΟΙ" },
        { "el", "upper", "activate", null, "ΕΝΕΡΓΟΠΟΙΗΣΕ" },
        { "el", "upper", "shipyard_v2_banner_word", null, "ΑΒΥΘΙΣΤΟ" },
        { "el", "upper", "god_fire_sea", null, "SEA OF FIRE" },
        { "el", "upper", "world_event_tsunami_approaching", null, "ΠΛΗΣΙΑΖΕΙ ΤΣΟΥΝΑΜΙ" },
        { "el", "upper-variant", "active", "plane_wind", "ΕΝΕΡΓΟΣ" },
        { "el", "upper-variant", "tool_rent_available", "SkyBombs", "ΔΙΑΘΕΣΙΜΟ ΓΙΑ ΕΝΟΙΚΙΑΣΗ" },
        { "el", "ship-name", "shipyard_v2_type_warship", "3", "Πολεμικό 3" },
        { "el", "tool", "39", null, "Ελικόπτερο" },
        { "el", "ufo", "39", null, "UFO" },
        { "el", "phrase", " уз", null, " κόμ." },
        { "hu", "status", "storm", "active", "VIHAR AKTÍV" },
        { "hu", "status", "plane_storm", "active", "ZIVATAR AKTÍV" },
        { "hu", "status", "big_wave", "active", "NAGY HULLÁM AKTÍV" },
        { "hu", "status", "storm", "starting", "VIHAR INDÍTÁS…" },
        { "hu", "status", "tsunami", "unavailable", "CUNAMI NEM ELÉRHETŐ" },
        { "hu", "countdown", "world_event_storm_in", "12", "VIHAR 12 mp MÚLVA" },
        { "hu", "hint-volcano", "world_hint_volcano_fire", null, "Tűz? Az „Eszközök” között ott a „Vízbomba” — eloltja a tüzet." },
        { "hu", "ship-name", "shipyard_v2_type_warship", "3", "Hadihajó 3" },
        { "hu", "ufo", "39", null, "UFO" },
        { "is", "status", "storm", "active", "STORMUR VIRKUR" },
        { "is", "status", "big_wave", "active", "STÓR ALDA VIRK" },
        { "is", "status", "tsunami", "unavailable", "FLÓÐBYLGJA ÓTILTÆK" },
        { "is", "status", "storm", "unavailable", "STORMUR ÓTILTÆKUR" },
        { "is", "status", "plane_storm", "active", "ÞRUMUSKÝ VIRKT" },
        { "is", "status", "storm", "starting", "STORMUR RÆSIR…" },
        { "is", "upper-variant", "active", "plane_wind", "VIRKUR" },
        { "is", "upper-variant", "tool_rent_available", "SkyBombs", "TIL LEIGU" },
        { "is", "ship-name", "shipyard_v2_type_yacht", "3", "Snekkja 3" },
        { "is", "tool", "39", null, "Þyrla" },
        { "is", "ufo", "39", null, "FFH" },
        { "id", "variant", "active", "storm", "Aktif" },
        { "id", "variant", "tool_rent_available", "SkyBombs", "Bisa disewa" },
        { "it", "upper-variant", "tool_rent_available", "SeaMines", "DISPONIBILI A NOLEGGIO" },
        { "it", "upper-variant", "tool_rent_available", "Flock", "DISPONIBILE A NOLEGGIO" },
        { "it", "status", "storm", "active", "TEMPESTA ATTIVA" },
        { "it", "status", "tsunami", "active", "TSUNAMI ATTIVO" },
        { "ky", "status", "big_wave", "starting", "ЧОҢ ТОЛКУН ИШТЕТИЛҮҮДӨ…" },
        { "kk", "upper", "time_of_day", null, "ТӘУЛІК УАҚЫТЫ" },
        { "lv", "upper-variant", "tool_rent_available", "SkyBombs", "PIEEJAMAS NOMAI" },
        { "lt", "status", "plane_storm", "active", "PERKŪNIJA VYKSTA" },
        { "lt", "variant", "active", "plane_wind", "Pučia" },
        { "lt", "variant", "tool_rent_available", "Flock", "Galima išsinuomoti" },
        { "mk", "variant", "active", "plane_wind", "Дува" },
        { "mk", "variant", "tool_rent_available", "AcidCloud", "Достапно за изнајмување" },
        { "mk", "tool", "50", null, "Сидро" },
        { "nb", "status", "plane_storm", "active", "TORDENVÆR AKTIVT" },
        { "nb", "variant", "tool_rent_available", "Flock", "Kan leies" },
        { "pt", "status", "storm", "active", "TEMPESTADE ATIVA" },
        { "pt", "status", "plane_storm", "active", "TROVOADA ATIVA" },
        { "pt", "status", "tsunami", "starting", "TSUNAMI INICIANDO…" },
        { "pt", "variant", "active", "plane_wind", "Ativo" },
        { "pt", "upper-variant", "tool_rent_available", "SkyBombs", "DISPONÍVEIS PARA ALUGAR" },
        { "pt", "upper-variant", "tool_rent_available", "AcidCloud", "DISPONÍVEL PARA ALUGAR" },
        { "pt", "tool", "50", null, "Âncora" },
        { "ro", "upper-phrase", "Стоп", null, "OPREȘTE" },
        { "ro", "variant", "tool_rent_available", "Anchor", "Disponibilă pentru închiriere" },
        { "ro", "variant", "tool_rent_available", "Flock", "Disponibil pentru închiriere" },
        { "ro", "variant", "active", "storm", "Activă" },
        { "ro", "variant", "active", "plane_wind", "Activ" },
        { "ro", "phrase", " уз", null, " noduri" },
        { "rm", "variant", "tool_rent_available", "SeaMines", "Disponibel per prender a fit" },
        { "rm", "catalog", "tools_count", null, "Utensils: {0}" },
        { "sr", "variant", "active", "plane_wind", "Дува" },
        { "sr", "variant", "tool_rent_available", "Flock", "Доступно за изнајмљивање" },
        { "sr", "upper", "crew_dolls", null, "ЉУДИ НА БРОДОВИМА" },
        { "sr", "upper-text", null, "љњџђћј", "ЉЊЏЂЋЈ" },
        { "sr", "tool", "39", null, "Хеликоптер" },
        { "sk", "variant", "active", "tsunami", "Aktívne" },
        { "sk", "variant", "active", "plane_wind", "Aktívny" },
        { "sk", "variant", "active", "storm", "Aktívna" },
        { "sk", "variant", "tool_rent_available", "Flock", "Na prenájom" },
        { "sk", "tool", "50", null, "Kotva" },
        { "sl", "variant", "active", "plane_wind", "Piha" },
        { "sl", "variant", "active", "plane_storm", "Poteka" },
        { "sl", "variant", "tool_rent_available", "Tornado", "Na voljo za najem" },
        { "sl", "tool", "30", null, "Tornado" },
        { "es", "variant", "active", "storm", "Activa" },
        { "es", "variant", "active", "big_wave", "Activa" },
        { "es", "variant", "active", "tsunami", "Activo" },
        { "es", "variant", "tool_rent_available", "SeaMines", "Disponibles para alquilar" },
        { "es", "variant", "tool_rent_available", "Flock", "Disponible para alquilar" },
        { "es", "t", "active@storm", null, "active@storm" },
        { "es", "phrase", "Вкл", null, "Enc." },
        { "es", "tool", "48", null, "Bombas aéreas" },
        { "sw", "t", "on", null, "Washa" },
        { "sw", "variant", "active", "plane_wind", "Inatumika" },
        { "sw", "tool", "50", null, "Nanga" },
        { "sv", "t", "on", null, "På" },
        { "sv", "tool", "4", null, "Person" },
        { "sv", "tool", "50", null, "Ankare" },
        { "tr", "upper-variant", "tool_rent_available", "Flock", "KİRALANABİLİR" },
        { "tr", "upper", "storm", null, "FIRTINA" },
        { "tr", "format2", "world_hint_volcano_fire", "Su bombası,Araçlar", "Yangın mı? “Araçlar” menüsünden “Su bombası” at — ateşi söndürür." },
        { "tr", "phrase", "Скорость:", null, "Скорость:" },
        { "tr", "phrase", "Скорость: ", null, "Hız: " },
        { "tr", "tool", "50", null, "Çapa" },
        { "uk", "variant", "active", "plane_wind", "Дме" },
        { "uk", "variant", "active", "storm", "Йде" },
        { "uk", "tool", "42", null, "Кубик TNT" },
        { "uk", "t", "notice_metres", null, "{0} м" },
        { "vi", "upper", "plane_free", null, "MIỄN PHÍ" },
        { "vi", "tool", "50", null, "Mỏ neo" },
        { "vi", "tool", "39", null, "Trực thăng" },
        { "zu", "variant", "tool_rent_available", "SkyBombs", "Iyatholakala ukuqashwa" },
        { "zu", "variant", "active", "plane_wind", "Iyasebenza" },
        { "zu", "phrase", "Авто", null, "Auto" },
        { "zu", "tool", "44", null, "Black hole" },
        { "zu", "format2", "heli_rent_term", "8 h", "8 h" },
        { "zu", "name", "zu", null, "isiZulu" },
    };

    /// <summary>The rental offer's availability line, in capitals, for a tool with its own variant row and one without.</summary>
    [Theory]
    [InlineData("el", DivuvoToolSelection.SkyBombs, "ΔΙΑΘΕΣΙΜΟ ΓΙΑ ΕΝΟΙΚΙΑΣΗ")]
    [InlineData("id", DivuvoToolSelection.Flock, "BISA DISEWA")]
    [InlineData("it", DivuvoToolSelection.SeaMines, "DISPONIBILI A NOLEGGIO")]
    [InlineData("it", DivuvoToolSelection.Flock, "DISPONIBILE A NOLEGGIO")]
    [InlineData("kk", DivuvoToolSelection.AcidCloud, "ЖАЛҒА АЛУҒА БОЛАДЫ")]
    [InlineData("ky", DivuvoToolSelection.SkyBombs, "ИЖАРАГА АЛУУГА БОЛОТ")]
    [InlineData("lv", DivuvoToolSelection.SeaMines, "PIEEJAMAS NOMAI")]
    [InlineData("lv", DivuvoToolSelection.AcidCloud, "PIEEJAMS NOMAI")]
    [InlineData("tr", DivuvoToolSelection.Flock, "KİRALANABİLİR")]
    public void RentOfferSaysTheToolIsAvailableInTheLanguagesForm(string code, DivuvoToolSelection tool, string expected)
    {
        // The language has to be set first, because AvailableLine receives only the tool and takes
        // the language from shared state. The cases pair a tool that has its own row with one that
        // has none: Italian SeaMines has tool_rent_available@SeaMines and reads "DISPONIBILI",
        // while Flock has no such row and reads "DISPONIBILE".
        TextState.Reset(code);
        Assert.Equal(expected, DivuvoToolRentOfferView.AvailableLine(tool));
    }

    /// <summary>
    /// Here the key may be null: the Serbian upper-text row has none and passes the text to
    /// capitalise as its argument. The expected values also pin details of composed lines. In the
    /// countdown "ΚΑΤΑΙΓΙΔΑ ΣΕ 12 δ" the words are capitals without accents but the unit stays
    /// small, and Hungarian puts a word after it, "VIHAR 12 mp MÚLVA". In the Turkish format2 row
    /// the two values, separated by a comma, appear in the sentence in reverse order, as its
    /// grammar needs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void LookupGivesTheTextItsScreenBuildsOn(string code, string lookup, string? key, string? argument, string expected) =>
        Assert.Equal(expected, LanguageTableLookup.Read(code, lookup, key, argument));
}
