using System.Globalization;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Legacy;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Scenario;

// The split-ship demonstration while the owned runtime runs the world. Nothing here calls the library's world:
// the calm sea, the cut's strikes and the storm are staged world commands, the lightning is a tool gesture, and
// each action learns how it went only from the runtime's receipts (and the gesture's closure), never from a return
// value. An action still waiting for its answer asks the director to try again; the director gives up on it after
// its retry time. Answers from an earlier run, another session or a world since replaced change nothing.
internal sealed partial class DivuvoSplitShipScenario
{
    // The start: the calm preset asked for, then the run begins once the runtime took it and the calm is in effect.
    private bool _startWanted;
    private bool _startAccepted;
    private ulong _startEpoch;
    private ulong _startSession;
    private ulong _startRegistry;
    private uint _startShip;

    // The storm of a run.
    private ulong _stormRun;
    private bool _stormAccepted;
    private int _stormRefusals;

    // The cut of a run: strikes down the midline, several on their way at once, each under a key of its own past
    // the named ones (one strike per frame would take longer than the action may wait on a big hull).
    private const int CutStrikesInFlight = 16;
    private const uint CutFirstKey = 2000;
    private ulong _cutRun;
    private float _cutX;
    private float _cutTop;
    private int _cutStrikes;
    private int _cutStaged;
    private int _cutAccepted;
    private int _cutInFlight;
    private bool _cutFailed;

    // The tool gesture of a run's action (the lightning).
    private ulong _toolRun;
    private DivuvoScenarioAction _toolAction;
    private ulong _toolGesture;
    private bool _toolQueued;
    private bool _toolFailed;
    private bool _toolClosed;
    private bool _toolBeginAccepted;

    /// <summary>A start asked for under the runtime and not yet begun or withdrawn.</summary>
    internal bool RuntimeStartWanted => _startWanted;

