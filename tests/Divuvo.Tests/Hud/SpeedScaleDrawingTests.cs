using System.Numerics;
using Divuvo.Engine.UI;
using Divuvo.Engine.UI.Graphics;
using Divuvo.Hud.Helm;

namespace Divuvo.Tests.Hud;

/// <summary>The speed scale's mesh read back by colour: which dashes light, how wide they are, how bright the end
/// marks stand and how the held lever grows.</summary>
public sealed class SpeedScaleDrawingTests
{
    // u = 1, the column's axis at x 0, step 0 at y 0, 20 units a step, the boats far beyond the dashes.
    private static readonly DivuvoSpeedScaleShape Still = new(1f, 0f, 0f, 20f, 300f, -300f, 0, 0, false, false, 0, false, false);

    private static readonly UiColor32 AheadBytes = Bytes(DivuvoSpeedScaleGraphic.Ahead);
    private static readonly UiColor32 AsternBytes = Bytes(DivuvoSpeedScaleGraphic.Astern);
    private static readonly UiColor32 White = new(255, 255, 255, 255);

    private static UiMesh Draw(in DivuvoSpeedScaleShape shape)
    {
        var mesh = new UiMesh();
        new DivuvoSpeedScaleGraphic().Draw(mesh, shape);
        return mesh;
    }

    private static UiColor32 Bytes(UiColor c) => new((byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), 255);

    private static bool SameColour(UiColor32 a, UiColor32 b) => a.R == b.R && a.G == b.G && a.B == b.B;

    /// <summary>The solid (opaque in its own colour) vertices of one colour within a band of y.</summary>
    private static (float HalfWidth, float Height, byte Alpha, int Count) Solid(UiMesh mesh, UiColor32 colour, float y, float band)
    {
        float half = 0f, low = float.MaxValue, high = float.MinValue;
        byte alpha = 0;
        int count = 0;
        foreach (UiVertex v in mesh.Vertices)
        {
            if (v.Color.A == 0 || !SameColour(v.Color, colour) || MathF.Abs(v.Position.Y - y) > band)
            {
                continue;
            }

            half = MathF.Max(half, MathF.Abs(v.Position.X));
            low = MathF.Min(low, v.Position.Y);
            high = MathF.Max(high, v.Position.Y);
            alpha = Math.Max(alpha, v.Color.A);
            count++;
        }

        return (half, count == 0 ? 0f : high - low, alpha, count);
    }

    [Fact]
    public void AShapeWithoutAUnitOrAPitchDrawsNothing()
    {
        Assert.Equal(0, Draw(Still with { Unit = 0f }).VertexCount);
        Assert.Equal(0, Draw(Still with { Pitch = 0f }).VertexCount);
        Assert.True(Draw(Still).VertexCount > 0);
    }

    [Fact]
    public void GoingAsternLightsTheStepsBelowZeroAndLeavesTheZeroDashWide()
    {
        UiMesh mesh = Draw(Still with { Lit = 3, Direction = -1, ReadoutHidden = true });
        // A soft rectangle's solid corners stand half its feather (0.45) inside its edges.
        foreach (int step in (ReadOnlySpan<int>)[-1, -2, -3])
        {
            var (half, height, _, _) = Solid(mesh, AsternBytes, step * 20f, 5f);
            Assert.Equal(15f - 0.45f, half, 0.01f);
            Assert.Equal(6f - 0.9f, height, 0.01f);
        }

        Assert.Equal(0, Solid(mesh, AsternBytes, -80f, 5f).Count);
        Assert.Equal(0, Solid(mesh, AsternBytes, 20f, 5f).Count);
        Assert.Equal(0, Solid(mesh, AheadBytes, 20f, 5f).Count);
        Assert.Equal(20f - 0.45f, Solid(mesh, White, 0f, 5f).HalfWidth, 0.01f);
        Assert.Equal(10f - 0.45f, Solid(mesh, White, 20f, 5f).HalfWidth, 0.01f);
    }

