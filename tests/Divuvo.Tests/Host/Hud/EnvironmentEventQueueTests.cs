/*
 * Exercises the host's one-slot queue for world events against a real session.
 * QueueReferenceWorldEvent answers at once and fills the deferred fields; a later frame starts the
 * event, empties the slot and raises the matching active flag in the session's EnvironmentState.
 * Running brings the world to a quiet state first, since an event already waiting or under way is
 * itself a reason for refusal. The tests then cover acceptance, refusals that must leave no trace,
 * and the daylight switch that is locked while an event runs.
 */
using Divuvo.Audio;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Panels;

namespace Divuvo.Tests.Host;

/// <summary>A world event asked for on the environment panel: taken only from the open panel and only when the world
/// can start it; a taken one closes the panel with the Confirm cue, takes the weather out of the living ocean's hands
/// and runs on a later frame. A refused one changes nothing.</summary>
[Collection("ShipDataStatics")]
public sealed class EnvironmentEventQueueTests
{
    /// <summary>
    /// Starts a host, switches it to the named world if there is one, and returns it once it is
    /// idle. The caller owns the harness and must dispose it.
    /// </summary>
    private static HostHarness Running(string? world = null)
    {
        var harness = new HostHarness(frameSliced: false);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        if (world is not null)
        {
            Assert.True(harness.Host.SwitchWorld(world));
            // Gives the host a frame to act on the switch; without it the wait below could be
            // satisfied by the session being replaced.
            harness.App.RunFrame();
            Assert.True(harness.RunUntilRunning() > 0, "the " + world + " session did not start");
        }

        // Both conditions matter: a busy world would refuse the event under test for the wrong
        // reason, and the living ocean must have its configuration before a test checks that it
        // lets go.
        harness.RunUntil(() => !harness.Host._worldExperienceInitializing && !harness.Host.IsEnvironmentEventBusy(),
            "the living ocean taking its configuration with no event under way");
        return harness;
    }

    [Theory]
    [InlineData(DivuvoHudEnvironmentEvent.RogueWave)]
    [InlineData(DivuvoHudEnvironmentEvent.Tsunami)]
    [InlineData(DivuvoHudEnvironmentEvent.Storm)]
    public void AnEventAskedOnTheOpenPanelClosesItWithTheConfirmCueAndRunsOnALaterFrame(DivuvoHudEnvironmentEvent worldEvent)
    {
        using HostHarness harness = Running();
        DivuvoHost host = harness.Host;
        DivuvoHudView hud = harness.OpenEnvironmentPanel();
        // The count is kept statically and may already hold cues from earlier tests, so only its
        // growth is checked.
        long confirms = DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Confirm);

        // No frame runs between this call and the checks below, so they see what the call itself
        // did, before the event starts.
        Assert.True(host.QueueReferenceWorldEvent(worldEvent));

        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        Assert.True(DivuvoUiFeedbackOutput.PlaybackCount(DivuvoUiCue.Confirm) > confirms, "no Confirm cue on the queued event");
        Assert.Equal(worldEvent, host._deferredReferenceWorldEvent);
        // The request is stored together with the id of the session it was made for.
        Assert.Equal(host.Session!.SessionId, host._deferredReferenceWorldEventSessionId);
        Assert.False(host._worldExperience.IsActive, "the living ocean still holds the weather after a manual event");
        // While it waits, a second one is refused.
        harness.OpenEnvironmentPanel();
        // Asks for a different event from the waiting one (Tsunami if RogueWave waits, otherwise
        // RogueWave), with the panel open again. That leaves the occupied slot as the reason for
        // refusal, not a repeat or a closed panel.
        Assert.False(host.QueueReferenceWorldEvent(DivuvoHudEnvironmentEvent.RogueWave == worldEvent ? DivuvoHudEnvironmentEvent.Tsunami
            : DivuvoHudEnvironmentEvent.RogueWave));
        Assert.Equal(DivuvoHudContextPanel.Environment, hud.ContextPanel);

