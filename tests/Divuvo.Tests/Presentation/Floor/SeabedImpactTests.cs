/*
 * Feeds a seabed impact scan hand-built snapshots of one eight-point hull over a flat floor and
 * reads back its impacts, puffs, sounds and iceberg counts. Ship makes the frame and its ship
 * record; Sink lowers the same objects in place and stamps a new tick. A strike needs two scans in
 * that order, the first with the hull above the silt and the second with it below. The world rules
 * are tested mostly without a frame: EnterWorld sets the world, then a strike is reported straight
 * to NoteWorldIcebergImpact or WorldSoundGroundHit. Callbacks set on the scan record into locals
 * what would have been played.
 */
using Divuvo.Presentation;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// Hull strikes on the sea floor: a point reaching the silt moving down puffs silt, ships that do not take part
/// are never scanned, a snapshot is scanned once, and the world decides what else a strike does: no puff where
/// floor dust is hidden, a ground-hit sound within 30 m of the surface (deep below 2 m), iceberg hits on the
/// iceberg or near the surface of an ice world.
/// </summary>
public sealed class SeabedImpactTests
{
    /// <summary>
    /// Heights grow upwards, so the floor lies 30 m below a sea surface at 0, and a smaller y is
    /// deeper.
    /// </summary>
    private const float Floor = -30f;
    /// <summary>
    /// Flat water at height 0 for whatever x is asked; returning true tells the scan that a height
    /// was found.
    /// </summary>
    private static readonly DivuvoShipWakeSea Sea = (float x, out float y) => { y = 0f; return true; };

    [Fact]
    public void AShipPointHittingTheFloorPuffsSilt()
    {
        // A fresh scan has no earlier heights to compare with, so the first Scan, 1 m above the
        // silt, only gives the second one its starting point.
        var scan = new DivuvoSeabedImpactScan(Sea, new DivuvoSiltPuffs());
        (DivuvoPresentationFrame frame, ShipInstanceInfo[] ships) = Ship(Floor + 1f);
        scan.Scan(frame, ships, frame.Vertices.AsSpan(0, frame.VertexCount), []);
        Assert.Equal(0, scan.Puffs.PuffCount);

        // The points go from -29 to -30.02 in one tick, which takes them through the floor at -30.
        Sink(frame, ships, Floor - 0.02f, tick: 2);
        scan.Scan(frame, ships, frame.Vertices.AsSpan(0, frame.VertexCount), []);
        Assert.Equal(1, scan.Impacts.ImpactCount);
        DivuvoSeabedImpact impact = scan.Impacts.ImpactAt(0);
        Assert.Equal(8, impact.Contacts);
        // The speed comes from the change of height between snapshots: 1.02 m in one tick of 1/64
        // s is about 65.3 m/s. That is enough for the full strength of 1 checked next.
        Assert.Equal(1.02f * 64f, impact.Speed, 1);
        Assert.Equal(1f, impact.Strength);
        // The points stand at x 1 to 2.75, with their middle at 1.875, so the eight contacts are
        // merged into one impact near the middle of the hull.
        Assert.InRange(impact.Position.X, 1.5f, 2.0f);
        // The impact lies on the silt at -30 and not at the points' own height of -30.02.
        Assert.Equal(Floor, impact.Position.Y);
        Assert.Equal(3, scan.Puffs.PuffCount);
        scan.StepPuffs(frame, 0.01f);
        // Update takes an absolute time in seconds, here counted from tick 2. The steps stay at
        // 0.2 s or less because a larger clock jump empties the pool; SiltPuffTests shows 0.3 s
        // doing so.
        scan.Puffs.Update(2 / 64.0 + 0.2);
        // Corners 0 and 2 are on the left and right of the first puff's quad, so their difference
        // in x is its width.
        float before = scan.Puffs.Corners[2].Position.X - scan.Puffs.Corners[0].Position.X;
        scan.Puffs.Update(2 / 64.0 + 0.4);
        Assert.True(scan.Puffs.Corners[2].Position.X - scan.Puffs.Corners[0].Position.X > before, "a puff swells");
        scan.Puffs.Update(2 / 64.0 + 0.5);
        scan.Puffs.Update(2 / 64.0 + 0.7);
        Assert.True(scan.Puffs.Puffs[0].Base.Y > Floor, "a puff rises");

        // Resting on the floor is no new strike; the same snapshot is not scanned again.
        Sink(frame, ships, Floor - 0.03f, tick: 3);
        // The points were already under the floor at -30.02, so sinking on to -30.03 crosses
        // nothing and the earlier impact is gone from the list.
        scan.Scan(frame, ships, frame.Vertices.AsSpan(0, frame.VertexCount), []);
        Assert.Equal(0, scan.Impacts.ImpactCount);
        // The tick is still 3, so the scan takes this for the snapshot it has just handled and
        // looks at no ship.
        scan.Scan(frame, ships, frame.Vertices.AsSpan(0, frame.VertexCount), []);
        Assert.Equal(0, scan.Impacts.ScannedLastUpdate);
    }

