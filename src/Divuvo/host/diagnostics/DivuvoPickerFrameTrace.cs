/*
 * Measures where a frame's time goes around a switch to or from the HUD's tools page. FrameUpdate
 * completes the previous frame's record, reports it if it falls in a window, then opens a record
 * for the new frame. Later in the same frame the two canvas callbacks stamp that record, and the
 * second one compares the HUD page with the last one seen to set the trigger. A frame can be
 * logged only once the next update has stamped its end, so lines appear at least one frame late.
 * The callbacks and the update share the ring and its current slot.
 */
using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Features;
using Divuvo.Hud;

namespace Divuvo.Host;

/// <summary>An opt-in QA recorder on the HUD: keeps the last 16 frames and, when the tools page opens or closes,
/// logs the frames from four before to three after, split around the canvas rendering.</summary>
public sealed class DivuvoPickerFrameTrace : Behaviour
{
    public const string LaunchKey = "divuvo_picker_trace";
    public const int Before = 4;
    public const int After = 3;
    /// <summary>
    /// Has to exceed Before, since the first report after a trigger reaches back to four frames
    /// before it.
    /// </summary>
    public const int RingSize = 16;

    public static readonly double TicksToMilliseconds = 1000.0 / Stopwatch.Frequency;

    /// <summary>The platform's timings of one frame, in milliseconds.</summary>
    public struct FrameTiming
    {
        public double CpuMainThread;
        public double CpuRenderThread;
        public double PresentWait;
        public double Gpu;
    }

    /// <summary>
    /// Stamps are raw clock ticks, and 0 means the stamp was not taken. Gc is the generation 0
    /// collection count when the frame opened; GcCount is how many ran until the next frame opened.
    /// </summary>
    public struct FrameRecord
    {
        public int Frame;
        public int Gc;
        public int GcCount;
        public long First;
        public long CanvasStart;
        public long CanvasEnd;
        public long Next;
        public double Interval;
        public DivuvoHudModalPage Page;
        public bool Timed;
        public FrameTiming Timing;
    }

    private readonly FrameRecord[] _ring = new FrameRecord[RingSize];
    private FrameTiming _timing;
    private Func<DivuvoHudModalPage>? _hud;
    private int _slot = -1;
    /// <summary>
    /// -1 while no window is being reported.
    /// </summary>
    private int _triggerFrame = -1;
    /// <summary>
    /// Highest frame number already reported, which keeps overlapping windows from logging a frame
    /// twice.
    /// </summary>
    private int _printedFrame = -1;
    private string _trigger = string.Empty;
    private DivuvoHudModalPage _lastPage;
    private Action? _beforeCanvases;
    private Action? _afterCanvases;

    /// <summary>Where the frame number and stamps come from; the engine's frame counter and the stopwatch unless a
    /// test drives them.</summary>
    public Func<int>? FrameSource { get; set; }

    public Func<long> Clock { get; set; } = Stopwatch.GetTimestamp;

    /// <summary>The platform's frame timings, when it has them; none on the desktop.</summary>
    public Func<FrameTiming?> FrameTimings { get; set; } = () => null;

    /// <summary>Installs the trace when the HUD exists and the launch option asks for it.</summary>
    public static DivuvoPickerFrameTrace? InstallIfAsked(GameObject? hud, Func<DivuvoHudModalPage> modalPage)
    {
        if (hud is null || DivuvoLaunchOptions.Read(LaunchKey, out _) != "on")
        {
            return null;
        }
        return Install(hud, modalPage);
    }

    public static DivuvoPickerFrameTrace Install(GameObject hud, Func<DivuvoHudModalPage> modalPage)
    {
        var trace = hud.GetOrAddComponent<DivuvoPickerFrameTrace>();
        trace._hud = modalPage;
        // Starting from the current page keeps a page that is already open from counting as a
        // change.
        trace._lastPage = modalPage();
        Log.Info("DIVUVO_PICKER_TRACE on before=" + Before.ToString(CultureInfo.InvariantCulture) + " after=" + After.ToString(CultureInfo.InvariantCulture));
        return trace;
    }

    protected override void OnEnable()
    {
        if (EngineAppOrNull() is { } app)
        {
            // Kept in fields so OnDisable removes the same delegates that were added here.
            _beforeCanvases ??= BeforeCanvasRendering;
            _afterCanvases ??= AfterCanvasRendering;
            app.RenderQueueBuild += _beforeCanvases;
            app.FrameDrawn += _afterCanvases;
        }
    }

    protected override void OnDisable()
    {
        if (EngineAppOrNull() is { } app)
        {
            app.RenderQueueBuild -= _beforeCanvases;
            app.FrameDrawn -= _afterCanvases;
        }
    }

    protected override void Update() => FrameUpdate();

