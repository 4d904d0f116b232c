using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Framing;
using Divuvo.Hud.Legacy;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The split-ship demonstration on the host: the toggle the legacy environment window calls, the director's actions
// (calm, framing, a cut amidships, a storm once the hull is in two, lightning on the larger piece, the view of the
// wreck), and the split analysis over the ship's triangles. With the live session the actions call the library;
// under the owned runtime they are staged commands and tool samples whose receipts tell the director how each went
// (DivuvoHost.RuntimeScenario.cs).
public sealed partial class DivuvoHost
{
    private readonly DivuvoScenarioDirector _scenarioDirector = new();
    private uint _scenarioBaselineActiveSpringCount;
    private ulong _scenarioBaselineTopologyHash;
    private ulong _scenarioBaselineTopologyRevision;
    private Func<DivuvoScenarioAction, uint, DivuvoScenarioActionResult>? _executeScenarioAction;

    /// <summary>The split-ship scenario's timeline.</summary>
    public DivuvoScenarioDirector ScenarioDirector => _scenarioDirector;

    private bool ScenarioActive => _scenarioDirector.IsActive;

    /// <summary>Stops the running scenario, or starts it on the controlled ship after calming the sea. True when it
    /// stopped or started; false when refused (nothing changes then).</summary>
    public bool ToggleSplitShipStormLightningScenario()
    {
        if (_session is { RuntimeTransportEnabled: true } && _runtimeScenarioStartWanted)
        {
            WithdrawRuntimeScenarioStart();
            RefreshControls();
            return true;
        }

        if (_scenarioDirector.IsActive)
        {
            _scenarioDirector.Cancel();
            Log.Info("DIVUVO_SCENARIO_CANCEL run=" + _scenarioDirector.RunId);
            RefreshControls();
            return true;
        }

        if (!_acceptInput || _state != AppState.Running || _session is null || _suspended || _managedEmptyWorld
            || _ports.Library is not { } native || _worldToolInput is not { } input || input.ActiveGesture.IsActive
            || native.SnapshotInfo.Stamp.CompletedTick < _playerBigWaveActiveUntilTick
            || !TryGetActiveShipInfo(native, input.SelectedNativeShipId, out ShipInstanceInfo ship))
        {
            return false;
        }

        if (native.RuntimeTransportEnabled)
        {
            // The sea is calmed first; the run starts once the runtime has said yes and the calm is in effect.
            StageRuntimeScenarioStart(native, ship.ShipId);
            RefreshControls();
            return false;
        }

        if (native.HasAsyncWork)
        {
            Log.Warning("DIVUVO_SCENARIO_REFUSED reason=batch_running");
            return false;
        }

        bool calm;
        try
        {
            calm = native.TrySetEnvironmentPreset(EnvironmentPreset.Calm);
        }
        catch (Exception exception)
        {
            EnterError(exception);
            return false;
        }

        if (!calm)
        {
            RefreshControls();
            return false;
        }

        _manualEnvironmentTimeQueued = false;
        return StartScenarioOn(native, ship);
    }

    /// <summary>Starts the run on a calm sea: the baseline the split is measured against, and no repeating big wave
    /// meanwhile.</summary>
    private bool StartScenarioOn(NativeSession native, in ShipInstanceInfo ship)
    {
        if (!_scenarioDirector.Start(DivuvoScenarioId.SplitShipStormLightning, native.SnapshotInfo.Stamp.CompletedTick, ship.ShipId))
        {
            return false;
        }

        _scenarioBaselineActiveSpringCount = native.SnapshotInfo.ActiveSpringCount;
        _scenarioBaselineTopologyHash = ship.TopologyHash;
        _scenarioBaselineTopologyRevision = ship.Stamp.TopologyRevision;
        _automaticHeroWaveEnabled = false;
        Log.Info("DIVUVO_SCENARIO_START run=" + _scenarioDirector.RunId + " ship=" + ship.ShipId
            + " road=" + (native.RuntimeTransportEnabled ? "runtime" : "direct"));
        RefreshControls();
        return true;
    }

