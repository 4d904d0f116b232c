/*
 * Drives the share prompts through a HudWindow, with pointer clicks on its buttons and harness
 * runs that move time on until a named condition holds. DivuvoShareSheet.BackEnd is static, so
 * each test saves it, puts in a DivuvoDesktopShare whose clipboard is a local variable, and
 * restores it in a finally block. A click only starts the work: the views, the log lines and the
 * stored counts are checked after the harness has run far enough.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud.Main;
using Divuvo.Hud.Settings;
using Divuvo.Prompts.Share;
using Divuvo.Prompts.ShareAsk;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Prompts;

/// <summary>The plain share ask as a player meets it: on a second launch with no ads (a local remote-config file) and a
/// ship sunk before, the first Try again asks once the next ship runs; Send copies the message to the clipboard, the
/// share counts as sent and the window closes, and the ask does not come again. The settings sheet's share row sends
/// the same message whenever the player asks, ads or not.</summary>
[Collection("ShipDataStatics")]
public sealed class ShareAskWindowTests
{
    [HostWindowFact]
    public void OnASecondLaunchWithoutAdsTheFirstTryAgainAsksAndSendCopiesTheMessage()
    {
        // The folder gets a fresh GUID name, so no preferences or config from an earlier run can
        // change the launch count or the ads setting. The config file has to be there before the
        // HudWindow is built on this root.
        string root = Path.Combine(Path.GetTempPath(), "divuvo-share-ask-window", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        File.WriteAllText(Path.Combine(root, "data", "remote_config.json"), "{\"ads_enabled\": false}");
        IDivuvoShareBackEnd previous = DivuvoShareSheet.BackEnd;
        string? clipboard = null;
        // With Reveal null no file manager is opened, and the copied text lands in the local
        // variable, not on the machine's clipboard.
        DivuvoShareSheet.BackEnd = new DivuvoDesktopShare { Clipboard = text => clipboard = text, Reveal = null };
        try
        {
            using var log = Log.Capture();
            // Both using variables are declared inside the try, so the window and then the log are
            // disposed before the finally block deletes the root folder.
            using var window = new HudWindow(root: root);
            DivuvoHost host = window.Host;
            host.SetPromptsOffered(true);
            // A ship sunk in the first launch; this is the second.
            window.Harness.App.Preferences.SetInt(DivuvoShareAskRecord.SunkShipsKey, 1);
            // The sunk ship is stored before this call, so the launch that begins here starts with
            // it on record.
            host.ShareAsk.BeginLaunch();
            Assert.Equal(2, host.ShareAsk.Record.Load().Launch);

            Button restart = window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Restart)!.Button!;
            window.Pointer.Click(restart);
            // The click only marks the plain ask as pending. The view opens later, once the
            // restarted ship runs, which is why two separate waits follow.
            Assert.Equal(DivuvoShareAskWindow.Plain, host.ShareAsk.Pending);
            Assert.True(window.Harness.RunUntilRunning() > 0, host.ErrorText);
            window.Harness.RunUntil(() => host.ShareAsk.View is { IsOpen: true }, "the share ask after Try again");
            DivuvoShareAskView view = Assert.IsType<DivuvoShareAskView>(host.ShareAsk.View);
            Assert.True(view.IsOpen, "no share ask");
            PromptWindowPlacement.AssertInsideTheHud(window, view, view.Card, DivuvoShareAskView.PlainCardAspect);
            Assert.Contains("<b>", view.TextLabel.Text, StringComparison.Ordinal);
            Assert.Contains(log.Lines, l => l.Text.Contains("event=HUD_OPEN detail=surface=share_plain", StringComparison.Ordinal));
            // Being open and taking taps are separate states of the view, so the click on Send
            // waits for the second one.
            window.Harness.RunUntil(() => view.AcceptsButtonTaps, "the share ask taking taps");
            window.ShotIfKept("share ask");

            window.Pointer.Click(view.SendButton);
            window.Harness.RunUntil(() => !view.IsOpen, "the window gone with the copied message");
            Assert.Equal(DivuvoShareAskPrompt.ShareMessage("plain"), clipboard);
            // The %3D is an escaped equals sign: the campaign pair sits percent-encoded inside the
            // shared link, and its value is the name given to ShareMessage.
            Assert.EndsWith("utm_campaign%3Dplain", clipboard, StringComparison.Ordinal);
            Assert.False(view.IsOpen, "the window stays after the message was copied");
            // The surface names differ: opening logs share_plain, while closing logs share_ask.
            Assert.Contains(log.Lines, l => l.Text.Contains("event=HUD_CLOSE detail=surface=share_ask", StringComparison.Ordinal));
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("share_copied"), window.Hud.StatusText!.Text);
            Assert.Equal(1, window.Harness.App.Preferences.GetInt(DivuvoShareAskRecord.EverSharedKey));
            Assert.Equal(1, window.Harness.App.Preferences.GetInt(DivuvoShareAskRecord.PlainShowsKey));

            // The same button is clicked again with the share now on record, and this time nothing
            // becomes pending.
            window.Pointer.Click(restart);
            Assert.Equal(DivuvoShareAskWindow.None, host.ShareAsk.Pending);
            Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_SHARE_ASK_FAULT", StringComparison.Ordinal));
        }
        finally
        {
            DivuvoShareSheet.BackEnd = previous;
            Directory.Delete(root, true);
        }
    }

    [HostWindowFact]
    public void TheSettingsRowClosesTheSheetAndSendsTheMessageWhileRentalsNeedAVideo()
    {
        IDivuvoShareBackEnd previous = DivuvoShareSheet.BackEnd;
        // A list is used here so that a message copied twice would show up as two entries.
        var clipboard = new List<string>();
        DivuvoShareSheet.BackEnd = new DivuvoDesktopShare { Clipboard = clipboard.Add, Reveal = null };
        try
        {
            using var log = Log.Capture();
            using var window = new HudWindow();
            DivuvoHost host = window.Host;
            // No root with a config file is passed, so the default rent path applies and the share
            // row is tried while ads are on.
            Assert.True(host.RentNeedsAd, "the default rent path asks for a video");
            DivuvoHudSettingsView settings = host.TemplateHud!.Settings!;
            window.Pointer.Click(window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Settings)!);
            window.Harness.RunUntil(() => settings.IsOpen && settings.Row(DivuvoHudSettingsView.ShareRow) is { Button.GameObject.ActiveInHierarchy: true }, "the settings sheet open with its share row");
            // The sheet slides in, so the row's position is sampled until it stops changing. A
            // click aimed at a moving row could miss it.
            window.Harness.RunUntilStill(() => settings.Row(DivuvoHudSettingsView.ShareRow)!.Button.Transform.Position.ToString(), "the share row on the sliding sheet");
            DivuvoHudSettingsRow row = settings.Row(DivuvoHudSettingsView.ShareRow)!;
            Assert.True(row.Button.GameObject.ActiveInHierarchy, "no share row on the sheet");
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("screenshot_send"), row.Label.Text);
            window.ShotIfKept("settings share row");

            window.Pointer.Click(row.Button);
            // The copy, the closing of the settings sheet and the end of the share need not fall
            // on the same frame, so the wait asks for all three.
            window.Harness.RunUntil(() => !settings.IsOpen && clipboard.Count > 0 && !host.ShareAsk.SheetOpen, "the sheet closed and the message copied");

            Assert.False(settings.IsOpen, "the sheet stays over the share");
            Assert.Equal([DivuvoShareAskPrompt.ShareMessage("settings")], clipboard);
            Assert.EndsWith("utm_campaign%3Dsettings", clipboard[0], StringComparison.Ordinal);
            Assert.Equal(1, host.ShareAsk.Record.Asks("settings"));
            Assert.False(host.ShareAsk.SheetOpen, "the copied message left the sheet open");
            Assert.Equal(Divuvo.Localisation.ReferenceUiText.T("share_copied"), window.Hud.StatusText!.Text);
            // Lines with this prefix are allowed as long as they don't contain "fail", since a
            // share that works may log under it too.
            Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_SHARE_ASK", StringComparison.Ordinal) && l.Text.Contains("fail", StringComparison.Ordinal));
        }
        finally
        {
            DivuvoShareSheet.BackEnd = previous;
        }
    }
}
