namespace Divuvo.Docks;

/// <summary>The card row a pager turns: its scroll position (0 left end .. 1 right end) and how much of it lies
/// outside the viewport.</summary>
public interface IDivuvoDockRow
{
    float Position { get; set; }

    /// <summary>Row width outside the viewport; 0 when the row does not scroll.</summary>
    float Hidden { get; }

    void StopMovement();
}
