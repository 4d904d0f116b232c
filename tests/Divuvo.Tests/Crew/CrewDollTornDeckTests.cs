using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Native;

namespace Divuvo.Tests.Crew;

/// <summary>A deck torn in two holds no one on the torn segment: a doll standing there falls and does not land on
/// it again, while dolls on whole segments either side keep their feet on the deck.</summary>
public sealed class CrewDollTornDeckTests
{
    private const int Width = 16, Rows = 3;
    private const float Cell = 0.5f;

    /// <summary>A plate three cells deep: its top row is one open lane, cell k at column k.</summary>
    private static NativeApi.ShipRenderVertex[] Plate()
    {
        var points = new NativeApi.ShipRenderVertex[Width * Rows];
        for (int y = 0; y < Rows; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                points[y * Width + x] = new NativeApi.ShipRenderVertex
                {
                    X = x * Cell, Y = y * Cell, U = (x + 0.5f) / Width, V = (y + 0.5f) / Rows, ColorR = 1f,
                };
            }
        }

        return points;
    }

    public static TheoryData<string, float, bool> Places => new()
    {
        // name, position along the lane (cells), still on deck after the tear
        { "on the torn segment", 7.5f, false },
        { "at the torn segment's near end", 7.05f, false },
        { "one segment short of the tear", 6.5f, true },
        { "one segment past the tear", 8.5f, true },
        { "far along the fore half", 13f, true },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void ADollOnATornSegmentFallsAndTheWholeSegmentsHoldTheirDolls(string name, float s, bool stays)
    {
        NativeApi.ShipRenderVertex[] points = Plate();
        DivuvoCrewDollDeck deck = DivuvoCrewDollDeck.Build(points, _ => DivuvoCrewDollDeck.CellKind.Walkable);
        Assert.Equal(1, deck.LaneCount);
        Assert.Equal(Width, deck.LaneAt(0).Count);
        var world = new DivuvoCrewDollWorld(4);
        world.SetDeck(deck);
        Assert.True(world.SpawnOnDeck(0, s, new Color32(255, 255, 255, 255)));
        var inputs = new DivuvoCrewDollInputs();
        inputs.SetSea([new Vector2(-50f, -30f), new Vector2(50f, -30f)]);

        // The fore half parts from the aft half between columns 7 and 8 and drifts 3 m away.
        for (int i = 0; i < points.Length; i++)
        {
            if (i % Width >= 8)
            {
                points[i].X += 3f;
            }
        }

        deck.Follow(points);
        Assert.True(deck.Broken(deck.LaneAt(0).First + 7), "the segment from column 7 to 8 is torn");
        Assert.False(deck.Evaluate(0, 7.5f, out _, out _, out _));
        float top = points[2 * Width].Y + Cell * 0.5f;
        for (int frame = 0; frame < 60; frame++)
        {
            world.Step(1f / 60f, inputs);
            inputs.BeginFrame();
        }

        ref readonly DivuvoCrewDollWorld.Doll d = ref world.DollAt(0);
        if (stays)
        {
            Assert.True(d.State == DivuvoCrewDollState.Deck, name + ": " + d.State);
            CrewDollsGalleonTests.AssertFeetOnDeck(world, 0.01f);
            return;
        }

        Assert.True(d.State == DivuvoCrewDollState.Air, name + ": " + d.State);
        // A second's fall under gravity, and nothing caught it at the deck's height.
        Assert.True(d.Feet.Y < top - 3f, name + ": feet at " + d.Feet.Y);
    }
}
