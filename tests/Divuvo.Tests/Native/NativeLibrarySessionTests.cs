/*
 * Drives settings, environment controls, waves and electrical controls of a real session and
 * checks both the returned answer and the state the session holds afterwards. Most tests open
 * their own NativeLibrarySession, load the descriptors or configs they need and then send
 * requests. Expected refusals come back as a Result or as false, while undefined arguments, failed
 * checks and use after disposal throw. Accepted changes raise a revision, and a request that names
 * an outdated one is refused.
 */
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

/// <summary>Settings, environment and electrical catalogues of a session of the published library.</summary>
public class NativeLibrarySessionTests
{
    [Fact]
    public void FiftyEightSettingsLoadInTheirInitialState()
    {
        using var library = new NativeLibrarySession();

        library.Session.LoadSettings(requireInitialState: true);

        Assert.Equal(-8, library.Session.GetSettingDescriptor(SettingId.SteadyWind).RequestedValue);
        // The nearest float to 0.35 is about 0.349999994, and widening keeps that value, so a
        // comparison with the plain double 0.35 would fail.
        Assert.Equal((double)(float)0.35, library.Session.GetSettingDescriptor(SettingId.GroundswellHeight).EffectiveValue);
        Assert.Equal((uint)SettingId.FoamLifespan, library.Session.GetSettingDescriptor(SettingId.FoamLifespan).SettingId);
    }

    /// <summary>
    /// FishPopulation appears twice because one setting can be refused for different reasons: 200
    /// for its capacity, 12.5 for the value itself.
    /// </summary>
    [Theory]
    [InlineData(SettingId.GroundswellLength, 1.61, Result.Ok)]
    [InlineData(SettingId.SteadyWind, 150.0, Result.SettingValueOutOfRange)]
    [InlineData(SettingId.FishPopulation, 200.0, Result.SettingCapacityExceeded)]
    [InlineData(SettingId.FishPopulation, 12.5, Result.SettingValueOutOfRange)]
    [InlineData(SettingId.ShedDebris, 2.0, Result.SettingValueOutOfRange)]
    [InlineData(SettingId.ParticleBudget, 8192.0, Result.SettingRestartRequired)]
    public void RequestsAnswerTypedResultsWithAValidDescriptor(SettingId id, double value, Result expected)
    {
        using var library = new NativeLibrarySession();
        library.Session.LoadSettings(requireInitialState: true);
        ulong before = library.Session.GetSettingDescriptor(id).Revision;

        Result result = library.Session.RequestSetting(id, value, out SettingDescriptor descriptor);

        Assert.Equal(expected, result);
        // Catalogue indexes start at 0 and setting ids at 1, hence the minus one. The initial
        // state is not required here, since an accepted request has already left it.
        NativeSettingValidation.ValidateSettingDescriptor(descriptor, (int)id - 1, requireInitialState: false);
        // Success raises the revision by exactly one and a refusal leaves it alone, so the number
        // tells whether anything changed.
        Assert.Equal(expected == Result.Ok ? before + 1 : before, descriptor.Revision);
        if (expected == Result.Ok)
        {
            // Values are held as floats, so 1.61 comes back as the nearest float and must be
            // rounded the same way before comparing.
            Assert.Equal((double)(float)value, descriptor.EffectiveValue);
        }
    }

    [Fact]
    public void AutomaticEventIntervalsAreAlwaysRequestedAsZero()
    {
        using var library = new NativeLibrarySession();
        library.Session.LoadSettings(requireInitialState: true);

        // The request for 30 is answered with Ok although 0 is what gets requested, so Ok alone
        // does not prove that the caller's number was used.
        Assert.Equal(Result.Ok, library.Session.RequestSetting(SettingId.StormInterval, 30, out SettingDescriptor descriptor));

        Assert.Equal(0, descriptor.RequestedValue);
        Assert.Equal(descriptor, library.Session.GetSettingDescriptor(SettingId.StormInterval));
    }

    [Fact]
    public void StaleRevisionAndWrongTypeAreTypedRefusals()
    {
        using var library = new NativeLibrarySession();
        library.Session.LoadSettings(requireInitialState: true);

        // The last number is the expected revision. A freshly loaded setting is at 1, so 7 is
        // stale; the second call passes the matching 1, which leaves the wrong value type as its
        // only mistake.
        Assert.Equal(Result.SettingRevisionMismatch,
            library.Session.RequestSettingForQa(SettingId.BondStrength, SettingValueType.F32, 2, 7, out _));
        Assert.Equal(Result.SettingTypeMismatch,
            library.Session.RequestSettingForQa(SettingId.BondStrength, SettingValueType.U32, 2, 1, out _));
    }

