using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The sea and its floor drawn from the snapshot's detailed slices and floor slices: a background and a
/// foreground sea mesh (a thin crest band carrying the wave lines for the sea shader over a body band that
/// reaches the bottom of the view), and the silt and bedrock meshes of the floor, rebuilt only on a new floor
/// revision. All arrays are made once; a steady sea re-uploads only positions and wave lines.
/// </summary>
public sealed class DivuvoOceanPresentation : IDisposable
{
    public const int Columns = DivuvoPresentationFrame.MaxOceanColumns;
    public const int OceanBackgroundSortingOrder = DivuvoWorldRenderProfile.OpaqueOceanSortingOrder;
    public const int SiltSortingOrder = DivuvoWorldRenderProfile.OceanFloorSiltSortingOrder;
    public const int BedrockSortingOrder = DivuvoWorldRenderProfile.OceanFloorBedrockSortingOrder;
    public const int OceanForegroundSortingOrder = DivuvoWorldRenderProfile.ForegroundOceanSortingOrder;
    private const int FloorSlices = DivuvoPresentationFrame.FloorSliceCount;

    // Four corners a column, then the four of the deep block under the lowest point of the band.
    private readonly Vector3[] _waterVertices = new Vector3[Columns * 4 + 4];
    private readonly Vector3[] _foregroundOceanVertices = new Vector3[Columns * 4 + 4];
    private readonly Vector4[] _waterPlaneData = new Vector4[Columns * 4 + 4];
    private readonly ushort[] _deepBlockTriangles = new ushort[6];
    private readonly ushort[] _waterTriangles = CreateSeaStripTriangles(Columns, 4, 0);
    private readonly ushort[] _waterLowerTriangles = CreateSeaStripTriangles(Columns, 4, 2);
    private readonly ushort[] _waterBasicTriangles = CreateSeaStripTriangles(Columns, 2, 0);
    private readonly Vector3[] _siltVertices = new Vector3[(FloorSlices + 1) * 2];
    private readonly Vector2[] _siltLayer = new Vector2[(FloorSlices + 1) * 2];
    private readonly ushort[] _siltTriangles = new ushort[FloorSlices * 6];
    private readonly Vector3[] _bedrockVertices = new Vector3[(FloorSlices + 1) * 3];
    private readonly Vector2[] _bedrockLayer = new Vector2[(FloorSlices + 1) * 3];
    private readonly ushort[] _bedrockTriangles = new ushort[FloorSlices * 12];
    private readonly GameObject[] _objects;
    private ulong _appliedOceanFloorRevision = ulong.MaxValue;
    private readonly Half[] _oceanSurfaceStripTexels = new Half[SurfaceStripWidth];
    private Texture2D? _oceanSurfaceStrip;
    // Four floats a texel: the front line, the cloud light over it, two unused.
    private readonly float[] _frontLineTexels = new float[FrontLineTexels * 4];
    private static readonly int s_frontLine = ShaderProperty.PropertyToID("_SeaFrontLine");
    private static readonly int s_frontLineFit = ShaderProperty.PropertyToID("_SeaFrontLineFit");
    private static readonly int s_seaSurface = ShaderProperty.PropertyToID("_PelwickSeaSurface");
    /// <summary>Where the sea surface strip lies across the world, for every shader that samples it: zero while there is
    /// no strip.</summary>
    public static readonly int OceanSurfaceStripParamsId = ShaderProperty.PropertyToID("_PelwickSeaSurfaceRect");

    /// <summary>Texels of the sea surface height strip.</summary>
    public const int SurfaceStripWidth = 1024;

    /// <summary>Texels of the front line strip the sea's body reads its depth from.</summary>
    public const int FrontLineTexels = 1024;

    /// <summary>The front line across the sea's columns, first column to last, that the body strip reads each pixel's
    /// depth from: the body is a band of columns only down to the lowest point of its top and one wide block under it,
    /// as thin columns reaching the bottom of the view would have the rasteriser shade the blocks along their edges
    /// again for every column. Its second channel holds the cloud light over each texel, as the cloud light strip gives
    /// it for the texel's place on the screen of the camera the sea was last presented through, so the crest and the
    /// body read both in one sample (red the line, green the light).</summary>
    public Texture2D FrontLineStrip { get; }
    private bool _disposed;

