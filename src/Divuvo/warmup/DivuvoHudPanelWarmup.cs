using Divuvo.Common;
using Divuvo.Features;
using System.Diagnostics;
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Hud;
using Divuvo.Hud.Panels;

namespace Divuvo.Warmup;

/// <summary>
/// The HUD warm-up, late in every frame after the tool kits' step: the environment panel is drawn once, invisibly,
/// behind the loading screen (or at the first calm moment), so its first opening lays out nothing.
/// </summary>
internal sealed class DivuvoHudPanelWarmup : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;
    private readonly DivuvoWarmupCadence _cadence;
    private readonly Plane.DivuvoPlaneFlight _flight;
    private readonly DivuvoToolWarmupMarks _marks;

    // What the last warm-up of the HUD did and how long it took.
    private string _why = string.Empty;
    private int _hudWarmFrame = -1;
    private float _lastMs = -1f;
    private float _launchMs = -1f;
    private float _flightMs = -1f;

    private bool _launchDone;
    private bool _flightAsked;
    private int _count;
    private CanvasGroup? _group;
    private DivuvoHudEnvironmentView? _view;
    private (bool Enabled, float Alpha, bool Interactable, bool BlocksRaycasts) _groupWas;
    private bool _groupAdded;

    /// <param name="flight">The plane's flight, whose rounds the panel warms in as well.</param>
    /// <param name="marks">The tool warm-up's switch and marks the panel takes turns by.</param>
    public DivuvoHudPanelWarmup(IDivuvoHostStatus status, DivuvoEngineServices engine, DivuvoWarmupCadence cadence,
        Plane.DivuvoPlaneFlight flight, DivuvoToolWarmupMarks marks)
    {
        _marks = marks;
        _flight = flight;
        _status = status;
        _engine = engine;
        _cadence = cadence;
    }

    private bool RunningWithSession => _status.State == AppState.Running && _status.Session is not null;

    /// <summary>Why the last pre-draw ran ("covered", "calm" or "flight"), empty before the first.</summary>
    internal string Why => _why;

    /// <summary>The frame of the pre-draw under way, -1 when none runs.</summary>
    internal int Frame => _hudWarmFrame;

    internal float LastMs => _lastMs;

    internal float LaunchMs => _launchMs;

    internal float FlightMs => _flightMs;

    internal int Count => _count;

    /// <summary>A plane flight was set up: a later frame's update draws the environment panel once for the flight,
    /// while plane mode is on and the game runs.</summary>
    public void HudWarmupFlightLoaded() => _flightAsked = true;

    /// <summary>Plane mode is on: the windows wait for the sea.</summary>
    internal bool PlaneGame => _flight.Game;

    /// <summary>A flight asked for its pre-draw and it has not run yet.</summary>
    internal bool FlightAsked => _flightAsked;

    /// <summary>Late in every frame: ends a running pre-draw a frame after it began, then begins the launch
    /// pre-draw under the loading screen or at the first calm moment, or the plane HUD's when a flight asked.</summary>
    public void Update()
    {
        if (!_marks.On)
        {
            return;
        }

        try
        {
            if (_hudWarmFrame >= 0)
            {
                if (_hudWarmFrame == _engine.FrameCount)
                {
                    return;
                }

                EndWorldPanelWarm();
            }

            if (!_flightAsked)
            {
                if (_launchDone)
                {
                    return;
                }

                if (_marks.Begun && _status.LoadingScreenVisible && RunningWithSession)
                {
                    WarmWorldPanel("covered");
                    return;
                }

                if (!_status.LoadingScreenVisible && _marks.Planned && !_flight.Game && _cadence.Calm(out _))
                {
                    WarmWorldPanel("calm");
                }

                return;
            }

            _flightAsked = false;
            if (_flight.Game && RunningWithSession && WarmWorldPanel("flight"))
            {
                _launchDone = true;
            }
        }
        catch (Exception exception)
        {
            Log.Warning("DIVUVO_TOOL_WARMUP_FAULT kit=hud step=world_panel " + exception.GetType().Name + ": " + exception.Message);
            _launchDone = true;
            _flightAsked = false;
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
    public bool WarmWorldPanel(string reason)
    {
        if (_status.TemplateHud?.EnvironmentView is not { } view)
        {
            return false;
        }

        if (reason != "flight")
        {
            _launchDone = true;
        }

        GameObject panel = view.GameObject;
        if (panel.ActiveSelf)
        {
            return true;
        }

        long started = Stopwatch.GetTimestamp();
        CanvasGroup? group = panel.GetComponent<CanvasGroup>();
        _groupAdded = group is null;
        group ??= panel.AddComponent<CanvasGroup>();
        _groupWas = (group.Enabled, group.Alpha, group.Interactable, group.BlocksRaycasts);
        group.Enabled = true;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
        // The plane's look of the panel is drawn too, so that the first flight opens it ready.
        if (view.Cards is { } cards)
        {
            cards.WarmPlaneLook = true;
        }

        panel.SetActive(true);
        if (!panel.ActiveInHierarchy)
        {
            panel.SetActive(false);
            RestoreGroup(group);
            view.Cards?.EndWarmPlaneLook();
            if (reason != "flight")
            {
                _launchDone = false;
            }

            return false;
        }

        if (reason != "flight")
        {
            // The tools drawer's first opening is drawn ahead too; a flight has no use for it.
            _status.TemplateHud?.ToolsDrawer?.PreDraw();
        }

        UiContext.Current.ForceUpdateCanvases();
        _group = group;
        _view = view;
        _hudWarmFrame = _engine.FrameCount;
        _why = reason;
        _count++;
        _lastMs = (float)(Math.Max(0, Stopwatch.GetTimestamp() - started) * 1000.0 / Stopwatch.Frequency);
        if (reason == "flight")
        {
            _flightMs = _lastMs;
        }
        else
        {
            _launchMs = _lastMs;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "DIVUVO_HUD_WARMUP panel=environment reason={0} count={1} ms={2:0.0}", reason, _count, _lastMs));
        return true;
    }

    /// <summary>Ends a pre-draw: the panel hides again unless the player opened it meanwhile, and its group is as before.</summary>
    public void EndWorldPanelWarm()
    {
        _hudWarmFrame = -1;
        DivuvoHudEnvironmentView? view = _view;
        CanvasGroup? group = _group;
        _view = null;
        _group = null;
        if (view is null || view.IsDestroyed || group is null)
        {
            return;
        }

        if (_status.TemplateHud?.Router?.ContextPanel != DivuvoHudContextPanel.Environment)
        {
            view.GameObject.SetActive(false);
        }

        RestoreGroup(group);
        view.Cards?.EndWarmPlaneLook();
    }

    private void RestoreGroup(CanvasGroup group)
    {
        (group.Enabled, group.Alpha, group.Interactable, group.BlocksRaycasts) = _groupWas;
        if (_groupAdded)
        {
            // A group added only for the pre-draw stays, switched off as the panel had none.
            group.Enabled = false;
        }
    }
}
