using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation.Wonders;

/// <summary>
/// What gives the wonders their look: the noise they share (the exact float noise, or an 8-bit copy where the device
/// cannot sample float textures), the tornado's flame strip, their five materials, and the few values fed to the
/// lift-field and tornado materials each frame.
/// </summary>
public static class DivuvoWonderLook
{
    public const string FlameStripPath = "SourceVfx/flame_strip";
    public const string LiftFieldShader = "Shaders/Pelwick/LiftField";
    public const string TornadoShader = "Shaders/Pelwick/Tornado";
    public const string AntimatterWaveShader = "Shaders/Pelwick/AntimatterWave";
    public const string AntimatterFlashShader = "Shaders/Pelwick/AntimatterFlash";

    public static readonly int TornadoNoise = ShaderProperty.PropertyToID("_BillowNoise");
    public static readonly int TornadoFlames = ShaderProperty.PropertyToID("_FlameTile");
    public static readonly int TornadoClock = ShaderProperty.PropertyToID("_TornadoClock");
    public static readonly int TornadoNearWall = ShaderProperty.PropertyToID("_TornadoNearWall");
    public static readonly int TornadoOpacityId = ShaderProperty.PropertyToID("_TornadoOpacity");
    public static readonly int FieldNoise = ShaderProperty.PropertyToID("_FieldNoise");
    public static readonly int FieldClock = ShaderProperty.PropertyToID("_FieldClock");
    public static readonly int NearWallDenseId = ShaderProperty.PropertyToID("_NearWallDense");
    public static readonly int NearWallThinId = ShaderProperty.PropertyToID("_NearWallThin");

    /// <summary>The device samples single-channel float textures with linear filtering.</summary>
    public static bool SupportsFloatNoise() => DivuvoExactPerlinTexturePool.DeviceReadsFloatNoise();

    /// <summary>An 8-bit copy of the detail noise: one channel where the device has it, else four with alpha 255.</summary>
    public static Texture2D CreateEightBitNoise()
    {
        float[] values = DivuvoFloorDetailedCatalog.ReadNoise(out _, out _);
        bool single = GraphicsCapabilities.SupportsFormat(TextureFormat.R8);
        byte[] texels = EightBitTexels(values, single);
        var texture = new Texture2D(DivuvoFloorDetailedCatalog.NoiseSize, DivuvoFloorDetailedCatalog.NoiseSize, single ? TextureFormat.R8 : TextureFormat.RGBA32,
            mipChain: false, "Wonders Noise 8-bit")
        {
            WrapMode = TextureWrapMode.Repeat,
            FilterMode = FilterMode.Bilinear,
        };
        texture.SetPixelData<byte>(texels);
        return texture;
    }

    /// <summary>A tiling value noise made in code, 8-bit and four channels, for when the shipped noise cannot be read:
    /// the same size and sampling as the shipped one, so the wonders' shaders take it unchanged.</summary>
    public static Texture2D CreateGeneratedNoise()
    {
        const int size = DivuvoFloorDetailedCatalog.NoiseSize;
        var values = new float[size * size];
        GeneratedNoise(values, size);
        var texture = new Texture2D(size, size, TextureFormat.RGBA32, mipChain: false, "Wonders Noise Generated")
        {
            WrapMode = TextureWrapMode.Repeat,
            FilterMode = FilterMode.Bilinear,
        };
        texture.SetPixelData<byte>(EightBitTexels(values, singleChannel: false));
        return texture;
    }

    /// <summary>Fills <paramref name="values"/> (size × size, row by row) with smooth value noise in 0..1 that tiles:
    /// a lattice of 32 cells a side, hashed, eased between its corners.</summary>
    public static void GeneratedNoise(Span<float> values, int size)
    {
        const int cells = 32;
        float cell = size / (float)cells;
        for (int y = 0; y < size; y++)
        {
            float gy = y / cell;
            int y0 = (int)gy;
            float ty = Ease(gy - y0);
            for (int x = 0; x < size; x++)
            {
                float gx = x / cell;
                int x0 = (int)gx;
                float tx = Ease(gx - x0);
                float top = Lerp(Lattice(x0, y0, cells), Lattice(x0 + 1, y0, cells), tx);
                float bottom = Lerp(Lattice(x0, y0 + 1, cells), Lattice(x0 + 1, y0 + 1, cells), tx);
                values[y * size + x] = Lerp(top, bottom, ty);
            }
        }

        static float Ease(float t) => t * t * (3f - 2f * t);
        static float Lerp(float a, float b, float t) => a + (b - a) * t;
        static float Lattice(int x, int y, int cells)
        {
            uint h = (uint)(x % cells) * 0x9E3779B1u ^ (uint)(y % cells) * 0x85EBCA77u;
            h ^= h >> 15;
            h *= 0xC2B2AE3Du;
            h ^= h >> 13;
            return (h & 0xFFFF) / 65535f;
        }
    }

