namespace Divuvo.Presentation;

/// <summary>
/// The depth line of one ship and one layer over the ship's planes, worked out once so every stream that rides a
/// ship sorts with it: depth = <see cref="PerPlane"/> × PlaneId + <see cref="AtPlaneZero"/>, within [-1, 1]
/// (the same line <see cref="DivuvoWorldRenderProfile.CalculateShipWorldDepth"/> gives point by point).
/// </summary>
public readonly struct ShipWorldDepthTransform
{
    private readonly uint _shipId;
    private readonly uint _shipCount;
    private readonly int _layer;
    private readonly int _maxMaxPlaneId;

    public ShipWorldDepthTransform(uint shipId, uint shipCount, int layer, int maxMaxPlaneId)
    {
        if (shipId >= shipCount)
        {
            throw new InvalidOperationException("Ship depth requires an active in-range ShipId");
        }
        if (maxMaxPlaneId < 0)
        {
            throw new InvalidOperationException("Ship depth requires a non-negative maximum PlaneId");
        }
        DivuvoWorldRenderProfile.RequireLayer(layer);
        _shipId = shipId;
        _shipCount = shipCount;
        _layer = layer;
        _maxMaxPlaneId = maxMaxPlaneId;
        DivuvoWorldRenderProfile.ShipDepthLine(shipId, shipCount, layer, maxMaxPlaneId, out float perPlane, out float atPlaneZero);
        PerPlane = perPlane;
        AtPlaneZero = atPlaneZero;
    }

    /// <summary>Depth change from one plane to the next (negative: higher planes draw nearer).</summary>
    public float PerPlane { get; }

    /// <summary>Depth of plane 0.</summary>
    public float AtPlaneZero { get; }

    public uint ShipId => _shipId;

    public uint ShipCount => _shipCount;

    public int Layer => _layer;

    public int MaxMaxPlaneId => _maxMaxPlaneId;

    /// <summary>Depth of <paramref name="planeId"/>; a default (unbuilt) transform or a plane outside the ship throws.</summary>
    public float Evaluate(float planeId)
    {
        if (_shipCount == 0 || _shipId >= _shipCount)
        {
            throw new InvalidOperationException("Ship depth requires an active in-range ShipId");
        }
        DivuvoWorldRenderProfile.RequirePlane(_shipId, _shipCount, planeId, _layer, _maxMaxPlaneId);
        return PerPlane * planeId + AtPlaneZero;
    }
}
