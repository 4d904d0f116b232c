using System.Numerics;
using Divuvo.Shipyard.Draw;
using Divuvo.Shipyard.View.Wheels;

namespace Divuvo.Tests.Shipyard.View.Wheels;

/// <summary>The editor's plates and lines: the glass gloss stays inside its plate and fades out by 55 % of its height;
/// a dashed outline follows the rounded corners instead of cutting across them; the window cap fills only the
/// plate's top; the drawer's glow fades out to the right; a formatted text is made again only when what it is made
/// from changed.</summary>
public sealed class ShipyardWheelPlatesTests
{
    // Signed distance from a point to a rounded rectangle's outline: negative inside.
    private static float Outside(Vector2 p, float x, float y, float w, float h, float r)
    {
        r = Math.Clamp(r, 0, MathF.Min(w, h) / 2);
        Vector2 c = new(x + w / 2, y + h / 2);
        Vector2 q = Vector2.Abs(p - c) - new Vector2(w / 2 - r, h / 2 - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static Vector2 At(ShipyardUiVertex v) => new(v.Position.X, v.Position.Y);

    [Theory]
    [InlineData(0f, 0f, 60f, 20f, 10f)]
    [InlineData(634f, 526f, 270f, 54f, 22f)]
    [InlineData(10f, 10f, 30f, 30f, 15f)]
    [InlineData(0f, 0f, 100f, 40f, 0f)]
    public void TheWalkRoundAPlateMeetsEachSideAndCornerInTurn(float x, float y, float w, float h, float r)
    {
        float q = r * MathF.PI / 2, sw = w - 2 * r, sh = h - 2 * r, p = 4 * q + 2 * sw + 2 * sh;
        // Clockwise from the top edge's left end: the top's right end, round the corner to the right side's top, and
        // so on; the walk's end is where it began.
        (float S, Vector2 Point)[] marks =
        [
            (0, new(x + r, y + h)),
            (sw, new(x + w - r, y + h)),
            (sw + q, new(x + w, y + h - r)),
            (sw + q + sh, new(x + w, y + r)),
            (2 * sw + 2 * q + sh, new(x + r, y)),
            (2 * sw + 3 * q + sh, new(x, y + r)),
            (2 * sw + 3 * q + 2 * sh, new(x, y + h - r)),
            (p, new(x + r, y + h)),
        ];
        foreach ((float s, Vector2 point) in marks)
        {
            Vector2 got = ShipyardWheelPicture.WAround(x, y, w, h, r, s);
            Assert.True(Vector2.Distance(point, got) < 1e-3f, $"at {s}: {got}, not {point}");
        }

        // The middle of each straight side is on that side.
        (float S, float Length, int Side)[] middles = [(sw / 2, sw, 0), (sw + q + sh / 2, sh, 1), (1.5f * sw + 2 * q + sh, sw, 2), (2 * sw + 3 * q + 1.5f * sh, sh, 3)];
        foreach ((float s, float length, int side) in middles.Where(m => m.Length > 0))
        {
            Assert.Equal(side, ShipyardWheelPicture.WOnSide(sw, sh, q, s));
        }

        // Halfway round a corner the point lies on the corner's arc, at 45°; no straight side is there.
        if (r > 0)
        {
            Vector2 mid = ShipyardWheelPicture.WAround(x, y, w, h, r, sw + q / 2);
            Vector2 expected = new Vector2(x + w - r, y + h - r) + r * new Vector2(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f));
            Assert.True(Vector2.Distance(expected, mid) < 1e-3f, $"{mid}, not {expected}");
            Assert.Equal(-1, ShipyardWheelPicture.WOnSide(sw, sh, q, sw + q / 2));
        }

        Assert.Equal(-1, ShipyardWheelPicture.WOnSide(sw, sh, q, p + 1));
    }

    [Theory]
    // 60 × 20 with corners of 10: perimeter 142.8, seven dashes.
    [InlineData(60f, 20f, 10f, 7)]
    // 10 × 10 with corners of 5: perimeter 31.4 would give 2; a plate takes at least 4.
    [InlineData(10f, 10f, 5f, 4)]
    // The paint side chip, 280 × 54 with corners of 20: perimeter 633.7, 32 dashes.
    [InlineData(280f, 54f, 20f, 32)]
    public void ADashedOutlineFollowsItsPlateAndLeavesGaps(float w, float h, float r, int dashes)
    {
        var layer = new ShipyardShapes();
        float x = 100, y = 50, width = 3;
        ShipyardWheelPicture.WDashedPlate(layer, x, y, w, h, r, new Rgba32(213, 220, 228, 255), width);
        float q = r * MathF.PI / 2, p = 4 * q + 2 * (w - 2 * r) + 2 * (h - 2 * r);
        Assert.Equal(dashes, ShipyardWheelPicture.WDashCount(p));

        // Every vertex stays on the outline, within the line's half-width and feather: a dash over a corner bends
        // round it (a straight chord would cut well inside the corner).
        Assert.NotEmpty(layer.Vertices);
        Assert.All(layer.Vertices, v => Assert.InRange(Outside(At(v), x, y, w, h, r), -(width / 2 + ShipyardShapes.Fringe) - 0.3f, width / 2 + ShipyardShapes.Fringe + 0.3f));

        // The cores (the opaque quads, one in three) cover 60 % of the way round: dashes with gaps between.
        float drawn = 0;
        for (int i = 0; i + 3 < layer.Vertices.Count; i += 12)
        {
            Vector2 a = At(layer.Vertices[i]), d = At(layer.Vertices[i + 3]);
            drawn += Vector2.Distance(a, d);
        }

        Assert.InRange(drawn / p, 0.57f, 0.61f);
    }

    [Theory]
    [InlineData(20f, 526f, 270f, 54f, 22f)]
    [InlineData(190f, 567f, 1014f, 126f, 62f)]
    [InlineData(0f, 0f, 40f, 40f, 60f)]
    public void TheGlassGlossLiesInsideItsPlateAndFadesByItsMiddle(float x, float y, float w, float h, float r)
    {
        var plate = new ShipyardShapes();
        plate.Plate(x, y, w, h, r, new Rgba32(43, 45, 51, 178), new Rgba32(255, 255, 255, 33), 2);
        var glass = new ShipyardShapes();
        ShipyardWheelPicture.WGlass(glass, x, y, w, h, r, new Rgba32(43, 45, 51, 178), new Rgba32(255, 255, 255, 33), 2);

        ShipyardUiVertex[] gloss = [.. glass.Vertices.Skip(plate.Vertices.Count)];
        Assert.Equal(16 * 4, gloss.Length);
        // What shows of it lies inside the plate (on a pill the gloss's clear lower edge reaches into the bottom
        // corners, where nothing of it shows).
        Assert.All(gloss.Where(v => v.Colour.A > 0), v => Assert.True(Outside(At(v), x, y, w, h, r) <= 0.01f, $"{v.Position} outside the plate"));
        Assert.All(gloss, v => Assert.Equal((255, 255, 255), (v.Colour.R, v.Colour.G, v.Colour.B)));
        // Alpha 26 along the top edge, nothing at 55 % of the height down.
        Assert.Equal(26, gloss.Where(v => v.Position.Y >= y + h - 1e-3f).Max(v => v.Colour.A));
        float bottom = gloss.Min(v => v.Position.Y);
        Assert.Equal(y + 0.45f * h, bottom, 3);
        Assert.All(gloss.Where(v => v.Position.Y <= bottom + 1e-3f), v => Assert.Equal(0, v.Colour.A));

        // A plate without fill is only its outline.
        var outline = new ShipyardShapes();
        ShipyardWheelPicture.WGlass(outline, x, y, w, h, r, new Rgba32(0, 0, 0, 0), new Rgba32(213, 220, 228, 255), 3);
        var bare = new ShipyardShapes();
        bare.Plate(x, y, w, h, r, new Rgba32(0, 0, 0, 0), new Rgba32(213, 220, 228, 255), 3);
        Assert.Equal(bare.Vertices.Count, outline.Vertices.Count);
    }

    [Theory]
    // The help window's cap: lower than its corners, so it is all corner.
    [InlineData(ShipyardWheelSheet.KeyCornerHud, 12f)]
    // A cap deeper than the corners: a band below them and the corners over it.
    [InlineData(10f, 24f)]
    [InlineData(0f, 8f)]
    public void AWindowCapFillsOnlyThePlatesTop(float r, float capH)
    {
        var layer = new ShipyardShapes();
        float x = 436, y = 140, w = 1440, h = 820;
        ShipyardWheelPicture.WTopCap(layer, x, y, w, h, r, capH, new Rgba32(255, 209, 31, 255), new Vector2[18]);
        Assert.NotEmpty(layer.Vertices);
        Assert.All(layer.Vertices.Where(v => v.Colour.A == 255), v =>
        {
            Assert.True(Outside(At(v), x, y, w, h, r) <= 0.01f, $"{v.Position} outside the window");
            Assert.True(v.Position.Y >= y + h - capH - 0.01f, $"{v.Position} below the cap");
        });
        // It reaches the window's top edge and spans its straight part.
        var top = layer.Vertices.Where(v => v.Colour.A == 255 && v.Position.Y >= y + h - 0.01f).Select(v => v.Position.X).ToArray();
        Assert.True(top.Min() <= x + r + 0.01f && top.Max() >= x + w - r - 0.01f, "the cap spans the window's top");
        Assert.True(layer.Vertices.Where(v => v.Colour.A == 255).Min(v => v.Position.Y) <= y + h - capH + 0.01f, "the cap is as deep as asked");
    }

    [Theory]
    [InlineData(0.12f, 31)]
    [InlineData(1f, 255)]
    [InlineData(2f, 255)]
    public void TheGlowFadesOutToTheRight(float alpha, int first)
    {
        var layer = new ShipyardShapes();
        ShipyardWheelPicture.WGlowRight(layer, 512, -200, 384, 1120, alpha);
        ShipyardUiVertex[] v = [.. layer.Vertices];
        Assert.Equal(48 * 4, v.Length);
        Assert.Equal(first, v.Where(p => p.Position.X <= 512.001f).Max(p => p.Colour.A));
        Assert.Equal(0, v.Where(p => p.Position.X >= 512 + 384 - 0.001f).Max(p => p.Colour.A));
        // Never brighter further right.
        var byX = v.OrderBy(p => p.Position.X).ToArray();
        for (int i = 1; i < byX.Length; i++)
        {
            if (byX[i].Position.X > byX[i - 1].Position.X + 1e-3f)
            {
                Assert.True(byX[i].Colour.A <= byX[i - 1].Colour.A, $"brighter at {byX[i].Position.X}");
            }
        }
    }

    [Fact]
    public void AFormattedTextIsMadeAgainOnlyWhenWhatItIsMadeFromChanged()
    {
        var picture = new ShipyardWheelPicture(null!, null!, null!, null!, null!);
        string template = "{0} of {1}";
        string first = picture.WFormat("n_of", template, "2", "7");
        Assert.Equal("2 of 7", first);
        // A redraw with the same template and numbers takes the text it made.
        Assert.Same(first, picture.WFormat("n_of", template, "2", "7"));
        // Another place keeps its own text.
        Assert.Equal("List 3° to the bow", picture.WFormat("status", "List {0}° to the bow", "3"));
        Assert.Same(first, picture.WFormat("n_of", template, "2", "7"));

        // A turn on, a new language's template (another object even with the same words), and a template that does
        // not take its inputs.
        string turned = picture.WFormat("n_of", template, "3", "7");
        Assert.Equal("3 of 7", turned);
        string again = picture.WFormat("n_of", new string("{0} of {1}".AsSpan()), "3", "7");
        Assert.Equal("3 of 7", again);
        Assert.NotSame(turned, again);
        Assert.Equal("3 из 7", picture.WFormat("n_of", "{0} из {1}", "3", "7"));
        Assert.Equal("{2} broken", picture.WFormat("n_of", "{2} broken", "3", "7"));
    }
}
