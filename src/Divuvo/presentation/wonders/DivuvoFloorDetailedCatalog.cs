using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation.Wonders;

/// <summary>
/// The shipped detail noise: read and checked against the digest of the file the game was made with, and turned into
/// the exact single-channel float texture the wonders (and the mottled sea floor) sample. Also the sea floor's two
/// pictures (silt and bedrock) and its materials: the floor's shader over a picture, mottled by the noise on the
/// detailed floor, or over a world's own picture with the mottle turned off.
/// </summary>
public static class DivuvoFloorDetailedCatalog
{
    public const string NoiseResourcePath = "FloorDetailed/floor_detail_noise";
    public const int NoiseSize = 1024;
    public const int NoiseByteCount = NoiseSize * NoiseSize * 2;
    public const string SiltPicturePath = "FloorTextures/floor_sand";
    public const string BedrockPicturePath = "FloorTextures/floor_rock";
    public const string ExactNoiseName = "Own Perlin 8 1024 073 RFloat";
    public const string SeaFloorShaderPath = "Shaders/Pelwick/PelwickSeaFloor";
    public const string SeaFloorShaderName = "Pelwick/SeaFloor";
    public const string MottleKeyword = "PELWICK_SEAFLOOR_MOTTLE";

    /// <summary>The sea's own picture repeats per metre, and how deep the mottle goes and how often it repeats.</summary>
    public const float SeaPictureRepeats = 0.01f, SeaMottleDepth = 0.25f, MottleRepeats = 0.0001f;

    public static readonly int MainTexture = ShaderProperty.PropertyToID("_MainTex");
    public static readonly int MottleNoise = ShaderProperty.PropertyToID("_MottleNoise");
    public static readonly int PictureRepeats = ShaderProperty.PropertyToID("_PictureRepeats");
    public static readonly int MottleDepth = ShaderProperty.PropertyToID("_MottleDepth");
    public static readonly int MottleRepeatsId = ShaderProperty.PropertyToID("_MottleRepeats");
    private static readonly int s_daylight = ShaderProperty.PropertyToID("_PelwickDaylight");
    private static readonly int s_nightTint = ShaderProperty.PropertyToID("_PelwickNightTint");
    private static readonly int s_lampSpot = ShaderProperty.PropertyToID("_PelwickLampSpot");

    /// <summary>FNV-1a of the shipped noise file (written by tools/EffectTextures).</summary>
    public const ulong NoiseDigest = 0x5DC8B531AFC1AC38UL;

    /// <summary>Resources to read the noise from; set once by the host before anything asks for it.</summary>
    public static ResourceStore? Resources { get; set; }

    /// <summary>The noise as values 0..1 in file order, with the smallest and largest.</summary>
    public static float[] ReadNoise(out float minimum, out float maximum) => ReadNoise(Resources?.TryLoadBytes(NoiseResourcePath), out minimum, out maximum);

    public static float[] ReadNoise(byte[]? file, out float minimum, out float maximum)
    {
        Require(file is { Length: NoiseByteCount }, "The detail noise has the wrong size");
        Require(DivuvoFnv1a.Hash(file) == NoiseDigest, "The detail noise is not the file the game was made with");
        var values = new float[NoiseSize * NoiseSize];
        minimum = float.PositiveInfinity;
        maximum = float.NegativeInfinity;
        for (int i = 0; i < values.Length; i++)
        {
            float v = (ushort)(file![2 * i] | file[2 * i + 1] << 8) / 65535f;
            values[i] = v;
            minimum = MathF.Min(minimum, v);
            maximum = MathF.Max(maximum, v);
        }
        return values;
    }

    /// <summary>A new exact noise texture, owned by the caller, checked now and made at its first draw: the floor's
    /// detail and the tornado show in few sessions, and the float picture is 4 MB on the card.</summary>
    public static Texture2D LoadExactNoiseTextureOnFirstUse()
    {
        ReadNoise(out float minimum, out float maximum);
        Require(minimum == 0f && maximum == 1f, "The detail noise is not the file the game was made with");
        Texture2D texture = Texture2D.OnFirstUse(ExactNoiseName, NoiseSize, NoiseSize, LoadExactNoiseTexture, TextureFormat.RFloat);
        texture.WrapMode = TextureWrapMode.Repeat;
        texture.FilterMode = FilterMode.Bilinear;
        return texture;
    }

