namespace Divuvo.Host;

/// <summary>The single reader of launch options (names beginning with <c>divuvo_</c>). On the desktop they come
/// from the command line as <c>divuvo_key=value</c> (a leading <c>--</c> is allowed); a key given bare reads as the
/// empty value. There are no intent extras here, so that reader gives no value and no error.</summary>
public static class DivuvoLaunchOptions
{
    public static string? Read(string key, out string? intentError)
    {
        intentError = null;
        return ReadCommandLine(key) ?? ReadIntentExtra(key, out intentError);
    }

    public static string? ReadCommandLine(string key) => Find(Environment.GetCommandLineArgs(), key);

    public static string? ReadIntentExtra(string key, out string? error)
    {
        error = null;
        return null;
    }

    /// <summary>The value of <paramref name="key"/> among <paramref name="arguments"/>; the last mention wins; none
    /// for a key that is not a launch option.</summary>
    public static string? Find(IReadOnlyList<string> arguments, string key)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        if (string.IsNullOrEmpty(key) || !key.StartsWith("divuvo_", StringComparison.Ordinal))
        {
            return null;
        }
        string? value = null;
        for (int i = 0; i < arguments.Count; i++)
        {
            ReadOnlySpan<char> argument = arguments[i];
            if (argument.StartsWith("--", StringComparison.Ordinal))
            {
                argument = argument[2..];
            }
            if (!argument.StartsWith(key, StringComparison.Ordinal))
            {
                continue;
            }
            ReadOnlySpan<char> rest = argument[key.Length..];
            if (rest.IsEmpty)
            {
                value = "";
            }
            else if (rest[0] == '=')
            {
                value = rest[1..].ToString();
            }
        }
        return value;
    }
}
