using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;

namespace Divuvo.Screens.Kit;

/// <summary>
/// Makes the eye of a creature in a picture blink now and then: a small eyelid drawn in code is laid exactly over the
/// eye and shut and opened again, sometimes twice in a row. It knows the eye of each such picture by the picture's
/// resource name; any other picture gets no blinker. The eyelid is a child of the picture, so it moves, scales,
/// clips and fades with it, and its texture is drawn only when the lids move (an open eye costs a step a frame).
/// </summary>
public sealed class DivuvoPictureBlink : Behaviour
{
    /// <summary>An eye of a known picture: the picture's size and the eye's centre (from the left and top edges) and
    /// radii, all in texels.</summary>
    public sealed record Eye(string Resource, float Width, float Height, float X, float Y, float RadiusX, float RadiusY);

    public static readonly Eye[] Eyes =
    [
        new("Worlds/Bermuda/place_bermuda", 648f, 280f, 305.39f, 251.09f, 8.24f, 8.03f),
        new("Worlds/Bermuda/card_bermuda", 648f, 432f, 305.39f, 251.09f, 8.24f, 8.03f),
    ];

    public const float CloseSeconds = 0.06f;
    public const float ShutSeconds = 0.03f;
    public const float OpenSeconds = 0.06f;
    public const float BlinkSeconds = 0.15f;
    public const float TwiceGapSeconds = 0.1f;
    public const float TwiceShare = 0.2f;
    public const float FirstWaitMin = 1.5f, FirstWaitMax = 3f;
    public const float WaitMin = 4f, WaitMax = 7f;
    public const float MaxBlinkStep = 0.05f;
    public const float Reach = 1.16f;
    public const float Meet = 0.45f;
    public const float EdgePixels = 1.5f;
    public const int MaxTexels = 192;

    public static readonly Vector3 LidTop = new(97, 92, 111);
    public static readonly Vector3 LidEdge = new(80, 76, 97);
    public static readonly Vector3 LidLower = new(86, 80, 99);
    public static readonly Vector3 Lash = new(50, 52, 72);

    private static int _seeds;

    private Graphic? _picture;
    private Eye? _eye;
    private RawImage? _lid;
    private UiTexture? _texture;
    private byte[]? _texels;
    private Random? _random;
    private bool _seen;
    private float _wait;
    private float _blink = -1f;
    private bool _twice;
    private float _drawnShut = -1f;
    private float _drawnScale;
    private float _halfX, _halfY;
    private float _scale;
    private int _texelsX, _texelsY;

    public Eye? CurrentEye => _eye;

    /// <summary>The eyelid's image once made.</summary>
    public RawImage? Lid => _lid;

    /// <summary>How many times the eyelid's texture was drawn.</summary>
    public int RedrawCount { get; private set; }

    public int TexelsX => _texelsX;

    public int TexelsY => _texelsY;

    /// <summary>Seconds into the running blink, −1 when none runs.</summary>
    public float BlinkTime => _blink;

    public float Wait => _wait;

    /// <summary>The call made when <paramref name="picture"/> shows a new picture (its resource name, none for a
    /// picture drawn in code): a known picture of the right shape gets (or keeps) a blinker; any other picture stops
    /// the blinker already on the image, if there is one.</summary>
    public static void Follow(Graphic? picture, string? resource)
    {
        if (picture is null)
        {
            return;
        }

        Eye? eye = EyeOf(resource, TextureOf(picture, out _));
        DivuvoPictureBlink? blinker = picture.GameObject.GetComponent<DivuvoPictureBlink>();
        if (eye is not null && blinker is null)
        {
            blinker = picture.GameObject.AddComponent<DivuvoPictureBlink>();
        }

        if (blinker is null)
        {
            return;
        }

        blinker._picture = picture;
        blinker.SetEye(eye);
    }

