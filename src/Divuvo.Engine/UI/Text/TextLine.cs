namespace Divuvo.Engine.UI.Text;

/// <summary>One laid-out line: characters [Start, End) of the styled text, its width and vertical metrics (canvas units).</summary>
internal struct TextLine
{
    public int Start;
    public int End;
    public float Width;
    public float Ascent;
    public float Height;
    /// <summary>Draw "…" after the line's characters.</summary>
    public bool Ellipsis;
}
