using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The flight law's seeded sines, its gust and tail curves, and the steps that decide a round: the first only
/// records, a broken or pilotless plane gives up, a large order reversed within its window counts as a reversal.</summary>
public sealed class PlaneFlightLawTests
{
    private static PlaneFlightLaw.Readings Level(float x, float y = 45f, float dt = 1f / 64f) => new()
    {
        Dt = dt, Cx = x, Cy = y, Pitch = 2.5f, Belly = y - 2f, MainShare = 1f,
    };

    /// <summary>A law flying level at cruise for <paramref name="steps"/> steps from x = 0.</summary>
    private static PlaneFlightLaw Flown(int steps, Func<int, PlaneFlightLaw.Readings, PlaneFlightLaw.Readings>? change = null)
    {
        var law = new PlaneFlightLaw();
        law.Reset(17);
        for (int i = 0; i < steps; i++)
        {
            var r = Level(i * 67.2f / 64f);
            law.Step(change is null ? r : change(i, r));
        }

        return law;
    }

    [Theory]
    [InlineData(0u, 0u)]
    [InlineData(7u, 11u)]
    [InlineData(123456789u, 31u)]
    [InlineData(uint.MaxValue, uint.MaxValue)]
    public void PhaseIsSeededAndWithinOneTurn(uint seed, uint k)
    {
        float phase = PlaneFlightLaw.Phase(seed, k);
        Assert.InRange(phase, 0f, 6.2831855f);
        Assert.Equal(phase, PlaneFlightLaw.Phase(seed, k));
        Assert.NotEqual(phase, PlaneFlightLaw.Phase(seed + 1, k));
        // The hash by hand: h = seed × golden + k × 40503 + 12345, two xor-shifts around one multiplication.
        uint h = unchecked(seed * 0x9E3779B1u + k * 40503u + 12345u);
        h ^= h >> 13;
        h = unchecked(h * 0x5BD1E995u);
        h ^= h >> 15;
        Assert.Equal((h & 0xFFFF) / 65536f * 6.2831855f, phase);
    }

