using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Meta.Consent;

/// <summary>Four black, 58 % opaque strips over every part of the screen outside the safe area, drawn above the game
/// while a consent form shows, on devices whose own dimming of the form leaves the display cut-out bright. One canvas
/// unit is one screen pixel; the origin is the lower-left corner.</summary>
public sealed class DivuvoConsentShade : IDisposable
{
    public const float Alpha = 0.58f;
    public const int SortingOrder = 32200;

    private readonly RectTransform[] _strips = new RectTransform[4];
    private readonly Image[] _images = new Image[4];
    private readonly Func<(int Width, int Height, Rect SafeArea)> _screen;
    private GameObject? _root;
    private Rect _laidOutSafeArea;
    private int _laidOutWidth = -1;
    private int _laidOutHeight = -1;

    /// <summary>A rectangle in screen pixels, origin at the lower-left corner.</summary>
    public readonly record struct Rect(float X, float Y, float Width, float Height);

    /// <param name="parent">Where the shade lives (its world position is not kept).</param>
    /// <param name="screen">The screen size and its safe area, read at every layout.</param>
    public DivuvoConsentShade(Transform parent, Func<(int Width, int Height, Rect SafeArea)> screen)
    {
        _screen = screen;
        RectTransform root = RectTransform.Create("Consent Cutout Shade");
        root.SetParent(parent, false);
        _root = root.GameObject;
        CanvasScaler scaler = _root.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.ScaleFactor = 1f;
        _root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        for (int i = 0; i < 4; i++)
        {
            RectTransform strip = RectTransform.Create("Strip " + i, root);
            strip.AnchorMin = strip.AnchorMax = strip.Pivot = Vector2.Zero;
            Image image = strip.GameObject.AddComponent<Image>();
            image.Color = new UiColor(0f, 0f, 0f, Alpha);
            image.RaycastTarget = false;
            _strips[i] = strip;
            _images[i] = image;
        }

        _root.SetActive(false);
    }

    public bool Visible => _root is { ActiveSelf: true };

    public int ShadedStrips
    {
        get
        {
            int count = 0;
            foreach (Image image in _images)
            {
                count += image.Enabled ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Strip <paramref name="index"/> (0 left, 1 right, 2 bottom, 3 top) as laid out.</summary>
    public Rect StripRect(int index) =>
        new(_strips[index].AnchoredPosition.X, _strips[index].AnchoredPosition.Y, _strips[index].SizeDelta.X, _strips[index].SizeDelta.Y);

    public void Show()
    {
        if (_root is null)
        {
            return;
        }

        Layout();
        _root.SetActive(true);
    }

    public void Hide() => _root?.SetActive(false);

    /// <summary>Each frame: lays out again only when the screen or its safe area changed.</summary>
    public void Update()
    {
        if (!Visible)
        {
            return;
        }

        var (width, height, safe) = _screen();
        if (width != _laidOutWidth || height != _laidOutHeight || safe != _laidOutSafeArea)
        {
            Layout();
        }
    }

    public void Layout()
    {
        var (w, h, s) = _screen();
        _laidOutWidth = w;
        _laidOutHeight = h;
        _laidOutSafeArea = s;
        float left = Math.Clamp(s.X, 0, w);
        float right = Math.Clamp(s.X + s.Width, left, w);
        float bottom = Math.Clamp(s.Y, 0, h);
        float top = Math.Clamp(s.Y + s.Height, bottom, h);
        Place(0, 0, 0, left, h);
        Place(1, right, 0, w - right, h);
        Place(2, left, 0, right - left, bottom);
        Place(3, left, top, right - left, h - top);
    }

    private void Place(int index, float x, float y, float width, float height)
    {
        _strips[index].AnchoredPosition = new Vector2(x, y);
        _strips[index].SizeDelta = new Vector2(Math.Max(0, width), Math.Max(0, height));
        _images[index].Enabled = width >= 1 && height >= 1;
    }

    public void Dispose()
    {
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
            _root = null;
        }
    }
}
