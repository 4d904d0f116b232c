/*
 * Drives a DivuvoScenarioDirector tick by tick and checks which actions it asks for, when, and in
 * which state it ends. Each test starts the split-ship scenario through Started, then calls Update
 * with a tick and a delegate that plays the game's part by answering Succeeded, Retry or Failed.
 * The director has no clock of its own, so the ticks passed in are the whole timeline. Offsets
 * count from its start tick, which a late success or a hold can move.
 */
using Divuvo.Hud.Legacy;
using Divuvo.Scenario;

namespace Divuvo.Tests.Host.Features.Scenario;

/// <summary>The split-ship timeline: what runs when, how a late success shifts the rest, when a retry gives up, and
/// how a hold in the same tick replays the actions of that tick.</summary>
public sealed class ScenarioDirectorTests
{
    /// <summary>
    /// Not 0, so that offsets cannot be mistaken for absolute ticks and Start - 1 is a valid
    /// earlier tick instead of wrapping round.
    /// </summary>
    private const ulong Start = 1000;

    private static (DivuvoScenarioDirector Director, List<(DivuvoScenarioAction, ulong)> Calls) Started()
    {
        var director = new DivuvoScenarioDirector();
        Assert.True(director.Start(DivuvoScenarioId.SplitShipStormLightning, Start, 0));
        return (director, []);
    }

    [Fact]
    public void TheActionsRunAtTheirOffsetsAndTheRunEndsAfterItsLength()
    {
        (DivuvoScenarioDirector d, List<(DivuvoScenarioAction, ulong)> calls) = Started();
        Func<DivuvoScenarioAction, uint, DivuvoScenarioActionResult> ok = (a, _) => DivuvoScenarioActionResult.Succeeded;
        // Start + 31 is one tick before the cut at 32 and must run nothing. The last two ticks
        // stand on either side of the run's length of 1920.
        ulong[] ticks = [Start, Start + 31, Start + 32, Start + 128, Start + 320, Start + 321, Start + 1919, Start + 1920];
        var ran = new List<(DivuvoScenarioAction, ulong)>();
        foreach (ulong tick in ticks)
        {
            // The delegate gets no tick, so each action is recorded with the tick of the Update
            // call that ran it.
            d.Update(tick, (a, s) => { ran.Add((a, tick)); return ok(a, s); });
        }

        Assert.Equal(
        [
            (DivuvoScenarioAction.FrameTargetShip, Start), (DivuvoScenarioAction.VerticalMidshipCut, Start + 32),
            (DivuvoScenarioAction.ModerateStorm, Start + 128), (DivuvoScenarioAction.TargetedLightning, Start + 320),
            (DivuvoScenarioAction.BeginObservation, Start + 321),
        ], ran);
        Assert.Equal(DivuvoScenarioState.Completed, d.State);
        Assert.Equal(DivuvoScenarioId.None, d.ActiveScenario);
        Assert.True(d.Start(DivuvoScenarioId.SplitShipStormLightning, Start + 2000, 0), "a finished run can start again");
        // The id counts starts: the second successful one makes it 2.
        Assert.Equal(2ul, d.RunId);
    }

    [Theory]
    [InlineData(100, DivuvoScenarioState.Running, null)]
    [InlineData(511, DivuvoScenarioState.Running, null)]
    [InlineData(512, DivuvoScenarioState.Failed, DivuvoScenarioAction.ModerateStorm)]
    public void AnActionThatKeepsAskingForARetryFailsAfter512Ticks(int late, DivuvoScenarioState state, DivuvoScenarioAction? failed)
    {
        (DivuvoScenarioDirector d, _) = Started();
        Func<DivuvoScenarioAction, uint, DivuvoScenarioActionResult> stormWaits = (a, _) =>
            a == DivuvoScenarioAction.ModerateStorm ? DivuvoScenarioActionResult.Retry : DivuvoScenarioActionResult.Succeeded;
        // The storm falls due at 128, and the wait is counted from this first refusal. The framing
        // and the cut, due at 0 and 32, succeed in the same update. A retry 511 ticks later is
        // still allowed; at 512 the run fails and names the storm.
        d.Update(Start + 128, stormWaits);
        d.Update(Start + 128 + (ulong)late, stormWaits);
        Assert.Equal(state, d.State);
        Assert.Equal(failed, d.FailedAction);
    }