    [Fact]
    public void NoiseStaysWithinItsWeightsAndTailPressureFallsAboveCruise()
    {
        float bound = 1.87f * (0.5f + 0.42f + 0.3f + 0.2f + 0.12f);
        for (float t = 0f; t < 60f; t += 0.37f)
        {
            Assert.InRange(PlaneFlightLaw.Noise(t, 7), -bound, bound);
        }

        Assert.Equal(1f, PlaneFlightLaw.TailPressure(10f));
        Assert.Equal(1f, PlaneFlightLaw.TailPressure(67.2f));
        Assert.Equal(0.25f, PlaneFlightLaw.TailPressure(134.4f), 5);
    }

    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.03f, 9.45f)]
    [InlineData(0.06f, 18.9f)]
    [InlineData(2.9f, 18.9f)]
    [InlineData(3.4f, 9.45f)]
    [InlineData(3.8f, 0f)]
    [InlineData(9f, 0f)]
    public void AGustRisesInSixHundredthsHoldsAndFallsOverEightTenths(float since, float expected)
    {
        Assert.Equal(expected, PlaneFlightLaw.GustAir(since, 3f, 18.9f), 3);
        Assert.Equal(0f, PlaneFlightLaw.GustAir(1f, 0f, 18.9f));
    }

    [Fact]
    public void TheFirstStepOfARoundOnlyRecords()
    {
        var law = Flown(200);
        float elevator = law.Elevator, telegraph = law.Telegraph;
        law.Reset(3);
        law.Elevator = elevator;
        law.Telegraph = telegraph;
        law.Step(Level(5f, 60f) with { Pitch = 7f });
        Assert.Equal(1, law.Steps);
        Assert.Equal(7f, law.Pitch0);
        Assert.Equal((5f, 60f), (law.Cx, law.Cy));
        Assert.Equal(law.Speed + 2.2f, law.Air);
        Assert.Equal((elevator, telegraph), (law.Elevator, law.Telegraph));
    }

    [Theory]
    [InlineData(0.61f, 0f, true, false)]
    [InlineData(0.63f, 0f, false, false)]
    [InlineData(1f, 0.65f, true, true)]
    [InlineData(1f, 0.6f, false, false)]
    public void ABrokenPlaneGivesUpAndALostCockpitLeavesItPilotless(float mainShare, float cockpit, bool gaveUp, bool pilotless)
    {
        var law = Flown(150, (i, r) => i < 40 ? r : r with { MainShare = mainShare, Cockpit = cockpit });
        Assert.Equal(gaveUp, law.GaveUp);
        Assert.Equal(pilotless, law.Pilotless);
        // A pilot who gave up lets the engines run down to nothing; a pilotless plane's keep running.
        Assert.Equal(gaveUp && !pilotless, law.Telegraph == 0f);
    }

    [Fact]
    public void LevelAtCruiseTheLawHoldsItsAttitudeAndAsksForCruisePower()
    {
        // The fuselage was level at the throw and flies 2.5° nose up, the attitude of level flight at cruise.
        var law = Flown(64 * 20, (i, r) => i == 0 ? r with { Pitch = 0f } : r);
        Assert.InRange(law.Elevator, -0.3f, 0.3f);
        Assert.InRange(law.Telegraph, 0.2f, 1f);
        Assert.InRange(law.Air, 66f, 68.5f);
        Assert.False(law.GaveUp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AThrowInTheAirIsNoSpeedWhenTheLawIsToldOfIt(bool told)
    {
        // Level at cruise for ten seconds at 45 m, then thrown again: it hangs 300 m higher and 40 m back, and flies on
        // level at cruise from there.
        var law = Flown(64 * 10);
        float pitch0 = law.Pitch0, wound = law.Wound;
        float maxSpeed = 0f;
        for (int i = 64 * 10; i < 64 * 12; i++)
        {
            var r = Level((i * 67.2f / 64f) - 40f, 345f);
            if (told && i == 64 * 10)
            {
                law.Rethrown(r);
            }
            else
            {
                law.Step(r);
            }

            maxSpeed = MathF.Max(maxSpeed, MathF.Sqrt((law.Vx * law.Vx) + (law.Vy * law.Vy)));
        }

        if (told)
        {
            // The jump is never read as motion; the level attitude and the wounds are the plane's still.
            Assert.InRange(maxSpeed, 66f, 68.5f);
            Assert.InRange(law.Vy, -0.5f, 0.5f);
            Assert.Equal(pitch0, law.Pitch0);
            Assert.Equal(wound, law.Wound);
        }
        else
        {
            // The fault a throw in the air left: the lift read as thousands of metres a second.
            Assert.True(maxSpeed > 1000f, $"an untold throw reads as speed: {maxSpeed} m/s");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWorldRebaseUnderThePlaneIsNoSpeedWhenTheLawIsToldOfIt(bool told)
    {
        // Level at cruise for ten seconds, then the world's origin moves 4 km ahead: every x reads 4,000 m less.
        var law = Flown(64 * 10);
        float maxAir = law.Air;
        for (int i = 64 * 10; i < 64 * 14; i++)
        {
            var r = Level((i * 67.2f / 64f) - 4000f);
            if (told && i == 64 * 10)
            {
                law.OriginMoved(r.Cx, r.Dt);
            }

            law.Step(r);
            maxAir = MathF.Max(maxAir, law.Air);
        }

        if (told)
        {
            // It flies on as the same plane would without the rebase.
            PlaneFlightLaw same = Flown(64 * 14);
            Assert.InRange(maxAir, 66f, 68.5f);
            Assert.Equal(same.Elevator, law.Elevator, 0.01f);
            Assert.Equal(same.Air, law.Air, 0.05f);
        }
        else
        {
            // The fault a rebase left: a plane at cruise read as flying hundreds of metres a second.
            Assert.True(maxAir > 200f, $"an untold rebase reads as speed: {maxAir} m/s");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ANewMainPieceIsNoSpeedWhenTheLawIsToldOfIt(bool told)
    {
        // Level at cruise for ten seconds, then the tail breaks off: the main piece's mean stands 3 m further ahead
        // and 1.5 m lower, and stays there as the plane flies on.
        var law = Flown(64 * 10);
        float maxAir = law.Air, minVy = law.Vy;
        for (int i = 64 * 10; i < 64 * 14; i++)
        {
            var r = Level((i * 67.2f / 64f) + 3f, 45f - 1.5f);
            if (told && i == 64 * 10)
            {
                law.MainPieceMoved(r.Cx, r.Cy, r.Dt);
            }

            law.Step(r);
            maxAir = MathF.Max(maxAir, law.Air);
            minVy = MathF.Min(minVy, law.Vy);
        }

        if (told)
        {
            Assert.InRange(maxAir, 66f, 68.5f);
            Assert.True(minVy > -1f, $"the new piece's lower mean read as a sink: {minVy} m/s");
        }
        else
        {
            // The fault an untold jump leaves: 3 m in one tick read as a burst of nearly 200 m/s, 1.5 m as a dive.
            Assert.True(maxAir > 80f || minVy < -20f, $"an untold jump reads as motion: air {maxAir} m/s, vy {minVy} m/s");
        }
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 4)]
    [InlineData(true, -1)]
    [InlineData(false, 1)]
    public void AToolsFlingThatCarriesThePlaneIsNoSpeedWhenTheLawIsToldOfIt(bool told, int landsAfter)
    {
        // Level at cruise for ten seconds, then a kick's fling carries the plane a third of a second's travel ahead
        // and 2 m down in one tick, landing some steps after the law was told (-1: it never lands).
        var law = Flown(64 * 10);
        var carry = new System.Numerics.Vector2(67.2f / 3f, -2f);
        float maxSpeed = 0f;
        for (int i = 64 * 10; i < 64 * 13; i++)
        {
            if (told && i == 64 * 10)
            {
                law.CarryExpected(carry.X, carry.Y);
            }

            bool carried = landsAfter >= 0 && i >= (64 * 10) + landsAfter;
            var r = Level((i * 67.2f / 64f) + (carried ? carry.X : 0f), 45f + (carried ? carry.Y : 0f));
            law.Step(r);
            maxSpeed = MathF.Max(maxSpeed, MathF.Sqrt((law.Vx * law.Vx) + (law.Vy * law.Vy)));
        }

        Assert.Equal(0, law.CarriesAwaited);
        if (told)
        {
            // It flies on at its own speed, as the same plane would without the carry (one never made is forgotten).
            PlaneFlightLaw same = Flown(64 * 13);
            Assert.InRange(maxSpeed, 66f, 68.5f);
            Assert.Equal(same.Air, law.Air, 0.05f);
            Assert.InRange(law.Vy, -0.5f, 0.5f);
        }
        else
        {
            // The fault an untold carry left: the plane read as flying hundreds of metres a second, and a kick given
            // from that reading threw it at twice its speed.
            Assert.True(maxSpeed > 300f, $"an untold carry reads as speed: {maxSpeed} m/s");
        }
    }

    [Fact]
    public void ALargeOrderReversedWithinItsWindowIsAReversal()
    {
        // Climbing hard towards a high order, the pilot asks 40 m lower: the climb must reverse.
        var law = new PlaneFlightLaw();
        law.Reset(5);
        float y = 45f;
        law.Height = 90f;
        bool reversed = false;
        for (int i = 0; i < 64 * 6; i++)
        {
            if (i == 64 * 3)
            {
                law.LeverOrdered(law.Height, 40f);
                law.Height = 40f;
            }

            y += (i < 64 ? 0f : 6f) / 64f;
            law.Step(Level(i * 67.2f / 64f, y) with { Belly = 40f });
            reversed |= law.Reversing;
        }

        Assert.True(reversed);
    }

    /// <summary>Sinking 3 m/s just above its target while the air falls away under it (a wind shear), the law stays in
    /// its shear recovery for as long as the shear lasts, and leaves it a second after the plane stops sinking.</summary>
    [Fact]
    public void AWindShearIsFlownOutForAsLongAsItLasts()
    {
        var law = Flown(64);
        float x = 64 * 67.2f / 64f, y = 45f, vx = 60f;
        bool began = false;
        for (int i = 0; i < 64 * 4; i++)
        {
            vx -= 2f / 64f;
            x += vx / 64f;
            y -= 3f / 64f;
            law.Height = y - 1.5f;
            law.Step(Level(x, y) with { Belly = 100f });
            began |= law.Shear;
            Assert.True(!began || law.Shear, $"the shear ended at {i / 64f:0.00} s while the plane still sank into it");
        }

        Assert.True(began, "the falling air was flown as a shear");
        for (int i = 0; i < 64 * 2 && law.Shear; i++)
        {
            x += vx / 64f;
            law.Step(Level(x, y) with { Belly = 100f });
        }

        Assert.False(law.Shear);
    }

    [Fact]
    public void WithTheEnginesOffTheTargetFollowsThePlaneDownAndAWaitingOrderTakesOverWhenTheyComeBack()
    {
        var law = Flown(64);
        law.Engines = false;
        float y = 45f;
        for (int i = 0; i < 64; i++)
        {
            y -= 3f / 64f;
            law.Step(Level((64 + i) * 67.2f / 64f, y));
        }

        Assert.True(law.Height <= law.Cy + 1e-3f);
        Assert.Equal(45f, law.HeightLever);
        law.Engines = true;
        law.Step(Level(128 * 67.2f / 64f, y));
        Assert.Equal(45f, law.Height);
        Assert.True(float.IsNaN(law.HeightLever));
    }

    [Fact]
    public void WithTheFeelLayerOffItsMethodsChangeNothingAndNoStallIsWarned()
    {
        var a = new PlaneFlightLaw { FeelOn = false };
        a.Reset(9);
        for (int i = 0; i < 64 * 5; i++)
        {
            // A slow, high-nosed plane: the feel layer would warn of the stall.
            a.Step(Level(i * 35f / 64f) with { Pitch = 2.5f + MathF.Min(i, 200) * 0.1f });
        }

        Assert.Equal(0f, a.FeelStallWarn);
        Assert.Equal(0, a.FeelBreaks);
    }

    /// <summary>The feel layer takes its climb and throttle from the air it is told of: in the sea's air the plane keeps
    /// the climb its law allows and its whole throttle; over its own ceiling it drifts down, at most 3.2 m/s, on a
    /// narrowed throttle, and the log's tail says so.</summary>
    [Fact]
    public void OverItsOwnCeilingThePlaneDriftsDownOnANarrowedThrottle()
    {
        PlaneFlightLaw sea = Flown(64);
        Assert.True(sea.FeelCap > sea.P.ClimbTop && sea.FeelThrottleTop > 0.999f, $"at the sea: cap {sea.FeelCap}, top {sea.FeelThrottleTop}");

        float thin = DivuvoPlaneAir.Sigma(DivuvoPlaneAir.DefaultCeilingShown + 3000f);
        var high = new PlaneFlightLaw { FeelSigma = thin, FeelCeilingY = 40f };
        high.Reset(17);
        for (int i = 0; i < 64 * 3; i++)
        {
            high.Step(Level(i * 67.2f / 64f));
        }

        Assert.True(high.FeelCap < 0f && high.FeelDrifting, $"over the ceiling: cap {high.FeelCap}");
        Assert.InRange(high.FeelDriftRate, -PlaneFlightLaw.FeelDriftTop, -0.01f);
        Assert.True(high.FeelThrottleTop < 0.5f, $"the throttle's top over the ceiling: {high.FeelThrottleTop}");
        Assert.StartsWith(" feel=1 cap=-", high.FeelLogTail(), StringComparison.Ordinal);
        Assert.Contains(" ceil=40.0 ", high.FeelLogTail(), StringComparison.Ordinal);
        Assert.Equal(" feel=0", new PlaneFlightLaw { FeelOn = false }.FeelLogTail());
    }
}
