using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud;
using Divuvo.Hud.Main;

namespace Divuvo.Screens.Kit;

/// <summary>
/// Rings around the HUD's Restart key that invite a new start once the ship has gone down: a steady soft ring and
/// two rings that grow out of it and fade, half a cycle apart. It lives on its own object under the key, so the rings
/// follow the key wherever the layout puts it; the host decides when they are wanted.
/// </summary>
public sealed class DivuvoRestartPulseView : Behaviour
{
    public const float FadeSeconds = 0.25f;
    public const float SoftAlpha = 0.6f;
    public const float RingOfButton = 1.19f;
    public const int CanvasSortingOrder = 111;
    public const float PeriodSeconds = 1.1f;
    public const float Growth = 0.75f;
    public const float PulseShare = 0.8f;

    private Button? _button;
    private RectTransform? _buttonRect;
    private RectTransform? _root;
    private Canvas? _canvas;
    private Image? _ring;
    private readonly Image?[] _pulses = new Image?[2];
    private Action? _onButtonPressed;
    private bool _bound;
    private bool _layerApplied;
    private float _alpha;
    private float _time;

    public Button? Button => _button;

    public float Alpha => _alpha;

    public bool Visible => _alpha > 0.001f && _root is { } root && root.GameObject.ActiveInHierarchy;

    /// <summary>Builds the rings under the HUD's Restart key, switched off.</summary>
    public static DivuvoRestartPulseView Create(DivuvoHudView hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        Button button = hud.MainView?.ButtonOf(DivuvoHudMainControl.Restart)?.Button
            ?? throw new ArgumentException("HUD has no Restart button for the pulse", nameof(hud));
        var buttonRect = (RectTransform)button.Transform;
        RectTransform root = RectTransform.Create("Restart Pulse", buttonRect);
        Centre(root);
        // The rings are the lesson's touch ring, so the invitation to restart reads like the lesson's own marks.
        UiSprite ring = Tutorial.DivuvoTutorialSprites.Load().TouchRing;
        var view = root.GameObject.AddComponent<DivuvoRestartPulseView>();
        view._button = button;
        view._buttonRect = buttonRect;
        view._root = root;
        view._canvas = root.GameObject.AddComponent<Canvas>();
        for (int k = 0; k < view._pulses.Length; k++)
        {
            view._pulses[k] = RingImage("Pulse " + k, root, ring);
        }

        view._ring = RingImage("Ring", root, ring);
        root.GameObject.SetActive(false);
        return view;
    }

    /// <summary>Hooks the Restart key's press to <paramref name="onButtonPressed"/>, once; later calls change nothing.</summary>
    public void Bind(Action onButtonPressed)
    {
        if (_bound || _button is null)
        {
            return;
        }

        _onButtonPressed = onButtonPressed;
        _button.OnClick.AddListener(Pressed);
        _bound = true;
    }

    /// <summary>One frame: the rings fade toward shown or hidden and the pulses grow.</summary>
    public void Present(bool wanted, float deltaTime)
    {
        if (_root is null)
        {
            return;
        }

        if (!wanted && _alpha > 0f && !_root.GameObject.ActiveInHierarchy)
        {
            HideNow();
            return;
        }

        float step = 4f * MathF.Max(deltaTime, 0f);
        _alpha = wanted ? MathF.Min(1f, _alpha + step) : MathF.Max(0f, _alpha - step);
        if (_alpha <= 0f)
        {
            if (_root.GameObject.ActiveSelf)
            {
                _root.GameObject.SetActive(false);
            }

            return;
        }

        if (!_root.GameObject.ActiveSelf)
        {
            _time = 0f;
            _root.GameObject.SetActive(true);
        }

        if (!_layerApplied && _root.GameObject.ActiveInHierarchy && _canvas is not null)
        {
            _canvas.OverrideSorting = true;
            _canvas.SortingOrder = CanvasSortingOrder;
            _layerApplied = true;
        }

        _time += MathF.Max(deltaTime, 0f);
        UiRect rect = _buttonRect!.Rect;
        float d = RingDiameter(rect.Width, rect.Height);
        Paint(_ring, d, SoftAlpha * _alpha);
        for (int k = 0; k < _pulses.Length; k++)
        {
            (float size, float alpha) = Pulse(k, _pulses.Length, _time, d, _alpha);
            Paint(_pulses[k], size, alpha);
        }
    }

    /// <summary>The steady ring's diameter round a key of that size.</summary>
    public static float RingDiameter(float width, float height) => RingOfButton * MathF.Max(width, height);

    /// <summary>Pulse <paramref name="k"/> of <paramref name="n"/> at <paramref name="time"/>: its size and alpha.</summary>
    public static (float Size, float Alpha) Pulse(int k, int n, float time, float ring, float fade)
    {
        float u = k / (float)n + time / PeriodSeconds;
        float t = Math.Clamp(u - MathF.Floor(u), 0f, 1f);
        return (ring * (1f + Growth * t), SoftAlpha * fade * (1f - t) * PulseShare);
    }

    public void HideNow()
    {
        _alpha = 0f;
        if (_root is not null && _root.GameObject.ActiveSelf)
        {
            _root.GameObject.SetActive(false);
        }
    }

    /// <summary>The Restart key is really there to press: active, interactable, under no disabled canvas and no
    /// group that fades it away.</summary>
    public bool ButtonOnScreen
    {
        get
        {
            if (_button is null || !_button.GameObject.ActiveInHierarchy || !_button.Interactable)
            {
                return false;
            }

            float alpha = 1f;
            bool counting = true;
            for (Transform? t = _buttonRect; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: false })
                {
                    return false;
                }

                if (counting && t.GameObject.GetComponent<CanvasGroup>() is { } group)
                {
                    alpha *= group.Alpha;
                    counting = !group.IgnoreParentGroups;
                }
            }

            return alpha > 0.01f;
        }
    }

    protected override void OnDisable() => _layerApplied = false;

    protected override void OnDestroy()
    {
        if (_bound && _button is not null && !_button.IsDestroyed)
        {
            _button.OnClick.RemoveListener(Pressed);
        }
    }

    private void Pressed() => _onButtonPressed?.Invoke();

    private static void Paint(Image? image, float size, float alpha)
    {
        if (image is null)
        {
            return;
        }

        var rect = image.RectTransform;
        var wanted = new Vector2(size, size);
        if (Vector2.DistanceSquared(rect.SizeDelta, wanted) >= 1e-10f)
        {
            rect.SizeDelta = wanted;
        }

        UiColor colour = UiColor.White.WithAlpha(Math.Clamp(alpha, 0f, 1f));
        UiColor now = image.Color;
        float dr = now.R - colour.R, dg = now.G - colour.G, db = now.B - colour.B, da = now.A - colour.A;
        if (dr * dr + dg * dg + db * db + da * da >= 1e-10f)
        {
            image.Color = colour;
        }
    }

    private static Image RingImage(string name, RectTransform parent, UiSprite sprite)
    {
        RectTransform rect = RectTransform.Create(name, parent);
        Centre(rect);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = UiColor.White.WithAlpha(0f);
        image.RaycastTarget = false;
        image.PreserveAspect = false;
        return image;
    }

    private static void Centre(RectTransform rect)
    {
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
    }
}
