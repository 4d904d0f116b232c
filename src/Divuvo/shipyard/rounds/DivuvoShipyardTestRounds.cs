/*
 * Drives the yard without a player by two small state machines, a cycle and a timed round, both
 * polled from Frame. Each reads its count once, waits until the session runs and eight seconds
 * more, then acts whenever its due time has come and sets the next one. The round puts a watcher
 * between its actions: NextAction starts a step with BeginStep and calls the flow, then WatchStep
 * gathers frame times until the step is ready and settled, logs them and sets the next due time.
 * The two share the flow, shelf and host but keep their own stage, time and count.
 */
using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Shipyard.Store;
using Divuvo.Shipyard.View;

namespace Divuvo.Shipyard.Rounds;

/// <summary>
/// Two self-driving test scripts, each switched on by a launch option that gives its repeat count: the cycle
/// ("divuvo_shipyard_cycle") opens and closes the yard over and over; the timed rounds ("divuvo_shipyard_round") walk
/// a whole visit (tile, edit, three wheel steps, a rest, a launch, a stay at sea, back, close, close the dock) and log
/// each step's time until the screen settled with its frame figures. Their entries are not a player's taps, so they
/// never pass through the cover. With no option given both stay off.
/// </summary>
public sealed class DivuvoShipyardTestRounds
{
    public const string CycleOption = "divuvo_shipyard_cycle";
    public const string RoundOption = "divuvo_shipyard_round";
    /// <summary>
    /// A step still not ready after this long is taken as ready and logged with timeout=1, so one
    /// stuck step cannot hold up the script for good.
    /// </summary>
    public const double StepTimeoutSeconds = 60;

    private readonly IDivuvoShipyardRoundsHost _host;
    private readonly DivuvoShipyardFlow _flow;
    private readonly ShipyardShelf _shelf;

    /// <summary>
    /// -1 means the option is not read yet. ReadCount gives at least 0, so the read happens once,
    /// and 0 stands for both off and finished.
    /// </summary>
    private int _cycleLeft = -1;
    /// <summary>
    /// Stage 0 (open by the tile) runs once; after it stages 1 (edit) and 2 (close) take turns
    /// until the count is used up.
    /// </summary>
    private int _cycleStage;
    private double _cycleAt = double.NaN;

    private int _roundLeft = -1;
    private int _roundNumber;
    private int _roundStage;
    private int _roundPlace;
    /// <summary>
    /// When the next action is due, NaN until the first wait begins. It is not looked at while a
    /// step is being watched.
    /// </summary>
    private double _roundAt = double.NaN;
    /// <summary>
    /// Not null while a step is being watched; UpdateRound chooses between WatchStep and NextAction
    /// by it.
    /// </summary>
    private string? _roundStep;
    /// <summary>
    /// The step's ready test. Null makes the step ready at the first watched frame after its
    /// action, leaving just the settle time to wait.
    /// </summary>
    private Func<bool>? _roundDone;
    private double _roundFrom;
    private double _roundReady = double.NaN;
    private double _roundUntil;
    private float _roundSettle;
    private float _roundMaxMs;
    private int _roundActionFrame;
    private int _roundFrames, _roundOver50, _roundOver100;
    private bool _roundTimedOut;

    public DivuvoShipyardTestRounds(IDivuvoShipyardRoundsHost host, DivuvoShipyardFlow flow, ShipyardShelf shelf)
    {
        _host = host;
        _flow = flow;
        _shelf = shelf;
    }

    /// <summary>Rounds begun so far.</summary>
    public int RoundsBegun => _roundNumber;

    /// <summary>A launch option's count: a whole number of at least 0, anything else (or none) is 0, which is off.
    /// A value that is given but is not a count is logged.</summary>
    public static int ReadCount(string key, string? value)
    {
        if (value is null)
        {
            return 0;
        }

        // Signs and outer spaces are accepted, so " +3" gives 3, while "-3", "2.5" and a number
        // too big for an int fall through to the warning and give 0.
        if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
        {
            return n;
        }

        Log.Warning("DIVUVO_SHIPYARD_TEST_OPTION ignored " + key + "=" + value);
        return 0;
    }

    /// <summary>Each frame, after the screen's making ahead and before the cover.</summary>
    public void Frame()
    {
        UpdateCycle();
        UpdateRound();
    }

    private bool YardVisible => _flow.View is { Visible: true };

    private DivuvoShipyardView? View => _flow.View;

