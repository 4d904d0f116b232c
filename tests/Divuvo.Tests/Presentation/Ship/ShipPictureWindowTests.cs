using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The hull wears its exterior picture the right way up: every point shows the picture's texels of its own cell, the
/// masthead the file's first rows and the keel its last ones, not the rows mirrored about the middle.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShipPictureWindowTests
{
    [HostWindowTheory]
    [InlineData("harbour-tug-66adf13b9d")]
    [InlineData("galleon-675ff062ff")]
    public void EveryPointShowsThePictureRowsOfItsOwnCell(string shipId)
    {
        using var world = new PresentationNativeWorld(shipId, floorDepth: -30f);
        world.Step();
        world.SetVisibleWorld(0f, 4f, 80f, 45f);
        world.Step(16);
        CpuImage real = CpuImage.DecodePng(world.ExteriorPng, shipId);
        // A fully opaque picture of the same size whose red counts the file's rows down from the top and whose green
        // counts them up from the bottom, so the colour under a point tells which row of the file it shows.
        var ramp = new CpuImage(real.Width, real.Height);
        for (int row = 0; row < ramp.Height; row++)
        {
            byte red = (byte)(255 * row / (ramp.Height - 1));
            for (int x = 0; x < ramp.Width; x++)
            {
                int i = ((row * ramp.Width) + x) * 4;
                ramp.Pixels[i] = red;
                ramp.Pixels[i + 1] = (byte)(255 - red);
                ramp.Pixels[i + 2] = 0;
                ramp.Pixels[i + 3] = 255;
            }
        }

        using var scene = new PresentationScene(ramp.EncodePng(), new(0f, 4f), 22f);
        DivuvoPresentationFrame frame = world.Frame;
        frame.Sky.LiveAmbientGlow = 1f;
        scene.World.EnableShipMotionInterpolation = false;
        scene.World.Present(frame, scene.Camera, 1.0, session: world.Session);
        CpuImage shot = scene.Render();
        PresentationScene.Keep(shot, "ship-picture-" + shipId);

        float sea = float.NegativeInfinity;
        for (int i = 0; i < frame.OceanSliceCount; i++)
        {
            sea = MathF.Max(sea, frame.OceanSlices[i].FrontLine);
        }

        int looked = 0, right = 0;
        for (int k = 0; k < frame.VertexCount; k++)
        {
            ref readonly ShipRenderVertex v = ref frame.Vertices[k];
            // Points by the middle row, under water or off the picture say little either way.
            if (MathF.Abs(v.V - 0.5f) < 0.25f || v.Y < sea + 0.5f || !scene.OnScreen(v.X, v.Y))
            {
                continue;
            }

            Color32 c = scene.At(shot, v.X, v.Y);
            if (c.R + c.G < 40)
            {
                continue;
            }

            float downTheFile = c.R / (float)(c.R + c.G);
            looked++;
            if (MathF.Abs(downTheFile - (1f - v.V)) < 0.2f)
            {
                right++;
            }
        }

        Assert.True(looked >= 20, $"only {looked} points of {shipId} could be looked at");
        Assert.True(right >= looked * 0.8f, $"{right} of {looked} points of {shipId} show the picture rows of their own cell");
    }
}
