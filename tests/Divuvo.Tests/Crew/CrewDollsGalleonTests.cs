/*
 * Steps the real host with the galleon loaded and reads the crew's world after the frames. Each
 * test makes its own harness, selects the ship, waits for it to run and then moves time on through
 * Frames, which stops the test as soon as the host leaves the Running state. AssertFeetOnDeck is
 * the shared check that a walking doll's position agrees with the deck under it, and other test
 * classes use it too. Dropped dolls are found by index, so they rely on being added after the crew
 * already counted.
 */
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Hud.Panels;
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
            // Checked after each frame, so a failure shows the host's error from the frame that
            // caused it.
            Assert.True(harness.Host.State == AppState.Running, harness.Host.ErrorText);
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
        // Both kinds of lane must be there, as later tests look for an open one with First, which
        // throws when it finds none.
        Assert.Contains(Enumerable.Range(0, deck.LaneCount), l => deck.LaneAt(l).Interior);
        Assert.Contains(Enumerable.Range(0, deck.LaneCount), l => !deck.LaneAt(l).Interior);
        Assert.True(world.Count is >= 10 and <= DivuvoCrewDollsFeature.MostCrew, DivuvoCrewDollsFeature.StatsLine(world));
        Assert.True(world.Count == world.OnDeck, DivuvoCrewDollsFeature.StatsLine(world));
        AssertFeetOnDeck(world, 0.1f);
        // The report window's crew line, once for the window.
        using (Divuvo.Engine.Logging.LogCapture capture = Divuvo.Engine.Logging.Log.Capture())
        {
            host.CrewDolls.RecordDiagnostics(7);
            host.CrewDolls.RecordDiagnostics(7);
            // Single fails on no line as well as on two, so it proves that the second call for
            // window 7 stayed silent.
            string line = Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_CREW_DOLLS_STATS", StringComparison.Ordinal)).Text;
            // Each doll stands on deck at this point, so air and water must be 0; frames must be
            // at least 1.
            Assert.Matches(@"^DIVUVO_CREW_DOLLS_STATS session=7 dolls=" + world.Count + " deck=" + world.OnDeck + @" air=0 water=0 quads=\d+ frames=[1-9]\d* ms=\d+\.\d{4}$", line);
        }

        // The lights going out startles every one of them.
        Assert.Equal(world.OnDeck, host.CrewDolls.LightsOut());
        Assert.Equal(1f, DivuvoCrewDollRenderer.Light.Day.Ambient);
    }

    [Fact]
    public void ABlastAmongTheCrewThrowsThemIntoTheSeaWhereTheyDrownAndEveryDeathHasItsCause()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Frames(harness, 60);
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        int crew = world.Count;

        // Where most of the crew stands, as the frame's explosion would be taken.
        Vector2 centre = Vector2.Zero;
        for (int i = 0; i < world.Count; i++)
        {
            // Dividing each term by the count adds up to the mean chest position.
            centre += world.DollAt(i).Chest / world.Count;
        }

        // The blast is pushed between frames, so the crew meets it in the frames stepped below.
        Assert.True(host.CrewDolls.Inputs.Push(DivuvoCrewDollEventKind.Blast, centre, 16f, Vector2.Zero));
        var seen = new HashSet<DivuvoCrewDollState>();
        // Runs the full 1920 frames, 32 seconds at 60 a second, with no early end, since drowning
        // comes well after the blast.
        for (int frame = 0; frame < 60 * 32; frame++)
        {
            Frames(harness, 1);
            for (int i = 0; i < world.Count; i++)
            {
                // Only living dolls count, so a body afloat cannot stand in for a doll that
                // reached the water alive.
                if (!world.DollAt(i).Dead)
                {
                    seen.Add(world.DollAt(i).State);
                }
            }
        }

        string stats = DivuvoCrewDollsFeature.StatsLine(world);
        // The set must match exactly: a state never seen fails, and so does one outside these
        // three.
        Assert.True(seen.SetEquals([DivuvoCrewDollState.Deck, DivuvoCrewDollState.Air, DivuvoCrewDollState.Water]), stats);
        Assert.True(world.DeadBy[(int)DivuvoCrewDollCause.Blast] > 0, stats);
        Assert.True(world.DeadBy[(int)DivuvoCrewDollCause.Drown] > 0, stats);
        int byCause = 0;
        foreach (int n in world.DeadBy)
        {
            byCause += n;
        }

        Assert.Equal(world.DeadTotal, byCause);
        // With the causes adding up to the total, an empty slot 0 means that each death was
        // entered under one of the other causes.
        Assert.Equal(0, world.DeadBy[0]);
        Assert.True(world.DeadTotal < crew, "some of the crew live through it: " + stats);
        AssertFeetOnDeck(world, 0.1f);
    }

    [Fact]
    public void ThePersonToolsDropsLandOnDeckOrFallAndTheSwitchTakesEveryoneAway()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Frames(harness, 30);
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        int crew = world.Count;
        DivuvoCrewDollDeck deck = world.Deck;
        int open = Enumerable.Range(0, deck.LaneCount).First(l => !deck.LaneAt(l).Interior);
        // The halving is in whole numbers, so the point lies on a cell and not between two: a lane
        // of 15 cells gives 7.
        Assert.True(deck.Evaluate(open, deck.LaneAt(open).Count / 2, out Vector2 onDeck, out _, out _));

        using (Divuvo.Engine.Logging.LogCapture capture = Divuvo.Engine.Logging.Log.Capture())
        {
            Assert.True(host.DropDollAtWorld(onDeck.X, onDeck.Y + 3f));
            // Open sky far from every deck: the doll falls, it does not hang there.
            Assert.True(host.DropDollAtWorld(onDeck.X + 200f, 40f));
            Assert.Contains(capture.Lines, l => l.Text.Contains("DIVUVO_CREW_DOLLS person at=", StringComparison.Ordinal) && l.Text.EndsWith("total=" + (crew + 2), StringComparison.Ordinal));
        }

        // The drop over the deck took index crew and this one crew + 1, in the order they were
        // made.
        float skyStart = world.DollAt(crew + 1).Feet.Y;
        Frames(harness, 120);
        Assert.Equal(DivuvoCrewDollState.Deck, world.DollAt(crew).State);
        Assert.True(world.DollAt(crew + 1).Feet.Y < skyStart - 10f, "the sky drop fell");

        // A full crowd refuses the next doll, and says so without counting it.
        while (world.Count < world.Capacity)
        {
            // Each drop must succeed, so the loop either fills the crowd or fails; it cannot spin
            // without end.
            Assert.True(host.DropDollAtWorld(onDeck.X + 200f, 40f));
        }

        using (Divuvo.Engine.Logging.LogCapture capture = Divuvo.Engine.Logging.Log.Capture())
        {
            // The same point took a doll before, so only the full crowd can be the reason for
            // refusal.
            Assert.False(host.DropDollAtWorld(onDeck.X, onDeck.Y + 3f));
            Assert.Contains(capture.Lines, l => l.Text.Contains("DIVUVO_CREW_DOLLS person refused at=", StringComparison.Ordinal));
        }

        Assert.Equal(world.Capacity, world.Count);
        host.CrewDollsSetEnabled(false);
        // The dolls go at once, before another frame; the thirty frames after it show that no new
        // crew boards while the switch is off.
        Assert.Equal(0, world.Count);
        Frames(harness, 30);
        Assert.Equal(0, world.Count);
        host.CrewDollsSetEnabled(true);
        Frames(harness, 5);
        Assert.True(world.Count > 0, "switched on again, a new crew comes aboard");
    }

    /// <summary>Every walking doll's feet lie on its lane's simulated surface.</summary>
    [Fact]
    public void WhileTheShipRollsInAStormEveryWalkingDollKeepsItsFeetOnTheDeck()
    {
        using var harness = new HostHarness(frameSliced: false);
        DivuvoHost host = harness.Host;
        host.SelectShip(Galleon);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        Frames(harness, 60);
        host.DeferReferenceWorldEvent(DivuvoHudEnvironmentEvent.Storm);
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        DivuvoCrewDollDeck deck = world.Deck;
        // The longest open lane gives the widest base for measuring the tilt.
        int open = Enumerable.Range(0, deck.LaneCount).Where(l => !deck.LaneAt(l).Interior).OrderByDescending(l => deck.LaneAt(l).Count).First();
        // Starting from the opposite extremes lets the first sample set both; if no sample is
        // taken, the difference is negative and the last check fails.
        float least = float.MaxValue, most = float.MinValue;
        int walkingSeen = 0;
        // Thirty seconds of the storm, looked at four times a second.
        for (int sample = 0; sample < 120; sample++)
        {
            Frames(harness, 15);
            AssertFeetOnDeck(world, 0.1f);
            for (int i = 0; i < world.Count; i++)
            {
                if (world.DollAt(i) is { State: DivuvoCrewDollState.Deck, Dead: false })
                {
                    // AssertFeetOnDeck passes over dolls that are not walking and would succeed
                    // with none, so this count shows it had something to check.
                    walkingSeen++;
                }
            }

            // The tilt of the longest open deck, end to end.
            if (deck.Evaluate(open, 0f, out Vector2 aft, out _, out _) && deck.Evaluate(open, deck.LaneAt(open).Count - 1, out Vector2 fore, out _, out _))
            {
                // The absolute run keeps the angle within a quarter turn whichever way the lane is
                // laid: a rise of 1 over 10 gives about 5.7 degrees, where a run of -10 would give
                // about 174.
                float tilt = MathF.Atan2(fore.Y - aft.Y, MathF.Abs(fore.X - aft.X));
                least = MathF.Min(least, tilt);
                most = MathF.Max(most, tilt);
            }
        }

        // The storm must have rolled the deck under them for the check to mean anything.
        Assert.True(walkingSeen > 0, "nobody walked on deck through the storm");
        // This is the range of the tilt, not its size: a swing from -6 to 5 degrees passes with
        // 11, while a steady list of 12 gives 0 and fails.
        Assert.True(most - least > 10f * MathF.PI / 180f, $"the deck swung through only {(most - least) * 180f / MathF.PI:0.0}°");
    }

    /// <summary>
    /// Recomputes the deck point from the doll's lane and its place S along it, and compares that
    /// with the stored feet. Dolls in the air, in the water or dead are passed over.
    /// </summary>
    internal static void AssertFeetOnDeck(DivuvoCrewDollWorld world, float tolerance)
    {
        for (int i = 0; i < world.Count; i++)
        {
            ref readonly DivuvoCrewDollWorld.Doll d = ref world.DollAt(i);
            if (d.State != DivuvoCrewDollState.Deck || d.Dead)
            {
                continue;
            }

            // Evaluate gives false on a torn segment, so a doll still counted as on deck there
            // fails here.
            Assert.True(world.Deck.Evaluate(d.Lane, d.S, out Vector2 surface, out _, out _), "doll " + i + " stands on a whole segment");
            Assert.True(Vector2.Distance(surface, d.Feet) <= tolerance, "doll " + i + " feet " + d.Feet + " surface " + surface);
        }
    }
}
