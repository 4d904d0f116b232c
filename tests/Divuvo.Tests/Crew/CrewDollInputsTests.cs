/*
 * Checks what feeds the crowd simulation by calling it directly with made-up numbers, without a
 * window or a running game. Some tests fill one frame's inputs (bombs, events, sea samples) and
 * read them back; BeginFrame empties the bombs and events for the next frame. Others cover state
 * carried from call to call, in the ring array, the clock object and the alarm's ref float, so
 * there the order of the calls decides the result. Nothing is shared between tests.
 */
using System.Numerics;
using Divuvo.Crew;

namespace Divuvo.Tests.Crew;

/// <summary>What the dolls are told: the bomb hazards with their cap and merge, the events with their cap, the ring
/// of recent points, the crowd's clock on both roads, the lights going out.</summary>
public sealed class CrewDollInputsTests
{
    [Fact]
    public void BombsMergeWithinHalfAMetreAntiMatterWinsAndTheCapHolds()
    {
        var hazards = new DivuvoCrewDollHazards();
        hazards.AddBomb(1f, 2f, DivuvoCrewDollBombKind.Lit);
        // 0.3 m off on both axes is about 0.42 m away, so this joins the first bomb: the entry
        // keeps the first position and takes the stronger kind. The Waiting bomb after it, about
        // 0.22 m off, joins too and does not lower the kind.
        hazards.AddBomb(1.3f, 2.3f, DivuvoCrewDollBombKind.AntiMatter);
        hazards.AddBomb(1.2f, 2.1f, DivuvoCrewDollBombKind.Waiting);
        // Coordinates that are not finite must be refused: a stored one would be a second entry
        // and break the Single below.
        hazards.AddBomb(float.NaN, 0f, DivuvoCrewDollBombKind.Lit);
        hazards.AddBomb(0f, float.PositiveInfinity, DivuvoCrewDollBombKind.Lit);
        DivuvoCrewDollBomb merged = Assert.Single(hazards.Bombs.ToArray());
        Assert.Equal(new Vector2(1f, 2f), merged.At);
        Assert.Equal(DivuvoCrewDollBombKind.AntiMatter, merged.Kind);

        // A metre apart, so none of these merge and each needs a slot of its own until the cap.
        for (int i = 0; i < 60; i++)
        {
            hazards.AddBomb(10f + i, 0f, DivuvoCrewDollBombKind.Lit);
        }

        Assert.Equal(DivuvoCrewDollHazards.Capacity, hazards.Count);
        // The merged bomb holds slot 0, so bomb i lands in slot i + 1 and the last slot holds i =
        // Capacity - 2. Bombs past the cap are turned away and push out no earlier one.
        Assert.Equal(10f + DivuvoCrewDollHazards.Capacity - 2, hazards[DivuvoCrewDollHazards.Capacity - 1].At.X);
    }

    [Fact]
    public void AFrameTakesAtMostTwentyFourEventsAndANewFrameStartsEmpty()
    {
        var inputs = new DivuvoCrewDollInputs();
        // Refused for its NaN position, and not counted in EventsDropped, which comes to 6 below
        // from the 30 pushes of the loop alone.
        Assert.False(inputs.Push(DivuvoCrewDollEventKind.Blast, new Vector2(float.NaN, 0f), 4f, Vector2.Zero));
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(i < DivuvoCrewDollInputs.EventCapacity, inputs.Push(DivuvoCrewDollEventKind.Alarm, new Vector2(i, 0f), 10f, Vector2.Zero));
        }

