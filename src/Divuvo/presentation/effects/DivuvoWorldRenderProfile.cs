namespace Divuvo.Presentation.Effects;

/// <summary>Where the effects that ride a ship sit in the world's draw order and depth: each ship owns a band of eleven
/// sorting orders from 9, and a slice of depth per plane of its structure, in ten layers.</summary>
public static class DivuvoWorldRenderProfile
{
    /// <summary>Sorting order of a ship's pass: 9 + 11 × ship + pass offset.</summary>
    public static int CalculateShipRegistrySortingOrder(uint shipId, int passOffset)
    {
        if (shipId >= 2)
        {
            throw new ArgumentOutOfRangeException(nameof(shipId), shipId, "Ship registry sorting requires a bounded in-range ShipId");
        }

        if (passOffset < 0 || passOffset >= 11)
        {
            throw new ArgumentOutOfRangeException(nameof(passOffset), passOffset, "Ship registry sorting requires a valid pass offset");
        }

        return 9 + 11 * (int)shipId + passOffset;
    }

    /// <summary>Depth of one plane of one ship in one layer: 1 − a × (layer / 10 + (max + 1) × ship) − a × plane,
    /// a = 2 / ((max + 1) × ship count).</summary>
    public static float CalculateShipWorldDepth(uint shipId, uint shipCount, float planeId, int layer, int maxMaxPlaneId)
    {
        if (shipId >= shipCount)
        {
            throw new InvalidOperationException("Ship depth requires an active in-range ShipId");
        }

        if (layer < 0 || layer >= 10)
        {
            throw new InvalidOperationException("Ship depth requires a valid layer");
        }

        if (!float.IsFinite(planeId) || planeId < 0f || planeId > maxMaxPlaneId)
        {
            throw new InvalidOperationException("Ship depth requires a valid PlaneId range: ship=" + shipId + " plane=" + planeId + " max=" + maxMaxPlaneId
                + " layer=" + layer);
        }

        float a = 2f / ((maxMaxPlaneId + 1f) * shipCount);
        return 1f - a * (layer / 10f + (maxMaxPlaneId + 1f) * shipId) - a * planeId;
    }
}
