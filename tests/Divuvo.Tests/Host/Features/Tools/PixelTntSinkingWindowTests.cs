using System.Numerics;
using Divuvo.Host;
using Divuvo.Tools;
using Divuvo.Tests.Support;

namespace Divuvo.Tests.Host;

/// <summary>The damage of pixel TNT is the simulation's own: a chain set off under the waterline floods the galleon until
/// most of its hull lies more than 3 m under the surface (its timbers keep a little of it awash).</summary>
[Collection(WindowCollection.Name)]
public sealed class PixelTntSinkingWindowTests
{
    [HostWindowFact]
    public void AChainOfTntUnderTheWaterlineSinksTheGalleonWithinAMinute()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip("galleon-675ff062ff");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.App.RunFrames(30);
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
        // Three taps deep in the water along the hull: each crate lands on the lowest hull point of its column that
        // is no more than 3 m under the surface.
        for (int k = 1; k <= 3; k++)
        {
            ExplosiveToolWindowTests.Click(harness, new Vector2(minX + (maxX - minX) * k / 4f, sea - 6f));
        }

        Assert.Equal(3, host._tntTaps);
        bool sunk = false;
        for (int second = 0; second < 60 && !sunk; second++)
        {
            harness.App.RunFrames(60);
            sunk = host.SunkRuleReading.Sunk || host.SunkRuleReading.DeepShare >= 0.6f;
        }

        SunkRuleReading reading = host.SunkRuleReading;
        Assert.True(sunk, $"a minute after the chain the galleon floats: top {reading.TopAboveSea:F1} m above the sea, deep share {reading.DeepShare:F2}, "
            + $"dents sent {host._tntDentsSent}, holes {host._tntHolesMade}, explosions {string.Join('/', host._tntBlown)}");
    }
}
