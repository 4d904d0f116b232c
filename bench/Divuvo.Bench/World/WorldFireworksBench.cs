using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Graphics;
using Divuvo.Presentation.World;
using Divuvo.World;

namespace Divuvo.Bench.World;

/// <summary>One frame of the fireworks show at its peak, simulation and the writing of its one mesh (the upload is the
/// engine's): the polar show with its button held, volleys going up as fast as it allows from three points on a ship;
/// and the worst frame its pools allow, every rocket, burst, spark and glint live at once.</summary>
[MemoryDiagnoser]
public class WorldFireworksBench
{
    private static readonly Vector2[] Ship = [new(-12f, 6f), new(0f, 9f), new(12f, 6f)];
    private DivuvoWorldFireworks _held = null!;
    private DivuvoWorldFireworks _full = null!;
    private double _clock;

    [GlobalSetup]
    public void Setup()
    {
        _held = new DivuvoWorldFireworks(new DivuvoWorldFireworkShow());
        _held.Reset(42);
        // Eight seconds of holding: the sky is as full as the show lets it get.
        for (int i = 0; i < 480; i++)
        {
            HeldFrame();
        }

        _full = new DivuvoWorldFireworks(new DivuvoWorldFireworkShow());
        _full.Reset(42);
        _full.Step(Frame(9.0));
        for (int i = 0; i < DivuvoWorldFireworks.MaxBursts; i++)
        {
            _full.BurstSlots[i] = new DivuvoWorldFireworks.Burst
            {
                Live = true, Kind = (DivuvoWorldFireworks.Kind)(i % DivuvoWorldFireworks.KindCount), Centre = new Vector2(-40f + 3.4f * i, 35f),
                Start = 9.7, Size = 17f, Open = 0.5f, Fade = 2f, Angle = 0.1f * i,
            };
        }
        for (int i = 0; i < DivuvoWorldFireworks.MaxRockets; i++)
        {
            _full.Rockets[i] = new DivuvoWorldFireworks.Rocket
            {
                Live = true, From = new Vector2(-30f + 2.5f * i, 2f), To = new Vector2(-30f + 2.5f * i, 40f), Start = 9.5, Flight = 1.4f, Size = 17f,
                Width = 0.9f, Wobble = 0.3f, WobbleRate = 15f, Heard = true, SparkDebt = -1e9f,
            };
        }
        for (int i = 0; i < DivuvoWorldFireworks.MaxSparks; i++)
        {
            _full.Sparks[i] = new DivuvoWorldFireworks.Spark { Live = true, Position = new Vector2(-40f + i * 0.3f, 20f), Born = 9.9, Life = 0.8f, Size = 0.5f };
        }
        for (int i = 0; i < DivuvoWorldFireworks.MaxGlints; i++)
        {
            _full.Glints[i] = new DivuvoWorldFireworks.Glint
            {
                Live = true, Burst = i % DivuvoWorldFireworks.MaxBursts, BurstStart = 9.7, Place = new Vector2(0.2f, 0.1f), Born = 9.95, Life = 1f,
                Size = 0.2f, Tint = Color.White,
            };
        }
        _full.Step(Frame(10.0));
    }

    private static DivuvoWorldFireworks.Frame Frame(double clock) => new(clock, new Vector4(-50f, -5f, 100f, 60f), 0f, 3f);

    /// <summary>The held button's frame: a volley when the show allows, then the step and the mesh.</summary>
    [Benchmark]
    public int HeldFrame()
    {
        _clock += 1.0 / 60.0;
        DivuvoWorldFireworks.Frame frame = Frame(_clock);
        if (_held.CanLaunch(_clock))
        {
            _held.Launch(_clock, Ship, Ship.Length, frame);
        }
        _held.Step(frame);
        return _held.VertexCount;
    }

    /// <summary>Every pool full: 24 bursts, 24 trails, 496 sprites written, nothing dying (the clock stands).</summary>
    [Benchmark]
    public int FullPoolsFrame()
    {
        _full.Step(Frame(10.0));
        return _full.VertexCount;
    }
}