    [Theory]
    [InlineData(false, 1, 255, 115)]   // ahead: the stern boat is quiet
    [InlineData(false, 0, 255, 115)]   // still: the upper boat stays bright, the lower one quiet
    [InlineData(false, -1, 115, 255)]
    [InlineData(true, -1, 255, 255)]   // no speed reading: both bright
    public void TheEndMarkAwayFromTheMotionIsQuiet(bool noWay, int direction, int topAlpha, int bottomAlpha)
    {
        UiMesh mesh = Draw(Still with { Lit = direction == 0 ? 0 : 2, Direction = direction, NoWay = noWay });
        Assert.Equal(topAlpha, Solid(mesh, White, 300f, 30f).Alpha);
        Assert.Equal(bottomAlpha, Solid(mesh, White, -300f, 30f).Alpha);
        // Only a reading gives the boats their arrows, in the colour of their end.
        bool arrows = !noWay;
        Assert.Equal(arrows, Solid(mesh, AheadBytes, 296f, 12f).Count > 0);
        Assert.Equal(arrows, Solid(mesh, AsternBytes, -304f, 12f).Count > 0);
    }

    [Fact]
    public void HoldingTheLeverMarksTheEvenStepsAndGrowsThePill()
    {
        var shape = Still with { LeverShown = true, Lever = 5, Grabbed = true };
        UiMesh held = Draw(shape);
        var detent = new UiColor32(255, 255, 255, 215);
        foreach (int step in (ReadOnlySpan<int>)[-10, -4, -2, 2, 4, 6])
        {
            var (half, height, alpha, _) = Solid(held, detent, step * 20f, 5f);
            Assert.Equal(215, alpha);
            Assert.Equal(13f - 0.45f, half, 0.01f);
            Assert.Equal(5f - 0.9f, height, 0.01f);
        }

        Assert.Equal(150, Solid(held, White, 20f, 5f).Alpha);
        Assert.Equal(10f - 0.45f, Solid(held, White, 20f, 5f).HalfWidth, 0.01f);
        // The body pill of a lever ahead, at step 10: half width 38 + 6, half height 13 + 0.34 × 6. Its caps are drawn
        // in 20° steps from the top, so the widest points stand 10° off the axis.
        static float CapReach(float w, float h) => w - h + (h * MathF.Cos(MathF.PI / 18f));
        var (bodyHalf, bodyHeight, _, _) = Solid(held, AheadBytes, 200f, 25f);
        Assert.Equal(CapReach(44f, 15.04f), bodyHalf, 0.01f);
        Assert.Equal(2f * 15.04f, bodyHeight, 0.01f);
        UiMesh free = Draw(shape with { Grabbed = false });
        var (freeHalf, freeHeight, _, _) = Solid(free, AheadBytes, 200f, 25f);
        Assert.Equal(CapReach(38f, 13f), freeHalf, 0.01f);
        Assert.Equal(26f, freeHeight, 0.01f);
        Assert.Equal(150, Solid(free, White, 40f, 5f).Alpha);
        Assert.Equal(10f - 0.45f, Solid(free, White, 40f, 5f).HalfWidth, 0.01f);
    }

    [Fact]
    public void ARebuildAllocatesNothingAndAStillShapeNoRebuild()
    {
        var graphic = new DivuvoSpeedScaleGraphic();
        var mesh = new UiMesh();
        var shape = Still with { Lit = 4, Direction = 1, LeverShown = true, Lever = 2, Grabbed = true, Ends = DivuvoSpeedScaleEnds.PlaneWave };
        graphic.Draw(mesh, shape);
        int vertices = mesh.VertexCount;
        mesh.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        graphic.Draw(mesh, shape);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(vertices, mesh.VertexCount);

        graphic.SetShape(shape);
        graphic.SetShape(shape with { ZeroY = 0.005f });
        Assert.Equal(0f, graphic.Shape.ZeroY);
        graphic.SetShape(shape with { ZeroY = 0.02f });
        Assert.Equal(0.02f, graphic.Shape.ZeroY);
    }
}
