namespace Divuvo.Meta.RemoteConfig;

/// <summary>The remote shipyard switch: blank or missing text keeps the fallback; unreadable text too, reported.</summary>
public static class DivuvoShipyardSwitch
{
    public static bool Read(string? text, bool fallback, List<string>? problems)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }

        if (DivuvoAdConfig.TryParseBool(text, out bool value))
        {
            return value;
        }

        problems?.Add("shipyard_on:unreadable");
        return fallback;
    }
}
