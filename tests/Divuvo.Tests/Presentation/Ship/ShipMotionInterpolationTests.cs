using System.Numerics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The hull glides between 64 Hz ticks at any frame rate: a ship moving at constant speed is drawn at positions
/// that never step back, never jump by much more than a frame's worth of motion, and trail the simulation by at
/// most about one tick plus one frame.
/// </summary>
public class ShipMotionInterpolationTests
{
    private const float Speed = 6f; // metres a second
    private const int Points = 5;

    [Theory]
    [InlineData(30)]
    [InlineData(48)]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(90)]
    [InlineData(120)]
    [InlineData(144)]
    public void ConstantMotionIsDrawnSmoothlyAtEveryFrameRate(int framesPerSecond)
    {
        var frame = new DivuvoPresentationFrame();
        var motion = new DivuvoShipMotionPresentation();
        var positions = new Vector3[Points];
        var attributes = new ShipAttributeData[Points];
        var blended = new ShipRenderVertex[Points];
        double frameSeconds = 1.0 / framesPerSecond;
        float? last = null;
        float largestStep = 0f, largestLag = 0f;
        int blendedFrames = 0;
        for (int f = 0; f < framesPerSecond * 2; f++)
        {
            double now = 0.5 + f * frameSeconds;
            // The host steps every whole tick due by now, reads the snapshot with the previous tick's positions,
            // and keeps the rest of the frame time in its accumulator.
            ulong tick = (ulong)Math.Floor(now * 64.0);
            Publish(frame, tick);
            double accumulator = now - tick / 64.0;
            motion.Adopt(frame, now);
            Assert.True(motion.TryBeginNativeHistoryFrame(frame, accumulator, out float alpha));
            ReadOnlySpan<Vec2> previous = frame.PreviousPositions;
            DivuvoShipMeshPresentation.FillShipVertices(frame.Vertices.AsSpan(0, Points), previous, alpha, -0.01f, 0.09f,
                positions, attributes, blended, out _, out _);
            blendedFrames += previous.IsEmpty ? 0 : 1;
            float x = positions[2].X;
            Assert.Equal(positions[0].X + 2f, x, 3); // the shape holds while it moves
            if (last is float l)
            {
                Assert.True(x >= l - 1e-4f, $"stepped back at frame {f}: {l} -> {x}");
                largestStep = MathF.Max(largestStep, x - l);
            }
            last = x;
            float truth = 2f + Speed * (float)now;
            largestLag = MathF.Max(largestLag, truth - x);
        }
        Assert.Equal(framesPerSecond * 2, blendedFrames);
        float perFrame = Speed * (float)frameSeconds;
        // Stepping from tick to tick would move by a whole tick's distance per publication; gliding keeps each
        // frame's move close to the frame's own share of the motion.
        Assert.True(largestStep <= perFrame * 1.01f + 1e-3f, $"largest step {largestStep} against {perFrame} per frame");
        Assert.True(largestLag <= Speed / 64f + 1e-3f, $"lag {largestLag}");
    }

    [Fact]
    public void WithoutThePreviousTickTheSnapshotIsDrawnAsItIs()
    {
        var frame = new DivuvoPresentationFrame();
        var motion = new DivuvoShipMotionPresentation();
        Publish(frame, 10);
        frame.ClearPreviousPositions();
        Assert.False(motion.TryBeginNativeHistoryFrame(frame, 0.005, out float alpha));
        Assert.Equal(1f, alpha);

        Publish(frame, 11);
        motion.RequestSnap();
        Assert.False(motion.TryBeginNativeHistoryFrame(frame, 0.005, out _));
        Assert.True(motion.TryBeginNativeHistoryFrame(frame, 0.0078125, out alpha));
        Assert.Equal(0.5f, alpha);
        Assert.Equal(2ul, motion.SnapFrameCount);
    }

    // A pair blends two publications of the same points. A break (a new topology) keeps the points and goes on
    // gliding; another ship definition, points out of index order, another ship registry or a snap start afresh.
    [Theory]
    [InlineData("a new topology", true)]
    [InlineData("another definition", false)]
    [InlineData("a point carrying another index", false)]
    [InlineData("another ship registry", false)]
    [InlineData("a snap", false)]
    public void APairContinuesOnlyOverTheSamePointsInIndexOrder(string change, bool continues)
    {
        var frame = new DivuvoPresentationFrame();
        var motion = new DivuvoShipMotionPresentation();
        Publish(frame, 10);
        motion.Adopt(frame, 1.0);
        Publish(frame, 11);
        motion.Adopt(frame, 1.0 + 1.0 / 64);
        Assert.True(motion.HasPair);

        Publish(frame, 12, keepStamp: true);
        switch (change)
        {
            case "a new topology": frame.Info.Stamp.TopologyRevision++; break;
            case "another definition": frame.PrimaryShip.DefinitionHash = 0xD2; break;
            case "a point carrying another index": frame.Vertices[3].PointIndex = 4; break;
            case "another ship registry": frame.Info.ShipRegistryRevision = 2; break;
            default: motion.RequestSnap(); break;
        }
        Assert.True(motion.Adopt(frame, 1.0 + 2.0 / 64));
        Assert.Equal(continues, motion.HasPair);
        Assert.Equal(continues ? 0f : 1f, motion.BeginFrame(1.0 + 2.0 / 64));

        // Once two publications in a row show the same points in order, the hull blends again.
        Publish(frame, 13, keepStamp: true);
        Assert.True(DivuvoShipMotionPresentation.HasCanonicalPublishedPointLayout(frame.PrimaryShip, frame.Vertices.AsSpan(0, Points)));
        motion.Adopt(frame, 1.0 + 3.0 / 64);
        Assert.Equal(change != "a point carrying another index", motion.HasPair);
        Publish(frame, 14, keepStamp: true);
        motion.Adopt(frame, 1.0 + 4.0 / 64);
        Assert.True(motion.HasPair);
        motion.RequestSnap();
        Assert.True(motion.Previous.IsEmpty);
    }

    // A publication that arrives while the pair shown is at 0.4 starts the next pair where the ship was drawn at that
    // moment: the hull goes on gliding from there instead of jumping to the end of the old pair.
    [Fact]
    public void ANewPairStartsWhereTheShipWasDrawnWhenItArrived()
    {
        var frame = new DivuvoPresentationFrame();
        var motion = new DivuvoShipMotionPresentation();
        Publish(frame, 10);
        motion.Adopt(frame, 1.0);
        Publish(frame, 11);
        motion.Adopt(frame, 1.0 + 1.0 / 64);
        double arrival = 1.0 + 1.4 / 64;
        Assert.Equal(0.4f, motion.BeginFrame(arrival), 4);
        float drawnBefore = motion.Previous[3].X + (motion.Current[3].X - motion.Previous[3].X) * 0.4f;

        Publish(frame, 12);
        Assert.True(motion.Adopt(frame, arrival));
        Assert.True(motion.HasPair);
        Assert.Equal(0f, motion.BeginFrame(arrival));
        for (int i = 0; i < Points; i++)
        {
            Assert.Equal(Speed * 10.4f / 64f + i, motion.Previous[i].X, 4);
            Assert.Equal(Speed * 12f / 64f + i, motion.Current[i].X, 4);
        }
        Assert.Equal(drawnBefore, motion.Previous[3].X, 4);
    }

    private static void Publish(DivuvoPresentationFrame frame, ulong tick, bool keepStamp = false)
    {
        ShipRenderVertex[] v = frame.PrepareVertices(Points);
        float baseX = Speed * tick / 64f;
        for (int i = 0; i < Points; i++)
        {
            v[i] = new ShipRenderVertex { X = baseX + i, Y = 0.25f * i, PlaneId = i, PointIndex = (uint)i };
        }
        frame.Info.Stamp.SessionId = 7;
        frame.Info.Stamp.CompletedTick = tick;
        frame.Info.Stamp.SnapshotId = tick;
        if (!keepStamp && frame.Info.Stamp.TopologyRevision == 0)
        {
            frame.Info.Stamp.TopologyRevision = 1;
        }
        if (!keepStamp)
        {
            frame.PrimaryShip.DefinitionHash = 0xD1;
            frame.Info.ShipRegistryRevision = 1;
        }
        frame.PrimaryShip.PositionCount = Points;
        frame.Info.ShipCount = 1;
        Vec2[] previous = frame.PreparePreviousPositions(Points, valid: true);
        for (int i = 0; i < Points; i++)
        {
            previous[i] = new Vec2 { X = Speed * (tick - 1) / 64f + i, Y = 0.25f * i };
        }
    }
}
