using Divuvo.Hud.Legacy;

namespace Divuvo.Scenario;

/// <summary>The timeline of the scripted split-ship demonstration: which action is due at which completed physics
/// tick, counted from the start. The host executes the actions; the director only keeps the order, the retries (an
/// action that succeeds late shifts every later one by its delay), the failure after a retry timeout, and the end.
/// It never throws while playing: a failure ends the run in <see cref="DivuvoScenarioState.Failed"/>.</summary>
public sealed class DivuvoScenarioDirector
{
    public const int PhysicsTicksPerSecond = 64;
    public const ulong ActionRetryTimeoutTicks = 512;
    public const ulong CompleteOffsetTicks = 1920;
    public const ulong CutOffsetTicks = 32;
    public const ulong StormOffsetTicks = 128;
    public const ulong LightningOffsetTicks = 320;
    public const ulong ObserveOffsetTicks = 321;

    private static readonly (DivuvoScenarioAction Action, ulong Offset)[] Timeline =
    [
        (DivuvoScenarioAction.FrameTargetShip, 0),
        (DivuvoScenarioAction.VerticalMidshipCut, CutOffsetTicks),
        (DivuvoScenarioAction.ModerateStorm, StormOffsetTicks),
        (DivuvoScenarioAction.TargetedLightning, LightningOffsetTicks),
        (DivuvoScenarioAction.BeginObservation, ObserveOffsetTicks),
    ];

    private ulong _startTick;
    private uint _targetShipId;
    private int _nextActionIndex;
    private int _unconfirmedBatchStartIndex = -1;
    private ulong _unconfirmedBatchTick;
    private bool _retryingCurrentAction;

    public DivuvoScenarioId ActiveScenario { get; private set; }

    public DivuvoScenarioState State { get; private set; }

    /// <summary>Raised by every successful start.</summary>
    public ulong RunId { get; private set; }

    /// <summary>The action that failed; null when the failure had none (or nothing failed).</summary>
    public DivuvoScenarioAction? FailedAction { get; private set; }

    public uint TargetShipId => _targetShipId;

    public ulong StartTick => _startTick;

    public bool IsActive => State is DivuvoScenarioState.Running or DivuvoScenarioState.Observing;

    public bool Start(DivuvoScenarioId scenario, ulong completedTick, uint targetShipId)
    {
        if (scenario != DivuvoScenarioId.SplitShipStormLightning || IsActive || RunId == ulong.MaxValue)
        {
            return false;
        }

        RunId++;
        FailedAction = null;
        _startTick = completedTick;
        _targetShipId = targetShipId;
        _unconfirmedBatchTick = 0;
        ActiveScenario = scenario;
        State = DivuvoScenarioState.Running;
        _nextActionIndex = 0;
        _unconfirmedBatchStartIndex = -1;
        _retryingCurrentAction = false;
        return true;
    }

    public void Cancel()
    {
        if (!IsActive)
        {
            return;
        }

        End(DivuvoScenarioState.Cancelled, null);
    }

    public void Fail(DivuvoScenarioAction? action) => End(DivuvoScenarioState.Failed, action);

    public void ResetForWorldRestart()
    {
        End(DivuvoScenarioState.Idle, null);
        _startTick = 0;
        _targetShipId = 0;
    }

    /// <summary>Runs every action due at <paramref name="completedTick"/>; true when one of them succeeded.</summary>
    public bool Update(ulong completedTick, Func<DivuvoScenarioAction, uint, DivuvoScenarioActionResult> execute)
    {
        if (!IsActive)
        {
            return false;
        }

        ArgumentNullException.ThrowIfNull(execute);
        if (completedTick < _startTick)
        {
            // The native clock went back: the timeline no longer means anything.
            Fail(null);
            return false;
        }

        if (_unconfirmedBatchStartIndex >= 0 && _unconfirmedBatchTick < completedTick)
        {
            _unconfirmedBatchStartIndex = -1;
        }

        bool result = false;
        while (_nextActionIndex < Timeline.Length && completedTick - _startTick >= Timeline[_nextActionIndex].Offset)
        {
            (DivuvoScenarioAction action, ulong offset) = Timeline[_nextActionIndex];
            switch (execute(action, _targetShipId))
            {
                case DivuvoScenarioActionResult.Succeeded:
                    if (_retryingCurrentAction)
                    {
                        _retryingCurrentAction = false;
                        _startTick = completedTick - offset;
                    }

                    if (_unconfirmedBatchStartIndex < 0)
                    {
                        _unconfirmedBatchStartIndex = _nextActionIndex;
                        _unconfirmedBatchTick = completedTick;
                    }

                    _nextActionIndex++;
                    result = true;
                    if (action == DivuvoScenarioAction.BeginObservation)
                    {
                        State = DivuvoScenarioState.Observing;
                    }

                    continue;
                case DivuvoScenarioActionResult.Retry:
                    _retryingCurrentAction = true;
                    if (completedTick - _startTick - offset >= ActionRetryTimeoutTicks)
                    {
                        Fail(action);
                    }

                    return result;
                default:
                    Fail(action);
                    return false;
            }
        }

        if (completedTick - _startTick >= CompleteOffsetTicks)
        {
            ActiveScenario = DivuvoScenarioId.None;
            State = DivuvoScenarioState.Completed;
        }

        return result;
    }

    /// <summary>The host is about to hold the world for <paramref name="neutralTickCount"/> ticks: the timeline moves
    /// on by that much, and actions run at this very tick are run again after the hold. True when anything moved.</summary>
    public bool PrepareForSuspension(ulong completedTick, ulong neutralTickCount)
    {
        if (!IsActive || completedTick < _startTick)
        {
            return false;
        }

        if (_startTick > ulong.MaxValue - neutralTickCount)
        {
            Fail(null);
            return false;
        }

        bool result;
        if (_unconfirmedBatchStartIndex >= 0 && _unconfirmedBatchTick == completedTick)
        {
            _nextActionIndex = _unconfirmedBatchStartIndex;
            _unconfirmedBatchStartIndex = -1;
            _retryingCurrentAction = false;
            State = DivuvoScenarioState.Running;
            result = true;
        }
        else
        {
            result = neutralTickCount > 0;
        }

        _startTick += neutralTickCount;
        return result;
    }

    private void End(DivuvoScenarioState state, DivuvoScenarioAction? failed)
    {
        FailedAction = failed;
        _unconfirmedBatchTick = 0;
        _retryingCurrentAction = false;
        ActiveScenario = DivuvoScenarioId.None;
        State = state;
        _nextActionIndex = 0;
        _unconfirmedBatchStartIndex = -1;
    }
}
