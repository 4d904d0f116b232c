using System.Runtime.InteropServices;

namespace Divuvo.Native;

/// <summary>Records of the two event streams: their metadata, outcome events and tool-command results.</summary>
public static partial class NativeApi
{
    /// <summary>72 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct EventStreamInfo
    {
        /// <summary>72; written by the game before the call</summary>
        public uint StructSize;
        /// <summary>1; written by the library</summary>
        public uint SchemaVersion;
        /// <summary>session the stream belongs to</summary>
        public ulong SessionId;
        /// <summary>highest id acknowledged by the game (0: none)</summary>
        public ulong AcknowledgedId;
        /// <summary>lowest id still retained (0: nothing retained)</summary>
        public ulong OldestRetainedId;
        /// <summary>highest id produced so far (0: none)</summary>
        public ulong LatestId;
        /// <summary>records lost because the retained range overflowed</summary>
        public ulong DroppedCount;
        /// <summary>id of the first record copied by this call (0 if none)</summary>
        public ulong FirstCopiedId;
        /// <summary>id of the last record copied by this call (0 if none)</summary>
        public ulong LastCopiedId;
        /// <summary>records copied into the caller's buffer</summary>
        public uint CopiedCount;
        /// <summary>1 when records after <c>LastCopiedId</c> (or after the cursor, for an empty page) are waiting; 0 or 1 only</summary>
        public uint HasMore;
    }

    /// <summary>96 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct OutcomeEvent
    {
        /// <summary>96</summary>
        public uint StructSize;
        /// <summary>7</summary>
        public uint SchemaVersion;
        /// <summary>session that produced the event</summary>
        public ulong SessionId;
        /// <summary>simulation tick of the event; never 0</summary>
        public ulong Tick;
        /// <summary>position in the outcome stream; 1, 2, 3 …</summary>
        public ulong EventId;
        /// <summary>tool gesture that caused it; 0 when not attributed to a tool</summary>
        public ulong GestureId;
        /// <summary><c>OutcomeEventKind</c></summary>
        public uint Kind;
        /// <summary><c>OutcomeEventOrigin</c></summary>
        public uint Origin;
        /// <summary><c>OutcomeEventFlags</c></summary>
        public uint Flags;
        /// <summary><c>SourceToolId</c> of the causing tool; 0xFFFFFFFF when not attributed</summary>
        public uint SourceToolId;
        /// <summary><c>ToolId</c> of the causing command; 0 when not attributed</summary>
        public uint CommandToolId;
        /// <summary><c>MaterialSoundKind</c>; 0xFFFFFFFF when <c>MaterialSoundValid</c> is clear</summary>
        public uint MaterialSound;
        /// <summary>world position X; 0 when not attributed</summary>
        public float WorldX;
        /// <summary>world position Y; 0 when not attributed</summary>
        public float WorldY;
        /// <summary>kind-specific value</summary>
        public float Scalar0;
        /// <summary>kind-specific value</summary>
        public float Scalar1;
        /// <summary>kind-specific count</summary>
        public uint Count;
        /// <summary>kind-specific detail (a 0/1 state, a <c>GadgetType</c>, a ship id or a tool phase)</summary>
        public uint Detail;
        /// <summary>ship the event is about; 0xFFFFFFFF when none</summary>
        public uint SubjectShipId;
        /// <summary>element of that ship (a point index for kinds 9 and 10); 0xFFFFFFFF when none</summary>
        public uint SubjectElementIndex;
    }

    /// <summary>120 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ToolCommandResult
    {
        /// <summary>120</summary>
        public uint StructSize;
        /// <summary>12</summary>
        public uint SchemaVersion;
        /// <summary>session that produced the result</summary>
        public ulong SessionId;
        /// <summary>simulation tick; never 0</summary>
        public ulong Tick;
        /// <summary>position in the tool-result stream; 1, 2, 3 …</summary>
        public ulong ResultId;
        /// <summary>gesture of the tool sample; never 0</summary>
        public ulong GestureId;
        /// <summary>id of the first related outcome event; 0 when none</summary>
        public ulong FirstRelatedEventId;
        /// <summary><c>ToolCommandResultKind</c></summary>
        public uint Kind;
        /// <summary>1 to 4; the value each tool and kind must carry is fixed below</summary>
        public uint Origin;
        /// <summary><c>ToolCommandResultFlags</c></summary>
        public uint Flags;
        /// <summary><c>SourceToolId</c>, at most 38</summary>
        public uint SourceToolId;
        /// <summary><c>ToolId</c>, 1 to 28</summary>
        public uint CommandToolId;
        /// <summary><c>ToolPhase</c> of the last sample: Begin 0, Update 1, End 2</summary>
        public uint LastSamplePhase;
        /// <summary>0, or 1 for the alternate modifier</summary>
        public uint Modifiers;
        /// <summary>number of related outcome events, consecutive from <c>FirstRelatedEventId</c></summary>
        public uint RelatedEventCount;
        /// <summary>world position X</summary>
        public float WorldX;
        /// <summary>world position Y</summary>
        public float WorldY;
        /// <summary>tool-specific value</summary>
        public float Scalar0;
        /// <summary>tool-specific detail, mostly a per-gesture ordinal</summary>
        public uint Detail;
        /// <summary>tool-specific value</summary>
        public float Scalar1;
        /// <summary>tool-specific value</summary>
        public float Scalar2;
        /// <summary>tool-specific value</summary>
        public float Scalar3;
        /// <summary>ship concerned; 0xFFFFFFFF when none</summary>
        public uint SubjectShipId;
        /// <summary>point of that ship; 0xFFFFFFFF when none</summary>
        public uint SubjectElementIndex;
        /// <summary>0</summary>
        public uint Reserved0;
    }
}
