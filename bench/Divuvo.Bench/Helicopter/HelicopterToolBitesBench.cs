using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Bench.Simulation;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Storage;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Helicopter;
using Divuvo.Hud;
using Divuvo.Meta.Ads;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Native;
using Divuvo.Tools;
using Raylib_cs;

namespace Divuvo.Bench.Helicopter;

/// <summary>How hard each engine tool bites and what a working frame costs: the saw held against the deck of a
/// 20 480-point ship from the library, the whirl drill held over it, the wrecking ball swung into its end by flying
/// back and forth past it. Frames are one flight substep long (1/120 s), so every disc has its own time. The cleanup
/// line gives the discs asked for, the most within any 0.04 s (saw), 0.02 s (drill) or 0.12 s (ball), and how many
/// separate bite moments fell within that window: a tool biting faster than its own pace shows there, with the bytes the
/// working frames allocated on their own thread in their first second (the sensed lists grow to the ship under the
/// tool, the strikes log their lines) and after it (the memory column counts every thread of the process). The discs are
/// counted, not sent, so the ship stays whole and the tool keeps biting the same hull.</summary>
[MemoryDiagnoser]
public class HelicopterToolBitesBench
{
    private const float Step = 1f / 120f;
    private readonly BenchHost _host = new();
    private NativeSession _snapshot = null!;
    private DivuvoHelicopter _heli = null!;
    private double _clock;
    private float _left, _right, _top, _bottom;
    private long _frames, _ownBytes, _firstSecondBytes;

    /// <summary>"pila" the saw, "vihr" the whirl drill, "shar" the wrecking ball.</summary>
    [Params("pila", "vihr", "shar")]
    public string Kind { get; set; } = "pila";

    [GlobalSetup]
    public void Setup()
    {
        _snapshot = SimulationBenchShips.Launch("grid-20k", burning: false);
        NativeSession.ShipPositionView points = _snapshot.Positions;
        _left = float.MaxValue;
        _right = float.MinValue;
        _top = float.MinValue;
        _bottom = float.MaxValue;
        for (int i = 0; i < points.Count; i++)
        {
            _left = MathF.Min(_left, points[i].X);
            _right = MathF.Max(_right, points[i].X);
            _top = MathF.Max(_top, points[i].Y);
            _bottom = MathF.Min(_bottom, points[i].Y);
        }

        _heli = new DivuvoHelicopter(_host, _host, _host, _host) { LaunchKind = Kind };
        _heli.Rent.StartOf(Kind, 3600);
        for (int i = 0; i < 20 * 120 && _heli.State != DivuvoHelicopterState.Flying; i++)
        {
            Frame(work: false);
        }

        if (_heli.State != DivuvoHelicopterState.Flying || _heli.Kind.Id != Kind)
        {
            throw new InvalidOperationException("the " + Kind + " never took to the air: " + _heli.State + " " + _heli.Kind.Id);
        }

        // Past the hand-over's grace and the spawn's trace lines, clear above the ship.
        for (int i = 0; i < 25 * 120; i++)
        {
            Hold(new Vector2(_left - 80f, _top + 60f), Vector2.Zero);
            Frame(work: false);
        }

        _host.Dents = 0;
        _frames = 0;
        _heli.Tools.QaHoldAction(Kind != "shar");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        float window = Kind switch { "pila" => DivuvoHelicopterParkTools.SawBiteSeconds, "vihr" => DivuvoHelicopterParkTools.DrillBiteSeconds, _ => DivuvoHelicopterParkTools.BallStrikeSeconds };
        (int discs, int moments) = _host.MostWithin(window);
        (int Saw, int BallStrikes, int Drill, int Bur, int Refused) bites = _heli.Tools.ToolBites;
        var c = System.Globalization.CultureInfo.InvariantCulture;
        string rate = string.Create(c, $"// helicopter {Kind} frames={_frames} seconds={_frames * Step:0.0} discs={_host.Dents} per_s={_host.Dents / Math.Max(1e-9, _frames * Step):0.0}");
        string most = string.Create(c, $" most_discs_in_{window:0.00}s={discs} most_bite_moments_in_{window:0.00}s={moments}");
        string rest = string.Create(c, $" saw={bites.Saw} ball_strikes={bites.BallStrikes} drill={bites.Drill} refused={bites.Refused} state={_heli.State} own_thread_bytes_first_second={_firstSecondBytes} after={_ownBytes} ship={_left:0},{_bottom:0}..{_right:0},{_top:0}");
        Console.WriteLine(rate + most + rest);
        _snapshot.Dispose();
    }

    /// <summary>One working frame of the tool.</summary>
    [Benchmark]
    public int Working()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        int sensed = Frame(work: true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (_frames <= 120)
        {
            _firstSecondBytes += bytes;
        }
        else
        {
            _ownBytes += bytes;
        }

        return sensed;
    }

