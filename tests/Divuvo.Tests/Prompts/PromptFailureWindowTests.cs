using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Host;
using Divuvo.Hud.Main;
using Divuvo.Hud.Shot;
using Divuvo.Localisation;
using Divuvo.Prompts.Share;
using Divuvo.Prompts.ShareAsk;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Prompts;

/// <summary>What the player is left with when the machine lets a prompt down: a screenshot that cannot be written and a
/// share that cannot go out each say so once, lose nothing, and leave the game and its window as usable as before.</summary>
[Collection("ShipDataStatics")]
public sealed class PromptFailureWindowTests
{
    private static bool RunUntil(HudWindow window, Func<bool> done, int frames = 600)
    {
        for (int i = 0; i < frames && !done(); i++)
        {
            window.Harness.App.RunFrame();
        }

        return done();
    }

    [HostWindowFact]
    public void AScreenshotThatCannotBeWrittenSaysSoKeepsTheOlderPicturesAndTheNextOneIsSaved()
    {
        using var log = Log.Capture();
        using var window = new HudWindow();
        DivuvoHost host = window.Host;
        DivuvoShotView shot = window.Hud.Shot!;
        string shots = Path.Combine(window.Harness.App.DataFolder, DivuvoShotPicture.FolderName);
        Directory.CreateDirectory(shots);
        string[] older = ["shot_20260101_100000.jpg", "shot_20260101_100001.jpg", "shot_20260101_100002.jpg"];
        foreach (string name in older)
        {
            File.WriteAllBytes(Path.Combine(shots, name), [1]);
        }

        // A folder stands where each picture of the next minute would be written first, as a full disk refuses it.
        DateTime now = DateTime.Now;
        string[] blocked = Enumerable.Range(-2, 60).Select(s => Path.Combine(shots, DivuvoShotPicture.FileName(now.AddSeconds(s)) + ".tmp")).ToArray();
        foreach (string path in blocked)
        {
            Directory.CreateDirectory(path);
        }

        window.Pointer.Click(window.Hud.Shell!.ShotButton!);
        Assert.True(RunUntil(window, () => log.Lines.Any(l => l.Text.StartsWith("DIVUVO_MVP_SHOT fail ", StringComparison.Ordinal))), "the failed write was not told");
        window.Harness.App.RunFrames(3);
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_SHOT fail kind=file ", StringComparison.Ordinal));
        Assert.False(shot.CardOpen, "a card for a picture that was not written");
        Assert.False(host.ShotBusy);
        Assert.Equal(ReferenceUiText.T("unavailable"), window.Hud.StatusText!.Text);
        foreach (string name in older)
        {
            Assert.True(File.Exists(Path.Combine(shots, name)), name + " was lost to the failed write");
        }

        // The HUD is back and answers: the disk has room again, and the next press saves its picture.
        window.ShotIfKept("screenshot write failed");
        foreach (string path in blocked)
        {
            Directory.Delete(path);
        }

        Assert.True(RunUntil(window, () => window.Harness.App.Time.RealtimeSinceStartup - host._shotPressedAt > DivuvoHost.ShotCooldownSeconds));
        window.Pointer.Click(window.Hud.Shell.ShotButton!);
        Assert.True(RunUntil(window, () => shot.CardOpen), "no card for the picture after the failure");
        Assert.True(File.Exists(host.ShotFile), "the picture after the failure was not written");
        Assert.Equal(DivuvoHost.AppState.Running, host.State);
    }

    [HostWindowFact]
    public void AShareThatCannotGoOutFailsOnceAndTheAskStaysUsable()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-share-ask-failure", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        File.WriteAllText(Path.Combine(root, "data", "remote_config.json"), "{\"ads_enabled\": false}");
        IDivuvoShareBackEnd previous = DivuvoShareSheet.BackEnd;
        string? clipboard = null;
        bool clipboardWorks = false;
        DivuvoShareSheet.BackEnd = new DivuvoDesktopShare
        {
            Clipboard = text => clipboard = clipboardWorks ? text : throw new InvalidOperationException("no clipboard program"),
            Reveal = null,
        };
        try
        {
            using var log = Log.Capture();
            using var window = new HudWindow(root: root);
            DivuvoHost host = window.Host;
            host.SetPromptsOffered(true);
            window.Harness.App.Preferences.SetInt(DivuvoShareAskRecord.SunkShipsKey, 1);
            host.ShareAsk.BeginLaunch();
            Button restart = window.Hud.MainView!.ButtonOf(DivuvoHudMainControl.Restart)!.Button!;
            window.Pointer.Click(restart);
            Assert.True(window.Harness.RunUntilRunning() > 0, host.ErrorText);
            window.Harness.App.RunFrames(40);
            DivuvoShareAskView view = Assert.IsType<DivuvoShareAskView>(host.ShareAsk.View);
            Assert.True(view.IsOpen, "no share ask");

            window.Pointer.Click(view.SendButton);
            window.Harness.App.RunFrames(3);
            Assert.Single(log.Lines, l => l.Text == "DIVUVO_MVP_SHARE_ASK sheet_not_opened kind=plain reason=InvalidOperationException");
            Assert.True(view.IsOpen, "the window went with the failed share");
            Assert.False(host.ShareAsk.SheetOpen);
            Assert.Equal(0, window.Harness.App.Preferences.GetInt(DivuvoShareAskRecord.EverSharedKey));
            window.ShotIfKept("share ask after a failed share");

            // The same window sends once the clipboard works, and the ask was never switched off.
            clipboardWorks = true;
            window.Pointer.Click(view.SendButton);
            window.Harness.App.RunFrames(3);
            Assert.Equal(DivuvoShareAskPrompt.ShareMessage("plain"), clipboard);
            Assert.False(view.IsOpen);
            Assert.Equal(1, window.Harness.App.Preferences.GetInt(DivuvoShareAskRecord.EverSharedKey));
            Assert.DoesNotContain(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_SHARE_ASK_FAULT", StringComparison.Ordinal));
        }
        finally
        {
            DivuvoShareSheet.BackEnd = previous;
            Directory.Delete(root, true);
        }
    }
}
