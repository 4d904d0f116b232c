using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Presentation.World;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using static Divuvo.Native.NativeApi;

namespace Divuvo.World;

/// <summary>
/// Icicles on a frozen ship: anchored under its overhangs once the frost has run 5 s, then grown every frame with the
/// frost's rig stage and melted where the hull is warm.
/// </summary>
internal sealed class DivuvoIcicleFeature : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update(frame);

    /// <summary>A new session's ship gets its icicles laid again once its frost is far enough along.</summary>
    void IDivuvoFeature.BeginSession(ulong sessionId) => _anchoredSession = null;

    /// <summary>Frost seconds after which the icicles are anchored on the session's ship.</summary>
    public const float AnchorSeconds = 5f;

    private readonly List<Vector2> _points = new();
    private readonly Func<int, float> _melt;
    private readonly IDivuvoWorldHost _host;
    private readonly IDivuvoHostStatus _status;
    private readonly IDivuvoWorldToolRoad _road;
    private readonly DivuvoFrostFeature _frost;
    private DivuvoWorldIcicles? _icicles;
    /// <summary>The session whose ship the icicles were laid on (they wait for the frost to be far enough along); a new
    /// session lays them again on its own ship.</summary>
    private ulong? _anchoredSession;
    private ShipRenderVertex[]? _meltVertices;
    private float _meltFrom, _meltRange = 1f;

    public DivuvoIcicleFeature(IDivuvoWorldHost host, IDivuvoHostStatus status, IDivuvoWorldToolRoad road, DivuvoFrostFeature frost)
    {
        _host = host;
        _status = status;
        _road = road;
        _frost = frost;
        _melt = Melt;
    }

    /// <summary>The ship's icicles in a frost world, or null.</summary>
    public DivuvoWorldIcicles? Icicles => _icicles;

    /// <summary>The ship's points the icicles were last laid or grown on.</summary>
    internal IReadOnlyList<Vector2> Points => _points;

    public void Update(in DivuvoFeatureFrame frame)
    {
        if (_frost.Record is not { IcicleCount: > 0 } frost || _status.SessionId() is not { } sessionId || frame.Snapshot is not { } snapshot)
        {
            Remove();
            return;
        }
        _icicles ??= new DivuvoWorldIcicles(_host.Shaders, frost.IcicleCount);
        // Hidden with the world's pictures, the icicles keep their anchors.
        _icicles.SetHidden(_host.PicturesHidden);
        float growth = _frost.Stages.Z;
        Vector4 view = _road.CameraViewRect();
        if (_anchoredSession != sessionId)
        {
            _icicles.Step([], 0f, null, _road.SeaHeightAt, null, Vector4.Zero, view);
            if (_frost.Seconds() < AnchorSeconds)
            {
                return;
            }
            CopyPoints(snapshot);
            uint seed = unchecked((uint)sessionId * 0x9E3779B1u) ^ 0x01CED100u;
            _icicles.Anchor(CollectionsMarshal.AsSpan(_points), _host.ShipLength(), frost, _road.SeaHeightAt, seed);
            _anchoredSession = sessionId;
        }
        growth = Math.Clamp(growth, 0f, 1f);
        if (growth <= 0f)
        {
            _icicles.Step([], 0f, null, _road.SeaHeightAt, null, Vector4.Zero, view);
            return;
        }
        CopyPoints(snapshot);
        ShipRenderVertex[] vertices = snapshot.ShipRenderVertices;
        int count = (int)Math.Min(snapshot.SnapshotInfo.PositionCount, (uint)vertices.Length);
        _meltVertices = count >= _points.Count ? vertices : null;
        _meltFrom = frost.MeltKelvin;
        _meltRange = MathF.Max(1f, frost.MeltFullKelvin - frost.MeltKelvin);
        // The icicles take the hull's own light, so they darken and tint with the ship they hang from.
        _icicles.Step(CollectionsMarshal.AsSpan(_points), growth, _meltVertices is null ? null : _melt, _road.SeaHeightAt,
            _host.Presentation?.ShipMaterial, _host.Presentation?.LampSpot ?? DivuvoWorldToolInput.LampOff, view);
        _meltVertices = null;
    }

    /// <summary>How far the hull at a point melts its icicle: below 0 frozen, 1 or more gone.</summary>
    internal float Melt(int index) =>
        _meltVertices is { } v && (uint)index < (uint)v.Length ? (v[index].Temperature - _meltFrom) / _meltRange : 0f;

    private void CopyPoints(IDivuvoSnapshotView snapshot)
    {
        _points.Clear();
        ShipRenderVertex[] vertices = snapshot.ShipRenderVertices;
        int count = (int)Math.Min(snapshot.SnapshotInfo.PositionCount, (uint)vertices.Length);
        for (int i = 0; i < count; i++)
        {
            _points.Add(new Vector2(vertices[i].X, vertices[i].Y));
        }
    }

    public void Remove()
    {
        _icicles?.Dispose();
        _icicles = null;
        _anchoredSession = null;
    }
}
