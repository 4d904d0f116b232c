using System.Numerics;
using Divuvo.Plane.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The tools' kick over a command road that records what it was sent and refuses what it is told to.</summary>
public sealed class PlaneToolsKickTests
{
    private sealed class Road
    {
        public readonly List<ToolCommand> Sent = [];
        public Func<ToolCommand, bool> Takes = _ => true;
        public readonly List<Vector2> Carries = [];
        private ulong _gesture = 100;

        public DivuvoPlaneToolsKick Kick() => new(() => ++_gesture, c =>
        {
            bool taken = Takes(c);
            if (taken)
            {
                Sent.Add(c);
            }

            return taken;
        }, () => 7u, Carries.Add);

        public string Phases => string.Join(",", Sent.Select(c => ((ToolPhase)c.Phase).ToString()));
    }

    private static readonly Vector2 Cruise = new(60f, 0f);

    [Fact]
    public void AKickIsADragBegunOnItsTickMovedOnTheNextAndEndedOnTheOneAfter()
    {
        var road = new Road();
        DivuvoPlaneToolsKick kick = road.Kick();
        Assert.True(kick.Begin(new Vector2(0f, 15f), new Vector2(10f, 50f), Cruise, 10));
        Assert.False(kick.Begin(new Vector2(0f, 15f), new Vector2(10f, 50f), Cruise, 10), "one kick at a time");
        kick.Step(1f / 60f, 10, Cruise, out _);
        Assert.Equal("Begin", road.Phases);
        kick.Step(1f / 60f, 11, Cruise, out _);
        kick.Step(1f / 60f, 11, Cruise, out _);
        Assert.True(kick.Open);
        kick.Step(1f / 60f, 12, Cruise, out _);
        Assert.False(kick.Open);
        Assert.Equal("Begin,Update,End", road.Phases);

        // The drag's one move is a third of a second's travel at the kicked velocity, on the plane's own ship.
        ToolCommand begin = road.Sent[0], move = road.Sent[1];
        Assert.Equal((20f, 5f), (move.WorldX - begin.WorldX, move.WorldY - begin.WorldY));
        Assert.All(road.Sent, c => Assert.Equal(((uint)ToolId.DragAll, 7u, 101ul), (c.ToolId, c.TargetShipId, c.GestureId)));
        // That move carries the plane: the pilot is told of it once, as it is sent, so it is not read as speed.
        Assert.Equal([new Vector2(20f, 5f)], road.Carries);
    }

    [Fact]
    public void AKickIsShownOnceThePictureReachesTheTickAfterItsDragClosed()
    {
        var road = new Road();
        DivuvoPlaneToolsKick kick = road.Kick();
        Assert.True(kick.Begin(new Vector2(0f, 15f), Vector2.Zero, Cruise, 10));
        kick.Step(0.016f, 11, Cruise, out _);
        Assert.False(kick.Shown(1, 20), "a drag still open is not shown");
        kick.Step(0.016f, 12, Cruise, out _);
        Assert.Equal((false, true), (kick.Shown(1, 12), kick.Shown(1, 13)));
        Assert.False(kick.Shown(2, 13), "a kick not yet given");
        Assert.False(kick.Shown(0, 13));

        // The next kick's number is not shown on the first one's closing.
        Assert.True(kick.Begin(new Vector2(0f, 15f), Vector2.Zero, Cruise, 13));
        Assert.False(kick.Shown(2, 100));
        Assert.True(kick.Shown(1, 100));
    }

    [Theory]
    [InlineData(5f, false, false, 16f, true)] // 5 of 16 m/s taken (over 30 %): done
    [InlineData(4f, false, true, 16f, true)] // 4 of 16 taken: given once more
    [InlineData(0f, true, false, 16f, true)] // a retry that took nothing is never retried
    [InlineData(0f, false, false, 16f, false)] // the plane met the sea or is not flying: no verdict
    [InlineData(0f, false, false, 0.9f, true)] // a push under 1 m/s is not judged
    public void AKickTheBodyDidNotTakeIsGivenOnceMore(float gained, bool isRetry, bool retried, float size, bool judged)
    {
        var road = new Road();
        DivuvoPlaneToolsKick kick = road.Kick();
        var push = new Vector2(0f, size);
        Assert.True(kick.Begin(push, Vector2.Zero, Cruise, 1, isRetry));
        kick.Step(0.016f, 2, Cruise, out _);
        kick.Step(0.016f, 3, Cruise, out _);
        Vector2 after = Cruise + new Vector2(0f, gained);
        bool asked = false;
        Vector2 again = Vector2.Zero;
        for (int f = 0; f < 30 && !asked; f++)
        {
            asked = kick.Step(0.016f, 3, after, out again, judged);
        }

        Assert.Equal(retried, asked);
        Assert.Equal(retried ? push : Vector2.Zero, again);
        Assert.Equal(retried ? 1 : 0, kick.Counts.Retries);
    }