    private void UpdateCycle()
    {
        if (_cycleLeft < 0)
        {
            _cycleLeft = ReadCount(CycleOption, _host.RoundsLaunchOption(CycleOption));
        }

        if (_cycleLeft == 0)
        {
            return;
        }

        double now = _host.RoundsNow;
        // The wait starts when the session is first seen running. From then on the due time alone
        // decides, and the session is not asked again.
        if (double.IsNaN(_cycleAt))
        {
            if (_host.RoundsSessionRuns)
            {
                _cycleAt = now + 8;
            }

            return;
        }

        if (now < _cycleAt)
        {
            return;
        }

        switch (_cycleStage)
        {
            // The tile may lead straight into the yard, which then goes to its closing after 10 s;
            // otherwise stage 1 edits a ship after 3 s.
            case 0:
                _flow.OpenFromTile();
                (_cycleStage, _cycleAt) = YardVisible ? (2, now + 10) : (1, now + 3);
                break;
            case 1:
                EditFirstOrNew();
                (_cycleStage, _cycleAt) = (2, now + 10);
                break;
            // A cycle counts even when the yard never came up, so the count still runs down to 0.
            default:
                if (YardVisible)
                {
                    _flow.CloseToShelf();
                }

                _cycleLeft--;
                Log.Info("DIVUVO_SHIPYARD_CYCLE left=" + _cycleLeft.ToString(CultureInfo.InvariantCulture));
                (_cycleStage, _cycleAt) = (1, now + 3);
                break;
        }
    }

    /// <summary>The first shelf place whose ship opens, 0 when none does.</summary>
    private int FirstOpenablePlace()
    {
        foreach (ShipyardShelf.Item item in _shelf.Items)
        {
            if (item.State == ShipyardLoad.Opened)
            {
                return item.Number;
            }
        }

        return 0;
    }

    /// <summary>Into the yard on a shelf place (the first that opens when none is given) by the dock's own road, or
    /// on a new ship when there is no place to edit.</summary>
    private void EditFirstOrNew(int place = -1)
    {
        // Below 0 means search the shelf. A given 0 means a search already found nothing, so it
        // goes to a new ship without looking again.
        if (place < 0)
        {
            place = FirstOpenablePlace();
        }

        if (place > 0)
        {
            _flow.ShelfEdit(place);
        }
        else
        {
            _flow.ShelfNew();
        }
    }

    private void UpdateRound()
    {
        if (_roundLeft < 0)
        {
            _roundLeft = ReadCount(RoundOption, _host.RoundsLaunchOption(RoundOption));
        }

        if (_roundLeft == 0)
        {
            return;
        }

        double now = _host.RoundsNow;
        // The watched step comes first: no new action can start until WatchStep or a skipped
        // launch has cleared it.
        if (_roundStep is not null)
        {
            WatchStep(now);
            return;
        }

        if (!double.IsNaN(_roundAt))
        {
            if (now >= _roundAt)
            {
                NextAction(now);
            }

            return;
        }

        // Unlike the cycle, the round also waits for the loading screen to go, so that its eight
        // seconds start after loading.
        if (_host.RoundsSessionRuns && !_host.RoundsLoadingScreenVisible)
        {
            _roundAt = now + 8;
        }
    }

    /// <summary>
    /// Resets the figures for a new step. The time passed in was read before the action, so
    /// whatever the action itself takes is part of ready_ms.
    /// </summary>
    private void BeginStep(string step, double now, float settle, Func<bool>? done)
    {
        _roundStep = step;
        _roundDone = done;
        _roundSettle = settle;
        _roundFrom = now;
        _roundReady = double.NaN;
        _roundMaxMs = 0;
        _roundActionFrame = _host.RoundsFrameCount;
        _roundFrames = _roundOver50 = _roundOver100 = 0;
        _roundTimedOut = false;
    }

    /// <summary>Acts again next frame.</summary>
    private void Skip(double now) => _roundAt = now;

    private void NextAction(double now)
    {
        // The stage moves on before the action runs, so a case that just calls Skip reaches the
        // next stage, and a case that sets _roundStage itself overrides this.
        int stage = _roundStage++;
        // Stages 2 to 6 use the view with no null check of their own; this guard is what makes
        // View! hold there.
        if (stage is >= 2 and <= 6 && !YardVisible)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_SHIPYARD_ROUND round={_roundNumber} step=yard_missing stage={stage}"));
            // 12 lands in the default case, so a round without its yard still ends and is counted.
            _roundStage = 12;
            Skip(now);
            return;
        }

