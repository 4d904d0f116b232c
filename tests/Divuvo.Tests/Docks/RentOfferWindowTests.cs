using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Main;
using Divuvo.Localisation;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Screens.Pause;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Raylib_cs;
using static Divuvo.Tests.Docks.RestartOfferWindow;

namespace Divuvo.Tests.Docks;

/// <summary>The rent windows a restart brings in the running game, by mouse: the rent path's newcomer window at the
/// player's first Try again, which holds the restart back until it is answered (a restart asked for meanwhile is
/// swallowed), Later lets the restart go on, Rent watches the video and sails the ship; never over another window.</summary>
[Collection("ShipDataStatics")]
public sealed class RentOfferWindowTests
{
    [HostWindowFact]
    public void The_first_try_again_offers_the_newcomer_ship_and_holds_the_restart_until_Later()
    {
        using var capture = Log.Capture();
        using HudWindow window = RestartOfferWindow.Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        string ship = host.SelectedShipId;
        TryAgain(window, sail: false);

        DivuvoShipRentView rent = host.RentWindow.View!;
        Assert.True(rent.IsOpen, "no window at the first Try again");
        Assert.True(host.RentOfferPending);
        Assert.Equal(DivuvoShipRentView.Offer.Ship, rent.Mode);
        Assert.True(rent.Stage.ShowsShip);
        Assert.Contains("is waiting for you", rent.TitleLabel.Text);
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_RENT_OFFER shown kind=newcomer ship=" + Titanic + " source=hud"));
        Assert.False(host.RestartRequested, "the restart went on under the window");
        window.Shot("rent-offer-newcomer.png");

        // A restart asked for while the window is up is swallowed.
        host.RequestRestart("restart");
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_RENT_OFFER restart_ignored source=restart ship=" + Titanic));
        Assert.False(host.RestartRequested);

        pointer.Click(rent.LaterButton);
        harness.RunUntil(() => !rent.IsOpen, "Later closing the window");
        Assert.False(rent.IsOpen);
        Assert.False(host.RentOfferPending);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(ship, host.SelectedShipId);
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_RENT_OFFER declined kind=newcomer"));
        DivuvoRentPathState state = DivuvoRentPathConfig.LoadState(harness.App.Preferences);
        Assert.Equal((1, 1), (state.newcomerOffers, state.newcomerDeclines));

        // The second newcomer window waits for the gap of restarts and an interstitial's slot to take: none comes now.
        TryAgain(window, sail: false);
        Assert.False(host.RentWindow.IsOpen);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_RENT_OFFER shown"));
    }

    [HostWindowFact]
    public void Rent_in_the_newcomer_window_watches_the_video_and_sails_the_ship()
    {
        using var capture = Log.Capture();
        using HudWindow window = RestartOfferWindow.Open();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        TryAgain(window, sail: false);
        DivuvoShipRentView rent = host.RentWindow.View!;
        Assert.True(rent.IsOpen);

        RentAndWatch(window, rent.RentButton, () => host.ShipRentPendingAd);
        Assert.False(rent.IsOpen);
        Assert.Equal(Titanic, host.SelectedShipId);
        Assert.Equal(86400, host.ShipRentals.SecondsLeft(Titanic));
        Assert.False(host.RentOfferPending);
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_RENT_OFFER accepted kind=newcomer ship=" + Titanic));
    }

