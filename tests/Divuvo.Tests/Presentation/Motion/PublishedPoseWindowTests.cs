using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The published pair blended in the vertex shader from the pose texture draws the hull where the processor
/// blend draws it, and the pose's evaluated positions are the blended ones; preparing the same pair again
/// uploads nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PublishedPoseWindowTests
{
    [WindowFact]
    public void TheShaderBlendOfThePublishedPairMatchesTheProcessorBlend()
    {
        using var world = new PresentationNativeWorld(floorDepth: -24f);
        world.Step();
        world.SetVisibleWorld(0f, -4f, 64f, 48f);
        world.Step(20);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 2f), 10f);
        // The window knows its size from its first frame on; the clouds, shaped for the camera's aspect, keep it.
        scene.Render();
        DivuvoWorldPresentation presentation = scene.World;
        DivuvoPresentationFrame frame = world.Frame;
        frame.Sky.LiveAmbientGlow = 1f;
        presentation.Present(frame, scene.Camera, 1.0);
        var before = new Vec2[frame.VertexCount];
        for (int i = 0; i < before.Length; i++)
        {
            before[i] = new Vec2 { X = frame.Vertices[i].X, Y = frame.Vertices[i].Y };
        }
        double adoptedAt = 1.0;
        for (int i = 0; i < 64; i++)
        {
            world.Step(1);
            frame.Sky.LiveAmbientGlow = 1f;
            adoptedAt = 1.0 + (i + 1) / 64.0;
            presentation.Present(frame, scene.Camera, adoptedAt);
            if (presentation.Motion.HasPair)
            {
                break;
            }
            for (int k = 0; k < before.Length; k++)
            {
                before[k] = new Vec2 { X = frame.Vertices[k].X, Y = frame.Vertices[k].Y };
            }
        }
        Assert.True(presentation.Motion.HasPair);
        // Half a tick after the publication was adopted.
        double now = adoptedAt + 1.0 / 128.0;

        presentation.Present(frame, scene.Camera, now);
        DivuvoPublishedPoseFrame pose = presentation.LastPublishedPose;
        Assert.True(pose.IsValid, "the pair was drawn on the graphics device");
        Assert.Equal(0.5f, pose.Alpha, 3);
        Material ship = presentation.ShipMaterial;
        Assert.True(ship.IsKeywordEnabled(DivuvoPublishedPoseStore.Keyword));
        // The shader's contract: switched on, the pair texture and its size, the blend and the hull depth of a plane.
        int rows = (frame.VertexCount + 511) / 512;
        Assert.Equal(1f, ship.GetFloat("_UsePublishedPose"));
        Assert.Equal(new System.Numerics.Vector4(512f, rows, 1f / 512f, 1f / rows), ship.GetVector("_PublishedPoseSize"));
        Assert.Equal(0.5f, ship.GetFloat("_PublishedPoseAlpha"), 3);
        Assert.Equal(pose.RootOffsetX, ship.GetFloat("_PublishedPoseRootOffsetX"));
        Assert.NotNull(ship.GetTexture("_PublishedPosePair"));
        System.Numerics.Vector4 hullDepth = ship.GetVector("_PublishedPoseHullDepth");
        Assert.True(hullDepth.X != 0f && float.IsFinite(hullDepth.Y));
        // A hull point drawn from the pose stands at the depth of its plane, as the processor puts it.
        Assert.Equal(presentation.Ship.ShipVertices[7].Z, hullDepth.X * frame.Vertices[7].PlaneId + hullDepth.Y, 4);
        long uploads = presentation.PrimaryPublishedPoseStore!.PairUploadCount;
        for (int i = 0; i < frame.VertexCount; i += 53)
        {
            System.Numerics.Vector2 p = pose.EvaluatePosition(i);
            Assert.Equal((before[i].X + frame.Vertices[i].X) / 2f, p.X, 3);
            Assert.Equal((before[i].Y + frame.Vertices[i].Y) / 2f, p.Y, 3);
        }
        CpuImage gpu = scene.Render();
        presentation.Present(frame, scene.Camera, now);
        Assert.Equal(uploads, presentation.PrimaryPublishedPoseStore.PairUploadCount);

        presentation.EnablePublishedPoseOnGpu = false;
        presentation.Present(frame, scene.Camera, now);
        Assert.False(presentation.ShipMaterial.IsKeywordEnabled(DivuvoPublishedPoseStore.Keyword));
        Assert.Equal((0f, System.Numerics.Vector4.Zero, 1f), (ship.GetFloat("_UsePublishedPose"), ship.GetVector("_PublishedPoseHullDepth"),
            ship.GetFloat("_PublishedPoseAlpha")));
        Assert.True(presentation.Ship.LastUploadInterpolated);
        CpuImage cpu = scene.Render();
        PresentationScene.Keep(gpu, "published-pose-gpu");

        float top = float.NegativeInfinity;
        for (int i = 0; i < frame.OceanSliceCount; i++)
        {
            top = MathF.Max(top, frame.OceanSlices[i].FrontLine);
        }
        int differing = 0, compared = 0;
        for (float y = top + 0.8f; y < 11.5f; y += 0.2f)
        {
            for (float x = -13f; x < 13f; x += 0.2f)
            {
                compared++;
                differing += scene.At(gpu, x, y).Equals(scene.At(cpu, x, y)) ? 0 : 1;
            }
        }
        // Both blends put every point in the same place; rounding may move an edge pixel here and there.
        Assert.True(differing <= compared / 200, $"{differing} of {compared} samples differ");
    }
}
