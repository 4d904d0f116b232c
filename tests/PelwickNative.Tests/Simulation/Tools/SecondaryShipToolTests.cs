/*
 * Checks how tool samples are routed between two ships afloat, where the primary reports as ship 0
 * and the secondary as ship 1. The tests start from TwoShips, submit samples through the rig and
 * let ticks pass, then compare damage, water or temperature on both ships and the ship id in the
 * results. State and Change supply the before-and-after measure where damage counts don't serve.
 * Together they fix the order of precedence: the ship under the tool wins, and the ship named by
 * the sample counts only when the tool is over neither.
 */
using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Tools;

/// <summary>With a second ship afloat every tool works on the ship under it and names that ship in its reports.</summary>
public sealed class SecondaryShipToolTests
{
    /// <summary>
    /// Builds the shared starting point: the rig's own ship plus a secondary added at 80, with four
    /// ticks run before a test measures anything. The caller owns the returned rig and has to
    /// dispose it.
    /// </summary>
    private static ToolRig TwoShips()
    {
        var rig = new ToolRig();
        Assert.True(rig.Core.AddSecondaryShip(80f));
        rig.Ticks(4);
        return rig;
    }

    [Fact]
    public void A_smash_over_the_secondary_ship_breaks_it_and_names_it()
    {
        using ToolRig rig = TwoShips();
        ShipBody second = rig.Core.SecondaryShip!;
        (float x, float y) = ToolRig.CentreOf(second);
        rig.Hold(ToolId.Smash, x, y, 8);

        // Both halves are needed: damage on the second ship alone would not show that the smash
        // spared the first.
        Assert.Equal(0, ToolRig.DestroyedPointsOf(rig.Ship));
        Assert.True(ToolRig.DestroyedPointsOf(second) > 0);
        // Event ids start at 1 and LatestId is itself a valid id, so a range of LatestId items
        // beginning at 1 covers the whole stream.
        Assert.All(Enumerable.Range(1, (int)rig.Events.Results.LatestId), i => Assert.Equal(1u, rig.Events.Results[(ulong)i].SubjectShipId));
        Assert.All(Enumerable.Range(1, (int)rig.Events.Outcomes.LatestId), i => Assert.Equal(1u, rig.Events.Outcomes[(ulong)i].SubjectShipId));
    }

    public static TheoryData<ToolId> HeldTools() => new() { ToolId.HeatRay, ToolId.WaterJet, ToolId.Douser };

    [Theory]
    [MemberData(nameof(HeldTools))]
    public void Held_tools_act_on_the_ship_under_them_only(ToolId tool)
    {
        using ToolRig rig = TwoShips();
        ShipBody second = rig.Core.SecondaryShip!;
        (float x, float y) = ToolRig.CentreOf(second);
        // Both snapshots are taken before the hold, because State copies values out of the live
        // ship arrays.
        float[] before = State(rig.Ship, tool), secondBefore = State(second, tool);
        rig.Hold(tool, x, y + 2, 20);

        Assert.True(Change(before, State(rig.Ship, tool)) < 1e-3f, tool + " changed the primary ship");
        Assert.True(Change(secondBefore, State(second, tool)) > 0.1f, tool + " left the secondary ship as it was");
    }

    [Fact]
    public void A_heat_ray_dragged_from_one_ship_to_the_other_heats_the_one_under_it()
    {
        using ToolRig rig = TwoShips();
        ShipBody second = rig.Core.SecondaryShip!;
        (float x0, float y0) = rig.Centre;
        (float x1, float y1) = ToolRig.CentreOf(second);
        ulong g = rig.NewGesture();
        rig.Submit(ToolId.HeatRay, ToolPhase.Begin, g, x0, y0, x0, y0);
        rig.Ticks(5);
        // Taken after five ticks on the primary, so the heat it has rightly received is already in
        // the baseline and only heat added after the drag can fail the test.
        float[] primaryWarmed = State(rig.Ship, ToolId.HeatRay), secondBefore = State(second, ToolId.HeatRay);
        // The gesture id stays the same and only the position moves, so the target has to be found
        // again during a gesture and not just at its Begin.
        rig.Submit(ToolId.HeatRay, ToolPhase.Update, g, x1, y1, x0, y0);
        rig.Ticks(5);

        Assert.True(Change(secondBefore, State(second, ToolId.HeatRay)) > 0.1f, "the ray heated nothing on the second ship");
        // Sums are compared with a sign here instead of through Change: the primary may cool once
        // the ray has left, but may not gain more than 0.001 in total.
        Assert.True(State(rig.Ship, ToolId.HeatRay).Sum() <= primaryWarmed.Sum() + 1e-3f, "the ray kept heating the ship it left");
    }

