using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Booster;
using Divuvo.Presentation;
using static Divuvo.Plane.Tools.Booster.DivuvoPlaneBooster;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The booster on a scripted plane: a 40 m fuselage flying level to +x, its belly 2 m under and its roof
/// 2 m over its centre, with a kick that only records what it was asked.</summary>
public sealed class PlaneBoosterTests
{
    private const float Frame = 1f / 60f;

    private sealed class ScriptedPlane : IDivuvoPlaneToolsBody
    {
        public bool Game { get; set; } = true;
        public bool Ready { get; set; } = true;
        public bool Impacted { get; set; }
        public Vector2 Centre { get; set; } = new(20f, 100f);
        public Vector2 Velocity { get; set; } = new(65f, 0f);
        public bool EnginesRun { get; set; } = true;
        public PlaneFlightLaw Law { get; } = new();
        public int Lever { get; set; } = 4;
        public float PilotHeight => DivuvoPlaneMode.LeverHeights[Lever];
        public bool KickRefused { get; set; }
        public float Storm { get; set; }
        public float DrawnPitch { get; set; }
        public readonly List<Vector2> Kicks = [];
        public readonly List<double> Drives = [];
        public int Unavailables;

        /// <summary>The world's newest tick (0: no world steps the plane).</summary>
        public ulong Tick { get; set; }

        public (ulong Presented, ulong Newest) Ticks => (Tick, Tick);

        // The scripted body takes a kick at once and the picture shows it at once.
        public int KickNumber => Kicks.Count;

        public bool KickShown(int number) => number > 0 && number <= Math.Min(Kicks.Count, KicksSeen);

        /// <summary>How many of the kicks the picture has reached (all of them unless a test holds the picture back).</summary>
        public int KicksSeen { get; set; } = int.MaxValue;

        public ScriptedPlane() => Engine = new DivuvoPlaneToolsEngine(d =>
        {
            Drives.Add(d);
            return true;
        }, () => Law);

        public DivuvoPlaneToolsEngine Engine { get; }

        public void EngineBoostFor(float boost, float seconds) => Engine.BoostFor(boost, seconds);

        public void EngineReverseFor(float seconds) => Engine.ReverseFor(seconds);

        public void EngineRestore() => Engine.Restore();

        public (float Boost, float For) EngineBoost => (Engine.Boost, Engine.Left.Boost);

        public void LeverTo(int detent) => Lever = detent;

        public bool Airframe(out float top, out Vector2 centre, out float lowest)
        {
            top = Centre.Y + 2f;
            lowest = Centre.Y - 2f;
            centre = Centre;
            return true;
        }

        public bool RoofAt(float along, out int vertex) => StrapAt(DivuvoPlaneToolsStrap.Roof, along, out vertex);

        // Vertices 0..40 are the roof from the tail, 41..81 the belly.
        public bool StrapAt(DivuvoPlaneToolsStrap strap, float along, out int vertex)
        {
            vertex = (int)MathF.Round(Math.Clamp(along, 0f, 1f) * 40f) + (strap == DivuvoPlaneToolsStrap.Roof ? 0 : 41);
            return true;
        }

        public bool DrawnPoint(int vertex, out Vector2 at)
        {
            bool roof = vertex <= 40;
            at = new Vector2(Centre.X - 20f + (roof ? vertex : vertex - 41), Centre.Y + (roof ? 2f : -2f));
            return (uint)vertex <= 81u;
        }

        public bool NearestDrawn(Vector2 at, float reach, out Vector2 point, out float along)
        {
            float x = Math.Clamp(at.X, Centre.X - 20f, Centre.X + 20f);
            point = new Vector2(x, Math.Clamp(at.Y, Centre.Y - 2f, Centre.Y + 2f));
            along = (x - (Centre.X - 20f)) / 40f;
            return Vector2.Distance(point, at) <= reach;
        }

        public bool FieldTo(float y, float planeX) => true;

        public bool FieldOff() => true;

        public bool FieldDropPending => false;

        public bool Kick(Vector2 push)
        {
            if (KickRefused)
            {
                return false;
            }

            Kicks.Add(push);
            return true;
        }

        public void Cheer(float fromX, float seconds)
        {
        }

        public void Unavailable() => Unavailables++;

        public float Asked { get; private set; } = float.NaN;

        public void SpeedAsk(float speed) => Asked = speed;

