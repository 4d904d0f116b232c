using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Helicopter;
using Divuvo.Presentation;

namespace Divuvo.Tests.Helicopter;

/// <summary>The helicopter view's light quads and bird sprites, read back from its layers without a window: the
/// glow quad samples the dot picture's middle row across its width, fades from its bottom colour to its top one and
/// is cut into strips when tapered; a glow line is such a quad; birds need their atlas first.</summary>
public sealed class HelicopterViewGlowTests
{
    private static DivuvoHelicopterView View() => new(DivuvoHelicopterKind.Delivery, shaders: null);

    [Theory]
    // bottom width, top width, strips expected
    [InlineData(10f, 10f, 1)]
    [InlineData(10f, 9.6f, 1)]
    [InlineData(10f, 5f, 6)]
    [InlineData(10f, 0f, 10)]
    [InlineData(0f, 0f, 1)]
    public void AGlowQuadIsCutIntoStripsByItsTaper(float bottom, float top, int strips)
    {
        using DivuvoHelicopterView view = View();
        view.Begin();
        view.AddGlowQuad(new Vector2(-bottom / 2f, 0f), new Vector2(bottom / 2f, 0f), new Vector2(top / 2f, 4f), new Vector2(-top / 2f, 4f),
            new Color32(255, 100, 20, 9), 1.2f, new Color32(10, 20, 30, 9), 0.5f);
        Assert.Equal(strips, view.Glow.Used);
        Assert.Equal(strips, DivuvoHelicopterView.GlowStrips(bottom, top));

        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> v = view.Glow.Vertices;
        DivuvoHelicopterAtlas.Part dot = DivuvoHelicopterKind.Delivery.Dot;
        float middle = (dot.UvMin.Y + dot.UvMax.Y) / 2f;
        for (int q = 0; q < strips; q++)
        {
            // a and b at the foot in the bottom colour with its cover's alpha, c and d at the top with its own
            Assert.Equal(new Color32(255, 100, 20, 255), v[(q * 4) + 0].Colour);
            Assert.Equal(new Color32(255, 100, 20, 255), v[(q * 4) + 1].Colour);
            Assert.Equal(new Color32(10, 20, 30, 128), v[(q * 4) + 2].Colour);
            Assert.Equal(new Color32(10, 20, 30, 128), v[(q * 4) + 3].Colour);
            for (int k = 0; k < 4; k++)
            {
                Assert.Equal(middle, v[(q * 4) + k].Uv.Y, 5);
            }
        }

        // the strips span the dot picture's width from its left edge to its right, in order
        Assert.Equal(dot.UvMin.X, v[0].Uv.X, 5);
        Assert.Equal(dot.UvMax.X, v[((strips - 1) * 4) + 1].Uv.X, 5);
        Assert.Equal(-bottom / 2f, v[0].Position.X, 4);
        Assert.Equal(bottom / 2f, v[((strips - 1) * 4) + 1].Position.X, 4);
        Assert.Equal(top / 2f, v[((strips - 1) * 4) + 2].Position.X, 4);
    }

    [Fact]
    public void AGlowLineLiesAlongItsLineWithOneColourAndNothingForAPoint()
    {
        using DivuvoHelicopterView view = View();
        view.Begin();
        view.AddGlowLine(new Vector2(1f, 1f), new Vector2(1f, 1f), 2f, new Color32(255, 255, 255, 255), 1f);
        Assert.Equal(0, view.Glow.Used);

        view.AddGlowLine(new Vector2(0f, 0f), new Vector2(0f, 8f), 2f, new Color32(200, 150, 100, 7), -0.5f);
        Assert.Equal(1, view.Glow.Used);
        ReadOnlySpan<DivuvoToolQuadLayer.Vertex> v = view.Glow.Vertices;
        // across the line at its start, then at its end; a negative cover adds pure light
        Assert.Equal(new Vector3(1f, 0f, 0f), v[0].Position);
        Assert.Equal(new Vector3(-1f, 0f, 0f), v[1].Position);
        Assert.Equal(new Vector3(-1f, 8f, 0f), v[2].Position);
        Assert.Equal(new Vector3(1f, 8f, 0f), v[3].Position);
        for (int k = 0; k < 4; k++)
        {
            Assert.Equal(new Color32(200, 150, 100, 0), v[k].Colour);
        }
    }

