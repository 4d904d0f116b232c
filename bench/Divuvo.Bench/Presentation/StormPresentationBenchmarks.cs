using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation;
using Divuvo.World.Lights;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// One storm frame on the processor as the host runs it when the storm's inputs changed: the storm state pushed into
/// the sky, rain and lightning materials and both lightning meshes rebuilt and uploaded from the bolt stream, over the
/// number of bolts (up to the catalogue's 64); and the event lights of a frame gathering eight lit blasts and baking
/// them into the light grid. Each bolt's life moves on a little every call, so every strip is built anew. The figures
/// printed at the end give the vertices of the last meshes and the storm's draws (rain and the two lightning meshes).
/// Needs a window: run under <c>xvfb-run -a</c>.
/// </summary>
[MemoryDiagnoser]
public class StormPresentationBenchmarks
{
    private PresentationBenchWindow _window = null!;
    private DivuvoScenePresentation _scene = null!;
    private Material _sky = null!;
    private LightningRenderSpec[] _bolts = null!;
    private readonly ExplosionRenderSpec[] _blasts = new ExplosionRenderSpec[8];
    private readonly DivuvoEventLights _lights = new() { Limit = 8, View = StormBench.State.viewRect };
    private float _age;

    [Params(0, 8, 64)]
    public int Bolts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _window = new PresentationBenchWindow();
        _scene = new DivuvoScenePresentation(_window.Shaders, _window.App.Resources);
        _sky = DivuvoStormPresentation.CreateSkyMaterial(_window.Shaders, _window.App.Resources);
        _bolts = new LightningRenderSpec[Bolts];
        StormBench.FillBolts(_bolts);
        for (int i = 0; i < _blasts.Length; i++)
        {
            _blasts[i] = new ExplosionRenderSpec { CenterX = -50f + 14f * i, CenterY = -10f + 3f * i, QuadRadius = 3f + i, Progress = 0.1f };
        }
        for (int i = 0; i < 4; i++)
        {
            PresentStorm();
            LightTheBlasts();
        }
    }

    [Benchmark]
    public void PresentStorm()
    {
        _age = _age > 0.5f ? 0f : _age + 0.0001f;
        for (int i = 0; i < _bolts.Length; i++)
        {
            _bolts[i].Progress = (i * 0.37f + _age) % 1f;
        }
        _scene.PresentStorm(_sky, StormBench.State, _bolts, _bolts.Length, []);
    }

    [Benchmark]
    public void LightTheBlasts() => _lights.Update(_blasts, _blasts.Length, [], 0, _bolts, _bolts.Length, 1f);

    [GlobalCleanup]
    public void Cleanup()
    {
        int draws = (_scene.RainRenderer.Enabled ? 1 : 0) + (_scene.LightningRenderer.Enabled ? 1 : 0) + (_scene.ForegroundLightningRenderer.Enabled ? 1 : 0);
        Console.WriteLine(FormattableString.Invariant(
            $"DIVUVO_BENCH_STORM bolts={Bolts} far_vertices={_scene.FarLightningVertexCount} near_vertices={_scene.NearLightningVertexCount} storm_draws={draws} lights={_lights.PublishedCount} grid_uploads={_lights.GridUploadCount}"));
        _lights.Release();
        _scene.Dispose();
        _window.Dispose();
    }
}
