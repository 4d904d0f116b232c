using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The catalogue tug's wake: bound to its screw from the wake table, it trails astern while the engine runs,
/// stops with the engine, stops when the ship is sinking and starts again only once the ship is afloat.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShipWakeWindowTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    [WindowFact]
    public void WakeTrailsTheScrewWhileTheEngineRunsAndStopsWhenTheShipSinks()
    {
        using var world = new PresentationNativeWorld(Tug, floorDepth: -24f);
        world.Step();
        world.SetVisibleWorld(0f, -4f, 64f, 48f);
        world.Step(32);
        using var scene = new PresentationScene(world.ExteriorPng, new(-6f, -3f), 12f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.ShipCatalogId = Tug;
        presentation.ShipPictureSize = new Vector2(64f, 40f);
        DivuvoPresentationFrame frame = world.Frame;
        frame.Sky.LiveAmbientGlow = 1f;
        ref var telemetry = ref frame.Telemetry;
        telemetry.PrimaryTelegraphCount = 1;
        telemetry.ControllerPowered = 1;
        telemetry.SignedEngineThrust = 4000f;
        telemetry.EngineAbsRpm = 90f;
        telemetry.ShipMeanVelocityX = 1.5f;
        telemetry.WetPointCount = 0;

        double now = 0;
        RunFrames(presentation, scene, frame, ref now, 60);
        DivuvoShipWake wake = presentation.Wake!;
        DivuvoShipWakeBinding binding = presentation.WakeBinding!;
        Assert.NotNull(binding.Driver);
        Assert.True(binding.Allowed && binding.EnginesRun);
        Vector2 screw = binding.Points[0];
        Assert.True(presentation.TryGetOceanSurfaceY(screw.X, out float surface) && screw.Y < surface, "the screw is under water");
        Assert.True(wake.EmittedCount > 30, "emitted " + wake.EmittedCount);
        float meanX = 0f;
        int under = 0;
        for (int i = 0; i < wake.BubbleCount; i++)
        {
            Vector2 p = wake.BubblePosition(i);
            Assert.True(Vector2.Distance(p, screw) < 8f, $"bubble {i} at {p} far from the screw at {screw}");
            meanX += p.X;
            under += wake.BubbleIsFoam(i) ? 0 : 1;
        }
        meanX /= wake.BubbleCount;
        Assert.True(meanX < screw.X - 0.5f, $"the wake trails astern: mean x {meanX} against the screw at {screw.X}");
        Assert.True(under > 0);
        PresentationScene.Keep(scene.Render(), "wake-under-way");

        // Engine stopped and the ship at rest: nothing new is emitted and the bubbles die away (a ship that still
        // has way on keeps its stern wash).
        telemetry.PrimaryTelegraphCount = 0;
        telemetry.ShipMeanVelocityX = 0f;
        long emitted = wake.EmittedCount;
        RunFrames(presentation, scene, frame, ref now, 180);
        Assert.Equal(emitted, wake.EmittedCount);
        Assert.Equal(0, wake.BubbleCount);

        // Sinking: 31 % of the points wet stops the wake; it starts again only below 10 %.
        telemetry.PrimaryTelegraphCount = 1;
        telemetry.ShipMeanVelocityX = 1.5f;
        telemetry.WetPointCount = (uint)(frame.PrimaryShip.PositionCount * 0.31f);
        RunFrames(presentation, scene, frame, ref now, 30);
        Assert.True(binding.Sinking);
        Assert.Equal(emitted, wake.EmittedCount);
        telemetry.WetPointCount = (uint)(frame.PrimaryShip.PositionCount * 0.2f);
        RunFrames(presentation, scene, frame, ref now, 30);
        Assert.True(binding.Sinking);
        Assert.Equal(emitted, wake.EmittedCount);
        telemetry.WetPointCount = (uint)(frame.PrimaryShip.PositionCount * 0.05f);
        RunFrames(presentation, scene, frame, ref now, 30);
        Assert.False(binding.Sinking);
        Assert.True(wake.EmittedCount > emitted);
    }

    private static void RunFrames(DivuvoWorldPresentation presentation, PresentationScene scene, DivuvoPresentationFrame frame, ref double now, int count)
    {
        for (int i = 0; i < count; i++)
        {
            now += 1.0 / 60.0;
            presentation.Present(frame, scene.Camera, now);
        }
    }
}
