using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;

namespace Divuvo.Tests.Framing;

/// <summary>The second fragment of a breaking ship: taken when it floats near the main piece, faded in and out within
/// the pixel limit, let go when it sinks or drifts off, and found again through its vertex.</summary>
public sealed class CameraFocusFragmentSelectorTests
{
    private const float Step = 0.1f;

    /// <summary>One piece of a table: its first vertex (the root), size, extents, heat and the sea height over it.</summary>
    private readonly record struct Piece(int Root, int Count, Vector2 Min, Vector2 Max, float WaterY = 0f, int Hot = 0);

    /// <summary>A component table over a mesh of 1,000 vertices whose pieces each own the vertices from their root on.</summary>
    private static CameraFocusComponentTable Table(params Piece[] pieces)
    {
        const int n = 1000;
        var counts = new int[n];
        var hot = new int[n];
        var mins = new Vector2[n];
        var maxs = new Vector2[n];
        var parents = new int[n];
        var active = new bool[n];
        var roots = new int[pieces.Length];
        for (int i = 0; i < n; i++)
        {
            parents[i] = i;
        }

        int activeCount = 0;
        for (int p = 0; p < pieces.Length; p++)
        {
            Piece piece = pieces[p];
            roots[p] = piece.Root;
            counts[piece.Root] = piece.Count;
            hot[piece.Root] = piece.Hot;
            mins[piece.Root] = piece.Min;
            maxs[piece.Root] = piece.Max;
            for (int v = piece.Root; v < piece.Root + piece.Count; v++)
            {
                parents[v] = piece.Root;
                active[v] = true;
                activeCount++;
            }
        }

        var table = new CameraFocusComponentTable();
        table.Fill(n, activeCount, counts, hot, mins, maxs, parents, active, roots, useRoots: true);
        for (int i = 0; i < table.Count; i++)
        {
            int root = table.Items[i].Root;
            table.Items[i].WaterY = pieces.First(p => p.Root == root).WaterY;
        }

        return table;
    }

    // The main piece: 400 vertices, 100 m long, its top 10 m above a calm sea at 0.
    private static Piece Hull(float x = 0f) => new(0, 400, new Vector2(x, -5f), new Vector2(x + 100f, 10f));

    // A bow of 100 vertices beside it, its top at the given height.
    private static Piece Bow(float x, float top, int hot = 0) => new(500, 100, new Vector2(x, top - 10f), new Vector2(x + 30f, top), 0f, hot);

    private static Bounds Select(CameraFocusFragmentSelector selector, CameraFocusComponentTable table, float step = Step, float unitsPerPixel = 0f)
    {
        Assert.True(selector.TrySelect(table, 1, 1, 0, step, unitsPerPixel, out Bounds box, out _));
        return box;
    }

    [Fact]
    public void AFloatingBowFadesInAndASunkOneIsLetGoAfterTwoSecondsAndFadesOut()
    {
        var selector = new CameraFocusFragmentSelector();
        Bounds box = Select(selector, Table(Hull(), Bow(120f, 8f)));
        Assert.Equal(CameraFocusFragmentReason.TakenFromOutside, selector.LastSecondReason);
        Assert.Equal(100f, box.Max.X, 3);

        for (int i = 0; i < 15; i++)
        {
            box = Select(selector, Table(Hull(), Bow(120f, 8f)));
        }

        Assert.Equal(CameraFocusFragmentReason.Kept, selector.LastSecondReason);
        Assert.Equal(1f, selector.Inclusion, 4);
        Assert.Equal(150f, box.Max.X, 3);

        // Sunk 20 m deep and not rising: 2 s of sunk time, then it is let go and fades out within 1.5 s.
        int steps = 0;
        while (!selector.Releasing && steps < 100)
        {
            Select(selector, Table(Hull(), Bow(120f, -20f)));
            steps++;
        }

        Assert.InRange(steps, 20, 22);
        Assert.Equal(CameraFocusFragmentReason.FadingOutAfterSinking, selector.LastSecondReason);
        for (int i = 0; i < 15; i++)
        {
            box = Select(selector, Table(Hull(), Bow(120f, -20f)));
        }

        Assert.Equal(-1, selector.LastSecondRoot);
        Assert.Equal(CameraFocusFragmentReason.None, selector.LastSecondReason);
        Assert.Equal(100f, box.Max.X, 3);
        Assert.Equal(-5f, box.Min.Y, 3);
    }

