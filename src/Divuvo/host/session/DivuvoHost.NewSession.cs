/*
 * Loads the selected ship into a fresh simulation session and brings the host from loading to
 * running. BeginNewSession either arms the frame-sliced load or runs BeginNewSessionCore at once,
 * which tears the old session down, gathers start-up data, creates the new session, calms its sea,
 * pre-settles it and presents it. A ShipLoadTimeline travels by reference through these steps and
 * collects their times. The order matters: the old session goes before the new one is made, and
 * the ports are resolved straight after creation because later steps send commands through them.
 * The start-up tables are cached across loads, and the exterior texture is held until another
 * replaces it.
 */
using System.Diagnostics;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Shipyard;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>
    /// Simulation ticks run before the player sees the ship. The undivided load steps all 128 in a
    /// single call and reports them as one chunk.
    /// </summary>
    public const uint PreSettleTicks = 128;
    public const double MobileIdleGroundswellLength = 1.61;

    /// <summary>
    /// Moves together with the load count below: null goes with 0, a filled cache with 1.
    /// GetOrLoadNativeBootstrapAssetBytes throws on any other pairing.
    /// </summary>
    private NativeBootstrapAssetBytes? _nativeBootstrapAssetBytes;
    private int _nativeBootstrapAssetLoadCount;
    private IDivuvoShipTexture? _shipExteriorTexture;
    /// <summary>
    /// Rises only when a different texture replaces a held one; the first commit, or the same
    /// instance committed again, leaves it alone.
    /// </summary>
    private int _releasedShipExteriorTextureCount;

    internal int NativeBootstrapAssetLoadCount => _nativeBootstrapAssetLoadCount;

    /// <summary>Opens the ship-load timeline of the pending request and loads the selected ship.</summary>
    public void BeginNewSession()
    {
        ForgetDeferredReferenceWorldEvent();
        ShipLoadTimeline timeline = BeginShipLoadTimeline();
        // Both roads share this timeline. The frame-sliced one returns here, so the core below
        // always runs with its pre-settle included.
        if (ShouldFrameSliceShipLoad(timeline))
        {
            ArmFrameSlicedShipLoad(timeline);
            return;
        }

        BeginNewSessionCore(ref timeline, deferPreSettle: false);
    }

    /// <summary>
    /// The reason must match one of these strings exactly, case included. Any other reason skips
    /// the pre-settle, and since the frame-slice test builds on this one, such a load also runs
    /// undivided.
    /// </summary>
    public static bool ShouldPreSettleShipLoad(in ShipLoadTimeline timeline) =>
        timeline.Reason is "ship_select" or "restart" or "startup_or_resume";

    private bool ShouldFrameSliceShipLoad(in ShipLoadTimeline timeline) =>
        ShouldPreSettleShipLoad(timeline) && enableFrameSlicedShipPreSettle;

    /// <summary>The whole load: reset, teardown, start-up data, exterior, definition, creation, mobile-idle bootstrap,
    /// pre-settle and the first presentation. Any failure writes the terminal report and enters the error state.</summary>
    private void BeginNewSessionCore(ref ShipLoadTimeline timeline, bool deferPreSettle)
    {
        // Passed by reference to each phase end, which moves it forward, so consecutive phases
        // meet without a gap.
        long phaseStart = Stopwatch.GetTimestamp();
        try
        {
            // Runs while the old session still exists, so its gestures are cancelled and input is
            // shut before the teardown takes it away.
            ResetSessionState();
            ResetScenePresentationForNewSession();
            timeline.StateResetTicks = CompleteShipLoadPhase(ref phaseStart);

            // The phase name is set before the work starts, so if the work throws, the timeline
            // given to the terminal report carries the phase that failed.
            timeline.ActivePhase = "teardown";
            // The old session must go first: the host has one bundle of reusable effect buffers,
            // and the new session is lent the same one when reuse is on.
            DisposeSessionNoThrow();
            Divuvo.Memory.DivuvoSessionMemory.ReturnFinishedSession();
            timeline.TeardownTicks = CompleteShipLoadPhase(ref phaseStart);

            timeline.ActivePhase = "bootstrap_assets";
            NativeBootstrapAssetBytes bootstrap = GetOrLoadNativeBootstrapAssetBytes();
            timeline.BootstrapAssetTicks = CompleteShipLoadPhase(ref phaseStart);

            timeline.ActivePhase = "exterior";
            if (deferPreSettle)
            {
                StageFrameSlicedShipExteriorTexture();
            }
            else
            {
                // A missing texture throws here, before the commit, so the host still holds the
                // previous one.
                IDivuvoShipTexture exterior = LoadSelectedShipExteriorTexture();
                DivuvoRuntimeShipRegistry.FinishExterior(exterior);
                CommitSelectedShipExteriorTexture(exterior);
            }

            timeline.ExteriorTicks = CompleteShipLoadPhase(ref phaseStart);

            timeline.ActivePhase = "ship_definition";
            DivuvoShipCatalogEntry shipEntry = SelectedShipEntry;
            byte[] definition = DivuvoShipCatalog.LoadDefinitionBytes(shipEntry);
            _cameraController.SetShipFollowDefaultZoomFactor(shipEntry.CameraZoomFactorOrDefault);
            timeline.ShipDefinitionTicks = CompleteShipLoadPhase(ref phaseStart);

            timeline.ActivePhase = "native_create";
            AdoptWorldForSession();
            // A factory that returns null throws before the field is assigned. The buffers are
            // null when reuse is off.
            _session = SessionFactory(new DivuvoNativeStartupData(bootstrap.Structural, bootstrap.Electrical, definition, WorldOceanFloorBytes(bootstrap.OceanFloor))
                {
                    ReusableVfxBuffers = ResolveNativeSessionReusableBuffers(),
                })
                ?? throw new InvalidOperationException("Native session factory returned no session");
            // Must come before the mobile-idle bootstrap, whose wavelength request goes through
            // Commands, and Commands reads these ports.
            _ports = DivuvoHostSessionPorts.Of(_session);
            ConfigureViewSynchronizationForSession(_session);
            timeline.NativeCreateTicks = CompleteShipLoadPhase(ref phaseStart);
            // Taken before the bootstrap reads any snapshot, so it is the baseline for what the
            // later steps add.
            timeline.SnapshotAfterCreate = _session.SnapshotCounters;

            timeline.ActivePhase = "android_bootstrap";
            RunMobileIdleBootstrap(_session);
            AdoptFrameSnapshot();
            timeline.AndroidBootstrapTicks = CompleteShipLoadPhase(ref phaseStart);
            ApplyGodModeOnSessionCreated();
            // On this return the state is still Loading and input is still refused; only
            // CompleteNewSessionAfterPreSettle opens them.
            if (deferPreSettle)
            {
                // The frame-sliced load runs the pre-settle in chunks and completes the session itself.
                return;
            }

            PreSettleSelectedShip(ref timeline, ref phaseStart);
            CompleteNewSessionAfterPreSettle(ref timeline, ref phaseStart);
        }
        catch (Exception exception)
        {
            // The report is written before the error state is entered, and it holds the times of
            // the phases that finished.
            ShipLoadTimeline failed = timeline;
            LogAndroidShipLoadTerminal(failed, succeeded: false, exception);
            EnterError(exception);
        }
    }

    /// <summary>
    /// Returns the Stopwatch ticks since the phase began, not simulation ticks or milliseconds, and
    /// starts the next phase at the same instant. With a start of 1000 and a clock at 1450 it
    /// returns 450 and leaves the start at 1450. A negative difference counts as 0.
    /// </summary>
    private static long CompleteShipLoadPhase(ref long phaseStart)
    {
        long now = Stopwatch.GetTimestamp();
        long elapsed = Math.Max(0, now - phaseStart);
        phaseStart = now;
        return elapsed;
    }

    private void ResetSessionState()
    {
        _worldToolInput?.CancelAllInputGestures();
        _acceptInput = false;
        _state = AppState.Loading;
        _error = string.Empty;
        _managedEmptyWorld = false;
        _accumulator = 0;
        _startForegroundClockOnNextUpdate = true;
        _suspended = false;
        _userPaused = false;
        ResetNewTools();
        _sessionCompletedTicks = 0;
        _restartRequested = false;
        // The new sea starts with the camera on the ship, no automatic big wave, and no wave of the player's counted
        // as running: the old session's ticks mean nothing to the new one, whose clock starts again at nought.
        _autoFocusMode = AutoFocusMode.Ship;
        _cameraController.SetShipFollowEnabled(true, clearCameraNudge: true);
        _automaticHeroWaveEnabled = false;
        // The new session's clock starts at nought, so the bare interval is already the first due
        // tick.
        _automaticHeroWaveDueTick = AutomaticHeroWaveTicks;
        _playerBigWaveActiveUntilTick = 0;
        // The helicopter stays in hand across a load; any other tool gives way to the hammer (the new input takes it
        // up), so the bar's tool key is the one lit.
        _kelbrinHudNavigation = Divuvo.Hud.Main.DivuvoHudMainNavigation.ContextTool;
        ResetShipPresentationState();
    }

    private NativeBootstrapAssetBytes GetOrLoadNativeBootstrapAssetBytes()
    {
        if (_nativeBootstrapAssetBytes is { } cached)
        {
            return _nativeBootstrapAssetLoadCount == 1
                ? cached
                : throw new InvalidOperationException("Native bootstrap cache load count drifted");
        }

        // Nothing is cached, so the count must still be 0; a higher one means the bytes were
        // loaded once and have since been lost.
        if (_nativeBootstrapAssetLoadCount != 0)
        {
            throw new InvalidOperationException("Native bootstrap cache is incomplete");
        }

        // All three are read before either field changes. If one is missing, the exception leaves
        // the cache null and the count 0, and the next load can try again.
        byte[] structural = LoadRequiredBytes("NativeData/materials_structural");
        byte[] electrical = LoadRequiredBytes("NativeData/materials_electrical");
        byte[] oceanFloor = LoadRequiredBytes("NativeData/default_ocean_floor_height_map");
        _nativeBootstrapAssetBytes = new NativeBootstrapAssetBytes(structural, electrical, oceanFloor);
        _nativeBootstrapAssetLoadCount = 1;
        return _nativeBootstrapAssetBytes;
    }

    /// <summary>A binary resource's bytes; the two material tables are JSON documents, so a text resource of the
    /// path counts too.</summary>
    private byte[] LoadRequiredBytes(string resourcePath)
    {
        byte[]? bytes = Resources.LoadBytes(resourcePath);
        // The text form is tried only when there is no binary at all. A binary resource of zero
        // length is not replaced by text and fails the length check below.
        if (bytes is null && Resources.LoadText(resourcePath) is string text)
        {
            bytes = System.Text.Encoding.UTF8.GetBytes(text);
        }

        return bytes is { Length: > 0 } ? bytes : throw new InvalidOperationException("Missing required Resources blob: " + resourcePath);
    }

    private IDivuvoShipTexture LoadSelectedShipExteriorTexture()
    {
        DivuvoShipCatalogEntry entry = SelectedShipEntry;
        return DivuvoShipCatalog.LoadExteriorTexture(entry)
            ?? throw new InvalidOperationException("Selected ship '" + entry.Id + "' has no baked exterior texture");
    }

    private void CommitSelectedShipExteriorTexture(IDivuvoShipTexture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        IDivuvoShipTexture? previous = _shipExteriorTexture;
        // The new texture is in place before the old one is released, so the field never points at
        // a released texture. Committing the same instance again releases nothing.
        _shipExteriorTexture = texture;
        if (previous is not null && !ReferenceEquals(previous, texture))
        {
            // The registry keeps a shipyard ship's picture for its next launch; any other goes.
            DivuvoRuntimeShipRegistry.Shared.ReleaseExterior(previous);
            _releasedShipExteriorTextureCount++;
        }
    }

    /// <summary>Every new session is brought into a calm sea with no automatic event before the player sees it.</summary>
    private void RunMobileIdleBootstrap(IDivuvoHostSession session)
    {
        ConfigureSchedulerForSession(session);
        if (Commands.RequestSetting(SettingId.GroundswellLength, MobileIdleGroundswellLength, out _) != Result.Ok)
        {
            throw new InvalidOperationException("Android mobile-idle wavelength was not accepted");
        }

        // One tick and a fresh snapshot come between the two changes, so the config below is built
        // with the revision read after the wavelength request.
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        EnvironmentConfig config = CreateAutomaticEventFreePresetConfig(EnvironmentPreset.MobileIdle, session.EnvironmentState.Revision);
        if (!session.TrySetEnvironmentConfig(ref config))
        {
            throw new InvalidOperationException("Android safe mobile-idle ocean config was not accepted");
        }

        // Without this tick and read, the check below would judge the state from before the config
        // was accepted.
        session.StepTicks(1);
        session.ReadCoherentSnapshot();
        if (!IsMobileIdleEnvironment(session.EnvironmentState))
        {
            throw new InvalidOperationException("Android mobile-idle automatic events remained armed");
        }

        session.SetNativePackedPresentationEnabled(UseNativePackedPresentation);
        if (enableNativeRenderThreadUpload)
        {
            Log.Warning("NativeRenderThreadUpload remains gated off: API44 must win physical Android A/B before R2 is implemented.");
        }
    }

    /// <summary>The calm state every new session must show: a custom config with no automatic event armed, the
    /// mobile-idle wind, groundswell and storm length.</summary>
    public static bool IsMobileIdleEnvironment(in EnvironmentState state) =>
        state.ActivePreset == (uint)EnvironmentPreset.Custom && state.PendingPreset == 0
        && (state.ActiveFlags & 0x1Cu) == 0
        && state.RogueWaveInterval == 0 && state.TsunamiInterval == 0 && state.StormInterval == 0
        && state.SteadyWind == -12f && Math.Abs(state.GroundswellHeight - 1.34f) <= 0.0001f && state.StormLength == 75;

    /// <summary>
    /// Needs a live session. It steps and reads a snapshot only for the reasons that call for
    /// pre-settling; otherwise the session goes on as the bootstrap left it.
    /// </summary>
    private void PreSettleSelectedShip(ref ShipLoadTimeline timeline, ref long phaseStart)
    {
        timeline.ActivePhase = "pre_settle";
        if (ShouldPreSettleShipLoad(timeline))
        {
            _session!.StepPreparationTicks(PreSettleTicks, finish: true);
            timeline.PreSettleStopwatchTicks = CompleteShipLoadPhase(ref phaseStart);
            _session.ReadCoherentSnapshot();
            timeline.FinalSnapshotTicks = CompleteShipLoadPhase(ref phaseStart);
            timeline.PreSettleSimulationTicks = PreSettleTicks;
            timeline.PreSettleChunkCount = 1;
        }

        // With a single chunk, the longest and the 95th percentile both equal the whole time. When
        // the pre-settle was skipped, they copy the value the timeline already had.
        timeline.PreSettleMaximumChunkTicks = timeline.PreSettleStopwatchTicks;
        timeline.PreSettleP95ChunkTicks = timeline.PreSettleStopwatchTicks;
    }

    private void CompleteNewSessionAfterPreSettle(ref ShipLoadTimeline timeline, ref long shipLoadPhaseStart)
    {
        IDivuvoHostSession session = _session!;
        // Two clocks run here: this one times the parts of the managed setup, while the caller's
        // runs on across all of them and is closed once at the end as the total.
        long subPhase = Stopwatch.GetTimestamp();
        timeline.ActivePhase = "managed_setup";
        SynchronizeManagedEnvironmentState();
        // A scenario belongs to the world it was started in.
        ScenarioDirector.ResetForWorldRestart();
        BeginWorldExperienceForSession();
        timeline.ManagedEnvironmentTicks = CompleteShipLoadPhase(ref subPhase);
        // Whatever the creation, the bootstrap and the pre-settle reported is taken before the player sees the ship.
        _nativeEventRelay.ResetForSession(session.SessionId);
        // The reset above must come first. On the host's first session the relay has no
        // presentation yet, so the reset only stores the session's id; this drain then attaches
        // the presentation and resets it with that id. As the ids now match, the counts are not
        // cleared again.
        DrainNativeEvents();
        timeline.ManagedEventDrainTicks = CompleteShipLoadPhase(ref subPhase);
        // The player's tools are made with the input for the session; the controls, once built, were laid out for
        // the tools of the first session, and a library cannot change what its tools can do between two loads.
        DivuvoToolDefinition[]? tools = _ports.ToolCapabilities is { } capabilities
            ? DivuvoToolCatalog.CreateAvailablePlayerTools(capabilities)
            : null;
        timeline.ManagedToolCatalogTicks = CompleteShipLoadPhase(ref subPhase);
        // Skipped without a library session, when there are no tools to compare, and on a first
        // load, before any controls are built.
        if (tools is not null && _controlsBuilt && !DivuvoToolCatalog.AreEquivalent(_playerTools, tools))
        {
            throw new InvalidOperationException("Player tool capabilities changed within one loaded native build");
        }

        // The controls themselves come with the HUD, built under the loading screen: this sub-phase is the check.
        timeline.ManagedControlsBuildTicks = CompleteShipLoadPhase(ref subPhase);
        ConfigureWorldBounds(session.BuildInfo.WorldSpanX, session.BuildInfo.WorldSpanY);
        timeline.ManagedCameraTicks = CompleteShipLoadPhase(ref subPhase);
        timeline.ManagedSetupTicks = CompleteShipLoadPhase(ref shipLoadPhaseStart);

        timeline.ActivePhase = "mesh";
        CheckShipTriangles(session);
        timeline.MeshTicks = CompleteShipLoadPhase(ref shipLoadPhaseStart);

        timeline.ActivePhase = "first_presentation";
        UpdateShipPresentation(session);
        FitCameraToShip(establishAutoFocusLimit: true);
        // The events were already drained in the managed setup, and the world's presentation is
        // updated further down, so both are switched off here.
        SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: false, requireExactProjection: false);
        PrimeWorldExperienceForFirstFrame();
        ApplyWorldAfterFirstFrame();
        DivuvoShipCatalogEntry? launched = _referenceShipComparatorSelected ? _referenceShipComparatorEntry : null;
        _features.ShipyardDriveShares.ApplyThrust(launched, _ports.Library, Commands);
        _features.ShipyardDriveShares.ApplyWake(launched, _ports.Library, Commands);
        UpdateWorldPresentation(forceOceanPresentation: true);
        timeline.FirstPresentationTicks = CompleteShipLoadPhase(ref shipLoadPhaseStart);
        timeline.FirstPresentationCompletedTimestamp = Stopwatch.GetTimestamp();

        timeline.ActivePhase = "finalize";
        // Set only after the first presentation is complete. RuntimeLibrary answers null until the
        // state is Running, so code that relies on it must not move above this line.
        _state = AppState.Running;
        _acceptInput = true;
        NotifyShipReadyForLoadingScreen();
        SynchronizeShipLightsAutomation();
        ApplySuspendedState();
        RefreshControls();
        // Must stay ahead of the governor priming below, as it hands over the presentation level
        // from before this session.
        _features.PlaneMode.NoteGovernorBeforeSession(SelectedShipEntryOrNull?.Id, _androidGovernorPresentationLevel);
        ResetAndroidRuntimeTelemetry();
        PrimeAndroidPresentationGovernorAfterShipLoad(timeline);
        LogAndroidRuntimeReady();
        // A load that fails earlier does not reach this line, so the id does not name a ship that
        // never became ready.
        _loadedShipCatalogId = timeline.TargetShipId;
        _features.PlaneMode.SessionReady(SelectedShipEntryOrNull?.Id, _ports.Commands, (int)(_ports.Snapshot?.SnapshotInfo.PositionCount ?? 0));
        PlaneSessionToolInHand();
        // Closed before the success report, so the report includes it; the time of the report
        // itself and of the heap trim is not counted.
        timeline.FinalizeTicks = CompleteShipLoadPhase(ref shipLoadPhaseStart);

        timeline.ActivePhase = "none";
        LogAndroidShipLoadTerminal(timeline, succeeded: true, exception: null);
        DivuvoLoadingHeapRelease.TrimAfterLoad();
    }
}
