namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>One remembered cut of a heat-keeping effect: the vertices either side of it on one ship.</summary>
    internal sealed class HeatKeepCut
    {
        public ulong Session;
        public int VertexCount;
        public int[] Left = [];
        public int[] Right = [];
        public float Scale = 1f;
        public long Order;
        public bool Live;
    }
}
