using Divuvo.Engine.Core;
using System.Diagnostics;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Model;

namespace Divuvo.Shipyard.Store;

public sealed partial class ShipyardShelf
{
    /// <summary>Jobs still being painted.</summary>
    internal int PendingSnapshots => _jobs.Count;

    /// <summary>Drops any pending worker picture of ship n and writes the grid's picture at once (atomically);
    /// deletes the file when the grid gives no picture.</summary>
    public void WriteSnapshot(int n, ShipyardGrid grid)
    {
        DropJobs(n);
        Write(n, Encode(_picture(grid)));
    }

    private void StartSnapshot(int n, ShipyardGrid copy)
    {
        int seq = DropJobs(n);
        // What the picture takes from the sprite caches is taken here, on the main thread; the worker only paints.
        var paint = _picture(copy);
        var task = BackgroundWork.Run(() => Encode(paint));
        _jobs.Add(new Job(n, seq, task, Stopwatch.GetTimestamp()));
    }

    /// <summary>Makes the jobs of ship n stale: a picture they finish later never overwrites a newer one.</summary>
    private int DropJobs(int n)
    {
        int seq = _latestJob.TryGetValue(n, out int s) ? s + 1 : 1;
        _latestJob[n] = seq;
        return seq;
    }

    /// <summary>Writes the pictures the worker finished, and waits for those overdue; only each ship's newest
    /// picture is written. An index whose write failed is tried again here too.</summary>
    public void FinishSnapshots()
    {
        RetryIndex();
        for (int k = _jobs.Count - 1; k >= 0; k--)
        {
            var job = _jobs[k];
            bool overdue = Stopwatch.GetElapsedTime(job.Started).TotalSeconds > OverdueSeconds;
            if (!job.Task.IsCompleted && !overdue)
            {
                continue;
            }

            _jobs.RemoveAt(k);
            if (_latestJob.GetValueOrDefault(job.Number) != job.Seq)
            {
                continue;
            }

            try
            {
                Write(job.Number, job.Task.GetAwaiter().GetResult());
            }
            catch (Exception e)
            {
                Log.Error("Shipyard: the ship's snapshot could not be written (" + e.GetType().Name + ": " + e.Message + ")");
            }
        }
    }

    private static byte[]? Encode(Func<(byte[] Rgba, int W, int H)?> paint) => paint() is { } p ? ShipyardPng.Encode(p.Rgba, p.W, p.H) : null;

    private void Write(int n, byte[]? png)
    {
        string path = SnapshotPath(n);
        if (png is null)
        {
            ShipyardFiles.TryDelete(path);
            return;
        }

        ShipyardFiles.WriteAtomic(path, png);
    }

    private readonly record struct Job(int Number, int Seq, Task<byte[]?> Task, long Started);
}
