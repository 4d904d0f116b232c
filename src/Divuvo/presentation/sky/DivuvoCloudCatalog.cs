using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Divuvo.Common;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;

namespace Divuvo.Presentation;

/// <summary>
/// The drawing side of the clouds: reads and checks the cloud catalogue (13 painted frames of a 2048 by 2048 atlas),
/// loads the atlas and the exact detail noise, makes the two cloud materials (a basic one and the detailed billowing
/// one) and lights them, and turns one cloud's sky coordinates into a clip-space quad appended to the caller's lists.
/// Sky coordinates: across −1.5 … 1.5 (the sky is 3 wide and wraps), height any finite value, depth 0 near … 1 far.
/// Only the checked catalogue is cached; textures and materials made here belong to the caller. Main thread only.
/// </summary>
public static class DivuvoCloudCatalog
{
    public const string CatalogResourcePath = "Clouds/cloud_catalog";
    public const int SchemaVersion = 2;
    public const string ShaderName = "Pelwick/Clouds";
    public const string DetailedShaderName = "Pelwick/BillowClouds";
    public const string ShaderResourcePath = "Shaders/Pelwick/PelwickClouds";
    public const string DetailedShaderResourcePath = "Shaders/Pelwick/PelwickBillowClouds";
    public const string AtlasContract = "own-cloud-atlas-pixel-rectangles-half-texel-inset-v2";
    public const string AtlasResourcePath = "Clouds/cloud_atlas";
    public const int AtlasWidth = 2048;
    public const int AtlasHeight = 2048;
    public const string ClipDepthContract = "clip-space-quads-at-depth-zero-v2";
    public const int FrameCount = 13;
    public const string FrameNameFormat = "sky_cloud_{0:00}";

    public const string DetailNoiseResourcePath = "CloudBillow/cloud_detail_noise";
    public const int DetailNoiseSize = 256;
    public const int DetailNoiseByteCount = DetailNoiseSize * DetailNoiseSize * sizeof(float);
    public const string DetailNoiseTextureName = "Cloud detail noise RFloat";

    /// <summary>FNV-1a of the shipped detail noise (written by tools/CloudArt).</summary>
    public const ulong DetailNoiseDigest = 0xDA7515CEDA77DD8EUL;

    /// <summary>The nearness of the farthest cloud (depth 1).</summary>
    public const float FarthestNearness = 0.125f;

    /// <summary>Billow reach of a new detailed material, before the render profile's own.</summary>
    public const float DefaultBillowReach = 0.025f;

    public static readonly int CloudAtlasProperty = ShaderProperty.PropertyToID("_CloudAtlas");
    public static readonly int CloudHazeProperty = ShaderProperty.PropertyToID("_CloudHaze");
    public static readonly int BillowNoiseProperty = ShaderProperty.PropertyToID("_BillowNoise");
    public static readonly int CloudBillowProperty = ShaderProperty.PropertyToID("_CloudBillow");

    /// <summary>The billowing clouds' switch: 1 billows, 0 stands the clouds still (the leanest visual budget).</summary>
    public static readonly int CloudBillowOnProperty = ShaderProperty.PropertyToID("_CloudBillowOn");

    private static DivuvoCloudCatalogDocument? sDocument;

    /// <summary>Resources the catalogue, atlas and noise are read from; set by the cloud presentation when it is made.</summary>
    public static ResourceStore? Resources { get; set; }

    /// <summary>Shaders the cloud materials are made from; set with <see cref="Resources"/>.</summary>
    public static ShaderRegistry? Shaders { get; set; }

    /// <summary>The checked catalogue, read on first call and kept for the life of the process; a refused one is not kept.</summary>
    public static DivuvoCloudCatalogDocument Load()
    {
        if (sDocument is { } cached)
        {
            return cached;
        }
        string? text = Resources?.TryLoadText(CatalogResourcePath);
        Require(text is not null, "Missing cloud catalog resource: " + CatalogResourcePath);
        DivuvoCloudCatalogDocument document = Parse(text!);
        sDocument = document;
        return document;
    }

