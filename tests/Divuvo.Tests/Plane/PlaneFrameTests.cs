using System.Numerics;
using Divuvo.Plane;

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
        Assert.Equal(new Vector2(53f, 8f), f.GlassAim);
        Assert.Equal([(52f, 54f, 7f, 9f)], f.Canopy);
        Assert.Equal(new Vector2(54.5f, 6.5f), f.NoseAim);
        // The fin is the tail's high end; the murmuration's hole climbs to its top.
        Assert.True(f.FinZoneX is > 9f and < 12f && f.FinZoneY is > 10f and < 12f, $"fin zone {f.FinZoneX}, {f.FinZoneY}");
        Assert.Equal((1f, 55f, 19f), (f.HoleTailX, f.HoleNoseX, f.HoleFinY));
        Assert.Equal(10f, f.HoleReach);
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

    [Fact]
    public void AnEmptyOrOneColumnPictureHasNoFrame()
    {
        Assert.Null(FrameOf(["....", "...."]));
        Assert.Null(FrameOf(["..a.", "..a."]));
    }
}