    private int Frame(bool work)
    {
        if (work)
        {
            float s = _heli.Scale;
            switch (Kind)
            {
                case "pila":
                    // The blade's foot a few metres into the deck, halfway along the ship.
                    Hold(new Vector2(0.5f * (_left + _right), _top + (22f * s) - 4f), Vector2.Zero);
                    break;
                case "vihr":
                    Hold(new Vector2(0.5f * (_left + _right), _top + (12f * s)), Vector2.Zero);
                    break;
                default:
                    // Back and forth past the ship's end at the ball's height, 30 m/s at the middle of each run.
                    double t = _frames * Step;
                    float x = _left - (10f * s) + (25f * (float)Math.Sin(t * 1.2));
                    Hold(new Vector2(x, _bottom + (0.6f * (_top - _bottom)) + (20f * s)), new Vector2(30f * (float)Math.Cos(t * 1.2), 0f));
                    break;
            }

            _frames++;
        }

        _clock += Step;
        _host.SimulationSeconds = _clock;
        _heli.Frame(new DivuvoFeatureFrame
        {
            Clock = _clock, DeltaSeconds = Step, Framing = new DivuvoCameraFraming(0f, 30f, 360f, 200f), Snapshot = _snapshot, Commands = null,
        });
        return _heli.SensedPoints;
    }

    private void Hold(Vector2 at, Vector2 velocity)
    {
        _heli.Flight.Position = at;
        _heli.Flight.Velocity = velocity;
        _heli.Flight.Angle = 0f;
        _heli.Flight.AngularVelocity = 0f;
    }

    private sealed class BenchHost : IDivuvoHelicopterHost, IDivuvoHelicopterWorld, IDivuvoHelicopterRentRoads, Divuvo.Framing.IDivuvoSceneInterest
    {
        // Room for every disc of the longest run at the drill's pace.
        private readonly double[] _at = new double[1 << 22];

        public int Dents;

        /// <summary>The most discs, and the most separate moments, within any span of the window's length.</summary>
        public (int Discs, int Moments) MostWithin(float window)
        {
            int n = Math.Min(Dents, _at.Length), most = 0, mostMoments = 0;
            for (int i = 0, j = 0; i < n; i++)
            {
                while (_at[i] - _at[j] >= window - 1e-6)
                {
                    j++;
                }

                most = Math.Max(most, i - j + 1);
                int moments = 1;
                for (int k = j + 1; k <= i; k++)
                {
                    moments += _at[k] > _at[k - 1] ? 1 : 0;
                }

                mostMoments = Math.Max(mostMoments, moments);
            }

            return (most, mostMoments);
        }

        public bool Running => true;

        public DivuvoToolSelection SelectedTool => DivuvoToolSelection.Helicopter;

        public bool CanSelectTool => true;

        public void SelectTool(DivuvoToolSelection tool)
        {
        }

        public bool HelicopterBarred => false;

        public bool LoadingScreenVisible => false;

        public double SimulationSeconds { get; set; }

        public Preferences? Preferences => null;

        public long RentNowSeconds => 1_800_000_000;

        public DivuvoHelicopterRentConfig RentConfig => DivuvoHelicopterRentConfig.Code;

        public bool RentNeedsAd => false;

        public void ShowRewardedVideo(string placement, Action<DivuvoRewardedAdResult> onClosed) => onClosed(DivuvoRewardedAdResult.Rewarded);

        public string RewardedSource => "test";

        public string AdPolicyId => "test";

        public ShaderRegistry? Shaders => null;

        public int FrameCount { get; private set; }

        public void SetSceneInterest(Vector4 rect, float maxScale, float maxHalfHeight) => FrameCount++;

        public void ClearSceneInterest()
        {
        }

        public void SetShipFollowEnabled(bool enabled, bool clearCameraNudge)
        {
        }

        public float SceneInterestScale => 2f;

        public bool HasSceneInterest => false;

        public bool CameraFollowsShip => true;

        public bool BeastFightHoldsCamera => false;

        public bool KeyHeld(KeyboardKey key) => false;

        public bool KeyPressed(KeyboardKey key) => false;

        public bool SeaY(float x, out float y)
        {
            y = 0f;
            return true;
        }

        public bool DropParcel(Vector2 world, Vector2 velocity) => false;

        public bool Dent(Vector2 at, float radius)
        {
            if (Dents < _at.Length)
            {
                _at[Dents] = SimulationSeconds;
            }

            Dents++;
            return true;
        }

        public bool DropPilot(Vector2 at, Vector2 velocity, Color32? tint = null) => false;

        public void BlastAmongCrew(Vector2 at, float radius)
        {
        }

        public DivuvoHudView? Hud => null;

        public Divuvo.Engine.UI.RectTransform? CallNeighbour => null;

        public void SaucerButtons(bool beam, bool laser)
        {
        }

        public void Row(string name, string[] keys, object[] values)
        {
        }

        public void DudazudNoteHeliAnswer(bool taken, string kindId)
        {
        }
    }
}
