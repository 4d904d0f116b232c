using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The free spots of the Parts step and the hand hint: spots lie on the deck's free stretches and on flat
/// roofs, never on a placed part's foot, nearest the hull's middle first and at most six; the search runs once per
/// edit; a tapped tray tile lands on a spot as one undo step; the hand travels three 2.4-s rounds from the first tile
/// to the best spot, freezes under the rent card and stops for good.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardPartSpotsTests
{
    private static ShipyardLayout Laid(ShipyardDesign design, out ShipyardGrid grid)
    {
        grid = new ShipyardGrid(84, ShipyardGrid.DefaultHeight) { Design = design };
        ShipyardDesigns.Build(grid);
        return ShipyardDesigns.Layout(grid)!;
    }

    private static string Probe => ShipyardPartSpots.NarrowestOfTray()!;

    private static float FootHalf(string id)
    {
        ShipyardSprite s = ShipyardArt.Sprite(id)!;
        return (s.Def!.footR - s.Def.footL) / s.Ppc / 2;
    }

    [Theory]
    [InlineData("liner", false)]
    [InlineData("tug", false)]
    [InlineData("liner", true)]
    [InlineData("tug", true)]
    public void SpotsStandOnFreeDeckOrRoofNearestTheMiddleFirst(string style, bool ready)
    {
        ShipyardDesign design = ready ? ShipyardDesigns.FleetDesign(style, 84)! : ShipyardDesigns.NewDesign(style, 3, 84);
        ShipyardLayout layout = Laid(design, out _);
        ShipyardItem hull = layout.Hull!;
        List<ShipyardPartSpot> spots = ShipyardPartSpots.FindSpots(layout, Probe);

        Assert.NotEmpty(spots);
        Assert.True(spots.Count <= ShipyardPartSpots.MaxSpots);
        if (!ready)
        {
            // A bare deck: up to three spots spread over it, all on the deck, the one nearest the middle first.
            Assert.InRange(spots.Count, 1, 3);
            Assert.All(spots, s => Assert.Equal(-1, s.Floor));
        }

        float mid = hull.X + hull.W / 2;
        Assert.Equal(spots.Min(s => MathF.Abs(s.X - mid)), MathF.Abs(spots[0].X - mid));
        float half = FootHalf(Probe);
        foreach (ShipyardPartSpot spot in spots)
        {
            Assert.InRange(spot.X, hull.X + 2, hull.X + hull.W - 2);
            if (spot.Floor < 0)
            {
                Assert.True(MathF.Abs(layout.DeckAt(spot.X) - spot.Y) <= 1.2f, "a deck spot sits on the deck");
            }
            else
            {
                Assert.Contains(layout.Roofs, r => MathF.Abs(r.Y - spot.Y) <= 1.2f && r.From <= spot.X && spot.X <= r.To);
            }

            // No spot sits on the foot of a part standing on the same level.
            foreach (ShipyardItem item in layout.Items.Where(i => i.Part >= 0))
            {
                float level = item.Y + item.Sprite!.Def!.foot / item.Sprite.Ppc;
                bool sameLevel = MathF.Abs(level - spot.Y) <= 1;
                Assert.False(sameLevel && spot.X > item.Foot.Left - half && spot.X < item.Foot.Right + half,
                    $"spot at {spot.X} on the foot {item.Foot} of part {item.Part}");
            }
        }

        // No two spots closer than a foot across and 1.5 up.
        float footW = Math.Max(2, 2 * half);
        for (int i = 0; i < spots.Count; i++)
        {
            for (int j = i + 1; j < spots.Count; j++)
            {
                Assert.False(MathF.Abs(spots[i].X - spots[j].X) < footW && MathF.Abs(spots[i].Y - spots[j].Y) < 1.5f);
            }
        }
    }

    [Fact]
    public void ADeckFullFromEndToEndHasNoSpotAndNoDesignHasNone()
    {
        ShipyardDesign design = ShipyardDesigns.NewDesign("tug", 1, 84);
        ShipyardLayout layout = Laid(design, out ShipyardGrid grid);
        ShipyardItem hull = layout.Hull!;
        // Houses foot to foot along the whole deck.
        string house = "d:tier?len=24&decks=2&front=round&back=slope&look=cruise";
        for (int column = (int)(hull.X / 2) - 2; column < (hull.X + hull.W) / 2 + 2; column += 2)
        {
            design.Parts.Add(new ShipyardPlaced { Id = house, X = column });
        }

        ShipyardDesigns.Build(grid);
        layout = ShipyardDesigns.Layout(grid)!;
        Assert.DoesNotContain(ShipyardPartSpots.FindSpots(layout, Probe), s => s.Floor < 0);
        Assert.Empty(ShipyardPartSpots.FindSpots(new ShipyardLayout(), Probe));
    }

    private static (DivuvoShipyardFlow Flow, DivuvoShipyardView View) OnParts(HostHarness harness)
    {
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        flow.OpenYard("test");
        DivuvoShipyardView view = flow.View!;
        view.GoStep(YardStep.Hull);
        view.Chrome.Rails["ready"].Press.Pressed!();
        view.Chrome.ReadyTiles.First(t => t.Key == "liner").Press.Pressed!();
        view.GoStep(YardStep.Parts);
        view.Update();
        view.Chrome.FillPictures(10_000);
        return (flow, view);
    }

    [Fact]
    public void TheSearchRunsOncePerEditAndATappedTileLandsOnASpot()
    {
        using var harness = new HostHarness();
        (DivuvoShipyardFlow flow, DivuvoShipyardView view) = OnParts(harness);
        try
        {
            ShipyardWork w = view.Work;
            Assert.True(view.PartSpots.SpotsShown);
            view.PartSpots.ComputeSpots();
            int searches = view.PartSpots.SpotSearches;
            view.PartSpots.ComputeSpots();
            view.PartSpots.ComputeSpots();
            Assert.Equal(searches, view.PartSpots.SpotSearches);
            Assert.NotEmpty(view.PartSpots.Spots);

            int parts = w.G.Design!.Parts.Count, undo = w.UndoCount;
            string id = ShipyardPartSpots.NarrowestOfTray()!;
            var before = view.PartSpots.Spots.ToList();
            w.StartPartGhost(id, 0);
            Assert.False(view.PartSpots.SpotsShown, "no spots while a part is in hand");
            Assert.True(view.PartSpots.PutAtSpot(id));
            Assert.Equal((parts + 1, undo + 1), (w.G.Design.Parts.Count, w.UndoCount));
            ShipyardItem placed = w.Layout()!.Items.Single(i => i.Part == parts);
            float foot = placed.Y + placed.Sprite!.Def!.foot / placed.Sprite.Ppc;
            float centre = (placed.Foot.Left + placed.Foot.Right) / 2;
            Assert.Contains(before, s => MathF.Abs(s.X - centre) <= 1.01f && MathF.Abs(s.Y - foot) <= 1.2f);

            view.PartSpots.ComputeSpots();
            Assert.Equal(searches + 1, view.PartSpots.SpotSearches);
            Assert.DoesNotContain(view.PartSpots.Spots, s => MathF.Abs(s.X - centre) < 1 && MathF.Abs(s.Y - foot) < 1.5f);
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Theory]
    //        u      travel  alpha  scale
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0.04f, 0f, 0.5f, 0.9733333f)]
    [InlineData(0.18f, 0f, 1f, 1f)]
    [InlineData(0.45f, 0.5f, 1f, 1f)]
    [InlineData(0.75f, 1f, 1f, 0.88f)]
    [InlineData(0.93f, 1f, 0.5f, 1f)]
    public void TheHandPressesCarriesAndFadesInItsRound(float u, float travel, float alpha, float scale)
    {
        (float e, float a, float s) = ShipyardHandHint.HandPose(u);
        Assert.Equal(travel, e, 4);
        Assert.Equal(alpha, a, 4);
        Assert.Equal(scale, s, 4);
    }

    [Fact]
    public void TheHandRunsThreeRoundsFreezesUnderTheCardAndStopsForGood()
    {
        using var harness = new HostHarness();
        (DivuvoShipyardFlow flow, DivuvoShipyardView view) = OnParts(harness);
        try
        {
            // The new player's yard opened on the wheels: no hand. The board shown to a player who has not seen the
            // yard yet starts it 0.9 s on; a later showing does not start it again.
            Assert.True(view.HandHint.HandFrom < 0, "the wheels started no hand");
            view.Hide();
            view.Cards.TutorialSeen = false;
            view.Show();
            double from = view.HandHint.HandFrom;
            Assert.Equal(DivuvoShipyardView.Now + ShipyardHandHint.HandDelay, from, 6);
            Assert.True(view.Cards.TutorialSeen);
            view.Hide();
            view.Show();
            Assert.Equal(from, view.HandHint.HandFrom);
            view.HandHint.StepHandHint(from - 0.1);
            Assert.False(view.HandHint.HandShown, "not before its 0.9 s");

            view.HandHint.StepHandHint(from + 1.0);
            Assert.True(view.HandHint.HandShown);
            System.Numerics.Vector2 carried = view.HandHint.Hand!.AnchoredPosition;
            view.HandHint.StepHandHint(from + 1.3);
            Assert.NotEqual(carried, view.HandHint.Hand.AnchoredPosition);

            // Under the rent card, the help and the tutorial it keeps its pose.
            (string Card, Action Open, Action Close)[] cards =
            [
                ("rent card", () => view.Rent.OpenRent("r-m-s-titanic-faf3c6250a", null), view.Rent.CloseModal),
                ("help", view.Cards.OpenHelp, view.Cards.CloseHelp),
                ("tutorial", view.Cards.OpenTutorial, view.Cards.CloseTutorial),
            ];
            foreach ((string card, Action open, Action close) in cards)
            {
                open();
                System.Numerics.Vector2 frozen = view.HandHint.Hand.AnchoredPosition;
                view.HandHint.StepHandHint(from + 1.5);
                Assert.True(frozen == view.HandHint.Hand.AnchoredPosition && view.HandHint.HandShown, "paused under the " + card + ", it keeps its pose");
                close();
            }

            // The same phase of a later round puts it in the same place.
            view.HandHint.StepHandHint(from + 1.0 + ShipyardHandHint.HandRound);
            Assert.Equal(carried, view.HandHint.Hand.AnchoredPosition);

            view.HandHint.StepHandHint(from + 3 * ShipyardHandHint.HandRound + 0.1);
            Assert.False(view.HandHint.HandShown);
            Assert.True(view.HandHint.HandFrom < 0);
            view.HandHint.StepHandHint(from + 0.5 + 4 * ShipyardHandHint.HandRound);
            Assert.False(view.HandHint.HandShown, "nothing restarts it");
        }
        finally
        {
            flow.Dispose();
        }
    }
}