    /// <summary>Reads and checks a catalogue text without caching it.</summary>
    public static DivuvoCloudCatalogDocument Parse(string text)
    {
        DivuvoCloudCatalogDocument? document;
        try
        {
            document = JsonSerializer.Deserialize(text, DivuvoCloudCatalogJson.Default.DivuvoCloudCatalogDocument);
        }
        catch (JsonException)
        {
            document = null;
        }
        Validate(document);
        return document!;
    }

    /// <summary>Checks the catalogue in a fixed order and works out each frame's texture rectangle and sky size.</summary>
    public static void Validate(DivuvoCloudCatalogDocument? document)
    {
        Require(document is not null, "Cloud catalog JSON is invalid");
        DivuvoCloudCatalogDocument d = document!;
        Require(d.SchemaVersion == SchemaVersion, "Cloud catalog schema is unsupported");
        Require(string.Equals(d.AtlasContract, AtlasContract, StringComparison.Ordinal), "Cloud atlas contract drifted");
        Require(string.Equals(d.ClipDepthContract, ClipDepthContract, StringComparison.Ordinal), "Cloud clip-depth contract drifted");
        Require(d.AtlasWidth == AtlasWidth && d.AtlasHeight == AtlasHeight, "Cloud atlas must be 2048x2048");
        Require(d.FrameCount == FrameCount && d.Frames is { Length: FrameCount }, "Cloud catalog must contain exactly 13 frames");
        Require(string.Equals(d.AtlasResourcePath, AtlasResourcePath, StringComparison.Ordinal), "Cloud atlas resource path drifted");
        Require(string.Equals(d.ShaderName, ShaderName, StringComparison.Ordinal)
            && string.Equals(d.DetailedShaderName, DetailedShaderName, StringComparison.Ordinal), "Cloud shader identity drifted");
        Require(float.IsFinite(d.SkyUnitsPerPixel) && d.SkyUnitsPerPixel > 0f, "Cloud size on the screen is invalid");
        for (int i = 0; i < FrameCount; i++)
        {
            DivuvoCloudFrame? frame = d.Frames![i];
            Require(frame is not null && string.Equals(frame.Name, FrameName(i), StringComparison.Ordinal),
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cloud frame name or order drifted: {0}", i));
            DivuvoCloudFrame f = frame!;
            Require(f.Width >= 1 && f.Height >= 1 && f.Left >= 0 && f.Bottom >= 0
                && (long)f.Left + f.Width <= d.AtlasWidth && (long)f.Bottom + f.Height <= d.AtlasHeight,
                string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cloud frame leaves the atlas: {0}", i));
            f.UvLeft = (f.Left + 0.5f) / d.AtlasWidth;
            f.UvBottom = (f.Bottom + 0.5f) / d.AtlasHeight;
            f.UvRight = (f.Left + f.Width - 0.5f) / d.AtlasWidth;
            f.UvTop = (f.Bottom + f.Height - 0.5f) / d.AtlasHeight;
            f.SkyWidth = f.Width * d.SkyUnitsPerPixel;
            f.SkyHeight = f.Height * d.SkyUnitsPerPixel;
        }
    }

    public static string FrameName(int index) => string.Format(System.Globalization.CultureInfo.InvariantCulture, FrameNameFormat, index);

    /// <summary>The atlas frame a cloud id draws with.</summary>
    public static int GetFrameForCloudId(uint cloudId) => (int)(cloudId % FrameCount);

    /// <summary>The atlas picture, loaded anew on each call and owned by the caller.</summary>
    public static Texture2D LoadAtlas()
    {
        DivuvoCloudCatalogDocument d = Load();
        string path = d.AtlasResourcePath!;
        Require(Resources is { } r && r.Exists(path), "Missing cloud atlas resource: " + path);
        // Kept in blocks on the card: a quarter of its 16 MB, within 52 dB of the picture.
        Resources!.KeepInBlocks(path);
        Texture2D atlas = Texture2D.Load(Resources!, path);
        if (atlas.Width != d.AtlasWidth || atlas.Height != d.AtlasHeight)
        {
            int w = atlas.Width, h = atlas.Height;
            atlas.Dispose();
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cloud atlas dimensions drifted: {0}x{1}", w, h));
        }
        atlas.WrapMode = TextureWrapMode.Clamp;
        atlas.FilterMode = FilterMode.Bilinear;
        return atlas;
    }

    /// <summary>A new single-channel float texture of the shipped detail noise, owned by the caller.</summary>
    public static Texture2D LoadExactDetailedNoiseTexture()
    {
        float[] values = ReadExactDetailedNoise(Resources?.TryLoadBytes(DetailNoiseResourcePath));
        var texture = new Texture2D(DetailNoiseSize, DetailNoiseSize, TextureFormat.RFloat, mipChain: false, DetailNoiseTextureName)
        {
            WrapMode = TextureWrapMode.Repeat,
            FilterMode = FilterMode.Bilinear,
        };
        texture.SetPixelData<float>(values);
        return texture;
    }

    /// <summary>
    /// The detail noise's 65,536 values from its bytes: exactly 262,144 of them, with the shipped digest, every value
    /// finite within 0 … 1, the largest exactly 1 and the smallest exactly +0.
    /// </summary>
    public static float[] ReadExactDetailedNoise(byte[]? bytes) => ReadExactDetailedNoise(bytes, DetailNoiseDigest);

    /// <summary>As <see cref="ReadExactDetailedNoise(byte[])"/>, against <paramref name="expectedDigest"/>.</summary>
    public static float[] ReadExactDetailedNoise(byte[]? bytes, ulong expectedDigest)
    {
        Require(bytes is { Length: DetailNoiseByteCount }, "Detailed cloud noise content size drifted");
        bool digestMatches = DivuvoFnv1a.Hash(bytes) == expectedDigest;
        var values = new float[DetailNoiseSize * DetailNoiseSize];
        float minimum = float.PositiveInfinity, maximum = float.NegativeInfinity;
        uint minimumBits = 0;
        for (int i = 0; i < values.Length; i++)
        {
            float v = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(4 * i, 4));
            Require(float.IsFinite(v) && v >= 0f && v <= 1f, "Detailed cloud noise content contains an invalid float");
            values[i] = v;
            if (v < minimum || (v == minimum && BitConverter.SingleToUInt32Bits(v) == 0))
            {
                minimum = v;
                minimumBits = BitConverter.SingleToUInt32Bits(v);
            }
            maximum = MathF.Max(maximum, v);
        }
        Require(digestMatches && maximum == 1f && minimumBits == 0, "Detailed cloud noise content identity/range drifted");
        return values;
    }

    /// <summary>A new basic cloud material over a newly loaded atlas, lit as by day; the caller owns both.</summary>
    public static Material CreateBasicPresentationMaterial()
    {
        DivuvoCloudCatalogDocument d = Load();
        Material material = CreateMaterial(ShaderResourcePath, d.ShaderName!, "Clouds (Runtime)");
        material.SetTexture(CloudAtlasProperty, LoadAtlas());
        ApplyLightingState(material, 1f, Vector3.Zero, new Vector4(0f, 0f, 1f, 0f));
        return material;
    }

    /// <summary>A new detailed cloud material over the atlas, its billows drawn from <paramref name="detailedNoise"/>; owned by the caller.</summary>
    public static Material CreateDetailedPresentationMaterial(Texture? detailedNoise)
    {
        Require(detailedNoise is { Width: DetailNoiseSize, Height: DetailNoiseSize, Format: TextureFormat.RFloat }, "Detailed cloud noise texture contract drifted");
        DivuvoCloudCatalogDocument d = Load();
        Material material = CreateMaterial(DetailedShaderResourcePath, d.DetailedShaderName!, "Billow Clouds (Runtime)");
        Require(material.Shader.IsSupported, "The detailed clouds shader is not supported here");
        material.SetTexture(CloudAtlasProperty, LoadAtlas());
        material.SetTexture(BillowNoiseProperty, detailedNoise);
        ApplyBillowReach(material, DefaultBillowReach);
        ApplyLightingState(material, 1f, Vector3.Zero, new Vector4(0f, 0f, 1f, 0f));
        return material;
    }

    /// <summary>A new material of the shader at <paramref name="resourcePath"/>, which must carry <paramref name="requiredShaderName"/>.</summary>
    public static Material CreateMaterial(string resourcePath, string requiredShaderName, string materialName)
    {
        Shader? shader = Shaders?.TryLoad(resourcePath);
        Require(shader is not null, "Cloud shader resource is missing: " + resourcePath);
        Require(string.Equals(shader!.Name, requiredShaderName, StringComparison.Ordinal), "Cloud shader name drifted: " + resourcePath);
        return new Material(shader) { Name = materialName, Blend = BlendMode.Alpha };
    }

    /// <summary>The daylight (0 … 1), night tint (each channel ≥ 0) and lamp spot (x, y, radius, toggle 0 or 1) of the scene, into a cloud material.</summary>
    public static void ApplyLightingState(Material? material, float daylight, Vector3 nightTint, Vector4 lampSpot)
    {
        ArgumentNullException.ThrowIfNull(material);
        Require(float.IsFinite(daylight) && daylight >= 0f && daylight <= 1f, "Cloud daylight must be normalized");
        Require(NonNegative(nightTint.X) && NonNegative(nightTint.Y) && NonNegative(nightTint.Z), "Cloud night tint is invalid");
        Require(float.IsFinite(lampSpot.X) && float.IsFinite(lampSpot.Y) && float.IsFinite(lampSpot.Z) && float.IsFinite(lampSpot.W), "Cloud lamp spot is not finite");
        float toggle = lampSpot.W;
        Require(Approximately(toggle, 0f, 0.000001f) || Approximately(toggle, 1f, 0.000001f), "Cloud lamp toggle must be zero or one");
        Require(toggle == 0f || lampSpot.Z > 0f, "Enabled cloud lamp radius must be positive");
        DivuvoSceneLight.Apply(material, daylight, new Vector4(nightTint, 1f));
        DivuvoSceneLight.ApplyLamp(material, lampSpot);
    }

    /// <summary>How far the billows reach (0 … 1), where the material has them.</summary>
    public static void ApplyBillowReach(Material? material, float reach)
    {
        ArgumentNullException.ThrowIfNull(material);
        Require(float.IsFinite(reach) && reach >= 0f && reach <= 1f, "Cloud billow reach must be finite and bounded");
        if (material.HasProperty(CloudBillowProperty))
        {
            material.SetVector(CloudBillowProperty, new Vector4(reach, 0f, 0f, 0f));
        }
    }

    /// <summary>The colour far clouds fade toward (its own alpha unused) and how much alpha the farthest lose.</summary>
    public static void ApplyCloudHaze(Material? material, Color32 hazeColor, float alphaFade)
    {
        ArgumentNullException.ThrowIfNull(material);
        Require(float.IsFinite(alphaFade) && alphaFade >= 0f && alphaFade <= 1f, "Cloud haze alpha fade must be normalized");
        if (material.HasProperty(CloudHazeProperty))
        {
            material.SetVector(CloudHazeProperty, new Vector4(hazeColor.R / 255f, hazeColor.G / 255f, hazeColor.B / 255f, alphaFade));
        }
    }

    /// <summary>Where the camera stands over the world, as the clouds see it: x −1 … 1 across the world, y softly limited to ±1.</summary>
    public static Vector2 ViewOver(Vector2 cameraWorldPosition, Vector2 worldSize)
    {
        Require(float.IsFinite(cameraWorldPosition.X) && float.IsFinite(cameraWorldPosition.Y), "Cloud camera world position is not finite");
        Require(float.IsFinite(worldSize.X) && float.IsFinite(worldSize.Y) && worldSize.X > 0f && worldSize.Y > 0f, "Cloud world size must be finite and positive");
        Require(MathF.Abs(cameraWorldPosition.X) <= worldSize.X * 0.5f + 0.001f && MathF.Abs(cameraWorldPosition.Y) <= worldSize.Y * 0.5f + 0.001f,
            "Cloud camera position is outside the world");
        float k = cameraWorldPosition.Y * 0.0025f;
        return new Vector2(Math.Clamp(cameraWorldPosition.X / (worldSize.X * 0.5f), -1f, 1f), k / (MathF.Abs(k) + 1f));
    }

    /// <summary>How far a cloud at <paramref name="depth"/> stands: 1 for the nearest, 16 for the farthest.</summary>
    public static float Distance(float depth) => MathF.Pow(2f, 4f * MathF.Sqrt(Math.Clamp(depth, 0f, 1f)));

    /// <summary>1 for the nearest cloud down to <see cref="FarthestNearness"/> for the farthest.</summary>
    public static float Nearness(float depth) => MathF.Pow(Distance(depth), -0.75f);

    /// <summary>How wide a cloud layer spreads across the screen: 2 for the nearest, 1.05 for the farthest.</summary>
    public static float Spread(float depth) => SpreadAt(Nearness(depth));

    public static float SpreadAt(float nearness) => 1.05f + 0.95f * Math.Clamp((nearness - FarthestNearness) / (1f - FarthestNearness), 0f, 1f);

    /// <summary>
    /// Across after the camera travelled <paramref name="globalCameraX"/> world units: a camera moving
    /// <paramref name="nearTravel"/> to the right moves the nearest clouds two sky units left, farther ones less. Wraps.
    /// </summary>
    public static float ApplyTravelParallax(float across, float depth, double globalCameraX, float nearTravel, float depthExponent)
    {
        Require(float.IsFinite(across) && across >= -DivuvoCloudMotion.SkyHalfSpan && across <= DivuvoCloudMotion.SkyHalfSpan, "A cloud must lie within the sky's span");
        Require(float.IsFinite(depth) && depth >= 0f && depth <= 1f, "Cloud depth must be normalized");
        Require(double.IsFinite(globalCameraX), "Global camera X is not finite");
        Require(float.IsFinite(nearTravel) && nearTravel >= 0f, "Cloud parallax travel must be finite and non-negative");
        Require(float.IsFinite(depthExponent) && depthExponent >= 0f, "Cloud parallax depth exponent must be finite and non-negative");
        if (nearTravel == 0f)
        {
            return across;
        }
        double p = across + (-2.0 / nearTravel) * Math.Pow(Distance(depth), -depthExponent) * globalCameraX / Spread(depth);
        p -= Math.Floor((p + DivuvoCloudMotion.SkyHalfSpan) / DivuvoCloudMotion.SkySpan) * DivuvoCloudMotion.SkySpan;
        return Math.Clamp((float)p, -DivuvoCloudMotion.SkyHalfSpan, DivuvoCloudMotion.SkyHalfSpan);
    }

    /// <summary>The clip-space centre of a cloud; the view vector shifts near clouds more than far ones against the camera.</summary>
    public static Vector2 PlaceOnScreen(float across, float height, float depth, Vector2 view)
    {
        Require(float.IsFinite(across) && across >= -DivuvoCloudMotion.SkyHalfSpan && across <= DivuvoCloudMotion.SkyHalfSpan, "A cloud must lie within the sky's span");
        Require(float.IsFinite(height), "Cloud height is not finite");
        Require(float.IsFinite(depth) && depth >= 0f && depth <= 1f, "Cloud depth must be normalized");
        Require(float.IsFinite(view.X) && float.IsFinite(view.Y) && MathF.Abs(view.X) <= 1.000001f && MathF.Abs(view.Y) <= 1.000001f, "Cloud view is invalid");
        float n = Nearness(depth);
        return new Vector2(SpreadAt(n) * across - 0.5f * view.X * n, (0.78f * height - 0.6f * view.Y) * n);
    }

    /// <summary>
    /// Appends the quad of one cloud (four vertices: bottom-left, bottom-right, top-left, top-right, and two triangles) to
    /// the lists; false when the quad lies wholly off screen and nothing was written. Each vertex carries its atlas uv,
    /// a look (shade, haze, billow clock, a per-cloud random) and its corner's offset in atlas units.
    /// </summary>
    public static bool AppendCloud(List<Vector3>? positions, List<Vector2>? atlasUvs, List<Vector4>? looks, List<Vector2>? corners, List<int>? triangles,
        uint cloudId, float across, float height, float depth, float size, float shade, float billowClock, Vector2 view, float aspect, Vector2 nudge, float haze)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(atlasUvs);
        ArgumentNullException.ThrowIfNull(looks);
        ArgumentNullException.ThrowIfNull(corners);
        ArgumentNullException.ThrowIfNull(triangles);
        int n = positions.Count;
        Require(atlasUvs.Count == n && looks.Count == n && corners.Count == n, "Cloud vertex attribute lists are misaligned");
        Require(float.IsFinite(size) && size >= 0f, "Cloud size must be finite and non-negative");
        Require(float.IsFinite(shade) && shade >= 0f && shade <= 1f, "Cloud shade must be normalized");
        Require(float.IsFinite(billowClock) && billowClock >= 0f, "Cloud billow clock must be finite and non-negative");
        Require(float.IsFinite(aspect) && aspect > 0f, "Cloud aspect ratio must be finite and positive");
        Require(float.IsFinite(nudge.X) && float.IsFinite(nudge.Y), "Cloud nudge is not finite");
        Require(float.IsFinite(haze) && haze >= 0f && haze <= 1f, "Cloud haze must be normalized");
        DivuvoCloudFrame frame = Load().Frames![GetFrameForCloudId(cloudId)]!;
        Vector2 centre = PlaceOnScreen(across, height, depth, view) + nudge;
        float halfWidth = size * 0.5f * frame.SkyWidth;
        if (MathF.Abs(centre.X) - halfWidth > 1.02f)
        {
            return false;
        }
        float halfHeight = size * 0.5f * frame.SkyHeight * aspect;
        if (MathF.Abs(centre.Y) - halfHeight > 1.02f)
        {
            return false;
        }
        float random = DivuvoCloudFlight.Hash01(cloudId, DivuvoCloudFlight.VertexRandomSalt);
        var look = new Vector4(shade, haze, billowClock, random);
        float cornerX = (frame.UvRight - frame.UvLeft) * 0.5f, cornerY = (frame.UvTop - frame.UvBottom) * 0.5f;
        for (int k = 0; k < 4; k++)
        {
            float sx = (k & 1) == 0 ? -1f : 1f;
            float sy = k < 2 ? -1f : 1f;
            positions.Add(new Vector3(centre.X + halfWidth * sx, centre.Y + halfHeight * sy, 0f));
            atlasUvs.Add(new Vector2(sx < 0f ? frame.UvLeft : frame.UvRight, sy < 0f ? frame.UvBottom : frame.UvTop));
            looks.Add(look);
            corners.Add(new Vector2(cornerX * sx, cornerY * sy));
        }
        triangles.Add(n);
        triangles.Add(n + 1);
        triangles.Add(n + 2);
        triangles.Add(n + 1);
        triangles.Add(n + 2);
        triangles.Add(n + 3);
        return true;
    }

    public static bool Approximately(float left, float right, float tolerance) => MathF.Abs(left - right) <= tolerance;

    public static bool IsFinite(float value) => float.IsFinite(value);

    /// <summary>Forgets the cached catalogue (tests that swap the resources).</summary>
    internal static void ForgetCachedCatalog() => sDocument = null;

    private static bool NonNegative(float value) => float.IsFinite(value) && value >= 0f;

    private static void Require(bool condition, string message)
    {
        if (!condition)
        {
            throw new InvalidOperationException(message);
        }
    }
}
