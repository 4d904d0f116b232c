using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using Divuvo.Presentation.Wonders;

namespace Divuvo.Presentation.Floor;

/// <summary>
/// The sea floor's two materials (silt and bedrock) with what they draw: the sea's own pictures, the detail noise of
/// the mottled floor (the host's, which it keeps for the detailed graphics), the picture of a world that brings its own
/// floor with its ice or coral look, and the world origin that keeps every picture in place when the world is
/// recentred. It owns the materials and the pictures; the ocean presentation only draws the materials it is handed.
/// </summary>
public sealed class DivuvoSeaFloorLook : IDisposable
{
    public const string IceKeyword = "PELWICK_SEAFLOOR_ICE";
    public const string ReefKeyword = "PELWICK_SEAFLOOR_REEF";

    public static readonly int IceUnder = ShaderProperty.PropertyToID("_PelwickIceUnder");
    public static readonly int IceFit = ShaderProperty.PropertyToID("_PelwickIceFit");
    public static readonly int ReefFit = ShaderProperty.PropertyToID("_PelwickReefFit");
    private static readonly int s_origin = ShaderProperty.PropertyToID("_FloorOrigin");

    // What a rebuilt material takes over from the one it replaces: the world's tints, the rim and the scene light.
    private static readonly int[] s_carried =
    [
        ShaderProperty.PropertyToID("_Color"),
        ShaderProperty.PropertyToID("_UnderColor"),
        ShaderProperty.PropertyToID("_RimDepth"),
        ShaderProperty.PropertyToID("_PelwickDaylight"),
        ShaderProperty.PropertyToID("_PelwickNightTint"),
        ShaderProperty.PropertyToID("_PelwickLampSpot"),
    ];

    private readonly ShaderRegistry _shaders;
    private readonly ResourceStore? _resources;
    private readonly Texture2D _siltPicture;
    private readonly Texture2D _bedrockPicture;
    private Texture2D? _worldPicture;
    private double _origin;

    /// <param name="resources">Where the pictures are read; without it (tests of the drawing alone) both layers show
    /// a plain middle grey, which the shader's doubling turns into the world's tints as they are.</param>
    public DivuvoSeaFloorLook(ShaderRegistry shaders, ResourceStore? resources)
    {
        _shaders = shaders ?? throw new ArgumentNullException(nameof(shaders));
        _resources = resources;
        if (resources is not null)
        {
            // The detailed floor reads the detail noise from the same resources.
            DivuvoFloorDetailedCatalog.Resources ??= resources;
        }
        _siltPicture = resources is not null ? DivuvoFloorDetailedCatalog.LoadSiltPicture(resources) : PlainPicture("silt");
        try
        {
            _bedrockPicture = resources is not null ? DivuvoFloorDetailedCatalog.LoadBedrockPicture(resources) : PlainPicture("bedrock");
            Silt = DivuvoFloorDetailedCatalog.CreateMaterial(shaders, _siltPicture, null, DivuvoLandRenderDetail.Basic, MaterialName("Silt", DivuvoLandRenderDetail.Basic));
            Bedrock = DivuvoFloorDetailedCatalog.CreateMaterial(shaders, _bedrockPicture, null, DivuvoLandRenderDetail.Basic, MaterialName("Bedrock", DivuvoLandRenderDetail.Basic));
        }
        catch
        {
            _siltPicture.Dispose();
            _bedrockPicture?.Dispose();
            throw;
        }
    }

    public Material Silt { get; private set; }

    public Material Bedrock { get; private set; }

    public DivuvoLandRenderDetail Detail { get; private set; } = DivuvoLandRenderDetail.Basic;

    /// <summary>The detail noise the detailed floor mottles with (its owner's); null on the basic floor.</summary>
    public Texture? Noise { get; private set; }

    /// <summary>Times the materials were made again for a new detail.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The picture the floor shows now: the world's own, or the sea's silt picture.</summary>
    public Texture? Picture => Silt.GetTexture(DivuvoFloorDetailedCatalog.MainTexture);

    /// <summary>
    /// Makes both materials again for <paramref name="detail"/> (nothing when it is the detail in force and, on the
    /// detailed floor, the noise is the one in use): the new ones carry the old ones' tints and light and show the
    /// sea's pictures until a world's is laid on them, the old ones go. The detailed floor mottles with <paramref name="noise"/>, which its owner keeps alive
    /// while the floor draws with it. Returns whether it rebuilt.
    /// </summary>
    public bool Rebuild(DivuvoLandRenderDetail detail, Texture? noise)
    {
        if (!Enum.IsDefined(detail))
        {
            throw new ArgumentOutOfRangeException(nameof(detail), detail, "Unknown sea floor detail");
        }
        bool detailed = detail == DivuvoLandRenderDetail.Detailed;
        if (detail == Detail && (!detailed || ReferenceEquals(noise, Noise)))
        {
            return false;
        }

        Texture? mottle = detailed ? noise : null;
        Material silt = DivuvoFloorDetailedCatalog.CreateMaterial(_shaders, _siltPicture, mottle, detail, MaterialName("Silt", detail));
        Material bedrock = DivuvoFloorDetailedCatalog.CreateMaterial(_shaders, _bedrockPicture, mottle, detail, MaterialName("Bedrock", detail));
        Carry(Silt, silt);
        Carry(Bedrock, bedrock);
        Silt = silt;
        Bedrock = bedrock;
        Detail = detail;
        Noise = mottle;
        Rebuilds++;
        SetOrigin(Silt, _origin);
        SetOrigin(Bedrock, _origin);
        return true;
    }

