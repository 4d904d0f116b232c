using System.Numerics;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The solver's one-instruction lane operations must give, bit for bit, what the general vector operations
/// they stand in for give on the inputs the solver feeds them: a NaN kept, a bound met exactly, the sign of a zero.
/// Swapping the operands of maxps, or a blend taking the wrong lanes, would move every ship's positions.</summary>
public sealed class LaneMathTests
{
    private static Vector<float> Lanes(float first, float rest)
    {
        var values = new float[Vector<float>.Count];
        Array.Fill(values, rest);
        values[0] = first;
        return new Vector<float>(values);
    }

    private static void AssertSameBits(Vector<float> expected, Vector<float> actual, string what)
    {
        for (int lane = 0; lane < Vector<float>.Count; lane++)
        {
            Assert.True(BitConverter.SingleToInt32Bits(expected[lane]) == BitConverter.SingleToInt32Bits(actual[lane]),
                $"{what}, lane {lane}: {actual[lane]} (0x{BitConverter.SingleToInt32Bits(actual[lane]):X8}) where the general operation gives {expected[lane]} (0x{BitConverter.SingleToInt32Bits(expected[lane]):X8})");
        }
    }

    // 0 and -0 are different rows here (the clamps must keep the sign of a zero); the analyser counts them as one.
#pragma warning disable xUnit1025
    [Theory]
    // value, bound: a squared length against the solver's floor, an immersion share against 0 and 1, a position
    // against a floor or a world bound
    [InlineData(2.5f, 1e-12f)]
    [InlineData(0f, 1e-12f)]
    [InlineData(-0f, 1e-12f)]
    [InlineData(1e-12f, 1e-12f)]
    [InlineData(float.NaN, 1e-12f)]
    [InlineData(float.PositiveInfinity, 1e-12f)]
    [InlineData(-0.25f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.75f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(-3f, -0f)]
    [InlineData(0f, -0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(-4095f, -4095f)]
    [InlineData(-5000f, -4095f)]
#pragma warning restore xUnit1025
    public void TheClampsGiveWhatTheGeneralMinimumAndMaximumGive(float value, float bound)
    {
        var x = Lanes(value, 0.5f);
        var b = Vector.Create(bound);
        AssertSameBits(Vector.Max(x, b), LaneMath.AtLeast(x, b), $"AtLeast({value}, {bound})");
        // The one input the clamps are not for: +0 held under a bound of −0.
        if (!(value == 0f && !float.IsNegative(value) && float.IsNegative(bound) && bound == 0f))
        {
            AssertSameBits(Vector.Min(x, b), LaneMath.AtMost(x, b), $"AtMost({value}, {bound})");
        }
    }

    [Fact]
    public void TheBlendsTakeTheLanesTheGeneralSelectionTakes()
    {
        var yes = Vector.Create(1f) + Vector.ConvertToSingle(Vector<int>.Indices);
        var no = -Vector.Create(0f);
        var mask = Vector.GreaterThan(Vector.ConvertToSingle(Vector<int>.Indices), Vector.Create(1.5f)) | Vector.Equals(Vector<int>.Indices, Vector<int>.Zero);
        AssertSameBits(Vector.ConditionalSelect(mask, yes, no), LaneMath.Select(mask, yes, no), "Select");
        var first = Vector.AsVectorSingle(Vector.Equals(Vector<int>.Indices, Vector<int>.Zero));
        AssertSameBits(Vector.ConditionalSelect(first, yes, no), LaneMath.FirstLaneOf(yes, no), "FirstLaneOf");
        AssertSameBits(Vector.ConditionalSelect(first, no, yes), LaneMath.FirstLaneOf(no, yes), "FirstLaneOf, the other way");
    }

    /// <summary>a, b, c of a × b + c: products and sums of the solver's sizes, then sums that land within a double's
    /// rounding of the middle between two floats, and products the sum nearly cancels, where a product rounded before
    /// the sum gives another float than one rounding (1 + 2⁻²³ + 2⁻²⁴ − 2⁻⁷⁰ is below the middle, and rounds down).</summary>
    public static TheoryData<float, float, float> FusedCases()
    {
        float up = 1f + MathF.Pow(2, -23), down = (1f - MathF.Pow(2, -23)) * MathF.Pow(2, -24);
        return new()
        {
            { 0.31f, -2.7f, 1e-3f },
            { 3e-4f, 704f, -0.21f },
            { up, down, up },
            { -up, down, up },
            { up, down, 1f },
            { -up, -down, -up },
            { up, up, -(up * up) },
            { 1e-30f, 1e-15f, 0f },
            { -0f, 2f, 0f },
            { 0f, -2f, -0f },
            { 3e38f, 10f, -1e38f },
            { float.PositiveInfinity, 0f, 1f },
            { float.NaN, 1f, 2f },
        };
    }

    /// <summary>Where the build fuses (the wide builds, and this process on a processor with FMA), both take one
    /// rounding, c − a × b included (not a × b − c); where it does not, the product and the sum each round.</summary>
    [Theory]
    [MemberData(nameof(FusedCases))]
    public void TheMultiplyAddsRoundOnceWhereTheBuildFuses(float a, float b, float c)
    {
        var va = Lanes(a, 0.5f);
        var vb = Lanes(b, 0.25f);
        var vc = Lanes(c, -1f);
        var lanes = new float[Vector<float>.Count];
        var negatedLanes = new float[Vector<float>.Count];
        for (int lane = 0; lane < lanes.Length; lane++)
        {
            lanes[lane] = LaneMath.Fuses ? MathF.FusedMultiplyAdd(va[lane], vb[lane], vc[lane]) : va[lane] * vb[lane] + vc[lane];
            negatedLanes[lane] = LaneMath.Fuses ? MathF.FusedMultiplyAdd(-va[lane], vb[lane], vc[lane]) : vc[lane] - va[lane] * vb[lane];
        }

        string how = LaneMath.Fuses ? "fused" : "plain";
        AssertSameResult(new Vector<float>(lanes), LaneMath.MultiplyAdd(va, vb, vc), $"MultiplyAdd({a}, {b}, {c}), {how}");
        AssertSameResult(new Vector<float>(negatedLanes), LaneMath.MultiplySubtractFrom(va, vb, vc), $"MultiplySubtractFrom({a}, {b}, {c}), {how}");
    }

    /// <summary>The same bits, any NaN standing for any other (a NaN's payload is no part of the world).</summary>
    private static void AssertSameResult(Vector<float> expected, Vector<float> actual, string what)
    {
        for (int lane = 0; lane < Vector<float>.Count; lane++)
        {
            if (float.IsNaN(expected[lane]) && float.IsNaN(actual[lane]))
            {
                continue;
            }

            Assert.True(BitConverter.SingleToInt32Bits(expected[lane]) == BitConverter.SingleToInt32Bits(actual[lane]),
                $"{what}, lane {lane}: {actual[lane]:R} (0x{BitConverter.SingleToInt32Bits(actual[lane]):X8}) where it should be {expected[lane]:R} (0x{BitConverter.SingleToInt32Bits(expected[lane]):X8})");
        }
    }
}
