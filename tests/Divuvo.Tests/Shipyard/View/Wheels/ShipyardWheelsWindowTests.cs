using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Native;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Draw.Drawn;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Shipyard.View.Wheels;
using Divuvo.Tests.Host;
using Divuvo.Tests.Host.Features.Shipyard;
using Divuvo.Tests.Hud;
using Xunit.Abstractions;
using static Divuvo.Native.NativeApi;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>A new player's first ship on the wheels, with the mouse only: the tile opens the bare drawn hull in the
/// wheel editor; the right wheel picks the hull type and a bow, the left wheel stretches and raises the hull; at the
/// details step a part is placed, selected, dragged, stretched and removed (and the undo brings it back); at the paint
/// step the hull's side is painted; the launch panel sends the ship to sea, where it floats at the water line the
/// editor drew. Every gesture that changed the ship left exactly one undo step, and none that changed nothing.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardWheelsWindowTests(ITestOutputHelper output)
{
    private sealed class Thumb(HostHarness harness, DivuvoShipyardView view)
    {
        private readonly HudPointer _pointer = new(harness.App);

        private InjectedInputSource Mouse => (InjectedInputSource)harness.App.Input.Source;

        public Vector2 On(ShipyardWheel w, float r, float angle) => view.Wheels.FrameToScreen(view.Wheels.Sheet.At(w, r, angle));

        public Vector2 Frame(float x, float y) => view.Wheels.FrameToScreen(new Vector2(x, y));

        /// <summary>Where the drawer or a page last drew a touch area of that role.</summary>
        public Vector2 Hit(string role) => view.Wheels.FrameToScreen(view.Wheels.Settings.HitMiddle(role) ?? throw new Xunit.Sdk.XunitException("nothing drawn for " + role));

        public void Tap(Vector2 screen)
        {
            _pointer.Click(screen);
            // The frames after the let-go in which the wheels act on the tap: the stimulus.
            harness.App.RunFrames(2);
        }

        public void Drag(params Vector2[] points)
        {
            _pointer.MoveTo(points[0]);
            Mouse.PressMouse();
            harness.App.RunFrame();
            for (int i = 1; i < points.Length; i++)
            {
                for (int k = 1; k <= 6; k++)
                {
                    _pointer.MoveTo(Vector2.Lerp(points[i - 1], points[i], k / 6f));
                }
            }

            // Held still past the fling window (on the game's clock, which the wheel reads) so the wheel settles
            // where the thumb left it: the stimulus.
            harness.Clock.Advance(1.5 * ShipyardWheelTurn.WFlingStill);
            harness.App.RunFrame();
            Mouse.ReleaseMouse();
            // The frames after the let-go in which the wheels act on the drag: the stimulus.
            harness.App.RunFrames(2);
        }

        public void Key(Raylib_cs.KeyboardKey key) => _pointer.PressKey(key);

        public void Type(string text) => _pointer.Type(text);

        /// <summary>Empties the focused field, one backspace a character.</summary>
        public void Clear()
        {
            while (view.Wheels.NameCard.NameField!.Text.Length > 0)
            {
                _pointer.PressKey(Raylib_cs.KeyboardKey.Backspace);
            }
        }

        /// <summary>Taps the gear and waits for the drawer to slide fully in.</summary>
        public void OpenDrawer()
        {
            (float gx, float gy, float gb) = view.Wheels.Settings.WGearKey();
            Tap(Frame(gx + gb / 2, gy + gb / 2));
            harness.RunUntilWithinGameSeconds(200 / 60.0, () => view.Wheels.Settings.Drawer.P >= 0.999f, () => "the drawer open (at " + view.Wheels.Settings.Drawer.P + ")");
        }

        public void Hub(bool right) => Tap(view.Wheels.FrameToScreen(view.Wheels.Sheet.HubAt(right ? ShipyardWheel.RW : ShipyardWheel.LW)));

        /// <summary>A point of the ship: metres from the stern, metres above the keel.</summary>
        public Vector2 Ship(float metres, float above)
        {
            ShipyardItem hull = view.Work.Layout()!.Hull!;
            float keelRow = ShipyardDesigns.KeelRow(view.Work.G) + 1;
            var canvas = new Vector2(view.Board.Cam.SX((hull.X + 1.5f + metres) / 2), view.Board.Cam.SY(keelRow - above / 2));
            return view.Board.CanvasToScreen(canvas);
        }

        /// <summary>The middle of a placed part's picture, moved along the deck by some metres.</summary>
        public Vector2 Part(int index, float metres = 0)
        {
            ShipyardItem item = view.Work.Layout()!.Items.First(i => i.Part == index);
            return view.Board.CanvasToScreen(new Vector2(view.Board.Cam.SX((item.X + item.W / 2 + metres) / 2), view.Board.Cam.SY((item.Y + item.H * 0.6f) / 2)));
        }
    }

    private static void Settle(HostHarness harness) => harness.EasesRest();

    /// <summary>The game started and the yard opened from the HUD's Shipyard tile, on the wheels.</summary>
    private static (DivuvoShipyardView View, Thumb Thumb) OpenOnWheels(HostHarness harness)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoShipyardView view = harness.OpenYardByMouse();
        Assert.True(view.Wheels.WheelsMode);
        return (view, new Thumb(harness, view));
    }

    [HostWindowFact]
    public void ANewPlayerBuildsAShipOnTheWheelsWithTheMouseAndItFloatsAtTheWaterLineTheEditorDrew()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-wheels-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false, root: root);
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            DivuvoShipyardView view = harness.OpenYardByMouse();
            Assert.True(view.Visible);
            Assert.True(view.Wheels.WheelsMode, "a new player's bare drawn hull opens on the wheels");
            Assert.Equal(1, view.Wheels.WheelStep);
            ShipyardWork w = view.Work;
            var thumb = new Thumb(harness, view);
            int undo = w.UndoCount;
            void OneStep(string what)
            {
                Assert.True(undo + 1 == w.UndoCount, $"{what}: {w.UndoCount - undo} undo steps");
                undo = w.UndoCount;
            }

            // Step 1: a tap on the ring above the present entry picks the next hull type.
            thumb.Tap(thumb.On(ShipyardWheel.RW, 415, 105));
            Assert.Equal(1, w.DrawnHull!.T);
            OneStep("hull type");
            // The left wheel's outer ring stretches the hull, its inner ring raises it.
            float len = w.DrawnHull!.Len;
            thumb.Drag(thumb.On(ShipyardWheel.LW, 440, 45), thumb.On(ShipyardWheel.LW, 440, 30));
            Assert.Equal(len - 6, w.DrawnHull!.Len);
            OneStep("length");
            thumb.Tap(thumb.On(ShipyardWheel.LW, 314, ShipyardWheelSheet.MarkAngle(3, 2, false)));
            Assert.Equal(2, w.DrawnHull!.H);
            OneStep("height");
            // A wheel turned past its first entry stops there.
            thumb.Drag(thumb.On(ShipyardWheel.RW, 415, 170), thumb.On(ShipyardWheel.RW, 415, 125), thumb.On(ShipyardWheel.RW, 415, 82));
            Assert.Equal(0, w.DrawnHull!.T);
            OneStep("turn past the first type");
            // The bow end: its shapes come onto the right wheel.
            float hullLen = w.DrawnHull!.Len;
            thumb.Tap(thumb.Ship(hullLen - 2, 2));
            Assert.Equal("bow", view.Wheels.WheelEnd);
            // The open end is framed round where it was pressed.
            harness.RunUntil(() => view.Wheels.Picture.EndBoxDrawn is not null, "the bow framed");
            (float bx0, float bx1, float btop, float bbottom) = view.Wheels.Picture.EndBoxDrawn!.Value;
            Vector2 pressed = view.Wheels.ScreenToFrame(thumb.Ship(hullLen - 2, 2));
            Assert.True(pressed.X > bx0 && pressed.X < bx1 && pressed.Y > bbottom && pressed.Y < btop, $"the bow's frame {bx0:F0}..{bx1:F0} × {bbottom:F0}..{btop:F0} misses the press at {pressed}");
            string? bow = w.DrawnHull!.Bow ?? w.DrawnHull.Type.Bow;
            thumb.Tap(thumb.On(ShipyardWheel.RW, 415, 105));
            Assert.NotEqual(bow, w.DrawnHull!.Bow ?? w.DrawnHull.Type.Bow);
            OneStep("bow");
            // The stern end likewise: a tap near the stern opens it, the right wheel gives it another shape.
            thumb.Tap(thumb.Ship(2, 2));
            Assert.Equal("stern", view.Wheels.WheelEnd);
            string? stern = w.DrawnHull!.Stern ?? w.DrawnHull.Type.Stern;
            thumb.Tap(thumb.On(ShipyardWheel.RW, 415, 105));
            Assert.NotEqual(stern, w.DrawnHull!.Stern ?? w.DrawnHull.Type.Stern);
            OneStep("stern");
            // ...and a tap a sector lower gives it back (the trim further on is judged on the first stern).
            thumb.Tap(thumb.On(ShipyardWheel.RW, 415, 165));
            Assert.Equal(stern, w.DrawnHull!.Stern ?? w.DrawnHull.Type.Stern);
            OneStep("stern back");
            thumb.Hub(right: true);
            Assert.Null(view.Wheels.WheelEnd);
            Assert.Equal(undo, w.UndoCount);
            harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-hull.png"));

            // Step 2: the hand holds the first house over the deck; the hub places it.
            thumb.Hub(right: true);
            Assert.Equal(2, view.Wheels.WheelStep);
            Assert.NotNull(w.PartGhost);
            thumb.Hub(right: true);
            Assert.Single(w.G.Design!.Parts);
            OneStep("place");
            Settle(harness);
            float at = w.PartMetres(0);
            // A tap on the part selects it; a drag moves it along the deck; the right wheel stretches it.
            thumb.Tap(thumb.Part(0));
            Assert.Equal(0, view.Wheels.WheelSelected);
            thumb.Drag(thumb.Part(0), thumb.Part(0, -6));
            Assert.InRange(w.PartMetres(0), at - 6.5f, at - 5.5f);
            OneStep("drag");
            string id = w.G.Design!.Parts[0].Id;
            thumb.Drag(thumb.On(ShipyardWheel.RW, 415, 135), thumb.On(ShipyardWheel.RW, 415, 126));
            Assert.NotEqual(id, w.G.Design!.Parts[0].Id);
            OneStep("stretch");
            // A part dragged off the hull past the stern stops with its foot at the stern end, in one undo step.
            thumb.Drag(thumb.Part(0), thumb.Frame(40, 700));
            float half = ShipyardWork.HalfFoot(w.G.Design!.Parts[0].Id);
            Assert.InRange(w.PartMetres(0), half - 0.26f, half + 0.51f);
            OneStep("drag off the hull");
            harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-details.png"));
            // Remove, and the left hub's undo brings it back.
            thumb.Tap(view.Wheels.FrameToScreen(RemoveKey(view)));
            Assert.Empty(w.G.Design!.Parts);
            OneStep("remove");
            thumb.Hub(right: false);
            Assert.Single(w.G.Design!.Parts);
            undo = w.UndoCount;

            // The house's handles: the bow-side one stretches it with its stern end kept, the top one adds a floor.
            thumb.Tap(thumb.Part(0));
            Assert.Equal(0, view.Wheels.WheelSelected);
            var house = ShipyardDrawn.ParsePart(w.G.Design!.Parts[0].Id)!;
            float houseLen = ShipyardWheelTables.SizeOf(house, "len"), sternEnd = w.PartMetres(0) - houseLen / 2;
            int floors = (int)ShipyardWheelTables.SizeOf(house, "decks");
            Vector2 grip = view.Wheels.Picture.WheelHandleAt(2)!.Value;
            thumb.Drag(view.Wheels.FrameToScreen(grip), view.Wheels.FrameToScreen(grip + new Vector2(2 * ShipyardWheelSheet.PK, 0)), view.Wheels.FrameToScreen(grip + new Vector2(4 * ShipyardWheelSheet.PK, 0)));
            house = ShipyardDrawn.ParsePart(w.G.Design!.Parts[0].Id)!;
            Assert.Equal(houseLen + 4, ShipyardWheelTables.SizeOf(house, "len"));
            Assert.InRange(w.PartMetres(0) - (houseLen + 4) / 2, sternEnd - 0.51f, sternEnd + 0.51f);
            OneStep("stretch by the handle");
            grip = view.Wheels.Picture.WheelHandleAt(0)!.Value;
            thumb.Drag(view.Wheels.FrameToScreen(grip), view.Wheels.FrameToScreen(grip + new Vector2(0, 20)), view.Wheels.FrameToScreen(grip + new Vector2(0, 34)));
            Assert.Equal(floors + 1, (int)ShipyardWheelTables.SizeOf(ShipyardDrawn.ParsePart(w.G.Design!.Parts[0].Id)!, "decks"));
            OneStep("a floor by the handle");

            // A second house lifted onto the first one's roof: the hand goes over it, the inner ring's "Roof 1" raises it,
            // the hub places it there.
            thumb.Hub(right: true);
            Assert.Equal(-1, view.Wheels.WheelSelected);
            float centre = w.PartMetres(0);
            thumb.Drag(thumb.Ship(centre - 10, 26), thumb.Ship(centre - 4, 26), thumb.Ship(centre, 26));
            Assert.NotNull(w.PartGhost?.Landing);
            Assert.Equal(2, w.PartGhost!.Landing!.Floors.Count);
            thumb.Tap(thumb.On(ShipyardWheel.LW, 314, ShipyardWheelSheet.MarkAngle(2, 1, true)));
            Assert.Equal(1, w.PartGhost!.Landing!.Floor);
            // The ring's touch shows the other floor (the deck) dashed on the ship for a while, then lets it fade.
            double touched = harness.App.Time.RealtimeSinceStartup;
            Assert.Equal(1, view.Wheels.Picture.FloorGuidesDrawn);
            while (view.Wheels.Picture.FloorGuidesDrawn > 0 && harness.App.Time.RealtimeSinceStartup - touched < 3)
            {
                harness.App.RunFrame();
            }

            Assert.InRange(harness.App.Time.RealtimeSinceStartup - touched, 1.3, 1.6);
            thumb.Hub(right: true);
            Assert.Equal(2, w.G.Design!.Parts.Count);
            Assert.Equal(1, w.G.Design.Parts[1].Floor);
            OneStep("on the roof");
            Settle(harness);
            harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-roof.png"));
            thumb.Tap(thumb.Part(1));
            thumb.Tap(view.Wheels.FrameToScreen(RemoveKey(view)));
            Assert.Single(w.G.Design!.Parts);
            OneStep("remove the roof house");
            // The house left at the stern end trims the ship by the stern; the strip's Level key ballasts it level.
            Settle(harness);
            double tilt = w.Est.Theta * 180 / Math.PI;
            Assert.True(Math.Abs(tilt) >= 1.5, $"the house at the stern lists the ship {tilt:F2}°");
            // The launch panel gives the list as its short verdict, the trim strip as its sentence, both with the
            // same whole degrees towards the same end.
            string end = tilt > 0 ? "stern" : "bow";
            string degrees = ((int)Math.Round(Math.Abs(tilt), MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Divuvo.Localisation.ReferenceUiText.T("shipyard_v2_status_tilt_" + end), degrees),
                view.Wheels.Picture.LaunchStatusText);
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Divuvo.Localisation.ReferenceUiText.T("shipyard_v2_say_tilt_" + end), degrees),
                view.Wheels.Picture.TrimStripText);
            Assert.Equal("tilt", view.Wheels.Picture.LaunchStatusIcon);
            Assert.Contains(Divuvo.Localisation.ReferenceUiText.T("shipyard_v2_fix_level"), view.Wheels.Picture.WheelTextsShown);
            thumb.Tap(thumb.Hit("trim"));
            OneStep("fix the trim");
            Settle(harness);
            Assert.True(Math.Abs(w.Est.Theta * 180 / Math.PI) < 1.5, $"levelled from {tilt:F2}° to {w.Est.Theta * 180 / Math.PI:F2}°");
            Assert.Equal("tick", view.Wheels.Picture.LaunchStatusIcon);
            Assert.Null(view.Wheels.Settings.HitMiddle("trim"));

            // Step 3: the hull's side is painted from the right wheel.
            thumb.Tap(thumb.Frame(866 + 60, view.Wheels.Sheet.SafeH - 90));
            Assert.Equal(3, view.Wheels.WheelStep);
            Assert.Equal(-1, view.Wheels.WheelPaintTarget);
            thumb.Tap(thumb.On(ShipyardWheel.RW, 415, 105));
            Assert.Equal(ShipyardWork.Paints[0], w.DrawnHull!.Top & 0xFFFFFF);
            OneStep("paint");
            // A tap on the house picks it as the paint target, one on the hull's side the hull again.
            thumb.Tap(thumb.Part(0));
            Assert.Equal(0, view.Wheels.WheelPaintTarget);
            Assert.Equal(undo, w.UndoCount);
            // The wheel now paints the house, and only the house.
            uint houseLook = w.G.Design!.Parts[0].Paint, side = w.DrawnHull!.Top;
            thumb.Tap(thumb.On(ShipyardWheel.RW, 415, 105));
            Assert.NotEqual(houseLook, w.G.Design!.Parts[0].Paint);
            Assert.NotEqual(0u, w.G.Design.Parts[0].Paint);
            Assert.Equal(side, w.DrawnHull!.Top);
            OneStep("paint the house");
            // The ballast of the trim fix is the design's own: the repaints rebuilt the ship and it is still level.
            Settle(harness);
            Assert.True(Math.Abs(w.Est.Theta * 180 / Math.PI) < 1.5, $"repainted, the ship heels {w.Est.Theta * 180 / Math.PI:F2}°");
            Assert.True(w.G.Design!.Ballast > 0, "the house at the stern is balanced by ballast in the bow");
            thumb.Tap(thumb.Ship(2, 2));
            Assert.Equal(-1, view.Wheels.WheelPaintTarget);
            Assert.Equal(undo, w.UndoCount);
            Settle(harness);
            harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-paint.png"));

            // Launch from the panel: the ship floats at the water line the editor drew.
            Assert.Equal(ShipyardVerdict.Float, w.Est.Verdict);
            double drawn = w.Est.DraftMetres;
            // A new ship asks for its name first. Escape keeps the old one and stays in the yard.
            string oldName = w.G.Name;
            Vector2 launch = thumb.Frame(view.Wheels.Sheet.SafeW - 400, view.Wheels.Sheet.SafeH - 90);
            thumb.Tap(launch);
            Assert.True(view.Wheels.NameCard.WNameIsOpen, "a new ship is named before it goes to sea");
            Assert.Equal(oldName, view.Wheels.NameCard.NameField!.Text);
            thumb.Key(Raylib_cs.KeyboardKey.Escape);
            Settle(harness);
            Assert.False(view.Wheels.NameCard.WNameIsOpen);
            Assert.True(view.Visible);
            Assert.Equal(oldName, w.G.Name);
            thumb.Tap(launch);
            harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-name.png"));
            // A name with spaces around and between its words is kept with single inner spaces, and Enter launches.
            thumb.Clear();
            thumb.Type("  Sea    Wolf ");
            thumb.Key(Raylib_cs.KeyboardKey.Enter);
            Assert.Equal("Sea Wolf", w.G.Name);
            OneStep("name");
            Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
            Assert.False(view.Visible);
            Assert.Equal(DivuvoShipyard.PlayerShipId, harness.Host.SelectedShipId);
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

            output.WriteLine($"at sea {draught:F3} m, the editor drew {drawn:F3} m");
            Assert.True(Math.Abs(draught - drawn) <= 0.03 * drawn, $"floats at {draught:F3} m, the editor drew {drawn:F3} m");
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

    /// <summary>A start-over question left open when the drawer was swiped shut is gone when the gear opens the
    /// drawer again: the drawer opens on its rows, and the ship is untouched.</summary>
    [HostWindowFact]
    public void TheGearOpensTheDrawerOnItsRowsAfterAStartOverQuestionWasSwipedAway()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, Thumb thumb) = OpenOnWheels(harness);
        string ship = view.Work.G.Design!.Hull;
        thumb.OpenDrawer();
        Settle(harness);
        thumb.Tap(thumb.Hit("set_restart"));
        Assert.True(view.Wheels.Settings.AskingRestart);

        float g = view.Wheels.Sheet.SafeW * 0.4f;
        thumb.Drag(thumb.Frame(g * 0.8f, 500), thumb.Frame(g * 0.1f, 500));
        harness.RunUntil(() => !view.Wheels.Settings.Drawer.Open, "a drag to the left to shut the drawer");
        thumb.OpenDrawer();
        Assert.False(view.Wheels.Settings.AskingRestart, "the drawer opened on the start-over question of before");
        Assert.Equal(ship, view.Work.G.Design!.Hull);
    }

    [HostWindowFact]
    public void TheDrawerMirrorsTheWheelsAndEveryStepDrawsAt16By9And4By3()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, Thumb thumb) = OpenOnWheels(harness);
        Vector2 RightCentre() => view.Wheels.Sheet.Centre(ShipyardWheel.RW);

        // The gear opens the drawer; Left-handed swaps the wheels' corners; a drag flings the drawer shut.
        thumb.OpenDrawer();
        Assert.True(view.Wheels.Settings.Drawer.Open);

        Assert.True(view.Wheels.Settings.Drawer.P > 0.99f, $"the drawer opens: {view.Wheels.Settings.Drawer.P}");
        Assert.True(RightCentre().X > view.Wheels.Sheet.SafeW);
        float g = view.Wheels.Sheet.SafeW * 0.4f;
        thumb.Tap(thumb.Hit("set_lefty"));
        Settle(harness);
        Assert.True(view.Lefty, "the first row makes the wheels left-handed");
        Assert.True(RightCentre().X < 0, "the right wheel moves to the bottom-left corner");
        thumb.Drag(thumb.Frame(g * 0.8f, 500), thumb.Frame(g * 0.1f, 500));
        harness.RunUntil(() => !view.Wheels.Settings.Drawer.Open, "a drag to the left to shut the drawer");
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-mirrored.png"));
        harness.App.RunFrame();

        foreach ((string name, int w, int h) in (ReadOnlySpan<(string, int, int)>)[("16x9", 1280, 720), ("4x3", 960, 720)])
        {
            Raylib_cs.Raylib.SetWindowSize(w, h);
            ((InjectedInputSource)harness.App.Input.Source).SetScreenSize(w, h);
            Settle(harness);
            foreach (bool lefty in new[] { true, false })
            {
                if (view.Lefty != lefty)
                {
                    thumb.OpenDrawer();

                    Settle(harness);
                    thumb.Tap(thumb.Hit("set_lefty"));
                    Assert.Equal(lefty, view.Lefty);
                    Settle(harness);
                    thumb.Key(Raylib_cs.KeyboardKey.Escape);
                    Settle(harness);
                }

                Assert.Equal(lefty, view.Lefty);
                Assert.True(view.Visible);
                for (int step = 1; step <= 3; step++)
                {
                    view.Wheels.WGoStep(step);
                    Settle(harness);
                    Assert.All(view.Wheels.Picture.WheelTexts, t => Assert.False(string.IsNullOrEmpty(t)));
                    harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, $"shipyard-wheels-{name}-{(lefty ? "lefty" : "righty")}-step{step}.png"));
                    harness.App.RunFrame();
                }
            }
        }
    }

    /// <summary>The drawer's leads, with the mouse: "How to build" opens the help page over a dimmed screen and
    /// a tap anywhere shuts it; "Show hints again" brings the hull coach back a second later; "Start over" asks first,
    /// "No" keeps the ship, and "Yes, start over" leaves a bare liner with the old ship one undo away; a sample from
    /// the Samples page takes the new ship's place and the left hub's undo brings that ship back.</summary>
    [HostWindowFact]
    public void TheDrawerOpensTheHelpBringsTheHintsBackAndStartsTheShipOver()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, Thumb thumb) = OpenOnWheels(harness);
        void OpenDrawer()
        {
            thumb.OpenDrawer();
            Settle(harness);
        }

        // The harness's clock moves by frames, so waits are counted in frames of the game's own time.
        void RunFor(double seconds, Func<bool> until)
        {
            double end = harness.App.Time.RealtimeSinceStartup + seconds;
            while (harness.App.Time.RealtimeSinceStartup < end && !until())
            {
                harness.App.RunFrame();
            }
        }

        // A ship of the player's own to start over from.
        ShipyardWork w = view.Work;
        thumb.Tap(thumb.On(ShipyardWheel.RW, 415, 105));
        string ship = w.G.Design!.Hull;
        string name = w.G.Name;

        OpenDrawer();
        thumb.Tap(thumb.Hit("set_help"));
        Assert.True(view.Wheels.Help.HelpOpen);
        Assert.False(view.Wheels.Settings.Drawer.Open, "the help page closes the drawer");
        RunFor(2, () => view.Wheels.Help.HelpShown >= 1);
        Assert.Equal(1, view.Wheels.Help.HelpShown);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-help.png"));
        harness.App.RunFrame();
        thumb.Tap(thumb.On(ShipyardWheel.RW, 415, 105));
        Assert.False(view.Wheels.Help.HelpOpen, "a tap anywhere shuts the help");
        Assert.True(view.Wheels.Settings.Drawer.Open, "the help shuts back to the drawer it was opened from");
        Assert.Equal(ship, w.G.Design!.Hull);
        RunFor(2, () => view.Wheels.Help.HelpShown <= 0);
        Assert.Equal(0, view.Wheels.Help.HelpShown);
        // The back key shuts the help alike, back to the drawer; a second back key shuts the drawer.
        RunFor(2, () => view.Wheels.Settings.Drawer.P >= 0.999f);
        Settle(harness);
        thumb.Tap(thumb.Hit("set_help"));
        Assert.True(view.Wheels.Help.HelpOpen);
        thumb.Key(Raylib_cs.KeyboardKey.Escape);
        Assert.False(view.Wheels.Help.HelpOpen);
        Assert.True(view.Wheels.Settings.Drawer.Open, "the back key goes back to the drawer, not to the yard");
        thumb.Key(Raylib_cs.KeyboardKey.Escape);
        Assert.False(view.Wheels.Settings.Drawer.Open);
        RunFor(2, () => view.Wheels.Help.HelpShown <= 0);

        view.Wheels.Help.YardSettings.CoachHull = true;
        OpenDrawer();
        thumb.Tap(thumb.Hit("set_hints"));
        Assert.False(view.Wheels.Settings.Drawer.Open);
        Assert.False(view.Wheels.Help.YardSettings.CoachHull);
        Assert.False(view.Wheels.Help.YardSettings.CoachParts);
        Assert.Equal(0, view.Wheels.Help.CoachShown);
        double hinted = harness.App.Time.RealtimeSinceStartup;
        RunFor(3, () => view.Wheels.Help.CoachShown != 0);
        Assert.InRange(harness.App.Time.RealtimeSinceStartup - hinted, 0.9, 1.2);
        Assert.Equal(1, view.Wheels.Help.CoachShown);
        // Two frames drawn with the coach up, for the picture: the stimulus.
        harness.App.RunFrames(2);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-coach.png"));
        harness.App.RunFrame();

        OpenDrawer();
        thumb.Tap(thumb.Hit("set_restart"));
        Assert.True(view.Wheels.Settings.AskingRestart);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-restart.png"));
        harness.App.RunFrame();
        thumb.Tap(thumb.Hit("set_restart_no"));
        Assert.False(view.Wheels.Settings.AskingRestart);
        Assert.True(view.Wheels.Settings.Drawer.Open);
        Assert.Equal(ship, w.G.Design!.Hull);
        thumb.Tap(thumb.Hit("set_restart"));
        int undo = w.UndoCount;
        thumb.Tap(thumb.Hit("set_restart_yes"));
        Assert.False(view.Wheels.Settings.Drawer.Open);
        Assert.Equal(1, view.Wheels.WheelStep);
        Assert.Equal(undo + 1, w.UndoCount);
        Assert.Equal(ShipyardDrawn.HullId(ShipyardDrawn.NewHull(ShipyardDrawn.Types[0].Key, 0)), w.G.Design!.Hull);
        Assert.Empty(w.G.Design.Parts);
        Assert.True(w.Undo());
        Assert.Equal(ship, w.G.Design!.Hull);
        Assert.Equal(name, w.G.Name);
        Settle(harness);

        // The Samples page puts a ready tug in place of the new ship; the left hub's undo brings the ship back.
        OpenDrawer();
        thumb.Tap(thumb.Hit("set_samples"));
        Assert.True(view.Wheels.Settings.SamplesShown);
        Settle(harness);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-samples.png"));
        harness.App.RunFrame();
        thumb.Tap(thumb.Hit("set_sample_1"));
        Assert.False(view.Wheels.Settings.Drawer.Open);
        Assert.Equal(0, view.Editing);
        Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("shipyard_my_ship"), w.G.Name);
        Assert.NotEqual(ship, w.G.Design!.Hull);
        Assert.True(view.Wheels.WheelsMode);
        Settle(harness);
        thumb.Hub(right: false);
        Settle(harness);
        Assert.Equal(ship, w.G.Design!.Hull);
        Assert.Equal(name, w.G.Name);
    }

    /// <summary>At the details step a press on the hand tells how to place its part and places nothing; once the
    /// part is on the deck, a press just outside its picture still picks it (a finger is wider than the picture's
    /// edge), one further off does not.</summary>
    [HostWindowFact]
    public void APressOnTheHandOrJustBesideAPartIsTakenForIt()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, Thumb thumb) = OpenOnWheels(harness);
        ShipyardWork w = view.Work;
        thumb.Hub(right: true);
        Assert.Equal(2, view.Wheels.WheelStep);
        Settle(harness);
        ShipyardItem landing = w.PartGhost?.Landing ?? throw new Xunit.Sdk.XunitException("the hand has nowhere to land");
        Vector2 onHand = view.Wheels.EToL(landing.X + landing.W / 2, landing.Y + landing.H / 2);
        // An arrow points down at where the hand's part will stand.
        Vector2 tip = view.Wheels.Picture.LandingArrowAt ?? throw new Xunit.Sdk.XunitException("no arrow over the landing");
        Vector2 lo = view.Wheels.EToL(landing.X, landing.Y + landing.H), hi = view.Wheels.EToL(landing.X + landing.W, landing.Y);
        Assert.InRange(tip.X, lo.X, hi.X);
        Assert.InRange(tip.Y, hi.Y, hi.Y + 10);
        thumb.Tap(thumb.Frame(onHand.X, onHand.Y));
        Assert.Empty(w.G.Design!.Parts);
        string told = Divuvo.Localisation.ReferenceUiText.T("shipyard_v2_press_place");
        Assert.StartsWith(told[..told.IndexOf('{')], view.Wheels.WToast);

        thumb.Hub(right: true);
        Assert.Single(w.G.Design!.Parts);
        Settle(harness);
        Assert.Equal(-1, view.Wheels.WheelSelected);
        ShipyardItem item = w.Layout()!.Items.First(i => i.Part == 0);
        Vector2 right = view.Wheels.EToL(item.X + item.W, item.Y + item.H / 2);
        foreach ((float off, int picked) in (ReadOnlySpan<(float, int)>)[(40, -1), (ShipyardWheelEditor.ItemPad - 4, 0)])
        {
            w.PartGhost = null;
            thumb.Tap(thumb.Frame(right.X + off, right.Y));
            Assert.True(picked == view.Wheels.WheelSelected, $"{off} units right of the house: {view.Wheels.WheelSelected} picked, not {picked}");
        }
    }

    /// <summary>The pencil beside the name on the hull opens the name card without launching; Enter keeps the new
    /// name in one undo step and stays in the yard.</summary>
    [HostWindowFact]
    public void ThePencilOnTheHullRenamesTheShip()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        (DivuvoShipyardView view, Thumb thumb) = OpenOnWheels(harness);
        ShipyardWork w = view.Work;
        Assert.NotNull(view.Wheels.Picture.NameMarkAt);
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-wheels-name-mark.png"));
        harness.App.RunFrame();
        int undo = w.UndoCount;
        thumb.Tap(thumb.Hit("name"));
        Settle(harness);
        Assert.True(view.Wheels.NameCard.WNameIsOpen, "the pencil opens the name card");
        thumb.Clear();
        thumb.Type("Pelican");
        thumb.Key(Raylib_cs.KeyboardKey.Enter);
        Settle(harness);
        Assert.False(view.Wheels.NameCard.WNameIsOpen);
        Assert.Equal("Pelican", w.G.Name);
        Assert.Equal(undo + 1, w.UndoCount);
        Assert.True(view.Visible, "renaming stays in the yard");

        // A name of only spaces gives the ship its hull type's default name back, and says so.
        thumb.Tap(thumb.Hit("name"));
        Settle(harness);
        thumb.Clear();
        thumb.Type("   ");
        thumb.Key(Raylib_cs.KeyboardKey.Enter);
        Settle(harness);
        Assert.False(view.Wheels.NameCard.WNameIsOpen);
        Assert.Equal(view.Wheels.WAutoName(w.DrawnHull!.T), w.G.Name);
        Assert.Equal(undo + 2, w.UndoCount);
        Assert.Contains(w.G.Name, view.Wheels.WToast);

        // The yard closed by Escape while the thumb still turns the right wheel: the turn so far is kept as one
        // finished undo step and is what the draft on disk holds; the let-go afterwards changes nothing.
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        var pointer = new HudPointer(harness.App);
        int type = w.DrawnHull!.T;
        undo = w.UndoCount;
        pointer.MoveTo(thumb.On(ShipyardWheel.RW, 415, 100));
        mouse.PressMouse();
        harness.App.RunFrame();
        for (int k = 1; k <= 6; k++)
        {
            pointer.MoveTo(thumb.On(ShipyardWheel.RW, 415, 100 + 10 * k));
        }

        harness.App.RunFrame();
        Assert.NotNull(view.Wheels.WheelPointer);
        Assert.NotEqual(type, w.DrawnHull!.T);
        string turned = w.G.Design!.Hull;
        thumb.Key(Raylib_cs.KeyboardKey.Escape);
        Settle(harness);
        Assert.False(view.Visible, "Escape closes the yard mid-gesture");
        mouse.ReleaseMouse();
        // Two frames to read the let-go over the closed yard, which must change nothing: the stimulus.
        harness.App.RunFrames(2);
        Assert.Equal(turned, w.G.Design!.Hull);
        Assert.Equal(undo + 1, w.UndoCount);
        var back = new ShipyardGrid(w.G.Width, w.G.Height);
        Assert.True(harness.Host.Shipyard.Store.LoadDraft(back, out _), "the draft was saved on closing");
        Assert.Equal(turned, back.Design!.Hull);
        // The default name went along with the hull type the wheel turned to.
        Assert.Equal(view.Wheels.WAutoName(w.DrawnHull!.T), back.Name);
        Assert.NotEqual(view.Wheels.WAutoName(type), back.Name);
        Assert.True(w.Undo());
        Assert.Equal(type, w.DrawnHull!.T);
    }

    private static Vector2 RemoveKey(DivuvoShipyardView view) => view.Wheels.Picture.RemoveKeyAt ?? throw new Xunit.Sdk.XunitException("no remove key");
}
