using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// What the host draws the world with, owned in one place: the frame copied from the session's coherent snapshot, the
/// world presentation of the current session, the sky, plant and storm presentation lent to every session after the
/// first, the render profile of the run, the storm's and the sky ramp's last inputs, the half-resolution smoke and
/// explosions, and the stages the lift fields pass before the wonders draw them.
/// </summary>
internal sealed class DivuvoWorldStage
{
    private readonly DivuvoPresentationFrame _frame = new();
    private readonly DivuvoWorldPresentation.LiftFieldsFilter _toolFieldsShown;
    private readonly DivuvoWorldPresentation.LiftFieldsFilter? _planeFieldsShown;
    private DivuvoWorldPresentation? _presentation;
    private DivuvoScenePresentation? _scene;
    private DivuvoWorldRenderProfile? _profile;
    private DivuvoWorldPresentation.LiftFieldsFilter? _liftFieldsShown;
    private DivuvoWorldPresentation.TornadoesFilter? _tornadoesShown;

    // The storm's sky, rain and lightning are rebuilt only when one of their inputs changed.
    private DivuvoStormPresentationInputs _stormInputs;
    private DivuvoWorldPresentation? _stormWorld;

    // Where the sea line (world height 0) was on the game camera's screen at its last pass, in clip-space units.
    private float _skyHorizonNdcY = -1f;

    // In plane mode the sky's ramp is the plane's own, stretched over the height the plane climbs through.
    private float _skyPlaneSpanNdc;
    private bool _planeMode;
    private Texture2D? _planeSkyRamp;
    private bool _planeSkyRampOn;

    private DivuvoHalfResEffects? _halfResEffects;
    private IDivuvoHalfResEffectSource? _halfResSmoke;
    private IDivuvoHalfResEffectSource? _halfResExplosions;

    /// <param name="toolFieldsShown">The first lift-field stage: the session's fields less those the tools draw
    /// themselves (the black hole's updraft).</param>
    /// <param name="planeFieldsShown">The last stage: the list less the plane's own beam in plane mode; null passes the
    /// list on.</param>
    public DivuvoWorldStage(DivuvoWorldPresentation.LiftFieldsFilter toolFieldsShown, DivuvoWorldPresentation.LiftFieldsFilter? planeFieldsShown = null)
    {
        _toolFieldsShown = toolFieldsShown;
        _planeFieldsShown = planeFieldsShown;
    }

    /// <summary>The frame the world was last presented from.</summary>
    public DivuvoPresentationFrame Frame => _frame;

    /// <summary>The sky, sea, floor and hull presentation, once attached.</summary>
    public DivuvoWorldPresentation? Presentation => _presentation;

    /// <summary>The sky, plant and storm presentation, once a world view made it.</summary>
    public DivuvoScenePresentation? Scene => _scene;

    /// <summary>The render profile, once the first presentation made it.</summary>
    public DivuvoWorldRenderProfile? ProfileOrNull => _profile;

    /// <summary>Storm presentation updates made so far (frames whose inputs had changed).</summary>
    public long StormUpdateCount { get; private set; }

    /// <summary>The sea line's height on screen the sky's ramp stands on, in clip-space units (−1 bottom, 1 top).</summary>
    public float SkyHorizonNdcY => _skyHorizonNdcY;

    /// <summary>Times the sky gradient was laid on the sky since start-up.</summary>
    public long SkyGradientApplyCount { get; private set; }

    public DivuvoHalfResEffects? HalfResEffects => _halfResEffects;

    /// <summary>Lift fields drawn in the last frame.</summary>
    public uint FieldsShown { get; private set; }

    /// <summary>Frames in which any lift field was drawn.</summary>
    public int FieldsShownFrames { get; private set; }

    /// <summary>Keeps the first profile made for the run; every world presentation of the run draws with it.</summary>
    public DivuvoWorldRenderProfile AdoptProfile(DivuvoWorldRenderProfile made) => _profile ??= made;

    /// <summary>The default profile with the sea drawn as the host's settings say (flat, detailed, the one skin and the
    /// detailed floor unless told otherwise), and with graphics the reference sea palette, sky gradient and cloud
    /// presentation; validated before anything draws with it, so a setting out of range fails here.</summary>
    public static DivuvoWorldRenderProfile BuildProfile(bool graphics, DivuvoOceanRenderMode seaMode = DivuvoOceanRenderMode.Flat,
        DivuvoOceanRenderDetail seaDetail = DivuvoOceanRenderDetail.Detailed, int seaSkin = DivuvoWorldRenderProfile.SourceDefaultOceanTextureIndex,
        DivuvoLandRenderDetail floorDetail = DivuvoLandRenderDetail.Detailed)
    {
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        profile.seaDrawMode = seaMode;
        profile.seaDrawDetail = seaDetail;
        profile.seaSkinIndex = seaSkin;
        profile.groundLook = floorDetail;
        if (graphics)
        {
            profile.ApplyMobileReferenceOceanPalette();
            profile.ApplyMobileReferenceSkyGradient();
            profile.ApplyMobileReferenceCloudPresentation();
        }
        profile.Validate();
        return profile;
    }

