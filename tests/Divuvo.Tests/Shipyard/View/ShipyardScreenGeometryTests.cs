/*
 * Checks the yard screen's calculations by calling the press, camera, layout, colour and chip
 * helpers directly, with no window open. Tables of boundary values feed the theories, while the
 * facts run short sequences such as a held key or one save after another. The expected numbers
 * lean on each other: the 1662 × 690 board view from the layout test is also the view the camera
 * fit is given, and the top-bar theories follow one chain of widths from the same captions. A
 * changed size or margin may therefore have to be carried through several tests. The build-reuse
 * test alone needs a data folder, which it disposes.
 */
using System.Numerics;
using Divuvo.Shipyard;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Shipyard.Store;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The yard screen's arithmetic: how keys press and repeat, how the board camera fits, clamps, eases and
/// zooms, how the chrome lays out and drops words on narrow windows, what the chip says, and when a launch reuses
/// a build.</summary>
public sealed class ShipyardScreenGeometryTests
{
    // ---- Presses ----

    public static TheoryData<float, float, bool> Taps => new()
    {
        // dpi, release distance, fires
        { 160, 30, false },
        { 400, 30, true },
        { 0, 24, true },
        { 0, 25, false },
        { 96, 23, true },
    };

    /// <summary>
    /// The allowed distance depends on the screen's density: 30 is too far at 160 dpi but still a
    /// tap at 400. A dpi of 0 is accepted too, and there 24 still fires while 25 does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(Taps))]
    public void ATapFiresOnlyWithinTheSlopOfItsDown(float dpi, float distance, bool fires)
    {
        // With tapOnUp a press only arms on Down, so Down returns false; Up then decides from the
        // distance between the two points.
        var press = new ShipyardPressState(tapOnUp: true);
        Assert.False(press.Down(0, new Vector2(100, 100), interactable: true));
        Assert.Equal(fires, press.Up(new Vector2(100 + distance, 100), interactable: true, dragging: false, dpi));
    }

    [Fact]
    public void ATapDoesNotFireWhenDraggedOrNotInteractable()
    {
        // One state serves three presses in a row, so a refused Up must leave it ready for the
        // next Down. The first is refused for dragging, the second because the key went dead while
        // held, and the third never arms.
        var press = new ShipyardPressState(tapOnUp: true);
        press.Down(0, Vector2.Zero, true);
        Assert.False(press.Up(Vector2.Zero, true, dragging: true, 96));
        press.Down(0, Vector2.Zero, true);
        Assert.False(press.Up(Vector2.Zero, interactable: false, false, 96));
        Assert.False(press.Down(0, Vector2.Zero, interactable: false));
        Assert.False(press.Armed);
    }

    [Fact]
    public void AHeldKeyRepeatsAfterItsDelayThenEveryTwelfthOfASecondUntilLetGo()
    {
        // A repeating key fires on Down itself. That shot is added by hand, so the ticks below
        // supply only the repeats.
        var press = new ShipyardPressState(repeatAfter: 0.4f);
        var fired = new List<double>();
        if (press.Down(10, Vector2.Zero, true))
        {
            fired.Add(10);
        }

        // Time moves in steps of 0.01 s, so a repeat is seen up to one step late: the first
        // between 10.40 and 10.41, the later ones 0.12 to 0.13 s apart. The extra 0.0001 in the
        // end time keeps the last step despite the rounding that repeated adding builds up.
        for (double t = 10; t <= 11.0001; t += 0.01)
        {
            if (press.Tick(t, true))
            {
                fired.Add(t);
            }
        }

        Assert.Equal(10, fired[0]);
        Assert.InRange(fired[1], 10.4, 10.411);
        for (int i = 2; i < fired.Count; i++)
        {
            Assert.InRange(fired[i] - fired[i - 1], 0.119, 0.131);
        }

        // Leaving the key ends the repeat, however late the next tick comes. A negative delay
        // turns repeating off but keeps the shot on Down, and a key that is no longer interactable
        // stays quiet even after its delay has passed.
        press.Exit();
        Assert.False(press.Tick(20, true));
        var once = new ShipyardPressState(repeatAfter: -1);
        Assert.True(once.Down(0, Vector2.Zero, true));
        Assert.False(once.Tick(5, true));
        var stopped = new ShipyardPressState(repeatAfter: 0.4f);
        stopped.Down(0, Vector2.Zero, true);
        Assert.False(stopped.Tick(1, interactable: false));
    }

