using System.Numerics;

namespace Divuvo.Tools.WorldTool;

/// <summary>A touch captured as barycentric weights in a triangle of the hull the player sees, and the identity
/// of that hull state, so the same material point can be found again in another pose of the same hull.</summary>
public static class DivuvoDisplayedTriangleTarget
{
    /// <summary>Identity of one displayed hull state.</summary>
    public readonly record struct Generation(ulong Session, ulong Registry, uint Ship, ulong Definition, ulong Topology, uint PositionCount, ulong Tick);

    /// <summary>World point in double precision.</summary>
    public readonly record struct Point(double X, double Y);

    /// <summary>A touch in triangle (A, B, C) of a hull state, with the displayed world point it was taken at.</summary>
    public readonly record struct Anchor(Generation Identity, int A, int B, int C, double WeightA, double WeightB, double WeightC, Point DisplayedPoint);

    public static bool IsSameGeneration(in Generation previous, in Generation current) =>
        IsSameMaterial(previous, current) && previous.Topology == current.Topology;

    /// <summary>The same hull and points, whatever its topology did since.</summary>
    public static bool IsSameMaterial(in Generation previous, in Generation current) =>
        previous.Session == current.Session && previous.Registry == current.Registry && previous.Ship == current.Ship
        && previous.Definition == current.Definition && previous.PositionCount == current.PositionCount && current.Tick >= previous.Tick;

    public static bool TryCapture(in Generation identity, Vector2 target, int a, int b, int c, Vector2 pa, Vector2 pb, Vector2 pc, out Anchor anchor)
    {
        anchor = default;
        uint n = identity.PositionCount;
        if (identity.Session == 0 || n == 0 || (uint)a >= n || (uint)b >= n || (uint)c >= n || a == b || b == c || a == c
            || !Finite(target) || !Finite(pa) || !Finite(pb) || !Finite(pc))
        {
            return false;
        }

        double abx = pb.X - pa.X, aby = pb.Y - pa.Y, acx = pc.X - pa.X, acy = pc.Y - pa.Y;
        double cross = (abx * acy) - (aby * acx);
        double larger = Math.Max((abx * abx) + (aby * aby), (acx * acx) + (acy * acy));
        if (Math.Abs(cross) <= 1e-10 * larger)
        {
            return false;
        }

        double px = target.X - pa.X, py = target.Y - pa.Y;
        double wb = ((px * acy) - (py * acx)) / cross;
        double wc = ((abx * py) - (aby * px)) / cross;
        double wa = 1.0 - wb - wc;
        const double Slack = 1e-7;
        if (wa < -Slack || wb < -Slack || wc < -Slack)
        {
            return false;
        }

        wa = Math.Clamp(wa, 0, 1);
        wb = Math.Clamp(wb, 0, 1);
        wc = Math.Clamp(wc, 0, 1);
        double sum = wa + wb + wc;
        anchor = new Anchor(identity, a, b, c, wa / sum, wb / sum, wc / sum, new Point(target.X, target.Y));
        return true;
    }

    /// <summary>The anchor's material point in another pose of the same hull state.</summary>
    public static bool TryMap(in Anchor anchor, in Generation current, Vector2 pa, Vector2 pb, Vector2 pc, out Point point)
    {
        point = default;
        Generation g = anchor.Identity;
        if (g.Session != current.Session || g.Registry != current.Registry || g.Definition != current.Definition || g.Topology != current.Topology
            || g.Ship != current.Ship || g.PositionCount != current.PositionCount || current.Tick < g.Tick
            || (uint)anchor.A >= current.PositionCount || (uint)anchor.B >= current.PositionCount || (uint)anchor.C >= current.PositionCount
            || !Finite(pa) || !Finite(pb) || !Finite(pc))
        {
            return false;
        }

        double x = (anchor.WeightA * pa.X) + (anchor.WeightB * pb.X) + (anchor.WeightC * pc.X);
        double y = (anchor.WeightA * pa.Y) + (anchor.WeightB * pb.Y) + (anchor.WeightC * pc.Y);
        point = new Point(x, y);
        return double.IsFinite(x) && double.IsFinite(y);
    }

    /// <summary>How far the camera must move so the authoritative point sits where the player touched.</summary>
    public static Vector2 CameraCompensation(in Anchor anchor, Point authoritative) =>
        new((float)(authoritative.X - anchor.DisplayedPoint.X), (float)(authoritative.Y - anchor.DisplayedPoint.Y));

    /// <summary>The touch in the depth-nearest triangle of a displayed hull (index triples in order; a later
    /// triangle wins only when strictly nearer).</summary>
    public static bool TryCaptureDepthNearest(in Generation identity, Vector2 target, ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles,
        int triangleIndexCount, out Anchor anchor)
    {
        anchor = default;
        bool found = false;
        double best = double.PositiveInfinity;
        int n = vertices.Length;
        for (int t = 0; t + 2 < triangleIndexCount; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
            {
                continue;
            }

            Vector3 va = vertices[a], vb = vertices[b], vc = vertices[c];
            if (!TryCapture(identity, target, a, b, c, new Vector2(va.X, va.Y), new Vector2(vb.X, vb.Y), new Vector2(vc.X, vc.Y), out Anchor candidate))
            {
                continue;
            }

            double depth = (candidate.WeightA * va.Z) + (candidate.WeightB * vb.Z) + (candidate.WeightC * vc.Z);
            if (!found || depth < best)
            {
                found = true;
                best = depth;
                anchor = candidate;
            }
        }

        return found;
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