    /// <summary>
    /// Each row breaks one condition of an otherwise valid ship: a removed status, no points, or an
    /// id of 2 on the ship at index 0 of the array. The hull is only 0.5 m above the floor, so its
    /// distance is not what keeps it out.
    /// </summary>
    [Theory]
    [InlineData(ShipInstanceStatus.Removed, 8u, 0u)]
    [InlineData(ShipInstanceStatus.Active, 0u, 0u)]
    [InlineData(ShipInstanceStatus.Active, 8u, 2u)]
    public void ShipsThatDoNotTakePartAreNeverScanned(ShipInstanceStatus status, uint points, uint shipId)
    {
        var scan = new DivuvoSeabedImpactScan(Sea, new DivuvoSiltPuffs());
        (DivuvoPresentationFrame frame, ShipInstanceInfo[] ships) = Ship(Floor + 0.5f);
        ships[0].Status = status;
        ships[0].PositionCount = points;
        ships[0].ShipId = shipId;
        scan.Scan(frame, ships, frame.Vertices.AsSpan(0, frame.VertexCount), []);
        Assert.Equal(0, scan.Impacts.ScannedLastUpdate);
    }

    [Fact]
    public void AShipFarAboveTheFloorIsNotScanned()
    {
        // The hull's lowest bound is 10.5 m above the silt, and that gap alone keeps an active
        // ship with valid points from being scanned.
        var scan = new DivuvoSeabedImpactScan(Sea, new DivuvoSiltPuffs());
        (DivuvoPresentationFrame frame, ShipInstanceInfo[] ships) = Ship(Floor + 10.5f);
        scan.Scan(frame, ships, frame.Vertices.AsSpan(0, frame.VertexCount), []);
        Assert.Equal(0, scan.Impacts.ScannedLastUpdate);
    }

    [Fact]
    public void WhereFloorDustIsHiddenAStrikeStillCountsAndSounds()
    {
        // The water surface is put at -20, so the floor is 10 m deep: inside the 30 m that sound
        // and iceberg hits reach, and below the 2 m where a hit becomes deep.
        var scan = new DivuvoSeabedImpactScan((float x, out float y) => { y = Floor + 10f; return true; }, new DivuvoSiltPuffs());
        var sounds = new List<(int Ground, bool Deep)>();
        scan.GroundHit = (ground, strength, deep, follows) => sounds.Add((ground, deep));
        // Hiding the floor dust holds back the puffs alone. The impact is still found, and the icy
        // terrain still makes it an iceberg hit.
        scan.EnterWorld(new DivuvoWorldDefinition { Id = "antarctica", HiddenLayers = DivuvoWorldLayers.FloorDust, TerrainIsIce = true });
        (DivuvoPresentationFrame frame, ShipInstanceInfo[] ships) = Ship(Floor + 1f);
        scan.Scan(frame, ships, frame.Vertices.AsSpan(0, frame.VertexCount), []);
        Sink(frame, ships, Floor - 0.02f, tick: 2);
        scan.Scan(frame, ships, frame.Vertices.AsSpan(0, frame.VertexCount), []);
        Assert.Equal(1, scan.Impacts.ImpactCount);
        Assert.Equal(0, scan.Puffs.PuffCount);
        Assert.Equal(1, scan.IcebergHits);
        // One sound is expected: ground 1, which GroundOf gives for antarctica, and deep.
        Assert.Equal([(1, true)], sounds);
    }

    /// <summary>
    /// With the surface at 0 the depths are 31, 29, 3 and 1.5 m. The first is past the 30 m limit,
    /// the next two count and sound deep, and the last counts and sounds but is above the 2 m line.
    /// </summary>
    [Theory]
    [InlineData(-31f, false, false, false)]
    [InlineData(-29f, true, true, true)]
    [InlineData(-3f, true, true, true)]
    [InlineData(-1.5f, true, true, false)]
    public void OnIceAStrikeCountsAndSoundsWithinThirtyMetresOfTheSurface(float y, bool iceberg, bool sound, bool deep)
    {
        var scan = new DivuvoSeabedImpactScan(Sea, new DivuvoSiltPuffs());
        // Null means that no sound was played, which keeps silence apart from a shallow hit that
        // reports false.
        bool? played = null;
        scan.GroundHit = (ground, strength, d, follows) => played = d;
        scan.EnterWorld(new DivuvoWorldDefinition { Id = "antarctica", TerrainIsIce = true });
        scan.NoteWorldIcebergImpact(5f, y, default);
        scan.WorldSoundGroundHit(5f, y, 0.5f);
        Assert.Equal(iceberg ? 1 : 0, scan.IcebergHits);
        Assert.Equal(sound, played.HasValue);
        Assert.Equal(deep, played ?? false);
    }

