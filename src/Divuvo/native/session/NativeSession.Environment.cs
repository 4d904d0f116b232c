/*
 * Holds the managed view of the library's environment (state, active config and pending config)
 * and sends changes to it. A change goes to the library, a deferred answer becomes false, other
 * results go through Check, and the state is then read back even after a refusal. Configs built
 * here carry the revision of the last state read, which is why their builders refresh first. With
 * a published reader, a direct state read also records an observation of the live configs and the
 * latest published sequence. Once the runtime transport has been started, RefreshEnvironmentState
 * returns without reading.
 */
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

public sealed partial class NativeSession
{
    /// <summary>
    /// Set together with the five fields below, after the live config read has succeeded, so they
    /// describe one observation.
    /// </summary>
    private bool _hasEnvironmentControlObservation;
    /// <summary>
    /// Latest published sequence, read after the live values: a publication numbered at or below it
    /// was already out when the observation was recorded.
    /// </summary>
    private ulong _environmentControlPublicationFence;
    private EnvironmentState _environmentControlState;
    private EnvironmentConfig _environmentControlActive;
    private EnvironmentConfig _environmentControlPending;
    /// <summary>
    /// Kept as the library's raw number; HasPendingEnvironmentConfig is its nonzero test.
    /// </summary>
    private uint _environmentControlHasPending;

    public EnvironmentState EnvironmentState { get; private set; }

    public EnvironmentConfig ActiveEnvironmentConfig { get; private set; }

    public EnvironmentConfig PendingEnvironmentConfig { get; private set; }

    public bool HasPendingEnvironmentConfig { get; private set; }

    internal bool HasEnvironmentControlObservation => _hasEnvironmentControlObservation;

    internal ulong EnvironmentControlPublicationFence => _environmentControlPublicationFence;

    /// <summary>
    /// Answers that mean "not now" rather than failure. The revision mismatch belongs to config
    /// changes, so TryTriggerEnvironmentEvent tests for the other three itself.
    /// </summary>
    public static bool IsDeferredEnvironmentResult(Result result) => result is Result.EnvironmentPaused
        or Result.EnvironmentCommandPending or Result.EnvironmentEventActive or Result.EnvironmentRevisionMismatch;

    public bool TrySetEnvironmentPreset(EnvironmentPreset preset)
    {
        EnsureUsable(allowPendingWork: false);
        // 0 and 6 throw here, whereas a preset inside the range other than Calm or Custom returns
        // false below without a call to the library.
        if ((uint)preset is < 1 or > 5)
        {
            throw new ArgumentOutOfRangeException(nameof(preset), preset, "Environment preset is outside 1 to 5");
        }

        return preset switch
        {
            EnvironmentPreset.Calm => TrySetRawEnvironmentPreset(EnvironmentPreset.Calm),
            EnvironmentPreset.Custom => TrySetSafeCustomEnvironment(),
            _ => false,
        };
    }

    /// <summary>
    /// Sends the preset as given; the usability and range checks are made by
    /// TrySetEnvironmentPreset before it calls this.
    /// </summary>
    public bool TrySetRawEnvironmentPreset(EnvironmentPreset preset)
    {
        Result result = qzx_set_environment_preset(_handle, (uint)preset);
        bool accepted = FinishEnvironmentControl("set environment preset", result);
        RefreshAfterEnvironmentControl();
        return accepted;
    }

    public unsafe bool TrySetSafeCustomEnvironment()
    {
        RefreshEnvironmentState();
        EnvironmentState state = EnvironmentState;
        // Built from the current state rather than the active config: two flags survive the mask,
        // and fields not named here, the event intervals among them, keep their defaults. A
        // reported cycle length of 0 minutes is sent as 1.
        EnvironmentConfig config = new()
        {
            StructSize = (uint)sizeof(EnvironmentConfig),
            SchemaVersion = 2,
            Preset = (uint)EnvironmentPreset.Custom,
            Flags = state.ActiveFlags & (uint)(EnvironmentFlags.DaylightCycle | EnvironmentFlags.ModulateWind),
            TimeOfDay = state.TimeOfDay,
            SteadyWind = state.SteadyWind,
            GroundswellHeight = state.GroundswellHeight,
            DaylightCycleDurationMinutes = Math.Max(1u, state.DaylightCycleDurationMinutes),
            StormLength = 10,
            ExpectedRevision = state.Revision,
        };

        Result result = qzx_set_environment_config(_handle, &config);
        bool accepted = FinishEnvironmentControl("set safe custom environment", result);
        RefreshEnvironmentState();
        return accepted;
    }

