using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.UI;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tutorial;

// The touch on the step's lane: whether a press lands on it, the screen and camera mapping, the finger's stroke and
// the strikes laid along it, and the tool samples the lesson observes.
internal sealed partial class DivuvoTutorialDriver
{
    private bool _hasSample;
    private ulong _sampleGesture;
    private ToolId _sampleTool;
    private double _sampleTime;
    private Vector2 _sampleWorld;
    private Vector2 _laneFingerStart;
    private double _strikeFrameAt = -1;
    private Vector2 _lanePointAtLane;
    private Vector2 _aftHighAtLane, _aftLowAtLane;

    private float ViewHeight => _tools.TryGetCamera(out CameraView camera) ? 2f * camera.OrthographicSize : 0f;

    private bool LaneAccepts(Vector2 world) => _hasLane && DivuvoTutorialLaneAcceptance.Accepts(_lane, world, ViewHeight);

    private bool TryCameraPixelsToWorld(Vector2 pixels, out Vector2 world)
    {
        world = default;
        if (!_tools.TryGetCamera(out CameraView camera))
        {
            return false;
        }

        Vector3 w = camera.ScreenToWorldPoint(new Vector3(pixels, 0f));
        world = new Vector2(w.X, w.Y);
        return float.IsFinite(w.X) && float.IsFinite(w.Y);
    }

    /// <summary>A world point in window pixels (y up); NaN without a camera.</summary>
    private Vector2 ToScreen(Vector2 world)
    {
        if (!_tools.TryGetCamera(out CameraView camera))
        {
            return new Vector2(float.NaN);
        }

        Vector3 p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        // Camera pixels to window pixels.
        float scale = camera.PixelWidth > 0 && _screen.ScreenWidth > 0 ? _screen.ScreenWidth / (float)camera.PixelWidth : 1f;
        return new Vector2(p.X, p.Y) * scale;
    }

    private bool StepLaneOnScreen() => _hasLane && LaneOnScreen(ToScreen(_lane.Start), ToScreen(_lane.End), BuildScreenFrame());

    /// <summary>Both ends inside the safe area shrunk by 3 % of the screen height.</summary>
    internal static bool LaneOnScreen(Vector2 start, Vector2 end, in DivuvoTutorialScreenFrame screen)
    {
        float m = 0.03f * screen.Height;
        UiRect r = screen.SafeArea;
        return Inside(start) && Inside(end);

        bool Inside(Vector2 p) => DivuvoTutorialLane.IsFinite(p) && p.X >= r.XMin + m && p.X <= r.XMax - m && p.Y >= r.YMin + m && p.Y <= r.YMax - m;
    }

    private DivuvoTutorialScreenFrame BuildScreenFrame()
    {
        float w = MathF.Max(_screen.ScreenWidth, 1), h = MathF.Max(_screen.ScreenHeight, 1);
        return new DivuvoTutorialScreenFrame(w, h, 0f, 0f, new UiRect(0f, 0f, w, h), DivuvoTutorialTargetSolver.ResolveClearancePixels(1f),
            DivuvoTutorialTargetSolver.ResolveMarkerRadiusPixels(1f, h), false);
    }

    private Vector2 LanePointToCameraPixels(float along) =>
        WorldToCameraPixels(DivuvoTutorialLanes.Snap(_lane, _lane.Start + _lane.Direction * along, _seaSurfaceAt, _boundsMin, _boundsMax));

