/*
 * Tests the plane's lights from the bottom up: first the power's state machine, the bolt watch and
 * the relay clunk on their own, then the whole lights frame over a small seated cabin. The cabin
 * rig ties a snapshot, the crew world, the passengers and the lights together, and its Frame steps
 * them in a set order. A test changes a shared input (a point's water, the triangles, the bolts,
 * the dead-engine flag), runs frames, and reads the windows, the cause and the counters. Most
 * cabin tests run 0.2 s first, so that the lights are bound and lit before anything fails.
 */
using System.Numerics;
using Divuvo.Audio;
using Divuvo.Crew;
using Divuvo.Engine.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.Plane.Lights;
using Divuvo.Tests.Crew;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>The plane's lights and the watch on its power: the power's states and the light they leave each window,
/// the bolts the watch judges, and the lights frame over a seated cabin (a fault that throws, an aircraft without a
/// table, the generator torn off, the engine dead, a bolt on the generator).</summary>
/// <remarks>Its relay clunk notes itself in the plane sounds' film, which the sound tests of this collection read.</remarks>
[Collection("ShipDataStatics")]
public sealed class PlaneLightsTests
{
    /// <summary>
    /// Equal least and most sputter means the length is fixed. The test compares the two floats
    /// exactly to tell fixed from seeded, so a fixed cause must give the same literal twice, as
    /// Torn does with 0.25.
    /// </summary>
    public static TheoryData<PlaneLightsCause, float, float, float, float, bool, int, int> CauseCases => new()
    {
        // cause, least and most sputter (s), wave, dark, the power owns the cabin, least and most dropouts
        { PlaneLightsCause.Torn, 0.25f, 0.25f, 0.32f, 0.9f, false, 1, 2 },
        { PlaneLightsCause.Flooded, 0.85f, 1.15f, 0.5f, 1.2f, false, 2, 4 },
        { PlaneLightsCause.Bolt, 1.1f, 1.3f, 0.5f, 1.2f, true, 3, 4 },
        { PlaneLightsCause.EngineDead, 0.85f, 1.15f, 0.5f, 1.2f, true, 2, 4 },
        { PlaneLightsCause.Blackout, 0.85f, 1.15f, 0.5f, 1.2f, true, 2, 4 },
    };

    [Theory]
    [MemberData(nameof(CauseCases))]
    public void EachCauseHasItsLengthsAndDropoutsAndOnlyATornOrDrownedGeneratorLeavesTheCabinToItsOwnPower(PlaneLightsCause cause,
        float sputterLow, float sputterHigh, float wave, float dark, bool owned, int dropsLow, int dropsHigh)
    {
        // Collects the distinct sputter lengths over seeds 1 to 199: a set of one means the seed
        // had no influence, more than one means it had.
        var lengths = new HashSet<float>();
        for (uint seed = 1; seed < 200; seed++)
        {
            // Each seed needs a fresh power, because one that has already taken a fault refuses
            // the next.
            var power = new DivuvoPlaneLightsPower();
            Assert.True(power.Fault(cause, 0.3f, seed));
            Assert.InRange(power.SputterLength, sputterLow, sputterHigh);
            Assert.Equal(wave, power.WaveLength);
            Assert.Equal(dark, power.DarkLength);
            Assert.Equal(owned, power.CabinOwned);
            Assert.InRange(power.Dropouts, dropsLow, dropsHigh);
            lengths.Add(power.SputterLength);
        }

        // Seeded, not fixed, where the cause has a range.
        Assert.Equal(sputterLow == sputterHigh, lengths.Count == 1);
    }

    [Fact]
    public void ThePowerRunsSputterWaveDarkEmergencyCarryingTheExcessAgeAndTakesNoSecondFault()
    {
        // One power is carried through the whole life here, so the steps below depend on each
        // other's remainders and cannot be reordered.
        var power = new DivuvoPlaneLightsPower();
        // Time alone changes nothing: without a fault or a blackout a full second leaves the power
        // on.
        power.Step(1f, blackout: false);
        Assert.Equal(PlaneLightsPowerState.On, power.State);
        Assert.False(power.Fault(PlaneLightsCause.None, 0.5f, 3));
        // 1.7 lies beyond the far end of the fuselage. The place of the fault is clamped to 1, not
        // refused.
        Assert.True(power.Fault(PlaneLightsCause.Torn, 1.7f, 3));
        Assert.Equal(1f, power.FaultAlong);
        // The refused fault must also leave the first cause standing, since the lengths and the
        // ownership of the cabin follow from the cause.
        Assert.False(power.Fault(PlaneLightsCause.Bolt, 0.2f, 3));
        Assert.Equal(PlaneLightsCause.Torn, power.Cause);

        // 0.25 s sputter + 0.32 s wave in one step of 0.6 s: the wave is over by 0.03 s, the dark begun.
        power.Step(0.6f, blackout: false);
        Assert.Equal(PlaneLightsPowerState.Dark, power.State);
        Assert.True(power.DarkBegan);
        Assert.Equal(0.03f, power.StateAge, 4);
        // DarkBegan marks the step that enters the dark and is gone on the next. The dark is now
        // 0.03 + 0.01 = 0.04 s old.
        power.Step(0.01f, blackout: false);
        Assert.False(power.DarkBegan);
        // 0.04 + 0.9 = 0.94 s passes the 0.9 s of dark, so the emergency lamps begin in this step.
        power.Step(0.9f, blackout: false);
        Assert.Equal(PlaneLightsPowerState.Emergency, power.State);
        Assert.True(power.EmergencyBegan);
        // The emergency state has no length of its own: ten more seconds do not end it.
        power.Step(10f, blackout: false);
        Assert.Equal(PlaneLightsPowerState.Emergency, power.State);

        // A blackout ends the emergency lights; only a new plane brings the power back.
        power.Step(0.01f, blackout: true);
        Assert.Equal(PlaneLightsPowerState.Off, power.State);
        // The second argument is what earns the battery's level in the wave test below. Once the
        // power is off it earns nothing.
        Assert.Equal(0f, power.CabinLevel(0.5f, true, 0, true));
        Assert.False(power.Fault(PlaneLightsCause.Bolt, 0.5f, 1));
        // Off refuses faults and is left only through Reset, after which a window is at its full
        // level of 1 again.
        power.Reset();
        Assert.Equal(PlaneLightsPowerState.On, power.State);
        Assert.Equal(1f, power.CabinLevel(0.5f, false, 0, true));
    }

