using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;

namespace Divuvo.Tests.Shipyard.Model;

/// <summary>How a design's pictures become the cells the sea builds the ship of: nothing laid is a loose piece the sea
/// shakes off, and what the pictures show standing together stands together.</summary>
[Collection(DrawnCacheCollection.Name)]
public class ShipyardBodiesTests
{
    private const string SailHull = "d:hull?t=sail&len=47&h=2&bow=bulb&mat=steel";
    private const string FlagMast = "d:mast?h=11&flag=1";
    private const string WoodCabin = "d:tier?len=12&decks=1&front=square&back=square&look=wood";

    /// <summary>A design, with parts set at metres along a drawn hull, or the ready-made tug with a part at a column.</summary>
    private static ShipyardWork Design(string name)
    {
        var w = new ShipyardWork();
        switch (name)
        {
            case "mast at 40 m on a rising deck":
            case "mast at 44 m on a rising deck":
            case "mast at 12 m":
                w.StartDesign(ShipyardDesigns.NewDesign(SailHull, 3, w.G.Width), "M");
                w.G.Design!.Parts.Add(new ShipyardPlaced { Id = FlagMast });
                Assert.True(w.MovePartTo(0, float.Parse(name.Split(' ')[2], System.Globalization.CultureInfo.InvariantCulture)));
                break;
            case "ready-made tug":
                w.StartDesign(ShipyardDesigns.FleetDesign("tug", w.G.Width)!, "T");
                break;
            case "ready-made liner":
                w.StartDesign(ShipyardDesigns.FleetDesign("liner", w.G.Width)!, "L");
                break;
            case "painted liner":
                ShipyardSamples.PaintedLiner(w.G, "L");
                break;
            default:
                // "tug, cabin at column N (+dx)": the ready-made tug with the wooden cabin laid over its bridge.
                w.StartDesign(ShipyardDesigns.FleetDesign("tug", w.G.Width)!, "T");
                string[] at = name.Split(' ');
                w.G.Design!.Parts.Add(new ShipyardPlaced { Id = WoodCabin, X = int.Parse(at[3], System.Globalization.CultureInfo.InvariantCulture), Dx = float.Parse(at[4], System.Globalization.CultureInfo.InvariantCulture) });
                ShipyardDesigns.Build(w.G);
                break;
        }

        w.Changed();
        return w;
    }

    public static TheoryData<string> Designs() => new()
    {
        "mast at 40 m on a rising deck",
        "mast at 44 m on a rising deck",
        "mast at 12 m",
        "ready-made tug",
        "ready-made liner",
        "painted liner",
        "tug, cabin at 40 0.5",
        "tug, cabin at 41 0",
        "tug, cabin at 41 1",
        "tug, cabin at 42 0",
    };

    /// <summary>The engine cells the definition is written from hang together as one piece (a mast whose foot row
    /// was left to neither the deck nor the mast fell off at every launch), and every part placed has cells of its own.</summary>
    [Theory]
    [MemberData(nameof(Designs))]
    public void EveryPartIsLaidAndTheShipIsOnePiece(string name)
    {
        ShipyardWork w = Design(name);
        ShipyardLaid laid = ShipyardWriter.Lay(w.G);
        int pieces = Pieces(laid, out int largest, out int filled);
        Assert.True(pieces == 1, $"{name}: {pieces} pieces, {filled - largest} of {filled} engine cells loose");

        ShipyardLayout layout = w.Layout()!;
        foreach (ShipyardItem item in layout.Items.Where(i => i.Part >= 0))
        {
            // Each placed part's cells are filed under its own record, so it can be chosen and painted alone.
            int super = w.G.PartKey(ShipyardDesigns.PlacedKey(w.G.Design!.Parts[item.Part].Id, item.Part));
            int cells = 0;
            for (int r = (int)MathF.Floor(item.Y / 2); r <= (int)MathF.Ceiling((item.Y + item.H) / 2); r++)
            {
                for (int c = (int)MathF.Floor(item.X / 2); c <= (int)MathF.Ceiling((item.X + item.W) / 2); c++)
                {
                    cells += w.G.InGrid(c, r) && w.G.Mat[w.G.At(c, r)] != 0 && w.G.Part[w.G.At(c, r)] == super ? 1 : 0;
                }
            }

            Assert.True(cells > 0, $"{name}: {item.Sprite?.Def?.id} has no cell");
        }
    }

