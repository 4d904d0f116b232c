using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Support;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Screens.Loading;

namespace Divuvo.Bench.Screens;

/// <summary>One frame of the loading screen on the CPU, as the host drives it: the update (easing, scene, gauge,
/// bubbles, foam), the canvas pass, and the rebuild of the meshes that change every frame (water, waterline and the
/// ship's underwater copy). Drawing is not included.</summary>
[MemoryDiagnoser]
public class LoadingScreenBenchmarks
{
    private BenchApp? _bench;
    private DivuvoLoadingScreen? _screen;
    private UiContext? _context;
    private readonly UiMesh _mesh = new();
    private DivuvoLoadingSeaGraphic? _water, _line;
    private DivuvoLoadingUnderwaterGraphic? _shipUnder;

    [Params(0.1f, 0.9f)]
    public float Progress { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchApp(gameResources: true);
        _bench.App.RunFrame();
        _screen = new DivuvoLoadingScreen(new GameObject("Host").Transform, _bench.App.Resources);
        _context = UiContext.For(_screen.Root!.Scene);
        _screen.SetProgress(Progress);
        // Past the logo's grow, the word's fade-in and the progress ease, with the bubbles at their steady count.
        for (int i = 0; i < 600; i++)
        {
            Frame();
        }

        _water = Find<DivuvoLoadingSeaGraphic>("Water");
        _line = Find<DivuvoLoadingSeaGraphic>("Surface");
        _shipUnder = Find<DivuvoLoadingUnderwaterGraphic>("Ship Under");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// bubbles={_screen!.BubbleCount} foam={_screen.FoamShown}");
        _screen.Dispose();
        _bench?.Dispose();
    }

    [Benchmark]
    public void Frame()
    {
        _screen!.Update(1f / 60f);
        _context!.UpdateCanvases();
        if (_water is not null)
        {
            _mesh.Clear();
            _water.QaBuild(_mesh);
            _mesh.Clear();
            _line!.QaBuild(_mesh);
            _mesh.Clear();
            _shipUnder!.QaBuild(_mesh);
        }
    }

    private T Find<T>(string name)
        where T : Component => Search(_screen!.Root!.Transform, name)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException(name);

    private static Transform? Search(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.GameObject.Name == name)
            {
                return child;
            }

            if (Search(child, name) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
