/*
 * Checks how a drawn hull is recorded and how a touch on it becomes a runtime target.
 * ShipPose.Capture takes a hull's identity, points and triangles; TryCapture then turns a world
 * point into an Anchor of three point indexes and weights, which TryMapMaterial places on a later
 * pose and DivuvoRuntimeCapturedTarget turns into a target. The tests share static arrays, so
 * those that write to a buffer clone it first. The window tests read points through
 * DivuvoPublishedPoseStore, where a lease keeps a frame's slot from being written over.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Scenario;
using Divuvo.Tools.WorldTool;
using static Divuvo.Tools.WorldTool.DivuvoDisplayedTriangleTarget;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The record of what a rendered frame showed: the drawn hull, touches on it, and the runtime targets made from them.</summary>
public sealed class RenderedFrameContextTests
{
    /// <summary>
    /// In order: session 9, registry 4, ship 0, definition 0xBEEF, topology 12, five points, tick
    /// 300. The point count must match the length of Positions or Capture refuses the hull.
    /// </summary>
    private static readonly Generation Shown = new(9, 4, 0, 0xBEEF, 12, 5, 300);

    // A far square (points 0..3, z 0.09) under a near triangle 0, 4, 3 that reaches out to point 4 (z 0.06).
    private static readonly Vector3[] Positions = [new(0, 0, 0.09f), new(4, 0, 0.09f), new(4, 4, 0.09f), new(0, 4, 0.09f), new(8, 0, 0.06f)];
    /// <summary>
    /// The first two triangles split the square along the diagonal 0-2. The third's long edge runs
    /// from (8, 0) to (0, 4), so a point with positive x and y is inside it while x + 2y stays
    /// below 8.
    /// </summary>
    private static readonly uint[] Triangles = [0, 1, 2, 0, 2, 3, 0, 4, 3];

    /// <summary>
    /// Captures a visible hull on the CPU path: no published frame and useGpu false. The length is
    /// taken from the chosen triangles, so a caller can pass its own list.
    /// </summary>
    private static DivuvoRenderedFrameContext.ShipPose Captured(Generation? generation = null, uint[]? triangles = null)
    {
        var pose = new DivuvoRenderedFrameContext().Primary;
        uint[] t = triangles ?? Triangles;
        pose.Capture(generation ?? Shown, true, Positions, t, t.Length, t, default, false);
        return pose;
    }

    /// <summary>
    /// At (3, 1) the near triangle lies at z 0.09 - 0.03 * 3 / 8 = 0.079, in front of the square's
    /// 0.09. At (0.5, 3.8) x + 2y is 8.1, just outside it, so the square answers; (6, 0.5) is past
    /// the square's edge at x 4.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 0, 4, 3)] // inside both the far square and the near triangle: the nearer wins
    [InlineData(0.5f, 3.8f, 0, 2, 3)] // only in the far square's upper triangle
    [InlineData(6f, 0.5f, 0, 4, 3)]
    public void ATouchLandsInTheNearestDrawnTriangle(float x, float y, int a, int b, int c)
    {
        DivuvoRenderedFrameContext.ShipPose pose = Captured();
        Assert.True(pose.TryCapture(new Vector2(x, y), out Anchor anchor));
        Assert.Equal((a, b, c), (anchor.A, anchor.B, anchor.C));
        Assert.Equal(Shown, anchor.Identity);
        Assert.Equal(1.0, anchor.WeightA + anchor.WeightB + anchor.WeightC, 9);
    }

    [Fact]
    public void NothingIsHitOffTheHullOrOnAHiddenOne()
    {
        DivuvoRenderedFrameContext.ShipPose pose = Captured();
        Assert.False(pose.TryCapture(new Vector2(-1f, 2f), out _));
        // Capturing the same pose again as hidden must drop the earlier hull: a point on the hull
        // gives no hit, and even index 0 is out of range.
        pose.Capture(Shown, false, Positions, Triangles, Triangles.Length, Triangles, default, false);
        Assert.False(pose.TryCapture(new Vector2(1f, 1f), out _));
        Assert.Throws<ArgumentOutOfRangeException>(() => pose.Evaluate(0));
    }

    [Fact]
    public void BuffersThatDoNotMatchTheHullIdentityAreRefused()
    {
        var pose = new DivuvoRenderedFrameContext().Primary;
        // The identity claims six points while the buffer has five. The refused capture must leave
        // the pose hidden, so that no half-recorded hull can be touched.
        var e = Assert.Throws<InvalidOperationException>(() =>
            pose.Capture(Shown with { PositionCount = 6 }, true, Positions, Triangles, Triangles.Length, Triangles, default, false));
        Assert.Equal("Rendered hull identity does not match its buffers", e.Message);
        Assert.False(pose.Visible);
    }

    [Fact]
    public void AShownGpuPoseWithoutAValidLeaseIsIncoherent()
    {
        var pose = new DivuvoRenderedFrameContext().Primary;
        var e = Assert.Throws<InvalidOperationException>(() =>
            pose.Capture(Shown, true, Positions, Triangles, Triangles.Length, Triangles, default(DivuvoPublishedPoseFrame), true));
        Assert.Equal("Rendered GPU pose and hull topology are incoherent", e.Message);
    }

    [Fact]
    public void ThePoseIsACopyOfWhatWasDrawnNotAViewOfTheLiveBuffers()
    {
        Vector3[] live = (Vector3[])Positions.Clone();
        uint[] liveTriangles = (uint[])Triangles.Clone();
        var pose = new DivuvoRenderedFrameContext().Primary;
        pose.Capture(Shown, true, live, liveTriangles, liveTriangles.Length, liveTriangles, default, false);
        // Point 0 is first evaluated after this write, so the expected old value shows that the
        // copy is made in Capture and not on first reading.
        live[0] = new Vector3(100f, 100f, 0f);
        liveTriangles[0] = 3;
        Assert.Equal(Positions[0], pose.Evaluate(0));
        Assert.Equal(0, pose.Triangles[0]);
    }

    [Fact]
    public void AWrappedEvaluationEpochRestartsAtOneWithAClearedCache()
    {
        DivuvoRenderedFrameContext.ShipPose pose = Captured();
        // The next capture steps past the largest uint. It must land on 1, and old marks must be
        // gone, since a point marked under an earlier epoch of the same number would pass as
        // already evaluated.
        pose.SetEvaluationEpochForTests(uint.MaxValue);
        pose.Capture(Shown, true, Positions, Triangles, Triangles.Length, Triangles, default, false);
        Assert.Equal(1u, pose.EvaluationEpoch);
        Assert.False(pose.IsEvaluatedInCurrentEpoch(0));
    }

    [Fact]
    public void AnAnchorMapsOntoANewerTopologyWhileItsThreePointsStillFormATriangle()
    {
        DivuvoRenderedFrameContext.ShipPose shown = Captured();
        // The weights here are 0.125, 0.75 and 0.125 for points 0, 4 and 3: 0.75 * 8 = 6 and 0.125
        // * 4 = 0.5.
        Assert.True(shown.TryCapture(new Vector2(6f, 0.5f), out Anchor anchor));

        // Later: the far square broke away, the near triangle survived (listed in another order), the hull moved.
        Generation later = Shown with { Topology = 13, Tick = 310 };
        Vector3[] moved = Positions.Select(p => p + new Vector3(1f, 2f, 0f)).ToArray();
        uint[] survivors = [3, 0, 4];
        var pose = new DivuvoRenderedFrameContext().Secondary;
        pose.Capture(later, true, moved, survivors, 3, survivors, default, false);
        // The hull moved by (1, 2), so the same weights give (7, 2.5). The match goes by the three
        // point indexes, whatever their order, and does not need the same topology.
        Assert.True(pose.TryMapMaterial(anchor, out Point p));
        Assert.Equal(7.0, p.X, 4);
        Assert.Equal(2.5, p.Y, 4);

        uint[] broken = [0, 1, 2];
        pose.Capture(later, true, moved, broken, 3, broken, default, false);
        Assert.False(pose.TryMapMaterial(anchor, out _));
        // The surviving triangle is there again, so the tick of 299, before the anchor's 300, is
        // the sole reason to refuse.
        pose.Capture(later with { Tick = 299 }, true, moved, survivors, 3, survivors, default, false);
        Assert.False(pose.TryMapMaterial(anchor, out _), "an older pose never maps");
    }

    [Fact]
    public void AHullWhoseCountsChangeInTheSameBuffersIsCopiedAfreshAndItsCopiesAreReused()
    {
        // The snapshot's buffers stay the same arrays while a burning hull loses and regains points and triangles.
        uint[] live = (uint[])Triangles.Clone();
        var pose = new DivuvoRenderedFrameContext().Primary;
        pose.Capture(Shown, true, Positions, live, 9, live, default, false);
        Assert.True(pose.TryCapture(new Vector2(6f, 0.5f), out _));

        Vector3[] square = Positions[..4];
        // The array still holds nine indexes, but the count of 6 ends the hull after the square;
        // the stale 0, 4, 3 behind it must not be read.
        pose.Capture(Shown with { PositionCount = 4 }, true, square, live, 6, live, default, false);
        Assert.Equal([0, 1, 2, 0, 2, 3], pose.Triangles.ToArray());
        Assert.False(pose.TryCapture(new Vector2(6f, 0.5f), out _), "the near triangle is gone");
        Assert.Equal(square[3], pose.Evaluate(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => pose.Evaluate(4));

        // The third triangle comes back with its points rotated, so the anchor's order 4, 0, 3
        // proves that the new indexes were read and not an old copy of the same length.
        live[6] = 4;
        live[7] = 0;
        live[8] = 3;
        pose.Capture(Shown, true, Positions, live, 9, live, default, false);
        Assert.Equal([0, 1, 2, 0, 2, 3, 4, 0, 3], pose.Triangles.ToArray());
        Assert.True(pose.TryCapture(new Vector2(6f, 0.5f), out Anchor back));
        Assert.Equal((4, 0, 3), (back.A, back.B, back.C));

        // Captures of alternating size must reuse their storage. The least of three windows of 100
        // captures is taken so that a one-time allocation in one window does not fail the test.
        long least = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++)
            {
                pose.Capture(Shown with { PositionCount = 4 }, true, square, live, 6, live, default, false);
                pose.Capture(Shown, true, Positions, live, 9, live, default, false);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void ReleaseForgetsTheCaptureAndOnlyOneCameraAndFrameIsHeld()
    {
        var context = new DivuvoRenderedFrameContext();
        var view = new CameraView(Matrix4x4.CreateTranslation(1f, 2f, -10f), 5f, 16f / 9f, 0.3f, 1000f, 0, 0, 1280, 720);
        context.CaptureCamera(view, cameraId: -7, engineFrame: 40, sessionId: 9, worldOriginX: 12.5, registryRevision: 4, originRevision: 2);
        Assert.True(context.Holds(-7, 40));
        Assert.False(context.Holds(-7, 41));
        Assert.False(context.Holds(-8, 40));
        Assert.Equal(new Vector4(0, 0, 1280, 720), context.CapturedPixelRect);
        Assert.False(context.CompletedRender);
        context.Release();
        Assert.False(context.IsCaptured);
        Assert.Equal(0ul, context.SessionId);
        Assert.Null(context.GetShip(2));
    }

    /// <summary>
    /// The columns are the triangles, how many of their indexes count, the three anchor points and
    /// the answer. In the second row 0, 2 and 3 all occur, but in no single triangle.
    /// </summary>
    public static TheoryData<int[]?, int, int, int, int, bool> Triplets => new()
    {
        { [0, 1, 2, 2, 3, 4], 6, 2, 4, 3, true },
        { [0, 1, 2, 2, 3, 4], 6, 0, 2, 3, false },
        { [0, 1, 2, 2, 3, 4], 3, 2, 3, 4, false },  // past the count
        { [2, 2, 3, 2, 3, 4], 6, 2, 3, 4, true },   // a degenerate triangle is skipped
        { [1, 1, 2], 3, 1, 1, 2, false },           // repeated anchor points
        { null, 0, 0, 1, 2, false },
        { [0, 1], 2, 0, 1, 2, false },
    };

    [Theory]
    [MemberData(nameof(Triplets))]
    public void AMaterialTripletIsFoundInAnyOrder(int[]? triangles, int count, int a, int b, int c, bool expected)
    {
        var anchor = new Anchor(Shown, a, b, c, 0.2, 0.3, 0.5, default);
        Assert.Equal(expected, DivuvoRuntimeCapturedTarget.ContainsMaterialTriplet(anchor, triangles, count));
    }

    /// <summary>
    /// Each row is set against Shown, captured at origin revision 2. A later tick, topology or
    /// origin revision is accepted; a change of session, registry, definition or point count is
    /// not.
    /// </summary>
    public static TheoryData<string, Generation, double, ulong, bool> WorldCases => new()
    {
        { "same hull", Shown with { Tick = 305 }, 1.5, 3, true },
        { "session", Shown with { Session = 10 }, 1.5, 3, false },
        { "registry", Shown with { Registry = 5 }, 1.5, 3, false },
        { "definition", Shown with { Definition = 1 }, 1.5, 3, false },
        { "points", Shown with { PositionCount = 6 }, 1.5, 3, false },
        { "older tick", Shown with { Tick = 299 }, 1.5, 3, false },
        { "origin went back", Shown, 1.5, 1, false },
        { "origin not finite", Shown, double.NaN, 3, false },
        { "topology moved on", Shown with { Topology = 40 }, 1.5, 3, true },
    };

    [Theory]
    [MemberData(nameof(WorldCases))]
    public void AWorldTargetNeedsTheSameHullAndAnOriginThatDidNotGoBack(string because, Generation current, double originX, ulong originRevision,
        bool expected)
    {
        bool ok = DivuvoRuntimeCapturedTarget.TryWorld(Shown, current, originX, 2, originRevision, out RuntimeCapturedTarget target);
        Assert.True(expected == ok, because);
        if (ok)
        {
            // The target keeps the captured values: topology 12 even when the hull is at 40, and
            // origin revision 2 though the current one is 3.
            Assert.Equal((0u, 0u, 4ul, 0xBEEFul, 12ul, 2ul, 1.5), (target.Kind, target.ShipId, target.RegistryRevision, target.DefinitionHash,
                target.CapturedTopologyRevision, target.OriginRevision, target.CapturedWorldOriginX));
        }
        else
        {
            Assert.Equal(default, target);
        }
    }

    /// <summary>
    /// Indexes must lie in 0 to 4, as Shown has five points. In the fifth row the weights sum to
    /// 1.1; in the sixth they sum to 1 but one is negative.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, 0.2, 0.3, 0.5, true)]
    [InlineData(0, 1, 1, 0.2, 0.3, 0.5, false)]
    [InlineData(0, 1, 5, 0.2, 0.3, 0.5, false)]
    [InlineData(-1, 1, 2, 0.2, 0.3, 0.5, false)]
    [InlineData(0, 1, 2, 0.2, 0.3, 0.6, false)]
    [InlineData(0, 1, 2, -0.1, 0.6, 0.5, false)]
    [InlineData(0, 1, 2, double.NaN, 0.5, 0.5, false)]
    public void ATriangleTargetCarriesDistinctPointsAndWeightsThatSumToOne(int a, int b, int c, double wa, double wb, double wc, bool expected)
    {
        Assert.True(DivuvoRuntimeCapturedTarget.TryWorld(Shown, Shown, 0.0, 0, 0, out RuntimeCapturedTarget world));
        var anchor = new Anchor(Shown, a, b, c, wa, wb, wc, default);
        Assert.Equal(expected, DivuvoRuntimeCapturedTarget.TryTriangle(world, Shown, anchor, out RuntimeCapturedTarget target));
        if (expected)
        {
            Assert.Equal((1u, (uint)a, (uint)b, (uint)c, (float)wb), (target.Kind, target.PointA, target.PointB, target.PointC, target.BarycentricB));
            Assert.Equal(world, DivuvoRuntimeCapturedTarget.AsWorld(target));
        }

        // Anchor and hull agree on topology 99 here, but the world target was captured at 12, so
        // the two cannot be joined. This holds in each row, even the valid one.
        Assert.False(DivuvoRuntimeCapturedTarget.TryTriangle(world, Shown with { Topology = 99 }, anchor with { Identity = Shown with { Topology = 99 } }, out _));
    }

    /// <summary>
    /// Values that are not finite become 0, even positive infinity, while a finite 7 is cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0.5)]
    [InlineData(-2.0, 0.0)]
    [InlineData(7.0, 1.0)]
    [InlineData(double.NaN, 0.0)]
    [InlineData(double.PositiveInfinity, 0.0)]
    public void WeightsAreLimitedToTheUnitRange(double value, double expected) =>
        Assert.Equal(expected, DivuvoRuntimeCapturedTarget.Weight(value));
}

/// <summary>A hull drawn from the published pose is read through a lease on that pose frame.</summary>
[Collection(Divuvo.Tests.Support.WindowCollection.Name)]
public sealed class RenderedFrameLeaseWindowTests
{
    private static readonly Generation Shown = new(9, 4, 0, 0xBEEF, 12, 4, 300);

    [Divuvo.Tests.Support.WindowFact]
    public void TheDrawnPoseIsTheBlendedPairUntilItsLeaseExpires()
    {
        using var app = new Divuvo.Engine.Core.EngineApp(new Divuvo.Engine.Core.EngineOptions
        {
            WindowWidth = 64, WindowHeight = 64, Resizable = false, TargetFrameRate = 0,
        });
        using var store = new DivuvoPublishedPoseStore(forceUnsupported: false, shipId: 0);
        Assert.True(store.IsSupported, store.UnsupportedReason);
        Vec2[] previous = [new() { X = 0, Y = 0 }, new() { X = 4, Y = 0 }, new() { X = 4, Y = 4 }, new() { X = 0, Y = 4 }];
        var current = new ShipRenderVertex[4];
        for (int i = 0; i < 4; i++)
        {
            current[i].X = previous[i].X + 2f;
            current[i].Y = previous[i].Y;
        }

        // An alpha of 0.5 puts the drawn hull halfway between the pair: each x moves by 1 of the 2
        // units, so 0..4 is drawn as 1..5.
        DivuvoPublishedPoseFrame frame = store.PrepareFrame(9, 12, 1, previous, [], current, 0.5f, 0f);
        // On this path x and y come from the store and only z from these points, so their zeros
        // must not show up in the results.
        Vector3[] depths = [new(0, 0, 0.09f), new(0, 0, 0.08f), new(0, 0, 0.07f), new(0, 0, 0.06f)];
        uint[] triangles = [0, 1, 2, 0, 2, 3];
        var pose = new DivuvoRenderedFrameContext().Primary;
        pose.Capture(Shown, true, depths, triangles, 6, triangles, frame, useGpu: true);
        // A second pose on the same frame is left unread for now, to set points read before the
        // store goes against points that were not.
        var untouched = new DivuvoRenderedFrameContext().Primary;
        untouched.Capture(Shown, true, depths, triangles, 6, triangles, frame, useGpu: true);

        Assert.True(pose.UsesGpu);
        Assert.Equal(new Vector3(5f, 0f, 0.08f), pose.Evaluate(1));
        Assert.True(pose.TryCapture(new Vector2(4.5f, 1f), out Anchor anchor), "the blended hull spans x 1..5");
        Assert.Equal((0, 1, 2), (anchor.A, anchor.B, anchor.C));
        Assert.False(pose.TryCapture(new Vector2(0.5f, 1f), out _), "x 0.5 lies left of the drawn hull");

        var mismatched = new DivuvoRenderedFrameContext().Primary;
        Assert.Throws<InvalidOperationException>(() =>
            mismatched.Capture(Shown with { Topology = 13 }, true, depths, triangles, 6, triangles, frame, useGpu: true));

        // The store reuses its slots, but never one a rendered frame holds: many pairs later the pair the hull was
        // drawn with is still there to read.
        for (ulong pair = 2; pair <= 2 * DivuvoPublishedPoseStore.SlotCount; pair++)
        {
            store.PrepareFrame(9, 12, pair, previous, [], current, 0.5f, 0f);
        }

        Assert.True(frame.IsValid);
        Assert.Equal(new Vector3(1f, 0f, 0.09f), untouched.Evaluate(0));

        // Once the store goes (a new session's presentation) the frame is gone. What this frame already evaluated
        // stays; anything else can no longer be read.
        store.Dispose();
        Assert.False(frame.IsValid);
        Assert.Equal(new Vector3(5f, 0f, 0.08f), pose.Evaluate(1));
        // Point 3 was not evaluated before, so it needs the lease. Evaluate throws, while
        // TryCapture just reports no hit.
        var e = Assert.Throws<InvalidOperationException>(() => untouched.Evaluate(3));
        Assert.Equal("Rendered pose lease expired", e.Message);
        Assert.False(untouched.TryCapture(new Vector2(4.5f, 1f), out _));
    }

    // Two leases at most (the frame pending on the device and the last one shown); their slots and the active one are
    // skipped when a new pair is written, so one slot is always free; a released lease lets its slot go back.
    [Divuvo.Tests.Support.WindowFact]
    public void LeasedSlotsAreNeverWrittenOverAndOnlyTwoLeasesAreHeld()
    {
        using var app = new Divuvo.Engine.Core.EngineApp(new Divuvo.Engine.Core.EngineOptions
        {
            WindowWidth = 64, WindowHeight = 64, Resizable = false, TargetFrameRate = 0,
        });
        using var store = new DivuvoPublishedPoseStore(forceUnsupported: false, shipId: 0);
        Assert.True(store.IsSupported, store.UnsupportedReason);
        var points = new ShipRenderVertex[3];
        DivuvoPublishedPoseFrame Prepare(ulong pair) => store.PrepareFrame(9, 12, pair, [], [], points, 1f, 5e-7f);

        DivuvoPublishedPoseFrame first = Prepare(1);
        Assert.Equal((0, 0f), (first.Slot, first.RootOffsetX)); // a root offset within a millionth is drawn as none
        DivuvoPublishedPoseFrameLease a = first.Retain();
        DivuvoPublishedPoseFrameLease b = Prepare(2).Retain();
        // Slots 0 and 1 are leased by now, so the third pair goes to slot 2 and is the active one
        // without a lease.
        DivuvoPublishedPoseFrame third = Prepare(3);
        Assert.Equal(2, third.Slot);
        var refused = Assert.Throws<InvalidOperationException>(() => third.Retain());
        Assert.Equal("Only pending and last-rendered pose leases may be retained", refused.Message);

        // Slot 3 is the only one neither leased nor active, again and again.
        Assert.Equal(3, Prepare(4).Slot);
        Assert.Equal(2, Prepare(5).Slot);
        Assert.Equal(3, Prepare(6).Slot);
        Assert.True(a.IsValid && b.IsValid && first.IsValid);
        Assert.Equal(first, a.Frame);

        // Releasing twice, or a lease never handed out, changes nothing; the released slot is the next one written.
        a.Dispose();
        a.Dispose();
        default(DivuvoPublishedPoseFrameLease).Dispose();
        Assert.False(a.IsValid);
        Assert.Equal("Published frame lease has been released", Assert.Throws<InvalidOperationException>(() => a.Frame).Message);
        Assert.True(b.IsValid);
        // Slot 0 is free again and is written over, which is what ends the validity of the first
        // frame.
        Assert.Equal(0, Prepare(7).Slot);
        Assert.False(first.IsValid);
        // The freed lease can be taken again, now on slot 0. With 0 and 1 leased, the next pair
        // goes to slot 2.
        DivuvoPublishedPoseFrameLease c = store.CurrentFrame.Retain();
        Assert.True(c.IsValid && b.IsValid);
        Assert.Equal(2, Prepare(8).Slot);
        b.Dispose();
        c.Dispose();
    }
}
