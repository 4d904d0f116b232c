/*
 * Renders one stepped world four times, at glow 0 and glow 1, each with the source style and with
 * the default style. Shown sets the light, presents the frame and returns the picture; Mean and
 * Sum turn pictures into brightness figures. The world is not stepped between pictures and each is
 * presented at time 0.0, so the pictures differ by their light alone.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;
using NightLayer = Divuvo.Host.NightLayer;

namespace Divuvo.Tests.Presentation;

/// <summary>The night light on screen: at midnight the lifted hull and sea show clearly brighter than the library's
/// own dark, each by its layer's measure, while the same lift at noon leaves the picture as it was.</summary>
[Collection(WindowCollection.Name)]
public sealed class NightLightWindowTests
{
    /// <summary>
    /// Adds the channels without weights, giving 0 for black and 765 for white.
    /// </summary>
    private static int Sum(Color32 c) => c.R + c.G + c.B;

    [WindowFact]
    public void AtNightTheLiftedLayersShowBrighterAndAtNoonNothingChanges()
    {
        using var world = new PresentationNativeWorld();
        world.Step();
        world.SetVisibleWorld(0f, -6f, 64f, 48f);
        world.Step(32);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -6f), 22f);
        DivuvoPresentationFrame frame = world.Frame;
        scene.World.EnableShipMotionInterpolation = false;
        ShipInstanceInfo ship = frame.PrimaryShip;
        float hullX = 0.5f * (ship.BoundsMinX + ship.BoundsMaxX), hullY = 0.5f * (ship.BoundsMinY + ship.BoundsMaxY);

        // The mean brightness of the ship's box, where hull, decks and superstructure stand.
        float Mean(CpuImage image)
        {
            float sum = 0f;
            int n = 0;
            for (float x = ship.BoundsMinX; x <= ship.BoundsMaxX; x += 0.5f)
            {
                for (float y = ship.BoundsMinY; y <= ship.BoundsMaxY; y += 0.5f)
                {
                    sum += Sum(scene.At(image, x, y));
                    n++;
                }
            }
            // Bounds that yield no sample give 0 instead of a division by zero.
            return sum / Math.Max(n, 1);
        }
        // The sea and sky samples share this column, which must lie clear of the hull.
        const float seaX = -26f;

        CpuImage Shown(float glow, bool lifted)
        {
            SkyRenderState native = frame.Sky;
            native.BaseAmbientGlow = native.LiveAmbientGlow = glow;
            native.StormAmbientMultiplier = 1f;
            native.EffectiveMoonlightR = 0.2f;
            native.EffectiveMoonlightG = 0.25f;
            native.EffectiveMoonlightB = 0.4f;
            NightLightStyle style = lifted ? DivuvoHost.DefaultNightLight : DivuvoHost.SourceNightLight;
            // Each layer is lifted from the same native light, so no lift builds on another.
            frame.LightLayers(style.Lift(native, NightLayer.Objects), style.Lift(native, NightLayer.Sea), style.Lift(native, NightLayer.Sky));
            scene.World.Present(frame, scene.Camera, 0.0);
            CpuImage image = scene.Render();
            // Leaves the unlifted light in the frame; the next call starts from it and overwrites
            // the same glow and moonlight fields.
            frame.Sky = native;
            return image;
        }

        CpuImage dark = Shown(0f, lifted: false);
        // Asked after the first Present, and the height then serves all four pictures.
        Assert.True(scene.World.TryGetOceanSurfaceY(seaX, out float surface));
        CpuImage lit = Shown(0f, lifted: true);
        PresentationScene.Keep(dark, "night-source");
        PresentationScene.Keep(lit, "night-lifted");
        float hullDark = Mean(dark), hullLit = Mean(lit);
        Color32 seaDark = scene.At(dark, seaX, surface - 6f), seaLit = scene.At(lit, seaX, surface - 6f);
        // A source mean of 100 needs a lifted one above 130. The comparison is strict, so two
        // black pictures fail.
        Assert.True(hullLit > hullDark * 1.3f, $"ship at night: lifted {hullLit}, source {hullDark}");
        Assert.True(Sum(seaLit) > Sum(seaDark) * 1.3f, $"sea at night: lifted {seaLit}, source {seaDark}");

        CpuImage noon = Shown(1f, lifted: false);
        CpuImage noonLifted = Shown(1f, lifted: true);
        // At glow 1 the style has no darkness to lift, so the colours must match exactly: at the
        // middle of the ship's box, 6 below the sea surface and 4 above it.
        Assert.Equal(scene.At(noon, hullX, hullY), scene.At(noonLifted, hullX, hullY));
        Assert.Equal(scene.At(noon, seaX, surface - 6f), scene.At(noonLifted, seaX, surface - 6f));
        Assert.Equal(scene.At(noon, seaX, surface + 4f), scene.At(noonLifted, seaX, surface + 4f));
    }
}
