namespace Divuvo.Engine.Graphics;

/// <summary>The renderers' sorting orders from <see cref="First"/> to <see cref="Last"/>, both in.</summary>
public readonly record struct SortingOrderSpan(int First, int Last)
{
    public bool Contains(int sortingOrder) => sortingOrder >= First && sortingOrder <= Last;
}
