using System.Globalization;
using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Engine.UI;
using Divuvo.Hud;
using Divuvo.Hud.Main;
using Divuvo.Localisation;
using Divuvo.Tools;
using Divuvo.Features;

namespace Divuvo.Tutorial;

// What the overlay shows each frame: the narrated and asking lines, the gesture hint and where it runs, the HUD key to
// point at, the focus ring on the mainmast, and after the lesson the closing hand-over screen.
internal sealed partial class DivuvoTutorialDriver
{
    public const float FinalSeconds = 4f;
    public const float FinalMaxFrameSeconds = 0.1f;
    public const float FinalFadeSeconds = 0.25f;

    private IDivuvoTutorialOverlay? _view;
    private DivuvoHudView? _viewHud;
    private DivuvoHudView? _viewFailedHud;
    private bool _finalPending;

    private float _finalSeconds = -1f;
    private float _finalClosing = -1f;
    private bool _pointerWasDown;
    private bool _pressBegan;
    private string _markerReason = "idle";
    private DivuvoTutorialBeat _laneLoggedBeat;
    private Vector2 _laneLoggedAt;
    private double _laneLoggedTime;
    private string _titleText = string.Empty;
    private string _secondText = string.Empty;
    private DivuvoTutorialViewFrame _lastFrame = DivuvoTutorialViewFrame.Off;

    public IDivuvoTutorialOverlay? View => _view;

    /// <summary>The plane's entry offer is open (none: no such window): the closing card waits for it to close.</summary>
    internal Func<bool>? PlaneEntryWindowOpen { get; set; }

    /// <summary>What the overlay was last given to show (the tests follow its lanes as a player would).</summary>
    internal DivuvoTutorialViewFrame LastFrame => _lastFrame;

    /// <summary>Puts an overlay in place of the HUD's (tests, and a HUD-less run that draws its own).</summary>
    internal void UseOverlay(IDivuvoTutorialOverlay overlay) => _view = overlay;

    public string MarkerReason => _markerReason;

    public bool FinalPending => _finalPending;

    public string TitleText => _titleText;

    public string SecondText => _secondText;

    /// <summary>The overlay for a freshly installed HUD (the old one goes). One that cannot be built leaves the lesson
    /// unarmed, with one log line: it would hold the world with no card and no skip.</summary>
    public void InstallView(DivuvoHudView? hud)
    {
        if (hud is null || (ReferenceEquals(hud, _viewHud) && _view is { Alive: true }) || ReferenceEquals(hud, _viewFailedHud))
        {
            return;
        }

        if (_view is DivuvoTutorialView { Alive: true } old)
        {
            Divuvo.Engine.Scene.EngineObject.Destroy(old.GameObject);
        }

        _view = null;
        _viewHud = hud;
        try
        {
            DivuvoTutorialView view = DivuvoTutorialView.Create(hud);
            view.Bind(Skip);
            _view = view;
        }
        catch (Exception exception)
        {
            _view = null;
            _viewFailedHud = hud;
            _armed = false;
            Log.Warning("DIVUVO_MVP_TUTORIAL_VIEW_UNAVAILABLE reason=" + exception.GetType().Name + ": " + exception.Message);
        }
    }

    /// <summary>The overlay exists (built now if the HUD has come since). Without a HUD at all it says so once here; a
    /// HUD whose overlay failed has said so already.</summary>
    private bool ViewReady()
    {
        if (_view is { Alive: true })
        {
            return true;
        }

        DivuvoHudView? hud = _host.Hud;
        InstallView(hud);
        if (_view is { Alive: true })
        {
            return true;
        }

        return false;
    }

    private void PresentNothing()
    {
        if (_view is { Alive: true } view)
        {
            view.Present(DivuvoTutorialViewFrame.Off, 0f);
        }
    }

