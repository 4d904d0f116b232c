using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;

namespace Divuvo.Hud.Main;

/// <summary>Decides whether the main HUD is laid out as on a phone or as on a tablet, and lays the keys out for it.
/// The desktop knows no screen density, so the window's shape stands in: a safe area less than 1.7 times as wide as it
/// is high (a 4:3 window) is a tablet, a 16:9 one a phone. On a tablet the layer of the bar and the keys around it is
/// drawn smaller, so a key stands <see cref="TabletKeyHeightShare"/> of the window's height, while the layer still
/// covers the whole safe area (what is anchored by shares of the screen keeps its place). A frame whose window and
/// safe area did not change compares four numbers and writes nothing.
/// The labels of the keys' layer (those it holds when it is configured) and of the layer over everything follow the
/// player's text scale from the sizes they were built with; on a tablet the labels over everything are drawn at
/// <see cref="TabletFontShare"/> of those sizes, while the keys' labels shrink with their layer.
/// Above a text scale of <see cref="TallKeysTextScale"/> the keys stand <see cref="TallKeyScale"/> times as tall (and as
/// wide: they stay square) and the tool's assist strip <see cref="TallActionWidthScale"/> times as wide, so the larger
/// texts still fit them.</summary>
public sealed class DivuvoReferenceLayout : Behaviour
{
    public const float TabletAspectLimit = 1.7f;

    /// <summary>A tablet's key height as a share of the safe height.</summary>
    public const float TabletKeyHeightShare = 0.085f;

    /// <summary>The text scale above which the keys stand taller.</summary>
    public const float TallKeysTextScale = 1.25f;

    /// <summary>How much taller (and wider) a key stands above <see cref="TallKeysTextScale"/>.</summary>
    public const float TallKeyScale = 1.12f;

    /// <summary>How much wider the tool's assist strip stands above <see cref="TallKeysTextScale"/>.</summary>
    public const float TallActionWidthScale = 1.24f;

    private RectTransform? _keys;
    private RectTransform? _actionStrip;
    private float _actionStripWidth;
    private bool _tall;
    private float _tabletScale = 1f;
    private int _width = -1, _height = -1;
    private Vector2 _parentSize = new(float.NaN, float.NaN);
    private bool _keyboard;

    /// <summary>A tablet draws the texts at this share of their designed sizes.</summary>
    public const float TabletFontShare = 0.8f;

    /// <summary>The text scale above which the smallest size a text may shrink to no longer grows with it.</summary>
    public const float MinimumFontScaleLimit = 1.15f;

    private TextLabel[] _keyLabels = [];
    private TextLabel[] _overLabels = [];
    private float[] _baseSizes = [];
    private float[] _baseMinimumSizes = [];
    private float _textScale = -1f;
    private bool _fontsTablet;
    private bool _hooked;

    /// <summary>0 decides from the window, 2 forces the tablet arrangement, any other value the phone's.</summary>
    public int DeviceProfileOverride { get; set; }

    /// <summary>The tablet arrangement is in force.</summary>
    public bool Tablet { get; private set; }

    /// <summary>The keys stand taller for a large text scale.</summary>
    public bool TallKeys => _tall;

    /// <summary>The scale of the keys' layer now (1 on a phone at an ordinary text scale).</summary>
    public float KeyScale => (Tablet ? _tabletScale : 1f) * (_tall ? TallKeyScale : 1f);

    /// <summary>Whether the keys stand taller at a text scale.</summary>
    public static bool TallKeysAt(float textScale) => textScale > TallKeysTextScale;

    /// <summary>Stretches a rectangle exactly over the anchor rectangle (x, y, width, height), in shares of its parent
    /// from the lower-left corner: anchors there, both offsets zero, scale one; each written only when it differs.</summary>
    public static void Place(RectTransform rect, float x, float y, float width, float height)
    {
        static bool Differs(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) >= 1e-10f;
        var min = new Vector2(x, y);
        var max = new Vector2(x + width, y + height);
        if (Differs(rect.AnchorMin, min))
        {
            rect.AnchorMin = min;
        }

        if (Differs(rect.AnchorMax, max))
        {
            rect.AnchorMax = max;
        }

        if (Differs(rect.OffsetMin, Vector2.Zero))
        {
            rect.OffsetMin = Vector2.Zero;
        }

        if (Differs(rect.OffsetMax, Vector2.Zero))
        {
            rect.OffsetMax = Vector2.Zero;
        }

        if (Vector3.DistanceSquared(rect.LocalScale, Vector3.One) >= 1e-10f)
        {
            rect.LocalScale = Vector3.One;
        }
    }