    [Theory]
    [InlineData(16f, false)] // taken whole, then the wing damped it to 1 m/s by the check: not given twice
    [InlineData(5f, false)] // 5 of 16 at best: taken
    [InlineData(4f, true)] // never more than 4 of 16: given once more
    public void AKickIsJudgedByTheMostTheBodyGainedBeforeTheCheckNotByWhatTheWingLeft(float peak, bool retried)
    {
        var road = new Road();
        DivuvoPlaneToolsKick kick = road.Kick();
        var push = new Vector2(0f, 16f);
        Assert.True(kick.Begin(push, Vector2.Zero, Cruise, 1));
        kick.Step(0.016f, 2, Cruise, out _);
        bool asked = false;
        for (int f = 0; f < 30 && !asked; f++)
        {
            // The gain comes with the carrying sample and decays as the airframe's damping eats it.
            float gain = 1f + ((peak - 1f) * MathF.Exp(-f * 0.016f / 0.05f));
            asked = kick.Step(0.016f, 3, Cruise + new Vector2(0f, MathF.Min(gain, peak)), out _);
        }

        Assert.Equal(retried, asked);
    }

    [Fact]
    public void AnEndTheLibraryKeepsRefusingIsTriedEachTickThenGivenUpSoLaterKicksAreNotHeldUp()
    {
        var road = new Road();
        DivuvoPlaneToolsKick kick = road.Kick();
        Assert.True(kick.Begin(new Vector2(0f, 15f), Vector2.Zero, Cruise, 1));
        kick.Step(0.016f, 2, Cruise, out _);
        road.Takes = c => c.Phase != (uint)ToolPhase.End;

        // A paused world (its tick standing) waits however long it is paused.
        for (int f = 0; f < 600; f++)
        {
            kick.Step(0.016f, 2, Cruise, out _);
        }

        Assert.True(kick.Open);
        ulong tick = 2;
        while (kick.Open && tick < 200)
        {
            kick.Step(0.016f, ++tick, Cruise, out _);
        }

        Assert.False(kick.Open);
        Assert.Equal(2ul + DivuvoPlaneToolsKick.KickGiveUpTicks, tick);
        Assert.Equal((1, (int)DivuvoPlaneToolsKick.KickGiveUpTicks), (kick.Counts.TimedOut, kick.Counts.Refused));
        Assert.Equal("Begin,Update,Cancel", road.Phases);

        // The kick given up is not checked into a retry, and the next one begins at once.
        for (int f = 0; f < 30; f++)
        {
            Assert.False(kick.Step(0.016f, tick, Cruise, out _));
        }

        road.Takes = _ => true;
        Assert.True(kick.Begin(new Vector2(0f, 15f), Vector2.Zero, Cruise, tick));
    }

    [Fact]
    public void TheKicksDragRunsOnTheDragsGridInsideTheWorldsSpanAndEachFlingCarriesItsOwnRevision()
    {
        var sent = new List<ToolCommand>();
        var flight = new Divuvo.Plane.DivuvoPlaneFlight();
        ulong gesture = 0;
        // A world 200 m wide: a push that would carry the plane past its right edge stays inside it.
        var kick = new DivuvoPlaneToolsKick(() => ++gesture, c => { sent.Add(c); return true; }, () => 7u, null, flight,
            () => new BuildInfo { WorldSpanX = 200f, WorldSpanY = 400f });
        Assert.True(kick.Begin(new Vector2(60f, 0f), new Vector2(80.125f, 50.175f), Cruise, 10));
        kick.Step(1f / 60f, 11, Cruise, out _);
        kick.Step(1f / 60f, 12, Cruise, out _);

        ToolCommand begin = sent[0], move = sent[1];
        // 80.125 m is 1602.5 units, taken to 1602 (halves to even); 50.175 m is 1003.5 units down, taken to 1004.
        Assert.Equal((1602f, -1004f), (begin.ScreenX, begin.ScreenY));
        Assert.Equal((80.1f, 50.2f), (begin.WorldX, begin.WorldY), new RoundedPair());
        Assert.Equal((1u, 0.05f, -0.05f), (begin.AdapterFlags, begin.LogicalToWorldXx, begin.LogicalToWorldYy));
        // The move to 120 m lands on the edge of the span; its anchor keeps the point on the grid beyond it.
        Assert.Equal((100f, 120.1f), (move.WorldX, move.AnchorWorldX), new RoundedPair());
        Assert.All(sent, c => Assert.Equal(flight.FlingRevision, c.AdapterViewRevision));

        // The next kick is a fling of its own.
        Assert.True(kick.Begin(new Vector2(0f, 15f), Vector2.Zero, Cruise, 40));
        Assert.Equal(begin.AdapterViewRevision + 1, sent[^1].AdapterViewRevision);
    }

    /// <summary>Metres compared to the centimetre.</summary>
    private sealed class RoundedPair : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) < 0.005f && MathF.Abs(a.Item2 - b.Item2) < 0.005f;

        public int GetHashCode((float, float) pair) => 0;
    }
}
