using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Scenario;

/// <summary>What the split-ship demonstration needs of the host beyond its status (whether it may act now comes from
/// the state, the session and the pauses): the session's snapshot and command road, the tool input that aims the
/// lightning, the camera it frames, the sea settings it overrides, and the owned runtime's world queue its actions are
/// staged on.</summary>
internal interface IDivuvoScenarioHost
{
    /// <summary>The current session's snapshot as it stands, or null without one.</summary>
    IDivuvoSnapshotView? Session { get; }

    /// <summary>The current session's command road.</summary>
    IDivuvoCommandPort Commands { get; }

    /// <summary>The tool input of the session, or null before it has one.</summary>
    DivuvoWorldToolInput? ToolInput { get; }

    /// <summary>Until this tick the player's own big wave runs and no run may start.</summary>
    ulong PlayerBigWaveActiveUntilTick { get; }

    /// <summary>The world has no air, so no storm.</summary>
    bool WorldHasNoAir { get; }

    /// <summary>No window: the camera of the frame on screen need not match.</summary>
    bool Headless { get; }

    /// <summary>The frame last drawn and its camera, or null before one.</summary>
    DivuvoRenderedFrameContext? LastRenderedFrame { get; }

    /// <summary>The calm the run asked for is the sea now: the hand-set sea time no longer waits to be sent.</summary>
    void ForgetManualEnvironmentTime();

    /// <summary>No repeating big wave while a run plays.</summary>
    void StopAutomaticHeroWave();

    /// <summary>The HUD's controls show the run's state again.</summary>
    void RefreshControls();

    void EnterError(Exception error);

    /// <summary>Raises a storm on the direct road; false when refused.</summary>
    bool StartStorm();

    /// <summary>Follows the ship and fits the camera to the box.</summary>
    void FrameShipBounds(Bounds bounds, bool clearCameraNudge);

    /// <summary>The next storm request id of the runtime's road.</summary>
    ulong NextRuntimeStormRequestId { get; }

    /// <summary>A storm with this id was staged on the runtime's road.</summary>
    void NoteRuntimeStormStaged(ulong requestId);

    /// <summary>The runtime took the storm with this id.</summary>
    void NoteRuntimeStormAccepted(ulong requestId);

    /// <summary>Stages one world command of the owned runtime; false when nothing was staged and the completion will
    /// never run.</summary>
    bool TryStageRuntimeWorld<T>(RuntimeWorldIntent intent, RuntimeCommandKind kind, in T value, uint shipId,
        Action<RuntimeCommandReceipt> completion)
        where T : unmanaged;

    bool RuntimeWorldKeyQueued(RuntimeWorldIntent intent);

    /// <summary>The receipt answers the current session while its runtime transport still runs.</summary>
    bool RuntimeWorldReceiptStillOwned(in RuntimeCommandReceipt receipt);
}
