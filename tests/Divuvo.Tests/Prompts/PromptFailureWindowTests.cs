using Divuvo.Engine.Logging;
using Divuvo.Engine.UI.Widgets;
using Divuvo.Features;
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
    /// <summary>The machine lets a picture down at its two steps on the worker: the disk refuses the file (a folder
    /// stands where each picture of the next minute would be written first, as a full disk refuses it), or the encoder
    /// fails. Either way the card opens with its error over the lost picture's preview and no send key, closes on its
    /// own like any card, the older pictures stay, and the next press saves once the machine is well again.</summary>
    [HostWindowTheory]
    [InlineData("full disk", "file")]
    [InlineData("failed encode", "capture")]
    public void APictureThatCannotBeSavedShowsTheCardsErrorKeepsTheOlderPicturesAndTheNextOneIsSaved(string failure, string kind)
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

        DateTime now = DateTime.Now;
        string[] blocked = failure == "full disk"
            ? Enumerable.Range(-2, 60).Select(s => Path.Combine(shots, DivuvoShotPicture.FileName(now.AddSeconds(s)) + ".tmp")).ToArray()
            : [];
        foreach (string path in blocked)
        {
            Directory.CreateDirectory(path);
        }

        if (failure == "failed encode")
        {
            host.shotEncoder = _ => throw new InvalidOperationException("the encoder gave up");
        }

        window.Pointer.Click(window.Hud.Shell!.ShotButton!);
        window.Harness.RunUntil(() => log.Lines.Any(l => l.Text.StartsWith("DIVUVO_MVP_SHOT fail ", StringComparison.Ordinal)), "the failure told");
        double opened = window.Harness.App.Time.RealtimeSinceStartup;
        window.Harness.RunUntil(() => shot.CardFailed, "a card saying the picture was not saved");
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_SHOT fail ", StringComparison.Ordinal));
        Assert.Single(log.Lines, l => l.Text.StartsWith("DIVUVO_MVP_SHOT fail kind=" + kind + " ", StringComparison.Ordinal));
        Assert.True(shot.CardFailed, "no card saying the picture was not saved");
        Assert.Equal(ReferenceUiText.T("screenshot_failed"), shot.Title!.Text);
        Assert.False(shot.SendButton!.GameObject.ActiveInHierarchy, "a send key for a picture that was not saved");
        Assert.NotNull(shot.Preview!.Texture);
        Assert.True(shot.CloseButton!.GameObject.ActiveInHierarchy);
        Assert.NotEqual(ReferenceUiText.T("unavailable"), window.Hud.StatusText!.Text);
        Assert.Null(host.ShotFile);
        Assert.Equal(older.Order(StringComparer.Ordinal), Directory.GetFiles(shots, "shot_*.jpg").Select(Path.GetFileName).Order(StringComparer.Ordinal));
        window.ShotIfKept("screenshot " + failure);

        // The error card goes by itself, as a card does (one frame after the one it opened in, at the earliest).
        window.Harness.RunUntilWithinGameSeconds(2000 / 60.0, () => !shot.CardOpen, "the error card closed");
        Assert.True(window.Harness.App.Time.RealtimeSinceStartup - opened >= DivuvoHost.ShotCardSeconds - 0.1, "the error card went early");

        // The machine is well again, and the next press saves its picture.
        foreach (string path in blocked)
        {
            Directory.Delete(path);
        }

        host.shotEncoder = null;
        window.Pointer.Click(window.Hud.Shell.ShotButton!);
        window.Harness.RunUntil(() => shot.CardOpen, "a card for the picture after the failure");
        Assert.False(shot.CardFailed);
        Assert.Equal(ReferenceUiText.T("screenshot_ready"), shot.Title!.Text);
        Assert.True(shot.SendButton.GameObject.ActiveInHierarchy, "the send key stayed hidden after the error card");
        Assert.True(File.Exists(host.ShotFile), "the picture after the failure was not written");
        Assert.Equal(AppState.Running, host.State);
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
            window.Harness.RunUntil(() => host.ShareAsk.View is { IsOpen: true }, "the share ask after Try again");
            DivuvoShareAskView view = Assert.IsType<DivuvoShareAskView>(host.ShareAsk.View);
            Assert.True(view.IsOpen, "no share ask");
            window.Harness.RunUntil(() => view.AcceptsButtonTaps, "the share ask taking taps");

            window.Pointer.Click(view.SendButton);
            window.Harness.RunUntil(() => log.Lines.Any(l => l.Text.StartsWith("DIVUVO_MVP_SHARE_ASK sheet_not_opened ", StringComparison.Ordinal)), "the failed share told");
            Assert.Single(log.Lines, l => l.Text == "DIVUVO_MVP_SHARE_ASK sheet_not_opened kind=plain reason=InvalidOperationException: no clipboard program");
            Assert.True(view.IsOpen, "the window went with the failed share");
            Assert.False(host.ShareAsk.SheetOpen);
            Assert.Equal(0, window.Harness.App.Preferences.GetInt(DivuvoShareAskRecord.EverSharedKey));
            window.ShotIfKept("share ask after a failed share");

            // The same window sends once the clipboard works, and the ask was never switched off.
            clipboardWorks = true;
            window.Pointer.Click(view.SendButton);
            window.Harness.RunUntil(() => !view.IsOpen, "the window gone with the sent message");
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
