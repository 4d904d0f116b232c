/*
 * Turns effect render specs into quads with world corners, shader inputs and a colour. Debris,
 * Flame, Jet, Zapper and Explosion each work out a direction and a size, place four corners
 * through At, then pack seeds, slot and progress into the two coordinate streams. They share small
 * helpers for unit vectors, left normals and fractions, and keep no state between calls, so they
 * can run in any order. Corner names follow the shape and not the screen: on a flame, jet or
 * zapper, top is the far end and left is the left side looking along it.
 */
using System.Numerics;
using Divuvo.Native;

namespace Divuvo.Presentation.Effects;

/// <summary>One quad of an effect pass: its corners (x, y and depth), the two texture coordinate streams and the
/// colour, in the corner order top-left, bottom-left, top-right, bottom-right.</summary>
public struct DivuvoEffectQuad
{
    /// <summary>
    /// Bottom-left, bottom-right, top-right, top-left runs counter-clockwise in the x, y plane for
    /// the shapes built below; swapping two corners would flip the winding as well as the picture.
    /// </summary>
    public Vector3 TopLeft, BottomLeft, TopRight, BottomRight;
    public Vector4 Uv0TopLeft, Uv0BottomLeft, Uv0TopRight, Uv0BottomRight;
    public Vector4 Uv1TopLeft, Uv1BottomLeft, Uv1TopRight, Uv1BottomRight;
    /// <summary>
    /// One value for the whole quad. A field that a shape leaves unset stays zero, which the
    /// degenerate flame uses to be transparent.
    /// </summary>
    public Vector4 Colour;

    public void SetUv1(Vector4 all) => Uv1TopLeft = Uv1BottomLeft = Uv1TopRight = Uv1BottomRight = all;

    public void SetUv0(Vector4 all) => Uv0TopLeft = Uv0BottomLeft = Uv0TopRight = Uv0BottomRight = all;
}

/// <summary>
/// How one entry of the effects stream becomes one quad, as the pass shaders read it: the debris streak along its
/// motion, the flame tongue up its plume, the jet, the mitred zapper segment and the turned fireball square. Pure
/// arithmetic, so every corner can be checked.
/// </summary>
public static class DivuvoSourceEffectShapes
{
    public const float NpcFlameScale = 0.2f;
    public const float JoinStretchLimit = 2.5f;

    public static Vector2 LeftNormal(Vector2 u) => new(-u.Y, u.X);

    /// <summary>
    /// Floor and not truncation, so a negative input still lands in the range from 0 up to 1: -0.25
    /// gives 0.75.
    /// </summary>
    public static float Fraction(float x) => x - MathF.Floor(x);

    /// <summary>
    /// The fallback is returned as given, not normalised, so pass a unit vector. It is also taken
    /// when a coordinate is NaN, because the comparison is then false.
    /// </summary>
    public static Vector2 UnitOr(float x, float y, Vector2 fallback)
    {
        float length = MathF.Sqrt(x * x + y * y);
        return length > 0.000001f ? new Vector2(x, y) / length : fallback;
    }

    /// <summary>
    /// Runs from 0.55 for a vanishing plume to 1.36 at length 1.8 and beyond; a plume of length 1
    /// gives exactly 1.
    /// </summary>
    public static float FlameStretch(float length) => MathF.Min(length, 1.8f) * 0.45f + 0.55f;

