using System.Diagnostics;
using System.Globalization;
using Divuvo.Bench.Native;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Meta.AnalyticsObservers;

namespace Divuvo.Bench.Host;

/// <summary>Start to first ship frame, timed plainly for quick figures: <c>dotnet run -c Release --project
/// bench/Divuvo.Bench -- load &lt;ship|all&gt; [blocking]</c>. A headless host launches the ship as the game does
/// (the pre-settle spread over frames behind the loading screen, or in one blocking call) and runs frames until the
/// first one that presents it; one line per ship with the wall time, the load's own phases and where the wall time
/// went, watched frame by frame from outside the host.</summary>
public static class ShipLoadRunCommand
{
    public static int Run(string[] args)
    {
        string ship = args.Length > 1 ? args[1] : "all";
        bool sliced = !(args.Length > 2 && args[2] == "blocking");
        foreach (string id in ship == "all" ? NativeBenchData.CatalogueShipIds : [ship])
        {
            string phases = "";
            var wall = Stopwatch.StartNew();
            long start = Stopwatch.GetTimestamp();
            int frames;
            var watch = new LoadWatch();
            using (LogCapture capture = Log.Capture())
            {
                using var app = new HostBenchApp(id);
                watch.Constructed = Stopwatch.GetTimestamp();
                app.Host.enableFrameSlicedShipPreSettle = sliced;
                frames = app.RunToFirstPresentedFrame(watch.Observe);
                wall.Stop();
                foreach (LogLine line in capture.Lines)
                {
                    if (line.Text.StartsWith("DIVUVO_MVP_ANDROID_SHIP_LOAD ", StringComparison.Ordinal))
                    {
                        phases = HostBenchPhases.Pick(line.Text);
                    }
                }
            }

            Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "DIVUVO_BENCH_SHIP_LOAD ship={0} frame_sliced={1} start_to_first_frame_s={2:0.000} frames={3}{4}",
                id, sliced ? 1 : 0, wall.Elapsed.TotalSeconds, frames, phases));
            Console.WriteLine("DIVUVO_BENCH_SHIP_LOAD_WALL ship=" + id + watch.Format(start));
        }

        return 0;
    }

    /// <summary>Stamps taken after each frame: when the host was made, when the load's request and loading frame
    /// fell, when the session appeared, when each pre-settle chunk finished, and when the host ran.</summary>
    private sealed class LoadWatch
    {
        public long Constructed;
        private long _firstFrameEnd, _sessionSeen, _settleDone, _running, _request, _loadingFrame;
        private long _lastChunkEnd, _longestChunkWall, _frameTicksDuringSettle, _longestFrame, _previousFrameEnd;
        private uint _previousRemaining = uint.MaxValue;
        private int _chunks, _settleFrames;

        public void Observe(DivuvoHost host)
        {
            long now = Stopwatch.GetTimestamp();
            long frameTicks = _previousFrameEnd == 0 ? now - Constructed : now - _previousFrameEnd;
            _previousFrameEnd = now;
            if (_firstFrameEnd == 0)
            {
                _firstFrameEnd = now;
            }

            ShipLoadTimeline t = host.FrameSlicedShipLoadTimeline;
            if (_request == 0 && t.RequestTimestamp != 0)
            {
                _request = t.RequestTimestamp;
            }

            if (_loadingFrame == 0 && t.LoadingPresentationTimestamp != 0)
            {
                _loadingFrame = t.LoadingPresentationTimestamp;
            }

            if (_sessionSeen == 0 && host.Session is not null)
            {
                _sessionSeen = now;
                _lastChunkEnd = now;
            }

            if (_sessionSeen != 0 && _settleDone == 0)
            {
                _settleFrames++;
                _frameTicksDuringSettle += frameTicks;
                _longestFrame = Math.Max(_longestFrame, frameTicks);
                uint remaining = host.FrameSlicedShipLoadRemainingTicks;
                if (remaining < _previousRemaining && _previousRemaining != uint.MaxValue)
                {
                    _chunks++;
                    _longestChunkWall = Math.Max(_longestChunkWall, now - _lastChunkEnd);
                    _lastChunkEnd = now;
                }

                _previousRemaining = remaining;
                if (remaining == 0 && (_chunks > 0 || !host.FrameSlicedShipLoadActive))
                {
                    _settleDone = now;
                }
            }

            if (_running == 0 && host.State == AppState.Running)
            {
                _running = now;
                _settleDone = _settleDone == 0 ? now : _settleDone;
            }
        }

        public string Format(long start)
        {
            static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
            double Between(long from, long to) => from == 0 || to == 0 ? -1 : Ms(to - from);
            return string.Format(CultureInfo.InvariantCulture,
                " construct_ms={0:0.0} first_frame_ms={1:0.0} to_request_ms={2:0.0} request_to_loading_frame_ms={3:0.0} loading_frame_to_session_ms={4:0.0}"
                + " settle_wall_ms={5:0.0} settle_chunks_seen={6} longest_chunk_wall_ms={7:0.0} settle_frames={8} longest_settle_frame_ms={9:0.0} settle_to_running_ms={10:0.0}",
                Between(start, Constructed), Between(Constructed, _firstFrameEnd), Between(_firstFrameEnd, _request), Between(_request, _loadingFrame),
                Between(_loadingFrame == 0 ? _request : _loadingFrame, _sessionSeen), Between(_sessionSeen, _settleDone), _chunks, Ms(_longestChunkWall),
                _settleFrames, Ms(_longestFrame), Between(_settleDone, _running));
        }
    }
}
