using System.Numerics;
using System.Globalization;
using Divuvo.Engine.Input;
using Divuvo.Engine.Logging;
using Divuvo.Framing;
using Divuvo.Plane.Sky.Birds;
using Raylib_cs;

namespace Divuvo.Plane;

/// <summary>
/// The plane's QA desk, on with the launch option <c>divuvo_plane_qa=1</c> (<c>dark</c> also covers the way back with
/// the dark night sheet). F9 writes one read-out line of the round, the flight law's feel and what the press answers
/// cost; Shift+F9 enters plane mode or leaves it, Ctrl+F9 restarts the round, Alt+F9 hits the engine and
/// Ctrl+Shift+F9 presses the storm key. Without the option the keys do nothing.
/// </summary>
internal sealed class DivuvoPlaneQa
{
    public const string LaunchOption = "divuvo_plane_qa";
    public const KeyboardKey Key = KeyboardKey.F9;

    private readonly DivuvoPlaneMode _mode;
    private readonly DivuvoPlaneFlight _flight;
    private readonly DivuvoPlaneTools _tools;
    private readonly DivuvoPlaneLooks _looks;
    private readonly DivuvoPlanePad _pad;
    private readonly DivuvoPlaneSound _sound;
    private readonly DivuvoPlaneAirLayers _layers;
    private DivuvoCameraFraming _framing;

    public DivuvoPlaneQa(DivuvoPlaneMode mode, DivuvoPlaneFlight flight, DivuvoPlaneTools tools, DivuvoPlaneLooks looks, DivuvoPlanePad pad,
        DivuvoPlaneSound sound, DivuvoPlaneAirLayers layers, string? option)
    {
        (_mode, _flight, _tools, _looks, _pad, _sound, _layers) = (mode, flight, tools, looks, pad, sound, layers);
        On = option is "1" or "true" or "dark";
        if (option == "dark")
        {
            _mode.ExitLook = 1;
        }
    }

    public bool On { get; }

    /// <summary>The flying points on the cockpit glass, as the sky events count them (-1 without them).</summary>
    public Func<int>? CockpitGlass { get; set; }

    public int QaPlaneCockpitGlass => CockpitGlass?.Invoke() ?? -1;

    public bool QaEnterPlane() => _mode.Enter("qa");

    public bool QaExitPlane() => _mode.Exit();

    public bool QaPlaneRestartRound() => _mode.RestartRound("qa");

    public void QaPlaneEngineHit() => _looks.EngineHit();

    public void QaPlaneStormPress() => _pad.PlaneStormPressed();

    public bool QaPlaneGame => _mode.Game;

    public bool QaPlaneFlying => _mode.Throw == DivuvoPlaneThrowStage.Flying && !_mode.LoadPending;

    public string QaPlaneEngineState => (_flight.EngineDead ? PlaneEngineState.Dead : !_flight.EnginesOn ? PlaneEngineState.Off
        : _flight.EngineDamaged ? PlaneEngineState.Damaged : PlaneEngineState.Running).ToString();

    /// <summary>The altitude of the plane, never below the sea.</summary>
    public float QaPlaneAltitude => MathF.Max(_mode.Law.Cy, 0f);

    /// <summary>The share of the camera's view below the sea line: (s − y) / 2s for a view of half height s at height y.</summary>
    public float QaPlaneSeaBand => SeaBand(_framing);

    public static float SeaBand(in DivuvoCameraFraming framing)
    {
        float s = framing.Height * 0.5f;
        return s > 0f && float.IsFinite(s) && float.IsFinite(framing.CentreY) ? Math.Clamp((s - framing.CentreY) / (2f * s), 0f, 1f) : 0f;
    }

    /// <summary>Where the camera stands from the plane: its centre less the mean of the drawn nose and tail; zero
    /// while either end is missing or names points the body no longer has.</summary>
    public Vector2 QaPlaneCameraOffset =>
        _mode.Camera.WreckPoints is { } drawn && float.IsFinite(_framing.CentreX) && float.IsFinite(_framing.CentreY)
        && _mode.DrawnEnds(drawn(), out Vector2 tail, out Vector2 nose)
            ? new Vector2(_framing.CentreX, _framing.CentreY) - ((tail + nose) * 0.5f) : Vector2.Zero;

    /// <summary>The largest shake a storm gives the view, m.</summary>
    public static float QaPlaneStormTrembleTop => DivuvoPlaneCameraFeel.StormTrembleTop;

    /// <summary>The camera's tremble in a stall warning: 0.05 m at the full warning.</summary>
    public float QaPlaneFeelTremble => 0.05f * Math.Clamp(_mode.Law.FeelStallWarn, 0f, 1f);

    public float QaPlaneTurbineVolume => _sound.Audio?.TurbineLevel ?? -1f;

    /// <summary>The altitude the held read-out shows, m.</summary>
    public float QaPlaneReadoutShown => _layers.ReadoutShown;

    // The flight law's feel layer as it stands: on, stall warning, airbrake, calm and storm weights, the storm's lift,
    // the last stall break's time and the breaks counted, the law's clock, the windmilling rotor, the cut core and
    // the layer's log tail.
    public bool QaPlaneFeelLawOn => _mode.Law.FeelOn;

    public float QaPlaneStallWarn => _mode.Law.FeelStallWarn;

    public float QaPlaneAirbrake => _mode.Law.FeelAirbrake;

