using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The clouds: one screen-space quad per cloud of the snapshot, placed where the native stream puts it in
/// normalised screen units, its billows drawn from a frame of the detail noise atlas. The far clouds (those
/// farther than <see cref="BehindFarLightningDistance"/>) go into the mesh behind the far lightning, the rest
/// in front of it. Each mesh is uploaded only when its projection hash changed.
/// </summary>
public sealed class DivuvoCloudPresentation : IDisposable
{
    public const string ShaderPath = "Shaders/Pelwick/PelwickCloud";
    public const int MaxClouds = 52;
    public const int AtlasFrameCount = 13;
    public const int BehindSortingOrder = DivuvoWorldRenderProfile.CloudsBackgroundSortingOrder;
    public const int FrontSortingOrder = DivuvoWorldRenderProfile.CloudsForegroundSortingOrder;

    /// <summary>Clouds at least this far (0 near … 1 far) stand behind the far lightning.</summary>
    public const float BehindFarLightningDistance = 0.5f;

    /// <summary>Half width of a cloud of scale 1 in normalised screen units.</summary>
    public const float HalfWidthPerScale = 0.18f;

    private static readonly int s_darkening = ShaderProperty.PropertyToID("_CloudDarkening");
    private static readonly int s_billow = ShaderProperty.PropertyToID("_CloudBillow");
    private static readonly int s_haze = ShaderProperty.PropertyToID("_CloudHaze");

    /// <summary>The open sea's cloud look: how far billows fray the edge.</summary>
    public const float DefaultBillowReach = 0.5f;
    private readonly List<Vector3> _cloudVertices = new(4 * MaxClouds);
    private readonly List<Vector2> _cloudAtlasUvs = new(4 * MaxClouds);
    private readonly List<Vector4> _cloudAttributes = new(4 * MaxClouds);
    private readonly List<Vector2> _cloudCorners = new(4 * MaxClouds);
    private readonly CloudMeshPart _behind;
    private readonly CloudMeshPart _front;
    private bool _disposed;

