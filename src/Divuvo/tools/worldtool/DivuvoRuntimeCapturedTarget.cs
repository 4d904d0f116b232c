using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.WorldTool;

/// <summary>
/// Turns the hull state a press saw, and the anchor it made there, into the target the owned runtime applies a
/// sample at: the world as that frame knew it (kind 0), or a material triangle with barycentric weights (kind 1).
/// Every check that fails gives false and a zeroed target.
/// </summary>
public static class DivuvoRuntimeCapturedTarget
{
    public const uint WorldKind = 0;
    public const uint TriangleKind = 1;

    /// <summary>The world target of a capture, when the captured hull is still the current one (same session,
    /// registry, ship, definition and points; origin and tick not gone backwards).</summary>
    public static bool TryWorld(in DivuvoDisplayedTriangleTarget.Generation captured, in DivuvoDisplayedTriangleTarget.Generation current,
        double capturedOriginX, ulong capturedOriginRevision, ulong currentOriginRevision, out RuntimeCapturedTarget target)
    {
        target = default;
        if (captured.Session == 0 || captured.Registry == 0 || captured.Definition == 0 || captured.Session != current.Session
            || captured.Registry != current.Registry || captured.Ship != current.Ship || captured.Definition != current.Definition
            || captured.PositionCount != current.PositionCount || currentOriginRevision < capturedOriginRevision || current.Tick < captured.Tick
            || !Finite(capturedOriginX))
        {
            return false;
        }

        target.Kind = WorldKind;
        target.ShipId = captured.Ship;
        target.RegistryRevision = captured.Registry;
        target.DefinitionHash = captured.Definition;
        target.CapturedTopologyRevision = captured.Topology;
        target.OriginRevision = capturedOriginRevision;
        target.CapturedWorldOriginX = capturedOriginX;
        return true;
    }

    /// <summary>The triangle target of an anchor on the captured hull.</summary>
    public static bool TryTriangle(in RuntimeCapturedTarget world, in DivuvoDisplayedTriangleTarget.Generation captured,
        in DivuvoDisplayedTriangleTarget.Anchor anchor, out RuntimeCapturedTarget target)
    {
        target = default;
        if (world.Kind != WorldKind || world.ShipId != captured.Ship || world.RegistryRevision != captured.Registry
            || world.DefinitionHash != captured.Definition || world.CapturedTopologyRevision != captured.Topology
            || !DivuvoDisplayedTriangleTarget.IsSameGeneration(anchor.Identity, captured))
        {
            return false;
        }

        uint n = captured.PositionCount;
        if (anchor.A < 0 || anchor.B < 0 || anchor.C < 0 || (uint)anchor.A >= n || (uint)anchor.B >= n || (uint)anchor.C >= n
            || anchor.A == anchor.B || anchor.B == anchor.C || anchor.A == anchor.C)
        {
            return false;
        }

        if (!IsWeight(anchor.WeightA) || !IsWeight(anchor.WeightB) || !IsWeight(anchor.WeightC)
            || Math.Abs(anchor.WeightA + anchor.WeightB + anchor.WeightC - 1.0) > 1e-7)
        {
            return false;
        }

        target = world;
        target.Kind = TriangleKind;
        target.PointA = (uint)anchor.A;
        target.PointB = (uint)anchor.B;
        target.PointC = (uint)anchor.C;
        target.BarycentricA = (float)anchor.WeightA;
        target.BarycentricB = (float)anchor.WeightB;
        target.BarycentricC = (float)anchor.WeightC;
        return true;
    }

    /// <summary>The same target as a world target: kind 0, no points, no weights.</summary>
    public static RuntimeCapturedTarget AsWorld(in RuntimeCapturedTarget target)
    {
        RuntimeCapturedTarget copy = target;
        copy.Kind = WorldKind;
        copy.PointA = copy.PointB = copy.PointC = 0;
        copy.BarycentricA = copy.BarycentricB = copy.BarycentricC = 0f;
        return copy;
    }

    /// <summary>Whether some triangle of three distinct points uses exactly the anchor's three points, in any order.</summary>
    public static bool ContainsMaterialTriplet(in DivuvoDisplayedTriangleTarget.Anchor anchor, int[]? triangles, int count)
    {
        int a = anchor.A, b = anchor.B, c = anchor.C;
        if (triangles is null || count < 3 || triangles.Length < count || a == b || b == c || a == c)
        {
            return false;
        }

        for (int t = 0; t + 2 < count; t += 3)
        {
            int x = triangles[t], y = triangles[t + 1], z = triangles[t + 2];
            if (x == y || y == z || x == z)
            {
                continue;
            }

            if ((x == a || x == b || x == c) && (y == a || y == b || y == c) && (z == a || z == b || z == c))
            {
                return true;
            }
        }

        return false;
    }

    public static bool Finite(double value) => double.IsFinite(value);

    /// <summary>A weight for the runtime: finite values limited to [0, 1], anything else 0.</summary>
    public static double Weight(double value) => double.IsFinite(value) ? Math.Clamp(value, 0.0, 1.0) : 0.0;

    private static bool IsWeight(double w) => double.IsFinite(w) && w >= 0.0 && w <= 1.0;
}
