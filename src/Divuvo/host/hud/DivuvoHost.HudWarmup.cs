using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Hud.Skin;
using Divuvo.Screens.Kit;
using Raylib_cs;

namespace Divuvo.Host;

// The HUD warm-up, late in every frame after the tool kits' step: the environment panel is drawn once, invisibly,
// behind the loading screen (or at the first calm moment), so its first opening lays out nothing.
public sealed partial class DivuvoHost
{
    // What the last warm-up of the HUD did and how long it took.
    internal string _hudWarmWhy = string.Empty;
    internal int _hudWarmFrame = -1;
    internal float _hudWarmLastMs = -1f;
    internal float _hudWarmLaunchMs = -1f;
    internal float _hudWarmFlightMs = -1f;

    internal bool _hudWarmLaunchDone;
    internal bool _hudWarmFlightAsked;
    internal int _hudWarmCount;
    private CanvasGroup? _hudWarmGroup;
    private DivuvoHudEnvironmentView? _hudWarmView;
    private ref (bool Enabled, float Alpha, bool Interactable, bool BlocksRaycasts) _hudWarmGroupWas => ref _outsideLayout.HudWarmGroupWas;
    private bool _hudWarmGroupAdded;

    /// <summary>Late in every frame: ends a running pre-draw a frame after it began, then begins the launch
    /// pre-draw under the loading screen or at the first calm moment, or the plane HUD's when a flight asked.</summary>
    internal void UpdateHudWarmup()
    {
        if (!ToolWarmupOn)
        {
            return;
        }

        try
        {
            if (_hudWarmFrame >= 0)
            {
                if (_hudWarmFrame == FrameCount)
                {
                    return;
                }

                EndWorldPanelWarm();
            }

            if (!_hudWarmFlightAsked)
            {
                if (_hudWarmLaunchDone)
                {
                    return;
                }

                if (_toolWarmupBegun && _loadingScreenVisible && _state == AppState.Running && _session is not null)
                {
                    WarmWorldPanel("covered");
                    return;
                }

                if (!_loadingScreenVisible && _toolWarmupPlanned && !PlaneGame && ToolWarmupCalm(out _))
                {
                    WarmWorldPanel("calm");
                }

                return;
            }

            _hudWarmFlightAsked = false;
            if (PlaneGame && _state == AppState.Running && WarmWorldPanel("flight"))
            {
                _hudWarmLaunchDone = true;
            }
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_TOOL_WARMUP_FAULT kit=hud step=world_panel " + exception.GetType().Name + ": " + exception.Message);
            _hudWarmLaunchDone = true;
            _hudWarmFlightAsked = false;
            try
            {
                EndWorldPanelWarm();
            }
            catch
            {
                _hudWarmFrame = -1;
            }
        }
    }

