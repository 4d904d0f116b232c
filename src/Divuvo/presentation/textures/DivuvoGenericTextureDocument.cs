using System.Numerics;
using System.Text.Json.Serialization;

namespace Divuvo.Presentation;

/// <summary>The sprite atlas's catalogue as stored in the game's resources: the atlas picture, its white texel and
/// its sixty frames. Keys are the property names in camel case.</summary>
public sealed class DivuvoGenericTextureDocument
{
    public int SchemaVersion { get; set; }

    public string? AtlasResourcePath { get; set; }

    public int AtlasWidth { get; set; }

    public int AtlasHeight { get; set; }

    public DivuvoGenericTextureUv? WhiteUv { get; set; }

    public List<DivuvoGenericTextureFrameEntry?>? Frames { get; set; }
}

/// <summary>A rectangle of the atlas in texture coordinates.</summary>
public sealed class DivuvoGenericTextureUv
{
    public float UvMinX { get; set; }

    public float UvMinY { get; set; }

    public float UvMaxX { get; set; }

    public float UvMaxY { get; set; }

    /// <summary>(x, y, width, height).</summary>
    [JsonIgnore]
    public Vector4 Rect => new(UvMinX, UvMinY, UvMaxX - UvMinX, UvMaxY - UvMinY);
}

/// <summary>One frame of the catalogue: the native texture group and frame it answers, the picture it was painted
/// from, its size and anchor in the world, whether it carries its own light, and its place in the atlas.</summary>
public sealed class DivuvoGenericTextureFrameEntry
{
    public uint TextureGroup { get; set; }

    public string? TextureGroupName { get; set; }

    public uint FrameIndex { get; set; }

    public string? FrameFile { get; set; }

    public float WorldWidth { get; set; }

    public float WorldHeight { get; set; }

    public float AnchorCenterWorldX { get; set; }

    public float AnchorCenterWorldY { get; set; }

    public bool HasOwnAmbientLight { get; set; }

    public float UvMinX { get; set; }

    public float UvMinY { get; set; }

    public float UvMaxX { get; set; }

    public float UvMaxY { get; set; }

    [JsonIgnore]
    public DivuvoGenericTextureUv Uv => new() { UvMinX = UvMinX, UvMinY = UvMinY, UvMaxX = UvMaxX, UvMaxY = UvMaxY };
}

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
[JsonSerializable(typeof(DivuvoGenericTextureDocument))]
public sealed partial class DivuvoGenericTextureJson : JsonSerializerContext
{
}
