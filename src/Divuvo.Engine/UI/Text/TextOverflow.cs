namespace Divuvo.Engine.UI.Text;

/// <summary>What a label does with text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Draw it anyway, past the edges.</summary>
    Overflow,
    /// <summary>Cut the last fitting line short with "…".</summary>
    Ellipsis,
    /// <summary>Drop what does not fit.</summary>
    Truncate,
}
