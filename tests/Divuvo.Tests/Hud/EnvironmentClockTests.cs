using Divuvo.Hud.Panels;

namespace Divuvo.Tests.Hud;

/// <summary>The environment panel's clock reads the simulation's time of day: 0 midnight, 1 noon.</summary>
public sealed class EnvironmentClockTests
{
    [Theory]
    [InlineData(1f, 12 * 60)]
    [InlineData(0f, 0)]
    [InlineData(0.5f, 6 * 60)]
    [InlineData(0.75f, 9 * 60)]
    [InlineData(float.NaN, 6 * 60)]
    [InlineData(3f, 12 * 60)]
    public void TheClockRunsFromMidnightAtZeroToNoonAtOne(float timeOfDay, int minutes) =>
        Assert.Equal(minutes, DivuvoHudEnvironmentView.ClockMinutes(timeOfDay));
}
