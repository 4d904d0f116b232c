using System.Numerics;
using Divuvo.Features;
using Divuvo.Host;
using Divuvo.Tests.Support;
using Divuvo.World.Beasts;

namespace Divuvo.Tests.Host.Features.World;

/// <summary>The megalodon's visit in the Bermuda trench, played by the real game loop over the test session: it
/// leaves its den for its opening, attacks at its time, and each bite is a destroy disc under the hull that counts
/// only when the library's queue took it.</summary>
[Collection("ShipDataStatics")]
public sealed class DarazodozVisitWindowTests
{
    private static (HostHarness Harness, List<(Vector2 At, float Radius)> Discs) StartInBermuda(Action<DivuvoDarazodoz> plan, bool takesDiscs = true)
    {
        var harness = new HostHarness(frameSliced: false);
        // The test plan stands in for the launch options, which are read once, before the first visit.
        plan(harness.Host.Darazodoz);
        harness.RunUntilRunningIn("bermuda");
        // The library's destroy queue as the tools see it: each disc it is asked for, taken or refused.
        var discs = new List<(Vector2, float)>();
        harness.Host.ToolWorld.DentOverride = (at, radius) =>
        {
            discs.Add((at, radius));
            return takesDiscs;
        };
        return (harness, discs);
    }

    /// <summary>Runs frames until <paramref name="until"/> holds, noting each mode the megalodon takes on the way;
    /// fails naming <paramref name="what"/> once <paramref name="seconds"/> of the game's clock went by without it.</summary>
    private static List<MegMode> RunModes(HostHarness harness, double seconds, Func<bool> until, string what)
    {
        var modes = new List<MegMode>();
        bool ran = false;
        harness.RunUntilWithinGameSeconds(seconds, () =>
        {
            if (ran)
            {
                MegMode mode = harness.Host.Darazodoz.Mode;
                if (modes.Count == 0 || modes[^1] != mode)
                {
                    modes.Add(mode);
                }
            }

            ran = true;
            return until();
        }, () => what + " (modes " + string.Join(", ", modes) + ")");
        return modes;
    }

