/*
 * Pins down the flock rules with fixed inputs and hand-worked results, so a changed constant or
 * boundary shows up as a named case. The rules are called as plain functions of their arguments:
 * Weights fills a table per kind, Pick turns such a table and a draw into one kind, MeetFor
 * chooses how that kind meets the plane, Room limits the number of birds, and Crosses tests a path
 * against a box. The draws are passed in, so nothing here is random.
 */
using System.Numerics;
using Divuvo.Plane.Sky.Birds;
using static Divuvo.Plane.Sky.Birds.DivuvoPlaneFlockRules;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The flocks' arithmetic: kind weights, the meet table, room in the sky and the engine box crossing.</summary>
public sealed class PlaneFlockRulesTests
{
    /// <summary>
    /// Weights writes into the caller's array, so each case gets a fresh one of five. The recent
    /// kinds are given oldest first, the newest last.
    /// </summary>
    private static float[] W(float shown, float overSea, bool below = false, bool night = false, bool storm = false, params Kind[] recent)
    {
        var w = new float[5];
        Weights(w, shown, overSea, below, night, storm, recent);
        return w;
    }

    /// <summary>
    /// The damping is worked from the first row: with Geese, Flutter, Gulls as recent kinds, gulls
    /// drop to 0, flutter to a quarter (2.2 to 0.55) and geese to a half (2.2 to 1.1). The newest
    /// kind keeps its weight when leaving it out would leave nothing to pick.
    /// </summary>
    public static TheoryData<string, float[], float[]> KindWeights => new()
    {
        // flutter, geese, gulls, murmur, raptors
        { "low over a calm sea by day", W(60f, 60f), [2.2f, 2.2f, 3f, 3f, 0f] },
        { "low in a storm: no small birds, gulls doubled", W(60f, 60f, storm: true), [0f, 2.2f, 6f, 0f, 0f] },
        { "low at night: only gulls (x0.4) and geese (x2)", W(60f, 60f, night: true), [0f, 4.4f, 1.2f, 0f, 0f] },
        { "at 1,000 m shown", W(1000f, 300f), [1.8f, 3f, 0f, 0f, 0.8f] },
        { "at 2,000 m shown: eagles", W(2000f, 400f), [1.8f, 3f, 0f, 0f, 3.2f] },
        { "at 7,000 m shown nothing flies", W(7000f, 500f), [0f, 0f, 0f, 0f, 0f] },
        { "below the plane by day", W(8000f, 500f, below: true), [0f, 3f, 0f, 0f, 1.5f] },
        { "below the plane at night", W(8000f, 500f, below: true, night: true), [0f, 3f, 0f, 0f, 0f] },
        { "the newest kind is left out, the two before damped", W(60f, 60f, recent: [Kind.Geese, Kind.Flutter, Kind.Gulls]), [0.55f, 1.1f, 0f, 3f, 0f] },
        { "the only kind with weight keeps it", W(8000f, 500f, below: true, night: true, recent: [Kind.Geese]), [0f, 3f, 0f, 0f, 0f] },
    };

    [Theory]
    [MemberData(nameof(KindWeights))]
    public void KindWeightsFollowAltitudeWeatherNightAndRecentKinds(string name, float[] got, float[] expected)
    {
        for (int k = 0; k < 5; k++)
        {
            // Slot k belongs to the kind numbered k + 1, as the enum's value 0 has no weight.
            Assert.True(MathF.Abs(got[k] - expected[k]) < 1e-4f, $"{name}: kind {(Kind)(k + 1)} weighs {got[k]}, not {expected[k]}");
        }
    }

    [Fact]
    public void ThePickFollowsTheWeightsAndFallsBackToGeese()
    {
        // The weights add up to 4, so a draw of 0.4 lands at 1.6, past flutter's 1 and within
        // gulls' next 1, while geese with 0 are passed over. A table of zeros has no such place
        // and gives geese.
        float[] w = [1f, 0f, 1f, 0f, 2f];
        Assert.Equal(Kind.Flutter, Pick(w, 0.1f));
        Assert.Equal(Kind.Gulls, Pick(w, 0.4f));
        Assert.Equal(Kind.Raptors, Pick(w, 0.9f));
        Assert.Equal(Kind.Raptors, Pick(w, 0.99999f));
        Assert.Equal(Kind.Geese, Pick(new float[5], 0.5f));
    }

