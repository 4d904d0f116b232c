/*
 * Collects rule violations in table texts without stopping at the first one. Check is the entry
 * point: it runs the placeholder, tag, line break, edge, character and quotation mark rules in
 * turn and adds a labelled line to Problems for each rule broken. The static helpers keep no
 * state; they return null or an error text, and Check adds the label. One instance can check many
 * texts, and the caller reads Problems at the end.
 */
using System.Text.RegularExpressions;

namespace Divuvo.Tests.Localisation;

/// <summary>
/// Checks texts of the tables against the rules every language keeps: not empty, not the key itself,
/// placeholders exactly those of the source text, braces only as placeholders, rich-text tags well
/// formed, line breaks and edge spaces as in the source, the typography of the language.
/// </summary>
internal sealed partial class TextTableValidator
{
    // Opening and closing quotation marks by language; a language missing here is only held to
    // "no straight double quote".
    private static readonly Dictionary<string, string> QuoteStyles = new(StringComparer.Ordinal)
    {
        ["en"] = "“”", ["ru"] = "«»", ["pl"] = "„”", ["de"] = "„“",
        ["ca"] = "«»", ["gl"] = "«»", ["sq"] = "«»", ["eu"] = "«»", ["be"] = "«»", ["fr"] = "«»",
        ["bg"] = "„“", ["hr"] = "„“", ["cs"] = "„“", ["et"] = "„“",
        ["da"] = "»«", ["nl"] = "‘’", ["fi"] = "””", ["af"] = "“”", ["az"] = "“”", ["fil"] = "“”",
        ["el"] = "«»", ["it"] = "«»", ["kk"] = "«»", ["ky"] = "«»", ["mn"] = "«»", ["nb"] = "«»", ["rm"] = "«»",
        ["es"] = "«»", ["uk"] = "«»", ["hu"] = "„”", ["ro"] = "„”", ["is"] = "„“", ["lv"] = "„“", ["lt"] = "„“",
        ["mk"] = "„“", ["sr"] = "„“", ["sk"] = "„“", ["sl"] = "»«", ["sv"] = "””", ["id"] = "“”", ["ms"] = "“”",
        ["pt"] = "“”", ["sw"] = "“”", ["tr"] = "“”", ["vi"] = "“”", ["zu"] = "“”",
    };

    // Languages whose placeholders must also keep the order of the English text.
    private static readonly HashSet<string> SameOrderLanguages = new(StringComparer.Ordinal)
    {
        "ca", "hr", "cs", "da", "nl", "et", "fil", "fi", "fr", "gl",
    };

    /// <summary>
    /// In these languages ’ is judged as a quotation mark and never excused as an apostrophe.
    /// </summary>
    private static readonly HashSet<string> BaseLanguages = new(StringComparer.Ordinal) { "en", "ru", "pl", "de" };

    /// <summary>
    /// Characters that CheckQuotes examines. The plain apostrophe is absent, so it passes in any
    /// language.
    /// </summary>
    private const string AllQuotes = "“”„‟«»‹›‘’\"";

    /// <summary>
    /// Grows over successive calls to Check and is not cleared, so use a new instance for an
    /// independent result.
    /// </summary>
    public List<string> Problems { get; } = new();

