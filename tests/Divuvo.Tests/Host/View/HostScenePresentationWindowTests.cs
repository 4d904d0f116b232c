/*
 * Runs the real host in a window and checks that state set in one place reaches what is drawn: the
 * sky across sessions and teardown, the lamp spot in the materials, and the saucer's fire in the
 * colour of the event lights. Each test takes its own running harness from a shared helper and
 * disposes it at the end. Changes made through the host are mostly checked after frames have run,
 * because the frame loop carries them to the presentation; the event lights are updated by a
 * direct call instead.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Tools;
using Divuvo.Tools.WorldTool;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host;

/// <summary>The sky, the storm and the sea plants in the running game: one presentation for the host's life, built
/// afresh by each session's first snapshot and let go at teardown; and the lamp tool's spot on what it lights.</summary>
[Collection("ShipDataStatics")]
public sealed class HostScenePresentationWindowTests
{
    [HostWindowFact]
    public void EachSessionBuildsTheHostsStarsAndPlantsAfreshAndTeardownReleasesTheirMeshes()
    {
        using HostHarness harness = Running();
        DivuvoHost host = harness.Host;
        // Both rebuild counts and the plant revision must be past zero before they are noted, or a
        // first build finishing late would be counted as the next session's.
        harness.RunUntil(() => host.ScenePresentation is { } built && host.WorldPresentation is not null && built.Plants.AppliedStaticRevision != 0
            && built.Plants.RebuildCount > 0 && built.Stars.RebuildCount > 0, "the sky's plants and stars built");
        DivuvoScenePresentation scene = host.ScenePresentation!;
        DivuvoWorldPresentation first = host.WorldPresentation!;
        Assert.Same(scene, first.Scene);
        ulong revision = scene.Plants.AppliedStaticRevision;
        (long plants, long stars) = (scene.Plants.RebuildCount, scene.Stars.RebuildCount);
        Assert.True(revision != 0 && plants > 0 && stars > 0, $"revision {revision}, plant builds {plants}, star builds {stars}");

        host.BeginNewSession();
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // The wait accepts one build or more, so a surplus build ends it too; the exact comparison
        // below then fails. With plants at 1, a count of 3 passes here but not there.
        harness.RunUntil(() => host.WorldPresentation is { } world && !ReferenceEquals(world, first) && scene.Plants.RebuildCount >= plants + 1
            && scene.Stars.RebuildCount >= stars + 1 && scene.Plants.Renderer.Enabled && scene.Clouds.FrontRenderer.Enabled, "the new session's sky built");

        // A new world presentation borrows the same sky; the new session's plants repeat the old revision, and are
        // built again all the same, as are the stars.
        Assert.NotSame(first, host.WorldPresentation);
        Assert.Same(scene, host.ScenePresentation);
        Assert.Same(scene, host.WorldPresentation!.Scene);
        Assert.Equal(revision, scene.Plants.AppliedStaticRevision);
        Assert.Equal((plants + 1, stars + 1), (scene.Plants.RebuildCount, scene.Stars.RebuildCount));
        Assert.True(scene.Plants.Renderer.Enabled && scene.Clouds.FrontRenderer.Enabled);

        // Between a reset and the next session's first snapshot nothing of the last session's sky is drawn.
        scene.ResetForNewSession();
        // Checked before another frame runs, since the session is still live and its next snapshot
        // switches the plants and the front clouds on again.
        MeshRenderer[] sky = [scene.Stars.Renderer, scene.Plants.Renderer, scene.Clouds.BehindRenderer, scene.Clouds.FrontRenderer, scene.RainRenderer,
            scene.LightningRenderer, scene.ForegroundLightningRenderer];
        Assert.All(sky, r => Assert.False(r.Enabled));
        harness.RunUntil(() => scene.Plants.Renderer.Enabled && scene.Clouds.FrontRenderer.Enabled, "the sky drawn again from the next snapshot");
        Assert.True(scene.Plants.Renderer.Enabled && scene.Clouds.FrontRenderer.Enabled);

        // The local reference to the scene outlives the host's own, so the released plants and
        // stars can still be examined once the host has dropped them.
        EngineObject.Destroy(host.GameObject);
        harness.RunUntil(() => host.ScenePresentation is null && scene.Plants.MeshReleased, "the host's teardown");
        Assert.Null(host.ScenePresentation);
        Assert.True(scene.Plants.MeshReleased);
        Assert.Throws<ObjectDisposedException>(() => scene.Plants.ApplyLampSpot(Vector4.Zero));
        Assert.Throws<ObjectDisposedException>(() => scene.Stars.ResetForNewSession());
        Assert.Throws<ObjectDisposedException>(() => scene.ResetForNewSession());
    }

    [HostWindowFact]
    public void TheLampsSpotUnderTheFingerLightsTheHullTheSeaAndThePlantsAndGoesOutWithTheLamp()
    {
        using HostHarness harness = Running();
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => host.WorldToolInput is { HasCamera: true } && host.SceneCamera is not null && host.WorldPresentation is not null,
            "the world drawn under the scene camera");
        DivuvoWorldToolInput input = host.WorldToolInput!;
        DivuvoToolDefinition lamp = input.PlayerTools.ToArray().First(t => t.Selection == DivuvoToolSelection.Lamp);
        Camera camera = host.SceneCamera!;
        // The expected spot is the finger's pixel position, then a sixth of the view's shorter
        // side (120 for 1280 by 720), then 1 for a lit lamp.
        var on = new Vector4(300f, 200f, MathF.Min(camera.PixelWidth, camera.PixelHeight) / 6f, 1f);

        // (lamp on, expected spot): the spot as the tool keeps it, then off again.
        (bool Active, Vector4 Spot)[] steps = [(true, on), (false, DivuvoWorldToolInput.LampOff)];
        // The lit step has to come first: only then does the second step show that the spot was
        // cleared from the materials, not merely never set.
        foreach ((bool active, Vector4 spot) in steps)
        {
            // The finger stays at the same pixel in both steps, so the active flag alone decides
            // between the spot and the off value.
            input.UpdateLampToolPresentation(lamp, new Vector2(on.X, on.Y), active, camera.PixelWidth, camera.PixelHeight);
            harness.App.RunFrame();
            DivuvoWorldPresentation world = host.WorldPresentation!;
            Assert.Equal(spot, world.LampSpot);
            // The spot must be equal in the hull's material, in each sea material and in the one
            // the plants borrow, as each holds its own copy of the vector.
            Material[] lit = [world.ShipMaterial, .. world.Ocean.SeaMaterials, world.Scene.Plants.BorrowedLightingMaterial];
            foreach (Material material in lit)
            {
                Assert.True(spot == material.GetVector(DivuvoSceneLight.LampSpotId), $"{material.Name} has {material.GetVector(DivuvoSceneLight.LampSpotId)}");
            }
        }
    }

    [HostWindowFact]
    public void TheSaucerTellsTheEventLightsItsFiresByTheHeatOfTheNearestBurningWall()
    {
        using HostHarness harness = Running();
        DivuvoHost host = harness.Host;
        Assert.Null(host.EventLights.AlienFireAt);
        host.Ufo.Picked(inHand: true);
        // Fetched before the walls exist and used again after they are added, so the function has
        // to read the zones at each call.
        Func<float, float, float> alien = host.EventLights.AlienFireAt!;
        Assert.NotNull(alien);
        Assert.Equal(0f, alien(0f, 5f));

        // Two burning walls: a fresh one up x = 0 and one at half heat up x = 20; the reach is 7 m.
        host.Ufo.Fire.ClearZones();
        // A wall is a segment given by its two ends, here from (0, 0) up to (0, 10), followed by
        // its heat.
        host.Ufo.Fire.AddZone(new Vector4(0f, 0f, 0f, 10f), 1f);
        host.Ufo.Fire.AddZone(new Vector4(20f, 0f, 20f, 10f), 0.5f);
        // (x, y, share)
        (float X, float Y, float Share)[] places =
        [
            (0f, 5f, 1f), (3.5f, 5f, 0.5f), (7f, 5f, 0f), (0f, -3.5f, 0.5f), (0f, 13.5f, 0.5f),
            (20f, 5f, 0.5f), (17f, 5f, 0.5f * (1f - 3f / 7f)), (10f, 5f, 0f),
        ];
        // The share is the wall's heat times one minus distance over reach. At (17, 5) the
        // half-hot wall is 3 m away, giving 0.5 × 4/7, about 0.286. At (0, 13.5) the distance runs
        // to the wall's top end, 3.5 m, giving 0.5. At (10, 5) both walls are 10 m off, so the
        // share is 0.
        foreach ((float x, float y, float share) in places)
        {
            Assert.True(MathF.Abs(share - alien(x, y)) < 1e-5f, $"({x}, {y}) has share {alien(x, y)}, not {share}");
        }

        // The cluster of flames on the fresh wall lights green; one far from both walls stays orange.
        var flames = new ShipFlameRenderSpec[] { new() { BaseCenterX = 0f, BaseCenterY = 5f, Scale = 1f }, new() { BaseCenterX = 60f, BaseCenterY = 5f, Scale = 1f } };
        // The view takes in both flames and the limit exceeds two, so neither light is dropped
        // before the count is checked.
        host.EventLights.View = new Vector4(-40f, -40f, 120f, 80f);
        host.EventLights.Limit = 8;
        host.EventLights.Update([], 0, flames, 2, [], 0, 0f);
        Assert.Equal(2, host.EventLights.PublishedCount);
        Assert.True(Vector4.Distance(new Vector4(0.35f, 1f, 0.45f, 1f), Colour(host.EventLights, 0f)) < 1e-5f, $"{Colour(host.EventLights, 0f)}");
        Assert.True(Vector4.Distance(new Vector4(1f, 0.55f, 0.22f, 1f), Colour(host.EventLights, 60f)) < 1e-5f, $"{Colour(host.EventLights, 60f)}");
    }

    private static HostHarness Running()
    {
        var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        return harness;
    }

    /// <summary>
    /// Finds a light by exact x, which holds here because each flame stands alone and its light
    /// keeps the flame's own x. A missing light throws, so it can't be mistaken for one of the
    /// wrong colour.
    /// </summary>
    private static Vector4 Colour(Divuvo.World.Lights.DivuvoEventLights lights, float x)
    {
        for (int i = 0; i < lights.PublishedCount; i++)
        {
            if (lights.PublishedPosition(i).X == x)
            {
                return lights.PublishedColour(i);
            }
        }
        throw new InvalidOperationException("No light at x = " + x);
    }
}
