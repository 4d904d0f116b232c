namespace Divuvo.Shipyard.Draw.Drawn;

public static partial class ShipyardDrawn
{
    /// <summary>The parameters of a drawn hull. Colours are 0 when unset, else 0x1000000 | 0xRRGGBB.</summary>
    public sealed class Hull
    {
        public int T;
        /// <summary>Length, metres.</summary>
        public float Len = 100;
        /// <summary>Height level: index into <see cref="Heights"/>.</summary>
        public int H = 1;
        public string? Bow;
        public string? Stern;
        public string? Mat;
        /// <summary>0 no engine, 1 outboard, 2 inboard engine.</summary>
        public int Motor = 2;
        public int Bulk;
        public uint Top;
        public uint Bottom;
        public uint Band;

        public HullType Type => Types[Math.Clamp(T, 0, Types.Length - 1)];
    }
}
