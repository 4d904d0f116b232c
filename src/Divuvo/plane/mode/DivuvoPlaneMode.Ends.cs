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
        return _tail.Length > 0 && _tail.Length == _nose.Length && DrawnMean(drawn, _tail, _pieces, out tail) && DrawnMean(drawn, _nose, _pieces, out nose);
    }
}
