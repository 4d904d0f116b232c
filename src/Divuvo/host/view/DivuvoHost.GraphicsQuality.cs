using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Quality;

namespace Divuvo.Host;

// Graphics quality: the player's choice (Auto, Low, Balanced, High, Battery Saver) resolves to a tier from this
// machine's facts, and the tier's fixed profile sets the frame-rate target and the budgets. A start-up that cannot
// prepare the chosen tier uses a lower one for this run and leaves the player's stored choice alone.
public sealed partial class DivuvoHost
{
    private DivuvoGraphicsDeviceSnapshot _graphicsDevice = DivuvoGraphicsDeviceSnapshot.Machine();
    private DivuvoGraphicsQualityState _graphicsQualityState = new(DivuvoGraphicsSelection.Auto, DivuvoGraphicsTier.High);
    private DivuvoGraphicsProfile _graphicsProfile = DivuvoGraphicsQuality.GetProfile(DivuvoGraphicsTier.High);
    private bool _graphicsQualityInitialized;

    /// <summary>The player's graphics choice and the tier it resolved to.</summary>
    public DivuvoGraphicsQualityState GraphicsQualityState => _graphicsQualityState;

    /// <summary>The profile of the resolved tier.</summary>
    public DivuvoGraphicsProfile GraphicsProfile => _graphicsProfile;

    /// <summary>The machine's facts the automatic tier was resolved from.</summary>
    public DivuvoGraphicsDeviceSnapshot GraphicsDevice => _graphicsDevice;

    /// <summary>Raised after a graphics choice was applied (the HUD shows the new state).</summary>
    public event Action<DivuvoGraphicsQualityState>? GraphicsQualityChanged;

    /// <summary>Once at start-up: the machine's facts, the stored choice, its tier and profile.</summary>
    private void InitializeGraphicsQuality()
    {
        if (_graphicsQualityInitialized)
        {
            return;
        }

        _graphicsQualityInitialized = true;
        _graphicsDevice = TakeGraphicsDeviceSnapshot();
        DivuvoGraphicsSelection selection = DivuvoGraphicsQuality.LoadSelection(App.Preferences);
        DivuvoGraphicsQualityState state = DivuvoGraphicsQuality.Resolve(selection, _graphicsDevice);
        DivuvoGraphicsTier tier = state.ResolvedTier;
        Exception? failure = null;
        foreach (DivuvoGraphicsTier candidate in StartupTierLadder(tier))
        {
            DivuvoGraphicsProfile profile = DivuvoGraphicsQuality.GetProfile(candidate);
            try
            {
                PrepareGraphicsProfileResources(profile);
            }
            catch (Exception exception) when (exception is PlatformNotSupportedException or InvalidOperationException or IOException)
            {
                failure = failure is null ? exception : new AggregateException("Graphics profile resource preparation failed", failure, exception);
                continue;
            }

            _graphicsQualityState = candidate == tier ? state : new DivuvoGraphicsQualityState(selection, candidate);
            _graphicsProfile = profile;
            if (failure is not null)
            {
                // The player's stored choice stays: the next start on a machine that can draw it uses it again.
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "GRAPHICS QUALITY startup {0}/{1} unavailable; using {0}/{2} for this run: {3}",
                    selection, tier, candidate, failure.Message));
            }