    /// <summary>Checks one text against its source (the English text, or the Russian key of a phrase).</summary>
    public void Check(string table, string language, string key, string? text, string source, bool keyMayEqualText = false)
    {
        string where = table + "/" + language + "/" + Show(key);
        if (string.IsNullOrEmpty(text))
        {
            // The remaining rules compare characters and would only repeat the same fault, so an
            // empty text gets this one problem.
            Problems.Add(where + ": empty text");
            return;
        }

        if (!keyMayEqualText && text == key)
        {
            Problems.Add(where + ": text equals its key");
        }

        // A brace error in the text is reported, while one in the source only switches off the
        // comparison of placeholders, as there is nothing reliable to compare with.
        List<int>? items = Placeholders(text, out string? braceError);
        List<int>? sourceItems = Placeholders(source, out _);
        if (items == null)
        {
            Problems.Add(where + ": " + braceError);
        }
        else if (sourceItems != null)
        {
            // Sorting ignores order but keeps repeats: {1},{0} matches {0},{1}, while {0},{0} does
            // not match {0}.
            bool sameSet = items.OrderBy(i => i).SequenceEqual(sourceItems.OrderBy(i => i));
            if (!sameSet)
            {
                Problems.Add(where + ": placeholders {" + string.Join(",", items) + "} differ from the source's {" + string.Join(",", sourceItems) + "}");
            }
            else if (SameOrderLanguages.Contains(language) && !items.SequenceEqual(sourceItems))
            {
                Problems.Add(where + ": placeholders out of the source's order");
            }
        }

        string? tagError = CheckTags(text);
        if (tagError != null)
        {
            Problems.Add(where + ": " + tagError);
        }

        int lf = text.Count(c => c == '\n');
        int sourceLf = source.Count(c => c == '\n');
        if (lf != sourceLf)
        {
            Problems.Add(where + ": " + lf + " line breaks, the source has " + sourceLf);
        }

        // Reported even when the source has a line break at the same edge.
        if (text.StartsWith('\n') || text.EndsWith('\n'))
        {
            Problems.Add(where + ": line break at the edge");
        }

        // The number of spaces must match at both ends, so "Gotowe " fails against "Done" with one
        // space against none.
        if (Edge(text, true) != Edge(source, true) || Edge(text, false) != Edge(source, false))
        {
            Problems.Add(where + ": spaces at the edges differ from the source");
        }

        if (text.Contains("...", StringComparison.Ordinal))
        {
            Problems.Add(where + ": three full stops instead of the ellipsis");
        }

        if (text.Contains('\u00A0') || text.Contains('\u202F') || text.Contains('\t') || text.Contains('\r'))
        {
            Problems.Add(where + ": invisible or control character");
        }

        // The rule looks for the character − itself, so a hyphen in its place is reported. It
        // works one way: a text may have − where the source has none.
        if (source.Contains('−') && !text.Contains('−'))
        {
            Problems.Add(where + ": the minus sign of the source is missing");
        }

        string? quoteError = CheckQuotes(language, text);
        if (quoteError != null)
        {
            Problems.Add(where + ": " + quoteError);
        }
    }

    /// <summary>
    /// Lets a caller add its own finding to the same list; the problem is stored as given, without
    /// a label.
    /// </summary>
    public void Report(string problem) => Problems.Add(problem);

    /// <summary>The placeholder numbers of a composite format in order, or null with the reason when
    /// a brace stands outside a plain "{n}" item.</summary>
    internal static List<int>? Placeholders(string text, out string? error)
    {
        error = null;
        var items = new List<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '}')
            {
                error = "stray closing brace at " + i;
                return null;
            }

            if (c != '{')
            {
                continue;
            }

            // The search takes the nearest closing brace, so an item cannot contain another one.
            // For "Pieces: {0" nothing is found and the error names position 8.
            int close = text.IndexOf('}', i + 1);
            if (close < 0)
            {
                error = "unclosed brace at " + i;
                return null;
            }

            string body = text.Substring(i + 1, close - i - 1);
            // One or two ASCII digits are allowed, so the parse below cannot fail or overflow.
            // "{0:N}" is refused for its format part, and a doubled brace as in "{{0}}" is refused
            // too, because its body is "{0".
            if (body.Length == 0 || body.Length > 2 || !body.All(char.IsAsciiDigit))
            {
                error = "brace item \"{" + body + "}\" is not a plain placeholder";
                return null;
            }

