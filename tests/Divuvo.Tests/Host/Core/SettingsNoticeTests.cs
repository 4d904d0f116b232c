using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Localisation;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

[Collection("ShipDataStatics")]
public sealed class SettingsNoticeTests
{
    // The player's data folder as the last run left it, or a save that the disk refuses.
    [Theory]
    [InlineData("a bad value", "{\"ints\": {\"DivuvoMvp.Audio.Enabled.v1\": \"loud\"}}", false, "settings_not_read")]
    [InlineData("not a preferences file", "<html>", false, "settings_not_read")]
    [InlineData("a save the disk refuses", null, true, "settings_not_saved")]
    public void ThePlayerIsToldWhenTheSettingsCouldNotBeReadOrSaved(string name, string? file, bool saveFails, string key)
    {
        string root = Path.Combine(Path.GetTempPath(), "divuvo-host-tests", Guid.NewGuid().ToString("N"));
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        if (file is not null)
        {
            File.WriteAllText(Path.Combine(data, Preferences.FileName), file);
        }
        try
        {
            using var capture = Log.Capture();
            using var harness = new HostHarness(data => new FakeHostSession(data), root: root);
            Assert.True(harness.RunUntilRunning() > 0, name);
            harness.App.RunFrames(400);
            Assert.Equal(file is null ? null : key, harness.Host.SettingsNoticeKey);

            if (saveFails)
            {
                // A folder where the file goes fails the save's last step, as a read-only folder does.
                File.Delete(Path.Combine(data, Preferences.FileName));
                Directory.CreateDirectory(Path.Combine(data, Preferences.FileName));
                harness.App.Preferences.SetInt("divuvo_test_notice", 1);
                Assert.False(harness.App.Preferences.Save());
                harness.App.RunFrames(120);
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
}
