using System.Globalization;
using System.Numerics;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Host;
using Divuvo.Hud.Legacy;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Scenario;

/// <summary>
/// The split-ship demonstration: the toggle the legacy environment window calls, the director's actions (calm,
/// framing, a cut amidships, a storm once the hull is in two, lightning on the larger piece, the view of the wreck),
/// and the split analysis over the ship's triangles. On the direct road the actions are commands answered at once;
/// under the owned runtime they are staged commands and tool samples whose receipts tell the director how each went
/// (<c>DivuvoSplitShipScenario.Runtime.cs</c>).
/// </summary>
internal sealed partial class DivuvoSplitShipScenario : IDivuvoFeature
{
    private const float CutRadiusMetres = 0.75f;
    private const float CutStepMetres = 0.5f;

    private readonly IDivuvoScenarioHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoScenarioDirector _director = new();
    private readonly Func<DivuvoScenarioAction, uint, DivuvoScenarioActionResult> _executeAction;
    private uint _baselineActiveSpringCount;
    private ulong _baselineTopologyHash;
    private ulong _baselineTopologyRevision;

    // The split analysis' working arrays, grown to the largest ship seen; both passes run to their end on the main
    // thread, and the lightning reads the pieces the analysis just found.
    private int[] _parents = [];
    private int[] _counts = [];
    private bool[] _active = [];
    private Vector2[] _componentMins = [];
    private Vector2[] _componentMaxs = [];

    public DivuvoSplitShipScenario(IDivuvoScenarioHost host, IDivuvoHostStatus status)
    {
        _host = host;
        _status = status;
        _executeAction = ExecuteAction;
    }

    /// <summary>A run's actions may go out: a running session, not suspended, a world with a ship.</summary>
    private bool MayAct => _status is { State: AppState.Running, Session: not null, Suspended: false, ManagedEmptyWorld: false };

    /// <summary>The player may start a run: input taken, and the run may act.</summary>
    private bool MayStart => _status.AcceptsInput && MayAct;

    /// <summary>The session may take direct calls now: running, not suspended, no batch out, no owned runtime.</summary>
    private bool MayCallDirectly => _status is
    {
        State: AppState.Running, Suspended: false, Session: { HasAsyncWork: false, RuntimeTransportEnabled: false },
    };

    /// <summary>The owned runtime holds the running, unsuspended world.</summary>
    private bool RuntimeHoldsWorld => _status is { State: AppState.Running, Suspended: false, Session.RuntimeTransportEnabled: true };

    /// <summary>A batch of ticks is out on the library's threads.</summary>
    private bool BatchRunning => _status.Session is { HasAsyncWork: true };

    /// <summary>A session runs and is not suspended (a start asked of the runtime may begin).</summary>
    private bool SessionAwake => _status is { Session: not null, Suspended: false };

    /// <summary>The ship the player controls.</summary>
    private uint SelectedShip => _host.ToolInput?.SelectedNativeShipId ?? 0;

    /// <summary>The run's timeline.</summary>
    public DivuvoScenarioDirector Director => _director;

    public bool IsActive => _director.IsActive;

    /// <summary>Stops the running scenario, or starts it on the controlled ship after calming the sea. True when it
    /// stopped or started; false when refused (nothing changes then).</summary>
    public bool Toggle()
    {
        if (_host.Session is { RuntimeTransportEnabled: true } && _startWanted)
        {
            WithdrawRuntimeStart();
            _host.RefreshControls();
            return true;
        }

        if (_director.IsActive)
        {
            _director.Cancel();
            Log.Info("DIVUVO_SCENARIO_CANCEL run=" + _director.RunId);
            _host.RefreshControls();
            return true;
        }

        if (!MayStart || _host.Session is not { } native || _host.ToolInput is not { } input || input.ActiveGesture.IsActive
            || native.SnapshotInfo.Stamp.CompletedTick < _host.PlayerBigWaveActiveUntilTick
            || !native.TryGetActiveShip(input.SelectedNativeShipId, out ShipInstanceInfo ship))
        {
            return false;
        }

        if (native.RuntimeTransportEnabled)
        {
            // The sea is calmed first; the run starts once the runtime has said yes and the calm is in effect.
            StageRuntimeScenarioStart(native, ship.ShipId);
            _host.RefreshControls();
            return false;
        }

        if (BatchRunning)
        {
            Log.Warning("DIVUVO_SCENARIO_REFUSED reason=batch_running");
            return false;
        }

        bool calm;
        try
        {
            calm = _host.Commands.TrySetEnvironmentPreset(EnvironmentPreset.Calm);
        }
        catch (Exception exception)
        {
            _host.EnterError(exception);
            return false;
        }

        if (!calm)
        {
            _host.RefreshControls();
            return false;
        }

        _host.ForgetManualEnvironmentTime();
        return StartOn(native, ship);
    }