    /// <summary>Whatever is at sea when Try again brings the window, a watched video sails the rented ship in place
    /// of the held restart: the rental's own load is no restart asked for under the window.</summary>
    [HostWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rent_accepted_at_Try_again_sails_the_rented_ship(bool yardShipAtSea)
    {
        using var capture = Log.Capture();
        using HudWindow window = RestartOfferWindow.Open();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        if (yardShipAtSea)
        {
            host.LaunchShipyardShip(Host.Features.Shipyard.ShipyardLaunchSeaTests.Make("tug"));
            Assert.Equal(Divuvo.Shipyard.DivuvoShipyard.PlayerShipId, harness.RunUntilNextSessionShip(host.Session!.SessionId));
        }

        ulong before = host.Session!.SessionId;
        TryAgain(window, sail: false);
        DivuvoShipRentView rent = host.RentWindow.View!;
        Assert.True(rent.IsOpen, "no window at the first Try again");

        window.Pointer.Click(rent.RentButton);
        Assert.True(host.ShipRentPendingAd, "the press started no wait for the video");
        Assert.Equal(Titanic, harness.RunUntilNextSessionShip(before));
        Assert.Equal(86400, host.ShipRentals.SecondsLeft(Titanic));
        Assert.False(host.RentOfferPending);
        Assert.Equal(0, Count(capture, "DIVUVO_MVP_RENT_OFFER restart_ignored"));
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_RENT_OFFER accepted kind=newcomer ship=" + Titanic));
    }

    /// <summary>The game fails while the window holds a restart back: the window goes with the failure, and the error's
    /// own restart is the only one: the automatic one, or, for a second failure inside two minutes, the card's Try
    /// again, clicked once.</summary>
    [HostWindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failure_under_the_window_closes_it_and_leaves_one_restart(bool secondFailure)
    {
        using var capture = Log.Capture();
        using HudWindow window = RestartOfferWindow.Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        if (secondFailure)
        {
            host.EnterError(new InvalidOperationException("first"));
            harness.RunUntilThroughErrors(() => host.State != AppState.Error, "the automatic restart");
            Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
            harness.RunUntilSettled();
        }

        TryAgain(window, sail: false);
        Assert.True(host.RentWindow.IsOpen, "no window at the first Try again");
        int restarts = host.RestartRequestCount;
        host.EnterError(new InvalidOperationException("under the window"));
        if (secondFailure)
        {
            harness.RunUntilThroughErrors(() => host.PauseScreen is { Mode: DivuvoStateLayerMode.Error, Wanted: true } shown
                && shown.Motion.At == 1f, "the error card up");
            Assert.False(host.RentWindow.IsOpen, "the window stands over the error card's Try again");
            Assert.Equal(AppState.Error, host.State);
            Assert.Equal(restarts, host.RestartRequestCount);
            window.Shot("rent-offer-error-card.png");
            pointer.Click(host.PauseScreen!.StatePrimary!);
        }

        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilSettled();
        Assert.False(host.RentWindow.IsOpen, "the window stands over the failed world");
        Assert.False(host.RentOfferPending);
        Assert.Equal(restarts + 1, host.RestartRequestCount);
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_RENT_OFFER closed kind=newcomer ship=" + Titanic + " reason=error"));
        Assert.Equal(0, Count(capture, "DIVUVO_MVP_RENT_OFFER restart_ignored"));
        Assert.Equal(0, Count(capture, "DIVUVO_MVP_RENT_OFFER declined"));
    }

    [HostWindowFact]
    public void No_window_comes_over_the_open_ship_dock_and_the_restart_goes_on()
    {
        using var capture = Log.Capture();
        using HudWindow window = RestartOfferWindow.Open();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Ships)!);
        harness.RunUntil(() => host.ShipSelectView is { IsOpen: true }, "the ship dock open");
        Assert.True(host.ShipSelectView!.IsOpen);

        host.RequestRestart("restart");
        Assert.False(host.RentWindow.IsOpen);
        Assert.True(host.RestartRequested);
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_RENT_OFFER skip kind=newcomer reason=busy source=restart"));
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);

        // A load of another ship is no restart of the player's own: the path is not asked.
        pointer.PressKey(KeyboardKey.Escape);
        host.RequestRestart("ship_select");
        Assert.False(host.RentWindow.IsOpen);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal(0, Count(capture, "DIVUVO_MVP_RENT_OFFER shown"));
    }
}
