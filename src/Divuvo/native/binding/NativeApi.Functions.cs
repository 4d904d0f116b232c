/*
 * Calls the simulation library's C exports through typed function pointers, with one static method
 * for each export bound here. A method hands its slot to Bind, which returns the stored address
 * or, on first use, loads the library, looks up the export under the calling method's name and
 * fills the slot. The pointer is then called with the arguments unchanged. A session is created
 * first; transports and readers are created from a session and have handles of their own. A failed
 * load or lookup surfaces as an exception, while the library answers through its return value, a
 * Result for nearly all of these methods.
 */
namespace Divuvo.Native;

// The bindings: one slot per function, resolved on first call by the name of the method that binds it.
public static unsafe partial class NativeApi
{
    // Version, build information and tool capabilities

    private static nint s_get_api_version;

    /// <summary>
    /// On the first call the slot is 0, so Bind loads the library, finds the export
    /// "qzx_get_api_version" and stores its address; the second call reads a non-zero slot and goes
    /// straight to the library without a lock. If this is the first call into the library, it also
    /// settles which build is loaded, so PreferredVariant has to be set before it.
    /// </summary>
    public static uint qzx_get_api_version() =>
        ((delegate* unmanaged[Cdecl]<uint>)Bind(ref s_get_api_version))();

    /// <summary>
    /// Starts at 0, which Bind reads as not yet looked up. It has to be a writable field of its own
    /// because Bind takes it by ref: a readonly field would not compile there, and a slot shared by
    /// two methods would give the second method the first one's address.
    /// </summary>
    private static nint s_get_build_info;

    /// <summary>
    /// The method name is the export name, which CallerMemberName passes to Bind. Renaming the
    /// method still compiles, but the first call then looks for an export of the new name and
    /// throws EntryPointNotFoundException. Moving the Bind call into a shared helper does the same,
    /// since the helper's name would be looked up.
    /// </summary>
    public static Result qzx_get_build_info(BuildInfo* info) =>
        ((delegate* unmanaged[Cdecl]<BuildInfo*, Result>)Bind(ref s_get_build_info))(info);

    /// <summary>
    /// Two threads making the first call together may both read 0 and both look the export up. They
    /// get the same address from the same library, so the second write changes nothing and the slot
    /// needs no lock.
    /// </summary>
    private static nint s_get_tool_capability_count;

    /// <summary>
    /// Needs no session, so it can be called before one exists. Like the version query it returns a
    /// plain uint, so there is no Result to test; the only failures visible here are the exceptions
    /// Bind throws.
    /// </summary>
    public static uint qzx_get_tool_capability_count() =>
        ((delegate* unmanaged[Cdecl]<uint>)Bind(ref s_get_tool_capability_count))();

    /// <summary>
    /// Named after the export without its prefix, but the field name plays no part in the lookup. A
    /// method that names the wrong slot still compiles, and works until the slot's rightful method
    /// has filled it first.
    /// </summary>
    private static nint s_copy_tool_capabilities;

