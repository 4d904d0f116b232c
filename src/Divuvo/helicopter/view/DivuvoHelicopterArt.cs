using System.Numerics;
using Divuvo.Features;
using Part = Divuvo.Helicopter.DivuvoHelicopterAtlas.Part;

namespace Divuvo.Helicopter;

/// <summary>
/// Paints a kind's atlas in code: every picture of the shared layout drawn at the kind's body-unit sizes. The body is
/// the kind's own collision outline filled in its livery, shaded from the top, with a glass cabin at the nose, skids
/// and a tail fin; the wreck halves are the same outline cut by piece and scorched; rotors, blur, discs and the hanging
/// tools follow the kind's numbers. Rows run from the bottom (v = 0), RGBA, 8 bits a channel. The picker's cards and
/// the rent window show the body cut from this same atlas.
/// </summary>
public static class DivuvoHelicopterArt
{
    public const int Size = 512;

    /// <summary>Each kind's livery: the body colour and a stripe.</summary>
    public static (Vector3 Body, Vector3 Stripe) Livery(string id) => id switch
    {
        "dostavka" => (new(0.93f, 0.45f, 0.12f), new(0.98f, 0.9f, 0.8f)),
        "kran" => (new(0.96f, 0.78f, 0.15f), new(0.18f, 0.18f, 0.2f)),
        "pila" => (new(0.82f, 0.18f, 0.16f), new(0.95f, 0.95f, 0.95f)),
        "shar" => (new(0.45f, 0.52f, 0.6f), new(0.95f, 0.75f, 0.1f)),
        "uragan" => (new(0.26f, 0.45f, 0.3f), new(0.85f, 0.88f, 0.8f)),
        "buksir" => (new(0.16f, 0.38f, 0.72f), new(0.98f, 0.98f, 0.98f)),
        "vihr" => (new(0.5f, 0.3f, 0.7f), new(0.2f, 0.9f, 0.85f)),
        "ufo" => (new(0.78f, 0.8f, 0.84f), new(0.35f, 0.95f, 0.45f)),
        "bur" => (new(0.7f, 0.42f, 0.2f), new(0.25f, 0.25f, 0.27f)),
        _ => (new(0.8f, 0.8f, 0.8f), new(0.2f, 0.2f, 0.2f)),
    };

