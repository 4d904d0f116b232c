using System.Numerics;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>What a paint tap picks on a small scene of frame-unit boxes, top-most first: a big house, a bell beside
/// it, a middling crate beside the bell, a lone lantern off the ship, and the hull under them all. A small part close to
/// the finger wins over water, hull, itself and a big part; a middling part under the finger keeps the tap; a part or
/// the hull within reach is found from the water; beyond reach nothing is.</summary>
public sealed class ShipyardWheelPickTests
{
    private static readonly (int Part, float X0, float Y0, float X1, float Y1, float Area)[] Scene =
    [
        (2, 210, 200, 230, 220, 400), // the bell
        (1, 232, 200, 300, 260, 3000), // the crate
        (0, 100, 200, 208, 300, 10800), // the house
        (3, 500, 300, 510, 310, 100), // the lantern, off the ship
        (-1, 0, 100, 400, 200, 0), // the hull
    ];

    private static int Seen(Vector2 p)
    {
        foreach ((int part, float x0, float y0, float x1, float y1, _) in Scene)
        {
            if (p.X >= x0 && p.X < x1 && p.Y >= y0 && p.Y < y1)
            {
                return part;
            }
        }

        return -2;
    }

    private static float Area(int part) => Scene.First(s => s.Part == part).Area;

    [Theory]
    [InlineData(220, 210, 2, "on the bell")]
    [InlineData(200, 210, 2, "on the big house, the bell 10 units off")]
    [InlineData(240, 210, 1, "on the middling crate, the bell 10 units off")]
    [InlineData(220, 190, 2, "on the hull under the bell")]
    [InlineData(220, 230, 2, "on the water over the bell")]
    [InlineData(150, 250, 0, "on the house, nothing small near")]
    [InlineData(530, 305, 3, "on the water 20 units beside the lantern")]
    [InlineData(540, 305, -2, "on the water 30 units beside the lantern")]
    public void ATapPicksTheSmallPartCloseByOrWhatIsUnderIt(float x, float y, int target, string where)
    {
        int got = ShipyardWheelPick.PaintTarget(new Vector2(x, y), Seen, Area, out _);
        Assert.True(target == got, $"{where}: {got}, not {target}");
    }

    [Theory]
    [InlineData(50, 150, 50, 150)] // on the hull: its own point
    [InlineData(50, 90, 50, 100)] // on the water 10 units off the hull: the nearest hull point
    [InlineData(50, 75, 50, 101)] // 25 units off: the probe 26 units down is the first on it
    public void TheHullIsPaintedAtTheTapOrTheNearestPointOfIt(float x, float y, float hx, float hy)
    {
        Assert.Equal(-1, ShipyardWheelPick.PaintTarget(new Vector2(x, y), Seen, Area, out Vector2 at));
        Assert.Equal(new Vector2(hx, hy), at);
    }

    [Fact]
    public void TheSearchLooksNoFurtherThanItsReach()
    {
        float farthest = 0;
        int probes = 0;
        ShipyardWheelPick.PaintTarget(Vector2.Zero, p =>
        {
            farthest = MathF.Max(farthest, p.Length());
            probes++;
            return -2;
        }, _ => 0, out _);
        Assert.Equal(ShipyardWheelPick.WReach, farthest, 3);
        Assert.InRange(probes, 2, 730);
    }

    [Theory]
    [InlineData("liner", 100, 1, 22.4f)] // 1.6 × its 14 m depth, between 18 and 45 m
    [InlineData("barge", 60, 0, 10.8f)] // a shallow hull: never less than 18 % of its length
    [InlineData("liner", 30, 2, 13.44f)] // a deep, short hull: its depth counts up to 28 % of its length
    [InlineData("tug", 30, 2, 13f)] // 1.6 × 6.5 m × 1.25
    public void AHullEndReachesInByItsDepthWithinAShareOfItsLength(string type, float len, int height, float metres)
    {
        ShipyardDrawn.Hull hull = ShipyardDrawn.NewHull(type, len);
        hull.Len = len;
        hull.H = height;
        Assert.Equal(metres, ShipyardWheelEditor.WEndZone(hull), 3);
    }
}
