using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// What a world shows in its own sky and weather: its sky over the whole screen (the vertical ramp painted on the
/// processor from the world's night, twilight, day and storm palettes, the far sea with its glints, drifting storm
/// clouds and a volcano's plume), the aurora's two curtains over the horizon,
/// glowing by night and twilight and breaking up on the rhythm of <see cref="DivuvoWorldAuroraRhythm"/>, a planet
/// picture hanging in the sky (the Earth over the moon), the world's snowfall and its shafts of light under the sea.
/// Made by the host for a world with a sky, an aurora or snow, presented once a frame from the host's
/// <see cref="Frame"/>, disposed with the world. Meshes are built once; a frame sets material values and a few quads.
/// </summary>
public sealed class DivuvoWorldPolarPresentation : IDisposable
{
    public const string SkyShaderPath = "Shaders/Pelwick/PelwickWorldSky";
    public const int SkySortingOrder = -99;
    public const int SkyRampTexels = DivuvoWorldSkyRamp.Texels;
    public const string SkyPlumeKeyword = "PELWICK_WORLD_SKY_PLUME";
    public const double StormCloudDriftNear = 0.00045;
    public const double StormCloudDriftFar = 0.00028;
    public const string AuroraShaderPath = "Shaders/Pelwick/PelwickAurora";
    public const string PlanetShaderPath = "Shaders/Pelwick/PelwickWorldPlanet";
    public const int PlanetSortingOrder = -94;
    public const int AuroraSortingOrder = -93;
    public const int AuroraColumns = 128;
    public const float AuroraHemGain = 0.9f;
    public const float AuroraCrownGain = 0.3f;
    public const float AuroraFootDriftSeconds = 97f;
    public const float AuroraTopDriftSeconds = 71f;

    /// <summary>Heights of the curtain rows in curtain units.</summary>
    public static readonly float[] AuroraRows = [-0.17f, -0.14f, -0.06f, 0f, 0.1f, 0.25f, 0.45f, 0.7f, 1f];

    public static readonly int SkyRampId = ShaderProperty.PropertyToID("_WorldSkyRamp");
    public static readonly int FarSeaGlintId = ShaderProperty.PropertyToID("_WorldFarSeaGlint");
    public static readonly int FarSeaTopId = ShaderProperty.PropertyToID("_WorldFarSeaTop");
    public static readonly int FarSeaBottomId = ShaderProperty.PropertyToID("_WorldFarSeaBottom");
    public static readonly int SkyFitId = ShaderProperty.PropertyToID("_WorldSkyFit");
    public static readonly int StormCloudsId = ShaderProperty.PropertyToID("_WorldStormClouds");
    public static readonly int SkyStormId = ShaderProperty.PropertyToID("_WorldSkyStorm");
    public static readonly int SkyPlumeId = ShaderProperty.PropertyToID("_WorldSkyPlume");
    public static readonly int SkyPlumeFitId = ShaderProperty.PropertyToID("_WorldSkyPlumeFit");
    public static readonly int GrainId = ShaderProperty.PropertyToID("_SkyGrain");
    public static readonly int AuroraRaysId = ShaderProperty.PropertyToID("_AuroraRays");
    private static readonly int s_state = ShaderProperty.PropertyToID("_AuroraState");
    private static readonly int s_near = ShaderProperty.PropertyToID("_AuroraNear");
    private static readonly int s_far = ShaderProperty.PropertyToID("_AuroraFar");
    private static readonly int s_fit = ShaderProperty.PropertyToID("_AuroraFit");
    private static readonly int s_look = ShaderProperty.PropertyToID("_AuroraLook");
    private static readonly int s_storm = ShaderProperty.PropertyToID("_AuroraStorm");
    private static readonly int s_burst = ShaderProperty.PropertyToID("_AuroraBurst");
    private static readonly int s_phase = ShaderProperty.PropertyToID("_AuroraPhase");
    private static readonly int s_footTint = ShaderProperty.PropertyToID("_AuroraFootTint");
    private static readonly int s_topTint = ShaderProperty.PropertyToID("_AuroraTopTint");
    private static readonly int s_hemTint = ShaderProperty.PropertyToID("_AuroraHemTint");
    private static readonly int s_crownTint = ShaderProperty.PropertyToID("_AuroraCrownTint");
    public static readonly int PlanetId = ShaderProperty.PropertyToID("_WorldPlanet");
    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");