    [Fact]
    public void ItLeavesItsDenForTheTeaserThenAttacksAndEachBiteIsADiscUnderTheHull()
    {
        var (harness, discs) = StartInBermuda(m => m.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 20f, passes: 0));
        using (harness)
        {
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            Assert.Equal(MegMode.Home, shark.Mode);
            List<MegMode> modes = RunModes(harness, 90, () => shark.BitesDone >= 1 && shark.Mode == MegMode.Retreat, "a bite and the retreat after it");

            Assert.Equal([MegMode.Home, MegMode.Teaser, MegMode.Away, MegMode.Warn, MegMode.Fin, MegMode.Dive, MegMode.WindUp, MegMode.Rush, MegMode.Bite, MegMode.Retreat],
                modes);
            (Vector2 at, float radius) = Assert.Single(discs);
            Assert.Equal(DivuvoDarazodozActs.BiteRadius(shark.ShipLength), radius);
            // The disc opens 1.6 m above where the jaws closed under the hull's bottom (the jaws follow the hull as it
            // rides the waves, a few centimetres a frame).
            Vector2 jaws = shark.BitePoint;
            Assert.Equal(jaws.X, at.X);
            Assert.InRange(at.Y - jaws.Y, 1.6f - 0.3f, 1.6f + 0.3f);
            Assert.True(shark.FightOn);
        }
    }

    /// <summary>The hull about a point: the triangles of its drawn mesh whose middles lie within the radius, the
    /// nearest hull point's distance and the hull's ends.</summary>
    private static (int Triangles, float Nearest, float MinX, float MaxX) HullAround(IDivuvoHostSession session, Vector2 at, float radius)
    {
        int triangles = 0;
        float nearest = float.PositiveInfinity, minX = float.PositiveInfinity, maxX = float.NegativeInfinity;
        Divuvo.Native.NativeApi.ShipRenderVertex[] vertices = session.RenderVertices;
        int count = Math.Min(session.RenderVertexCount, vertices.Length);
        for (int i = 0; i < count; i++)
        {
            var point = new Vector2(vertices[i].X, vertices[i].Y);
            nearest = MathF.Min(nearest, Vector2.Distance(point, at));
            minX = MathF.Min(minX, point.X);
            maxX = MathF.Max(maxX, point.X);
        }

        uint[] indices = session.TriangleIndices;
        for (long i = 0; i + 2 < Math.Min(session.TriangleIndexCount, indices.Length); i += 3)
        {
            if (indices[i] < count && indices[i + 1] < count && indices[i + 2] < count)
            {
                var a = new Vector2(vertices[indices[i]].X, vertices[indices[i]].Y);
                var b = new Vector2(vertices[indices[i + 1]].X, vertices[indices[i + 1]].Y);
                var c = new Vector2(vertices[indices[i + 2]].X, vertices[indices[i + 2]].Y);
                triangles += Vector2.Distance((a + b + c) / 3f, at) <= radius ? 1 : 0;
            }
        }

        return (triangles, nearest, minX, maxX);
    }

    [Fact]
    public void OnTheRealLibraryTheGalleonsBiteOpensAHoleInItsHullWhereTheJawsClosed()
    {
        var (harness, _) = StartInBermuda(m => m.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 20f, passes: 0));
        using (harness)
        {
            IDivuvoHostSession session = harness.Host.Session!;
            IDivuvoCommandPort library = (IDivuvoCommandPort)session;
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            var bite = (At: Vector2.Zero, Radius: 0f, Hull: default((int Triangles, float Nearest, float MinX, float MaxX)));
            harness.Host.ToolWorld.DentOverride = (at, radius) =>
            {
                bite = (at, radius, HullAround(session, at, radius));
                return library.TryQueueDestroyAt(at.X, at.Y, radius);
            };
            RunModes(harness, 90, () => shark.BitesDone >= 1, "a bite");
            Assert.Equal(1, shark.BitesDone);
            // The bite's hole shows in the next publication of the world.
            harness.RunUntil(() => HullAround(session, bite.At, bite.Radius).Triangles == 0,
                () => $"the library taking out the hull in the bite's disc ({HullAround(session, bite.At, bite.Radius).Triangles} triangles left)");
            var after = HullAround(session, bite.At, bite.Radius);

            // The shark measures the hull from end to end, not the catalogue's picture of it, and sizes its bite by it.
            Assert.InRange(shark.ShipLength, bite.Hull.MaxX - bite.Hull.MinX - 1f, bite.Hull.MaxX - bite.Hull.MinX + 1f);
            Assert.Equal(DivuvoDarazodozActs.BiteRadius(shark.ShipLength), bite.Radius);
            // The disc lay on the hull where the jaws closed, and the library took out all of the hull within it.
            Assert.True(bite.Hull.Triangles >= 8, $"the disc at {bite.At} covered {bite.Hull.Triangles} hull triangles, the nearest point {bite.Hull.Nearest:0.0} m off");
            Assert.Equal(0, after.Triangles);
        }
    }

    [Fact]
    public void ABiteTheLibraryRefusesIsNotCounted()
    {
        var (harness, discs) = StartInBermuda(m => m.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 20f, passes: 0), takesDiscs: false);
        using (harness)
        {
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            int bites = shark.BitesLeft;
            RunModes(harness, 90, () => shark.Mode == MegMode.Retreat, "the retreat");

            Assert.Equal(MegMode.Retreat, shark.Mode);
            Assert.Equal((0, bites), (shark.BitesDone, shark.BitesLeft));
            Assert.Single(discs);
        }
    }

    /// <summary>Two bites at the galleon's keel: bites that tear the hull open along the keel let it fill and settle
    /// awash or sink over many seconds after the last bite; small ones leave it afloat. "The ship held!" is the verdict on the ship as
    /// it is then, not at the moment the shark swims off.</summary>
    [Theory]
    [InlineData("torn open along the keel", 0.5f, 5)]
    [InlineData("scratched", 0.3f, 0)]
    public void TheShipHeldOnlyWhenItStillFloatsOnceItHasSettled(string bites, float biteScale, int tornEachSide)
    {
        bool holds = tornEachSide == 0;
        var (harness, _) = StartInBermuda(m => m.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 20f, passes: 0, biteScale: biteScale));
        using (harness)
        {
            IDivuvoHostSession session = harness.Host.Session!;
            IDivuvoCommandPort library = (IDivuvoCommandPort)session;
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            // A torn bite takes discs of its size every 2.5 m along the keel on both sides of the jaws as well.
            harness.Host.ToolWorld.DentOverride = (at, radius) =>
            {
                bool taken = library.TryQueueDestroyAt(at.X, at.Y, radius);
                for (int i = 1; i <= tornEachSide; i++)
                {
                    library.TryQueueDestroyAt(at.X - (2.5f * i), at.Y, 1.5f);
                    library.TryQueueDestroyAt(at.X + (2.5f * i), at.Y, 1.5f);
                }

                return taken;
            };
            RunModes(harness, 150, () => shark.BitesLeft == 0 && shark.Mode is MegMode.GoHome or MegMode.Home, bites + ": the bites over and the megalodon going home");
            Assert.True(shark.BitesLeft == 0 && shark.Mode is MegMode.GoHome or MegMode.Home, $"{bites}: the bites did not end ({shark.Mode}, {shark.BitesLeft} left)");

            // The verdict or the sinking, whichever comes first; then the ship has 30 s more to show it was right.
            RunModes(harness, 120, () => shark.LastEnding.Length > 0 || !double.IsNaN(shark.SunkAt), bites + ": the visit's verdict");
            string verdict = shark.LastEnding;
            double verdictAt = shark.Clock;
            // Thirty seconds of the game's clock more, or until the ship is counted sunk: the stimulus.
            double watchUntil = harness.App.Time.RealtimeSinceStartup + 30;
            while (double.IsNaN(shark.SunkAt) && harness.App.Time.RealtimeSinceStartup < watchUntil)
            {
                harness.PacedFrame();
            }
            double sunkAfter = shark.SunkAt - verdictAt;

            Assert.True(holds ? verdict == "survived" : verdict != "survived",
                $"{bites}: the verdict was '{verdict}' and the ship counted sunk {sunkAfter:0.0} s after it");
            // A ship that held is still afloat half a minute later.
            Assert.True(!holds || double.IsNaN(shark.SunkAt), $"{bites}: the ship counted sunk {sunkAfter:0.0} s after the verdict '{verdict}'");
        }
    }

    [Fact]
    public void TheBreachLeapsOutOfTheSeaBesideTheShipAndFallsBackBeforeSwimmingAway()
    {
        var (harness, _) = StartInBermuda(m => m.SetTestPlan(opening: 3, teaserAt: 1f, attackAt: 200f, passes: 0));
        using (harness)
        {
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            var steps = new List<(int Step, bool Air)>();
            harness.RunUntilWithinGameSeconds(40, () =>
            {
                if (shark.Mode == MegMode.Breach && (steps.Count == 0 || steps[^1] != (shark.Step, shark.Airborne)))
                {
                    steps.Add((shark.Step, shark.Airborne));
                }

                return shark.Mode == MegMode.Away;
            }, () => "the megalodon away after its leap (" + shark.Mode + ")");

            // Rising, in the air, back under water, fading: never the six seconds' give-up that skips the leap.
            Assert.Equal([(0, false), (1, true), (2, false), (3, false)], steps);
            Assert.Equal((MegMode.Away, 1), (shark.Mode, shark.Counts.Breaches));
        }
    }

    [Fact]
    public void TheNudgeRamsTheBowWithOneFieldThatIsTakenAwayWhenItsTimeIsUp()
    {
        var (harness, _) = StartInBermuda(m => m.SetTestPlan(opening: 5, teaserAt: 1f, attackAt: 200f, passes: 0));
        using (harness)
        {
            var fields = new List<Divuvo.Native.NativeApi.ToolCommand>();
            harness.Host.ToolWorld.SubmitOverride = command =>
            {
                if (command.ToolId == (uint)Divuvo.Native.NativeApi.ToolId.LiftField)
                {
                    fields.Add(command);
                }

                return Divuvo.Native.NativeApi.Result.Ok;
            };
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            List<MegMode> modes = RunModes(harness, 30, () => shark.Mode == MegMode.Away, "the megalodon away");

            Assert.Equal([MegMode.Home, MegMode.Nudge, MegMode.Away], modes);
            Assert.Equal((1, 1, 0, 0), (shark.Push.FieldCounts.Placements, shark.Push.FieldCounts.Removals, shark.Push.FieldCounts.Refused, shark.Push.FieldCounts.Crowded));
            // Begin and End of the field across the bow, then a Begin and End of no length at its start that takes it away.
            Assert.Equal(4, fields.Count);
            Assert.Equal(new uint[] { 0, 2, 0, 2 }, fields.Select(c => c.Phase));
            Assert.Equal(fields[0].GestureId, fields[1].GestureId);
            Assert.NotEqual(fields[0].GestureId, fields[2].GestureId);
            Assert.True(fields[1].WorldX - fields[0].WorldX > 1f, "the field runs along the bow");
            Assert.Equal((fields[0].WorldX, fields[0].WorldY), (fields[2].WorldX, fields[3].WorldY));
            // The ram made this visit's fight an angry one.
            Assert.Equal(Divuvo.Meta.RemoteConfig.DivuvoRemoteConfig.Darazodoz.BitesAngry, shark.BitesLeft);
        }
    }

    [Fact]
    public void AFieldTheLibraryKeepsAfterItsRemovalIsSweptAgainEveryTwelfthFrameAndTheSweepEndsOnceItIsGone()
    {
        var (harness, _) = StartInBermuda(m => m.SetTestPlan(opening: 5, teaserAt: 1f, attackAt: 200f, passes: 0));
        using (harness)
        {
            var session = (DivuvoPelwickHostSession)harness.Host.Session!;
            IDivuvoCommandPort library = session;
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            int frame = 0;
            ulong placement = 0;
            bool removalsLost = true;
            // Frames at which a removal's tap (every field gesture after the placement) began.
            var taps = new List<int>();
            harness.Host.ToolWorld.SubmitOverride = command =>
            {
                if (command.ToolId != (uint)Divuvo.Native.NativeApi.ToolId.LiftField)
                {
                    return library.SubmitToolCommand(ref command);
                }

                placement = placement == 0 ? command.GestureId : placement;
                if (command.GestureId != placement)
                {
                    if (command.Phase == (uint)Divuvo.Native.NativeApi.ToolPhase.Begin)
                    {
                        taps.Add(frame);
                    }

                    // A library that takes the tap and loses it: the field stays listed.
                    if (removalsLost)
                    {
                        return Divuvo.Native.NativeApi.Result.Ok;
                    }
                }

                return library.SubmitToolCommand(ref command);
            };

            bool Listed()
            {
                IDivuvoSnapshotView snapshot = session.Native;
                for (int i = 0; i < Math.Min(snapshot.LiftFieldRenderCount, (uint)snapshot.LiftFieldRenderSpecs.Length); i++)
                {
                    if (shark.Push.FieldIsOurs(snapshot.LiftFieldRenderSpecs[i]))
                    {
                        return true;
                    }
                }

                return false;
            }

            void Run(int frames, Func<bool>? until = null)
            {
                for (int i = 0; i < frames && !(until?.Invoke() ?? false); i++)
                {
                    frame++;
                    harness.App.RunFrame();
                }
            }

            Run(60 * 30, () => shark.Push.FieldCounts.Removals == 1);
            Assert.Equal((1, 1), (shark.Push.FieldCounts.Placements, shark.Push.FieldCounts.Removals));
            int removedAt = Assert.Single(taps);
            Run(12 * 10);
            Assert.True(Listed(), "the library lost the removal and still lists the megalodon's field");

            // Eleven quiet frames after the removal, then one tap on the twelfth and every twelfth after.
            int[] gaps = taps.Zip(taps.Skip(1), (a, b) => b - a).ToArray();
            Assert.Equal(Enumerable.Repeat(12, 10), gaps);
            Assert.Equal((10, 0), (shark.Push.FieldCounts.Strays, shark.Push.FieldCounts.Refused));

            removalsLost = false;
            Run(12 + 1);
            Assert.False(Listed(), "the next sweep took the field away");
            Assert.Equal(removedAt + 11 * 12, taps[^1]);
            Run(300);
            Assert.Equal((12, 11), (taps.Count, shark.Push.FieldCounts.Strays));
        }
    }

    [Fact]
    public void AScareCountsOnceForOneCauseAndALoadDroppedOnTheFinMakesItFlee()
    {
        var (harness, _) = StartInBermuda(m => m.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 20f, passes: 0));
        using (harness)
        {
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            shark.ScareForTest(10f, "saw", breakOff: false);
            shark.ScareForTest(10f, "saw", breakOff: false);
            shark.ScareForTest(10f, "bomb", breakOff: false);
            Assert.Equal(2, shark.Counter.Scares);

            RunModes(harness, 60, () => shark.Mode == MegMode.Fin && shark.ModeTime > 1f, "the fin up a second");
            Assert.Equal(MegMode.Fin, shark.Mode);
            harness.Host.FallingLoadWatchers.NoteDrop(shark.Position + new System.Numerics.Vector2(6f, 30f));
            RunModes(harness, 10 / 60.0, () => shark.Mode == MegMode.Flee, "the flight from the weight");

            Assert.Equal((MegMode.Flee, "weight", "fled"), (shark.Mode, shark.Counter.LastHit, shark.LastEnding));
            Assert.False(shark.FightOn);
            Assert.Equal(2, harness.Host.Darazodoz.Record.Anger);
        }
    }

    [Fact]
    public void AWakingKrakenSendsItAwayFromItsTeaserAndHoldsItsTimers()
    {
        var (harness, _) = StartInBermuda(m => m.SetTestPlan(opening: 1, teaserAt: 1f, attackAt: 25f, passes: 1));
        using (harness)
        {
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            RunModes(harness, 10, () => shark.Mode == MegMode.Teaser, "the teaser");
            Assert.Equal(MegMode.Teaser, shark.Mode);

            shark.KrakenKeepsAwayForTest(true);
            // Three seconds of the visit with the kraken keeping it away: the stimulus.
            harness.App.RunFrames(60 * 3);

            float t = shark.VisitTime;
            Assert.Equal((MegMode.Away, 1), (shark.Mode, shark.Aborts));
            Assert.True(shark.AttackAt >= t + 4.9f && shark.NextPassAt >= t + 4.9f, $"attack {shark.AttackAt} pass {shark.NextPassAt} at {t}");
            shark.KrakenKeepsAwayForTest(null);
        }
    }

    [Fact]
    public void TheSameSeedPlansTheSameVisitsAndTheFirstVisitIsATeaserWithTwoPasses()
    {
        var plans = new List<(int, float, float, int, int, int)>[2];
        for (int run = 0; run < 2; run++)
        {
            var (harness, _) = StartInBermuda(m => m.SetTestPlan());
            using (harness)
            {
                harness.Host.Darazodoz.Record.Forget();
                plans[run] = [];
                for (int visit = 0; visit < 3; visit++)
                {
                    int entries = harness.Host.Darazodoz.Record.Entries;
                    harness.Host.RequestRestart("test");
                    harness.App.RunFrame();
                    Assert.True(harness.RunUntilRunning() > 0, harness.Host.ErrorText);
                    harness.RunUntil(() => harness.Host.Darazodoz.Record.Entries > entries, "the shark planning its visit to the new session");
                    plans[run].Add(harness.Host.Darazodoz.Plan);
                }
            }
        }

        Assert.Equal(plans[0], plans[1]);
        (int opening, float teaser, float attack, int passes, _, _) = plans[0][0];
        Assert.Equal((1, 5f, 2), (opening, teaser, passes));
        Assert.InRange(attack, 30f, 45f);
        Assert.All(plans[0].Skip(1), p => Assert.InRange(p.Item3, 30f, 90f));
        Assert.NotEqual(plans[0][1].Item1, plans[0][2].Item1);
    }

    [Fact]
    public void TheCallFromTheDeepBringsTheOpeningNowAndTheAttackSoonAfter()
    {
        var (harness, _) = StartInBermuda(m => m.SetTestPlan(opening: 1, teaserAt: 100f, attackAt: 200f, passes: 2));
        using (harness)
        {
            DivuvoDarazodoz shark = harness.Host.Darazodoz;
            // Half a second of the visit's clock before the call, so the call lands on a visit already under way: the stimulus.
            harness.App.RunFrames(30);
            float t = shark.VisitTime;
            harness.Host.Features.SeaBeasts.CallDarazodozEarly!();

            Assert.Equal((t, 0), (shark.TeaserAt, shark.PassesLeft));
            Assert.Equal(MathF.Max(t + 8f, 20f), shark.AttackAt);
            RunModes(harness, 1, () => shark.Mode != MegMode.Home, "the megalodon out of its den");
            Assert.Equal(MegMode.Teaser, shark.Mode);
        }
    }
}