    public void FrameUpdate()
    {
        long stamp = Clock();
        int frame = CurrentFrame();
        // Only the directly following frame may close a record; after a gap Next stays 0 and the
        // spans that end there print as n/a.
        if (_slot >= 0 && _ring[_slot].Frame + 1 == frame)
        {
            _ring[_slot].Next = stamp;
            _ring[_slot].GcCount = GC.CollectionCount(0) - _ring[_slot].Gc;
            // Runs before the slot advances, so the oldest record is still there to be read.
            Report(_ring[_slot].Frame);
        }
        _slot = (_slot + 1) % RingSize;
        _ring[_slot] = new FrameRecord
        {
            Frame = frame,
            Gc = GC.CollectionCount(0),
            First = stamp,
            Interval = EngineAppOrNull() is { } app ? app.Time.UnscaledDeltaTimeAsDouble * 1000.0 : 0.0,
        };
    }

    public void BeforeCanvasRendering()
    {
        // Without an update in this frame the slot still holds an earlier frame, whose stamps must
        // not be overwritten.
        if (_slot >= 0 && _ring[_slot].Frame == CurrentFrame())
        {
            _ring[_slot].CanvasStart = Clock();
        }
    }

    public void AfterCanvasRendering()
    {
        if (_slot < 0 || _ring[_slot].Frame != CurrentFrame())
        {
            return;
        }
        ref FrameRecord record = ref _ring[_slot];
        record.CanvasEnd = Clock();
        if (FrameTimings() is { } timing)
        {
            _timing = timing;
            record.Timing = _timing;
            record.Timed = true;
        }
        DivuvoHudModalPage page = _hud?.Invoke() ?? DivuvoHudModalPage.None;
        record.Page = page;
        // Changes between two other pages set no trigger. A new trigger during a window replaces
        // it: opened at 100 and closed at 102, frames 96 to 101 are logged as open and 102 to 105
        // as close.
        if (page != _lastPage && (page == DivuvoHudModalPage.Tools || _lastPage == DivuvoHudModalPage.Tools))
        {
            _trigger = page == DivuvoHudModalPage.Tools ? "open" : "close";
            _triggerFrame = record.Frame;
        }
        _lastPage = page;
    }

    private void Report(int completed)
    {
        if (_triggerFrame < 0 || completed < _triggerFrame)
        {
            return;
        }
        int last = Math.Min(completed, _triggerFrame + After);
        // With a trigger at frame 100, the call for 100 logs 96 to 100, and the next three calls
        // log 101, 102 and 103 singly.
        for (int f = Math.Max(_printedFrame + 1, _triggerFrame - Before); f <= last; f++)
        {
            for (int i = 0; i < RingSize; i++)
            {
                // Unused slots also have frame number 0; their zero First stamp keeps them from
                // passing for frame 0.
                if (_ring[i].Frame == f && _ring[i].First != 0)
                {
                    Log.Info(Describe(_trigger, _triggerFrame, in _ring[i]));
                    break;
                }
            }
        }
        _printedFrame = Math.Max(_printedFrame, last);
        // The last frame of the window is done, so reporting stops until another trigger.
        if (completed >= _triggerFrame + After)
        {
            _triggerFrame = -1;
        }
    }

    public static string Describe(string trigger, int triggerFrame, in FrameRecord r)
    {
        var text = string.Format(
            CultureInfo.InvariantCulture,
            "DIVUVO_PICKER_FRAME trigger={0} trigger_frame={1} frame={2} rel={3} interval_ms={4:0.00} span_ms={5} update_ms={6} canvas_ms={7} tail_ms={8} gc0={9} modal={10}",
            trigger, triggerFrame, r.Frame, r.Frame - triggerFrame, r.Interval,
            Span(r.First, r.Next), Span(r.First, r.CanvasStart), Span(r.CanvasStart, r.CanvasEnd), Span(r.CanvasEnd, r.Next),
            r.GcCount, r.Page);
        if (!r.Timed)
        {
            return text + " frame_timing=unavailable";
        }
        return text + string.Format(
            CultureInfo.InvariantCulture,
            " ft_cpu_main_ms={0:0.00} ft_cpu_render_ms={1:0.00} ft_gpu_ms={2:0.00} ft_present_wait_ms={3:0.00}",
            r.Timing.CpuMainThread, r.Timing.CpuRenderThread, r.Timing.Gpu, r.Timing.PresentWait);
    }

    /// <summary>
    /// The second test also catches an end that was never stamped, as 0 lies below any valid start.
    /// At 10,000,000 ticks a second, 166,667 ticks give 16.67.
    /// </summary>
    private static string Span(long start, long end) =>
        start < 1 || end < start ? "n/a" : ((end - start) * TicksToMilliseconds).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Falls back to 0 when there is neither a source nor an engine.
    /// </summary>
    private int CurrentFrame() => FrameSource?.Invoke() ?? EngineAppOrNull()?.Time.FrameCount ?? 0;

    private Divuvo.Engine.Core.EngineApp? EngineAppOrNull() => IsDestroyed ? null : GameObject.Scene.App;
}
