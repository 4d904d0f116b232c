/*
 * Checks how Preferences loads, saves and protects its JSON file, each test in a folder of its
 * own. A new Preferences on the same folder plays the part of the next game start, since it knows
 * only what is on disk. Loading has three outcomes: a clean read, single values dropped with the
 * file left in place, or the whole file moved to BackupPath and defaults used. The save tests then
 * check that the player's original bytes survive, either in the file itself or in a backup, and
 * that a refused save changes nothing.
 */
using Divuvo.Engine.Logging;
using Divuvo.Engine.Storage;
using Divuvo.Testing;

namespace Divuvo.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. Save creates the folder when needed, so tests that write the
    /// file by hand must create it first, and Dispose has to allow for a folder that never came to
    /// be.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "divuvo-prefs-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void ValuesSurviveASaveAndAReload()
    {
        var prefs = new Preferences(_folder);
        prefs.SetString("DivuvoMvp.UI.Language.v2", "ru");
        prefs.SetString("Divuvo.Text.ünïcode", "line\n\"quoted\"");
        prefs.SetInt("DivuvoMvp.UI.ShowFps.v1", -7);
        prefs.SetFloat("Divuvo.Audio.Volume", 0.1f);
        // JSON has no number for NaN, so this value needs a form of its own in the file and must
        // still come back as a float.
        prefs.SetFloat("Divuvo.Odd.Value", float.NaN);
        prefs.SetInt("Divuvo.Gone", 1);
        prefs.DeleteKey("Divuvo.Gone");
        Assert.True(prefs.Save());

        var again = new Preferences(_folder);

        Assert.Equal("ru", again.GetString("DivuvoMvp.UI.Language.v2"));
        Assert.Equal("line\n\"quoted\"", again.GetString("Divuvo.Text.ünïcode"));
        Assert.Equal(-7, again.GetInt("DivuvoMvp.UI.ShowFps.v1"));
        Assert.Equal(0.1f, again.GetFloat("Divuvo.Audio.Volume"));
        Assert.True(float.IsNaN(again.GetFloat("Divuvo.Odd.Value")));
        Assert.False(again.HasKey("Divuvo.Gone"));
        // Six keys were set and one deleted, which leaves five.
        Assert.Equal(5, again.Count);
        // Nothing may stay behind under the temporary name once a save has succeeded.
        Assert.False(File.Exists(again.FilePath + ".tmp"));
    }

    [Fact]
    public void KeysReadAsAnotherKindGiveTheDefault()
    {
        var prefs = new Preferences(_folder);
        prefs.SetInt("k", 3);
        // The stored 3 is not converted to "3" or 3.0: a read as another kind acts as if the key
        // were missing.
        Assert.Equal("none", prefs.GetString("k", "none"));
        Assert.Equal(1.5f, prefs.GetFloat("k", 1.5f));
        // A key has one value across all kinds, so the text replaces the int. The int read then
        // falls to its default 9, and Count stays 1.
        prefs.SetString("k", "now text");
        Assert.Equal(9, prefs.GetInt("k", 9));
        Assert.Equal(1, prefs.Count);
    }

    [Fact]
    public void ChangesAreKeptOnlyWhenSaved()
    {
        var prefs = new Preferences(_folder);
        prefs.SetInt("a", 1);
        Assert.True(prefs.IsDirty);
        // The second instance reads the disk, where nothing has been written yet.
        Assert.False(new Preferences(_folder).HasKey("a"));
        prefs.Save();
        Assert.False(prefs.IsDirty);
        Assert.True(new Preferences(_folder).HasKey("a"));
    }

    /// <summary>
    /// "[1, 2, 3]" is valid JSON, but its root is a list and not an object, so parsing alone does
    /// not make a file usable.
    /// </summary>
    [Theory]
    [InlineData("not json at all {")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void CorruptFileIsKeptAsideAndDefaultsAreUsed(string content)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, Preferences.FileName);
        File.WriteAllText(path, content);
        using var log = Log.Capture();

        var prefs = new Preferences(_folder);

        Assert.Equal(0, prefs.Count);
        Assert.Equal(5, prefs.GetInt("a", 5));
        Assert.Equal(PreferencesReadProblem.FileKeptAside, prefs.ReadProblem);
        Assert.True(log.Contains(LogLevel.Error, "DIVUVO_PREFS load_failed"));
        Assert.NotNull(prefs.BackupPath);
        // The backup holds the player's text unchanged, so it can still be repaired by hand.
        Assert.Equal(content, File.ReadAllText(prefs.BackupPath!));

        // Saving the fresh defaults never touches the backup.
        prefs.SetInt("a", 2);
        Assert.True(prefs.Save());
        Assert.Equal(content, File.ReadAllText(prefs.BackupPath!));
        Assert.Equal(2, new Preferences(_folder).GetInt("a"));
    }

    /// <summary>
    /// The flag tells whether the file can be used in place. FF FE opens UTF-16 text and is not
    /// valid UTF-8, while EF BB BF is the UTF-8 mark, which is skipped to leave an empty object. In
    /// the third row the stray E9 sits in a top-level key with no colon after it, so no single
    /// value can be dropped to rescue the rest. The last row has the same letter as proper UTF-8.
    /// </summary>
    public static TheoryData<string, byte[], bool> RawFiles => new()
    {
        { "utf-16 bytes", [0xFF, 0xFE, 0x00, 0x41], false },
        { "byte-order mark", [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}'], true },
        { "latin-1 bytes outside any value", [.. "{\"strings\": {}, \"caf"u8, 0xE9, .. "\" 1}"u8], false },
        { "utf-8 accent", "{\"strings\": {\"name\": \"café\"}}"u8.ToArray(), true },
    };

    [Theory]
    [MemberData(nameof(RawFiles))]
    public void RawBytesAreJudgedSafely(string name, byte[] content, bool readable)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(Path.Combine(_folder, Preferences.FileName), content);

        var prefs = new Preferences(_folder);

        // A null BackupPath means the file was accepted where it lay. The row's name goes along as
        // the message, because a byte array says little in a report.
        Assert.True(readable == (prefs.BackupPath is null), name);

        Assert.Equal(readable, prefs.BackupPath is null);
        if (!readable)
        {
            Assert.Equal(content, File.ReadAllBytes(prefs.BackupPath!));
        }
    }

    public static TheoryData<string, byte[], string> OneBadValue => new()
    {
        { "a word for an int", "{\"ints\": {\"good\": 7, \"bad\": \"seven\"}}"u8.ToArray(), "section=ints key=bad reason=wrong_kind" },
        { "a fraction for an int", "{\"ints\": {\"good\": 7, \"bad\": 1.5}}"u8.ToArray(), "section=ints key=bad reason=wrong_kind" },
        { "a number for a string", "{\"ints\": {\"good\": 7}, \"strings\": {\"bad\": 3}}"u8.ToArray(), "section=strings key=bad reason=wrong_kind" },
        { "a flag for a float", "{\"ints\": {\"good\": 7}, \"floats\": {\"bad\": true}}"u8.ToArray(), "section=floats key=bad reason=wrong_kind" },
        // An old editor saved the accent of "café" as one Latin-1 byte.
        { "latin-1 accent", [.. "{\"ints\": {\"good\": 7}, \"strings\": {\"bad\": \"caf"u8, 0xE9, .. "\"}}"u8], "section=strings key=bad reason=text_not_readable" },
        { "lone surrogate escape", "{\"ints\": {\"good\": 7}, \"strings\": {\"bad\": \"\\uD800\"}}"u8.ToArray(), "section=strings key=bad reason=text_not_readable" },
        { "a list for a section", "{\"ints\": {\"good\": 7}, \"strings\": [\"bad\"]}"u8.ToArray(), "section=strings reason=not_an_object" },
        { "a word for the version", "{\"version\": \"one\", \"ints\": {\"good\": 7}}"u8.ToArray(), "field=version reason=not_a_version" },
    };

    [Theory]
    [MemberData(nameof(OneBadValue))]
    public void OneBadValueFallsBackAlone(string name, byte[] content, string logged)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, Preferences.FileName);
        File.WriteAllBytes(path, content);
        using var log = Log.Capture();

        var prefs = new Preferences(_folder);

        Assert.True(7 == prefs.GetInt("good"), name);
        // The dropped value is gone under every kind asked for here, so the caller's default comes
        // back.
        Assert.Equal(-1, prefs.GetInt("bad", -1));
        Assert.Equal("default", prefs.GetString("bad", "default"));
        // Loading alone neither moves nor copies the file. The backup is made by the first save,
        // the step that would lose the bad value.
        Assert.Null(prefs.BackupPath);
        Assert.Equal(PreferencesReadProblem.ValuesDropped, prefs.ReadProblem);
        Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_PREFS value_dropped path=" + path + " " + logged), name);
        Assert.Equal(content, File.ReadAllBytes(path));

        // The next save writes the good values back and leaves the bad one out, but the file as the player had it is
        // kept whole beside it first, and only once.
        prefs.SetInt("other", 1);
        Assert.True(prefs.Save());
        Assert.True(prefs.BackupPath is not null, name);
        Assert.Equal(content, File.ReadAllBytes(prefs.BackupPath!));
        Assert.True(log.Contains(LogLevel.Warning, "DIVUVO_PREFS kept_original path=" + path + " backup=" + prefs.BackupPath), name);
        prefs.SetInt("other", 2);
        Assert.True(prefs.Save());
        // One file beside the preferences after two saves: the second save made no further copy,
        // and no temporary file is left.
        Assert.Equal([Path.GetFileName(prefs.BackupPath!)], Directory.GetFiles(_folder).Select(Path.GetFileName).Where(f => f != Preferences.FileName));
        var again = new Preferences(_folder);
        // The bad value is no longer in the file, so the next start has nothing to report.
        Assert.Equal((7, 2, PreferencesReadProblem.None), (again.GetInt("good"), again.GetInt("other"), again.ReadProblem));
    }

    [Fact]
    public void ASaveIsRefusedWhileTheOriginalOfADroppedValueCannotBeKept()
    {
        byte[] content = "{\"ints\": {\"good\": 7, \"bad\": \"seven\"}}"u8.ToArray();
        // Every backup name of this second is taken by a folder, as a disk that refuses a new file would; a try whose
        // second turned while it ran is made again in a fresh folder.
        for (var attempt = 0; attempt < 5; attempt++)
        {
            // A fresh folder for each try, so folders blocking an earlier second cannot affect
            // this one.
            var folder = Path.Combine(_folder, attempt.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            var path = Path.Combine(folder, Preferences.FileName);
            File.WriteAllBytes(path, content);
            // Loading drops "bad", which obliges the next save to keep the original first.
            var prefs = new Preferences(folder);
            prefs.SetInt("good", 8);
            var stamp = Stamp();
            for (var n = 0; n < 100; n++)
            {
                // Takes the plain name and then the suffixes -1 to -99, a hundred names in all, so
                // that a backup made in this second finds none free.
                Directory.CreateDirectory(path + ".original-" + stamp + (n == 0 ? "" : "-" + n));
            }

            bool saved = prefs.Save();
            // If the second has turned, Save may have found a free name under the new stamp, so
            // its result proves nothing and the try is repeated.
            if (Stamp() != stamp)
            {
                continue;
            }
            Assert.False(saved);
            Assert.Equal(content, File.ReadAllBytes(path));
            // Not being able to keep the original counts as a failed save, and the file on disk
            // stays as it was.
            Assert.Equal(1, prefs.SaveFailures);
            Assert.Null(prefs.BackupPath);
            return;
        }
        Assert.Fail("every try crossed a second");

        // Must give the same text as the stamp in the backup names, in UTC and to the second. If
        // the two drift apart, the folders above block nothing and the save goes through.
        static string Stamp() => DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void AFileOfANewerVersionIsReadForWhatItShares()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, Preferences.FileName);
        File.WriteAllText(path, "{\"version\": 99, \"ints\": {\"a\": 3}, \"bools\": {\"music\": true}, \"strings\": {\"s\": \"x\"}}");

        var prefs = new Preferences(_folder);

        Assert.Null(prefs.BackupPath);
        // Neither a higher version nor an unknown section counts as a problem; the sections this
        // game knows are read as usual.
        Assert.Equal(PreferencesReadProblem.None, prefs.ReadProblem);
        Assert.Equal((3, "x"), (prefs.GetInt("a"), prefs.GetString("s")));
        // A change to a known value makes the save rewrite the file, which is when foreign parts
        // could get lost.
        prefs.SetInt("a", 4);
        Assert.True(prefs.Save());

        // Written back as the newer game's file, its own section untouched.
        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal(99, written.RootElement.GetProperty("version").GetInt32());
        Assert.True(written.RootElement.GetProperty("bools").GetProperty("music").GetBoolean());
        Assert.Equal(4, new Preferences(_folder).GetInt("a"));
    }

    [Fact]
    public void SectionsOfANewerGameAreKeptAndIgnored()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, Preferences.FileName);
        // The version is the game's own here, so keeping the unknown section cannot depend on a
        // higher number.
        File.WriteAllText(path, "{\"version\": 1, \"ints\": {\"a\": 3}, \"bools\": {\"music\": true}, \"strings\": {\"s\": \"x\"}}");

        var prefs = new Preferences(_folder);
        Assert.Null(prefs.BackupPath);
        Assert.Equal((3, "x"), (prefs.GetInt("a"), prefs.GetString("s")));
        prefs.SetInt("a", 4);
        Assert.True(prefs.Save());

        using var written = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        Assert.True(written.RootElement.GetProperty("bools").GetProperty("music").GetBoolean());
        Assert.Equal(4, new Preferences(_folder).GetInt("a"));
    }

    [Fact]
    public void AFileFarLargerThanTheGameWritesIsKeptAsideUnread()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, Preferences.FileName);
        // The block closes the stream before Preferences opens the same path.
        using (var stream = File.Create(path))
        {
            stream.Write("{\"ints\": {\"a\": 1}}"u8);
            // Stretches the file to one byte past the limit. It still begins with a complete
            // object, so the log reason below is what shows that size, and not syntax, turned it
            // away.
            stream.SetLength(Preferences.MaximumFileBytes + 1);
        }

        using var log = Log.Capture();
        var prefs = new Preferences(_folder);

        Assert.Equal(0, prefs.Count);
        Assert.True(log.Contains(LogLevel.Error, "reason=file_too_large"));
        Assert.Equal(Preferences.MaximumFileBytes + 1, new FileInfo(prefs.BackupPath!).Length);
        // The file was moved and not copied: the backup has its full length and the old name is
        // free.
        Assert.False(File.Exists(path));
    }

    // What the game writes must be what it reads: text of any script near the size limit survives a save and the
    // next start, as the bytes it was read as (once every character was written as a six-byte escape, doubling a
    // 900 kB file past the limit, and the next start kept it aside and began anew).
    [Theory]
    [InlineData("Chinese", "\u4E2D", 300_000)]
    [InlineData("emoji beyond the basic plane", "\U0001F6A2", 220_000)]
    [InlineData("quotes, backslashes and a tab", "\"\\\t\u00E9", 120_000)]
    public void TextOfAnyScriptNearTheLimitIsReadBackAfterASave(string name, string piece, int repeats)
    {
        string text = string.Concat(Enumerable.Repeat(piece, repeats));
        // Written by hand as a player's editor would: the text as UTF-8, with only JSON's own escapes.
        string escaped = text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);
        // Sizes of the text in UTF-8: 300,000 characters of 3 bytes make 900,000, 220,000 emoji of
        // 4 bytes make 880,000, and the mixed piece takes 8 bytes once escaped, so 120,000 of them
        // make 960,000. The backslash is escaped first, since doing it later would double the ones
        // added for quotes and tabs.
        byte[] file = System.Text.Encoding.UTF8.GetBytes("{\"version\": 1, \"strings\": {\"note\": \"" + escaped + "\"}, \"ints\": {\"lesson\": 4}}");
        // Guards the fixture itself: a file over the limit would be kept aside at load and the
        // test would check something else.
        Assert.True(file.Length <= Preferences.MaximumFileBytes, name + " fixture fits");
        Directory.CreateDirectory(_folder);
        File.WriteAllBytes(Path.Combine(_folder, Preferences.FileName), file);

        var first = new Preferences(_folder);
        Assert.Equal(text, first.GetString("note"));
        // Changing another key makes the save write the long text out again in the game's own
        // form, which the size check below then measures.
        first.SetInt("lesson", 5);
        Assert.True(first.Save(), name);

        long written = new FileInfo(first.FilePath).Length;
        Assert.True(written <= Preferences.MaximumFileBytes, name + ": " + written + " bytes written");
        var second = new Preferences(_folder);
        Assert.Null(second.BackupPath);
        Assert.Equal(text, second.GetString("note"));
        Assert.Equal(5, second.GetInt("lesson"));
    }

    [Fact]
    public void ASaveThatWouldPassTheLimitIsRefusedAndTheFileKept()
    {
        var prefs = new Preferences(_folder);
        prefs.SetString("name", "Skipper");
        Assert.True(prefs.Save());
        byte[] before = File.ReadAllBytes(prefs.FilePath);

        using var log = Log.Capture();
        // The character takes 3 bytes in UTF-8, so a third of the limit plus 10 characters passes
        // it by at least 28 bytes, before any JSON around it.
        prefs.SetString("log", new string('\u4E2D', (int)(Preferences.MaximumFileBytes / 3) + 10));
        Assert.False(prefs.Save());

        Assert.True(log.Contains(LogLevel.Error, "reason=file_too_large"));
        // The refusal comes before the old file is touched, so the next start still finds the last
        // good save.
        Assert.Equal(before, File.ReadAllBytes(prefs.FilePath));
        Assert.Equal("Skipper", new Preferences(_folder).GetString("name"));
    }

    // A folder is the player's: what sits under the file's name may be a pipe, which blocks an ordinary open, or a
    // link to a device, which reports no length and reads without end.
    [Theory]
    [MemberData(nameof(SpecialFiles.Kinds), MemberType = typeof(SpecialFiles))]
    public void ASpecialFileWhereThePreferencesGoIsKeptAsideUnread(string what)
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, Preferences.FileName);
        SpecialFiles.Make(path, what);

        using var log = Log.Capture();
        // The constructor does the reading, so it is the call that needs the deadline.
        var prefs = SpecialFiles.WithinDeadline(path, () => new Preferences(_folder));

        Assert.Equal(0, prefs.Count);
        Assert.Equal(PreferencesReadProblem.FileKeptAside, prefs.ReadProblem);
        Assert.True(log.Contains(LogLevel.Error, "DIVUVO_PREFS load_failed"), what);
        prefs.SetInt("a", 1);
        // The pipe or link no longer stands in the way: the save puts an ordinary file under the
        // name, and the next load reads it.
        Assert.True(prefs.Save(), what);
        Assert.Equal(1, new Preferences(_folder).GetInt("a"));
    }

    [Fact]
    public void SecondCorruptFileGetsItsOwnBackup()
    {
        Directory.CreateDirectory(_folder);
        var path = Path.Combine(_folder, Preferences.FileName);
        File.WriteAllText(path, "first bad");
        var first = new Preferences(_folder).BackupPath;
        // The first load moved the bad file away, so this creates a new one. Both loads follow
        // closely on each other, and a reused backup name would cost the player the first file.
        File.WriteAllText(path, "second bad");
        var second = new Preferences(_folder).BackupPath;

        Assert.NotEqual(first, second);
        Assert.Equal("first bad", File.ReadAllText(first!));
        Assert.Equal("second bad", File.ReadAllText(second!));
    }

    [Fact]
    public void FailedSaveReportsFalseAndKeepsTheValues()
    {
        // A directory where the file should be makes the final rename fail.
        Directory.CreateDirectory(Path.Combine(_folder, Preferences.FileName));
        var prefs = new Preferences(_folder);
        prefs.SetInt("a", 1);
        using var log = Log.Capture();

        // Only saves are counted, so whatever loading made of the directory leaves this at zero.
        Assert.Equal(0, prefs.SaveFailures);
        Assert.False(prefs.Save());
        Assert.False(prefs.Save());
        Assert.Equal(2, prefs.SaveFailures);
        // The values stay in memory and marked as unsaved, so a later Save tries again; each
        // failed try adds one to the count.
        Assert.True(prefs.IsDirty);
        Assert.Equal(1, prefs.GetInt("a"));
        Assert.True(log.Contains(LogLevel.Error, "DIVUVO_PREFS save_failed"));
    }

    [Fact]
    public void DefaultFolderFollowsXdgDataHome()
    {
        // The paths below are those of Linux; on other systems the test passes without checking
        // anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The variable belongs to the whole process, so the finally block puts the old value back
        // even when an assert fails. A null there removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-test");
            Assert.Equal("/tmp/xdg-test/oskavi", UserDataFolder.GetDefault());
            // Null removes the variable, and the folder then falls back to the home directory.
            // That part differs between machines, so only the ending is compared.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.EndsWith("/.local/share/oskavi", UserDataFolder.GetDefault());
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", old);
        }
    }
}
