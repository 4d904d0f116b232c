/*
 * Tests the start-up check that compares sizes and field offsets of the managed records with
 * expected numbers. The failing cases take the real tables, replace the Actual number of one row
 * with a measurement of a deliberately misshapen private struct, and hand them to the
 * ValidateManagedLayout overload that takes pointer size, sizes and offsets. The exact messages
 * are asserted, so record, field and both numbers must appear in them.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Divuvo.Native;

namespace Divuvo.Tests.Native;

public class NativeLayoutTests
{
    [Fact]
    public void DeclaredRecordsPassTheStartUpLayoutCheck()
    {
        NativeApi.ValidateManagedLayout();

        // Both table lengths are pinned, so adding or dropping a row means changing these counts
        // as well.
        Assert.Equal(76, NativeApi.CreateLayoutSizes().Length);
        Assert.Equal(291, NativeApi.CreateLayoutOffsets().Length);
    }

    [Fact]
    public void RecordWithoutItsPaddingFailsWithItsNameAndBothSizes()
    {
        NativeLayoutSize[] sizes = NativeApi.CreateLayoutSizes();
        int index = Array.FindIndex(sizes, s => s.RecordName == "BuildInfo");
        // Packed by one, the struct takes 32 + 65 + 129 + 25 * 4 = 326 bytes, two short of the
        // expected 328.
        sizes[index] = sizes[index] with { Actual = Unsafe.SizeOf<BuildInfoWithoutTailPadding>() };

        var error = Assert.Throws<InvalidOperationException>(
            () => NativeApi.ValidateManagedLayout(8, sizes, NativeApi.CreateLayoutOffsets()));

        Assert.Equal("Managed ABI20 layout mismatch for BuildInfo: expected 328, got 326", error.Message);
    }

    [Fact]
    public void ShiftedFieldFailsWithRecordFieldAndBothOffsets()
    {
        NativeLayoutOffset[] offsets = NativeApi.CreateLayoutOffsets();
        int index = Array.FindIndex(offsets, o => o.RecordName == "ToolCapability" && o.FieldName == "RadiusMin");
        // Fifteen uints put RadiusMin at 15 * 4 = 60, one uint beyond the expected 56.
        offsets[index] = offsets[index] with { Actual = (int)Marshal.OffsetOf<ShiftedCapability>(nameof(ShiftedCapability.RadiusMin)) };

        var error = Assert.Throws<InvalidOperationException>(
            () => NativeApi.ValidateManagedLayout(8, NativeApi.CreateLayoutSizes(), offsets));

        Assert.Equal("Managed ABI20 offset mismatch for ToolCapability.RadiusMin: expected 56, got 60", error.Message);
    }

    [Fact]
    public void ThirtyTwoBitProcessFailsBeforeAnyRecordIsLookedAt()
    {
        // The row claims an actual size of 1, so the platform error can only appear if the pointer
        // size is tested first.
        var error = Assert.Throws<PlatformNotSupportedException>(
            () => NativeApi.ValidateManagedLayout(4, [new("BuildInfo", 328, 1)], []));

        Assert.Equal("Divuvo API45 requires a 64-bit process; pointer size is 4", error.Message);
    }

    [Fact]
    public void AttachmentConfigurationLayoutPasses()
    {
        NativeApi.ValidateAttachmentConfigurationLayouts();
        NativeApi.ValidateAttachmentConfigurationLayouts();
    }

    // Packed by one byte: the two text buffers end at 226 and the next field follows at once.
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private unsafe struct BuildInfoWithoutTailPadding
    {
        public fixed byte Head[32];
        public fixed byte CoreContractId[65];
        public fixed byte NativeBuildId[129];
        public fixed uint Tail[25];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ShiftedCapability
    {
        public unsafe fixed uint Header[15];
        public float RadiusMin;
    }
}
