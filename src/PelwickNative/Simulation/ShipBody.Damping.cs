using System.Numerics;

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
        if (!(share > 0f)) return;
        ref float px = ref Px[0], py = ref Py[0], vx = ref Vx[0], vy = ref Vy[0];
        ref float tx = ref _dampX[0], ty = ref _dampY[0], ex = ref _moveX[0], ey = ref _moveY[0];
        var vShare = Vector.Create(share);
        var tiny = Vector.Create(1e-12f);
        int lanes = Vector<float>.Count;
        for (int d = 0; d < 4; d++)
        {
            ref float k = ref K[d][0];
            ref float outward = ref _shareOut[d][0];
            ref float inward = ref _shareIn[d][0];
            nuint o = (nuint)_offset[d];
            // The damping impulse of each spring, on its lower slot...
            for (int r = 0; r < _runs.Length; r += 2)
            {
                for (int g = _runs[r]; g < _runs[r + 1]; g += lanes)
                {
                    nuint i = (nuint)g;
                    var live = Vector.GreaterThan(Vector.LoadUnsafe(ref k, i), Vector<float>.Zero);
                    var dx = Vector.LoadUnsafe(ref px, i + o) - Vector.LoadUnsafe(ref px, i);
                    var dy = Vector.LoadUnsafe(ref py, i + o) - Vector.LoadUnsafe(ref py, i);
                    var inv = Vector<float>.One / Vector.SquareRoot(Vector.Max(dx * dx + dy * dy, tiny));
                    var nx = dx * inv;
                    var ny = dy * inv;
                    var parting = (Vector.LoadUnsafe(ref vx, i + o) - Vector.LoadUnsafe(ref vx, i)) * nx
                                  + (Vector.LoadUnsafe(ref vy, i + o) - Vector.LoadUnsafe(ref vy, i)) * ny;
                    var impulse = Vector.ConditionalSelect(live, vShare * parting, Vector<float>.Zero);
                    (impulse * nx).StoreUnsafe(ref tx, i);
                    (impulse * ny).StoreUnsafe(ref ty, i);
                }
            }
            // ...then each point takes its share of the springs it starts and of those it ends.
            for (int r = 0; r < _runs.Length; r += 2)
            {
                for (int g = _runs[r]; g < _runs[r + 1]; g += lanes)
                {
                    nuint i = (nuint)g;
                    var a = Vector.LoadUnsafe(ref outward, i);
                    var b = Vector.LoadUnsafe(ref inward, i);
                    (Vector.LoadUnsafe(ref ex, i) + a * Vector.LoadUnsafe(ref tx, i) - b * Vector.LoadUnsafe(ref tx, i - o)).StoreUnsafe(ref ex, i);
                    (Vector.LoadUnsafe(ref ey, i) + a * Vector.LoadUnsafe(ref ty, i) - b * Vector.LoadUnsafe(ref ty, i - o)).StoreUnsafe(ref ey, i);
                }
            }
        }
        for (int r = 0; r < _runs.Length; r += 2)
        {
            for (int g = _runs[r]; g < _runs[r + 1]; g += lanes)
            {
                nuint i = (nuint)g;
                (Vector.LoadUnsafe(ref vx, i) + Vector.LoadUnsafe(ref ex, i)).StoreUnsafe(ref vx, i);
                (Vector.LoadUnsafe(ref vy, i) + Vector.LoadUnsafe(ref ey, i)).StoreUnsafe(ref vy, i);
                Vector<float>.Zero.StoreUnsafe(ref ex, i);
                Vector<float>.Zero.StoreUnsafe(ref ey, i);
            }
        }
    }
}
