using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Localisation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class SettingsNoticeTests
{
    // The player's data folder as the last run left it, a save that the disk refuses, or a folder another game holds.
    [Theory]
    [InlineData("a bad value", "{\"ints\": {\"DivuvoMvp.Audio.Enabled.v1\": \"loud\"}}", false, false, "settings_not_read")]
    [InlineData("not a preferences file", "<html>", false, false, "settings_not_read")]
    [InlineData("a save the disk refuses", null, true, false, "settings_not_saved")]
    [InlineData("a folder another game holds, with a bad value", "{\"ints\": {\"DivuvoMvp.Audio.Enabled.v1\": \"loud\"}}", false, true, "data_folder_in_use")]
    public void ThePlayerIsToldWhenTheSettingsCouldNotBeReadOrSaved(string name, string? file, bool saveFails, bool inUse, string key)
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(data, Preferences.FileName), file);
        }
        // The other game: an exclusive open of the lock file, which the kernel treats as any other process's.
        using var otherGame = inUse ? new FileStream(Path.Combine(data, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None) : null;
        try
        {
            using var capture = Log.Capture();
            using var harness = new HostHarness(data => new FakeHostSession(data), root: root);
            Assert.True(harness.RunUntilRunning() > 0, name);
            if (file is null)
            {
                // Frames in which no notice may come for settings that read well: the stimulus.
                harness.App.RunFrames(400);
            }
            else
            {
                harness.RunUntil(() => harness.Host.SettingsNoticeKey == key, "the notice " + key);
            }
            Assert.Equal(file is null ? null : key, harness.Host.SettingsNoticeKey);
            if (inUse)
            {
                // Said once and first; the stored file is the other game's and stays as it was.
                Assert.Equal(file, File.ReadAllText(Path.Combine(data, Preferences.FileName)));
                Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_SETTINGS_NOTICE shown=", StringComparison.Ordinal));
            }

            if (saveFails)
            {
                // A folder where the file goes fails the save's last step, as a read-only folder does.
                File.Delete(Path.Combine(data, Preferences.FileName));
                Directory.CreateDirectory(Path.Combine(data, Preferences.FileName));
                harness.App.Preferences.SetInt("divuvo_test_notice", 1);
                Assert.False(harness.App.Preferences.Save());
                harness.RunUntil(() => harness.Host.SettingsNoticeKey == key, "the notice " + key);
            }

            Assert.Equal(key, harness.Host.SettingsNoticeKey);
            Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_SETTINGS_NOTICE shown=" + key, StringComparison.Ordinal));
            var view = Assert.IsType<Divuvo.Hud.Notices.DivuvoWorldHintView>(harness.Host.SettingsNoticeView);
            Assert.True(view.Shown, name);
            Assert.Equal(ReferenceUiText.T(key), view.Text);
        }
        finally
        {
            if (Directory.Exists(root))
            {
                Directory.Delete(root, true);
            }
        }
    }

    // A data folder on a disk mounted read-only: nothing can be saved there, which the player is told once in those
    // words (as a full disk is told), never that another copy of the game is running.
    [Fact]
    public void AReadOnlyDataFolderIsToldThatNothingCanBeSaved()
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        var readOnly = new ReadOnlyFolder(data);
        try
        {
            using var capture = Log.Capture();
            using var harness = new HostHarness(data => new FakeHostSession(data), root: root);
            Assert.True(harness.RunUntilRunning() > 0);
            harness.RunUntil(() => harness.Host.SettingsNoticeKey == "data_folder_not_writable", "the notice of a read-only folder");

            harness.App.Preferences.SetInt("divuvo_test_notice", 1);
            Assert.False(harness.App.Preferences.Save());
            var view = Assert.IsType<Divuvo.Hud.Notices.DivuvoWorldHintView>(harness.Host.SettingsNoticeView);
            Assert.Equal(ReferenceUiText.T("data_folder_not_writable"), view.Text);
            Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_DATA_FOLDER not_writable path=" + data, StringComparison.Ordinal));
            Assert.DoesNotContain(capture.Lines, l => l.Text.Contains("in_use", StringComparison.Ordinal) || l.Level == LogLevel.Error && l.Text.StartsWith("DIVUVO_PREFS", StringComparison.Ordinal));
        }
        finally
        {
            readOnly.Dispose();
            Directory.Delete(root, true);
        }
    }
}
