using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Birds;
using Divuvo.Plane.Sky.Events;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Plane;

/// <summary>The birds' and the sky events' frames: a frame of the flock with its pools full (300 birds dodging round
/// the plane's box, 220 feathers drifting) and its quads filled; and the sky events' clockwork over a flight that
/// goes through a player's strike and a ball lightning to its end (<see cref="SkyEventFrames"/> frames at 60 Hz; the
/// frame's mean is the run's time over that count, its worst is printed after the run). Neither allocates per frame
/// (the memory column reads 0 B).</summary>
[MemoryDiagnoser]
public class PlaneBirdsBench
{
    public const int Birds = DivuvoPlaneFlockRules.BirdsMost, SkyEventFrames = 1200;

    private const float Dt = 1f / 60f;

    private static readonly Func<float, float?> NoSea = _ => null;

    private readonly DivuvoPlaneFlockSky _flock = new();
    private readonly PlaneQuadList _quads = new(DivuvoPlaneFlockRules.BirdPool + DivuvoPlaneFlocks.FeatherPool + DivuvoPlaneFlockBirds.MarksMost);
    private readonly PlaneQuadList _far = new(DivuvoPlaneFlockRules.BirdPool);
    private readonly Plane _plane = new();
    private DivuvoPlaneSkyEventMachine _machine = null!;
    private DivuvoPlaneFlockSky.Air _air;
    private readonly DivuvoPlaneFlockSky _kindsSky = new();
    private DivuvoPlaneFlockBirds _kinds = null!;
    private DivuvoPlaneFlockPlane _kindsPlane;

    /// <summary>Strikes that do nothing outside the birds.</summary>
    private sealed class NoActs : IDivuvoPlaneFlockActs
    {
        public void IntoMotor(Vector2 at, DivuvoPlaneFlockRules.Kind kind)
        {
        }

        public int Struck(int zone, Vector2 at, bool loud, float fromX, float toX, float seconds) => 0;

        public void Puff(Vector2 at, Vector2 velocity, float size)
        {
        }
    }

    /// <summary>A plane that is always there and takes every bolt; its sweep passes the fin in half a second.</summary>
    private sealed class Plane : IDivuvoPlaneSkyEventActs
    {
        public int SweepFrames;

        public bool PointValid(int vertex) => vertex >= 0;

        public bool PointMeetsChannel(int vertex, float lead) => true;

        public bool PointAtChannel(int vertex) => true;

        public void Fire(bool storm, bool wing) => SweepFrames = 30;

        public void Attach(bool player)
        {
        }

        public bool Sweep() => --SweepFrames > 0;

        public bool PointStrike(int vertex) => true;

        public void Restrike(int vertex)
        {
        }

        public void Fizzled(string line)
        {
        }

        public void BallBegan(string why)
        {
        }

        public void ThroughGlass()
        {
        }

        public void Burst()
        {
        }

        public void TailExit()
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _flock.Reseed(5);
        for (int i = 0; i < Birds; i++)
        {
            ref DivuvoPlaneFlockSky.Bird b = ref _flock.Add();
            b = new DivuvoPlaneFlockSky.Bird
            {
                Position = new Vector2(_flock.U(-40f, 40f), _flock.U(-20f, 20f)), Velocity = new Vector2(_flock.U(11f, 13.5f), 0f),
                Phase = _flock.U(0f, 6.28f), Size = _flock.U(0.85f, 1.1f), Dodge = i % 2 == 0 ? 1f : -1f, Far = i % 5 == 0,
            };
        }

        // Feathers that outlive the run, so the pool stays full.
        for (int i = 0; i < DivuvoPlaneFlocks.FeatherPool; i++)
        {
            _flock.AddFeather(new Vector2(_flock.U(-10f, 10f), _flock.U(-5f, 5f)), new Vector2(_flock.U(-8f, 8f), _flock.U(-3f, 3f)), 1e9f);
        }

        _air = new DivuvoPlaneFlockSky.Air
        {
            Velocity = new Vector2(-60f, 0f), BoxCentre = Vector2.Zero, BoxHalf = new Vector2(18f, 4f), Share = 1f, Dodging = true, Left = -1e9f,
        };
        _machine = new DivuvoPlaneSkyEventMachine(_plane);

        // The five kinds' flight: two murmurations of 150 starlings flying through a 40 m airliner of 1,200 points
        // (scattering, the hole, touches and near misses), with 220 feathers.
        var pts = new Vector2[1200];
        var vertices = new ShipRenderVertex[pts.Length];
        for (int i = 0; i < pts.Length; i++)
        {
            pts[i] = new Vector2(-20f + (40f * (i % 120) / 119f), 200f - 2f + (0.6f * (i / 120)));
            vertices[i] = new ShipRenderVertex { X = pts[i].X, Y = pts[i].Y, U = ((i % 120) + 0.5f) / 120f, V = ((i / 120) + 0.5f) / 10f };
        }

