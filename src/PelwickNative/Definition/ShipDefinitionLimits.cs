namespace PelwickNative.Definition;

/// <summary>The fixed numbers of the ship-definition format, shared by the reader and its tests.</summary>
public static class ShipDefinitionLimits
{
    public const int HeaderSize = 32;
    public const int MagicSize = 24;
    public const ushort Version = 1;
    public const int MaxTotalBytes = 16 * 1024 * 1024;
    public const int MaxSide = 4096;
    public const int MaxCells = 1_048_576;
    public const float MinCellSize = 0.05f;
    public const float MaxCellSize = 4f;
    public const int MaxPalette = 65_534;
    public const int ElementSize = 12;
    public const int RopeSize = 16;
    public const uint MaxColourKey = 0xFFFFFF;
    /// <summary>Bulkhead breakers a ship may carry; each has an instance id of its own.</summary>
    public const int MaxBreakers = 8;
    /// <summary>The instance id of a ship's first bulkhead breaker; the others follow it.</summary>
    public const uint FirstBreakerInstanceId = 63993;

    /// <summary>"PELWICK SHIP DEFINITION" followed by 0x1A.</summary>
    public static ReadOnlySpan<byte> Magic => "PELWICK SHIP DEFINITION\u001A"u8;
}
