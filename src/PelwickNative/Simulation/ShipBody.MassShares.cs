using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace PelwickNative.Simulation;

/// <summary>The mass shares and the tick's stiffness of the springs, kept per block of slots and brought up to date
/// once a tick where a mass or a stiffness moved.</summary>
public sealed partial class ShipBody
{
    /// <summary>The mass shares of every spring end, once a tick: how much of a spring's correction each of its
    /// points takes, wi / (wi + wj). The masses change only between ticks (water, burning, tools), never within
    /// the substeps.</summary>
    private void UpdateMassShares()
    {
        for (int r = 0; r < _runs.Length; r += 2)
        {
            UpdateMassShares(_runs[r], _runs[r + 1]);
        }

        ClearMassesMoved();
    }

    /// <summary>Per vector block of slots, set when a mass, a spring's stiffness or the settings that make this tick's
    /// stiffness changed in it since the mass shares were last worked out; <see cref="_allMassesMoved"/> stands for
    /// every block.</summary>
    private readonly byte[] _massesMoved;
    private bool _allMassesMoved;

    private void MarkMassesMoved(int g) => _massesMoved[g / Lanes] = 1;

    private void ClearMassesMoved()
    {
        Array.Clear(_massesMoved);
        _allMassesMoved = false;
    }

    /// <summary>The mass shares and this tick's stiffness of the springs whose lower point lies in [a, b).</summary>
    /// <remarks>PERF: a block's shares and stiffness read the masses of its own block and of the eight around it
    /// (a spring's far end is a slot along or a row away) and its springs' stiffness; where none of those moved they
    /// are what they were, and the block is passed over. A ship floating still works out only its water line's.</remarks>
    private void UpdateMassShares(int a, int b)
    {
        int row = _stride / Lanes;
        byte[] moved = _massesMoved;
        bool all = _allMassesMoved;
        // The session's spring stiffness scales the physical stiffness: the rest term's compliance is divided by it. The
        // compliance of a substep goes with its length squared: longer substeps than the tables' take larger shares.
        float lengthening = (float)Substeps / TableSubsteps;
        var softness = Vector.Create(lengthening * lengthening / _physics.BondStiffness);
        for (int g = a; g < b; g += Lanes)
        {
            int k = g / Lanes;
            if (!all && (moved[k - row - 1] | moved[k - row] | moved[k - row + 1] | moved[k - 1] | moved[k] | moved[k + 1]
                         | moved[k + row - 1] | moved[k + row] | moved[k + row + 1]) == 0)
            {
                continue;
            }

            UpdateBlockShares(g, softness);
        }
    }

    /// <summary>The mass shares and stiffness of the springs whose lower point lies in the block of slots from g: one
    /// vector in a build of 256 bits, two in one of 128.</summary>
    private void UpdateBlockShares(int g, Vector<float> softness)
    {
        for (int v = g; v < g + Lanes; v += Vector<float>.Count)
        {
            UpdateMassShares(v);
            UpdateTickStiffness(v, softness);
        }
    }

