using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>The library's default floor and what a height map does to it: its hills come out of the fixed mix, and a
/// sample raises the floor by ten metres a unit from wherever the bed depth puts the hills.</summary>
public sealed class DefaultFloorTests
{
    [Theory]
    [InlineData(0UL, 0UL)]
    [InlineData(1UL, 0xD53DF81B63696359UL)]
    public void Mix64ScramblesAsFixed(ulong x, ulong mixed) => Assert.Equal(mixed, DefaultFloor.Mix64(x));

    [Theory]
    [InlineData(0, 0.36700630)]
    [InlineData(1, 0.96291292)]
    [InlineData(2, 0.07178360)]
    [InlineData(3, 0.27704418)]
    [InlineData(4, 0.75681406)]
    public void TheHillOctavesHaveTheirFixedPhases(int octave, double phase)
    {
        Assert.Equal(phase, DefaultFloor.Phase(octave), 8);
        Assert.Equal(0.74321708, DefaultFloor.Power, 8);
    }

    [Theory]
    [InlineData(-5000.0, 19.276)]
    [InlineData(0.0, 19.276)]
    [InlineData(2500.0, -15.138)]
    [InlineData(7500.0, -15.138)]
    public void TheHillsRepeatEveryFiveKilometres(double x, double metres) => Assert.Equal(metres, DefaultFloor.FloorHills(x), 3);

    /// <summary>Bedrock height at node i for a map of one sample everywhere, under a bed that deep.</summary>
    private static double Expected(int i, float sample, float bedDepth) =>
        -(bedDepth - DefaultFloor.FloorHills(TestWorld.NodeX(i)) - 10.0 * sample);

    private static byte[] Uniform(float sample)
    {
        var bytes = new byte[4 * SimulationConstants.FloorSampleCount];
        for (int i = 0; i < SimulationConstants.FloorSampleCount; i++)
        {
            System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), sample);
        }

        return bytes;
    }

    [Theory]
    [InlineData(0f, 1000f)] // no raise: the bare hills at the default bed depth
    [InlineData(80f, 1000f)]
    [InlineData(-110f, 500f)] // the deepest a sample reaches
    [InlineData(110f, 1000f)] // the highest
    [InlineData(95f, 60f)] // a shallow bed puts a raised floor above the water
    public void AMapSampleRaisesTheDefaultFloorByTenMetresAUnit(float sample, float bedDepth)
    {
        OceanFloor floor = OceanFloor.FromHeightMap(Uniform(sample));
        floor.SetBedDepth(bedDepth);
        foreach (int i in new[] { 0, 1, 512, 1024, 1700, SimulationConstants.FloorSliceCount - 1 })
        {
            Assert.Equal(Expected(i, sample, bedDepth), floor.Slices[i].BedrockY1, 3);
            Assert.Equal(Expected(i + 1, sample, bedDepth), floor.Slices[i].BedrockY2, 3);
            Assert.Equal(floor.Slices[i].BedrockY1 + OceanFloor.DefaultSiltThickness, floor.Slices[i].SiltY1, 4);
        }
    }

    [Theory]
    [InlineData(110.01f, 0)]
    [InlineData(-110.5f, 2048)]
    public void ASampleBeyondTheMapsReachIsRefused(float sample, int index)
    {
        byte[] bytes = TestWorld.FlatFloor();
        System.Buffers.Binary.BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * index), sample);
        var e = Assert.Throws<StartupDataException>(() => SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Barge(), bytes));
        Assert.Contains($"sample {index} is {sample.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside -110..110", e.Message);
    }

    [Fact]
    public void TheBedDepthSettingMovesTheWholeFloorAndItsReshapingAndTheSessionStartsAtTheDefault()
    {
        using var core = SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Barge(), Uniform(50f));
        Assert.Equal(PhysicalSettings.DefaultBedDepth, core.Floor.BedDepth);
        Assert.Equal(Expected(1024, 50f, 1000f), core.Published.FloorSlices[1024].BedrockY1, 3);
        core.Enqueue(SimulationCommand.ReshapeFloor(300f, 40f, 12f));
        core.Step(1);
        float reshaped = core.Published.FloorSlices[1085].BedrockY1;
        core.SetPhysics(core.Physics with { BedDepth = 300f });
        core.Step(1);
        Assert.Equal(Expected(1024, 50f, 300f), core.Published.FloorSlices[1024].BedrockY1, 3);
        Assert.Equal(reshaped + 700f, core.Published.FloorSlices[1085].BedrockY1, 3);
    }
}
