using System.Numerics;
using Divuvo.Engine.Logging;
using Divuvo.Helicopter;
using Raylib_cs;
using static Divuvo.Native.NativeApi;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>The kinds' engine tools bite the ship only through the world's destroy discs, where the tool works and
/// nowhere else: the saw's blade held against a deck, the wrecking ball swung into a hull, the whirl drill down through
/// a ship under the helicopter and the nose bur rammed through one. A disc the world refuses is not counted.</summary>
public sealed class HelicopterEngineToolTests
{
    [Theory]
    [InlineData("pila")]
    [InlineData("shar")]
    [InlineData("vihr")]
    [InlineData("bur")]
    public void EachToolBitesTheShipWhereItWorksAndNowhereElse(string kind)
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying(kind);
        float s = heli.Scale;
        var reach = new List<(Vector2 A, Vector2 B)>();
        switch (kind)
        {
            case "pila":
                // Hover with the blade's foot a few metres into the deck, the action held.
                Hover(heli, host, snapshot, new Vector2(0f, 6f + (22f * s)), 60, held: true, reach);
                Assert.True(heli.Tools.ToolBites.Saw > 0, "the saw never bit");
                break;
            case "vihr":
                Hover(heli, host, snapshot, new Vector2(0f, 40f), 90, held: true, reach);
                Assert.True(heli.Tools.ToolBites.Drill > 0, "the whirl drill never bit");
                break;
            case "shar":
                // Fly at the ship from the left at the ball's height: the ball lags on its chain and swings in.
                heli.Flight.Position = new Vector2(-60f, 8f + (20f * s));
                heli.Flight.Velocity = new Vector2(30f, 0f);
                host.Held.Add(KeyboardKey.Right);
                for (int i = 0; i < 150 && heli.Tools.ToolBites.BallStrikes == 0; i++)
                {
                    Run(heli, host, snapshot, 1);
                    reach.Add((heli.Tools.BallAt, heli.Tools.BallAt));
                }

                Assert.True(heli.Tools.ToolBites.BallStrikes > 0, "the ball never struck: touches " + capture.Lines.Count(l => l.Text.Contains("ball touch")));
                // Only a strike hard enough shakes the camera: never more shakes than strikes.
                Assert.InRange(host.Shakes, 0, heli.Tools.ToolBites.BallStrikes);
                break;
            case "bur":
                heli.Flight.Position = new Vector2(-40f, 4f);
                heli.Flight.Velocity = new Vector2(42f, 0f);
                heli.Flight.Angle = 0f;
                heli.Flight.Face = 1;
                host.Held.Add(KeyboardKey.Right);
                for (int i = 0; i < 120 && heli.Tools.BurPassages.Through + heli.Tools.BurPassages.Stuck == 0; i++)
                {
                    Run(heli, host, snapshot, 1);
                    reach.Add((heli.Flight.Position, heli.Flight.Position + new Vector2(12f * s, 0f)));
                }

                Assert.Equal(1, heli.Tools.BurPassages.Passes);
                Assert.True(heli.Tools.ToolBites.Bur > 0, "the bur never bit");
                // Ramming into the hull shakes the camera once.
                Assert.Equal(1, host.Shakes);
                break;
        }

        Assert.NotEmpty(host.Dents);
        Assert.Equal(0, heli.Tools.ToolBites.Refused);
        foreach ((Vector2 at, float radius) in host.Dents)
        {
            // The ball rests a ball's radius off its contact, and its deeper bites go in up to 1.7 bites behind it.
            float near = reach.Min(r => Distance(at, r.A, r.B)), allowed = radius + (kind == "shar" ? 11f * s : 3f * s);
            Assert.True(near < allowed, $"{kind} bit at {at} (r {radius:0.0}) {near:0.0} m from the tool, allowed {allowed:0.0}");
            Assert.InRange(at.X, -15f - (5f * s), 15f + (5f * s));
        }

        if (kind != "bur")
        {
            Assert.Equal(DivuvoHelicopterState.Flying, heli.State);
        }

