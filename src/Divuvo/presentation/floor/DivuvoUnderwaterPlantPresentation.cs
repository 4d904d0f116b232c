using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Resources;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The native simulation's sea plants drawn as one mesh with one material. The native library publishes a fixed set
/// of 512 plant records in every snapshot, with a revision that changes only when the set of plants itself changes:
/// the mesh is rebuilt then, and on other frames only the per-plant channel of seed and sea height is uploaded again
/// and the material's motion set. Working lists are sized for all 512 plants up front and reused.
/// </summary>
public sealed class DivuvoUnderwaterPlantPresentation : IDisposable
{
    public const string ObjectName = "Sea Plants Mesh";
    public const string MeshName = "Sea Plants Dynamic Mesh";
    public const int PlantCount = 512;
    public const int VertexCount = 4 * PlantCount;
    public const int IndexCount = 6 * PlantCount;
    public const int SortingOrder = DivuvoWorldRenderProfile.UnderwaterPlantsSortingOrder;

    private const string MismatchMessage = "The engine published another number of sea plants or kinds than the game draws";

    private readonly List<Vector3> _positions = new(VertexCount);
    private readonly List<Vector4> _places = new(VertexCount);
    private readonly List<Vector4> _cells = new(VertexCount);
    private readonly List<Vector2> _own = new(VertexCount);
    private readonly List<int> _triangles = new(IndexCount);
    private readonly ushort[] _shortTriangles = new ushort[IndexCount];
    private readonly Mesh? _mesh;
    private readonly DivuvoPresenterObject? _view;
    private readonly Material _material = null!;
    private ulong _appliedStaticRevision;
    private bool _hidden;
    private bool _shown;
    private bool _disposed;
    private bool _meshReleased;
    private bool _resourcesReleased;

