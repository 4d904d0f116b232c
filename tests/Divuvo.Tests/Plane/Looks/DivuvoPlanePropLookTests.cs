using System.Numerics;
using Divuvo.Plane;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The propeller's speeds, its code-painted atlas and its frame of quads.</summary>
public sealed class DivuvoPlanePropLookTests
{
    [Theory]
    [InlineData(0.3f, 0f, 6f, 6f)]
    [InlineData(0.1f, 0f, 2f, 2f)]
    [InlineData(1f, 0f, 85f, 3.2f)]
    [InlineData(1f, 1f, 85f, 6.4f)]
    public void AFastPropellerIsShownAsASlowStrobe(float spin, float spool, float trueOverPi, float shownOverPi)
    {
        Assert.Equal(trueOverPi, DivuvoPlanePropLook.Omega(spin) / MathF.PI, 3);
        Assert.Equal(shownOverPi, DivuvoPlanePropLook.LookOmega(spin, spool) / MathF.PI, 3);
    }

    /// <summary>Pixels of the painted atlas (rows bottom first): the blade is opaque at mid length and empty past its
    /// rounded tip, the ring peaks at 0.9 of the radius, the fill is dense at its rim and empty outside it, the left
    /// quarter is empty.</summary>
    [Theory]
    [InlineData(80, 128, 255)]
    [InlineData(72, 255, 0)]
    [InlineData(64, 128, 0)]
    [InlineData(10, 100, 0)]
    [InlineData(188, 128, 255)]
    [InlineData(160, 128, 0)]
    [InlineData(224, 128, 141)]
    [InlineData(192, 200, 0)]
    [InlineData(112, 128, 237)]
    public void TheAtlasPaintsBladeRingAndDisc(int column, int row, int alpha)
    {
        byte[] atlas = DivuvoPlanePropLook.PaintAtlas();
        Assert.Equal(256 * 256 * 4, atlas.Length);
        Assert.InRange(atlas[(row * 256 + column) * 4 + 3], Math.Max(0, alpha - 12), Math.Min(255, alpha + 12));
    }

    [Fact]
    public void TheRingPeaksAtNineTenthsOfTheRadius()
    {
        byte[] atlas = DivuvoPlanePropLook.PaintAtlas();
        int best = 0, bestColumn = 0;
        for (int j = 160; j < 192; j++)
        {
            int a = atlas[(128 * 256 + j) * 4 + 3];
            if (a > best)
            {
                best = a;
                bestColumn = j;
            }
        }

        Assert.Equal(0.9f, (2f * (bestColumn - 128 + 0.5f) / 64f) - 1f, 1);
    }

    /// <summary>Below spin 0.25 no disc is drawn; a spinning four-blade propeller draws fill and ring first, then its
    /// blades with their ghosts, well inside the view's cap; a stopped engine draws the disc at its windmill alphas.</summary>
    [Fact]
    public void AFrameDrawsTheDiscOnlyWhenItSpinsAndStaysInsideTheCap()
    {
        var quads = new PlaneQuadList(DivuvoPlanePropLook.MaxQuads);
        DivuvoPlaneFeel feel = DivuvoPlaneFeel.Mustang;
        quads.Begin();
        DivuvoPlanePropLook.Draw(quads, feel, Vector2.Zero, 0f, 0.2f, 0.3f, 0f);
        foreach (PlaneQuad q in quads.Quads)
        {
            Assert.Equal(DivuvoPlanePropLook.BladeBody.X, q.Uv.X);
        }

        quads.Begin();
        DivuvoPlanePropLook.Draw(quads, feel, Vector2.Zero, 0f, 1f, 0.3f, 0f);
        Assert.Equal(DivuvoPlanePropLook.Fill, quads.Quads[0].Uv);
        Assert.Equal(52, quads.Quads[0].Tint.A);
        Assert.Equal(DivuvoPlanePropLook.Ring, quads.Quads[1].Uv);
        Assert.Equal(95, quads.Quads[1].Tint.A);
        Assert.InRange(quads.Count, 3, DivuvoPlanePropLook.MaxQuads);
        Assert.Equal(0, quads.Dropped);
    }

    [Fact]
    public void ABladeSeenEndOnBehindTheHubIsHidden()
    {
        var quads = new PlaneQuadList(8);
        quads.Begin();
        DivuvoPlaneFeel feel = DivuvoPlaneFeel.Mustang with { Hub = 0.4f };
        DivuvoPlanePropLook.BladeTurned(quads, feel, true, Vector2.Zero, Vector2.UnitX, Vector2.UnitY, 1.7f, 0.35f, MathF.PI / 2f, 1f, 0f);
        Assert.Equal(0, quads.Count);
        DivuvoPlanePropLook.BladeTurned(quads, feel, true, Vector2.Zero, Vector2.UnitX, Vector2.UnitY, 1.7f, 0.5f, MathF.PI / 2f, 1f, 0f);
        Assert.Equal(2, quads.Count);
    }

    [Fact]
    public void TheQuadListDropsWhatIsBeyondItsCap()
    {
        var quads = new PlaneQuadList(DivuvoPlanePropLook.MaxQuads);
        quads.Begin();
        for (int i = 0; i < 129; i++)
        {
            quads.Quad(Vector2.Zero, Vector2.UnitX, Vector2.UnitY, 1f, 1f, DivuvoPlanePropLook.Dot, default);
        }

        Assert.Equal(128, quads.Count);
        Assert.Equal(1, quads.Dropped);
    }
}
