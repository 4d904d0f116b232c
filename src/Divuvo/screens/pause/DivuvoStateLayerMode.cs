namespace Divuvo.Screens.Pause;

/// <summary>What the state layer shows.</summary>
public enum DivuvoStateLayerMode
{
    Hidden = 0,

    /// <summary>The player's pause over the main HUD: continue, observe and the close cross.</summary>
    Paused = 1,

    /// <summary>The player's pause with no main HUD to observe from: resume, restart and the close cross.</summary>
    PausedRestart = 2,

    /// <summary>A ship loading: the loading texts at the top of the screen, no keys.</summary>
    Loading = 3,

    /// <summary>The error state: retry and choose another ship.</summary>
    Error = 4,

    /// <summary>The window is away (its focus lost or minimised): the card says so and offers no keys, since a press
    /// anywhere on the window brings play back.</summary>
    Away = 5,
}
