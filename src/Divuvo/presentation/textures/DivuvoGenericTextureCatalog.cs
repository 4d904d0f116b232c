using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Where the effect sprites the simulation sends (bubbles, gadgets, splashes, steam, smoke, pins) lie in their atlas:
/// read once from the catalogue document in the game's resources and checked strictly, then immutable. A sprite
/// picks its frame by index or by its variant seed; a sprite the atlas does not hold fails loudly.
/// </summary>
public sealed class DivuvoGenericTextureCatalog
{
    public const int RequiredGroupCount = 21;
    public const int RequiredFrameCount = 60;
    public const int GroupCount = RequiredGroupCount;
    public const string CatalogResourcePath = "GenericTextures/generic_texture_catalog";

    private readonly Dictionary<ulong, DivuvoGenericTextureFrame> _frames;
    private readonly uint[] _frameCounts;

    private DivuvoGenericTextureCatalog(Texture2D? atlas, Vector4 whiteUv, Dictionary<ulong, DivuvoGenericTextureFrame> frames, uint[] frameCounts)
    {
        AtlasTexture = atlas;
        WhiteUv = whiteUv;
        _frames = frames;
        _frameCounts = frameCounts;
    }

    /// <summary>The atlas picture; null for a catalogue read without one.</summary>
    public Texture2D? AtlasTexture { get; }

    /// <summary>The white texel's rectangle (x, y, width, height).</summary>
    public Vector4 WhiteUv { get; }

    public int FrameCountOf(int group) => (uint)group < RequiredGroupCount ? (int)_frameCounts[group] : 0;

    public static ulong MakeKey(uint group, uint frame) => ((ulong)group << 32) | frame;

    /// <summary>Reads, checks and indexes the catalogue and loads its atlas.</summary>
    public static DivuvoGenericTextureCatalog Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        string text = resources.TryLoadText(CatalogResourcePath) ?? throw new InvalidOperationException("Missing source generic-texture catalog resource");
        DivuvoGenericTextureDocument document = Parse(text);
        ValidateDocument(document);
        Texture2D atlas;
        try
        {
            atlas = Texture2D.Load(resources, document.AtlasResourcePath!);
        }
        catch (Exception failure) when (failure is FileNotFoundException or InvalidDataException or DirectoryNotFoundException)
        {
            throw new InvalidOperationException("Missing source generic-texture atlas: " + document.AtlasResourcePath, failure);
        }

