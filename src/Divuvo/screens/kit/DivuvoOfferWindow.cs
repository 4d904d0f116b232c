using System.Numerics;
using Divuvo.Audio;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud;
using Divuvo.Localisation;

namespace Divuvo.Screens.Kit;

/// <summary>
/// The base of a modal window built in code with <see cref="DivuvoOfferUi"/>: its own overlay canvas with a dimming
/// backdrop that swallows touches, and a root that follows the screen's safe area. It shows and hides itself, lays its
/// content out again only when the root's size, the safe area, the text scale or the language changed, and asks its
/// subclass once a frame to animate by the window's age.
/// </summary>
public abstract class DivuvoOfferWindow : Behaviour
{
    public const int WindowSortingOrder = 31000;
    public const float ReferenceHeight = 1037f;
    public static readonly Vector2 ReferenceResolution = new(1844f, ReferenceHeight);

    private float _openedAt = -1f;
    private Vector2 _lastSize;
    private UiRect _lastSafe;
    private float _lastTextScale = -1f;
    private string _lastLanguage = string.Empty;
    private readonly List<DivuvoTouchTarget> _targets = new();

    /// <summary>A safe area in screen pixels for tests; nothing in the game sets it.</summary>
    internal static UiRect? QaSafeArea { get; set; }

    /// <summary>The screen size in pixels that goes with <see cref="QaSafeArea"/>.</summary>
    internal static (int Width, int Height) QaScreen { get; set; }

    public Canvas? WindowCanvas { get; private set; }

    /// <summary>The "Safe Area" rectangle every piece of content goes under.</summary>
    public RectTransform? Root { get; private set; }

    public Image? Backdrop { get; private set; }

    /// <summary>Holds presses back while the window is new on screen or still coming in.</summary>
    public SettleGuard? Guard { get; private set; }

    /// <summary>How many times the window laid itself out.</summary>
    public int LayoutCount { get; private set; }

    public bool IsOpen => GameObject.ActiveSelf;

    /// <summary>Raised after any window of the kit was shown or hidden.</summary>
    public static event Action? VisibilityChanged;

    /// <summary>Seconds on the kit's clock since the window was shown; 0 while hidden.</summary>
    public float Age => _openedAt < 0f ? 0f : DivuvoOfferUi.Now - _openedAt;

    /// <summary>The root's size in canvas units; the reference size without a root.</summary>
    public Vector2 Size => Root is { } root ? root.Rect.Size : ReferenceResolution;

    protected virtual int SortingOrder => WindowSortingOrder;

    /// <summary>Places the content for a root of <paramref name="size"/> canvas units (1037 high, the width following
    /// the screen's aspect and safe area).</summary>
    protected abstract void Layout(Vector2 size);

    /// <summary>Sets the animated state for <paramref name="age"/> seconds since the window was shown.</summary>
    protected abstract void Animate(float age);

    /// <summary>Closes the window as its close key or the back key would.</summary>
    public abstract void Dismiss();

    /// <summary>Makes a hidden window of class <typeparamref name="T"/> under <paramref name="parent"/>; its subclass
    /// then builds the content under <see cref="Root"/>. A window <paramref name="nested"/> inside the HUD (under its
    /// popup host) is stretched over its parent and draws in the HUD's own units, its canvas only sorting it above
    /// the HUD's layers; any other window is an overlay canvas of its own, scaled to the screen.</summary>
    protected static T Build<T>(DivuvoHudView? hud, Transform? parent, string name, bool nested = false)
        where T : DivuvoOfferWindow, new()
    {
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(parent);
        RectTransform rect = RectTransform.Create(name);
        rect.GameObject.Layer = nested || hud.RootCanvas is not { } canvas ? parent.GameObject.Layer : canvas.GameObject.Layer;
        rect.SetParent(parent, false);
        T window = rect.GameObject.AddComponent<T>();
        window.WindowCanvas = rect.GameObject.AddComponent<Canvas>();
        if (nested)
        {
            DivuvoOfferUi.Stretch(rect, 0f, 0f);
            window.WindowCanvas.OverrideSorting = true;
        }
        else
        {
            CanvasScaler scaler = rect.GameObject.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = ReferenceResolution;
            scaler.MatchWidthOrHeight = 1f;
        }

        rect.GameObject.AddComponent<GraphicRaycaster>();
        // A window comes up over play: it takes no press until it has been seen and has settled, nor one that was
        // meant for what it covered.
        window.Guard = rect.GameObject.AddComponent<SettleGuard>();
        window.ApplyLayer();
        Image backdrop = DivuvoOfferUi.Image("Backdrop", rect, null, DivuvoOfferUi.Dim, sliced: false);
        backdrop.RaycastTarget = true;
        DivuvoOfferUi.Stretch(backdrop.RectTransform, 0f, 0f);
        window.Backdrop = backdrop;
        window.Root = DivuvoOfferUi.Rect("Safe Area", rect);
        window.ApplySafeArea();
        rect.GameObject.SetActive(false);
        return window;
    }

