using Divuvo.Hud;
using Divuvo.Quality;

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

    /// <summary>The host takes the player's input (a session came up and no error stands).</summary>
    bool AcceptsInput { get; }

    /// <summary>The session runs on without any ship.</summary>
    bool ManagedEmptyWorld { get; }

    /// <summary>The player paused the world.</summary>
    bool UserPaused { get; }

    /// <summary>The loading screen stands over the game.</summary>
    bool LoadingScreenVisible { get; }

    /// <summary>The drawn loading screen while it is on the screen, its fade-out after the game came up included; none
    /// once it has gone.</summary>
    Divuvo.Screens.Loading.DivuvoLoadingScreen? LoadingScreen { get; }

    /// <summary>A ship load sliced over frames is in progress.</summary>
    bool FrameSlicedShipLoadActive { get; }

    /// <summary>The selected ship's catalogue id, or "none".</summary>
    string SelectedShipId { get; }

    /// <summary>The selected ship's id in the running session.</summary>
    uint SelectedNativeShipId { get; }

    /// <summary>A restart was asked and has not begun yet.</summary>
    bool RestartRequested { get; }

    /// <summary>The sunk rule says the loaded ship went down.</summary>
    bool AtmosphereShipSunk { get; }

    /// <summary>The sunk rule says the loaded ship is under water.</summary>
    bool AtmosphereShipSubmerged { get; }

    /// <summary>The application is being paused (sent to the background).</summary>
    bool ApplicationPauseRequested { get; }

    /// <summary>The game's window lost the focus.</summary>
    bool ApplicationFocusLost { get; }

    /// <summary>The template HUD once it is installed; none before, or with the legacy HUD.</summary>
    DivuvoHudView? TemplateHud { get; }

    /// <summary>The current world's id, empty for the open sea.</summary>
    string WorldId { get; }

    /// <summary>The loaded ship's catalogue id as the rows and the yard name it, "none" before any.</summary>
    string AnalyticsLoadedShipId { get; }

    /// <summary>The graphics quality the player chose and the tier it resolved to.</summary>
    DivuvoGraphicsQualityState GraphicsQualityState { get; }
}
