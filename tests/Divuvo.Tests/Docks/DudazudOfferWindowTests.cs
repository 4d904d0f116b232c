using Divuvo.Docks;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Hud.Main;
using Divuvo.Localisation;
using Divuvo.Meta.RemoteConfig;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Docks;

/// <summary>The guide's world offer in the running game, by mouse, with a local remote-config file: once the Titanic
/// has been rented, a Try again arms the offer and, when the new ship sails, the world rent window offers the iceberg
/// world under the guide's words. Later is a refusal kept in the guide's state; Rent watches the video, rents the
/// world and sails there. Never over another window, never for a player in the holdout.</summary>
[Collection("ShipDataStatics")]
public sealed class DudazudOfferWindowTests
{
    private const string Titanic = "r-m-s-titanic-faf3c6250a";

    private static HudWindow Guided(string config = "{\"dudazud_min_session_s\": 0, \"dudazud_holdout_pct\": 0}")
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-dudazud-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        File.WriteAllText(Path.Combine(root, "data", "remote_config.json"), config);
        var window = new HudWindow(root: root);
        window.Host.RentClockOverride = () => 1_800_000_000;
        window.Host.SetRentOffersOffered(true);
        // The rent path's newcomer was taken: the Titanic is rented now, so the path has no window for this restart.
        window.Host.ShipRentals.StartRent(Titanic, out _);
        return window;
    }

    private static void TryAgainAndSail(HudWindow window)
    {
        window.Pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Restart)!);
        Assert.True(window.Harness.RunUntilRunning() > 0, window.Host.ErrorText);
        window.Harness.App.RunFrames(5);
    }

    private static int Count(LogCapture capture, string start) => capture.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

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
        Assert.Equal(1, Count(capture, "DIVUVO_DUDAZUD armed offer=world world=antarctica source=restart"));
        Assert.Equal(0, Count(capture, "DIVUVO_MVP_RENT_OFFER shown"));
        window.Shot("dudazud-world-offer.png");

        pointer.Click(rent.LaterButton);
        harness.App.RunFrames(2);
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
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        TryAgainAndSail(window);
        DivuvoShipRentView rent = host.RentWindow.View!;
        Assert.True(rent.IsOpen);

        pointer.Click(rent.RentButton);
        harness.App.RunFrames(4 * 60);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.App.RunFrames(2);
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
}
