namespace Divuvo.Localisation;

/// <summary>The 42 added languages in their fixed order, found by code, and the case rules of a language.</summary>
public static partial class ReferenceUiLanguages
{
    private const string GreekAccented = "ΆΈΉΊΌΎΏΐΰς";
    private const string GreekPlain = "ΑΕΗΙΟΥΩΪΫΣ";

    /// <summary>The 42 records in registry order; all are built at the first read.</summary>
    public static IReadOnlyList<ReferenceUiLanguage> Added => Registry.Added;

    /// <summary>The record whose code equals <paramref name="code"/> exactly, or null.</summary>
    public static ReferenceUiLanguage? Find(string? code)
    {
        if (code == null)
        {
            return null;
        }

        ReferenceUiLanguage[] added = Registry.Added;
        for (int i = 0; i < added.Length; i++)
        {
            if (string.Equals(added[i].Code, code, StringComparison.Ordinal))
            {
                return added[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Upper case by the rules of a language: Turkish and Azerbaijani keep the dot of i (i to İ, ı to I);
    /// Greek capitals drop the tonos and final sigma becomes Σ; every other language takes the
    /// culture-independent simple mapping.
    /// </summary>
    public static string? Upper(string? code, string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text;
        }

        return string.Create(text.Length, (code, text), static (chars, state) =>
        {
            for (int k = 0; k < chars.Length; k++)
            {
                chars[k] = UpperChar(state.code, state.text[k]);
            }
        });
    }

    /// <summary>One letter in capitals by the rules of a language (see <see cref="Upper"/>): the mapping of every
    /// language's capitals is letter by letter.</summary>
    public static char UpperChar(string? code, char c)
    {
        if (code is "tr" or "az")
        {
            if (c == 'i')
            {
                return '\u0130';
            }

            if (c == '\u0131')
            {
                return 'I';
            }
        }

        char upper = char.ToUpperInvariant(c);
        if (code == "el")
        {
            int k = GreekAccented.IndexOf(upper);
            if (k >= 0)
            {
                return GreekPlain[k];
            }
        }

        return upper;
    }

    // A nested holder keeps the build of all 42 records until the first Find, so Upper alone
    // never pays for it.
    private static class Registry
    {
        internal static readonly ReferenceUiLanguage[] Added = BuildAdded();
    }
}
