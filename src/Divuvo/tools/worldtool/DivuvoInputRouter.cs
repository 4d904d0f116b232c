/*
 * Turns raw touches into gestures for one of two sinks, the world tool or the camera, by way of a
 * single owner state. Initialize has to come first: until then Update only cancels and new presses
 * are ignored. After that Update copies the frame's touches, ProcessTouchFrame applies positions,
 * presses, moves and releases in that order, and the private pointer methods change the owner and
 * call its sink. Both sinks are wrapped in a MappedGestureSink, which converts points with the
 * shared map just before delivery. A sink may cancel from inside its handler, so the owner and the
 * pointer table must be read again after such a call.
 */
using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;

namespace Divuvo.Tools.WorldTool;

/// <summary>The one place where raw pointers are split between the canvas UI, a one-pointer world gesture and the
/// camera. The UI takes its pointers through its own event system; the router only keeps pointers that went down over
/// the UI away from the world. It also owns the game's gesture-id space: every gesture, routed or started by a feature
/// on its own, draws its id from the same counter, so no two ever share one.</summary>
/// <remarks>On the desktop the mouse's left button is the one finger (id 0). The wheel and the right-button drag
/// stand in for the second finger: <see cref="RouteSecondaryInput"/> hands them to the world only while no UI pointer
/// is down and the pointer is not over the UI.</remarks>
public sealed class DivuvoInputRouter
{
    /// <summary>Who owns the current gesture.</summary>
    public enum GestureOwner
    {
        None = 0,
        /// <summary>
        /// A UI pointer went down while nobody owned the gesture. No sink is told, and a later
        /// press on the world can still take ownership over.
        /// </summary>
        Ui = 1,
        /// <summary>
        /// The press went to the world tool's sink; a second world finger cancels it there and
        /// starts a pinch instead.
        /// </summary>
        PendingWorldTool = 2,
        MultiTouchCamera = 3,
        SingleTouchCamera = 4,
        /// <summary>
        /// World fingers are still down but nobody is served: after a pinch loses a finger, or
        /// after a press the skip test took. It lasts until the last world finger lifts.
        /// </summary>
        Draining = 5,
    }

    private struct PointerState
    {
        /// <summary>
        /// The raw screen point; the point map is applied only on the way to a sink, so a changed
        /// map needs no rewrite here.
        /// </summary>
        public Vector2 Position;
        /// <summary>
        /// Decided once, at the press: a finger that slides on or off the UI later keeps its side.
        /// </summary>
        public bool IsUi;
    }

    /// <summary>
    /// Stands for an empty finger slot. It is compared directly with finger ids, so no real finger
    /// may carry it.
    /// </summary>
    private const int NoFinger = -1;

    private readonly Dictionary<int, PointerState> _pointers = new(4);
    /// <summary>
    /// Finger ids in press order, which the dictionary does not promise; a pinch takes its two
    /// oldest world fingers from here. Every add or remove has to touch both collections.
    /// </summary>
    private readonly List<int> _pointerOrder = new(4);
    private Touch[] _touchFrame = new Touch[10];
    private Func<bool>? _allowInput;
    private Func<bool>? _worldToolSelected;
    private MappedGestureSink? _worldToolSink;
    private MappedGestureSink? _cameraSink;
    private Func<Vector2, Vector2>? _worldPointMap;
    private ulong _worldPointMapChangedMidGestureCount;
    private GestureOwner _owner;
    private ulong _gestureId;
    /// <summary>
    /// Starts at 1 because 0 means no gesture.
    /// </summary>
    private ulong _nextGestureId = 1;
    private int _primaryFingerId = NoFinger;
    private int _secondaryFingerId = NoFinger;
    private Func<bool>? _worldPointerSkip;
    private Func<int, bool>? _pointerOverUi;
    private Vector2 _worldWheel;
    /// <summary>
    /// Last frame's answer is also an input to the next one, see RouteSecondaryInput.
    /// </summary>
    private bool _worldSecondaryDrag;

