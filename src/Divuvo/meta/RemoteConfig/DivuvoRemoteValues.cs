using System.Globalization;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>The readers every typed remote config shares: a missing text keeps the fallback silently, an unreadable
/// one keeps it and is reported, an out-of-range count is held at its bound and reported.</summary>
internal static class DivuvoRemoteValues
{
    public static string? Raw(Func<string, string?>? raw, string key) => raw?.Invoke(key);

    public static bool ReadBool(Func<string, string?>? raw, string key, bool fallback, List<string>? problems)
    {
        string? text = Raw(raw, key);
        if (text is null)
        {
            return fallback;
        }

        if (DivuvoAdConfig.TryParseBool(text, out bool value))
        {
            return value;
        }

        problems?.Add(key + ":unreadable");
        return fallback;
    }

    public static int ReadCount(Func<string, string?>? raw, string key, int fallback, int minimum, int maximum, List<string>? problems)
    {
        string? text = Raw(raw, key);
        if (text is null)
        {
            return fallback;
        }

        if (DivuvoAdConfig.TryParseCount(text, minimum, maximum, out int value, out bool held))
        {
            if (held)
            {
                problems?.Add(key + ":held_at_" + value.ToString(CultureInfo.InvariantCulture));
            }

            return value;
        }

        problems?.Add(key + ":unreadable");
        return fallback;
    }

    /// <summary>The policy-id reader of the ads and rent-path configs.</summary>
    public static string ReadPolicyId(Func<string, string?>? raw, string key, string fallback, List<string>? problems)
    {
        string? text = Raw(raw, key);
        if (text is null)
        {
            return fallback;
        }

        string? id = DivuvoAdConfig.SanitizePolicyId(text);
        if (id is null)
        {
            problems?.Add(key + ":unreadable");
            return fallback;
        }

        if (!string.Equals(id, text, StringComparison.Ordinal))
        {
            problems?.Add(key + ":renamed_" + id);
        }

        return id;
    }

    public static string Flag(bool value) => value ? "1" : "0";

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Describe(bool value) => Flag(value);
}
