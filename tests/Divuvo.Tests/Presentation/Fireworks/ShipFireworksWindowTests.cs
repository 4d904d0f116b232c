/*
 * Follows one explosion on the barge through the whole presentation until its rocket bursts, then
 * looks for the light in the rendered sky. The explosion is written into the frame once, and the
 * loop presents that same frame with an advancing clock. A picture from the first frame serves as
 * the dark reference for the picture of the burst.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Presentation.World;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The fireworks barge's charge becomes a rocket that rises and bursts in the night sky above it.</summary>
[Collection(WindowCollection.Name)]
public sealed class ShipFireworksWindowTests
{
    private const string Barge = "fireworks-barge-f38bbc74c5";

    [WindowFact]
    public void AChargeOnTheBargeRisesAndBurstsInTheSky()
    {
        using var world = new PresentationNativeWorld(Barge, floorDepth: -24f);
        world.Step();
        world.SetVisibleWorld(0f, 10f, 80f, 60f);
        world.Step(8);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 14f), 22f);
        DivuvoWorldPresentation presentation = scene.World;
        // The presentation is told the ship's id because the name decides whether explosions on it
        // count as fireworks charges.
        presentation.ShipCatalogId = Barge;
        DivuvoPresentationFrame frame = world.Frame;
        frame.Sky.LiveAmbientGlow = 0.05f;
        frame.PrepareExplosions(1)[0] = new ExplosionRenderSpec { BlastStyle = 0, ShipId = 0, CenterX = 0f, CenterY = 4f, VariantSeed = 0.42f };

        double now = 5.0;
        CpuImage? burst = null;
        CpuImage? before = null;
        // At 1/60 s a frame the loop covers about 1.67 s. If no burst comes in that time, burst
        // stays null and the NotNull check below fails.
        for (int i = 0; i < 100; i++)
        {
            now += 1.0 / 60.0;
            presentation.Present(frame, scene.Camera, now);
            if (i == 0)
            {
                before = scene.Render();
            }
            if (presentation.ShipFireworksPresenter!.Bursts == 1 && burst is null)
            {
                // Presenting once more 0.2 s later lets the burst develop before its picture is
                // taken.
                presentation.Present(frame, scene.Camera, now + 0.2);
                burst = scene.Render();
                break;
            }
        }
        DivuvoWorldFireworks rockets = presentation.ShipFireworksPresenter!;
        // The explosion stayed in the frame during every Present, yet it made one volley: a charge
        // already seen is not taken again.
        Assert.Equal(1, rockets.Volleys);
        Assert.Equal(1, presentation.ShipFireworks.Launched);
        Assert.NotNull(burst);
        PresentationScene.Keep(burst!, "fireworks-burst");
        // The fresh burst flashes: a light for the scene's event lights.
        Assert.True(rockets.Lights(new System.Numerics.Vector4[8], new Color[8]) >= 1, "the burst's flash");

        // The burst lights pixels of the dark sky around where the rocket aimed, well above the barge.
        System.Numerics.Vector2 apex = rockets.Apexes[0];
        Assert.True(apex.Y > 10f, $"the rocket bursts in the sky: {apex}");
        int lit = 0;
        for (float y = apex.Y - 6f; y < apex.Y + 6f; y += 0.5f)
        {
            for (float x = apex.X - 6f; x < apex.X + 6f; x += 0.5f)
            {
                Color32 after = scene.At(burst!, x, y), sky = scene.At(before!, x, y);
                // A sample counts as lit when its three channels together rise by more than 120
                // over the same place in the first picture. The grid has 24 by 24 samples, half a
                // metre apart, of which more than 10 must be lit.
                lit += after.R + after.G + after.B > sky.R + sky.G + sky.B + 120 ? 1 : 0;
            }
        }
        Assert.True(lit > 10, "lit sky samples: " + lit);
    }
}
