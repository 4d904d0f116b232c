/*
 * Takes one live host through play, observation and pause in turn, and after each switch runs
 * frames until ComputeEventNoticeShowable gives the new answer, so each state has to be left
 * before the next begins.
 */
using Divuvo.Host;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>A storm or tsunami notice stands only over play: not while the HUD is observing or the pause card owns the
/// screen.</summary>
[Collection("ShipDataStatics")]
public sealed class EventNoticeShowableTests
{
    [Fact]
    public void ObservingOrPausedTheNoticeStaysAway()
    {
        using var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntilSettled();
        DivuvoHost host = harness.Host;
        harness.RunUntil(() => host.ComputeEventNoticeShowable(out _), "a notice showable over play");
        // Over plain play the out flag must be false as well; the later waits discard it and look
        // only at the returned answer.
        Assert.True(host.ComputeEventNoticeShowable(out bool panel) && !panel);

        host.ReferenceSetObservation(true);
        harness.RunUntil(() => !host.ComputeEventNoticeShowable(out _), "observing shows nothing but the pause, restart and screenshot keys");
        host.ReferenceSetObservation(false);
        harness.RunUntil(() => host.ComputeEventNoticeShowable(out _), "the notice back after observing");

        host.ReferenceTogglePause();
        harness.RunUntil(() => !host.ComputeEventNoticeShowable(out _), "the pause card holds the screen");
        // Continuing has to bring the notice back as well, so a pause cannot leave it hidden for
        // good.
        host.ReferenceContinue();
        harness.RunUntil(() => host.ComputeEventNoticeShowable(out _), "the notice back after the pause");
    }
}