    [Fact]
    public void BirdsNeedTheirAtlasFirst()
    {
        using DivuvoHelicopterView view = View();
        view.SetBirdPicture(null);
        Assert.False(view.HasBirdPicture);
        Assert.Null(view.BirdMaterial);
        Assert.Null(view.BirdFarMaterial);
        view.Begin();
        view.AddBird(Vector2.Zero, Vector2.One, Vector2.Zero, 0f, Vector2.Zero, Vector2.One, new Color32(255, 255, 255, 255), far: false);
        view.End();
        Assert.Equal(0, view.QuadsLastFrame);
    }

    [Fact]
    public void ThePlaneGamesSoftDotHasACellOfItsOwnThatFallsOffFromItsMiddle()
    {
        DivuvoHelicopterAtlas.Part soft = DivuvoHelicopterAtlas.SoftDot;
        DivuvoHelicopterKind kind = DivuvoHelicopterKind.Delivery;
        // Every picture the painter fills for a kind keeps its texels: the soft dot's cell overlaps none of them.
        DivuvoHelicopterAtlas.Part[] painted = [kind.Body, kind.WreckCabin, kind.WreckTail, DivuvoHelicopterAtlas.TailDisc, DivuvoHelicopterAtlas.Ring,
            DivuvoHelicopterAtlas.Dot, DivuvoHelicopterAtlas.RotorBlur, DivuvoHelicopterAtlas.RotorStopped, DivuvoHelicopterAtlas.RotorBroken,
            DivuvoHelicopterAtlas.RotorBlade, DivuvoHelicopterAtlas.RotorBlade2, DivuvoHelicopterAtlas.TailBlade, DivuvoHelicopterAtlas.Tool,
            DivuvoHelicopterAtlas.PilotChute, DivuvoHelicopterAtlas.PilotSwim, DivuvoHelicopterAtlas.PilotWave, DivuvoHelicopterAtlas.Shard];
        foreach (DivuvoHelicopterAtlas.Part p in painted)
        {
            bool apart = soft.UvMax.X <= p.UvMin.X || p.UvMax.X <= soft.UvMin.X || soft.UvMax.Y <= p.UvMin.Y || p.UvMax.Y <= soft.UvMin.Y;
            Assert.True(apart, "the soft dot overlaps " + p.Name);
        }

        byte[] atlas = DivuvoHelicopterArt.Paint(kind);
        int size = DivuvoHelicopterArt.Size;
        byte Alpha(float u, float v) => atlas[((((int)(v * size)) * size) + (int)(u * size)) * 4 + 3];
        float cu = (soft.UvMin.X + soft.UvMax.X) / 2f, cv = (soft.UvMin.Y + soft.UvMax.Y) / 2f, w = soft.UvMax.X - soft.UvMin.X;
        // full in its middle (the nearest texel centre lies half a texel off it), a quarter half way out, nothing at
        // its rim; the helicopter's own dot is fuller half way
        Assert.InRange(Alpha(cu, cv), 230, 255);
        Assert.InRange(Alpha(cu + (w / 4f), cv), 50, 80);
        Assert.InRange(Alpha(soft.UvMax.X - (0.5f / size), cv), 0, 12);
        DivuvoHelicopterAtlas.Part dot = DivuvoHelicopterAtlas.Dot;
        Assert.True(Alpha((dot.UvMin.X + dot.UvMax.X) / 2f + ((dot.UvMax.X - dot.UvMin.X) / 4f), (dot.UvMin.Y + dot.UvMax.Y) / 2f) > 150);

        // A view given the soft dot draws its glows with that cell.
        using var view = new DivuvoHelicopterView(kind, shaders: null, soft);
        view.Begin();
        view.AddGlow(Vector2.Zero, Vector2.One, new Color32(255, 255, 255, 255), 0f);
        Assert.Equal(soft.UvMin, view.Glow.Vertices[0].Uv);
    }
}