    public float QaPlaneFeelCalmK => _mode.Law.FeelCalmK;

    public float QaPlaneFeelStormK => _mode.Law.FeelStormK;

    public float QaPlaneStormLift => _mode.Law.FeelStormLift;

    public float QaPlaneStallBreakAt => _mode.Law.FeelBreakAt;

    public int QaPlaneStallBreaks => _mode.Law.FeelBreaks;

    public float QaPlaneLawTime => _mode.Law.T;

    public float QaPlaneRotor => _mode.Law.FeelRotor;

    public float QaPlaneCutCore => _mode.Law.FeelCutCore;

    public string QaPlaneFeelTail => _mode.Law.FeelLogTail().Trim();

    /// <summary>The kind of the last wind press, as the log names it.</summary>
    public string QaPlaneFeelGustKind => _pad.GustKind.ToString().ToLowerInvariant();

    /// <summary>One frame: the camera's view is kept for the sea band, and the desk's keys are read.</summary>
    public void Frame(EngineInput input, in DivuvoCameraFraming framing)
    {
        _framing = framing;
        if (!On || !input.GetKeyDown(Key))
        {
            return;
        }

        bool shift = input.GetKey(KeyboardKey.LeftShift) || input.GetKey(KeyboardKey.RightShift);
        bool ctrl = input.GetKey(KeyboardKey.LeftControl) || input.GetKey(KeyboardKey.RightControl);
        bool alt = input.GetKey(KeyboardKey.LeftAlt) || input.GetKey(KeyboardKey.RightAlt);
        Press(shift, ctrl, alt);
    }

    /// <summary>The desk key with its modifiers: what it does, then the read-out.</summary>
    public void Press(bool shift, bool ctrl, bool alt)
    {
        string action = (shift, ctrl, alt) switch
        {
            (true, true, _) => Said("storm", () => QaPlaneStormPress()),
            (true, _, _) => _mode.Game ? Said("exit", QaExitPlane) : Said("enter", QaEnterPlane),
            (_, true, _) => Said("restart", QaPlaneRestartRound),
            (_, _, true) => Said("engine_hit", () => QaPlaneEngineHit()),
            _ => "readout",
        };
        Log.Info("DIVUVO_MVP_PLANE_QA action=" + action + " " + Readout());
    }

    private static string Said(string name, Func<bool> act) => name + "=" + (act() ? "1" : "0");

    private static string Said(string name, Action act)
    {
        act();
        return name;
    }

    /// <summary>The round, the way back, the flight law's feel and the press answers' cost, one line.</summary>
    public string Readout()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        static string B(bool v) => v ? "1" : "0";
        return "game=" + B(QaPlaneGame) + " flying=" + B(QaPlaneFlying) + " round=" + _mode.Round.ToString(c)
            + " charges_left=" + _tools.ChargesLeft.ToString(c) + " hits=" + _looks.Hits.ToString(c) + " bundle=" + B(_flight.BundlePlaced)
            + " engine=" + QaPlaneEngineState + " last_ad=" + (_mode.LastAdVerdict.Length > 0 ? _mode.LastAdVerdict : "none")
            + " bolts=" + _pad.Bolts.ToString(c) + " storm=" + B(_pad.StormOn)
            // This game shows no round result: the plane never flies away and no stars are given.
            + " result=0 stars=0 away=0"
            + " pilot_h=" + Feel2(_mode.PilotHeight) + " alt=" + Feel2(QaPlaneAltitude) + " sea_band=" + Feel2(QaPlaneSeaBand)
            + " exit_pending=" + B(_mode.Leaving) + " exit_lifts=" + _mode.ExitLifts.ToString(c) + " exit_look=" + _mode.ExitLook.ToString(c)
            + " readout_shown=" + Feel2(QaPlaneReadoutShown) + " feel=" + B(QaPlaneFeelLawOn) + " stall_warn=" + Feel2(QaPlaneStallWarn)
            + " airbrake=" + Feel2(QaPlaneAirbrake) + " calm_k=" + Feel2(QaPlaneFeelCalmK) + " storm_k=" + Feel2(QaPlaneFeelStormK)
            + " storm_lift=" + Feel2(QaPlaneStormLift) + " gust_kind=" + QaPlaneFeelGustKind
            + " break_at=" + Feel2(QaPlaneStallBreakAt) + " breaks=" + QaPlaneStallBreaks.ToString(c) + " law_t=" + Feel2(QaPlaneLawTime)
            + " tremble=" + Feel2(QaPlaneFeelTremble) + " tremble_top=" + Feel2(QaPlaneStormTrembleTop)
            + " cam_dx=" + Feel2(QaPlaneCameraOffset.X) + " cam_dy=" + Feel2(QaPlaneCameraOffset.Y)
            + " rotor=" + Feel2(QaPlaneRotor) + " cut_core=" + Feel2(QaPlaneCutCore)
            + " turbine=" + Feel2(QaPlaneTurbineVolume) + " cockpit_glass=" + QaPlaneCockpitGlass.ToString(c) + " picture_shifts=" + _looks.PictureShifts.Shifts.ToString(c) + " picture_shift_x=" + Feel2(_looks.PictureShifts.LastX)
            + " " + _looks.PressCost.Describe() + " tail=[" + QaPlaneFeelTail + "]";
    }

    /// <summary>A value as the read-out writes it: two decimals, invariant culture.</summary>
    public static string Feel2(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