    /// <summary>A new exact noise texture, owned by the caller.</summary>
    public static Texture2D LoadExactNoiseTexture()
    {
        float[] values = ReadNoise(out float minimum, out float maximum);
        Require(minimum == 0f && maximum == 1f, "The detail noise is not the file the game was made with");
        var texture = new Texture2D(NoiseSize, NoiseSize, TextureFormat.RFloat, mipChain: false, ExactNoiseName)
        {
            WrapMode = TextureWrapMode.Repeat,
            FilterMode = FilterMode.Bilinear,
        };
        texture.SetPixelData<float>(values);
        return texture;
    }

    public static Texture2D LoadSiltPicture(ResourceStore resources) => LoadPicture(resources, SiltPicturePath, "silt");

    public static Texture2D LoadBedrockPicture(ResourceStore resources) => LoadPicture(resources, BedrockPicturePath, "bedrock");

    /// <summary>A floor picture from the resources; it must exist and repeat.</summary>
    public static Texture2D LoadPicture(ResourceStore resources, string resourcePath, string layer)
    {
        ArgumentNullException.ThrowIfNull(resources);
        Texture2D picture;
        try
        {
            picture = Texture2D.Load(resources, resourcePath, mipChain: true);
        }
        catch (Exception missing) when (missing is FileNotFoundException or DirectoryNotFoundException or InvalidDataException)
        {
            throw new InvalidOperationException("Missing the " + layer + " picture of the sea floor: " + resourcePath, missing);
        }
        if (picture.WrapModeU != TextureWrapMode.Repeat || picture.WrapModeV != TextureWrapMode.Repeat)
        {
            picture.Dispose();
            throw new InvalidOperationException("The " + layer + " picture of the sea floor must repeat: " + resourcePath);
        }
        return picture;
    }

    /// <summary>
    /// A new sea-floor material over <paramref name="picture"/>, owned by the caller: on the detailed floor mottled by
    /// <paramref name="noise"/> (the exact float noise), on the basic floor without the mottle.
    /// </summary>
    public static Material CreateMaterial(ShaderRegistry shaders, Texture? picture, Texture? noise, DivuvoLandRenderDetail detail, string materialName)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Require(picture is not null, "The sea floor has no picture");
        Require(Enum.IsDefined(detail), "Unknown sea floor detail");
        bool detailed = detail == DivuvoLandRenderDetail.Detailed;
        Require(!detailed || noise is { Width: NoiseSize, Height: NoiseSize, Format: TextureFormat.RFloat }, "The mottled sea floor needs the detail noise");
        Shader? shader = shaders.TryLoad(SeaFloorShaderPath);
        Require(shader is not null && shader.Name == SeaFloorShaderName && shader.IsSupported, "Missing or unsupported sea floor shader: " + SeaFloorShaderName);
        var material = new Material(shader!) { Name = materialName, Blend = BlendMode.Opaque };
        material.SetTexture(MainTexture, picture);
        if (detailed)
        {
            material.EnableKeyword(MottleKeyword);
            material.SetTexture(MottleNoise, noise);
        }
        material.SetVector(PictureRepeats, new System.Numerics.Vector4(SeaPictureRepeats, SeaPictureRepeats, 0f, 0f));
        material.SetFloat(MottleDepth, SeaMottleDepth);
        material.SetFloat(MottleRepeatsId, MottleRepeats);
        material.SetFloat(s_daylight, 1f);
        material.SetVector(s_nightTint, new System.Numerics.Vector4(0f, 0f, 0f, 1f));
        material.SetVector(s_lampSpot, new System.Numerics.Vector4(0f, 0f, 1f, 0f));
        return material;
    }

    /// <summary>Lays a world's own picture on a floor material: it repeats <paramref name="repeatsPerMetre"/> times a
    /// metre and the mottle is turned off (its keyword stays).</summary>
    public static void ApplyWorldPicture(Material? material, Texture? picture, float repeatsPerMetre)
    {
        Require(material is not null && picture is not null, "A world's floor needs a material and a picture");
        Require(IsFinite(repeatsPerMetre) && repeatsPerMetre > 0f, "A world's floor picture must repeat");
        material!.SetTexture(MainTexture, picture);
        material.SetVector(PictureRepeats, new System.Numerics.Vector4(repeatsPerMetre, repeatsPerMetre, 0f, 0f));
        material.SetFloat(MottleDepth, 0f);
    }

    /// <summary>Whether a floor picture is one of the sea's own two.</summary>
    public static bool IsSeaPicture(string? resourcePath) => resourcePath is SiltPicturePath or BedrockPicturePath;

    public static bool IsFinite(float value) => float.IsFinite(value);

    public static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
