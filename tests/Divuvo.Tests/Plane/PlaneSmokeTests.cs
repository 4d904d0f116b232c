using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Features;
using Divuvo.Plane;
using Divuvo.Presentation;
using Divuvo.Tools;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>The plane's smoke and the sea's answer off the window: the store of puffs and how it ages and drops them,
/// the wounds' ribbons, a burn's heat the world may refuse, and the rings where the plane's points drop into the sea.</summary>
public sealed class PlaneSmokeTests
{
    /// <summary>The game as the damage sees it: a flat sea at y = 0, a world that takes (or refuses) every tool.</summary>
    private sealed class SeaHost : IDivuvoPlaneDamageHost, IDivuvoPlaneWorld
    {
        public readonly List<ToolCommand> Commands = [];
        public bool Refuse;
        private ulong _gesture;

        public bool AcceptsInput => true;

        public DivuvoToolSelection SelectedTool => DivuvoToolSelection.Thunderbolt;

        public bool TryScreenToWorld(Vector2 screen, out Vector2 world)
        {
            world = screen;
            return true;
        }

        public IDivuvoSnapshotView? DamageSnapshot => null;

        public ReadOnlySpan<Vector3> DrawnPlanePoints => default;

        public bool TryGetSeaSurfaceY(float x, out float y)
        {
            y = 0f;
            return true;
        }

        public bool RuntimeTransport => false;

        public bool QueueDestroyAt(float x, float y, float radius) => !Refuse;

        public bool StageDentOnMaterial(int point, float radius, out Vector2 drawn)
        {
            drawn = default;
            return false;
        }

        public bool DentBusy => false;

        public uint SelectedShipId => 0;

        public ulong AllocateGestureId() => ++_gesture;

        public bool SubmitTool(ToolCommand command)
        {
            if (Refuse)
            {
                return false;
            }

            Commands.Add(command);
            return true;
        }

        public void PaintPlaneWounds(ShipAttributePainter? painter)
        {
        }

        public int Cues;

        public void CueUnavailable() => Cues++;

        public int Presses;

        public void ObserveToolPress() => Presses++;

        public void SparksFrom(Vector2 at, Vector2 carrier, int count)
        {
        }

        public void Shake()
        {
        }
    }

    public static TheoryData<int, int, int> RingCases => new()
    {
        // puffs laid, puffs held, the oldest held (by the order it was laid)
        { 1, 1, 0 },
        { 720, 720, 0 },
        { 721, 720, 1 },
        { 1000, 720, 280 },
    };

    [Theory]
    [MemberData(nameof(RingCases))]
    public void ThePuffRingHoldsSevenHundredAndTwentyAndANewPuffPushesTheOldestOut(int laid, int held, int oldest)
    {
        var ring = new PlanePuffRing();
        var random = new Random(3);
        for (int i = 0; i < laid; i++)
        {
            // Each puff's life tells the order it was laid in.
            ring.Add(new Vector2(i, 0f), Vector2.Zero, 1000f + i, 4f, 8f, 1f, true, 0.01f, false, random);
        }

        Assert.Equal(held, ring.Count);
        Assert.Equal(laid, ring.Made);
        for (int k = 0; k < held; k++)
        {
            Assert.Equal(1000f + oldest + k, ring[k].Life);
        }

        Assert.Equal(0.02f, ring[0].FadeIn);
        Assert.InRange(ring[held - 1].Seed, 0f, 0.999f);
        Assert.InRange(ring[held - 1].Spin, -0.7f, 0.7f);
    }