        /// <summary>The body's ride strength on the scripted clock, and every strength it asked.</summary>
        public readonly DivuvoPlaneToolsRide Ride = new();
        public readonly List<float> Strengths = [];
        public double Clock;

        public void Strength(bool strong, float hold) => Ride.Ask(strong, hold, Clock, Impacted, Strengths.Add);
    }

    private static (ScriptedPlane Plane, DivuvoPlaneBooster Tool) Make(float height = 100f)
    {
        var plane = new ScriptedPlane { Centre = new Vector2(20f, height) };
        var tool = new DivuvoPlaneBooster(plane, world: null);
        tool.Step(Frame);
        return (plane, tool);
    }

    private static void Run(DivuvoPlaneBooster tool, float seconds, Action? each = null)
    {
        for (int i = 0; i < (int)(seconds / Frame); i++)
        {
            tool.Step(Frame);
            each?.Invoke();
        }
    }

    [Theory]
    [InlineData(0.28f, 0f, (int)BoosterSide.Ahead)]
    [InlineData(0.1f, 5f, (int)BoosterSide.Ahead)]
    [InlineData(0.72f, 0f, (int)BoosterSide.Brake)]
    [InlineData(0.5f, 1f, (int)BoosterSide.Up)]
    [InlineData(0.5f, -3f, (int)BoosterSide.Up)]
    [InlineData(0.5f, 1.01f, (int)BoosterSide.Down)]
    public void TheTouchedPlaceChoosesTheSide(float along, float overRoof, int side) => Assert.Equal((BoosterSide)side, SideAt(along, overRoof));

    public static TheoryData<int, float, float, float, float, bool, Vector2?> Kicks => new()
    {
        { (int)BoosterSide.Up, 100f, 0f, 65f, 1f, false, new Vector2(0f, 16f) },
        { (int)BoosterSide.Up, 100f, 6f, 65f, 1f, false, new Vector2(0f, 13f) },
        { (int)BoosterSide.Ahead, 100f, 0f, 65f, -1f, false, new Vector2(-13f, 0f) },
        { (int)BoosterSide.Brake, 100f, 0f, 80f, 1f, false, new Vector2(-10f, 0f) },
        { (int)BoosterSide.Brake, 100f, 0f, 49.5f, -1f, false, new Vector2(1f, 0f) },
        { (int)BoosterSide.Down, 30f, 0f, 65f, 1f, false, new Vector2(0f, -3f) },
        { (int)BoosterSide.Down, 300f, 0f, 65f, 1f, false, new Vector2(0f, -12f) },
        { (int)BoosterSide.Down, 300f, -10f, 65f, 1f, false, new Vector2(0f, -3f) },
        { (int)BoosterSide.Down, 300f, -5f, 65f, 1f, true, null },
    };

    [Theory]
    [MemberData(nameof(Kicks))]
    public void EachSideKicksThePlaneItsOwnWay(int side, float height, float vy, float speed, float heading, bool diving, Vector2? kick) =>
        Assert.Equal(kick, KickFor((BoosterSide)side, height, vy, speed, heading, diving));

    [Theory]
    [InlineData(1f, 0f, 0f, 79.6f)]
    [InlineData(2f, 0f, 0f, 91.9f)]
    [InlineData(3f, 0f, 0f, 102.8f)]
    [InlineData(0f, 1f, 0f, 55f)]
    [InlineData(0f, 1f, 1f, 65f)]
    [InlineData(0f, 1f, -1f, 55f)]
    [InlineData(1f, 1f, 0f, 65f)]
    public void TailAndNoseBoostersAskASpeed(float ahead, float brake, float ice, float ask) => Assert.Equal(ask, SpeedAskFor(ahead, brake, ice), 1);

    [Theory]
    [InlineData(1f, 100f, 0f, 108.9f)]
    [InlineData(3f, 100f, 0f, 126.7f)]
    [InlineData(3f, 100f, 10f, 135.7f)]
    [InlineData(3f, 550f, 10f, 563f)]
    public void BellyBoostersClimbToALeadThatGrowsWithTheirThrust(float up, float height, float vy, float to) => Assert.Equal(to, ClimbToFor(up, height, vy), 1);

