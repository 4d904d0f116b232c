/*
 * Holds translation tables to the exact wording the interface depends on. Two theories take their
 * language codes from LanguageTablesAData.Finished, fetch the language through
 * ReferenceUiLanguages.Find and read its Ui, Phrases and Tools tables directly; two facts scan the
 * French and Galician texts for punctuation habits. The last theory goes another way: each row of
 * Lookups names a kind of lookup, LanguageTableLookup.Read carries it out, and the result must
 * equal the expected text. The class belongs to a shared xUnit collection, so it does not run in
 * parallel with other classes of that collection.
 */
using System.Globalization;
using Divuvo.Localisation;
using Divuvo.UI;

namespace Divuvo.Tests.Localisation;

/// <summary>
/// The tables of the languages from Afrikaans to Galician: the texts that equal English are exactly
/// the shared words, the help names the tool panel's buttons as the panel does, and the rows other
/// screens build on read as they must. The rules every table keeps are in <see cref="LanguageTableRulesTests"/>.
/// </summary>
[Collection(LocalisationCollection.Name)]
public class LanguageTablesATests
{
    /// <summary>
    /// Turns each code in LanguageTablesAData.Finished into one test case for the theories that
    /// name this property. xUnit reads it by name through MemberData, so it has to stay public and
    /// static. Adding a code to Finished has consequences further down: the language then needs an
    /// entry in EqualToEnglish, a help_body row and phrases for the three panel buttons, because
    /// the tests index all of these without a fallback.
    /// </summary>
    public static TheoryData<string> FinishedLanguages
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (string code in LanguageTablesAData.Finished)
            {
                data.Add(code);
            }

