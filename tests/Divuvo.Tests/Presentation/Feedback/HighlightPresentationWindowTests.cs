/*
 * Draws highlight marks through a real scene and checks their pixels, their quad positions and the
 * renderer's state. The first test goes the whole way: it fills the frame's highlight arrays,
 * stamps the stream, calls Present and reads the result back. The second calls ApplyResolved
 * directly with ready-made marks to reach its refusals and the empty case.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The marks drawn in a window: between two ticks a mark stands halfway, on the hull.</summary>
[Collection(WindowCollection.Name)]
public sealed class HighlightPresentationWindowTests
{
    [WindowFact]
    public void AMarkIsDrawnWhereTheStreamPutsItAndBlendsBetweenTicks()
    {
        DivuvoPresentationFrame frame = ShipGlowWindowTests.SyntheticShip();
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, 2f), 10f);
        frame.Sky.LiveAmbientGlow = 1f;
        (HighlightRenderSpec[] current, _) = frame.PrepareHighlights(1, 0);
        current[0] = new HighlightRenderSpec { CenterX = -2f, CenterY = 2f, QuadRadius = 0.8f, ColorR = 1f, ColorG = 0.1f, ColorB = 0.1f, Progress = 1f };
        // The stream gets the stamp of the frame it belongs to; this is repeated below after the
        // frame's counters have moved on.
        frame.HighlightStream.Stamp = frame.Info.Stamp;
        scene.World.Present(frame, scene.Camera, 1.0);
        Assert.Equal(1, scene.World.Highlights.QuadCount);
        CpuImage marked = scene.Render();
        // The sample lies at three quarters of the radius, 0.75 * 0.8 = 0.6 m right of the centre,
        // at x = -1.4.
        Color32 mark = scene.At(marked, -2f + 0.75f * 0.8f, 2f); // on the mark's ring
        Assert.True(mark.R > 200 && mark.G < 120, $"mark {mark}");

        // With the previous tick's mark 2 m to the left and half a tick elapsed, the mark stands 1 m left.
        (HighlightRenderSpec[] now, HighlightRenderSpec[] before) = frame.PrepareHighlights(1, 1);
        now[0] = current[0];
        before[0] = current[0] with { CenterX = -4f };
        Vec2[] hull = frame.PreparePreviousPositions(frame.VertexCount, valid: true); // the hull itself holds still
        // Previous positions equal to the current ones give the hull no motion to blend, so the
        // shift measured below is the mark's own.
        for (int i = 0; i < hull.Length; i++)
        {
            hull[i] = new Vec2 { X = frame.Vertices[i].X, Y = frame.Vertices[i].Y };
        }
        frame.Info.Stamp.CompletedTick++;
        frame.Info.Stamp.SnapshotId++;
        frame.HighlightStream.Stamp = frame.Info.Stamp;
        scene.World.Present(frame, scene.Camera, 1.1, accumulatorSeconds: 1.0 / 128.0);
        (System.Numerics.Vector3 min, System.Numerics.Vector3 max) = scene.World.Highlights.QuadExtent(0);
        // 1/128 s is half of a 1/64 s tick, so the centre is midway between -4 and -2. The quad's
        // middle is taken because its extent also includes the radius.
        Assert.Equal(-3f, (min.X + max.X) / 2f, 3);
    }

    [WindowFact]
    public void EnvelopesOutOfRangeAreRefusedAndAnEmptyResolvedListHidesTheMarksOnce()
    {
        DivuvoPresentationFrame frame = ShipGlowWindowTests.SyntheticShip();
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, 2f), 10f);
        DivuvoHighlightPresentation marks = scene.World.Highlights;
        ShipWorldDepthTransform depth = new(0, 1, DivuvoWorldRenderProfile.ShipMarkLayer, 0);
        HighlightRenderSpec[] one = [new HighlightRenderSpec { CenterX = 1f, CenterY = 2f, QuadRadius = -0.5f, Progress = 1.5f }];

        Assert.Throws<InvalidOperationException>(() => marks.ApplyResolved(7, one, 1, 3, 10, depth));
        // A count of 2 is more than the one mark the array holds.
        Assert.Throws<InvalidOperationException>(() => marks.ApplyResolved(7, one, 2, 1, 10, depth));
        // The size arithmetic is checked, so a huge value throws instead of wrapping round.
        Assert.Throws<OverflowException>(() => marks.ApplyResolved(7, one, 1, 1, 1 << 30, depth));

        marks.ApplyResolved(7, one, 1, 1, 10, depth);
        Assert.True(marks.Renderer.Enabled);
        (System.Numerics.Vector3 min, System.Numerics.Vector3 max) = marks.QuadExtent(0);
        // The radius of -0.5 gives a quad 1 m wide, the same as +0.5 would.
        Assert.Equal(1f, max.X - min.X, 4); // a negative radius draws with its size
        long builds = marks.RebuildCount;
        marks.ApplyResolved(7, one, 0, 1, 10, depth);
        Assert.False(marks.Renderer.Enabled);
        Assert.Equal(0, marks.Renderer.Mesh!.VertexCount);
        // The first empty call hid the renderer, cleared the mesh and counted as one rebuild; this
        // second one finds nothing left to clear, so the count stays at builds + 1.
        marks.ApplyResolved(7, one, 0, 1, 10, depth);
        Assert.Equal(builds + 1, marks.RebuildCount);
    }
}
