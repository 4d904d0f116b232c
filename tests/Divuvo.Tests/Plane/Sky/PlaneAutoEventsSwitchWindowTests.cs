using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Hud.Panels;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Auto;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Phase = Divuvo.Plane.DivuvoPlaneSkyDirector.Phase;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The environment panel's automatic-events key while a plane flies: it is the plane's own switch of its sky
/// events (on by default), stored at once, and leaves the sea's switch as it was.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneAutoEventsSwitchWindowTests
{
    [HostWindowFact]
    public void In_plane_mode_the_panels_automatic_events_key_switches_the_planes_sky_events_and_not_the_seas()
    {
        using var window = new HudWindow(skyEvents: true);
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlaneSkyDirector director = host.Features.PlaneSkyAuto.Director;
        bool seaBefore = DivuvoAutomaticEventsPreferences.ReadSaved(harness.App.Preferences);
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        // At sea the plane sky's switch is not the one a press sets: it answers no and keeps what is stored.
        bool planeBefore = DivuvoPlaneAutoEventsPreferences.ReadSaved(harness.App.Preferences);
        Assert.False(host.PlaneAutoEventsSet(!planeBefore), "the plane's switch set at sea");
        Assert.Equal(planeBefore, DivuvoPlaneAutoEventsPreferences.ReadSaved(harness.App.Preferences));
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying && director.Now != Phase.Off, () => "the director was armed in flight: " + director.Now);

        pointer.Click(hud.WorldButton!);
        harness.App.RunFrame();
        Assert.Equal(DivuvoHudContextPanel.Environment, hud.ContextPanel);
        DivuvoHudEnvironmentView environment = hud.EnvironmentView!;
        harness.RunUntil(() => environment.AutomaticEventsState?.Text == "ON", "the switch reading ON");
        Assert.Equal("ON", environment.AutomaticEventsState!.Text);

        pointer.Click(environment.AutomaticEventsButton!);
        harness.RunUntil(() => !DivuvoPlaneAutoEventsPreferences.ReadSaved(harness.App.Preferences), "the plane's switch stored off");
        Assert.Equal(seaBefore, DivuvoAutomaticEventsPreferences.ReadSaved(harness.App.Preferences));
        // The director reads the switch on its own step, which may come before the panel's in the frame of the click.
        harness.RunUntil(() => director.Now == Phase.Off, () => "the director stood down: " + director.Now);
        Assert.Equal("OFF", environment.AutomaticEventsState.Text);

        pointer.Click(environment.AutomaticEventsButton!);
        harness.RunUntil(() => DivuvoPlaneAutoEventsPreferences.ReadSaved(harness.App.Preferences), "the plane's switch stored on");
        harness.RunUntil(() => director.Now != Phase.Off, "the director armed again");
        Assert.Equal(seaBefore, DivuvoAutomaticEventsPreferences.ReadSaved(harness.App.Preferences));
    }
}
