/*
 * Runs the native engine on floor bytes built by DivuvoWorldPhysics and compares the bedrock it
 * reports with the depth computed from the world's own definition. Each world's floor is built for
 * an 88 m ship and handed to a new session, then the bed depth is requested, one tick is stepped
 * and the snapshot is read. Depths count downwards and the engine's heights upwards, so one is the
 * negative of the other.
 */
using Divuvo.Native;
using Divuvo.Tests.Native.Sessions;
using Divuvo.World;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.World;

/// <summary>Each world's floor bytes in the published library, at the bed depth the world sends: the engine's floor
/// (its own hills raised by the samples) lies where the world lays it, so the game's hills and the library's agree.</summary>
[Collection(NativeLibraryCollection.Name)]
public sealed class WorldFloorEngineTests
{
    private const string Galleon = "galleon-675ff062ff";

    public static TheoryData<string> Worlds => new() { "bathtub", "antarctica", "bermuda", "reef" };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void TheEnginesFloorLiesWhereTheWorldLaysIt(string id)
    {
        DivuvoWorldDefinition world = DivuvoWorlds.Find(id)!;
        const float ship = 88f;
        byte[] sea = NativeTestData.HeightMap;
        DivuvoWorldReefPlacement reef = world.Reef is { } r ? DivuvoWorldReefPlacement.ForShip(r, Galleon, ship, 84f, 0f, out _) : default;
        byte[] floor = world.Reef is not null ? DivuvoWorldPhysics.ReefFloorBytes(world, sea, reef) : DivuvoWorldPhysics.FloorBytes(world, sea, default);
        float bed = DivuvoWorldPhysics.BedDepth(world, ship);
        using NativeSession session = NativeSession.Create(NativeTestData.StructuralJson, NativeTestData.ElectricalJson,
            NativeTestData.ShipDefinition(Galleon), floor, null, deepSnapshotValidation: true);
        // The bytes hold raises relative to a bed depth, so the session must get the same depth
        // they were computed with, and before the tick whose snapshot is compared.
        Assert.Equal(Result.Ok, session.RequestSetting(SettingId.BedDepth, bed, out _));
        session.StepTicks(1);
        session.ReadCoherentSnapshot();

        OceanFloorSlice[] slices = session.OceanFloorSlices;
        // 2049 nodes bound 2048 slices, so 2047 is the last index. A slice's first edge is node i,
        // for example node 1024 at x = 0.
        foreach (int i in new[] { 0, 301, 777, 1000, 1024, 1040, 1100, 1500, 2047 })
        {
            double x = DivuvoWorldPhysics.FloorNodeX(i, 2049);
            // A seabed's depth is that of the soft layer's top, so the layer is added to reach
            // bedrock; bed already contains it.
            double depth = world.FlatFloor ? bed
                : world.Reef is { } laid ? DivuvoWorldReefProfile.DepthAt(laid, reef, x)
                : world.Seabed!.DepthAt(x) + DivuvoWorldPhysics.SoftLayerMetres(world);
            Assert.True(Math.Abs(-depth - slices[i].BedrockY1) < 0.002, $"{id} at x={x:F1}: the engine's bedrock is at {slices[i].BedrockY1:F3} m, the world lays it at {-depth:F3} m");
        }
    }
}
