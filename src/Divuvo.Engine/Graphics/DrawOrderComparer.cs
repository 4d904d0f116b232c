namespace Divuvo.Engine.Graphics;

/// <summary>
/// The draw order: sorting order, then material render queue, then renderer creation order,
/// then sub-mesh. Total, so the unstable sort still gives one order.
/// </summary>
public readonly struct DrawOrderComparer : IComparer<DrawItem>
{
    public int Compare(DrawItem a, DrawItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
        {
            return c;
        }
        c = a.RenderQueue.CompareTo(b.RenderQueue);
        if (c != 0)
        {
            return c;
        }
        c = a.Sequence.CompareTo(b.Sequence);
        return c != 0 ? c : a.SubMesh.CompareTo(b.SubMesh);
    }
}
