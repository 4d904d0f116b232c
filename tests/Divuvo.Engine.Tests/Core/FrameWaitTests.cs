using Divuvo.Engine.Core;

namespace Divuvo.Engine.Tests.Core;

public sealed class FrameWaitTests
{
    /// <summary>
    /// A paced frame may end late on a busy machine but never early: waits shorter than the awake stretch, around it,
    /// and long enough to be slept through all return only once the clock has reached the deadline.
    /// </summary>
    [Theory]
    [InlineData(-0.001)]
    [InlineData(0.0)]
    [InlineData(0.00005)]
    [InlineData(FrameWait.AwakeSeconds)]
    [InlineData(0.0004)]
    [InlineData(0.0031)]
    [InlineData(0.0167)]
    public void NeverReturnsBeforeTheDeadline(double wait)
    {
        var clock = new StopwatchClock();
        for (int i = 0; i < 5; i++)
        {
            double deadline = clock.NowSeconds + wait;
            FrameWait.Until(clock, deadline);
            Assert.True(clock.NowSeconds >= deadline, $"returned {(deadline - clock.NowSeconds) * 1e6:0} µs before the deadline");
        }
    }
}