    /// <summary>Starts the run on a calm sea: the baseline the split is measured against, and no repeating big wave
    /// meanwhile.</summary>
    private bool StartOn(IDivuvoSnapshotView native, in ShipInstanceInfo ship)
    {
        if (!_director.Start(DivuvoScenarioId.SplitShipStormLightning, native.SnapshotInfo.Stamp.CompletedTick, ship.ShipId))
        {
            return false;
        }

        _baselineActiveSpringCount = native.SnapshotInfo.ActiveSpringCount;
        _baselineTopologyHash = ship.TopologyHash;
        _baselineTopologyRevision = ship.Stamp.TopologyRevision;
        _host.StopAutomaticHeroWave();
        Log.Info("DIVUVO_SCENARIO_START run=" + _director.RunId + " ship=" + ship.ShipId
            + " road=" + (native.RuntimeTransportEnabled ? "runtime" : "direct"));
        _host.RefreshControls();
        return true;
    }

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    /// <summary>After the ticks of a frame: runs the actions that fell due and refreshes the HUD on any change.</summary>
    public void Update()
    {
        if (_host.Session is not { } native)
        {
            return;
        }

        if (native.RuntimeTransportEnabled)
        {
            UpdateRuntimeScenarioStart(native);
        }

        if (!_director.IsActive)
        {
            return;
        }

        DivuvoScenarioState before = _director.State;
        bool changed = _director.Update(native.SnapshotInfo.Stamp.CompletedTick, _executeAction);
        if (changed || _director.State != before)
        {
            if (_director.State != before)
            {
                Log.Info("DIVUVO_SCENARIO_STATE run=" + _director.RunId + " state=" + _director.State
                    + (_director.FailedAction is { } failed ? " failed_action=" + failed : string.Empty));
            }

            _host.RefreshControls();
        }
    }

    internal DivuvoScenarioActionResult ExecuteAction(DivuvoScenarioAction action, uint targetShipId)
    {
        IDivuvoSnapshotView? session = _host.Session;
        bool reachable = session is { RuntimeTransportEnabled: true } ? RuntimeHoldsWorld : MayCallDirectly;
        if (!MayAct || !reachable || session is not { } native
            || _host.ToolInput is not { } input || targetShipId != input.SelectedNativeShipId
            || !native.TryGetActiveShip(targetShipId, out ShipInstanceInfo ship))
        {
            return DivuvoScenarioActionResult.Failed;
        }

        bool runtime = native.RuntimeTransportEnabled;
        return action switch
        {
            DivuvoScenarioAction.FrameTargetShip => !EnsureCalmReady(native) ? DivuvoScenarioActionResult.Retry
                : TryFrameShip(ship, clearCameraNudge: true) ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Failed,
            DivuvoScenarioAction.VerticalMidshipCut => runtime ? ExecuteRuntimeCut(ship)
                : TryExecuteMidshipCut(ship) ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Retry,
            DivuvoScenarioAction.ModerateStorm => !TryGetSplitComponentBounds(ship, out _, out _, out _) ? DivuvoScenarioActionResult.Retry
                : (runtime ? PollRuntimeStorm() : _host.StartStorm()) ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Retry,
            DivuvoScenarioAction.TargetedLightning => runtime ? ExecuteRuntimeToolAction(action, ship)
                : TryExecuteLightning(ship) ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Retry,
            DivuvoScenarioAction.BeginObservation => TryFrameObservation(ship)
                ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Failed,
            _ => DivuvoScenarioActionResult.Failed,
        };
    }

    /// <summary>True once the calm preset is in effect; otherwise asks for it (when nothing stands in the way) and the
    /// action waits.</summary>
    private bool EnsureCalmReady(IDivuvoSnapshotView native)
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
        else if (_host.Commands.TrySetEnvironmentPreset(EnvironmentPreset.Calm))
        {
            _host.ForgetManualEnvironmentTime();
            _host.RefreshControls();
        }

