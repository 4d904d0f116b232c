/*
 * Follows a share from TryShareText or TryShareImage through a back end to its answer. Opening
 * gives the back end a sheet number, Answer takes a result for that number, and Pump later calls
 * the handler, so a handler never runs inside Answer. The tests pass their own back end to each
 * call: Quiet for the numbering and the failures, DivuvoDesktopShare for real files and folders.
 * The sheet counter is static and carries over between tests, so they compare numbers with each
 * other or with a value read beforehand.
 */
using Divuvo.Prompts.Share;

namespace Divuvo.Tests.Prompts;

/// <summary>The share sheet: each share opens a numbered sheet, the first answer to the open sheet is handed over once
/// on the main thread's pump, a late answer to an older sheet is dropped, and a back end that fails or throws answers
/// "not shared" with its reason. The desktop saves a picture into its folder under a new name and puts a text on the
/// clipboard.</summary>
// The sheet is one per process: kept off the window tests that share pictures.
[Collection("ShipDataStatics")]
public sealed class ShareSheetTests
{
    /// <summary>
    /// A back end that shows nothing. It records the sheet number it was given and answers with a
    /// preset result, leaving the test to call Answer itself.
    /// </summary>
    private sealed class Quiet : IDivuvoShareBackEnd
    {
        /// <summary>
        /// Stays 0 until the back end is called, which lets a test tell that no share reached it.
        /// </summary>
        public int LastSheet;
        /// <summary>
        /// Null reports that the sheet opened; a text is the reason it did not.
        /// </summary>
        public string? Failure;

        public string? ShareImage(int sheet, string path, string text)
        {
            LastSheet = sheet;
            // A preset Failure wins; the path "throw" raises the exception only when Failure is
            // null.
            return Failure ?? (path == "throw" ? throw new IOException("disk") : null);
        }

        public string? ShareText(int sheet, string text)
        {
            LastSheet = sheet;
            return Failure;
        }
    }

    [Fact]
    public void TheFirstAnswerToTheOpenSheetIsHandedOverOnceAndLateOnesAreDropped()
    {
        var backEnd = new Quiet();
        var answers = new List<string?>();
        Assert.True(DivuvoShareSheet.TryShareText("hello", answers.Add, out _, backEnd));
        int first = backEnd.LastSheet;
        Assert.True(DivuvoShareSheet.TryShareImage("a.jpg", "hello", answers.Add, out _, backEnd));
        int second = backEnd.LastSheet;
        // Sheet numbers rise by one for each share, and opening the second sheet makes the first
        // one old.
        Assert.Equal(first + 1, second);

        DivuvoShareSheet.Pump();
        Assert.Empty(answers);
        // Three answers arrive: one for the old sheet, which is dropped, then two for the open
        // sheet, of which the first counts.
        DivuvoShareSheet.Answer(first, "com.old");
        DivuvoShareSheet.Answer(second, "com.whatsapp");
        DivuvoShareSheet.Answer(second, "com.telegram");
        Assert.Empty(answers);
        // The second Pump shows that an answer is used up when it is handed over: the list still
        // holds one entry.
        DivuvoShareSheet.Pump();
        DivuvoShareSheet.Pump();
        Assert.Equal(["com.whatsapp"], answers);
    }

