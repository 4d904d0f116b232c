/*
 * Checks the NPC roster through a real simulation core carrying a barge, with no mocked parts.
 * Each test takes a settled barge, hands commands built by one helper straight to the roster,
 * steps the core and compares results. State is read from two places: the live roster, which
 * reflects an accepted command at once, and the published snapshot, which is read only after a
 * step. Heights are measured from the top of the hull's bounds, which stands for the deck. Each
 * test owns its core and disposes it.
 */
using PelwickNative.Simulation;
using PelwickNative.Simulation.Npcs;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Simulation;

/// <summary>The NPCs the library simulates: placed on a ship they fall at g, stand on its deck and ride it; in the
/// sea they float by their density; the commands that place, move, turn and remove them answer at once.</summary>
public sealed class NpcRosterTests
{
    /// <summary>
    /// The default NPC id, uint.MaxValue, names nobody, so the command falls to the current NPC.
    /// Tests that check request ids pass their own rising ones, since the default is 1 each time.
    /// </summary>
    private static NpcCommand Command(NpcCommandType type, float x = 0f, float y = 0f, uint npc = uint.MaxValue, uint ship = 0, ulong request = 1) =>
        new() { StructSize = 32, CommandType = (uint)type, RequestId = request, NpcId = npc, TargetShipId = ship, WorldX = x, WorldY = y };

    /// <summary>
    /// The verdict comes back from the call itself, without a step. Tests therefore assert it first
    /// and step only to see motion or a new snapshot.
    /// </summary>
    private static Result Submit(SimulationCore core, in NpcCommand command) => core.Npcs.Submit(command, core.ShipById, out _);

    /// <summary>
    /// Two seconds of running after preparation let the hull settle in the water, so a deck height
    /// read next is a usable reference. The caller must dispose the core.
    /// </summary>
    private static SimulationCore SettledBarge()
    {
        SimulationCore core = TestWorld.Create(TestWorld.Barge());
        core.StepPreparation(64, finish: true);
        TestWorld.RunSeconds(core, 2);
        return core;
    }

    [Fact]
    public void APersonDroppedOverTheDeckFallsAtGAndThenStandsOnItRidingTheHull()
    {
        using SimulationCore core = SettledBarge();
        ref readonly ShipTelemetry t = ref core.PrimaryShip.Telemetry;
        // From 5 m up the fall lasts about a second (√(2 × 5 / 9.81) ≈ 1.01 s), so the body is
        // still in the air at the first check and down by the second.
        float deck = t.BoundsMaxY, startY = deck + 5f;
        Assert.Equal(Result.Ok, Submit(core, Command(NpcCommandType.SpawnHuman, 2f, startY)));

        // A quarter second of free fall: v = g t and a drop of g t² / 2 (to the tick).
        core.Step(16);
        Npc falling = core.Npcs[0];
        Assert.Equal(NpcMotion.Loose, falling.Motion);
        Assert.Equal(-SimulationConstants.Gravity * 0.25f, falling.Vy, 0.02f);
        Assert.Equal(startY - 0.5f * SimulationConstants.Gravity * 0.25f * 0.25f, falling.Y, 0.05f);
        Assert.Equal(NpcStatus.Free, core.Published.NpcStatus);

        TestWorld.RunSeconds(core, 2);
        Npc standing = core.Npcs[0];
        Assert.Equal(NpcMotion.Standing, standing.Motion);
        Assert.InRange(standing.Y, deck - 0.3f, deck + 0.3f);
        SimulationSnapshot s = core.Published;
        Assert.Equal(NpcStatus.Constrained, s.NpcStatus);
        Assert.Equal(0u, s.NpcCurrent);
        Assert.Equal(1, s.NpcCountPrimary);
        NpcRenderQuad body = Assert.Single(s.NpcQuads.ToArray());
        // An NPC's Y is at its feet, so the top of its quad lies one body height above.
        Assert.Equal(standing.Y + NpcRoster.HumanHeight, body.TopLeftY, 1e-4f);
        Assert.Equal(0u, body.ShipId);

        // The hull is pushed up by a metre: the person goes with the deck under its feet.
        float before = core.Npcs[0].Y;
        core.Enqueue(SimulationCommand.Impulse(0f, 0f, 40f, 0f, 4f));
        core.Step(8);
        Assert.Equal(NpcMotion.Standing, core.Npcs[0].Motion);
        float deckNow = core.PrimaryShip.Telemetry.BoundsMaxY;
        // Compares the person's rise with the hull's own, whatever that came to. The first deck
        // height dates from before the fall, so the 0.3 m also covers any settling since.
        Assert.InRange(core.Npcs[0].Y - before, (deckNow - deck) - 0.3f, (deckNow - deck) + 0.3f);
    }