            break;
        }

        ApplyGraphicsProfile();
        LogGraphicsQuality("startup");
    }

    /// <summary>High falls back to Balanced, anything else straight to Low.</summary>
    private static IEnumerable<DivuvoGraphicsTier> StartupTierLadder(DivuvoGraphicsTier tier)
    {
        yield return tier;
        if (tier == DivuvoGraphicsTier.High)
        {
            yield return DivuvoGraphicsTier.Balanced;
        }

        if (tier != DivuvoGraphicsTier.Low)
        {
            yield return DivuvoGraphicsTier.Low;
        }
    }

    /// <summary>What a profile needs from this machine beyond what every tier draws. The desktop's OpenGL 3.3 has
    /// float textures and every shader the game ships, so only a context below 3.3 refuses the detailed tiers.</summary>
    private void PrepareGraphicsProfileResources(DivuvoGraphicsProfile profile)
    {
        bool detailed = profile.LandDetail == DivuvoRenderDetail.Detailed || profile.DetailedClouds;
        if (detailed && _graphicsDevice.GraphicsShaderLevel is > 0 and < 33)
        {
            throw new PlatformNotSupportedException("Detailed graphics require RFloat texture support");
        }
    }

    /// <summary>Applies a graphics choice now: resolves it on this machine, applies its profile, forgets the governor's
    /// history (a new choice starts at FULL) and stores the choice when <paramref name="persist"/> is set. This is the
    /// switch the settings page calls; it never throws for a choice this machine cannot draw (it draws the tier below).</summary>
    public DivuvoGraphicsQualityState ApplyGraphicsQuality(DivuvoGraphicsSelection selection, bool persist, string reason)
    {
        if (!Enum.IsDefined(selection))
        {
            selection = DivuvoGraphicsSelection.Auto;
        }

        DivuvoGraphicsQualityState state = DivuvoGraphicsQuality.Resolve(selection, _graphicsDevice);
        DivuvoGraphicsTier tier = state.ResolvedTier;
        foreach (DivuvoGraphicsTier candidate in StartupTierLadder(tier))
        {
            try
            {
                PrepareGraphicsProfileResources(DivuvoGraphicsQuality.GetProfile(candidate));
                tier = candidate;
                break;
            }
            catch (PlatformNotSupportedException)
            {
                tier = DivuvoGraphicsTier.Low;
            }
        }

        _graphicsQualityState = new DivuvoGraphicsQualityState(selection, tier);
        _graphicsProfile = DivuvoGraphicsQuality.GetProfile(tier);
        if (persist)
        {
            DivuvoGraphicsQuality.SaveSelection(App.Preferences, selection);
        }

        ResetAndroidPresentationGovernorHistory();
        ApplyGraphicsProfile();
        LogGraphicsQuality(reason);
        GraphicsQualityChanged?.Invoke(_graphicsQualityState);
        return _graphicsQualityState;
    }

    /// <summary>The next choice in the cycle Auto → Low → Balanced → High → Battery Saver, stored.</summary>
    public DivuvoGraphicsQualityState CycleGraphicsQuality() =>
        ApplyGraphicsQuality(DivuvoGraphicsQuality.NextSelection(_graphicsQualityState.Selection), persist: true, reason: "player");

    private void ApplyGraphicsProfile()
    {
        _graphicsTier = _graphicsQualityState.ResolvedTier;
        // Vertical sync off and every frame rendered; anti-aliasing, anisotropy and the mip limit are fixed when the
        // window and textures are made on this engine, so the profile's values are reported rather than switched.
        if (!_vsyncExperiment && !_targetFpsExperiment && App.VSyncCount != 0)
        {
            App.VSyncCount = 0;
        }

        ConfigureTargetFrameRateForCurrentShip();
        ApplyAirBubblePresentationPolicy();
    }

    private void LogGraphicsQuality(string reason) => Log.Info(DescribeGraphicsQuality(reason));

    /// <summary>The graphics line written at start-up and whenever a quality is applied.</summary>
    internal string DescribeGraphicsQuality(string reason)
    {
        DivuvoGraphicsDeviceSnapshot d = _graphicsDevice;
        DivuvoGraphicsProfile p = _graphicsProfile;
        int effectiveBubbles = _worldPresentation?.OutcomeDrawing?.EffectiveAirBubblePresentationBudget
            ?? Math.Min(p.AirBubblePresentationBudget, 32768);
        return string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_MVP_GRAPHICS_QUALITY reason={0} selection={1} resolved={2} requested_fps={3} effective_fps={4} mip_limit={5} aa={6} ocean={7} floor={8} clouds={9} ship_hq={10} requested_bubble_budget={11} effective_bubble_budget={12} system_memory_mb={13} graphics_memory_mb={14} cpu_count={15} shader_level={16} max_texture={17} graphics_api={18} mobile={19} platform={20} bubble_interval_ticks={21}",
            reason, _graphicsQualityState.Selection, _graphicsQualityState.ResolvedTier, p.TargetFrameRate, App.TargetFrameRate,
            p.GlobalTextureMipmapLimit, p.AntiAliasing, p.OceanDetail, p.LandDetail, p.DetailedClouds ? 1 : 0, p.HighQualityShipWear ? 1 : 0,
            p.AirBubblePresentationBudget, effectiveBubbles, d.SystemMemoryMb, d.GraphicsMemoryMb, d.ProcessorCount, d.GraphicsShaderLevel,
            d.MaxTextureSize, d.GraphicsDeviceType, d.IsMobile ? 1 : 0, d.Platform, p.AirBubblePresentationIntervalTicks);
    }

    /// <summary>The profile's air-bubble budget and cadence for the outcome drawing, when there is one.</summary>
    private void ApplyAirBubblePresentationPolicy() =>
        _worldPresentation?.OutcomeDrawing?.SetAirBubblePresentationPolicy(
            Math.Max(1, _graphicsProfile.AirBubblePresentationBudget), Math.Max(1, _graphicsProfile.AirBubblePresentationIntervalTicks));

    /// <summary>This machine's facts: memory and processors from the runtime, the renderer and version from OpenGL.</summary>
    private DivuvoGraphicsDeviceSnapshot TakeGraphicsDeviceSnapshot()
    {
        DivuvoGraphicsDeviceSnapshot machine = DivuvoGraphicsDeviceSnapshot.Machine();
        if (App.IsHeadless)
        {
            return machine;
        }

        string version = GraphicsCapabilities.VersionText;
        string renderer = GraphicsCapabilities.RendererName;
        int maxTexture = GraphicsCapabilities.MaxTextureSize;
        return machine with
        {
            GraphicsShaderLevel = DivuvoGraphicsDeviceSnapshot.ShaderLevelFromVersion(version),
            MaxTextureSize = maxTexture,
            GraphicsDeviceType = "OpenGLCore",
            GraphicsDeviceName = renderer,
            GraphicsDeviceVersion = version,
        };
    }
}
