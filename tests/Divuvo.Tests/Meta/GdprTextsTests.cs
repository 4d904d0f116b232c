/*
 * Checks the popup translations in DivuvoGdprTexts.Texts, which gives for a language an array read
 * here by fixed position: 0 header, 1 default description, 2 and 6 framework texts, 3 privacy, 4
 * terms, 5 accept button. Some tests read that table directly for wording, length, breaks and
 * markup. Install runs with a callback that answers for the font, and its effect is read from the
 * return value, the log and the policy object given to it. A new language needs its own row of
 * short texts, because the table-wide tests look just at tag balance, font coverage and touch
 * words.
 */
using Divuvo.Engine.Logging;
using Divuvo.Localisation;
using Divuvo.Meta.Consent;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Tests.Meta;

/// <summary>The privacy popup's texts: the exact short texts, the shape of the long ones, and when they are handed to
/// the SDK (the dialog's font must draw every letter).</summary>
public sealed class GdprTextsTests
{
    /// <summary>
    /// After the language, the strings of a row belong to positions 0, 3, 4 and 5 of its array.
    /// English has no row, since its texts live in DivuvoTolvanePrivacyPolicy.EnglishTexts.
    /// </summary>
    public static TheoryData<SystemLanguage, string, string, string, string> ShortTexts => new()
    {
        { SystemLanguage.Spanish, "Gracias por elegir este juego", "Política de Privacidad", "Términos de Uso", "Continuar" },
        { SystemLanguage.Portuguese, "Obrigado por escolher este jogo", "Política de Privacidade", "Termos de Uso", "Continuar" },
        { SystemLanguage.German, "Danke, dass Sie dieses Spiel gewählt haben", "Datenschutzrichtlinie", "Nutzungsbedingungen", "Weiter" },
        { SystemLanguage.French, "Merci d'avoir choisi ce jeu", "Politique de confidentialité", "Conditions d'utilisation", "Continuer" },
        { SystemLanguage.Italian, "Grazie per aver scelto questo gioco", "Informativa sulla privacy", "Condizioni per l'uso", "Continua" },
        { SystemLanguage.Russian, "Спасибо, что выбрали эту игру", "Политика Конфиденциальности", "Условия использования", "Продолжить" },
        { SystemLanguage.Turkish, "Bu oyunu tercih ettiğiniz için teşekkürler", "Gizlilik Politikası", "Kullanım Koşulları", "Devam" },
        { SystemLanguage.Indonesian, "Terima kasih telah memilih game ini", "Kebijakan Privasi", "Syarat Penggunaan", "Lanjutkan" },
        { SystemLanguage.Vietnamese, "Cảm ơn bạn\nđã lựa chọn trò chơi này", "Chính sách quyền riêng tư", "Điều khoản sử dụng", "Tiếp tục" },
        { SystemLanguage.Polish, "Dziękujemy za wybranie tej gry", "Polityka Prywatności", "Warunki Użytkowania", "Kontynuuj" },
    };

    [Theory]
    [MemberData(nameof(ShortTexts))]
    public void Each_language_has_its_exact_short_texts_and_long_texts_of_the_right_shape(SystemLanguage language, string header,
        string privacy, string terms, string accept)
    {
        string[] texts = DivuvoGdprTexts.Texts[language];
        // Checked before any position is read, so a short array fails on its count and not on an
        // index out of range.
        Assert.Equal(DivuvoTolvanePrivacyPolicy.TextCount, texts.Length);
        Assert.Equal((header, privacy, terms, accept), (texts[0], texts[3], texts[4], texts[5]));
        // Both ends of the range are allowed, and the length counts tags and line breaks as well
        // as the words.
        Assert.InRange(texts[1].Length, 400, 530);
        Assert.InRange(texts[2].Length, 640, 970);
        Assert.InRange(texts[6].Length, 640, 970);

        // Paragraphs: two in the default description, three in the framework texts, an empty line between them
        // (the Spanish default description alone breaks its two with a single line break).
        string defaultBreak = language == SystemLanguage.Spanish ? "\n" : "\n\n";
        // Split gives one piece more than there are breaks, so 2 means exactly one break. A blank
        // line in the Spanish text would give 3 pieces and fail.
        Assert.Equal(2, texts[1].Split(defaultBreak).Length);
        Assert.Equal(3, texts[2].Split("\n\n").Length);
        Assert.Equal(3, texts[6].Split("\n\n").Length);

        // Each long text names the accept button.
        Assert.All(new[] { texts[1], texts[2], texts[6] }, t => Assert.Contains(accept.Replace(" ", ""), t.Replace(" ", "").Replace("\u00A0", "")));
    }