    public static TheoryData<string, float, float, bool, float, bool> StepCases => new()
    {
        // name, puff x, life left after 1 s, culling on, flight direction, kept
        { "a living puff stays", 10f, 0.5f, true, 1f, true },
        { "one at the end of its life goes", 10f, 0f, false, 1f, false },
        { "behind the edge of a flight toward +x it goes", -60f, 5f, true, 1f, false },
        { "the same puff stays while nothing is culled", -60f, 5f, false, 1f, true },
        { "flying toward -x the far side is behind", 160f, 5f, true, -1f, false },
        { "flying toward -x a puff ahead stays", -40f, 5f, true, -1f, true },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void PuffsDriftSlowingAlongTheFlightAndGoAtTheEndOfTheirLifeOrFarBehindTheView(string name, float x, float left, bool cull, float direction, bool kept)
    {
        var ring = new PlanePuffRing();
        ring.Add(new Vector2(x, 5f), new Vector2(10f, 2f), 1f + left, 4f, 8f, 1f, true, 0.07f, false, new Random(1));
        // A 100 m wide view centred on x = 50: 1.6 half widths and 24 m behind its centre.
        float edge = PlanePuffRing.CullEdge(50f, 100f, direction);
        Assert.Equal(50f - (direction * 104f), edge);
        for (int i = 0; i < 10; i++)
        {
            ring.Step(0.1f, cull, direction, edge);
        }

        Assert.True(kept == (ring.Count == 1), name);
        Assert.Equal(kept ? 0 : cull && left > 0f ? 1 : 0, ring.Culled);
        if (kept)
        {
            // The drift along the flight dies away (e^-1.2 a second), the rise keeps its pace.
            float along = 0f, v = 10f;
            for (int i = 0; i < 10; i++)
            {
                v *= MathF.Exp(-0.12f);
                along += v * 0.1f;
            }

            Assert.Equal(x + along, ring[0].At.X, 3);
            Assert.Equal(7f, ring[0].At.Y, 3);
            Assert.Equal(1f, ring[0].Age, 4);
        }
    }

    [Fact]
    public void APuffFadesInThenThinsAndGrowsFastestAtFirst()
    {
        var p = new PlanePuff { Life = 2f, FadeIn = 0.2f, Alpha = 1f, From = 4f, To = 12f };
        Assert.Equal(0f, PlanePuffRing.AlphaOf(p));
        p.Age = 0.1f;
        Assert.True(MathF.Abs(PlanePuffRing.AlphaOf(p) - (0.5f * 0.45f * (1f - ((3f * 0.0025f) - (2f * 0.000125f))))) < 1e-4f);
        p.Age = 1f;
        Assert.Equal(0.225f, PlanePuffRing.AlphaOf(p), 4);
        Assert.Equal(10f, PlanePuffRing.SizeOf(p), 4);
        p.Age = 2f;
        Assert.Equal(0f, PlanePuffRing.AlphaOf(p));
        Assert.Equal(12f, PlanePuffRing.SizeOf(p), 4);
    }

    private static readonly DivuvoGenericTextureCatalog EffectSprites = DivuvoGenericTextureCatalog.FromDocument(DivuvoGenericTextureCatalog.Parse(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", DivuvoGenericTextureCatalog.CatalogResourcePath + ".json"))));

    // The trail's puffs at their smallest (the least random growth), and the share of its life by which a puff must
    // have joined its neighbours: a dead engine's dark smoke at once, a damaged one's thinner smoke soon after.
    public static TheoryData<string, bool, float, float, float, float> TrailJoinCases => new()
    {
        { "dark", true, 12.65f, 1.15f * 26f, PlaneSmoke.DarkTrailSpacing, 0f },
        { "light", false, 8.05f, 1.15f * 15f, PlaneSmoke.LightTrailSpacing, 0.4f },
    };

    /// <summary>The smoke pictures are soft: only about the middle half of a quad reads as smoke. Puffs laid one
    /// spacing apart make one cloud only when each is drawn at least 1.6 spacings wide; narrower, the trail is a row of
    /// dots.</summary>
    [Theory]
    [MemberData(nameof(TrailJoinCases))]
    public void AnEngineTrailsPuffsWideEnoughToJoinIntoOneCloud(string name, bool dark, float from, float to, float spacing, float share)
    {
        var ring = new PlanePuffRing();
        const float life = 2f;
        for (int k = 0; k < 3; k++)
        {
            ring.Add(new Vector2(-k * spacing, 100f), Vector2.Zero, life, from, to, 1f, dark, 0.07f, skin: false, new Random(k));
        }

        ring.Step(MathF.Max(share * life, 0.1f), cull: false, 1f, 0f);
        var drawn = new List<(Vector2 Centre, float Wide)>();
        foreach (PlanePuff p in ring.Live.ToArray())
        {
            GenericTextureRenderSpec spec = PlaneSmoke.Sprite(EffectSprites, dark ? 14u : 15u, 0u, 0f, p.Seed, p.At, PlanePuffRing.SizeOf(p), p.Angle, 1f);
            DivuvoSourceGenericTexturePresentation.SourceSmokeCorners(spec, EffectSprites.Resolve(spec), 0f, out Vector3 tl, out Vector3 bl, out Vector3 tr, out Vector3 br);
            drawn.Add((new Vector2((tl.X + br.X) / 2f, (tl.Y + br.Y) / 2f), MathF.Min(Vector3.Distance(tl, tr), Vector3.Distance(tl, bl))));
        }

        Assert.Equal(3, drawn.Count);
        for (int k = 1; k < 3; k++)
        {
            float wide = MathF.Min(drawn[k - 1].Wide, drawn[k].Wide), apart = Vector2.Distance(drawn[k - 1].Centre, drawn[k].Centre);
            Assert.True(wide >= 1.6f * apart, $"{name}: puffs {apart:0.0} m apart drawn {wide:0.00} m wide");
        }
    }

    public static TheoryData<string, float[], float, int[]> RibbonCases => new()
    {
        // name, wound x of each call, least way a call, puffs laid by each call
        { "a puff every 1.5 m", [0f, 3.2f, 4f, 4.5f], 0f, [0, 2, 0, 1] },
        { "a jump over 12 m lays nothing along it", [0f, 13f, 14.6f], 0f, [0, 0, 1] },
        { "a wreck's wound at rest still smokes", [0f, 0f, 0f, 0f], 0.8f, [0, 1, 0, 1] },
        { "at most ten a call", [0f, 0f], 40f, [10, 10] },
    };

    [Theory]
    [MemberData(nameof(RibbonCases))]
    public void AWoundSmokesARibbonByTheWayItTravelsAndAtRestAfterTheSea(string name, float[] xs, float least, int[] laid)
    {
        var damage = new DivuvoPlaneDamage();
        var got = xs.Select(x => damage.Wounds.Ribbon(3, new Vector2(x, 40f), least, impacted: least > 0f, new Vector2(60f, 0f))).ToArray();
        Assert.True(laid.SequenceEqual(got), $"{name}: laid {string.Join(",", got)}");
        Assert.Equal(laid.Sum(), damage.Smoke.Puffs.Count);
        Assert.All(Enumerable.Range(0, damage.Smoke.Puffs.Count), k => Assert.Equal(least <= 0f, damage.Smoke.Puffs[k].Skin));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABurnIsHeatOnThePlaneAndOneTheWorldRefusesDrawsNothingAndIsNotCounted(bool refuse)
    {
        var host = new SeaHost { Refuse = refuse };
        var damage = new DivuvoPlaneDamage(host, host);
        ShipRenderVertex[] points = [new() { X = 3f, Y = 40f }, new() { X = 4f, Y = 41f }];

        bool burning = damage.Burning.HeatBurnAt(points, 1, 1.1f, 20f);

        Assert.Equal(!refuse, burning);
        Assert.Equal(refuse ? 0 : 1, damage.Burns);
        Assert.Equal(refuse ? 0 : 1, damage.Burning.Heats);
        Assert.Equal(refuse ? 1 : 0, damage.Burning.HeatsRefused);
        if (!refuse)
        {
            Assert.Equal([(uint)ToolPhase.Begin, (uint)ToolPhase.End], host.Commands.Select(c => c.Phase));
            Assert.All(host.Commands, c => Assert.Equal((uint)ToolId.HeatRay, c.ToolId));
            Assert.Equal(new Vector2(4f, 41f), new Vector2(host.Commands[0].WorldX, host.Commands[0].WorldY));
        }

        // A point that is gone sends nothing.
        Assert.False(damage.Burning.HeatBurnAt(points, 2, 1.1f, 20f));
        Assert.Equal(refuse ? 1 : 0, damage.Burning.HeatsRefused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStrikeOrAHoleTheWorldRefusesDrawsNothingAndIsNotCounted(bool refuse)
    {
        var host = new SeaHost { Refuse = refuse };
        var damage = new DivuvoPlaneDamage(host, host);
        ShipRenderVertex[] points = Divuvo.Tests.Crew.CrewDollCabinTests.Fuselage(40f);
        var snapshot = new Divuvo.Tests.Crew.CrewDollCabinTests.CabinSnapshot(points);
        int aimed = 0, first = 0;
        damage.BoltAimed = (_, _, _) => aimed++;
        damage.FirstStrike = () => first++;
        using var capture = Divuvo.Engine.Logging.Log.Capture();

        // The round's first strike at a point of the flying fuselage.
        bool struck = damage.Strike(snapshot, points, 30, new Vector2(60f, 0f), out bool refused);

        Assert.Equal((!refuse, refuse), (struck, refused));
        Assert.Equal(refuse ? 0 : 1, damage.BoltHits);
        Assert.Equal(refuse ? 0 : 1, damage.Bolts);
        Assert.Equal((refuse ? 0 : 1, refuse ? 0 : 1), (aimed, first));
        Assert.Equal(refuse ? 0 : 1, capture.Lines.Count(l => l.Text.StartsWith("DIVUVO_MVP_PLANE_BOLT n=1 first=1", StringComparison.Ordinal)));
        Assert.Equal(refuse, damage.Burns == 0);
        Assert.Equal(refuse ? 1 : 0, host.Cues);
        // The analytics see a bolt the world took as one use of the tool, and a refused one not at all.
        Assert.Equal(refuse ? 0 : 1, host.Presses);
        if (refuse)
        {
            Assert.Empty(host.Commands);
        }
        else
        {
            Assert.Equal((uint)ToolId.Thunderbolt, host.Commands[0].ToolId);
        }

        // The hole it makes: a disc the world refuses makes no hole and starts nothing.
        Assert.Equal(!refuse, damage.MakeBoltHole(points, 5, new Vector2(60f, 0f)));
        Assert.Equal(refuse ? 0 : 1, damage.BoltHoles);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_BOLT hole=" + (refuse ? "0" : "1") + " at=", StringComparison.Ordinal));
        // A point that is gone sends nothing.
        Assert.False(damage.MakeBoltHole(points, points.Length, Vector2.Zero));
        Assert.False(damage.Strike(snapshot, points, -1, Vector2.Zero, out refused));
        Assert.False(refused);
    }

    [Fact]
    public void APointDroppingIntoTheSeaRingsItAndOnlyWhenItWasSeenAboveTheFrameBefore()
    {
        var sea = new SeaHost();
        var damage = new DivuvoPlaneDamage(sea, sea);
        var points = new ShipRenderVertex[16];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new ShipRenderVertex { X = i, Y = 20f };
        }

        void Frame(float y0, float y5)
        {
            points[0].Y = y0;
            points[5].Y = y5;
            damage.Sea.SeaRings(points, 0.02f);
        }

        Frame(20f, 20f);
        Frame(5f, 20f);
        Frame(0.1f, 20f);
        Assert.Equal(1, damage.Sea.SeaRingCount);
        Frame(0.0f, 20f);
        Assert.Equal(1, damage.Sea.SeaRingCount);

        // Out of the sea and in again: another ring.
        Frame(1f, 20f);
        Frame(0.2f, 20f);
        Assert.Equal(2, damage.Sea.SeaRingCount);

        // A point whose place was unknown the frame before (gone) does not ring coming back under water.
        points[5].X = float.NaN;
        Frame(0.2f, 20f);
        points[5].X = 5f;
        Frame(0.2f, 0.1f);
        Assert.Equal(2, damage.Sea.SeaRingCount);
    }

    [Fact]
    public void ARingRunsTwoFoamStreaksEachWayOverTheSeaAndThrowsOneDashOfSprayAtMostAsHardAsItsCap()
    {
        var sea = new SeaHost();
        var looks = new DivuvoPlaneLooks(null!, null!, null!, null!, null!);
        var damage = new DivuvoPlaneDamage(sea, sea, looks: looks);
        Assert.True(damage.Sea.SeaRing(new Vector2(3f, -0.5f), 5f));

        PlaneDots dots = looks.Dots;
        Assert.Equal(5, dots.Count);
        var streaks = Enumerable.Range(0, 4).Select(i => dots[i]).ToList();
        Assert.All(streaks, d => Assert.Equal((PlaneDots.SeaStreakBlue, 0f, -0.46f), (d.Colour.B, d.Velocity.Y, d.At.Y)));
        Assert.Equal(2, streaks.Count(d => d.Velocity.X < 0f));
        Assert.All(streaks, d => Assert.True(d.Age > 0f && d.Streak, "a streak starts drawn out a little, drawn long"));
        // A power of 5 rings as hard as 1.6: the spray's last size is 1.1 × 1.6.
        Assert.Equal(1.1f * 1.6f, dots[4].Size1, 4);
        Assert.True(dots[4].Velocity.Y > 0f && dots[4].Falls, "the spray is thrown up and falls back");
        // Stepped on, the foam keeps to the water while the spray's rise is slowed by its fall.
        float up = dots[4].Velocity.Y;
        dots.Step(0.1f, null, default);
        dots.Settle(sea.TryGetSeaSurfaceY, null);
        // (This host's sea lies at 0.)
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal((0.04f, 0f), (dots[i].At.Y, dots[i].Velocity.Y)));
        Assert.True(dots[4].Velocity.Y < up - 0.5f, $"the spray rose at {up} m/s and then at {dots[4].Velocity.Y} m/s");
    }

    [Fact]
    public void RingsNeedTokensEightAtMostAtOnceThenOneATenthOfASecond()
    {
        var sea = new SeaHost();
        var damage = new DivuvoPlaneDamage(sea, sea);
        int made = 0;
        while (damage.Sea.SeaRing(Vector2.Zero, 1f))
        {
            made++;
        }

        Assert.Equal(6, made);
        damage.Sea.SeaRings([], 0.1f);
        Assert.True(damage.Sea.SeaRing(Vector2.Zero, 1f));
        Assert.False(damage.Sea.SeaRing(Vector2.Zero, 1f));
        damage.Sea.SeaRings([], 5f);
        made = 0;
        while (damage.Sea.SeaRing(Vector2.Zero, 1f))
        {
            made++;
        }

        Assert.Equal(8, made);
    }

    [Fact]
    public void TheLatticeFindsTheEndsOfSpringsTornThroughOrNewSinceTakeOffEachOnceAndABoltNearbyScorchesThem()
    {
        var damage = new DivuvoPlaneDamage();
        var points = new ShipRenderVertex[16];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new ShipRenderVertex { X = i, Y = 40f };
        }

        StructuralLineElement Spring(uint a, uint b, uint ship = 0) => new() { PointIndexA = a, PointIndexB = b, ShipId = ship };
        var springs = Enumerable.Range(0, 15).Select(i => Spring((uint)i + 1, (uint)i)).Append(Spring(5, 9, ship: 1)).ToList();
        damage.Scorch.NoteHurt(PlaneScorch.HurtBolt, 3);

        // Nothing is kept before the plane flies; then the springs at take-off are the baseline and bare nothing.
        damage.Lattice.LatticeScan(springs.ToArray(), points, flying: false, 0.1f);
        damage.Lattice.LatticeScan(springs.ToArray(), points, flying: true, 0.1f);
        damage.Lattice.LatticeScan(springs.ToArray(), points, flying: true, 0.3f);
        Assert.Equal(0, damage.Lattice.LatticeNewBare);

        // A spring torn through (3-4) and a new one (7-12), the count unchanged: looked over only once the quarter
        // second is up.
        springs.RemoveAll(s => s.PointIndexA == 4);
        springs.Add(Spring(12, 7));
        damage.Lattice.LatticeScan(springs.ToArray(), points, flying: true, 0.1f);
        Assert.Equal(0, damage.Lattice.LatticeNewBare);
        damage.Lattice.LatticeScan(springs.ToArray(), points, flying: true, 0.2f);
        Assert.Equal(4, damage.Lattice.LatticeNewBare);
        Assert.True(damage.Scorch.ScorchOf(3) > 0.5f && damage.Scorch.ScorchOf(4) > 0.3f, "the torn edge by the bolt scorches");

        // Each point is bare once a round, however often it is looked over; the other ship's springs are not the plane's.
        springs.RemoveAll(s => s.PointIndexA == 8 || s.ShipId == 1);
        damage.Lattice.LatticeScan(springs.ToArray(), points, flying: true, 0.3f);
        Assert.Equal(5, damage.Lattice.LatticeNewBare);
    }

    [Fact]
    public void TheCharGlowsWideAndPaleAtEachRootItCanPlaceSizedByTheFlameAndSkipsTheRest()
    {
        var roots = new PlaneFlameRoots(new PlaneDrawn(null, null), new PlaneDamageClock());
        var points = new ShipRenderVertex[4];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new ShipRenderVertex { X = 10f * i, Y = 40f };
        }

        points[2].X = float.NaN;
        // A small flame (its glow held at 1.1 m at least), a point lost from the airframe, a point past its end and a
        // big flame listed twice, which keeps its larger size (held at 2.7 m at most).
        roots.Add(1, 0.1f);
        roots.Add(2, 0.5f);
        roots.Add(9, 0.5f);
        roots.Add(3, 0.4f);
        roots.Add(3, 0.9f);
        var quads = new PlaneQuadList(16);
        roots.CharGlow(quads, points, DivuvoPlanePropLook.Dot);

        Assert.Equal(4, quads.Count);
        (float Across, Color32 Tint) Glow(int k) => (quads.Quads[k].B.X - quads.Quads[k].A.X, quads.Quads[k].Tint);
        foreach ((int first, float wide) in new[] { (0, 1.1f), (2, 2.7f) })
        {
            (float across, Color32 tint) = Glow(first);
            Assert.InRange(across, 0.86f * wide, wide + 0.01f);
            Assert.Equal(new Color32(235, 140, 56, 51), tint);
            (float heart, Color32 pale) = Glow(first + 1);
            Assert.Equal(0.42f * across, heart, 3);
            Assert.Equal(new Color32(255, 226, 170, 92), pale);
        }

        Assert.Equal(10f, (quads.Quads[0].A.X + quads.Quads[0].B.X) / 2f, 3);
        Assert.Equal(30f, (quads.Quads[2].A.X + quads.Quads[2].B.X) / 2f, 3);
    }
}
