using Divuvo.Plane;
using Divuvo.Plane.Tools;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The tools' hold on the plane's engines: the world's engine drive is asked only when it changes and set back
/// to 1 when the longest hold has run, a reversal ends on time or once the plane is slow, and whatever is held is
/// given back at once when the plane can no longer fly on it.</summary>
public sealed class PlaneToolsEngineTests
{
    private const float Frame = 1f / 60f;

    private static (DivuvoPlaneToolsEngine Engine, List<double> Drives, PlaneFlightLaw Law) Make()
    {
        var drives = new List<double>();
        var law = new PlaneFlightLaw();
        var engine = new DivuvoPlaneToolsEngine(d =>
        {
            drives.Add(d);
            return true;
        }, () => law);
        return (engine, drives, law);
    }

    private static void Run(DivuvoPlaneToolsEngine engine, float seconds, bool live = true)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            engine.Step(Frame, live);
        }
    }

    [Fact]
    public void ABoostIsAskedOnceHeldForItsLongestTimeAndSetBack()
    {
        (DivuvoPlaneToolsEngine engine, List<double> drives, _) = Make();
        engine.BoostFor(2.5f, 1.5f);
        Run(engine, 1f);
        engine.BoostFor(2.5f, 1f); // the same drive again: held longer, not asked again
        Assert.Equal([2.5], drives);
        Run(engine, 0.9f);
        Assert.Equal(2.5f, engine.Boost);
        Assert.Equal([2.5], drives);
        Run(engine, 0.2f);
        Assert.Equal(1f, engine.Boost);
        Assert.Equal([2.5, 1.0], drives);

        // A new drive while one is held is asked at once.
        engine.BoostFor(2f, 1f);
        engine.BoostFor(1.5f, 0.25f);
        Assert.Equal([2.5, 1.0, 2.0, 1.5], drives);
    }

    [Theory]
    [InlineData(70f, 0.9f, true)] // still fast: reversed for its second
    [InlineData(70f, 1.1f, false)]
    [InlineData(54f, 0.1f, false)] // slowed under 55 m/s: the reversal ends at once
    public void AReversalEndsOnTimeOrOnceThePlaneIsSlow(float air, float after, bool reversed)
    {
        (DivuvoPlaneToolsEngine engine, _, PlaneFlightLaw law) = Make();
        law.Air = air;
        engine.ReverseFor(1f);
        Assert.True(law.Reverse);
        Run(engine, after);
        Assert.Equal(reversed, law.Reverse);
    }

    [Fact]
    public void WhenThePlaneMeetsTheSeaOrTheGameEndsEverythingIsGivenBackAtOnce()
    {
        (DivuvoPlaneToolsEngine engine, List<double> drives, PlaneFlightLaw law) = Make();
        law.Air = 80f;
        engine.BoostFor(2f, 2f);
        engine.ReverseFor(1f);
        Run(engine, 0.1f);
        engine.Step(Frame, live: false);
        Assert.Equal((1f, (0f, 0f), false), (engine.Boost, engine.Left, law.Reverse));
        Assert.Equal([2.0, 1.0], drives);

        // Nothing held: nothing more is asked.
        engine.Step(Frame, live: false);
        engine.Restore();
        Assert.Equal([2.0, 1.0], drives);
    }
}
