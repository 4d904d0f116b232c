using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Framing;
using Divuvo.Plane;

namespace Divuvo.Bench.Plane;

/// <summary>The plane environment's whole share of a frame, as the plane's frame runs it for a plane climbing from the
/// sea to the edge of the sky and back (one call is one frame at 60 frames a second, 1,200 frames a round trip, the
/// round changing every trip): the air layers and their captions' state, the ice and its feed to the law, the storm's
/// floor, weather and shades, the sky laid for a 1080p wide view with both decks, the contrail stepped and rebuilt,
/// the far bolt of a storm sign, the contrail following the world's recentring every 500 frames and the sea break-up's judging. The window's own work (meshes
/// uploaded, pixels drawn) is not in it. Divide the mean by 1,000 for milliseconds a frame.</summary>
[MemoryDiagnoser]
public class PlaneEnvironmentFrameBench
{
    private const float Dt = 1f / 60f;
    private const int Trip = 1200;

    private readonly DivuvoPlaneAirLayers _layers = new(() => null, key => key);
    private readonly DivuvoPlaneIce _ice = new(() => null, () => null);
    private readonly PlaneFlightLaw _law = new();
    private readonly DivuvoPlaneStormFloor _floor = new();
    private readonly DivuvoPlaneWeather _weather = new();
    private readonly DivuvoPlaneWeather.SeaAt _sea = Sea;
    private readonly DivuvoPlaneTrail _trail = new();
    private readonly DivuvoPlaneFarBolt _farBolt = new();
    private readonly DivuvoPlaneSeaBreakup _breakup = new();
    private readonly List<float> _shares = [0.97f];
    private readonly PlaneQuadList _sky = new(DivuvoPlaneSkyBackdrop.Capacity + DivuvoPlaneCloudDecks.Capacity);
    private int _frame;

    private static bool Sea(float x, out float y)
    {
        y = 0.8f * MathF.Sin(0.05f * x);
        return true;
    }

    [GlobalSetup]
    public void Setup()
    {
        _weather.AnswerStorm();
        _farBolt.NewFlight(7u);
        for (int i = 0; i < 2 * Trip; i++)
        {
            Frame();
        }
    }

    [Benchmark]
    public int Frame()
    {
        int f = _frame++;
        int round = f / Trip, k = f % Trip;
        float climb = k < Trip / 2 ? k / (Trip / 2f) : 2f - (k / (Trip / 2f));
        float y = 590f * climb, vy = (k < Trip / 2 ? 1f : -1f) * 590f / (Trip / 2f * Dt);
        float x = f * 1.2f;
        bool storm = (f / 300) % 2 == 1;

        _layers.Frame(true, round, true, false, y, vy, y, Dt);
        _ice.FeedLaw(_law, y);
        _ice.Step(Dt, (ulong)round, true, y, storm ? 1f : 0f, true, false, _law);
        _law.FloorLeast = _floor.Step(Dt, 0.8f * MathF.Sin(0.05f * x), storm, y, 45f);
        _weather.StepWeather(storm, Dt);
        _weather.BuildShade(x, y, 320f, 90f, _sea);

        var view = new DivuvoCameraFraming(x, y, 320f, 180f);
        _sky.Begin();
        var mood = DivuvoPlaneSkyBackdrop.Blend(DivuvoPlaneSkyBackdrop.FlightMood(DivuvoPlaneSkyBackdrop.Golden, 1), DivuvoPlaneSkyBackdrop.Storm, storm ? 0.6f : 0f);
        DivuvoPlaneSkyBackdrop.LayBands(_sky, view, y, mood, 0.5f, 0f);
        DivuvoPlaneSkyBackdrop.LayNight(_sky, view, y, 0.5f, storm ? 0.6f : 0f, out _);
        DivuvoPlaneCloudDecks.Lay(_sky, view, DivuvoPlaneCloudDecks.LowMistAt(y), DivuvoPlaneCloudDecks.IcyMistAt(y), out _);

        var head = new Vector2(x, y);
        float strength = DivuvoPlaneContrails.TrailSeen(y) * DivuvoPlaneContrails.Contrail(y);
        _trail.Step(Dt, head, strength);
        _trail.Draw(head, strength > 0.02f, strength, new Color32(255, 255, 255, 255));

        _farBolt.Step(storm && (f % 300) < 120, (f % 300) / 120f, Dt);
        _farBolt.Lay(DivuvoPlaneFarBolt.SeaClipY(view));
        if (f % 500 == 499)
        {
            // The world recentres under the plane every 500 frames: the contrail follows it.
            _trail.Rebase(1024f);
        }
        if (k == 0)
        {
            _breakup.Arm(200f, 0.97f);
        }

        _breakup.Step(Dt, true, false, _shares, 0f);
        return _sky.Count + _trail.DrawnQuads;
    }
}