    /// <summary>Makes the material, the mesh and the scene object; when a step fails, what was made is released and
    /// the error passed on.</summary>
    public DivuvoUnderwaterPlantPresentation(ShaderRegistry shaders, ResourceStore resources)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        try
        {
            DivuvoUnderwaterPlantCatalogDocument catalog = DivuvoUnderwaterPlantCatalog.Load(resources);
            if (catalog.Species is not { Count: DivuvoUnderwaterPlantCatalog.SpeciesCount })
            {
                throw new InvalidOperationException("The catalog and the engine count different kinds of sea plant");
            }
            _material = DivuvoUnderwaterPlantCatalog.CreateMaterial(shaders, resources);
            _mesh = CreateMesh();
            _view = new DivuvoPresenterObject(ObjectName, _mesh, _material, SortingOrder);
        }
        catch
        {
            ReleaseOwnedResources();
            throw;
        }
    }

    /// <summary>The plant material, for the host's shared lighting and for the seabed plants that sway with it.</summary>
    public Material BorrowedLightingMaterial => _material;

    public MeshRenderer Renderer => _view!.Renderer;

    /// <summary>The mesh was released (host teardown) or the whole presentation disposed.</summary>
    public bool MeshReleased => _meshReleased;

    /// <summary>The plants' static revision the mesh was last built for (0 before the first).</summary>
    public ulong AppliedStaticRevision => _appliedStaticRevision;

    /// <summary>How often the mesh was rebuilt, and how often only its seed and sea channel was uploaded.</summary>
    public long RebuildCount { get; private set; }

    public long ChannelRefreshCount { get; private set; }

    /// <summary>True while the world hides the sea's plants: they keep their state but are not drawn.</summary>
    public bool Hidden
    {
        get => _hidden;
        set
        {
            _hidden = value;
            if (!_meshReleased)
            {
                Renderer.Enabled = _shown && !value;
            }
        }
    }

    /// <summary>Shows a snapshot's plants: the whole mesh for a new revision, else only the seed and sea channel.</summary>
    public void ApplySnapshot(ReadOnlySpan<UnderwaterPlantRenderSpec> plants, int count, uint buildSpeciesCount, ulong staticRevision,
        in UnderwaterPlantRenderState global)
    {
        ObjectDisposedException.ThrowIf(_disposed || _meshReleased, typeof(DivuvoUnderwaterPlantPresentation));
        if (count != PlantCount || buildSpeciesCount != DivuvoUnderwaterPlantCatalog.SpeciesCount || plants.Length < PlantCount)
        {
            throw new InvalidOperationException(MismatchMessage);
        }
        Mesh mesh = _mesh!;
        if (staticRevision == _appliedStaticRevision)
        {
            if (_own.Count != VertexCount || mesh.VertexCount != VertexCount)
            {
                throw new InvalidOperationException("The sea plants' mesh no longer matches the plants it was built for");
            }
            Span<Vector2> own = CollectionsMarshal.AsSpan(_own);
            for (int i = 0; i < PlantCount; i++)
            {
                var value = new Vector2(plants[i].VariantSeed, plants[i].OceanSurfaceY);
                own.Slice(4 * i, 4).Fill(value);
            }
            mesh.SetVertexBufferData<Vector2>(own, 0, 0, VertexCount, 3);
            ChannelRefreshCount++;
        }
        else
        {
            Rebuild(plants, mesh);
            _appliedStaticRevision = staticRevision;
        }
        DivuvoUnderwaterPlantCatalog.ApplyMotion(_material, global.WorldClock, global.RotationAngle, global.CurrentSpaceVelocity, global.CurrentTimeVelocity,
            global.WindHeading);
        _shown = true;
        Renderer.Enabled = !_hidden;
    }

    private void Rebuild(ReadOnlySpan<UnderwaterPlantRenderSpec> plants, Mesh mesh)
    {
        _positions.Clear();
        _places.Clear();
        _cells.Clear();
        _own.Clear();
        _triangles.Clear();
        for (int i = 0; i < PlantCount; i++)
        {
            ref readonly UnderwaterPlantRenderSpec p = ref plants[i];
            DivuvoUnderwaterPlantCatalog.AppendPlant(_positions, _places, _cells, _own, _triangles, p.CenterX, p.BottomY, checked((int)p.SpeciesIndex),
                p.Scale, p.VariantSeed, p.IsHorizontallyFlipped != 0, p.OceanSurfaceY, 0f);
        }
        mesh.SetVertexBufferData<Vector3>(CollectionsMarshal.AsSpan(_positions), 0, 0, VertexCount, 0);
        mesh.SetVertexBufferData<Vector4>(CollectionsMarshal.AsSpan(_places), 0, 0, VertexCount, 1);
        mesh.SetVertexBufferData<Vector4>(CollectionsMarshal.AsSpan(_cells), 0, 0, VertexCount, 2);
        mesh.SetVertexBufferData<Vector2>(CollectionsMarshal.AsSpan(_own), 0, 0, VertexCount, 3);
        DivuvoShortIndices.Upload(mesh, CollectionsMarshal.AsSpan(_triangles).Slice(0, IndexCount), _shortTriangles);
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, IndexCount, 0, VertexCount));
        mesh.Bounds = BoundsOf(_positions);
        RebuildCount++;
    }

    private static Bounds BoundsOf(List<Vector3> positions)
    {
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>The host's lamp spot lights the plants too.</summary>
    public void ApplyLampSpot(Vector4 attributes)
    {
        ObjectDisposedException.ThrowIf(_disposed || _meshReleased, typeof(DivuvoUnderwaterPlantPresentation));
        DivuvoSceneLight.ApplyLamp(_material, attributes);
    }

    /// <summary>A new native session: its first snapshot rebuilds the mesh unless that snapshot's revision is 0. The
    /// last session's plants are not drawn meanwhile.</summary>
    public void ResetForNewSession()
    {
        _appliedStaticRevision = 0;
        _shown = false;
        if (!_meshReleased)
        {
            Renderer.Enabled = false;
        }
    }

    /// <summary>Destroys the mesh the first time only (host teardown releases the mesh before the rest).</summary>
    public void ReleaseMeshForHostTeardown()
    {
        if (_meshReleased)
        {
            return;
        }
        _meshReleased = true;
        if (_view is { } view)
        {
            view.Renderer.Enabled = false;
        }
        _mesh?.Dispose();
    }

    /// <summary>
    /// Once: the mesh (unless teardown released it already) and the scene object. The material holds no picture of
    /// its own (the plants' atlas is shared by every plant material), so dropping it releases all it holds.
    /// </summary>
    private void ReleaseOwnedResources()
    {
        if (_resourcesReleased)
        {
            return;
        }
        _resourcesReleased = true;
        ReleaseMeshForHostTeardown();
        _view?.Dispose();
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        ReleaseOwnedResources();
    }

    private static Mesh CreateMesh()
    {
        var mesh = new Mesh(MeshName);
        mesh.SetVertexBufferParams(VertexCount,
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 4, 1),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 4, 2),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord2, VertexAttributeFormat.Float32, 2, 3));
        mesh.SetIndexBufferParams(IndexCount, IndexFormat.UInt16);
        mesh.SubMeshCount = 1;
        mesh.SetSubMesh(0, new SubMeshDescriptor(0, 0, 0, VertexCount));
        return mesh;
    }
}
