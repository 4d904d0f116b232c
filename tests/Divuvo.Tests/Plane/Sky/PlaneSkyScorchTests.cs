using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Events;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>A sky strike's say in the plane's wounds: the record of the points its bolt burnt, their harder char, the
/// glow of torn edges only, and the plane's painting that asks for both.</summary>
public sealed class PlaneSkyScorchTests
{
    [Fact]
    public void AStrikesScorchIsTheScorchRaisedInTheFourSecondsAfterItReadOnceAFrame()
    {
        var record = new DivuvoPlaneSkyScorch();
        record.NewFlight(10);
        var scorched = new List<int> { 1, 2 };
        int frame = 0;
        void Sync(float clock, int length = 10) => record.Sync(++frame, clock, scorched.ToArray(), length);

        // Nothing is followed before a strike.
        Sync(9f);
        Assert.Equal(0, record.Reads);

        // Scorched before the strike is not its; what rises after is.
        record.Follow(scorched.Count, 10f);
        scorched.AddRange([3, 4]);
        Sync(10.3f);
        Assert.Equal([false, false, true, true], new[] { 1, 2, 3, 4 }.Select(record.Burnt));

        // A second reading in the same frame reads nothing new.
        scorched.Add(5);
        record.Sync(frame, 10.3f, scorched.ToArray(), 10);
        Assert.Equal(1, record.Reads);
        Assert.False(record.Burnt(5));
        Sync(10.4f);
        Assert.True(record.Burnt(5));

        // A point past the record's length grows it to the scorch array's; the last reading past the four seconds
        // still takes what rose, and the following then ends.
        scorched.Add(12);
        Sync(14.1f, length: 13);
        Assert.True(record.Burnt(12));
        Assert.False(record.Following);
        scorched.Add(6);
        Sync(14.2f, length: 13);
        Assert.False(record.Burnt(6));
        Assert.Equal(4, record.BurntPoints);

        // The plane's list emptied by its new round under a followed strike reads nothing and breaks nothing.
        record.Follow(scorched.Count, 20f);
        scorched.Clear();
        Sync(20.1f, length: 13);
        scorched.Add(7);
        Sync(20.2f, length: 13);
        Assert.True(record.Burnt(7));

        // A new flight forgets it all.
        record.NewFlight(10);
        Assert.False(record.Burnt(3));
        Assert.Equal(0, record.BurntPoints);
    }

    public static TheoryData<string, float, bool, float, float> Chars => new()
    {
        // name, scorch, burnt by a sky bolt, least and most painted scorch
        { "a plain scorch is painted as it is", 0.4f, false, 0.4f, 0.4f },
        { "a burnt point's heart is charred black", 1f, true, 0.8f, 1f },
        { "a burnt point's rim drops away", 0.1f, true, 0f, 0.05f },
    };

    [Theory]
    [MemberData(nameof(Chars))]
    public void ABoltBurntPointCharsHarderThanAPlainScorch(string name, float scorch, bool burnt, float least, float most)
    {
        _ = name; // the row's label, which the runner shows beside the result
        var record = new DivuvoPlaneSkyScorch();
        record.NewFlight(400);
        if (burnt)
        {
            record.Follow(0, 0f);
            record.Sync(1, 0f, Enumerable.Range(0, 400).ToArray(), 400);
        }

        Assert.All(Enumerable.Range(0, 400), p => Assert.InRange(record.Char(p, scorch), least, most));
    }

    [Fact]
    public void ABoltBurntCharIsMottled()
    {
        var record = new DivuvoPlaneSkyScorch();
        record.NewFlight(400);
        record.Follow(0, 0f);
        record.Sync(1, 0f, Enumerable.Range(0, 400).ToArray(), 400);
        float[] chars = Enumerable.Range(0, 400).Select(p => record.Char(p, 0.5f)).ToArray();
        Assert.True(chars.Min() < 0.2f && chars.Max() > 0.6f, $"chars from {chars.Min()} to {chars.Max()}");
    }

    [Fact]
    public void OnlyATornEdgeGlowsCoolingFromItsOwnHeatAndThenShowsItsOwnTemperature()
    {
        var record = new DivuvoPlaneSkyScorch();
        record.NewFlight(100);
        const float own = 20f;
        for (int p = 0; p < 100; p++)
        {
            // Every edge starts between 754 and 1066, is cooler half a second on and over 1.9 s is done.
            float start = record.Glow(1, 5f, p, 0f, own, torn: true);
            float half = record.Glow(1, 5f, p, 0.5f, own, torn: true);
            Assert.InRange(start, 754f, 1066f);
            Assert.InRange(half, DivuvoPlaneSkyScorch.GlowCool, start - 1f);
            Assert.Equal(own, record.Glow(1, 5f, p, 1.9f, own, torn: true));
        }

        // A point that is not torn keeps its own temperature however fresh its wound; one hotter than the glow
        // keeps its own heat.
        Assert.Equal(own, record.Glow(2, 6f, 7, 0f, own, torn: false));
        Assert.Equal(1500f, record.Glow(2, 6f, 7, 0f, 1500f, torn: true));
        Assert.Equal(1, record.HotCut);

        // Counted per frame, with the flight's busiest frame and the time of the last glow.
        record.Glow(3, 7f, 1, 0.1f, own, torn: true);
        Assert.Equal(1, record.HotNow);
        Assert.Equal(200, record.HotPeak);
        Assert.Equal(7f, record.HotLastAt);
    }

    /// <summary>The sky's say as a table: point 2 chars to 0.9, point 3 glows at 999.</summary>
    private sealed class Say : IDivuvoPlaneWoundSay
    {
        public float ScorchPaint(int point, float scorch) => point == 2 ? 0.9f : scorch;

        public float HotPaint(ReadOnlySpan<ShipRenderVertex> vertices, int point, float age, float wounds) =>
            point == 3 ? 999f : vertices[point].Temperature;
    }

    [Fact]
    public void ThePlanesPaintingTakesTheSkysSayInItsScorchAndHeat()
    {
        var points = new ShipRenderVertex[8];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new ShipRenderVertex { X = i * 0.5f, Y = 40f, Rot = 0f, Temperature = 20f };
        }

        var damage = new DivuvoPlaneDamage();
        damage.Scorch.ScorchAround(points, 2, PlaneScorch.ScorchBolt, PlaneScorch.ScorchBoltReach);
        damage.Scorch.HotAround(points, 3);
        float plain = damage.Scorch.ScorchOf(2);
        var attributes = new ShipAttributeData[points.Length];
        damage.Scorch.PaintWounds(points, attributes);
        Assert.Equal(PlaneScorch.ScorchDarken * plain, attributes[2].PointState.W, 4);
        Assert.Equal(PlaneScorch.HotFrom, attributes[3].PointState.Z);

        damage.Scorch.SkySay = new Say();
        damage.Scorch.PaintWounds(points, attributes);
        Assert.Equal(PlaneScorch.ScorchDarken * 0.9f, attributes[2].PointState.W, 4);
        Assert.Equal(PlaneScorch.ScorchDarken * damage.Scorch.ScorchOf(1), attributes[1].PointState.W, 4);
        Assert.Equal(999f, attributes[3].PointState.Z);
        Assert.Equal(20f, attributes[2].PointState.Z);
    }
}
