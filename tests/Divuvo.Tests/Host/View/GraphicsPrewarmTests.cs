using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Presentation;
using Divuvo.Presentation.Wonders;
using Divuvo.Quality;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The graphics prewarm of start-up: what a detailed tier needs is prepared one piece per frame behind the
/// loading screen, before the quality is chosen; a piece this machine cannot provide stops the prewarm and the
/// quality falls back; what the tier in force does not draw with is released.</summary>
[Collection("ShipDataStatics")]
public sealed class GraphicsPrewarmTests
{
    private static readonly string[] DetailedPieces = ["graphics_floor_shader", "graphics_cloud_shader", "graphics_floor_noise", "graphics_cloud_noise", "graphics_ship_hq"];

    /// <summary>The pieces closed per start-up frame until the quality is chosen.</summary>
    private static List<string[]> RunStartUpToTheQuality(HostHarness harness)
    {
        var frames = new List<string[]>();
        DivuvoHost host = harness.Host;
        for (int frame = 0; frame < 40 && !host.StartupPiecesClosed.Contains("awake_graphics_quality"); frame++)
        {
            int before = host.StartupPiecesClosed.Count;
            harness.App.RunFrame();
            frames.Add(host.StartupPiecesClosed.Skip(before).ToArray());
        }

        return frames;
    }

    [Theory]
    [InlineData(DivuvoGraphicsSelection.High, DivuvoGraphicsTier.High, new[] { "graphics_floor_shader", "graphics_cloud_shader", "graphics_floor_noise", "graphics_cloud_noise", "graphics_ship_hq" })]
    // Balanced draws nothing detailed but the worn hull; Battery Saver prewarms nothing and costs no frame.
    [InlineData(DivuvoGraphicsSelection.Balanced, DivuvoGraphicsTier.Balanced, new[] { "graphics_ship_hq" })]
    [InlineData(DivuvoGraphicsSelection.BatterySaver, DivuvoGraphicsTier.BatterySaver, new string[0])]
    public void ADetailedTierIsPreparedOnePiecePerFrameBeforeTheQualityIsChosen(DivuvoGraphicsSelection selection, DivuvoGraphicsTier tier, string[] pieces)
    {
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoGraphicsQuality.SaveSelection(harness.App.Preferences, selection);

        List<string[]> frames = RunStartUpToTheQuality(harness);

        string[][] prewarm = frames.Where(f => f.Any(p => p.StartsWith("graphics_", StringComparison.Ordinal))).ToArray();
        Assert.Equal(pieces, prewarm.SelectMany(f => f));
        Assert.All(prewarm, f => Assert.Single(f));
        List<string> all = harness.Host.StartupPiecesClosed.ToList();
        Assert.Equal(all.IndexOf("awake_graphics_device") + 1 + pieces.Length, all.IndexOf("awake_graphics_quality"));
        // The quality follows the last piece in a frame of its own (each piece waits a frame after it), or straight
        // after the device's frame when there is nothing to prewarm.
        Assert.Equal(["awake_graphics_quality"], frames[^1]);
        Assert.Equal(tier, harness.Host.GraphicsQualityState.ResolvedTier);
    }

    // What this machine cannot provide, the choice, the pieces the prewarm closed before it stopped, the tier used.
    [Theory]
    [InlineData("Detailed floor", DivuvoGraphicsSelection.High, new[] { "graphics_floor_shader" }, DivuvoGraphicsTier.Balanced)]
    [InlineData("Detailed clouds", DivuvoGraphicsSelection.High, new[] { "graphics_floor_shader", "graphics_cloud_shader" }, DivuvoGraphicsTier.Balanced)]
    [InlineData("Detailed floor noise", DivuvoGraphicsSelection.High, new[] { "graphics_floor_shader", "graphics_cloud_shader", "graphics_floor_noise" }, DivuvoGraphicsTier.Balanced)]
    [InlineData("Detailed clouds noise", DivuvoGraphicsSelection.High,
        new[] { "graphics_floor_shader", "graphics_cloud_shader", "graphics_floor_noise", "graphics_cloud_noise" }, DivuvoGraphicsTier.Balanced)]
    // High needs the worn hull too, and so does Balanced: both fail and the plain Low is used.
    [InlineData("Ship wear", DivuvoGraphicsSelection.High, new[] { "graphics_floor_shader", "graphics_cloud_shader", "graphics_floor_noise", "graphics_cloud_noise", "graphics_ship_hq" },
        DivuvoGraphicsTier.Low)]
    [InlineData("Ship wear", DivuvoGraphicsSelection.Balanced, new[] { "graphics_ship_hq" }, DivuvoGraphicsTier.Low)]
    public void APieceThisMachineCannotProvideStopsThePrewarmAndTheQualityFallsBackStoringAuto(string missing, DivuvoGraphicsSelection selection, string[] pieces,
        DivuvoGraphicsTier used)
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(data => new FakeHostSession(data));
        DivuvoGraphicsQuality.SaveSelection(harness.App.Preferences, selection);
        harness.Host.graphicsResourceFault = label =>
        {
            if (label == missing)
            {
                throw new PlatformNotSupportedException(label + " shader is missing or unsupported: here");
            }
        };

