using System.Numerics;
using Divuvo.Host;
using Divuvo.Tests.Native.Sessions;

namespace Divuvo.Tests.Host;

/// <summary>The saucer counts the people its beam takes in: a person held in the beam under the hatch is lifted into
/// the mouth, the counter shows one and comes in over the body; hiding the helicopter takes the counter away.</summary>
[Collection("ShipDataStatics")]
public sealed class UfoPeopleCountWindowTests
{
    [HostWindowFact]
    public void APersonTakenInByTheBeamIsCountedOverTheSaucer()
    {
        using var harness = new HostHarness(headless: false, injectInput: true);
        DivuvoHost host = harness.Host;
        host.SelectShip(NativeTestData.SmallestShipId);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilShipInStillView();
        WorldToolWindowTests.FlySaucerIn(harness);
        Assert.Equal(0, host.Ufo.Count.People);

        // A person in the air to the side of the ship, and the beam held on them.
        int count = host.ToolHullPoints(0, out Vector2[] points, out bool[] member);
        Vector2[] hull = points.Take(count).Where((_, i) => member[i]).ToArray();
        var person = new Vector2(hull.Max(p => p.X) + 12f, hull.Max(p => p.Y) + 2f);
        int takenBefore = host.CrewDolls.World?.Abducted ?? 0;
        Assert.True(host.CrewDolls.DropDollAtWorld(person.X, person.Y), "no person could be placed");
        WorldToolWindowTests.Press(harness, person);
        harness.RunUntil(() => host.Ufo.Count is { People: 1, Shown: 1f },
            () => $"the person counted: count {host.Ufo.Count} taken {host.CrewDolls.World?.Abducted - takenBefore} saucer {host.Ufo.At}");
        Assert.Equal(takenBefore + 1, host.CrewDolls.World!.Abducted);
        WorldToolWindowTests.Release(harness);

        host.Helicopter.Hide();
        Assert.Equal(0f, host.Ufo.Count.Shown);
    }
}