    /// <summary>
    /// The library writes into the caller's memory, so output must have room for capacity entries
    /// and must not move during the call: pin an array with fixed, or use the stack. required
    /// points to a separate cell for the count needed, which is how the caller learns that its
    /// buffer was too short.
    /// </summary>
    public static Result qzx_copy_tool_capabilities(ToolCapability* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<ToolCapability*, uint, uint*, Result>)Bind(ref s_copy_tool_capabilities))(output, capacity, required);

    private static nint s_get_last_error;

    /// <summary>
    /// The message arrives as raw bytes; no string marshalling happens here, so the caller decodes
    /// them. A missing library or export never shows up here, because Bind reports those as .NET
    /// exceptions before any native code runs.
    /// </summary>
    public static Result qzx_get_last_error(nint session, byte* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, byte*, uint, uint*, Result>)Bind(ref s_get_last_error))(session, output, capacity, required);

    // Session

    private static nint s_create_session_from_assets;

    /// <summary>
    /// The handle comes back through the session pointer and the return value is only the Result,
    /// so test the Result before using the handle. If Bind throws, the native function has not run
    /// and the caller's variable keeps its earlier content; starting it at 0 makes that case
    /// recognisable.
    /// </summary>
    public static Result qzx_create_session_from_assets(CreateConfig* config, nint* session) =>
        ((delegate* unmanaged[Cdecl]<CreateConfig*, nint*, Result>)Bind(ref s_create_session_from_assets))(config, session);

    private static nint s_destroy_session;

    /// <summary>
    /// The handle is passed by value, so the caller's own copy keeps its old number afterwards. The
    /// caller has to clear that copy and make no further session call with it.
    /// </summary>
    public static Result qzx_destroy_session(nint session) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_destroy_session))(session);

    // Stepping, scheduling and pause

    private static nint s_step_ticks;

    /// <summary>
    /// The call uses the normal unmanaged transition, so a long step does not hold up garbage
    /// collection on other threads. For the same reason managed objects can move while it runs,
    /// which is why the bindings that take pointers need pinned or stack memory.
    /// </summary>
    public static Result qzx_step_ticks(nint session, uint tickCount) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, Result>)Bind(ref s_step_ticks))(session, tickCount);

    /// <summary>
    /// Kept apart from the slot of qzx_step_ticks, although both exports have the same signature.
    /// The compiler would accept either slot in either method, and the wrong one would quietly run
    /// the other kind of step.
    /// </summary>
    private static nint s_step_ticks_no_snapshot;

    public static Result qzx_step_ticks_no_snapshot(nint session, uint tickCount) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, Result>)Bind(ref s_step_ticks_no_snapshot))(session, tickCount);

    private static nint s_step_ticks_budgeted;

    /// <summary>
    /// The budget is in nanoseconds, while a TimeSpan tick is 100 ns: a budget of 4 ms is 40,000
    /// TimeSpan ticks and must be passed as 4,000,000. Fewer ticks than requested may be done
    /// within a budget, so the caller should advance its own count by completed and not by
    /// requested.
    /// </summary>
    public static Result qzx_step_ticks_budgeted(nint session, uint requested, ulong budgetNanoseconds, uint* completed) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, ulong, uint*, Result>)Bind(ref s_step_ticks_budgeted))(session, requested, budgetNanoseconds, completed);

    private static nint s_step_preparation_ticks;

    /// <summary>
    /// Two uint arguments sit side by side and the compiler cannot tell them apart: (8, 1) and (1,
    /// 8) both compile. Named arguments at the call site keep the tick count and the finish flag in
    /// their places.
    /// </summary>
    public static Result qzx_step_preparation_ticks(nint session, uint ticks, uint finish) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, uint, Result>)Bind(ref s_step_preparation_ticks))(session, ticks, finish);

    private static nint s_get_frame_work_info;

    /// <summary>
    /// Fills one struct of fixed size, so no capacity is passed. The C# layout of FrameWorkInfo
    /// therefore has to match the library's field for field: if it were shorter, the native write
    /// would run past the end of the caller's variable.
    /// </summary>
    public static Result qzx_get_frame_work_info(nint session, FrameWorkInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, FrameWorkInfo*, Result>)Bind(ref s_get_frame_work_info))(session, info);

    private static nint s_set_scheduler_config;

    /// <summary>
    /// Takes a SchedulerConfig, while qzx_get_scheduler_info fills a SchedulerInfo. The types
    /// differ, so what was read back cannot be sent again as it stands; a caller that changes one
    /// value has to keep the config it last sent or build a new one.
    /// </summary>
    public static Result qzx_set_scheduler_config(nint session, SchedulerConfig* config) =>
        ((delegate* unmanaged[Cdecl]<nint, SchedulerConfig*, Result>)Bind(ref s_set_scheduler_config))(session, config);

    private static nint s_get_scheduler_info;

    public static Result qzx_get_scheduler_info(nint session, SchedulerInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, SchedulerInfo*, Result>)Bind(ref s_get_scheduler_info))(session, info);

    private static nint s_set_paused;

    /// <summary>
    /// The flag crosses as a 32-bit uint because a C# bool is not blittable and its native width
    /// depends on marshalling. The caller converts it, for example with isPaused ? 1u : 0u.
    /// </summary>
    public static Result qzx_set_paused(nint session, uint isPaused) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, Result>)Bind(ref s_set_paused))(session, isPaused);

    private static nint s_neutralize_controls_for_pause;

    /// <summary>
    /// A separate export from qzx_set_paused, and neither binding calls the other. A caller that
    /// wants the controls neutralized as well as the simulation paused makes both calls.
    /// </summary>
    public static Result qzx_neutralize_controls_for_pause(nint session) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_neutralize_controls_for_pause))(session);

    // Asynchronous ticks

    private static nint s_begin_async_ticks;

    /// <summary>
    /// Returns only a Result and takes no output pointers, so the outcome of the ticks has to be
    /// collected later through qzx_poll_async_ticks. ticks, preparation and finish are all uint, so
    /// only their order tells them apart.
    /// </summary>
    public static Result qzx_begin_async_ticks(nint session, uint ticks, uint preparation, uint finish) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, uint, uint, Result>)Bind(ref s_begin_async_ticks))(session, ticks, preparation, finish);

    private static nint s_request_async_tick_boundary;

    /// <summary>
    /// Carries nothing but the session and returns only a Result. To learn whether the ticks have
    /// ended and how many were completed, the caller goes on polling.
    /// </summary>
    public static Result qzx_request_async_tick_boundary(nint session) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_request_async_tick_boundary))(session);

    private static nint s_poll_async_ticks;

    /// <summary>
    /// Gives back three values through pointers: the ready flag, the completed count and the time
    /// in nanoseconds. ready and completed are both uint*, so swapping them compiles and would make
    /// a tick count read as a flag. Read completed and nanoseconds only after checking the Result
    /// and ready.
    /// </summary>
    public static Result qzx_poll_async_ticks(nint session, uint wait, uint* ready, uint* completed, ulong* nanoseconds) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, uint*, uint*, ulong*, Result>)Bind(ref s_poll_async_ticks))(session, wait, ready, completed, nanoseconds);

    private static nint s_get_async_step_info;

    public static Result qzx_get_async_step_info(nint session, AsyncStepInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, AsyncStepInfo*, Result>)Bind(ref s_get_async_step_info))(session, info);

    // Direct commands

    private static nint s_submit_tool_command;

    /// <summary>
    /// The Result answers this call alone. Results of tool commands also have a stream of their
    /// own, read with qzx_copy_tool_command_results and acknowledged with
    /// qzx_ack_tool_command_results, so a caller that needs the outcome has to read that too.
    /// </summary>
    public static Result qzx_submit_tool_command(nint session, ToolCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, ToolCommand*, Result>)Bind(ref s_submit_tool_command))(session, command);

    private static nint s_submit_ship_command;

    /// <summary>
    /// Each kind of command has its own struct and export, and the typed pointer is what keeps them
    /// apart: a TowCommand* does not compile here. Changing the parameter to void* or nint would
    /// lose that check and let the library read one struct as another.
    /// </summary>
    public static Result qzx_submit_ship_command(nint session, ShipCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, ShipCommand*, Result>)Bind(ref s_submit_ship_command))(session, command);

    private static nint s_submit_npc_command;

    public static Result qzx_submit_npc_command(nint session, NpcCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, NpcCommand*, Result>)Bind(ref s_submit_npc_command))(session, command);

    private static nint s_submit_tow_command;

    public static Result qzx_submit_tow_command(nint session, TowCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, TowCommand*, Result>)Bind(ref s_submit_tow_command))(session, command);

    private static nint s_submit_storm_command;

    public static Result qzx_submit_storm_command(nint session, StormCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, StormCommand*, Result>)Bind(ref s_submit_storm_command))(session, command);

    private static nint s_queue_destroy_at;

    /// <summary>
    /// The floats are passed by value in the order x, y, radius, so nothing has to be pinned. All
    /// three have the same type, so a radius passed first would still compile and be taken as the x
    /// position.
    /// </summary>
    public static Result qzx_queue_destroy_at(nint session, float worldX, float worldY, float worldRadius) =>
        ((delegate* unmanaged[Cdecl]<nint, float, float, float, Result>)Bind(ref s_queue_destroy_at))(session, worldX, worldY, worldRadius);

    private static nint s_detonate_rc_bombs;

    public static Result qzx_detonate_rc_bombs(nint session) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_detonate_rc_bombs))(session);

    private static nint s_detonate_anti_matter_bombs;

    public static Result qzx_detonate_anti_matter_bombs(nint session) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_detonate_anti_matter_bombs))(session);

    private static nint s_trigger_player_big_wave;

    /// <summary>
    /// Names a target ship, unlike the rogue wave and tsunami calls below, which take only the
    /// session. An int id needs an explicit cast to uint, and a negative value such as -1 would
    /// become 4294967295 in an unchecked cast.
    /// </summary>
    public static Result qzx_trigger_player_big_wave(nint session, uint targetShipId) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, Result>)Bind(ref s_trigger_player_big_wave))(session, targetShipId);

    private static nint s_trigger_rogue_wave;

    public static Result qzx_trigger_rogue_wave(nint session) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_trigger_rogue_wave))(session);

    private static nint s_trigger_tsunami;

    public static Result qzx_trigger_tsunami(nint session) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_trigger_tsunami))(session);

    private static nint s_recenter_world;

    /// <summary>
    /// Takes one struct to describe the request and a second that the library can fill with the
    /// state. Both must stay in place for the whole call; as their types differ, the compiler
    /// catches a swap.
    /// </summary>
    public static Result qzx_recenter_world(nint session, WorldRebaseCommand* command, WorldRebaseState* state) =>
        ((delegate* unmanaged[Cdecl]<nint, WorldRebaseCommand*, WorldRebaseState*, Result>)Bind(ref s_recenter_world))(session, command, state);

    private static nint s_set_world_experience_config;

    public static Result qzx_set_world_experience_config(nint session, WorldExperienceConfig* config) =>
        ((delegate* unmanaged[Cdecl]<nint, WorldExperienceConfig*, Result>)Bind(ref s_set_world_experience_config))(session, config);

    private static nint s_trigger_experience_wave;

    /// <summary>
    /// Described by a struct, where qzx_trigger_rogue_wave takes no parameters at all. The two are
    /// separate exports with separate slots, so a change to ExperienceWaveCommand touches this
    /// binding and leaves the plain trigger alone.
    /// </summary>
    public static Result qzx_trigger_experience_wave(nint session, ExperienceWaveCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, ExperienceWaveCommand*, Result>)Bind(ref s_trigger_experience_wave))(session, command);

    private static nint s_trigger_experience_tsunami;

    public static Result qzx_trigger_experience_tsunami(nint session, ExperienceTsunamiCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, ExperienceTsunamiCommand*, Result>)Bind(ref s_trigger_experience_tsunami))(session, command);

    // Presentation controls

    private static nint s_set_visible_world;

    /// <summary>
    /// ViewOnlyInvariant states what a publish of the visible world with zero ticks may change.
    /// With snapshot id 41 before and 42 after and all other fields equal, OnlySnapshotAdvanced
    /// returns true; with 43, or with CompletedTick moved, it returns false.
    /// </summary>
    public static Result qzx_set_visible_world(nint session, VisibleWorldCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, VisibleWorldCommand*, Result>)Bind(ref s_set_visible_world))(session, command);

    private static nint s_set_engine_wake_mode;

    /// <summary>
    /// The mode is passed by value with its own type and not as a uint, so the size of
    /// EngineWakeMode is part of the binary contract. Changing its underlying type would change
    /// what the library receives without any compile error here.
    /// </summary>
    public static Result qzx_set_engine_wake_mode(nint session, EngineWakeMode mode) =>
        ((delegate* unmanaged[Cdecl]<nint, EngineWakeMode, Result>)Bind(ref s_set_engine_wake_mode))(session, mode);

    private static nint s_set_motion_history_enabled;

    /// <summary>
    /// The motion history readers further down are separate exports, and their bindings do not
    /// switch history on. A caller that wants history has to enable it here itself, with a 32-bit
    /// flag as for pausing.
    /// </summary>
    public static Result qzx_set_motion_history_enabled(nint session, uint enabled) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, Result>)Bind(ref s_set_motion_history_enabled))(session, enabled);

    // Physical settings

    private static nint s_get_setting_count;

    public static Result qzx_get_setting_count(nint session, uint* count) =>
        ((delegate* unmanaged[Cdecl]<nint, uint*, Result>)Bind(ref s_get_setting_count))(session, count);

    private static nint s_get_setting_descriptor;

    /// <summary>
    /// Returns one descriptor for each call, chosen by index. Listing the settings therefore takes
    /// one call to qzx_get_setting_count and one call here for each setting: 12 settings cost 13
    /// calls, so keep the list instead of fetching it each frame.
    /// </summary>
    public static Result qzx_get_setting_descriptor(nint session, uint index, SettingDescriptor* descriptor) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, SettingDescriptor*, Result>)Bind(ref s_get_setting_descriptor))(session, index, descriptor);

    private static nint s_request_setting;

    /// <summary>
    /// The second pointer has the type that qzx_get_setting_descriptor fills, so the answer can
    /// update a cached descriptor without another query. Check the Result before copying it over
    /// the cached one.
    /// </summary>
    public static Result qzx_request_setting(nint session, SettingRequest* request, SettingDescriptor* descriptor) =>
        ((delegate* unmanaged[Cdecl]<nint, SettingRequest*, SettingDescriptor*, Result>)Bind(ref s_request_setting))(session, request, descriptor);

    // Environment

    private static nint s_set_environment_preset;

    /// <summary>
    /// The preset is a bare number, so the compiler accepts any uint and the library alone decides
    /// whether it is valid. The Result is the only sign of a refused preset and should not be
    /// dropped.
    /// </summary>
    public static Result qzx_set_environment_preset(nint session, uint preset) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, Result>)Bind(ref s_set_environment_preset))(session, preset);

    private static nint s_set_environment_config;

    /// <summary>
    /// Uses the same EnvironmentConfig struct that qzx_get_environment_configs fills. A caller can
    /// therefore read a config, change a single field and send it back, which keeps the other
    /// fields at their present values.
    /// </summary>
    public static Result qzx_set_environment_config(nint session, EnvironmentConfig* config) =>
        ((delegate* unmanaged[Cdecl]<nint, EnvironmentConfig*, Result>)Bind(ref s_set_environment_config))(session, config);

    private static nint s_get_environment_state;

    public static Result qzx_get_environment_state(nint session, EnvironmentState* state) =>
        ((delegate* unmanaged[Cdecl]<nint, EnvironmentState*, Result>)Bind(ref s_get_environment_state))(session, state);

    private static nint s_get_environment_configs;

    /// <summary>
    /// activeConfig and pendingConfig have the same type, so swapping them compiles. pendingConfig
    /// should be read only when hasPending comes back non-zero; otherwise its content may be no
    /// more than what the caller had put there.
    /// </summary>
    public static Result qzx_get_environment_configs(nint session, EnvironmentConfig* activeConfig, EnvironmentConfig* pendingConfig, uint* hasPending) =>
        ((delegate* unmanaged[Cdecl]<nint, EnvironmentConfig*, EnvironmentConfig*, uint*, Result>)Bind(ref s_get_environment_configs))(session, activeConfig, pendingConfig, hasPending);

    // Electrical controls and ship lights

    private static nint s_get_electrical_control_count;

    public static Result qzx_get_electrical_control_count(nint session, uint* count) =>
        ((delegate* unmanaged[Cdecl]<nint, uint*, Result>)Bind(ref s_get_electrical_control_count))(session, count);

    private static nint s_copy_electrical_control_descriptors;

    /// <summary>
    /// Takes no snapshot id, whereas the states below do. Descriptors and states are separate
    /// arrays with their own required counts, so size each buffer from its own call.
    /// </summary>
    public static Result qzx_copy_electrical_control_descriptors(nint session, ElectricalControlDescriptor* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ElectricalControlDescriptor*, uint, uint*, Result>)Bind(ref s_copy_electrical_control_descriptors))(session, output, capacity, required);

    private static nint s_copy_electrical_control_states;

    /// <summary>
    /// expectedSnapshotId says which snapshot the caller believes it is reading. It is not compared
    /// on the managed side but passed on, so a mismatch can only show in the Result, and the buffer
    /// should not be used before that is checked.
    /// </summary>
    public static Result qzx_copy_electrical_control_states(nint session, ulong expectedSnapshotId, ElectricalControlState* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ElectricalControlState*, uint, uint*, Result>)Bind(ref s_copy_electrical_control_states))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_submit_electrical_command;

    public static Result qzx_submit_electrical_command(nint session, ElectricalCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, ElectricalCommand*, Result>)Bind(ref s_submit_electrical_command))(session, command);

    private static nint s_get_ship_light_control_count;

    /// <summary>
    /// Asks for a snapshot id, which qzx_get_electrical_control_count does not. Use the same id
    /// here and in the descriptor copy that follows, so that the count and the array describe the
    /// same snapshot.
    /// </summary>
    public static Result qzx_get_ship_light_control_count(nint session, ulong expectedSnapshotId, uint* count) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint*, Result>)Bind(ref s_get_ship_light_control_count))(session, expectedSnapshotId, count);

    private static nint s_copy_ship_light_control_descriptors;

    public static Result qzx_copy_ship_light_control_descriptors(nint session, ulong expectedSnapshotId, ShipLightControlDescriptor* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ShipLightControlDescriptor*, uint, uint*, Result>)Bind(ref s_copy_ship_light_control_descriptors))(session, expectedSnapshotId, output, capacity, required);

    // Attachments

    private static nint s_session_get_attachment_config;

    /// <summary>
    /// The attachment is identified by a struct passed by address, not by an nint like the session.
    /// The AttachmentHandle has to be filled in by the caller before the call and must stay in
    /// place during it.
    /// </summary>
    public static Result qzx_session_get_attachment_config(nint session, AttachmentHandle* attachment, AttachmentConfigurationState* state) =>
        ((delegate* unmanaged[Cdecl]<nint, AttachmentHandle*, AttachmentConfigurationState*, Result>)Bind(ref s_session_get_attachment_config))(session, attachment, state);

    private static nint s_session_configure_attachment;

    /// <summary>
    /// Configuring, like removing, takes no expected snapshot id, while the two snapshot readers
    /// between them do. Code that edits an attachment it saw in a snapshot has to carry the
    /// attachment's identity inside the command.
    /// </summary>
    public static Result qzx_session_configure_attachment(nint session, AttachmentConfigureCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, AttachmentConfigureCommand*, Result>)Bind(ref s_session_configure_attachment))(session, command);

    private static nint s_session_get_attachments_snapshot;

    public static Result qzx_session_get_attachments_snapshot(nint session, ulong expectedSnapshotId, AttachmentInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, AttachmentInfo*, Result>)Bind(ref s_session_get_attachments_snapshot))(session, expectedSnapshotId, info);

    private static nint s_session_copy_attachments;

    /// <summary>
    /// The array that goes with the single AttachmentInfo from
    /// qzx_session_get_attachments_snapshot. Passing one snapshot id to both calls keeps the
    /// summary and the entries from describing different moments.
    /// </summary>
    public static Result qzx_session_copy_attachments(nint session, ulong expectedSnapshotId, AttachmentState* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, AttachmentState*, uint, uint*, Result>)Bind(ref s_session_copy_attachments))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_session_remove_attachment;

    public static Result qzx_session_remove_attachment(nint session, AttachmentRemoveCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, AttachmentRemoveCommand*, Result>)Bind(ref s_session_remove_attachment))(session, command);

    // Snapshot: ships and structure

    private static nint s_get_snapshot_info;

    /// <summary>
    /// Takes no expected snapshot id, so it can be called before the caller knows one. That makes
    /// it the natural first step of a read: get the info, then pass the id to the copy calls below.
    /// </summary>
    public static Result qzx_get_snapshot_info(nint session, SnapshotInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, SnapshotInfo*, Result>)Bind(ref s_get_snapshot_info))(session, info);

    private static nint s_copy_ship_instance_infos;

    public static Result qzx_copy_ship_instance_infos(nint session, ulong expectedSnapshotId, ShipInstanceInfo* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ShipInstanceInfo*, uint, uint*, Result>)Bind(ref s_copy_ship_instance_infos))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_positions;

    /// <summary>
    /// capacity counts what fits in output and required reports what is needed. With room for 400
    /// points and required coming back as 500, the caller enlarges the buffer to 500 and calls
    /// again with the same snapshot id; if the id is no longer accepted, it starts again from fresh
    /// snapshot info.
    /// </summary>
    public static Result qzx_copy_positions(nint session, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, Vec2*, uint, uint*, Result>)Bind(ref s_copy_positions))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_positions_for_ship;

    /// <summary>
    /// The ship id follows the snapshot id. Swapping two typed variables is caught at compile time,
    /// because a uint widens to ulong but a ulong does not narrow to uint by itself; bare literals
    /// such as 1 and 2 fit both and are not caught.
    /// </summary>
    public static Result qzx_copy_positions_for_ship(nint session, ulong expectedSnapshotId, uint shipId, Vec2* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint, Vec2*, uint, uint*, Result>)Bind(ref s_copy_positions_for_ship))(session, expectedSnapshotId, shipId, output, capacity, required);

    private static nint s_copy_triangle_positions_for_ship;

    /// <summary>
    /// Takes no capacity, so the library cannot be told how long the buffer is: outputThree needs
    /// room for three Vec2, one for each point index. The definition hash, topology revision and
    /// position count let the caller state which mesh its indices belong to, because an index kept
    /// from an older mesh may mean another point.
    /// </summary>
    public static Result qzx_copy_triangle_positions_for_ship(nint session, ulong expectedSnapshotId, uint shipId, ulong expectedDefinitionHash, ulong expectedTopologyRevision, uint expectedPositionCount, uint pointIndexA, uint pointIndexB, uint pointIndexC, Vec2* outputThree) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint, ulong, ulong, uint, uint, uint, uint, Vec2*, Result>)Bind(ref s_copy_triangle_positions_for_ship))(session, expectedSnapshotId, shipId, expectedDefinitionHash, expectedTopologyRevision, expectedPositionCount, pointIndexA, pointIndexB, pointIndexC, outputThree);

    private static nint s_copy_ship_render_vertices;

    public static Result qzx_copy_ship_render_vertices(nint session, ulong expectedSnapshotId, ShipRenderVertex* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ShipRenderVertex*, uint, uint*, Result>)Bind(ref s_copy_ship_render_vertices))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_ship_render_vertices_for_ship;

    /// <summary>
    /// Differs from qzx_copy_ship_render_vertices only by the ship id. The count needed for one
    /// ship is reported separately, so do not reuse the required value of the call without a ship.
    /// </summary>
    public static Result qzx_copy_ship_render_vertices_for_ship(nint session, ulong expectedSnapshotId, uint shipId, ShipRenderVertex* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint, ShipRenderVertex*, uint, uint*, Result>)Bind(ref s_copy_ship_render_vertices_for_ship))(session, expectedSnapshotId, shipId, output, capacity, required);

    private static nint s_copy_active_triangles;

    /// <summary>
    /// output and required are both uint*, the one an array and the other a single cell, so
    /// swapping them compiles. The swap would let the library write triangle data over the single
    /// counter.
    /// </summary>
    public static Result qzx_copy_active_triangles(nint session, ulong expectedSnapshotId, uint* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint*, uint, uint*, Result>)Bind(ref s_copy_active_triangles))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_active_triangles_for_ship;

    public static Result qzx_copy_active_triangles_for_ship(nint session, ulong expectedSnapshotId, uint shipId, uint* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint, uint*, uint, uint*, Result>)Bind(ref s_copy_active_triangles_for_ship))(session, expectedSnapshotId, shipId, output, capacity, required);

    private static nint s_get_telemetry;

    /// <summary>
    /// Takes neither a snapshot id nor a ship id, so the caller cannot tie the values to a snapshot
    /// through this signature. qzx_get_telemetry_for_ship fills the same Telemetry struct but
    /// accepts both, and suits values shown beside copied geometry.
    /// </summary>
    public static Result qzx_get_telemetry(nint session, Telemetry* telemetry) =>
        ((delegate* unmanaged[Cdecl]<nint, Telemetry*, Result>)Bind(ref s_get_telemetry))(session, telemetry);

    private static nint s_get_telemetry_for_ship;

    public static Result qzx_get_telemetry_for_ship(nint session, ulong expectedSnapshotId, uint shipId, Telemetry* telemetry) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint, Telemetry*, Result>)Bind(ref s_get_telemetry_for_ship))(session, expectedSnapshotId, shipId, telemetry);

    private static nint s_get_structural_stream_info;

    /// <summary>
    /// One struct for the structural streams, whose point, rope and spring elements are then copied
    /// by three separate calls. Use one snapshot id for all four, or the summary and the arrays may
    /// not agree.
    /// </summary>
    public static Result qzx_get_structural_stream_info(nint session, ulong expectedSnapshotId, StructuralStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, StructuralStreamInfo*, Result>)Bind(ref s_get_structural_stream_info))(session, expectedSnapshotId, info);

    private static nint s_copy_orphan_point_elements;

    public static Result qzx_copy_orphan_point_elements(nint session, ulong expectedSnapshotId, StructuralPointElement* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, StructuralPointElement*, uint, uint*, Result>)Bind(ref s_copy_orphan_point_elements))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_rope_elements;

    /// <summary>
    /// Ropes and springs share the StructuralLineElement layout, so both methods accept the same
    /// buffer. A second copy into it starts again at the pointer given; to keep both kinds, pass an
    /// advanced pointer and a capacity reduced by the entries already stored.
    /// </summary>
    public static Result qzx_copy_rope_elements(nint session, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, StructuralLineElement*, uint, uint*, Result>)Bind(ref s_copy_rope_elements))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_spring_elements;

    public static Result qzx_copy_spring_elements(nint session, ulong expectedSnapshotId, StructuralLineElement* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, StructuralLineElement*, uint, uint*, Result>)Bind(ref s_copy_spring_elements))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_get_tow_state;

    public static Result qzx_get_tow_state(nint session, ulong expectedSnapshotId, TowState* state) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, TowState*, Result>)Bind(ref s_get_tow_state))(session, expectedSnapshotId, state);

    private static nint s_get_fish_debris_response_info;

    /// <summary>
    /// Although grouped with the snapshot readers, it takes no snapshot id. Its values therefore
    /// carry no promise, as far as this signature goes, of matching arrays copied under a
    /// particular id.
    /// </summary>
    public static Result qzx_get_fish_debris_response_info(nint session, FishDebrisResponseInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, FishDebrisResponseInfo*, Result>)Bind(ref s_get_fish_debris_response_info))(session, info);

    // Snapshot: ocean, sky and world

    private static nint s_copy_ocean_samples;

    /// <summary>
    /// Writes Vec2 like the ship position copies, so the compiler cannot tell an ocean buffer from
    /// a ship buffer. Only the caller's own naming keeps the two apart.
    /// </summary>
    public static Result qzx_copy_ocean_samples(nint session, ulong expectedSnapshotId, Vec2* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, Vec2*, uint, uint*, Result>)Bind(ref s_copy_ocean_samples))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_ocean_detailed_slices;

    public static Result qzx_copy_ocean_detailed_slices(nint session, ulong expectedSnapshotId, OceanDetailedSlice* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, OceanDetailedSlice*, uint, uint*, Result>)Bind(ref s_copy_ocean_detailed_slices))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_ocean_fx_particles;

    public static Result qzx_copy_ocean_fx_particles(nint session, ulong expectedSnapshotId, OceanFxParticle* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, OceanFxParticle*, uint, uint*, Result>)Bind(ref s_copy_ocean_fx_particles))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_ocean_floor_slices;

    /// <summary>
    /// The floor has a separate revision number in ViewOnlyInvariant, next to its hash. This call
    /// itself takes only the snapshot id, so any decision to skip an unchanged floor is up to the
    /// caller.
    /// </summary>
    public static Result qzx_copy_ocean_floor_slices(nint session, ulong expectedSnapshotId, OceanFloorSlice* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, OceanFloorSlice*, uint, uint*, Result>)Bind(ref s_copy_ocean_floor_slices))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_fish_render_specs;

    public static Result qzx_copy_fish_render_specs(nint session, ulong expectedSnapshotId, FishRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, FishRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_fish_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_underwater_plant_render_specs;

    public static Result qzx_copy_underwater_plant_render_specs(nint session, ulong expectedSnapshotId, UnderwaterPlantRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, UnderwaterPlantRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_underwater_plant_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_get_underwater_plant_render_state;

    /// <summary>
    /// Plants are read in two parts: the array of specs above and this single state struct. The
    /// invariant hashes them separately too, so a change in one does not imply a change in the
    /// other.
    /// </summary>
    public static Result qzx_get_underwater_plant_render_state(nint session, ulong expectedSnapshotId, UnderwaterPlantRenderState* state) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, UnderwaterPlantRenderState*, Result>)Bind(ref s_get_underwater_plant_render_state))(session, expectedSnapshotId, state);

    private static nint s_copy_cloud_render_specs;

    public static Result qzx_copy_cloud_render_specs(nint session, ulong expectedSnapshotId, CloudRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, CloudRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_cloud_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_cloud_shadow_samples;

    /// <summary>
    /// Writes bare floats and not a struct, so each entry is 4 bytes and has no fields to identify
    /// it. The meaning of a sample lies in its position, and the caller has to keep the order it
    /// received.
    /// </summary>
    public static Result qzx_copy_cloud_shadow_samples(nint session, ulong expectedSnapshotId, float* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, float*, uint, uint*, Result>)Bind(ref s_copy_cloud_shadow_samples))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_star_render_specs;

    public static Result qzx_copy_star_render_specs(nint session, ulong expectedSnapshotId, StarRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, StarRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_star_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_get_sky_render_state;

    public static Result qzx_get_sky_render_state(nint session, ulong expectedSnapshotId, SkyRenderState* state) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, SkyRenderState*, Result>)Bind(ref s_get_sky_render_state))(session, expectedSnapshotId, state);

    private static nint s_get_wind_render_state;

    public static Result qzx_get_wind_render_state(nint session, ulong expectedSnapshotId, WindRenderState* state) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, WindRenderState*, Result>)Bind(ref s_get_wind_render_state))(session, expectedSnapshotId, state);

    private static nint s_get_storm_render_state;

    /// <summary>
    /// Fills one struct, while the lightning belonging to the same snapshot is an array copied by
    /// the next method. Reading both under one id keeps the bolts and the storm state together.
    /// </summary>
    public static Result qzx_get_storm_render_state(nint session, ulong expectedSnapshotId, StormRenderState* state) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, StormRenderState*, Result>)Bind(ref s_get_storm_render_state))(session, expectedSnapshotId, state);

    private static nint s_copy_lightning_render_specs;

    public static Result qzx_copy_lightning_render_specs(nint session, ulong expectedSnapshotId, LightningRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, LightningRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_lightning_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_lift_field_render_specs;

    public static Result qzx_copy_lift_field_render_specs(nint session, ulong expectedSnapshotId, LiftFieldRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, LiftFieldRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_lift_field_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_tornado_render_specs;

    public static Result qzx_copy_tornado_render_specs(nint session, ulong expectedSnapshotId, TornadoRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, TornadoRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_tornado_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_npc_render_quads;

    public static Result qzx_copy_npc_render_quads(nint session, ulong expectedSnapshotId, NpcRenderQuad* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, NpcRenderQuad*, uint, uint*, Result>)Bind(ref s_copy_npc_render_quads))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_npc_flame_render_specs;

    /// <summary>
    /// NPC bodies and flames are two arrays with independent counts, as NpcBodyQuadCount and
    /// NpcFlameCount in ViewOnlyInvariant also show. Size this buffer from its own required value
    /// and not from the quads.
    /// </summary>
    public static Result qzx_copy_npc_flame_render_specs(nint session, ulong expectedSnapshotId, NpcFlameRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, NpcFlameRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_npc_flame_render_specs))(session, expectedSnapshotId, output, capacity, required);

    // Snapshot: effects

    private static nint s_copy_sparkle_render_specs;

    public static Result qzx_copy_sparkle_render_specs(nint session, ulong expectedSnapshotId, SparkleRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, SparkleRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_sparkle_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_air_bubble_render_specs;

    public static Result qzx_copy_air_bubble_render_specs(nint session, ulong expectedSnapshotId, AirBubbleRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, AirBubbleRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_air_bubble_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_get_air_bubble_presentation_info;

    /// <summary>
    /// Fills a single info struct, so a caller can query the bubbles before choosing the two counts
    /// it passes to qzx_copy_air_bubble_presentation. Use the same snapshot id in both calls.
    /// </summary>
    public static Result qzx_get_air_bubble_presentation_info(nint session, ulong expectedSnapshotId, AirBubblePresentationInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, AirBubblePresentationInfo*, Result>)Bind(ref s_get_air_bubble_presentation_info))(session, expectedSnapshotId, info);

    private static nint s_copy_air_bubble_presentation;

    /// <summary>
    /// ship0Count and ship1Count are chosen by the caller and stand next to each other: (12, 5) and
    /// (5, 12) both compile but ask for different splits. Entries have the same AirBubbleRenderSpec
    /// layout as the plain bubble copy, so one drawing path can take either.
    /// </summary>
    public static Result qzx_copy_air_bubble_presentation(nint session, ulong expectedSnapshotId, uint ship0Count, uint ship1Count, AirBubbleRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint, uint, AirBubbleRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_air_bubble_presentation))(session, expectedSnapshotId, ship0Count, ship1Count, output, capacity, required);

    private static nint s_get_vfx_stream_info;

    public static Result qzx_get_vfx_stream_info(nint session, ulong expectedSnapshotId, VfxStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, VfxStreamInfo*, Result>)Bind(ref s_get_vfx_stream_info))(session, expectedSnapshotId, info);

    private static nint s_copy_debris_render_specs;

    public static Result qzx_copy_debris_render_specs(nint session, ulong expectedSnapshotId, DebrisRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, DebrisRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_debris_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_generic_texture_render_specs;

    public static Result qzx_copy_generic_texture_render_specs(nint session, ulong expectedSnapshotId, GenericTextureRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, GenericTextureRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_generic_texture_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_ship_flame_render_specs;

    /// <summary>
    /// Ship, jet and NPC flames each have a spec type of their own, so their buffers cannot be
    /// mixed or merged by a cast of the pointer. Code that draws them together has to read each
    /// layout separately.
    /// </summary>
    public static Result qzx_copy_ship_flame_render_specs(nint session, ulong expectedSnapshotId, ShipFlameRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ShipFlameRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_ship_flame_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_jet_flame_render_specs;

    public static Result qzx_copy_jet_flame_render_specs(nint session, ulong expectedSnapshotId, JetFlameRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, JetFlameRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_jet_flame_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_zapper_render_specs;

    public static Result qzx_copy_zapper_render_specs(nint session, ulong expectedSnapshotId, ZapperRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ZapperRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_zapper_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_explosion_render_specs;

    public static Result qzx_copy_explosion_render_specs(nint session, ulong expectedSnapshotId, ExplosionRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ExplosionRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_explosion_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_get_engine_wake_info;

    public static Result qzx_get_engine_wake_info(nint session, ulong expectedSnapshotId, EngineWakeInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, EngineWakeInfo*, Result>)Bind(ref s_get_engine_wake_info))(session, expectedSnapshotId, info);

    private static nint s_get_highlight_stream_info;

    public static Result qzx_get_highlight_stream_info(nint session, ulong expectedSnapshotId, HighlightStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, HighlightStreamInfo*, Result>)Bind(ref s_get_highlight_stream_info))(session, expectedSnapshotId, info);

    private static nint s_copy_highlight_render_specs;

    /// <summary>
    /// Shares its element type with qzx_copy_motion_history_highlights. That lets one buffer type
    /// serve both, but the counts come from two different exports and have to be kept apart.
    /// </summary>
    public static Result qzx_copy_highlight_render_specs(nint session, ulong expectedSnapshotId, HighlightRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, HighlightRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_highlight_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_get_motion_history_info;

    /// <summary>
    /// Describes the history as a whole, while positions are then copied one ship at a time and
    /// highlights in one call without a ship id. Check this Result before making the copies, and
    /// pass them the same snapshot id.
    /// </summary>
    public static Result qzx_get_motion_history_info(nint session, ulong expectedSnapshotId, MotionHistoryInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, MotionHistoryInfo*, Result>)Bind(ref s_get_motion_history_info))(session, expectedSnapshotId, info);

    private static nint s_copy_motion_history_positions;

    public static Result qzx_copy_motion_history_positions(nint session, ulong expectedSnapshotId, uint shipId, Vec2* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint, Vec2*, uint, uint*, Result>)Bind(ref s_copy_motion_history_positions))(session, expectedSnapshotId, shipId, output, capacity, required);

    private static nint s_copy_motion_history_highlights;

    public static Result qzx_copy_motion_history_highlights(nint session, ulong expectedSnapshotId, HighlightRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, HighlightRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_motion_history_highlights))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_get_world_vfx_stream_info;

    /// <summary>
    /// A different struct and export from qzx_get_vfx_stream_info, despite the close names. Adding
    /// a field to one does not change the other, and each has to match its own native layout.
    /// </summary>
    public static Result qzx_get_world_vfx_stream_info(nint session, ulong expectedSnapshotId, WorldVfxStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, WorldVfxStreamInfo*, Result>)Bind(ref s_get_world_vfx_stream_info))(session, expectedSnapshotId, info);

    private static nint s_copy_void_bomb_inrush_render_specs;

    public static Result qzx_copy_void_bomb_inrush_render_specs(nint session, ulong expectedSnapshotId, VoidBombInrushRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, VoidBombInrushRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_void_bomb_inrush_render_specs))(session, expectedSnapshotId, output, capacity, required);

    private static nint s_copy_void_flash_render_specs;

    public static Result qzx_copy_void_flash_render_specs(nint session, ulong expectedSnapshotId, VoidFlashRenderSpec* output, uint capacity, uint* required) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, VoidFlashRenderSpec*, uint, uint*, Result>)Bind(ref s_copy_void_flash_render_specs))(session, expectedSnapshotId, output, capacity, required);

    // Packed ship presentation

    private static nint s_fill_packed_ship_presentation;

    /// <summary>
    /// Fills two arrays in one call, each followed by its own capacity, and has no required
    /// pointer: anything the library reports about the result comes through header or the Result.
    /// depthMultiplier and depthOffset are both floats, so keep their order. positions, attributes
    /// and header all have to be pinned for the one call.
    /// </summary>
    public static Result qzx_fill_packed_ship_presentation(nint session, ulong expectedSnapshotId, uint shipId, float depthMultiplier, float depthOffset, PackedShipPosition* positions, uint positionCapacity, PackedShipAttributes* attributes, uint attributeCapacity, PackedShipPresentationHeader* header) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint, float, float, PackedShipPosition*, uint, PackedShipAttributes*, uint, PackedShipPresentationHeader*, Result>)Bind(ref s_fill_packed_ship_presentation))(session, expectedSnapshotId, shipId, depthMultiplier, depthOffset, positions, positionCapacity, attributes, attributeCapacity, header);

    private static nint s_get_presentation_bridge_info;

    public static Result qzx_get_presentation_bridge_info(nint session, PresentationBridgeInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, PresentationBridgeInfo*, Result>)Bind(ref s_get_presentation_bridge_info))(session, info);

    // Event streams

    private static nint s_copy_outcome_events;

    /// <summary>
    /// A stream is read from a cursor: with 7 as the last event handled, pass 7 as afterEventId to
    /// ask for what follows it. Unlike the snapshot copies it returns an EventStreamInfo instead of
    /// a required count, and it takes a session id, not a snapshot id.
    /// </summary>
    public static Result qzx_copy_outcome_events(nint session, ulong expectedSessionId, ulong afterEventId, OutcomeEvent* output, uint capacity, EventStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ulong, OutcomeEvent*, uint, EventStreamInfo*, Result>)Bind(ref s_copy_outcome_events))(session, expectedSessionId, afterEventId, output, capacity, info);

    private static nint s_ack_outcome_events;

    /// <summary>
    /// Reading and acknowledging are separate calls, so handle the copied events before
    /// acknowledging them. If the last one handled was 10, pass 10 as throughEventId; passing a
    /// higher number would acknowledge events the caller has not seen.
    /// </summary>
    public static Result qzx_ack_outcome_events(nint session, ulong expectedSessionId, ulong throughEventId, EventStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ulong, EventStreamInfo*, Result>)Bind(ref s_ack_outcome_events))(session, expectedSessionId, throughEventId, info);

    private static nint s_copy_tool_command_results;

    /// <summary>
    /// Result ids form a different sequence of cursors from event ids, yet both are plain ulong.
    /// Keep one cursor for each stream, because the compiler will not notice if the two are mixed
    /// up.
    /// </summary>
    public static Result qzx_copy_tool_command_results(nint session, ulong expectedSessionId, ulong afterResultId, ToolCommandResult* output, uint capacity, EventStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ulong, ToolCommandResult*, uint, EventStreamInfo*, Result>)Bind(ref s_copy_tool_command_results))(session, expectedSessionId, afterResultId, output, capacity, info);

    private static nint s_ack_tool_command_results;

    public static Result qzx_ack_tool_command_results(nint session, ulong expectedSessionId, ulong throughResultId, EventStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ulong, EventStreamInfo*, Result>)Bind(ref s_ack_tool_command_results))(session, expectedSessionId, throughResultId, info);

    // Runtime transport

    private static nint s_create_runtime_transport;

    /// <summary>
    /// Needs an existing session and returns a second handle through transport. Both handles are
    /// nint, so the compiler does not object when a session is passed where a transport is
    /// expected; name the variables clearly.
    /// </summary>
    public static Result qzx_create_runtime_transport(nint session, RuntimeTransportConfig* config, nint* transport) =>
        ((delegate* unmanaged[Cdecl]<nint, RuntimeTransportConfig*, nint*, Result>)Bind(ref s_create_runtime_transport))(session, config, transport);

    private static nint s_start_runtime_clock;

    /// <summary>
    /// Takes the session first and the transport second, both as nint, so the order is the caller's
    /// responsibility. The elapsed time is in nanoseconds: 1.5 seconds is 1,500,000,000, which
    /// still fits a uint, while 5 seconds no longer does, hence the ulong.
    /// </summary>
    public static Result qzx_start_runtime_clock(nint session, nint transport, ulong initialElapsedNanoseconds) =>
        ((delegate* unmanaged[Cdecl]<nint, nint, ulong, Result>)Bind(ref s_start_runtime_clock))(session, transport, initialElapsedNanoseconds);

    private static nint s_hand_runtime_clock;

    /// <summary>
    /// Mixes two units in one call: the elapsed time is in nanoseconds and the settling time in
    /// milliseconds. A span of 5 ms is 5,000,000 as the first and 5 as the second. settled is a
    /// separate answer, to be checked in addition to the Result.
    /// </summary>
    public static Result qzx_hand_runtime_clock(nint session, nint transport, ulong elapsedNanoseconds, uint settleMilliseconds, uint* settled) =>
        ((delegate* unmanaged[Cdecl]<nint, nint, ulong, uint, uint*, Result>)Bind(ref s_hand_runtime_clock))(session, transport, elapsedNanoseconds, settleMilliseconds, settled);

    private static nint s_get_runtime_clock_status;

    /// <summary>
    /// From here on most runtime calls take only the transport. Clock status and transport status
    /// are two structs filled by two exports, so a caller that wants both makes two calls and may
    /// see them at slightly different moments.
    /// </summary>
    public static Result qzx_get_runtime_clock_status(nint transport, RuntimeClockStatus* status) =>
        ((delegate* unmanaged[Cdecl]<nint, RuntimeClockStatus*, Result>)Bind(ref s_get_runtime_clock_status))(transport, status);

    private static nint s_get_runtime_transport_status;

    public static Result qzx_get_runtime_transport_status(nint transport, RuntimeTransportStatus* status) =>
        ((delegate* unmanaged[Cdecl]<nint, RuntimeTransportStatus*, Result>)Bind(ref s_get_runtime_transport_status))(transport, status);

    private static nint s_submit_runtime_command;

    /// <summary>
    /// Goes to the transport and not to the session, and returns only a Result for the submission.
    /// The receipts are read afterwards through qzx_copy_runtime_receipts, whose entries are
    /// RuntimeCommandReceipt.
    /// </summary>
    public static Result qzx_submit_runtime_command(nint transport, RuntimeCommand* command) =>
        ((delegate* unmanaged[Cdecl]<nint, RuntimeCommand*, Result>)Bind(ref s_submit_runtime_command))(transport, command);

    private static nint s_set_runtime_background;

    public static Result qzx_set_runtime_background(nint transport, uint isBackground) =>
        ((delegate* unmanaged[Cdecl]<nint, uint, Result>)Bind(ref s_set_runtime_background))(transport, isBackground);

    private static nint s_request_runtime_publication;

    /// <summary>
    /// Returns only a Result and no snapshot. Reading published data is a separate path through the
    /// published reader at the end of this class.
    /// </summary>
    public static Result qzx_request_runtime_publication(nint transport) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_request_runtime_publication))(transport);

    private static nint s_copy_runtime_receipts;

    /// <summary>
    /// Unlike the session streams, this takes no expected session id, so the cursor is the second
    /// argument here and the third there. Keep that in mind when copying a call from one family to
    /// the other.
    /// </summary>
    public static Result qzx_copy_runtime_receipts(nint transport, ulong afterId, RuntimeCommandReceipt* output, uint capacity, EventStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, RuntimeCommandReceipt*, uint, EventStreamInfo*, Result>)Bind(ref s_copy_runtime_receipts))(transport, afterId, output, capacity, info);

    private static nint s_ack_runtime_receipts;

    /// <summary>
    /// Returns just a Result, while the session version of an acknowledgement also fills an
    /// EventStreamInfo. To see the stream's state after acknowledging, make another copy call.
    /// </summary>
    public static Result qzx_ack_runtime_receipts(nint transport, ulong throughId) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, Result>)Bind(ref s_ack_runtime_receipts))(transport, throughId);

    private static nint s_copy_runtime_outcomes;

    /// <summary>
    /// Writes the same OutcomeEvent struct as qzx_copy_outcome_events, so a layout change affects
    /// both bindings. The cursor belongs to the transport's stream and should be stored apart from
    /// one used with the session call.
    /// </summary>
    public static Result qzx_copy_runtime_outcomes(nint transport, ulong afterId, OutcomeEvent* output, uint capacity, EventStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, OutcomeEvent*, uint, EventStreamInfo*, Result>)Bind(ref s_copy_runtime_outcomes))(transport, afterId, output, capacity, info);

    private static nint s_ack_runtime_outcomes;

    public static Result qzx_ack_runtime_outcomes(nint transport, ulong throughId) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, Result>)Bind(ref s_ack_runtime_outcomes))(transport, throughId);

    private static nint s_copy_runtime_tool_results;

    public static Result qzx_copy_runtime_tool_results(nint transport, ulong afterId, ToolCommandResult* output, uint capacity, EventStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, ToolCommandResult*, uint, EventStreamInfo*, Result>)Bind(ref s_copy_runtime_tool_results))(transport, afterId, output, capacity, info);

    private static nint s_ack_runtime_tool_results;

    /// <summary>
    /// One of four acknowledgements on the transport with an identical signature: receipts,
    /// outcomes, tool results and gesture closures. Passing one stream's id to another's
    /// acknowledgement compiles, so pair each with the copy method of the same name.
    /// </summary>
    public static Result qzx_ack_runtime_tool_results(nint transport, ulong throughId) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, Result>)Bind(ref s_ack_runtime_tool_results))(transport, throughId);

    private static nint s_copy_runtime_gesture_closures;

    /// <summary>
    /// Gesture closures are a stream of their own and are not delivered with the receipts or
    /// outcomes. A caller that tracks open gestures has to read this one too, with its own cursor.
    /// </summary>
    public static Result qzx_copy_runtime_gesture_closures(nint transport, ulong afterId, RuntimeGestureClosure* output, uint capacity, EventStreamInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, RuntimeGestureClosure*, uint, EventStreamInfo*, Result>)Bind(ref s_copy_runtime_gesture_closures))(transport, afterId, output, capacity, info);

    private static nint s_ack_runtime_gesture_closures;

    public static Result qzx_ack_runtime_gesture_closures(nint transport, ulong throughId) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, Result>)Bind(ref s_ack_runtime_gesture_closures))(transport, throughId);

    private static nint s_request_runtime_stop;

    /// <summary>
    /// Takes both handles, while destroying takes only the transport, so make this call while the
    /// session handle is still valid. It is a request: stopping and destroying are separate exports
    /// and this binding does not do the second.
    /// </summary>
    public static Result qzx_request_runtime_stop(nint session, nint transport) =>
        ((delegate* unmanaged[Cdecl]<nint, nint, Result>)Bind(ref s_request_runtime_stop))(session, transport);

    private static nint s_destroy_runtime_transport;

    /// <summary>
    /// As with the session, the caller's variable still holds the old number after the call. Stop
    /// using the transport on every thread first, then clear the variable.
    /// </summary>
    public static Result qzx_destroy_runtime_transport(nint transport) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_destroy_runtime_transport))(transport);

    // Published snapshot reader

    private static nint s_create_published_ship_reader;

    /// <summary>
    /// Starts a third kind of handle, again an nint returned through a pointer. The calls that
    /// follow take this reader and no longer the session.
    /// </summary>
    public static Result qzx_create_published_ship_reader(nint session, PublishedReaderConfig* config, nint* reader) =>
        ((delegate* unmanaged[Cdecl]<nint, PublishedReaderConfig*, nint*, Result>)Bind(ref s_create_published_ship_reader))(session, config, reader);

    private static nint s_acquire_published_ship_snapshot;

    /// <summary>
    /// A read goes acquire, copy the sections, release. The info struct is the only output here, so
    /// the lease id wanted by the other two calls has to be taken from it. Put the release in a
    /// finally block, so that an exception during copying does not leave the lease held.
    /// </summary>
    public static Result qzx_acquire_published_ship_snapshot(nint reader, PublishedSnapshotInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, PublishedSnapshotInfo*, Result>)Bind(ref s_acquire_published_ship_snapshot))(reader, info);

    private static nint s_copy_published_ship_section;

    /// <summary>
    /// One export serves several section types, so output is a byte* and the capacity is in bytes:
    /// 100 elements of 8 bytes need 800, not 100. kind and shipId are both uint and easily swapped,
    /// and the caller must read the bytes as the struct that belongs to the kind it asked for.
    /// </summary>
    public static Result qzx_copy_published_ship_section(nint reader, ulong leaseId, uint kind, uint shipId, byte* output, uint capacityBytes, PublishedSectionInfo* info) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, uint, uint, byte*, uint, PublishedSectionInfo*, Result>)Bind(ref s_copy_published_ship_section))(reader, leaseId, kind, shipId, output, capacityBytes, info);

    private static nint s_release_published_ship_snapshot;

    /// <summary>
    /// Copy what is needed before this call, and do not use the lease id afterwards. The id is
    /// passed by value, so the caller's copy is not cleared.
    /// </summary>
    public static Result qzx_release_published_ship_snapshot(nint reader, ulong leaseId) =>
        ((delegate* unmanaged[Cdecl]<nint, ulong, Result>)Bind(ref s_release_published_ship_snapshot))(reader, leaseId);

    private static nint s_get_published_ship_reader_status;

    /// <summary>
    /// Takes the reader alone and no lease id, so its signature lets a caller ask for the status
    /// without first acquiring a snapshot.
    /// </summary>
    public static Result qzx_get_published_ship_reader_status(nint reader, PublishedReaderStatus* info) =>
        ((delegate* unmanaged[Cdecl]<nint, PublishedReaderStatus*, Result>)Bind(ref s_get_published_ship_reader_status))(reader, info);

    private static nint s_destroy_published_ship_reader;

    /// <summary>
    /// Release a lease that is still held before destroying the reader, since releasing needs the
    /// reader handle. Clear the stored handle afterwards, as it is passed by value here too.
    /// </summary>
    public static Result qzx_destroy_published_ship_reader(nint reader) =>
        ((delegate* unmanaged[Cdecl]<nint, Result>)Bind(ref s_destroy_published_ship_reader))(reader);
}