    /// <summary>How many times a change was laid out (tests read it to prove an unchanged frame does nothing).</summary>
    public int ApplyCount { get; private set; }

    /// <summary>Whether the keys' layer was laid out for a window of this size, over its parent at the size the canvas
    /// has since given it and with its texts at the text scale in force: a new window resizes the parent only in the
    /// frame's layout pass, after the keys were laid out over the old size, and they are laid out again the frame after.</summary>
    public bool IsLaidOutFor(int width, int height) =>
        _keys?.Parent is RectTransform parent && width == _width && height == _height && parent.Rect.Size == _parentSize
        && TallKeysAt(ReferenceUiText.TextScale) == _tall
        && (_baseSizes.Length == 0 || (ReferenceUiText.TextScale == _textScale && _fontsTablet == Tablet));

    private RectTransform? _columnLower, _columnUpper;
    private Vector2 _columnLowerAt, _columnUpperAt;

    /// <summary>Set by the helicopter's controls to ask for a free slot at the foot of the action column (the quick
    /// slots at the right edge above the bar); the column is laid out again by <see cref="ApplyBombActivationLayout"/>.</summary>
    public bool ReserveActionSlot { get; set; }

    /// <summary>The slot's height as a share of the keys' layer's height; 0 means the height of a key.</summary>
    public float ReserveActionHeight { get; set; }

    /// <summary>The slot granted, as a share of the keys' layer (x and y from its lower left); all zero when none was
    /// asked.</summary>
    public UiRect ReservedActionSlot { get; private set; }

    /// <summary>The action column: the lower and upper quick slot, at the places they were built at.</summary>
    public void ConfigureActionColumn(RectTransform lower, RectTransform upper)
    {
        ArgumentNullException.ThrowIfNull(lower);
        ArgumentNullException.ThrowIfNull(upper);
        (_columnLower, _columnUpper) = (lower, upper);
        (_columnLowerAt, _columnUpperAt) = (lower.AnchoredPosition, upper.AnchoredPosition);
    }

    /// <summary>Lays the action column out again: with a reserved slot, the slot takes the lower quick slot's place,
    /// as wide as the column and as high as asked, and both quick slots stand higher by the slot's height and the
    /// column's gap; without one they stand where they were built. Nothing moves before the layer has a size.</summary>
    public void ApplyBombActivationLayout()
    {
        if (_keys is null || _columnLower is not { IsDestroyed: false } lower || _columnUpper is not { IsDestroyed: false } upper)
        {
            return;
        }

        UiRect layer = _keys.Rect;
        if (layer.Width <= 0f || layer.Height <= 0f)
        {
            return;
        }

        float rise = 0f;
        ReservedActionSlot = default;
        if (ReserveActionSlot)
        {
            float height = ReserveActionHeight > 0f ? ReserveActionHeight * layer.Height : lower.SizeDelta.Y;
            // The gap the column already keeps between its two slots.
            float gap = MathF.Max(0f, _columnUpperAt.Y - _columnLowerAt.Y - lower.SizeDelta.Y);
            float width = lower.SizeDelta.X;
            ReservedActionSlot = new UiRect((layer.Width + _columnLowerAt.X - width) / layer.Width, _columnLowerAt.Y / layer.Height,
                width / layer.Width, height / layer.Height);
            rise = height + gap;
        }

        MoveTo(lower, _columnLowerAt + new Vector2(0f, rise));
        MoveTo(upper, _columnUpperAt + new Vector2(0f, rise));
    }

    private static void MoveTo(RectTransform rect, Vector2 at)
    {
        if (rect.AnchoredPosition != at)
        {
            rect.AnchoredPosition = at;
        }
    }

    /// <summary>Left edge and width of the world panel as shares of the safe area, on a phone and on a tablet; it
    /// stands on the right edge over the full height.</summary>
    public const float EnvironmentPhoneX = 0.6f, EnvironmentPhoneWidth = 0.4f, EnvironmentTabletX = 0.525f, EnvironmentTabletWidth = 0.475f;

    private RectTransform? _environment;

