using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Framing;
using Divuvo.Helicopter;

namespace Divuvo.Tests.Helicopter;

/// <summary>The launch option that picks the kind: a known id is flown, an unknown one is logged once and the kind
/// in hand stays.</summary>
public sealed class HelicopterLaunchKindTests
{
    [Theory]
    [InlineData("pila", "pila", 0)]
    [InlineData("UFO", "ufo", 0)]
    [InlineData("zeppelin", "dostavka", 1)]
    [InlineData("", "dostavka", 0)]
    public void TheOptionPicksAKnownKindAndAnUnknownOneIsLoggedAndIgnored(string option, string flown, int warnings)
    {
        using var capture = Log.Capture();
        var host = new FakeHelicopterHost();
        var snapshot = new FakeHelicopterSnapshot(16);
        snapshot.Fill(-10f, 10f, -2f, 4f);
        var heli = new DivuvoHelicopter(host, host, host, host) { LaunchKind = option };
        heli.Rent.StartOf("dostavka", 3600);
        for (int i = 0; i < 3; i++)
        {
            host.SimulationSeconds += 1 / 60.0;
            host.FrameCount++;
            heli.Frame(new DivuvoFeatureFrame
            {
                Clock = host.SimulationSeconds, DeltaSeconds = 1f / 60f, Framing = new DivuvoCameraFraming(0f, 20f, 160f, 90f), Snapshot = snapshot,
            });
        }

        Assert.Equal(flown, heli.Kind.Id);
        Assert.Equal(warnings, capture.Lines.Count(l => l.Text == "DIVUVO_HELI option_ignored divuvo_heli_kind=" + option));
    }
    [Theory]
    // A world that keeps the kind in hand out gives the first kind it lets in (passing over the saucer), and its
    // dock does not offer the kinds it keeps out.
    [InlineData("buksir", "buksir", "dostavka")]
    [InlineData("buksir", "buksir,dostavka", "kran")]
    [InlineData("pila", "buksir", "pila")]
    public void AWorldThatKeepsAKindOutGivesTheFirstKindItLetsIn(string option, string hidden, string flown)
    {
        var host = new FakeHelicopterHost();
        host.HiddenKinds.UnionWith(hidden.Split(','));
        var snapshot = new FakeHelicopterSnapshot(16);
        snapshot.Fill(-10f, 10f, -2f, 4f);
        var heli = new DivuvoHelicopter(host, host, host, host) { LaunchKind = option };
        HelicopterFrames.Run(heli, host, snapshot, 3);

        Assert.Equal(flown, heli.Kind.Id);
        Assert.DoesNotContain(heli.Dock.SelectEntries(), e => host.HiddenKinds.Contains(e.Kind.Id));
        Assert.Equal(DivuvoHelicopterKind.All.Count - host.HiddenKinds.Count, heli.Dock.SelectEntries().Count);
    }
}