    /// <summary>The sea drawn with one material per strip and pass (one strip basic, crest and body detailed)
    /// and the floor's two materials.</summary>
    public DivuvoOceanPresentation(Material[] water, Material[] foregroundOcean, Material silt, Material bedrock)
    {
        RequireStrips(water, foregroundOcean);
        WaterMaterials = water;
        ForegroundOceanMaterials = foregroundOcean;
        SeaMaterials = [.. water, .. foregroundOcean];
        SiltMaterial = silt ?? throw new ArgumentNullException(nameof(silt));
        BedrockMaterial = bedrock ?? throw new ArgumentNullException(nameof(bedrock));
        FillFloorTriangles(_siltTriangles, _bedrockTriangles);
        WaterMesh = new Mesh("Native Ocean Background Dynamic Mesh");
        ForegroundOceanMesh = new Mesh("Native Ocean Foreground Dynamic Mesh");
        SiltMesh = new Mesh("Native Ocean Floor Silt Dynamic Mesh");
        BedrockMesh = new Mesh("Native Ocean Floor Bedrock Dynamic Mesh");
        _objects =
        [
            MakeRenderer("Native Ocean Background Mesh", WaterMesh, water, OceanBackgroundSortingOrder),
            MakeRenderer("Native Ocean Foreground Mesh", ForegroundOceanMesh, foregroundOcean, OceanForegroundSortingOrder),
            MakeRenderer("Native Ocean Floor Silt Mesh", SiltMesh, [silt, silt], SiltSortingOrder),
            MakeRenderer("Native Ocean Floor Bedrock Mesh", BedrockMesh, [bedrock, bedrock], BedrockSortingOrder),
        ];
        CloudLightStrip = new Texture2D(CloudLightSamples, 1, TextureFormat.RFloat, name: "Native Source Cloud Shadows RFloat")
        {
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        _cloudLight.AsSpan().Fill(1f);
        CloudLightStrip.SetPixelData<float>(_cloudLight);
        FrontLineStrip = new Texture2D(FrontLineTexels, 1, TextureFormat.RGBAFloat, name: "Sea Front Line Strip")
        {
            WrapMode = TextureWrapMode.Clamp,
            FilterMode = FilterMode.Bilinear,
        };
        foreach (Material material in SeaMaterials)
        {
            material.SetTexture(DivuvoSea.CloudLight, CloudLightStrip);
            material.SetTexture(s_frontLine, FrontLineStrip);
        }
    }

    /// <summary>Samples of the cloud light across the screen, as the simulation publishes them.</summary>
    public const int CloudLightSamples = 192;

    private readonly float[] _cloudLight = new float[CloudLightSamples];
    private ulong _appliedCloudShadowHash;
    private bool _cloudLightFilled;

    /// <summary>The cloud light the sea samples: 1 in the open, darker under clouds, across the screen from
    /// clip x −1.5 to 1.5.</summary>
    public Texture2D CloudLightStrip { get; }

    /// <summary>Cloud light uploads so far (one per new set of samples).</summary>
    public int CloudLightUploads { get; private set; }

    /// <summary>Uploads the cloud-shadow samples when they changed since the last upload; the samples must be
    /// exactly <see cref="CloudLightSamples"/> values.</summary>
    public bool UpdateCloudLight(ReadOnlySpan<float> samples, ulong hash)
    {
        if (samples.Length != CloudLightSamples)
        {
            throw new InvalidOperationException("Detailed-ocean cloud-shadow stream contract drifted");
        }
        if (_cloudLightFilled && hash == _appliedCloudShadowHash)
        {
            return false;
        }
        samples.CopyTo(_cloudLight);
        CloudLightStrip.SetPixelData<float>(_cloudLight);
        if (_frontLineLaid)
        {
            LayCloudLightOnFrontLine(_lightCameraX, _lightHalfWidth);
        }
        _appliedCloudShadowHash = hash;
        _cloudLightFilled = true;
        CloudLightUploads++;
        return true;
    }

    /// <summary>The sea's materials behind the ships, one per strip (crest first).</summary>
    public Material[] WaterMaterials { get; private set; }

    /// <summary>The sea's materials in front of the ships, one per strip (crest first).</summary>
    public Material[] ForegroundOceanMaterials { get; private set; }

    /// <summary>Every sea material: behind the ships, then in front.</summary>
    public Material[] SeaMaterials { get; private set; }

    /// <summary>True when the sea behind the ships is drawn where its slices say (not switched or forced off, not moved)
    /// and its body strip is solid, so the sky under the lowest surface point of the view cannot show through it.</summary>
    public bool HidesWhatIsBehind
    {
        get
        {
            GameObject water = _objects[0];
            MeshRenderer? renderer = water.GetComponent<MeshRenderer>();
            return water.ActiveSelf && renderer is { Enabled: true, ForceRenderingOff: false } && WaterMaterials.Length == 2
                && DivuvoSea.HidesWhatIsBehind(WaterMaterials[1]) && water.Transform.LocalToWorldMatrix == Matrix4x4.Identity;
        }
    }

    /// <summary>Whether <paramref name="camera"/> draws the sea behind the ships at all (its layer is in the camera's mask).</summary>
    public bool SeenBy(Camera camera) => (camera.CullingMask & (1 << _objects[0].Layer)) != 0;
    public Material SiltMaterial { get; private set; }
    public Material BedrockMaterial { get; private set; }

    /// <summary>Draws the floor with new materials (its look rebuilt for another detail); the meshes stay.</summary>
    /// <summary>Draws the sea with new materials (one per strip and pass, as the ones they replace); each samples the
    /// sea's cloud light strip.</summary>
    public void UseSeaMaterials(Material[] water, Material[] foregroundOcean)
    {
        RequireStrips(water, foregroundOcean);
        WaterMaterials = water;
        ForegroundOceanMaterials = foregroundOcean;
        SeaMaterials = [.. water, .. foregroundOcean];
        foreach (Material material in SeaMaterials)
        {
            material.SetTexture(DivuvoSea.CloudLight, CloudLightStrip);
            material.SetTexture(s_frontLine, FrontLineStrip);
            material.SetVector(s_frontLineFit, _frontLineFit);
        }
        _objects[0].GetComponent<MeshRenderer>()!.SharedMaterials = water;
        _objects[1].GetComponent<MeshRenderer>()!.SharedMaterials = foregroundOcean;
    }

    private static void RequireStrips(Material[] water, Material[] foregroundOcean)
    {
        ArgumentNullException.ThrowIfNull(water);
        ArgumentNullException.ThrowIfNull(foregroundOcean);
        if (water.Length is < 1 or > 2 || foregroundOcean.Length != water.Length || Array.IndexOf(water, null) >= 0
            || Array.IndexOf(foregroundOcean, null) >= 0)
        {
            throw new ArgumentException("The sea takes one or two strips, each with a material behind and one in front of the ships");
        }
    }

    public void UseFloorMaterials(Material silt, Material bedrock)
    {
        SiltMaterial = silt ?? throw new ArgumentNullException(nameof(silt));
        BedrockMaterial = bedrock ?? throw new ArgumentNullException(nameof(bedrock));
        _objects[2].GetComponent<MeshRenderer>()!.SharedMaterials = [silt, silt];
        _objects[3].GetComponent<MeshRenderer>()!.SharedMaterials = [bedrock, bedrock];
    }
    public Mesh WaterMesh { get; }
    public Mesh ForegroundOceanMesh { get; }
    public Mesh SiltMesh { get; }
    public Mesh BedrockMesh { get; }

    /// <summary>Detailed slices drawn in the last sea update.</summary>
    public int PresentedSliceCount { get; private set; }

    public ulong AppliedOceanFloorRevision => _appliedOceanFloorRevision;

    public ReadOnlySpan<Vector3> WaterVertices => _waterVertices;

    public ReadOnlySpan<Vector3> SiltVertices => _siltVertices;

    public ReadOnlySpan<Vector3> BedrockVertices => _bedrockVertices;

    public ReadOnlySpan<Vector2> BedrockLayer => _bedrockLayer;

    /// <summary>Two triangles per neighbouring column pair: (f, f+k, f+1) and (f+k, f+k+1, f+1), f = f0 + j·k.</summary>
    public static ushort[] CreateSeaStripTriangles(int columns, int cornersPerColumn, int firstCorner)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(columns, 2);
        var indices = new ushort[6 * columns - 6];
        int k = cornersPerColumn;
        for (int j = 0, n = 0; j < columns - 1; j++)
        {
            int f = firstCorner + j * k;
            indices[n++] = (ushort)f;
            indices[n++] = (ushort)(f + k);
            indices[n++] = (ushort)(f + 1);
            indices[n++] = (ushort)(f + k);
            indices[n++] = (ushort)(f + k + 1);
            indices[n++] = (ushort)(f + 1);
        }
        return indices;
    }

