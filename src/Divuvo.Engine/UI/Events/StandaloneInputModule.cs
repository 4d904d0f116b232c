using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Input;

namespace Divuvo.Engine.UI.Events;

/// <summary>
/// The input module for the mouse (pointer −1) and touches: hover enter and exit, press,
/// release, click, drag past the threshold, wheel scroll, and submit and cancel keys to the
/// selected object. A release ends the press on the object that took it, wherever the pointer is.
/// </summary>
public sealed class StandaloneInputModule : BaseInputModule
{
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<UiRaycastHit> _hits = new();
    private readonly List<GameObject> _newHover = new();
    private readonly List<int> _stale = new();
    private IUiInputSource? _source;

    /// <summary>Where input comes from; the window's mouse and keyboard unless set.</summary>
    public IUiInputSource Source
    {
        get => _source ??= GameObject.Scene.App is { } app ? new EngineUiInput(app.Input) : new RaylibUiInput();
        set => _source = value;
    }

    public override IUiInputSource Input => Source;

    /// <summary>Send a cancel event to the selected object on Escape (off when Escape means "back" only).</summary>
    public bool SendCancelOnEscape { get; set; } = true;

    /// <summary>Seconds within which a second click counts as a double click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>How the last press was judged against the picture on screen (see <see cref="UiPressJudge"/>).</summary>
    public UiPressVerdict LastPressVerdict { get; private set; }

    /// <summary>Presses swallowed because what lay under them was not what the player saw.</summary>
    public int RefusedPresses { get; private set; }

    public override PointerEventData? GetPointerData(int pointerId) => _pointers.GetValueOrDefault(pointerId);

    public override bool IsPointerOverGameObject(int pointerId) =>
        _pointers.TryGetValue(pointerId, out var data) && data.PointerCurrentRaycast is not null;

    public override bool IsAnyPointerOverGameObject()
    {
        foreach (var data in _pointers.Values)
        {
            if (data.PointerCurrentRaycast is not null)
            {
                return true;
            }
        }
        return false;
    }

    public override void Process()
    {
        var eventSystem = EventSystem;
        if (eventSystem is null)
        {
            return;
        }
        var source = Source;
        source.Poll();
        var context = UiContext.For(GameObject.Scene);

        foreach (var id in _pointers.Keys)
        {
            _stale.Add(id);
        }
        var held = false;
        for (var i = 0; i < source.PointerCount; i++)
        {
            var state = source.GetPointer(i);
            _stale.Remove(state.Id);
            ProcessPointer(eventSystem, context, state, source.ScrollDelta);
            held |= state.Held;
            if (state.ReleasedThisFrame)
            {
                context.LastReleaseTime = context.UnscaledTime;
            }
        }
        context.AnyPointerHeld = held;
        // A pointer that vanished (a touch that ended without a release frame) leaves cleanly.
        for (var i = 0; i < _stale.Count; i++)
        {
            var data = _pointers[_stale[i]];
            CancelPress(data);
            UpdateHover(data, null);
            data.PointerCurrentRaycast = null;
        }
        _stale.Clear();

        ProcessKeys(eventSystem, source);
    }

