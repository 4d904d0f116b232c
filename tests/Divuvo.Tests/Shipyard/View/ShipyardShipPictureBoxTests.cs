using Divuvo.Shipyard.View;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The part of the board's ship picture the board draws: every texel that is not clear lies inside it, with a
/// clear texel around it for the filter, never past the picture's edges; a clear picture draws nothing.</summary>
public sealed class ShipyardShipPictureBoxTests
{
    private const int W = 12;
    private const int H = 8;

    public static TheoryData<(int C, int R, byte A)[], (int, int, int, int)> Cases => new()
    {
        { [], (0, 0, 0, 0) },
        { [(5, 3, 255)], (4, 2, 7, 5) },
        // Faint texels count: a shadow's edge is part of the picture.
        { [(5, 3, 1)], (4, 2, 7, 5) },
        { [(0, 0, 255)], (0, 0, 2, 2) },
        { [(W - 1, H - 1, 255)], (W - 2, H - 2, W, H) },
        { [(2, 6, 255), (9, 1, 40)], (1, 0, 11, 8) },
        // A row whose only texel lies left of the box's start and one right of its end.
        { [(3, 2, 255), (8, 5, 255), (1, 4, 255)], (0, 1, 10, 7) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheBoxHoldsEveryTexelThatIsNotClearWithAClearTexelAround((int C, int R, byte A)[] texels, (int, int, int, int) box)
    {
        var rgba = new byte[W * H * 4];
        // Colour without alpha is clear: only the alpha says what shows.
        rgba[((1 * W) + 1) * 4] = 200;
        foreach ((int c, int r, byte a) in texels)
        {
            int o = ((r * W) + c) * 4;
            rgba[o] = 90;
            rgba[o + 3] = a;
        }

        Assert.Equal(box, ShipyardBoard.PaintedBox(rgba, W, H));
    }
}
