using System.Numerics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Presentation;
using Divuvo.Tests.Support;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation;

/// <summary>
/// The cloud presentation's frame: published clouds blend at the ship's render alpha and a new snapshot starts from
/// where each cloud was shown; a frame whose inputs all stand still builds nothing, while a pixel more of camera or a
/// new look does; a world that hides the clouds draws none; the billowing material can be switched to and back.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CloudPresentationWindowTests
{
    [WindowFact]
    public void PublishedCloudsBlendAtTheShipsAlphaAndANewSnapshotStartsWhereTheyWereShown()
    {
        using var window = new CloudWindow();
        DivuvoCloudPresentation clouds = window.Clouds;
        CloudRenderSpec[] set = Set(0f);
        clouds.Present(Frame(set, snapshot: 1, mayBlend: true, alpha: 0.5f));
        Assert.Equal(0f, clouds.Published.Resolve(3, 0.5f).CloudX - X(3), 6); // the first set has no pair: at rest

        set = Set(0.2f);
        clouds.Present(Frame(set, snapshot: 2, mayBlend: true, alpha: 0.25f));
        Assert.Equal(24, clouds.Published.MatchedCount);
        Assert.Equal(0.05f, clouds.Published.Resolve(3, 0.25f).CloudX - X(3), 5);

        // The next snapshot arrives while the clouds stood at a quarter of the way: they go on from there.
        set = Set(0.4f);
        clouds.Present(Frame(set, snapshot: 3, mayBlend: true, alpha: 0f));
        Assert.Equal(0.05f, clouds.Published.Resolve(3, 0f).CloudX - X(3), 5);

        // A ship that does not blend shows the newest clouds, and the next set rests on its records.
        clouds.Present(Frame(Set(0.6f), snapshot: 4, mayBlend: false, alpha: 0.5f));
        Assert.Equal(0.6f, clouds.Published.Resolve(3, 0f).CloudX - X(3), 5);
        Assert.Equal(0, clouds.Published.MatchedCount);
    }

    [WindowFact]
    public void AStillFrameBuildsNothingAndAnyChangeOfWhatShapesTheCloudsDoes()
    {
        using var window = new CloudWindow();
        DivuvoCloudPresentation clouds = window.Clouds;
        CloudRenderSpec[] set = Set(0f);
        DivuvoCloudPresentation.Frame frame = Frame(set, snapshot: 1, mayBlend: false, alpha: 1f);
        clouds.Present(frame);
        Assert.True(clouds.FrontRenderer.Enabled);
        long builds = clouds.BuildCount;
        clouds.Present(frame with { Now = 5.0 });
        Assert.Equal(builds, clouds.BuildCount);

        clouds.Present(frame with { PixelWidth = frame.PixelWidth + 1 });
        Assert.Equal(builds + 1, clouds.BuildCount);
        // The storm darkens the same set: a new look under the same snapshot.
        set[12].Darkening = 0.3f; // a cloud in the middle of the view
        long uploads = clouds.UploadCount;
        clouds.Present(frame with { PixelWidth = frame.PixelWidth + 1 });
        Assert.Equal((builds + 2, uploads + 1), (clouds.BuildCount, clouds.UploadCount));

        clouds.Present(frame with { Hidden = true });
        Assert.False(clouds.FrontRenderer.Enabled || clouds.BehindRenderer.Enabled);
        clouds.Present(frame);
        Assert.True(clouds.FrontRenderer.Enabled);
    }

    [WindowFact]
    public void TheCloudsBillowWithTheDetailedTierAndGoBackToThePaintedOnes()
    {
        using var window = new CloudWindow();
        DivuvoCloudPresentation clouds = window.Clouds;
        Assert.False(clouds.Detailed);
        Assert.Equal(DivuvoCloudCatalog.ShaderName, clouds.Material.Shader.Name);
        Texture atlas = clouds.Material.GetTexture(DivuvoCloudCatalog.CloudAtlasProperty)!;
        using Texture2D noise = DivuvoCloudCatalog.LoadExactDetailedNoiseTexture();
        clouds.UseDetailed(noise);
        Assert.True(clouds.Detailed);
        Assert.Equal(DivuvoCloudCatalog.DetailedShaderName, clouds.Material.Shader.Name);
        Assert.Same(clouds.Material, clouds.FrontRenderer.SharedMaterial);
        Assert.Same(clouds.Material, clouds.BehindRenderer.SharedMaterial);
        Assert.Same(atlas, clouds.Material.GetTexture(DivuvoCloudCatalog.CloudAtlasProperty));
        Assert.Same(noise, clouds.Material.GetTexture(DivuvoCloudCatalog.BillowNoiseProperty));
        clouds.UseDetailed(null);
        Assert.False(clouds.Detailed);
        Assert.Equal(DivuvoCloudCatalog.ShaderName, clouds.FrontRenderer.SharedMaterial!.Shader.Name);

        // The owner of the noise may release it once the basic clouds are back; a noise loaded again billows anew.
        using Texture2D again = DivuvoCloudCatalog.LoadExactDetailedNoiseTexture();
        clouds.UseDetailed(again);
        Assert.True(clouds.Detailed);
        Assert.Same(again, clouds.Material.GetTexture(DivuvoCloudCatalog.BillowNoiseProperty));
    }

    // clouds in the stream, cloud specs at hand, atlas frames and capacity the library was built for; null: drawn.
    [Divuvo.Tests.Host.HostWindowTheory]
    [InlineData(24, 24, 13u, 52u, true)]
    [InlineData(52, 52, 13u, 52u, true)]
    [InlineData(23, 24, 13u, 52u, false)] // a sky of 23 clouds or fewer is not a full stream
    [InlineData(0, 24, 13u, 52u, false)]
    [InlineData(30, 24, 13u, 52u, false)] // more clouds than specs
    [InlineData(24, 24, 12u, 52u, false)] // a library built for another atlas
    [InlineData(24, 24, 13u, 64u, false)] // or another capacity
    public void OnlyAFullCloudStreamFromALibraryOfThisAtlasAndCapacityIsDrawn(int count, int specs, uint frames, uint capacity, bool drawn)
    {
        using var window = new CloudWindow();
        CloudRenderSpec[] set = Set(0f);
        if (specs > set.Length)
        {
            Array.Resize(ref set, specs);
            for (int i = 24; i < specs; i++)
            {
                set[i] = set[i - 24] with { CloudId = (uint)i };
            }
        }
        DivuvoCloudPresentation.Frame frame = Frame(set, snapshot: 1, mayBlend: false, alpha: 1f) with { Count = count, AtlasFrames = frames, MostClouds = capacity };
        if (drawn)
        {
            window.Clouds.Present(frame);
            Assert.True(window.Clouds.FrontRenderer.Enabled);
            return;
        }
        Assert.Equal("Native cloud stream does not match the Korlu presentation contract",
            Assert.Throws<InvalidOperationException>(() => window.Clouds.Present(frame)).Message);
    }

    [WindowFact]
    public void TheGustIsSmoothedWhileTheGameRunsAndTakesTheLibrarysAsItIsWhenSteppedByHand()
    {
        using var window = new CloudWindow();
        DivuvoCloudPresentation clouds = window.Clouds;
        DivuvoCloudPresentation.Frame frame = Frame(Set(0f), snapshot: 1, mayBlend: false, alpha: 1f);
        clouds.Present(frame);
        Assert.Equal(0f, clouds.PresentedGust);
        clouds.Present(frame with { SnapshotId = 2, NativeGust = 6f, Now = 1.05 });
        float smoothed = clouds.PresentedGust;
        Assert.True(smoothed > 0f && smoothed < 1f, "a gust of 6 m/s after 50 ms shows as " + smoothed);
        clouds.Present(frame with { SnapshotId = 3, NativeGust = 6f, Now = 1.1, ResetGust = true });
        Assert.Equal(6f, clouds.PresentedGust);
        // Running again, it smooths on from there.
        clouds.Present(frame with { SnapshotId = 4, NativeGust = 0f, Now = 1.15 });
        Assert.InRange(clouds.PresentedGust, 5f, 6f);
    }

    private static float X(int i) => -1.2f + 0.1f * i;

    private static CloudRenderSpec[] Set(float drift)
    {
        var set = new CloudRenderSpec[24];
        for (int i = 0; i < set.Length; i++)
        {
            set[i] = new CloudRenderSpec
            {
                CloudId = (uint)i, AtlasFrameIndex = (uint)(i % 13), CloudX = X(i) + drift > 1.5f ? X(i) + drift - 3f : X(i) + drift, CloudY = 0.6f, CloudDistance = 0.3f, Scale = 1f,
                Darkening = 1f, Growth = 1f,
            };
        }
        return set;
    }

    private static DivuvoCloudPresentation.Frame Frame(CloudRenderSpec[] set, ulong snapshot, bool mayBlend, float alpha) =>
        new(set, set.Length, 7, snapshot, mayBlend, alpha, null, 0, new Vector2(0f, 2f), new Vector2(40f, 30f), 320, 240, 0, 10000f, 400f,
            NativeGust: 0f, ClockSeconds: 1.0, HorizonNdcY: -0.2f, FarLightning: false, Hidden: false, Now: 1.0);

    private sealed class CloudWindow : IDisposable
    {
        private readonly EngineApp _app;
        private readonly RenderPipeline _pipeline;
        private readonly ShaderRegistry _shaders;

        public CloudWindow()
        {
            string root = Path.Combine(Path.GetTempPath(), "divuvo-cloud-tests", Guid.NewGuid().ToString("N"));
            _app = new EngineApp(new EngineOptions
            {
                WindowWidth = 320,
                WindowHeight = 240,
                Resizable = false,
                TargetFrameRate = 0,
                DataFolder = Path.Combine(root, "data"),
                ResourcesFolder = Path.Combine(AppContext.BaseDirectory, "Resources"),
            });
            _pipeline = new RenderPipeline(_app);
            _shaders = new ShaderRegistry(ShaderRegistry.ResourceSource(_app.Resources));
            Clouds = new DivuvoCloudPresentation(_shaders, _app.Resources);
        }

        public DivuvoCloudPresentation Clouds { get; }

        public void Dispose()
        {
            Clouds.Dispose();
            _shaders.Dispose();
            _pipeline.Dispose();
            _app.Dispose();
        }
    }
}
