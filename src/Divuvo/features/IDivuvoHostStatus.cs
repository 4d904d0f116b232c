
namespace Divuvo.Features;

/// <summary>
/// The host's own state as the features read it: one port for what many of them ask (the app state, the session,
/// pauses, the loading screen, the selected ship), answered by the host's public members, so that no feature port
/// repeats it.
/// </summary>
internal interface IDivuvoHostStatus
{
    /// <summary>Loading, running or in the error state.</summary>
    AppState State { get; }

    /// <summary>The running session, or null between sessions.</summary>
    IDivuvoHostSession? Session { get; }

    /// <summary>The app is in the background.</summary>
    bool Suspended { get; }

    /// <summary>The player paused the world.</summary>
    bool UserPaused { get; }

    /// <summary>The loading screen stands over the game.</summary>
    bool LoadingScreenVisible { get; }

    /// <summary>A ship load sliced over frames is in progress.</summary>
    bool FrameSlicedShipLoadActive { get; }

    /// <summary>The selected ship's catalogue id, or "none".</summary>
    string SelectedShipId { get; }

    /// <summary>The selected ship's id in the running session.</summary>
    uint SelectedNativeShipId { get; }
}
