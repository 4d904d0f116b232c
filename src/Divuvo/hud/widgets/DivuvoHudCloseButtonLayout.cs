using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Widgets;

namespace Divuvo.Hud.Widgets;

/// <summary>Places the close key of the full-screen pages in their top-right corner and arranges the page around it:
/// the key keeps its 72-unit look while its invisible touch area grows to the device's least touch size; the header
/// elements sit in a band centred on the key; the rightmost header stops short of the key; a reserved header strip
/// ends before it; the body is lowered below the key's band. Redone whenever the page's size, the canvas scale or the
/// screen size changes.</summary>
public sealed class DivuvoHudCloseButtonLayout : Behaviour, IRectDimensionsListener
{
    /// <summary>The key's drawn size and the least touch area, canvas units.</summary>
    public const float VisualSize = 72f;

    /// <summary>Gap between the touch area and the page's top and right edges.</summary>
    public const float EdgeInset = 16f;

    /// <summary>A page element with the anchors it was built with.</summary>
    public readonly record struct BodyRect(RectTransform Rect, Vector2 AnchorMin, Vector2 AnchorMax);

    private Button? _button;
    private Image? _icon;
    private DivuvoTouchTarget? _touchTarget;
    private RectTransform[] _headerRects = [];
    private BodyRect[] _bodyRects = [];
    private float _bodyTopFraction = 1f;
    private RectTransform? _rightmostHeader;
    private float _rightmostOriginalOffset;
    private BodyRect[] _reservedHeaderRects = [];
    private float _reservedHeaderStart;
    private float _reservedHeaderEnd = 1f;
    private Vector2 _lastParentSize = new(-1f, -1f);
    private float _lastCanvasScale = -1f;
    private int _lastScreenWidth = -1;
    private int _lastScreenHeight = -1;
    private bool _refreshing;
    private readonly Vector3[] _corners = new Vector3[4];

    public DivuvoTouchTarget? TouchTarget => _touchTarget;

    public Image? Icon => _icon;

    /// <summary>Refreshes run so far (a probe for the change-only late check).</summary>
    public int RefreshCount { get; private set; }

    public void Configure(Button button, Image icon, RectTransform[]? headerRects, RectTransform[]? bodyRects, float bodyTopFraction, RectTransform? rightmostHeader)
    {
        _button = button;
        _icon = icon;
        _headerRects = headerRects ?? [];
        _reservedHeaderRects = [];
        _bodyTopFraction = bodyTopFraction;
        _bodyRects = Capture(bodyRects);
        _rightmostHeader = rightmostHeader;
        _rightmostOriginalOffset = rightmostHeader?.OffsetMax.X ?? 0f;
        _touchTarget = GameObject.GetComponent<DivuvoTouchTarget>() ?? GameObject.AddComponent<DivuvoTouchTarget>();
        _touchTarget.Initialize(button, DivuvoTouchTarget.SmallestDp);
        Layout(VisualSize, responsive: false);
    }

    public void ConfigureReservedHeader(RectTransform[]? rects, float startFraction, float endFraction)
    {
        _reservedHeaderStart = startFraction;
        _reservedHeaderEnd = endFraction;
        _reservedHeaderRects = Capture(rects);
    }

