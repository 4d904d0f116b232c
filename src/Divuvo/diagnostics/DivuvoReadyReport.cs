using System.Globalization;
using System.Runtime.InteropServices;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Quality;
using Divuvo.Common;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Diagnostics;

/// <summary>
/// The field record of a session that has just come up: one set of lines naming the machine, the library build, the
/// display's cadence, the library features in use and the HUD, so that the five-second report lines that follow can be
/// read against them. What this desktop build does not have is written as its fixed value: no safe-area insets, no
/// screen density, and a gamma-space back buffer the world is drawn into directly.
/// </summary>
internal sealed class DivuvoReadyReport(IDivuvoFieldReportHost host, IDivuvoHostStatus status, Common.DivuvoEngineServices engine)
{
    private readonly IDivuvoFieldReportHost _host = host;
    private readonly IDivuvoHostStatus _status = status;
    private readonly Common.DivuvoEngineServices _engine = engine;

    /// <summary>The ready lines of a session that completed its start and is shown, in their order, then the runtime
    /// event "SESSION_READY".</summary>
    public void Write()
    {
        if (_status.Session is not { } session)
        {
            return;
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        IDivuvoLibraryDiagnostics? library = _status.Session?.DiagnosticsPort;
        BuildInfo build = session.BuildInfo;
        EngineApp app = _engine.App;
        int width = app.Input.ScreenWidth, height = app.Input.ScreenHeight;
        EnvironmentState environment = session.EnvironmentState;
        DivuvoReadyPresentation p = _host.ReadyPresentation;
        Presentation.DivuvoWorldRenderProfile profile = p.Profile;
        Presentation.Wonders.DivuvoWonders.QaState? tornado = p.Tornado;
        DivuvoGraphicsQualityState quality = _status.GraphicsQualityState;
        DivuvoNativeFeatureSwitches switches = _host.NativeFeatureSwitches;
        object[] ready =
        [
            session.SessionId, build.ApiVersion, build.ReadCoreContractId(), build.ReadNativeBuildId(), p.ShipId,
            session.SnapshotInfo.PositionCount, app.TargetFrameRate, width >= height ? "LandscapeLeft" : "Portrait", width, height,
            width >= height ? 1 : 0, 0f, 0f, (float)width, (float)height,
            DivuvoLogText.LogToken(RuntimeInformation.OSDescription), DivuvoLogText.LogToken(p.Device.GraphicsDeviceName), p.Device.GraphicsDeviceType,
            0f, p.ScaleMode, p.StructurePath, "Gamma", 0, profile.seaDrawMode, profile.seaDrawDetail, profile.seaClarity,
            profile.oceanDeepColor.R, profile.oceanDeepColor.G, profile.oceanDeepColor.B,
            quality.Selection, quality.ResolvedTier, p.Graphics.GlobalTextureMipmapLimit, p.Graphics.AntiAliasing,
            p.BubbleBudget, p.BubbleIntervalTicks,
            tornado is { TornadoNoiseTextureReady: true } t ? t.TornadoNoiseTextureFormat.ToString() : "None",
            tornado is { TornadoNoiseUsesQuantizedFallback: true } ? 1 : 0, tornado?.TornadoBackgroundAlphaScale ?? 0f, tornado?.TornadoForegroundAlphaScale ?? 0f,
            environment.ActivePreset, environment.PendingPreset, environment.ActiveFlags, environment.SteadyWind, environment.GroundswellHeight,
            environment.RogueWaveInterval, environment.TsunamiInterval, environment.StormInterval, environment.StormLength,
            session.SnapshotInfo.Stamp.CompletedTick, p.RenderTargetInUse ? 1 : 0,
        ];
        Log.Info(string.Format(c,
            "DIVUVO_MVP_ANDROID_RUNTIME_READY session={0} api={1} core={2} native={3} ship={4} points={5} target_fps={6} orientation={7} width={8} height={9} landscape={10} safe={11:0},{12:0},{13:0},{14:0} device={15} gpu={16} graphics_api={17} physical_dpi={18:0.##} render_scale={19} structure_path={20} color_space={21} srgb_blit_required={22} ocean={23}/{24} sea_clarity={25:0.###} ocean_flat=#{26:X2}{27:X2}{28:X2} graphics_selection={29} graphics_tier={30} texture_mip_limit={31} aa={32} bubble_budget={33} bubble_interval_ticks={34} tornado_noise={35} tornado_noise_fallback={36} tornado_alpha_bg={37:0.##} tornado_alpha_fg={38:0.##} env_preset={39} env_pending={40} env_flags={41} env_wind={42:0.##} env_wave={43:0.###} env_rogue_rate_seconds={44} env_tsunami_interval={45} env_storm_interval={46} env_storm_length={47} physics_tick={48} blit_required={49}",
            ready));

        double refresh = _host.DisplayRefreshRate;
        Log.Info(string.Format(c,
            "DIVUVO_MVP_ANDROID_CADENCE_READY session={0} target_fps={1} effective_render_fps={2} render_interval={3} vsync={4} refresh_num={5} refresh_den={6} governor={7} predicted_display_fps={8:0.###} effective_render_source=kestrine_api_estimate optimized_frame_pacing=0 pacing_source=build_define pacing_profile=standard_off log_stack_trace=none",
            session.SessionId, app.TargetFrameRate, (int)Math.Round(DivuvoDisplayRefresh.ResolveAndroidEffectiveTargetFrameRate(app.TargetFrameRate, refresh)),
            app.RenderFrameInterval, app.VSyncCount, refresh > 0 ? (int)Math.Round(refresh) : 0, 1,
            _host.GovernorLabel, DivuvoDisplayRefresh.ResolveAndroidEffectiveTargetFrameRate(app.TargetFrameRate, refresh)));

        SchedulerInfo s = default;
        PresentationBridgeInfo b = default;
        if (library is not null && !session.HasAsyncWork)
        {
            s = library.RefreshSchedulerInfo(requireLegacyFallback: false);
            b = library.RefreshPresentationBridgeInfo();
        }

        Log.Info(string.Format(c,
            "DIVUVO_MVP_ANDROID_NATIVE_FEATURES profile={0} build_guid={1} api={2} native={3} scheduler_requested={4} scheduler_effective={5} adpf_requested={6} adpf_available={7} adpf_active={8} affinity_requested={9} affinity_effective={10} affinity_attempts={11} packed_requested={12} packed_active={13} packed_failures={14} r2_requested={15} r2_available={16} workers={17} topology={18} topology_reliable={19} owner=native_workers_only",
            NativeFeatureProfileLabel(switches.AdaptiveScheduler, switches.Adpf, switches.Affinity, switches.PackedPresentation,
                switches.RenderThreadUpload),
            typeof(DivuvoReadyReport).Assembly.ManifestModule.ModuleVersionId.ToString("N"), build.ApiVersion, build.ReadNativeBuildId(),
            switches.AdaptiveScheduler ? SchedulerMode.Adaptive : SchedulerMode.Legacy, s.Mode, s.AdpfRequested, s.AdpfAvailable,
            s.AdpfSessionActive, switches.Affinity ? 1 : 0, s.AffinityPolicy, s.AffinityAttemptCount,
            switches.PackedPresentation ? 1 : 0, p.PackedActive ? 1 : 0, b.PackedFillFailureCount,
            switches.RenderThreadUpload ? 1 : 0, b.NativeRenderThreadUploadAvailable, s.RegisteredWorkerCount, s.TopologySource,
            s.TopologyReliable));

        Log.Info(string.Format(c, "DIVUVO_MVP_UI_RUNTIME_READY mode={0} template_active={1} legacy_active={2} fallback={3}",
            p.HudMode, p.TemplateHudActive ? 1 : 0, p.LegacyHudActive ? 1 : 0,
            string.IsNullOrEmpty(p.HudFallbackReason) ? "none" : p.HudFallbackReason.Replace(' ', '_')));

        _host.LogRuntimeEvent("SESSION_READY", "ship=" + p.ShipId);
    }

    /// <summary>How the ships' structure is drawn: "unavailable" without its presentation, "…_suppressed" while it is
    /// not presented or its renderers are held off, "…_throttled_2ticks" while it is drawn every second tick,
    /// "gpu_shader_expansion" on the shader path, else the processor's quads.</summary>
    public static string StructureRenderPathLabel(Presentation.DivuvoShipStructurePresentation? structure, bool suppressed = false,
        int intervalTicks = 1) =>
        structure is null ? "unavailable"
        : suppressed || structure.RenderingForcedOff ? "cpu_world_quad_fallback_suppressed"
        : intervalTicks >= 2 ? "cpu_world_quad_fallback_throttled_2ticks"
        : structure.GetQaState().PrimaryRenderPath == 1 ? "gpu_shader_expansion"
        : "cpu_world_quad_fallback";

    /// <summary>"A2" for the one set of library switches the field reports were measured with, else "custom".</summary>
    public static string NativeFeatureProfileLabel(bool adaptiveScheduler, bool adpf, bool affinity, bool packedPresentation, bool renderThreadUpload) =>
        adaptiveScheduler && adpf && !affinity && !packedPresentation && !renderThreadUpload ? "A2" : "custom";
}
