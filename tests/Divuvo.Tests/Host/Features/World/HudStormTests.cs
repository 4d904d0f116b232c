using Divuvo.Host;
using Divuvo.Hud.Panels;
using Divuvo.Native;
using Divuvo.World.Events;
using Divuvo.Hud.Notices;
using DirectorAction = Divuvo.World.Events.DivuvoWorldExperienceDirector.Action;

namespace Divuvo.Tests.Host;

/// <summary>A storm from the environment panel, from its key to its end: the player's own storm shows on the
/// world event line and gets no countdown; with automatic events switched on the line counts down to the
/// director's storm, whose break counts down on the notice plate until it breaks, and the storm then blows over.</summary>
[Collection("ShipDataStatics")]
public sealed class HudStormTests
{
    private static NativeSession Native(DivuvoHost host) => ((DivuvoPelwickHostSession)host.Session!).Native;

    /// <summary>Moves the simulation on by whole chunks of ticks with a frame after each, so the host sees the
    /// storm's progress as the game's frames would.</summary>
    private static void Advance(HostHarness harness, int ticks, Func<bool>? until = null, int chunk = 32)
    {
        NativeSession native = Native(harness.Host);
        for (int done = 0; done < ticks && until?.Invoke() != true; done += chunk)
        {
            native.StepTicks((uint)chunk);
            native.ReadCoherentSnapshot();
            harness.App.RunFrame();
        }
    }

