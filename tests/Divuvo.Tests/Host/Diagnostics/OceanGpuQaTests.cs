using Divuvo.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Framing;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The ocean GPU measurement on a running session, driven with its own clock (the wait and the phases are
/// its stimulus): it waits 35 s, runs four 8 s phases with the sky occlusion off, on, off, on, reports each phase's
/// frames from its second 1 on, and completes; a pause in a phase aborts the round and the game's next frame starts
/// a new one that waits again.</summary>
[Collection("ShipDataStatics")]
public sealed class OceanGpuQaTests
{
    private static readonly DivuvoCameraFraming View = new(3f, -2f, 40f, 24f);

    private static DivuvoOceanGpuQa Armed(HostHarness harness)
    {
        var qa = new DivuvoOceanGpuQa(harness.Host, new Divuvo.Common.DivuvoEngineServices(() => harness.App), () => null, () => false);
        qa.Configure("sky");
        return qa;
    }

    /// <summary>Steps the measurement from <paramref name="from"/> to <paramref name="to"/> seconds, one game frame a
    /// tenth of a second apart; returns the sky switch seen at each step.</summary>
    private static List<bool> Step(HostHarness harness, DivuvoOceanGpuQa qa, double from, double to)
    {
        var seen = new List<bool>();
        for (double now = from; now <= to + 1e-9; now += 0.1)
        {
            harness.App.RunFrame();
            qa.Update(now, View);
            seen.Add(qa.DisablesSkyOcclusion);
        }

        return seen;
    }

    [Fact]
    public void AfterItsWaitTheMeasurementRunsFourPhasesOffOnOffOnAndCompletes()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        using var log = Log.Capture();
        DivuvoOceanGpuQa qa = Armed(harness);
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_OCEAN_GPU_QA event=armed wait_s=35 phase_s=8 settle_s=1 phases=4 experiment=sky");

        Assert.DoesNotContain(true, Step(harness, qa, 0.0, 34.8));
        Assert.Equal(-1, qa.Phase);
        var phases = new List<(int Phase, bool Off)>();
        for (double now = 34.9; now < 35.0 + 4 * 8.0 + 0.5; now += 0.1)
        {
            harness.App.RunFrame();
            qa.Update(now, View);
            if (qa.Phase >= 0 && (phases.Count == 0 || phases[^1].Phase != qa.Phase))
            {
                phases.Add((qa.Phase, qa.DisablesSkyOcclusion));
            }
        }

        Assert.Equal([(0, true), (1, false), (2, true), (3, false)], phases);
        Assert.True(qa.Complete);
        Assert.False(qa.DisablesSkyOcclusion, "the sky occlusion stays off after the measurement");
        string[] begins = [.. log.Lines.Where(l => l.Text.StartsWith("DIVUVO_OCEAN_GPU_QA event=begin ", StringComparison.Ordinal)).Select(l => l.Text)];
        string[] ends = [.. log.Lines.Where(l => l.Text.StartsWith("DIVUVO_OCEAN_GPU_QA event=end ", StringComparison.Ordinal)).Select(l => l.Text)];
        Assert.Equal(4, begins.Length);
        Assert.Equal(4, ends.Length);
        for (int phase = 0; phase < 4; phase++)
        {
            string mode = phase % 2 == 0 ? "old" : "optimized";
            Assert.StartsWith("DIVUVO_OCEAN_GPU_QA event=begin phase=" + phase + " mode=" + mode + " session=" + harness.Host.Session!.SessionId + " ", begins[phase]);
            Assert.StartsWith("DIVUVO_OCEAN_GPU_QA event=end phase=" + phase + " mode=" + mode + " ", ends[phase]);
            // Sampled from the phase's second 1 to its end: 7 s of frames a tenth of a second apart.
            Assert.Matches(@" sample_elapsed_s=7\.\d{3} frames=(69|70|71) fps=(9|10)\.\d{3} ", ends[phase]);
            Assert.Contains(" experiment=sky cycle=1 ", ends[phase]);
            Assert.Contains(" camera_x=3.000 camera_y=-2.000 ortho_size=12.000 ", ends[phase]);
        }

        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_OCEAN_GPU_QA event=complete restored_optimized=1 experiment=sky cycle=1");
        Assert.DoesNotContain(true, Step(harness, qa, 68.0, 120.0));
    }

    [Fact]
    public void APauseInAPhaseAbortsTheRoundAndTheNextOneWaitsAgain()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        using var log = Log.Capture();
        DivuvoOceanGpuQa qa = Armed(harness);
        Step(harness, qa, 0.0, 36.0);
        Assert.Equal(0, qa.Phase);
        Assert.True(qa.DisablesSkyOcclusion);

        harness.Host.ToggleUserPause();
        Step(harness, qa, 36.1, 36.5);
        Assert.Equal(-1, qa.Phase);
        Assert.False(qa.DisablesSkyOcclusion, "a paused measurement left the sky occlusion off");
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_OCEAN_GPU_QA event=aborted restored_optimized=1 session=" + harness.Host.Session!.SessionId
            + " experiment=sky cycle=1");

        harness.Host.ToggleUserPause();
        Assert.DoesNotContain(true, Step(harness, qa, 40.0, 74.8));
        Step(harness, qa, 74.9, 75.2);
        Assert.Equal(0, qa.Phase);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_OCEAN_GPU_QA event=begin phase=0 mode=old ", StringComparison.Ordinal)
            && l.Text.Contains(" experiment=sky cycle=2 ", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewSessionInAPhaseAbortsTheRoundAndItsFirstFrameStartsTheNextWait()
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        using var log = Log.Capture();
        DivuvoOceanGpuQa qa = Armed(harness);
        Step(harness, qa, 0.0, 36.0);
        Assert.Equal(0, qa.Phase);
        Assert.True(qa.DisablesSkyOcclusion);

        // The list tells the measurement of the new session before its first frame of it.
        ((Divuvo.Features.IDivuvoFeature)qa).BeginSession(harness.Host.Session!.SessionId + 1);
        Assert.Equal(-1, qa.Phase);
        Assert.False(qa.DisablesSkyOcclusion, "a round put away by a new session left the sky occlusion off");
        Assert.Single(log.Lines, l => l.Text == "DIVUVO_OCEAN_GPU_QA event=aborted restored_optimized=1 session=" + harness.Host.Session!.SessionId
            + " experiment=sky cycle=1");

        // The wait counts from the session's first frame, not from the old round's start.
        Assert.DoesNotContain(true, Step(harness, qa, 36.1, 71.0));
        Step(harness, qa, 71.1, 71.4);
        Assert.Equal(0, qa.Phase);
        Assert.True(qa.DisablesSkyOcclusion);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_OCEAN_GPU_QA event=begin phase=0 mode=old ", StringComparison.Ordinal)
            && l.Text.Contains(" experiment=sky cycle=2 ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePhaseLinesCountTheQuadsDrawnAndTheClockOnlyFreshWhenSampled(bool transport)
    {
        FakeHostSession? fake = null;
        using var harness = new HostHarness(data => fake = new FakeHostSession(data) { OceanFx = 12 });
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntil(() => harness.Host.Session!.SnapshotInfo.OceanFxCount == 12, "the snapshot offering twelve sea effects");
        using var log = Log.Capture();
        DivuvoOceanGpuQa qa = Armed(harness);
        ulong tick = harness.Host.Session!.SnapshotInfo.Stamp.CompletedTick;
        // No frame runs from here on, so the session keeps its tick and the transport switch touches nothing else.
        fake!.Transport = transport;
        for (double now = 0.0; qa.Phase != 1; now += 0.1)
        {
            Assert.True(now < 60.0, "no second phase within a minute");
            qa.Update(now, View);
        }

        fake.Transport = false;
        // Nothing of the sea is drawn without a presentation, whatever the snapshot offers; a session without the
        // library's clock has no fresh clock sample, with the transport on or off.
        string begin = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_OCEAN_GPU_QA event=begin phase=0 ", StringComparison.Ordinal)).Text;
        Assert.Contains(" native_tick=" + tick + " ocean_presented=0 ", begin);
        string end = Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_OCEAN_GPU_QA event=end phase=0 ", StringComparison.Ordinal)).Text;
        Assert.Contains(" snapshot_tick=" + tick + " ocean_presented=0 actor_clock_cached=" + (transport ? 1 : 0) + " clock_fresh=0 ", end);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Sky")]
    [InlineData("ocean")]
    public void AnythingButSkyLeavesTheMeasurementOff(string? value)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        Assert.True(harness.RunUntilRunning() > 0);
        var qa = new DivuvoOceanGpuQa(harness.Host, new Divuvo.Common.DivuvoEngineServices(() => harness.App), () => null, () => false);
        qa.Configure(value);
        Assert.False(qa.Enabled);
        Assert.DoesNotContain(true, Step(harness, qa, 0.0, 50.0));
        Assert.Equal(-1, qa.Phase);
    }
}
