using System.Diagnostics;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;

namespace Divuvo.Engine.Tests.Storage;

/// <summary>Two games on one data folder: the second learns the folder is in use and writes nothing there; a game
/// that died leaves a file that blocks no one; the apps of one process share one hold.</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-lock-tests", Guid.NewGuid().ToString("N"));
    private Process? _other;

    public DataFolderLockTests() => Directory.CreateDirectory(_folder);

    private string LockPath => Path.Combine(_folder, DataFolderLock.FileName);

    public void Dispose()
    {
        StopOther();
        foreach (var folder in new[] { _folder, _folder + "-cache", _folder + "-resources" })
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, true);
            }
        }
    }

    [Fact]
    public void AGameOnAFolderAnotherProcessHoldsSaysSoAndWritesNothing()
    {
        const string Stored = "{\"version\": 1, \"ints\": {\"volume\": 3}}";
        File.WriteAllText(Path.Combine(_folder, Preferences.FileName), Stored);
        HoldInAnotherProcess();
        using var log = Log.Capture();

        var app = new EngineApp(new EngineOptions
        {
            Headless = true,
            Clock = new ManualClock(),
            DataFolder = _folder,
            CacheFolder = _folder + "-cache",
            ResourcesFolder = _folder + "-resources",
        });
        try
        {
            Assert.False(app.DataFolderHold.IsWritable);
            Assert.True(app.Preferences.IsReadOnly);
            Assert.Equal(3, app.Preferences.GetInt("volume"));
            Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_DATA_FOLDER in_use path=" + _folder + " mode=read_only"));
            app.Preferences.SetInt("volume", 9);
            Assert.False(app.Preferences.Save());
            // Refused for the folder, not failed: the player is told the folder is in use, not that saving broke.
            Assert.Equal(0, app.Preferences.SaveFailures);
        }
        finally
        {
            app.Dispose();
        }

        Assert.Equal(Stored, File.ReadAllText(Path.Combine(_folder, Preferences.FileName)));
        Assert.Equal([DataFolderLock.FileName, Preferences.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.True(DataFolderLock.IsWritablePath(_folder));
    }

    [Fact]
    public void AnUnreadableFileInAFolderInUseIsLeftWhereItIs()
    {
        File.WriteAllText(Path.Combine(_folder, Preferences.FileName), "<html>");
        HoldInAnotherProcess();
        using var hold = DataFolderLock.Acquire(_folder);

        var prefs = new Preferences(_folder);

        Assert.Equal(PreferencesReadProblem.FileKeptAside, prefs.ReadProblem);
        Assert.Null(prefs.BackupPath);
        Assert.Equal("<html>", File.ReadAllText(Path.Combine(_folder, Preferences.FileName)));
        Assert.False(prefs.Save());
    }

    [Fact]
    public void AKilledGamesLockFileBlocksNoOne()
    {
        HoldInAnotherProcess();
        using (var whileAlive = DataFolderLock.Acquire(_folder))
        {
            Assert.False(whileAlive.IsWritable);
        }

        StopOther();

        Assert.True(File.Exists(LockPath));
        using var afterDeath = DataFolderLock.Acquire(_folder);
        Assert.True(afterDeath.IsWritable);
        Assert.True(DataFolderLock.IsWritablePath(Path.Combine(_folder, "shipyard", "ship-1.json")));
    }

    [Fact]
    public void AppsOfOneProcessShareOneHoldUntilTheLastLetsGo()
    {
        var holds = new DataFolderLock[16];
        Parallel.For(0, holds.Length, i => holds[i] = DataFolderLock.Acquire(_folder));
        Assert.All(holds, h => Assert.True(h.IsWritable));

        for (int i = 0; i < holds.Length - 1; i++)
        {
            holds[i].Dispose();
            holds[i].Dispose();
        }
        // One app still runs: the folder is still held against any other game.
        Assert.Throws<IOException>(OpenLockExclusively);

        holds[^1].Dispose();
        OpenLockExclusively();
    }

    private void OpenLockExclusively()
    {
        using var stream = new FileStream(LockPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
    }

    // Another game: a process of its own that takes the kernel's lock on the file and keeps it until killed (one
    // process, not forked, so the kill reaches whatever holds the lock).
    private void HoldInAnotherProcess()
    {
        var start = new ProcessStartInfo("flock", ["--exclusive", "--nonblock", "--no-fork", LockPath, "sh", "-c", "echo held; exec sleep 600"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        _other = Process.Start(start)!;
        var line = _other.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(Deadline), "the other process did not take the lock in time");
        Assert.Equal("held", line.Result);
    }

    private void StopOther()
    {
        if (_other is null)
        {
            return;
        }
        if (!_other.HasExited)
        {
            // A kill, not a polite stop: the game that crashed or was killed leaves its file behind.
            _other.Kill();
        }
        Assert.True(_other.WaitForExit(Deadline));
        _other.Dispose();
        _other = null;
    }
}
