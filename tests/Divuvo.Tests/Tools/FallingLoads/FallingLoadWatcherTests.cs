using System.Numerics;
using Divuvo.Tools.FallingLoads;

namespace Divuvo.Tests.Tools.FallingLoads;

/// <summary>Where a beast keeps the weights it saw come down: the first unset of its slots, or over the oldest once
/// all are set, so a new drop is never lost and an old one goes first.</summary>
public sealed class FallingLoadWatcherTests
{
    // (clocks of the set slots, 0 for an unset slot; the slot the new weight takes)
    [Theory]
    [InlineData(new[] { 0f, 0f, 0f, 0f }, 0)]
    [InlineData(new[] { 4f, 6f, 0f, 0f }, 2)]
    [InlineData(new[] { 4f, 0f, 6f, 0f }, 1)]
    [InlineData(new[] { 5f, 2f, 9f, 7f }, 1)]
    [InlineData(new[] { 5f, 9f, 7f, 1f }, 3)]
    public void ANewWeightTakesTheFirstUnsetSlotOrTheOldest(float[] clocks, int expected)
    {
        Vector4[] slots = clocks.Select(c => c == 0f ? Vector4.Zero : new Vector4(1f, 2f, c, 1f)).ToArray();
        Assert.Equal(expected, DivuvoFallingLoadWatchers.RememberWeight(slots, new Vector2(-3f, 8f), 12f));
        Assert.Equal(new Vector4(-3f, 8f, 12f, 1f), slots[expected]);
        Assert.Equal(clocks.Count(c => c != 0f) + (clocks[expected] == 0f ? 1 : 0), slots.Count(s => s.W != 0f));
    }
}