    public void ApplyLayer()
    {
        if (WindowCanvas is { } canvas && canvas.SortingOrder != SortingOrder)
        {
            canvas.SortingOrder = SortingOrder;
        }

        if (WindowCanvas is { IsRootCanvas: false, OverrideSorting: false } inner)
        {
            inner.OverrideSorting = true;
        }
    }

    protected void ShowWindow()
    {
        GameObject.SetActive(true);
        Guard?.Restart();
        ApplyLayer();
        _openedAt = DivuvoOfferUi.Now;
        _lastSize = Vector2.Zero;
        LayoutIfNeeded();
        VisibilityChanged?.Invoke();
    }

    protected void HideWindow()
    {
        _openedAt = -1f;
        GameObject.SetActive(false);
        VisibilityChanged?.Invoke();
    }

    /// <summary>The next check lays the window out again.</summary>
    protected void RequestLayout() => _lastSize = Vector2.Zero;

    /// <summary>Lays the window out when its size, the safe area, the text scale or the language changed since the
    /// last time, never for a size of zero; enlarged touch areas follow.</summary>
    protected void LayoutIfNeeded()
    {
        UiRect safe = SafeArea(out _);
        if (safe.X != _lastSafe.X || safe.Y != _lastSafe.Y || safe.Width != _lastSafe.Width || safe.Height != _lastSafe.Height)
        {
            ApplySafeArea();
            _lastSize = Vector2.Zero;
        }

        if (_lastSize.LengthSquared() < 1e-10f)
        {
            UiContext.For(GameObject.Scene).ForceUpdateCanvases();
        }

        Vector2 size = Size;
        float scale = ReferenceUiText.TextScale;
        string language = ReferenceUiText.LanguageCode;
        if (Vector2.DistanceSquared(size, _lastSize) < 1e-10f && RoughlyEqual(scale, _lastTextScale)
            && string.Equals(language, _lastLanguage, StringComparison.Ordinal))
        {
            return;
        }

        _lastSize = size;
        _lastTextScale = scale;
        _lastLanguage = language;
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        Layout(size);
        LayoutCount++;
        _targets.Clear();
        GameObject.GetComponentsInChildren(includeInactive: true, _targets);
        foreach (DivuvoTouchTarget target in _targets)
        {
            target.RefreshForLayout();
        }
    }

    protected override void LateUpdate() => LateFrame();

    /// <summary>The late step of an open window (the benchmarks drive it by hand).</summary>
    internal void LateFrame()
    {
        float now = DivuvoOfferUi.Now;
        // The clock went backwards (a reset clock override): the window counts as long open, its entrance finished.
        if (_openedAt > now + 1f)
        {
            _openedAt = now - 30f;
        }

        LayoutIfNeeded();
        Animate(Age);
    }

    private UiRect SafeArea(out (int Width, int Height) screen)
    {
        if (QaSafeArea is { } qa && QaScreen.Width > 0 && QaScreen.Height > 0)
        {
            screen = QaScreen;
            return qa;
        }

        // The desktop window has no cut-outs: its safe area is the whole window.
        UiContext context = UiContext.For(GameObject.Scene);
        screen = (context.ScreenWidth, context.ScreenHeight);
        return new UiRect(0f, 0f, context.ScreenWidth, context.ScreenHeight);
    }

    private void ApplySafeArea()
    {
        if (Root is not { } root)
        {
            return;
        }

        UiRect safe = SafeArea(out (int Width, int Height) screen);
        _lastSafe = safe;
        float width = Math.Max(1, screen.Width), height = Math.Max(1, screen.Height);
        root.AnchorMin = new Vector2(safe.X / width, safe.Y / height);
        root.AnchorMax = new Vector2((safe.X + safe.Width) / width, (safe.Y + safe.Height) / height);
        root.OffsetMin = root.OffsetMax = Vector2.Zero;
        root.Pivot = new Vector2(0.5f, 0.5f);
    }

    private static bool RoughlyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);
}
