using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A hull that sails at a steady speed is drawn on the delayed timeline: every point stands where the late pose puts
/// it, moved so the pose's centre is the smooth root, on the processor and on the graphics device alike; an unnamed
/// ship is never drawn late.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DelayedRootWindowTests
{
    private const float Speed = 4f; // world units per simulation second

    [WindowFact]
    public void OnTheProcessorPathEveryPointIsShifted() => PresentSteadyShip(gpu: false, "galleon", acceleration: 0f);

    [WindowFact]
    public void OnTheGraphicsDeviceThePoseCarriesTheShift() => PresentSteadyShip(gpu: true, "galleon", acceleration: 0f);

    [WindowFact]
    public void AGatheringShipIsShiftedOffItsLatePoseOntoTheSmoothRoot() => PresentSteadyShip(gpu: true, "galleon", acceleration: 24f);

    [WindowFact]
    public void OnTheProcessorAGatheringShipIsShiftedToo() => PresentSteadyShip(gpu: false, "galleon", acceleration: 24f);

    [WindowFact]
    public void AShipWithoutAnIdIsNeverShifted() => PresentSteadyShip(gpu: false, "", acceleration: 0f);

    private static void PresentSteadyShip(bool gpu, string shipId, float acceleration)
    {
        using var world = new PresentationNativeWorld(floorDepth: -24f);
        world.Step();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 2f), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.ShipCatalogId = shipId;
        presentation.EnablePublishedPoseOnGpu = gpu;
        DivuvoPresentationFrame frame = world.Frame;
        ShipRenderVertex[] start = frame.Vertices.AsSpan(0, frame.VertexCount).ToArray();
        ulong tick0 = frame.Info.Stamp.CompletedTick;
        double mid = 0;
        for (int k = 1; k <= 40; k++)
        {
            Move(frame, start, tick0, k, acceleration);
            double arrival = 1.0 + k / 64.0;
            presentation.Present(frame, scene.Camera, arrival);
            mid = arrival + 1.0 / 128.0;
            presentation.Present(frame, scene.Camera, mid);
        }

        DivuvoDelayedRootShift root = presentation.Motion.Root;
        float offset = root.CurrentDelayedRootOffsetX;
        if (shipId.Length == 0)
        {
            Assert.Equal(0f, offset);
            Assert.False(root.Timeline.HasSample);
            Assert.False(presentation.Motion.DelayedPoseEvaluationValid);
            return;
        }
        Assert.True(presentation.Motion.DelayedPoseEvaluationValid);
        double startCenter = (start.Min(v => (double)v.X) + start.Max(v => (double)v.X)) / 2;
        // Drawn half a tick after the newest state, the root trails it by about the 125 ms lead: 7.5 ticks of travel.
        Assert.InRange(root.PresentedRootPosition - startCenter, Travel(30.5f, acceleration), Travel(33.5f, acceleration));
        if (acceleration == 0f)
        {
            Assert.InRange(offset, -0.01f, 0.01f); // a steady course keeps the root on the late pose's straight blend
        }
        else
        {
            Assert.True(Math.Abs(offset) > 1e-4f, $"the smooth root leaves the late pose's straight blend: {offset}");
        }
        float applied = Math.Abs(offset) > DivuvoDelayedRootShift.MinimumAppliedOffset ? offset : 0f;
        float travel = (float)(root.PresentedRootPosition - startCenter);
        for (int i = 0; i < frame.VertexCount; i += 37)
        {
            float drawn = gpu ? presentation.LastPublishedPose.EvaluatePosition(i).X : presentation.Ship.ShipVertices[i].X;
            Assert.Equal(start[i].X + travel, drawn, 3);
        }
        if (gpu)
        {
            Assert.True(presentation.LastPublishedPose.IsValid);
            Assert.Equal(applied, presentation.LastPublishedPose.RootOffsetX);
            // What follows the hull on the processor (glow, wake) sees the late hull, not the newest state.
            Assert.Equal(presentation.Motion.DelayedPoseEvaluation.Current[0].X + applied, presentation.Ship.ShipVertices[0].X, 4);
        }
    }

    [WindowFact]
    public void WithoutNewStatesTheHullGlidesOnUntilTheRootSettlesAndIsThenLeftAsDrawn()
    {
        using var world = new PresentationNativeWorld(floorDepth: -24f);
        world.Step();
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 2f), 10f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.ShipCatalogId = "galleon";
        presentation.EnablePublishedPoseOnGpu = false;
        DivuvoPresentationFrame frame = world.Frame;
        ShipRenderVertex[] start = frame.Vertices.AsSpan(0, frame.VertexCount).ToArray();
        ulong tick0 = frame.Info.Stamp.CompletedTick;
        double now = 0;
        for (int k = 1; k <= 30; k++)
        {
            Move(frame, start, tick0, k, acceleration: 0f);
            now = 1.0 + k / 64.0;
            presentation.Present(frame, scene.Camera, now);
        }

        // The states stop: the late root still has 125 ms to travel, frame by frame.
        float drawn = presentation.Ship.ShipVertices[0].X;
        ulong kept = presentation.KeptHullFrameCount;
        presentation.Present(frame, scene.Camera, now += 1.0 / 120.0);
        Assert.Equal(kept, presentation.KeptHullFrameCount);
        Assert.True(presentation.Ship.ShipVertices[0].X > drawn, "the hull glides on without a new state");
        for (int i = 0; i < 40; i++)
        {
            presentation.Present(frame, scene.Camera, now += 1.0 / 120.0);
        }
        // On the newest state, with nothing left to glide, the last upload is kept.
        Assert.Equal(frame.Vertices[0].X, presentation.Ship.ShipVertices[0].X, 4);
        Assert.True(presentation.KeptHullFrameCount > kept, "a settled hull is not drawn again");
        kept = presentation.KeptHullFrameCount;
        presentation.Present(frame, scene.Camera, now += 1.0 / 120.0);
        Assert.Equal(kept + 1, presentation.KeptHullFrameCount);

        Move(frame, start, tick0, 31, acceleration: 0f);
        presentation.Present(frame, scene.Camera, now + 1.0 / 120.0);
        Assert.Equal(kept + 1, presentation.KeptHullFrameCount); // a new state is always drawn
    }

    private static float Travel(float k, float acceleration) => Speed * k / 64f + acceleration / 2f * (k / 64f) * (k / 64f);

    private static void Move(DivuvoPresentationFrame frame, ShipRenderVertex[] start, ulong tick0, int k, float acceleration)
    {
        for (int i = 0; i < start.Length; i++)
        {
            frame.Vertices[i].X = start[i].X + Travel(k, acceleration);
        }
        frame.Info.Stamp.CompletedTick = tick0 + (ulong)k;
        frame.Info.Stamp.SnapshotId = tick0 + (ulong)k;
        // The sky's clock runs with the tick, as the library publishes it.
        frame.Sky.DeterministicClockSeconds = (tick0 + (ulong)k) / 64f;
    }
}
