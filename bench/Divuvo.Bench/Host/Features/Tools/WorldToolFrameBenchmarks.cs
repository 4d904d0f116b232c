using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Presentation.Effects;
using Divuvo.Tools;
using Divuvo.Tools.Asteroid;
using Divuvo.Tools.Ufo;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Host;

/// <summary>
/// One frame of each world tool's own step at its cap, in the running host over the live library and the galleon:
/// the flamethrower with all 384 pieces in the air and its heat gesture held, the black hole with all 420 bits
/// spiralling in, the acid clouds with every drop falling, the asteroid tracking 8 slots against 64 reported rocks,
/// the annihilation fields with their flashes and in-rush waves at the sheets' limits, the falling loads, the saucer's beam and laser (and, at its caps, its eating, sparks and burning walls), and the final grade. The library's
/// answers to the tools' commands are taken by the host's test seam, so only the host's work is timed. Allocations
/// per frame must be 0.
/// </summary>
[MemoryDiagnoser]
public class WorldToolFrameBenchmarks
{
    private HostBenchApp _app = null!;
    private DivuvoHost _host = null!;
    private DivuvoAsteroidVfx _asteroids = null!;
    private DivuvoAsteroidVfx _flying = null!;
    private readonly Vector2[] _flyingRocks = new Vector2[DivuvoAsteroidVfx.SlotCount];
    private readonly Vector2[] _rocks = new Vector2[DivuvoAsteroidVfx.MaxRocks];
    private readonly ExplosionRenderSpec[] _explosions = new ExplosionRenderSpec[32];
    private DivuvoFinalFrame _finalFrame = null!;
    private const int AttachedBombCap = 64;
    private NativeSession _native = null!;
    private float _clock;

    [GlobalSetup]
    public void Setup()
    {
        _app = new HostBenchApp("galleon-675ff062ff");
        _app.RunToFirstPresentedFrame();
        _host = _app.Host;
        PlaceAttachedBombs();
        _host.ToolWorld.SubmitOverride = _ => Result.Ok;
        _host.ToolWorld.DentOverride = (_, _) => true;
        _host.Flamethrower.EnsureVfx();
        _host.BlackHole.EnsureVfx();
        _host.AcidCloud.EnsureVfx();
        _host.Annihilation.EnsureVfx();
        _host.FallingLoads.EnsureVfx();
        _host.Ufo.EnsureVfx();
        int count = _host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2 top = Vector2.Zero;
        for (int i = 0; i < count; i++)
        {
            if (member[i] && points[i].Y > top.Y)
            {
                top = points[i];
            }
        }

        // The flamethrower held on the mast top with every piece flying, the black hole open over the mast with every
        // bit falling in, six acid clouds over the ship with every drop in the air, and every annihilation field and
        // collapse pop at once.
        _host.Flamethrower.HoldAtCap(top);
        _host.BlackHole.OpenAtCap(top);
        _host.AcidCloud.RainAtCap(top);
        _host.Annihilation.OpenAtCap(top);

        _host.FallingLoads.DropAllAbove(top);

        _host.Ufo.HoldOver(top);
        _ufoTop = top;
        _host.Ufo.BiteOverride = (_, _) => true;
        PlaceUfoBurns();

        // Eight rocks booked and 64 reported, none of them on a booked path, so every slot scans every rock.
        _asteroids = new DivuvoAsteroidVfx(null, _ => 0f, withAudio: false);
        for (int s = 0; s < DivuvoAsteroidVfx.SlotCount; s++)
        {
            var aim = new DivuvoAsteroidAim.Aim { Target = new Vector2(s * 30f, 0f), Degrees = 25, HeightSteps = 200 };
            _asteroids.Launch(aim, 1000f, default, default, 0f, (uint)s);
        }

        for (int k = 0; k < _rocks.Length; k++)
        {
            _rocks[k] = new Vector2(-5000f + k, 300f);
        }

        // Eight rocks in flight, each seen on its path, so every slot draws its spot, tail, core and sparks.
        _flying = new DivuvoAsteroidVfx(null, _ => 0f, withAudio: false);
        for (int s = 0; s < DivuvoAsteroidVfx.SlotCount; s++)
        {
            var aim = new DivuvoAsteroidAim.Aim { Target = new Vector2(s * 30f, 0f), Degrees = 25, HeightSteps = 200 };
            _flying.Launch(aim, 1000f, default, default, 0f, (uint)s);
            _flyingRocks[s] = _flying.Slots[s].Start + _flying.Slots[s].Direction * 30f;
        }

        _flying.Update(new DivuvoAsteroidVfx.Frame { Clock = 0.1f, Tick = 1, Rocks = _flyingRocks, RockCount = _flyingRocks.Length, RockSize = 3f });
        if (_flying.TailsDrawn != DivuvoAsteroidVfx.SlotCount)
        {
            throw new InvalidOperationException("the benchmark's rocks are not all in flight: " + _flying.TailsDrawn);
        }

        _finalFrame = new DivuvoFinalFrame();
        for (int i = 0; i < _explosions.Length; i++)
        {
            _explosions[i] = new ExplosionRenderSpec { CenterX = i, CenterY = 0f, Progress = 0.3f };
        }

        WorldToolsFrame();
    }

