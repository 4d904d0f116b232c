using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.Presentation.Wonders;
using Divuvo.Quality;

namespace Divuvo.Host;

// Graphics quality: the player's choice (Auto, Low, Balanced, High, Battery Saver) resolves to a tier from this
// machine's facts, and the tier's fixed profile sets the frame-rate target and the budgets. A start-up that cannot
// prepare the chosen tier uses a lower one and stores Auto.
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

    /// <summary>Once at start-up: the stored choice, its tier on this machine and the tier's profile. A tier this
    /// machine cannot prepare falls back (High to Balanced, else to Low) and Auto is stored, so the next start resolves
    /// what this machine draws; when even Low cannot be prepared the start-up fails.</summary>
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
        Exception? failure = TryPrepareStartupProfile(DivuvoGraphicsQuality.GetProfile(tier));
        if (failure is null)
        {
            _graphicsQualityState = state;
            _graphicsProfile = DivuvoGraphicsQuality.GetProfile(tier);
        }
        else if (tier == DivuvoGraphicsTier.Low)
        {
            throw failure;
        }
        else
        {
            foreach (DivuvoGraphicsTier fallback in StartupFallbackTiers(tier))
            {
                DivuvoGraphicsProfile profile = DivuvoGraphicsQuality.GetProfile(fallback);
                if (TryPrepareStartupProfile(profile) is { } next)
                {
                    failure = new AggregateException("Graphics profile resource preparation failed", failure, next);
                    if (fallback == DivuvoGraphicsTier.Low)
                    {
                        throw failure;
                    }

                    continue;
                }

                _graphicsQualityState = new DivuvoGraphicsQualityState(DivuvoGraphicsSelection.Auto, fallback);
                _graphicsProfile = profile;
                try
                {
                    DivuvoGraphicsQuality.SaveSelection(App.Preferences, DivuvoGraphicsSelection.Auto);
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("GRAPHICS QUALITY startup fallback preference could not be saved: " + exception.Message);
                }

                Log.Warning(string.Format(CultureInfo.InvariantCulture, "GRAPHICS QUALITY startup {0}/{1} unavailable; using Auto/{2}: {3}",
                    selection, tier, fallback, failure.Message));
                break;
            }
        }

        ApplyGraphicsProfile();
        ReleaseGraphicsResourcesUnusedBy(_graphicsProfile);
        LogGraphicsQuality("startup");

        // A start-up profile prepared: its error, with what it staged released again, else none.
        Exception? TryPrepareStartupProfile(DivuvoGraphicsProfile profile)
        {
            bool floorNoiseBefore = _floorDetailedNoiseTexture is not null;
            bool cloudNoiseBefore = _features.CloudNoise.Texture is not null;
            bool shipWearBefore = DivuvoShipSurfaceHqV1.IsWearTextureLoaded;
            try
            {
                PrepareGraphicsProfileResources(profile);
                return null;
            }
            catch (Exception exception) when (exception is NotSupportedException or InvalidOperationException or IOException or InvalidDataException)
            {
                if (!floorNoiseBefore && _floorDetailedNoiseTexture is not null)
                {
                    ReleaseFloorDetailedNoiseTexture();
                }

                if (!cloudNoiseBefore)
                {
                    _features.CloudNoise.Release();
                }

                if (!shipWearBefore)
                {
                    DivuvoShipSurfaceHqV1.ReleaseWearTextureIfLoaded();
                }

                return exception;
            }
        }
    }

    /// <summary>High falls back to Balanced and then Low, anything else straight to Low.</summary>
    private static IEnumerable<DivuvoGraphicsTier> StartupFallbackTiers(DivuvoGraphicsTier tier)
    {
        if (tier == DivuvoGraphicsTier.High)
        {
            yield return DivuvoGraphicsTier.Balanced;
        }

        yield return DivuvoGraphicsTier.Low;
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

        if (profile.DetailedClouds && _features.CloudNoise.Texture is null)
        {
            _features.CloudNoise.Load(App.Resources, App.IsHeadless, graphicsResourceFault);
        }

        if (profile.HighQualityShipWear)
        {
            LoadShipWearTexture();
        }
    }

    /// <summary>The worn hull's shared picture, painted or made by code.</summary>
    private void LoadShipWearTexture()
    {
        graphicsResourceFault?.Invoke("Ship wear");
        DivuvoShipSurfaceHqV1.Resources ??= App.Resources;
        DivuvoShipSurfaceHqV1.LoadWearTexture();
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
        bool cloudNoiseBefore = _features.CloudNoise.Texture is not null;
        bool shipWearBefore = DivuvoShipSurfaceHqV1.IsWearTextureLoaded;
        // What the sea and the floor are drawn with now, so a failed change puts them back as they were.
        DivuvoOceanRenderDetail? seaBefore = _worldRenderProfile?.seaDrawDetail;
        DivuvoLandRenderDetail? floorBefore = _worldRenderProfile?.groundLook;
        bool tierChanged = state.ResolvedTier != previousState.ResolvedTier;
        bool cloudsChanged = tierChanged && profile.DetailedClouds != previousProfile.DetailedClouds;
        _graphicsQualityChangeInProgress = true;
        try
        {
            PrepareGraphicsProfileResources(profile);
            _graphicsProfile = profile;
            _graphicsQualityState = state;
            graphicsQualityFault?.Invoke(state);
            // The same tier is the same profile: its sea, floor, clouds and hull stand as they are.
            ApplyGraphicsProfile(tierChanged, cloudsChanged);
            if (tierChanged && _state == AppState.Running && _session is { } session)
            {
                // The ship and the sea are drawn again at once in the new tier's look, the camera left where it is.
                if (!_managedEmptyWorld)
                {
                    UpdateShipPresentation(session);
                }

                SynchronizeVisibleWorld(updatePresentation: false, drainNativeEvents: false, requireExactProjection: false);
                UpdateWorldPresentation(forceOceanPresentation: false);
            }

            ReleaseGraphicsResourcesUnusedBy(profile);
            // The legacy control deck shows the quality in force however it was chosen.
            _controls?.ApplyGraphicsQualityState(state);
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
            Exception? rollback = TryRollbackGraphicsQuality(previousState, previousProfile, seaBefore, floorBefore, tierChanged, cloudsChanged);
            if (persist)
            {
                RestoreGraphicsSelectionPreference(storedBefore, storedValue);
            }

            // Only a presentation whole again lets go of what the failed attempt staged.
            if (rollback is null)
            {
                ReleaseFailedGraphicsStaging(previousProfile, floorNoiseBefore, cloudNoiseBefore, shipWearBefore);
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
    private Exception? TryRollbackGraphicsQuality(DivuvoGraphicsQualityState previousState, DivuvoGraphicsProfile previousProfile,
        DivuvoOceanRenderDetail? seaBefore, DivuvoLandRenderDetail? floorBefore, bool tierChanged, bool cloudsChanged)
    {
        _graphicsQualityState = previousState;
        _graphicsProfile = previousProfile;
        try
        {
            ApplyGraphicsProfile(tierChanged, cloudsChanged, seaBefore, floorBefore);
            return null;
        }
        catch (Exception exception)
        {
            Log.Error("GRAPHICS QUALITY rollback failed: " + exception);
            return exception;
        }
    }

    /// <summary>What a failed change made ready and the profile still in force does not use goes again.</summary>
    private void ReleaseFailedGraphicsStaging(DivuvoGraphicsProfile previousProfile, bool floorNoiseWasLoaded, bool cloudNoiseWasLoaded, bool shipWearWasLoaded)
    {
        if (!floorNoiseWasLoaded && previousProfile.LandDetail == DivuvoRenderDetail.Basic && _floorDetailedNoiseTexture is not null)
        {
            ReleaseFloorDetailedNoiseTexture();
        }

        if (!cloudNoiseWasLoaded && !previousProfile.DetailedClouds)
        {
            _features.CloudNoise.Release();
        }

        if (!shipWearWasLoaded && !previousProfile.HighQualityShipWear)
        {
            DivuvoShipSurfaceHqV1.ReleaseWearTextureIfLoaded();
            ApplyShipSurfaceQuality();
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

    /// <summary>Puts the profile in force on the game. The sea and the floor are made again when the detail they are
    /// drawn with differs from the profile's (or, on a rollback, from the detail they had before); the clouds when
    /// their detail changed with the tier; the hull when the tier changed.</summary>
    private void ApplyGraphicsProfile(bool tierChanged = true, bool cloudsChanged = true, DivuvoOceanRenderDetail? sea = null,
        DivuvoLandRenderDetail? floor = null)
    {
        _graphicsTier = _graphicsQualityState.ResolvedTier;
        // Vertical sync off and every frame rendered; anisotropy goes to the picture that wants it, the ship's exterior
        // (below). The mip limit switches at once: pictures with mips sample from the profile's level on, now and as
        // they load. The adaptive budget may lower the anti-aliasing samples again every frame.
        Texture.GlobalMipmapLimit = _graphicsProfile.GlobalTextureMipmapLimit;
        App.AntiAliasing = _graphicsProfile.AntiAliasing;
        if (!FrameRateExperimentActive && App.VSyncCount != 0)
        {
            App.VSyncCount = 0;
        }

        ConfigureTargetFrameRateForCurrentShip();
        ApplyAirBubblePresentationPolicy();
        DivuvoOceanRenderDetail seaWanted = sea ?? (_graphicsProfile.OceanDetail == DivuvoRenderDetail.Detailed
            ? DivuvoOceanRenderDetail.Detailed : DivuvoOceanRenderDetail.Basic);
        if (_worldRenderProfile is not { } profile)
        {
            // The world's profile, made with the first world view, takes the sea's detail from here.
            seaDrawDetail = seaWanted;
        }
        else
        {
            if (profile.seaDrawDetail != seaWanted)
            {
                profile.seaDrawDetail = seaWanted;
                seaDrawDetail = seaWanted;
                if (_worldPresentation is not null)
                {
                    RebuildOceanMaterials();
                }
            }

            // The floor the look puts back is the one in force.
            DivuvoLandRenderDetail floorWanted = floor ?? FloorDetailOf(_graphicsProfile);
            if (profile.groundLook != floorWanted)
            {
                profile.groundLook = floorWanted;
                RebuildFloorMaterials(floorWanted);
            }
        }

        if (cloudsChanged)
        {
            ApplyCloudDetail();
        }

        if (tierChanged)
        {
            ApplyShipSurfaceQuality();
        }
    }

    /// <summary>The hull under the profile in force: the exterior picture's sampling, the worn or the plain surface and
    /// the wear's tiling for the selected ship's size. Also run when a new presentation takes a ship's picture.</summary>
    private void ApplyShipSurfaceQuality()
    {
        ApplyShipExteriorSamplingQuality();
        Material? hull = _worldPresentation?.ShipMaterial;
        DivuvoShipSurfaceHqV1.ApplyQuality(hull, _graphicsProfile.HighQualityShipWear);
        if (hull is not null && TryResolveSelectedShipPresentationSize(out float width, out float height))
        {
            DivuvoShipSurfaceHqV1.ApplyRendererProperties(hull, width, height);
        }
        // The ships' sticks and ropes take the hull's picture and surface as it now stands.
        _worldPresentation?.ApplyShipStructureHqTextureState();
    }

    /// <summary>The ship exterior picture's mip bias and anisotropy from the profile in force.</summary>
    private void ApplyShipExteriorSamplingQuality() => DivuvoShipSurfaceHqV1.ApplyExteriorSampling(_worldExterior, _graphicsProfile);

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

    /// <summary>The profile's air-bubble budget under the visual budget's level and the profile's cadence, for the
    /// outcome drawing when there is one.</summary>
    private void ApplyAirBubblePresentationPolicy() =>
        _worldPresentation?.OutcomeDrawing?.SetAirBubblePresentationPolicy(
            DivuvoAdaptiveVisualBudget.AirBubbleCountBudget(_graphicsProfile.AirBubblePresentationBudget, _adaptiveVisualBudget.Level),
            Math.Max(1, _graphicsProfile.AirBubblePresentationIntervalTicks));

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

    // What a graphics tier needs beyond what every tier draws: the floor and cloud shaders compiled on this machine and
    // the exact detail noise (a single-channel float texture, shared with the wonders through its lease pool). At start-up
    // the loading screen keeps drawing while these are prepared one piece per frame; the quality chosen afterwards finds
    // them ready, and what the chosen tier does not use is released again.
    internal const string FloorShaderName = Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.SeaFloorShaderName;
    internal const string CloudShaderName = DivuvoCloudCatalog.DetailedShaderName;

    private Texture2D? _floorDetailedNoiseTexture;
    private DivuvoExactPerlinTexturePool.Lease? _floorDetailedNoiseTextureLease;

    /// <summary>The floor's exact detail noise while a tier with detailed land holds it.</summary>
    internal Texture2D? FloorDetailedNoiseTexture => _floorDetailedNoiseTexture;

    /// <summary>A test's stand-in for a shader or texture this machine cannot provide: called with the resource's
    /// label ("Detailed floor", "Detailed clouds", "Detailed floor noise") before it is checked or loaded; an
    /// exception thrown here is that resource's failure.</summary>
    internal Action<string>? graphicsResourceFault;

    /// <summary>
    /// The start-up prewarm, one piece per frame:
    /// 1. the profile of the stored choice on this machine (an error ends the routine quietly);
    /// 2. with detailed land, the floor shader ("graphics_floor_shader"), when the machine has float textures;
    /// 3. with detailed clouds, the cloud shader ("graphics_cloud_shader");
    /// 4. with detailed land, the floor's exact detail noise ("graphics_floor_noise");
    /// 5. with detailed clouds, the clouds' detail noise ("graphics_cloud_noise");
    /// 6. with worn hulls, the wear picture ("graphics_ship_hq"), after which the routine ends whatever its result.
    /// A failed piece ends the prewarm; <see cref="InitializeGraphicsQuality"/> then meets the failure and falls back.
    /// </summary>
    private IEnumerator PrewarmGraphicsProfileSteps()
    {
        DivuvoGraphicsProfile profile;
        try
        {
            DivuvoGraphicsSelection selection = DivuvoGraphicsQuality.LoadSelection(App.Preferences);
            profile = DivuvoGraphicsQuality.GetProfile(DivuvoGraphicsQuality.Resolve(selection, _graphicsDevice).ResolvedTier);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidOperationException or IOException)
        {
            yield break;
        }

        bool detailedLand = profile.LandDetail == DivuvoRenderDetail.Detailed;
        if ((detailedLand || profile.DetailedClouds) && !DeviceSupportsFloatTextures())
        {
            yield break;
        }

        if (detailedLand)
        {
            if (!PrewarmGraphicsPiece("graphics_floor_shader", () => RequireSupportedGraphicsShader(Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.SeaFloorShaderPath, FloorShaderName, "Detailed floor")))
            {
                yield break;
            }

            yield return null;
        }

        if (profile.DetailedClouds)
        {
            if (!PrewarmGraphicsPiece("graphics_cloud_shader", () => RequireSupportedGraphicsShader(DivuvoCloudCatalog.DetailedShaderResourcePath, CloudShaderName, "Detailed clouds")))
            {
                yield break;
            }

            yield return null;
        }

        if (detailedLand && _floorDetailedNoiseTexture is null)
        {
            if (!PrewarmGraphicsPiece("graphics_floor_noise", EnsureFloorDetailedNoiseTexture))
            {
                yield break;
            }

            yield return null;
        }

        if (profile.DetailedClouds && _features.CloudNoise.Texture is null)
        {
            if (!PrewarmGraphicsPiece("graphics_cloud_noise", () => _features.CloudNoise.Load(App.Resources, App.IsHeadless, graphicsResourceFault)))
            {
                yield break;
            }

            yield return null;
        }

        if (profile.HighQualityShipWear && !DivuvoShipSurfaceHqV1.IsWearTextureLoaded)
        {
            PrewarmGraphicsPiece("graphics_ship_hq", LoadShipWearTexture);
            yield return null;
        }
    }

    /// <summary>Runs one prewarm load: false when it threw (the error is left for the quality start-up to meet).</summary>
    private bool PrewarmGraphicsPiece(string name, Action load)
    {
        long from = Stopwatch.GetTimestamp();
        bool loaded;
        try
        {
            load();
            loaded = true;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            loaded = false;
        }

        StartupPiece(name, from);
        return loaded;
    }

    /// <summary>Float textures on this machine: known from the device snapshot, and below OpenGL 3.3 never.</summary>
    private bool DeviceSupportsFloatTextures() =>
        _graphicsDevice.FloatTextures && _graphicsDevice.GraphicsShaderLevel is not (> 0 and < 33);

    /// <summary>The shader at <paramref name="path"/> must exist, declare <paramref name="name"/> and compile here. A
    /// headless host has no device to ask, so there only the file and its name are checked.</summary>
    private void RequireSupportedGraphicsShader(string path, string name, string label)
    {
        graphicsResourceFault?.Invoke(label);
        Shader? shader;
        try
        {
            shader = HostShaders(App).TryLoad(path);
        }
        catch (Exception exception) when (exception is InvalidOperationException or FormatException or IOException)
        {
            throw new PlatformNotSupportedException(label + " shader is missing or unsupported: " + name, exception);
        }

        if (shader is null || !string.Equals(shader.Name, name, StringComparison.Ordinal) || (!App.IsHeadless && !shader.IsSupported))
        {
            throw new PlatformNotSupportedException(label + " shader is missing or unsupported: " + name);
        }
    }

    /// <summary>The floor's exact detail noise: a lease of the shared texture where the device samples float noise,
    /// else a texture of its own.</summary>
    private void EnsureFloorDetailedNoiseTexture()
    {
        if (_floorDetailedNoiseTexture is not null)
        {
            return;
        }

        if (_floorDetailedNoiseTextureLease is not null)
        {
            throw new InvalidOperationException("Detailed floor retained a lease without its texture");
        }

        graphicsResourceFault?.Invoke("Detailed floor noise");
        if (App.IsHeadless)
        {
            // Nothing is drawn without a window, so no texture is made.
            return;
        }

        // The prewarm comes before the world's presentation, which would otherwise be the first to name the resources.
        DivuvoFloorDetailedCatalog.Resources ??= App.Resources;
        if (DivuvoExactPerlinTexturePool.DeviceReadsFloatNoise())
        {
            DivuvoExactPerlinTexturePool.Lease lease = DivuvoExactPerlinTexturePool.Acquire();
            try
            {
                _floorDetailedNoiseTexture = lease.Texture;
            }
            catch
            {
                lease.Dispose();
                throw;
            }

            _floorDetailedNoiseTextureLease = lease;
            return;
        }

        _floorDetailedNoiseTexture = DivuvoFloorDetailedCatalog.LoadExactNoiseTextureOnFirstUse();
    }

    /// <summary>Gives the floor noise back: the lease to the pool, or the own texture destroyed.</summary>
    private void ReleaseFloorDetailedNoiseTexture()
    {
        if (_floorDetailedNoiseTextureLease is { } lease)
        {
            _floorDetailedNoiseTextureLease = null;
            _floorDetailedNoiseTexture = null;
            lease.Dispose();
            return;
        }

        _floorDetailedNoiseTexture?.Dispose();
        _floorDetailedNoiseTexture = null;
    }

    /// <summary>Releases what <paramref name="profile"/> does not draw with.</summary>
    private void ReleaseGraphicsResourcesUnusedBy(DivuvoGraphicsProfile profile)
    {
        if (!profile.HighQualityShipWear)
        {
            DivuvoShipSurfaceHqV1.ReleaseWearTextureIfLoaded();
        }

        if (profile.LandDetail == DivuvoRenderDetail.Basic && _floorDetailedNoiseTexture is not null)
        {
            ReleaseFloorDetailedNoiseTexture();
        }

        if (!profile.DetailedClouds)
        {
            _features.CloudNoise.Release();
        }
    }
}