        var grid = new DivuvoPlaneSkyGrid();
        grid.Fit(1, "bench", vertices, vertices.Length, 120, 10);
        DivuvoPlaneFrame frame = DivuvoPlaneFrame.From(120, 10, (c, r) => DivuvoPlaneFrame.Cell.Body, (c, r) => pts[c + (120 * r)])!;
        float scale = 40f / 119f;
        _kindsPlane = new DivuvoPlaneFlockPlane
        {
            Valid = true, Frame = frame, Grid = grid, A = pts[(int)frame.AxisFrom.X + (120 * (int)frame.AxisFrom.Y)], Scale = scale,
            Centre = new Vector2(0f, 200f), Axis = Vector2.UnitX, Up = Vector2.UnitY, Velocity = new Vector2(60f, 0f), Share = 1f,
            HasMotor = true, Motor = new Vector2(2f, 197f), Nose = new Vector2(20f, 200f),
            Points = pts, PointCount = pts.Length, Cam = new Vector2(0f, 200f), HalfW = 60f, HalfH = 34f, SeaAt = NoSea,
        };
        _kinds = new DivuvoPlaneFlockBirds(new NoActs(), _kindsSky);
        _kinds.Reseed(9);
        _kinds.SetPlane(_kindsPlane);
        for (int i = 0; i < DivuvoPlaneFlocks.FeatherPool; i++)
        {
            _kindsSky.AddFeather(new Vector2(_kindsSky.U(-10f, 10f), _kindsSky.U(195f, 205f)), new Vector2(_kindsSky.U(-8f, 8f), _kindsSky.U(-3f, 3f)), 1e9f);
        }
    }

    /// <summary>One frame of the flocks of five kinds at the cap: 300 birds (refilled when under 290, a spawn every
    /// few hundred frames) and 220 feathers, stepped, meeting the plane, and their quads filled.</summary>
    [Benchmark]
    public int FlockKindsFrame()
    {
        if (_kinds.Count < Birds - 10)
        {
            _kinds.Clear();
            _kinds.Spawn(DivuvoPlaneFlockRules.Kind.Murmur, DivuvoPlaneFlockRules.Meet.Through, 150, true, false, 30f, 60f);
            _kinds.Spawn(DivuvoPlaneFlockRules.Kind.Murmur, DivuvoPlaneFlockRules.Meet.Through, 150, false, false, 10f, 60f);
        }

        _kinds.SetPlane(_kindsPlane);
        _kinds.Step(Dt);
        _kinds.StepMarks(Dt);
        _kindsSky.StepFeathers(Dt);
        _quads.Begin();
        _far.Begin();
        _kinds.FillMarks(_quads);
        _kinds.FillAtlas(_quads, _far);
        DivuvoPlaneFlockDrawing.FillWedge(_kindsSky, _quads, _far, 1f);
        DivuvoPlaneFlockSprites.Feathers(_quads, _kindsSky.Feathers, 1f);
        return _quads.Count + _kinds.Count + _kindsSky.FeatherLive;
    }

    [Benchmark]
    public int FlockFrame()
    {
        _flock.Step(Dt, _air, NoSea);
        _flock.StepFeathers(Dt);
        _quads.Begin();
        _far.Begin();
        DivuvoPlaneFlockDrawing.FillWedge(_flock, _quads, _far, 1f);
        DivuvoPlaneFlockSprites.Feathers(_quads, _flock.Feathers, 1f);
        return _quads.Count + _flock.Count + _flock.FeatherLive;
    }

    [Benchmark(OperationsPerInvoke = SkyEventFrames)]
    public int SkyEventFrame() => SkyEventRun(null);

    [GlobalCleanup(Target = nameof(SkyEventFrame))]
    public void WorstSkyEventFrame()
    {
        long[] worst = new long[1];
        _machine = new DivuvoPlaneSkyEventMachine(_plane);
        for (int run = 0; run < 200; run++)
        {
            SkyEventRun(worst);
        }

        Console.WriteLine("// sky events: worst frame " + (worst[0] * 1e6 / Stopwatch.Frequency).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)
            + " µs over 200 runs of " + SkyEventFrames + " frames, point strikes " + _machine.PointStrikes + ", balls " + _machine.Balls);
    }

    /// <summary>A flight: a tapped strike at the start, a ball once it is over, then the calm to the run's end.</summary>
    private int SkyEventRun(long[]? worst)
    {
        _machine.NewFlight(DivuvoPlaneSkyEventMachine.Seed(3, 11));
        _machine.StrikeFromPress(7, held: false);
        int strikes = 0;
        for (int f = 0; f < SkyEventFrames; f++)
        {
            if (f == 180)
            {
                _machine.BallBegin(DivuvoPlaneSkyEventMachine.Ball.Sign, hold: false, _machine.PickEnding(), "bench");
            }

            long t0 = worst is null ? 0 : Stopwatch.GetTimestamp();
            _machine.Step(Dt, false, 0, false);
            if (worst is not null)
            {
                worst[0] = Math.Max(worst[0], Stopwatch.GetTimestamp() - t0);
            }

            strikes += _machine.StrikeStage == DivuvoPlaneSkyEventMachine.Strike.Sweep ? 1 : 0;
        }

        return strikes + _machine.Balls;
    }
}
