/*
 * Lays out the yard's chrome in a real window at several sizes and measures where its keys land.
 * Box turns a control into a screen rectangle; TopBar and Everything list the controls to measure,
 * the first for overlaps and both for the window's edges. The test opens the yard by mouse, walks
 * the sizes from wide to narrow while keeping each TopFit, then switches hands and closes with
 * Escape. Later steps build on earlier ones, so their order matters.
 */
using System.Numerics;
using Divuvo.Engine.Input;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Shipyard.View;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Raylib_cs;
using Divuvo.Tests.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.View;

/// <summary>The yard's chrome on windows of every shape: 16:9, 21:9 and 4:3 leave no key cut off by the window or
/// laid over another (screenshots of each), a narrower window drops the top bar's words, and the left-handed
/// layout mirrors the rail column, undo, redo and Go.</summary>
[Collection("ShipDataStatics")]
public sealed class ShipyardYardShapesWindowTests
{
    /// <summary>
    /// Corners 0 and 2 are opposite ones, lowest and highest, which is enough for a rectangle that
    /// is not rotated.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(Component c)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)c.Transform).GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>
    /// Half a pixel of overlap is forgiven, so rounding between neighbours does not fail the test:
    /// a key ending at 100 and one starting at 99.6 do not overlap, since 99.6 is not below 99.5.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 0.5f && b.Min.X < a.Max.X - 0.5f && a.Min.Y < b.Max.Y - 0.5f && b.Min.Y < a.Max.Y - 0.5f;

    /// <summary>
    /// Optional keys are listed only while they are built and shown, because a hidden key still has
    /// a rectangle that could seem to cover another.
    /// </summary>
    private static IEnumerable<(string Name, Component Control)> TopBar(DivuvoShipyardView view)
    {
        for (int i = 0; i < view.Chrome.StepKeys.Count; i++)
        {
            yield return ("step " + i, view.Chrome.StepKeys[i].Press);
        }

        foreach (ShipyardChromeKey? key in (ShipyardChromeKey?[])[view.Chrome.MasterKey, view.Chrome.CloseKey, view.Chrome.FixLeaksKey, view.Chrome.FixBallastKey, view.Chrome.FitKey])
        {
            if (key is not null && key.Rt.GameObject.ActiveInHierarchy)
            {
                yield return (key.Action, key.Press);
            }
        }

        yield return ("chip", view.Chrome.Chip!);
    }

    /// <summary>
    /// Adds undo, redo, Go and the rails to the top bar. These are checked against the window's
    /// edges, not against each other.
    /// </summary>
    private static IEnumerable<(string Name, Component Control)> Everything(DivuvoShipyardView view)
    {
        foreach (var key in TopBar(view))
        {
            yield return key;
        }

        foreach (ShipyardChromeKey key in (ShipyardChromeKey[])[view.Chrome.UndoKey!, view.Chrome.RedoKey!, view.Chrome.GoKey!, .. view.Chrome.Rails.Values])
        {
            if (key.Rt.GameObject.ActiveInHierarchy)
            {
                yield return (key.Action, key.Press);
            }
        }
    }

