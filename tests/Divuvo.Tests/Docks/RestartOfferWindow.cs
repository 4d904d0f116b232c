using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Hud.Main;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Docks;

/// <summary>The running game as the tests of the windows a restart brings start it: restarts may bring offers, the
/// rent clock stands still, and a local remote-config file, when given, holds the offers' settings. With the player's
/// Try again by mouse and the Rent key watched through its video.</summary>
internal static class RestartOfferWindow
{
    public const string Titanic = "r-m-s-titanic-faf3c6250a";

    public const long Now = 1_800_000_000;

    public static HudWindow Open(string? remoteConfig = null)
    {
        string? root = null;
        if (remoteConfig is not null)
        {
            root = Path.Combine(Path.GetTempPath(), "divuvo-restart-offers", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(root, "data"));
            File.WriteAllText(Path.Combine(root, "data", "remote_config.json"), remoteConfig);
        }

        var window = new HudWindow(root: root);
        window.Host.RentClockOverride = () => Now;
        window.Host.SetRentOffersOffered(true);
        return window;
    }

    /// <summary>The bar's Try again; with <paramref name="sail"/> the new session runs and settles in, else three
    /// frames only (a window that holds the restart back is up by then).</summary>
    public static void TryAgain(HudWindow window, bool sail)
    {
        window.Pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Restart)!);
        if (sail)
        {
            Assert.True(window.Harness.RunUntilRunning() > 0, window.Host.ErrorText);
            window.Harness.RunUntilSettled();
        }
        else
        {
            // Three frames, by which a window that holds the restart back is up (or must not be): the stimulus.
            window.Harness.App.RunFrames(3);
        }
    }

    /// <summary>Rent pressed: the local video screen plays to its end, and the session the rental brings runs;
    /// <paramref name="waiting"/>, when given, must hold right after the press.</summary>
    public static void RentAndWatch(HudWindow window, Button rent, Func<bool>? waiting = null)
    {
        ulong before = window.Host.Session?.SessionId ?? 0;
        window.Pointer.Click(rent);
        Assert.True(waiting?.Invoke() ?? true, "the press started no wait for the video");
        // The video plays to its end before the rental's session starts.
        window.Harness.RunUntilNextSessionShip(before);
        window.Harness.RunUntilSettled();
    }

    public static int Count(LogCapture capture, string start) => capture.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));
}
