using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Divuvo.Engine.Scene;
using Divuvo.Shipyard.Model;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Bench.Shipyard;

/// <summary>The board and chrome of the yard (run under xvfb-run) with the painted liner on the board in the Expert step:
/// the board and chrome frame (the screen's update, the canvas update and the draw), painting the 84 × 44 board at
/// 16 px with its upload, and an idle update. Set-up prints the longest making slice and which piece it was, the tile
/// pictures against their 4-ms budget and the bytes an idle frame allocates over several of the wheel editor's redraws.</summary>
[MemoryDiagnoser]
public class ShipyardViewBench : ShipyardScreenBench
{
    private DivuvoShipyardView? _view;

    [GlobalSetup]
    public void Setup()
    {
        (Transform owner, ShipyardStore store) = Open("yard bench");
        // A new player's first ship stands on a drawn hull, whose picture is painted on a worker: no piece carries it.
        ShipyardSamples.StartWithLiner = false;
        var first = new DivuvoShipyardView(owner, new ShipyardWork(), store, new ShipyardShelf(store), inParts: true);
        int firstParts = 0, waits = 0;
        long firstStart = Stopwatch.GetTimestamp();
        while (first.MakePart() is not null)
        {
            firstParts++;
            if (first.WaitingOnWorker)
            {
                waits++;
                Thread.Sleep(1);
            }
        }

        Console.WriteLine($"// making with the drawn first ship: {firstParts} pieces ({waits} waiting on the hull's painting), longest {first.LongestPartMs:0.00} ms, {Stopwatch.GetElapsedTime(firstStart).TotalMilliseconds:0} ms in all");
        first.Dispose();

        var work = new ShipyardWork();
        ShipyardSamples.StartWithLiner = true;

        // Made a piece at a time, as it would be behind the loading screen: the longest piece is what one frame carries.
        var pieces = new DivuvoShipyardView(owner, work, store, new ShipyardShelf(store), inParts: true);
        int parts = 0;
        string longest = "";
        double longestMs = 0;
        while (true)
        {
            long p0 = Stopwatch.GetTimestamp();
            string? piece = pieces.MakePart();
            double ms = Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
            if (piece is null)
            {
                break;
            }

            parts++;
            if (ms > longestMs)
            {
                (longest, longestMs) = (piece, ms);
            }
        }

        Console.WriteLine($"// making: {parts} pieces, longest {pieces.LongestPartMs:0.00} ms (a \"{longest}\" piece)");

        // The tile pictures of a fresh screen, each call within the 4-ms budget (at least one picture a call): the
        // shown step's tiles first, then every other step's as the player would open it.
        pieces.Wheels.BoardForDrawn = true;
        pieces.Show();
        int calls = 0;
        double worst = 0;
        string worstFirst = "";
        var overBudget = new List<double>();
        foreach ((YardStep step, string? rail) in Groups)
        {
            OpenGroup(pieces, step, rail);
            while (true)
            {
                long t0 = Stopwatch.GetTimestamp();
                int made = pieces.Chrome.FillPictures(DivuvoShipyardView.PictureBudgetMs);
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (made == 0)
                {
                    break;
                }

                if (ms > worst)
                {
                    (worst, worstFirst) = (ms, pieces.Chrome.FirstPictureKey ?? "?");
                }

                if (ms > DivuvoShipyardView.PictureBudgetMs)
                {
                    overBudget.Add(ms);
                }

                calls++;
            }
        }

        Console.WriteLine($"// tile pictures: {calls} calls of FillPictures(4), longest {worst:0.00} ms (its first picture {worstFirst}), "
            + $"{overBudget.Count} over 4 ms ({string.Join(", ", overBudget.Select(m => m.ToString("0.00")))}), {pieces.Chrome.PicturesLeft} waiting on groups not shown");

        // The same pictures one a call, on a screen made afresh: which tiles cost the most.
        pieces.Hide();
        pieces.Dispose();
        pieces = new DivuvoShipyardView(owner, work, store, new ShipyardShelf(store)) { Wheels = { BoardForDrawn = true } };
        pieces.Show();
        var each = new List<(double Ms, string Key)>();
        foreach ((YardStep step, string? rail) in Groups)
        {
            OpenGroup(pieces, step, rail);
            while (true)
            {
                long t0 = Stopwatch.GetTimestamp();
                if (pieces.Chrome.FillPictures(0) == 0)
                {
                    break;
                }

                each.Add((Stopwatch.GetElapsedTime(t0).TotalMilliseconds, pieces.Chrome.LastPictureKey ?? "?"));
            }
        }

        Console.WriteLine($"// tile pictures one a call: {each.Count} pictures ({pieces.Chrome.PicturesLeft} never shown), {each.Sum(e => e.Ms):0.00} ms in all, the costliest "
            + string.Join(", ", each.OrderByDescending(e => e.Ms).Take(5).Select(e => $"{e.Key} {e.Ms:0.00} ms")));
        pieces.Hide();
        pieces.Dispose();

        _view = new DivuvoShipyardView(owner, work, store, new ShipyardShelf(store)) { Wheels = { BoardForDrawn = true } };
        _view.Show();
        _view.GoStep(YardStep.Master);
        for (int i = 0; i < 30; i++)
        {
            Frame();
        }

        // Idle frames are measured over several of the wheel editor's redraw periods: it draws its whole picture again
        // after a run of frames at rest, and a window shorter than a period can miss what that redraw allocates.
        int window = 4 * (ShipyardWheelEditor.WWholeEvery + 1);
        (double update, long updateMost) = Allocated(window, () => _view.Update());
        Console.WriteLine($"// idle update: {update} B a frame on this thread over {window} frames, most in one frame {updateMost} B");
        (double frame, long frameMost) = Allocated(window, Frame);
        Console.WriteLine($"// idle frame with canvas update and draw: {frame} B a frame on this thread over {window} frames, most in one frame {frameMost} B");
    }

    /// <summary>Every group of tiles the row shows: a step, and the rail key that picks the group within it.</summary>
    private static readonly (YardStep Step, string? Rail)[] Groups =
    [
        (YardStep.Hull, "ready"), (YardStep.Hull, "hulls"), (YardStep.Parts, null), (YardStep.Paint, "mats"),
        (YardStep.Paint, "cols"), (YardStep.Master, "brush"), (YardStep.Master, "box"),
    ];

    private static void OpenGroup(DivuvoShipyardView view, YardStep step, string? rail)
    {
        view.GoStep(step);
        if (rail is not null && view.Chrome.Rails.TryGetValue(rail, out ShipyardChromeKey? key))
        {
            key.Press.Pressed!();
        }
    }

    /// <summary>Bytes a call allocates on this thread: the mean over <paramref name="calls"/> calls and the most in one.</summary>
    private static (double Mean, long Most) Allocated(int calls, Action call)
    {
        long total = 0, most = 0;
        for (int i = 0; i < calls; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            call();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            most = Math.Max(most, bytes);
        }

        return (total / (double)calls, most);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ShipyardSamples.StartWithLiner = false;
        Close(_view);
    }

    /// <summary>One presented frame of the yard: its update, the canvas update and the draw.</summary>
    [Benchmark]
    public void Frame()
    {
        Present(_view!);
    }

    /// <summary>The screen's update with nothing changed: the board's meshes and picture are left as they are.</summary>
    [Benchmark]
    public void IdleUpdate() => _view!.Update();

    /// <summary>The 84 × 44 board painted at 16 px a cell into its kept buffers and uploaded.</summary>
    [Benchmark]
    public void PaintBoardAndUpload() => _view!.Board.RepaintShipNow();
}