    public GestureOwner Owner => _owner;

    /// <summary>The id of the current gesture; 0 when none.</summary>
    public ulong GestureId => _gestureId;

    /// <summary>
    /// True only while a sink is being served; a UI press and draining fingers do not count.
    /// </summary>
    public bool HasOwnedWorldGesture => _owner is GestureOwner.PendingWorldTool or GestureOwner.MultiTouchCamera or GestureOwner.SingleTouchCamera;

    /// <summary>
    /// Counts UI pointers and draining fingers too, so it can be true while no gesture is owned by
    /// the world.
    /// </summary>
    public bool HasAnyPointer => _pointers.Count > 0;

    /// <summary>
    /// Rises once per detected change of the map during a gesture, whether the tool or the camera
    /// was being served.
    /// </summary>
    public ulong WorldPointMapChangedMidGestureCount => _worldPointMapChangedMidGestureCount;

    /// <summary>This frame's wheel for the world's camera (the desktop's pinch); zero while the UI has the pointer.</summary>
    public Vector2 WorldWheel => _worldWheel;

    /// <summary>The right button is held on the world this frame (the desktop's two-finger pan); false over the UI.</summary>
    public bool WorldSecondaryDrag => _worldSecondaryDrag;

    /// <summary>
    /// Wraps each sink so that it receives mapped points. Only the camera is restarted when the map
    /// changes, since a restart would break a tool stroke in two.
    /// </summary>
    public void Initialize(Func<bool> allowInput, Func<bool> worldToolSelected, IDivuvoPointerGestureSink worldToolSink,
        IDivuvoPointerGestureSink cameraSink)
    {
        _allowInput = allowInput ?? throw new ArgumentNullException(nameof(allowInput));
        _worldToolSelected = worldToolSelected ?? throw new ArgumentNullException(nameof(worldToolSelected));
        _worldToolSink = new MappedGestureSink(this, worldToolSink ?? throw new ArgumentNullException(nameof(worldToolSink)), reanchorOnMapChange: false);
        _cameraSink = new MappedGestureSink(this, cameraSink ?? throw new ArgumentNullException(nameof(cameraSink)), reanchorOnMapChange: true);
    }

    /// <summary>
    /// The map is read at each delivery, so a new one takes effect with the next event even inside
    /// a gesture. Null passes points through unchanged.
    /// </summary>
    public void SetWorldPointMap(Func<Vector2, Vector2>? map) => _worldPointMap = map;

    /// <summary>
    /// The test is asked at a world press that finds no owner, not for a second finger or during a
    /// gesture.
    /// </summary>
    public void SetWorldPointerSkip(Func<bool>? skip) => _worldPointerSkip = skip;

    /// <summary>A press on the world is taken by the skip test (a clip that a touch skips) and starts no gesture.</summary>
    public bool SkipsWorldPointer() => _worldPointerSkip is { } skip && skip();

    /// <summary>The UI's answer to whether a pointer is over one of its elements; without one no pointer is.</summary>
    public void SetPointerOverUi(Func<int, bool>? query) => _pointerOverUi = query;

    /// <summary>The next id of the router's id space, for a gesture the router did not see begin.</summary>
    public ulong AllocateExternalGestureId() => AllocateGestureId();

