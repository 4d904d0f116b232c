/*
 * Measures four ship effects on made-up data that Setup builds once: sprite budgeting, lanterns,
 * seabed contact and the rain's sea strip. Lanterns and seabed share one grid hull but see it at
 * different heights, and lanterns and rain share one sea function. The budget and seabed objects
 * keep state between calls, so Setup runs both a few times before measuring.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Presentation;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Bench.Presentation;

/// <summary>
/// Per-frame costs of the ship's effects, without a window: the sprite budget choosing 128 of 512 or 4096
/// optional sprites (with last frame's choices kept) and testing each sprite of the stream, the liner's 33
/// lanterns (burning), one seabed update over a 20k-point hull lying on the floor, and the rain's 256-texel sea strip.
/// Steady frames must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class ShipEffectsBenchmarks
{
    private readonly DivuvoGenericTexturePresentationBudget _budget = new();
    private GenericTextureRenderSpec[] _sprites = [];
    private DivuvoShipLanterns _lanterns = null!;
    private ShipRenderVertex[] _hull = [];
    private Vector3[] _positions = [];
    private readonly DivuvoSeabedImpacts _seabed = new();
    private readonly OceanFloorSlice[] _floor = new OceanFloorSlice[DivuvoPresentationFrame.FloorSliceCount];
    private readonly DivuvoRainSeaStrip _rain = new();
    private DivuvoShipWakeSea _sea = null!;
    private ulong _tick;

    [Params(512, 4096)]
    public int SpriteCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _sprites = new GenericTextureRenderSpec[SpriteCount];
        for (int i = 0; i < SpriteCount; i++)
        {
            // The remainders mix ships and groups: sprite 0 gets ship 1 and group 4, sprite 5 ship
            // 1 and group 14, sprite 7 ship 0 and group 14.
            _sprites[i] = new GenericTextureRenderSpec
            {
                ShipId = (uint)(i % 5 == 0 ? 1 : 0), TextureGroup = i % 3 == 0 ? 4u : 14u, SourceMode = i % 3 == 0 ? 1u : 2u,
                Flags = 1, VariantSeed = i / (float)SpriteCount, SourceOrdinal = (uint)i, Scale = 1f, Alpha = 1f,
            };
        }
        // Gives 256 × 80 = 20480 points, 0.5 m apart, from x 0 to 127.5 and y -30 to 9.5.
        const int side = 256, rows = 80;
        _hull = new ShipRenderVertex[side * rows];
        _positions = new Vector3[_hull.Length];
        var cells = new int[_hull.Length];
        for (int i = 0; i < _hull.Length; i++)
        {
            int x = i % side, y = i / side;
            // The half offsets put U and V at cell centres, so the first point has U 0.5/256 and
            // neither reaches 0 or 1.
            _hull[i] = new ShipRenderVertex { X = x * 0.5f, Y = -30f + y * 0.5f, U = (x + 0.5f) / side, V = (y + 0.5f) / rows };
            _positions[i] = new Vector3(_hull[i].X, _hull[i].Y + 40f, 0.09f); // the lanterns' ship floats; the seabed's rests on the floor
            // Each grid cell maps to the point of the same index, as the hull has no gaps.
            cells[i] = i;
        }
        // An unknown name giving null would stop the run at Bind below.
        _lanterns = DivuvoShipLanterns.For("britannic")!;
        _lanterns.Bind(_hull, _hull.Length, side, rows, cells);
        for (int i = 0; i < _floor.Length; i++)
        {
            // The floor is flat at y -30, exactly the height of the hull's lowest row.
            _floor[i] = new OceanFloorSlice { X1 = -10f + i * 0.1f, X2 = -10f + (i + 1) * 0.1f, SiltY1 = -30f, SiltY2 = -30f };
        }
        _sea = (float x, out float y) => { y = 0.1f * MathF.Sin(x); return true; };
        for (int warm = 0; warm < 4; warm++)
        {
            BudgetFrame();
            SeabedUpdate();
        }
    }

    [Benchmark]
    public int BudgetFrame()
    {
        // Prepare must see the whole stream before ShouldPresent is asked about single sprites.
        _budget.Prepare(_sprites, [], false, 2);
        int shown = 0;
        foreach (ref readonly GenericTextureRenderSpec s in _sprites.AsSpan())
        {
            shown += _budget.ShouldPresent(s, false) ? 1 : 0;
        }
        // Returning the count keeps the loop from being optimised away.
        return shown;
    }

    [Benchmark]
    public int LinerLanterns()
    {
        _lanterns.Append(null, _hull, _positions, _hull.Length, 1f / 60f, 1f, 40f, new Vector4(0f, 0f, 1000f, 1000f), _sea);
        return _lanterns.LitLastFrame;
    }

    [Benchmark]
    public int SeabedUpdate()
    {
        // Each update needs Begin, then any Scan, then Finish. The tick rises by one a call, so
        // the time given to Finish moves 1/64 s: tick 96 is 1.5 s.
        _seabed.Begin(1, ++_tick, _floor, _floor.Length, 1);
        if (_seabed.Approaches(0, 0f, -30f, 128f))
        {
            _seabed.Scan(0, _hull, _hull.Length, 7, _seabed.BudgetFor(_hull.Length, 1));
        }
        _seabed.Finish(_tick / 64.0);
        return _seabed.ImpactCount;
    }

    [Benchmark]
    public float RainStrip() => _rain.Sample(0f, -10f, 40f, 30f, _sea).Z;
}
