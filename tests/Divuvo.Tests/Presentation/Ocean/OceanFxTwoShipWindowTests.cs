using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>The foam and splashes of a sea with two ships: the second ship's are drawn at its own depth, a budget
/// smaller than the stream is shared between the ships by their shares of it, and a particle of a ship that is not
/// there stops the frame with the message that names what is wrong.</summary>
[Collection(WindowCollection.Name)]
public sealed class OceanFxTwoShipWindowTests
{
    private static readonly ShipWorldDepthTransform Primary = new(0, 2, 7, 0), Secondary = new(1, 2, 7, 0);

    [WindowFact]
    public void TheSecondShipsFoamIsDrawnBesideThePrimarysAndABudgetIsSharedByTheirShares()
    {
        using var app = new EngineApp(new EngineOptions { WindowWidth = 320, WindowHeight = 180, Resizable = false, TargetFrameRate = 0 });
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(app.Resources));
        using var fx = new DivuvoOceanFxPresentation(shaders);
        using var pipeline = new RenderPipeline(app);
        var eye = new Divuvo.Engine.Scene.GameObject("Two-ship Foam Camera");
        eye.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
        Camera camera = eye.AddComponent<Camera>();
        camera.OrthographicSize = 9f;
        camera.BackgroundColor = new Color(0f, 0f, 0f, 1f);

        // Ship 0's foam on the left of a 32 m view, ship 1's on the right: 30 patches and 10 after them.
        var particles = new OceanFxParticle[40];
        for (int i = 0; i < particles.Length; i++)
        {
            uint ship = i < 30 ? 0u : 1u;
            particles[i] = Foam(ship, (ship == 0 ? -9f : 7f) + (i % 5) * 0.5f);
        }

        fx.Update(particles, particles.Length, 4096, 2, Primary, Secondary, null);
        Assert.Equal((30, 10), (fx.PresentedOceanFxCountOf(0), fx.PresentedOceanFxCountOf(1)));
        CpuImage shot = WindowShot.Capture(app);
        (int left, int right) = LitHalves(shot);
        string? keep = Environment.GetEnvironmentVariable("DIVUVO_KEEP_HUD_SHOTS");
        if (!string.IsNullOrEmpty(keep))
        {
            shot.SavePng(Path.Combine(keep, "ocean-fx-two-ships.png"));
        }

        Assert.True(left > 50 && right > 50, $"foam pixels of ship 0 (left) {left}, of ship 1 (right) {right}");

        // Eight places for forty particles: ship 0 holds three quarters of the stream and gets six, ship 1 two.
        fx.Update(particles, particles.Length, 8, 2, Primary, Secondary, null);
        Assert.Equal(8, fx.PresentedOceanFxCount);
        Assert.Equal(32, fx.ClippedOceanFxCount);
        Assert.Equal((6, 2), (fx.PresentedOceanFxCountOf(0), fx.PresentedOceanFxCountOf(1)));
    }

    [WindowFact]
    public void AParticleOfAShipThatIsNotThereStopsTheFrameNamingWhy()
    {
        using var app = new EngineApp(new EngineOptions { WindowWidth = 64, WindowHeight = 36, Resizable = false, TargetFrameRate = 0 });
        using var shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(app.Resources));
        using var fx = new DivuvoOceanFxPresentation(shaders);
        // Ships in the snapshot, the stray particle's ship, the budget (two samples the four particles, 4096 draws all).
        (uint ShipCount, uint Stray, int Budget, string Message)[] cases =
        [
            (2, 2, 2, "Native ocean FX stream contains an invalid ShipId"),
            (2, 7, 2, "Native ocean FX stream contains an invalid ShipId"),
            (1, 1, 2, "Single-ship ocean FX stream contains a non-primary ShipId"),
            (2, 2, 4096, "Ocean FX depth transform received an invalid ship or PlaneId"),
            (1, 1, 4096, "Ocean FX depth transform received an invalid ship or PlaneId"),
        ];
        foreach ((uint shipCount, uint stray, int budget, string message) in cases)
        {
            OceanFxParticle[] particles = [Foam(stray, 3f), Foam(0, 0f), Foam(0, 1f), Foam(0, 2f)];
            ShipWorldDepthTransform primary = shipCount > 1 ? Primary : new ShipWorldDepthTransform(0, 1, 7, 0);
            ShipWorldDepthTransform secondary = shipCount > 1 ? Secondary : default;
            var error = Assert.Throws<InvalidOperationException>(() => fx.Update(particles, particles.Length, budget, shipCount, primary, secondary, null));
            Assert.True(error.Message == message, $"{shipCount} ship(s), a particle of ship {stray}, budget {budget}: \"{error.Message}\"");
        }
    }

    private static OceanFxParticle Foam(uint ship, float x) => new()
    {
        Type = (uint)OceanFxType.Foam, VariantSeed = 0.4f, CenterX = x, CenterY = 0f, UpAxisX = 0f, UpAxisY = 1f, ScaleX = 1.2f, ScaleY = 0.5f, Alpha = 1f,
        ShipId = ship,
    };

    /// <summary>Pixels brighter than the black ground in the left and the right half of the picture.</summary>
    private static (int Left, int Right) LitHalves(CpuImage image)
    {
        int left = 0, right = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                Color32 c = image.GetPixel(x, y);
                if (c.R + c.G + c.B > 30)
                {
                    if (x < image.Width / 2)
                    {
                        left++;
                    }
                    else
                    {
                        right++;
                    }
                }
            }
        }

        return (left, right);
    }
}
