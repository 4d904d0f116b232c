namespace Divuvo.Docks.Shelf;

/// <summary>The look of a shelf card's menu key.</summary>
public enum DivuvoShelfKeyRole
{
    Plain,
    Danger,
    Armed,
}
