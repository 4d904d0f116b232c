using Divuvo.Engine.Logging;
using Divuvo.Presentation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>A hull whose stream carries a point colder than absolute zero (a galleon's −5.06 that once cost the player
/// the ship) is drawn on, through every mesh of the ring and a new topology, with one line in the log.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShipSurfaceVertexWindowTests
{
    [WindowFact]
    public void OneBadVertexKeepsTheHullDrawnAndIsLoggedOnce()
    {
        using var world = new PresentationNativeWorld();
        world.Step();
        world.SetVisibleWorld(0f, -2f, 80f, 40f);
        world.Step(4);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 0f), 30f);
        DivuvoWorldPresentation presentation = scene.World;
        const int bad = 5;
        using LogCapture capture = Log.Capture();
        for (int frame = 0; frame < 6; frame++)
        {
            if (frame == 3)
            {
                // A new topology rebuilds the shape of every mesh in the ring, and checks every point again.
                var centre = world.Frame.Vertices[world.Frame.VertexCount / 2];
                world.Destroy(centre.X, centre.Y, 0.6f);
            }

            world.Step();
            world.Frame.Vertices[bad].Temperature = -5.06f;
            presentation.Present(world.Frame, scene.Camera, 1.0, session: world.Session);
        }

        Assert.True(presentation.Ship.SurfaceGuard.MendedCount >= 3, $"mended {presentation.Ship.SurfaceGuard.MendedCount}");
        LogLine line = Assert.Single(capture.Lines, l => l.Text.Contains("DIVUVO_SHIP_SURFACE_VERTEX_MENDED", StringComparison.Ordinal));
        Assert.Contains("stream=primary index=5 ", line.Text, StringComparison.Ordinal);
        Assert.NotNull(presentation.Ship.ShipMesh);
    }
}
