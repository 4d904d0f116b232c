using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Host;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The sea's meshes are built for one snapshot's slices under one view and kept while neither changes: a presented
/// frame with the same view and the same snapshot builds nothing, while a pan, a zoom, another window shape, a new
/// native coverage or the next snapshot's slices build the sea again, for the view now on screen.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OceanCoverageWindowTests
{
    public static TheoryData<string, bool> ViewChanges => new()
    {
        { "none", false },
        { "pan", true },
        { "zoom", true },
        { "resize", true },
        { "sea data", true },
        { "native coverage", true },
    };

    [HostWindowTheory]
    [MemberData(nameof(ViewChanges))]
    public void ThePresentedSeaIsBuiltAgainOnlyWhenTheViewOrItsSlicesChanged(string change, bool rebuilds)
    {
        using var world = new PresentationNativeWorld();
        world.Step();
        world.SetVisibleWorld(0f, -6f, 64f, 48f);
        world.Step(8);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -6f), 22f);
        DivuvoPresentationFrame frame = world.Frame;
        DivuvoWorldPresentation presentation = scene.World;
        presentation.Present(frame, scene.Camera, 0.0);
        Assert.Equal(1, presentation.OceanCoverageBuildCount);
        Vector3[] before = presentation.Ocean.WaterVertices.ToArray();

        switch (change)
        {
            case "pan":
                scene.Camera.Transform.LocalPosition += new Vector3(9f, 0f, 0f);
                break;
            case "zoom":
                scene.Camera.OrthographicSize *= 1.25f;
                break;
            case "resize":
                scene.Camera.Aspect = 2f;
                break;
            case "sea data":
                world.Step();
                break;
            case "native coverage":
                world.SetVisibleWorld(4f, -6f, 64f, 48f);
                break;
        }

        presentation.Present(frame, scene.Camera, 1.0 / 60.0);
        Assert.Equal(rebuilds ? 2 : 1, presentation.OceanCoverageBuildCount);
        // The late refresh of the same frame finds the sea current.
        Assert.False(presentation.RefreshOceanCoverage(frame, scene.Camera, force: false));
        Assert.Equal(rebuilds ? 2 : 1, presentation.OceanCoverageBuildCount);
        // A kept sea is the very same mesh; a built one moved with what changed.
        Assert.Equal(!rebuilds, before.AsSpan().SequenceEqual(presentation.Ocean.WaterVertices));

        // Whatever happened, the sea on the materials and in the meshes is the one of the view on screen.
        float metresPerPixel = 2f * scene.Camera.OrthographicSize / scene.Camera.PixelHeight;
        Assert.All(presentation.Ocean.SeaMaterials, m => Assert.Equal(metresPerPixel, m.GetFloat(DivuvoSea.MetresPerPixel), 5));
        DivuvoOceanSurfaceFrame surface = DivuvoOceanPresentation.GetOceanSurfaceFrame(frame.Info, scene.Camera);
        int columns = frame.OceanSliceCount;
        ReadOnlySpan<Vector3> water = presentation.Ocean.WaterVertices;
        Assert.True(water[0].X <= surface.Left && water[4 * (columns - 1)].X >= surface.Right,
            $"{change}: the sea spans {water[0].X}..{water[4 * (columns - 1)].X}, the view {surface.Left}..{surface.Right}");
        // The body is a band of columns down to the block under them, which reaches the bottom of the view: every
        // column's foot sits on the block's top (or on its own top, where the wave dips lower), so no water is left
        // out between them and none is drawn twice.
        Vector3 blockTop = water[4 * columns], blockFoot = water[4 * columns + 1];
        Assert.True(blockFoot.Y <= surface.Bottom + 1e-4f, $"{change}: the sea's body ends at {blockFoot.Y} above the view's bottom {surface.Bottom}");
        Assert.True(blockTop.X <= surface.Left && water[4 * columns + 2].X >= surface.Right, $"{change}: the deep block does not span the view");
        for (int i = 0; i < columns; i++)
        {
            float foot = water[4 * i + 3].Y, top = water[4 * i + 2].Y;
            Assert.True(foot == blockTop.Y || (foot == top && top <= blockTop.Y), $"{change}: column {i}'s body ends at {foot}, the block starts at {blockTop.Y}");
        }
    }

    [HostWindowFact]
    public void AForcedRefreshBuildsAnUnchangedSeaAndAForgottenCoverageBuildsOnTheNextFrame()
    {
        using var world = new PresentationNativeWorld();
        world.Step();
        world.SetVisibleWorld(0f, -6f, 64f, 48f);
        world.Step(4);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -6f), 22f);
        DivuvoWorldPresentation presentation = scene.World;
        presentation.Present(world.Frame, scene.Camera, 0.0);
        Assert.True(presentation.RefreshOceanCoverage(world.Frame, scene.Camera, force: true));
        presentation.OceanCoverage.Forget();
        presentation.Present(world.Frame, scene.Camera, 0.1);
        Assert.Equal(3, presentation.OceanCoverageBuildCount);
    }

    [HostWindowFact]
    public void ASeaWhoseMaterialsDoNotFitItsStripsIsAnErrorNotAHalfDrawnSea()
    {
        using var world = new PresentationNativeWorld();
        world.Step();
        world.SetVisibleWorld(0f, -6f, 64f, 48f);
        world.Step(8);
        using var scene = new PresentationScene(world.ExteriorPng, new(0f, -6f), 22f);
        DivuvoWorldPresentation presentation = scene.World;
        Assert.Equal(DivuvoOceanRenderDetail.Detailed, presentation.RenderProfile.seaDrawDetail);
        // The detailed sea has a crest and a body strip; handed only the crest's materials, the body has no look.
        presentation.Ocean.UseSeaMaterials([presentation.Ocean.WaterMaterials[0]], [presentation.Ocean.ForegroundOceanMaterials[0]]);

        var error = Assert.Throws<InvalidOperationException>(() => presentation.Present(world.Frame, scene.Camera, 0.0));
        Assert.Equal("The sea's mesh or materials do not fit the columns the engine published", error.Message);
    }
}
