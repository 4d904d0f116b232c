/*
 * Plays one session from the first start to the settings sheet with injected mouse and keyboard
 * input. The steps build on each other: the answer to the first dialog lets the ship load, the
 * running game brings the HUD, and the HUD's settings sheet opens the same dialog object again.
 * Click serves the dialog, whose controls are plain rectangles, while HudPointer serves the HUD's
 * buttons. Each answer is checked in the stored preference and in the captured log, so the order
 * of the steps matters.
 */
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.Consent;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Rectangle = Raylib_cs.Rectangle;

namespace Divuvo.Tests.Meta;

/// <summary>Consent in the running game, by mouse: the first start asks in the game's dialog and holds the first ship
/// until it is answered; the settings sheet's privacy row opens the same dialog as the SDK's consent options, whose
/// links show the privacy popup's description, and whose answer is stored and taken as the settings answer. The click
/// that closes the dialog never reaches the sheet under it.</summary>
[Collection("ShipDataStatics")]
public sealed class ConsentDialogWindowTests
{
    /// <summary>
    /// Moves, presses and releases in separate frames, so the game sees the pointer arrive before
    /// the button goes down. The harness must be made with injectInput, or the cast fails.
    /// </summary>
    private static void Click(HostHarness harness, Rectangle area)
    {
        var mouse = (InjectedInputSource)harness.App.Input.Source;
        mouse.MoveMouseTopLeft(area.X + area.Width / 2, area.Y + area.Height / 2);
        harness.App.RunFrame();
        mouse.PressMouse();
        harness.App.RunFrame();
        mouse.ReleaseMouse();
        // The frames of a click, by which it is taken: the stimulus.
        harness.App.RunFrames(2);
    }

    [HostWindowFact]
    public void The_first_start_asks_once_and_the_privacy_row_asks_again()
    {
        IDivuvoConsentProvider? previous = DivuvoConsent.Provider;
        // The provider is static and outlives a test, so one left by another test is put aside
        // here and put back at the end.
        DivuvoConsent.Provider = null;
        try
        {
            // Capturing starts before the host is made, so the lines of the boot answer are caught
            // too.
            using var capture = Log.Capture();
            using var harness = new HostHarness(headless: false, injectInput: true);
            harness.Host.enableConsentDialog = true;
            harness.RunUntil(() => harness.Host.ConsentDialog is { Open: true }, "the first start asking for consent");
            DivuvoConsentDialog dialog = harness.Host.ConsentDialog ?? throw new Xunit.Sdk.XunitException("no consent dialog");
            Assert.True(dialog.Open, "the first start asks");
            Assert.False(dialog.ShowsOptions);
            // Still loading while the dialog is open: the ship is being held.
            Assert.Equal(AppState.Loading, harness.Host.State);

            // Worked out once from the screen size and used again for the options form later, so
            // the window must keep its size throughout.
            DivuvoConsentDialog.Areas areas = DivuvoConsentDialog.Layout(harness.App.ScreenWidth, harness.App.ScreenHeight);
            Click(harness, areas.Allow);
            Assert.False(dialog.Open);
            // The stored answer is 1 for allowed and 0 for refused; the default of -1 shows that
            // nothing was stored.
            Assert.Equal(1, harness.App.Preferences.GetInt(DivuvoLocalConsentProvider.AnswerKey, -1));
            Assert.True(harness.RunUntilRunning(3000) > 0, "the first ship waits for nothing more");
            Assert.True(harness.Host.ConsentSettled);
            Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_CONSENT answered placement=boot result=obtained", StringComparison.Ordinal));

            harness.RunUntil(() => harness.Settled && harness.Host.TemplateHud is not null, "the first session settled in under its HUD");
            DivuvoHudView hud = harness.Host.TemplateHud!;
            var pointer = new HudPointer(harness.App);
            pointer.Click(hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
            harness.RunUntil(() => hud.Settings is { IsOpen: true } sheet && sheet.Row("ad_consent") is { Button.GameObject.ActiveInHierarchy: true }, "the settings sheet open with its privacy row");
            // The sheet slides in, and a click aimed at a moving row could miss it, so the row's
            // position has to stop changing first.
            harness.RunUntilStill(() => hud.Settings!.Row("ad_consent")!.Button.Transform.Position.ToString(), "the privacy row on the sliding sheet");
            DivuvoHudSettingsView settings = hud.Settings!;
            DivuvoHudSettingsRow row = settings.Row("ad_consent")!;
            Assert.True(row.Button.GameObject.ActiveInHierarchy, "the privacy row is offered");
            // Kept as a witness: if a click on the dialog fell through to the sheet and switched
            // the sound, the comparison after the refusal would show it.
            bool sound = harness.Host.ReferenceSoundEnabled;
            // The row stands below the sheet's fold: the player scrolls the sheet to it first.
            pointer.ScrollIntoView(settings.Scroller!.Viewport!, row.Button);
            pointer.Click(row.Button);
            harness.RunUntil(() => dialog.ShowsOptions, "the row opening the consent options");
            Assert.True(dialog.ShowsOptions, "the row opens the consent options");
            Assert.True(settings.IsOpen, "the sheet stays under the form");

            Click(harness, areas.Privacy);
            Assert.True(dialog.ShowsDescription, "the privacy link shows the popup's description");
            // Leaves the description for the options again, where Refuse can be clicked.
            Click(harness, areas.Back);
            Assert.False(dialog.ShowsDescription);

            Click(harness, areas.Refuse);
            harness.RunUntil(() => !dialog.Open, "Refuse closing the form");
            Assert.False(dialog.Open);
            // The refusal replaces the 1 stored at the first start.
            Assert.Equal(0, harness.App.Preferences.GetInt(DivuvoLocalConsentProvider.AnswerKey, -1));
            Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_CONSENT answered placement=settings result=obtained", StringComparison.Ordinal));
            // The new answer must reach analytics in the same session, without a restart.
            Assert.Equal("denied", DivuvoAnalytics.Shared.UserProperties["ad_consent"]);
            Assert.True(settings.IsOpen);
            Assert.Equal(sound, harness.Host.ReferenceSoundEnabled);

            // Escape closes the options and keeps the answer.
            pointer.Click(row.Button);
            harness.RunUntil(() => dialog.ShowsOptions, "the row opening the consent options again");
            Assert.True(dialog.ShowsOptions);
            ((InjectedInputSource)harness.App.Input.Source).Tap(Raylib_cs.KeyboardKey.Escape);
            harness.RunUntil(() => !dialog.Open, "Escape closing the options");
            Assert.False(dialog.Open);
            // Still the 0 of the refusal: closing with Escape neither clears the answer nor counts
            // as a new one.
            Assert.Equal(0, harness.App.Preferences.GetInt(DivuvoLocalConsentProvider.AnswerKey, -1));
            Assert.Null(harness.Host.ConsentShade);
        }
        finally
        {
            // Runs even when a check above fails, so that later tests get their provider back.
            DivuvoConsent.Provider = previous;
        }
    }
}
