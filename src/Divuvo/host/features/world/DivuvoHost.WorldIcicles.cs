using System.Numerics;
using System.Runtime.InteropServices;
using Divuvo.Native;
using Divuvo.Presentation.World;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// Icicles on a frozen ship: anchored under its overhangs once the frost has run 5 s, then grown every frame with the
// frost's rig stage and melted where the hull is warm.
public sealed partial class DivuvoHost
{
    /// <summary>Frost seconds after which the icicles are anchored on the session's ship.</summary>
    public const float WorldIciclesAnchorSeconds = 5f;

    private DivuvoWorldIcicles? _worldIcicles;
    private ulong _worldIciclesSession;
    private Func<int, float>? _worldIcicleMelt;
    private ShipRenderVertex[]? _worldIcicleMeltVertices;
    private float _worldIcicleMeltFrom, _worldIcicleMeltRange = 1f;

    /// <summary>The ship's icicles in a frost world, or null.</summary>
    internal DivuvoWorldIcicles? WorldIcicles => _worldIcicles;

    internal void UpdateWorldIcicles()
    {
        if (WorldFrost is not { IcicleCount: > 0 } frost || _session is not { } session || _ports.Library is not { } native)
        {
            RemoveWorldIcicles();
            return;
        }
        _worldIcicles ??= new DivuvoWorldIcicles(_worldShaders, frost.IcicleCount);
        float growth = _worldFrostStages.Z;
        float daylight = _worldPresentation?.Daylight ?? 1f;
        Vector4 tint = WorldPictureNightTint;
        Vector4 view = SkyView();
        if (_worldIciclesSession != session.SessionId)
        {
            _worldIcicles.Step([], 0f, null, WorldSeaHeightAt, daylight, tint, Vector4.Zero, view);
            if (WorldFrostSeconds() < WorldIciclesAnchorSeconds)
            {
                return;
            }
            CopyWorldIciclePoints(native);
            uint seed = unchecked((uint)session.SessionId * 0x9E3779B1u) ^ 0x01CED100u;
            _worldIcicles.Anchor(CollectionsMarshal.AsSpan(_worldIciclePoints), WorldShipLength(), frost, WorldSeaHeightAt, seed);
            _worldIciclesSession = session.SessionId;
        }
        growth = Math.Clamp(growth, 0f, 1f);
        if (growth <= 0f)
        {
            _worldIcicles.Step([], 0f, null, WorldSeaHeightAt, daylight, tint, Vector4.Zero, view);
            return;
        }
        CopyWorldIciclePoints(native);
        ShipRenderVertex[] vertices = native.ShipRenderVertices;
        int count = (int)Math.Min(native.SnapshotInfo.PositionCount, (uint)vertices.Length);
        _worldIcicleMeltVertices = count >= _worldIciclePoints.Count ? vertices : null;
        _worldIcicleMeltFrom = frost.MeltKelvin;
        _worldIcicleMeltRange = MathF.Max(1f, frost.MeltFullKelvin - frost.MeltKelvin);
        _worldIcicleMelt ??= WorldIcicleMelt;
        // The ice is never darker than the sky's ice glow.
        float ice = MathF.Max(daylight, _world.Sky?.IceGlow ?? 0f);
        _worldIcicles.Step(CollectionsMarshal.AsSpan(_worldIciclePoints), growth, _worldIcicleMeltVertices is null ? null : _worldIcicleMelt, WorldSeaHeightAt,
            ice, tint, _worldPresentation?.LampSpot ?? DivuvoWorldToolInput.LampOff, view);
        _worldIcicleMeltVertices = null;
    }

    /// <summary>How far the hull at a point melts its icicle: below 0 frozen, 1 or more gone.</summary>
    internal float WorldIcicleMelt(int index) =>
        _worldIcicleMeltVertices is { } v && (uint)index < (uint)v.Length ? (v[index].Temperature - _worldIcicleMeltFrom) / _worldIcicleMeltRange : 0f;

    private void CopyWorldIciclePoints(NativeSession native)
    {
        _worldIciclePoints.Clear();
        ShipRenderVertex[] vertices = native.ShipRenderVertices;
        int count = (int)Math.Min(native.SnapshotInfo.PositionCount, (uint)vertices.Length);
        for (int i = 0; i < count; i++)
        {
            _worldIciclePoints.Add(new Vector2(vertices[i].X, vertices[i].Y));
        }
    }

    internal void RemoveWorldIcicles()
    {
        _worldIcicles?.Dispose();
        _worldIcicles = null;
        _worldIciclesSession = 0;
    }
}
