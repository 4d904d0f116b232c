using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;

namespace Divuvo.Bench.Plane;

/// <summary>The plane environment's costs a frame: the contrail's ribbon rebuilt over its full 241 points (240 nodes
/// and the head), the storm's weather stepped with its two shade layers laid over a view on a rolling sea, and the
/// plane's sky laid for a 1080p window's wide view (16:9) with every layer out: its bands and a burst's flash, a night's
/// stars and moon, both decks' puffs and the icy deck's mist. None allocates per call once set up (the memory column
/// reads 0 B).</summary>
[MemoryDiagnoser]
public class PlaneEnvironmentBench
{
    private readonly DivuvoPlaneTrail _trail = new();
    private readonly DivuvoPlaneWeather _weather = new();
    private readonly DivuvoPlaneWeather.SeaAt _sea = Sea;
    private Vector2 _head;
    private readonly PlaneQuadList _sky = new(DivuvoPlaneSkyBackdrop.Capacity + DivuvoPlaneCloudDecks.Capacity);
    private readonly Divuvo.Framing.DivuvoCameraFraming _view1080 = new(0f, 200f, 320f, 180f);

    private static bool Sea(float x, out float y)
    {
        y = 0.8f * MathF.Sin(0.05f * x);
        return true;
    }

    [GlobalSetup]
    public void Setup()
    {
        // A plane at 123 m/s leaves a node every frame (2 m apart): the store is full at 240 within 5.5 s.
        for (int i = 0; i < 400; i++)
        {
            _head = new Vector2(i * 2.05f, 500f);
            _trail.Step(1f / 60f, _head, 1f);
        }

        _weather.AnswerStorm();
        _weather.StepWeather(true, 0.5f);
    }

    [Benchmark]
    public int ContrailRebuild()
    {
        _trail.Draw(_head, true, 1f, new Color32(255, 255, 255, 255));
        return _trail.DrawnQuads;
    }

    [Benchmark]
    public int PlaneSkyUpdate1080p()
    {
        // In the icy deck at night, just after a burst: every layer of the sky is laid.
        const float y = 230f;
        _sky.Begin();
        var mood = DivuvoPlaneSkyBackdrop.Blend(DivuvoPlaneSkyBackdrop.FlightMood(DivuvoPlaneSkyBackdrop.Golden, 1), DivuvoPlaneSkyBackdrop.Storm, 0.3f);
        DivuvoPlaneSkyBackdrop.LayBands(_sky, _view1080, y, mood, 0f, 0.5f);
        DivuvoPlaneSkyBackdrop.LayNight(_sky, _view1080, y, 0f, 0.1f, out _);
        DivuvoPlaneCloudDecks.Lay(_sky, _view1080, DivuvoPlaneCloudDecks.LowMistAt(y), DivuvoPlaneCloudDecks.IcyMistAt(y), out _);
        return _sky.Count;
    }

    [Benchmark]
    public bool StormWeatherAndShade()
    {
        _weather.StepWeather(true, 1f / 60f);
        return _weather.BuildShade(_head.X, 480f, 180f, 50f, _sea);
    }
}
