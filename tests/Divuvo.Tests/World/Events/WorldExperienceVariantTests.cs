using Divuvo.World.Events;

namespace Divuvo.Tests.World.Events;

/// <summary>A new world's opening never repeats either of the two before it, whatever the clock says, and its seed
/// changes even within one tick.</summary>
public sealed class WorldExperienceVariantTests
{
    [Theory]
    // ticks mod 3, the two worlds before (last, before), the variant chosen
    [InlineData(0u, 1, 0, 2)]
    [InlineData(3u, 1, 0, 2)]
    [InlineData(1u, 0, 0, 1)]
    [InlineData(2u, 2, 1, 0)]
    [InlineData(5u, 0, 2, 1)]
    [InlineData(4u, 1, 1, 2)]
    public void TheVariantIsTheFirstFromTheClockThatNeitherWorldBeforeHad(uint ticks, int last, int before, int chosen)
    {
        var variants = new DivuvoWorldExperienceVariants(last, before);
        Assert.Equal(chosen, variants.Choose(ticks));
        Assert.Equal((chosen, last), variants.History);
    }

    [Fact]
    public void AVariantNeverRepeatsEitherOfTheTwoBeforeItAndTheSeedMovesOnWithinATick()
    {
        var variants = new DivuvoWorldExperienceVariants();
        var seen = new List<int> { 0, 0 };
        for (uint t = 0; t < 30; t++)
        {
            int v = variants.Choose(t * 7u);
            Assert.DoesNotContain(v, seen.TakeLast(2));
            seen.Add(v);
        }

        Assert.NotEqual(variants.Seed(1000u), variants.Seed(1000u));
        var fresh = new DivuvoWorldExperienceVariants();
        Assert.Equal(1000u ^ 2654435769u, fresh.Seed(1000u));
    }
}
