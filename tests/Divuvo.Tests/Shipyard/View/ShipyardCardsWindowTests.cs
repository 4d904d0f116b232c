/*
 * Each test opens its own windowed host through Start, clicks its way to the board or the dock
 * with a pointer object, and then reads the live view objects rather than pixels. Box turns a
 * rectangle into its screen corners, and Inside and Overlap compare such boxes to judge the
 * layout. Time moves on as frames are run, so the tests step the clock with RunFrame and RunFrames
 * and wait on conditions with RunUntil. The host, its saved ships and its window size belong to
 * one test and go when its harness is disposed. Shot leaves pictures beside the test binaries for
 * a person to look at; no assertion reads them.
 */
using Divuvo.Engine.Logging;
using System.Numerics;
using Divuvo.Docks.Shelf;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;
using Raylib_cs;

namespace Divuvo.Tests.Shipyard.View.Cards;

/// <summary>The yard's cards in the running game, by mouse: the hand hint plays its three 2.4-s rounds on the frame
/// clock, from the first tray tile to the best spot, and holds its pose under the help and the tutorial; the help and
/// the tutorial sit centred and whole in a 16:9 and a 4:3 window; and with places 1, 2 and 4 saved the dock offers
/// place 3, where the Free place card's new ship is saved; and a name typed into the rename window sets off none of
/// the sea's keyboard shortcuts.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardCardsWindowTests
{
    /// <summary>
    /// Turns seconds of the harness clock into frame numbers; the hand test's frame arithmetic
    /// holds as long as one RunFrame moves that clock by 1/60 s.
    /// </summary>
    private const int Fps = 60;

    /// <summary>
    /// Takes corner 0 as the lower left and corner 2 as the upper right, so the result is a true
    /// min and max for a rectangle that is neither turned nor mirrored. Y grows upward, as the menu
    /// key check further down relies on.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(RectTransform rt)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rt.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout: with a window 1280 wide,
    /// a right edge at 1280.4 still counts as inside and one at 1280.6 does not.
    /// </summary>
    private static bool Inside((Vector2 Min, Vector2 Max) inner, (Vector2 Min, Vector2 Max) outer) =>
        inner.Min.X >= outer.Min.X - 0.5f && inner.Min.Y >= outer.Min.Y - 0.5f && inner.Max.X <= outer.Max.X + 0.5f && inner.Max.Y <= outer.Max.Y + 0.5f;

    /// <summary>
    /// Boxes must share more than half a pixel on both axes to overlap. With a ending at x = 100, a
    /// b that starts at 99.6 only touches it, while one that starts at 99.4 overlaps if their
    /// heights meet too.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    /// <summary>
    /// The caller owns the harness and must dispose it. The game has to be running before the
    /// shipyard tile can show, hence the order of the two waits; the host's own error text is the
    /// message if it never gets there.
    /// </summary>
    private static HostHarness Start(string? root = null)
    {
        var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false, root: root);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.UntilShipyardTileShows();
        return harness;
    }

    /// <summary>The tile into the yard, with the board's chrome (a new player's drawn hull otherwise opens on the
    /// wheels).</summary>
    private static DivuvoShipyardView OpenBoard(HostHarness harness)
    {
        harness.EnterShipyardByTile();
        DivuvoShipyardView view = harness.UntilYardShown();
        harness.UntilBoard(view);
        return view;
    }

    /// <summary>
    /// The frame run after the screenshot also moves the clock on by one, so a test that counts
    /// frames must read its frame number again after calling this.
    /// </summary>
    private static void Shot(HostHarness harness, string name)
    {
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, name));
        harness.App.RunFrame();
    }

    [HostWindowFact]
    public void TheHandHintPlaysThreeRoundsOnTheFrameClockAndHoldsStillUnderTheHelpAndTheTutorial()
    {
        using HostHarness harness = Start();
        DivuvoShipyardView view = OpenBoard(harness);
        var mouse = new ShipyardYardPointer(harness.App, view);

        // The free ready-made tug, then its Parts step: the hand is due 0.9 s later.
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Hull]);
        mouse.Click(view.Chrome.Rails["ready"]);
        mouse.Click(view.Chrome.ReadyTiles.First(t => t.Key == "tug"));
        // The design arrives some frames after the click, and the Parts step needs this hull on
        // the slipway to offer its tray and its spots.
        harness.RunUntil(() => view.Work.G.Design is { Ready: true, Hull: "tug" }, "the tug on the slipway");
        mouse.Click(view.Chrome.StepKeys[(int)YardStep.Parts]);
        Assert.True(view.HandHint.HandFrom < 0, "the player found the way alone: a step change starts no hand");
        // The hand as the board's first showing to a new player starts it.
        view.HandHint.StartHandHint();
        // Kept in a local because HandFrom goes back below zero when the hint ends, while the
        // frame count has to go on from the same start.
        double from = view.HandHint.HandFrom;
        Assert.False(view.HandHint.HandShown);

        // Frame k of the hand's time: k / 60 s after it was due.
        int Frame() => (int)Math.Round((harness.Clock.NowSeconds - from) * Fps);
        // The hand's position by frame number, filled only on frames where the hand is shown, so a
        // missing key means that it was hidden then or that the frame was not run by RunTo.
        var poses = new Dictionary<int, Vector2>();
        // Runs frames until the count reaches k and records as it goes. If the clock is already
        // past k it runs nothing, so calls must go forward in time.
        void RunTo(int k)
        {
            while (Frame() < k)
            {
                harness.App.RunFrame();
                if (view.HandHint.HandShown)
                {
                    poses[Frame()] = view.HandHint.Hand!.AnchoredPosition;
                }
            }
        }

        // At 2.4 s a round this is 2.4 * 60 = 144 frames; the fractions of a round used below
        // become frame numbers from it.
        int round = (int)Math.Round(ShipyardHandHint.HandRound * Fps);
        // Frame -1 is the last one before the hand is due, which makes this the tightest moment to
        // find it still hidden.
        RunTo(-1);
        Assert.False(view.HandHint.HandShown, "not before its 0.9 s");
        RunTo(round);
        // More than 72 of the 144 frames must have a pose, which proves that the samples looked up
        // below come from a hand really on screen.
        Assert.True(poses.Count > round / 2, $"the hand showed in {poses.Count} of the first round's {round} frames");

        // It presses on the first tray tile with a picture, and carries its part to the best spot (both at the hand's
        // fingertip, 59 right and 114 up in its 132 box), where it holds still before fading.
        Vector2 Fingertip(Vector2 anchored)
        {
            // Only the hand's rectangle can say where an anchored position lands on screen, so the
            // hand is moved there for the measurement and then put back. The scale is set to one
            // for that moment because the recorded pose holds no scale, and the hand's present one
            // would shift the fingertip.
            Vector2 was = view.HandHint.Hand!.AnchoredPosition;
            view.HandHint.Hand.AnchoredPosition = anchored;
            Vector3 saved = view.HandHint.Hand.LocalScale;
            view.HandHint.Hand.LocalScale = Vector3.One;
            (Vector2 min, Vector2 max) = Box(view.HandHint.Hand);
            // The box's width in pixels over 132 is the screen scale. With a box 66 pixels wide
            // the scale is one half, and the tip lies 29.5 right of and 57 above the lower left
            // corner.
            Vector2 tip = min + new Vector2(59, 114) * (max.X - min.X) / 132;
            view.HandHint.Hand.AnchoredPosition = was;
            view.HandHint.Hand.LocalScale = saved;
            return tip;
        }

        // Tiles that are hidden or still lack a texture are passed over, as the hand starts from
        // one the player can see.
        ShipyardTile first = view.Chrome.PartTiles.First(t => t.Rt.GameObject.ActiveInHierarchy && t.Pic.Texture is not null);
        // 0.12 * 144 = 17.28, cut to frame 17, when the hand is down on the tile.
        Vector2 press = Fingertip(poses[(int)(0.12f * round)]);
        Assert.True(Vector2.Distance(press, HudPointer.Centre(first.Press)) < 2, $"the hand presses at {press}, the tile is at {HudPointer.Centre(first.Press)}");
        // The spots are worked out afresh so that index 0 is the best one for the ship as it
        // stands now. The spot then goes from canvas to screen, the same pixels that Fingertip
        // answers in.
        view.PartSpots.ComputeSpots();
        Assert.NotEmpty(view.PartSpots.Spots);
        Vector2 spot = view.Board.CanvasToScreen(view.PartSpots.SpotOnCanvas(view.PartSpots.Spots[0]));
        Vector2 drop = Fingertip(poses[(int)(0.83f * round)]);
        Assert.True(Vector2.Distance(drop, spot) < 2, $"the hand lets go at {drop}, the best spot is at {spot}");
        // Frames 109 and 119 must match exactly, since the hand rests at the drop. Frames 43 and
        // 72 must differ, since it is still on its way there; without that second check a hand
        // that never moved would pass the first.
        Assert.Equal(poses[(int)(0.76f * round)], poses[(int)(0.83f * round)]);
        Assert.NotEqual(poses[(int)(0.3f * round)], poses[(int)(0.5f * round)]);

        // The second round repeats the first frame for frame.
        RunTo(round + round / 2);
        // Frames 145 to 216 are held against frames 1 to 72. Both lookups must succeed, so the
        // hand has to be visible on each of these frames as well as in the same place.
        for (int k = round + 1; k <= round + round / 2; k++)
        {
            Assert.True(poses.TryGetValue(k, out Vector2 again) && poses.TryGetValue(k - round, out Vector2 once) && Vector2.Distance(again, once) < 0.01f,
                $"frame {k} of the second round");
        }

        // Under the help and under the tutorial it holds its pose while the clock runs on; once they close it stands
        // where the clock says.
        (string Card, Action Open, Action Close, Func<bool> IsOpen)[] cards =
        [
            ("help", () => mouse.Click(view.Chrome.HelpKey!), () => mouse.Click(view.Cards.HelpOkPill!), () => view.Cards.BoardHelpOpen),
            ("tutorial", () =>
            {
                mouse.Click(view.Chrome.HelpKey!);
                mouse.Click(view.Cards.HelpTutorialPill!);
            }, () => mouse.Key(KeyboardKey.Escape), () => view.Cards.TutorialOpen),
        ];
        // Both cards are tried on the same running hint, so the time each one takes is spent from
        // the three rounds.
        foreach ((string card, Action open, Action close, Func<bool> isOpen) in cards)
        {
            open();
            Assert.True(isOpen(), "the " + card + " opens");
            Vector2 held = view.HandHint.Hand!.AnchoredPosition;
            int at = Frame();
            // Half a second of the frame clock under the card: the stimulus.
            harness.App.RunFrames(30);
            // An exact comparison is right here: a held pose is not computed again, so even a tiny
            // drift means that the hint went on moving.
            Assert.True(view.HandHint.HandShown && view.HandHint.Hand.AnchoredPosition == held, $"the hand holds still under the {card} from frame {at}");
            Shot(harness, "shipyard-cards-hand-under-" + card + ".png");
            close();
            Assert.False(isOpen(), "the " + card + " closes");
            // The hint needs one frame without the card to catch up with the clock before its
            // place is read.
            harness.App.RunFrame();
            int now = Frame();
            // The hint's clock was not stopped by the card, so the pose is looked up by the time
            // that has passed: at frame 300, 300 % 144 = 12, and the hand must stand where it
            // stood on frame 12 of the first round.
            Assert.True(Vector2.Distance(view.HandHint.Hand.AnchoredPosition, poses[now % round]) < 0.01f, $"after the {card} the hand stands at frame {now}'s place");
        }

        // Three rounds and it is gone for good.
        Assert.True(Frame() < 3 * round - 10, "the cards took less than the three rounds");
        // Frame 432 is the end of the third round. The check before it keeps at least ten frames
        // in hand, because RunTo would do nothing if the cards had already used up the time, and
        // the hand would be gone before it was looked at.
        RunTo(3 * round);
        Assert.True(view.HandHint.HandShown);
        // The frames past the third round's end on the frame clock: the stimulus.
        harness.App.RunFrames(2);
        Assert.False(view.HandHint.HandShown, "three rounds played, the hand hides");
        Assert.True(view.HandHint.HandFrom < 0);
        // A whole further round of 144 frames gives a hint that wrongly looped the time to show
        // itself again.
        harness.App.RunFrames(round);
        Assert.False(view.HandHint.HandShown, "nothing starts it again");
    }

    [HostWindowFact]
    public void TheHelpsKeysArePillsWithRoundEndsThatAFingerHits()
    {
        using HostHarness harness = Start();
        DivuvoShipyardView view = OpenBoard(harness);
        new ShipyardYardPointer(harness.App, view).Click(view.Chrome.HelpKey!);
        Assert.True(view.Cards.BoardHelpOpen);
        (RectTransform Pill, bool Primary)[] pills = [(view.Cards.HelpTutorialPill!, true), (view.Cards.HelpOkPill!, true),
            .. view.Cards.HelpSettingPills.Skip(1).Select(p => (p, false)), .. view.Cards.HelpSamplePills.Select(p => (p, false))];
        // Primary pills are filled with the accent colour and have no outline; the others have a
        // clear plate and a Line child for their ring.
        foreach ((RectTransform pill, bool primary) in pills)
        {
            string name = pill.GameObject.Name;
            Engine.UI.Graphics.Image plate = pill.Find("Plate")!.GameObject.GetComponent<Engine.UI.Graphics.Image>()!;
            Engine.UI.Text.TextLabel word = pill.Find("Text")!.GameObject.GetComponent<Engine.UI.Text.TextLabel>()!;
            // Corners of 60 units: the ends of a 105-unit pill are round.
            Assert.Equal(64 / 60f, plate.PixelsPerUnitMultiplier, 4);
            Assert.True(plate.RaycastTarget, name + ": the plate takes the touch");
            // A clear plate must still be a raycast target, or a touch between the letters of an
            // outlined pill would fall through.
            Assert.Equal(primary ? ShipyardChrome.Accent : new UiColor(0, 0, 0, 0), plate.Color);
            Assert.Equal(primary ? ShipyardChrome.AccentInk : ShipyardChrome.Fg, word.Color);
            Assert.Equal(!primary, pill.Find("Line") is not null);
            Assert.NotNull(pill.GameObject.GetComponent<Divuvo.Audio.DivuvoTouchTarget>()?.HitRect);
            // The pill follows its word: measured text plus PillPad, to half a unit. PillPad is
            // 90, as the empty pill below shows, so a word 100 wide needs a pill of 190.
            Assert.InRange(ShipyardChrome.Measure(word, word.Text) + ShipyardElements.PillPad - pill.Rect.Width, -0.5f, 0.5f);
        }

        // A pill without a word is as wide as its padding.
        var ok = new ShipyardPill(view.Cards.HelpOkPill!, view.Cards.HelpOkPill!.Find("Text")!.GameObject.GetComponent<Engine.UI.Text.TextLabel>()!);
        // This changes the label of the live OK pill, so it has to come after the loop that
        // measures the pills with their words.
        ok.Text.Text = "";
        ShipyardElements.LayoutPill(ok, 10, 20, out float width);
        Assert.Equal(ShipyardElements.PillPad, width);
        Assert.Equal((new Vector2(10, 20), new Vector2(90, 105)), (ok.Rt.AnchoredPosition, ok.Rt.SizeDelta));
        // A radius below one unit is drawn at one.
        Assert.Equal(64, ShipyardElements.CornerMultiplier(0.25f));
    }

    [HostWindowFact]
    public void TheHelpAndTheTutorialSitCentredAndWholeInAWideAndASquareWindow()
    {
        using HostHarness harness = Start();
        DivuvoShipyardView view = OpenBoard(harness);
        var mouse = new ShipyardYardPointer(harness.App, view);
        // Each size ends with both cards closed, since the next one starts by clicking the help
        // key on the bare board.
        foreach ((string name, int w, int h) in (ReadOnlySpan<(string, int, int)>)[("16x9", 1280, 720), ("4x3", 960, 720)])
        {
            harness.Resize(w, h);
            var window = (new Vector2(0, 0), new Vector2(w, h));

            mouse.Click(view.Chrome.HelpKey!);
            Assert.True(view.Cards.BoardHelpOpen, name + ": the help key opens the help");
            (Vector2 Min, Vector2 Max) panel = Box(view.Cards.HelpPanel!);
            Assert.True(Inside(panel, window), $"{name}: the help lies at {panel}, outside the window");
            // The middle may be one pixel off either way: for 1280 by 720 it must lie within 639
            // to 641 across and 359 to 361 up.
            Assert.InRange((panel.Min.X + panel.Max.X) / 2, w / 2f - 1, w / 2f + 1);
            Assert.InRange((panel.Min.Y + panel.Max.Y) / 2, h / 2f - 1, h / 2f + 1);
            RectTransform[] pills = [.. view.Cards.HelpSettingPills, .. view.Cards.HelpSamplePills, view.Cards.HelpOkPill!];
            for (int i = 0; i < pills.Length; i++)
            {
                Assert.True(Inside(Box(pills[i]), panel), $"{name}: pill {pills[i].GameObject.Name} leaves the panel");
                // Starting at i + 1 compares each pair of pills once and never a pill with itself.
                for (int j = i + 1; j < pills.Length; j++)
                {
                    Assert.False(Overlap(Box(pills[i]), Box(pills[j])), $"{name}: {pills[i].GameObject.Name} lies over {pills[j].GameObject.Name}");
                }
            }

            var cut = new List<string>();
            // Collect adds a line of text for each element it finds cut off, so an empty list
            // means that everything fits and a full one serves as the failure message.
            HudFit.Collect(view.Root!.GameObject, w, h, name + " help", cut);
            Assert.True(cut.Count == 0, string.Join("\n", cut));
            Shot(harness, "shipyard-cards-help-" + name + ".png");

            mouse.Click(view.Cards.HelpTutorialPill!);
            Assert.True(view.Cards.TutorialOpen, name + ": the help's Tutorial opens the tutorial");
            // The card moves in when it opens. Its box is measured after it has stopped changing,
            // or the centring check would catch it on the way.
            harness.RunUntilStill(() => Box(view.Cards.TutorialCard!).ToString(), name + ": the tutorial card's entrance");
            (Vector2 Min, Vector2 Max) card = Box(view.Cards.TutorialCard!);
            Assert.True(Inside(card, window), $"{name}: the tutorial lies at {card}, outside the window");
            Assert.InRange((card.Min.X + card.Max.X) / 2, w / 2f - 1, w / 2f + 1);
            foreach (RectTransform arrow in (RectTransform[])[view.Cards.TutorialLeftArrow!, view.Cards.TutorialRightArrow!])
            {
                // The arrows stand beside the card, so they are tested against the window for
                // being whole and against the card for not covering it.
                Assert.True(Inside(Box(arrow), window) && !Overlap(Box(arrow), card), $"{name}: the page arrow {Box(arrow)} is off the window or on the card {card}");
            }

            Assert.True(Inside(Box(view.Cards.TutorialSkip!), card), name + ": Skip leaves the card");
            // The list still belongs to the help's check; emptying it keeps each result to its own
            // card.
            cut.Clear();
            HudFit.Collect(view.Root!.GameObject, w, h, name + " tutorial", cut);
            Assert.True(cut.Count == 0, string.Join("\n", cut));
            Shot(harness, "shipyard-cards-tutorial-" + name + ".png");
            mouse.Key(KeyboardKey.Escape);
            Assert.False(view.Cards.TutorialOpen);
        }
    }

    [HostWindowFact]
    public void WithPlacesOneTwoAndFourSavedTheDockOffersPlaceThreeWhereTheNewShipIsSaved()
    {
        using HostHarness harness = Start();
        DivuvoShipyard yard = harness.Host.Shipyard;
        var grid = new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height);
        // One grid is painted over and saved four times. With fresh set, each save takes a new
        // place and returns its number, which must run 1 to 4 for the gap made below to be place
        // 3.
        for (int i = 1; i <= 4; i++)
        {
            ShipyardSamples.PaintedLiner(grid, "Liner " + i);
            Assert.Equal(i, yard.Shelf.Save(grid, 0, fresh: true, default, snapshotLater: false));
        }

        // Leaves a hole in the middle, so that a dock which simply offered the number after the
        // last ship would show 5 and fail.
        yard.Shelf.Delete(3);
        var pointer = new HudPointer(harness.App);
        pointer.ClickRowKey(harness.Host.TemplateHud!.Shell!.ShipyardTile!);
        // Pictures arrive after the cards do, so the wait covers the finished opening and a sprite
        // on every ship card.
        harness.RunUntil(() => harness.Host.ShipSelectView is { IsOpen: true, Shown: >= 1f, ShelfCards.Cards.Count: > 0 }
            && harness.Host.ShipSelectView.ShelfCards.Cards.Where(c => c.Kind == DivuvoShelfCardKind.Ship).All(c => c.Sprite is not null), "the dock up on the saved ships with their pictures");
        DivuvoShipyardShelfCards shelf = harness.Host.ShipSelectView?.ShelfCards ?? throw new Xunit.Sdk.XunitException("the tile opened no shelf");
        Assert.True(harness.Host.ShipSelectView!.ShelfMode, "with ships saved the tile opens the dock on them");
        // Ships come in order of their numbers and the free place last, although its number 3 lies
        // between 2 and 4. The lookups by [^1] for the free card depend on this.
        Assert.Equal("Ship 1, Ship 2, Ship 4, Free 3", string.Join(", ", shelf.Cards.Select(c => c.Kind + " " + c.Number)));
        Assert.Equal("Place 3", shelf.Cards[^1].Caption.Text);
        Assert.All(shelf.Cards.Where(c => c.Kind == DivuvoShelfCardKind.Ship), c => Assert.True(c.Sprite is not null && c.Shot!.Enabled, c.Name.Text + " shows its picture"));
        Shot(harness, "shipyard-cards-free-place.png");

        // A saved ship's menu in a 16:9 and a 4:3 window: its three keys inside the card, one above the other, nothing
        // cut off anywhere in the dock.
        Divuvo.Docks.DivuvoShipSelectView dock = harness.Host.ShipSelectView!;
        DivuvoShelfCard ship = shelf.Cards[0];
        pointer.Click(ship.More!);
        Assert.True(ship.Flipped, "the card's … key opens its menu");
        // The 16:9 size comes last, so the window is back in that shape for the paging and
        // building that follow.
        foreach ((string name, int w, int h) in (ReadOnlySpan<(string, int, int)>)[("4x3", 960, 720), ("16x9", 1280, 720)])
        {
            harness.Resize(w, h);
            HudFit.RunUntilSlideRests(harness, null, name + ": the dock laid out again");
            (Vector2 Min, Vector2 Max) card = Box(ship.Root);
            Assert.True(Inside(card, (Vector2.Zero, new Vector2(w, h))), $"{name}: the card lies at {card}, outside the window");
            RectTransform[] keys = [.. ((DivuvoShelfMenuKey[])[ship.Edit!, ship.Rename!, ship.Delete!]).Select(k => (RectTransform)k.Button.Transform)];
            for (int i = 0; i < keys.Length; i++)
            {
                Assert.True(Inside(Box(keys[i]), card), $"{name}: menu key {i} leaves the card");
                // Y grows upward, so a key lies below the one before it when its top edge is no
                // higher than that one's bottom edge.
                Assert.True(i == 0 || Box(keys[i]).Max.Y <= Box(keys[i - 1]).Min.Y + 0.5f, $"{name}: menu key {i} is not below key {i - 1}");
            }

            var cut = new List<string>();
            HudFit.Collect(dock.GameObject, w, h, name + " dock", cut);
            Assert.True(cut.Count == 0, string.Join("\n", cut));
            Shot(harness, "shipyard-cards-menu-" + name + ".png");
        }

        pointer.Click(ship.More!);
        Assert.False(ship.Flipped);

        // Build on the free place (the row paged on to it): a new ship, which Go saves on place 3 and sends to sea.
        var viewport = (RectTransform)dock.Scroll!.Transform;
        DivuvoShelfCard free = shelf.Cards[^1];
        // Stops as soon as the card's centre is inside the row's viewport, and gives up after four
        // drags so that a stuck row ends in the message below and not in an endless loop.
        for (int page = 0; page < 4 && !viewport.ContainsScreenPoint(HudPointer.Centre(free.Root)); page++)
        {
            Divuvo.Tests.Docks.DockRowDrag.PageOn(harness, pointer, dock.Sheet!);
        }

        Assert.True(viewport.ContainsScreenPoint(HudPointer.Centre(free.Root)),
            $"dragging the row never brought the free place into view: it stands at {HudPointer.Centre(free.Root)}, the row at {dock.Sheet!.Scroll.HorizontalNormalizedPosition}");
        Shot(harness, "shipyard-cards-free-place-paged.png");
        pointer.Click(free.Button);
        // Either state will do, because the cover may already be up by the time the condition is
        // first looked at.
        harness.RunUntil(() => harness.Host.QaShipyardCover.Asked || harness.Host.QaShipyardCover.Up, "the cover asked for");

        harness.WaitForShipyardCover();
        DivuvoShipyardView view = harness.Host.ShipyardFlow.View!;
        Assert.True(view.Visible, "Build opens the yard");
        // Zero stands for a ship that has no place yet; it becomes 3 when Go saves it.
        Assert.Equal(0, view.Editing);
        harness.UntilBoard(view);
        var mouse = new ShipyardYardPointer(harness.App, view);
        mouse.Click(view.Chrome.GoKey!);
        harness.App.RunFrame();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.Equal(3, view.Editing);
        // The numbers are sorted first, so this checks which places are taken and not the order in
        // which the shelf keeps them.
        Assert.Equal([1, 2, 3, 4], yard.Shelf.Items.Select(i => i.Number).Order());
        Assert.True(File.Exists(yard.Shelf.ShipPath(3)));
    }

    [HostWindowFact]
    public void ANameTypedInTheRenameWindowTakesTheKeyboardFromTheSea()
    {
        using HostHarness harness = Start();
        DivuvoShipyard yard = harness.Host.Shipyard;
        var grid = new ShipyardGrid(yard.Work.G.Width, yard.Work.G.Height);
        ShipyardSamples.PaintedLiner(grid, "Liner");
        yard.Shelf.Save(grid, 0, fresh: true, default, snapshotLater: false);
        var pointer = new HudPointer(harness.App);
        pointer.ClickRowKey(harness.Host.TemplateHud!.Shell!.ShipyardTile!);
        harness.RunUntil(() => harness.Host.ShipSelectView is { IsOpen: true, Shown: >= 1f, ShelfCards.Cards.Count: > 0 }, "the dock up on the saved ships");
        DivuvoShelfCard card = harness.Host.ShipSelectView!.ShelfCards!.Cards[0];
        pointer.Click(card.More!);
        pointer.Click(card.Rename!.Button);
        Assert.True(harness.Host.ShipSelectView.ShelfCards.RenameField!.IsFocused, "Rename opens its field with the caret in it");

        // Letters that are shortcuts at sea: D sinks the ship, R restarts, G brings a storm, Space stops the engine, 9
        // takes a tool. In the field they only spell the name.
        object? session = harness.Host.Session;
        using LogCapture log = Log.Capture();
        var keys = (Engine.Input.InjectedInputSource)harness.App.Input.Source;
        // Each letter arrives both as a key going down and as typed text, as from a real keyboard.
        // The key half is what a sea shortcut would react to, and the text half is what fills the
        // field.
        foreach (char c in "Dragon 9")
        {
            // Letters and digits are counted from the first key of their row: D is A + 3 and 9 is
            // Zero + 9. Only letters, digits and spaces can be mapped this way.
            KeyboardKey key = c == ' ' ? KeyboardKey.Space : char.IsDigit(c) ? KeyboardKey.Zero + (c - '0') : KeyboardKey.A + (char.ToUpperInvariant(c) - 'A');
            keys.Press(key);
            keys.Type(c.ToString());
            harness.App.RunFrame();
            // The release comes a frame later, so the press is seen as held for one full frame and
            // a repeated letter would count as a new press.
            keys.Release(key);
            harness.App.RunFrame();
        }

        pointer.PressKey(KeyboardKey.Enter);
        // The name is read from the shelf and not from the field, so Enter must have saved it.
        harness.RunUntil(() => yard.Shelf.Find(1)!.Name == "Dragon 9", "the typed name kept");
        // Half a second more, in which a shortcut taken at sea would have restarted the game: the stimulus.
        harness.App.RunFrames(30);
        // A restart would put another session object in place, so the same reference proves that
        // the game went on undisturbed.
        Assert.Same(session, harness.Host.Session);
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("reason=restart", StringComparison.Ordinal) || l.Text.Contains("reason=keyboard", StringComparison.Ordinal));
    }
}
