using Divuvo.Crew;
using Divuvo.Engine.Graphics;
using Divuvo.Native;

namespace Divuvo.Tests.Crew;

/// <summary>The crew's decks come from what the ship is built of: watertight plating open to the sky, and open
/// structure only where a room lies under it. A yard ship's funnel and houses are solid stacks of open structure, and
/// dolls stood on the funnel's top and over the houses' roofs.</summary>
public sealed class CrewDollDeckStructureTests
{
    private const int Plate = 0x2E3A46, Hold = 0x1E2A36, Frame = 0x5A6672;
    private const int Width = 32, Rows = 10;

    /// <summary>Rows from the keel up: 0 the keel's plating, 1 the hold, 2 the deck's plating; on the deck a funnel of
    /// solid frame (columns 3 to 7, rows 3 to 8), a deckhouse with a room under its frame roof (columns 12 to 20, roof
    /// on row 6) and a solid block of frame (columns 24 to 29, rows 3 to 4).</summary>
    private static int KeyAt(int x, int y) => y switch
    {
        0 or 2 => Plate,
        1 => Hold,
        _ when x is >= 3 and <= 7 && y <= 8 => Frame,
        _ when x is >= 12 and <= 20 && y <= 6 => x is 12 or 20 || y == 6 ? Frame : Hold,
        _ when x is >= 24 and <= 29 && y <= 4 => Frame,
        _ => -1,
    };

    private static NativeApi.ShipRenderVertex[] Ship()
    {
        var points = new List<NativeApi.ShipRenderVertex>();
        for (int y = 0; y < Rows; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                int key = KeyAt(x, y);
                if (key < 0)
                {
                    continue;
                }

                points.Add(new NativeApi.ShipRenderVertex
                {
                    X = x * 0.5f, Y = y * 0.5f, U = (x + 0.5f) / Width, V = (y + 0.5f) / Rows,
                    ColorR = (key >> 16) / 255f, ColorG = ((key >> 8) & 0xFF) / 255f, ColorB = (key & 0xFF) / 255f,
                });
            }
        }

        return [.. points];
    }

    public static TheoryData<string, int, int, bool> Tops => new()
    {
        // what, a column, its top row, a doll may stand there
        { "the open deck beside the funnel", 10, 2, true },
        { "the deckhouse's roof over its room", 16, 6, true },
        { "the funnel's top", 5, 8, false },
        { "the solid block's top", 26, 4, false },
    };

    [Theory]
    [MemberData(nameof(Tops))]
    public void DollsStandOnDecksAndRoofsOverRoomsNotOnSolidStacks(string what, int column, int row, bool deck)
    {
        NativeApi.ShipRenderVertex[] points = Ship();
        DivuvoCrewDollDeck decks = DivuvoCrewDollDeck.Build(points, DivuvoCrewDollsFeature.KindOf);
        bool lane = false;
        for (int l = 0; l < decks.LaneCount; l++)
        {
            DivuvoCrewDollLane record = decks.LaneAt(l);
            for (int k = record.First; k < record.First + record.Count; k++)
            {
                NativeApi.ShipRenderVertex p = points[decks.PointOf(k)];
                lane |= decks.ColumnOf(k) == column && MathF.Abs(p.Y - row * 0.5f) < 0.01f;
            }
        }

        Assert.True(deck == lane, $"{what}: a lane there is {lane}, wanted {deck} ({decks.LaneCount} lanes)");
    }

    /// <summary>A yard ship's picture is its closed hull: a doll posted on the hold's floor stood drawn over the hull's
    /// bottom paint. Its crew keeps to the open decks; a ship whose picture shows its hold still mans it.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AClosedHullsCrewStandsOnItsOpenDecksOnly(bool closedHull)
    {
        var world = new DivuvoCrewDollWorld();
        world.SetDeck(DivuvoCrewDollDeck.Build(Ship(), DivuvoCrewDollsFeature.KindOf));
        int placed = world.Man(0.5f, 40, _ => new Color32(255, 255, 255, 255), openDecksOnly: closedHull);
        Assert.True(placed >= 5, $"only {placed} dolls were posted");
        int below = 0;
        for (int i = 0; i < world.Count; i++)
        {
            below += world.Deck.LaneAt(world.DollAt(i).Lane).Interior ? 1 : 0;
        }

        Assert.True(closedHull ? below == 0 : below > 0, $"{below} of {world.Count} dolls were posted inside the hull");
    }
}
