/*
 * Plays the whole tutorial lesson without a game: each test sets world values on a Script, ticks a
 * real DivuvoTutorialEpisode in fixed frames and checks the beat, records and flags that result.
 * World values are levels that stay until a test changes them, while strokes, drags, the fallen
 * mast and the restart are reported through Note calls on the episode. A beat is normally brought
 * to its asking state before its gate is met, because a gate met earlier closes the beat in
 * another way. How long a test waits while a beat asks is part of its setup, since quick answers
 * can cut the wave or turn on the fast lane.
 */
using Divuvo.Tutorial;

namespace Divuvo.Tests.Tutorial;

/// <summary>The lesson's state machine driven by scripted world signals, frame by frame at 1/16 s.</summary>
public sealed class TutorialEpisodeTests
{
    // A sixteenth of a second adds up exactly, so the 0.25 s samples fall on known frames.
    private const float Frame = 0.0625f;

    /// <summary>A scripted world: what the driver would read each frame.</summary>
    private sealed class Script
    {
        /// <summary>
        /// These fields are resent unchanged on every tick, so a test changes one and then runs at
        /// least one frame for the episode to see it. Springs starts at 5000, the level that later
        /// losses are measured from.
        /// </summary>
        public float Zoom;
        public uint Damaged, Burning, Springs = 5000;
        public bool Submerged, BowOff;
        public readonly DivuvoTutorialEpisode Episode = new();
        public readonly List<string> Events = new();

        /// <summary>
        /// The handlers are attached before Begin, so that whatever Begin raises is logged too. The
        /// log keeps all three kinds of event in one list, which lets a test check their order
        /// against each other.
        /// </summary>
        public Script()
        {
            Episode.BeatChanged += b => Events.Add("changed " + b);
            Episode.BeatClosed += r => Events.Add("closed " + r.Beat + " " + r.Result);
            Episode.Ended += r => Events.Add("ended " + r);
            Episode.Begin(0);
        }

        public void Run(float seconds)
        {
            // Time is rounded up to whole frames: 0.05 s gives 1 frame, 0.1 s gives 2 and 2.9 s
            // gives 47 (2.9375 s). The small tolerance keeps a length that float arithmetic left a
            // hair above a frame boundary from costing an extra frame.
            for (float t = 0f; t < seconds - 1e-4f; t += Frame)
            {
                Episode.Tick(Frame, new DivuvoTutorialWorldSignals(Zoom, Damaged, Burning, Springs, Submerged, BowOff, true));
            }
        }

        /// <summary>Runs until the beat asks (its card shows), at most 10 s.</summary>
        public void UntilAsking(DivuvoTutorialBeat beat)
        {
            // The state is checked before each frame, so nothing is ticked when the beat is asking
            // already. The limit of 200 frames is 12.5 s of lesson time; past it the asserts below
            // fail instead of the loop running on.
            for (int i = 0; i < 200 && !(Episode.CurrentBeat == beat && Episode.CurrentBeatAsking); i++)
            {
                Run(Frame);
            }

            Assert.Equal(beat, Episode.CurrentBeat);
            Assert.True(Episode.CurrentBeatAsking);
        }

        /// <summary>
        /// Single throws when the beat has no record or more than one, so each lookup also checks
        /// that the beat was closed exactly once.
        /// </summary>
        public DivuvoTutorialBeatRecord Record(DivuvoTutorialBeat beat) => Episode.Records.Single(r => r.Beat == beat);

        /// <summary>The zoom card answered by zooming in at once, then the hammer's card asking.</summary>
        public void ZoomInToTheHammer()
        {
            UntilAsking(DivuvoTutorialBeat.Zoom);
            Zoom = 0.3f;
            Run(0.05f);
            UntilAsking(DivuvoTutorialBeat.Hammer);
        }
    }

