using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;

namespace Divuvo.Diagnostics;

/// <summary>
/// A measurement of what the sky occlusion saves on the GPU, switched on by <c>divuvo_ocean_gpu_qa=sky</c>: 35 s into a
/// session it runs four phases of 8 s, the sky occlusion off in the even ones ("old") and on in the odd ones
/// ("optimized"), and logs each phase's frame rate from its second 1 on. Anything that stops the world (a pause, a
/// load, a restart, the error state) aborts the round; a new session or ship starts a new one.
/// </summary>
/// <param name="status">The host's state, session and pauses.</param>
/// <param name="engine">The screen, the frame count and the anti-aliasing.</param>
/// <param name="presentation">The world's presentation, whose sky occlusion the phases switch.</param>
/// <param name="halted">A restart is asked for, or the world is empty.</param>
internal sealed class DivuvoOceanGpuQa(IDivuvoHostStatus status, Divuvo.Common.DivuvoEngineServices engine, Func<DivuvoWorldPresentation?> presentation,
    Func<bool> halted) : IDivuvoFeature
{
    public const string Experiment = "sky";
    public const double WaitSeconds = 35.0, PhaseSeconds = 8.0, SettleSeconds = 1.0;
    public const int Phases = 4;

    private bool _enabled;
    private bool _hasSession;
    private bool _complete;
    private int _phase = -1;
    private int _cycle;
    private int _frameCounter;
    private bool _sampling;
    private double _sessionStart;
    private double _phaseStart;
    private double _sampleStart;
    private int _sampleFrame;
    private int _sampleWidth;
    private int _sampleHeight;
    private uint _sampleDamage;
    private ulong _sampleTick;
    private ulong _session;
    private uint _registry;

    public bool Enabled => _enabled;

    /// <summary>The phase running now, -1 before the first and after the last.</summary>
    public int Phase => _phase;

    public bool Complete => _complete;

    /// <summary>The even phases measure the sea with the sky occlusion off.</summary>
    public bool DisablesSkyOcclusion { get; private set; }

    /// <summary>Takes the launch option once at start-up: only "sky" arms the measurement.</summary>
    public void Configure(string? value)
    {
        _enabled = string.Equals(value, Experiment, StringComparison.Ordinal);
        DisablesSkyOcclusion = false;
        DivuvoLaunchOptions.ReportUnless(value is null || _enabled, "divuvo_ocean_gpu_qa", value, Experiment, "off");
        if (_enabled)
        {
            Log.Info("DIVUVO_OCEAN_GPU_QA event=armed wait_s=35 phase_s=8 settle_s=1 phases=4 experiment=" + Experiment);
        }
    }

    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(frame.Clock, frame.Framing);

    void IDivuvoFeature.Clear() => Reset();

    /// <summary>A new session puts the round away; its first running frame starts the next one.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId) => Reset();

    public void Update(double now, Framing.DivuvoCameraFraming framing)
    {
        if (!_enabled)
        {
            return;
        }

        IDivuvoHostSession? session = status.Session;
        if (status.State != AppState.Running || session is null || status.Suspended || status.UserPaused || status.FrameSlicedShipLoadActive
            || halted())
        {
            Reset();
            Apply();
            return;
        }

        if (!_hasSession || _registry != status.SelectedNativeShipId)
        {
            Reset();
            _hasSession = true;
            _session = session.SessionId;
            _registry = status.SelectedNativeShipId;
            _sessionStart = now;
            _cycle++;
        }

        if (_complete)
        {
            Apply();
            return;
        }

        _frameCounter++;
        if (_phase < 0)
        {
            if (now - _sessionStart >= WaitSeconds)
            {
                BeginPhase(now, 0, session, framing);
            }
        }
        else
        {
            double elapsed = now - _phaseStart;
            if (!_sampling && elapsed >= SettleSeconds)
            {
                _sampling = true;
                _sampleStart = now;
                _sampleFrame = engine.FrameCount;
                _sampleWidth = engine.App.Input.ScreenWidth;
                _sampleHeight = engine.App.Input.ScreenHeight;
                _sampleDamage = session.SnapshotInfo.DamagedPointCount;
                _sampleTick = NativeTick(session);
            }

            if (elapsed >= PhaseSeconds)
            {
                EndPhase(now, session, framing);
                if (_phase + 1 < Phases)
                {
                    BeginPhase(now, _phase + 1, session, framing);
                }
                else
                {
                    DisablesSkyOcclusion = false;
                    _complete = true;
                    _phase = -1;
                    Log.Info("DIVUVO_OCEAN_GPU_QA event=complete restored_optimized=1 experiment=" + Experiment + " cycle="
                        + _cycle.ToString(CultureInfo.InvariantCulture));
                }
            }
        }

        Apply();
    }

    private void BeginPhase(double now, int phase, IDivuvoHostSession session, Framing.DivuvoCameraFraming framing)
    {
        _sampling = false;
        _phase = phase;
        DisablesSkyOcclusion = phase % 2 == 0;
        _phaseStart = now;
        _sampleTick = 0;
        _sampleDamage = 0;
        _sampleStart = 0;
        _sampleFrame = 0;
        _sampleHeight = 0;
        _sampleWidth = 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_OCEAN_GPU_QA event=begin phase={phase} mode={Mode(phase)} session={_session} registry={_registry} realtime_s={now:0.000} frame={engine.FrameCount} width={engine.App.Input.ScreenWidth} height={engine.App.Input.ScreenHeight} damage={session.SnapshotInfo.DamagedPointCount} native_tick={NativeTick(session)} ocean_presented={PresentedOceanQuads()} msaa={engine.App.AntiAliasing} {ViewFields(framing)}"));
    }

    private void EndPhase(double now, IDivuvoHostSession session, Framing.DivuvoCameraFraming framing)
    {
        double sampleSeconds = _sampling ? now - _sampleStart : 0.0;
        int frames = _sampling ? engine.FrameCount - _sampleFrame : 0;
        double fps = sampleSeconds > 0.0 ? frames / sampleSeconds : 0.0;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_OCEAN_GPU_QA event=end phase={_phase} mode={Mode(_phase)} session={_session} registry={_registry} phase_elapsed_s={now - _phaseStart:0.000} sample_elapsed_s={sampleSeconds:0.000} frames={frames} fps={fps:0.000} width={engine.App.Input.ScreenWidth} height={engine.App.Input.ScreenHeight} sample_width={_sampleWidth} sample_height={_sampleHeight} damage_start={_sampleDamage} damage_end={session.SnapshotInfo.DamagedPointCount} native_tick_start={_sampleTick} native_tick_end={NativeTick(session)} snapshot_tick={session.SnapshotInfo.Stamp.CompletedTick} ocean_presented={PresentedOceanQuads()} actor_clock_cached={(session.RuntimeTransportEnabled ? 1 : 0)} clock_fresh={(ClockFresh(session) ? 1 : 0)} msaa={engine.App.AntiAliasing} {ViewFields(framing)}"));
    }

    /// <summary>"old" with the sky occlusion off (even phases), "optimized" with it on.</summary>
    public static string Mode(int phase) => phase % 2 == 0 ? "old" : "optimized";

    /// <summary>The tick the owned runtime has run to when it holds the clock (it runs ahead of the adopted snapshot),
    /// else the snapshot's.</summary>
    private static ulong NativeTick(IDivuvoHostSession session) =>
        session.RuntimeTransportEnabled && session.DiagnosticsPort is { } library
            ? library.RuntimeClockStatus.ExecutedTick
            : session.SnapshotInfo.Stamp.CompletedTick;

    /// <summary>The owned runtime's last clock sample was taken, not refused for contention; never without the runtime.</summary>
    private static bool ClockFresh(IDivuvoHostSession session) =>
        session.RuntimeTransportEnabled && session.DiagnosticsPort is { RuntimeClockSampleFresh: true };

    /// <summary>The sea's foam and splash quads drawn in the last frame, not the native effects it was offered.</summary>
    private int PresentedOceanQuads() => presentation()?.OceanFx.PresentedOceanFxCount ?? 0;

    private string ViewFields(Framing.DivuvoCameraFraming framing)
    {
        DivuvoWorldPresentation? world = presentation();
        return string.Create(CultureInfo.InvariantCulture,
            $"experiment={Experiment} cycle={_cycle} qa_frame={_frameCounter} camera_valid=1 camera_x={framing.CentreX:0.000} camera_y={framing.CentreY:0.000} ortho_size={framing.Height * 0.5f:0.000} sky_cutoff={world?.SkyOcclusionCutoff ?? -2f:0.000000} sky_fully_covered={(world is { SkyFullyCovered: true } ? 1 : 0)}");
    }

    /// <summary>Puts the round away; a round begun and not finished says it was aborted.</summary>
    private void Reset()
    {
        DisablesSkyOcclusion = false;
        if (_enabled && _hasSession)
        {
            if (!_complete && _phase >= 0)
            {
                Log.Info("DIVUVO_OCEAN_GPU_QA event=aborted restored_optimized=1 session=" + _session.ToString(CultureInfo.InvariantCulture)
                    + " experiment=" + Experiment + " cycle=" + _cycle.ToString(CultureInfo.InvariantCulture));
            }

            _hasSession = false;
            _complete = false;
            _phase = -1;
            _frameCounter = 0;
            _sampling = false;
        }
    }

    private void Apply()
    {
        if (presentation() is { } world && world.DisableSkyOcclusion != DisablesSkyOcclusion)
        {
            world.DisableSkyOcclusion = DisablesSkyOcclusion;
        }
    }
}
