using System.Numerics;
using System.Text.Json;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation;

/// <summary>
/// The drawing side of the sea plants: the native simulation decides where they stand and how they sway, and this
/// class owns how they look. It reads and strictly checks the catalogue of the seven plant pictures in their atlas,
/// loads the atlas, makes the plant material, hands it the sway and the current, and appends one plant's quad to a
/// caller's mesh lists. The catalogue is checked once and kept; a refused one is not kept, so the next use reads it again.
/// </summary>
public static class DivuvoUnderwaterPlantCatalog
{
    public const string CatalogResourcePath = "Plants/sea_plant_catalog";
    public const string ShaderResourcePath = "Shaders/Pelwick/PelwickSeaPlant";
    public const string PackingContract = "own-plant-atlas-places-from-layout-half-texel-inset-v2";
    public const string ShaderName = "Pelwick/SeaPlant";
    public const string MaterialName = "Sea Plants (Runtime)";
    public const int AtlasSize = 512;
    public const int SpeciesCount = 7;

    public static readonly int Atlas = ShaderProperty.PropertyToID("_PlantAtlas");
    public static readonly int Clock = ShaderProperty.PropertyToID("_PlantClock");
    public static readonly int Sway = ShaderProperty.PropertyToID("_PlantSway");
    public static readonly int CurrentPerMetre = ShaderProperty.PropertyToID("_CurrentPerMetre");
    public static readonly int CurrentPerSecond = ShaderProperty.PropertyToID("_CurrentPerSecond");
    public static readonly int WindSide = ShaderProperty.PropertyToID("_WindSide");

    private const float Tolerance = 0.000001f;

    private static DivuvoUnderwaterPlantCatalogDocument? sDocument;
    private static Texture2D? sAtlas;
    private static int sAtlasGeneration;

    /// <summary>The validated catalogue, read from the resources on first use.</summary>
    public static DivuvoUnderwaterPlantCatalogDocument Load(ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        if (sDocument is { } known)
        {
            return known;
        }
        string text = resources.TryLoadText(CatalogResourcePath) ?? throw new InvalidOperationException("Missing the sea plants' catalog: " + CatalogResourcePath);
        DivuvoUnderwaterPlantCatalogDocument? document;
        try
        {
            document = JsonSerializer.Deserialize(text, DivuvoUnderwaterPlantCatalogJson.Default.DivuvoUnderwaterPlantCatalogDocument);
        }
        catch (JsonException)
        {
            document = null;
        }
        Validate(document);
        sDocument = document;
        return document!;
    }

    /// <summary>Refuses a catalogue that breaks one of the packing rules, with the first rule it breaks.</summary>
    public static void Validate(DivuvoUnderwaterPlantCatalogDocument? document)
    {
        Require(document is not null, "The sea plants' catalog is not valid JSON");
        DivuvoUnderwaterPlantCatalogDocument d = document!;
        Require(d.SchemaVersion == 2, "The sea plants' catalog has another schema than this build reads");
        Require(d.PackingContract == PackingContract, "The sea plants' atlas was laid out by another rule");
        Require(!string.IsNullOrEmpty(d.GeneratorPath) && IsDigest(d.GeneratorSha256), "The sea plants' catalog does not say which script made it");
        Require(!string.IsNullOrEmpty(d.LayoutPath) && IsDigest(d.LayoutSha256), "The sea plants' catalog does not say which layout it was made from");
        Require(IsDigest(d.AtlasPngSha256) && IsDigest(d.AtlasRgbaSha256), "The sea plants' catalog does not identify its atlas");
        Require(d.AtlasWidth == AtlasSize && d.AtlasHeight == AtlasSize, "The sea plants' atlas must be 512x512");
        Require(d.Species is { Count: SpeciesCount }, "The sea plants' catalog must hold exactly seven kinds");
        Require(d.ShaderName == ShaderName, "The sea plants' catalog names another shader");
        Require(!string.IsNullOrEmpty(d.AtlasResourcePath), "The sea plants' catalog does not name its atlas");
        for (int i = 0; i < SpeciesCount; i++)
        {
            DivuvoUnderwaterPlantSpecies? s = d.Species![i];
            Require(s is not null && s.SpeciesIndex == i, "The kinds of sea plant must be numbered 0..6 in order");
            Require(s!.FrameName == "sea_plant_" + i, "Sea plant " + i + " has another picture name");
            Require(!string.IsNullOrEmpty(s.ArtPath) && IsDigest(s.ArtPngSha256) && IsDigest(s.ArtRgbaSha256), "Sea plant " + i + " does not identify its picture");
            Require(s.Width > 0 && s.Height > 0 && s.WorldWidth > 0f && s.WorldHeight > 0f, "Sea plant " + i + " has no size");
            Require(s.AtlasLeft >= 0 && s.AtlasBottom >= 0 && s.AtlasLeft + s.Width <= d.AtlasWidth && s.AtlasBottom + s.Height <= d.AtlasHeight,
                "Sea plant " + i + " lies outside the atlas");
            for (int j = 0; j < i; j++)
            {
                DivuvoUnderwaterPlantSpecies e = d.Species[j]!;
                bool overlap = e.AtlasLeft < s.AtlasLeft + s.Width && s.AtlasLeft < e.AtlasLeft + e.Width
                    && e.AtlasBottom < s.AtlasBottom + s.Height && s.AtlasBottom < e.AtlasBottom + e.Height;
                Require(!overlap, "Sea plants " + j + " and " + i + " overlap in the atlas");
            }
            Require(MathF.Abs(s.WorldWidth / s.WorldHeight - (float)s.Width / s.Height) <= Tolerance, "Sea plant " + i + " is stretched");
            Require(Near(s.UvLeft, (s.AtlasLeft + 0.5f) / d.AtlasWidth) && Near(s.UvBottom, (s.AtlasBottom + 0.5f) / d.AtlasHeight)
                && Near(s.UvRight, (s.AtlasLeft + s.Width - 0.5f) / d.AtlasWidth) && Near(s.UvTop, (s.AtlasBottom + s.Height - 0.5f) / d.AtlasHeight),
                "Sea plant " + i + "'s cell is not its picture drawn in by half a texel");
        }
    }

