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

    /// <summary>A decimal number held at its bounds (seconds, metres): read like a count but not rounded.</summary>
    public static double ReadNumber(Func<string, string?>? raw, string key, double fallback, double minimum, double maximum,
        List<string>? problems)
    {
        string? text = Raw(raw, key);
        if (text is null)
        {
            return fallback;
        }

        const NumberStyles style = NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite
            | NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent;
        if (!double.TryParse(text.Trim(), style, CultureInfo.InvariantCulture, out double number)
            || double.IsNaN(number) || double.IsInfinity(number))
        {
            problems?.Add(key + ":unreadable");
            return fallback;
        }

        double held = Math.Clamp(number, minimum, maximum);
        if (held != number)
        {
            problems?.Add(key + ":held_at_" + Decimal(held));
        }

        return held;
    }

    /// <summary>A count held at the range (see <see cref="ReadCount(Func{string, string?}?, string, int, int, int, List{string}?)"/>).</summary>
    public static int ReadCount(Func<string, string?>? raw, string key, int fallback, DivuvoRemoteRange range, List<string>? problems) =>
        ReadCount(raw, key, fallback, range.MinCount, range.MaxCount, problems);

    /// <summary>A number held at the range.</summary>
    public static double ReadNumber(Func<string, string?>? raw, string key, double fallback, DivuvoRemoteRange range,
        List<string>? problems) => ReadNumber(raw, key, fallback, range.Min, range.Max, problems);

    /// <summary>The values that are known, each once, in their order; all the known values when none is.</summary>
    public static int[] KnownSubset(IReadOnlyList<int>? values, int[] known)
    {
        int[] kept = (values ?? []).Where(known.Contains).Distinct().ToArray();
        return kept.Length == 0 ? known.ToArray() : kept;
    }

    /// <summary>A list of small whole numbers split on ",", ";", "|" and blanks; only the known ones are kept, in
    /// the order given and once each. A text with none of them keeps the fallback and reports ":none_known".</summary>
    public static int[] ReadKnownList(Func<string, string?>? raw, string key, int[] fallback, ReadOnlySpan<int> known,
        List<string>? problems)
    {
        string? text = Raw(raw, key);
        if (text is null)
        {
            return fallback;
        }

        var kept = new List<int>();
        foreach (string part in text.Split([',', ';', '|', ' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
                && known.Contains(value) && !kept.Contains(value))
            {
                kept.Add(value);
            }
        }

        if (kept.Count == 0)
        {
            problems?.Add(key + ":none_known");
            return fallback;
        }

        return kept.ToArray();
    }

    /// <summary>A list of whole counts split like <see cref="ReadKnownList"/>, each held at 0..<paramref name="maximum"/>;
    /// a text with an unreadable item keeps the fallback.</summary>
    public static int[] ReadCountList(Func<string, string?>? raw, string key, int[] fallback, int maximum, List<string>? problems)
    {
        string? text = Raw(raw, key);
        if (text is null)
        {
            return fallback;
        }

        var values = new List<int>();
        foreach (string part in text.Split([',', ';', '|', ' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (!DivuvoAdConfig.TryParseCount(part, 0, maximum, out int value, out _))
            {
                problems?.Add(key + ":unreadable");
                return fallback;
            }

            values.Add(value);
        }

        if (values.Count == 0)
        {
            problems?.Add(key + ":unreadable");
            return fallback;
        }

        return values.ToArray();
    }

    public static string JoinList(IReadOnlyList<int> values) =>
        string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    public static string Decimal(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);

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
