namespace Divuvo.Meta.RemoteConfig;

/// <summary>The remote shipyard switch ("shipyard_on", on by default): blank or missing text keeps the fallback;
/// unreadable text too, reported.</summary>
public static class DivuvoShipyardSwitch
{
    public const string Key = "shipyard_on";

    public const bool CodeDefault = true;

    /// <summary>Adds the switch's code default to <paramref name="defaults"/> (made when none is given) and returns it.</summary>
    public static Dictionary<string, object> AddRemoteDefaults(Dictionary<string, object>? defaults)
    {
        defaults ??= new Dictionary<string, object>(StringComparer.Ordinal);
        defaults[Key] = CodeDefault;
        return defaults;
    }

    /// <summary>"1", "true", "yes", "on" and "0", "false", "no", "off", whatever their case and the blanks round them;
    /// any other text adds "shipyard_on:unreadable" to <paramref name="problems"/> and gives the fallback.</summary>
    public static bool Read(string? text, bool fallback, List<string>? problems) => Read(text, fallback, problems, Key);

    /// <summary>The same reading for another switch of the yard ("yard_ads_on"), its problem named after its key.</summary>
    public static bool Read(string? text, bool fallback, List<string>? problems, string key)
    {
        if (string.IsNullOrWhiteSpace(text))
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

    /// <summary>The switch as the host keeps it: the hub's value unchanged, with its source, "code" when the hub
    /// names none.</summary>
    public static bool Resolve(bool remote, string? remoteSource, out string source)
    {
        source = string.IsNullOrEmpty(remoteSource) ? "code" : remoteSource;
        return remote;
    }
}
