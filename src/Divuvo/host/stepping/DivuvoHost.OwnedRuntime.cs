using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The owned runtime: the library runs the simulation on its own monotonic clock at 64 ticks a second; the host no
// longer steps. Each frame it drains receipts and closures, checks the runtime's health, adopts the newest
// publication, pumps the typed command queues, processes input and presents.
public sealed partial class DivuvoHost
{
    public const uint RuntimeOutcomeCapacity = 0x40000;
    public const uint RuntimeToolResultCapacity = 0x4000;
    private const int RuntimeDrainPages = 4;
    private const int RuntimeMaxDeferrals = 32;

    private bool _runtimeLaunchOptionRead;
    private bool _runtimeLaunchRequested;
    private ulong _runtimeUnsupportedSession;
    private ulong _runtimeStartDeferredSession;
    private int _runtimeStartDeferrals;
    private ulong _runtimeStartRetryAfterTick;
    private ulong _runtimePresentationSession;
    private ulong _runtimeLastPresentedPublication;
    private ulong _runtimeAdoptedTick;
    private Action<RuntimeCommandReceipt>? _runtimeReceiptConsumer;
    private Action<RuntimeGestureClosure>? _runtimeClosureConsumer;

    /// <summary>The session whose publications this host presents; 0 when the runtime does not own the world.</summary>
    internal ulong RuntimePresentationSession => _runtimePresentationSession;

    /// <summary>Frames of the owned runtime that presented a publication new to them.</summary>
    internal ulong RuntimeAdoptingFrames { get; private set; }

    /// <summary>Frames of the owned runtime so far.</summary>
    internal ulong RuntimeFrames { get; private set; }

    /// <summary>Whether the owned runtime is wanted, read once from the launch option <c>divuvo_runtime_actor</c>.</summary>
    private bool RuntimeLaunchRequested
    {
        get
        {
            if (!_runtimeLaunchOptionRead)
            {
                _runtimeLaunchOptionRead = true;
                _runtimeLaunchRequested = RuntimeActorWanted(DivuvoLaunchOptions.ReadPerformanceExperimentExtra(RuntimeActorOption));
            }

            return _runtimeLaunchRequested;
        }
    }

    public const string RuntimeActorOption = "divuvo_runtime_actor";

    /// <summary>The library's own runtime is the road the game runs on: wanted with the value "1" and when the option
    /// is not given; any other value ("0" to measure the host-driven road, or for tests on a clock of their own) keeps
    /// the host stepping. A value other than "0" and "1" is reported once as malformed.</summary>
    public static bool RuntimeActorWanted(string? value)
    {
        if (string.IsNullOrEmpty(value) || value == "1")
        {
            return true;
        }

        if (value != "0")
        {
            DivuvoLaunchOptions.ReportMalformed(RuntimeActorOption, value, "1 or 0", "0");
        }

        return false;
    }

    /// <summary>Tests choose the road as the launch option would.</summary>
    internal void RequestOwnedRuntime(bool wanted)
    {
        _runtimeLaunchOptionRead = true;
        _runtimeLaunchRequested = wanted;
    }

    /// <summary>The owned runtime takes its time from the app's clock, handed over at the start of each of its frames,
    /// instead of keeping the machine's: a game on a clock of its own (a test's) then gets the same ticks, commands and
    /// publications in each frame however busy the machine is. Off in the game, which runs on the wall clock.</summary>
    internal bool RuntimeTakesAppClock { get; set; }

    /// <summary>The runtime that owns the world now was started on the app's clock.</summary>
    private bool _runtimeClockHanded;

    /// <summary>How long a frame waits, at most, for a runtime on the app's clock to work off the time it was handed
    /// (a few ticks at most, but a machine busy with other work may give its thread little of a core).</summary>
    private const uint RuntimeHandSettleMilliseconds = 20_000;

    private ulong AppClockNanoseconds => (ulong)Math.Round(Math.Max(0, RealTime) * 1e9, MidpointRounding.ToEven);

    private bool RuntimeStartWaitsForTick =>
        _session is { } session && session.SessionId == _runtimeStartDeferredSession
        && _runtimeStartRetryAfterTick >= session.SnapshotInfo.Stamp.CompletedTick;

