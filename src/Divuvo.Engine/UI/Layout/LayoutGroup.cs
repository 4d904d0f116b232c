using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Layout;

/// <summary>
/// Places the active children of its object (those not ignoring layout). Runs in the canvas
/// update only after something marked it dirty; its writes to the children are change-only.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, IRectDimensionsListener
{
    private RectPadding _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    /// <summary>Children laid out in the current pass (reused).</summary>
    protected readonly List<RectTransform> Children = new();

    public RectPadding Padding
    {
        get => _padding;
        set => Set(ref _padding, value);
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => Set(ref _childAlignment, value);
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    public virtual float MinWidth => Total(0, Measure.Min);

    public virtual float MinHeight => Total(1, Measure.Min);

    public virtual float PreferredWidth => Total(0, Measure.Preferred);

    public virtual float PreferredHeight => Total(1, Measure.Preferred);

    public virtual float FlexibleWidth => Total(0, Measure.Flexible);

    public virtual float FlexibleHeight => Total(1, Measure.Flexible);

    public int LayoutPriority => 0;

    /// <summary>Asks for a layout pass on this group's canvas.</summary>
    public void SetLayoutDirty() => RectTransform.Canvas?.MarkLayoutDirty();

    public void OnRectDimensionsChanged() => SetLayoutDirty();

    /// <summary>Places the children inside this rectangle.</summary>
    internal void Apply()
    {
        CollectChildren();
        SetChildren();
    }

    /// <summary>Sum or maximum of the children's measure along <paramref name="axis"/>, padding included.</summary>
    protected abstract float Total(int axis, Measure measure);

    protected abstract void SetChildren();

    protected void CollectChildren()
    {
        Children.Clear();
        var rt = RectTransform;
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is RectTransform child && child.GameObject.ActiveInHierarchy && !LayoutUtility.IsIgnored(child))
            {
                Children.Add(child);
            }
        }
    }

    /// <summary>Where content of <paramref name="requiredSpace"/> starts along an axis for the child alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpace)
    {
        var rect = RectTransform.Rect;
        var available = axis == 0 ? rect.Width - _padding.Horizontal : rect.Height - _padding.Vertical;
        var surplus = available - requiredSpace;
        var fraction = AlignmentFraction(axis);
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * fraction;
    }

    /// <summary>0, 0.5 or 1: how far along the axis (x from the left, y from the top) the alignment sits.</summary>
    protected float AlignmentFraction(int axis)
    {
        var index = (int)_childAlignment;
        return axis == 0 ? index % 3 * 0.5f : index / 3 * 0.5f;
    }

    /// <summary>
    /// Places a child along one axis: <paramref name="pos"/> from the left (x) or from the top (y)
    /// of this rectangle, <paramref name="size"/> long. The child's anchors go to the top-left.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        var sizeDelta = child.SizeDelta;
        var anchored = child.AnchoredPosition;
        if (axis == 0)
        {
            sizeDelta.X = size;
            anchored.X = pos + size * child.Pivot.X;
        }
        else
        {
            sizeDelta.Y = size;
            anchored.Y = -pos - size * (1 - child.Pivot.Y);
        }
        child.SetSizeAndPosition(sizeDelta, anchored);
    }

    protected override void OnEnable() => SetLayoutDirty();

    protected override void OnDisable() => SetLayoutDirty();

    protected void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetLayoutDirty();
    }

    protected enum Measure
    {
        Min,
        Preferred,
        Flexible,
    }
}
