using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Published ship poses in a ring of float textures: each texel holds a point's previous and current position
/// (RGBA 32-bit float, 512 points a row), and the ship shader blends them by the frame's alpha. Preparing the
/// same pair again costs no upload; only a new pair or a new topology fills a slot, never the one shown last.
/// Owns its textures.
/// </summary>
public sealed class DivuvoPublishedPoseStore : IDisposable
{
    public const int SlotCount = 4;
    public const int TextureWidth = 512;
    public const int MaxExactPointCount = 8388608;
    public const int BytesPerTexel = 16;
    public const string Keyword = "PELWICK_PUBLISHED_POSE";

    internal static readonly int PoseTextureId = ShaderProperty.PropertyToID("_PublishedPose");
    internal static readonly int PoseParamsId = ShaderProperty.PropertyToID("_PublishedPoseParams");

    private readonly Slot[] _slots = new Slot[SlotCount];
    private int _activeSlot = -1;
    private ulong _generation;
    private bool _disposed;

    public DivuvoPublishedPoseStore(bool forceUnsupported, uint shipId)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(shipId, 1u);
        ShipId = shipId;
        for (int i = 0; i < SlotCount; i++)
        {
            _slots[i] = new Slot();
        }
        UnsupportedReason = forceUnsupported ? "forced"
            : GraphicsCapabilities.MaxTextureSize < TextureWidth ? "texture size"
            : !GraphicsCapabilities.SupportsFormat(TextureFormat.RGBAFloat) ? "no float textures"
            : "";
    }

    public uint ShipId { get; }

    public bool IsSupported => UnsupportedReason.Length == 0;

    public string UnsupportedReason { get; }

    public long LastPairUploadBytes { get; private set; }

    public long PairUploadCount { get; private set; }

    public long PairUploadBytes { get; private set; }

    /// <summary>Turns the published pose off in a material (it draws its vertex positions again).</summary>
    public static void Disable(Material material) => material.DisableKeyword(Keyword);

    /// <summary>
    /// The frame of one pair: <paramref name="previous"/> (or, without one, the current positions) to the current
    /// positions, from <paramref name="current"/> or else from <paramref name="currentVertices"/>.
    /// </summary>
    public DivuvoPublishedPoseFrame PrepareFrame(ulong sessionId, ulong topologyRevision, ulong pairRevision, ReadOnlySpan<Vec2> previous,
        ReadOnlySpan<Vec2> current, ReadOnlySpan<ShipRenderVertex> currentVertices, float alpha, float rootOffsetX)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!IsSupported)
        {
            throw new NotSupportedException(UnsupportedReason);
        }
        if (sessionId == 0 || pairRevision == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(pairRevision));
        }
        if (!(alpha >= 0f && alpha <= 1f) || !float.IsFinite(rootOffsetX))
        {
            throw new ArgumentOutOfRangeException(nameof(alpha));
        }
        int points = current.IsEmpty ? currentVertices.Length : current.Length;
        if (points == 0 || (!previous.IsEmpty && previous.Length != points))
        {
            throw new InvalidOperationException("Published pose endpoints have incompatible point counts");
        }
        int rows = (points + TextureWidth - 1) / TextureWidth;
        if (points > MaxExactPointCount || rows > GraphicsCapabilities.MaxTextureSize)
        {
            throw new InvalidOperationException("Published pose exceeds texture or exact point-index capacity");
        }
        LastPairUploadBytes = 0;
        if (_activeSlot >= 0 && _slots[_activeSlot] is { } active && active.SessionId == sessionId && active.Topology == topologyRevision
            && active.Pair == pairRevision && active.PointCount == points)
        {
            return new DivuvoPublishedPoseFrame(this, _activeSlot, active.Generation, sessionId, ShipId, topologyRevision, pairRevision, points, alpha, rootOffsetX);
        }
        int chosen = _activeSlot < 0 ? 0 : (_activeSlot + 1) % SlotCount;
        Slot slot = _slots[chosen];
        slot.Generation = 0;
        if (slot.Texture is null || slot.Rows != rows)
        {
            slot.Texture?.Dispose();
            slot.Texture = new Texture2D(TextureWidth, rows, TextureFormat.RGBAFloat, name: "Published ship pose " + ShipId + "." + chosen)
            {
                FilterMode = FilterMode.Point,
                WrapMode = TextureWrapMode.Clamp,
            };
            slot.Texels = new Vector4[rows * TextureWidth];
            slot.Rows = rows;
        }
        Vector2 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        for (int i = 0; i < points; i++)
        {
            Vector2 c = current.IsEmpty ? new Vector2(currentVertices[i].X, currentVertices[i].Y) : new Vector2(current[i].X, current[i].Y);
            Vector2 p = previous.IsEmpty ? c : new Vector2(previous[i].X, previous[i].Y);
            if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(p.X) || !float.IsFinite(p.Y))
            {
                throw new InvalidOperationException("Published pose contains a non-finite endpoint");
            }
            slot.Texels[i] = new Vector4(p, c.X, c.Y);
            min = Vector2.Min(min, Vector2.Min(p, c));
            max = Vector2.Max(max, Vector2.Max(p, c));
        }
        slot.Texture.SetPixelData<Vector4>(slot.Texels);
        slot.SessionId = sessionId;
        slot.Topology = topologyRevision;
        slot.Pair = pairRevision;
        slot.PointCount = points;
        slot.Min = min;
        slot.Max = max;
        slot.Generation = checked(++_generation);
        _activeSlot = chosen;
        LastPairUploadBytes = (long)rows * TextureWidth * BytesPerTexel;
        PairUploadCount++;
        PairUploadBytes = checked(PairUploadBytes + LastPairUploadBytes);
        return new DivuvoPublishedPoseFrame(this, chosen, slot.Generation, sessionId, ShipId, topologyRevision, pairRevision, points, alpha, rootOffsetX);
    }

    /// <summary>The pair on the device no longer matches its key (its endpoints were moved in place): the next frame
    /// uploads it again, into another slot so the frame still drawn keeps its own.</summary>
    public void ForgetActivePair()
    {
        if (_activeSlot >= 0)
        {
            _slots[_activeSlot].Pair = 0;
        }
    }

    internal bool IsCurrent(int slot, ulong generation) => !_disposed && slot >= 0 && slot < SlotCount && _slots[slot].Generation == generation && generation != 0;

    internal Vector4 Texel(int slot, int point) => _slots[slot].Texels[point];

    internal (Vector2 Min, Vector2 Max) SlotBounds(int slot) => (_slots[slot].Min, _slots[slot].Max);

    internal Texture2D SlotTexture(int slot) => _slots[slot].Texture!;

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        foreach (Slot s in _slots)
        {
            s.Texture?.Dispose();
            s.Texture = null;
            s.Generation = 0;
        }
    }

    private sealed class Slot
    {
        public Texture2D? Texture;
        public Vector4[] Texels = [];
        public int Rows;
        public ulong SessionId;
        public ulong Topology;
        public ulong Pair;
        public int PointCount;
        public Vector2 Min;
        public Vector2 Max;
        public ulong Generation;
    }
}
