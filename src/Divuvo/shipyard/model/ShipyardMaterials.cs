namespace Divuvo.Shipyard.Model;

/// <summary>Material colours, all 0xRRGGBB.</summary>
public static class ShipyardMaterials
{
    /// <summary>Own colour of each material, indexed by <see cref="ShipyardMat"/>.</summary>
    public static readonly uint[] Natural =
    [
        0x8D99A6, // None
        0x5F6B77, // Steel
        0xA97C50, // Wood
        0x9FD8F0, // Glass
        0xF2C230, // Rubber
        0xE8D3A2, // Balsa
        0x3A3F46, // Ballast
        0xF3EEE0, // Canvas
        0x6B4426, // Powder
        0xCF4B2E, // Fuel
    ];

    /// <summary>The colour a material shows over a paint colour.</summary>
    public static uint Look(ShipyardMat material, uint paint) => material switch
    {
        ShipyardMat.Glass => Mix(paint, 0xBFE9FF, 0.55f),
        ShipyardMat.Rubber => Mix(paint, 0xFFD23A, 0.18f),
        ShipyardMat.Balsa => Mix(paint, 0xF0DCB0, 0.55f),
        ShipyardMat.Ballast => Mix(paint, 0x3A3F46, 0.78f),
        ShipyardMat.Canvas => Mix(paint, 0xF6F1E4, 0.5f),
        _ => paint,
    };

    /// <summary>Per channel a + (b - a)·t in single precision, rounded half to even.</summary>
    public static uint Mix(uint a, uint b, float t)
    {
        uint r = 0;
        for (int shift = 16; shift >= 0; shift -= 8)
        {
            float ca = (a >> shift) & 0xFF;
            float cb = (b >> shift) & 0xFF;
            float v = MathF.Round(ca + (cb - ca) * t, MidpointRounding.ToEven);
            uint c = (uint)Math.Clamp(v, 0f, 255f);
            r |= c << shift;
        }
        return r;
    }
}