    /// <summary>Takes the world presentation the presentation set-up made; the stage owns and disposes it from now on.
    /// The outcome drawing of the last one is let go; <paramref name="extraShipFlames"/> adds the host's flames to the
    /// ships' own (the walls the saucer's laser left burning).</summary>
    public void Attach(DivuvoWorldPresentation presentation, DivuvoOutcomePresentation outcome, Action<DivuvoSourceVfxP0B> extraShipFlames)
    {
        ArgumentNullException.ThrowIfNull(presentation);
        outcome.Drawing = null;
        _presentation?.Dispose();
        _presentation = presentation;
        presentation.LiftFieldsShown = _liftFieldsShown ??= ShownLiftFields;
        presentation.TornadoesShown = TornadoesShown;
        if (presentation.SourceVfx is { } sourceVfx)
        {
            sourceVfx.ExtraShipFlames = extraShipFlames;
        }
    }

    /// <summary>Drops the world presentation (shutdown, or a new presentation set-up). What the world's look made
    /// beside it (props, polar sky, seabed look) stays with the look.</summary>
    public void DisposePresentation(DivuvoOutcomePresentation outcome)
    {
        outcome.Drawing = null;
        AttachHalfResSources(null, null, null);
        _presentation?.Dispose();
        _presentation = null;
    }

    /// <summary>Gives the clouds of the world presentation the detail the graphics profile asks for: the detail noise of
    /// a tier with detailed clouds (<paramref name="detailNoise"/>, asked only when there is a presentation), or none for
    /// the basic clouds. A machine that cannot make the billowing clouds (the shader refused) keeps the basic ones and
    /// says so once.</summary>
    public void ApplyCloudDetail(Func<Texture2D?> detailNoise)
    {
        if (_presentation is not { } presentation)
        {
            return;
        }
        Texture2D? noise = detailNoise();
        try
        {
            presentation.Scene.Clouds.UseDetailed(noise);
        }
        catch (InvalidOperationException failure)
        {
            presentation.Scene.Clouds.UseDetailed(null);
            Log.Warning("DIVUVO_MVP_CLOUDS_BASIC reason=" + failure.Message.Replace(' ', '_'));
        }
    }

    // The sky around the ships (stars, clouds, the storm's rain and lightning, the sea plants) is made once, with the
    // first world view, and lent to the world presentation of every session after it: a new session only makes the
    // stars and the plants forget what they were built for, and the host's teardown releases their meshes before the rest.

    /// <summary>The presentation to lend to the next world presentation, made by <paramref name="make"/> on first need.</summary>
    public DivuvoScenePresentation SceneFor(Func<DivuvoScenePresentation> make) => _scene ??= make();

    /// <summary>At every new native session: the first snapshot of the session builds the stars and the plants again.</summary>
    public void ResetSceneForNewSession() => _scene?.ResetForNewSession();

    /// <summary>Host teardown: the star and plant meshes go first, then everything else.</summary>
    public void ReleaseScene()
    {
        if (_scene is not { } scene)
        {
            return;
        }
        _scene = null;
        scene.ReleaseMeshesForHostTeardown();
        scene.Dispose();
    }

    /// <summary>
    /// Brings the storm presentation up to date with the last presented snapshot and the scene camera, when either (or
    /// the lamp, or the world's hidden layers) changed since the last update. Called by the world presentation each
    /// frame and whenever the camera's projection was refreshed; a paused world under a still camera costs one comparison.
    /// </summary>
    /// <summary>The share (0..1) of the storm's rain seen from a camera at a world height (m); all of it when not
    /// given (at sea the rain is seen wherever the player looks from).</summary>
    public Func<float, float>? PlaneAirRainSeen { get; set; }

    /// <summary>Whether a near native bolt at a world x (m) is left undrawn because a sky event draws that strike
    /// itself; none is hidden when not given.</summary>
    public Func<float, bool>? SkyEventHidesBolt { get; set; }

    /// <summary>The tornado stage every world presentation draws its tornadoes through (the helicopter's funnels added
    /// while the world has none of its own); null draws the session's as they are.</summary>
    public DivuvoWorldPresentation.TornadoesFilter? TornadoesShown
    {
        get => _tornadoesShown;
        set
        {
            _tornadoesShown = value;
            if (_presentation is { } presentation)
            {
                presentation.TornadoesShown = value;
            }
        }
    }