    /// <summary>Last step of the late update: hands a ready, idle world to the library's runtime. Not while the living
    /// ocean's start configuration is still on its way (its answer is awaited on the road it was sent), nor while a
    /// native gesture the helicopter or the plane's throw opened itself is still open (the runtime would never see its
    /// end).</summary>
    private void TryBeginConfiguredOwnedRuntimeSimulation()
    {
        if (!RuntimeLaunchRequested || _session is not { } session || _ports.Runtime is not { } native || session.RuntimeTransportEnabled
            || session.SessionId == _runtimeUnsupportedSession || _state != AppState.Running || _suspended
            || _frameSlicedShipLoadActive || _worldExperienceInitializing || WorldToolGestureActive || _restartRequested
            || RuntimeStartWaitsForTick || HelicopterEngineToolOpen || PlaneThrowOpen)
        {
            return;
        }

        RuntimeTransportConfig config = DivuvoRuntimeRecords.TransportConfig(RuntimeOutcomeCapacity, RuntimeToolResultCapacity);
        config.ClockMode = (uint)(RuntimeTakesAppClock ? RuntimeClockMode.Handed : RuntimeClockMode.Monotonic);
        if (BeginOwnedRuntimeSimulation(session, native, config))
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_RUNTIME_STARTED session={session.SessionId} runtime_actor=1 clock={(_runtimeClockHanded ? "handed" : "native_monotonic")} physics_hz=64 max_burst_ticks=4 dropped_time=0"));
        }
    }

    /// <summary>Settles pending native work, switches presentation to published snapshots, clears the staging, starts
    /// the transport and hands over the physics time still owed. False when the library refused the session (it
    /// keeps the host-driven modes for good) or was not ready (the start is tried again later).</summary>
    private bool BeginOwnedRuntimeSimulation(IDivuvoHostSession session, IDivuvoRuntimeTransport native, in RuntimeTransportConfig config)
    {
        if (_state != AppState.Running || _frameSlicedShipLoadActive || _suspended || _worldExperienceInitializing)
        {
            throw new InvalidOperationException("Runtime ownership requires a prepared running world");
        }

        if (native.HasAsyncWork)
        {
            session.CompleteAsyncWork(requestTickBoundary: true);
            CompleteAsyncForegroundBatchAfterForcedFinish();
        }

        _lastAsyncBatchTicks = 0;
        DrainNativeEvents();
        bool packed = UseNativePackedPresentation;
        native.SetNativePackedPresentationEnabled(false);
        native.SetPublishedSnapshotReaderEnabled(true);
        PublishedReaderStatus status = native.ReadPublishedSnapshotStatus();
        if (status.LatestPublicationSequence == 0 && status.SkippedCapacityCount > 0)
        {
            return RetainVuroziRazirorOwner(native, "publication_capacity", packed);
        }

        native.ReadCoherentSnapshot();
        ResetRuntimeToolInput();
        ResetRuntimeWorldCommands();
        ResetRuntimeRecenter();
        ResetRuntimePauseRequests();
        switch (native.TryStartRuntimeTransport(config, out Result refusal))
        {
            case RuntimeStartAnswer.Refused:
                return RetainVuroziRazirorOwner(native, refusal.ToString(), packed);
            case RuntimeStartAnswer.NotReady:
                return DeferOwnedRuntimeStart(native, packed);
        }

        if (_ports.RuntimeStaging is { } staging)
        {
            staging.RuntimeStager = this;
        }

        _runtimePresentationSession = native.SessionId;
        _runtimeLastPresentedPublication = 0;
        // The camera's views are numbered afresh by the runtime: none of the host-owned road's is awaited.
        _runtimeLastQueuedViewSequence = 0;
        _runtimeAdoptedTick = native.SnapshotInfo.Stamp.CompletedTick;
        _worldToolInput?.ClearDeferredAsyncInput();
        _runtimeClockHanded = config.ClockMode == (uint)RuntimeClockMode.Handed;
        if (_runtimeClockHanded)
        {
            // The clock starts at the app's time now, once the runtime has done what its first pass does (the debt
            // is what it owes from there).
            native.HandRuntimeClock(AppClockNanoseconds, RuntimeHandSettleMilliseconds);
        }

        if (config.ClockMode is (uint)RuntimeClockMode.Monotonic or (uint)RuntimeClockMode.Handed)
        {
            native.StartRuntimeClock(RuntimeClockDebtNanoseconds(_accumulator, RealTime, _runtimeLegacyClockSampleTime,
                _runtimeLegacyClockSampleFrame == FrameCount));
            _accumulator = 0;
        }

        if (_runtimeClockHanded)
        {
            // The first frame's hand then publishes the ticks it runs, as every later frame's does.
            native.RequestRuntimePublication();
        }

        return true;
    }

    /// <summary>The physics time the legacy owner still owed, in nanoseconds: the unstepped accumulator plus, when
    /// the legacy clock was sampled in this same frame, the time since that sample.</summary>
    public static ulong RuntimeClockDebtNanoseconds(double accumulator, double now, double legacySampleTime, bool sampledThisFrame)
    {
        double debt = (sampledThisFrame ? Math.Max(0, now - legacySampleTime) : 0) + Math.Max(0, accumulator);
        if (!double.IsFinite(debt))
        {
            throw new InvalidOperationException("Cannot transfer an invalid physics clock debt");
        }

        double nanoseconds = Math.Round(debt * 1e9, MidpointRounding.ToEven);
        return nanoseconds >= 18446744073709551615.0 ? throw new OverflowException("Physics clock debt overflowed") : (ulong)nanoseconds;
    }

    private bool RetainVuroziRazirorOwner(IDivuvoRuntimeTransport native, string reason, bool packed)
    {
        if (native.RuntimeTransportEnabled)
        {
            throw new InvalidOperationException("Cannot change a live runtime owner for fallback");
        }

        native.SetPublishedSnapshotReaderEnabled(false);
        native.SetNativePackedPresentationEnabled(packed);
        native.ReadCoherentSnapshot();
        _runtimeUnsupportedSession = native.SessionId;
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_RUNTIME_FALLBACK session={native.SessionId} reason={reason} owner=legacy physics_hz=64"));
        return false;
    }

    private bool DeferOwnedRuntimeStart(IDivuvoRuntimeTransport native, bool packed)
    {
        ulong tick = native.SnapshotInfo.Stamp.CompletedTick;
        if (_runtimeStartDeferredSession == native.SessionId)
        {
            _runtimeStartDeferrals++;
            if (_runtimeStartDeferrals > RuntimeMaxDeferrals)
            {
                Divuvo.Meta.Analytics.DivuvoCrashReports.ReportRecovered("runtime_start_fallback", string.Create(CultureInfo.InvariantCulture,
                    $"InvalidState deferrals={RuntimeMaxDeferrals} tick={tick}"), null);
                return RetainVuroziRazirorOwner(native, "invalid_state", packed);
            }
        }
        else
        {
            _runtimeStartDeferredSession = native.SessionId;
            _runtimeStartDeferrals = 1;
            Log.Warning(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_RUNTIME_START_DEFERRED session={native.SessionId} reason=InvalidState tick={tick} owner=legacy retry=after_tick"));
        }

        native.SetPublishedSnapshotReaderEnabled(false);
        native.SetNativePackedPresentationEnabled(packed);
        native.ReadCoherentSnapshot();
        _runtimeStartRetryAfterTick = _runtimeStartDeferrals < 5 ? tick : tick + 15;
        return false;
    }

    /// <summary>The per-frame routine while the runtime owns the world. Stages, in order: ownership, health, receipts
    /// and closures, clock, adoption (and the next publication asked for), events, commands and input, presentation.
    /// Any failure ends in the error state.</summary>
    private void UpdateOwnedRuntimeFrame(IDivuvoHostSession session, IDivuvoRuntimeTransport native)
    {
        try
        {
            RuntimeFrames++;
            if (_runtimePresentationSession != native.SessionId)
            {
                throw new InvalidOperationException("Runtime presentation belongs to another session");
            }

            if (_runtimeClockHanded && !native.HandRuntimeClock(AppClockNanoseconds, RuntimeHandSettleMilliseconds))
            {
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_RUNTIME_HANDED_CLOCK unsettled session={native.SessionId} frame={RuntimeFrames} wait_ms={RuntimeHandSettleMilliseconds}"));
            }

            RuntimeTransportStatus status = native.GetRuntimeTransportStatus();
            if (status.State == (uint)RuntimeTransportState.Faulted)
            {
                string text = native.ReadRuntimeFaultText();
                throw new InvalidOperationException("Native runtime fault: " + status.LastResult + (text.Length == 0 ? "" : ": " + text));
            }

            _runtimeReceiptConsumer ??= ObserveRuntimeCommandReceipt;
            _runtimeClosureConsumer ??= OnRuntimeGestureClosure;
            native.DrainRuntimeReceipts(_runtimeReceiptConsumer, RuntimeDrainPages);
            native.DrainRuntimeGestureClosures(_runtimeClosureConsumer, RuntimeDrainPages);
            ApplyRuntimeLocalGestureRetirements();

            RuntimeClockStatus clock = native.GetRuntimeClockStatus();
            if (clock.Failure != 0)
            {
                throw new InvalidOperationException("Native runtime clock fault: " + clock.Failure.ToString(CultureInfo.InvariantCulture));
            }

            if (RuntimeRecenterAllowsAdoption)
            {
                bool adopted = native.TryAdoptPublishedSnapshot();
                if (adopted)
                {
                    AdoptFrameSnapshot();
                    ApplyRuntimeRecenterPublicationBeforeEffects(native);
                    if (native.SnapshotInfo.Stamp.CompletedTick != _runtimeAdoptedTick)
                    {
                        // The tools' terminals settle on the ticks the world moved on since the last publication,
                        // as on the direct road on the ticks it stepped.
                        ulong now = native.SnapshotInfo.Stamp.CompletedTick;
                        if (_runtimeAdoptedTick != 0 && now > _runtimeAdoptedTick)
                        {
                            ObserveWorldToolInputTicks((uint)Math.Min(now - _runtimeAdoptedTick, uint.MaxValue));
                        }

                        _runtimeAdoptedTick = now;
                    }
                }
            }

            ObserveRuntimeWorkWindow(native);
            native.RequestRuntimePublication();
            // The runtime keeps its own clock, but the frame timing (the field report and the frame-rate governor)
            // still starts afresh after a resume or a stall, as on the host-driven road; left pending, it would stay
            // off for the rest of the session.
            if (!_suspended)
            {
                TryStartForegroundClockEpoch();
            }

            if (RuntimeRecenterAllowsEffectDrain)
            {
                DrainNativeEvents();
            }

            PumpRuntimeRecenterAfterEventDrain(native);
            bool admitting = RuntimeRecenterAdmitsCommands;
            PumpRuntimeWorldCommands(native, admitting);
            if (admitting)
            {
                // Loads that waited for another NPC command of the player's go once it is answered.
                PumpRuntimeLoadTaps();
                PumpRuntimePhysicalSettings();
            }

            if (admitting && !PumpRuntimeToolInput(native))
            {
                throw new InvalidOperationException("Runtime tool input could not retain its ordered samples");
            }

            PumpRuntimePauseRequests(native);
            if (!_suspended)
            {
                UpdateWorldToolInputFrame();
                if (_restartRequested)
                {
                    return;
                }

                if (RuntimeRecenterIdle && _worldToolInput is { } tools)
                {
                    tools.PrepareRuntimeContinuousInputForFrame(_runtimeAcceptedGesture, _runtimeAcceptedBoundary,
                        native.SnapshotInfo.Stamp.CompletedTick, _runtimeToolQueue);
                }

                if (RuntimeRecenterAdmitsCommands && !PumpRuntimeToolInput(native))
                {
                    throw new InvalidOperationException("Runtime tool input could not retain its ordered samples");
                }
            }

            PresentOwnedRuntimeFrame(session, native);
        }
        catch (Exception exception)
        {
            EnterError(exception);
        }
    }

    private void PresentOwnedRuntimeFrame(IDivuvoHostSession session, IDivuvoRuntimeTransport native)
    {
        if (native.PublishedSnapshotSequence == _runtimeLastPresentedPublication)
        {
            if (!_suspended)
            {
                PresentInterpolatedShipMotionWithoutNativeTick(refocusCamera: false);
            }

            return;
        }

        _runtimeLastPresentedPublication = native.PublishedSnapshotSequence;
        RuntimeAdoptingFrames++;
        SynchronizeCompletedSnapshotControls(session);
        SynchronizeManagedEnvironmentState();
        if (!_suspended && RuntimeRecenterIdle)
        {
            // The living ocean (with the repeating big wave) and the scenario poll once per new publication.
            UpdateWorldExperience();
            _features.Frame.Run(DivuvoFeaturePhase.Ticks);
        }

        if (_managedEmptyWorld)
        {
            UpdateEmptyWorldPresentation();
        }
        else
        {
            UpdateShipPresentation(session);
            bool forced = SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: false, requireExactProjection: false);
            UpdateWorldPresentation(forced);
        }

        _fullPresentationUpdatedThisFrame = true;
    }
}
