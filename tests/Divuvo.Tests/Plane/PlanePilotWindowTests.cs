using Divuvo.Audio;
using Divuvo.Engine.Logging;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>The fighter's pilot as a player sees him: the Mustang flown into the sea by the keys throws its pilot out
/// of the cockpit, who falls into the sea and stays afloat in his vest.</summary>
[Collection("ShipDataStatics")]
public sealed class PlanePilotWindowTests
{
    [HostWindowFact]
    public void AFighterThatHitsTheSeaThrowsOutItsPilotWhoFloats()
    {
        using var capture = Log.Capture();
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        DivuvoPlanePilot pilot = host.PlanePilot;
        harness.RunUntil(() => plane.EntryKey is { Shown: true }, "the PLANE key at sea");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the airliner flies");
        Assert.Equal(DivuvoPlanePilot.PilotStage.None, pilot.Stage);
        pointer.Click(plane.ListKey!.Button!);
        pointer.Click(plane.SelectView!.CardButton("p51")!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        harness.RunUntil(() => plane.Flying, "the Mustang flies");
        harness.RunUntilWithinGameSeconds(1, () => pilot.Stage == DivuvoPlanePilot.PilotStage.Seated, "the pilot is seated");
        Assert.True(pilot.SkinShown && !pilot.EmptyShown, "the Mustang's picture shows its pilot in the cockpit");
        // Seated once, in the Mustang: not first in the airliner still flying behind the veil while the Mustang loads.
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_PILOT seated ", StringComparison.Ordinal));
        window.ShotIfKept("plane pilot seated");

        // Into the sea: engines off, the lever right down.
        DivuvoPlaneAudio.BeginFilm();
        pointer.PressKey(KeyboardKey.E);
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Down);
        }

        harness.RunUntilWithinGameSeconds(60, () => plane.Impacted, "the Mustang meets the sea");
        Assert.Equal(DivuvoPlanePilot.PilotStage.Seated, pilot.Stage);
        // Under the pause card he stays in his seat: five seconds of it (longer than his latest leave) and he has not
        // left the frozen plane.
        host.ToggleUserPause();
        double pausedAt = harness.App.Time.RealtimeSinceStartup;
        harness.RunUntilWithinGameSeconds(7, () => harness.App.Time.RealtimeSinceStartup > pausedAt + 5.0, "five seconds under the pause card");
        Assert.Equal(DivuvoPlanePilot.PilotStage.Seated, pilot.Stage);
        host.ToggleUserPause();
        harness.RunUntilWithinGameSeconds(5, () => pilot.Stage == DivuvoPlanePilot.PilotStage.Out, "the pilot leaves within 4 s");
        Assert.Equal(1, pilot.PilotsOut);
        Assert.True(pilot.EmptyShown, "the cockpit he left is empty");
        string out1 = capture.Lines.Single(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_PILOT out ", StringComparison.Ordinal)).Text;
        Assert.Matches(@"^DIVUVO_MVP_PLANE_PILOT out plane=p51 pilots=1 at=\S+ after=\d+[.,]\d\d cockpit_way=\S+ from_sea=[01] leave_ms=\d+[.,]\d\d$", out1);
        int columns = host.PlaneLooks.ToolsSplashes;
        harness.RunUntilWithinGameSeconds(8, () => pilot.PilotsWet == 1, "the pilot falls into the sea");
        Assert.True(host.PlaneLooks.ToolsSplashes > columns, "a column of sea where he went in");
        string[] heard = DivuvoPlaneAudio.Film!.Select(n => Path.GetFileNameWithoutExtension(n.Split(';')[1])).ToArray();
        DivuvoPlaneAudio.EndFilm();
        int canopy = Array.IndexOf(heard, "plane_canopy");
        Assert.True(canopy >= 0 && Array.IndexOf(heard, "plane_pilot_splash") > canopy, "the canopy, then his splash: " + string.Join(",", heard));
        harness.RunUntil(() => capture.Lines.Any(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_PILOT costs ", StringComparison.Ordinal)), "the pilot's costs line");
        string costs = capture.Lines.Single(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_PILOT costs ", StringComparison.Ordinal)).Text;
        Assert.Matches(@"^DIVUVO_MVP_PLANE_PILOT costs prepare_ms=\d+[.,]\d\d leave_ms=\d+[.,]\d\d fly_first_ms=\d+[.,]\d\d fly_max_ms=\d+[.,]\d\d prepared=1$", costs);
        window.ShotIfKept("plane pilot in the sea");

        // Afloat in his vest, his figure riding the swell just under its surface.
        float sea = float.NaN;
        harness.RunUntil(() => pilot.Poses[0] == DivuvoPlanePilotView.Pose.Afloat && pilot.FiguresDrawn == 1
            && host.TryGetOceanSurfaceY(pilot.FootOf(0).X, out sea) && pilot.FootOf(0).Y <= sea + 0.05f && pilot.FootOf(0).Y >= sea - 0.35f,
            () => $"the pilot afloat at {pilot.FootOf(0)} over the sea at {sea}, pose {pilot.Poses[0]}, figures {pilot.FiguresDrawn}");
        Assert.True(plane.Impacted, "still the same round");
        window.ShotIfKept("plane pilot afloat");
    }
}
