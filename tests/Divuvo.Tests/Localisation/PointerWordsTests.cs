using System.Text.RegularExpressions;
using Divuvo.Localisation;

namespace Divuvo.Tests.Localisation;

/// <summary>
/// The game is played with a mouse: where the English tells the player to click or press, every language says it in
/// the words of a mouse and its buttons, not in a phone's (touch, tap, finger). Only the rows whose English asks for a
/// click or a press are read, since several languages use the same verb for a plane hitting a buoy or a law hitting a
/// ship.
/// </summary>
[Collection(LocalisationCollection.Name)]
public class PointerWordsTests
{
    private static readonly Regex s_asksForAPointer = new(@"\b(click|press)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>The touch words of each language, as whole words or word stems.</summary>
    public static TheoryData<string, string> TouchWords => new()
    {
        { "de", @"\btipp|\bberühr" },
        { "af", @"\b(raak|tik)\b" },
        { "sq", @"\bprek\b|\bgisht" },
        { "az", @"\btoxun|\bbarmaq" },
        { "eu", @"\bukitu|\bhatz" },
        { "be", @"дакран|\bпал[ье]ц" },
        { "bg", @"докосн|\bпръст|\bтапн" },
        { "ca", @"\btoca\b|\bdits?\b" },
        { "hr", @"\bdodir|\bprst" },
        { "cs", @"\bdotkn|\bťukn|\bprst" },
        { "da", @"\brør\b|\bberør|\bfinger" },
        { "nl", @"\btik\b|\braak\b|\baanraak|\bvinger" },
        { "et", @"\bpuudut|\bsõrm|\bkoput" },
        { "fil", @"\bi-tap\b|\btap\b|\bdaliri" },
        { "fi", @"\bnapaut|\bkoske|\bsorm" },
        { "fr", @"\btouche\b(?! [A-ZÉ])|\btoucher\b|\bdoigt|\btapot" },
        { "gl", @"\btoca\b|\bdedo" },
    };

    [Theory]
    [MemberData(nameof(TouchWords))]
    public void RowsThatAskForAClickSayItInMouseWords(string code, string touchWords)
    {
        var touch = new Regex(touchWords, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        ReferenceUiLanguage? added = ReferenceUiLanguages.Find(code);
        int column = Array.IndexOf(ReferenceUiText.Codes.ToArray(), code);
        var problems = new List<string>();
        int read = 0;
        foreach ((string key, string[] texts) in ReferenceUiText.Strings)
        {
            if (!s_asksForAPointer.IsMatch(texts[0]))
            {
                continue;
            }

            string text = added != null ? added.Ui[key] : texts[column];
            read++;
            if (touch.IsMatch(text))
            {
                problems.Add(key + ": " + text);
            }
        }

        Assert.True(read > 20, code + ": only " + read + " rows ask for a click or a press");
        Assert.True(problems.Count == 0, code + " says a touch word where the English clicks or presses:\n" + string.Join("\n", problems));
    }
}