            items.Add(int.Parse(body, System.Globalization.CultureInfo.InvariantCulture));
            // Jumps to the closing brace; the loop's own increment then steps past it, so it is
            // not taken for a stray one.
            i = close;
        }

        return items;
    }

    /// <summary>
    /// Returns the first fault found, or null when the tags are well formed. The stack holds the
    /// names of the tags still open, innermost last, which is how crossed tags are noticed.
    /// </summary>
    internal static string? CheckTags(string text)
    {
        var open = new Stack<string>();
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '>')
            {
                return "stray '>' at " + i;
            }

            if (c != '<')
            {
                i++;
                continue;
            }

            int close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                return "unclosed tag at " + i;
            }

            string tag = text.Substring(i, close - i + 1);
            if (tag == "<b>")
            {
                open.Push("b");
            }
            else if (ColorTag().IsMatch(tag))
            {
                // Only the name is pushed, without the colour value, so that it can equal the name
                // cut from "</color>".
                open.Push("color");
            }
            else if (tag is "</b>" or "</color>")
            {
                // Drops "</" and ">", which leaves "b" or "color".
                string name = tag[2..^1];
                // The count is tested first because Pop throws on an empty stack. With <b> then a
                // colour tag open, "</b>" pops "color", which differs from "b", and the text is
                // refused.
                if (open.Count == 0 || open.Pop() != name)
                {
                    return "closing " + tag + " without its opening tag";
                }
            }
            else
            {
                return "unknown tag " + tag;
            }

            // Continues after the closing '>', so only one outside a tag reaches the stray check.
            i = close + 1;
        }

        return open.Count == 0 ? null : "tag <" + open.Peek() + "> left open";
    }

    internal static string? CheckQuotes(string language, string text)
    {
        // Comes before the style lookup, so it also holds for languages without an entry in
        // QuoteStyles.
        if (text.Contains('"'))
        {
            return "straight double quote";
        }

        if (!QuoteStyles.TryGetValue(language, out string? style))
        {
            return null;
        }

        // A style is exactly two characters, the opening mark and then the closing one.
        char opening = style[0];
        char closing = style[1];
        int opens = 0;
        int closes = 0;
        foreach (char c in text)
        {
            if (AllQuotes.IndexOf(c) < 0)
            {
                continue;
            }

            // Outside the base languages, whose apostrophe is the plain one, ’ may be an apostrophe
            // (French "t’attend"); where it also closes quotes (Dutch) it may outnumber the openers.
            bool apostrophe = c == '’' && !BaseLanguages.Contains(language);
            // French skips ’ here because its style is «». Dutch closes with ’, so there the
            // character goes on to be counted.
            if (apostrophe && opening != '’' && closing != '’')
            {
                continue;
            }

            if (c != opening && c != closing)
            {
                return "quotation mark " + c + " is not of the language's style " + style;
            }

            // Where both marks are the same, as in Finnish, a character cannot be told to open or
            // close, so all are counted together and the total must be even.
            if (opening == closing)
            {
                opens++;
            }
            else if (c == opening)
            {
                opens++;
            }
            else
            {
                closes++;
            }
        }

        // Dutch "‘{0}’ voor auto’s" has one opening and two closing marks, which passes as closes
        // >= opens; with no closing mark it fails. Other pairs need equal counts.
        bool balanced = opening == closing ? opens % 2 == 0
            : closing == '’' && !BaseLanguages.Contains(language) ? closes >= opens
            : opens == closes;
        if (!balanced)
        {
            return "unbalanced quotation marks";
        }

        return null;
    }

    /// <summary>
    /// Returns the run of spaces at one end. The length test stops the loop for an empty text or
    /// one made of spaces only. Other white space is not counted.
    /// </summary>
    private static string Edge(string s, bool start)
    {
        int n = 0;
        if (start)
        {
            while (n < s.Length && s[n] == ' ')
            {
                n++;
            }
        }
        else
        {
            while (n < s.Length && s[s.Length - 1 - n] == ' ')
            {
                n++;
            }
        }

        return new string(' ', n);
    }

    /// <summary>
    /// Keeps a key with line breaks on a single line of the problem list.
    /// </summary>
    private static string Show(string key) => key.Replace("\n", "\\n");

    /// <summary>
    /// Accepts a colour only as # with six hexadecimal digits; colour names, quoted values and
    /// shorter forms end up as unknown tags.
    /// </summary>
    [GeneratedRegex("^<color=#[0-9A-Fa-f]{6}>$")]
    private static partial Regex ColorTag();
}