    /// <summary>Between ticks: the first block whose kept mass shares or stiffness differ from those its masses and
    /// springs give now though nothing marked it moved, or null when every such block agrees. For tests of the blocks
    /// passed over.</summary>
    internal string? FindMassShareDrift()
    {
        if (_allMassesMoved)
        {
            return null;
        }

        int row = _stride / Lanes;
        float lengthening = (float)Substeps / TableSubsteps;
        var softness = Vector.Create(lengthening * lengthening / _physics.BondStiffness);
        var kept = new float[16 * Lanes];
        for (int r = 0; r < _runs.Length; r += 2)
        {
            for (int g = _runs[r]; g < _runs[r + 1]; g += Lanes)
            {
                int k = g / Lanes;
                bool moved = false;
                for (int dy = -row; dy <= row; dy += row)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        moved |= _massesMoved[k + dy + dx] != 0;
                    }
                }

                if (moved)
                {
                    continue;
                }

                for (int d = 0; d < 4; d++)
                {
                    Array.Copy(_shareOut[d], g, kept, (4 * d) * Lanes, Lanes);
                    Array.Copy(_shareIn[d], g, kept, (4 * d + 1) * Lanes, Lanes);
                    Array.Copy(_kNear[d], g, kept, (4 * d + 2) * Lanes, Lanes);
                    Array.Copy(_kFar[d], g, kept, (4 * d + 3) * Lanes, Lanes);
                }
                UpdateBlockShares(g, softness);
                for (int d = 0; d < 4; d++)
                {
                    for (int lane = 0; lane < Lanes; lane++)
                    {
                        if (BitConverter.SingleToInt32Bits(kept[4 * d * Lanes + lane]) != BitConverter.SingleToInt32Bits(_shareOut[d][g + lane])
                            || BitConverter.SingleToInt32Bits(kept[(4 * d + 1) * Lanes + lane]) != BitConverter.SingleToInt32Bits(_shareIn[d][g + lane])
                            || BitConverter.SingleToInt32Bits(kept[(4 * d + 2) * Lanes + lane]) != BitConverter.SingleToInt32Bits(_kNear[d][g + lane])
                            || BitConverter.SingleToInt32Bits(kept[(4 * d + 3) * Lanes + lane]) != BitConverter.SingleToInt32Bits(_kFar[d][g + lane]))
                        {
                            return $"spring {d} of slot {g + lane} kept its shares though its masses or stiffness moved unmarked";
                        }
                    }
                }
            }
        }
        return null;
    }

    /// <summary>The mass shares of the springs whose lower point lies in the vector of slots from g.</summary>
    private void UpdateMassShares(int g)
    {
        ref float w = ref InvMass[0];
        var tiny = Vector.Create(1e-20f);
        nuint i = (nuint)g;
        var wi = Vector.LoadUnsafe(ref w, i);
        for (int d = 0; d < 4; d++)
        {
            nuint o = (nuint)_offset[d];
            (wi / (wi + Vector.LoadUnsafe(ref w, i + o) + tiny)).StoreUnsafe(ref _shareOut[d][0], i);
            (wi / (wi + Vector.LoadUnsafe(ref w, i - o) + tiny)).StoreUnsafe(ref _shareIn[d][0], i);
        }
    }

    /// <summary>The share of its error each spring and bending run corrects in a substep, once a tick. A projection
    /// at a fixed share is a spring whose strength goes with the masses of its ends: the lighter they are, the softer
    /// it is. The tables' stiffness is the share a constraint takes between points carrying the water about them, as
    /// under the surface; the constraint keeps the physical stiffness that share stands for, so between lighter points
    /// (out of the water, where nothing is carried along) it takes a larger share, and between points heavy with
    /// water a smaller one: with W the inverse masses the constraint moves and R the same for its ends dry and under
    /// water, the share is k·W / (k·W + (1 − k)·R). A mast or a sail in the air is as stiff as under water, rather than
    /// several times softer. The tables' shares are those of a twelfth of a tick; a longer substep takes the share of the
    /// same physical stiffness, k·W / (k·W + (1 − k)·R·(h / h₁₂)²).</summary>
    private void UpdateTickStiffness(int g, Vector<float> softness)
    {
        ref float w = ref InvMass[0], r0 = ref RestInvMass[0];
        var tiny = Vector.Create(1e-20f);
        var one = Vector<float>.One;
        nuint i = (nuint)g;
        var wi = Vector.LoadUnsafe(ref w, i);
        var ri = Vector.LoadUnsafe(ref r0, i);
        for (int d = 0; d < 4; d++)
        {
            nuint o = (nuint)_offset[d];
            var kk = Vector.LoadUnsafe(ref K[d][0], i);
            var wo = Vector.LoadUnsafe(ref w, i + o);
            var moved = wi + wo;
            var rest = ri + Vector.LoadUnsafe(ref r0, i + o);
            var kw = kk * moved;
            var kt = kw / (kw + (one - kk) * rest * softness + tiny);
            // PERF: the share and the stiffness multiplied here once rather than in every substep, and the far end's
            // share (the one its own slot keeps: the same sum of the same two masses) kept beside the near end's, so a
            // pass reads two columns of its own row where it read three, one of them a row away.
            (kt * Vector.LoadUnsafe(ref _shareOut[d][0], i)).StoreUnsafe(ref _kNear[d][0], i);
            (kt * (wo / (wo + wi + tiny))).StoreUnsafe(ref _kFar[d][0], i);
        }
    }
}
