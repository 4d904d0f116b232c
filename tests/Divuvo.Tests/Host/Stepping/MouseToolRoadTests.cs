using Divuvo.Engine.Input;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Stepping;

/// <summary>Every tool of the player's catalogue, used with the mouse on the ship (press, a short drag, release) on
/// both roads: the host calling the library directly, and the owned runtime taking the samples as queued commands
/// answered by receipts. On the runtime road the simulation must take the same phases it takes on the direct road
/// and refuse as many samples, every gesture must close, and the game must keep running.</summary>
[Collection("ShipDataStatics")]
public sealed class MouseToolRoadTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    /// <summary>What one gesture left behind on one road.</summary>
    private sealed record Road(bool Selected, string Phases, long Refused, int OpenGestures);

    public static TheoryData<DivuvoToolSelection> Tools() => new(DivuvoToolCatalog.FullPlayerCatalogOrder);

    [Theory]
    [MemberData(nameof(Tools))]
    public void EachMouseToolTakesTheSameSamplesOnTheRuntimeRoadAsOnTheDirectRoad(DivuvoToolSelection tool)
    {
        Road direct = UseWithTheMouse(tool, runtime: false);
        Road runtime = UseWithTheMouse(tool, runtime: true);

        Assert.Equal(direct.Selected, runtime.Selected);
        Assert.Equal(direct.Phases, runtime.Phases);
        Assert.Equal(direct.Refused, runtime.Refused);
        Assert.Equal(0, runtime.OpenGestures);
    }

    private static Road UseWithTheMouse(DivuvoToolSelection tool, bool runtime)
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(Tug);
        host.RequestOwnedRuntime(runtime);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilReadyForInput(runtime);
        Assert.Equal(runtime, host.Session!.RuntimeTransportEnabled);

        // The samples the simulation took: at submission on the direct road, at the receipt on the runtime road.
        var phases = new List<ToolPhase>();
        int refused = 0;
        if (runtime)
        {
            // A sample staged behind a BEGIN the simulation refused is dropped unseen (Cancelled), as the direct road
            // never sends it.
            host.RuntimeToolReceiptObserved = (phase, disposition) =>
            {
                if (disposition == RuntimeReceiptDisposition.CoreAccepted)
                {
                    phases.Add(phase);
                }
                else if (disposition != RuntimeReceiptDisposition.Cancelled)
                {
                    refused++;
                }
            };
        }
        else
        {
            host.AcceptedToolSampleObserved = (_, phase, _) => phases.Add(phase);
        }

        host.SelectTool(tool);
        bool selected = host.WorldToolInput!.SelectedTool == tool;
        int hostRefusedBefore = host.ToolWorld.Refused;
        var input = (InjectedInputSource)harness.App.Input.Source;
        float w = harness.App.Input.ScreenWidth, h = harness.App.Input.ScreenHeight;

        input.MoveMouseTopLeft(w * 0.5f, h * 0.5f);
        input.PressMouse();
        // A frame a step of the drag: the frames are the stimulus.
        harness.PacedFrame();
        for (int i = 1; i <= 4; i++)
        {
            input.MoveMouseTopLeft(w * (0.5f + (0.01f * i)), h * 0.5f);
            harness.PacedFrame();
        }

        input.ReleaseMouse();
        harness.RunUntil(() => harness.WorldGesturesClosed, tool + "'s gesture closed");
        NativeSession native = ((DivuvoPelwickHostSession)host.Session!).Native;
        // A host-run tool may go on after the release (the black hole pulls for its 14 s life on the game's clock):
        // 16 s of frames are the stimulus, and its gestures must close too.
        for (int i = 0; DivuvoToolCatalog.Row(tool).IsHostRun && i < 960 && host.State == AppState.Running; i++)
        {
            harness.App.RunFrame();
        }

        harness.RunUntil(() => harness.WorldGesturesClosed, tool + "'s gestures closed");

        string road = runtime ? "runtime" : "direct";
        Assert.True(host.State == AppState.Running, tool + " on the " + road + " road: " + host.ErrorText);
        Assert.True(native.RefusedLiveCalls == 0, tool + " called the live session under the runtime from\n" + native.LastRefusedLiveCall);
        long refusedTotal = host.ToolWorld.Refused - hostRefusedBefore + (runtime ? refused : host.WorldToolInput!.RefusedSamples);
        return new Road(selected, Shape(phases), refusedTotal,
            runtime ? native.RuntimeOpenGestureCount : 0);
    }

    /// <summary>The phases in order, a run of Updates as one and a run of Begin-End taps as one: the direct road
    /// samples a held tool every tick and steps on the test's clock, the runtime road samples once the last sample
    /// was answered and steps on its own clock, so a host-run tool taps as often as its world time allows.</summary>
    private static string Shape(List<ToolPhase> phases)
    {
        var shape = new List<string>();
        for (int i = 0; i < phases.Count; i++)
        {
            bool tap = phases[i] == ToolPhase.Begin && i + 1 < phases.Count && phases[i + 1] == ToolPhase.End;
            string name = tap ? "Tap+" : phases[i] == ToolPhase.Update ? "Update+" : phases[i].ToString();
            i += tap ? 1 : 0;
            if (shape.Count == 0 || shape[^1] != name || !name.EndsWith('+'))
            {
                shape.Add(name);
            }
        }

        return string.Join(",", shape);
    }
}