    [Fact]
    public void ABowThatBobsBackWhileFadingOutIsTakenBackIn()
    {
        var selector = new CameraFocusFragmentSelector();
        for (int i = 0; i < 16; i++)
        {
            Select(selector, Table(Hull(), Bow(120f, 8f)));
        }

        for (int i = 0; i < 25; i++)
        {
            Select(selector, Table(Hull(), Bow(120f, -20f)));
        }

        Assert.True(selector.Releasing);
        float fading = selector.Inclusion;
        Assert.InRange(fading, 0.01f, 0.99f);

        // Back within 2 m of the surface: the sunk time clears and, within 1.6 widths, it is kept again.
        Select(selector, Table(Hull(), Bow(120f, -1f)));
        Assert.False(selector.Releasing);
        Assert.Equal(CameraFocusFragmentReason.Kept, selector.LastSecondReason);
        Assert.True(selector.Inclusion > fading);
        Assert.Equal(0f, selector.SunkTime);
    }

    [Fact]
    public void AFragmentThatDriftsMoreThanTwoWidthsAwayIsLetGoEvenAfloat()
    {
        var selector = new CameraFocusFragmentSelector();
        for (int i = 0; i < 16; i++)
        {
            Select(selector, Table(Hull(), Bow(120f, 8f)));
        }

        Select(selector, Table(Hull(), Bow(260f, 8f)));
        Assert.True(selector.Releasing);
        Assert.Equal(CameraFocusFragmentReason.FadingOutAfterDrifting, selector.LastSecondReason);

        // Drifting back to 1.8 widths is not near enough to be kept again.
        Select(selector, Table(Hull(), Bow(215f, 8f)));
        Assert.True(selector.Releasing);
    }

    [Fact]
    public void ACandidateAlreadyInTheFrameEntersAtFullInclusionAndTheHotterOneWins()
    {
        var selector = new CameraFocusFragmentSelector();
        // A wide main piece first, so the last output frames x 0..300.
        Select(selector, Table(new Piece(0, 400, new Vector2(0f, -5f), new Vector2(300f, 10f))));

        // Two pieces inside that frame (with its 5 % + 2 m margin); the smaller one burns and scores higher.
        var main = new Piece(0, 400, new Vector2(0f, -5f), new Vector2(100f, 10f));
        var cold = new Piece(500, 100, new Vector2(150f, 0f), new Vector2(180f, 8f));
        var burning = new Piece(700, 60, new Vector2(250f, 0f), new Vector2(314f, 8f), Hot: 30);
        Bounds box = Select(selector, Table(main, cold, burning));
        Assert.Equal(CameraFocusFragmentReason.TakenAlreadyFramed, selector.LastSecondReason);
        Assert.Equal(700, selector.LastSecondRoot);
        Assert.Equal(1f, selector.Inclusion);
        Assert.Equal(314f, box.Max.X, 3);
        Assert.Equal(120f, CameraFocusFragmentSelector.Score(Table(burning).Items[0]));
    }

    [Theory]
    // Far afloat, near but sunk, and a piece that only sinks 2 m: only the last is a candidate from outside the frame.
    [InlineData(200f, 8f, false)]
    [InlineData(120f, -3f, false)]
    [InlineData(120f, -2f, true)]
    [InlineData(-90f, 8f, true)]
    public void OnlyAnAfloatPieceWithinOnePointSixWidthsIsTakenFromOutside(float x, float top, bool taken)
    {
        var selector = new CameraFocusFragmentSelector();
        Select(selector, Table(Hull(), Bow(x, top)));
        Assert.Equal(taken ? 500 : -1, selector.LastSecondRoot);
    }

