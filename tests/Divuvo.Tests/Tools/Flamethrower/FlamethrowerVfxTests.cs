/*
 * Builds flame quads on the CPU and reads the vertices back, so nothing is drawn and the effect
 * can be made with nulls for its constructor arguments. Begin opens a frame, the Add calls write
 * four corners per quad, and End closes the frame before the capacity and leftover checks look at
 * it. Corner positions, by contrast, are read straight after the add. The nozzle has a quad of its
 * own, set by SetNozzle, and its picture is checked separately as plain pixels, with the mouth
 * position tying the two together.
 */
using System.Numerics;
using Divuvo.Engine.Graphics;
using Divuvo.Tools.Flamethrower;

namespace Divuvo.Tests.Tools.Flamethrower;

/// <summary>The flamethrower's quads: its capacity, the corners of each kind, the stale quads of a shrinking frame and
/// the opacity bytes.</summary>
public sealed class FlamethrowerVfxTests
{
    [Fact]
    public void TheSixHundredAndFortyFirstQuadIsRefusedAndCounted()
    {
        using var vfx = new DivuvoFlamethrowerVfx(null, null, null, null);
        vfx.Begin(0f);
        // Glows 0 to 639 fill the buffer and the one at index 640 finds no room. It must be
        // dropped and counted, not thrown on or written over an earlier quad.
        for (int i = 0; i < 641; i++)
        {
            vfx.AddGlow(new Vector2(i, 0f), 1f, Vector4.One, 1f);
        }

        vfx.End();
        Assert.Equal(640, vfx.QuadsDrawn);
        Assert.Equal(1, vfx.QuadsRefused);
        vfx.Begin(0f);
        vfx.AddStream(default, default, 0f, default, default, 1f, 1f, 1f, 1f, 1f, 0f, 1f);
        // Still 1, carried over from the full frame: Begin frees the room for quads but keeps the
        // refusal tally, and the new segment fits, so it adds nothing.
        Assert.Equal(1, vfx.QuadsRefused);
    }

    [Fact]
    public void ATongueStandsOnItsFootAndReachesAlongItsDirection()
    {
        using var vfx = new DivuvoFlamethrowerVfx(null, null, null, null);
        vfx.Begin(0f);
        // Length 3 and width 2 from a foot at the origin give x from 0 to 3 and y from -1 to 1.
        // The foot is the middle of the near edge, not a corner.
        vfx.AddTongue(Vector2.Zero, Vector2.UnitX, 3f, 2f, 0.5f, 1f, 0.25f, 1.5f);
        ReadOnlySpan<DivuvoFlamethrowerVfx.Vertex> v = vfx.Vertices;
        Assert.Equal(new Vector3(0f, -1f, 0f), v[0].Position);
        Assert.Equal(new Vector3(0f, 1f, 0f), v[1].Position);
        Assert.Equal(new Vector3(3f, 1f, 0f), v[2].Position);
        Assert.Equal(new Vector3(3f, -1f, 0f), v[3].Position);
        // Look gathers separate arguments into one vector, and their order differs from the
        // call's: 0.25 comes before 0.5 here but after it in AddTongue. Swapping two of them would
        // leave the positions right and only this line would fail.
        Assert.Equal(new Vector4(0.25f, 0.5f, DivuvoFlamethrowerVfx.KindFire, 1.5f), v[2].Look);
    }

    [Fact]
    public void AStreamSegmentCarriesItsEndsInItsColourAndItsLengthInV()
    {
        using var vfx = new DivuvoFlamethrowerVfx(null, null, null, null);
        vfx.Begin(0f);
        vfx.AddStream(new Vector2(0f, 1f), new Vector2(0f, -1f), 2f, new Vector2(1f, 1f), new Vector2(1f, -1f), 3f, 0.5f, 1.5f, 0.7f, 1f, 0.1f, 0.4f);
        ReadOnlySpan<DivuvoFlamethrowerVfx.Vertex> v = vfx.Vertices;
        // Red is the 0.5 argument as a byte: 0.5 × 255 = 127.5, which becomes 128.
        Assert.Equal((128, 255, 0, 255), (v[0].Colour.R, v[0].Colour.G, v[0].Colour.B, v[0].Colour.A));
        // The first two corners belong to the segment's start (2) and the last two to its end (3),
        // so a following segment that starts at 3 continues the texture without a jump.
        Assert.Equal(new[] { 2f, 2f, 3f, 3f }, new[] { v[0].Uv.Y, v[1].Uv.Y, v[2].Uv.Y, v[3].Uv.Y });
        Assert.Equal(DivuvoFlamethrowerVfx.KindStream, v[0].Look.Z);
    }