    /// <summary>After the ticks of a frame: runs the actions that fell due and refreshes the HUD on any change.</summary>
    private void UpdateScenarioDirector()
    {
        if (_ports.Library is not { } native)
        {
            return;
        }

        if (native.RuntimeTransportEnabled)
        {
            UpdateRuntimeScenarioStart(native);
        }

        if (!_scenarioDirector.IsActive)
        {
            return;
        }

        DivuvoScenarioState before = _scenarioDirector.State;
        _executeScenarioAction ??= ExecuteScenarioAction;
        bool changed = _scenarioDirector.Update(native.SnapshotInfo.Stamp.CompletedTick, _executeScenarioAction);
        if (changed || _scenarioDirector.State != before)
        {
            if (_scenarioDirector.State != before)
            {
                Log.Info("DIVUVO_SCENARIO_STATE run=" + _scenarioDirector.RunId + " state=" + _scenarioDirector.State
                    + (_scenarioDirector.FailedAction is { } failed ? " failed_action=" + failed : string.Empty));
            }

            RefreshControls();
        }
    }

    internal DivuvoScenarioActionResult ExecuteScenarioAction(DivuvoScenarioAction action, uint targetShipId)
    {
        NativeSession? library = _session is { RuntimeTransportEnabled: true } ? RuntimeLibrary : LiveLibrary;
        if (_session is null || _state != AppState.Running || _suspended || _managedEmptyWorld || library is not { } native
            || _worldToolInput is not { } input || targetShipId != input.SelectedNativeShipId
            || !TryGetActiveShipInfo(native, targetShipId, out ShipInstanceInfo ship))
        {
            return DivuvoScenarioActionResult.Failed;
        }

        bool runtime = native.RuntimeTransportEnabled;
        return action switch
        {
            DivuvoScenarioAction.FrameTargetShip => !EnsureScenarioCalmReady(native) ? DivuvoScenarioActionResult.Retry
                : TryFrameScenarioShip(ship, clearCameraNudge: true) ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Failed,
            DivuvoScenarioAction.VerticalMidshipCut => runtime ? ExecuteRuntimeScenarioCut(ship)
                : TryExecuteScenarioMidshipCut(ship) ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Retry,
            DivuvoScenarioAction.ModerateStorm => !TryGetScenarioSplitComponentBounds(ship, out _, out _, out _) ? DivuvoScenarioActionResult.Retry
                : (runtime ? PollRuntimeScenarioStorm() : StartStorm()) ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Retry,
            DivuvoScenarioAction.TargetedLightning => runtime ? ExecuteRuntimeScenarioToolAction(action, ship)
                : TryExecuteScenarioLightning(ship) ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Retry,
            DivuvoScenarioAction.BeginObservation => TryFrameScenarioObservation(ship)
                ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Failed,
            _ => DivuvoScenarioActionResult.Failed,
        };
    }

    /// <summary>True once the calm preset is in effect; otherwise asks for it (when nothing stands in the way) and the
    /// action waits.</summary>
    private bool EnsureScenarioCalmReady(NativeSession native)
    {
        EnvironmentState environment = native.EnvironmentState;
        if (environment.ActivePreset == (uint)EnvironmentPreset.Calm && environment.PendingPreset == 0)
        {
            return true;
        }

        if (environment.PendingPreset != 0 || environment.PendingEventType != 0 || environment.StormActive != 0
            || native.StormRenderState.IsActive != 0 || environment.RogueWaveActive != 0 || environment.TsunamiActive != 0)
        {
            return false;
        }

        if (native.RuntimeTransportEnabled)
        {
            StageRuntimeScenarioCalm();
        }
        else if (native.TrySetEnvironmentPreset(EnvironmentPreset.Calm))
        {
            _manualEnvironmentTimeQueued = false;
            RefreshControls();
        }

        return false;
    }