    [Fact]
    public void TheWaveDarkensWindowsInOrderOfTheirDistanceFromTheFaultAndTheCockpitKeepsItsBattery()
    {
        // The fault lies at 0.2 along the body, so the wave has 0.2 to run one way and 0.8 the
        // other. Its length in time covers the longer way.
        var power = new DivuvoPlaneLightsPower();
        Assert.True(power.Fault(PlaneLightsCause.EngineDead, 0.2f, 9));
        // One millisecond past the sputter puts the power just inside the wave, with nearly all of
        // the wave still to sample.
        power.Step(power.SputterLength + 0.001f, blackout: false);
        Assert.Equal(PlaneLightsPowerState.Wave, power.State);
        Assert.True(power.WaveBegan);
        // Distances from the fault at 0.2 are 0, 0.15, 0.3, 0.55, 0.8 and 0.1. The last place lies
        // on the other side of the fault, so it must go dark second, which shows that distance
        // counts and not position.
        float[] along = [0.2f, 0.35f, 0.5f, 0.75f, 1f, 0.1f];
        var outAt = new float[along.Length];
        Array.Fill(outAt, -1f);
        // Each pass reads the levels before it steps, so a window's time is the start of the step
        // that first finds it dark. The wave lasts 0.5 s, which gives about a hundred readings,
        // fine enough to keep the six times apart.
        for (float t = 0f; t < power.WaveLength; t += 0.005f)
        {
            for (int w = 0; w < along.Length; w++)
            {
                // The -1 mark lets only the first dark reading count. A window that never went
                // dark would keep it and fail the check after the loop.
                if (outAt[w] < 0f && power.CabinLevel(along[w], false, w, true) == 0f)
                {
                    outAt[w] = t;
                }
            }

            // At 0.9 the cockpit is within the wave's reach, so its steady level comes from the
            // battery and not from the front having missed it.
            Assert.Equal(DivuvoPlaneLightsPower.CockpitBatteryLevel, power.CabinLevel(0.9f, true, 1, true));
            power.Step(0.005f, blackout: false);
        }

        Assert.DoesNotContain(-1f, outAt);
        // Nearest the fault first; the front reaches the far end (0.8 away, the wave's reach) at the wave's end.
        Assert.True(outAt[0] < outAt[5] && outAt[5] < outAt[1] && outAt[1] < outAt[2] && outAt[2] < outAt[3] && outAt[3] < outAt[4],
            string.Join(' ', outAt));
        Assert.Equal(PlaneLightsPowerState.Dark, power.State);
        Assert.Equal(0f, power.CabinLevel(0.5f, false, 0, true));
        // One step may overshoot the dark by a whole second and still land in the emergency state.
        power.Step(power.DarkLength + 1f, blackout: false);
        Assert.Equal(DivuvoPlaneLightsPower.EmergencyLevel, power.CabinLevel(0.5f, false, 3, true));
    }

    /// <summary>
    /// At 100 m/s the path of the last 0.15 s runs 15 m back from the generator. A bolt at (-14, 3)
    /// is therefore 3 m beside it and strikes. One at -22.5 is 7.5 m behind its end and misses. The
    /// path runs only backwards: 7.1 m ahead is measured from the generator itself.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, bool> StruckCases => new()
    {
        // name, bolt relative to the generator, the generator's velocity, struck
        { "at rest 6.9 m off", new Vector2(0f, -6.9f), Vector2.Zero, true },
        { "at rest 7.1 m off", new Vector2(-7.1f, 0f), Vector2.Zero, false },
        { "in flight, on the path flown 0.14 s ago", new Vector2(-14f, 3f), new Vector2(100f, 0f), true },
        { "in flight, behind the path of the last 0.15 s", new Vector2(-22.5f, 0f), new Vector2(100f, 0f), false },
        { "in flight, 7.1 m beside the path", new Vector2(-10f, 7.1f), new Vector2(100f, 0f), false },
        { "in flight, 7.1 m ahead", new Vector2(7.1f, 0f), new Vector2(100f, 0f), false },
    };

    [Theory]
    [MemberData(nameof(StruckCases))]
    public void ABoltStrikesTheGeneratorWithin7MetresOfItOrOfThePathItFlewOverTheLast015Seconds(string name, Vector2 bolt, Vector2 velocity, bool struck)
    {
        // Far from the origin, so the answer must come from the difference of the places. At 4000
        // a float still resolves well under a millimetre, finer than the 0.1 m either side of the
        // 7 m limit.
        var generator = new Vector2(300f, 4000f);
        Assert.True(struck == PlaneLightsBoltWatch.Struck(generator + bolt, generator, velocity, PlaneLightsBoltWatch.ElectricsMetres), name);
    }

    [Fact]
    public void ABoltIsJudgedOnceByItsSeedOrItsPlaceForThreeSecondsAndAFullMemoryOverwritesBySlot()
    {
        // A bolt that is not remembered answers false and is stored by the same call, so each
        // False below also fills a place in the memory.
        var watch = new PlaneLightsBoltWatch();
        Assert.False(watch.Seen(new Vector2(10f, 10f), 0.25f, 1f));
        // The place is 40 m off on both axes, so only the seed can match. It does at 3.9, 2.9 s
        // after the first sighting.
        Assert.True(watch.Seen(new Vector2(50f, 50f), 0.25f, 3.9f));
        // Another seed, but 2.9 m off on each axis. That is 4.1 m in a straight line and still a
        // match, while 3.1 m along one axis on the next line is not: nearness is judged per axis.
        Assert.True(watch.Seen(new Vector2(12.9f, 7.1f), 0.5f, 2f));
        Assert.False(watch.Seen(new Vector2(13.1f, 10f), 0.75f, 2f));
        // The match at 3.9 did not renew the entry: the age is counted from clock 1, so at 4.1 it
        // is 3.1 s old and the bolt is new again.
        Assert.False(watch.Seen(new Vector2(10f, 10f), 0.25f, 4.1f));
        // Places 100 m apart and seeds of their own keep these five from matching anything. With
        // the three entries stored above they make eight, the expired first one still counted.
        for (int k = 0; k < 5; k++)
        {
            Assert.False(watch.Seen(new Vector2(100f * (k + 1), 0f), k + 10, 5f));
        }

        Assert.Equal(8, watch.MemoryCount);
        // The ninth, at clock 5.003, takes slot 5003 % 8 = 3 (the bolt at 13.1 m); the bolt it replaced is new again.
        Assert.False(watch.Seen(new Vector2(-500f, 0f), 99f, 5.003f));
        Assert.False(watch.Seen(new Vector2(13.1f, 10f), 0.75f, 5.004f));
        Assert.Equal(8, watch.MemoryCount);
    }

    [Fact]
    public void AnAimAnswersABoltWithin2MetresAndOneSecondOnceAndAPendingBoltLandsWhenItsDrawingEndsOrAfter06Seconds()
    {
        // An aim is made at clock 1 and carries its place along the body and whether it was on the
        // electrics. Both come back through the out arguments when a bolt answers it.
        var watch = new PlaneLightsBoltWatch();
        watch.Aimed(new PlaneLightsBoltWatch.Aim(new Vector2(0f, 0f), 1f, 0.7f, true));
        // Two near misses come first, one by place (2.1 m) and one by age (1.1 s). Neither may use
        // up the aim.
        Assert.False(watch.AimedAt(new Vector2(2.1f, 0f), 1.2f, out _, out _));
        Assert.False(watch.AimedAt(new Vector2(0f, 0f), 2.1f, out _, out _));
        // 1.2 m on both axes is 1.7 m in a straight line, and 0.9 s is under the second, so the
        // aim answers.
        Assert.True(watch.AimedAt(new Vector2(1.2f, 1.2f), 1.9f, out bool electrics, out float along));
        Assert.True(electrics);
        Assert.Equal(0.7f, along);
        // The aim was spent by the answer above, so even a bolt exactly on its place finds
        // nothing.
        Assert.False(watch.AimedAt(new Vector2(0f, 0f), 1.9f, out _, out _));

        // Seven are offered and six kept. It is the last, seed 6, that is turned away: it has no
        // entry among the drawn bolts, so had it been kept it would have landed below together
        // with seed 5.
        for (int k = 0; k < 7; k++)
        {
            watch.Add(new PlaneLightsBoltWatch.Pending(k, 10f, 0.5f, false));
        }

        Assert.Equal(6, watch.PendingCount);
        // Maps a bolt's seed to how far its drawing has come. A missing seed makes the lookup
        // answer null, which the watch takes as the end of the drawing.
        var drawn = new Dictionary<float, float> { [0f] = 0.5f, [1f] = 0.95f, [2f] = 0.2f, [3f] = 0.9f, [4f] = 0.1f };
        var landed = new List<float>();
        // Landed hands out one bolt a call and removes it, so it has to be called until it answers
        // false.
        while (watch.Landed(10.3f, seed => drawn.TryGetValue(seed, out float f) ? f : null, out PlaneLightsBoltWatch.Pending bolt))
        {
            landed.Add(bolt.Seed);
        }

        // Seed 5 is no longer drawn, seed 1 reached 0.95; the others wait until 0.6 s have passed.
        Assert.Equal([1f, 5f], landed.Order());
        // Added at 10, the rest are 0.55 s old here and still wait. On the next line they are 0.65
        // s old, and the age alone lands them.
        Assert.False(watch.Landed(10.55f, seed => drawn.TryGetValue(seed, out float f) ? f : null, out _));
        Assert.True(watch.Landed(10.65f, seed => drawn.TryGetValue(seed, out float f) ? f : null, out _));
    }