    /// <summary>Both layers show the sea's own pictures, with the mottle of the detail in force and no ice or coral;
    /// a world's picture is let go.</summary>
    public void ShowSeaPictures()
    {
        foreach (Material m in (ReadOnlySpan<Material>)[Silt, Bedrock])
        {
            m.DisableKeyword(IceKeyword);
            m.DisableKeyword(ReefKeyword);
        }
        ReleaseWorldPicture();
        PutSeaPicture(Silt, _siltPicture);
        PutSeaPicture(Bedrock, _bedrockPicture);
    }

    /// <summary>
    /// The picture of a world's floor at <paramref name="path"/>, loaded once and kept while the floor shows it: a
    /// world's picture repeats and is filtered across its mips, a sea picture keeps its own sampling. A picture that
    /// is not in the resources fails with its path.
    /// </summary>
    public Texture2D WorldPicture(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_worldPicture is null || _worldPicture.Name != path)
        {
            Texture2D picture = LoadWorldPicture(path);
            ReleaseWorldPicture();
            _worldPicture = picture;
        }
        return _worldPicture;
    }

    /// <summary>Puts the world origin back on both layers after their picture repeats changed.</summary>
    public void RefreshOrigin()
    {
        SetOrigin(Silt, _origin);
        SetOrigin(Bedrock, _origin);
    }

    /// <summary>Follows the world origin (metres of the session's x = 0 along the whole world), so the pictures and the
    /// mottle do not jump when the world is recentred.</summary>
    public void FollowOrigin(double worldOriginX)
    {
        if (!double.IsFinite(worldOriginX) || worldOriginX == _origin)
        {
            return;
        }
        _origin = worldOriginX;
        SetOrigin(Silt, worldOriginX);
        SetOrigin(Bedrock, worldOriginX);
    }

    /// <summary>The origin as the shader takes it: within one picture repeat (x) and one mottle repeat (z), so the
    /// float the shader adds stays small however far the world has gone.</summary>
    public static Vector4 OriginWithin(double worldOriginX, float pictureRepeatsPerMetre, float mottleRepeatsPerMetre) =>
        new(Within(worldOriginX, pictureRepeatsPerMetre), 0f, Within(worldOriginX, mottleRepeatsPerMetre), 0f);

    private static float Within(double x, float repeatsPerMetre)
    {
        if (!(repeatsPerMetre > 0f) || !float.IsFinite(repeatsPerMetre))
        {
            return 0f;
        }
        double period = 1.0 / repeatsPerMetre;
        double r = x % period;
        return (float)(r < 0 ? r + period : r);
    }

    private static void SetOrigin(Material m, double origin) =>
        m.SetVector(s_origin, OriginWithin(origin, m.GetVector(DivuvoFloorDetailedCatalog.PictureRepeats).X, DivuvoFloorDetailedCatalog.MottleRepeats));

    private void PutSeaPicture(Material m, Texture picture)
    {
        m.SetTexture(DivuvoFloorDetailedCatalog.MainTexture, picture);
        m.SetVector(DivuvoFloorDetailedCatalog.PictureRepeats, new Vector4(DivuvoFloorDetailedCatalog.SeaPictureRepeats, DivuvoFloorDetailedCatalog.SeaPictureRepeats, 0f, 0f));
        m.SetFloat(DivuvoFloorDetailedCatalog.MottleDepth, DivuvoFloorDetailedCatalog.SeaMottleDepth);
        SetOrigin(m, _origin);
    }

    private Texture2D LoadWorldPicture(string path)
    {
        if (_resources is null)
        {
            return PlainPicture(path);
        }
        Texture2D picture;
        try
        {
            picture = Texture2D.Load(_resources, path, mipChain: true);
        }
        catch (Exception missing) when (missing is FileNotFoundException or DirectoryNotFoundException or InvalidDataException)
        {
            throw new InvalidOperationException("A world picture is missing: Resources/" + path, missing);
        }
        // The sea's own pictures keep their sampling; a world's picture repeats and is filtered across its mips.
        if (!DivuvoFloorDetailedCatalog.IsSeaPicture(path))
        {
            picture.WrapMode = TextureWrapMode.Repeat;
            picture.FilterMode = FilterMode.Trilinear;
        }
        return picture;
    }

    private static Texture2D PlainPicture(string name)
    {
        Span<byte> grey = stackalloc byte[4 * 4 * 4];
        for (int i = 0; i < grey.Length; i += 4)
        {
            grey[i] = grey[i + 1] = grey[i + 2] = 128;
            grey[i + 3] = 255;
        }
        Texture2D picture = Texture2D.FromRgba32(4, 4, grey, name: name);
        picture.WrapMode = TextureWrapMode.Repeat;
        return picture;
    }

    private static string MaterialName(string layer, DivuvoLandRenderDetail detail) => "Sea Floor " + layer + " " + detail + " (Runtime)";

    private static void Carry(Material from, Material to)
    {
        foreach (int id in s_carried)
        {
            if (from.HasProperty(id))
            {
                to.SetVector(id, from.GetVector(id));
            }
        }
    }

    private void ReleaseWorldPicture()
    {
        _worldPicture?.Dispose();
        _worldPicture = null;
    }

    public void Dispose()
    {
        ReleaseWorldPicture();
        _siltPicture.Dispose();
        _bedrockPicture.Dispose();
    }
}