    private void PresentView(float delta)
    {
        if (_view is not { Alive: true } view)
        {
            _markerReason = "no_view";
            return;
        }

        _viewPresentedFrame = _engine.FrameCount;
        // A press that began this frame anywhere, on the HUD's keys too: the closing card goes at the player's first press.
        bool down = _hand.TutorialPointerOnScreen;
        _pressBegan = _hand.MouseWentDown || (down && !_pointerWasDown);
        _pointerWasDown = down;

        if (!IsRunning || !_tools.TryGetCamera(out _))
        {
            _markerReason = IsRunning ? "no_camera" : "not_running";
            if (UpdateFinal(view, delta))
            {
                return;
            }

            _titleText = _secondText = string.Empty;
            view.Present(DivuvoTutorialViewFrame.Off, delta);
            return;
        }

        _finalPending = false;
        _finalSeconds = -1f;
        if (_episode.CurrentBeat != _viewBeat)
        {
            _viewBeat = _episode.CurrentBeat;
            _focusVertex = -1;
            _viewRecomposeRaises = 0;
            _viewRecomposeRaised = false;
        }

        bool markerLost = false;
        var frame = new DivuvoTutorialViewFrame
        {
            Running = true,
            Beat = _episode.CurrentBeat,
            Asking = _episode.CurrentBeatAsking,
            AskingSeconds = _episode.CurrentAskingSeconds,
            ClosingSeconds = -1f,
            FastLane = _episode.FastLane,
            Screen = BuildScreenFrame(),
            HideHud = true,
            ShowSkip = true,
            TitleText = string.Empty,
            SecondText = string.Empty,
        };
        if (_episode.CurrentBeatIntro)
        {
            frame.Narrating = true;
            frame.TitleText = Localize("tut_zoom_intro_1");
            frame.SecondText = _episode.CurrentBeatSeconds >= DivuvoTutorialEpisode.IntroFirstLineSeconds ? Localize("tut_zoom_intro_2") : string.Empty;
        }
        else if (_episode.QuietPayoffBeat is var quiet and not DivuvoTutorialBeat.None)
        {
            frame.Narrating = true;
            frame.TitleText = Localize(PayoffKey(quiet));
        }
        else if (_episode.CurrentBeatPayingOff)
        {
            frame.Narrating = true;
            frame.TitleText = Localize(PayoffKey(DivuvoTutorialBeat.Watch));
        }
        else if (frame.Asking)
        {
            frame.TitleText = Localize("tut_" + _episode.CurrentDefinition.StepId + "_card");
        }

        _markerReason = frame.Narrating ? "narrating" : frame.Asking ? "asking" : "quiet";
        if (frame.Asking && !frame.Narrating)
        {
            ResolveStepHints(ref frame, ref markerLost);
        }

        UpdateViewRecomposeRequest(markerLost);
        if (Held)
        {
            StepAsideForThePauseCard(ref frame);
        }

        _titleText = frame.TitleText;
        _secondText = frame.SecondText;
        _lastFrame = frame;
        view.Present(frame, delta);
    }

    /// <summary>While the lesson waits under the pause card its caption stays (dimmed with the rest), but nothing points
    /// at a lane, a key or the mast, and there is no skip to press: the card is what the player answers now.</summary>
    private static void StepAsideForThePauseCard(ref DivuvoTutorialViewFrame frame)
    {
        frame.LaneCount = 0;
        frame.Gesture = DivuvoTutorialGesture.None;
        frame.ButtonTarget = null;
        frame.FinalFrame = null;
        frame.FinalArrowFrame = null;
        frame.HasFocus = false;
        frame.Vignette = false;
        frame.ShowSkip = false;
        frame.CatchPresses = false;
    }

    /// <summary>A lane hint lost off screen asks the camera to bring the lane back, at most four times a beat; once
    /// the lane shows again the request is dropped.</summary>
    private void UpdateViewRecomposeRequest(bool markerLost)
    {
        if (markerLost && _hasLane)
        {
            if (_viewRecomposeRaised || _viewRecomposeRaises >= 4)
            {
                return;
            }

            _viewRecomposeRaises++;
            _viewRecomposeRaised = true;
            RequestRecompose(0.5f * (_lane.Start + _lane.End), Vector2.Zero, sticky: false);
            return;
        }

        if (!markerLost && _viewRecomposeRaised)
        {
            _viewRecomposeRaised = false;
            _recompose.Clear();
        }
    }

