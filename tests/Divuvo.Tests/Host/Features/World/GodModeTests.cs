/*
 * Picks god mode laws on a host and checks what reaches the session's settings, the log, the
 * sounds and the sea colours. A pick is made with GodModeSelect, and the frames run after it send
 * the law's steps, so most checks follow a RunFrame or a wait. The settings tests take GodModeBase
 * as the unit and expect the session's requested value to be a multiple of it. Two tests need no
 * host: one checks the tolerance for equal values, the other the record of when a law was picked.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Hud.God;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>God mode on a live session: a law's targets reach the library step by step, a ramp moves each whole
/// second, and what a law no longer holds is given back first, in the restore order.</summary>
[Collection("ShipDataStatics")]
public sealed class GodModeTests
{
    /// <summary>
    /// Works only once a session exists and only when it is the native one, so a test on a fake
    /// session must read through the host instead.
    /// </summary>
    private static NativeSession Native(DivuvoHost host) => ((DivuvoPelwickHostSession)host.Session!).Native;

    /// <summary>
    /// Gives the setting names in the order they were logged, starting at line index from. The
    /// search for the closing space starts after the prefix, because the prefix has spaces of its
    /// own. Lines that begin "applied law=" do not match and are left out.
    /// </summary>
    private static List<string> Applied(LogCapture log, int from = 0) =>
        log.Lines.Skip(from).Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_GOD_MODE applied setting=", StringComparison.Ordinal))
            .Select(t => t["DIVUVO_GOD_MODE applied setting=".Length..t.IndexOf(' ', "DIVUVO_GOD_MODE applied setting=".Length)]).ToList();

    [Fact]
    public void ALawWritesItsTargetsAndTheNextLawGivesTheOldSettingsBackInOrderFirst()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        DivuvoHost host = harness.Host;
        // Read before any law is picked; the expected values below are multiples of these, 4 times
        // the strength and 0.2 times the stiffness.
        double strength = host.GodModeBase(SettingId.BondStrength);
        double stiffness = host.GodModeBase(SettingId.BondStiffness);
        using var log = Log.Capture();

        Assert.True(host.GodModeSelect("jelly", "player"));
        harness.App.RunFrame();
        Assert.Equal(["BondStrength", "BondStiffness", "BondDamping"], Applied(log));
        Assert.Equal((float)(strength * 4), Native(host).GetSettingDescriptor(SettingId.BondStrength).RequestedValue, 3);
        Assert.Equal((float)(stiffness * 0.2), Native(host).GetSettingDescriptor(SettingId.BondStiffness).RequestedValue, 3);

        // Marks the end of the log so far, so the next Applied call leaves out the jelly law's own
        // lines.
        int from = log.Lines.Count;
        Assert.True(host.GodModeSelect("sieve", "player"));
        harness.App.RunFrame();
        // Given back in the restore order (damping, stiffness, ... strength last), then the new law's own steps.
        Assert.Equal(["BondDamping", "BondStiffness", "BondStrength", "SeepSpeed", "LeakRate"], Applied(log, from));
        Assert.Equal(strength, Native(host).GetSettingDescriptor(SettingId.BondStrength).RequestedValue, 3);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_GOD_MODE law=sieve from=jelly", StringComparison.Ordinal));

        from = log.Lines.Count;
        Assert.True(host.GodModeSelect("none", "player"));
        harness.App.RunFrame();
        // The sieve law wrote SeepSpeed and then LeakRate; they are given back the other way
        // round.
        Assert.Equal(["LeakRate", "SeepSpeed"], Applied(log, from));
        harness.App.RunFrame();
        Assert.False(host.GodModeNextStep(out _, out _));
    }

    /// <summary>A law in force when a new session is made reaches that session at its creation, before its ship
    /// settles, not frames later through the pump.</summary>
    [Fact]
    public void ALawInForceIsWrittenIntoANewSessionAsItIsMade()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        DivuvoHost host = harness.Host;
        double strength = host.GodModeBase(SettingId.BondStrength);
        Assert.True(host.GodModeSelect("jelly", "player"));
        // The law must have reached the first session before the restart, or its late steps could
        // land in the capture opened below.
        harness.RunUntil(() => Math.Abs(Native(host).GetSettingDescriptor(SettingId.BondStrength).RequestedValue - strength * 4) < 1e-3,
            "the jelly law's bonds in force");
        ulong first = host.Session!.SessionId;
        using var log = Log.Capture();

        host.RequestRestart("restart");
        harness.RunUntilNextSessionShip(first);

        string session = host.Session!.SessionId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // A line with settings=none would also match by its start and its session number while
        // naming no setting, so it is ruled out.
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_GOD_MODE applied law=jelly path=load settings=", StringComparison.Ordinal)
            && l.Text.EndsWith(" session=" + session, StringComparison.Ordinal) && !l.Text.Contains("settings=none", StringComparison.Ordinal));
        // Written at creation: the pump finds nothing left of the law to send.
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_GOD_MODE applied setting=BondStrength", StringComparison.Ordinal));
        Assert.Equal((float)(strength * 4), Native(host).GetSettingDescriptor(SettingId.BondStrength).RequestedValue, 3);
    }

    [Fact]
    public void TheSinkingWaterRampsBuoyancyDownEachWholeSecondOfTheLaw()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        double buoyancy = host.GodModeBase(SettingId.BuoyancyScale);
        Assert.True(host.GodModeSelect("bermuda", "player"));
        // The first step has to be the buoyancy one, as its value is used below as a factor on the
        // BuoyancyScale base.
        DivuvoGodCardCatalog.Step step = DivuvoGodCardCatalog.Find("bermuda")!.Steps[0];

        foreach (float seconds in new[] { 4f, 12f, 45f })
        {
            while (host._godLawClock < seconds)
            {
                harness.App.RunFrame();
            }

            // One more frame lets the value for the second just reached be sent; the expected
            // value is then worked out from the clock after that frame.
            harness.App.RunFrame();
            double expected = (float)(buoyancy * step.ValueAt("", host._godLawClock));
            Assert.Equal(expected, Native(host).GetSettingDescriptor(SettingId.BuoyancyScale).RequestedValue, 4);
        }

        // By 45 seconds the ramp has come down to a tenth of the base.
        Assert.Equal((float)(buoyancy * 0.1), host._godModeWritten[SettingId.BuoyancyScale], 4);
    }

    [Theory]
    [InlineData("bermuda", true)]
    [InlineData("dead_sea", false)]
    public void APickedLawIsConfirmedByACueUnlessTheSinkingWaterIsHeardInstead(string law, bool water)
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        harness.RunUntilSettled();
        Assert.True(host.GodModeSelect(law, "player"));
        harness.RunUntil(() => host.GodModeLaw == law && host.WorldSound is not null, "the law in force and the world's sound up");
        // Both counts are taken after the law is in force, so only the closing of the panel can
        // change them. For bermuda the world sound rises by one and the confirm cue stays; for
        // dead_sea it is the reverse.
        long confirms = Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Confirm);
        long plays = host.WorldSound!.PlayCount;

        host.GodModeClosePanelAfterPick();

        Assert.Equal(water ? plays + 1 : plays, host.WorldSound.PlayCount);
        Assert.Equal(water ? confirms : confirms + 1, Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount(Divuvo.Audio.DivuvoUiCue.Confirm));
    }

    /// <summary>
    /// At 1000 the allowance is 0.001, so a gap of 0.0005 passes. At 0.5 it stays 0.000001, so
    /// 0.000002 fails and 0.0000005 passes.
    /// </summary>
    [Theory]
    [InlineData(1000.0, 1000.0005, true)]
    [InlineData(0.5, 0.500002, false)]
    [InlineData(0.5, 0.5000005, true)]
    public void SameAllowsAMillionthOfTheLargerOfOneAndTheValue(double a, double b, bool same) =>
        Assert.Equal(same, DivuvoHost.GodModeSame(a, b));

    /// <summary>
    /// From 10.0 to 25.7 is 15.7 seconds, cut to 15, and the sunk count going from 3 to 4 means a
    /// ship sank. An end before the pick gives 0, not a negative time. Without a pick the result is
    /// 0 and false, even though the count rose.
    /// </summary>
    [Theory]
    // picked at (NaN: never), sunk then, ended at, sunk then, seconds, sank
    [InlineData(10.0, 3L, 25.7, 4L, 15L, true)]
    [InlineData(10.0, 3L, 70.0, 3L, 60L, false)]
    [InlineData(10.0, 3L, 9.0, 3L, 0L, false)]
    [InlineData(double.NaN, 0L, 30.0, 5L, 0L, false)]
    public void AnEndedLawReportsItsWholeSecondsAndWhetherAShipSankUnderIt(double picked, long sunkAtPick, double ended, long sunkAtEnd,
        long seconds, bool sank)
    {
        var pick = new Divuvo.World.God.DivuvoGodLawPick();
        if (!double.IsNaN(picked))
        {
            pick.Picked(picked, sunkAtPick);
        }

        Assert.Equal((seconds, sank), pick.Ended(ended, sunkAtEnd));
        Assert.True(double.IsNaN(pick.Since), "the pick was not forgotten");
    }

    [Fact]
    public void ALawCannotBeChosenWithoutASessionButNoneAlwaysCan()
    {
        using var harness = new HostHarness();
        // No frame is run, so the host has no session yet.
        DivuvoHost host = harness.Host;
        Assert.False(host.GodModeSelect("glass", "player"));
        Assert.True(host.GodModeSelect("none", "player"));
        Assert.False(host.GodModeSelect("atlantis", "player"));
        Assert.Equal("none", host.GodModeLaw);
    }

    /// <summary>A law's tint blends from the sea's own colours: a world's water once the world's look is on, the
    /// profile's sea before it (the sea still wears those then) and after it comes off.</summary>
    [Fact]
    public void TheSeasOwnColoursAreTheWorldsWaterOnlyWhileTheWorldsLookIsOn()
    {
        using var harness = new HostHarness(factory: data => new Divuvo.Tests.Support.FakeHostSession(data));
        harness.Host.SwitchWorld("bermuda");
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        System.Numerics.Vector4 water = Divuvo.Presentation.DivuvoSea.ToWorking(Divuvo.World.DivuvoWorlds.Bermuda.Water!.DeepColor);
        System.Numerics.Vector4 sea = Divuvo.Presentation.DivuvoSea.ToWorking(host.WorldRenderProfile.oceanDeepColor);
        // If the two colours were equal, the checks below could not tell which one was returned.
        Assert.NotEqual(water, sea);
        Assert.True(host.WorldLookApplied);
        host.GodModeWorldSeaColours(out System.Numerics.Vector4 deep, out _);
        Assert.Equal(water, deep);

        // Once the look is off the same call must fall back to the profile's sea, although the
        // world is still bermuda.
        host.RemoveWorldLook();
        host.GodModeWorldSeaColours(out deep, out _);
        Assert.Equal(sea, deep);
    }
}
