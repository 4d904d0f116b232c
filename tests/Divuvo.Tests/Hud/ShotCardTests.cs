/*
 * Checks the screenshot card's layout, flash fade, picture sizes and wordmark as plain
 * calculations, then the picture files in temporary folders. Layout cases call
 * DivuvoShotCardLayout.Compute with a screen width and height, a picture aspect, a hit-area size
 * and a text scale, and compare the result with shares of the screen. The file cases each fill a
 * folder of their own, run Prune or a DivuvoShotJob on it, look at what is left and delete it.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Host;
using Divuvo.Hud.Shot;

namespace Divuvo.Tests.Hud;

/// <summary>The screenshot's arithmetic without a window: the card's columns and preview crop, the flash's fade, the
/// picture's and preview's sizes, where the wordmark goes, and which older pictures the folder lets go.</summary>
public sealed class ShotCardTests
{
    [Theory]
    // aspect, uv x, uv y, uv width, uv height: a wider picture is cropped at the sides, a taller one at top and bottom,
    // and an aspect that is not positive counts as 2.
    [InlineData(2f, 0f, 0f, 1f, 1f)]
    [InlineData(3f, 0.13333f, 0f, 0.73333f, 1f)]
    [InlineData(0f, 0f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0f, 0.25f, 1f, 0.5f)]
    public void ThePreviewFillsItsFrameAndIsCroppedNeverSqueezed(float aspect, float x, float y, float width, float height)
    {
        // At aspect 3 the visible share is 0.73333, a frame 2.2 times as wide as high (2.2 / 3),
        // and the rest is split evenly: (1 - 0.73333) / 2 = 0.13333 at each side. At 0.5 the frame
        // is square, so half the height shows, starting at 0.25.
        DivuvoShotCardLayout layout = DivuvoShotCardLayout.Compute(1844f, 1037f, aspect, 0f, 1f);
        Assert.Equal((x, y, width, height), (Round(layout.PreviewUv.X), Round(layout.PreviewUv.Y), Round(layout.PreviewUv.Width), Round(layout.PreviewUv.Height)));
        float frameAspect = layout.PreviewFrame.Width / layout.PreviewFrame.Height;
        Assert.InRange(frameAspect, DivuvoShotCardLayout.PreviewMinAspect - 1e-4f, DivuvoShotCardLayout.PreviewMaxAspect + 1e-4f);
    }

    [Fact]
    public void ANarrowScreenShrinksTheTextColumnFirstThenSquaresThePreview()
    {
        DivuvoShotCardLayout wide = DivuvoShotCardLayout.Compute(2420f, 1037f, 2f, 0f, 1f);
        // The card is 0.17 of the screen's height, 176.29 here; the widths below are multiples of
        // it.
        float cardH = 0.17f * 1037f;
        // The send key plus a gap of 0.07 card heights makes up the middle column, 1.75 card
        // heights when there is room.
        Assert.Equal(1.75f * cardH, wide.Send.Width + (0.07f * cardH), 2);
        Assert.True(wide.Width <= 0.4f * 2420f);

        // Just too narrow: the middle gives way, the preview keeps its shape.
        DivuvoShotCardLayout tighter = DivuvoShotCardLayout.Compute(1650f, 1037f, 2f, 0f, 1f);
        // The card now sits exactly on its limit of 0.4 of the screen's width, 660 here.
        Assert.Equal(0.4f * 1650f, tighter.Width, 2);
        Assert.Equal(wide.PreviewFrame.Width, tighter.PreviewFrame.Width, 2);
        Assert.True(tighter.Send.Width < wide.Send.Width);

        // Far too narrow: the middle stops at 1.1 card heights and the preview ends square.
        DivuvoShotCardLayout narrow = DivuvoShotCardLayout.Compute(600f, 1037f, 2f, 0f, 1f);
        Assert.Equal(1.1f * cardH, narrow.Send.Width + (0.07f * cardH), 2);
        Assert.Equal(narrow.PreviewFrame.Height, narrow.PreviewFrame.Width, 2);
        // A square frame shows half the width of a 2:1 picture, centred: it starts at 0.25 and
        // spans 0.5.
        Assert.Equal((0.25f, 0.5f), (Round(narrow.PreviewUv.X), Round(narrow.PreviewUv.Width)));
    }

    [Fact]
    public void TheCloseColumnTakesTheHitAreaAndTheTextsGrowWithTheTextScaleUpToAFifth()
    {
        DivuvoShotCardLayout plain = DivuvoShotCardLayout.Compute(1844f, 1037f, 2f, 0f, 1f);
        DivuvoShotCardLayout wideHit = DivuvoShotCardLayout.Compute(1844f, 1037f, 2f, 200f, 1.5f);
        // The hit area of 200 widens the column around the close key, while the key itself keeps
        // its width.
        Assert.Equal(plain.Close.Width, wideHit.Close.Width, 3);
        Assert.True(wideHit.Width > plain.Width, "a wide hit area widens the close column");
        Assert.True(wideHit.Close.X + wideHit.Close.Width < wideHit.Width);
        // The text scale passed is 1.5, but the title grows only by the cap of 1.2.
        Assert.Equal(plain.TitleFontSize * 1.2f, wideHit.TitleFontSize, 3);
        Assert.Equal(0.2f * 0.17f * 1037f, plain.TitleFontSize, 3);
    }

    /// <summary>
    /// The fade is linear from 0.85: halfway through half a second it stands at 0.425. A flash of
    /// zero length gives 0, and a result below zero is taken as nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.85f)]
    [InlineData(0.5f, 0.25f, 0.425f)]
    [InlineData(0.5f, 0.5f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void TheFlashFadesFromItsFullOpacityToNothing(float seconds, float elapsed, float alpha) =>
        Assert.Equal(alpha, MathF.Max(0f, DivuvoShotView.FlashAlphaAt(elapsed, seconds)), 4);

    /// <summary>
    /// 2400 wide shrinks by 0.8, so 1080 becomes 864; a smaller screen is not enlarged, and the
    /// height never falls below 2 in the flattest case.
    /// </summary>
    [Theory]
    [InlineData(2400, 1080, 1920, 864)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(1920, 1, 1920, 2)]
    public void APictureIsAtMost1920WideInTheScreensShape(int screenWidth, int screenHeight, int width, int height) =>
        Assert.Equal((width, height), DivuvoShotPicture.PictureSize(screenWidth, screenHeight));

    /// <summary>
    /// 1920 by 864 shrinks by 256 / 864, which makes the width 568.9, rounded to 569; a picture
    /// already low enough keeps its size.
    /// </summary>
    [Theory]
    [InlineData(1920, 864, 569, 256)]
    [InlineData(300, 100, 300, 100)]
    public void ThePreviewIsAtMost256High(int width, int height, int previewWidth, int previewHeight) =>
        Assert.Equal((previewWidth, previewHeight), DivuvoShotPicture.PreviewSize(width, height));

    /// <summary>
    /// The numbers fit a mark of 0.18 and a margin of 0.025 of the width: 1920 gives 345.6, rounded
    /// to 346, and 48. At 42 the mark is still 8 wide; at 41 it would round to 7, and both values
    /// are 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 346, 48)]
    [InlineData(42, 8, 1)]
    [InlineData(41, 0, 0)]
    public void TheWordmarkIsASharePictureWideAndNoneOnATinyPicture(int width, int markWidth, int margin) =>
        Assert.Equal((markWidth, margin), DivuvoShotPicture.WordmarkPlace(width));

    [Fact]
    public void TheStampCoversTheLowerRightCornerByItsAlphaAndLeavesTheRest()
    {
        var picture = new CpuImage(400, 200);
        var mark = new CpuImage(10, 5);
        // Four bytes to a pixel: only red and alpha are set, so the mark is opaque red and the red
        // channel alone tells where it landed.
        for (int i = 0; i < mark.Pixels.Length; i += 4)
        {
            mark.Pixels[i] = 255;
            mark.Pixels[i + 3] = 255;
        }

        DivuvoShotPicture.Stamp(picture, mark);
        // 72 wide, 36 high, 10 from the right and bottom edges.
        Assert.Equal(255, picture.GetPixel(400 - 10 - 1, 200 - 10 - 1).R);
        // The stamp covers columns 318 to 389 and rows 154 to 189, so this is its upper left
        // pixel, and column 317 in the next check lies just outside.
        Assert.Equal(255, picture.GetPixel(400 - 10 - 72, 200 - 10 - 36).R);
        Assert.Equal(0, picture.GetPixel(400 - 10 - 73, 200 - 11).R);
        Assert.Equal(0, picture.GetPixel(399, 199).R);
        Assert.Equal(0, picture.GetPixel(0, 0).R);
    }

    [Fact]
    public void TheFolderKeepsTheThreeNewestPicturesAndDropsUnfinishedWrites()
    {
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string[] names = ["shot_20260101_100000.jpg", "shot_20260101_100001.jpg", "shot_20260101_100002.jpg", "shot_20260101_100003.jpg"];
            foreach (string name in names)
            {
                File.WriteAllBytes(Path.Combine(folder, name), [1]);
            }

            File.WriteAllBytes(Path.Combine(folder, "shot_20260101_100004.jpg.tmp"), [1]);
            File.WriteAllBytes(Path.Combine(folder, "notes.txt"), [1]);
            // The names carry the time, so their order is their age: of four finished pictures the
            // oldest goes, the .tmp file goes too, and a file that is not a picture is left alone.
            DivuvoShotPicture.Prune(folder, Path.Combine(folder, names[3]), DivuvoShotPicture.FilesKept);
            // Sorted because GetFiles promises no order.
            string[] left = Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
            Assert.Equal(["notes.txt", names[1], names[2], names[3]], left);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void AWriteThatFailsIsAFileErrorAndKeepsTheOlderPicturesAndAnEmptyFrameIsACaptureError()
    {
        string folder = Path.Combine(Path.GetTempPath(), "divuvo-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string[] older = ["shot_20260101_100000.jpg", "shot_20260101_100001.jpg", "shot_20260101_100002.jpg"];
            foreach (string name in older)
            {
                File.WriteAllBytes(Path.Combine(folder, name), [1]);
            }

            // Where the new picture's temporary file would go stands a folder, as a write to a full disk fails.
            const string next = "shot_20260101_100003.jpg";
            Directory.CreateDirectory(Path.Combine(folder, next + ".tmp"));
            var job = new DivuvoShotJob(new CpuImage(64, 32), null, folder, next);
            // Run is called directly, so the job has finished when it returns and needs no
            // waiting.
            job.Run();
            Assert.True(job.IsFinished);
            Assert.Equal("file", job.ErrorKind);
            Assert.Null(job.Path);
            // With three pictures already there, making room for a fourth would drop the oldest,
            // so all three surviving shows that a failed write prunes nothing.
            foreach (string name in older)
            {
                Assert.True(File.Exists(Path.Combine(folder, name)), name + " was lost to a failed write");
            }

            // A picture of one pixel counts as an empty frame, which is reported before any file
            // appears.
            var empty = new DivuvoShotJob(new CpuImage(1, 1), null, folder, "shot_20260101_100004.jpg");
            empty.Run();
            Assert.Equal("capture", empty.ErrorKind);
            // The three older pictures and the blocking folder: neither job left anything behind.
            Assert.Equal(4, Directory.GetFileSystemEntries(folder).Length);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The 900 milliseconds are dropped, not rounded up, so the name ends in second 02.
    /// </summary>
    [Fact]
    public void PicturesTakenInTheSameSecondShareAName() =>
        Assert.Equal("shot_20260127_081502.jpg", DivuvoShotPicture.FileName(new DateTime(2026, 1, 27, 8, 15, 2, 900)));

    /// <summary>
    /// Five decimals match the expected shares as they are written in the cases, such as 0.13333.
    /// </summary>
    private static float Round(float value) => MathF.Round(value, 5);
}