    [Fact]
    public void AFadeThatWidensTheBoxByThirtyMetresAtATenthOfAMetrePerPixelTakesAtLeastAHundredSteps()
    {
        // 1,000 pixels high at orthographic size 50: 0.1 m per pixel, so at most 0.01 of the fade per step.
        var primary = new Bounds(new Vector3(50f, 0f, 0f), new Vector3(50f, 10f, 0f));
        var union = new Bounds(new Vector3(65f, 0f, 0f), new Vector3(65f, 10f, 0f));
        Assert.Equal(0.01f, CameraFocusFragmentSelector.ResolveBlendStep(Step, 0.1f, primary, union), 6);
        Assert.Equal(Step / 1.5f, CameraFocusFragmentSelector.ResolveBlendStep(Step, 0f, primary, union), 6);
        Assert.Equal(0f, CameraFocusFragmentSelector.ResolveBlendStep(0f, 0.1f, primary, union));

        var selector = new CameraFocusFragmentSelector();
        int steps = 0;
        do
        {
            Select(selector, Table(Hull(), Bow(100f, 8f)), Step, 0.1f);
            steps++;
        }
        while (selector.Inclusion < 1f && steps < 1000);

        Assert.True(steps >= 100, $"{steps} steps");
    }

    [Fact]
    public void AZeroStepAdvancesNoFadeAndNoSunkTime()
    {
        var selector = new CameraFocusFragmentSelector();
        for (int i = 0; i < 5; i++)
        {
            Select(selector, Table(Hull(), Bow(120f, 8f)));
        }

        float inclusion = selector.Inclusion;
        for (int i = 0; i < 50; i++)
        {
            Select(selector, Table(Hull(), Bow(120f, -20f)), step: 0f);
        }

        Assert.Equal(inclusion, selector.Inclusion);
        Assert.Equal(0f, selector.SunkTime);
        Assert.False(selector.Releasing);
    }

    [Fact]
    public void TheSecondFragmentIsFoundAgainThroughItsVertexAndDroppedWhenItJoinsTheMainPieceOrANewSessionStarts()
    {
        var selector = new CameraFocusFragmentSelector();
        for (int i = 0; i < 16; i++)
        {
            Select(selector, Table(Hull(), Bow(120f, 8f)));
        }

        // The topology changed: the bow's vertices now hang under another root (450); the selector still has it.
        var regrouped = new Piece(450, 100, new Vector2(120f, -2f), new Vector2(150f, 8f));
        Select(selector, Table(Hull(), regrouped));
        Assert.Equal(450, selector.LastSecondRoot);
        Assert.Equal(CameraFocusFragmentReason.Kept, selector.LastSecondReason);
        Assert.Equal(1f, selector.Inclusion);

        // Another session: everything is forgotten, and the bow is taken afresh (fading in from the main piece's box).
        Assert.True(selector.TrySelect(Table(Hull(), regrouped), 2, 1, 0, Step, 0f, out _, out _));
        Assert.Equal(CameraFocusFragmentReason.TakenFromOutside, selector.LastSecondReason);

        // An empty table gives no box, and the caller keeps the box of the pieces.
        Assert.False(selector.TrySelect(new CameraFocusComponentTable(), 2, 1, 0, Step, 0f, out Bounds none, out float weight));
        Assert.Equal(default, none);
        Assert.Equal(0f, weight);
        Assert.Equal(-1, selector.LastPrimaryRoot);
    }

    [Fact]
    public void TheTableResolvesAVertexToItsRootOnlyWhenItIsActiveAndInsideTheMesh()
    {
        CameraFocusComponentTable table = Table(Hull(), Bow(120f, 8f));
        Assert.True(table.TryResolveRoot(530, out int root));
        Assert.Equal(500, root);
        Assert.False(table.TryResolveRoot(450, out _));
        Assert.False(table.TryResolveRoot(-1, out _));
        Assert.False(table.TryResolveRoot(1000, out _));
        table.Clear();
        Assert.False(table.TryResolveRoot(530, out _));
    }
}