    /// <summary>The plane's sky events lay their strike's channels each frame through the scene camera with the
    /// storm's lightning material (none without a world).</summary>
    public Action<Camera?, Material?>? SkyEventChannels { get; set; }

    public void UpdateStorm(Camera? sceneCamera)
    {
        SkyEventChannels?.Invoke(sceneCamera, _presentation?.Scene.LightningMaterial);
        if (_presentation is not { } world || sceneCamera is not { } camera || _frame.Info.Stamp.SessionId == 0)
        {
            return;
        }
        float rainSeen = Math.Clamp(PlaneAirRainSeen?.Invoke(camera.Transform.Position.Y) ?? 1f, 0f, 1f);
        var inputs = DivuvoStormPresentationInputs.Of(_frame, camera, world, rainSeen);
        if (ReferenceEquals(world, _stormWorld) && inputs == _stormInputs)
        {
            return;
        }
        world.PresentStorm(_frame, camera, rainSeen, SkyEventHidesBolt);
        _stormWorld = world;
        _stormInputs = inputs;
        StormUpdateCount++;
    }

    // The sky's ramp as the world's render profile lays it: its strength over the plain colours and its height in
    // screen units from the sea line up. The sea line follows the game camera; the sky material is written again only
    // when it moved, when a presentation is made or when the sea is drawn another way.

    /// <summary>Lays the render profile's sky gradient on the sky at the last sea line, and the profile's cloud look on
    /// the clouds; nothing before the profile is made.</summary>
    public void ApplySkyGradientFromProfile()
    {
        if (_profile is not { } profile)
        {
            return;
        }
        if (_presentation is { } world)
        {
            DivuvoStormPresentation.ApplySkyGradient(world.Sky.Material, profile, _skyHorizonNdcY);
            if (_planeMode && _skyPlaneSpanNdc > 0f)
            {
                world.Sky.Material.SetVector(DivuvoStormPresentation.SkyRampFitProperty, new Vector4(1f, _skyPlaneSpanNdc, _skyHorizonNdcY, 0f));
                if (!_planeSkyRampOn || !ReferenceEquals(world.Sky.PlaneRamp, _planeSkyRamp))
                {
                    world.Sky.UsePlaneRamp(_planeSkyRamp ??= DivuvoSkyGradient.CreatePlaneSkyRamp());
                    _planeSkyRampOn = true;
                }
            }
            else if (_planeSkyRampOn)
            {
                world.Sky.UsePlaneRamp(null);
                _planeSkyRampOn = false;
            }
            ApplyCloudPresentationProfile(world.Scene.Clouds.Material);
            SkyGradientApplyCount++;
        }
    }

    /// <summary>The profile's billow reach and haze on a cloud material; nothing without one or without a profile.</summary>
    public void ApplyCloudPresentationProfile(Material? cloudMaterial)
    {
        if (cloudMaterial is not null && _profile is { } profile)
        {
            DivuvoCloudPresentation.ApplyProfileLook(cloudMaterial, profile);
        }
    }

    /// <summary>Before the game camera draws: the sea line on its screen; when it moved, the sky's ramp is laid again.</summary>
    public void ApplySkyHorizonForCamera(Camera camera, Camera? sceneCamera, bool planeMode = false)
    {
        if (!ReferenceEquals(camera, sceneCamera) || !camera.Orthographic)
        {
            return;
        }
        float size = camera.OrthographicSize, y = camera.Transform.Position.Y;
        if (!float.IsFinite(size) || !(size > 0f) || !float.IsFinite(y))
        {
            return;
        }
        float horizon = DivuvoStormPresentation.ComputeSkyHorizonNdcY(y, size);
        float planeSpan = DivuvoSkyGradient.PlaneSkySpanNdc(planeMode, size);
        if (horizon == _skyHorizonNdcY && planeSpan == _skyPlaneSpanNdc && planeMode == _planeMode)
        {
            return;
        }
        _skyHorizonNdcY = horizon;
        _skyPlaneSpanNdc = planeSpan;
        _planeMode = planeMode;
        ApplySkyGradientFromProfile();
    }

    // Smoke and explosions draw at half resolution before the game camera's pass; the sources attach when the effects
    // that feed them exist, and the composites stay off without them.

    /// <summary>Attaches the smoke and explosion sources (either may be null); the effects are made on first need with
    /// the shaders <paramref name="shadersIfShown"/> gives (null when nothing is shown on screen).</summary>
    public void AttachHalfResSources(IDivuvoHalfResEffectSource? smoke, IDivuvoHalfResEffectSource? explosions, Func<ShaderRegistry>? shadersIfShown)
    {
        _halfResSmoke = smoke;
        _halfResExplosions = explosions;
        if ((smoke is not null || explosions is not null) && _halfResEffects is null && shadersIfShown is not null)
        {
            _halfResEffects = new DivuvoHalfResEffects(shadersIfShown(), null, 0);
        }
    }

