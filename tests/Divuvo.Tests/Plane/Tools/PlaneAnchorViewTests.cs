using Divuvo.Engine.Graphics;
using System.Numerics;
using Divuvo.Plane.Tools.Anchor;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The anchor's drawing on the CPU (no window): the chain hung straight 20 m under the hatch.</summary>
public sealed class PlaneAnchorViewTests
{
    private static readonly Func<float, float> DeepSea = _ => -100f;

    private static DivuvoPlaneAnchorView Drawn(DivuvoPlaneAnchorView view, float paid)
    {
        view.Step(1f / 60f, false, Vector2.Zero, 0f, true, Vector2.Zero, new Vector2(0f, -20f), paid, true, false, 0f, DeepSea);
        view.Draw();
        return view;
    }

    /// <summary>Where the first link joint under the hatch is drawn (the first quad runs from the hatch to it).</summary>
    private static float FirstJointY(DivuvoPlaneAnchorView view)
    {
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> q = view.Quads;
        Assert.True(q.Length >= 8, "links are drawn");
        float centre = (q[0].Position.Y + q[1].Position.Y + q[2].Position.Y + q[3].Position.Y) / 4f;
        return 2f * centre;
    }

    [Fact]
    public void TheChainIsSeenRunningOutOfTheHatchWhileItPaysOutAndStandsStillOnceItStops()
    {
        var view = new DivuvoPlaneAnchorView(null);
        float a = FirstJointY(Drawn(view, 20.00f));
        float b = FirstJointY(Drawn(view, 20.10f));
        float c = FirstJointY(Drawn(view, 20.20f));
        float still = FirstJointY(Drawn(view, 20.20f));

        // 20 m hung in 36 links: each link of the picture is 20 / 36 m, so 0.1 m paid out moves a joint ~0.1 m down.
        Assert.InRange(a - b, 0.08f, 0.12f);
        Assert.InRange(b - c, 0.08f, 0.12f);
        Assert.Equal(c, still, 4);
        Assert.InRange(view.LinksDrawn, 36, 38);
        view.Dispose();
    }

    /// <summary>The chain's quads lie over the plane's picture: a chain run back into the fuselage (a plane pitched up
    /// over its anchor) showed through the airliner's tail. A fuselage from (−28, 0) to (28, 0) with its hatch on the
    /// belly 3 m under the line: what lies more than half a metre inside the skin is hidden, the rest shows.</summary>
    [Theory]
    [InlineData(0f, -23f, true)] // hanging straight down out of the hatch: every link shows
    [InlineData(-20f, -0.5f, false)] // run back inside the fuselage toward the tail
    public void TheChainIsHiddenWhereItRunsInsideTheFuselage(float endX, float endY, bool allShown)
    {
        var view = new DivuvoPlaneAnchorView(null);
        var hatch = new Vector2(0f, -3f);
        var end = new Vector2(endX, endY);
        float chain = Vector2.Distance(hatch, end);
        void Draw(bool masked)
        {
            view.Step(1f / 60f, true, hatch, 1f, true, hatch, end, chain, true, false, 0f, DeepSea);
            view.PlaneMask(masked, new Vector2(-28f, 0f), new Vector2(28f, 0f));
            view.Draw();
        }

        Draw(false);
        int bare = view.LinksDrawn;
        Draw(true);
        if (allShown)
        {
            Assert.Equal(bare, view.LinksDrawn);
        }
        else
        {
            Assert.True(view.LinksDrawn < bare / 3, "links drawn inside the fuselage: " + view.LinksDrawn + " of " + bare);
        }

        // At the skin the chain shows whole, inside it fades out, past the ends and with the mask off it shows.
        Assert.Equal(1f, view.MaskAt(new Vector2(5f, -3f)), 3);
        Assert.Equal(0.5f, view.MaskAt(new Vector2(5f, -2.75f)), 3);
        Assert.Equal(0f, view.MaskAt(new Vector2(5f, 1f)), 3);
        Assert.Equal(1f, view.MaskAt(new Vector2(-29f, 0f)), 3);
        view.PlaneMask(false, new Vector2(-28f, 0f), new Vector2(28f, 0f));
        Assert.Equal(1f, view.MaskAt(Vector2.Zero), 3);
        view.Dispose();
    }

