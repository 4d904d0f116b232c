using System.Numerics;
using Divuvo.Helicopter;
using Divuvo.Helicopter.Ufo;
using Divuvo.Tools.Ufo;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Helicopter.Ufo;

/// <summary>The saucer's laser pitch, the hash its burn arcs are drawn from, the arcs themselves, and the tractor's
/// choice between holding a ship in the beam and letting it fall.</summary>
public sealed class UfoLawsTests
{
    [Theory]
    [InlineData(DivuvoUfoShotState.Idle, 0.7f, 0.0, 1f)]
    [InlineData(DivuvoUfoShotState.Cooling, 1f, 0.0, 1f)]
    [InlineData(DivuvoUfoShotState.Charging, 0f, 0.3, 0.55f)]
    [InlineData(DivuvoUfoShotState.Charging, 0.5f, 0.3, 1.025f)]
    // Full charge: exactly 1.5 before the wobble (sin 0), and the wobble's crest 0.04 over it.
    [InlineData(DivuvoUfoShotState.Charging, 1f, 0.0, 1.5f)]
    [InlineData(DivuvoUfoShotState.Charging, 1f, Math.PI / 62.0, 1.54f)]
    [InlineData(DivuvoUfoShotState.Firing, 1f, 0.3, 1.15f)]
    public void TheLaserPitchRisesOverTheChargeWobblesWhenFullAndHoldsWhileFiring(DivuvoUfoShotState shot, float charge, double clock, float pitch) =>
        Assert.Equal(pitch, DivuvoUfoLaws.LaserPitch(shot, charge, clock), 5);

    [Theory]
    // Charge, the light's distance from the hatch (share of the farthest), seconds full (NaN: not full), level, green,
    // flash. The outer light fills first: at a fifth of the charge it is lit while the middle one still glows at 0.16;
    // a half-filled light is half orange; a full charge breathes (at its mid-breath here) and flashes for 0.2 s.
    [InlineData(0.2f, 1f, float.NaN, 0.81f, 138, 0f)]
    [InlineData(0.2f, 0f, float.NaN, 0.16f, 228, 0f)]
    [InlineData(0.91f, 0f, float.NaN, 0.485f, 146, 0f)]
    [InlineData(1f, 0.5f, 0f, 0.81f, 236, 1f)]
    [InlineData(1f, 0.5f, 0.5f, 0.81f, 94, 0f)]
    public void TheRimFillsFromTheOutsideInAsTheLaserChargesAndBreathesOnceFull(float charge, float across, float full, float level, int green, float flash)
    {
        var rim = new DivuvoSaucerRim(true, false, charge, full, float.NaN, false);
        (float l, byte r, byte g, _, float f) = rim.ChargeLight(across);
        Assert.Equal((level, 255, green, flash), (MathF.Round(l, 3), (int)r, (int)g, MathF.Round(f, 3)));
    }

    [Theory]
    // Beam on, seconds escalating (NaN: not), eating, seconds since a burp (NaN: none), turns a second (held to 2.4
    // at most). A burp races the rim, the race fading out over 1.3 s.
    [InlineData(false, float.NaN, false, float.NaN, 0.9f)]
    [InlineData(true, float.NaN, false, float.NaN, 1.6f)]
    [InlineData(true, 0.45f, false, float.NaN, 2.3f)]
    [InlineData(true, 2f, false, float.NaN, 2.4f)]
    [InlineData(true, float.NaN, true, float.NaN, 2.4f)]
    [InlineData(false, float.NaN, false, 0f, 2.4f)]
    [InlineData(false, float.NaN, false, 1.25f, 1.3615f)]
    [InlineData(false, float.NaN, false, 1.3f, 0.9f)]
    [InlineData(false, float.NaN, false, 5f, 0.9f)]
    public void TheRimChasesFasterAsTheMouthEscalatesAndEatsAndAfterABurp(bool beam, float escalating, bool eating, float burp, float speed) =>
        Assert.Equal(speed, new DivuvoSaucerRim(false, false, 0f, float.NaN, escalating, eating, burp).ChaseSpeed(beam, 2.4f), 4);

    [Theory]
    // Worked by hand through the five mixing steps.
    [InlineData(0u, 0u)]
    [InlineData(1u, 1753845952u)]
    [InlineData(7919u, 2358071405u)]
    [InlineData(104729u, 1240717562u)]
    [InlineData(4294967295u, 1734902346u)]
    public void TheArcHashMixesAsWorkedByHand(uint x, uint hashed)
    {
        Assert.Equal(hashed, DivuvoUfoLaws.Hash(x));
        Assert.Equal((hashed & 0xFFFFFF) / 16777216f, DivuvoUfoLaws.U(x));
    }