    /// <summary>The seated fuselage of the cabin tests as a snapshot, with bolts the world draws.</summary>
    private sealed class LitSnapshot(ShipRenderVertex[] points) : IDivuvoSnapshotView
    {
        /// <summary>
        /// This is the same array as the cabin's Points, not a copy, so a test that writes a
        /// point's water or place there changes what the lights read on the next frame.
        /// </summary>
        public ShipRenderVertex[] Points { get; } = points;

        /// <summary>
        /// The predicate chooses which columns of the fuselage are joined. The whole body is the
        /// default, and a test tears it by setting a mesh that leaves out column 11.
        /// </summary>
        public uint[] Triangles { get; set; } = CrewDollCabinTests.CabinSnapshot.Mesh(points.Length, _ => true);

        public ulong Tick { get; set; } = 1;

        /// <summary>
        /// Must be raised whenever Triangles is replaced: the stamp below carries it, and the tests
        /// that tear the body change both together.
        /// </summary>
        public ulong Topology { get; set; } = 1;

        public LightningRenderSpec[] Bolts { get; set; } = [];

        public ulong SessionId => 7;

        /// <summary>
        /// Built anew on each read, so the counts and the stamp follow a change to the bolts, the
        /// tick or the topology without a further call.
        /// </summary>
        public SnapshotInfo SnapshotInfo => new()
        {
            PositionCount = (uint)Points.Length, LightningCount = (uint)Bolts.Length,
            Stamp = new StateStamp { CompletedTick = Tick, TopologyRevision = Topology },
        };

        public ShipRenderVertex[] ShipRenderVertices => Points;

        public uint[] TriangleIndices => Triangles;

        public uint TriangleIndexCount => (uint)Triangles.Length;

        public LightningRenderSpec[] LightningRenderSpecs => Bolts;

        /// <summary>
        /// Descriptors and states are paired by index: the state at 1 belongs to the control at 1.
        /// </summary>
        public ElectricalControlDescriptor[] Controls { get; set; } = [];

        public ElectricalControlState[] ControlStates { get; set; } = [];

        ReadOnlySpan<ElectricalControlDescriptor> IDivuvoSnapshotView.ElectricalControlDescriptors => Controls;

        ReadOnlySpan<ElectricalControlState> IDivuvoSnapshotView.ElectricalControlStates => ControlStates;
    }

    /// <summary>
    /// A small seated plane that a test drives by hand. The settable fields hold what the host
    /// would report about the plane and are read afresh on every Frame, so a change takes effect on
    /// the next one. The points, snapshot, people and lights stay the same objects for its whole
    /// life.
    /// </summary>
    private sealed class Cabin
    {
        public readonly ShipRenderVertex[] Points = CrewDollCabinTests.Fuselage(10f);
        public readonly LitSnapshot Snapshot;
        public readonly DivuvoCrewDollWorld World;
        public readonly DivuvoCrewDollInputs Inputs;
        public readonly DivuvoPlanePeople People = new(() => false);
        public readonly DivuvoPlaneLights Lights;
        /// <summary>
        /// This aircraft has a lights table; a name without one makes the lights leave the cabin to
        /// its plain light.
        /// </summary>
        public string Plane = "airliner";
        /// <summary>
        /// Raising the round tells the lights that a new plane flies: the power comes back and the
        /// counts start again.
        /// </summary>
        public int Round = 1;
        public bool EngineDead;
        public Vector2 Velocity;

        public Cabin(DivuvoPlaneLightsClunk? clunk = null)
        {
            Snapshot = new LitSnapshot(Points);
            (World, Inputs) = CrewDollCabinTests.Seated(Points);
            // The selected ship is 1, which the telegraph test relies on to tell the plane's own
            // controller from another ship's.
            Lights = new DivuvoPlaneLights(null, null, People, null, () => World, null, clunk) { SelectedShipId = () => 1u };
        }

        /// <summary>
        /// Order matters here. The tick moves first so the snapshot counts as new, the people
        /// prepare before the world steps, and the lights run last, so they see the passengers and
        /// the world as this frame left them. The time given to the people is the tick over 64,
        /// while dt is a sixtieth by default.
        /// </summary>
        public void Frame(float dt = 1f / 60f)
        {
            Snapshot.Tick++;
            People.BeforeStep(World, Inputs, Snapshot, Snapshot.Tick / 64.0, dt);
            World.Step(dt, Inputs);
            Inputs.BeginFrame();
            Lights.Run(Snapshot, dt, new DivuvoPlaneLights.PlaneLightsPlane(Plane, Round, Velocity, true, EngineDead));
        }

        /// <summary>
        /// Runs whole frames until the time is reached, so 0.2 s is about twelve frames and a time
        /// shorter than one frame still runs one.
        /// </summary>
        public void Run(float seconds)
        {
            for (float t = 0f; t < seconds; t += 1f / 60f)
            {
                Frame();
            }
        }

        /// <summary>
        /// Counted anew on each read. The 0.05 threshold takes a window with only a trace of light
        /// as dark.
        /// </summary>
        public int LitWindows => Enumerable.Range(0, Lights.Windows).Count(k => Lights.WindowLevel(k) > 0.05f);
    }

