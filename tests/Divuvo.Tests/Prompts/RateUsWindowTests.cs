using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud.Main;
using Divuvo.Prompts;
using Divuvo.Prompts.RateUs;
using Divuvo.Screens.Kit;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Prompts;

/// <summary>The rate-us window as a player meets it: the fifth Try again makes it due, it opens once the next ship
/// runs and the screen is free, its keys ignore presses for half a second, five stars go to the store page (the web
/// page, as a desktop has no store app) and two stars to the thanks page, whose Write to us falls back to the support
/// address when no mail program takes the link.</summary>
[Collection("ShipDataStatics")]
public sealed class RateUsWindowTests
{
    private static void PressTryAgain(HudWindow window, Action? whileLoading = null)
    {
        Button restart = window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Restart)!.Button!;
        window.Pointer.Click(restart);
        whileLoading?.Invoke();
        Assert.True(window.Harness.RunUntilRunning() > 0, window.Host.ErrorText);
        window.Harness.RunUntilSettled();
    }

    private static DivuvoRateUsView WaitForKeys(HudWindow window)
    {
        DivuvoRateUsView view = Assert.IsType<DivuvoRateUsView>(window.Host.RateUs.View);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (!view.AcceptsButtonTaps && wall.Elapsed.TotalSeconds < 10)
        {
            window.Harness.App.RunFrame();
        }

        return view;
    }

    [HostWindowFact]
    public void TheFifthTryAgainAsksOnceTheNextShipRunsAndFiveStarsOpenTheStorePage()
    {
        using var log = Log.Capture();
        using var window = new HudWindow();
        DivuvoHost host = window.Host;
        host.SetPromptsOffered(true);
        var links = new List<string>();
        host.RateUs.LinkOpener = (link, package) =>
        {
            links.Add(link + "|" + package);
            return DivuvoPromptLinks.Kind(link) == "https";
        };

        for (int press = 1; press <= 4; press++)
        {
            PressTryAgain(window);
            Assert.False(host.RateUs.WindowOpen, "asked at press " + press);
        }

        // The fifth press owes the window; the settings sheet, opened while the next ship loads, keeps it back until
        // it closes.
        PressTryAgain(window, () => host.TemplateHud!.Settings!.Open());
        Assert.False(host.RateUs.WindowOpen, "opened over the settings");
        Assert.True(host.RateUs.LaunchPending);
        host.TemplateHud!.Settings!.Close();
        window.Harness.RunUntil(() => host.RateUs.WindowOpen, "the rate-us window once the settings closed");
        Assert.True(host.RateUs.WindowOpen);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US window presses=0 threshold=5 shows=1 ", StringComparison.Ordinal));

        // A press within half a second of the page showing does nothing; the Rate key waits for a star.
        DivuvoRateUsView view = host.RateUs.View!;
        Assert.Equal(DivuvoRateUsPage.Question, view.CurrentPage);
        // Clicked where Later is drawn, at once, not as the pointer's patient click that waits for the card to settle.
        window.Pointer.Click(HudPointer.Centre(view.LaterButton));
        Assert.True(view.IsOpen, "a press in the first half second answered the window");
        view = WaitForKeys(window);
        Assert.False(view.RateButton.Interactable);
        Assert.Equal(DivuvoRateUsView.WaitingFill, view.RateFill.Color);
        window.Pointer.Click(view.StarButton(5));
        Assert.Equal(5, view.Stars);
        Assert.True(view.RateButton.Interactable);
        window.ShotIfKept("rate-us five stars");
        window.Pointer.Click(view.RateButton);

        Assert.False(view.IsOpen);
        Assert.Equal(new[] { DivuvoPromptLinks.MarketLink + "|" + DivuvoPromptLinks.MarketPackage, DivuvoPromptLinks.StorePage + "|" }, links);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US store_page path=https ", StringComparison.Ordinal));
        Assert.True(host.RateUsRecord.IsClosedForGood);
        PressTryAgain(window);
        Assert.False(host.RateUs.WindowOpen);
    }

    [HostWindowFact]
    public void TwoStarsThankThePlayerAndWriteToUsShowsTheAddressWithoutAMailProgram()
    {
        using var log = Log.Capture();
        using var window = new HudWindow();
        DivuvoHost host = window.Host;
        host.SetPromptsOffered(true);
        // Four counted presses from earlier launches: the next Try again asks.
        window.Harness.App.Preferences.SetInt(DivuvoRateUsRecord.PressesKey, 4);
        var links = new List<string>();
        host.RateUs.LinkOpener = (link, _) =>
        {
            links.Add(link);
            return false;
        };

        PressTryAgain(window);
        DivuvoRateUsView view = WaitForKeys(window);
        Assert.True(view.IsOpen);
        PromptWindowPlacement.AssertInsideTheHud(window, view, view.Card, DivuvoRateUsView.CardAspect);
        window.Pointer.Click(view.StarButton(4));
        window.Pointer.Click(view.StarButton(2));
        Assert.Equal(2, view.Stars);
        window.Pointer.Click(view.RateButton);
        Assert.Equal(DivuvoRateUsPage.Thanks, view.CurrentPage);
        Assert.Equal(1, host.RateUsRecord.Load().Declines);
        view = WaitForKeys(window);
        window.Pointer.Click(view.RateButton);

        Assert.Equal(DivuvoRateUsPage.Address, view.CurrentPage);
        Assert.Single(links, l => l.StartsWith("mailto:" + DivuvoPromptLinks.SupportAddress + "?subject=Oskavi%20", StringComparison.Ordinal)
            && Uri.UnescapeDataString(l).EndsWith(" (" + DivuvoPromptLinks.DeviceModel + ", " + Environment.OSVersion.VersionString + ")", StringComparison.Ordinal));
        Assert.Equal(DivuvoPromptLinks.SupportAddress, view.AddressLabel.Text);
        Assert.False(view.RateButton.GameObject.ActiveSelf);
        window.ShotIfKept("rate-us address page");
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US write_us_no_mail_app ", StringComparison.Ordinal));

        // Escape answers the address page as its Close key does.
        view = WaitForKeys(window);
        window.Pointer.PressKey(Raylib_cs.KeyboardKey.Escape);
        Assert.False(view.IsOpen);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US closed ", StringComparison.Ordinal));
        Assert.Equal(1, host.RateUsRecord.Load().Declines);
    }

    [HostWindowFact]
    public void EscapeAnswersLaterAtOnceWhileTheKeysStillWait()
    {
        using var log = Log.Capture();
        using var window = new HudWindow();
        DivuvoHost host = window.Host;
        host.SetPromptsOffered(true);
        window.Harness.App.Preferences.SetInt(DivuvoRateUsRecord.PressesKey, 4);
        PressTryAgain(window);
        window.Harness.RunUntil(() => host.RateUs.WindowOpen, "the rate-us window after the fifth Try again");
        DivuvoRateUsView view = host.RateUs.View!;
        try
        {
            // The kit's clock is held before the page showed: its keys keep waiting however slow the machine.
            DivuvoOfferUi.QaTime = 0.0;
            Assert.False(view.AcceptsButtonTaps);
            window.Pointer.PressKey(Raylib_cs.KeyboardKey.Escape);
            Assert.False(view.IsOpen, "Escape waited for the keys' half second");
            Assert.Contains(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_RATE_US later ", StringComparison.Ordinal));
            Assert.Equal(1, host.RateUsRecord.Load().Declines);
        }
        finally
        {
            DivuvoOfferUi.QaTime = null;
        }
    }
}
