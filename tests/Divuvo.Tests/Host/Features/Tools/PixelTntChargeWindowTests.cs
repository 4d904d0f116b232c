using System.Numerics;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Divuvo.Tools;
using Divuvo.Tools.PixelTnt;
using Xunit.Abstractions;
using Divuvo.Features;

namespace Divuvo.Tests.Host;

/// <summary>A TNT crate holds the same charge whatever ship it falls on: tapped with the mouse at the hull plating
/// just under the waterline amidships, the first crate's blast breaks about the same share of the 265 m liner's hull
/// about it as of the 43 m galleon's (both ships are built of half-metre cells), and it opens the liner's hull as it
/// does the galleon's.</summary>
[Collection(WindowCollection.Name)]
public sealed class PixelTntChargeWindowTests(ITestOutputHelper output)
{
    private const float Near = 10f;

    [HostWindowFact]
    public void TheSameChargeBreaksTheGalleonsAndTheLinersPlatingAlike()
    {
        (float galleon, string galleonState) = ShareBrokenByOneCharge("galleon-675ff062ff");
        (float liner, string linerState) = ShareBrokenByOneCharge("r-m-s-titanic-faf3c6250a");
        output.WriteLine($"share of the hull within {Near} m of the charge broken: galleon {galleon:P0} ({galleonState}), liner {liner:P0} ({linerState})");
        Assert.True(galleon > 0.1f, $"the charge hardly broke the galleon: {galleonState}");
        Assert.True(liner > 0.1f, $"the charge hardly broke the liner: {linerState}");
        // The same disc holds more structure in the decked liner than about the galleon's open hold, so what compares
        // is the share of what is there.
        float ratio = liner / galleon;
        Assert.True(ratio is > 2f / 3f and < 1.5f, $"the charge broke {liner:P0} of the liner's hull near it and {galleon:P0} of the galleon's: {linerState} / {galleonState}");
    }

    /// <summary>Taps one crate at the plating 6 m under the sea amidships (it lands on the lowest hull point of its
    /// column no more than 3 m under the surface) and gives the share of the hull points within <see cref="Near"/> of
    /// where it went off that are gone once its hole is cut, before any of the crates it throws goes off.</summary>
    private static (float Share, string State) ShareBrokenByOneCharge(string ship)
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip(ship);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        host.SelectTool(DivuvoToolSelection.PixelTnt);
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        var before = new Vector2[count];
        var alive = new bool[count];
        Array.Copy(points, before, count);
        Array.Copy(member, alive, count);
        float minX = before.Where((_, i) => alive[i]).Min(p => p.X), maxX = before.Where((_, i) => alive[i]).Max(p => p.X);
        float middle = 0.5f * (minX + maxX);
        Assert.True(host.TryGetToolSeaY(middle, out float sea));
        ExplosiveToolWindowTests.Click(harness, new Vector2(middle, sea - 6f));
        Assert.Equal(1, host.PixelTnt.Taps);

        DivuvoPixelTnt tnt = host.PixelTnt;
        Vector2 charge = default;
        // Where the first crate stands is read before each frame, until it has blown and its holes are cut.
        harness.RunUntilWithinGameSeconds(10, () =>
        {
            if (tnt.Blown[0] == 1 && tnt.DentsQueued == 0)
            {
                return true;
            }

            foreach (DivuvoPixelTnt.TntCube cube in tnt.TntCubes)
            {
                if (cube.State != DivuvoPixelTnt.TntState.Free && cube.Gen == 0)
                {
                    charge = cube.At;
                }
            }

            return false;
        }, () => "the first crate blown and its holes cut: blown " + string.Join('/', tnt.Blown) + " " + tnt.DescribeDents());

        // The last discs reach the simulation on its next ticks.
        harness.RunUntilWorldTicks(4);
        string state = $"blown {string.Join('/', tnt.Blown)} {tnt.DescribeDents()} charge at {charge}";
        Assert.True(tnt.Blown[0] == 1 && tnt.Blown[1] == 0, "the first crate's hole was not cut before its children went off: " + state);
        host.ToolHullPoints(0, out Vector2[] _, out bool[] now);
        int broken = 0, there = 0;
        for (int i = 0; i < count; i++)
        {
            bool near = alive[i] && Vector2.Distance(before[i], charge) <= Near;
            there += near ? 1 : 0;
            broken += near && !now[i] ? 1 : 0;
        }

        state += $" broke {broken} of {there} points";
        return (broken / (float)Math.Max(there, 1), state);
    }
}
