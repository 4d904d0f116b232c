using Divuvo.Meta.Ads;
using Divuvo.Meta.Connectivity;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Platform.Network;
using Divuvo.Platform.Tolvane;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    // The desktop stand-ins for the phone's services, made before the publisher SDK starts: the SDK with the local
    // remote-configuration file of the user's data folder, and the connectivity probe with its launch switches
    // (divuvo_offline=1 forces offline, divuvo_connectivity_probe=0 answers online without a request,
    // divuvo_probe_url names the check endpoint), and the QA overrides of remote values (divuvo_remote_qa=key:text,...).

    /// <summary>Scene switch: the phone services (analytics, ads, consent, connectivity). Off only to measure what
    /// they cost the start-up and the frame.</summary>
    public bool enableServices = true;

    /// <summary>Builds the SDK a start-up uses; tests script a late, failing or threaded one.</summary>
    public Func<EngineSdkContext, DivuvoTolvaneSdk>? TolvaneSdkFactory { get; set; }

    /// <summary>The network the probe asks; tests give a scripted one.</summary>
    public IDivuvoNetworkPlatform? NetworkPlatform { get; set; }

    /// <summary>The remote-configuration refetch interval in seconds (3600); tests shorten it.</summary>
    public long RemoteConfigFetchIntervalSeconds { get; set; } = 3600;

    /// <summary>What a scripted SDK is made from: the clock and the local remote-configuration file.</summary>
    public readonly record struct EngineSdkContext(Func<double> Now, string RemoteConfigPath);

    private void PrepareServices()
    {
        Func<double> now = () => App.Time.RealtimeSinceStartup;
        string path = Path.Combine(App.DataFolder, DivuvoTolvaneRemoteConfigService.FileName);
        DivuvoTolvaneSdkProvider.Install(TolvaneSdkFactory?.Invoke(new EngineSdkContext(now, path))
            ?? new DivuvoTolvaneSdk(now, new DivuvoTolvaneRemoteConfigService(path)));
        // The privacy popup's texts go to the SDK before it starts, as the publisher's popup wants them.
        Divuvo.Meta.Consent.DivuvoGdprTexts.Install();
        DivuvoRemoteConfig.Shared = new DivuvoRemoteConfigHub(now, () => DivuvoTolvaneSdk.Shared)
        {
            FetchIntervalSeconds = RemoteConfigFetchIntervalSeconds,
        };
        DivuvoRemoteConfig.Shared.SetQaOverrides(ReadLaunchOption("divuvo_remote_qa"));
        DivuvoConnectivity.Shared = new DivuvoConnectivityProbe(now, NetworkPlatform ?? new DivuvoDesktopNetwork(
            ReadLaunchOption("divuvo_probe_url"),
            probeEnabled: ReadLaunchOption("divuvo_connectivity_probe") != "0",
            forcedOffline: ReadLaunchOption("divuvo_offline") == "1"))
        {
            MayReachOut = ConnectivityMayReachOut,
        };
    }

    /// <summary>One frame of the load's wait after its pre-settle: the offline gate first, then consent.</summary>
    private bool FrameSlicedLoadHeldByServices()
    {
        try
        {
            _offlineLoadParked = OfflineGateHolds(LoadingScreenVisible);
            _consentLoadParked = !_offlineLoadParked && ConsentHoldsShipLoad;
            return _offlineLoadParked || _consentLoadParked;
        }
        catch (Exception exception)
        {
            AnalyticsReportHookFailure("load_gate", exception);
            _offlineLoadParked = _consentLoadParked = false;
            return false;
        }
    }

    private static class DivuvoTolvaneSdkProvider
    {
        public static void Install(DivuvoTolvaneSdk sdk) => DivuvoTolvaneSdk.Shared = sdk;
    }
}
