/*
 * Takes one world through a second ship's life: added 80 m beside the primary, damaged by a
 * command meant for it alone, then removed. The stages share one core and each builds on the last,
 * the registry revision going from 2 with both ships present to 3 after the removal.
 */
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

public sealed class SecondaryShipTests
{
    [Fact]
    public void SecondShipFloatsBesideThePrimaryTakesItsOwnCommandsAndLeavesATombstone()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        // A place that is not a number is refused without using up the slot, as the next call
        // succeeds; a further one fails while the second ship is there.
        Assert.False(core.AddSecondaryShip(float.NaN));
        Assert.True(core.AddSecondaryShip(80f));
        Assert.False(core.AddSecondaryShip(-80f));
        core.StepPreparation(64, finish: true);
        TestWorld.RunSeconds(core, 4);
        var s = core.Published;
        Assert.Equal(2, s.Ships.Length);
        Assert.Equal(1u, s.Ships[1].ShipId);
        Assert.Equal(2UL, s.ShipRegistryRevision);
        Assert.Equal(ShipSlotStatus.Active, s.SecondaryStatus);
        var second = s.Ships[1].Telemetry;
        Assert.InRange(second.CentreX, 75f, 85f);
        Assert.InRange(second.SubmergedShare, 0.2f, 0.8f);
        Assert.Equal(s.Primary.DefinitionHash, s.Ships[1].DefinitionHash);

        // Ship 1 is named in the command, so the primary's count of broken springs must stay at
        // zero.
        core.Enqueue(SimulationCommand.DestroyWithin(second.CentreX, second.BoundsMinY, 2f, ship: 1));
        core.Step(2);
        Assert.Equal(0, core.PrimaryShip.BrokenSpringCount);
        Assert.True(core.SecondaryShip!.BrokenSpringCount > 0);
        foreach (var e in core.Published.Ships[1].Springs)
        {
            Assert.Equal(1u, e.ShipId);
        }

        // Read after the damage, so the later rise is not owed to the broken springs.
        ulong structural = core.Published.StructuralStreamRevision;

        Assert.True(core.RemoveSecondaryShip());
        core.Step(1);
        s = core.Published;
        Assert.Single(s.Ships);
        Assert.Equal(ShipSlotStatus.Removed, s.SecondaryStatus);
        Assert.Equal(3UL, s.ShipRegistryRevision);
        Assert.True(s.StructuralStreamRevision > structural);
        Assert.False(core.RemoveSecondaryShip());
        SnapshotChecks.AssertSound(s);
    }
}
