using System.Numerics;
using Divuvo.Plane;
using Divuvo.Plane.Sky.Birds;

namespace Divuvo.Tests.Plane.Sky;

/// <summary>The birds' fallback pictures: a flock's bird faces the way it flies with either, as it does with a look's
/// atlas (a bird flying left is the bird flying right seen in a mirror); drawn in dots and lines its body is solid.</summary>
public sealed class PlaneFlockFacingTests
{
    [Theory]
    [InlineData(-8f, true)]
    [InlineData(-0.5f, true)]
    [InlineData(-0.2f, false)]
    [InlineData(0f, false)]
    [InlineData(6f, false)]
    public void ABirdIsDrawnFacingLeftOnlyWhileItFliesLeft(float vx, bool mirrored) =>
        Assert.Equal(mirrored, DivuvoPlaneFlockSprites.Mirrored(new Vector2(vx, 3f)));

    public static TheoryData<string, bool> Ways => new()
    {
        { "older", false }, { "older", true }, { "dots", false }, { "dots", true },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void TheMirroredBirdIsTheSameBirdWithEachCornerReflectedAboutItsUprightLine(string way, bool scared)
    {
        var at = new Vector2(40f, 120f);
        var velocity = new Vector2(9f, 6f);
        const float beat = 1.1f, size = 2.5f;
        PlaneQuadList right = Draw(way, at, velocity, beat, scared, size, mirror: false);
        PlaneQuadList left = Draw(way, at, velocity with { X = -velocity.X }, beat, scared, size, mirror: true);
        Assert.Equal(right.Count, left.Count);
        Assert.True(right.Count >= 3);
        for (int k = 0; k < right.Count; k++)
        {
            PlaneQuad r = right.Quads[k], l = left.Quads[k];
            Assert.Equal(r.Tint, l.Tint);
            // Each corner of the bird flying right, reflected, is a corner of the bird flying left that shows the
            // same spot of the picture (the dots and lines are round or plain: the spot across from it is the same).
            foreach ((Vector2 p, Vector2 spot) in Corners(r))
            {
                var m = new Vector2((2f * at.X) - p.X, p.Y);
                Vector2 uv = way == "older" ? spot : spot with { X = r.Uv.X + r.Uv.Z - spot.X };
                Assert.True(Corners(l).Any(c => Vector2.Distance(c.At, m) < 1e-3f && Vector2.Distance(c.Uv, uv) < 1e-6f),
                    $"{way} quad {k}: no corner at {m} showing {uv}; {string.Join(" ", Corners(l))}");
            }
        }

        // The beak points the way the bird flies.
        if (way == "dots")
        {
            Assert.True(right.Quads.ToArray().Any(q => q.Tint.R == 240 && q.A.X > at.X) && left.Quads.ToArray().Any(q => q.Tint.R == 240 && q.A.X < at.X));
        }
    }

    [Fact]
    public void ADotsAndLinesBirdHasASolidWhiteBodyInsideItsDarkRim()
    {
        var q = new PlaneQuadList(32);
        var at = new Vector2(10f, 50f);
        const float a = 1f;
        // The wing beat held level and out of the way above the body.
        DivuvoPlaneFlockSprites.Dots(q, at, a, MathF.PI / 2f, scared: false);
        byte[] atlas = DivuvoPlanePropLook.PaintAtlas();
        // The body is 2.6 a by 0.9 a: white out to most of its half length and half height; the rim beyond it dark.
        foreach ((float x, float y) in new[] { (0f, 0f), (-0.6f, 0f), (-0.9f, 0.2f), (0.5f, -0.25f), (0f, 0.3f) })
        {
            Vector3 c = Seen(q, atlas, at + (a * new Vector2(x, y)));
            Assert.True(c.X > 200f && c.Y > 200f, $"the body at ({x}, {y}) shows {c}");
        }

        Vector3 rim = Seen(q, atlas, at + (a * new Vector2(-1.38f, 0f)));
        Assert.True(rim.X < 120f, $"the rim shows {rim}");
    }

    /// <summary>The colour the quads leave at a point over black, each blended by its picture's alpha there (upright
    /// quads only: the dots; the lines are left out).</summary>
    private static Vector3 Seen(PlaneQuadList q, byte[] atlas, Vector2 p)
    {
        Vector3 c = Vector3.Zero;
        foreach (PlaneQuad quad in q.Quads)
        {
            bool upright = MathF.Abs(quad.A.Y - quad.B.Y) < 1e-5f && MathF.Abs(quad.A.X - quad.D.X) < 1e-5f;
            if (!upright || p.X < quad.A.X || p.X > quad.B.X || p.Y < quad.A.Y || p.Y > quad.D.Y)
            {
                continue;
            }

            float u = quad.Uv.X + ((quad.Uv.Z - quad.Uv.X) * (p.X - quad.A.X) / (quad.B.X - quad.A.X));
            float v = quad.Uv.Y + ((quad.Uv.W - quad.Uv.Y) * (p.Y - quad.A.Y) / (quad.D.Y - quad.A.Y));
            int column = Math.Clamp((int)(u * 256f), 0, 255), row = Math.Clamp((int)(v * 256f), 0, 255);
            float alpha = atlas[(((row * 256) + column) * 4) + 3] / 255f * (quad.Tint.A / 255f);
            c = Vector3.Lerp(c, new Vector3(quad.Tint.R, quad.Tint.G, quad.Tint.B), alpha);
        }

        return c;
    }

    private static PlaneQuadList Draw(string way, Vector2 at, Vector2 velocity, float beat, bool scared, float size, bool mirror)
    {
        var q = new PlaneQuadList(32);
        if (way == "older")
        {
            DivuvoPlaneFlockSprites.Older(q, at, velocity, beat, scared, size, mirror);
        }
        else
        {
            DivuvoPlaneFlockSprites.Dots(q, at, size, beat, scared, mirror);
        }

        return q;
    }

    // A quad's corners with the spot of the picture each shows: A the left bottom of its rectangle, B the right
    // bottom, C the right top, D the left top.
    private static (Vector2 At, Vector2 Uv)[] Corners(PlaneQuad q) =>
        [(q.A, new Vector2(q.Uv.X, q.Uv.Y)), (q.B, new Vector2(q.Uv.Z, q.Uv.Y)), (q.C, new Vector2(q.Uv.Z, q.Uv.W)), (q.D, new Vector2(q.Uv.X, q.Uv.W))];
}
