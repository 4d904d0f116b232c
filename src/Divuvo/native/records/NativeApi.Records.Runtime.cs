using System.Runtime.InteropServices;

namespace Divuvo.Native;

/// <summary>Records of the runtime transport: its configuration and status, queued commands, receipts and gesture closures.</summary>
public static partial class NativeApi
{
    /// <summary>144 bytes.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 144)]
    public partial struct RuntimeCommandReceipt
    {
        /// <summary>144</summary>
        [FieldOffset(0)] public uint StructSize;
        /// <summary>1</summary>
        [FieldOffset(4)] public uint SchemaVersion;
        /// <summary><c>RuntimeReceiptDisposition</c></summary>
        [FieldOffset(8)] public uint Disposition;
        /// <summary><c>RuntimeReceiptFlags</c></summary>
        [FieldOffset(12)] public uint Flags;
        /// <summary>sequence of the queued command it answers; receipts come in sequence order 1, 2, 3 …</summary>
        [FieldOffset(16)] public ulong CommandSequence;
        /// <summary>session id</summary>
        [FieldOffset(24)] public ulong SessionId;
        /// <summary>tick at which the command took effect or was refused</summary>
        [FieldOffset(32)] public ulong BoundaryTick;
        /// <summary><c>NativeApi.Result</c> of the command; Ok (0) exactly when the disposition is CoreAccepted</summary>
        [FieldOffset(40)] public uint NativeResult;
        /// <summary><c>RuntimeCommandKind</c> of the command</summary>
        [FieldOffset(44)] public uint CommandKind;
        /// <summary>gesture of a Tool command, else 0</summary>
        [FieldOffset(48)] public ulong GestureId;
        /// <summary>for a Setting command: the setting as the library now has it</summary>
        [FieldOffset(56)] public SettingDescriptor Setting;
        /// <summary>for a recentring command: the rebase state</summary>
        [FieldOffset(56)] public WorldRebaseState Rebase;
    }

    /// <summary>56 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct RuntimeGestureClosure
    {
        /// <summary>56</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary><c>RuntimeGestureClosureReason</c></summary>
        public uint Reason;
        /// <summary>0</summary>
        public uint Reserved1;
        /// <summary>position in the closure stream; 1, 2, 3 …</summary>
        public ulong EventId;
        /// <summary>session id</summary>
        public ulong SessionId;
        /// <summary>the closed gesture; never 0</summary>
        public ulong GestureId;
        /// <summary>sequence of the queued BEGIN that opened it; never 0</summary>
        public ulong BeginCommandSequence;
        /// <summary>tick of the closure</summary>
        public ulong BoundaryTick;
    }

    /// <summary>32 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct RuntimeTransportConfig
    {
        /// <summary>32</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>queued commands the transport holds; 256</summary>
        public uint CommandCapacity;
        /// <summary>tool gestures that may be open at once; 16; accepted 1 to 256</summary>
        public uint MaxGestures;
        /// <summary>command receipts the transport holds; 1024; accepted 1 to 8192; also the length of the session's admission ring</summary>
        public uint ReceiptCapacity;
        /// <summary>outcome events the transport keeps for draining; chosen by the caller</summary>
        public uint OutcomeCapacity;
        /// <summary>tool-command results the transport keeps; chosen by the caller</summary>
        public uint ToolResultCapacity;
        /// <summary>how the runtime clock runs</summary>
        public uint ClockMode;
    }

    /// <summary>88 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct RuntimeTransportStatus
    {
        /// <summary>must come back 88</summary>
        public uint StructSize;
        /// <summary>must be 1</summary>
        public uint SchemaVersion;
        /// <summary>must be 0 to 6</summary>
        public uint State;
        /// <summary>the result the runtime's last failure produced; named in the host's fault error</summary>
        public Result LastResult;
        /// <summary>must equal the session's id</summary>
        public ulong SessionId;
        /// <summary>last tick the runtime has completed</summary>
        public ulong CompletedTick;
        /// <summary>counter; not interpreted by the session</summary>
        public ulong RequestedTicks;
        /// <summary>counter; not interpreted by the session</summary>
        public ulong ExecutedTicks;
        /// <summary>commands admitted so far; the recentring fence requires it equal to <c>CompletedCommands</c> and unchanged between two reads</summary>
        public ulong AdmittedCommands;
        /// <summary>admitted commands the runtime has finished</summary>
        public ulong CompletedCommands;
        /// <summary>counter; not interpreted by the session</summary>
        public ulong QueueBackpressureCount;
        /// <summary>not interpreted by the session</summary>
        public uint RequiredOutcomeReservation;
        /// <summary>not interpreted by the session</summary>
        public uint RequiredToolResultReservation;
        /// <summary>boolean; must be 0 or 1</summary>
        public uint PerTickBoundVerified;
        /// <summary>boolean; must be 0 or 1</summary>
        public uint RequestOutstanding;
    }

