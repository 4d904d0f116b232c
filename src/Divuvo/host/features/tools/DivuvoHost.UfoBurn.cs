using System.Numerics;

namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>One burn the UFO's fire made across a ship, with the zone of each side.</summary>
    internal sealed class UfoBurn
    {
        public double At;
        public ulong Session;
        public int VertexCount;
        public int[] Left = [];
        public int[] Right = [];
        public Vector4 LeftZone;
        public Vector4 RightZone;
        public bool LeftLive;
        public bool RightLive;
    }
}