    /// <summary>The noise as bytes (nearest, halves to even), one or four a texel.</summary>
    public static byte[] EightBitTexels(ReadOnlySpan<float> values, bool singleChannel)
    {
        if (values.Length != DivuvoFloorDetailedCatalog.NoiseSize * DivuvoFloorDetailedCatalog.NoiseSize)
        {
            throw new InvalidOperationException("The wonders' noise is missing or not " + DivuvoFloorDetailedCatalog.NoiseSize + " texels square");
        }
        int stride = singleChannel ? 1 : 4;
        var texels = new byte[values.Length * stride];
        for (int i = 0; i < values.Length; i++)
        {
            float v = values[i];
            Require(v >= 0f && v <= 1f, "The wonders' noise holds a value outside 0..1");
            byte b = (byte)MathF.Round(v * 255f, MidpointRounding.ToEven);
            if (singleChannel)
            {
                texels[i] = b;
            }
            else
            {
                texels[4 * i] = texels[4 * i + 1] = texels[4 * i + 2] = b;
                texels[4 * i + 3] = 255;
            }
        }
        return texels;
    }

    public static Texture2D LoadFlames(ResourceStore resources)
    {
        try
        {
            return Texture2D.Load(resources, FlameStripPath);
        }
        catch (Exception failure) when (failure is FileNotFoundException or InvalidDataException or DirectoryNotFoundException)
        {
            throw new InvalidOperationException("The tornado's flames are missing: " + FlameStripPath, failure);
        }
    }

    public static Material CreateMaterial(ShaderRegistry shaders, string shaderName, string materialName)
    {
        Shader? shader = shaders.TryLoad(shaderName);
        Require(shader is not null && shader.IsSupported, "A wonder's shader is missing or not supported: " + shaderName);
        return new Material(shader!) { Name = materialName, Blend = BlendMode.Alpha };
    }

    public static Material CreateFieldMaterial(ShaderRegistry shaders, Texture? noise)
    {
        Require(noise is not null, "The lift field needs its noise");
        Material material = CreateMaterial(shaders, LiftFieldShader, "Lift Field");
        material.SetTexture(FieldNoise, noise);
        return material;
    }

    /// <summary>A tornado wall; the desktop draws both walls at full opacity.</summary>
    public static Material CreateTornadoMaterial(ShaderRegistry shaders, Texture? noise, Texture? flames, bool nearWall) =>
        CreateTornadoMaterial(shaders, noise, flames, nearWall, smallScreen: false);

    public static Material CreateTornadoMaterial(ShaderRegistry shaders, Texture? noise, Texture? flames, bool nearWall, bool smallScreen)
    {
        Require(noise is not null && flames is not null, "The tornado needs its noise and its flames");
        Material material = CreateMaterial(shaders, TornadoShader, nearWall ? "Tornado Near Wall" : "Tornado Far Wall");
        material.SetTexture(TornadoNoise, noise);
        material.SetTexture(TornadoFlames, flames);
        material.SetFloat(TornadoNearWall, nearWall ? 1f : 0f);
        material.SetFloat(TornadoOpacityId, TornadoOpacity(nearWall, smallScreen));
        material.SetFloat(NearWallDenseId, 0.8f);
        material.SetFloat(NearWallThinId, 0.3f);
        return material;
    }

    public static Material CreateWaveMaterial(ShaderRegistry shaders) => CreateMaterial(shaders, AntimatterWaveShader, "Antimatter Wave");

    public static Material CreateFlashMaterial(ShaderRegistry shaders) => CreateMaterial(shaders, AntimatterFlashShader, "Antimatter Flash");

    public static float TornadoOpacity(bool nearWall, bool smallScreen) => !smallScreen ? 1f : nearWall ? 0.32f : 0.62f;

    /// <summary>A wall's clocks (a turn every 13 s and every 22 s) and the scene light.</summary>
    public static void FeedTornado(Material? wall, double seconds, float daylight, Vector4 nightTint, Vector4 lampSpot)
    {
        Require(wall is not null && double.IsFinite(seconds) && float.IsFinite(daylight), "The tornado was fed a broken frame");
        wall!.SetVector(TornadoClock, new Vector4(Turns(seconds, 1.0 / 13.0), Turns(seconds, 1.0 / 22.0), 0f, 0f));
        DivuvoSceneLight.Apply(wall, daylight, nightTint);
        DivuvoSceneLight.ApplyLamp(wall, lampSpot);
    }

    public static void FeedField(Material? field, double seconds)
    {
        Require(field is not null && double.IsFinite(seconds), "The lift field was fed a broken frame");
        field!.SetFloat(FieldClock, (float)seconds);
    }

    /// <summary>Three phases of the tornado's turning, wrapping every 1/0.06, 1/0.3 and 1/0.044 units of phase.</summary>
    public static Vector4 TornadoTurned(float rotationPhase) => new(Turns(rotationPhase, 0.06), Turns(rotationPhase, 0.3), Turns(rotationPhase, 0.044), 0f);

    /// <summary>The fractional part of value × perUnit, in double precision.</summary>
    public static float Turns(double value, double perUnit)
    {
        double t = value * perUnit;
        return (float)(t - Math.Floor(t));
    }

    public static bool IsFinite(float value) => float.IsFinite(value);

    public static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
