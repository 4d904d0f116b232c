using System.Numerics;
using Divuvo.Engine.UI.Text;
using Raylib_cs;

namespace Divuvo.Localisation;

/// <summary>
/// Text that a dialog or overlay draws straight with Raylib, outside the canvas UI, in the game's
/// own font: Raylib's built-in font has ASCII only and would show every Greek, Cyrillic or
/// Vietnamese letter of the text tables as a question mark. The font is loaded once per window, on
/// the first draw after it opened, with the same characters as the canvas font.
/// </summary>
public static class DivuvoScreenFont
{
    private const int BaseSize = 48;

    private static Font _font;
    private static bool _loaded;
    private static int _generation;

    /// <summary>Draws <paramref name="text"/> with its top left at (x, y), <paramref name="size"/> pixels high.</summary>
    public static void Draw(string text, int x, int y, int size, Color color)
    {
        if (TryFont(out Font font))
        {
            Raylib.DrawTextEx(font, text, new Vector2(x, y), size, Spacing(size), color);
        }
        else
        {
            Raylib.DrawText(text, x, y, size, color);
        }
    }

    /// <summary>The width in pixels that <see cref="Draw"/> gives <paramref name="text"/> at <paramref name="size"/>.</summary>
    public static int Measure(string text, int size)
    {
        return TryFont(out Font font)
            ? (int)MathF.Ceiling(Raylib.MeasureTextEx(font, text, size, Spacing(size)).X)
            : Raylib.MeasureText(text, size);
    }

    private static float Spacing(int size) => size / 24f;

    private static bool TryFont(out Font font)
    {
        // A font loaded in a window that has since closed names nothing (or another texture) in this one.
        if (_loaded && _generation != Divuvo.Engine.Graphics.GpuContext.Generation)
        {
            _loaded = false;
            _font = default;
        }

        if (!_loaded && Raylib.IsWindowReady())
        {
            int[] codepoints = FontAsset.DefaultCodepoints.ToArray();
            Font loaded = Raylib.LoadFontEx(FontAsset.FindFace("Fonts/DejaVuSans.ttf"), BaseSize, codepoints, codepoints.Length);
            if (loaded.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                _font = loaded;
                _loaded = true;
                _generation = Divuvo.Engine.Graphics.GpuContext.Generation;
            }
        }

        font = _font;
        return _loaded;
    }
}
