using System.Numerics;

namespace Divuvo.Tools.Ufo;

/// <summary>One burn the UFO's fire made across a ship, with the zone of each side.</summary>
internal sealed class DivuvoUfoBurn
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
