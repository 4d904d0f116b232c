/*
 * Measures and places children along a main axis, chosen by IsVertical, and a cross axis. Total
 * sums child sizes on the main axis and takes the largest on the cross axis. SetChildren then
 * hands out the actual rectangle: on the main axis it compares the size with those totals, on the
 * cross axis each child is sized alone. Both go through GetChildSizes, so measuring and placing
 * follow the same control and expand settings.
 */
namespace Divuvo.Engine.UI.Layout;

/// <summary>Lays the children out in one row or one column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth = true;
    private bool _controlHeight = true;
    private bool _expandWidth = true;
    private bool _expandHeight = true;

    public float Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    /// <summary>Set the children's widths from their layout sizes (else keep their own).</summary>
    public bool ChildControlWidth
    {
        get => _controlWidth;
        set => Set(ref _controlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _controlHeight;
        set => Set(ref _controlHeight, value);
    }

    /// <summary>Children share spare width as if each were at least 1 flexible.</summary>
    public bool ChildForceExpandWidth
    {
        get => _expandWidth;
        set => Set(ref _expandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _expandHeight;
        set => Set(ref _expandHeight, value);
    }

    protected abstract bool IsVertical { get; }

    protected override float Total(int axis, Measure measure)
    {
        CollectChildren();
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        // True for axis 1 in a column and axis 0 in a row.
        var alongMain = (axis == 1) == IsVertical;
        var total = 0f;
        for (var i = 0; i < Children.Count; i++)
        {
            GetChildSizes(Children[i], axis, out var min, out var preferred, out var flexible);
            var value = measure switch
            {
                Measure.Min => min,
                Measure.Preferred => Math.Max(preferred, min),
                _ => flexible,
            };
            if (alongMain)
            {
                total += value;
            }
            else
            {
                total = Math.Max(total, value);
            }
        }
        // Flexible totals are weights, not lengths, so padding and spacing don't belong in them.
        if (measure == Measure.Flexible)
        {
            return total;
        }
        if (alongMain && Children.Count > 1)
        {
            total += _spacing * (Children.Count - 1);
        }
        return total + padding;
    }

    protected override void SetChildren()
    {
        // Widths go first because a child's height can depend on its width, as with wrapped text.
        SetAlongAxis(0);
        SetAlongAxis(1);
    }

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var expand = axis == 0 ? _expandWidth : _expandHeight;
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // An uncontrolled child counts with its own size as both minimum and preferred, so it
            // never shrinks.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0;
        }
        if (expand)
        {
            flexible = Math.Max(flexible, 1);
        }
    }

    private void SetAlongAxis(int axis)
    {
        var rect = RectTransform.Rect;
        var size = axis == 0 ? rect.Width : rect.Height;
        var control = axis == 0 ? _controlWidth : _controlHeight;
        var alongMain = (axis == 1) == IsVertical;
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var start = axis == 0 ? Padding.Left : Padding.Top;

        if (!alongMain)
        {
            var inner = size - padding;
            for (var i = 0; i < Children.Count; i++)
            {
                var child = Children[i];
                GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
                // With inner size 100, minimum 20 and preferred 60, a child gets 60, or 100 if
                // flexible. With inner size 10 it still gets 20 and overflows. The upper bound is
                // never below min, because Math.Clamp throws when its bounds cross.
                var childSize = control
                    ? Math.Clamp(inner, min, flexible > 0 ? Math.Max(min, inner) : Math.Max(min, preferred))
                    : (axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);
                SetChildAlongAxis(child, axis, GetStartOffset(axis, childSize), childSize);
            }
            return;
        }

        var totalMin = Total(axis, Measure.Min);
        var totalPreferred = Total(axis, Measure.Preferred);
        var totalFlexible = Total(axis, Measure.Flexible);
        var pos = (float)start;
        var flexibleMultiplier = 0f;
        // Both sides include padding, so this is the room left once each child has its preferred
        // size.
        var surplus = size - totalPreferred;
        if (surplus > 0)
        {
            if (totalFlexible == 0)
            {
                // Nobody takes the spare room, so the whole run is aligned in it; the offset is
                // asked for the content without padding.
                pos = GetStartOffset(axis, totalPreferred - padding);
            }
            else
            {
                // Length per unit of flexible weight: a surplus of 100 over weights 1 and 3 gives
                // 25 per unit, so the children grow by 25 and 75.
                flexibleMultiplier = surplus / totalFlexible;
            }
        }
        // How far children get from minimum to preferred: size 150 between totals 100 and 200
        // gives 0.5, so a child with 40 and 80 becomes 60. Below the total minimum it stays 0 and
        // the children overflow. Equal totals would divide by zero, and there minimum and
        // preferred are the same anyway.
        var minMaxLerp = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0, 1) : 0;
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            GetChildSizes(child, axis, out var min, out var preferred, out var flexible);
            var childSize = min + (Math.Max(preferred, min) - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (!control)
            {
                childSize = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            }
            // The position advances by the size actually given, so an uncontrolled child pushes
            // its followers by its own size.
            SetChildAlongAxis(child, axis, pos, childSize);
            pos += childSize + _spacing;
        }
    }
}
