/*
 * Opens a real HudWindow, puts the HUD into a state a restart must undo, calls ReferenceRestart
 * and checks the result before any further frame runs. Each test then waits for a ship from a
 * session other than the noted one.
 */
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Tests.Hud;

namespace Divuvo.Tests.Host;

/// <summary>The HUD's restart (also the automatic one after an error) opens the new session on the bar: the settings
/// sheet is closed, observation is left and an open panel closes.</summary>
[Collection("ShipDataStatics")]
public sealed class ReferenceRestartWindowTests
{
    [HostWindowFact]
    public void TheRestartClosesTheSettingsAndLeavesObservation()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        hud.Settings!.Open();
        host.ReferenceSetObservation(true);
        // Both states must hold first, or the checks after the restart would pass without it
        // having closed anything.
        harness.RunUntil(() => hud.SettingsOpen && host.ReferenceObservation, "the settings sheet open while observing");
        ulong session = host.Session!.SessionId;

        host.ReferenceRestart();

        Assert.False(hud.SettingsOpen, "the restart closed the settings sheet");
        Assert.False(host.ReferenceObservation, "the restart left observation");
        harness.RunUntilNextSessionShip(session);
        // Checked again on the new ship, since its loading could have reopened the sheet.
        Assert.False(hud.SettingsOpen);
    }

    [HostWindowFact]
    public void TheRestartClosesTheOpenPanelAndAsksForOneRestart()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, _) = window;
        hud.ShowContext(DivuvoHudContextPanel.Environment);
        harness.RunUntil(() => hud.ContextPanel == DivuvoHudContextPanel.Environment, "the world panel open");
        ulong session = host.Session!.SessionId;
        // The count is compared with its earlier value, so a second request from closing the panel
        // would show as restarts + 2.
        int restarts = host.RestartRequestCount;

        host.ReferenceRestart();

        Assert.Equal(DivuvoHudContextPanel.None, hud.ContextPanel);
        Assert.Equal(restarts + 1, host.RestartRequestCount);
        harness.RunUntilNextSessionShip(session);
    }
}