        return false;
    }

    /// <summary>A cut from above the ship to below it through the middle of its bounds. Our smash strikes where it is
    /// held rather than along a stroke, so the cut is a column of small destroy strikes down the midline (the same
    /// column under the owned runtime, one staged strike after another).</summary>
    private bool TryExecuteMidshipCut(in ShipInstanceInfo ship)
    {
        if (_host.ToolInput is not { } input || input.ActiveGesture.IsActive || !MayCallDirectly
            || !TryPlanCut(ship, out float x, out float top, out int strikes))
        {
            return false;
        }

        for (int i = 0; i < strikes; i++)
        {
            if (!_host.Commands.TryQueueDestroyAt(x, top - i * CutStepMetres, CutRadiusMetres))
            {
                return false;
            }
        }

        Log.Info("DIVUVO_SCENARIO_CUT run=" + _director.RunId + " x=" + x.ToString("0.00", CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The cut's column: its x, its top (a margin above the ship) and the strikes down to a margin below.</summary>
    private static bool TryPlanCut(in ShipInstanceInfo ship, out float x, out float top, out int strikes)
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

        strikes = (int)MathF.Floor((top - bottom) / CutStepMetres) + 1;
        return true;
    }

    /// <summary>A thunderbolt on the highest point of the larger piece, leaning to its middle.</summary>
    private bool TryExecuteLightning(in ShipInstanceInfo ship)
    {
        if (_host.ToolInput is not { } input || input.ActiveGesture.IsActive || _host.Session is not { } native
            || !TryGetSplitComponentBounds(ship, out Bounds target, out _, out int root))
        {
            return false;
        }

        ReadOnlySpan<ShipRenderVertex> points = native.ShipPoints(ship.ShipId);
        int best = -1;
        float bestScore = float.NegativeInfinity;
        int count = Math.Min(points.Length, _active.Length);
        for (int i = 0; i < count; i++)
        {
            if (!_active[i] || DivuvoUnionFind.Find(_parents, i) != root)
            {
                continue;
            }

            ShipRenderVertex p = points[i];
            float score = p.Y - 0.15f * MathF.Abs(p.X - target.Center.X);
            if (score > bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        if (best < 0 || !TryWorldToScreen(new Vector2(points[best].X, points[best].Y), out Vector2 screen))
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
            _toolGesture = gesture;
        }

        return input.CommitOneShotNativeTool(bolt, gesture, ToolModifiers.None, screen);
    }

    /// <summary>Whether the ship broke into two pieces of some size since the start: the larger piece's box, both
    /// pieces' box and the larger piece's root in the union of triangles.</summary>
    internal bool TryGetSplitComponentBounds(in ShipInstanceInfo ship, out Bounds targetBounds, out Bounds combinedBounds,
        out int targetComponentRoot)
    {
        targetBounds = default;
        combinedBounds = default;
        targetComponentRoot = -1;
        if (_host.Session is not { } native)
        {
            return false;
        }

        bool newer = _baselineTopologyRevision < ship.Stamp.TopologyRevision;
        if (ship.TopologyHash == _baselineTopologyHash && ship.ShipId != 0)
        {
            return false;
        }

        if (ship.ShipId != 0 ? !newer : !newer && native.SnapshotInfo.ActiveSpringCount >= _baselineActiveSpringCount)
        {
            return false;
        }

        ReadOnlySpan<ShipRenderVertex> positions = native.ShipPoints(ship.ShipId);
        uint[] indices = ship.ShipId == 0 ? native.TriangleIndices : native.SecondaryTriangleIndices;
        int indexCount = (int)Math.Min(ship.ShipId == 0 ? native.TriangleIndexCount : ship.TriangleIndexCount, (uint)indices.Length);
        int points = positions.Length;
        if (indexCount < 3 || points == 0)
        {
            return false;
        }

        EnsureScratch(points);
        DivuvoUnionFind.Reset(_parents.AsSpan(0, points));
        Array.Clear(_counts, 0, points);
        Array.Clear(_active, 0, points);

        for (int t = 0; t + 2 < indexCount; t += 3)
        {
            uint a = indices[t], b = indices[t + 1], c = indices[t + 2];
            if (a >= (uint)points || b >= (uint)points || c >= (uint)points)
            {
                continue;
            }

            _active[a] = _active[b] = _active[c] = true;
            DivuvoUnionFind.Union(_parents, (int)a, (int)b);
            DivuvoUnionFind.Union(_parents, (int)a, (int)c);
        }

        for (int i = 0; i < points; i++)
        {
            if (!_active[i])
            {
                continue;
            }

            int r = DivuvoUnionFind.Find(_parents, i);
            var p = new Vector2(positions[i].X, positions[i].Y);
            if (_counts[r]++ == 0)
            {
                _componentMins[r] = p;
                _componentMaxs[r] = p;
            }
            else
            {
                _componentMins[r] = Vector2.Min(_componentMins[r], p);
                _componentMaxs[r] = Vector2.Max(_componentMaxs[r], p);
            }
        }

        DivuvoCameraFocusBounds.SelectLargestPair(default, false, points, PieceMinimumCount(points), _counts,
            out int first, out int second);
        if (second < 0)
        {
            return false;
        }

        targetBounds = BoxOf(_componentMins[first], _componentMaxs[first]);
        combinedBounds = BoxOf(Vector2.Min(_componentMins[first], _componentMins[second]),
            Vector2.Max(_componentMaxs[first], _componentMaxs[second]));
        targetComponentRoot = first;
        return targetBounds.Size.X > 0f && targetBounds.Size.Y > 0f && combinedBounds.Size.X > 0f && combinedBounds.Size.Y > 0f;
    }

    /// <summary>How big a piece must be to count as one half of the split: 5 % of all the ship's points, at least 4.
    /// The camera's significant piece is a share of the points still joined by triangles (at least 5); the split is
    /// measured against the whole ship, loose points included.</summary>
    internal static int PieceMinimumCount(int points) => Math.Max(4, (int)MathF.Ceiling(points * 0.05f));

    private void EnsureScratch(int points)
    {
        if (_parents.Length >= points)
        {
            return;
        }

        _parents = new int[points];
        _counts = new int[points];
        _active = new bool[points];
        _componentMins = new Vector2[points];
        _componentMaxs = new Vector2[points];
    }

    private static Bounds BoxOf(Vector2 min, Vector2 max) =>
        new(new Vector3(0.5f * (min + max), 0f), new Vector3(0.5f * (max - min), 0f));

    private bool TryFrameShip(in ShipInstanceInfo ship, bool clearCameraNudge)
    {
        float w = ship.BoundsMaxX - ship.BoundsMinX, h = ship.BoundsMaxY - ship.BoundsMinY;
        if (!float.IsFinite(w) || !float.IsFinite(h) || w <= 0f || h <= 0f)
        {
            return false;
        }

        var box = new Bounds(new Vector3(ship.BoundsMinX + 0.5f * w, ship.BoundsMinY + 0.5f * h, 0f), new Vector3(0.5f * w, 0.5f * h, 0.5f));
        return TryFrameBounds(box, clearCameraNudge);
    }

    /// <summary>Both pieces and the sea line in one view.</summary>
    private bool TryFrameObservation(in ShipInstanceInfo ship)
    {
        if (!TryGetSplitComponentBounds(ship, out _, out Bounds combined, out _))
        {
            return false;
        }

        Vector3 min = Vector3.Min(combined.Min, new Vector3(combined.Min.X, 0f, 0f));
        Vector3 max = Vector3.Max(combined.Max, new Vector3(combined.Max.X, 0f, 0f));
        return TryFrameBounds(new Bounds(0.5f * (min + max), 0.5f * (max - min)), clearCameraNudge: false);
    }

    private bool TryFrameBounds(Bounds bounds, bool clearCameraNudge)
    {
        Vector3 size = bounds.Size;
        if (!float.IsFinite(bounds.Center.X) || !float.IsFinite(bounds.Center.Y) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)
            || size.X <= 0f || size.Y <= 0f)
        {
            return false;
        }

        _host.FrameShipBounds(bounds, clearCameraNudge);
        return true;
    }

    /// <summary>The window pixel (y up, as the tool samples take it) of a world point inside the camera's view. Under
    /// the owned runtime with a window the point is placed through the camera of the frame on screen, the one the
    /// sample will be aimed in, and only while that frame still fits this session, ship registry and view.</summary>
    private bool TryWorldToScreen(Vector2 world, out Vector2 screen)
    {
        screen = Vector2.Zero;
        if (_host.ToolInput is not { } input || !input.TryGetCamera(out CameraView camera) || !float.IsFinite(world.X) || !float.IsFinite(world.Y))
        {
            return false;
        }

        if (_host.Session is { RuntimeTransportEnabled: true } native && !_host.Headless)
        {
            DivuvoRenderedFrameContext? frame = _host.LastRenderedFrame;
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
