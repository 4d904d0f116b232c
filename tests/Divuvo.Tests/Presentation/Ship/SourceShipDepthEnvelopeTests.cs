/*
 * Feeds hand-made vertex arrays to a DivuvoSourceShipDepthEnvelope and checks the highest plane it
 * holds for ships 0 and 1, the depth lines it derives from those maxima, and the exact text of its
 * refusals. A refresh has to come first, because asking for the maximum of a ship that is not
 * active throws, and so does adding a dynamic item to one. The envelope carries its maxima from
 * one refresh to the next until a reset, so the refreshes in the first test build on each other
 * and their order matters.
 */
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The per-ship PlaneId envelope: its high-water rule, its depth lines and the faults of a stream that escapes it.</summary>
public sealed class SourceShipDepthEnvelopeTests
{
    [Fact]
    public void TheEnvelopeIsAHighWaterMarkBetweenResetsAndForgetsAGoneSecondary()
    {
        var envelope = new DivuvoSourceShipDepthEnvelope();
        // The first number given to Ship is the id and the rest are planes, so ship 0 holds planes
        // 0, 5 and 2 and its maximum is 5. The 3 after the array is its vertex count.
        envelope.RefreshSourceShipDepthEnvelope(true, 2, true, Ship(0, 0, 5, 2), 3, Ship(1, 1, 4), 2, reset: true);
        Assert.Equal(5, envelope.SourceMaxMaxPlaneId(0));
        Assert.Equal(4, envelope.SourceMaxMaxPlaneId(1));

        // Lower planes without a reset leave 5 and 4 standing; the same arrays with a reset, in
        // the next call, bring the maxima down to 3 and 2.
        envelope.RefreshSourceShipDepthEnvelope(true, 2, true, Ship(0, 3), 1, Ship(1, 2), 1, reset: false);
        Assert.Equal(5, envelope.SourceMaxMaxPlaneId(0));
        Assert.Equal(4, envelope.SourceMaxMaxPlaneId(1));

        envelope.RefreshSourceShipDepthEnvelope(true, 2, true, Ship(0, 3), 1, Ship(1, 2), 1, reset: true);
        Assert.Equal(3, envelope.SourceMaxMaxPlaneId(0));
        Assert.Equal(2, envelope.SourceMaxMaxPlaneId(1));

        // Two ships share the span: ship 0 from the start, ship 1 from the middle, higher planes nearer.
        envelope.SourceShipDepthAffine(0, 0.09f, 0.03f, out float m0, out float o0, out float min0, out float max0);
        // A ship's slope is its 0.015 share of the depth divided by its highest plane plus one: 3
        // + 1 for ship 0, 2 + 1 for ship 1. The extra one keeps the top plane short of the end of
        // the share: plane 3 of ship 0 lies at 0.09 - 3 * 0.00375 = 0.07875, still above the 0.075
        // where ship 1 starts.
        envelope.SourceShipDepthAffine(1, 0.09f, 0.03f, out float m1, out float o1, out float min1, out _);
        Assert.Equal(0.09f, o0, 6);
        Assert.Equal(-0.015f / 4f, m0, 6);
        Assert.Equal(0.075f, o1, 6);
        Assert.Equal(-0.015f / 3f, m1, 6);
        Assert.Equal(0.09f, max0, 6);
        Assert.True(min0 > o1 && min1 >= 0.06f);

        // Losing ship 1 needs no reset: its stored maximum becomes -1, which StoredMaxPlaneId
        // hands out as it is while SourceMaxMaxPlaneId throws.
        envelope.RefreshSourceShipDepthEnvelope(true, 1, false, Ship(0, 3), 1, null, 0, reset: false);
        Assert.Equal(-1, envelope.StoredMaxPlaneId(1));
        Assert.Equal("Ship 1 has no active source PlaneId envelope",
            Assert.Throws<InvalidOperationException>(() => envelope.SourceMaxMaxPlaneId(1)).Message);
        envelope.ClearForEmptyWorld();
        Assert.Equal("Ship 0 has no active source PlaneId envelope",
            Assert.Throws<InvalidOperationException>(() => envelope.SourceMaxMaxPlaneId(0)).Message);
    }

