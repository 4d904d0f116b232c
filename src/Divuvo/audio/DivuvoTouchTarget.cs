using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Audio;

/// <summary>
/// Keeps a control easy to hit: an invisible, centred hit area ("Minimum Touch Target", the control's first child)
/// at least <see cref="MinimumDp"/> density-independent pixels (never below 48) on each side, or the control's own
/// size when that is larger. A touch on it reaches the control, as events rise to the first parent that takes them.
/// </summary>
public sealed class DivuvoTouchTarget : Behaviour
{
    /// <summary>The smallest target a finger hits reliably, density-independent pixels.</summary>
    public const int SmallestDp = 48;

    /// <summary>Name of the hit-area child.</summary>
    public const string HitAreaName = "Minimum Touch Target";

    private Selectable? _selectable;
    private RectTransform? _hitRect;
    private int _minimumDp = SmallestDp;
    private bool _expanded = true;

    /// <summary>The hit area's rectangle (null before <see cref="Initialize"/>).</summary>
    public RectTransform? HitRect => _hitRect;

    public Selectable? Target => _selectable;

    /// <summary>Screen pixels per density-independent pixel (the desktop counts 1).</summary>
    public float Density { get; set; } = 1f;

    /// <summary>The least size of the hit area, dp; never below 48; setting it resizes at once.</summary>
    public int MinimumDp
    {
        get => _minimumDp;
        set
        {
            _minimumDp = Math.Max(value, SmallestDp);
            RefreshForLayout();
        }
    }

    public bool ExpandedHitAreaEnabled => _expanded;

    /// <summary>Binds the target to <paramref name="selectable"/> with a least size of max(<paramref name="minimumDp"/>, 48) dp.</summary>
    public void Initialize(Selectable selectable, int minimumDp)
    {
        ArgumentNullException.ThrowIfNull(selectable);
        _selectable = selectable;
        _minimumDp = Math.Max(minimumDp, SmallestDp);
        if (_hitRect is null)
        {
            _hitRect = RectTransform.Create(HitAreaName, selectable.Transform);
            _hitRect.SetAsFirstSibling();
            _hitRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            Image image = _hitRect.GameObject.AddComponent<Image>();
            image.Color = UiColor.Clear;
            image.RaycastTarget = true;
        }
        _hitRect.GameObject.SetActive(_expanded);
        RefreshForLayout();
    }

    /// <summary>Shows or hides the hit area; resizes it when shown.</summary>
    public void SetExpandedHitAreaEnabled(bool enabled)
    {
        _expanded = enabled;
        if (_hitRect is null)
        {
            return;
        }
        _hitRect.GameObject.SetActive(enabled);
        if (enabled)
        {
            RefreshForLayout();
        }
    }

    /// <summary>Sizes the hit area again from the control's size, the canvas scale and the density.</summary>
    public void RefreshForLayout()
    {
        if (_hitRect is null || _selectable?.Transform is not RectTransform control)
        {
            return;
        }
        float scale = control.Canvas?.ScaleFactor ?? 1f;
        float minimum = CalculateMinimumCanvasUnits(_minimumDp, Density, scale, 1, 1, 1, 1);
        UiRect rect = control.Rect;
        _hitRect.SizeDelta = new Vector2(Math.Max(rect.Width, minimum), Math.Max(rect.Height, minimum));
    }

    /// <summary>
    /// Canvas units of a least size of <paramref name="dp"/>: max(dp, 48) × density over the canvas scale and the
    /// share of the native screen that is rendered (sizes below 2 count as 1).
    /// </summary>
    public static float CalculateMinimumCanvasUnits(float dp, float density, float canvasScale, int renderWidth, int renderHeight, int nativeWidth, int nativeHeight)
    {
        static float Size(int v) => v < 2 ? 1f : v;
        float s = Math.Min(Size(nativeWidth) / Size(renderWidth), Size(nativeHeight) / Size(renderHeight));
        return Math.Max(dp, SmallestDp) * Math.Max(density, 0.0001f) / (Math.Max(canvasScale, 0.0001f) * Math.Max(s, 0.0001f));
    }
}