        RunStartUpToTheQuality(harness);

        Assert.Equal(pieces, harness.Host.StartupPiecesClosed.Where(p => p.StartsWith("graphics_", StringComparison.Ordinal)));
        Assert.Equal(new DivuvoGraphicsQualityState(DivuvoGraphicsSelection.Auto, used), harness.Host.GraphicsQualityState);
        Assert.True(capture.Contains(LogLevel.Warning, $"GRAPHICS QUALITY startup {selection}/{selection} unavailable; using Auto/{used}: "),
            string.Join("\n", capture.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)));
        Assert.Equal((int)DivuvoGraphicsSelection.Auto, harness.App.Preferences.GetInt(DivuvoGraphicsQuality.SelectionPreferenceKey, -1));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
    }

    [HostWindowFact]
    public void OnThisMachineTheDetailedTierCompilesItsShadersAndHoldsTheSharedNoiseAndTheWornHullUntilATierWithoutThemIsChosen()
    {
        using var capture = Log.Capture();
        using var harness = new HostHarness(headless: false, frameSliced: false);
        DivuvoGraphicsQuality.SaveSelection(harness.App.Preferences, DivuvoGraphicsSelection.High);

        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoHost host = harness.Host;

        Assert.Equal(DetailedPieces, host.StartupPiecesClosed.Where(p => p.StartsWith("graphics_", StringComparison.Ordinal)));
        Assert.True(DivuvoGraphicsTier.High == host.GraphicsQualityState.ResolvedTier,
            string.Join("\n", capture.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Text)));
        Assert.NotNull(host.FloorDetailedNoiseTexture);
        Texture2D cloudNoise = host.Features.CloudNoise.Texture!;
        Assert.NotNull(cloudNoise);
        harness.RunUntil(() => host.WorldPresentation?.Scene.Clouds.Detailed == true, "the billowing clouds");
        Assert.Same(cloudNoise, host.WorldPresentation!.Scene.Clouds.Material.GetTexture(DivuvoCloudCatalog.BillowNoiseProperty));
        // The wonders and the floor share one noise texture: the prewarm's lease is one of those that keep it.
        Assert.True(DivuvoExactPerlinTexturePool.ReferenceCount >= 1);
        int held = DivuvoExactPerlinTexturePool.ReferenceCount;

        // The hull is worn: the wear picture with its mip chain sampled over the exterior, which is filtered across
        // its own mip chain with the tier's bias and anisotropy.
        harness.RunUntil(() => host.WorldPresentation?.ShipMaterial is { MainTexture: not null } drawn && drawn.IsKeywordEnabled(DivuvoShipSurfaceHqV1.WearKeyword),
            "the worn hull drawn");
        Material hull = host.WorldPresentation!.ShipMaterial;
        Texture exterior = hull.MainTexture!;
        void AssertSurface(bool worn, int aniso, string tier)
        {
            Assert.True(worn == hull.IsKeywordEnabled(DivuvoShipSurfaceHqV1.WearKeyword), tier);
            Assert.Equal(worn, DivuvoShipSurfaceHqV1.IsWearTextureLoaded);
            Assert.Same(worn ? DivuvoShipSurfaceHqV1.WearTexture : null, hull.GetTexture("_PelwickWearTex"));
            Assert.Equal(aniso, exterior.AnisoLevel);
            Assert.Equal(-0.35f, exterior.MipMapBias);
        }

        AssertSurface(worn: true, aniso: 8, "High");
        Assert.True(exterior.MipmapCount > 1);
        Assert.True(DivuvoShipSurfaceHqV1.WearTexture!.MipmapCount > 1);

        host.ApplyGraphicsQuality(DivuvoGraphicsSelection.Balanced, persist: true, reason: "player");

        Assert.Null(host.FloorDetailedNoiseTexture);
        Assert.Null(host.Features.CloudNoise.Texture);
        Assert.False(host.WorldPresentation.Scene.Clouds.Detailed);
        Assert.Equal(held - 1, DivuvoExactPerlinTexturePool.ReferenceCount);
        AssertSurface(worn: true, aniso: 8, "Balanced");
        // Low draws the plain hull and gives the wear picture back; High takes it again.
        host.ApplyGraphicsQuality(DivuvoGraphicsSelection.Low, persist: true, reason: "player");
        AssertSurface(worn: false, aniso: 0, "Low");
        host.ApplyGraphicsQuality(DivuvoGraphicsSelection.High, persist: true, reason: "player");
        Assert.NotNull(host.FloorDetailedNoiseTexture);
        Assert.True(host.WorldPresentation.Scene.Clouds.Detailed);
        Assert.Same(host.Features.CloudNoise.Texture, host.WorldPresentation.Scene.Clouds.Material.GetTexture(DivuvoCloudCatalog.BillowNoiseProperty));
        Assert.Equal(held, DivuvoExactPerlinTexturePool.ReferenceCount);
        AssertSurface(worn: true, aniso: 8, "High again");
        // Frames drawn at the tier taken again, which must not fail: the stimulus.
        harness.App.RunFrames(2);
        Assert.Equal(AppState.Running, host.State);
    }
}
