using System.Numerics;
using BenchmarkDotNet.Attributes;
using Divuvo.Crew;
using Divuvo.Native;

namespace Divuvo.Bench.Crew;

/// <summary>
/// The crew's frame on a large ship: 200 dolls on a 20,000-point hull (a 200 × 100 grid, a hold deck every ten rows
/// and an open deck on top). Each benchmark is one frame of one stage: the deck following its points, the dolls'
/// step, and the drawing's quads (built on the CPU; the upload is the shared quad layer's). A steady frame allocates
/// nothing.
/// </summary>
[MemoryDiagnoser]
public class CrewDollsBench
{
    private const int Width = 200, Height = 100, Dolls = 200;
    private NativeApi.ShipRenderVertex[] _points = [];
    private DivuvoCrewDollDeck _deck = DivuvoCrewDollDeck.Empty;
    private DivuvoCrewDollWorld _world = null!;
    private DivuvoCrewDollInputs _inputs = null!;
    private DivuvoCrewDollRenderer _renderer = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _points = new NativeApi.ShipRenderVertex[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // Hull plate at every tenth row and round the edge, hold space between.
                bool solid = y % 10 == 0 || x == 0 || x == Width - 1;
                _points[y * Width + x] = new NativeApi.ShipRenderVertex
                {
                    X = (x - Width / 2) * 0.5f, Y = y * 0.5f - 10f, U = (x + 0.5f) / Width, V = (y + 0.5f) / Height,
                    ColorR = solid ? 1f : 0f, Water = 0f,
                };
            }
        }

        _deck = DivuvoCrewDollDeck.Build(_points, p => p.ColorR > 0.5f ? DivuvoCrewDollDeck.CellKind.Walkable : DivuvoCrewDollDeck.CellKind.Interior);
        _world = new DivuvoCrewDollWorld(Dolls);
        _world.SetDeck(_deck);
        _world.Man(0.1f, Dolls, _ => new Divuvo.Engine.Graphics.Color32(255, 255, 255, 255));
        _inputs = new DivuvoCrewDollInputs();
        _inputs.SetSea([new Vector2(-60f, -12f), new Vector2(60f, -12f)]);
        _renderer = new DivuvoCrewDollRenderer(null, Dolls + 16);
        if (_world.Count != Dolls || _deck.PointCount != Width * Height)
        {
            throw new InvalidOperationException("the bench ship holds " + _world.Count + " dolls on " + _deck.PointCount + " points");
        }
    }

    [Benchmark]
    public void Deck()
    {
        // The hull rolls a little each frame, as at sea.
        float roll = MathF.Sin(++_frame * 0.01f) * 0.001f;
        for (int i = 0; i < _points.Length; i += 97)
        {
            _points[i].Y += roll;
        }

        _deck.Follow(_points);
    }

    [Benchmark]
    public void Step()
    {
        _world.Step(1f / 60f, _inputs);
        _inputs.BeginFrame();
    }

    [Benchmark]
    public int Draw()
    {
        _renderer.Draw(_world, DivuvoCrewDollRenderer.Light.Day, ReadOnlySpan<NativeApi.NpcRenderQuad>.Empty);
        return _renderer.Quads;
    }
}
