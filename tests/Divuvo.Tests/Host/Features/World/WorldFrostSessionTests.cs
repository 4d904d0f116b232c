/*
 * Runs a headless host in the antarctica world and compares the bond strength held by the native
 * session with what the frost feature reports. Two tests start from a shared set-up and pass frost
 * time by stepping the native session directly, with a host frame after each batch so the host can
 * react to the new ticks. The third hands the session to the owned runtime and only runs host
 * frames until the setting arrives. The shared collection keeps these tests from running in
 * parallel with others in it.
 */
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>Antarctica's frost on a live session: the ship's springs lose strength in steps as frost time runs, the
/// simulation takes each step, and a god-mode law that sets the bond strength keeps it (as a share of the frozen
/// strength).</summary>
[Collection("ShipDataStatics")]
public sealed class WorldFrostSessionTests
{
    /// <summary>
    /// Looked up from the host's current session on each call, because switching worlds starts
    /// another session; a session of another type fails the test here.
    /// </summary>
    private static NativeSession Library(DivuvoHost host) => Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;

    /// <summary>
    /// The caller owns the returned harness and must dispose it.
    /// </summary>
    private static HostHarness Antarctica()
    {
        var harness = new HostHarness(headless: true);
        harness.Host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.True(harness.Host.SwitchWorld("antarctica"));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the antarctic session did not start");
        harness.App.RunFrame();
        return harness;
    }

    /// <summary>
    /// Counts 64 ticks to the second in batches of 128, so time passes in 2 s pieces and is rounded
    /// up to a whole one: 40 s is 2560 ticks, or 20 batches.
    /// </summary>
    private static void FrostSeconds(HostHarness harness, float seconds)
    {
        NativeSession native = Library(harness.Host);
        for (int done = 0; done < seconds * 64; done += 128)
        {
            native.StepTicks(128);
            native.ReadCoherentSnapshot();
            harness.App.RunFrame();
        }
    }

    /// <summary>
    /// Reads the setting back from the native session, so a strength the host worked out but did
    /// not send would not pass.
    /// </summary>
    private static double BondStrength(DivuvoHost host) => Library(host).GetSettingDescriptor(SettingId.BondStrength).RequestedValue;

    [Fact]
    public void TheShipsSpringsWeakenInStepsAsItFreezesDownToTheFrostsShare()
    {
        using HostHarness harness = Antarctica();
        DivuvoHost host = harness.Host;
        using var log = Log.Capture();
        Assert.Equal(1.0, BondStrength(host), 3);
        FrostSeconds(harness, 40f);
        double part = BondStrength(host);
        Assert.InRange(part, 0.85, 0.95);
        Assert.True(host.WorldFrostFeature.Stages.X >= 1f && host.WorldFrostFeature.Stages.Y > 0f, "stages " + host.WorldFrostFeature.Stages);
        // Together with the 40 s above this makes 170 s, enough to reach the last level, 40, where
        // the strength rests at 0.6.
        FrostSeconds(harness, 130f);
        Assert.Equal(0.6, BondStrength(host), 3);
        Assert.Equal(40, host.WorldFrostFeature.Step);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_FROST world=antarctica level=40/40 strength=0.6 ", StringComparison.Ordinal));
    }

    [Fact]
    public void ALawThatSetsTheBondStrengthKeepsItAsAShareOfTheFrozenStrength()
    {
        using HostHarness harness = Antarctica();
        DivuvoHost host = harness.Host;
        Assert.True(host.GodModeSelect("jelly", "player"));
        harness.App.RunFrame();
        harness.App.RunFrame();
        double law = BondStrength(host);
        Assert.True(law > 1.5, "the law wrote " + law);
        FrostSeconds(harness, 60f);
        // The law's four times follow the frozen strength; the frost does not write its own value over it.
        Assert.True(host.WorldFrostFeature.Step > 0);
        // (The law follows a frame behind: within one frost level.)
        Assert.InRange(BondStrength(host), 4.0 * host.WorldFrostSettingValue - 0.05, 4.0 * host.WorldFrostSettingValue + 0.05);
        // Frost alone starts at 1.0 and goes down to 0.6, so a value above 1.5 can only come from
        // the law; even fully frozen, 4 × 0.6 gives 2.4.
        Assert.True(BondStrength(host) > 1.5, "the frost wrote over the law: " + BondStrength(host));
    }

    [Fact]
    public void UnderTheOwnedRuntimeEachFrostLevelReachesTheSimulationThroughTheRuntimesSettingsQueue()
    {
        using var harness = new HostHarness(headless: true);
        harness.Host.SelectShip("galleon-675ff062ff");
        harness.Host.RequestOwnedRuntime(true);
        harness.RunUntilRunningIn("antarctica");
        DivuvoHost host = harness.Host;
        Assert.True(harness.RunUntilRuntimeOwns() > 0, host.ErrorText);
        using var log = Log.Capture();
        // A storm's worth of frost time at once: several levels down.
        host.WorldFrostFeature.StormSeconds = 60;
        // Both conditions are needed: before the first level the two strengths could already agree
        // at 1.0, and after it the queued setting may still be on its way.
        harness.RunUntil(() => host.WorldFrostFeature.Step > 0 && Math.Abs(BondStrength(host) - host.WorldFrostSettingValue) <= 1e-6,
            "the frost grown and the bonds at its strength");
        Assert.True(host.WorldFrostFeature.Step > 0, "the frost never grew");
        Assert.Equal(host.WorldFrostSettingValue, BondStrength(host), 5);
        Assert.True(BondStrength(host) < 1.0);
        Assert.True(host.WorldFrostFeature.Sends > 0, "no frost pass of the world's settings finished");
        Assert.Equal(AppState.Running, host.State);
        Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_SETTING_REJECTED", StringComparison.Ordinal));
    }
}