    /// <summary>What the host hands the sky each frame.</summary>
    /// <param name="View">Left, bottom, width and height of the visible world.</param>
    /// <param name="HorizonClipY">The sea's horizon on the screen, -1 (bottom) to 1 (top); -1 when the view has no height.</param>
    /// <param name="DayLight">The world's daylight, 0 night to 1 full day.</param>
    /// <param name="StormLight">Light the storm leaves, 1 a clear sky, lower darker.</param>
    /// <param name="StormRain">The storm's rain, 0..1.</param>
    /// <param name="Wind">Signed wind, m/s (the sign is its direction).</param>
    /// <param name="Seconds">The simulation's clock.</param>
    /// <param name="ThingsLight">Ambient light on objects, 0..1.</param>
    /// <param name="AuroraSeed">Seed of the aurora's rhythm.</param>
    /// <param name="WorldZeroX">World x of the scene's origin: it moves when the world is rebased.</param>
    /// <param name="Eruption">How far a volcano's eruption glows, 0 without one.</param>
    /// <param name="EruptionGlowGain">The eruption's glow gain.</param>
    /// <param name="EruptionSwell">The eruption's swell gain.</param>
    public readonly record struct Frame(Vector4 View, float HorizonClipY, float DayLight, float StormLight, float StormRain, float Wind, float Seconds,
        float ThingsLight, uint AuroraSeed, double WorldZeroX, float Eruption, float EruptionGlowGain, float EruptionSwell);

