using System.Numerics;
using Divuvo.Plane;
using static Divuvo.Native.NativeApi;

namespace Divuvo.Tests.Plane.Looks;

/// <summary>The aircraft picture fitted to the airframe's render vertices.</summary>
public sealed class PlaneFeelFitTests
{
    /// <summary>A grid of vertices whose world points are the picture turned, scaled and moved: the fit finds that map
    /// with no residual, and a place lands where the map puts it.</summary>
    [Theory]
    [InlineData(0f, 11.6f, 4f, 50f, 30f, false)]
    [InlineData(20f, 11.6f, 4f, -7f, 12f, false)]
    [InlineData(-35f, 5f, 2f, 0f, 0f, true)]
    public void AnAffineAirframeIsFittedExactly(float degrees, float width, float height, float x0, float y0, bool noNaN)
    {
        float turn = degrees * MathF.PI / 180f;
        var points = new List<ShipRenderVertex>();
        for (int i = 0; i < 8; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                float u = i / 7f, v = j / 4f;
                // The baker's V runs up the picture: world up is picture up.
                var local = new Vector2(u * width, v * height);
                var world = new Vector2(x0, y0) + new Vector2(local.X * MathF.Cos(turn) - local.Y * MathF.Sin(turn), local.X * MathF.Sin(turn) + local.Y * MathF.Cos(turn));
                points.Add(new ShipRenderVertex { X = world.X, Y = world.Y, U = u, V = v });
            }
        }

        if (!noNaN)
        {
            points.Add(new ShipRenderVertex { X = float.NaN, Y = float.NaN, U = 0.5f, V = 0.5f });
        }

        Assert.True(PlaneFeelFit.TryFit(points.ToArray(), points.Count, out PlaneFeelFit fit));
        Assert.Equal(40, fit.Counted);
        Assert.True(fit.Rms < 1e-3f, "rms " + fit.Rms);
        Assert.True(fit.VUp);
        // The picture's top-right corner (pixels, y down) is the airframe's nose top.
        Vector2 nose = fit.Place(new Vector2(928f, 0f), new Vector2(928f, 320f));
        var expected = new Vector2(x0, y0) + new Vector2(width * MathF.Cos(turn) - height * MathF.Sin(turn), width * MathF.Sin(turn) + height * MathF.Cos(turn));
        Assert.True(Vector2.Distance(expected, nose) < 1e-3f, nose + " vs " + expected);
    }

    /// <summary>Vertices on one line, or too few of them, give no fit (and so no places and no effects).</summary>
    [Fact]
    public void ALineOrTooFewVerticesGiveNoFit()
    {
        var line = new ShipRenderVertex[30];
        for (int i = 0; i < line.Length; i++)
        {
            line[i] = new ShipRenderVertex { X = i, Y = 2f * i, U = i / 29f, V = i / 29f };
        }

        Assert.False(PlaneFeelFit.TryFit(line, line.Length, out _));
        var few = new ShipRenderVertex[15];
        for (int i = 0; i < few.Length; i++)
        {
            few[i] = new ShipRenderVertex { X = i % 4, Y = i / 4, U = i % 4 / 3f, V = i / 4 / 3f };
        }

        Assert.False(PlaneFeelFit.TryFit(few, few.Length, out _));
    }

    [Fact]
    public void Solve3SolvesARegularSystemAndRefusesASingularOne()
    {
        Assert.True(PlaneFeelFit.Solve3(2, 1, 0, 1, 3, 1, 0, 1, 4, 4, 10, 14, out double x, out double y, out double z));
        Assert.Equal(1, x, 9);
        Assert.Equal(2, y, 9);
        Assert.Equal(3, z, 9);
        Assert.False(PlaneFeelFit.Solve3(1, 2, 3, 2, 4, 6, 1, 1, 1, 1, 2, 3, out _, out _, out _));
    }
}
