namespace Divuvo.Tools.Ufo;

/// <summary>Which side of the saucer a piece belongs to: the left is the tail side, the right the cabin side.</summary>
public enum DivuvoUfoPieceSource : byte
{
    Tail = 0,
    Cabin = 1,
    Body = 2,
}
