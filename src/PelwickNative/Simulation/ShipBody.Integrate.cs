using System.Runtime.CompilerServices;
using System.Numerics;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Substeps per tick (1/768 s each): enough that long hulls and masts hold their shape.</summary>
    public const int Substeps = 12;
    /// <summary>Water drag on submerged points, 1/s.</summary>
    private const float WaterDrag = 0.9f;
    private const float AirDrag = 0.02f;
    private const float FloorFriction = 0.6f;

    /// <summary>Per-point relaxation: the share of its summed spring corrections a point takes per
    /// substep. Bounded so that a point with many stiff springs cannot overshoot (Jacobi stability).</summary>
    private void UpdateRelaxation()
    {
        for (int g = _firstSlot; g < _endSlot; g++)
        {
            float sum = 0f;
            for (int d = 0; d < 6; d++)
            {
                sum += K[d][g];
                sum += K[d][g - _offset[d]];
            }
            Relax[g] = sum > 0f ? MathF.Min(0.45f, 2f / sum) : 0f;
        }
    }

    /// <summary>One substep: forces and prediction, then the spring pass that writes the new
    /// positions and velocities, then the ropes.</summary>
    private void Substep(float dt)
    {
        Predict(dt);
        RelaxSprings(1f / dt);
        if (_ropeSprings.Length > 0) RelaxRopes(1f / dt);
    }

    private void Predict(float dt)
    {
        // PERF: a vector of points per instruction (Vector<float>: the width the library was built for, 4 or 8
        // lanes, never a software fallback); every column is contiguous and the loop has no branches.
        float invCell = 1f / _cellSize;
        var vDt = Vector.Create(dt);
        var vInvCell = Vector.Create(invCell);
        var vHalf = Vector.Create(0.5f);
        var vZero = Vector<float>.Zero;
        var vOne = Vector.Create(1f);
        var vWaterDrag = Vector.Create(WaterDrag * dt);
        var vAirDrag = Vector.Create(1f - AirDrag * dt);
        ref float px = ref Px[0], py = ref Py[0], qx = ref Qx[0], qy = ref Qy[0], vx = ref Vx[0], vy = ref Vy[0];
        ref float w = ref InvMass[0], b = ref Buoyancy[0], weight = ref Weight[0], sy = ref SurfaceY[0], fx = ref Fx[0], fy = ref Fy[0];
        for (int g = _firstSlot; g < _endSlot; g += Vector<float>.Count)
        {
            nuint i = (nuint)g;
            var y = Vector.LoadUnsafe(ref py, i);
            var wi = Vector.LoadUnsafe(ref w, i);
            var share = Vector.Min(vOne, Vector.Max(vZero, (Vector.LoadUnsafe(ref sy, i) - y) * vInvCell + vHalf));
            var ax = Vector.LoadUnsafe(ref fx, i) * wi;
            var ay = (Vector.LoadUnsafe(ref fy, i) + Vector.LoadUnsafe(ref b, i) * share - Vector.LoadUnsafe(ref weight, i)) * wi;
            var drag = vAirDrag / (vOne + vWaterDrag * share);
            var nvx = (Vector.LoadUnsafe(ref vx, i) + ax * vDt) * drag;
            var nvy = (Vector.LoadUnsafe(ref vy, i) + ay * vDt) * drag;
            nvx.StoreUnsafe(ref vx, i);
            nvy.StoreUnsafe(ref vy, i);
            (Vector.LoadUnsafe(ref px, i) + nvx * vDt).StoreUnsafe(ref qx, i);
            (y + nvy * vDt).StoreUnsafe(ref qy, i);
        }
    }

    private void RelaxSprings(float invDt)
    {
        ref float qx = ref Qx[0], qy = ref Qy[0], w = ref InvMass[0];
        ref float px = ref Px[0], py = ref Py[0], vx = ref Vx[0], vy = ref Vy[0], floor = ref FloorY[0], relax = ref Relax[0];
        ref float kE = ref K[0][0], kN = ref K[1][0], kNE = ref K[2][0], kNW = ref K[3][0], kE2 = ref K[Bend][0], kN2 = ref K[Bend + 1][0];
        int oE = _offset[0], oN = _offset[1], oNE = _offset[2], oNW = _offset[3];
        var lStraight = Vector.Create(_restLength[0]);
        var lDiagonal = Vector.Create(_restLength[2]);
        var vInvDt = Vector.Create(invDt);
        var vFriction = Vector.Create(1f - FloorFriction);
        var vMaxX = Vector.Create(SimulationConstants.WorldSpanX * 0.5f - 1f);
        var vMinX = Vector.Create(-SimulationConstants.WorldSpanX * 0.5f + 1f);
        var vMaxY = Vector.Create(SimulationConstants.WorldSpanY * 0.5f - 1f);
        for (int g = _firstSlot; g < _endSlot; g += Vector<float>.Count)
        {
            // PERF: per-point gather over the eight neighbour directions and the straight runs; each spring is evaluated from
            // both ends (twice the arithmetic) in exchange for no scattered writes and full vector lanes.
            nuint i = (nuint)g;
            var xi = Vector.LoadUnsafe(ref qx, i);
            var yi = Vector.LoadUnsafe(ref qy, i);
            var wi = Vector.LoadUnsafe(ref w, i);
            var cx = Vector<float>.Zero;
            var cy = Vector<float>.Zero;
            Gather(ref qx, ref qy, ref w, i + (nuint)oE, Vector.LoadUnsafe(ref kE, i), lStraight, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i - (nuint)oE, Vector.LoadUnsafe(ref kE, i - (nuint)oE), lStraight, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i + (nuint)oN, Vector.LoadUnsafe(ref kN, i), lStraight, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i - (nuint)oN, Vector.LoadUnsafe(ref kN, i - (nuint)oN), lStraight, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i + (nuint)oNE, Vector.LoadUnsafe(ref kNE, i), lDiagonal, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i - (nuint)oNE, Vector.LoadUnsafe(ref kNE, i - (nuint)oNE), lDiagonal, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i + (nuint)oNW, Vector.LoadUnsafe(ref kNW, i), lDiagonal, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i - (nuint)oNW, Vector.LoadUnsafe(ref kNW, i - (nuint)oNW), lDiagonal, xi, yi, wi, ref cx, ref cy);
            Straighten(ref qx, ref qy, ref w, ref kE2, i, (nuint)oE, xi, yi, wi, ref cx, ref cy);
            Straighten(ref qx, ref qy, ref w, ref kN2, i, (nuint)oN, xi, yi, wi, ref cx, ref cy);
            var r = Vector.LoadUnsafe(ref relax, i);
            var nx = xi + cx * r;
            var ny = yi + cy * r;
            // Sea floor: a point below it is put back on it and loses most of its sliding motion.
            var oldX = Vector.LoadUnsafe(ref px, i);
            var fl = Vector.LoadUnsafe(ref floor, i);
            var below = Vector.LessThan(ny, fl);
            nx = Vector.ConditionalSelect(below, oldX + (nx - oldX) * vFriction, nx);
            ny = Vector.Max(ny, fl);
            nx = Vector.Min(vMaxX, Vector.Max(vMinX, nx));
            ny = Vector.Min(vMaxY, ny);
            ((nx - oldX) * vInvDt).StoreUnsafe(ref vx, i);
            ((ny - Vector.LoadUnsafe(ref py, i)) * vInvDt).StoreUnsafe(ref vy, i);
            nx.StoreUnsafe(ref px, i);
            ny.StoreUnsafe(ref py, i);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Gather(ref float qx, ref float qy, ref float w, nuint j, Vector<float> k, Vector<float> rest,
        Vector<float> xi, Vector<float> yi, Vector<float> wi, ref Vector<float> cx, ref Vector<float> cy)
    {
        var dx = Vector.LoadUnsafe(ref qx, j) - xi;
        var dy = Vector.LoadUnsafe(ref qy, j) - yi;
        var len2 = Vector.Max(dx * dx + dy * dy, Vector.Create(1e-12f));
        var inv = InverseSqrt(len2);
        var err = Vector<float>.One - rest * inv;
        var share = wi / (wi + Vector.LoadUnsafe(ref w, j) + Vector.Create(1e-20f));
        var s = k * err * share;
        cx += s * dx;
        cy += s * dy;
    }

    /// <summary>Bending: each straight run of three points (a, m, c) along a grid direction keeps its
    /// middle on the line between its ends, C = m − (a + c) / 2. The constraint is linear, so unlike a
    /// spring over two cells it resists the first degree of bending, which keeps a mast one cell wide
    /// upright. The point takes its part as the start, the middle or the end of the runs it is in.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Straighten(ref float qx, ref float qy, ref float w, ref float k, nuint i, nuint o,
        Vector<float> xi, Vector<float> yi, Vector<float> wi, ref Vector<float> cx, ref Vector<float> cy)
    {
        var half = Vector.Create(0.5f);
        var quarter = Vector.Create(0.25f);
        var tiny = Vector.Create(1e-20f);
        // As the start: a = i, m = i + o, c = i + 2o.
        {
            var xm = Vector.LoadUnsafe(ref qx, i + o); var ym = Vector.LoadUnsafe(ref qy, i + o); var wm = Vector.LoadUnsafe(ref w, i + o);
            var xc = Vector.LoadUnsafe(ref qx, i + 2 * o); var yc = Vector.LoadUnsafe(ref qy, i + 2 * o); var wc = Vector.LoadUnsafe(ref w, i + 2 * o);
            var ex = xm - (xi + xc) * half; var ey = ym - (yi + yc) * half;
            var s = Vector.LoadUnsafe(ref k, i) * half * wi / (wm + (wi + wc) * quarter + tiny);
            cx += s * ex; cy += s * ey;
        }
        // As the middle: a = i − o, m = i, c = i + o.
        {
            var xa = Vector.LoadUnsafe(ref qx, i - o); var ya = Vector.LoadUnsafe(ref qy, i - o); var wa = Vector.LoadUnsafe(ref w, i - o);
            var xc = Vector.LoadUnsafe(ref qx, i + o); var yc = Vector.LoadUnsafe(ref qy, i + o); var wc = Vector.LoadUnsafe(ref w, i + o);
            var ex = xi - (xa + xc) * half; var ey = yi - (ya + yc) * half;
            var s = Vector.LoadUnsafe(ref k, i - o) * wi / (wi + (wa + wc) * quarter + tiny);
            cx -= s * ex; cy -= s * ey;
        }
        // As the end: a = i − 2o, m = i − o, c = i.
        {
            var xa = Vector.LoadUnsafe(ref qx, i - 2 * o); var ya = Vector.LoadUnsafe(ref qy, i - 2 * o); var wa = Vector.LoadUnsafe(ref w, i - 2 * o);
            var xm = Vector.LoadUnsafe(ref qx, i - o); var ym = Vector.LoadUnsafe(ref qy, i - o); var wm = Vector.LoadUnsafe(ref w, i - o);
            var ex = xm - (xa + xi) * half; var ey = ym - (ya + yi) * half;
            var s = Vector.LoadUnsafe(ref k, i - 2 * o) * half * wi / (wm + (wa + wi) * quarter + tiny);
            cx += s * ex; cy += s * ey;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> InverseSqrt(Vector<float> x) =>
        // PERF: a correctly rounded square root and division rather than the hardware estimate: the
        // estimate differs between processor makers, and runs must repeat bit for bit on any machine.
        // Measured against the estimate refined by one Newton step, no gain showed above the noise.
        Vector<float>.One / Vector.SquareRoot(x);
}
