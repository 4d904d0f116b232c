/*
 * Follows a tool picture from PaintAhead, which starts a worker job for a fill, to MakeHere, which
 * turns that job's pixels into the picture or runs the fill on the calling thread. MakeHere is
 * given the size and the fill but not the job's name, so each test passes the same delegate to
 * both. The fills count their runs, which tells a reused painting from a repeated one, and the
 * known pattern shows that the pixels survived.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Tools;

namespace Divuvo.Tests.Tools;

/// <summary>Tool pictures painted ahead on a worker: the effect makes its picture from the worker's pixels (kept packed
/// meanwhile) without painting again, waits for a worker still painting, and paints for itself when the worker failed or painted
/// another size.</summary>
public sealed class ToolPixelsTests
{
    private const int Count = 64 * 64;

    private static readonly TimeSpan HostStateDeadline = Divuvo.Tests.Host.HostHarness.StateDeadline;

    [Fact]
    public void APicturePaintedAheadIsMadeFromTheWorkersPixelsEvenWhileItIsStillPainting()
    {
        int paintings = 0, paintedOn = -1;
        using var painting = new ManualResetEventSlim(false);
        using var finish = new ManualResetEventSlim(false);
        DivuvoToolPixels.Fill fill = pixels =>
        {
            // Interlocked because a wrong second painting could run on the asking thread at the
            // same time as the worker's.
            Interlocked.Increment(ref paintings);
            paintedOn = Environment.CurrentManagedThreadId;
            // The painter holds at its brush until the picture has been asked for, so it is asked for mid-paint.
            painting.Set();
            // The deadline lets the worker end even if an assertion fails before finish is set.
            finish.Wait(HostStateDeadline);
            Pattern(pixels);
        };

        DivuvoToolPixels.Job job = DivuvoToolPixels.PaintAhead("test", Count, fill);
        // Asking again for the same fill gives back the running job instead of starting a second
        // painting.
        Assert.Same(job, DivuvoToolPixels.PaintAhead("test", Count, fill));
        Assert.True(painting.Wait(HostStateDeadline), "the worker never began painting");
        Thread? maker = null;
        Task<Color32[]> asked = Task.Run(() =>
        {
            maker = Thread.CurrentThread;
            return DivuvoToolPixels.MakeHere(Count, fill, pixels => pixels);
        });

        // The effect waits for the worker still painting rather than painting for itself.
        Assert.True(SpinWait.SpinUntil(() => asked.IsCompleted || (maker is { } t && (t.ThreadState & ThreadState.WaitSleepJoin) != 0), HostStateDeadline),
            "the picture was never asked for");
        // The painter is still held at finish, so the request really was made mid-paint.
        Assert.False(job.IsFinished);
        finish.Set();
        Assert.True(asked.Wait(HostStateDeadline), "the picture never came");
        Color32[] first = asked.Result;
        Color32[] second = DivuvoToolPixels.MakeHere(Count, fill, pixels => pixels);

        Assert.True(job.IsFinished && !job.Faulted);
        // A caller painting for itself would also have blocked on finish and looked like a waiter
        // above. Only the count of one rules that out.
        Assert.Equal(1, paintings);
        Assert.NotEqual(Environment.CurrentManagedThreadId, paintedOn);
        Assert.Equal(Expected(), first);
        Assert.Equal(Expected(), second);
    }

    /// <summary>
    /// These strings also choose the case inside the test. Changing the first one only here would
    /// turn it into a second wrong-size run that still passes.
    /// </summary>
    public static TheoryData<string> Failures => ["the worker threw", "the worker painted another size"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void WhenTheWorkerCannotServeThePictureTheCallerPaintsItItself(string failure)
    {
        int caller = Environment.CurrentManagedThreadId, paintings = 0;
        DivuvoToolPixels.Fill fill = pixels =>
        {
            Interlocked.Increment(ref paintings);
            // Throws only off the caller's thread, so the same fill fails on the worker and then
            // succeeds when the caller runs it.
            if (failure == "the worker threw" && Environment.CurrentManagedThreadId != caller)
            {
                throw new InvalidOperationException("no paint");
            }

            Pattern(pixels);
        };

        DivuvoToolPixels.Job job = DivuvoToolPixels.PaintAhead("test", failure == "the worker threw" ? Count : Count / 2, fill);
        // Returns without rethrowing the worker's exception, and makes sure the job has ended
        // before the picture is asked for.
        job.Wait();
        Color32[] made = DivuvoToolPixels.MakeHere(Count, fill, pixels => pixels);

        // One run by the worker, counted before it throws, and one by the caller.
        Assert.Equal(2, paintings);
        // Painting 2048 pixels instead of 4096 is no fault of the job; it is the size mismatch
        // that makes MakeHere turn it down.
        Assert.Equal(failure == "the worker threw", job.Faulted);
        Assert.Equal(Expected(), made);
    }

    [Fact]
    public void WithoutAJobThePictureIsPaintedHereEveryTime()
    {
        int paintings = 0;
        DivuvoToolPixels.Fill fill = pixels =>
        {
            paintings++;
            Pattern(pixels);
        };

        Assert.Equal(Expected(), DivuvoToolPixels.MakeHere(Count, fill, pixels => pixels));
        DivuvoToolPixels.MakeHere(Count, fill, pixels => pixels);
        // Without a job nothing is kept between calls, so two requests mean two paintings.
        Assert.Equal(2, paintings);
    }

    private static void Pattern(Span<Color32> pixels)
    {
        for (int i = 0; i < pixels.Length; i++)
        {
            // Low and high byte of the index give each of the 4096 pixels its own colour, so
            // shifted or missing pixels show up. Pixel 300 is (44, 1, 7, 255).
            pixels[i] = new Color32((byte)i, (byte)(i >> 8), 7, 255);
        }
    }

    private static Color32[] Expected()
    {
        var pixels = new Color32[Count];
        Pattern(pixels);
        return pixels;
    }
}
