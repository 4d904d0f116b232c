using Divuvo.Engine.Graphics;

namespace Divuvo.Engine.Tests.Graphics;

/// <summary>The software rasteriser's thread count: six on a machine of more cores, the player's own value kept, and a
/// machine of six cores or fewer left to the rasteriser's one a core.</summary>
public sealed class SoftwareRasteriserThreadsTests
{
    [Theory]
    [InlineData(15, null, "6")]
    [InlineData(64, null, "6")]
    [InlineData(7, null, "6")]
    [InlineData(6, null, null)]
    [InlineData(4, null, null)]
    [InlineData(2, null, null)]
    [InlineData(15, "12", null)]
    [InlineData(15, "", null)]
    [InlineData(2, "8", null)]
    public void SixThreadsOnlyWhereThePlayerGaveNoneAndTheMachineHasMoreCores(int cores, string? given, string? chosen) =>
        Assert.Equal(chosen, SoftwareRasteriserThreads.Choose(cores, given));
}
