using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Plane;

/// <summary>
/// The full-screen cloud veil every change of plane session happens behind (entry, a new round, another plane, the way
/// back): a sheet of the present light with soft cloud puffs over it, above the loading screen. It covers opaque and
/// holds while the new session loads, then fades, or lifts its clouds away to the sides. It draws on its own canvas,
/// so it stays up while the world below it is torn down and built again.
/// </summary>
public sealed class DivuvoPlaneVeil : Behaviour
{
    /// <summary>Above the loading screen's cover, below the consent shade.</summary>
    public const int SortingOrder = 32150;

    /// <summary>Seconds a released veil takes to fade out.</summary>
    public const float FadeSeconds = 0.4f;

    /// <summary>Below this opacity the veil is hidden.</summary>
    public const float HiddenBelow = 0.002f;

    public const int PuffCount = 14;

    private const int PuffTexels = 64;

    private static UiTexture? s_puff;

    private readonly Image[] _puffs = new Image[PuffCount];
    private readonly Vector2[] _puffAt = new Vector2[PuffCount];
    private readonly float[] _puffSize = new float[PuffCount];
    private Image? _sheet;
    private CanvasGroup? _group;
    private bool _holding;
    private float _alpha;
    private float _lift = -1f, _liftSeconds = 0.5f;
    private float _time;

    /// <summary>Shown and held over a load.</summary>
    public bool Holding => Shown && _holding;

    /// <summary>The veil's opacity; 0 when not shown.</summary>
    public float Alpha => Shown ? _alpha : 0f;

    public bool Shown => !IsDestroyed && GameObject.ActiveSelf;

    /// <summary>Share 0..1 of the lift the clouds have travelled; -1 when not lifting.</summary>
    public float LiftShare => _lift;

    /// <summary>Makes the veil (hidden) under <paramref name="parent"/>; null when it cannot be made.</summary>
    public static DivuvoPlaneVeil? TryCreate(Transform? parent)
    {
        if (parent is null)
        {
            return null;
        }

        RectTransform root = RectTransform.Create("Plane Veil");
        root.SetParent(parent, false);
        GameObject go = root.GameObject;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920f, 1080f);
        scaler.MatchWidthOrHeight = 0.5f;
        go.AddComponent<Canvas>().SortingOrder = SortingOrder;
        DivuvoPlaneVeil veil = go.AddComponent<DivuvoPlaneVeil>();
        veil._group = go.AddComponent<CanvasGroup>();
        veil._group.BlocksRaycasts = true;
        RectTransform sheetRect = RectTransform.Create("Sheet", root);
        sheetRect.AnchorMin = Vector2.Zero;
        sheetRect.AnchorMax = Vector2.One;
        sheetRect.OffsetMin = sheetRect.OffsetMax = Vector2.Zero;
        veil._sheet = sheetRect.GameObject.AddComponent<Image>();
        veil._sheet.RaycastTarget = true;
        UiSprite puff = UiSprite.Create(s_puff is { IsAlive: true } live ? live : s_puff = MakePuff(), default, "plane_veil_puff");
        var random = new Random(4177);
        for (int i = 0; i < PuffCount; i++)
        {
            RectTransform rect = RectTransform.Create("Puff " + i, root);
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            Image image = rect.GameObject.AddComponent<Image>();
            image.Sprite = puff;
            image.RaycastTarget = false;
            veil._puffs[i] = image;
            // Two rows of large puffs across the screen and a few between them, so no gap shows the world.
            float row = i % 3 - 1f;
            veil._puffAt[i] = new Vector2(-1100f + i * 2200f / (PuffCount - 1) + random.Next(-60, 60), row * 300f + random.Next(-80, 80));
            veil._puffSize[i] = 700f + random.Next(0, 320);
        }

