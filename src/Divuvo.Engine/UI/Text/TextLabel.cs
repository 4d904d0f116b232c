using System.Globalization;
using System.Numerics;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Engine.UI.Layout;

namespace Divuvo.Engine.UI.Text;

/// <summary>
/// Signed-distance-field text in a rectangle: size (or auto size between two limits), colour,
/// alignment, word wrapping, overflow with ellipsis, character and line spacing, margins, an
/// upper-case style, outline and shadow, and rich-text tags. Every write is change-only, and
/// the glyphs are laid out again only when something changed.
/// </summary>
public sealed class TextLabel : Graphic, ILayoutElement
{
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private char[] _chars = new char[16];
    private int _length;
    private string? _text = string.Empty;
    private FontAsset? _font;
    private float _fontSize = 36;
    private bool _autoSize;
    private float _autoMin = 18;
    private float _autoMax = 72;
    private TextAlignment _alignment = TextAlignment.TopLeft;
    private bool _wrap = true;
    private TextOverflow _overflow;
    private int _maxVisibleLines;
    private float _characterSpacing;
    private float _lineSpacing;
    private float _paragraphSpacing;
    private Vector4 _margins;
    private bool _upperCase;
    private bool _bold;
    private bool _richText = true;
    private UiColor _outlineColor = UiColor.Black;
    private float _outlineWidth;
    private UiColor _shadowColor = new(0, 0, 0, 0.5f);
    private Vector2 _shadowOffset;
    private float _shadowSoftness;
    private float _faceDilation;
    private TextOutlineLook? _sharedLook;
    private bool _parsed;
    private bool _preferredValid;
    private float _preferredWidth;
    private float _preferredHeight;
    private float _preferredForWidth = float.NaN;

