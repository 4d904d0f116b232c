/*
 * Checks the arithmetic behind the effects without a window or a session. The sharing and sampling
 * rules are static functions called with hand-worked numbers, while the drawings, sparks, ripples
 * and debris tracks are built without shaders and read through their counts and vertex lists. The
 * stateful ones depend on call order: debris is resolved between BeginFrame and EndFrame, and
 * emitted sparks get their vertices from Update. The sparkle tests raise the viewport's second
 * number for each new refresh of a drawing.
 */
using System.Numerics;
using Divuvo.Presentation;
using Divuvo.Presentation.Effects;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Presentation.Effects;

/// <summary>The budgets and levels of detail of the effects: how a budget is split between two ships, which samples
/// are kept, how many fireballs and debris pieces a frame shows, and what full tables give way.</summary>
public sealed class EffectBudgetTests
{
    /// <summary>
    /// Feeds one bubble to both drawing modes. One writes turned corners into the vertices; the
    /// other writes the centre four times and leaves angle and scale in the colour for the shader.
    /// </summary>
    [Fact]
    public void BubbleCornersAreTurnedByTheirAngleWhenTheShaderDoesNotPlaceThem()
    {
        // A bubble of scale 2 turned a quarter turn: u = 2 (cos, -sin) = (0, -2), w = 2 (sin, cos) = (2, 0).
        var bubble = new AirBubbleRenderSpec { PositionX = 10f, PositionY = -3f, Scale = 2f, Alpha = 0.5f, Angle = MathF.PI / 2f };
        // With the centre at (10, -3) the corners are centre - u - w, centre - u + w, centre + u +
        // w and centre + u - w, so the first is (10 - 0 - 2, -3 + 2 - 0) = (8, -1).
        Vector2[] expected = [new(8f, -1f), new(12f, -1f), new(12f, -5f), new(8f, -5f)];
        var placed = new DivuvoOutcomeDrawing(shaders: null, useAirBubbleVertexExpansion: false);
        var expanded = new DivuvoOutcomeDrawing(shaders: null);
        Assert.True(expanded.AirBubbleVertexExpansion);
        var viewport = DivuvoPresentationInterestViewport.FromVisibleBounds(1, 10, new System.Drawing.RectangleF(-50f, -50f, 100f, 100f));
        foreach (DivuvoOutcomeDrawing drawing in new[] { placed, expanded })
        {
            drawing.UpdateAirBubbles(1, 1, [bubble], 1, 10, viewport, surfaced: 0);
            Assert.Equal(1, drawing.ActiveAirBubbleCount);
        }

        ReadOnlySpan<Vector3> corners = placed.AirBubbleVertices(0);
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector2.Distance(expected[i], new Vector2(corners[i].X, corners[i].Y)) < 1e-4f, $"corner {i} is at {corners[i]}, not {expected[i]}");
            Assert.Equal(new Vector4(1f, 1f, 1f, 0.5f), placed.AirBubbleColours(0)[i]);
            Assert.Equal(new Vector2(10f, -3f), new Vector2(expanded.AirBubbleVertices(0)[i].X, expanded.AirBubbleVertices(0)[i].Y));
            // When the shader places the corners, the colour holds the angle, the scale, a zero
            // and the alpha instead of a tint.
            Assert.Equal(new Vector4(MathF.PI / 2f, 2f, 0f, 0.5f), expanded.AirBubbleColours(0)[i]);
        }
    }

    /// <summary>
    /// A rectangle needs finite numbers, a positive size and edges inside 0 to 1. The first case
    /// ends at 0.5 + 0.6 = 1.1 and is refused; the last ends at exactly 1 on both axes and is
    /// taken.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0.6f, 1f, false)]
    [InlineData(0f, 0f, 0f, 1f, false)]
    [InlineData(float.NaN, 0f, 0.5f, 0.5f, false)]
    [InlineData(-0.1f, 0f, 0.5f, 0.5f, false)]
    [InlineData(0f, 0f, 1f, 1f, true)]
    [InlineData(0.5f, 0.25f, 0.5f, 0.75f, true)]
    public void OnlyABubblePictureWithinItsTextureIsTaken(float x, float y, float width, float height, bool taken)
    {
        var rect = new System.Drawing.RectangleF(x, y, width, height);
        Assert.Equal(taken, DivuvoOutcomeDrawing.IsNormalizedUvRect(rect));
        if (!taken)
        {
            // The constructor applies the same rule, so a bad rectangle fails at once and not at
            // the first drawn bubble.
            var e = Assert.Throws<ArgumentOutOfRangeException>(() => new DivuvoOutcomeDrawing(shaders: null, airBubbleUvRect: rect));
            Assert.Contains("Sea-fizz texture UV must be finite and normalized", e.Message);
        }
    }

    /// <summary>
    /// With 300 and 100 bubbles and room for 200, the first ship gets 300 / 400 of it, 150. For
    /// 1000 and 1 the plain share would leave the second ship nothing, so it is given one. A budget
    /// of 1 cannot serve both and goes to the first ship.
    /// </summary>
    [Theory]
    [InlineData(300, 100, 200, 150, 50)]
    [InlineData(1000, 1, 10, 9, 1)]
    [InlineData(0, 40, 10, 0, 10)]
    [InlineData(5, 5, 100, 5, 5)]
    [InlineData(5, 5, 10, 5, 5)]
    [InlineData(7, 3, 1, 1, 0)]
    public void ABubbleBudgetIsSplitByShareWithEveryShipKeepingOne(int ship0, int ship1, int budget, int expected0, int expected1)
    {
        // The budget is first cut down to the number of bubbles, because the split refuses a count
        // above the two ships' total.
        int n = DivuvoOutcomeDrawing.ResolveBoundedPresentationCount(ship0 + ship1, budget);
        Assert.Equal((expected0, expected1), DivuvoOutcomeDrawing.ResolveTwoShipPresentationCounts(ship0, ship1, n));
    }

    [Fact]
    public void SamplesAreTheMiddlesOfEqualRunsAndBadRequestsFail()
    {
        // Ten items in three runs of 3.33 have their middles at 1.67, 5 and 8.33, which round down
        // to 1, 5 and 8. When all are wanted, each index comes back once.
        Assert.Equal(new[] { 1, 5, 8 }, Enumerable.Range(0, 3).Select(k => DivuvoOutcomeDrawing.SelectEvenlySpacedSourceIndex(10, 3, k)));
        Assert.Equal(new[] { 0, 1, 2 }, Enumerable.Range(0, 3).Select(k => DivuvoOutcomeDrawing.SelectEvenlySpacedSourceIndex(3, 3, k)));
        // Asking for more than there is fails: 4 samples from 3 items, or 8 places for 3 + 4
        // bubbles. A negative count fails too.
        Assert.Throws<ArgumentOutOfRangeException>(() => DivuvoOutcomeDrawing.SelectEvenlySpacedSourceIndex(3, 4, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => DivuvoOutcomeDrawing.ResolveTwoShipPresentationCounts(3, 4, 8));
        Assert.Throws<ArgumentOutOfRangeException>(() => DivuvoOutcomeDrawing.ResolveBoundedPresentationCount(-1, 4));
        var drawing = new DivuvoOutcomeDrawing(shaders: null);
        Assert.Throws<ArgumentOutOfRangeException>(() => drawing.SetAirBubblePresentationPolicy(0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => drawing.SetAirBubblePresentationPolicy(100, 0));
        // A budget above the limit is cut to 4096 and does not fail, unlike the zeros above.
        drawing.SetAirBubblePresentationPolicy(5000, 2);
        Assert.Equal(4096, drawing.EffectiveAirBubblePresentationBudget);
    }

    /// <summary>
    /// Shares follow the counts, and a ship with any fireball keeps at least one, as in 1 against
    /// 100. Exact halves go to the even number: 5 of 64 gives 2.5 and 3 of 64 gives 1.5, and both
    /// become 2.
    /// </summary>
    [Theory]
    [InlineData(40, 24, 20, 12)]
    [InlineData(1, 100, 1, 31)]
    [InlineData(5, 59, 2, 30)]
    [InlineData(3, 61, 2, 30)]
    [InlineData(0, 64, 0, 32)]
    [InlineData(10, 0, 10, 0)]
    [InlineData(20, 20, 16, 16)]
    public void TheFireballBudgetOf32IsSharedBetweenTheShips(int count0, int count1, int budget0, int budget1)
    {
        int budget = Math.Min(count0 + count1, DivuvoSourceVfxP0B.MobileExplosionPresentationBudget);
        Assert.Equal((budget0, budget1), DivuvoSourceVfxP0B.AllocateExplosionBudgets(count0, count1, budget, shipCount: 2));
    }

    /// <summary>
    /// The kept indices fit a running share: k stays when (k + 1) * budget / count reaches a new
    /// whole number. For 3 of 5 the shares are 0.6, 1.2, 1.8, 2.4 and 3, so 1, 3 and 4 stay.
    /// </summary>
    [Fact]
    public void SixtyFourFireballsOnOneShipShowEverySecondOneAndTheLast()
    {
        int[] kept = Enumerable.Range(0, 64).Where(k => DivuvoSourceVfxP0B.IsSelected(k, 64, 32)).ToArray();
        Assert.Equal(32, kept.Length);
        Assert.Equal(Enumerable.Range(0, 32).Select(i => 2 * i + 1), kept);
        Assert.Equal(new[] { 1, 3, 4 }, Enumerable.Range(0, 5).Where(k => DivuvoSourceVfxP0B.IsSelected(k, 5, 3)));
    }

    /// <summary>
    /// A piece is shown when its seed is below the budget's share of all pieces. The seed must
    /// survive from frame to frame, or debris would flicker in and out as it flies.
    /// </summary>
    [Fact]
    public void FiveThousandDebrisPiecesKeepAboutTheBudgetByTheirSteadySeeds()
    {
        var motion = new DivuvoDebrisMotion(2, 32768);
        float keep = (float)DivuvoSourceVfxP0B.MobileDebrisPresentationBudget / 5000;
        int[] kept = new int[2];
        for (int frame = 0; frame < 2; frame++)
        {
            motion.BeginFrame(frame * 0.02);
            for (int i = 0; i < 5000; i++)
            {
                // Each piece moves 0.1 m a frame: the same piece keeps its seed.
                DivuvoDebrisMotion.Track t = motion.Resolve(0, new Vector2(i * 4f + frame * 0.1f, 0f), 0x808080);
                // Pieces stand 4 m apart and move 0.1 m, so each new position is far nearer to its
                // own old track than to a neighbour's.
                kept[frame] += t.Seed < keep ? 1 : 0;
                if (frame == 1)
                {
                    // A move of 0.1 m in 0.02 s gives 5 m/s, and the age is the time since the
                    // first frame.
                    Assert.Equal(5f, t.Velocity.X, 1);
                    Assert.Equal(0.02f, t.Age, 4);
                }
            }

            motion.EndFrame();
        }

        // The seeds decide piece by piece, so the kept number is only near the budget, but it must
        // be the same in both frames.
        Assert.InRange(kept[0], 1900, 2200);
        Assert.Equal(kept[0], kept[1]);
    }

    [Fact]
    public void TheSecondShipsTracksAreMadeWithItsFirstPieceAndFollowItFromTheNextFrame()
    {
        var motion = new DivuvoDebrisMotion(2, 64);
        motion.BeginFrame(0.0);
        motion.Resolve(0, new Vector2(1f, 0f), 0x808080);
        // Keeping the second ship's tracks before it has any piece must not create its slot.
        motion.Keep(1);
        motion.EndFrame();
        Assert.False(motion.HasSlot(1));
        Assert.Equal(0, motion.TrackCount(1));

        // Made in the middle of a frame, after the previous tracks were hashed: the piece is new, then followed.
        motion.BeginFrame(0.02);
        motion.Resolve(0, new Vector2(1.1f, 0f), 0x808080);
        DivuvoDebrisMotion.Track first = motion.Resolve(1, new Vector2(5f, 0f), 0x808080);
        motion.EndFrame();
        motion.BeginFrame(0.04);
        DivuvoDebrisMotion.Track second = motion.Resolve(1, new Vector2(5.1f, 0f), 0x808080);
        motion.EndFrame();

        Assert.True(motion.HasSlot(1));
        Assert.Equal(0f, first.Age);
        // The same seed shows that the second call found the first piece's track. Its age is now
        // 0.04 - 0.02 s and its speed 0.1 / 0.02 = 5 m/s.
        Assert.Equal((first.Seed, 0.02f), (second.Seed, second.Age));
        Assert.Equal(5f, second.Velocity.X, 1);
    }

    /// <summary>
    /// Covers the limits of both tables: nothing asked for, more asked for than fits, and
    /// everything gone or given way afterwards.
    /// </summary>
    [Fact]
    public void FullSparkAndRippleTablesGiveWayToTheNewest()
    {
        var sparks = new DivuvoToolSparks(shaders: null);
        sparks.EmitMetal(Vector2.Zero, 0, 1f, 2f);
        Assert.Equal(0, sparks.Count);
        sparks.EmitMetal(Vector2.Zero, 200, 9f, 20f);
        Assert.Equal(DivuvoToolSparks.Capacity, sparks.Count);
        sparks.Update(0f);
        sparks.Update(0.25f);
        sparks.Update(0.5f);
        Assert.Equal(0, sparks.Count);

        var ripples = new DivuvoSurfaceRipples(shaders: null);
        // The offers at 10 and 10.5 lie close together, and the one with the smaller second value,
        // 0.05, stays. The three left come out in rising order of that value: 0.05, 0.3 and 0.5.
        ripples.Offer(0f, 0.5f, 0.2f);
        ripples.Offer(10f, 0.1f, 0.2f);
        ripples.Offer(20f, 0.3f, 2f);
        ripples.Offer(10.5f, 0.05f, 0.2f);
        ripples.Spawn(3, _ => 1f);
        Assert.Equal(new[] { 10.5f, 20f, 0f }, ripples.Rings.ToArray().Select(r => r.Centre.X));
        Assert.Equal(1.3f, ripples.Rings[1].Radius, 4);
        ripples.Offer(0f, 0.1f, 0f);
        // Spawning without a function adds no ring, so the total stays at three.
        ripples.Spawn(10, null);
        Assert.Equal(3, ripples.SpawnedTotal);
    }

    [Fact]
    public void AToolSparkIsNoLongerThanItsWayAndAtLeastAFewPixelsWideAndPointsUpWhenAlmostStill()
    {
        // Fresh at 10 m/s its streak would be 0.45 m, but it has come no way yet: one pixel long. At 0.1 m a pixel
        // it is 1.5 pixels wide each side, wider than the metal's own 0.04 m.
        var fresh = new DivuvoToolSparks(shaders: null) { PixelSize = 0.1f };
        fresh.EmitMetal(new Vector2(3f, 4f), 1, 10f, 10f);
        fresh.Update(0f);
        ReadOnlySpan<Vector3> v = fresh.Vertices;
        // Vertices 0 and 2 lie along the streak and 0 and 1 across it. The width is two sides of
        // 1.5 pixels: 2 * 1.5 * 0.1 = 0.3 m.
        Assert.Equal(0.1f, Vector3.Distance(v[0], v[2]), 4);
        Assert.Equal(0.3f, Vector3.Distance(v[0], v[1]), 4);
        // The middle of vertices 2 and 3 is the head, which is still at the point of emission.
        Assert.Equal(new Vector3(3f, 4f, 0f), (v[2] + v[3]) / 2f);

        // A tenth of a second later it has come about 0.84 m: its streak is the nine pixels, not its 0.37 m of speed.
        fresh.Update(0.1f);
        Assert.Equal(1, fresh.Count);
        Assert.Equal(0.9f, Vector3.Distance(fresh.Vertices[0], fresh.Vertices[2]), 3);

        // A spark crawling at 0.005 m/s has no direction of its own: it is drawn straight up.
        var still = new DivuvoToolSparks(shaders: null) { PixelSize = 0.01f, GravityShare = 0f };
        still.EmitMetal(Vector2.Zero, 1, 0.005f, 0.005f);
        still.Update(0f);
        still.Update(0.2f);
        Assert.Equal(1, still.Count);
        ReadOnlySpan<Vector3> up = still.Vertices;
        Assert.Equal(up[0].X, up[2].X, 5);
        Assert.True(up[2].Y > up[0].Y);
        // Here 1.5 pixels are only 0.015 m, so the metal's own 0.04 m a side decides the width:
        // 0.08 m in all.
        Assert.Equal(0.08f, up[0].X - up[1].X, 5);
        Assert.Equal(up[0].Y, up[1].Y, 5);
    }

    [Fact]
    public void ASparkleStreaksAlongItsFlightAndCoolsWithItsProgress()
    {
        var still = new SparkleRenderSpec { PositionX = 1f, PositionY = 2f };
        (Vector2 head, Vector2 tail, Vector2 side) = DivuvoOutcomeDrawing.SparkStreak(still);
        // Without any speed the spark still gets a streak 1.2 long, pointing up, so no direction
        // has to be made from a zero velocity.
        Assert.Equal(1.2f, Vector2.Distance(head, tail), 4);
        Assert.True(head.Y > tail.Y);

        var fast = new SparkleRenderSpec { VelocityX = 100f };
        (head, tail, side) = DivuvoOutcomeDrawing.SparkStreak(fast);
        // At 100 m/s the streak is 3 long and runs from x -2.85 to 0.15, so nearly all of it
        // trails behind the spark's position.
        Assert.Equal(3f, head.X - tail.X, 4);
        Assert.Equal(0.15f, head.X, 4);
        Assert.Equal(0.525f, side.Length(), 4);

        Vector4 hot = new(1f, 1f, 1f, 1f), cool = new(1f, 0f, 0f, 1f);
        // A spark starts fully transparent in its hot colour. Progress beyond 1 is treated as the
        // end, so 1.5 gives the cool colour unchanged.
        Assert.Equal(new Vector4(1f, 1f, 1f, 0f), DivuvoOutcomeDrawing.SparkColour(0f, hot, cool));
        Assert.Equal(new Vector4(1f, 0f, 0f, 1f), DivuvoOutcomeDrawing.SparkColour(1.5f, hot, cool));

        var drawing = new DivuvoOutcomeDrawing(shaders: null);
        drawing.ConfigureShipDepth(2, 0, 0);
        var viewport = DivuvoPresentationInterestViewport.FailOpen(7, 1);
        // One record more than two slots of 16384 can hold. The first 16384 keep ship 0 by default
        // and the rest are given to ship 1.
        var sparkles = new SparkleRenderSpec[32769];
        for (int i = 16384; i < sparkles.Length; i++)
        {
            sparkles[i].ShipId = 1;
        }

        // The second ship's lists wait for its first particle; then they grow to hold the slot's full capacity.
        Assert.Equal(((true, true), (false, false)), (drawing.ParticleMeshesMade(0), drawing.ParticleMeshesMade(1)));
        drawing.UpdateSparkles(7, 7, sparkles, 32768, viewport);
        Assert.Equal(32768, drawing.ActiveSparkleCount);
        Assert.Equal((16384, (true, false)), (drawing.SparklesOnShip(1), drawing.ParticleMeshesMade(1)));
        Assert.Throws<InvalidOperationException>(() => drawing.UpdateSparkles(7, 7, sparkles, 32769, viewport));
        // Moving one record to ship 0 gives that ship 16385, one over its slot. The total is well
        // within the limit, so this reaches the check for a single slot and not the one for the
        // whole stream.
        sparkles[16384].ShipId = 0;
        Assert.Equal("Sparkle ship-slot GPU capacity is smaller than the native maximum",
            Assert.Throws<InvalidOperationException>(() => drawing.UpdateSparkles(7, 7, sparkles, 16385, DivuvoPresentationInterestViewport.FailOpen(7, 2))).Message);

        // A ship whose sparks are gone from the stream empties its slot at its next refresh and uploads nothing.
        var after = new DivuvoOutcomeDrawing(shaders: null);
        after.ConfigureShipDepth(2, 0, 0);
        after.UpdateSparkles(7, 7, sparkles, 3, DivuvoPresentationInterestViewport.FailOpen(7, 1));
        Assert.Equal((3, 3 * 112), (after.SparklesOnShip(0), after.SparkleDynamicUploadBytes));
        // The count of 0 makes the drawing ignore the records still in the array, and the raised
        // refresh number makes it take in the change.
        after.UpdateSparkles(7, 7, sparkles, 0, DivuvoPresentationInterestViewport.FailOpen(7, 2));
        Assert.Equal((0, 0, 0), (after.ActiveSparkleCount, after.SparkleDynamicUploadBytes, after.SparklesOnShip(0)));
    }

    /// <summary>
    /// The radius grows with the square root of the count: 14.4 * 1.414 = 20.36 for 2. For 3 that
    /// would be 24.9, but it stops at 1.6 * 14.4 = 23.04. A count of 0 is treated as 1.
    /// </summary>
    [Theory]
    [InlineData(1u, 14.4f)]
    [InlineData(2u, 20.3647f)]
    [InlineData(3u, 23.04f)]
    [InlineData(0u, 14.4f)]
    public void APulseGrowsFromItsRadiusOverItsTwentyTwoTicks(uint count, float radius)
    {
        var drawing = new DivuvoOutcomeDrawing(shaders: null);
        drawing.AddPulse(new OutcomeEvent { EventId = 5, Tick = 100, Count = count, WorldX = 0f, WorldY = 0f }, Vector4.One);
        Assert.Equal(radius, drawing.Pulses[0].Radius, 3);
        drawing.UpdatePulses(100);
        // The pulse sits at the origin, so a corner's X is its present reach, which begins at nine
        // tenths of the radius.
        Assert.Equal(0.9f * radius, drawing.PulseCorners[2].X, 3);
        drawing.UpdatePulses(111);
        // Tick 111 is 11 of 22 ticks after the start, hence a progress of 0.5. At tick 122 the
        // pulse is gone.
        Assert.Equal(0.5f, drawing.PulseData[0].Y, 4);
        drawing.UpdatePulses(122);
        Assert.Equal(0, drawing.ActivePulseCount);
    }

    [Fact]
    public void SmashRingsAreRedWhileChargingGreenWhenFullAndStayRetired()
    {
        var drawing = new DivuvoOutcomeDrawing(shaders: null);
        // The charge is in Scalar1. At 0.99 the ring is still red, and exactly 1 is needed for
        // green; the second result has the same gesture id and changes the ring already there.
        drawing.UpsertSmashRing(new ToolCommandResult { ResultId = 1, GestureId = 4, Tick = 10, Scalar0 = 3f, Scalar1 = 0.99f });
        drawing.UpdateSmashRings(10);
        Assert.Equal(219f / 255f, drawing.SmashRingColours[0].X, 4);
        drawing.UpsertSmashRing(new ToolCommandResult { ResultId = 2, GestureId = 4, Tick = 11, Scalar0 = 3f, Scalar1 = 1f });
        drawing.UpdateSmashRings(11);
        Assert.Equal(155f / 255f, drawing.SmashRingColours[0].Y, 4);
        // Retiring is remembered by gesture id, so the later result with a new ResultId and a full
        // charge does not bring the ring back.
        drawing.RetireSmashGesture(4);
        drawing.UpsertSmashRing(new ToolCommandResult { ResultId = 3, GestureId = 4, Tick = 12, Scalar0 = 3f, Scalar1 = 1f });
        drawing.UpdateSmashRings(12);
        Assert.Equal(0, drawing.ActiveSmashRingCount);
    }
}
