/*
 * Derives one side of its rectangle from the other, or fits or covers the parent, so that width /
 * height equals the ratio. Property changes, enabling and rectangle changes only mark the canvas
 * layout dirty; the sizing itself happens in Apply, which reads the current rectangle and writes
 * the new one. With AspectMode.None, Apply leaves the rectangle alone.
 */
using System.Numerics;
using Divuvo.Engine.Scene;

namespace Divuvo.Engine.UI.Layout;

/// <summary>Keeps its rectangle at width / height = <see cref="AspectRatio"/>.</summary>
public sealed class AspectRatioFitter : Behaviour, IRectDimensionsListener
{
    private AspectMode _mode;
    private float _aspectRatio = 1;

    public AspectMode AspectMode
    {
        get => _mode;
        set
        {
            if (_mode != value)
            {
                _mode = value;
                MarkDirty();
            }
        }
    }

    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            // Kept above zero because Apply divides by it.
            value = Math.Clamp(value, 0.001f, 1000f);
            if (_aspectRatio != value)
            {
                _aspectRatio = value;
                MarkDirty();
            }
        }
    }

    public void OnRectDimensionsChanged() => MarkDirty();

    internal void Apply()
    {
        var rt = (RectTransform)Transform;
        var rect = rt.Rect;
        switch (_mode)
        {
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(0, rect.Height * _aspectRatio);
                break;
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(1, rect.Width / _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                var parent = rt.ParentRect.Size;
                // A parent with no area gives nothing to fit against, so the rectangle keeps its
                // last size.
                if (parent.X <= 0 || parent.Y <= 0)
                {
                    return;
                }
                var size = new Vector2(parent.X, parent.X / _aspectRatio);
                var tooTall = size.Y > parent.Y;
                // For a 200x100 parent at ratio 1, full width gives 200x200, which is too tall:
                // FitInParent switches to full height (100x100), EnvelopeParent keeps 200x200.
                if (tooTall == (_mode == AspectMode.FitInParent))
                {
                    size = new Vector2(parent.Y * _aspectRatio, parent.Y);
                }
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                // With anchors stretched over the parent, size is expressed as the difference from
                // the parent's.
                rt.SetSizeAndPosition(size - parent, Vector2.Zero);
                break;
        }
    }

    protected override void OnEnable() => MarkDirty();

    private void MarkDirty() => (Transform as RectTransform)?.Canvas?.MarkLayoutDirty();
}
