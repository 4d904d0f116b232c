using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Hud.Legacy;
using Divuvo.Native;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Host;

// The split-ship demonstration while the owned runtime runs the world. Nothing here calls the library's world:
// the calm sea, the cut's strikes and the storm are staged world commands, the lightning is a tool gesture, and
// each action learns how it went only from the runtime's receipts (and the gesture's closure), never from a return
// value. An action still waiting for its answer asks the director to try again; the director gives up on it after
// its retry time. Answers from an earlier run, another session or a world since replaced change nothing.
public sealed partial class DivuvoHost
{
    // The start: the calm preset asked for, then the run begins once the runtime took it and the calm is in effect.
    private bool _runtimeScenarioStartWanted;
    private bool _runtimeScenarioStartAccepted;
    private ulong _runtimeScenarioStartEpoch;
    private ulong _runtimeScenarioStartSession;
    private ulong _runtimeScenarioStartRegistry;
    private uint _runtimeScenarioStartShip;

    // The storm of a run.
    private ulong _runtimeScenarioStormRun;
    private bool _runtimeScenarioStormAccepted;
    private int _runtimeScenarioStormRefusals;

    // The cut of a run: strikes down the midline, several on their way at once, each under a key of its own past
    // the named ones (one strike per frame would take longer than the action may wait on a big hull).
    private const int RuntimeScenarioCutStrikesInFlight = 16;
    private const uint RuntimeScenarioCutFirstKey = 2000;
    private ulong _runtimeScenarioCutRun;
    private float _runtimeScenarioCutX;
    private float _runtimeScenarioCutTop;
    private int _runtimeScenarioCutStrikes;
    private int _runtimeScenarioCutStaged;
    private int _runtimeScenarioCutAccepted;
    private int _runtimeScenarioCutInFlight;
    private bool _runtimeScenarioCutFailed;

    // The tool gesture of a run's action (the lightning).
    private ulong _runtimeScenarioToolRun;
    private DivuvoScenarioAction _runtimeScenarioToolAction;
    private ulong _runtimeScenarioToolGesture;
    private bool _runtimeScenarioToolQueued;
    private bool _runtimeScenarioToolFailed;
    private bool _runtimeScenarioToolClosed;
    private bool _runtimeScenarioToolBeginAccepted;

    /// <summary>A start asked for under the runtime and not yet begun or withdrawn.</summary>
    internal bool RuntimeScenarioStartWanted => _runtimeScenarioStartWanted;

