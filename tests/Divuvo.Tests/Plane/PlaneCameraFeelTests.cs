/*
 * Drives the plane camera's feel through simulated frames of a sixtieth of a second and compares
 * zoom, bank weight, lag, tremble and height hold with numbers worked out by hand. Some tests step
 * DivuvoPlaneCameraFeel alone, through Run or Trembles, under a weather value that does not change
 * during the call; others go through DivuvoPlaneCamera.Frame and read the same feel back from the
 * camera's Feel. Time passes only by the Dt handed in, so the wall clock plays no part. The feel
 * and the camera both carry state from frame to frame, so a test builds its own and the order of
 * its steps matters.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Logging;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane;

/// <summary>The plane camera's feel: the entry's zoom and its cloud bank, the follow's lag in a gust or a storm, and
/// the storm's, the ice's and the stall warning's trembles, both on their own and as the camera's frame shows them.</summary>
public sealed class PlaneCameraFeelTests
{
    /// <summary>
    /// Frame counts in these tests turn into seconds through this Dt: 60 frames are one second, so
    /// a changed Dt moves the moments that the literal counts such as 120 or 1140 stand for.
    /// </summary>
    private const float Aspect = 16f / 9f, Dt = 1f / 60f;

    /// <summary>
    /// The base that cases vary by "with". Its wind is NaN, meaning the world draws no storm, so a
    /// case that sets only StormOn still gets calm air's lag.
    /// </summary>
    private static readonly DivuvoPlaneCameraWeather Calm = new(0f, false, float.NaN, 0f, false, 0d);

    /// <summary>
    /// The second vector holds half sizes, so the plane is 38 m long and its nose stands 19 m ahead
    /// of x.
    /// </summary>
    private static Bounds Plane(float x, float y) => new(new Vector3(x, y, 0f), new Vector3(19f, 3f, 0.5f));

    /// <summary>Steps the feel for so many seconds of frames; the frames are the stimulus.</summary>
    private static void Run(DivuvoPlaneCameraFeel feel, DivuvoPlaneCameraWeather weather, float seconds, bool impacted = false)
    {
        // Rounded, not truncated: 0.15 s over Dt may come out a hair under 9 in floats, and a lost
        // frame would shift the moment checked.
        for (int f = (int)MathF.Round(seconds / Dt); f > 0; f--)
        {
            feel.Step(weather, impacted, Dt);
        }
    }

    /// <summary>
    /// 0.8 s is the midpoint of 0.15 s and 1.45 s, where the smoother step gives one half: 0.94 +
    /// 0.06 * 0.5 = 0.97.
    /// </summary>
    [Theory]
    // Seconds into the entry, and the view's zoom then (the smoother step opens it from 0.15 s to 1.45 s).
    [InlineData(0f, 0.94f)]
    [InlineData(0.15f, 0.94f)]
    [InlineData(0.8f, 0.97f)]
    [InlineData(1.45f, 1f)]
    [InlineData(2.4f, 1f)]
    public void TheEntryOpensTheViewOutFromInsideThePlanesFrame(float seconds, float zoom)
    {
        var feel = new DivuvoPlaneCameraFeel();
        // With no entry begun the zoom is 1, which leaves the view's size as it is.
        Assert.Equal(1f, feel.PlaneEntryZoom);
        feel.PlaneEntryBegin(Plane(0f, 100f), 0d);
        Run(feel, Calm, seconds);
        Assert.Equal(zoom, feel.PlaneEntryZoom, 3);
        // The age outlasts the zoom: at 2.4 s the zoom has been 1 for almost a second, yet the
        // entry still counts as running.
        Assert.True(feel.EntryAge >= 0f, "the entry runs until 2.45 s");
    }

    [Fact]
    public void TheEntryEndsAfterItsLengthAndStandsStillWhileTheGameDoes()
    {
        var feel = new DivuvoPlaneCameraFeel();
        feel.PlaneEntryBegin(Plane(0f, 100f), 0d);
        // Five seconds is about twice the entry's length, so an age that crept on while suspended
        // would have ended it.
        Run(feel, Calm with { Suspended = true }, 5f);
        Assert.Equal(0f, feel.EntryAge);
        Assert.Equal(DivuvoPlaneCameraFeel.EntryZoomFrom, feel.PlaneEntryZoom);
        // 150 frames pass the 2.45 s end; the age then goes back to -1, the value for no entry
        // running.
        Run(feel, Calm, 2.5f);
        Assert.Equal(-1f, feel.EntryAge);
        Assert.Equal(1f, feel.PlaneEntryZoom);
        Assert.Equal(0f, feel.PlaneEntryBank);
    }

    [Fact]
    public void TheFirstFrameOfAFlightBeginsTheEntryOnceWithItsBankBehindTheNose()
    {
        using LogCapture capture = Log.Capture();
        // An origin other than zero tells a bank kept in the world from one kept in local
        // coordinates. Laid at local 105, it stands at 1105 in the world.
        var camera = new DivuvoPlaneCamera { Weather = Calm with { OriginX = 1000d } };
        camera.Frame(Plane(100f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, Dt, out float first, out _);
        // The plane has moved on by a metre: an entry begun again here would log a second line and
        // lay its bank at 106.
        camera.Frame(Plane(101f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, Dt, out _, out _);
        // The bank lies 5 m ahead of the plane's middle, 100 + 5, and so 14 m behind the nose at
        // 119.
        Assert.True(capture.Contains(LogLevel.Info, "DIVUVO_MVP_PLANE_ENTRY begin bank=105,120"));
        Assert.Single(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_ENTRY begin", StringComparison.Ordinal));
        // The bank stays where it was laid as the world's origin moves on under it.
        Assert.Equal((105f, 120f), camera.Feel.PlaneEntryBankX(1000d));
        // The world position 1105 less the new origin 960 gives 145.
        Assert.Equal((145f, 120f), camera.Feel.PlaneEntryBankX(960d));
        Assert.Equal(1f, camera.Feel.PlaneEntryBank);

        Assert.Equal(DivuvoPlaneCameraFeel.EntryZoomFrom, first / DivuvoPlaneCamera.BaseHalfHeight(Aspect), 2);
        float half = 0f;
        // Two seconds of frames, beyond the 1.45 s at which both the zoom has opened and the bank
        // has gone.
        for (int f = 0; f < 120; f++)
        {
            camera.Frame(Plane(101f, 120f), 0f, new Vector2(65f, 0f), true, false, Aspect, Dt, out half, out _);
        }

        // Dividing by the starting zoom takes it out of the first frame's size, so a view that
        // opened only part of the way stays below this bound.
        Assert.True(half > first / DivuvoPlaneCameraFeel.EntryZoomFrom, $"the view {half} m did not open out from {first} m");
        Assert.Equal(0f, camera.Feel.PlaneEntryBank);
    }

    [Fact]
    public void ThePlaneLaidForItsThrowBeginsNoEntryUntilItFlies()
    {
        using LogCapture capture = Log.Capture();
        var camera = new DivuvoPlaneCamera();
        // Neither flying nor crashed: the camera is placed and snaps, but the entry waits for the
        // flying flag, so snap and entry can fall on different frames.
        camera.Frame(Plane(0f, 4f), 0f, Vector2.Zero, false, false, Aspect, Dt, out _, out bool snap);
        Assert.True(snap);
        Assert.Equal(-1f, camera.Feel.EntryAge);
        // The first flying frame begins the entry where the plane is now, hence a bank at 30 + 5,
        // not at the throw's 5.
        camera.Frame(Plane(30f, 45f), 0f, new Vector2(67f, 0f), true, false, Aspect, Dt, out _, out _);
        Assert.True(capture.Contains(LogLevel.Info, "DIVUVO_MVP_PLANE_ENTRY begin bank=35,45"));
        Assert.Equal(DivuvoPlaneCameraFeel.EntryZoomFrom, camera.Feel.PlaneEntryZoom, 3);
    }

    [Fact]
    public void AWreckTakingTheCameraBeginsNoEntry()
    {
        using LogCapture capture = Log.Capture();
        var camera = new DivuvoPlaneCamera();
        // The camera's first frame is already over a wreck; the crash flag without the flying flag
        // must not start an entry.
        camera.Frame(Plane(100f, -1f), 0f, Vector2.Zero, false, true, Aspect, Dt, out _, out _);
        Assert.DoesNotContain(capture.Lines, l => l.Text.StartsWith("DIVUVO_MVP_PLANE_ENTRY", StringComparison.Ordinal));
        Assert.Equal(-1f, camera.Feel.EntryAge);
    }

    /// <summary>
    /// 1.2 s is the midpoint of the fade from 0.95 s to 1.45 s, hence a weight of one half.
    /// </summary>
    [Theory]
    // Bank weight: full for 0.95 s, half way at 1.2 s, gone by 1.45 s.
    [InlineData(0.9f, 1f)]
    [InlineData(1.2f, 0.5f)]
    [InlineData(1.45f, 0f)]
    public void TheEntryBankThinsOutOnceThePlaneIsThrough(float seconds, float bank)
    {
        var feel = new DivuvoPlaneCameraFeel();
        feel.PlaneEntryBegin(Plane(0f, 100f), 0d);
        Run(feel, Calm, seconds);
        Assert.Equal(bank, feel.PlaneEntryBank, 2);
        // A step of zero seconds leaves the age alone, so where the bank still had weight only the
        // crash can have cleared it.
        feel.Step(Calm, impacted: true, 0f);
        Assert.Equal(0f, feel.PlaneEntryBank);
    }

    [Fact]
    public void TheEntryLineIsToldOnlyWhenMoreOfTheSkyIsOutThanEverBefore()
    {
        // One instance serves the whole sequence because the greatest count is its state: after 5
        // parts, a frame with 3 is not told and leaves the greatest at 5, while 9 is told once.
        var decks = new DivuvoPlaneCloudDecks();
        (int Parts, bool Told, int Most)[] frames = [(0, false, 0), (5, true, 5), (5, false, 5), (3, false, 5), (9, true, 9), (9, false, 9)];
        foreach ((int parts, bool told, int most) in frames)
        {
            Assert.Equal(told, decks.NoteEntryParts(parts, Math.Min(parts, DivuvoPlaneCloudDecks.BankPuffs), 0.4f, 60f));
            Assert.Equal(most, decks.QaPlaneEntryPartsOut);
        }
    }

    [Fact]
    public void TheBankIsAHeapOfPuffsRoundItsPointFadingWithItsWeight()
    {
        var quads = new PlaneQuadList(64);
        // A weight of zero or a bank without a position (NaN) lays nothing and returns 0, and the
        // list must stay empty.
        Assert.Equal(0, DivuvoPlaneCloudDecks.LayBank(quads, 0f, 0f, 100f));
        Assert.Equal(0, DivuvoPlaneCloudDecks.LayBank(quads, 1f, float.NaN, 100f));
        Assert.Equal(0, quads.Count);
        Assert.Equal(DivuvoPlaneCloudDecks.BankPuffs, DivuvoPlaneCloudDecks.LayBank(quads, 1f, 50f, 100f));
        int full = 0;
        foreach (PlaneQuad q in quads.Quads)
        {
            // A and C are opposite corners, so their mean is the puff's centre. Only centres are
            // held to the bank's half sizes; a puff's edge may reach past them.
            Vector2 centre = (q.A + q.C) / 2f;
            Assert.InRange(centre.X, 50f - DivuvoPlaneCloudDecks.BankHalfWidth, 50f + DivuvoPlaneCloudDecks.BankHalfWidth);
            Assert.InRange(centre.Y, 100f - DivuvoPlaneCloudDecks.BankHalfHeight, 100f + DivuvoPlaneCloudDecks.BankHalfHeight);
            // The alphas are summed over the heap, since single puffs may differ in strength.
            full += q.Tint.A;
        }

        // Begin has to empty the list first; otherwise the second sum would hold the full heap as
        // well and come to about one and a half times it.
        quads.Begin();
        DivuvoPlaneCloudDecks.LayBank(quads, 0.5f, 50f, 100f);
        int half = 0;
        foreach (PlaneQuad q in quads.Quads)
        {
            half += q.Tint.A;
        }

        // Alphas are whole numbers, so halving can put a puff off by rounding; the tolerance
        // allows one step for each puff.
        Assert.InRange(half, (full / 2) - DivuvoPlaneCloudDecks.BankPuffs, (full / 2) + DivuvoPlaneCloudDecks.BankPuffs);
    }

    /// <summary>
    /// Calm air lags 0.6 s, a gust 8 s and a full storm 4 s, so the spans above calm are 7.4 and
    /// 3.4. A gust's rise is a smooth step over 0.15 s: at 0.1 s, x = 2/3 and 3x² - 2x³ = 20/27,
    /// giving about 6.08 s. A storm weighs in with its wind: 15 gives half, 0.6 + 1.7 = 2.3 s,
    /// while 30 and 45 both give the full 4 s. Gust and storm do not add up; the larger wins.
    /// </summary>
    public static TheoryData<string, DivuvoPlaneCameraWeather, bool, float, float> LagCases => new()
    {
        // name, weather, impacted, seconds, lag (s)
        { "calm air", Calm, false, 3f, 0.6f },
        { "a gust's lag is full within 0.15 s", Calm with { GustLeft = 2f }, false, 0.15f, 8f },
        { "two thirds into a gust", Calm with { GustLeft = 2f }, false, 0.1f, 0.6f + (7.4f * 20f / 27f) },
        { "a storm at full wind", Calm with { StormOn = true, StormWind = 45f }, false, 1.5f, 4f },
        { "a storm at half wind", Calm with { StormOn = true, StormWind = 15f }, false, 3f, 0.6f + (3.4f * 0.5f) },
        { "a storm the world draws none of", Calm with { StormOn = true }, false, 3f, 0.6f },
        { "the world's storm without the plane's", Calm with { StormWind = 30f }, false, 3f, 0.6f },
        { "a storm over a wreck", Calm with { StormOn = true, StormWind = 30f }, true, 3f, 0.6f },
        { "a gust and a storm: the larger", Calm with { GustLeft = 2f, StormOn = true, StormWind = 30f }, false, 2f, 8f },
    };

    /// <summary>
    /// Each case starts from a new feel, so the lag also has to climb from calm within the seconds
    /// given.
    /// </summary>
    [Theory]
    [MemberData(nameof(LagCases))]
    public void AGustOrAStormLetsTheFrameLagBehindThePlane(string name, DivuvoPlaneCameraWeather weather, bool impacted, float seconds, float lag)
    {
        var feel = new DivuvoPlaneCameraFeel();
        Run(feel, weather, seconds, impacted);
        Assert.True(MathF.Abs(lag - feel.PlaneCameraLagNow) < 0.02f, $"{name}: lag {feel.PlaneCameraLagNow} s, not {lag} s");
    }

    [Fact]
    public void AGustsLagRelaxesOverOneAndAHalfSecondsOnceItIsOver()
    {
        var feel = new DivuvoPlaneCameraFeel();
        // The gust is held at one second left throughout; the feel takes what is left from the
        // weather and the change to Calm is what ends it.
        Run(feel, Calm with { GustLeft = 1f }, 1f);
        Run(feel, Calm, 0.75f);
        // Half of the 1.5 s has passed, so half of the 7.4 s span is left: 4.3 s.
        Assert.Equal(0.6f + (7.4f * 0.5f), feel.PlaneCameraLagNow, 1);
        Run(feel, Calm, 0.75f);
        Assert.Equal(0.6f, feel.PlaneCameraLagNow, 3);
    }

    /// <summary>The largest and smallest tremble over seconds of frames (the frames are the stimulus).</summary>
    private static (float Low, float High) Trembles(DivuvoPlaneCameraFeel feel, DivuvoPlaneCameraWeather weather, PlaneFlightLaw? law, float seconds,
        bool impacted = false)
    {
        float low = float.MaxValue, high = float.MinValue;
        for (float t = 0f; t < seconds; t += Dt)
        {
            // Step goes first so that the tremble is read with this frame's weights, not the last
            // one's.
            feel.Step(weather, impacted, Dt);
            float y = feel.PlaneStormTremble(weather, law, impacted, Dt);
            low = MathF.Min(low, y);
            high = MathF.Max(high, y);
        }

        return (low, high);
    }

    /// <summary>
    /// A law reduced to what the stall shake needs: the feel layer on and a warning strength, where
    /// 0 means no warning.
    /// </summary>
    private static PlaneFlightLaw Warning(float warn) => new() { FeelOn = true, FeelStallWarn = warn };

    /// <summary>
    /// The last number bounds the movement to either side of rest. Ice and stall may reach 1.1
    /// times their named shake, the storm its top as it stands, and together the bounds add up. A
    /// suspended game or a crash brings the bound to 0 whatever else is set.
    /// </summary>
    public static TheoryData<string, DivuvoPlaneCameraWeather, float, bool, float> TrembleCases => new()
    {
        // name, weather, stall warning, impacted, the most the view moves (0: still)
        { "calm air", Calm, 0f, false, 0f },
        { "a full storm", Calm with { StormOn = true, StormWind = 30f }, 0f, false, DivuvoPlaneCameraFeel.StormTrembleTop },
        { "ice breaking off", Calm with { IceTremble = 1.2f }, 0f, false, DivuvoPlaneCameraFeel.IceShake * 1.1f },
        { "a stall warning", Calm, 1f, false, DivuvoPlaneCameraFeel.StallShake * 1.1f },
        { "all three", Calm with { StormOn = true, StormWind = 30f, IceTremble = 1.2f }, 1f, false,
            DivuvoPlaneCameraFeel.StormTrembleTop + (1.1f * (DivuvoPlaneCameraFeel.IceShake + DivuvoPlaneCameraFeel.StallShake)) },
        { "a standing game", Calm with { StormOn = true, StormWind = 30f, IceTremble = 1.2f, Suspended = true }, 1f, false, 0f },
        { "a stall warning on a wreck", Calm, 1f, true, 0f },
    };

    [Theory]
    [MemberData(nameof(TrembleCases))]
    public void StormIceAndStallWarningShakeTheViewWithinTheirReach(string name, DivuvoPlaneCameraWeather weather, float warn, bool impacted, float most)
    {
        var feel = new DivuvoPlaneCameraFeel();
        // Into the storm's full weight first.
        Run(feel, weather, 2f, impacted);
        (float low, float high) = Trembles(feel, weather, Warning(warn), 0.5f, impacted);
        // Stillness is checked exactly, without a tolerance: a tremble that is off must add 0, not
        // a small remainder.
        if (most == 0f)
        {
            Assert.True(low == 0f && high == 0f, $"{name}: the view moved {low}..{high} m");
            return;
        }

        // The larger swing to either side is held to the bound, with a tenth of a millimetre for
        // rounding.
        Assert.True(MathF.Max(-low, high) <= most + 1e-4f, $"{name}: the view moved {low}..{high} m, more than {most} m");
        // This spread runs from lowest to highest, so it could reach twice the bound; asking for
        // half of it shows that the shake is really there.
        Assert.True(high - low > most * 0.5f, $"{name}: the view moved only {low}..{high} m");
    }

    [Fact]
    public void TheIcesTrembleFadesWithTheSecondsItHasLeft()
    {
        // The other cases use 1.2 s as the ice's full tremble, so 0.3 s left means a quarter of
        // its reach. The law is null here, which rules out any stall shake.
        var feel = new DivuvoPlaneCameraFeel();
        (float low, float high) = Trembles(feel, Calm with { IceTremble = 0.3f }, null, 1f);
        Assert.True(MathF.Max(-low, high) <= DivuvoPlaneCameraFeel.IceShake * 1.1f * 0.25f + 1e-4f, $"{low}..{high} m at a quarter of the tremble left");
        Assert.True(high > 0f);
    }

    [Fact]
    public void AStormShakesTheFramesHeightAndLetsItLagWhileCalmAirHoldsItStill()
    {
        // The spread of the frame's height over the last second of twenty in level flight, with the tremble and
        // without it.
        static (float Spread, float Still, float Lag) Fly(DivuvoPlaneCameraWeather weather)
        {
            var camera = new DivuvoPlaneCamera { Weather = weather };
            float low = float.MaxValue, high = float.MinValue, stillLow = float.MaxValue, stillHigh = float.MinValue;
            for (int f = 0; f < 1200; f++)
            {
                // 1.1 m a frame is 66 m/s, matching the velocity handed in, so position and speed
                // tell the camera the same story.
                float y = camera.Frame(Plane(f * 1.1f, 300f), 0f, new Vector2(66f, 0f), true, false, Aspect, Dt, out _, out _).Center.Y;
                // Only the last 60 frames count, long after the entry has ended and the storm's
                // lag has settled.
                if (f >= 1140)
                {
                    (low, high) = (MathF.Min(low, y), MathF.Max(high, y));
                    (stillLow, stillHigh) = (MathF.Min(stillLow, y - camera.TrembleNow), MathF.Max(stillHigh, y - camera.TrembleNow));
                }
            }

            return (high - low, stillHigh - stillLow, camera.Feel.PlaneCameraLagNow);
        }

        (float calmSpread, _, float calmLag) = Fly(Calm);
        (float stormSpread, float stormStill, float stormLag) = Fly(Calm with { StormOn = true, StormWind = 30f });
        Assert.True(stormSpread > 0.1f, $"the storm moved the frame's height by {stormSpread} m");
        // Taking TrembleNow off the height leaves the follow itself, which must be nearly steady;
        // the storm's movement has to come from the tremble and not from a wavering lag.
        Assert.True(stormStill < 0.03f, $"without its tremble the storm's frame moved by {stormStill} m");
        Assert.True(calmSpread < 0.01f, $"calm air moved the frame's height by {calmSpread} m");
        Assert.Equal(0.6f, calmLag, 3);
        Assert.Equal(4f, stormLag, 2);
    }

    /// <summary>
    /// The hold depends on the time since the break, T - FeelBreakAt: T = 10.8 with a break at 10
    /// gives 0.8 s and a hold of one half. A crash lets go of the height at once.
    /// </summary>
    [Theory]
    // Seconds after a stall break, and how hard the view holds its height then.
    [InlineData(0.3f, 1f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(1.2f, 0f)]
    public void AStallBreakHoldsTheViewUpForASecond(float after, float hold)
    {
        var law = new PlaneFlightLaw { FeelOn = true, FeelBreakAt = 10f, T = 10f + after };
        Assert.Equal(hold, DivuvoPlaneCameraFeel.PlaneFeelFrameHold(law, impacted: false), 3);
        Assert.Equal(0f, DivuvoPlaneCameraFeel.PlaneFeelFrameHold(law, impacted: true));
        Assert.Equal(0f, DivuvoPlaneCameraFeel.PlaneFeelFrameHold(new PlaneFlightLaw { FeelOn = true, FeelBreakAt = -1f, T = 3f }, impacted: false));
    }

    [Fact]
    public void InAGustTheFrameHoldsItsHeightAsThePlaneDrops()
    {
        // Runs one flight and returns the frame's height at its end, so that two weathers can be
        // compared over the same path.
        static float Drop(DivuvoPlaneCameraWeather weather)
        {
            var camera = new DivuvoPlaneCamera { Weather = weather };
            float y = 0f;
            // From frame 120 the plane sinks a sixth of a metre a frame, 10 m/s, and stands at
            // about 280.2 m on the last frame, 239.
            for (int f = 0; f < 240; f++)
            {
                // Level at 300 m for two seconds, then a drop of 20 m in a second.
                float planeY = f < 120 ? 300f : 300f - ((f - 120) / 6f);
                y = camera.Frame(Plane(f * 1.1f, planeY), 0f, new Vector2(66f, 0f), true, false, Aspect, Dt, out _, out _).Center.Y;
            }

            return y;
        }

        float calm = Drop(Calm), gust = Drop(Calm with { GustLeft = 5f });
        // Both frames trail the falling plane; with a lag of 8 s against 0.6 s the gust's frame
        // has to be left at least 5 m higher.
        Assert.True(gust > calm + 5f, $"in the gust the frame stands at {gust} m, in calm air at {calm} m");
    }

    [Fact]
    public void ABurstHoldsTheFramesHeightThenEasesItBackToThePlane()
    {
        // A plane climbing 10 m a second at 300 m; a sky event bursts two seconds in. The tremble and the jolt stand
        // still in calm air, so the frame's centre is the height handed over.
        static (float Held, float Eased, bool Ends) Climb(bool pausedAfterBurst)
        {
            var camera = new DivuvoPlaneCamera { Weather = Calm };
            float y = 0f, burstY = 0f, held = 0f, eased = 0f;
            bool ends = false;
            for (int f = 0; f <= 300; f++)
            {
                // The pause comes one frame after the hold began, so frame 120 still runs unpaused
                // and the pause meets a hold already under way.
                if (f == 121)
                {
                    camera.Weather = Calm with { Suspended = pausedAfterBurst };
                }

                // Hold is called before this frame is drawn, so y is still the height from frame
                // 119, the one that has to be kept.
                if (f == 120)
                {
                    burstY = y;
                    camera.SkyHold.Hold();
                }

                // The plane climbs on even in the paused run, so a still frame there is the hold's
                // doing and not a plane standing still.
                float planeY = 300f + (f / 6f);
                y = camera.Frame(Plane(f * 1.1f, planeY), 0f, new Vector2(66f, 10f), true, false, Aspect, Dt, out _, out _).Center.Y;
                // 50 frames are 0.83 s: the plane has risen more than 8 m since the burst while
                // the frame may move by a centimetre at most.
                if (f == 120 + 50)
                {
                    held = MathF.Abs(y - burstY);
                }

                // Kept with its sign, unlike the held distance, since the frame has to ease upward
                // after the climbing plane.
                if (f == 120 + 84)
                {
                    eased = y - burstY;
                }

                if (f == 120 + 120)
                {
                    ends = !camera.SkyHold.Holding;
                }
            }

            return (held, eased, ends);
        }

        (float held, float eased, bool ends) = Climb(pausedAfterBurst: false);
        Assert.True(held < 0.01f, $"0.8 s after the burst the frame moved {held} m from where it stood");
        Assert.True(eased > 0.5f, $"1.4 s after the burst the frame has eased only {eased} m after the plane");
        Assert.True(ends, "the hold is over 2 s after the burst");

        // Paused, the hold's clock stands: the frame still stands where it was.
        (float pausedHeld, float pausedEased, bool pausedEnds) = Climb(pausedAfterBurst: true);
        // The same moments as in the run above, but with the hold's clock stopped: at 1.4 s
        // nothing has eased, and at 2 s the hold is still on.
        Assert.True(pausedHeld < 0.01f && MathF.Abs(pausedEased) < 0.01f && !pausedEnds,
            $"paused, the held frame moved {pausedHeld} m, then {pausedEased} m; over: {pausedEnds}");
    }
}
