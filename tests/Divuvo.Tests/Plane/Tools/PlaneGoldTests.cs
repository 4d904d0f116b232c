using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Gold;
using Divuvo.Engine.Graphics;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using static Divuvo.Native.NativeApi;
using static Divuvo.Plane.Tools.Gold.DivuvoPlaneGold;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The gold coat on a scripted plane: a 40 m fuselage flying level to +x (roof 2 m over its centre, belly
/// 2 m under), a kick and dents that record what they were asked, and a sea whose height a test sets.</summary>
public sealed class PlaneGoldTests
{
    private const float Frame = 1f / 60f;

    private sealed class ScriptedPlane : IDivuvoPlaneToolsBody
    {
        public bool Game { get; set; } = true;
        public bool Ready { get; set; } = true;
        public bool Impacted { get; set; }
        public Vector2 Centre { get; set; } = new(20f, 300f);
        public Vector2 Velocity { get; set; } = new(65f, 0f);
        public bool EnginesRun => true;
        public PlaneFlightLaw Law { get; } = new();
        public float PilotHeight => DivuvoPlaneMode.LeverHeights[4];
        public float Sea { get; set; }
        public bool KickRefused { get; set; }
        public bool DentRefused { get; set; }
        public readonly List<Vector2> Kicks = [];
        public readonly List<Vector2> Dents = [];
        public readonly List<(SettingId Id, double Value)> Settings = [];
        public int Unavailables;

        public int PointCount => 82;

        public void LeverTo(int detent)
        {
        }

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

        public bool NearestVertex(Vector2 at, float reach, out int vertex)
        {
            bool found = NearestDrawn(at, reach, out Vector2 point, out float along);
            vertex = found ? (int)MathF.Round(along * 40f) + (point.Y >= Centre.Y ? 0 : 41) : -1;
            return found;
        }

        public float FieldY = float.NaN;
        public bool FieldOffRefused { get; set; }
        public bool SolidNow { get; private set; }

        public bool FieldTo(float y, float planeX)
        {
            FieldY = y;
            return true;
        }

        public bool FieldOff()
        {
            if (FieldOffRefused)
            {
                return false;
            }

            FieldY = float.NaN;
            return true;
        }

        public void Solid(bool solid) => SolidNow = solid;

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

        public float SeaAt(float x) => Sea;

        public bool Setting(SettingId id, double value)
        {
            Settings.Add((id, value));
            return true;
        }

        public bool Dent(Vector2 at, float radius)
        {
            if (DentRefused)
            {
                return false;
            }

            Dents.Add(at);
            return true;
        }
    }

    private static (ScriptedPlane Plane, DivuvoPlaneGold Tool, int[] LetGo) Make(float height = 300f)
    {
        var plane = new ScriptedPlane { Centre = new Vector2(20f, height) };
        int[] letGo = new int[2];
        var tool = new DivuvoPlaneGold(plane, world: null, () => letGo[0]++, () => letGo[1]++);
        tool.Step(Frame);
        return (plane, tool, letGo);
    }

    private static void Run(DivuvoPlaneGold tool, float seconds, Action? each = null)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            tool.Step(Frame);
            each?.Invoke();
        }
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(0.25f, 3f + (0.75f * 37f))]
    [InlineData(0.5f, 40f)]
    [InlineData(2f, 40f)]
    public void TheCoatReachesTheWholePlaneInHalfASecond(float age, float reach) => Assert.Equal(reach, ReachAt(age, 3f, 40f), 3);

    [Theory]
    [InlineData(300f, 250f)]
    [InlineData(95f, 45f)]
    [InlineData(60f, 45f)]
    public void TheHeavyPlaneAimsFiftyMetresBelowItselfDownToTheFloor(float height, float floor) => Assert.Equal(floor, FloorFor(height));

    [Theory]
    [InlineData(-1f, 0)]
    [InlineData(0.2f, 0)]
    [InlineData(1.2f, 96)]
    [InlineData(2.2f, 191)]
    [InlineData(30f, 191)]
    public void TheTreasureShowsMoreTheDeeperItLies(float depth, int alpha) => Assert.Equal(alpha, TreasureAlpha(depth));

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.5f * 0.55f)]
    [InlineData(0.8f, 0.55f)]
    [InlineData(10f, 0.55f)]
    [InlineData(12f, 0f)]
    [InlineData(20f, 0f)]
    public void TheCameraDipsAtSeaAndComesBack(float since, float share) => Assert.Equal(share * 10f, FrameDip(since, 10f), 3);

    /// <summary>The dip follows the sunken plane down while it lasts: its middle 30 m under the sea is put in the
    /// middle of a view of half height 10 (the frame's centre at sea + 3.5 m less the dip).</summary>
    [Theory]
    [InlineData(5f, 33.5f)]
    [InlineData(11f, 16.75f)]
    [InlineData(13f, 0f)]
    public void TheCameraFollowsTheSunkenPlaneDown(float since, float dip)
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make(60f);
        tool.TapAt(plane.Centre);
        Run(tool, 1f);
        plane.Impacted = true;
        plane.Ready = false;
        Run(tool, Frame);
        plane.Centre = new Vector2(20f, -30f);
        Run(tool, since - Frame);
        Assert.Equal(dip, tool.PlaneGoldFrameDip(10f), 1);
    }

    /// <summary>Speed streaks rise off the roof while the heavy plane drops faster than 2.5 m/s, and never before it
    /// is covered or once it is in the sea.</summary>
    [Theory]
    [InlineData("covered, dropping at 10 m/s", 1f, -10f, false, 4)]
    [InlineData("covered, sinking slowly", 1f, -2f, false, 0)]
    [InlineData("still spreading", 0.2f, -10f, false, 0)]
    [InlineData("in the sea", 1f, -10f, true, 0)]
    public void SpeedStreaksShowWhileTheHeavyPlaneDrops(string name, float after, float vy, bool sea, int streaks)
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make();
        tool.TapAt(plane.Centre);
        Run(tool, after);
        plane.Velocity = new Vector2(65f, vy);
        plane.Impacted = sea;
        Run(tool, Frame);
        tool.Draw();
        Assert.True(streaks == tool.View!.StreaksDrawn, name + ": " + tool.View.StreaksDrawn + " streaks");
    }

    [Theory]
    [InlineData(-9f, 0f, -9f)]
    [InlineData(-9f, -4f, -5f)]
    [InlineData(-9f, -12f, 0f)]
    public void TheCoatPushesThePlaneDownOnlyToTheGoldsSpeed(float goldKick, float vy, float push) => Assert.Equal(push, KickPush(goldKick, vy));

    [Fact]
    public void ATapCoatsThePlaneWhichGrowsHeavyAndDescends()
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, int[] letGo) = Make();

        Assert.True(tool.TapAt(new Vector2(10f, 302.5f)));
        Assert.Equal(GoldStage.Spreading, tool.Stage);
        Assert.Equal(0.25f, tool.TapAlong, 3);

        // The farthest point from the tap is the nose's belly, 30.3 m away; the coat starts at 6 % of the plane.
        Assert.Equal(MathF.Sqrt((30f * 30f) + 16f) + (0.08f * 40f), tool.ReachMax, 2);
        Assert.Equal(GoldStartReach * 40f, tool.Reach, 3);

        Run(tool, 0.3f);
        Assert.Empty(plane.Kicks);
        Run(tool, 0.05f);
        Assert.Equal([new Vector2(0f, GoldKick)], plane.Kicks);
        Assert.Equal(GoldStage.Spreading, tool.Stage);

        Run(tool, 0.2f);
        Assert.Equal(GoldStage.Heavy, tool.Stage);
        Assert.Equal(tool.ReachMax, tool.Reach, 3);
        Assert.Equal([1, 1], letGo);
        Assert.Single(plane.Kicks);

        Run(tool, 0.1f);
        Assert.Equal(250f, tool.Floor);
        Assert.True(plane.Law.Quick);
        Assert.False(plane.Law.Yield);
        Assert.Equal(250f - plane.PilotHeight, plane.Law.ToolLift, 3);

        // The coat spreads from the tapped spot as the plane flies on with it.
        plane.Centre += new Vector2(30f, -5f);
        Run(tool, Frame);
        Assert.Equal(new Vector2(40f, 297f), tool.TapWorld);

        // A second tap while the coat lasts only twinkles.
        Assert.False(tool.TapAt(new Vector2(20f, 302f)));
        Assert.Equal((1, 0, 1), (tool.Counters.Taps, tool.Counters.Missed, tool.Counters.RefusedTaps));
    }

    [Theory]
    [InlineData(90f)] // at the floor it is held a second, then let go
    [InlineData(54f)] // low enough, it falls at once
    public void AtTheLowestFloorTheHeavyPlaneFalls(float height)
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make(height);
        tool.TapAt(plane.Centre);
        Run(tool, 0.5f + Frame);
        Assert.Equal(GoldStage.Heavy, tool.Stage);
        if (height > GoldFallAt)
        {
            Run(tool, 0.85f);
            Assert.False(tool.Falling);
            Assert.Equal(45f - plane.PilotHeight, plane.Law.ToolLift, 3);
            Run(tool, 0.2f);
        }
        else
        {
            Run(tool, Frame);
        }

        Assert.True(tool.Falling);
        Assert.Equal(45f, tool.Floor);
        Assert.True(plane.Law.Yield && plane.Law.Drop);
        Assert.False(plane.Law.Quick);
        Assert.Equal(GoldCarried, plane.Law.Carried);
        Assert.Equal(0f, plane.Law.ToolLift);
    }

    [Fact]
    public void InTheSeaTheGoldenPlaneSinksWithItsBellyDoorsOpen()
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make(60f);
        tool.TapAt(plane.Centre);
        Run(tool, 1f);
        plane.Centre = new Vector2(20f, 1f);
        plane.Impacted = true;
        plane.Ready = false;
        plane.DentRefused = true;
        Run(tool, 2 * Frame);

        Assert.Equal(GoldStage.Sea, tool.Stage);
        Assert.Equal([(SettingId.BuoyancyScale, (double)GoldWater), (SettingId.WettedDrag, (double)GoldWater)], plane.Settings);
        Assert.True(plane.Law.ToolLift == 0f && !plane.Law.Yield && !plane.Law.Quick);
        // The solid gold airframe meets the sea whole, and the field deep under it carries the gold's weight down.
        Assert.True(plane.SolidNow, "solid from the moment it is covered");
        Assert.Equal(plane.Sea - GoldSinkDepth, plane.FieldY);
        plane.FieldOffRefused = true;

        // Refused dents are asked again each frame; once taken the doors open one a frame, tail first along the belly.
        Run(tool, 1.2f);
        Assert.Empty(plane.Dents);
        plane.DentRefused = false;
        Run(tool, 5 * Frame);
        Assert.Equal([new Vector2(30f, -1f), new Vector2(34f, -1f), new Vector2(38f, -1f)], plane.Dents);

        // The plane's last points go under: the tail-under moment is told once.
        Assert.False(tool.TailUnder);
        plane.Sea = 3.3f;
        Run(tool, Frame);
        Assert.True(tool.TailUnder);

        // Wholly under, the field is taken down; a refused removal is asked again on the next frame.
        Run(tool, Frame);
        Assert.True(tool.SinkField && float.IsFinite(plane.FieldY), "the refused removal is still owed");
        plane.FieldOffRefused = false;
        Run(tool, Frame);
        Assert.False(tool.SinkField);
        Assert.True(float.IsNaN(plane.FieldY));

        // Leaving the plane game gives the sea its buoyancy and drag back and clears the coat.
        plane.Game = false;
        Run(tool, Frame);
        Assert.Equal(GoldStage.None, tool.Stage);
        Assert.False(plane.SolidNow);
        Assert.Equal([(SettingId.BuoyancyScale, 1.0), (SettingId.WettedDrag, 1.0)], plane.Settings.Skip(2));
    }

    [Fact]
    public void DoorsThatCannotBeDentedAreGivenUpAfterAWhile()
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make(60f);
        tool.TapAt(plane.Centre);
        Run(tool, 1f);
        plane.Impacted = true;
        plane.DentRefused = true;
        Run(tool, 4f);
        plane.DentRefused = false;
        Run(tool, 1f);
        Assert.Empty(plane.Dents);
        Assert.Equal(3, tool.DoorsDone);
    }

    [Fact]
    public void ARefusedKickIsAskedAgainUntilTheCoatCloses()
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make();
        plane.KickRefused = true;
        tool.TapAt(plane.Centre);
        Run(tool, 0.4f);
        Assert.Empty(plane.Kicks);
        plane.KickRefused = false;
        Run(tool, Frame);
        Assert.Single(plane.Kicks);
        Assert.Equal(1, tool.Counters.Kicks);
    }

    [Fact]
    public void APressOffThePlaneOrWhenItCannotTakeAToolCostsNothing()
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make();
        Assert.False(tool.TapAt(new Vector2(20f, 320f)));
        plane.Ready = false;
        Assert.False(tool.TapAt(plane.Centre));

        Run(tool, 1f);
        Assert.Equal(GoldStage.None, tool.Stage);
        Assert.Equal(2, plane.Unavailables);
        Assert.Equal(1, tool.Counters.Missed);
        Assert.Empty(plane.Kicks);
        Assert.Empty(plane.Settings);
    }

    [Theory]
    [InlineData(true, false, DivuvoToolSelection.Balloons, true)]
    [InlineData(true, false, DivuvoToolSelection.Booster, true)]
    [InlineData(true, false, DivuvoToolSelection.Anchor, true)]
    [InlineData(true, true, DivuvoToolSelection.Anchor, false)]
    [InlineData(true, false, DivuvoToolSelection.Thunderbolt, false)]
    [InlineData(true, false, DivuvoToolSelection.Gold, false)]
    [InlineData(false, false, DivuvoToolSelection.Booster, false)]
    public void GoldOnThePlaneRefusesTheToolsThatWouldLiftOrHoldIt(bool coated, bool anchorOut, DivuvoToolSelection selection, bool refused) =>
        Assert.Equal(refused, Refuses(coated, anchorOut, selection));

    [Theory]
    // Corner heights over a flat sea at 0 m: across the waterline, a sliver just under it, wholly deep, wholly dry.
    [InlineData(3f, -1f, -4f)]
    [InlineData(0.5f, -0.6f, -0.3f)]
    [InlineData(-2.5f, -6f, -3f)]
    [InlineData(2f, 0.5f, 1f)]
    public void TheTreasureIsDrawnWithTheOpacityOfEachPointsOwnDepth(float ya, float yb, float yc)
    {
        Vector2[] corners = [new(0f, ya), new(3f, yb), new(1.2f, yc)];
        float[] depths = [-ya, -yb, -yc];
        Color32 gold = new(220, 170, 60, 255);
        var layer = new DivuvoToolQuadLayer("treasure test", 64, null, 0);
        layer.Begin();
        DivuvoPlaneGoldView.Treasure(corners, depths, [gold, gold, gold], layer);
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> drawn = layer.Vertices;

        // Every point of the triangle, where it is drawn, shows the treasure's opacity for its depth (the ramp is cut
        // into straight pieces, a few steps of 255 off at most); where it is not drawn, the treasure is clear.
        int worst = 0;
        for (float u = 0.01f; u < 1f; u += 0.02f)
        {
            for (float v = 0.01f; u + v < 1f; v += 0.02f)
            {
                Vector2 p = ((1f - u - v) * corners[0]) + (u * corners[1]) + (v * corners[2]);
                int shown = 0;
                for (int q = 0; q + 3 < drawn.Length; q += 4)
                {
                    if (Inside(p, drawn[q], drawn[q + 1], drawn[q + 2], out float alpha))
                    {
                        shown = (int)MathF.Round(alpha);
                        break;
                    }
                }

                worst = Math.Max(worst, Math.Abs(shown - TreasureAlpha(-p.Y)));
            }
        }

        Assert.True(worst <= 6, $"the drawn opacity is off by up to {worst} of 255");
    }

    private static bool Inside(Vector2 p, in DivuvoToolQuadLayer.Vertex a, in DivuvoToolQuadLayer.Vertex b,
        in DivuvoToolQuadLayer.Vertex c, out float alpha)
    {
        Vector2 pa = new(a.Position.X, a.Position.Y), pb = new(b.Position.X, b.Position.Y), pc = new(c.Position.X, c.Position.Y);
        float area = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X));
        float wb = (((p.X - pa.X) * (pc.Y - pa.Y)) - ((p.Y - pa.Y) * (pc.X - pa.X))) / area;
        float wc = (((pb.X - pa.X) * (p.Y - pa.Y)) - ((pb.Y - pa.Y) * (p.X - pa.X))) / area;
        float wa = 1f - wb - wc;
        alpha = (wa * a.Colour.A) + (wb * b.Colour.A) + (wc * c.Colour.A);
        return MathF.Abs(area) > 1e-9f && wa >= -1e-4f && wb >= -1e-4f && wc >= -1e-4f;
    }
}