    /// <summary>A window that loses the focus never sees the release: end the presses now.</summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus)
        {
            CancelAllPointers();
        }
    }

    /// <summary>Ends every press and drag without clicks (focus loss, a screen that closes).</summary>
    public void CancelAllPointers()
    {
        foreach (var data in _pointers.Values)
        {
            CancelPress(data);
        }
    }

    private void ProcessKeys(EventSystem eventSystem, IUiInputSource source)
    {
        var selected = eventSystem.CurrentSelectedGameObject;
        if (selected is null)
        {
            return;
        }
        var data = eventSystem.BaseData;
        data.Reset();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelected);
        if (source.WasKeyPressed(UiKey.Enter) && !data.Used)
        {
            data.Reset();
            ExecuteEvents.Execute(eventSystem.CurrentSelectedGameObject, data, ExecuteEvents.Submit);
        }
        if (SendCancelOnEscape && source.WasKeyPressed(UiKey.Escape) && !data.Used)
        {
            data.Reset();
            ExecuteEvents.Execute(eventSystem.CurrentSelectedGameObject, data, ExecuteEvents.Cancel);
        }
    }

    private void ProcessPointer(EventSystem eventSystem, UiContext context, UiPointerState state, Vector2 scroll)
    {
        if (!_pointers.TryGetValue(state.Id, out var data))
        {
            data = new PointerEventData(eventSystem) { PointerId = state.Id, Position = state.Position };
            _pointers[state.Id] = data;
        }
        data.Reset();
        data.Button = PointerButton.Left;
        data.Delta = state.Position - data.Position;
        data.Position = state.Position;
        data.ScrollDelta = state.IsMouse ? scroll : Vector2.Zero;

        UiRaycaster.RaycastAll(context, state.Position, _hits, firstOnly: true);
        data.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : null;
        var hitObject = data.PointerCurrentRaycast?.Graphic.GameObject;

        if (state.PressedThisFrame)
        {
            LastPressVerdict = UiPressJudge.Judge(context, data.PointerCurrentRaycast?.Graphic, state.Position);
            if (LastPressVerdict == UiPressVerdict.Taken)
            {
                Press(eventSystem, context, data, hitObject);
            }
            else
            {
                Refuse(data, hitObject);
            }
        }
        // The frame the button comes up in still carries the pointer's last move: a flick faster than the frames can
        // have all its motion there, and it belongs to the drag before the drag ends.
        if (state.Held || state.PressedThisFrame || state.ReleasedThisFrame)
        {
            ProcessDrag(eventSystem, data);
        }
        // Touches have no hover: the pointer is over things only while it is down.
        var hoverTarget = state.IsMouse || state.Held || state.PressedThisFrame ? hitObject : null;
        if (state.ReleasedThisFrame)
        {
            Release(data, hitObject);
            if (!state.IsMouse)
            {
                hoverTarget = null;
            }
        }
        UpdateHover(data, hoverTarget);
        if (!state.IsMouse && !state.Held)
        {
            data.PointerCurrentRaycast = state.ReleasedThisFrame ? data.PointerCurrentRaycast : null;
        }

        if (data.ScrollDelta.LengthSquared() > 0 && hitObject is not null)
        {
            ExecuteEvents.ExecuteHierarchy(hitObject, data, ExecuteEvents.Scroll);
        }
    }

    private void Press(EventSystem eventSystem, UiContext context, PointerEventData data, GameObject? hitObject)
    {
        data.IsPressed = true;
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;
        data.RawPointerPress = hitObject;
        UpdateHover(data, hitObject);

        // The press can select: the nearest selectable up from the hit, or nothing.
        var selectTarget = ExecuteEvents.GetEventHandler<ISelectHandler>(hitObject);
        if (!ReferenceEquals(selectTarget, eventSystem.CurrentSelectedGameObject))
        {
            eventSystem.SetSelectedGameObject(selectTarget);
        }

        var pressed = ExecuteEvents.ExecuteHierarchy(hitObject, data, ExecuteEvents.PointerDown)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObject);

        var now = context.UnscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, data.PointerPress) && now - data.ClickTime < MultiClickTime)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }
        data.ClickTime = now;
        data.PointerPress = pressed;

        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hitObject);
        if (data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDrag);
        }
    }

    /// <summary>A press on what the player did not see there: it is swallowed whole (no press, click or drag), and the
    /// pointer still counts as over the UI so the world behind does not take it either.</summary>
    private void Refuse(PointerEventData data, GameObject? hitObject)
    {
        CancelPress(data);
        RefusedPresses++;
        Logging.Log.Info("DIVUVO_UI_PRESS_REFUSED reason=" + LastPressVerdict.ToString().ToLowerInvariant() + " target=" + (hitObject?.Name ?? "none"));
    }

    private static void ProcessDrag(EventSystem eventSystem, PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPressed)
        {
            return;
        }
        if (!data.Dragging)
        {
            var moved = (data.PressPosition - data.Position).LengthSquared();
            var threshold = eventSystem.PixelDragThreshold;
            if (data.UseDragThreshold && moved < threshold * threshold)
            {
                return;
            }
            data.Dragging = true;
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDrag);
            // A drag taken by something else (a scroll list under a button) releases the button without a click.
            if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.IsPointerMoving)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.Drag);
        }
    }

    private static void Release(PointerEventData data, GameObject? hitObject)
    {
        if (!data.IsPressed)
        {
            return;
        }
        data.IsPressed = false;
        var press = data.PointerPress;
        ExecuteEvents.Execute(press, data, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hitObject);
        if (press is not null && ReferenceEquals(press, clickHandler) && data.EligibleForClick)
        {
            ExecuteEvents.Execute(press, data, ExecuteEvents.PointerClick);
        }
        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        }
        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    private static void CancelPress(PointerEventData data)
    {
        if (!data.IsPressed)
        {
            return;
        }
        data.IsPressed = false;
        data.EligibleForClick = false;
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUp);
        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDrag);
        }
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
    }

    /// <summary>Exit for the objects the pointer left, enter for the ones it came over (an object and its ancestors count as under the pointer).</summary>
    private void UpdateHover(PointerEventData data, GameObject? target)
    {
        if (ReferenceEquals(data.PointerEnter, target) && (target is null || data.Hovered.Count > 0))
        {
            return;
        }
        _newHover.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            _newHover.Add(t.GameObject);
        }
        for (var i = 0; i < data.Hovered.Count; i++)
        {
            var old = data.Hovered[i];
            if (!_newHover.Contains(old))
            {
                ExecuteEvents.Execute(old, data, ExecuteEvents.PointerExit);
            }
        }
        data.PointerEnter = target;
        for (var i = _newHover.Count - 1; i >= 0; i--)
        {
            var go = _newHover[i];
            if (!data.Hovered.Contains(go))
            {
                ExecuteEvents.Execute(go, data, ExecuteEvents.PointerEnter);
            }
        }
        data.Hovered.Clear();
        data.Hovered.AddRange(_newHover);
    }
}
