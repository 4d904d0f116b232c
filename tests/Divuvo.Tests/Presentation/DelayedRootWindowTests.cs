using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A hull that sails at a steady speed is drawn on the delayed root: every point stands the same distance behind
/// its blended position, on the processor and on the graphics device alike; an unnamed ship is never shifted.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DelayedRootWindowTests
{
    private const float Speed = 4f; // world units per simulation second

    [WindowFact]
    public void OnTheProcessorPathEveryPointIsShifted() => PresentSteadyShip(gpu: false, "galleon");

    [WindowFact]
    public void OnTheGraphicsDeviceThePoseCarriesTheShift() => PresentSteadyShip(gpu: true, "galleon");

    [WindowFact]
    public void AShipWithoutAnIdIsNeverShifted() => PresentSteadyShip(gpu: false, "");

    private static void PresentSteadyShip(bool gpu, string shipId)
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
            Move(frame, start, tick0, k);
            double arrival = 1.0 + k / 64.0;
            presentation.Present(frame, scene.Camera, arrival);
            mid = arrival + 1.0 / 128.0;
            presentation.Present(frame, scene.Camera, mid);
        }

        float offset = presentation.Motion.Root.CurrentDelayedRootOffsetX;
        if (shipId.Length == 0)
        {
            Assert.Equal(0f, offset);
            Assert.False(presentation.Motion.Root.Timeline.HasSample);
            return;
        }
        // Drawn half a tick after the newest state, the root trails it by the 125 ms lead: 7.5 ticks of travel.
        Assert.InRange(offset, -Speed * 7.5f / 64f - 0.1f, -Speed * 7.5f / 64f + 0.1f);
        for (int i = 0; i < frame.VertexCount; i += 37)
        {
            float blended = start[i].X + Speed * 39.5f / 64f;
            float drawn = gpu ? presentation.LastPublishedPose.EvaluatePosition(i).X : presentation.Ship.ShipVertices[i].X;
            Assert.Equal(blended + offset, drawn, 3);
        }
        if (gpu)
        {
            Assert.True(presentation.LastPublishedPose.IsValid);
            Assert.Equal(offset, presentation.LastPublishedPose.RootOffsetX);
            // What follows the hull on the processor (glow, wake) sees it moved too.
            Assert.Equal(frame.Vertices[0].X + offset, presentation.Ship.ShipVertices[0].X, 4);
        }
    }

    private static void Move(DivuvoPresentationFrame frame, ShipRenderVertex[] start, ulong tick0, int k)
    {
        for (int i = 0; i < start.Length; i++)
        {
            frame.Vertices[i].X = start[i].X + Speed * k / 64f;
        }
        frame.Info.Stamp.CompletedTick = tick0 + (ulong)k;
        frame.Info.Stamp.SnapshotId = tick0 + (ulong)k;
        // The sky's clock runs with the tick, as the library publishes it.
        frame.Sky.DeterministicClockSeconds = (tick0 + (ulong)k) / 64f;
    }
}
