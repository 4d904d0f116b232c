/*
 * Drives the cover by hand, with no game or window: Show starts it, and each Step passes the
 * seconds gone and whether the yard is ready, returning true while the cover is still up. The
 * tests read its state between steps, or measure the shapes in its ink through PenAndBar. The blur
 * and the glow are static and checked on their pixels alone.
 */
using Divuvo.Engine.Graphics;
using Divuvo.Engine.Scene;
using Divuvo.Engine.UI;
using Divuvo.Shipyard.Cover;

namespace Divuvo.Tests.Shipyard.Cover;

/// <summary>The cover's timing, its emblem pen and bar, and its blur.</summary>
public sealed class ShipyardCoverTests
{
    private static DivuvoShipyardCover Make() => new(RectTransform.Create("Test Root"));

    public static TheoryData<bool, float, float> Timings => new()
    {
        // first, seconds the emblem takes, the earliest fade
        { true, 0.5f, 0.7f },
        { false, 0.22f, 0.22f },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void TheCoverDrawsHoldsUntilTheYardIsReadyAndFades(bool first, float draw, float hold)
    {
        using DivuvoShipyardCover cover = Make();
        cover.Show(null, first);
        float t = 0;
        // Stops one step short of the earliest fade, at about 0.69 s for the first cover and 0.21
        // s for a later one, so a yard that is ready from the start must not lift the cover early.
        while (t + 0.01f < hold - 0.005f)
        {
            Assert.True(cover.Step(0.01f, true));
            t += 0.01f;
        }

        Assert.Equal(t >= draw ? 1f : cover.Drawn, cover.Drawn, 3);
        Assert.Equal(1f, cover.Alpha);
        // The yard not ready: the finished emblem holds.
        for (int i = 0; i < 100; i++)
        {
            Assert.True(cover.Step(0.01f, false));
        }

        Assert.Equal(1f, cover.Alpha);
        int frames = 0;
        while (cover.Step(0.01f, true))
        {
            frames++;
            Assert.True(frames < 100);
        }

        // Counts the steps that still returned true: about 0.18 s of fade for the first cover and
        // 0.12 s for a later one, with a frame either way for float rounding.
        Assert.InRange(frames, first ? 17 : 11, first ? 19 : 13);
        Assert.Equal(0f, cover.Alpha);
    }

    [Fact]
    public void ALongFrameAdvancesTheDrawingByAtMostAFiftiethAndANegativeOneNotAtAll()
    {
        using DivuvoShipyardCover cover = Make();
        cover.Show(null, true);
        cover.Step(-1f, true);
        Assert.Equal(0f, cover.Drawn, 4);
        cover.Step(0.3f, true);
        // The 0.3 s step counts as 0.05 s. With 0.5 s of drawing a is 0.1, its smoothstep is
        // 0.028, and moving 35% of the way from a to that gives 0.0748.
        float a = 0.05f / DivuvoShipyardCover.FirstDrawSeconds;
        Assert.Equal(a + (a * a * (3 - 2 * a) - a) * 0.35f, cover.Drawn, 4);
    }

    [Fact]
    public void ThePenStartsOnTheFirstStrokeAndTheBarRunsFromItsStartToTheTrackInside()
    {
        using DivuvoShipyardCover cover = Make();
        cover.Show(null, true);
        Assert.InRange(cover.Length, 1962f, 1963f);
        (float penX, float barW) = PenAndBar(cover);
        Assert.Equal((11 - 128) * DivuvoShipyardCover.Scale, penX, 1);
        // The bar starts at 8% of its full 552, not empty.
        Assert.Equal(44.16f, barW, 2);
        for (int i = 0; i < 200; i++)
        {
            // Ten seconds with the yard not ready: the drawing finishes, but no fade begins, so
            // the ink can still be measured.
            cover.Step(0.05f, false);
        }

        (penX, barW) = PenAndBar(cover);
        Assert.True(float.IsNaN(penX), "no pen once the emblem is whole");
        Assert.Equal(552f, barW, 2);
    }

    [Fact]
    public void TheBlurKeepsAQuarterOfTheScreenAndSmoothsAnEdge()
    {
        var screen = new CpuImage(256, 128);
        for (int y = 0; y < 128; y++)
        {
            for (int x = 128; x < 256; x++)
            {
                int o = (y * 256 + x) * 4;
                screen.Pixels[o] = screen.Pixels[o + 1] = screen.Pixels[o + 2] = screen.Pixels[o + 3] = 255;
            }
        }

        CpuImage picture = DivuvoShipyardCover.Blur(screen);
        Assert.Equal((64, 32), (picture.Width, picture.Height));
        // The edge at column 128 lands on column 32 of the picture. Columns 2 and 61 lie far
        // enough from it to keep their pure values; column 32 must be a mix.
        Assert.Equal(0, picture.Pixels[(16 * 64 + 2) * 4]);
        Assert.Equal(255, picture.Pixels[(16 * 64 + 61) * 4]);
        byte middle = picture.Pixels[(16 * 64 + 32) * 4];
        Assert.InRange(middle, 60, 200);
        // A quarter of 20 by 10 would be 5 by 2, so each side is raised to its least size, 16.
        Assert.Equal((16, 16), (DivuvoShipyardCover.Blur(new CpuImage(20, 10)).Width, DivuvoShipyardCover.Blur(new CpuImage(20, 10)).Height));
    }

    [Fact]
    public void TheGlowPeaksAtSixtyNine()
    {
        byte[] glow = DivuvoShipyardCover.GlowPixels(64);
        int peak = 0;
        // Starts at 3 to read the alpha bytes only; glow[3] is the corner pixel's, where the glow
        // has run out.
        for (int i = 3; i < glow.Length; i += 4)
        {
            peak = Math.Max(peak, glow[i]);
        }

        Assert.Equal(69, peak);
        Assert.Equal(0, glow[3]);
    }

    /// <summary>The pen disc's centre x (NaN without one) and the bar fill's width, read off the ink's gold shapes.</summary>
    private static (float PenX, float BarWidth) PenAndBar(DivuvoShipyardCover cover)
    {
        var ink = cover.QaInk;
        float barLeft = float.MaxValue, barRight = float.MinValue;
        float penLeft = float.MaxValue, penRight = float.MinValue;
        foreach (var v in ink.Vertices)
        {
            if (v.Colour.R != 255 || v.Colour.G != 214 || v.Colour.A != 255)
            {
                continue;
            }

            // Pen and bar share the same gold, so height alone tells them apart.
            if (v.Position.Y < DivuvoShipyardCover.BarY + 20)
            {
                barLeft = MathF.Min(barLeft, v.Position.X);
                barRight = MathF.Max(barRight, v.Position.X);
            }
            else
            {
                penLeft = MathF.Min(penLeft, v.Position.X);
                penRight = MathF.Max(penRight, v.Position.X);
            }
        }

        // With no pen vertex the bounds keep their starting values, left above right, which gives
        // NaN.
        return (penLeft > penRight ? float.NaN : (penLeft + penRight) / 2, barRight - barLeft);
    }
}
