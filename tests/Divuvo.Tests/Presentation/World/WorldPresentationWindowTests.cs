using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The catalogue ship drawn from a real session on the drawn sea, under the sky and over the floor: the hull's
/// pixels lie where the snapshot puts its triangles, the sea's where the slices put water, and breaking the hull
/// re-uploads the topology so the picture shows the gap.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldPresentationWindowTests
{
    // With the diagnostics on, one presented frame times every group and sub-timing the world presentation owns,
    // once each; with them off nothing is counted.
    [WindowFact]
    public void WithDiagnosticsOnEveryStageOfAFrameIsTimedOnce()
    {
        DivuvoPresentationFrame frame = ShipGlowWindowTests.SyntheticShip();
        using var scene = new PresentationScene(ShipGlowWindowTests.BlankPng(), new(0f, 2f), 10f);
        var meter = new DivuvoPresentationPerformanceMeter();
        scene.World.PerformanceMeter = meter;
        meter.Enable(true);
        scene.World.Present(frame, scene.Camera, 1.0);
        Assert.Equal(0, meter.Calls[DivuvoPresentationPerformanceMeter.StormStage]);
        meter.EpochPending = false;
        scene.World.Present(frame, scene.Camera, 1.1);
        int[] timed =
        [
            DivuvoPresentationPerformanceMeter.OceanFxStage, DivuvoPresentationPerformanceMeter.SourceVfxStage,
            DivuvoPresentationPerformanceMeter.HighlightsStage, DivuvoPresentationPerformanceMeter.InteractiveStage,
            DivuvoPresentationPerformanceMeter.StormStage, DivuvoPresentationPerformanceMeter.OutcomeStage,
            DivuvoPresentationPerformanceMeter.OceanMaterialsStage, DivuvoPresentationPerformanceMeter.LampMaterialsStage,
            DivuvoPresentationPerformanceMeter.StructureMaterialsStage, DivuvoPresentationPerformanceMeter.HqMaterialsStage,
            DivuvoPresentationPerformanceMeter.SourceGenericStage, DivuvoPresentationPerformanceMeter.SourceP0BStage,
        ];
        foreach (int stage in timed)
        {
            Assert.True(meter.Calls[stage] == 1, "stage " + stage + " was timed " + meter.Calls[stage] + " times");
        }
    }

    private const float FloorDepth = -24f;

    [WindowFact]
    public void ShipSeaSkyAndFloorLandWhereTheSnapshotPutsThemAndABreakShowsTheGap()
    {
        using var world = new PresentationNativeWorld(floorDepth: FloorDepth);
        world.Step();
        world.SetVisibleWorld(0f, -6f, 64f, 48f);
        world.Step(31);
        world.Step(1); // the session keeps the previous tick of a one-tick step
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -6f), 22f);
        DivuvoPresentationFrame frame = world.Frame;
        frame.Sky.LiveAmbientGlow = 1f;

        // Between ticks the hull stands between the session's previous tick and the current one.
        // A tick that changed the topology has no pair to blend; settle until one keeps it.
        for (int i = 0; i < 64 && !frame.HasPreviousPositions; i++)
        {
            world.Step(1);
        }
        Assert.True(frame.HasPreviousPositions);
        frame.Sky.LiveAmbientGlow = 1f;
        scene.World.Present(frame, scene.Camera, 0.0, accumulatorSeconds: 1.0 / 128.0);
        Assert.True(scene.World.Ship.LastUploadInterpolated);
        for (int i = 0; i < frame.VertexCount; i += 97)
        {
            Vec2 p = frame.PreviousPositions[i];
            Assert.Equal((p.X + frame.Vertices[i].X) / 2f, scene.World.Ship.ShipVertices[i].X, 4);
            Assert.Equal((p.Y + frame.Vertices[i].Y) / 2f, scene.World.Ship.ShipVertices[i].Y, 4);
        }
        scene.World.EnableShipMotionInterpolation = false;

        scene.World.Present(frame, scene.Camera, 0.0);
        Assert.False(scene.World.Ship.LastUploadInterpolated);
        CpuImage withShip = scene.Render();
        scene.World.Ship.SetVisible(false);
        CpuImage withoutShip = scene.Render();
        scene.World.Ship.SetVisible(true);
        PresentationScene.Keep(withShip, "ship-on-ocean");

        // The camera's clear colour (magenta) must show nowhere: sky, sea and floor cover the view.
        for (int y = 0; y < withShip.Height; y += 7)
        {
            for (int x = 0; x < withShip.Width; x += 7)
            {
                Assert.NotEqual(new Color32(255, 0, 255, 255), withShip.GetPixel(x, y));
            }
        }

        (int hullHits, int hullSamples) = CountHullPixels(scene, frame, withShip, withoutShip);
        Assert.True(hullSamples > 100, "too few triangles sampled: " + hullSamples);
        Assert.True(hullHits >= hullSamples * 0.97, $"hull drawn at {hullHits} of {hullSamples} triangle centres");

        // Away from the hull: water below the surface, sky above it, floor below the silt line.
        ShipInstanceInfo ship = frame.PrimaryShip;
        foreach (float x in new[] { -28f, -24f, 20f, 26f })
        {
            Assert.True(x < ship.BoundsMinX - 2f || x > ship.BoundsMaxX + 2f);
            Assert.True(scene.World.TryGetOceanSurfaceY(x, out float surface));
            Color32 water = scene.At(withShip, x, surface - 6f);
            Assert.True(water.B > water.R + 40 && water.B > 90, $"water at x={x}: {water}");
            Color32 sky = scene.At(withShip, x, surface + 4f);
            Assert.True(sky.B > 150 && sky.G > 120 && sky.R > 60, $"sky at x={x}: {sky}");
            Assert.Equal(sky, scene.At(withoutShip, x, surface + 4f));
            // The floor is seen through the sea in front of it: less blue and redder than the water just above it.
            Color32 floor = scene.At(withShip, x, FloorDepth - 5f);
            Color32 aboveFloor = scene.At(withShip, x, FloorDepth + 4f);
            Assert.True(floor.B < aboveFloor.B && floor.R > aboveFloor.R + 15, $"floor at x={x}: {floor}, water above it {aboveFloor}");
        }

        // A foam patch lies on the sea where the stream puts it; the surface strip follows the slices.
        Assert.True(scene.World.TryGetOceanSurfaceY(-24f, out float foamY));
        frame.PrepareOceanFx(1)[0] = new OceanFxParticle
        {
            Type = 1, PlaneId = 0, VariantSeed = 0.3f, CenterX = -24f, CenterY = foamY - 0.2f, UpAxisX = 0f, UpAxisY = 1f,
            ScaleX = 1.5f, ScaleY = 0.6f, Alpha = 1f, ShipId = 0,
        };
        scene.World.Present(frame, scene.Camera, 0.5);
        CpuImage foamed = scene.Render();
        Assert.Equal(1, scene.World.OceanFx.PresentedOceanFxCount);
        Color32 foam = scene.At(foamed, -24f, foamY - 0.2f), bare = scene.At(withShip, -24f, foamY - 0.2f);
        Assert.True(foam.R > bare.R + 40 && foam.G > bare.G + 30, $"foam {foam} over water {bare}");
        // The foam is one quad of the primary ship's slot, drawn in its band; its second coordinate is never uploaded.
        DivuvoPerShipQuadPresentation fx = scene.World.OceanFx.Quads;
        Assert.Equal(("Native SeaFroth SeaSpray", 4, 3, 36L * 4), (fx.Name, fx.VertexCount, fx.LastCommitVertexUploadCount, fx.LastCommitVertexUploadBytes));
        Assert.Equal((16, 27, 16384), (fx.SlotOf(0).Renderer.SortingOrder, fx.SlotOf(1).Renderer.SortingOrder, fx.SlotOf(0).Mesh.VertexCount));
        Texture2D strip = scene.World.Ocean.OceanSurfaceStrip!;
        Assert.Equal(DivuvoOceanPresentation.SurfaceStripWidth, strip.Width);
        Assert.Equal((float)frame.OceanSlices[0].FrontLine, (float)scene.World.Ocean.OceanSurfaceStripTexels[0], 2);
        frame.PrepareOceanFx(0);

        // Break the hull where it stands above the water; the next snapshot has fewer triangles and a new topology.
        (float bx, float by) = HighHullPoint(scene, frame, withShip, withoutShip);
        ulong topologyBefore = frame.Info.Stamp.TopologyRevision;
        int trianglesBefore = frame.TriangleIndexCount;
        long uploadsBefore = scene.World.Ship.TopologyUploadCount;
        Assert.NotEqual(scene.At(withoutShip, bx, by), scene.At(withShip, bx, by));
        world.Destroy(bx, by, 2.5f);
        world.Step();
        Assert.NotEqual(topologyBefore, frame.Info.Stamp.TopologyRevision);
        Assert.True(frame.TriangleIndexCount < trianglesBefore);

        frame.Sky.LiveAmbientGlow = 1f;
        scene.World.Present(frame, scene.Camera, 1.0);
        CpuImage broken = scene.Render();
        scene.World.Ship.SetVisible(false);
        CpuImage brokenBackground = scene.Render();
        PresentationScene.Keep(broken, "ship-broken");
        Assert.True(scene.World.Ship.TopologyUploadCount > uploadsBefore);
        Assert.Equal(brokenBackground.GetPixel(Px(scene, bx, by).x, Px(scene, bx, by).y), broken.GetPixel(Px(scene, bx, by).x, Px(scene, bx, by).y));
        (int hitsAfter, int samplesAfter) = CountHullPixels(scene, frame, broken, brokenBackground);
        Assert.True(hitsAfter >= samplesAfter * 0.97, $"broken hull drawn at {hitsAfter} of {samplesAfter} triangle centres");
    }

    private static (int x, int y) Px(PresentationScene scene, float x, float y)
    {
        var p = scene.Camera.WorldToScreenPoint(new System.Numerics.Vector3(x, y, 0f));
        return ((int)p.X, PresentationScene.Height - 1 - (int)p.Y);
    }

    /// <summary>Triangle centres of the drawn hull (big enough to cover a pixel, on screen) where the picture
    /// with the ship differs from the same frame without it.</summary>
    private static (int hits, int samples) CountHullPixels(PresentationScene scene, DivuvoPresentationFrame frame, CpuImage with, CpuImage without)
    {
        int hits = 0, samples = 0;
        ReadOnlySpan<ShipRenderVertex> v = frame.Vertices.AsSpan(0, frame.VertexCount);
        ReadOnlySpan<uint> t = frame.Triangles.AsSpan(0, frame.TriangleIndexCount);
        float pixel = 2f * scene.Camera.OrthographicSize / PresentationScene.Height;
        for (int i = 0; i + 2 < t.Length; i += 3 * 7)
        {
            ShipRenderVertex a = v[(int)t[i]], b = v[(int)t[i + 1]], c = v[(int)t[i + 2]];
            float area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            float cx = (a.X + b.X + c.X) / 3f, cy = (a.Y + b.Y + c.Y) / 3f;
            if (area < 3f * pixel * pixel || !scene.OnScreen(cx, cy))
            {
                continue;
            }
            samples++;
            if (!scene.At(with, cx, cy).Equals(scene.At(without, cx, cy)))
            {
                hits++;
            }
        }
        return (hits, samples);
    }

    /// <summary>The centre of a drawn hull triangle well above the sea near the middle of the ship.</summary>
    private static (float x, float y) HighHullPoint(PresentationScene scene, DivuvoPresentationFrame frame, CpuImage with, CpuImage without)
    {
        ShipInstanceInfo ship = frame.PrimaryShip;
        float midX = (ship.BoundsMinX + ship.BoundsMaxX) / 2f;
        float targetY = ship.BoundsMinY + (ship.BoundsMaxY - ship.BoundsMinY) * 0.45f;
        ReadOnlySpan<ShipRenderVertex> v = frame.Vertices.AsSpan(0, frame.VertexCount);
        ReadOnlySpan<uint> t = frame.Triangles.AsSpan(0, frame.TriangleIndexCount);
        float best = float.MaxValue;
        (float, float) point = (float.NaN, float.NaN);
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            ShipRenderVertex a = v[(int)t[i]], b = v[(int)t[i + 1]], c = v[(int)t[i + 2]];
            float cx = (a.X + b.X + c.X) / 3f, cy = (a.Y + b.Y + c.Y) / 3f;
            float d = MathF.Abs(cx - midX) + MathF.Abs(cy - targetY);
            if (d < best && !scene.At(with, cx, cy).Equals(scene.At(without, cx, cy)))
            {
                best = d;
                point = (cx, cy);
            }
        }
        Assert.False(float.IsNaN(point.Item1));
        return point;
    }
}
