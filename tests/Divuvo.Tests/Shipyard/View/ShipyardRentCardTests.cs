using Divuvo.Shipyard;
using Divuvo.Shipyard.Trials;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The ready-made liner is the Titanic, a rent ship: while it is locked its tile wears the rent badge and a
/// tap offers the rent card instead of starting it; Rent asks the game once, a granted rent closes the card and puts
/// the liner on the slipway, a refused one leaves the card with the toast, and an answer that comes after the card was
/// closed starts nothing. The tug stands for a free ship and starts at once.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardRentCardTests
{
    private const string Titanic = "r-m-s-titanic-faf3c6250a";

    private sealed class Rent : IDivuvoShipyardRent
    {
        public readonly HashSet<string> Open = new(StringComparer.Ordinal) { "harbour-tug-66adf13b9d" };
        public readonly List<(string Id, Action<bool> Done)> Asked = [];

        public void ShipyardTrialVideo(string key, Action<bool> done) => done(false);

        public void ShipyardRentFleetShip(string shipId, Action<bool> done) => Asked.Add((shipId, done));

        public bool ShipyardFleetShipOpen(string shipId) => Open.Contains(shipId);
    }

    private static (DivuvoShipyardFlow Flow, DivuvoShipyardView View, Rent Rent) Open(HostHarness harness)
    {
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        var rent = new Rent();
        flow.Rent = rent;
        flow.OpenYard("test");
        DivuvoShipyardView view = flow.View!;
        view.GoStep(YardStep.Hull);
        view.Chrome.Rails["ready"].Press.Pressed!();
        return (flow, view, rent);
    }

    private static ShipyardTile Tile(DivuvoShipyardView view, string style) => view.Chrome.ReadyTiles.First(t => t.Key == style);

    // The yard opens on the wheel editor, whose own toast carries the yard's messages; on the board the board's does.
    private static string Said(DivuvoShipyardView view) => view.Wheels.WheelsMode ? view.Wheels.WheelToast : view.Chrome.ToastText;

    private static bool OnSlipway(DivuvoShipyardView view, string style) =>
        view.Work.G.Design is { Detached: false, Ready: true } d && d.Hull == style;

    [Fact]
    public void AnOpenRentCardIsLaidOutAgainWhenTheWindowNarrows()
    {
        using var harness = new HostHarness();
        (DivuvoShipyardFlow flow, DivuvoShipyardView view, Rent _) = Open(harness);
        try
        {
            // The yard here is not in the host's frame: each frame runs its update by hand.
            harness.RunUntil(() =>
            {
                view.Update();
                return view.LastLayoutW > 1500;
            }, "the yard laid out for the wide window");
            Tile(view, "liner").Press.Pressed!();
            Assert.True(view.Rent.RentCardOpen);
            Divuvo.Engine.UI.RectTransform card = view.Rent.RentCard!;
            float wide = card.SizeDelta.X;

            // A square window: a canvas 1080 wide, narrower than the card was, which must now keep 60 clear each side.
            ((Divuvo.Engine.Input.InjectedInputSource)harness.App.Input.Source).SetScreenSize(1000, 1000);
            harness.RunUntil(() =>
                {
                    view.Update();
                    return view.Root!.Rect.Width < wide + 120 && card.SizeDelta.X <= view.Root.Rect.Width - 120;
                },
                () => "the card laid out for a canvas " + view.Root!.Rect.Width + " wide (card " + card.SizeDelta.X + ")");
            float half = card.SizeDelta.X / 2, canvas = view.Root!.Rect.Width;
            Assert.InRange(card.AnchoredPosition.X - half, 59.5f, 60.5f);
            Assert.InRange(card.AnchoredPosition.X + half, canvas - 60.5f, canvas - 59.5f);
            Assert.True(view.Rent.RentCardOpen, "laying out again leaves the card open");
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Fact]
    public void ALockedFleetShipIsRentedThroughTheCardAndThenStarts()
    {
        using var harness = new HostHarness();
        (DivuvoShipyardFlow flow, DivuvoShipyardView view, Rent rent) = Open(harness);
        try
        {
            Assert.True(Tile(view, "liner").Badge!.GameObject.ActiveSelf, "the locked liner wears the rent badge");
            Assert.False(Tile(view, "tug").Badge!.GameObject.ActiveSelf, "the free tug wears none");

            Tile(view, "liner").Press.Pressed!();
            Assert.True(view.Rent.RentCardOpen);
            Assert.Equal("fleet:" + Titanic, view.Rent.RentKey);
            Assert.Equal("“Titanic”", view.Rent.RentTitleText);
            Assert.Equal("Rent", view.Rent.RentButtonText);
            Assert.False(OnSlipway(view, "liner"), "nothing starts before the rent");

            view.Rent.RentPress!.Pressed!();
            view.Rent.RentPress.Pressed!();
            Assert.Equal([Titanic], rent.Asked.Select(a => a.Id));
            Assert.True(view.Rent.RentWaiting);
            Assert.Equal("Loading the video…", view.Rent.RentButtonText);
            Assert.False(view.Rent.RentPress.Interactable);

            rent.Asked[0].Done(false);
            Assert.True(view.Rent.RentCardOpen, "a refused rent leaves the card to try again");
            Assert.Equal(("Rent", true), (view.Rent.RentButtonText, view.Rent.RentPress.Interactable));
            Assert.Equal("Ads are not available right now. Try again later.", Said(view));

            view.Rent.RentPress.Pressed!();
            rent.Open.Add(Titanic);
            rent.Asked[1].Done(true);
            Assert.False(view.Rent.RentCardOpen);
            Assert.True(OnSlipway(view, "liner"), "the granted rent runs the tile's start");
            Assert.False(Tile(view, "liner").Badge!.GameObject.ActiveSelf, "the rented liner loses its badge");

            // Open now: the tile goes on to the parts as a tap on the ship on the slipway does.
            Tile(view, "liner").Press.Pressed!();
            Assert.False(view.Rent.RentCardOpen);
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Fact]
    public void TheCardClosesByBackByTheDimAndByTheCrossAndALateAnswerStartsNothing()
    {
        using var harness = new HostHarness();
        (DivuvoShipyardFlow flow, DivuvoShipyardView view, Rent rent) = Open(harness);
        try
        {
            foreach (Action close in (Action[])[() => Assert.True(view.Back()), () => view.Rent.ModalLayer!.GameObject.GetComponent<ShipyardPress>()!.Pressed!(),
                () => view.Rent.RentCloseKey!.Press.Pressed!()])
            {
                Tile(view, "liner").Press.Pressed!();
                Assert.True(view.Rent.RentCardOpen);
                // The Go key shows above the veil but takes no press there.
                Assert.Equal((true, false), (view.Rent.GoLifted, view.Chrome.GoRaycaster!.Enabled));
                close();
                Assert.False(view.Rent.RentCardOpen);
                Assert.Equal((false, view.Visible), (view.Rent.GoLifted, view.Chrome.GoRaycaster.Enabled));
            }

            Tile(view, "liner").Press.Pressed!();
            view.Rent.RentPress!.Pressed!();
            view.Rent.RentCloseKey!.Press.Pressed!();
            rent.Open.Add(Titanic);
            rent.Asked[0].Done(true);
            Assert.False(view.Rent.RentCardOpen);
            Assert.False(OnSlipway(view, "liner"), "the player closed the card: the late rent starts nothing");
            Assert.False(Tile(view, "liner").Badge!.GameObject.ActiveSelf, "but the tray shows the ship open");

            Tile(view, "tug").Press.Pressed!();
            Assert.False(view.Rent.RentCardOpen);
            Assert.True(OnSlipway(view, "tug"), "a free fleet ship starts at once");
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Fact]
    public void WithoutTheGamesHooksEveryFleetShipIsOpenAndRentOnlySaysSo()
    {
        using var harness = new HostHarness();
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        try
        {
            flow.OpenYard("test");
            DivuvoShipyardView view = flow.View!;
            Assert.True(view.Rent.FleetShipOpen("liner"));
            Assert.False(view.Rent.KeyLocked("fleet:" + Titanic));
            view.Rent.CloseModal();
            view.Rent.OpenRent(Titanic, null);
            view.Rent.RentPress!.Pressed!();
            Assert.True(view.Rent.RentCardOpen);
            Assert.False(view.Rent.RentWaiting);
            Assert.Equal("Ads are not available right now. Try again later.", Said(view));
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Theory]
    //        canvas W, H,   button, line, Go key x, y, w, h      → x, y, w, text w, button x, button w, Go key clear of the card
    [InlineData(1920, 1080, 300, 98, 0, 0, 0, 0, 390, 311, 1140, 750, 786, 300, true)]
    [InlineData(1000, 1080, 300, 98, 0, 0, 0, 0, 60, 311, 880, 490, 526, 300, true)]
    [InlineData(700, 1080, 600, 98, 0, 0, 0, 0, 60, 311, 580, 190, 54, 472, true)]
    [InlineData(1920, 1080, 300, 98, 1500, 400, 200, 200, 336, 311, 1140, 750, 786, 300, true)]
    [InlineData(1300, 1200, 300, 98, 1000, 400, 200, 200, 80, 624, 1140, 750, 786, 300, true)]
    [InlineData(1300, 700, 300, 98, 1000, 200, 200, 200, 80, 121, 1140, 750, 786, 300, false)]
    public void TheCardFitsTheCanvasAndKeepsClearOfTheGoKey(float cw, float ch, float bw, float lh, float gx, float gy, float gw, float gh,
        float x, float y, float w, float tw, float bx, float bwOut, bool clear)
    {
        ShipyardRentCardLayout l = ShipyardRentCardLayout.Of(cw, ch, bw, lh, (gx, gy, gw, gh));
        Assert.Equal((x, y, w, lh + 360, tw, bx, bwOut, clear), (l.X, l.Y, l.W, l.H, l.TextW, l.ButtonX, l.ButtonW, l.GoClear));
    }
}
