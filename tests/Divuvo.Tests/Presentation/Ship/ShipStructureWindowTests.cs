using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Ship;

/// <summary>
/// The structure layer on screen: the loose springs, ropes and orphans of a known snapshot are drawn where their points
/// are and nothing where the hull's triangles cover the springs; a frame of the same revision uploads nothing; a real
/// ship's ropes are drawn, and a blast that opens the hull leaves sticks and loose points that rebuild the layer.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShipStructureWindowTests
{
    [WindowFact]
    public void AKnownSnapshotsLooseSpringsRopeAndOrphanAreDrawnAndItsReadOutsFollowTheUploads()
    {
        using var scene = new PresentationScene(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Resources", "Ships",
            "harbour-tug-66adf13b9d", "exterior.png")), new Vector2(2f, 1f), 3f);
        DivuvoShipStructurePresentation structure = scene.World.Structure;
        // The grid of the elements' test, two metres a step, in an opaque material colour and off the picture.
        var vertices = new ShipRenderVertex[7];
        for (int i = 0; i < 6; i++)
        {
            vertices[i] = Point(2f * (i % 3) - 1f, 2f * (i / 3) - 0.5f);
        }
        vertices[6] = Point(4f, 3f);
        var info = new StructuralStreamInfo
        {
            StreamRevision = 5, OrphanPointCount = 2, RopeCount = 2, SpringCount = (uint)ShipStructureElementsTests.Springs.Length,
        };
        info.Stamp.SessionId = 9;
        structure.SetVisible(true);
        structure.ApplySnapshot(info, ShipStructureElementsTests.Orphans, ShipStructureElementsTests.Ropes, ShipStructureElementsTests.Springs,
            vertices, [], ShipStructureElementsTests.Square, [], false, 0, -1, presentationRevision: 1);

        Assert.Equal((3, 1, 1, 20), (structure.QaSpringElementCount, structure.QaRopeElementCount, structure.QaPointElementCount,
            structure.QaExpandedVertexCount));
        Assert.Equal((1UL, 20UL * 16 + 5 * 24, 20L * 36), (structure.TopologyRebuildCount, structure.TopologyUploadBytes, structure.LastFrameUploadBytes));
        // The box of the drawn points, padded by a loose point's half side.
        Bounds bounds = structure.QaPrimaryBounds;
        float pad = DivuvoShipStructurePresentation.PointHalfSize + 0.01f;
        Assert.Equal([-1f - pad, -0.5f - pad, 4f + pad, 3f + pad], [bounds.Min.X, bounds.Min.Y, bounds.Max.X, bounds.Max.Y],
            (x, y) => Math.Abs(x - y) < 1e-4f);

        structure.SetRenderingForcedOff(true);
        CpuImage empty = scene.Render();
        structure.SetRenderingForcedOff(false);
        CpuImage shot = scene.Render();
        PresentationScene.Keep(shot, "structure-known-snapshot");
        bool Drawn(CpuImage image, float x, float y) => scene.At(image, x, y) != scene.At(empty, x, y);
        // The loose springs (1-2, 2-5, 4-5) and the orphan show in the points' colour, the rope (3-5) in its own; the
        // covered square shows nothing, as the hull drawn over it would.
        Assert.Equal(new Color32(51, 204, 102, 255), scene.At(shot, 2f, -0.5f));
        Assert.True(Drawn(shot, 3f, 0.5f) && Drawn(shot, 2f, 1.5f) && Drawn(shot, 4f, 3f));
        Assert.Equal(DivuvoShipStructurePresentation.RopeColour, scene.At(shot, 0f, 1.5f));
        Assert.False(Drawn(shot, -0.3f, 0.2f) || Drawn(shot, 0.5f, 0.9f) || Drawn(shot, 3f, 2.2f));

        // The same revision again is already drawn; a new one moves the corners; a new structure rebuilds.
        structure.ApplySnapshot(info, ShipStructureElementsTests.Orphans, ShipStructureElementsTests.Ropes, ShipStructureElementsTests.Springs,
            vertices, [], ShipStructureElementsTests.Square, [], false, 0, -1, presentationRevision: 1);
        Assert.Equal((1UL, 0L), (structure.TopologyRebuildCount, structure.LastFrameUploadBytes));
        structure.ApplySnapshot(info, ShipStructureElementsTests.Orphans, ShipStructureElementsTests.Ropes, ShipStructureElementsTests.Springs,
            vertices, [], ShipStructureElementsTests.Square, [], false, 0, -1, presentationRevision: 2);
        Assert.Equal((1UL, 720L), (structure.TopologyRebuildCount, structure.LastFrameUploadBytes));
        info.StreamRevision = 6;
        structure.ApplySnapshot(info, ShipStructureElementsTests.Orphans, ShipStructureElementsTests.Ropes, ShipStructureElementsTests.Springs,
            vertices, [], [], [], false, 0, -1, presentationRevision: 2);
        Assert.Equal((2UL, 9), (structure.TopologyRebuildCount, structure.QaSpringElementCount));
        // With every triangle gone the square's springs stand on their own.
        shot = scene.Render();
        Assert.True(Drawn(shot, -0.3f, 0.2f));

        structure.SetVisible(false);
        shot = scene.Render();
        Assert.False(Drawn(shot, 2f, -0.5f) || Drawn(shot, 0f, 1.5f));

        Assert.Equal((false, true, true, false), (structure.SupportsPublishedPose(0), structure.SupportsPublishedPose(1),
            structure.SupportsPublishedPose(DivuvoShipStructurePresentation.MaxPublishedPosePoints),
            structure.SupportsPublishedPose(DivuvoShipStructurePresentation.MaxPublishedPosePoints + 1)));
    }

    [WindowFact]
    public void ASchoonersRopesAreDrawnAndABlastThroughItsHullLeavesLooseSticksAndPoints()
    {
        using var world = new PresentationNativeWorld("grand-banks-schooner-36c85112eb");
        world.Step();
        world.SetVisibleWorld(0f, 10f, 100f, 60f);
        world.Step(16);
        DivuvoPresentationFrame frame = world.Frame;
        ShipInstanceInfo ship = frame.PrimaryShip;
        var centre = new Vector2((ship.BoundsMinX + ship.BoundsMaxX) / 2f, (ship.BoundsMinY + ship.BoundsMaxY) / 2f);
        using var scene = new PresentationScene(world.ExteriorPng, centre, (ship.BoundsMaxY - ship.BoundsMinY) * 0.6f);
        frame.Sky.LiveAmbientGlow = 1f;
        DivuvoWorldPresentation presentation = scene.World;
        presentation.EnableShipMotionInterpolation = false;
        presentation.Present(frame, scene.Camera, 1.0, session: world.Session);
        DivuvoShipStructurePresentation structure = presentation.Structure;

        int ropes = 0;
        foreach (StructuralLineElement rope in frame.Structure.Ropes)
        {
            ropes += rope.ShipId == 0 ? 1 : 0;
        }
        Assert.True(ropes > 0);
        Assert.Equal(ropes, structure.QaRopeElementCount);
        ulong rebuilds = structure.TopologyRebuildCount;
        int intactLoose = structure.QaSpringElementCount + structure.QaPointElementCount;

        // Each rope shows where it runs clear of the hull drawn over it: its middle, in the rope's colour lit by the day.
        CpuImage shown = scene.Render();
        PresentationScene.Keep(shown, "structure-schooner-intact");
        structure.SetRenderingForcedOff(true);
        CpuImage hidden = scene.Render();
        structure.SetRenderingForcedOff(false);
        int seen = 0, clear = 0;
        foreach (StructuralLineElement rope in frame.Structure.Ropes)
        {
            ShipRenderVertex a = frame.Vertices[rope.PointIndexA], b = frame.Vertices[rope.PointIndexB];
            float x = (a.X + b.X) / 2f, y = (a.Y + b.Y) / 2f;
            if (rope.ShipId != 0 || !scene.OnScreen(x, y) || scene.At(hidden, x, y) == scene.At(shown, x, y))
            {
                continue;
            }
            clear++;
            Color32 c = scene.At(shown, x, y);
            seen += Math.Abs(c.R - DivuvoShipStructurePresentation.RopeColour.R) < 40 && c.B < c.R ? 1 : 0;
        }
        Assert.True(clear > 0 && seen * 2 > clear, "ropes seen " + seen + " of " + clear + " clear of the hull");

        // A blast through the middle of the hull: the snapshot's structure moves on and the layer rebuilds with more loose parts.
        world.Destroy(centre.X, ship.BoundsMinY + (ship.BoundsMaxY - ship.BoundsMinY) * 0.2f, 4f);
        world.Step(8);
        presentation.Present(frame, scene.Camera, 2.0, session: world.Session);
        Assert.True(structure.TopologyRebuildCount > rebuilds);
        Assert.True(structure.QaSpringElementCount + structure.QaPointElementCount > intactLoose,
            "loose parts " + intactLoose + " then " + (structure.QaSpringElementCount + structure.QaPointElementCount));
        PresentationScene.Keep(scene.Render(), "structure-schooner-blasted");
    }

    private static ShipRenderVertex Point(float x, float y) => new()
    {
        X = x, Y = y, U = -5f, V = -5f, ColorR = 0.2f, ColorG = 0.8f, ColorB = 0.4f, ColorA = 1f, PlaneId = 0f,
    };
}