    [StructLayout(LayoutKind.Sequential)]
    private struct PlanetVertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public Vector4 Color;
    }

    private readonly DivuvoWorldDefinition _world;
    private readonly Material? _auroraMaterial;
    private readonly Mesh? _auroraStrip;
    private readonly DivuvoPresenterObject? _aurora;
    private readonly DivuvoWorldAuroraRhythm? _rhythm;
    private readonly Material? _planetMaterial;
    private readonly Texture2D? _planetPicture;
    private readonly Mesh? _planetQuad;
    private readonly DivuvoPresenterObject? _planet;
    private readonly PlanetVertex[] _planetVertices = new PlanetVertex[4];
    private readonly Func<float, float> _seaAt;
    private readonly GameObject? _root;
    private readonly Material? _skyMaterial;
    private readonly MeshRenderer? _skyRenderer;
    private readonly Texture2D? _skyRamp;
    private readonly Texture2D? _stormClouds;
    private readonly Texture2D? _plume;
    private readonly Texture2D? _auroraRays;
    private readonly Color32[] _skyRampTexels = new Color32[SkyRampTexels];
    private float _skyRampLight = float.NaN;
    private float _skyRampOvercast = float.NaN;
    private double _stormDriftNear;
    private double _stormDriftFar = 0.37;
    private float _stormDriftSeconds = float.NaN;
    private bool _disposed;
    private bool _hidden;

    /// <summary>Builds every part the world has; <paramref name="seaAt"/> gives the sea's height under a world x, where the
    /// snow in front of the ships stops and the shafts of light begin. The sky draws <paramref name="fullscreen"/> (the
    /// game's quad over the whole screen, which stays the caller's) with <paramref name="grain"/> when given.</summary>
    public DivuvoWorldPolarPresentation(ShaderRegistry shaders, DivuvoWorldDefinition world, Func<float, float> seaAt, Mesh? fullscreen,
        Texture2D? grain = null)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(seaAt);
        if (world is not { IsSea: false })
        {
            throw new InvalidOperationException("The sea has no polar sky");
        }
        if (fullscreen is null)
        {
            throw new InvalidOperationException("The polar sky needs the game's fullscreen quad");
        }
        _world = world;
        _seaAt = seaAt;
        _root = new GameObject("World Polar Sky " + world.Id);
        try
        {
            if (world.Sky is { } sky)
            {
                _skyMaterial = new Material(Require(shaders, SkyShaderPath)) { Name = "World Sky (Runtime)", Blend = BlendMode.Opaque };
                if (grain is not null)
                {
                    _skyMaterial.SetTexture(GrainId, grain);
                }
                _skyRamp = new Texture2D(SkyRampTexels, 1, TextureFormat.RGBA32, mipChain: false, "World Sky Ramp")
                {
                    FilterMode = FilterMode.Bilinear,
                    WrapMode = TextureWrapMode.Clamp,
                };
                _skyMaterial.SetTexture(SkyRampId, _skyRamp);
                if (sky.StormCloudsResource is { Length: > 0 } clouds)
                {
                    _stormClouds = LoadPicture(clouds, TextureWrapMode.Repeat);
                    _skyMaterial.SetTexture(StormCloudsId, _stormClouds);
                }
                if (sky.PlumeResource is { Length: > 0 } plume)
                {
                    _plume = LoadPicture(plume, TextureWrapMode.Repeat);
                    _plume.WrapModeV = TextureWrapMode.Clamp;
                    _skyMaterial.SetTexture(SkyPlumeId, _plume);
                    _skyMaterial.EnableKeyword(SkyPlumeKeyword);
                    PlumeShown = true;
                }
                var skyObject = new GameObject("World Sky");
                skyObject.Transform.SetParent(_root.Transform, worldPositionStays: false);
                _skyRenderer = skyObject.AddComponent<MeshRenderer>();
                _skyRenderer.Mesh = fullscreen;
                _skyRenderer.SharedMaterial = _skyMaterial;
                _skyRenderer.SortingOrder = SkySortingOrder;
                _skyRenderer.Space = RenderSpace.Clip;
            }
            if (world.Aurora is { } aurora)
            {
                _auroraMaterial = new Material(Require(shaders, AuroraShaderPath)) { Name = "World Aurora (Runtime)", Blend = BlendMode.Additive };
                if (aurora.PictureResource is { Length: > 0 } raysPath)
                {
                    _auroraRays = LoadPicture(raysPath, TextureWrapMode.Repeat, mipChain: true);
                    _auroraRays.WrapModeV = TextureWrapMode.Clamp;
                    _auroraRays.FilterMode = FilterMode.Trilinear;
                    _auroraMaterial.SetTexture(AuroraRaysId, _auroraRays);
                }
                _auroraStrip = CreateAuroraCurtains(AuroraColumns, AuroraRows);
                _aurora = new DivuvoPresenterObject("World Aurora", _auroraStrip, _auroraMaterial, AuroraSortingOrder, RenderSpace.Clip);
                _aurora.Owner.Transform.SetParent(_root.Transform, worldPositionStays: false);
                _rhythm = new DivuvoWorldAuroraRhythm(aurora);
            }
            if (world.Sky?.PlanetResource is { Length: > 0 } planet)
            {
                _planetMaterial = new Material(Require(shaders, PlanetShaderPath)) { Name = "World Planet (Runtime)", Blend = BlendMode.Alpha };
                byte[] painted = DivuvoWorldPictureArt.Paint(planet, out int w, out int h)
                    ?? throw new InvalidOperationException("A world picture is missing: Resources/" + planet);
                _planetPicture = Texture2D.FromRgba32(w, h, painted, mipChain: true, name: planet);
                _planetPicture.WrapMode = TextureWrapMode.Clamp;
                _planetMaterial.SetTexture(PlanetId, _planetPicture);
                _planetQuad = DivuvoQuadMesh.Create("World Planet Quad", 1,
                    new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                    new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
                    new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0));
                _planet = new DivuvoPresenterObject("World Planet", _planetQuad, _planetMaterial, PlanetSortingOrder);
                _planet.Owner.Transform.SetParent(_root.Transform, worldPositionStays: false);
                PlanetShown = true;
            }
            if (world.Snow is { } snow)
            {
                Snow = new DivuvoWorldSnowfall(shaders, snow);
                Snow.Transform?.SetParent(_root.Transform, worldPositionStays: false);
            }
            if (world.Sky?.Rays is { } rays)
            {
                Light = new DivuvoWorldUnderwaterLight(shaders, rays);
                Light.Transform.SetParent(_root.Transform, worldPositionStays: false);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>True for a polar-looking world: one with a sky, an aurora or snow.</summary>
    public static bool Wanted(DivuvoWorldDefinition? world) => world is { IsSea: false } && (world.Sky is not null || world.Aurora is not null || world.Snow is not null);

    public DivuvoWorldDefinition World => _world;

    public bool PlanetShown { get; }

    /// <summary>The world's plume stands in its sky.</summary>
    public bool PlumeShown { get; }

    /// <summary>The palette the sky ramp was last painted from, and how many times it was painted.</summary>
    public DivuvoWorldSkyPalette LastPalette { get; private set; }

    public int SkyRampPaints { get; private set; }

    /// <summary>The sky's renderer, when the world has a sky.</summary>
    public MeshRenderer? SkyRenderer => _skyRenderer;

    /// <summary>The aurora's renderer, when the world has an aurora.</summary>
    public MeshRenderer? AuroraRenderer => _aurora?.Renderer;

    /// <summary>"World Polar Sky " and the world's id: every part of the sky hangs under it, and hiding the sky
    /// deactivates it.</summary>
    public GameObject? Root => _root;

    public float LastAuroraStrength { get; private set; }

    public DivuvoWorldAuroraRhythm.State LastAurora { get; private set; }

    /// <summary>The planet's square in the world: x, y (bottom left), width, height.</summary>
    public Vector4 LastPlanet { get; private set; }

    public bool AuroraShown => _aurora is { } a && a.Renderer.Enabled;

    /// <summary>The world's falling snow, rain or ash.</summary>
    public DivuvoWorldSnowfall? Snow { get; }

    /// <summary>The shafts of light under the surface, for a world whose sky has rays.</summary>
    public DivuvoWorldUnderwaterLight? Light { get; }

    public float LastSnowDensity { get; private set; }

    public Vector4 LastSnowColour { get; private set; }

    /// <summary>The frame last presented.</summary>
    public Frame LastFrame { get; private set; }

    public bool Hidden => _hidden;

    /// <summary>0 under a clear sky, 1 from a storm light of 0.75 down.</summary>
    public static float Overcast(float stormLight) => DivuvoWorldSkyRamp.Overcast(stormLight);

    /// <summary>The daylight at which the sky shows exactly its twilight palette.</summary>
    public static float TwilightLight(DivuvoWorldSky sky) => DivuvoWorldSkyRamp.TwilightLight(sky);

    /// <summary>How strong the aurora glows at this daylight under this storm light: its night strength in the dark, its
    /// twilight strength at the sky's twilight, its day strength in full day, less under overcast.</summary>
    public static float AuroraStrength(DivuvoWorldAurora aurora, DivuvoWorldSky? sky, float dayLight, float stormLight)
    {
        float tw = sky is null ? 0.5f : TwilightLight(sky);
        float d = Math.Clamp(dayLight, 0f, 1f);
        float strength = d <= tw
            ? aurora.NightStrength + Math.Clamp(tw > 0f ? d / tw : 1f, 0f, 1f) * (aurora.TwilightStrength - aurora.NightStrength)
            : aurora.TwilightStrength + Math.Clamp((d - tw) / MathF.Max(1f - tw, 0.0001f), 0f, 1f) * (aurora.DayStrength - aurora.TwilightStrength);
        return strength * (1f - Overcast(stormLight));
    }

    /// <summary>The two curtain layers (near 0, far 1), each a grid of (columns + 1) × rows vertices at (k / columns, row
    /// height, layer), two triangles per cell; never culled.</summary>
    public static Mesh CreateAuroraCurtains(int columns, float[] rows)
    {
        int n = rows.Length;
        int perLayer = (columns + 1) * n;
        var vertices = new Vector3[2 * perLayer];
        var indices = new ushort[2 * columns * (n - 1) * 6];
        int at = 0;
        for (int j = 0; j < 2; j++)
        {
            for (int k = 0; k <= columns; k++)
            {
                for (int l = 0; l < n; l++)
                {
                    vertices[j * perLayer + k * n + l] = new Vector3(k / (float)columns, rows[l], j);
                }
            }
            for (int k = 0; k < columns; k++)
            {
                for (int l = 0; l < n - 1; l++)
                {
                    int b = j * perLayer + k * n + l;
                    indices[at++] = (ushort)b;
                    indices[at++] = (ushort)(b + 1);
                    indices[at++] = (ushort)(b + n);
                    indices[at++] = (ushort)(b + 1);
                    indices[at++] = (ushort)(b + n + 1);
                    indices[at++] = (ushort)(b + n);
                }
            }
        }
        var mesh = new Mesh("World Aurora Curtains");
        mesh.SetVertexBufferParams(vertices.Length, new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0));
        mesh.SetVertexBufferData<Vector3>(vertices, 0, 0, vertices.Length);
        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, indices.Length, 0, vertices.Length));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        return mesh;
    }

    /// <summary>Hides every part without losing its state (the world layer switch); the next shown frame draws again.</summary>
    public void SetHidden(bool hidden)
    {
        if (_disposed || hidden == _hidden)
        {
            return;
        }
        _hidden = hidden;
        if (_root is { } root && root.ActiveSelf == hidden)
        {
            root.SetActive(!hidden);
        }
        if (!hidden)
        {
            return;
        }
        if (_planet is { } planet)
        {
            planet.Renderer.Enabled = false;
        }
        if (_aurora is { } aurora)
        {
            aurora.Renderer.Enabled = false;
        }
        if (_skyRenderer is not null)
        {
            _skyRenderer.Enabled = false;
        }
        Snow?.Hide();
        Light?.Hide();
    }

    public void Present(in Frame frame)
    {
        if (_disposed || _hidden)
        {
            return;
        }
        LastFrame = frame;
        if (_skyMaterial is { } skyMaterial && _world.Sky is { } worldSky)
        {
            PresentSky(skyMaterial, worldSky, frame);
        }
        if (_planet is { } planet && _planetQuad is { } quad && _world.Sky is { } sky)
        {
            Vector4 view = frame.View;
            float size = MathF.Max(sky.PlanetSize, 0.01f) * view.W;
            float x = view.X + view.Z * sky.PlanetX, y = view.Y + view.W * sky.PlanetY;
            float half = size / 2f;
            _planetVertices[0] = new PlanetVertex { Position = new Vector3(x - half, y - half, 0.995f), Uv = new Vector2(0f, 0f), Color = Vector4.One };
            _planetVertices[1] = new PlanetVertex { Position = new Vector3(x + half, y - half, 0.995f), Uv = new Vector2(1f, 0f), Color = Vector4.One };
            _planetVertices[2] = new PlanetVertex { Position = new Vector3(x + half, y + half, 0.995f), Uv = new Vector2(1f, 1f), Color = Vector4.One };
            _planetVertices[3] = new PlanetVertex { Position = new Vector3(x - half, y + half, 0.995f), Uv = new Vector2(0f, 1f), Color = Vector4.One };
            quad.Bounds = new Bounds(new Vector3(x, y, 0.995f), new Vector3(half, half, 0.01f));
            DivuvoQuadMesh.Show<PlanetVertex>(quad, _planetVertices, 1);
            _planetMaterial!.SetFloat(s_daylight, 1f);
            planet.Renderer.Enabled = true;
            LastPlanet = new Vector4(x - half, y - half, size, size);
        }
        if (_aurora is { } curtains && _world.Aurora is { } aurora && _rhythm is { } rhythm)
        {
            PresentAurora(curtains, aurora, rhythm, frame);
        }
        if (Snow is { } snowfall && _world.Snow is { } snow)
        {
            PresentSnow(snowfall, snow, frame);
        }
        // The shafts are sunlight: they fade under overcast and, unlike a sky that keeps its own glow, at night too.
        Light?.Present(new DivuvoWorldUnderwaterLight.Frame(frame.View, frame.WorldZeroX, frame.Seconds,
            (1f - Overcast(frame.StormLight)) * Math.Clamp(frame.DayLight, 0f, 1f)), _seaAt);
    }

    /// <summary>The sky of one frame: the ramp painted again when the daylight or the overcast moved by 1/512, the far
    /// sea's colours with it; the ramp's fit, the storm clouds' drift and cover and the plume's place every frame.</summary>
    private void PresentSky(Material material, DivuvoWorldSky sky, in Frame frame)
    {
        if (_skyRenderer is { Enabled: false } renderer)
        {
            renderer.Enabled = true;
        }
        float overcastNow = Overcast(frame.StormLight);
        float light = DivuvoWorldSkyRamp.Quantize(Math.Clamp(frame.DayLight, 0f, 1f));
        float overcast = DivuvoWorldSkyRamp.Quantize(overcastNow);
        if (light != _skyRampLight || overcast != _skyRampOvercast)
        {
            _skyRampLight = light;
            _skyRampOvercast = overcast;
            DivuvoWorldSkyPalette palette = DivuvoWorldSkyRamp.PaletteOf(sky, light, overcast);
            LastPalette = palette;
            DivuvoWorldSkyRamp.Paint(palette, sky.Span, sky.GlowHeight, _skyRampTexels);
            _skyRamp!.SetPixelData<Color32>(_skyRampTexels);
            SkyRampPaints++;
            float s = 1f - MathF.Min(overcast, 1f) * (sky.Storm is not null ? 0.38f : 0.45f);
            material.SetVector(FarSeaTopId, Channels(DivuvoWorldSkyRamp.Scale(sky.FarSeaTop, s)));
            material.SetVector(FarSeaBottomId, Channels(DivuvoWorldSkyRamp.Scale(sky.FarSeaBottom, s)));
            material.SetVector(FarSeaGlintId, Channels(DivuvoWorldSkyRamp.Scale(sky.FarSeaGlint, s)));
        }
        material.SetVector(SkyFitId, new Vector4(sky.Span, MathF.Max(sky.FarSeaHeight, 0f), frame.HorizonClipY, (1f - overcast) * sky.FarSeaGlints));

        // The clouds drift with the wind on the simulation's clock; a jump, a step back or the first frame moves nothing.
        float dt = float.IsNaN(_stormDriftSeconds) ? 0f : frame.Seconds - _stormDriftSeconds;
        _stormDriftSeconds = frame.Seconds;
        if (!(dt > 0f && dt <= 0.5f))
        {
            dt = 0f;
        }
        _stormDriftNear = Frac(_stormDriftNear + dt * (frame.Wind * -StormCloudDriftNear));
        _stormDriftFar = Frac(_stormDriftFar + dt * (frame.Wind * -StormCloudDriftFar));
        float cover = sky.StormCloudsResource is { Length: > 0 } ? MathF.Max(Math.Clamp(sky.StormCloudsCalm, 0f, 1f), overcastNow) : 0f;
        material.SetVector(SkyStormId, new Vector4(cover, (float)_stormDriftNear, (float)_stormDriftFar, sky.StormCloudContrast));

        if (sky.PlumeResource is { Length: > 0 })
        {
            float screens = MathF.Max(sky.PlumeScreens, 0.25f);
            float centre = (float)(frame.View.X + frame.View.Z * 0.5 - frame.WorldZeroX);
            float phase = Frac(sky.PlumeParallax * centre / screens);
            float glow = Math.Clamp(frame.DayLight / MathF.Max(TwilightLight(sky), 0.05f), 0f, 1f) * 0.65f + 0.35f;
            float height = MathF.Max(sky.PlumeHeight, 0.05f);
            if (frame.Eruption > 0f)
            {
                glow *= frame.Eruption * MathF.Max(frame.EruptionGlowGain, 0f) + 1f;
                height *= Math.Clamp(frame.Eruption, 0f, 1f) * MathF.Max(frame.EruptionSwell, 0f) + 1f;
            }
            material.SetVector(SkyPlumeFitId, new Vector4(1f / screens, phase, height, glow));
        }
    }


    private static Vector4 Channels(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    /// <summary>A picture of the world's sky, painted in code for its path; bilinear, wrapped as asked.</summary>
    private static Texture2D LoadPicture(string path, TextureWrapMode wrap, bool mipChain = false)
    {
        byte[] painted = DivuvoWorldSkyPictureArt.Paint(path, out int w, out int h) ?? DivuvoWorldPictureArt.Paint(path, out w, out h)
            ?? throw new InvalidOperationException("A world picture is missing: Resources/" + path);
        Texture2D picture = Texture2D.FromRgba32(w, h, painted, mipChain, name: path);
        picture.WrapMode = wrap;
        picture.FilterMode = FilterMode.Bilinear;
        return picture;
    }

    /// <summary>Snow as thick as the storm's rain asks for, white from the objects' light up, grey in the dark.</summary>
    private void PresentSnow(DivuvoWorldSnowfall snowfall, DivuvoWorldSnow snow, in Frame frame)
    {
        float storm = Math.Clamp(frame.StormRain, 0f, 1f);
        float density = snow.Calm + (snow.Storm - snow.Calm) * storm;
        float k = Math.Clamp(frame.ThingsLight / MathF.Max(snow.WhiteFrom, 0.01f), 0f, 1f);
        k = k * k * (3f - 2f * k);
        Vector4 colour = snow.NightColour + (snow.DayColour - snow.NightColour) * k;
        LastSnowDensity = density;
        LastSnowColour = colour;
        snowfall.Present(new DivuvoWorldSnowfall.Frame(frame.View, frame.HorizonClipY, frame.Seconds, frame.Wind, density, storm, snow.Streaks ? 1f : storm, colour), _seaAt);
    }

    private void PresentAurora(DivuvoPresenterObject curtains, DivuvoWorldAurora a, DivuvoWorldAuroraRhythm rhythm, in Frame frame)
    {
        DivuvoWorldSky? sky = _world.Sky;
        float strength = AuroraStrength(a, sky, frame.DayLight, frame.StormLight);
        LastAuroraStrength = strength;
        float s = MathF.Max(frame.Seconds, 0f);
        DivuvoWorldAuroraRhythm.State state = rhythm.At(s, frame.AuroraSeed);
        LastAurora = state;
        bool on = strength > 0.001f;
        curtains.Renderer.Enabled = on;
        if (!on)
        {
            return;
        }
        Material m = _auroraMaterial!;
        float horizon = Math.Clamp(frame.HorizonClipY + (sky is null ? 0f : MathF.Max(sky.FarSeaHeight, 0f)), -1f, 1f);
        m.SetVector(s_state, new Vector4(s, strength, MathF.Max(a.WaveSeconds, 1f), horizon));
        m.SetVector(s_near, new Vector4(a.EdgeBottom, a.Bottom, a.Height, MathF.Max(a.DipWidth, 0.05f)));
        m.SetVector(s_far, new Vector4(a.FarEdgeBottom, a.FarBottom, a.FarHeight, MathF.Max(a.FarDipWidth, 0.05f)));
        m.SetVector(s_fit, new Vector4(Frac(s * 0.0075), (float)(1.0 / MathF.Max(a.RepeatScreens, 0.05f)), Frac(0.37 - 0.0031 * s),
            (float)(1.0 / MathF.Max(a.FarRepeatScreens, 0.05f))));
        m.SetVector(s_look, new Vector4(a.Calm, a.FarStrength, Math.Clamp(a.Cover, 0f, 1f), a.DipAt));
        m.SetVector(s_storm, new Vector4(state.Activity, state.Burst, state.Patches, state.Gain - 1f));
        m.SetVector(s_burst, new Vector4(state.Center, state.Spread, 0f, 0f));
        m.SetVector(s_phase, new Vector4(state.RayPhase, state.FlickerPhase, s % 420f, s * 0.021f % 256f));
        m.SetVector(s_footTint, Lerp(a.FootColor, a.FootColorDrift, Math.Clamp(0.5f + 0.5f * MathF.Sin(MathF.Tau * s / AuroraFootDriftSeconds), 0f, 1f)));
        m.SetVector(s_topTint, Lerp(a.TopColor, a.TopColorDrift, Math.Clamp(0.5f + 0.5f * MathF.Sin(MathF.Tau * s / AuroraTopDriftSeconds + 1f), 0f, 1f)));
        m.SetVector(s_hemTint, new Vector4(state.Hem * AuroraHemGain * a.HemColor.R / 255f, state.Hem * AuroraHemGain * a.HemColor.G / 255f,
            state.Hem * AuroraHemGain * a.HemColor.B / 255f, 0f));
        m.SetVector(s_crownTint, new Vector4(state.Crown * AuroraCrownGain * a.CrownColor.R / 255f, state.Crown * AuroraCrownGain * a.CrownColor.G / 255f,
            state.Crown * AuroraCrownGain * a.CrownColor.B / 255f, 0f));
    }

    private static float Frac(double v) => (float)(v - Math.Floor(v));

    private static Vector4 Lerp(Color32 a, Color32 b, float t) =>
        new Vector4(a.R, a.G, a.B, a.A) / 255f + (new Vector4(b.R, b.G, b.B, b.A) - new Vector4(a.R, a.G, a.B, a.A)) / 255f * t;

    private static Shader Require(ShaderRegistry shaders, string path)
    {
        Shader? shader = shaders.TryLoad(path);
        return shader is not null && shader.IsSupported ? shader : throw new InvalidOperationException("Missing or unsupported shader: " + path);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Snow?.Dispose();
        Light?.Dispose();
        _skyRamp?.Dispose();
        _stormClouds?.Dispose();
        _plume?.Dispose();
        _auroraRays?.Dispose();
        if (_root is not null)
        {
            EngineObject.Destroy(_root);
        }
        _aurora?.Dispose();
        _planet?.Dispose();
        _planetPicture?.Dispose();
    }
}
