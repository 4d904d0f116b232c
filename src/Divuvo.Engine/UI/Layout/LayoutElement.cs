/*
 * Holds per-object size overrides that LayoutUtility reads when a layout group measures this
 * object. Every size starts at -1, so a new element changes nothing until a value is set. Setters
 * go through Set, which marks the canvas's layout dirty only on a real change.
 */
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Layout;

/// <summary>Overrides the sizes layout groups see for this object (negative: leave to others).</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool _ignoreLayout;
    private float _minWidth = -1;
    private float _minHeight = -1;
    private float _preferredWidth = -1;
    private float _preferredHeight = -1;
    private float _flexibleWidth = -1;
    private float _flexibleHeight = -1;

    /// <summary>Layout groups skip this object entirely.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    /// <summary>
    /// Default 1 outranks a LayoutGroup's 0 on the same object: a width of 80 here beats the
    /// group's 120, while -1 lets the 120 through.
    /// </summary>
    public int LayoutPriority { get; set; } = 1;

    /// <summary>
    /// LayoutUtility skips disabled elements, so toggling this one can change the sizes read.
    /// </summary>
    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkDirty();
    }

    /// <summary>
    /// Does nothing without a RectTransform or a canvas above it.
    /// </summary>
    private void MarkDirty() => (Transform as RectTransform)?.Canvas?.MarkLayoutDirty();
}
