using Divuvo.Engine.Graphics;
using Divuvo.World;

namespace Divuvo.Presentation.World;

/// <summary>
/// The arithmetic of a world's own sky ramp, painted on the processor: the night, twilight and day palettes blended by
/// the daylight, the storm's palette (or a darkening) laid over by the overcast, and the 256 texels of the ramp read
/// from the palette's stops or from its four colours and glow. Pure functions; the polar sky keeps the texture.
/// </summary>
public static class DivuvoWorldSkyRamp
{
    public const int Texels = 256;

    /// <summary>The value on a grid of 1/512 (ties to even): the ramp is painted again only when this changes.</summary>
    public static float Quantize(float v) => MathF.Round(v * 512f, MidpointRounding.ToEven) / 512f;

    /// <summary>0 under a clear sky (storm light 1 or more), 1 from storm light 0.75 down.</summary>
    public static float Overcast(float stormLight) => Math.Clamp((1f - MathF.Min(stormLight, 1f)) * 4f, 0f, 1f);

    /// <summary>The daylight at which the sky shows exactly its twilight palette.</summary>
    public static float TwilightLight(DivuvoWorldSky sky)
    {
        float t = Math.Clamp(sky.TwilightTimeOfDay, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Night to twilight up to the twilight light, twilight to day above it.</summary>
    public static DivuvoWorldSkyPalette Blend(DivuvoWorldSky sky, float dayLight)
    {
        float t = TwilightLight(sky);
        float d = Math.Clamp(dayLight, 0f, 1f);
        return d <= t
            ? Lerp(sky.Night, sky.Twilight, t > 0f ? d / t : 1f)
            : Lerp(sky.Twilight, sky.Day, (d - t) / MathF.Max(1f - t, 0.0001f));
    }

    /// <summary>Stop by stop when both palettes have as many stops, else colour by colour (the stops are lost).</summary>
    public static DivuvoWorldSkyPalette Lerp(DivuvoWorldSkyPalette a, DivuvoWorldSkyPalette b, float t)
    {
        if (t <= 0f)
        {
            return a;
        }

        if (t >= 1f)
        {
            return b;
        }

        if (a.Stops is { } sa && b.Stops is { } sb && sa.Length == sb.Length)
        {
            var stops = new DivuvoWorldSkyStop[sa.Length];
            for (int i = 0; i < stops.Length; i++)
            {
                stops[i] = new DivuvoWorldSkyStop(sa[i].Height + t * (sb[i].Height - sa[i].Height), Mix(sa[i].Colour, sb[i].Colour, t));
            }

            return new DivuvoWorldSkyPalette(stops);
        }

        return new DivuvoWorldSkyPalette(Mix(a.Zenith, b.Zenith, t), Mix(a.High, b.High, t), Mix(a.Horizon, b.Horizon, t), Mix(a.Glow, b.Glow, t));
    }

    /// <summary>Every colour scaled by <paramref name="share"/> (1 or more leaves the palette).</summary>
    public static DivuvoWorldSkyPalette Darken(DivuvoWorldSkyPalette p, float share)
    {
        if (share >= 1f)
        {
            return p;
        }

        if (p.Stops is { } stops)
        {
            var dark = new DivuvoWorldSkyStop[stops.Length];
            for (int i = 0; i < stops.Length; i++)
            {
                dark[i] = stops[i] with { Colour = Scale(stops[i].Colour, share) };
            }

            return new DivuvoWorldSkyPalette(dark);
        }

        return new DivuvoWorldSkyPalette(Scale(p.Zenith, share), Scale(p.High, share), Scale(p.Horizon, share), Scale(p.Glow, share));
    }

    /// <summary>Red, green and blue times <paramref name="share"/>, rounded (ties to even); alpha kept.</summary>
    public static Color32 Scale(Color32 c, float share) => new(Round(c.R * share), Round(c.G * share), Round(c.B * share), c.A);

    /// <summary>The palette of a frame: the blend of the daylight, then the storm's palette by the overcast, or a
    /// darkening to 55 % at full overcast for a sky without one.</summary>
    public static DivuvoWorldSkyPalette PaletteOf(DivuvoWorldSky sky, float dayLight, float overcast)
    {
        DivuvoWorldSkyPalette p = Blend(sky, dayLight);
        return sky.Storm is { } storm ? Lerp(p, storm, overcast) : Darken(p, 1f - 0.45f * MathF.Min(overcast, 1f));
    }

    /// <summary>The 256 texels of the ramp over <paramref name="span"/>, horizon first.</summary>
    public static void Paint(DivuvoWorldSkyPalette palette, float span, float glowHeight, Span<Color32> texels)
    {
        if (texels.Length < Texels)
        {
            throw new ArgumentException("A sky ramp needs " + Texels + " texels", nameof(texels));
        }

        float s = MathF.Max(span, 0.001f);
        for (int i = 0; i < Texels; i++)
        {
            float h = s * (i + 0.5f) / Texels;
            texels[i] = palette.Stops is { } stops ? RampAt(stops, h) : FourColoursAt(palette, h, span, glowHeight);
        }
    }

    /// <summary>The stops' colour at height <paramref name="h"/>: linear between them, their end colours beyond.</summary>
    public static Color32 RampAt(DivuvoWorldSkyStop[] stops, float h)
    {
        if (h <= stops[0].Height)
        {
            return stops[0].Colour;
        }

        for (int i = 1; i < stops.Length; i++)
        {
            DivuvoWorldSkyStop a = stops[i - 1], b = stops[i];
            if (h <= b.Height)
            {
                float t = a.Height == b.Height ? 0f : Math.Clamp((h - a.Height) / (b.Height - a.Height), 0f, 1f);
                return Mix(a.Colour, b.Colour, t);
            }
        }

        return stops[^1].Colour;
    }

    /// <summary>Horizon over high to zenith in two smooth steps, the glow laid over near the horizon.</summary>
    public static Color32 FourColoursAt(DivuvoWorldSkyPalette p, float h, float span, float glowHeight)
    {
        float u = Math.Clamp(h / MathF.Max(span, 0.001f), 0f, 1f) * 2f;
        (float r, float g, float b, float a) c = Floats(p.Horizon);
        c = Towards(c, Floats(p.High), Smooth(Math.Clamp(u, 0f, 1f)));
        c = Towards(c, Floats(p.Zenith), Smooth(Math.Clamp(u - 1f, 0f, 1f)));
        float glow = Math.Clamp(p.Glow.A / 255f * MathF.Exp(-h / MathF.Max(glowHeight, 0.001f)), 0f, 1f);
        c = Towards(c, Floats(p.Glow), glow);
        return new Color32(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
    }

    private static (float, float, float, float) Floats(Color32 c) => (c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static (float r, float g, float b, float a) Towards((float r, float g, float b, float a) c, (float r, float g, float b, float a) d, float t) =>
        (c.r + (d.r - c.r) * t, c.g + (d.g - c.g) * t, c.b + (d.b - c.b) * t, c.a + (d.a - c.a) * t);

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    // Truncated toward zero, as the palettes were tuned with.
    private static Color32 Mix(Color32 a, Color32 b, float t) =>
        new((byte)(int)(a.R + t * (b.R - a.R)), (byte)(int)(a.G + t * (b.G - a.G)), (byte)(int)(a.B + t * (b.B - a.B)), (byte)(int)(a.A + t * (b.A - a.A)));

    private static byte Round(float v) => (byte)Math.Clamp(MathF.Round(v, MidpointRounding.ToEven), 0f, 255f);

    private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
