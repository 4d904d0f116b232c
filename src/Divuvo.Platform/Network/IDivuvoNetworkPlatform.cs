namespace Divuvo.Platform.Network;

/// <summary>What the connectivity probe needs of the platform: the network word from the cheap reachability state,
/// and one blocking check request that gives the status code (204 means online).</summary>
public interface IDivuvoNetworkPlatform
{
    /// <summary>"none", "wifi" or "cell".</summary>
    string Reachability();

    /// <summary>Runs on a worker thread. Throws on any transport failure.</summary>
    int ProbeStatus();
}
