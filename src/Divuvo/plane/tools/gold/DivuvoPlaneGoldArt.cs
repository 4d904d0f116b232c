using Divuvo.Engine.Graphics;

namespace Divuvo.Plane.Tools.Gold;

/// <summary>
/// Paints a plane's gold picture from its exterior picture: every painted pixel keeps its shade on a ramp from deep
/// old gold through bright gold to a pale shine, so windows, lines and letters stay as darker gold, with a faint
/// brushed grain along the plane; what is clear stays clear. The pictures are written by tools/PlaneGoldArt beside
/// the exterior pictures.
/// </summary>
public static class DivuvoPlaneGoldArt
{
    private static readonly (float At, float R, float G, float B)[] Ramp =
    [
        (0f, 92f, 56f, 10f),
        (0.35f, 168f, 112f, 22f),
        (0.7f, 228f, 182f, 58f),
        (0.9f, 255f, 224f, 120f),
        (1f, 255f, 246f, 200f),
    ];

    /// <summary>The gold of a shade (0 black to 1 white) before the grain.</summary>
    public static Color32 GoldOf(float shade)
    {
        float s = Math.Clamp(shade, 0f, 1f);
        int i = 1;
        while (i < Ramp.Length - 1 && s > Ramp[i].At)
        {
            i++;
        }

        (float at0, float r0, float g0, float b0) = Ramp[i - 1];
        (float at1, float r1, float g1, float b1) = Ramp[i];
        float k = (s - at0) / (at1 - at0);
        return new Color32((byte)MathF.Round(r0 + ((r1 - r0) * k)), (byte)MathF.Round(g0 + ((g1 - g0) * k)), (byte)MathF.Round(b0 + ((b1 - b0) * k)), 255);
    }

    /// <summary>The gold picture of an exterior picture of the same size (RGBA, row 0 at the top).</summary>
    public static CpuImage Paint(CpuImage exterior)
    {
        ArgumentNullException.ThrowIfNull(exterior);
        var gold = new CpuImage(exterior.Width, exterior.Height);
        byte[] from = exterior.Pixels, to = gold.Pixels;
        for (int y = 0; y < exterior.Height; y++)
        {
            // The grain: each row a little lighter or darker, as metal brushed along the plane.
            uint h = (uint)y * 2654435761u;
            float grain = 1f + ((((h >> 16) & 0xFF) / 255f) - 0.5f) * 0.08f;
            for (int x = 0; x < exterior.Width; x++)
            {
                int i = ((y * exterior.Width) + x) * 4;
                byte a = from[i + 3];
                if (a < 128)
                {
                    to[i] = to[i + 1] = to[i + 2] = 0;
                    to[i + 3] = 0;
                    continue;
                }

                float shade = ((0.299f * from[i]) + (0.587f * from[i + 1]) + (0.114f * from[i + 2])) / 255f;
                Color32 c = GoldOf(shade);
                to[i] = (byte)Math.Clamp(c.R * grain, 0f, 255f);
                to[i + 1] = (byte)Math.Clamp(c.G * grain, 0f, 255f);
                to[i + 2] = (byte)Math.Clamp(c.B * grain, 0f, 255f);
                to[i + 3] = a;
            }
        }

        return gold;
    }
}