    /// <summary>A SHA-256 digest written as text: 64 digits or lower-case letters a to f.</summary>
    public static bool IsDigest(string? text)
    {
        if (text is not { Length: 64 })
        {
            return false;
        }
        foreach (char c in text)
        {
            if (c is not (>= '0' and <= '9' or >= 'a' and <= 'f'))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Entry <paramref name="speciesIndex"/> of the loaded catalogue.</summary>
    public static DivuvoUnderwaterPlantSpecies GetSpecies(int speciesIndex) => GetSpecies(RequireLoaded(), speciesIndex);

    public static DivuvoUnderwaterPlantSpecies GetSpecies(DivuvoUnderwaterPlantCatalogDocument document, int speciesIndex)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentOutOfRangeException.ThrowIfNegative(speciesIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(speciesIndex, SpeciesCount - 1);
        return document.Species![speciesIndex]!;
    }

    /// <summary>The atlas, loaded once for the graphics context; its size must be the catalogue's.</summary>
    public static Texture2D LoadAtlas(ResourceStore resources)
    {
        DivuvoUnderwaterPlantCatalogDocument document = Load(resources);
        if (sAtlas is { IsDisposed: false } known && sAtlasGeneration == GpuContext.Generation)
        {
            return known;
        }
        string path = document.AtlasResourcePath!;
        if (!resources.Exists(path))
        {
            throw new InvalidOperationException("Missing the sea plants' atlas: " + path);
        }
        Texture2D atlas = Texture2D.Load(resources, path);
        if (atlas.Width != document.AtlasWidth || atlas.Height != document.AtlasHeight)
        {
            int w = atlas.Width, h = atlas.Height;
            atlas.Dispose();
            throw new InvalidOperationException("The sea plants' atlas is " + w + "x" + h + ", not the catalog's size");
        }
        atlas.Name = path;
        atlas.WrapMode = TextureWrapMode.Clamp;
        atlas.FilterMode = FilterMode.Bilinear;
        sAtlas = atlas;
        sAtlasGeneration = GpuContext.Generation;
        return atlas;
    }

    /// <summary>A new plant material, still and lit by full day until the snapshot and the lamp say otherwise.</summary>
    public static Material CreateMaterial(ShaderRegistry shaders, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        DivuvoUnderwaterPlantCatalogDocument document = Load(resources);
        shaders.TryLoad(ShaderResourcePath);
        Shader? shader = shaders.Find(document.ShaderName!);
        if (shader is null || !shader.IsSupported)
        {
            throw new InvalidOperationException("Missing or unsupported sea plant shader: " + document.ShaderName);
        }
        var material = new Material(shader) { Name = MaterialName, Blend = BlendMode.Alpha };
        material.SetTexture(Atlas, LoadAtlas(resources));
        ApplyMotion(material, 0f, 0f, 0f, 0f, 0f);
        DivuvoSceneLight.Apply(material, 1f, new Vector4(0f, 0f, 0f, 1f));
        DivuvoSceneLight.ApplyLamp(material, new Vector4(0f, 0f, 1f, 0f));
        return material;
    }

    /// <summary>The plants' clock, sway and current, from the native plant state.</summary>
    public static void ApplyMotion(Material material, float clock, float sway, float currentPerMetre, float currentPerSecond, float windSide)
    {
        ArgumentNullException.ThrowIfNull(material);
        Require(float.IsFinite(clock) && float.IsFinite(sway) && float.IsFinite(currentPerMetre) && float.IsFinite(currentPerSecond) && float.IsFinite(windSide),
            "The sea plants were given a motion that is not a number");
        material.SetFloat(Clock, clock);
        material.SetFloat(Sway, sway);
        material.SetFloat(CurrentPerMetre, currentPerMetre);
        material.SetFloat(CurrentPerSecond, currentPerSecond);
        material.SetFloat(WindSide, windSide);
    }

    /// <summary>
    /// One plant of the loaded catalogue: four vertices (bottom left, bottom right, top left, top right) and two
    /// triangles; a plant of scale 0 keeps its four vertices, collapsed at its root.
    /// </summary>
    public static void AppendPlant(List<Vector3> positions, List<Vector4> places, List<Vector4> cells, List<Vector2> own, List<int> triangles,
        float rootX, float rootY, int speciesIndex, float scale, float ownNumber, bool mirrored, float seaSurfaceY, float z)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(places);
        ArgumentNullException.ThrowIfNull(cells);
        ArgumentNullException.ThrowIfNull(own);
        ArgumentNullException.ThrowIfNull(triangles);
        Require(positions.Count == places.Count && places.Count == cells.Count && cells.Count == own.Count, "The sea plants' vertex lists have different lengths");
        Require(float.IsFinite(rootX) && float.IsFinite(rootY) && float.IsFinite(z), "A sea plant stands at a place that is not a number");
        Require(float.IsFinite(scale) && scale >= 0f, "A sea plant's size must be 0 or more");
        Require(float.IsFinite(ownNumber) && ownNumber >= 0f && ownNumber <= 1f, "A sea plant's own number must lie in 0..1");
        Require(float.IsFinite(seaSurfaceY), "The sea above a plant is not a number");
        DivuvoUnderwaterPlantSpecies species = GetSpecies(speciesIndex);
        if (scale > 0f)
        {
            AppendPlantQuad(positions, places, triangles, rootX, rootY, species.WorldWidth * scale, species.WorldHeight * scale, z);
        }
        else
        {
            AppendHiddenQuad(positions, places, triangles, rootX, rootY, z);
        }
        Vector4 cell = species.Cell(mirrored);
        var mine = new Vector2(ownNumber, seaSurfaceY);
        for (int k = 0; k < 4; k++)
        {
            cells.Add(cell);
            own.Add(mine);
        }
    }

    /// <summary>
    /// The quad of a plant picture <paramref name="width"/> by <paramref name="height"/> rooted at its foot: roomy
    /// enough to hold the picture however it bends about its root.
    /// </summary>
    public static void AppendPlantQuad(List<Vector3> positions, List<Vector4> places, List<int> triangles, float rootX, float rootY, float width, float height,
        float z)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(places);
        ArgumentNullException.ThrowIfNull(triangles);
        PlantQuadReach(width, height, out float r, out float b);
        int s = positions.Count;
        float iw = 1f / width, ih = 1f / height;
        positions.Add(new Vector3(rootX - r, rootY - b, z));
        positions.Add(new Vector3(rootX + r, rootY - b, z));
        positions.Add(new Vector3(rootX - r, rootY + r, z));
        positions.Add(new Vector3(rootX + r, rootY + r, z));
        places.Add(new Vector4(-r, -b, iw, ih));
        places.Add(new Vector4(r, -b, iw, ih));
        places.Add(new Vector4(-r, r, iw, ih));
        places.Add(new Vector4(r, r, iw, ih));
        AddTriangles(triangles, s);
    }