    private Vector2 WorldToCameraPixels(Vector2 world)
    {
        if (!_tools.TryGetCamera(out CameraView camera))
        {
            return default;
        }

        Vector3 p = camera.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>From the world-tool input as a single-finger gesture of a world tool begins: false swallows it. Only a
    /// touch with the beat's tool on the beat's lane, while its card asks, gets through, and it starts at the lane's start.</summary>
    public bool AcceptPointerBegin(ulong gestureId, ref Vector2 cameraPixels)
    {
        if (!IsRunning)
        {
            return true;
        }

        DivuvoTutorialBeat beat = _episode.CurrentBeat;
        bool rightTool = _tools.SelectedTool == StepTool(beat) && StepTool(beat) != DivuvoToolSelection.Camera;
        bool open = _episode.CurrentBeatAsking && _hasLane && rightTool && !_episode.GateSatisfied(_episode.CurrentDefinition.Gate);
        if (open && TryCameraPixelsToWorld(cameraPixels, out Vector2 world) && LaneAccepts(world))
        {
            _acceptedGesture = gestureId;
            _acceptedTouches++;
            _gestureLanded = true;
            SetWorldHeld(false, "gesture");
            _laneFingerStart = world;
            _laneProgress = 0f;
            _laneFingerTravel = 0f;
            // The hammer strikes once per press and its gesture ends there: the lesson follows the pointer itself and
            // strikes along the lane as it goes (the press's own strike lands at the lane's start).
            _strokeFollowsPointer = _tools.SelectedToolStrikesOnce;
            _strokeReleased = false;
            _strikeCursor = 0f;
            cameraPixels = LanePointToCameraPixels(0f);
            LogTutorial("touch_accepted lane=" + _lane.Area + (_strokeFollowsPointer ? " strikes=1" : string.Empty));
            return true;
        }

        _swallowedTouches++;
        if (open)
        {
            _episode.NoteMiss();
        }

        LogTutorial("touch_swallowed open=" + (open ? "1" : "0") + " tool=" + _tools.SelectedTool);
        return false;
    }

    /// <summary>Each move of the accepted gesture: the tool works along the lane, not under the finger.</summary>
    public void SnapPointer(ulong gestureId, ref Vector2 cameraPixels)
    {
        if (_strokeFollowsPointer || !IsRunning || gestureId == 0 || gestureId != _acceptedGesture || !_hasLane || !TryCameraPixelsToWorld(cameraPixels, out Vector2 world))
        {
            return;
        }

        if (_laneProgress == 0f)
        {
            LogTutorial("lane_moving");
        }

        AdvanceLane(world);
        cameraPixels = LanePointToCameraPixels(_laneProgress);
    }

    private void AdvanceLane(Vector2 world)
    {
        Vector2 d = world - _laneFingerStart;
        _laneFingerTravel = MathF.Max(_laneFingerTravel, d.Length());
        float progress = DivuvoTutorialLaneAcceptance.Progress(_lane, _laneFingerStart, world, _laneProgress);
        NoteLaneTravel(progress - _laneProgress, progress);
        _laneProgress = progress;
    }

    /// <summary>Each frame of a followed stroke: the pointer's travel along the lane, and the strikes that catch up
    /// with it; on release a long enough stroke completes the lane, and the stroke ends once its strikes are all sent.</summary>
    private void FollowPointerStroke()
    {
        if (!_strokeFollowsPointer)
        {
            return;
        }

        if (!IsRunning || !_hasLane || _episode.CurrentBeat != _disciplineBeat)
        {
            EndPointerStroke();
            return;
        }

        if (!_strokeReleased)
        {
            if (TryCameraPixelsToWorld(_hand.MouseCameraPixels, out Vector2 world))
            {
                float before = _laneProgress;
                AdvanceLane(world);
                if (before == 0f && _laneProgress > 0f)
                {
                    LogTutorial("lane_moving");
                }
            }

            if (!_hand.TutorialPointerOnScreen)
            {
                _strokeReleased = true;
                _acceptedGesture = 0;
                ReleaseLane(cancelled: false);
            }
        }

        double now = _engine.RealTime;
        int frames = _strikeFrameAt < 0 ? 1 : Math.Clamp((int)Math.Round((now - _strikeFrameAt) * 60.0), 1, StrikeCatchUpFrames);
        _strikeFrameAt = now;
        int strikes = 0, budget = StrikesPerFrame * frames;
        bool worldBehind = false;
        while (strikes + StrikeRowOffsets.Length <= budget && _strikeCursor + StrikeSpacingMetres <= _laneProgress)
        {
            // The world still works through the strikes before: the rest of the stroke waits for it, it is not lost.
            worldBehind = !_hand.CanStrike(StrikeRowOffsets.Length);
            if (worldBehind || !StrikeRow(_strikeCursor + StrikeSpacingMetres))
            {
                break;
            }

            _strikeCursor += StrikeSpacingMetres;
            strikes += StrikeRowOffsets.Length;
        }

        if (_strokeReleased && !worldBehind && (_strikeCursor + StrikeSpacingMetres > _laneProgress || strikes == 0))
        {
            EndPointerStroke();
        }
    }

    /// <summary>One row of strikes across the lane at a point along it: a cut as wide as a bow needs, not a crack.</summary>
    private bool StrikeRow(float along)
    {
        Vector2 across = new(-_lane.Direction.Y, _lane.Direction.X);
        Vector2 centre = DivuvoTutorialLanes.Snap(_lane, _lane.Start + _lane.Direction * along, _seaSurfaceAt, _boundsMin, _boundsMax);
        foreach (float offset in StrikeRowOffsets)
        {
            if (!_tools.StrikeSelectedToolAt(WorldToCameraPixels(FollowShipSinceLaneLaid(centre + across * offset))))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Where a point of the ship as it lay when the bow line was drawn is now. On a slow frame the strikes of one
    /// stroke reach the world over many of its ticks, and once the foremast goes the ship pitches under them: a cut that
    /// only followed the ship's drift would miss the keel by the time its lowest strikes land. The two hull points aft of
    /// the line give the turn as well; without them the drift alone is followed.</summary>
    private Vector2 FollowShipSinceLaneLaid(Vector2 laid)
    {
        int n = PointCount(_snapshot);
        if (_lane.Area == DivuvoTutorialArea.BowLine && _aftHigh >= 0 && _aftLow >= 0 && _aftHigh < n && _aftLow < n && _aftHigh != _aftLow)
        {
            ShipRenderVertex h = _snapshot!.ShipRenderVertices[_aftHigh], l = _snapshot.ShipRenderVertices[_aftLow];
            Vector2 was = _aftLowAtLane - _aftHighAtLane, now = new Vector2(l.X - h.X, l.Y - h.Y);
            if (was.LengthSquared() > 1f && now.LengthSquared() > 1f && DivuvoTutorialLane.IsFinite(now))
            {
                float turn = MathF.Atan2(was.X * now.Y - was.Y * now.X, Vector2.Dot(was, now));
                (float sin, float cos) = MathF.SinCos(turn);
                Vector2 r = laid - _aftHighAtLane;
                Vector2 moved = new Vector2(h.X, h.Y) + new Vector2(cos * r.X - sin * r.Y, sin * r.X + cos * r.Y);
                if (DivuvoTutorialLane.IsFinite(moved))
                {
                    return moved;
                }
            }
        }

        return laid + ShipDriftSinceLaneLaid();
    }

    /// <summary>How far the ship has moved since the bow line was laid on it, read from the hull point nearest the
    /// line's middle. The world runs again once the stroke lands, and on a slow frame the strikes of one stroke reach
    /// the world over many of its ticks while the ship heaves: the cut follows the ship, as the line drawn on it does.</summary>
    private Vector2 ShipDriftSinceLaneLaid()
    {
        if (_lane.Area != DivuvoTutorialArea.BowLine || _lanePoint < 0 || _lanePoint >= PointCount(_snapshot))
        {
            return Vector2.Zero;
        }

        ShipRenderVertex p = _snapshot!.ShipRenderVertices[_lanePoint];
        Vector2 drift = new Vector2(p.X, p.Y) - _lanePointAtLane;
        return DivuvoTutorialLane.IsFinite(drift) ? drift : Vector2.Zero;
    }

    private void EndPointerStroke()
    {
        if (_strokeFollowsPointer && !_strokeReleased)
        {
            _acceptedGesture = 0;
        }

        _strokeFollowsPointer = false;
        _strokeReleased = false;
        _strikeFrameAt = -1;
    }

    /// <summary>The accepted gesture ends: a real stroke down the bow line completes the whole line.</summary>
    public void FinishPointer(ulong gestureId, ref Vector2 cameraPixels, bool cancelled)
    {
        if (IsRunning && gestureId != 0 && _acceptedGesture != 0 && gestureId != _acceptedGesture)
        {
            LogTutorial("lane_other_gesture_finished cancelled=" + (cancelled ? "1" : "0"));
        }

        if (gestureId == 0 || gestureId != _acceptedGesture || _strokeFollowsPointer)
        {
            return;
        }

        _acceptedGesture = 0;
        if (!IsRunning || !_hasLane)
        {
            return;
        }

        // The release point is the stroke's last: the lane takes it before it lets go.
        if (!cancelled && TryCameraPixelsToWorld(cameraPixels, out Vector2 world))
        {
            AdvanceLane(world);
        }

        cameraPixels = ReleaseLane(cancelled);
    }

    /// <summary>The lane's stroke let go: a real stroke down the bow line completes the whole line. Returns where the
    /// tool lets go, in camera pixels.</summary>
    private Vector2 ReleaseLane(bool cancelled)
    {
        LogTutorial("lane_released progress_m=" + _laneProgress.ToString("0.0", CultureInfo.InvariantCulture) + " finger_m="
            + _laneFingerTravel.ToString("0.0", CultureInfo.InvariantCulture) + " cancelled=" + (cancelled ? "1" : "0"));

        if (!cancelled && _lane.Area == DivuvoTutorialArea.BowLine && _laneFingerTravel >= DivuvoTutorialLaneAcceptance.SwipeMinimumViewport * ViewHeight)
        {
            float rest = _lane.Length - _laneProgress;
            NoteLaneTravel(rest, _lane.Length);
            _laneProgress = _lane.Length;
            LogTutorial("hammer_completed_to_line_end finger_m=" + _laneFingerTravel.ToString("0.0", CultureInfo.InvariantCulture) + " lane_m="
                + _lane.Length.ToString("0.0", CultureInfo.InvariantCulture));
        }

        return LanePointToCameraPixels(_laneProgress);
    }

    private void NoteLaneTravel(float metres, float along)
    {
        if (!(metres > 0f) || !_hasLane)
        {
            return;
        }

        if (_lane.Area == DivuvoTutorialArea.BowLine)
        {
            Vector2 p = _lane.Start + _lane.Direction * along;
            if (TryGetShipBounds(out Vector2 min, out Vector2 max) && max.Y - min.Y > 0.01f)
            {
                _episode.NoteBowLineStroke(metres, (max.Y - p.Y) / (max.Y - min.Y));
            }

            return;
        }

        _episode.NoteAreaDrag(_lane.Area, LaneMetres(metres));
        if (_lane.Area == DivuvoTutorialArea.WaterBesideHull)
        {
            BeginWaveWatch();
        }
    }

    /// <summary>World metres dragged in the ship's rig or beside it, in the metres of the rig the lanes and the beats'
    /// strokes are measured on: the lanes shrink and grow with the galleon (<see cref="DivuvoTutorialLanes.MetreScale"/>),
    /// so a sweep from end to end of the lane drawn is the stroke the beat asks for on any galleon.</summary>
    private float LaneMetres(float metres) =>
        TryGetShipBounds(out Vector2 min, out Vector2 max) ? metres / DivuvoTutorialLanes.MetreScale(min, max) : metres;

    /// <summary>A tool sample the library took while the lesson runs: the hammer on the bow line, the laser in the
    /// mainmast's rig and the wave tool beside the hull are credited from the samples themselves, so a stroke the
    /// lesson did not lead down its lane still counts where it lands (its metres; the lane's own stroke is credited by
    /// its travel). An update of the same gesture and tool measures from the sample before; a new gesture or tool
    /// starts again, and its end forgets the sample.</summary>
    public void ObserveToolSample(ToolId tool, ToolPhase phase, ulong gestureId, Vector2 world)
    {
        DivuvoTutorialArea area = tool switch
        {
            ToolId.Smash => DivuvoTutorialArea.BowLine,
            ToolId.BeamCutter => DivuvoTutorialArea.MainmastRig,
            ToolId.WaveDriver => DivuvoTutorialArea.WaterBesideHull,
            _ => DivuvoTutorialArea.None,
        };
        if (!IsRunning || area == DivuvoTutorialArea.None)
        {
            return;
        }

        if (phase is ToolPhase.End or ToolPhase.Cancel)
        {
            if (_hasSample && gestureId == _sampleGesture && tool == _sampleTool)
            {
                ResetSample();
            }

            return;
        }

        double now = _engine.RealTime;
        bool continues = _hasSample && phase == ToolPhase.Update && gestureId == _sampleGesture && tool == _sampleTool;
        float metres = continues ? Vector2.Distance(world, _sampleWorld) : 0f;
        float held = continues ? (float)Math.Clamp(now - _sampleTime, 0.0, MaximumSampleSeconds) : 0f;
        _hasSample = true;
        _sampleGesture = gestureId;
        _sampleTool = tool;
        _sampleTime = now;
        _sampleWorld = world;
        if (!continues || !SampleInsideArea(area, world))
        {
            return;
        }

        _episode.NoteAreaHold(area, held);
        if (gestureId != _acceptedGesture)
        {
            _episode.NoteAreaDrag(area, LaneMetres(metres));
            if (area == DivuvoTutorialArea.BowLine)
            {
                NoteBowLineSample(world, metres);
            }
        }

        if (area == DivuvoTutorialArea.WaterBesideHull)
        {
            BeginWaveWatch();
        }
    }

    private void ResetSample()
    {
        _hasSample = false;
        _sampleGesture = 0;
        _sampleTool = 0;
        _sampleTime = 0;
        _sampleWorld = Vector2.Zero;
    }

    private void NoteBowLineSample(Vector2 point, float metres)
    {
        if (TryGetShipBounds(out Vector2 min, out Vector2 max) && max.Y - min.Y > 0.01f)
        {
            _episode.NoteBowLineStroke(metres, (max.Y - point.Y) / (max.Y - min.Y));
        }
    }
}