    /// <summary>One rendered frame: the engine's touches are routed; while input is not allowed the gesture in
    /// flight is cancelled (every frame).</summary>
    public void Update(EngineInput input)
    {
        if (_allowInput is null || !_allowInput())
        {
            // Repeating this each frame is cheap: once the owner is None no sink is called.
            // Fingers held through the block are forgotten, so they must be lifted and pressed
            // again to act.
            CancelActiveGesture();
            _worldWheel = Vector2.Zero;
            _worldSecondaryDrag = false;
            return;
        }

        int count = input.TouchCount;
        if (count > _touchFrame.Length)
        {
            // Grows to at least double, so a rising count seldom reallocates: from 10 slots, 11
            // touches give 20 and 25 touches give 25.
            Array.Resize(ref _touchFrame, Math.Max(count, 2 * _touchFrame.Length));
        }

        for (int i = 0; i < count; i++)
        {
            _touchFrame[i] = input.GetTouch(i);
        }

        ProcessTouchFrame(_touchFrame, count, sampleUi: true);
        // Pointer 0 is the mouse. The routing above has already run, so a UI press of this very
        // frame already blocks the wheel below.
        bool overUi = IsPointerOverUi(0);
        RouteSecondaryInput(input.MouseWheelVector, input.GetMouseButton(Raylib_cs.MouseButton.Right), overUi);
    }

    /// <summary>The wheel and the right-button drag reach the world only while the pointer is off the UI and no UI
    /// gesture is under way.</summary>
    public void RouteSecondaryInput(Vector2 wheel, bool secondaryHeld, bool pointerOverUi)
    {
        bool world = !pointerOverUi && _owner != GestureOwner.Ui;
        _worldWheel = world ? wheel : Vector2.Zero;
        // A drag needs the world only to start; once running it carries on over the UI until the
        // button is released. Held over the UI it is false, moving off makes it true, and moving
        // back on leaves it true.
        _worldSecondaryDrag = secondaryHeld && (world || _worldSecondaryDrag);
    }

    /// <summary>One frame of routing over the first <paramref name="touchCount"/> touches; with
    /// <paramref name="sampleUi"/> false every new pointer counts as a world pointer.</summary>
    public void ProcessTouchFrame(Touch[] touches, int touchCount, bool sampleUi)
    {
        // Positions of known fingers are stored before any event is handled, so a pinch that
        // begins in this frame starts from where both fingers are now.
        for (int i = 0; i < touchCount; i++)
        {
            ref readonly Touch t = ref touches[i];
            if (_pointers.TryGetValue(t.FingerId, out PointerState state))
            {
                state.Position = t.Position;
                _pointers[t.FingerId] = state;
            }
        }

        // Presses come before releases. If finger 0 lifts in the frame finger 1 lands, the tool
        // stroke is cancelled, a pinch begins and ends at once, and finger 1 drains.
        for (int i = 0; i < touchCount; i++)
        {
            ref readonly Touch t = ref touches[i];
            if (t.Phase == TouchPhase.Began)
            {
                PointerBegan(t.FingerId, t.Position, sampleUi && IsPointerOverUi(t.FingerId));
            }
        }

        bool ownedCancelled = false;
        for (int i = 0; i < touchCount; i++)
        {
            ref readonly Touch t = ref touches[i];
            if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary)
            {
                // During a pinch the moves of the two fingers are not sent singly; one update
                // after the loop carries both, so the camera does not see a half-moved pair.
                if (_owner != GestureOwner.MultiTouchCamera)
                {
                    PointerMoved(t.FingerId, t.Position);
                }
            }
            else if (t.Phase == TouchPhase.Canceled && (t.FingerId == _primaryFingerId || t.FingerId == _secondaryFingerId))
            {
                // Holds back the pinch update below, so the camera gets the cancel without one
                // more movement before it.
                ownedCancelled = true;
            }
        }

        if (_owner == GestureOwner.MultiTouchCamera && !ownedCancelled)
        {
            // Sent each frame the pinch lives, even when neither finger moved, and also in the
            // frame it began.
            SendMultiTouchUpdate();
        }

