/*
 * Drives a world presentation with a synthetic ship frame and checks the ship's lanterns, smoke,
 * silt and rain strip. Each test changes the same frame in place, calls Present with a later time,
 * and reads the counters that call leaves behind. Where the picture itself matters, the scene is
 * rendered with the effect and again after hiding or clearing it, and one spot is compared.
 * SetSmoke and Lower make the frame changes; new simulation state also needs a higher
 * CompletedTick, and new smoke a new hash.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The ship's effects drawn in a window: a lantern of a listed ship glows at night and gutters out when wet;
/// smoke sprites are drawn, rebuilt only when the stream changes, glide from their previous publication and
/// keep to the budget under load; a hull striking the floor puffs silt; the rain gets its sea strip.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShipEffectsWindowTests
{
    /// <summary>
    /// Index 245 in the frame's vertices: the point the first lantern hangs on, whose Water the
    /// test raises to put it out.
    /// </summary>
    private const int LanternPoint = 5 + 15 * 16;

    [WindowFact]
    public void ALanternOfAListedShipGlowsAtNightAndGuttersOutWhenWet()
    {
        DivuvoPresentationFrame frame = ShipGlowWindowTests.SyntheticShip();
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, 2f), 10f);
        DivuvoWorldPresentation world = scene.World;
        world.EnableShipMotionInterpolation = false;
        world.ShipCatalogId = "Viking-Longship";
        // An ambient glow of 1 is full day, when the lantern is placed but stays unlit; 0 is full
        // night, reported as night=1.00.
        frame.Sky.LiveAmbientGlow = 1f;
        world.Present(frame, scene.Camera, 1.0);
        DivuvoShipLanterns lanterns = world.Glow!.Lanterns!;
        Assert.Equal(1, lanterns.Placed); // the second lantern's cell lies off this small picture
        Assert.Equal(LanternPoint, lanterns.PointAt(0));
        Assert.Equal(0, lanterns.LitLastFrame);

        frame.Sky.LiveAmbientGlow = 0f;
        world.Present(frame, scene.Camera, 1.05);
        Assert.Equal(1, lanterns.LitLastFrame);
        Assert.Equal(0, world.Glow.LitLastFrame); // a lantern is not a lamp
        // The one quad is the lantern's glow, while lit=0 counts lamps; the 0.25 handed in comes
        // back as the ms figure.
        Assert.Equal("lamps=0 porthole=0 deck=0 mast=0 lit=0 quads=1 night=1.00 lanterns=1/2 ms=0.250", world.Glow.Summary(0.25));
        CpuImage lit = scene.Render();
        PresentationScene.Keep(lit, "lantern-at-night");
        // Hiding the glow and rendering again without another Present leaves the rest of the scene
        // alone, so the difference in red comes from the glow.
        world.Glow.Hide();
        CpuImage unlit = scene.Render();
        ShipRenderVertex at = frame.Vertices[LanternPoint];
        Color32 glow = scene.At(lit, at.X + 0.6f, at.Y), dark = scene.At(unlit, at.X + 0.6f, at.Y);
        Assert.True(glow.R > dark.R + 25, $"lantern glow {glow} over {dark}");

        frame.Vertices[LanternPoint].Water = 0.2f;
        double now = 1.05;
        // Twelve frames of 0.05 s carry the clock from 1.05 to 1.65, time for the wet flame to
        // die.
        for (int i = 0; i < 12; i++)
        {
            world.Present(frame, scene.Camera, now += 0.05);
        }
        Assert.Equal(0, lanterns.LitLastFrame);
        // Drying the point does not relight the lantern on the next frame, though it is still
        // night.
        frame.Vertices[LanternPoint].Water = 0f;
        world.Present(frame, scene.Camera, now + 0.05);
        Assert.Equal(0, lanterns.LitLastFrame);

        world.ShipCatalogId = "tug";
        world.Present(frame, scene.Camera, now + 0.1);
        Assert.Null(world.Glow.Lanterns);
    }

    [WindowFact]
    public void SmokeIsDrawnGlidesFromItsLastPlaceAndKeepsToTheBudget()
    {
        DivuvoPresentationFrame frame = ShipGlowWindowTests.SyntheticShip();
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, 2f), 10f);
        DivuvoWorldPresentation world = scene.World;
        world.EnableShipMotionInterpolation = false;
        // One sprite at (6, 8), the spot compared below between the smoky and the clear picture.
        SetSmoke(frame, 1, positionX: 6f, hash: 11);
        world.Present(frame, scene.Camera, 1.0);
        Assert.Equal(1, world.SourceEffects.QuadCount);
        DivuvoPerShipQuadPresentation sprites = world.SourceEffects.Quads;
        // The mesh is made with room for 66048 vertices, or 16512 quads, yet one sprite uses and
        // uploads only four.
        Assert.Equal(("Native Source Generic Textures", 66048, 4, 4, 16), (sprites.Name, sprites.SlotOf(0).Mesh.VertexCount,
            sprites.VertexCount, sprites.LastCommitVertexUploadCount, sprites.SlotOf(0).Renderer.SortingOrder));
        CpuImage smoky = scene.Render();
        PresentationScene.Keep(smoky, "smoke-sprite");
        world.SourceEffects.Hide();
        CpuImage clear = scene.Render();
        Assert.NotEqual(scene.At(clear, 6f, 8f), scene.At(smoky, 6f, 8f));

        int rebuilds = world.SourceEffects.Rebuilds;
        world.Present(frame, scene.Camera, 1.01);
        Assert.Equal(rebuilds, world.SourceEffects.Rebuilds); // same stream: no rebuild
        // The hash is unchanged, so without this call the next Present would keep the old
        // geometry, as the one before it did.
        world.SourceEffects.InvalidateGeometry();
        world.Present(frame, scene.Camera, 1.015);
        Assert.Equal(rebuilds + 1, world.SourceEffects.Rebuilds); // a new budget: built again from the same stream

        world.EnableShipMotionInterpolation = true;
        frame.Info.Stamp.CompletedTick = 2;
        SetSmoke(frame, 1, positionX: 7f, hash: 12);
        world.Present(frame, scene.Camera, 1.02);
        (System.Numerics.Vector3 current, System.Numerics.Vector2 previous) = world.SourceEffects.CornerAt(0, 0);
        // The sprite moved from x 6 to x 7 between publications, so each corner keeps a previous
        // place one unit behind.
        Assert.Equal(1f, current.X - previous.X, 4);

        world.GenericTextureBudgetLevel = 2;
        frame.Info.Stamp.CompletedTick = 3;
        SetSmoke(frame, 300, positionX: 6f, hash: 13);
        world.Present(frame, scene.Camera, 1.03);
        // At budget level 2 only 128 of the 300 sprites are drawn, while the budget still reports
        // all 300 as prepared.
        Assert.Equal(128, world.SourceEffects.QuadCount);
        Assert.Equal(300, world.SourceEffects.Budget.PreparedOptionalCount);
    }

    [WindowFact]
    public void WhileTheShipIsDrawnDelayedItsSmokeComesFromTheDelayedBuffer()
    {
        DivuvoPresentationFrame frame = ShipGlowWindowTests.SyntheticShip();
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, 2f), 10f);
        DivuvoWorldPresentation world = scene.World;
        world.EnableShipMotionInterpolation = false;
        // Publication n holds n sprites at x = n, so the quad count alone tells which tick is
        // being drawn.
        for (ulong tick = 1; tick <= 3; tick++)
        {
            frame.Info.Stamp.CompletedTick = tick;
            SetSmoke(frame, (int)tick, positionX: tick, hash: 20 + tick);
            world.Present(frame, scene.Camera, tick * 0.02);
        }
        Assert.Equal(3, world.SourceEffects.QuadCount);

        // Draws between ticks 1 and 2, both presented above, at 0.4 of the way. The count comes
        // from the later tick.
        world.ShowDelayedSmoke(1, 2, 0.4f);
        world.Present(frame, scene.Camera, 0.07);
        Assert.True(world.DelayedSmokeGeometryActive);
        Assert.Equal(2, world.SourceEffects.QuadCount); // tick 2's two puffs replace the three live ones
        (System.Numerics.Vector3 current, System.Numerics.Vector2 previous) = world.SourceEffects.CornerAt(0, 0);
        // CornerAt gives both whole positions, x 2 less x 1, untouched by the 0.4, which is kept
        // apart as the blend.
        Assert.Equal(1f, current.X - previous.X, 4);
        Assert.Equal(0.4f, world.SourceEffects.SmokePublicationBlend);

        world.StopDelayedSmoke();
        world.Present(frame, scene.Camera, 0.08);
        Assert.False(world.DelayedSmokeGeometryActive);
        Assert.Equal(3, world.SourceEffects.QuadCount);
        Assert.Equal(1f, world.SourceEffects.SmokePublicationBlend);
    }

    [WindowFact]
    public void AHullStrikingTheFloorPuffsSiltAndTheRainGetsItsSeaStrip()
    {
        DivuvoPresentationFrame frame = ShipGlowWindowTests.SyntheticShip();
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, -28f), 10f);
        DivuvoWorldPresentation world = scene.World;
        world.EnableShipMotionInterpolation = false;
        frame.Scene.Storm.Downpour = 1f;
        frame.Sky.LiveAmbientGlow = 1f;
        frame.Info.OceanFloorSliceCount = DivuvoPresentationFrame.FloorSliceCount;
        frame.Info.OceanFloorRevision = 1;
        frame.PrimaryShip.Status = ShipInstanceStatus.Active;
        frame.PrimaryShip.PositionCount = (uint)frame.VertexCount;
        // Sets vertex 0 at y -29.5 whatever height the synthetic ship starts at. This first
        // Present gives the hull a place clear of the floor, so no puff appears yet.
        Lower(frame, -29.5f - frame.Vertices[0].Y);
        world.Present(frame, scene.Camera, 1.0);
        Assert.Equal(0, world.SiltPuffs.PuffCount);

        frame.Info.Stamp.CompletedTick = 2;
        // Another 0.6 down, to -30.1 at vertex 0, within one tick: enough to register an impact.
        Lower(frame, -0.6f);
        world.Present(frame, scene.Camera, 1.02);
        Assert.True(world.SeabedImpacts.Impacts.ImpactCount > 0);
        // A cloud fades in over its first moments: let it grow a little on the simulation clock.
        for (ulong tick = 3; tick <= 20; tick++)
        {
            frame.Info.Stamp.CompletedTick = tick;
            world.Present(frame, scene.Camera, 1.02 + tick / 64.0);
        }
        Assert.True(world.SiltPuffs.DrawnQuads > 0);
        CpuImage puffed = scene.Render();
        PresentationScene.Keep(puffed, "silt-puff");
        // Taken before Clear, since its base is needed afterwards to know where to compare the two
        // pictures.
        DivuvoSiltPuffs.Puff puff = world.SiltPuffs.Puffs[0];
        world.SiltPuffs.Clear();
        CpuImage settled = scene.Render();
        Assert.NotEqual(scene.At(settled, puff.Base.X, puff.Base.Y + 0.6f), scene.At(puffed, puff.Base.X, puff.Base.Y + 0.6f));

        world.PresentStorm(frame, scene.Camera);
        Texture2D strip = world.RainSea.Texture!;
        Material rain = world.Scene.RainMaterial;
        Assert.Equal((256, 1, TextureFormat.RHalf, FilterMode.Bilinear), (strip.Width, strip.Height, strip.Format, strip.FilterMode));
        Assert.Same(strip, rain.GetTexture("_SeaSurface"));
        // Sample 128 lies at the middle of the strip's 256 heights; the half-precision value is
        // compared to two decimals.
        Assert.Equal(-6f, (float)world.RainSea.Heights[128], 2);
        Assert.Equal(world.RainSea.Rect, rain.GetVector("_SeaSurfaceRect"));
        Assert.True(rain.IsKeywordEnabled(DivuvoRainSeaStrip.FarLayerKeyword));
    }

    /// <summary>
    /// Shifts the ship by a signed amount, so a negative value lowers it. The bounds move with the
    /// vertices, or they would no longer enclose the hull.
    /// </summary>
    private static void Lower(DivuvoPresentationFrame frame, float by)
    {
        for (int i = 0; i < frame.VertexCount; i++)
        {
            frame.Vertices[i].Y += by;
        }
        frame.PrimaryShip.BoundsMinY += by;
        frame.PrimaryShip.BoundsMaxY += by;
    }

    /// <summary>
    /// Replaces the frame's smoke with count sprites at one place, differing only in seed and
    /// ordinal. The caller must pass a hash not used just before, because an unchanged hash is
    /// taken as the same stream and nothing is rebuilt.
    /// </summary>
    private static void SetSmoke(DivuvoPresentationFrame frame, int count, float positionX, ulong hash)
    {
        GenericTextureRenderSpec[] sprites = frame.PrepareGenericTextures(count);
        for (int i = 0; i < count; i++)
        {
            sprites[i] = new GenericTextureRenderSpec
            {
                TextureGroup = 14, SourceMode = 2, Flags = 1, VariantSeed = 0.3f + i * 1e-4f, PositionX = positionX, PositionY = 8f,
                Scale = 1.5f, Alpha = 1f, SourceOrdinal = (uint)i,
            };
        }
        frame.GenericTextureHash = hash;
    }
}
