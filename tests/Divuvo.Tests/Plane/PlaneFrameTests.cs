using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Plane;
using Divuvo.Tests.ShipData;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane;

/// <summary>The plane's frame read off its picture: the fuselage's line, the axis, the nose, the engine's box, the
/// cockpit glass and the zones, for the airliner's own picture and for pictures that lack an engine or glass.</summary>
public sealed class PlaneFrameTests
{
    /// <summary>The airliner's structure picture, top row first: '.' empty, 'a' skin, 'b' cabin, 'c' glass, 'd' engine
    /// machinery.</summary>
    private static readonly string[] Airliner =
    [
        "..........................................................",
        "........a.................................................",
        "........a.................................................",
        ".......aa.................................................",
        ".......aa.................................................",
        "......aaaa................................................",
        "......aaaaa...............................................",
        ".....aaaaaa...............................................",
        ".....aaaaaaa..............................................",
        "....aaaaaaaaa.............................................",
        "....aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa......",
        ".aaaaaaabbbbabbbbbabbbbbabbbbbabbbbbabbbbbabbbbbabbbca....",
        "....aaabbbbbabcbcbcbcbcbcbcbcbcbcbcbcbcbcbcbcbcbcbbbbca...",
        ".......aabbbabbbbbabbbbbabbbbbabbbbbabbbbbabbbbbabbbbba...",
        ".........aaaabbbbbabbbbbabbbbbabbbbbabbbbbabbbbbabbbbba...",
        "............aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa....",
        "..............aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa......",
        "..................aaaaaaaaaaaaaa..........................",
        ".....................aaaaaaaa.............................",
        ".....................aaaddaaa.............................",
    ];

    private static DivuvoPlaneFrame? FrameOf(string[] picture, float cellMetres = 0.7f)
    {
        int rows = picture.Length, columns = picture[0].Length;
        // Rows of the frame run from the belly up: the picture's last row is row 0.
        DivuvoPlaneFrame.Cell At(int c, int r) => picture[rows - 1 - r][c] switch
        {
            'a' or 'b' => DivuvoPlaneFrame.Cell.Body,
            'c' => DivuvoPlaneFrame.Cell.Glass,
            'd' => DivuvoPlaneFrame.Cell.Engine,
            _ => DivuvoPlaneFrame.Cell.Empty,
        };
        return DivuvoPlaneFrame.From(columns, rows, At, (c, r) => cellMetres * new Vector2(c + 0.5f, r + 0.5f));
    }

    [Fact]
    public void TheAirlinersFrameRunsAlongItsNoseRowWithTheEngineRoundItsMachineryAndTheGlassAtTheCockpit()
    {
        DivuvoPlaneFrame f = FrameOf(Airliner)!;
        Assert.Equal((58, 20), (f.Columns, f.Rows));
        // The nose's column holds three rows; its middle is the fuselage's line, from the tail's first cell on it.
        Assert.Equal(new Vector2(55f, 6.5f), f.NoseTip);
        Assert.Equal(new Vector2(7.5f, 6.5f), f.AxisFrom);
        Assert.Equal(new Vector2(54.5f, 6.5f), f.AxisTo);
        Assert.Equal(0.5f, f.NoseAhead);
        Assert.Equal(0.5f * 47f * 0.7f, f.AxisLeast, 3);
        Assert.Equal(6.5f, f.AxisY);
        // The machinery at the foot of the engine under the wing, a cell round it; the birds aim just ahead of it.
        Assert.Equal((23f, 27f, -1f, 2f), (f.MotorX0, f.MotorX1, f.MotorY0, f.MotorY1));
        Assert.True(f.MotorSwept);
        Assert.Equal(new Vector2(27.5f, 0.5f), f.Inlet);
        Assert.Equal(new Vector2(27f, 0.5f), f.InletFace);
        Assert.Equal(new Vector2(23f, 0.5f), f.Exhaust);
        Assert.Equal(27f, f.HunterPassX);
        // The cockpit's two panes, not the cabin's windows behind them.
        Assert.Equal((51f, 55f, 6f), (f.GlassX0, f.GlassX1, f.GlassY0));
        // Aimed at a pane, the front one where the two only meet corner to corner.
        Assert.Equal(new Vector2(53.5f, 7.5f), f.GlassAim);
        Assert.Equal([(52f, 54f, 7f, 9f)], f.Canopy);
        Assert.Equal(new Vector2(54.5f, 6.5f), f.NoseAim);
        // The fin is the tail's high end; the murmuration's hole climbs to its top.
        Assert.True(f.FinZoneX is > 9f and < 12f && f.FinZoneY is > 10f and < 12f, $"fin zone {f.FinZoneX}, {f.FinZoneY}");
        Assert.Equal((1f, 55f, 19f), (f.HoleTailX, f.HoleNoseX, f.HoleFinY));
        Assert.Equal(10f, f.HoleReach);
        // The sky events' places: the fin's top cell (its front is the same lone cell), the tailplane's tip at the
        // tail's rear end, the hole a cell ahead of the tail on the fuselage's line; the outline's top from the nose
        // back to the tail; the ball rides the windows' row from behind the cockpit to the cabin's end.
        Assert.Equal(54f * 0.7f, f.Length, 3);
        Assert.Equal((new Vector2(8.5f, 18.5f), new Vector2(8.5f, 18.5f), new Vector2(1.5f, 8.5f)), (f.FinTop, f.FinTopFront, f.TailplaneTip));
        Assert.Equal(new Vector2(8.5f, 6.5f), f.TailHoleAt);
        Assert.Equal((54, 54.5f, 1.5f), (f.TopLine.Length, f.TopLine[0].X, f.TopLine[^1].X));
        Assert.Contains(new Vector2(8.5f, 18.5f), f.TopLine);
        Assert.Equal(7.5f, f.BallLine);
        Assert.Equal(f.GlassAim, f.BallGlass);
        Assert.True(f.BallNose.X > f.NoseTip.X && f.BallNose.Y == f.AxisY, $"the ball curls up ahead of the nose: {f.BallNose}");
        Assert.Equal((55f - 5.4f, 55f - 27f, 55f - (0.78f * 54f), 55f - (0.95f * 54f)), (f.CockpitX, f.HoverX, f.EndX, f.TailPivotX));
        // The airliner's look knows no wing tip: a strike meant for the wing takes the nose.
        Assert.False(f.WingStrike);
    }

