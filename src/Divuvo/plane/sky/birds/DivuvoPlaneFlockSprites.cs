using System.Numerics;
using Divuvo.Engine.Graphics;

namespace Divuvo.Plane.Sky.Birds;

/// <summary>
/// The quads a bird, a feather or a mark is drawn with, in the three ways the flocks can be drawn: one sprite of a
/// look's atlas; three quads of the older picture (far wing, body, near wing); or, with no picture at all, dots and
/// lines of the plane looks' own atlas (a white bird with a dark rim, an orange beak and a beating wing).
/// </summary>
internal static class DivuvoPlaneFlockSprites
{
    /// <summary>Quads a bird takes drawn each way.</summary>
    public const int AtlasQuads = 1, OlderQuads = 3, DotQuads = 13;

    private const float Deg = MathF.PI / 180f;

    private static readonly Color32 s_dark = new(30, 51, 80, 255), s_white = new(250, 250, 250, 255);

    /// <summary>A square sprite of <paramref name="size"/> centred on <paramref name="at"/>, turned by
    /// <paramref name="angle"/>.</summary>
    public static void Sprite(PlaneQuadList q, Vector2 at, float size, float angle, Vector4 uv, Color32 tint)
    {
        var f = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        q.Quad(at, f, new Vector2(-f.Y, f.X), size / 2f, size / 2f, uv, tint);
    }

    /// <summary>A quad of <paramref name="size"/> turned by <paramref name="angle"/> about its own point
    /// <paramref name="pivot"/> (from its centre), which is put at <paramref name="at"/>.</summary>
    public static void Pivoted(PlaneQuadList q, Vector2 at, Vector2 size, Vector2 pivot, float angle, Vector4 uv, Color32 tint)
    {
        var f = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var up = new Vector2(-f.Y, f.X);
        Vector2 centre = at - (f * pivot.X) - (up * pivot.Y);
        q.Quad(centre, f, up, size.X / 2f, size.Y / 2f, uv, tint);
    }

    /// <summary>The atlas frame and turn of a flying bird: a tumble shows frames 9 and 6 in turn at its spin; a glide
    /// frame 8 (9 when steep: a quick climb or dive, or an eagle's swoop); else the wing beat's frame. The body follows
    /// the flight path up to about 35° either way.</summary>
    public static int Frame(in DivuvoPlaneFlockBirds.Bird b, bool mirror, out float angle)
    {
        int sp = Math.Min((int)b.Species, 4);
        if (b.Mode == DivuvoPlaneFlockBirds.BirdTumble)
        {
            angle = b.Spin;
            return (int)(9f * b.Act) % 2 == 0 ? 9 : 6;
        }

        angle = Climb(b.Velocity, mirror);
        if (b.Gliding)
        {
            return (sp < 4 ? MathF.Abs(b.Velocity.Y) > 4.5f : b.Act > 0.5f) ? 9 : 8;
        }

        return (int)(8f * b.Phase) % 8;
    }

    /// <summary>The body's turn for a velocity: level when nearly still, else the climb or dive up to 0.62 rad,
    /// the other way round for a picture mirrored to fly left.</summary>
    public static float Climb(Vector2 v, bool mirror)
    {
        if (v.LengthSquared() <= 4f)
        {
            return 0f;
        }

        float a = Math.Clamp(MathF.Atan2(v.Y, MathF.Abs(v.X)), -0.62f, 0.62f);
        return mirror ? -a : a;
    }

    /// <summary>A flock's bird is drawn facing left while it flies left faster than this (m/s), whichever picture.</summary>
    public const float MirrorBelowVx = -0.3f;

    /// <summary>A flock's bird faces the way it flies.</summary>
    public static bool Mirrored(Vector2 velocity) => velocity.X < MirrorBelowVx;

    /// <summary>A bird of the older picture: far wing (shaded), body (startled or calm), near wing, all tilting with
    /// the climb; facing right, or left when <paramref name="mirror"/>. <paramref name="beat"/> is the wing beat's
    /// angle in radians.</summary>
    public static void Older(PlaneQuadList q, Vector2 at, Vector2 velocity, float beat, bool scared, float s, bool mirror = false)
    {
        float tilt = Math.Clamp(0.02f * velocity.Y, -0.5f, 0.5f);
        float flap = (MathF.Sin(beat) * (scared ? 58f : 46f) * Deg) + 0.12f;
        var c = new Vector2(MathF.Cos(tilt), MathF.Sin(tilt));
        Vector2 root = at + new Vector2((0.03f * s * c.X) - (0.07f * s * c.Y), (0.03f * s * c.Y) + (0.07f * s * c.X));
        var wing = new Vector2(1.08f * s, 0.54f * s);
        var pivot = new Vector2(0.40625f * wing.X, 0.08f * wing.Y);
        // Mirrored about the bird's own upright line: each quad turns the other way about its pivot, also mirrored,
        // and shows its cell the other way round.
        float k = mirror ? -1f : 1f;
        root.X = at.X + (k * (root.X - at.X));
        pivot.X *= k;
        Pivoted(q, root, wing, pivot, k * (tilt - ((0.85f * flap) + 0.1f)), Flip(new Vector4(0f, 0f, 0.5f, 0.5f), mirror),
            new Color32(170, 176, 188, 255));
        Pivoted(q, at, new Vector2(s, 0.5f * s), Vector2.Zero, k * tilt,
            Flip(scared ? new Vector4(0.5f, 0.5f, 1f, 1f) : new Vector4(0f, 0.5f, 0.5f, 1f), mirror), new Color32(255, 255, 255, 255));
        Pivoted(q, root, wing, pivot, k * (tilt - flap), Flip(new Vector4(0f, 0f, 0.5f, 0.5f), mirror), new Color32(255, 255, 255, 255));
    }

