using System;
using System.Collections.Generic;
using System.Text;

namespace Divuvo.TextGen;

/// <summary>One data row of a text table: its line number and its fields, escapes resolved.</summary>
public sealed class TableRow
{
    public TableRow(int line, string[] fields)
    {
        Line = line;
        Fields = fields;
    }

    public int Line { get; }

    public string[] Fields { get; }
}

/// <summary>A problem found while reading a table, with the line it is on.</summary>
public sealed class TableProblem
{
    public TableProblem(int line, string message)
    {
        Line = line;
        Message = message;
    }

    public int Line { get; }

    public string Message { get; }

    public override string ToString() => "line " + Line + ": " + Message;
}

/// <summary>
/// Reads the tab-separated text tables. A line holds tab-separated fields; "#" starts a comment
/// line; blank lines are skipped. Escapes: \n line feed, \t tab, \s space (for spaces at the edge
/// of a field, which editors like to trim), \\ backslash. The first field is the row's key and
/// must be unique within the table.
/// </summary>
public static class TableParser
{
    public static List<TableRow> Parse(string content, int columns, List<TableProblem> problems)
    {
        var rows = new List<TableRow>();
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        string[] lines = content.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string raw = lines[i];
            int lineNo = i + 1;
            if (raw.Length == 0 || raw[0] == '#')
            {
                continue;
            }

            string[] parts = raw.Split('\t');
            if (parts.Length != columns)
            {
                problems.Add(new TableProblem(lineNo, "expected " + columns + " fields, found " + parts.Length));
                continue;
            }

            var fields = new string[columns];
            bool ok = true;
            for (int c = 0; c < columns; c++)
            {
                string? value = Unescape(parts[c], out string? error);
                if (value == null)
                {
                    problems.Add(new TableProblem(lineNo, "field " + (c + 1) + ": " + error));
                    ok = false;
                    break;
                }

                fields[c] = value;
            }

            if (!ok)
            {
                continue;
            }

            if (fields[0].Length == 0)
            {
                problems.Add(new TableProblem(lineNo, "empty key"));
                continue;
            }

            if (seen.TryGetValue(fields[0], out int first))
            {
                problems.Add(new TableProblem(lineNo, "duplicate key \"" + fields[0] + "\" (first on line " + first + ")"));
                continue;
            }

            seen.Add(fields[0], lineNo);
            rows.Add(new TableRow(lineNo, fields));
        }

        return rows;
    }

    public static string? Unescape(string field, out string? error)
    {
        error = null;
        if (field.IndexOf('\\') < 0)
        {
            return field;
        }

        var sb = new StringBuilder(field.Length);
        for (int i = 0; i < field.Length; i++)
        {
            char ch = field[i];
            if (ch != '\\')
            {
                sb.Append(ch);
                continue;
            }

            if (i + 1 >= field.Length)
            {
                error = "lone backslash at the end";
                return null;
            }

            char next = field[++i];
            switch (next)
            {
                case 'n': sb.Append('\n'); break;
                case 't': sb.Append('\t'); break;
                case 's': sb.Append(' '); break;
                case '\\': sb.Append('\\'); break;
                default:
                    error = "unknown escape \\" + next;
                    return null;
            }
        }

        return sb.ToString();
    }
}
