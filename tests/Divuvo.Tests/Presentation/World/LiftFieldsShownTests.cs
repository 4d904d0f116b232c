using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.World;

/// <summary>The lift fields drawn leave out those a feature claims as its own, keeping the others in order and looking
/// no further than the listed count.</summary>
public sealed class LiftFieldsShownTests
{
    [Theory]
    // Start x of each listed field, how many are listed, the start x claimed, the start x left to draw.
    [InlineData(new[] { 1f, 2f, 3f }, 3, new float[0], new[] { 1f, 2f, 3f })]
    [InlineData(new[] { 1f, 2f, 3f }, 3, new[] { 2f }, new[] { 1f, 3f })]
    [InlineData(new[] { 1f, 2f, 3f, 2f }, 4, new[] { 2f }, new[] { 1f, 3f })]
    [InlineData(new[] { 1f, 2f }, 2, new[] { 1f, 2f }, new float[0])]
    [InlineData(new[] { 1f, 2f, 3f }, 2, new[] { 3f }, new[] { 1f, 2f })]
    public void AClaimedFieldIsLeftOutAndTheRestKeepTheirOrder(float[] listed, int count, float[] claimed, float[] drawn)
    {
        LiftFieldRenderSpec[] fields = listed.Select(x => new LiftFieldRenderSpec { StartX = x, EndX = x + 10f }).ToArray();
        LiftFieldRenderSpec[] into = [];
        LiftFieldRenderSpec[] shown = DivuvoWorldStage.WithoutOwned(fields, (uint)count, (in LiftFieldRenderSpec f) => claimed.Contains(f.StartX), ref into,
            out uint n);
        Assert.Equal(drawn, shown.Take((int)n).Select(f => f.StartX));
        Assert.Equal(listed, fields.Select(f => f.StartX));
    }
}