    /// <summary>Draws the environment panel for one frame under a fully transparent, untouchable group; false when
    /// there is no such panel or it could not be shown.</summary>
    internal bool WarmWorldPanel(string reason)
    {
        if (TemplateHud is not { EnvironmentView: { } view })
        {
            return false;
        }

        if (reason != "flight")
        {
            _hudWarmLaunchDone = true;
        }

        GameObject panel = view.GameObject;
        if (panel.ActiveSelf)
        {
            return true;
        }

        long started = Stopwatch.GetTimestamp();
        CanvasGroup? group = panel.GetComponent<CanvasGroup>();
        _hudWarmGroupAdded = group is null;
        group ??= panel.AddComponent<CanvasGroup>();
        _hudWarmGroupWas = (group.Enabled, group.Alpha, group.Interactable, group.BlocksRaycasts);
        group.Enabled = true;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        panel.SetActive(true);
        if (!panel.ActiveInHierarchy)
        {
            panel.SetActive(false);
            RestoreHudWarmGroup(panel, group);
            if (reason != "flight")
            {
                _hudWarmLaunchDone = false;
            }

            return false;
        }

        UiContext.Current.ForceUpdateCanvases();
        _hudWarmGroup = group;
        _hudWarmView = view;
        _hudWarmFrame = FrameCount;
        _hudWarmWhy = reason;
        _hudWarmCount++;
        _hudWarmLastMs = (float)ElapsedMilliseconds(started);
        if (reason == "flight")
        {
            _hudWarmFlightMs = _hudWarmLastMs;
        }
        else
        {
            _hudWarmLaunchMs = _hudWarmLastMs;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HUD_WARMUP panel=environment reason={0} count={1} ms={2:0.0}", reason, _hudWarmCount, _hudWarmLastMs));
        return true;
    }

    /// <summary>Ends a pre-draw: the panel hides again unless the player opened it meanwhile, and its group is as before.</summary>
    internal void EndWorldPanelWarm()
    {
        _hudWarmFrame = -1;
        DivuvoHudEnvironmentView? view = _hudWarmView;
        CanvasGroup? group = _hudWarmGroup;
        _hudWarmView = null;
        _hudWarmGroup = null;
        if (view is null || view.IsDestroyed || group is null)
        {
            return;
        }

        if (TemplateHud?.Router?.ContextPanel != DivuvoHudContextPanel.Environment)
        {
            view.GameObject.SetActive(false);
        }

        RestoreHudWarmGroup(view.GameObject, group);
    }

    private void RestoreHudWarmGroup(GameObject panel, CanvasGroup group)
    {
        (group.Enabled, group.Alpha, group.Interactable, group.BlocksRaycasts) = _hudWarmGroupWas;
        if (_hudWarmGroupAdded)
        {
            // A group added only for the pre-draw stays, switched off as the panel had none.
            group.Enabled = false;
        }
    }

    // The window warm-up: the art that the code-built windows draw with is made ahead of need, one item per step, in calm
    // frames at least two frames apart, so that no window opening and no single frame pays for more than one of them. It
    // starts behind the loading screen once the ship runs and shares the tool warm-up's mode switch and calmness test.
    /// <summary>The pieces of the window warm-up, in order.</summary>
    public enum WindowWarmPiece
    {
        Art,
        Ships,
        Worlds,
        Helis,
        Planes,
        Rent,
        Done,
    }

    /// <summary>The warm-up mode when nothing has decided it.</summary>
    public const bool ToolWarmupDefault = true;

    /// <summary>Frames that must lie between two warm-up steps.</summary>
    public const int WarmupStepFrames = 2;

    /// <summary>The shared window art, made once each and cached by its owner: the offer glow, sweep, disc and the
    /// three pills of chunky keys, and the HUD's upward fade.</summary>
    public static readonly Func<object?>[] WindowWarmDrawnArt =
    [
        static () => DivuvoOfferArt.Glow,
        static () => DivuvoOfferArt.Sweep,
        static () => DivuvoOfferArt.Disc,
        static () => DivuvoOfferArt.Pill,
        static () => DivuvoOfferArt.PillShade,
        static () => DivuvoOfferArt.PillSoft,
        static () => DivuvoHudSkin.FadeUp,
    ];

    internal WindowWarmPiece _windowWarm;
    internal int _windowWarmArtNext;
    internal Func<object?>[] _windowWarmArt = WindowWarmDrawnArt;
    internal bool _toolWarmupMenuBlocked;
    private double _windowWarmHostMs = -1;

    public bool WindowWarmupDone => _windowWarm == WindowWarmPiece.Done;

    /// <summary>Whether the warm-ups run; an undecided mode reads as <see cref="ToolWarmupDefault"/>. It stays undecided,
    /// because the tool kits' resume check reads an undecided mode as a tool warm-up that is not running.</summary>
    public bool ToolWarmupOn => _toolWarmupMode < 0 ? ToolWarmupDefault : _toolWarmupMode == 1;

    /// <summary>Switches the warm-ups on or off; off ends the window warm-up for good at its next turn.</summary>
    internal void SetToolWarmupMode(bool on) => _toolWarmupMode = on ? 1 : 0;

    /// <summary>Late in every frame: one window step when its turn has come and the frame is calm.</summary>
    private void UpdateWindowWarmup()
    {
        if (_windowWarm == WindowWarmPiece.Done)
        {
            return;
        }

        if (!ToolWarmupOn)
        {
            _windowWarm = WindowWarmPiece.Done;
            _windowWarmHeld.Clear();
            return;
        }

        TrackToolWarmupCadence();
        int frame = FrameCount;
        if (_toolWarmupStepFrame == frame || _toolKitBuiltFrame == frame || frame - _windowWarmFrame < WarmupStepFrames
            || frame - _toolWarmupStepFrame < WarmupStepFrames || _hudWarmFrame >= 0 || (ToolWarmupHasPieces && !_windowWarmTurn)
            || !ToolWarmupCalm(out _))
        {
            return;
        }

        if (_windowWarmBegunAt < 0f)
        {
            _windowWarmBegunAt = (float)RealTime;
        }

        WindowWarmPiece piece = _windowWarm;
        bool finished;
        try
        {
            finished = WarmWindowPiece(piece);
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_WINDOW_WARMUP_FAULT piece=" + piece + " " + exception.GetType().Name + ": " + exception.Message);
            finished = true;
        }

        _windowWarmTurn = false;
        _windowWarmFrame = frame;
        if (!finished)
        {
            return;
        }

        _windowWarm = piece + 1;
        if (_windowWarm == WindowWarmPiece.Done)
        {
            _windowWarmHeld.Clear();
            Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_WINDOW_WARMUP done art={0} seconds={1:0.00}",
                _windowWarmArtNext, RealTime - _windowWarmBegunAt));
        }
    }

    /// <summary>One step of a piece; true when the piece is finished. Only the art has work: the pickers build
    /// their cards when they first open, and there is no helicopter, plane or tool rent window to warm.</summary>
    internal bool WarmWindowPiece(WindowWarmPiece piece) => piece != WindowWarmPiece.Art || WarmWindowArt();

    /// <summary>Makes the next item of the drawn art; true once none is left.</summary>
    internal bool WarmWindowArt()
    {
        if (_windowWarmArtNext >= _windowWarmArt.Length)
        {
            return true;
        }

        _windowWarmArt[_windowWarmArtNext++]();
        return _windowWarmArtNext >= _windowWarmArt.Length;
    }

    /// <summary>At most once a frame: the typical frame and host times move 5 % toward this frame's (a sample counts at
    /// most twice the typical value), and the moment the HUD last took or gave back the pointer is noted.</summary>
    internal void TrackToolWarmupCadence()
    {
        int frame = FrameCount;
        if (_toolWarmupCadenceFrame == frame)
        {
            return;
        }

        _toolWarmupCadenceFrame = frame;
        float frameMs = App.Time.UnscaledDeltaTime * 1000f;
        _toolWarmupTypicalMs = Typical(_toolWarmupTypicalMs, frameMs);
        if (_windowWarmHostMs >= 0)
        {
            _toolWarmupTypicalHostMs = Typical(_toolWarmupTypicalHostMs, (float)_windowWarmHostMs);
        }

        bool blocked = IsHudBlockingWorldInput;
        if (blocked != _toolWarmupMenuBlocked)
        {
            _toolWarmupMenuBlocked = blocked;
            _toolWarmupMenuChangedAt = (float)RealTime;
        }
    }

    /// <summary>Moves a typical time 5 % toward a sample that counts at most twice the typical value.</summary>
    public static float Typical(float typical, float sample) => typical + 0.05f * (Math.Min(sample, 2f * typical) - typical);

    /// <summary>Whether this frame is calm enough for a warm-up step; otherwise the first reason that holds.</summary>
    internal bool ToolWarmupCalm(out string? reason)
    {
        var moment = new WarmupMoment(
            Running: _state == AppState.Running && _session is not null && !_suspended && !_frameSlicedShipLoadActive,
            Camera: _camera is not null,
            Paused: _userPaused,
            Menu: IsHudBlockingWorldInput,
            SinceMenuChanged: _toolWarmupMenuChangedAt < 0f ? float.PositiveInfinity : (float)RealTime - _toolWarmupMenuChangedAt,
            Finger: App.Input.GetMouseButton(MouseButton.Left) || App.Input.TouchCount > 0,
            KitBuiltNow: _toolKitBuiltFrame == FrameCount,
            FrameMs: App.Time.UnscaledDeltaTime * 1000f,
            HostMs: (float)Math.Max(0, _windowWarmHostMs),
            TypicalMs: _toolWarmupTypicalMs,
            TypicalHostMs: _toolWarmupTypicalHostMs);
        reason = WarmupUnrest(moment);
        return reason is null;
    }

    /// <summary>What a frame looks like to the calmness test.</summary>
    public readonly record struct WarmupMoment(bool Running, bool Camera, bool Paused, bool Menu, float SinceMenuChanged, bool Finger,
        bool KitBuiltNow, float FrameMs, float HostMs, float TypicalMs, float TypicalHostMs);

    /// <summary>The first reason a frame is not calm, or null when it is: "state", "camera", "paused", "menu",
    /// "menu_moving" (the HUD took or gave back the pointer less than half a second ago), "finger", "built_now",
    /// "long_frame" (above the larger of 25 ms and 1.4 × the typical frame) and "busy_frame" (host time above the
    /// largest of 8 ms, 0.45 × the typical frame and 1.3 × the typical host time).</summary>
    public static string? WarmupUnrest(in WarmupMoment m)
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
    private void NoteWarmupHostTime(long frameWorkStart) =>
        _windowWarmHostMs = frameWorkStart > 0 ? Math.Max(0, Stopwatch.GetTimestamp() - frameWorkStart) * 1000.0 / Stopwatch.Frequency : -1;
}