    [Fact]
    public void AWholeLessonRunsItsSixBeatsInOrderWithTheirEvents()
    {
        var s = new Script();
        Assert.True(s.Episode.CurrentBeatIntro);
        // These 47 frames reach 2.9375 s, one frame short of the 3.0 s at which the zoom card
        // asks.
        s.Run(2.9f);
        Assert.False(s.Episode.CurrentBeatAsking);
        s.UntilAsking(DivuvoTutorialBeat.Zoom);
        // Waiting 4 s before zooming is what earns the zoom the single escalation checked at the
        // end.
        s.Run(4f);
        s.Zoom = 0.25f;
        s.Run(0.1f);
        s.UntilAsking(DivuvoTutorialBeat.Hammer);
        Assert.True(s.Episode.CurrentBeatHoldsWorld);
        s.Run(7f);
        s.Episode.NoteBowLineStroke(9f, 0.95f);
        s.BowOff = true;
        s.Run(0.1f);
        Assert.Equal(DivuvoTutorialBeat.Hammer, s.Episode.QuietPayoffBeat);
        s.UntilAsking(DivuvoTutorialBeat.Laser);
        s.Run(4f);
        // Three burning are enough here together with a drag over the mainmast rig; the tests that
        // report no drag pass the laser with 150 or 200 burning.
        s.Episode.NoteAreaDrag(DivuvoTutorialArea.MainmastRig, 21f);
        s.Burning = 3;
        s.Run(0.1f);
        s.UntilAsking(DivuvoTutorialBeat.Wave);
        s.Episode.NoteAreaDrag(DivuvoTutorialArea.WaterBesideHull, 7f);
        s.Run(0.1f);
        Assert.Equal(DivuvoTutorialBeat.Watch, s.Episode.CurrentBeat);
        s.UntilAsking(DivuvoTutorialBeat.Watch);
        // The watch has to sample the 5000 springs first, or the drop to 4700 would have nothing
        // to be compared with. The second after the drop leaves time for the two samples that
        // confirm the fall.
        s.Run(1f);
        s.Springs = 4700;
        s.Run(1f);
        Assert.True(s.Episode.MastFell);
        s.UntilAsking(DivuvoTutorialBeat.Restart);
        s.Episode.NoteRestartAccepted();
        s.Run(0.1f);

        Assert.Equal(DivuvoTutorialPhase.Ended, s.Episode.Phase);
        Assert.Equal(DivuvoTutorialEndReason.Completed, s.Episode.EndReason);
        Assert.Equal(new[] { "zoom", "hammer", "laser", "wave", "watch", "restart" }, s.Episode.Records.Select(r => r.StepId));
        Assert.Equal(6, s.Episode.StepsDone());
        Assert.All(s.Episode.Records, r => Assert.Equal(DivuvoTutorialBeatResult.Done, r.Result));
        Assert.Equal(1, s.Record(DivuvoTutorialBeat.Zoom).Escalations);
        Assert.Equal("changed Zoom", s.Events[0]);
        // BeatChanged comes twice in a row for the hammer, so a listener must not count beats by
        // counting these events.
        Assert.Equal(new[] { "closed Zoom Done", "changed Hammer", "changed Hammer" }, s.Events.Skip(1).Take(3));
        Assert.Equal(new[] { "closed Restart Done", "changed None", "ended Completed" }, s.Events.TakeLast(3));
    }

    [Fact]
    public void AGateLatchedBeforeTheCardAutoPassesAndCarriesTheRestOfAPayoffIntoTheNextBeat()
    {
        var s = new Script();
        s.ZoomInToTheHammer();
        // A slow hammer keeps the wave beat from being cut.
        s.Run(7f);
        s.BowOff = true;
        s.Run(0.05f);
        Assert.Equal(DivuvoTutorialBeat.Laser, s.Episode.CurrentBeat);
        // The laser gate latches 1 s into the hammer's payoff: the laser passes silently, the payoff goes on in the wave beat.
        s.Run(1f);
        s.Burning = 150;
        s.Run(0.05f);
        DivuvoTutorialBeatRecord laser = s.Record(DivuvoTutorialBeat.Laser);
        Assert.Equal(DivuvoTutorialBeatResult.AutoPassed, laser.Result);
        // The laser was the current beat for 17 frames but its card never asked, so its seconds
        // stay at zero: the time counts from the ask, not from the start of the beat.
        Assert.Equal(0f, laser.Seconds);
        Assert.Equal(DivuvoTutorialBeat.Wave, s.Episode.CurrentBeat);
        Assert.Equal(DivuvoTutorialBeat.Hammer, s.Episode.QuietPayoffBeat);
        // The hammer's payoff is now 38 frames (2.375 s) past the change to the laser and still
        // running. The 5 frames after this bring it to 2.6875 s, by which time it is over and the
        // wave may ask.
        s.Run(1.3f);
        Assert.Equal(DivuvoTutorialBeat.Hammer, s.Episode.QuietPayoffBeat);
        s.Run(0.3f);
        Assert.Equal(DivuvoTutorialBeat.None, s.Episode.QuietPayoffBeat);
        Assert.True(s.Episode.CurrentBeatAsking);
    }