    [Fact]
    public void ThePlankUnderAStandingPersonDestroyedDropsItAndItLandsLower()
    {
        using SimulationCore core = SettledBarge();
        float deck = core.PrimaryShip.Telemetry.BoundsMaxY;
        Assert.Equal(Result.Ok, Submit(core, Command(NpcCommandType.SpawnHuman, 4f, deck + 1f)));
        TestWorld.RunSeconds(core, 1);
        Assert.Equal(NpcMotion.Standing, core.Npcs[0].Motion);

        core.Enqueue(SimulationCommand.DestroyWithin(4f, deck, 1.2f));
        // Four ticks are enough for the roster to notice the lost support, before the body has
        // fallen far.
        core.Step(4);
        Assert.Equal(NpcMotion.Loose, core.Npcs[0].Motion);
        TestWorld.RunSeconds(core, 2);
        // Through the hole it falls onto the ballast at the bottom of the hold.
        Assert.Equal(NpcMotion.Standing, core.Npcs[0].Motion);
        Assert.True(core.Npcs[0].Y < deck - 3f, "landed at " + core.Npcs[0].Y);
    }

    [Theory]
    [InlineData(NpcCommandType.SpawnHuman, NpcRoster.HumanHeight, NpcRoster.HumanDensity)]
    [InlineData(NpcCommandType.SpawnFurniture, NpcRoster.FurnitureSize, NpcRoster.FurnitureDensity)]
    public void InTheSeaABodyFloatsAtTheShareItsDensityGives(NpcCommandType type, float height, float density)
    {
        using SimulationCore core = SettledBarge();
        Assert.Equal(Result.Ok, Submit(core, Command(type, 60f, 3f)));
        // Twenty seconds give the bobbing time to die down; the speed check below confirms it has.
        TestWorld.RunSeconds(core, 20);
        Npc body = core.Npcs[0];
        Assert.Equal(NpcMotion.Loose, body.Motion);
        // Y is the body's underside, so surface minus Y is the depth under water. By Archimedes a
        // body half as dense as water should give 0.5 here.
        float under = (core.Ocean.Height(body.X) - body.Y) / height;
        Assert.Equal(density / SimulationConstants.WaterDensity, under, 0.03f);
        Assert.InRange(MathF.Abs(body.Vy), 0f, 0.05f);
    }

