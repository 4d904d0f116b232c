/*
 * Checks what the tools write into a DivuvoCrewDollHazards list and how the dolls answer to it.
 * The first four tests start a host through Running, overwrite a tool's own slots with hand-made
 * crates or mines, call AddHazards and read Bombs back, with no frame run in between. The two
 * galleon tests wait for the whole crew to stand on deck, set a crate or light a bomb beside one
 * doll, and step frames until the dolls panic or die. A tool's Ensure call comes before its slots
 * are cleared and filled.
 */
using System.Numerics;
using Divuvo.Crew;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Host;
using Divuvo.Tests.Native.Sessions;
using Divuvo.Tools;
using Divuvo.Tools.PixelTnt;
using Divuvo.Tools.SeaMines;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Crew;

/// <summary>The lit bombs the host-run tools tell the crew about: the TNT crates aimed at, falling onto and lying on
/// a ship (twenty at most), the decks the sea mines threaten (six at most), a hook that throws switching its tool off,
/// and in the running game the crew running from a crate lying among them.</summary>
[Collection("ShipDataStatics")]
public sealed class CrewDollToolHazardsTests
{
    [Fact]
    public void TntCratesAimedAtFallingOntoOrLyingOnAShipAreBombsAndTwentyIsTheMost()
    {
        using HostHarness harness = Running(NativeTestData.SmallestShipId, out DivuvoHost host);
        DivuvoPixelTnt tnt = host.PixelTnt;
        var hazards = new DivuvoCrewDollHazards();
        // Asked before EnsurePixelTnt, the tool must tell of no bombs rather than throw.
        tnt.AddHazards(hazards);
        Assert.Equal(0, hazards.Count);

        tnt.EnsurePixelTnt();
        Array.Clear(tnt.TntCubes);
        tnt.Touch = new DivuvoPixelTnt.TntTouch { Active = true, OnShip = true, Mark = new Vector2(1f, 1f) };
        // Mark and At differ here so that the expected (5, 1) proves a falling crate is told at
        // its Mark, not where it hangs at height 30.
        tnt.TntCubes[0] = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Falling, Ship = 0, Mark = new Vector2(5f, 1f), At = new Vector2(5f, 30f) };
        // Falling into the sea, flying and afloat: no threat to a deck.
        tnt.TntCubes[1] = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Falling, Ship = -1, Mark = new Vector2(9f, 0f) };
        tnt.TntCubes[2] = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Flying, Ship = 0, At = new Vector2(13f, 4f) };
        tnt.TntCubes[3] = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Afloat, Ship = -1, At = new Vector2(17f, 0f) };
        // A resting crate is the reverse: At is told, and the far-off Mark of (99, 99) would show
        // if it were read instead.
        tnt.TntCubes[4] = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Resting, Ship = 0, At = new Vector2(21f, 1f), Mark = new Vector2(99f, 99f) };
        tnt.AddHazards(hazards);
        // The sequences are compared in order: the press first, then the crates by slot. An extra
        // bomb from slots 1 to 3 would fail it too.
        Assert.Equal([new Vector2(1f, 1f), new Vector2(5f, 1f), new Vector2(21f, 1f)], hazards.Bombs.ToArray().Select(b => b.At));
        Assert.All(hazards.Bombs.ToArray(), b => Assert.Equal(DivuvoCrewDollBombKind.Lit, b.Kind));

        // A spent press is not; of thirty crates lying apart, twenty are told.
        tnt.Touch.Spent = true;
        for (int i = 0; i < 30; i++)
        {
            // Slots 0 to 29 are all overwritten, so none of the five crates above is left to blur
            // the count.
            tnt.TntCubes[i] = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Resting, Ship = 0, At = new Vector2(2f * i, 1f) };
        }

        // The list still holds the three bombs from before; clearing it makes the count that of
        // the next call alone.
        hazards.Clear();
        tnt.AddHazards(hazards);
        Assert.Equal(DivuvoPixelTnt.TntHazardsMost, hazards.Count);
        Assert.Equal(DivuvoPixelTnt.TntHazardsMost, tnt.MostHazards);
        // With no crates left and the press spent, the next call has nothing to tell, yet
        // MostHazards must keep its highest count.
        Array.Clear(tnt.TntCubes);
        tnt.AddHazards(hazards);
        Assert.Equal(DivuvoPixelTnt.TntHazardsMost, tnt.MostHazards);
    }

    /// <summary>
    /// The test puts the deck point at (3, 2), so an offset of 4 sets the mine and its bomb at x 7,
    /// while -30 sets the mine at x -27 and the bomb only at x -6, nine metres along.
    /// </summary>
    public static TheoryData<string, int, bool, bool, float, float?> Mines => new()
    {
        // name, state (a DivuvoSeaMines.SeaMineState), near a hull, deck point known, mine's x off its deck point,
        // the bomb's x off the deck point (none: no bomb)
        { "a touched mine: over it", (int)DivuvoSeaMines.SeaMineState.Touched, false, true, 20f, 0f },
        { "a chained mine: over it", (int)DivuvoSeaMines.SeaMineState.Chained, false, true, -20f, 0f },
        { "an armed mine near: toward it", (int)DivuvoSeaMines.SeaMineState.Armed, true, true, 4f, 4f },
        { "an armed mine near: nine metres toward it at most", (int)DivuvoSeaMines.SeaMineState.Armed, true, true, -30f, -9f },
        { "an armed mine far from any hull", (int)DivuvoSeaMines.SeaMineState.Armed, false, true, 4f, null },
        { "a touched mine with no deck over it", (int)DivuvoSeaMines.SeaMineState.Touched, false, false, 4f, null },
        { "a mine still flying", (int)DivuvoSeaMines.SeaMineState.Flying, true, true, 4f, null },
    };

    [Theory]
    [MemberData(nameof(Mines))]
    public void AMineThreatensTheDeckOverItOrTheDeckTowardIt(string name, int code, bool near, bool known, float off, float? bombOff)
    {
        using HostHarness harness = Running(NativeTestData.SmallestShipId, out DivuvoHost host);
        DivuvoSeaMines mines = host.SeaMines;
        mines.EnsureSeaMineVfx();
        Array.Clear(mines.Mines);
        // The deck points stay as found this quarter second.
        mines.DeckAt = mines.Clock;
        var deck = new Vector2(3f, 2f);
        // The mine lies three metres under its deck point, at y -1, so a bomb told at the mine's
        // own height instead of the deck's y of 2 fails.
        mines.Mines[5] = new DivuvoSeaMines.SeaMine
        {
            State = (DivuvoSeaMines.SeaMineState)code, Near = near, DeckKnown = known, Deck = deck, At = deck + new Vector2(off, -3f), Ship = -1, Vertex = -1,
        };
        var hazards = new DivuvoCrewDollHazards();
        mines.AddHazards(hazards);
        // A null offset means no bomb is expected; otherwise x takes the value for the check
        // below.
        if (bombOff is not { } x)
        {
            Assert.True(hazards.Count == 0, name);
            return;
        }

        DivuvoCrewDollBomb bomb = Assert.Single(hazards.Bombs.ToArray());
        Assert.True(new Vector2(deck.X + x, deck.Y) == bomb.At, name + ": " + bomb.At);
    }

    [Fact]
    public void SixMinesAtMostAreToldTouchedOnesFirst()
    {
        using HostHarness harness = Running(NativeTestData.SmallestShipId, out DivuvoHost host);
        DivuvoSeaMines mines = host.SeaMines;
        mines.EnsureSeaMineVfx();
        Array.Clear(mines.Mines);
        // Marks the deck points as just found, so the Deck and DeckKnown set by hand are used as
        // they stand.
        mines.DeckAt = mines.Clock;
        for (int i = 0; i < 8; i++)
        {
            var deck = new Vector2(10f * i, 2f);
            mines.Mines[i] = new DivuvoSeaMines.SeaMine
            {
                State = i < 4 ? DivuvoSeaMines.SeaMineState.Armed : DivuvoSeaMines.SeaMineState.Touched,
                Near = true, DeckKnown = true, Deck = deck, At = deck, Ship = -1, Vertex = -1,
            };
        }

        var hazards = new DivuvoCrewDollHazards();
        mines.AddHazards(hazards);
        // Slots 4 to 7 are touched and come first, at x 40 to 70; the two places left go to armed
        // slots 0 and 1, and slots 2 and 3 are dropped.
        Assert.Equal([40f, 50f, 60f, 70f, 0f, 10f], hazards.Bombs.ToArray().Select(b => b.At.X));
    }

    [Fact]
    public void AToolWhoseHazardsThrowIsSwitchedOffAndTheOthersStillTell()
    {
        using HostHarness harness = Running(NativeTestData.SmallestShipId, out DivuvoHost host);
        host.PixelTnt.EnsurePixelTnt();
        Array.Clear(host.PixelTnt.TntCubes);
        // This crate is the witness that another tool is still asked although the sea mines' hook
        // throws.
        host.PixelTnt.TntCubes[0] = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Resting, Ship = 0, At = new Vector2(1f, 1f) };
        // The probe throws for one tool and one hook name only, so any other hook runs as usual.
        host.Tools.HookProbe = (selection, hook) =>
        {
            if (selection == DivuvoToolSelection.SeaMines && hook == "Hazards")
            {
                throw new InvalidOperationException("probe");
            }
        };
        var hazards = new DivuvoCrewDollHazards();
        using (Divuvo.Engine.Logging.LogCapture capture = Divuvo.Engine.Logging.Log.Capture())
        {
            host.Tools.AddHazards(hazards);
            Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_NEW_TOOL_FAULT tool=SeaMines hook=Hazards disabled=1", StringComparison.Ordinal));
        }

        // The probe is taken away before the check, so the tool is seen to stay off without it.
        host.Tools.HookProbe = null;
        Assert.True(host.Tools.Disabled(DivuvoToolSelection.SeaMines));
        Assert.Equal(new Vector2(1f, 1f), Assert.Single(hazards.Bombs.ToArray()).At);
    }

    [Fact]
    public void OnTheGalleonTheCrewRunsFromACrateLyingAmongThem()
    {
        using HostHarness harness = Running("galleon-675ff062ff", out DivuvoHost host);
        // Count must be above zero, or an empty crew would pass at once with 0 equal to 0.
        harness.RunUntil(() => host.CrewDollWorld is { Count: > 0 } crew && crew.OnDeck == crew.Count, "the crew standing on the decks");
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        int doll = Enumerable.Range(0, world.Count).First(i => world.DollAt(i).State == DivuvoCrewDollState.Deck && !world.DollAt(i).Dead);
        Vector2 feet = world.DollAt(doll).Feet;
        host.PixelTnt.EnsurePixelTnt();
        host.PixelTnt.ManualClock = true;
        Array.Clear(host.PixelTnt.TntCubes);
        // A crate a metre aft of the doll: it runs forward, away from it.
        host.PixelTnt.TntCubes[0] = new DivuvoPixelTnt.TntCube { State = DivuvoPixelTnt.TntState.Resting, Ship = 0, At = feet - new Vector2(1f, 0f) };
        harness.RunUntil(() => world.DollAt(doll).Panic > 0f, "the doll running from the crate");
        ref readonly DivuvoCrewDollWorld.Doll d = ref world.DollAt(doll);
        // The crate lies at a smaller x than the doll, so running away means Dir 1.
        Assert.True(d.Panic > 0f && d.Dir == 1, $"panic {d.Panic} dir {d.Dir} state {d.State}");
    }

    [Fact]
    public void OnTheGalleonTheCrewRunsFromALitFuseBombWhichThrowsAndKillsSome()
    {
        using HostHarness harness = Running("galleon-675ff062ff", out DivuvoHost host);
        harness.RunUntil(() => host.CrewDollWorld is { Count: > 0 } crew && crew.OnDeck == crew.Count, "the crew standing on the decks");
        DivuvoCrewDollWorld world = host.CrewDollWorld!;
        DivuvoCrewDollDeck deck = world.Deck;
        // Only a living doll on an open lane will do, so the bomb is set on an outside deck.
        int doll = Enumerable.Range(0, world.Count).First(i => world.DollAt(i) is { State: DivuvoCrewDollState.Deck, Dead: false } d && !deck.LaneAt(d.Lane).Interior);
        Vector2 feet = world.DollAt(doll).Feet;
        // The previous point equals the current one, so the gesture has no movement in it.
        var command = new ToolCommand
        {
            ToolId = (uint)ToolId.FuseBomb, Phase = (uint)ToolPhase.Begin, GestureId = 9001, WorldX = feet.X, WorldY = feet.Y - 0.4f,
            PreviousWorldX = feet.X, PreviousWorldY = feet.Y - 0.4f,
        };
        var port = (IDivuvoCommandPort)host.Session!;
        Assert.Equal(Result.Ok, port.SubmitToolCommand(ref command));
        // The same command goes in again with only its phase changed; the shared GestureId makes
        // Begin and End one gesture.
        command.Phase = (uint)ToolPhase.End;
        Assert.Equal(Result.Ok, port.SubmitToolCommand(ref command));

        bool ran = false;
        // Runs at most 1200 frames, twenty seconds at 60 a second, and stops at the first blast
        // death.
        for (int frame = 0; frame < 60 * 20 && world.DeadBy[(int)DivuvoCrewDollCause.Blast] == 0; frame++)
        {
            harness.App.RunFrame();
            for (int i = 0; i < world.Count; i++)
            {
                // Gathered over all frames, because a doll that ran may be calm, thrown or dead by
                // the last one.
                ran |= world.DollAt(i) is { State: DivuvoCrewDollState.Deck, Dead: false, Panic: > 0f };
            }
        }

        string stats = DivuvoCrewDollsFeature.StatsLine(world);
        Assert.True(ran, "nobody ran from the burning fuse: " + stats);
        Assert.True(world.DeadBy[(int)DivuvoCrewDollCause.Blast] > 0, "the bomb killed nobody: " + stats);
        Assert.True(world.DeadTotal < world.Count, "some live through it: " + stats);
    }

    /// <summary>
    /// Gives back a host that is running and settled on the given ship. The caller owns the harness
    /// and must dispose it; the host belongs to that harness.
    /// </summary>
    private static HostHarness Running(string ship, out DivuvoHost host)
    {
        var harness = new HostHarness(frameSliced: false);
        host = harness.Host;
        host.SelectShip(ship);
        Assert.True(harness.RunUntilRunning() > 0, host.ErrorText);
        harness.RunUntilSettled();
        return harness;
    }
}
