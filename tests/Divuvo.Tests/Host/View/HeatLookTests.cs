using System.Numerics;
using Divuvo.Host;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The heat looks and the capsules that keep fresh burn cuts glowing.</summary>
[Collection("ShipDataStatics")]
public sealed class HeatLookTests
{
    [Theory]
    [InlineData(" NOW ", 0)]
    [InlineData("off", 0)]
    [InlineData("0", 0)]
    [InlineData("A", 1)]
    [InlineData("B", 2)]
    [InlineData("3", 3)]
    [InlineData("d", -1)]
    [InlineData(null, -1)]
    public void LooksAreReadFromTheirNamesAndDigits(string? text, int look) => Assert.Equal(look, DivuvoHeatLook.Parse(text));

    [Fact]
    public void TheGameStartsInLookAAndALookOutsideTheFourIsRefused()
    {
        // The shader keyword and globals are the process's, shared with every host other tests run at the same
        // time, so only the host's own state is checked here.
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0);
        Assert.Equal(1, harness.Host.QaHeatLook);
        foreach (int bad in new[] { 4, -1 })
        {
            var error = Assert.Throws<ArgumentOutOfRangeException>(() => harness.Host.QaSetHeatLook(bad));
            Assert.StartsWith("A heat look is 0 (today's), 1 (A), 2 (Б) or 3 (В)", error.Message);
        }

        Assert.Equal(1, harness.Host.QaHeatLook);
        harness.Host.QaSetHeatLook(0);
        Assert.Equal(0, harness.Host.QaHeatLook);
    }

    // A ship of 60 vertices in a row along y (vertex i at (0, -i)), all glowing unless said otherwise.
    private static (Vector3[] Positions, ShipRenderVertex[] Render) Ship(float temperature = 900f)
    {
        var positions = new Vector3[60];
        var render = new ShipRenderVertex[60];
        for (int i = 0; i < 60; i++)
        {
            positions[i] = new Vector3(0f, -i, 0f);
            render[i].Temperature = temperature;
        }

        return (positions, render);
    }

    [Theory]
    [InlineData(10, 3)] // runs of 2, 3, 2 and 3: four middles, three capsules between them
    [InlineData(3, 2)]
    [InlineData(1, 1)] // one glowing vertex: a point capsule
    [InlineData(0, 0)]
    public void AFaceGivesACapsuleBetweenTheMiddlesOfUpToFourRuns(int glowing, int zones)
    {
        (Vector3[] positions, ShipRenderVertex[] render) = Ship(temperature: 20f);
        for (int i = 0; i < glowing; i++)
        {
            render[i].Temperature = 700f;
        }

        var keep = new DivuvoHeatKeepZones();
        int count = 0;
        bool glows = keep.AddFace(ref count, Enumerable.Range(0, 12).ToArray(), positions, render, 2f);
        Assert.Equal((glowing > 0, zones), (glows, count));
        if (glowing == 10)
        {
            Assert.Equal(new Vector4(0f, -0.5f, 0f, -3f), keep.Zones[0]); // runs {0,1} and {2,3,4}
            Assert.Equal(new Vector4(6f, 6f, 1f, 0f), keep.Shapes[0]);
        }
        else if (glowing == 1)
        {
            Assert.Equal(new Vector4(0f, 0f, 0f, 0f), keep.Zones[0]);
        }
    }

    [Fact]
    public void TheMiddleOfARunLeavesOutFarAndMissingPoints()
    {
        var positions = new Vector3[12];
        positions[10] = new Vector3(50f, 0f, 0f);
        positions[11] = new Vector3(float.NaN, 1f, 0f);
        int[] run = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
        Assert.True(DivuvoHeatKeepZones.Middle(run, 0, 12, positions, out Vector2 middle));
        Assert.Equal(Vector2.Zero, middle); // the first mean (4.55, 0) is more than 10 m from the far point
        Assert.False(DivuvoHeatKeepZones.Middle(run, 11, 12, positions, out _));
        Assert.False(DivuvoHeatKeepZones.Middle(run, 3, 3, positions, out _));
    }

    [Fact]
    public void OnlyTheFourNewestCutsAreHeldAndEachFrameTakesAtMostSixteenCapsules()
    {
        (Vector3[] positions, ShipRenderVertex[] render) = Ship();
        var keep = new DivuvoHeatKeepZones();
        for (int c = 0; c < 6; c++)
        {
            int[] face = Enumerable.Range(c * 10, 10).ToArray();
            keep.Note(7, 60, face, face, 1f);
        }

        Assert.Equal(4, keep.LiveCuts);
        Assert.Equal(DivuvoHeatKeepZones.Capacity, keep.Follow(7, positions, render)); // 4 cuts × 2 faces × 3 capsules, cut at 16
        Assert.Equal(-50.5f, keep.Zones[0].Y, 3); // the newest cut (vertices 50 to 59) comes first
        Assert.Equal(4, keep.LiveCuts);
    }

    [Fact]
    public void ACutIsForgottenWhenItCoolsItsSessionEndsOrTheShipChanges()
    {
        (Vector3[] positions, ShipRenderVertex[] render) = Ship();
        var keep = new DivuvoHeatKeepZones();
        keep.Note(7, 60, [1, 2], null, 1f);
        keep.Note(7, 61, [1, 2], null, 1f);
        keep.Note(8, 60, [1, 2], null, 1f);
        keep.Note(7, 60, null, [], 1f); // no vertex at all: never live
        Assert.Equal(3, keep.LiveCuts);
        Assert.Equal(1, keep.Follow(7, positions, render));
        Assert.Equal(1, keep.LiveCuts);
        render[1].Temperature = render[2].Temperature = 500f;
        Assert.Equal(0, keep.Follow(7, positions, render));
        Assert.Equal(0, keep.LiveCuts);
    }
}
