using Divuvo.Engine.Input;
using Divuvo.World.Kraken;
using Divuvo.Tests.Host;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The kraken's drawing in a real window in the Bermuda trench: when the window comes back after being away,
/// the drawing made before is made afresh a few frames later, as the megalodon's and the helicopter's are.</summary>
[Collection("ShipDataStatics")]
public sealed class KrakenResumeWindowTests
{
    [HostWindowFact]
    public void TheWindowComingBackMakesTheDrawingAfreshOnce()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        harness.RunUntilRunningIn("bermuda");
        DivuvoKrakenLooks looks = harness.Host.Kraken.Looks;
        harness.RunUntil(() => looks.Drawing is not null, "the kraken's drawing made");
        DivuvoKrakenView first = looks.Drawing!;
        int made = looks.ViewsMade;
        Assert.Equal(-1, looks.ViewRebuildFrames);

        var input = (InjectedInputSource)harness.App.Input.Source;
        input.SetFocus(false);
        harness.RunUntilWindowAway(true);
        Assert.Same(first, looks.Drawing);
        input.SetFocus(true);
        harness.RunUntilWindowAway(false);
        harness.RunUntil(() => looks.ViewsMade > made, "the kraken's drawing made again");

        Assert.Equal(made + 1, looks.ViewsMade);
        Assert.NotSame(first, looks.Drawing);
        Assert.Equal(-1, looks.ViewRebuildFrames);
    }
}