    [Fact]
    public void EnvironmentStateAndConfigsAreCoherentFromTheStart()
    {
        using var library = new NativeLibrarySession();

        library.Session.RefreshEnvironmentConfigs();

        EnvironmentState state = library.Session.EnvironmentState;
        Assert.Equal((uint)EnvironmentPreset.Calm, state.ActivePreset);
        Assert.Equal(1ul, state.Revision);
        Assert.False(library.Session.HasPendingEnvironmentConfig);
        Assert.Equal(default, library.Session.PendingEnvironmentConfig);
    }

    // Every session of the game starts with this sequence before its first frame.
    [Fact]
    public void MobileIdleBootstrapIsAcceptedAndSettlesTheWindAndSwellSettings()
    {
        using var library = new NativeLibrarySession();
        NativeSession session = library.Session;
        session.LoadSettings(requireInitialState: true);
        Assert.Equal(Result.Ok, session.RequestSetting(SettingId.GroundswellLength, 1.61, out _));
        session.RefreshEnvironmentConfigs();

        // Time of day and revision are taken from the state just refreshed: the time stays as it
        // is, and the write is not turned away for a stale revision.
        var config = new EnvironmentConfig
        {
            Flags = (uint)EnvironmentFlags.AutoStorm,
            TimeOfDay = session.EnvironmentState.TimeOfDay,
            SteadyWind = -12f,
            GroundswellHeight = 1.34f,
            DaylightCycleDurationMinutes = 24,
            StormInterval = 60,
            StormLength = 75,
            ExpectedRevision = session.EnvironmentState.Revision,
        };
        Assert.True(session.TrySetEnvironmentConfig(ref config));

        EnvironmentState state = session.EnvironmentState;
        Assert.Equal((uint)EnvironmentPreset.Custom, state.ActivePreset);
        Assert.Equal(0u, state.PendingPreset);
        // Bits 2 to 4 of the flags must end up clear. Likewise the storm interval of 60 comes back
        // as 0, while the storm length keeps its 75.
        Assert.Equal(0u, state.ActiveFlags & 0b11100);
        Assert.Equal((0u, 0u, 0u, 75u), (state.RogueWaveInterval, state.TsunamiInterval, state.StormInterval, state.StormLength));
        Assert.Equal(-12f, state.SteadyWind);
        Assert.Equal(1.34f, state.GroundswellHeight, 1e-4f);

        // The wind went in through the environment config and not through RequestSetting, so the
        // setting descriptors are refreshed before the new value is read from them.
        session.RefreshPendingSettings();
        Assert.Equal(-12, session.GetSettingDescriptor(SettingId.SteadyWind).EffectiveValue);
    }

    [Fact]
    public void StaleEnvironmentRevisionIsDeferredNotThrown()
    {
        using var library = new NativeLibrarySession();
        library.Session.RefreshEnvironmentConfigs();
        var config = library.Session.ActiveEnvironmentConfig;
        // A new session starts at revision 1, so 99 cannot match.
        config.ExpectedRevision = 99;

        Assert.False(library.Session.TrySetEnvironmentConfig(ref config));
    }

    [Fact]
    public void ManualTimeStopsTheDaylightCycleAndPresetsOtherThanCalmAndCustomAreDeclined()
    {
        using var library = new NativeLibrarySession();
        NativeSession session = library.Session;
        // The cycle is switched on first; otherwise the cleared flag further down would prove
        // nothing.
        Assert.True(session.TrySetDaylightCycleEnabled(true));
        Assert.NotEqual(0u, session.EnvironmentState.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle);

        Assert.True(session.TrySetManualEnvironmentTime(1.0f));
        Assert.Equal(1.0f, session.EnvironmentState.TimeOfDay);
        Assert.Equal(0u, session.EnvironmentState.ActiveFlags & (uint)EnvironmentFlags.DaylightCycle);

        // A defined but unsupported preset is declined with false, while the undefined value 6
        // throws.
        Assert.False(session.TrySetEnvironmentPreset(EnvironmentPreset.Dynamic));
        Assert.True(session.TrySetEnvironmentPreset(EnvironmentPreset.Calm));
        Assert.True(session.TrySetEnvironmentPreset(EnvironmentPreset.Custom));
        Assert.Throws<ArgumentOutOfRangeException>(() => session.TrySetEnvironmentPreset((EnvironmentPreset)6));
        // 1.0 was accepted above, so this value lies just beyond the upper limit.
        Assert.Throws<ArgumentOutOfRangeException>(() => session.TrySetManualEnvironmentTime(1.0001f));
    }

