using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace PelwickNative.Simulation;

/// <summary>Lane operations of the solver's loops in one instruction each, giving exactly what the general
/// <see cref="Vector"/> operations give for the inputs those loops feed them.</summary>
/// <remarks>PERF: <see cref="Vector.Max{T}(Vector{T}, Vector{T})"/> follows IEEE 754:2019 (a NaN in either wins,
/// +0 beats −0), which costs five instructions on x86; <c>maxps</c> is one. The two agree whenever the bound is not
/// NaN and the value is not a zero of the other sign than a zero bound, which every caller guarantees.</remarks>
internal static class LaneMath
{
    /// <summary>The larger of x and the bound, a NaN in x kept: <c>Vector.Max(x, bound)</c> for a bound that is not
    /// NaN, when x is not −0 against a bound of +0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> AtLeast(Vector<float> x, Vector<float> bound)
    {
        // maxps returns its second operand when the comparison fails: x when it is NaN or equal to the bound.
        if (Vector<float>.Count == 8 && Avx.IsSupported)
        {
            return Avx.Max(bound.AsVector256(), x.AsVector256()).AsVector();
        }

        if (Vector<float>.Count == 4 && Sse.IsSupported)
        {
            return Sse.Max(bound.AsVector128(), x.AsVector128()).AsVector();
        }

        if (Vector<float>.Count == 16 && Avx512F.IsSupported)
        {
            return Avx512F.Max(bound.AsVector512(), x.AsVector512()).AsVector();
        }

        return Vector.Max(x, bound);
    }

    /// <summary>The smaller of x and the bound, a NaN in x kept: <c>Vector.Min(x, bound)</c> for a bound that is not
    /// NaN, when x is not +0 against a bound of −0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> AtMost(Vector<float> x, Vector<float> bound)
    {
        if (Vector<float>.Count == 8 && Avx.IsSupported)
        {
            return Avx.Min(bound.AsVector256(), x.AsVector256()).AsVector();
        }

        if (Vector<float>.Count == 4 && Sse.IsSupported)
        {
            return Sse.Min(bound.AsVector128(), x.AsVector128()).AsVector();
        }

        if (Vector<float>.Count == 16 && Avx512F.IsSupported)
        {
            return Avx512F.Min(bound.AsVector512(), x.AsVector512()).AsVector();
        }

        return Vector.Min(x, bound);
    }

    /// <summary>Lane 0 of <paramref name="first"/> with the other lanes of <paramref name="rest"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> FirstLaneOf(Vector<float> first, Vector<float> rest)
    {
        if (Vector<float>.Count == 8 && Avx.IsSupported)
        {
            return Avx.Blend(rest.AsVector256(), first.AsVector256(), 0x01).AsVector();
        }

        if (Vector<float>.Count == 4 && Sse41.IsSupported)
        {
            return Sse41.Blend(rest.AsVector128(), first.AsVector128(), 0x01).AsVector();
        }

        if (Vector<float>.Count == 16 && Avx512F.IsSupported)
        {
            return Vector512.ConditionalSelect(Vector512.Create(-1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0).AsSingle(),
                first.AsVector512(), rest.AsVector512()).AsVector();
        }

        return Vector.ConditionalSelect(FirstLane, first, rest);
    }

    /// <summary>Per lane <paramref name="yes"/> where the mask is set, else <paramref name="no"/>: the mask a comparison's
    /// result, each lane all bits set or none.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> Select(Vector<int> mask, Vector<float> yes, Vector<float> no)
    {
        if (Vector<float>.Count == 8 && Avx.IsSupported)
        {
            return Avx.BlendVariable(no.AsVector256(), yes.AsVector256(), mask.AsVector256().AsSingle()).AsVector();
        }

        if (Vector<float>.Count == 4 && Sse41.IsSupported)
        {
            return Sse41.BlendVariable(no.AsVector128(), yes.AsVector128(), mask.AsVector128().AsSingle()).AsVector();
        }

        return Vector.ConditionalSelect(mask, yes, no);
    }

    /// <summary>a × b + c rounded once (a fused multiply-add), the same bits in every build.</summary>
    /// <remarks>PERF: one instruction where the build has FMA (the AVX2 and AVX-512 builds), where a product and a sum
    /// are two and round twice. The baseline build has no such instruction and takes the exactly rounded result from
    /// double precision (<see cref="ExactMultiplyAdd"/>), so every build steps the same world.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> MultiplyAdd(Vector<float> a, Vector<float> b, Vector<float> c) => Fused(a, b, c, negated: false);

