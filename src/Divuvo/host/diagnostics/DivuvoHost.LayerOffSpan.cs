namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>A presentation layer hidden while From ≤ t &lt; To, t in seconds of real time since start-up;
    /// <see cref="Active"/> is whether it is hidden now.</summary>
    public struct LayerOffSpan
    {
        public string Layer;
        public float From;
        public float To;
        public bool Active;

        public LayerOffSpan(string layer, float from, float to)
        {
            Layer = layer;
            From = from;
            To = to;
            Active = false;
        }
    }
}