        if (kind is "pila" or "vihr")
        {
            // The saw and the drill grind: they never shake the camera.
            Assert.Equal(0, host.Shakes);
        }
    }

    [Fact]
    public void ADiscTheWorldRefusesIsNotCountedAsABite()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("pila");
        host.RefuseDents = true;
        Hover(heli, host, snapshot, new Vector2(0f, 6f + (22f * heli.Scale)), 30, held: true, []);
        Assert.Equal(0, heli.Tools.ToolBites.Saw);
        Assert.True(heli.Tools.ToolBites.Refused > 0);
        host.RefuseDents = false;
        Hover(heli, host, snapshot, new Vector2(0f, 6f + (22f * heli.Scale)), 10, held: false, []);
        Assert.Empty(host.Dents);
        Assert.False(heli.Tools.SawOn);
    }

    [Theory]
    [InlineData("pila")]
    [InlineData("vihr")]
    [InlineData("shar")]
    public void WhileTheWorldRefusesItsDiscsAToolCountsNoBiteAndThrowsNoSparksThenBitesOnceItTakesThem(string kind)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying(kind);
        float s = heli.Scale;
        int Bites() => kind switch { "pila" => heli.Tools.ToolBites.Saw, "vihr" => heli.Tools.ToolBites.Drill, _ => heli.Tools.ToolBites.BallStrikes };
        int mostSparks = 0;
        void Work()
        {
            if (kind == "shar")
            {
                // At the ship from the left at the ball's height until it strikes or tries to.
                heli.Flight.Position = new Vector2(-60f, 8f + (20f * s));
                heli.Flight.Velocity = new Vector2(30f, 0f);
                host.Held.Add(KeyboardKey.Right);
                int asked = heli.Tools.ToolBites.Refused + heli.Tools.ToolBites.BallStrikes;
                for (int i = 0; i < 150 && heli.Tools.ToolBites.Refused + heli.Tools.ToolBites.BallStrikes == asked; i++)
                {
                    Run(heli, host, snapshot, 1);
                    mostSparks = Math.Max(mostSparks, heli.Pieces.SparkCount);
                }

                Run(heli, host, snapshot, 1);
                mostSparks = Math.Max(mostSparks, heli.Pieces.SparkCount);
                host.Held.Remove(KeyboardKey.Right);
                return;
            }

            Vector2 at = kind == "pila" ? new Vector2(0f, 6f + (22f * s)) : new Vector2(0f, 40f);
            for (int i = 0; i < 90; i++)
            {
                Hover(heli, host, snapshot, at, 1, held: true, []);
                mostSparks = Math.Max(mostSparks, heli.Pieces.SparkCount);
            }

        }

        host.RefuseDents = true;
        Work();
        Assert.Equal(0, Bites());
        Assert.True(heli.Tools.ToolBites.Refused > 0, kind + " never asked for a disc");
        Assert.Equal(0, mostSparks);

        if (kind == "shar")
        {
            // The refused strike was a strike: the ball met the hull fast enough. Its swing after is its own.
            return;
        }

        // The same work bites once the world takes the discs: the saw's and the drill's clocks stayed run out.
        host.RefuseDents = false;
        Work();
        Assert.True(Bites() > 0 && mostSparks > 0, $"{kind}: {Bites()} bites, {mostSparks} sparks once the world took the discs");
    }

    [Fact]
    public void ABurRammedTooSlowlyBouncesAndASlowPassageStallsAndCrashes()
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("bur");
        heli.Flight.Position = new Vector2(-16f - (8.68f * heli.Scale), 4f);
        heli.Flight.Velocity = new Vector2(10f, 0f);
        heli.Flight.Face = 1;
        Run(heli, host, snapshot, 90);
        Assert.Equal(0, heli.Tools.BurPassages.Passes);
        Assert.True(heli.Tools.BurPassages.Bounces > 0, "a slow nose on the hull is a touch, not a passage");
        Assert.Empty(host.Dents);

        // A long ship drains the bur's speed: it stalls inside and the helicopter crashes.
        snapshot.Fill(-20f, 300f, -6f, 14f);
        heli.Flight.Position = new Vector2(-45f, 4f);
        heli.Flight.Velocity = new Vector2(34f, 0f);
        heli.Flight.Angle = 0f;
        host.Held.Add(KeyboardKey.Right);
        RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Lost, 400);
        Assert.Equal(1, heli.Tools.BurPassages.Stuck);
        Assert.Equal(0, heli.Tools.BurPassages.Through);
        Assert.True(host.Dents.Count > 20, "it bit its way in: " + host.Dents.Count);
        Assert.Equal("stuck", heli.Hazards.LastCrash);
        Assert.Contains(capture.Lines, l => l.Text.StartsWith("DIVUVO_HELI bur stuck", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(9f, 9f, 0f)]
    [InlineData(18f, 9f, 0.5f)]
    [InlineData(27f, 9f, 1f)]
    [InlineData(60f, 9f, 1f)]
    [InlineData(4f, 9f, 0f)]
    public void TheBallsPowerGrowsFromTheLeastStrikeSpeed(float speed, float least, float power) =>
        Assert.Equal(power, DivuvoHelicopterParkTools.BallPower(speed, least), 4);

    [Theory]
    // nose-first speed as a share of the entry speed (28 × the speed scale) → enters the hull
    [InlineData(0.95f, false)]
    [InlineData(1.05f, true)]
    [InlineData(1.5f, true)]
    public void ABurEntersAHullOnlyAtItsEntrySpeedOrFaster(float share, bool enters)
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("bur");
        float s = heli.Scale, k = heli.SpeedScale;
        for (int i = 0; i < 20 && heli.Tools.BurPassages.Passes + heli.Tools.BurPassages.Bounces == 0; i++)
        {
            if (i == 0)
            {
                // The bur's tip half a metre short of the hull's side, flying straight at it.
                heli.Flight.Position = new Vector2(-15f - (DivuvoHelicopterParkTools.BurNoseX * s) - 0.5f, 2f);
                heli.Flight.Velocity = new Vector2(share * DivuvoHelicopterParkTools.BurEnterSpeed * k, 0f);
                heli.Flight.Angle = 0f;
                heli.Flight.AngularVelocity = 0f;
                heli.Flight.Face = 1;
            }

            Run(heli, host, snapshot, 1);
        }

        Assert.Equal(enters ? 1 : 0, heli.Tools.BurPassages.Passes);
        Assert.Equal(enters ? 0 : 1, heli.Tools.BurPassages.Bounces);
        Assert.Equal(enters ? 0 : 1, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_HELI bur slow touch n=1", StringComparison.Ordinal)));
    }

    [Fact]
    public void ATunnellingBurLosesAFifthOfAMetreASecondPerMetreStallsUnderItsStallSpeedAndLeavesARibEveryElevenSteps()
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("bur");
        // A hull long enough to stall in, short enough to stay in view.
        snapshot.Fill(-60f, 60f, -6f, 14f);
        float s = heli.Scale, k = heli.SpeedScale;
        heli.Flight.Position = new Vector2(-60f - (DivuvoHelicopterParkTools.BurNoseX * s) - 1f, 4f);
        heli.Flight.Velocity = new Vector2(34f * k, 0f);
        heli.Flight.Angle = 0f;
        heli.Flight.Face = 1;
        host.Held.Add(KeyboardKey.Right);
        RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Lost, 600);
        (float entry, float exit, float metres) = heli.Tools.BurLastPassage;
        Assert.Equal(1, heli.Tools.BurPassages.Stuck);

        // Stuck the substep its speed fell under 14 × k, having lost at least 0.2 m/s for each metre it drilled
        // (the air takes a little more on the way).
        float stall = DivuvoHelicopterParkTools.BurStallSpeed * k;
        string told = $"entry {entry} exit {exit} metres {metres} k {k} s {s} crash {heli.Hazards.LastCrash} " + string.Join(" / ", capture.Lines.Where(l => l.Text.Contains("DIVUVO_HELI")).Select(l => l.Text));
        Assert.True(exit >= stall - 0.5f && exit <= stall, told);
        Assert.True(DivuvoHelicopterParkTools.BurLossPerMetre * metres >= 0.8f * (entry - exit) && DivuvoHelicopterParkTools.BurLossPerMetre * metres <= entry - exit + 0.01f, told);

        // Along the tunnel the bites run eight in a row a step apart, then a rib of three steps is left standing.
        float step = DivuvoHelicopterParkTools.BurBiteStep * DivuvoHelicopterParkTools.BurTunnelRadius * s;
        // (The bur's are the first discs: the wreck's blow-up after the crash bites too.)
        float[] xs = host.Dents.Take(heli.Tools.ToolBites.Bur).Select(d => d.At.X).ToArray();
        told = string.Join(" ", host.Dents.Select(d => $"{d.At.X:0.00},{d.At.Y:0.00}")) + $" step {step}";
        var runs = new List<int>();
        int run = 1;
        for (int i = 1; i < xs.Length; i++)
        {
            float gap = xs[i] - xs[i - 1];
            if (gap < 1.5f * step)
            {
                Assert.True(gap > 0.9f * step && gap < 1.1f * step, told);
                run++;
                continue;
            }

            Assert.True(gap > 3.9f * step && gap < 4.1f * step, told);
            runs.Add(run);
            run = 1;
        }

        Assert.True(runs.Count >= 2, $"{runs.Count} ribs in {metres:0} m");
        Assert.All(runs, r => Assert.Equal(DivuvoHelicopterParkTools.BurRibCut, r));
        Assert.InRange(heli.Tools.BurPassages.Ribs, runs.Count - 1, runs.Count);
    }

    [Theory]
    // strike speed, least strike speed, scale, which disc → its depth along the normal into the hull, radius (0: none)
    [InlineData(9f, 9f, 1f, 0, 0f, 2.4f)]
    [InlineData(9f, 9f, 1f, 1, 0f, 0f)]
    [InlineData(13.5f, 9f, 1f, 1, 0f, 0f)]
    [InlineData(18f, 9f, 1f, 0, 0f, 3.5f)]
    [InlineData(18f, 9f, 1f, 1, 3.15f, 2.45f)]
    [InlineData(18f, 9f, 1f, 2, 0f, 0f)]
    [InlineData(27f, 9f, 1f, 0, 0f, 4.6f)]
    [InlineData(27f, 9f, 1f, 1, 4.14f, 3.22f)]
    [InlineData(27f, 9f, 1f, 2, 7.82f, 2.3f)]
    [InlineData(90f, 9f, 2f, 2, 15.64f, 4.6f)]
    [InlineData(2.7f, 0.9f, 1f, 2, 7.82f, 2.3f)]
    public void ABallStrikeBitesWiderAndDeeperTheHarderItStruck(float speed, float least, float scale, int which, float depth, float radius)
    {
        Vector2 p = new(10f, 5f), n = Vector2.Normalize(new Vector2(1f, 1f));
        (Vector2 at, float r) = DivuvoHelicopterParkTools.StrikeDisc(p, n, DivuvoHelicopterParkTools.BallPower(speed, least), scale, which);
        Assert.Equal(radius, r, 3);
        if (r > 0f)
        {
            Assert.Equal(depth, Vector2.Dot(p - at, n), 3);
            Assert.Equal(0f, Cross(p - at, n), 3);
        }
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    [Theory]
    // height over the sea in scales, scale, depth under the surface, radius
    [InlineData(0f, 1f, 25f, 30f)]
    [InlineData(15f, 1f, 25f, 30f)]
    [InlineData(42.5f, 1f, 17.5f, 37.5f)]
    [InlineData(70f, 2f, 20f, 45f)]
    [InlineData(80f, 1f, 10f, 45f)]
    public void TheHollowPressesShallowerAndWiderTheHigherItFlies(float height, float scale, float depth, float radius)
    {
        (float d, float r) = DivuvoHelicopterParkTools.HollowShape(height, scale);
        Assert.Equal(depth, d, 3);
        Assert.Equal(radius, r, 3);
    }

    [Fact]
    public void TheHollowHoldsOneWaveDriverUnderItSendsNothingWhileItHoversAndEndsAboveEightyScalesOrWhenRefused()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("uragan");
        float s = heli.Scale, sea = heli.SeaLevel;
        List<ToolCommand> sent = host.Tools;
        sent.Clear();
        Vector2 low = new(-60f, sea + (20f * s));

        // Held 20 scales over open water: one Begin at the pit's depth and width for that height, and nothing more
        // while it hovers on the spot.
        Hover(heli, host, snapshot, low, 20, held: true, []);
        (float depth, float radius) = DivuvoHelicopterParkTools.HollowShape(20f, s);
        ToolCommand begin = Assert.Single(sent);
        Assert.Equal((uint)ToolPhase.Begin, begin.Phase);
        Assert.Equal((uint)ToolId.WaveDriver, begin.ToolId);
        Assert.Equal(sea - depth, begin.WorldY, 3);
        Assert.Equal(radius, begin.Radius, 3);
        Assert.True(heli.Tools.HollowHeld);

        // Moved a metre: one Update to the new point. Risen past 80 scales: it ends, though still held.
        Hover(heli, host, snapshot, low + new Vector2(1f, 0f), 1, held: true, []);
        Assert.Equal((uint)ToolPhase.Update, sent[^1].Phase);
        Assert.Equal(low.X + 1f, sent[^1].WorldX, 3);
        Hover(heli, host, snapshot, new Vector2(low.X, sea + (80.5f * s)), 5, held: true, []);
        Assert.Equal((uint)ToolPhase.End, sent[^1].Phase);
        Assert.Equal(begin.GestureId, sent[^1].GestureId);
        Assert.False(heli.Tools.HollowHeld);
        int count = sent.Count;

        // A refused Begin leaves it off and is tried again while held; a refused Update ends it.
        host.RefuseTools = true;
        Hover(heli, host, snapshot, low, 5, held: true, []);
        Assert.False(heli.Tools.HollowHeld);
        host.RefuseTools = false;
        Hover(heli, host, snapshot, low, 1, held: true, []);
        Assert.True(heli.Tools.HollowHeld);
        Assert.Equal((uint)ToolPhase.Begin, sent[count].Phase);
        host.RefuseTools = true;
        Hover(heli, host, snapshot, low + new Vector2(2f, 0f), 1, held: true, []);
        Assert.False(heli.Tools.HollowHeld);
        Assert.Equal(count + 1, sent.Count);
    }

    [Theory]
    [InlineData("batch")]
    [InlineData("release")]
    [InlineData("drain")]
    [InlineData("ship")]
    [InlineData("suspended")]
    public void TheHollowTakesHoldOfTheSeaOnlyWhileTheWorldIsFreeForItAndItsReleaseIsAnsweredAndHeard(string blocker)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying("uragan");
        List<ToolCommand> sent = host.Tools;
        sent.Clear();
        Vector2 low = new(-60f, heli.SeaLevel + (20f * heli.Scale));
        void Block(bool on)
        {
            switch (blocker)
            {
                case "batch": snapshot.HasAsyncWork = on; break;
                case "release": host.WaveDriverPending = on; break;
                case "drain": host.WorldDrainHeld = on; break;
                case "ship": snapshot.ShipActive = !on; break;
                default: host.Suspended = on; break;
            }
        }

        // Held while the world is not free for it: no press reaches the wave driver; freed, it takes hold at once.
        Block(true);
        Hover(heli, host, snapshot, low, 5, held: true, []);
        Assert.Empty(sent);
        Assert.False(heli.Tools.HollowHeld);
        Block(false);
        Hover(heli, host, snapshot, low, 1, held: true, []);
        Assert.Equal((uint)ToolPhase.Begin, Assert.Single(sent).Phase);

        // A batch of the session's own holds back a held hollow's move too, for that frame.
        if (blocker == "batch")
        {
            Block(true);
            Hover(heli, host, snapshot, low + new Vector2(2f, 0f), 1, held: true, []);
            Assert.Single(sent);
            Block(false);
            Hover(heli, host, snapshot, low + new Vector2(2f, 0f), 1, held: true, []);
            Assert.Equal((uint)ToolPhase.Update, sent[^1].Phase);
        }

        // Let go: the End goes out, the wave driver's release waits for the world's answer and is heard; a refused
        // End is heard without the wait.
        Hover(heli, host, snapshot, low, 1, held: false, []);
        Assert.Equal((uint)ToolPhase.End, sent[^1].Phase);
        Assert.Equal([true], host.HollowReleases);
        Hover(heli, host, snapshot, low, 1, held: true, []);
        host.RefuseTools = true;
        Hover(heli, host, snapshot, low, 1, held: false, []);
        Assert.Equal([true, false], host.HollowReleases);
    }

    [Theory]
    [InlineData("vihr", DivuvoHelicopterFunnels.DrillFunnelOrdinal)]
    [InlineData("uragan", DivuvoHelicopterFunnels.HollowFunnelOrdinal)]
    public void TheDrillAndTheHollowStandAFunnelOnTheSeaUnderThemOnlyWhileTheWorldHasNoTornadoAndTheyFlyHighEnough(string kind, uint ordinal)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying(kind);
        DivuvoHelicopterFunnels funnels = heli.Tools.Funnels;
        float s = heli.Scale, sea = heli.SeaLevel;
        TornadoRenderSpec[] none = [];

        // Not held: nothing shows, the world's empty list goes through as it is.
        Assert.Same(none, funnels.Shown(none, 0, out uint count));
        Assert.Equal(0u, count);

        // The hollow's funnel is a look of its own, off at first: held, the hollow shows its pit and rim spray only.
        Vector2 over = new(-60f, sea + (30f * s));
        if (kind == "uragan")
        {
            Hover(heli, host, snapshot, over, 40, held: true, []);
            heli.Tools.QaHoldAction(true);
            Assert.Same(none, funnels.Shown(none, 0, out count));
            Assert.Equal(0u, count);
            funnels.QaSetHollowLook(DivuvoHelicopterFunnels.HollowFunnelLook | DivuvoHelicopterFunnels.HollowSprayLook);
        }

        // Held 30 scales over open water (a frame count: the time it is held is the stimulus): one funnel, standing
        // from just under the sea up to the helicopter, of the tool's own shape.
        Hover(heli, host, snapshot, over, 40, held: true, []);
        heli.Tools.QaHoldAction(true);
        TornadoRenderSpec[] shown = funnels.Shown(none, 0, out count);
        Assert.Equal(1u, count);
        TornadoRenderSpec f = shown[0];
        Assert.Equal(ordinal, f.SourceOrdinal);
        Assert.Equal(sea - 1f, f.BottomCenterY, 3);
        Assert.InRange(f.Height, 25f * s, 32f * s);
        Assert.InRange(f.ShowAlpha, 0.01f, 0.85f);
        Assert.True(f.WidthFractionBottom is > 0f and <= 1f && f.WidthFractionTop is > 0f and <= 1f && f.SpinPower is > 0f and <= 2f,
            "the funnel is one the tornado pictures can draw");
        Assert.Equal(kind == "vihr", funnels.DrillFunnelDrawn);

        // The world's own tornado takes the one place: the helicopter adds nothing.
        TornadoRenderSpec[] world = [new TornadoRenderSpec { SourceOrdinal = 1, Width = 20f, Height = 50f, ShowAlpha = 1f }];
        Assert.Same(world, funnels.Shown(world, 1, out count));
        Assert.Equal(1u, count);
        Assert.False(funnels.DrillFunnelDrawn);

        // Skimming the sea, lower than six scales over it: no funnel.
        Hover(heli, host, snapshot, new Vector2(-60f, sea + (4f * s)), 1, held: true, []);
        heli.Tools.QaHoldAction(true);
        Assert.Same(none, funnels.Shown(none, 0, out count));
        Assert.Equal(0u, count);
        heli.Tools.QaHoldAction(false);
    }

    [Fact]
    public void AToolTouchesTheNearestPointWithinItsReach()
    {
        ShipRenderVertex[] points = [new() { X = 0f, Y = 3f }, new() { X = 5f, Y = 1f }, new() { X = 5f, Y = -1f }, new() { X = 20f, Y = 0f }];
        Assert.True(DivuvoHelicopterParkTools.ToolTouches(points, new Vector2(0f, 0f), new Vector2(10f, 0f), 2f, out Vector2 at));
        Assert.Equal(new Vector2(5f, 1f), at);
        Assert.False(DivuvoHelicopterParkTools.ToolTouches(points, new Vector2(0f, 0f), new Vector2(10f, 0f), 0.5f, out _));
        // A segment of no length is a disc.
        Assert.True(DivuvoHelicopterParkTools.ToolTouches(points, new Vector2(20f, 1f), new Vector2(20f, 1f), 1.5f, out at));
        Assert.Equal(new Vector2(20f, 0f), at);
    }

    private static float Distance(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = ab.LengthSquared() < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (t * ab));
    }

    [Theory]
    // The saw held, so at work on the hull; or idle. Its rotor then sweeps a plate of hull at the hub's height.
    [InlineData(true)]
    [InlineData(false)]
    public void ARotorStrikingTheHullCrashesTheHelicopterUnlessTheSawIsAtWork(bool sawing)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, _) = Flying("pila");
        DivuvoHelicopterKind k = heli.Kind;
        float s = heli.Scale;
        var at = new Vector2(0f, 60f);
        Vector2 hub = at + (s * k.MainHub);
        // A small plate under the rotor's outer third, clear of every body circle.
        float x0 = hub.X + (0.55f * k.RotorRadius * s), x1 = hub.X + (0.8f * k.RotorRadius * s);
        var plate = new FakeHelicopterSnapshot(64);
        plate.Fill(x0, x1, hub.Y - 0.3f, hub.Y + 0.3f);
        foreach (DivuvoHelicopterShape.Circle c in k.Circles)
        {
            Vector2 centre = at + (s * c.Local);
            float nearest = Vector2.Distance(centre, new Vector2(Math.Clamp(centre.X, x0, x1), Math.Clamp(centre.Y, hub.Y - 0.3f, hub.Y + 0.3f)));
            Assert.True(nearest > s * c.Radius, $"the plate lies in a body circle at {centre}");
        }

        heli.Flight.Face = 1;
        Hover(heli, host, plate, at, 20, held: sawing, []);
        if (sawing)
        {
            Assert.Equal(DivuvoHelicopterState.Flying, heli.State);
            Assert.Equal(0, heli.Hazards.HurtCounts.RotorStrikes);
        }
        else
        {
            Assert.Equal(DivuvoHelicopterState.Lost, heli.State);
            Assert.Equal("rotor", heli.Hazards.LastCrash);
            Assert.Equal(1, heli.Hazards.HurtCounts.RotorStrikes);
        }
    }

    private static void Hover(DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot, Vector2 at, int frames, bool held,
        List<(Vector2 A, Vector2 B)> reach)
    {
        heli.Tools.QaHoldAction(held);
        for (int i = 0; i < frames; i++)
        {
            heli.Flight.Position = at;
            heli.Flight.Velocity = Vector2.Zero;
            heli.Flight.Angle = 0f;
            heli.Flight.AngularVelocity = 0f;
            Run(heli, host, snapshot, 1);
            reach.Add(heli.Tools.ToolLine);
        }

        heli.Tools.QaHoldAction(false);
    }

    /// <summary>A helicopter of the kind flying over a ship of 30 m by 20 m standing at the sea.</summary>
    private static (DivuvoHelicopter, FakeHelicopterHost, FakeHelicopterSnapshot) Flying(string kind)
    {
        var host = new FakeHelicopterHost();
        var snapshot = new FakeHelicopterSnapshot(2500);
        snapshot.Fill(-15f, 15f, -6f, 6f);
        var heli = new DivuvoHelicopter(host, host, host, host) { LaunchKind = kind };
        heli.Rent.StartOf(kind, 3600);
        Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "state " + heli.State);
        Assert.Equal(kind, heli.Kind.Id);
        // Lift it clear of the ship first, and past the hand-over's grace.
        for (int i = 0; i < 120; i++)
        {
            heli.Flight.Position = new Vector2(-80f, 60f);
            heli.Flight.Velocity = Vector2.Zero;
            Run(heli, host, snapshot, 1);
        }

        host.Dents.Clear();
        return (heli, host, snapshot);
    }
}