    // ---- Camera ----

    [Fact]
    public void AnEmptyGridFitsTheDefaultBoxAndTheFitScaleStaysWithinItsBounds()
    {
        var work = new ShipyardWork();
        work.G.Clear();
        // The box reads first column, last column, first row, last row. Both ends are inclusive,
        // which is why the sums below add 1.
        Assert.Equal((20, 63, 23, 39), ShipyardBoardCamera.ShipBox(work.G));
        (float s, float x, float y) = ShipyardBoardCamera.FitScale(work, new ShipyardViewRect(0, 0, 1662, 690));
        Assert.Equal((63 + 20 + 1) * 0.5f, x);
        Assert.Equal((39 + 1 + 23) * 0.5f + 0.6f, y, 4);
        // The tighter side sets the scale: the width gives 1662 / 48 = 34.6 and the height 690 /
        // 20.5 = 33.7, so the height wins. The divisors are the box's 44 columns and 17 rows plus
        // 4 and 3.5 cells of margin.
        Assert.Equal(Math.Min(1662f / (63 - 20 + 5), 690f / (39 + 1 - 23 + 3.5f)), s, 4);
        // Without bounds a 10 × 10 view would scale to about 0.2 and the huge one to over 2000, so
        // these views push against both ends.
        foreach (ShipyardViewRect view in (ShipyardViewRect[])[new(0, 0, 10, 10), new(0, 0, 100000, 100000), new(0, 0, 1, 1)])
        {
            Assert.InRange(ShipyardBoardCamera.FitScale(work, view).Scale, ShipyardBoardCamera.MinFit, ShipyardBoardCamera.MaxFit);
        }
    }

