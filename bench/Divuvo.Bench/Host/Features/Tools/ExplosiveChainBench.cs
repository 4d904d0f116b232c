using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.World.Beasts;
using Divuvo.Tools.PixelTnt;
using static Divuvo.Native.NativeApi;
using Divuvo.Tools.SkyBombs;
using Divuvo.Features;
using Divuvo.Presentation.Effects;

namespace Divuvo.Bench.Host;

/// <summary>The host-run explosives at their worst, on the running galleon: every pixel TNT pool full (96 crates,
/// 1200 particles, 40 blasts, 768 hull rims), every sky-bomb slot falling (48 bombs, with their marks and the three
/// bombers), and both fireball layers and the sky bombs' water columns full (24 each), stepped and drawn one frame at a
/// time. Each iteration starts from the same full pools and runs 32 frames, so nothing burns out or lands while it is
/// measured. <see cref="StepAndDraw"/> is the tools' own step and quad building per frame; <see cref="WholeFrame"/> is
/// the game's whole frame with the pools full (the simulation, the HUD and every presenter included) against
/// <see cref="QuietFrame"/>, the same frame with the pools empty.</summary>
[MemoryDiagnoser]
[InvocationCount(32)]
public class ExplosiveChainBench
{
    private const float Frame = 1f / 60f;

    private HostBenchApp? _app;
    private DivuvoPixelTnt.TntCube[] _cubes = [];
    private DivuvoPixelTnt.TntBit[] _bits = [];
    private DivuvoPixelTnt.TntBlast[] _blasts = [];
    private DivuvoPixelTnt.TntRim[] _rims = [];
    private DivuvoSkyBomb[] _bombs = [];

    [GlobalSetup]
    public void Setup()
    {
        _app = new HostBenchApp("galleon-675ff062ff");
        _app.RunToFirstPresentedFrame();
        _app.App.RunFrames(30);
        DivuvoHost host = _app.Host;
        host.PixelTnt.EnsurePixelTnt();
        int points = host.ToolHullPoints(0, out Vector2[] hull, out bool[] member);
        float sea = host.TryGetToolSeaY(hull[0].X, out float y) ? y : 0f;

        _cubes = new DivuvoPixelTnt.TntCube[DivuvoPixelTnt.MaxTntCubes];
        for (int i = 0; i < _cubes.Length; i++)
        {
            _cubes[i] = new DivuvoPixelTnt.TntCube
            {
                State = DivuvoPixelTnt.TntState.Afloat, Gen = (byte)(i % 3), At = new Vector2(hull[0].X - 60f + i, sea), Size = 1.2f - 0.3f * (i % 3),
                Fuse = 1000f, FuseTotal = 1000f, Landed = 0f, Seed = (i * 0.618034f) % 1f, Ship = -1, Vertex = -1,
            };
        }

        _bits = new DivuvoPixelTnt.TntBit[DivuvoPixelTnt.MaxTntBits];
        for (int i = 0; i < _bits.Length; i++)
        {
            // Every kind of particle but the thrown crate, in turn.
            byte kind = (byte)(1 + i % 9);
            _bits[i] = new DivuvoPixelTnt.TntBit
            {
                Kind = kind == 5 ? (byte)1 : kind, At = new Vector2(hull[i % points].X, sea + 6f), Velocity = new Vector2(i % 7 - 3, 4f),
                Life = 1000f, Size = 0.3f, Sea = sea, Gravity = 4f, Colour = new Color32(255, 190, 70, 255),
            };
        }

        _blasts = new DivuvoPixelTnt.TntBlast[DivuvoPixelTnt.MaxTntBlasts];
        for (int i = 0; i < _blasts.Length; i++)
        {
            _blasts[i] = new DivuvoPixelTnt.TntBlast { Live = true, At = hull[i * 7 % points], Side = 1.2f, Seed = i / 40f, Gen = (byte)(i % 3), Stage = 9 };
        }

        _rims = new DivuvoPixelTnt.TntRim[DivuvoPixelTnt.MaxTntRims];
        for (int i = 0, v = 0; i < _rims.Length; i++, v = (v + 13) % points)
        {
            while (!member[v])
            {
                v = (v + 1) % points;
            }

            _rims[i] = new DivuvoPixelTnt.TntRim { Live = true, Vertex = v, Out = Vector2.UnitY, Size = 0.4f, Seed = i / 768f, Born = 0f };
        }

        _bombs = new DivuvoSkyBomb[DivuvoSkyBombs.MaxSkyBombs];
        Vector4 view = host.SkyView();
        for (int i = 0; i < _bombs.Length; i++)
        {
            Vector2 mark = hull[i * 11 % points];
            _bombs[i] = new DivuvoSkyBomb
            {
                State = DivuvoSkyBombState.Falling, Selection = DivuvoToolSelection.ContactBomb, Tool = ToolId.ContactBomb, Mark = mark,
                Start = new Vector2(mark.X, view.Y + view.W + 8f), At = new Vector2(mark.X, view.Y + view.W), Fall = 1000f, MarkScale = 1f,
                AnchorShip = -1, AnchorVertex = -1, Plane = -1, Seed = i / 48f,
            };
        }

        host.SkyBombs.EnsureVfx();
    }

