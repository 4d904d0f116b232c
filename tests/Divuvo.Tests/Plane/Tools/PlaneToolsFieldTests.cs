using Divuvo.Plane.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The tools' lift field over a command road that records the fields laid and refuses what it is told to.</summary>
public sealed class PlaneToolsFieldTests
{
    private sealed class Road
    {
        /// <summary>Each field gesture taken: its begin's and end's points.</summary>
        public readonly List<(float X0, float Y0, float X1, float Y1)> Laid = [];
        public bool Refuse;
        private ToolCommand _begin;

        public DivuvoPlaneToolsField Field() => new(() => 1, c =>
        {
            if (Refuse)
            {
                return false;
            }

            if (c.Phase == (uint)ToolPhase.Begin)
            {
                _begin = c;
            }
            else if (c.Phase == (uint)ToolPhase.End)
            {
                Laid.Add((_begin.WorldX, _begin.WorldY, c.WorldX, c.WorldY));
            }

            return true;
        }, () => 3u);
    }

    [Fact]
    public void TheBeamFollowsAWantedHeightByAtMostOnePointSevenMetresEveryFifthOfASecond()
    {
        var road = new Road();
        DivuvoPlaneToolsField field = road.Field();
        ulong tick = 1;
        field.Step(tick);
        Assert.True(field.To(50f, 100f, 0.0, tick));
        Assert.Equal((100f - 1300f, 50f, 100f + 1300f, 50f), road.Laid[0]);

        // Wanting 60 m at once: each step of 0.2 s moves it 1.7 m, and no sooner.
        var heights = new List<float>();
        double now = 0.0;
        for (int frame = 1; frame <= 60; frame++)
        {
            now += 1.0 / 60.0;
            field.Step(++tick);
            field.To(60f, 100f, now, tick);
            heights.Add(field.Height);
        }

        Assert.Equal(4, field.Counts.Moves);
        Assert.Equal([51.7f, 53.4f, 55.1f, 56.8f], heights.Distinct().Skip(1).Select(h => MathF.Round(h, 3)).ToArray());
        Assert.Equal(50f, heights[10]); // 0.183 s on: still where it was laid
        Assert.Equal(51.7f, heights[12], 3);
        // Each new beam is laid before the one it replaces is tapped away on a later tick.
        Assert.Equal((100f, 50f, 100f, 50f), road.Laid[2]);
        Assert.Equal(51.7f, road.Laid[1].Y0, 3);
        // A quarter metre off is near enough.
        Assert.True(field.To(56.9f, 100f, now + 1.0, tick + 10));
        Assert.Equal(4, field.Counts.Moves);
    }

    /// <summary>The library's side of it: a gesture along a line lays a beam, a tap takes down the nearest beam within
    /// 6.5 m of it (none when none is), a recentring moves every beam.</summary>
    private sealed class World
    {
        public readonly List<LiftFieldRenderSpec> Standing = [];
        private ToolCommand _begin;

        public DivuvoPlaneToolsField Field() => new(() => 1, c =>
        {
            if (c.Phase == (uint)ToolPhase.Begin)
            {
                _begin = c;
                return true;
            }

            if (c.Phase != (uint)ToolPhase.End)
            {
                return true;
            }

            if (_begin.WorldX != c.WorldX || _begin.WorldY != c.WorldY)
            {
                Standing.Add(new LiftFieldRenderSpec { StartX = _begin.WorldX, StartY = _begin.WorldY, EndX = c.WorldX, EndY = c.WorldY });
                return true;
            }

            int near = -1;
            float best = 6.5f;
            for (int i = 0; i < Standing.Count; i++)
            {
                LiftFieldRenderSpec f = Standing[i];
                float x = Math.Clamp(c.WorldX, MathF.Min(f.StartX, f.EndX), MathF.Max(f.StartX, f.EndX));
                float d = MathF.Sqrt(((c.WorldX - x) * (c.WorldX - x)) + ((c.WorldY - f.StartY) * (c.WorldY - f.StartY)));
                if (d <= best)
                {
                    best = d;
                    near = i;
                }
            }

            if (near >= 0)
            {
                Standing.RemoveAt(near);
            }

            return true;
        }, () => 3u);

        public void Recentre(float offset)
        {
            for (int i = 0; i < Standing.Count; i++)
            {
                LiftFieldRenderSpec f = Standing[i];
                Standing[i] = f with { StartX = f.StartX + offset, EndX = f.EndX + offset };
            }
        }
    }