    public static TheoryData<string, Action<DivuvoSourceShipDepthEnvelope>, string> Faults => new()
    {
        { "no session", e => e.RefreshSourceShipDepthEnvelope(false, 1, false, Ship(0, 1), 1, null, 0, true),
            "Ship-depth envelope requires an active native session" },
        { "two ships counted, none active", e => e.RefreshSourceShipDepthEnvelope(true, 2, false, Ship(0, 1), 1, null, 0, true),
            "Native ship registry count is inconsistent" },
        { "one ship counted, two active", e => e.RefreshSourceShipDepthEnvelope(true, 1, true, Ship(0, 1), 1, Ship(1, 1), 1, true),
            "Native ship registry count is inconsistent" },
        { "no vertex array", e => e.RefreshSourceShipDepthEnvelope(true, 1, false, null, 0, null, 0, true),
            "Native ship vertex array is unavailable" },
        { "vertex of the other ship", e => e.RefreshSourceShipDepthEnvelope(true, 1, false, Ship(1, 1), 1, null, 0, true),
            "Native ship PlaneId escaped the source registry range" },
        { "fractional plane", e => e.RefreshSourceShipDepthEnvelope(true, 1, false, Ship(0, 1.5f), 1, null, 0, true),
            "Native ship PlaneId escaped the source registry range" },
        { "plane past 2^31", e => e.RefreshSourceShipDepthEnvelope(true, 1, false, Ship(0, 4.3e9f), 1, null, 0, true),
            "Native ship PlaneId escaped the source registry range" },
        { "dynamic plane not a number", e => Dynamic(e, float.NaN, 0), "Native sparkle PlaneId escaped the source registry range" },
        { "dynamic item on an absent ship", e => Dynamic(e, 2f, 1), "Native sparkle references inactive ShipId 1" },
        { "dynamic item on ship 2", e => Dynamic(e, 2f, 2), "Native sparkle references inactive ShipId 2" },
        { "stream over its capacity", e => DivuvoSourceShipDepthEnvelope.CheckedDepthStreamCount(9, 8, "sparkle"),
            "Native sparkle count 9 exceeds its depth-stream capacity 8" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AStreamThatEscapesTheEnvelopeIsRefusedWithItsText(string name, Action<DivuvoSourceShipDepthEnvelope> act, string message)
    {
        var envelope = new DivuvoSourceShipDepthEnvelope();
        // Makes ship 0 active and leaves ship 1 absent before the failing call. The sparkle rows
        // rest on this: the NaN plane must fail for its value on an active ship, the item on ship
        // 1 for its missing ship.
        envelope.RefreshSourceShipDepthEnvelope(true, 1, false, Ship(0, 1), 1, null, 0, reset: true);
        var error = Assert.Throws<InvalidOperationException>(() => act(envelope));
        Assert.True(message == error.Message, name + ": " + error.Message);
    }

    [Fact]
    public void DynamicItemsRaiseTheMaximumOfTheShipTheyRide()
    {
        var envelope = new DivuvoSourceShipDepthEnvelope();
        envelope.RefreshSourceShipDepthEnvelope(true, 2, true, Ship(0, 1), 1, Ship(1, 1), 1, reset: true);
        int primary = 0, secondary = 0;
        // The running maxima live in the caller's two ints, picked by ship id. The later plane 2
        // on ship 0 leaves its 6 in place.
        envelope.AccumulateDynamicMaxPlaneId(6f, 0, ref primary, ref secondary, "sparkle");
        envelope.AccumulateDynamicMaxPlaneId(9f, 1, ref primary, ref secondary, "sparkle");
        envelope.AccumulateDynamicMaxPlaneId(2f, 0, ref primary, ref secondary, "sparkle");
        Assert.Equal((6, 9), (primary, secondary));
        // A count equal to the capacity passes; the fault row with 9 of 8 is the first one over.
        Assert.Equal(8, DivuvoSourceShipDepthEnvelope.CheckedDepthStreamCount(8, 8, "sparkle"));
    }

    /// <summary>
    /// Lets a fault row stay a single expression: the ref arguments need local variables, and their
    /// values are dropped because the call is expected to throw.
    /// </summary>
    private static void Dynamic(DivuvoSourceShipDepthEnvelope envelope, float plane, uint ship)
    {
        int p = 0, s = 0;
        envelope.AccumulateDynamicMaxPlaneId(plane, ship, ref p, ref s, "sparkle");
    }

    /// <summary>
    /// Makes one vertex per plane, in the order given, with the other fields at their defaults.
    /// Callers pass the vertex count separately, so it has to be kept in step with the number of
    /// planes.
    /// </summary>
    private static ShipRenderVertex[] Ship(uint shipId, params float[] planes) =>
        planes.Select(p => new ShipRenderVertex { ShipId = shipId, PlaneId = p }).ToArray();
}
