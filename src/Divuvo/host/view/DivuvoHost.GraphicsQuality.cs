using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;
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
    private bool _graphicsQualityChangeInProgress;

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
        DivuvoGraphicsSelection selection = DivuvoGraphicsQuality.LoadSelection(App.Preferences);
        DivuvoGraphicsQualityState state = DivuvoGraphicsQuality.Resolve(selection, _graphicsDevice);
        DivuvoGraphicsTier tier = state.ResolvedTier;
        Exception? failure = null;
        foreach (DivuvoGraphicsTier candidate in StartupTierLadder(tier))
        {
            DivuvoGraphicsProfile profile = DivuvoGraphicsQuality.GetProfile(candidate);
            bool floorNoiseBefore = _floorDetailedNoiseTexture is not null;
            try
            {
                PrepareGraphicsProfileResources(profile);
            }
            catch (Exception exception) when (exception is NotSupportedException or InvalidOperationException or IOException)
            {
                if (!floorNoiseBefore && _floorDetailedNoiseTexture is not null)
                {
                    ReleaseFloorDetailedNoiseTexture();
                }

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
        ReleaseGraphicsResourcesUnusedBy(_graphicsProfile);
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

    /// <summary>What a profile needs from this machine beyond what every tier draws: float textures and the floor and
    /// cloud shaders for the detailed tiers, and the floor's exact detail noise for detailed land. Throws when this
    /// machine cannot provide them; what the prewarm made ready is found ready here.</summary>
    private void PrepareGraphicsProfileResources(DivuvoGraphicsProfile profile)
    {
        bool detailedLand = profile.LandDetail == DivuvoRenderDetail.Detailed;
        if (detailedLand || profile.DetailedClouds)
        {
            if (!DeviceSupportsFloatTextures())
            {
                throw new PlatformNotSupportedException("Detailed graphics require RFloat texture support");
            }

            if (detailedLand)
            {
                RequireSupportedGraphicsShader(Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.SeaFloorShaderPath, FloorShaderName, "Detailed floor");
            }
        }

        if (profile.DetailedClouds)
        {
            RequireSupportedGraphicsShader(DivuvoCloudCatalog.DetailedShaderResourcePath, CloudShaderName, "Detailed clouds");
        }

        if (detailedLand && _floorDetailedNoiseTexture is null)
        {
            EnsureFloorDetailedNoiseTexture();
        }
    }

    /// <summary>Applies a graphics choice now, as one transaction: resolves it on this machine, prepares what its tier
    /// needs, applies the profile and stores the choice when <paramref name="persist"/> is set. When a step fails the
    /// previous state, profile and stored choice come back and the state in force is returned; only a rollback that
    /// fails as well stops the game. A call made while a change runs changes nothing.</summary>
    public DivuvoGraphicsQualityState ApplyGraphicsQuality(DivuvoGraphicsSelection selection, bool persist, string reason)
    {
        if (_graphicsQualityChangeInProgress)
        {
            return _graphicsQualityState;
        }

        if (!Enum.IsDefined(selection))
        {
            selection = DivuvoGraphicsSelection.Auto;
        }

        DivuvoGraphicsQualityState state = DivuvoGraphicsQuality.Resolve(selection, _graphicsDevice);
        DivuvoGraphicsProfile profile = DivuvoGraphicsQuality.GetProfile(state.ResolvedTier);
        DivuvoGraphicsQualityState previousState = _graphicsQualityState;
        DivuvoGraphicsProfile previousProfile = _graphicsProfile;
        bool selectionChanged = selection != previousState.Selection;
        bool storedBefore = persist && App.Preferences.HasKey(DivuvoGraphicsQuality.SelectionPreferenceKey);
        int storedValue = persist ? App.Preferences.GetInt(DivuvoGraphicsQuality.SelectionPreferenceKey, (int)previousState.Selection) : 0;
        bool floorNoiseBefore = _floorDetailedNoiseTexture is not null;
        _graphicsQualityChangeInProgress = true;
        try
        {
            PrepareGraphicsProfileResources(profile);
            _graphicsProfile = profile;
            _graphicsQualityState = state;
            graphicsQualityFault?.Invoke(state);
            ApplyGraphicsProfile();
            ReleaseGraphicsResourcesUnusedBy(profile);
            if (persist)
            {
                DivuvoGraphicsQuality.SaveSelection(App.Preferences, selection);
            }

            if (selectionChanged)
            {
                // A new choice starts the frame-rate governor afresh.
                ResetAndroidPresentationGovernorHistory();
            }

            LogGraphicsQuality(reason);
        }
        catch (Exception exception)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "GRAPHICS QUALITY {0} rejected; retaining {1}/{2}: {3}",
                selection, previousState.Selection, previousState.ResolvedTier, exception.Message));
            Exception? rollback = TryRollbackGraphicsQuality(previousState, previousProfile);
            ReleaseFailedGraphicsStaging(previousProfile, floorNoiseBefore);
            if (persist)
            {
                RestoreGraphicsSelectionPreference(storedBefore, storedValue);
            }

            _graphicsQualityChangeInProgress = false;
            if (rollback is not null)
            {
                EnterError(new AggregateException("Graphics quality switch failed and rollback could not restore a coherent presentation", exception, rollback));
            }

            GraphicsQualityChanged?.Invoke(_graphicsQualityState);
            return _graphicsQualityState;
        }

        _graphicsQualityChangeInProgress = false;
        GraphicsQualityChanged?.Invoke(_graphicsQualityState);
        return _graphicsQualityState;
    }

    /// <summary>A test's stand-in for a step of the switch that fails on this machine; called with the new state
    /// after it is taken and before the profile is applied.</summary>
    internal Action<DivuvoGraphicsQualityState>? graphicsQualityFault;

    /// <summary>Puts the state and profile of before the failed change back and applies them; the error of a rollback
    /// that cannot finish, else none.</summary>
    private Exception? TryRollbackGraphicsQuality(DivuvoGraphicsQualityState previousState, DivuvoGraphicsProfile previousProfile)
    {
        _graphicsQualityState = previousState;
        _graphicsProfile = previousProfile;
        try
        {
            ApplyGraphicsProfile();
            return null;
        }
        catch (Exception exception)
        {
            Log.Error("GRAPHICS QUALITY rollback failed: " + exception);
            return exception;
        }
    }

    /// <summary>What a failed change made ready and the profile still in force does not use goes again.</summary>
    private void ReleaseFailedGraphicsStaging(DivuvoGraphicsProfile previousProfile, bool floorNoiseWasLoaded)
    {
        if (!floorNoiseWasLoaded && previousProfile.LandDetail == DivuvoRenderDetail.Basic && _floorDetailedNoiseTexture is not null)
        {
            ReleaseFloorDetailedNoiseTexture();
        }
    }

    /// <summary>The stored choice as it was before a failed change: its old value, or no key when there was none.</summary>
    private void RestoreGraphicsSelectionPreference(bool existed, int value)
    {
        try
        {
            if (existed)
            {
                App.Preferences.SetInt(DivuvoGraphicsQuality.SelectionPreferenceKey, value);
            }
            else
            {
                App.Preferences.DeleteKey(DivuvoGraphicsQuality.SelectionPreferenceKey);
            }

            App.Preferences.Save();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GRAPHICS QUALITY preference rollback failed: " + exception.Message);
        }
    }

    /// <summary>The next choice in the cycle Auto → Low → Balanced → High → Battery Saver, stored.</summary>
    public DivuvoGraphicsQualityState CycleGraphicsQuality() =>
        ApplyGraphicsQuality(DivuvoGraphicsQuality.NextSelection(_graphicsQualityState.Selection), persist: true, reason: "player");

    private void ApplyGraphicsProfile()
    {
        _graphicsTier = _graphicsQualityState.ResolvedTier;
        // Vertical sync off and every frame rendered; anti-aliasing, anisotropy and the mip limit are fixed when the
        // window and textures are made on this engine, so the profile's values are reported rather than switched.
        if (!FrameRateExperimentActive && App.VSyncCount != 0)
        {
            App.VSyncCount = 0;
        }

        ConfigureTargetFrameRateForCurrentShip();
        ApplyAirBubblePresentationPolicy();
        // The profile's floor detail follows the quality, so the floor the look puts back is the one in force.
        DivuvoLandRenderDetail floor = FloorDetailOf(_graphicsProfile);
        if (_worldRenderProfile is { } profile)
        {
            profile.groundLook = floor;
        }
        if (_worldPresentation is not null)
        {
            RebuildOceanMaterials();
        }
        RebuildFloorMaterials(floor);
        ApplyCloudDetail();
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

    /// <summary>Start-up's first graphics step: this machine's facts, which the prewarm and the quality then read.</summary>
    private void CaptureGraphicsDevice() => _graphicsDevice = TakeGraphicsDeviceSnapshot();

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
            FloatTextures = GraphicsCapabilities.SupportsFormat(TextureFormat.RFloat),
        };
    }
}
