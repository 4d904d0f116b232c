namespace Divuvo.Presentation;

/// <summary>
/// Depth of a ship-bound layer from a point's source PlaneId: multiplier × PlaneId + ship z start + layer fraction.
/// Made once per ship and frame from the ship's plane-id envelope, so every stream that rides a ship sorts with it.
/// </summary>
public readonly struct SourceShipDepthTransform
{
    private readonly uint _shipId;
    private readonly int _maxMaxPlaneId;
    private readonly float _multiplier;
    private readonly float _shipZStart;
    private readonly float _layerZFraction;

    public SourceShipDepthTransform(uint shipId, int maxMaxPlaneId, float multiplier, float shipZStart, float layerZFraction)
    {
        _shipId = shipId;
        _maxMaxPlaneId = maxMaxPlaneId;
        _multiplier = multiplier;
        _shipZStart = shipZStart;
        _layerZFraction = layerZFraction;
    }

    public uint ShipId => _shipId;

    public int MaxMaxPlaneId => _maxMaxPlaneId;

    /// <summary>World depth of <paramref name="planeId"/> on ship <paramref name="shipId"/>.</summary>
    public float Evaluate(uint shipId, float planeId)
    {
        if (shipId != _shipId || !float.IsFinite(planeId) || planeId < 0f || planeId > _maxMaxPlaneId)
        {
            throw new InvalidOperationException("Ocean FX depth transform received an invalid ship or PlaneId");
        }
        return _multiplier * planeId + _shipZStart + _layerZFraction;
    }
}
