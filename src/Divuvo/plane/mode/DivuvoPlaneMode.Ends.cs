using System.Numerics;

namespace Divuvo.Plane;

// Where the picture draws the fuselage's two ends, for the tools that draw over it.
internal sealed partial class DivuvoPlaneMode
{
    /// <summary>The means of the drawn tail and nose points of the main piece; false while either set is empty or
    /// has no drawn point left.</summary>
    public bool DrawnEnds(ReadOnlySpan<Vector3> drawn, out Vector2 tail, out Vector2 nose)
    {
        tail = nose = Vector2.Zero;
        return _tail.Length > 0 && _tail.Length == _nose.Length && PlaneSetInside(_tail, drawn.Length) && PlaneSetInside(_nose, drawn.Length)
            && DrawnMean(drawn, _tail, _pieces, out tail) && DrawnMean(drawn, _nose, _pieces, out nose);
    }

    /// <summary>Every index of the set lies in 0 .. count − 1 (an empty set does): a set read off a body that has
    /// since lost vertices no longer names the same points.</summary>
    internal static bool PlaneSetInside(int[] set, int count)
    {
        foreach (int i in set)
        {
            if ((uint)i >= (uint)Math.Max(count, 0))
            {
                return false;
            }
        }

        return true;
    }
}
