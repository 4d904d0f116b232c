using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.UI.Text;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.View;
using Divuvo.Shipyard.View.Wheels;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>The wheel editor's edges under a mouse: a notch of the mouse wheel over the right wheel goes through the
/// hull types as a list scrolls, every entry's name stays whole on the screen while the wheel goes round, and the
/// coach's bubble covers none of them.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardWheelsEdgesWindowTests
{
    /// <summary>Screen pixels, y up, kept between a name and the screen's edge.</summary>
    private const float EdgeGap = 4;

    private static DivuvoShipyardView OpenOnWheels(HostHarness harness)
    {
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.UntilShipyardTileShows();
        harness.EnterShipyardByTile();
        harness.WaitForShipyardCover();
        DivuvoShipyardView view = harness.UntilYardShown();
        Assert.True(view.Wheels.WheelsMode);
        Assert.Equal(1, view.Wheels.WheelStep);
        return view;
    }

    private static void Notch(HostHarness harness, DivuvoShipyardView view, float notches)
    {
        new HudPointer(harness.App).MoveTo(view.Wheels.FrameToScreen(view.Wheels.Sheet.At(ShipyardWheel.RW, 415, 135)));
        ((InjectedInputSource)harness.App.Input.Source).Scroll(notches);
        // The frame that reads the wheel's notches and the one that turns it: the stimulus.
        harness.App.RunFrames(2);
    }

    /// <summary>The drawn extent of a label's words, in the pointer's screen pixels (y up).</summary>
    private static (Vector2 Min, Vector2 Max) WordsOnScreen(TextLabel label)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        label.RectTransform.GetWorldCorners(corners);
        var rect = label.RectTransform.Rect;
        Assert.True(rect.Width > 0 && rect.Height > 0, "“" + label.Text + "” has no box");
        float kx = (corners[2].X - corners[0].X) / rect.Width, ky = (corners[2].Y - corners[0].Y) / rect.Height;
        var b = label.TextBounds;
        var min = new Vector2(corners[0].X + (b.X - rect.X) * kx, corners[0].Y + (b.Y - rect.Y) * ky);
        return (min, min + new Vector2(b.Width * kx, b.Height * ky));
    }

    [HostWindowFact]
    public void AWheelNotchOverTheHullTypesGoesToTheNextOneDownAndBackUp()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWork w = view.Work;
        Assert.Equal(0, w.DrawnHull!.T);
        int undo = w.UndoCount;

        // Down, as a list of "1 of 7" scrolls: the first notch a player gives on the first type moves on.
        Notch(harness, view, -1);
        Assert.Equal(1, w.DrawnHull!.T);
        Assert.Equal(undo + 1, w.UndoCount);
        Notch(harness, view, -1);
        Assert.Equal(2, w.DrawnHull!.T);
        Notch(harness, view, 1);
        Assert.Equal(1, w.DrawnHull!.T);
        Notch(harness, view, 1);
        Assert.Equal(0, w.DrawnHull!.T);
        // Past the first type the wheel stays, and leaves no step.
        undo = w.UndoCount;
        Notch(harness, view, 1);
        Assert.Equal(0, w.DrawnHull!.T);
        Assert.Equal(undo, w.UndoCount);
        // Three notches read in one slow frame go three entries on, none lost.
        Notch(harness, view, -3);
        Assert.Equal(3, w.DrawnHull!.T);
    }

    /// <summary>Where on the left wheel a notch lands at the hull step (radius in sheet units, angle in degrees) and
    /// which ring it must turn: the length ring's band and its labels, or the height marks inside it.</summary>
    public static TheoryData<float, float, bool> LeftWheelSpots => new()
    {
        // The length ring, from its inner edge to its rim, at its foot, its middle and near its top.
        { 388, 8, true },
        { 440, 45, true },
        { 496, 85, true },
        { 470, 20, true },
        // The height marks' ring, on a mark and between two.
        { 330, 40, false },
        { 300, 62, false },
        { 360, 25, false },
    };

    [HostWindowTheory]
    [MemberData(nameof(LeftWheelSpots))]
    public void ANotchOverTheLeftWheelTurnsTheRingUnderIt(float radius, float angle, bool length)
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWork w = view.Work;
        float len0 = w.DrawnHull!.Len;
        int h0 = w.DrawnHull!.H;
        new HudPointer(harness.App).MoveTo(view.Wheels.FrameToScreen(view.Wheels.Sheet.At(ShipyardWheel.LW, radius, angle)));
        // Up: a longer hull, a higher side; the medium height has a mark on either side.
        ((InjectedInputSource)harness.App.Input.Source).Scroll(1);
        harness.RunUntil(() => w.DrawnHull!.Len != len0 || w.DrawnHull!.H != h0, $"a notch at r={radius} a={angle}°");
        if (length)
        {
            Assert.Equal(h0, w.DrawnHull!.H);
            Assert.NotEqual(len0, w.DrawnHull!.Len);
        }
        else
        {
            Assert.Equal(len0, w.DrawnHull!.Len);
            Assert.NotEqual(h0, w.DrawnHull!.H);
        }
    }

    [HostWindowFact]
    public void ANotchOverTheFloorMarksLiftsTheWaitingPartOntoTheRoofBelowIt()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWork w = view.Work;
        view.Wheels.WGoStep(2);
        var pointer = new HudPointer(harness.App);
        pointer.Click(view.Wheels.FrameToScreen(view.Wheels.Sheet.HubAt(ShipyardWheel.RW)));
        harness.RunUntil(() => w.G.Design!.Parts.Count == 1, "the hub places the house");
        // The same house waits again over the one on deck: the deck and that house's roof are its floors.
        view.Wheels.PickWheelSection(0);
        Assert.NotNull(w.PartGhost?.Landing);
        view.Wheels.PartSizes.WFloorsNow();
        Assert.True(view.Wheels.PartSizes.WFloorRows.Count >= 2, view.Wheels.PartSizes.WFloorRows.Count + " floors under the hand");
        float where = view.Wheels.WheelWhere;

        pointer.MoveTo(view.Wheels.FrameToScreen(view.Wheels.Sheet.At(ShipyardWheel.LW, 320, 60)));
        ((InjectedInputSource)harness.App.Input.Source).Scroll(1);
        harness.RunUntil(() => w.PartGhost?.Floor == 1 || view.Wheels.WheelWhere != where, "a notch over the floor marks");
        Assert.Equal(1, w.PartGhost!.Floor);
        Assert.Equal(where, view.Wheels.WheelWhere);
        // Down again to the deck; past it the part stays there.
        ((InjectedInputSource)harness.App.Input.Source).Scroll(-1);
        harness.RunUntil(() => w.PartGhost!.Floor == -1, "a notch down to the deck");
        ((InjectedInputSource)harness.App.Input.Source).Scroll(-1);
        harness.RunUntilStill(() => w.PartGhost!.Floor + " " + view.Wheels.WheelWhere, "a notch past the deck");
        Assert.Equal((-1, where), (w.PartGhost!.Floor, view.Wheels.WheelWhere));
    }

    /// <summary>A press on the section bar slid along it opens each section it passes, ending on the one it was let go
    /// over (the let-go does not go back to where it was pressed); the hand holds that section's part. A plain click
    /// on a section still opens it.</summary>
    [HostWindowFact]
    public void SlidingAlongTheSectionBarOpensTheSectionUnderTheLetGo()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWork w = view.Work;
        view.Wheels.WGoStep(2);
        harness.RunUntil(() => view.Wheels.WHits.Any(h => h.Role == "section"), "the section bar drawn");
        (float x0, float y0, float x1, float y1) = view.Wheels.Sheet.BarBox();
        int n = ShipyardWheelTables.Sections.Length;
        Assert.True(n >= 4, n + " sections");
        Vector2 Middle(int s) => view.Wheels.FrameToScreen(new Vector2(x0 + 8 + (x1 - x0 - 16) / n * (s + 0.5f), (y0 + y1) / 2));
        var pointer = new HudPointer(harness.App);

        pointer.Drag(Middle(0), Middle(3));
        harness.RunUntil(() => view.Wheels.WheelSection == 3, "the slide ends on the fourth section");
        // Held a moment over the last section, and the let-go keeps it.
        harness.RunUntilStill(() => view.Wheels.WheelSection.ToString(), "after the let-go");
        Assert.Equal(3, view.Wheels.WheelSection);
        Assert.Contains(w.PartGhost?.Id, ShipyardWheelTables.Sections[3].Items.Select(i => i.Id));

        pointer.Click(Middle(1));
        harness.RunUntil(() => view.Wheels.WheelSection == 1, "a click on the second section");
    }

    /// <summary>The pills of the column beside the right wheel drawn in the chosen look: the title's row (0) and the
    /// chips' rows (1, 2, …) that hold a fill of that colour.</summary>
    private static List<int> LitPills(DivuvoShipyardView view)
    {
        var vertices = new List<Divuvo.Shipyard.Draw.ShipyardUiVertex>();
        view.Wheels.ShapesLayer!.Shapes.FillMesh(vertices, []);
        float x0 = view.Wheels.Sheet.SafeW - 300, x1 = view.Wheels.Sheet.SafeW - 20;
        var rows = new SortedSet<int>();
        foreach (var v in vertices.Where(v => v.Colour == ShipyardWheelPalette.WPick && v.Position.X >= x0 && v.Position.X <= x1))
        {
            float y = v.Position.Y;
            if (y >= 566 && y <= 620)
            {
                rows.Add(0);
            }
            else if (y >= 634 && (y - 634) % 68 <= 54)
            {
                rows.Add(1 + (int)((y - 634) / 68));
            }
        }

        return [.. rows];
    }

    [HostWindowFact]
    public void OnlyThePillTheWheelTurnsIsLitBesideIt()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWork w = view.Work;

        // An open end: its title heads the option chips; the chosen option is the one lit pill. An end with a
        // single option has no chips, and its title alone is lit.
        foreach (string end in (ReadOnlySpan<string>)["mid", "bow", "stern"])
        {
            view.Wheels.OpenWheelEnd(end);
            int options = view.Wheels.Offers.WModelNow(w.DrawnHull!).Opts?.Length ?? 0;
            if (options <= 1)
            {
                harness.RunUntil(() => view.Wheels.WShown.End == end, end + " drawn");
                Assert.Equal([0], LitPills(view));
                continue;
            }

            for (int k = 0; k < options; k++)
            {
                view.Wheels.PickWheelOption(k);
                harness.RunUntil(() => view.Wheels.WShown.End == end && view.Wheels.WShown.Opt == k, $"{end}, option {k} drawn");
                Assert.Equal([k + 1], LitPills(view));
            }
        }

        // A selected part: its word heads its size chips; the size the wheel turns is the one lit pill.
        view.Wheels.OpenWheelEnd(null);
        view.Wheels.WGoStep(2);
        var pointer = new HudPointer(harness.App);
        pointer.Click(view.Wheels.FrameToScreen(view.Wheels.Sheet.HubAt(ShipyardWheel.RW)));
        harness.RunUntil(() => w.G.Design!.Parts.Count == 1, "the hub places the house");
        ShipyardItem item = w.Layout()!.Items.First(i => i.Part == 0);
        pointer.Click(view.Wheels.FrameToScreen(view.Wheels.EToL(item.X + item.W / 2, item.Y + item.H / 2)));
        harness.RunUntil(() => view.Wheels.WShown.Sel == 0, "the house selected and drawn");
        Assert.Equal([1 + view.Wheels.WSizeK], LitPills(view));
    }

    [HostWindowFact]
    public void EveryEntryNameStaysWholeOnTheScreenAndTheCoachCoversNone()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWork w = view.Work;
        float right = view.Wheels.FrameToScreen(new Vector2(view.Wheels.Sheet.SafeW, 0)).X;

        // The hull coach is due a few seconds after the yard opens; it stays until the player moves on.
        double end = harness.App.Time.RealtimeSinceStartup + 8;
        while (view.Wheels.Help.CoachShown != 1 && harness.App.Time.RealtimeSinceStartup < end)
        {
            harness.App.RunFrame();
        }

        Assert.Equal(1, view.Wheels.Help.CoachShown);
        (float bx0, float by0, float bx1, float by1) = view.Wheels.Help.CoachBubbleBox()!.Value;
        Vector2 bubbleMin = view.Wheels.FrameToScreen(new Vector2(bx0, by0)), bubbleMax = view.Wheels.FrameToScreen(new Vector2(bx1, by1));

        void Check(string where)
        {
            // Each name is measured where the turn's ease leaves it at rest.
            harness.RunUntilStill(() => string.Join(";", view.Wheels.Picture.WheelEntryLabels.Where(l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0)
                .Select(l => l.Text + " " + WordsOnScreen(l))), where + ": the wheel's names");
            int shown = 0;
            foreach (TextLabel label in view.Wheels.Picture.WheelEntryLabels.Where(l => l.GameObject.ActiveInHierarchy && l.Text.Length > 0))
            {
                shown++;
                (Vector2 min, Vector2 max) = WordsOnScreen(label);
                Assert.True(min.X >= EdgeGap && max.X <= right - EdgeGap,
                    $"{where}: “{label.Text}” spans x {min.X:F0}..{max.X:F0} of a screen 0..{right:F0}");
                if (view.Wheels.Help.CoachShown == 1)
                {
                    bool apart = max.X <= bubbleMin.X || min.X >= bubbleMax.X || max.Y <= bubbleMin.Y || min.Y >= bubbleMax.Y;
                    Assert.True(apart, $"{where}: the coach bubble covers “{label.Text}”");
                }
            }

            Assert.True(shown >= 2, $"{where}: {shown} names shown");
        }

        for (int t = 0; t < Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.Types.Length; t++)
        {
            Check("hull type " + t);
            Notch(harness, view, -1);
        }

        // The middle's options, compartments among them ("10 compartments" is the longest name of the hull).
        view.Wheels.OpenWheelEnd("mid");
        for (int opt = 0; opt < 2; opt++)
        {
            view.Wheels.PickWheelOption(opt);
            for (int i = 0; i < 4; i++)
            {
                Check($"middle option {opt}, entry {i}");
                Notch(harness, view, -1);
            }
        }

        // Every section of the part wheel, its names turned past the top of the quarter.
        view.Wheels.OpenWheelEnd(null);
        view.Wheels.WGoStep(2);
        for (int s = 0; s < view.Wheels.WheelSections; s++)
        {
            view.Wheels.PickWheelSection(s);
            for (int i = 0; i < 6; i++)
            {
                Check($"section {s}, entry {i}");
                Notch(harness, view, -1);
            }
        }

        Assert.True(w.G.Design is not null);
    }

    /// <summary>The right wheel's models are made once per step, end, option, section and paint target, yet what
    /// they show and do follows the ship: the hull types' entry follows the hull however it changed, an end's choice
    /// keeps every other edit made since its model was made, and a return of focus (as a change of language) has
    /// them made again in the texts of the moment.</summary>
    [HostWindowFact]
    public void TheRightWheelsModelsAreKeptYetFollowTheShipAndTheTexts()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWork w = view.Work;
        ShipyardWheelOffers offers = view.Wheels.Offers;

        ShipyardWheelModel types = offers.WModelNow(w.DrawnHull!);
        Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.Hull hull = w.DrawnHull!;
        hull.T = 2;
        Assert.True(w.SetDrawnHull(hull));
        Assert.Same(types, offers.WModelNow(w.DrawnHull!));
        Assert.Equal(2, types.Cur);

        view.Wheels.OpenWheelEnd("bow");
        ShipyardWheelModel bows = offers.WModelNow(w.DrawnHull!);
        hull = w.DrawnHull!;
        float length = hull.Len > 60 ? 47 : 73;
        hull.Len = length;
        Assert.True(w.SetDrawnHull(hull));
        ShipyardWheelModel again = offers.WModelNow(w.DrawnHull!);
        Assert.Same(bows, again);
        again.Apply(2);
        Assert.Equal(length, w.DrawnHull!.Len);
        Assert.Equal(Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.Bows[2], w.DrawnHull!.Bow);
        Assert.Equal(2, offers.WModelNow(w.DrawnHull!).Cur);

        Divuvo.Localisation.ApplicationFocus.Raise(true);
        ShipyardWheelModel remade = offers.WModelNow(w.DrawnHull!);
        Assert.NotSame(bows, remade);
        Assert.Equal(bows.Kind, remade.Kind);
        Assert.Equal(2, remade.Cur);

        // A placed part's word, kept for the last part asked for, follows its id from a picture part to a drawn one.
        List<ShipyardPlaced> parts = w.G.Design!.Parts;
        ShipyardWheelItem house = ShipyardWheelTables.Sections[0].Items[0];
        parts.Add(new ShipyardPlaced { Id = "funny_duck" });
        try
        {
            Assert.Equal(ShipyardWheelWords.W("shipyard_v2_part_duck"), offers.WPartWordOf(parts.Count - 1));
            parts[^1].Id = house.Id;
            Assert.Equal(ShipyardWheelWords.W("shipyard_v2_kind_" + house.P!.Kind), offers.WPartWordOf(parts.Count - 1));
        }
        finally
        {
            parts.RemoveAt(parts.Count - 1);
        }
    }

    /// <summary>The drawing asks for the parsed hull and the selected part's sizes many times a frame; both are kept,
    /// yet follow every edit and undo of the ship, a part's new id and a change of texts, and an edit in the works
    /// never reaches the kept hull.</summary>
    [HostWindowFact]
    public void TheParsedHullAndTheSelectedPartFollowTheirIdsAndTheTexts()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWork w = view.Work;
        ShipyardWheelOffers offers = view.Wheels.Offers;

        Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.Hull kept = offers.WHullNow()!;
        Assert.Same(kept, offers.WHullNow());
        float was = kept.Len, length = was > 60 ? 47 : 73;
        Divuvo.Shipyard.Draw.Drawn.ShipyardDrawn.Hull copy = offers.WHullCopy()!;
        Assert.NotSame(kept, copy);
        copy.Len = length;
        Assert.Equal(was, offers.WHullNow()!.Len);
        ShipyardGrid before = w.Snapshot();
        Assert.True(w.SetDrawnHull(copy));
        w.PushUndo(before);
        Assert.Equal(length, offers.WHullNow()!.Len);
        Assert.Equal(was, kept.Len);
        Assert.True(w.Undo());
        Assert.Equal(was, offers.WHullNow()!.Len);

        List<ShipyardPlaced> parts = w.G.Design!.Parts;
        ShipyardWheelItem house = ShipyardWheelTables.Sections[0].Items[0];
        parts.Add(new ShipyardPlaced { Id = house.Id });
        int at = parts.Count - 1;
        try
        {
            Assert.NotNull(offers.WSelPart(at, out List<ShipyardWheelSize> sizes, out List<string> chips));
            Assert.NotEmpty(sizes);
            Assert.Equal(sizes.Select(s => ShipyardWheelWords.Cap(ShipyardWheelWords.W(s.Word))), chips);
            offers.WSelPart(at, out List<ShipyardWheelSize> again, out _);
            Assert.Same(sizes, again);

            Divuvo.Localisation.ApplicationFocus.Raise(true);
            offers.WSelPart(at, out again, out List<string> chipsAgain);
            Assert.NotSame(chips, chipsAgain);
            Assert.Equal(chips, chipsAgain);

            (string id, bool drawn)[] cases = [("funny_duck", false), (house.Id, true), ("", false)];
            foreach ((string id, bool drawn) in cases)
            {
                parts[at].Id = id;
                Assert.Equal(drawn, offers.WSelPart(at, out sizes, out chips) is not null);
                Assert.Equal(drawn, sizes.Count > 0);
                Assert.Equal(sizes.Count, chips.Count);
            }

            Assert.Null(offers.WSelPart(parts.Count, out sizes, out _));
            Assert.Empty(sizes);
        }
        finally
        {
            parts.RemoveAt(at);
        }
    }

    /// <summary>The trim strip's sentence says the verdict, and a list in whole degrees (half to even) towards its
    /// end; it is the same text while the verdict, the degrees and the wording stay, however often the launch
    /// panel's verdict is worded in between, so the strip is not measured again in every pass.</summary>
    [HostWindowFact]
    public void TheTrimSentenceIsWordedOnceForItsVerdictAndDegrees()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        DivuvoShipyardView view = OpenOnWheels(harness);
        ShipyardWheelPicture picture = view.Wheels.Picture;
        static string Say(string key, string? n = null) =>
            n is null ? ShipyardWheelWords.W(key) : string.Format(System.Globalization.CultureInfo.InvariantCulture, ShipyardWheelWords.W(key), n);

        (ShipyardVerdict verdict, double degrees, string expected)[] cases =
        [
            (ShipyardVerdict.Sink, 0, Say("shipyard_v2_say_sinks")),
            (ShipyardVerdict.Flip, 40, Say("shipyard_v2_status_flips")),
            (ShipyardVerdict.Float, 3.4, Say("shipyard_v2_say_tilt_stern", "3")),
            (ShipyardVerdict.Float, -2.5, Say("shipyard_v2_say_tilt_bow", "2")),
            (ShipyardVerdict.Float, -3.5, Say("shipyard_v2_say_tilt_bow", "4")),
            (ShipyardVerdict.Float, 2.6, Say("shipyard_v2_say_tilt_stern", "3")),
        ];
        foreach ((ShipyardVerdict verdict, double degrees, string expected) in cases)
        {
            string said = picture.WTrimSay(verdict, degrees);
            Assert.Equal(expected, said);
            _ = picture.LaunchStatusText;
            Assert.Same(said, picture.WTrimSay(verdict, degrees));
        }

        // The stern list of 3° read as 3.2° is still the same sentence, and it reads the same after a return of focus.
        string three = picture.WTrimSay(ShipyardVerdict.Float, 3.2);
        Assert.Same(three, picture.WTrimSay(ShipyardVerdict.Float, 2.8));
        Divuvo.Localisation.ApplicationFocus.Raise(true);
        Assert.Equal(three, picture.WTrimSay(ShipyardVerdict.Float, 3.2));
    }
}