    /// <summary>A picture rectangle (left u, bottom v, right u, top v), the other way round when mirrored.</summary>
    private static Vector4 Flip(Vector4 uv, bool mirror) => mirror ? new Vector4(uv.Z, uv.Y, uv.X, uv.W) : uv;

    /// <summary>A bird of dots and lines, <paramref name="a"/> its size in metres, facing right, or left when
    /// <paramref name="mirror"/>.</summary>
    public static void Dots(PlaneQuadList q, Vector2 p, float a, float beat, bool scared, bool mirror = false)
    {
        var m = new Vector2(mirror ? -a : a, a);
        Solid(q, p, new Vector2(3f * a, 1.25f * a), s_dark);
        Solid(q, p + (m * new Vector2(1.15f, 0.22f)), new Vector2(1.2f * a, 1.1f * a), s_dark);
        Line(q, p + (m * new Vector2(1.55f, 0.2f)), p + (m * new Vector2(2.2f, 0.12f)), 0.3f * a, new Color32(240, 150, 40, 255));
        Solid(q, p, new Vector2(2.6f * a, 0.9f * a), s_white);
        Solid(q, p + (m * new Vector2(1.15f, 0.22f)), new Vector2(0.85f * a, 0.78f * a), s_white);
        Dot(q, p + (m * new Vector2(1.3f, 0.3f)), new Vector2(0.26f * a, 0.26f * a), new Color32(20, 20, 24, 255));
        float w = MathF.Sin(beat) * (scared ? 62f : 50f) * Deg;
        Vector2 dir = Vector2.Normalize(new Vector2((-0.45f * MathF.Cos(w)) - 0.1f, MathF.Sin(w)) * new Vector2(mirror ? -1f : 1f, 1f));
        Vector2 root = p + (m * new Vector2(0.2f, 0.2f));
        Line(q, root, root + (2.4f * a * dir), 0.62f * a, s_dark);
        Line(q, root, root + (1.75f * a * dir), 0.4f * a, new Color32(150, 160, 174, 255));
        Line(q, root + (1.75f * a * dir), root + (2.4f * a * dir), 0.34f * a, new Color32(24, 26, 32, 255));
    }

    /// <summary>An upright ellipse filled to its edge, <paramref name="size"/> across and high: the looks' disc, whose
    /// middle is thinner than its rim, with the soft dot over it to fill the middle. The soft dot alone fades from its
    /// centre and left a bird's body a pale smudge between its dark wings.</summary>
    private static void Solid(PlaneQuadList q, Vector2 at, Vector2 size, Color32 tint)
    {
        q.Quad(at, Vector2.UnitX, Vector2.UnitY, size.X / 2f, size.Y / 2f, DivuvoPlanePropLook.Fill, tint);
        Dot(q, at, size, tint);
    }

    /// <summary>An upright ellipse of the soft dot, <paramref name="size"/> across and high.</summary>
    private static void Dot(PlaneQuadList q, Vector2 at, Vector2 size, Color32 tint) =>
        q.Quad(at, Vector2.UnitX, Vector2.UnitY, size.X / 2f, size.Y / 2f, DivuvoPlanePropLook.Dot, tint);

    private static void Line(PlaneQuadList q, Vector2 from, Vector2 to, float width, Color32 tint)
    {
        Vector2 d = to - from;
        if (d.LengthSquared() < 1e-8f)
        {
            return;
        }

        d = Vector2.Normalize(d);
        q.Blade(from, to, new Vector2(-d.Y, d.X), width, DivuvoPlanePropLook.Fill, tint);
    }

    /// <summary>The feathers and puffs in the air: a feather fades at the end of its life, a puff thins and swells.</summary>
    public static void Feathers(PlaneQuadList q, ReadOnlySpan<DivuvoPlaneFlockSky.Feather> feathers, float s)
    {
        for (int i = 0; i < feathers.Length; i++)
        {
            ref readonly DivuvoPlaneFlockSky.Feather f = ref feathers[i];
            if (f.Life <= 0f)
            {
                continue;
            }

            float o = Math.Clamp(f.Age / f.Life, 0f, 1f), size = f.Size, alpha;
            if (f.Cell == DivuvoPlaneFlockSky.PuffCell)
            {
                alpha = (1f - o) * (1f - o) * f.Tint.A;
                size *= 1f + (0.7f * o);
            }
            else
            {
                alpha = (1f - (o * o * o)) * 255f;
            }

            Sprite(q, f.Position, s * size, f.Angle, DivuvoPlaneFlockLook.CellUv(f.Cell, false), f.Tint with { A = (byte)MathF.Round(Math.Clamp(alpha, 0f, 255f)) });
        }
    }
}