    [Theory]
    [InlineData(null, 50f, 1f)]
    [InlineData(null, 77f, 1f)]
    [InlineData(null, 154f, 0.5f)]
    [InlineData(null, -154f, 0.5f)]
    [InlineData(null, float.NaN, 1f)]
    [InlineData("airliner", 75.6f, 1f)]
    [InlineData("airliner", 151.2f, 0.5f)]
    [InlineData("short", 30f, 0.5f)]
    public void AChannelStandsInTheAirUntilThePlaneWouldFlyThroughItInHalfASecondThenIsDraggedAlong(string? plane, float speed, float pace)
    {
        DivuvoPlaneFrame? frame = plane switch
        {
            "airliner" => FrameOf(Airliner),
            // Ten cells of 0.75 m: 7.5 m long, standing up to 15 m/s.
            "short" => FrameOf(["..........", "aaaaaaaaaa", "aaaaaaaaaa"], 0.75f),
            _ => null,
        };
        Assert.Equal(pace, DivuvoPlaneFrame.SweepPaceOf(frame, speed), 3);
    }

    [Fact]
    public void ASweptFinsTopFrontIsItsForemostTopCellAndAJetsLookStrikesItsWingAndStreamsBack()
    {
        // A fin whose top leans forward over two cells; a body 20 cells long, so the tail's fifth is its first four.
        DivuvoPlaneFrame f = FrameOf(
        [
            "..aa................",
            ".aa.................",
            "aaaaaaaaaaaaaaaaaaa.",
            "aaaaaaaaaaaaaaaaaaaa",
        ])!;
        Assert.Equal((new Vector2(2.5f, 3.5f), new Vector2(3.5f, 3.5f)), (f.FinTop, f.FinTopFront));
        Assert.Equal(new Vector2(0.5f, 0.5f), f.TailplaneTip);

        var tiger = DivuvoPlaneFrame.From(58, 20, (c, r) => r < 12 ? DivuvoPlaneFrame.Cell.Body : DivuvoPlaneFrame.Cell.Empty, (c, r) => new Vector2(c, r),
            DivuvoPlaneFeel.Tiger)!;
        var mustang = DivuvoPlaneFrame.From(58, 20, (c, r) => r < 12 ? DivuvoPlaneFrame.Cell.Body : DivuvoPlaneFrame.Cell.Empty, (c, r) => new Vector2(c, r),
            DivuvoPlaneFeel.Mustang)!;
        // 16 pixels of the 928 x 320 picture to a cell, rows from the belly up.
        Assert.Equal((new Vector2(324f / 16f, 20f - (236f / 16f)), true, true), (tiger.WingTip, tiger.WingStrike, tiger.WingTuftBack));
        Assert.Equal((true, false), (mustang.WingStrike, mustang.WingTuftBack));
    }