    /// <summary>Asks the runtime for the calm sea the run starts on; the answer comes back by receipt.</summary>
    private void StageRuntimeScenarioStart(NativeSession native, uint ship)
    {
        ulong epoch = ++_runtimeScenarioStartEpoch;
        _runtimeScenarioStartWanted = true;
        _runtimeScenarioStartAccepted = false;
        _runtimeScenarioStartSession = native.SessionId;
        _runtimeScenarioStartRegistry = native.SnapshotInfo.ShipRegistryRevision;
        _runtimeScenarioStartShip = ship;
        bool staged = TryStageRuntimeWorld(RuntimeWorldIntent.ScenarioStart, RuntimeCommandKind.EnvironmentPreset, (uint)EnvironmentPreset.Calm, ship,
            receipt =>
            {
                if (!RuntimeWorldReceiptStillOwned(receipt) || epoch != _runtimeScenarioStartEpoch)
                {
                    return;
                }

                _runtimeScenarioStartAccepted = RuntimeWorldCoreAccepted(receipt);
                if (!_runtimeScenarioStartAccepted)
                {
                    _runtimeScenarioStartWanted = false;
                    LogRuntimeWorldRejection(receipt);
                    RefreshControls();
                }
            });
        if (!staged)
        {
            _runtimeScenarioStartWanted = false;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_SCENARIO_START_STAGED ship={ship} staged={(staged ? "True" : "False")}"));
    }

    /// <summary>A second press before the run began: the request is dropped, and its late answer starts nothing.</summary>
    private void WithdrawRuntimeScenarioStart()
    {
        _runtimeScenarioStartWanted = false;
        _runtimeScenarioStartEpoch++;
        Log.Info("DIVUVO_SCENARIO_START_WITHDRAWN ship=" + _runtimeScenarioStartShip.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Each scenario step under the runtime: once the calm the start asked for is in effect, the run begins
    /// on the ship it was asked for, if that is still the one in play.</summary>
    private void UpdateRuntimeScenarioStart(NativeSession native)
    {
        if (!_runtimeScenarioStartWanted || !_runtimeScenarioStartAccepted || _session is null || _suspended)
        {
            return;
        }

        if (native.SessionId != _runtimeScenarioStartSession || native.SnapshotInfo.ShipRegistryRevision != _runtimeScenarioStartRegistry
            || SelectedNativeShip != _runtimeScenarioStartShip || _scenarioDirector.IsActive)
        {
            _runtimeScenarioStartWanted = false;
            return;
        }

        EnvironmentState environment = native.EnvironmentState;
        if (environment.PendingPreset != 0 || environment.ActivePreset != (uint)EnvironmentPreset.Calm)
        {
            return;
        }

        _runtimeScenarioStartWanted = false;
        if (TryGetActiveShipInfo(native, _runtimeScenarioStartShip, out ShipInstanceInfo ship))
        {
            _manualEnvironmentTimeQueued = false;
            StartScenarioOn(native, ship);
        }
    }

    /// <summary>The calm the first action waits for, asked of the runtime for this run.</summary>
    private void StageRuntimeScenarioCalm()
    {
        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.ScenarioCalm))
        {
            return;
        }

        ulong run = _scenarioDirector.RunId;
        TryStageRuntimeWorld(RuntimeWorldIntent.ScenarioCalm, RuntimeCommandKind.EnvironmentPreset, (uint)EnvironmentPreset.Calm,
            _scenarioDirector.TargetShipId, receipt =>
            {
                if (!RuntimeWorldReceiptStillOwned(receipt) || !_scenarioDirector.IsActive || run != _scenarioDirector.RunId)
                {
                    return;
                }

                if (RuntimeWorldCoreAccepted(receipt))
                {
                    _manualEnvironmentTimeQueued = false;
                }
                else
                {
                    LogRuntimeWorldRejection(receipt);
                }
            });
    }

    /// <summary>True once the runtime took this run's storm; until then the storm is staged (once at a time) and the
    /// action waits.</summary>
    private bool PollRuntimeScenarioStorm()
    {
        ulong run = _scenarioDirector.RunId;
        if (run != _runtimeScenarioStormRun)
        {
            _runtimeScenarioStormRun = run;
            _runtimeScenarioStormAccepted = false;
            _runtimeScenarioStormRefusals = 0;
        }
        else if (_runtimeScenarioStormAccepted)
        {
            return true;
        }

        if (RuntimeWorldKeyQueued(RuntimeWorldIntent.ScenarioStorm))
        {
            return false;
        }

        ulong id = Math.Max(_runtimeStormRequestId, _nextStormRequestId);
        if (id is 0 or ulong.MaxValue || WorldHasNoAir)
        {
            return false;
        }

        var storm = new StormCommand { StructSize = 24, CommandType = 1, RequestId = id };
        if (TryStageRuntimeWorld(RuntimeWorldIntent.ScenarioStorm, RuntimeCommandKind.Storm, storm, 0, receipt =>
            {
                if (!RuntimeWorldReceiptStillOwned(receipt))
                {
                    return;
                }

                bool accepted = RuntimeWorldCoreAccepted(receipt);
                if (accepted)
                {
                    _nextStormRequestId = Math.Max(_nextStormRequestId, id + 1);
                }

                if (!_scenarioDirector.IsActive || run != _scenarioDirector.RunId)
                {
                    return;
                }

                _runtimeScenarioStormAccepted = accepted;
                if (accepted)
                {
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_SCENARIO_STORM run={run} tick={receipt.BoundaryTick}"));
                }
                else if (_runtimeScenarioStormRefusals++ == 0)
                {
                    // Asked again at every step until the action's time runs out: the first refusal tells why.
                    LogRuntimeWorldRejection(receipt);
                }
            }))
        {
            _runtimeStormRequestId = id + 1;
        }

        return false;
    }

    /// <summary>The cut under the runtime: the same column of strikes as the live road, staged a few at a time and
    /// topped up as they are answered. Done when every strike was accepted; a refused strike fails the action.</summary>
    private DivuvoScenarioActionResult ExecuteRuntimeScenarioCut(in ShipInstanceInfo ship)
    {
        ulong run = _scenarioDirector.RunId;
        if (run != _runtimeScenarioCutRun)
        {
            if (_worldToolInput is not { } input || input.ActiveGesture.IsActive
                || !TryPlanScenarioCut(ship, out _runtimeScenarioCutX, out _runtimeScenarioCutTop, out _runtimeScenarioCutStrikes))
            {
                return DivuvoScenarioActionResult.Retry;
            }

            _runtimeScenarioCutRun = run;
            _runtimeScenarioCutStaged = 0;
            _runtimeScenarioCutAccepted = 0;
            _runtimeScenarioCutInFlight = 0;
            _runtimeScenarioCutFailed = false;
        }

        if (_runtimeScenarioCutFailed)
        {
            return DivuvoScenarioActionResult.Failed;
        }

        if (_runtimeScenarioCutAccepted >= _runtimeScenarioCutStrikes)
        {
            return DivuvoScenarioActionResult.Succeeded;
        }

        StageRuntimeScenarioCutStrikes(run);
        return DivuvoScenarioActionResult.Retry;
    }

    /// <summary>Stages the next strikes of the cut while fewer than the limit are on their way. A busy key or a full
    /// queue stops it: the next step or answer tries again.</summary>
    private void StageRuntimeScenarioCutStrikes(ulong run)
    {
        while (_runtimeScenarioCutStaged < _runtimeScenarioCutStrikes && _runtimeScenarioCutInFlight < RuntimeScenarioCutStrikesInFlight)
        {
            int index = _runtimeScenarioCutStaged;
            var strike = new RuntimeDestroyCommand
            {
                WorldX = _runtimeScenarioCutX,
                WorldY = _runtimeScenarioCutTop - index * ScenarioCutStepMetres,
                WorldRadius = ScenarioCutRadiusMetres,
            };
            // Answers come in staging order, so the key of the strike this many before is free by now.
            var key = (RuntimeWorldIntent)(RuntimeScenarioCutFirstKey + (uint)(index % RuntimeScenarioCutStrikesInFlight));
            if (!TryStageRuntimeWorld(key, RuntimeCommandKind.DestroyAt, strike, 0, receipt => CompleteRuntimeScenarioCutStrike(run, receipt)))
            {
                return;
            }

            _runtimeScenarioCutStaged++;
            _runtimeScenarioCutInFlight++;
        }
    }

    private void CompleteRuntimeScenarioCutStrike(ulong run, in RuntimeCommandReceipt receipt)
    {
        if (!RuntimeWorldReceiptStillOwned(receipt) || run != _runtimeScenarioCutRun)
        {
            return;
        }

        _runtimeScenarioCutInFlight--;
        if (!RuntimeWorldCoreAccepted(receipt))
        {
            _runtimeScenarioCutFailed = true;
            LogRuntimeWorldRejection(receipt);
            return;
        }

        if (++_runtimeScenarioCutAccepted >= _runtimeScenarioCutStrikes)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_SCENARIO_CUT run={run} x={_runtimeScenarioCutX:0.00} strikes={_runtimeScenarioCutStrikes} tick={receipt.BoundaryTick}"));
            return;
        }

        // Keys are free again inside their own answers: the next strikes go out in this same pump.
        if (!_runtimeScenarioCutFailed && _scenarioDirector.IsActive && run == _scenarioDirector.RunId)
        {
            StageRuntimeScenarioCutStrikes(run);
        }
    }