        go.SetActive(false);
        return veil;
    }

    /// <summary>Shows the veil fully opaque in this colour and holds it until <see cref="Release"/> or
    /// <see cref="Lift"/>; the dark look dims the clouds to the sheet.</summary>
    public void Cover(float r, float g, float b, float a, bool dark = false)
    {
        if (IsDestroyed)
        {
            return;
        }

        var sheet = new UiColor(r, g, b, 1f);
        UiColor cloud = dark ? new UiColor(r * 1.6f + 0.04f, g * 1.6f + 0.04f, b * 1.6f + 0.05f, 1f) : new UiColor(
            MathF.Min(1f, r * 0.35f + 0.68f), MathF.Min(1f, g * 0.35f + 0.68f), MathF.Min(1f, b * 0.35f + 0.7f), 1f);
        _sheet!.Color = sheet;
        foreach (Image puff in _puffs)
        {
            puff.Color = cloud;
        }

        _holding = true;
        _alpha = Math.Clamp(a, 0f, 1f);
        _lift = -1f;
        GameObject.SetActive(true);
        Place();
    }

    /// <summary>Stops holding: the veil fades out.</summary>
    public void Release() => _holding = false;

    /// <summary>Stops holding and parts the clouds to the sides over <paramref name="seconds"/> (at least 0.05 s).</summary>
    public void Lift(float seconds)
    {
        _holding = false;
        if (Shown)
        {
            _liftSeconds = MathF.Max(seconds, 0.05f);
            _lift = 0f;
        }
    }

    public void Hide()
    {
        _holding = false;
        _alpha = 0f;
        _lift = -1f;
        if (!IsDestroyed)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>One frame of the veil: the clouds drift, and a veil not held fades (or lifts) away.</summary>
    public void Step(float dt)
    {
        if (!Shown)
        {
            return;
        }

        dt = Math.Clamp(dt, 0f, 0.1f);
        _time += dt;
        if (_lift >= 0f)
        {
            _lift = MathF.Min(1f, _lift + dt / _liftSeconds);
            _alpha = 1f - _lift * _lift;
        }
        else if (!_holding)
        {
            _alpha -= dt / FadeSeconds;
        }

        if (_alpha < HiddenBelow && !_holding)
        {
            Hide();
            return;
        }

        Place();
    }

    protected override void LateUpdate() => Step((float)(App?.Time.UnscaledDeltaTime ?? 0.0));

    private void Place()
    {
        if (_group is not null)
        {
            _group.Alpha = _alpha;
        }

        float part = _lift < 0f ? 0f : _lift * _lift * (3f - 2f * _lift);
        for (int i = 0; i < PuffCount; i++)
        {
            Vector2 at = _puffAt[i];
            // Lifting, each cloud leaves by its own side of the screen, and up.
            float side = at.X < 0f ? -1f : 1f;
            at += new Vector2(side * 1500f * part + MathF.Sin(_time * 0.4f + i) * 18f, 500f * part);
            float size = _puffSize[i] * (1f + 0.4f * part);
            RectTransform rect = (RectTransform)_puffs[i].GameObject.Transform;
            rect.AnchoredPosition = at;
            rect.SizeDelta = new Vector2(size * 1.4f, size);
        }

        if (_sheet is not null)
        {
            UiColor c = _sheet.Color;
            _sheet.Color = new UiColor(c.R, c.G, c.B, 1f - part);
        }
    }

    /// <summary>A soft white puff: full in the middle, fading smoothly to nothing at its edge.</summary>
    private static UiTexture MakePuff()
    {
        var rgba = new byte[PuffTexels * PuffTexels * 4];
        for (int y = 0; y < PuffTexels; y++)
        {
            for (int x = 0; x < PuffTexels; x++)
            {
                float dx = (x + 0.5f) / PuffTexels * 2f - 1f, dy = (y + 0.5f) / PuffTexels * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                int o = (y * PuffTexels + x) * 4;
                rgba[o] = rgba[o + 1] = rgba[o + 2] = 255;
                rgba[o + 3] = (byte)(a * 255f);
            }
        }

        return UiTexture.FromRgba(PuffTexels, PuffTexels, rgba, true, "plane_veil_puff");
    }
}
