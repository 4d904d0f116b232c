using System.Numerics;
using System.Runtime.CompilerServices;

namespace PelwickNative.Simulation;

public sealed partial class ShipBody
{
    /// <summary>Structural damping, 1/s: the share of the speed at which two neighbours part or close that the
    /// structure's own friction takes away per second. It calms the structure's vibrations (a plucked mast, a ringing
    /// hull) and leaves its motion as one body alone.</summary>
    private const float BondDampingRate = 2f;
    /// <summary>Most a spring takes of its ends' parting speed in one tick: a point has eight springs, all applied at
    /// once, so together they never take more than its whole speed relative to its neighbours.</summary>
    private const float MaxBondDampingShare = 0.12f;

    private readonly float[] _dampX, _dampY;

    /// <summary>Once a tick, after the substeps: each spring takes the given share of the speed along it at which its
    /// ends part or close, both ends at once by their masses (equal and opposite momentum), so the damping never
    /// moves the ship as a whole.</summary>
    private void DampSprings()
    {
        float share = MathF.Min(MaxBondDampingShare, BondDampingRate * _physics.BondDamping * SimulationConstants.TickSeconds);
        if (!(share > 0f))
        {
            return;
        }

        _dampShare = share;
        if (_pool is { } pool)
        {
            pool.Run(this, BandDampImpulses, _bandCount, default, LaneLimit);
            pool.Run(this, BandDampSprings, _bandCount, default, LaneLimit);
            return;
        }
        // PERF: every direction's impulses first, each into its own columns, then every point takes its share of all of
        // them in one pass, in the order the directions are added: one pass over the points instead of one a direction.
        for (int r = 0; r < _runs.Length; r += 2)
        {
            DampImpulses(_runs[r], _runs[r + 1]);
        }

        for (int r = 0; r < _runs.Length; r += 2)
        {
            TakeDampImpulses(_runs[r], _runs[r + 1]);
        }
    }

