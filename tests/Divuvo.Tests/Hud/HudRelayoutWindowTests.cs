using Divuvo.Tests.Host;
using Raylib_cs;

namespace Divuvo.Tests.Hud;

/// <summary>The window changes shape under the running game: at 16:9, 21:9 and 4:3 the HUD is laid out again and
/// every surface a player opens fits the window with no text cut off.</summary>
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
                // The injected input reports the screen's size, as the window's resize would to the game.
                Raylib.SetWindowSize(width, height);
                window.Mouse.SetScreenSize(width, height);
                window.Harness.App.RunFrames(3);
                Assert.Equal((width, height), (window.Harness.App.Input.ScreenWidth, window.Harness.App.Input.ScreenHeight));
                HudFit.CollectEverySurface(window, shape, problems);
            }
        }
        finally
        {
            Raylib.SetWindowSize(1280, 720);
            window.Mouse.SetScreenSize(1280, 720);
        }

        Assert.True(problems.Count == 0, problems.Count + " cut off:\n" + string.Join("\n", problems.Take(200)));
    }
}
