/*
 * Writes four log lines about a session that has come up, then the runtime event that marks it
 * ready. LogAndroidRuntimeReady collects the values from the session, the graphics device, the
 * host's settings and, where present, the world presentation and the library diagnostics. The
 * library's scheduler and bridge details are refreshed only when no asynchronous work is pending,
 * and stand at their defaults otherwise. NativeFeatureProfileLabel condenses five of the requested
 * switches into the profile token of the features line.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Divuvo.Engine.Logging;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The field record of a session that has just come up: one set of lines naming the machine, the library build, the
// display's cadence, the library features in use and the HUD, so that the five-second report lines that follow can be
// read against them. What this desktop build does not have is written as its fixed value: no safe-area insets, no
// screen density, and a gamma-space back buffer the world is drawn into directly.
public sealed partial class DivuvoHost
{
    /// <summary>The ready lines of a session that completed its start and is shown, in their order, then the runtime
    /// event "SESSION_READY".</summary>
    private void LogAndroidRuntimeReady()
    {
        // Without a session neither the lines nor the SESSION_READY event are written.
        if (_session is not { } session)
        {
            return;
        }

        // The invariant culture keeps the decimal point the same on any system locale, so the
        // key=value fields read alike everywhere.
        CultureInfo c = CultureInfo.InvariantCulture;
        IDivuvoLibraryDiagnostics? library = _ports.Diagnostics;
        BuildInfo build = session.BuildInfo;
        // The orientation and landscape fields both derive from these by width >= height, so a
        // square window is reported as landscape.
        int width = App.Input.ScreenWidth, height = App.Input.ScreenHeight;
        EnvironmentState environment = session.EnvironmentState;
        // Null without a world presentation; the bubble fields then read 0, just as the tornado
        // fields fall back to "None" and 0.
        var bubbles = _worldPresentation?.OutcomeDrawing;
        Presentation.DivuvoWorldRenderProfile profile = WorldRenderProfile;
        Presentation.Wonders.DivuvoWonders.QaState? tornado = _worldPresentation?.WorldWonders?.GetQaState();
        // Fifty values matched by position alone to placeholders {0} to {49} in the format below.
        // Inserting or removing one shifts the meaning of those after it, and too few values make
        // string.Format throw, so change the array and the format together.
        object[] ready =
        [
            session.SessionId, build.ApiVersion, build.ReadCoreContractId(), build.ReadNativeBuildId(), SelectedShipId,
            session.SnapshotInfo.PositionCount, App.TargetFrameRate, width >= height ? "LandscapeLeft" : "Portrait", width, height,
            width >= height ? 1 : 0, 0f, 0f, (float)width, (float)height,
            LogToken(RuntimeInformation.OSDescription), LogToken(_graphicsDevice.GraphicsDeviceName), _graphicsDevice.GraphicsDeviceType,
            0f, _androidPresentationScaleMode, "mesh", "Gamma", 0, profile.seaDrawMode, profile.seaDrawDetail, profile.seaClarity,
            profile.oceanDeepColor.R, profile.oceanDeepColor.G, profile.oceanDeepColor.B,
            _graphicsQualityState.Selection, _graphicsQualityState.ResolvedTier, _graphicsProfile.GlobalTextureMipmapLimit, _graphicsProfile.AntiAliasing,
            bubbles?.EffectiveAirBubblePresentationBudget ?? 0, bubbles?.EffectiveAirBubblePresentationIntervalTicks ?? 0,
            tornado is { TornadoNoiseTextureReady: true } t ? t.TornadoNoiseTextureFormat.ToString() : "None",
            tornado is { TornadoNoiseUsesQuantizedFallback: true } ? 1 : 0, tornado?.TornadoBackgroundAlphaScale ?? 0f, tornado?.TornadoForegroundAlphaScale ?? 0f,
            environment.ActivePreset, environment.PendingPreset, environment.ActiveFlags, environment.SteadyWind, environment.GroundswellHeight,
            environment.RogueWaveInterval, environment.TsunamiInterval, environment.StormInterval, environment.StormLength,
            session.SnapshotInfo.Stamp.CompletedTick, _worldRenderTarget is null ? 0 : 1,
        ];
        // The array is spread over the placeholders as the format's arguments. The X2 fields print
        // the three ocean colour channels as one hexadecimal colour and need integer values.
        Log.Info(string.Format(c,
            "DIVUVO_MVP_ANDROID_RUNTIME_READY session={0} api={1} core={2} native={3} ship={4} points={5} target_fps={6} orientation={7} width={8} height={9} landscape={10} safe={11:0},{12:0},{13:0},{14:0} device={15} gpu={16} graphics_api={17} physical_dpi={18:0.##} render_scale={19} structure_path={20} color_space={21} srgb_blit_required={22} ocean={23}/{24} sea_clarity={25:0.###} ocean_flat=#{26:X2}{27:X2}{28:X2} graphics_selection={29} graphics_tier={30} texture_mip_limit={31} aa={32} bubble_budget={33} bubble_interval_ticks={34} tornado_noise={35} tornado_noise_fallback={36} tornado_alpha_bg={37:0.##} tornado_alpha_fg={38:0.##} env_preset={39} env_pending={40} env_flags={41} env_wind={42:0.##} env_wave={43:0.###} env_rogue_rate_seconds={44} env_tsunami_interval={45} env_storm_interval={46} env_storm_length={47} physics_tick={48} blit_required={49}",
            ready));

        // Read once so that the rounded rate, the refresh fields and the prediction in the next
        // line rest on the same figure.
        double refresh = DisplayRefreshRate();
        // The refresh rate is written as a whole number over 1, so 59.94 becomes 60, and a rate
        // that is not positive becomes 0. The effective rate is likewise rounded, while
        // predicted_display_fps gives the same result with up to three decimals.
        Log.Info(string.Format(c,
            "DIVUVO_MVP_ANDROID_CADENCE_READY session={0} target_fps={1} effective_render_fps={2} render_interval={3} vsync={4} refresh_num={5} refresh_den={6} governor={7} predicted_display_fps={8:0.###} effective_render_source=kestrine_api_estimate optimized_frame_pacing=0 pacing_source=build_define pacing_profile=standard_off log_stack_trace=none",
            session.SessionId, App.TargetFrameRate, (int)Math.Round(ResolveAndroidEffectiveTargetFrameRate(App.TargetFrameRate, refresh)),
            App.RenderFrameInterval, App.VSyncCount, refresh > 0 ? (int)Math.Round(refresh) : 0, 1,
            AndroidGovernorModeLabel(_androidGovernorPresentationLevel), ResolveAndroidEffectiveTargetFrameRate(App.TargetFrameRate, refresh)));

        // These defaults are printed as they are if the library is not asked below, so zeros in
        // the features line can also mean that nothing was read.
        SchedulerInfo s = default;
        PresentationBridgeInfo b = default;
        // The session's pending work rules out the refresh, so a start that still has asynchronous
        // work logs the requested switches without the library's answers.
        if (library is not null && !session.HasAsyncWork)
        {
            s = library.RefreshSchedulerInfo(requireLegacyFallback: false);
            b = library.RefreshPresentationBridgeInfo();
        }

        // Requested fields come from the host's own switches, while the effective, available and
        // active ones mostly come from the library, so comparing the pairs shows what was granted.
        // The build_guid is the module version id of the managed assembly, separate from the
        // native build id beside it.
        Log.Info(string.Format(c,
            "DIVUVO_MVP_ANDROID_NATIVE_FEATURES profile={0} build_guid={1} api={2} native={3} scheduler_requested={4} scheduler_effective={5} adpf_requested={6} adpf_available={7} adpf_active={8} affinity_requested={9} affinity_effective={10} affinity_attempts={11} packed_requested={12} packed_active={13} packed_failures={14} r2_requested={15} r2_available={16} workers={17} topology={18} topology_reliable={19} owner=native_workers_only",
            NativeFeatureProfileLabel(enableAdaptiveNativeScheduler, enableNativeSchedulerAdpf, enableExperimentalNativeAffinity,
                enableNativePackedPresentation, enableNativeRenderThreadUpload),
            typeof(DivuvoHost).Assembly.ManifestModule.ModuleVersionId.ToString("N"), build.ApiVersion, build.ReadNativeBuildId(),
            enableAdaptiveNativeScheduler ? SchedulerMode.Adaptive : SchedulerMode.Legacy, s.Mode, s.AdpfRequested, s.AdpfAvailable,
            s.AdpfSessionActive, enableExperimentalNativeAffinity ? 1 : 0, s.AffinityPolicy, s.AffinityAttemptCount,
            enableNativePackedPresentation ? 1 : 0, UseNativePackedPresentation ? 1 : 0, b.PackedFillFailureCount,
            enableNativeRenderThreadUpload ? 1 : 0, b.NativeRenderThreadUploadAvailable, s.RegisteredWorkerCount, s.TopologySource,
            s.TopologyReliable));

        // Before a HUD installer exists the configured mode is reported, and a missing HUD counts
        // as inactive. Spaces in the fallback reason become underscores so that it remains one
        // token in the line.
        Log.Info(string.Format(c, "DIVUVO_MVP_UI_RUNTIME_READY mode={0} template_active={1} legacy_active={2} fallback={3}",
            _hudInstaller?.Mode ?? hudRuntimeMode, TemplateHud?.GameObject.ActiveInHierarchy == true ? 1 : 0,
            _legacyHudRoot?.ActiveInHierarchy == true ? 1 : 0,
            string.IsNullOrEmpty(_hudArchitectureFallbackReason) ? "none" : _hudArchitectureFallbackReason.Replace(' ', '_')));

        // Comes last, so whoever finds this event in the log finds the four ready lines before it.
        LogAndroidRuntimeEvent("SESSION_READY", "ship=" + SelectedShipId);
    }

    /// <summary>"A2" for the one set of library switches the field reports were measured with, else "custom".</summary>
    internal static string NativeFeatureProfileLabel(bool adaptiveScheduler, bool adpf, bool affinity, bool packedPresentation, bool renderThreadUpload) =>
        adaptiveScheduler && adpf && !affinity && !packedPresentation && !renderThreadUpload ? "A2" : "custom";
}