    [Theory]
    [InlineData("no engine", new[] { "..........", ".aaaaaaaa.", ".aaaaaaaaa", ".aaaaaaaa." }, 5.95f, 0.66f)]
    [InlineData("engine", new[] { "..........", ".aaaaaaaa.", ".aaaaaaaaa", ".aadaaaa.." }, 3.5f, 0.5f)]
    public void WithoutEngineMachineryTheBoxLiesUnderTheBodysMiddle(string what, string[] picture, float boxX, float boxY)
    {
        DivuvoPlaneFrame f = FrameOf(picture)!;
        Assert.True(MathF.Abs((0.5f * (f.MotorX0 + f.MotorX1)) - boxX) < 0.01f && MathF.Abs((0.5f * (f.MotorY0 + f.MotorY1)) - boxY) < 0.01f,
            $"{what}: the engine's box is centred at {0.5f * (f.MotorX0 + f.MotorX1)}, {0.5f * (f.MotorY0 + f.MotorY1)}");
        // No glass: no canopy, and the glass zone is the top of the nose's front tenth.
        Assert.Empty(f.Canopy);
        Assert.True(f.GlassX0 > 8f && f.GlassY0 > f.AxisY, $"{what}: glass zone from {f.GlassX0}, {f.GlassY0}");
        Assert.Equal(new Vector2(10f, 1.5f), f.NoseTip);
    }