    /// <summary>The anchor was drawn from a dozen plain grey boxes. Its atlas is the painter's (the committed picture
    /// has not drifted from it), with an opaque white plain cell, the two links, and the anchor upright: its ring
    /// at the top middle, the shank down to the crown, clear round it, and nothing painted on a cell's neighbour.</summary>
    [Fact]
    public void TheAnchorsAtlasIsPaintedUprightInItsCells()
    {
        CpuImage atlas = DivuvoPlaneAnchorArt.Paint();
        string path = Path.Combine(AppContext.BaseDirectory, "Resources", DivuvoPlaneAnchor.AnchorTextureResource + ".png");
        CpuImage committed = CpuImage.DecodePng(File.ReadAllBytes(path), path);
        Assert.True(atlas.Pixels.AsSpan().SequenceEqual(committed.Pixels), "the committed atlas drifted from its painter: run tools/PlaneAnchorArt");

        (int px, int py, int pw, int ph) = DivuvoPlaneAnchorArt.PlainCell;
        Assert.All(Enumerable.Range(0, pw * ph), i => Assert.Equal(new Color32(255, 255, 255, 255), atlas.GetPixel(px + (i % pw), py + (i / pw))));
        (int ax, int ay, int aw, int ah) = DivuvoPlaneAnchorArt.AnchorCell;
        int mid = ax + (aw / 2);
        Assert.Equal(255, atlas.GetPixel(mid, ay + 2).A); // the ring's top
        Assert.Equal(0, atlas.GetPixel(mid, ay + (int)DivuvoPlaneAnchorArt.RingRow).A); // the ring's eye
        Assert.Equal(255, atlas.GetPixel(mid, ay + 30).A); // the shank
        Assert.Equal(255, atlas.GetPixel(mid, ay + (int)DivuvoPlaneAnchorArt.CrownRow).A); // the crown
        Assert.Equal((0, 0, 0), (atlas.GetPixel(ax + 1, ay + 1).A, atlas.GetPixel(ax + aw - 2, ay + 1).A, atlas.GetPixel(mid, ay + ah - 1).A));
        Color32 iron = atlas.GetPixel(mid, ay + 30);
        Assert.True(iron.R < 170 && iron.B >= iron.R, "the anchor is iron: " + iron);
        foreach ((int x, int y, int w, int h) in new[] { DivuvoPlaneAnchorArt.FlatLinkCell, DivuvoPlaneAnchorArt.EdgeLinkCell, DivuvoPlaneAnchorArt.AnchorCell })
        {
            Assert.True(Enumerable.Range(0, h).All(r => atlas.GetPixel(x, y + r).A == 0 && atlas.GetPixel(x + w - 1, y + r).A == 0), "a cell's side columns stay clear: " + x);
        }
    }

    [Fact]
    public void ALetGoAnchorMarksTheSeaOnceWhereItGoesIn()
    {
        var view = new DivuvoPlaneAnchorView(null);
        Func<float, float> sea = _ => 0f;
        var hits = new List<float>();
        // Dropped from 8 m (the anchor) and 28 m (the chain's free end) at 10 m/s forward.
        view.LetGo(true, new Vector2(5f, 28f), new Vector2(5f, 8f), 20f, new Vector2(10f, 0f), new Vector2(10f, 0f), 0f);
        for (int f = 0; f < 240 && view.Falling; f++)
        {
            view.Step(1f / 60f, false, Vector2.Zero, 0f, false, Vector2.Zero, Vector2.Zero, 0f, false, false, 0f, sea);
            view.TakeSeaHits(hits);
        }

        // The anchor goes in about 1.28 s after it was let go, 12.8 m on; the chain's end, held back by the anchor in
        // the water, stays above it.
        float x = Assert.Single(hits);
        Assert.InRange(x, 5f + 12f, 5f + 13.5f);
        view.Dispose();
    }

    [Theory]
    [InlineData(1f, false, 44)] // the hold's snap
    [InlineData(1f, true, 22)] // halved on the low tier
    [InlineData(0.45f, false, 20)] // the dangle lock's smaller jerk
    [InlineData(0.45f, true, 10)]
    public void AChainSnapThrowsItsWaterOffAndTheLowTierHalvesIt(float strength, bool low, int droplets)
    {
        var view = new DivuvoPlaneAnchorView(null) { LowTier = low };
        Drawn(view, 20f);
        view.ChainSnap(strength);
        Assert.Equal(droplets, view.Spray);
        view.Dispose();
    }
}
