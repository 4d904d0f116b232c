using Divuvo.Host;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Host.Input.Runtime;

/// <summary>The state of a ship's crew doll as the controls and the NPC commands read it: from the ship's NPC count,
/// the snapshot's reported NPC and the dolls drawn on each ship.</summary>
public sealed class NpcStatusForShipTests
{
    private static NpcRenderQuad Quad(uint npc, uint ship) => new() { NpcId = npc, ShipId = ship };

    public static TheoryData<string, NpcStatus, uint, uint, uint, NpcStatus> Cases => new()
    {
        // drawn dolls ("npc@ship", ...), reported status and id, NPCs counted aboard, asked ship -> status
        { "", NpcStatus.Empty, uint.MaxValue, 0, 0, NpcStatus.Empty },
        { "3@0", NpcStatus.Free, 3, 0, 0, NpcStatus.Departing },       // counted off, still drawn: on its way
        { "3@1", NpcStatus.Free, 3, 0, 0, NpcStatus.Empty },           // the doll drawn is on the other ship
        { "16@0", NpcStatus.Free, 16, 0, 0, NpcStatus.Empty },         // not an NPC id
        { "3@0", NpcStatus.Free, 3, 1, 0, NpcStatus.Free },
        { "3@0", NpcStatus.Constrained, 3, 1, 0, NpcStatus.Constrained },
        { "3@1,5@0", NpcStatus.Free, 3, 1, 0, NpcStatus.Constrained }, // the reported doll is on the other ship
        { "3@0", NpcStatus.Departing, 3, 1, 0, NpcStatus.Constrained }, // someone aboard is never reported as leaving
        { "", NpcStatus.Free, 3, 1, 0, NpcStatus.Constrained },        // counted aboard before it is drawn
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheShipsNpcStatusFollowsItsCountAndTheDollsDrawnOnIt(string drawn, NpcStatus reported, uint reportedId, uint aboard,
        uint ship, NpcStatus expected)
    {
        NpcRenderQuad[] quads = drawn.Length == 0
            ? []
            : drawn.Split(',').Select(d => d.Split('@')).Select(p => Quad(uint.Parse(p[0]), uint.Parse(p[1]))).ToArray();

        Assert.Equal(expected, DivuvoHost.GetNpcStatusForShip(quads, reported, reportedId, aboard, ship));
    }

    [Fact]
    public void WithoutASnapshotThereIsNoNpc() =>
        Assert.Equal(NpcStatus.Empty, DivuvoHost.GetNpcStatusForShip(null, 1, 0));
}
