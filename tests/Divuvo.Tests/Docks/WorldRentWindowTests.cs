/*
 * Plays the rental of Antarctica through the real HUD by mouse, with the video's end as the thing
 * that varies: watched, skipped, or cut off by the game closing. OpenPicker starts a game and
 * opens the world picker, then RentAntarctica goes from the card through the rent window to the
 * running video. From there each test ends the video its own way and checks the host's state, the
 * window, and the captured log lines, whose counts show that an answer came once. The log capture
 * is opened before the game and outlives it, so lines written during shutdown are counted too.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Host;
using Divuvo.Docks;
using Divuvo.Localisation;
using Divuvo.Meta.Ads;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Rectangle = Raylib_cs.Rectangle;

namespace Divuvo.Tests.Docks;

/// <summary>A world rental in the running game, by mouse: a "Rent" card of the world picker plays the local rewarded
/// video; the rental is granted once, and only when the video ran to its end; a skipped video and a game closed while
/// it shows grant nothing, and each answer arrives once.</summary>
[Collection("ShipDataStatics")]
public sealed class WorldRentWindowTests
{
    /// <summary>
    /// The caller owns the returned window and must dispose it; the picker belongs to that window's
    /// HUD and is of use only while the window lives.
    /// </summary>
    private static (HudWindow Window, DivuvoWorldSelectView Picker) OpenPicker()
    {
        var window = new HudWindow();
        // The rent clock stands still, so a rental granted after many frames of video still has
        // exactly 86400 seconds left when it is checked.
        window.Host.RentClockOverride = () => 1_800_000_000;
        window.Pointer.ClickRowKey(window.Hud.Shell!.WorldsButton!.Button!);
        window.Harness.RunUntil(() => window.Hud.WorldSelect is { IsOpen: true }, "the worlds picker open");
        DivuvoWorldSelectView picker = window.Hud.WorldSelect!;
        Assert.True(picker.IsOpen);
        return (window, picker);
    }

    /// <summary>
    /// Looks the card up afresh on each call, and Single throws unless exactly one card shows
    /// Antarctica.
    /// </summary>
    private static DivuvoWorldSelectView.Card Antarctica(DivuvoWorldSelectView picker) =>
        picker.Cards.Single(c => c.Entry!.Id == "antarctica");

    /// <summary>Antarctica's "Rent" card opens the rent window over the veiled picker; its Rent key asks for the video.</summary>
    private static DivuvoShipRentView RentAntarctica(HudWindow window, DivuvoWorldSelectView picker)
    {
        window.Pointer.Click(Antarctica(picker).Button);
        window.Harness.RunUntil(() => window.Host.RentWindow.View is { IsOpen: true }, "Antarctica's card opening the rent window");
        DivuvoShipRentView rent = window.Host.RentWindow.View!;
        Assert.True(rent.IsOpen);
        Assert.Equal(DivuvoShipRentView.Offer.World, rent.Mode);
        Assert.True(rent.Stage.ShowsPicture, "the world's picture fills the stage");
        Assert.False(window.Host.WorldRentPendingAd, "nothing is asked before Rent");
        // Returns straight after the press, with the video still to play, so the caller decides
        // how it ends.
        window.Pointer.Click(rent.RentButton);
        return rent;
    }

    /// <summary>
    /// Matches only the start of a line, so a shorter start counts more widely: "DIVUVO_WORLD_RENT
    /// granted" finds a grant of any world, a longer one only that world's.
    /// </summary>
    private static int Count(LogCapture capture, string start) => capture.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    [HostWindowFact]
    public void A_watched_video_rents_the_world_once_and_sails_there()
    {
        using var capture = Log.Capture();
        var (window, picker) = OpenPicker();
        using (window)
        {
            (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
            Assert.Equal(ReferenceUiText.T("ship_rent"), Antarctica(picker).Status.Text);
            // The cards are picture cards: the rented world's key is bevelled, the current world wears the yellow
            // badge in its top-left corner, and both carry the dark fade under their words.
            DivuvoWorldSelectView.Card sea = picker.Cards.Single(c => c.Entry!.Id == "sea");
            Assert.True(Antarctica(picker).Bevel is { On: true }, "the Rent key has no bevel");
            // Anchors run from 0 at the bottom to 1 at the top, so a lower edge above 0.8 keeps
            // the badge in the top fifth.
            Assert.True(sea.Bevel is { On: false } && sea.StatusFill.RectTransform.AnchorMin.Y > 0.8f, "the current world's badge is not in its top corner");
            Assert.Equal(Divuvo.Hud.Skin.DivuvoHudSkin.Yellow, sea.StatusFill.Color);
            Assert.True(sea.Bleed is { GameObject.ActiveInHierarchy: true } && Antarctica(picker).PictureFrame.AnchorMax.Y == 1f, "the picture does not fill the card under a fade");
            DivuvoShipRentView rent = RentAntarctica(window, picker);
            Assert.True(host.WorldRentPendingAd);
            Assert.True(rent.Busy, "no key of the window takes a press while the video plays");
            Assert.True(DivuvoOverlayScreen.AnyOpen, "the video screen covers the game");
            Assert.Equal("stub", host.RewardedAds!.ProviderName);
            window.ShotIfKept("world rent video");

            // The pending flag falls once the video has been answered, so the window, the log and
            // the grant are read only after this wait.
            harness.RunUntil(() => !host.WorldRentPendingAd, "the video played to its grant");
            Assert.False(host.WorldRentPendingAd);
            Assert.False(rent.IsOpen, "a grant closes the window");
            Assert.Equal(1, Count(capture, "DIVUVO_MVP_WORLD_RENT wait_end world=antarctica result=video"));
            Assert.Equal(1, Count(capture, "DIVUVO_WORLD_RENT granted world=antarctica access=video seconds=86400 rents=1"));
            Assert.Equal(1, Count(capture, "DIVUVO_MVP_REWARDED_AD_SHOW provider=stub placement=world_unlock"));
            // No card is clicked after the grant; the grant itself starts the journey. The harness
            // has to run until the new world is up before CurrentWorld is read.
            Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
            Assert.Equal("antarctica", host.CurrentWorld.Id);
            Assert.Equal(86400, host.WorldRent.SecondsLeft("antarctica"));
            // Read from the preferences rather than from the host, to show that the rental count
            // was stored and not just held in memory.
            Assert.Equal(1, harness.App.Preferences.GetInt("Divuvo.WorldRent.Rents.antarctica"));

            // The rented world is open now: back to the sea and to Antarctica again without a video.
            Assert.True(host.SwitchWorld("sea"));
            Assert.True(harness.RunUntilRunning() > 0);
            // The worlds key comes back with the bar's Ships key, in the row right of it.
            harness.RunUntil(() => host.TemplateHud!.Shell!.WorldsButton is { GameObject.ActiveInHierarchy: true }, "the worlds key back in the row");
            // An active key may still be sliding into its row, and a click aimed at a moving key
            // could miss it.
            pointer.RunUntilStill(host.TemplateHud!.Shell!.WorldsButton!, "the worlds key");
            pointer.ClickRowKey(host.TemplateHud!.Shell!.WorldsButton!.Button!);
            harness.RunUntil(() => host.TemplateHud.WorldSelect is { IsOpen: true }, "the worlds picker open");
            // Taken again from the HUD shown now, as the picker held from before belongs to the
            // time before two world switches.
            picker = host.TemplateHud.WorldSelect!;
            Assert.Equal(ReferenceUiText.T("select"), Antarctica(picker).Status.Text);
            pointer.Click(Antarctica(picker).Button);
            Assert.False(host.WorldRentPendingAd);
            Assert.False(host.RentWindow.IsOpen, "a rented world is chosen without the window");
            Assert.True(harness.RunUntilRunning() > 0);
            Assert.Equal("antarctica", host.CurrentWorld.Id);
            // Counted over the whole test and with no provider named: the one show is the first
            // trip's, so the second trip asked for no video.
            Assert.Equal(1, Count(capture, "DIVUVO_MVP_REWARDED_AD_SHOW "));
        }
    }

    [HostWindowFact]
    public void A_skipped_video_grants_nothing_and_the_card_stays_for_rent()
    {
        using var capture = Log.Capture();
        var (window, picker) = OpenPicker();
        using (window)
        {
            (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
            DivuvoShipRentView rent = RentAntarctica(window, picker);
            // Kept before the skip, because the notice takes over this same label and the offer
            // must come back word for word.
            string offer = rent.OfferLabel.Text;
            Assert.True(host.WorldRentPendingAd);
            Rectangle skip = DivuvoStubRewardedAdProvider.SkipButton(harness.App.ScreenWidth, harness.App.ScreenHeight);
            // The button's rectangle is measured from the top of the screen and the pointer from
            // the bottom, so the centre's height is turned over. On a screen 720 high, a button at
            // Y 20 and 40 high has its centre at 40, and the click goes to 680.
            pointer.Click(new System.Numerics.Vector2(skip.X + skip.Width / 2, harness.App.ScreenHeight - (skip.Y + skip.Height / 2)));
            harness.RunUntil(() => !host.WorldRentPendingAd, "the skipped video over");

            harness.App.RunFrame();
            Assert.False(host.WorldRentPendingAd);
            Assert.False(DivuvoOverlayScreen.AnyOpen);
            // A skip is still an answer: it is logged once with its own result, and no grant line
            // may stand beside it.
            Assert.Equal(1, Count(capture, "DIVUVO_WORLD_RENT video world=antarctica result=skipped"));
            Assert.Equal(0, Count(capture, "DIVUVO_WORLD_RENT granted"));
            Assert.Equal("sea", host.CurrentWorld.Id);
            Assert.Equal(0, host.WorldRent.Rents("antarctica"));
            Assert.True(picker.IsOpen, "the picker stays for another try");
            Assert.True(rent.IsOpen, "so does the window");
            // It says why nothing came, in words of its own, and then its offer again.
            Assert.True(rent.NoticeShown, "a skipped video says nothing");
            Assert.Equal(ReferenceUiText.T("rent_video_skipped"), rent.OfferLabel.Text);
            harness.RunUntil(() => !rent.NoticeShown, "the notice over");
            Assert.Equal(offer, rent.OfferLabel.Text);
            Assert.True(rent.RentButton.Interactable);
            Assert.Equal(ReferenceUiText.T("ship_rent"), Antarctica(picker).Status.Text);

            // Later closes the window; the picker shows again.
            pointer.Click(rent.LaterButton);
            Assert.False(rent.IsOpen);
            // The picker was veiled while the rent window lay over it; closing the window must
            // lift the veil, or the picker would stay covered.
            Assert.False(picker.Sheet!.Drawer.Veiled);
        }
    }

    [HostWindowFact]
    public void A_game_closed_while_the_video_shows_answers_once_and_grants_nothing()
    {
        using var capture = Log.Capture();
        var (window, picker) = OpenPicker();
        string preferences;
        using (window)
        {
            (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
            // Noted while the app is alive, because the file is looked at only after the window
            // has been disposed.
            preferences = harness.App.Preferences.FilePath;
            RentAntarctica(window, picker);
            Assert.True(host.WorldRentPendingAd);
            // A second of the video under way before the game closes: the stimulus.
            harness.App.RunFrames(60);
            // Only the game's object is destroyed; the harness keeps running frames, which the
            // video's screen needs to close.
            EngineObject.Destroy(host.GameObject);
            harness.RunUntil(() => !DivuvoOverlayScreen.AnyOpen, "the video's screen closed with the game");
            Assert.False(DivuvoOverlayScreen.AnyOpen);
        }

        // Checked after disposal, so a second answer sent during the final teardown would raise
        // this count to two. Closing counts as a failed video, not as a skipped or a watched one.
        Assert.Equal(1, Count(capture, "DIVUVO_WORLD_RENT video world=antarctica result=failed host=closing"));
        Assert.Equal(1, Count(capture, "DIVUVO_MVP_REWARDED_AD_CLOSED provider=stub placement=world_unlock"));
        Assert.Equal(0, Count(capture, "DIVUVO_WORLD_RENT granted"));
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_ADS rewarded_callback_failed", StringComparison.Ordinal));
        // No file at all passes, since nothing may have been saved; a file that exists must hold
        // no WorldRent key, such as the rental count that the watched video leaves.
        Assert.False(File.Exists(preferences) && File.ReadAllText(preferences).Contains("WorldRent", StringComparison.Ordinal));
    }
}
