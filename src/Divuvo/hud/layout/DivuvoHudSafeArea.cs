using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Hud.Layout;

/// <summary>Fits its own rectangle to the screen's safe area through its anchors. On the desktop the safe area is the
/// whole window. When a layout controller owns it, the controller applies its clamped area and this component leaves
/// its own per-frame refresh to it, so the two never disagree about a degenerate area.</summary>
public sealed class DivuvoHudSafeArea : Behaviour
{
    private RectTransform? _rectTransform;
    private UiRect _lastSafeArea = new(float.NaN, float.NaN, float.NaN, float.NaN);
    private int _lastScreenWidth = -1;
    private int _lastScreenHeight = -1;

    /// <summary>Set by the layout controller that applies the clamped area to this root.</summary>
    internal bool OwnedByController { get; set; }

    public RectTransform RectTransform => _rectTransform ??= (RectTransform)Transform;

    public UiRect LastSafeArea => _lastSafeArea;

    protected override void Awake() => RefreshNow();

    protected override void OnEnable() => RefreshNow();

    protected override void Update()
    {
        if (OwnedByController)
        {
            return;
        }

        UiContext context = UiContext.For(GameObject.Scene);
        if (context.ScreenWidth != _lastScreenWidth || context.ScreenHeight != _lastScreenHeight)
        {
            RefreshNow();
        }
    }

    public void RefreshNow()
    {
        UiContext context = UiContext.For(GameObject.Scene);
        int w = Math.Max(1, context.ScreenWidth);
        int h = Math.Max(1, context.ScreenHeight);
        Apply(new UiRect(0, 0, w, h), w, h);
    }

    public void Apply(UiRect safeArea, int screenWidth, int screenHeight)
    {
        _lastSafeArea = safeArea;
        _lastScreenWidth = Math.Max(1, screenWidth);
        _lastScreenHeight = Math.Max(1, screenHeight);
        RectTransform rect = RectTransform;
        var min = new Vector2(safeArea.XMin / _lastScreenWidth, safeArea.YMin / _lastScreenHeight);
        var max = new Vector2(safeArea.XMax / _lastScreenWidth, safeArea.YMax / _lastScreenHeight);
        if (rect.AnchorMin != min)
        {
            rect.AnchorMin = min;
        }

        if (rect.AnchorMax != max)
        {
            rect.AnchorMax = max;
        }

        if (rect.OffsetMin != Vector2.Zero)
        {
            rect.OffsetMin = Vector2.Zero;
        }

        if (rect.OffsetMax != Vector2.Zero)
        {
            rect.OffsetMax = Vector2.Zero;
        }
    }
}