    /// <summary>
    /// A thrown exception becomes its type name and message. In the last row the carriage return
    /// and the line feed each turn into a space, which gives the two spaces after the colon, and
    /// the white space at the end is trimmed.
    /// </summary>
    [Theory]
    [InlineData("no activity", "a.jpg", "no activity")]
    [InlineData(null, "throw", "IOException: disk")]
    [InlineData("Intent failed:\r\nno chooser  \n", "a.jpg", "Intent failed:  no chooser")]
    public void AShareThatCannotOpenSaysWhyOnOneLine(string? failure, string path, string reason)
    {
        var backEnd = new Quiet { Failure = failure };
        Assert.False(DivuvoShareSheet.TryShareImage(path, "hello", null, out string error, backEnd));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void ALongReasonIsCutAndAMissingOneIsUnknown()
    {
        // The 300 characters have to exceed ReasonLength for the cut to show.
        var backEnd = new Quiet { Failure = new string('x', 300) };
        Assert.False(DivuvoShareSheet.TryShareText("hello", null, out string error, backEnd));
        Assert.Equal(new string('x', DivuvoShareSheet.ReasonLength), error);
        Assert.Equal("unknown", DivuvoShareSheet.OneLine(null));
    }

    [Theory]
    [InlineData("", "hello", "no file name")]
    [InlineData(null, "", "no text")]
    public void AShareWithNothingToShareOpensNoSheet(string? path, string text, string reason)
    {
        var backEnd = new Quiet();
        // Read first because other tests in the process have already moved the static counter.
        int before = DivuvoShareSheet.Sheet;
        // A null path picks the text call. Both branches assign the same error variable, which the
        // first one declares.
        bool opened = path is null
            ? DivuvoShareSheet.TryShareText(text, null, out string error, backEnd)
            : DivuvoShareSheet.TryShareImage(path, text, null, out error, backEnd);
        Assert.False(opened);
        // An unchanged counter and a LastSheet of 0 show that the check comes before a number is
        // taken and before the back end is called.
        Assert.Equal((reason, before, 0), (error, DivuvoShareSheet.Sheet, backEnd.LastSheet));
    }

    [Fact]
    public void ASheetThatFailedToOpenLeavesNobodyWaitingForItsAnswer()
    {
        var backEnd = new Quiet { Failure = "no activity" };
        var answers = new List<string?>();
        Assert.False(DivuvoShareSheet.TryShareText("hello", answers.Add, out _, backEnd));
        // The failed share did get a sheet number, and an answer carrying that very number still
        // finds no handler.
        DivuvoShareSheet.Answer(backEnd.LastSheet, "com.whatsapp");
        DivuvoShareSheet.Pump();
        Assert.Empty(answers);
    }

    [Fact]
    public void AnAnswerWhoseHandlerThrowsIsTakenOnceAndTheGameGoesOn()
    {
        var backEnd = new Quiet();
        int calls = 0;
        // The exception must not leave Pump, or the test would fail there. The answer counts as
        // taken although its handler threw, so the second Pump doesn't call it again.
        Assert.True(DivuvoShareSheet.TryShareText("hello", _ =>
        {
            calls++;
            throw new InvalidOperationException("handler");
        }, out _, backEnd));
        DivuvoShareSheet.Answer(backEnd.LastSheet, "com.whatsapp");
        DivuvoShareSheet.Pump();
        DivuvoShareSheet.Pump();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void TheDesktopSharesThePictureWhereItIsOpensItsFolderAndCopiesTheLine()
    {
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-share-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string picture = Path.Combine(folder, "shot.jpg");
            File.WriteAllBytes(picture, [0xFF, 0xD8, 1, 2]);
            string? clipboard = null, revealed = null;
            bool fileManager = true;
            // Reveal notes the folder and returns the current value of fileManager. The lambda
            // captures the variable itself, so setting it to false later changes what the same
            // back end reports.
            var desktop = new DivuvoDesktopShare { Reveal = f => (revealed = f) is not null && fileManager, Clipboard = t => clipboard = t };
            var answers = new List<string?>();
            Assert.True(DivuvoShareSheet.TryShareImage(picture, "Oskavi", answers.Add, out _, desktop));
            Assert.Equal((picture, true, folder, "Oskavi"), (desktop.LastSharedPath, desktop.LastRevealed, revealed, clipboard));
            // The folder still holds just the original picture, so sharing it adds no copy there.
            Assert.Equal([picture], Directory.GetFiles(folder));
            DivuvoShareSheet.Pump();
            // The desktop has no chooser to wait for: the back end answers by itself, with null as
            // no app is named, and the handler still runs only at the Pump.
            Assert.Equal([null], answers);

            // Without a file manager the share still goes out; it only says the folder was not opened.
            fileManager = false;
            Assert.True(DivuvoShareSheet.TryShareImage(picture, "Oskavi", null, out _, desktop));
            Assert.False(desktop.LastRevealed);

            Assert.True(DivuvoShareSheet.TryShareText("I'm sinking ships", null, out _, desktop));
            Assert.Equal("I'm sinking ships", clipboard);

            // A picture that is gone cannot be shared.
            Assert.False(DivuvoShareSheet.TryShareImage(Path.Combine(folder, "gone.jpg"), "Oskavi", null, out string error, desktop));
            // Here the reason is the bare type name, with no message after it.
            Assert.Equal("FileNotFoundException", error);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AFileManagerIsLookedForOnThePathBeforeOneIsStarted()
    {
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-path-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, "xdg-open"), "#!/bin/sh\n");
            // An empty entry and a folder that doesn't exist come before the right one, and the
            // search has to step over both.
            string path = string.Join(Path.PathSeparator, "", Path.Combine(folder, "none"), folder);
            // The file was written without setting an execute bit, so being present under that
            // name is enough to be found.
            Assert.Equal(Path.Combine(folder, "xdg-open"), DivuvoDesktopShare.FindOnPath("xdg-open", path));
            Assert.Null(DivuvoDesktopShare.FindOnPath("xdg-open", Path.Combine(folder, "none")));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
