/*
 * Sets fire, blasts and holes loose on a ship in a small world and follows the resulting debris,
 * flames, smoke and bubbles through the published effect frames. Damage comes in two ways:
 * commands are queued and take effect as the core steps, while Blast and AddExplosion are called
 * on the ship and the effects directly, with a step after them to publish the outcome. Telemetry
 * is mostly read once, before the damage, and serves as the fixed reference for positions. Other
 * tests check which burning points get a flame and whether the published digests match the
 * records.
 */
using PelwickNative.Simulation;
using PelwickNative.Simulation.Effects;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Simulation.Effects;

/// <summary>What the ships' damage sets loose, as the snapshots publish it: each test drives the world and asserts
/// the motion of the effect, not just its presence.</summary>
public sealed class WorldEffectsTests
{
    [Fact]
    public void BlastThrowsDebrisThatFliesUpThenFallsUnderAFireballThatBurnsOut()
    {
        using var core = TestWorld.Create(TestWorld.Barge(electrical: false));
        core.StepPreparation(64, finish: true);
        var t = core.PrimaryShip.Telemetry;
        float x = t.CentreX, y = t.BoundsMaxY - 1f;
        // Two separate calls make one explosion here: Blast tears the pieces off the hull,
        // AddExplosion supplies the fireball. Both come before the step, so the first frame holds
        // both.
        core.PrimaryShip.Blast(x, y, 2f, out _);
        core.Effects.AddExplosion(0, x, y, 2f, 1);
        core.Step(1);
        EffectFrame first = core.Published.Effects;
        Assert.True(first.DebrisCount > 10, $"a 2 m blast tore off only {first.DebrisCount} pieces");
        Assert.Equal(1, first.ExplosionCount);
        Assert.True(first.SparkleCount > 0, "the blast threw no sparks");
        float progress = first.Explosions[0].Progress;
        float startY = TopY(first.Debris, first.DebrisCount);

        float peak = startY;
        // Forty ticks, a little over half a second, catch the climb. The highest point is kept
        // from every tick, since a single late reading could already be on the way down.
        for (int i = 0; i < 40; i++)
        {
            core.Step(1);
            peak = MathF.Max(peak, TopY(core.Published.Effects.Debris, core.Published.Effects.DebrisCount));
        }

        Assert.True(core.Published.Effects.Explosions[0].Progress > progress, "the fireball did not age");
        // With the 40 ticks before it this makes about 2.1 s since the blast, by which time the
        // fireball must be gone and the debris at least half a metre below its peak.
        TestWorld.RunSeconds(core, 1.5f);
        EffectFrame later = core.Published.Effects;
        Assert.Equal(0, later.ExplosionCount);
        float endY = TopY(later.Debris, later.DebrisCount);
        Assert.True(peak > startY + 0.5f, $"the debris rose only from {startY} to {peak}");
        Assert.True(endY < peak - 0.5f, $"the debris did not fall back: peak {peak}, then {endY}");
        Assert.All(later.Debris.AsSpan(0, later.DebrisCount).ToArray(), d => Assert.InRange(d.ColorA, 0f, 1f));
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(-10f)]
    public void BurningDeckFlamesAndTheirSmokeRisesAndDriftsDownwind(float wind)
    {
        using var core = TestWorld.Create(TestWorld.Grid(30, 6, TestWorld.Wood));
        // The swell is set to nothing and the wind is steady, so the sideways drift measured below
        // comes from the wind and not from a rocking ship.
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = wind });
        core.StepPreparation(64, finish: true);
        var t = core.PrimaryShip.Telemetry;
        core.Enqueue(SimulationCommand.Heat(t.CentreX, t.BoundsMaxY, 3f, 900f));
        TestWorld.RunSeconds(core, 4);
        EffectFrame fx = core.Published.Effects;
        Assert.True(fx.FlameCount > 0, "the heated deck shows no flame");
        Assert.True(fx.SmokeCount > 20, $"only {fx.SmokeCount} smoke puffs after 4 s of fire");
        float flameX = 0f, flameY = 0f;
        for (int i = 0; i < fx.FlameCount; i++)
        {
            // Dividing each term by the count makes the sum the mean position; the smoke below is
            // averaged alike, so one stray puff or flame does not decide the result.
            flameX += fx.Flames[i].BaseCenterX / fx.FlameCount;
            flameY += fx.Flames[i].BaseCenterY / fx.FlameCount;
            // Comparing signs covers both wind directions with one line; an upright plume, with
            // sign 0, fails as well.
            Assert.Equal(MathF.Sign(wind), MathF.Sign(fx.Flames[i].PlumeX));
        }

        float smokeX = 0f, smokeY = 0f;
        for (int i = 0; i < fx.SmokeCount; i++)
        {
            GenericTextureRenderSpec s = fx.Smoke[i];
            Assert.True(s.TextureGroup is 14 or 15 && s.SourceMode == 2 && s.Alpha is >= 0f and <= 1f);
            smokeX += s.PositionX / fx.SmokeCount;
            smokeY += s.PositionY / fx.SmokeCount;
        }

        Assert.True(smokeY > flameY + 1f, $"the smoke hangs at {smokeY}, the flames burn at {flameY}");
        // Multiplying by the wind's sign turns downwind into positive. In a wind of -10 with smoke
        // 3 m to the left of the fire, -3 * -1 = 3, which passes.
        Assert.True((smokeX - flameX) * MathF.Sign(wind) > 1f, $"in a wind of {wind} m/s the smoke is at x {smokeX}, the fire at {flameX}");
    }

    [Fact]
    public void HoledHullUnderWaterBreathesBubblesThatRiseAndBreakTheSurface()
    {
        using var core = TestWorld.Create(TestWorld.Barge(electrical: false));
        core.StepPreparation(64, finish: true);
        var t = core.PrimaryShip.Telemetry;
        // Centred on the lowest point of the hull, so the hole opens under water and t.BoundsMinY
        // stays the height the bubbles are measured from.
        core.Enqueue(SimulationCommand.DestroyWithin(t.CentreX, t.BoundsMinY, 2.5f));
        TestWorld.RunSeconds(core, 1);
        EffectFrame fx = core.Published.Effects;
        Assert.True(fx.BubbleCount > 0, "the flooding hull lets out no air");
        // There is no second ship, so the primary ship's share has to be the whole count.
        Assert.Equal(fx.BubbleCount, fx.PrimaryBubbleCount);
        float highest = float.MinValue;
        for (int i = 0; i < fx.BubbleCount; i++)
        {
            highest = MathF.Max(highest, fx.Bubbles[i].PositionY);
        }

        Assert.True(highest > t.BoundsMinY + 1f, $"after 1 s the highest bubble is at {highest}, the hole at {t.BoundsMinY}");
        TestWorld.RunSeconds(core, 3);
        // Asked for after 1 + 3 s, since bubbles need time to climb from the bottom of the hull to
        // the surface.
        Assert.True(core.Effects.TakeSurfacedBubbles() > 0, "no bubble reached the surface in 4 s");
        Assert.All(core.Published.Effects.Bubbles.AsSpan(0, core.Published.Effects.BubbleCount).ToArray(),
            b => Assert.True(b.Scale > 0 && b.Alpha is >= 0 and <= 0.8f));
    }

    [Fact]
    public void AShipBurningEverywhereShowsItsFlameBudgetAndCountsTheRest()
    {
        using var core = TestWorld.Create(TestWorld.Grid(80, 30, TestWorld.Wood));
        core.StepPreparation(32, finish: true);
        var t = core.PrimaryShip.Telemetry;
        // A radius of 40 m about the middle reaches past every corner: at half a metre a cell the
        // ship is 40 m by 15 m, its corners some 21 m away.
        core.Enqueue(SimulationCommand.Heat(t.CentreX, (t.BoundsMinY + t.BoundsMaxY) / 2f, 40f, 1200f));
        TestWorld.RunSeconds(core, 2);
        EffectFrame fx = core.Published.Effects;
        // More points must burn than the budget allows, or the exact flame count below would not
        // show that the cap holds.
        Assert.True(core.Effects.BurningCount(0) > WorldEffects.FlamesPerShip, $"only {core.Effects.BurningCount(0)} points burn");
        Assert.Equal(WorldEffects.FlamesPerShip, fx.FlameCount);
        Assert.True(core.Effects.UnshownFlames > 0);
        Assert.InRange(fx.SmokeCount, 1, WorldEffects.SmokeCapacity);
        for (int i = 0; i < fx.FlameCount; i++)
        {
            // Ordinals run from 0 without gaps over the flames shown, not over all burning points,
            // so leaving points out must not leave holes in the numbering.
            Assert.Equal((uint)i, fx.Flames[i].SourceOrdinal);
        }
    }

    [Theory]
    [InlineData(12f, 30f)]
    [InlineData(40f, 2f)]
    public void TheFlamesShownAreAnEvenShareOfTheBurningPointsInSlotOrder(float radius, float seconds)
    {
        // A small fire and a ship burning everywhere: up to the budget every burning point shows, beyond it the middle
        // point of each of as many equal runs of the burning points, slot by slot, as there are flames.
        using var core = TestWorld.Create(TestWorld.Grid(80, 30, TestWorld.Wood));
        core.StepPreparation(32, finish: true);
        var t = core.PrimaryShip.Telemetry;
        core.Enqueue(SimulationCommand.Heat(t.CentreX, (t.BoundsMinY + t.BoundsMaxY) / 2f, radius, 1200f));
        TestWorld.RunSeconds(core, seconds);
        ShipBody ship = core.PrimaryShip;
        var burning = new List<int>();
        // Walking the slots upwards gives the burning points in the order the flames must follow;
        // the list is built after the last tick, from the same state as the frame.
        for (int g = ship.FirstSlot; g < ship.EndSlot; g++)
        {
            if (ship.IsBurning(g))
            {
                burning.Add(g);
            }
        }

        EffectFrame fx = core.Published.Effects;
        Assert.NotEmpty(burning);
        int shown = Math.Min(burning.Count, WorldEffects.FlamesPerShip);
        Assert.Equal(shown, fx.FlameCount);
        for (int k = 0; k < shown; k++)
        {
            // The middle of run k out of shown equal runs. With 10 burning points and 4 flames the
            // indices are 10/8 = 1, 30/8 = 3, 50/8 = 6 and 70/8 = 8. The product is taken in long
            // so that it cannot overflow an int.
            int g = burning[(int)((long)burning.Count * (2 * k + 1) / (2 * shown))];
            if (shown == burning.Count)
            {
                // Under the budget no point is left out, so flame k belongs to burning point k.
                g = burning[k];
            }

            // Exact equality is meant: a flame carries the very position of its slot, so even a
            // small difference means that another slot was chosen.
            Assert.True(fx.Flames[k].BaseCenterX == ship.WorldX(g) && fx.Flames[k].BaseCenterY == ship.Py[g], $"flame {k} is not on slot {g}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheFlamesAndDebrisDigestsAreTheDigestsOfTheirRecordsBytes(bool blast)
    {
        // The game recomputes each copied stream's digest byte by byte and refuses a snapshot that disagrees: a fire
        // alone (the flames hashed word by word) and a fire with debris flying (both streams side by side).
        using var core = TestWorld.Create(TestWorld.Grid(30, 6, TestWorld.Wood));
        core.StepPreparation(64, finish: true);
        var t = core.PrimaryShip.Telemetry;
        core.Enqueue(SimulationCommand.Heat(t.CentreX, t.BoundsMaxY, 3f, 900f));
        TestWorld.RunSeconds(core, 2);
        if (blast)
        {
            core.PrimaryShip.Blast(t.CentreX - 4f, t.BoundsMaxY - 1f, 1.5f, out _);
        }

        for (int tick = 0; tick < 8; tick++)
        {
            core.Step(1);
            EffectFrame fx = core.Published.Effects;
            Assert.True(fx.FlameCount > 0, "the heated deck shows no flame");
            // Holds in each of the eight ticks: a fire alone must shed no debris, and the blast's
            // pieces must still be flying at the end.
            Assert.Equal(blast, fx.DebrisCount > 0);
            Assert.True(Fnv1a.Hash<ShipFlameRenderSpec>(fx.Flames.AsSpan(0, fx.FlameCount)) == fx.FlameHash, $"flames, tick {tick}");
            // Only the first DebrisCount records are hashed, not the rest of the array. Without a
            // blast that is an empty span, and the published digest must match its hash too.
            Assert.True(Fnv1a.Hash<DebrisRenderSpec>(fx.Debris.AsSpan(0, fx.DebrisCount)) == fx.DebrisHash, $"debris, tick {tick}");
        }
    }

    // The highest piece: the thrown ones lead it up, and it comes down when they fall.
    private static float TopY(DebrisRenderSpec[] debris, int n)
    {
        // Negative infinity loses to any height, so a frame without debris leaves a running
        // maximum as it was.
        float top = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            top = MathF.Max(top, debris[i].PositionY);
        }

        return top;
    }

}