    /// <summary>Asks the runtime for the calm sea the run starts on; the answer comes back by receipt.</summary>
    private void StageRuntimeScenarioStart(IDivuvoSnapshotView native, uint ship)
    {
        ulong epoch = ++_startEpoch;
        _startWanted = true;
        _startAccepted = false;
        _startSession = native.SessionId;
        _startRegistry = native.SnapshotInfo.ShipRegistryRevision;
        _startShip = ship;
        bool staged = _host.TryStageRuntimeWorld(RuntimeWorldIntent.ScenarioStart, RuntimeCommandKind.EnvironmentPreset, (uint)EnvironmentPreset.Calm, ship,
            receipt =>
            {
                if (!_host.RuntimeWorldReceiptStillOwned(receipt) || epoch != _startEpoch)
                {
                    return;
                }

                _startAccepted = DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt);
                if (!_startAccepted)
                {
                    _startWanted = false;
                    DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
                    _host.RefreshControls();
                }
            });
        if (!staged)
        {
            _startWanted = false;
        }

        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"DIVUVO_SCENARIO_START_STAGED ship={ship} staged={(staged ? "True" : "False")}"));
    }

    /// <summary>A second press before the run began: the request is dropped, and its late answer starts nothing.</summary>
    private void WithdrawRuntimeStart()
    {
        _startWanted = false;
        _startEpoch++;
        Log.Info("DIVUVO_SCENARIO_START_WITHDRAWN ship=" + _startShip.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Each scenario step under the runtime: once the calm the start asked for is in effect, the run begins
    /// on the ship it was asked for, if that is still the one in play.</summary>
    private void UpdateRuntimeScenarioStart(IDivuvoSnapshotView native)
    {
        if (!_startWanted || !_startAccepted || !SessionAwake)
        {
            return;
        }

        // A start is wanted only for the session, registry and ship it was asked for: the calm it waits for was asked of
        // that session, and a restart's new ship must not split under a run asked for the old one.
        if (native.SessionId != _startSession || native.SnapshotInfo.ShipRegistryRevision != _startRegistry
            || SelectedShip != _startShip || _director.IsActive)
        {
            _startWanted = false;
            return;
        }

        EnvironmentState environment = native.EnvironmentState;
        if (environment.PendingPreset != 0 || environment.ActivePreset != (uint)EnvironmentPreset.Calm)
        {
            return;
        }

        _startWanted = false;
        if (native.TryGetActiveShip(_startShip, out ShipInstanceInfo ship))
        {
            _host.ForgetManualEnvironmentTime();
            StartOn(native, ship);
        }
    }

    /// <summary>The calm the first action waits for, asked of the runtime for this run.</summary>
    private void StageRuntimeScenarioCalm()
    {
        if (_host.RuntimeWorldKeyQueued(RuntimeWorldIntent.ScenarioCalm))
        {
            return;
        }

        ulong run = _director.RunId;
        _host.TryStageRuntimeWorld(RuntimeWorldIntent.ScenarioCalm, RuntimeCommandKind.EnvironmentPreset, (uint)EnvironmentPreset.Calm,
            _director.TargetShipId, receipt =>
            {
                if (!_host.RuntimeWorldReceiptStillOwned(receipt) || !_director.IsActive || run != _director.RunId)
                {
                    return;
                }

                if (DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
                {
                    _host.ForgetManualEnvironmentTime();
                }
                else
                {
                    DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
                }
            });
    }

    /// <summary>True once the runtime took this run's storm; until then the storm is staged (once at a time) and the
    /// action waits.</summary>
    private bool PollRuntimeStorm()
    {
        ulong run = _director.RunId;
        if (run != _stormRun)
        {
            _stormRun = run;
            _stormAccepted = false;
            _stormRefusals = 0;
        }
        else if (_stormAccepted)
        {
            return true;
        }

        if (_host.RuntimeWorldKeyQueued(RuntimeWorldIntent.ScenarioStorm))
        {
            return false;
        }

        ulong id = _host.NextRuntimeStormRequestId;
        if (id is 0 or ulong.MaxValue || _host.WorldHasNoAir)
        {
            return false;
        }

        var storm = new StormCommand { StructSize = 24, CommandType = 1, RequestId = id };
        if (_host.TryStageRuntimeWorld(RuntimeWorldIntent.ScenarioStorm, RuntimeCommandKind.Storm, storm, 0, receipt =>
            {
                if (!_host.RuntimeWorldReceiptStillOwned(receipt))
                {
                    return;
                }

                bool accepted = DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt);
                if (accepted)
                {
                    _host.NoteRuntimeStormAccepted(id);
                }

                if (!_director.IsActive || run != _director.RunId)
                {
                    return;
                }

                _stormAccepted = accepted;
                if (accepted)
                {
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"DIVUVO_SCENARIO_STORM run={run} tick={receipt.BoundaryTick}"));
                }
                else if (_stormRefusals++ == 0)
                {
                    // Asked again at every step until the action's time runs out: the first refusal tells why.
                    DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
                }
            }))
        {
            _host.NoteRuntimeStormStaged(id);
        }

        return false;
    }

    /// <summary>The cut under the runtime: the same column of strikes as the live road, staged a few at a time and
    /// topped up as they are answered. Done when every strike was accepted; a refused strike fails the action.</summary>
    private DivuvoScenarioActionResult ExecuteRuntimeCut(in ShipInstanceInfo ship)
    {
        ulong run = _director.RunId;
        if (run != _cutRun)
        {
            if (_host.ToolInput is not { } input || input.ActiveGesture.IsActive
                || !TryPlanCut(ship, out _cutX, out _cutTop, out _cutStrikes))
            {
                return DivuvoScenarioActionResult.Retry;
            }

            _cutRun = run;
            _cutStaged = 0;
            _cutAccepted = 0;
            _cutInFlight = 0;
            _cutFailed = false;
        }

        if (_cutFailed)
        {
            return DivuvoScenarioActionResult.Failed;
        }

        if (_cutAccepted >= _cutStrikes)
        {
            return DivuvoScenarioActionResult.Succeeded;
        }

        StageRuntimeCutStrikes(run);
        return DivuvoScenarioActionResult.Retry;
    }

    /// <summary>Stages the next strikes of the cut while fewer than the limit are on their way. A busy key or a full
    /// queue stops it: the next step or answer tries again.</summary>
    private void StageRuntimeCutStrikes(ulong run)
    {
        while (_cutStaged < _cutStrikes && _cutInFlight < CutStrikesInFlight)
        {
            int index = _cutStaged;
            var strike = new RuntimeDestroyCommand
            {
                WorldX = _cutX,
                WorldY = _cutTop - index * CutStepMetres,
                WorldRadius = CutRadiusMetres,
            };
            // Answers come in staging order, so the key of the strike this many before is free by now.
            var key = (RuntimeWorldIntent)(CutFirstKey + (uint)(index % CutStrikesInFlight));
            if (!_host.TryStageRuntimeWorld(key, RuntimeCommandKind.DestroyAt, strike, 0, receipt => CompleteRuntimeCutStrike(run, receipt)))
            {
                return;
            }

            _cutStaged++;
            _cutInFlight++;
        }
    }

    private void CompleteRuntimeCutStrike(ulong run, in RuntimeCommandReceipt receipt)
    {
        if (!_host.RuntimeWorldReceiptStillOwned(receipt) || run != _cutRun)
        {
            return;
        }

        _cutInFlight--;
        if (!DivuvoRuntimeReceipts.RuntimeWorldCoreAccepted(receipt))
        {
            _cutFailed = true;
            DivuvoRuntimeReceipts.LogRuntimeWorldRejection(receipt);
            return;
        }

        if (++_cutAccepted >= _cutStrikes)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_SCENARIO_CUT run={run} x={_cutX:0.00} strikes={_cutStrikes} tick={receipt.BoundaryTick}"));
            return;
        }

        // Keys are free again inside their own answers: the next strikes go out in this same pump.
        if (!_cutFailed && _director.IsActive && run == _director.RunId)
        {
            StageRuntimeCutStrikes(run);
        }
    }

    /// <summary>A tool action of the run under the runtime (the lightning): the gesture is sent once, then the action
    /// waits for its receipts. Done once the gesture closed with its press accepted; a refused sample or a
    /// stale-target closure fails it, and so does a gesture that could not be sent after its id was taken.</summary>
    private DivuvoScenarioActionResult ExecuteRuntimeToolAction(DivuvoScenarioAction action, in ShipInstanceInfo ship)
    {
        ulong run = _director.RunId;
        if (run != _toolRun || action != _toolAction)
        {
            _toolRun = run;
            _toolAction = action;
            _toolGesture = 0;
            _toolQueued = false;
            _toolFailed = false;
            _toolClosed = false;
            _toolBeginAccepted = false;
        }
        else if (_toolFailed)
        {
            return DivuvoScenarioActionResult.Failed;
        }

        if (!_toolQueued)
        {
            if (TryExecuteLightning(ship))
            {
                _toolQueued = true;
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_SCENARIO_TOOL_SENT run={run} action={action} gesture={_toolGesture}"));
            }
            else if (_toolGesture == 0)
            {
                return DivuvoScenarioActionResult.Retry;
            }
            else
            {
                _toolFailed = true;
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"DIVUVO_SCENARIO_TOOL_FAILED run={run} action={action} gesture={_toolGesture} reason=not_staged"));
                return DivuvoScenarioActionResult.Failed;
            }
        }

        bool done = _toolClosed && _toolBeginAccepted;
        if (done)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"DIVUVO_SCENARIO_TOOL_DONE run={run} action={action} gesture={_toolGesture}"));
        }

        return done ? DivuvoScenarioActionResult.Succeeded : DivuvoScenarioActionResult.Retry;
    }

    /// <summary>A receipt of a tool sample, from the tool queue: only the tracked gesture of the current run counts.</summary>
    public void ObserveRuntimeToolReceipt(in ToolCommand command, bool rejected, bool closed)
    {
        if (!RuntimeToolTracked(command.GestureId))
        {
            return;
        }

        if (rejected)
        {
            _toolFailed = true;
        }
        else if ((ToolPhase)command.Phase == ToolPhase.Begin)
        {
            _toolBeginAccepted = true;
        }

        if (closed)
        {
            _toolClosed = true;
        }
    }

    /// <summary>The closure of the tracked gesture; one closed because its target went stale fails the action.</summary>
    public void ObserveRuntimeToolClosure(in RuntimeGestureClosure closure)
    {
        if (!RuntimeToolTracked(closure.GestureId))
        {
            return;
        }

        _toolClosed = true;
        if (closure.Reason != 0)
        {
            _toolFailed = true;
        }
    }

    private bool RuntimeToolTracked(ulong gesture) =>
        gesture != 0 && gesture == _toolGesture && _toolRun == _director.RunId && _director.IsActive;

    /// <summary>A world being replaced takes the start request with it; a run's staged work is retired with the world
    /// queue, and the run ids keep its late answers out.</summary>
    public void ResetRuntimeStaging()
    {
        _startWanted = false;
        _startAccepted = false;
        _startEpoch++;
        _cutInFlight = 0;
        _cutRun = 0;
        _stormRun = 0;
        _toolRun = 0;
        _toolGesture = 0;
    }
}