        for (int i = 0; i < touchCount; i++)
        {
            ref readonly Touch t = ref touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                PointerEnded(t.FingerId, t.Position, t.Phase == TouchPhase.Canceled);
            }
        }
    }

    /// <summary>Cancels the owned gesture at its sink and forgets every pointer: fingers still down never resume.</summary>
    public void CancelActiveGesture()
    {
        // The sink is told first, while the owner and id are still set; resetting earlier would
        // leave nobody to tell.
        CancelOwnedGesture();
        _pointers.Clear();
        _pointerOrder.Clear();
        ResetOwnership();
    }

    public void CancelWorldToolGestureIfMatches(ulong gesture)
    {
        // The owner is tested as well as the id, because a tool stroke that turns into a pinch
        // normally hands its id on: a late cancel from the tool must not stop the camera.
        if (gesture != 0 && gesture == _gestureId && _owner == GestureOwner.PendingWorldTool)
        {
            CancelActiveGesture();
        }
    }

    private bool IsPointerOverUi(int pointerId) => _pointerOverUi?.Invoke(pointerId) ?? false;

    private void PointerBegan(int fingerId, Vector2 position, bool isUi)
    {
        // A second press of a finger already known is ignored, so it cannot restart a gesture.
        if (_allowInput is null || !_allowInput() || _pointers.ContainsKey(fingerId))
        {
            return;
        }

        // Recorded before the owner is chosen: the world pointer count below must include this
        // finger, and a draining gesture must wait for it to lift too.
        _pointers.Add(fingerId, new PointerState { Position = position, IsUi = isUi });
        _pointerOrder.Add(fingerId);
        if (_owner == GestureOwner.Draining)
        {
            return;
        }

        if (isUi)
        {
            // A UI press during a world gesture is only recorded; the running gesture goes on
            // undisturbed.
            if (_owner == GestureOwner.None)
            {
                TakeUiOwnership();
            }

            return;
        }

        if (_owner == GestureOwner.None && _worldPointerSkip is { } skip && skip())
        {
            // The skipped press is drained rather than dropped, so the same finger cannot start a
            // stroke when it moves, and another finger added meanwhile does nothing either.
            _gestureId = AllocateGestureId();
            _owner = GestureOwner.Draining;
            _primaryFingerId = _secondaryFingerId = NoFinger;
            return;
        }

        // With one world finger down the second makes 2 and starts a pinch; a third gets here too
        // but finds the pinch already owned.
        if (WorldPointerCount() >= 2)
        {
            TakeMultiTouchCameraOwnership();
            return;
        }

        _gestureId = AllocateGestureId();
        _primaryFingerId = fingerId;
        _secondaryFingerId = NoFinger;
        // Asked only at the press: selecting or dropping a tool later does not move the gesture to
        // the other sink.
        if (_worldToolSelected!())
        {
            // The owner and id are set before the sink is called, so a tool that refuses the
            // gesture inside its begin handler can cancel it by id.
            _owner = GestureOwner.PendingWorldTool;
            _worldToolSink!.OnPointerGestureBegin(_gestureId, position, position, false);
        }
        else
        {
            _owner = GestureOwner.SingleTouchCamera;
            _cameraSink!.OnPointerGestureBegin(_gestureId, position, position, false);
        }
    }

    private void TakeUiOwnership()
    {
        _gestureId = AllocateGestureId();
        _owner = GestureOwner.Ui;
        _primaryFingerId = _secondaryFingerId = NoFinger;
    }

    private void TakeMultiTouchCameraOwnership()
    {
        if (_owner == GestureOwner.MultiTouchCamera)
        {
            return;
        }

        if (_owner is GestureOwner.PendingWorldTool or GestureOwner.SingleTouchCamera)
        {
            CancelOwnedGesture();
            // The id survives the change from one finger to two, unless the cancelled sink reset
            // the router from its handler; then a new one is drawn.
            if (_gestureId == 0)
            {
                _gestureId = AllocateGestureId();
            }
        }
        else
        {
            _gestureId = AllocateGestureId();
        }

        if (SelectFirstTwoPointers(out int primary, out int secondary))
        {
            _owner = GestureOwner.MultiTouchCamera;
            _primaryFingerId = primary;
            _secondaryFingerId = secondary;
            _cameraSink!.OnPointerGestureBegin(_gestureId, _pointers[primary].Position, _pointers[secondary].Position, true);
        }
        else
        {
            // Fewer than two world fingers are left when the sink cleared the table during the
            // cancel above; no pinch can start then.
            ResetOwnership();
        }
    }

    private void PointerMoved(int fingerId, Vector2 position)
    {
        // Fingers forgotten by a cancel keep reporting moves until they lift; they end here.
        if (!_pointers.TryGetValue(fingerId, out PointerState state))
        {
            return;
        }

        state.Position = position;
        _pointers[fingerId] = state;
        switch (_owner)
        {
            case GestureOwner.SingleTouchCamera when fingerId == _primaryFingerId:
                // A one-finger gesture passes its point twice, with the multi-touch flag false.
                _cameraSink!.OnPointerGestureUpdate(_gestureId, position, position, false);
                break;
            case GestureOwner.PendingWorldTool when fingerId == _primaryFingerId:
                _worldToolSink!.OnPointerGestureUpdate(_gestureId, position, position, false);
                break;
            case GestureOwner.MultiTouchCamera when fingerId == _primaryFingerId || fingerId == _secondaryFingerId:
                SendMultiTouchUpdate();
                break;
        }
    }

    private void SendMultiTouchUpdate()
    {
        if (GetOwnedPositions(out Vector2 primary, out Vector2 secondary))
        {
            _cameraSink!.OnPointerGestureUpdate(_gestureId, primary, secondary, true);
        }
    }

    private void PointerEnded(int fingerId, Vector2 position, bool canceled)
    {
        if (!_pointers.TryGetValue(fingerId, out PointerState state))
        {
            return;
        }

        state.Position = position;
        _pointers[fingerId] = state;
        // Taken before the sinks run, because a handler that cancels resets both finger ids and
        // the test would then fail.
        bool owned = fingerId == _primaryFingerId || fingerId == _secondaryFingerId;
        if (owned)
        {
            switch (_owner)
            {
                case GestureOwner.SingleTouchCamera:
                    if (canceled)
                    {
                        _cameraSink!.OnPointerGestureCancel(_gestureId);
                    }
                    else
                    {
                        _cameraSink!.OnPointerGestureEnd(_gestureId, position, position, false);
                    }

                    break;
                case GestureOwner.MultiTouchCamera:
                    if (canceled)
                    {
                        _cameraSink!.OnPointerGestureCancel(_gestureId);
                    }
                    else
                    {
                        // The pinch ends with both last positions, so this must run while the
                        // lifting finger is still in the table.
                        GetOwnedPositions(out Vector2 a, out Vector2 b);
                        _cameraSink!.OnPointerGestureEnd(_gestureId, a, b, true);
                    }

                    break;
                case GestureOwner.PendingWorldTool:
                    if (canceled)
                    {
                        _worldToolSink!.OnPointerGestureCancel(_gestureId);
                    }
                    else
                    {
                        _worldToolSink!.OnPointerGestureEnd(_gestureId, position, position, false);
                    }

                    break;
            }
        }

        _pointers.Remove(fingerId);
        _pointerOrder.Remove(fingerId);

        // A sink may have cancelled everything from inside its handler: read the owner afresh.
        switch (_owner)
        {
            case GestureOwner.None:
                return;
            case GestureOwner.Ui:
                // The UI keeps the gesture until no pointer at all is down, not just the one that
                // lifted.
                if (_pointers.Count == 0)
                {
                    ResetOwnership();
                }

                return;
            case GestureOwner.Draining:
                // UI pointers do not prolong draining; any still down take ownership in the reset.
                if (!HasWorldPointer())
                {
                    ResetOwnershipAfterWorldGesture();
                }

                return;
        }

        // A third finger lifting out of a pinch changes nothing for the two that own it.
        if (!owned)
        {
            return;
        }

        if (HasWorldPointer())
        {
            // The remaining finger of a pinch never turns into a pan or a tool stroke.
            _owner = GestureOwner.Draining;
            _primaryFingerId = _secondaryFingerId = NoFinger;
            return;
        }

        ResetOwnershipAfterWorldGesture();
    }

    /// <summary>
    /// Tells the serving sink only and leaves the state to the caller; UI and draining gestures
    /// have no sink to tell.
    /// </summary>
    private void CancelOwnedGesture()
    {
        switch (_owner)
        {
            case GestureOwner.PendingWorldTool:
                _worldToolSink!.OnPointerGestureCancel(_gestureId);
                break;
            case GestureOwner.MultiTouchCamera:
            case GestureOwner.SingleTouchCamera:
                _cameraSink!.OnPointerGestureCancel(_gestureId);
                break;
        }
    }

    private void ResetOwnership()
    {
        _owner = GestureOwner.None;
        _gestureId = 0;
        _primaryFingerId = _secondaryFingerId = NoFinger;
    }

    /// <summary>
    /// Used once the last world finger is up. If a UI pointer is still down the UI becomes the
    /// owner, which keeps the wheel from the world until that pointer lifts.
    /// </summary>
    private void ResetOwnershipAfterWorldGesture()
    {
        _primaryFingerId = _secondaryFingerId = NoFinger;
        if (HasUiPointer())
        {
            _owner = GestureOwner.Ui;
        }
        else
        {
            ResetOwnership();
        }
    }

    /// <summary>
    /// Throws instead of wrapping to 0, which means no gesture, or to an id already used. The last
    /// id given out is one below the type's maximum.
    /// </summary>
    private ulong AllocateGestureId()
    {
        if (_nextGestureId == 0 || _nextGestureId == ulong.MaxValue)
        {
            throw new InvalidOperationException("Pointer gesture ID space is exhausted; IDs may not wrap or alias");
        }

        return _nextGestureId++;
    }

    /// <summary>
    /// Picks the two longest-held world fingers and passes over UI ones. On false the primary may
    /// still be filled in, so callers must test the result.
    /// </summary>
    private bool SelectFirstTwoPointers(out int primary, out int secondary)
    {
        primary = secondary = NoFinger;
        foreach (int id in _pointerOrder)
        {
            if (!_pointers.TryGetValue(id, out PointerState state) || state.IsUi)
            {
                continue;
            }

            if (primary == NoFinger)
            {
                primary = id;
            }
            else
            {
                secondary = id;
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Fails, with both points left at zero, when either finger is missing from the table, for
    /// instance after a cancel.
    /// </summary>
    private bool GetOwnedPositions(out Vector2 primary, out Vector2 secondary)
    {
        primary = secondary = default;
        if (!_pointers.TryGetValue(_primaryFingerId, out PointerState a) || !_pointers.TryGetValue(_secondaryFingerId, out PointerState b))
        {
            return false;
        }

        primary = a.Position;
        secondary = b.Position;
        return true;
    }

    private int WorldPointerCount()
    {
        int n = 0;
        foreach (KeyValuePair<int, PointerState> pair in _pointers)
        {
            if (!pair.Value.IsUi)
            {
                n++;
            }
        }

        return n;
    }

    private bool HasWorldPointer() => WorldPointerCount() > 0;

    private bool HasUiPointer()
    {
        foreach (KeyValuePair<int, PointerState> pair in _pointers)
        {
            if (pair.Value.IsUi)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Maps screen points for one receiver and watches the map for a change of scale in the middle of a
    /// gesture: the camera then restarts from the current points (no jump); the world tool just goes on.</summary>
    private sealed class MappedGestureSink : IDivuvoPointerGestureSink
    {
        /// <summary>
        /// A single far point measures the map. Halving gives 0.5 on each axis; a shift shows as
        /// well, as one pixel of offset adds 1/4096.
        /// </summary>
        private static readonly Vector2 ScaleProbe = new(4096f, 4096f);

        private readonly DivuvoInputRouter _router;
        private readonly IDivuvoPointerGestureSink _inner;
        private readonly bool _reanchorOnMapChange;
        private Vector2 _gestureMapScale;
        /// <summary>
        /// The gesture this wrapper is watching, 0 when none; kept apart from the router's id,
        /// which changes on its own schedule.
        /// </summary>
        private ulong _gestureId;

        public MappedGestureSink(DivuvoInputRouter router, IDivuvoPointerGestureSink inner, bool reanchorOnMapChange)
        {
            _router = router;
            _inner = inner;
            _reanchorOnMapChange = reanchorOnMapChange;
        }

        public void OnPointerGestureBegin(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
        {
            _gestureId = gestureId;
            _gestureMapScale = MapScale();
            _inner.OnPointerGestureBegin(gestureId, Map(primaryPosition), Map(secondaryPosition), isMultiTouch);
        }

        public void OnPointerGestureUpdate(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
        {
            // Runs before delivery: after a restart the camera's first update carries the same
            // points as its new begin, so it sees no movement.
            CheckMapForGesture(gestureId, primaryPosition, secondaryPosition, isMultiTouch);
            _inner.OnPointerGestureUpdate(gestureId, Map(primaryPosition), Map(secondaryPosition), isMultiTouch);
        }

        public void OnPointerGestureEnd(ulong gestureId, Vector2 primaryPosition, Vector2 secondaryPosition, bool isMultiTouch)
        {
            // The end is checked too, so a map changed just before the release still restarts the
            // camera before its end arrives.
            CheckMapForGesture(gestureId, primaryPosition, secondaryPosition, isMultiTouch);
            if (gestureId == _gestureId)
            {
                _gestureId = 0;
            }

            _inner.OnPointerGestureEnd(gestureId, Map(primaryPosition), Map(secondaryPosition), isMultiTouch);
        }

        public void OnPointerGestureCancel(ulong gestureId)
        {
            if (gestureId == _gestureId)
            {
                _gestureId = 0;
            }

            _inner.OnPointerGestureCancel(gestureId);
        }

        private Vector2 Map(Vector2 p) => _router._worldPointMap is { } map ? map(p) : p;

        private Vector2 MapScale() => Map(ScaleProbe) / 4096f;

        private void CheckMapForGesture(ulong gestureId, Vector2 primary, Vector2 secondary, bool isMultiTouch)
        {
            if (gestureId == 0 || gestureId != _gestureId)
            {
                return;
            }

            Vector2 scale = MapScale();
            // The limit is a squared distance, so scales within 0.00001 count as equal, about 0.04
            // pixels at the probe; rounding in the map does not restart the camera.
            if (Vector2.DistanceSquared(scale, _gestureMapScale) <= 1e-10f)
            {
                return;
            }

            _router._worldPointMapChangedMidGestureCount++;
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "DIVUVO_MVP_INPUT_MAP_CHANGED_MID_GESTURE gesture={0} from={1:0.000}x{2:0.000} to={3:0.000}x{4:0.000} reanchor={5}",
                gestureId, _gestureMapScale.X, _gestureMapScale.Y, scale.X, scale.Y, _reanchorOnMapChange ? "True" : "False"));
            // The new scale becomes the reference, so one change is counted and logged once and
            // not on each later update.
            _gestureMapScale = scale;
            if (_reanchorOnMapChange)
            {
                // Goes straight to the inner sink, past this wrapper's own begin and cancel, so
                // the watched id stays set and the gesture goes on under the same id.
                _inner.OnPointerGestureCancel(gestureId);
                _inner.OnPointerGestureBegin(gestureId, Map(primary), Map(secondary), isMultiTouch);
            }
        }
    }
}
