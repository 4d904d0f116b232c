using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;
using Kind = Divuvo.Presentation.DivuvoShipStructureElements.Kind;

namespace Divuvo.Tests.Presentation.Ship;

/// <summary>
/// What the structure layer picks from the streams: a spring the hull's triangles cover (an edge, or the cross
/// diagonal of two triangles) is left to the hull; the loose springs, every rope and the orphans are drawn, in that
/// order, for their own ship only.
/// </summary>
public sealed class ShipStructureElementsTests
{
    // 3 4 5
    // 0 1 2   and a loose point 6; one square (0 1 4 3) still has its two triangles.
    internal static readonly uint[] Square = [0, 1, 4, 0, 4, 3];

    internal static readonly StructuralLineElement[] Springs =
    [
        Line(0, 0, 1), Line(0, 1, 4), Line(0, 4, 3), Line(0, 3, 0), Line(0, 0, 4), Line(0, 1, 3),
        Line(0, 1, 2), Line(0, 2, 5), Line(0, 4, 5), Line(1, 0, 1),
    ];

    internal static readonly StructuralLineElement[] Ropes = [Line(0, 3, 5), Line(1, 2, 3)];

    internal static readonly StructuralPointElement[] Orphans = [new() { ShipId = 0, PointIndex = 6 }, new() { ShipId = 1, PointIndex = 0 }];

    internal static StructuralLineElement Line(uint ship, uint a, uint b) => new() { ShipId = ship, PointIndexA = a, PointIndexB = b };

    [Fact]
    public void TheHullCoversItsTrianglesSpringsAndTheLooseOnesRopesAndOrphansAreDrawnInOrder()
    {
        var elements = new DivuvoShipStructureElements();
        elements.Build(0, 7, Square, Orphans, Ropes, Springs, allPoints: false);

        Assert.Equal((3, 1, 1), (elements.SpringCount, elements.RopeCount, elements.PointCount));
        Assert.Equal([Kind.Spring, Kind.Spring, Kind.Spring, Kind.Rope, Kind.Point], elements.Kinds.ToArray());
        Assert.Equal([1, 2, 4, 3, 6], elements.A.ToArray());
        Assert.Equal([2, 5, 5, 5, 6], elements.B.ToArray());

        // Without triangles every spring of the ship stands on its own; the debug switch draws every point.
        elements.Build(0, 7, [], Orphans, Ropes, Springs, allPoints: true);
        Assert.Equal((9, 1, 7), (elements.SpringCount, elements.RopeCount, elements.PointCount));

        // The secondary ship takes only its own elements.
        elements.Build(1, 7, [], Orphans, Ropes, Springs, allPoints: false);
        Assert.Equal((1, 1, 1), (elements.SpringCount, elements.RopeCount, elements.PointCount));
    }

    [Theory]
    [InlineData("spring", "Native structural spring names a point the ship does not have")]
    [InlineData("rope", "Native structural rope names a point the ship does not have")]
    [InlineData("orphan", "Native structural orphan names a point the ship does not have")]
    [InlineData("triangle", "Structure triangle names a point the ship does not have")]
    [InlineData("part", "Structure triangles do not describe whole triangles")]
    public void AnElementOffTheShipIsRefusedWithItsStream(string stream, string message)
    {
        var elements = new DivuvoShipStructureElements();
        StructuralLineElement[] springs = stream == "spring" ? [Line(0, 1, 7)] : Springs;
        StructuralLineElement[] ropes = stream == "rope" ? [Line(0, 7, 1)] : Ropes;
        StructuralPointElement[] orphans = stream == "orphan" ? [new() { PointIndex = 7 }] : Orphans;
        uint[] triangles = stream switch { "triangle" => [0, 1, 7], "part" => [0, 1], _ => Square };

        var refused = Assert.Throws<InvalidOperationException>(() => elements.Build(0, 7, triangles, orphans, ropes, springs, allPoints: false));
        Assert.Equal(message, refused.Message);
    }
}
