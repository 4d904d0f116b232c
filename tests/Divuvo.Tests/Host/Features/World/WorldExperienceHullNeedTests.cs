using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The room the living ocean keeps under the ships: the deeper need of the ship and of a second ship on the
/// water, each over the floor under its own hull.</summary>
public sealed class WorldExperienceHullNeedTests
{
    private sealed class Water(ShipRenderVertex[] ship, ShipRenderVertex[] second, bool secondActive) : IDivuvoSnapshotView
    {
        public ulong SessionId => 1;

        public SnapshotInfo SnapshotInfo => new() { PositionCount = (uint)ship.Length, OceanFloorSliceCount = 2 };

        public ShipRenderVertex[] ShipRenderVertices => ship;

        public ShipRenderVertex[] SecondaryShipRenderVertices => second;

        public bool HasActiveSecondaryShip => secondActive;

        public ShipInstanceInfo[] ShipInstanceInfos => [default, new() { PositionCount = (uint)second.Length }];

        public uint ShipInstanceInfoCount => 2;

        // A flat bed at −1000 under the first ship; a shoal 50 m above it under the second, 500 m away.
        public OceanFloorSlice[] OceanFloorSlices =>
        [
            new() { X1 = -300f, SiltY1 = -1000f, X2 = 200f, SiltY2 = -1000f },
            new() { X1 = 200f, SiltY1 = -950f, X2 = 800f, SiltY2 = -950f },
        ];
    }

    // A 60 m hull from its keel at −5 to the deck at 10.
    private static ShipRenderVertex[] Hull(float centre) =>
        [new() { X = centre - 30f, Y = -5f }, new() { X = centre + 30f, Y = -5f }, new() { X = centre, Y = 10f }];

    [Fact]
    public void TheSecondShipOverTheShoalNeedsTheMoreRoom()
    {
        // At 1000 m the bed lies at 0 under the first ship: 0 + 5 + 60 × 0.75 + 180 = 230; over the shoal 50 more.
        Assert.Equal(230f, DivuvoHost.WorldExperienceHullNeed(new Water(Hull(0f), [], false), 1000f), 3);
        Assert.Equal(280f, DivuvoHost.WorldExperienceHullNeed(new Water(Hull(0f), Hull(500f), true), 1000f), 3);
        // A second ship that has left the water counts for nothing.
        Assert.Equal(230f, DivuvoHost.WorldExperienceHullNeed(new Water(Hull(0f), Hull(500f), false), 1000f), 3);
        Assert.True(float.IsNaN(DivuvoHost.WorldExperienceHullNeed(new Water([], Hull(500f), true), 1000f)));
    }

    // The view is widened to show each ship, half its length (at least 20 m) beside it and the view's own half width
    // on either side, so the floor counted above lies under all of it; a second ship far off widens it to that one.
    public static TheoryData<float, float, float, float, float?, float?, float> ViewSpans => new()
    {
        // camera x, half width, ship centre, ship half length, second ship centre, its half length, half width wanted
        { 0f, 100f, 0f, 30f, null, null, 130f },
        { 0f, 100f, 0f, 10f, null, null, 120f },
        { 40f, 100f, 0f, 30f, null, null, 170f },
        { -40f, 100f, 0f, 30f, null, null, 170f },
        { 0f, 100f, 0f, 30f, 500f, 40f, 640f },
        { 300f, 100f, 0f, 30f, 500f, 40f, 430f },
        { 0f, 400f, 0f, 30f, null, null, 430f },
    };

    [Theory]
    [MemberData(nameof(ViewSpans))]
    public void TheViewWidensToTheShipsAndTheRoomBesideThem(float cameraX, float halfWidth, float centre, float half, float? second,
        float? secondHalf, float wanted)
    {
        Bounds ship = new(new Vector3(centre, 0f, 0f), new Vector3(half, 8f, 0f));
        Bounds? other = second is { } c ? new Bounds(new Vector3(c, 0f, 0f), new Vector3(secondHalf!.Value, 8f, 0f)) : null;
        Assert.Equal(wanted, DivuvoHost.WorldExperienceViewHalfWidth(cameraX, halfWidth, ship, other), 3);
    }
}
