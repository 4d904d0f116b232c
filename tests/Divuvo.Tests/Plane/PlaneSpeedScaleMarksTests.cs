using System.Numerics;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Helm;

namespace Divuvo.Tests.Plane;

/// <summary>The marks at the speed scale's ends in plane mode: where the climbing and diving planes, their arrows and
/// the wave are drawn, found from the mesh the scale builds.</summary>
public sealed class PlaneSpeedScaleMarksTests
{
    // u = 1, the column's axis at x 0, step 0 at y 0, the ends' marks at y 250 and -250, going ahead.
    private static readonly DivuvoSpeedScaleShape Shape = new(1f, 0f, 0f, 20f, 250f, -250f, 3, 1, false, false, 0, false, false);

    private static (Vector2 Min, Vector2 Max, int Vertices) Marks(in DivuvoSpeedScaleShape shape, float y)
    {
        var mesh = new UiMesh();
        new DivuvoSpeedScaleGraphic().Draw(mesh, shape);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        int count = 0;
        foreach (UiVertex v in mesh.Vertices)
        {
            // Only what stands around the mark: the dashes end 20 units beyond step ±10.
            if (MathF.Abs(v.Position.Y - y) < 40f)
            {
                min = Vector2.Min(min, v.Position);
                max = Vector2.Max(max, v.Position);
                count++;
            }
        }

        return (min, max, count);
    }

    [Fact]
    public void TheClimbingPlaneStandsLeftOfTheColumnWithItsUpArrowBesideIt()
    {
        var (min, max, _) = Marks(Shape with { Ends = DivuvoSpeedScaleEnds.PlaneArrows }, 250f);
        // The tail at -26 plane units, 1.15 units each, around x -14; the outline adds half a unit and its soft edge 0.7.
        Assert.Equal(-14f - (26f * 1.15f) - 1.2f, min.X, 0.05f);
        // The up arrow's head at x -14 + 46, ten units wide each side, its soft edge mitred to at most twice 0.9.
        Assert.InRange(max.X, -14f + 46f + 10f, -14f + 46f + 10f + 1.8f);
        // The wing's underside is the lowest point; the arrow's tail stays above it.
        Assert.Equal(250f - (9f * 1.15f) - 1.2f, min.Y, 0.05f);
        var (low, _, _) = Marks(Shape with { Ends = DivuvoSpeedScaleEnds.PlaneArrows }, -250f);
        Assert.InRange(low.Y, -250f - 12f - 1.8f, -250f - 12f);   // the diving plane's arrow points down past its wing
    }

    [Fact]
    public void WithoutASpeedReadingThePlanesLoseTheirArrowsAndTheHeightsScaleHasNoMarks()
    {
        int arrows = Marks(Shape with { Ends = DivuvoSpeedScaleEnds.PlaneArrows }, 250f).Vertices;
        var (_, max, plain) = Marks(Shape with { Ends = DivuvoSpeedScaleEnds.PlaneArrows, NoWay = true }, 250f);
        Assert.Equal(arrows - 16 - 6, plain);   // the shaft's soft rectangle and the head's three corners with their fringe
        // The nose's right-angled point: its outline's outer edge mitred by the square root of two.
        Assert.Equal(-14f + (28.5f * 1.15f) + (1.2f * MathF.Sqrt(2f)), max.X, 0.01f);
        Assert.Equal(0, Marks(Shape with { Ends = DivuvoSpeedScaleEnds.Heights }, 250f).Vertices);
        Assert.Equal(0, Marks(Shape with { Ends = DivuvoSpeedScaleEnds.Heights }, -250f).Vertices);
    }

    [Fact]
    public void APlaneInTheSeaShowsAWaveBelowSpanningBothLines()
    {
        var (min, max, count) = Marks(Shape with { Ends = DivuvoSpeedScaleEnds.PlaneWave }, -250f);
        Assert.Equal(4 * 4 * 21, count);   // two lines, each outlined and filled, 21 samples of four vertices
        // The tapered ends lean with the line's slope, at most their 40 % half thickness and the fringe beyond the end.
        Assert.InRange(min.X, -27f - (1.28f + 0.9f), -27f);
        Assert.InRange(max.X, 27f, 27f + 1.28f + 0.9f);
        // The upper line's crest: 8 above the mark plus the amplitude, half the outline's thickness and its fringe.
        Assert.InRange(max.Y, -250f + 8f + 3.2f, -250f + 8f + 3.2f + 3.2f + 0.9f + 0.01f);
        var (planeMin, _, _) = Marks(Shape with { Ends = DivuvoSpeedScaleEnds.PlaneWave }, 250f);
        Assert.Equal(-2f - (26f * 1.15f) - 1.2f, planeMin.X, 0.05f);
    }

    [Fact]
    public void ShapesThatDifferOnlyInTheirEndsAreRedrawn() =>
        Assert.False(Shape.Same(Shape with { Ends = DivuvoSpeedScaleEnds.PlaneArrows }));
}