    /// <summary>The stored text (markup included), compared ordinally on write.</summary>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set => SetText((value ?? string.Empty).AsSpan(), value ?? string.Empty);
    }

    /// <summary>The stored characters without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => _chars.AsSpan(0, _length);

    /// <summary>Font asset; <see cref="FontAsset.LoadDefault"/> until set.</summary>
    public FontAsset Font
    {
        get => _font ??= FontAsset.LoadDefault();
        set => SetLayout(ref _font, value);
    }

    public float FontSize
    {
        get => _fontSize;
        set => SetLayout(ref _fontSize, Math.Max(0.1f, value));
    }

    /// <summary>Pick the largest size between <see cref="FontSizeMin"/> and <see cref="FontSizeMax"/> that fits.</summary>
    public bool EnableAutoSizing
    {
        get => _autoSize;
        set => SetLayout(ref _autoSize, value);
    }

    public float FontSizeMin
    {
        get => _autoMin;
        set => SetLayout(ref _autoMin, value);
    }

    public float FontSizeMax
    {
        get => _autoMax;
        set => SetLayout(ref _autoMax, value);
    }

    /// <summary>The size of the last layout (the fitted one when auto sizing).</summary>
    public float RenderedFontSize { get; private set; }

    public TextAlignment Alignment
    {
        get => _alignment;
        set => SetMesh(ref _alignment, value);
    }

    public bool EnableWordWrapping
    {
        get => _wrap;
        set => SetLayout(ref _wrap, value);
    }

    public TextOverflow Overflow
    {
        get => _overflow;
        set => SetMesh(ref _overflow, value);
    }

    /// <summary>At most this many lines (0: no limit).</summary>
    public int MaxVisibleLines
    {
        get => _maxVisibleLines;
        set => SetLayout(ref _maxVisibleLines, Math.Max(0, value));
    }

    /// <summary>Extra space after each character in hundredths of the font size.</summary>
    public float CharacterSpacing
    {
        get => _characterSpacing;
        set => SetLayout(ref _characterSpacing, value);
    }

    /// <summary>Extra space between lines in hundredths of the font size.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => SetLayout(ref _lineSpacing, value);
    }

    /// <summary>Extra space after each line break of the text (not after wrapped lines), in hundredths of the font size.</summary>
    public float ParagraphSpacing
    {
        get => _paragraphSpacing;
        set => SetLayout(ref _paragraphSpacing, value);
    }

    /// <summary>Insets inside the rectangle: left, top, right, bottom.</summary>
    public Vector4 Margins
    {
        get => _margins;
        set => SetLayout(ref _margins, value);
    }

    /// <summary>Render letters in capitals; the stored text is unchanged.</summary>
    public bool UpperCase
    {
        get => _upperCase;
        set
        {
            if (_upperCase != value)
            {
                _upperCase = value;
                _parsed = false;
                MarkLayoutChanged();
            }
        }
    }

    /// <summary>The whole label in the bold face.</summary>
    public bool Bold
    {
        get => _bold;
        set => SetLayout(ref _bold, value);
    }

    /// <summary>Read markup tags (on by default); off shows them literally.</summary>
    public bool RichText
    {
        get => _richText;
        set
        {
            if (_richText != value)
            {
                _richText = value;
                _parsed = false;
                MarkLayoutChanged();
            }
        }
    }

    public UiColor OutlineColor
    {
        get => _outlineColor;
        set => SetMesh(ref _outlineColor, value);
    }

    /// <summary>Outline thickness as a fraction (0..1) of the distance field's reach.</summary>
    public float OutlineWidth
    {
        get => _outlineWidth;
        set => SetMesh(ref _outlineWidth, Math.Clamp(value, 0, 1));
    }

    public UiColor ShadowColor
    {
        get => _shadowColor;
        set => SetMesh(ref _shadowColor, value);
    }

    /// <summary>Shadow offset in canvas units (zero: no shadow).</summary>
    public Vector2 ShadowOffset
    {
        get => _shadowOffset;
        set => SetMesh(ref _shadowOffset, value);
    }

    /// <summary>Shadow blur, 0..1.</summary>
    public float ShadowSoftness
    {
        get => _shadowSoftness;
        set => SetMesh(ref _shadowSoftness, Math.Clamp(value, 0, 1));
    }

    /// <summary>A look shared with other texts of its font: while set, its outline and face dilation are drawn in place
    /// of this text's own.</summary>
    public TextOutlineLook? SharedLook
    {
        get => _sharedLook;
        set => SetMesh(ref _sharedLook, value);
    }

    /// <summary>Thickens (positive) or thins (negative) the face, −1..1.</summary>
    public float FaceDilation
    {
        get => _faceDilation;
        set => SetMesh(ref _faceDilation, Math.Clamp(value, -1, 1));
    }

    /// <summary>The last mesh build found that the text does not fit the rectangle at the size it was drawn: its end
    /// was cut, ellipsised or spills out.</summary>
    public bool IsClipped => _layout.Clipped;

    /// <summary>Bounds of the drawn glyphs in local space after the last mesh build.</summary>
    public UiRect TextBounds { get; private set; }

    public float MinWidth => 0;

    public float MinHeight => 0;

    public float PreferredWidth
    {
        get
        {
            EnsurePreferred();
            return _preferredWidth;
        }
    }

    public float PreferredHeight
    {
        get
        {
            EnsurePreferred();
            return _preferredHeight;
        }
    }

    public float FlexibleWidth => -1;

    public float FlexibleHeight => -1;

    public int LayoutPriority => 0;

    /// <summary>Writes the text when it differs; allocates nothing when it is the same.</summary>
    public void SetText(ReadOnlySpan<char> text) => SetText(text, null);

    /// <summary>Writes a whole number (invariant culture) without making a string.</summary>
    public void SetText(long value)
    {
        Span<char> buffer = stackalloc char[24];
        value.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        SetText(buffer[..written], null);
    }

    /// <summary>Writes a number with a .NET format (invariant culture) without making a string.</summary>
    public void SetText(double value, ReadOnlySpan<char> format)
    {
        Span<char> buffer = stackalloc char[48];
        if (!value.TryFormat(buffer, out var written, format, CultureInfo.InvariantCulture))
        {
            SetText(value.ToString(format.ToString(), CultureInfo.InvariantCulture));
            return;
        }
        SetText(buffer[..written], null);
    }

    /// <summary>Re-lays out now (the mesh and <see cref="TextBounds"/> are then current).</summary>
    public void ForceMeshUpdate() => GetMesh();

    /// <summary>The lines the last layout made, as text.</summary>
    internal IReadOnlyList<string> LaidOutLines()
    {
        var lines = new string[_layout.LineCount];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = _layout.LineText(i);
        }
        return lines;
    }

    /// <summary>The size the text <paramref name="text"/> would need with these settings within <paramref name="width"/> × <paramref name="height"/>.</summary>
    public Vector2 GetPreferredValues(string text, float width, float height)
    {
        global::Divuvo.Engine.UI.Text.RichText.Parse(text, _richText, _upperCase, _measure.Chars);
        var settings = Settings(_autoSize ? _autoMax : _fontSize);
        _measure.Run(settings, width - _margins.X - _margins.Z, height, applyOverflow: false);
        return new Vector2(_measure.Width + _margins.X + _margins.Z, _measure.Height + _margins.Y + _margins.W);
    }

    /// <summary>Width of <paramref name="plain"/> (no markup) on one line at the rendered size, trailing spaces included (for a caret).</summary>
    public float MeasureWidth(ReadOnlySpan<char> plain)
    {
        var count = plain.Length;
        global::Divuvo.Engine.UI.Text.RichText.Parse(plain, false, _upperCase, _measure.Chars);
        var settings = Settings(RenderedFontSize > 0 ? RenderedFontSize : _fontSize);
        settings.Wrap = false;
        _measure.Run(settings, float.PositiveInfinity, float.PositiveInfinity, applyOverflow: false);
        if (count > 0 && _measure.Chars.Count > 0 && _measure.Chars[^1].Char == ' ')
        {
            // Trailing spaces are trimmed from lines; a caret after them still moves.
            var space = Font.GetGlyphOrFallback(' ');
            var trailing = 0;
            for (var i = _measure.Chars.Count - 1; i >= 0 && _measure.Chars[i].Char == ' '; i--)
            {
                trailing++;
            }
            return _measure.Width + trailing * (space.Advance * settings.FontSize / Font.BaseSize + _characterSpacing * settings.FontSize / 100f);
        }
        return _measure.Width;
    }

    /// <summary>Width of the widest word of the text (words split at spaces and line breaks, markup read as plain
    /// text) on one line at <paramref name="fontSize"/>: the narrowest box, less margins, that holds the text at that
    /// size without breaking a word.</summary>
    public float WidestWordWidth(float fontSize) => WidestWordWidth(TextSpan, fontSize);

    /// <summary>As <see cref="WidestWordWidth(float)"/>, for <paramref name="text"/> set in this label's style.</summary>
    public float WidestWordWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var widest = 0f;
        var start = 0;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && !(text[i] == '\n' || (text[i] == ' ' && TextLayout.IsBreakSpace(text, i))))
            {
                continue;
            }
            if (i > start)
            {
                global::Divuvo.Engine.UI.Text.RichText.Parse(text[start..i], false, _upperCase, _measure.Chars);
                var settings = Settings(fontSize);
                settings.Wrap = false;
                _measure.Run(settings, float.PositiveInfinity, float.PositiveInfinity, applyOverflow: false);
                widest = MathF.Max(widest, _measure.Width);
            }
            start = i + 1;
        }
        return widest;
    }

    protected override void OnPopulateMesh(UiMesh mesh)
    {
        EnsureParsed();
        var rect = RectTransform.Rect;
        var boxWidth = rect.Width - _margins.X - _margins.Z;
        var boxHeight = rect.Height - _margins.Y - _margins.W;
        var size = _autoSize ? _layout.FitSize(Settings(_autoMax), _autoMin, _autoMax, boxWidth, boxHeight) : _fontSize;
        RenderedFontSize = size;
        var settings = Settings(size);
        _layout.Run(settings, boxWidth, boxHeight, applyOverflow: true);

        var color = Color;
        var baseColor = color.To32();
        var alpha = color.A;
        var bounds = default(UiRect);
        var scratch = default(UiRect);
        // A shared look's outline straddles its dilated edge: the face shows from the outline's inner side, so a look
        // dilated by its own outline width keeps the glyph's weight and lays the whole outline outside it.
        var look = _sharedLook;
        var outlineWidth = look?.OutlineWidth ?? _outlineWidth;
        var outlineColor = look?.OutlineColor ?? _outlineColor;
        var faceEdge = look is null ? 0.5f - _faceDilation * 0.5f : 0.5f - look.FaceDilation * 0.5f + outlineWidth * 0.5f;
        if (_shadowOffset != Vector2.Zero && _shadowColor.A > 0)
        {
            var shadowEdge = Math.Max(0.02f, faceEdge - outlineWidth * 0.5f);
            _layout.Emit(settings, rect, mesh, baseColor, alpha, _shadowOffset, new Vector2(shadowEdge, _shadowSoftness * 0.5f), _shadowColor.To32(), ref scratch);
        }
        if (outlineWidth > 0 && outlineColor.A > 0)
        {
            var outlineEdge = Math.Max(0.02f, faceEdge - (look is null ? 0.5f : 1f) * outlineWidth);
            _layout.Emit(settings, rect, mesh, baseColor, alpha, Vector2.Zero, new Vector2(outlineEdge, 0), outlineColor.To32(), ref scratch);
        }
        _layout.Emit(settings, rect, mesh, baseColor, alpha, Vector2.Zero, new Vector2(faceEdge, 0), null, ref bounds);
        TextBounds = bounds;
    }

    private TextSettings Settings(float size) => new()
    {
        Font = Font,
        FontSize = size,
        Bold = _bold,
        Wrap = _wrap,
        Overflow = _overflow,
        MaxVisibleLines = _maxVisibleLines,
        CharacterSpacing = _characterSpacing,
        LineSpacing = _lineSpacing,
        ParagraphSpacing = _paragraphSpacing,
        Alignment = _alignment,
        Margins = _margins,
    };

    private void EnsureParsed()
    {
        if (_parsed)
        {
            return;
        }
        _parsed = true;
        global::Divuvo.Engine.UI.Text.RichText.Parse(TextSpan, _richText, _upperCase, _layout.Chars);
    }

    private void EnsurePreferred()
    {
        var width = RectTransform.Rect.Width;
        if (_preferredValid && (width == _preferredForWidth || !_wrap))
        {
            return;
        }
        EnsureParsed();
        var settings = Settings(_autoSize ? _autoMax : _fontSize);
        settings.Wrap = false;
        _measure.Chars.Clear();
        _measure.Chars.AddRange(_layout.Chars);
        _measure.Run(settings, float.PositiveInfinity, float.PositiveInfinity, applyOverflow: false);
        _preferredWidth = _measure.Width + _margins.X + _margins.Z;
        settings.Wrap = _wrap;
        _measure.Run(settings, width - _margins.X - _margins.Z, float.PositiveInfinity, applyOverflow: false);
        _preferredHeight = _measure.Height + _margins.Y + _margins.W;
        _preferredForWidth = width;
        _preferredValid = true;
    }

    private void SetText(ReadOnlySpan<char> text, string? asString)
    {
        if (text.SequenceEqual(TextSpan))
        {
            if (asString is not null && _text is null)
            {
                _text = asString;
            }
            return;
        }
        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
        }
        text.CopyTo(_chars);
        _length = text.Length;
        _text = asString;
        _parsed = false;
        SetContentDirty();
        MarkLayoutChanged();
    }

    private void MarkLayoutChanged()
    {
        _preferredValid = false;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    private void SetLayout<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        MarkLayoutChanged();
    }

    private void SetMesh<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
    }
}
