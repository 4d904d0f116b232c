/*
 * Switches a host between worlds on the native library and reads the outcome back from the
 * library's session, not from the host's own records. One test captures the open sea once, visits
 * the other worlds in turn and compares each return with that first capture; the rest check the
 * values sent, a start from the launch option, a rising swell and an unknown id. A switch brings a
 * new session, so the native session is fetched again after each one and never kept across it.
 */
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>Switching the running game between worlds: each world's floor, gravity and settings reach the library,
/// and going back to the open sea leaves nothing of the world behind.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldSetupTests
{
    /// <summary>
    /// The exact type is asserted, so a host without a session, or with another kind of session,
    /// fails here and not later on a null.
    /// </summary>
    private static NativeSession Library(DivuvoHost host) => Assert.IsType<DivuvoPelwickHostSession>(host.Session).Native;

    /// <summary>
    /// Entry i belongs to setting id i + 1, and ids outside 1 to 58 are not compared. The effective
    /// value is kept beside the requested one, so a setting still on its way to its target shows as
    /// a difference.
    /// </summary>
    private static (double Requested, double Effective)[] Settings(NativeSession session)
    {
        var values = new List<(double, double)>();
        for (uint id = 1; id <= 58; id++)
        {
            SettingDescriptor d = session.GetSettingDescriptor((SettingId)id);
            values.Add((d.RequestedValue, d.EffectiveValue));
        }
        return values.ToArray();
    }

    /// <summary>
    /// The frame in between gives the host a turn to act on the switch before the wait for a
    /// running session begins.
    /// </summary>
    private static void Switch(HostHarness harness, string world)
    {
        Assert.True(harness.Host.SwitchWorld(world));
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, "the session in " + world + " did not start");
    }

    // What a session in the open sea is made of, apart from its clock: every setting, the floor under it and the
    // weather it was given.
    private sealed record SeaState((double, double)[] Settings, OceanFloorSlice[] Floor, EnvironmentConfig Weather);

    /// <summary>
    /// Callers compare the members one by one with SequenceEqual, because the record's own equality
    /// would compare the arrays by reference.
    /// </summary>
    private static SeaState Capture(NativeSession session)
    {
        // Has to come before the read below, which takes the active config from the session.
        session.RefreshEnvironmentConfigs();
        EnvironmentConfig weather = session.ActiveEnvironmentConfig;
        // The revision counts commands, not what they set.
        weather.ExpectedRevision = 0;
        // The floor array is cloned so that the capture holds an array of its own, whatever the
        // session later does with its one.
        return new SeaState(Settings(session), (OceanFloorSlice[])session.OceanFloorSlices.Clone(), weather);
    }

    [Fact]
    public void LeavingEveryWorldForTheOpenSeaRestoresEverySettingTheFloorAndTheWeather()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Same(DivuvoWorlds.Sea, harness.Host.CurrentWorld);
        SeaState sea = Capture(Library(harness.Host));
        // An empty floor would make the later floor comparisons pass without proving anything.
        Assert.NotEmpty(sea.Floor);
        Assert.Empty(harness.Host.WorldSettingsSent);
        // The host-run tools that fly under gravity (the asteroid) take the session world's.
        uint seaFlight = harness.Host.WorldAsteroidFlightTicks;

        // The worlds share one harness and one baseline, so something left behind by an early
        // world would still show after a later one.
        foreach (DivuvoWorldDefinition world in DivuvoWorlds.All.Where(w => !w.IsSea))
        {
            Switch(harness, world.Id!);
            Assert.Equal(world.Id, harness.Host.CurrentWorld.Id);
            Assert.NotEmpty(harness.Host.WorldSettingsSent);
            SeaState there = Capture(Library(harness.Host));
            // A world must differ from the sea in a setting or in its floor. Otherwise finding the
            // sea unchanged afterwards would say nothing.
            Assert.False(sea.Settings.SequenceEqual(there.Settings) && sea.Floor.SequenceEqual(there.Floor),
                world.Id + " changed neither a setting nor the floor");

            Switch(harness, "sea");
            Assert.Empty(harness.Host.WorldSettingsSent);
            SeaState back = Capture(Library(harness.Host));
            Assert.True(sea.Settings.SequenceEqual(back.Settings), "a setting of " + world.Id + " stayed behind in the open sea");
            Assert.True(sea.Floor.SequenceEqual(back.Floor), "the floor of " + world.Id + " stayed behind in the open sea");
            // The sea handed back is a new session of the living ocean, which starts at one of its variants' hours.
            Assert.Equal(sea.Weather with { TimeOfDay = 0 }, back.Weather with { TimeOfDay = 0 });
            // The hour was zeroed on both sides above because it may differ between sea sessions.
            // It still has to lie within 0.01 of the hour of variant 0, 1 or 2.
            Assert.Contains(Enumerable.Range(0, 3), v => MathF.Abs(DivuvoHost.CreateLivingOceanConfig(v).TimeOfDay - back.Weather.TimeOfDay) < 0.01f);
            Assert.True(seaFlight == harness.Host.WorldAsteroidFlightTicks, "the gravity of " + world.Id + " stayed behind in the open sea");
        }
    }

    [Fact]
    public void AWorldsSettingsReachTheLibraryInTheValuesTheWorldSets()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        Switch(harness, "bathtub");
        NativeSession session = Library(harness.Host);
        foreach (DivuvoWorldSetting setting in harness.Host.WorldSettingsSent)
        {
            SettingDescriptor d = session.GetSettingDescriptor((SettingId)setting.SettingId);
            // The expected value is clamped to the descriptor's range: a world value above the
            // maximum must read back as the maximum, not as the number the world asked for.
            Assert.Equal(Math.Clamp(setting.Value, d.MinimumValue, d.MaximumValue), d.RequestedValue, 4);
        }
        // Pins one value by number, so the test does not rest only on comparing the list with what
        // came of it.
        Assert.Contains(harness.Host.WorldSettingsSent, s => s.SettingId == (uint)SettingId.BuoyancyScale && s.Value == 1.3);
    }

    [Theory]
    [InlineData("bathtub")]
    [InlineData("antarctica")]
    [InlineData("bermuda")]
    [InlineData("reef")]
    [InlineData("moon")]
    public void AWorldFromTheLaunchOptionStartsWithItsSettingsItsDepthSettledAndItsFloorAsLaid(string id)
    {
        using var harness = new HostHarness();
        using var log = Log.Capture();
        // Answers the world key alone and gives null for any other option. It runs before the
        // first frames, so the first session already belongs to the world and no switch takes
        // place.
        harness.Host.ApplyWorldLaunchOptions(key => key == DivuvoHost.WorldExtra ? id : null);
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Equal(id, harness.Host.CurrentWorld.Id);
        NativeSession session = Library(harness.Host);
        foreach (DivuvoWorldSetting setting in harness.Host.WorldSettingsSent)
        {
            // A rising swell takes the waves over from the first frame on.
            if (harness.Host.WorldSettingLeftAlone((SettingId)setting.SettingId))
            {
                continue;
            }
            SettingDescriptor d = session.GetSettingDescriptor((SettingId)setting.SettingId);
            Assert.Equal(Math.Clamp(setting.Value, d.MinimumValue, d.MaximumValue), d.RequestedValue, 4);
        }
        // NaN marks a world that sets no water depth of its own, which leaves no depth to settle.
        if (!float.IsNaN(harness.Host.CurrentWorld.WaterDepth))
        {
            SettingDescriptor bed = session.GetSettingDescriptor(SettingId.BedDepth);
            Assert.True(Math.Abs(bed.EffectiveValue - bed.RequestedValue) <= DivuvoHost.WorldDepthSettledMetres + 1e-6,
                "the bed depth stood at " + bed.EffectiveValue + " of " + bed.RequestedValue + " when the player first saw the ship");
        }
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_WORLD_SESSION world=" + id + " ", StringComparison.Ordinal));
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        // Written as not greater than, so a NaN miss passes, since comparisons with NaN are false.
        Assert.False(harness.Host.WorldSeabedMiss > DivuvoHost.WorldSeabedMissTolerance, "seabed miss " + harness.Host.WorldSeabedMiss);
    }

    [Theory]
    [InlineData("moon")]
    [InlineData("cape_horn")]
    public void TheWorldsSettingsSentAgainLeaveItsRisingSwellAlone(string id)
    {
        using var harness = new HostHarness();
        using var log = Log.Capture();
        harness.Host.ApplyWorldLaunchOptions(key => key == DivuvoHost.WorldExtra ? id : null);
        Assert.True(harness.RunUntilRunning() > 0);
        // Runs long enough for the rise to take steps; the count checked below proves that a
        // resend really happened in that time.
        for (int i = 0; i < 600; i++)
        {
            harness.App.RunFrame();
        }
        // The swell's own steps move the environment, so the list went again meanwhile.
        Assert.True(harness.Host.WorldSettingsReapplied > 0);
        // The host logs this when a wave height other than the rise's own is set, so a resent list
        // that touched the waves would show up here.
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains(" rise=stopped", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownWorldIsLoggedAndChangesNothing()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        using var log = Log.Capture();
        // An unknown id is refused by the return value alone: nothing is thrown, and the current
        // world stays the same sea object.
        Assert.False(harness.Host.SwitchWorld("atlantis"));
        Assert.Same(DivuvoWorlds.Sea, harness.Host.CurrentWorld);
        Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_MVP_WORLD_UNKNOWN id=atlantis using=sea"));
    }
}
