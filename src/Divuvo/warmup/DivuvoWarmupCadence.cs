using Divuvo.Features;
using Divuvo.Common;
using System.Diagnostics;
using Raylib_cs;

namespace Divuvo.Warmup;

/// <summary>
/// Whether a frame is calm enough for a small step of warm-up work: the typical frame and host times the warm-ups
/// measure against, and the moment the HUD last took or gave back the pointer.
/// </summary>
internal sealed class DivuvoWarmupCadence
{
    private readonly IDivuvoWarmupHost _host;
    private readonly DivuvoToolWarmupMarks _marks;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;
    private float _typicalMs = 16.7f;
    private float _typicalHostMs = 8f;
    private float _menuChangedAt = -1f;
    private int _cadenceFrame = -1;
    private bool _menuBlocked;
    private double _hostMs = -1;

    /// <param name="marks">The tool warm-up's marks: a frame it built a kit in is no calm frame.</param>
    public DivuvoWarmupCadence(IDivuvoWarmupHost host, IDivuvoHostStatus status, DivuvoEngineServices engine, DivuvoToolWarmupMarks marks)
    {
        _marks = marks;
        _host = host;
        _status = status;
        _engine = engine;
    }

    /// <summary>The frame's length in milliseconds, unscaled.</summary>
    private float FrameMilliseconds => _engine.App.Time.UnscaledDeltaTime * 1000f;

    /// <summary>A finger or the left button is down on the game.</summary>
    internal bool FingerDown => _engine.App.Input.GetMouseButton(MouseButton.Left) || _engine.App.Input.TouchCount > 0;

    /// <summary>A session runs, not suspended and not in a sliced load.</summary>
    private bool SessionSteady =>
        _status.State == AppState.Running && _status.Session is not null && !_status.Suspended && !_status.FrameSlicedShipLoadActive;

    internal float TypicalMs => _typicalMs;

    internal float TypicalHostMs => _typicalHostMs;

    internal float MenuChangedAt => _menuChangedAt;

    internal int CadenceFrame => _cadenceFrame;

    internal bool MenuBlocked => _menuBlocked;

    internal double HostMs => _hostMs;

    /// <summary>At most once a frame: the typical frame and host times move 5 % toward this frame's (a sample counts at
    /// most twice the typical value), and the moment the HUD last took or gave back the pointer is noted.</summary>
    public void Track()
    {
        int frame = _engine.FrameCount;
        if (_cadenceFrame == frame)
        {
            return;
        }

        _cadenceFrame = frame;
        float frameMs = FrameMilliseconds;
        _typicalMs = Typical(_typicalMs, frameMs);
        if (_hostMs >= 0)
        {
            _typicalHostMs = Typical(_typicalHostMs, (float)_hostMs);
        }

        bool blocked = _host.HudBlockingWorldInput;
        if (blocked != _menuBlocked)
        {
            _menuBlocked = blocked;
            _menuChangedAt = (float)_engine.RealTime;
        }
    }

    /// <summary>Moves a typical time 5 % toward a sample that counts at most twice the typical value.</summary>
    public static float Typical(float typical, float sample) => typical + 0.05f * (Math.Min(sample, 2f * typical) - typical);

    /// <summary>Whether this frame is calm enough for a warm-up step; otherwise the first reason that holds.</summary>
    public bool Calm(out string? reason)
    {
        var moment = new WarmupMoment(
            Running: SessionSteady,
            Camera: _host.CameraReady,
            Paused: _status.UserPaused,
            Menu: _host.HudBlockingWorldInput,
            SinceMenuChanged: _menuChangedAt < 0f ? float.PositiveInfinity : (float)_engine.RealTime - _menuChangedAt,
            Finger: FingerDown,
            KitBuiltNow: _marks.KitBuiltFrame == _engine.FrameCount,
            FrameMs: FrameMilliseconds,
            HostMs: (float)Math.Max(0, _hostMs),
            TypicalMs: _typicalMs,
            TypicalHostMs: _typicalHostMs);
        reason = Unrest(moment);
        return reason is null;
    }

    /// <summary>The first reason a frame is not calm, or null when it is: "state", "camera", "paused", "menu",
    /// "menu_moving" (the HUD took or gave back the pointer less than half a second ago), "finger", "built_now",
    /// "long_frame" (above the larger of 25 ms and 1.4 × the typical frame) and "busy_frame" (host time above the
    /// largest of 8 ms, 0.45 × the typical frame and 1.3 × the typical host time).</summary>
    public static string? Unrest(in WarmupMoment m)
    {
        if (!m.Running)
        {
            return "state";
        }

        if (!m.Camera)
        {
            return "camera";
        }

        if (m.Paused)
        {
            return "paused";
        }

        if (m.Menu)
        {
            return "menu";
        }

        if (m.SinceMenuChanged < 0.5f)
        {
            return "menu_moving";
        }

        if (m.Finger)
        {
            return "finger";
        }

        if (m.KitBuiltNow)
        {
            return "built_now";
        }

        if (m.FrameMs > MathF.Max(25f, 1.4f * m.TypicalMs))
        {
            return "long_frame";
        }

        return m.HostMs > MathF.Max(8f, MathF.Max(0.45f * m.TypicalMs, 1.3f * m.TypicalHostMs)) ? "busy_frame" : null;
    }

    /// <summary>Notes this frame's host time (from the start of its work to now) for the calmness test.</summary>
    public void NoteHostTime(long frameWorkStart) =>
        _hostMs = frameWorkStart > 0 ? Math.Max(0, Stopwatch.GetTimestamp() - frameWorkStart) * 1000.0 / Stopwatch.Frequency : -1;
}
