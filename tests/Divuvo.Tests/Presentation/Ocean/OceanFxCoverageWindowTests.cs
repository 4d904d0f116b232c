using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Quality;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The ocean effects under a lean visual budget: only foam and splashes that touch the view count, and of
/// those no more than about two screens' worth of area at the first lean level and one at the leanest are drawn; at
/// the full level every particle within the budget is drawn, seen or not, and the picture shows the pile thinned.</summary>
[Collection(WindowCollection.Name)]
public sealed class OceanFxCoverageWindowTests
{
    [WindowFact]
    public void ALeanBudgetDrawsOnlyAboutAScreensWorthOfTheFoamInView()
    {
        using var app = new EngineApp(new EngineOptions { WindowWidth = 320, WindowHeight = 180, Resizable = false, TargetFrameRate = 0 });
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(app.Resources));
        using var fx = new DivuvoOceanFxPresentation(shaders);
        using var pipeline = new RenderPipeline(app);
        var eye = new Divuvo.Engine.Scene.GameObject("Coverage Camera");
        eye.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = 9f;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);
        var lit = new int[3];
        // A storm's foam piled over the middle of a 32 m × 18 m view, and as much again far off to the side.
        var particles = new OceanFxParticle[200];
        for (int i = 0; i < particles.Length; i++)
        {
            float x = i < 100 ? (i % 10) - 5f : 500f + i;
            particles[i] = new OceanFxParticle { Type = 1, VariantSeed = 0.3f, CenterX = x, CenterY = (i % 7) - 3f, UpAxisX = 0f, UpAxisY = 1f, ScaleX = 1.5f, ScaleY = 1f, Alpha = 1f };
        }

        fx.CoverageView = new Vector4(-16f, -9f, 32f, 18f);
        var depth = new ShipWorldDepthTransform(0, 1, 0, 0);
        var presented = new int[3];
        for (int level = 0; level < 3; level++)
        {
            fx.CoverageLevel = level;
            fx.Update(particles, particles.Length, 4096, 1, depth, default, null);
            presented[level] = fx.PresentedOceanFxCount;
            Assert.Equal(particles.Length - presented[level], fx.ClippedOceanFxCount);
            CpuImage shot = WindowShot.Capture(app);
            lit[level] = Lit(shot);
            string? keep = Environment.GetEnvironmentVariable("DIVUVO_KEEP_HUD_SHOTS");
            if (!string.IsNullOrEmpty(keep))
            {
                shot.SavePng(Path.Combine(keep, $"ocean-fx-coverage-level-{level}.png"));
            }
        }

        // What is drawn thins with the level: the leanest level shows less foam than the full one.
        Assert.True(lit[0] > 0 && lit[2] < lit[0] && lit[1] <= lit[0], $"foam pixels at levels 0, 1, 2: {string.Join(", ", lit)}");

        Assert.Equal(200, presented[0]);
        Assert.Equal(100, fx.VisibleOceanFxCount);
        double coverage = fx.VisibleOceanFxCoverage;
        Assert.True(coverage > 2.0, $"the pile covers {coverage:0.00} screens");
        Assert.Equal(Math.Max(2, (int)Math.Floor(Math.Min(1.0, 2.0 / coverage) * 100)), presented[1]);
        Assert.Equal(Math.Max(2, (int)Math.Floor(Math.Min(1.0, 1.0 / coverage) * 100)), presented[2]);
        Assert.True(presented[2] < presented[1] && presented[1] < 100, $"lean levels draw {presented[1]} and {presented[2]} of the 100 in view");

        // A budget smaller than what the view allows still caps the count.
        fx.CoverageLevel = 1;
        fx.Update(particles, particles.Length, 3, 1, depth, default, null);
        Assert.Equal(3, fx.PresentedOceanFxCount);
    }

    /// <summary>Pixels brighter than the black ground.</summary>
    private static int Lit(CpuImage image)
    {
        int count = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color32 c = image.GetPixel(x, y);
                if (c.R + c.G + c.B > 30)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
