using System.Numerics;

namespace Divuvo.Engine.UI.Text;

/// <summary>The settings of a label that shape its text.</summary>
internal struct TextSettings
{
    public FontAsset Font;
    public float FontSize;
    public bool Bold;
    public bool Wrap;
    public TextOverflow Overflow;
    public int MaxVisibleLines;
    public float CharacterSpacing;
    public float LineSpacing;
    /// <summary>Extra space after a line that ends its paragraph, hundredths of the font size.</summary>
    public float ParagraphSpacing;
    public TextAlignment Alignment;
    /// <summary>Left, top, right, bottom.</summary>
    public Vector4 Margins;
}
