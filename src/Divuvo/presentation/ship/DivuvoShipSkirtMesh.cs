using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;

namespace Divuvo.Presentation;

/// <summary>
/// Draws a hull's <see cref="DivuvoShipSkirt"/> in the hull's own material, beside the hull's renderer. Its corners carry
/// no point index, which tells the ship shader to take their positions as given (they were placed here, on the same pose
/// the hull is drawn in) and to show only the picture there, never the points' material colour. The band is small, so
/// one mesh serves; its triangles are rebuilt only when the hull's topology changes. Owns its mesh and its scene object.
/// </summary>
public sealed class DivuvoShipSkirtMesh : IDisposable
{
    private readonly Mesh _mesh;
    private readonly GameObject _gameObject;
    private DivuvoShipSkirt? _skirt;
    private Vector2[] _at = [];
    private Vector2[] _corners = [];
    private Vector3[] _positions = [];
    private ShipAttributeData[] _attributes = [];
    // The look the mesh's look stream holds, so a frame writes only the stretch of corners whose look changed.
    private ShipAttributeData[] _uploadedLook = [];
    private ShipStaticVertex[] _static = [];
    private int[] _indices = [];
    private ulong _topology;
    private bool _fresh;
    private bool _disposed;

    public DivuvoShipSkirtMesh(Material material, string name, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(material);
        _mesh = new Mesh(name);
        _gameObject = new GameObject(name);
        Renderer = _gameObject.AddComponent<MeshRenderer>();
        Renderer.SharedMaterial = material;
        Renderer.SortingOrder = sortingOrder;
        Renderer.Mesh = null;
    }

    public MeshRenderer Renderer { get; }

    /// <summary>Triangle indices drawn in the last upload.</summary>
    public int DrawnIndexCount { get; private set; }

    /// <summary>Where the band's corners stood in the last upload.</summary>
    public ReadOnlySpan<Vector3> CornerPositions => _positions;

    /// <summary>The band drawn, or null for none.</summary>
    public DivuvoShipSkirt? Skirt
    {
        get => _skirt;
        set
        {
            if (ReferenceEquals(_skirt, value))
            {
                return;
            }
            _skirt = value;
            _fresh = true;
            Renderer.Mesh = null;
            DrawnIndexCount = 0;
            if (value is null)
            {
                return;
            }
            int corners = value.Corners.Length;
            _at = new Vector2[value.Points.Length];
            _corners = new Vector2[corners];
            _positions = new Vector3[corners];
            _attributes = new ShipAttributeData[corners];
            _uploadedLook = new ShipAttributeData[corners];
            _static = new ShipStaticVertex[corners];
            _indices = new int[value.QuadCount * 6];
            for (int i = 0; i < corners; i++)
            {
                // No point index: the shader places the corner where it is given and draws picture only.
                _static[i] = new ShipStaticVertex { Uv = value.Corners[i].Uv, Colour = new Color32(255, 255, 255, 255), PointIndex = -1f };
            }
        }
    }