    private void ResolveStepHints(ref DivuvoTutorialViewFrame frame, ref bool markerLost)
    {
        DivuvoTutorialBeat beat = frame.Beat;
        frame.Gesture = DivuvoTutorialShowLadder.GestureFor(beat);
        if (beat == DivuvoTutorialBeat.Zoom)
        {
            frame.Vignette = true;
            ResolvePinchLanes(ref frame);
            return;
        }

        frame.Vignette = _episode.CurrentDefinition.HoldsWorldWhileAsking && !_gestureLanded;
        switch (beat)
        {
            case DivuvoTutorialBeat.Hammer or DivuvoTutorialBeat.Laser or DivuvoTutorialBeat.Wave:
                frame.ButtonTarget = ButtonTarget(beat);
                if (_hasLane)
                {
                    Vector2 s = ToScreen(_lane.Start), e = ToScreen(_lane.End);
                    if (LaneOnScreen(s, e, frame.Screen))
                    {
                        frame.LaneCount = 1;
                        frame.LaneStart0 = s;
                        frame.LaneEnd0 = e;
                        _markerReason = "lane";
                        if (_laneLoggedBeat != beat || (Vector2.Distance(s, _laneLoggedAt) > 30f && _engine.RealTime - _laneLoggedTime > 1.0))
                        {
                            _laneLoggedBeat = beat;
                            _laneLoggedAt = s;
                            _laneLoggedTime = _engine.RealTime;
                            LogTutorial("lane_shown area=" + _lane.Area + " from=" + F0(s) + " to=" + F0(e));
                        }
                    }
                    else
                    {
                        _markerReason = "lane_off_screen";
                        markerLost = true;
                    }
                }
                else
                {
                    _markerReason = "no_lane";
                }

                if (_hand.TutorialPointerOnScreen)
                {
                    frame.Gesture = DivuvoTutorialGesture.None;
                }

                break;
            case DivuvoTutorialBeat.Watch:
                // A mast that is down already has no spot to watch: the ring would circle empty air.
                if (!_episode.MastFell)
                {
                    ResolveFocus(ref frame);
                }

                break;
            case DivuvoTutorialBeat.Restart:
                frame.Gesture = DivuvoTutorialGesture.None;
                frame.ButtonTarget = ButtonTarget(beat);
                _markerReason = frame.ButtonTarget is null ? "no_button" : "button";
                break;
        }
    }

    /// <summary>The zoom's hint at the ship's lower middle: on the desktop the wheel does what a pinch does on a phone,
    /// so the hint is the mouse there with one short lane up from its wheel, the wheel rolled forward.</summary>
    private void ResolvePinchLanes(ref DivuvoTutorialViewFrame frame)
    {
        float w = frame.Screen.Width, h = frame.Screen.Height;
        Vector2 centre = TryGetShipBounds(out Vector2 min, out Vector2 max)
            ? ToScreen(new Vector2(0.5f * (min.X + max.X), min.Y + 0.3f * (max.Y - min.Y)))
            : new Vector2(0.5f * w, 0.45f * h);
        if (!DivuvoTutorialLane.IsFinite(centre))
        {
            centre = new Vector2(0.5f * w, 0.45f * h);
        }

        frame.LaneCount = 1;
        frame.LaneStart0 = centre;
        frame.LaneEnd0 = centre + new Vector2(0f, 0.16f * h);
        _markerReason = "pinch";
    }

