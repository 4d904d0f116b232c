using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Presentation;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Bench.World;

/// <summary>Per-frame cost of the worlds' own pictures in a small window: the bath's wall and props, the trench's
/// wrecks, 320 icicles under a frozen ship of 4,000 points, the polar sky's aurora, snow and shafts of light (the
/// moon's planet with it) and the trench's seabed look (plants, lairs, the eye and sunlight) moving with the view; and,
/// once a world, that look's build.</summary>
[MemoryDiagnoser]
public class WorldPicturesBench
{
    private PresentationBenchWindow _window = null!;
    private DivuvoWorldProps _bath = null!;
    private DivuvoWorldProps _wrecks = null!;
    private DivuvoWorldIcicles _icicles = null!;
    private Divuvo.Engine.Graphics.Mesh _fullscreen = null!;
    private DivuvoWorldPolarPresentation _polar = null!;
    private DivuvoWorldPolarPresentation _moon = null!;
    private DivuvoWorldSeabedLookPresentation _seabed = null!;
    private readonly Func<float, float> _surface = x => 0.4f * MathF.Sin(0.05f * x);
    private readonly Func<float, float> _floor = x => -55f;
    private readonly Func<float, float> _trench = x => x < 0f ? -85f : -240f;
    private Vector2[] _points = [];
    private float _x;
    private float _seconds;

    [GlobalSetup]
    public void Setup()
    {
        _window = new PresentationBenchWindow();
        PresentationBenchWindow.CreateMainCamera(30f);
        _bath = new DivuvoWorldProps(_window.Shaders, _window.App.Resources, DivuvoWorlds.Bathtub, "Worlds/Bathtub/wall_tiles", 0.33f, _surface, _floor);
        _wrecks = new DivuvoWorldProps(_window.Shaders, _window.App.Resources, DivuvoWorlds.Bermuda, null, 1f, _surface, _trench);
        // A ship of 4,000 structure points in rows, decks one metre apart, 5 to 25 m above the sea.
        _points = new Vector2[4000];
        for (int i = 0; i < _points.Length; i++)
        {
            _points[i] = new Vector2(-50f + (i % 200) * 0.5f, 5f + (i / 200));
        }
        _icicles = new DivuvoWorldIcicles(_window.Shaders, 320);
        _icicles.Anchor(_points, 100f, DivuvoWorlds.Antarctica.Frost!, _surface, 7);
        _fullscreen = Divuvo.Presentation.DivuvoStormPresentation.CreateFullscreenNdcMesh("Bench Sky Fullscreen Mesh");
        _polar = new DivuvoWorldPolarPresentation(_window.Shaders, DivuvoWorlds.Antarctica, _surface, _fullscreen);
        _moon = new DivuvoWorldPolarPresentation(_window.Shaders, DivuvoWorlds.Moon, _surface, _fullscreen);
        _seabed = new DivuvoWorldSeabedLookPresentation(_window.Shaders, _window.App.Resources, DivuvoWorlds.Bermuda);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bath.Dispose();
        _wrecks.Dispose();
        _icicles.Dispose();
        _polar.Dispose();
        _moon.Dispose();
        _fullscreen.Dispose();
        _seabed.Dispose();
        _window.Dispose();
    }

    private Vector4 CameraViewRect()
    {
        _x = _x > 3000f ? -3000f : _x + 1.7f;
        return new Vector4(_x - 60f, -60f, 120f, 80f);
    }

    [Benchmark]
    public int BathPictures()
    {
        _bath.Present(new DivuvoWorldProps.Frame(CameraViewRect(), 0d, null, Vector4.Zero, 0.5f));
        return _bath.LastQuadCount;
    }

    [Benchmark]
    public int TrenchWrecks()
    {
        Vector4 v = CameraViewRect();
        _wrecks.Present(new DivuvoWorldProps.Frame(new Vector4(v.X * 0.5f - 200f, -300f, 600f, 320f), 0d, null, Vector4.Zero, 0f));
        return _wrecks.LastQuadCount;
    }

    [Benchmark]
    public double TrenchSeabedLook()
    {
        _seconds += 1f / 60f;
        Vector4 v = CameraViewRect();
        // The view sweeps 6 km, so the look crosses into the next tile and back.
        _seabed.Present(new DivuvoWorldSeabedLookPresentation.Frame(v, 4000d, 0.8f, Vector4.One, Vector4.Zero, null, _seconds, new Vector2(0.1f, 0f)));
        return _seabed.RootX;
    }

    [Benchmark]
    public int BuildTrenchSeabedLook()
    {
        using var look = new DivuvoWorldSeabedLookPresentation(_window.Shaders, _window.App.Resources, DivuvoWorlds.Bermuda);
        return look.PlantCount;
    }

    [Benchmark]
    public int Icicles()
    {
        _icicles.Step(_points, 0.8f, null, _surface, null, Vector4.Zero, new Vector4(-60f, -30f, 120f, 80f));
        return _icicles.Drawn;
    }

    [Benchmark]
    public float PolarSky()
    {
        _seconds += 1f / 60f;
        // Antarctica under a storm's rain: the aurora, the snow and the shafts of light all draw.
        _polar.Present(new DivuvoWorldPolarPresentation.Frame(CameraViewRect(), -0.2f, 0.2f, 0.8f, 0.7f, -6f, _seconds, 0.3f, 11, 0.0, 0f, 0f, 0f));
        _moon.Present(new DivuvoWorldPolarPresentation.Frame(CameraViewRect(), -0.2f, 1f, 1f, 0f, 0f, _seconds, 1f, 11, 0.0, 0f, 0f, 0f));
        return _polar.LastAuroraStrength;
    }
}