        Assert.Equal(DivuvoCrewDollInputs.EventCapacity, inputs.EventCount);
        Assert.Equal(6, inputs.EventsDropped);
        inputs.Hazards.AddBomb(0f, 0f, DivuvoCrewDollBombKind.Lit);
        inputs.BeginFrame();
        Assert.Equal(0, inputs.EventCount);
        Assert.Equal(0, inputs.Hazards.Count);
    }

    [Fact]
    public void TheSeaIsInterpolatedInsideItsSamplesAndHeldAtItsEnds()
    {
        var inputs = new DivuvoCrewDollInputs { RestLevel = -1f };
        // Until samples are set, the rest level answers for any x.
        Assert.Equal(-1f, inputs.SurfaceAt(3f));
        inputs.SetSea([new Vector2(0f, 0f), new Vector2(2f, 1f), new Vector2(4f, -1f)]);
        // Halfway between heights 0 and 1, hence 0.5; x = 3 lies halfway between 1 and -1, hence
        // 0.
        Assert.Equal(0.5f, inputs.SurfaceAt(1f), 1e-5f);
        Assert.Equal(0f, inputs.SurfaceAt(3f), 1e-5f);
        Assert.Equal(-1f, inputs.SurfaceAt(9f));
        Assert.True(inputs.InSampledRange(4f));
        Assert.False(inputs.InSampledRange(-0.1f));
    }

    /// <summary>
    /// An entry is x, y, time in seconds, and a set flag in W. Both limits are 2, but they differ
    /// at the edge: an age of exactly 2 s still counts, a distance of exactly 2 m does not.
    /// </summary>
    public static TheoryData<string, Vector4[], float, float, double, bool> RingCases => new()
    {
        { "near and fresh", [new(1f, 1f, 10f, 1f)], 1.5f, 1f, 11.0, true },
        { "unset entry", [new(1f, 1f, 10f, 0f)], 1f, 1f, 10.0, false },
        { "too old", [new(1f, 1f, 10f, 1f)], 1f, 1f, 12.5, false },
        { "exactly the window", [new(1f, 1f, 10f, 1f)], 1f, 1f, 12.0, true },
        { "exactly the distance", [new(1f, 1f, 10f, 1f)], 3f, 1f, 10.0, false },
        { "one of several", [new(9f, 9f, 10f, 1f), new(1f, 1.2f, 9f, 1f)], 1f, 1f, 10.0, true },
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void SeenRecentlyWantsASetEntryCloseAndFresh(string name, Vector4[] ring, float x, float y, double now, bool seen) =>
        Assert.True(seen == Divuvo.Host.DivuvoHost.SeenRecently(ring, x, y, now, 2f, 2f), name);

    [Fact]
    public void RememberTakesTheLastUnsetSlotThenTheOldest()
    {
        var ring = new Vector4[4];
        ring[0] = new Vector4(0f, 0f, 5f, 1f);
        // Slots 1 to 3 are unset (W is 0) and fill from the end: 3, then 2, then 1.
        Divuvo.Host.DivuvoHost.Remember(ring, 1f, 1f, 6.0);
        Assert.Equal(new Vector4(1f, 1f, 6f, 1f), ring[3]);
        Divuvo.Host.DivuvoHost.Remember(ring, 2f, 2f, 7.0);
        Assert.Equal(new Vector4(2f, 2f, 7f, 1f), ring[2]);
        Divuvo.Host.DivuvoHost.Remember(ring, 3f, 3f, 8.0);
        Divuvo.Host.DivuvoHost.Remember(ring, 4f, 4f, 9.0);
        // Full: the oldest (time 5) goes.
        Assert.Equal(new Vector4(4f, 4f, 9f, 1f), ring[0]);
    }

    /// <summary>
    /// Time in seconds is (tick + share) / 64, the share being accumulator * 64 held between 0 and
    /// 1. Three ticks' worth on tick 128 therefore gives 129 / 64, and a negative accumulator adds
    /// nothing.
    /// </summary>
    public static TheoryData<string, ulong, double, bool, double> HostRoadCases => new()
    {
        { "between ticks", 128, 0.5 / 64.0, false, (128 + 0.5) / 64.0 },
        { "a tick ahead is clamped", 128, 3.0 / 64.0, false, 129 / 64.0 },
        { "negative accumulator", 64, -1.0, false, 1.0 },
        { "suspended holds the later of the two", 64, 0.9 / 64.0, true, 65.5 / 64.0 },
    };

    [Theory]
    [MemberData(nameof(HostRoadCases))]
    public void OnTheHostRoadTheClockIsTheCompletedTickPlusTheAccumulatorsShare(string name, ulong tick, double accumulator, bool suspended, double expected)
    {
        var clock = new DivuvoCrewDollClock();
        // Primes the clock at 65.5 / 64. The suspended case then offers only 64.9 / 64 and must
        // keep the primed time, while a running clock may return an earlier one.
        clock.Resolve(false, 0, false, 65, 0.5 / 64.0);
        Assert.True(Math.Abs(expected - clock.Resolve(false, 0, suspended, tick, accumulator)) < 1e-9, name);
    }

    [Fact]
    public void OnTheRuntimeRoadThePresentedTickRunsOnAtMostFourTicksAndNeverBack()
    {
        var clock = new DivuvoCrewDollClock();
        Assert.Equal(100.0, clock.RuntimeTickTime(100, now: 10.0, suspended: false));
        Assert.Equal(102.0, clock.RuntimeTickTime(100, now: 10.0 + 2.0 / 64.0, suspended: false), 9);
        // A second is 64 ticks, but the run past the published tick 100 stops at 4.
        Assert.Equal(104.0, clock.RuntimeTickTime(100, now: 11.0, suspended: false));
        // Suspended: unchanged however long.
        Assert.Equal(104.0, clock.RuntimeTickTime(100, now: 50.0, suspended: true));
        // A publication behind the presented time does not turn it back.
        Assert.Equal(104.0, clock.RuntimeTickTime(101, now: 60.0, suspended: false));
        // RuntimeTickTime counts in ticks; Resolve turns them into seconds.
        Assert.Equal(104.0 / 64.0, clock.Resolve(true, 104.0, false, 0, 0), 12);
    }

    [Fact]
    public void LightsOutStartlesTheLivingOnDeckAndCountsTheEvent()
    {
        var world = new DivuvoCrewDollWorld(8);
        Assert.Equal(0, world.LightsOut());
        // The event is counted even in an empty world, apart from the number of dolls that
        // reacted, which is the return value.
        Assert.Equal(1, world.LightsOutCount);
        Assert.True(world.SpawnAt(new Vector2(0f, 10f), Vector2.Zero, new(255, 255, 255, 255)));
        // In the air: nobody on deck reacts.
        Assert.Equal(0, world.LightsOut());
        Assert.Equal(2, world.LightsOutCount);
    }

    public static TheoryData<string, string, string> WashAlarmCases => new()
    {
        // One letter an eighth of a second of crew frames: '-' no helicopter about, 'h' about but high, 'L' low over the deck, 'x' low
        // with no crew aboard. The alarm line marks the frames the crew is alarmed in.
        { "arrives low after a quiet spell", "----------LLLLLLLLLLL", "..........A...A...A.." },
        { "flies high, then drops low", "hhhhhhhhLLLLLL", "........A...A." },
        { "the crew comes aboard under it", "xxxxxLLLLL", ".....A...A" },
    };

    [Theory]
    [MemberData(nameof(WashAlarmCases))]
    public void TheWashAlarmsTheCrewTwiceASecondAndAtOnceWhenAHelicopterComesLow(string name, string frames, string expected)
    {
        // Carried by ref through the whole run. Four frames of 0.125 s make the half second
        // between alarms, and 0.125 is exact in binary, so rounding cannot shift an alarm by a
        // frame.
        float clock = 0f;
        var alarms = new char[frames.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            char f = frames[i];
            // An 'x' frame is low with no crew: it raises no alarm and must not use up the wait,
            // so the first 'L' after it alarms at once.
            bool alarmed = DivuvoCrewDollsFeature.WashAlarm(ref clock, 0.125f, crew: f != 'x', helicopterAbout: f != '-', low: f is 'L' or 'x');
            alarms[i] = alarmed ? 'A' : '.';
        }

        Assert.True(expected == new string(alarms), $"{name}: alarms {new string(alarms)}, wanted {expected}");
    }
}
