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
}
