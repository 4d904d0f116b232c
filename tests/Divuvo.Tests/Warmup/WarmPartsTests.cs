using Divuvo.Warmup;

namespace Divuvo.Tests.Warmup;

/// <summary>A warm-up step's timing line: the parts named inside the step in order, each with its milliseconds;
/// none named, or named outside a step, gives "-".</summary>
public sealed class WarmPartsTests
{
    [Fact]
    public void PartsInsideAStepAreListedInOrderAndOutsideOneAreIgnored()
    {
        DivuvoWarmParts.Part("before");
        DivuvoWarmParts.Begin();
        Assert.Equal("-", DivuvoWarmParts.End());

        DivuvoWarmParts.Begin();
        DivuvoWarmParts.Part("glow");
        DivuvoWarmParts.Part("disc");
        string line = DivuvoWarmParts.End();
        DivuvoWarmParts.Part("after");
        string[] parts = line.Split(',');
        Assert.Equal(["glow", "disc"], parts.Select(p => p.Split('=')[0]));
        Assert.All(parts, p => Assert.Matches(@"^[a-z]+=\d+\.\d$", p));

        // A new step starts a fresh line.
        DivuvoWarmParts.Begin();
        Assert.Equal("-", DivuvoWarmParts.End());
    }
}
