using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Presentation;

namespace Divuvo.Tests.Host;

/// <summary>The sky's ramp in the running game: laid from the render profile on the sea line of the game camera before
/// it draws, and written again only when that line moved or the sea is drawn another way.</summary>
[Collection("ShipDataStatics")]
public sealed class HostSkyGradientWindowTests
{
    [HostWindowFact]
    public void TheRampStandsOnTheGameCamerasSeaLineAndIsLaidAgainOnlyWhenItMoves()
    {
        using var harness = new HostHarness(headless: false, frameSliced: false, injectInput: true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;
        Run(harness, 20);
        Camera camera = host.SceneCamera!;
        Material sky = host.WorldPresentation!.Sky.Material;
        // The game draws with the reference gradient: the whole ramp over 1.6 of clip space, from the sea line.
        Assert.Equal(new Vector4(1f, 1.6f, -camera.Transform.Position.Y / camera.OrthographicSize, 0f), Fit(sky));
        Assert.Equal(host.SkyHorizonNdcY, Fit(sky).Z);

        // A held view lays nothing again.
        host.ToggleUserPause();
        Run(harness, 3);
        long applied = host.SkyGradientApplyCount;
        Run(harness, 30);
        Assert.Equal(applied, host.SkyGradientApplyCount);

        Vector3 framed = camera.Transform.LocalPosition;
        float size = camera.OrthographicSize;
        try
        {
            // Camera height and half height → the sea line on its screen.
            (float Y, float Size, float Horizon)[] cameras = [(0f, 40f, 0f), (10f, 40f, -0.25f), (-6f, 12f, 0.5f), (90f, 30f, -3f)];
            foreach ((float y, float half, float horizon) in cameras)
            {
                camera.Transform.LocalPosition = framed with { Y = y };
                camera.OrthographicSize = half;
                host.ApplySkyHorizonForCamera(camera);
                Assert.Equal(new Vector4(1f, 1.6f, horizon, 0f), Fit(sky));
                Assert.Equal(++applied, host.SkyGradientApplyCount);
                // The same sea line again writes nothing.
                host.ApplySkyHorizonForCamera(camera);
                Assert.Equal(applied, host.SkyGradientApplyCount);
            }

            // Another camera, or a view the sea line cannot be found on, leaves the sky as it is.
            var other = new GameObject("Other Camera").AddComponent<Camera>();
            other.Transform.LocalPosition = new Vector3(0f, 5f, -10f);
            host.ApplySkyHorizonForCamera(other);
            camera.Transform.LocalPosition = framed with { Y = float.NaN };
            host.ApplySkyHorizonForCamera(camera);
            Assert.Equal((applied, new Vector4(1f, 1.6f, -3f, 0f)), (host.SkyGradientApplyCount, Fit(sky)));
            EngineObject.Destroy(other.GameObject);

            // Drawing the sea another way lays the gradient again at the same sea line.
            host.SetOceanRendering(host.SeaDrawMode, host.SeaDrawDetail, host.SeaSkinIndex);
            Assert.Equal((applied + 1, new Vector4(1f, 1.6f, -3f, 0f)), (host.SkyGradientApplyCount, Fit(sky)));
        }
        finally
        {
            camera.Transform.LocalPosition = framed;
            camera.OrthographicSize = size;
        }

        host.ToggleUserPause();
        Run(harness, 5);
        Assert.Equal(-camera.Transform.Position.Y / camera.OrthographicSize, Fit(sky).Z, 5);
    }

    [HostWindowFact]
    public void AFlyingPlaneDrawsThePlanesSkyRampOverTheHeightItClimbsAndTheSeaGetsItsOwnBack()
    {
        using var harness = new HostHarness(headless: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => harness.Host.TemplateHud is not null, "the HUD");
        DivuvoHost host = harness.Host;
        Assert.Null(host.WorldPresentation!.Sky.PlaneRamp);
        Texture? seaRamp = host.WorldPresentation.Sky.Material.GetTexture(DivuvoSkyGradient.SkyRampTextureId);

        Divuvo.Plane.DivuvoPlaneMode plane = host.PlaneMode;
        Assert.True(plane.Enter("test"));
        harness.RunUntil(() => plane.Game && !plane.LoadPending && host.WorldPresentation?.Sky.PlaneRamp is not null, "the plane's sky ramp");
        Material sky = host.WorldPresentation!.Sky.Material;
        Texture? shown = sky.GetTexture(DivuvoSkyGradient.SkyRampTextureId);
        Assert.Same(host.WorldPresentation.Sky.PlaneRamp, shown);
        // The ramp reads upwards from the sea line, one column, as the world's does.
        Assert.Equal((1, DivuvoSkyGradient.PlaneSkyRampWidth), (shown!.Width, shown.Height));
        Camera camera = host.SceneCamera!;
        harness.RunUntil(() => Fit(sky) is { X: 1f, W: 0f } fit && fit.Z == host.SkyHorizonNdcY
            && MathF.Abs(fit.Y - 210f / camera.OrthographicSize) < 1e-4f, () => $"the plane's ramp over 210 m of sky: {Fit(sky)}");

        Assert.True(plane.Exit());
        harness.RunUntil(() => !plane.Game && host.WorldPresentation?.Sky.PlaneRamp is null, "back at sea");
        Material seaSky = host.WorldPresentation!.Sky.Material;
        Assert.NotEqual(DivuvoSkyGradient.PlaneSkyRampWidth, seaSky.GetTexture(DivuvoSkyGradient.SkyRampTextureId)!.Height);
        harness.RunUntil(() => Fit(seaSky).Y == 1.6f, () => $"the sea's own gradient again: {Fit(seaSky)}");
        Assert.Same(seaRamp, seaSky.GetTexture(DivuvoSkyGradient.SkyRampTextureId));
    }

    private static Vector4 Fit(Material sky) => sky.GetVector(DivuvoStormPresentation.SkyRampFitProperty);

    private static void Run(HostHarness harness, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            harness.App.RunFrame();
            Assert.True(harness.Host.State == AppState.Running, harness.Host.ErrorText);
        }
    }
}
