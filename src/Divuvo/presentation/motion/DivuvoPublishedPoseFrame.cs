using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Presentation;

/// <summary>
/// One published pose as drawn: the slot of the store holding both endpoints of every point, the blend alpha
/// and the root offset. Its positions are exactly what the vertex shader computes, so a rendered frame can find
/// where a point was drawn. Expires when its slot is filled again.
/// </summary>
public readonly struct DivuvoPublishedPoseFrame
{
    private readonly DivuvoPublishedPoseStore? _store;

    internal DivuvoPublishedPoseFrame(DivuvoPublishedPoseStore store, int slot, ulong generation, ulong sessionId, uint shipId,
        ulong topologyRevision, ulong pairRevision, int pointCount, float alpha, float rootOffsetX)
    {
        _store = store;
        Slot = slot;
        Generation = generation;
        SessionId = sessionId;
        ShipId = shipId;
        TopologyRevision = topologyRevision;
        PairRevision = pairRevision;
        PointCount = pointCount;
        Alpha = alpha;
        RootOffsetX = rootOffsetX;
    }

    public int Slot { get; }
    public ulong Generation { get; }
    public ulong SessionId { get; }
    public uint ShipId { get; }
    public ulong TopologyRevision { get; }
    public ulong PairRevision { get; }
    public int PointCount { get; }
    public float Alpha { get; }
    public float RootOffsetX { get; }

    public bool IsValid => _store is not null && _store.IsCurrent(Slot, Generation);

    /// <summary>Holds this frame's slot against reuse while a rendered frame shows it; throws when the frame expired.</summary>
    public DivuvoPublishedPoseFrameLease Retain()
    {
        if (!IsValid)
        {
            throw new InvalidOperationException("Published pose frame has expired or was disposed");
        }
        return _store!.Retain(this);
    }

    /// <summary>previous + (current − previous) × alpha, plus the root offset on x.</summary>
    public Vector2 EvaluatePosition(int pointIndex)
    {
        if (!IsValid)
        {
            throw new InvalidOperationException("Published pose frame has expired or was disposed");
        }
        ArgumentOutOfRangeException.ThrowIfNegative(pointIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pointIndex, PointCount);
        Vector4 t = _store!.Texel(Slot, pointIndex);
        return new Vector2(t.X + (t.Z - t.X) * Alpha + RootOffsetX, t.Y + (t.W - t.Y) * Alpha);
    }

    /// <summary>The box holding both endpoints of every point, padded against rounding.</summary>
    public Bounds GetBounds(float minimumDepth, float maximumDepth, float halfExtent)
    {
        if (!float.IsFinite(minimumDepth) || !float.IsFinite(maximumDepth) || minimumDepth > maximumDepth || !float.IsFinite(halfExtent) || halfExtent < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(minimumDepth));
        }
        (Vector2 min, Vector2 max) = _store!.SlotBounds(Slot);
        min.X += RootOffsetX;
        max.X += RootOffsetX;
        float largest = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y)),
            MathF.Max(MathF.Abs(minimumDepth), MathF.Abs(maximumDepth))));
        float pad = MathF.Max(1e-4f, 1e-6f * largest) + halfExtent;
        var lo = new Vector3(min.X - pad, min.Y - pad, minimumDepth - pad);
        var hi = new Vector3(max.X + pad, max.Y + pad, maximumDepth + pad);
        return new Bounds((lo + hi) * 0.5f, (hi - lo) * 0.5f);
    }

    /// <summary>Hands the pose to a material: its pair texture and size, alpha, root offset and the hull depth of a
    /// point's plane (<paramref name="hullDepthMultiplier"/> × plane + <paramref name="hullDepthOffset"/>), switched on.</summary>
    public void ApplyTo(Material material, float hullDepthMultiplier, float hullDepthOffset)
    {
        ArgumentNullException.ThrowIfNull(material, "block");
        if (!float.IsFinite(hullDepthMultiplier) || !float.IsFinite(hullDepthOffset))
        {
            throw new ArgumentException("The hull depth of a published pose must be finite", nameof(hullDepthMultiplier));
        }
        Texture2D texture = _store!.SlotTexture(Slot);
        int rows = texture.Height;
        material.SetFloat(DivuvoPublishedPoseStore.EnabledProperty, 1f);
        material.SetTexture(DivuvoPublishedPoseStore.TextureProperty, texture);
        material.SetVector(DivuvoPublishedPoseStore.SizeProperty, new Vector4(DivuvoPublishedPoseStore.TextureWidth, rows,
            1f / DivuvoPublishedPoseStore.TextureWidth, 1f / rows));
        material.SetFloat(DivuvoPublishedPoseStore.AlphaProperty, Alpha);
        material.SetFloat(DivuvoPublishedPoseStore.RootProperty, RootOffsetX);
        material.SetVector(DivuvoPublishedPoseStore.HullDepthProperty, new Vector4(hullDepthMultiplier, hullDepthOffset, 0f, 0f));
        material.EnableKeyword(DivuvoPublishedPoseStore.Keyword);
    }
}
