/*
 * Tests the managed checks on environment records: the allowlist for a config, the removal of
 * automatic events, the agreement of active and pending configs with the state, and the validity
 * of a state. Calm and State supply matching sound records, and each row's variant number selects
 * one departure from them. The allowlist check returns a bool, while the state and coherence
 * checks throw, so their rows compare exception texts, with null for acceptance.
 */
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

public class NativeEnvironmentValidationTests
{
    public static TheoryData<string, int, bool> Configs() => new()
    {
        { "calm", 0, true },
        { "cycle of 0 minutes", 1, false },
        { "cycle of 61 minutes", 2, false },
        { "wind of 150", 3, false },
        { "storm interval without its flag", 4, false },
        { "storm flag without an interval", 5, false },
        { "storm with flag and interval", 6, true },
        { "storm length 9", 7, false },
        { "time of day 1.0001", 8, false },
        { "reserved set", 9, false },
        { "preset 6", 10, false },
    };

    [Theory]
    [MemberData(nameof(Configs))]
    public void AllowlistTable(string name, int variant, bool allowed)
    {
        // The name only labels the row in the test results; variant decides what is changed, and 0
        // matches no case and leaves the record sound.
        _ = name;
        EnvironmentConfig c = Calm();
        switch (variant)
        {
            case 1: c.DaylightCycleDurationMinutes = 0; break;
            case 2: c.DaylightCycleDurationMinutes = 61; break;
            case 3: c.SteadyWind = 150; break;
            // Interval and flag must come together: cases 4 and 5 set one without the other and
            // are refused, while case 6 sets both and is accepted.
            case 4: c.StormInterval = 60; break;
            case 5: c.Flags = (uint)EnvironmentFlags.AutoStorm; break;
            case 6: c.Flags = (uint)EnvironmentFlags.AutoStorm; c.StormInterval = 60; break;
            case 7: c.StormLength = 9; break;
            case 8: c.TimeOfDay = 1.0001f; break;
            case 9: c.Reserved = 1; break;
            case 10: c.Preset = 6; break;
        }

        Assert.Equal(allowed, NativeEnvironmentValidation.ValidateEnvironmentConfig(c));
    }

    [Fact]
    public void RemovingAutomaticEventsKeepsEverythingElse()
    {
        EnvironmentConfig c = Calm();
        // DaylightCycle sits between the two event flags to show that the removal clears single
        // bits and not the whole field.
        c.Flags = (uint)(EnvironmentFlags.AutoStorm | EnvironmentFlags.DaylightCycle | EnvironmentFlags.AutoTsunami);
        c.StormInterval = 60;
        c.TsunamiInterval = 10;

        EnvironmentConfig stripped = NativeEnvironmentValidation.RemovePlayerAutomaticEvents(c);

        Assert.Equal((uint)EnvironmentFlags.DaylightCycle, stripped.Flags);
        Assert.Equal((0u, 0u), (stripped.StormInterval, stripped.TsunamiInterval));
        // The intervals have to be zeroed along with the flags, because an interval of 60 without
        // AutoStorm would be refused here, as in the allowlist table.
        Assert.True(NativeEnvironmentValidation.ValidateEnvironmentConfig(stripped));
    }

    public static TheoryData<string, int, string?> Coherence() => new()
    {
        { "coherent", 0, null },
        { "active revision stale", 1, "Native active environment config is incoherent with state" },
        { "active wind differs", 2, "Native active environment config is incoherent with state" },
        { "pending reported without pending preset", 3, "Native active environment config is incoherent with state" },
        { "empty pending keeps its StructSize", 4, "Native empty environment config is not zeroed" },
        { "pending preset differs", 5, "Native pending environment config is incoherent with state" },
        { "pending coherent", 6, null },
        { "time of day is not compared", 7, null },
    };

    [Theory]
    [MemberData(nameof(Coherence))]
    public void ConfigCoherenceTable(string name, int variant, string? message)
    {
        _ = name;
        EnvironmentState state = State();
        EnvironmentConfig active = Calm();
        // With hasPending 0 the pending config must be zero throughout; case 4 sets just
        // StructSize and is refused for it.
        EnvironmentConfig pending = default;
        uint hasPending = 0;
        switch (variant)
        {
            // The active config's ExpectedRevision is held against the state's Revision, which is
            // 1.
            case 1: active.ExpectedRevision = 2; break;
            case 2: active.SteadyWind = -9; break;
            // The state's PendingPreset is still 0, so a reported pending config contradicts it,
            // and the message is the one for the active config.
            case 3: hasPending = 1; pending = Calm(); break;
            case 4: pending.StructSize = 64; break;
            case 5:
                // State expects preset 2 while Calm() carries preset 1. Case 6 sets both to 1 and
                // passes, so the preset is what differs here.
                state.PendingPreset = 2;
                hasPending = 1;
                pending = Calm();
                break;
            case 6:
                state.PendingPreset = 1;
                hasPending = 1;
                pending = Calm();
                break;
            // 0.9 against the state's 0.5 is accepted, unlike the wind difference in case 2.
            case 7: active.TimeOfDay = 0.9f; break;
        }

        Exception? error = Record.Exception(() => NativeEnvironmentValidation.ValidateEnvironmentConfigs(state, active, pending, hasPending));

        Assert.Equal(message, error?.Message);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    public void StateValidationTable(int variant, bool valid)
    {
        EnvironmentState s = State();
        switch (variant)
        {
            case 1: s.ActivePreset = 0; break;
            case 2: s.PendingEventType = 4; break;
            case 3: s.StormActive = 2; break;
            // NaN compares false with every number, so a check written only as "below the minimum
            // or above the maximum" would let it through.
            case 4: s.TimeOfDay = float.NaN; break;
        }

        Exception? error = Record.Exception(() => NativeEnvironmentValidation.ValidateEnvironmentState(s));

        Assert.Equal(valid ? null : "Native environment state is invalid", error?.Message);
    }

    /// <summary>
    /// Preset, wind, groundswell, cycle, storm length and revision repeat the values in State().
    /// Change them in both places, or the "coherent" row stops passing. Each call builds a new
    /// config, so rows cannot affect one another.
    /// </summary>
    private static EnvironmentConfig Calm() => new()
    {
        StructSize = 64,
        SchemaVersion = 2,
        Preset = 1,
        TimeOfDay = 0.5f,
        SteadyWind = -8,
        GroundswellHeight = 0.35f,
        DaylightCycleDurationMinutes = 24,
        StormLength = 75,
        ExpectedRevision = 1,
    };

    /// <summary>
    /// PendingPreset is left at 0, meaning nothing is pending, which is why the coherent row passes
    /// hasPending 0 and an empty config.
    /// </summary>
    private static EnvironmentState State() => new()
    {
        StructSize = 96,
        SchemaVersion = 2,
        ActivePreset = 1,
        TimeOfDay = 0.5f,
        SteadyWind = -8,
        GroundswellHeight = 0.35f,
        DaylightCycleDurationMinutes = 24,
        StormLength = 75,
        Revision = 1,
    };
}