    /// <summary>
    /// The view's centre may go 6 cells past each edge of the grid: -50 becomes -6, 200 becomes 84
    /// + 6 = 90, and 80 becomes 44 + 6 = 50. Values within the bounds come back unchanged.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Clamps => new()
    {
        // S, X, Y in; S, X, Y out (fit 20, grid 84 × 44)
        { 1, 40, 20, 11, 40, 20 },
        { 500, 40, 20, 168, 40, 20 },
        { 20, -50, 80, 20, -6, 50 },
        { 20, 200, -9, 20, 90, -6 },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void PanAndZoomStayWithinTheirBounds(float s, float x, float y, float es, float ex, float ey)
    {
        // The camera takes X and Y before S, while the rows above list S first.
        ShipyardCam cam = ShipyardBoardCamera.Clamp(new ShipyardCam(x, y, s, 0, 0), 20, 84, 44);
        Assert.Equal((es, ex, ey), (cam.S, cam.X, cam.Y));
    }

    [Fact]
    public void EasingCoversTheSameShareInTheSameTimeAtAnyFrameRateAndCapsLongFrames()
    {
        // After 0.12 s the camera must have covered 1 - 1/e of the way, about 63.2 of 100, whether
        // in 3, 6 or 12 frames. At 25 fps a frame lasts 0.04 s, still under the 0.05 s checked as
        // the cap below.
        foreach (int fps in (int[])[25, 50, 100])
        {
            var cam = new ShipyardCam(0, 0, 10, 0, 0);
            for (int i = 0; i < (int)Math.Round(0.12 * fps); i++)
            {
                cam = ShipyardBoardCamera.Step(cam, 100, 0, 10, 1f / fps);
            }

            Assert.InRange(cam.X, 100 * (1 - 1 / Math.E) - 0.6, 100 * (1 - 1 / Math.E) + 0.6);
        }

        // A frame of a whole second moves the camera no further than one of 0.05 s, so a stall
        // does not make it jump to its target.
        ShipyardCam slow = ShipyardBoardCamera.Step(new ShipyardCam(0, 0, 10, 0, 0), 100, 0, 10, 1f);
        ShipyardCam capped = ShipyardBoardCamera.Step(new ShipyardCam(0, 0, 10, 0, 0), 100, 0, 10, 0.05f);
        Assert.Equal(capped.X, slow.X);
    }

    [Fact]
    public void TheCameraMapsCellsBothWaysAndZoomKeepsThePointUnderTheCursor()
    {
        var cam = new ShipyardCam(41.5f, 22f, 24f, 960, 540);
        Assert.Equal(17.25f, cam.Col(cam.SX(17.25f)), 4);
        Assert.Equal(30.5f, cam.Row(cam.SY(30.5f)), 4);
        ShipyardCam zoomed = ShipyardBoardCamera.ZoomAbout(cam, 1.5f, 700, 300);
        Assert.Equal(cam.Col(700), zoomed.Col(700), 3);
        Assert.Equal(cam.Row(300), zoomed.Row(300), 3);
        var grid = new ShipyardGrid(84, 44);
        // Outside the grid the index is -1, but the column and row are still handed out, negative
        // here, so a caller can tell on which side the point missed.
        Assert.Equal(-1, ShipyardBoardCamera.CellIndex(cam, grid, cam.SX(-0.5f), cam.SY(3), out int c, out _));
        Assert.True(c < 0);
        Assert.Equal(-1, ShipyardBoardCamera.CellIndex(cam, grid, cam.SX(3), cam.SY(-0.5f), out _, out int r));
        Assert.True(r < 0);
        Assert.Equal(grid.At(3, 4), ShipyardBoardCamera.CellIndex(cam, grid, cam.SX(3.5f), cam.SY(4.5f), out _, out _));
    }

    // ---- Layout ----

    public static TheoryData<int, float> Rails => new()
    {
        { 1, 132 }, { 4, 132 }, { 5, 130 }, { 6, 106.666f },
    };

    /// <summary>
    /// The column runs from 906 down to 216, 690 high, with gaps of 10 between rails. Six rails get
    /// (690 - 50) / 6 = 106.67 and five get (690 - 40) / 5 = 130; four would get 165 but stop at
    /// the limit of 132.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rails))]
    public void RailsShareTheColumnBetweenTheBarsAt1080High(int n, float height)
    {
        Assert.Equal(906, ShipyardChromeLayout.RailTop(1080));
        Assert.Equal(height, ShipyardChromeLayout.RailHeight(1080, n), 2);
    }

    [Fact]
    public void GroupsAndTheBoardViewHaveTheirSizes()
    {
        Assert.Equal(384, ShipyardChromeLayout.SizeGroupWidth(3));
        // The width is 18 of padding, the keys, and 12 between neighbours. For no keys the same
        // sum counts minus one gap, 18 - 12 = 6, so an empty group does not come out as zero.
        Assert.Equal(6, ShipyardChromeLayout.GroupWidth(0, 168));
        Assert.Equal(9 + 2 * 168 + 12 + 9, ShipyardChromeLayout.GroupWidth(2, 168));
        // The rail's side takes 36 + 168 + 18 = 222 and the other side 36. Left-handed use swaps
        // the sides, so the view stays 1662 wide and only its left edge moves.
        Assert.Equal(new ShipyardViewRect(222, 216, 1920 - 36 - 222, 906 - 216), ShipyardChromeLayout.View(0, 0, 1920, 1080, lefty: false));
        Assert.Equal(new ShipyardViewRect(36, 216, 1920 - 36 - 168 - 18 - 36, 906 - 216), ShipyardChromeLayout.View(0, 0, 1920, 1080, lefty: true));
        Assert.Equal(1920 - 36 - 168, ShipyardChromeLayout.Mirror(36, 168, 1920, lefty: true));
        Assert.Equal(36, ShipyardChromeLayout.Mirror(36, 168, 1920, lefty: false));
    }

    [Fact]
    public void TheColourBoxStandsOverItsButtonFiveSwatchesARowInsideTheSafeArea()
    {
        // Ten swatches (the own colours and nine paints) make two rows: 2 × 156 + 30 + 6.
        Assert.Equal((519f, 348f), ShipyardColourBox.ColourBoxSize(10));
        // One row needs 156 + 30 = 186. The width stays that of five swatches even when there is
        // only one.
        Assert.Equal((519f, 186f), ShipyardColourBox.ColourBoxSize(1));
        // Positions count up from the box's bottom-left while swatches fill from the top row, so
        // the first stands at 348 - 15 - 156 = 177 and the sixth starts the lower row at 15.
        Assert.Equal((15f, 348 - 15 - 156f), ShipyardColourBox.ColourBoxSwatchAt(0, 348));
        Assert.Equal((4 * 99 + 15f, 348 - 15 - 156f), ShipyardColourBox.ColourBoxSwatchAt(4, 348));
        Assert.Equal((15f, 15f), ShipyardColourBox.ColourBoxSwatchAt(5, 348));
        // The box is centred on its button, then kept 24 from both edges. On a 500-wide canvas the
        // 519-wide box cannot keep both, and the left margin wins.
        Assert.Equal(1000 - 259.5f, ShipyardColourBox.ColourBoxX(1000, 1920));
        Assert.Equal(24, ShipyardColourBox.ColourBoxX(100, 1920));
        Assert.Equal(1920 - 519 - 24, ShipyardColourBox.ColourBoxX(1900, 1920));
        Assert.Equal(24, ShipyardColourBox.ColourBoxX(300, 500));
    }

    public static TheoryData<int, int, int> DiscSectors => new()
    {
        // (x, y) from the bottom-left, colour index: two colours split right (first) and left (second); four run
        // from straight down counter-clockwise: bottom-right, top-right, top-left, bottom-left.
        { 2, 50, 32 },
        { 2, 12, 32 },
        { 4, 40, 12 },
        { 4, 40, 52 },
        { 4, 20, 52 },
        { 4, 20, 12 },
    };

    [Theory]
    [MemberData(nameof(DiscSectors))]
    public void TheSplitDiscRunsItsColoursFromStraightDownCounterClockwise(int colours, int x, int y)
    {
        uint[] all = [0x110000, 0x002200, 0x000033, 0x444444];
        byte[] rgba = ShipyardColourBox.SplitDiscPixels(all[..colours]);
        // The picture is 64 × 64 with four bytes a pixel, stored row by row.
        int o = 4 * (x + y * 64);
        // Bit 0 marks the right half and bit 1 the upper half. The point (40, 52) gives 3, the top
        // right, which must hold the second colour.
        int quarter = (x >= 32 ? 1 : 0) + (y >= 32 ? 2 : 0);
        int expected = colours == 2 ? (x >= 32 ? 0 : 1) : quarter switch { 1 => 0, 3 => 1, 2 => 2, _ => 3 };
        uint got = (uint)(rgba[o] << 16 | rgba[o + 1] << 8 | rgba[o + 2]);
        Assert.Equal(all[expected], got);
        Assert.Equal(255, rgba[o + 3]);
        // The first pixel is a corner outside the disc, so its alpha is zero.
        Assert.Equal(0, rgba[3]);
    }

    [Fact]
    public void AGhostCellTakesItsPartsPaintOnTheShipOrItsOwnColourOrTrim()
    {
        var grid = new ShipyardGrid(8, 8);
        var cell = new ShipyardStampCell(0, 0, ShipyardMat.Steel, "cabin", 0);
        var trim = cell with { Tone = 1 };
        ShipyardPartDef def = ShipyardPartDefs.Get("cabin");
        // With the cabin not yet painted, tone 0 shows the part's main colour and tone 1 its first
        // trim, or the main colour for a part without trims. Painting the part below changes tone
        // 0 alone.
        Assert.Equal(def.Main, ShipyardBlocks.GhostPaint(grid, cell));
        Assert.Equal(def.Trims.Length >= 1 ? def.Trims[0] : def.Main, ShipyardBlocks.GhostPaint(grid, trim));
        int k = ShipyardPartDefs.On(grid, "cabin");
        grid.Parts[k]!.Painted = true;
        grid.Parts[k]!.Paint = 0xC4372C;
        Assert.Equal(0xC4372Cu, ShipyardBlocks.GhostPaint(grid, cell));
        Assert.Equal(def.Trims.Length >= 1 ? def.Trims[0] : def.Main, ShipyardBlocks.GhostPaint(grid, trim));
    }

    /// <summary>
    /// Each drop is made only when the width falls short of the need, so an equal width keeps the
    /// word. The needs run 2731, 2401, 2215, 2161 and 2053: at 2200 the bar has passed 2215, loses
    /// the fit word and fits at 2161.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, bool, bool> TopBars => new()
    {
        // width, fix words, step icons, fit word, Expert word, fits
        { 2731, true, true, true, true, true },
        { 2730, false, true, true, true, true },
        { 2401, false, true, true, true, true },
        { 2300, false, false, true, true, true },
        { 2200, false, false, false, true, true },
        { 2100, false, false, false, false, true },
        { 2053, false, false, false, false, true },
    };

    [Theory]
    [MemberData(nameof(TopBars))]
    public void ANarrowTopBarDropsFixWordsThenStepIconsThenTheFitWordThenTheExpertWord(float width, bool fix, bool icons, bool fit, bool master,
        bool fits)
    {
        // Captions of "Hull", "Parts", "Paint", "Expert", a fit word, "Floats level" and both fix keys, as a font would measure
        // them: 2731 units wide with every word, 330 fewer without the fix words, 186 without the step icons, 54 without
        // the fit word and 108 without the Expert word.
        ShipyardTopBarFit f = ShipyardChromeLayout.FitTop(width, [70, 80, 75], 110, 150, 210, [130, 170]);
        Assert.Equal((fix, icons, fit, master, fits), (f.FixWords, f.StepIcons, f.FitWord, f.MasterWord, f.Fits));
    }

    /// <summary>
    /// The needs go on as 2053 - 207 = 1846, then 1696, then 1466. At 1000 even the last measures
    /// are not enough, so the result reports that the bar does not fit.
    /// </summary>
    public static TheoryData<float, bool, bool, bool, bool> NarrowerStill => new()
    {
        // width, step words, fit key, chip words, fits
        { 2052, false, true, true, true },
        { 1846, false, true, true, true },
        { 1845, false, false, true, true },
        { 1696, false, false, true, true },
        { 1695, false, false, false, true },
        { 1466, false, false, false, true },
        { 1000, false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(NarrowerStill))]
    public void NarrowerStillTheStepsLoseTheirWordsThenTheFitKeyGoesThenTheChipsWords(float width, bool stepWords, bool fitKey, bool chipWord,
        bool fits)
    {
        // 2053 units with the four words gone; 207 fewer with the steps as icons, 150 fewer without the fit key and
        // 230 fewer with the chip as its disc.
        ShipyardTopBarFit f = ShipyardChromeLayout.FitTop(width, [70, 80, 75], 110, 150, 210, [130, 170]);
        Assert.Equal((false, false, false), (f.FixWords, f.FitWord, f.MasterWord));
        Assert.Equal((stepWords, fitKey, chipWord, fits), (f.StepWords, f.FitKey, f.ChipWord, f.Fits));
        Assert.True(f.StepIcons || !f.StepWords, "a step key without its words shows its icon");
    }

    /// <summary>
    /// With fix keys, closing up the steps brings 1466 to 1326; one unit less moves those keys to
    /// their own row, leaving 1026. Without them the bar goes straight from 1166 to 1026.
    /// </summary>
    public static TheoryData<float, bool, bool, bool> SquareBars => new()
    {
        // width, fix keys shown, compact steps, fix keys on a row below
        { 1166, false, false, false },
        { 1165, false, true, false },
        { 1080, false, true, false },
        { 1326, true, true, false },
        { 1325, true, true, true },
        { 1080, true, true, true },
    };

    [Theory]
    [MemberData(nameof(SquareBars))]
    public void OnASquareWindowTheStepsCloseUpAndFixKeysMoveUnderTheChip(float width, bool fixes, bool compact, bool below)
    {
        // Everything already dropped, the bar is 1166 wide (1466 with both fix keys as icons); closed-up steps take
        // 140 less, and fix keys on their own row take nothing from it: a 720 × 720 window (1080 units) fits.
        ShipyardTopBarFit f = ShipyardChromeLayout.FitTop(width, [70, 80, 75], 110, 150, 210, fixes ? [130, 170] : []);
        Assert.Equal((false, false, false, false), (f.StepWords, f.FitKey, f.ChipWord, f.MasterWord));
        Assert.Equal((compact, below, true), (f.CompactSteps, f.FixesBelow, f.Fits));
        Span<float> widths = stackalloc float[3];
        // StepsWidth fills the span with each key's width and returns the total. It is given the
        // choices FitTop made, so the widths checked are those of the bar it settled on.
        float steps = ShipyardChromeLayout.StepsWidth(f.StepIcons, [70, 80, 75], widths, f.StepWords, f.CompactSteps);
        Assert.True(widths[0] >= 60 + 24, "a closed-up step key still holds its 60-wide number");
        Assert.True(f.Needed <= width && 186 + steps < width, "needed " + f.Needed);
    }

    [Fact]
    public void WithoutFixKeysTheStepIconsGoFirst()
    {
        // With no fix keys there are no words to save on, so FixWords stays true and the first
        // real saving is the step icons.
        ShipyardTopBarFit f = ShipyardChromeLayout.FitTop(2000, [70, 80, 75], 110, 150, 210, []);
        Assert.True(f.FixWords);
        Assert.False(f.StepIcons);
    }

    // ---- Chip ----

    public static TheoryData<ShipyardVerdict, double, string, bool> Chips => new()
    {
        { ShipyardVerdict.Float, 2.0, "Floats level", false },
        { ShipyardVerdict.Float, 2.7, "Lists 3°", true },
        { ShipyardVerdict.Sink, 10, "Sinks", false },
        { ShipyardVerdict.Flip, 0.5, "Capsizes", true },
        { ShipyardVerdict.None, 0, "Empty", false },
    };

    [Theory]
    [MemberData(nameof(Chips))]
    public void TheChipSaysWhatTheEstimateFoundAndOffersBallastForAListOrACapsize(ShipyardVerdict verdict, double degrees, string text, bool ballast)
    {
        var est = new ShipyardEstimate { Verdict = verdict, Theta = degrees * Math.PI / 180 };
        // The text takes whole degrees, so 2.7 reads as 3, while BallastHelps gets the estimate
        // with its unrounded angle in radians.
        int rounded = (int)Math.Round(degrees, MidpointRounding.ToEven);
        Assert.Equal(text, ShipyardChrome.VerdictOf(verdict, rounded).Text);
        Assert.Equal(ballast, ShipyardChrome.BallastHelps(est));
    }

    // ---- Build reuse ----

    [Fact]
    public void AnUnchangedShelfShipReusesItsBuildAndAChangeOfShipOrNameDoesNot()
    {
        using var folder = new YardFolder();
        var shelf = new ShipyardShelf(new ShipyardStore(() => folder.Root));
        var work = new ShipyardWork();
        ShipyardSamples.PaintedLiner(work.G, "Liner");
        int n = shelf.Save(work.G, 0, fresh: true, new ShipyardSpot(1, 0), snapshotLater: false);
        string key = DivuvoShipyard.BuildKey(shelf, n, "Liner")!;
        Assert.NotNull(key);
        // The resume fields (step, section) are not the ship.
        shelf.SaveCells(n, work.G, new ShipyardSpot(3, 2));
        Assert.Equal(key, DivuvoShipyard.BuildKey(shelf, n, "Liner"));
        Assert.NotEqual(key, DivuvoShipyard.BuildKey(shelf, n, "Other name"));
        // BuildKey is given the shelf and not the grid being worked on, so the new cell can only
        // change the key once SaveCells has stored it.
        work.G.SetCell(2, 2, ShipyardMat.Steel, work.G.PartKey("hull"), 0);
        shelf.SaveCells(n, work.G, new ShipyardSpot(3, 2));
        Assert.NotEqual(key, DivuvoShipyard.BuildKey(shelf, n, "Liner"));
        // A place that holds no ship gives null rather than a key, so callers must handle having
        // no build to reuse.
        Assert.Null(DivuvoShipyard.BuildKey(shelf, 0, "Liner"));
        Assert.Null(DivuvoShipyard.BuildKey(shelf, 7, "Liner"));
    }
}
