/*
 * Exercises the static hash functions of NativeSession and its length guard on small managed
 * records and arrays, without creating a session. The telemetry, storm and ship tests compare two
 * hashes with each other, so they pin which fields count and leave the hash value itself open.
 * Exact values are fixed only for the byte vectors and for the empty array.
 */
using System.Text;
using Divuvo.Common;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Native;

public class NativeHashTests
{
    // Published FNV-1a 64 vectors.
    [Theory]
    [InlineData("", 0xcbf29ce484222325ul)]
    [InlineData("a", 0xaf63dc4c8601ec8cul)]
    [InlineData("foobar", 0x85944171f73967e8ul)]
    public void ByteHashMatchesTheFnv1aVectors(string text, ulong expected)
    {
        Assert.Equal(expected, NativeSession.HashBytes(Encoding.ASCII.GetBytes(text)));
    }

    [Fact]
    public void TelemetryHashIgnoresSnapshotIdAndShipButNotTheTick()
    {
        // b and c are value copies of a, so each differs from it only in what is set afterwards: b
        // in snapshot id and ship, c in the completed tick alone.
        var a = new Telemetry { StructSize = 144, ShipId = 0, ShipCenterX = 3 };
        a.Stamp.SnapshotId = 5;
        a.Stamp.CompletedTick = 10;
        Telemetry b = a;
        b.Stamp.SnapshotId = 6;
        b.ShipId = 1;
        Telemetry c = a;
        c.Stamp.CompletedTick = 11;

        Assert.Equal(NativeSession.HashTelemetrySemantic(a), NativeSession.HashTelemetrySemantic(b));
        Assert.NotEqual(NativeSession.HashTelemetrySemantic(a), NativeSession.HashTelemetrySemantic(c));
    }

    [Fact]
    public void StormHashIgnoresReadinessAndSubmittedRequest()
    {
        var a = new StormRenderState { StructSize = 136, IsActive = 1, Progress = 0.5f };
        StormRenderState b = a;
        b.IsReady = 1;
        b.LastSubmittedRequestId = 9;

        Assert.Equal(NativeSession.HashStormPhysicalSemantic(a), NativeSession.HashStormPhysicalSemantic(b));
    }

    [Fact]
    public void ShipPositionHashSeesPositionsAndSignedZeroButNotColour()
    {
        var vertices = new ShipRenderVertex[] { new() { X = 0f, Y = 1f } };
        ulong before = NativeSession.CalculateShipPositionHash(vertices, 1);
        vertices[0].ColorR = 0.5f;
        Assert.Equal(before, NativeSession.CalculateShipPositionHash(vertices, 1));
        // As floats -0f equals 0f, but their bits differ in the sign, so a changed hash shows that
        // the bit pattern is hashed and not the numeric value.
        vertices[0].X = -0f;
        Assert.NotEqual(before, NativeSession.CalculateShipPositionHash(vertices, 1));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void ArrayHashRefusesCountsOutsideTheArray(int count)
    {
        // With two elements, -1 lies just below zero and 3 just past the length.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => NativeSession.HashArray(new uint[2], count));
        Assert.Equal("count", error.ParamName);
    }

    [Fact]
    public void EmptyArrayHashIsTheBasisWhateverTheArrayHolds()
    {
        Assert.Equal(DivuvoFnv1a.OffsetBasis, NativeSession.HashArray(new uint[] { 1, 2 }, 0));
    }

    [Fact]
    public void OceanFloorHashNeedsExactly2048Slices()
    {
        var error = Assert.Throws<InvalidOperationException>(() => NativeSession.CalculateOceanFloorHash(new OceanFloorSlice[2047]));
        Assert.Equal("Native ocean floor must contain exactly 2048 slices before hashing", error.Message);
    }

    [Fact]
    public void ManagedLengthGuardStopsAtTwoToTheThirtyOne()
    {
        // 0x7FFFFFFF is 2147483647, the largest int; 0x80000000 is one more and would turn
        // negative in an unchecked cast to int.
        Assert.Equal(int.MaxValue, NativeSession.CheckedManagedLength(0x7FFFFFFF, "ocean samples"));
        var error = Assert.Throws<InvalidOperationException>(() => NativeSession.CheckedManagedLength(0x80000000, "ocean samples"));
        Assert.Equal("ocean samples exceeds managed array range", error.Message);
    }
}
