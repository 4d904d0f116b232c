/*
 * Steps a native world, hands its frame to the world presentation with a scene's camera, and then
 * checks counters, meshes and rendered pictures. Ship commands are submitted first and their
 * effect is read after further steps, since the frame shows them once the world has moved on.
 * Picture checks render the same view with and without a hull, so that the differing pixels mark
 * where the hull was. Where the simulation can't easily give the case wanted, a test edits the
 * frame or fills one by hand, and takes no further step that would replace it.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A second ship launched into a live session is drawn where its snapshot puts it and vanishes once removed; a
/// break on either ship re-uploads only that ship's triangles, each ring slot of the primary once; the empty world
/// keeps its sea moving with no hull left on screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SecondaryShipWindowTests
{
    [WindowFact]
    public void ASecondaryShipIsDrawnWhereItsSnapshotPutsItAndItsPixelsGoOnceRemoved()
    {
        using var world = new PresentationNativeWorld(floorDepth: -40f);
        world.Step();
        // The spawn x comes from the primary's centre and the world's span; the y handed to the
        // command is the primary's own.
        DivuvoHost.ResolveSecondaryShipSpawn(world.Session.Telemetry.ShipCenterX, world.Session.BuildInfo.WorldSpanX, out float spawnX);
        Assert.Equal(Result.Ok, world.Session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, spawnX, world.Session.Telemetry.ShipCenterY, out _));
        world.Step(48);
        DivuvoSecondaryShipFrame secondary = world.Frame.Secondary;
        Assert.True(secondary.HasActiveSecondaryShip);
        ShipInstanceInfo info = secondary.Info;
        float cx = (info.BoundsMinX + info.BoundsMaxX) / 2f, cy = (info.BoundsMinY + info.BoundsMaxY) / 2f;
        Assert.InRange(cx, spawnX - 20f, spawnX + 20f);
        // The view is centred on the measured bounds and not on spawnX, because the hull may lie
        // up to 20 units to either side of it.
        world.SetVisibleWorld(cx, cy, 64f, 48f);
        world.Step(1);
        using var scene = new PresentationScene(world.ExteriorPng, new(cx, cy), 22f);
        DivuvoPresentationFrame frame = world.Frame;
        frame.Sky.LiveAmbientGlow = 1f;
        DivuvoWorldPresentation presentation = scene.World;
        // Without interpolation the drawn points are the snapshot's own, which CountHullPixels
        // relies on when it looks for pixels at the frame's triangle centres.
        presentation.EnableShipMotionInterpolation = false;
        presentation.Present(frame, scene.Camera, 0.0, session: world.Session);
        Assert.False(presentation.Secondary.SecondaryShipMotionPresentationRefreshed);
        Assert.Equal(1, presentation.Secondary.StaticRebuildCount);
        Assert.Equal(IndexFormat.UInt16, presentation.Secondary.Mesh.IndexFormat);
        Assert.Equal(info.Stamp.TopologyRevision, presentation.Secondary.AppliedSecondaryTopologyRevision);
        // Ship 1 takes the far half of the hull depth span, so the two hulls never share a depth.
        Assert.True(presentation.Secondary.SecondaryShipVertices[0].Z < presentation.Ship.ShipVertices[0].Z);
        Assert.Equal(2u, presentation.DepthEnvelope.SourceShipCount);

        // Just the secondary is toggled between the two pictures, so a pixel that differs belongs
        // to its hull. It is shown again afterwards, so that a later disappearance is due to the
        // removal and not to this call.
        CpuImage with = scene.Render();
        presentation.Secondary.SetVisible(false);
        CpuImage without = scene.Render();
        presentation.Secondary.SetVisible(true);
        PresentationScene.Keep(with, "secondary-ship");
        (int hits, int samples) = CountHullPixels(scene, secondary, with, without);
        // A minimum of samples keeps the ratio below from passing on a handful of triangles, or on
        // none, where 0 >= 0 would hold.
        Assert.True(samples > 50, "too few triangles sampled: " + samples);
        Assert.True(hits >= samples * 0.95, $"secondary hull drawn at {hits} of {samples} triangle centres");

        Assert.Equal(Result.Ok, world.Session.SubmitShipCommand(ShipCommandType.RemoveSecondary, 1, 0f, 0f, out _));
        world.Step(2);
        // The frame object fetched before the removal reports it, so stepping updates the
        // secondary's frame in place and there is no need to fetch it again.
        Assert.False(secondary.HasActiveSecondaryShip);
        // The glow is set to the same value as for the first pictures, because the count below
        // compares colours and a change of light could pass for hull or background.
        frame.Sky.LiveAmbientGlow = 1f;
        presentation.Present(frame, scene.Camera, 1.0, session: world.Session);
        Assert.False(presentation.Secondary.Renderer.Enabled);
        Assert.Equal(0, presentation.Secondary.SecondaryShipVertices.Length);
        Assert.Equal(0UL, presentation.Secondary.AppliedSecondaryTopologyRevision);
        // The removal goes through one more rebuild, which empties the vertices and puts the
        // applied revision back to 0.
        Assert.Equal(2, presentation.Secondary.StaticRebuildCount);
        Assert.Equal(-1, presentation.DepthEnvelope.StoredMaxPlaneId(1));
        // The two lookups treat an absent ship differently: the stored one answers -1, the source
        // one throws.
        var gone = Assert.Throws<InvalidOperationException>(() => presentation.DepthEnvelope.SourceMaxMaxPlaneId(1));
        Assert.Equal("Ship 1 has no active source PlaneId envelope", gone.Message);
        CpuImage removed = scene.Render();
        PresentationScene.Keep(removed, "secondary-ship-removed");
        (int left, int sampled) = CountDrawnAgainstBackground(scene, with, without, removed);
        Assert.True(sampled > 50);
        // The few pixels allowed, 20 of 1000, leave room for sea or sky that has changed since and
        // happens to come nearer the hull's colour.
        Assert.True(left <= sampled * 0.02, $"{left} of {sampled} hull pixels still show after removal");
    }

    [WindowFact]
    public void BetweenPublishedSnapshotsTheSecondaryGlidesWithThePrimarysBlend()
    {
        using var world = new PresentationNativeWorld(floorDepth: -40f);
        world.Step();
        // The wind drives the primary off the origin far enough for the recentre at the end to move the world (it
        // moves by whole samples of the floor, about 4.9 m). It drifts at its leeway, about 1.2 cm/s in this sea (2.3 m in
        // 200 s), now that no rounding creep adds to it: up to 400 s.
        for (int i = 0; i < 400 && MathF.Abs(PrimaryMeanX(world.Session)) < 3f; i++)
        {
            // With ticks of 1/64 s, as the presentation times below assume, this is one second a
            // round.
            world.Step(64);
        }
        Assert.True(MathF.Abs(PrimaryMeanX(world.Session)) >= 3f, $"the primary did not drift: {PrimaryMeanX(world.Session)}");
        DivuvoHost.ResolveSecondaryShipSpawn(world.Session.Telemetry.ShipCenterX, world.Session.BuildInfo.WorldSpanX, out float spawnX);
        Assert.Equal(Result.Ok, world.Session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, spawnX, world.Session.Telemetry.ShipCenterY, out _));
        world.Step(32);
        using var scene = new PresentationScene(world.ExteriorPng, new(spawnX, 0f), 22f);
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoWorldPresentation presentation = scene.World;
        // Interpolation stays on in this test, but the first presentation has a single snapshot
        // and nothing to blend it with, so no motion refresh may be reported.
        presentation.Present(frame, scene.Camera, 0.0, session: world.Session);
        Assert.False(presentation.Secondary.SecondaryShipMotionPresentationRefreshed);
        // A copy is taken because the next step updates the frame, and the check below needs both
        // ends of the pair.
        var before = frame.Secondary.Vertices.AsSpan(0, frame.Secondary.VertexCount).ToArray();

        world.Step(1);
        double now = 1.0 / 64.0;
        bool blended = false;
        // Tries up to four times a quarter of a tick apart, from 1/64 s to 1.75/64 s, until the
        // blend lies strictly between the two snapshots. At exactly 0 or 1 the drawn points would
        // equal one end and prove no blending. The increment also runs after the successful try,
        // so now ends a quarter tick past the last presentation.
        for (int i = 0; i < 4 && !blended; i++, now += 1.0 / 256.0)
        {
            presentation.Present(frame, scene.Camera, now, session: world.Session);
            blended = presentation.LastAlpha is > 0f and < 1f;
        }
        Assert.True(blended, "the primary never blended a published pair");
        Assert.True(presentation.Secondary.SecondaryShipMotionPresentationRefreshed);
        float alpha = presentation.LastAlpha;
        // The largest movement of a point, |dx| + |dy|. If nothing had moved, both ends would be
        // equal and the blend check below would pass with any alpha.
        float moved = 0f;
        for (int i = 0; i < before.Length; i++)
        {
            moved = MathF.Max(moved, MathF.Abs(frame.Secondary.Vertices[i].X - before[i].X) + MathF.Abs(frame.Secondary.Vertices[i].Y - before[i].Y));
        }
        Assert.True(moved > 1e-4f, "the secondary did not move in a tick");
        // Every 41st point is enough. A point going from x 10 to 10.4 at alpha 0.25 must be drawn
        // at 10.1, by the primary's alpha, to three decimals.
        for (int i = 0; i < before.Length; i += 41)
        {
            float expected = before[i].X + (frame.Secondary.Vertices[i].X - before[i].X) * alpha;
            Assert.Equal(expected, presentation.Secondary.SecondaryShipVertices[i].X, 3);
            Assert.Equal(expected, presentation.Secondary.MotionPresentationVertices[i].X, 3);
        }

        // A recentre moves the world under the kept pair: the next tick starts a new pair instead of sweeping across.
        Assert.True(presentation.Secondary.HasPublishedPair);
        Assert.True(world.Session.TryRecenterWorld(0, out float offset));
        // A recentre by zero would leave the kept pair valid, and the last check would then say
        // nothing about dropping it.
        Assert.NotEqual(0f, offset);
        world.Step(1);
        presentation.Present(frame, scene.Camera, now + 1.0 / 64.0, session: world.Session);
        Assert.False(presentation.Secondary.HasPublishedPair);
    }

    [WindowFact]
    public void ABreakOnEitherShipReuploadsOnlyThatShipsTrianglesEachPrimarySlotOnce()
    {
        using var world = new PresentationNativeWorld(floorDepth: -40f);
        world.Step();
        DivuvoHost.ResolveSecondaryShipSpawn(world.Session.Telemetry.ShipCenterX, world.Session.BuildInfo.WorldSpanX, out float spawnX);
        Assert.Equal(Result.Ok, world.Session.SubmitShipCommand(ShipCommandType.AddSecondary, 1, spawnX, world.Session.Telemetry.ShipCenterY, out _));
        world.Step(16);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 0f), 22f);
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoWorldPresentation presentation = scene.World;
        presentation.EnableShipMotionInterpolation = false;
        DivuvoShipTopologyCache topology = presentation.Ship.Topology;

        // Two frames of one topology per ring slot: each slot uploads its indices once, the cache is filled once.
        for (int i = 0; i < 2 * DivuvoShipMeshPresentation.RingLength; i++)
        {
            presentation.Present(frame, scene.Camera, i, session: world.Session);
        }
        // The second lap round the ring adds no index upload, because every slot already holds
        // this topology.
        Assert.Equal((ulong)DivuvoShipMeshPresentation.RingLength, topology.ShipTopologyIndexUploadCount);
        Assert.Equal(1UL, topology.RefreshCount);
        Assert.Equal(frame.Info.Stamp.TopologyRevision, topology.AppliedTopologyRevision);

        // A break on the primary: one refresh; each slot catches up at its own next upload, then stays.
        ShipInstanceInfo primary = frame.PrimaryShip;
        // Strikes the middle of the primary's bounds, two units under its top, so that the hull is
        // hit and the secondary is not aimed at.
        world.Destroy((primary.BoundsMinX + primary.BoundsMaxX) / 2f, primary.BoundsMaxY - 2f, 3f);
        world.Step();
        ulong broken = frame.Info.Stamp.TopologyRevision;
        // The frame already has the new revision while the cache still holds the old one; it
        // catches up in the next Present.
        Assert.NotEqual(topology.AppliedTopologyRevision, broken);
        ulong secondaryRevision = frame.Secondary.Info.Stamp.TopologyRevision;
        var seen = new List<ulong>();
        for (int i = 0; i < 2 * DivuvoShipMeshPresentation.RingLength; i++)
        {
            presentation.Present(frame, scene.Camera, 10 + i, session: world.Session);
            // Read straight after each Present, for the slot just uploaded: no slot may be shown
            // with the triangles from before the break, on the first lap or the second.
            seen.Add(topology.SlotTopologyRevision(presentation.Ship.ShipUploadMeshIndex));
        }
        Assert.All(seen, r => Assert.Equal(broken, r));
        // One ring length of uploads from the first topology and one from the break; the second
        // lap after the break adds none.
        Assert.Equal(2UL * DivuvoShipMeshPresentation.RingLength, topology.ShipTopologyIndexUploadCount);
        Assert.Equal(2UL, topology.RefreshCount);
        Assert.Equal(frame.TriangleIndexCount, topology.ShipTriangleIndexCount);
        Assert.Equal(secondaryRevision, presentation.Secondary.AppliedSecondaryTopologyRevision);

        // A break on the secondary (its triangles lose one and its revision moves on): only its mesh changes.
        DivuvoSecondaryShipFrame secondary = frame.Secondary;
        int before = (int)secondary.Info.TriangleIndexCount;
        // One triangle is three indices. The frame is edited by hand along with its revision,
        // since the presentation takes the new revision as the sign to read the triangles again.
        secondary.Info.TriangleIndexCount = (uint)(before - 3);
        secondary.Info.Stamp.TopologyRevision = secondaryRevision + 1;
        ulong allocations = presentation.Secondary.SecondaryShipTriangleBufferAllocationCount;
        presentation.Present(frame, scene.Camera, 20, session: world.Session);
        Assert.Equal(secondaryRevision + 1, presentation.Secondary.AppliedSecondaryTopologyRevision);
        Assert.Equal(before - 3, presentation.Secondary.SecondaryShipTriangleIndexCount);
        Assert.Equal(before - 3, presentation.Secondary.Mesh.GetSubMesh(0).IndexCount);
        // A shorter list fits the buffer already there, so the index count falls without a new
        // allocation.
        Assert.Equal(allocations, presentation.Secondary.SecondaryShipTriangleBufferAllocationCount);
        Assert.Equal(2UL * DivuvoShipMeshPresentation.RingLength, topology.ShipTopologyIndexUploadCount);
        // Still the rebuild from the first presentation: a change of topology alone replaces the
        // triangles and does not rebuild the static mesh data.
        Assert.Equal(1, presentation.Secondary.StaticRebuildCount);

        // An index past the secondary's points stops the picture with the fault named, in a new topology as in a rebuild.
        secondary.Triangles[0] = (uint)secondary.VertexCount;
        secondary.Info.Stamp.TopologyRevision = secondaryRevision + 2;
        var error = Assert.Throws<InvalidOperationException>(() => presentation.Present(frame, scene.Camera, 21, session: world.Session));
        Assert.Equal("Secondary triangle contains an out-of-range point index", error.Message);
        error = Assert.Throws<InvalidOperationException>(() => presentation.Secondary.RebuildSecondaryShipStaticMeshData(secondary));
        Assert.Equal("Secondary triangle contains an out-of-range point index", error.Message);
        // Three indices more than the source holds. The bad index is still in place, yet the
        // length error is the one expected, so the length has to be checked before the indices are
        // read.
        secondary.Info.TriangleIndexCount = (uint)secondary.TriangleSourceCount + 3;
        error = Assert.Throws<InvalidOperationException>(() => presentation.Secondary.RebuildSecondaryShipStaticMeshData(secondary));
        Assert.Equal("Secondary triangle source is shorter than its active prefix", error.Message);
    }

    [WindowFact]
    public void TheEmptyWorldKeepsTheSeaMovingWithNoHullLeft()
    {
        using var world = new PresentationNativeWorld(floorDepth: -30f);
        world.Step();
        world.SetVisibleWorld(0f, -4f, 64f, 48f);
        world.Step(16);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -4f), 22f);
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoWorldPresentation presentation = scene.World;
        presentation.EnableShipMotionInterpolation = false;
        frame.Sky.LiveAmbientGlow = 1f;
        presentation.Present(frame, scene.Camera, 0.0, session: world.Session);
        CpuImage ship = scene.Render();
        // The reference without the ship lacks everything that rides it: hull, foam, wake, glow and marks.
        presentation.Ship.SetVisible(false);
        // These are cleared by hand for the reference picture, so that the difference from the
        // first picture covers the hull and all that comes with it.
        presentation.OceanFx.Clear();
        presentation.Wake?.Clear();
        presentation.Glow?.Hide();
        presentation.Highlights.Clear();
        CpuImage noShip = scene.Render();
        // The ship is made visible again so that EnterEmptyWorld has to hide it itself.
        presentation.Ship.SetVisible(true);

        presentation.EnterEmptyWorld();
        Assert.True(presentation.EmptyWorld);
        Assert.Equal(0u, presentation.DepthEnvelope.SourceShipCount);
        // The same frame at the same time, still carrying the ship's data: the empty world has to
        // keep the hull off the screen even so.
        presentation.Present(frame, scene.Camera, 0.0, session: world.Session);
        CpuImage empty = scene.Render();
        PresentationScene.Keep(empty, "empty-world");
        (int left, int sampled) = CountDrawnAgainstBackground(scene, ship, noShip, empty);
        Assert.True(sampled > 100);
        Assert.True(left <= sampled * 0.02, $"{left} of {sampled} hull pixels still show in the empty world");

        float[] before = SurfaceHeights(frame);
        world.Step(40);
        frame.Sky.LiveAmbientGlow = 1f;
        presentation.Present(frame, scene.Camera, 1.0, session: world.Session);
        CpuImage later = scene.Render();
        float[] after = SurfaceHeights(frame);
        // The heights show that the simulated sea moved; the pixel count that follows shows that
        // the movement also reached the screen.
        Assert.True(before.Zip(after).Any(p => MathF.Abs(p.First - p.Second) > 0.01f), "the sea did not move");
        int changed = 0;
        for (int y = 0; y < later.Height; y += 3)
        {
            for (int x = 0; x < later.Width; x += 3)
            {
                changed += later.GetPixel(x, y).Equals(empty.GetPixel(x, y)) ? 0 : 1;
            }
        }
        Assert.True(changed > 50, $"only {changed} sampled pixels changed as the sea moved");
        // Checked after another step and Present, so a presentation that brought the ship back
        // would be caught.
        Assert.False(presentation.Ship.Renderer.IsVisible);
        Assert.False(presentation.Structure.PrimaryRenderer.IsVisible || presentation.Structure.Visible, "the ship's ropes stay in the empty world");
    }

    [WindowFact]
    public void ASecondaryShipOfMoreThan65535PointsGetsThirtyTwoBitIndices()
    {
        byte[] png = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Ships", "harbour-tug-66adf13b9d", "exterior.png"));
        using var scene = new PresentationScene(png, new(0f, 0f), 22f);
        DivuvoSecondaryShipPresentation secondary = scene.World.Secondary;
        // The two sides of the switch. It goes by the number of points: 65536 points already take
        // 32-bit indices, although their highest index, 65535, would still fit in 16 bits. Both
        // sizes go through the same presentation, so the second also has to change the format of a
        // mesh built with the first.
        foreach ((int points, IndexFormat format) in new[] { (65535, IndexFormat.UInt16), (65536, IndexFormat.UInt32) })
        {
            var frame = new DivuvoSecondaryShipFrame { HasActiveSecondaryShip = true, RegistryEntryCount = 2, ShipCount = 2, ShipRegistryRevision = 2 };
            ShipRenderVertex[] v = frame.PrepareVertices(points);
            for (int i = 0; i < points; i++)
            {
                // Lays the points out in rows of 256, so point 257 lies at (1, 1) and point 65535
                // at (255, 255).
                v[i] = new ShipRenderVertex { X = i % 256, Y = i / 256, ShipId = 1, Temperature = 288f };
            }
            uint[] t = frame.PrepareTriangles(6);
            (t[0], t[1], t[2], t[3], t[4], t[5]) = (0u, 1u, 256u, 1u, (uint)points - 1, 256u);
            frame.Info = new ShipInstanceInfo { ShipId = 1, Status = ShipInstanceStatus.Active, PositionCount = (uint)points, TriangleIndexCount = 6 };
            secondary.RebuildSecondaryShipStaticMeshData(frame);
            Assert.Equal(format, secondary.Mesh.IndexFormat);
            Assert.Equal(points, secondary.Mesh.VertexCount);
            Assert.Equal((uint)points - 1, (uint)secondary.SecondaryShipTriangles[4]);
        }
    }

    [WindowFact]
    public void AFailedPackedFillTurnsThePackedPathOffForTheSessionOnceAndCountsIt()
    {
        // The capture is opened before the world and the presentation exist, so the fallback line
        // can't be written ahead of it.
        using var capture = Divuvo.Engine.Logging.Log.Capture();
        using var world = new PresentationNativeWorld("britannic-03f1fdc7b4", floorDepth: -30f);
        world.Step(2);
        // The library moves on without the game reading the new snapshot, so a fill for the snapshot in hand is stale.
        world.Session.StepTicks(1);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 0f), 30f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.EnableShipMotionInterpolation = false;
        // The packed path must be chosen at first; otherwise the frames below would take the other
        // path without any fill having failed.
        Assert.True(presentation.UseNativePackedPresentation(world.Session, world.Frame));
        presentation.Present(world.Frame, scene.Camera, 1.0, session: world.Session);
        // The second Present shows that the path stays off: another attempt would fail on the same
        // stale snapshot and raise the count to 2.
        presentation.Present(world.Frame, scene.Camera, 2.0, session: world.Session);

        Assert.Equal(1UL, presentation.NativePackedPresentationFallbackCount);
        Assert.Equal(world.Session.SessionId, presentation.NativePackedPresentationDisabledSession);
        Assert.False(presentation.Ship.LastUploadPacked);
        string line = Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_ANDROID_NATIVE_PACKED_FALLBACK ", StringComparison.Ordinal)).Text;
        Assert.Equal(FormattableString.Invariant($"DIVUVO_MVP_ANDROID_NATIVE_PACKED_FALLBACK session={world.Session.SessionId} count=1 reason=InvalidOperationException legacy_snapshot=refreshed"), line);
    }

    private static float[] SurfaceHeights(DivuvoPresentationFrame frame)
    {
        // A new array on every call, so heights taken before a step can be compared with those
        // taken after it.
        var heights = new float[frame.OceanSliceCount];
        for (int i = 0; i < heights.Length; i++)
        {
            heights[i] = frame.OceanSlices[i].FrontLine;
        }
        return heights;
    }

    /// <summary>Pixels where a hull was drawn (<paramref name="with"/> differs from <paramref name="without"/>) that
    /// in <paramref name="later"/> look more like the hull than like the background, of those sampled.</summary>
    private static (int left, int sampled) CountDrawnAgainstBackground(PresentationScene scene, CpuImage with, CpuImage without, CpuImage later)
    {
        int left = 0, sampled = 0;
        // Every second pixel in both directions, a quarter of the picture, which the three
        // pictures must share in size.
        for (int y = 0; y < with.Height; y += 2)
        {
            for (int x = 0; x < with.Width; x += 2)
            {
                if (with.GetPixel(x, y).Equals(without.GetPixel(x, y)))
                {
                    continue;
                }
                sampled++;
                Color32 now = later.GetPixel(x, y);
                // A tie counts as background. In one channel, with hull 100 and background 20, a
                // value of 70 is 30 from the hull and 50 from the background and counts as left.
                left += Distance(now, with.GetPixel(x, y)) < Distance(now, without.GetPixel(x, y)) ? 1 : 0;
            }
        }
        return (left, sampled);
    }

    /// <summary>
    /// Sum of the differences in red, green and blue, with alpha left out: (10, 0, 0) and (0, 5, 0)
    /// are 15 apart.
    /// </summary>
    private static int Distance(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    /// <summary>
    /// Looks at the centre of every fifth triangle and counts a hit where the picture with the hull
    /// differs from the one without. A hull pixel of exactly the background's colour counts as a
    /// miss, which the caller's 95 percent leaves room for.
    /// </summary>
    private static (int hits, int samples) CountHullPixels(PresentationScene scene, DivuvoSecondaryShipFrame ship, CpuImage with, CpuImage without)
    {
        int hits = 0, samples = 0;
        ReadOnlySpan<ShipRenderVertex> v = ship.Vertices.AsSpan(0, ship.VertexCount);
        ReadOnlySpan<uint> t = ship.Triangles.AsSpan(0, (int)ship.Info.TriangleIndexCount);
        // World size of a pixel: the orthographic size is half the height of the view, hence the
        // factor of two.
        float pixel = 2f * scene.Camera.OrthographicSize / PresentationScene.Height;
        for (int i = 0; i + 2 < t.Length; i += 3 * 5)
        {
            ShipRenderVertex a = v[(int)t[i]], b = v[(int)t[i + 1]], c = v[(int)t[i + 2]];
            float area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            float cx = (a.X + b.X + c.X) / 3f, cy = (a.Y + b.Y + c.Y) / 3f;
            // Triangles under three pixels in area are skipped, since the pixel at their centre
            // may show a neighbour, as are those whose centre is off the screen.
            if (area < 3f * pixel * pixel || !scene.OnScreen(cx, cy))
            {
                continue;
            }
            samples++;
            hits += scene.At(with, cx, cy).Equals(scene.At(without, cx, cy)) ? 0 : 1;
        }
        return (hits, samples);
    }

    // The middle the library recentres on: the mean x of the primary's points.
    private static float PrimaryMeanX(NativeSession session)
    {
        double sum = 0;
        for (int i = 0; i < session.Positions.Count; i++)
        {
            sum += session.Positions[i].X;
        }

        // With no points this is 0 / 0, which gives NaN: the drift loop then ends at once and the
        // assertion after it fails.
        return (float)(sum / session.Positions.Count);
    }
}
