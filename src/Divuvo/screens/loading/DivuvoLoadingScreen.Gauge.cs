using System.Globalization;
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Localisation;

namespace Divuvo.Screens.Loading;

// The depth gauge, the logo and the texts: the word with its cycling dots and the percentage beside the marker.
public sealed partial class DivuvoLoadingScreen
{
    /// <summary>Tick <paramref name="k"/>'s body as left, top, right, bottom in stage units, for the surface
    /// <paramref name="s"/> and the safe right edge <paramref name="r"/>.</summary>
    public static Vector4 TickBox(int k, float s, float r)
    {
        float y = s + ScaleTop + (ScaleBottom - ScaleTop) * k / (TickCount - 1);
        float left = r - (k % 2 == 0 ? 247f : 239f);
        float right = k % 2 == 1 ? r - 226f : k == 8 ? r - ScaleRight : r - 218f;
        return new Vector4(left, y - 2.5f, right, y + 2.5f);
    }

    /// <summary>The marker's body as left, top, right, bottom for the shown progress <paramref name="displayed"/>.</summary>
    public static Vector4 MarkerBox(float displayed, float s, float r)
    {
        float y = s + ScaleTop + (ScaleBottom - ScaleTop) * displayed;
        float x = r - 208f;
        return new Vector4(x, y - 13f, x + 26f, y + 13f);
    }

    /// <summary>The percentage shown for a progress: rounded to the nearest integer, halves to even.</summary>
    public static int Percent(float displayed) => (int)MathF.Round(displayed * 100f, MidpointRounding.ToEven);

    /// <summary>The word's dots: one, two, three, cycling every 0.4 s.</summary>
    public static int Dots(float clock) => 1 + (int)MathF.Floor(clock / 0.4f) % 3;

    /// <summary>The gauge's ticks and marker; returns the marker's centre line.</summary>
    private float LayoutGauge(float s, float r)
    {
        for (int k = 0; k < TickCount; k++)
        {
            Vector4 box = TickBox(k, s, r);
            PlaceBox(_ticks[k], box.X, box.Y, box.Z, box.W);
            PlaceBox(_tickBacks[k], box.X - 2f, box.Y - 2f, box.Z + 2f, box.W + 2f);
        }

        Vector4 marker = MarkerBox(_displayed, s, r);
        PlaceBox(_marker, marker.X, marker.Y, marker.Z, marker.W);
        PlaceBox(_markerBack, marker.X - 3f, marker.Y - 3f, marker.Z + 2f, marker.W + 3f);
        return (marker.Y + marker.W) / 2f;
    }

    private void LayoutLogoAndTexts(float cx, float t, float markerY, float r)
    {
        float u = Math.Clamp(_clock / 0.45f, 0f, 1f);
        float scale = 0.9f + 0.1f * EaseOutBack(u);
        float a = Aspect(_logo);
        float logoAlpha = Math.Clamp(4f * _clock, 0f, 1f);
        float logoY = t + LogoTop + LogoWidth / 2f * a;
        Place(_logo, cx, logoY, LogoWidth * scale, LogoWidth * a * scale, 0f);
        SetAlpha(_logo, logoAlpha);
        if (_logoShadow?.Sprite is not null)
        {
            Place(_logoShadow, cx, logoY + 7f, 787.5f * scale, LogoWidth * (a + 0.09375f) * scale, 0f);
            SetAlpha(_logoShadow, 0.35f * logoAlpha);
        }

        if (_word is not null)
        {
            int dots = Dots(_clock);
            if (!DotsMatch(_word.TextSpan, dots))
            {
                string text = _wordBase + new string('.', dots);
                _word.Text = text;
                if (_wordShadow is not null)
                {
                    _wordShadow.Text = text;
                }
            }

            PlaceText(_word, cx - _wordWidth / 2f, t + WordTop - 12f, _wordWidth + 40f, 80f);
            PlaceText(_wordShadow, cx - _wordWidth / 2f, t + WordTop - 12f + 4f, _wordWidth + 40f, 80f);
        }

        if (_percent is not null)
        {
            int p = Percent(_displayed);
            if (p != _shownPercent)
            {
                _shownPercent = p;
                string text = p.ToString(CultureInfo.InvariantCulture) + "%";
                _percent.Text = text;
                if (_percentBack is not null)
                {
                    _percentBack.Text = text;
                }
            }

            float left = r - 208f + 36f;
            PlaceText(_percent, left, markerY - 40f, 200f, 80f);
            PlaceText(_percentBack, left, markerY - 40f, 200f, 80f);
        }
    }

