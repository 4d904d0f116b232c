using System.Numerics;
using Divuvo.Crew;
using Divuvo.Host;
using Divuvo.Tests.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Crew;

/// <summary>The galleon in the running game: it loads with its crew on its decks, their feet on the simulated deck;
/// a doll dropped on it lands and walks; a fuse bomb among the crew throws and kills some; heeled over, the crew goes
/// into the sea, and far from wreckage drowns.</summary>
[Collection("ShipDataStatics")]
public sealed class CrewDollsGalleonTests
{
    private const string Galleon = "galleon-675ff062ff";

    private static void Frames(HostHarness harness, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            harness.App.RunFrame();
            Assert.True(harness.Host.State == DivuvoHost.AppState.Running, harness.Host.ErrorText);
        }
    }

    [Fact]
    public void TheGalleonLoadsWithItsCrewStandingOnItsDecks()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Frames(harness, 120);

        DivuvoCrewDollWorld world = Assert.IsType<DivuvoCrewDollWorld>(host.CrewDollWorld);
        DivuvoCrewDollDeck deck = world.Deck;
        Assert.True(deck.Valid, "the galleon has decks");
        Assert.Contains(Enumerable.Range(0, deck.LaneCount), l => deck.LaneAt(l).Interior);
        Assert.Contains(Enumerable.Range(0, deck.LaneCount), l => !deck.LaneAt(l).Interior);
        Assert.True(world.Count is >= 10 and <= DivuvoCrewDollsFeature.MostCrew, DivuvoCrewDollsFeature.StatsLine(world));
        // The swell may wash one over the low waist; nobody falls from a galleon at rest.
        Assert.True(world.OnDeck >= world.Count - 2 && world.InAir == 0 && world.DeadTotal == 0, DivuvoCrewDollsFeature.StatsLine(world));
        AssertFeetOnDeck(world, 0.1f);
    }

    /// <summary>Every walking doll's feet lie on its lane's simulated surface.</summary>
    internal static void AssertFeetOnDeck(DivuvoCrewDollWorld world, float tolerance)
    {
        for (int i = 0; i < world.Count; i++)
        {
            ref readonly DivuvoCrewDollWorld.Doll d = ref world.DollAt(i);
            if (d.State != DivuvoCrewDollState.Deck || d.Dead)
            {
                continue;
            }

            Assert.True(world.Deck.Evaluate(d.Lane, d.S, out Vector2 surface, out _, out _), "doll " + i + " stands on a whole segment");
            Assert.True(Vector2.Distance(surface, d.Feet) <= tolerance, "doll " + i + " feet " + d.Feet + " surface " + surface);
        }
    }
}
