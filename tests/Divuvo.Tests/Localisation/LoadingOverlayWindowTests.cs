/*
 * Draws the loading line in four languages and compares it, pixel by pixel, with the same line
 * after its letters past ASCII are turned into question marks. Each language goes through
 * TextState, then Ink renders both strings in one window and returns masks of lit pixels. If the
 * masks are nearly alike, the real letters were not drawn.
 */
using Divuvo.Engine.Core;
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Localisation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Localisation;

/// <summary>
/// The loading line over the world reads in the language in force: a Cyrillic or accented line is
/// drawn with the game's face, so its letters show as letters and not as the built-in font's "?".
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LoadingOverlayWindowTests
{
    private const int Width = 720;
    private const int Height = 96;

    [WindowFact]
    public void LoadingLineInAnAddedLanguageDrawsItsOwnLettersNotQuestionMarks()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-overlay-tests", Guid.NewGuid().ToString("N"));
        using var app = new EngineApp(new EngineOptions
        {
            WindowWidth = Width,
            WindowHeight = Height,
            Resizable = false,
            TargetFrameRate = 0,
            ClearColor = new Raylib_cs.Color(0, 0, 0, 255),
            DataFolder = Path.Combine(root, "data"),
            ResourcesFolder = Path.Combine(root, "Resources"),
        });
        var view = new DivuvoSnapshotDebugView { DrawWorld = false };
        app.RegisterDrawer(view);
        try
        {
            foreach (string code in new[] { "bg", "be", "az", "cs" })
            {
                TextState.Reset(code);
                string line = ReferenceUiText.T("loading_ship");
                // What the built-in font makes of the line: every letter past ASCII a "?".
                string fallback = new(line.Replace("\u2026", "...", StringComparison.Ordinal).Select(c => c > 0x7E ? '?' : c).ToArray());
                // Guards the comparison itself: a line of pure ASCII would equal its fallback, and
                // the pixel test would then prove nothing.
                Assert.NotEqual(fallback, line.Replace("\u2026", "...", StringComparison.Ordinal));
                bool[] letters = Ink(app, view, line);
                bool[] marks = Ink(app, view, fallback);
                int inked = letters.Count(b => b);
                int differing = letters.Zip(marks).Count(p => p.First != p.Second);
                Assert.True(inked > 200, code + ": \"" + line + "\" left " + inked + " lit pixels");
                // The bar is a third of the lit pixels in integer division: with 300 lit, at least
                // 101 must differ.
                Assert.True(differing > inked / 3, code + ": \"" + line + "\" draws like \"" + fallback + "\" (" + differing + " of " + inked + " pixels differ)");
            }
        }
        finally
        {
            // The drawer and its font go while the app is still open, since the using declaration
            // disposes it only when the method ends.
            app.UnregisterDrawer(view);
            view.UnloadOverlayFont();
            TextState.Reset();
        }
    }

    private static bool[] Ink(EngineApp app, DivuvoSnapshotDebugView view, string overlay)
    {
        view.Overlay = overlay;
        CpuImage? shot = null;
        void Capture() => shot = Screenshot.CaptureScreen();
        // The capture runs inside RunFrame, through the event, and is detached afterwards so the
        // next call does not take two shots.
        app.FrameDrawn += Capture;
        try
        {
            app.RunFrame();
        }
        finally
        {
            app.FrameDrawn -= Capture;
        }

        Assert.NotNull(shot);
        var ink = new bool[shot!.Width * shot.Height];
        for (int y = 0; y < shot.Height; y++)
        {
            for (int x = 0; x < shot.Width; x++)
            {
                // The background is cleared to black, so a red value above 128 marks text.
                ink[y * shot.Width + x] = shot.GetPixel(x, y).R > 128;
            }
        }

        return ink;
    }
}