    [Fact]
    public void SinkingDuringTheHammerTrimsToTheWatchWhichNarratesItsPayoffAndPassesByItself()
    {
        var s = new Script();
        s.UntilAsking(DivuvoTutorialBeat.Zoom);
        s.Run(4f);
        s.Zoom = 0.3f;
        s.Run(0.05f);
        s.UntilAsking(DivuvoTutorialBeat.Hammer);
        s.Run(1f);
        // Sinking closes the asking hammer and also writes Trimmed records for the laser and wave,
        // which never started, so the records still cover the skipped steps.
        s.Submerged = true;
        s.Run(0.05f);
        Assert.Equal(DivuvoTutorialBeat.Watch, s.Episode.CurrentBeat);
        Assert.Equal(DivuvoTutorialBeatResult.Trimmed, s.Record(DivuvoTutorialBeat.Hammer).Result);
        Assert.True(s.Record(DivuvoTutorialBeat.Hammer).Seconds > 1f);
        Assert.Equal(DivuvoTutorialBeatResult.Trimmed, s.Record(DivuvoTutorialBeat.Laser).Result);
        Assert.Equal(DivuvoTutorialBeatResult.Trimmed, s.Record(DivuvoTutorialBeat.Wave).Result);
        // The zoom has no payoff, so the watch's own payoff starts at once and lasts 2.5 s.
        s.Run(0.05f);
        Assert.True(s.Episode.CurrentBeatPayingOff);
        s.Run(2.5f);
        Assert.Equal(DivuvoTutorialBeatResult.AutoPassed, s.Record(DivuvoTutorialBeat.Watch).Result);
        Assert.Equal(DivuvoTutorialBeat.Restart, s.Episode.CurrentBeat);
    }

    /// <summary>
    /// The six seconds apply to each beat alone and not to their sum: 1 s and 5.5 s add up to 6.5 s
    /// and still cut the wave, while a single 7 s answer in either beat keeps it.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(1f, 5.5f, true)]
    [InlineData(1f, 7f, false)]
    [InlineData(7f, 1f, false)]
    public void ZoomAndHammerPassedWithinSixSecondsCutTheWave(float zoomAsk, float hammerAsk, bool cut)
    {
        var s = new Script();
        s.UntilAsking(DivuvoTutorialBeat.Zoom);
        s.Run(zoomAsk);
        s.Zoom = 0.3f;
        s.Run(0.05f);
        s.UntilAsking(DivuvoTutorialBeat.Hammer);
        s.Run(hammerAsk - 0.05f);
        s.BowOff = true;
        s.Run(0.05f);
        s.UntilAsking(DivuvoTutorialBeat.Laser);
        s.Burning = 200;
        s.Run(0.05f);
        // The cut shows once the laser closes: the lesson goes straight to the watch, and the wave
        // gets a Trimmed record without having run.
        Assert.Equal(cut, s.Episode.WaveBeatTrimmed);
        Assert.Equal(cut ? DivuvoTutorialBeat.Watch : DivuvoTutorialBeat.Wave, s.Episode.CurrentBeat);
        if (cut)
        {
            Assert.Equal(DivuvoTutorialBeatResult.Trimmed, s.Record(DivuvoTutorialBeat.Wave).Result);
        }
    }

    [Fact]
    public void ThreeQuickBeatsTurnOnTheFastLaneAndLaterBeatsNeverEscalate()
    {
        var s = new Script();
        var escalations = new List<DivuvoTutorialBeat>();
        s.Episode.Escalated = (b, _) => escalations.Add(b);
        s.ZoomInToTheHammer();
        // The slow hammer breaks the run of quick beats. Zoom, laser and wave make three quick
        // ones in total, yet the fast lane is still off after the wave; it comes on with the
        // watch, the third in a row after the hammer.
        s.Run(7f);
        s.BowOff = true;
        s.Run(0.05f);
        Assert.False(s.Episode.FastLane);
        s.UntilAsking(DivuvoTutorialBeat.Laser);
        s.Burning = 200;
        s.Run(0.05f);
        s.UntilAsking(DivuvoTutorialBeat.Wave);
        s.Episode.NoteAreaDrag(DivuvoTutorialArea.WaterBesideHull, 6f);
        s.Run(0.05f);
        Assert.False(s.Episode.FastLane);
        s.UntilAsking(DivuvoTutorialBeat.Watch);
        s.Springs = 0;
        s.Run(0.6f);
        Assert.True(s.Episode.FastLane);
        // Earlier beats may have escalated while they waited, so the list is emptied to leave only
        // what the restart adds. Its 5 s wait is longer than the 4 s that make the zoom escalate
        // in the full lesson.
        escalations.Clear();
        s.UntilAsking(DivuvoTutorialBeat.Restart);
        s.Run(5f);
        Assert.Empty(escalations);
    }