    /// <summary>Sends a custom config, normalised in place so the library never runs its own automatic events.</summary>
    public unsafe bool TrySetEnvironmentConfig(ref EnvironmentConfig config)
    {
        EnsureUsable(allowPendingWork: false);
        // Normalising comes before validation so that the check judges what will be sent. The
        // caller's struct is changed even if the check then throws, and this method does not
        // itself fill in ExpectedRevision, which the caller supplies.
        config = NativeEnvironmentValidation.RemovePlayerAutomaticEvents(config);
        config.StructSize = (uint)sizeof(EnvironmentConfig);
        config.SchemaVersion = 2;
        config.Preset = (uint)EnvironmentPreset.Custom;
        config.Reserved = 0;
        if (!NativeEnvironmentValidation.ValidateEnvironmentConfig(config))
        {
            throw new ArgumentException("Custom environment config is outside the API41 allowlist", nameof(config));
        }

        // A local copy can be passed by address without pinning the caller's struct, and nothing
        // written through that pointer reaches the caller.
        EnvironmentConfig sent = config;
        Result result = qzx_set_environment_config(_handle, &sent);
        bool accepted = FinishEnvironmentControl("set custom environment config", result);
        RefreshAfterEnvironmentControl();
        return accepted;
    }

    /// <summary>Setting the time by hand also stops the daylight cycle.</summary>
    public unsafe bool TrySetManualEnvironmentTime(float timeOfDay)
    {
        EnsureUsable(allowPendingWork: false);
        // The finite test is needed because NaN is neither below 0 nor above 1 and would pass both
        // comparisons; 0 and 1 themselves are accepted.
        if (!float.IsFinite(timeOfDay) || timeOfDay < 0 || timeOfDay > 1)
        {
            throw new ArgumentOutOfRangeException(nameof(timeOfDay), timeOfDay, "Time of day is outside 0 to 1");
        }

        // Starts from the active config so that settings not touched below keep their values.
        RefreshEnvironmentConfigs();
        EnvironmentConfig config = ActiveEnvironmentConfig;
        config.Preset = (uint)EnvironmentPreset.Custom;
        // The cycle flag is cleared so the chosen time is not moved on again; the automatic event
        // flags go together with their intervals, zeroed below.
        config.Flags &= ~(uint)(EnvironmentFlags.DaylightCycle | EnvironmentFlags.AutoRogueWave
            | EnvironmentFlags.AutoTsunami | EnvironmentFlags.AutoStorm);
        config.TimeOfDay = timeOfDay;
        config.RogueWaveInterval = 0;
        config.TsunamiInterval = 0;
        config.StormInterval = 0;
        config.ExpectedRevision = EnvironmentState.Revision;
        config.Reserved = 0;

        Result result = qzx_set_environment_config(_handle, &config);
        bool accepted = FinishEnvironmentControl("set manual environment time", result);
        RefreshEnvironmentState();
        return accepted;
    }

    public bool TrySetDaylightCycleEnabled(bool enabled)
    {
        EnsureUsable(allowPendingWork: false);
        RefreshEnvironmentConfigs();
        EnvironmentConfig active = ActiveEnvironmentConfig;
        // The cycle bit is stripped here whatever its old value and added back when enabled is
        // true, so repeated calls give the same flags.
        uint kept = active.Flags & ~(uint)(EnvironmentFlags.DaylightCycle | EnvironmentFlags.AutoRogueWave
            | EnvironmentFlags.AutoTsunami | EnvironmentFlags.AutoStorm);
        EnvironmentConfig config = active;
        config.Preset = (uint)EnvironmentPreset.Custom;
        config.Flags = (enabled ? (uint)EnvironmentFlags.DaylightCycle : 0) | kept;
        // Uses the running time from the state, not the config's stored one, so switching the
        // cycle does not jump the clock. The clamp turns a value such as 1.02 into 1, inside the
        // range.
        config.TimeOfDay = Math.Clamp(EnvironmentState.TimeOfDay, 0f, 1f);
        config.RogueWaveInterval = 0;
        config.TsunamiInterval = 0;
        config.StormInterval = 0;
        config.ExpectedRevision = EnvironmentState.Revision;
        config.Reserved = 0;
        return TrySetEnvironmentConfig(ref config);
    }

    public bool TryTriggerRogueWave() => TryTriggerEnvironmentEvent("trigger Rogue Wave", rogueWave: true);

    public bool TryTriggerTsunami() => TryTriggerEnvironmentEvent("trigger Tsunami", rogueWave: false);

