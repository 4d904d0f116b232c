using PelwickNative.Simulation;
using static Divuvo.Native.NativeApi;

namespace PelwickNative.Tests.Simulation;

/// <summary>The tow: an anchor on a chain under a ship carried through the air as a flying plane is (held at its
/// height, moved along at a set speed), read back in the published tow state as the game reads it.</summary>
public sealed class TowLineTests
{
    private const float AnchorMass = 10000f;

    private static TowCommand Command(TowAction action, uint point, float chainMax, float breakForce = 4_500_000f) => new()
    {
        StructSize = 96, SchemaVersion = 1, Action = (uint)action, ShipId = 0, PointIndex = point,
        Offset = new Vec2 { X = 0f, Y = -1f }, Mass = AnchorMass, Volume = 1.274f, Size = 2.52f, DragArea = 3.81f,
        PlaningArea = 0.476f, AirDragArea = 3.4f, ChainMax = chainMax, LockShare = 1.8f, LockLeast = 40f, LockMost = 300f,
        Stiffness = 1_000_000f, Damping = 100_000f, BreakForce = breakForce, BrakeForce = 475_000f,
    };

    /// <summary>The ship's lowest point near its middle: where a hatch would be.</summary>
    private static uint Keel(ShipBody ship)
    {
        float middle = 0.5f * (ship.Telemetry.BoundsMinX + ship.Telemetry.BoundsMaxX);
        int best = -1;
        for (int p = 0; p < ship.PointCount; p++)
        {
            int g = ship.SlotOf[p];
            if (MathF.Abs(ship.WorldX(g) - middle) < 1f && (best < 0 || ship.Py[g] < ship.Py[ship.SlotOf[best]]))
            {
                best = p;
            }
        }

        return (uint)best;
    }

    /// <summary>Runs ticks with the ship held with its keel at <paramref name="height"/> and moving at
    /// <paramref name="speed"/> along x, as the flight law keeps a plane; answers the tow after each tick.</summary>
    private static IEnumerable<TowState> Carry(SimulationCore core, float height, float speed, float seconds)
    {
        ShipBody ship = core.PrimaryShip;
        for (int t = 0; t < (int)(seconds * SimulationConstants.TicksPerSecond); t++)
        {
            Assert.True(core.Step(1));
            float low = float.MaxValue;
            for (int p = 0; p < ship.PointCount; p++)
            {
                int g = ship.SlotOf[p];
                low = MathF.Min(low, ship.Py[g]);
                ship.Vx[g] = speed;
                ship.Vy[g] = 0f;
            }

            ship.Translate(0f, height - low);
            yield return core.Published.Tow;
        }
    }

