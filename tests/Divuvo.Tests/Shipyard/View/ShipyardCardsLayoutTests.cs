using Divuvo.Shipyard.View;

namespace Divuvo.Tests.Shipyard.View.Cards;

/// <summary>Where the help panel and the tutorial card go on a wide (16:9) and a squarer (4:3) canvas: both centred
/// and inside the canvas, the tutorial clear of its page arrows, the help's pills wrapping onto rows that make the
/// panel taller, and a canvas too short for either card keeping them inside it.</summary>
public sealed class ShipyardCardsLayoutTests
{
    public static TheoryData<string, float, float, float, float, float> Tutorials => new()
    {
        // canvas, W, H, card width, picture height, card height (body of two lines, 100 high)
        { "16:9", 1920, 1080, 1470, 453, 453 + 42 + 24 + 36 + 18 + 60 + 18 + 100 + 30 + 72 + 36 },
        { "4:3", 1440, 1080, 990, 894 / 2.4f, 894 / 2.4f + 42 + 24 + 36 + 18 + 60 + 18 + 100 + 30 + 72 + 36 },
        { "short", 1920, 700, 1470, 453, 700 - 36 },
    };

    [Theory]
    [MemberData(nameof(Tutorials))]
    public void TheTutorialCardIsCentredInsideTheCanvasAndClearOfItsArrows(string canvas, float w, float h, float cw, float art, float ch)
    {
        (float x, float y, float c, float hh, float a, float b) = ShipyardCardsLayout.Tutorial(w, h, 100);
        Assert.Equal((cw, art, ch, 100f), (c, a, hh, b));
        Assert.Equal(((w - cw) / 2, (h - ch) / 2), (x, y));
        // The arrows are 156 wide, 48 in from each side.
        Assert.True(x >= 48 + 156, canvas + ": the left arrow is clear of the card");
        Assert.True(x + c <= w - 48 - 156, canvas + ": the right arrow is clear of the card");
        Assert.True(y >= 0 && y + hh <= h, canvas + ": the card is inside the canvas");
    }

    [Fact]
    public void ATallBodyIsLaidOutIn160()
    {
        Assert.Equal(160, ShipyardCardsLayout.Tutorial(1920, 1080, 400).Body);
    }

    public static TheoryData<string, float, float[], string, float> Helps => new()
    {
        // canvas, W, pill widths, rows of the three pills, panel width
        { "16:9", 1920, [300, 420, 460], "54/0 378/0 822/0", 1680 },
        { "4:3", 1440, [300, 420, 460], "54/0 378/0 822/0", 1344 },
        { "4:3, long words", 1440, [300, 620, 560], "54/0 378/0 54/1", 1344 },
        { "narrow", 1000, [300, 420, 460], "54/0 378/0 54/1", 904 },
        { "a pill wider than the panel keeps its row", 600, [600, 100, 100], "54/0 54/1 178/1", 504 },
    };

    [Theory]
    [MemberData(nameof(Helps))]
    public void TheHelpPanelWrapsItsPillsAndGrowsARowAtATime(string canvas, float w, float[] pills, string rows, float panel)
    {
        var placed = new (float X, int Row)[pills.Length];
        (float x, float y, float p, float ph, int r) = ShipyardCardsLayout.Help(w, 1080, 50, 100, 100, pills, placed);
        Assert.Equal(rows, string.Join(" ", placed.Select(q => q.X + "/" + q.Row)));
        Assert.Equal(panel, p);
        Assert.Equal((w - p) / 2, x);
        var one = new (float X, int Row)[1];
        float oneRow = ShipyardCardsLayout.Help(w, 1080, 50, 100, 100, [100], one).H;
        Assert.True(ph == oneRow + (r - 1) * ShipyardCardsLayout.PillRow, canvas + ": each extra row makes the panel 123 taller");
        Assert.True(y >= 24 && y + ph <= 1080 - 24, canvas + ": the panel stays inside the canvas");
    }

    [Fact]
    public void AShortCanvasKeepsTheHelpPanel48ShorterThanItself()
    {
        var placed = new (float X, int Row)[3];
        (_, float y, _, float ph, _) = ShipyardCardsLayout.Help(1440, 600, 50, 400, 400, [300, 420, 460], placed);
        Assert.Equal((552f, 24f), (ph, y));
    }

    [Fact]
    public void SamplePillsWrapWithoutGrowingThePanel()
    {
        var placed = new (float X, int Row)[4];
        ShipyardCardsLayout.SampleRows(904, [330, 200, 420, 240], placed);
        Assert.Equal("54/0 402/0 54/1 492/1", string.Join(" ", placed.Select(q => q.X + "/" + q.Row)));
    }
}
