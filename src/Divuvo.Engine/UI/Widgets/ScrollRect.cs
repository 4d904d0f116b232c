using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Engine.UI.Widgets;

/// <summary>
/// Moves a content rectangle inside a viewport by dragging (on the view or any child that does
/// not take the drag itself) and by the wheel, with optional inertia. Only the content's
/// anchored position changes, so the rows never re-lay out while scrolling.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly Vector3[] _corners = new Vector3[4];
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStart;
    private Vector2 _velocity;
    private Vector2 _previousPosition;
    private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; this object's rectangle when unset.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public MovementType MovementType { get; set; } = MovementType.Clamped;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40;

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 Velocity => _velocity;

    /// <summary>0 = bottom, 1 = top of the content in view.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var content);
            var hidden = content.Height - view.Height;
            return hidden <= 0 ? (view.YMin > content.YMin ? 1 : 0) : Math.Clamp((view.YMin - content.YMin) / hidden, 0, 1);
        }
        set => SetNormalized(1, value);
    }

    /// <summary>0 = left, 1 = right end of the content in view.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            GetBounds(out var view, out var content);
            var hidden = content.Width - view.Width;
            return hidden <= 0 ? 0 : Math.Clamp((view.XMin - content.XMin) / hidden, 0, 1);
        }
        set => SetNormalized(0, value);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || Content is null || !IsActiveAndEnabled)
        {
            return;
        }
        // From the press, so the content stays under the finger over the drag threshold too.
        _pointerStartLocal = ViewRect.WorldToLocal(eventData.PressPosition);
        _contentStart = Content.AnchoredPosition;
        _previousPosition = _contentStart;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Content is null)
        {
            return;
        }
        var local = ViewRect.WorldToLocal(eventData.Position);
        SetContentPosition(_contentStart + (local - _pointerStartLocal));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }
        // The last move, made in the frame the drag ends, counts toward the throw: a quick flick may have no other.
        TakeDragVelocity();
        _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled)
        {
            return;
        }
        var delta = eventData.ScrollDelta;
        // Wheel up (positive) shows what is above: the content moves down.
        delta.Y = -delta.Y;
        if (Vertical && !Horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
            {
                delta.Y = delta.X;
            }
            delta.X = 0;
        }
        else if (Horizontal && !Vertical)
        {
            // Wheel down over a row shows what comes after it, to the right: the content moves left.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
            {
                delta.X = -delta.Y;
            }
            delta.Y = 0;
        }
        _velocity = Vector2.Zero;
        SetContentPosition(Content.AnchoredPosition + delta * ScrollSensitivity);
    }

    protected override void LateUpdate()
    {
        if (Content is null)
        {
            return;
        }
        var dt = UiContext.For(GameObject.Scene).UnscaledDeltaTime;
        if (_dragging)
        {
            TakeDragVelocity();
            return;
        }
        if (_velocity != Vector2.Zero && dt > 0)
        {
            _velocity *= MathF.Pow(DecelerationRate, dt);
            if (_velocity.LengthSquared() < 1)
            {
                _velocity = Vector2.Zero;
            }
            SetContentPosition(Content.AnchoredPosition + _velocity * dt);
        }
    }

    private void TakeDragVelocity()
    {
        var dt = UiContext.For(GameObject.Scene).UnscaledDeltaTime;
        if (!Inertia || dt <= 0 || Content is null)
        {
            return;
        }
        var current = Content.AnchoredPosition;
        var frameVelocity = (current - _previousPosition) / dt;
        // A drag's first measured frame is its whole speed so far; later frames blend in.
        _velocity = _velocity == Vector2.Zero ? frameVelocity : Vector2.Lerp(_velocity, frameVelocity, Math.Min(1, dt * 10));
        _previousPosition = current;
    }

    private RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
        {
            return;
        }
        GetBounds(out var view, out var content);
        var hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        var viewMin = axis == 0 ? view.XMin : view.YMin;
        var contentMin = axis == 0 ? content.XMin : content.YMin;
        var target = viewMin - Math.Clamp(value, 0, 1) * hidden;
        var offset = target - contentMin;
        var position = Content.AnchoredPosition;
        if (axis == 0)
        {
            position.X += offset;
        }
        else
        {
            position.Y += offset;
        }
        // The axis flags are the player's dragging; a script that sets the position moves the content either way
        // (a list whose own scrolling another component has taken over).
        SetContentPosition(position, clamp: false, honourAxes: false);
    }

    private void SetContentPosition(Vector2 position, bool clamp = true, bool honourAxes = true)
    {
        var content = Content!;
        var current = content.AnchoredPosition;
        if (honourAxes && !Horizontal)
        {
            position.X = current.X;
        }
        if (honourAxes && !Vertical)
        {
            position.Y = current.Y;
        }
        if (clamp && MovementType == MovementType.Clamped)
        {
            content.AnchoredPosition = position;
            GetBounds(out var view, out var bounds);
            var offset = Vector2.Zero;
            ClampAxis(ref offset.X, view.XMin, view.XMax, bounds.XMin, bounds.XMax, pinToMax: false);
            ClampAxis(ref offset.Y, view.YMin, view.YMax, bounds.YMin, bounds.YMax, pinToMax: true);
            position += offset;
            if (offset.X != 0)
            {
                _velocity.X = 0;
            }
            if (offset.Y != 0)
            {
                _velocity.Y = 0;
            }
        }
        if (position == current)
        {
            content.AnchoredPosition = current;
            return;
        }
        content.AnchoredPosition = position;
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    /// <summary>The offset that keeps content [c0, c1] covering view [v0, v1]; shorter content is pinned to the top (y) or the left (x).</summary>
    private static void ClampAxis(ref float offset, float v0, float v1, float c0, float c1, bool pinToMax)
    {
        if (c1 - c0 <= v1 - v0)
        {
            offset = pinToMax ? v1 - c1 : v0 - c0;
            return;
        }
        if (c0 > v0)
        {
            offset = v0 - c0;
        }
        else if (c1 < v1)
        {
            offset = v1 - c1;
        }
    }

    /// <summary>View and content rectangles in the view's local space.</summary>
    private void GetBounds(out UiRect view, out UiRect content)
    {
        var viewRt = ViewRect;
        viewRt.EnsureResolvedUpwards();
        view = viewRt.Rect;
        if (Content is null)
        {
            content = view;
            return;
        }
        Content.EnsureResolvedUpwards();
        Content.GetWorldCorners(_corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            var p = viewRt.WorldToLocal(new Vector2(_corners[i].X, _corners[i].Y));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        content = UiRect.FromMinMax(min, max);
    }
}