    /// <summary>A debris streak: from its tail behind the motion to its head half a metre ahead, 1 m wide.</summary>
    public static DivuvoEffectQuad Debris(in NativeApi.DebrisRenderSpec spec, Vector2 position, Vector2 velocity, float age, float seed,
        int materialClass, float z)
    {
        float speed = velocity.Length();
        // Slow debris has no dependable heading, so below this speed the seed picks a fixed one;
        // it also avoids dividing by zero.
        Vector2 d = speed > 0.5f ? velocity / speed : new Vector2(MathF.Cos(seed * 6.2832f), MathF.Sin(seed * 6.2832f));
        // The tail reaches 0.5 behind at rest and at most 1.4: speed 10 gives 0.35 + 0.5 = 0.85,
        // and the cap sets in near speed 26.
        float trail = MathF.Min(speed * 0.035f, 0.9f) + 0.5f;
        var p = new Vector2(-0.5f * d.Y, 0.5f * d.X);
        Vector2 head = position + 0.5f * d;
        Vector2 tail = position - trail * d;
        // Class and age share one float: class 2 at age 0.3 becomes 2.3. Capping the age at 0.99
        // keeps old debris from spilling into the next class.
        float c = materialClass + MathF.Min(age, 0.99f);
        var q = new DivuvoEffectQuad
        {
            TopLeft = At(tail + p, z),
            BottomLeft = At(tail - p, z),
            TopRight = At(head + p, z),
            BottomRight = At(head - p, z),
            Uv1TopLeft = new Vector4(-trail, 0.5f, seed, c),
            Uv1BottomLeft = new Vector4(-trail, -0.5f, seed, c),
            Uv1TopRight = new Vector4(0.5f, 0.5f, seed, c),
            Uv1BottomRight = new Vector4(0.5f, -0.5f, seed, c),
            Colour = new Vector4(spec.ColorR, spec.ColorG, spec.ColorB, spec.ColorA),
        };
        q.SetUv0(new Vector4(spec.Light, spec.Water, spec.Temperature, speed));
        return q;
    }

    /// <summary>A flame tongue standing on its base up the plume vector; a degenerate one (no plume, no size) is a
    /// transparent point that still takes its quad.</summary>
    public static DivuvoEffectQuad Flame(Vector2 basePoint, Vector2 plume, float wind, float scale, float seed, bool npc, uint slot,
        float windLean, float z)
    {
        if (npc)
        {
            scale *= NpcFlameScale;
        }

        // The seed varies the size between 0.75 and 1.25 times the scale, the same each frame for
        // the same seed. A negative scale becomes zero and takes the degenerate branch, so w below
        // is never a zero divisor.
        float s = (Fraction(seed * 13.7f) * 0.5f + 0.75f) * MathF.Max(scale, 0f);
        float length = plume.Length();
        if (length < 0.0001f || s <= 0f)
        {
            Vector3 at = At(basePoint, z);
            return new DivuvoEffectQuad { TopLeft = at, BottomLeft = at, TopRight = at, BottomRight = at };
        }

        Vector2 u = plume / length;
        // This is a half width, since the normal is applied to both sides of the axis.
        float w = 6.05f * s;
        float h = FlameStretch(length) * 11f * s;
        // The root sinks 12% of the height behind the base point, so the tip ends 88% of the
        // height beyond it.
        Vector2 root = basePoint - u * (0.12f * h);
        Vector2 tip = root + u * h;
        // The sideways shift is measured in half widths and held to half of one. With plume length
        // 1, wind 0.3 and windLean 0.2, h / w is about 1.82 and the lean about 0.18.
        float lean = Math.Clamp(h * Math.Clamp(wind, -0.6f, 0.6f) * (windLean / 0.6f) / w, -0.5f, 0.5f);
        // About half of the seeds mirror the picture. Only the texture coordinate flips, so the
        // winding stays the same, and the lean is multiplied by m further down to flip along with
        // it.
        float m = Fraction(seed * 29.3f) > 0.5f ? -1f : 1f;
        Vector2 n = LeftNormal(u) * w;
        var q = new DivuvoEffectQuad
        {
            TopLeft = At(tip + n, z),
            BottomLeft = At(root + n, z),
            TopRight = At(tip - n, z),
            BottomRight = At(root - n, z),
            Uv0TopLeft = new Vector4(m, 1f, 0f, 0f),
            Uv0BottomLeft = new Vector4(m, 0f, 0f, 0f),
            Uv0TopRight = new Vector4(-m, 1f, 0f, 0f),
            Uv0BottomRight = new Vector4(-m, 0f, 0f, 0f),
            Colour = Vector4.One,
        };
        q.SetUv1(new Vector4(m * lean, seed, slot, 0f));
        return q;
    }

