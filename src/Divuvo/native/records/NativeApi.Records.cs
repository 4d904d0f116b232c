using System.Runtime.InteropServices;

namespace Divuvo.Native;

/// <summary>Result codes and the small value records shared by every call of the qzx_ interface.</summary>
public static partial class NativeApi
{
    /// <summary>Answer of every qzx_ call except the two plain count queries. 0 is success; every other code is a failure or a refusal.</summary>
    public enum Result : int
    {
        Ok = 0,
        InvalidArgument = 1,
        InvalidStructSize = 2,
        CreateFailed = 3,
        WrongThread = 4,
        InvalidState = 5,
        BufferTooSmall = 6,
        StaleSnapshot = 7,
        WaveAlreadyConsumed = 8,
        InternalError = 9,
        UnsupportedCapability = 10,
        ToolNotAvailable = 11,
        ToolPhaseNotSupported = 12,
        ToolModifierNotSupported = 13,
        ToolParameterNotSupported = 14,
        StreamSessionMismatch = 15,
        StreamCursorTooOld = 16,
        StreamAckOutOfRange = 17,
        SettingNotAvailable = 18,
        SettingTypeMismatch = 19,
        SettingValueOutOfRange = 20,
        SettingCapacityExceeded = 21,
        SettingRestartRequired = 22,
        SettingRevisionMismatch = 23,
        ElectricalControlNotFound = 24,
        ElectricalStaleSession = 25,
        ElectricalControlPassive = 26,
        ElectricalControlHidden = 27,
        ElectricalControlTypeMismatch = 28,
        ElectricalRevisionMismatch = 29,
        ElectricalCommandPending = 30,
        ShipNotFound = 31,
        ShipCapacityReached = 32,
        ShipCommandPending = 33,
        ShipPrimaryRequired = 34,
        EnvironmentPaused = 35,
        EnvironmentCommandPending = 36,
        EnvironmentEventActive = 37,
        EnvironmentRevisionMismatch = 38,
        AttachmentNotFound = 39,
        AttachmentStaleSession = 40,
        AttachmentNotRemovable = 41,
        AttachmentPaused = 42,
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct StateStamp
    {
        /// <summary>id of the session that produced the record</summary>
        public ulong SessionId;
        /// <summary>last completed simulation tick of that state</summary>
        public ulong CompletedTick;
        /// <summary>id of the snapshot the record belongs to</summary>
        public ulong SnapshotId;
        /// <summary>revision of the ship structure (points, springs, triangles) at that snapshot</summary>
        public ulong TopologyRevision;
    }

    /// <summary>16 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct ByteSpan
    {
        /// <summary>first byte; 0 for an empty span</summary>
        public nint Data;
        /// <summary>number of bytes; 0 for an empty span</summary>
        public ulong Size;
    }

    /// <summary>8 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct Vec2
    {
        /// <summary>horizontal component</summary>
        public float X;
        /// <summary>vertical component</summary>
        public float Y;
    }
}
