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

    /// <summary>Whether <see cref="MultiplyAdd"/> and <see cref="MultiplySubtractFrom"/> round once in this build: the
    /// AVX2 and AVX-512 builds (and a JIT on a processor with FMA) fuse, the baseline build does not.</summary>
    public static bool Fuses => (Vector<float>.Count is 4 or 8 && Fma.IsSupported) || (Vector<float>.Count == 16 && Avx512F.IsSupported);

    /// <summary>a × b + c: rounded once (a fused multiply-add) where the build has FMA, a product and a sum each rounded
    /// where not.</summary>
    /// <remarks>PERF: one <c>vfmadd</c> in the wide builds, where a product and a sum are two instructions. The baseline
    /// build (SSE2) has no such instruction, and rounding once there in software made its 16k tick four times as long,
    /// so it takes the plain steps and steps a world of its own, which differs from the wide builds' by the products'
    /// roundings; each build is the same world bit for bit on any number of lanes.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector<float> MultiplyAdd(Vector<float> a, Vector<float> b, Vector<float> c) => Fused(a, b, c, negated: false);

    /// <summary>c − a × b, rounded once where the build has FMA (see <see cref="MultiplyAdd"/>).</summary>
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

        return negated ? c - a * b : a * b + c;
    }

    private static readonly Vector<float> FirstLane = Vector.AsVectorSingle(Vector.Equals(Vector<int>.Indices, Vector<int>.Zero));
}
