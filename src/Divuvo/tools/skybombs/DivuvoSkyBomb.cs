using System.Numerics;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools.SkyBombs;

internal struct DivuvoSkyBomb
{
    public DivuvoSkyBombState State;
    public DivuvoToolSelection Selection;
    public ToolId Tool;
    /// <summary>Target point, m; follows its anchor.</summary>
    public Vector2 Mark;
    /// <summary>-1 on the sea, else the ship of its hull point.</summary>
    public int AnchorShip, AnchorVertex;
    public Vector2 Start, At, Previous;
    public float Age, Fall, ReleaseAt;
    public int Plane;
    public ulong LandTick;
    public float ArmAge, Seed, MarkAge, MarkScale;
    public bool Big;
    /// <summary>0 single, 1 first of a carpet, 2 middle, 3 last (big).</summary>
    public byte Role;
    public byte Carpet;
    public bool Quiet;
    public uint Order;
}
