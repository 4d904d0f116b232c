namespace Divuvo.Tools.SkyBombs;

internal struct DivuvoSkyPlane
{
    public bool Live;
    public float X, Y;
    /// <summary>m/s, negative heading left.</summary>
    public float Speed;
    public int Bombs;
}
