/*
 * Pins how OwnFishObstacleField turns moving points into occupied cells that fish can query, be
 * pushed away from and leave. Build makes a fresh field and passes it through Rebuild, which keeps
 * the order of BeginBuild, AddPoint and EndBuild before a test queries it. Calling Rebuild again
 * on the same field is what lets a cell's age carry over from one build to the next.
 */
using Divuvo.World.Fish;

namespace Divuvo.Tests.World.Fish;

public class OwnFishObstacleFieldTests
{
    private static OwnFishObstacleField Build(params (float X, float Y, float Vx, float Vy)[] points)
    {
        var field = new OwnFishObstacleField();
        Rebuild(field, 0.2f, points);
        return field;
    }

    private static void Rebuild(OwnFishObstacleField field, float elapsed, params (float X, float Y, float Vx, float Vy)[] points)
    {
        field.BeginBuild(elapsed);
        foreach ((float x, float y, float vx, float vy) in points)
        {
            field.AddPoint(x, y, vx, vy);
        }

        field.EndBuild();
    }

    [Fact]
    public void ACellAnswersOccupancyAndItsAverageVelocityCappedAtTwelve()
    {
        // The point falls in the cell spanning x 0 to 2 and y -4 to -2, so x = 1.9 is inside it
        // and x = 2.1 is already in the next one.
        OwnFishObstacleField field = Build((0.5f, -3.5f, 2f, 0f));
        Assert.True(field.IsOccupied(1.9f, -2.1f));
        Assert.False(field.IsOccupied(2.1f, -2.1f));
        Assert.True(field.TryOccupyingVelocity(1f, -3f, out float vx, out float vy));
        Assert.Equal((2f, 0f), (vx, vy));

        // Both points share one cell: their average of 20 m/s is cut to 12.
        OwnFishObstacleField fast = Build((0.5f, 0.5f, 10f, 0f), (0.6f, 0.6f, 30f, 0f));
        fast.TryOccupyingVelocity(1f, 1f, out vx, out _);
        Assert.Equal(12f, vx, 4);
        Assert.Equal(12f, fast.FastestSpeed, 4);
    }

    [Fact]
    public void AgeGrowsOnlyWhileTheCellStaysOccupied()
    {
        var field = new OwnFishObstacleField();
        Rebuild(field, 0.2f, (1f, 1f, 0f, 0f));
        Rebuild(field, 0.2f, (1f, 1f, 0f, 0f));
        Rebuild(field, 0.2f, (1f, 1f, 0f, 0f));
        // The first build starts the cell at age 0 and the two after it add 0.2 s each.
        field.IsOccupied(1f, 1f, out float age);
        Assert.Equal(0.4f, age, 4);
        // A build without points empties the cell, so its age starts over when it is occupied
        // again.
        Rebuild(field, 0.2f);
        Rebuild(field, 0.2f, (1f, 1f, 0f, 0f));
        field.IsOccupied(1f, 1f, out age);
        Assert.Equal(0f, age);
    }

    [Fact]
    public void RebaseMovesTheCoordinatesWhileCellsStayInTheWorld()
    {
        OwnFishObstacleField field = Build((1f, 1f, 0f, 0f));
        field.ApplyRebase(-10f);
        Assert.True(field.IsOccupied(-9f, 1f));
        int slot = Enumerable.Range(0, field.SlotCount).First(s => field.TryGetCell(s, out _, out _, out _));
        field.TryGetCell(slot, out float x, out _, out _);
        Assert.Equal(-9f, x);
    }

    [Fact]
    public void RepulsionAndEscapeFollowTheCellGeometry()
    {
        OwnFishObstacleField field = Build((1f, 1f, 0f, 0f));
        (float rx, float ry) = field.Repulsion(2f, 1f, 2f, 0f, out float nearest);
        // The cell's centre lies 1 m to the left, so the push points along +x.
        Assert.Equal(0.25f, rx, 5);
        Assert.Equal(0f, ry, 5);
        Assert.Equal(1f, nearest, 5);
        (rx, ry) = field.Repulsion(1f, 1f, 2f, 0f, out _);
        // On the centre itself no direction leads away, and the push falls back to straight up.
        Assert.Equal((0f, 1f), (rx, ry));

        OwnFishObstacleField below = Build((0.5f, -3.5f, 0f, 0f));
        Assert.True(below.TryEscape(1f, -3f, 1f, 0f, out float ex, out float ey));
        // Heading +x from the middle of the cell, the way out is its edge at x = 2, at the same
        // depth.
        Assert.Equal(2f, ex, 4);
        Assert.Equal(-3f, ey, 4);
        Assert.False(below.TryEscape(5f, 5f, 1f, 0f, out ex, out ey));
        // Outside an occupied cell there is nothing to escape, and the position comes back
        // unchanged.
        Assert.Equal((5f, 5f), (ex, ey));
    }
}