    /// <summary>The focus ring on the mainmast, 21 m above the sea, sized to a third of the ship's height.</summary>
    private void ResolveFocus(ref DivuvoTutorialViewFrame frame)
    {
        if (!TryGetShipBounds(out Vector2 min, out Vector2 max))
        {
            return;
        }

        float height = max.Y - min.Y, up = 21f * DivuvoTutorialLanes.MetreScale(min, max);
        // The ring rides the mast 21 m up from its foot, along the mast as it stands: a galleon going down by the bow
        // carries her mainmast far over, and 21 m above the sea at its x is then open sky.
        Vector2 aim = _mainmastStand.TryPointUpMast(SnapshotPoints(), up, out Vector2 onMast)
            ? onMast
            : float.IsFinite(_mainmastX)
                ? new Vector2(_mainmastX, _seaSurfaceAt(_mainmastX) + up)
                : new Vector2(DivuvoTutorialLanes.ColumnX(min, max, 57.5f), max.Y - 36f / 67f * height);
        aim = AnchorFocusToHull(aim);
        Vector2 screen = ToScreen(aim);
        Vector2 above = ToScreen(aim + new Vector2(0f, 0.36f * height));
        if (!DivuvoTutorialLane.IsFinite(screen))
        {
            return;
        }

        frame.HasFocus = true;
        frame.FocusScreen = screen;
        frame.FocusDiameterPixels = MathF.Abs(above.Y - screen.Y);
        _markerReason = "focus";
    }

    /// <summary>The focus rides a hull vertex, so the ring moves with the mast as the ship rolls: the one it had while
    /// still within 3 m, else the nearest of every second vertex within 6 m.</summary>
    private Vector2 AnchorFocusToHull(Vector2 aim)
    {
        Divuvo.Native.NativeApi.ShipRenderVertex[] v = _snapshot?.ShipRenderVertices ?? [];
        int n = PointCount(_snapshot);
        if (_focusVertex >= 0 && _focusVertex < n)
        {
            var kept = new Vector2(v[_focusVertex].X, v[_focusVertex].Y);
            if (DivuvoTutorialLane.IsFinite(kept) && Vector2.Distance(kept, aim) <= 3f)
            {
                return kept;
            }
        }

        _focusVertex = -1;
        float best = 36f;
        for (int i = 0; i < n; i += 2)
        {
            float dx = v[i].X - aim.X, dy = v[i].Y - aim.Y, d = dx * dx + dy * dy;
            if (float.IsFinite(d) && d <= best)
            {
                best = d;
                _focusVertex = i;
            }
        }

        return _focusVertex < 0 ? aim : new Vector2(v[_focusVertex].X, v[_focusVertex].Y);
    }

    /// <summary>The HUD key a beat points at: the quick slot holding the beat's tool, or the restart key.</summary>
    private RectTransform? ButtonTarget(DivuvoTutorialBeat beat)
    {
        DivuvoHudView? hud = _host.Hud;
        DivuvoReferenceHudView? shell = hud?.Shell;
        DivuvoToolSelection tool = StepTool(beat);
        return beat switch
        {
            DivuvoTutorialBeat.Restart => hud?.MainView?.ButtonOf(DivuvoHudMainControl.Restart)?.Transform as RectTransform,
            _ when shell is null || tool == DivuvoToolSelection.Camera => null,
            _ when shell.LowerToolId == (int)tool => shell.QuickLower?.Transform as RectTransform,
            _ when shell.UpperToolId == (int)tool => shell.QuickUpper?.Transform as RectTransform,
            _ => null,
        };
    }