    /// <summary>The laser's sweep brings the mainmast down before the watch, while no one counts its springs: the watch
    /// is told the mast is down as it opens and closes at once with the line that the mast came down, rather than wait
    /// its 26 s for a fall that already happened.</summary>
    [Fact]
    public void AMastTheLaserFelledEndsTheWatchAtOnceWithTheFallenLine()
    {
        var s = new Script();
        s.ZoomInToTheHammer();
        s.Run(8f);
        s.BowOff = true;
        s.UntilAsking(DivuvoTutorialBeat.Laser);
        s.Burning = 200;
        // The loss arrives on the same frame as the burning that passes the laser, so the wave's
        // counting starts from 4100 and sees no drop. Only NoteMastDown can then tell the watch
        // about the fall.
        s.Springs -= 900;
        s.Run(1f);
        Assert.False(s.Episode.MastFell, "the laser's beat counts no springs");
        s.UntilAsking(DivuvoTutorialBeat.Wave);
        s.Episode.NoteAreaDrag(DivuvoTutorialArea.WaterBesideHull, 6f);
        s.UntilAsking(DivuvoTutorialBeat.Watch);

        s.Episode.NoteMastDown();
        s.Run(0.5f);

        Assert.True(s.Episode.MastFell);
        Assert.Equal(DivuvoTutorialBeatResult.Done, s.Record(DivuvoTutorialBeat.Watch).Result);
        Assert.NotEqual(DivuvoTutorialBeat.Watch, s.Episode.CurrentBeat);
    }

    [Fact]
    public void AStandingMastTimesTheWatchOutAfterTwentySixSecondsAndTheRestartBeginsWithTheHoldingLine()
    {
        var s = new Script();
        s.ZoomInToTheHammer();
        s.Run(8f);
        s.BowOff = true;
        s.UntilAsking(DivuvoTutorialBeat.Laser);
        s.Run(8f);
        s.Burning = 200;
        s.UntilAsking(DivuvoTutorialBeat.Wave);
        s.Episode.NoteAreaDrag(DivuvoTutorialArea.WaterBesideHull, 6f);
        s.UntilAsking(DivuvoTutorialBeat.Watch);
        // This runs 415 frames, 25.9375 s, just under the 26 s limit; the next 4 frames carry it
        // to 26.1875 s.
        s.Run(25.9f);
        Assert.Equal(DivuvoTutorialBeat.Watch, s.Episode.CurrentBeat);
        s.Run(0.2f);
        Assert.Equal(DivuvoTutorialBeatResult.Timeout, s.Record(DivuvoTutorialBeat.Watch).Result);
        Assert.Equal(DivuvoTutorialBeat.Restart, s.Episode.CurrentBeat);
        Assert.Equal(DivuvoTutorialBeat.Watch, s.Episode.QuietPayoffBeat);
    }

    /// <summary>
    /// Each value is held for 0.25 s, one sample. A loss of 210 that recovers on the next sample is
    /// no fall, steps of 100 and 90 never reach 200, and a loss of exactly 200 counts when it
    /// holds.
    /// </summary>
    [Theory]
    [InlineData(new uint[] { 5000, 5000, 4790, 5000, 5000 }, false)]
    [InlineData(new uint[] { 5000, 5000, 4790, 4790, 4790 }, true)]
    [InlineData(new uint[] { 5000, 4900, 4810, 4810, 4810 }, false)]
    [InlineData(new uint[] { 5000, 5000, 4800, 4800, 4800 }, true)]
    public void AMastFallIsASpringLossOfTwoHundredHeldOnTwoSamples(uint[] springsPerSample, bool fell)
    {
        var s = new Script();
        s.UntilAsking(DivuvoTutorialBeat.Zoom);
        s.Zoom = 0.3f;
        s.UntilAsking(DivuvoTutorialBeat.Hammer);
        s.Run(7f);
        s.BowOff = true;
        s.UntilAsking(DivuvoTutorialBeat.Laser);
        s.Run(7f);
        s.Burning = 200;
        s.Run(0.05f);
        // The values must be fed during a beat that counts springs, which the laser does not. The
        // 7 s answers above keep the wave from being cut, so the lesson is in it here.
        Assert.Equal(DivuvoTutorialBeat.Wave, s.Episode.CurrentBeat);
        foreach (uint springs in springsPerSample)
        {
            s.Springs = springs;
            s.Run(0.25f);
        }

        Assert.Equal(fell, s.Episode.MastFell);
    }