    /// <summary>
    /// How far a plant quad reaches from its root: <paramref name="reach"/> sideways and up, <paramref name="below"/>
    /// down, for a picture of the given size in metres.
    /// </summary>
    public static void PlantQuadReach(float width, float height, out float reach, out float below)
    {
        Require(float.IsFinite(width) && float.IsFinite(height) && width > 0f && height > 0f, "A sea plant's picture must have a size");
        reach = 0.03f * height + MathF.Sqrt(width * width / 4f + height * height);
        below = width / 2f + 0.03f * height;
    }

    /// <summary>A collapsed quad: all four vertices at the root, so every plant owns four vertices whatever its size.</summary>
    public static void AppendHiddenQuad(List<Vector3> positions, List<Vector4> places, List<int> triangles, float rootX, float rootY, float z)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(places);
        ArgumentNullException.ThrowIfNull(triangles);
        int s = positions.Count;
        for (int k = 0; k < 4; k++)
        {
            positions.Add(new Vector3(rootX, rootY, z));
            places.Add(new Vector4(0f, 0f, 1f, 1f));
        }
        AddTriangles(triangles, s);
    }

    private static void AddTriangles(List<int> triangles, int s)
    {
        triangles.Add(s);
        triangles.Add(s + 2);
        triangles.Add(s + 1);
        triangles.Add(s + 1);
        triangles.Add(s + 2);
        triangles.Add(s + 3);
    }

    private static DivuvoUnderwaterPlantCatalogDocument RequireLoaded() =>
        sDocument ?? throw new InvalidOperationException("Missing the sea plants' catalog: " + CatalogResourcePath);

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= Tolerance;

    private static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
