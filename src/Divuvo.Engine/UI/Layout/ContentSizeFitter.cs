using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Layout;

/// <summary>Sizes its own rectangle to its layout size (a list's content that grows with its rows). A fitted axis can
/// depend on the other one (wrapped text is as tall as its width makes it), so a change of the rectangle's size asks
/// for another layout pass; one that changes nothing leaves the canvas quiet.</summary>
public sealed class ContentSizeFitter : Behaviour, IRectDimensionsListener
{
    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit
    {
        get => _horizontal;
        set
        {
            if (_horizontal != value)
            {
                _horizontal = value;
                MarkDirty();
            }
        }
    }

    public FitMode VerticalFit
    {
        get => _vertical;
        set
        {
            if (_vertical != value)
            {
                _vertical = value;
                MarkDirty();
            }
        }
    }

    internal void Apply()
    {
        var rt = (RectTransform)Transform;
        ApplyAxis(rt, 0, _horizontal);
        ApplyAxis(rt, 1, _vertical);
    }

    private static void ApplyAxis(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    protected override void OnEnable() => MarkDirty();

    public void OnRectDimensionsChanged()
    {
        if (_horizontal != FitMode.Unconstrained || _vertical != FitMode.Unconstrained)
        {
            MarkDirty();
        }
    }

    private void MarkDirty() => (Transform as RectTransform)?.Canvas?.MarkLayoutDirty();
}