    /// <summary>The world panel, laid along the right edge at every layout.</summary>
    public void ConfigureEnvironmentView(RectTransform panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        _environment = panel;
        PlaceEnvironmentView(panel, Tablet);
    }

    /// <summary>Anchors the world panel over the right edge, full height, as wide as the arrangement gives it. Only
    /// the anchors, the size and the height offset are written (each when it differs): the sideways offset is the
    /// panel's slide.</summary>
    public static void PlaceEnvironmentView(RectTransform panel, bool tablet)
    {
        ArgumentNullException.ThrowIfNull(panel);
        float x = tablet ? EnvironmentTabletX : EnvironmentPhoneX;
        float width = tablet ? EnvironmentTabletWidth : EnvironmentPhoneWidth;
        var min = new Vector2(x, 0f);
        var max = new Vector2(x + width, 1f);
        if (Vector2.DistanceSquared(panel.AnchorMin, min) >= 1e-10f)
        {
            panel.AnchorMin = min;
        }

        if (Vector2.DistanceSquared(panel.AnchorMax, max) >= 1e-10f)
        {
            panel.AnchorMax = max;
        }

        if (panel.SizeDelta != Vector2.Zero)
        {
            panel.SizeDelta = Vector2.Zero;
        }

        if (panel.AnchoredPosition.Y != 0f)
        {
            panel.AnchoredPosition = new Vector2(panel.AnchoredPosition.X, 0f);
        }
    }

    /// <summary>The layer to lay out (stretched over its parent, the safe area) and the scale a tablet draws it at.</summary>
    public void Configure(RectTransform keys, float tabletScale)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (!(tabletScale > 0f) || !float.IsFinite(tabletScale))
        {
            throw new ArgumentOutOfRangeException(nameof(tabletScale), tabletScale, "The tablet's key scale must be positive");
        }