    [Fact]
    public void AShrinkingFrameLeavesNoStaleQuads()
    {
        using var vfx = new DivuvoFlamethrowerVfx(null, null, null, null);
        vfx.Begin(0f);
        for (int i = 0; i < 300; i++)
        {
            // Centred on (5, 5) with size 1, a written glow has no corner at the origin, so a zero
            // position below can only mean a cleared vertex.
            vfx.AddGlow(new Vector2(5f, 5f), 1f, Vector4.One, 1f);
        }

        vfx.End();
        vfx.Begin(0.1f);
        for (int i = 0; i < 100; i++)
        {
            vfx.AddGlow(new Vector2(5f, 5f), 1f, Vector4.One, 1f);
        }

        vfx.End();
        Assert.Equal(100, vfx.Drawn);
        ReadOnlySpan<DivuvoFlamethrowerVfx.Vertex> all = vfx.AllVertices;
        // The first frame wrote 300 × 4 = 1200 vertices and the second 100 × 4 = 400. Vertices 400
        // to 1199 must be collapsed onto one point, where a quad has no area and shows nothing.
        for (int v = 400; v < 1200; v++)
        {
            Assert.Equal(Vector3.Zero, all[v].Position);
        }
    }

    /// <summary>
    /// Values beyond 0 to 1 are held at 0 or 255. NaN needs its own row because it fails every
    /// comparison, so an ordinary clamp would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(0f, 0)]
    [InlineData(1.2f, 255)]
    [InlineData(-1f, 0)]
    [InlineData(float.NaN, 0)]
    public void OpacityBytesRoundHalvesToEven(float left, int expected) => Assert.Equal(expected, DivuvoFlamethrowerVfx.Alpha(left));

    /// <summary>The nozzle quad: its mouth where the flame leaves it, a sixth of its length either side, mirrored for
    /// a leftward aim but never upside down, and none without opacity.</summary>
    [Fact]
    public void TheNozzleSitsBehindItsMouthAndKeepsItsTopUp()
    {
        using Texture2D art = Texture2D.OnFirstUse("nozzle", DivuvoFlamethrowerNozzleArt.Width, DivuvoFlamethrowerNozzleArt.Height,
            static () => throw new InvalidOperationException("not drawn here"));
        using var vfx = new DivuvoFlamethrowerVfx(null, null, null, art);
        // The art's painter throws if it is called, so this also shows that holding the nozzle art
        // does not paint it.
        Assert.True(vfx.HasNozzleArt);
        // With length 6 and the mouth at the origin, 5.79 lies behind it and 0.21 ahead, which
        // puts the mouth at 5.79 / 6 = 0.965 of the picture. Aiming left flips the signs of x
        // only; the y check below is the same for both aims.
        foreach ((Vector2 along, float backX, float frontX) in new[] { (Vector2.UnitX, -5.79f, 0.21f), (-Vector2.UnitX, 5.79f, -0.21f) })
        {
            vfx.Begin(0f);
            vfx.SetNozzle(Vector2.Zero, along, 6f, 0.5f);
            Assert.Equal(1, vfx.QuadsDrawn);
            ReadOnlySpan<Divuvo.Presentation.DivuvoToolQuadLayer.Vertex> n = vfx.NozzleVertices;
            // Corner a is the back's underside, c the front's top: texture v 1 is always up.
            Assert.Equal(backX, n[0].Position.X, 4);
            Assert.Equal(frontX, n[2].Position.X, 4);
            Assert.Equal((-1f, 1f), (n[0].Position.Y, n[2].Position.Y));
            Assert.Equal(new Vector2(1f, 1f), n[2].Uv);
            Assert.Equal(128, n[1].Colour.A);
        }

        vfx.Begin(0f);
        vfx.SetNozzle(Vector2.Zero, Vector2.UnitX, 6f, 0f);
        Assert.Equal((0, false), (vfx.QuadsDrawn, vfx.NozzleShown));
    }

    /// <summary>The painted nozzle: the tube solid along the middle, the soot-black opening at the mouth, nothing past
    /// it (the flame starts there), and the fuel valve standing on top of the grip, not under it.</summary>
    [Fact]
    public void TheNozzlePictureHasItsOpeningAtTheMouthAndItsValveOnTop()
    {
        var pixels = new Color32[DivuvoFlamethrowerNozzleArt.PixelCount];
        DivuvoFlamethrowerNozzleArt.FillPixels(pixels);
        // Turns picture fractions into a row-major index, with v growing by rows. Both must stay
        // below 1: u = 1 would land in the next row and v = 1 past the array.
        Color32 At(float u, float v) => pixels[(int)(v * DivuvoFlamethrowerNozzleArt.Height) * DivuvoFlamethrowerNozzleArt.Width
            + (int)(u * DivuvoFlamethrowerNozzleArt.Width)];

        Assert.Equal(255, At(0.5f, 0.5f).A);
        Color32 opening = At(DivuvoFlamethrowerVfx.NozzleMouth - 0.005f, 0.5f);
        Assert.True(opening.A == 255 && opening.R < 30, $"opening {opening}");
        // Lies between the mouth and the picture's right edge, the strip that reaches ahead of the
        // mouth in the quad, so it must be clear.
        Assert.Equal(0, At(0.985f, 0.5f).A);
        Assert.True(At(0.11f, 0.8f).A == 255 && At(0.11f, 0.8f).R > 150, "the red valve is on top");
        // The valve's spot mirrored about the middle line. Being empty here, it proves the picture
        // is not upside down.
        Assert.Equal(0, At(0.11f, 0.2f).A);
        Assert.Equal(0, At(0.5f, 0.05f).A);
    }
}
