namespace Divuvo.Shipyard.View;

/// <summary>A rectangle in canvas units, from its bottom-left corner.</summary>
public readonly record struct ShipyardViewRect(float X, float Y, float W, float H)
{
    public float Right => X + W;

    public float Top => Y + H;

    public float CentreX => X + W / 2;

    public float CentreY => Y + H / 2;

    public bool Contains(float x, float y) => x >= X && x <= Right && y >= Y && y <= Top;
}
