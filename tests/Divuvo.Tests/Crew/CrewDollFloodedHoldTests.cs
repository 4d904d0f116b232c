using System.Numerics;
using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Native;

namespace Divuvo.Tests.Crew;

/// <summary>A doll floated off the floor of a flooded hold is inside the hull: it climbs onto a dry stretch of an
/// inner floor when one is in reach, never up through the planking onto the open deck over its head, and with no
/// dry floor it drowns there rather than floating in the hold for ever.</summary>
public sealed class CrewDollFloodedHoldTests
{
    private const int Width = 24, Rows = 4;
    private const float Cell = 0.5f, Sea = 0.9f;

    /// <summary>A keel row, the hold's floor, the hold's air and the open deck over it.</summary>
    private static NativeApi.ShipRenderVertex[] Hull(int floodedColumns)
    {
        var points = new NativeApi.ShipRenderVertex[Width * Rows];
        for (int y = 0; y < Rows; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                points[y * Width + x] = new NativeApi.ShipRenderVertex
                {
                    X = x * Cell, Y = y * Cell, U = (x + 0.5f) / Width, V = (y + 0.5f) / Rows, ColorR = y == 2 ? 0f : 1f,
                    Water = y == 2 && x < floodedColumns ? 1f : 0f,
                };
            }
        }

        return points;
    }

    public static TheoryData<string, int, DivuvoCrewDollState, bool> Holds => new()
    {
        // name, flooded columns of the hold, the doll's state after 30 s, dead
        { "flooded from end to end: it drowns in the hold", Width, DivuvoCrewDollState.Water, true },
        { "dry past the middle: it climbs onto the dry floor", 12, DivuvoCrewDollState.Deck, false },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void ADollAfloatInAFloodedHoldClimbsOntoDryFloorOrDrowns(string name, int flooded, DivuvoCrewDollState state, bool dead)
    {
        NativeApi.ShipRenderVertex[] points = Hull(0);
        DivuvoCrewDollDeck deck = DivuvoCrewDollDeck.Build(points, p => p.ColorR > 0.5f ? DivuvoCrewDollDeck.CellKind.Walkable : DivuvoCrewDollDeck.CellKind.Interior);
        Assert.Equal(2, deck.LaneCount);
        int hold = deck.LaneAt(0).Interior ? 0 : 1;
        var world = new DivuvoCrewDollWorld(4);
        world.SetDeck(deck);
        Assert.True(world.SpawnOnDeck(hold, 3f, new Color32(255, 255, 255, 255)));
        var inputs = new DivuvoCrewDollInputs();
        inputs.SetSea([new Vector2(-50f, Sea), new Vector2(50f, Sea)]);

        // The hold fills: the doll floats off its floor; the open deck stands just clear of the water over it.
        deck.Follow(Hull(flooded));
        bool afloat = false;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            world.Step(1f / 60f, inputs);
            inputs.BeginFrame();
            ref readonly DivuvoCrewDollWorld.Doll now = ref world.DollAt(0);
            afloat |= now.State == DivuvoCrewDollState.Water;
            Assert.False(now.State == DivuvoCrewDollState.Deck && !deck.LaneAt(now.Lane).Interior, name + ": climbed through the planking onto the open deck");
        }

        ref readonly DivuvoCrewDollWorld.Doll d = ref world.DollAt(0);
        Assert.True(afloat, name + ": the flooded floor floated it");
        Assert.True(state == d.State && dead == d.Dead, $"{name}: {d.State} dead={d.Dead}");
        if (dead)
        {
            Assert.Equal(DivuvoCrewDollCause.Drown, d.Cause);
            return;
        }

        Assert.True(d.Lane == hold && d.S > flooded - 1, $"{name}: lane {d.Lane} at {d.S}");
    }
}
