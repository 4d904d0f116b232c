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

    private static readonly Face Regular = new("Fonts/DejaVuSans.ttf");
    private static readonly Face Bold = new("Fonts/DejaVuSans-Bold.ttf");

    /// <summary>Draws <paramref name="text"/> with its top left at (x, y), <paramref name="size"/> pixels high, in
    /// the bold face when <paramref name="bold"/>.</summary>
    public static void Draw(string text, int x, int y, int size, Color color, bool bold = false)
    {
        if (TryFont(bold ? Bold : Regular, out Font font))
        {
            Raylib.DrawTextEx(font, text, new Vector2(x, y), size, Spacing(size), color);
        }
        else
        {
            Raylib.DrawText(text, x, y, size, color);
        }
    }

    /// <summary>The width in pixels that <see cref="Draw"/> gives <paramref name="text"/> at <paramref name="size"/>.</summary>
    public static int Measure(string text, int size, bool bold = false)
    {
        return TryFont(bold ? Bold : Regular, out Font font)
            ? (int)MathF.Ceiling(Raylib.MeasureTextEx(font, text, size, Spacing(size)).X)
            : Raylib.MeasureText(text, size);
    }

    private static float Spacing(int size) => size / 24f;

    private static bool TryFont(Face face, out Font font)
    {
        // A font loaded in a window that has since closed names nothing (or another texture) in this one.
        if (face.Loaded && face.Generation != Divuvo.Engine.Graphics.GpuContext.Generation)
        {
            face.Loaded = false;
            face.Font = default;
        }

        if (!face.Loaded && Raylib.IsWindowReady())
        {
            int[] codepoints = FontAsset.DefaultCodepoints.ToArray();
            Font loaded = Raylib.LoadFontEx(FontAsset.FindFace(face.Path), BaseSize, codepoints, codepoints.Length);
            if (loaded.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
                face.Font = loaded;
                face.Loaded = true;
                face.Generation = Divuvo.Engine.Graphics.GpuContext.Generation;
            }
        }

        font = face.Font;
        return face.Loaded;
    }

    /// <summary>One face of the font, loaded in the current window or not.</summary>
    private sealed class Face(string path)
    {
        public string Path { get; } = path;

        public Font Font { get; set; }

        public bool Loaded { get; set; }

        public int Generation { get; set; }
    }
}
