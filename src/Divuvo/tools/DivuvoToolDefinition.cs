using Divuvo.Native;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tools;

/// <summary>One player tool: its catalogue row plus, once a session is known, the native capability that says how
/// the library takes it. A plain value: a gesture keeps its own copy of the definition it began with.</summary>
public readonly struct DivuvoToolDefinition
{
    public DivuvoToolDefinition(DivuvoToolSelection selection, ToolId expectedToolId, SourceToolId? sourceTool)
    {
        Selection = selection;
        ExpectedToolId = expectedToolId;
        SourceTool = sourceTool;
        HasCapability = false;
        Capability = default;
    }

    private DivuvoToolDefinition(in DivuvoToolDefinition row, in ToolCapability capability)
    {
        Selection = row.Selection;
        ExpectedToolId = row.ExpectedToolId;
        SourceTool = row.SourceTool;
        HasCapability = true;
        Capability = capability;
    }

    public DivuvoToolSelection Selection { get; }

    /// <summary>The command tool id the catalogue expects; the capability's id wins once one is attached.</summary>
    public ToolId ExpectedToolId { get; }

    /// <summary>The library's source tool this player tool stands for; none for tools the game runs itself.</summary>
    public SourceToolId? SourceTool { get; }

    public bool HasCapability { get; }

    /// <summary>The attached capability record (all zero without one).</summary>
    public ToolCapability Capability { get; }

    /// <summary>Stable id of the tool in the HUD, favourites and recents.</summary>
    public string Label => DivuvoToolCatalog.Name(Selection);

    public ToolId NativeToolId => HasCapability ? (ToolId)Capability.CommandToolId : ExpectedToolId;

    public ToolAvailability Availability => HasCapability ? (ToolAvailability)Capability.Availability : ToolAvailability.NotImplemented;

    /// <summary>Gesture style of the game's adapter for the tool.</summary>
    public ToolInteractionKind InteractionKind => HasCapability ? (ToolInteractionKind)Capability.AdapterInteractionKind : ToolInteractionKind.None;

    public ToolParameterFlags ParameterFlags => (ToolParameterFlags)Capability.ParameterFlags;

    public ToolCapacityKind CapacityKind => (ToolCapacityKind)Capability.CapacityKind;

    public uint CapacityLimit => Capability.CapacityLimit;

    /// <summary>World units.</summary>
    public float RadiusMin => Capability.RadiusMin;

    /// <summary>World units.</summary>
    public float RadiusDefault => Capability.RadiusDefault;

    /// <summary>World units.</summary>
    public float RadiusMax => Capability.RadiusMax;

    public float StrengthMin => Capability.StrengthMin;

    public float StrengthDefault => Capability.StrengthDefault;

    public float StrengthMax => Capability.StrengthMax;

    /// <summary>The player may use the tool: the game's own tools always, a library tool while the library drives it.</summary>
    public bool IsAvailable => !HasCapability || Availability == ToolAvailability.GenericCommand;

    /// <summary>The tool is driven through native tool commands.</summary>
    public bool UsesNativeLifecycle => HasCapability && Capability.Availability == (uint)ToolAvailability.GenericCommand;

    /// <summary>Press, moves and release all go to the library.</summary>
    public bool UsesContinuousNativeLifecycle => HasCapability && InteractionKind is ToolInteractionKind.Held
        or ToolInteractionKind.Stroke or ToolInteractionKind.MultiStage or ToolInteractionKind.Persistent;

    // A toggle takes effect where the finger lands, like a tap tool.
    public bool CommitsNativeOnPress => HasCapability && InteractionKind is ToolInteractionKind.PressOneShot or ToolInteractionKind.Toggle;

    public bool CommitsNativeOnRelease => HasCapability && InteractionKind is ToolInteractionKind.ReleaseOneShot;

    public bool CommitsNativeAsOneShot => CommitsNativeOnPress || CommitsNativeOnRelease;

    // The person tool's second mode places the library's person instead of dropping a doll.
    public bool SupportsAlternate => IsHuman || (Capability.SupportedModifiers & (uint)ToolModifiers.Alternate) != 0;

    /// <summary>No catalogue tool forces its alternate mode today; kept so callers need not special-case one.</summary>
    public bool AlwaysAlternate => false;

    /// <summary>The tool acts on the world through pointer gestures (the camera does not).</summary>
    public bool IsWorldTool => Selection is not DivuvoToolSelection.Camera;

    public bool IsHuman => Selection == DivuvoToolSelection.Human;

    public bool IsFurniture => Selection == DivuvoToolSelection.Furniture;

    public bool IsAsteroid => Selection == DivuvoToolSelection.Asteroid;

    public bool IsLegacyDestroy => Selection == DivuvoToolSelection.Destroy;

    public bool IsNewTool => DivuvoNewTools.Is(Selection);

    /// <summary>The host runs the tool's gestures itself: the newer tools, the asteroid, the falling loads and the
    /// flying saucer.</summary>
    public bool IsHostRun => IsNewTool || IsAsteroid || IsFurniture || IsHuman || Selection == DivuvoToolSelection.Helicopter;

    /// <summary>Tools that drop a falling load onto the ship.</summary>
    public bool IsLoadTool => Selection == DivuvoToolSelection.Furniture;

    public bool IsFishFood => Selection == DivuvoToolSelection.FishFood;

    /// <summary>The same row with a capability attached.</summary>
    public DivuvoToolDefinition WithCapability(in ToolCapability capability) => new(this, capability);

    /// <summary>Same selection and byte-for-byte the same capability (or both without one).</summary>
    public bool IsEquivalentTo(in DivuvoToolDefinition other)
    {
        if (Selection != other.Selection || HasCapability != other.HasCapability)
        {
            return false;
        }

        ToolCapability a = Capability;
        ToolCapability b = other.Capability;
        return System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<ToolCapability>(in a))
            .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<ToolCapability>(in b)));
    }
}
