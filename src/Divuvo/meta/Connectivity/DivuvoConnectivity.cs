using Divuvo.Engine.Core;
using Divuvo.Platform.Network;

namespace Divuvo.Meta.Connectivity;

/// <summary>Whether the game is online: the process's probe. Start-up puts in one over the desktop network with the
/// launch switches; tests make their own probes.</summary>
public static class DivuvoConnectivity
{
    private static readonly System.Diagnostics.Stopwatch s_clock = System.Diagnostics.Stopwatch.StartNew();

    public static DivuvoConnectivityProbe Shared { get; set; } = new(
        () => EngineApp.Current?.Time.RealtimeSinceStartup ?? s_clock.Elapsed.TotalSeconds,
        new DivuvoDesktopNetwork(null, probeEnabled: false, forcedOffline: false));

    public static int Online => Shared.Online;

    public static string Net => Shared.Net;

    public static string Describe() => Shared.Describe();
}
