namespace Divuvo.Host;

public sealed partial class DivuvoHost
{
    /// <summary>The native start-up data: both material tables and the default ocean-floor height map, read once per
    /// process and passed to every session.</summary>
    public sealed class NativeBootstrapAssetBytes
    {
        public NativeBootstrapAssetBytes(byte[]? structural, byte[]? electrical, byte[]? oceanFloor)
        {
            Structural = RequireBytes(structural, "structural");
            Electrical = RequireBytes(electrical, "electrical");
            OceanFloor = RequireBytes(oceanFloor, "oceanFloor");
        }

        public byte[] Structural { get; }

        public byte[] Electrical { get; }

        public byte[] OceanFloor { get; }

        /// <summary>The three lengths summed in 32-bit signed arithmetic; a sum past its range throws.</summary>
        public int TotalByteCount => checked(Structural.Length + Electrical.Length + OceanFloor.Length);

        private static byte[] RequireBytes(byte[]? bytes, string label) =>
            bytes is { Length: > 0 } ? bytes : throw new InvalidOperationException("Native bootstrap asset is empty: " + label);
    }
}
