using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Localisation;
using Divuvo.Features;
using Divuvo.Tools;

namespace Divuvo.Tests.Helicopter;

/// <summary>The rent window's Rent key when the video is not ready yet: it waits for the video up to its limit, plays it
/// once ready, gives up saying why, and lets Later, a second Rent or a game gone under the window end the wait; and a
/// helicopter in hand with no rent sends the player back to the tool before it.</summary>
public sealed class HelicopterRentWindowFlowTests
{
    private static (DivuvoHelicopter Heli, FakeHelicopterHost Host, DivuvoHelicopterRentFlow Flow) Waiting()
    {
        var host = new FakeHelicopterHost { RentNeedsAd = true, Provider = new FakeRewardedProvider() };
        var heli = new DivuvoHelicopter(host, host, host, host);
        DivuvoHelicopterRentFlow flow = heli.Dock.Flow;
        heli.Dock.Choose(DivuvoHelicopterKind.ById("pila"));
        Assert.True(host.RentWindowShown);
        host.PressRent!();
        Assert.True(flow.Waiting && host.RentWindowWaits, "Rent waits for a video that is not ready");
        return (heli, host, flow);
    }

    /// <summary>Frames of a quarter second each until <paramref name="done"/>, at most a minute of them.</summary>
    private static void StepUntil(DivuvoHelicopterRentFlow flow, FakeHelicopterHost host, Func<bool> done, string what)
    {
        for (double waited = 0; waited < 60 && !done(); waited += 0.25)
        {
            host.Clock += 0.25;
            flow.Update(0.25);
        }

        Assert.True(done(), what);
    }

    private static int Count(LogCapture capture, string start) => capture.Lines.Count(l => l.Text.StartsWith(start, StringComparison.Ordinal));