        atlas.WrapMode = TextureWrapMode.Clamp;
        atlas.FilterMode = FilterMode.Trilinear;
        try
        {
            return Index(document, atlas);
        }
        catch
        {
            atlas.Dispose();
            throw;
        }
    }

    /// <summary>Checks and indexes a document without its atlas picture.</summary>
    public static DivuvoGenericTextureCatalog FromDocument(DivuvoGenericTextureDocument? document)
    {
        ValidateDocument(document);
        return Index(document!, null);
    }

    /// <summary>The document of a catalogue text; text that is not a catalogue fails with the contract message.</summary>
    public static DivuvoGenericTextureDocument Parse(string text)
    {
        try
        {
            return JsonSerializer.Deserialize(text, DivuvoGenericTextureJson.Default.DivuvoGenericTextureDocument)
                ?? throw new InvalidOperationException("Source generic-texture catalog contract is invalid");
        }
        catch (JsonException failure)
        {
            throw new InvalidOperationException("Source generic-texture catalog contract is invalid", failure);
        }
    }

    public static void ValidateDocument(DivuvoGenericTextureDocument? document)
    {
        if (document is null || document.SchemaVersion != 2 || document.Frames is null || document.Frames.Count != RequiredFrameCount
            || document.WhiteUv is null || string.IsNullOrEmpty(document.AtlasResourcePath) || document.AtlasWidth <= 0 || document.AtlasHeight <= 0)
        {
            throw new InvalidOperationException("Source generic-texture catalog contract is invalid");
        }

        ValidateUv(document.WhiteUv, "white texel");
        for (int i = 0; i < document.Frames.Count; i++)
        {
            DivuvoGenericTextureFrameEntry? f = document.Frames[i];
            if (f is null || f.TextureGroup > RequiredGroupCount - 1 || string.IsNullOrEmpty(f.TextureGroupName) || string.IsNullOrEmpty(f.FrameFile)
                || !IsFinitePositive(f.WorldWidth) || !IsFinitePositive(f.WorldHeight) || !IsFinite(f.AnchorCenterWorldX) || !IsFinite(f.AnchorCenterWorldY))
            {
                throw new InvalidOperationException("Source generic-texture frame contract is invalid at " + i.ToString(CultureInfo.InvariantCulture));
            }

            ValidateUv(f.Uv, "frame " + i.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A rectangle with finite ends inside [0, 1] and a width and height above zero.</summary>
    public static void ValidateUv(DivuvoGenericTextureUv uv, string label)
    {
        bool valid = IsFinite(uv.UvMinX) && IsFinite(uv.UvMinY) && IsFinite(uv.UvMaxX) && IsFinite(uv.UvMaxY)
            && uv.UvMinX >= 0f && uv.UvMinY >= 0f && uv.UvMaxX <= 1f && uv.UvMaxY <= 1f && uv.UvMaxX - uv.UvMinX > 0f && uv.UvMaxY - uv.UvMinY > 0f;
        if (!valid)
        {
            throw new InvalidOperationException("Source generic-texture UV contract is invalid for " + label);
        }
    }

    public static bool IsFinite(float v) => float.IsFinite(v);

    public static bool IsFinitePositive(float v) => float.IsFinite(v) && v > 0f;

    private static DivuvoGenericTextureCatalog Index(DivuvoGenericTextureDocument document, Texture2D? atlas)
    {
        var frames = new Dictionary<ulong, DivuvoGenericTextureFrame>(RequiredFrameCount);
        var counts = new uint[RequiredGroupCount];
        foreach (DivuvoGenericTextureFrameEntry? entry in document.Frames!)
        {
            DivuvoGenericTextureFrameEntry f = entry!;
            var frame = new DivuvoGenericTextureFrame(f.FrameFile!, f.WorldWidth, f.WorldHeight, f.AnchorCenterWorldX, f.AnchorCenterWorldY,
                f.HasOwnAmbientLight, f.Uv.Rect);
            if (!frames.TryAdd(MakeKey(f.TextureGroup, f.FrameIndex), frame))
            {
                throw new InvalidOperationException("Duplicate source generic-texture frame in catalog");
            }

            counts[f.TextureGroup]++;
        }

        for (uint g = 0; g < RequiredGroupCount; g++)
        {
            if (counts[g] == 0)
            {
                throw new InvalidOperationException("Source generic-texture group has no frames: " + g.ToString(CultureInfo.InvariantCulture));
            }

            for (uint f = 0; f < counts[g]; f++)
            {
                if (!frames.ContainsKey(MakeKey(g, f)))
                {
                    throw new InvalidOperationException("Source generic-texture frame indices are not contiguous");
                }
            }
        }

        return new DivuvoGenericTextureCatalog(atlas, document.WhiteUv!.Rect, frames, counts);
    }

    /// <summary>A frame by group and index; fails when the atlas does not hold it.</summary>
    public DivuvoGenericTextureFrame ResolveFrame(uint group, uint frame)
    {
        if (group >= RequiredGroupCount || !_frames.TryGetValue(MakeKey(group, frame), out DivuvoGenericTextureFrame found))
        {
            throw new InvalidOperationException("Native generic-texture frame is absent from the source atlas: group="
                + group.ToString(CultureInfo.InvariantCulture) + " frame=" + frame.ToString(CultureInfo.InvariantCulture));
        }

        return found;
    }

    /// <summary>The frame a sprite shows: by its seed (a share of the group's frames) or by its explicit index.</summary>
    public DivuvoGenericTextureFrame Resolve(in GenericTextureRenderSpec spec)
    {
        if (spec.TextureGroup >= RequiredGroupCount)
        {
            throw new InvalidOperationException("Native generic-texture group exceeds the source atlas");
        }

        uint frame = spec.SourceMode switch
        {
            (uint)GenericTextureSourceMode.VariantSeed => SeedFrame(spec.VariantSeed, _frameCounts[spec.TextureGroup]),
            (uint)GenericTextureSourceMode.ExplicitFrame => spec.TextureFrameIndex,
            _ => throw new InvalidOperationException("Native generic-texture source mode is invalid"),
        };
        return ResolveFrame(spec.TextureGroup, frame);
    }

    // The seed's share of the group's frames, in single precision; a negative or missing seed names no frame.
    private static uint SeedFrame(float seed, uint frames)
    {
        float f = MathF.Floor(seed * frames);
        return !float.IsFinite(f) || f < 0f ? uint.MaxValue : (uint)MathF.Min(f, frames - 1);
    }
}
