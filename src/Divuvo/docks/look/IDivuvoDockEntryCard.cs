namespace Divuvo.Docks;

/// <summary>A dock card that shows one entry of its dock's list.</summary>
public interface IDivuvoDockEntryCard<TEntry>
    where TEntry : class
{
    TEntry? Entry { get; set; }
}
