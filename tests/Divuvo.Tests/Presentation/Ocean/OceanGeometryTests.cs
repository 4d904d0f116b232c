/*
 * Checks the arithmetic behind the sea's meshes and projection by calling it directly, without a
 * window. The index tests fix how vertices are laid out column by column, which the mesh filling
 * has to agree with. The others pin the ends of each accepted range, and that bad input is refused
 * by an exception or, for the height query, by a false result.
 */
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The sea's strip indices, surface height queries, coverage frame and floor band corners.</summary>
public class OceanGeometryTests
{
    /// <summary>
    /// The arguments are the columns, the vertices per column and the first row of the strip. Each
    /// gap between columns adds six indices, so 769 columns give 6 * 768 = 4608. The highest index
    /// there is 768 * 4 + 3 = 3075.
    /// </summary>
    [Fact]
    public void StripIndicesJoinNeighbouringColumnsWithTwoTriangles()
    {
        Assert.Equal(new ushort[] { 0, 4, 1, 4, 5, 1, 4, 8, 5, 8, 9, 5 }, DivuvoOceanPresentation.CreateSeaStripTriangles(3, 4, 0));
        Assert.Equal(new ushort[] { 2, 6, 3, 6, 7, 3 }, DivuvoOceanPresentation.CreateSeaStripTriangles(2, 4, 2));
        Assert.Equal(6 * 769 - 6, DivuvoOceanPresentation.CreateSeaStripTriangles(769, 2, 0).Length);
        Assert.Equal(769 * 4 - 1, DivuvoOceanPresentation.CreateSeaStripTriangles(769, 4, 2).Max());
    }

    /// <summary>
    /// Ordered by X, with a deliberate jump from 3 to 7 at x = 0 to show which of two equal slices
    /// wins.
    /// </summary>
    private static readonly OceanDetailedSlice[] Slices =
    [
        new() { X = -10f, FrontLine = 1f },
        new() { X = 0f, FrontLine = 3f },
        new() { X = 0f, FrontLine = 7f },
        new() { X = 10f, FrontLine = -1f },
    ];

    /// <summary>
    /// At x = 5 the height runs from the later slice at 0: 7 + 0.5 * (-1 - 7) = 3. The height is
    /// compared on refusal too, so a false result must also leave y at 0.
    /// </summary>
    [Theory]
    [InlineData(-20f, 4, true, 1f)] // left of the run: the first slice
    [InlineData(-10f, 4, true, 1f)]
    [InlineData(-5f, 4, true, 2f)]
    [InlineData(0f, 4, true, 7f)] // two slices share x = 0: the search lands on the later one
    [InlineData(5f, 4, true, 3f)]
    [InlineData(10f, 4, true, -1f)]
    [InlineData(30f, 4, true, -1f)]
    [InlineData(5f, 1, false, 0f)] // one slice is not a surface
    [InlineData(5f, 5, false, 0f)] // more slices claimed than the array holds
    [InlineData(float.NaN, 4, false, 0f)]
    public void SurfaceHeightIsLinearBetweenSlicesAndHeldAtTheEnds(float x, int count, bool found, float height)
    {
        Assert.Equal(found, DivuvoOceanPresentation.TryInterpolateOceanSurfaceHeight(Slices, count, x, out float y));
        Assert.Equal(height, y, 5);
    }

    [Fact]
    public void CoverageReachesPastBothTheSnapshotAndTheCameraByAPixel()
    {
        // Snapshot 100 m wide around 0; camera 80 m wide around 30 and 50 m high around -20, 500 pixels high.
        var frame = new DivuvoOceanSurfaceFrame(0f, 0f, 100f, 40f, 30f, -20f, 80f, 50f, 500);
        // A pixel spans 50 / 500 = 0.1 m. The left edge comes from the snapshot (-50) and the
        // right one from the camera (30 + 40 = 70), each widened by that pixel; the bottom, -20 -
        // 25 = -45, is not. The camera's offset over its half height gives 20 / 25 = 0.8.
        Assert.Equal(0.1f, frame.PixelSpan, 5);
        Assert.Equal(-50.1f, frame.Left, 4);
        Assert.Equal(70.1f, frame.Right, 4);
        Assert.Equal(-45f, frame.Bottom, 4); // the camera reaches lower than the snapshot
        Assert.Equal(0.8f, frame.OrthoTranslationYNdc, 5);
    }

    /// <summary>
    /// The bad number may belong to the snapshot, the camera or the pixel height, yet the exception
    /// names cameraRect in each case.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 1)]
    [InlineData(0f, 10f, 10f, 10f, 0)]
    [InlineData(float.NaN, 10f, 10f, 10f, 100)]
    [InlineData(0f, 10f, float.PositiveInfinity, 10f, 100)]
    public void ProjectionWithoutAFinitePositiveViewIsRefused(float x, float width, float cameraWidth, float cameraHeight, int pixels)
    {
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => new DivuvoOceanSurfaceFrame(x, 0f, width, 10f, 0f, 0f, cameraWidth, cameraHeight, pixels));
        Assert.Equal("cameraRect", error.ParamName);
        Assert.StartsWith("Ocean projection requires finite positive viewport dimensions", error.Message);
    }

    /// <summary>
    /// With three vertices per slice, the lower band joins rows 1 and 2 of a slice to the same rows
    /// of the next, 4 and 5. The six corners form triangles 1, 4, 2 and 2, 4, 5, and a later slice
    /// shifts them by 3 per slice.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 4)]
    [InlineData(4, 4)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(5, 5)]
    public void FloorBandCornersOfTheFirstSliceOfTheLowerBand(int corner, int expected)
    {
        Assert.Equal(expected, DivuvoOceanPresentation.FloorBandCorner(corner, 1, 0, 3));
        Assert.Equal(expected + 3 * 7, DivuvoOceanPresentation.FloorBandCorner(corner, 1, 7, 3));
    }

    /// <summary>
    /// The envelope includes its last plane: 5 passes and 6 does not. A foreign ship already fails
    /// in the constructor, a bad plane only in Evaluate. Plane 2 gives 1 - 2/6 * 2.7 = 0.1.
    /// </summary>
    [Theory]
    [InlineData(0u, 2f, true)]
    [InlineData(0u, 5f, true)]
    [InlineData(0u, 6f, false)]
    [InlineData(0u, -1f, false)]
    [InlineData(0u, float.NaN, false)]
    [InlineData(1u, 2f, false)]
    public void DepthTransformRefusesForeignShipsAndPlanesOutsideTheEnvelope(uint ship, float plane, bool valid)
    {
        var transform = new ShipWorldDepthTransform(0, 1, 7, 5);
        if (valid)
        {
            Assert.Equal(1f - 2f / 6f * (0.7f + plane), transform.Evaluate(plane), 5);
        }
        else if (ship != transform.ShipId)
        {
            Assert.Throws<InvalidOperationException>(() => new ShipWorldDepthTransform(ship, 1, 7, 5));
        }
        else
        {
            var error = Assert.Throws<InvalidOperationException>(() => transform.Evaluate(plane));
            Assert.StartsWith("Ship depth requires a valid PlaneId range: ship=0/1", error.Message);
        }
    }

    [Fact]
    public void MoreDetailedSlicesThanTheMeshesHoldAreRefusedBeforeAnythingIsWritten()
    {
        var frame = new DivuvoPresentationFrame();
        frame.SetOceanSliceCount(769);
        var error = Assert.Throws<InvalidOperationException>(() => frame.SetOceanSliceCount(770));
        Assert.Contains("770", error.Message);
        Assert.Equal(769, frame.OceanSliceCount);
    }
}
