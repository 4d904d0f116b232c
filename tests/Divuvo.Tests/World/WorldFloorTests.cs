/*
 * Checks in managed code what DivuvoWorldPhysics prepares for the native session: floor bytes, bed
 * depth, settings list and drain level. A synthetic sea floor shared by the tests goes in as the
 * base, and the bytes that come out are read back through Sample, Record and FloorDepth. The bytes
 * are 2049 little-endian floats followed by up to two tagged records. A sample stands for ten
 * metres of raise over the bed with the engine's own hills added, so FloorDepth needs the bed
 * depth to turn it back into a depth. Refused worlds are checked by their exact exception message.
 */
using System.Buffers.Binary;
using Divuvo.Native;
using Divuvo.World;

namespace Divuvo.Tests.World;

/// <summary>The floor bytes, bed depth, settings list and drain of each world, as the native session is given them.</summary>
public sealed class WorldFloorTests
{
    /// <summary>
    /// The engine's node count. The samples fill 4 * 2049 = 8196 bytes, and whatever follows them
    /// is records.
    /// </summary>
    private const int N = 2049;
    /// <summary>
    /// Shared by the tests and compared by reference in some of them, so nothing may write into it.
    /// </summary>
    private static readonly byte[] s_seaFloor = SeaFloor();

    private static byte[] SeaFloor()
    {
        var bytes = new byte[4 * N];
        for (int i = 0; i < N; i++)
        {
            // The samples swing between -190 and -110, so a floor that was kept can be told from
            // one that was levelled or laid anew.
            BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(4 * i), -150f - 40f * MathF.Sin(i * 0.01f));
        }
        return bytes;
    }

    private static float Sample(byte[] bytes, int i) => BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(4 * i));

    /// <summary>
    /// A record is eight bytes behind the samples: a four-letter ASCII tag, then a little-endian
    /// float. Record 0 starts at byte 8196, record 1 at byte 8204.
    /// </summary>
    private static (string Tag, float Value) Record(byte[] bytes, int index)
    {
        int at = 4 * N + 8 * index;
        return (System.Text.Encoding.ASCII.GetString(bytes, at, 4), BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(at + 4)));
    }

    [Fact]
    public void TheSeaAMissingWorldAndAWorldOfOnlyLooksKeepTheSeaFloorItself()
    {
        // Same compares references: with nothing to change, the caller's own array comes back and
        // no copy is made.
        Assert.Same(s_seaFloor, DivuvoWorldPhysics.FloorBytes(DivuvoWorlds.Sea, s_seaFloor, default));
        Assert.Same(s_seaFloor, DivuvoWorldPhysics.FloorBytes(null, s_seaFloor, default));
        var looks = new DivuvoWorldDefinition { Id = "looks", Props = [new DivuvoWorldProp { Id = "p" }], Water = DivuvoWorlds.Reef.Water };
        Assert.Same(s_seaFloor, DivuvoWorldPhysics.FloorBytes(looks, s_seaFloor, default));
    }

    [Fact]
    public void TheMoonKeepsTheSeaFloorAndAddsItsGravity()
    {
        byte[] moon = DivuvoWorldPhysics.FloorBytes(DivuvoWorlds.Moon, s_seaFloor, default);
        // A record makes the array longer, so a new one is needed, while the samples in front of
        // it stay byte for byte the same.
        Assert.NotSame(s_seaFloor, moon);
        Assert.Equal(4 * N + 8, moon.Length);
        Assert.Equal(s_seaFloor, moon.AsSpan(0, 4 * N).ToArray());
        Assert.Equal(("GRV1", 1f / 6f), Record(moon, 0));
    }

    /// <summary>Depth of the engine's floor at node i for a sample under a bed that deep.</summary>
    private static double FloorDepth(byte[] bytes, int i, double bedDepth) =>
        bedDepth - DivuvoWorldPhysics.FloorHills(DivuvoWorldPhysics.FloorNodeX(i, N)) - 10.0 * Sample(bytes, i);

    [Fact]
    public void TheBathtubCancelsTheHillsSoItsFloorIsLevelAtAnyBedDepthWithAHardTop()
    {
        byte[] bath = DivuvoWorldPhysics.FloorBytes(DivuvoWorlds.Bathtub, s_seaFloor, default);
        Assert.Equal(4 * N + 8, bath.Length);
        // Each sample is minus a tenth of the hill at its node, so the hills drop out of the sum
        // and the depth equals the bed depth. Trying 55 m and 1000 m shows that the samples do not
        // depend on the bed.
        Assert.All(Enumerable.Range(0, N), i => Assert.Equal(55.0, FloorDepth(bath, i, 55.0), 0.0001));
        Assert.All(Enumerable.Range(0, N), i => Assert.Equal(1000.0, FloorDepth(bath, i, 1000.0), 0.0001));
        Assert.Equal(("FLR1", 0f), Record(bath, 0));
    }

    [Fact]
    public void Mix64ScramblesZeroToZeroAndOneToItsKnownValue()
    {
        // Zero is a fixed point of the mixing, so a seed of 0 comes out as 0.
        Assert.Equal(0UL, DivuvoWorldPhysics.Mix64(0));
        Assert.Equal(0xD53DF81B63696359UL, DivuvoWorldPhysics.Mix64(1));
    }

    [Theory]
    [InlineData(0, 0.36700630)]
    [InlineData(1, 0.96291292)]
    [InlineData(2, 0.07178360)]
    [InlineData(3, 0.27704418)]
    [InlineData(4, 0.75681406)]
    public void TheHillOctavesHaveTheirFixedPhases(int octave, double phase)
    {
        // Eight decimals pin the phases and the power: a small drift here would shift the managed
        // hills away from the engine's, and every floor that cancels them with it.
        Assert.Equal(phase, DivuvoWorldPhysics.FloorHillsPhase(octave), 8);
        Assert.Equal(0.74321708, DivuvoWorldPhysics.FloorHillsPower, 8);
    }

    [Theory]
    [InlineData(-5000.0, 19.276)]
    [InlineData(0.0, 19.276)]
    [InlineData(5000.0, 19.276)]
    [InlineData(2500.0, -15.138)]
    [InlineData(-2500.0, -15.138)]
    public void TheHillsRepeatEveryFiveKilometres(double x, double metres) =>
        Assert.Equal(metres, DivuvoWorldPhysics.FloorHills(x), 3);

    [Fact]
    public void TheHillsHaveARootMeanSquareOfTwentyMetres()
    {
        // The 100,000 points lie 0.1 m apart over two whole periods of 5 km. The end at 5000 is
        // left out because it repeats the start and would be counted twice.
        double sum = 0;
        const int n = 100_000;
        for (int i = 0; i < n; i++)
        {
            double h = DivuvoWorldPhysics.FloorHills(-5000.0 + 10000.0 * i / n);
            sum += h * h;
        }
        Assert.Equal(20.0, Math.Sqrt(sum / n), 2);
    }

    /// <summary>
    /// The sample is (bed - depth - hills) / 10. In the first row that is (500 - 120 - 19.276) / 10
    /// = 36.0724. At x = 2500 the hill is -15.138, so even a depth equal to the bed needs a raise
    /// of 1.5138. A negative depth is land above the sea.
    /// </summary>
    [Theory]
    [InlineData(500.0, 120.0, 0.0, 36.0724)]
    [InlineData(100.0, 100.0, 2500.0, 1.5138)]
    [InlineData(1000.0, -100.0, -5000.0, 108.0724)]
    public void ASeabedSampleIsTheRaiseThatLaysTheFloorAtItsDepth(double bed, double depth, double x, double sample) =>
        Assert.Equal(sample, DivuvoWorldPhysics.SeabedMapValue(bed, depth, x), 4);

    /// <summary>
    /// A floor 1200 m below the bed would need a sample of about -118.5, which is refused. The
    /// message carries x so that the faulty place in a seabed can be found.
    /// </summary>
    [Fact]
    public void ASeabedSampleBeyondTheEnginesMapNamesItsPlace() =>
        Assert.Equal("A world's floor is beyond the engine's height map at x=2500.5",
            Assert.Throws<InvalidOperationException>(() => DivuvoWorldPhysics.SeabedMapValue(100.0, 1300.0, 2500.5)).Message);

    [Fact]
    public void ASoftLayerAndOwnGravityComeInThatOrder()
    {
        // A soft layer of 0 is a value of its own and still gets its FLR1 record; the moon, whose
        // bytes hold only GRV1, shows that a world can go without one.
        var world = new DivuvoWorldDefinition { Id = "both", FloorSoftLayer = 0f, Gravity = 0.5f };
        byte[] bytes = DivuvoWorldPhysics.FloorBytes(world, s_seaFloor, default);
        Assert.Equal(4 * N + 16, bytes.Length);
        Assert.Equal([("FLR1", 0f), ("GRV1", 0.5f)], [Record(bytes, 0), Record(bytes, 1)]);
    }

    [Theory]
    [InlineData("antarctica")]
    [InlineData("bermuda")]
    public void AWorldsOwnSeabedIsLaidAtItsDepthsUnderTheSoftLayer(string id)
    {
        DivuvoWorldDefinition world = DivuvoWorlds.Find(id)!;
        byte[] bytes = DivuvoWorldPhysics.FloorBytes(world, s_seaFloor, default);
        // FloorDepth only gives the right depth with the bed the samples were computed for, so it
        // is taken from the same world.
        double bed = DivuvoWorldPhysics.BedDepth(world, 100f);
        foreach (int i in new[] { 0, 100, 1024, 1500, N - 1 })
        {
            double x = DivuvoWorldPhysics.FloorNodeX(i, N);
            Assert.Equal(world.Seabed!.DepthAt(x) + world.FloorSoftLayer, FloorDepth(bytes, i, bed), 0.001);
        }
        // 2048 steps across 10,000 m are 4.8828125 m each, with node 1024 at x = 0. Both ends are
        // exact.
        Assert.Equal(-5000.0, DivuvoWorldPhysics.FloorNodeX(0, N));
        Assert.Equal(5000.0, DivuvoWorldPhysics.FloorNodeX(N - 1, N));
    }

    [Fact]
    public void AnIcebergStandsWithItsTopAtItsHeightOverTheLevelFloor()
    {
        var berg = new DivuvoWorldIceberg();
        var world = new DivuvoWorldDefinition { Id = "berg", WaterDepth = 300f, FloorSoftLayer = 0f, FlatFloor = true, Iceberg = berg };
        var at = new DivuvoWorldIcebergPlacement(50f, 100f, 6f);
        byte[] bytes = DivuvoWorldPhysics.FloorBytes(world, s_seaFloor, at);
        float bed = DivuvoWorldPhysics.BedDepth(world, at.Length);
        int raised = 0;
        for (int i = 0; i < N; i++)
        {
            float top = DivuvoWorldIcebergProfile.TopAt(berg, at, (float)DivuvoWorldPhysics.FloorNodeX(i, N), bed);
            // TopAt gives NaN where the iceberg does not stand, and there the floor stays level at
            // the bed. Elsewhere it gives a height, negative under water, so its negative is the
            // depth.
            Assert.Equal(float.IsNaN(top) ? bed : -top, FloorDepth(bytes, i, bed), 0.001);
            raised += float.IsNaN(top) ? 0 : 1;
        }
        // Without this count the loop would also pass if the iceberg missed every node.
        Assert.True(raised > 3, $"the iceberg raised {raised} nodes");
    }

    [Fact]
    public void EveryWorldsFloorPassesTheNativeFloorCheck()
    {
        foreach (DivuvoWorldDefinition world in DivuvoWorlds.All)
        {
            // A reef is laid from its placement for a ship, so it goes through ReefFloorBytes; the
            // other worlds use FloorBytes.
            byte[] bytes = world.Reef is { } reef
                ? DivuvoWorldPhysics.ReefFloorBytes(world, s_seaFloor, DivuvoWorldReefPlacement.ForShip(reef, "galleon-675ff062ff", 88f, 84f, 0f, out _))
                : DivuvoWorldPhysics.FloorBytes(world, s_seaFloor, default);
            NativeSession.ValidateOceanFloorHeightMap(bytes, N);
            // The height-map check is given the sample count, and the length of what follows the
            // samples is checked on its own.
            Assert.True(Divuvo.Native.NativeSession.IsFloorRecordTail(bytes.Length - 4 * N), world.Id);
        }
    }

    /// <summary>
    /// Both limits are allowed themselves. NaN has its own row because it compares false with
    /// everything, so a check written as below 0.05 or above 2 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.04f, false)]
    [InlineData(2.01f, false)]
    [InlineData(float.NaN, false)]
    [InlineData(0.05f, true)]
    [InlineData(1f, true)]
    [InlineData(2f, true)]
    public void GravityMustLieBetweenAShareOfTwentyAndTwice(float gravity, bool passes)
    {
        var world = new DivuvoWorldDefinition { Id = "g", Gravity = gravity };
        // Xunit is spelled out because this class has a Record method of its own, which hides
        // xUnit's Record class.
        Exception? failure = Xunit.Record.Exception(() => DivuvoWorldPhysics.FloorBytes(world, s_seaFloor, default));
        Assert.Equal(passes, failure is null);
        if (!passes)
        {
            Assert.Equal("A world's gravity must be 0.05..2 of the sea's: g", Assert.IsType<InvalidOperationException>(failure).Message);
        }
    }

    /// <summary>
    /// Both ends are allowed, and 0 means a hard top, not a missing layer.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, false)]
    [InlineData(100.5f, false)]
    [InlineData(0f, true)]
    [InlineData(100f, true)]
    public void TheSoftLayerMustLieWithinAHundredMetres(float soft, bool passes)
    {
        var world = new DivuvoWorldDefinition { Id = "s", FloorSoftLayer = soft };
        Exception? failure = Xunit.Record.Exception(() => DivuvoWorldPhysics.FloorBytes(world, s_seaFloor, default));
        Assert.Equal(passes, failure is null);
        if (!passes)
        {
            Assert.Equal("A world's soft layer must be 0..100 m: s", Assert.IsType<InvalidOperationException>(failure).Message);
        }
    }

    /// <summary>
    /// Each row holds a world that cannot be laid and the message it must give. In "too deep" the
    /// floor lies 2000 m below the bed, a sample near -200. The four-byte sea floors hold one
    /// sample, too few for a level floor or a seabed. Only the iceberg rows need a placement.
    /// </summary>
    public static TheoryData<string, DivuvoWorldDefinition, byte[], DivuvoWorldIcebergPlacement, string> BadFloors => new()
    {
        { "no depth", new DivuvoWorldDefinition { Id = "a", Seabed = DivuvoWorldSeabeds.Antarctica }, s_seaFloor, default, "A world with its own seabed needs its own depth: a" },
        { "scaled", new DivuvoWorldDefinition { Id = "b", Seabed = DivuvoWorldSeabeds.Antarctica, WaterDepth = 500f, ReferenceShipLength = 100f }, s_seaFloor, default, "A world's own seabed is not scaled by the ship: b" },
        { "too deep", new DivuvoWorldDefinition { Id = "c", WaterDepth = 500f, Seabed = new DivuvoWorldSeabed { Points = [new(-5000, 2500), new(5000, 2500)] } }, s_seaFloor, default, "A world's seabed is beyond the engine's height map: c" },
        { "one point", new DivuvoWorldDefinition { Id = "d", WaterDepth = 500f, Seabed = new DivuvoWorldSeabed { Points = [new(0, 10)] } }, s_seaFloor, default, "A world's seabed needs two points at least" },
        { "seabed on one sample", new DivuvoWorldDefinition { Id = "e", WaterDepth = 500f, Seabed = DivuvoWorldSeabeds.Antarctica }, new byte[4], default, "A world's seabed needs the engine's height-map layout" },
        { "level floor on one sample", new DivuvoWorldDefinition { Id = "f", FlatFloor = true }, new byte[4], default, "A world's level floor needs the engine's height-map layout" },
        { "iceberg without depth", new DivuvoWorldDefinition { Id = "g", FlatFloor = true, Iceberg = new DivuvoWorldIceberg() }, s_seaFloor, new(50f, 100f, 6f), "A world with an iceberg needs its own sea depth: g" },
        { "iceberg too tall", new DivuvoWorldDefinition { Id = "h", WaterDepth = 1500f, FlatFloor = true, Iceberg = new DivuvoWorldIceberg { Peak = 20f } }, s_seaFloor, new(50f, 100f, 6f), "A world's iceberg is beyond the engine's height map: h" },
    };

    [Theory]
    [MemberData(nameof(BadFloors))]
    public void AFloorTheEngineCannotLayIsRefusedWithAMessage(string name, DivuvoWorldDefinition world, byte[] seaFloor, DivuvoWorldIcebergPlacement at, string message)
    {
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => DivuvoWorldPhysics.FloorBytes(world, seaFloor, at)).Message);
        // The name only labels the case in the test results and takes no part in the floor.
        Assert.NotEmpty(name);
    }

    /// <summary>
    /// A record is eight bytes, so 4 is half a record and 24 is one too many. -8 divides evenly but
    /// would mean the samples themselves are cut short.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(8, true)]
    [InlineData(16, true)]
    [InlineData(4, false)]
    [InlineData(24, false)]
    [InlineData(-8, false)]
    public void OnlyWholeRecordsOfAtMostTwoFitBehindTheSamples(long tail, bool fits) => Assert.Equal(fits, Divuvo.Native.NativeSession.IsFloorRecordTail(tail));

    /// <summary>
    /// Antarctica keeps its 500 m for either ship, while the bathtub grows with the ship: 55 m at
    /// 135 m of ship, and 110 m at 270 m in the settings test below.
    /// </summary>
    [Theory]
    [InlineData("antarctica", 50f, 500f)]
    [InlineData("antarctica", 300f, 500f)]
    [InlineData("bathtub", 135f, 55f)]
    [InlineData("reef", 88f, 100f)]
    public void TheBedDepthIsTheScaledWaterDepthAndTheSoftLayer(string id, float ship, float expected) =>
        Assert.Equal(expected, DivuvoWorldPhysics.BedDepth(DivuvoWorlds.Find(id)!, ship), 3);

    [Fact]
    public void TheReefWithoutWindAndWavesSendsOnlyItsBedDepthAndTheTide()
    {
        // The old entry must be gone afterwards: the list is emptied before it is filled.
        var into = new List<DivuvoWorldSetting> { new(99, 1) };
        DivuvoWorldPhysics.CollectSettings(DivuvoWorlds.Reef, null, 88f, false, into, float.NaN, -2.5f, float.NaN);
        // The tide is added to the bed depth, 100 - 2.5 = 97.5, and gets no entry of its own. The
        // NaN arguments add none either.
        Assert.Equal([new DivuvoWorldSetting(3, 97.5)], into);
    }

    [Fact]
    public void TheBathtubSendsItsDepthWindWavesSettingsFrictionAndToyInOrder()
    {
        var into = new List<DivuvoWorldSetting>();
        DivuvoWorldPhysics.CollectSettings(DivuvoWorlds.Bathtub, DivuvoWorlds.Bathtub.FindToyPreset(null), 270f, true, into, 2.5f, 0f, 300f);
        // The whole sequence is compared, so a setting that is added, dropped or moved fails here.
        // The positions used below rely on this order.
        Assert.Equal([3u, 1u, 2u, 31u, 28u, 29u, 50u, 15u, 10u, 8u, 20u, 17u, 18u, 14u, 9u], into.Select(s => s.SettingId));
        Assert.Equal(110.0, into[0].Value);
        Assert.Equal(0.25, into[7].Value);
        // Compared as a double without tolerance: 1.3f widened to double is about 1.29999995 and
        // would fail.
        Assert.Equal(1.3, into[11].Value);
    }

    [Fact]
    public void TheSeaAndAMissingWorldSendNothingNotEvenAToy()
    {
        // The leftover entry shows that the list is emptied even when the world has nothing to
        // send.
        var into = new List<DivuvoWorldSetting> { new(1, 1) };
        DivuvoWorldPhysics.CollectSettings(DivuvoWorlds.Sea, DivuvoWorlds.Bathtub.FindToyPreset(null), 100f, true, into, 1f, 1f, 1f);
        Assert.Empty(into);
        DivuvoWorldPhysics.CollectSettings(null, null, 100f, true, into, 1f, 1f, 1f);
        Assert.Empty(into);
    }

    /// <summary>
    /// The slipperiness is checked when the settings are collected, not when the floor bytes are
    /// built.
    /// </summary>
    [Fact]
    public void AFloorThatIsNotSlipperyAtAllIsRefused()
    {
        var world = new DivuvoWorldDefinition { Id = "glue", FloorSlipperiness = 0f };
        Assert.Equal("A world's floor slipperiness must be above 0: glue",
            Assert.Throws<InvalidOperationException>(() => DivuvoWorldPhysics.CollectSettings(world, null, 1f, true, [], float.NaN, 0f, float.NaN)).Message);
    }

    /// <summary>
    /// The bathtub's drain takes 2816 ticks from shut to open, so 1408 ticks move it by half. One
    /// tick from 0.5 gives 0.5 + 1 / 2816 = 0.500355.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 2816, 1f)]
    [InlineData(1f, false, 1408, 0.5f)]
    [InlineData(0.5f, true, 1, 0.500355f)]
    public void TheDrainOpensAndShutsOverItsSeconds(float level, bool open, int ticks, float expected) =>
        Assert.Equal(expected, DivuvoWorldPhysics.DrainLevelAfter(DivuvoWorlds.Bathtub.Drain!, level, open, ticks), 5);

    [Fact]
    public void ADrainWithoutSecondsOpensAtOnceAndItsPullIsSentOnlyWhenItMoves()
    {
        var instant = new DivuvoWorldDrain { Seconds = 0f };
        // With no time to spread the change over, the level goes straight to 1 or 0 from wherever
        // it was, instead of dividing by zero seconds.
        Assert.Equal((1f, 0f), (DivuvoWorldPhysics.DrainLevelAfter(instant, 0.2f, true, 1), DivuvoWorldPhysics.DrainLevelAfter(instant, 0.2f, false, 1)));
        // A change of 0.05 is held back at 0.5 but sent at 1, and a change of 0.2 is sent at 0.5
        // too.
        Assert.False(DivuvoWorldPhysics.DrainPullDue(-3f, -3.05f, 0.5f));
        Assert.True(DivuvoWorldPhysics.DrainPullDue(-3f, -3.05f, 1f));
        Assert.True(DivuvoWorldPhysics.DrainPullDue(-3f, -3.2f, 0.5f));
        Assert.Equal(-55f * 0.5f, DivuvoWorldPhysics.DrainPullY(DivuvoWorlds.Bathtub, 0.5f, 0.5f), 4);
    }
}
