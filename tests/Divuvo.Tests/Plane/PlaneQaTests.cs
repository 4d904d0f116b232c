using System.Numerics;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;
using Divuvo.Framing;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The plane QA desk's figures: the share of the view under the sea and what the press answers cost.</summary>
public sealed class PlaneQaTests
{
    // A view of height 2s centred at y: the share below y = 0 is (s − y) / 2s, clamped; no view gives 0.
    [Theory]
    [InlineData(0f, 40f, 0.5f)]
    [InlineData(10f, 40f, 0.25f)]
    [InlineData(-10f, 40f, 0.75f)]
    [InlineData(30f, 40f, 0f)]
    [InlineData(-30f, 40f, 1f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(float.NaN, 40f, 0f)]
    public void TheSeaBandIsTheShareOfTheViewBelowTheSeaLine(float centreY, float height, float band) =>
        Assert.Equal(band, DivuvoPlaneQa.SeaBand(new DivuvoCameraFraming(0f, centreY, height * 16f / 9f, height)), 4);

    /// <summary>The cost keeps the sum and the worst frame, the most puffs and dots, and starts again after ten seconds
    /// of frames; a round's reset clears it.</summary>
    [Fact]
    public void ThePressCostSumsFramesKeepsTheWorstAndStartsAgainEveryTenSeconds()
    {
        var cost = new PlanePressCost();
        cost.Count(120.0, 0.5f, 30, 200);
        cost.Count(80.0, 0.5f, 10, 500);
        cost.Count(40.0, 0.5f, 60, 100);
        Assert.Equal((240.0, 120.0, 3, 60, 500), (cost.SumMicroseconds, cost.MaxMicroseconds, cost.Frames, cost.PuffsMax, cost.DotsMax));
        Assert.Equal("press_us=240 press_us_max=120 press_frames=3 press_puffs_max=60 press_dots_max=500", cost.Describe());
        for (int i = 0; i < 16; i++)
        {
            cost.Count(10.0, 0.5f, 1, 1);
            Assert.True(cost.Frames > 0);
        }

        // The twentieth half-second frame closes ten seconds: every figure starts again.
        cost.Count(10.0, 0.5f, 1, 1);
        Assert.Equal((0.0, 0.0, 0, 0, 0, 0f), (cost.SumMicroseconds, cost.MaxMicroseconds, cost.Frames, cost.PuffsMax, cost.DotsMax, cost.Clock));
        cost.Count(15.0, float.NaN, 2, 3);
        Assert.Equal((1, 0f), (cost.Frames, cost.Clock));
        cost.Reset();
        Assert.Equal(0, cost.Frames);
        cost.Begin();
        cost.Pause();
        cost.Resume();
        cost.End(0.016f, 0, 0);
        Assert.Equal(1, cost.Frames);
        Assert.True(cost.SumMicroseconds >= 0.0);
    }
}

/// <summary>A picture placed at a point of the simulated plane is moved onto the hull as it is drawn.</summary>
public sealed class PlanePictureOnDrawnHullTests
{
    private sealed class Drawn(Vector3[] points) : IDivuvoPlaneWorld
    {
        public ReadOnlySpan<Vector3> DrawnPlanePoints => points;

        public bool AcceptsInput => true;

        public bool RuntimeTransport => false;

        public uint SelectedShipId => 0;

        public DivuvoToolSelection SelectedTool => DivuvoToolSelection.Thunderbolt;

        public ulong AllocateGestureId() => 1;

        public bool SubmitTool(ToolCommand command) => true;

        public bool TryGetSeaSurfaceY(float x, out float y)
        {
            y = 0f;
            return true;
        }

        public bool QueueDestroyAt(float x, float y, float radius) => true;

        public bool TryScreenToWorld(Vector2 screen, out Vector2 world)
        {
            world = screen;
            return true;
        }

        public void PaintPlaneWounds(ShipAttributePainter? painter)
        {
        }

        public void SparksFrom(Vector2 at, Vector2 carrier, int count)
        {
        }

        public void Shake()
        {
        }

        public void CueUnavailable()
        {
        }

        public string? LoadText(string path) => null;
    }

    // Simulated vertices at x = 0, 10, 20 (y 0), drawn 3 m behind (x − 3) except where a case says otherwise; the
    // picture at (x, y) moves by the nearest vertex's offset when that vertex lies within 4 m and is drawn within 25 m.
    [Theory]
    [InlineData(9f, 1f, 6f, 1f, true, "nearest vertex 10, drawn 3 m behind")]
    [InlineData(5f, 0f, 5f, 0f, false, "no vertex within 4 m")]
    [InlineData(21f, 0f, 21f, 0f, false, "vertex 20 drawn 40 m away: too far to be the same point")]
    [InlineData(1f, 0f, 1f, 0f, false, "vertex 0 not drawn (not a number)")]
    [InlineData(11f, 3f, 8f, 3f, true, "within 4 m on the diagonal")]
    public void APictureTakesTheOffsetOfTheNearestVertexAsDrawn(float x, float y, float toX, float toY, bool moved, string why)
    {
        ShipRenderVertex[] points = [new() { X = 0f, Y = 0f }, new() { X = 10f, Y = 0f }, new() { X = 20f, Y = 0f }, new() { X = float.NaN, Y = 0f }];
        var drawn = new PlaneDrawn(new Drawn([new(float.NaN, 0f, 0f), new(7f, 0f, 0f), new(60f, 0f, 0f), new(0f, 0f, 0f)]), null);
        Assert.Equal(moved, drawn.PlanePictureOnDrawnHull(points, ref x, ref y));
        Assert.Equal((toX, toY), (x, y));
        Assert.Equal(moved ? (1, toX) : (0, 0f), (drawn.PictureShifts, drawn.PictureShiftX));
        _ = why;
    }
}