    /// <summary>A cut from above the ship to below it through the middle of its bounds. Our smash strikes where it is
    /// held rather than along a stroke, so the cut is a column of small destroy strikes down the midline (the same
    /// column under the owned runtime, one staged strike after another).</summary>
    private bool TryExecuteScenarioMidshipCut(in ShipInstanceInfo ship)
    {
        if (_worldToolInput is not { } input || input.ActiveGesture.IsActive || LiveLibrary is not { } native
            || !TryPlanScenarioCut(ship, out float x, out float top, out int strikes))
        {
            return false;
        }

        for (int i = 0; i < strikes; i++)
        {
            if (!native.TryQueueDestroyAt(x, top - i * ScenarioCutStepMetres, ScenarioCutRadiusMetres))
            {
                return false;
            }
        }

        Log.Info("DIVUVO_SCENARIO_CUT run=" + _scenarioDirector.RunId + " x=" + x.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The cut's column: its x, its top (a margin above the ship) and the strikes down to a margin below.</summary>
    private static bool TryPlanScenarioCut(in ShipInstanceInfo ship, out float x, out float top, out int strikes)
    {
        x = 0.5f * (ship.BoundsMinX + ship.BoundsMaxX);
        float margin = MathF.Max((ship.BoundsMaxY - ship.BoundsMinY) * 0.08f, 1f);
        top = ship.BoundsMaxY + margin;
        float bottom = ship.BoundsMinY - margin;
        strikes = 0;
        if (!float.IsFinite(x) || !float.IsFinite(top) || !float.IsFinite(bottom) || top <= bottom)
        {
            return false;
        }

        strikes = (int)MathF.Floor((top - bottom) / ScenarioCutStepMetres) + 1;
        return true;
    }

    private const float ScenarioCutRadiusMetres = 0.75f;
    private const float ScenarioCutStepMetres = 0.5f;

    /// <summary>A thunderbolt on the highest point of the larger piece, leaning to its middle.</summary>
    private bool TryExecuteScenarioLightning(in ShipInstanceInfo ship)
    {
        if (_worldToolInput is not { } input || input.ActiveGesture.IsActive || _ports.Library is not { } native
            || !TryGetScenarioSplitComponentBounds(ship, out Bounds target, out _, out int root))
        {
            return false;
        }

        NativeSession.ShipPositionView positions = ship.ShipId == 0 ? native.Positions : native.SecondaryPositions;
        int best = -1;
        float bestScore = float.NegativeInfinity;
        int count = Math.Min(positions.Count, _autoFocusActive.Length);
        for (int i = 0; i < count; i++)
        {
            if (!_autoFocusActive[i] || DivuvoUnionFind.Find(_autoFocusParents, i) != root)
            {
                continue;
            }

            Vec2 p = positions[i];
            float score = p.Y - 0.15f * MathF.Abs(p.X - target.Center.X);
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        if (best < 0 || !TryWorldToScreenForScenario(new Vector2(positions[best].X, positions[best].Y), out Vector2 screen))
        {
            return false;
        }

        DivuvoToolDefinition bolt = DivuvoToolCatalog.Get(input.PlayerTools, DivuvoToolSelection.Thunderbolt);
        ulong gesture = input.Router.AllocateExternalGestureId();
        if (gesture == 0 || !bolt.CommitsNativeAsOneShot)
        {
            return false;
        }

        if (native.RuntimeTransportEnabled)
        {
            // Its receipts are known by this gesture.
            _runtimeScenarioToolGesture = gesture;
        }

        return input.CommitOneShotNativeTool(bolt, gesture, ToolModifiers.None, screen);
    }

    /// <summary>Whether the ship broke into two pieces of some size since the start: the larger piece's box, both
    /// pieces' box and the larger piece's root in the union of triangles.</summary>
    internal bool TryGetScenarioSplitComponentBounds(in ShipInstanceInfo ship, out Bounds targetBounds, out Bounds combinedBounds,
        out int targetComponentRoot)
    {
        targetBounds = default;
        combinedBounds = default;
        targetComponentRoot = -1;
        if (_ports.Library is not { } native)
        {
            return false;
        }

        bool newer = _scenarioBaselineTopologyRevision < ship.Stamp.TopologyRevision;
        if (ship.TopologyHash == _scenarioBaselineTopologyHash && ship.ShipId != 0)
        {
            return false;
        }

        if (ship.ShipId != 0 ? !newer : !newer && native.SnapshotInfo.ActiveSpringCount >= _scenarioBaselineActiveSpringCount)
        {
            return false;
        }

        NativeSession.ShipPositionView positions = ship.ShipId == 0 ? native.Positions : native.SecondaryPositions;
        uint[] indices = ship.ShipId == 0 ? native.TriangleIndices : native.SecondaryTriangleIndices;
        int indexCount = (int)Math.Min(ship.ShipId == 0 ? native.TriangleIndexCount : ship.TriangleIndexCount, (uint)indices.Length);
        int points = positions.Count;
        if (indexCount < 3 || points == 0)
        {
            return false;
        }

        // The camera focus' working arrays serve here too: both passes run to their end on the main thread.
        EnsureAutoFocusScratch(points);
        DivuvoUnionFind.Reset(_autoFocusParents.AsSpan(0, points));
        Array.Clear(_autoFocusCounts, 0, points);
        Array.Clear(_autoFocusActive, 0, points);

        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            uint a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (a >= (uint)points || b >= (uint)points || c >= (uint)points)
            {
                continue;
            }

            _autoFocusActive[a] = _autoFocusActive[b] = _autoFocusActive[c] = true;
            DivuvoUnionFind.Union(_autoFocusParents, (int)a, (int)b);
            DivuvoUnionFind.Union(_autoFocusParents, (int)a, (int)c);
        }

        for (int i = 0; i < points; i++)
        {
            if (!_autoFocusActive[i])
            {
                continue;
            }

            int r = DivuvoUnionFind.Find(_autoFocusParents, i);
            var p = new Vector2(positions[i].X, positions[i].Y);
            if (_autoFocusCounts[r]++ == 0)
            {
                _autoFocusComponentMins[r] = p;
                _autoFocusComponentMaxs[r] = p;
            }
            else
            {
                _autoFocusComponentMins[r] = Vector2.Min(_autoFocusComponentMins[r], p);
                _autoFocusComponentMaxs[r] = Vector2.Max(_autoFocusComponentMaxs[r], p);
            }
        }

        DivuvoCameraFocusBounds.SelectLargestPair(default, false, points, ScenarioPieceMinimumCount(points), _autoFocusCounts,
            out int first, out int second);
        if (second < 0)
        {
            return false;
        }

        targetBounds = BoxOf(_autoFocusComponentMins[first], _autoFocusComponentMaxs[first]);
        combinedBounds = BoxOf(Vector2.Min(_autoFocusComponentMins[first], _autoFocusComponentMins[second]),
            Vector2.Max(_autoFocusComponentMaxs[first], _autoFocusComponentMaxs[second]));
        targetComponentRoot = first;
        return targetBounds.Size.X > 0f && targetBounds.Size.Y > 0f && combinedBounds.Size.X > 0f && combinedBounds.Size.Y > 0f;
    }

    /// <summary>How big a piece must be to count as one half of the split: 5 % of all the ship's points, at least 4.
    /// The camera's significant piece is a share of the points still joined by triangles (at least 5); the split is
    /// measured against the whole ship, loose points included.</summary>
    internal static int ScenarioPieceMinimumCount(int points) => Math.Max(4, (int)MathF.Ceiling(points * 0.05f));

    private static Bounds BoxOf(Vector2 min, Vector2 max) =>
        new(new Vector3(0.5f * (min + max), 0f), new Vector3(0.5f * (max - min), 0f));

    private bool TryFrameScenarioShip(in ShipInstanceInfo ship, bool clearCameraNudge)
    {
        float w = ship.BoundsMaxX - ship.BoundsMinX, h = ship.BoundsMaxY - ship.BoundsMinY;
        if (!float.IsFinite(w) || !float.IsFinite(h) || w <= 0f || h <= 0f)
        {
            return false;
        }

        var box = new Bounds(new Vector3(ship.BoundsMinX + 0.5f * w, ship.BoundsMinY + 0.5f * h, 0f), new Vector3(0.5f * w, 0.5f * h, 0.5f));
        return TryFrameScenarioBounds(box, clearCameraNudge);
    }

    /// <summary>Both pieces and the sea line in one view.</summary>
    private bool TryFrameScenarioObservation(in ShipInstanceInfo ship)
    {
        if (!TryGetScenarioSplitComponentBounds(ship, out _, out Bounds combined, out _))
        {
            return false;
        }

        Vector3 min = Vector3.Min(combined.Min, new Vector3(combined.Min.X, 0f, 0f));
        Vector3 max = Vector3.Max(combined.Max, new Vector3(combined.Max.X, 0f, 0f));
        return TryFrameScenarioBounds(new Bounds(0.5f * (min + max), 0.5f * (max - min)), clearCameraNudge: false);
    }

    private bool TryFrameScenarioBounds(Bounds bounds, bool clearCameraNudge)
    {
        Vector3 size = bounds.Size;
        if (!float.IsFinite(bounds.Center.X) || !float.IsFinite(bounds.Center.Y) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)
            || size.X <= 0f || size.Y <= 0f)
        {
            return false;
        }

        _autoFocusMode = AutoFocusMode.Ship;
        _cameraController.ConfigureShipFollowLimit(bounds);
        _cameraController.SetShipFollowEnabled(true, clearCameraNudge);
        _cameraController.Fit(bounds, enableReferenceCameraFraming);
        return true;
    }

    /// <summary>The window pixel (y up, as the tool samples take it) of a world point inside the camera's view. Under
    /// the owned runtime with a window the point is placed through the camera of the frame on screen, the one the
    /// sample will be aimed in, and only while that frame still fits this session, ship registry and view.</summary>
    private bool TryWorldToScreenForScenario(Vector2 world, out Vector2 screen)
    {
        screen = Vector2.Zero;
        if (_worldToolInput is not { } input || !input.TryGetCamera(out CameraView camera) || !float.IsFinite(world.X) || !float.IsFinite(world.Y))
        {
            return false;
        }

        if (_ports.Library is { RuntimeTransportEnabled: true } native && !App.IsHeadless)
        {
            DivuvoRenderedFrameContext? frame = _lastRenderedFrameContext;
            if (frame is not { IsCaptured: true, CompletedRender: true } || frame.SessionId != native.SessionId
                || frame.RegistryRevision != native.SnapshotInfo.ShipRegistryRevision
                || frame.CapturedPixelRect != new Vector4(camera.PixelX, camera.PixelY, camera.PixelWidth, camera.PixelHeight))
            {
                return false;
            }

            camera = frame.ProjectionCamera;
            world.X += (float)(native.WorldOriginX - frame.WorldOriginX);
        }

        Vector3 s = camera.WorldToScreenPoint(new Vector3(world, 0f));
        if (!(s.Z > 0f) || !float.IsFinite(s.X) || !float.IsFinite(s.Y) || s.X < 0f || s.Y < 0f || s.X > camera.PixelWidth
            || s.Y > camera.PixelHeight)
        {
            return false;
        }

        screen = new Vector2(s.X, s.Y);
        return true;
    }
}
