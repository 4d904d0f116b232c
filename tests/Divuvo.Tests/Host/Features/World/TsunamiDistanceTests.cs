using Divuvo.Host;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>Where the director's tsunami is born: just beyond the screen's edge on its side, never closer than 120 m,
/// and on the other side when the world ends first.</summary>
public sealed class TsunamiDistanceTests
{
    public static TheoryData<string, float, float, float, float, float, int, float, int> Cases => new()
    {
        // case, hull min x, hull max x, view centre x, view width, world span, side asked, distance, side taken
        { "a narrow view: at least 120 m", -10f, 10f, 0f, 100f, 2000f, 1, 120f, 1 },
        { "24 m past the right edge of a wide view", -10f, 10f, 0f, 600f, 2000f, 1, 314f, 1 },
        { "24 m past the left edge", -10f, 10f, 0f, 600f, 2000f, -1, 314f, -1 },
        { "farther than 1000 m: 160", -10f, 10f, 0f, 3000f, 2000f, 1, 160f, 1 },
        { "no view: 160", -10f, 10f, float.NaN, 100f, 2000f, 1, 160f, 1 },
        { "near the world's right end: from the left", 900f, 950f, 925f, 100f, 2000f, 1, 120f, -1 },
        { "fits on neither side: 160 on the side asked", -10f, 10f, 0f, 100f, 200f, 1, 160f, 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheWaveStartsJustOffTheScreenInsideTheWorld(string name, float hullMin, float hullMax, float viewCentre, float viewWidth,
        float span, int asked, float distance, int taken)
    {
        int side = asked;
        Assert.Equal(distance, DivuvoHost.TsunamiDistance(hullMin, hullMax, viewCentre, viewWidth, span, ref side), 3);
        Assert.True(side == taken, name);
    }
}
