using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation.Wonders;

/// <summary>
/// The shipped detail noise: read and checked against the digest of the file the game was made with, and turned into
/// the exact single-channel float texture the wonders (and the mottled sea floor) sample.
/// </summary>
public static class DivuvoFloorDetailedCatalog
{
    public const string NoiseResourcePath = "FloorDetailed/floor_detail_noise";
    public const int NoiseSize = 1024;
    public const int NoiseByteCount = NoiseSize * NoiseSize * 2;
    public const string SiltPicturePath = "FloorTextures/floor_sand";
    public const string BedrockPicturePath = "FloorTextures/floor_rock";
    public const string ExactNoiseName = "Own Perlin 8 1024 073 RFloat";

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
