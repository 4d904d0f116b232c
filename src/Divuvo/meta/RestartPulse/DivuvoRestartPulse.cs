using Divuvo.Common;
using Divuvo.Features;
using Divuvo.Engine.Logging;
using Divuvo.Hud;
using Divuvo.Meta.Analytics;
using Divuvo.Meta.AnalyticsObservers;
using Divuvo.Screens.Kit;

namespace Divuvo.Meta.RestartPulse;

/// <summary>
/// The restart pulse: once the ship has lain sunk for 3 s and the player has left it alone for 5 s more, rings pulse
/// round the HUD's Restart key, at most once a ship and three times a run; any touch, a restart, the ship coming up or
/// an open window takes them away. A press of Restart soon after they showed counts as following them.
/// </summary>
internal sealed class DivuvoRestartPulse : IDivuvoFeature
{
    void IDivuvoFeature.Frame(in DivuvoFeatureFrame frame) => Update();

    internal const float SunkSecondsToShow = 3f, AfloatClears = 2f, QuietSeconds = 5f;
    internal const int ShowsPerShip = 1, ShowsPerRun = 3;
    internal const double FollowSeconds = 3;

    private readonly IDivuvoRestartPulseScene _scene;
    private readonly IDivuvoHostStatus _status;
    private readonly DivuvoEngineServices _engine;
    private readonly DivuvoAnalyticsStart _analytics;
    private readonly DivuvoAnalyticsShipTally _tally;
    private DivuvoRestartPulseView? _view;
    private bool _faulted;
    private ulong _session;
    private float _sunkSeconds;
    private float _afloatFor;
    private bool _shipSunk;
    private float _quietFor;
    private int _showsThisShip, _showsThisRun;
    private bool _on;
    private bool _awaitsFollow;
    private double _shownAt = double.NaN;
    private double _lastOnAt = double.NaN;
    private double _buttonPressAt = double.NaN;
    private int _buttonPressFrame = -1000;

    public DivuvoRestartPulse(IDivuvoRestartPulseScene scene, IDivuvoHostStatus status, DivuvoEngineServices engine, DivuvoAnalyticsStart analytics, DivuvoAnalyticsShipTally tally)
    {
        _scene = scene;
        _status = status;
        _engine = engine;
        _analytics = analytics;
        _tally = tally;
    }

    /// <summary>The rings round the Restart key, once the HUD has them.</summary>
    public DivuvoRestartPulseView? View => _view;

    /// <summary>The rings are wanted now.</summary>
    public bool On => _on;

    internal float SunkSeconds => _sunkSeconds;

    internal float QuietFor => _quietFor;

    internal int ShowsThisShip => _showsThisShip;

    internal double ShownAt => _shownAt;

    internal double LastOnAt => _lastOnAt;

    internal double ButtonPressAt => _buttonPressAt;

    internal int ButtonPressFrame => _buttonPressFrame;

