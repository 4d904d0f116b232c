namespace Divuvo.Diagnostics;

/// <summary>A presentation layer hidden while From ≤ t &lt; To, t in seconds of real time since start-up;
/// <see cref="Active"/> is whether it is hidden now.</summary>
public struct DivuvoLayerOffSpan
{
    public string Layer;
    public float From;
    public float To;
    public bool Active;

    public DivuvoLayerOffSpan(string layer, float from, float to)
    {
        Layer = layer;
        From = from;
        To = to;
        Active = false;
    }
}
