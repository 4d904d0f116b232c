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
    public void TheAnchorDanglesIsPaidOutBitesTheSeaAndDrags()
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

        // Carried on at 25 m/s the anchor ploughs through the water: the drag pulls the chain out against the brake,
        // which it pulls with while it slips and never past: short of its last link the chain bears no more.
        float paid = last.Length;
        TowState[] towed = Carry(core, 80f, 25f, 8f).ToArray();
        Assert.Contains(towed, s => s.Has(TowFlags.Braking) && s.Has(TowFlags.Taut));
        Assert.All(towed, s => Assert.True(s.Tension <= 475_000f * 1.001f, $"a chain short of its last link pulls {s.Tension:F0} N"));
        last = towed[^1];
        Assert.True(last.Has(TowFlags.Present), $"flags {last.Flags} chain {last.Length:F1}");
        Assert.InRange(last.Length, paid, 300f);
        // Held, it skims: the chain's lift and the sea's planing bring it up to the surface, where its flukes drag in
        // the water and it pulls harder than it hung.
        TowState[] skimming = towed[^128..];
        Assert.Contains(skimming, s => s.Has(TowFlags.Wet));
        float pulls = skimming.Max(s => s.Tension);
        Assert.True(pulls > 1.2f * weight, $"the drag pulls at most {pulls:F0} N");
        Assert.True(last.Top.X - last.Position.X > 50f, $"the anchor trails {last.Top.X - last.Position.X:F1} m behind the hatch");

    }

    public static TheoryData<float, float, bool> Locks => new()
    {
        // Hatch heights and speeds of the flying airliner as its anchor bites: the chain runs out against its brake
        // while the sea slows the anchor and locks at 1.8 × the hatch's height with the chain still running fast.
        // The snatch stretches the links by less than their strength: the anchor holds.
        { 27.4f, 61f, false },
        { 36f, 61f, false },
        { 60f, 45f, false },
        // Far faster, the chain still running at nearly the plane's speed when it locks stretches past its strength.
        { 40f, 120f, true },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void AChainThatLocksWhileItRunsHoldsTheAnchorItDragsOrPartsInTheSnatch(float height, float speed, bool parts)
    {
        using SimulationCore core = TestWorld.Create(TestWorld.Barge());
        uint keel = Keel(core.PrimaryShip);
        _ = Carry(core, height, speed, 0.5f).Last();
        Assert.True(core.SubmitTow(Command(TowAction.Attach, keel, 300f), out string reason), reason);
        TowState[] run = Carry(core, height, speed, 14f).ToArray();

        int locked = Array.FindIndex(run, s => s.Has(TowFlags.Locked));
        int wet = Array.FindIndex(run, s => s.Has(TowFlags.Wet));
        TowState last = run[^1];
        if (parts)
        {
            Assert.True(wet > 0, "the anchor never reached the sea");
            Assert.False(last.Has(TowFlags.Present));
            Assert.True(last.Has(TowFlags.Broken), $"flags {last.Flags}, peak {last.Peak:F0} N");
            Assert.True(last.Peak > 4_500_000f, $"peak {last.Peak:F0} N");
            Assert.NotEqual(0ul, last.EndTick);
            return;
        }

        // The hold begins once the chain goes taut with the anchor in the sea: held on its brake, or locked at
        // 1.8 × the hatch's height with the chain still running.
        int holds = Array.FindIndex(run, s => s.Has(TowFlags.Wet) && s.Has(TowFlags.Taut));
        Assert.True(wet >= 0 && holds >= wet && (locked < 0 || wet <= locked), $"the chain locked at state {locked}, the anchor was wet at {wet}, held from {holds}");
        // The snatch of the hold pulls hard but the links are not stretched past their strength, so the anchor stays
        // on and holds, dragged along in the sea behind the hatch.
        Assert.True(last.Has(TowFlags.Present) && !last.Has(TowFlags.Broken), $"flags {last.Flags}, peak {last.Peak:F0} N at {height} m, {speed} m/s");
        // The chain reaches the sea from the hatch and, slipping its brake in the snatch, runs on, never past its
        // greatest length.
        Assert.InRange(last.Length, height - 1f, 300f);
        TowState[] held = run[(holds + 64)..];
        Assert.Contains(held, s => s.Has(TowFlags.Wet) && s.Has(TowFlags.Taut));
        Assert.All(held, s => Assert.True(s.Tension < 1.5f * 4_500_000f, $"a held chain pulls {s.Tension:F0} N"));
        // A chain from above lifts the anchor as it drags it, so it skims the surface pulling more than it hangs with
        // and, short of its last link, no more than its brake holds: far less than the sea's full drag at that speed.
        float weight = AnchorMass * SimulationConstants.Gravity;
        float mean = held.Average(s => s.Tension);
        Assert.True(mean > 1.1f * weight && mean <= 475_000f * 1.001f, $"the dragged anchor pulls {mean:F0} N on average");
        Assert.True(last.Top.X - last.Position.X > height, $"the anchor trails {last.Top.X - last.Position.X:F1} m behind the hatch");
    }

    [Fact]
    public void AnAnchorHoldingAPlaneThatIsPulledDownSkimsTheSeaAndIsNotFlungUpOverIt()
    {
        // The airliner's bite: the chain locks at 1.8 × 36 m and holds; then the pull drags the plane down to the sea
        // at 14 m/s, as in the game, while the anchor stays in the water it ploughs, never swinging up over the plane.
        using SimulationCore core = TestWorld.Create(TestWorld.Barge());
        uint keel = Keel(core.PrimaryShip);
        _ = Carry(core, 36f, 61f, 0.5f).Last();
        Assert.True(core.SubmitTow(Command(TowAction.Attach, keel, 300f), out string reason), reason);
        TowState[] run = Carry(core, 36f, 61f, 6f).ToArray();
        Assert.Contains(run, s => s.Has(TowFlags.Locked) && s.Has(TowFlags.Wet));
        var dragged = new List<TowState>();
        for (float h = 36f; h > 4f; h -= 14f / SimulationConstants.TicksPerSecond)
        {
            dragged.Add(Carry(core, h, 45f, 1f / SimulationConstants.TicksPerSecond).Last());
        }

        Assert.True(dragged[^1].Has(TowFlags.Present), $"flags {dragged[^1].Flags}");
        float highest = dragged.Max(s => s.Position.Y);
        Assert.True(highest < 2.5f, $"the anchor rose {highest:F1} m over the sea while the plane came down");
        Assert.All(dragged.Where(s => s.Has(TowFlags.Taut)), s => Assert.True(s.Position.Y < s.Top.Y, $"the anchor at {s.Position.Y:F1} m above the hatch at {s.Top.Y:F1} m"));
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