    /// <summary>The eye of <paramref name="resource"/> when its texture has the picture's shape (within 1 %).</summary>
    public static Eye? EyeOf(string? resource, UiTexture? texture)
    {
        if (string.IsNullOrEmpty(resource) || texture is null || texture.Height < 1)
        {
            return null;
        }

        foreach (Eye eye in Eyes)
        {
            if (string.Equals(eye.Resource, resource, StringComparison.Ordinal))
            {
                float ratio = (texture.Width / (float)texture.Height) / (eye.Width / eye.Height);
                return MathF.Abs(ratio - 1f) < 0.01f ? eye : null;
            }
        }

        return null;
    }

    public void SetEye(Eye? eye)
    {
        if (ReferenceEquals(eye, _eye))
        {
            return;
        }

        Rest();
        _eye = eye;
        _drawnShut = -1f;
    }

    /// <summary>Whether the picture can be seen: an eye, a live picture with a texture, not faded out.</summary>
    public bool Seen
    {
        get
        {
            if (_eye is null || _picture is not { } picture || !picture.IsActiveAndEnabled || TextureOf(picture, out _) is not { IsAlive: true })
            {
                return false;
            }

            return InheritedAlpha(picture) > 0.01f;
        }
    }

    /// <summary>How far the lids are shut (0 open, 1 shut) <paramref name="seconds"/> into a single or double blink.</summary>
    public static float ShutAt(float seconds, bool twice)
    {
        float s = seconds;
        if (twice && s >= BlinkSeconds + TwiceGapSeconds)
        {
            s -= BlinkSeconds + TwiceGapSeconds;
        }

        if (s <= 0f || s >= BlinkSeconds)
        {
            return 0f;
        }

        if (s < CloseSeconds)
        {
            return SmoothStep(s / CloseSeconds);
        }

        if (s < CloseSeconds + ShutSeconds)
        {
            return 1f;
        }

        return SmoothStep((BlinkSeconds - s) / OpenSeconds);
    }

    /// <summary>One frame of the blinker with <paramref name="dt"/> unscaled seconds.</summary>
    public void Step(float dt)
    {
        if (!Seen)
        {
            if (_seen)
            {
                Rest();
            }

            return;
        }

        if (!_seen)
        {
            _seen = true;
            _blink = -1f;
            _wait = Range(FirstWaitMin, FirstWaitMax);
        }

        if (_blink < 0f)
        {
            _wait -= dt;
            if (_wait <= 0f)
            {
                _blink = 0f;
                _twice = Range(0f, 1f) < TwiceShare;
            }
        }
        else
        {
            _blink += MathF.Min(dt, MaxBlinkStep);
            if (_blink >= (_twice ? 2f * BlinkSeconds + TwiceGapSeconds : BlinkSeconds))
            {
                _blink = -1f;
                _wait = Range(WaitMin, WaitMax);
            }
        }

        Show(_blink >= 0f ? ShutAt(_blink, _twice) : 0f);
    }

    protected override void LateUpdate() => Step(EngineApp.Current?.Time.UnscaledDeltaTime ?? 0f);

    protected override void OnDisable() => Rest();

    protected override void OnDestroy()
    {
        _texture?.Dispose();
        _texture = null;
    }

    private void Rest()
    {
        _seen = false;
        _blink = -1f;
        if (_lid is not null && _lid.GameObject.ActiveSelf)
        {
            _lid.GameObject.SetActive(false);
        }
    }

    private void Show(float shut)
    {
        if (shut > 0.001f && PlaceLid())
        {
            if (_texture is null || !_texture.IsAlive || _texture.Width != _texelsX || _texture.Height != _texelsY || !RoughlyEqual(shut, _drawnShut)
                || MathF.Abs(_scale - _drawnScale) > 0.02f * _drawnScale)
            {
                Redraw(shut);
            }

            if (!_lid!.GameObject.ActiveSelf)
            {
                _lid.GameObject.SetActive(true);
            }
        }
        else if (_lid is not null && _lid.GameObject.ActiveSelf)
        {
            _lid.GameObject.SetActive(false);
        }
    }

