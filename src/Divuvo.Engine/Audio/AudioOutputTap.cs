using System.Runtime.InteropServices;

namespace Divuvo.Engine.Audio;

/// <summary>
/// The listener's output tap: a ring of the last few seconds of what the mixer gave the device (stereo,
/// interleaved), numbered by mixed frame, so tests and diagnostics can measure what was heard at a moment.
/// </summary>
/// <remarks>Written by the mixer under its lock; every read takes the same lock.</remarks>
public sealed class AudioOutputTap
{
    private readonly object _sync;
    private readonly float[] _ring;

    internal AudioOutputTap(object sync, int capacityFrames)
    {
        _sync = sync;
        CapacityFrames = Math.Max(1, capacityFrames);
        _ring = new float[CapacityFrames * 2];
    }

    /// <summary>Frames the ring holds: older frames are overwritten.</summary>
    public int CapacityFrames { get; }

    /// <summary>Frames written since the mixer was made; frame numbers count from 0.</summary>
    public long FramesWritten
    {
        get
        {
            lock (_sync)
            {
                return Written;
            }
        }
    }

    internal long Written { get; private set; }

    internal void Write(ReadOnlySpan<float> stereo)
    {
        int frames = stereo.Length / 2;
        int at = (int)(Written % CapacityFrames);
        int first = Math.Min(frames, CapacityFrames - at);
        stereo[..(first * 2)].CopyTo(_ring.AsSpan(at * 2));
        if (first < frames)
        {
            int rest = Math.Min(frames - first, CapacityFrames);
            stereo.Slice(first * 2, rest * 2).CopyTo(_ring);
        }
        Written += frames;
    }

    /// <summary>
    /// Copies frames from <paramref name="fromFrame"/> on into <paramref name="stereo"/> (interleaved) and returns how
    /// many frames were still held; frames already overwritten or not yet mixed are not copied.
    /// </summary>
    public int Copy(long fromFrame, Span<float> stereo)
    {
        lock (_sync)
        {
            (long start, long end) = HeldRange(fromFrame, stereo.Length / 2);
            int copied = 0;
            // PERF: the ring position steps and wraps instead of being divided out per frame; this runs every game frame.
            int r = start < end ? (int)(start % CapacityFrames) * 2 : 0;
            for (long f = start; f < end; f++)
            {
                int o = (int)(f - fromFrame) * 2;
                stereo[o] = _ring[r];
                stereo[o + 1] = _ring[r + 1];
                copied++;
                r += 2;
                if (r == _ring.Length)
                {
                    r = 0;
                }
            }
            return copied;
        }
    }

    /// <summary>
    /// Copies one channel (0 left, 1 right) of the frames from <paramref name="fromFrame"/> on into
    /// <paramref name="mono"/> and returns how many frames were still held, as <see cref="Copy"/> does for both.
    /// </summary>
    public int CopyChannel(long fromFrame, int channel, Span<float> mono)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(channel);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channel, 1);
        lock (_sync)
        {
            (long start, long end) = HeldRange(fromFrame, mono.Length);
            if (start >= end)
            {
                return 0;
            }

            int at = (int)(start % CapacityFrames), frames = (int)(end - start), o = (int)(start - fromFrame);
            // PERF: at most two runs of the ring, read as left-right pairs, so no division per frame.
            ReadOnlySpan<System.Numerics.Vector2> pairs = MemoryMarshal.Cast<float, System.Numerics.Vector2>(_ring);
            int first = Math.Min(frames, CapacityFrames - at);
            CopyRun(pairs.Slice(at, first), channel, mono.Slice(o, first));
            CopyRun(pairs[..(frames - first)], channel, mono.Slice(o + first, frames - first));
            return frames;
        }
    }

    private static void CopyRun(ReadOnlySpan<System.Numerics.Vector2> pairs, int channel, Span<float> mono)
    {
        mono = mono[..pairs.Length];
        if (channel == 0)
        {
            for (int i = 0; i < pairs.Length; i++)
            {
                mono[i] = pairs[i].X;
            }
        }
        else
        {
            for (int i = 0; i < pairs.Length; i++)
            {
                mono[i] = pairs[i].Y;
            }
        }
    }

    // The frames of [fromFrame, fromFrame + frames) the ring still holds and the mixer has written.
    private (long Start, long End) HeldRange(long fromFrame, int frames)
    {
        long oldest = Math.Max(0, Written - CapacityFrames);
        return (Math.Max(fromFrame, oldest), Math.Min(fromFrame + Math.Max(0, frames), Written));
    }

    /// <summary>Root mean square and peak of both channels over the frames held in [from, from + frames).</summary>
    public AudioLevel Measure(long fromFrame, int frames)
    {
        lock (_sync)
        {
            long oldest = Math.Max(0, Written - CapacityFrames);
            long start = Math.Max(fromFrame, oldest);
            long end = Math.Min(fromFrame + Math.Max(0, frames), Written);
            double sumL = 0, sumR = 0;
            float peak = 0f;
            long n = 0;
            for (long f = start; f < end; f++, n++)
            {
                int r = (int)(f % CapacityFrames) * 2;
                float l = _ring[r], rr = _ring[r + 1];
                sumL += l * l;
                sumR += rr * rr;
                peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(rr)));
            }
            return n == 0
                ? default
                : new AudioLevel((float)Math.Sqrt(sumL / n), (float)Math.Sqrt(sumR / n), peak, (int)n);
        }
    }

    /// <summary>The level of the latest <paramref name="frames"/> frames.</summary>
    public AudioLevel MeasureLatest(int frames)
    {
        lock (_sync)
        {
            return Measure(Written - frames, frames);
        }
    }
}
