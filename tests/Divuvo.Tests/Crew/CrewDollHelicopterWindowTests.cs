using System.Numerics;
using Divuvo.Crew;
using Divuvo.Helicopter;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Divuvo.Tools;
using Xunit.Abstractions;
using Divuvo.Features;

namespace Divuvo.Tests.Crew;

/// <summary>The game's helicopter brought down over the galleon's deck: its pilot bails out as one more doll of the
/// crew, falls, lands and walks the deck; a wreck that blows up among the crew throws them and kills those close to
/// it.</summary>
[Collection("ShipDataStatics")]
public sealed class CrewDollHelicopterWindowTests(ITestOutputHelper output)
{
    private static int PilotOf(DivuvoCrewDollWorld world)
    {
        for (int i = world.Count - 1; i >= 0; i--)
        {
            if (world.DollAt(i).Tint is { R: 255, G: 120, B: 30 })
            {
                return i;
            }
        }

        return -1;
    }

    [HostWindowFact]
    public void ThePilotBailsOutAmongTheCrewAndAWreckBlowingUpThrowsThem()
    {
        using var window = new HudWindow(ship: "galleon-675ff062ff");
        (HostHarness harness, DivuvoHost host, _, _) = window;
        harness.RunUntil(() => host.CrewDollWorld is { Count: > 0 } crew && crew.OnDeck == crew.Count, "the crew standing on the decks");
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        DivuvoCrewDollDeck deck = world.Deck;
        int open = Enumerable.Range(0, deck.LaneCount).Where(l => !deck.LaneAt(l).Interior).OrderByDescending(l => deck.LaneAt(l).Count).First();
        Assert.True(deck.Evaluate(open, deck.LaneAt(open).Count / 2, out Vector2 middle, out _, out _));
        DivuvoHelicopter heli = host.Helicopter;
        heli.Rent.StartOf("dostavka", 3600);
        host.SelectTool(DivuvoToolSelection.Helicopter);
        harness.RunUntil(() => heli.State == DivuvoHelicopterState.Flying, () => "the helicopter flew in: " + heli.State);

        // Brought down a few metres over the deck: the pilot bails out beside the cabin, onto the deck.
        heli.Flight.Position = middle + new Vector2(0f, 5f);
        heli.Flight.Velocity = Vector2.Zero;
        Vector2 bailsOutAt = heli.Flight.LocalToWorld(heli.Scale * heli.Kind.Pilot) + new Vector2(heli.Flight.DrawnFace * 2.5f * heli.Scale, 1f);
        heli.Flight.Position += new Vector2(middle.X - bailsOutAt.X, 0f);
        heli.Hazards.Crash("darazodoz");
        harness.RunUntil(() => PilotOf(world) >= 0, () => "the pilot among the crew: " + DivuvoCrewDollsFeature.StatsLine(world));
        int pilot = PilotOf(world);
        Assert.True(pilot >= 0, "no pilot among the crew: " + DivuvoCrewDollsFeature.StatsLine(world));
        Assert.Equal(DivuvoCrewDollState.Air, world.DollAt(pilot).State);
        harness.RunUntilWithinGameSeconds(6, () => world.DollAt(PilotOf(world)).State != DivuvoCrewDollState.Air, "the pilot down out of the air");
        pilot = PilotOf(world);
        Assert.False(world.DollAt(pilot).Dead, "a bail-out from five metres is no deadly fall");
        Assert.Equal(DivuvoCrewDollState.Deck, world.DollAt(pilot).State);
        float landedAt = world.DollAt(pilot).Feet.X;
        // Five seconds of the game's clock in which the pilot must keep to the deck: the stimulus.
        harness.App.RunFrames(5 * 60);
        pilot = PilotOf(world);
        Assert.True(pilot >= 0 && world.DollAt(pilot).State == DivuvoCrewDollState.Deck, "the pilot keeps to the deck");
        Assert.NotEqual(landedAt, world.DollAt(pilot).Feet.X);
        CrewDollsGalleonTests.AssertFeetOnDeck(world, 0.1f);

        // The next one rams the deck in the middle of the crew and blows up there.
        heli.Hazards.PressAgain();
        harness.RunUntil(() => heli.State == DivuvoHelicopterState.Flying, () => "a new helicopter flew in: " + heli.State);
        // Over the doll on the open deck with the most of the crew within six metres of it.
        Vector2 crowd = Vector2.Zero;
        int most = -1;
        for (int i = 0; i < world.Count; i++)
        {
            if (world.DollAt(i) is not { State: DivuvoCrewDollState.Deck, Dead: false, Inside: false } d)
            {
                continue;
            }

            int near = 0;
            for (int j = 0; j < world.Count; j++)
            {
                near += Vector2.Distance(world.DollAt(j).Chest, d.Chest) < 6f ? 1 : 0;
            }

            if (near > most)
            {
                most = near;
                crowd = d.Chest;
            }
        }

        heli.Flight.Position = crowd + new Vector2(0f, 1.5f);
        heli.Flight.Velocity = Vector2.Zero;
        Assert.Equal(1, heli.Hazards.QaCrash("ram", blowUp: true));
        harness.RunUntil(() => Enumerable.Range(0, world.Count).Any(i => world.DollAt(i).Hurled), () => "the blast throwing the crew: " + DivuvoCrewDollsFeature.StatsLine(world));
        int thrown = 0;
        for (int i = 0; i < world.Count; i++)
        {
            thrown += world.DollAt(i).Hurled ? 1 : 0;
        }

        // Three seconds of the game's clock for the thrown crew to come down, which the stats report: the stimulus.
        harness.App.RunFrames(3 * 60);
        string stats = DivuvoCrewDollsFeature.StatsLine(world) + " thrown=" + thrown;
        output.WriteLine(stats);
        Assert.True(thrown > 0, "the blast threw nobody: " + stats);
        Assert.True(world.DeadBy[(int)DivuvoCrewDollCause.Blast] > 0, "the blast killed nobody: " + stats);
        Assert.Equal(2, heli.Hazards.PilotsBailedOut);
        CrewDollsGalleonTests.AssertFeetOnDeck(world, 0.1f);
    }
}