    public static byte[] Paint(DivuvoHelicopterKind kind, int size = Size)
    {
        var rgba = new byte[size * size * 4];
        (Vector3 body, Vector3 stripe) = Livery(kind.Id);
        PaintCell(rgba, size, kind.Body, p => BodyTexel(kind, p, body, stripe, 3));
        // The saucer's halves get their scorched break lines when drawn; their pictures carry only a light soot, or the
        // two kept apart would come out nearly black under the water's tint.
        float soot = kind.Rotorless ? 0.25f : 1f;
        PaintCell(rgba, size, kind.WreckCabin, p => Scorched(BodyTexel(kind, p, body, stripe, 1), p, soot));
        PaintCell(rgba, size, kind.WreckTail, p => Scorched(BodyTexel(kind, p, body, stripe, 2), p, soot));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.TailDisc, p => Soft(p.Length() / 1.8f, new Vector3(0.85f, 0.87f, 0.9f), 0.55f));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.Ring, p => Band(p.Length() / 0.5f, 0.86f, 0.12f));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.Dot, p => Soft(p.Length() / 0.5f, Vector3.One, 1f));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.SoftDot, p => new Vector4(Vector3.One, MathF.Pow(Math.Clamp(1f - (p.Length() / 0.5f), 0f, 1f), 2f)));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.RotorBlur, p => Blur(p));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.RotorStopped, p => Bar(p, DivuvoHelicopterAtlas.RotorStopped, 0.16f));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.RotorBroken, p => Bar(p, DivuvoHelicopterAtlas.RotorBroken, 0.12f));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.RotorBlade, p => Bar(p, DivuvoHelicopterAtlas.RotorBlade, 0.2f));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.RotorBlade2, p => Bar(p, DivuvoHelicopterAtlas.RotorBlade2, 0.2f));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.TailBlade, p => Bar(p, DivuvoHelicopterAtlas.TailBlade, 0.25f));
        if (kind.HasTool)
        {
            PaintCell(rgba, size, kind.Tool, p => ToolTexel(kind, p, body));
        }

        PaintCell(rgba, size, DivuvoHelicopterAtlas.PilotChute, p => Chute(p));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.PilotSwim, p => Ellipse(p, 1.2f, 0.4f, new Vector3(0.3f, 0.85f, 0.35f)));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.PilotWave, p => Ellipse(p - new Vector2(0f, 0.95f), 0.28f, 0.92f, new Vector3(0.3f, 0.85f, 0.35f)));
        PaintCell(rgba, size, DivuvoHelicopterAtlas.Shard, p => Ellipse(p, 0.45f - (0.5f * MathF.Abs(p.Y)), 0.45f, new Vector3(0.7f, 0.9f, 1f)) * new Vector4(1f, 1f, 1f, 0.7f));
        return rgba;
    }

    /// <summary>Fills a part's texture rectangle, sampling its body rectangle at each texel centre.</summary>
    private static void PaintCell(byte[] rgba, int size, Part part, Func<Vector2, Vector4> texel)
    {
        if (part.IsEmpty)
        {
            return;
        }

        int x0 = (int)MathF.Floor(part.UvMin.X * size), x1 = (int)MathF.Ceiling(part.UvMax.X * size);
        int y0 = (int)MathF.Floor(part.UvMin.Y * size), y1 = (int)MathF.Ceiling(part.UvMax.Y * size);
        float du = part.UvMax.X - part.UvMin.X, dv = part.UvMax.Y - part.UvMin.Y;
        for (int y = Math.Max(0, y0); y < Math.Min(size, y1); y++)
        {
            float v = ((((y + 0.5f) / size) - part.UvMin.Y) / dv);
            for (int x = Math.Max(0, x0); x < Math.Min(size, x1); x++)
            {
                float u = ((((x + 0.5f) / size) - part.UvMin.X) / du);
                Vector2 p = new(part.Min.X + ((part.Max.X - part.Min.X) * u), part.Min.Y + ((part.Max.Y - part.Min.Y) * v));
                Vector4 c = Vector4.Clamp(texel(p), Vector4.Zero, Vector4.One);
                int i = ((y * size) + x) * 4;
                rgba[i] = (byte)MathF.Round(c.X * 255f);
                rgba[i + 1] = (byte)MathF.Round(c.Y * 255f);
                rgba[i + 2] = (byte)MathF.Round(c.Z * 255f);
                rgba[i + 3] = (byte)MathF.Round(c.W * 255f);
            }
        }
    }

    /// <summary>How far inside the kind's outline a body point lies (positive inside, body units), for the pieces of
    /// <paramref name="mask"/> (1 the cabin piece, 2 the tail piece).</summary>
    /// <remarks>The outline is drawn, not traced from the collision circles: a cabin shaped like an egg lying on a flat
    /// belly over the cabin circles' box, an engine hump under the mast, and for a kind with a tail rotor a boom
    /// tapering to the tail rotor's hub with a swept fin over it; a kind without one (tandem rotors, the drone) is one
    /// long fuselage over all its circles, cut between its pieces.</remarks>
    public static float Inside(DivuvoHelicopterKind kind, Vector2 p, int mask)
    {
        Outline o = OutlineOf(kind);
        float best = float.NegativeInfinity;
        if (kind.HasTailRotor)
        {
            if ((mask & 1) != 0)
            {
                best = MathF.Max(best, MathF.Max(Egg(p, o.Centre, o.Half, 2f, 2.6f), Hump(kind, o, p)));
                if (kind.Ability == DivuvoHelicopterAbility.Drill)
                {
                    best = MathF.Max(best, BurCone(p));
                }
            }

            if ((mask & 2) != 0)
            {
                best = MathF.Max(best, MathF.Max(Boom(kind, o, p), Fin(kind, o, p)));
            }

            return best;
        }

        float hull = MathF.Max(Egg(p, o.Centre, o.Half, 2.6f, 3.2f), Hump(kind, o, p));
        float cut = p.X - o.Split;
        if ((mask & 3) == 3)
        {
            return hull;
        }

        return (mask & 1) != 0 ? MathF.Min(hull, cut) : (mask & 2) != 0 ? MathF.Min(hull, -cut) : best;
    }

    /// <summary>The drawn outline's numbers: the fuselage's centre and half sizes, and the x between the pieces.</summary>
    private readonly record struct Outline(Vector2 Centre, Vector2 Half, float Split);

    private static Outline OutlineOf(DivuvoHelicopterKind kind)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        float tailFront = float.MinValue, cabinBack = float.MaxValue;
        foreach (DivuvoHelicopterShape.Circle circle in kind.Circles)
        {
            // The small feet circles under the skids belong to the skids, not to the body.
            if (circle.Radius < 0.9f && circle.Local.Y < -2.4f)
            {
                continue;
            }

            // The drill's nose circles cover its bur: the cabin ends where the cone begins.
            if (kind.Ability == DivuvoHelicopterAbility.Drill && circle.Part == 0 && circle.Local.X > BurConeBase)
            {
                continue;
            }

            if (circle.Part == 1)
            {
                tailFront = MathF.Max(tailFront, circle.Local.X);
            }
            else
            {
                cabinBack = MathF.Min(cabinBack, circle.Local.X);
            }

            if (circle.Part == 0 || !kind.HasTailRotor)
            {
                min = Vector2.Min(min, circle.Local - new Vector2(circle.Radius));
                max = Vector2.Max(max, circle.Local + new Vector2(circle.Radius));
            }
        }

        if (min.X > max.X)
        {
            min = kind.Body.Min;
            max = kind.Body.Max;
        }

        float split = tailFront > float.MinValue && cabinBack < float.MaxValue ? (tailFront + cabinBack) / 2f : (min.X + max.X) / 2f;
        return new Outline((min + max) / 2f, (max - min) / 2f, split);
    }

    /// <summary>An egg lying on a flatter belly: a rounder power above its middle, a squarer one below.</summary>
    private static float Egg(Vector2 p, Vector2 centre, Vector2 half, float top, float belly)
    {
        // The shape's level divided by its slope: about the distance to its edge, the same all round its outline.
        const float h = 0.01f;
        float f = EggLevel(p, centre, half, top, belly);
        float fx = (EggLevel(p + new Vector2(h, 0f), centre, half, top, belly) - EggLevel(p - new Vector2(h, 0f), centre, half, top, belly)) / (2f * h);
        float fy = (EggLevel(p + new Vector2(0f, h), centre, half, top, belly) - EggLevel(p - new Vector2(0f, h), centre, half, top, belly)) / (2f * h);
        float slope = MathF.Sqrt((fx * fx) + (fy * fy));
        return slope > 1e-4f ? f / slope : f * MathF.Min(half.X, half.Y);
    }

    private static float EggLevel(Vector2 p, Vector2 centre, Vector2 half, float top, float belly)
    {
        Vector2 d = p - centre;
        float n = d.Y >= 0f ? top : belly;
        return 1f - MathF.Pow(MathF.Pow(MathF.Abs(d.X) / half.X, n) + MathF.Pow(MathF.Abs(d.Y) / half.Y, n), 1f / n);
    }

    /// <summary>The engine cowling under the main mast (and under the second one).</summary>
    private static float Hump(DivuvoHelicopterKind kind, Outline o, Vector2 p)
    {
        float top = o.Centre.Y + o.Half.Y;
        var half = new Vector2(Math.Clamp(0.3f * o.Half.X, 1.2f, 3.2f), Math.Clamp(kind.MainHub.Y - top, 0.4f, 1.1f) + 0.35f);
        float hump = Egg(p, new Vector2(kind.MainHub.X - (0.2f * half.X), top - 0.25f), half, 2f, 2f);
        if (kind.HasSecondRotor)
        {
            hump = MathF.Max(hump, Egg(p, new Vector2(kind.MainHub2.X, top - 0.25f), half, 2f, 2f));
        }

        return hump;
    }

    /// <summary>The tail boom, tapering from behind the cabin's middle to the tail rotor's hub.</summary>
    private static float Boom(DivuvoHelicopterKind kind, Outline o, Vector2 p)
    {
        Vector2 a = new(o.Centre.X - (0.45f * o.Half.X), o.Centre.Y + (0.2f * o.Half.Y)), b = kind.TailHub;
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-4f), 0f, 1f);
        float thick = Math.Clamp(0.42f * o.Half.Y, 0.55f, 1.25f);
        return (thick - ((thick - 0.36f) * t)) - Vector2.Distance(p, a + (ab * t));
    }

    /// <summary>Where the drill's bur begins ahead of the cabin, and its half height there (body units); its tip is the
    /// nose the tunnelling is measured from.</summary>
    public const float BurConeBase = 4.13f, BurConeHalf = 1.73f;

    /// <summary>The drill's bur: a cone from its base ahead of the cabin to the tip on the nose's axis (inside = the
    /// least distance inside its three edges).</summary>
    private static float BurCone(Vector2 p)
    {
        float axis = DivuvoHelicopterParkTools.BurConeAxisY;
        ReadOnlySpan<Vector2> cone = [new(BurConeBase, axis - BurConeHalf), new(DivuvoHelicopterParkTools.BurNoseX, axis), new(BurConeBase, axis + BurConeHalf)];
        float inside = float.PositiveInfinity;
        for (int i = 0; i < cone.Length; i++)
        {
            Vector2 a = cone[i], b = cone[(i + 1) % cone.Length];
            Vector2 edge = Vector2.Normalize(b - a);
            // Counter-clockwise corners: the inside lies to the left of each edge.
            inside = MathF.Min(inside, (edge.X * (p.Y - a.Y)) - (edge.Y * (p.X - a.X)));
        }

        return inside;
    }

    /// <summary>The bur's steel, lit from above, with the slanted grooves of its thread and a dark rim.</summary>
    private static Vector3 BurSteel(Vector2 p, float inside)
    {
        float across = Math.Clamp((p.Y - DivuvoHelicopterParkTools.BurConeAxisY) / BurConeHalf, -1f, 1f);
        Vector3 rgb = Vector3.Lerp(new Vector3(0.42f, 0.43f, 0.45f), new Vector3(0.86f, 0.87f, 0.88f), 0.5f + (0.5f * across));
        float thread = (p.X - BurConeBase + (0.45f * (p.Y - DivuvoHelicopterParkTools.BurConeAxisY))) / 0.95f;
        if (thread - MathF.Floor(thread) < 0.3f)
        {
            rgb *= 0.55f;
        }

        return inside < 0.18f ? rgb * 0.5f : rgb;
    }

    /// <summary>The tail fin over the tail rotor's hub, swept back, with a small tail plane before it.</summary>
    private static float Fin(DivuvoHelicopterKind kind, Outline o, Vector2 p)
    {
        float k = Math.Clamp(kind.RotorRadius / 7f, 0.7f, 1.8f);
        Vector2 h = kind.TailHub;
        // The fin: a quadrilateral, inside = the least distance inside its four edges.
        ReadOnlySpan<Vector2> fin = [h + (k * new Vector2(-0.9f, -0.5f)), h + (k * new Vector2(0.9f, -0.3f)), h + (k * new Vector2(-0.2f, 2.1f)), h + (k * new Vector2(-1.2f, 2.1f))];
        float inside = float.PositiveInfinity;
        for (int i = 0; i < fin.Length; i++)
        {
            Vector2 a = fin[i], b = fin[(i + 1) % fin.Length];
            Vector2 edge = Vector2.Normalize(b - a);
            // Counter-clockwise corners: the inside lies to the left of each edge.
            inside = MathF.Min(inside, (edge.X * (p.Y - a.Y)) - (edge.Y * (p.X - a.X)));
        }

        float plane = Egg(p, h + (k * new Vector2(2.2f, -0.55f)), k * new Vector2(1.1f, 0.2f), 2f, 2f);
        return MathF.Max(inside, plane);
    }

    /// <summary>A card picture: the kind's body and rotor drawn at their true proportions over a sky, centred in a
    /// picture of <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static byte[] PaintCard(DivuvoHelicopterKind kind, int width, int height, float bandFrom = 0f)
    {
        var rgba = new byte[width * height * 4];
        (Vector3 body, Vector3 stripe) = Livery(kind.Id);
        Part frame = kind.Body;
        float spanX = MathF.Max(frame.Max.X - frame.Min.X, 2f * (kind.RotorRadius + 0.5f));
        float top = MathF.Max(frame.Max.Y, kind.MainHub.Y + 0.6f);
        float bottom = MathF.Min(frame.Min.Y, kind.HasTool ? kind.Tool.Min.Y + kind.ToolCentre.Y : frame.Min.Y);
        // The helicopter fills the band above bandFrom (a share of the height from the bottom); the sky fills it all.
        float bandBottom = Math.Clamp(bandFrom, 0f, 0.9f) * height, band = height - bandBottom;
        float unitsPerPixel = MathF.Max(spanX / (0.9f * width), (top - bottom) / (0.9f * band));
        Vector2 centre = new((frame.Min.X + frame.Max.X) / 2f, (top + bottom) / 2f);
        float middle = bandBottom + (band / 2f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                Vector2 p = centre + (new Vector2(x + 0.5f - (width / 2f), y + 0.5f - middle) * unitsPerPixel);
                float sky = y / (float)height;
                var back = new Vector4(Vector3.Lerp(new Vector3(0.55f, 0.72f, 0.9f), new Vector3(0.2f, 0.42f, 0.72f), sky), 1f);
                Vector4 texel = CardTexel(kind, p, body, stripe);
                Vector4 c = Vector4.Lerp(back, new Vector4(texel.X, texel.Y, texel.Z, 1f), Math.Clamp(texel.W, 0f, 1f));
                int i = ((y * width) + x) * 4;
                rgba[i] = (byte)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f);
                rgba[i + 1] = (byte)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f);
                rgba[i + 2] = (byte)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f);
                rgba[i + 3] = 255;
            }
        }

        return rgba;
    }

    /// <summary>What a card shows of the kind at a body-unit point (before its sky): the body, the tool hanging from
    /// its cable (the claw, the ball and the tow hook on a line from the bay down to the tool's middle, the saw on its
    /// arm) and the rotor standing still.</summary>
    internal static Vector4 CardTexel(DivuvoHelicopterKind kind, Vector2 p, Vector3 body, Vector3 stripe)
    {
        Vector4 texel = BodyTexel(kind, p, body, stripe, 3);
        if (kind.HasTool && texel.W < 0.5f)
        {
            Vector2 q = p - (kind.Ability == DivuvoHelicopterAbility.Saw ? Vector2.Zero : kind.ToolCentre);
            if (q.X >= kind.Tool.Min.X && q.X <= kind.Tool.Max.X && q.Y >= kind.Tool.Min.Y && q.Y <= kind.Tool.Max.Y)
            {
                texel = ToolTexel(kind, q, body);
            }

            if (texel.W < 0.5f && kind.Ability != DivuvoHelicopterAbility.Saw && MathF.Abs(p.X - kind.ToolTop.X) < CardCableHalf
                && p.Y <= kind.Bay.Y && p.Y >= kind.ToolCentre.Y)
            {
                texel = new Vector4(0.14f, 0.14f, 0.16f, 1f);
            }
        }

        if (!kind.Rotorless && texel.W < 0.5f && MathF.Abs(p.Y - kind.MainHub.Y) < 0.25f && MathF.Abs(p.X - kind.MainHub.X) < kind.RotorRadius)
        {
            texel = new Vector4(0.16f, 0.17f, 0.19f, 1f);
        }

        return texel;
    }

    /// <summary>Half the width of a tool's cable on a card (body units).</summary>
    private const float CardCableHalf = 0.12f;

    /// <summary>The whole body's picture at a body-unit point, in the kind's livery.</summary>
    internal static Vector4 BodyAt(DivuvoHelicopterKind kind, Vector2 p)
    {
        (Vector3 body, Vector3 stripe) = Livery(kind.Id);
        return BodyTexel(kind, p, body, stripe, 3);
    }

    private static Vector4 BodyTexel(DivuvoHelicopterKind kind, Vector2 p, Vector3 body, Vector3 stripe, int mask)
    {
        if (kind.Rotorless)
        {
            return Saucer(kind, p, body, stripe);
        }

        float inside = Inside(kind, p, mask);
        Vector4 colour = default;
        // Skids and their struts under the cabin.
        float skidY = -kind.SkidDepth + 0.35f;
        if ((mask & 1) != 0 && MathF.Abs(p.Y - skidY) < 0.22f && p.X > kind.SkidBack - 0.6f && p.X < kind.SkidFront + 0.4f)
        {
            colour = new Vector4(0.2f, 0.21f, 0.23f, 1f);
        }

        foreach (float strut in (ReadOnlySpan<float>)[kind.SkidBack + 1f, kind.SkidFront - 1f])
        {
            if ((mask & 1) != 0 && MathF.Abs(p.X - strut) < 0.18f && p.Y > skidY && p.Y < skidY + 2f)
            {
                colour = new Vector4(0.25f, 0.26f, 0.28f, 1f);
            }
        }

        // The rotor mast up to the hub.
        if (!kind.Rotorless && MathF.Abs(p.X - kind.MainHub.X) < 0.35f && p.Y < kind.MainHub.Y + 0.2f && p.Y > kind.MainHub.Y - 1.6f)
        {
            colour = new Vector4(0.22f, 0.22f, 0.24f, 1f);
        }

        if (inside <= -0.08f)
        {
            return colour;
        }

        float edge = Math.Clamp((inside + 0.08f) / 0.16f, 0f, 1f);
        float top = Math.Clamp((p.Y - kind.Body.Min.Y) / MathF.Max(kind.Body.Max.Y - kind.Body.Min.Y, 0.1f), 0f, 1f);
        Vector3 rgb = body * (0.62f + (0.5f * top));
        // The canopy: the cabin's front upper quarter, with a pillar across it.
        Outline o = OutlineOf(kind);
        Vector2 c = (p - o.Centre) / o.Half;
        float nose = kind.HasTailRotor ? 0.15f : 1f - (2.4f / o.Half.X);
        bool glass = c.X > nose && c.Y > -0.05f && inside > 0.3f && MathF.Abs(c.X - ((1f + nose) / 2f)) * o.Half.X > 0.14f;
        if (glass)
        {
            rgb = Vector3.Lerp(new Vector3(0.35f, 0.6f, 0.78f), new Vector3(0.8f, 0.93f, 1f), top);
        }
        else if (MathF.Abs(p.Y + 0.5f) < 0.35f)
        {
            rgb = stripe * (0.8f + (0.25f * top));
        }

        if (inside < 0.22f)
        {
            rgb *= 0.55f;
        }

        // The drill's bur is steel wherever it lies outside the cabin's own shell.
        if (kind.Ability == DivuvoHelicopterAbility.Drill && (mask & 1) != 0 && BurCone(p) is var cone && cone >= inside - 1e-4f)
        {
            rgb = BurSteel(p, cone);
        }

        return Vector4.Lerp(colour, new Vector4(rgb, 1f), edge);
    }

    private static Vector4 Saucer(DivuvoHelicopterKind kind, Vector2 p, Vector3 body, Vector3 stripe)
    {
        float dome = 2.6f - Vector2.Distance(p, kind.Dome - new Vector2(0f, 1.2f));
        if (dome > 0f && p.Y > 1.5f)
        {
            return new Vector4(Vector3.Lerp(new Vector3(0.4f, 0.8f, 0.95f), new Vector3(0.85f, 0.97f, 1f), Math.Clamp(dome / 2.6f, 0f, 1f)), 0.9f);
        }

        float e = ((p.X / 20.4f) * (p.X / 20.4f)) + (((p.Y - 0.3f) / 2.6f) * ((p.Y - 0.3f) / 2.6f));
        if (e > 1f)
        {
            return default;
        }

        Vector3 rgb = body * (0.6f + (0.45f * Math.Clamp((p.Y + 2.3f) / 5f, 0f, 1f)));
        if (MathF.Abs(p.Y + 0.15f) < 0.3f)
        {
            rgb = stripe;
        }

        return new Vector4(e > 0.88f ? rgb * 0.6f : rgb, 1f);
    }

    /// <summary>A texel darkened by soot in streaks; <paramref name="amount"/> 1 takes it to between a quarter and three
    /// quarters of its colour, less keeps more of it.</summary>
    private static Vector4 Scorched(Vector4 texel, Vector2 p, float amount)
    {
        float soot = 1f - (amount * (0.5f - (0.25f * MathF.Sin((p.X * 2.1f) + (p.Y * 3.3f)))));
        return new Vector4(texel.X * soot, texel.Y * soot, texel.Z * soot, texel.W);
    }

    private static Vector4 Soft(float r, Vector3 rgb, float alpha) => new(rgb, alpha * Math.Clamp(1f - (r * r), 0f, 1f));

    private static Vector4 Band(float r, float centre, float half) =>
        new(Vector3.One, Math.Clamp(2.5f * (1f - (MathF.Abs(r - centre) / half)), 0f, 1f));

    private static Vector4 Blur(Vector2 p)
    {
        float along = MathF.Abs(p.X) / 7.1f;
        float across = MathF.Abs(p.Y) / 0.5f;
        float a = 0.55f * Math.Clamp(1f - across, 0f, 1f) * (0.35f + (0.65f * along)) * Math.Clamp((1f - along) * 8f, 0f, 1f);
        return new Vector4(0.82f, 0.84f, 0.88f, a);
    }

    private static Vector4 Bar(Vector2 p, Part part, float round)
    {
        float half = (part.Max.Y - part.Min.Y) / 2f;
        float mid = (part.Max.Y + part.Min.Y) / 2f;
        float end = MathF.Min(p.X - part.Min.X, part.Max.X - p.X);
        float a = Math.Clamp(end / MathF.Max(round, 0.05f), 0f, 1f) * Math.Clamp((half - MathF.Abs(p.Y - mid)) / (0.3f * half), 0f, 1f);
        return new Vector4(0.16f, 0.17f, 0.19f, a);
    }

    private static Vector4 Ellipse(Vector2 p, float a, float b, Vector3 rgb)
    {
        float e = ((p.X / MathF.Max(a, 0.01f)) * (p.X / MathF.Max(a, 0.01f))) + ((p.Y / b) * (p.Y / b));
        return new Vector4(rgb, Math.Clamp((1f - e) * 6f, 0f, 1f));
    }

    private static Vector4 Chute(Vector2 p)
    {
        Vector4 canopy = Ellipse(p - new Vector2(0f, 2f), 0.88f, 0.45f, new Vector3(0.95f, 0.3f, 0.25f));
        Vector4 body = Ellipse(p - new Vector2(0f, 0.45f), 0.22f, 0.45f, new Vector3(0.3f, 0.85f, 0.35f));
        return canopy.W >= body.W ? canopy : body;
    }

    private static Vector4 ToolTexel(DivuvoHelicopterKind kind, Vector2 p, Vector3 body)
    {
        Part tool = kind.Tool;
        Vector2 centre = (tool.Min + tool.Max) / 2f;
        Vector2 half = (tool.Max - tool.Min) / 2f;
        Vector2 q = p - centre;
        var steel = new Vector3(0.36f, 0.38f, 0.42f);
        switch (kind.Ability)
        {
            case DivuvoHelicopterAbility.Ball:
            {
                float r = MathF.Min(half.X, half.Y);
                float d = q.Length() / r;
                var shade = Vector3.Lerp(new Vector3(0.5f, 0.52f, 0.55f), new Vector3(0.12f, 0.12f, 0.14f), Math.Clamp(Vector2.Distance(q, new Vector2(-0.35f * r, 0.35f * r)) / (1.4f * r), 0f, 1f));
                return new Vector4(shade, Math.Clamp((1f - d) * 12f, 0f, 1f));
            }
            case DivuvoHelicopterAbility.Saw:
            {
                // The arm hanging from the body and the toothed disc at its foot.
                float disc = Vector2.Distance(p, new Vector2(centre.X, tool.Min.Y + half.X));
                if (disc < half.X)
                {
                    float teeth = 0.85f + (0.15f * MathF.Sin(MathF.Atan2(p.Y - tool.Min.Y - half.X, p.X - centre.X) * 16f));
                    return new Vector4(new Vector3(0.75f, 0.77f, 0.8f) * (disc < 0.3f * half.X ? 0.4f : 1f), Math.Clamp((half.X * teeth - disc) * 6f, 0f, 1f));
                }

                return new Vector4(body * 0.7f, MathF.Abs(q.X) < 0.3f * half.X ? 1f : 0f);
            }
            case DivuvoHelicopterAbility.Claw:
            {
                // Two jaws about a hub.
                float hub = Vector2.Distance(q, new Vector2(0f, 0.55f * half.Y));
                float jaw = MathF.Abs(MathF.Abs(q.X) - (0.6f * half.X * (1f - MathF.Abs(q.Y / half.Y)))) ;
                bool solid = hub < 0.35f * half.Y || (jaw < 0.14f * half.X && q.Y < 0.5f * half.Y);
                return new Vector4(steel, solid ? 1f : 0f);
            }
            default:
            {
                // The tow hook: a shank and its curl.
                float curl = MathF.Abs(Vector2.Distance(q, new Vector2(0f, -0.45f * half.Y)) - (0.42f * half.X));
                bool solid = (MathF.Abs(q.X) < 0.18f * half.X && q.Y > -0.45f * half.Y) || (curl < 0.16f * half.X && q.Y < -0.3f * half.Y);
                return new Vector4(steel, solid ? 1f : 0f);
            }
        }
    }
}