        harness.RunUntil(() => worldEvent switch
        {
            DivuvoHudEnvironmentEvent.Storm => host.Session.EnvironmentState.StormActive != 0,
            DivuvoHudEnvironmentEvent.RogueWave => host.Session.EnvironmentState.RogueWaveActive != 0,
            _ => host.Session.EnvironmentState.TsunamiActive != 0,
        }, worldEvent + " running");
        // The slot is empty once the event runs, so the refusal that follows comes from the
        // running event and not from a waiting one.
        Assert.Equal(DivuvoHudEnvironmentEvent.None, host._deferredReferenceWorldEvent);
        // A running event is not asked for twice.
        Assert.False(host.QueueReferenceWorldEvent(worldEvent));
    }

    /// <summary>
    /// Each row breaks one condition. The cast to 7 compiles because C# does not check enum casts,
    /// so the host has to reject the value at run time.
    /// </summary>
    public static TheoryData<string, string?, DivuvoHudEnvironmentEvent, bool> Refusals() => new()
    {
        // what, world, event, panel open
        { "the panel closed", null, DivuvoHudEnvironmentEvent.RogueWave, false },
        { "no event", null, DivuvoHudEnvironmentEvent.None, true },
        { "a number that is no event", null, (DivuvoHudEnvironmentEvent)7, true },
        { "a storm where there is no air", "moon", DivuvoHudEnvironmentEvent.Storm, true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void AnEventTheWorldCannotTakeNowIsRefusedAndChangesNothing(string what, string? world, DivuvoHudEnvironmentEvent worldEvent, bool open)
    {
        using HostHarness harness = Running(world);
        DivuvoHost host = harness.Host;
        // Both branches wait for the HUD, so its context panel can be read even in the row that
        // leaves the panel closed.
        DivuvoHudView hud = open ? harness.OpenEnvironmentPanel() : harness.RunUntilHudUp();
        DivuvoHudContextPanel before = hud.ContextPanel;
        ulong epoch = host._runtimeReferenceEventEpoch;

        Assert.False(host.QueueReferenceWorldEvent(worldEvent), what);

        // Pairing the value with the case name makes a failure message say which row broke.
        Assert.Equal((what, before), (what, hud.ContextPanel));
        Assert.Equal((what, DivuvoHudEnvironmentEvent.None), (what, host._deferredReferenceWorldEvent));
        // -1 is the frame value while nothing waits; together with the unchanged epoch it shows
        // that the refused request left no partial state.
        Assert.Equal(-1, host._deferredReferenceWorldEventFrame);
        Assert.Equal(epoch, host._runtimeReferenceEventEpoch);
        if (world == "moon")
        {
            // The state built for the panel must agree with the refusal: the storm is marked
            // absent as well as not ready.
            DivuvoHudEnvironmentState state = host.BuildTemplateEnvironmentState(false);
            Assert.True(state.StormAbsent && !state.StormReady, "the airless world offers a storm");
        }
    }

    /// <summary>The daylight cycle waits for the world: while an event runs the switch is refused and the cycle
    /// stays as it was; once the world is quiet it is taken.</summary>
    [Fact]
    public void TheDaylightCycleIsNotSwitchedWhileAnEventRuns()
    {
        using HostHarness harness = Running();
        DivuvoHost host = harness.Host;
        bool on = (host.Session!.EnvironmentState.ActiveFlags & (uint)Divuvo.Native.NativeApi.EnvironmentFlags.DaylightCycle) != 0;
        harness.OpenEnvironmentPanel();
        Assert.True(host.QueueReferenceWorldEvent(DivuvoHudEnvironmentEvent.RogueWave));
        // Waits for the wave itself, so the refusal below is tested against a running event and
        // not just a queued one.
        harness.RunUntil(() => host.Session.EnvironmentState.RogueWaveActive != 0, "the rogue wave running");

        // Asks for the opposite of the current setting, so a switch wrongly taken would show in
        // the flag.
        Assert.False(host.TrySetTemplateDaylightCycle(!on));
        Assert.Equal(on, (host.Session.EnvironmentState.ActiveFlags & (uint)Divuvo.Native.NativeApi.EnvironmentFlags.DaylightCycle) != 0);

        harness.RunUntil(() => !host.IsEnvironmentEventBusy(), "the rogue wave passed");
        Assert.True(host.TrySetTemplateDaylightCycle(!on));
        // The accepted switch reaches the flags on a later frame. The comparison reads left to
        // right: with on true, a cleared bit gives false != true, which ends the wait.
        harness.RunUntil(() => (host.Session.EnvironmentState.ActiveFlags & (uint)Divuvo.Native.NativeApi.EnvironmentFlags.DaylightCycle) != 0 != on,
            "the daylight cycle switched");
    }
}