    /// <summary>Direction, length and half width of a jet from its plume.</summary>
    public static (Vector2 Direction, float Length, float HalfWidth) JetShape(Vector2 plume)
    {
        float length = plume.Length();
        Vector2 a = length > 0.0001f ? plume / length : Vector2.Zero;
        // Growth stops at plume length 2: length 1 gives a jet 12 long with half width 3, length 2
        // gives 24 and about 4.24. The square root widens it more slowly than it lengthens.
        float t = MathF.Min(length, 2f);
        return (a, 12f * t, 3f * MathF.Sqrt(t));
    }

    public static DivuvoEffectQuad Jet(in NativeApi.JetFlameRenderSpec spec, uint slot, float z)
    {
        var basePoint = new Vector2(spec.BaseCenterX, spec.BaseCenterY);
        (Vector2 a, float l, float w) = JetShape(new Vector2(spec.PlumeX, spec.PlumeY));
        Vector2 tip = basePoint + a * l;
        Vector2 n = LeftNormal(a) * w;
        var q = new DivuvoEffectQuad
        {
            TopLeft = At(tip + n, z),
            BottomLeft = At(basePoint + n, z),
            TopRight = At(tip - n, z),
            BottomRight = At(basePoint - n, z),
            Uv0TopLeft = new Vector4(-1f, 1f, 0f, 0f),
            Uv0BottomLeft = new Vector4(-1f, 0f, 0f, 0f),
            Uv0TopRight = new Vector4(1f, 1f, 0f, 0f),
            Uv0BottomRight = new Vector4(1f, 0f, 0f, 0f),
            Colour = l > 0f ? Vector4.One : Vector4.Zero,
        };
        q.SetUv1(new Vector4(spec.VariantSeed, slot, 0f, 0f));
        return q;
    }

    /// <summary>The edge across a joint between two directions: a mitre, stretched at most 2.5 times.</summary>
    public static Vector2 ArcJointEdge(Vector2 incoming, Vector2 outgoing, float size)
    {
        // Both directions must be unit vectors, as their sum only then points along the bisector.
        Vector2 b = incoming + outgoing;
        float length = b.Length();
        if (length < 0.0001f)
        {
            // The directions are opposite and have no bisector, so the edge is squared off against
            // the outgoing one.
            return LeftNormal(outgoing) * size;
        }

        Vector2 e = b / length;
        // Dividing by the cosine of half the turn keeps the band's width through the bend: a right
        // angle gives 1.41 times the size, a straight run 1. The limit takes over at turns beyond
        // about 133 degrees.
        return LeftNormal(e) * (MathF.Min(1f / MathF.Max(Vector2.Dot(outgoing, e), 0.0001f), JoinStretchLimit) * size);
    }

    public static DivuvoEffectQuad Zapper(in NativeApi.ZapperRenderSpec spec, uint slot, float z)
    {
        var start = new Vector2(spec.StartX, spec.StartY);
        var end = new Vector2(spec.EndX, spec.EndY);
        // Missing directions fall back in a chain: the segment's own line, then its out direction
        // for both neighbours, which leaves an end without a neighbour cut square.
        Vector2 along = UnitOr(end.X - start.X, end.Y - start.Y, new Vector2(1f, 0f));
        Vector2 outDirection = UnitOr(spec.DirectionX, spec.DirectionY, along);
        Vector2 previous = UnitOr(spec.PreviousDirectionX, spec.PreviousDirectionY, outDirection);
        Vector2 next = UnitOr(spec.NextDirectionX, spec.NextDirectionY, outDirection);
        // A segment's end edge and the next one's start edge come from the same call when their
        // directions and sizes agree, so the two meet without a gap. Abs keeps a negative size
        // from swapping left and right.
        Vector2 startEdge = ArcJointEdge(previous, outDirection, MathF.Abs(spec.StartSize));
        Vector2 endEdge = ArcJointEdge(outDirection, next, MathF.Abs(spec.EndSize));
        var q = new DivuvoEffectQuad
        {
            TopLeft = At(end + endEdge, z),
            BottomLeft = At(start + startEdge, z),
            TopRight = At(end - endEdge, z),
            BottomRight = At(start - startEdge, z),
            Uv0TopLeft = new Vector4(1f, slot, 0f, 0f),
            Uv0BottomLeft = new Vector4(1f, slot, 0f, 0f),
            Uv0TopRight = new Vector4(0f, slot, 0f, 0f),
            Uv0BottomRight = new Vector4(0f, slot, 0f, 0f),
            Colour = Vector4.One,
        };
        return q;
    }

