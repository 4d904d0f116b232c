using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.World;
using Divuvo.Tests.Support;
using Divuvo.World;

namespace Divuvo.Tests.Presentation.Floor;

/// <summary>
/// The trench's seabed drawn in a window: its four parts made once, the megalodon's den a dark cave inside the rock and
/// nothing over open water beside it, the sleeping eye glowing in the abyss, and the whole look following the view from
/// one 10 km tile to the next. Each picture is compared with the same view with the look hidden.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SeabedLookWindowTests
{
    private static int Difference(Color32 a, Color32 b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

    [WindowFact]
    public void TheTrenchShowsItsDenInTheRockItsEyeInTheAbyssAndFollowsTheView()
    {
        using var world = new PresentationNativeWorld(floorDepth: -80f);
        using var scene = new PresentationScene(world.ExteriorPng, new Vector2(190f, -236f), 40f);
        var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(scene.App.Resources));
        var refused = Assert.Throws<InvalidOperationException>(() => new DivuvoWorldSeabedLookPresentation(shaders, scene.App.Resources, DivuvoWorlds.Sea));
        Assert.Equal("A seabed look needs a world with its own seabed", refused.Message);

        using var look = new DivuvoWorldSeabedLookPresentation(shaders, scene.App.Resources, DivuvoWorlds.Bermuda);
        Assert.Equal(4, look.RendererCount);
        Assert.Equal(2, look.LairCount);
        Assert.True(look.HasEye);
        Assert.True(look.PlantCount > 20 && look.GlowingPlantCount > 5 && look.SunlightQuadCount > 100,
            $"plants {look.PlantCount}, glowing {look.GlowingPlantCount}, sunlight {look.SunlightQuadCount}");
        foreach (string part in new[] { "Plants", "Lairs", "Glow", "Sunlight" })
        {
            Assert.True(look.RendererOf(part) is { Enabled: true }, part + " is not drawn");
        }

        look.Present(Frame(scene, 0.0, 3.5f));
        look.SetHidden(true);
        Assert.False(look.IsRootActive);
        CpuImage bare = scene.Render();
        look.SetHidden(false);
        CpuImage den = scene.Render();
        PresentationScene.Keep(den, "seabed-bermuda-den");
        // Inside the rock west of the den's mouth the cave is dark; over the drop-off east of it the water stays as it was.
        Color32 cave = scene.At(den, 172f, -238f);
        Assert.True(cave.R < 60 && cave.G < 60 && cave.B < 70 && Difference(cave, scene.At(bare, 172f, -238f)) > 150, $"the den's inside is {cave}");
        Assert.True(Difference(scene.At(den, 235f, -215f), scene.At(bare, 235f, -215f)) < 6, $"open water beside the den shows {scene.At(den, 235f, -215f)} against {scene.At(bare, 235f, -215f)}");

        // The view moved one whole tile on carries the look with it; within a tile it stays put.
        look.Present(Frame(scene, 10000.0, 3.5f) with { Origin = 0.0, View = View(scene) + new Vector4(10000f, 0f, 0f, 0f) });
        Assert.Equal(10000.0, look.RootX);
        look.Present(Frame(scene, 0.0, 3.5f) with { View = View(scene) + new Vector4(3000f, 0f, 0f, 0f) });
        Assert.Equal(0.0, look.RootX);
        // A rebased scene (its x = 0 now at absolute 10000) keeps the look under the same absolute places.
        look.Present(Frame(scene, 10000.0, 3.5f) with { View = View(scene) - new Vector4(10000f, 0f, 0f, 0f) });
        Assert.Equal(-10000.0, look.RootX);

        // In the western shallows kelp and fans stand on the bed under the shafts and caustics of the sun.
        scene.Camera.Transform.LocalPosition = new Vector3(-520f, -22f, -10f);
        scene.Camera.OrthographicSize = 16f;
        look.Present(Frame(scene, 0.0, 3.5f));
        look.SetHidden(true);
        CpuImage plain = scene.Render();
        look.SetHidden(false);
        CpuImage shallows = scene.Render();
        PresentationScene.Keep(shallows, "seabed-bermuda-shallows");
        int changed = 0;
        for (int y = 0; y < shallows.Height; y += 4)
        {
            for (int x = 0; x < shallows.Width; x += 4)
            {
                changed += Difference(shallows.GetPixel(x, y), plain.GetPixel(x, y)) > 30 ? 1 : 0;
            }
        }
        Assert.True(changed > 200, $"the shallows' plants and light changed only {changed} sampled pixels");

        scene.Camera.Transform.LocalPosition = new Vector3(750f, -1432f, -10f);
        scene.Camera.OrthographicSize = 12f;
        look.Present(Frame(scene, 0.0, 3.5f));
        CpuImage eye = scene.Render();
        PresentationScene.Keep(eye, "seabed-bermuda-eye");
        // The grotto is dark round the eye, and the open eye glows amber in it.
        Color32 glow = scene.At(eye, 751.5f, -1432f), grotto = scene.At(eye, 744f, -1440f);
        Assert.True(glow.R > 120 && glow.G > 80 && glow.R > glow.B + 40, $"the sleeping eye glows amber: {glow}");
        Assert.True(grotto.R + grotto.G + grotto.B < 150, $"the grotto round the eye is dark: {grotto}");
    }

    private static Vector4 View(PresentationScene scene)
    {
        float h = scene.Camera.OrthographicSize, w = h * PresentationScene.Width / PresentationScene.Height;
        Vector3 c = scene.Camera.Transform.LocalPosition;
        return new Vector4(c.X - w, c.Y - h, 2f * w, 2f * h);
    }

    private static DivuvoWorldSeabedLookPresentation.Frame Frame(PresentationScene scene, double origin, float clock) =>
        new(View(scene), origin, 1f, new Vector4(0.22f, 0.26f, 0.38f, 1f), Vector4.Zero, scene.World.Scene.Plants.BorrowedLightingMaterial, clock, Vector2.Zero);
}