    [Fact]
    public void AClimbRestsWhereItCoastsToAndADiveFloorIsNeverTooDeep()
    {
        Assert.Equal(140f, RestFor(100f, 14f), 1);
        Assert.Equal(100f, RestFor(100f, -5f), 1);
        Assert.Equal(268f, PullOutFloor(300f), 1);
        Assert.Equal(15f, PullOutFloor(40f), 1);
        // The slam-in starts 2.4 m off the seat, overshoots a little and sits at 0.16 s.
        Assert.Equal(2.4f, Slide(0f), 2);
        Assert.InRange(Enumerable.Range(0, 16).Min(i => Slide(i * 0.01f)), -0.4f, -0.3f);
        Assert.Equal(0f, Slide(0.16f));
    }

    [Theory]
    [InlineData((int)BoosterSide.Up, 12f, 1f)] // on the belly of a plane drawn climbing
    [InlineData((int)BoosterSide.Down, -8f, 1f)] // on the roof of one drawn diving
    [InlineData((int)BoosterSide.Up, 12f, -1f)] // on the belly of one flying the other way
    public void ABoosterIsPosedOnThePlaneAsItIsDrawnNotAsTheNewestTickHasIt(int side, float drawnPitch, float heading)
    {
        // The law read the plane level at the newest tick; the picture, some ticks behind, still shows it pitched.
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make();
        plane.Velocity = new Vector2(65f * heading, 0f);
        plane.DrawnPitch = drawnPitch;
        Assert.True(tool.Attach((BoosterSide)side));
        Run(tool, 0.2f);
        Rocket b = tool.At(0);
        Assert.Equal(BoosterStage.Fuse, b.Stage);
        Assert.True(plane.DrawnPoint(b.Vertex, out Vector2 strap));

        // Along the drawn fuselage, its casing 1.33 m off the strap point across it: under the belly, over the roof.
        float c = heading > 0f ? drawnPitch : 180f - drawnPitch, r = c * (MathF.PI / 180f);
        Vector2 up = heading * new Vector2(-MathF.Sin(r), MathF.Cos(r));
        Vector2 want = strap + ((b.Strap == DivuvoPlaneToolsStrap.Roof ? 1.33f : -1.33f) * up);
        Assert.Equal(c, b.Angle, 3);
        Assert.True(Vector2.Distance(want, b.At) < 1e-3f, "posed at " + b.At + ", drawn strap point " + strap + " wants " + want);
    }

