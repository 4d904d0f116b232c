using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Events;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>Takes a scroll view's scrolling over: a vertical drag that leaves sideways swipes to others, a fling that
/// dies away, and the wheel. It moves the list through the view's normalised position, in unscaled time with frame
/// steps capped at 0.05 s, so it scrolls the same while the game is paused and does not jump after a hitch.</summary>
public sealed class DivuvoListScroller : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>Canvas units per second given per wheel notch.</summary>
    public const float WheelSpeed = 900f;

    /// <summary>Fling decay rate, per second.</summary>
    public const float Damping = 3.2f;

    /// <summary>A drag whose sideways travel is more than this many times its vertical travel is not a list drag.</summary>
    public const float SidewaysRatio = 1.5f;

    /// <summary>Fling speed limit, canvas units per second.</summary>
    public const float MaxSpeed = 7000f;

    /// <summary>A finger held still this long (seconds) before lifting does not fling.</summary>
    public const float StillBeforeLift = 0.07f;

    private ScrollRect? _scroll;
    private RectTransform? _content;
    private bool _dragging;
    private float _velocity;
    private double _lastMove;

    /// <summary>Canvas units per second; positive moves the content up.</summary>
    public float Velocity => _velocity;

    public bool Dragging => _dragging;

    /// <summary>The scroll view's viewport, or its own rectangle when it has none.</summary>
    public RectTransform? Viewport => _scroll is null ? null : _scroll.Viewport ?? _scroll.GameObject.GetComponent<RectTransform>();

    /// <summary>The scroller on <paramref name="scroll"/>'s object (added when missing), bound to it; the view's own
    /// dragging, inertia and wheel are switched off and its movement clamped. None for a missing view.</summary>
    public static DivuvoListScroller? On(ScrollRect? scroll)
    {
        if (scroll is null || scroll.IsDestroyed)
        {
            return null;
        }

        DivuvoListScroller scroller = scroll.GameObject.GetComponent<DivuvoListScroller>()
            ?? scroll.GameObject.AddComponent<DivuvoListScroller>();
        scroller._scroll = scroll;
        scroll.Horizontal = false;
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.ScrollSensitivity = 0f;
        scroll.MovementType = MovementType.Clamped;
        return scroller;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _velocity = 0f;
        if (_scroll is null)
        {
            return;
        }

        Vector2 direction = eventData.Position - eventData.PressPosition;
        if (direction.LengthSquared() < 1f)
        {
            direction = eventData.Delta;
        }

        if (eventData.Button != PointerButton.Left || MathF.Abs(direction.X) > SidewaysRatio * MathF.Abs(direction.Y))
        {
            return;
        }

        _dragging = true;
        _lastMove = App.Time.RealtimeSinceStartup;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || Viewport is not { } viewport)
        {
            return;
        }

        Vector2 previous = viewport.WorldToLocal(eventData.Position - eventData.Delta);
        Vector2 current = viewport.WorldToLocal(eventData.Position);
        float step = float.IsFinite(previous.Y) && float.IsFinite(current.Y) ? current.Y - previous.Y : 0f;
        Move(step);
        float rate = step / MathF.Max(App.Time.UnscaledDeltaTime, 0.001f);
        _velocity = Math.Clamp(_velocity + ((rate - _velocity) * 0.5f), -MaxSpeed, MaxSpeed);
        _lastMove = App.Time.RealtimeSinceStartup;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_dragging)
        {
            return;
        }

        _dragging = false;
        if (App.Time.RealtimeSinceStartup - _lastMove > StillBeforeLift)
        {
            _velocity = 0f;
        }
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (_scroll is null)
        {
            return;
        }

        _velocity = Math.Clamp(_velocity + (eventData.ScrollDelta.Y * -WheelSpeed), -MaxSpeed, MaxSpeed);
    }

    /// <summary>Moves the list up by <paramref name="by"/> canvas units, stopping at either end; false when it has no
    /// room to move or reached an end.</summary>
    public bool Move(float by)
    {
        if (_scroll?.Content is not { } content || Viewport is not { } viewport)
        {
            return false;
        }

        float range = (content.Rect.Height * MathF.Abs(content.LocalScale.Y)) - viewport.Rect.Height;
        if (!(range > 0.5f))
        {
            return false;
        }

        float offset = (range * (1f - _scroll.VerticalNormalizedPosition)) + by;
        float clamped = Math.Clamp(offset, 0f, range);
        float position = 1f - (clamped / range);
        if (MathF.Abs(position - _scroll.VerticalNormalizedPosition) > 1e-7f)
        {
            _scroll.VerticalNormalizedPosition = position;
        }

        return clamped == offset;
    }

    /// <summary>One frame of the fling (the frame loop calls it after the update).</summary>
    public void Advance(float unscaledSeconds)
    {
        if (_scroll is null)
        {
            return;
        }

        if (!ReferenceEquals(_scroll.Content, _content))
        {
            _content = _scroll.Content;
            _velocity = 0f;
        }

        if (_dragging)
        {
            return;
        }

        if (MathF.Abs(_velocity) >= 1f)
        {
            float dt = Math.Min(Math.Max(unscaledSeconds, 0f), 0.05f);
            if (!Move(_velocity * dt))
            {
                _velocity = 0f;
            }

            _velocity *= MathF.Exp(-Damping * dt);
        }

        if (MathF.Abs(_velocity) < 1f)
        {
            _velocity = 0f;
        }
    }

    protected override void LateUpdate() => Advance(App.Time.UnscaledDeltaTime);

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = 0f;
    }
}
