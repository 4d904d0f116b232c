using Divuvo.Features;
using Divuvo.Host;

namespace Divuvo.Meta.AnalyticsObservers;

/// <summary>The app's state as the analytics rows and crash keys name it.</summary>
internal static class DivuvoAnalyticsAppState
{
    /// <summary>"loading", "error", "paused" or "running".</summary>
    public static string Name(IDivuvoHostStatus status) => status.State switch
    {
        AppState.Loading => "loading",
        AppState.Error => "error",
        _ => status.UserPaused ? "paused" : "running",
    };
}
