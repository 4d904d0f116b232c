using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.Localisation;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using static Divuvo.Tests.Docks.RestartOfferWindow;

namespace Divuvo.Tests.Docks;

/// <summary>The guide's world offer in the running game, by mouse, with a local remote-config file: once the Titanic
/// has been rented, a Try again arms the offer and, when the new ship sails, the world rent window offers the iceberg
/// world under the guide's words. Later is a refusal kept in the guide's state; Rent watches the video, rents the
/// world and sails there. Never over another window, never for a player in the holdout.</summary>
[Collection("ShipDataStatics")]
public sealed class DudazudOfferWindowTests
{
    private static HudWindow Guided(string config = "{\"dudazud_min_session_s\": 0, \"dudazud_holdout_pct\": 0}")
    {
        HudWindow window = RestartOfferWindow.Open(config);
        // The rent path's newcomer was taken: the Titanic is rented now, so the path has no window for this restart.
        window.Host.ShipRentals.StartRent(Titanic, out _);
        return window;
    }

    private static void TryAgainAndSail(HudWindow window) => TryAgain(window, sail: true);

    [HostWindowFact]
    public void After_a_try_again_the_guide_offers_its_world_and_Later_is_kept_as_a_refusal()
    {
        using var capture = Log.Capture();
        using HudWindow window = Guided();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        TryAgainAndSail(window);

        DivuvoShipRentView rent = host.RentWindow.View!;
        Assert.True(rent.IsOpen, "the guide's window did not come after the restart");
        Assert.Equal(DivuvoShipRentView.Offer.World, rent.Mode);
        Assert.Equal(ReferenceUiText.T("dudazud_world_titanic"), rent.TitleLabel.Text);
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD armed offer=world world=antarctica source=hud"));
        Assert.Equal(0, Count(capture, "DIVUVO_MVP_RENT_OFFER shown"));
        window.Shot("dudazud-world-offer.png");

        pointer.Click(rent.LaterButton);
        harness.RunUntil(() => !rent.IsOpen, "Later closing the offer");
        Assert.False(rent.IsOpen);
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD later offer=world world=antarctica"));
        DivuvoDudazudState state = DivuvoDudazudConfig.LoadState(harness.App.Preferences);
        Assert.Equal((1, 1, 1, 0), (state.worldShows, state.windows, state.noesInRow, state.takes));
        Assert.InRange(state.bucket, 0, 99);

        // The next Try again: the world waits three lifetime restarts after its window, so the guide stays quiet and
        // the restart goes on.
        TryAgainAndSail(window);
        Assert.False(host.RentWindow.IsOpen);
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD shown offer=world"));
    }

    [HostWindowFact]
    public void Rent_in_the_guides_window_watches_the_video_rents_the_world_and_sails_there()
    {
        using var capture = Log.Capture();
        using HudWindow window = Guided();
        (HostHarness harness, DivuvoHost host, _, _) = window;
        TryAgainAndSail(window);
        DivuvoShipRentView rent = host.RentWindow.View!;
        Assert.True(rent.IsOpen);

        RentAndWatch(window, rent.RentButton);
        Assert.Equal("antarctica", host.WorldId);
        Assert.True(host.WorldRent.SecondsLeft("antarctica") > 0);
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD taken offer=world world=antarctica"));
        Assert.Equal(1, DivuvoDudazudConfig.LoadState(harness.App.Preferences).takes);
    }

    [HostWindowFact]
    public void A_player_in_the_holdout_never_sees_the_guide()
    {
        using var capture = Log.Capture();
        using HudWindow window = Guided("{\"dudazud_min_session_s\": 0, \"dudazud_holdout_pct\": 50}");
        (HostHarness harness, DivuvoHost host, _, _) = window;
        // Buckets below the holdout share are the holdout's.
        host.Features.Dudazud.State.bucket = 7;
        TryAgainAndSail(window);

        Assert.False(host.RentWindow.IsOpen);
        Assert.Equal(0, Count(capture, "DIVUVO_DUDAZUD armed"));
    }

