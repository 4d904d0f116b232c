using Divuvo.Crew;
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
    private static bool RunUntil(HostHarness harness, Func<bool> done, int limit)
    {
        for (int i = 0; i < limit && !done(); i++)
        {
            harness.App.RunFrame();
        }

        return done();
    }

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
        Assert.True(RunUntil(harness, () => !plane.LoadPending, 30));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(RunUntil(harness, () => plane.Flying, 600), "the airliner flies");
        Assert.Equal(DivuvoPlanePilot.PilotStage.None, pilot.Stage);
        pointer.Click(plane.ListKey!.Button!);
        pointer.Click(plane.SelectView!.CardButton("p51")!);
        Assert.True(RunUntil(harness, () => !plane.LoadPending, 30));
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(RunUntil(harness, () => plane.Flying, 600), "the Mustang flies");
        Assert.True(RunUntil(harness, () => pilot.Stage == DivuvoPlanePilot.PilotStage.Seated, 60), "the pilot is seated");

        // Into the sea: engines off, the lever right down.
        pointer.PressKey(KeyboardKey.E);
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Down);
        }

        Assert.True(RunUntil(harness, () => plane.Impacted, 60 * 60), "the Mustang meets the sea");
        Assert.Equal(DivuvoPlanePilot.PilotStage.Seated, pilot.Stage);
        Assert.True(RunUntil(harness, () => pilot.Stage == DivuvoPlanePilot.PilotStage.Out, 60 * 5), "the pilot leaves within 4 s");
        Assert.Equal(1, pilot.PilotsOut);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_PILOT out plane=p51 pilots=1", StringComparison.Ordinal));
        Assert.True(RunUntil(harness, () => pilot.PilotsWet == 1, 60 * 8), "the pilot falls into the sea");
        window.ShotIfKept("plane pilot in the sea");

        // Afloat in his vest, three seconds on.
        int doll = pilot.DollOf(0);
        DivuvoCrewDollWorld crew = host.CrewDollWorld!;
        harness.App.RunFrames(60 * 3);
        Assert.True(plane.Impacted, "still the same round");

        Assert.True(doll >= 0 && doll < crew.Count, "the pilot is in the crowd");
        DivuvoCrewDollWorld.Doll d = crew.DollAt(doll);
        Assert.False(d.Dead, "the pilot floats: " + d.Cause);
        Assert.True(d.Vest);
        Assert.Equal(DivuvoCrewDollState.Water, d.State);
        window.ShotIfKept("plane pilot afloat");
    }
}
