using System.Numerics;

namespace Divuvo.Tools.Host;

/// <summary>One blast effect drawn by the sky-bomb layers; a slot with no radius is free.</summary>
internal struct DivuvoSkyBlast
{
    /// <summary>World position, m.</summary>
    public Vector2 At;
    /// <summary>Seconds since it began.</summary>
    public float Age;
    /// <summary>Size, m; 0 or less frees the slot.</summary>
    public float Radius;
    /// <summary>Look seed in 0..1.</summary>
    public float Seed;
    /// <summary>0 fire, 1 mist, 2 fountain, 3 thud, 4 splash.</summary>
    public byte Kind;
    public bool Accent;
    public byte Stage;
}
