using System.Text;

namespace Divuvo.Host;

/// <summary>Breaks an overlay text into lines that fit a width, at spaces where it can and inside a word (a file
/// path, a digest) where one word is wider than the line. Line breaks already in the text are kept.</summary>
public static class DivuvoOverlayText
{
    public static string Wrap(string text, int maxWidth, Func<string, int> measure)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        if (maxWidth <= 0 || text.Length == 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length + 16);
        string[] paragraphs = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        for (int p = 0; p < paragraphs.Length; p++)
        {
            if (p > 0)
            {
                result.Append('\n');
            }

            var line = new StringBuilder();
            foreach (string word in paragraphs[p].Split(' '))
            {
                string candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    line.Clear().Append(candidate);
                    continue;
                }

                if (line.Length > 0)
                {
                    result.Append(line).Append('\n');
                    line.Clear();
                }

                // A word wider than the line is cut where the line is full.
                string rest = word;
                while (rest.Length > 1 && measure(rest) > maxWidth)
                {
                    int fit = 1;
                    while (fit < rest.Length && measure(rest[..(fit + 1)]) <= maxWidth)
                    {
                        fit++;
                    }

                    result.Append(rest, 0, fit).Append('\n');
                    rest = rest[fit..];
                }

                line.Append(rest);
            }

            result.Append(line);
        }

        return result.ToString();
    }
}
