using static Divuvo.Native.NativeApi;

namespace Divuvo.Plane;

/// <summary>The orders the plane's features sort their points, pieces and pairs in.</summary>
internal static class DivuvoPlaneOrderings
{
    /// <summary>Orders vertex indices left to right.</summary>
    internal static Comparison<int> ByVertexX(ShipRenderVertex[] vertices) => (a, b) => vertices[a].X.CompareTo(vertices[b].X);

    /// <summary>Largest piece first.</summary>
    internal static int PlanePiecesDescending(int a, int b) => b.CompareTo(a);

    /// <summary>Pairs in ascending order of their first number.</summary>
    internal static int ByFirstAscending((float First, int Second) a, (float First, int Second) b) => a.First.CompareTo(b.First);
}
