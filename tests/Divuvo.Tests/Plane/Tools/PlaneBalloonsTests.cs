using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Balloons;
using Divuvo.Tests.Host;
using static Divuvo.Plane.Tools.Balloons.DivuvoPlaneBalloons;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The balloons tool on a scripted plane: a 40 m fuselage flying level whose roof is a row of points, with
/// a lift field and a kick that only record what they were asked.</summary>
public sealed class PlaneBalloonsTests
{
    /// <summary>A plane of 41 roof points 1 m apart from x 0 to 40 at 2 m over its centre height.</summary>
    private sealed class ScriptedPlane : IDivuvoPlaneToolsBody
    {
        public bool Game { get; set; } = true;
        public bool Ready { get; set; } = true;
        public bool Impacted { get; set; }
        public Vector2 Centre { get; set; } = new(20f, 100f);
        public Vector2 Velocity { get; set; } = new(65f, 0f);
        public bool EnginesRun { get; set; } = true;
        public PlaneFlightLaw Law { get; } = new();
        public int Lever { get; set; } = 4;
        public float PilotHeight => DivuvoPlaneMode.LeverHeights[Lever];
        public bool KickRefused { get; set; }
        public readonly List<Vector2> Kicks = [];
        public readonly List<float> Fields = [];
        public int FieldOffs;
        public readonly List<bool> Strengths = [];

        public void LeverTo(int detent) => Lever = detent;

        public void Strength(bool strong, float hold) => Strengths.Add(strong);

        public bool Airframe(out float top, out Vector2 centre, out float lowest)
        {
            top = Centre.Y + 2f;
            lowest = Centre.Y - 2f;
            centre = Centre;
            return true;
        }

        public bool RoofAt(float along, out int vertex)
        {
            vertex = (int)MathF.Round(Math.Clamp(along, 0f, 1f) * 40f);
            return true;
        }

        public bool DrawnPoint(int vertex, out Vector2 at)
        {
            at = new Vector2(Centre.X - 20f + vertex, Centre.Y + 2f);
            return (uint)vertex <= 40u;
        }

        public bool NearestDrawn(Vector2 at, float reach, out Vector2 point, out float along)
        {
            float x = Math.Clamp(at.X, Centre.X - 20f, Centre.X + 20f);
            point = new Vector2(x, Math.Clamp(at.Y, Centre.Y - 2f, Centre.Y + 2f));
            along = (x - (Centre.X - 20f)) / 40f;
            return Vector2.Distance(point, at) <= reach;
        }

        public bool FieldTo(float y, float planeX)
        {
            Fields.Add(y);
            return true;
        }

        public bool FieldOff()
        {
            FieldOffs++;
            return true;
        }

        public bool FieldDropPending => false;

        public bool Kick(Vector2 push)
        {
            if (KickRefused)
            {
                return false;
            }

            Kicks.Add(push);
            return true;
        }

        public void Cheer(float fromX, float seconds)
        {
        }
    }

    private static (ScriptedPlane Plane, DivuvoPlaneBalloons Tool) Make()
    {
        var plane = new ScriptedPlane();
        var tool = new DivuvoPlaneBalloons(plane, world: null);
        tool.Step(0.016f);
        return (plane, tool);
    }

    /// <summary>Holds a press on the roof at a share of the plane's length until that many balloons grew there.</summary>
    private static void Grow(DivuvoPlaneBalloons tool, ScriptedPlane plane, float along, int count)
    {
        int before = tool.Counters.Grown;
        tool.PressAt(new Vector2(plane.Centre.X - 20f + (40f * along), plane.Centre.Y + 1f));
        for (int i = 0; i < 2000 && tool.Counters.Grown - before < count; i++)
        {
            tool.Step(0.016f);
        }

        tool.BalloonsFingerUp();
    }

    [Fact]
    public void APopLeavesItsSquashKnotShredsAndStringWhichFallAwayAndAPopWithMoreQueuedLeavesFewer()
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        Grow(tool, plane, 0.5f, 3);
        tool.BalloonPop(0, byItself: false);
        Assert.Equal([BalloonBitKind.Squash, BalloonBitKind.Knot, BalloonBitKind.Shred, BalloonBitKind.Shred, BalloonBitKind.String],
            tool.BalloonBits.Select(b => b.Kind));

