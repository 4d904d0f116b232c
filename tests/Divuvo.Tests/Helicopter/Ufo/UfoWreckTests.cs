using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Divuvo.Helicopter.Ufo;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter.Ufo;

/// <summary>A crashed saucer breaks into two floating halves and six thrown pieces, its dome into shards, and its pilot
/// bails out on a chute, swims to a half and waves from it until it is gone after 40 s.</summary>
public sealed class UfoWreckTests
{
    /// <summary>Another kind taken goes without what the saucer left: its halves, its thrown pieces and its pilot are
    /// the saucer's pictures and would be drawn from the new kind's.</summary>
    [Fact]
    public void AnotherKindTakenAfterTheCrashTakesTheSaucersHalvesPiecesAndPilotAway()
    {
        (DivuvoHelicopter heli, _, _) = FlyingSaucer();
        Assert.Equal(0, heli.Hazards.QaCrash("ram", blowUp: false));
        Assert.True(heli.Hazards.WreckCount > 0 && heli.Pieces.BladeCount > 0 && heli.SaucerCrash.UfoPilot.Out, "the crash left nothing");

        heli.SetKind(DivuvoHelicopterKind.Delivery);
        Assert.Equal((0, 0, false), (heli.Hazards.WreckCount, heli.Pieces.BladeCount, heli.SaucerCrash.UfoPilot.Out));
        Assert.Equal(DivuvoHelicopterState.None, heli.State);
    }

    [Fact]
    public void ACrashedSaucerBreaksIntoTwoHalvesAndSixPiecesAndItsPilotWavesFromAHalf()
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = FlyingSaucer();
        Assert.Equal(0, heli.Hazards.QaCrash("ram", blowUp: false));
        Assert.Equal(DivuvoHelicopterState.Lost, heli.State);
        Assert.Equal(2, heli.Hazards.WreckCount);
        Assert.Equal([0, 1], heli.Hazards.Wrecks.ToArray().Select(w => w!.Piece));
        Assert.All(heli.Hazards.Wrecks.ToArray(), w => Assert.NotEqual(DivuvoHelicopterWreck.WholeMask, w!.Parts));
        Assert.Equal(DivuvoHelicopterSaucerCrash.DomeShards + 6, heli.Pieces.BladeCount);
        Assert.Equal((8, DivuvoHelicopterKind.Ufo.Lights.Length), heli.SaucerCrash.UfoCrash);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_HELI ufo breaks pieces=8 lights=15 kick=0.80", StringComparison.Ordinal));
        Assert.Equal(0, host.Pilots);
        Assert.Equal(DivuvoUfoPilot.Pose.Chute, heli.SaucerCrash.UfoPilot.State);

        // The halves float long enough for the pilot to come down, swim over and climb on.
        DivuvoUfoPilot pilot = heli.SaucerCrash.UfoPilot;
        float wavedAt = float.NaN;
        DivuvoUfoPilot.Pose last = pilot.State;
        var poses = new List<DivuvoUfoPilot.Pose> { last };
        for (int frame = 0; frame < 45 * 60 && pilot.Out; frame++)
        {
            Run(heli, host, snapshot, 1);
            if (pilot.State != last)
            {
                last = pilot.State;
                poses.Add(last);
                if (last == DivuvoUfoPilot.Pose.Wave && float.IsNaN(wavedAt))
                {
                    wavedAt = frame * FrameSeconds;
                    Assert.InRange(pilot.Wreck, 0, 1);
                }
            }

            // A wave breaks over the half for a fifth of a second: its pilot holds on.
            if (!float.IsNaN(wavedAt) && frame == (int)((wavedAt + 2f) / FrameSeconds))
            {
                DivuvoHelicopterWreck half = heli.Hazards.Wrecks[pilot.Wreck]!;
                host.SeaLevel = half.Position.Y + (10f * half.Scale);
                Run(heli, host, snapshot, (int)(0.2f / FrameSeconds));
                host.SeaLevel = 0f;
                Assert.Equal(DivuvoUfoPilot.Pose.Wave, pilot.State);
            }
        }

