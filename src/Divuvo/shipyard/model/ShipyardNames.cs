using System.Globalization;
using System.Text;
using Divuvo.Localisation;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Store;

namespace Divuvo.Shipyard.Model;

/// <summary>Ship names: one cleaning rule and one length for the editor, the shelf and the files. A cut never
/// splits a surrogate pair, so no half of a character reaches a file.</summary>
public static class ShipyardNames
{
    /// <summary>The longest name, in UTF-16 units.</summary>
    public const int MaxLength = 24;

    /// <summary>A ship name as shown on a card: trimmed and cut to 24 characters.</summary>
    public static string Card(string? name) => Cut((name ?? "").Trim(), MaxLength);

    /// <summary>A name as typed, made fit to keep: control characters and lone surrogates dropped, runs of white
    /// space made one space, trimmed and cut.</summary>
    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "";
        }

        var sb = new StringBuilder(name.Length);
        bool space = false;
        for (int i = 0; i < name.Length; i++)
        {
            char ch = name[i];
            if (char.IsHighSurrogate(ch))
            {
                if (i + 1 < name.Length && char.IsLowSurrogate(name[i + 1]))
                {
                    sb.Append(ch).Append(name[i + 1]);
                    i++;
                    space = false;
                }

                continue;
            }

            if (char.IsLowSurrogate(ch) || char.IsControl(ch) && !char.IsWhiteSpace(ch))
            {
                continue;
            }

            if (char.IsWhiteSpace(ch))
            {
                if (!space && sb.Length > 0)
                {
                    sb.Append(' ');
                }

                space = true;
                continue;
            }

            sb.Append(ch);
            space = false;
        }

        return Card(sb.ToString());
    }

    /// <summary>A name without the one pair of quote marks it may already stand in (“Titanic” gives Titanic), for a
    /// text that puts its own marks around it.</summary>
    public static string Unquoted(string? name)
    {
        string s = (name ?? "").Trim();
        if (s.Length >= 3 && Array.IndexOf(Opening, s[0]) is int i and >= 0 && Closing[i].Contains(s[^1]))
        {
            return s[1..^1].Trim();
        }

        return s;
    }

    private static readonly char[] Opening = ['“', '«', '„', '"', '‘', '‚', '»', '”', '\''];
    private static readonly string[] Closing = ["”“", "»", "“”", "\"", "’‘", "‘’", "«", "”", "'"];

    /// <summary>At most <paramref name="max"/> UTF-16 units, dropping a high surrogate the cut would strand.</summary>
    public static string Cut(string s, int max)
    {
        if (s.Length <= max)
        {
            return s;
        }

        int n = max;
        if (n > 0 && char.IsHighSurrogate(s[n - 1]))
        {
            n--;
        }

        return s[..n].TrimEnd();
    }

    /// <summary>The shelf place a name is the automatic name of a hull type at ("Liner #2" → 2 for the liner), 0 when
    /// it is no such name. A ship keeps the number it was given when the shelf's free places change afterwards, so the
    /// number is read from the name rather than from the shelf.</summary>
    public static int AutoPlace(string? hullType, string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return 0;
        }

        for (int i = 0; i < name.Length; i++)
        {
            if (!char.IsAsciiDigit(name[i]) || (i > 0 && char.IsAsciiDigit(name[i - 1])))
            {
                continue;
            }

            int end = i;
            while (end < name.Length && char.IsAsciiDigit(name[end]))
            {
                end++;
            }

            if (end - i <= 6 && int.TryParse(name.AsSpan(i, end - i), NumberStyles.None, CultureInfo.InvariantCulture, out int place)
                && place >= 1 && IsAutoName(hullType, place, name))
            {
                return place;
            }
        }

        return 0;
    }

    /// <summary>The automatic name of a ship of a hull type at a shelf place, e.g. "Tug 3".</summary>
    public static string Auto(string? hullType, int place)
    {
        const string formatKey = "shipyard_v2_name_default";
        string format = ReferenceUiText.T(formatKey);
        if (format == formatKey || string.IsNullOrEmpty(format))
        {
            format = "{0} {1}";
        }

        string word = TypeWord(hullType);

        try
        {
            return Card(string.Format(CultureInfo.InvariantCulture, format, word, place));
        }
        catch (FormatException)
        {
            return Card(word + " " + place.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Carries shelf ship n's card name into its own file, so the name painted on its hull (in the yard and at sea)
    /// is the one on its card. Only for a saved ship that opens and has a drawn hull: a card without a name of its own
    /// first gets the automatic one for its hull type and place; the file and its picture are rewritten only when the
    /// name they hold differs. Other ships are left alone.
    /// </summary>
    public static void ToShipFile(ShipyardShelf shelf, int n, int width = 84, int height = 44)
    {
        if (shelf.Find(n) is not { State: ShipyardLoad.Opened } item)
        {
            return;
        }

        var grid = new ShipyardGrid(width, height);
        if (!shelf.Load(n, grid, out ShipyardSpot spot) || !ShipyardDrawn.Is(grid.Design?.Hull) || ShipyardDrawn.ParseHull(grid.Design!.Hull) is not { } hull)
        {
            return;
        }

        if (string.IsNullOrWhiteSpace(item.Custom))
        {
            shelf.Rename(n, Auto(hull.Type.Key, n));
        }

        string name = Card(item.Custom);
        if (name.Length == 0 || name == grid.Name)
        {
            return;
        }

        grid.Name = name;
        shelf.SaveCells(n, grid, spot);
        shelf.WriteSnapshot(n, grid);
        shelf.RaiseChanged();
    }

    /// <summary>The type key made a word where the text table has none for it.</summary>
    /// <summary>Whether a name is the automatic name of a hull type at a place in the language being played or in
    /// any other: a name the yard gave before the player switched the language is still the yard's, so it follows
    /// the hull type as before instead of counting as the player's own.</summary>
    private static bool IsAutoName(string? hullType, int place, string name)
    {
        if (Auto(hullType, place) == name)
        {
            return true;
        }

        const string formatKey = "shipyard_v2_name_default";
        string typeKey = "shipyard_v2_type_" + (hullType ?? "");
        string? nameKey = null;
        foreach (var type in ShipyardDrawn.Types)
        {
            if (type.Key == hullType)
            {
                nameKey = type.NameKey;
            }
        }

        for (int column = 0; column < ReferenceUiText.Codes.Count; column++)
        {
            if (Formats(BaseText(formatKey, column), BaseText(typeKey, column) ?? BaseText(nameKey, column), place, name))
            {
                return true;
            }
        }

        foreach (ReferenceUiLanguage language in ReferenceUiLanguages.Added)
        {
            string? word = language.Ui.GetValueOrDefault(typeKey) ?? (nameKey is null ? null : language.Ui.GetValueOrDefault(nameKey));
            if (Formats(language.Ui.GetValueOrDefault(formatKey), word, place, name))
            {
                return true;
            }
        }

        return false;
    }

    private static string? BaseText(string? key, int column) =>
        key is not null && ReferenceUiText.Strings.TryGetValue(key, out string[]? row) && column < row.Length && !string.IsNullOrEmpty(row[column])
            ? row[column]
            : null;

    private static bool Formats(string? format, string? word, int place, string name)
    {
        if (string.IsNullOrEmpty(format) || string.IsNullOrEmpty(word))
        {
            return false;
        }

        try
        {
            return Card(string.Format(CultureInfo.InvariantCulture, format, word, place)) == name;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    /// <summary>The word a hull type's automatic name begins with, in the current language: the type's own text where
    /// the tables have one, else the name of its hull (liner, tug, sailing ship, barge), so no language gets an English
    /// word or a bare key in the name.</summary>
    public static string TypeWord(string? hullType)
    {
        string typeKey = "shipyard_v2_type_" + (hullType ?? "");
        string word = ReferenceUiText.T(typeKey);
        if (word != typeKey && !string.IsNullOrEmpty(word))
        {
            return word;
        }

        foreach (var type in ShipyardDrawn.Types)
        {
            if (type.Key == hullType && !string.IsNullOrEmpty(type.NameKey))
            {
                string name = ReferenceUiText.T(type.NameKey);
                if (name != type.NameKey && !string.IsNullOrEmpty(name))
                {
                    return name;
                }
            }
        }

        return Word(hullType);
    }

    private static string Word(string? type)
    {
        if (string.IsNullOrWhiteSpace(type))
        {
            return "Ship";
        }

        string t = type.Trim();
        return char.ToUpperInvariant(t[0]) + t[1..];
    }
}