    /// <summary>
    /// The iceberg is entered as x 50 to 100, so hits count from 45 to 105 with both ends included;
    /// 44.9 and 105.1 miss.
    /// </summary>
    [Theory]
    [InlineData(105f, true)]
    [InlineData(105.1f, false)]
    [InlineData(45f, true)]
    [InlineData(44.9f, false)]
    public void TheIcebergReachesFiveMetresPastItsEnds(float x, bool hit)
    {
        var scan = new DivuvoSeabedImpactScan(Sea, new DivuvoSiltPuffs());
        scan.EnterWorld(new DivuvoWorldDefinition { Id = "north", Iceberg = new DivuvoWorldIceberg() }, icebergNear: 50f, icebergFar: 100f);
        float speed = -1f;
        scan.IcebergHit = s => speed = s;
        // At y -200 the strike is far below the 30 m limit of icy terrain, so a hit here comes
        // from the iceberg's span alone.
        scan.NoteWorldIcebergImpact(x, -200f, new Telemetry { ShipMeanVelocityX = 3f, ShipMeanVelocityY = 4f });
        scan.NoteWorldIcebergImpact(x, -200f, default);
        Assert.Equal(hit ? 2 : 0, scan.IcebergHits);
        // The handler keeps the last speed reported. After two hits that is the 0 of the
        // motionless second telemetry, and after two misses the starting -1 is untouched.
        Assert.Equal(hit ? 0f : -1f, speed);
    }

    /// <summary>
    /// Worlds may share a ground, as cape_horn and volcano do with 2. The -1 for lagoon has to stay
    /// apart from 0, which is the reef's ground.
    /// </summary>
    [Theory]
    [InlineData("reef", 0)]
    [InlineData("antarctica", 1)]
    [InlineData("cape_horn", 2)]
    [InlineData("volcano", 2)]
    [InlineData("lagoon", -1)]
    public void EachWorldStrikesItsOwnGround(string world, int ground) => Assert.Equal(ground, DivuvoSeabedImpactScan.GroundOf(world));

    [Fact]
    public void TheOpenSeaMakesNoSoundAndCountsNoIcebergs()
    {
        var scan = new DivuvoSeabedImpactScan(Sea, new DivuvoSiltPuffs());
        int sounds = 0;
        scan.GroundHit = (_, _, _, _) => sounds++;
        scan.EnterWorld(DivuvoWorldDefinition.OpenSea);
        // Both strikes are 5 m deep, well within 30 m of the surface, so it is the world and not
        // the depth that keeps them silent and uncounted.
        scan.NoteWorldIcebergImpact(0f, -5f, default);
        scan.WorldSoundGroundHit(0f, -5f, 1f);
        Assert.Equal(0, sounds);
        Assert.Equal(0, scan.IcebergHits);
        Assert.False(scan.WorldHidesFloorDust);
    }

    /// <summary>Eight points in a row 0.25 m apart at height <paramref name="y"/> over a flat floor.</summary>
    private static (DivuvoPresentationFrame, ShipInstanceInfo[]) Ship(float y)
    {
        var frame = new DivuvoPresentationFrame();
        ShipRenderVertex[] v = frame.PrepareVertices(8);
        for (int i = 0; i < 8; i++)
        {
            v[i] = new ShipRenderVertex { X = 1f + 0.25f * i, Y = y, ColorR = 0.5f, ColorG = 0.5f, ColorB = 0.5f };
        }
        // Slices are 0.05 m wide and start at x -50, so the hull's points at 1 to 2.75 stand over
        // slices 1020 to 1055. Moving the hull in x means checking that it still has floor beneath
        // it.
        for (int i = 0; i < DivuvoPresentationFrame.FloorSliceCount; i++)
        {
            frame.FloorSlices[i] = new OceanFloorSlice { X1 = -50f + i * 0.05f, X2 = -50f + (i + 1) * 0.05f, SiltY1 = Floor, SiltY2 = Floor, BedrockY1 = Floor - 1f, BedrockY2 = Floor - 1f };
        }
        frame.Info.OceanFloorSliceCount = DivuvoPresentationFrame.FloorSliceCount;
        frame.Info.OceanFloorRevision = 1;
        frame.Info.Stamp.SessionId = 5;
        frame.Info.Stamp.CompletedTick = 1;
        // The bounds have to agree with the points, because the scan can pass over a ship on its
        // bounds before it looks at the points.
        var ship = new ShipInstanceInfo
        {
            ShipId = 0, Status = ShipInstanceStatus.Active, PositionCount = 8, DefinitionHash = 0x51,
            BoundsMinX = 1f, BoundsMaxX = 2.75f, BoundsMinY = y, BoundsMaxY = y + 1f,
        };
        return (frame, [ship]);
    }

    /// <summary>
    /// Lowers points and lower bound together and gives the frame a new tick; with the old tick the
    /// scan would skip it. The vertices are overwritten in place, so the earlier heights survive
    /// only in what the scan itself has kept.
    /// </summary>
    private static void Sink(DivuvoPresentationFrame frame, ShipInstanceInfo[] ships, float y, ulong tick)
    {
        for (int i = 0; i < frame.VertexCount; i++)
        {
            frame.Vertices[i].Y = y;
        }
        ships[0].BoundsMinY = y;
        frame.Info.Stamp.CompletedTick = tick;
    }
}
