/*
 * Checks how unpaid physics seconds become whole nanoseconds for the runtime's clock.
 */
using Divuvo.Host;

namespace Divuvo.Tests.Host.Input.Runtime;

/// <summary>The physics time the legacy owner still owed goes to the runtime's clock, to the nanosecond.</summary>
public class RuntimeClockDebtTests
{
    /// <summary>
    /// The time since the sample counts only when this frame was sampled: 0.012 + (5.0 - 4.99) =
    /// 0.022 s gives 22,000,000 ns, while the first row ignores its gap of a whole second. A
    /// negative sum gives 0.
    /// </summary>
    [Theory]
    [InlineData(0.012, 5.0, 4.0, false, 12_000_000UL)]
    [InlineData(0.012, 5.0, 4.99, true, 22_000_000UL)]
    [InlineData(-0.5, 5.0, 6.0, true, 0UL)]
    [InlineData(0.0, 5.0, 4.0, false, 0UL)]
    public void TheDebtIsTheAccumulatorPlusThisFramesUnsampledTime(double accumulator, double now, double sample, bool sampledThisFrame, ulong expected) =>
        Assert.Equal(expected, DivuvoHost.RuntimeClockDebtNanoseconds(accumulator, now, sample, sampledThisFrame));

    [Fact]
    public void AnInvalidDebtIsRefused() =>
        Assert.Throws<InvalidOperationException>(() => DivuvoHost.RuntimeClockDebtNanoseconds(double.PositiveInfinity, 0, 0, false));
}