    /// <summary>Puts the rings on a freshly installed HUD (one of another HUD goes); a failure leaves the game without them.</summary>
    public void InstallView(DivuvoHudView hud)
    {
        try
        {
            if (_view is { IsDestroyed: false } old)
            {
                Divuvo.Engine.Scene.EngineObject.Destroy(old.GameObject);
            }

            _view = DivuvoRestartPulseView.Create(hud);
            _view.Bind(HandleRestartPulseButtonPressed);
        }
        catch (Exception exception)
        {
            _view = null;
            Log.Warning("DIVUVO_MVP_RESTART_PULSE_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
        }
    }

    internal void HandleRestartPulseButtonPressed()
    {
        _buttonPressFrame = _engine.FrameCount;
        _buttonPressAt = _engine.RealTime;
    }

    /// <summary>Once a frame; a fault switches the pulse off for the rest of the run.</summary>
    public void Update()
    {
        if (_faulted)
        {
            return;
        }

        try
        {
            UpdateCore();
        }
        catch (Exception exception)
        {
            _faulted = true;
            _on = false;
            Log.Warning("DIVUVO_MVP_RESTART_PULSE_FAULT disabled=1 " + exception.GetType().Name + ": " + exception.Message);
            try
            {
                _view?.HideNow();
            }
            catch (Exception)
            {
                // Already off for the run; a view that cannot hide is left as it is.
            }
        }
    }

    private void UpdateCore()
    {
        if (_view is not { } view)
        {
            return;
        }

        float dt = Math.Clamp(_engine.App.Time.UnscaledDeltaTime, 0f, 0.25f);
        if (_status.RestartRequested && _engine.FrameCount - _buttonPressFrame <= 1)
        {
            _buttonPressFrame = -1000;
            OnButtonRestartAccepted();
        }

        // Kept in the frame: the pulse runs early in the frame, before the list tells the features of a new session
        // in the late frame, and its rings must go in the first frame the new ship is there.
        ulong session = (_status.Session?.SessionId ?? 0);
        if (session != _session)
        {
            _session = session;
            _showsThisShip = 0;
            _awaitsFollow = false;
            _sunkSeconds = _afloatFor = 0f;
            _shipSunk = false;
            _on = false;
            view.HideNow();
        }

        bool wasSunk = _shipSunk;
        if (_status.State == AppState.Running && _status.Session is not null)
        {
            if (!_status.Suspended)
            {
                if (SunkSign)
                {
                    _sunkSeconds = MathF.Min(_sunkSeconds + dt, SunkSecondsToShow);
                    _afloatFor = 0f;
                }
                else if (_sunkSeconds < SunkSecondsToShow)
                {
                    _sunkSeconds = 0f;
                }
                else
                {
                    _afloatFor += dt;
                    if (_afloatFor >= AfloatClears)
                    {
                        _sunkSeconds = _afloatFor = 0f;
                    }
                }
            }
        }
        else
        {
            _sunkSeconds = _afloatFor = 0f;
        }

        // A crashed plane counts as the sunk ship at once: it has no sunk sign to wait on.
        _shipSunk = _sunkSeconds >= SunkSecondsToShow
            || _status.State == AppState.Running && _status.Session is not null && _scene.PlaneRestartPulseOver;
        if (_shipSunk && !wasSunk)
        {
            _quietFor = 0f;
        }

        if (_on)
        {
            if (PlayerTouches || _status.RestartRequested || !_shipSunk || !Allowed)
            {
                _on = false;
            }
        }
        else if (_shipSunk && _showsThisShip < ShowsPerShip && _showsThisRun < ShowsPerRun)
        {
            if (PlayerTouches || !Allowed)
            {
                _quietFor = 0f;
            }
            else
            {
                _quietFor += dt;
                if (_quietFor >= QuietSeconds)
                {
                    Show();
                }
            }
        }

        if (_on)
        {
            view.Present(true, _engine.App.Time.UnscaledDeltaTime);
        }
        else if (view.Alpha > 0f)
        {
            view.Present(false, _engine.App.Time.UnscaledDeltaTime);
        }

        if (_on || view.Visible)
        {
            _lastOnAt = _engine.RealTime;
        }
    }

    /// <summary>Stands in for the sunk rule in tests that cannot wait for a ship to sink.</summary>
    internal Func<bool>? SunkOverride { get; set; }

    /// <summary>The host's sunk rule says the ship is sunk or under water.</summary>
    internal bool SunkSign => SunkOverride?.Invoke() ?? (_status.AtmosphereShipSunk || _status.AtmosphereShipSubmerged);

    /// <summary>The player touches something: the button held, a key pressed this frame, or a world gesture running.</summary>
    internal bool PlayerTouches
    {
        get
        {
            var input = _engine.App.Input;
            return input.GetMouseButton(Raylib_cs.MouseButton.Left) || input.InputString.Length > 0 || input.AnyKeyDown
                || _scene.WorldGestureActive;
        }
    }

    /// <summary>Whether the rings may show now: a running, unpaused game with nothing open over the HUD and its
    /// Restart key on screen.</summary>
    internal bool Allowed => _scene.RestartPulseMayShow && _view is { ButtonOnScreen: true };

    private void Show()
    {
        _on = true;
        _showsThisShip++;
        _showsThisRun++;
        _shownAt = _lastOnAt = _engine.RealTime;
        _awaitsFollow = true;
        SendHint("shown", -1);
        Log.Info("DIVUVO_MVP_RESTART_PULSE shown ship_shows=" + _showsThisShip + " run_shows=" + _showsThisRun);
    }

    private void OnButtonRestartAccepted()
    {
        if (!_awaitsFollow)
        {
            return;
        }

        _awaitsFollow = false;
        if (!double.IsFinite(_buttonPressAt) || !double.IsFinite(_lastOnAt) || !double.IsFinite(_shownAt)
            || _buttonPressAt - _lastOnAt > FollowSeconds)
        {
            return;
        }

        long ms = (long)Math.Round(Math.Max(0, _buttonPressAt - _shownAt) * 1000, MidpointRounding.ToEven);
        SendHint("followed", ms);
    }

    private void SendHint(string action, long ms)
    {
        try
        {
            _analytics.EnsureReady();
            DivuvoAnalyticsEvent row = DivuvoAnalytics.Begin("hint");
            row.Set("element", "restart");
            row.Set("action", action);
            row.Set("ship_state", _tally.ShipState);
            if (ms >= 0)
            {
                row.Set("ms", ms);
            }

            row.Send();
        }
        catch (Exception exception)
        {
            DivuvoAnalyticsStart.AnalyticsReportHookFailure("hint", exception);
        }
    }
}
