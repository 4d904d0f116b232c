/// <summary>How one fish picture is painted: body profile, colours, markings and fins.</summary>
internal sealed record FishLook(
    (float R, float G, float B) Back,
    (float R, float G, float B) Belly,
    (float R, float G, float B) Fin,
    float TailFork,
    float Stripes,
    float Spots,
    float DorsalHeight,
    float Flat,
    float Blunt = 0f,
    float HammerHead = 0f,
    float LongDorsal = 0f)
{
    public static FishLook For(string species, int frame)
    {
        // Frames of one species vary a little in shade so a school does not look cloned.
        float tint = (frame % 3 - 1) * 0.04f;
        return species switch
        {
            "sardine" => new((0.20f + tint, 0.38f + tint, 0.52f), (0.86f, 0.90f, 0.93f), (0.55f, 0.62f, 0.68f), 0.55f, 0f, 0.6f, 0.25f, 0f),
            "mackerel" => new((0.10f, 0.40f + tint, 0.36f), (0.88f, 0.90f, 0.86f), (0.40f, 0.48f, 0.42f), 0.65f, 1f, 0f, 0.35f, 0f),
            "tuna" => new((0.08f, 0.14f, 0.34f), (0.78f, 0.82f, 0.86f), (0.85f, 0.75f, 0.20f), 0.8f, 0f, 0f, 0.45f, 0f),
            "barracuda" => new((0.38f, 0.44f, 0.48f), (0.86f, 0.88f, 0.88f), (0.50f, 0.54f, 0.56f), 0.45f, 0.6f, 0f, 0.25f, 0f),
            "shark" => new((0.36f + tint, 0.42f + tint, 0.48f), (0.90f, 0.91f, 0.92f), (0.32f, 0.38f, 0.44f), 0.5f, 0f, 0f, 0.95f, 0f),
            "flounder" => new((0.52f + tint, 0.44f, 0.32f), (0.62f, 0.56f, 0.44f), (0.46f, 0.40f, 0.30f), 0.05f, 0f, 1f, 0.1f, 1f),
            // The hammerhead: bronze-grey, a tall first dorsal and the flat, square-fronted head with the eye at its tip.
            "hammer" => new((0.44f, 0.45f, 0.44f), (0.90f, 0.90f, 0.88f), (0.36f, 0.38f, 0.38f), 0.5f, 0f, 0f, 1f, 0f, HammerHead: 1f),
            // The mahi-mahi: gold-green with dark flecks, a steep forehead and one fin running the length of its back.
            "mahi" => new((0.18f, 0.52f, 0.34f), (0.98f, 0.84f, 0.22f), (0.20f, 0.42f, 0.70f), 0.85f, 0f, 0.5f, 0f, 0f, Blunt: 0.9f, LongDorsal: 1f),
            "reef-wrasse" => new((0.95f, 0.45f + tint, 0.15f), (0.98f, 0.80f, 0.35f), (0.20f, 0.45f, 0.85f), 0.2f, 1f, 0f, 0.4f, 0f),
            _ => new((0.15f, 0.30f, 0.62f), (0.85f, 0.90f, 0.96f), (0.55f, 0.70f, 0.90f), 0.7f, 0f, 0f, 0.2f, 0f),
        };
    }

    /// <summary>Colour and coverage at (u along the body from the tail, v across from the belly).</summary>
    public (float R, float G, float B, float A) Shade(float u, float v, int width, int height)
    {
        float aa = 2.5f / MathF.Min(width, height);
        // The body: a teardrop from the tail stalk (u ≈ 0.2) to a round snout.
        float bodyU = Math.Clamp((u - 0.18f) / 0.82f, 0f, 1f);
        float half = u < 0.18f ? 0f : MathF.Pow(MathF.Sin(MathF.PI * MathF.Pow(bodyU, 0.75f)), 0.8f) * (0.72f + 0.18f * Flat);
        if (Blunt > 0f && bodyU > 0.6f)
        {
            // A steep forehead: the body keeps its depth almost to the front instead of tapering to a point.
            float x = (bodyU - 0.6f) / 0.4f;
            float keep = (0.72f + 0.18f * Flat) * MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow(x, 5f)));
            half = Lerp(half, MathF.Max(half, keep), Blunt);
        }

        if (HammerHead > 0f && bodyU > 0.78f)
        {
            // The hammer seen from the side: a flat blade, its front rounded off.
            float t = Math.Clamp((bodyU - 0.8f) / 0.08f, 0f, 1f);
            float blade = 0.3f * MathF.Sqrt(Math.Clamp((1f - u) / 0.04f, 0f, 1f));
            half = Lerp(half, blade, t * HammerHead);
        }

        float bodyEdge = half - MathF.Abs(v - 0.04f * (1f - bodyU));
        float coverage = Smooth(bodyEdge, aa);

        // The tail: a fork from the stalk to the tip.
        float tailEdge = -1f;
        if (u < 0.26f)
        {
            float t = 1f - u / 0.26f;
            float spread = 0.12f + 0.85f * t;
            float fork = TailFork * t * t * 0.8f;
            tailEdge = MathF.Min(spread - MathF.Abs(v), MathF.Abs(v) - fork + 0.05f);
        }

        // Dorsal and belly fins as small triangles.
        float dorsal = -1f;
        float du = (u - 0.5f) / 0.18f;
        if (MathF.Abs(du) < 1f)
        {
            float top = half + DorsalHeight * 0.35f * (1f - MathF.Abs(du)) * (du < 0.3f ? 1f : 0.6f);
            dorsal = MathF.Min(top - v, v - half + 0.02f);
        }

        if (LongDorsal > 0f && u > 0.28f && u < 0.9f)
        {
            float du2 = (u - 0.28f) / 0.62f;
            float top = half + LongDorsal * 0.24f * MathF.Sin(MathF.PI * MathF.Pow(du2, 0.6f));
            dorsal = MathF.Max(dorsal, MathF.Min(top - v, v - half + 0.02f));
        }

        float belly = -1f;
        float bu = (u - 0.62f) / 0.1f;
        if (MathF.Abs(bu) < 1f)
        {
            float bottom = -half - 0.18f * (1f - MathF.Abs(bu));
            belly = MathF.Min(v - bottom, -half + 0.02f - v);
        }

        float fin = MathF.Max(Smooth(tailEdge, aa), MathF.Max(Smooth(dorsal, aa), Smooth(belly, aa)));
        if (coverage <= 0f && fin <= 0f)
        {
            return (0f, 0f, 0f, 0f);
        }

        // Countershading: dark back, pale belly, a soft lateral line between.
        float k = Math.Clamp((v / MathF.Max(half, 0.05f) + 1f) * 0.5f, 0f, 1f);
        k = k * k * (3f - 2f * k);
        float r = Lerp(Belly.R, Back.R, k);
        float g = Lerp(Belly.G, Back.G, k);
        float b = Lerp(Belly.B, Back.B, k);
        if (Stripes > 0f && k > 0.45f)
        {
            float band = MathF.Sin(u * 38f + v * 6f);
            float s = Math.Clamp(band * 2f, 0f, 1f) * Stripes * 0.45f;
            r *= 1f - s;
            g *= 1f - s;
            b *= 1f - s;
        }

        if (Spots > 0f)
        {
            float spot = MathF.Sin(u * 61f) * MathF.Sin(v * 17f + u * 9f);
            if (spot > 0.82f)
            {
                float s = Spots * 0.35f;
                r *= 1f - s;
                g *= 1f - s;
                b *= 1f - s;
            }
        }

        // Light from above, a rim at the edge.
        float shade = 0.82f + 0.22f * v;
        float rim = Smooth(bodyEdge - 0.06f, aa);
        shade *= 0.8f + 0.2f * rim;
        r *= shade;
        g *= shade;
        b *= shade;

        // The eye near the snout.
        float ex = (u - (HammerHead > 0f ? 0.935f : 0.86f)) * width;
        float ey = (v - 0.12f) * height * 0.5f;
        float eyeR = MathF.Max(1.6f, height * 0.07f);
        float eye = eyeR - MathF.Sqrt(ex * ex + ey * ey);
        if (eye > -1f && coverage > 0.5f)
        {
            float e = Math.Clamp(eye, 0f, 1f);
            float pupil = Math.Clamp(eye - eyeR * 0.45f, 0f, 1f);
            r = Lerp(r, Lerp(0.92f, 0.05f, pupil), e);
            g = Lerp(g, Lerp(0.92f, 0.05f, pupil), e);
            b = Lerp(b, Lerp(0.85f, 0.08f, pupil), e);
        }

        if (coverage < fin)
        {
            float t = Math.Clamp(1f - coverage, 0f, 1f);
            r = Lerp(r, Fin.R, t);
            g = Lerp(g, Fin.G, t);
            b = Lerp(b, Fin.B, t);
        }

        return (r, g, b, MathF.Max(coverage, fin * 0.9f));
    }

    private static float Smooth(float edge, float width) => Math.Clamp(edge / width + 0.5f, 0f, 1f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
