/*
 * Samples DivuvoSkyBombsHintView.Phase at chosen seconds and checks the step, its progress and its
 * strength, along with the loop and total lengths.
 */
using Divuvo.Hud.Notices;
using Divuvo.Tutorial;

namespace Divuvo.Tests.Tutorial;

/// <summary>The sky-bombs hint's loop: line 2.1 s, breath 0.3 s, tap 1.25 s, breath 0.3 s, twice, then holding.</summary>
public sealed class SkyBombsHintTimingTests
{
    /// <summary>
    /// Breaths have negative steps and fade out: 2.25 is halfway through the first, giving 0.5. At
    /// 3.0 the tap is 0.6 of 1.25 s along, giving 0.48.
    /// </summary>
    [Theory]
    [InlineData(0.0f, 1, 0f, 1f)]
    [InlineData(1.05f, 1, 0.5f, 1f)]
    [InlineData(2.25f, -1, 0f, 0.5f)]
    [InlineData(3.0f, 2, 0.48f, 1f)]
    [InlineData(3.8f, -2, 0f, 0.5f)]
    [InlineData(4.0f, 1, 0.0238f, 1f)]
    [InlineData(7.85f, -2, 0f, 0.1667f)]
    [InlineData(30f, -2, 0f, 0.0033f)]
    public void EachMomentOfTheRunHasItsStepProgressAndStrength(float since, int step, float progress, float alpha)
    {
        (int s, float p, float a) = DivuvoSkyBombsHintView.Phase(since);
        Assert.Equal(step, s);
        Assert.Equal(progress, p, 2);
        Assert.Equal(alpha, a, 2);
        Assert.Equal(3.95f, DivuvoSkyBombsHintView.LoopSeconds, 5);
        Assert.Equal(7.9f, DivuvoSkyBombsHintView.TotalSeconds, 5);
    }
}
