using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The marks the native library streams with every snapshot on hull points and tool sources, drawn as one
/// dynamic quad mesh with the highlight shader at the ship's depth, optionally blended with the previous tick's
/// marks by the motion alpha so they stay glued to the gliding hull. Rebuilt only when what it draws changed.
/// </summary>
public sealed class DivuvoHighlightPresentation : IDisposable
{
    public const string ShaderResourcePath = "Shaders/Pelwick/PelwickHighlight";
    public const int InitialQuadCapacity = 4096;
    public const float MarkScale = 1f;
    public const int SortingOrder = 31;

    // Six indices a quad must still count in a 32-bit length.
    private const int MaximumQuadCapacity = 357913941;

    private readonly GameObject _owner;
    private readonly Mesh _mesh;
    private readonly MeshRenderer _renderer;
    private HighlightVertex[] _vertices = new HighlightVertex[4 * InitialQuadCapacity];
    private uint[] _indices = new uint[6 * InitialQuadCapacity];
    private int _quads;
    private ulong _sessionId;
    private ulong _hash;
    private uint _count;
    private ulong _presentationRevision;
    private uint _shipCount;
    private int _primaryMaxPlaneId;
    private int _secondaryMaxPlaneId = -1;
    private bool _resolved;
    private bool _built;
    private bool _disposed;

    public DivuvoHighlightPresentation(ShaderRegistry shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        Shader shader = shaders.TryLoad(ShaderResourcePath)
            ?? throw new InvalidOperationException("Source highlight shader is missing at " + ShaderResourcePath);
        Material = new Material(shader) { Name = "Point Highlight Material", Blend = BlendMode.Alpha };
        _mesh = new Mesh("Native Source Highlight Pooled Mesh");
        _owner = new GameObject("Native Source Highlight Presentation");
        _renderer = _owner.AddComponent<MeshRenderer>();
        _renderer.Mesh = _mesh;
        _renderer.SharedMaterial = Material;
        _renderer.SortingOrder = SortingOrder;
        _renderer.Enabled = false;
    }

    public Material Material { get; }

    public MeshRenderer Renderer => _renderer;

    public int QuadCount => _quads;

    /// <summary>Times the mesh was rebuilt.</summary>
    public long RebuildCount { get; private set; }

    /// <summary>The lower-left and upper-right corners of quad <paramref name="quad"/> of the last build.</summary>
    public (Vector3 Min, Vector3 Max) QuadExtent(int quad) => (_vertices[4 * quad].Position, _vertices[4 * quad + 2].Position);

    /// <summary>previous + alpha × (current − previous) for place, size, colour and progress; the identity from current.</summary>
    public static HighlightRenderSpec ResolveInterpolatedHighlight(in HighlightRenderSpec previous, in HighlightRenderSpec current, float alpha)
    {
        float a = Math.Clamp(float.IsFinite(alpha) ? alpha : 1f, 0f, 1f);
        HighlightRenderSpec r = current;
        r.CenterX = previous.CenterX + a * (current.CenterX - previous.CenterX);
        r.CenterY = previous.CenterY + a * (current.CenterY - previous.CenterY);
        r.QuadRadius = previous.QuadRadius + a * (current.QuadRadius - previous.QuadRadius);
        r.ColorR = previous.ColorR + a * (current.ColorR - previous.ColorR);
        r.ColorG = previous.ColorG + a * (current.ColorG - previous.ColorG);
        r.ColorB = previous.ColorB + a * (current.ColorB - previous.ColorB);
        r.Progress = previous.Progress + a * (current.Progress - previous.Progress);
        return r;
    }

    public static bool HaveMatchingHighlightIdentity(in HighlightRenderSpec previous, in HighlightRenderSpec current) =>
        previous.SourceMode == current.SourceMode && previous.SourceOrdinal == current.SourceOrdinal && previous.ShipId == current.ShipId
        && previous.PlaneId.Equals(current.PlaneId);

