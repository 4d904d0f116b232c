/*
 * Measures presenting the sky, plants and storm from one prepared frame, with moving and with
 * unmoving clouds. Setup fills the frame's streams once from index arithmetic, so each run sees
 * the same scene. Both benchmarks end in the same Present step and differ only in whether the
 * cloud positions are rewritten beforehand. Cleanup prints the upload and rebuild counters, which
 * show how much work was really skipped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// The per-frame cost of the world around the ships at full streams (52 clouds, 1536 stars, 512 plants, 8
/// lightning bolts): the stream step with the scene light handed to its materials and the storm brought up to date,
/// once with every cloud drifting (both cloud meshes uploaded) and once with the sky standing still (the projection
/// hash skips the uploads). Lightning is uploaded in both. Needs a window: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class ScenePresentationBenchmarks
{
    private readonly DivuvoPresentationFrame _frame = new();
    private PresentationBenchWindow _window = null!;
    private DivuvoScenePresentation _scene = null!;
    private Material _reference = null!;
    private Material _sky = null!;
    /// <summary>
    /// Horizontal offset added to every cloud; it differs from one drifting call to the next.
    /// </summary>
    private float _drift;

    [GlobalSetup]
    public void Setup()
    {
        _window = new PresentationBenchWindow();
        _scene = new DivuvoScenePresentation(_window.Shaders, _window.App.Resources);
        _sky = DivuvoStormPresentation.CreateSkyMaterial(_window.Shaders, _window.App.Resources);
        _reference = new Material(_window.Shaders.Load(Divuvo.Presentation.Wonders.DivuvoFloorDetailedCatalog.SeaFloorShaderPath));
        FillStreams(_frame.Scene);
        _frame.Sky.StarFade = 1f;
        for (int i = 0; i < 4; i++)
        {
            // Goes through the drifting path, so first-time work in presenting happens before
            // timing starts.
            PresentDriftingClouds();
        }
    }

    [Benchmark]
    public void PresentDriftingClouds()
    {
        // Climbs by 0.0001 a call and returns to 0 once past 0.5, roughly every 5000 calls, so the
        // clouds keep moving but stay near their starting places.
        _drift = _drift > 0.5f ? 0f : _drift + 0.0001f;
        CloudRenderSpec[] clouds = _frame.Scene.Clouds;
        for (int i = 0; i < _frame.Scene.CloudCount; i++)
        {
            // Uses the same base formula as FillStreams, so a drift of 0 gives the starting
            // layout; keep the two in step.
            clouds[i].CloudX = -1.4f + 0.05f * i + _drift;
        }
        Present();
    }

    /// <summary>
    /// Nothing in the frame changes between calls, so the clouds stay where the last drifting pass
    /// of the setup left them.
    /// </summary>
    [Benchmark]
    public void PresentStillSky() => Present();

    private void Present()
    {
        _scene.Present(_frame);
        _scene.ApplySceneLight(_reference, new Vector4(1f, -2f, 5f, 0.7f));
        _scene.PresentStorm(_sky, StormBench.State, _frame.Scene.Lightning, _frame.Scene.LightningCount, []);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Read before the scene is disposed. The totals include the four setup passes, and the
        // lightning figure adds the far and near uploads.
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_SCENE cloud_uploads={_scene.Clouds.UploadCount} star_rebuilds={_scene.Stars.RebuildCount} plant_rebuilds={_scene.Plants.RebuildCount} lightning_uploads={_scene.FarLightningUploadCount + _scene.NearLightningUploadCount}"));
        _scene.Dispose();
        _window.Dispose();
    }

    internal static void FillStreams(DivuvoSceneStreams s)
    {
        CloudRenderSpec[] clouds = s.PrepareClouds(DivuvoCloudPresentation.MaxClouds);
        for (int i = 0; i < clouds.Length; i++)
        {
            // Distance falls evenly from 1 and never reaches 0: with 52 clouds the last one gets 1
            // - 51/52, about 0.02.
            clouds[i] = new CloudRenderSpec
            {
                CloudId = (uint)i, AtlasFrameIndex = (uint)(i % 13), CloudX = -1.4f + 0.05f * i, CloudY = 0.2f + 0.01f * i,
                CloudDistance = 1f - i / (float)clouds.Length, Scale = 1f, Darkening = 1f, Growth = 1f,
            };
        }
        StarRenderSpec[] stars = s.PrepareStars(DivuvoStarPresentation.MaxStars);
        for (int i = 0; i < stars.Length; i++)
        {
            // Rows of 64: x runs from -1 to 31/32, and the integer division i / 64 picks the row,
            // so 1536 stars give y from 0 to 23/24.
            stars[i] = new StarRenderSpec { NdcX = (i % 64) / 32f - 1f, NdcY = (i / 64) / 24f, Brightness = (i % 7) / 7f };
        }
        s.StarHash = 0x5eed;
        LightningRenderSpec[] bolts = s.PrepareLightning(8);
        for (int i = 0; i < bolts.Length; i++)
        {
            // Even bolts are type 1 at x -0.6, -0.3, 0 and 0.3; odd ones are type 2 at -10, 10, 30
            // and 50, so the two types use very different x ranges.
            bolts[i] = new LightningRenderSpec
            {
                Type = i % 2 == 0 ? 1u : 2u,
                PositionX = i % 2 == 0 ? -0.6f + 0.3f * i / 2 : -20f + 10f * i, Progress = 0.3f, RenderProgress = 1f, VariantSeed = i / 8f,
            };
        }
        UnderwaterPlantRenderSpec[] plants = s.PreparePlants(DivuvoUnderwaterPlantPresentation.PlantCount);
        for (int i = 0; i < plants.Length; i++)
        {
            // Plants stand 2 apart on one bottom line, from x -500 to 522 for 512 of them, cycling
            // through seven species.
            plants[i] = new UnderwaterPlantRenderSpec
            {
                SpeciesIndex = (uint)(i % 7), CenterX = -500f + 2f * i, BottomY = -30f, Scale = 1f, VariantSeed = (i % 10) / 10f,
            };
        }
        s.PlantStaticRevision = 1;
        s.PlantState = new UnderwaterPlantRenderState { StructSize = 32, WorldClock = 1f, RotationAngle = 0.2f, CurrentSpaceVelocity = 0.5f, CurrentTimeVelocity = 1f, WindHeading = 1f };
    }
}
