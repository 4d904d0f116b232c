using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Substeps per tick (1/768 s each): enough that long hulls and masts hold their shape.</summary>
    public const int Substeps = 12;
    /// <summary>Water drag on submerged points, 1/s.</summary>
    private const float WaterDrag = 0.9f;
    private const float AirDrag = 0.02f;
    private const float FloorFriction = 0.6f;

    /// <summary>Per-point relaxation: the share of its summed spring corrections a point may take per
    /// substep, bounded so that a point with many stiff springs cannot overshoot (Jacobi stability). Each
    /// constraint then solves with the smallest relaxation of the points it joins, so the two ends of a
    /// spring (and the three points of a bending run) always take corrections of equal and opposite
    /// momentum: the structure can push on itself but never on the world, whatever its stiffnesses.</summary>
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
        for (int d = 0; d < 4; d++)
        {
            float[] k = K[d], solve = KSolve[d];
            int o = _offset[d];
            for (int g = _firstSlot; g < _endSlot; g++)
                solve[g] = k[g] > 0f ? k[g] * MathF.Min(Relax[g], Relax[g + o]) : 0f;
        }
        for (int d = Bend; d < Bend + 2; d++)
        {
            float[] k = K[d], solve = KSolve[d];
            int o = _offset[d - Bend];
            for (int g = _firstSlot; g < _endSlot; g++)
                solve[g] = k[g] > 0f ? k[g] * MathF.Min(Relax[g], MathF.Min(Relax[g + o], Relax[g + 2 * o])) : 0f;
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
        // PERF: eight points per instruction; every column is contiguous and the loop has no branches.
        float invCell = 1f / _cellSize;
        var vDt = Vector256.Create(dt);
        var vInvCell = Vector256.Create(invCell);
        var vHalf = Vector256.Create(0.5f);
        var vZero = Vector256<float>.Zero;
        var vOne = Vector256.Create(1f);
        var vWaterDrag = Vector256.Create(WaterDrag * dt);
        var vAirDrag = Vector256.Create(1f - AirDrag * dt);
        ref float px = ref Px[0], py = ref Py[0], qx = ref Qx[0], qy = ref Qy[0], vx = ref Vx[0], vy = ref Vy[0];
        ref float w = ref InvMass[0], b = ref Buoyancy[0], weight = ref Weight[0], sy = ref SurfaceY[0], fx = ref Fx[0], fy = ref Fy[0];
        for (int g = _firstSlot; g < _endSlot; g += Lanes)
        {
            nuint i = (nuint)g;
            var y = Vector256.LoadUnsafe(ref py, i);
            var wi = Vector256.LoadUnsafe(ref w, i);
            var share = Vector256.Min(vOne, Vector256.Max(vZero, (Vector256.LoadUnsafe(ref sy, i) - y) * vInvCell + vHalf));
            var ax = Vector256.LoadUnsafe(ref fx, i) * wi;
            var ay = (Vector256.LoadUnsafe(ref fy, i) + Vector256.LoadUnsafe(ref b, i) * share - Vector256.LoadUnsafe(ref weight, i)) * wi;
            var drag = vAirDrag / (vOne + vWaterDrag * share);
            var nvx = (Vector256.LoadUnsafe(ref vx, i) + ax * vDt) * drag;
            var nvy = (Vector256.LoadUnsafe(ref vy, i) + ay * vDt) * drag;
            nvx.StoreUnsafe(ref vx, i);
            nvy.StoreUnsafe(ref vy, i);
            (Vector256.LoadUnsafe(ref px, i) + nvx * vDt).StoreUnsafe(ref qx, i);
            (y + nvy * vDt).StoreUnsafe(ref qy, i);
        }
    }

    private void RelaxSprings(float invDt)
    {
        ref float qx = ref Qx[0], qy = ref Qy[0], w = ref InvMass[0];
        ref float px = ref Px[0], py = ref Py[0], vx = ref Vx[0], vy = ref Vy[0], floor = ref FloorY[0];
        ref float kE = ref KSolve[0][0], kN = ref KSolve[1][0], kNE = ref KSolve[2][0], kNW = ref KSolve[3][0], kE2 = ref KSolve[Bend][0], kN2 = ref KSolve[Bend + 1][0];
        int oE = _offset[0], oN = _offset[1], oNE = _offset[2], oNW = _offset[3];
        var lStraight = Vector256.Create(_restLength[0]);
        var lDiagonal = Vector256.Create(_restLength[2]);
        var vInvDt = Vector256.Create(invDt);
        var vFriction = Vector256.Create(1f - FloorFriction);
        var vMaxX = Vector256.Create(LocalX(SimulationConstants.WorldSpanX * 0.5f - 1f));
        var vMinX = Vector256.Create(LocalX(-SimulationConstants.WorldSpanX * 0.5f + 1f));
        var vMaxY = Vector256.Create(SimulationConstants.WorldSpanY * 0.5f - 1f);
        for (int g = _firstSlot; g < _endSlot; g += Lanes)
        {
            // PERF: per-point gather over the eight neighbour directions and the straight runs; each spring is evaluated from
            // both ends (twice the arithmetic) in exchange for no scattered writes and full vector lanes.
            nuint i = (nuint)g;
            var xi = Vector256.LoadUnsafe(ref qx, i);
            var yi = Vector256.LoadUnsafe(ref qy, i);
            var wi = Vector256.LoadUnsafe(ref w, i);
            var cx = Vector256<float>.Zero;
            var cy = Vector256<float>.Zero;
            Gather(ref qx, ref qy, ref w, i + (nuint)oE, Vector256.LoadUnsafe(ref kE, i), lStraight, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i - (nuint)oE, Vector256.LoadUnsafe(ref kE, i - (nuint)oE), lStraight, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i + (nuint)oN, Vector256.LoadUnsafe(ref kN, i), lStraight, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i - (nuint)oN, Vector256.LoadUnsafe(ref kN, i - (nuint)oN), lStraight, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i + (nuint)oNE, Vector256.LoadUnsafe(ref kNE, i), lDiagonal, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i - (nuint)oNE, Vector256.LoadUnsafe(ref kNE, i - (nuint)oNE), lDiagonal, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i + (nuint)oNW, Vector256.LoadUnsafe(ref kNW, i), lDiagonal, xi, yi, wi, ref cx, ref cy);
            Gather(ref qx, ref qy, ref w, i - (nuint)oNW, Vector256.LoadUnsafe(ref kNW, i - (nuint)oNW), lDiagonal, xi, yi, wi, ref cx, ref cy);
            Straighten(ref qx, ref qy, ref w, ref kE2, i, (nuint)oE, xi, yi, wi, ref cx, ref cy);
            Straighten(ref qx, ref qy, ref w, ref kN2, i, (nuint)oN, xi, yi, wi, ref cx, ref cy);
            var nx = xi + cx;
            var ny = yi + cy;
            // Sea floor: a point below it is put back on it and loses most of its sliding motion.
            var oldX = Vector256.LoadUnsafe(ref px, i);
            var fl = Vector256.LoadUnsafe(ref floor, i);
            var below = Vector256.LessThan(ny, fl);
            nx = Vector256.ConditionalSelect(below, oldX + (nx - oldX) * vFriction, nx);
            ny = Vector256.Max(ny, fl);
            nx = Vector256.Min(vMaxX, Vector256.Max(vMinX, nx));
            ny = Vector256.Min(vMaxY, ny);
            ((nx - oldX) * vInvDt).StoreUnsafe(ref vx, i);
            ((ny - Vector256.LoadUnsafe(ref py, i)) * vInvDt).StoreUnsafe(ref vy, i);
            nx.StoreUnsafe(ref px, i);
            ny.StoreUnsafe(ref py, i);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Gather(ref float qx, ref float qy, ref float w, nuint j, Vector256<float> k, Vector256<float> rest,
        Vector256<float> xi, Vector256<float> yi, Vector256<float> wi, ref Vector256<float> cx, ref Vector256<float> cy)
    {
        var dx = Vector256.LoadUnsafe(ref qx, j) - xi;
        var dy = Vector256.LoadUnsafe(ref qy, j) - yi;
        var len2 = Vector256.Max(dx * dx + dy * dy, Vector256.Create(1e-12f));
        var inv = InverseSqrt(len2);
        var err = Vector256<float>.One - rest * inv;
        var share = wi / (wi + Vector256.LoadUnsafe(ref w, j) + Vector256.Create(1e-20f));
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
        Vector256<float> xi, Vector256<float> yi, Vector256<float> wi, ref Vector256<float> cx, ref Vector256<float> cy)
    {
        var half = Vector256.Create(0.5f);
        var quarter = Vector256.Create(0.25f);
        var tiny = Vector256.Create(1e-20f);
        // As the start: a = i, m = i + o, c = i + 2o.
        {
            var xm = Vector256.LoadUnsafe(ref qx, i + o); var ym = Vector256.LoadUnsafe(ref qy, i + o); var wm = Vector256.LoadUnsafe(ref w, i + o);
            var xc = Vector256.LoadUnsafe(ref qx, i + 2 * o); var yc = Vector256.LoadUnsafe(ref qy, i + 2 * o); var wc = Vector256.LoadUnsafe(ref w, i + 2 * o);
            var ex = xm - (xi + xc) * half; var ey = ym - (yi + yc) * half;
            var s = Vector256.LoadUnsafe(ref k, i) * half * wi / (wm + (wi + wc) * quarter + tiny);
            cx += s * ex; cy += s * ey;
        }
        // As the middle: a = i − o, m = i, c = i + o.
        {
            var xa = Vector256.LoadUnsafe(ref qx, i - o); var ya = Vector256.LoadUnsafe(ref qy, i - o); var wa = Vector256.LoadUnsafe(ref w, i - o);
            var xc = Vector256.LoadUnsafe(ref qx, i + o); var yc = Vector256.LoadUnsafe(ref qy, i + o); var wc = Vector256.LoadUnsafe(ref w, i + o);
            var ex = xi - (xa + xc) * half; var ey = yi - (ya + yc) * half;
            var s = Vector256.LoadUnsafe(ref k, i - o) * wi / (wi + (wa + wc) * quarter + tiny);
            cx -= s * ex; cy -= s * ey;
        }
        // As the end: a = i − 2o, m = i − o, c = i.
        {
            var xa = Vector256.LoadUnsafe(ref qx, i - 2 * o); var ya = Vector256.LoadUnsafe(ref qy, i - 2 * o); var wa = Vector256.LoadUnsafe(ref w, i - 2 * o);
            var xm = Vector256.LoadUnsafe(ref qx, i - o); var ym = Vector256.LoadUnsafe(ref qy, i - o); var wm = Vector256.LoadUnsafe(ref w, i - o);
            var ex = xm - (xa + xi) * half; var ey = ym - (ya + yi) * half;
            var s = Vector256.LoadUnsafe(ref k, i - 2 * o) * half * wi / (wm + (wa + wi) * quarter + tiny);
            cx += s * ex; cy += s * ey;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> InverseSqrt(Vector256<float> x) =>
        // PERF: a correctly rounded square root and division rather than the hardware estimate: the
        // estimate differs between processor makers, and runs must repeat bit for bit on any machine.
        // Measured against the estimate refined by one Newton step, no gain showed above the noise.
        Vector256<float>.One / Vector256.Sqrt(x);
}