    public static bool HaveAlignedHighlightIdentities(ReadOnlySpan<HighlightRenderSpec> previous, int previousCount, ReadOnlySpan<HighlightRenderSpec> current, int currentCount)
    {
        if (previousCount != currentCount || previous.Length < previousCount || current.Length < currentCount)
        {
            return false;
        }
        for (int i = 0; i < currentCount; i++)
        {
            if (!HaveMatchingHighlightIdentity(previous[i], current[i]))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Draws a snapshot's highlights; with <paramref name="interpolateMotion"/> each is blended from its partner of
    /// the previous tick, which must carry the same identities in the same order.
    /// </summary>
    public void ApplySnapshot(in HighlightStreamInfo stream, ReadOnlySpan<HighlightRenderSpec> highlights, ReadOnlySpan<HighlightRenderSpec> previous,
        int previousCount, bool interpolateMotion, ulong presentationRevision, uint shipCount, float interpolationAlpha, int aggregateShipPointCount,
        ShipWorldDepthTransform depth, ShipWorldDepthTransform? secondaryDepth = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (aggregateShipPointCount < 0 || shipCount is not (1 or 2) || highlights.Length < stream.HighlightCount)
        {
            throw new InvalidOperationException("Source highlight presentation received an invalid envelope");
        }
        EnsureRoomForShipPoints(aggregateShipPointCount);
        int count = (int)stream.HighlightCount;
        if (interpolateMotion && !HaveAlignedHighlightIdentities(previous, previousCount, highlights, count))
        {
            throw new InvalidOperationException("Interpolated hull and source highlights lost tick identity");
        }
        ulong revision = interpolateMotion ? presentationRevision : stream.Stamp.SnapshotId;
        // Kept: the session is part of the built mesh's key; a new ship's first marks can match the old hash and count and would keep the old mesh.
        if (_built && !_resolved && _sessionId == stream.Stamp.SessionId && _hash == stream.HighlightHash && _count == stream.HighlightCount
            && _presentationRevision == revision && _shipCount == shipCount && _primaryMaxPlaneId == depth.MaxMaxPlaneId
            && _secondaryMaxPlaneId == SecondaryMaxPlaneId(secondaryDepth))
        {
            return;
        }
        BeginRebuild(count);
        for (int i = 0; i < count; i++)
        {
            HighlightRenderSpec spec = interpolateMotion ? ResolveInterpolatedHighlight(previous[i], highlights[i], interpolationAlpha) : highlights[i];
            AddQuad(spec, depth, secondaryDepth);
        }
        EndRebuild();
        (_sessionId, _hash, _count, _presentationRevision, _shipCount, _primaryMaxPlaneId, _resolved) =
            (stream.Stamp.SessionId, stream.HighlightHash, stream.HighlightCount, revision, shipCount, depth.MaxMaxPlaneId, false);
        _secondaryMaxPlaneId = SecondaryMaxPlaneId(secondaryDepth);
        _built = true;
    }

    /// <summary>
    /// Draws marks already resolved elsewhere (the delayed timeline's blend). An empty list after an empty resolved
    /// build changes nothing unless the session or ship count moved.
    /// </summary>
    public void ApplyResolved(ulong sessionId, ReadOnlySpan<HighlightRenderSpec> values, int count, uint shipCount, int aggregateShipPointCount,
        ShipWorldDepthTransform depth, ShipWorldDepthTransform? secondaryDepth = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (aggregateShipPointCount < 0 || shipCount is not (1 or 2) || count < 0 || values.Length < count)
        {
            throw new InvalidOperationException("Source highlight presentation received an invalid resolved envelope");
        }
        EnsureRoomForShipPoints(aggregateShipPointCount);
        // Kept: the session is part of the mesh's key here too; one empty rebuild for a new ship costs nothing and keeps the key whole.
        bool rebuild = count > 0 || !_resolved || !_built || _count != 0 || _sessionId != sessionId || _shipCount != shipCount;
        if (rebuild)
        {
            BeginRebuild(count);
            for (int i = 0; i < count; i++)
            {
                AddQuad(values[i], depth, secondaryDepth);
            }
            EndRebuild();
        }
        (_sessionId, _hash, _count, _presentationRevision, _shipCount, _primaryMaxPlaneId, _resolved) =
            (sessionId, 0, (uint)count, 0, shipCount, depth.MaxMaxPlaneId, true);
        _secondaryMaxPlaneId = SecondaryMaxPlaneId(secondaryDepth);
        _built = true;
    }

    public void Clear()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        (_presentationRevision, _resolved, _sessionId, _hash, _count, _built) = (0, false, 0, 0, 0, false);
        _quads = 0;
        _mesh.Clear(keepVertexLayout: true);
        _renderer.Enabled = false;
    }

    // Every ship point can carry a mark and a tool source beside it: the streams hold two quads a point, grown once
    // for the ship instead of as its marks come and go.
    private void EnsureRoomForShipPoints(int aggregateShipPointCount)
    {
        if (aggregateShipPointCount >= 1 << 30)
        {
            throw new OverflowException("Too many ship points for the source highlight mesh");
        }
        EnsureQuadCapacity(2 * aggregateShipPointCount);
    }

    private void EnsureQuadCapacity(int quads)
    {
        int capacity = Math.Max(quads, InitialQuadCapacity);
        if (capacity >= 1 << 29 || capacity > MaximumQuadCapacity)
        {
            throw new OverflowException("Too many source highlights for one mesh");
        }
        if (_vertices.Length < 4 * capacity)
        {
            _vertices = new HighlightVertex[4 * capacity];
        }
        if (_indices.Length < 6 * capacity)
        {
            _indices = new uint[6 * capacity];
        }
    }

    private void BeginRebuild(int quads)
    {
        EnsureQuadCapacity(quads);
        _quads = 0;
    }

    private static int SecondaryMaxPlaneId(ShipWorldDepthTransform? secondary) => secondary?.MaxMaxPlaneId ?? -1;

    /// <summary>The depth of a mark: its own ship's plane in the mark layer, the second ship's line for a mark on ship 1;
    /// a mark of a ship not shown, or on a plane beyond its ship's, stands at 0.</summary>
    public static float MarkDepth(in HighlightRenderSpec h, ShipWorldDepthTransform primary, ShipWorldDepthTransform? secondary)
    {
        ShipWorldDepthTransform? own = h.ShipId == primary.ShipId ? primary
            : secondary is { } s && h.ShipId == s.ShipId ? s
            : null;
        return own is { } d && h.PlaneId >= 0 && h.PlaneId <= d.MaxMaxPlaneId ? d.Evaluate(h.PlaneId) : 0f;
    }

    private void AddQuad(in HighlightRenderSpec h, ShipWorldDepthTransform depth, ShipWorldDepthTransform? secondaryDepth)
    {
        float z = MarkDepth(h, depth, secondaryDepth);
        float r = MathF.Abs(h.QuadRadius) * MarkScale;
        var colour = new Vector4(h.ColorR, h.ColorG, h.ColorB, 1f);
        var source = new Vector2(Math.Clamp(h.Progress, 0f, 1f), h.SourceMode == HighlightSourceMode.PoweredPart ? 1f : 0f);
        int v = 4 * _quads;
        _vertices[v] = new HighlightVertex(new Vector3(h.CenterX - r, h.CenterY - r, z), colour, new Vector2(-1f, -1f), source);
        _vertices[v + 1] = new HighlightVertex(new Vector3(h.CenterX + r, h.CenterY - r, z), colour, new Vector2(1f, -1f), source);
        _vertices[v + 2] = new HighlightVertex(new Vector3(h.CenterX + r, h.CenterY + r, z), colour, new Vector2(1f, 1f), source);
        _vertices[v + 3] = new HighlightVertex(new Vector3(h.CenterX - r, h.CenterY + r, z), colour, new Vector2(-1f, 1f), source);
        int k = 6 * _quads;
        _indices[k] = (uint)v;
        _indices[k + 1] = (uint)v + 1;
        _indices[k + 2] = (uint)v + 2;
        _indices[k + 3] = (uint)v;
        _indices[k + 4] = (uint)v + 2;
        _indices[k + 5] = (uint)v + 3;
        _quads++;
    }

    private void EndRebuild()
    {
        RebuildCount++;
        if (_quads == 0)
        {
            // Nothing of the last marks is kept in the mesh once none are left.
            _mesh.Clear(keepVertexLayout: true);
            _renderer.Enabled = false;
            return;
        }
        int vertices = 4 * _quads;
        _mesh.SetVertexBufferParams(Math.Max(vertices, _mesh.VertexCount),
            new VertexAttributeDescriptor(VertexAttribute.Position, VertexAttributeFormat.Float32, 3, 0),
            new VertexAttributeDescriptor(VertexAttribute.Color, VertexAttributeFormat.Float32, 4, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord0, VertexAttributeFormat.Float32, 2, 0),
            new VertexAttributeDescriptor(VertexAttribute.TexCoord1, VertexAttributeFormat.Float32, 2, 0));
        _mesh.SetVertexBufferData<HighlightVertex>(_vertices, 0, 0, vertices);
        _mesh.SetIndexBufferParams(Math.Max(6 * _quads, _mesh.IndexCount), IndexFormat.UInt32);
        _mesh.SetIndexBufferData<uint>(_indices, 0, 0, 6 * _quads);
        _mesh.SubMeshCount = 1;
        _mesh.SetSubMesh(0, new SubMeshDescriptor(0, 6 * _quads, 0, vertices));
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < vertices; i++)
        {
            min = Vector3.Min(min, _vertices[i].Position);
            max = Vector3.Max(max, _vertices[i].Position);
        }
        _mesh.Bounds = new Bounds((min + max) * 0.5f, Vector3.Max((max - min) * 0.5f, new Vector3(0.0005f)));
        _renderer.Enabled = true;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        EngineObject.Destroy(_owner);
        _mesh.Dispose();
    }

    private readonly record struct HighlightVertex(Vector3 Position, Vector4 Colour, Vector2 Corner, Vector2 Source);
}