            return data;
        }
    }

    /// <summary>
    /// Compares two sets of Ui keys: those whose text is the same as the English, and those listed
    /// in EqualToEnglish for the language. They must match in both directions, so a row left in
    /// English fails, and so does a listed row that has since been given its own translation. Only
    /// Ui rows are compared; phrases, catalog, offers and tools play no part here.
    /// </summary>
    [Theory]
    [MemberData(nameof(FinishedLanguages))]
    public void TextsEqualToEnglishAreExactlyTheWordsTheLanguageShares(string code)
    {
        // The exclamation mark only quiets the compiler's null warning and checks nothing at run
        // time. A code that Find answered with null would therefore end this test with an
        // exception, not with the message built below.
        ReferenceUiLanguage language = ReferenceUiLanguages.Find(code)!;
        // Value[0] is the English text of the row. The string comparison is ordinal, so a text
        // that differs from English only in case or in one space counts as translated. A key the
        // language does not have fails TryGetValue and drops out, which means a missing row is not
        // reported by this test.
        var same = ReferenceUiText.Strings.Where(r => language.Ui.TryGetValue(r.Key, out string? t) && t == r.Value[0])
            .Select(r => r.Key).Order(StringComparer.Ordinal).ToList();
        // Both lists are sorted by the same ordinal comparer because SequenceEqual compares
        // position by position; the order in which EqualToEnglish is written therefore does not
        // matter. A key must be listed there only once: a repeated one makes the lists differ in
        // length, while the two differences in the message, being set differences, would both be
        // empty.
        var expected = LanguageTablesAData.EqualToEnglish[code].Order(StringComparer.Ordinal).ToList();
        // The message splits the mismatch by direction. If the equal rows are a and b while the
        // list holds b and c, it reads "untranslated: a; translated though shared: c". The first
        // kind calls for a translation or a new list entry, the second for taking the key off the
        // list.
        Assert.True(same.SequenceEqual(expected),
            code + " untranslated: " + string.Join(", ", same.Except(expected)) + "; translated though shared: " + string.Join(", ", expected.Except(same)));
    }

    /// <summary>
    /// Ties two tables together that are edited separately: the button labels live in Phrases and
    /// the help text lives in Ui under help_body. Changing a label without changing the help, or
    /// the other way round, fails here. The help must quote each label letter for letter, since an
    /// inflected or differently capitalised form is not found by an ordinal search.
    /// </summary>
    [Theory]
    [MemberData(nameof(FinishedLanguages))]
    public void HelpNamesTheToolPanelButtonsAsThePanelWritesThem(string code)
    {
        ReferenceUiLanguage language = ReferenceUiLanguages.Find(code)!;
        string help = language.Ui["help_body"];
        // These Russian strings are keys into Phrases, not texts to be translated. They have to
        // match the keys exactly, and a language lacking one of them fails at the indexer before
        // the help is even searched.
        foreach (string button in new[] { "Параметры", "Особый режим", "Закончить" })
        {
            Assert.Contains(language.Phrases[button], help, StringComparison.Ordinal);
        }

        // Tools is a list addressed by number, and the numeric value of the icon id is the
        // position in it. The enum and the list must keep the same order, or this line would look
        // for another tool's name in the help.
        Assert.Contains(language.Tools[(int)DivuvoUiToolIconId.Camera], help, StringComparison.Ordinal);
        // Six paragraphs means exactly five blank-line separators. Split keeps empty entries, so a
        // separator left at the end of the text would give a seventh piece and fail. Line ends
        // written as a carriage return plus line feed would not be recognised as separators at
        // all.
        Assert.Equal(6, help.Split("\n\n").Length);
    }

    /// <summary>
    /// Looks at each colon, exclamation mark, question mark and semicolon and requires a plain
    /// space directly before it. A no-break space does not satisfy the comparison, and neither does
    /// another mark, so "?!" fails on its second character. The rule has no exception for marks
    /// inside times or addresses: "12:30" would be reported too.
    /// </summary>
    [Fact]
    public void FrenchSetsAnOrdinarySpaceBeforeEveryHighPunctuationMark()
    {
        ReferenceUiLanguage french = ReferenceUiLanguages.Find("fr")!;
        // The rows of the three tables are projected to plain (Key, Value) pairs so that they can
        // be joined into one sequence. The key travels along only to name the offending row; for
        // phrases it is the Russian source text, whose own punctuation is not examined. Tools and
        // Offers are left out of this scan.
        var texts = french.Ui.Concat(french.Catalog).Select(r => (r.Key, r.Value))
            .Concat(french.Phrases.Select(r => (r.Key, r.Value)));
        // Each character is paired with its index so that its left neighbour can be read. In
        // "Rayon : " the colon stands at index 6 and index 5 is a space, so the row passes; in
        // "Rayon:" the colon follows an n and the row's key is collected. The test for index 0
        // comes first, which both reports a text that starts with a mark and keeps the index from
        // going below zero.
        var bad = texts.Where(t => t.Value.Select((c, i) => (c, i)).Any(p => ":!?;".Contains(p.c) && (p.i == 0 || t.Value[p.i - 1] != ' ')))
            .Select(t => t.Key).ToList();
        Assert.Empty(bad);
    }

    /// <summary>
    /// Covers both the straight and the curly apostrophe, and a space just inside either guillemet.
    /// Spaces outside the quotes are unaffected: "a «b» c" passes, while "a « b» c" fails because
    /// of the opening side alone.
    /// </summary>
    [Fact]
    public void GalicianWritesNoApostropheAndNoSpaceInsideItsGuillemets()
    {
        ReferenceUiLanguage galician = ReferenceUiLanguages.Find("gl")!;
        // Only values are gathered, so a failure shows the offending text without its key or
        // table. Tool names are included here, unlike in the French scan, and Offers are not.
        var texts = galician.Ui.Values.Concat(galician.Catalog.Values).Concat(galician.Phrases.Values).Concat(galician.Tools).ToList();
        Assert.DoesNotContain(texts, t => t.Contains('\'') || t.Contains('’') || t.Contains("« ", StringComparison.Ordinal) || t.Contains(" »", StringComparison.Ordinal));
    }

    /// <summary>Lookups whose result a screen builds on: (language, lookup, key, argument, result).</summary>
    public static TheoryData<string, string, string, string?, string> Lookups => new()
    {
        { "fr", "variant", "tool_rent_available", "SkyBombs", "Disponibles à la location" },
        { "fr", "variant", "tool_rent_available", "Flock", "Disponible à la location" },
        { "fr", "variant", "active", "storm", "Active" },
        { "fr", "variant", "active", "plane_storm", "Actif" },
        { "fr", "t", "active@storm", null, "active@storm" },
        { "fr", "format", "shipyard_tut_step", "2,5", "2 sur 5" },
        { "fr", "format", "plane_pieces", "5", "Pièces : 5" },
        { "fr", "phrase", " уз", null, " nd" },
        { "fr", "phrase", "Радиус: ", null, "Rayon : " },
        { "fr", "phrase", "Радиус:", null, "Радиус:" },
        { "fr", "name", "fr", null, "Français" },
        { "fr", "tool", "39", null, "Hélicoptère" },
        { "fr", "ufo", "39", null, "OVNI" },
        { "fr", "catalog", "candidate_name", null, "Sélectionné : " },
        { "fr", "offer", "showcase_helicopters", null, "Hélicoptères" },
        { "fr", "status", "storm", "active", "TEMPÊTE ACTIVE" },
        { "ca", "status", "storm", "active", "TEMPESTA ACTIVA" },
        { "ca", "status", "plane_storm", "active", "TRONADA ACTIVA" },
        { "ca", "status", "tsunami", "active", "TSUNAMI ACTIU" },
        { "ca", "status", "storm", "starting", "TEMPESTA INICIANT…" },
        { "ca", "upper-variant", "tool_rent_available", "Flock", "DISPONIBLE PER LLOGAR" },
        { "ca", "phrase", " уз", null, " nusos" },
        { "ca", "name", "ca", null, "Català" },
        { "ca", "tool", "39", null, "Helicòpter" },
        { "ca", "ufo", "39", null, "OVNI" },
        { "ca", "t", "ship_offer_waiting", null, "{0} t’espera" },
        { "gl", "format", "shipyard_tut_step", "2,5", "2 de 5" },
        { "gl", "format", "plane_pieces", "5", "Anacos: 5" },
        { "gl", "variant", "tool_rent_available", "SkyBombs", "Dispoñibles para alugar" },
        { "gl", "variant", "tool_rent_available", "Flock", "Dispoñible para alugar" },
        { "gl", "variant", "active", "plane_storm", "Activa" },
        { "gl", "variant", "active", "storm", "Activo" },
        { "gl", "t", "active@plane_storm", null, "active@plane_storm" },
        { "gl", "phrase", " уз", null, " nós" },
        { "gl", "phrase", "Радиус: ", null, "Raio: " },
        { "gl", "name", "gl", null, "Galego" },
        { "gl", "tool", "39", null, "Helicóptero" },
        { "gl", "ufo", "39", null, "OVNI" },
        { "gl", "catalog", "candidate_name", null, "Escollido: " },
        { "bg", "t", "settings", null, "Настройки" },
        { "bg", "t", "share_message", null, "Потапям кораби в Oskavi. Опитай и ти:" },
        { "bg", "t", "world_hint_antarctica_iceberg", null, "Вдигни айсберг с инструмента „{0}“ и насочи кораба към него." },
        { "bg", "t", "time_hours_short", null, "ч" },
        { "bg", "tool", "39", null, "Хеликоптер" },
        { "bg", "tool", "42", null, "TNT кубче" },
        { "bg", "phrase", "Скорость: ", null, "Скорост: " },
        { "bg", "phrase", " уз", null, " въз." },
        { "bg", "catalog", "tools_count", null, "Инструменти: {0}" },
        { "bg", "catalog", "ships_count", null, "Кораби: {0}" },
        { "bg", "catalog", "candidate_name", null, "Избрано: " },
        { "bg", "offer", "showcase_helicopters", null, "Хеликоптери" },
        { "bg", "variant", "tool_rent_available", "Flamethrower", "Налична под наем" },
        { "bg", "variant", "tool_rent_available", "AcidCloud", "Наличен под наем" },
        { "bg", "upper-variant", "active", "plane_wind", "АКТИВЕН" },
        { "bg", "status", "tsunami", "active", "ЦУНАМИ АКТИВНО" },
        { "bg", "name", "bg", null, "Български" },
        { "hr", "variant", "active", "plane_wind", "Puše" },
        { "hr", "variant", "active", "storm", "Traje" },
        { "hr", "variant", "tool_rent_available", "SkyBombs", "Dostupno za najam" },
        { "hr", "t", "active@plane_wind", null, "active@plane_wind" },
        { "hr", "format", "shipyard_tut_step", "2,5", "2 od 5" },
        { "hr", "format", "world_kraken_depth", "40", "−40 m" },
        { "hr", "phrase", "Скорость: ", null, "Brzina: " },
        { "hr", "phrase", " уз", null, " čv" },
        { "hr", "phrase", "Скорость:", null, "Скорость:" },
        { "hr", "phrase", "Фиксировать\nнаправление", null, "Zaključaj\nsmjer" },
        { "hr", "name", "hr", null, "Hrvatski" },
        { "hr", "upper", "active", "Puše čamac žica", "PUŠE ČAMAC ŽICA" },
        { "hr", "tool", "39", null, "Helikopter" },
        { "hr", "ufo", "39", null, "NLO" },
        { "hr", "offer", "showcase_helicopters", null, "Helikopteri" },
        { "hr", "catalog", "candidate_name", null, "Odabrano: " },
        { "cs", "format", "shipyard_sunk_in", "12", "Ke dnu za 12 s" },
        { "cs", "format", "shipyard_tut_step", "2,5", "2 z 5" },
        { "cs", "variant", "tool_rent_available", "SkyBombs", "K dispozici k pronájmu" },
        { "cs", "variant", "active", "plane_wind", "Aktivní" },
        { "cs", "phrase", "Скорость: ", null, "Rychlost: " },
        { "cs", "phrase", "Фиксировать\nнаправление", null, "Uzamkni\nsměr" },
        { "cs", "name", "cs", null, "Čeština" },
        { "cs", "tool", "39", null, "Vrtulník" },
        { "cs", "ufo", "39", null, "UFO" },
        { "cs", "offer", "showcase_helicopters", null, "Vrtulníky" },
        { "cs", "catalog", "candidate_name", null, "Vybráno: " },
        { "da", "variant", "tool_rent_available", "SkyBombs", "Kan lejes" },
        { "da", "variant", "active", "storm", "Aktiv" },
        { "da", "format", "shipyard_v2_name_default", "7,3", "7 3" },
        { "da", "format", "world_kraken_depth", "40", "−40 m" },
        { "da", "phrase", " уз", null, " kn" },
        { "da", "phrase", "Мощность ×", null, "Effekt ×" },
        { "da", "tool", "39", null, "Helikopter" },
        { "da", "ufo", "39", null, "UFO" },
        { "da", "catalog", "candidate_name", null, "Valgt: " },
        { "da", "offer", "showcase_helicopters", null, "Helikoptere" },
        { "nl", "format", "shipyard_v2_n_of", "3,8", "3 van 8" },
        { "nl", "format", "world_kraken_depth", "40", "−40 m" },
        { "nl", "variant", "tool_rent_available", "SkyBombs", "Te huur" },
        { "nl", "phrase", "Скорость: ", null, "Snelheid: " },
        { "nl", "name", "nl", null, "Nederlands" },
        { "nl", "tool", "39", null, "Helikopter" },
        { "nl", "ufo", "39", null, "UFO" },
        { "nl", "upper-tool", "38", null, "ASTEROÏDE" },
        { "nl", "upper", "plane_sky_icy_cloud", null, "IJSWOLK" },
        { "et", "format", "shipyard_tut_step", "2,5", "2/5" },
        { "et", "format", "shipyard_v2_name_default", "7,3", "7 3" },
        { "et", "variant", "tool_rent_available", "SkyBombs", "Saadaval rendiks" },
        { "et", "variant", "active", "plane_wind", "Aktiivne" },
        { "et", "phrase", "Скорость: ", null, "Kiirus: " },
        { "et", "phrase", " уз", null, " kn" },
        { "et", "phrase", "Фиксировать\nнаправление", null, "Lukusta\nsuund" },
        { "et", "name", "et", null, "Eesti" },
        { "et", "tool", "39", null, "Helikopter" },
        { "et", "ufo", "39", null, "UFO" },
        { "et", "catalog", "candidate_name", null, "Valitud: " },
        { "et", "offer", "showcase_helicopters", null, "Helikopterid" },
        { "fil", "format", "shipyard_tut_step", "2,5", "2 ng 5" },
        { "fil", "format", "shipyard_v2_name_default", "7,3", "7 3" },
        { "fil", "variant", "tool_rent_available", "SkyBombs", "Puwedeng rentahan" },
        { "fil", "variant", "active", "plane_wind", "Aktibo" },
        { "fil", "phrase", "Скорость: ", null, "Bilis: " },
        { "fil", "phrase", " уз", null, " kn" },
        { "fil", "phrase", "Фиксировать\nнаправление", null, "Ipirmi ang\ndireksiyon" },
        { "fil", "name", "fil", null, "Filipino" },
        { "fil", "tool", "39", null, "Helikopter" },
        { "fil", "ufo", "39", null, "UFO" },
        { "fil", "catalog", "candidate_name", null, "Napili: " },
        { "fil", "offer", "showcase_helicopters", null, "Mga helikopter" },
        { "fi", "name", "fi", null, "Suomi" },
        { "fi", "variant", "tool_rent_available", "SkyBombs", "Vuokrattavissa" },
        { "fi", "variant", "active", "plane_wind", "Aktiivinen" },
        { "fi", "format", "shipyard_place_n", "3", "Paikka 3" },
        { "fi", "format", "shipyard_v2_name_default", "7,3", "7 3" },
        { "fi", "phrase", "Радиус: ", null, "Säde: " },
        { "fi", "phrase", " уз", null, " kn" },
        { "fi", "tool", "39", null, "Helikopteri" },
        { "fi", "ufo", "39", null, "UFO" },
        { "fi", "upper", "active", "Säde ja höyry", "SÄDE JA HÖYRY" },
        { "fi", "offer", "showcase_helicopters", null, "Helikopterit" },
        { "fi", "catalog", "tools_count", null, "Työkaluja: {0}" },
        { "be", "variant", "active", "plane_wind", "Дзьме" },
        { "be", "variant", "active", "storm", "Ідзе" },
        { "be", "variant", "tool_rent_available", "Tornado", "Даступны ў арэнду" },
        { "be", "catalog", "ships_count", null, "Караблёў: {0}" },
        { "be", "t", "settings", null, "Налады" },
        { "be", "t", "share_message", null, "Таплю караблі ў Oskavi. Паспрабуй і ты:" },
        { "be", "t", "world_hint_antarctica_iceberg", null, "Падымі айсберг інструментам «{0}» і накіруй на яго карабель." },
        { "be", "t", "time_hours_short", null, "г" },
        { "be", "tool", "39", null, "Верталёт" },
        { "be", "ufo", "39", null, "НЛА" },
        { "be", "tool", "42", null, "Кубік TNT" },
        { "be", "phrase", "Скорость: ", null, "Хуткасць: " },
        { "be", "phrase", " уз", null, " вуз." },
        { "be", "catalog", "tools_count", null, "Інструментаў: {0}" },
        { "be", "catalog", "candidate_name", null, "Выбрана: " },
        { "be", "offer", "showcase_helicopters", null, "Верталёты" },
        { "sq", "variant", "active", "storm", "Aktive" },
        { "sq", "status", "tsunami", "active", "CUNAMI AKTIV" },
        { "sq", "variant", "tool_rent_available", "Flamethrower", "I disponueshëm me qira" },
        { "sq", "variant", "tool_rent_available", "SkyBombs", "Të disponueshme me qira" },
        { "sq", "tool", "50", null, "Spirancë" },
        { "sq", "t", "settings", null, "Cilësimet" },
        { "sq", "t", "share_message", null, "Po fundos anije në Oskavi. Provoje dhe ti:" },
        { "sq", "t", "world_hint_antarctica_iceberg", null, "Ngri një ajsberg me mjetin «{0}» dhe drejtoje anijen drejt tij." },
        { "sq", "t", "time_hours_short", null, "orë" },
        { "sq", "tool", "39", null, "Helikopter" },
        { "sq", "phrase", "Скорость: ", null, "Shpejtësia: " },
        { "sq", "phrase", " уз", null, " nyje" },
        { "sq", "catalog", "tools_count", null, "{0} mjete" },
        { "sq", "catalog", "candidate_name", null, "Zgjedhur: " },
        { "sq", "offer", "showcase_helicopters", null, "Helikopterët" },
        { "az", "upper", "active", "Sistem", "SİSTEM" },
        { "az", "upper", "god_fire_sea", null, "SEA OF FİRE" },
        { "az", "t", "settings", null, "Ayarlar" },
        { "az", "t", "share_message", null, "Oskavi-da gəmilər batırıram. Sən də sına:" },
        { "az", "t", "world_hint_antarctica_iceberg", null, "“{0}” aləti ilə aysberq qaldır və gəmini ona tərəf sür." },
        { "az", "t", "time_hours_short", null, "s" },
        { "az", "format", "shipyard_tut_step", "2,5", "2/5" },
        { "az", "tool", "39", null, "Helikopter" },
        { "az", "phrase", "Скорость: ", null, "Sürət: " },
        { "az", "phrase", " уз", null, " kn" },
        { "az", "catalog", "tools_count", null, "{0} alət" },
        { "az", "catalog", "candidate_name", null, "Seçilib: " },
        { "az", "offer", "showcase_helicopters", null, "Helikopterlər" },
        { "az", "name", "az", null, "Azərbaycanca" },
        { "eu", "t", "world_hint_volcano_fire", null, "Sutea? «{1}» ataletik bota «{0}» — sua itzaliko du." },
        { "eu", "format", "shipyard_place_n", "3", "3. lekua" },
        { "eu", "format", "shipyard_v2_n_of", "2,5", "2/5" },
        { "eu", "t", "settings", null, "Ezarpenak" },
        { "eu", "t", "share_message", null, "Ontziak hondoratzen ari naiz Oskavi jokoan. Probatu:" },
        { "eu", "t", "world_hint_antarctica_iceberg", null, "Altxatu iceberg bat «{0}» tresnarekin eta zuzendu ontzia harantz." },
        { "eu", "t", "time_hours_short", null, "h" },
        { "eu", "tool", "39", null, "Helikopteroa" },
        { "eu", "phrase", "Скорость: ", null, "Abiadura: " },
        { "eu", "phrase", " уз", null, " kn" },
        { "eu", "catalog", "tools_count", null, "{0} tresna" },
        { "eu", "catalog", "candidate_name", null, "Hautatuta: " },
        { "eu", "offer", "showcase_helicopters", null, "Helikopteroak" },
        { "ru", "offer", "showcase_helicopters", null, "Вертолёты" },
        { "af", "t", "quality", null, "Grafikagehalte" },
        { "af", "t", "god_fire_sea", null, "Sea of Fire" },
        { "af", "variant", "active", "storm", "Aktief" },
        { "af", "t", "settings", null, "Instellings" },
        { "af", "t", "share_message", null, "Ek sink skepe in Oskavi. Probeer dit self:" },
        { "af", "t", "world_hint_antarctica_iceberg", null, "Lig 'n ysberg met die werktuig “{0}” en stuur die skip daarteen." },
        { "af", "t", "dudazud_world_titanic", null, "Stuur die “Titanic” teen ’n ysberg" },
        { "af", "t", "time_hours_short", null, "u" },
        { "af", "tool", "39", null, "Helikopter" },
        { "af", "phrase", "Скорость: ", null, "Spoed: " },
        { "af", "phrase", " уз", null, " kn" },
        { "af", "phrase", "Фиксировать\nнаправление", null, "Sluit\nrigting" },
        { "af", "catalog", "tools_count", null, "{0} werktuie" },
        { "af", "catalog", "candidate_name", null, "Gekies: " },
        { "af", "offer", "showcase_helicopters", null, "Helikopters" },
    };

    /// <summary>
    /// Runs one case per row of Lookups and compares exactly, including case and trailing spaces.
    /// Several rows pin what happens when nothing matches: the French phrase "Радиус: " gives
    /// "Rayon : ", but "Радиус:" without the space comes back unchanged. Likewise variant "active"
    /// with "storm" gives "Active", whereas asking t for "active@storm" returns that key itself.
    /// Arguments of format are separated by commas, so "2,5" fills two places and yields "2 sur 5".
    /// The upper rows pin language-specific capitals, such as Azerbaijani "Sistem" becoming
    /// "SİSTEM".
    /// </summary>
    [Theory]
    [MemberData(nameof(Lookups))]
    public void LookupGivesTheTextItsScreenBuildsOn(string code, string lookup, string key, string? argument, string expected) =>
        Assert.Equal(expected, LanguageTableLookup.Read(code, lookup, key, argument));
}
