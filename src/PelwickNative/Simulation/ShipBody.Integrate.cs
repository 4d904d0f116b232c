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

    /// <summary>Per-point relaxation: the share of its summed spring corrections a point may take per
    /// substep, bounded so that a point with many stiff springs cannot overshoot (Jacobi stability). Each
    /// constraint then solves with the smallest relaxation of the points it joins, so the two ends of a
    /// spring (and the three points of a bending run) always take corrections of equal and opposite
    /// momentum: the structure can push on itself but never on the world, whatever its stiffnesses.</summary>
    private void UpdateRelaxation()
    {
        for (int r = 0; r < _runs.Length; r += 2)
        {
            for (int g = _runs[r]; g < _runs[r + 1]; g++) Relax[g] = RelaxationOf(g);
        }
        for (int d = 0; d < 4; d++)
        {
            float[] k = K[d], solve = KSolve[d];
            int o = _offset[d];
            for (int g = _firstSlot; g < _endSlot; g++)
                solve[g] = k[g] > 0f ? k[g] * MathF.Min(Relax[g], Relax[g + o]) : 0f;
        }
        // The Gauss–Seidel colours: E springs by the parity of their first slot, the others by the parity of its
        // row, so that within one colour no two springs share a point.
        for (int d = 0; d < 4; d++)
            for (int g = _firstSlot; g < _endSlot; g++) SetColourStiffness(d, g);
        for (int d = Bend; d < Bend + 2; d++)
        {
            float[] k = K[d], solve = KSolve[d];
            int o = _offset[d - Bend];
            for (int g = _firstSlot; g < _endSlot; g++)
                solve[g] = k[g] > 0f ? k[g] * MathF.Min(Relax[g], MathF.Min(Relax[g + o], Relax[g + 2 * o])) : 0f;
        }
    }

    private float RelaxationOf(int g)
    {
        float sum = 0f;
        for (int d = 0; d < 6; d++)
        {
            sum += K[d][g];
            sum += K[d][g - _offset[d]];
        }
        return sum > 0f ? MathF.Min(0.45f, 2f / sum) : 0f;
    }

    /// <summary>One substep: forces and prediction, then the spring pass that writes the new
    /// positions and velocities, then the ropes.</summary>
    private void Substep(float dt)
    {
        Predict(dt);
        ProjectSprings();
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
        for (int r = 0; r < _runs.Length; r += 2)
        {
            for (int g = _runs[r]; g < _runs[r + 1]; g += Vector<float>.Count)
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
    }

    /// <summary>The mass shares of every spring end, once a tick: how much of a spring's correction each of its
    /// points takes, wi / (wi + wj). The masses change only between ticks (water, burning, tools), never within
    /// the substeps.</summary>
    private void UpdateMassShares()
    {
        ref float w = ref InvMass[0];
        var tiny = Vector.Create(1e-20f);
        for (int d = 0; d < 4; d++)
        {
            ref float outward = ref _shareOut[d][0];
            ref float inward = ref _shareIn[d][0];
            nuint o = (nuint)_offset[d];
            for (int r = 0; r < _runs.Length; r += 2)
            {
                for (int g = _runs[r]; g < _runs[r + 1]; g += Vector<float>.Count)
                {
                    nuint i = (nuint)g;
                    var wi = Vector.LoadUnsafe(ref w, i);
                    (wi / (wi + Vector.LoadUnsafe(ref w, i + o) + tiny)).StoreUnsafe(ref outward, i);
                    (wi / (wi + Vector.LoadUnsafe(ref w, i - o) + tiny)).StoreUnsafe(ref inward, i);
                }
            }
        }
    }

    /// <summary>First half of the spring pass: each spring once, from its lower point, as its stiffness times its
    /// relative stretch, k (1 − rest / length). Both ends read the same value; the difference of positions only
    /// changes sign between them, so the length, and the result, are the same bit for bit as if each end measured
    /// the spring itself.</summary>
    private void MeasureSprings()
    {
        ref float qx = ref Qx[0], qy = ref Qy[0];
        var tiny = Vector.Create(1e-12f);
        for (int d = 0; d < 4; d++)
        {
            ref float k = ref KSolve[d][0];
            ref float f = ref _springForce[d][0];
            nuint o = (nuint)_offset[d];
            var rest = Vector.Create(_restLength[d]);
            for (int r = 0; r < _runs.Length; r += 2)
            {
                for (int g = _runs[r]; g < _runs[r + 1]; g += Vector<float>.Count)
                {
                    // PERF: one square root and one division per spring and substep, where gathering from both ends
                    // took two of each plus two divisions for the mass shares.
                    nuint i = (nuint)g;
                    var dx = Vector.LoadUnsafe(ref qx, i + o) - Vector.LoadUnsafe(ref qx, i);
                    var dy = Vector.LoadUnsafe(ref qy, i + o) - Vector.LoadUnsafe(ref qy, i);
                    var len2 = Vector.Max(dx * dx + dy * dy, tiny);
                    (Vector.LoadUnsafe(ref k, i) * (Vector<float>.One - rest * InverseSqrt(len2))).StoreUnsafe(ref f, i);
                }
            }
        }
    }

    /// <summary>The spring of direction d on slot g in its Gauss–Seidel colour at its stiffness, and 0 in the other.</summary>
    private void SetColourStiffness(int d, int g)
    {
        int colour = d == 0 ? g & 1 : (g - _pad) / _stride & 1;
        _kColour[2 * d + colour][g] = K[d][g];
        _kColour[2 * d + 1 - colour][g] = 0f;
    }

    /// <summary>The springs, Gauss–Seidel: each spring is projected once per substep at its own stiffness, both of its
    /// points at once (equal and opposite momentum), in eight passes (four directions, two colours each) so that
    /// no two lanes of a pass touch one point. Each pass sees the positions the passes before it left, so a load
    /// travels through a whole structure in one substep rather than one cell.</summary>
    private void ProjectSprings()
    {
        // The corrections gather in their own columns, small numbers next to the positions: added to the positions
        // one by one they would round differently at the two ends of a spring, and the rounding would push the
        // ship through the water. Folded into the positions once at the end, as one correction per point.
        ref float qx = ref Qx[0], qy = ref Qy[0], ex = ref _moveX[0], ey = ref _moveY[0];
        var tiny = Vector.Create(1e-12f);
        int lanes = Vector<float>.Count;
        // A spring's far end may lie past its block's run: the row above reaches one stride and a slot beyond.
        int reach = _stride + 1, done = _firstSlot;
        for (int r = 0; r < _runs.Length; r += 2)
        {
            int start = Math.Max(_runs[r], done), end = Math.Min(_runs[r + 1] + reach, _endSlot);
            if (end <= start) continue;
            Array.Clear(_moveX, start, end - start);
            Array.Clear(_moveY, start, end - start);
            done = end;
        }
        for (int d = 0; d < 4; d++)
        {
            nuint o = (nuint)_offset[d];
            var rest = Vector.Create(_restLength[d]);
            ref float shareA = ref _shareOut[d][0];
            ref float shareB = ref _shareIn[d][0];
            for (int colour = 0; colour < 2; colour++)
            {
                ref float k = ref _kColour[2 * d + colour][0];
                for (int r = 0; r < _runs.Length; r += 2)
                {
                    for (int g = _runs[r]; g < _runs[r + 1]; g += lanes)
                    {
                        nuint i = (nuint)g;
                        var kk = Vector.LoadUnsafe(ref k, i);
                        if (Vector.EqualsAll(kk, Vector<float>.Zero)) continue;
                        var ma = Vector.LoadUnsafe(ref ex, i);
                        var na = Vector.LoadUnsafe(ref ey, i);
                        var dx = (Vector.LoadUnsafe(ref qx, i + o) - Vector.LoadUnsafe(ref qx, i)) + (Vector.LoadUnsafe(ref ex, i + o) - ma);
                        var dy = (Vector.LoadUnsafe(ref qy, i + o) - Vector.LoadUnsafe(ref qy, i)) + (Vector.LoadUnsafe(ref ey, i + o) - na);
                        var len2 = Vector.Max(dx * dx + dy * dy, tiny);
                        var s = kk * (Vector<float>.One - rest * InverseSqrt(len2));
                        var sa = s * Vector.LoadUnsafe(ref shareA, i);
                        (ma + sa * dx).StoreUnsafe(ref ex, i);
                        (na + sa * dy).StoreUnsafe(ref ey, i);
                        var sb = s * Vector.LoadUnsafe(ref shareB, i + o);
                        (Vector.LoadUnsafe(ref ex, i + o) - sb * dx).StoreUnsafe(ref ex, i + o);
                        (Vector.LoadUnsafe(ref ey, i + o) - sb * dy).StoreUnsafe(ref ey, i + o);
                    }
                }
            }
        }
        done = _firstSlot;
        for (int r = 0; r < _runs.Length; r += 2)
        {
            int start = Math.Max(_runs[r], done), end = Math.Min(_runs[r + 1] + reach, _endSlot);
            for (int g = start; g < end; g++) { Qx[g] += _moveX[g]; Qy[g] += _moveY[g]; }
            done = Math.Max(done, end);
        }
    }

    private void RelaxSprings(float invDt)
    {
        ref float qx = ref Qx[0], qy = ref Qy[0], w = ref InvMass[0];
        ref float px = ref Px[0], py = ref Py[0], vx = ref Vx[0], vy = ref Vy[0], floor = ref FloorY[0];
        ref float fE = ref _springForce[0][0], fN = ref _springForce[1][0], fNE = ref _springForce[2][0], fNW = ref _springForce[3][0];
        ref float oE0 = ref _shareOut[0][0], oN0 = ref _shareOut[1][0], oNE0 = ref _shareOut[2][0], oNW0 = ref _shareOut[3][0];
        ref float iE0 = ref _shareIn[0][0], iN0 = ref _shareIn[1][0], iNE0 = ref _shareIn[2][0], iNW0 = ref _shareIn[3][0];
        ref float kE2 = ref KSolve[Bend][0], kN2 = ref KSolve[Bend + 1][0];
        nuint oE = (nuint)_offset[0], oN = (nuint)_offset[1], oNE = (nuint)_offset[2], oNW = (nuint)_offset[3];
        var vInvDt = Vector.Create(invDt);
        var vFriction = Vector.Create(1f - FloorFriction);
        var vMaxX = Vector.Create(LocalX(SimulationConstants.WorldSpanX * 0.5f - 1f));
        var vMinX = Vector.Create(LocalX(-SimulationConstants.WorldSpanX * 0.5f + 1f));
        var vMaxY = Vector.Create(SimulationConstants.WorldSpanY * 0.5f - 1f);
        int lanes = Vector<float>.Count;
        for (int r = 0; r < _runs.Length; r += 2)
        {
            for (int g = _runs[r]; g < _runs[r + 1]; g += lanes)
            {
                // PERF: per-point gather over the eight neighbour directions, so no two lanes write one point; the
                // springs were measured once, and the mass shares once a tick. Bending only in the blocks of thin lines.
                nuint i = (nuint)g;
                var xi = Vector.LoadUnsafe(ref qx, i);
                var yi = Vector.LoadUnsafe(ref qy, i);
                var cx = Vector<float>.Zero;
                var cy = Vector<float>.Zero;
                if (_bendingBlock[g / lanes])
                {
                    var wi = Vector.LoadUnsafe(ref w, i);
                    Straighten(ref qx, ref qy, ref w, ref kE2, i, oE, xi, yi, wi, ref cx, ref cy);
                    Straighten(ref qx, ref qy, ref w, ref kN2, i, oN, xi, yi, wi, ref cx, ref cy);
                }
                var nx = xi + cx;
                var ny = yi + cy;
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
    }

    /// <summary>One spring's pull on a point: its measured k (1 − rest / length) times the point's share of the
    /// correction, along the difference of positions (towards the neighbour when stretched).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Gather(ref float qx, ref float qy, nuint j, Vector<float> force, Vector<float> share,
        Vector<float> xi, Vector<float> yi, ref Vector<float> cx, ref Vector<float> cy)
    {
        var dx = Vector.LoadUnsafe(ref qx, j) - xi;
        var dy = Vector.LoadUnsafe(ref qy, j) - yi;
        var s = force * share;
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
