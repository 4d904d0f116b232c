using System.Numerics;
using Divuvo.Catalogue;
using Divuvo.Engine.Logging;
using Divuvo.Features;
using Divuvo.Helicopter;
using Divuvo.Meta.Analytics;
using static Divuvo.Native.NativeApi;

using static Divuvo.Tests.Helicopter.HelicopterFrames;

namespace Divuvo.Tests.Helicopter;

/// <summary>What brings the helicopter down and what is left of it: a blast hurts it and a second one crashes it;
/// the megalodon's leap crashes it at once; the wreck floats, floods and sinks, its blades are thrown and its pilot
/// bails out; a crash while six wrecks live leaves the older wrecks whole.</summary>
[Collection("ShipDataStatics")]
public sealed class HelicopterCrashTests
{
    [Theory]
    [InlineData(1.9f, "none")]
    [InlineData(2f, "none")]
    [InlineData(2.1f, "scrape")]
    [InlineData(5.49f, "scrape")]
    [InlineData(5.5f, "blow")]
    [InlineData(13.9f, "blow")]
    [InlineData(14f, "ram")]
    public void AContactsClosingSpeedDecidesWhatItDoes(float closing, string outcome) =>
        Assert.Equal(outcome, DivuvoHelicopterHazards.ContactOutcome(closing));

    [Theory]
    [InlineData(40f, 1f, 32f)]
    [InlineData(2f, 1f, 12f)]
    [InlineData(10f, 2f, 23f)]
    public void ABlastsReachIsClampedThenGrowsWithTheHelicopter(float radius, float scale, float reach) =>
        Assert.Equal(reach, DivuvoHelicopterHazards.BlastReach(radius, scale), 4);

    [Theory]
    // helicopter, bolt, reaches
    [InlineData(10f, 100f, 0f, 0f, true)]
    [InlineData(10f, -3.9f, 0f, 0f, true)]
    [InlineData(10f, -16f, 0f, 0f, false)]
    [InlineData(17f, 0f, 0f, 0f, true)]
    [InlineData(18.5f, 0f, 0f, 0f, false)]
    public void ABoltHurtsAboveItAndWithinItsRadius(float hx, float hy, float bx, float by, bool reaches) =>
        Assert.Equal(reaches, DivuvoHelicopterHazards.BoltReaches(new Vector2(hx, hy), new Vector2(bx, by), 1f));

    [Fact]
    public void TheMegalodonsLeapCrashesItIntoAWreckThatFloatsFloodsAndSinks()
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        heli.Hazards.Crash("darazodoz");
        Assert.Equal(DivuvoHelicopterState.Lost, heli.State);
        Assert.Equal("darazodoz", heli.Hazards.LastCrash);
        Assert.Equal(1, heli.Hazards.WreckCount);
        Assert.Equal(3, heli.Pieces.BladeCount);
        Assert.Equal(1, host.Pilots);
        Assert.Empty(host.CrewBlasts);
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_HELI crash cause=darazodoz blow=False", StringComparison.Ordinal));
        heli.Hazards.Crash("darazodoz");
        Assert.Equal(1, heli.Hazards.HurtCounts.Crashes);

        DivuvoHelicopterWreck wreck = heli.Hazards.Wrecks[0]!;
        Assert.True(wreck.Burning, "a wreck that did not fall in the sea burns");
        float floatedAt = float.NaN, lowest = float.MaxValue;
        for (int frame = 0; frame < 62 * 60 && heli.Hazards.WreckCount > 0; frame++)
        {
            Run(heli, host, snapshot, 1);
            if (wreck.Wet && float.IsNaN(floatedAt))
            {
                floatedAt = frame * FrameSeconds;
                Assert.False(wreck.Burning, "the sea puts its fire out");
            }


            lowest = MathF.Min(lowest, wreck.Position.Y);
        }

