using System.Numerics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A fast ship drawn late sails through a world recentre: the kept states are moved with the world, so the drawn hull
/// goes on at its normal pace (no jump by the offset, no fresh start of the late timeline) and its marks and smoke stay
/// on it. Motion that cannot be carried across is dropped, and the hull snaps once instead of sweeping over the sea.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DelayedMotionRecentreWindowTests
{
    private const float Speed = 16f; // world units per simulation second
    private const float SmokeRise = 1f;
    private const float Shift = -20f; // the origin moves 20 units along the course, so every x drops by 20
    private const int RecentreAt = 30;

    [WindowFact]
    public void OnTheProcessorTheLateHullSailsOnThroughARecentre() => SailThroughRecentre(gpu: false);

    [WindowFact]
    public void OnTheGraphicsDeviceTheLateHullSailsOnThroughARecentre() => SailThroughRecentre(gpu: true);

    private static void SailThroughRecentre(bool gpu)
    {
        using var world = new PresentationNativeWorld(floorDepth: -24f);
        world.Step();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 2f), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.ShipCatalogId = "galleon";
        presentation.EnablePublishedPoseOnGpu = gpu;
        DivuvoPresentationFrame frame = world.Frame;
        ShipRenderVertex[] start = frame.Vertices.AsSpan(0, frame.VertexCount).ToArray();
        int point = start.Length / 2;
        ulong tick0 = frame.Info.Stamp.CompletedTick;
        ulong session = frame.Info.Stamp.SessionId;
        Assert.False(presentation.MotionRebase.Follow(presentation, session, 0, 0.0));

        float offset = 0f;
        float? last = null;
        float normal = 0f;
        ulong resets = 0, snaps = 0;
        for (int k = 1; k <= 48; k++)
        {
            double arrival = 1.0 + k / 64.0;
            if (k == RecentreAt)
            {
                Assert.True(presentation.Motion.DelayedPoseEvaluationValid);
                resets = presentation.Motion.Root.DelayedRootResetCount;
                snaps = presentation.Motion.Root.Timeline.PlayheadSnapCount;
                offset = Shift;
                Assert.True(presentation.MotionRebase.Follow(presentation, session, 1, -Shift));
                Assert.False(presentation.MotionRebase.Follow(presentation, session, 1, -Shift)); // the same recentre once only
                // The library publishes the moved state at once, under the same tick.
                Move(frame, start, tick0, k - 1, point, offset);
                frame.Info.Stamp.SnapshotId = 1000;
                last = Present(presentation, scene, frame, arrival - 1.0 / 256.0, gpu, point, offset, last, k, ref normal);
            }
            Move(frame, start, tick0, k, point, offset);
            last = Present(presentation, scene, frame, arrival, gpu, point, offset, last, k, ref normal);
            last = Present(presentation, scene, frame, arrival + 1.0 / 128.0, gpu, point, offset, last, k, ref normal);
        }

        Assert.Equal((1ul, 0ul), (presentation.MotionRebase.PreservedCount, presentation.MotionRebase.ResetCount));
        Assert.Equal(resets, presentation.Motion.Root.DelayedRootResetCount);
        Assert.Equal(snaps, presentation.Motion.Root.Timeline.PlayheadSnapCount);
        Assert.True(normal > 0.05f, $"the hull sails: {normal} per frame");
    }

    // Draws one frame; from the recentre on, checks that the hull moved no more than its normal per-frame travel
    // (measured in the frames before), is still drawn late, and carries its mark and smoke. Gives the drawn point's x
    // in the coordinates from before the recentre.
    private static float? Present(DivuvoWorldPresentation presentation, PresentationScene scene, DivuvoPresentationFrame frame,
        double now, bool gpu, int point, float offset, float? last, int k, ref float normal)
    {
        presentation.Present(frame, scene.Camera, now);
        if (k <= 20)
        {
            return null; // the late timeline fills up first
        }
        Vector2 hull = gpu ? presentation.LastPublishedPose.EvaluatePosition(point)
            : new Vector2(presentation.Ship.ShipVertices[point].X, presentation.Ship.ShipVertices[point].Y);
        float drawn = hull.X - offset;
        if (last is float before)
        {
            float step = Math.Abs(drawn - before);
            if (k < RecentreAt)
            {
                normal = Math.Max(normal, step);
            }
            else
            {
                Assert.True(step <= normal * 1.5f + 1e-3f, $"frame {k}: the hull moved {step} against a normal {normal}");
            }
        }
        if (k >= RecentreAt)
        {
            Assert.True(presentation.Motion.DelayedPoseEvaluationValid, $"frame {k} is still drawn late");
            Assert.True(frame.Vertices[point].X - hull.X > 1.5f, $"frame {k}: the hull is drawn late");
            (Vector3 min, Vector3 max) = presentation.Highlights.QuadExtent(0);
            Assert.Equal(hull.X, (min.X + max.X) / 2, 2);
            Assert.Equal(hull.Y, (min.Y + max.Y) / 2, 2);
            Assert.True(presentation.DelayedSmokeGeometryActive);
            DivuvoDelayedSmokeMotion.Record puff = presentation.DelayedSmoke.EvaluatedRecord(0);
            float blend = presentation.SourceEffects.SmokePublicationBlend;
            float smokeX = puff.Previous.PositionX + (puff.Current.PositionX - puff.Previous.PositionX) * blend;
            float shift = presentation.Motion.Root.CurrentDelayedRootOffsetX; // the root shift moves the hull, not the smoke
            Assert.Equal(hull.X - shift, smokeX, 2);
        }
        return drawn;
    }

    [WindowFact]
    public void MotionThatCannotBeCarriedAcrossSnapsOnceInsteadOfSweeping()
    {
        using var world = new PresentationNativeWorld(floorDepth: -24f);
        world.Step();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 2f), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.ShipCatalogId = ""; // an unnamed ship is blended but never drawn late
        presentation.EnablePublishedPoseOnGpu = false;
        DivuvoPresentationFrame frame = world.Frame;
        ShipRenderVertex[] start = frame.Vertices.AsSpan(0, frame.VertexCount).ToArray();
        int point = start.Length / 2;
        ulong tick0 = frame.Info.Stamp.CompletedTick;
        ulong session = frame.Info.Stamp.SessionId;
        presentation.MotionRebase.Follow(presentation, session, 0, 0.0);
        for (int k = 1; k <= 10; k++)
        {
            Move(frame, start, tick0, k, point, 0f);
            presentation.Present(frame, scene.Camera, 1.0 + k / 64.0);
        }
        Assert.True(presentation.Motion.HasPair);

        Assert.True(presentation.MotionRebase.Follow(presentation, session, 1, -Shift));
        Move(frame, start, tick0, 11, point, Shift);
        presentation.Present(frame, scene.Camera, 1.0 + 11 / 64.0);

        Assert.Equal((0ul, 1ul), (presentation.MotionRebase.PreservedCount, presentation.MotionRebase.ResetCount));
        Assert.False(presentation.Motion.HasPair);
        for (int i = 0; i < frame.VertexCount; i += 37)
        {
            Assert.Equal(frame.Vertices[i].X, presentation.Ship.ShipVertices[i].X, 4);
        }
    }

    [WindowFact]
    public void ALiveRecentreOfTheSessionIsFollowedByTheFrameThatShowsIt()
    {
        using var world = new PresentationNativeWorld();
        world.Step();
        // The wind drives the tug off the origin until a recentre has something to move: the world moves by whole
        // samples of the floor (about 4.9 m), so the tug must be more than half of one from the origin. It drifts at its
        // leeway, about 1.2 cm/s in this sea (2.3 m in 200 s), now that no rounding creep adds to it: up to 400 s.
        for (int i = 0; i < 400 && MathF.Abs(CentreX(world.Frame)) < 3f; i++)
        {
            world.Step(64);
        }
        Assert.True(MathF.Abs(CentreX(world.Frame)) >= 3f, $"the tug did not drift: {CentreX(world.Frame)}");
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 2f), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.ShipCatalogId = "harbour-tug";
        presentation.EnablePublishedPoseOnGpu = false;
        int point = world.Frame.VertexCount / 2;
        double now = 1.0;
        for (int k = 0; k < 40; k++)
        {
            world.Step();
            now += 1.0 / 64.0;
            presentation.Present(world.Frame, scene.Camera, now, double.NaN, world.Session);
        }
        Assert.True(presentation.Motion.DelayedPoseEvaluationValid);
        float before = presentation.Ship.ShipVertices[point].X;

        Assert.True(world.Session.TryRecenterWorld(0, out float offset));
        world.Frame.CopyFrom(world.Session);
        now += 1.0 / 256.0;
        presentation.Present(world.Frame, scene.Camera, now, double.NaN, world.Session);

        Assert.InRange(presentation.Ship.ShipVertices[point].X - offset - before, -0.05f, 0.05f);
        Assert.Equal(1ul, presentation.MotionRebase.PreservedCount);
        Assert.True(presentation.Motion.DelayedPoseEvaluationValid);
        for (int k = 0; k < 8; k++)
        {
            before = presentation.Ship.ShipVertices[point].X;
            world.Step();
            now += 1.0 / 64.0;
            presentation.Present(world.Frame, scene.Camera, now, double.NaN, world.Session);
            Assert.InRange(presentation.Ship.ShipVertices[point].X - before, -0.05f, 0.05f);
        }
        Assert.Equal(1ul, presentation.MotionRebase.PreservedCount);
    }

    // The middle the library recentres on: the mean x of the points.
    private static float CentreX(DivuvoPresentationFrame frame)
    {
        double sum = 0;
        for (int i = 0; i < frame.VertexCount; i++)
        {
            sum += frame.Vertices[i].X;
        }
        return (float)(sum / frame.VertexCount);
    }

    private static void Move(DivuvoPresentationFrame frame, ShipRenderVertex[] start, ulong tick0, int k, int point, float offset) =>
        SailingShipFrame.Move(frame, start, tick0, k, point, Speed, SmokeRise, offset);
}