    /// <summary>The library's cap of gadgets, all trigger bombs, spread along the galleon's hull and published.</summary>
    private void PlaceAttachedBombs()
    {
        _native = ((DivuvoPelwickHostSession)_host.Session!).Native;
        ShipRenderVertex[] points = _native.ShipRenderVertices;
        int n = (int)_native.SnapshotInfo.PositionCount;
        for (int i = 0; i < AttachedBombCap; i++)
        {
            ShipRenderVertex v = points[(int)((i + 0.5f) * n / AttachedBombCap)];
            var tap = new ToolCommand { ToolId = (uint)ToolId.TriggerBomb, Phase = (uint)ToolPhase.Begin, GestureId = 0xBE_0000u + (ulong)i, WorldX = v.X, WorldY = v.Y, PreviousWorldX = v.X, PreviousWorldY = v.Y };
            _host.TrySubmitWorldTool(tap);
            tap.Phase = (uint)ToolPhase.End;
            _host.TrySubmitWorldTool(tap);
        }

        for (int frame = 0; frame < 600 && _native.AttachmentCount < AttachedBombCap; frame++)
        {
            _app.App.RunFrame();
            _native.RefreshAttachments();
        }

        if (_native.AttachmentCount != AttachedBombCap)
        {
            throw new InvalidOperationException("the galleon took " + _native.AttachmentCount + " bombs, not " + AttachedBombCap);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _asteroids.Dispose();
        _flying.Dispose();
        _app.Dispose();
    }

    [Benchmark]
    public void Flamethrower() => _host.Flamethrower.Step(0f);

    [Benchmark]
    public void BlackHole() => _host.BlackHole.Step(0f);

    [Benchmark]
    public void AcidCloud() => _host.AcidCloud.Step(0f);

    [Benchmark]
    public void Annihilation() => _host.Annihilation.Step(0f);

    [Benchmark]
    public void FallingLoads() => _host.FallingLoads.Step(0f);

    [Benchmark]
    public void Ufo() => _host.Ufo.Step(0f);

    /// <summary>The saucer at its caps: eating a ship with a bite every frame, all 48 sparks streaming into its hatch,
    /// and four burns whose eight walls are measured into fire zones, with the ship-hide check of the frame.</summary>
    [Benchmark]
    public void UfoEatingAtCap()
    {
        _host.Ufo.EatAt(_ufoTop);
        _host.Ufo.Step(1f / 60f);
        _host.Ufo.StepShipHide();
        _host.Ufo.Fire.Step();
    }

    private Vector2 _ufoTop;

    /// <summary>Four laser burns across the galleon, each with two walls of 24 hull vertices.</summary>
    private void PlaceUfoBurns()
    {
        int n = _host.Ufo.Fire.ShipMeshCount;
        for (int b = 0; b < _host.Ufo.Fire.Burns.Length; b++)
        {
            int[] left = Enumerable.Range(0, 24).Select(i => (b * 97 + i * 13) % n).ToArray();
            int[] right = Enumerable.Range(0, 24).Select(i => (b * 97 + i * 13 + 5) % n).ToArray();
            _host.Ufo.Fire.NoteBurn(_native.SessionId, n, left, right);
        }
    }

    /// <summary>64 bombs on the hull: the tool strip's count of the devices, read from the library's list each frame
    /// (their sprites' batch is measured with a window in <c>AttachedDeviceSpriteBenchmarks</c>).</summary>
    [Benchmark]
    public void AttachedBombs() => _host.RefreshAttachedBombCounts();

    /// <summary>8 slots against 64 rocks: the worst case of the matching.</summary>
    [Benchmark]
    public void AsteroidTracking()
    {
        // The clock stands still: the booked rocks must not be given up as unseen after a second of it.
        _asteroids.Update(new DivuvoAsteroidVfx.Frame { Clock = 0.5f, Tick = 1, Rocks = _rocks, RockCount = _rocks.Length });
    }

    /// <summary>8 rocks in flight: tracking and the drawing of every spot, tail, core and spark.</summary>
    [Benchmark]
    public void AsteroidsInFlight()
    {
        _clock += 1e-6f;
        _flying.Update(new DivuvoAsteroidVfx.Frame { Clock = 0.1f + _clock, Tick = 1, Rocks = _flyingRocks, RockCount = _flyingRocks.Length, RockSize = 3f });
    }

    /// <summary>The grade of a night frame with 32 explosions in view; a slightly different flash each frame, so it
    /// publishes every time.</summary>
    [Benchmark]
    public void FinalFrame()
    {
        _clock += 1e-3f;
        var scene = new DivuvoFinalFrame.Scene { DayLight = 0.1f, EffectiveAmbient = 0.05f, SeaLine = 0.4f, View = new Vector4(0f, 0f, 60f, 34f) };
        _explosions[0].Progress = 0.3f + 0.1f * MathF.Sin(_clock);
        _finalFrame.Update(scene, 0.4f, _explosions, _explosions.Length, null, 0);
    }

    /// <summary>All the world tools' frames together, as the host runs them each frame.</summary>
    [Benchmark]
    public void WorldToolsFrame()
    {
        _host.Flamethrower.Step(0f);
        _host.BlackHole.Step(0f);
        _host.AcidCloud.Step(0f);
        _host.Annihilation.Step(0f);
        _host.FallingLoads.Step(0f);
        _host.Ufo.Step(0f);
    }
}
