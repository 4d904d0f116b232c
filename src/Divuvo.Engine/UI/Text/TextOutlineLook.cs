namespace Divuvo.Engine.UI.Text;

/// <summary>An outline look that texts of one font share: its outline colour, outline width and face dilation replace
/// the text's own while it is the text's look, and its keywords say what the look turns on. One look serves any number
/// of texts, so texts outlined alike carry no look of their own.</summary>
public sealed class TextOutlineLook
{
    public TextOutlineLook(string name, FontAsset font, UiColor outlineColor, float outlineWidth, float faceDilation, IEnumerable<string> keywords)
    {
        Name = name;
        Font = font;
        OutlineColor = outlineColor;
        OutlineWidth = Math.Clamp(outlineWidth, 0, 1);
        FaceDilation = Math.Clamp(faceDilation, -1, 1);
        Keywords = new HashSet<string>(keywords, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>The font whose atlas the look draws with.</summary>
    public FontAsset Font { get; }

    public UiColor OutlineColor { get; }

    public float OutlineWidth { get; }

    public float FaceDilation { get; }

    public IReadOnlySet<string> Keywords { get; }

    public bool IsKeywordEnabled(string keyword) => Keywords.Contains(keyword);
}
