/*
 * Plays the person tool through a real window: it picks the tool from the tools page, presses and
 * releases over the galleon's longest open lane, and follows the new doll from the air to the
 * deck. The ship must be still first, since the aim is a world point read once.
 */
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud;
using Divuvo.Tests.Host;
using Divuvo.Tests.Host.Features.Tools;
using Divuvo.Tests.Hud;
using Divuvo.Tests.Support;
using Divuvo.Tools;

namespace Divuvo.Tests.Crew;

/// <summary>The person tool picked from the tools page drops a doll where the mouse lets go, and it lands on the deck.</summary>
[Collection(WindowCollection.Name)]
public sealed class PersonToolWindowTests
{
    [HostWindowFact]
    public void ThePersonToolDropsADollWhereTheMouseLetsGo()
    {
        using var window = new HudWindow(ship: "galleon-675ff062ff");
        (HostHarness harness, DivuvoHost host, DivuvoHudView hud, HudPointer pointer) = window;
        // The test aims at the ship once it stands still in the view.
        harness.RunUntilShipInStillView();
        ExplosiveToolWindowTests.PickFromToolsPage(hud, pointer, DivuvoToolSelection.Human);
        Assert.Equal(DivuvoToolSelection.Human, host.SelectedToolDefinition.Selection);
        // A press made while the HUD still holds the mouse would not reach the world.
        harness.RunUntil(() => !host.IsHudBlockingWorldInput, "the world taking the mouse after the pick");
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        int crew = world.Count;
        DivuvoCrewDollDeck deck = world.Deck;
        int open = Enumerable.Range(0, deck.LaneCount).Where(l => !deck.LaneAt(l).Interior).OrderByDescending(l => deck.LaneAt(l).Count).First();
        // Halved as a float, so the point may lie between two cells.
        Assert.True(deck.Evaluate(open, deck.LaneAt(open).Count / 2f, out Vector2 surface, out _, out _));

        // Two metres above the surface, so that the doll has a fall before it lands.
        WorldToolWindowTests.Press(harness, surface + new Vector2(0f, 2f));
        WorldToolWindowTests.Release(harness);
        harness.RunUntil(() => world.Count == crew + 1, "the dropped doll among the crew");
        Assert.Equal(crew + 1, world.Count);
        // The new doll has index crew, and is caught in the air right after it is first counted.
        Assert.Equal(DivuvoCrewDollState.Air, world.DollAt(crew).State);
        harness.RunUntil(() => world.DollAt(crew).State == DivuvoCrewDollState.Deck, () => "the dropped doll landing on the deck, not " + world.DollAt(crew).State);
        Assert.Equal(DivuvoCrewDollState.Deck, world.DollAt(crew).State);
        Assert.True(host.State == AppState.Running, host.ErrorText);
    }
}
