using Divuvo.Engine.Core;
using System.Runtime.InteropServices;
using Divuvo.Engine.Graphics;

namespace Divuvo.Tools;

/// <summary>The tools' pictures painted in code. A painting is a pure function of the pixel's place, so the tool
/// warm-up paints it ahead on a worker (<see cref="PaintAhead"/>); the effect that needs the picture then only makes
/// its texture from the painted pixels (<see cref="MakeHere{T}"/>), and paints them itself when no job did. Painted
/// pixels are kept for the process, packed (most of a tool sheet is clear or smooth: a few hundred kilobytes instead of
/// megabytes, and most sessions never draw most tools), and unpacked for each texture made from them.</summary>
internal static class DivuvoToolPixels
{
    /// <summary>Paints a picture into a span that is all zero on entry; touches nothing else.</summary>
    internal delegate void Fill(Span<Color32> pixels);

    private static readonly object Gate = new();
    private static readonly Dictionary<Fill, Job> Jobs = new();

    /// <summary>The pixels of <paramref name="fill"/> made into a picture by <paramref name="make"/> on the calling
    /// thread: the pixels a job painted (waited for when it is still painting), else painted here.</summary>
    internal static T MakeHere<T>(int pixelCount, Fill fill, Func<Color32[], T> make)
    {
        (long timestamp, int collections) = DivuvoToolFirstUse.Start();
        Color32[] pixels = Painted(pixelCount, fill) ?? PaintHere(pixelCount, fill);
        DivuvoToolFirstUse.Piece("pixels", ref timestamp, ref collections);
        T made = make(pixels);
        DivuvoToolFirstUse.Piece("texture", ref timestamp, ref collections);
        return made;
    }

    /// <summary>Starts painting <paramref name="fill"/> on a worker; the job already painting or painted it is
    /// given back instead of a second one. A worker that cannot be had leaves the painting to the effect.</summary>
    internal static Job PaintAhead(string name, int pixelCount, Fill fill)
    {
        lock (Gate)
        {
            if (Jobs.TryGetValue(fill, out Job? known) && known.PixelCount == pixelCount && !known.Faulted)
            {
                return known;
            }

            var job = new Job(name, pixelCount, fill);
            Jobs[fill] = job;
            if (!BackgroundWork.Queue(static j => j.Run(), job))
            {
                job.Refuse();
            }

            return job;
        }
    }

    private static Color32[]? Painted(int pixelCount, Fill fill)
    {
        Job? job;
        lock (Gate)
        {
            Jobs.TryGetValue(fill, out job);
        }

        if (job is null || job.PixelCount != pixelCount)
        {
            return null;
        }

        job.Wait();
        return job.Unpack();
    }

    private static Color32[] PaintHere(int pixelCount, Fill fill)
    {
        var pixels = new Color32[pixelCount];
        fill(pixels);
        return pixels;
    }

    /// <summary>One picture being painted on a worker.</summary>
    internal sealed class Job
    {
        private readonly Fill _fill;
        private readonly ManualResetEventSlim _done = new(false);
        private byte[]? _packed;

        public Job(string name, int pixelCount, Fill fill)
        {
            Name = name;
            PixelCount = pixelCount;
            _fill = fill;
        }

        public string Name { get; }

        public int PixelCount { get; }

        public bool IsFinished => _done.IsSet;

        /// <summary>The painting threw, or no worker took it: the effect paints for itself.</summary>
        public bool Faulted { get; private set; }

        /// <summary>The exception's type name when the painting threw.</summary>
        public string? Error { get; private set; }

        /// <summary>Milliseconds the worker painted.</summary>
        public double PaintMilliseconds { get; private set; }

        /// <summary>Bytes the painted pixels are kept in (0 until painted).</summary>
        public int PackedBytes => IsFinished && !Faulted ? _packed!.Length : 0;

        /// <summary>A fresh copy of the painted pixels once finished without a fault, else null.</summary>
        public Color32[]? Unpack()
        {
            if (!IsFinished || Faulted)
            {
                return null;
            }

            var pixels = new Color32[PixelCount];
            PackedPixels.Unpack(_packed!, MemoryMarshal.AsBytes(pixels.AsSpan()));
            return pixels;
        }

        /// <summary>Blocks until the painting has finished (at once when it has).</summary>
        public void Wait() => _done.Wait();

        internal void Run()
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                var pixels = new Color32[PixelCount];
                _fill(pixels);
                _packed = PackedPixels.Pack(MemoryMarshal.AsBytes(pixels.AsSpan()));
            }
            catch (Exception exception)
            {
                Error = exception.GetType().Name;
                Faulted = true;
            }
            finally
            {
                PaintMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                _done.Set();
            }
        }

        internal void Refuse()
        {
            Error = "no worker";
            Faulted = true;
            _done.Set();
        }
    }
}