    [Fact]
    public void AVideoThatBecomesReadyDuringTheWaitPlaysAndRents()
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, DivuvoHelicopterRentFlow flow) = Waiting();
        StepUntil(flow, host, () => host.Clock >= 2, "two seconds waited");
        Assert.True(flow.Waiting);
        host.Provider!.IsReady = true;
        StepUntil(flow, host, () => !flow.Waiting, "the wait ended by the ready video");
        Assert.True(heli.Rent.RentedOf("pila"));
        Assert.False(host.RentWindowShown, "a grant closes the window");
        Assert.Equal(DivuvoToolSelection.Helicopter, host.SelectedTool);
        Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT wait_end result=video wait_ms="));
        Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT video provider=test wait_ms="));
    }

    [Fact]
    public void AWaitThatRunsOutRentsNothingAndSaysTheVideoIsNotThere()
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, DivuvoHelicopterRentFlow flow) = Waiting();
        host.PressRent!();
        Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT wait_press_ignored"));
        StepUntil(flow, host, () => !flow.Waiting, "the wait given up");
        Assert.InRange(host.Clock, DivuvoHelicopterRentFlow.WaitLimitSeconds, DivuvoHelicopterRentFlow.WaitLimitSeconds + 0.5);
        Assert.False(heli.Rent.RentedOf("pila"));
        Assert.True(host.RentWindowShown, "the window stays for another try");
        Assert.False(host.RentWindowWaits);
        Assert.Equal(ReferenceUiText.T("ad_unavailable"), host.RentNotice);
        Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT wait_end result=timeout wait_ms="));
    }

    [Theory]
    // The video's load error: one naming the internet or the connection ends the wait at once, saying so; another
    // leaves it to run its full limit.
    [InlineData("No internet connection", true)]
    [InlineData("Connection timed out", true)]
    [InlineData("No fill", false)]
    public void AVideoThatCannotLoadForWantOfAConnectionEndsTheWaitAtOnce(string error, bool atOnce)
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, DivuvoHelicopterRentFlow flow) = Waiting();
        StepUntil(flow, host, () => host.Clock >= 1, "a second waited");
        Assert.NotNull(host.RewardedLoadFailures);
        host.RewardedLoadFailures!(error);
        StepUntil(flow, host, () => !flow.Waiting, "the wait ended");
        Assert.Equal(atOnce, host.Clock < 1.5);
        Assert.False(heli.Rent.RentedOf("pila"));
        Assert.Equal(ReferenceUiText.T("ad_unavailable"), host.RentNotice);
        Assert.Equal(atOnce ? 1 : 0, Count(capture, "DIVUVO_HELI_RENT wait_end result=load_failed error="));
        Assert.Null(host.RewardedLoadFailures);
    }

    [Theory]
    [InlineData("later")]
    [InlineData("error state")]
    public void LaterOrTheGameGoneUnderTheWindowEndsTheWaitWithoutARent(string how)
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, DivuvoHelicopterRentFlow flow) = Waiting();
        if (how == "later")
        {
            host.PressLater!();
        }
        else
        {
            host.Alive = false;
        }

        StepUntil(flow, host, () => !flow.Waiting && !host.RentWindowShown, "the wait and the window ended");
        host.Provider!.IsReady = true;
        flow.Update(0.25);
        Assert.False(heli.Rent.RentedOf("pila"));
        Assert.False(flow.VideoRunning, "no video plays once the window is gone");
        Dictionary<string, object> last = host.Rows.Last(r => r.Name == "rent_offer").Values;
        Assert.Equal(how == "later" ? "declined" : "failed", last["action"]);
        Assert.Equal(how == "later" ? 1 : 0, Count(capture, "DIVUVO_HELI_RENT later from=heli_button open_ms="));
        Assert.Equal(how == "later" ? 0 : 1, Count(capture, "DIVUVO_HELI_RENT closed reason=window_gone state="));
        Assert.Equal(how == "later" ? 0 : 1, Count(capture, "DIVUVO_HELI_RENT wait_end result=cancelled"));
    }

    [Fact]
    public void AWindowThatMayNotOpenIsRefusedAndTheKindAskedForIsForgotten()
    {
        using var capture = Log.Capture();
        var host = new FakeHelicopterHost { WindowMayOpen = false };
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Dock.Choose(DivuvoHelicopterKind.ById("kran"));
        Assert.False(host.RentWindowShown);
        Assert.Same(heli.Kind, heli.Dock.Flow.RentKind);
        Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT window_refused from=heli_button window=0 open=0"));
    }

    [Fact]
    public void AHelicopterInHandWithNoRentSendsThePlayerBackToTheToolBeforeIt()
    {
        using var capture = Log.Capture();
        var host = new FakeHelicopterHost();
        // A small rock deep under the sea: a ship to fly to that nothing touches.
        var snapshot = new FakeHelicopterSnapshot(16);
        snapshot.Fill(-2f, 2f, -40f, -39f);
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.Picked(true, DivuvoToolSelection.Saw);
        host.SelectedTool = DivuvoToolSelection.Helicopter;
        Assert.True(host.RentWindowShown, "the pick without a rent asks for one");
        Assert.True(HelicopterFrames.RunUntil(heli, host, snapshot, () => host.SelectedTool != DivuvoToolSelection.Helicopter, 60) > 0, "the player sent back");
        Assert.Equal(DivuvoToolSelection.Saw, host.SelectedTool);
        Assert.Equal(1, Count(capture, "DIVUVO_HELI_RENT ended back=" + DivuvoToolCatalog.Name(DivuvoToolSelection.Saw)));
        Assert.True(host.RentWindowShown, "the rent window stays over the tool the player is back on");

        // A rent granted there brings the helicopter back into the player's hand.
        host.PressRent!();
        Assert.Equal(DivuvoToolSelection.Helicopter, host.SelectedTool);
        Assert.True(HelicopterFrames.RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Arriving, 5 * 60) > 0, "the helicopter arriving");
    }

    public static TheoryData<DivuvoToolSelection, bool, DivuvoToolSelection, bool> CallCases => new()
    {
        // the tool in hand, the rent runs, the tool after the tap, the rent window open
        { DivuvoToolSelection.Helicopter, true, DivuvoToolSelection.Smash, false },
        { DivuvoToolSelection.Saw, false, DivuvoToolSelection.Saw, true },
        { DivuvoToolSelection.Saw, true, DivuvoToolSelection.Helicopter, false },
    };

    /// <summary>Without its dock, the call button sends the helicopter in hand away, asks for a rent, or calls it.</summary>
    [Theory]
    [MemberData(nameof(CallCases))]
    public void TheCallButtonSendsAwayAsksForARentOrCalls(DivuvoToolSelection inHand, bool rented, DivuvoToolSelection after, bool window)
    {
        var host = new FakeHelicopterHost { SelectedTool = inHand };
        var heli = new DivuvoHelicopter(host, host, host, host);
        if (rented)
        {
            heli.Rent.StartOf("dostavka", 3600);
        }

        heli.Dock.CallTapped();
        Assert.Equal((after, window), (host.SelectedTool, host.RentWindowShown));
    }

    /// <summary>A tap on the call button sends the HUD's first-use hint away whatever it then does, but not a tap
    /// that is ignored because no tool may be picked now.</summary>
    [Theory]
    [InlineData(DivuvoToolSelection.Helicopter, true, true)]
    [InlineData(DivuvoToolSelection.Saw, false, true)]
    [InlineData(DivuvoToolSelection.Saw, true, true)]
    [InlineData(DivuvoToolSelection.Saw, true, false)]
    public void ACallTapThatMayPickAToolSendsTheFirstUseHintAway(DivuvoToolSelection inHand, bool rented, bool can)
    {
        var host = new FakeHelicopterHost { SelectedTool = inHand, CanSelectTool = can };
        var heli = new DivuvoHelicopter(host, host, host, host);
        if (rented)
        {
            heli.Rent.StartOf("dostavka", 3600);
        }

        heli.Dock.CallTapped();
        Assert.Equal(can, host.FirstUseHintDismissed);
    }
}