    /// <summary>Sizes the touch area for the current screen and lays the page out around it.</summary>
    public void RefreshNow()
    {
        if (_refreshing || _button is null || _icon is null || _touchTarget is null)
        {
            return;
        }

        _refreshing = true;
        try
        {
            ((RectTransform)_button.Transform).SizeDelta = new Vector2(VisualSize, VisualSize);
            _touchTarget.Initialize(_button, DivuvoTouchTarget.SmallestDp);
            Vector2 hit = _touchTarget.HitRect?.SizeDelta ?? Vector2.Zero;
            Layout(MathF.Max(VisualSize, MathF.Max(hit.X, hit.Y)), responsive: true);
            _lastParentSize = PageSize();
            _lastCanvasScale = CanvasScale();
            (_lastScreenWidth, _lastScreenHeight) = (UiContext.Current.ScreenWidth, UiContext.Current.ScreenHeight);
            RefreshCount++;
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>Lays out for a touch size with the page's responsive steps.</summary>
    public void ApplyLayoutForTargetSize(float targetSize)
    {
        bool was = _refreshing;
        _refreshing = true;
        try
        {
            Layout(targetSize, responsive: true);
        }
        finally
        {
            _refreshing = was;
        }
    }

    protected override void OnEnable() => RefreshNow();

    public void OnRectDimensionsChanged()
    {
        if (IsActiveAndEnabled)
        {
            RefreshNow();
        }
    }

    protected override void LateUpdate()
    {
        if (_button?.Transform.Parent is not RectTransform)
        {
            return;
        }

        if (Vector2.DistanceSquared(_lastParentSize, PageSize()) >= 1e-10f || CanvasScale() != _lastCanvasScale
            || UiContext.Current.ScreenWidth != _lastScreenWidth || UiContext.Current.ScreenHeight != _lastScreenHeight)
        {
            RefreshNow();
        }
    }

    private void Layout(float targetSize, bool responsive)
    {
        if (_button?.Transform is not RectTransform key || key.Parent is not RectTransform page)
        {
            return;
        }

        float t = MathF.Max(targetSize, VisualSize);
        if (_touchTarget?.HitRect is { } hit)
        {
            hit.SizeDelta = new Vector2(t, t);
        }

        float c = -EdgeInset - t / 2f;
        key.Place(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(c, c), new Vector2(VisualSize, VisualSize));
        if (_icon is not null)
        {
            _icon.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            _icon.PreserveAspect = true;
            _icon.RaycastTarget = false;
            _icon.Color = UiColor.White;
        }

        foreach (RectTransform header in _headerRects)
        {
            header.AnchorMin = new Vector2(header.AnchorMin.X, 1f);
            header.AnchorMax = new Vector2(header.AnchorMax.X, 1f);
            header.OffsetMin = new Vector2(header.OffsetMin.X, c - VisualSize / 2f);
            header.OffsetMax = new Vector2(header.OffsetMax.X, c + VisualSize / 2f);
        }

        UiRect pageRect = page.Rect;
        float width = pageRect.Width;
        float height = pageRect.Height;
        if (responsive && _rightmostHeader?.Parent is RectTransform headerParent && width > 0f)
        {
            // The point 16 units left of the touch area, taken into the header's parent (which may stand anywhere in
            // the page) and measured from the header's right anchor there.
            page.GetWorldCorners(_corners);
            float pageScale = (_corners[2].X - _corners[0].X) / width;
            Vector2 stop = headerParent.WorldToLocal(new Vector2(_corners[2].X - ((2f * EdgeInset) + t) * pageScale, _corners[2].Y));
            UiRect parentRect = headerParent.Rect;
            float anchorX = parentRect.XMin + (parentRect.Width * _rightmostHeader.AnchorMax.X);
            float offset = MathF.Min(stop.X - anchorX, _rightmostOriginalOffset);
            _rightmostHeader.OffsetMax = new Vector2(offset, _rightmostHeader.OffsetMax.Y);
        }

        float d = 1f;
        if (responsive && width > 0f)
        {
            d = Math.Clamp((1f - (t + 2f * EdgeInset) / MathF.Max(1f, width) - _reservedHeaderStart)
                / MathF.Max(0.001f, _reservedHeaderEnd - _reservedHeaderStart), 0f, 1f);
        }

        foreach (BodyRect strip in _reservedHeaderRects)
        {
            strip.Rect.AnchorMin = new Vector2(_reservedHeaderStart + d * (strip.AnchorMin.X - _reservedHeaderStart), strip.AnchorMin.Y);
            strip.Rect.AnchorMax = new Vector2(_reservedHeaderStart + d * (strip.AnchorMax.X - _reservedHeaderStart), strip.AnchorMax.Y);
        }

        float e = 1f;
        if (responsive && height > 0f)
        {
            e = MathF.Min(1f, MathF.Max(0f, height - t - 2f * EdgeInset) / MathF.Max(1f, height * _bodyTopFraction));
        }

        foreach (BodyRect body in _bodyRects)
        {
            body.Rect.AnchorMin = new Vector2(body.AnchorMin.X, body.AnchorMin.Y * e);
            body.Rect.AnchorMax = new Vector2(body.AnchorMax.X, body.AnchorMax.Y * e);
        }
    }

    private Vector2 PageSize() => _button?.Transform.Parent is RectTransform page ? new Vector2(page.Rect.Width, page.Rect.Height) : Vector2.Zero;

    private float CanvasScale() => (_button?.Transform as RectTransform)?.Canvas?.RootCanvas.ScaleFactor ?? 1f;

    private static BodyRect[] Capture(RectTransform[]? rects)
    {
        if (rects is null)
        {
            return [];
        }

        var captured = new BodyRect[rects.Length];
        for (int i = 0; i < rects.Length; i++)
        {
            captured[i] = new BodyRect(rects[i], rects[i].AnchorMin, rects[i].AnchorMax);
        }

        return captured;
    }
}