        Assert.Equal([DivuvoUfoPilot.Pose.Chute, DivuvoUfoPilot.Pose.Swim, DivuvoUfoPilot.Pose.Wave], poses.Take(3));
        // From a saucer flying high over the sea the chute takes some 20 s to come down.
        Assert.True(wavedAt < 30f, "the pilot waved only after " + wavedAt + " s");
        Assert.False(pilot.Out, "the pilot is still out after " + pilot.Age + " s");
        Assert.InRange(pilot.Age, DivuvoUfoPilot.Life, DivuvoUfoPilot.Life + 0.1f);
    }

    [Fact]
    public void ASaucerHalfFloodsAtAFractionOfAHelicopterWrecksRate()
    {
        (DivuvoHelicopter heli, _, _) = FlyingSaucer();
        heli.Hazards.QaCrash("ram", blowUp: false);
        Assert.All(heli.Hazards.Wrecks.ToArray(), w => Assert.Equal(DivuvoHelicopterSaucerCrash.HalfFloodShare * DivuvoHelicopterWreck.FloodRate, w!.Flood));
        DivuvoHelicopterWreck half = heli.Hazards.Wrecks[0]!;
        half.Position = half.Velocity = Vector2.Zero;
        // Burst at the crash, it floats past the 40 s its pilot may wave from it.
        half.Burst = true;
        for (int i = 0; i < 120 * 45; i++)
        {
            half.Step(1f / 120f, _ => 0f, _ => -200f, 0f, null);
        }

        Assert.True(half.Position.Y > -3f * half.Scale, "a half sank within 45 s: " + half.Position.Y);
    }

    [Theory]
    // deck top (NaN: none), sea, start height, pose after the fall
    [InlineData(float.NaN, 0f, 30f, "Swim")]
    [InlineData(8f, 0f, 30f, "Wave")]
    [InlineData(0.3f, 0f, 30f, "Swim")]
    public void ThePilotsChuteLandsOnTheDeckOrInTheSea(float deck, float sea, float from, string pose)
    {
        DivuvoUfoPilot.Pose landed = Enum.Parse<DivuvoUfoPilot.Pose>(pose);
        var pilot = new DivuvoUfoPilot();
        pilot.BailOut(DivuvoHelicopterKind.Ufo, new Vector2(0f, from), Vector2.Zero, 1f);
        float top = float.IsNaN(deck) ? float.NegativeInfinity : deck;
        for (int i = 0; i < 60 * 20 && pilot.State == DivuvoUfoPilot.Pose.Chute; i++)
        {
            pilot.Step(1f / 60f, DivuvoHelicopterKind.Ufo, sea, top, 0f, (_, _) => (false, default));
        }

        Assert.Equal(landed, pilot.State);
        Assert.Equal(landed == DivuvoUfoPilot.Pose.Wave ? deck : sea, pilot.At.Y, 3);
    }

    [Fact]
    public void ThePilotsChuteComesDownPastTheMastsAndTheirYardToTheDeck()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, _) = FlyingSaucer();
        FakeHelicopterSnapshot ship = HelicopterCrashTests.Rigged();
        Run(heli, host, ship, 1);

        // Out 40 m over the ship, it drifts some 5 m towards the bow as it comes down over the mast crossed by a yard.
        DivuvoUfoPilot pilot = heli.SaucerCrash.UfoPilot;
        pilot.BailOut(DivuvoHelicopterKind.Ufo, new Vector2(2.5f, 40f), Vector2.Zero, 1f);
        var path = new List<Vector2>();
        for (int frame = 0; frame < 40 * 60 && pilot.State == DivuvoUfoPilot.Pose.Chute; frame++)
        {
            Run(heli, host, ship, 1);
            path.Add(pilot.At);
        }

        Assert.Equal(DivuvoUfoPilot.Pose.Wave, pilot.State);
        Assert.Equal(-1, pilot.Wreck);
        Assert.True(path.Any(p => p.X is > 3f and < 11.5f && p.Y is > 18f and < 22f), "the chute never came down past the yard and the masthead");
        Assert.Equal(6f, pilot.At.Y, 2);
        Run(heli, host, ship, 60);
        Assert.Equal((DivuvoUfoPilot.Pose.Wave, 6f), (pilot.State, MathF.Round(pilot.At.Y, 2)));
    }

    [Fact]
    public void APilotWithNoHalfToReachDriftsThenFloatsAndGoesWithAnotherKind()
    {
        var pilot = new DivuvoUfoPilot();
        pilot.BailOut(DivuvoHelicopterKind.Ufo, Vector2.Zero, new Vector2(-5f, 0f), 1f);
        pilot.Step(0.01f, DivuvoHelicopterKind.Ufo, 1f, float.NegativeInfinity, 0f, (_, _) => (false, default));
        Assert.Equal(DivuvoUfoPilot.Pose.Swim, pilot.State);
        float x = pilot.At.X;
        pilot.Step(1f, DivuvoHelicopterKind.Ufo, 1f, float.NegativeInfinity, 0f, (_, _) => (false, default));
        Assert.Equal(x + 1.1f, pilot.At.X, 3);
        for (int i = 0; i < 10; i++)
        {
            pilot.Step(1f, DivuvoHelicopterKind.Ufo, 1f, float.NegativeInfinity, 0f, (_, _) => (false, default));
        }

        float floated = pilot.At.X;
        pilot.Step(1f, DivuvoHelicopterKind.Ufo, 1f, float.NegativeInfinity, 0f, (_, _) => (false, default));
        Assert.Equal(floated, pilot.At.X);
        pilot.Step(0.1f, DivuvoHelicopterKind.Delivery, 1f, float.NegativeInfinity, 0f, (_, _) => (false, default));
        Assert.False(pilot.Out, "the pilot stays out under another kind");
    }

    [Fact]
    public void AWavingPilotKeepsToItsHalfWhenAnEarlierWreckIsTakenAwayAndFallsInWhenItsOwnIs()
    {
        // Slots 0 and 1 are sinking pieces, slot 2 the pilot's half; a slot taken away moves the later ones down.
        var slots = new List<string> { "piece", "piece", "half" };
        (bool, Vector2) Half(int i, DivuvoHelicopterKind _) => i < slots.Count && slots[i] == "half" ? (true, new Vector2(0f, 0.5f)) : (false, default);
        var pilot = new DivuvoUfoPilot();
        pilot.BailOut(DivuvoHelicopterKind.Ufo, Vector2.Zero, Vector2.Zero, 1f);
        pilot.Step(0.01f, DivuvoHelicopterKind.Ufo, 1f, float.NegativeInfinity, 0f, Half);
        pilot.Step(0.01f, DivuvoHelicopterKind.Ufo, 0f, float.NegativeInfinity, 0f, Half);
        Assert.Equal((DivuvoUfoPilot.Pose.Wave, 2), (pilot.State, pilot.Wreck));

        slots.RemoveAt(0);
        pilot.WreckRemoved(0);
        pilot.Step(0.01f, DivuvoHelicopterKind.Ufo, 0f, float.NegativeInfinity, 0f, Half);
        Assert.Equal((DivuvoUfoPilot.Pose.Wave, 1), (pilot.State, pilot.Wreck));

        slots.RemoveAt(1);
        pilot.WreckRemoved(1);
        pilot.Step(0.01f, DivuvoHelicopterKind.Ufo, 0f, float.NegativeInfinity, 0f, Half);
        Assert.Equal((DivuvoUfoPilot.Pose.Swim, -1), (pilot.State, pilot.Wreck));
    }

    private static (DivuvoHelicopter, FakeHelicopterHost, FakeHelicopterSnapshot) FlyingSaucer()
    {
        var host = new FakeHelicopterHost();
        var snapshot = new FakeHelicopterSnapshot(16);
        snapshot.Fill(-2f, 2f, -40f, -39f);
        var heli = new DivuvoHelicopter(host, host, host, host);
        heli.QaFlySaucer();
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);
        Run(heli, host, snapshot, 30);
        return (heli, host, snapshot);
    }
}
