using Divuvo.Plane.Sky.Events;
using static Divuvo.Plane.Sky.Events.DivuvoPlaneSkyEventMachine;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The sky events' clockwork on times alone: what a press becomes, the queue, the storm's rhythm, the ball's
/// way and the point strike's timing.</summary>
public sealed class PlaneSkyEventMachineTests
{
    /// <summary>
    /// One frame at 60 a second; the tolerances below are multiples of it, because the machine can
    /// notice that a time is up only at the next step.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>A plane that is always there; the pressed point meets the channel when the test says so and never
    /// reaches it.</summary>
    private sealed class Acts : IDivuvoPlaneSkyEventActs
    {
        /// <summary>
        /// Stays false until a test sets it, so a point strike seen before then cannot come from
        /// the point meeting the channel.
        /// </summary>
        public bool Meets;
        /// <summary>
        /// SweepFrames counts down by one at each Sweep call; tests raise it to 1000 when the sweep
        /// must not run out by itself. The others only count calls.
        /// </summary>
        public int SweepFrames = 30, Fired, Attached, PointStrikes, Restrikes, Bursts, Tails, Glass;
        /// <summary>
        /// Holds fizzles and ball starts in the order they came, each led by its kind, so a test
        /// can read the first outcome from the front.
        /// </summary>
        public readonly List<string> Lines = [];

        public bool PointValid(int vertex) => vertex >= 0;

        public bool PointMeetsChannel(int vertex, float lead) => Meets;

        public bool PointAtChannel(int vertex) => false;

        public void Fire(bool storm, bool wing) => Fired++;

        public void Attach(bool player) => Attached++;

        /// <summary>
        /// Decrements before comparing: from 30 it answers true 29 times and false on the 30th
        /// call.
        /// </summary>
        public bool Sweep() => --SweepFrames > 0;

        public bool PointStrike(int vertex)
        {
            PointStrikes++;
            return true;
        }

        public void Restrike(int vertex) => Restrikes++;

        public void Fizzled(string line) => Lines.Add("fizzle " + line);

        public void BallBegan(string why) => Lines.Add("ball " + why);

        public void ThroughGlass() => Glass++;

        public void Burst() => Bursts++;

        public void TailExit() => Tails++;
    }

    /// <summary>
    /// The same seed goes into each flight, so a test's chance-driven lengths do not differ between
    /// runs by the seed.
    /// </summary>
    private static (DivuvoPlaneSkyEventMachine Machine, Acts Acts) Make()
    {
        var acts = new Acts();
        var machine = new DivuvoPlaneSkyEventMachine(acts);
        machine.NewFlight(DivuvoPlaneSkyEventMachine.Seed(1, 7));
        return (machine, acts);
    }