    [Fact]
    public void ThePowerFailingClunksTheRelayAsTheWaveBeginsAndDucksTheOtherSoundsThenAndAtTheDark()
    {
        // The clunk's clock is moved by hand together with the frames, so its guard against
        // repeats runs on simulated time and not on the speed of the test machine.
        double now = 0.0;
        int loads = 0;
        var clip = new AudioClip("fail_electric", new float[2205], 22050, 1);
        var cabin = new Cabin(new DivuvoPlaneLightsClunk(() => now, () =>
        {
            loads++;
            return clip;
        }));
        cabin.Run(0.2f);
        // The clip is loaded while the power is still on, ahead of the first clunk. The same count
        // at the end shows that it is never loaded again, not even for a new plane.
        Assert.Equal(1, loads);
        // This counter belongs to the process and other tests may raise it too, so only a growth
        // of at least two is asked for below.
        long notices = DivuvoAudioMix.HeroNotices;
        cabin.EngineDead = true;
        using var capture = Log.Capture();
        float waveAt = -1f, darkAt = -1f;
        // The mix is the process's, and a host of a test running beside this one may fade it: the hero bus's gain
        // about each frame, one of which the clunk was played at.
        var gains = new List<float> { DivuvoAudioMix.Gain(DivuvoAudioBus.Hero) };
        // Four seconds cover the longest run for a dead engine: 1.15 s sputter + 0.5 s wave + 1.2
        // s dark = 2.85 s.
        for (int i = 0; i < 240; i++)
        {
            now += 1.0 / 60.0;
            // The state before the frame is kept to catch the very frame of each change. That
            // works because each phase lasts far longer than a sixtieth of a second, so no frame
            // can jump over one.
            PlaneLightsPowerState was = cabin.Lights.Power.State;
            cabin.Frame();
            gains.Add(DivuvoAudioMix.Gain(DivuvoAudioBus.Hero));
            waveAt = was == PlaneLightsPowerState.Sputter && cabin.Lights.Power.State == PlaneLightsPowerState.Wave ? cabin.Lights.Clock : waveAt;
            darkAt = was == PlaneLightsPowerState.Wave && cabin.Lights.Power.State == PlaneLightsPowerState.Dark ? cabin.Lights.Clock : darkAt;
        }

        Assert.Equal(PlaneLightsPowerState.Emergency, cabin.Lights.Power.State);
        Assert.Equal(1, cabin.Lights.Clunk.Clunks);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_PLANE_LIGHTS clunk n=1 clip=fail_electric volume=", StringComparison.Ordinal)
            && l.Text.EndsWith(" cause=EngineDead", StringComparison.Ordinal));
        // The clunk's volume is the hero bus's gain at that moment times Share, held within 0 to
        // 1. Which sample it was is unknown, so any one of them may match.
        Assert.Contains(gains, g => MathF.Abs(Math.Clamp(g * DivuvoPlaneLightsClunk.Share, 0f, 1f) - cabin.Lights.Clunk.Volume) < 1e-4f);
        Assert.Equal((waveAt, darkAt), (cabin.Lights.WaveAt, cabin.Lights.DarkAt));
        Assert.True(waveAt > 0f && darkAt > waveAt);
        // One duck as the wave begins and one as the dark begins.
        Assert.Equal(2, cabin.Lights.Ducks);
        Assert.True(DivuvoAudioMix.HeroNotices >= notices + 2);
        Assert.Contains(" clunks=1 ducks=2 ", cabin.Lights.Summary, StringComparison.Ordinal);
        Assert.Equal(1, loads);
        // The next plane counts its clunks and notices afresh.
        cabin.Round++;
        // The engine has to be whole again before the frame, or the new plane would lose its power
        // at once and its counts would not be those of a fresh start.
        cabin.EngineDead = false;
        now += 1.0;
        cabin.Frame();
        Assert.Contains(" clunks=0 ducks=0 ", cabin.Lights.Summary, StringComparison.Ordinal);