    [Fact]
    public void ALetGoBellyBoosterPeelsBackAlongTheSkinWithinItsTearAndTheLinersTilt()
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make();
        plane.KickRefused = true;
        Assert.True(tool.Attach(BoosterSide.Up));
        Run(tool, 0.9f);
        Rocket b = tool.At(0);
        Assert.Equal(BoosterStage.Falling, b.Stage);
        Assert.Equal(DivuvoPlaneToolsStrap.Belly, b.Strap);
        // Torn from 42 % along: 6 m, the liner's 56 m times its place, and up to 2 m more.
        float least = 6f + (0.42f * BoosterLinerLength), most = least + 2f;
        float behindMost = 0f, tiltMost = 0f;
        Run(tool, 2f, () =>
        {
            Rocket f = tool.At(0);
            Assert.True(plane.DrawnPoint(f.Vertex, out Vector2 skin));
            behindMost = MathF.Max(behindMost, skin.X + f.TrackX - f.At.X);
            tiltMost = MathF.Max(tiltMost, MathF.Abs(f.Tilt));
        });
        Rocket fallen = tool.At(0);
        Assert.True(plane.DrawnPoint(fallen.Vertex, out Vector2 at));
        float behind = at.X + fallen.TrackX - fallen.At.X;
        Assert.True(behind >= least - 0.5f && behind <= most, "peeled " + behind + " m back from its skin point, torn " + least + " to " + most);
        Assert.True(behindMost <= most + 1e-3f, "never further back than its tear: " + behindMost);
        Assert.True(tiltMost <= BoosterLinerTilt + 1e-3f, "tilted " + tiltMost + " degrees in the liner");
        Assert.True(fallen.Velocity.Y < -20f, "falling: " + fallen.Velocity);
    }

    /// <summary>A falling booster kept the view's burning-smoke rate, size and look for its trail.</summary>
    [Fact]
    public void AFallingBoosterTrailsFaintingSmallPuffsOutOfItsNozzleForItsFirstSevenTenthsOfASecond()
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make();
        plane.KickRefused = true;
        Assert.True(tool.Attach(BoosterSide.Up));
        tool.Draw();
        DivuvoPlaneBoosterView view = tool.View!;
        for (int i = 0; i < 600 && tool.At(0).Stage != BoosterStage.Falling; i++)
        {
            tool.Step(Frame);
        }

        Assert.Equal(BoosterStage.Falling, tool.At(0).Stage);
        int before = view.PuffsAdded, lastSeen = view.PuffsAdded;
        float lastAlpha = float.MaxValue;
        Run(tool, 1.5f, () =>
        {
            if (view.PuffsAdded == lastSeen)
            {
                return;
            }

            lastSeen = view.PuffsAdded;
            Rocket b = tool.At(0);
            var p = view.Newest;
            Assert.True(b.For <= BoosterFallTrailSeconds + Frame, "a puff " + b.For + " s into the fall");
            Assert.InRange(p.Life, 0.6f, 0.8f);
            Assert.Equal((0.4f, 1.3f), (p.From, p.To));
            Assert.InRange(p.Alpha, 0f, 0.6f * (1f - ((b.For - Frame) / BoosterFallTrailSeconds)) + 1e-4f);
            Assert.True(p.Alpha <= lastAlpha + 1e-6f, "each fainter than the last: " + p.Alpha + " after " + lastAlpha);
            lastAlpha = p.Alpha;
            var da = new Vector2(MathF.Cos(b.Angle * MathF.PI / 180f), MathF.Sin(b.Angle * MathF.PI / 180f));
            var dn = new Vector2(MathF.Cos(b.Nozzle * MathF.PI / 180f), MathF.Sin(b.Nozzle * MathF.PI / 180f));
            Assert.True(Vector2.Distance(p.At, b.At - (5f * da) + (2f * dn)) < 1e-3f, "out of the nozzle: " + p.At + ", booster at " + b.At);
            Vector2 off = p.Velocity - (0.7f * b.Velocity) - (1.5f * dn);
            Assert.True(MathF.Abs(off.X) <= 0.2f + 1e-3f && off.Y >= -0.1f - 1e-3f && off.Y <= 0.2f + 1e-3f, "carried by 0.7 of the fall: " + off);
        });

        // 0.7 s at a puff every 0.018 s of the booster's clock.
        Assert.InRange(view.PuffsAdded - before, 38, 40);
    }

    [Fact]
    public void ALetGoRoofBoosterIsFlungUpAndDriftsBackFromThePlaneUntilItSettles()
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make();
        plane.KickRefused = true;
        Assert.True(tool.Attach(BoosterSide.Down));
        Run(tool, 0.8f);
        Rocket b = tool.At(0);
        Assert.Equal(DivuvoPlaneToolsStrap.Roof, b.Strap);
        float from = b.At.Y, highest = from;
        Run(tool, 0.3f);
        Assert.Equal(BoosterStage.Falling, tool.At(0).Stage);
        float early = tool.At(0).Velocity.X - plane.Velocity.X;
        Run(tool, 3f, () => highest = MathF.Max(highest, tool.At(0).At.Y));
        float settled = tool.At(0).Velocity.X - plane.Velocity.X;
        Assert.True(highest > from + 15f, "flung up " + (highest - from) + " m");
        Assert.True(early < -40f && early > -60f, "first drifting back fast: " + early);
        Assert.InRange(settled, -21.5f, -20f);
    }

    [Fact]
    public void ThreeBoostersAtMostAndAFallenPlaceIsTakenAgain()
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make();
        Assert.True(tool.Attach(BoosterSide.Up));
        Assert.True(tool.Attach(BoosterSide.Up));
        Assert.True(tool.Attach(BoosterSide.Up));
        Assert.Equal([0.42f, 0.23f, 0.06f], Enumerable.Range(0, 3).Select(i => tool.At(i).Along));
        Assert.False(tool.Attach(BoosterSide.Down));
        Assert.Equal((1, 1), (tool.Counters.Refused, plane.Unavailables));

        // Burnt out, the belly boosters go from the tail forward: the one nearest the tail first, the others in turn.
        Run(tool, 13.2f);
        Assert.Equal([BoosterStage.Sputter, BoosterStage.Sputter, BoosterStage.Falling], Enumerable.Range(0, 3).Select(i => tool.At(i).Stage));
        Run(tool, 1f);
        Assert.Equal(BoosterStage.Falling, tool.At(0).Stage);

        // A falling booster does not count and its place is free again.
        Assert.True(tool.Attach(BoosterSide.Up));
        Assert.Equal(0.42f, tool.At(tool.Count - 1).Along);
    }

    [Theory]
    [InlineData(0.1f)] // a tail booster
    [InlineData(0.5f)] // a belly booster, which climbs the plane too
    public void WhileABoosterCarriesThePlaneItsBodyRidesStrongerAndGetsItsOwnStrengthBackAfter(float along)
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make(100f);
        tool.TouchAt(new Vector2(along * 40f, 100f), BoosterReach, "tap");
        void Tick() => plane.Clock += Frame;
        Run(tool, 1f, Tick);
        Assert.Equal([DivuvoPlaneToolsRide.RideStrength], plane.Strengths);
        // Through the burn and its sputter the ride strength holds; the plane's own comes back only after.
        Run(tool, 11f, Tick);
        Assert.Equal([DivuvoPlaneToolsRide.RideStrength], plane.Strengths);
        Run(tool, 4f, Tick);
        Assert.Equal([DivuvoPlaneToolsRide.RideStrength, DivuvoPlaneToolsRide.FlightStrength], plane.Strengths);
    }

    [Theory]
    [InlineData(0.1f, 79.6f)] // a tail booster speeds the plane up
    [InlineData(0.9f, 55f)] // a nose booster brakes it
    public void TailAndNoseBoostersHandTheirSpeedToThePilotWhileTheyBurn(float along, float ask)
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make(100f);
        tool.TouchAt(new Vector2(along * 40f, 100f), BoosterReach, "tap");
        Run(tool, 0.3f);
        Assert.True(float.IsNaN(plane.Asked), "no ask before it burns: " + plane.Asked);
        Run(tool, 2f);
        Assert.Equal(ask, plane.Asked, 1);

        // Burnt out and let go, the pilot flies the plane's own cruise again.
        Run(tool, 12f);
        Assert.True(float.IsNaN(plane.Asked), "handed back: " + plane.Asked);
    }

    [Theory]
    [InlineData(0.5f, 0f, 65f, 2.5, 1.5f, false)] // belly: the engines boosted while it kicks the plane up
    [InlineData(0.5f, 5f, 65f, 2.0, 1f, false)] // roof: boosted into the dive
    [InlineData(0.1f, 0f, 65f, 2.0, 2f, false)] // tail: boosted as it surges ahead
    [InlineData(0.9f, 0f, 80f, 1.0, 1f, true)] // nose of a fast plane: the engines in reverse for a second
    [InlineData(0.9f, 0f, 58f, 1.0, 0f, false)] // nose of a slow one: nothing more
    public void EachBoosterHandsTheEnginesItsBoostOrReversalAndTheyComeBack(float along, float overRoof, float speed, double drive, float seconds,
        bool reverse)
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make(100f);
        plane.Velocity = new Vector2(speed, 0f);
        plane.Law.Air = speed;
        tool.TouchAt(new Vector2(along * 40f, 102f + overRoof), BoosterReach, "tap");
        Run(tool, 0.4f);
        Assert.Equal(drive == 1.0 ? [] : [drive], plane.Drives);
        Assert.Equal(reverse, plane.Law.Reverse);

        // The boost runs its time (the burn's own ask is under full throttle) and the world's drive is set back to 1.
        Run(tool, seconds + 0.1f, () => plane.Engine.Step(Frame, true));
        Assert.Equal(drive == 1.0 ? [] : [drive, 1.0], plane.Drives);
        Assert.False(plane.Law.Reverse);
    }

    [Theory]
    [InlineData(79.6f, 1f, 1f)] // one tail booster: full throttle flies it
    [InlineData(102.8f, 1f, 1f)]
    [InlineData(79.6f, 0.3f, 1.5f)] // engines coughing on ice: 1.32, up to a quarter
    [InlineData(79.6f, 0.01f, 2f)] // at most twice the rating
    public void TheEnginesKeepUpWithTheSpeedTailBoostersAsk(float ask, float throttleTop, float boost) =>
        Assert.Equal(boost, AheadBoostFor(ask, PlaneFlightLaw.Airliner.DragToWeight, PlaneFlightLaw.Airliner.ThrustToWeight, throttleTop));

    /// <summary>The smoke once drew as grey squares: its puffs were quads over the plain white cell the rockets use.</summary>
    [Fact]
    public void TheSmokeIsDrawnAsSoftRoundPuffsAndTheRocketOnThePlainCell()
    {
        byte[] picture = DivuvoPlaneBoosterView.Picture();
        int w = 2 * DivuvoPlaneBoosterView.PictureCell, c = DivuvoPlaneBoosterView.PictureCell;
        byte Cover(int x, int y) => picture[(((y * w) + x) * 4) + 3];
        Assert.All(Enumerable.Range(0, c * c), i => Assert.Equal(255, Cover(i % c, i / c)));
        // The cell's outer texels are clear, so the puff's quad edge never filters in the plain cell.
        Assert.All(Enumerable.Range(0, c), i => Assert.Equal((0, 0, 0, 0), (Cover(c, i), Cover(w - 1, i), Cover(c + i, 0), Cover(c + i, c - 1))));
        Assert.InRange(Cover(c + (c / 2), c / 2), 230, 255);
        Assert.True(Cover(c + (c / 2), c / 2) > Cover(c + (c / 4), c / 2) && Cover(c + (c / 4), c / 2) > Cover(c + 1, c / 2), "the cover falls off to the rim");

        (ScriptedPlane _, DivuvoPlaneBooster tool) = Make(100f);
        tool.TouchAt(new Vector2(20f, 97.5f), BoosterReach, "tap");
        Run(tool, 1.5f);
        Assert.Equal(BoosterStage.Burn, tool.At(0).Stage);
        tool.Draw();
        DivuvoPlaneBoosterView view = tool.View!;
        Assert.True(view.Puffs > 10, "it smokes: " + view.Puffs);
        int puffs = 0, plain = 0;
        ReadOnlySpan<Divuvo.Presentation.DivuvoToolQuadLayer.Vertex> corners = view.Vertices;
        for (int q = 0; q < corners.Length / 4; q++)
        {
            Vector2 uv = corners[q * 4].Uv, far = corners[(q * 4) + 2].Uv;
            if (uv.X >= 0.5f)
            {
                Assert.True(uv.X * w >= c + 1 && far.X * w <= w - 1 && uv.Y * c >= 1 && far.Y * c <= c - 1, "a puff stays clear of the plain cell: " + uv + "–" + far);
                puffs++;
            }
            else
            {
                Assert.True(far.X * w <= c - 1 && uv.X * w >= 1f, "a plain quad stays inside the plain cell: " + uv + "–" + far);
                plain++;
            }
        }

        Assert.Equal(view.Puffs, puffs);
        Assert.True(plain >= 5, "the rocket and its flame: " + plain);
    }

    public static TheoryData<string, float, float> IgnitionCases => new()
    {
        // name, seconds after the kick at which the picture shows it (-1 never), seconds from the kick to the ignition
        { "the picture shows the kick at once: it lights at once", 0f, 0f },
        { "the picture shows it a tenth of a second later: it lights then", 0.1f, 0.1f },
        { "the picture never shows it: it lights at the answer's limit", -1f, DivuvoPlaneBooster.BoosterAnswerLimit },
    };

    [Theory]
    [MemberData(nameof(IgnitionCases))]
    public void ABoosterLightsWhenThePlayerSeesItsKickOrAtTheAnswersLimit(string name, float shownAfter, float lit)
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make(100f);
        plane.KicksSeen = 0;
        tool.TouchAt(new Vector2(20f, 97.5f), BoosterReach, "tap");
        float sinceKick = -1f;
        for (int i = 0; i < 120 && tool.At(0).Stage != BoosterStage.Burn; i++)
        {
            if (sinceKick >= 0f)
            {
                sinceKick += Frame;
            }
            else if (plane.Kicks.Count > 0)
            {
                sinceKick = 0f;
            }

            if (shownAfter >= 0f && sinceKick >= shownAfter - 1e-4f)
            {
                plane.KicksSeen = int.MaxValue;
            }

            tool.Step(Frame);
        }

        Assert.True(tool.At(0).Stage == BoosterStage.Burn, $"{name}: the booster lit");
        Assert.True(MathF.Abs(sinceKick - lit) <= Frame + 1e-4f, $"{name}: lit {sinceKick:0.000} s after the kick");
    }

    [Fact]
    public void ABellyBoosterKicksThePlaneUpThenClimbsItAndLeavesTheLeverWhereTheClimbCoasts()
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make(100f);
        tool.TouchAt(new Vector2(20f, 97.5f), BoosterReach, "tap");
        Assert.Equal(BoosterSide.Up, tool.At(0).Side);
        Assert.Equal(DivuvoPlaneToolsStrap.Belly, tool.At(0).Strap);

        // The kick comes at the fuse's end, then the law gives way to it for 1.5 s.
        Run(tool, 0.3f);
        Assert.Empty(plane.Kicks);
        Run(tool, 0.1f);
        Assert.Equal([new Vector2(0f, 16f)], plane.Kicks);
        Assert.True(plane.Law.Yield);
        Assert.Equal(5, plane.Lever);
        Run(tool, 0.5f);
        Assert.Equal(BoosterStage.Burn, tool.At(0).Stage);

        // Then it climbs: a lead of about 8.9 m over where the plane flies, held through the lever and the tool lift.
        Run(tool, 1.5f);
        Assert.False(plane.Law.Yield);
        Assert.Equal(108.9f, tool.ClimbTo, 1);
        Assert.Equal(108.9f, plane.PilotHeight - plane.Law.FireDrop + plane.Law.ToolLift, 1);

        // Burnt out while rising at 14 m/s: the lever goes to the detent nearest 40 m higher and the law is its own.
        plane.Velocity = new Vector2(65f, 14f);
        Run(tool, 10f);
        Assert.Equal(140f, tool.Rest, 1);
        Assert.Equal(140f, plane.PilotHeight);
        Assert.Equal(0f, plane.Law.ToolLift);
        Assert.Equal(1, tool.FlightCounters.ClimbEnds);
    }

    /// <summary>On a busy machine the world steps fewer ticks than the frames show: the weightless drop still lasts
    /// half a second of the world's own time (32 ticks), not of the frames.</summary>
    [Fact]
    public void ADivesWeightlessDropLastsHalfASecondOfTheWorldsTicksWhenTheWorldRunsBehind()
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make(300f);
        plane.Tick = 1000;
        tool.TouchAt(new Vector2(20f, 304f), BoosterReach, "tap");
        Assert.Equal(BoosterSide.Down, tool.At(0).Side);
        for (int i = 0; i < 400 && !tool.Diving; i++)
        {
            plane.Tick++;
            tool.Step(Frame);
        }

        Assert.True(tool.Diving, "the booster's push began the dive");
        ulong began = plane.Tick;
        float frames = 0f;
        ulong ticksAtEnd = 0;
        for (int i = 0; i < 400 && ticksAtEnd == 0; i++)
        {
            // The world manages one tick for every two a frame would hold.
            frames += Frame;
            plane.Tick = began + (ulong)(frames * 32f);
            tool.Step(Frame);
            if (!tool.Diving)
            {
                ticksAtEnd = plane.Tick - began;
            }
        }

        Assert.InRange(ticksAtEnd, 32ul, 33ul);
        Assert.True(frames > 0.9f, $"the drop ended after {frames} s of frames");
    }

    [Fact]
    public void ARoofBoosterAboveThirtyFiveMetresDivesThePlaneAndPullsItOutOverItsFloor()
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make(100f);
        tool.TouchAt(new Vector2(20f, 104f), BoosterReach, "tap");
        Assert.Equal(BoosterSide.Down, tool.At(0).Side);
        Assert.Equal(DivuvoPlaneToolsStrap.Roof, tool.At(0).Strap);

        // The push aims the fall at 12 m/s and the law goes weightless for half a second, held there by kicks.
        bool weightless = false;
        Run(tool, 0.4f, () => weightless |= plane.Law.Yield && plane.Law.Drop && plane.Law.Carried >= 1f);
        Assert.True(weightless);
        Assert.True(tool.Diving);
        Assert.Equal(68f, tool.PullOutAt, 1);
        Run(tool, 0.6f);
        Assert.Equal(new Vector2(0f, -12f), plane.Kicks[0]);
        Assert.Equal(3, tool.FlightCounters.HoldKicks);
        Assert.All(plane.Kicks.Skip(1), k => Assert.Equal(new Vector2(0f, -12f), k));

        // Then the pull-out: the law's quick response to the floor, which never sinks more than 32 m under the plane.
        Assert.False(tool.Diving);
        Assert.True(tool.PullingOut);
        Assert.True(plane.Law.Quick);
        Assert.Equal(68f, plane.PilotHeight - plane.Law.FireDrop + plane.Law.ToolLift, 1);
        Assert.True(plane.PilotHeight < 100f, $"the lever holds {plane.PilotHeight} m");

        // While the roof booster burns the pull-out waits; once it is out and the plane flies level it ends.
        Run(tool, 5f);
        Assert.True(tool.PullingOut);
        Run(tool, 8f);
        Assert.False(tool.PullingOut);
        Assert.False(plane.Law.Quick);
        Assert.Equal(1, tool.FlightCounters.PullOuts);
    }

    /// <summary>The floor sinks with a plane that a roof booster drives down for its whole 12 s burn, so a dive from
    /// 100 m may end far more than 32 m lower, but never under the least floor, which a storm raises (its waves stand
    /// high): 15 m in calm air, 45 m in a full storm.</summary>
    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(0.5f, 30f)]
    [InlineData(1f, 45f)]
    public void ADivingPlanesFloorSinksWithItDownToTheStormsLeastFloor(float storm, float lowest)
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make(100f);
        plane.Storm = storm;
        tool.TouchAt(new Vector2(20f, 104f), BoosterReach, "tap");
        Assert.Equal(BoosterSide.Down, tool.At(0).Side);
        Run(tool, 0.4f);
        Assert.Equal(68f, tool.PullOutAt, 1);
        float least = float.MaxValue;
        Run(tool, 14f, () =>
        {
            plane.Centre = new Vector2(plane.Centre.X, MathF.Max(plane.Centre.Y - (7f * Frame), lowest));
            if (float.IsFinite(tool.PullOutAt))
            {
                least = MathF.Min(least, tool.PullOutAt);
                Assert.True(tool.PullOutAt >= plane.Centre.Y - BoosterPullOutDeepest - 0.01f, "the floor fell more than 32 m under the plane");
            }
        });
        Assert.Equal(lowest, least, 1);
        Assert.Equal(MathF.Max(lowest, 60f - 32f), PullOutFloor(60f, storm), 1);
    }

    /// <summary>The flame was one straight quad laid along the bent flame's chord, so a fast plane's flame showed no
    /// bend. Its seven points step a sixth of its length each from just inside the nozzle; the faster the plane, the
    /// more each step turns from the nozzle's way toward the flight's back.</summary>
    [Theory]
    [InlineData(20f, 0f)] // slow: straight out of the nozzle
    [InlineData(60f, 16.2f)]
    [InlineData(100f, 39.3f)] // at 100 m/s and over the last step has turned 45 % of the way from down to back
    public void TheFlameBendsBackAlongThePlanesPathTheFasterItFlies(float speed, float lastTurnDegrees)
    {
        Vector2 nozzle = new(3f, 40f), way = new(0f, -1f), back = new(-1f, 0f);
        float bend = 0.45f * Math.Clamp((speed - 20f) / 80f, 0f, 1f), length = 12f;
        var points = new Vector2[FlamePoints];
        FlameRibbon(nozzle, way, back, length, bend, points);
        Assert.Equal(nozzle - (0.35f * way), points[0]);
        float turn = 0f;
        for (int i = 1; i < FlamePoints; i++)
        {
            Vector2 step = points[i] - points[i - 1];
            Assert.Equal(length / 6f, step.Length(), 3);
            float now = MathF.Atan2(-step.X, -step.Y) * (180f / MathF.PI);
            Assert.True(now >= turn - 1e-3f, "step " + i + " turns back no less than the one before: " + now + " after " + turn);
            turn = now;
        }

        Assert.Equal(lastTurnDegrees, turn, 1);
    }

    [Fact]
    public void ATouchOffThePlaneOrWhileItCannotTakeATool_DoesNothingAndCostsNothing()
    {
        (ScriptedPlane plane, DivuvoPlaneBooster tool) = Make();
        tool.TouchAt(new Vector2(20f, 80f), BoosterReach, "tap");
        plane.Ready = false;
        tool.TouchAt(new Vector2(20f, 97.5f), BoosterReach, "tap");
        Run(tool, 1f);
        Assert.Equal(0, tool.Count);
        Assert.Equal((0, 0, 0, 0), (tool.Counters.Attached, tool.Counters.Refused, tool.Counters.Touches, plane.Unavailables));
        Assert.Empty(plane.Kicks);

        // A kick refused past the fuse's end lets the booster go unpushed.
        plane.Ready = true;
        plane.KickRefused = true;
        Assert.True(tool.Attach(BoosterSide.Up));
        Run(tool, 1f);
        Assert.Equal(BoosterStage.Falling, tool.At(0).Stage);
        Assert.Equal(0, tool.Counters.Pushes);
    }
}