    /// <summary>The sea surface at <paramref name="x"/>, linear between the two slices around it and held at the ends.</summary>
    public static bool TryInterpolateOceanSurfaceHeight(ReadOnlySpan<OceanDetailedSlice> slices, int count, float x, out float height)
    {
        height = 0f;
        if (count < 2 || slices.Length < count || !float.IsFinite(x))
        {
            return false;
        }
        if (x <= slices[0].X)
        {
            height = slices[0].FrontLine;
            return true;
        }
        if (x >= slices[count - 1].X)
        {
            height = slices[count - 1].FrontLine;
            return true;
        }
        int lo = 0, hi = count - 1;
        while (hi - lo >= 2)
        {
            int mid = (lo + hi) / 2;
            if (x >= slices[mid].X)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        float span = slices[hi].X - slices[lo].X;
        float t = span > 0f ? Math.Clamp((x - slices[lo].X) / span, 0f, 1f) : 0f;
        height = slices[lo].FrontLine + t * (slices[hi].FrontLine - slices[lo].FrontLine);
        return true;
    }

    /// <summary>The ocean surface frame of a snapshot seen through an orthographic camera.</summary>
    public static DivuvoOceanSurfaceFrame GetOceanSurfaceFrame(in SnapshotInfo info, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        Vector3 position = camera.GameObject.Transform.Position;
        float height = 2f * camera.OrthographicSize;
        return new DivuvoOceanSurfaceFrame(info.VisibleWorldCenterX, info.VisibleWorldCenterY, info.VisibleWorldWidth, info.VisibleWorldHeight,
            position.X, position.Y, height * camera.Aspect, height, camera.PixelHeight);
    }

    /// <summary>The sea as one band per column, surface to bottom, without wave lines.</summary>
    public void UpdateOceanBasicMeshes(ReadOnlySpan<OceanDetailedSlice> slices, int count, in DivuvoOceanSurfaceFrame frame)
    {
        CheckCount(slices, count);
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            lowest = MathF.Min(lowest, slices[i].FrontLine);
        }
        // The columns reach down to the lowest point of the surface; the deep block under them, to the bottom.
        float shelf = MathF.Max(lowest, frame.Bottom);
        for (int i = 0; i < count; i++)
        {
            float x = SeaColumnX(slices, count, i, frame);
            float top = slices[i].FrontLine;
            float foot = MathF.Min(shelf, top);
            _waterVertices[2 * i] = new Vector3(x, top, 0.1f);
            _waterVertices[2 * i + 1] = new Vector3(x, foot, 0.1f);
            _foregroundOceanVertices[2 * i] = new Vector3(x, top, 0.05f);
            _foregroundOceanVertices[2 * i + 1] = new Vector3(x, foot, 0.05f);
        }
        float first = SeaColumnX(slices, count, 0, frame), last = SeaColumnX(slices, count, count - 1, frame);
        int block = PlaceDeepBlock(2 * count, first, last, shelf, frame.Bottom);
        // The plain strip is shaded by depth under the front line, read from the same strip the detailed body reads.
        UpdateFrontLineStrip(slices, count, first, last, frame);
        UploadOceanMesh(WaterMesh, _waterVertices, null, 2 * count + 4, _waterBasicTriangles, 6 * count - 6, null, _deepBlockTriangles, block);
        UploadOceanMesh(ForegroundOceanMesh, _foregroundOceanVertices, null, 2 * count + 4, _waterBasicTriangles, 6 * count - 6, null, _deepBlockTriangles, block);
        PresentedSliceCount = count;
    }

