/*
 * Rides a barge through the same stretch of time twice, once undisturbed and once with a
 * travelling wave, and compares how far it rose and heeled. Ride builds a fresh core for each run,
 * so the two share only their starting set-up. The second test checks the answers an aimed tsunami
 * gives when it is refused, started or already running.
 */
using PelwickNative.Simulation;

namespace PelwickNative.Tests.Simulation;

/// <summary>What the world events do to a ship, measured against the same ship in a calm run.</summary>
public sealed class WorldEventTests
{
    /// <summary>The largest rise of the ship's middle above where it floated and the largest heel over the run.</summary>
    private static (float Heave, float Roll) Ride(Func<SimulationCore, bool>? start, float seconds)
    {
        using var core = TestWorld.Create(TestWorld.Barge(), calmSea: true);
        core.StepPreparation(64, finish: true);
        TestWorld.RunSeconds(core, 2);
        // Heave is measured from this height, so the ship first gets two seconds to settle; read
        // earlier, its settling could count as lift.
        float restY = core.PrimaryShip.Telemetry.CentreY;
        if (start is not null)
        {
            Assert.True(start(core), "the event did not start");
        }

        float heave = 0f, roll = 0f;
        // Reading after every single tick keeps a short peak from being missed. Both maxima start
        // at 0, so a ship that only sinks reports a heave of 0.
        for (int i = 0; i < seconds * SimulationConstants.TicksPerSecond; i++)
        {
            core.Step(1);
            ShipTelemetry t = core.PrimaryShip.Telemetry;
            heave = MathF.Max(heave, t.CentreY - restY);
            roll = MathF.Max(roll, MathF.Abs(t.Heel));
        }

        return (heave, roll);
    }

    [Theory]
    // event, least heave (m), least roll (rad)
    [InlineData("tsunami", 10f, 0.12f)]
    [InlineData("rogue", 5f, 0.25f)]
    public void ATravellingWaveLiftsAndRollsTheShipFarBeyondACalmRun(string wave, float leastHeave, float leastRoll)
    {
        (float calmHeave, float calmRoll) = Ride(null, 30f);
        (float heave, float roll) = Ride(core => wave == "tsunami"
            ? core.TriggerExperienceTsunami(0, 1, 300f) == SimulationCore.AimedWaveOutcome.Started
            : core.TriggerRogueWave(1), 30f);
        Assert.True(calmHeave < 0.5f && calmRoll < 0.02f, $"the calm run heaved {calmHeave:F2} m and rolled {calmRoll:F3} rad");
        Assert.True(heave > leastHeave, $"the {wave} lifted the ship {heave:F2} m (calm {calmHeave:F2} m)");
        Assert.True(roll > leastRoll, $"the {wave} rolled the ship {roll:F3} rad (calm {calmRoll:F3} rad)");
    }

    [Fact]
    public void AnAimedTsunamiOnASideThatDoesNotFitIsRefusedAndNothingRuns()
    {
        using var core = TestWorld.Create(TestWorld.Barge());
        Assert.Equal(SimulationCore.AimedWaveOutcome.DoesNotFit, core.TriggerExperienceTsunami(0, 1, 5100f));
        Assert.Equal(SimulationCore.AimedWaveOutcome.NoShip, core.TriggerExperienceTsunami(1, 1, 300f));
        core.Step(1);
        Assert.DoesNotContain(core.Published.TravellingWaves.ToArray(), w => w.Active);
        // The refusals above must leave nothing behind that blocks this start. Once running, it
        // blocks the next one, even with the opposite direction.
        Assert.Equal(SimulationCore.AimedWaveOutcome.Started, core.TriggerExperienceTsunami(0, -1, 300f));
        Assert.Equal(SimulationCore.AimedWaveOutcome.Busy, core.TriggerExperienceTsunami(0, 1, 300f));
    }
}