        Assert.False(float.IsNaN(floatedAt), "the wreck reached the sea");
        Assert.Equal(0, heli.Hazards.WreckCount);
        Assert.True(lowest < -6f * wreck.Scale, "flooded, it went down before it was taken away: " + lowest);
        Assert.Equal(0f, wreck.Air);
    }

    /// <summary>A blast that went off since the last frame hurts the helicopter however far it is drawn by the time it
    /// is first seen: on a slow frame it may already be half over.</summary>
    [Theory]
    [InlineData("a frame of 1/60 s", 1f / 60f, 0.02f)]
    [InlineData("a frame of half a second", 0.5f, 0.45f)]
    [InlineData("a frame of a second", 1f, 0.9f)]
    public void ABlastThatWentOffDuringALongFrameStillHurtsIt(string frame, float frameSeconds, float progress)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        Run(heli, host, snapshot, 2, frameSeconds);
        Vector2 at = heli.Flight.Position + new Vector2(3f, -2f);
        snapshot.Blasts = [new ExplosionRenderSpec { CenterX = at.X, CenterY = at.Y, QuadRadius = 10f, Progress = progress }];
        Run(heli, host, snapshot, 1, frameSeconds);
        Assert.True(heli.Hazards.LivesLeft == DivuvoHelicopterHazards.Lives - 1, $"after {frame} a blast first drawn at {progress:0.00} of its course left {heli.Hazards.LivesLeft} lives");

        // Drawn on over the next frames it is the same blast.
        snapshot.Blasts = [snapshot.Blasts[0] with { Progress = MathF.Min(1f, progress + 0.05f) }];
        Run(heli, host, snapshot, 1, frameSeconds);
        Assert.Equal(DivuvoHelicopterHazards.Lives - 1, heli.Hazards.LivesLeft);
    }

    [Fact]
    public void ABlastHurtsItOnceAndASecondBlastCrashesIt()
    {
        using var capture = Log.Capture();
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        Vector2 at = heli.Flight.Position + new Vector2(3f, -2f);
        snapshot.Blasts = [new ExplosionRenderSpec { CenterX = at.X, CenterY = at.Y, QuadRadius = 10f, Progress = 0.1f }];
        Run(heli, host, snapshot, 60);
        Assert.Equal(1, heli.Hazards.LivesLeft);
        Assert.Equal(DivuvoHelicopterState.Flying, heli.State);
        Assert.Single(capture.Lines, l => l.Text == "DIVUVO_HELI hurt cause=blast lives=1");

        // The same blast, drawn frame after frame, counts once; one 1.3 m away is a new blast.
        snapshot.Blasts = [new ExplosionRenderSpec { CenterX = heli.Flight.Position.X + 1.3f, CenterY = heli.Flight.Position.Y, QuadRadius = 10f, Progress = 0.1f }];
        Run(heli, host, snapshot, 2);
        Assert.Equal(DivuvoHelicopterState.Lost, heli.State);
        Assert.Equal("blast", heli.Hazards.LastCrash);
        Assert.True(heli.Pieces.DotCount > 0, "the crash throws sparks and smoke");
    }

    public static TheoryData<bool, bool, bool, string[], int> RestartAdCases => new()
    {
        // ads in the build, an interstitial ready, it shows when asked, the verdicts of two restarts, interstitials shown
        { true, true, true, ["grace", "none"], 1 },
        { true, true, false, ["grace", "none"], 0 },
        { true, false, true, ["grace", "not_loaded"], 0 },
        { false, true, true, ["grace", "disabled"], 0 },
    };

    /// <summary>The first restart of the run is free; a later one shows the interstitial only when the ads are in the
    /// build and one is ready.</summary>
    [Theory]
    [MemberData(nameof(RestartAdCases))]
    public void ARestartAfterTheFreeOneShowsTheInterstitialWhenOneIsReady(bool inBuild, bool ready, bool shows, string[] verdicts, int shown)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        host.AdFacts = new(inBuild, true, "policy", 0, 0, 100, false, ready, true, "Ready");
        host.InterstitialShows = shows;
        var seen = new List<string>();
        Assert.Equal("none", heli.Hazards.LastAgainVerdict);
        for (int restart = 0; restart < 2; restart++)
        {
            heli.Hazards.Crash("darazodoz");
            Assert.True(RunUntil(heli, host, snapshot, () => heli.Dock.AgainShown, 5 * 60) > 0, "the again key shown");
            heli.Hazards.PressAgain();
            Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Arriving, 10) > 0, "a new helicopter: " + heli.State);
            seen.Add(heli.Hazards.LastAgainVerdict);
        }

        Assert.Equal(verdicts, seen);
        Assert.Equal(shown, host.Interstitials);
        // One that was asked for and did not show is reported.
        Assert.Equal(ready && inBuild && !shows ? 1 : 0, host.Rows.Count(r => r.Name == "ad_show_failed"));
    }

    [Fact]
    public void AYoungWreckKeepsTheCamerasInterestAndLetsItGoOnceOld()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        heli.Hazards.Crash("darazodoz");
        // The crashed helicopter no longer counts; its wreck does.
        host.SelectedTool = DivuvoToolSelection.Smash;
        Assert.True(RunUntil(heli, host, snapshot, () => heli.Camera.Interest is not null, 10) > 0, "the wreck of interest to the camera");
        DivuvoHelicopterWreck wreck = heli.Hazards.Wrecks[0]!;
        Assert.True(RunUntil(heli, host, snapshot, () => heli.Camera.Interest is null, 20 * 60) > 0, "the interest let go");
        Assert.True(wreck.Age > DivuvoHelicopterCameraHold.WreckSeconds - 0.1f || wreck.Sunk > 0f, "let go before the wreck was old or sunk: " + wreck.Age);
    }

    [Fact]
    public void ACrashWhileSixWrecksLiveLeavesTheOlderWrecksWhole()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        for (int crash = 0; crash < DivuvoHelicopterHazards.MaxWrecks; crash++)
        {
            // Each new helicopter is brought down as it arrives, so all six wrecks are still afloat.
            Assert.True(heli.Hazards.QaCrash("darazodoz", blowUp: false) >= 0, "crash " + crash + " in " + heli.State);
            Run(heli, host, snapshot, 20);
            heli.Hazards.PressAgain();
            Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Arriving, 10) > 0, "again " + crash + ": " + heli.State);
        }

        Assert.Equal(DivuvoHelicopterHazards.MaxWrecks, heli.Hazards.WreckCount);
        DivuvoHelicopterWreck[] before = heli.Hazards.Wrecks.ToArray()!;
        Assert.Equal(-1, heli.Hazards.QaCrash("ram", blowUp: true));
        Assert.Equal(DivuvoHelicopterState.Lost, heli.State);
        Assert.Equal(before, heli.Hazards.Wrecks.ToArray());
        Assert.All(before, w => Assert.False(w.Burst, "an older wreck burst"));
        Assert.All(before, w => Assert.Equal(DivuvoHelicopterWreck.WholeMask, w.Parts));
        Assert.Empty(host.CrewBlasts);
    }

    private sealed class NewTapRows : IDivuvoAnalyticsSink
    {
        public readonly List<string> Rows = new();

        public void LogEvent(string name, DivuvoAnalyticsParameter[] parameters, int parameterCount)
        {
            if (name == "heli_new_tap")
            {
                var p = parameters.AsSpan(0, parameterCount).ToArray().ToDictionary(x => x.Key);
                Rows.Add(p["content_id"].StringValue + ":" + p["result"].StringValue + ":" + p["count"].IntegerValue);
            }
        }

        public void SetUserProperty(string name, string? value)
        {
        }

        public void Flush()
        {
        }
    }

    [Fact]
    public void ANewHelicopterTapSpawnsWhileTheRentRunsAndAsksForTheRentOnceItHasRunOut()
    {
        DivuvoAnalyticsHub previous = DivuvoAnalytics.Shared;
        var rows = new NewTapRows();
        DivuvoAnalytics.Shared = new DivuvoAnalyticsHub(() => 0, () => DateTime.UtcNow);
        DivuvoAnalytics.Shared.AddSink(rows);
        try
        {
            using var capture = Log.Capture();
            (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
            Assert.True(heli.Hazards.QaCrash("darazodoz", blowUp: false) >= 0);
            Assert.True(RunUntil(heli, host, snapshot, () => heli.Dock.AgainShown, 5 * 60) > 0, "the again key shown after the crash");
            heli.Hazards.PressAgain();
            Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Arriving, 10) > 0, "a new helicopter: " + heli.State);
            Assert.Single(capture.Lines, l => l.Text == "DIVUVO_HELI_RENT again_spawned state=Arriving frame_known=1 sea_known=1");

            Assert.True(RunUntil(heli, host, snapshot, () => heli.State == DivuvoHelicopterState.Flying, 20 * 60) > 0, "flying again: " + heli.State);
            Assert.True(heli.Hazards.QaCrash("darazodoz", blowUp: false) >= 0);
            Assert.True(RunUntil(heli, host, snapshot, () => heli.Dock.AgainShown, 5 * 60) > 0, "the again key shown after the second crash");
            host.RentNowSeconds += 3601;
            heli.Hazards.PressAgain();
            Assert.True(RunUntil(heli, host, snapshot, () => capture.Lines.Any(l => l.Text == "DIVUVO_HELI_RENT again_needs_rent"), 10) > 0, "the rent asked for");
            Assert.NotEqual(DivuvoHelicopterState.Arriving, heli.State);
            Assert.Equal(["dostavka:spawned:1", "dostavka:rent_window:2"], rows.Rows);
        }
        finally
        {
            DivuvoAnalytics.Shared = previous;
        }
    }

    [Fact]
    public void AWreckThatBlowsUpThrowsTheCrewRoundIt()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, _) = Flying();
        Assert.Equal(0, heli.Hazards.QaCrash("ram", blowUp: true));
        DivuvoHelicopterWreck wreck = heli.Hazards.Wrecks[0]!;
        (Vector2 at, float radius) = Assert.Single(host.CrewBlasts);
        Assert.Equal(14f * wreck.Scale, radius, 4);
        Assert.True(Vector2.Distance(at, wreck.Position) < 4f * wreck.Scale, $"the blast at {at}, the wreck at {wreck.Position}");
        Assert.Equal(1, host.Pilots);
    }

    [Fact]
    public void AWreckSharesTheKindsMassByAreaAndSitsWhereItsFrameWas()
    {
        DivuvoHelicopterKind kind = DivuvoHelicopterKind.Delivery;
        var origin = new Vector2(10f, 20f);
        DivuvoHelicopterWreck whole = DivuvoHelicopterWreck.Cut(kind, DivuvoHelicopterWreck.WholeMask, origin, 0.3f, -1f, new Vector2(2f, 0f), 0f, false, 2, 2f);
        DivuvoHelicopterWreck cabin = DivuvoHelicopterWreck.Cut(kind, DivuvoHelicopterWreck.CabinMask, origin, 0.3f, -1f, Vector2.Zero, 0f, false, 2, 2f);
        DivuvoHelicopterWreck tail = DivuvoHelicopterWreck.Cut(kind, DivuvoHelicopterWreck.TailMask, origin, 0.3f, -1f, Vector2.Zero, 0f, false, 0, 2f);
        Assert.Equal(kind.Mass * 4f, whole.Mass, 3);
        Assert.Equal(whole.Mass, cabin.Mass + tail.Mass, 3);
        Assert.Equal(kind.Circles.Length, cabin.CircleCount + tail.CircleCount);
        Assert.Equal(origin.X, whole.FrameOrigin.X, 3);
        Assert.Equal(origin.Y, whole.FrameOrigin.Y, 3);
        Assert.Equal(new Vector2(2f, 0f), whole.Velocity);
        Assert.True(whole.Inertia >= 1f);
    }

    [Fact]
    public void ASunkWreckComesToRestOnTheSnapshotsSeaFloor()
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, FakeHelicopterSnapshot snapshot) = Flying();
        // A shelf shallower than the 120 scaled metres the helicopter stands in with where a world has no floor, and
        // than the 6 scaled metres a wreck must sink to be taken away: it lies there.
        snapshot.Floor = -4f;
        heli.Hazards.Crash("darazodoz");
        DivuvoHelicopterWreck wreck = heli.Hazards.Wrecks[0]!;
        float lowest = float.MaxValue;
        int still = 0;
        for (int frame = 0; frame < 50 * 60 && heli.Hazards.WreckCount > 0; frame++)
        {
            float before = wreck.Position.Y;
            Run(heli, host, snapshot, 1);
            still = MathF.Abs(wreck.Position.Y - before) < 1e-3f && wreck.Air == 0f ? still + 1 : 0;
        }

        // Its lowest circle lies on the floor.
        for (int k = 0; k < wreck.CircleCount; k++)
        {
            lowest = MathF.Min(lowest, wreck.CircleCentre(k).Y - wreck.CircleRadius(k));
        }

        Assert.Equal(1, heli.Hazards.WreckCount);
        Assert.True(still > 60, "the flooded wreck settled at " + wreck.Position);
        Assert.Equal(snapshot.Floor, lowest, 1);
    }

    [Fact]
    public void AWreckOnTheSeaFloatsWhileFullOfAirThenFloodsAndSinks()
    {
        DivuvoHelicopterWreck w = DivuvoHelicopterWreck.Cut(DivuvoHelicopterKind.Delivery, DivuvoHelicopterWreck.WholeMask, Vector2.Zero, 0f, 1f, Vector2.Zero, 0f, true,
            2, 1f);
        int splashes = 0;
        float low = float.MaxValue, high = float.MinValue;
        for (int i = 0; i < 180; i++)
        {
            w.Step(1f / 120f, _ => 0f, _ => -200f, 0f, (_, _) => splashes++);
            low = MathF.Min(low, w.Position.Y);
            high = MathF.Max(high, w.Position.Y);
        }

        Assert.Equal(1, splashes);
        Assert.False(w.Burning, "the sea puts its fire out");
        Assert.InRange(low, -3f, 0f);
        Assert.InRange(high, -3f, 1f);
        Assert.Equal(1f - (1.5f * DivuvoHelicopterWreck.FloodRate), w.Air, 2);
        for (int i = 0; i < 120 * 20; i++)
        {
            w.Step(1f / 120f, _ => 0f, _ => -200f, 0f, null);
        }

        Assert.Equal(0f, w.Air);
        Assert.True(w.Position.Y < -20f, "flooded, it sinks: " + w.Position.Y);
    }

    [Theory]
    // A blade let go 30 m up over: where it comes to rest (NaN: it falls on into the sea); thrown down hard at 10
    // frames a second, one frame's fall is deeper than the band over the deck it lands in.
    [InlineData("the open deck", 0f, 6f, 60, 1f)]
    [InlineData("a mast's top", -1.75f, 6f, 60, 1f)]
    [InlineData("a yard with air under it", 4f, 6f, 60, 1f)]
    [InlineData("the mast that holds the yard", 7.25f, 6f, 60, 1f)]
    [InlineData("the stern castle", -12f, 9f, 60, 1f)]
    [InlineData("a raft too shallow for a deck of its own", 24f, 1.5f, 60, 1f)]
    [InlineData("the sea beyond the ship", 40f, float.NaN, 60, 1f)]
    [InlineData("the open deck", 0f, 6f, 10, 45f)]
    public void AThrownBladeFallsPastMastsAndYardsToTheDeck(string over, float x, float deck, int fps, float down)
    {
        (Vector2 at, bool resting, float scale) = Drop(Rigged(), x, fps, down);
        if (float.IsNaN(deck))
        {
            Assert.False(resting, $"over {over} the blade came to rest at {at}");
            Assert.True(at.Y < 0f, $"over {over} the blade stayed at {at}");
        }
        else
        {
            Assert.True(resting, $"over {over} the blade did not come to rest: at {at}");
            Assert.Equal(deck + (0.25f * scale), at.Y, 2);
        }
    }

    [Theory]
    // A blade let go 30 m up over a mast of spar wood leaning 15 degrees with the ship, 7 m wide and 9 m deep in
    // every metre: as wide and deep as a deck, it is still rigging; so is the sail beside it.
    [InlineData("the leaning mast's foot", 1.5f)]
    [InlineData("the leaning mast's middle", 3.5f)]
    [InlineData("the leaning mast's head", 5.5f)]
    [InlineData("the sail beside it", 9f)]
    public void AThrownBladeFallsThroughTheRiggingOfALeaningMastToTheDeck(string over, float x)
    {
        (Vector2 at, bool resting, float scale) = Drop(Leaning(), x, 60, 1f);
        Assert.True(resting, $"over {over} the blade did not come to rest: at {at}");
        Assert.Equal(6f + (0.25f * scale), at.Y, 2);
    }

    /// <summary>A blade let go 30 m over <paramref name="x"/> of <paramref name="ship"/>, thrown down at
    /// <paramref name="down"/> m/s and left for 5 s at <paramref name="fps"/> frames a second: where it is then.</summary>
    private static (Vector2 At, bool Resting, float Scale) Drop(FakeHelicopterSnapshot ship, float x, int fps, float down)
    {
        (DivuvoHelicopter heli, FakeHelicopterHost host, _) = Flying();
        var aside = new Vector2(-120f, 40f);
        heli.Flight.Place(aside, Vector2.Zero, 1f);
        Run(heli, host, ship, 1);
        int blade = heli.Pieces.BladeCount;
        heli.Pieces.QaThrowBlade(new Vector2(x, 30f), new Vector2(0f, -down));
        for (int frame = 0; frame < 5 * fps; frame++)
        {
            heli.Flight.Place(aside, Vector2.Zero, 1f);
            Run(heli, host, ship, 1, 1f / fps);
        }

        (Vector2 at, bool resting) = heli.Pieces.Blade(blade);
        return (at, resting, heli.Scale);
    }

    /// <summary>A hull 30 m long with its deck 6 m up on a half-metre lattice; from its middle a spar mast 1.5 m thick
    /// and 22 m long leans 15 degrees towards the bow; a sail of 6 by 10 m beside it.</summary>
    private static FakeHelicopterSnapshot Leaning()
    {
        var points = new List<(Vector2 At, int Colour)>();
        for (float y = 0f; y <= 6f + 1e-3f; y += 0.5f)
        {
            for (float x = -15f; x <= 15f + 1e-3f; x += 0.5f)
            {
                points.Add((new Vector2(x, y), 0));
            }
        }

        var along = new Vector2(MathF.Sin(MathF.PI / 12f), MathF.Cos(MathF.PI / 12f));
        var across = new Vector2(along.Y, -along.X);
        for (float a = 0.5f; a <= 22f + 1e-3f; a += 0.5f)
        {
            for (float b = -0.75f; b <= 0.75f + 1e-3f; b += 0.5f)
            {
                points.Add((new Vector2(0f, 6f) + (a * along) + (b * across), DivuvoMaterialClasses.SparColour));
            }
        }

        for (float y = 10f; y <= 20f + 1e-3f; y += 0.5f)
        {
            for (float x = 7f; x <= 13f + 1e-3f; x += 0.5f)
            {
                points.Add((new Vector2(x, y), SailCanvas));
            }
        }

        var snapshot = new FakeHelicopterSnapshot(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            (Vector2 at, int colour) = points[i];
            snapshot.Points[i] = new ShipRenderVertex
            {
                X = at.X, Y = at.Y, ColorR = (colour >> 16) / 255f, ColorG = ((colour >> 8) & 0xFF) / 255f, ColorB = (colour & 0xFF) / 255f,
            };
        }

        return snapshot;
    }

    /// <summary>"Sail canvas".</summary>
    private const int SailCanvas = 0xEFE6D2;

    /// <summary>A hull 30 m long with its deck 6 m up and a stern castle to 9 m, on a half-metre lattice; a mast
    /// 1.5 m thick to 26 m; a second mast to 22 m crossed at 18 m by an 8.5 m yard; a shallow raft beyond the bow.</summary>
    internal static FakeHelicopterSnapshot Rigged()
    {
        var points = new List<Vector2>();
        void Box(float x0, float x1, float y0, float y1)
        {
            for (float y = y0; y <= y1 + 1e-3f; y += 0.5f)
            {
                for (float x = x0; x <= x1 + 1e-3f; x += 0.5f)
                {
                    points.Add(new Vector2(x, y));
                }
            }
        }

        Box(-15f, 15f, 0f, 6f);
        Box(-15f, -8f, 6.5f, 9f);
        Box(-2.5f, -1f, 6.5f, 26f);
        Box(6.5f, 8f, 6.5f, 22f);
        Box(3f, 11.5f, 18f, 18.5f);
        Box(20f, 28f, 0f, 1.5f);
        var snapshot = new FakeHelicopterSnapshot(points.Count);
        for (int i = 0; i < points.Count; i++)
        {
            snapshot.Points[i] = new ShipRenderVertex { X = points[i].X, Y = points[i].Y };
        }

        return snapshot;
    }

    private static (DivuvoHelicopter, FakeHelicopterHost, FakeHelicopterSnapshot) Flying()
    {
        // A small rock deep under the sea: a ship to fly to that nothing touches.
        var snapshot = new FakeHelicopterSnapshot(16);
        snapshot.Fill(-2f, 2f, -40f, -39f);
        (FakeHelicopterHost host, DivuvoHelicopter heli) = FlyingOver(snapshot);
        Run(heli, host, snapshot, 30);
        return (heli, host, snapshot);
    }
}