    private static HostHarness Running()
    {
        var harness = new HostHarness();
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => !harness.Host._worldExperienceInitializing, "the living ocean taking its configuration");
        Assert.False(harness.Host._worldExperienceInitializing, "the living ocean never took its configuration");
        return harness;
    }

    /// <summary>The main bar's world event line, where the player reads what an event is doing.</summary>
    private static string Status(DivuvoHost host) => host.GetReferenceWorldEventHudStatus();

    [Fact]
    public void ThePlayersStormShowsOnTheWorldEventLineWithoutACountdownAndEndsAfterItsLength()
    {
        using HostHarness harness = Running();
        DivuvoHost host = harness.Host;
        DivuvoHudEnvironmentActions panel = host.BuildEnvironmentActions(null!);
        harness.OpenEnvironmentPanel();
        panel.TriggerEvent!(DivuvoHudEnvironmentEvent.Storm);
        harness.RunUntil(() => host.Session!.EnvironmentState.StormActive != 0, "the storm begun");

        Assert.Equal(1u, host.Session!.EnvironmentState.StormActive);
        Assert.Equal(host.FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent.Storm, "active"), Status(host));
        // The panel's own status line names the preset and the day, whatever the weather.
        Assert.Matches("^ENVIRONMENT (CALM|DYNAMIC|REFERENCE|CUSTOM|LIVING) · (DAYLIGHT CYCLE|DAY LOCKED)$", host.BuildTemplateEnvironmentState(false).StatusLabel);
        uint length = host.Session.EnvironmentState.StormLength;
        Advance(harness, (int)(length * 64 * 0.3f));
        Assert.Equal(DivuvoEventNoticeKind.None, host.EventNoticeCurrent.Kind);
        Assert.Equal(0, host.StormCountdown.Announced);
        Assert.Equal(1, host.StormCountdown.Pressed);
        Advance(harness, (int)(length * 64), () => host.Session.EnvironmentState.StormActive == 0);
        Assert.Equal(0u, host.Session.EnvironmentState.StormActive);
        Assert.Equal(0u, Native(host).StormRenderState.IsActive);
        Assert.DoesNotContain(host.FormatReferenceWorldEventStatus(DivuvoHudEnvironmentEvent.Storm, "active"), Status(host), StringComparison.Ordinal);
    }

    [Fact]
    public void ASeaPickedOnThePanelIsRememberedInThePresentationDraftAndACustomOneIsNot()
    {
        using HostHarness harness = Running();
        DivuvoHost host = harness.Host;
        DivuvoHudEnvironmentActions panel = host.BuildEnvironmentActions(null!);
        foreach ((DivuvoHudEnvironmentPreset pick, Divuvo.Hud.Settings.DivuvoSafeEnvironmentDraft kept) in new[]
        {
            (DivuvoHudEnvironmentPreset.Dynamic, Divuvo.Hud.Settings.DivuvoSafeEnvironmentDraft.Dynamic),
            (DivuvoHudEnvironmentPreset.Custom, Divuvo.Hud.Settings.DivuvoSafeEnvironmentDraft.Dynamic),
            (DivuvoHudEnvironmentPreset.Calm, Divuvo.Hud.Settings.DivuvoSafeEnvironmentDraft.Calm),
        })
        {
            panel.SelectPreset!(pick);
            Assert.Equal(kept, host.EnsureSafePresentationSettings().Draft.EnvironmentDraft);
        }
    }

    [Fact]
    public void TheDirectorsStormIsCountedDownOnTheWorldEventLineThenOnThePlateUntilItBreaksAndThenBlowsOver()
    {
        using HostHarness harness = Running();
        DivuvoHost host = harness.Host;
        // This session's schedule begins with a storm.
        host._worldExperienceVariant = 1;
        host.BuildEnvironmentActions(null!).SetAutomaticEvents!(true);
        harness.App.RunFrame();
        Assert.True(host._worldExperience.IsActive);
        Assert.Equal(DirectorAction.Storm, host._worldExperience.UpcomingEvent);
        // Once the storm draws near, the world event line counts down to it.
        Advance(harness, (int)(host._worldExperience.NextEventTick - host.Session!.SnapshotInfo.Stamp.CompletedTick), () => host._worldExperience.IsApproaching, chunk: 64);
        Assert.True(host._worldExperience.IsApproaching, "the director's storm never drew near");
        Assert.StartsWith("STORM IN ", Status(host), StringComparison.Ordinal);

        ulong due = host._worldExperience.NextEventTick;
        Advance(harness, (int)(due - host.Session!.SnapshotInfo.Stamp.CompletedTick) + 256, () => host.StormCountdown.Active, chunk: 64);
        Assert.Equal(DirectorAction.Storm, host._worldVisibleEvent);
        Assert.Equal(1u, host.Session.EnvironmentState.StormActive);
        Assert.True(host.StormCountdown.Active, "the director's storm got no countdown");
        DivuvoEventNotice first = host.EventNoticeCurrent;
        Assert.Equal(DivuvoEventNoticeKind.Storm, first.Kind);
        uint length = host.Session.EnvironmentState.StormLength;
        Assert.InRange(first.Value, 1, (int)MathF.Ceiling(length * DivuvoStormCountdown.BreakProgress));

        // The seconds only fall, then the plate goes when the storm breaks.
        int last = first.Value;
        Advance(harness, (int)(length * 64), () =>
        {
            DivuvoEventNotice now = host.EventNoticeCurrent;
            Assert.True(now.Kind == DivuvoEventNoticeKind.None || now.Value <= last, "the countdown rose from " + last + " to " + now.Value);
            last = now.Kind == DivuvoEventNoticeKind.None ? last : now.Value;
            return now.Kind == DivuvoEventNoticeKind.None;
        });
        Assert.Equal(1, host.StormCountdown.Broke);
        Assert.Equal(DivuvoEventNoticeKind.None, host.EventNoticeCurrent.Kind);
        Assert.True(last <= 5, "the plate went at " + last + " s");
        Assert.Equal(1u, host.Session.EnvironmentState.StormActive);

        Advance(harness, (int)(length * 64), () => host.Session.EnvironmentState.StormActive == 0);
        Assert.Equal(0u, host.Session.EnvironmentState.StormActive);
        Assert.Equal(DivuvoEventNoticeKind.None, host.EventNoticeCurrent.Kind);
    }
}