    [Fact]
    public void The_markup_keeps_words_together_where_the_languages_need_it()
    {
        // The text splits into one piece more than it has opening tags, hence the minus 1: five
        // tags make six pieces. The tuples below list positions 1, 2 and 6 in that order.
        int Count(SystemLanguage language, int index) => DivuvoGdprTexts.Texts[language][index].Split("<nobr>").Length - 1;
        Assert.Equal((5, 7, 9), (Count(SystemLanguage.Polish, 1), Count(SystemLanguage.Polish, 2), Count(SystemLanguage.Polish, 6)));
        Assert.Equal((1, 2, 2), (Count(SystemLanguage.French, 1), Count(SystemLanguage.French, 2), Count(SystemLanguage.French, 6)));
        Assert.Equal((1, 2, 2), (Count(SystemLanguage.Vietnamese, 1), Count(SystemLanguage.Vietnamese, 2), Count(SystemLanguage.Vietnamese, 6)));
        Assert.Contains("<nobr>«\u00A0Continuer\u00A0»</nobr>", DivuvoGdprTexts.Texts[SystemLanguage.French][1]);
        Assert.Contains("Tiếp\u00A0tục", DivuvoGdprTexts.Texts[SystemLanguage.Vietnamese][1]);
        string[] french = DivuvoGdprTexts.Texts[SystemLanguage.French];
        // French uses the same framework text in both positions, so an edit to one must be made to
        // the other.
        Assert.Equal(french[6], french[2]);
        Assert.StartsWith("Afin de nous conformer aux lois sur la protection des données en vigueur dans l'UE", french[2]);
        // Equal piece counts mean as many closing as opening tags, here over every text of every
        // language in the table.
        Assert.All(DivuvoGdprTexts.Texts.Values.SelectMany(t => t),
            t => Assert.Equal(t.Split("<nobr>").Length, t.Split("</nobr>").Length));
    }

    /// <summary>
    /// The number is what the font callback returns. Zero lets the texts in, 3 and -1 both refuse
    /// them, and null lets them in without a check, logged as font=0. The first two rows are
    /// refused although their number is 0, so the language alone decides there.
    /// </summary>
    public static TheoryData<string, SystemLanguage, int?, bool, string> InstallCases => new()
    {
        // name, language, characters the font lacks (null: no font), installed, logged line
        { "english", SystemLanguage.English, 0, false, "DIVUVO_GDPR_TEXTS language=English set=0 reason=english" },
        { "no entry", SystemLanguage.Japanese, 0, false, "DIVUVO_GDPR_TEXTS language=Japanese set=0 reason=english" },
        { "font lacks letters", SystemLanguage.Vietnamese, 3, false, "DIVUVO_GDPR_TEXTS language=Vietnamese set=0 reason=font_missing count=3" },
        { "font gives no list", SystemLanguage.Vietnamese, -1, false, "DIVUVO_GDPR_TEXTS language=Vietnamese set=0 reason=font_missing count=-1" },
        { "no font", SystemLanguage.Turkish, null, true, "DIVUVO_GDPR_TEXTS language=Turkish set=1 font=0" },
        { "font covers", SystemLanguage.Spanish, 0, true, "DIVUVO_GDPR_TEXTS language=Spanish set=1 font=1" },
    };

    [Theory]
    [MemberData(nameof(InstallCases))]
    public void Install_hands_the_texts_over_only_when_they_can_be_drawn(string name, SystemLanguage language, int? missing,
        bool installed, string line)
    {
        using var capture = Log.Capture();
        var privacy = new DivuvoTolvanePrivacyPolicy();
        // Stays null when Install refuses a language without asking about the font, and the letter
        // checks at the end are then skipped.
        string? checkedLetters = null;
        bool result = DivuvoGdprTexts.Install(language, privacy, letters =>
        {
            checkedLetters = letters;
            return missing;
        });
        Assert.True(result == installed, name);
        Assert.Contains(line, capture.Lines.Select(l => l.Text));
        Assert.Equal(installed, privacy.TextsInstalled);
        // After a refusal the policy must still hold its English header, so a failed install
        // leaves the popup with usable texts.
        Assert.Equal(installed ? DivuvoGdprTexts.Texts[language][0] : DivuvoTolvanePrivacyPolicy.EnglishTexts[0], privacy.Texts[0]);
        if (checkedLetters is not null)
        {
            // Blanks, line breaks and no-break spaces are not letters; the letters of the markup are.
            Assert.DoesNotContain(checkedLetters, c => char.IsWhiteSpace(c) || char.IsControl(c));
            // Finding the whole tag shows that the letters arrive in text order with repeats kept;
            // a list of distinct letters would break it up.
            Assert.Equal(language == SystemLanguage.Vietnamese, checkedLetters.Contains("<nobr>", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_dialogs_font_draws_every_letter_of_every_language()
    {
        foreach ((SystemLanguage language, string[] texts) in DivuvoGdprTexts.Texts)
        {
            // Drops the same characters that Install must leave out of its own check, so blanks
            // and line breaks need no glyph. Tag letters stay in.
            string letters = string.Concat(string.Concat(texts).Where(c => !char.IsWhiteSpace(c) && !char.IsControl(c)));
            // The language sits in both tuples so that a failure names it. Any result but 0 fails.
            Assert.Equal((language, 0), (language, DivuvoGdprTexts.DialogFontCoverage(letters)));
        }
    }

    // The popup is answered with the mouse: no text, in English or translated, may ask the player to tap or touch.
    public static TheoryData<string> TouchWords => new()
    {
        "tap", "tapping", "touch", "toque", "tocar", "tippen", "touchez", "tocca", "dokun", "ketuk", "chạm", "dotknij", "коснитесь",
    };

    [Theory]
    [MemberData(nameof(TouchWords))]
    public void No_popup_text_asks_for_a_tap(string word)
    {
        // Pairs each text with its language name for the failure message. A word is searched for
        // in all languages, not just its own.
        IEnumerable<(string Language, string Text)> texts = DivuvoTolvanePrivacyPolicy.EnglishTexts.Select(t => ("English", t))
            .Concat(DivuvoGdprTexts.Texts.SelectMany(entry => entry.Value.Select(t => (entry.Key.ToString(), t))));
        foreach ((string language, string text) in texts)
        {
            bool found = System.Text.RegularExpressions.Regex.IsMatch(text, @"(?<!\p{L})" + word + @"(?!\p{L})",
                System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);
            Assert.False(found, language + ": " + text);
        }
    }
}