    /// <summary>Sizes the eyelid for the picture's scale on screen and lays it over the eye in the picture's shown
    /// window; false when the eye lies outside it or the picture has no area.</summary>
    private bool PlaceLid()
    {
        Eye eye = _eye!;
        Graphic picture = _picture!;
        TextureOf(picture, out UiRect uv);
        Vector2 size = picture.RectTransform.Rect.Size;
        if (uv.Width <= 0f || uv.Height <= 0f || size.X <= 0f || size.Y <= 0f)
        {
            return false;
        }

        if (_lid is null)
        {
            RectTransform rect = RectTransform.Create("Eyelid");
            rect.GameObject.Layer = picture.GameObject.Layer;
            rect.SetParent(picture.Transform, false);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
            _lid = rect.GameObject.AddComponent<RawImage>();
            _lid.RaycastTarget = false;
            rect.GameObject.SetActive(false);
        }

        float f = 1f;
        if (picture.Canvas is { } canvas)
        {
            Canvas root = canvas.RootCanvas;
            f = root.ScaleFactor * MathF.Abs(picture.Transform.LossyScale.X) / MathF.Max(MathF.Abs(root.Transform.LossyScale.X), 1e-6f);
        }

        _scale = MathF.Max(0.05f, f * ((size.X / (uv.Width * eye.Width)) + (size.Y / (uv.Height * eye.Height))) / 2f);
        _halfX = Reach * eye.RadiusX + EdgePixels / _scale;
        _halfY = Reach * eye.RadiusY + EdgePixels / _scale;
        _texelsX = Math.Clamp((int)MathF.Ceiling(2f * _halfX * _scale), 4, MaxTexels);
        _texelsY = Math.Clamp((int)MathF.Ceiling(2f * _halfY * _scale), 4, MaxTexels);

        var w = new Vector2(((eye.X - _halfX) / eye.Width - uv.X) / uv.Width, (1f - (eye.Y + _halfY) / eye.Height - uv.Y) / uv.Height);
        var v = new Vector2(((eye.X + _halfX) / eye.Width - uv.X) / uv.Width, (1f - (eye.Y - _halfY) / eye.Height - uv.Y) / uv.Height);
        if (w.X >= 1f || w.Y >= 1f || v.X <= 0f || v.Y <= 0f)
        {
            return false;
        }

        Vector2 lo = Vector2.Clamp(w, Vector2.Zero, Vector2.One), hi = Vector2.Clamp(v, Vector2.Zero, Vector2.One);
        RectTransform lidRect = _lid.RectTransform;
        if (lidRect.AnchorMin != lo)
        {
            lidRect.AnchorMin = lo;
        }

        if (lidRect.AnchorMax != hi)
        {
            lidRect.AnchorMax = hi;
        }

        Vector2 span = v - w;
        var window = new UiRect((lo.X - w.X) / span.X, (lo.Y - w.Y) / span.Y, (hi.X - lo.X) / span.X, (hi.Y - lo.Y) / span.Y);
        if (_lid.UvRect != window)
        {
            _lid.UvRect = window;
        }

        return true;
    }

    private void Redraw(float shut)
    {
        if (_texture is null || !_texture.IsAlive || _texture.Width != _texelsX || _texture.Height != _texelsY)
        {
            _texture?.Dispose();
            _texels = new byte[_texelsX * _texelsY * 4];
            Draw(_texels, _texelsX, _texelsY, shut);
            _texture = UiTexture.FromRgba(_texelsX, _texelsY, _texels, rowsFromTop: false, "Picture Eyelid");
            _lid!.Texture = _texture;
        }
        else
        {
            Draw(_texels!, _texelsX, _texelsY, shut);
            _texture.SetPixels(_texels!);
            _lid!.SetVerticesDirty();
        }

        _drawnShut = shut;
        _drawnScale = _scale;
        RedrawCount++;
    }

    /// <summary>Draws the lids <paramref name="shut"/> closed into <paramref name="pixels"/> (rows from the bottom).</summary>
    public void Draw(byte[] pixels, int width, int height, float shut)
    {
        Eye eye = _eye!;
        float ax = Reach * eye.RadiusX, ay = Reach * eye.RadiusY;
        DrawLids(pixels, width, height, shut, ax, ay, _halfX, _halfY, _scale);
    }