    [Fact]
    public void TheAnchorDanglesIsPaidOutBitesTheSeaDragsAndPartsPastItsStrength()
    {
        using SimulationCore core = TestWorld.Create(TestWorld.Barge());
        uint keel = Keel(core.PrimaryShip);
        TowState last = Carry(core, 80f, 0f, 0.5f).Last();
        Assert.False(last.Has(TowFlags.Present));

        // A short chain from high up: the anchor falls, the chain locks at 16 m and the anchor hangs on it, dry.
        Assert.True(core.SubmitTow(Command(TowAction.Attach, keel, 16f), out string reason), reason);
        last = Carry(core, 80f, 0f, 4f).Last();
        Assert.Equal(1u, last.Revision);
        Assert.True(last.Has(TowFlags.Present) && last.Has(TowFlags.Locked) && last.Has(TowFlags.Taut), $"flags {last.Flags}");
        Assert.False(last.Has(TowFlags.Wet));
        Assert.InRange(last.Length, 15.9f, 16.1f);
        float weight = AnchorMass * SimulationConstants.Gravity;
        // It hangs still 16 m under the hatch, pulling about its weight (the held ship's small settling each tick reads
        // in the chain's damping, so the pull is not the weight to the newton).
        Assert.InRange(last.Top.Y - last.Position.Y, 15.5f, 16.5f);
        Assert.True(MathF.Abs(last.Velocity.Y) < 0.3f && MathF.Abs(last.Velocity.X) < 0.3f, $"the anchor moves at {last.Velocity.X:F2}/{last.Velocity.Y:F2} m/s");
        Assert.True(MathF.Abs(last.Tension - weight) < 0.25f * weight, $"a hanging anchor pulls {last.Tension:F0} N, its weight is {weight:F0} N");
        Assert.NotEqual(0ul, last.LockTick);

        // Paid out: the chain runs free to the sea (80 m down) and the anchor goes in; wet, it sinks against the brake.
        Assert.True(core.SubmitTow(Command(TowAction.PayOut, keel, 300f), out reason), reason);
        TowState[] falling = Carry(core, 80f, 0f, 5f).ToArray();
        Assert.Contains(falling, s => !s.Has(TowFlags.Locked) && s.Length > 30f && !s.Has(TowFlags.Wet));
        last = falling[^1];
        Assert.True(last.Has(TowFlags.Wet), $"the anchor is at y {last.Position.Y:F1}, chain {last.Length:F1} m");
        Assert.NotEqual(0ul, last.WetTick);
        Assert.InRange(last.Length, 79f, 145f);

        // Carried on at 25 m/s the anchor ploughs through the water: the drag pulls the chain out against the brake
        // (never past the brake's force while it slips) until it locks at 1.8 × 80 m.
        TowState[] towed = Carry(core, 80f, 25f, 8f).ToArray();
        Assert.Contains(towed, s => s.Has(TowFlags.Braking) && s.Has(TowFlags.Taut));
        Assert.All(towed.Where(s => !s.Has(TowFlags.Locked)), s => Assert.True(s.Tension <= 475_000f * 1.001f, $"a running chain pulls {s.Tension:F0} N"));
        last = towed[^1];
        Assert.True(last.Has(TowFlags.Present) && last.Has(TowFlags.Locked), $"flags {last.Flags} chain {last.Length:F1}");
        Assert.InRange(last.Length, 143f, 145f);
        // Locked, it skims: the chain's lift and the sea's planing throw it up, it falls back in and digs.
        TowState[] skimming = towed[^128..];
        Assert.Contains(skimming, s => s.Has(TowFlags.Wet));
        float pulls = skimming.Max(s => s.Tension);
        Assert.True(pulls > 2f * weight, $"the drag pulls at most {pulls:F0} N");
        Assert.True(last.Top.X - last.Position.X > 50f, $"the anchor trails {last.Top.X - last.Position.X:F1} m behind the hatch");

        // Faster still the pull passes the chain's strength and it parts.
        core.SubmitTow(Command(TowAction.PayOut, keel, 300f), out _);
        TowState[] parting = Carry(core, 80f, 70f, 6f).ToArray();
        last = parting[^1];
        Assert.False(last.Has(TowFlags.Present));
        Assert.True(last.Has(TowFlags.Broken));
        Assert.True(last.Peak > 4_500_000f, $"peak {last.Peak:F0} N");
        Assert.NotEqual(0ul, last.EndTick);
    }

    [Fact]
    public void ANewTowRaisesTheRevisionAndAReleaseEndsItWithoutParting()
    {
        using SimulationCore core = TestWorld.Create(TestWorld.Barge());
        uint keel = Keel(core.PrimaryShip);
        _ = Carry(core, 60f, 0f, 0.5f).Last();
        Assert.True(core.SubmitTow(Command(TowAction.Attach, keel, 16f), out _));
        Assert.True(core.SubmitTow(Command(TowAction.Attach, keel, 16f), out _));
        TowState state = Carry(core, 60f, 0f, 1f).Last();
        Assert.Equal(2u, state.Revision);
        Assert.True(state.Has(TowFlags.Present));

        Assert.True(core.SubmitTow(Command(TowAction.Release, 0, 0f), out _));
        state = Carry(core, 60f, 0f, 0.2f).Last();
        Assert.Equal(2u, state.Revision);
        Assert.False(state.Has(TowFlags.Present) || state.Has(TowFlags.Broken), $"flags {state.Flags}");
        Assert.NotEqual(0ul, state.EndTick);
    }

    public static TheoryData<string, uint, float, float> Refused => new()
    {
        { "a point off the ship", uint.MaxValue - 1, AnchorMass, 16f },
        { "a body without mass", 0u, 0f, 16f },
        { "a chain of no length", 0u, AnchorMass, 0f },
        { "a body of no real mass", 0u, float.NaN, 16f },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AnAttachThatCannotBeATowIsRefusedAndNothingStands(string what, uint point, float mass, float chain)
    {
        using SimulationCore core = TestWorld.Create(TestWorld.Barge());
        TowCommand c = Command(TowAction.Attach, point, chain) with { Mass = mass };
        Assert.False(core.SubmitTow(c, out string reason), what);
        Assert.False(string.IsNullOrEmpty(reason));
        Assert.False(core.SubmitTow(Command(TowAction.PayOut, 0, 300f), out _), "a pay-out with no tow");
        Assert.False(core.SubmitTow(Command(TowAction.Release, 0, 0f), out _), "a release with no tow");
        Assert.True(core.Step(4));
        Assert.Equal(0u, core.Published.Tow.Revision);
    }
}