    /// <summary>
    /// Each expected entry answers the draw at the same position below. A draw of 0.56 is already
    /// past Through for the others but not for gulls. Near the sea, at 20, geese and gulls lose
    /// Below, to Above and Across, while the murmur's last draw turns from Above to Below.
    /// </summary>
    [Theory]
    [InlineData(Kind.Flutter, 100f, new[] { Meet.Through, Meet.Through, Meet.Across, Meet.Across, Meet.Above, Meet.Above })]
    [InlineData(Kind.Geese, 100f, new[] { Meet.Through, Meet.Through, Meet.Across, Meet.Above, Meet.Above, Meet.Below })]
    [InlineData(Kind.Geese, 20f, new[] { Meet.Through, Meet.Through, Meet.Across, Meet.Above, Meet.Above, Meet.Above })]
    [InlineData(Kind.Murmur, 100f, new[] { Meet.Through, Meet.Through, Meet.Below, Meet.Below, Meet.Below, Meet.Above })]
    [InlineData(Kind.Murmur, 20f, new[] { Meet.Through, Meet.Through, Meet.Below, Meet.Below, Meet.Below, Meet.Below })]
    [InlineData(Kind.Raptors, 100f, new[] { Meet.Through, Meet.Through, Meet.Above, Meet.Above, Meet.Below, Meet.Below })]
    [InlineData(Kind.Gulls, 100f, new[] { Meet.Through, Meet.Through, Meet.Through, Meet.Above, Meet.Below, Meet.Below })]
    [InlineData(Kind.Gulls, 20f, new[] { Meet.Through, Meet.Through, Meet.Through, Meet.Above, Meet.Across, Meet.Across })]
    public void TheMeetTable(Kind kind, float overSea, Meet[] expected)
    {
        float[] draws = [0.1f, 0.44f, 0.56f, 0.75f, 0.82f, 0.9f];
        Meet[] got = draws.Select(a => MeetFor(kind, overSea, a)).ToArray();
        Assert.Equal(expected, got);
    }

    /// <summary>
    /// A flock is cut to reach 300 birds, but not below its least: with 299 present, 4 still come,
    /// making 303. The pool is the harder limit: with 290 present a least of 40 is cut to 24, and
    /// at 314 none come. A negative wish gives 0 and is not raised to the least.
    /// </summary>
    [Theory]
    [InlineData(14, 4, 0, 14)]
    [InlineData(14, 4, 286, 14)]
    [InlineData(14, 4, 290, 10)]
    [InlineData(14, 4, 299, 4)]
    [InlineData(150, 40, 250, 50)]
    [InlineData(150, 40, 290, 24)]
    [InlineData(150, 40, 314, 0)]
    [InlineData(-5, 4, 10, 0)]
    public void AFlockOverTheCapIsCutToItNeverPastThePool(int want, int least, int present, int expected)
    {
        int got = Room(want, least, present);
        Assert.Equal(expected, got);
        Assert.True(present + got <= BirdPool, $"{present} + {got} birds outgrow the pool of {BirdPool}");
    }

    /// <summary>
    /// The box spans −1 to 1 both ways and the path is a segment, not an endless line: from −3 to
    /// −1.5 it points at the box but ends before it. A path wholly inside counts although it meets
    /// no edge, and the vertical cases have no change in x to divide by.
    /// </summary>
    [Theory]
    [InlineData(-2f, 0.5f, 2f, 0.5f, true)]   // straight through
    [InlineData(-2f, 3f, 2f, 3f, false)]      // passes above
    [InlineData(-2f, -2f, 2f, 2f, true)]      // diagonally through a corner region
    [InlineData(-3f, 0f, -1.5f, 0f, false)]   // stops short
    [InlineData(0.2f, 0.2f, 0.3f, 0.3f, true)] // wholly inside
    [InlineData(1.5f, -3f, 1.5f, 3f, false)]  // vertical, beside the box
    [InlineData(0.5f, -3f, 0.5f, 3f, true)]   // vertical, through it
    public void TheEngineBoxCrossing(float x0, float y0, float x1, float y1, bool crosses) =>
        Assert.Equal(crosses, Crosses(new Vector2(x0, y0), new Vector2(x1, y1), new Vector2(-1f, -1f), new Vector2(1f, 1f)));
}