    public unsafe void RefreshEnvironmentState()
    {
        if (_runtimeTransportWasStarted)
        {
            // The runtime owns the world from its start: the environment follows the adopted publication, and a
            // direct read would race the runtime's worker.
            return;
        }

        EnvironmentState state = default;
        state.StructSize = (uint)sizeof(EnvironmentState);
        Check("get environment state", SnapshotApiGetEnvironmentState(_handle, &state));
        // Validated before it is stored, so a rejected read leaves the previous state in the
        // property.
        NativeEnvironmentValidation.ValidateEnvironmentState(state);
        // Stored before the next call, which reads this property and checks the live configs
        // against it.
        EnvironmentState = state;
        RecordEnvironmentControlObservation();
    }

    public void RefreshEnvironmentConfigs()
    {
        // Pending work is tolerated with a published reader, because that branch returns without
        // the live reads made further down.
        EnsureUsable(allowPendingWork: HasPublishedReader);
        if (HasPublishedReader)
        {
            RequirePublishedAuxiliaryCache();
            return;
        }

        // The state comes first because the configs are validated against it.
        RefreshEnvironmentState();
        StoreLiveEnvironmentConfigs(EnvironmentState);
    }

    /// <summary>
    /// Reads both configs without touching the session's properties. Pass a state that was just
    /// read, since the pair is checked against it; the out values are assigned after that check.
    /// </summary>
    public unsafe void ReadLiveEnvironmentConfigs(
        in EnvironmentState state, out EnvironmentConfig active, out EnvironmentConfig pending, out uint hasPending)
    {
        EnvironmentConfig a = default;
        EnvironmentConfig p = default;
        a.StructSize = (uint)sizeof(EnvironmentConfig);
        p.StructSize = (uint)sizeof(EnvironmentConfig);
        uint has = 0;
        Check("get environment configs", qzx_get_environment_configs(_handle, &a, &p, &has));
        NativeEnvironmentValidation.ValidateEnvironmentConfigs(state, a, p, has);
        active = a;
        pending = p;
        hasPending = has;
    }

    private bool TryTriggerEnvironmentEvent(string operation, bool rogueWave)
    {
        EnsureUsable(allowPendingWork: false);
        Result result = rogueWave ? qzx_trigger_rogue_wave(_handle) : qzx_trigger_tsunami(_handle);
        // A refused trigger is an ordinary false. A revision mismatch is left to Check, as a
        // trigger sends no revision that could be out of date.
        bool declined = result is Result.EnvironmentPaused or Result.EnvironmentCommandPending or Result.EnvironmentEventActive;
        if (!declined)
        {
            Check(operation, result);
        }

        RefreshEnvironmentState();
        return !declined;
    }

    /// <summary>The common tail of a config-setting control: deferred answers are false, others are checked, and
    /// an accepted change makes every setting descriptor stale.</summary>
    private bool FinishEnvironmentControl(string operation, Result result)
    {
        if (IsDeferredEnvironmentResult(result))
        {
            return false;
        }

        // Check runs before the marking, so a result it throws on leaves the setting descriptors
        // unmarked.
        Check(operation, result);
        MarkSettingsForFullRefresh();
        return true;
    }

    private void RefreshAfterEnvironmentControl()
    {
        RefreshEnvironmentState();
        // With a published reader, storing the configs is the job of
        // RecordEnvironmentControlObservation within the state read, so a second live read is
        // avoided.
        if (!HasPublishedReader)
        {
            StoreLiveEnvironmentConfigs(EnvironmentState);
        }
    }

    private void StoreLiveEnvironmentConfigs(in EnvironmentState state)
    {
        // Read into locals first, so a failed read or validation leaves all three properties as
        // they were.
        ReadLiveEnvironmentConfigs(state, out EnvironmentConfig active, out EnvironmentConfig pending, out uint hasPending);
        ActiveEnvironmentConfig = active;
        PendingEnvironmentConfig = pending;
        HasPendingEnvironmentConfig = hasPending != 0;
    }

    private void RecordEnvironmentControlObservation()
    {
        if (!HasPublishedReader)
        {
            return;
        }

        EnvironmentState state = EnvironmentState;
        ReadLiveEnvironmentConfigs(state, out EnvironmentConfig active, out EnvironmentConfig pending, out uint hasPending);
        _hasEnvironmentControlObservation = true;
        _environmentControlPublicationFence = ReadPublishedLatestSequence();
        _environmentControlState = state;
        _environmentControlActive = active;
        _environmentControlPending = pending;
        _environmentControlHasPending = hasPending;
        // The public properties take the same values, so callers see a control's effect without
        // waiting for a later publication.
        ActiveEnvironmentConfig = active;
        PendingEnvironmentConfig = pending;
        HasPendingEnvironmentConfig = hasPending != 0;
    }
}