    [HostWindowFact]
    public void EveryWindowShapeShowsTheWholeChromeAndTheLeftHandMirrorsIt()
    {
        using var harness = new HostHarness(headless: false, injectInput: true, frameSliced: false);
        // The harness answers with a count above 0 once the game runs; otherwise the host's error
        // text becomes the test's message.
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        DivuvoShipyardView view = harness.OpenYardByMouse();
        // The board's chrome: the new player's drawn hull otherwise opens on the wheels.
        harness.UntilBoard(view);
        var mouse = new ShipyardYardPointer(harness.App, view);
        mouse.Click(view.Chrome.MasterKey!);

        var fits = new List<ShipyardTopBarFit>();
        // All three are 720 high and go from widest to narrowest. The word counts below compare
        // each window with the one before, so a new size must keep this order.
        foreach ((string name, int w, int h) in (ReadOnlySpan<(string, int, int)>)[("21x9", 1680, 720), ("16x9", 1280, 720), ("4x3", 960, 720)])
        {
            harness.Resize(w, h);
            fits.Add(view.Chrome.TopFit);
            foreach ((string key, Component control) in Everything(view))
            {
                (Vector2 min, Vector2 max) = Box(control);
                Assert.True(min.X >= -0.5f && min.Y >= -0.5f && max.X <= w + 0.5f && max.Y <= h + 0.5f,
                    $"{name}: {key} lies at {min}..{max}, outside the {w} x {h} window");
            }

            // Collect adds a line for each finding, so one failure message names them all.
            var cut = new List<string>();
            HudFit.Collect(view.Root!.GameObject, w, h, name, cut);
            Assert.True(cut.Count == 0, string.Join("\n", cut));
            var top = TopBar(view).ToList();
            for (int i = 0; i < top.Count; i++)
            {
                // Starting at i + 1 compares each pair once and no key with itself.
                for (int j = i + 1; j < top.Count; j++)
                {
                    Assert.False(Overlap(Box(top[i].Control), Box(top[j].Control)), $"{name}: {top[i].Name} lies over {top[j].Name}");
                }
            }

            harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-yard-" + name + ".png"));
            harness.App.RunFrame();
        }

        // Narrower windows keep fewer words, never more.
        for (int i = 1; i < fits.Count; i++)
        {
            Assert.True(Words(fits[i]) <= Words(fits[i - 1]), $"window {i} shows more words than the wider one before it");
        }

        // Neighbouring sizes may show equally many words, but between the widest and the narrowest
        // at least one has to go.
        Assert.True(Words(fits[^1]) < Words(fits[0]), "the 4:3 window drops words the 21:9 one shows");

        // The left hand: the rails and undo go right, Go goes left.
        harness.Resize(1280, 720);
        // The right-handed places are measured at one fixed size before the switch, as the
        // mirrored layout is judged against them.
        float undoRight = Box(view.Chrome.UndoKey!.Press).Min.X, goRight = Box(view.Chrome.GoKey!.Press).Min.X, railRight = Box(view.Chrome.Rails["brush"].Press).Min.X;
        view.Chrome.SetLefty(true);
        // The new layout may take some frames, so the test waits for undo to arrive before it
        // measures the other keys.
        harness.RunUntil(() => Box(view.Chrome.UndoKey!.Press).Min.X > goRight - 1, "the keys laid out for the left hand");
        Assert.True(Box(view.Chrome.UndoKey!.Press).Min.X > goRight - 1, "undo moves to Go's side");
        Assert.True(Box(view.Chrome.GoKey!.Press).Min.X < undoRight + 1, "Go moves to undo's side");
        Assert.True(Box(view.Chrome.Rails["brush"].Press).Min.X > railRight + 600, "the rails move to the right");
        Assert.True(view.Board.BoardView.X < 100, "the board takes the left");
        harness.App.TakeScreenshot(Path.Combine(AppContext.BaseDirectory, "shipyard-yard-lefty.png"));
        harness.App.RunFrame();
        view.Chrome.SetLefty(false);

        // Escape with nothing held closes the yard and lets the sea run again.
        mouse.Key(KeyboardKey.Escape);
        // Waits for both effects, since the view being hidden does not by itself show that the
        // host runs again.
        harness.RunUntil(() => !view.Visible && !harness.Host.Suspended, "Escape to close the yard and let the sea run");
        Assert.False(harness.Host.Suspended);
    }

    /// <summary>
    /// Scores how much the top bar shows, from 0 to 7. Icons on the steps count only beside their
    /// words: both give 2, words alone 1, icons alone 0, so a bar that falls back to bare icons
    /// scores lower.
    /// </summary>
    private static int Words(ShipyardTopBarFit f) =>
        (f.FixWords ? 1 : 0) + (f.StepIcons && f.StepWords ? 1 : 0) + (f.FitWord ? 1 : 0) + (f.MasterWord ? 1 : 0) + (f.StepWords ? 1 : 0)
        + (f.FitKey ? 1 : 0) + (f.ChipWord ? 1 : 0);
}
