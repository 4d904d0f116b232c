using System.Runtime.InteropServices;

namespace Divuvo.Native;

/// <summary>Records of the published snapshot reader.</summary>
public static partial class NativeApi
{
    /// <summary>16 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct PublishedReaderConfig
    {
        /// <summary>16</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>16777216 (0x1000000): the largest publication a slot holds</summary>
        public uint SlotCapacityBytes;
        /// <summary>1</summary>
        public uint Flags;
    }

    /// <summary>432 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct PublishedSnapshotInfo
    {
        /// <summary>must come back 432</summary>
        public uint StructSize;
        /// <summary>must be 1</summary>
        public uint SchemaVersion;
        /// <summary>lease handle; must not be 0</summary>
        public ulong LeaseId;
        /// <summary>publication number; must not be 0; grows with every publication</summary>
        public ulong PublicationSequence;
        /// <summary>session, completed tick, snapshot id and topology revision of the publication; <c>SessionId</c> must be the session's</summary>
        public StateStamp Stamp;
        /// <summary>ship-registry revision</summary>
        public ulong ShipRegistryRevision;
        /// <summary>number of world recentrings so far</summary>
        public ulong OriginRevision;
        /// <summary>world origin x of the publication</summary>
        public double WorldOriginX;
        /// <summary>ship instances in the publication</summary>
        public uint ShipInfoCount;
        /// <summary>bytes of the publication; at most 16777216</summary>
        public uint PayloadBytes;
        /// <summary>stands in for <c>qzx_get_structural_stream_info</c></summary>
        public StructuralStreamInfo StructuralInfo;
        /// <summary>stands in for <c>qzx_get_motion_history_info</c></summary>
        public MotionHistoryInfo MotionInfo;
        /// <summary>stands in for <c>qzx_get_highlight_stream_info</c></summary>
        public HighlightStreamInfo HighlightInfo;
    }

    /// <summary>24 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct PublishedSectionInfo
    {
        /// <summary>must come back 24</summary>
        public uint StructSize;
        /// <summary>must be the section asked for</summary>
        public uint SectionKind;
        /// <summary>must be the ship id asked for</summary>
        public uint ShipId;
        /// <summary>must be the size of the caller's record</summary>
        public uint RecordSize;
        /// <summary>records in the section; reported also when they do not fit</summary>
        public uint RecordCount;
        /// <summary>must be <c>RecordCount</c> × <c>RecordSize</c></summary>
        public uint ByteCount;
    }

    /// <summary>64 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct PublishedReaderStatus
    {
        /// <summary>64</summary>
        public uint StructSize;
        public uint SchemaVersion;
        /// <summary>counter; not interpreted by the game</summary>
        public ulong PublishedCount;
        /// <summary>counter; not interpreted by the game</summary>
        public ulong PublishedBytes;
        /// <summary>publications that did not fit a slot; the host's owned-runtime start gives the runtime up for this session (log reason "publication_capacity") when this is non-zero while <c>LatestPublicationSequence</c> is still 0</summary>
        public ulong SkippedCapacityCount;
        /// <summary>counter; not interpreted by the game</summary>
        public ulong SkippedUnavailableCount;
        /// <summary>sequence of the newest publication; the setting and environment fences (below) are taken from it</summary>
        public ulong LatestPublicationSequence;
        /// <summary>boolean; not interpreted by the game</summary>
        public uint ProducerClosed;
        /// <summary>not interpreted by the game</summary>
        public uint SlotCount;
        /// <summary>not interpreted by the game</summary>
        public uint SlotCapacityBytes;
        public uint Reserved;
    }

    /// <summary>16 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct PublishedNpcIdentity
    {
        public uint NpcId;
        public uint ShipId;
        /// <summary>a number that changes when the NPC id is reused for a new NPC</summary>
        public ulong Incarnation;
    }
}
