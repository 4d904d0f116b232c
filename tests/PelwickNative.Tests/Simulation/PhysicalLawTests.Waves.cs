using System.Numerics;
using PelwickNative.Definition;
using PelwickNative.Simulation;
using PelwickNative.Simulation.Streams;
using PelwickNative.Tests.Fleet;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Simulation;

/// <summary>The sea's laws over a floor: swell and travelling waves slow over a shelf as their dispersion says.</summary>
public sealed partial class PhysicalLawTests
{
    /// <summary>A floor at <paramref name="left"/> m for x below <paramref name="step"/>, at <paramref name="right"/> m beyond.</summary>
    private static byte[] SteppedFloor(float left, float right, float step)
    {
        var bytes = TestWorld.FlatFloor();
        for (int i = 0; i < SimulationConstants.FloorSampleCount; i++)
        {
            float x = -SimulationConstants.WorldSpanX / 2 + i * SimulationConstants.WorldSpanX / SimulationConstants.FloorSliceCount;
            TestWorld.SetHeight(bytes, i, x < step ? left : right);
        }
        return bytes;
    }

    [Theory]
    [InlineData(-8f)]
    [InlineData(-20f)]
    [InlineData(-400f)]
    public void SwellOverAFloorFollowsTheFiniteDepthDispersionRelation(float floorY)
    {
        using var core = SimulationCore.Create(7, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Grid(4, 2, TestWorld.Wood), TestWorld.FlatFloor(floorY));
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0.2f, SteadyWind = 0f });
        core.Step(1);
        float h = -core.Floor.SiltHeight(500f);
        // The surface at two points 2 m apart, for 200 s: each swell shows as a peak of the spectrum in time,
        // and its phase lag between the two points is its wavenumber.
        const float x1 = 500f, dx = 2f;
        int n = 200 * SimulationConstants.TicksPerSecond;
        var a = new float[n];
        var b = new float[n];
        for (int i = 0; i < n; i++)
        {
            core.Step(1);
            a[i] = core.Ocean.Height(x1);
            b[i] = core.Ocean.Height(x1 + dx);
        }
        var power = new List<(double Omega, double Power)>();
        for (double w = 0.3; w < 3.0; w += 0.002)
        {
            power.Add((w, Spectrum(a, w).Power));
        }

        double top = power.Max(p => p.Power);
        var found = new List<(double Omega, double K, double Power)>();
        for (int i = 1; i + 1 < power.Count; i++)
        {
            if (power[i].Power < power[i - 1].Power || power[i].Power < power[i + 1].Power || power[i].Power < 0.01 * top)
            {
                continue;
            }

            var ca = Spectrum(a, power[i].Omega).Sum;
            var cb = Spectrum(b, power[i].Omega).Sum;
            double lag = Math.Atan2(ca.Imaginary * cb.Real - ca.Real * cb.Imaginary, ca.Real * cb.Real + ca.Imaginary * cb.Imaginary);
            found.Add((power[i].Omega, Math.Abs(lag) / dx, power[i].Power));
        }
        found = found.OrderByDescending(f => f.Power).ToList();
        Assert.True(found.Count >= 3, $"found {found.Count} swells");
        foreach (var (omega, k, _) in found.Take(3))
        {
            double law = Math.Sqrt(SimulationConstants.Gravity * k * Math.Tanh(k * h));
            Assert.True(Math.Abs(omega / law - 1) < 0.02, $"over {h} m of water a swell of k = {k:F4}/m runs at ω = {omega:F3}/s; ω² = g k tanh(k h) gives {law:F3}/s");
        }
    }

    private static (double Power, System.Numerics.Complex Sum) Spectrum(float[] series, double omega)
    {
        double re = 0, im = 0;
        for (int i = 0; i < series.Length; i++)
        {
            double t = i * (double)SimulationConstants.TickSeconds;
            // A Hann window keeps each swell's peak narrow.
            double window = 0.5 - 0.5 * Math.Cos(Math.Tau * i / (series.Length - 1));
            re += series[i] * window * Math.Cos(omega * t);
            im -= series[i] * window * Math.Sin(omega * t);
        }
        return ((re * re + im * im) / series.Length / series.Length, new System.Numerics.Complex(re, im));
    }

    [Fact]
    public void TsunamiSlowsOverAShelfToTheShallowWaterSpeedAndSpeedsUpAgainBeyond()
    {
        // Deep sea to the east, a 10 m shelf from x = −300 to x = 0, deep again to the west.
        var bytes = SteppedFloor(-400f, -10f, -300f);
        for (int i = 0; i < SimulationConstants.FloorSampleCount; i++)
        {
            float x = -SimulationConstants.WorldSpanX / 2 + i * SimulationConstants.WorldSpanX / SimulationConstants.FloorSliceCount;
            if (x > 0f)
            {
                TestWorld.SetHeight(bytes, i, -400f);
            }
        }
        using var core = SimulationCore.Create(7, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Grid(4, 2, TestWorld.Wood), bytes);
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        core.Step(1);
        Assert.True(core.TriggerTsunami(1));
        core.Step(1);
        Assert.Equal(TravellingWaveKind.Tsunami, core.Published.TravellingWaves[0].Kind);
        float Speed()
        {
            float x0 = core.Published.TravellingWaves[0].CentreX;
            core.Step(SimulationConstants.TicksPerSecond);
            return (core.Published.TravellingWaves[0].CentreX - x0) / 1f;
        }
        float deep = 0, shelf = 0, beyond = 0;
        for (int s = 0; s < 89; s++)
        {
            float x = core.Published.TravellingWaves[0].CentreX;
            if (core.Published.TravellingWaves[0].Kind == TravellingWaveKind.None)
            {
                break;
            }

            float v = Speed();
            if (x > 100f)
            {
                deep = v;
            }
            else if (x < -50f && x > -250f)
            {
                shelf = v;
            }
            else if (x < -400f)
            {
                beyond = v;
            }
        }
        float h = -core.Floor.SiltHeight(-150f);
        float shallowWater = MathF.Sqrt(SimulationConstants.Gravity * h);
        Assert.True(MathF.Abs(MathF.Abs(shelf) / shallowWater - 1) < 0.05f, $"over the {h} m shelf the tsunami ran at {shelf:F2} m/s; √(g h) is {shallowWater:F2} m/s");
        Assert.True(MathF.Abs(deep) > 2f * MathF.Abs(shelf), $"it ran at {deep:F2} m/s in the deep and {shelf:F2} m/s on the shelf");
        Assert.True(MathF.Abs(beyond) > 2f * MathF.Abs(shelf), $"past the shelf it ran at only {beyond:F2} m/s");
    }

    /// <summary>The player's big wave and a rogue wave, each sent at the ship from the east over 40 m of deep sea, then
    /// a 10 m shelf 60 m wide, then deep sea again: over the shelf a rogue wave hundreds of metres long runs at the
    /// shallow water speed √(g h), and the big wave's group at the group speed its 100 m waves have over 10 m of water
    /// (they are not long against that depth); off it, each runs again at the speed it had in the deep.</summary>
    [Theory]
    [InlineData(TravellingWaveKind.BigWave)]
    [InlineData(TravellingWaveKind.Rogue)]
    public void BigAndRogueWavesRunOverAShelfAtTheSpeedTheirLawGivesItAndAtTheirOwnAgainBeyond(TravellingWaveKind kind)
    {
        // Where each is raised from the east with the ship at the middle of the world.
        float start = kind == TravellingWaveKind.BigWave ? WaveEvents.BigWaveDistance : 300f;
        float shelfEast = start - 40f, shelfWest = start - 100f;
        var bytes = TestWorld.FlatFloor(-400f);
        for (int i = 0; i < SimulationConstants.FloorSampleCount; i++)
        {
            float x = -SimulationConstants.WorldSpanX / 2 + i * SimulationConstants.WorldSpanX / SimulationConstants.FloorSliceCount;
            if (x >= shelfWest && x <= shelfEast)
            {
                TestWorld.SetHeight(bytes, i, -10f);
            }
        }
        using var core = SimulationCore.Create(7, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Grid(4, 2, TestWorld.Wood), bytes);
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        core.Step(1);
        Assert.True(kind == TravellingWaveKind.BigWave ? core.TriggerBigWave(1) : core.TriggerRogueWave(1));
        core.Step(1);
        float Centre() => core.Published.TravellingWaves.Single(w => w.Kind == kind).CentreX;
        Assert.InRange(Centre(), start - 25f, start + 1f);
        // Mean speed over each stretch, kept clear of the edges where the floor's samples blend the two depths.
        const float Margin = 15f;
        double deep = 0, shelf = 0, beyond = 0;
        int nDeep = 0, nShelf = 0, nBeyond = 0;
        float x0 = Centre();
        // The big wave's group runs at half its crests' speed: it takes twice as long over the same water.
        int seconds = kind == TravellingWaveKind.BigWave ? 26 : 13;
        for (int tick = 0; tick < seconds * SimulationConstants.TicksPerSecond; tick++)
        {
            core.Step(1);
            float x1 = Centre();
            float v = -(x1 - x0) / SimulationConstants.TickSeconds, mid = 0.5f * (x0 + x1);
            x0 = x1;
            if (mid > shelfEast + Margin) { deep += v; nDeep++; }
            else if (mid < shelfEast - Margin && mid > shelfWest + Margin) { shelf += v; nShelf++; }
            else if (mid < shelfWest - Margin) { beyond += v; nBeyond++; }
        }
        Assert.True(nDeep > 0 && nShelf > 0 && nBeyond > 0, $"the {kind} was seen {nDeep} ticks in the deep, {nShelf} on the shelf, {nBeyond} beyond");
        deep /= nDeep; shelf /= nShelf; beyond /= nBeyond;
        double h = -core.Floor.SiltHeight(0.5f * (shelfEast + shelfWest));
        double shallowWater = kind == TravellingWaveKind.BigWave
            ? Math.Abs(Ocean.GroupSpeedOf(WaveEvents.BigWaveCrestSpeed, (float)h))
            : Math.Sqrt(SimulationConstants.Gravity * h);
        Assert.True(Math.Abs(shelf / shallowWater - 1) < 0.05, $"over the {h:F1} m shelf the {kind} ran at {shelf:F2} m/s; its law says {shallowWater:F2} m/s");
        // A wave long against the shelf's depth slows on it; the big wave's group, its waves not long against 10 m,
        // runs a little faster there than in the deep (its waves shorten, but their group keeps closer to their crests).
        Assert.True(kind == TravellingWaveKind.BigWave ? shelf > deep : deep > 1.5 * shelf, $"the {kind} ran at {deep:F2} m/s in the deep and {shelf:F2} m/s on the shelf");
        Assert.True(Math.Abs(beyond / deep - 1) < 0.02, $"past the shelf the {kind} ran at {beyond:F2} m/s, before it at {deep:F2} m/s");
    }

    /// <summary>The player's big wave in the open sea is a group of waves, carried by the sea's own law: its crests run
    /// at the phase speed of 100 m waves in deep water, its envelope at the group speed, half that, and it comes together
    /// at the ship, where the water rises to the wave's full 5 m only as the envelope arrives, 80 m at 6.25 m/s after the
    /// launch. A hump of the same height 14 m wide, run unchanged at 18 m/s, is no wave the deep sea carries.</summary>
    [Fact]
    public void BigWaveIsAGroupWhoseCrestsOutrunItsEnvelopeAndComesTogetherAtTheShip()
    {
        using var core = SimulationCore.Create(7, TestWorld.StructuralJson, TestWorld.ElectricalJson, TestWorld.Grid(4, 2, TestWorld.Wood), TestWorld.FlatFloor(-400f));
        core.SetEnvironment(EnvironmentParameters.Calm with { SwellHeight = 0f, SteadyWind = 0f });
        core.Step(1);
        float ship = core.PrimaryShip.Telemetry.CentreX;
        Assert.True(core.TriggerBigWave(1));
        float highest = 0f, when = 0f, first = float.NaN;
        // A wave at the envelope's middle, followed for a second by where it crosses the still level: its speed is the
        // crests' speed.
        float crestFrom = float.NaN, crestTo = float.NaN, envelopeFrom = float.NaN, envelopeTo = float.NaN;
        for (int tick = 1; tick <= 30 * SimulationConstants.TicksPerSecond; tick++)
        {
            core.Step(1);
            float h = core.Ocean.Height(ship);
            first = float.IsNaN(first) ? h : first;
            if (h > highest)
            {
                (highest, when) = (h, tick * SimulationConstants.TickSeconds);
            }

            // Followed as the group comes together, where its waves are neither drawn out nor crowded by its spreading.
            if (tick == 12 * SimulationConstants.TicksPerSecond || tick == 13 * SimulationConstants.TicksPerSecond)
            {
                TravellingWave group = core.Published.TravellingWaves.Single(w => w.Kind == TravellingWaveKind.BigWave);
                // A second on, the wave has run 12.5 m if it runs at its speed; its crossings lie 50 m apart.
                float crest = float.IsNaN(crestFrom) ? CrossingNear(core.Ocean, group.CentreX, 50f) : CrossingNear(core.Ocean, crestFrom - 12.5f, 10f);
                (crestFrom, crestTo) = float.IsNaN(crestFrom) ? (crest, crestTo) : (crestFrom, crest);
                (envelopeFrom, envelopeTo) = float.IsNaN(envelopeFrom) ? (group.CentreX, envelopeTo) : (envelopeFrom, group.CentreX);
            }
        }

        float crestSpeed = crestFrom - crestTo, envelopeSpeed = envelopeFrom - envelopeTo;
        Assert.True(MathF.Abs(crestSpeed / WaveEvents.BigWaveCrestSpeed - 1f) < 0.05f, $"the crests ran at {crestSpeed:F2} m/s");
        Assert.True(MathF.Abs(envelopeSpeed / crestSpeed - 0.5f) < 0.03f, $"the envelope ran at {envelopeSpeed:F2} m/s, the crests at {crestSpeed:F2} m/s");
        Assert.True(MathF.Abs(first) < 1f, $"the sea at the ship stood {first:F2} m high as the wave was raised");
        Assert.True(MathF.Abs(highest / WaveEvents.BigWaveHeight - 1f) < 0.1f, $"the big wave rose {highest:F2} m at the ship");
        float arrival = WaveEvents.BigWaveDistance / (0.5f * WaveEvents.BigWaveCrestSpeed);
        Assert.True(MathF.Abs(when - arrival) < 0.3f * arrival, $"it rose highest {when:F1} s after it was raised; its envelope arrives at {arrival:F1} s");
    }

    /// <summary>The nearest place within <paramref name="reach"/> of <paramref name="x"/> where the sea crosses its
    /// still level: where the group's envelope cannot shift it, as it shifts the highest point of a crest.</summary>
    private static float CrossingNear(Ocean ocean, float x, float reach)
    {
        float best = float.NaN, previous = ocean.Height(x - reach);
        for (float u = x - reach + 0.05f; u <= x + reach; u += 0.05f)
        {
            float h = ocean.Height(u);
            if (MathF.Sign(h) != MathF.Sign(previous))
            {
                float at = u - 0.05f * h / (h - previous);
                best = float.IsNaN(best) || MathF.Abs(at - x) < MathF.Abs(best - x) ? at : best;
            }

            previous = h;
        }

        return best;
    }
}