    public void SetGpuSmokeHidden(bool hidden) => _halfResEffects?.SetHidden(hidden);

    /// <summary>The materials the half-size pass draws the attached smoke and explosions with.</summary>
    public IEnumerable<Material> HalfResMaterials()
    {
        if (_halfResSmoke is { } smoke)
        {
            yield return smoke.Material;
        }

        if (_halfResExplosions is { } explosions)
        {
            yield return explosions.Material;
        }
    }

    /// <summary>Before the game camera's pass: the half-size smoke and explosions, or their composites off while the
    /// game does not run.</summary>
    public void RenderHalfResForCamera(Camera camera, Camera? sceneCamera, bool running)
    {
        if (_halfResEffects is not { } effects || !ReferenceEquals(camera, sceneCamera))
        {
            return;
        }

        if (!running)
        {
            effects.DisableComposites();
            return;
        }

        effects.Render(camera, _halfResSmoke, _halfResExplosions);
    }

    public void DisposeHalfRes()
    {
        _halfResEffects?.Dispose();
        _halfResEffects = null;
    }

    // The lift fields the wonders draw: the session's fields less those of the features that draw their own (the sea
    // beasts' and the black hole's), then the annihilation field's (it places none: its swell draws as its own
    // effect), then less the saucer's beam field, which the saucer's own beam picture shows. Last the plane's stage
    // takes out the beam its tools carry it on, before the wonders take the list; the count drawn is kept for the frame
    // report.

    /// <summary>The session's fields through every stage, in order; counts what is drawn.</summary>
    public LiftFieldRenderSpec[] ShownLiftFields(LiftFieldRenderSpec[] fields, uint count, out uint shown)
    {
        fields = _toolFieldsShown(fields, count, out count);
        fields = AnnihilationFieldsShown(fields, count, out count);
        if (HelicopterOwnsField is { } helicopter)
        {
            fields = WithoutOwned(fields, count, helicopter, ref _helicopterFieldsShown, out count);
        }

        if (_planeFieldsShown is { } plane)
        {
            fields = plane(fields, count, out count);
        }

        shown = count;
        FieldsShown = count;
        if (count != 0)
        {
            FieldsShownFrames++;
        }
        return fields;
    }

    /// <summary>The list with the annihilation field's own lift fields added: it has none (its swell, hold and collapse
    /// draw as their own effect), so the list and count come back as they are.</summary>
    private static LiftFieldRenderSpec[] AnnihilationFieldsShown(LiftFieldRenderSpec[] fields, uint count, out uint shown)
    {
        shown = Math.Min(count, (uint)fields.Length);
        return fields;
    }

    /// <summary>The saucer's beam field is its own (the saucer draws its beam itself, so the field is not drawn as a
    /// lift field); null until the helicopter is made.</summary>
    internal Divuvo.World.Beasts.DivuvoSeaBeasts.LiftFieldTest? HelicopterOwnsField { get; set; }

    private LiftFieldRenderSpec[] _helicopterFieldsShown = [];

    /// <summary>The first <paramref name="count"/> fields less those <paramref name="owned"/> claims, in order; the list
    /// itself when it claims none.</summary>
    internal static LiftFieldRenderSpec[] WithoutOwned(LiftFieldRenderSpec[] fields, uint count, Divuvo.World.Beasts.DivuvoSeaBeasts.LiftFieldTest owned,
        ref LiftFieldRenderSpec[] into, out uint shown)
    {
        int n = (int)Math.Min(count, (uint)fields.Length);
        shown = (uint)n;
        int first = -1;
        for (int i = 0; i < n && first < 0; i++)
        {
            first = owned(fields[i]) ? i : -1;
        }

        if (first < 0)
        {
            return fields;
        }

        if (into.Length < fields.Length)
        {
            into = new LiftFieldRenderSpec[fields.Length];
        }

        int kept = 0;
        for (int i = 0; i < n; i++)
        {
            if (i == first || (i > first && owned(fields[i])))
            {
                continue;
            }

            into[kept++] = fields[i];
        }

        shown = (uint)kept;
        return into;
    }

}

/// <summary>The storm's look for the scene camera, drawn after the world's picture.</summary>
internal sealed class DivuvoWorldStormStep(DivuvoWorldStage stage, Func<Camera?> sceneCamera) : Divuvo.Features.IDivuvoFeature
{
    public void Frame(in Divuvo.Features.DivuvoFeatureFrame frame) => stage.UpdateStorm(sceneCamera());
}
