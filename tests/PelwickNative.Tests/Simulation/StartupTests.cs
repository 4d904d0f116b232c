/*
 * Feeds the simulation's start-up path broken input and checks that the refusal names the fault,
 * then checks what good floor records and ropes do. Bad starts go through SimulationCore.Create or
 * TryCreate, while bad floor records go straight to OceanFloor.FromHeightMap. The helpers at the
 * end of each group build inputs with a single fault, so the expected message can only come from
 * that fault. Expected texts are fragments of the real messages, so rewording a message means
 * changing its row here.
 */
using PelwickNative.Definition;
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>Bad start-up data fails with a message saying what is wrong, never with a crash.</summary>
public sealed class StartupTests
{
    /// <summary>
    /// Each row holds a delegate, so Create runs inside the assertion and not while the table is
    /// built. The floor needs 2049 samples of 4 bytes, 8196 in all: 8192 is one sample short, and a
    /// tail of 4 gives 8200, which is too little for an 8-byte record. Index 2048 is the last
    /// sample, so the NaN row shows that the scan reaches the end.
    /// </summary>
    public static TheoryData<string, Func<SimulationCore>, string> BadStarts => new()
    {
        { "short floor", () => SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Barge(), new byte[8192]), "must hold 2049 float32 samples" },
        { "odd floor tail", () => SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Barge(), TestWorld.FlatFloor(tail: 4)), "got 8200 bytes" },
        { "NaN floor", () => SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Barge(), NanFloor(2048)), "non-finite sample at index 2048" },
        { "unknown palette key", () => SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Grid(4, 4, 0xABCDEF), TestWorld.FlatFloor()), "palette entry 0 uses the structural colour key #ABCDEF" },
        { "unknown element key", () => SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, WithElement(new(1, 1, 0x123456, 0, 0)), TestWorld.FlatFloor()), "electrical element 0 uses the colour key #123456" },
        { "element off the structure", () => SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, WithElement(new(9, 9, TestWorld.Lamp, 0, 0)), TestWorld.FlatFloor()), "is not on a structural cell" },
        { "empty ship", () => SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, EmptyShip(), TestWorld.FlatFloor()), "no structural cell" },
        { "bad table", () => SimulationCore.Create(1, "{}"u8, TestWorld.ElectricalJson, TestWorld.Barge(), TestWorld.FlatFloor()), "Structural material table lacks the field 'version'" },
        { "session 0", () => SimulationCore.Create(0, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Barge(), TestWorld.FlatFloor()), "Session id must not be 0" },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void BadStartUpDataIsRefusedWithAMessage(string name, Func<SimulationCore> create, string expected)
    {
        var e = Assert.Throws<StartupDataException>(() => create());
        Assert.Contains(expected, e.Message);
        Assert.False(string.IsNullOrEmpty(name));
    }

    /// <summary>
    /// Here the definition is passed as raw bytes, and ten of them cannot make a ship. The caller
    /// gets false, a null core and a prefixed error instead of an exception.
    /// </summary>
    [Fact]
    public void TryCreateReportsABadDefinitionWithoutThrowing()
    {
        bool ok = SimulationCore.TryCreate(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, new byte[10], TestWorld.FlatFloor(), out var core, out string error);
        Assert.False(ok);
        Assert.Null(core);
        Assert.StartsWith("Ship definition is invalid: ", error);
    }

    /// <summary>
    /// The 8-byte tail holds one record. Silt lies on top of the bedrock, so -50 plus 2.5 gives
    /// -47.5, and without a gravity record the share stays 1.
    /// </summary>
    [Fact]
    public void FloorRecordSetsTheSiltThickness()
    {
        var bytes = WithRecords(TestWorld.FlatFloor(-50f, tail: 8), ("FLR1", 2.5f));
        var floor = OceanFloor.FromHeightMap(bytes);
        Assert.Equal(2.5f, floor.SiltThickness);
        Assert.Equal(-47.5f, floor.SiltHeight(123f), 3);
        Assert.Equal(-50f, floor.Slices[0].BedrockY1, 3);
        Assert.Equal(1f, floor.GravityShare);
    }

    /// <summary>
    /// The 16-byte tail holds two records. Weight and buoyancy must both fall to a sixth: their
    /// ratio, which sets the draught, is then the same as under full gravity.
    /// </summary>
    [Fact]
    public void GravityRecordMakesTheShipLighterButItStillFloatsAtTheSameDraught()
    {
        var moon = WithRecords(TestWorld.FlatFloor(-200f, tail: 16), ("FLR1", 0f), ("GRV1", 1f / 6f));
        Assert.Equal(1f / 6f, OceanFloor.FromHeightMap(moon).GravityShare);
        Assert.Equal(0f, OceanFloor.FromHeightMap(moon).SiltThickness);
        using var sea = SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Barge(), TestWorld.FlatFloor(-200f));
        using var low = SimulationCore.Create(1, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Barge(), moon);
        float seaWeight = sea.PrimaryShip.Weight[0], lowWeight = low.PrimaryShip.Weight[0];
        Assert.Equal(seaWeight / 6f, lowWeight, 3);
        Assert.Equal(sea.PrimaryShip.Buoyancy[0] / 6f, low.PrimaryShip.Buoyancy[0], 3);
    }

    /// <summary>
    /// Values sit just outside the accepted ranges, so a limit moved slightly is noticed. The first
    /// record starts at byte 8196, right after the samples. The row with gravity 2.01 puts a good
    /// silt record first, which shows that the second record is read as well.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFloorRecords => new()
    {
        { "unknown tag", WithRecords(TestWorld.FlatFloor(tail: 8), ("XYZ1", 1f)), "unknown record at byte 8196" },
        { "silt beyond 100 m", WithRecords(TestWorld.FlatFloor(tail: 8), ("FLR1", 100.5f)), "outside 0..100 m" },
        { "negative silt", WithRecords(TestWorld.FlatFloor(tail: 8), ("FLR1", -0.1f)), "outside 0..100 m" },
        { "gravity too low", WithRecords(TestWorld.FlatFloor(tail: 8), ("GRV1", 0.04f)), "outside 0.05..2" },
        { "gravity too high", WithRecords(TestWorld.FlatFloor(tail: 16), ("FLR1", 0f), ("GRV1", 2.01f)), "outside 0.05..2" },
        { "NaN gravity", WithRecords(TestWorld.FlatFloor(tail: 8), ("GRV1", float.NaN)), "outside 0.05..2" },
    };

    [Theory]
    [MemberData(nameof(BadFloorRecords))]
    public void ABadFloorRecordIsRefusedWithAMessage(string name, byte[] bytes, string expected)
    {
        var e = Assert.Throws<StartupDataException>(() => OceanFloor.FromHeightMap(bytes));
        Assert.Contains(expected, e.Message);
        Assert.False(string.IsNullOrEmpty(name));
    }

    /// <summary>
    /// Writes the records into the given array and returns that same array. Each takes 8 bytes, a
    /// four-letter tag and a float, starting after the samples: the first at 8196, the second at
    /// 8204. The caller must have asked for a tail of 8 bytes per record.
    /// </summary>
    private static byte[] WithRecords(byte[] bytes, params (string Tag, float Value)[] records)
    {
        int at = 4 * SimulationConstants.FloorSampleCount;
        foreach ((string tag, float value) in records)
        {
            System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(bytes, at);
            BitConverter.TryWriteBytes(bytes.AsSpan(at + 4), value);
            at += 8;
        }
        return bytes;
    }

    /// <summary>
    /// The first rope starts and ends on cell (2, 3) and must vanish. The second runs from x 0 to x
    /// 9, which makes 9 segments with 8 new points between its ends, added to the 40 points of the
    /// 10 by 4 grid.
    /// </summary>
    [Fact]
    public void RopeFromACellToItselfIsLeftOutAndTheOthersAreBuilt()
    {
        var grid = TestWorld.Grid(10, 4, TestWorld.Hull);
        var definition = TestWorld.Build(10, 4, 0.5f, grid.Palette, grid.Cells, [],
            [new ShipRope(2, 3, 2, 3, TestWorld.Hull), new ShipRope(0, 3, 9, 3, TestWorld.Hull)]);
        using var core = TestWorld.Create(definition);
        var ship = core.Published.Primary;
        Assert.Equal(9, ship.RopeCount);
        Assert.Equal(40 + 8, ship.PointCount);
        foreach (var r in ship.Ropes)
        {
            Assert.NotEqual(r.PointIndexA, r.PointIndexB);
        }
    }

    /// <summary>
    /// Samples are 4 bytes each, so index 2048 is written at byte 8192.
    /// </summary>
    private static byte[] NanFloor(int index)
    {
        var bytes = TestWorld.FlatFloor();
        BitConverter.TryWriteBytes(bytes.AsSpan(4 * index), float.NaN);
        return bytes;
    }

    /// <summary>
    /// Rebuilds a full 4 by 4 hull with one electrical element and no ropes, so the element is the
    /// only thing that can be refused.
    /// </summary>
    private static ShipDefinition WithElement(ShipElectricalElement e)
    {
        var d = TestWorld.Grid(4, 4, TestWorld.Hull);
        return TestWorld.Build(d.Width, d.Height, d.CellSize, d.Palette, d.Cells, [e], []);
    }

    /// <summary>
    /// The palette still holds a known key; the refusal must therefore come from the 16 empty cells
    /// and not from the palette.
    /// </summary>
    private static ShipDefinition EmptyShip()
    {
        var cells = new ushort[16];
        Array.Fill(cells, ShipDefinition.EmptyCell);
        return TestWorld.Build(4, 4, 0.5f, [TestWorld.Hull], cells, [], []);
    }
}