    /// <summary>The guide with its helicopter offer due: the Titanic and the guide's world were rented before, so only
    /// the crane helicopter is left to offer, and no sunk ships are asked for first.</summary>
    private static HudWindow GuidedToTheHelicopter()
    {
        HudWindow window = Guided("{\"dudazud_min_session_s\": 0, \"dudazud_holdout_pct\": 0, \"dudazud_heli_sinks\": 0}");
        window.Host.WorldRent.StartRent("antarctica");
        window.Harness.RunUntil(() => window.Host.Helicopter.Dock.Select is not null, "the helicopter's dock made");
        Assert.NotNull(window.Host.Helicopter.Dock.Select);
        return window;
    }

    private static DivuvoHelicopterSelectView.Card CardOf(DivuvoHelicopter heli, string id) => heli.Dock.Select!.Cards.Single(c => c.Kind.Id == id);

    [HostWindowFact]
    public void The_guides_helicopter_offer_opens_the_helicopter_dock_and_a_rent_there_answers_it()
    {
        using var capture = Log.Capture();
        using HudWindow window = GuidedToTheHelicopter();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        TryAgainAndSail(window);

        Assert.True(heli.Dock.Select!.IsOpen, "the guide's helicopter offer did not open the helicopter dock");
        Assert.False(host.RentWindow.IsOpen);
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD armed offer=heli kind=kran source=hud"));
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD shown offer=heli kind=kran"));
        Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT dock_open from=dudazud"));
        window.ShotIfKept("dudazud heli offer");

        // The opening dock lays its cards out as it slides in: the click aims at the crane's card once it holds still.
        pointer.RunUntilStill(CardOf(heli, "kran").Button, "the crane's card");
        pointer.Click(CardOf(heli, "kran").Button);
        harness.RunUntil(() => host.RentWindow.View is { IsOpen: true, Mode: DivuvoShipRentView.Offer.Helicopter }, "the rent window on the crane");
        Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT offer from=dudazud"));
        pointer.RunUntilStill(host.RentWindow.View!.RentButton, "the rent key");
        pointer.Click(host.RentWindow.View.RentButton);
        harness.RunUntil(() => heli.Rent.RentedOf("kran"), "the watched video renting the crane");
        Assert.True(heli.Rent.RentedOf("kran"), "the watched video rents the crane");
        Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT start until="));
        Assert.Contains(capture.Lines, l => l.Text.Contains("from=dudazud rents=1", StringComparison.Ordinal));
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD taken offer=heli kind=kran"));
        Assert.Equal(DivuvoDudazudOffer.None, host.Features.Dudazud.Open);
        DivuvoDudazudState state = DivuvoDudazudConfig.LoadState(harness.App.Preferences);
        Assert.Equal((1, 1, 0), (state.heliShows, state.takes, state.noesInRow));
        Assert.Equal(0, Count(capture, "DIVUVO_DUDAZUD ended"));

        // A kind once rented is no longer offered.
        TryAgainAndSail(window);
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD armed"));
    }

    [HostWindowFact]
    public void The_helicopter_dock_closed_on_the_guides_offer_is_kept_as_a_refusal()
    {
        using var capture = Log.Capture();
        using HudWindow window = GuidedToTheHelicopter();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoHelicopter heli = host.Helicopter;
        TryAgainAndSail(window);
        Assert.True(heli.Dock.Select!.IsOpen);
        // The dock slides up before its close key stands still under the pointer.
        harness.RunUntil(() => heli.Dock.Select is { IsOpen: true, Shown: >= 1f }, "the helicopter's dock up");
        pointer.RunUntilStill(heli.Dock.Select.CloseButton!, "the helicopter dock's close key");
        window.ShotIfKept("dudazud heli dock");

        pointer.Click(heli.Dock.Select.CloseButton!);
        harness.RunUntil(() => !heli.Dock.Select.IsOpen, "the close key closing the helicopter's dock");
        Assert.False(heli.Dock.Select.IsOpen);
        Assert.False(heli.Rent.RentedOf("kran"));
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD later offer=heli kind=kran"));
        Assert.Equal(0, Count(capture, "DIVUVO_DUDAZUD ended"));
        DivuvoDudazudState state = DivuvoDudazudConfig.LoadState(harness.App.Preferences);
        Assert.Equal((1, 0, 1), (state.heliShows, state.takes, state.noesInRow));

        // The next Try again: the offer waits three lifetime restarts after its window, and no dock opens over the game.
        TryAgainAndSail(window);
        Assert.False(heli.Dock.Select.IsOpen);
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD shown offer=heli"));
    }
}