    [Fact]
    public void CommandsPlaceMoveTurnAndRemoveAndRefuseWhatCannotBe()
    {
        using SimulationCore core = SettledBarge();
        float deck = core.PrimaryShip.Telemetry.BoundsMaxY;
        // Fills all 16 slots, with request ids 1 to 16 and places from x = −6 to x = 6.
        for (uint i = 0; i < NpcRoster.Capacity; i++)
        {
            Assert.Equal(Result.Ok, Submit(core, Command(NpcCommandType.SpawnHuman, -6f + i * 0.8f, deck + 1f, request: i + 1)));
        }

        Assert.Equal(Result.InvalidState, Submit(core, Command(NpcCommandType.SpawnFurniture, 0f, deck + 1f, request: 40)));
        Assert.Equal(Result.InvalidState, Submit(core, Command(NpcCommandType.SpawnHuman, 0f, deck + 1f, ship: 1, request: 41)));
        // The roster is still full here, so InvalidArgument shows that a bad argument is reported
        // ahead of the lack of room.
        Assert.Equal(Result.InvalidArgument, Submit(core, Command(NpcCommandType.SpawnHuman, float.NaN, deck, request: 42)));
        Assert.Equal(Result.InvalidArgument, Submit(core, Command((NpcCommandType)9, request: 43)));
        core.Step(1);
        // Refused commands count as submitted but not as applied: 43 was the last one sent, 16 the
        // last accepted.
        Assert.Equal(43UL, core.Published.NpcLastSubmittedRequestId);
        Assert.Equal(16UL, core.Published.NpcLastAppliedRequestId);
        Assert.Equal(15u, core.Published.NpcCurrent);

        // Unnamed, a command acts on the current NPC; named, on that one.
        Assert.Equal(Result.Ok, Submit(core, Command(NpcCommandType.Relocate, 9f, deck + 2f, npc: 3, request: 50)));
        Assert.Equal(9f, core.Npcs[3].X);
        // Naming an NPC also makes it current, which is why the unnamed turnaround that follows
        // reaches number 3.
        Assert.Equal(3u, core.Npcs.Current);
        Assert.Equal(Result.Ok, Submit(core, Command(NpcCommandType.Turnaround, request: 51)));
        core.Step(1);
        Assert.Equal(-1, core.Npcs[3].Facing);
        NpcRenderQuad turned = core.Published.NpcQuads[3];
        Assert.True(turned.UvLeft > turned.UvRight, "a turned body is drawn mirrored");

        Assert.Equal(Result.Ok, Submit(core, Command(NpcCommandType.Remove, npc: 3, request: 52)));
        // Removal goes in stages: the NPC refuses commands at once, is published as departing
        // after the next tick, and its slot is found free a second later.
        Assert.Equal(Result.InvalidState, Submit(core, Command(NpcCommandType.Turnaround, npc: 3, request: 53)));
        core.Step(1);
        Assert.Equal(NpcStatus.Departing, core.Published.NpcStatus);
        TestWorld.RunSeconds(core, 1);
        Assert.False(core.Npcs[3].Used);
        Assert.Equal(15, core.Npcs.Count);
        Assert.Equal(NpcRoster.Capacity - 1, core.Published.NpcQuadCount);
        Assert.NotEqual(3u, core.Published.NpcCurrent);

        // The freed slot takes the next person, under a new incarnation.
        ulong before = core.Published.NpcIdentities.ToArray().Max(i => i.Incarnation);
        Assert.Equal(Result.Ok, Submit(core, Command(NpcCommandType.SpawnHuman, 0f, deck + 1f, request: 60)));
        core.Step(1);
        // Slot 3 is the only free one, so the newcomer must get id 3 again; the higher incarnation
        // tells it from the previous holder.
        PublishedNpcIdentity reborn = core.Published.NpcIdentities.ToArray().Single(i => i.NpcId == 3);
        Assert.True(reborn.Incarnation > before);
        SnapshotChecks.AssertSound(core.Published);
    }

    [Fact]
    public void ARecentredWorldCarriesLooseBodiesWithIt()
    {
        using SimulationCore core = SettledBarge();
        Assert.Equal(Result.Ok, Submit(core, Command(NpcCommandType.SpawnHuman, 50f, 1f)));
        TestWorld.RunSeconds(core, 3);
        float x = core.Npcs[0].X;
        Assert.True(core.RebaseAndPublish(2));
        // No tick runs between the two readings, so drift cannot blur the shift of exactly two
        // recentre steps.
        Assert.Equal(x + 2 * SimulationCore.RecentreStep, core.Npcs[0].X, 1e-3f);
    }
}
