using System.Numerics;

namespace Divuvo.Host;

/// <summary>The arithmetic of moving the world origin under a drifting ship: when to recentre, where the ship's
/// middle is, and the phase that keeps a repeating floor pattern continuous across any number of recentres.</summary>
public static class DivuvoWorldRebase
{
    /// <summary>Fraction of the world span the ship may drift from x = 0 before the world is recentred on it.</summary>
    public const float RecentreFraction = 0.2f;

    public static bool ShouldRecentre(float middleX, float worldSpanX) =>
        float.IsFinite(middleX) && MathF.Abs(middleX) >= RecentreFraction * worldSpanX;

    /// <summary>The ship's middle: its main piece's when it has one, else the middle of its bounds.</summary>
    internal static float RebaseMiddleX(DivuvoRebaseMainPiece piece, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles,
        int triangleIndexCount, ulong session, ulong registry, ulong revision, float boundsMinX, float boundsMaxX)
    {
        if (piece.TryMiddleX(vertices, triangles, triangleIndexCount, session, registry, revision, out float middle))
        {
            return middle;
        }

        return (boundsMinX + boundsMaxX) * 0.5f;
    }

    /// <summary>Fractional part of origin × cycles in double precision, so the pattern does not jump however far
    /// the world has travelled.</summary>
    public static float CruiseRepeatingPhase(double origin, double cyclesPerWorldUnit)
    {
        double p = origin * cyclesPerWorldUnit;
        return (float)(p - Math.Floor(p));
    }
}