    /// <summary>A tool action of the run under the runtime (the lightning): the gesture is sent once, then the action
    /// waits for its receipts. Done once the gesture closed with its press accepted; a refused sample or a
    /// stale-target closure fails it, and so does a gesture that could not be sent after its id was taken.</summary>
    private DivuvoScenarioActionResult ExecuteRuntimeScenarioToolAction(DivuvoScenarioAction action, in ShipInstanceInfo ship)
    {
        ulong run = _scenarioDirector.RunId;
        if (run != _runtimeScenarioToolRun || action != _runtimeScenarioToolAction)
        {
            _runtimeScenarioToolRun = run;
            _runtimeScenarioToolAction = action;
            _runtimeScenarioToolGesture = 0;
            _runtimeScenarioToolQueued = false;
            _runtimeScenarioToolFailed = false;
            _runtimeScenarioToolClosed = false;
            _runtimeScenarioToolBeginAccepted = false;
        }
        else if (_runtimeScenarioToolFailed)
        {
            return DivuvoScenarioActionResult.Failed;
        }

        if (!_runtimeScenarioToolQueued)
        {
            if (TryExecuteScenarioLightning(ship))
            {
                _runtimeScenarioToolQueued = true;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_SCENARIO_TOOL_SENT run={run} action={action} gesture={_runtimeScenarioToolGesture}"));
            }
            else if (_runtimeScenarioToolGesture == 0)
            {
                return DivuvoScenarioActionResult.Retry;
            }
            else
            {
                _runtimeScenarioToolFailed = true;
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_SCENARIO_TOOL_FAILED run={run} action={action} gesture={_runtimeScenarioToolGesture} reason=not_staged"));
                return DivuvoScenarioActionResult.Failed;
            }
        }

        bool done = _runtimeScenarioToolClosed && _runtimeScenarioToolBeginAccepted;
        if (done)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_SCENARIO_TOOL_DONE run={run} action={action} gesture={_runtimeScenarioToolGesture}"));
        }

