using System.Numerics;
using Divuvo.Engine.Graphics;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// Published ship poses in a ring of float textures: each texel holds a point's previous and current position
/// (RGBA 32-bit float, 512 points a row), and the ship shader blends them by the frame's alpha. Preparing the
/// same pair again costs no upload; only a new pair or a new topology fills a slot, never the one shown last nor
/// one a rendered frame still holds: at most two leases (the frame pending on the device and the last one shown)
/// keep their slots out of the ring's reuse, so with four slots one is always free. Owns its textures.
/// </summary>
public sealed class DivuvoPublishedPoseStore : IDisposable
{
    public const int SlotCount = 4;
    public const int TextureWidth = 512;
    public const int MaxExactPointCount = 8388608;
    public const int BytesPerTexel = 16;

    /// <summary>Leases held at once: the rendered frame being captured and the last one completed.</summary>
    public const int LeaseCount = 2;

    /// <summary>A root offset this small is drawn as none.</summary>
    public const float RootOffsetEpsilon = 1e-6f;
    public const string Keyword = "PELWICK_PUBLISHED_POSE";

    // The ship shader's pose contract: the switch, the pair texture (512 points a row), its size (512, rows, 1/512,
    // 1/rows), the blend alpha, the root offset on x and the hull depth (multiplier, offset) of a point's plane.
    public static readonly int EnabledProperty = ShaderProperty.PropertyToID("_UsePublishedPose");
    public static readonly int TextureProperty = ShaderProperty.PropertyToID("_PublishedPosePair");
    public static readonly int SizeProperty = ShaderProperty.PropertyToID("_PublishedPoseSize");
    public static readonly int AlphaProperty = ShaderProperty.PropertyToID("_PublishedPoseAlpha");
    public static readonly int RootProperty = ShaderProperty.PropertyToID("_PublishedPoseRootOffsetX");
    public static readonly int HullDepthProperty = ShaderProperty.PropertyToID("_PublishedPoseHullDepth");

    private readonly Slot[] _slots = new Slot[SlotCount];
    private int _activeSlot = -1;
    private ulong _generation;
    private readonly ulong[] _leaseIds = new ulong[LeaseCount];
    private readonly int[] _leaseSlots = new int[LeaseCount];
    private ulong _nextLeaseId;
    private bool _disposed;

    public DivuvoPublishedPoseStore(bool forceUnsupported, uint shipId)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(shipId, 1u);
        ShipId = shipId;
        for (int i = 0; i < SlotCount; i++)
        {
            _slots[i] = new Slot();
        }
        UnsupportedReason = forceUnsupported ? "forced_legacy"
            : GraphicsCapabilities.MaxTextureSize < TextureWidth || !GraphicsCapabilities.SupportsFormat(TextureFormat.RGBAFloat)
                ? "float_vertex_texture_sampling_unavailable"
            : "";
    }

    public uint ShipId { get; }

    public bool IsSupported => UnsupportedReason.Length == 0;

    public string UnsupportedReason { get; }

    public long LastPairUploadBytes { get; private set; }

    public long PairUploadCount { get; private set; }

    public long PairUploadBytes { get; private set; }

    /// <summary>The frame the last <see cref="PrepareFrame"/> returned.</summary>
    public DivuvoPublishedPoseFrame CurrentFrame { get; private set; }

    /// <summary>Turns the published pose off in a material (it draws its vertex positions again).</summary>
    public static void Disable(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        material.SetFloat(EnabledProperty, 0f);
        material.SetTexture(TextureProperty, null);
        material.SetVector(SizeProperty, Vector4.Zero);
        material.SetFloat(AlphaProperty, 1f);
        material.SetFloat(RootProperty, 0f);
        material.SetVector(HullDepthProperty, Vector4.Zero);
        material.DisableKeyword(Keyword);
    }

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
        if (Math.Abs(rootOffsetX) <= RootOffsetEpsilon)
        {
            rootOffsetX = 0f;
        }
        if (_activeSlot >= 0 && _slots[_activeSlot] is { } active && active.SessionId == sessionId && active.Topology == topologyRevision
            && active.Pair == pairRevision && active.PointCount == points)
        {
            return CurrentFrame = new DivuvoPublishedPoseFrame(this, _activeSlot, active.Generation, sessionId, ShipId, topologyRevision, pairRevision, points,
                alpha, rootOffsetX);
        }
        int chosen = FreeSlotAfterActive();
        Slot slot = _slots[chosen];
        slot.Generation = 0;
        if (slot.Texture is null || slot.Rows != rows)
        {
            slot.Texture?.Dispose();
            slot.Texture = new Texture2D(TextureWidth, rows, TextureFormat.RGBAFloat, name: "Published ship endpoint pair")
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
        return CurrentFrame = new DivuvoPublishedPoseFrame(this, chosen, slot.Generation, sessionId, ShipId, topologyRevision, pairRevision, points, alpha,
            rootOffsetX);
    }

    // The first slot after the active one, in ring order, that no rendered frame holds; the active slot is never taken.
    private int FreeSlotAfterActive()
    {
        for (int k = 1; k <= SlotCount; k++)
        {
            int candidate = (_activeSlot + k + SlotCount) % SlotCount;
            if (candidate == _activeSlot || _slots[candidate].Retainers > 0)
            {
                continue;
            }
            return candidate;
        }
        throw new InvalidOperationException("Published pose slots are retained by displayed frames");
    }

    /// <summary>Keeps the slot of <paramref name="frame"/> out of the ring's reuse until the lease is disposed.</summary>
    internal DivuvoPublishedPoseFrameLease Retain(in DivuvoPublishedPoseFrame frame)
    {
        for (int entry = 0; entry < LeaseCount; entry++)
        {
            if (_leaseIds[entry] != 0)
            {
                continue;
            }
            ulong id = checked(++_nextLeaseId);
            _leaseIds[entry] = id;
            _leaseSlots[entry] = frame.Slot;
            _slots[frame.Slot].Retainers++;
            return new DivuvoPublishedPoseFrameLease(this, entry, id, frame);
        }
        throw new InvalidOperationException("Only pending and last-rendered pose leases may be retained");
    }

    /// <summary>Frees a lease entry if it still carries <paramref name="id"/>; id 0 and a stale id change nothing.</summary>
    internal void ReleaseLease(int entry, ulong id)
    {
        if (id == 0 || _disposed || (uint)entry >= LeaseCount || _leaseIds[entry] != id)
        {
            return;
        }
        _leaseIds[entry] = 0;
        _slots[_leaseSlots[entry]].Retainers--;
        _leaseSlots[entry] = 0;
    }

    internal bool HoldsLease(int entry, ulong id) => !_disposed && id != 0 && (uint)entry < LeaseCount && _leaseIds[entry] == id;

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
        CurrentFrame = default;
        foreach (Slot s in _slots)
        {
            s.Texture?.Dispose();
            s.Texture = null;
            s.Texels = [];
            s.Generation = 0;
            s.Retainers = 0;
        }
        Array.Clear(_leaseIds);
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
        // Leases holding the slot.
        public int Retainers;
    }
}