    /// <summary>The world recentred 2,017 m under a plane carried by the beam: the beam moved with it, and one beam
    /// still stands under the plane as it keeps following the wanted height. Had the beam stayed where we last knew it,
    /// its removal would miss and a second beam be laid beside the first, which would stand there for good (the plane
    /// flying into its end was lifted by its nose alone); the watch then taps that stray away.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterARecentringOneBeamStandsUnderThePlane(bool followed)
    {
        var world = new World();
        DivuvoPlaneToolsField field = world.Field();
        ulong tick = 1;
        double now = 0.0;
        float planeX = 100f;
        field.Step(tick);
        Assert.True(field.To(120f, planeX, now, tick, world.Standing.ToArray()));
        world.Recentre(-2017f);
        planeX -= 2017f;
        if (followed)
        {
            field.Rebase(-2017f);
        }

        int mostStanding = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            now += 1.0 / 60.0;
            tick++;
            planeX += 1f;
            field.Step(tick);
            field.To(140f, planeX, now, tick, world.Standing.ToArray());
            mostStanding = Math.Max(mostStanding, world.Standing.Count);
        }

        LiftFieldRenderSpec beam = Assert.Single(world.Standing);
        Assert.InRange(planeX, beam.StartX, beam.EndX);
        Assert.Equal(field.Height, beam.StartY, 3);
        Assert.Equal(followed ? 0 : 1, field.Doubles > 0 ? 1 : 0);
        Assert.True(mostStanding <= 2, mostStanding + " beams stood at once");
    }

    [Fact]
    public void TheWatchTapsAStrangersFieldAwayButNotTheBeamJustReplaced()
    {
        var world = new World();
        DivuvoPlaneToolsField field = world.Field();
        field.Step(1);
        Assert.True(field.To(50f, 0f, 0.0, 1, world.Standing.ToArray()));
        world.Standing.Add(new LiftFieldRenderSpec { StartX = -40f, StartY = 80f, EndX = 40f, EndY = 80f });

        // Our own last gesture is not a tick old yet: the world may not show it, so nothing is taken.
        Assert.True(field.To(52f, 0f, 0.3, 2, world.Standing.ToArray()));
        Assert.Equal(0, field.Doubles);
        field.Step(3);
        Assert.Equal(2, world.Standing.Count);

        // The world still shows the beam we replaced (1.7 m under ours): it is ours, and left alone; the stranger goes.
        LiftFieldRenderSpec[] shown = [.. world.Standing, new LiftFieldRenderSpec { StartX = -1300f, StartY = 50f, EndX = 1300f, EndY = 50f }];
        field.To(53.4f, 0f, 0.6, 9, shown);
        Assert.Equal(1, field.Doubles);
        LiftFieldRenderSpec ours = Assert.Single(world.Standing);
        Assert.Equal(51.7f, ours.StartY, 3);
        field.To(55.1f, 0f, 0.9, 30, [ours, shown[^1]]);
        Assert.Equal(2, field.Doubles);
        Assert.Equal(53.4f, field.Height, 3);
    }

    [Fact]
    public void AFieldFarBehindThePlaneIsTakenDownAndLaidAfreshUnderIt()
    {
        var road = new Road();
        DivuvoPlaneToolsField field = road.Field();
        Assert.True(field.To(50f, 0f, 0.0, 1));
        Assert.True(field.To(50f, 701f, 1.0, 2));
        Assert.False(field.Live);
        Assert.Equal(1, field.Counts.Dropped);
        Assert.True(field.To(50f, 701f, 2.0, 3));
        Assert.Equal(701f - 1300f, road.Laid[^1].X0);
    }

    [Fact]
    public void ARemovalTheLibraryRefusesIsOwedAndAskedAgainUntilItIsTaken()
    {
        var road = new Road();
        DivuvoPlaneToolsField field = road.Field();
        Assert.True(field.To(50f, 0f, 0.0, 1));
        road.Refuse = true;
        Assert.False(field.Off(true, 2, 1.0));
        Assert.True(field.DropPending && field.Live);
        Assert.False(field.Off(true, 3, 1.1));
        Assert.Equal(2, field.Counts.Refused);
        road.Refuse = false;
        Assert.True(field.Off(true, 4, 1.2));
        Assert.False(field.DropPending || field.Live);
        Assert.Equal((0f, 50f, 0f, 50f), road.Laid[^1]);

        // Without a world to ask it stays owed; a new session has no field of ours to take down.
        Assert.True(field.To(50f, 0f, 2.0, 5));
        Assert.False(field.Off(false, 6, 2.5));
        field.BeginSession();
        field.Step(7);
        Assert.False(field.Live || field.DropPending);
    }
}
