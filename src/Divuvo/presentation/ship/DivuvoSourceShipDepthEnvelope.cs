using System.Globalization;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Presentation;

/// <summary>
/// The highest source PlaneId seen per ship (ship 0 and ship 1), which sets the depth range of every layer that
/// rides a ship. Between resets it is a high-water mark, so a plane that drops out of the stream never makes the
/// others jump in depth; a reset (new static data) takes the observed maxima as they are.
/// </summary>
public sealed class DivuvoSourceShipDepthEnvelope
{
    /// <summary>Largest PlaneId the envelope accepts (2^31).</summary>
    public const float MaxPlaneId = 2147483648f;

    private readonly int[] _maxMaxPlaneIds = [-1, -1];

    /// <summary>Ships in the source snapshot: 1 or 2, and 0 in the empty world.</summary>
    public uint SourceShipCount { get; private set; } = 1;

    /// <summary>The stored maximum of a ship, -1 when it has none.</summary>
    public int StoredMaxPlaneId(uint shipId) => shipId < _maxMaxPlaneIds.Length ? _maxMaxPlaneIds[shipId] : -1;

    /// <summary>
    /// Reads both ships' maxima from the snapshot's render vertices. <paramref name="shipCount"/> must agree with
    /// the registry: 1 without an active secondary ship, 2 with one.
    /// </summary>
    public void RefreshSourceShipDepthEnvelope(bool hasSession, uint shipCount, bool hasActiveSecondaryShip,
        ShipRenderVertex[]? primary, int primaryCount, ShipRenderVertex[]? secondary, int secondaryCount, bool reset)
    {
        if (!hasSession)
        {
            throw new InvalidOperationException("Ship-depth envelope requires an active native session");
        }
        if (!(shipCount == 1 && !hasActiveSecondaryShip) && !(shipCount == 2 && hasActiveSecondaryShip))
        {
            throw new InvalidOperationException("Native ship registry count is inconsistent");
        }
        int primaryMax = 0;
        AccumulateMaxPlaneId(primary, primaryCount, 0, ref primaryMax);
        int secondaryMax = -1;
        if (hasActiveSecondaryShip)
        {
            secondaryMax = 0;
            AccumulateMaxPlaneId(secondary, secondaryCount, 1, ref secondaryMax);
        }
        SourceShipCount = shipCount;
        _maxMaxPlaneIds[0] = reset ? primaryMax : Math.Max(primaryMax, _maxMaxPlaneIds[0]);
        _maxMaxPlaneIds[1] = !hasActiveSecondaryShip ? -1 : reset ? secondaryMax : Math.Max(secondaryMax, _maxMaxPlaneIds[1]);
    }

    /// <summary>The empty world: no ship has an envelope.</summary>
    public void ClearForEmptyWorld()
    {
        SourceShipCount = 0;
        _maxMaxPlaneIds[0] = -1;
        _maxMaxPlaneIds[1] = -1;
    }

    /// <summary>Raises <paramref name="maximum"/> to the largest PlaneId of the first <paramref name="count"/> vertices, which must all belong to <paramref name="expectedShipId"/>.</summary>
    public static void AccumulateMaxPlaneId(ShipRenderVertex[]? vertices, int count, uint expectedShipId, ref int maximum)
    {
        if (vertices is null || count > vertices.Length)
        {
            throw new InvalidOperationException("Native ship vertex array is unavailable");
        }
        for (int i = 0; i < count; i++)
        {
            ref readonly ShipRenderVertex v = ref vertices[i];
            if (v.ShipId != expectedShipId || !IsSourcePlaneId(v.PlaneId))
            {
                throw new InvalidOperationException("Native ship PlaneId escaped the source registry range");
            }
            maximum = Math.Max(maximum, ClampToInt(v.PlaneId));
        }
    }

    /// <summary>Raises the maximum of the ship a dynamic stream item rides; a ship that is not in the source is a fault of the stream.</summary>
    public void AccumulateDynamicMaxPlaneId(float planeId, uint shipId, ref int primaryMaximum, ref int secondaryMaximum, string streamName)
    {
        if (!IsSourcePlaneId(planeId))
        {
            throw new InvalidOperationException("Native " + streamName + " PlaneId escaped the source registry range");
        }
        if (shipId == 0)
        {
            primaryMaximum = Math.Max(primaryMaximum, ClampToInt(planeId));
        }
        else if (shipId == 1 && SourceShipCount >= 2)
        {
            secondaryMaximum = Math.Max(secondaryMaximum, ClampToInt(planeId));
        }
        else
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Native {0} references inactive ShipId {1}", streamName, shipId));
        }
    }

    /// <summary>A stream's count as a signed int, refused above its capacity.</summary>
    public static int CheckedDepthStreamCount(uint count, int capacity, string streamName)
    {
        if (count > (uint)Math.Max(capacity, 0))
        {
            throw new InvalidOperationException("Native " + streamName + string.Format(CultureInfo.InvariantCulture,
                " count {0} exceeds its depth-stream capacity {1}", count, capacity));
        }
        return (int)count;
    }

    /// <summary>The ship's highest PlaneId; a ship outside the source or without an envelope throws.</summary>
    public int SourceMaxMaxPlaneId(uint shipId)
    {
        if (shipId >= SourceShipCount || shipId >= _maxMaxPlaneIds.Length || _maxMaxPlaneIds[shipId] < 0)
        {
            throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "Ship {0} has no active source PlaneId envelope", shipId));
        }
        return _maxMaxPlaneIds[shipId];
    }

    /// <summary>
    /// The depth line of one ship: the ship span is shared evenly among the source ships (ship 0 nearest the far
    /// sea), and a ship's share evenly among its planes, higher planes nearer. Depth = multiplier × PlaneId + offset.
    /// </summary>
    public void SourceShipDepthAffine(uint shipId, float zStart, float zSpan, out float multiplier, out float offset,
        out float minimumDepth, out float maximumDepth)
    {
        int m = SourceMaxMaxPlaneId(shipId);
        float share = zSpan / SourceShipCount;
        multiplier = -share / (m + 1);
        offset = zStart - share * shipId;
        float b = offset + multiplier * m;
        minimumDepth = MathF.Min(offset, b);
        maximumDepth = MathF.Max(offset, b);
    }

    private static bool IsSourcePlaneId(float p) => float.IsFinite(p) && p >= 0f && p <= MaxPlaneId && p == MathF.Floor(p);

    private static int ClampToInt(float p) => p >= int.MaxValue ? int.MaxValue : (int)p;
}