    [IterationSetup(Targets = [nameof(StepAndDraw), nameof(TntChain), nameof(SkyBombs), nameof(WholeFrame)])]
    public void Refill()
    {
        DivuvoHost host = _app!.Host;
        _cubes.CopyTo(host.PixelTnt.TntCubes, 0);
        _bits.CopyTo(host.PixelTnt.TntBits, 0);
        host.PixelTnt.BitsUsed = _bits.Length;
        _blasts.CopyTo(host.PixelTnt.TntBlasts, 0);
        // Rims are born now: one born at an earlier clock would have outlived its 14 s and be retired unseen.
        for (int i = 0; i < _rims.Length; i++)
        {
            host.PixelTnt.TntRims[i] = _rims[i] with { Born = host.PixelTnt.Clock };
        }

        host.PixelTnt.RimLive = _rims.Length;
        _bombs.CopyTo(host.SkyBombs.BombSlots, 0);
        for (int i = 0; i < DivuvoSkyBombs.MaxSkyPlanes; i++)
        {
            host.SkyBombs.PlaneSlots[i] = new DivuvoSkyPlane { Live = true, X = i * 30f, Y = 80f, Speed = 40f, Bombs = 4 };
        }

        // Both fireball layers and the sky bombs' sea layer (made with their kits) full, so their steps stage every
        // splash they can hold.
        foreach (DivuvoDarazodozSplash? layer in (ReadOnlySpan<DivuvoDarazodozSplash?>)[host.PixelTnt.Fireball, host.ToolWorld.Splashes.Fireball, host.ToolWorld.Splashes.Sea])
        {
            layer?.Clear();
            for (int i = 0; i < DivuvoDarazodozSplash.MaxSplashes; i++)
            {
                layer?.AddBook(_blasts[i % _blasts.Length].At, 2f, 1000f, DivuvoDarazodozSplash.FireballStyle);
            }
        }
    }

    [Benchmark]
    public int StepAndDraw()
    {
        DivuvoHost host = _app!.Host;
        host.PixelTnt.StepPixelTnt(Frame);
        host.SkyBombs.StepSkyBombs(Frame);
        return host.PixelTnt.Vfx!.QuadsDrawn + host.SkyBombs.Vfx!.QuadsDrawn;
    }

    /// <summary>The worst-case chain alone: 96 crates, 1200 particles, 40 blasts and 768 rims stepped and drawn.</summary>
    [Benchmark]
    public int TntChain()
    {
        DivuvoHost host = _app!.Host;
        host.PixelTnt.StepPixelTnt(Frame);
        return host.PixelTnt.Vfx!.QuadsDrawn;
    }

    /// <summary>48 falling sky bombs with their marks and the three bombers, stepped and drawn.</summary>
    [Benchmark]
    public int SkyBombs()
    {
        DivuvoHost host = _app!.Host;
        host.SkyBombs.StepSkyBombs(Frame);
        return host.SkyBombs.Vfx!.QuadsDrawn;
    }

    [IterationSetup(Target = nameof(QuietFrame))]
    public void Empty()
    {
        DivuvoHost host = _app!.Host;
        host.PixelTnt.ClearPixelTnt();
        host.SkyBombs.Clear();
    }

    [Benchmark]
    public int WholeFrame()
    {
        _app!.App.RunFrame();
        return _app.Host.PixelTnt.Vfx!.QuadsDrawn;
    }

    [Benchmark(Baseline = true)]
    public int QuietFrame()
    {
        _app!.App.RunFrame();
        return _app.Host.PixelTnt.Vfx?.QuadsDrawn ?? 0;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_app is { } app)
        {
            DivuvoHost h = app.Host;
            Console.WriteLine($"// quads tnt={h.PixelTnt.Vfx?.QuadsDrawn} dropped={h.PixelTnt.Vfx?.QuadsDropped} sky={h.SkyBombs.Vfx?.QuadsDrawn} bits={h.PixelTnt.BitsUsed} rims={h.PixelTnt.RimLive} in_sky={h.SkyBombs.SkyBombsInSky} faults={h.Tools.Faults}");
        }

        _app?.Dispose();
    }
}
