using System.Net;
using System.Net.NetworkInformation;

namespace Divuvo.Platform.Network;

/// <summary>The desktop's network: reachability from the machine's interfaces (any up, non-loopback interface reads
/// "wifi"), and an HTTPS check request with 5 s connect and read time-outs, no redirects and no cache. Forced offline,
/// it reads "none"; with the probe switched off it answers online without any request.</summary>
public sealed class DivuvoDesktopNetwork : IDivuvoNetworkPlatform
{
    public const string DefaultProbeUrl = "https://connectivitycheck.gstatic.com/generate_204";

    private static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        ConnectTimeout = TimeSpan.FromSeconds(5),
        UseCookies = false,
    })
    {
        Timeout = TimeSpan.FromSeconds(10),
    };

    public DivuvoDesktopNetwork(string? probeUrl, bool probeEnabled, bool forcedOffline)
    {
        ProbeUrl = string.IsNullOrWhiteSpace(probeUrl) ? DefaultProbeUrl : probeUrl;
        ProbeEnabled = probeEnabled;
        ForcedOffline = forcedOffline;
    }

    public string ProbeUrl { get; }

    public bool ProbeEnabled { get; }

    /// <summary>The offline switch; may be flipped while the game runs.</summary>
    public bool ForcedOffline { get; set; }

    public string Reachability()
    {
        if (ForcedOffline)
        {
            return "none";
        }

        try
        {
            return NetworkAvailable() ? "wifi" : "none";
        }
        catch (NetworkInformationException)
        {
            return "wifi";
        }
    }

    // Reading the interfaces costs tens of kilobytes of garbage each time, and the connectivity pump asks twice a
    // second. The answer is kept and read again only after the system reports a change of address or availability;
    // where changes cannot be watched, every question reads the interfaces.
    private const int Unknown = -1;
    private static int s_available = Unknown;
    private static int s_changes;
    private static int s_watch;

    /// <summary>Whether any interface is up; read afresh only after a reported network change.</summary>
    internal static bool NetworkAvailable()
    {
        if (Interlocked.CompareExchange(ref s_watch, 1, 0) == 0)
        {
            try
            {
                NetworkChange.NetworkAddressChanged += (_, _) => Forget();
                NetworkChange.NetworkAvailabilityChanged += (_, _) => Forget();
            }
            catch (Exception exception) when (exception is PlatformNotSupportedException or NetworkInformationException or InvalidOperationException)
            {
                Volatile.Write(ref s_watch, 2);
            }
        }

        int known = Volatile.Read(ref s_available);
        if (known != Unknown && Volatile.Read(ref s_watch) == 1)
        {
            return known == 1;
        }

        int changes = Volatile.Read(ref s_changes);
        int read = NetworkInterface.GetIsNetworkAvailable() ? 1 : 0;
        // A change reported while the interfaces were read leaves the answer unknown, to be read again.
        if (Volatile.Read(ref s_changes) == changes)
        {
            Interlocked.CompareExchange(ref s_available, read, known);
        }

        return read == 1;
    }

    private static void Forget()
    {
        Interlocked.Increment(ref s_changes);
        Volatile.Write(ref s_available, Unknown);
    }

    public int ProbeStatus()
    {
        if (ForcedOffline)
        {
            throw new HttpRequestException("offline");
        }

        if (!ProbeEnabled)
        {
            return 204;
        }

        using var request = new HttpRequestMessage(HttpMethod.Get, ProbeUrl);
        request.Headers.CacheControl = new System.Net.Http.Headers.CacheControlHeaderValue { NoCache = true, NoStore = true };
        using var read = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using HttpResponseMessage response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, read.Token);
        return (int)response.StatusCode == 0 ? (int)HttpStatusCode.NoContent : (int)response.StatusCode;
    }
}