    [Fact]
    public void ArcsStayNearTheirBurnChangeEighteenTimesASecondAndSkipShortCoolOrSunkZones()
    {
        var a = new Vector2(0f, 5f);
        var b = new Vector2(0f, 1f);
        Span<Vector2> first = stackalloc Vector2[DivuvoUfoLaws.ArcPoints];
        Span<Vector2> again = stackalloc Vector2[DivuvoUfoLaws.ArcPoints];
        static float Dry(float x) => -100f;
        var starts = new HashSet<Vector2>();
        for (int bucket = 0; bucket < 40; bucket++)
        {
            uint seed = DivuvoUfoLaws.Seed(bucket / 18.0 + 0.01);
            for (int k = 0; k < 2; k++)
            {
                Assert.True(DivuvoUfoLaws.Arc(seed, 1, k, a, b, 0.8f, 1f, Dry, first));
                // Within the bucket the same arc comes back.
                Assert.True(DivuvoUfoLaws.Arc(DivuvoUfoLaws.Seed(bucket / 18.0 + 0.04), 1, k, a, b, 0.8f, 1f, Dry, again));
                Assert.True(first.SequenceEqual(again));
                // Its ends lie along the burn and at most 3 m beside it; its kinks at most 1.2 m off its chord.
                foreach (Vector2 end in (ReadOnlySpan<Vector2>)[first[0], first[6]])
                {
                    Assert.InRange(end.Y, 1f - 1e-4f, 5f + 1e-4f);
                    Assert.InRange(end.X, -3f - 1e-4f, 3f + 1e-4f);
                }

                Vector2 chord = first[6] - first[0];
                for (int j = 1; j <= 5; j++)
                {
                    Vector2 onChord = first[0] + (chord * (j / 6f));
                    Assert.True(Vector2.Distance(first[j], onChord) <= 1.2f + 1e-4f, $"kink {j} strays {Vector2.Distance(first[j], onChord):0.00} m");
                }

                starts.Add(first[0]);
            }
        }

        Assert.True(starts.Count > 60, "arcs hardly change between buckets: " + starts.Count + " starts of 80");

        uint s = DivuvoUfoLaws.Seed(3.0);
        Assert.False(DivuvoUfoLaws.Arc(s, 0, 0, a, a + new Vector2(0.49f, 0f), 1f, 1f, Dry, first), "shorter than 0.5 m");
        Assert.False(DivuvoUfoLaws.Arc(s, 0, 0, a, b, 0.05f, 1f, Dry, first), "heat 0.05");
        Assert.False(DivuvoUfoLaws.Arc(s, 0, 0, a, b, 1f, 1f, _ => 10f, first), "under the sea");
    }

    /// <summary>A ship held under its target: the tractor keeps a field under its keel, and lets it fall once it rises
    /// more than 3 m/s faster than wished.</summary>
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void TheTractorHoldsAShipRisingUnder3MetresASecondTooFastAndLetsAFasterOneFall(float rising, bool holds)
    {
        (DivuvoBeamField field, BeamFieldTests.FakeBeamWorld world) = BeamFieldTests.Make();
        var tractor = new DivuvoBeamTractor(field);
        ShipRenderVertex[] keel = [new() { X = -15f, Y = -2f }, new() { X = 15f, Y = -2f }];
        float y = -2f;
        bool everHeld = false;
        for (int tick = 0; tick <= 12 * 2; tick += 2)
        {
            // Two ticks (1/32 s) a call; the target sits at the ship's centre, so all it wishes is to stand still.
            var bounds = new Vector4(-20f, y, 20f, y + 10f);
            Vector2 centre = new(0f, y + 5f);
            Assert.True(tractor.Step(centre, 11f, away: false, bounds, keel, session: 7, completedTick: (ulong)tick));
            everHeld |= field.Live;
            y += rising / 32f;
            foreach (ref ShipRenderVertex v in keel.AsSpan())
            {
                v.Y += rising / 32f;
            }
        }

        Assert.True(everHeld, "the field was never laid under the keel");
        Assert.Equal(holds, field.Live);
        Assert.Equal(holds ? 0 : 1, Math.Min(tractor.Counts.Falls, 1));
        Assert.Equal(0, tractor.Counts.Pulses);
        Assert.Equal(rising, tractor.ShipVelocity.Y, 1);
        if (holds)
        {
            // The hold field lies level 22 m over the keel and wider than the ship
            // (a field within 0.3 m of the asked one is left standing, so it may lag that much).
            float keelY = y - (rising / 32f);
            Assert.InRange(field.Start.Y, keelY + 22f - 0.3f, keelY + 22f + 1e-3f);
            Assert.True(field.End.X - field.Start.X > 40f);
        }

        _ = world;
    }
}
