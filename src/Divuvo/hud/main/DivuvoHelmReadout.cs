using System.Numerics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;

namespace Divuvo.Hud.Main;

/// <summary>The helm key's speed readout: the ship's speed in knots on the key's label with a travel arrow before it,
/// green going ahead, red (turned over) going astern, and a dash when there is no reading. The text and the arrow are
/// written only when the tenths of a knot, the way or the language change. It owns the arrow's texture.</summary>
public sealed class DivuvoHelmReadout : IDisposable
{
    public const string NoWayReadout = "—";
    public const int ArrowTextureSize = 32;
    public static readonly UiColor AheadColor = UiColor.FromBytes(46, 204, 113);
    public static readonly UiColor AsternColor = UiColor.FromBytes(231, 76, 60);

    private readonly TextLabel _label;
    private readonly Image _arrow;
    private readonly UiTexture _texture;
    private int _lastTenths = -1;
    private int _lastDirection = int.MinValue;
    private string _language = string.Empty;

    // PERF: a drifting ship's speed wavers over a handful of tenths; each reading's text is made once per language
    // and shown again from here, so a wavering readout allocates nothing. Bounded, in case of a long voyage.
    private readonly Dictionary<int, string> _texts = new(64);
    private const int MostTexts = 1024;

    /// <summary>Puts the (hidden) travel arrow on <paramref name="label"/>.</summary>
    public DivuvoHelmReadout(TextLabel label)
    {
        ArgumentNullException.ThrowIfNull(label);
        _label = label;
        _texture = UiTexture.FromRgba(ArrowTextureSize, ArrowTextureSize, TrianglePixels(ArrowTextureSize), rowsFromTop: false, name: "Helm Travel Arrow");
        RectTransform rect = RectTransform.Create("Travel Arrow", label.RectTransform);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        _arrow = rect.GameObject.AddComponent<Image>();
        _arrow.Sprite = UiSprite.Create(_texture, name: "Helm Travel Arrow");
        _arrow.RaycastTarget = false;
        _arrow.PreserveAspect = true;
        rect.GameObject.SetActive(false);
    }

    public TextLabel Label => _label;

    public Image Arrow => _arrow;

    /// <summary>Texts written (tests read it to prove an unchanged reading writes nothing).</summary>
    public int Writes { get; private set; }

    /// <summary>Tenths of a knot shown: the speed rounded half to even, never below zero; −2 for no reading.</summary>
    public static int Tenths(float knots, bool unavailable) =>
        unavailable ? -2 : (int)MathF.Round(MathF.Max(0f, knots) * 10f, MidpointRounding.ToEven);

    /// <summary>The readout's text: a dash without a reading, else the knots with one decimal and the unit, after two
    /// spaces for the arrow while the ship makes way.</summary>
    public static string Text(int tenths, int direction) =>
        tenths < 0
            ? NoWayReadout
            : (direction != 0 ? "  " : string.Empty) + (tenths * 0.1).ToString("0.0", ReferenceControlText.Culture) + ReferenceControlText.T(" уз");

    /// <summary>Shows a reading; nothing is written for the one already shown.</summary>
    public void Refresh(float knots, int direction, bool unavailable)
    {
        int tenths = Tenths(knots, unavailable);
        direction = unavailable ? 0 : Math.Sign(direction);
        string language = ReferenceUiText.LanguageCode;
        if (tenths == _lastTenths && direction == _lastDirection && string.Equals(language, _language, StringComparison.Ordinal))
        {
            return;
        }

        if (!string.Equals(language, _language, StringComparison.Ordinal) || _texts.Count >= MostTexts)
        {
            _texts.Clear();
        }
        _lastTenths = tenths;
        _lastDirection = direction;
        _language = language;
        Writes++;
        _label.Text = TextOf(tenths, direction);
        bool moving = direction != 0;
        if (_arrow.GameObject.ActiveSelf != moving)
        {
            _arrow.GameObject.SetActive(moving);
        }

        if (!moving)
        {
            return;
        }

        _arrow.Color = direction > 0 ? AheadColor : AsternColor;
        var rect = _arrow.RectTransform;
        rect.LocalRotation = direction > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        // Just before the digits: the text stands centred in its box with its two spaces in front.
        float s = MathF.Max(8f, _label.FontSize * 0.7f);
        float full = _label.PreferredWidth;
        // The digits alone are the still reading's text (the moving one less its two spaces).
        float digits = _label.GetPreferredValues(TextOf(_lastTenths, 0), float.PositiveInfinity, float.PositiveInfinity).X;
        rect.SizeDelta = new Vector2(s, s);
        rect.AnchoredPosition = new Vector2((full / 2f) - digits - (0.65f * s), 0f);
    }

    private string TextOf(int tenths, int direction)
    {
        int key = 2 * tenths + (direction != 0 ? 1 : 0);
        if (!_texts.TryGetValue(key, out string? text))
        {
            text = Text(tenths, direction);
            _texts[key] = text;
        }
        return text;
    }

    /// <summary>An upward triangle with soft edges, white, <paramref name="size"/> pixels square, rows from the bottom.</summary>
    public static byte[] TrianglePixels(int size)
    {
        var pixels = new byte[size * size * 4];
        float c = (size - 1) / 2f;
        for (int i = 0; i < size; i++)
        {
            float fade = Math.Clamp(((i - 0.5f) / 1.5f) + 0.5f, 0f, 1f);
            float halfWidth = MathF.Max(0f, (c - 1f) * (1f - ((i + 0.5f) / size)));
            for (int j = 0; j < size; j++)
            {
                float cover = Math.Clamp(halfWidth - MathF.Abs(j - c) + 0.5f, 0f, 1f);
                int p = ((i * size) + j) * 4;
                pixels[p] = pixels[p + 1] = pixels[p + 2] = 255;
                pixels[p + 3] = (byte)MathF.Round(fade * cover * 255f, MidpointRounding.ToEven);
            }
        }

        return pixels;
    }

    public void Dispose() => _texture.Dispose();
}
