/*
 * Damages a barge in one of three ways, holds the restorer over it, and looks for the full-repair
 * event in the tool event streams. ToolRig supplies the ship, the engine and the ticks. Only a
 * ship that was damaged and could be mended completely may raise the event: an untouched ship and
 * one with destroyed points must both stay silent.
 */
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

/// <summary>The restorer says when it has brought a ship back to the state it was built in, and only then.</summary>
public sealed class RestorerTests
{
    public static TheoryData<string, bool> Damages() => new()
    {
        { "saw cut", true },
        { "none", false },
        { "smashed", false },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Full_repair_is_reported_once_when_the_last_damage_is_mended(string damage, bool repaired)
    {
        using var rig = new ToolRig();
        (float x, float y) = rig.Centre;
        if (damage == "saw cut")
        {
            ulong saw = rig.NewGesture();
            rig.Submit(ToolId.Saw, ToolPhase.Begin, saw, x, y - 3, x, y - 3);
            // The stroke runs from 3 below the centre to 3 above it, so the cut passes through the
            // middle of the ship.
            rig.Submit(ToolId.Saw, ToolPhase.Update, saw, x, y + 3, x, y - 3);
            rig.Submit(ToolId.Saw, ToolPhase.End, saw, x, y + 3, x, y + 3);
            rig.Ticks(1);
            Assert.True(rig.Ship.DamagedPointCount > 0);
        }
        else if (damage == "smashed")
        {
            rig.Hold(ToolId.Smash, x, y, 2);
            Assert.True(rig.DestroyedPoints > 0);
        }

        // Taken after the damage is done, so the results of the saw or the smash tool stay out of
        // the restorer's count.
        ulong firstResult = rig.Events.Results.LatestId + 1;
        rig.Hold(ToolId.Restorer, x, y, 8, radius: 8f);

        // Outcome ids count up from 1, so this walks the whole stream, including what the damaging
        // tool caused.
        ulong[] full = [.. Enumerable.Range(1, (int)rig.Events.Outcomes.LatestId).Select(i => (ulong)i)
            .Where(id => rig.Events.Outcomes[id].Kind == (uint)OutcomeEventKind.ShipFullyRepaired)];
        Assert.Equal(repaired ? 1 : 0, full.Length);
        var restorerResults = Enumerable.Range((int)firstResult, (int)(rig.Events.Results.LatestId - firstResult + 1))
            .Select(i => rig.Events.Results[(ulong)i]).ToArray();
        // One result for each of the 8 held ticks; the extra tick that Hold runs after letting go
        // adds none.
        Assert.Equal(8, restorerResults.Length);
        Assert.All(restorerResults, r => Assert.Equal((uint)SourceToolId.Restorer, r.SourceToolId));
        if (!repaired)
        {
            Assert.All(restorerResults, r => Assert.Equal(0u, r.RelatedEventCount));
            return;
        }

        OutcomeEvent e = rig.Events.Outcomes[full[0]];
        Assert.Equal((0x47u, 1u, 0u, 0u, 0xFFFFFFFFu), (e.Flags, e.Count, e.Detail, e.SubjectShipId, e.SubjectElementIndex));
        Assert.Equal(((uint)SourceToolId.Restorer, (uint)ToolId.Restorer, 0f, 0f), (e.SourceToolId, e.CommandToolId, e.Scalar0, e.Scalar1));
        // Exactly one of the eight results may point to the event, and it must come from the same
        // tick.
        ToolCommandResult carrier = Assert.Single(restorerResults, r => r.RelatedEventCount != 0);
        Assert.Equal((full[0], 1u, 0x18067u, e.Tick), (carrier.FirstRelatedEventId, carrier.RelatedEventCount, carrier.Flags, carrier.Tick));

        // The mended ship is whole again in the streams as well: no damaged point left.
        Assert.Equal(0, rig.Ship.DamagedPointCount);
    }
}
