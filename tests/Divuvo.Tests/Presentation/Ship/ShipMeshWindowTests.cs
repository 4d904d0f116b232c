using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// A big catalogue hull drawn through the packed path looks exactly like the same snapshot drawn through the
/// processor path; uploads walk the mesh ring; a point count that changes under the same ship stops presentation.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShipMeshWindowTests
{
    [WindowFact]
    public void PackedAndProcessorPathsDrawTheSameHullThroughTheMeshRing()
    {
        using var world = new PresentationNativeWorld("britannic-03f1fdc7b4", floorDepth: -30f);
        world.Session.SetNativePackedPresentationEnabled(true);
        world.Step();
        world.SetVisibleWorld(0f, -2f, 140f, 60f);
        world.Step(16);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, 0f), 30f);
        DivuvoPresentationFrame frame = world.Frame;
        frame.Sky.LiveAmbientGlow = 1f;
        DivuvoWorldPresentation presentation = scene.World;
        presentation.EnableShipMotionInterpolation = false;
        Assert.True(frame.VertexCount >= DivuvoPackedShipPresentation.MinimumPointCount);
        Assert.Equal(0, presentation.Ship.ShipUploadMeshIndex);

        using (var capture = Log.Capture())
        {
            presentation.Present(frame, scene.Camera, 1.0, session: world.Session);
            // The library's header passes every check, so the hull stays on the packed path without a warning.
            Assert.DoesNotContain(capture.Lines, l => l.Text.Contains("DIVUVO_MVP_ANDROID_NATIVE_PACKED_FALLBACK", StringComparison.Ordinal));
        }
        Assert.Equal(0UL, presentation.NativePackedPresentationDisabledSession);
        Assert.Equal("", presentation.LastPackedFallbackReason);
        Assert.True(presentation.Ship.LastUploadPacked);
        Assert.Equal(1, presentation.Ship.ShipUploadMeshIndex);
        CpuImage packed = scene.Render();
        PresentationScene.Keep(packed, "britannic-packed");

        presentation.EnableNativePackedPresentation = false;
        var slots = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            presentation.Present(frame, scene.Camera, 1.0, session: world.Session);
            slots.Add(presentation.Ship.ShipUploadMeshIndex);
        }
        Assert.False(presentation.Ship.LastUploadPacked);
        Assert.Equal([2, 0, 1], slots);
        // A big fleet whose structure follows the published pose keeps it on every tick, so the hull may blend;
        // the ready report names the other policies by their own words.
        Assert.True(frame.Structure.Info.AllPointCount > DivuvoShipStructureFallbackPolicy.LargeFleetPointCount);
        Assert.Equal((1, false, true), (presentation.StructureIntervalTicks, presentation.StructureSuppressed,
            presentation.StructureAllowsMotionInterpolation));
        Assert.Equal(["cpu_world_quad_fallback", "cpu_world_quad_fallback_throttled_2ticks", "cpu_world_quad_fallback_suppressed"],
            [Divuvo.Diagnostics.DivuvoReadyReport.StructureRenderPathLabel(presentation.Structure),
                Divuvo.Diagnostics.DivuvoReadyReport.StructureRenderPathLabel(presentation.Structure, intervalTicks: 2),
                Divuvo.Diagnostics.DivuvoReadyReport.StructureRenderPathLabel(presentation.Structure, suppressed: true)]);

        CpuImage processor = scene.Render();
        PresentationScene.Keep(processor, "britannic-processor");
        // The same snapshot gives the same hull: every pixel clear of the sea's surface band is identical.
        float top = float.NegativeInfinity;
        for (int i = 0; i < frame.OceanSliceCount; i++)
        {
            top = MathF.Max(top, frame.OceanSlices[i].FrontLine);
        }
        int compared = 0;
        for (float y = top + 1f; y < 29f; y += 0.4f)
        {
            for (float x = -39f; x < 39f; x += 0.4f)
            {
                Assert.Equal(scene.At(packed, x, y), scene.At(processor, x, y));
                compared++;
            }
        }
        Assert.True(compared > 1000);

        // Point channels that do not match the mesh are refused before anything is written.
        Mesh shown = presentation.Ship.ShipMesh!;
        var scratch = new ShipAttributeData[shown.VertexCount];
        var mismatch = Assert.Throws<InvalidOperationException>(() => DivuvoShipLook.ApplyPointChannels(shown,
            new System.Numerics.Vector4[shown.VertexCount - 1], new System.Numerics.Vector2[shown.VertexCount], scratch, stream: 2));
        Assert.Equal("The ship's point channels do not match its mesh", mismatch.Message);
        DivuvoShipLook.ApplyPointChannels(shown, new System.Numerics.Vector4[shown.VertexCount], new System.Numerics.Vector2[shown.VertexCount], scratch, stream: 2);

        // The same ship with one point less and no new ship behind it is a broken stream.
        frame.PrepareVertices(frame.VertexCount - 1);
        var error = Assert.Throws<InvalidOperationException>(() => presentation.Present(frame, scene.Camera, 2.0));
        Assert.Equal("Native position count changed unexpectedly", error.Message);
    }
}