    /// <summary>Every aircraft's own structure picture, read as the game reads its points' cells (material colour to
    /// body, glass or engine machinery): the frame lies on the painted body, its engine box round the machinery, its
    /// canopy on glass, and the glass and the engine where the zones and aims reach them.</summary>
    [Theory]
    [InlineData("airliner")]
    [InlineData("p51")]
    [InlineData("p40")]
    [InlineData("f4u")]
    [InlineData("f5")]
    [InlineData("a4")]
    [InlineData("f14")]
    public void EachAircraftsOwnPictureGivesASoundFrame(string id)
    {
        string path = Path.Combine(ShipDataPaths.RepoRoot, "content", "planes", id, "structure.png");
        CpuImage picture = CpuImage.DecodePng(File.ReadAllBytes(path), id);
        int columns = picture.Width, rows = picture.Height;
        DivuvoPlaneFrame.Cell At(int c, int r)
        {
            Color32 p = picture.GetPixel(c, rows - 1 - r);
            return p.A == 0 ? DivuvoPlaneFrame.Cell.Empty
                : DivuvoPlaneFrame.KindOf(new ShipRenderVertex { ColorR = p.R / 255f, ColorG = p.G / 255f, ColorB = p.B / 255f });
        }

        DivuvoPlaneFeel look = DivuvoPlaneFeel.For(id);
        DivuvoPlaneFrame f = DivuvoPlaneFrame.From(columns, rows, At, (c, r) => new Vector2(c, r), look)!;
        Assert.NotNull(f);
        int front = Enumerable.Range(0, columns).Last(c => Enumerable.Range(0, rows).Any(r => At(c, r) != DivuvoPlaneFrame.Cell.Empty));
        Assert.Equal(front + 1f, f.NoseTip.X);
        // The axis's two ends and the nose's row are painted.
        Assert.NotEqual(DivuvoPlaneFrame.Cell.Empty, At((int)f.AxisFrom.X, (int)f.AxisY));
        Assert.NotEqual(DivuvoPlaneFrame.Cell.Empty, At((int)f.AxisTo.X, (int)f.AxisY));
        Assert.True(f.AxisTo.X - f.AxisFrom.X > 0.6f * columns, $"{id}: the axis runs {f.AxisFrom.X}..{f.AxisTo.X} of {columns}");
        // The engine's box holds the machinery and lies on the body, not round it.
        var box = new List<DivuvoPlaneFrame.Cell>();
        for (int r = (int)f.MotorY0; r < f.MotorY1; r++)
        {
            for (int c = (int)f.MotorX0; c < f.MotorX1; c++)
            {
                box.Add(c < 0 || r < 0 || c >= columns || r >= rows ? DivuvoPlaneFrame.Cell.Empty : At(c, r));
            }
        }

        Assert.Contains(DivuvoPlaneFrame.Cell.Engine, box);
        Assert.True(f.MotorX1 - f.MotorX0 <= 6f && f.MotorY1 - f.MotorY0 <= 6f, $"{id}: an engine box of {f.MotorX1 - f.MotorX0} by {f.MotorY1 - f.MotorY0} cells");
        // One canopy on glass, ahead of the fin; a bird aimed at it strikes the glass.
        (float x0, float x1, float y0, float y1) = Assert.Single(f.Canopy);
        Assert.Equal(DivuvoPlaneFrame.Cell.Glass, At((int)f.GlassAim.X, (int)f.GlassAim.Y));
        Assert.True(x0 > f.FinZoneX && x1 <= f.NoseTip.X && y1 > f.AxisY, $"{id}: canopy {x0}..{x1} x {y0}..{y1}");
        Assert.True(f.GlassAim.X >= f.GlassX0 && f.GlassAim.X <= f.GlassX1 && f.GlassAim.Y >= f.GlassY0, $"{id}: the glass aim is off the glass zone");

        // The sky events' places lie on the painted body: the fin's top, its front and the tailplane's tip in the
        // tail, the hole on the fuselage's line, the outline's top cell by cell from the nose back, the wing's tip of
        // a look that has one; the cockpit's row on its glass.
        DivuvoPlaneFrame.Cell Of(Vector2 cell) => At((int)MathF.Floor(cell.X), (int)MathF.Floor(cell.Y));
        foreach ((string what, Vector2 cell) in new[] { ("fin top", f.FinTop), ("fin front", f.FinTopFront), ("tailplane", f.TailplaneTip), ("hole", f.TailHoleAt) })
        {
            Assert.True(Of(cell) != DivuvoPlaneFrame.Cell.Empty && cell.X < f.HoverX, $"{id}: the {what} at {cell}");
        }

        Assert.True(f.FinTop.Y > f.AxisY + 1f && f.TailplaneTip.Y < f.FinTop.Y, $"{id}: fin top {f.FinTop}, tailplane {f.TailplaneTip}");
        Assert.Equal(f.NoseTip.X - 0.5f, f.TopLine[0].X);
        Assert.All(f.TopLine, p => Assert.True(Of(p) != DivuvoPlaneFrame.Cell.Empty && Of(p + Vector2.UnitY) == DivuvoPlaneFrame.Cell.Empty, $"{id}: top {p}"));
        Assert.True(f.TopLine.Zip(f.TopLine.Skip(1), (a, b) => a.X > b.X).All(x => x), $"{id}: the top line runs front to back");
        Assert.Equal(look.Own, f.WingStrike);
        if (f.WingStrike)
        {
            Assert.True(Of(f.WingTip) != DivuvoPlaneFrame.Cell.Empty, $"{id}: the look's wing tip {f.WingTip} is on the picture's body");
            Assert.True(Vector2.Distance(f.WingTip, DivuvoPlaneFrame.CellOfPicture(look, look.WingTip, columns, rows)) < 1.5f, $"{id}: wing tip {f.WingTip}");
        }

        Assert.True(Enumerable.Range(f.CockpitFrom, f.CockpitTo + 1 - f.CockpitFrom).All(c => At(c, f.CockpitRow) == DivuvoPlaneFrame.Cell.Glass),
            $"{id}: cockpit row {f.CockpitRow} from {f.CockpitFrom} to {f.CockpitTo}");
        // The ball's way runs from ahead of the nose back through the glass and along the body to the tail.
        Assert.True(f.BallNose.X > f.NoseTip.X && f.CockpitX < f.BallGlass.X && f.HoverX < f.CockpitX && f.EndX < f.HoverX && f.TailPivotX < f.EndX,
            $"{id}: ball way {f.BallNose.X} {f.BallGlass.X} {f.CockpitX} {f.HoverX} {f.EndX} {f.TailPivotX}");
        // It rides inside the body from its hover to the cabin's end: along the airliner's windows, a fighter's
        // fuselage under its canopy.
        Assert.True(Of(new Vector2(f.HoverX, f.BallLine)) != DivuvoPlaneFrame.Cell.Empty && Of(new Vector2(f.EndX, f.BallLine)) != DivuvoPlaneFrame.Cell.Empty,
            $"{id}: ball line {f.BallLine} from {f.HoverX} to {f.EndX}");
    }

    [Fact]
    public void AnEmptyOrOneColumnPictureHasNoFrame()
    {
        Assert.Null(FrameOf(["....", "...."]));
        Assert.Null(FrameOf(["..a.", "..a."]));
    }
}