    /// <summary>c − a × b rounded once, the same bits in every build (see <see cref="MultiplyAdd"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> MultiplySubtractFrom(Vector<float> a, Vector<float> b, Vector<float> c) => Fused(a, b, c, negated: true);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<float> Fused(Vector<float> a, Vector<float> b, Vector<float> c, bool negated)
    {
        if (Vector<float>.Count == 8 && Fma.IsSupported)
        {
            var (x, y, z) = (a.AsVector256(), b.AsVector256(), c.AsVector256());
            return (negated ? Fma.MultiplyAddNegated(x, y, z) : Fma.MultiplyAdd(x, y, z)).AsVector();
        }

        if (Vector<float>.Count == 4 && Fma.IsSupported)
        {
            var (x, y, z) = (a.AsVector128(), b.AsVector128(), c.AsVector128());
            return (negated ? Fma.MultiplyAddNegated(x, y, z) : Fma.MultiplyAdd(x, y, z)).AsVector();
        }

        if (Vector<float>.Count == 16 && Avx512F.IsSupported)
        {
            var (x, y, z) = (a.AsVector512(), b.AsVector512(), c.AsVector512());
            return (negated ? Avx512F.FusedMultiplyAddNegated(x, y, z) : Avx512F.FusedMultiplyAdd(x, y, z)).AsVector();
        }

        // −(a × b) + c is (−a) × b + c: the negation is exact, the sign of a zero result included.
        return ExactMultiplyAdd(negated ? -a : a, b, c);
    }

    /// <summary>a × b + c rounded once to single precision without an FMA instruction: the product of two floats is
    /// exact in double precision, and the sum rounded to the nearest double rounds to the nearest float as the exact
    /// sum would, unless that rounding carried it onto the middle between two floats (or into the range below the
    /// normal floats, whose middles lie elsewhere). Such a vector has its sums rounded to odd instead (the nearest
    /// double, moved to its odd neighbour when it was inexact and even): a value rounded to odd with more than two
    /// bits to spare rounds to the nearest float as the exact sum would.</summary>
    /// <remarks>PERF: rounded to the nearest double a sum lying just off the middle between two floats could land on it
    /// and round the wrong way, but it seldom lands on a middle at all, so the test comes first and the rounding to odd
    /// only where it does.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector<float> ExactMultiplyAdd(Vector<float> a, Vector<float> b, Vector<float> c)
    {
        Vector.Widen(a, out var aLow, out var aHigh);
        Vector.Widen(b, out var bLow, out var bHigh);
        Vector.Widen(c, out var cLow, out var cHigh);
        var pLow = aLow * bLow;
        var pHigh = aHigh * bHigh;
        var sLow = pLow + cLow;
        var sHigh = pHigh + cHigh;
        if (Vector.EqualsAll(MaybeBetweenFloats(sLow) | MaybeBetweenFloats(sHigh), Vector<int>.Zero))
        {
            return Vector.Narrow(sLow, sHigh);
        }

        return Vector.Narrow(RoundedToOdd(pLow, cLow, sLow), RoundedToOdd(pHigh, cHigh, sHigh));
    }

    /// <summary>Set (in the low half of a lane) where a double lies on the middle between two normal floats (the 29 bits
    /// below a float's significand are 1 and 28 zeros), and wholly where it lies below the normal floats.</summary>
    /// <remarks>PERF: the middle tested on the lanes' low halves as 32-bit integers, whose comparison SSE2 (the
    /// baseline build's) has; the high halves are held to a pattern their masked bits never take.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<int> MaybeBetweenFloats(Vector<double> s)
    {
        var low29 = Vector.AsVectorInt32(Vector.AsVectorInt64(s) & new Vector<long>(0x1FFF_FFFFL));
        var middle = Vector.Equals(low29, Vector.AsVectorInt32(new Vector<long>(unchecked((long)0xFFFF_FFFF_1000_0000UL))));
        var belowNormal = Vector.AsVectorInt32(Vector.LessThan(Vector.Abs(s), new Vector<double>(SmallestNormalFloat)));
        return middle | belowNormal;
    }

    /// <summary>2⁻¹²⁶, the smallest normal float.</summary>
    private const double SmallestNormalFloat = 1.1754943508222875e-38;

    /// <summary>p + c rounded to odd, from s, the sum rounded to nearest.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<double> RoundedToOdd(Vector<double> p, Vector<double> c, Vector<double> s)
    {
        // Knuth's two-sum: the exact error of the rounded sum (NaN where the sum is infinite or NaN).
        var pPart = s - c;
        var error = (p - pPart) + (c - (s - pPart));
        var bits = Vector.AsVectorInt64(s);
        // PERF: no comparisons of 64-bit integers, which SSE2 does not have: the lowest bit less one is all ones where
        // it is 0, and the signs' difference shifted down is 1 where they differ.
        var inexactEven = ((bits & Vector<long>.One) - Vector<long>.One)
            & Vector.AsVectorInt64(~Vector.Equals(error, Vector<double>.Zero) & Vector.Equals(error, error));
        // Towards the exact sum: away from zero (+1) when the error has the sum's sign, else towards it (−1).
        var step = Vector<long>.One - Vector.ShiftLeft(Vector.ShiftRightLogical(Vector.AsVectorInt64(error) ^ bits, 63), 1);
        return Vector.AsVectorDouble(bits + (step & inexactEven));
    }

    private static readonly Vector<float> FirstLane = Vector.AsVectorSingle(Vector.Equals(Vector<int>.Indices, Vector<int>.Zero));
}