    [Fact]
    public void ATimeSetByHandBesideAPublishedReaderOutlivesTheOlderPublication()
    {
        using NativeSession session = NativeSessionFactory.Create(NativeTestData.SmallestShipId);
        session.StepTicks(2);
        session.ReadCoherentSnapshot();
        session.SetPublishedSnapshotReaderEnabled(true);
        session.ReadCoherentSnapshot();
        float before = session.EnvironmentState.TimeOfDay;
        // The wanted time is at least 0.25 away from the current one, so a control that was undone
        // cannot pass for a success: from 0.6 it asks for 0.25, from 0.5 for 0.75.
        float wanted = before > 0.5f ? 0.25f : 0.75f;

        Assert.True(session.TrySetManualEnvironmentTime(wanted));

        Assert.True(session.HasEnvironmentControlObservation, "the direct control left its observation");
        // The fence holds the number of the newest publication at the time of the control.
        // Publications up to that number are older than the value set by hand.
        Assert.Equal(session.ReadPublishedSnapshotStatus().LatestPublicationSequence, session.EnvironmentControlPublicationFence);
        Assert.Equal(wanted, session.EnvironmentState.TimeOfDay);
        Assert.Equal(wanted, session.ActiveEnvironmentConfig.TimeOfDay);

        // No tick ran since the control: any publication the read adopts is from before it and must not undo it.
        session.ReadCoherentSnapshot();
        Assert.Equal(wanted, session.EnvironmentState.TimeOfDay);
    }

    [Fact]
    public void AWaveWhileOneRunsIsDeclined()
    {
        using var library = new NativeLibrarySession();

        // No tick runs between the calls, so the first wave cannot have ended. The tsunami is
        // still accepted beside it, so the refusal applies to each kind of wave separately.
        Assert.True(library.Session.TryTriggerRogueWave());
        Assert.False(library.Session.TryTriggerRogueWave());
        Assert.True(library.Session.TryTriggerTsunami());
        Assert.False(library.Session.TryTriggerTsunami());
    }

    [Fact]
    public void ElectricalRegistryLoadsAndAnUnknownControlIsNotFound()
    {
        using var library = new NativeLibrarySession();

        library.Session.LoadElectricalControlDescriptors();

        int count = library.Session.ElectricalControlDescriptors.Length;
        Assert.NotEqual(0, count);
        // Controls are addressed from 0 to count - 1, so -1 and count are the nearest ids outside
        // the registry.
        Assert.Equal(Result.ElectricalControlNotFound, library.Session.SubmitElectricalControl(-1, 1));
        Assert.Equal(Result.ElectricalControlNotFound, library.Session.SubmitElectricalControl(count, 1));
    }

    [Fact]
    public unsafe void RefusedCallFailsWithTheOperationResultAndLibraryText()
    {
        using var library = new NativeLibrarySession();
        uint completed = 0;
        // Zero ticks make the library refuse the call and leave an explanation, which Check then
        // appends after the operation and the result name.
        Result refused = qzx_step_ticks_budgeted(library.Handle, 0, 1, &completed);

        var error = Assert.Throws<InvalidOperationException>(() => library.Session.Check("step budgeted physics", refused));

        Assert.Equal(
            "Native step budgeted physics failed: InvalidArgument: qzx_step_ticks_budgeted: needs at least one tick and a budget",
            error.Message);
    }

    [Fact]
    public void FailureWithoutLibraryTextUsesTheShortForm()
    {
        using var library = new NativeLibrarySession();

        // No call has failed on this handle, so there is no library text and the message ends with
        // the result name.
        Assert.Equal("Native get frame work info failed: InternalError",
            NativeSession.MakeException("get frame work info", Result.InternalError, library.Handle).Message);
    }

    [Fact]
    public void DestroyedHandleIsRefusedAndTheSessionGuardReportsDisposal()
    {
        var library = new NativeLibrarySession();
        // The raw handle is kept from before disposal, so the library's own refusal can be tested
        // apart from the exception of the managed session.
        nint handle = library.Handle;
        library.Dispose();

        uint count;
        unsafe
        {
            Assert.Equal(Result.InvalidArgument, qzx_get_setting_count(handle, &count));
        }

        Assert.Throws<ObjectDisposedException>(() => library.Session.GetSettingDescriptor(SettingId.SteadyWind));
    }
}