    /// <summary>88 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct RuntimeClockStatus
    {
        /// <summary>must come back 88</summary>
        public uint StructSize;
        /// <summary>must be 1</summary>
        public uint SchemaVersion;
        /// <summary>must be 0 or 1</summary>
        public uint ClockMode;
        /// <summary>clock fault code; 0 when healthy</summary>
        public uint Failure;
        /// <summary>diagnostic counter</summary>
        public ulong DueTick;
        /// <summary>diagnostic counter</summary>
        public ulong ExecutedTick;
        /// <summary>diagnostic counter</summary>
        public ulong PublishedTick;
        /// <summary>diagnostic counter</summary>
        public ulong PendingTicks;
        /// <summary>diagnostic counter</summary>
        public ulong ActiveElapsedNanoseconds;
        /// <summary>diagnostic counter</summary>
        public ulong FractionalNanoseconds;
        /// <summary>diagnostic counter</summary>
        public ulong PublicationSequence;
        /// <summary>boolean; must be 0 or 1</summary>
        public uint Active;
        /// <summary>boolean; must be 0 or 1</summary>
        public uint Quiescent;
        /// <summary>boolean; must be 0 or 1</summary>
        public uint Started;
        /// <summary>must be 0</summary>
        public uint Reserved;
    }

    /// <summary>208 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct RuntimeCommand
    {
        /// <summary>208</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>what the command does</summary>
        public uint Kind;
        /// <summary>0</summary>
        public uint Reserved;
        /// <summary>the previous admitted sequence + 1; the first command of a transport is 1</summary>
        public ulong CommandSequence;
        /// <summary>the session's id</summary>
        public ulong SessionId;
        /// <summary>what the command was aimed at when it was captured</summary>
        public RuntimeCapturedTarget Target;
        /// <summary>the kind's record</summary>
        public RuntimeCommandPayload Payload;
    }

    /// <summary>80 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct RuntimeCapturedTarget
    {
        /// <summary>form of the target</summary>
        public uint Kind;
        /// <summary>ship instance aimed at</summary>
        public uint ShipId;
        /// <summary>ship-registry revision at capture; 0 when not captured</summary>
        public ulong RegistryRevision;
        /// <summary>hash of the ship definition at capture; for an NPC target the NPC's incarnation</summary>
        public ulong DefinitionHash;
        /// <summary>world-origin revision (number of recentrings) at capture</summary>
        public ulong OriginRevision;
        /// <summary>world origin x at capture</summary>
        public double CapturedWorldOriginX;
        /// <summary>topology revision of the triangles the player saw</summary>
        public ulong CapturedTopologyRevision;
        /// <summary>first triangle vertex; for an NPC target the NPC id</summary>
        public uint PointA;
        /// <summary>second triangle vertex</summary>
        public uint PointB;
        /// <summary>third triangle vertex</summary>
        public uint PointC;
        /// <summary>for a held triangle</summary>
        public uint HeldFlags;
        /// <summary>weight of <c>PointA</c></summary>
        public float BarycentricA;
        /// <summary>weight of <c>PointB</c></summary>
        public float BarycentricB;
        /// <summary>weight of <c>PointC</c></summary>
        public float BarycentricC;
        /// <summary>0</summary>
        public float ReservedFloat;
    }

    /// <summary>80 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct RuntimeSafePresentationCommand
    {
        /// <summary>80</summary>
        public uint StructSize;
        /// <summary>1</summary>
        public uint SchemaVersion;
        /// <summary>environment to apply</summary>
        public EnvironmentConfig Environment;
        /// <summary>engine wake mode to apply</summary>
        public EngineWakeMode WakeMode;
        /// <summary>boolean: apply <c>Environment</c> too</summary>
        public uint ApplyEnvironment;
    }

    /// <summary>12 bytes.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public partial struct RuntimeDestroyCommand
    {
        public float WorldX;
        public float WorldY;
        public float WorldRadius;
    }

    /// <summary>96 bytes: one command record at offset 0, the rest zero.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 96)]
    public partial struct RuntimeCommandPayload
    {
        [FieldOffset(0)] public ToolCommand Tool;
        [FieldOffset(0)] public VisibleWorldCommand VisibleWorld;
        [FieldOffset(0)] public SettingRequest Setting;
        [FieldOffset(0)] public ElectricalCommand Electrical;
        [FieldOffset(0)] public uint Paused;
        [FieldOffset(0)] public WorldRebaseCommand Rebase;
        [FieldOffset(0)] public EnvironmentConfig EnvironmentConfig;
        [FieldOffset(0)] public WorldExperienceConfig WorldExperience;
        [FieldOffset(0)] public SkyQaCommand SkyTime;
        [FieldOffset(0)] public ExperienceWaveCommand ExperienceWave;
        [FieldOffset(0)] public ExperienceTsunamiCommand ExperienceTsunami;
        [FieldOffset(0)] public StormCommand Storm;
        [FieldOffset(0)] public NpcCommand Npc;
        [FieldOffset(0)] public TowCommand Tow;
        [FieldOffset(0)] public ShipCommand Ship;
        [FieldOffset(0)] public AttachmentConfigureCommand AttachmentConfigure;
        [FieldOffset(0)] public AttachmentRemoveCommand AttachmentRemove;
        [FieldOffset(0)] public Vec2 Position;
        [FieldOffset(0)] public RuntimeDestroyCommand Destroy;
        [FieldOffset(0)] public RuntimeSafePresentationCommand SafePresentation;
        [FieldOffset(0)] public uint UnsignedValue;
        [FieldOffset(0)] public int SignedValue;
    }
}
