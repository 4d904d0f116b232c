/*
 * Checks static world calculations with plain numbers, starting no host, window or session. Floor
 * wrapping and seabed placement share one period of 10000; the other checks stand alone.
 */
using System.Numerics;
using Divuvo.Host;
using Divuvo.World;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The small world queries: the laid seabed's wrapped x, where the abyss begins, the aurora's seed.</summary>
public sealed class WorldQueriesTests
{
    /// <summary>
    /// The range is half open: -5000 stays, 5000 wraps to -5000, and -27500 gains three periods to
    /// reach 2500.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(4999.5, 4999.5)]
    [InlineData(5000.0, -5000.0)]
    [InlineData(-5000.0, -5000.0)]
    [InlineData(-5000.5, 4999.5)]
    [InlineData(12345.0, 2345.0)]
    [InlineData(-27500.0, 2500.0)]
    public void TheFloorStartWrapsIntoOnePeriod(double x, double expected) =>
        Assert.Equal(expected, DivuvoHost.WorldFloorStartX(x), 6);

    /// <summary>
    /// Origin and x are added before wrapping, so 9990 + 20 = 10010 lands on 10; y changes sign.
    /// </summary>
    [Theory]
    [InlineData(0.0, 10f, 25f, 10f, -25f)]
    [InlineData(9990.0, 20f, -3f, 10f, 3f)]
    [InlineData(-4000.0, -1500f, 0f, 4500f, 0f)]
    public void ASessionPointLandsOnTheSeabedFromTheWorldsZero(double origin, float x, float y, float seabedX, float seabedY) =>
        Assert.Equal(new Vector2(seabedX, seabedY), DivuvoHost.PlaceOnSeabed(origin, new Vector2(x, y)));

    [Fact]
    public void TheAbyssIsWhereABeastWorldIsAtLeastItsAbyssDeep()
    {
        // A depth equal to AbyssMetres already counts, while NaN fails.
        var deep = new DivuvoWorldDefinition { Id = "deep", Beasts = new DivuvoWorldBeasts { AbyssMetres = 900f } };
        var bare = new DivuvoWorldDefinition { Id = "bare" };
        Assert.True(DivuvoHost.WorldAbyssAt(deep, 900f));
        Assert.True(DivuvoHost.WorldAbyssAt(deep, 1500f));
        Assert.False(DivuvoHost.WorldAbyssAt(deep, 899f));
        Assert.False(DivuvoHost.WorldAbyssAt(deep, float.NaN));
        Assert.False(DivuvoHost.WorldAbyssAt(bare, 5000f));
        Assert.False(DivuvoHost.WorldAbyssAt(DivuvoWorlds.Sea, 5000f));
        Assert.False(DivuvoHost.WorldAbyssAt(null, 5000f));
    }

    /// <summary>
    /// Bits above the low 32 are ignored, so 0x1_0000_0001 seeds like 1.
    /// </summary>
    [Theory]
    [InlineData(0ul, 0x00A0E0A1u)]
    [InlineData(1ul, 0x85EBCA77u ^ 0x00A0E0A1u)]
    [InlineData(0x1_0000_0001ul, 0x85EBCA77u ^ 0x00A0E0A1u)]
    [InlineData(2ul, 0x0BD794EEu ^ 0x00A0E0A1u)]
    public void TheAuroraSeedMixesTheLowBitsOfTheSession(ulong session, uint expected) =>
        Assert.Equal(expected, DivuvoWorldAurora.SeedOf(session));

    /// <summary>
    /// The result is bottom - (floor + things), -40 - (-90 + 5) = 45, and may go negative.
    /// </summary>
    [Theory]
    [InlineData(-40f, -90f, 5f, 45f)]
    [InlineData(-100f, -90f, 5f, -15f)]
    public void TheFloorBelowTheFrameCountsTheTallestFloorThing(float bottom, float floor, float things, float expected) =>
        Assert.Equal(expected, DivuvoHost.WorldFloorBelowFrame(bottom, floor, things));
}
