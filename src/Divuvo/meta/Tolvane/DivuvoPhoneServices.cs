using Divuvo.Features;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Platform.Network;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Meta.Tolvane;

/// <summary>
/// The desktop stand-ins for the phone's services, made before the publisher SDK starts: the SDK with the local
/// remote-configuration file of the user's data folder, and the connectivity probe with its launch switches
/// (divuvo_offline=1 forces offline, divuvo_connectivity_probe=0 answers online without a request,
/// divuvo_probe_url names the check endpoint), and the QA overrides of remote values (divuvo_remote_qa=key:text,...).
/// </summary>
internal static class DivuvoPhoneServices
{
    /// <param name="now">The clock the services keep time by.</param>
    /// <param name="dataFolder">The user's data folder, where the remote configuration is kept.</param>
    /// <param name="sdkFactory">A scripted SDK of the clock and the configuration file (tests), or null for the desktop's.</param>
    /// <param name="network">The network the probe asks (tests), or null for the desktop's.</param>
    /// <param name="fetchIntervalSeconds">The remote configuration's refetch interval.</param>
    /// <param name="readOption">Reads one launch option.</param>
    /// <param name="mayReachOut">Whether the probe may go out to the network now.</param>
    public static void Prepare(Func<double> now, string dataFolder, Func<Func<double>, string, DivuvoTolvaneSdk>? sdkFactory,
        IDivuvoNetworkPlatform? network, long fetchIntervalSeconds, Func<string, string?> readOption, Func<bool> mayReachOut)
    {
        string path = Path.Combine(dataFolder, DivuvoTolvaneRemoteConfigService.FileName);
        DivuvoTolvaneSdk.Shared = sdkFactory?.Invoke(now, path) ?? new DivuvoTolvaneSdk(now, new DivuvoTolvaneRemoteConfigService(path));
        // The collector window watches the SDK from before its start, so that its first module's report opens it. A
        // window an earlier host left open (its start never ended) gives the collector back first.
        DivuvoTolvaneFirebaseStart.Shared.Close("host_stopped");
        DivuvoTolvaneFirebaseStart.Shared = new DivuvoTolvaneFirebaseStart(now);
        DivuvoTolvaneFirebaseStart.Shared.Watch(DivuvoTolvaneSdk.Shared);
        // The privacy popup's texts go to the SDK before it starts, as the publisher's popup wants them.
        Consent.DivuvoGdprTexts.Install();
        DivuvoRemoteConfig.Shared = new DivuvoRemoteConfigHub(now, () => DivuvoTolvaneSdk.Shared)
        {
            FetchIntervalSeconds = fetchIntervalSeconds,
        };
        DivuvoRemoteConfig.Shared.SetQaOverrides(readOption("divuvo_remote_qa"));
        string? probe = readOption("divuvo_connectivity_probe");
        string? offline = readOption("divuvo_offline");
        Divuvo.Features.DivuvoLaunchOptions.ReportUnless(probe is "0" or "1", "divuvo_connectivity_probe", probe, "0 or 1", "1");
        Divuvo.Features.DivuvoLaunchOptions.ReportUnless(offline is "0" or "1", "divuvo_offline", offline, "1 or 0", "0");
        DivuvoConnectivity.Shared = new DivuvoConnectivityProbe(now, network ?? new DivuvoDesktopNetwork(
            readOption("divuvo_probe_url"),
            probeEnabled: probe != "0",
            forcedOffline: offline == "1"))
        {
            MayReachOut = mayReachOut,
        };
    }
}