        return done ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Retry;
    }

    /// <summary>A receipt of a tool sample, from the tool queue: only the tracked gesture of the current run counts.</summary>
    private void ObserveRuntimeScenarioToolReceipt(in ToolCommand command, bool rejected, bool closed)
    {
        if (!RuntimeScenarioToolTracked(command.GestureId))
        {
            return;
        }

        if (rejected)
        {
            _runtimeScenarioToolFailed = true;
        }
        else if ((ToolPhase)command.Phase == ToolPhase.Begin)
        {
            _runtimeScenarioToolBeginAccepted = true;
        }

        if (closed)
        {
            _runtimeScenarioToolClosed = true;
        }
    }

    /// <summary>The closure of the tracked gesture; one closed because its target went stale fails the action.</summary>
    private void ObserveRuntimeScenarioToolClosure(in RuntimeGestureClosure closure)
    {
        if (!RuntimeScenarioToolTracked(closure.GestureId))
        {
            return;
        }

        _runtimeScenarioToolClosed = true;
        if (closure.Reason != 0)
        {
            _runtimeScenarioToolFailed = true;
        }
    }

    private bool RuntimeScenarioToolTracked(ulong gesture) =>
        gesture != 0 && gesture == _runtimeScenarioToolGesture && _runtimeScenarioToolRun == _scenarioDirector.RunId && _scenarioDirector.IsActive;

    /// <summary>A world being replaced takes the start request with it; a run's staged work is retired with the world
    /// queue, and the run ids keep its late answers out.</summary>
    private void ResetRuntimeScenarioStaging()
    {
        _runtimeScenarioStartWanted = false;
        _runtimeScenarioStartAccepted = false;
        _runtimeScenarioStartEpoch++;
        _runtimeScenarioCutInFlight = 0;
        _runtimeScenarioCutRun = 0;
        _runtimeScenarioStormRun = 0;
        _runtimeScenarioToolRun = 0;
        _runtimeScenarioToolGesture = 0;
    }
}
