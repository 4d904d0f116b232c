using System.Numerics;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Localisation;
using Divuvo.Native;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Host.Features.Shipyard;
using Divuvo.Tests.Hud;
using Xunit.Abstractions;
using static Divuvo.Native.NativeApi;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The yard in the running game with the mouse only: the HUD's tile opens it over a held and hidden sea; the
/// player picks the liner, drags parts onto the deck, paints and changes materials, brushes, erases, fills and
/// draws rectangles in Expert, undoes and redoes, fixes a leak, launches with Go (the ship floats at the water line
/// the board drew), comes back by the tile to the same ship and finds it again after a restart of the game.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardYardWindowTests(ITestOutputHelper output)
{
    private static void Settle(HostHarness harness) => harness.EasesRest();

    private static DivuvoShipyardView OpenByTile(HostHarness harness)
    {
        harness.EnterShipyardByTile();
        DivuvoShipyardView view = harness.UntilYardShown();
        // This ship is edited cell by cell on the board; drawn designs otherwise open on the wheels.
        harness.UntilBoard(view);
        Assert.True(harness.Host.Suspended, "the sea waits while the yard shows");
        return view;
    }

    [HostWindowFact]
    public void TheTileOpensTheYardWhereTheMouseBuildsAShipThatFloatsAtSeaAndSurvivesARestart()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-yard-tests", Guid.NewGuid().ToString("N"));
        ShipyardGrid launched;
        try
        {
            using (var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false, root: root))
            {
                Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
                harness.UntilShipyardTileShows();
                DivuvoShipyardView view = OpenByTile(harness);
                var mouse = new ShipyardYardPointer(harness.App, view);
                ShipyardWork w = view.Work;

                // Hull: the liner.
                mouse.Click(view.Chrome.StepKeys[(int)YardStep.Hull]);
                Assert.Equal(YardStep.Hull, view.Chrome.CurrentStep);

                // The ready-made group: the liner of stern, middle and bow pieces with its houses, funnels and boats.
                mouse.Click(view.Chrome.Rails["ready"]);
                Assert.True(view.Chrome.ReadyTiles.First(t => t.Key == "liner").Rt.GameObject.ActiveSelf, "the ready-made row shows");
                // The ready-made liner is the Titanic, a rent ship: its tile offers the rent card, whose Rent key plays
                // the video; once it has played the card closes and the liner is on the slipway.
                mouse.Click(view.Chrome.ReadyTiles.First(t => t.Key == "liner"));
                Assert.True(view.Rent.RentCardOpen, "the locked liner offers its rent card");
                Assert.NotEqual(("liner", true), (w.G.Design!.Hull, w.G.Design.Ready));
                mouse.Click(view.Rent.RentPress!);
                // The video plays its length on the game's clock, six seconds at most.
                harness.RunUntilWithinGameSeconds(6, () => !view.Rent.RentCardOpen, "the watched video closing the rent card");

                Assert.False(view.Rent.RentCardOpen, "the watched video rents the liner and closes the card");
                Settle(harness);
                Assert.Equal(("liner", true), (w.G.Design!.Hull, w.G.Design.Ready));
                Assert.False(view.Chrome.ReadyTiles.First(t => t.Key == "liner").Badge!.GameObject.ActiveSelf, "the rented liner wears no badge");
                Assert.NotEmpty(w.G.Design.Parts);
                Assert.Equal(ShipyardVerdict.Float, w.Est.Verdict);
                mouse.Click(view.Chrome.Rails["hulls"]);
                mouse.Click(view.Chrome.HullTiles.First(t => t.Key == "liner"));
                Settle(harness);
                Assert.Equal(("liner", false), (w.G.Design!.Hull, w.G.Design.Ready));
                Assert.Equal("Floats level", view.Chrome.ChipText);

                // Parts: one dragged onto the deck; one let go beside the ship changes nothing and leaves no step.
                mouse.Click(view.Chrome.StepKeys[(int)YardStep.Parts]);
                Assert.Equal(YardStep.Parts, view.Chrome.CurrentStep);
                Assert.True(w.G.Bounds(out int c0, out int r0, out int c1, out int r1));
                int mid = (c0 + c1) / 2, undo = w.UndoCount;
                mouse.DragTileTo(view.Chrome.PartTiles[0], mid, r0 - 3);
                Assert.Single(w.G.Design!.Parts);
                Assert.Equal(undo + 1, w.UndoCount);
                // The funnels' rail shows the funnels in the tray, and only them.
                mouse.Click(view.Chrome.Rails["tab:funnels"]);
                Assert.True(view.Chrome.Rails["tab:funnels"].Lit && !view.Chrome.Rails["tab:houses"].Lit, "the funnels' rail lit in place of the houses'");
                ShipyardTile[] funnels = [.. view.Chrome.PartTiles.Where(t => ShipyardChrome.TabOfPart(t.Key) == "funnels")];
                Assert.True(funnels.Length >= 2, "the tray has funnels");
                Assert.False(view.Chrome.PartTiles[0].Rt.GameObject.ActiveSelf, "a house is not in the funnels' tray");
                Assert.True(funnels[0].Rt.GameObject.ActiveSelf, "a funnel is in the funnels' tray");
                ShipyardGrid before = w.G.Clone();
                mouse.DragTileTo(funnels[0], 1, 2);
                Assert.True(w.G.SameAs(before), "a part let go off the hull stands nowhere");
                Assert.Null(w.PartGhost);
                Assert.Equal(undo + 1, w.UndoCount);
                mouse.DragTileTo(funnels[0], mid + 12, r0 - 3);
                Assert.Equal(2, w.G.Design!.Parts.Count);
                Assert.True(view.HandHint.HandFrom < 0 && !view.HandHint.HandShown, "the first touch of the tray stops the hand for good");

                // A tap on a tile puts its part on the free spot nearest the view's middle, one undo step.
                harness.RunUntil(() => view.PartSpots.SpotsShown, "the free spots shown");
                Assert.InRange(view.PartSpots.Spots.Count, 1, ShipyardPartSpots.MaxSpots);
                var spots = view.PartSpots.Spots.ToList();
                undo = w.UndoCount;
                mouse.Click(funnels[1]);
                Assert.Equal((3, undo + 1), (w.G.Design!.Parts.Count, w.UndoCount));
                ShipyardItem tapped = w.Layout()!.Items.Single(i => i.Part == 2);
                float tappedAt = (tapped.Foot.Left + tapped.Foot.Right) / 2;
                Assert.Contains(spots, s => MathF.Abs(s.X - tappedAt) <= 1.01f);

                // Paint: the hull chosen on the board, painted red, then made of wood.
                mouse.Click(view.Chrome.StepKeys[(int)YardStep.Paint]);
                mouse.Click(view.Chrome.Rails["cols"]);
                mouse.ClickCell(mid, r1 - 1);
                Assert.Equal(w.G.PartKey("hull"), w.SelPart);
                harness.RunUntil(() => view.Board.PartOutlineSides > 0, "the chosen hull outlined on the board");
                mouse.Click(view.Chrome.ColourTiles[3]);
                Assert.True(w.G.Parts[w.SelPart]!.Painted);
                Assert.Equal(ShipyardWork.Paints[2], w.G.Parts[w.SelPart]!.Paint);
                mouse.Click(view.Chrome.Rails["mats"]);
                mouse.Click(view.Chrome.MaterialTiles.First(t => t.Key == nameof(ShipyardMat.Wood)));
                Assert.Equal(ShipyardMat.Wood, w.G.Design!.HullMat);
                // The tile's name comes up over it in a bubble, and fades.
                Assert.Equal(ReferenceUiText.T("shipyard_mat_2"), view.Chrome.LabelText);
                harness.RunUntil(() => view.Chrome.LabelText.Length == 0, "the material's name bubble to fade");
                Settle(harness);
                ShipyardGrid painted = w.G.Clone();

                // Expert: brush, erase, rectangle and fill above the deck; each stroke one undo step.
                mouse.Click(view.Chrome.MasterKey!);
                Assert.Equal(YardStep.Master, view.Chrome.CurrentStep);
                harness.RunUntil(() => view.Board.GridOverDrawn, "the design's cells lined over its picture");
                // The wheel zooms out about the cursor, which stays over the same point of the grid; a right drag pans.
                Vector2 centre = view.Board.CanvasToScreen(new Vector2(view.Board.BoardView.CentreX, view.Board.BoardView.CentreY));
                ShipyardCam cam = view.Board.Cam;
                mouse.Wheel(centre, -3);
                Assert.True(view.Board.Cam.S < cam.S * 0.8f, $"the wheel zooms out: {cam.S} to {view.Board.Cam.S}");
                Assert.InRange(Math.Abs(cam.Col(view.Board.BoardView.CentreX) - view.Board.Cam.Col(view.Board.BoardView.CentreX)), 0, 0.05f);
                cam = view.Board.Cam;
                mouse.RightDrag(centre, centre + new Vector2(60, 0));
                Assert.True(view.Board.Cam.X < cam.X - 0.5f, $"a right drag pans: {cam.X} to {view.Board.Cam.X}");
                mouse.RightDrag(centre + new Vector2(60, 0), centre);
                int sky = (int)MathF.Ceiling(view.Board.Cam.Row(view.Board.BoardView.Top)) + 1;
                mouse.Click(view.Chrome.Rails["brush"]);
                undo = w.UndoCount;
                mouse.DragCells(c0 + 4, sky, c0 + 14, sky);
                Assert.True(w.G.Filled(c0 + 9, sky));
                Assert.Equal(undo + 1, w.UndoCount);
                mouse.Click(view.Chrome.Rails["erase"]);
                mouse.DragCells(c0 + 4, sky, c0 + 14, sky);
                Assert.False(w.G.Filled(c0 + 9, sky));
                Assert.Equal(undo + 2, w.UndoCount);
                mouse.Click(view.Chrome.Rails["rect"]);
                mouse.DragCells(c0 + 4, sky - 1, c0 + 8, sky + 1);
                Assert.True(w.G.Filled(c0 + 6, sky));
                Assert.Equal(ShipyardMat.Steel, (ShipyardMat)w.G.Mat[w.G.At(c0 + 6, sky)]);
                mouse.Click(view.Chrome.Rails["fill"]);
                mouse.Click(view.Chrome.MaterialTiles.First(t => t.Key == nameof(ShipyardMat.Balsa)));
                // The bucket pours where it is pressed, before the let-go.
                mouse.Press(view.Board.CellOnScreen(c0 + 6, sky));
                harness.RunUntil(() => (ShipyardMat)w.G.Mat[w.G.At(c0 + 6, sky)] == ShipyardMat.Balsa, "the fill poured on the press");
                mouse.Release();
                int steps = w.UndoCount;
                mouse.ClickCell(c0 + 30, 1);
                Assert.Equal(steps, w.UndoCount);

                // Undo back to the painted ship, redo one, undo it again.
                for (int i = 0; i < 4; i++)
                {
                    mouse.Click(view.Chrome.UndoKey!);
                }

                Assert.True(w.G.SameAs(painted), "four undos take the four strokes back");
                mouse.Click(view.Chrome.RedoKey!);
                Assert.True(w.G.Filled(c0 + 9, sky));
                mouse.Click(view.Chrome.UndoKey!);
                Assert.True(w.G.SameAs(painted));

                // A hole under the water: the chip offers to close leaks, and the key closes them.
                mouse.Click(view.Chrome.Rails["erase"]);
                // The undos may have refit the board: the strokes are aimed at it once it stands.
                Settle(harness);
                int keel = ShipyardDesigns.KeelRow(w.G);
                mouse.DragCells(mid - 3, keel, mid + 3, keel);
                mouse.DragCells(mid - 3, keel - 1, mid + 3, keel - 1);
                Settle(harness);
                Assert.NotEmpty(w.Est.Leaks);
                Assert.True(view.Chrome.FixLeaksKey!.Rt.GameObject.ActiveSelf, "a leaking ship offers the fix");
                mouse.Click(view.Chrome.FixLeaksKey!);
                Settle(harness);
                Assert.Empty(w.Est.Leaks);
                Assert.False(view.Chrome.FixLeaksKey!.Rt.GameObject.ActiveSelf);
                Assert.Equal(ShipyardVerdict.Float, w.Est.Verdict);
                harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-yard-expert.png"));
                harness.App.RunFrame();

                // Go: onto the shelf and out to sea.
                double drawnDraught = w.Est.DraftMetres;
                launched = w.G.Clone();
                mouse.Click(view.Chrome.GoKey!);
                harness.App.RunFrame();
                Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
                Assert.False(view.Visible);
                Assert.False(harness.Host.Suspended);
                Assert.Equal(DivuvoShipyard.PlayerShipId, harness.Host.SelectedShipId);
                Assert.Equal(1, view.Editing);
                NativeSession native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
                var calm = new EnvironmentConfig
                {
                    Preset = 4,
                    TimeOfDay = native.EnvironmentState.TimeOfDay,
                    DaylightCycleDurationMinutes = 24,
                    StormLength = 75,
                    ExpectedRevision = native.EnvironmentState.Revision,
                };
                Assert.True(native.TrySetEnvironmentConfig(ref calm));
                native.StepTicks(25 * 64);
                double draught = 0;
                int height = harness.Host.Shipyard.LastBuilt!.Result.Height;
                for (int i = 0; i < 10; i++)
                {
                    native.StepTicks(32);
                    native.ReadCoherentSnapshot();
                    draught += ShipyardLaunchSeaTests.Pose(native, height).Draught / 10;
                }

                output.WriteLine($"at sea {draught:F3} m, the board drew {drawnDraught:F3} m");
                Assert.True(Math.Abs(draught - drawnDraught) <= 0.03 * drawnDraught, $"floats at {draught:F3} m, the board drew {drawnDraught:F3} m");

                // The tile leads back to the same ship.
                view = OpenByTile(harness);
                Assert.Equal(1, view.Editing);
                Assert.True(view.Work.G.SameAs(launched), "the yard holds the ship that was launched");
                harness.Host.ShipyardFlow.CloseYard();
            }

            // The game started again finds the ship where it was left.
            using (var again = new HostHarness(headless: false, injectInput: true, frameSliced: false, root: root))
            {
                Assert.True(again.RunUntilRunning() > 0, again.Host.ErrorText);
                again.UntilShipyardTileShows();
                DivuvoShipyardView view = OpenByTile(again);
                Assert.Equal(1, view.Editing);
                Assert.True(view.Work.G.SameAs(launched), "the launched ship survives a restart");
            }
        }
        finally
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
