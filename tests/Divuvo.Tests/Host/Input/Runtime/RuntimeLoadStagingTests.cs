using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Native;
using Divuvo.Tools.FallingLoads;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Input.Runtime;

/// <summary>Falling loads under the owned runtime: the world takes one load at a time, in the order of the taps; taps
/// faster than that wait, sixteen at most, and one more is lost with a line in the log; a load the world refuses costs
/// only itself; the helicopter's parcel is not handed over while the world is still taking another load.</summary>
[Collection("ShipDataStatics")]
public sealed class RuntimeLoadStagingTests
{
    private const string Tug = "harbour-tug-66adf13b9d";

    [Fact]
    public void TapsFasterThanTheWorldTakesThemWaitInTurnAndTheSeventeenthWaitingIsLost()
    {
        using HostHarness harness = OwnedRuntime(out _);
        DivuvoHost host = harness.Host;
        DivuvoSentLoads loads = host.Features.SentLoads;
        float w = harness.App.Input.ScreenWidth, h = harness.App.Input.ScreenHeight;
        using LogCapture log = Log.Capture();

        // Twenty taps between two frames (the taps are the stimulus): one goes out, sixteen wait, three are lost.
        var taken = new List<bool>();
        for (int i = 0; i < 20; i++)
        {
            taken.Add(host.FallingLoads.DropAtScreen(new Vector2(w * 0.5f + (i * 3f), h * 0.8f)));
        }

        Assert.Equal(Enumerable.Repeat(true, 17).Concat(Enumerable.Repeat(false, 3)), taken);
        Assert.Equal(DivuvoSentLoads.WaitingCapacity, loads.WaitingCount);
        string[] lost = log.Lines.Select(l => l.Text).Where(t => t.StartsWith("DIVUVO_LOAD_TAP_LOST", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["DIVUVO_LOAD_TAP_LOST waiting=16 lost_total=1", "DIVUVO_LOAD_TAP_LOST waiting=16 lost_total=2",
            "DIVUVO_LOAD_TAP_LOST waiting=16 lost_total=3"], lost);
        Assert.StartsWith("sent:0 ", host.FallingLoads.Report);

        // The world takes them one by one, and each falls once taken: all seventeen, though the loads have sixteen
        // places (an old one gives way when they are all still in the air or on the deck).
        harness.RunUntil(() => loads.Accepted == 17 && loads.WaitingCount == 0, () => $"the waiting loads taken: {loads.Accepted} {host.FallingLoads.Report}");
        Assert.Equal(0, loads.Refused);
        Assert.StartsWith("sent:17 ", host.FallingLoads.Report);
        Assert.Equal(AppState.Running, host.State);
    }

    [Fact]
    public void ALoadTheWorldRefusesCostsOnlyItselfAndTheNextWaitingLoadStillFalls()
    {
        using HostHarness harness = OwnedRuntime(out NativeSession native);
        DivuvoHost host = harness.Host;
        DivuvoSentLoads loads = host.Features.SentLoads;
        RuntimeCapturedTarget world = native.CaptureRuntimeWorldTarget(0);
        using LogCapture log = Log.Capture();

        // A load aimed far outside the world, then one over the ship behind it.
        Assert.Equal(DivuvoLoadStaging.Staged, host.StageRuntimeLoad(new Vector2(1e7f, 40f), world, new WaitingLoadTap { Word = 1 }));
        Assert.Equal(DivuvoLoadStaging.Waiting, host.StageRuntimeLoad(new Vector2(0f, 40f), world, new WaitingLoadTap { Word = 2, Kind = 1 }));

        harness.RunUntil(() => loads.Accepted + loads.Refused == 2, () => $"both loads answered: {loads.Accepted}+{loads.Refused}");
        Assert.Equal((1, 1), (loads.Accepted, loads.Refused));
        Assert.StartsWith("sent:1 ", host.FallingLoads.Report);
        Assert.Contains(log.Lines, l => l.Text == "DIVUVO_LOAD_REFUSED word=1 refused_total=1");
        Assert.Equal(AppState.Running, host.State);
    }

    [Fact]
    public void AParcelIsNotHandedOverWhileTheWorldIsStillTakingALoad()
    {
        using HostHarness harness = OwnedRuntime(out NativeSession native);
        DivuvoHost host = harness.Host;
        DivuvoSentLoads loads = host.Features.SentLoads;
        var bay = new Vector2(0f, 60f);
        var fall = new Vector2(0f, -12f);

        Assert.Equal(DivuvoLoadStaging.Staged, host.StageRuntimeLoad(new Vector2(0f, 40f), native.CaptureRuntimeWorldTarget(0), new WaitingLoadTap { Word = 1 }));
        Assert.False(host.FallingLoads.DropFrom(bay, fall), "a parcel was handed over while a load was on its way");
        Assert.Equal(0, loads.WaitingCount);

        harness.RunUntil(() => loads.Accepted == 1, () => "the load taken: " + loads.Accepted);
        Assert.True(host.FallingLoads.DropFrom(bay, fall), "the parcel was not handed over with the world free");
        harness.RunUntil(() => loads.Accepted == 2, () => "the parcel taken: " + loads.Accepted);
        Assert.StartsWith("sent:2 ", host.FallingLoads.Report);
    }

    private static HostHarness OwnedRuntime(out NativeSession native)
    {
        var harness = new HostHarness(frameSliced: false);
        harness.Host.SelectShip(Tug);
        harness.Host.RequestOwnedRuntime(true);
        Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
        Assert.True(harness.RunUntilRuntimeOwns() > 0, harness.Host.ErrorText);
        native = ((DivuvoPelwickHostSession)harness.Host.Session!).Native;
        return harness;
    }
}
