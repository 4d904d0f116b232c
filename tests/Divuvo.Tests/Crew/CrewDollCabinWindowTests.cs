using System.Numerics;
using Divuvo.Crew;
using Divuvo.Host;
using Divuvo.Plane;
using Divuvo.Tests.Host;
using Divuvo.Tests.Hud;
using Raylib_cs;

namespace Divuvo.Tests.Crew;

/// <summary>The airliner's passengers in the running game: seated in its cabin by its windows as it flies, braced in
/// a dive, spilled out when it breaks up on the sea.</summary>
[Collection("ShipDataStatics")]
public sealed class CrewDollCabinWindowTests
{
    [HostWindowFact]
    public void TheAirlinersPassengersSitByItsWindowsBraceInADiveAndSpillOutWhenItBreaksUpOnTheSea()
    {
        using var window = new HudWindow();
        (HostHarness harness, DivuvoHost host, _, HudPointer pointer) = window;
        DivuvoPlaneMode plane = host.PlaneMode;
        harness.RunUntil(() => plane.EntryKey is { GameObject.ActiveInHierarchy: true }, "the plane's key up");
        pointer.Click(plane.EntryKey!.Button!);
        harness.RunUntil(() => !plane.LoadPending, "the load behind the veil ran");
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Assert.Equal("plane-airliner", host.SelectedShipId);
        harness.RunUntil(() => plane.Flying, "thrown into flight");
        harness.RunUntil(() => host.CrewDollWorld is { Deck.IsCabin: true, CabinSeated: >= 10 }, "the passengers seated in the cabin");

        DivuvoCrewDollWorld world = Assert.IsType<DivuvoCrewDollWorld>(host.CrewDollWorld);
        string Stats() => DivuvoCrewDollsFeature.StatsLine(world) + $" seated={world.CabinSeated} bracing={world.CabinBracing} spilled={world.CabinSpilled}";
        Assert.True(world.Deck.IsCabin, "the crew stands on the cabin's floor");
        Assert.True(world.CabinSeated >= 10, Stats());
        Assert.True(world.Count == world.CabinSeated, Stats() + string.Join(" ", Enumerable.Range(0, world.Count).Select(i => $"[{world.DollAt(i).State} c{world.DollAt(i).Cabin} l{world.DollAt(i).Lane} s{world.DollAt(i).S} {world.DollAt(i).Feet}]")));
        // Each seat is by its window, the floor under it on the plane's body.
        Assert.True(world.CabinWindowDoll(0) >= 0 && world.CabinWindowDoll(world.CabinSeated - 1) >= 0, Stats());
        Assert.Equal(-1, world.CabinWindowDoll(world.CabinSeated));
        CrewDollsGalleonTests.AssertFeetOnDeck(world, 0.01f);
        // They sit in one row under the windows, where the belly bulges below them too: every seat lies on the line
        // from the first seat to the last.
        Vector2 aft = world.DollAt(world.CabinWindowDoll(0)).Feet, fore = world.DollAt(world.CabinWindowDoll(world.CabinSeated - 1)).Feet;
        Vector2 along = Vector2.Normalize(fore - aft);
        for (int i = 0; i < world.Count; i++)
        {
            Vector2 off = world.DollAt(i).Feet - aft;
            float across = (off.X * along.Y) - (off.Y * along.X);
            Assert.True(MathF.Abs(across) < 0.4f, $"passenger {i} sits {across:0.00} m off the row of seats: " + Stats());
        }

        Assert.Equal(0, world.CabinBracing);
        Assert.Equal(DivuvoCrewDollAtlasPainter.Seated, DivuvoCrewDollRenderer.CellOf(world.DollAt(0)));
        window.ShotIfKept("cabin seated");

        // The cabin keeps a window for each seat, all lit while the plane flies whole, its doors shut.
        DivuvoPlanePeople people = host.PlanePeople;
        Assert.Equal(world.CabinSeated, people.Windows);
        Assert.True(people.Windows == people.LitWindows, host.PlanePeopleSummary + string.Concat(Enumerable.Range(0, people.Windows).Select(k =>
            $" [{k} c{people.WindowCell(k)} p{world.Deck.PointOf(people.WindowCell(k))} {people.WindowLight(k)} {(people.WindowPowered(k) ? "on" : "off")}{(people.WindowFlooded(k) ? " flooded" : "")} w{world.Deck.FloorWater(people.WindowCell(k)):0.00}]")));
        Assert.True(people.GeneratorLive && world.CabinClosed, host.PlanePeopleSummary);
        // At night the passengers sit in the night's light.
        host.SetManualSkyTimeOfDay(0f);
        harness.RunUntilWithinGameSeconds(4, () => ((IDivuvoCrewHost)host).CrewLight.Ambient < 0.5f, "night fell");
        // Frames for the kept picture: the stimulus.
        harness.App.RunFrames(30);
        window.ShotIfKept("cabin at night");

        // Into the sea: engines off, lever right down. The dive braces them; the break-up spills them.
        pointer.PressKey(KeyboardKey.E);
        for (int i = 0; i < DivuvoPlaneMode.LeverHeights.Length; i++)
        {
            pointer.PressKey(KeyboardKey.Down);
        }

        int mostBracing = 0;
        bool seenBracing = false;
        harness.RunUntilWithinGameSeconds(60, () =>
        {
            mostBracing = Math.Max(mostBracing, world.CabinBracing);
            for (int i = 0; i < world.Count; i++)
            {
                seenBracing |= DivuvoCrewDollRenderer.CellOf(world.DollAt(i)) == DivuvoCrewDollAtlasPainter.Bracing;
            }

            return plane.Impacted;
        }, "the airliner meets the sea");
        Assert.True(mostBracing > 0, "nobody braced in the dive: " + Stats());
        Assert.True(seenBracing, "no passenger was drawn braced");
        // On the sea the cabin spills, its doors open and the passengers leave into the water.
        harness.RunUntilWithinGameSeconds(12, () => world.CabinSpilled > 0 && world.InWater + world.DeadNow > 0 && !world.CabinClosed
            && world.CabinEvacuated + world.CabinExitedTear + world.CabinExitedUnderSea > 0 && world.CabinWet > 0 && people.Plops > 0, "the cabin spilled into the sea");
        window.ShotIfKept("cabin spilled");
        Assert.True(world.CabinSpilled > 0, "nobody spilled out: " + Stats());
        Assert.True(world.InWater + world.DeadNow > 0, "the spilled are in the sea: " + Stats());
        // On the sea the doors opened and the passengers left: by the doors, the tears or floating out under the sea,
        // and the splash of each one falling into the sea was called.
        string summary = host.PlanePeopleSummary;
        Assert.False(world.CabinClosed, summary);
        Assert.True(world.CabinEvacuated + world.CabinExitedTear + world.CabinExitedUnderSea > 0, summary);
        Assert.True(world.CabinWet > 0 && people.Plops > 0, summary);
    }
}