    /// <summary>
    /// Steps whole frames until the given time is covered, the inputs held constant throughout. The
    /// 1e-4 s taken off keeps rounding in the summed time from adding a frame: 0.2 s gives 12
    /// steps, not 13.
    /// </summary>
    private static void Run(DivuvoPlaneSkyEventMachine machine, float seconds, bool finger = false, int hits = 0, bool storm = false)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt)
        {
            machine.Step(Dt, finger, hits, storm);
        }
    }

    /// <summary>A ball that ran its course ends <paramref name="ago"/> seconds before the press (none when negative).</summary>
    private static void BallEndedAgo(DivuvoPlaneSkyEventMachine machine, float ago)
    {
        if (ago < 0f)
        {
            // Idle flight without any ball; after it a long hold on a struck plane is expected to
            // give a ball, which the rows with a ball 3 s ago are refused.
            Run(machine, 16f);
            return;
        }

        machine.BallBegin(Ball.Sign, hold: false, Ending.Fade, "test");
        // Stops on the first frame of the After stage, so the wait that follows is measured from
        // the ball's end. The 2000 steps, about 33 s, only keep a stuck machine from looping
        // forever.
        for (int i = 0; i < 2000 && machine.BallStage != Ball.After; i++)
        {
            machine.Step(Dt, false, 0, false);
        }

        Run(machine, ago);
    }

    /// <summary>
    /// Neighbouring rows differ in one input to show what decides: let go at 1.5 s, a plane with no
    /// hits is struck, while one with a hit fizzles. The 9 s holds outlast the 6 s limit, so there
    /// the finger never decides the end.
    /// </summary>
    public static TheoryData<string, float, int, float, string, float> Presses => new()
    {
        // case, finger held (s), bolt hits, last ball's end ago (s, -1 none), outcome, when (s after the press)
        { "a tap fires when its warning ends", 0.3f, 0, -1f, "fire", 0.7f },
        { "a tap fires on a plane struck before", 0.3f, 1, -1f, "fire", 0.7f },
        { "let go at 1.5 s on a struck plane", 1.5f, 1, -1f, "fizzle let_go_early", 1.5f },
        { "let go at 1.5 s after a recent ball", 1.5f, 1, 3f, "fizzle no_ball_free", 1.5f },
        { "let go at 1.5 s on a plane never struck", 1.5f, 0, -1f, "fire", 1.5f },
        { "held 2.5 s makes a ball", 9f, 1, -1f, "ball hold", 2.5f },
        { "held with a ball too recent waits to 6 s and fizzles", 9f, 1, 3f, "fizzle no_ball_free", 6f },
        { "held with a ball too recent fires at 6 s on a plane never struck", 9f, 0, 3f, "fire", 6f },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void APressBecomesAStrikeABallOrAFizzle(string name, float held, int hits, float ballAgo, string outcome, float when)
    {
        (DivuvoPlaneSkyEventMachine machine, Acts acts) = Make();
        BallEndedAgo(machine, ballAgo);
        // Lines written while the earlier ball ran would otherwise be read as this press's
        // outcome.
        acts.Lines.Clear();
        machine.Press(12);
        Assert.Equal(Strike.Warning, machine.StrikeStage);
        float t = 0f;
        string? seen = null;
        float seenAt = -1f;
        // Looks after each step and stops at the first outcome; 600 steps are 10 s, enough to pass
        // the latest expected outcome at 6 s.
        for (int i = 0; i < 600 && seen is null; i++)
        {
            t += Dt;
            machine.Step(Dt, t < held, hits, false);
            if (acts.Fired > 0)
            {
                seen = "fire";
            }
            else if (acts.Lines.Count > 0)
            {
                // Cuts a fizzle down to its reason: a line holding "why=let_go_early" becomes
                // "fizzle let_go_early". A ball's line has no "why=", so "ball hold" would come
                // out as "ball ball"; the next line puts the whole text back.
                seen = acts.Lines[0].Split(' ')[0] + " " + acts.Lines[0].Split("why=")[^1].Split(' ')[0];
                seen = seen.StartsWith("ball", StringComparison.Ordinal) ? acts.Lines[0] : seen;
            }

            seenAt = t;
        }

        Assert.True(outcome == seen, $"{name}: {seen} at {seenAt:0.00} s");
        // Two and a half frames, about 0.042 s, cover the late frame of a stage change and the
        // rounding in the summed time.
        Assert.True(MathF.Abs(seenAt - when) <= 2.5f * Dt, $"{name}: at {seenAt:0.000} s, not {when} s");
        if (outcome.StartsWith("fizzle", StringComparison.Ordinal))
        {
            // A fizzle costs nothing: no bolt is owed and nothing was fired.
            Assert.False(machine.PointPending);
            Assert.Equal(0, acts.PointStrikes);
            Assert.Equal(Strike.None, machine.StrikeStage);
        }
    }

    [Fact]
    public void PressesDuringAStrikeWaitInAQueueOfOneForFiveSeconds()
    {
        (DivuvoPlaneSkyEventMachine machine, Acts acts) = Make();
        Run(machine, 16f);
        machine.Press(1);
        Run(machine, 0.2f);
        // Both presses fall 0.2 s into a 0.7 s warning. The later one takes the single place, so
        // vertex 3 is kept, while the total still counts both.
        machine.Press(2);
        machine.Press(3);
        Assert.True(machine.Queued);
        Assert.Equal(3, machine.QueuedVertex);
        Assert.Equal(2, machine.QueuedTotal);

        // The queued press starts its own warning, not held, right after the first strike's fade.
        for (int i = 0; i < 600 && machine.StrikeStage != Strike.Fade; i++)
        {
            machine.Step(Dt, false, 0, false);
        }

        for (int i = 0; i < 60 && machine.PressVertex != 3; i++)
        {
            machine.Step(Dt, false, 0, false);
        }

        Assert.Equal(3, machine.PressVertex);
        Assert.Equal(Strike.Warning, machine.StrikeStage);
        Assert.False(machine.Held);
        Assert.Equal(0f, machine.HeldFor);
        Assert.False(machine.Queued);

        // A press queued behind a ball still on its way in is forgotten after 5 s.
        (machine, acts) = Make();
        Run(machine, 16f);
        machine.BallBegin(Ball.Sign, hold: false, Ending.Fade, "test");
        machine.Press(4);
        Assert.True(machine.Queued);
        // The ball runs for more than 9 s, so at 5.1 s it still blocks the queue; the press must
        // lapse by its own age and not by starting a warning.
        Run(machine, 5.1f);
        Assert.False(machine.Queued);
        Assert.Equal(Strike.None, machine.StrikeStage);
    }

    [Fact]
    public void ThePointStrikeWaitsForThePointAndTheRestrikeFollows()
    {
        (DivuvoPlaneSkyEventMachine machine, Acts acts) = Make();
        acts.SweepFrames = 1000;
        machine.Press(5);
        // Just past the 0.7 s tap warning: the bolt has fired, but the strike on the pressed point
        // is still owed.
        Run(machine, 0.75f);
        Assert.Equal(1, acts.Fired);
        Assert.True(machine.PointPending);
        Run(machine, 0.5f);
        Assert.Equal(0, acts.PointStrikes);
        acts.Meets = true;
        Run(machine, 2 * Dt);
        Assert.Equal(1, acts.PointStrikes);
        Assert.Equal(0, acts.Restrikes);
        Run(machine, RestrikeAfter);
        Assert.Equal(1, acts.Restrikes);

        // A point that never reaches the channel is struck when the fade begins; the sweep's cap ends it.
        (machine, acts) = Make();
        acts.SweepFrames = 1000;
        machine.Press(5);
        // Adds up the warning, the leader and the longest sweep, with a spare frame for each of
        // the three. Meets stays false here, so the one point strike counted can come only from
        // the fade's start.
        Run(machine, TapWarning + Leader + SweepCap + (3 * Dt));
        Assert.Equal(Strike.Fade, machine.StrikeStage);
        Assert.Equal(1, acts.PointStrikes);
    }

    [Theory]
    [InlineData(Ending.Burst, 0.35f)]
    [InlineData(Ending.Tail, 0.9f)]
    [InlineData(Ending.Fade, 1.2f)]
    public void ABallFromItsSignRunsItsStagesAndLeavesOnce(Ending ending, float endSeconds)
    {
        (DivuvoPlaneSkyEventMachine machine, Acts acts) = Make();
        machine.BallBegin(Ball.Sign, hold: false, ending, "storm");
        var entered = new Dictionary<Ball, float>();
        float t = 0f;
        Ball last = Ball.None;
        // Notes each stage before stepping, so the sign is entered at 0 and a stage's time is that
        // of the first frame that finds it.
        for (int i = 0; i < 1500 && machine.BallStage != Ball.None; i++)
        {
            if (machine.BallStage != last)
            {
                last = machine.BallStage;
                entered[last] = t;
            }

            machine.Step(Dt, false, 0, false);
            t += Dt;
        }

        // The ending begins at 9.35 s whichever ending is chosen, and only its length differs:
        // After is due at 9.70 s for a burst, 10.25 s for the tail and 10.55 s for a fade. The
        // slack grows from one frame for the sign to six for After.
        float[] expected = [0f, SignSeconds, SignSeconds + CurlSeconds, SignSeconds + CurlSeconds + EntrySeconds, 9.35f, 9.35f + endSeconds];
        Ball[] stages = [Ball.Sign, Ball.Curl, Ball.Entry, Ball.Pass, Ball.Ending, Ball.After];
        for (int k = 0; k < stages.Length; k++)
        {
            // Each stage begins on the frame after its time is up, so every change may come up to a frame late.
            Assert.True(entered.TryGetValue(stages[k], out float at) && MathF.Abs(at - expected[k]) <= (k + 1) * Dt,
                $"{stages[k]} at {at:0.000} s, not {expected[k]} s");
        }

        // Waiting belongs to a ball that is held; this one began with hold false and goes from
        // curl straight to entry.
        Assert.False(entered.ContainsKey(Ball.Waiting));
        Assert.Equal(1, acts.Glass);
        Assert.Equal(ending == Ending.Burst ? 1 : 0, acts.Bursts);
        Assert.Equal(ending == Ending.Tail ? 1 : 0, acts.Tails);
        // Only the tail exit carries the ball out to the tail.
        Assert.Equal(ending == Ending.Tail, machine.BallStation > 4.99f);
        // A ball that has only just gone still bars the next one.
        Assert.False(machine.BallFree);
    }

    [Fact]
    public void TheWebOnTheGlassGrowsOverTheSignHoldsWhileTheBallCurlsAndFadesOnceItIsThrough()
    {
        (DivuvoPlaneSkyEventMachine machine, _) = Make();
        machine.BallBegin(Ball.Sign, hold: false, Ending.Fade, "test");
        Run(machine, SignSeconds / 2f);
        Assert.Equal(0.5f, machine.Web, 1);
        // Sign's end to the curl: full, and never under 0.6 while the ball curls up.
        Run(machine, (SignSeconds / 2f) + (CurlSeconds / 2f));
        Assert.Equal(Ball.Curl, machine.BallStage);
        Assert.True(machine.Web >= 0.6f, $"web {machine.Web} in the curl");
        // Through the glass it fades by 2 a second: gone within half a second of the entry's start.
        Run(machine, (CurlSeconds / 2f) + 0.55f);
        Assert.Equal(0f, machine.Web);

        // A ball cut off in its sign leaves the web to fade.
        machine.BallBegin(Ball.Sign, hold: false, Ending.Fade, "test");
        Run(machine, SignSeconds);
        // Cancel's second argument is the time that passes, so the web fades without Step: from
        // about 1 it loses 2 × 0.25 and stands near 0.5, then three calls of 0.1 s take up to 0.6
        // more and leave it at zero.
        machine.Cancel(all: true, 0.25f);
        Assert.InRange(machine.Web, 0.4f, 0.6f);
        machine.Cancel(all: true, 0.1f);
        machine.Cancel(all: true, 0.1f);
        machine.Cancel(all: true, 0.1f);
        Assert.Equal(0f, machine.Web, 3);
    }

    [Fact]
    public void AHeldBallWaitsAtTheNoseUntilTheFingerLiftsAtMostFourSeconds()
    {
        (DivuvoPlaneSkyEventMachine machine, _) = Make();
        Run(machine, 16f);
        machine.Press(1);
        // The hold turns into a ball at 2.5 s, and that ball starts in the curl, already more than
        // half curled, with no sign before it.
        Run(machine, 2.5f + Dt, finger: true);
        Assert.Equal(Ball.Curl, machine.BallStage);
        Assert.True(machine.Curl > 0.5f, $"curl {machine.Curl}");
        Run(machine, CurlSeconds + Dt, finger: true);
        Assert.Equal(Ball.Waiting, machine.BallStage);
        // The finger stays down throughout, so only the four-second limit can let the ball in: it
        // still waits after 3.8 s and has entered by 4.1 s.
        Run(machine, 3.8f, finger: true);
        Assert.Equal(Ball.Waiting, machine.BallStage);
        Run(machine, 0.3f, finger: true);
        Assert.Equal(Ball.Entry, machine.BallStage);
    }

    [Fact]
    public void TheGlideIsContinuousInPlaceAndSpeed()
    {
        // At these two places the glide's pieces meet. Each speed is taken from two points on its
        // own side of the joint, so a kink shows as a difference between them; the place itself
        // must also agree across the gap.
        foreach (float joint in new[] { 0.2f, 0.8f })
        {
            const float e = 1e-4f;
            Assert.Equal(Glide(joint - e), Glide(joint + e), 3);
            float before = (Glide(joint - e) - Glide(joint - (2 * e))) / e, after = (Glide(joint + (2 * e)) - Glide(joint + e)) / e;
            Assert.True(MathF.Abs(before - after) < 0.02f, $"speed at {joint}: {before} then {after}");
        }

        // Outside 0 to 1 the glide is held at its ends, and it is half-way at half time.
        Assert.Equal(0f, Glide(-1f));
        Assert.Equal(1f, Glide(2f));
        Assert.Equal(0.5f, Glide(0.5f), 5);
    }

    [Fact]
    public void TheStormStrikesOnItsRhythmAndItsSecondEventIsTheOwedBall()
    {
        // Static, so a value left by another run would carry over; it is set before the machine is
        // made.
        StormBallOwed = true;
        (DivuvoPlaneSkyEventMachine machine, Acts acts) = Make();
        Run(machine, 16f);
        float start = machine.Clock;
        float firstWarning = -1f;
        // Runs until the first line, which must be the ball's, since the strike before it writes
        // none. That makes one bolt fired and two storm events, and the ball has used up the owed
        // flag.
        for (int i = 0; i < 2400 && acts.Lines.Count == 0; i++)
        {
            machine.Step(Dt, false, 0, true);
            if (firstWarning < 0f && machine.StrikeStage == Strike.Warning)
            {
                firstWarning = machine.Clock - start;
                Assert.Equal(Source.Storm, machine.StrikeSource);
                Assert.InRange(machine.WarnLength, StormWarningMin, StormWarningMax);
            }
        }

        Assert.InRange(firstWarning, 4.1f - Dt, 6.1f + Dt);
        Assert.Equal(1, acts.Fired);
        Assert.Equal("ball storm", Assert.Single(acts.Lines));
        Assert.Equal(2, machine.StormEvents);
        Assert.False(StormBallOwed);
        Assert.True(machine.Clock - machine.LastStrikeEnd >= StormQuiet);

        // The storm's strikes wait for the ball to end: no strike warns while it runs.
        for (int i = 0; i < 900 && machine.BallRuns; i++)
        {
            machine.Step(Dt, false, 0, true);
            Assert.Equal(Strike.None, machine.StrikeStage);
        }

        // Puts back the owed ball that this run used up, for whatever reads the static next.
        StormBallOwed = true;
    }

    [Fact]
    public void LeavingFlightEndsEverythingAndTheGridsLossKeepsTheSweep()
    {
        (DivuvoPlaneSkyEventMachine machine, Acts acts) = Make();
        acts.SweepFrames = 1000;
        machine.Press(1);
        Run(machine, 1f);
        Assert.Equal(Strike.Sweep, machine.StrikeStage);
        // With all false the strike's sweep goes on; with all true strike and ball both stop at
        // once. The cut-off ball counts as ended at this moment, but its burst is not played.
        machine.Cancel(all: false);
        Assert.Equal(Strike.Sweep, machine.StrikeStage);
        machine.BallBegin(Ball.Sign, hold: false, Ending.Burst, "test");
        machine.Cancel(all: true);
        Assert.Equal(Strike.None, machine.StrikeStage);
        Assert.Equal(Ball.None, machine.BallStage);
        Assert.Equal(machine.Clock, machine.BallLastEnd);
        Assert.Equal(0, acts.Bursts);
    }

    [Fact]
    public void TheCostLineCountsLiveFramesApartAndNamesTheWorstFramesStages()
    {
        var cost = new DivuvoPlaneSkyEventCost();
        Assert.Equal("frames=0 avg_us=0.0 active_frames=0 active_avg_us=0.0 max_us=0 max_at=None/None@0.00", cost.Line());

        (DivuvoPlaneSkyEventMachine machine, _) = Make();
        // Stopwatch ticks in a microsecond, since Add is given ticks: at a frequency of 10 MHz
        // this is 10.
        long us = System.Diagnostics.Stopwatch.Frequency / 1_000_000;
        // The first frame is added while the machine is idle, so it enters only the overall mean,
        // (10 + 50 + 30) / 3 = 30; the two added during the warning give the active mean, (50 +
        // 30) / 2 = 40, and the worst frame.
        cost.Add(10 * us, machine);
        machine.StrikeFromPress(7, held: false);
        Run(machine, 0.1f);
        cost.Add(50 * us, machine);
        cost.Add(30 * us, machine);
        Assert.Equal(3, cost.Frames);
        Assert.Equal(2, cost.ActiveFrames);
        Assert.Equal(30.0, cost.MeanMicroseconds, 1);
        Assert.Equal(40.0, cost.ActiveMeanMicroseconds, 1);
        Assert.Matches(@"^frames=3 avg_us=30\.0 active_frames=2 active_avg_us=40\.0 max_us=50 max_at=Warning/None@0\.\d\d$", cost.Line());
    }

    /// <summary>The corona over a warning: a press starts it at 0.4 and a storm at 0.12, both ease out to full as the
    /// warning ends (the storm's longer warning no slower at its end), and a held warning grows a quarter more over the
    /// next 1.5 s and no further.</summary>
    [Theory]
    [InlineData(true, 0.7f, 0f, 0.4f)]
    [InlineData(true, 0.7f, 0.35f, 0.85f)]
    [InlineData(true, 0.7f, 0.7f, 1f)]
    [InlineData(true, 0.7f, 1.45f, 1.075f)]
    [InlineData(true, 0.7f, 6f, 1.15f)]
    [InlineData(false, 2f, 0f, 0.12f)]
    [InlineData(false, 2f, 1f, 0.78f)]
    [InlineData(false, 2f, 2f, 1f)]
    [InlineData(false, 0.1f, 0.3f, 1f)]
    public void TheCoronaGrowsOverTheWarningAndAQuarterMoreWhileItIsHeld(bool player, float warning, float clock, float horns) =>
        Assert.Equal(horns, DivuvoPlaneSkyEvents.WarningHorns(player, warning, clock), 3);
}
