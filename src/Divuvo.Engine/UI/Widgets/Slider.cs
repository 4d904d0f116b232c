/*
 * Maps a pointer position on a track to a number in a range, and that number back to anchors of
 * the fill and handle. Press and drag go through UpdateDrag to NormalizedValue and Value, ending
 * in Set, which limits, stores, redraws and then notifies. Changing the range or the whole-number
 * rule re-limits the current value without notifying listeners. Visuals are placed from the
 * fraction of the range, not from the raw value.
 */
using System.Numerics;
using Divuvo.Engine.UI.Events;

namespace Divuvo.Engine.UI.Widgets;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked)
/// set by pressing or dragging along its track. The fill and handle rectangles follow the
/// value through their anchors.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _min;
    private float _max = 1;
    private float _value;
    private bool _wholeNumbers;
    private SliderDirection _direction;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, false);
            // Needed even after Set, which returns early when the value is unchanged: moving the
            // minimum from 0 to -10 keeps a value of 5 but changes its fraction.
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, false);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, false);
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public RectTransform? FillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction 0..1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A range with its ends swapped still
        // works: from 10 to 0, the value 7.5 gives -2.5 / -10 = 0.25.
        get => _max == _min ? 0 : Math.Clamp((_value - _min) / (_max - _min), 0, 1);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0, 1);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base call records the press for the tint; the value moves only if the control may be
        // used.
        base.OnPointerDown(eventData);
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            UpdateDrag(eventData.Position);
        }
    }

    /// <summary>
    /// Without a threshold, the handle can follow the first small movement of the pointer.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsActiveAndEnabled && IsInteractable())
        {
            UpdateDrag(eventData.Position);
        }
    }

    private bool IsVertical => _direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool IsReversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateDrag(Vector2 screenPoint)
    {
        // The handle's parent is preferred as the track, then the fill's, then the slider's own
        // rectangle. The parent is used because the handle and fill are anchored within it and
        // move with the value.
        var track = (_handleRect?.Parent ?? _fillRect?.Parent ?? Transform) as RectTransform;
        if (track is null)
        {
            return;
        }
        var local = track.WorldToLocal(screenPoint);
        var rect = track.Rect;
        // Measures from the rectangle's low edge: with XMin -100 and width 200, a local X of 50
        // gives 150 / 200 = 0.75, or 0.25 when reversed. A track without size gives 0.
        var t = IsVertical
            ? (rect.Height > 0 ? (local.Y - rect.YMin) / rect.Height : 0)
            : (rect.Width > 0 ? (local.X - rect.XMin) / rect.Width : 0);
        t = Math.Clamp(t, 0, 1);
        NormalizedValue = IsReversed ? 1 - t : t;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one, so the ends are sorted
        // first. NaN would pass through the clamp, so it becomes the lower end.
        var lo = Math.Min(_min, _max);
        var hi = Math.Max(_min, _max);
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (_wholeNumbers)
        {
            // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }
        if (v == _value)
        {
            return;
        }
        // Stored and drawn before listeners run, so they read the new value, and a listener that
        // sets the same value again stops at the equality check.
        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = IsVertical ? 1 : 0;
        if (_fillRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // The fill stretches from the starting end: at 0.25 it spans 0 to 0.25 along the axis,
            // or 0.75 to 1 when reversed. The other axis keeps the full 0 to 1.
            if (IsReversed)
            {
                SetAxis(ref min, axis, 1 - n);
            }
            else
            {
                SetAxis(ref max, axis, n);
            }
            _fillRect.AnchorMin = min;
            _fillRect.AnchorMax = max;
        }
        if (_handleRect is not null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var p = IsReversed ? 1 - n : n;
            // Both anchors get the same point on the axis, so the handle moves along the track
            // without stretching.
            SetAxis(ref min, axis, p);
            SetAxis(ref max, axis, p);
            _handleRect.AnchorMin = min;
            _handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
