using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>
/// The sky caption never covers the flying plane: on a screen 1000 high, a caption 48 high (standing with its bottom at
/// 820 unless a case says otherwise) stays where it is beside a plane wholly under or over it, steps under a plane it would cover (or over it when the
/// plane flies too low for that), stands hidden when neither has room, and once stepped off it stays off while the
/// plane is under its strip.
/// </summary>
public sealed class PlaneSkyCaptionClearTests
{
    [Theory]
    // name, plane's low and high (NaN: none under the strip), moved before, room, centre, the step named, caption bottom
    [InlineData("no plane under it", float.NaN, float.NaN, true, true, 844f, null)]
    [InlineData("the plane wholly below", 500f, 800f, false, true, 844f, null)]
    [InlineData("the plane wholly above", 880f, 950f, false, true, 844f, null)]
    [InlineData("covering it, room under", 700f, 850f, false, true, 636f, "under")]
    [InlineData("covering it, too low for under", 230f, 520f, false, true, 584f, "over", 500f)]
    [InlineData("filling the band both ways", 230f, 840f, false, false, 844f, null)]
    [InlineData("once moved, it stays off though its place is free", 500f, 800f, true, true, 436f, null)]
    public void TheCaptionStepsOffThePlaneAndHidesOnlyWithoutRoom(string name, float low, float high, bool movedBefore, bool room, float centre,
        string? way, float bottom = 820f)
    {
        bool moved = movedBefore;
        bool placed = DivuvoPlaneSkyCaption.ClearOf(bottom, 48f, low, high, 1000f, ref moved, out float at, out string? stepped);
        Assert.True(room == placed, name + ": room " + placed);
        if (placed)
        {
            Assert.True(MathF.Abs(centre - at) < 0.01f, name + ": centre " + at);
        }

        Assert.True(way == stepped, name + ": stepped " + (stepped ?? "none"));
    }
}
