using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace PelwickNative.Simulation;

/// <summary>Sums taken point by point in a fixed order, four of them at once: each lane of a vector of doubles is one
/// running sum, and a point's four terms go in with one addition. Every lane adds what the sum alone would add, in the
/// same order, so each sum rounds as it did one addition at a time.</summary>
/// <remarks>PERF: the terms are worked out four points at a time, a point to a lane; <see cref="Transpose"/> turns four
/// such vectors of terms into one vector per point, a term to a lane, for the running sums.</remarks>
internal static class RunningSums
{
    /// <summary>Four floats in double precision, exactly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector256<double> Widen(Vector128<float> v)
    {
        if (Avx.IsSupported)
        {
            return Avx.ConvertToVector256Double(v);
        }

        return Vector256.Create(Vector128.WidenLower(v), Vector128.WidenUpper(v));
    }

    /// <summary>Four vectors of four terms each (a point to a lane) as four vectors of four points each (a term to a
    /// lane): on return <paramref name="a"/> holds lane 0 of the four, <paramref name="b"/> lane 1, and so on.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Transpose(ref Vector256<double> a, ref Vector256<double> b, ref Vector256<double> c, ref Vector256<double> d)
    {
        if (Avx.IsSupported)
        {
            // a0 b0 a2 b2, a1 b1 a3 b3, c0 d0 c2 d2, c1 d1 c3 d3; then their halves paired.
            var ab02 = Avx.UnpackLow(a, b);
            var ab13 = Avx.UnpackHigh(a, b);
            var cd02 = Avx.UnpackLow(c, d);
            var cd13 = Avx.UnpackHigh(c, d);
            a = Avx.Permute2x128(ab02, cd02, 0x20);
            b = Avx.Permute2x128(ab13, cd13, 0x20);
            c = Avx.Permute2x128(ab02, cd02, 0x31);
            d = Avx.Permute2x128(ab13, cd13, 0x31);
            return;
        }
        var (p, q, r, s) = (a, b, c, d);
        a = Vector256.Create(p.GetElement(0), q.GetElement(0), r.GetElement(0), s.GetElement(0));
        b = Vector256.Create(p.GetElement(1), q.GetElement(1), r.GetElement(1), s.GetElement(1));
        c = Vector256.Create(p.GetElement(2), q.GetElement(2), r.GetElement(2), s.GetElement(2));
        d = Vector256.Create(p.GetElement(3), q.GetElement(3), r.GetElement(3), s.GetElement(3));
    }
}