    /// <summary>Whether the word now reads the base followed by exactly <paramref name="dots"/> dots (no allocation).</summary>
    private bool DotsMatch(ReadOnlySpan<char> current, int dots)
    {
        if (current.Length != _wordBase.Length + dots || !current.StartsWith(_wordBase, StringComparison.Ordinal))
        {
            return false;
        }

        foreach (char c in current[_wordBase.Length..])
        {
            if (c != '.')
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The word and the percentage, made once on the first update; without a usable font the screen runs
    /// without them.</summary>
    private void CreateTexts()
    {
        _textTried = true;
        try
        {
            FontAsset? font = RoundFont() ?? FallbackFont();
            if (font is null)
            {
                return;
            }

            _wordBase = StripTrailingDots(ReferenceUiText.T("loading"));
            _wordShadow = CreateText("Word Shadow", font, WordSize, Navy);
            _word = CreateText("Word", font, WordSize, UiColor.White);
            _wordShadow.FaceDilation = 0f;
            _wordShadow.ShadowSoftness = 0.6f;
            _wordShadow.Color = Navy.WithAlpha(0f);
            _word.Color = UiColor.White.WithAlpha(0f);
            _wordWidth = _word.MeasureWidth((_wordBase + "...").ToUpperInvariant());
            _percentBack = CreateText("Percent Edge", font, PercentSize, Navy);
            _percent = CreateText("Percent", font, PercentSize, UiColor.White);
            _percentBack.FaceDilation = 0.45f;
            _percentBack.UpperCase = false;
            _percent.UpperCase = false;
        }
        catch (Exception exception)
        {
            Log("Loading screen: no words (" + exception.GetType().Name + ": " + exception.Message + ")");
            foreach (TextLabel? text in (ReadOnlySpan<TextLabel?>)[_word, _wordShadow, _percent, _percentBack])
            {
                if (text is not null)
                {
                    Engine.Scene.EngineObject.Destroy(text.GameObject);
                }
            }

            _word = _wordShadow = _percent = _percentBack = null;
        }
    }

    /// <summary>The word without its trailing ellipsis, dots and spaces ("Loading…" gives "Loading").</summary>
    public static string StripTrailingDots(string? text) => (text ?? string.Empty).TrimEnd('\u2026', '.', ' ');

    private TextLabel CreateText(string name, FontAsset font, float size, UiColor color)
    {
        RectTransform rect = RectTransform.Create(name, _stage!);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        var text = rect.GameObject.AddComponent<TextLabel>();
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.UpperCase = true;
        text.Alignment = TextAlignment.Left;
        text.EnableWordWrapping = false;
        text.RichText = false;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Starts building the screen's fonts and the interface's on pool threads, before the screen or the HUD
    /// asks for them: each takes a few hundred milliseconds that the first frames would otherwise spend waiting.</summary>
    public static void PrefetchFonts(Engine.Resources.ResourceStore? resources)
    {
        if (resources is not null)
        {
            try
            {
                FontAsset.Prefetch(resources.ResolveFile(Folder + "Nunito-Black", [".ttf", ".otf"]), FontAsset.DefaultCodepoints, RoundFontSize, RoundFontSpread);
            }
            catch (Engine.Resources.ResourceNotFoundException)
            {
                // No round face: the screen falls back to the interface's bold one.
            }
        }

        try
        {
            FontAsset.PrefetchDefault();
        }
        catch (FileNotFoundException)
        {
            // The first label reports the missing font.
        }
    }

    private const int RoundFontSize = 72, RoundFontSpread = 10;

    /// <summary>The round face of the art folder when the game ships one; none otherwise.</summary>
    private FontAsset? RoundFont()
    {
        if (_resources is null)
        {
            return null;
        }

        string file;
        try
        {
            file = _resources.ResolveFile(Folder + "Nunito-Black", [".ttf", ".otf"]);
        }
        catch (Engine.Resources.ResourceNotFoundException)
        {
            return null;
        }

        _runtimeFont = FontAsset.Load(file, FontAsset.DefaultCodepoints, RoundFontSize, RoundFontSpread);
        if (FallbackFont() is { } fallback)
        {
            _runtimeFont.Fallbacks.Clear();
            _runtimeFont.Fallbacks.Add(fallback);
        }

        return _runtimeFont;
    }

    /// <summary>The interface's bold face, as the UI asset catalogue names it (a catalogue file that does not read
    /// throws: no words). Only the face: the catalogue's pictures are not drawn for this screen.</summary>
    private static FontAsset? FallbackFont() => Hud.Runtime.DivuvoHudResources.LoadBoldFontAsset();
}