    /// <summary>The closing hand-over screen after a completed or skipped lesson; true while it takes the frame.</summary>
    private bool UpdateFinal(IDivuvoTutorialOverlay view, float delta)
    {
        if (!_finalPending)
        {
            return false;
        }

        if (_finalSeconds < 0f)
        {
            // The restart's loading notice fades out after the new ship runs; the card waits until it is gone rather
            // than show under it.
            if (!Running || !_status.AcceptsInput || _host.RestartOrLoadPending || _host.LoadingNoticeOnScreen || Held
                || PlaneEntryWindowOpen?.Invoke() == true)
            {
                // Behind a load the card is about to come, and a press then is a press on it; the pause card and
                // the plane's offer keep their keys.
                DivuvoTutorialViewFrame waiting = DivuvoTutorialViewFrame.Off;
                waiting.CatchPresses = Running && (_host.RestartOrLoadPending || _host.LoadingNoticeOnScreen) && !Held
                    && PlaneEntryWindowOpen?.Invoke() != true;
                view.Present(waiting, delta);
                return true;
            }

            _finalSeconds = 0f;
            _finalClosing = -1f;
            LogTutorial("final_shown");
        }
        else if (!Held)
        {
            _finalSeconds += MathF.Min(MathF.Max(delta, 0f), FinalMaxFrameSeconds);
        }

        // Under the pause card the closing card waits: its clock stops, and a press (on the pause card's keys) is not
        // a press on it.
        bool held = Held;

        if (held)
        {
            // Nothing moves on while the lesson waits.
        }
        else if (_finalClosing < 0f && (_finalSeconds >= FinalSeconds || (_finalSeconds > 0f && _pressBegan)))
        {
            _finalClosing = 0f;
        }
        else if (_finalClosing >= 0f)
        {
            _finalClosing += MathF.Max(delta, 0f);
            if (_finalClosing > FinalFadeSeconds)
            {
                _finalPending = false;
                _finalSeconds = -1f;
                view.Present(DivuvoTutorialViewFrame.Off, delta);
                LogTutorial("final_closed");
                return true;
            }
        }

        DivuvoHudView? hud = _host.Hud;
        var frame = new DivuvoTutorialViewFrame
        {
            Running = true,
            Final = true,
            Asking = true,
            Narrating = true,
            AskingSeconds = _finalSeconds,
            ClosingSeconds = _finalClosing,
            TitleText = Localize("tut_final_title"),
            SecondText = HandoverText(),
            FinalFrame = hud?.Shell?.QuickLower?.Transform as RectTransform,
            FinalArrowFrame = hud?.MainView?.ButtonOf(DivuvoHudMainControl.Tools)?.Transform as RectTransform,
            Screen = BuildScreenFrame(),
            // The press that closes the card is the card's: the key under the player's mouse (where Skip stood, a
            // second click close behind the first) does not take it as well.
            CatchPresses = true,
        };
        if (held)
        {
            StepAsideForThePauseCard(ref frame);
        }

        _titleText = frame.TitleText;
        _secondText = frame.SecondText;
        _lastFrame = frame;
        view.Present(frame, delta);
        return true;
    }

    private string HandoverText()
    {
        string text = Localize("tut_restart_handoff");
        return text.Length == 0 ? text : text.Replace("{0}", Math.Max(0, DivuvoToolCatalog.PlayerCatalogCount - 1).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    private static string F0(Vector2 p) => p.X.ToString("0", CultureInfo.InvariantCulture) + "," + p.Y.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>The payoff line of a beat. The watch's says the mainmast came down when it fell, and also when the
    /// ship went under with it: "still holding" is only ever said of a ship that is still afloat.</summary>
    private string PayoffKey(DivuvoTutorialBeat beat) => beat switch
    {
        DivuvoTutorialBeat.Watch => _episode.MastFell || _episode.Sank ? "tut_watch_payoff_fallen" : "tut_watch_payoff_holding",
        DivuvoTutorialBeat.Laser => "tut_laser_payoff",
        DivuvoTutorialBeat.Hammer => _episode.BowSevered ? "tut_hammer_payoff" : "tut_hammer_payoff_breach",
        _ => string.Empty,
    };

    /// <summary>A text key's text, empty when the table has none (never the key itself).</summary>
    private static string Localize(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return string.Empty;
        }

        string text = ReferenceUiText.T(key);
        return string.Equals(text, key, StringComparison.Ordinal) ? string.Empty : text;
    }
}