        // A swipe through the two left queues both: the first pops with the second still waiting and leaves only its
        // squash, knot and string; the last of the row leaves all five.
        tool.BalloonSweep(tool.BalloonAt(0).At, tool.BalloonAt(1).At);
        Assert.Equal(2, tool.PopQueue.Count);
        for (int i = 0; i < 200 && tool.PopQueue.Count > 0; i++)
        {
            tool.Step(0.016f);
        }

        Assert.Equal(0, tool.BalloonsAlive);
        // (A squash flashes for 0.06 s only: the first may be gone by the second pop.)
        BalloonBitKind[] lasting = tool.BalloonBits.Where(b => b.Kind != BalloonBitKind.Squash).Select(b => b.Kind).ToArray();
        Assert.Equal([BalloonBitKind.Knot, BalloonBitKind.String, BalloonBitKind.Knot, BalloonBitKind.Shred, BalloonBitKind.Shred, BalloonBitKind.String],
            lasting[^6..]);

        // The squash is gone at once; the rest tumble down, the string hung near its clip, all gone within 1.4 s.
        float startY = tool.BalloonBits[1].At.Y;
        for (int i = 0; i < 10; i++)
        {
            tool.Step(0.016f);
        }

        Assert.DoesNotContain(tool.BalloonBits, b => b.Kind == BalloonBitKind.Squash);
        for (int i = 0; i < 40; i++)
        {
            tool.Step(0.016f);
        }

        Assert.True(tool.BalloonBits.First(b => b.Kind == BalloonBitKind.Knot).At.Y < startY, "the knot falls");
        Assert.All(tool.BalloonBits.Where(b => b.Kind == BalloonBitKind.String),
            b => Assert.True(b.At.Length() <= DivuvoPlaneBalloons.BalloonBitStringReach + 1e-3f && b.At.Y >= -DivuvoPlaneBalloons.BalloonBitStringDrop - 1e-3f));
        for (int i = 0; i < 60; i++)
        {
            tool.Step(0.016f);
        }

