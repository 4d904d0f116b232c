namespace Divuvo.Host;

/// <summary>The single reader of launch options (names beginning with <c>divuvo_</c>). As built it
/// gives no value for every key, so every option takes its default; callers stay written against it.</summary>
public static class DivuvoLaunchOptions
{
    public static string? Read(string key, out string? intentError)
    {
        intentError = null;
        return null;
    }

    public static string? ReadCommandLine(string key) => null;

    public static string? ReadIntentExtra(string key, out string? error)
    {
        error = null;
        return null;
    }
}
