using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Bench.Presentation;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.World;

/// <summary>
/// Per-frame cost of every world's sky at full streams (52 clouds, 1536 stars) in a small window: the clouds of a new
/// snapshot each frame, paired with the last one and flown under the reference preset with a panning camera (both
/// cloud meshes uploaded); the delayed sky, its playhead following a late hull through a buffer of cloud sets; a still
/// sky, which builds nothing; and the stars' frame with an unchanged field. Steady frames should allocate 0 B.
/// </summary>
[MemoryDiagnoser]
public class SkyBench
{
    private const int Clouds = 52;
    private PresentationBenchWindow _window = null!;
    private DivuvoCloudPresentation _clouds = null!;
    private DivuvoStarPresentation _stars = null!;
    private readonly DivuvoDelayedCloudMotion _delayed = new();
    private readonly DivuvoSkyPlayhead _playhead = new();
    private readonly CloudRenderSpec[] _set = new CloudRenderSpec[Clouds];
    private readonly StarRenderSpec[] _field = new StarRenderSpec[DivuvoStarPresentation.MaxStars];
    private ulong _snapshot;
    private ulong _tick;
    private double _now;
    private float _cameraX;
    private Texture2D _cloudNoise = null!;

    [GlobalSetup]
    public void Setup()
    {
        _window = new PresentationBenchWindow();
        PresentationBenchWindow.CreateMainCamera(20f);
        _clouds = new DivuvoCloudPresentation(_window.Shaders, _window.App.Resources);
        DivuvoWorldRenderProfile profile = DivuvoWorldRenderProfile.CreateSourceDefault();
        profile.ApplyMobileReferenceCloudPresentation();
        _clouds.ApplyRenderProfile(profile);
        _cloudNoise = DivuvoCloudCatalog.LoadExactDetailedNoiseTexture();
        _clouds.UseDetailed(_cloudNoise);
        _stars = new DivuvoStarPresentation(_window.Shaders);
        for (int i = 0; i < Clouds; i++)
        {
            _set[i] = new CloudRenderSpec
            {
                CloudId = (uint)i, AtlasFrameIndex = (uint)(i % 13), CloudX = -1.45f + 0.055f * i, CloudY = 0.15f + 0.015f * i,
                CloudDistance = 1f - i / (float)Clouds, Scale = 0.6f + 0.8f * (i % 5) / 4f, Darkening = 1f, Growth = 1f,
            };
        }
        for (int i = 0; i < _field.Length; i++)
        {
            _field[i] = new StarRenderSpec { NdcX = (i % 64) / 32f - 1f, NdcY = (i / 64) / 24f, Brightness = (i % 7) / 7f };
        }
        // Grow every list and buffer to its working size before measuring.
        for (int i = 0; i < 80; i++)
        {
            PresentPublishedClouds();
            PresentDelayedClouds();
        }
        _stars.ApplySnapshot(_field, (uint)_field.Length, 0x5eed, 1f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_SKY cloud_builds={_clouds.BuildCount} cloud_uploads={_clouds.UploadCount} drawn={_clouds.BehindCount + _clouds.FrontCount} star_rebuilds={_stars.RebuildCount} snaps={_playhead.SnapCount}"));
        _clouds.Dispose();
        _cloudNoise.Dispose();
        _stars.Dispose();
        _window.Dispose();
    }

    [Benchmark]
    public void PresentPublishedClouds()
    {
        Drift();
        _clouds.Present(Frame(delayed: null, timeline: 0, far: true));
    }

    [Benchmark]
    public void PresentDelayedClouds()
    {
        Drift();
        _delayed.Capture(_tick, _set, Clouds, _tick / 64.0, sameGeneration: true);
        double hull = _tick / 64.0 - 0.2;
        double sky = _playhead.Advance(1.0 / 60, hull, 1.0, _delayed.OldestTime, _delayed.LatestTime);
        _delayed.TryEvaluate(sky);
        _clouds.Present(Frame(_delayed, sky, far: false));
    }

    [Benchmark]
    public void PresentStillSky() => _clouds.Present(Frame(delayed: null, timeline: 0, far: true));

    [Benchmark]
    public void PresentStars() => _stars.ApplySnapshot(_field, (uint)_field.Length, 0x5eed, 0.8f);

    // One tick of wind and a camera panning along the sea.
    private void Drift()
    {
        _tick++;
        _snapshot++;
        _now += 1.0 / 60;
        _cameraX = _cameraX > 4000f ? -4000f : _cameraX + 0.8f;
        for (int i = 0; i < Clouds; i++)
        {
            ref CloudRenderSpec c = ref _set[i];
            c.CloudX += 0.0004f * (1.2f - c.CloudDistance);
            if (c.CloudX > 1.5f)
            {
                c.CloudX -= 3f;
            }
        }
    }

    private DivuvoCloudPresentation.Frame Frame(DivuvoDelayedCloudMotion? delayed, double timeline, bool far) =>
        new(_set, Clouds, 1, _snapshot, MayBlend: true, RenderAlpha: 0.5f, delayed, timeline, new Vector2(_cameraX, 2f), new Vector2(53.3f, 40f),
            320, 240, 1e5, 10000f, 400f, NativeGust: 3f, _tick / 64.0, HorizonNdcY: -0.1f, FarLightning: far, Hidden: false, _now);
}