    /// <summary>A mast placed on a deck that rises towards the bow stands with its foot on the deck line where it is
    /// placed, and its lowest cell sits on the deck's cells, not a cell above them.</summary>
    [Theory]
    [InlineData("mast at 40 m on a rising deck")]
    [InlineData("mast at 44 m on a rising deck")]
    [InlineData("mast at 12 m")]
    public void AMastStandsOnTheDeckItIsPlacedOn(string name)
    {
        ShipyardWork w = Design(name);
        ShipyardLayout layout = w.Layout()!;
        ShipyardItem mast = layout.Items.Single(i => i.Part == 0);
        Assert.True(mast.Supported);
        float foot = mast.Y + mast.Sprite!.Def!.foot / mast.Sprite.Ppc;
        float middle = (mast.Foot.Left + mast.Foot.Right) / 2;
        Assert.InRange(foot - layout.DeckAt(middle), -0.15f, 0.15f);

        // The column under the foot is body from the mast down into the hull.
        int c = (int)MathF.Floor(middle / 2);
        int hull = w.G.PartKey("hull");
        int top = Enumerable.Range(0, w.G.Height).First(r => w.G.Mat[w.G.At(c, r)] != 0);
        int r0 = top;
        while (w.G.Mat[w.G.At(c, r0)] != 0 && w.G.Part[w.G.At(c, r0)] != hull)
        {
            r0++;
        }

        Assert.True(w.G.Mat[w.G.At(c, r0)] != 0, $"{name}: the mast's column {c} ends at row {r0} in the air, over the deck at engine y {layout.DeckAt(middle)}");
    }

    /// <summary>The tug's funnel and bridge pillar stand a little less than a cell apart: at sea the pictures are drawn on
    /// the cells, so the cell between them is body, with or without the cabin laid over the bridge, and a cabin laid
    /// over the bridge takes no cell of the funnel or the bridge.</summary>
    [Theory]
    [InlineData("ready-made tug")]
    [InlineData("tug, cabin at 40 0.5")]
    [InlineData("tug, cabin at 41 0")]
    [InlineData("tug, cabin at 42 0")]
    public void TheFunnelAndTheBridgeStandWhole(string name)
    {
        ShipyardWork w = Design(name);
        ShipyardWork bare = Design("ready-made tug");
        ShipyardLayout layout = w.Layout()!;
        float Middle(ShipyardItem i) => (i.Foot.Left + i.Foot.Right) / 2;
        int bridge = (int)MathF.Floor(Middle(layout.Items.Single(i => i.Part == 0)) / 2);
        int funnel = (int)MathF.Floor(Middle(layout.Items.Single(i => i.Part == 1)) / 2);
        int rows = 0;
        for (int r = 0; r < w.G.Height; r++)
        {
            if (w.G.Mat[w.G.At(bridge, r)] == 0 || w.G.Mat[w.G.At(funnel, r)] == 0)
            {
                continue;
            }

            rows++;
            for (int c = funnel; c <= bridge; c++)
            {
                Assert.True(w.G.Mat[w.G.At(c, r)] != 0, $"{name}: cell ({c}, {r}) between the funnel and the bridge is empty");
            }
        }

        Assert.True(rows >= 2, $"{name}: the funnel and the bridge share {rows} rows");
        for (int i = 0; i < bare.G.Count; i++)
        {
            if (bare.G.Mat[i] != 0)
            {
                string was = bare.G.Parts[bare.G.Part[i]].Key, now = w.G.Parts[w.G.Part[i]].Key;
                // The bridge's and the funnel's cells stay theirs; any other cell stays the hull's or a part's.
                bool kept = was.EndsWith("#0", StringComparison.Ordinal) || was.EndsWith("#1", StringComparison.Ordinal)
                    ? now == was
                    : now.StartsWith("art:", StringComparison.Ordinal) == was.StartsWith("art:", StringComparison.Ordinal);
                Assert.True(w.G.Mat[i] == bare.G.Mat[i] && kept,
                    $"{name}: cell ({i % w.G.Width}, {i / w.G.Width}) of the bare tug changed from {bare.G.Mat[i]} {was} to {w.G.Mat[i]} {now}");
            }
        }
    }

    /// <summary>Counts the 4-connected pieces of the filled engine cells.</summary>
    private static int Pieces(ShipyardLaid laid, out int largest, out int filled)
    {
        var seen = new bool[laid.Keys.Length];
        int pieces = 0;
        largest = 0;
        filled = 0;
        var stack = new Stack<int>();
        for (int s = 0; s < laid.Keys.Length; s++)
        {
            if (laid.Keys[s] == 0 || seen[s])
            {
                continue;
            }

            pieces++;
            int size = 0;
            seen[s] = true;
            stack.Push(s);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                size++;
                int x = i % laid.Width, y = i / laid.Width;
                foreach ((int nx, int ny) in new[] { (x - 1, y), (x + 1, y), (x, y - 1), (x, y + 1) })
                {
                    int j = nx + ny * laid.Width;
                    if (nx >= 0 && ny >= 0 && nx < laid.Width && ny < laid.Height && laid.Keys[j] != 0 && !seen[j])
                    {
                        seen[j] = true;
                        stack.Push(j);
                    }
                }
            }

            largest = Math.Max(largest, size);
            filled += size;
        }

        return pieces;
    }
}
