using System.Globalization;
using Divuvo.UI;
using Divuvo.World.Hints;

namespace Divuvo.Plane.Sky.Events;

/// <summary>What the ball hint needs of the game: the hints' record, the hint plaque and the quiet-screen rule.</summary>
internal interface IDivuvoPlaneBallHintPort
{
    DivuvoWorldHintRecord HintRecord { get; }

    /// <summary>The hint plaque exists.</summary>
    bool HintViewExists { get; }

    /// <summary>The plaque is on screen (shown or fading).</summary>
    bool HintViewOnScreen { get; }

    /// <summary>The hint showing is <paramref name="hint"/> and the plaque shows it.</summary>
    bool HintShowing(DivuvoWorldHint hint);

    bool HintQuiet(float seconds, out bool hardBusy);

    void EnsureHintView();

    void ShowHint(DivuvoWorldHint hint, float seconds);

    void HideHint();
}

/// <summary>
/// The hint that teaches the thunderbolt's hold: after the player's first strike on the plane ends, once the screen is
/// quiet, it tells them to hold the press for a ball of lightning. It shows once for good; a ball made by holding
/// makes it needless, and one that could not show within half a minute waits for the next strike.
/// </summary>
internal sealed class DivuvoPlaneBallHint
{
    public const float Keep = 30f;
    public const float Calm = 2f;
    public const float After = 1.2f;
    public const string ResetOption = "divuvo_world_hints_reset";

    public static readonly DivuvoWorldHint Hint = new("plane_ball", "plane")
    {
        Names = [DivuvoWorldHintName.Tool(DivuvoUiToolIconId.Thunderbolt)],
        Pulse = DivuvoWorldHintButton.None,
        IconTool = DivuvoUiToolIconId.Thunderbolt,
    };

    private static bool s_resetRead;

    private readonly IDivuvoPlaneBallHintPort _port;
    private float _lastStrikeEnd = float.NaN;
    private bool _holdSeen;

    public DivuvoPlaneBallHint(IDivuvoPlaneBallHintPort port) => _port = port;

    /// <summary>Clock from which the hint may show, -1 none.</summary>
    public float DueAt { get; private set; } = -1f;

    public int Shown { get; private set; }

    /// <summary>Seconds from the last strike's end to the hint's showing.</summary>
    public float AfterStrike { get; private set; }

    public DivuvoWorldHintRecord.State State => _port.HintRecord.Of(Hint);

    /// <summary>At a new flight: the reset option once a run, then the plaque made ready while the hint waits.</summary>
    public void Prewarm()
    {
        DueAt = -1f;
        _lastStrikeEnd = float.NaN;
        _holdSeen = false;
        if (!s_resetRead)
        {
            s_resetRead = true;
            if (Features.DivuvoLaunchOptions.Read(ResetOption, out _)?.Trim() == "1")
            {
                _port.HintRecord.Set(Hint, DivuvoWorldHintRecord.State.Waiting);
            }
        }

        if (State == DivuvoWorldHintRecord.State.Waiting && !_port.HintViewExists)
        {
            _port.EnsureHintView();
        }
    }

    /// <summary>A strike ended; the player's own makes the hint due.</summary>
    public void StrikeEnded(bool player, float clock)
    {
        _lastStrikeEnd = clock;
        if (player && State == DivuvoWorldHintRecord.State.Waiting)
        {
            DueAt = clock;
        }
    }

    /// <summary>The player made a ball by holding: the hint is needless.</summary>
    public void DeedDone()
    {
        DueAt = -1f;
        if (State == DivuvoWorldHintRecord.State.Waiting)
        {
            _port.HintRecord.Set(Hint, DivuvoWorldHintRecord.State.NotNeeded);
            Divuvo.Engine.Logging.Log.Info("DIVUVO_MVP_WORLD_HINT not_needed world=plane hint=plane_ball");
        }
    }

    /// <summary>Reads the clockwork's frame: a strike that ended and a ball begun from a hold.</summary>
    public void Watch(DivuvoPlaneSkyEventMachine machine)
    {
        if (machine.LastStrikeEnd >= 0f && machine.LastStrikeEnd != _lastStrikeEnd)
        {
            StrikeEnded(machine.StrikeSource == DivuvoPlaneSkyEventMachine.Source.Player, machine.LastStrikeEnd);
        }

        bool hold = machine.BallRuns && machine.BallFromHold;
        if (hold && !_holdSeen)
        {
            DeedDone();
        }

        _holdSeen = hold;
    }

    /// <summary>One frame: shows the due hint once the screen is quiet and no event runs; hides it when the screen gets busy.</summary>
    public void Step(bool flying, float clock, bool eventRuns)
    {
        bool shown = _port.HintShowing(Hint);
        if (DueAt < 0f && !shown)
        {
            return;
        }

        if (!shown && !flying)
        {
            DueAt = -1f;
            return;
        }

        bool quiet = _port.HintQuiet(clock, out bool hardBusy);
        if (shown)
        {
            if (hardBusy)
            {
                _port.HideHint();
            }

            return;
        }

        if (clock - DueAt > Keep)
        {
            DueAt = -1f;
            return;
        }

        if (!quiet || clock < Calm || clock - DueAt < After || eventRuns || _port.HintViewOnScreen)
        {
            return;
        }

        DueAt = -1f;
        if (State != DivuvoWorldHintRecord.State.Waiting)
        {
            return;
        }

        _port.ShowHint(Hint, clock);
        if (_port.HintShowing(Hint))
        {
            Shown++;
        }

        AfterStrike = float.IsFinite(_lastStrikeEnd) ? clock - _lastStrikeEnd : 0f;
        Divuvo.Engine.Logging.Log.Info("DIVUVO_PLANE_BALL_HINT shown=" + Shown.ToString(CultureInfo.InvariantCulture)
            + " after_strike=" + AfterStrike.ToString("0.00", CultureInfo.InvariantCulture));
    }
}
