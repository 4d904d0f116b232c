using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Tools;
using Divuvo.Plane.Tools.Gold;
using Divuvo.Engine.Graphics;
using Divuvo.Tools;
using Divuvo.Tools.Explosives;
using Divuvo.Presentation;
using Divuvo.Features;
using static Divuvo.Native.NativeApi;
using static Divuvo.Plane.Tools.Gold.DivuvoPlaneGold;

namespace Divuvo.Tests.Plane.Tools;

/// <summary>The gold coat on a scripted plane: a 40 m fuselage flying level to +x (roof 2 m over its centre, belly
/// 2 m under), a kick and dents that record what they were asked, and a sea whose height a test sets. The coat's
/// values reach the hull shader through the process-wide shader globals, which every ship drawn in another test reads:
/// each tool made here is disposed (its coat taken off the hull shader) and the class shares the ship-drawing tests'
/// collection so none of them is drawn while a coat is on.</summary>
[Collection("ShipDataStatics")]
public sealed class PlaneGoldTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly List<DivuvoPlaneGold> _made = [];

    public void Dispose()
    {
        foreach (DivuvoPlaneGold tool in _made)
        {
            tool.Dispose();
        }
    }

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

        public int KickNumber => Kicks.Count;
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

        /// <summary>The picture runs along the plane, u from its tail (or from its nose when mirrored), the roof at
        /// v 0.6 and the belly at 0.4.</summary>
        public bool Mirrored { get; set; }

        public bool PictureAt(int vertex, out Vector2 uv)
        {
            bool roof = vertex <= 40;
            float u = (roof ? vertex : vertex - 41) / 40f;
            uv = new Vector2(Mirrored ? 1f - u : u, roof ? 0.6f : 0.4f);
            return (uint)vertex <= 81u;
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

    private (ScriptedPlane Plane, DivuvoPlaneGold Tool, int[] LetGo) Make(float height = 300f)
    {
        var plane = new ScriptedPlane { Centre = new Vector2(20f, height) };
        int[] letGo = new int[2];
        var tool = new DivuvoPlaneGold(plane, world: null, () => letGo[0]++, () => letGo[1]++);
        _made.Add(tool);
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

    /// <summary>The hull material paints the coat from the values set each frame: the reach from the tapped spot of
    /// the picture, the shining band while it spreads (gone once the plane is covered), and the gleam sweeping along
    /// the picture from the plane's least-x end to its greatest, whichever way the picture runs; no coat, no values.</summary>
    [Theory]
    [InlineData(false, -0.5f, 3.4f)]
    [InlineData(true, 3.4f, -0.5f)]
    public void TheHullMaterialIsGivenTheCoatAndItsGleam(bool mirrored, float from, float to)
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make();
        plane.Mirrored = mirrored;
        Assert.True(tool.TapAt(new Vector2(10f, 302.5f)));
        (Vector4 coat, Vector4 shape) = tool.ShaderValues;
        Vector2 tap = new(mirrored ? 0.75f : 0.25f, 0.6f);
        Assert.Equal(new Vector4(GoldStartReach, GoldBand, tap.X, tap.Y), coat);
        Assert.Equal((GoldAspect, -100f, 0f), (shape.X, shape.Y, shape.Z));
        Assert.Equal((from, to), tool.Sweep);

        Run(tool, 0.25f);
        Assert.Equal(GoldStartReach + (0.75f * (tool.ReachMax - GoldStartReach)), tool.ShaderValues.Coat.X, 1);
        Assert.Equal(GoldBand, tool.ShaderValues.Coat.Y);

        var gleams = new List<float>();
        Run(tool, 0.3f + GoldBlingSeconds, () =>
        {
            if (tool.ShaderValues.Shape.Y > -100f)
            {
                gleams.Add(tool.ShaderValues.Shape.Y);
            }
        });
        Assert.Equal(GoldStage.Heavy, tool.Stage);
        Assert.InRange(gleams.Count, 20, 30);
        Assert.Equal(from, gleams[0], 1);
        Assert.Equal(to, gleams[^1], 1);
        for (int i = 1; i < gleams.Count; i++)
        {
            Assert.True((gleams[i] - gleams[i - 1]) * (to - from) >= 0f, "the gleam turned back at " + i);
        }

        Assert.Equal(new Vector4(tool.ReachMax, 0f, tap.X, tap.Y), tool.ShaderValues.Coat);
        Assert.Equal(-100f, tool.ShaderValues.Shape.Y);
        Assert.True(tool.LookShown);
        // The hull shader draws the coat only in its gold variant.
        Assert.True(Shader.IsKeywordEnabled(DivuvoPlaneGold.GoldKeyword), "the coat shows without the hull shader's gold variant");

        tool.Clear();
        Assert.False(tool.LookShown);
        Assert.Equal((Vector4.Zero, Vector4.Zero), tool.ShaderValues);
        Assert.False(Shader.IsKeywordEnabled(DivuvoPlaneGold.GoldKeyword), "every hull keeps the gold variant after the coat went");
    }

    /// <summary>The gold picture keeps the exterior's shades as golds, darker for darker paint, and keeps what is
    /// clear clear; every plane carries one, of its exterior picture's size (the coat's aspect is taken from it).</summary>
    [Fact]
    public void EveryPlanesGoldPictureIsItsExteriorInGold()
    {
        var exterior = new CpuImage(4, 1);
        byte[] px = [20, 30, 90, 255, 128, 128, 128, 255, 250, 250, 250, 255, 250, 250, 250, 0];
        px.CopyTo(exterior.Pixels, 0);
        CpuImage gold = DivuvoPlaneGoldArt.Paint(exterior);
        Color32 dark = gold.GetPixel(0, 0), mid = gold.GetPixel(1, 0), light = gold.GetPixel(2, 0);
        foreach (Color32 c in new[] { dark, mid, light })
        {
            Assert.True(c.A == 255 && c.R >= c.G && c.G > c.B, "gold: " + c.R + "/" + c.G + "/" + c.B);
        }

        Assert.True(dark.G < mid.G && mid.G < light.G, "darker paint, darker gold");
        Assert.Equal(0, gold.GetPixel(3, 0).A);

        string planes = Path.Combine(AppContext.BaseDirectory, "Resources", "Plane");
        string[] exteriors = Directory.GetFiles(planes, "*_exterior.png");
        Assert.NotEmpty(exteriors);
        foreach (string path in exteriors)
        {
            string goldPath = path[..^".png".Length] + "_gold.png";
            Assert.True(File.Exists(goldPath), "missing " + goldPath);
            CpuImage a = CpuImage.DecodePng(File.ReadAllBytes(path), path), b = CpuImage.DecodePng(File.ReadAllBytes(goldPath), goldPath);
            Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        }
    }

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

    [Fact]
    public void TheSpreadingEdgeSparklesUntilSixTenthsOfASecondAfterTheTap()
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make();
        tool.TapAt(plane.Centre);
        int most = 0;
        Run(tool, 0.5f, () => most = Math.Max(most, tool.View!.Sparkles));
        Assert.True(most > 0, "the edge sparkles while the coat spreads");

        // Past 0.6 s none are thrown any more; those thrown die within their 0.6 s life.
        Run(tool, 0.7f);
        int after = tool.View!.Sparkles;
        Run(tool, 0.65f);
        Assert.Equal(0, tool.View.Sparkles);
        Assert.True(after <= most);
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

        // In the picture the tap is on the roof a quarter along; the farthest point from it is the nose's belly,
        // three quarters of the picture's width (2.9 times its height) and a fifth of its height away; the coat
        // starts at 0.06.
        Assert.Equal(new Vector2(0.25f, 0.6f), tool.TapUv);
        Assert.Equal(MathF.Sqrt((0.2f * 0.2f) + (0.75f * 2.9f * 0.75f * 2.9f)) + 0.08f, tool.ReachMax, 3);
        Assert.Equal(GoldStartReach, tool.Reach, 3);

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
    [InlineData(60f)] // flying toward +x the outline runs from the tail's end of the roof
    [InlineData(-60f)] // toward -x it is taken mirrored, from the other end
    public void TheGleamRunsAlongTheRoofForAMomentAfterTheCoatCloses(float vx)
    {
        (ScriptedPlane plane, DivuvoPlaneGold tool, _) = Make();
        plane.Velocity = new Vector2(vx, 0f);
        Assert.True(tool.TapAt(new Vector2(10f, 302.5f)));
        Run(tool, 0.45f);
        Assert.False(tool.GoldBlingRoof(), "no gleam before the coat closes");

        Run(tool, 0.1f);
        Assert.Equal(GoldStage.Heavy, tool.Stage);
        Assert.True(tool.GoldBlingRoof());
        Assert.True(plane.StrapAt(DivuvoPlaneToolsStrap.Roof, vx > 0f ? 0.04f : 0.96f, out int first));
        Assert.True(plane.DrawnPoint(first, out Vector2 start));
        Assert.Equal(start, tool.Roof[0]);
        Assert.Equal(GoldRoofPoints, tool.Roof.Length);

        Run(tool, 0.7f);
        Assert.False(tool.GoldBlingRoof(), "the gleam is over 0.65 s after it began");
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
        Vector2[] uvs = [new(0.1f, 0.2f), new(0.4f, 0.25f), new(0.2f, 0.6f)];
        DivuvoPlaneGoldView.Treasure(corners, depths, uvs, layer);
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> drawn = layer.Vertices;

        // Every point of the triangle, where it is drawn, shows the treasure's opacity for its depth (the ramp is cut
        // into straight pieces, a few steps of 255 off at most) and the gold picture where the plane's picture lies
        // there; where it is not drawn, the treasure is clear.
        int worst = 0;
        float worstUv = 0f;
        for (float u = 0.01f; u < 1f; u += 0.02f)
        {
            for (float v = 0.01f; u + v < 1f; v += 0.02f)
            {
                Vector2 p = ((1f - u - v) * corners[0]) + (u * corners[1]) + (v * corners[2]);
                int shown = 0;
                for (int q = 0; q + 3 < drawn.Length; q += 4)
                {
                    if (Inside(p, drawn[q], drawn[q + 1], drawn[q + 2], out float alpha, out Vector2 uv))
                    {
                        shown = (int)MathF.Round(alpha);
                        Vector2 want = ((1f - u - v) * uvs[0]) + (u * uvs[1]) + (v * uvs[2]);
                        worstUv = MathF.Max(worstUv, Vector2.Distance(uv, want));
                        break;
                    }
                }

                worst = Math.Max(worst, Math.Abs(shown - TreasureAlpha(-p.Y)));
            }
        }

        Assert.True(worst <= 6, $"the drawn opacity is off by up to {worst} of 255");
        Assert.True(worstUv < 1e-3f, $"the gold picture is drawn up to {worstUv} off its place");
    }

    private static bool Inside(Vector2 p, in DivuvoToolQuadLayer.Vertex a, in DivuvoToolQuadLayer.Vertex b,
        in DivuvoToolQuadLayer.Vertex c, out float alpha, out Vector2 uv)
    {
        Vector2 pa = new(a.Position.X, a.Position.Y), pb = new(b.Position.X, b.Position.Y), pc = new(c.Position.X, c.Position.Y);
        float area = ((pb.X - pa.X) * (pc.Y - pa.Y)) - ((pb.Y - pa.Y) * (pc.X - pa.X));
        float wb = (((p.X - pa.X) * (pc.Y - pa.Y)) - ((p.Y - pa.Y) * (pc.X - pa.X))) / area;
        float wc = (((pb.X - pa.X) * (p.Y - pa.Y)) - ((pb.Y - pa.Y) * (p.X - pa.X))) / area;
        float wa = 1f - wb - wc;
        alpha = (wa * a.Colour.A) + (wb * b.Colour.A) + (wc * c.Colour.A);
        uv = (wa * a.Uv) + (wb * b.Uv) + (wc * c.Uv);
        return MathF.Abs(area) > 1e-9f && wa >= -1e-4f && wb >= -1e-4f && wc >= -1e-4f;
    }
}