    /// <summary>A fireball square turned by its seed and grown with its progress; a mist square stays upright.</summary>
    public static DivuvoEffectQuad Explosion(in NativeApi.ExplosionRenderSpec spec, uint slot, float fireballGrowth, float z)
    {
        if (spec.BlastStyle > 3)
        {
            throw new InvalidOperationException("Native explosion type escaped source range");
        }

        // The floor keeps a zero or negative radius from collapsing or inverting the square.
        float a = MathF.Max(spec.QuadRadius, 0.1f);
        float p = Math.Clamp(spec.Progress, 0f, 1f);
        var c = new Vector2(spec.CenterX, spec.CenterY);
        DivuvoEffectQuad q;
        float variant, kind;
        if (spec.BlastStyle == 2)
        {
            q = new DivuvoEffectQuad
            {
                TopLeft = At(c + new Vector2(-a, a), z),
                BottomLeft = At(c + new Vector2(-a, -a), z),
                TopRight = At(c + new Vector2(a, a), z),
                BottomRight = At(c + new Vector2(a, -a), z),
            };
            variant = 0f;
            kind = 2f;
        }
        else
        {
            // Half the side of the turned square: radius 4, progress 0.5 and growth 0.4 give 5 *
            // 1.2 = 6.
            float r = a * 1.25f * (p * MathF.Max(fireballGrowth, 0f) + 1f);
            float angle = spec.VariantSeed * 2f * MathF.PI;
            float cs = MathF.Cos(angle), sn = MathF.Sin(angle);
            // These are the corners of a unit square turned clockwise by the angle; a seed of 0.25
            // makes a quarter turn and brings the top-left corner to the upper right.
            q = new DivuvoEffectQuad
            {
                TopLeft = At(c + r * new Vector2(-cs + sn, cs + sn), z),
                BottomLeft = At(c + r * new Vector2(-cs - sn, sn - cs), z),
                TopRight = At(c + r * new Vector2(cs + sn, cs - sn), z),
                BottomRight = At(c + r * new Vector2(cs - sn, -sn - cs), z),
            };
            // Style 1 uses variants 0 and 1, styles 0 and 3 use 2 and 3, with the upper one for
            // seeds from 0.5: style 3 with seed 0.7 gives variant 3 and kind 3.
            variant = (spec.BlastStyle == 1 ? 0f : 2f) + (spec.VariantSeed >= 0.5f ? 1f : 0f);
            kind = spec.BlastStyle == 3 ? 3f : 1f;
        }

        q.Uv0TopLeft = new Vector4(0f, 1f, 0f, 0f);
        q.Uv0BottomLeft = Vector4.Zero;
        q.Uv0TopRight = new Vector4(1f, 1f, 0f, 0f);
        q.Uv0BottomRight = new Vector4(1f, 0f, 0f, 0f);
        q.SetUv1(new Vector4(variant, kind, p, slot));
        q.Colour = Vector4.One;
        return q;
    }

    private static Vector3 At(Vector2 p, float z) => new(p.X, p.Y, z);
}
