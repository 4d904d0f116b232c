using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Core;
using Divuvo.Engine.Logging;

namespace Divuvo.Shipyard;

/// <summary>
/// How the yard runs once open: the frames of the first three seconds after an open (one OPEN_FRAMES line), and a
/// rolling FRAME line every three seconds while it shows, with the frame, the screen's own update and the drawing
/// (from building the render queue to the finished picture) as means and maxima. Closing the yard ends a window, so
/// a line never mixes two visits.
/// </summary>
internal sealed class ShipyardFrameTiming : IDisposable
{
    public const double OpenWatchSeconds = 3.0;
    public const double WindowSeconds = 3.0;

    private double _openFrom = -1;
    private float _openMax;
    private int _openFrames;
    private double _windowFrom = -1;
    private int _count;
    private double _frameSum, _frameMax, _viewSum, _viewMax, _uiSum, _uiMax;
    private EngineApp? _hooked;
    private long _uiFrom;
    private double _uiMs;

    /// <summary>The screen's update time in the last frame, ms.</summary>
    public double ViewLastMs { get; private set; }

    /// <summary>The yard opened: its frames are watched for three seconds.</summary>
    public void Opened(double now)
    {
        _openFrom = now;
        _openMax = 0;
        _openFrames = 0;
    }

    /// <summary>Each frame, with whether the yard shows, the frame's unscaled time and what the screen's update took.</summary>
    public void Frame(bool visible, double now, float frameSeconds, long viewTicks, string world)
    {
        ViewLastMs = Stopwatch.GetElapsedTime(0, viewTicks).TotalMilliseconds;
        if (!visible)
        {
            _windowFrom = -1;
            return;
        }

        if (_openFrom >= 0)
        {
            _openFrames++;
            _openMax = Math.Max(_openMax, frameSeconds);
            double seconds = now - _openFrom;
            if (seconds >= OpenWatchSeconds)
            {
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_SHIPYARD_OPEN_FRAMES seconds={seconds:0.0} frames={_openFrames} fps={_openFrames / seconds:0.0} max_ms={_openMax * 1000:0} world={world}"));
                _openFrom = -1;
            }
        }

        if (_windowFrom < 0)
        {
            Hook();
            Restart(now);
            return;
        }

        double frameMs = frameSeconds * 1000.0;
        _count++;
        _frameSum += frameMs;
        _frameMax = Math.Max(_frameMax, frameMs);
        _viewSum += ViewLastMs;
        _viewMax = Math.Max(_viewMax, ViewLastMs);
        _uiSum += _uiMs;
        _uiMax = Math.Max(_uiMax, _uiMs);
        double window = now - _windowFrom;
        if (window < WindowSeconds)
        {
            return;
        }

        int n = Math.Max(1, _count);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_SHIPYARD_FRAME frames={_count} fps={_count / window:0.0} frame_ms={_frameSum / n:0.0} frame_max_ms={_frameMax:0} view_ms={_viewSum / n:0.0} view_max_ms={_viewMax:0} ui_ms={_uiSum / n:0.0} ui_max_ms={_uiMax:0} world={world}"));
        Restart(now);
    }

    private void Restart(double now)
    {
        _windowFrom = now;
        _count = 0;
        _frameSum = _frameMax = _viewSum = _viewMax = _uiSum = _uiMax = 0;
    }

    /// <summary>Times the drawing once, for as long as this lives.</summary>
    private void Hook()
    {
        if (_hooked is not null || EngineApp.Current is not { } app)
        {
            return;
        }

        _hooked = app;
        app.RenderQueueBuild += UiBegin;
        app.FrameDrawn += UiDone;
    }

    /// <summary>What the last timed drawing took, ms.</summary>
    internal double UiLastMs => _uiMs;

    /// <summary>The drawing starts: its time is measured from now.</summary>
    internal void UiBegin() => _uiFrom = Stopwatch.GetTimestamp();

    /// <summary>The drawing is done: the time since its start, when one was stored, and the start is cleared.</summary>
    internal void UiDone()
    {
        if (_uiFrom != 0)
        {
            _uiMs = Stopwatch.GetElapsedTime(_uiFrom).TotalMilliseconds;
            _uiFrom = 0;
        }
    }

    public void Dispose()
    {
        if (_hooked is { } app)
        {
            app.RenderQueueBuild -= UiBegin;
            app.FrameDrawn -= UiDone;
            _hooked = null;
        }
    }
}
