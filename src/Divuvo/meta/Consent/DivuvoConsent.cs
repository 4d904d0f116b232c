namespace Divuvo.Meta.Consent;

/// <summary>The consent state shared by the ads facade and the host: the game's consent provider, whether a consent
/// attempt runs, the last known status, whether this device wants the cut-out shade, and the outcome words.</summary>
public static class DivuvoConsent
{
    private static int s_shadeWanted = -1;
    private static volatile bool s_flowActive;
    private static int s_knownStatus = -1;

    /// <summary>The registered provider; the desktop registers the local consent dialog at start-up.</summary>
    public static IDivuvoConsentProvider? Provider { get; set; }

    /// <summary>A tester's request to forget the stored answer before the next consent attempt; never set in a
    /// player's build.</summary>
    public static bool QaResetRequested => false;

    /// <summary>A tester's request to answer as if the player were in the European Economic Area; never set in a
    /// player's build.</summary>
    public static bool QaEeaRequested => false;

    /// <summary>Where the "ad_consent" user property goes; analytics sets it when it starts.</summary>
    public static Action<string>? AdConsentSink { get; set; }

    /// <summary>The device model the shade rule reads; empty on a desktop.</summary>
    public static string DeviceModel { get; set; } = "";

    public static bool FlowActive
    {
        get => s_flowActive;
        set => s_flowActive = value;
    }

    public static int KnownStatus
    {
        get => Volatile.Read(ref s_knownStatus);
        set => Volatile.Write(ref s_knownStatus, value);
    }

    public static bool ShadeWanted
    {
        get
        {
            if (s_shadeWanted < 0)
            {
                s_shadeWanted = DimLeavesCutout(DeviceModel) ? 1 : 0;
            }

            return s_shadeWanted == 1;
        }
    }

    public static bool DimLeavesCutout(string? model) =>
        !string.IsNullOrEmpty(model)
        && (model.StartsWith("HUAWEI", StringComparison.OrdinalIgnoreCase) || model.StartsWith("HONOR", StringComparison.OrdinalIgnoreCase));

    public static string StatusName(int status) => status switch
    {
        1 => "not_required",
        2 => "required",
        3 => "obtained",
        _ => "unknown",
    };

    public static bool IsNetworkError(string? error) => error is "internet_error" or "time_out";

    public static string AdConsentValue(int status, int purpose1) => status switch
    {
        1 => "not_required",
        3 => purpose1 == 1 ? "granted" : purpose1 == 0 ? "denied" : "obtained",
        _ => "unknown",
    };

    public static string SdkStatusName(string? name) => name switch
    {
        "Obtained" => "obtained",
        "NotRequired" => "not_required",
        "ContextInvalid" => "context_invalid",
        "FlowStillShowing" => "flow_still_showing",
        "InternalError" => "internal_error",
        "InternetError" => "internet_error",
        "Unavailable" => "unavailable",
        _ => "unknown",
    };

    public static int ReadStoredPurpose1()
    {
        if (Provider is not { } provider)
        {
            return -1;
        }

        try
        {
            return provider.Purpose1;
        }
        catch (Exception)
        {
            return -1;
        }
    }

    public static void PublishAdConsent(string value) => AdConsentSink?.Invoke(value);
}
