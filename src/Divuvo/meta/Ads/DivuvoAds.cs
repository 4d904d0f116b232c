using Divuvo.Engine.Core;

namespace Divuvo.Meta.Ads;

/// <summary>The game's single door to the advertising module. On a desktop the module does not exist, so the facade
/// is not supported: it never starts, every readiness answer is false and rentals use the game's own video screen.</summary>
public static class DivuvoAds
{
    private static readonly System.Diagnostics.Stopwatch s_clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>The process's facade; tests make their own over a fake module.</summary>
    public static DivuvoAdsFacade Shared { get; set; } = new(
        () => EngineApp.Current?.Time.RealtimeSinceStartup ?? s_clock.Elapsed.TotalSeconds,
        () => EngineApp.Current?.Time.FrameCount ?? 0,
        () => EngineApp.Current?.HasFocus ?? true,
        () => Tolvane.DivuvoTolvane.Ready,
        () => null,
        supported: false,
        () => Platform.Tolvane.DivuvoTolvaneSdk.Shared.Privacy);

    public static bool Supported => Shared.Supported;

    public static bool InBuild => Shared.InBuild;

    public static bool IsPresenting => Shared.IsPresenting;

    public static DivuvoAdsState CurrentState => Shared.CurrentState;

    public static string Describe() => Shared.Describe();
}