    /// <summary>
    /// The press at (40, 20) is over neither ship, so the named ship decides. Names 0 and 1 are
    /// kept as given, while 7 matches no ship and is reported as 0.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u)]
    [InlineData(1u, 1u)]
    [InlineData(7u, 0u)]
    public void A_tool_away_from_both_ships_reports_the_ship_its_sample_names(uint named, uint expected)
    {
        using ToolRig rig = TwoShips();
        ulong g = rig.NewGesture();
        rig.Submit(ToolId.WaveDriver, ToolPhase.Begin, g, 40, 20, 40, 20, targetShip: named);
        rig.Ticks(2);

        Assert.Equal(expected, rig.Events.Results[1].SubjectShipId);
    }

    [Fact]
    public void A_tool_held_over_the_primary_stays_with_it_though_the_sample_names_the_secondary()
    {
        using ToolRig rig = TwoShips();
        (float x, float y) = rig.Centre;
        ulong g = rig.NewGesture();
        // The sample names ship 1 while its position is over ship 0, so the two ways of choosing a
        // target disagree and the position must win.
        rig.Submit(ToolId.Smash, ToolPhase.Begin, g, x, y, x, y, targetShip: 1);
        rig.Ticks(4);

        Assert.True(rig.DestroyedPoints > 0);
        Assert.Equal(0, ToolRig.DestroyedPointsOf(rig.Core.SecondaryShip!));
        Assert.Equal(0u, rig.Events.Results[1].SubjectShipId);
    }

    [Theory]
    [InlineData(1u, 0u)]
    [InlineData(1u, 1u)]
    [InlineData(0u, 1u)]
    [InlineData(0u, 0u)]
    public void A_thunderbolt_high_above_a_ship_strikes_that_ship_whichever_the_sample_names(uint under, uint named)
    {
        using ToolRig rig = TwoShips();
        // The roles follow the position under the bolt, not the named id, so the rows where the
        // two differ show that the name has no influence.
        ShipBody struck = under == 1 ? rig.Core.SecondaryShip! : rig.Ship;
        ShipBody spared = under == 1 ? rig.Ship : rig.Core.SecondaryShip!;
        (float x, _) = ToolRig.CentreOf(struck);
        // Well above the deck: no point of either ship is near the press, only the bolt's fall names the ship.
        float y = struck.Telemetry.BoundsMaxY + 30f;
        float[] before = State(struck, ToolId.HeatRay), spareBefore = State(spared, ToolId.HeatRay);
        ulong g = rig.NewGesture();
        Assert.Equal(Result.Ok, rig.Submit(ToolId.Thunderbolt, ToolPhase.Begin, g, x, y, x, y, targetShip: named));
        rig.Ticks(1);

        Assert.Equal(1UL, rig.Core.World.Storm.LightningHitEventCount);
        // The hottest point is compared, not a sum, so the rise of more than 100 must show in the
        // peak temperature and can't be made up of slight warming spread over many points.
        Assert.True(State(struck, ToolId.HeatRay).Max() - before.Max() > 100f, "the bolt left the ship under it cold");
        Assert.True(Change(spareBefore, State(spared, ToolId.HeatRay)) < 1e-3f, "the bolt heated the other ship");
        Assert.Equal(under, rig.Events.Results[1].SubjectShipId);
    }

    /// <summary>
    /// Adds up absolute differences point by point, so opposite changes can't cancel: going from
    /// (1, 2) to (2, 1) gives 2, not 0. Both arrays must come from the same ship and tool, since
    /// Zip pairs them by index.
    /// </summary>
    private static float Change(float[] before, float[] after) => before.Zip(after, (a, b) => MathF.Abs(a - b)).Sum();

    // What each tool changes: temperatures for heat and the douser's cooling, water for the jet.
    private static float[] State(ShipBody ship, ToolId tool)
    {
        var values = new float[ship.PointCount];
        for (int p = 0; p < ship.PointCount; p++)
        {
            // The result is indexed by point, while the ship's arrays are indexed by slot, so each
            // read goes through SlotOf.
            int g = ship.SlotOf[p];
            values[p] = tool switch
            {
                // The douser's spray is at the sea's temperature, so on a ship standing at it the spray shows only in
                // the water it leaves.
                ToolId.WaterJet or ToolId.Douser => ship.Water[g],
                _ => ship.Temperature[g],
            };
        }

        return values;
    }
}
