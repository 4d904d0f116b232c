using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Presentation;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World.Floes;

/// <summary>What the polar world hands its floes each frame: the hulls of the ships the registry publishes (a slot past
/// them still holds the ship that left), and the length the floes are cut to, fixed for the session.</summary>
public sealed class FloeFeedTests
{
    [Theory]
    // published entries, whether the second slot holds an active ship, hulls handed over
    [InlineData(2u, true, 2)]
    [InlineData(1u, true, 1)]
    [InlineData(2u, false, 1)]
    [InlineData(0u, true, 0)]
    public void OnlyThePublishedActiveShipsPushTheFloes(uint published, bool secondActive, int expected)
    {
        var world = new StandIn { World = DivuvoWorlds.Antarctica };
        var floes = new DivuvoFloeFeature(world, world, world);
        var shot = new Registry(published,
        [
            Ship(0, -40f, 40f, ShipInstanceStatus.Active),
            Ship(1, 120f, 180f, secondActive ? ShipInstanceStatus.Active : ShipInstanceStatus.Removed),
        ]);

        Assert.Equal(expected, floes.GatherHulls(shot));
        if (expected > 0)
        {
            Assert.Equal(-40f, floes.HullPool[0].MinX);
        }
    }

    [Theory]
    // ship length (m), whether the world raises an iceberg, floe length (m)
    [InlineData(150, true, 150f)]
    [InlineData(60, true, 89f)]
    [InlineData(150, false, 89f)]
    public void TheFloesAreCutToTheSessionsIcebergOrTo89Metres(int shipLength, bool iceberg, float expected)
    {
        var world = new StandIn
        {
            World = iceberg ? new DivuvoWorldDefinition { Id = "ice_test", Iceberg = new DivuvoWorldIceberg() } : DivuvoWorlds.Antarctica,
            SelectedShipOrNull = new DivuvoShipCatalogEntry { Id = "long", ShipSizeWidth = shipLength, SpawnOffsetY = -3f },
            // Pieces of a broken ship far apart: its live bounds are no measure of the floes.
            ShipBounds = new Bounds(Vector3.Zero, new Vector3(900f, 40f, 1f)),
        };
        var floes = new DivuvoFloeFeature(world, world, world);

        Assert.Equal(expected, floes.FloeLength());
    }

    private static ShipInstanceInfo Ship(uint id, float minX, float maxX, ShipInstanceStatus status) => new()
    {
        ShipId = id, Status = status, PositionCount = 10, BoundsMinX = minX, BoundsMaxX = maxX, BoundsMinY = -5f, BoundsMaxY = 5f,
    };

    private sealed class Registry(uint published, ShipInstanceInfo[] infos) : IDivuvoSnapshotView
    {
        public SnapshotInfo SnapshotInfo => default;

        public ulong SessionId => 7;

        public ShipInstanceInfo[] ShipInstanceInfos => infos;

        public uint ShipInstanceInfoCount => published;
    }

    /// <summary>The polar world with a ship whose live bounds are always known.</summary>
    private sealed class StandIn : WorldStandIn
    {
        public StandIn() => ShipBounds = default(Bounds);
    }
}
