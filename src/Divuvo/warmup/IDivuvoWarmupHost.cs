using Divuvo.Hud.Panels;

namespace Divuvo.Warmup;

/// <summary>What the warm-ups read of the game around them: the frame, the session's state, the tool warm-up they
/// take turns with, and the HUD's environment panel.</summary>
internal interface IDivuvoWarmupHost
{
    /// <summary>This frame's unscaled length in milliseconds.</summary>
    float FrameMilliseconds { get; }

    /// <summary>Whether the warm-ups run at all (the tool warm-up's mode switch).</summary>
    bool WarmupsOn { get; }

    bool HudBlockingWorldInput { get; }

    /// <summary>A session runs, not suspended and with no frame-sliced load under way.</summary>
    bool SessionSteady { get; }

    /// <summary>The game runs with a session (a load may still be under way).</summary>
    bool RunningWithSession { get; }

    bool CameraReady { get; }

    bool FingerDown { get; }

    bool PlaneGame { get; }

    bool ToolWarmupBegun { get; }

    bool ToolWarmupPlanned { get; }

    /// <summary>The tool warm-up still has kits queued.</summary>
    bool ToolWarmupHasPieces { get; }

    /// <summary>The frame the tool warm-up last stepped in.</summary>
    int ToolWarmupStepFrame { get; }

    /// <summary>The frame a tool kit was last built in.</summary>
    int ToolKitBuiltFrame { get; }

    /// <summary>The HUD's environment panel, null without the HUD or before it is built.</summary>
    DivuvoHudEnvironmentView? EnvironmentView { get; }

    /// <summary>Whether the player has the environment panel open.</summary>
    bool EnvironmentPanelOpen { get; }

    /// <summary>Builds the tool rent offer ahead of its first use when the HUD is up and it is not built yet.</summary>
    void WarmToolRentOffer();

    /// <summary>Forgets a tool rent offer built ahead that is not open (after a failed warm-up piece).</summary>
    void DropToolRentOffer();
}
