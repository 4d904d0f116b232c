using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Scenario;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The split-ship demonstration's entry points, each one line into its object, and the port it reaches the host by.
public sealed partial class DivuvoHost : IDivuvoScenarioHost
{
    /// <summary>The split-ship scenario's timeline.</summary>
    public DivuvoScenarioDirector ScenarioDirector => _features.Scenario.Director;

    private bool ScenarioActive => _features.Scenario.IsActive;

    /// <summary>A start asked for under the runtime and not yet begun or withdrawn.</summary>
    internal bool RuntimeScenarioStartWanted => _features.Scenario.RuntimeStartWanted;

    /// <summary>Stops the running scenario, or starts it on the controlled ship after calming the sea. True when it
    /// stopped or started; false when refused (nothing changes then).</summary>
    public bool ToggleSplitShipStormLightningScenario() => _features.Scenario.Toggle();

    /// <summary>After the ticks of a frame: runs the actions that fell due.</summary>

    internal bool TryGetScenarioSplitComponentBounds(in ShipInstanceInfo ship, out Bounds targetBounds, out Bounds combinedBounds,
        out int targetComponentRoot) =>
        _features.Scenario.TryGetSplitComponentBounds(ship, out targetBounds, out combinedBounds, out targetComponentRoot);

    private void ObserveRuntimeScenarioToolReceipt(in ToolCommand command, bool rejected, bool closed) =>
        _features.Scenario.ObserveRuntimeToolReceipt(command, rejected, closed);

    private void ObserveRuntimeScenarioToolClosure(in RuntimeGestureClosure closure) => _features.Scenario.ObserveRuntimeToolClosure(closure);

    private void ResetRuntimeScenarioStaging() => _features.Scenario.ResetRuntimeStaging();

    IDivuvoSnapshotView? IDivuvoScenarioHost.Session => _ports.Snapshot;

    IDivuvoCommandPort IDivuvoScenarioHost.Commands => _ports.Commands;

    DivuvoWorldToolInput? IDivuvoScenarioHost.ToolInput => _worldToolInput;

    ulong IDivuvoScenarioHost.PlayerBigWaveActiveUntilTick => _playerBigWaveActiveUntilTick;

    bool IDivuvoScenarioHost.WorldHasNoAir => WorldHasNoAir;

    bool IDivuvoScenarioHost.Headless => App.IsHeadless;

    DivuvoRenderedFrameContext? IDivuvoScenarioHost.LastRenderedFrame => _lastRenderedFrameContext;

    void IDivuvoScenarioHost.ForgetManualEnvironmentTime() => _manualEnvironmentTimeQueued = false;

    void IDivuvoScenarioHost.StopAutomaticHeroWave() => _automaticHeroWaveEnabled = false;

    void IDivuvoScenarioHost.RefreshControls() => RefreshControls();

    void IDivuvoScenarioHost.EnterError(Exception error) => EnterError(error);

    bool IDivuvoScenarioHost.StartStorm() => StartStorm();

    void IDivuvoScenarioHost.FrameShipBounds(Bounds bounds, bool clearCameraNudge)
    {
        _autoFocusMode = AutoFocusMode.Ship;
        _cameraController.ConfigureShipFollowLimit(bounds);
        _cameraController.SetShipFollowEnabled(true, clearCameraNudge);
        _cameraController.Fit(bounds, enableReferenceCameraFraming);
    }

    ulong IDivuvoScenarioHost.NextRuntimeStormRequestId => Math.Max(_runtimeStormRequestId, _nextStormRequestId);

    void IDivuvoScenarioHost.NoteRuntimeStormStaged(ulong requestId) => _runtimeStormRequestId = requestId + 1;

    void IDivuvoScenarioHost.NoteRuntimeStormAccepted(ulong requestId) => _nextStormRequestId = Math.Max(_nextStormRequestId, requestId + 1);

    bool IDivuvoScenarioHost.TryStageRuntimeWorld<T>(RuntimeWorldIntent intent, RuntimeCommandKind kind, in T value, uint shipId,
        Action<RuntimeCommandReceipt> completion) =>
        TryStageRuntimeWorld(intent, kind, value, shipId, completion);

    bool IDivuvoScenarioHost.RuntimeWorldKeyQueued(RuntimeWorldIntent intent) => RuntimeWorldKeyQueued(intent);

    bool IDivuvoScenarioHost.RuntimeWorldReceiptStillOwned(in RuntimeCommandReceipt receipt) => RuntimeWorldReceiptStillOwned(receipt);
}
