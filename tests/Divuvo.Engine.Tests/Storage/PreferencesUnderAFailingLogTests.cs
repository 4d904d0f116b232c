/*
 * Checks that preferences still load and save while the log cannot be written. The test points the
 * process-wide log at /dev/full, where writes end in a no-space error, then builds Preferences
 * over a valid file.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Engine.Tests.Support;

namespace Divuvo.Engine.Tests.Storage;

/// <summary>The log file on a full disk while the preferences load: the lines are lost, the settings are not.</summary>
[Collection(LogFileCollection.Name)]
public sealed class PreferencesUnderAFailingLogTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-prefs-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Log.CloseFile();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void AGoodFileIsReadWholeWhenTheLogCannotBeWritten()
    {
        // Without this device, as on Windows, the test returns early and passes having checked
        // nothing.
        if (!File.Exists("/dev/full"))
        {
            return;
        }
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, Preferences.FileName);
        const string Good = "{\"version\": 1, \"ints\": {\"a\": 3}, \"strings\": {\"s\": \"x\"}}";
        File.WriteAllText(path, Good);
        Log.OpenFile("/dev/full");

        var prefs = new Preferences(_folder);

        Assert.Equal((3, "x"), (prefs.GetInt("a"), prefs.GetString("s")));
        // No backup path and an unchanged text show that the load did not take the good file for a
        // damaged one.
        Assert.Null(prefs.BackupPath);
        Assert.Equal(Good, File.ReadAllText(path));
        Assert.True(prefs.Save());
    }
}