        switch (stage)
        {
            case 0:
                _roundNumber++;
                BeginStep("tile", now, 1.5f, () => YardVisible || _host.RoundsDockOpen);
                _flow.OpenFromTile();
                break;
            case 1:
                // The tile opened the yard directly, so there is nothing to edit and no "edit"
                // line is logged for this round.
                if (YardVisible)
                {
                    Skip(now);
                    break;
                }

                _roundPlace = FirstOpenablePlace();
                BeginStep("edit", now, 1.5f, () => YardVisible);
                EditFirstOrNew(_roundPlace);
                break;
            case 2 or 3 or 4:
            {
                // Stages 2, 3 and 4 visit wheel steps 2, 3 and 1, so the visit ends back on step 1
                // before the rest and the launch.
                int wheel = stage == 2 ? 2 : stage == 3 ? 3 : 1;
                BeginStep("wheel_" + wheel.ToString(CultureInfo.InvariantCulture), now, 1.5f, null);
                View!.Wheels.WGoStep(wheel);
                break;
            }

            case 5:
                BeginStep("rest", now, 4f, null);
                break;
            case 6:
                BeginStep("launch", now, 3f, () => _host.RoundsNextRoundReady);
                View!.Saving.Launch();
                // With no load pending after the launch, the ready test would have nothing to wait
                // for. The step is dropped before it is watched, the view is told to go back, and
                // the round resumes at stage 10 a second later, leaving out the sea and the way
                // back.
                if (!_host.RoundsShipLoadPending)
                {
                    Log.Info(string.Create(CultureInfo.InvariantCulture,
                        $"DIVUVO_SHIPYARD_ROUND round={_roundNumber} step=launch skipped=1 yard={(YardVisible ? 1 : 0)}"));
                    _roundStep = null;
                    View?.Back();
                    _roundStage = 10;
                    _roundAt = now + 1;
                }

                break;
            case 7:
                BeginStep("sea", now, 5f, null);
                break;
            case 8:
                BeginStep("tile_back", now, 1.5f, () => YardVisible || _host.RoundsDockOpen);
                _flow.OpenFromTile();
                break;
            case 9:
                if (YardVisible)
                {
                    Skip(now);
                    break;
                }

                BeginStep("edit_back", now, 1.5f, () => YardVisible);
                // The place of the ship at sea is preferred, then the place edited earlier. If
                // that is 0 too, a new ship is opened.
                EditFirstOrNew(_flow.SeaPlace > 0 ? _flow.SeaPlace : _roundPlace);
                break;
            case 10:
                // Stages 10 and 11 each close something only if it is open, so they can be reached
                // from the launch skip as well as from a full visit.
                if (!YardVisible)
                {
                    Skip(now);
                    break;
                }

                BeginStep("close", now, 1.5f, () => !YardVisible);
                _flow.CloseToShelf();
                break;
            case 11:
                if (!_host.RoundsDockOpen)
                {
                    Skip(now);
                    break;
                }

                BeginStep("shelf_close", now, 1.5f, () => !_host.RoundsDockOpen);
                _host.RoundsCloseDock();
                break;
            // Ends the round, whole or cut short. At 0 left UpdateRound returns early from then
            // on; otherwise stage 0 starts the next round in 3 s.
            default:
                _roundLeft--;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_SHIPYARD_ROUND_END round={_roundNumber} left={_roundLeft}"));
                if (_roundLeft == 0)
                {
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_SHIPYARD_ROUND_DONE rounds={_roundNumber}"));
                }

                _roundStage = 0;
                _roundAt = now + 3;
                break;
        }
    }

    private void WatchStep(double now)
    {
        // A call in the same frame as the action counts no frame and cannot make the step ready,
        // so the ready test always sees a later frame.
        bool actionFrame = _host.RoundsFrameCount == _roundActionFrame;
        if (!actionFrame)
        {
            _roundFrames++;
            float ms = _host.RoundsFrameSeconds * 1000f;
            _roundMaxMs = Math.Max(_roundMaxMs, ms);
            // The two counts overlap: a frame of 120 ms raises both, one of 60 ms just the first.
            if (ms >= 50)
            {
                _roundOver50++;
            }

            if (ms >= 100)
            {
                _roundOver100++;
            }
        }

        if (double.IsNaN(_roundReady))
        {
            if (actionFrame)
            {
                return;
            }

            // The time limit is checked before the ready test, so a step past it goes on whatever
            // the test says. It still gets its settle time.
            _roundTimedOut = now - _roundFrom > StepTimeoutSeconds;
            if (!_roundTimedOut && _roundDone is { } done && !done())
            {
                return;
            }

            _roundReady = now;
            _roundUntil = now + _roundSettle;
        }

        // Frames go on being counted while the screen settles. A "tile" step begun at 100.0 and
        // ready at 100.4 is held until 101.9, then logs ready_ms=400 and a window of about 1.9 s.
        if (now < _roundUntil)
        {
            return;
        }

        double window = now - _roundFrom;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "DIVUVO_SHIPYARD_ROUND round={0} step={1} ready_ms={2:0} max_ms={3:0} over50={4} over100={5} frames={6} fps={7:0.0} window_s={8:0.0}{9}",
            _roundNumber, _roundStep, (_roundReady - _roundFrom) * 1000, _roundMaxMs, _roundOver50, _roundOver100, _roundFrames,
            _roundFrames / Math.Max(window, 0.001), window, _roundTimedOut ? " timeout=1" : ""));
        // Clearing the step gives control back to NextAction, which runs a second from now.
        _roundStep = null;
        _roundDone = null;
        _roundAt = now + 1;
    }
}