        _keys = keys;
        _tabletScale = tabletScale;
        _width = -1;
    }

    /// <summary>The tool's assist strip on the keys' layer, as wide now as at an ordinary text scale.</summary>
    public void ConfigureActionStrip(RectTransform strip)
    {
        ArgumentNullException.ThrowIfNull(strip);
        _actionStrip = strip;
        _actionStripWidth = strip.SizeDelta.X;
        _width = -1;
    }

    /// <summary>The labels whose sizes follow the text scale: every text the keys' layer holds now, and the texts
    /// over everything (drawn unscaled by the layer). Their sizes now are the designed ones every later size comes
    /// from.</summary>
    public void ConfigureLabels(params ReadOnlySpan<TextLabel> overEverything)
    {
        if (_keys is null)
        {
            throw new InvalidOperationException("The keys' layer must be configured before its labels");
        }

        var keyLabels = new List<TextLabel>();
        _keys.GameObject.GetComponentsInChildren(true, keyLabels);
        _keyLabels = [.. keyLabels];
        _overLabels = overEverything.ToArray();
        int count = _keyLabels.Length + _overLabels.Length;
        _baseSizes = new float[count];
        _baseMinimumSizes = new float[count];
        for (int i = 0; i < count; i++)
        {
            TextLabel label = LabelAt(i);
            _baseSizes[i] = label.EnableAutoSizing ? label.FontSizeMax : label.FontSize;
            _baseMinimumSizes[i] = label.EnableAutoSizing ? label.FontSizeMin : label.FontSize;
        }

        _textScale = -1f;
        if (!_hooked)
        {
            ReferenceUiText.Changed += OnTextsChanged;
            _hooked = true;
        }
    }

    /// <summary>The text scale the labels were last sized for (-1 before the first sizing or after the texts changed).</summary>
    public float LabelTextScale => _textScale;

    private TextLabel LabelAt(int index) => index < _keyLabels.Length ? _keyLabels[index] : _overLabels[index - _keyLabels.Length];

    // The tables' change event only marks the sizes stale; the next frame sizes them again.
    private void OnTextsChanged() => _textScale = -1f;

    protected override void OnDestroy()
    {
        if (_hooked)
        {
            ReferenceUiText.Changed -= OnTextsChanged;
            _hooked = false;
        }
    }

    /// <summary>Sizes every collected label for the text scale s and the arrangement: the largest and current size
    /// s × f × the designed size, the smallest f × min(s, 1.15) × the designed smallest, with f = 1 for the keys'
    /// labels (their layer carries the tablet's shrink) and, over everything, <see cref="TabletFontShare"/> on a
    /// tablet and 1 on a phone. Each size is written only when it differs.</summary>
    private void ApplyFonts(float textScale)
    {
        _textScale = textScale;
        _fontsTablet = Tablet;
        float minimumScale = MathF.Min(textScale, MinimumFontScaleLimit);
        for (int i = 0; i < _baseSizes.Length; i++)
        {
            TextLabel label = LabelAt(i);
            if (label.IsDestroyed)
            {
                continue;
            }

            float f = i < _keyLabels.Length || !Tablet ? 1f : TabletFontShare;
            float size = textScale * f * _baseSizes[i];
            float minimum = f * minimumScale * _baseMinimumSizes[i];
            minimum = MathF.Min(minimum, size);
            if (label.EnableAutoSizing && Differs(label.FontSizeMax, size))
            {
                label.FontSizeMax = size;
            }

            if (label.EnableAutoSizing && Differs(label.FontSizeMin, minimum))
            {
                label.FontSizeMin = minimum;
            }

            if (Differs(label.FontSize, size))
            {
                label.FontSize = size;
            }
        }
    }

    private static bool Differs(float current, float wanted) => MathF.Abs(current - wanted) > 1e-4f;

    /// <summary>Phone or tablet for a safe area: a forced profile wins; with the on-screen keyboard up the last decision
    /// holds; otherwise a safe area narrower than <see cref="TabletAspectLimit"/> times its height is a tablet
    /// (heights below one pixel count as one).</summary>
    public static bool DecideTablet(int deviceProfileOverride, float safeWidth, float safeHeight, bool keyboard, bool previous)
    {
        if (deviceProfileOverride != 0)
        {
            return deviceProfileOverride == 2;
        }

        if (keyboard)
        {
            return previous;
        }

        return safeWidth / MathF.Max(1f, safeHeight) < TabletAspectLimit;
    }

    protected override void Update()
    {
        if (_keys?.Parent is not RectTransform parent)
        {
            return;
        }

        UiContext context = UiContext.For(GameObject.Scene);
        int w = Math.Max(1, context.ScreenWidth), h = Math.Max(1, context.ScreenHeight);
        Vector2 size = parent.Rect.Size;
        if (w == _width && h == _height && size == _parentSize && TallKeysAt(ReferenceUiText.TextScale) == _tall)
        {
            float textScale = ReferenceUiText.TextScale;
            if (_baseSizes.Length > 0 && (textScale != _textScale || _fontsTablet != Tablet))
            {
                ApplyFonts(textScale);
            }

            return;
        }

        // The desktop's safe area is the whole window and it has no on-screen keyboard.
        ApplyForDimensions(w, h, new UiRect(0, 0, w, h), keyboard: false);
    }

    /// <summary>Decides phone or tablet for the window and lays the keys' layer out for it.</summary>
    public void ApplyForDimensions(int width, int height, UiRect safeArea, bool keyboard)
    {
        if (_keys?.Parent is not RectTransform parent)
        {
            return;
        }

        _width = width;
        _height = height;
        _keyboard = keyboard;
        Tablet = DecideTablet(DeviceProfileOverride, safeArea.Width, safeArea.Height, _keyboard, Tablet);
        _tall = TallKeysAt(ReferenceUiText.TextScale);
        _parentSize = parent.Rect.Size;
        float k = KeyScale;
        // Scaled about its lower left corner and made 1/k as large, the layer covers its parent exactly.
        var scale = new Vector3(k, k, 1f);
        if (_keys.LocalScale != scale)
        {
            _keys.LocalScale = scale;
        }

        _keys.Place(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, _parentSize * ((1f / k) - 1f));
        if (_actionStrip is { IsDestroyed: false } strip)
        {
            // The layer already stands the strip taller; its width grows by the rest of the action keys' share.
            float stripWidth = _actionStripWidth * (_tall ? TallActionWidthScale / TallKeyScale : 1f);
            if (MathF.Abs(strip.SizeDelta.X - stripWidth) > 1e-3f)
            {
                strip.SizeDelta = new Vector2(stripWidth, strip.SizeDelta.Y);
            }
        }
        if (_environment is { IsDestroyed: false } environment)
        {
            PlaceEnvironmentView(environment, Tablet);
        }

        if (_baseSizes.Length > 0)
        {
            ApplyFonts(ReferenceUiText.TextScale);
        }

        ApplyCount++;
    }
}
