/*
 * Drives an OwnFishHostFrame by hand, with no host or session, and reads back its Budget and the
 * Stimuli it gathers for the fish. Tests that depend on time call ResolveClock before GatherEvents
 * or ObserveTool, because events are judged against the clock last resolved. The gathering calls
 * take an array together with a count, and the count decides how much of the array is read.
 */
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using Divuvo.World.Fish;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

public class OwnFishHostFrameTests
{
    /// <summary>
    /// The share scales the budget of 128 and the result stays within it: 0.3 gives 38.4, so 38,
    /// and 1.5 would give 192 but stops at 128. The sea ignores the share, hence the second
    /// assertion expects 128 in each case.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 64)]
    [InlineData(0.3f, 38)]
    [InlineData(1.5f, 128)]
    public void AWorldRunsItsShareOfTheBudget(float share, int expected)
    {
        Assert.Equal(expected, OwnFishHostFrame.WorldFishBudget(128, isSeaWorld: false, share));
        Assert.Equal(128, OwnFishHostFrame.WorldFishBudget(128, isSeaWorld: true, share));
    }

    /// <summary>
    /// A value halfway between two integers goes to the even one, so 2.5 gives 2 while 3.5 gives 4.
    /// Results are held within 0 to 256.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(300, 256)]
    [InlineData(-5, 0)]
    public void TheSettingsBudgetRoundsHalvesToEvenAndClamps(double value, int expected)
    {
        var frame = new OwnFishHostFrame();
        frame.SetBudgetFromSettings(value);
        Assert.Equal(expected, frame.Budget);
        using LogCapture capture = Log.Capture();
        // The capture opens after the first call, so it sees just this repeat, and setting an
        // unchanged budget must log nothing.
        frame.SetBudgetFromSettings(value);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void ExplosionsCloseInPlaceAndTimeMakeOneBlast()
    {
        var frame = new OwnFishHostFrame();
        Telemetry none = default;
        ExplosionRenderSpec[] two = [new() { CenterX = 0f, CenterY = -5f, QuadRadius = 10f, Progress = 0.1f }, new() { CenterX = 1f, CenterY = -5f, QuadRadius = 10f, Progress = 0.1f }];
        // The clock is passed in the fourth argument here. The second blast lies 1 m away and 64
        // ticks later, near enough in both to count as the first one again.
        frame.ResolveClock(false, 0, false, 64, 0);
        frame.GatherEvents(two, 1, null, 0, null, 0, null, 0, [], [], none, none);
        frame.ResolveClock(false, 0, false, 64 + 64, 0);
        frame.GatherEvents(two[1..], 1, null, 0, null, 0, null, 0, [], [], none, none);
        Assert.Equal(1UL, frame.Stimuli.PushedEvents);

        var later = new OwnFishHostFrame();
        later.ResolveClock(false, 0, false, 64, 0);
        // A count of 1 makes this call read the blast at x = 0 alone, and the slice two[1..] below
        // supplies the one at x = 1. With 103 ticks between them the same pair counts as two
        // events.
        later.GatherEvents(two, 1, null, 0, null, 0, null, 0, [], [], none, none);
        later.ResolveClock(false, 0, false, 64 + 103, 0);
        later.GatherEvents(two[1..], 1, null, 0, null, 0, null, 0, [], [], none, none);
        Assert.Equal(2UL, later.Stimuli.PushedEvents);
        Assert.True(later.Stimuli.TryTakeEvent(1000, out OwnFishEvent blast));
        Assert.Equal(22f, blast.Radius);
    }

    [Fact]
    public void LightningBelowTheSurfaceIsFeltAtTheSurface()
    {
        var frame = new OwnFishHostFrame();
        Telemetry none = default;
        LightningRenderSpec[] bolts = [new() { Type = 2, PositionX = 10f, PositionY = -3f }, new() { Type = 1, PositionX = 0.2f }];
        // Two bolts go in and one event comes out. Its height is 0, although the type 2 bolt lies
        // at y = -3.
        frame.GatherEvents(null, 0, bolts, 2, null, 0, null, 0, [], [], none, none);
        Assert.Equal(1UL, frame.Stimuli.PushedEvents);
        Assert.True(frame.Stimuli.TryTakeEvent(0, out OwnFishEvent e));
        Assert.Equal((OwnFishEventKind.Lightning, 0f), (e.Kind, e.Y));
    }

    [Fact]
    public void ABeamCutterHeldForASecondFrightensFourTimes()
    {
        var frame = new OwnFishHostFrame();
        frame.EnsureWorldForTests();
        // The loop makes 61 observations, one Begin and then 60 Updates, spread over 64 ticks.
        // They must yield four events, not one per call.
        for (int k = 0; k <= 60; k++)
        {
            frame.ResolveClock(true, k * 64.0 / 60.0, false, 0, 0);
            frame.ObserveTool(ToolId.BeamCutter, k == 0 ? ToolPhase.Begin : ToolPhase.Update, ToolModifiers.None, new Vector2(0f, -2f), 1f);
        }

        Assert.Equal(4UL, frame.Stimuli.PushedEvents);
    }

    [Fact]
    public void ObstaclesSampleAtMostFourThousandPointsWithAStride()
    {
        var frame = new OwnFishHostFrame();
        var vertices = new ShipRenderVertex[10000];
        for (int i = 0; i < vertices.Length; i++)
        {
            vertices[i].X = (i % 100) * 0.5f;
            vertices[i].Y = -(i / 100) * 0.5f;
        }

        ShipInstanceInfo[] ships = [new() { ShipId = 0, Status = ShipInstanceStatus.Active, PositionCount = 10000, BoundsMinX = 0, BoundsMaxX = 50, BoundsMinY = -50, BoundsMaxY = 0 }];
        Telemetry none = default;
        frame.GatherHulls(ships, 1, none, none, vertices, vertices.Length, null, 0, 7);
        Assert.Equal(1, frame.Stimuli.HullCount);
        // Of 10000 vertices, a stride of 2 would still leave 5000 points, above the limit of 4000,
        // so the stride is 3. Indices 0, 3, and so on up to 9999 make 3334 points.
        Assert.Equal(3, frame.ObstacleStrideForTests);
        Assert.Equal(3334, frame.ObstaclePointsForTests);
        Assert.False(frame.Stimuli.Obstacles.IsEmpty);
    }

    [Fact]
    public void ProfilesFallBackWhenTheSnapshotHasNoSlicesAndSpanAtLeast220Metres()
    {
        var frame = new OwnFishHostFrame();
        OceanDetailedSlice[] one = [new() { X = 0f, FrontLine = 5f }];
        // One surface slice is not enough to interpolate, so its FrontLine of 5 is ignored and the
        // surface reads 0, while an empty floor reads -400. The 128 samples reach 220 m to each
        // side of the centre at 10, from -210 to 230.
        frame.SampleSurfaceAndFloor(one, 1, [], 0, 10f, 30f);
        OwnFishStimuli st = frame.Stimuli;
        Assert.Equal(-210f, st.SampleMinX, 3);
        Assert.Equal(230f, st.SampleX(127), 3);
        Assert.All(st.Surface.Take(128), s => Assert.Equal(0f, s));
        Assert.All(st.Floor.Take(128), f => Assert.Equal(-400f, f));

        OceanDetailedSlice[] slope = [new() { X = -300f, FrontLine = 0f }, new() { X = 300f, FrontLine = 6f }];
        OceanFloorSlice[] floor = [new() { X1 = -1000f, X2 = 0f, SiltY1 = -100f, SiltY2 = -50f }, new() { X1 = 0f, X2 = 1000f, SiltY1 = -50f, SiltY2 = -50f }];
        // The results are read through the st taken earlier, so this call must refill the same
        // stimuli. At x = 0 the surface is halfway between 0 and 6, giving 3. At x = -220 the
        // floor is 0.78 of the way from -100 to -50, giving -61.
        frame.SampleSurfaceAndFloor(slope, 2, floor, 2, 0f, 30f);
        Assert.Equal(3f, st.SurfaceAt(0f), 2);
        Assert.Equal(-61f, st.FloorAt(-220f), 1);
    }
}
