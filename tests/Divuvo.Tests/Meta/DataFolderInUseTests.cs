using Divuvo.Engine.Storage;
using Divuvo.Meta.Analytics;
using Divuvo.Platform.Analytics;
using Divuvo.Shipyard.Store;

namespace Divuvo.Tests.Meta;

/// <summary>Every writer of the player's data folder, in a folder another game holds: none of them writes, moves or
/// deletes a byte there, so the game that holds it keeps its ships, settings and records as it left them.</summary>
public sealed class DataFolderInUseTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "divuvo-folder-in-use", Guid.NewGuid().ToString("N"));
    private readonly string _data;
    private readonly FileStream _otherGame;
    private readonly DataFolderLock _hold;

    public DataFolderInUseTests()
    {
        _data = Path.Combine(_root, "data");
        Directory.CreateDirectory(Path.Combine(_data, ShipyardStore.FolderName));
        // The other game: an exclusive open of the lock file, which the kernel treats as any other process's.
        _otherGame = new FileStream(Path.Combine(_data, DataFolderLock.FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        _hold = DataFolderLock.Acquire(_data);
    }

    public void Dispose()
    {
        _hold.Dispose();
        _otherGame.Dispose();
        Directory.Delete(_root, true);
    }

    public static TheoryData<string> Writers => new() { "shipyard save", "shipyard delete", "analytics lines", "crash report", "preferences save" };

    [Theory]
    [MemberData(nameof(Writers))]
    public void NoWriterTouchesAFolderAnotherGameHolds(string writer)
    {
        Assert.False(_hold.IsWritable);
        string ship = Path.Combine(_data, ShipyardStore.FolderName, "ship-1.json");
        File.WriteAllText(ship, "the other game's ship");
        var before = Snapshot();

        switch (writer)
        {
            case "shipyard save":
                Assert.Throws<IOException>(() => ShipyardFiles.WriteAtomic(ship, "this game's ship"u8));
                Assert.Throws<IOException>(() => ShipyardFiles.WriteAtomic(Path.Combine(_data, ShipyardStore.FolderName, "ship-2.json"), "new"u8));
                break;
            case "shipyard delete":
                ShipyardFiles.TryDelete(ship);
                break;
            case "analytics lines":
                var record = new DivuvoLocalRecordFile(Path.Combine(_data, "analytics", "events.jsonl"));
                record.Append("{\"event\":\"start\"}");
                record.Flush();
                Assert.Equal((0, 1), (record.LinesWritten, record.LinesLost));
                break;
            case "crash report":
                new DivuvoLocalCrashReceiver(Path.Combine(_data, "crash"), () => DateTime.UtcNow)
                    .Report(new DivuvoErrorReport { Kind = "test", Message = "boom" });
                break;
            case "preferences save":
                var preferences = new Preferences(_data);
                preferences.SetInt("volume", 3);
                Assert.False(preferences.Save());
                break;
        }

        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void AFolderBesideTheHeldOneIsStillWritten()
    {
        // "data-2" starts with the held folder's name and is another folder all the same.
        string beside = _data + "-2";
        ShipyardFiles.WriteAtomic(Path.Combine(beside, "ship-1.json"), "a ship"u8);
        Assert.Equal("a ship", File.ReadAllText(Path.Combine(beside, "ship-1.json")));
    }

    // Every entry with its text; the lock file is the other game's and cannot be opened while it runs.
    private string Snapshot() => string.Join("\n", Directory.GetFileSystemEntries(_root, "*", SearchOption.AllDirectories)
        .Where(p => Path.GetFileName(p) != DataFolderLock.FileName)
        .Order(StringComparer.Ordinal)
        .Select(p => p + (File.Exists(p) ? " " + File.ReadAllText(p) : "/")));
}