    /// <summary>The sea as a crest band three pixels around the wave lines over a body band down to the bottom.</summary>
    public void UpdateOceanDetailedMeshes(ReadOnlySpan<OceanDetailedSlice> slices, int count, in DivuvoOceanSurfaceFrame frame)
    {
        CheckCount(slices, count);
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            ref readonly OceanDetailedSlice s = ref slices[i];
            float climb = MathF.Max(i > 0 ? SteepestClimb(slices[i - 1], s) : 0f, i < count - 1 ? SteepestClimb(s, slices[i + 1]) : 0f);
            float margin = frame.PixelSpan * 3f * MathF.Sqrt(climb * climb + 1f);
            float top = MathF.Max(s.FrontLine, MathF.Max(s.BackLine, s.MidLine)) + margin;
            float low = s.FrontLine - margin;
            lowest = MathF.Min(lowest, low);
            float x = SeaColumnX(slices, count, i, frame);
            var lines = new Vector4(s.BackLine, s.MidLine, s.FrontLine, s.FrontBend);
            // In front of the ships the crest draws no rows farther out: more than half a pixel over the front line it
            // lets everything through, so its top stays the margin over the front line.
            float frontTop = s.FrontLine + margin;
            for (int c = 0; c < 4; c++)
            {
                // The body's fourth corner is set below, once the lowest point of the band is known.
                float y = c == 0 ? top : low;
                _waterVertices[4 * i + c] = new Vector3(x, y, 0.1f);
                _foregroundOceanVertices[4 * i + c] = new Vector3(x, c == 0 ? frontTop : y, 0.05f);
                _waterPlaneData[4 * i + c] = lines;
            }
        }
        // The body's columns reach down to the lowest point of its top; the deep block under them, to the bottom.
        float shelf = MathF.Max(lowest, frame.Bottom);
        for (int i = 0; i < count; i++)
        {
            float foot = MathF.Min(shelf, _waterVertices[4 * i + 2].Y);
            _waterVertices[4 * i + 3].Y = foot;
            _foregroundOceanVertices[4 * i + 3].Y = foot;
        }
        float first = SeaColumnX(slices, count, 0, frame), last = SeaColumnX(slices, count, count - 1, frame);
        int block = PlaceDeepBlock(4 * count, first, last, shelf, frame.Bottom);
        for (int c = 0; c < 4; c++)
        {
            _waterPlaneData[4 * count + c] = _waterPlaneData[0];
        }
        UpdateFrontLineStrip(slices, count, first, last, frame);
        UploadOceanMesh(WaterMesh, _waterVertices, _waterPlaneData, 4 * count + 4, _waterTriangles, 6 * count - 6, _waterLowerTriangles,
            _deepBlockTriangles, block);
        UploadOceanMesh(ForegroundOceanMesh, _foregroundOceanVertices, _waterPlaneData, 4 * count + 4, _waterTriangles, 6 * count - 6,
            _waterLowerTriangles, _deepBlockTriangles, block);
        PresentedSliceCount = count;
    }

    /// <summary>The four corners of the deep block from the shelf down to the bottom, across the columns, at
    /// <paramref name="at"/> in both sea meshes, and its two triangles; gives the block's index count (none when the
    /// shelf is the bottom).</summary>
    private int PlaceDeepBlock(int at, float left, float right, float shelf, float bottom)
    {
        _waterVertices[at] = new Vector3(left, shelf, 0.1f);
        _waterVertices[at + 1] = new Vector3(left, bottom, 0.1f);
        _waterVertices[at + 2] = new Vector3(right, shelf, 0.1f);
        _waterVertices[at + 3] = new Vector3(right, bottom, 0.1f);
        for (int c = 0; c < 4; c++)
        {
            _foregroundOceanVertices[at + c] = _waterVertices[at + c] with { Z = 0.05f };
        }
        ReadOnlySpan<int> corners = [0, 2, 1, 2, 3, 1];
        for (int k = 0; k < 6; k++)
        {
            _deepBlockTriangles[k] = (ushort)(at + corners[k]);
        }
        return shelf > bottom ? 6 : 0;
    }

    /// <summary>The front line from the first column to the last, as the columns carry it (straight between two), in
    /// the strip the body reads; texel centres fall on the first and last column.</summary>
    private void UpdateFrontLineStrip(ReadOnlySpan<OceanDetailedSlice> slices, int count, float first, float last, in DivuvoOceanSurfaceFrame frame)
    {
        float step = (last - first) / (FrontLineTexels - 1);
        int d = 0;
        for (int i = 0; i < FrontLineTexels; i++)
        {
            float x = first + step * i;
            while (d < count - 2 && ColumnX(slices, count, d + 1, first, last) <= x)
            {
                d++;
            }
            float a = ColumnX(slices, count, d, first, last), b = ColumnX(slices, count, d + 1, first, last);
            float t = b > a ? Math.Clamp((x - a) / (b - a), 0f, 1f) : 0f;
            _frontLineTexels[4 * i] = slices[d].FrontLine + t * (slices[d + 1].FrontLine - slices[d].FrontLine);
        }
        _frontLineFirst = first;
        _frontLineStep = step;
        _frontLineLaid = true;
        LayCloudLightOnFrontLine(frame.CameraX, frame.CameraWidth * 0.5f);
        float scale = step > 0f ? 1f / (FrontLineTexels * step) : 0f;
        _frontLineFit = new Vector4(scale, 0.5f / FrontLineTexels - first * scale, 0f, 0f);
        foreach (Material material in SeaMaterials)
        {
            material.SetVector(s_frontLineFit, _frontLineFit);
        }
    }

    private Vector4 _frontLineFit;
    private float _frontLineFirst, _frontLineStep, _lightCameraX, _lightHalfWidth = 1f;
    private bool _frontLineLaid, _frontLineStale;

    /// <summary>Lays the cloud light over the front line strip again when the sea is drawn through a camera the light
    /// was not laid for (the sea's meshes stay current while the view within them moves or narrows, and the light
    /// belongs to the screen), then sends the strip up if anything in it changed since it last went: the line and the
    /// light change in several steps of a frame (new meshes, new cloud light, the camera), and the strip goes up once,
    /// here, just before the frame is drawn. Nothing before the first sea meshes. True when the strip was uploaded.</summary>
    public bool FitCloudLightToView(float cameraX, float halfWidth)
    {
        if (!_frontLineLaid)
        {
            return false;
        }
        if (float.IsFinite(cameraX) && halfWidth > 0f && float.IsFinite(halfWidth) && (cameraX != _lightCameraX || halfWidth != _lightHalfWidth))
        {
            LayCloudLightOnFrontLine(cameraX, halfWidth);
        }
        if (!_frontLineStale)
        {
            return false;
        }
        FrontLineStrip.SetPixelData<float>(_frontLineTexels);
        _frontLineStale = false;
        FrontLineUploads++;
        return true;
    }

    /// <summary>Front line strip uploads so far.</summary>
    public int FrontLineUploads { get; private set; }

    /// <summary>The cloud light into the front line strip's second channel for a camera at <paramref name="cameraX"/>
    /// seeing <paramref name="halfWidth"/> either side: at each texel the light the cloud light strip gives the texel's
    /// place on that screen (clip x −1.5 to 1.5 across its samples, straight between two and held at the ends, as the
    /// graphics device filters it); the strip goes up before the frame is drawn.</summary>
    private void LayCloudLightOnFrontLine(float cameraX, float halfWidth)
    {
        for (int i = 0; i < FrontLineTexels; i++)
        {
            float ndc = (_frontLineFirst + _frontLineStep * i - cameraX) / halfWidth;
            _frontLineTexels[4 * i + 1] = CloudLightAt(_cloudLight, ndc);
        }
        _lightCameraX = cameraX;
        _lightHalfWidth = halfWidth;
        _frontLineStale = true;
    }

    /// <summary>The cloud light at clip x <paramref name="ndc"/>, read from its samples as the sea's strip is read.</summary>
    public static float CloudLightAt(ReadOnlySpan<float> samples, float ndc)
    {
        float u = Math.Clamp((ndc + 1.5f) / 3f, 0f, 1f);
        float t = Math.Clamp(u * samples.Length - 0.5f, 0f, samples.Length - 1);
        int a = (int)t;
        int b = Math.Min(a + 1, samples.Length - 1);
        return samples[a] + (t - a) * (samples[b] - samples[a]);
    }

    private static float ColumnX(ReadOnlySpan<OceanDetailedSlice> slices, int count, int i, float first, float last) =>
        i == 0 ? first : i == count - 1 ? last : slices[i].X;

    /// <summary>The one-row height texture of the sea surface, or null before the first usable slices.</summary>
    public Texture2D? OceanSurfaceStrip => _oceanSurfaceStrip;

    public ReadOnlySpan<Half> OceanSurfaceStripTexels => _oceanSurfaceStripTexels;

    /// <summary>
    /// Samples the sea surface into the 1024-texel strip shaders read through "_PelwickSeaSurface", mapped by
    /// "_PelwickSeaSurfaceRect" (u = x × scale + offset lands on texel centres at the first and last slice).
    /// Unusable slices zero the mapping and keep the strip's old content.
    /// </summary>
    public void UpdateOceanSurfaceStrip(ReadOnlySpan<OceanDetailedSlice> slices, int count)
    {
        if (count <= 1 || slices.Length < count || !(slices[0].X < slices[count - 1].X))
        {
            Shader.SetGlobalVector(OceanSurfaceStripParamsId, Vector4.Zero);
            return;
        }
        if (_oceanSurfaceStrip is null)
        {
            _oceanSurfaceStrip = new Texture2D(SurfaceStripWidth, 1, TextureFormat.RHalf, name: "Ocean Surface Height Strip")
            {
                WrapMode = TextureWrapMode.Clamp,
                FilterMode = FilterMode.Bilinear,
            };
        }
        float first = slices[0].X, step = (slices[count - 1].X - first) / (SurfaceStripWidth - 1);
        int d = 0;
        for (int i = 0; i < SurfaceStripWidth; i++)
        {
            float x = first + step * i;
            while (d < count - 2 && slices[d + 1].X <= x)
            {
                d++;
            }
            float span = slices[d + 1].X - slices[d].X;
            float t = span > 0f ? Math.Clamp((x - slices[d].X) / span, 0f, 1f) : 0f;
            _oceanSurfaceStripTexels[i] = (Half)(slices[d].FrontLine + t * (slices[d + 1].FrontLine - slices[d].FrontLine));
        }
        _oceanSurfaceStrip.SetPixelData<Half>(_oceanSurfaceStripTexels);
        float scale = 1f / (SurfaceStripWidth * step);
        Shader.SetGlobalTexture(s_seaSurface, _oceanSurfaceStrip);
        Shader.SetGlobalVector(OceanSurfaceStripParamsId, new Vector4(scale, 1f / 2048f - first * scale, 1f, 0f));
    }

    /// <summary>Rebuilds the silt and bedrock meshes when the snapshot carries a new floor revision.</summary>
    public bool UpdateOceanFloorPresentation(ReadOnlySpan<OceanFloorSlice> slices, ulong floorRevision, float worldSpanY)
    {
        if (floorRevision == _appliedOceanFloorRevision)
        {
            return false;
        }
        if (slices.Length != FloorSlices)
        {
            throw new InvalidOperationException("Native ocean floor has " + slices.Length + " slices; expected " + FloorSlices);
        }
        float bottom = -worldSpanY;
        for (int c = 0; c <= FloorSlices; c++)
        {
            float x, silt, rock;
            if (c < FloorSlices)
            {
                (x, silt, rock) = (slices[c].X1, slices[c].SiltY1, slices[c].BedrockY1);
            }
            else
            {
                (x, silt, rock) = (slices[FloorSlices - 1].X2, slices[FloorSlices - 1].SiltY2, slices[FloorSlices - 1].BedrockY2);
            }
            float start = MathF.Min(silt, rock + 4f);
            float presence = 1f - (start - rock) / 4f;
            _siltVertices[2 * c] = new Vector3(x, silt, 0f);
            _siltVertices[2 * c + 1] = new Vector3(x, rock, 0f);
            _siltLayer[2 * c] = _siltLayer[2 * c + 1] = new Vector2(silt, 1f);
            _bedrockVertices[3 * c] = new Vector3(x, start, 0f);
            _bedrockLayer[3 * c] = new Vector2(silt, presence);
            _bedrockVertices[3 * c + 1] = new Vector3(x, rock, 0f);
            _bedrockLayer[3 * c + 1] = new Vector2(silt, 1f);
            _bedrockVertices[3 * c + 2] = new Vector3(x, bottom, 0f);
            _bedrockLayer[3 * c + 2] = new Vector2(silt, 1f);
        }
        UploadFloorMesh(SiltMesh, _siltVertices, _siltLayer, _siltTriangles);
        UploadFloorMesh(BedrockMesh, _bedrockVertices, _bedrockLayer, _bedrockTriangles);
        SiltMaterial.SetFloat("_RimDepth", 2f);
        BedrockMaterial.SetFloat("_RimDepth", 2f);
        _appliedOceanFloorRevision = floorRevision;
        return true;
    }

    private static void FillFloorTriangles(ushort[] silt, ushort[] bedrock)
    {
        for (int s = 0; s < FloorSlices; s++)
        {
            int a = 2 * s;
            silt[6 * s] = (ushort)a;
            silt[6 * s + 1] = (ushort)(a + 2);
            silt[6 * s + 2] = (ushort)(a + 1);
            silt[6 * s + 3] = (ushort)(a + 1);
            silt[6 * s + 4] = (ushort)(a + 2);
            silt[6 * s + 5] = (ushort)(a + 3);
            int b = 3 * s;
            ReadOnlySpan<int> upper = [b, b + 3, b + 1, b + 1, b + 3, b + 4];
            for (int k = 0; k < 6; k++)
            {
                bedrock[12 * s + k] = (ushort)upper[k];
                bedrock[12 * s + 6 + k] = (ushort)FloorBandCorner(k, 1, s, 3);
            }
        }
    }

    /// <summary>Corner <paramref name="corner"/> (0..5) of the two triangles of one floor band.</summary>
    public static int FloorBandCorner(int corner, int band, int slice, int stride)
    {
        int b = band + slice * stride;
        return corner switch
        {
            0 => b,
            1 or 4 => b + stride,
            2 or 3 => b + 1,
            5 => b + stride + 1,
            _ => throw new ArgumentOutOfRangeException(nameof(corner)),
        };
    }

    private static float SteepestClimb(in OceanDetailedSlice a, in OceanDetailedSlice b)
    {
        float dx = b.X - a.X;
        if (dx <= 0f)
        {
            return 0f;
        }
        float rise = MathF.Max(MathF.Abs(b.FrontLine - a.FrontLine), MathF.Max(MathF.Abs(b.BackLine - a.BackLine), MathF.Abs(b.MidLine - a.MidLine)));
        return rise / dx;
    }

    private static float SeaColumnX(ReadOnlySpan<OceanDetailedSlice> slices, int count, int i, in DivuvoOceanSurfaceFrame frame)
    {
        float x = slices[i].X;
        if (i == 0)
        {
            return MathF.Min(x, frame.Left);
        }
        return i == count - 1 ? MathF.Max(x, frame.Right) : x;
    }

    private static void CheckCount(ReadOnlySpan<OceanDetailedSlice> slices, int count)
    {
        if (count < 2 || count > Columns || slices.Length < count)
        {
            throw new InvalidOperationException("Native ocean has " + count + " detailed slices; the sea meshes draw 2 to " + Columns);
        }
    }

    private static void UploadOceanMesh(Mesh mesh, Vector3[] vertices, Vector4[]? waveLines, int vertexCount, ushort[] upper, int indexCount, ushort[]? lower,
        ushort[] block, int blockCount)
    {
        if ((waveLines is null) != (lower is null))
        {
            throw new InvalidOperationException("The one-strip sea carries no wave heights; the sea with rows of waves must carry them");
        }
        int subMeshes = lower is null ? 1 : 2;
        // The deep block closes the last strip: the body's, or the one strip of the plain sea.
        int lastCount = indexCount + blockCount;
        int total = indexCount * (subMeshes - 1) + lastCount;
        bool keep = mesh.VertexCount == vertexCount && mesh.SubMeshCount == subMeshes && mesh.IndexCount == total
            && mesh.Layout is { } layout && layout.StreamCount == (waveLines is null ? 1 : 2);
        if (!keep)
        {
            // The buffers stay when they are large enough: the sea's slice count moves with the view, and each change
            // would otherwise give the GPU new buffers.
            mesh.Clear(keepVertexLayout: true);
            if (waveLines is null)
            {
                mesh.SetVertexBufferParams(vertexCount,
                    new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0));
            }
            else
            {
                mesh.SetVertexBufferParams(vertexCount,
                    new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
                    new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 1));
            }
        }
        mesh.SetVertexBufferData<Vector3>(vertices, 0, 0, vertexCount, stream: 0);
        if (waveLines is not null)
        {
            mesh.SetVertexBufferData<Vector4>(waveLines, 0, 0, vertexCount, stream: 1);
        }
        if (!keep)
        {
            mesh.SetIndexBufferParams(total, IndexFormat.UInt16);
            mesh.SetIndexBufferData<ushort>(upper, 0, 0, indexCount);
            if (lower is not null)
            {
                mesh.SetIndexBufferData<ushort>(lower, 0, indexCount, indexCount);
            }
            if (blockCount > 0)
            {
                mesh.SetIndexBufferData<ushort>(block, 0, total - blockCount, blockCount);
            }
            mesh.SubMeshCount = subMeshes;
            mesh.SetSubMesh(0, new SubMeshDescriptor(0, subMeshes == 1 ? lastCount : indexCount, 0, vertexCount));
            if (lower is not null)
            {
                mesh.SetSubMesh(1, new SubMeshDescriptor(indexCount, lastCount, 0, vertexCount));
            }
        }
        mesh.Bounds = BoundsOf(vertices.AsSpan(0, vertexCount));
    }

    private static void UploadFloorMesh(Mesh mesh, Vector3[] vertices, Vector2[] layer, ushort[] triangles)
    {
        mesh.Clear(keepVertexLayout: false);
        mesh.SetVertexBufferParams(vertices.Length,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 1));
        mesh.SetVertexBufferData<Vector3>(vertices, 0, 0, vertices.Length, stream: 0);
        mesh.SetVertexBufferData<Vector2>(layer, 0, 0, layer.Length, stream: 1);
        mesh.SetIndexBufferParams(triangles.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>(triangles, 0, 0, triangles.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, triangles.Length, 0, vertices.Length));
        mesh.Bounds = BoundsOf(vertices);
    }

    private static Bounds BoundsOf(ReadOnlySpan<Vector3> vertices)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (Vector3 v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f + new Vector3(0.001f));
    }

    private static GameObject MakeRenderer(string name, Mesh mesh, Material[] materials, int sortingOrder)
    {
        var go = new GameObject(name);
        MeshRenderer renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterials = materials;
        renderer.SortingOrder = sortingOrder;
        return go;
    }

    // The strip goes with the sea, and no shader is left reading where a strip lay.
    private void ReleaseOceanSurfaceStrip()
    {
        if (_oceanSurfaceStrip is null)
        {
            return;
        }

        _oceanSurfaceStrip.Dispose();
        _oceanSurfaceStrip = null;
        Shader.SetGlobalVector(OceanSurfaceStripParamsId, Vector4.Zero);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (GameObject go in _objects)
        {
            EngineObject.Destroy(go);
        }
        ReleaseOceanSurfaceStrip();
        CloudLightStrip.Dispose();
        FrontLineStrip.Dispose();
        WaterMesh.Dispose();
        ForegroundOceanMesh.Dispose();
        SiltMesh.Dispose();
        BedrockMesh.Dispose();
    }
}
