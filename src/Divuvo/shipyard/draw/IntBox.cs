namespace Divuvo.Shipyard.Draw;

/// <summary>An integer pixel rectangle: x-min, y-min, width, height.</summary>
public readonly record struct IntBox(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    public bool IsEmpty => W <= 0 || H <= 0;
}
