/*
 * Checks how the host turns presets, sea modes and the living ocean's director into the
 * environment a session runs. Some tests call static functions of DivuvoHost with tabled numbers
 * and need no session. The others start their own HostHarness, run it until the session is up, act
 * through the host and read the result back from the session's EnvironmentState, the panel state,
 * the notices or the log. The class holds no fields, so a test depends only on what it set up
 * itself. In the live tests the order matters: wait for running first, then act, then wait for
 * whatever the host only queues or plans.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Native;
using Divuvo.World;
using Divuvo.World.Events;
using Divuvo.Hud.Notices;
using static Divuvo.Native.NativeApi;
using DirectorAction = Divuvo.World.Events.DivuvoWorldExperienceDirector.Action;

namespace Divuvo.Tests.Host;

/// <summary>The weather and the sea in the player's hands, and the living ocean's director on a live session.</summary>
[Collection("ShipDataStatics")]
public sealed class EnvironmentControlTests
{
    /// <summary>
    /// The preset's name does not survive: the configuration comes back as Custom, and only the
    /// numbers carry the choice. The 41 passed in must come out unchanged as ExpectedRevision.
    /// </summary>
    [Theory]
    // preset, flags, wind, swell, cycle minutes, storm length
    [InlineData(EnvironmentPreset.Calm, 2u, -8f, 0.35f, 4u, 10u)]
    [InlineData(EnvironmentPreset.Dynamic, 3u, -15f, 0.7f, 12u, 60u)]
    [InlineData(EnvironmentPreset.Reference, 2u, -20f, 1.0f, 4u, 240u)]
    [InlineData(EnvironmentPreset.MobileIdle, 2u, -12f, 1.34f, 4u, 75u)]
    public void APresetIsSentAsACustomConfigurationOfItsNumbersWithoutAutomaticEvents(EnvironmentPreset preset, uint flags, float wind,
        float swell, uint cycle, uint storm)
    {
        EnvironmentConfig config = DivuvoHost.CreateAutomaticEventFreePresetConfig(preset, 41);
        Assert.Equal(((uint)EnvironmentPreset.Custom, flags, wind, swell, cycle, storm, 1f, 41ul),
            (config.Preset, config.Flags, config.SteadyWind, config.GroundswellHeight, config.DaylightCycleDurationMinutes, config.StormLength,
                config.TimeOfDay, config.ExpectedRevision));
        // Zero intervals are what keeps automatic events out, while StormLength stays filled. The
        // size and schema version pin the struct's native layout.
        Assert.Equal((0u, 0u, 0u, 64u, 2u), (config.RogueWaveInterval, config.TsunamiInterval, config.StormInterval, config.StructSize, config.SchemaVersion));
    }

    /// <summary>
    /// Custom stands for no fixed numbers, so there is nothing to look up. Assert.Throws takes the
    /// exact exception type only, and the parameter name shows that it was the preset that was
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(EnvironmentPreset.Custom)]
    [InlineData((EnvironmentPreset)0)]
    [InlineData((EnvironmentPreset)6)]
    public void APresetWithoutNumbersIsRefusedByName(EnvironmentPreset preset) =>
        Assert.Equal("preset", Assert.Throws<ArgumentOutOfRangeException>(() => DivuvoHost.CreateAutomaticEventFreePresetConfig(preset, 0)).ParamName);

    /// <summary>
    /// In the open sea, Calm and Regular give the same wind and waves as the Calm and Reference
    /// presets above. The other two worlds bring their own pair, so Calm at cape_horn still means
    /// waves of 5.5.
    /// </summary>
    [Theory]
    // world, mode, wind, wave height
    [InlineData("sea", DivuvoHudSeaMode.Calm, -8f, 0.35f)]
    [InlineData("sea", DivuvoHudSeaMode.Regular, -20f, 1.0f)]
    [InlineData("cape_horn", DivuvoHudSeaMode.Calm, -15f, 5.5f)]
    [InlineData("reef", DivuvoHudSeaMode.Calm, -6f, 0.3f)]
    public void SeaModeNumbersComeFromTheWorldWhenItHasItsOwn(string world, DivuvoHudSeaMode mode, float wind, float height)
    {
        DivuvoHost.SeaModeNumbers(DivuvoWorlds.Find(world)!, mode, out float w, out float h);
        Assert.Equal((wind, height), (w, h));
    }

    [Fact]
    public void ARegularSeaInAWorldWithoutItsOwnTakesTheWorldsWindAndWaves()
    {
        // NaN marks a number the world does not set. First throws if no world has sea modes
        // without a regular wind, so the test cannot pass on an empty choice.
        DivuvoWorldDefinition world = DivuvoWorlds.All.First(w => !w.IsSea && w.SeaModes is { } m && float.IsNaN(m.RegularSteadyWind));
        DivuvoHost.SeaModeNumbers(world, DivuvoHudSeaMode.Regular, out float wind, out float height);
        // Wind and waves fall back separately: a world with no wind of its own but a wave height
        // of 2 gives -20 and 2.
        Assert.Equal(float.IsNaN(world.SteadyWind) ? -20f : world.SteadyWind, wind);
        Assert.Equal(float.IsNaN(world.WaveHeight) ? 1f : world.WaveHeight, height);
    }

    [Fact]
    public void TheHostsCallsChangeTheLiveSeaAndACustomSeaModeIsRefused()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        DivuvoHost host = harness.Host;

        Assert.False(host.SetReferenceSeaMode(DivuvoHudSeaMode.Custom));
        Assert.True(host.SetReferenceSeaMode(DivuvoHudSeaMode.Regular));
        EnvironmentState state = host.Session!.EnvironmentState;
        // The mask 0x1C looks at bits 2 to 4 only and leaves out the two low bits, which vary with
        // the preset (2 or 3 in the table above).
        Assert.Equal((-20f, 1.0f, 0u), (state.SteadyWind, state.GroundswellHeight, state.ActiveFlags & 0x1Cu));

        Assert.True(host.SelectEnvironmentPreset(EnvironmentPreset.Dynamic));
        // The refused Custom comes after Dynamic on purpose: the state read next must still hold
        // Dynamic's numbers, so a refusal changes nothing.
        Assert.False(host.SelectEnvironmentPreset(EnvironmentPreset.Custom));
        state = host.Session.EnvironmentState;
        Assert.Equal(((uint)EnvironmentPreset.Custom, 3u, -15f, 0.7f), (state.ActivePreset, state.ActiveFlags, state.SteadyWind, state.GroundswellHeight));

        // Asked before the storm starts, so that the refusal further down can only come from the
        // storm.
        Assert.True(host.CanApplyPhysicalSettings, "a calm sea should take the physical settings' apply");
        Assert.True(host.StartStorm());
        Assert.True(host.IsEnvironmentEventBusy());
        Assert.False(host.StartStorm());
        Assert.Equal(1u, host.Session.EnvironmentState.StormActive);
        // The storm drives the wind and the waves the page also sets: no apply until it has passed.
        Assert.False(host.CanApplyPhysicalSettings);
        // Nor is a time of day taken under it: nothing waits to go after it either.
        float shown = host.ManualSkyTimeOfDay;
        // Asks for a time that differs from the one shown, or an unchanged time would prove
        // nothing: 0.3 shown asks for 0.6, anything a hundredth or more away from 0.3 asks for
        // 0.3.
        host.SetManualSkyTimeOfDay(MathF.Abs(shown - 0.3f) < 0.01f ? 0.6f : 0.3f);
        Assert.Equal((false, shown), (host.ManualEnvironmentTimeQueued, host.ManualSkyTimeOfDay));
    }

    /// <summary>The custom key keeps the sea in force, the night included, and the panel reads it as custom although
    /// its numbers are a preset's; a preset or a sea key then replaces it.</summary>
    [Fact]
    public void TheSeaKeptAsCustomKeepsItsNumbersAndNightAndReadsCustomUntilAPresetOrASeaKey()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        DivuvoHost host = harness.Host;
        Assert.True(host.SelectEnvironmentPreset(EnvironmentPreset.Reference));
        host.SetManualSkyTimeOfDay(0.1f);
        // The time of day is queued, not set at once. Without this wait the state read below could
        // still hold the old time.
        harness.RunUntil(() => !host.ManualEnvironmentTimeQueued, "the night taken");
        Assert.Equal(DivuvoHudEnvironmentPreset.Reference, host.BuildTemplateEnvironmentState(false).ActivePreset);

        // The second round starts from the Dynamic sea the first one left, so the custom key is
        // tried on two different seas and each way of replacing it once.
        foreach (Func<bool> replace in new Func<bool>[] { () => host.SelectEnvironmentPreset(EnvironmentPreset.Dynamic),
            () => host.SetReferenceSeaMode(DivuvoHudSeaMode.Calm) })
        {
            EnvironmentState before = host.Session!.EnvironmentState;
            Assert.True(host.ApplyEnvironmentInForceAsCustom());
            EnvironmentState kept = host.Session.EnvironmentState;
            Assert.Equal((before.SteadyWind, before.GroundswellHeight, before.ActiveFlags & 1u), (kept.SteadyWind, kept.GroundswellHeight, kept.ActiveFlags & 1u));
            Assert.Equal(before.TimeOfDay, kept.TimeOfDay, 2);
            // The equal numbers above would also hold if nothing had been sent; only the higher
            // revision shows that a configuration went out.
            Assert.True(kept.Revision > before.Revision, "the custom sea was not sent");
            DivuvoHudEnvironmentState panel = host.BuildTemplateEnvironmentState(false);
            Assert.Equal(DivuvoHudEnvironmentPreset.Custom, panel.ActivePreset);
            Assert.StartsWith("ENVIRONMENT CUSTOM · ", panel.StatusLabel, StringComparison.Ordinal);

            Assert.True(replace());
            Assert.NotEqual(DivuvoHudEnvironmentPreset.Custom, host.BuildTemplateEnvironmentState(false).ActivePreset);
        }
    }

    /// <summary>Outside the open sea the world's settings go again whenever the environment moves; they leave the
    /// wind and the swell to the environment, so a sea the player picks there stays.</summary>
    [Fact]
    public void ASeaPickedInAWorldOfItsOwnIsNotTakenBackByTheWorldsSettings()
    {
        using var harness = new HostHarness();
        harness.RunUntilRunningIn("cape_horn");
        harness.RunUntilSettled();
        DivuvoHost host = harness.Host;
        // Counted before the preset is picked, so the wait below ends only on a reapplication that
        // came later.
        int reapplied = host.WorldSettingsReapplied;
        Assert.True(host.SelectEnvironmentPreset(EnvironmentPreset.Calm));
        harness.RunUntil(() => host.WorldSettingsReapplied > reapplied, "the world's settings going again after the new sea");
        // Ticks on after the reapplication, so that settings which did overwrite the sea would
        // show. The numbers below are the preset's, not cape_horn's own calm of -15 and 5.5.
        harness.RunUntilWorldTicks(64);

        EnvironmentState state = host.Session!.EnvironmentState;
        Assert.Equal((-8f, 0.35f), (state.SteadyWind, state.GroundswellHeight));
    }

    [Fact]
    public void TheDirectorsStormIsCarriedOutCountsDownOnThePlateAndIsAcceptedOneTickLater()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => !host._worldExperienceInitializing, "the living ocean taking its configuration");
        Assert.False(host._worldExperienceInitializing, "the living ocean never took its configuration");
        // Capture has to begin before the director acts, or the event and notice lines checked at
        // the end would be missed.
        using var log = Log.Capture();
        host._automaticWorldEventsForcedForQa = true;
        // A schedule begun long ago, storm first, its approach announced then: the storm is due at once.
        if (host.Session!.SnapshotInfo.Stamp.CompletedTick < 5000)
        {
            // Ticks are unsigned, so taking 5000 from a smaller tick would wrap round to a huge
            // start. The snapshot is read again because the tick below comes from it.
            host.Session.StepTicks(5000);
            host.Session.ReadCoherentSnapshot();
        }

        ulong tick = host.Session.SnapshotInfo.Stamp.CompletedTick;
        ulong begun = tick - 5000;
        host._worldExperience.Start(1, 1, begun, host.Session.SnapshotInfo.ActiveSpringCount);
        host._worldExperience.Accept(DirectorAction.Approach, begun);
        harness.RunUntil(() => host.StormCountdown.Announced != 0, "the storm announced");

        Assert.Equal(1u, host.Session.EnvironmentState.StormActive);
        Assert.Equal(DirectorAction.Storm, host._worldVisibleEvent);
        Assert.True(host.StormCountdown.Active);
        uint length = host.Session.EnvironmentState.StormLength;
        // The count runs to the storm's break, not to its end, so its upper limit is the length
        // times BreakProgress, rounded up.
        Assert.InRange(host.StormCountdown.ShownSeconds, 1, (int)MathF.Ceiling(length * DivuvoStormCountdown.BreakProgress));
        Assert.Equal(DivuvoEventNoticeKind.Storm, host.EventNoticeCurrent.Kind);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_LIVING_OCEAN_EVENT action=Storm", StringComparison.Ordinal));
        Assert.True(host._worldExperience.IsRecovering);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_EVENT_NOTICE kind=Storm", StringComparison.Ordinal));
    }

    [Fact]
    public void APlacedTsunamiIsPlannedBesideTheShipAndWatchedFromItsSide()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        harness.RunUntilSettled();
        DivuvoHost host = harness.Host;

        Assert.True(host.TriggerPlacedTsunami());
        // The trigger only asks for the wave; its distance and side are known once the watch has
        // the plan.
        harness.RunUntil(() => host.TsunamiWatch.Known, "the watch taking the tsunami's plan");
        Assert.True(host.TsunamiWatch.Active);
        Assert.True(host.TsunamiWatch.Known, "the watch should take the plan");
        Assert.InRange(host.TsunamiWatch.ShownMetres, 300, 420);
        int first = host.TsunamiWatch.ShownMetres;
        // Four seconds of the fake clock for the face to come on: the stimulus.
        harness.App.RunFrames(240);
        // A loss of more than 50 m in 240 frames, or 4 s, means the face closes in at over 12.5
        // m/s.
        Assert.True(host.TsunamiWatch.ShownMetres < first - 50, $"the face came from {first} m to {host.TsunamiWatch.ShownMetres} m in 4 s");
        Assert.Equal(DivuvoEventNoticeKind.Tsunami, host.EventNoticeCurrent.Kind);
        Assert.Equal(host.TsunamiWatch.Side, host.EventNoticeCurrent.Side);
    }

    /// <summary>
    /// The limit is the larger of nine and a three-hundredth of the baseline: 1000 gives 3, so nine
    /// counts, and 6000 gives 20. A smaller drop leaves the baseline where it was, so slow losses
    /// add up until they reach the limit. A rise moves the baseline up without damage.
    /// </summary>
    [Theory]
    // baseline, count, new baseline, damage
    [InlineData(1000u, 992u, 1000u, false)]
    [InlineData(1000u, 991u, 991u, true)]
    [InlineData(6000u, 5981u, 6000u, false)]
    [InlineData(6000u, 5980u, 5980u, true)]
    [InlineData(1000u, 1010u, 1010u, false)]
    public void TheSecondShipCountsAsDamagedFromADropOfNineOrAThreeHundredth(uint baseline, uint count, uint next, bool damaged)
    {
        Assert.Equal(next, DivuvoHost.SecondaryDamageBaseline(baseline, count, out bool d));
        Assert.Equal(damaged, d);
    }

    [Fact]
    public void ThePlacedDrawIsReproducibleFromTheTickAndThePreviousDraw()
    {
        uint a = 0x6D2B79F5, b = 0x6D2B79F5;
        var first = DivuvoHost.DrawPlacedTsunami(ref a, 0);
        Assert.Equal(first, DivuvoHost.DrawPlacedTsunami(ref b, 0));
        Assert.Equal(a, b);
        // Tick 0 leaves the starting state as it is before the shifts.
        uint x = 0x6D2B79F5u;
        // Only the lowest bit decides the side, and a left shift after these two steps could not
        // change it. The start value has bits 0, 4 and 17 set: the first step clears bit 17, the
        // second then leaves bit 0 at 1, so the side is 1.
        x ^= x << 13;
        x ^= x >> 17;
        Assert.Equal((x & 1) != 0 ? 1 : -1, first.Side);
        Assert.InRange(first.Distance, 300f, 400f);
        // The tick is 0 again, but the first draw moved the state in a on, and that alone makes
        // this draw differ.
        Assert.NotEqual(first, DivuvoHost.DrawPlacedTsunami(ref a, 0));
    }

    /// <summary>
    /// A depth of 300 is taken down to 400 even for a hull needing 250, and a need of 700 goes
    /// deeper still. A need of 1200 is not followed and the depth stays at 300. A depth of 1000 is
    /// brought up to 500.
    /// </summary>
    [Theory]
    // depth now, the hull's need, the bed
    [InlineData(300f, 250f, 400f)]
    [InlineData(300f, 700f, 700f)]
    [InlineData(300f, 1200f, 300f)]
    [InlineData(1000f, 280f, 500f)]
    public void TheLivingOceansBedKeepsRoomUnderTheHull(float depth, float hull, float bed) =>
        Assert.Equal(bed, DivuvoHost.ResolveWorldExperienceBedDepth(depth, hull));

    [Fact]
    public void TheCountdownTextIsUpperCasedWithTheSecondsAsTheyAre()
    {
        Assert.Equal("STORM IN 42 s", DivuvoHost.FormatWorldEventCountdown(DirectorAction.Storm, 42));
        // Same compares the instance, not the text: asking again for the same event and second
        // must return the stored string instead of building a new one.
        Assert.Same(DivuvoHost.FormatWorldEventCountdown(DirectorAction.Storm, 42), DivuvoHost.FormatWorldEventCountdown(DirectorAction.Storm, 42));
        Assert.Equal("TSUNAMI IN 7 s", DivuvoHost.FormatWorldEventCountdown(DirectorAction.Tsunami, 7));
        // The wave's label is not just its action name in capitals.
        Assert.Equal("BIG WAVE IN 7 s", DivuvoHost.FormatWorldEventCountdown(DirectorAction.Wave, 7));
    }
}
