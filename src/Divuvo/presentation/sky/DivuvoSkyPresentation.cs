using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// The sky behind the world: a clip-space band of rows whose gradient follows the daylight of the snapshot's sky,
/// from a pale day horizon under a blue zenith to a deep night blue. The colours are worked out at the rows' corners
/// and the rasteriser only blends them and adds the grain: the sky is one of the largest areas of the picture, and a
/// ramp read for each of its pixels cost the software rasteriser more than the rest of it. Owns its mesh and scene object.
/// </summary>
public sealed class DivuvoSkyPresentation : IDisposable
{
    public const int SkySortingOrder = DivuvoWorldRenderProfile.SkySortingOrder;

    private static readonly Vector4 DayTop = new(0.30f, 0.55f, 0.85f, 1f);
    private static readonly Vector4 DayHorizon = new(0.72f, 0.86f, 0.95f, 1f);
    private static readonly Vector4 NightTop = new(0.01f, 0.02f, 0.06f, 1f);
    private static readonly Vector4 NightHorizon = new(0.06f, 0.09f, 0.17f, 1f);
    private static readonly int s_skyTop = ShaderProperty.PropertyToID("_SkyTop");
    private static readonly int s_skyHorizon = ShaderProperty.PropertyToID("_SkyHorizon");
    private readonly DivuvoPresenterObject _view;

    public DivuvoSkyPresentation(Material material)
    {
        Material = material ?? throw new ArgumentNullException(nameof(material));
        Mesh mesh = CreateSkyRowsMesh("Sky Rows Mesh");
        _view = new DivuvoPresenterObject("Sky", mesh, material, SkySortingOrder, RenderSpace.Clip, enabled: true);
    }

    public Material Material { get; }

    /// <summary>Drawn this frame; off while the sea covers the whole view.</summary>
    public bool Visible
    {
        get => _view.Renderer.Enabled;
        set => _view.Renderer.Enabled = value;
    }

    /// <summary>Zenith colour of the last update.</summary>
    public Vector4 Top { get; private set; } = DayTop;

    /// <summary>Horizon colour of the last update.</summary>
    public Vector4 Horizon { get; private set; } = DayHorizon;

    /// <summary>Colours the sky for <paramref name="daylight"/> in 0..1; a value that is not finite counts as full day.</summary>
    public void Apply(float daylight)
    {
        float day = float.IsFinite(daylight) ? Math.Clamp(daylight, 0f, 1f) : 1f;
        Material.SetFloat(DivuvoSceneLight.DaylightId, day);
        Top = Vector4.Lerp(NightTop, DayTop, day);
        Horizon = Vector4.Lerp(NightHorizon, DayHorizon, day);
        Material.SetVector(s_skyTop, Top);
        Material.SetVector(s_skyHorizon, Horizon);
    }

    /// <summary>The world ramp the sky draws with, once loaded (null: the plain two-colour gradient).</summary>
    public Texture2D? Ramp { get; private set; }

    /// <summary>Takes the sea's ramp picture the sky draws with; the ramp is the storm presentation's, shared and kept by it.</summary>
    public void UseRamp(Texture2D ramp)
    {
        ArgumentNullException.ThrowIfNull(ramp);
        Ramp = ramp;
        if (WorldRamp is null && PlaneRamp is null)
        {
            Material.SetTexture(DivuvoSkyGradient.SkyRampTextureId, ramp);
        }
    }

    /// <summary>The plane's sky ramp while the plane flies (shown over the world's and the sea's ramps); the caller keeps it.</summary>
    public Texture2D? PlaneRamp { get; private set; }

    /// <summary>Draws with the plane's sky ramp, or again with the world's or the sea's when <paramref name="ramp"/> is null.</summary>
    public void UsePlaneRamp(Texture2D? ramp)
    {
        PlaneRamp = ramp;
        Texture2D? shown = ramp ?? WorldRamp ?? Ramp;
        if (shown is not null)
        {
            Material.SetTexture(DivuvoSkyGradient.SkyRampTextureId, shown);
        }
    }

    /// <summary>The ramp of the world's own sky while one is shown (the sea's ramp is kept for the open sea).</summary>
    public Texture2D? WorldRamp { get; private set; }

    /// <summary>Draws with a world's own ramp, or again with the sea's when <paramref name="ramp"/> is null; the sky owns
    /// and disposes a world ramp it no longer shows.</summary>
    public void UseWorldRamp(Texture2D? ramp)
    {
        if (!ReferenceEquals(WorldRamp, ramp))
        {
            WorldRamp?.Dispose();
        }
        WorldRamp = ramp;
        Texture2D? shown = PlaneRamp ?? ramp ?? Ramp;
        if (shown is not null)
        {
            Material.SetTexture(DivuvoSkyGradient.SkyRampTextureId, shown);
        }
    }

    /// <summary>Ramp rows the sky's band has between its screen edges; the colour is exact on each and linear between.</summary>
    public const int SkyRampRows = 64;

    /// <summary>
    /// The sky's band across the whole screen width, bottom to top: the screen's foot (z = -1), a row at the centre of
    /// the first and the last texel of the 256-texel ramp and evenly between them, about every fourth (z = 0, y its place on the ramp, 0 … 1) and the screen's top (z = 1).
    /// The vertex shader lays the ramp rows on the screen by the ramp's fit and raises them all to the sea's cutoff, so
    /// rows off the screen or under the sea close up to nothing; the ramp's foot and top colours hold beyond its ends
    /// as its clamped read does. Rows are many so the gradient keeps the ramp's bends (within a level of eight bits).
    /// </summary>
    public static Mesh CreateSkyRowsMesh(string meshName)
    {
        int rows = SkyRampRows + 2;
        var vertices = new Vector3[2 * rows];
        for (int r = 0; r < rows; r++)
        {
            float z = r == 0 ? -1f : r == rows - 1 ? 1f : 0f;
            float t = r == 0 ? 0f : r == rows - 1 ? 1f : (0.5f + 255f * (r - 1) / (SkyRampRows - 1)) / 256f;
            vertices[2 * r] = new Vector3(-1f, t, z);
            vertices[2 * r + 1] = new Vector3(1f, t, z);
        }
        var indices = new ushort[6 * (rows - 1)];
        for (int r = 0; r < rows - 1; r++)
        {
            ushort a = (ushort)(2 * r), b = (ushort)(a + 1), c = (ushort)(a + 2), d = (ushort)(a + 3);
            indices[6 * r] = a;
            indices[6 * r + 1] = b;
            indices[6 * r + 2] = c;
            indices[6 * r + 3] = b;
            indices[6 * r + 4] = d;
            indices[6 * r + 5] = c;
        }
        var mesh = new Mesh(meshName);
        mesh.SetVertexBufferParams(vertices.Length, new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0));
        mesh.SetVertexBufferData<Vector3>(vertices, 0, 0, vertices.Length);
        mesh.SetIndexBufferParams(indices.Length, IndexFormat.UInt16);
        mesh.SetIndexBufferData<ushort>(indices, 0, 0, indices.Length);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, indices.Length, 0, vertices.Length));
        mesh.Bounds = new Bounds(Vector3.Zero, new Vector3(100000f));
        return mesh;
    }

    public void Dispose()
    {
        WorldRamp?.Dispose();
        WorldRamp = null;
        Ramp = null;
        _view.Dispose();
    }
}
