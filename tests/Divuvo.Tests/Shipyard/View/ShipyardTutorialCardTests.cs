/*
 * Drives the board's help and tutorial cards on a running host. OpenBoard builds yard, flow and
 * view on a HostHarness; the tests then invoke the pills' press callbacks or call the cards'
 * methods directly, and read the result from the view, the yard's work or its settings. Each host
 * test disposes its flow in a finally block, before the using on the harness ends. The cue test
 * compares two snapshots of playback counts, and the two table-driven theories call static
 * functions and need no host.
 */
using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Shipyard;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Shipyard.View.Cards;

/// <summary>The board's help panel and its five-page tutorial: the help key opens and closes the panel, a tap beside
/// the panel closes it and one on it does not; its pills open the tutorial, switch the hand and the shelf and load
/// the samples; the tutorial turns its pages by drag and tap, never past its ends, closes from Skip, Start, the last
/// page or the back key and is remembered as seen; its pictures move as the pages say.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardTutorialCardTests
{
    /// <summary>
    /// The caller keeps ownership of the harness and must dispose the returned flow. The view
    /// exists only after OpenYard, so it is read from the flow afterwards. The yard comes back too
    /// because the tests check its work, shelf and settings behind the view.
    /// </summary>
    private static (DivuvoShipyard Yard, DivuvoShipyardFlow Flow, DivuvoShipyardView View) OpenBoard(HostHarness harness)
    {
        var yard = new DivuvoShipyard(() => harness.App.DataFolder, new DivuvoRuntimeShipRegistry());
        var flow = new DivuvoShipyardFlow(yard, () => harness.Host.Transform, _ => { }, (_, _) => null);
        flow.OpenYard("test");
        DivuvoShipyardView view = flow.View!;
        // The brick sample is a ship of cells: the board, not the wheel editor.
        view.LoadSample(3);
        Assert.True(view.Chrome.HelpKey!.Rt.GameObject.ActiveInHierarchy, "the board's top bar shows its help key");
        return (yard, flow, view);
    }

    /// <summary>
    /// Invokes the pill's callback directly, with no pointer, hit test or frame in between, so only
    /// the action is tested and its effect can be read on the next line. A pill that is not built,
    /// or has no ShipyardPress, fails the test with an exception.
    /// </summary>
    private static void Press(RectTransform? rt) => rt!.GameObject.GetComponent<ShipyardPress>()!.Pressed!();

    /// <summary>
    /// One walk in which the order matters: the help key, a sample, the tutorial pill and the OK
    /// pill all close the panel, so OpenHelp comes again before the next pill is pressed.
    /// </summary>
    [Fact]
    public void TheHelpKeyOpensThePanelWhosePillsOpenTheTutorialSwitchTheHandAndShelfAndLoadSamples()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, DivuvoShipyardView view) = OpenBoard(harness);
        try
        {
            view.Chrome.HelpKey!.Press.Pressed!();
            Assert.True(view.Cards.BoardHelpOpen);
            Assert.True(view.Cards.ModalOpen, "the board takes no touches under the help");
            view.Chrome.HelpKey.Press.Pressed!();
            Assert.False(view.Cards.BoardHelpOpen, "the help key closes the help it opened");

            view.Cards.OpenHelp();
            // Both settings are read before the presses, so the test asks for a flip from whatever
            // they were and does not depend on their defaults.
            bool lefty = view.Lefty, inRow = yard.Shelf.InRow;
            Press(view.Cards.HelpSettingPills[1]);
            Press(view.Cards.HelpSettingPills[2]);
            Assert.Equal((!lefty, !inRow), (view.Lefty, yard.Shelf.InRow));
            Assert.True(view.Cards.BoardHelpOpen, "the setting pills leave the help open");

            // A sample from the panel replaces the ship and closes the help; undo brings the brick back.
            string before = yard.Work.G.Name;
            // Name and cell count are noted before the sample replaces the ship. A single Undo
            // must restore both, so loading a sample has to be one undo step.
            int cells = yard.Work.G.CellCount;
            Press(view.Cards.HelpSamplePills[1]);
            Assert.False(view.Cards.BoardHelpOpen);
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("shipyard_my_ship"), yard.Work.G.Name);
            Assert.True(yard.Work.Undo());
            Assert.Equal((before, cells), (yard.Work.G.Name, yard.Work.G.CellCount));

            view.Cards.OpenHelp();
            Press(view.Cards.HelpTutorialPill);
            Assert.False(view.Cards.BoardHelpOpen);
            Assert.True(view.Cards.TutorialOpen);
            // The page index counts from 0 while the text for the player counts from 1: page 0
            // reads "1 OF 5".
            Assert.Equal((0, "1 OF 5", "This is the shipyard", "Skip"), (view.Cards.TutorialPage, view.Cards.TutorialStepText, view.Cards.TutorialTitleText, view.Cards.TutorialSkipText));
            Assert.True(view.Cards.TutorialFirstOpenMs >= 0, "the first opening is timed");
            Assert.True(view.Back(), "the back key closes the tutorial");
            Assert.False(view.Cards.TutorialOpen);

            view.Cards.OpenHelp();
            Press(view.Cards.HelpOkPill);
            Assert.False(view.Cards.BoardHelpOpen);
        }
        finally
        {
            flow.Dispose();
        }
    }

    /// <summary>
    /// One running total for each cue, in the order of the enum's values. Since pairs two such
    /// arrays by index, so both must be taken through this method.
    /// </summary>
    private static long[] Counts() => [.. Enum.GetValues<Divuvo.Audio.DivuvoUiCue>().Select(Divuvo.Audio.DivuvoUiFeedbackOutput.PlaybackCount)];

    /// <summary>The cues played since <paramref name="before"/>, as "Cue=n" in cue order.</summary>
    private static string Since(long[] before)
    {
        long[] now = Counts();
        var cues = Enum.GetValues<Divuvo.Audio.DivuvoUiCue>();
        // Cues whose total did not move are left out: a silent press gives an empty string, and
        // totals going from 3 to 4 for Tap alone give "Tap=1". Comparing the whole string
        // therefore also catches a second, unwanted cue.
        return string.Join(",", cues.Select((c, i) => (c, n: now[i] - before[i])).Where(x => x.n != 0).Select(x => x.c + "=" + x.n));
    }

    [Fact]
    public void EachPillOfTheHelpPlaysOneCueASampleItsConfirmAndTheOthersATap()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard _, DivuvoShipyardFlow flow, DivuvoShipyardView view) = OpenBoard(harness);
        try
        {
            // A cue again within its short spacing is dropped: each press comes a fifth of a second after the last.
            string PressAlone(Func<RectTransform?> pill)
            {
                // The harness clock is moved by hand, so the spacing between cues passes without
                // real waiting; the frame then runs at the new time.
                harness.Clock.Advance(0.2);
                harness.App.RunFrame();
                // The OK and sample pills close the help while the setting pills leave it open, so
                // it is opened again only when needed.
                if (!view.Cards.BoardHelpOpen)
                {
                    view.Cards.OpenHelp();
                }

                // Taken after the help is open, so a sound made by opening it is not counted as
                // the pill's. The pill itself is also looked up only now, from the panel that is
                // open at this moment.
                long[] before = Counts();
                Press(pill());
                return Since(before);
            }

            string tap = Divuvo.Audio.DivuvoUiCue.Tap + "=1", confirm = Divuvo.Audio.DivuvoUiCue.Confirm + "=1";
            Assert.Equal(tap, PressAlone(() => view.Cards.HelpSettingPills[1]));
            Assert.Equal(tap, PressAlone(() => view.Cards.HelpSettingPills[2]));
            Assert.Equal(tap, PressAlone(() => view.Cards.HelpOkPill));
            for (int i = 0; i < view.Cards.HelpSamplePills.Count; i++)
            {
                // The lambda captures this copy and not the loop variable, which goes on changing.
                int n = i;
                Assert.Equal(confirm, PressAlone(() => view.Cards.HelpSamplePills[n]));
            }
        }
        finally
        {
            flow.Dispose();
        }
    }

    [Fact]
    public void TheTutorialTurnsWithinItsFivePagesAndClosesForGoodAfterTheLastOrFromSkip()
    {
        using var harness = new HostHarness();
        (DivuvoShipyard yard, DivuvoShipyardFlow flow, DivuvoShipyardView view) = OpenBoard(harness);
        try
        {
            // Cleared first, so that a true value at the end can only come from this run.
            yard.Store.Settings.TutorialSeen = false;
            view.Cards.OpenTutorial();
            // Turning back on the first page must leave the index at 0, neither wrapping round nor
            // closing the tutorial.
            view.Cards.TutorialGo(-1);
            Assert.Equal(0, view.Cards.TutorialPage);
            // Four turns lead from page 0 to page 4, the last of the five.
            for (int page = 1; page < 5; page++)
            {
                view.Cards.TutorialGo(1);
                Assert.Equal(page, view.Cards.TutorialPage);
            }

            Assert.Equal(("5 OF 5", Divuvo.Localisation.ReferenceUiText.T("shipyard_tut5_title"), "Start"), (view.Cards.TutorialStepText, view.Cards.TutorialTitleText, view.Cards.TutorialSkipText));
            view.Cards.TutorialGo(-1);
            Assert.Equal(("4 OF 5", "Skip"), (view.Cards.TutorialStepText, view.Cards.TutorialSkipText));
            // The first of these two turns returns to the last page, the second goes past it and
            // closes the tutorial.
            view.Cards.TutorialGo(1);
            view.Cards.TutorialGo(1);
            Assert.False(view.Cards.TutorialOpen, "forward on the last page closes the tutorial");
            Assert.True(view.Cards.TutorialSeen);
            // The cards know at once that the tutorial was seen; the settings are checked after a
            // save, which must carry the flag over.
            view.Saving.SaveNow();
            Assert.True(yard.Store.Settings.TutorialSeen, "the seen tutorial is kept with the yard's settings");

            // A tutorial already seen can still be opened by hand, and starts from its first page
            // again.
            view.Cards.OpenTutorial();
            Assert.Equal(0, view.Cards.TutorialPage);
            Press(view.Cards.TutorialSkip);
            Assert.False(view.Cards.TutorialOpen, "Skip closes it on any page");
        }
        finally
        {
            flow.Dispose();
        }
    }

    /// <summary>
    /// Each row gives the press, the release and the expected turn, on a screen 1280 wide whose
    /// halves meet at 640. From x 1000 to 880 is exactly 120 pixels, still a tap, and both points
    /// lie in the right half: forward. From (400, 200) to (250, 600) is 150 across but 400 down, so
    /// it counts as a tap on the left half: back.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int> Releases => new()
    {
        { "a drag to the left turns forward", new(900, 500), new(700, 520), 1 },
        { "a drag to the right turns back", new(300, 500), new(600, 480), -1 },
        { "120 pixels is still a tap (right half)", new(1000, 500), new(880, 500), 1 },
        { "a steep drag is a tap (left half)", new(400, 200), new(250, 600), -1 },
        { "a still tap on the left half turns back", new(100, 400), new(100, 400), -1 },
        { "a still tap on the right half turns forward", new(1100, 400), new(1100, 400), 1 },
    };

    [Theory]
    [MemberData(nameof(Releases))]
    public void AReleaseTurnsByItsDragOrByTheHalfOfTheScreenItLandsOn(string because, Vector2 down, Vector2 up, int turn) =>
        Assert.True(turn == ShipyardSwipe.TurnOf(down, up, 1280), because);

    [Fact]
    public void ThePicturesMoveAsThePagesSay()
    {
        using var harness = new HostHarness();
        (_, DivuvoShipyardFlow flow, DivuvoShipyardView view) = OpenBoard(harness);
        try
        {
            view.Cards.OpenTutorial();
            view.Cards.TutorialGo(1);
            // AnimateTutorialAt poses the open page at a given second, so no real time has to
            // pass. Seconds 1 and 3 fall in the first and second half of the barge's four-second
            // loop.
            view.Cards.AnimateTutorialAt(1);
            object? shortBarge = view.Cards.TutorialShip;
            view.Cards.AnimateTutorialAt(3);
            Assert.NotSame(shortBarge, view.Cards.TutorialShip);
            Assert.True(view.Cards.TutorialShip!.Width > ((Divuvo.Engine.UI.Graphics.UiTexture)shortBarge!).Width, "the barge grows in the second half");

            view.Cards.TutorialGo(1);
            view.Cards.AnimateTutorialAt(0.5f);
            Assert.True(view.Cards.TutorialBlockShown, "the block drops on the drop page");

            view.Cards.TutorialGo(1);
            // Seconds 0.5 and 1.8 lie in the same two-second loop: the ship's picture must have
            // been exchanged between them and the block must be gone.
            view.Cards.AnimateTutorialAt(0.5f);
            object? steel = view.Cards.TutorialShip;
            view.Cards.AnimateTutorialAt(1.8f);
            Assert.NotSame(steel, view.Cards.TutorialShip);
            Assert.False(view.Cards.TutorialBlockShown);

            view.Cards.TutorialGo(1);
            view.Cards.AnimateTutorialAt(1);
            Assert.Equal("Floats level", view.Cards.TutorialChipText);
            view.Cards.AnimateTutorialAt(3);
            Assert.Equal("Sinks", view.Cards.TutorialChipText);
            // Second 5 is second 1 of the next four-second loop, so the chip must read as it did
            // at first.
            view.Cards.AnimateTutorialAt(5);
            Assert.Equal("Floats level", view.Cards.TutorialChipText);
        }
        finally
        {
            flow.Dispose();
        }
    }

    /// <summary>
    /// The barge is long in the second half of each 4 seconds. The block falls for 0.8 s and then
    /// rests until its 2-second loop ends: 0.4 / 0.8 = 0.5, and 2.1 is 0.1 into the next loop, 0.1
    /// / 0.8 = 0.125. Sinking starts at second 2 and takes 1.6 s: 0.1 / 1.6 = 0.0625 at 2.1, held
    /// at 1 by 3.9 and back to 0 at 4.1.
    /// </summary>
    public static TheoryData<float, bool, float, float> Clocks => new()
    {
        // t, barge long, block fall, sinking
        { 0f, false, 0f, 0f },
        { 0.4f, false, 0.5f, 0f },
        { 1.9f, false, 1f, 0f },
        { 2.1f, true, 0.125f, 0.0625f },
        { 2.8f, true, 1f, 0.5f },
        { 3.9f, true, 1f, 1f },
        { 4.1f, false, 0.125f, 0f },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void TheLoopsRepeatEveryFourAndTwoSeconds(float t, bool longer, float fall, float sinking)
    {
        Assert.Equal(longer, ShipyardCards.KitLong(t));
        Assert.Equal(fall, ShipyardCards.DropFall(t), 0.001f);
        Assert.Equal(sinking, ShipyardCards.SeaSinking(t), 0.001f);
    }
}
