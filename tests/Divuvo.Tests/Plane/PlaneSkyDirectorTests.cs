/*
 * Checks the sky director without a running game: the event table the host hands it, the refusal
 * of bad definitions, and the static freeze line search, which needs only a function from height
 * to temperature.
 */
using Divuvo.Host;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

public sealed class PlaneSkyDirectorTests
{
    [Fact]
    public void TheHostsDirectorKnowsTheFourSkyEvents()
    {
        DivuvoPlaneSkyDirector director = DivuvoPlaneSky.SkaMakeDirector();

        Assert.Equal(
            new DivuvoPlaneSkyDirector.EventKind[]
            {
                new(DivuvoPlaneSkyEventKind.Gust, 1f, 2f, 2.6f, 0),
                new(DivuvoPlaneSkyEventKind.Storm, 0.8f, 1.9f, 2.6f, 0),
                new(DivuvoPlaneSkyEventKind.Flock, 1f, 1.8f, 2.4f, 0),
                new(DivuvoPlaneSkyEventKind.Ball, 0.9f, 0f, 0f, 1),
            },
            director.Kinds);
    }

    /// <summary>
    /// Each row breaks one argument: a negative weight, a NaN weight, a sign minimum above its
    /// maximum, a negative count per flight.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 2f, 0)]
    [InlineData(float.NaN, 1f, 2f, 0)]
    [InlineData(1f, 2f, 1f, 0)]
    [InlineData(1f, 1f, 2f, -1)]
    public void ABrokenDefinitionIsRefusedAndLeavesTheKindsAlone(float weight, float signMinimum, float signMaximum, int perFlight)
    {
        var director = new DivuvoPlaneSkyDirector();
        director.Define(DivuvoPlaneSkyEventKind.Gust, 1f, 2f, 2.6f, 0);

        Assert.Throws<ArgumentOutOfRangeException>(() => director.Define(DivuvoPlaneSkyEventKind.Gust, weight, signMinimum, signMaximum, perFlight));
        // The refused call names the same kind, so a Define that stored its values before checking
        // them would show here.
        Assert.Equal(new DivuvoPlaneSkyDirector.EventKind(DivuvoPlaneSkyEventKind.Gust, 1f, 2f, 2.6f, 0), Assert.Single(director.Kinds));
    }

    /// <summary>
    /// The last two rows are held at the ends of the search: -30 gives 0, and 500 gives 204.
    /// </summary>
    [Theory]
    [InlineData(120f, 120f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-30f, 0f)]
    [InlineData(500f, 204f)]
    public void TheFreezeLineIsFoundByHalvingBetweenTheSeaAndTheTop(float zeroAt, float expected)
    {
        // A linear air model, 1 degree colder per metre, 0 degrees at the given height.
        float line = DivuvoPlaneSky.FreezeLine(height => zeroAt - height);

        Assert.Equal(expected, line, 0.001f);
    }
}
