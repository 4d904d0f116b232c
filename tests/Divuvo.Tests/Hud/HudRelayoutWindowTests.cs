/*
 * Resizes a live game window and checks the HUD by its measured rectangles and, for the portrait
 * prompt, by captured pixels. The shapes test keeps one window for its three sizes, so state
 * carries over: a round ends by opening the ship dock, and the next round checks and closes that
 * dock before it goes through the other surfaces. Misfits are gathered in a list and asserted once
 * after the loop, so a single run reports on the three shapes together. Each test sets the size
 * back in a finally block, even when an assert has thrown.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Text;
using Divuvo.Hud.Layout;
using Divuvo.Localisation;
using Divuvo.Tests.Host;
using Divuvo.Hud.Main;
using Raylib_cs;

namespace Divuvo.Tests.Hud;

/// <summary>The window changes shape under the running game: at 16:9, 21:9 and 4:3 the HUD is laid out again and
/// every surface a player opens fits the window with no text cut off, the ship dock too when it is left open through
/// the change.</summary>
[Collection("ShipDataStatics")]
public sealed class HudRelayoutWindowTests
{
    [HostWindowFact]
    public void TheHudFitsTheWindowAt16x9And21x9And4x3()
    {
        using var window = new HudWindow(ship: "harbour-tug-66adf13b9d");
        var problems = new List<string>();
        try
        {
            foreach ((string shape, int width, int height) in new[] { ("16x9", 1280, 720), ("21x9", 1260, 540), ("4x3", 960, 720) })
            {
                window.Resize(width, height);
                // The same width and height are handed to the fit checks below as their bounds, so
                // the round means nothing unless the input already reports them.
                Assert.Equal((width, height), (window.Harness.App.Input.ScreenWidth, window.Harness.App.Input.ScreenHeight));
                if (window.Host.ShipSelectView is { IsOpen: true } kept)
                {
                    // The ship dock stayed open through the change: its cards are laid out for the new height.
                    HudFit.RunUntilSlideRests(window.Harness, null, shape + " the ship dock kept open");
                    HudFit.Collect(kept.GameObject, width, height, shape + " ship dock kept open", problems);
                    window.ShotIfKept(shape + "-ships-kept-open");
                    // The pose is read before the key goes down, because PressKey itself runs two
                    // frames and the slide may already be moving when it returns.
                    string open = HudFit.Pose(window.Host);
                    window.Pointer.PressKey(KeyboardKey.Escape);
                    HudFit.RunUntilSlideRests(window.Harness, open, shape + " the ship dock closed");
                }

                HudFit.CollectEverySurface(window, shape, problems);
                string bar = HudFit.Pose(window.Host);
                // Leaves the dock open on purpose for the next shape; after 4x3 no round follows
                // and it is still open when the window is disposed.
                window.Pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!);
                HudFit.RunUntilSlideRests(window.Harness, bar, shape + " the ship dock opened");
            }
        }
        finally
        {
            // The window and the injected mouse each hold a size of their own, so both are set
            // back.
            Raylib.SetWindowSize(1280, 720);
            window.Mouse.SetScreenSize(1280, 720);
        }

        Assert.True(problems.Count == 0, problems.Count + " cut off:\n" + string.Join("\n", problems.Take(200)));
    }

    [HostWindowFact]
    public void APortraitWindowIsCoveredWholeByThePromptToWidenIt()
    {
        using var window = new HudWindow();
        DivuvoHudLayoutController layout = window.Hud.LayoutController!;
        GameObject overlay = layout.RotateDeviceOverlay!;
        var bar = (RectTransform)window.Hud.MainView!.Transform;
        try
        {
            window.Resize(700, 900);
            Assert.True(layout.PortraitBlocked && overlay.ActiveInHierarchy, "the prompt shows in a window taller than wide");
            Assert.True(window.Host.IsHudBlockingWorldInput);
            TextLabel prompt = overlay.GetComponentInChildren<TextLabel>()!;
            Assert.Equal(ReferenceUiText.T("rotate_device"), prompt.Text);
            var problems = new List<string>();
            HudFit.Collect(overlay, 700, 900, "portrait", problems);
            Assert.True(problems.Count == 0, string.Join("\n", problems));

            // Nothing of the game shows round the prompt: where the bar stands is the prompt's own plain colour.
            CpuImage shot = HudWindow.Capture(window.Harness.App);
            window.ShotIfKept("portrait prompt");
            (int left, int top, int right, int bottom) = HudWindow.PixelRect(shot, bar);
            // The reference colour is one pixel at the bar's lower left corner, clamped because
            // the bar's rectangle may reach past the image: in a shot 900 high a bottom of 905
            // reads row 899.
            Color32 plain = shot.GetPixel(Math.Max(0, left), Math.Min(shot.Height - 1, bottom));
            int worst = 0;
            for (int y = Math.Max(0, top); y <= Math.Min(shot.Height - 1, bottom); y++)
            {
                for (int x = Math.Max(0, left); x <= Math.Min(shot.Width - 1, right); x++)
                {
                    Color32 c = shot.GetPixel(x, y);
                    // Keeps the largest difference in a single channel over the whole rectangle:
                    // against a plain (20, 30, 40), a pixel (21, 30, 37) counts as 3 and fails the
                    // limit of 1 below.
                    worst = Math.Max(worst, Math.Max(Math.Abs(c.R - plain.R), Math.Max(Math.Abs(c.G - plain.G), Math.Abs(c.B - plain.B))));
                }
            }

            Assert.True(worst <= 1, $"the bar shows through the prompt by up to {worst} levels");
        }
        finally
        {
            Raylib.SetWindowSize(1280, 720);
            window.Mouse.SetScreenSize(1280, 720);
        }

        // The finally block has only set sizes; Resize is what the asserts above relied on to
        // bring the layout up to date.
        window.Resize(1280, 720);
        Assert.False(overlay.ActiveInHierarchy, "back in a wide window the game shows again");
        Assert.False(window.Host.IsHudBlockingWorldInput);
    }
}
