/*
 * Copies the native tool catalogue into managed memory, proves it and answers lookups from two
 * arrays. LoadToolCapabilities runs count check, copy, record validation and digest check in that
 * order, and stores both arrays only after they have passed. One array is the catalogue itself,
 * indexed by source tool id; the other is derived from it and indexed by command tool id.
 * BuildInfo must be filled in before loading, because its world width selects the expected digest.
 * Before a successful load both arrays are empty, so the Try lookups return false and
 * GetToolCapabilityByCommandId throws.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Native;

public sealed partial class NativeSession : INativeToolCapabilities
{
    public const int ToolCapabilityCount = NativeToolContract.ToolCapabilityCount;
    public const int CommandToolSlotCount = NativeToolContract.CommandToolSlotCount;

    /// <summary>Digest of the 39 capability records for the 20000 m world-width profile.</summary>
    public const ulong ExpectedToolCapabilityCatalogHash = 0x8aaac1058aed5059;

    /// <summary>Digest of the 39 capability records for the 10000 m (phone) world-width profile.</summary>
    public const ulong ExpectedMobileToolCapabilityCatalogHash = 0xf26f48a299f866d9;

    public const uint AllToolPhaseFlags = NativeToolContract.AllToolPhaseFlags;
    public const uint OneShotToolPhaseFlags = NativeToolContract.OneShotToolPhaseFlags;
    public const uint AllToolModifierFlags = NativeToolContract.AllToolModifierFlags;
    public const uint AllToolParameterFlags = NativeToolContract.AllToolParameterFlags;
    public const uint AllToolDependencyFlags = NativeToolContract.AllToolDependencyFlags;

    private ToolCapability[] _toolCapabilities = [];
    /// <summary>
    /// Slots without a generic command keep the default record, which the lookup tells apart by its
    /// zero CommandToolId.
    /// </summary>
    private ToolCapability[] _toolCapabilitiesByCommandId = [];

    /// <summary>Loads and proves the tool catalogue. The calls take no session; the build contract must be in place.</summary>
    internal unsafe void LoadToolCapabilities()
    {
        uint count = qzx_get_tool_capability_count();
        if (count != ToolCapabilityCount)
        {
            throw new InvalidOperationException("Native tool capability count mismatch: expected "
                + string.Format(CultureInfo.InvariantCulture, "{0}, got {1}", ToolCapabilityCount, count));
        }

        var capabilities = new ToolCapability[ToolCapabilityCount];
        uint required = 0;
        // The array is pinned so that the garbage collector cannot move it while native code
        // writes through the pointer.
        fixed (ToolCapability* output = capabilities)
        {
            CheckWithoutSession("copy tool capabilities", qzx_copy_tool_capabilities(output, ToolCapabilityCount, &required));
        }

        // The variable started at zero, so a copy that reports success without setting the count
        // is rejected here too.
        if (required != ToolCapabilityCount)
        {
            throw new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "Native tool capability copy count mismatch: expected {0}, ", ToolCapabilityCount)
                + string.Format(CultureInfo.InvariantCulture, "got {0}", required));
        }

        float worldSpanX = BuildInfo.WorldSpanX;
        NativeToolCapabilityValidation.Validate(capabilities, worldSpanX);
        VerifyToolCapabilityDigest(capabilities, worldSpanX);
        // The index is built before either field is assigned, so an exception in an earlier step
        // leaves the previous arrays in place.
        _toolCapabilitiesByCommandId = BuildToolCapabilitiesByCommandId(capabilities);
        _toolCapabilities = capabilities;
    }

    /// <summary>
    /// Hashes the raw struct bytes in array order, so the digest depends on field layout and record
    /// order as well as on values.
    /// </summary>
    internal static ulong HashToolCapabilities(ToolCapability[] capabilities) =>
        HashBytes(MemoryMarshal.AsBytes(capabilities.AsSpan()));

    /// <summary>Proves the whole catalogue against the digest of the matching world-width profile.</summary>
    internal static void VerifyToolCapabilityDigest(
        ToolCapability[] capabilities,
        float worldSpanX,
        ulong expectedWide = ExpectedToolCapabilityCatalogHash,
        ulong expectedMobile = ExpectedMobileToolCapabilityCatalogHash)
    {
        ulong digest = HashToolCapabilities(capabilities);
        ulong expected;
        // Exact float comparison works because 10000 and 20000 are both representable; NaN or
        // another width reaches the throw.
        if (worldSpanX == 10000f)
        {
            expected = expectedMobile;
        }
        else if (worldSpanX == 20000f)
        {
            expected = expectedWide;
        }
        else
        {
            throw new InvalidOperationException("Native tool capability catalog uses an unsupported "
                + string.Format(CultureInfo.InvariantCulture, "world-width profile: {0}", worldSpanX));
        }

        if (digest != expected)
        {
            throw new InvalidOperationException("Native tool capability semantic hash mismatch: expected "
                + string.Format(CultureInfo.InvariantCulture, "0x{0:x16}, got 0x{1:x16}; ", expected, digest)
                + string.Format(CultureInfo.InvariantCulture, "world_span_x={0}", worldSpanX));
        }
    }

    internal static ToolCapability[] BuildToolCapabilitiesByCommandId(ToolCapability[] capabilities)
    {
        // Sized by slot count, not by record count: a generic command with CommandToolId 7 lands
        // in slot 7. If two such records shared an id, the later one would win.
        var byCommand = new ToolCapability[CommandToolSlotCount];
        foreach (ToolCapability capability in capabilities)
        {
            if (capability.Availability == (uint)ToolAvailability.GenericCommand)
            {
                byCommand[capability.CommandToolId] = capability;
            }
        }

        return byCommand;
    }

    public bool TryGetToolCapability(uint sourceToolId, out ToolCapability capability)
    {
        // The unsigned comparison also covers the empty array. The record must then carry the id
        // of its own index, otherwise the result is false although the out value is filled.
        if (sourceToolId < (uint)_toolCapabilities.Length)
        {
            capability = _toolCapabilities[sourceToolId];
            return capability.SourceToolId == sourceToolId;
        }

        capability = default;
        return false;
    }

    public bool TryGetToolCapabilityByCommandId(ToolId toolId, out ToolCapability capability)
    {
        uint id = (uint)toolId;
        // The length test matters before loading, when ids 1 to 33 are in range but the table is
        // empty.
        if (id is >= 1 and <= 33 && id < (uint)_toolCapabilitiesByCommandId.Length)
        {
            capability = _toolCapabilitiesByCommandId[id];
            if (capability.CommandToolId == id && capability.Availability == (uint)ToolAvailability.GenericCommand)
            {
                return true;
            }
        }

        capability = default;
        return false;
    }

    public ToolCapability GetToolCapabilityByCommandId(ToolId toolId)
    {
        if (!TryGetToolCapabilityByCommandId(toolId, out ToolCapability capability))
        {
            throw new ArgumentOutOfRangeException(nameof(toolId), toolId, "Tool ID is not routed by the frozen API14 generic command catalog");
        }

        return capability;
    }
}