    /// <summary>
    /// Places the band on the hull as just drawn: <paramref name="positions"/> are the hull points' drawn positions and
    /// depths, <paramref name="attributes"/> their look; with a valid <paramref name="pose"/> the points' places come
    /// from it instead (the hull's positions are then placed by the shader), their depths still from the positions.
    /// </summary>
    public void Present(DivuvoPresentationFrame frame, ReadOnlySpan<Vector3> positions, ReadOnlySpan<ShipAttributeData> attributes,
        in DivuvoPublishedPoseFrame pose, bool usePose)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        DivuvoShipSkirt? skirt = _skirt;
        if (skirt is null)
        {
            return;
        }
        ReadOnlySpan<int> points = skirt.Points;
        for (int i = 0; i < points.Length; i++)
        {
            int p = points[i];
            if ((uint)p >= (uint)positions.Length || (uint)p >= (uint)attributes.Length)
            {
                // Another ship's points: the band waits for its own hull.
                Renderer.Mesh = null;
                return;
            }
            _at[i] = usePose ? pose.EvaluatePosition(p) : new Vector2(positions[p].X, positions[p].Y);
        }
        skirt.Place(_at, _corners);
        ReadOnlySpan<DivuvoShipSkirt.Corner> corners = skirt.Corners;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (int i = 0; i < corners.Length; i++)
        {
            int hull = corners[i].Hull;
            var at = new Vector3(_corners[i], positions[hull].Z);
            _positions[i] = at;
            _attributes[i] = attributes[hull];
            min = Vector3.Min(min, at);
            max = Vector3.Max(max, at);
        }
        if (_fresh)
        {
            _mesh.Clear();
            DivuvoShipMeshPresentation.SetLayout(_mesh, corners.Length);
            _mesh.SetVertexBufferData<ShipStaticVertex>(_static, 0, 0, corners.Length, stream: 1);
        }
        _mesh.SetVertexBufferData<Vector3>(_positions, 0, 0, corners.Length, stream: 0);
        if (_fresh)
        {
            _mesh.SetVertexBufferData<ShipAttributeData>(_attributes, 0, 0, corners.Length, stream: 2);
            _attributes.CopyTo(_uploadedLook, 0);
        }
        else if (ChangedStretch(_attributes, _uploadedLook, out int first, out int end))
        {
            _mesh.SetVertexBufferData<ShipAttributeData>(_attributes, first, first, end - first, stream: 2);
            _attributes.AsSpan(first, end - first).CopyTo(_uploadedLook.AsSpan(first));
        }
        ulong topology = frame.Info.Stamp.TopologyRevision;
        if (_fresh || topology != _topology)
        {
            int n = skirt.Triangles(frame.Triangles, frame.TriangleIndexCount, _indices);
            _mesh.SetIndexBufferParams(Math.Max(n, 3), IndexFormat.UInt32);
            if (n > 0)
            {
                _mesh.SetIndexBufferData<int>(_indices, 0, 0, n);
            }
            _mesh.SubMeshCount = 1;
            _mesh.SetSubMesh(0, new SubMeshDescriptor(0, n, 0, corners.Length));
            DrawnIndexCount = n;
            _topology = topology;
        }
        _fresh = false;
        if (DrawnIndexCount == 0 || !float.IsFinite(min.X + min.Y + max.X + max.Y))
        {
            Renderer.Mesh = null;
            return;
        }
        _mesh.Bounds = new Bounds((min + max) * 0.5f, (max - min) * 0.5f + new Vector3(0.002f));
        Renderer.Mesh = _mesh;
        Renderer.ResetLocalBounds();
    }

    /// <summary>
    /// The stretch [<paramref name="first"/>, <paramref name="end"/>) from the first to the last look in
    /// <paramref name="now"/> that differs, to the bit, from the one in <paramref name="was"/>; false when none does.
    /// </summary>
    internal static bool ChangedStretch(ReadOnlySpan<ShipAttributeData> now, ReadOnlySpan<ShipAttributeData> was, out int first, out int end)
    {
        ReadOnlySpan<ulong> a = MemoryMarshal.Cast<ShipAttributeData, ulong>(now);
        ReadOnlySpan<ulong> b = MemoryMarshal.Cast<ShipAttributeData, ulong>(was);
        int firstWord = a.CommonPrefixLength(b);
        if (firstWord == a.Length)
        {
            first = end = now.Length;
            return false;
        }
        int lastWord = a.Length - 1;
        while (a[lastWord] == b[lastWord])
        {
            lastWord--;
        }
        const int WordsPerLook = 3;
        first = firstWord / WordsPerLook;
        end = lastWord / WordsPerLook + 1;
        return true;
    }

    public void SetVisible(bool visible) => Renderer.ForceRenderingOff = !visible;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Renderer.Mesh = null;
        EngineObject.Destroy(_gameObject);
        _mesh.Dispose();
    }
}