        // A new plane: the power is back, nothing counted yet, the clip kept.
        cabin.Round++;
        cabin.EngineDead = false;
        cabin.Frame();
        // -1 stands for a moment that has not come yet.
        Assert.Equal((0, -1f, -1f), (cabin.Lights.Ducks, cabin.Lights.WaveAt, cabin.Lights.DarkAt));
        Assert.Equal(1, loads);
    }

    [Fact]
    public void TwoClunksWithinAThirdOfASecondSoundOnceAndAMissingClipIsSilentAndUncounted()
    {
        // Both the clock and the loader are handed in, so the spacing below is exact.
        double now = 10.0;
        var clip = new AudioClip("fail_electric", new float[2205], 22050, 1);
        var clunk = new DivuvoPlaneLightsClunk(() => now, () => clip);
        Assert.True(clunk.Play("Bolt"));
        // 0.29 s after the first clunk is too soon. Another 0.02 s makes 0.31 s since that clunk,
        // and it sounds: the refused call did not start the wait again.
        now += 0.29;
        Assert.False(clunk.Play("Bolt"));
        now += 0.02;
        Assert.True(clunk.Play("Qa"));
        Assert.Equal(2, clunk.Clunks);
        clunk.Dispose();

        int loads = 0;
        // This clock jumps a second on each read, so the guard against repeats cannot be what
        // silences it. One load for two plays shows that a missing clip is remembered and not
        // looked for again.
        var silent = new DivuvoPlaneLightsClunk(() => now += 1.0, () =>
        {
            loads++;
            return null;
        });
        Assert.False(silent.Play("Bolt"));
        Assert.False(silent.Play("Bolt"));
        Assert.Equal((0, 1), (silent.Clunks, loads));
    }

    [Fact]
    public void ALightsFrameThatThrowsIsLoggedAndTheOutsideLightsAndThePowerWatchStayOffForTheRunWhileTheWindowsKeepTheirLight()
    {
        // Checks that one exception shuts the lights frame off for good while the windows stay
        // readable through the people's own light.
        var cabin = new Cabin();
        cabin.Run(0.1f);
        Assert.Equal(11, cabin.LitWindows);
        // Only the first call throws. A later frame would go through if it were run, so the lights
        // staying off must come from the remembered fault.
        int throws = 1;
        cabin.Lights.BeforeFrame = () =>
        {
            if (throws-- > 0)
            {
                throw new InvalidOperationException("injected");
            }
        };
        using var capture = Log.Capture();
        cabin.Frame();
        Assert.True(cabin.Lights.Faulted);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("DIVUVO_PLANE_LIGHTS fault ", StringComparison.Ordinal)
            && l.Text.Contains("injected", StringComparison.Ordinal));
        // Later frames no longer run the lights: a dead engine cuts nothing, the lights clock stands, nothing more is
        // logged; the cabin's windows show their own light.
        float clock = cabin.Lights.Clock;
        cabin.EngineDead = true;
        // Two seconds would take a dead engine past its sputter (1.15 s at most) and its 0.5 s
        // wave, so a power still on means that the watch did not run at all.
        cabin.Run(2f);
        Assert.Equal(1, cabin.Lights.Faults);
        Assert.Equal(clock, cabin.Lights.Clock);
        Assert.Equal(PlaneLightsPowerState.On, cabin.Lights.Power.State);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Error);
        for (int k = 0; k < cabin.Lights.Windows; k++)
        {
            Assert.Equal(cabin.People.WindowLight(k), cabin.Lights.WindowLevel(k));
        }
    }

    [Fact]
    public void AnAircraftWithoutALightsTableKeepsItsCabinLitPlainlyWithOneWarning()
    {
        // An aircraft name without a lights table.
        var cabin = new Cabin { Plane = "kite" };
        using var capture = Log.Capture();
        cabin.Run(0.2f);
        // A second plane of the same kind must not bring a second warning. The dead engine then
        // runs 3 s, longer than the 2.85 s a cut would need to reach the emergency lamps, and
        // changes nothing.
        cabin.Round++;
        cabin.EngineDead = true;
        cabin.Run(3f);
        Assert.Null(cabin.Lights.Table);
        Assert.Equal(0, cabin.Lights.Count);
        Assert.Equal(PlaneLightsPowerState.On, cabin.Lights.Power.State);
        Assert.Equal(11, cabin.LitWindows);
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Text == "DIVUVO_PLANE_LIGHTS no lights table plane=kite; its cabin is lit plainly");
        Assert.Equal(1, cabin.Lights.TableWarnings);
    }

    [Fact]
    public void ADeadEngineDarkensTheCabinWindowByWindowFromTheGeneratorAndThePanicRunsAlongTheSeatsWithIt()
    {
        // Follows a single cut frame by frame and collects what the windows and the passengers do
        // during the wave.
        var cabin = new Cabin();
        cabin.Run(0.2f);
        Assert.True(cabin.Lights.Bound);
        Assert.True(cabin.Lights.Count > 0);
        // -1 would be a light that found no point of the body to hang on.
        Assert.DoesNotContain(-1, Enumerable.Range(0, cabin.Lights.Count).Select(cabin.Lights.AnchorAt));
        cabin.EngineDead = true;
        cabin.Frame();
        Assert.Equal(PlaneLightsCause.EngineDead, cabin.Lights.Power.Cause);
        // The place of the fault is the generator point's U, the same measure along the body that
        // the windows are placed by.
        float generatorAlong = cabin.Points[cabin.People.GeneratorPoint].U;
        Assert.Equal(generatorAlong, cabin.Lights.Power.FaultAlong, 4);
        // Taken one frame into the fault, before the wave, as the base for the comparison at the
        // end.
        int panic = cabin.World.CabinPanicking;
        var litWhile = new List<int>();
        var panickedWhile = new List<int>();
        // At most 3 s, just over the longest 2.85 s. The loop ends early once the lamps are up,
        // and samples are taken only in the wave.
        for (int i = 0; i < 180 && cabin.Lights.Power.State != PlaneLightsPowerState.Emergency; i++)
        {
            cabin.Frame();
            if (cabin.Lights.Power.State == PlaneLightsPowerState.Wave)
            {
                litWhile.Add(cabin.LitWindows);
                panickedWhile.Add(cabin.Lights.Panicked);
            }
        }

        Assert.Equal(PlaneLightsPowerState.Emergency, cabin.Lights.Power.State);
        // Windows go out a few at a time as the wave passes, not all at once, and the panic runs along the seats with
        // it; every seated passenger heard it, each once, and the cabin's lights went out for them once.
        Assert.True(litWhile.Distinct().Count() >= 3, string.Join(' ', litWhile));
        // Fewer than all eleven on the first sample shows that the panic starts at one place and
        // spreads. The full count is checked once the wave is over.
        Assert.True(panickedWhile.Distinct().Count() >= 3 && panickedWhile[0] < 11, string.Join(' ', panickedWhile));
        Assert.Equal(11, cabin.Lights.Panicked);
        Assert.Equal(1, cabin.Lights.Panic.Outs);
        // The windows went dark from the generator outward.
        Assert.True(cabin.Lights.Panic.WaveWindows >= 3, cabin.Lights.Summary);
        Assert.True(cabin.Lights.Panic.WaveOrder > 0.8f, cabin.Lights.Summary);
        Assert.True(cabin.World.CabinPanicking > panic);
        // The lamps are given a second to settle before the windows are compared with their level.
        cabin.Run(1f);
        Assert.All(Enumerable.Range(0, 11), k => Assert.Equal(DivuvoPlaneLightsPower.EmergencyLevel, cabin.Lights.WindowLevel(k), 3));
    }

    [Fact]
    public void AGeneratorTornOffLeavesTheWindowsToTheirPiecesAndTheOutsideLightsOnTheLostPieceDie()
    {
        // A torn generator differs from a dead engine in that the power does not own the cabin:
        // each window keeps the light of its own piece, and no panic is sent.
        var cabin = new Cabin();
        cabin.Run(0.2f);
        int alive = cabin.Lights.AliveCount;
        // Cut the fuselage behind the generator's column 12: the aft half keeps more points and stays the plane.
        cabin.Snapshot.Triangles = CrewDollCabinTests.CabinSnapshot.Mesh(cabin.Points.Length, x => x != 11);
        cabin.Snapshot.Topology++;
        // Longer than the torn cause's whole run of 0.25 + 0.32 + 0.9 = 1.47 s, so the windows are
        // checked after everything has played out.
        cabin.Run(3f);
        Assert.Equal(PlaneLightsCause.Torn, cabin.Lights.Power.Cause);
        Assert.False(cabin.Lights.Power.CabinOwned);
        Assert.Equal(0, cabin.Lights.Panicked);
        for (int k = 0; k < cabin.Lights.Windows; k++)
        {
            Assert.Equal(cabin.People.WindowLight(k), cabin.Lights.WindowLevel(k));
        }

        // At least one light must have gone with the lost piece and at least one must have stayed.
        Assert.InRange(cabin.Lights.AliveCount, 1, alive - 1);
    }

    /// <summary>
    /// The sea's height decides whether a torn light was in the air: at -50 the whole plane is
    /// above it, at 500 the whole plane is below.
    /// </summary>
    public static TheoryData<string, float, bool, bool> TornSparkCases => new()
    {
        // name, the sea's height, the light torn off (else drowned), sparks thrown
        { "torn off in the air", -50f, true, true },
        { "torn off under the sea", 500f, true, false },
        { "drowned", -50f, false, false },
    };

    /// <summary>A light torn off with its piece throws sparks where it was, carried on at 0.8 of the plane's velocity;
    /// one torn off under the sea, or one drowned, throws none.</summary>
    [Theory]
    [MemberData(nameof(TornSparkCases))]
    public void ALightTornOffInTheAirThrowsSparksWhereItWas(string name, float sea, bool torn, bool sparks)
    {
        var cabin = new Cabin { Velocity = new Vector2(60f, -5f) };
        var thrown = new List<(Vector2 At, Vector2 Carrier)>();
        // Stands in for the spark effect and keeps each call, so that the count and the carried
        // velocity can be checked.
        cabin.Lights.Sparks = (at, carrier) => thrown.Add((at, carrier));
        cabin.Lights.SeaAt = _ => sea;
        cabin.Run(0.2f);
        int alive = cabin.Lights.AliveCount;
        if (torn)
        {
            cabin.Snapshot.Triangles = CrewDollCabinTests.CabinSnapshot.Mesh(cabin.Points.Length, x => x != 11);
            cabin.Snapshot.Topology++;
        }
        else
        {
            // Drowning every point kills the lights without tearing anything, which separates the
            // way they die from the mere fact of it.
            for (int i = 0; i < cabin.Points.Length; i++)
            {
                cabin.Points[i].Water = 1f;
            }
        }

        cabin.Run(0.5f);
        int died = alive - cabin.Lights.AliveCount;
        Assert.True(died > 0, name);
        // One call for each light that died, or none at all.
        Assert.Equal(sparks ? died : 0, thrown.Count);
        Assert.Equal(thrown.Count, cabin.Lights.SparksMade);
        // 0.8 of the plane's (60, -5) is (48, -4).
        Assert.All(thrown, t => Assert.Equal(new Vector2(48f, -4f), t.Carrier));
        Assert.All(thrown, t => Assert.True(t.At.Y > sea && float.IsFinite(t.At.X), $"{t.At}"));
    }

    /// <summary>A sky-event brownout dims the lit windows, fully from 0.4 s left: every fifth window from the third to
    /// 60 %, the others to 12 %; half as much at 0.2 s left; none once it is over.</summary>
    [Theory]
    [InlineData(2f, 1f)]
    [InlineData(0.2f, 0.5f)]
    [InlineData(0f, 0f)]
    public void ABrownoutDimsTheWindowsEveryFifthFromTheThirdLess(float seconds, float share)
    {
        // The levels just before the brownout serve as the base, so the test measures the dimming
        // alone. They must be well lit, or a dark window would pass whatever the dimming did.
        var cabin = new Cabin();
        cabin.Run(0.2f);
        float[] lit = Enumerable.Range(0, cabin.Lights.Windows).Select(cabin.Lights.WindowLevel).ToArray();
        Assert.All(lit, l => Assert.True(l > 0.5f, $"{l}"));
        // The time left is answered the same on each call, so it does not run down during the one
        // frame.
        cabin.Lights.BrownoutSeconds = () => seconds;
        cabin.Frame();
        for (int k = 0; k < lit.Length; k++)
        {
            // Windows 2, 7 and so on lose 0.4 of their light, the others 0.88. At 0.2 s left the
            // share is 0.5, so they keep 1 - 0.2 = 0.8 and 1 - 0.44 = 0.56.
            float dim = k % 5 == 2 ? 0.4f : 0.88f;
            Assert.Equal(lit[k] * (1f - (share * dim)), cabin.Lights.WindowLevel(k), 3);
        }
    }

    /// <summary>A blackout darkens the cabin without sending the passengers' panic along the seats (a dead engine
    /// sends it, above).</summary>
    [Fact]
    public void ABlackoutDarkensTheCabinWithoutThePanicWave()
    {
        // Four seconds take a blackout past its longest 2.85 s up to the end of the dark.
        var cabin = new Cabin();
        cabin.Run(0.2f);
        cabin.Lights.QaBlackout = true;
        cabin.Run(4f);
        Assert.Equal(PlaneLightsCause.Blackout, cabin.Lights.Power.Cause);
        // The comparison relies on the declared order of the power's states, in which Dark comes
        // after On, Sputter and Wave.
        Assert.True(cabin.Lights.Power.State >= PlaneLightsPowerState.Dark, cabin.Lights.Summary);
        Assert.Equal(0, cabin.Lights.Panicked);
        Assert.Equal(0, cabin.Lights.Panic.Outs);
    }

    /// <summary>
    /// Each row adds a failure that outranks the ones already there, so a change in the order of
    /// the checks shows up as a wrong cause.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, PlaneLightsCause> SourceCases => new()
    {
        // name, blackout asked, generator torn off, engine dead, the cause taken
        { "a dead engine alone", false, false, true, PlaneLightsCause.EngineDead },
        { "the generator torn off with the engine dead: torn", false, true, true, PlaneLightsCause.Torn },
        { "a blackout over both", true, true, true, PlaneLightsCause.Blackout },
        { "nothing wrong", false, false, false, PlaneLightsCause.None },
    };

    /// <summary>Whatever fails in the same frame, the power takes one cause: a blackout first, then a torn generator,
    /// then a dead engine.</summary>
    [Theory]
    [MemberData(nameof(SourceCases))]
    public void FailingTogetherThePowerTakesTheBlackoutThenTheTornGeneratorThenTheDeadEngine(string name, bool blackout, bool torn, bool dead,
        PlaneLightsCause cause)
    {
        var cabin = new Cabin();
        cabin.Run(0.2f);
        cabin.Lights.QaBlackout = blackout;
        cabin.EngineDead = dead;
        if (torn)
        {
            cabin.Snapshot.Triangles = CrewDollCabinTests.CabinSnapshot.Mesh(cabin.Points.Length, x => x != 11);
            cabin.Snapshot.Topology++;
        }

        // Exactly one frame, so that all the failures are met together. With more, a cause taken
        // earlier would simply refuse the later ones.
        cabin.Frame();
        Assert.True(cause == cabin.Lights.Power.Cause, $"{name}: {cabin.Lights.Power.Cause}");
        Assert.Equal(cause == PlaneLightsCause.None, cabin.Lights.Power.State == PlaneLightsPowerState.On);
    }

    /// <summary>
    /// 6.9 m and 7.1 m lie on either side of the electrics' 7 m. The aimed rows use the far
    /// distance on purpose, so only the tap can explain the cut.
    /// </summary>
    public static TheoryData<string, bool, Vector2, bool, PlaneLightsCause> BoltCases => new()
    {
        // name, about the battery (else the generator), bolt relative to it, aimed at it by the player, the power's cause after
        { "on the generator", false, new Vector2(0f, -6.9f), false, PlaneLightsCause.Bolt },
        { "7.1 m from the generator", false, new Vector2(0f, -7.1f), false, PlaneLightsCause.None },
        { "7.1 m off, aimed by a tap on the generator", false, new Vector2(0f, -7.1f), true, PlaneLightsCause.Bolt },
        { "on the battery", true, new Vector2(0f, -6.9f), false, PlaneLightsCause.Bolt },
        { "7.1 m from the battery", true, new Vector2(0f, -7.1f), false, PlaneLightsCause.None },
        { "7.1 m off, aimed by a tap on the battery", true, new Vector2(0f, -7.1f), true, PlaneLightsCause.Bolt },
    };

    [Theory]
    [MemberData(nameof(BoltCases))]
    public void ABoltLandingOnTheGeneratorOrBatteryOrAimedAtThemCutsThePowerAndIsCountedOnceWhileItIsDrawn(string name, bool battery, Vector2 off, bool aimed,
        PlaneLightsCause cause)
    {
        var cabin = new Cabin();
        cabin.Run(0.2f);
        int g = battery ? cabin.People.BatteryPoint : cabin.People.GeneratorPoint;
        // If both sat on one point, the battery rows would prove nothing that the generator rows
        // do not.
        Assert.True(g >= 0 && cabin.People.BatteryPoint != cabin.People.GeneratorPoint, "the battery and the generator are apart");
        Vector2 at = new Vector2(cabin.Points[g].X, cabin.Points[g].Y) + off;
        if (aimed)
        {
            // The aim is noted at the bolt's own place just before it appears, well inside the 2 m
            // and the one second in which an aim answers.
            cabin.Lights.BoltAimed(at, g, cabin.Points);
        }

        // A second bolt 200 m away, drawn at the same time, must never be counted as near.
        var far = new LightningRenderSpec { PositionX = at.X + 200f, PositionY = at.Y, VariantSeed = 0.9f, RenderProgress = 0.5f };
        cabin.Snapshot.Bolts = [new LightningRenderSpec { PositionX = at.X, PositionY = at.Y, VariantSeed = 0.3f, RenderProgress = 0.2f }, far];
        // For 0.2 s the bolt is drawn only to 0.2, so it has neither ended its drawing nor waited
        // 0.6 s, and nothing is judged yet.
        cabin.Run(0.2f);
        Assert.Equal(0, cabin.Lights.BoltsNear);
        // Changes the bolt inside the snapshot's array. 0.96 passes the point at which a drawing
        // counts as ended, so the bolt lands on the next frame.
        cabin.Snapshot.Bolts[0].RenderProgress = 0.96f;
        cabin.Run(0.5f);
        // The bolt stayed drawn for half a second after landing and now vanishes. Neither may
        // count it again.
        cabin.Snapshot.Bolts = [];
        cabin.Run(0.5f);
        Assert.True(cabin.Lights.BoltsNear == 1, name);
        Assert.Equal(cause == PlaneLightsCause.Bolt ? 1 : 0, cabin.Lights.BoltsElectrics);
        Assert.Equal(cause, cabin.Lights.Power.Cause);
    }

    public static TheoryData<string, bool, bool, bool> BatteryCases => new()
    {
        // name, the battery's point under water, a blackout, the battery lives
        { "dry", false, false, true },
        { "under water", true, false, false },
        { "in a blackout", false, true, false },
    };

    /// <summary>The battery in the nose keeps the cockpit lit once the generator's power is gone, as long as it is
    /// out of the water and there is no blackout.</summary>
    [Theory]
    [MemberData(nameof(BatteryCases))]
    public void TheBatteryLivesOutOfTheWaterAndWithoutABlackout(string name, bool drowned, bool blackout, bool alive)
    {
        // Water and blackout are each tried alone, so either one is shown to be enough to kill the
        // battery.
        var cabin = new Cabin();
        cabin.Run(0.2f);
        int b = cabin.People.BatteryPoint;
        Assert.True(b >= 0, "the cabin has a battery");
        cabin.Points[b].Water = drowned ? 1f : 0f;
        cabin.Lights.QaBlackout = blackout;
        // Only a tenth of a second, still within the shortest blackout sputter of 0.85 s, so the
        // battery dies from the blackout itself and not from the power having run down.
        cabin.Run(0.1f);
        Assert.True(cabin.Lights.BatteryAlive == alive, name);
        Assert.Contains(alive ? " battery=1 " : " battery=0 ", cabin.Lights.Summary, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("landing 12 m off the generator", 12f, 0.9f)]
    [InlineData("landing on the generator", 0f, 0f)]
    public void ABoltLandingByThePlaneFlickersTheCabinUnlessItTookTheElectrics(string name, float off, float flicker)
    {
        // A bolt near the plane is worth a 0.9 s flicker. One that takes the electrics gives none,
        // since the power's own sputter shows the failure.
        var cabin = new Cabin();
        cabin.Run(0.2f);
        int g = cabin.People.GeneratorPoint;
        cabin.Snapshot.Bolts = [new LightningRenderSpec { PositionX = cabin.Points[g].X, PositionY = cabin.Points[g].Y - off, VariantSeed = 0.4f, RenderProgress = 0.96f }];
        int frames = 0;
        // Stops on the very frame the bolt is counted. The lights run last in a frame, so the
        // flicker is read before the people count any of it down, which is why the tight tolerance
        // below holds. The sixty frames only keep a failure from looping for ever.
        while (cabin.Lights.BoltsNear == 0 && frames++ < 60)
        {
            cabin.Frame();
        }

        Assert.True(cabin.Lights.BoltsNear == 1, name);
        Assert.True(MathF.Abs(cabin.People.CabinFlicker - flicker) < 1e-4f, $"{name}: the cabin flickers {cabin.People.CabinFlicker:0.000} s");
        Assert.Equal(off == 0f ? PlaneLightsCause.Bolt : PlaneLightsCause.None, cabin.Lights.Power.Cause);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABoltOnItsWayHoldsTheCabinsFlickerBackUntilItLands(bool inFlight)
    {
        // The same flicker is started with and without a bolt still on its way, and only the bolt
        // decides whether it shows.
        var cabin = new Cabin();
        cabin.Run(0.2f);
        int g = cabin.People.GeneratorPoint;
        if (inFlight)
        {
            // Drawn to 0.3 and left there, so the bolt stays pending for the whole test: twenty
            // frames are a third of a second, under the 0.6 s after which it would land by age.
            cabin.Snapshot.Bolts = [new LightningRenderSpec { PositionX = cabin.Points[g].X, PositionY = cabin.Points[g].Y - 20f, VariantSeed = 0.6f, RenderProgress = 0.3f }];
        }

        cabin.People.BoltLanded(0.5f);
        // The largest number of dim windows on any one frame. A flicker comes and goes, so a
        // single reading at the end could miss it.
        int dimmed = 0;
        for (int i = 0; i < 20; i++)
        {
            cabin.Frame();
            dimmed = Math.Max(dimmed, Enumerable.Range(0, cabin.Lights.Windows).Count(k => cabin.Lights.WindowLevel(k) < 0.2f));
        }

        Assert.True(inFlight ? dimmed == 0 : dimmed > 0, $"windows dimmed by the flicker at most {dimmed}");
    }

    /// <summary>Under the emergency lamps a window shows the lamps' level whether or not the generator still lives:
    /// the lamps, not the dying generator, light it.</summary>
    [Fact]
    public void UnderTheEmergencyLampsTheWindowsShowTheLampsLevelWithTheGeneratorDrowned()
    {
        // The generator is drowned only after the lamps are up, so the cause stays the dead engine
        // and not a flooded generator.
        var cabin = new Cabin();
        cabin.Run(0.2f);
        cabin.EngineDead = true;
        int frames = 0;
        while (cabin.Lights.Power.State != PlaneLightsPowerState.Emergency && frames++ < 600)
        {
            cabin.Frame();
        }

        Assert.Equal(PlaneLightsCause.EngineDead, cabin.Lights.Power.Cause);
        cabin.Points[cabin.People.GeneratorPoint].Water = 1f;
        cabin.Run(2f);
        Assert.False(cabin.People.GeneratorLive);
        DivuvoCrewDollDeck deck = cabin.World.Deck;
        for (int k = 0; k < cabin.Lights.Windows; k++)
        {
            // A window is traced to its place as the lights need it: window to deck cell, cell to
            // point, point to U, held within 0 to 1.
            int cell = cabin.People.WindowCell(k);
            float along = Math.Clamp(cabin.Points[deck.PointOf(cell)].U, 0f, 1f);
            float lamps = cabin.Lights.Power.CabinLevel(along, false, k, true);
            Assert.True(MathF.Abs(cabin.Lights.WindowLevel(k) - lamps) < 0.01f, $"window {k}: {cabin.Lights.WindowLevel(k):0.000}, lamps {lamps:0.000}");
        }
    }

    /// <summary>
    /// The array gives the controller's power for one frame after another, following a first 0.2 s
    /// in which it is unpowered in every row.
    /// </summary>
    public static TheoryData<string, uint, uint[], PlaneLightsCause> TelegraphCases => new()
    {
        // name, ship of the telegraph controller, its power frame by frame, the power's cause after
        { "powered all along", 1u, [1u, 1u, 1u], PlaneLightsCause.None },
        { "powered, then lost", 1u, [1u, 1u, 0u], PlaneLightsCause.Electrics },
        { "never powered from the session's start", 1u, [0u, 0u, 0u], PlaneLightsCause.None },
        { "another ship's telegraph lost", 2u, [1u, 1u, 0u], PlaneLightsCause.None },
    };

    /// <summary>The engine side feeds the lights through the plane's telegraph controller: once seen powered, its
    /// losing power cuts them; one unpowered from the start, or another ship's, cuts nothing.</summary>
    [Theory]
    [MemberData(nameof(TelegraphCases))]
    public void TheTelegraphControllerLosingPowerOnceSeenPoweredCutsTheLights(string name, uint ship, uint[] powered, PlaneLightsCause cause)
    {
        var cabin = new Cabin();
        // The first controller belongs to the plane and stays powered throughout, so only the
        // second one's loss can cut the lights.
        cabin.Snapshot.Controls =
        [
            new ElectricalControlDescriptor { Kind = ElectricalControlKind.Controller, Subtype = 2, ShipId = 1 },
            new ElectricalControlDescriptor { Kind = ElectricalControlKind.Controller, Subtype = PlaneLightsTelegraphFeed.TelegraphSubtype, ShipId = ship },
        ];
        cabin.Snapshot.ControlStates = [new ElectricalControlState { Powered = 1 }, new ElectricalControlState()];
        cabin.Run(0.2f);
        foreach (uint p in powered)
        {
            // States are matched to controls by index, so 1 is the telegraph. Writing into the
            // array is enough, as the snapshot hands it out afresh on each read.
            cabin.Snapshot.ControlStates[1].Powered = p;
            cabin.Frame();
        }

        Assert.True(cause == cabin.Lights.Power.Cause, $"{name}: {cabin.Lights.Power.Cause}");
        Assert.Equal(cause == PlaneLightsCause.None, cabin.Lights.Power.State == PlaneLightsPowerState.On);
    }

    /// <summary>
    /// Spaces around the value and its case do not matter, as " B " shows, and anything not listed
    /// falls to the torches, a missing value included.
    /// </summary>
    [Theory]
    [InlineData("a", 0)]
    [InlineData("0", 0)]
    [InlineData(" B ", 1)]
    [InlineData("1", 1)]
    [InlineData("c", 2)]
    [InlineData("silhouette", 2)]
    [InlineData("", 2)]
    [InlineData(null, 2)]
    public void TheDarkLookOptionTakesAOrZeroForPlainBOrOneForTheSilhouetteAndTorchesOtherwise(string? value, int look) =>
        Assert.Equal((DivuvoPlaneLights.DarkLook)look, DivuvoPlaneLights.ReadDarkLook(value));

    /// <summary>Steps the cabin until a state holds, within a deadline of simulated seconds.</summary>
    private static void RunUntil(Cabin cabin, float seconds, Func<bool> done, Func<string> what)
    {
        // The condition is tested before the first frame, so one that already holds costs no time.
        // The message is built on each pass and not only on failure, so it must have no side
        // effects.
        for (float t = 0f; !done(); t += 1f / 60f)
        {
            Assert.True(t < seconds, what());
            cabin.Frame();
        }
    }

    /// <summary>
    /// Under the lamps the shade is the look's own shade times 0.8, and the night scales it: by day
    /// even the torches look shades nothing and lights no torch.
    /// </summary>
    public static TheoryData<string, int, float, float, bool, bool> DarkLookCases => new()
    {
        // look, night, shade under the emergency lamps, vignette's share of the shade, torches, strips
        { "plain by night", 0, 1f, 0f, false, false },
        { "silhouette by night", 1, 1f, DivuvoPlaneLights.SilhouetteShade * 0.8f, false, false },
        { "torches by night", 2, 1f, DivuvoPlaneLights.TorchesShade * 0.8f, true, true },
        { "torches by day", 2, 0f, 0f, false, false },
    };

    [Theory]
    [MemberData(nameof(DarkLookCases))]
    public void WithThePowerGoneByNightEachDarkLookShadesTheBodyAndOnlyTheTorchesLookLightsTorchesAndPathStrips(string name, int look,
        float night, float shade, bool torches, bool strips)
    {
        var cabin = new Cabin();
        // The night is fixed by the test, so the shade can only change with the power.
        cabin.Lights.NightSource = () => night;
        cabin.Lights.ChooseLook(look);
        cabin.Run(0.2f);
        Assert.Equal((DivuvoPlaneLights.DarkLook)look, cabin.Lights.Look);
        // With the power on, no look shades the body, not even by night.
        Assert.Equal(0f, cabin.Lights.ShadeNow);
        cabin.EngineDead = true;
        // The shade grows through the wave and the dark, then eases to the emergency lamps' lighter dark.
        RunUntil(cabin, 8f, () => cabin.Lights.Power.State == PlaneLightsPowerState.Emergency && MathF.Abs(cabin.Lights.ShadeNow - shade) < 1e-3f
            && (!torches || cabin.Lights.TorchesLastFrame > 0), () => $"{name}: {cabin.Lights.Summary}");
        // The vignette follows the shade: 0.8 of it for the silhouette, half for the torches, none
        // for the plain look.
        float vignette = look switch { 1 => 0.8f, 2 => 0.5f, _ => 0f } * cabin.Lights.ShadeNow;
        Assert.Equal(vignette, cabin.Lights.VignetteNow, 4);
        Assert.Equal(torches, cabin.Lights.TorchesLastFrame > 0);
        Assert.Equal(strips, cabin.Lights.StripsLastFrame > 0);
        // Torches are found by seated passengers only, never more than a third of the windows.
        Assert.InRange(cabin.Lights.TorchesLastFrame, 0, (cabin.Lights.Windows + 2) / 3);
    }

    [Theory]
    [InlineData((int)DivuvoPlaneLights.Death.Drowned)]
    [InlineData((int)DivuvoPlaneLights.Death.Smashed)]
    public void ALightLostSaysHowItWasLostOnTheFrameItDiesAndItsBeaconFlashesAreMissedOnceThePowerIsGone(int death)
    {
        // One light is lost by water or by its point going missing, and the beacon is watched
        // through it all to show that a missed flash is something other than a lost light.
        var how = (DivuvoPlaneLights.Death)death;
        var cabin = new Cabin();
        DivuvoPlaneLights lights = cabin.Lights;
        cabin.Run(0.2f);
        int beacon = Enumerable.Range(0, lights.Count).First(k => lights.KindAt(k) == PlaneLightKind.Beacon);
        // A light alone on its point, so that only it is lost.
        int other = Enumerable.Range(0, lights.Count).First(k => k != beacon
            && Enumerable.Range(0, lights.Count).Count(j => lights.AnchorAt(j) == lights.AnchorAt(k)) == 1);
        Assert.True(lights.PlacedAt(beacon) && lights.NameAt(beacon).StartsWith("beacon", StringComparison.Ordinal), lights.NameAt(beacon));
        // Two flashes first prove that the beacon works, so the misses later come from the lost
        // power.
        RunUntil(cabin, 3f, () => lights.FlashesAt(beacon) >= 2, () => $"{how}: the beacon flashes {lights.FlashesAt(beacon)}");
        Assert.Equal(0, lights.MissedAt(beacon));
        Assert.Equal(DivuvoPlaneLights.Death.None, lights.DeathAt(other));

        int point = lights.AnchorAt(other);
        if (how == DivuvoPlaneLights.Death.Drowned)
        {
            cabin.Points[point].Water = 1f;
        }
        else
        {
            // A place that is not a number is how the snapshot marks a point that is gone, and the
            // light on it counts as smashed.
            cabin.Points[point].X = float.NaN;
        }

        cabin.Frame();
        // The last death is news for one frame only: it names the light here and is back to -1
        // after the next.
        Assert.Equal(other, lights.LastDeathLight);
        Assert.Equal(how, lights.LastDeath);
        Assert.Equal(how, lights.DeathAt(other));
        Assert.False(lights.ShownAt(other));
        // The time of drowning is kept for a drowned light alone; a smashed one stays at -1.
        Assert.Equal(how == DivuvoPlaneLights.Death.Drowned ? lights.Clock : -1f, lights.DrownAt(other));
        cabin.Frame();
        Assert.Equal(-1, lights.LastDeathLight);

        // With the power off the beacon still comes due each second and is missed; the flashes it showed stay.
        lights.QaBlackout = true;
        RunUntil(cabin, 6f, () => lights.Power.State == PlaneLightsPowerState.Off, () => lights.Summary);
        // The counts are taken only once the power is off, because flashes may already have been
        // missed on the way down.
        int shown = lights.FlashesAt(beacon), missed = lights.MissedAt(beacon);
        float off = lights.Clock;
        // Two more misses at one a second fit well within the 3 s.
        RunUntil(cabin, 3f, () => lights.MissedAt(beacon) >= missed + 2, () => $"{how}: missed {lights.MissedAt(beacon)}");
        Assert.Equal(shown, lights.FlashesAt(beacon));
        Assert.Equal(0, lights.FlashesSince(beacon, off));
        // Missing its flashes for want of power does not make the beacon a lost light.
        Assert.Equal(DivuvoPlaneLights.Death.None, lights.DeathAt(beacon));
    }

    /// <summary>
    /// Only the two listed words switch the lights off, in either case. An empty or missing value
    /// leaves them on, so a launch without the option has its lights.
    /// </summary>
    [Theory]
    [InlineData("0", true)]
    [InlineData("off", true)]
    [InlineData("OFF", true)]
    [InlineData("1", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TheLightsLaunchOptionSwitchesThemOffOnlyByZeroOrOff(string? value, bool off) =>
        Assert.Equal(off, DivuvoPlaneLights.ReadLaunchOff(value));
}