    [Fact]
    public void ASuccessAfterADelayShiftsEveryLaterAction()
    {
        (DivuvoScenarioDirector d, _) = Started();
        bool stormReady = false;
        var ran = new List<(DivuvoScenarioAction, ulong)>();
        DivuvoScenarioActionResult Run(DivuvoScenarioAction a, ulong tick)
        {
            if (a == DivuvoScenarioAction.ModerateStorm && !stormReady)
            {
                return DivuvoScenarioActionResult.Retry;
            }

            ran.Add((a, tick));
            return DivuvoScenarioActionResult.Succeeded;
        }

        d.Update(Start + 128, (a, _) => Run(a, Start + 128));
        stormReady = true;
        // The storm was due at 128 and succeeds at 228, so the timeline moves by 100. The
        // lightning goes from 320 to 420, and 419 is still too early.
        d.Update(Start + 228, (a, _) => Run(a, Start + 228));
        // The lightning was due 192 ticks after the storm; it now comes 192 ticks after the late storm.
        d.Update(Start + 419, (a, _) => Run(a, Start + 419));
        Assert.DoesNotContain(ran, r => r.Item1 == DivuvoScenarioAction.TargetedLightning);
        d.Update(Start + 420, (a, _) => Run(a, Start + 420));
        Assert.Contains((DivuvoScenarioAction.TargetedLightning, Start + 420), ran);
        // The delay is kept by moving the start tick itself, which is why every later offset
        // shifts with it.
        Assert.Equal(Start + 100, d.StartTick);
    }

    [Fact]
    public void AHoldInTheTickTwoActionsRanInReplaysBothAfterTheHold()
    {
        (DivuvoScenarioDirector d, _) = Started();
        var ran = new List<DivuvoScenarioAction>();
        Func<DivuvoScenarioAction, uint, DivuvoScenarioActionResult> ok = (a, _) => { ran.Add(a); return DivuvoScenarioActionResult.Succeeded; };
        // Runs the three actions due by 200 and clears them from the list, so that only the last
        // two are left for the late update.
        d.Update(Start + 200, ok);
        ran.Clear();
        // Lightning (320) and observation (321) arrive in one late update.
        d.Update(Start + 330, ok);
        Assert.Equal([DivuvoScenarioAction.TargetedLightning, DivuvoScenarioAction.BeginObservation], ran);
        Assert.Equal(DivuvoScenarioState.Observing, d.State);
        // The hold is prepared at the tick both actions ran in, so their effects are not relied
        // on: the state falls back from Observing to Running, and both run again 64 ticks later,
        // in the same order.
        Assert.True(d.PrepareForSuspension(Start + 330, 64));
        Assert.Equal(DivuvoScenarioState.Running, d.State);
        ran.Clear();
        d.Update(Start + 330 + 64, ok);
        Assert.Equal([DivuvoScenarioAction.TargetedLightning, DivuvoScenarioAction.BeginObservation], ran);
    }

    [Fact]
    public void AClockThatGoesBackAFailedActionAndACancelEachEndTheRun()
    {
        (DivuvoScenarioDirector d, _) = Started();
        // A tick before the start fails the run without asking for any action, so FailedAction
        // stays null.
        Assert.False(d.Update(Start - 1, (_, _) => DivuvoScenarioActionResult.Succeeded));
        Assert.Equal(DivuvoScenarioState.Failed, d.State);
        Assert.Null(d.FailedAction);

        // A failed run does not block a new start, while a running one does.
        Assert.True(d.Start(DivuvoScenarioId.SplitShipStormLightning, Start, 1));
        Assert.False(d.Start(DivuvoScenarioId.SplitShipStormLightning, Start, 1), "a running scenario cannot start twice");
        Assert.False(d.Update(Start + 40, (a, _) => a == DivuvoScenarioAction.VerticalMidshipCut
            ? DivuvoScenarioActionResult.Failed : DivuvoScenarioActionResult.Succeeded));
        Assert.Equal(DivuvoScenarioAction.VerticalMidshipCut, d.FailedAction);

        Assert.True(d.Start(DivuvoScenarioId.SplitShipStormLightning, Start, 1));
        d.Cancel();
        Assert.Equal(DivuvoScenarioState.Cancelled, d.State);
        Assert.False(d.IsActive);
        // The delegate throws if it is called, so a false result also shows that no action was
        // asked for after the cancel.
        Assert.False(d.Update(Start + 10, (_, _) => throw new InvalidOperationException("nothing runs after a cancel")));
        d.ResetForWorldRestart();
        Assert.Equal(DivuvoScenarioState.Idle, d.State);
        // Even an idle director refuses None, since that is the id it reports when no scenario is
        // active.
        Assert.False(d.Start(DivuvoScenarioId.None, Start, 0));
    }
}