    public DivuvoCloudPresentation(ShaderRegistry shaders, Texture detailNoise)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        ArgumentNullException.ThrowIfNull(detailNoise);
        DetailNoise = detailNoise;
        Material = new Material(shaders.Load(ShaderPath)) { Name = "Clouds", Blend = BlendMode.Alpha };
        Material.SetTexture("_CloudNoise", detailNoise);
        ApplyBillowReach(Material, DefaultBillowReach);
        ApplyRenderProfile(DivuvoWorldRenderProfile.CreateSourceDefault());
        _behind = new CloudMeshPart("Clouds Behind Far Lightning", BehindSortingOrder, Material);
        _front = new CloudMeshPart("Clouds", FrontSortingOrder, Material);
    }

    public Material Material { get; }

    public Texture DetailNoise { get; }

    /// <summary>Clouds drawn in the last update, behind and in front of the far lightning.</summary>
    public int BehindCount { get; private set; }

    public int FrontCount { get; private set; }

    /// <summary>Uploads made so far of the two meshes (an unchanged projection makes none).</summary>
    public long UploadCount => _behind.Uploads + _front.Uploads;

    public MeshRenderer BehindRenderer => _behind.Renderer;

    public MeshRenderer FrontRenderer => _front.Renderer;

    /// <summary>
    /// Presents the clouds of one snapshot, far to near as the stream orders them. A cloud's height (0 … 1) is
    /// its place between the horizon at <paramref name="horizonNdcY"/> and the top of the screen, so the clouds
    /// stay in the sky as the camera moves. The quads are laid out for a square screen; the shader stretches
    /// their height by the screen's aspect, so a cloud keeps its shape.
    /// </summary>
    public void Update(ReadOnlySpan<CloudRenderSpec> clouds, int count, float horizonNdcY = 0f)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (count < 0 || count > clouds.Length || count > MaxClouds)
        {
            throw new InvalidOperationException("Native cloud count " + count + " exceeds the cloud meshes");
        }
        float horizon = float.IsFinite(horizonNdcY) ? Math.Clamp(horizonNdcY, -1f, 1.5f) : 0f;
        _cloudVertices.Clear();
        _cloudAtlasUvs.Clear();
        _cloudAttributes.Clear();
        _cloudCorners.Clear();
        int behind = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly CloudRenderSpec c = ref clouds[i];
            if (c.AtlasFrameIndex >= AtlasFrameCount)
            {
                throw new InvalidOperationException("Cloud content does not match the native atlas-frame contract");
            }
            AppendCloudQuad(c, horizon);
            if (c.CloudDistance >= BehindFarLightningDistance && behind == i)
            {
                behind++;
            }
        }
        // Every cloud of a snapshot shares the storm's darkening; as a material value it shows even when no cloud moves.
        Material.SetFloat(s_darkening, count > 0 ? Math.Clamp(clouds[0].Darkening, 0f, 1f) : 1f);
        BehindCount = behind;
        FrontCount = count - behind;
        _behind.Present(this, 0, behind);
        _front.Present(this, behind, count - behind);
    }

    private void AppendCloudQuad(in CloudRenderSpec c, float horizon)
    {
        // Far clouds are smaller; a storm cloud grows in from nothing.
        float grow = Math.Clamp(c.Growth, 0f, 1f);
        float hw = HalfWidthPerScale * c.Scale * (1.2f - 0.5f * c.CloudDistance) * (0.35f + 0.65f * grow);
        float hh = hw * 0.5f;
        var centre = new Vector2(c.CloudX, horizon + (1f - horizon) * c.CloudY);
        float frame = c.AtlasFrameIndex;
        ReadOnlySpan<Vector2> corners = [new(-1f, 1f), new(-1f, -1f), new(1f, 1f), new(1f, -1f)];
        // x carries the half width the shader needs to stretch the height.
        var attributes = new Vector4(hw, Math.Clamp(c.CloudDistance, 0f, 1f), grow, (c.CloudId * 0.6180339f) % 1f);
        foreach (Vector2 k in corners)
        {
            _cloudVertices.Add(new Vector3(centre.X + k.X * hw, centre.Y + k.Y * hh, 0f));
            _cloudAtlasUvs.Add(new Vector2((frame + 0.5f + 0.5f * k.X) / AtlasFrameCount, 0.5f + 0.5f * k.Y));
            _cloudAttributes.Add(attributes);
            _cloudCorners.Add(k);
        }
    }

    /// <summary>How far the detail noise frays a cloud's edge, 0 (smooth) … 1 (ragged).</summary>
    public static void ApplyBillowReach(Material material, float reach)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!float.IsFinite(reach) || reach < 0f || reach > 1f)
        {
            throw new InvalidOperationException("Cloud billow reach must be finite and bounded");
        }
        if (material.HasProperty(s_billow))
        {
            material.SetVector(s_billow, new Vector4(reach, 0f, 0f, 0f));
        }
    }

    /// <summary>Takes the haze the far clouds fade into from the world's render profile, which must be valid.</summary>
    public void ApplyRenderProfile(DivuvoWorldRenderProfile profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        profile.Validate();
        ApplyCloudHaze(Material, profile.cloudHazeColor, profile.cloudHazeAlphaFade);
    }

    /// <summary>The colour far clouds fade toward and how much of it the farthest take.</summary>
    public static void ApplyCloudHaze(Material material, Color32 hazeColour, float alphaFade)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (!float.IsFinite(alphaFade) || alphaFade < 0f || alphaFade > 1f)
        {
            throw new InvalidOperationException("Cloud haze alpha fade must be normalized");
        }
        if (material.HasProperty(s_haze))
        {
            material.SetVector(s_haze, new Vector4(hazeColour.R / 255f, hazeColour.G / 255f, hazeColour.B / 255f, alphaFade));
        }
    }

    public void Hide()
    {
        _behind.Renderer.Enabled = false;
        _front.Renderer.Enabled = false;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _behind.Dispose();
        _front.Dispose();
    }

    private sealed class CloudMeshPart : IDisposable
    {
        private readonly List<Vector3> _vertices = new(4 * MaxClouds);
        private readonly List<Vector2> _atlasUvs = new(4 * MaxClouds);
        private readonly List<Vector4> _attributes = new(4 * MaxClouds);
        private readonly List<Vector2> _corners = new(4 * MaxClouds);
        private readonly List<int> _triangles = new(6 * MaxClouds);
        private readonly GameObject _owner;
        private readonly Mesh _mesh;
        private ulong _hash;
        private bool _uploaded;

        public CloudMeshPart(string name, int sortingOrder, Material material)
        {
            _mesh = DivuvoCloudMeshes.CreateCloudMesh(name + " Mesh", MaxClouds);
            _owner = new GameObject(name);
            Renderer = _owner.AddComponent<MeshRenderer>();
            Renderer.Mesh = _mesh;
            Renderer.SharedMaterial = material;
            Renderer.SortingOrder = sortingOrder;
            Renderer.Space = RenderSpace.Clip;
            Renderer.Enabled = false;
        }

        public MeshRenderer Renderer { get; }

        public long Uploads { get; private set; }

        public void Present(DivuvoCloudPresentation clouds, int first, int count)
        {
            DivuvoCloudMeshes.CopyCloudRange(first, count, clouds._cloudVertices, clouds._cloudAtlasUvs, clouds._cloudAttributes,
                clouds._cloudCorners, _vertices, _atlasUvs, _attributes, _corners, _triangles);
            ulong hash = DivuvoCloudMeshes.HashCloudProjection(_vertices, _triangles.Count);
            if (!_uploaded || hash != _hash)
            {
                DivuvoCloudMeshes.UploadCloudMesh(_mesh, _vertices, _atlasUvs, _attributes, _corners, _triangles);
                _hash = hash;
                _uploaded = true;
                Uploads++;
            }
            Renderer.Enabled = count > 0;
        }

        public void Dispose()
        {
            EngineObject.Destroy(_owner);
            _mesh.Dispose();
        }
    }
}
