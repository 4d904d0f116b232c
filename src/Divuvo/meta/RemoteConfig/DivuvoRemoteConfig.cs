using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.RemoteConfig;

/// <summary>The one place remote-configuration values enter the game. Every feature reads its typed config through
/// a property here, so the code defaults hold until values arrive and whenever they cannot be read.</summary>
public static class DivuvoRemoteConfig
{
    private static readonly System.Diagnostics.Stopwatch s_clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>The process's hub. Tests make their own hubs and leave this one alone.</summary>
    public static DivuvoRemoteConfigHub Shared { get; set; } = new(() => s_clock.Elapsed.TotalSeconds, () => DivuvoTolvaneSdk.Shared);

    public static void StartOnThisThread(bool available) => Shared.StartOnThisThread(available);

    public static void Pump() => Shared.Pump();

    public static void OnReturnToGame() => Shared.OnReturnToGame();

    public static Dictionary<string, object> RemoteDefaults() => DivuvoRemoteConfigHub.RemoteDefaults();

    public static long ReadFetchInterval() => 3600;

    public static DivuvoAdConfig Latest => Shared.Latest;

    public static DivuvoRentOfferConfig RentOffer => Shared.RentOffer;

    public static DivuvoRentPathConfig RentPath => Shared.RentPath;

    public static DivuvoDudazudConfig Dudazud => Shared.Dudazud;

    public static DivuvoPlaneConfig Plane => Shared.Plane;

    public static DivuvoHelicopterRentConfig Helicopter => Shared.Helicopter;

    public static DivuvoToolRentConfig ToolRent => Shared.ToolRent;

    public static DivuvoKrakenConfig Kraken => Shared.Kraken;

    public static DivuvoDarazodozConfig Darazodoz => Shared.Darazodoz;

    public static bool ShipyardOn => Shared.ShipyardOn;

    public static string ShipyardSource => Shared.ShipyardSource;

    public static bool YardAdsOn => Shared.YardAdsOn;

    public static bool ShipWakeOn => Shared.ShipWakeOn;

    public static string Status => Shared.Status;

    public static int Version => Shared.Version;

    public static bool FirstAnswerSettled => Shared.FirstAnswerSettled;
}
