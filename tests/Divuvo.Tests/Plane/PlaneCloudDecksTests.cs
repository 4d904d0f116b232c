/*
 * Checks how mist strength depends on height, and what `Lay` writes into a `PlaneQuadList` for a
 * given camera view. `Lay` puts the puffs first and, when it reports mist, one covering quad after
 * them; its return value counts the puffs alone. Each case builds its own list at the layer's
 * `Capacity`, so no case depends on another.
 */
using System.Numerics;
using Divuvo.Framing;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The plane sky's two cloud decks: the mist the plane meets at each height, the puffs laid only where a deck
/// reaches into the view and anchored to the world, and a pulled-out camera that cannot overrun the layer.</summary>
public sealed class PlaneCloudDecksTests
{
    [Theory]
    [InlineData(20f, 0f, 0f)]
    [InlineData(95f, 0f, 0f)]
    [InlineData(120f, 1f, 0f)]
    [InlineData(150f, 0f, 0f)]
    [InlineData(180f, 0f, 0f)]
    [InlineData(230f, 0f, 1f)]
    [InlineData(270f, 0f, 0f)]
    [InlineData(500f, 0f, 0f)]
    public void TheMistIsFullInsideEachDeckAndGoneBetweenThem(float y, float low, float icy)
    {
        Assert.Equal(low, DivuvoPlaneCloudDecks.LowMistAt(y), 2);
        Assert.Equal(icy, DivuvoPlaneCloudDecks.IcyMistAt(y), 2);
    }

    [Fact]
    public void TheMistThinsAtTheDecksEdgesRatherThanSwitching()
    {
        // Both heights sit on a slope between tested values: 103 lies between 95 (no mist) and 120
        // (full), 261 between 230 (full) and 270 (none).
        float entering = DivuvoPlaneCloudDecks.LowMistAt(103f), leaving = DivuvoPlaneCloudDecks.IcyMistAt(261f);
        Assert.InRange(entering, 0.05f, 0.95f);
        Assert.InRange(leaving, 0.05f, 0.95f);
    }

    /// <summary>
    /// The last row passes no mist, yet its view spans 130 to 220 m (175 ± 45) and so cuts into
    /// both decks: puffs follow the view's reach, not the mist strengths.
    /// </summary>
    [Theory]
    [InlineData(120f, 0.8f, 0f, true)]
    [InlineData(230f, 0f, 0.6f, true)]
    [InlineData(175f, 0f, 0f, false)]
    public void PuffsLieInTheDeckBandsWithinTheViewAndTheMistCoversTheView(float centreY, float low, float icy, bool mist)
    {
        var view = new DivuvoCameraFraming(3000f, centreY, 160f, 90f);
        var quads = new PlaneQuadList(DivuvoPlaneCloudDecks.Capacity);
        int puffs = DivuvoPlaneCloudDecks.Lay(quads, view, low, icy, out bool drew);

        Assert.True(puffs > 0, "a deck reaches into the view");
        Assert.Equal(mist, drew);
        Assert.Equal(puffs + (mist ? 1 : 0), quads.Count);
        foreach (PlaneQuad q in quads.Quads[..puffs])
        {
            // A and C are opposite corners, so their midpoint is the puff's centre.
            Vector2 centre = (q.A + q.C) / 2f;
            bool inLow = centre.Y is >= 95f and <= 144f, inIcy = centre.Y is >= 199f and <= 262f;
            Assert.True(inLow || inIcy, $"a puff at {centre.Y} m lies outside both decks");
            Assert.InRange(centre.X, 3000f - 160f - 30f, 3000f + 160f + 30f);
        }

        if (mist)
        {
            // The cover comes last, so the puff count is also its index.
            PlaneQuad cover = quads.Quads[puffs];
            Assert.True(cover.A.X <= 2920f && cover.C.X >= 3080f && cover.A.Y <= centreY - 45f && cover.C.Y >= centreY + 45f, "the mist covers the view");
            Assert.InRange(cover.Tint.A, (byte)100, (byte)215);
        }
    }

    [Fact]
    public void AViewBetweenTheDecksOrHighAboveThemLaysNothingOfADeckOutOfSight()
    {
        var quads = new PlaneQuadList(DivuvoPlaneCloudDecks.Capacity);
        // This view spans 405 to 495 m, above both decks; the one below spans -2.5 to 42.5 m,
        // beneath them.
        Assert.Equal(0, DivuvoPlaneCloudDecks.Lay(quads, new DivuvoCameraFraming(0f, 450f, 160f, 90f), 0f, 0f, out bool mist));
        Assert.False(mist);
        Assert.Equal(0, quads.Count);
        Assert.Equal(0, DivuvoPlaneCloudDecks.Lay(quads, new DivuvoCameraFraming(0f, 20f, 80f, 45f), 0f, 0f, out _));
    }

    [Fact]
    public void ThePuffsStayWhereTheyAreInTheWorldAsTheCameraMoves()
    {
        var first = new PlaneQuadList(DivuvoPlaneCloudDecks.Capacity);
        var moved = new PlaneQuadList(DivuvoPlaneCloudDecks.Capacity);
        DivuvoPlaneCloudDecks.Lay(first, new DivuvoCameraFraming(500f, 120f, 160f, 90f), 0f, 0f, out _);
        DivuvoPlaneCloudDecks.Lay(moved, new DivuvoCameraFraming(537f, 124f, 160f, 90f), 0f, 0f, out _);
        // The views cover x 420 to 580 and 457 to 617, so anything between 480 and 560 must appear
        // in both.
        var seen = first.Quads.ToArray().Select(q => (q.A + q.C) / 2f).Where(c => c.X is > 480f and < 560f).ToList();
        Assert.NotEmpty(seen);
        var again = moved.Quads.ToArray().Select(q => (q.A + q.C) / 2f).ToList();
        Assert.All(seen, c => Assert.Contains(again, d => Vector2.Distance(c, d) < 1e-3f));
    }

    [Fact]
    public void ACameraPulledFarOutLaysABoundedRowAndNeverOverrunsTheLayer()
    {
        var quads = new PlaneQuadList(DivuvoPlaneCloudDecks.Capacity);
        DivuvoPlaneCloudDecks.Lay(quads, new DivuvoCameraFraming(0f, 180f, 8000f, 4500f), 1f, 0f, out bool mist);
        Assert.True(mist);
        // The count could stay within capacity even if quads were discarded, so the drop counter
        // has to be zero too.
        Assert.Equal(0, quads.Dropped);
        Assert.True(quads.Count <= DivuvoPlaneCloudDecks.Capacity);
    }
}