    /// <summary>The lids of an eye with lid radii <paramref name="ax"/> × <paramref name="ay"/> texels in a box of half
    /// size <paramref name="halfX"/> × <paramref name="halfY"/>, at <paramref name="scale"/> screen pixels per texel.</summary>
    public static void DrawLids(byte[] pixels, int width, int height, float shut, float ax, float ay, float halfX, float halfY, float scale)
    {
        float b = MathF.Cos(shut * MathF.Acos(-Meet));
        float d = (ax + ay) / 2f * scale;
        float p = MathF.Max(0.13f * d, 1.15f), q = 0.8f * p;
        float k = 1f - 0.55f * shut;
        float z = MathF.Min(3f * shut, 1f);
        for (int row = 0; row < height; row++)
        {
            float ny = (-halfY + (row + 0.5f) / height * 2f * halfY) / ay;
            for (int column = 0; column < width; column++)
            {
                float nx = (-halfX + (column + 0.5f) / width * 2f * halfX) / ax;
                float m = MathF.Sqrt(MathF.Max(1f - nx * nx, 1e-4f));
                float e = Clamp01(0.5f - d * (MathF.Sqrt(nx * nx + ny * ny) - 1f));
                float du = scale * ay * (ny - b * m) / MathF.Sqrt(1f + Square(ay / ax * MathF.Abs(b * nx / m)));
                float u = e * Clamp01(du + 0.5f);
                float dl = scale * ay * (-k * m - ny) / MathF.Sqrt(1f + Square(ay / ax * MathF.Abs(k * nx / m)));
                float l = e * Clamp01(dl + 0.5f) * (1f - u);
                float t = MathF.Pow(Clamp01((ny - b * m) / MathF.Max(m - b * m, 0.001f)), 0.6f);
                Vector3 upper = LidEdge + (LidTop - LidEdge) * t;
                float s = z * Clamp01(1f - MathF.Max(du, 0f) / p);
                upper += (Lash - upper) * s;
                float s2 = Clamp01(z * 0.45f * Clamp01(1f - MathF.Max(dl, 0f) / q));
                Vector3 lower = LidLower + (Lash - LidLower) * s2;
                float coverage = u + l;
                int o = (row * width + column) * 4;
                Vector3 colour = coverage <= 0f ? upper : (upper * u + lower * l) / coverage;
                pixels[o] = Byte(colour.X / 255f);
                pixels[o + 1] = Byte(colour.Y / 255f);
                pixels[o + 2] = Byte(colour.Z / 255f);
                pixels[o + 3] = coverage <= 0f ? (byte)0 : Byte(coverage);
            }
        }
    }

    private float Range(float min, float max)
    {
        _random ??= new Random(unchecked(_seeds++ + 31 * Environment.TickCount + 1));
        return min + (max - min) * (float)_random.NextDouble();
    }

    /// <summary>The picture's texture and the window of it that shows (fractions, v from the bottom).</summary>
    private static UiTexture? TextureOf(Graphic picture, out UiRect window)
    {
        switch (picture)
        {
            case RawImage raw:
                window = raw.UvRect;
                return raw.Texture;
            case Image { Sprite: { } sprite }:
                UiTexture texture = sprite.Texture;
                window = new UiRect(sprite.Rect.X / texture.Width, sprite.Rect.Y / texture.Height, sprite.Rect.Width / texture.Width, sprite.Rect.Height / texture.Height);
                return texture;
            default:
                window = default;
                return null;
        }
    }

    private static float InheritedAlpha(Graphic picture)
    {
        float alpha = picture.Color.A;
        for (Transform? t = picture.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<CanvasGroup>() is { Enabled: true } group)
            {
                alpha *= group.Alpha;
                if (group.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    private static float SmoothStep(float u)
    {
        u = Clamp01(u);
        return u * u * (3f - 2f * u);
    }

    private static bool RoughlyEqual(float a, float b) =>
        MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon);

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    private static float Square(float v) => v * v;

    private static byte Byte(float v) => (byte)MathF.Round(255f * Clamp01(v), MidpointRounding.ToEven);
}
