using System.Numerics;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.World.Sunk;
using Xunit.Abstractions;
using Divuvo.Tools.PixelTnt;
using Divuvo.Features;

namespace Divuvo.Tests.Host;

/// <summary>The damage of pixel TNT is the simulation's own: one chain set off under the waterline amidships breaks and
/// floods the galleon, and its iron ballast takes the wreck down until the game's sunk rule holds (three quarters of the
/// counted hull more than 3 m under the surface, for the galleon's 10 s), spars and all.</summary>
[Collection(WindowCollection.Name)]
public sealed class PixelTntSinkingWindowTests(ITestOutputHelper output)
{
    [HostWindowFact]
    public void AChainOfTntUnderTheWaterlineSinksTheGalleonWithinAMinute()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        host.SelectTool(DivuvoToolSelection.PixelTnt);
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        for (int i = 0; i < count; i++)
        {
            if (member[i])
            {
                minX = MathF.Min(minX, points[i].X);
                maxX = MathF.Max(maxX, points[i].X);
            }
        }

        Assert.True(host.TryGetToolSeaY(0.5f * (minX + maxX), out float sea));
        Assert.False(host.SunkRuleReading.Sunk);
        // One tap deep in the water amidships: the crate lands on the lowest hull point of its column that is no more
        // than 3 m under the surface, and its children and grandchildren go off along the hull.
        ExplosiveToolWindowTests.Click(harness, new Vector2(0.5f * (minX + maxX), sea - 6f));
        Assert.Equal(1, host.PixelTnt.Taps);
        bool sunk = false;
        float deepest = 0f;
        int seconds = 0;
        while (seconds < 60 && !sunk)
        {
            // A second of the game's time a reading, for at most the minute the galleon has to sink in: the stimulus.
            harness.App.RunFrames(60);
            seconds++;
            sunk = host.SunkRuleReading.Sunk;
            deepest = MathF.Max(deepest, host.SunkRuleReading.DeepShare);
        }

        SunkRuleReading reading = host.SunkRuleReading;
        (int counted, int tornOff, int pieces) = host.SunkRuleHullCounts;
        Assert.True(sunk, $"a minute after the chain the galleon floats: top {reading.TopAboveSea:F1} m above the sea, deep share {reading.DeepShare:F2} "
            + $"(at most {deepest:F2}) of {counted} counted points ({tornOff} torn off in {pieces} pieces), dents sent {host.PixelTnt.DentsSent}, "
            + $"holes {host.PixelTnt.HolesMade}, explosions {string.Join('/', host.PixelTnt.Blown)}");
        Assert.True(host.PixelTnt.Blown[1] > 0 && host.PixelTnt.HolesMade > 1, "the crate went off alone: no chain");
        output.WriteLine($"sunk {seconds} s after the tap: deep share {reading.DeepShare:F2} of {counted} counted points, top {reading.TopAboveSea:F1} m above the sea");
    }
}