    [Fact]
    public void SkipAndAbandonEndOnlyWhileTheyMayAndRecordTheCurrentBeat()
    {
        var idle = new DivuvoTutorialEpisode();
        // Skip does nothing before the lesson is armed. Abandon works from the armed state, and
        // leaves no record because no beat had begun.
        idle.Skip();
        Assert.Equal(DivuvoTutorialPhase.Idle, idle.Phase);
        idle.Arm();
        idle.Abandon();
        Assert.Equal(DivuvoTutorialPhase.Ended, idle.Phase);
        Assert.Empty(idle.Records);

        var s = new Script();
        s.UntilAsking(DivuvoTutorialBeat.Zoom);
        s.Run(1f);
        s.Episode.Skip();
        DivuvoTutorialBeatRecord skipped = Assert.Single(s.Episode.Records);
        Assert.Equal(DivuvoTutorialBeatResult.Skipped, skipped.Result);
        Assert.InRange(skipped.Seconds, 0.9f, 1.1f);
        Assert.Equal(DivuvoTutorialEndReason.Skipped, s.Episode.EndReason);
        // A lesson that has ended keeps its first end reason, and a late Abandon adds no second
        // record.
        s.Episode.Abandon();
        Assert.Equal(DivuvoTutorialEndReason.Skipped, s.Episode.EndReason);
        Assert.Single(s.Episode.Records);
    }

    /// <summary>
    /// The lift must pass both limits. With a hull of 10, a lift of 0.05 is five times the noise of
    /// 0.01 and still fails on the hull's share, while 0.09 passes. With a hull of 0 only the noise
    /// is left to beat, and zero or negative input never counts as movement.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, false)]
    [InlineData(0.09f, 0.01f, 10f, true)]
    [InlineData(0.05f, 0.01f, 10f, false)]
    [InlineData(0.05f, 0.1f, 10f, false)]
    [InlineData(0.16f, 0.1f, 0f, true)]
    [InlineData(-1f, -1f, -1f, false)]
    public void AWaveMovesTheShipWhenTheLiftBeatsItsNoiseAndAShareOfTheHull(float lift, float noise, float hull, bool moved)
    {
        var s = new Script();
        s.Episode.NoteWaveResponse(lift, noise, hull);
        Assert.Equal(moved, s.Episode.WaveMovedShip);
    }

    [Fact]
    public void DescribeNamesTheStateInOneLine()
    {
        var s = new Script();
        // The count rises before the first tick, yet the line shows 7(+7), so the gain is measured
        // from zero and not from the first value seen.
        s.Damaged = 7;
        s.UntilAsking(DivuvoTutorialBeat.Zoom);
        Assert.StartsWith("phase=Running beat=Zoom t=3.0 gate=CameraZoomedIn esc=0 card=1 fast=0 wave_cut=0 ask=0.0", s.Episode.Describe());
        Assert.Contains(" mode=BowSevered ", s.Episode.Describe());
        Assert.Contains(" dmg=7(+7) burn=0 ", s.Episode.Describe());
        Assert.EndsWith(" wave_moved=0 sank=0 misses=0", s.Episode.Describe());
    }

    [Fact]
    public void TheBeatTableAndAreasHoldTheirRows()
    {
        Assert.Equal(new[] { "zoom", "hammer", "laser", "wave", "watch", "restart" },
            DivuvoTutorialBeatDefinition.BeatTable.Select(r => r.StepId));
        Assert.Equal(26f, DivuvoTutorialBeatDefinition.Definition(DivuvoTutorialBeat.Watch).TimeoutSeconds);
        Assert.Equal(default, DivuvoTutorialBeatDefinition.Definition(DivuvoTutorialBeat.None));
        DivuvoTutorialShipArea bow = DivuvoTutorialAreas.BowLine;
        // The bow line reaches slightly deeper than 1, to about 1.03, which is why the point at
        // depth 1.02 below is still inside it.
        Assert.Equal(69f / 67f, bow.MaxDepthFraction, 5);
        Assert.True(bow.IsLine);
        Assert.True(bow.Contains(0.73f, 1.02f));
        Assert.False(bow.Contains(0.76f, 0.5f));
        Assert.False(DivuvoTutorialAreas.HullBelowWaterline.IsLine);
        // An area value outside the enum resolves to an empty area instead of throwing.
        Assert.True(DivuvoTutorialAreas.Resolve((DivuvoTutorialArea)99).IsEmpty);
    }
}
