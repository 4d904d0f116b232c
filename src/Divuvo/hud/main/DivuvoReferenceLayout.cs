using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;

namespace Divuvo.Hud.Main;

/// <summary>Decides whether the main HUD is laid out as on a phone or as on a tablet, and lays the keys out for it.
/// The desktop knows no screen density, so the window's shape stands in: a safe area less than 1.7 times as wide as it
/// is high (a 4:3 window) is a tablet, a 16:9 one a phone. On a tablet the layer of the bar and the keys around it is
/// drawn smaller, so a key stands <see cref="TabletKeyHeightShare"/> of the window's height, while the layer still
/// covers the whole safe area (what is anchored by shares of the screen keeps its place). A frame whose window and
/// safe area did not change compares four numbers and writes nothing.</summary>
public sealed class DivuvoReferenceLayout : Behaviour
{
    public const float TabletAspectLimit = 1.7f;

    /// <summary>A tablet's key height as a share of the safe height.</summary>
    public const float TabletKeyHeightShare = 0.085f;

    private RectTransform? _keys;
    private float _tabletScale = 1f;
    private int _width = -1, _height = -1;
    private Vector2 _parentSize = new(float.NaN, float.NaN);
    private bool _keyboard;

    /// <summary>0 decides from the window, 2 forces the tablet arrangement, any other value the phone's.</summary>
    public int DeviceProfileOverride { get; set; }

    /// <summary>The tablet arrangement is in force.</summary>
    public bool Tablet { get; private set; }

    /// <summary>The scale of the keys' layer now (1 on a phone).</summary>
    public float KeyScale => Tablet ? _tabletScale : 1f;

    /// <summary>How many times a change was laid out (tests read it to prove an unchanged frame does nothing).</summary>
    public int ApplyCount { get; private set; }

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
        if (w == _width && h == _height && size == _parentSize)
        {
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
        _parentSize = parent.Rect.Size;
        float k = KeyScale;
        // Scaled about its lower left corner and made 1/k as large, the layer covers its parent exactly.
        var scale = new Vector3(k, k, 1f);
        if (_keys.LocalScale != scale)
        {
            _keys.LocalScale = scale;
        }

        _keys.Place(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, _parentSize * ((1f / k) - 1f));
        ApplyCount++;
    }
}