    /// <summary>The damping impulse of the springs in one vector of lower slots from i, along their own line: the
    /// share of the speed at which their ends part, (x, y) into tx and ty; a spring that is gone takes nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void DampImpulse(ref float k, ref float px, ref float py, ref float vx, ref float vy, ref float tx, ref float ty,
        nuint o, nuint i, Vector<float> vShare, Vector<float> tiny)
    {
        var live = Vector.GreaterThan(Vector.LoadUnsafe(ref k, i), Vector<float>.Zero);
        var dx = Vector.LoadUnsafe(ref px, i + o) - Vector.LoadUnsafe(ref px, i);
        var dy = Vector.LoadUnsafe(ref py, i + o) - Vector.LoadUnsafe(ref py, i);
        var inv = Vector<float>.One / Vector.SquareRoot(LaneMath.AtLeast(dx * dx + dy * dy, tiny));
        var nx = dx * inv;
        var ny = dy * inv;
        var parting = (Vector.LoadUnsafe(ref vx, i + o) - Vector.LoadUnsafe(ref vx, i)) * nx
                      + (Vector.LoadUnsafe(ref vy, i + o) - Vector.LoadUnsafe(ref vy, i)) * ny;
        var impulse = Vector.ConditionalSelect(live, vShare * parting, Vector<float>.Zero);
        (impulse * nx).StoreUnsafe(ref tx, i);
        (impulse * ny).StoreUnsafe(ref ty, i);
    }

    /// <summary>Every direction's impulses have columns of their own, so the points can take theirs once all are worked
    /// out (on the row bands, once every band has worked out its own): (x, y) of E, N, NE, NW.</summary>
    private float[][] _dampBand = [];
    private float _dampShare;

    /// <summary>The damping impulses of the springs whose lower point lies in [a, b), every direction: the same as
    /// <see cref="DampSprings"/> works out one direction at a time.</summary>
    private void DampImpulses(int a, int b)
    {
        ref float px = ref Px[0], py = ref Py[0], vx = ref Vx[0], vy = ref Vy[0];
        var vShare = Vector.Create(_dampShare);
        var tiny = Vector.Create(1e-12f);
        for (int d = 0; d < 4; d++)
        {
            ref float k = ref K[d][0];
            ref float tx = ref _dampBand[2 * d][0], ty = ref _dampBand[2 * d + 1][0];
            nuint o = (nuint)_offset[d];
            for (int g = a; g < b; g += Vector<float>.Count)
            {
                DampImpulse(ref k, ref px, ref py, ref vx, ref vy, ref tx, ref ty, o, (nuint)g, vShare, tiny);
            }
        }
    }

    /// <summary>Each point in [a, b) takes its share of the impulses of the springs it starts and ends, direction by
    /// direction in the order <see cref="DampSprings"/> adds them.</summary>
    private void TakeDampImpulses(int a, int b)
    {
        ref float vx = ref Vx[0], vy = ref Vy[0], ex = ref _moveX[0], ey = ref _moveY[0];
        ref float tx0 = ref _dampBand[0][0], ty0 = ref _dampBand[1][0], tx1 = ref _dampBand[2][0], ty1 = ref _dampBand[3][0];
        ref float tx2 = ref _dampBand[4][0], ty2 = ref _dampBand[5][0], tx3 = ref _dampBand[6][0], ty3 = ref _dampBand[7][0];
        ref float out0 = ref _shareOut[0][0], out1 = ref _shareOut[1][0], out2 = ref _shareOut[2][0], out3 = ref _shareOut[3][0];
        ref float in0 = ref _shareIn[0][0], in1 = ref _shareIn[1][0], in2 = ref _shareIn[2][0], in3 = ref _shareIn[3][0];
        nuint o0 = (nuint)_offset[0], o1 = (nuint)_offset[1], o2 = (nuint)_offset[2], o3 = (nuint)_offset[3];
        for (int g = a; g < b; g += Vector<float>.Count)
        {
            nuint i = (nuint)g;
            var x = Vector.LoadUnsafe(ref ex, i);
            var y = Vector.LoadUnsafe(ref ey, i);
            var s = Vector.LoadUnsafe(ref out0, i); var t = Vector.LoadUnsafe(ref in0, i);
            x = x + s * Vector.LoadUnsafe(ref tx0, i) - t * Vector.LoadUnsafe(ref tx0, i - o0);
            y = y + s * Vector.LoadUnsafe(ref ty0, i) - t * Vector.LoadUnsafe(ref ty0, i - o0);
            s = Vector.LoadUnsafe(ref out1, i); t = Vector.LoadUnsafe(ref in1, i);
            x = x + s * Vector.LoadUnsafe(ref tx1, i) - t * Vector.LoadUnsafe(ref tx1, i - o1);
            y = y + s * Vector.LoadUnsafe(ref ty1, i) - t * Vector.LoadUnsafe(ref ty1, i - o1);
            s = Vector.LoadUnsafe(ref out2, i); t = Vector.LoadUnsafe(ref in2, i);
            x = x + s * Vector.LoadUnsafe(ref tx2, i) - t * Vector.LoadUnsafe(ref tx2, i - o2);
            y = y + s * Vector.LoadUnsafe(ref ty2, i) - t * Vector.LoadUnsafe(ref ty2, i - o2);
            s = Vector.LoadUnsafe(ref out3, i); t = Vector.LoadUnsafe(ref in3, i);
            x = x + s * Vector.LoadUnsafe(ref tx3, i) - t * Vector.LoadUnsafe(ref tx3, i - o3);
            y = y + s * Vector.LoadUnsafe(ref ty3, i) - t * Vector.LoadUnsafe(ref ty3, i - o3);
            (Vector.LoadUnsafe(ref vx, i) + x).StoreUnsafe(ref vx, i);
            (Vector.LoadUnsafe(ref vy, i) + y).StoreUnsafe(ref vy, i);
            Vector<float>.Zero.StoreUnsafe(ref ex, i);
            Vector<float>.Zero.StoreUnsafe(ref ey, i);
        }
    }
}
