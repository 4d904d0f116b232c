/*
 * Checks the two gates a frame passes before its ship is drawn packed: whether the path applies to
 * the frame at all, and whether the header matches the session, stamp and point count the caller
 * holds. The header cases start from one well-formed header, and each changes a single field that
 * must lead to the same refusal.
 */
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>Which frames take the packed path, and the header checks that send a session back to the processor path.</summary>
public class PackedShipPresentationTests
{
    /// <summary>
    /// The first two rows pin the limit at 4096 points. The 60000-point rows each break one other
    /// condition, so a false there can't come from size.
    /// </summary>
    [Theory]
    [InlineData(true, false, 4095, 1u, false, false)]
    [InlineData(true, false, 4096, 1u, false, true)]
    [InlineData(true, false, 60000, 2u, false, false)]
    [InlineData(true, true, 60000, 1u, false, false)]
    [InlineData(false, false, 60000, 1u, false, false)]
    [InlineData(true, false, 60000, 1u, true, false)] // the runtime's road: the library's session holds no simulation to fill from
    public void OnlyBigSingleShipHullsOfAnEnabledSessionOnTheDirectRoadArePacked(bool enabled, bool disabled, int points, uint ships, bool runtime,
        bool packed)
    {
        Assert.Equal(packed, DivuvoPackedShipPresentation.Applies(enabled, disabled, points, ships, runtime));
    }

    private static readonly StateStamp Stamp = new() { SessionId = 9, CompletedTick = 120, SnapshotId = 121, TopologyRevision = 4 };

    /// <summary>
    /// Byte counts follow from the strides: 5000 points give 60000 position bytes and 120000
    /// attribute bytes.
    /// </summary>
    private static PackedShipPresentationHeader Good(int points) => new()
    {
        StructSize = 104, SchemaVersion = 1, ShipId = 0, PointCount = (uint)points, Stamp = Stamp, PositionStride = 12, AttributeStride = 24,
        PositionBytes = (uint)(12 * points), AttributeBytes = (uint)(24 * points), SourceDynamicHash = 77, PackedDynamicHash = 77,
    };

    public static TheoryData<string, Func<PackedShipPresentationHeader, PackedShipPresentationHeader>> Drifts => new()
    {
        { "schema 2", h => h with { SchemaVersion = 2 } },
        { "an older snapshot", h => h with { Stamp = Stamp with { SnapshotId = 120 } } },
        { "another topology", h => h with { Stamp = Stamp with { TopologyRevision = 5 } } },
        { "another session", h => h with { Stamp = Stamp with { SessionId = 8 } } },
        { "a changed hash", h => h with { PackedDynamicHash = 78 } },
        { "short position bytes", h => h with { PositionBytes = h.PositionBytes - 12 } },
        { "another ship", h => h with { ShipId = 1 } },
        { "reserved bits", h => h with { Reserved0 = 1 } },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void ADriftedHeaderIsRefused(string name, Func<PackedShipPresentationHeader, PackedShipPresentationHeader> drift)
    {
        // The unchanged header has to pass first, or the refusal below could come from the base
        // header instead of the drift.
        DivuvoPackedShipPresentation.ValidateHeader(Good(5000), 9, Stamp, 5000);
        var error = Assert.Throws<InvalidOperationException>(() => DivuvoPackedShipPresentation.ValidateHeader(drift(Good(5000)), 9, Stamp, 5000));
        // The case name is the failure message, so a failing row says which drift got through.
        Assert.True(error.Message == "Native API44 packed ship header/stamp/hash drifted", name);
    }
}