        Assert.Empty(tool.BalloonBits);
    }

    /// <summary>The scraps' list is bounded: past 96 the oldest give way, so the last pop always shows.</summary>
    [Fact]
    public void ScrapsPastTheirBoundPushOutTheOldestSoTheLastPopStillShows()
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        Grow(tool, plane, 0.5f, 24);
        Assert.Equal(24, tool.BalloonsAlive);
        Engine.Graphics.Color32 last = tool.BalloonAt(tool.BalloonsAlive - 1).Colour;
        while (tool.BalloonsAlive > 0)
        {
            tool.BalloonPop(0, byItself: false);
        }

        Assert.Equal(BalloonBitsMax, tool.BalloonBits.Count);
        BalloonBit squash = tool.BalloonBits[^5];
        Assert.Equal(BalloonBitKind.Squash, squash.Kind);
        Assert.Equal(last, squash.Colour);
        Assert.Equal(BalloonBitKind.String, tool.BalloonBits[^1].Kind);
    }

    /// <summary>What the plane's tools share (the kick, the field, the camera) steps before the balloons each frame;
    /// when it throws, one error line says so and the balloons go on growing: the fault is no tool's.</summary>
    [Fact]
    public void AFaultOfTheToolsSharedFrameIsLoggedAndTheBalloonsGrowOn()
    {
        var plane = new ScriptedPlane();
        int frames = 0;
        var tool = new DivuvoPlaneBalloons(plane, world: null, stepFrame: _ =>
        {
            frames++;
            throw new InvalidOperationException("shared frame broke");
        });
        using var log = Divuvo.Engine.Logging.Log.Capture();
        Grow(tool, plane, 0.5f, 1);
        // Frames of the tool with the shared frame broken: the stimulus.
        for (int i = 0; i < 5; i++)
        {
            tool.Step(0.016f);
        }

        Assert.True(tool.Counters.Grown >= 1, "a balloon grew");
        Assert.True(frames >= 5, "the shared frame was run each frame: " + frames);
        Assert.True(tool.Clock > 0f, "the balloons' clock ran");
        string[] faults = log.Lines.Where(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_TOOLS_FAULT", StringComparison.Ordinal)).Select(l => l.Text).ToArray();
        Assert.Equal(frames, faults.Length);
        Assert.All(faults, f => Assert.StartsWith("DIVUVO_MVP_PLANE_TOOLS_FAULT hook=Step System.InvalidOperationException: shared frame broke", f, StringComparison.Ordinal));
        Assert.All(log.Lines.Where(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_TOOLS_FAULT", StringComparison.Ordinal)), l => Assert.Equal(Divuvo.Engine.Logging.LogLevel.Error, l.Level));
    }

    [Fact]
    public void TheBalloonsStartAtTheirStartingValues()
    {
        var tool = new DivuvoPlaneBalloons(new ScriptedPlane(), world: null);
        Expect.All(
        [
            Expect.Row(BalloonsMax, Expect.Number(48)),
            Expect.Row(tool.BalloonsAlive, Expect.Number(0)),
            Expect.Row(DivuvoPlaneBalloons.FreeCapacity, Expect.Number(32)),
            Expect.Row(tool.FreeCount, Expect.Number(0)),
            Expect.Row(BalloonBitsMax, Expect.Number(96)),
            Expect.Row(tool.BalloonBits.Count, Expect.Number(0)),
            Expect.Row(DivuvoPlaneBalloons.Clips, Expect.Number(3)),
            Expect.Row(tool.BalloonMarks.SagAt, Expect.Number(-10)),
            Expect.Row(tool.BalloonMarks.SurvivorsGone, Expect.Number(1)),
            Expect.Row(tool.FrameTop, Expect.Number(-3.4028234663852886e+38)),
            Expect.Row(DivuvoPlaneBalloons.PopsCapacity, Expect.Number(16)),
            Expect.Row(tool.PopQueue.Count, Expect.Number(0)),
            Expect.Row(tool.BalloonMarks.WhistleAt, Expect.Number(-1)),
            Expect.Row(tool.BalloonMarks.DropRestAt, Expect.Number(-1)),
            Expect.Row(tool.BalloonMarks.LeverSeen, Expect.NaN),
            Expect.Row(new DivuvoPlaneToolsField(null!, null!, null!).FieldSentAt, Expect.Number(-10)),
        ]);
    }

    [Theory]
    [InlineData(100f, 10, 120f)]
    [InlineData(100f, 20, 180f)]
    [InlineData(100f, 9, 120f)]
    [InlineData(200f, 20, 221f)]
    [InlineData(230f, 10, 230f)]
    [InlineData(0f, 48, 221f)]
    public void TheTargetGrowsWithTheCountUnderTheCeilingAndNeverBelowTheStart(float from, int n, float target) =>
        Assert.Equal(target, BalloonsTargetFor(from, n), 3);

    [Fact]
    public void AHeldPressGrowsFasterAfterSevenAndTheClipsAndTheToolHaveTheirLimits()
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        plane.Ready = true;
        tool.PressAt(new Vector2(plane.Centre.X - 10f, plane.Centre.Y + 1f));
        Assert.Equal(1, tool.BalloonsAlive);
        Assert.True(tool.ClipAt(0).Live, "the first balloon ties the clip nearest the press on");
        Assert.Equal(new Vector2(plane.Centre.X - 10f, plane.Centre.Y + 2.25f), tool.ClipAt(0).At);
        tool.BalloonsFingerUp();

        // The first seven growths of a hold come 0.3 s apart at first, the later ones 0.15 s apart.
        (plane, tool) = Make();
        tool.PressAt(new Vector2(plane.Centre.X, plane.Centre.Y + 1f));
        float start = tool.Clock;
        List<float> times = [];
        for (int i = 0; i < 400 && tool.Counters.Grown < 10; i++)
        {
            int before = tool.Counters.Grown;
            tool.Step(0.01f);
            if (tool.Counters.Grown > before)
            {
                times.Add(tool.Clock - start);
            }
        }

        Assert.Equal(0.3f, times[0], 1);
        Assert.Equal(0.15f, times[^1] - times[^2], 1);

        // 24 on one clip, 48 in all: a 25th on the clip and a 49th anywhere do nothing.
        (plane, tool) = Make();
        plane.Ready = true;
        Grow(tool, plane, 0.25f, 30);
        Assert.Equal(24, tool.ClipAt(0).Count);
        Grow(tool, plane, 0.5f, 24);
        Grow(tool, plane, 0.74f, 10);
        Assert.Equal(BalloonsMax, tool.BalloonsAlive);
        Assert.Equal(0, tool.ClipAt(2).Count);
    }

    [Fact]
    public void TenBalloonsLiftThePlaneAndTheFieldCarriesItToTheTarget()
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        Grow(tool, plane, 0.5f, 9);
        Assert.Equal(BalloonLiftState.Tied, tool.Lift);
        Assert.Equal(9f, plane.Law.ToolLift, 3);
        plane.EnginesRun = false;
        tool.Step(0.016f);
        Assert.Equal(0f, plane.Law.ToolLift);
        plane.EnginesRun = true;

        Grow(tool, plane, 0.5f, 1);
        Assert.Equal(BalloonLiftState.Rising, tool.Lift);
        Assert.Equal(120f, tool.Target, 3);
        Assert.Equal(new Vector2(0f, 3.2f), plane.Kicks[0]);

        // The law pulls ahead first; once the plane climbs at 3.5 m/s the field takes it, 13 m over its lowest point.
        tool.Step(0.016f);
        Assert.Empty(plane.Fields);
        plane.Velocity = new Vector2(60f, 4f);
        tool.Step(0.016f);
        Assert.True(plane.Law.Yield && plane.Law.Carried == 1f, "the law gives way to the field");
        Assert.Equal(plane.Centre.Y - 2f + 13f, plane.Fields[^1], 3);

        // Near the target (less than the braking distance) the field goes and the plane holds with the lever under it.
        plane.Centre = new Vector2(20f, 115f);
        tool.Step(0.016f);
        Assert.Equal(BalloonLiftState.Holding, tool.Lift);
        Assert.True(plane.FieldOffs > 0);
        Assert.Equal(100f, plane.PilotHeight);
        tool.Step(0.016f);
        Assert.False(plane.Law.Yield);
        Assert.Equal(20f, plane.Law.ToolLift, 3);
    }

    [Fact]
    public void WhileTheBalloonsCarryThePlaneItRidesStrongAndItsEnginesHushUntilItIsFlyingAgain()
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        Grow(tool, plane, 0.5f, 10);
        Assert.Equal(BalloonLiftState.Rising, tool.Lift);
        plane.Velocity = new Vector2(60f, 4f);
        for (int i = 0; i < 30; i++)
        {
            tool.Step(0.016f);
        }

        Assert.True(plane.Strengths.Count > 0 && plane.Strengths[^1], "the rise asks the ride strength");
        Assert.Equal(BalloonEngineHush, tool.EngineVoice, 3);

        plane.Centre = new Vector2(20f, 119f);
        tool.Step(0.016f);
        Assert.Equal(BalloonLiftState.Holding, tool.Lift);
        Assert.False(plane.Strengths[^1], "held at the target, the body flies with its own strength again");
        Assert.Equal(BalloonEngineHush, tool.EngineVoice, 3);

        // At the sea the balloons go and the engines are heard whole at once.
        plane.Impacted = true;
        tool.Step(0.016f);
        Assert.Equal(1f, tool.EngineVoice);
        Assert.False(plane.Strengths[^1]);
    }

    [Theory]
    [InlineData(10, 0f, true, -6f)]
    [InlineData(11, 0f, false, -2.5f)]
    [InlineData(10, 5f, true, -9f)]
    public void APopWhileHoldingDropsThePlaneBelowTenAndOnlyDipsItAbove(int count, float climb, bool drops, float kick)
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        int throttles = 0;
        tool.ThrottleUp = () => throttles++;
        Grow(tool, plane, 0.5f, count);
        plane.Centre = new Vector2(20f, 119f);
        plane.Velocity = new Vector2(60f, 0f);
        for (int i = 0; i < 120; i++)
        {
            tool.Step(0.016f);
        }

        Assert.Equal(BalloonLiftState.Holding, tool.Lift);
        plane.Kicks.Clear();
        plane.Velocity = new Vector2(60f, climb);
        tool.BalloonPop(0, false);
        BalloonLiftState after = drops ? BalloonLiftState.Dropping : BalloonLiftState.Holding;
        Assert.Equal(after, tool.Lift);
        Assert.Equal(kick, plane.Kicks[0].Y, 3);
        if (after == BalloonLiftState.Holding)
        {
            Assert.Equal(1, tool.Counters.Dips);
            return;
        }

        // A drop at a climb needs more than one kick can give: the rest follows 0.35 s later.
        for (int i = 0; i < 25; i++)
        {
            tool.Step(0.016f);
        }

        Assert.Equal(climb > 0f ? 2 : 1, plane.Kicks.Count);
        for (int i = 0; i < 60; i++)
        {
            tool.Step(0.016f);
        }

        // After a second of falling the lever is caught a detent under 18 m below, and the survivors float away.
        Assert.Equal(BalloonLiftState.Tied, tool.Lift);
        Assert.Equal(DivuvoPlaneToolsLever.DetentUnder(119f - 18f - 1f), plane.Lever);
        Assert.Equal(0, tool.BalloonsAlive);
        Assert.Equal(count - 1, tool.FreeCount);
        // Flying on (no longer sinking), its engines are heard opening up again, once.
        Assert.Equal(1, throttles);
    }

    [Fact]
    public void ASwipeQueuesItsPopsAsADrumRollAndASecondSwipeQueuesNothingNew()
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        plane.Velocity = Vector2.Zero;
        Grow(tool, plane, 0.25f, 12);
        int lifted = tool.Counters.Lifts;
        // Lay the twelve balloons in a row so one stroke crosses them all.
        var row = new Vector2(0f, 140f);
        tool.BalloonSweep(row, row);
        Assert.Empty(tool.PopQueue);
        for (int i = 0; i < 12; i++)
        {
            SetAt(tool, i, row + new Vector2(3f * i, 0f));
        }

        tool.BalloonSweep(row - new Vector2(1f, 0f), row + new Vector2(40f, 0f));
        Assert.Equal(12, tool.PopQueue.Count);
        for (int i = 1; i < 12; i++)
        {
            float gap = tool.PopQueue[i].Time - tool.PopQueue[i - 1].Time;
            Assert.Equal(i <= BalloonDrumBeats ? BalloonDrumEvery : BalloonDrumVolley, gap, 4);
        }

        tool.BalloonSweep(row - new Vector2(1f, 0f), row + new Vector2(40f, 0f));
        Assert.Equal(12, tool.PopQueue.Count);
        Assert.True(lifted > 0);
    }

    /// <summary>A popping finger that comes off after barely moving pops nothing more on the way up, even over a
    /// balloon; one that comes off a stroke's length away sweeps that last stretch.</summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void ALiftedPoppingFingerSweepsItsLastStretchOnlyWhenItIsAStrokesLength(bool stroke, int popped)
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        Grow(tool, plane, 0.5f, 3);
        tool.BalloonsFingerUp();
        var balloon = new Vector2(plane.Centre.X + 60f, plane.Centre.Y + 30f);
        SetAt(tool, 0, balloon);
        float hit = (tool.BalloonAt(0).Radius * DivuvoPlaneBalloons.BalloonHitScale) + 0.4f;
        // The finger stops just out of the balloon's reach, after a press in open air far off.
        Vector2 last = balloon - new Vector2(hit + 0.2f, 0f);
        tool.PressAt(last - new Vector2(10f, 0f));
        Assert.Equal(BalloonFinger.Pop, tool.Finger);
        tool.MoveTo(last);
        int queued = tool.PopQueue.Count;
        // Short of a stroke (0.4 m) the lift ends inside the balloon's reach yet sweeps nothing; a stroke crosses it.
        tool.LiftAt(last + new Vector2(stroke ? hit + 1f : 0.4f, 0f));
        Assert.Equal(popped, tool.PopQueue.Count - queued);
        Assert.Equal(BalloonFinger.None, tool.Finger);
    }

    [Fact]
    public void APressOnABalloonPopsItEvenNextToThePlaneAndAPressWhileThePlaneCannotTakeToolsDoesNothing()
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        Grow(tool, plane, 0.5f, 3);
        // A balloon held at the roof, within 3.5 m of the plane.
        SetAt(tool, 0, new Vector2(plane.Centre.X, plane.Centre.Y + 3f));
        tool.PressAt(new Vector2(plane.Centre.X, plane.Centre.Y + 3f));
        Assert.Equal(2, tool.BalloonsAlive);
        Assert.Equal(1, tool.Counters.Pops);
        Assert.Equal(BalloonFinger.Pop, tool.Finger);
        tool.BalloonsFingerUp();

        plane.Ready = false;
        tool.PressAt(new Vector2(plane.Centre.X - 5f, plane.Centre.Y + 1f));
        for (int i = 0; i < 60; i++)
        {
            tool.Step(0.016f);
        }

        Assert.Equal(2, tool.BalloonsAlive);
        Assert.Equal(BalloonFinger.None, tool.Finger);
    }

    [Fact]
    public void AtTheSeaEveryBalloonIsLetGoAndTheLawsToolInputsAreCleared()
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        Grow(tool, plane, 0.5f, 12);
        Assert.Equal(BalloonLiftState.Rising, tool.Lift);
        plane.Ready = false;
        plane.Impacted = true;
        tool.Step(0.016f);
        Assert.Equal(BalloonLiftState.Tied, tool.Lift);
        Assert.Equal(0, tool.BalloonsAlive);
        Assert.Equal(12, tool.FreeCount);
        Assert.Equal(0f, plane.Law.ToolLift);
        Assert.False(plane.Law.Yield);

        // Leaving the plane game empties the tool.
        plane.Game = false;
        tool.Step(0.016f);
        Assert.Equal(0, tool.FreeCount);
    }

    [Fact]
    public void ABalloonAtTheCeilingBurstsByItselfAtMostEveryOnePointTwoSeconds()
    {
        (ScriptedPlane plane, DivuvoPlaneBalloons tool) = Make();
        plane.Centre = new Vector2(20f, 215f);
        Grow(tool, plane, 0.5f, 14);
        int pops = tool.Counters.Bursts;
        float first = -1f, second = -1f;
        for (int i = 0; i < 400 && second < 0f; i++)
        {
            tool.Step(0.016f);
            if (tool.Counters.Bursts > pops)
            {
                pops = tool.Counters.Bursts;
                if (first < 0f)
                {
                    first = tool.Clock;
                }
                else
                {
                    second = tool.Clock;
                }
            }
        }

        Assert.True(first >= 0f && second > 0f, "balloons over 225 m burst");
        Assert.True(second - first >= BalloonBurstEvery - 0.001f, "one every 1.2 s at most: " + (second - first));
    }

    /// <summary>The balloons take the sky's light: a clear day leaves their colour, the night darkens it toward a blue
    /// dusk, the sun over the clouds warms it and the low deck's mist greys it.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 200, 60, 60)]
    [InlineData(1f, 0f, 0f, 80, 24, 31)]
    [InlineData(0f, 1f, 0f, 224, 63, 56)]
    [InlineData(0f, 0f, 1f, 198, 118, 122)]
    public void TheBalloonsAreLitByTheNightTheSunAndTheHaze(float night, float sun, float haze, int r, int g, int b)
    {
        var view = new DivuvoPlaneBalloonsView(null);
        view.Light(night, sun, haze);
        Divuvo.Engine.Graphics.Color32 lit = view.Lit(new Divuvo.Engine.Graphics.Color32(200, 60, 60, 255));
        Assert.Equal((r, g, b, 255), (lit.R, lit.G, lit.B, lit.A));
    }

    private static void SetAt(DivuvoPlaneBalloons tool, int index, Vector2 at) => tool.MoveBalloon(index, at);
}
